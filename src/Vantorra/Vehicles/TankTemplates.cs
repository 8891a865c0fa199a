using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles.Art;

namespace Vantorra.Vehicles;

/// <summary>
/// The tank template objects and their art. Each model is a hull with the vehicle component,
/// a turret with its gun and muzzle points, road wheels, sprockets and rollers, a track wrapped
/// round them, a driver with both hats, a health bar, exhaust, dust and damage effects, an
/// engine sound and reload lights. Every paint registers its nine part sprites.
/// </summary>
internal static partial class TankTemplates
{
    // drawing order inside one tank, back to front
    public const int OrderFumes = 0, OrderDriver = 1, OrderHat = 2, OrderGaugeBack = 2, OrderGun = 3, OrderTurret = 4, OrderGunRecoil = 5,
        OrderTurretLights = 6, OrderLower = 7, OrderSuspension = 8, OrderWheel = 9, OrderTrack = 10, OrderTop = 11, OrderMuzzle = 12,
        OrderDust = 13, OrderHealthBase = 20, OrderHealthFill = 21;

    private static readonly object Gate = new();
    private static bool sharedDone;

    /// <summary>Canonical template name of a tank id ("Tank/tank3").</summary>
    /// <summary>The machine gun's tracer lines: six thin world-space lines on the trail layer, fading along their length.</summary>
    /// <summary>The machine gun's tracer lines, free for <see cref="Vehicle.SpawnBullet"/> to pick.</summary>
    public static LineRenderer[] Tracers(GameObject root)
    {
        var lines = new LineRenderer[6];
        for (int i = 0; i < lines.Length; i++) lines[i] = WeaponTemplates.BuildTracer(Child(root, "Tracer", 0, 0));
        return lines;
    }

    public static string TemplateName(string tankId) => "Tank/" + tankId;

    /// <summary>Registers the parts every tank shares (track links, driver, hats, bar, flash, lamps).</summary>
    public static void RegisterSharedArt()
    {
        lock (Gate)
        {
            if (sharedDone) return;
            ArtLibrary.Register(TankArt.Track(TankArt.TrackSprite));
            ArtLibrary.Register(TankArt.DriverTorso(TankArt.DriverTorsoSprite));
            ArtLibrary.Register(TankArt.DriverHead(TankArt.DriverHeadSprite));
            ArtLibrary.Register(TankArt.HatNormal(TankArt.HatNormalSprite));
            ArtLibrary.Register(TankArt.HatSpace(TankArt.HatSpaceSprite));
            ArtLibrary.Register(TankArt.HealthBase(TankArt.HealthBaseSprite));
            ArtLibrary.Register(TankArt.HealthFill(TankArt.HealthFillSprite));
            ArtLibrary.Register(TankArt.MuzzleFlash(TankArt.MuzzleFlashSprite));
            ArtLibrary.Register(TankArt.ReloadLight(TankArt.ReloadLightSprite));
            ArtLibrary.Register(TankArt.Gauge(TankArt.GaugeSprite));
            ArtLibrary.Register(TankArt.GaugeLiquid(TankArt.GaugeLiquidSprite));
            ArtLibrary.Register(TankArt.GaugeFrame(TankArt.GaugeFrameSprite));
            ArtLibrary.Register(TankArt.Smoke(TankArt.SmokeSprite));
            ArtLibrary.Register(TankArt.ScrapCan(TankArt.ScrapCanSprite));
            ArtLibrary.Register(TankArt.ScrapPlate(TankArt.ScrapPlateSprite));
            sharedDone = true;
        }
    }

    /// <summary>
    /// Registers the art of one paint of a model under the canonical names, returns the paint
    /// as a skin record naming them.
    /// </summary>
    public static TankSkin RegisterPaint(TankDesign d, string prefix, int skin, TankPalette paint, BulletType gun)
    {
        var result = new TankSkin { name = paint.name };
        foreach (var slot in TankArt.Slots)
        {
            string name = TankArt.SpriteName(prefix, skin, slot);
            ArtLibrary.Register(TankArt.Slot(slot, name, d, paint, gun));
            SetSlot(result, slot, name);
        }
        string cluster = ClusterName(prefix, skin);
        ArtLibrary.Register(TankArt.BarrelCluster(cluster, d, paint));
        result.uiPreview = TankArt.PreviewName(prefix, skin);
        ArtLibrary.Register(TankPreview.Draw(result.uiPreview, d, paint, gun));
        return result;
    }

    public static string ClusterName(string prefix, int skin) => $"{prefix}/skin{skin}/cluster";

    private static void SetSlot(TankSkin s, string slot, string name)
    {
        switch (slot)
        {
            case "gun": s.gun = name; break;
            case "gunRecoil": s.gunRecoil = name; break;
            case "turret": s.turret = name; break;
            case "chassisLower": s.chassisLower = name; break;
            case "chassisTop": s.chassisTop = name; break;
            case "cogwheel": s.cogwheel = name; break;
            case "smallWheel": s.smallWheel = name; break;
            case "wheel": s.wheel = name; break;
            case "suspension": s.suspension = name; break;
        }
    }

    /// <summary>The sprite name a skin record gives a slot.</summary>
    public static string SlotOf(TankSkin s, string slot) => slot switch
    {
        "gun" => s.gun,
        "gunRecoil" => s.gunRecoil,
        "turret" => s.turret,
        "chassisLower" => s.chassisLower,
        "chassisTop" => s.chassisTop,
        "cogwheel" => s.cogwheel,
        "smallWheel" => s.smallWheel,
        "wheel" => s.wheel,
        "suspension" => s.suspension,
        _ => "",
    };

    /// <summary>
    /// Registers the template and every paint of each tank of the configuration. The art is
    /// drawn under the canonical names, and also under whatever names the tank's paint records
    /// give, so content may name its sprites as it likes.
    /// </summary>
    public static void RegisterAll(Variables variables)
    {
        for (int i = 0; i < variables.tanks.Length; i++) Register(variables.tanks[i], i);
    }

    /// <summary>Registers one tank's art and its template (under its record's template name, and its id).</summary>
    public static Prefab Register(Tank tank, int index)
    {
        RegisterSharedArt();
        var design = TankDesign.For(tank.id, index);
        var gun = tank.bullet?.type ?? design.gun;
        int skins = Math.Max(1, tank.tankSkins.Length);
        TankSkin standard = null!;
        for (int s = 0; s < skins; s++)
        {
            var paint = TankPalette.For(index, s);
            var made = RegisterPaint(design, tank.id, s, paint, gun);
            if (s == 0) standard = made;
            if (s < tank.tankSkins.Length) Alias(tank.tankSkins[s], made, design, paint, gun);
        }
        var prefab = Prefabs.Register(TemplateName(tank.id), go => Build(go, design, standard, gun, ClusterName(tank.id, 0)));
        if (!string.IsNullOrEmpty(tank.prefab) && tank.prefab != TemplateName(tank.id))
            Prefabs.Register(tank.prefab, go => Build(go, design, standard, gun, ClusterName(tank.id, 0)));
        return prefab;
    }

    /// <summary>Draws a paint again under the names its record uses, where they differ from ours.</summary>
    private static void Alias(TankSkin record, TankSkin made, TankDesign d, TankPalette paint, BulletType gun)
    {
        foreach (var slot in TankArt.Slots)
        {
            string want = SlotOf(record, slot);
            if (string.IsNullOrEmpty(want) || want == SlotOf(made, slot)) continue;
            ArtLibrary.Register(TankArt.Slot(slot, want, d, paint, gun));
        }
        if (!string.IsNullOrEmpty(record.uiPreview) && record.uiPreview != made.uiPreview)
            ArtLibrary.Register(TankPreview.Draw(record.uiPreview, d, paint, gun));
    }

    /// <summary>Registers the standard templates tank0..tank7 with their own paints, without any configuration.</summary>
    public static void RegisterDefaults(int skinsPerTank = 3)
    {
        for (int i = 0; i < TankDesign.All.Length; i++)
        {
            var d = TankDesign.All[i];
            var tank = new Tank { id = d.id, prefab = TemplateName(d.id), bullet = new BulletDefinition { type = d.gun }, tankSkins = new TankSkin[skinsPerTank] };
            for (int s = 0; s < skinsPerTank; s++) tank.tankSkins[s] = new TankSkin();
            Register(tank, i);
        }
    }

    /// <summary>
    /// Registers an enemy tank template: one of the tank models in a hostile paint, with its
    /// art drawn under the template's name ("Enemy/heavy/skin0/turret").
    /// </summary>
    public static Prefab RegisterHostile(string templateName, int design, BulletType gun, int hostilePaint = 0)
    {
        RegisterSharedArt();
        var d = TankDesign.All[((design % TankDesign.All.Length) + TankDesign.All.Length) % TankDesign.All.Length];
        var paint = TankPalette.Hostile[((hostilePaint % TankPalette.Hostile.Length) + TankPalette.Hostile.Length) % TankPalette.Hostile.Length];
        var skin = RegisterPaint(d, templateName, 0, paint, gun);
        return Prefabs.Register(templateName, go => Build(go, d, skin, gun, ClusterName(templateName, 0)));
    }

    // ---------------- the object tree ----------------

    private static GameObject Child(GameObject parent, string name, float x, float y, float z = 0f)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vec3(x, y, z);
        return go;
    }

    private static SpriteRenderer Sprite(GameObject go, string sprite, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>Builds a tank under <paramref name="root"/> (which becomes its hull) in the given paint.</summary>
    public static TankContainer Build(GameObject root, TankDesign d, TankSkin paint, BulletType gun, string clusterSprite)
    {
        var tank = root.AddComponent<TankContainer>();
        var all = new List<SpriteRenderer>();
        SpriteRenderer Part(GameObject go, string sprite, int order)
        {
            var r = Sprite(go, sprite, order);
            all.Add(r);
            return r;
        }

        float h = d.hullLength * 0.5f;

        // hull
        var lower = Part(Child(root, "ChassisLower", 0, 0), paint.chassisLower, OrderLower);
        var top = Part(Child(root, "ChassisTop", 0, 0), paint.chassisTop, OrderTop);
        var susp = Part(Child(root, "Suspension", 0, 0), paint.suspension, OrderSuspension);
        tank.chassisLowerSprite = new[] { lower };
        tank.chassisTopSprite = new[] { top };
        tank.suspensionSprite = new[] { susp };
        tank.airControlPointBack = Child(root, "AirControlPointBack", -h, d.deckY);
        tank.cameraFollowTransform = Child(root, "CameraFollow", 0.4f, 0.3f);
        tank.circleSawContainer = Child(root, "CircleSaw", h + 0.15f, d.deckY - 0.05f);
        tank.forceFieldOffset = new Vec3(0f, 0.1f, 0f);
        tank.forceFieldScale = d.hullLength / 2.2f;

        // road wheels: bodies on wheel joints once physics is there
        var wheels = Child(root, "Wheels", 0, 0);
        var wheelSprites = new List<SpriteRenderer>();
        for (int i = 0; i < d.wheelCount; i++)
        {
            var w = Child(wheels, "Wheel" + i, d.WheelX(i), d.wheelY);
            wheelSprites.Add(Part(w, paint.wheel, OrderWheel));
        }
        tank.wheels = wheelSprites.ToArray();
        tank.wheelSprite = wheelSprites.ToArray();

        // sprockets and return rollers turn with the drive
        var cogs = new List<SpriteRenderer>();
        var rollers = new List<SpriteRenderer>();
        foreach (float sx in new[] { -d.CogX, d.CogX })
        {
            var c = Child(root, sx < 0 ? "SprocketRear" : "SprocketFront", sx, d.CogY);
            cogs.Add(Part(c, paint.cogwheel, OrderWheel));
            var spin = c.AddComponent<SpinWithTrack>();
            spin.vehicle = tank; spin.driveRadius = d.wheelRadius; spin.radius = d.cogRadius;
        }
        float rollerY = RollerY(d);
        foreach (float rx in d.RollerXs())
        {
            var r = Child(root, "Roller", rx, rollerY);
            rollers.Add(Part(r, paint.smallWheel, OrderWheel));
            var spin = r.AddComponent<SpinWithTrack>();
            spin.vehicle = tank; spin.driveRadius = d.wheelRadius; spin.radius = d.rollerRadius;
        }
        tank.cogwheelSprite = cogs.ToArray();
        tank.smallWheelSprite = rollers.ToArray();

        // the track: way points clockwise from the top of the rear, closed by repeating the first
        var tracks = Child(root, "Tracks", 0, 0);
        var rollerXs = d.RollerXs();
        float gap = 0.005f;
        WayPoint(tracks, "RollerRear", rollerXs[0], rollerY, d.rollerRadius + gap, null, 0f);
        for (int i = 1; i < rollerXs.Length; i++) WayPoint(tracks, "Roller" + i, rollerXs[i], rollerY, d.rollerRadius + gap, null, 0f);
        WayPoint(tracks, "SprocketFront", d.CogX, d.CogY, d.cogRadius + gap, null, 0f, 30f, 60f, 90f, 120f);
        for (int i = d.wheelCount - 1; i >= 0; i--)
        {
            var follow = wheels.Transform.GetChild(i);
            float[] angles = i == d.wheelCount - 1 ? new[] { 150f, 180f } : i == 0 ? new[] { 180f, 210f } : new[] { 180f };
            WayPoint(tracks, "Wheel" + i, d.WheelX(i), d.wheelY, d.wheelRadius + gap, follow, angles);
        }
        WayPoint(tracks, "SprocketRear", -d.CogX, d.CogY, d.cogRadius + gap, null, 240f, 270f, 300f, 330f, 360f);
        var chainGo = Child(tracks, "Chain", 0, 0, -0.5f);
        var mesh = chainGo.AddComponent<MeshRenderer>();
        mesh.Texture = TankArt.TrackSprite;
        mesh.SortingOrder = OrderTrack;
        var chain = chainGo.AddComponent<Chain>();
        tank.chains = new[] { chain };

        // turret, gun, muzzle points
        var turret = Child(root, "Turret", d.turretX, d.TurretY);
        tank.turret = turret;
        var turretSprite = Part(turret, paint.turret, OrderTurret);
        tank.turretSprite = new[] { turretSprite };
        float tw = d.turretWidth * 0.5f, th = d.turretHeight;
        var mount = Child(turret, "GunMount", tw * 0.55f, th * 0.5f);
        mount.Transform.LocalAngle = d.barrelAngle;
        var barrel = Child(mount, "Gun", 0, 0);
        var gunSprite = Part(barrel, paint.gun, OrderGun);
        var recoil = Part(Child(barrel, "GunRecoil", -0.04f, 0), paint.gunRecoil, OrderGunRecoil);
        tank.gunSprite = new[] { gunSprite };
        tank.gunRecoilSprite = new[] { recoil };
        tank.cannons = new[] { gunSprite };
        tank.cannonOffset = -MathF.Min(0.18f, d.barrelLength * 0.16f);
        float tip = d.barrelLength + 0.02f;
        var marker = Child(barrel, "Muzzle", tip, 0);
        tank.turretMarker = marker;
        var shoot = new List<GameObject>();
        var flashes = new List<SpriteRenderer>();
        float bh = TankArt.BarrelHeight(d, gun);
        float[] muzzleYs = gun switch
        {
            BulletType.Missile => new[] { bh * 0.25f, -bh * 0.25f },
            BulletType.Small => new[] { bh * 0.17f, -bh * 0.17f },
            _ => new[] { 0f },
        };
        foreach (float my in muzzleYs)
        {
            var m = muzzleYs.Length == 1 ? marker : Child(barrel, "MuzzlePoint", tip, my);
            shoot.Add(m);
            var flash = Sprite(Child(m, "Flash", 0, 0), TankArt.MuzzleFlashSprite, OrderMuzzle);
            flash.Visible = false;
            flashes.Add(flash);
        }
        tank.bulletShootTransforms = shoot.ToArray();
        tank.bulletMuzzles = flashes.ToArray();
        tank.randomizeMuzzles = gun == BulletType.Small;
        if (gun == BulletType.Small)
        {
            var spin = Child(barrel, "BarrelCluster", d.barrelLength * 0.3f, 0);
            all.Add(Sprite(spin, clusterSprite, OrderGun));
            tank.rotateBarrel = spin;
            tank.bulletLines = Tracers(root);
            tank.bulletSparks = new[] { Effects.Sparks(Child(root, "Sparks", 0, 0), new Color(1f, 0.85f, 0.4f)), Effects.Sparks(Child(root, "Sparks", 0, 0), new Color(1f, 0.6f, 0.2f)) };
            tank.bulletGroundSparks = new[] { Effects.Sparks(Child(root, "GroundSparks", 0, 0), new Color(0.75f, 0.6f, 0.4f)), Effects.Sparks(Child(root, "GroundSparks", 0, 0), new Color(0.6f, 0.5f, 0.35f)) };
        }
        if (gun == BulletType.Flame)
        {
            var nozzle = Child(barrel, "Flamethrower", tip, 0);
            tank.flamethrower = nozzle;
            tank.flamerParticles = WeaponTemplates.BuildFlameJet(nozzle);
            tank.flamerEmissionRates = new[] { 90f, 25f };
        }
        if (gun == BulletType.Lightning)
        {
            tank.lightningSparkles = Effects.Sparks(Child(root, "LightningSparkles", 0, 0), new Color(0.6f, 0.95f, 1f));
            // the charge tube stands on the front deck under the coil: the charge rises into it from inside the hull
            var gauge = Child(root, "Gauge", h * 0.5f, d.DeckTop + 0.1f);
            Sprite(gauge, TankArt.GaugeSprite, OrderTop - 1);
            var liquid = Child(gauge, "Liquid", 0, -0.24f);
            all.Add(Sprite(liquid, TankArt.GaugeLiquidSprite, OrderTop - 1));
            Sprite(Child(gauge, "Glass", 0, 0), TankArt.GaugeFrameSprite, OrderTop + 1);
            tank.lightningLiquidTank = liquid;
            tank.lightningLiquidTankMoveFrom = -0.24f;
            tank.lightningLiquidTankMoveTo = 0f;
        }
        tank.shootParticles = new[] { Effects.MuzzleSmoke(Child(marker, "ShootSmoke", 0, 0)) };

        // reload lights on the turret
        int lights = gun is BulletType.Missile ? 4 : 3;
        var lamps = new List<SpriteRenderer>();
        for (int i = 0; i < lights; i++)
            lamps.Add(Sprite(Child(turret, "ReloadLight" + i, -tw * 0.45f + 0.085f * i, th * 0.62f), TankArt.ReloadLightSprite, OrderTurretLights));
        tank.reloadLights = lamps.ToArray();
        tank.lightsPerBatch = gun is BulletType.Missile ? new[] { 2, 2 } : new[] { lights };

        // the driver in the hatch, with a hat for each kind of level; a ragdoll of him waits
        // hidden in the same place and is thrown out when the tank is destroyed
        var seat = new Vec2(d.hatchX - tw * 0.3f, th - 0.1f);
        var driver = Child(turret, "Torso", seat.X, seat.Y);
        Sprite(driver, TankArt.DriverTorsoSprite, OrderDriver);
        var head = Child(driver, "Head", 0.01f, 0.15f);
        Sprite(head, TankArt.DriverHeadSprite, OrderDriver);
        var hatNormal = Child(head, "Hat", 0f, 0.16f);
        Sprite(hatNormal, TankArt.HatNormalSprite, OrderHat);
        var hatSpace = Child(head, "SpaceHat", 0f, 0.0f);
        Sprite(hatSpace, TankArt.HatSpaceSprite, OrderHat);
        tank.hats = new GameObject?[] { hatNormal, hatSpace };
        hatSpace.SetActive(false);

        var ragdoll = Child(turret, "DriverRagdoll", seat.X, seat.Y);
        tank.driverRagdoll = ragdoll;
        var rTorso = Sprite(ragdoll, TankArt.DriverTorsoSprite, OrderDriver);
        var rHead = Child(ragdoll, "Head", 0.01f, 0.15f);
        var rHeadSprite = Sprite(rHead, TankArt.DriverHeadSprite, OrderDriver);
        var rHatNormal = Child(rHead, "RagdollHat", 0f, 0.16f);
        var rHatNormalSprite = Sprite(rHatNormal, TankArt.HatNormalSprite, OrderHat);
        var rHatSpace = Child(rHead, "RagdollSpaceHat", 0f, 0.0f);
        var rHatSpaceSprite = Sprite(rHatSpace, TankArt.HatSpaceSprite, OrderHat);
        tank.ragdollHats = new GameObject?[] { rHatNormal, rHatSpace };
        tank.ragdollRenderers = new[] { rTorso, rHeadSprite, rHatNormalSprite, rHatSpaceSprite };
        rHatSpace.SetActive(false);
        ragdoll.SetActive(false);

        // loose parts for the wreck: a fuel can on the rear deck and an armour plate on the side
        var can = Child(root, "ScrapCan", -h + 0.42f, d.DeckTop + 0.09f);
        var plate = Child(root, "ScrapPlate", h * 0.35f, d.deckY + d.deckHeight * 0.45f);
        var scraps = new List<Scrap>();
        foreach (var (go, sprite) in new[] { (can, TankArt.ScrapCanSprite), (plate, TankArt.ScrapPlateSprite) })
        {
            var scrap = go.AddComponent<Scrap>();
            scrap.sprite = Part(go, sprite, go == can ? OrderTurret : OrderTop + 1);
            scraps.Add(scrap);
        }
        tank.scraps = scraps.ToArray();

        // health bar over the tank
        var barBase = Child(root, "HealthBar", 0f, d.DeckTop + d.turretHeight + 0.62f);
        barBase.AddComponent<KeepUpright>();
        Sprite(barBase, TankArt.HealthBaseSprite, OrderHealthBase);
        var fill = Child(barBase, "Fill", -0.43f, 0f);
        Sprite(fill, TankArt.HealthFillSprite, OrderHealthFill);
        tank.healthBarBase = barBase;
        tank.healthBar = fill;

        // exhaust, dust, pebbles off the track, damage smoke and fire
        var pipe = Child(root, "Exhaust", -h + 0.17f, d.DeckTop + 0.11f);
        tank.fumes = new[] { Effects.Exhaust(pipe) };
        tank.dustParticles = new[]
        {
            Effects.Dust(Child(root, "DustRear", d.WheelX(0), d.wheelY - d.wheelRadius)),
            Effects.Dust(Child(root, "DustFront", d.WheelX(d.wheelCount - 1), d.wheelY - d.wheelRadius)),
        };
        tank.dustRaycastDistance = -d.wheelY + d.wheelRadius + 0.35f;
        var pebbles = Effects.Pebbles(Child(root, "TrackPebbles", -d.CogX, d.wheelY - d.wheelRadius * 0.5f));
        tank.setActiveWhileMoving = new[] { pebbles };
        tank.activeWhileMovingLifetimeMin = 0f;
        tank.activeWhileMovingLifetimeMax = 0.45f;
        var smoke = Child(root, "DamageSmoke", h * 0.25f, d.DeckTop);
        Effects.DamageSmoke(smoke);
        smoke.SetActive(false);
        var fire = Child(root, "DamageFire", -h * 0.2f, d.DeckTop);
        Effects.DamageFire(fire);
        fire.SetActive(false);
        tank.setActiveAtHealth = new[]
        {
            new SetActiveAtHealth(smoke, true, 0.5f),
            new SetActiveAtHealth(fire, true, 0.25f),
        };
        tank.blackSmoke = Effects.BlackSmoke(Child(root, "BlackSmoke", 0f, d.DeckTop));

        // engine
        var engineGo = Child(root, "Engine", -h * 0.5f, 0f);
        var engine = engineGo.AddComponent<AudioSource>();
        engine.Clip = EngineSound.Clip;
        engine.Loop = true;
        engine.PlayOnAwake = true;
        engine.Volume = 0.3f;
        engine.SpatialBlend = 1f;
        engine.MinDistance = 6f;
        engine.MaxDistance = 40f;
        engine.OutputAudioMixerGroup = root.Runtime.GetSystem<AudioMixer>().Engine;
        tank.audioSourceEngine = engine;

        tank.spriteRenderers = all.ToArray();
        AddPhysics(root, tank, d);
        return tank;
    }

    /// <summary>Y of the return rollers: just over the road wheels, under the fender.</summary>
    public static float RollerY(TankDesign d) => d.wheelY + d.wheelRadius + 0.04f;

    private static ChainWayPoint WayPoint(GameObject tracks, string name, float x, float y, float offset, Transform? follow, params float[] angles)
    {
        var go = Child(tracks, "WayPoint" + name, x, y);
        var wp = go.AddComponent<ChainWayPoint>();
        wp.pointAngles = angles;
        wp.offset = offset;
        wp.follow = follow;
        return wp;
    }
}
