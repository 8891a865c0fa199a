/*
 * Gives each configured enemy type a look, draws the art for it and registers a template that
 * builds the machine when one is spawned. RegisterAll passes the missing types to Register, which
 * asks EnemyLook.For for model, paint and armour, puts the pictures into the art library and
 * stores a build callback that finds them again by names derived from the template name. Tanks
 * come from TankTemplates.Build, helicopters from BuildCopter. Both are assembled facing right and
 * then mirrored by FaceLeft, which must run after the parts to be mirrored are attached, because
 * it only reaches what exists at that moment.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles.Art;

namespace Vantorra.Vehicles;

/// <summary>How an enemy type looks: a tank model or a helicopter body, a hostile paint, and for bosses their size and armour.</summary>
internal sealed class EnemyLook
{
    /// <summary>
    /// Chooses the branch in Register: when true, copterKind and paint shape the machine, and
    /// design and addon are not read.
    /// </summary>
    public bool copter;
    public CopterKind copterKind;
    /// <summary>The tank model (for tanks).</summary>
    public TankDesign design = TankDesign.All[0];
    /// <summary>
    /// Index into TankPalette.Hostile; Register wraps it to the palette's length.
    /// </summary>
    public int paint;
    public BossAddon addon;

    /// <summary>The look of an enemy type, by its name; unknown types take one by their gun.</summary>
    public static EnemyLook For(Variables.EnemyTank type)
    {
        // A type without a bullet counts as a cannon, here and again in Register, so look and gun
        // agree.
        var gun = type.bullet?.type ?? BulletType.Cannon;
        // Prefab and name are searched together, so a keyword in either is enough. The slash keeps
        // a keyword from matching across the seam between them.
        string key = (type.prefab ?? "") + "/" + (type.name ?? "");
        bool Has(string s) => key.Contains(s, StringComparison.OrdinalIgnoreCase);
        // The first match wins, so the order is part of the rule: "Hellacopter" and "RocketCopter"
        // also contain "copter" when case is ignored, and would become plain scouts if the general
        // test came first.
        if (Has("Hellacopter")) return Copter(CopterKind.Gunship, 2);
        if (Has("Hellabomber")) return Copter(CopterKind.Bomber, 2);
        if (Has("RocketCopter")) return Copter(CopterKind.Rocket, 1);
        if (Has("copter")) return Copter(CopterKind.Scout, 0);
        if (Has("Thunderclap")) return Boss(TankDesign.All[5], 1.6f, BossAddon.Ram, "thunderclap");
        if (Has("Scourge")) return Boss(TankDesign.All[3], 1.55f, BossAddon.Spikes, "scourge");
        if (Has("Legion")) return Boss(TankDesign.All[4], 1.6f, BossAddon.Racks, "legion");
        if (Has("Armordillo")) return Boss(TankDesign.All[2], 1.65f, BossAddon.Shell, "armordillo");
        if (Has("Laserjaw")) return Boss(TankDesign.All[7], 1.6f, BossAddon.Jaw, "laserjaw");
        // The weight is tested before the weapon, so a name holding both "Heavy" and "MachineGun"
        // gets model 6, not model 1.
        if (Has("Heavy")) return Tank(6, 1);
        if (Has("Grenade")) return Tank(2, 0);
        if (Has("Missile")) return Tank(4, 0);
        if (Has("MachineGun")) return Tank(1, 1);
        if (Has("Flame")) return Tank(3, 0);
        // Must stay ahead of the "Light" test: "Lightning" contains "Light" and would otherwise
        // get model 0 instead of model 7.
        if (Has("Lightning")) return Tank(7, 1);
        if (Has("Light")) return Tank(0, 0);
        // No keyword matched, so the gun picks the model, with the same model and paint numbers as
        // the matching keywords above. Guns not listed here get model 0.
        return gun switch
        {
            BulletType.Small => Tank(1, 1),
            BulletType.Grenade => Tank(2, 0),
            BulletType.Flame => Tank(3, 0),
            BulletType.Missile => Tank(4, 0),
            BulletType.Lightning => Tank(7, 1),
            _ => Tank(0, 0),
        };
    }

    private static EnemyLook Copter(CopterKind kind, int paint) => new() { copter = true, copterKind = kind, paint = paint };
    private static EnemyLook Tank(int design, int paint) => new() { design = TankDesign.All[design], paint = paint };
    /// <summary>
    /// The basis design is shared by ordinary tanks, so a boss gets a scaled copy under an id of
    /// its own. Lengths and wheel mass grow by k but motor torque by k squared: at k = 1.6 the
    /// wheels weigh 1.6 times as much and the motor pulls 2.56 times as hard.
    /// </summary>
    private static EnemyLook Boss(TankDesign basis, float k, BossAddon addon, string id) => new() { design = Scaled(basis, k, "boss-" + id), paint = 2, addon = addon };

    /// <summary>A model grown by <paramref name="k"/>: the same silhouette, bigger and heavier.</summary>
    public static TankDesign Scaled(TankDesign d, float k, string id) => new()
    {
        id = id, hull = d.hull, turretShape = d.turretShape, gun = d.gun,
        hullLength = d.hullLength * k, lowerHeight = d.lowerHeight * k, deckHeight = d.deckHeight * k, deckY = d.deckY * k,
        turretWidth = d.turretWidth * k, turretHeight = d.turretHeight * k, turretX = d.turretX * k,
        barrelLength = d.barrelLength * k, barrelThickness = d.barrelThickness * k, barrelAngle = d.barrelAngle,
        wheelCount = d.wheelCount, wheelRadius = d.wheelRadius * k, wheelSpan = d.wheelSpan * k, wheelY = d.wheelY * k,
        cogRadius = d.cogRadius * k, rollerRadius = d.rollerRadius * k,
        motorTorque = d.motorTorque * k * k, wheelMass = d.wheelMass * k, wheelFriction = d.wheelFriction, hatchX = d.hatchX * k,
    };
}

/// <summary>
/// The templates of the enemy machines: every enemy type of the configuration gets one under its
/// template name, a tank model or a helicopter in a hostile paint, facing left toward the player.
/// Bosses are bigger models with armour of their own.
/// </summary>
internal static class EnemyTemplates
{
    /// <summary>
    /// Makes the look-up and the registration in RegisterAll one step, so two callers cannot both
    /// find a template missing and build it twice. Register does not take this lock itself.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>Registers a template for every enemy type whose template is not there yet.</summary>
    public static void RegisterAll(Variables variables)
    {
        lock (Gate)
        {
            // Types without a template name are skipped. Where several types share one name, the
            // first in the list decides the look, since the later ones find the template already
            // there.
            foreach (var type in variables.enemies)
                if (!string.IsNullOrEmpty(type.prefab) && Prefabs.Get(type.prefab) is null) Register(type);
        }
    }

    /// <summary>Registers the template of one enemy type under its template name.</summary>
    public static Prefab Register(Variables.EnemyTank type)
    {
        var look = EnemyLook.For(type);
        var gun = type.bullet?.type ?? BulletType.Cannon;
        string name = type.prefab;
        // The remainder keeps the index inside the palette: with two hostile paints, paint 2 would
        // wrap round to paint 0.
        var paint = TankPalette.Hostile[look.paint % TankPalette.Hostile.Length];
        TankTemplates.RegisterSharedArt();
        if (look.copter)
        {
            // Pictures are drawn once here, at registration. The callback below only refers to
            // them by name, so spawning another machine draws none of them again.
            RegisterCopterArt(name, look.copterKind, paint, gun);
            return Prefabs.Register(name, go => BuildCopter(go, name, look.copterKind, gun));
        }
        // The callback captures this skin, so every tank spawned from the template shares it. The
        // 0 is the same variant number that ClusterName receives below; the two have to match for
        // the barrel cluster's picture to be found.
        var skin = TankTemplates.RegisterPaint(look.design, name, 0, paint, gun);
        // Drawn from the scaled design, so the armour fits the enlarged hull.
        if (look.addon != BossAddon.None) ArtLibrary.Register(EnemyArt.Addon(AddonSprite(name), look.addon, look.design, paint));
        return Prefabs.Register(name, go =>
        {
            var tank = TankTemplates.Build(go, look.design, skin, gun, TankTemplates.ClusterName(name, 0));
            if (look.addon != BossAddon.None)
            {
                // Attached before FaceLeft runs, so the armour picture is mirrored together with
                // the tank.
                var armour = new GameObject("BossArmour", go.Transform);
                var r = armour.AddComponent<SpriteRenderer>();
                r.Sprite = AddonSprite(name);
                r.SortingOrder = TankTemplates.OrderTop + 1;
                // The renderer array has a fixed length, so it is rebuilt one longer to make the
                // armour count among the vehicle's own renderers.
                var list = new List<SpriteRenderer>(tank.spriteRenderers) { r };
                tank.spriteRenderers = list.ToArray();
            }
            tank.deathSound = "death";
            // Comes last because parts added afterwards would keep facing right.
            FaceLeft(go);
        });
    }

    private static string AddonSprite(string template) => template + "/armour";

    /// <summary>
    /// Turns a built, right-facing machine into its left-facing mirror image: positions and turns
    /// of every part are mirrored and every picture swapped for its mirrored copy. The health bar
    /// stays as it is.
    /// </summary>
    public static void FaceLeft(GameObject root)
    {
        var vehicle = root.GetComponent<Vehicle>();
        // Stays null when there is no vehicle or no health bar, and then no child is left out of
        // the mirroring.
        var keep = vehicle?.healthBarBase?.Transform;
        // the walk only moves and turns parts, so the child lists stay as they are while it runs
        void Walk(Transform t)
        {
            var children = t.Children;
            for (int c = 0; c < children.Count; c++)
            {
                var child = children[c];
                // Skipping the bar here skips everything below it too, so its fill keeps its place
                // at the left end.
                if (keep is not null && child == keep) continue;
                // Each part is mirrored within its parent: x and angle change sign, y stays.
                // Because every level does the same, the whole comes out mirrored: a part at 0.3
                // under a parent at 0.5 sits at 0.8 from the root before and at -0.8 after.
                var p = child.LocalPosition;
                child.LocalPosition = new Vec3(-p.X, p.Y, p.Z);
                float a = child.LocalAngle;
                if (a != 0f) child.LocalAngle = -a;
                var components = child.GameObject.Components;
                for (int k = 0; k < components.Count; k++)
                {
                    // Pictures, chain way points and particle emitters hold a direction of their
                    // own that moving the transform does not mirror, so each is turned over here.
                    var r = components[k];
                    if (r is SpriteRenderer s && !string.IsNullOrEmpty(s.Sprite)) s.Sprite = Mirrored(s.Sprite!);
                    else if (r is ChainWayPoint w)
                        for (int i = 0; i < w.pointAngles.Length; i++) w.pointAngles[i] = -w.pointAngles[i];
                    else if (r is ParticleSystem ps) ps.Shape.rotation = -ps.Shape.rotation;
                }
                Walk(child);
            }
        }
        // The walk starts at the children, so the root's own pictures are handled separately. The
        // root's position and angle stay untouched, which leaves the machine where it was placed.
        var own = root.Components;
        for (int k = 0; k < own.Count; k++)
            if (own[k] is SpriteRenderer s && !string.IsNullOrEmpty(s.Sprite)) s.Sprite = Mirrored(s.Sprite!);
        Walk(root.Transform);
        MirrorPhysics(root);
        if (vehicle is not null)
        {
            // enemy guns rest level; the behaviour turns the whole turret when it aims
            var mount = vehicle.turret?.Transform.Find("GunMount");
            // Set after the walk, which would otherwise only have negated the design's barrel
            // angle.
            if (mount is not null) mount.LocalAngle = 0f;
            // The stored cannon positions still describe the right-facing machine, so they are
            // read again from the mirrored cannons. The shorter array sets the limit, and missing
            // or destroyed cannons keep their old entry.
            for (int i = 0; i < vehicle.cannonPositions.Length && i < vehicle.cannons.Length; i++)
                if (vehicle.cannons[i] is { } c && !c.IsDestroyed) vehicle.cannonPositions[i] = c.Transform.LocalPosition;
            vehicle.cannonOffset = -vehicle.cannonOffset;
        }
    }

    /// <summary>Mirrored picture names by picture, so that every enemy spawned does not build them again.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> MirroredNames = new(StringComparer.Ordinal);

    /// <summary>The mirrored copy of a picture (made once), by name.</summary>
    private static string Mirrored(string sprite)
    {
        // A remembered name counts only while the library still holds the picture. If it is gone,
        // the mirrored copy is ensured again and the entry overwritten.
        if (MirroredNames.TryGetValue(sprite, out var name) && ArtLibrary.Get(name) is not null) return name;
        name = MirrorArt.Ensure(sprite);
        MirroredNames[sprite] = name;
        return name;
    }

    /// <summary>
    /// One list per thread, reused for each machine built. It is created on first use because an
    /// initializer on a thread-static field runs for one thread only and leaves null on the others.
    /// </summary>
    [ThreadStatic] private static List<Joint2D>? scratchJoints;
    [ThreadStatic] private static List<Collider2D>? scratchColliders;

    /// <summary>Mirrors the collider shapes and joint anchors of a built machine and puts it on the enemies' layers.</summary>
    private static void MirrorPhysics(GameObject root)
    {
        var joints = scratchJoints ??= new List<Joint2D>(16);
        joints.Clear();
        root.GetComponentsInChildren(joints, true);
        foreach (var j in joints)
        {
            // Both anchors are mirrored, the joint's own and the one on the connected body;
            // changing only one would pull the parts out of place.
            j.Anchor = new Vec2(-j.Anchor.X, j.Anchor.Y);
            j.ConnectedAnchor = new Vec2(-j.ConnectedAnchor.X, j.ConnectedAnchor.Y);
        }
        // Emptied again after use, so the list does not keep the parts of a destroyed machine
        // alive.
        joints.Clear();
        var colliders = scratchColliders ??= new List<Collider2D>(32);
        colliders.Clear();
        root.GetComponentsInChildren(colliders, true);
        foreach (var c in colliders)
        {
            // Boxes and circles are symmetric in themselves, so moving the offset is enough for
            // them; polygons also need their points mirrored.
            c.Offset = new Vec2(-c.Offset.X, c.Offset.Y);
            if (c is PolygonCollider2D poly)
            {
                var pts = poly.Points.ToArray();
                // Mirroring reverses the winding of a polygon, and reversing the point order
                // restores it. The counterclockwise (0,0), (1,0), (1,1) would turn clockwise as
                // (0,0), (-1,0), (-1,1); read backwards it is counterclockwise again.
                Array.Reverse(pts);
                for (int i = 0; i < pts.Length; i++) pts[i] = new Vec2(-pts[i].X, pts[i].Y);
                poly.Points = pts;
            }
        }
        colliders.Clear();
        // parts on the enemy layer; the hull and the turret, which blasts and rays look for, on the main one
        root.SetLayerRecursive(PhysicsLayers.EnemyTank);
        // The exceptions follow the recursive call, which would overwrite them if it came later.
        // The driver is last and takes its whole subtree along.
        root.Layer = PhysicsLayers.EnemyTankMain;
        if (root.GetComponent<Vehicle>()?.turret is { } turret) turret.Layer = PhysicsLayers.EnemyTankMain;
        if (root.GetComponent<Vehicle>()?.driverRagdoll is { } driver) driver.SetLayerRecursive(PhysicsLayers.TankDriver);
    }

    // ---------------- helicopters ----------------

    private static string CopterSprite(string template, string part) => template + "/" + part;

    /// <summary>
    /// A design that carries only the gun's measurements. The art and the build both take it from
    /// here, so the muzzle lands at the end of the drawn barrel.
    /// </summary>
    private static TankDesign CopterGun(CopterKind kind)
    {
        float k = EnemyArt.CopterScale(kind);
        return new TankDesign { id = "copter-gun", barrelLength = 0.55f * k, barrelThickness = 0.08f * k, turretWidth = 0.3f * k, turretHeight = 0.2f * k };
    }

    /// <summary>
    /// The part names used here must stay the same as those in BuildCopter, which looks the
    /// pictures up by them.
    /// </summary>
    private static void RegisterCopterArt(string name, CopterKind kind, TankPalette paint, BulletType gun)
    {
        float k = EnemyArt.CopterScale(kind);
        ArtLibrary.Register(EnemyArt.CopterBody(CopterSprite(name, "body"), kind, paint));
        ArtLibrary.Register(EnemyArt.MainRotor(CopterSprite(name, "rotor"), 1.7f * k, paint));
        ArtLibrary.Register(EnemyArt.RearRotor(CopterSprite(name, "tailRotor"), 0.32f * k, paint));
        ArtLibrary.Register(EnemyArt.Pilot(CopterSprite(name, "pilot")));
        var g = CopterGun(kind);
        ArtLibrary.Register(TankArt.Gun(CopterSprite(name, "gun"), g, paint, gun));
        ArtLibrary.Register(TankArt.BarrelCluster(CopterSprite(name, "cluster"), g, paint));
    }

    private static GameObject Child(GameObject parent, string name, float x, float y)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vec3(x, y, 0f);
        return go;
    }

    private static SpriteRenderer Sprite(GameObject go, string sprite, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>Builds a helicopter (facing right), then turns it to face left.</summary>
    public static Helicopter BuildCopter(GameObject root, string name, CopterKind kind, BulletType gun)
    {
        float k = EnemyArt.CopterScale(kind);
        var heli = root.AddComponent<Helicopter>();
        // Collects what becomes spriteRenderers: body, rotors, gun and barrel cluster. The pilot,
        // the muzzle flashes and the health bar are left out, and the first two go into lists of
        // their own.
        var all = new List<SpriteRenderer>();
        all.Add(Sprite(Child(root, "Body", 0f, 0f), CopterSprite(name, "body"), TankTemplates.OrderLower));
        heli.cameraFollowTransform = Child(root, "CameraFollow", 0f, -1.5f);

        // The pilot sits at 1.1 k in a bomber and at 0.7 k in the others, drawn one order below
        // the body so the body covers him.
        var pilot = Child(root, "Pilot", (kind == CopterKind.Bomber ? 1.6f : 1.2f) * k - 0.5f * k, 0.1f * k);
        var pilotSprite = Sprite(pilot, CopterSprite(name, "pilot"), TankTemplates.OrderLower - 1);
        heli.driverRagdoll = pilot;
        heli.ragdollRenderers = new[] { pilotSprite };

        var rotor = Child(root, "MainRotor", 0f, 0.56f * k);
        heli.mainRotor = Sprite(rotor, CopterSprite(name, "rotor"), TankTemplates.OrderTop);
        all.Add(heli.mainRotor);
        var tail = Child(root, "TailRotor", -2.05f * k, 0.35f * k);
        heli.rearRotor = Sprite(tail, CopterSprite(name, "tailRotor"), TankTemplates.OrderTop);
        all.Add(heli.rearRotor);

        // the gun under the nose; the turret is its mount
        float gunX = kind == CopterKind.Bomber ? 0.1f * k : 0.55f * k, gunY = kind == CopterKind.Bomber ? -0.42f * k : -0.33f * k;
        var turret = Child(root, "Turret", gunX, gunY);
        heli.turret = turret;
        var barrel = Child(turret, "Gun", 0f, 0f);
        var gunSprite = Sprite(barrel, CopterSprite(name, "gun"), TankTemplates.OrderGun);
        all.Add(gunSprite);
        heli.cannons = new[] { gunSprite };
        var g = CopterGun(kind);
        // Slightly beyond the barrel's end: at k = 1 the barrel is 0.55 long and the tip lies at
        // 0.57.
        float tip = g.barrelLength + 0.02f;
        var marker = Child(barrel, "Muzzle", tip, 0f);
        heli.turretMarker = marker;
        float bh = TankArt.BarrelHeight(g, gun);
        // Missile and small guns fire from two points either side of the barrel's axis, the rest
        // from one on it. With a barrel height of 0.2, missiles leave at 0.05 and -0.05.
        float[] muzzleYs = gun switch
        {
            BulletType.Missile => new[] { bh * 0.25f, -bh * 0.25f },
            BulletType.Small => new[] { bh * 0.17f, -bh * 0.17f },
            _ => new[] { 0f },
        };
        var shoot = new List<GameObject>();
        var flashes = new List<SpriteRenderer>();
        foreach (float my in muzzleYs)
        {
            // A single muzzle reuses the turret marker. Shoot points and flashes are added in the
            // same pass, so equal indexes belong together.
            var m = muzzleYs.Length == 1 ? marker : Child(barrel, "MuzzlePoint", tip, my);
            shoot.Add(m);
            var flash = Sprite(Child(m, "Flash", 0f, 0f), TankArt.MuzzleFlashSprite, TankTemplates.OrderMuzzle);
            flash.Visible = false;
            flashes.Add(flash);
        }
        heli.bulletShootTransforms = shoot.ToArray();
        heli.bulletMuzzles = flashes.ToArray();
        heli.randomizeMuzzles = gun == BulletType.Small;
        // Only the small gun gets a spinning barrel cluster, tracers and impact sparks; for other
        // guns those fields keep their defaults.
        if (gun == BulletType.Small)
        {
            var spin = Child(barrel, "BarrelCluster", g.barrelLength * 0.3f, 0f);
            all.Add(Sprite(spin, CopterSprite(name, "cluster"), TankTemplates.OrderGun));
            heli.rotateBarrel = spin;
            heli.bulletLines = TankTemplates.Tracers(root);
            heli.bulletSparks = new[] { Effects.Sparks(Child(root, "Sparks", 0f, 0f), new Color(1f, 0.85f, 0.4f)) };
            heli.bulletGroundSparks = new[] { Effects.Sparks(Child(root, "GroundSparks", 0f, 0f), new Color(0.75f, 0.6f, 0.4f)) };
        }
        heli.shootParticles = new[] { Effects.MuzzleSmoke(Child(marker, "ShootSmoke", 0f, 0f)) };

        var barBase = Child(root, "HealthBar", 0f, 0.95f * k);
        barBase.AddComponent<KeepUpright>();
        Sprite(barBase, TankArt.HealthBaseSprite, TankTemplates.OrderHealthBase);
        var fill = Child(barBase, "Fill", -0.43f, 0f);
        Sprite(fill, TankArt.HealthFillSprite, TankTemplates.OrderHealthFill);
        heli.healthBarBase = barBase;
        heli.healthBar = fill;

        var smoke = Child(root, "DamageSmoke", -0.4f * k, 0.3f * k);
        Effects.DamageSmoke(smoke);
        // Smoke and fire start switched off; the setActiveAtHealth entries below hold their
        // thresholds, 0.5 for the smoke and 0.25 for the fire.
        smoke.SetActive(false);
        var fire = Child(root, "DamageFire", 0.1f * k, 0.35f * k);
        Effects.DamageFire(fire);
        fire.SetActive(false);
        heli.setActiveAtHealth = new[] { new SetActiveAtHealth(smoke, true, 0.5f), new SetActiveAtHealth(fire, true, 0.25f) };
        heli.blackSmoke = Effects.BlackSmoke(Child(root, "BlackSmoke", 0f, 0.3f * k));
        heli.fumes = new[] { Effects.Exhaust(Child(root, "Exhaust", -0.55f * k, 0.4f * k)) };

        // Copied only now, because the barrel cluster joins the list late and only for some guns.
        heli.spriteRenderers = all.ToArray();
        heli.deathSound = kind is CopterKind.Gunship or CopterKind.Bomber ? "flyingDeath" : "death";
        // Helicopter.Step adds this to the player's height: with the tank at y = 3, a bomber aims
        // for 10 and the others for 8, before the bob and unless the ground forces them higher.
        heli.unitsAbovePlayer = kind == CopterKind.Bomber ? 7f : 5f;
        // facing left, a positive tilt dips the nose toward the player
        heli.minAngle = -8f;
        heli.maxAngle = 8f;
        FaceLeft(root);

        // a kinematic body flown by position; shells and blasts find it on the enemies' main layer
        root.Layer = PhysicsLayers.EnemyTankMain;
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var hull = root.AddComponent<BoxCollider2D>();
        hull.Size = new Vec2(2.2f * k, 0.8f * k);
        // The collider is added after FaceLeft and is therefore not mirrored: the negative offset
        // already points toward the nose, which now lies on the left.
        hull.Offset = new Vec2(-0.1f * k, 0f);
        return heli;
    }
}
