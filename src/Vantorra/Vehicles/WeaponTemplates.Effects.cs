using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles;

/// <summary>
/// The effects of the guns beyond the cannon's: the launchers' muzzle blasts, and the machine
/// gun's, flame thrower's and lightning gun's flashes, tracers, jets, beams and hits. Each
/// effect points along its local x (the way the shot goes; hits point back at the shooter).
/// </summary>
internal static partial class WeaponTemplates
{
    public const string LauncherBlast = "Effect/LauncherBlast";
    public const string RocketBlast = "Effect/RocketBlast";
    public const string GunFlash = "Effect/GunFlash";
    public const string Tracer = "Effect/Tracer";
    public const string BulletHitMetal = "Effect/BulletHitMetal";
    public const string BulletHitGround = "Effect/BulletHitGround";
    public const string NozzleFlame = "Effect/NozzleFlame";
    public const string FlameJet = "Effect/FlameJet";
    public const string FlameHitMetal = "Effect/FlameHitMetal";
    public const string FlameHitGround = "Effect/FlameHitGround";
    public const string CoilGlow = "Effect/CoilGlow";
    public const string LightningBeam = "Effect/LightningBeam";
    public const string ArcHit = "Effect/ArcHit";
    public const string ArcEnd = "Effect/ArcEnd";

    public const string TracerSprite = "shot.tracer";
    public const string GlowSprite = "shot.glow";

    /// <summary>Width of a machine-gun tracer streak, its glow included.</summary>
    public const float TracerWidth = 0.3f;

    private static void RegisterGunEffects()
    {
        ArtLibrary.Register(ShotArt.Tracer(TracerSprite));
        ArtLibrary.Register(ShotArt.Glow(GlowSprite));

        Prefabs.Register(LauncherBlast, go => BuildLauncherBlast(go, rocket: false));
        Prefabs.Register(RocketBlast, go => BuildLauncherBlast(go, rocket: true));
        Prefabs.Register(GunFlash, BuildGunFlash);
        Prefabs.Register(Tracer, go => BuildTracer(go));
        Prefabs.Register(BulletHitMetal, go => BuildBulletHit(go, ground: false));
        Prefabs.Register(BulletHitGround, go => BuildBulletHit(go, ground: true));
        Prefabs.Register(NozzleFlame, BuildNozzleFlame);
        Prefabs.Register(FlameJet, go => BuildFlameJet(go));
        Prefabs.Register(FlameHitMetal, go => BuildFlameHit(go, ground: false));
        Prefabs.Register(FlameHitGround, go => BuildFlameHit(go, ground: true));
        Prefabs.Register(CoilGlow, BuildCoilGlow);
        Prefabs.Register(LightningBeam, go => BuildBeam(go));
        Prefabs.Register(ArcHit, go => BuildArc(go, onMetal: true));
        Prefabs.Register(ArcEnd, go => BuildArc(go, onMetal: false));
    }

    /// <summary>
    /// A launcher's blast, smaller than the cannon's: the grenade's a dull thump of flash and a
    /// round puff; the rocket's a bright lick of exhaust with smoke thrown back past the gun.
    /// </summary>
    public static void BuildLauncherBlast(GameObject go, bool rocket)
    {
        Effect(go, "Flash", FlashSprite, OrderEffect + 1, additive: true)
            .OneBurst(duration: 0.1f, new ParticleBurst(0f, 1))
            .Spawns(life: (0.05f, 0.07f), speed: (0f, 0f), size: rocket ? (0.5f, 0.6f) : (0.6f, 0.75f), new Color(1f, 0.92f, 0.7f, 1f))
            .Point()
            .Course(Fade(Color.White, 1f, 0f), Grow(0.7f, 1.3f));

        var fire = Effect(go, "Fire", FireballSprite, OrderEffect, additive: true)
            .OneBurst(duration: 0.12f, new ParticleBurst(0f, rocket ? 6 : 4, rocket ? 9 : 6))
            .Spawns(life: (0.06f, 0.14f), speed: rocket ? (2f, 5f) : (1.5f, 3.5f), size: (0.14f, 0.26f), new Color(1f, 0.78f, 0.3f, 1f))
            .Cone(angle: rocket ? 10f : 22f, radius: 0.03f, rotation: -90f)
            .Course(Fade(Color.White, 1f, 0f), Grow(1f, 0.3f));
        fire.Drag = 6f;

        var smoke = Effect(go, "Smoke", PuffSprite, OrderEffect - 1)
            .OneBurst(duration: 0.2f, new ParticleBurst(0f, rocket ? 6 : 5, rocket ? 9 : 7))
            .Spawns(life: (0.5f, 1f), speed: (0.6f, 2.6f), size: rocket ? (0.2f, 0.4f) : (0.25f, 0.45f),
                rocket ? new Color(0.9f, 0.88f, 0.85f, 0.85f) : new Color(0.78f, 0.8f, 0.72f, 0.85f))
            .AnyTurn(spin: 90f)
            // the rocket's smoke blows back out of the tube, the grenade's rolls off the muzzle
            .Cone(angle: rocket ? 18f : 40f, radius: 0.05f, rotation: rocket ? 90f : -90f)
            .Course(Fade(Color.White, 0.9f, 0f), Grow(0.7f, 2.2f));
        smoke.Drag = 3.5f;
        smoke.GravityModifier = -0.04f;
        ReserveStores(go);
    }

    /// <summary>One machine-gun round leaving a barrel: a small star flash, a spit of sparks and a wisp of smoke.</summary>
    public static void BuildGunFlash(GameObject go)
    {
        Effect(go, "Flash", FlashSprite, OrderEffect + 1, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 1))
            .Spawns(life: (0.04f, 0.06f), speed: (0f, 0f), size: (0.42f, 0.55f), new Color(1f, 0.95f, 0.7f, 1f))
            .AnyTurn()
            .Point()
            .Course(Fade(Color.White, 1f, 0f), Grow(0.8f, 1.2f));

        var sparks = Effect(go, "Sparks", SparkSprite, OrderEffect + 1, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 2, 4))
            .Spawns(life: (0.06f, 0.14f), speed: (5f, 9f), size: (0.04f, 0.06f), new Color(1f, 0.85f, 0.45f, 1f))
            .Cone(angle: 18f, radius: 0.01f, rotation: -90f)
            .Course(Fade(Color.White, 1f, 0f));
        sparks.RenderMode = ParticleRenderMode.Stretched;
        sparks.MaxParticles = 6;

        var smoke = Effect(go, "Smoke", PuffSprite, OrderEffect - 1)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 1, 2))
            .Spawns(life: (0.3f, 0.5f), speed: (0.5f, 1.2f), size: (0.12f, 0.18f), new Color(0.85f, 0.84f, 0.8f, 0.55f))
            .AnyTurn(spin: 90f)
            .Cone(angle: 20f, radius: 0.02f, rotation: -90f)
            .Course(Fade(Color.White, 0.8f, 0f), Grow(0.8f, 2f));
        smoke.Drag = 3f;
        smoke.GravityModifier = -0.05f;
        smoke.MaxParticles = 4;
        ReserveStores(go);
    }

    /// <summary>A machine-gun tracer: a glowing streak drawn along its line by <see cref="Vehicle.BulletLine"/>.</summary>
    public static LineRenderer BuildTracer(GameObject go)
    {
        var l = go.AddComponent<LineRenderer>();
        l.UseWorldSpace = true;
        l.Texture = TracerSprite;
        l.StartWidth = TracerWidth;
        l.EndWidth = TracerWidth;
        l.StartColor = Color.White;
        l.EndColor = Color.White;
        l.SortingLayerName = SortingLayers.Trail;
        l.Visible = false;
        return l;
    }

    /// <summary>
    /// Where a round strikes. On metal: a white flash and a spray of bright sparks that bounce
    /// back; on the ground: a duller flash, a kick of dirt and a few orange sparks.
    /// </summary>
    public static void BuildBulletHit(GameObject go, bool ground)
    {
        Effect(go, "Flash", FlashSprite, OrderEffect + 2, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 1))
            .Spawns(life: (0.05f, 0.08f), speed: (0f, 0f), size: ground ? (0.35f, 0.45f) : (0.5f, 0.65f),
                ground ? new Color(1f, 0.85f, 0.55f, 0.85f) : new Color(1f, 0.97f, 0.85f, 1f))
            .AnyTurn()
            .Point()
            .Course(Fade(Color.White, 1f, 0f), Grow(0.7f, 1.2f));

        var sparks = Effect(go, "Sparks", SparkSprite, OrderEffect + 2, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, ground ? 3 : 7, ground ? 5 : 10))
            .Spawns(life: (0.1f, 0.28f), speed: ground ? (3f, 6f) : (4f, 9f), size: (0.05f, 0.08f),
                ground ? new Color(1f, 0.7f, 0.3f, 1f) : new Color(1f, 0.92f, 0.6f, 1f))
            .Cone(angle: ground ? 50f : 65f, radius: 0.02f, rotation: -90f)
            .Course(Fade(Color.White, 1f, 0f));
        sparks.RenderMode = ParticleRenderMode.Stretched;
        sparks.GravityModifier = 1f;
        sparks.MaxParticles = 12;

        if (ground)
        {
            var dirt = Effect(go, "Dirt", PuffSprite, OrderEffect)
                .OneBurst(duration: 0.05f, new ParticleBurst(0f, 2, 3))
                .Spawns(life: (0.35f, 0.6f), speed: (0.6f, 1.8f), size: (0.18f, 0.28f), new Color(0.55f, 0.45f, 0.33f, 0.85f))
                .AnyTurn(spin: 60f)
                .Cone(angle: 35f, radius: 0.04f, rotation: -90f)
                .Course(Fade(Color.White, 0.9f, 0f), Grow(0.7f, 1.8f));
            dirt.Drag = 3f;
            dirt.GravityModifier = 0.15f;
            dirt.MaxParticles = 4;

            var clods = Effect(go, "Clods", DebrisSprite, OrderEffect - 1)
                .OneBurst(duration: 0.05f, new ParticleBurst(0f, 2, 4))
                .Spawns(life: (0.3f, 0.5f), speed: (2f, 4f), size: (0.04f, 0.07f), new Color(0.42f, 0.33f, 0.24f, 1f))
                .AnyTurn(spin: 540f)
                .Cone(angle: 35f, radius: 0.03f, rotation: -90f)
                .Course(Fade(Color.White, 1f, 0.3f));
            clods.GravityModifier = 2f;
            clods.MaxParticles = 5;
        }
        else
        {
            var smoke = Effect(go, "Smoke", PuffSprite, OrderEffect)
                .OneBurst(duration: 0.05f, new ParticleBurst(0f, 1))
                .Spawns(life: (0.3f, 0.45f), speed: (0.3f, 0.8f), size: (0.16f, 0.22f), new Color(0.35f, 0.35f, 0.37f, 0.6f))
                .AnyTurn(spin: 60f)
                .Point()
                .Course(Fade(Color.White, 0.8f, 0f), Grow(0.8f, 1.8f));
            smoke.Drag = 2f;
            smoke.MaxParticles = 2;
        }
        ReserveStores(go);
    }

    /// <summary>The pilot flame at the nozzle: a flickering hot glow the jet leaves from.</summary>
    public static void BuildNozzleFlame(GameObject go)
    {
        Effect(go, "Glow", GlowSprite, OrderEffect, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 1))
            .Spawns(life: (0.1f, 0.14f), speed: (0f, 0f), size: (0.7f, 0.9f), new Color(1f, 0.6f, 0.2f, 0.7f))
            .Point()
            .Course(Fade(Color.White, 1f, 0f), Grow(0.8f, 1.1f));

        var tongue = Effect(go, "Tongue", FireballSprite, OrderEffect + 1, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 2, 3))
            .Spawns(life: (0.06f, 0.1f), speed: (2f, 4f), size: (0.16f, 0.26f), new Color(1f, 0.85f, 0.45f, 1f))
            .Cone(angle: 12f, radius: 0.03f, rotation: -90f)
            .Course(Fade(Color.White, 1f, 0f), Grow(1f, 0.5f));
        tongue.MaxParticles = 4;
        ReserveStores(go);
    }

    /// <summary>The flame thrower's jet and its smoke (the rates the gun sets while it burns are its own).</summary>
    public static ParticleSystem[] BuildFlameJet(GameObject go)
    {
        var flame = new GameObject("Flame", go.Transform);
        var smoke = new GameObject("FlameSmoke", go.Transform);
        return new[] { Effects.Flame(flame), Effects.FlameSmoke(smoke) };
    }

    /// <summary>Where the flame licks a vehicle or the ground: flaring fire, embers thrown up, and soot on metal or dust on the ground.</summary>
    public static void BuildFlameHit(GameObject go, bool ground)
    {
        var flare = Effect(go, "Flare", FireballSprite, OrderEffect + 1, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 2, 3))
            .Spawns(life: (0.15f, 0.3f), speed: (0.5f, 1.5f), size: (0.4f, 0.7f), new Color(1f, 0.6f, 0.2f, 0.9f))
            .AnyTurn()
            .Circle(radius: 0.25f)
            .Course(Fade(Color.White, 1f, 0f), Grow(0.7f, 1.4f));
        flare.GravityModifier = -0.2f;
        flare.MaxParticles = 4;

        var embers = Effect(go, "Embers", SparkSprite, OrderEffect + 2, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 2, 4))
            .Spawns(life: (0.3f, 0.6f), speed: (1.5f, 4f), size: (0.04f, 0.06f), new Color(1f, 0.75f, 0.3f, 1f))
            .Cone(angle: 50f, radius: 0.2f)
            .Course(ParticleSetup.Shade(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.3f, 0.05f), 1f, 0f));
        embers.RenderMode = ParticleRenderMode.Stretched;
        embers.GravityModifier = ground ? 0.4f : -0.3f;
        embers.MaxParticles = 6;

        var soot = Effect(go, "Soot", PuffSprite, OrderEffect - 1)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 1))
            .Spawns(life: (0.6f, 0.9f), speed: (0.4f, 1f), size: (0.3f, 0.45f),
                ground ? new Color(0.5f, 0.44f, 0.36f, 0.55f) : new Color(0.2f, 0.19f, 0.18f, 0.6f))
            .AnyTurn(spin: 60f)
            .Cone(angle: 25f, radius: 0.1f)
            .Course(Fade(Color.White, 0.8f, 0f), Grow(0.7f, 2.2f));
        soot.GravityModifier = -0.15f;
        soot.Drag = 1.5f;
        soot.MaxParticles = 2;
        ReserveStores(go);
    }

    /// <summary>The lightning coil while it fires: a blue halo that breathes and a crackle of tiny sparks.</summary>
    public static void BuildCoilGlow(GameObject go)
    {
        Effect(go, "Halo", GlowSprite, OrderEffect + 2, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 1))
            .Spawns(life: (0.1f, 0.14f), speed: (0f, 0f), size: (1.2f, 1.5f), new Color(0.45f, 0.75f, 1f, 0.9f))
            .Point()
            .Course(Fade(Color.White, 1f, 0f), Grow(0.8f, 1.1f));

        var crackle = Effect(go, "Crackle", SparkSprite, OrderEffect + 3, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 2, 4))
            .Spawns(life: (0.05f, 0.12f), speed: (2f, 5f), size: (0.03f, 0.05f), new Color(0.8f, 0.95f, 1f, 1f))
            .Circle(radius: 0.08f)
            .Course(Fade(Color.White, 1f, 0f));
        crackle.RenderMode = ParticleRenderMode.Stretched;
        crackle.MaxParticles = 6;
        ReserveStores(go);
    }

    /// <summary>The lightning beam: the bolt with its halo and flickering forks, and its free end point 15 units ahead.</summary>
    public static Electricity BuildBeam(GameObject beamObject)
    {
        bool wasActive = beamObject.ActiveSelf;
        beamObject.SetActive(false);
        var end = new GameObject("LightningEnd", beamObject.Transform);
        end.Transform.LocalPosition = new Vec3(Vehicle.LightningReach, 0f, 0f);
        var bolt = beamObject.AddComponent<LightningBoltRenderer>();
        bolt.SortingOrder = OrderEffect + 3;
        bolt.Width = 0.13f;
        bolt.GlowWidth = 0.9f;
        bolt.Color = new Color(0.88f, 0.96f, 1f);
        bolt.GlowColor = new Color(0.25f, 0.55f, 1f, 0.7f);
        bolt.Jitter = 0.14f;
        bolt.MaxJitter = 0.8f;
        // a new zigzag every frame
        bolt.RefreshRate = 0f;
        bolt.ForksPerLink = 6;
        bolt.ForkLength = 1.8f;
        var e = beamObject.AddComponent<Electricity>();
        e.lightningBolt = bolt;
        e.lightningEnd = end;
        beamObject.SetActive(wasActive);
        return e;
    }

    /// <summary>
    /// Where the beam strikes a vehicle: a white-blue flash and electric sparks thrown all
    /// round; where it ends in the air or on a shield, a smaller crackle.
    /// </summary>
    public static void BuildArc(GameObject go, bool onMetal)
    {
        Effect(go, "Flash", GlowSprite, OrderEffect + 2, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 1))
            .Spawns(life: (0.08f, 0.12f), speed: (0f, 0f), size: onMetal ? (1.2f, 1.5f) : (0.6f, 0.8f), new Color(0.6f, 0.85f, 1f, 0.9f))
            .Point()
            .Course(Fade(Color.White, 1f, 0f), Grow(0.7f, 1.2f));

        Effect(go, "Star", FlashSprite, OrderEffect + 3, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, 1))
            .Spawns(life: (0.04f, 0.07f), speed: (0f, 0f), size: onMetal ? (0.6f, 0.8f) : (0.35f, 0.45f), new Color(0.9f, 0.97f, 1f, 1f))
            .AnyTurn()
            .Point()
            .Course(Fade(Color.White, 1f, 0f));

        var sparks = Effect(go, "Sparks", SparkSprite, OrderEffect + 3, additive: true)
            .OneBurst(duration: 0.05f, new ParticleBurst(0f, onMetal ? 5 : 2, onMetal ? 8 : 4))
            .Spawns(life: (0.08f, 0.2f), speed: (3f, 8f), size: (0.04f, 0.07f), new Color(0.75f, 0.92f, 1f, 1f))
            .Circle(radius: 0.15f)
            .Course(Fade(Color.White, 1f, 0f));
        sparks.RenderMode = ParticleRenderMode.Stretched;
        sparks.GravityModifier = 0.5f;
        sparks.MaxParticles = 10;
        ReserveStores(go);
    }
}
