/*
 * Registers shot sprites and the builders that turn a bare GameObject into a shell, blast,
 * explosion or marker. RegisterAll is the way in: under a lock it runs RegisterAllOnce, which
 * files the art in ArtLibrary, then the builders in Prefabs, both under the string constants
 * below. Each builder hangs child objects with renderers or particle systems on the object it is
 * given; the explosive effects go through the Effect helper for their common settings. Builders
 * call ReserveStores once their last particle system is in place. The only shared state is the
 * registered flag and its lock.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Session;

namespace Vantorra.Vehicles;

/// <summary>
/// Templates and art of everything a shot makes: the four shells, the muzzle blast, the two hit
/// explosions and the blast-radius marker; the other guns' effects are in WeaponTemplates.Effects.cs.
/// </summary>
internal static partial class WeaponTemplates
{
    /// <summary>
    /// Keys of the builders in Prefabs. RegisterAllOnce files one builder under each, so a new key
    /// also needs a registration there.
    /// </summary>
    public const string CannonShell = "Shell/Cannon";
    public const string HeavyShell = "Shell/HeavyShell";
    public const string GrenadeShell = "Shell/Grenade";
    public const string MissileShell = "Shell/Missile";
    public const string MuzzleBlast = "Effect/MuzzleBlast";
    public const string GroundHit = "Effect/GroundHit";
    public const string TankHit = "Effect/TankHit";
    public const string BlastMarker = "Effect/BlastMarker";

    /// <summary>
    /// Names that tie art to its users: RegisterAllOnce draws a sprite under each name, and the
    /// designs and builders set the same name on their renderers.
    /// </summary>
    public const string ShellSprite = "shot.shell";
    public const string HeavyShellSprite = "shot.shell.heavy";
    public const string GrenadeSprite = "shot.grenade";
    public const string MissileSprite = "shot.missile";
    public const string PuffSprite = "shot.puff";
    public const string TrailPuffSprite = "shot.puff.trail";
    public const string FireballSprite = "shot.fireball";
    public const string SparkSprite = "shot.spark";
    public const string DebrisSprite = "shot.debris";
    public const string RingSprite = "shot.ring";
    public const string FlashSprite = "shot.flash";

    /// <summary>Depth of the blast marker: just in front of the vehicles.</summary>
    public const float BlastMarkerZ = -1f;
    /// <summary>Drawing order of shots and their effects (above the tanks' own parts).</summary>
    public const int OrderShell = 20, OrderEffect = 22, OrderMarker = 19;

    /// <summary>The shapes of the four shells: size of the collider and how the body flies.</summary>
    public readonly record struct ShellDesign(string sprite, float radius, float mass, float bounce, float friction, float trailTime, Color trail);

    /// <summary>
    /// Arguments run sprite, radius, mass, bounce, friction, trail time, trail colour. The radius
    /// also scales the smoke: 0.09 gives puffs of 0.198 to 0.288 (2.2 and 3.2 times the radius) in
    /// BuildShell.
    /// </summary>
    public static readonly ShellDesign Cannon = new(ShellSprite, 0.09f, 0.2f, 0f, 0.4f, 0.5f, new Color(0.92f, 0.9f, 0.85f, 0.7f));
    public static readonly ShellDesign Heavy = new(HeavyShellSprite, 0.12f, 0.35f, 0f, 0.4f, 0.6f, new Color(0.9f, 0.88f, 0.82f, 0.75f));
    /// <summary>
    /// The one design here with a bounce above zero, which AddShellBody also takes as the sign to
    /// raise the angular drag.
    /// </summary>
    public static readonly ShellDesign Grenade = new(GrenadeSprite, 0.13f, 0.3f, 0.45f, 0.8f, 0.4f, new Color(0.8f, 0.85f, 0.7f, 0.55f));
    public static readonly ShellDesign Missile = new(MissileSprite, 0.08f, 0.15f, 0f, 0.3f, 0.7f, new Color(1f, 0.85f, 0.6f, 0.8f));

    /// <summary>
    /// Held for the whole registration, so a second caller waits until all templates exist instead
    /// of going on with half of them.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Volatile because RegisterAll reads it outside the lock: a thread that sees true also sees
    /// the registrations made before it was set.
    /// </summary>
    private static volatile bool registered;

    /// <summary>Draws the art and registers every template (once per process; games on other threads wait for it).</summary>
    public static void RegisterAll()
    {
        // The cheap way out for calls after the first; no lock is taken.
        if (registered) return;
        lock (Gate)
        {
            // Checked again because another thread may have registered everything while this one
            // waited for the lock; without it the work would run twice.
            if (registered) return;
            RegisterAllOnce();
            // Set last: no other thread can return early during the work, and if a registration
            // throws, the flag stays false and the next call starts over.
            registered = true;
        }
    }

    /// <summary>
    /// Has no guard of its own against a second run; RegisterAll calls it with Gate held.
    /// </summary>
    private static void RegisterAllOnce()
    {
        ArtLibrary.Register(ShotArt.Shell(ShellSprite, 0.3f, 0.16f, new Color(0.85f, 0.7f, 0.3f)));
        ArtLibrary.Register(ShotArt.Shell(HeavyShellSprite, 0.38f, 0.2f, new Color(0.75f, 0.55f, 0.25f)));
        ArtLibrary.Register(ShotArt.Grenade(GrenadeSprite));
        ArtLibrary.Register(ShotArt.Missile(MissileSprite));
        ArtLibrary.Register(ShotArt.Puff(PuffSprite));
        ArtLibrary.Register(ShotArt.Puff(TrailPuffSprite));
        ArtLibrary.Register(ShotArt.Fireball(FireballSprite));
        ArtLibrary.Register(ShotArt.Spark(SparkSprite));
        ArtLibrary.Register(ShotArt.Debris(DebrisSprite));
        ArtLibrary.Register(ShotArt.Ring(RingSprite));
        ArtLibrary.Register(ShotArt.Flash(FlashSprite));

        // Builders that need more than the GameObject are wrapped in lambdas that fix the design
        // or the flag; BuildMuzzleBlast and BuildBlastMarker need nothing more and are passed as
        // they are.
        Prefabs.Register(CannonShell, go => BuildShell(go, Cannon));
        Prefabs.Register(HeavyShell, go => BuildShell(go, Heavy));
        Prefabs.Register(GrenadeShell, go => BuildShell(go, Grenade));
        Prefabs.Register(MissileShell, go => BuildShell(go, Missile, exhaust: true));
        Prefabs.Register(MuzzleBlast, BuildMuzzleBlast);
        // One builder serves both hits; the flag picks the smoke and debris colours and the number
        // of sparks.
        Prefabs.Register(GroundHit, go => BuildExplosion(go, ground: true));
        Prefabs.Register(TankHit, go => BuildExplosion(go, ground: false));
        Prefabs.Register(BlastMarker, BuildBlastMarker);
        // Called before RegisterAll sets its flag, so these effects come under the same lock and
        // the same once-only rule.
        RegisterGunEffects();
    }

    /// <summary>A shell: its sprite (pointing up its local y), a smoke trail and its body.</summary>
    public static void BuildShell(GameObject go, ShellDesign d, bool exhaust = false)
    {
        go.Layer = ShellLayer();
        go.AddComponent<BulletContainer>();
        // The picture sits on a child, apart from the root that carries the body and collider.
        var spriteObject = new GameObject("Sprite", go.Transform);
        var sprite = spriteObject.AddComponent<SpriteRenderer>();
        sprite.Sprite = d.sprite;
        sprite.SortingOrder = OrderShell;

        var trailObject = new GameObject("Trail", go.Transform);
        trailObject.AddComponent<ShellTrail>().time = d.trailTime;
        // Puffs live 60 to 100 percent of trailTime, so none outlasts the time given to
        // ShellTrail: for the cannon 0.3 to 0.5.
        var trail = trailObject.AddComponent<ParticleSystem>()
            .Spawns(life: (d.trailTime * 0.6f, d.trailTime), speed: (0f, 0.25f), size: (d.radius * 2.2f, d.radius * 3.2f), d.trail)
            .AnyTurn()
            .Circle(radius: d.radius * 0.3f)
            .Course(Fade(Color.White, 1f, 0f), Grow(0.8f, 2.2f));
        trail.SortingLayerName = SortingLayers.Trail;
        trail.Sprite = TrailPuffSprite;
        // World space leaves each puff where it was emitted; in local space the smoke would move
        // along with the shell and draw no trail.
        trail.SimulationSpace = ParticleSpace.World;
        trail.RateOverTime = exhaust ? 140f : 160f;
        // Room for the longest trails: 160 a second for up to 0.6 s is 96 live puffs for the heavy
        // shell, and 140 for up to 0.7 s is 98 for the missile.
        trail.MaxParticles = 120;
        if (exhaust)
        {
            var flameObject = new GameObject("Exhaust", go.Transform);
            // The shell points up its local y, so a negative y puts the flame at the tail; the
            // cone is turned by 180 degrees to blow backwards.
            flameObject.Transform.LocalPosition = new Vec3(0f, -0.16f, 0f);
            var flame = flameObject.AddComponent<ParticleSystem>()
                .Spawns(life: (0.06f, 0.12f), speed: (0.5f, 1.2f), size: (0.1f, 0.18f), new Color(1f, 0.8f, 0.35f, 1f))
                .Cone(angle: 10f, radius: 0.02f, rotation: 180f)
                .Course(Fade(Color.White, 1f, 0f));
            // One below the shell's own order, so the sprite covers the root of the flame.
            flame.SortingOrder = OrderShell - 1;
            flame.Sprite = FireballSprite;
            flame.Blend = ParticleBlend.Additive;
            flame.SimulationSpace = ParticleSpace.World;
            flame.RateOverTime = 60f;
            flame.MaxParticles = 30;
        }
        // Must follow the trail and the exhaust, since it reaches only the particle systems that
        // exist by now.
        ReserveStores(go);
        AddShellBody(go, d);
    }

    /// <summary>The shell layer's index (set by the physics layer's table).</summary>
    private static int ShellLayer()
    {
        var world = CombatPhysics.World;
        int layer = world?.Layer("Bullet") ?? -1;
        // Without a physics world the lookup yields -1, and any negative index becomes layer 0, so
        // a shell can be built with no world present.
        return layer >= 0 ? layer : 0;
    }

    /// <summary>The blast of a shot at the muzzle: a white-hot flash, a fire tongue, smoke and a few sparks.</summary>
    public static void BuildMuzzleBlast(GameObject go)
    {
        // Parts stack by order: smoke at 21, fire at 22, flash and sparks at 23, all above the
        // shell at 20.
        Effect(go, "Flash", FlashSprite, OrderEffect + 1, additive: true)
            .OneBurst(duration: 0.1f, new ParticleBurst(0f, 1))
            .Spawns(life: (0.06f, 0.08f), speed: (0f, 0f), size: (0.9f, 1.1f), new Color(1f, 0.95f, 0.75f, 1f))
            .Point()
            .Course(Fade(Color.White, 1f, 0f), Grow(0.6f, 1.4f));

        // Fire, smoke and sparks share the rotation of -90, so they leave the muzzle the same way;
        // turn all three cones together or the blast comes apart.
        var fire = Effect(go, "Fire", FireballSprite, OrderEffect, additive: true)
            .OneBurst(duration: 0.15f, new ParticleBurst(0f, 8, 12))
            .Spawns(life: (0.08f, 0.18f), speed: (3f, 7f), size: (0.18f, 0.35f), new Color(1f, 0.75f, 0.25f, 1f))
            .Cone(angle: 14f, radius: 0.04f, rotation: -90f)
            .Course(Fade(Color.White, 1f, 0f), Grow(1f, 0.3f));
        // Drag brakes the fast start, so the tongue shoots out and then stalls near the muzzle.
        fire.Drag = 6f;

        var smoke = Effect(go, "Smoke", PuffSprite, OrderEffect - 1)
            .OneBurst(duration: 0.2f, new ParticleBurst(0f, 8, 12))
            .Spawns(life: (0.5f, 1.1f), speed: (0.8f, 3.5f), size: (0.25f, 0.5f), new Color(0.86f, 0.84f, 0.8f, 0.85f))
            .AnyTurn(spin: 90f)
            .Cone(angle: 30f, radius: 0.06f, rotation: -90f)
            .Course(Fade(Color.White, 0.9f, 0f), Grow(0.7f, 2.4f));
        smoke.Drag = 3.5f;
        // Negative gravity makes the smoke drift upwards; the sparks below have a positive value
        // and fall.
        smoke.GravityModifier = -0.04f;

        var sparks = Effect(go, "Sparks", SparkSprite, OrderEffect + 1, additive: true)
            .OneBurst(duration: 0.1f, new ParticleBurst(0f, 5, 9))
            .Spawns(life: (0.12f, 0.3f), speed: (5f, 10f), size: (0.04f, 0.07f), new Color(1f, 0.9f, 0.5f, 1f))
            .Cone(angle: 20f, radius: 0.02f, rotation: -90f)
            .Course(Fade(Color.White, 1f, 0f));
        sparks.RenderMode = ParticleRenderMode.Stretched;
        sparks.GravityModifier = 0.5f;
        ReserveStores(go);
    }

    /// <summary>A shell's explosion: a fireball, a flash, sparks, flying debris and rising smoke; dirt on the ground, metal on a tank.</summary>
    public static void BuildExplosion(GameObject go, bool ground)
    {
        // Stacking here is debris 21, smoke 22, fireball 23, flash and sparks 24, so the bright
        // additive parts are drawn over the smoke.
        Effect(go, "Flash", FlashSprite, OrderEffect + 2, additive: true)
            .OneBurst(duration: 0.1f, new ParticleBurst(0f, 1))
            .Spawns(life: (0.1f, 0.12f), speed: (0f, 0f), size: (2.6f, 3.2f), new Color(1f, 0.97f, 0.85f, 1f))
            .Point()
            .Course(Fade(Color.White, 1f, 0f), Grow(0.5f, 1.3f));

        var fire = Effect(go, "Fireball", FireballSprite, OrderEffect + 1, additive: true)
            .OneBurst(duration: 0.2f, new ParticleBurst(0f, 14, 20))
            .Spawns(life: (0.25f, 0.5f), speed: (1.5f, 5f), size: (0.45f, 0.9f), new Color(1f, 0.7f, 0.2f, 1f))
            .AnyTurn()
            .Circle(radius: 0.25f)
            .Course(Fade(Color.White, 1f, 0f), Grow(0.8f, 1.6f));
        // The second end of the start colour: with the one given to Spawns, fireball particles
        // range from yellow-orange to a deeper orange.
        fire.StartColorMax = new Color(1f, 0.45f, 0.1f, 1f);
        fire.Drag = 4f;
        fire.GravityModifier = -0.1f;

        // The burst waits 0.05 so that flash and fire open first. This is also the longest part:
        // its last puff can live until 0.05 + 1.8 = 1.85, and recycling the object sooner would
        // cut the smoke off.
        var smoke = Effect(go, "Smoke", PuffSprite, OrderEffect)
            .OneBurst(duration: 0.3f, new ParticleBurst(0.05f, 12, 18))
            .Spawns(life: (0.9f, 1.8f), speed: (0.6f, 2.6f), size: (0.5f, 1.1f),
                ground ? new Color(0.55f, 0.48f, 0.4f, 0.85f) : new Color(0.3f, 0.3f, 0.32f, 0.9f))
            .AnyTurn(spin: 60f)
            .Circle(radius: 0.35f)
            .Course(Fade(Color.White, 0.9f, 0f), Grow(0.6f, 2.2f));
        smoke.Drag = 2.2f;
        smoke.GravityModifier = -0.12f;

        // A tank hit throws 22 to 30 sparks, a ground hit 12 to 18; both fit under the cap of 60
        // set in Effect.
        var sparks = Effect(go, "Sparks", SparkSprite, OrderEffect + 2, additive: true)
            .OneBurst(duration: 0.1f, new ParticleBurst(0f, ground ? 12 : 22, ground ? 18 : 30))
            .Spawns(life: (0.25f, 0.6f), speed: (6f, 13f), size: (0.05f, 0.09f), new Color(1f, 0.9f, 0.45f, 1f))
            .Circle(radius: 0.1f)
            .Course(Fade(Color.White, 1f, 0f));
        sparks.RenderMode = ParticleRenderMode.Stretched;
        sparks.GravityModifier = 1.2f;

        // The fade stops at 0.2 instead of 0, so pieces are still faintly visible when their life
        // ends.
        var debris = Effect(go, "Debris", DebrisSprite, OrderEffect - 1)
            .OneBurst(duration: 0.1f, new ParticleBurst(0f, 8, 14))
            .Spawns(life: (0.6f, 1.2f), speed: (4f, 9f), size: (0.08f, 0.18f),
                ground ? new Color(0.45f, 0.36f, 0.26f, 1f) : new Color(0.35f, 0.36f, 0.38f, 1f))
            .AnyTurn(spin: 720f)
            .Cone(angle: 55f, radius: 0.15f)
            .Course(Fade(Color.White, 1f, 0.2f));
        debris.GravityModifier = 2.2f;
        ReserveStores(go);
    }

    /// <summary>The blast-radius marker: a ring that grows to the blast diameter, with a blast-wave child.</summary>
    public static void BuildBlastMarker(GameObject go)
    {
        var ringObject = new GameObject("Ring", go.Transform);
        var ring = ringObject.AddComponent<SpriteRenderer>();
        ring.Sprite = RingSprite;
        ring.SortingOrder = OrderMarker;
        // Draws the ring one unit wide whatever the size of its art, so the scale put on it equals
        // its diameter in units.
        ring.SizeOverride = Vec2.One;

        var waveObject = new GameObject("BlastWave", go.Transform);
        var wave = waveObject.AddComponent<ParticleSystem>()
            .OneBurst(duration: 0.1f, new ParticleBurst(0f, 28, 36))
            .Spawns(life: (0.35f, 0.6f), speed: (7f, 10f), size: (0.3f, 0.55f), new Color(0.95f, 0.92f, 0.85f, 0.55f))
            .Circle(radius: 0.2f, rim: true)
            .Course(Fade(Color.White, 0.8f, 0f), Grow(0.6f, 1.8f));
        // Order 18, just behind the ring at 19 and below the shells.
        wave.SortingOrder = OrderMarker - 1;
        wave.Sprite = PuffSprite;
        wave.PlayOnAwake = false;
        wave.SimulationSpace = ParticleSpace.World;
        wave.Drag = 5f;
        // The wave starts switched off and does not play on awake, so whoever shows it has to
        // activate the object and start the system.
        waveObject.SetActive(false);
        ReserveStores(go);
    }

    /// <summary>Fits a lightning beam at a muzzle: the bolt and its free end point 15 units ahead.</summary>
    public static Electricity AddElectricity(GameObject muzzle) => BuildBeam(new GameObject("Electricity", muzzle.Transform));

    /// <summary>
    /// Sizes every particle store of a freshly built shot or hit effect for its first play: these
    /// are pooled, twenty to a gun, and none of them should allocate on the first shots.
    /// </summary>
    private static void ReserveStores(GameObject go)
    {
        // The argument true takes in inactive children; BuildBlastMarker switches BlastWave off
        // before this call, and it would be skipped otherwise.
        foreach (var p in go.GetComponentsInChildren<ParticleSystem>(true)) p.Reserve();
    }

    /// <summary>One part of a shot effect: a world-space child system, played by hand, at most 60 particles.</summary>
    private static ParticleSystem Effect(GameObject parent, string name, string sprite, int order, bool additive = false)
    {
        // Returns the system so that callers can chain burst, spawn, shape and course onto these
        // defaults.
        var p = new GameObject(name, parent.Transform).AddComponent<ParticleSystem>();
        p.Sprite = sprite;
        p.SortingOrder = order;
        p.SimulationSpace = ParticleSpace.World;
        p.PlayOnAwake = false;
        p.Looping = false;
        // With no steady rate and no looping, the burst added by the caller is the only source of
        // particles, so its count is the count of the effect.
        p.RateOverTime = 0f;
        p.MaxParticles = 60;
        if (additive) p.Blend = ParticleBlend.Additive;
        return p;
    }

    /// <summary>
    /// The fixed last argument is shared by all fades made through this wrapper; changing it alters
    /// shells, blasts, explosions and the marker at once.
    /// </summary>
    private static Gradient Fade(Color c, float a0, float a1) => ParticleSetup.Fade(c, a0, a1, 0.45f);

    private static Curve Grow(float from, float to) => ParticleSetup.Grow(from, to);
}
