using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;
using Vantorra.Vehicles.Art;

namespace Vantorra.Boosters;

/// <summary>
/// The airstrike's missile: a shell on the shell layer, so that it flies through the session's
/// live-shell update and explodes at its first contact with the ground or a vehicle like a cannon
/// shell. Its sprite points up its local y (the live-shell update turns it along the flight) and
/// carries the exhaust flame, so the flame always trails behind the nose.
/// </summary>
public static class AirstrikeMissileTemplate
{
    public const string Name = "Boosters/AirstrikeMissile";
    public const string Sprite = "boosters.airstrikeMissile";

    /// <summary>Collider radius, mass and trail of a missile.</summary>
    public const float Radius = 0.14f, Mass = 0.5f, TrailTime = 0.8f;

    public static Prefab Ensure()
    {
        WeaponTemplates.RegisterAll();
        return BoosterTemplate.Ensure(Name, new (string, Func<SpriteArt>)[] { (Sprite, MissileArt) }, Build);
    }

    private static void Build(GameObject go)
    {
        go.Layer = PhysicsLayers.Bullet;
        go.AddComponent<BulletContainer>();

        var spriteObject = new GameObject("Sprite", go.Transform);
        var sprite = spriteObject.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite;
        sprite.SortingOrder = WeaponTemplates.OrderShell;

        // the rocket's flame, behind the fins, turning with the sprite
        var flameObject = new GameObject("Exhaust", spriteObject.Transform);
        flameObject.Transform.LocalPosition = new Vec3(0f, -0.52f, 0f);
        var flame = flameObject.AddComponent<ParticleSystem>()
            .Spawns(life: (0.08f, 0.16f), speed: (1f, 2.5f), size: (0.16f, 0.28f), new Color(1f, 0.78f, 0.3f, 1f))
            .Cone(angle: 12f, radius: 0.03f, rotation: 180f)
            .Course(ParticleSetup.Fade(Color.White, 1f, 0f, 0.45f), ParticleSetup.Grow(1f, 0.4f));
        flame.SortingOrder = WeaponTemplates.OrderShell - 1;
        flame.Sprite = WeaponTemplates.FireballSprite;
        flame.Blend = ParticleBlend.Additive;
        flame.SimulationSpace = ParticleSpace.World;
        flame.RateOverTime = 70f;
        flame.MaxParticles = 30;

        // the smoke trail left in the air
        var trailObject = new GameObject("Trail", spriteObject.Transform);
        trailObject.Transform.LocalPosition = new Vec3(0f, -0.55f, 0f);
        trailObject.AddComponent<ShellTrail>().time = TrailTime;
        var trail = trailObject.AddComponent<ParticleSystem>()
            .Spawns(life: (TrailTime * 0.6f, TrailTime), speed: (0f, 0.3f), size: (0.25f, 0.4f), new Color(0.9f, 0.88f, 0.84f, 0.75f))
            .AnyTurn()
            .Circle(radius: 0.05f)
            .Course(ParticleSetup.Fade(Color.White, 1f, 0f, 0.45f), ParticleSetup.Grow(0.8f, 2.4f));
        trail.SortingLayerName = SortingLayers.Trail;
        trail.Sprite = WeaponTemplates.TrailPuffSprite;
        trail.SimulationSpace = ParticleSpace.World;
        trail.RateOverTime = 90f;
        trail.MaxParticles = 120;

        go.AddComponent<MissileExhaust>();

        var body = go.AddComponent<Rigidbody2D>();
        body.IsBullet = true;
        body.UseAutoMass = false;
        body.Mass = Mass;
        body.GravityScale = 1f;
        body.AngularDrag = 0.05f;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = Radius;
        collider.Friction = 0.3f;
        go.AddComponent<ShellContacts>();

        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true)) ps.Reserve();
    }

    /// <summary>An olive air-to-ground missile, nose up: red-tipped nose, a striped body, four swept fins and a glowing nozzle.</summary>
    private static SpriteArt MissileArt()
    {
        var f = new ArtFrame(Sprite, -0.22f, -0.58f, 0.22f, 0.58f);
        var outline = TankArt.Outline;
        var olive = Color.FromHex("#6F7A45");
        // tail fins behind the body, then the nozzle
        f.Poly(new(-0.08f, -0.2f), new(-0.2f, -0.46f), new(-0.2f, -0.52f), new(-0.07f, -0.44f)).Solid(Color.FromHex("#4D5530")).Stroke(outline, 2f);
        f.Poly(new(0.08f, -0.2f), new(0.2f, -0.46f), new(0.2f, -0.52f), new(0.07f, -0.44f)).Solid(Color.FromHex("#4D5530")).Stroke(outline, 2f);
        f.Poly(new(-0.05f, -0.44f), new(0.05f, -0.44f), new(0.065f, -0.53f), new(-0.065f, -0.53f)).Solid(Color.FromHex("#3A3D44")).Stroke(outline, 2f);
        f.Ellipse(0f, -0.535f, 0.05f, 0.025f).Solid(Color.FromHex("#FFB347"));
        // the body, lit from the left
        f.Rounded((-0.08f, -0.46f, 0.02f), (0.08f, -0.46f, 0.02f), (0.08f, 0.22f, 0f), (-0.08f, 0.22f, 0f))
            .Linear(ArtFrame.Lighten(olive, 0.35f), ArtFrame.Darken(olive, 0.35f), f.P(-0.08f, 0f), f.P(0.08f, 0f)).Stroke(outline, 2f);
        f.Poly(new(-0.078f, 0.02f), new(0.078f, 0.02f), new(0.078f, 0.07f), new(-0.078f, 0.07f)).Solid(Color.FromHex("#E8C547"));
        f.Poly(new(-0.05f, -0.38f), new(-0.03f, -0.38f), new(-0.03f, 0.18f), new(-0.05f, 0.18f)).Solid(new Color(1f, 1f, 1f, 0.25f));
        // the nose cone with its red tip
        f.Rounded((-0.08f, 0.22f, 0f), (0.08f, 0.22f, 0f), (0.02f, 0.52f, 0.01f), (-0.02f, 0.52f, 0.01f))
            .Linear(Color.FromHex("#E9E6DC"), Color.FromHex("#8E9098"), f.P(-0.08f, 0f), f.P(0.08f, 0f)).Stroke(outline, 2f);
        f.Poly(new(-0.035f, 0.42f), new(0.035f, 0.42f), new(0.02f, 0.52f), new(-0.02f, 0.52f)).Solid(Color.FromHex("#D8342A"));
        // the small front fins
        f.Poly(new(-0.08f, 0.1f), new(-0.14f, 0.02f), new(-0.14f, -0.03f), new(-0.08f, -0.02f)).Solid(Color.FromHex("#4D5530")).Stroke(outline, 2f);
        f.Poly(new(0.08f, 0.1f), new(0.14f, 0.02f), new(0.14f, -0.03f), new(0.08f, -0.02f)).Solid(Color.FromHex("#4D5530")).Stroke(outline, 2f);
        return f.Art;
    }
}

/// <summary>
/// The missile's flame and smoke stop once it has exploded (its sprite is hidden then), so the
/// last puffs fade in the air while nothing more pours out at the blast.
/// </summary>
internal sealed class MissileExhaust : Component
{
    private SpriteRenderer? sprite;
    private readonly List<ParticleSystem> parts = new();
    private bool stopped;

    protected override void Awake()
    {
        sprite = GameObject.GetComponentInChildren<SpriteRenderer>(true);
        GameObject.GetComponentsInChildren(parts);
    }

    protected override void Update()
    {
        if (stopped || sprite is null || sprite.IsDestroyed || sprite.Visible) return;
        stopped = true;
        foreach (var p in parts) p.Stop();
    }
}
