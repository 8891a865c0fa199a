using System.Numerics;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// A piece of a wreck: a dynamic body thrown off a destroyed vehicle (the hull, the turret, a
/// wheel, the driver, a plate). It tumbles over the hills under the physics world; once it has
/// settled on the ground it is held where it lies, so that a wheel does not roll on for ever
/// and a resting wreck costs the solver nothing.
/// </summary>
internal sealed class Debris : Component
{
    /// <summary>Below these speeds (units and degrees per second) on the ground a piece counts as still.</summary>
    public const float RestSpeed = 0.4f, RestSpin = 30f;
    /// <summary>How long a piece must lie still before it rests.</summary>
    public const float RestTime = 0.4f;
    /// <summary>After this long on the ground a piece that only creeps along rests too.</summary>
    public const float SettleTime = 2.5f, SettleSpeed = 1.5f;

    public Rigidbody2D? body;
    public bool resting;
    private float still, grounded;
    private readonly List<Collider2D> colliders = new(4);

    /// <summary>The piece's velocity (zero once it rests).</summary>
    public Vec2 Velocity => !resting && body is { IsDestroyed: false } b ? b.Velocity : Vec2.Zero;

    /// <summary>How far below the surface a piece's lowest point may sink before it is put back on top.</summary>
    public const float SinkLimit = 0.06f;

    /// <summary>The run whose ground the piece lies on.</summary>
    public TankGame? game;

    /// <summary>Follows a piece's body from its throw until it rests.</summary>
    public static Debris Track(GameObject go, Rigidbody2D body, TankGame? game)
    {
        var d = go.GetComponent<Debris>() ?? go.AddComponent<Debris>();
        d.body = body;
        d.game = game;
        d.resting = false;
        d.still = d.grounded = 0f;
        d.colliders.Clear();
        go.GetComponentsInChildren(d.colliders, true);
        for (int i = d.colliders.Count - 1; i >= 0; i--)
            if (d.colliders[i].GetComponentInParent<Rigidbody2D>() != body) d.colliders.RemoveAt(i);
        return d;
    }

    protected override void FixedUpdate()
    {
        if (resting || body is not { IsDestroyed: false } b || !b.Simulated || b.BodyType != RigidbodyType2D.Dynamic) return;
        float dt = Time.FixedDeltaTime;
        KeepAboveGround(b);
        if (!OnGround())
        {
            // a bounce starts the stillness over, not the time spent on the ground
            still = 0f;
            return;
        }
        grounded += dt;
        float speed = b.Velocity.Length();
        still = speed < RestSpeed && MathF.Abs(b.AngularVelocity) < RestSpin ? still + dt : 0f;
        if (still >= RestTime || (grounded >= SettleTime && speed < SettleSpeed)) Rest(b);
    }

    /// <summary>
    /// A small piece coming down fast from a high throw can be pushed into the ground's pieces
    /// in one step: one whose lowest point has sunk below the surface is lifted back on top of
    /// it, as the wheel ground guard does for the tanks.
    /// </summary>
    private void KeepAboveGround(Rigidbody2D b)
    {
        if (game is not { IsDestroyed: false } g || g.theme is null || colliders.Count == 0) return;
        var extent = new Extent { low = float.MaxValue, left = float.MaxValue, right = float.MinValue };
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            // each shape's outline points go straight into the extent, in the order they were listed
            switch (c)
            {
                case CircleCollider2D circle:
                    var centre = circle.WorldCenter;
                    float r = circle.WorldRadius;
                    extent.Take(centre - new Vec2(0f, r));
                    extent.Take(centre - new Vec2(r, 0f));
                    extent.Take(centre + new Vec2(r, 0f));
                    break;
                case BoxCollider2D box:
                {
                    var h = box.Size * 0.5f;
                    var m = c.Transform.LocalToWorld;
                    var offset = c.Offset;
                    extent.TakeWorld(new Vec2(-h.X, -h.Y), offset, m);
                    extent.TakeWorld(new Vec2(h.X, -h.Y), offset, m);
                    extent.TakeWorld(new Vec2(h.X, h.Y), offset, m);
                    extent.TakeWorld(new Vec2(-h.X, h.Y), offset, m);
                    break;
                }
                case PolygonCollider2D poly:
                {
                    outline.Clear();
                    poly.GetPath(0, outline);
                    var m = c.Transform.LocalToWorld;
                    var offset = c.Offset;
                    for (int k = 0; k < outline.Count; k++) extent.TakeWorld(outline[k], offset, m);
                    break;
                }
            }
        }
        float low = extent.low, left = extent.left, right = extent.right;
        outline.Clear();
        if (low == float.MaxValue) return;
        // the surface under the piece: its lowest of the two ends and the middle
        // the terrain's inputs are read once for the three points (nothing moves in between)
        var ground = g.Terrain.SampleGround();
        float holder = g.GroundHolderY;
        float surface = MathF.Min(SurfaceAt(g, ground, holder, left),
            MathF.Min(SurfaceAt(g, ground, holder, right), SurfaceAt(g, ground, holder, 0.5f * (left + right))));
        if (low >= surface - SinkLimit) return;
        var p = b.Position;
        b.Position = new Vec2(p.X, p.Y + (surface - low));
        var v = b.Velocity;
        if (v.Y < 0f) b.Velocity = new Vec2(v.X, 0f);
    }

    /// <summary>The lowest point and the two sides of a piece's outline, taken point by point.</summary>
    private struct Extent
    {
        public float low, left, right;

        public void Take(Vec2 q)
        {
            low = MathF.Min(low, q.Y);
            left = MathF.Min(left, q.X);
            right = MathF.Max(right, q.X);
        }

        // a point of the shape, given in its object's space with the collider's offset, taken in the world
        // (as Transform.TransformPoint carries it)
        public void TakeWorld(Vec2 local, Vec2 offset, in Matrix4x4 localToWorld)
        {
            var w = Vector3.Transform(new Vec3(local.X + offset.X, local.Y + offset.Y, 0f), localToWorld);
            Take(new Vec2(w.X, w.Y));
        }
    }

    private readonly List<Vec2> outline = new(8);

    // world y of the surface under world x (the local surface of TankGame.SurfaceLocalY, carried to the world)
    private static float SurfaceAt(TankGame g, SessionTerrain.Sampler? ground, float holder, float worldX)
    {
        float x = g.ToLocal(new Vec3(worldX, 0f, 0f)).X;
        float height = ground is { } s ? s.At(x) : 0f;
        return g.Transform.TransformPoint(new Vec3(x, height + holder, 0f)).Y;
    }

    private bool OnGround()
    {
        int ground = LayerTable.Mask(PhysicsLayers.Ground);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsDestroyed && c.Enabled && c.IsTouchingLayers(ground)) return true;
        }
        return false;
    }

    // a kinematic body stays put where it lies and still shows in the world's queries
    private void Rest(Rigidbody2D b)
    {
        resting = true;
        b.BodyType = RigidbodyType2D.Kinematic;
        b.Velocity = Vec2.Zero;
        b.AngularVelocity = 0f;
    }
}

/// <summary>The effects and pieces of destruction: the blast, and the scrap plates' pictures.</summary>
internal static class WreckEffects
{
    private static readonly object Gate = new();
    private static bool registered;
    private static readonly string[] ScrapNames = { "wreck.scrap.plate", "wreck.scrap.shard", "wreck.scrap.bolt", "wreck.scrap.strip" };
    public const string FlashSprite = "wreck.flash";

    /// <summary>The sprite of scrap number i (the pieces take turns).</summary>
    public static string ScrapSprite(int i)
    {
        Register();
        return ScrapNames[((i % ScrapNames.Length) + ScrapNames.Length) % ScrapNames.Length];
    }

    /// <summary>Registers the pictures once: white plates tinted by the vehicle's paint, and the blast flash.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (registered) return;
            var outline = Color.FromHex("#1B1D22");
            var light = new Color(0.95f, 0.95f, 0.95f);
            var shade = new Color(0.6f, 0.6f, 0.62f);
            var plate = new Vehicles.Art.ArtFrame(ScrapNames[0], -0.2f, -0.12f, 0.2f, 0.12f);
            plate.VGrad(plate.Poly(new(-0.17f, -0.08f), new(0.12f, -0.1f), new(0.17f, 0.02f), new(0.06f, 0.09f), new(-0.15f, 0.06f)), light, shade, 0.09f, -0.1f).Stroke(outline, 3f);
            plate.Circle(-0.08f, 0f, 0.02f).Solid(outline);
            ArtLibrary.Register(plate.Art);
            var shard = new Vehicles.Art.ArtFrame(ScrapNames[1], -0.14f, -0.14f, 0.14f, 0.14f);
            shard.VGrad(shard.Poly(new(-0.12f, -0.1f), new(0.1f, -0.12f), new(0.02f, 0.12f)), light, shade, 0.12f, -0.12f).Stroke(outline, 3f);
            ArtLibrary.Register(shard.Art);
            var bolt = new Vehicles.Art.ArtFrame(ScrapNames[2], -0.08f, -0.08f, 0.08f, 0.08f);
            bolt.Circle(0f, 0f, 0.06f).Solid(new Color(0.7f, 0.7f, 0.72f)).Stroke(outline, 3f);
            bolt.Box(-0.02f, -0.05f, 0.02f, 0.05f, 0.01f).Solid(outline);
            ArtLibrary.Register(bolt.Art);
            var strip = new Vehicles.Art.ArtFrame(ScrapNames[3], -0.24f, -0.06f, 0.24f, 0.06f);
            strip.VGrad(strip.Box(-0.22f, -0.035f, 0.22f, 0.035f, 0.02f), light, shade, 0.035f, -0.035f).Stroke(outline, 3f);
            ArtLibrary.Register(strip.Art);
            var flash = new Vehicles.Art.ArtFrame(FlashSprite, -0.5f, -0.5f, 0.5f, 0.5f);
            flash.Circle(0f, 0f, 0.48f).Radial(new Color(1f, 1f, 0.85f, 1f), new Color(1f, 0.45f, 0.05f, 0f), flash.P(0f, 0f), flash.S(0.48f));
            ArtLibrary.Register(flash.Art);
            registered = true;
        }
    }

    /// <summary>Seconds a vehicle's explosion shows before it is gone.</summary>
    public const float ExplosionLifetime = 3f;

    /// <summary>
    /// A fireball with flying embers and a puff of smoke, gone after a few seconds. With
    /// <paramref name="spares"/> a finished explosion is put away there instead of destroyed,
    /// and the next one under the same parent is taken from it.
    /// </summary>
    public static GameObject Explosion(Transform parent, Vec3 at, Stack<VehicleExplosion>? spares = null)
    {
        Register();
        var place = at + new Vec3(0f, 0.3f, -0.3f);
        while (spares is { Count: > 0 })
        {
            var spare = spares.Pop();
            if (spare.IsDestroyed || !GameObject.IsAlive(spare.GameObject) || spare.Transform.Parent != parent) continue;
            spare.Transform.Position = place;
            spare.timeLeft = ExplosionLifetime;
            // waking the systems plays them again from the start
            spare.GameObject.SetActive(true);
            return spare.GameObject;
        }

        var go = new GameObject("VehicleExplosion", parent);
        go.Transform.Position = place;

        var fire = go.AddComponent<ParticleSystem>()
            .OneBurst(duration: 0.4f, new ParticleBurst(0f, 14))
            .Spawns(life: (0.3f, 0.6f), speed: (1.5f, 4.5f), size: (0.8f, 1.6f), new Color(1f, 0.85f, 0.4f, 1f))
            .Circle(radius: 0.5f)
            .Course(ParticleSetup.Shade(Color.White, new Color(1f, 0.4f, 0.1f), 1f, 0f), ParticleSetup.Grow(0.6f, 1.4f));
        fire.Sprite = FlashSprite;
        fire.StartColorMax = new Color(1f, 0.5f, 0.15f, 1f);
        fire.Blend = ParticleBlend.Additive;
        fire.SimulationSpace = ParticleSpace.World;
        fire.SortingLayerName = SortingLayers.Trail;
        fire.SortingOrder = 50;

        var embers = new GameObject("Embers", go.Transform).AddComponent<ParticleSystem>()
            .OneBurst(duration: 0.3f, new ParticleBurst(0f, 24))
            .Spawns(life: (0.5f, 1.2f), speed: (4f, 10f), size: (0.08f, 0.18f), new Color(1f, 0.8f, 0.3f, 1f))
            .Cone(angle: 70f, radius: 0.2f);
        embers.Sprite = FlashSprite;
        embers.GravityModifier = 1f;
        embers.Blend = ParticleBlend.Additive;
        embers.SimulationSpace = ParticleSpace.World;
        embers.SortingLayerName = SortingLayers.Trail;
        embers.SortingOrder = 51;

        var puff = new GameObject("Smoke", go.Transform).AddComponent<ParticleSystem>()
            .OneBurst(duration: 0.5f, new ParticleBurst(0.05f, 10))
            .Spawns(life: (1.2f, 2f), speed: (0.5f, 2f), size: (0.7f, 1.3f), new Color(0.2f, 0.19f, 0.2f, 0.8f))
            .Circle(radius: 0.6f)
            .Course(ParticleSetup.Shade(Color.White, Color.White, 0.9f, 0f), ParticleSetup.Grow(0.8f, 2.2f));
        puff.Sprite = Vehicles.Art.TankArt.SmokeSprite;
        puff.SimulationSpace = ParticleSpace.World;
        puff.SortingOrder = 49;

        var life = go.AddComponent<VehicleExplosion>();
        life.timeLeft = ExplosionLifetime;
        life.spares = spares;
        return go;
    }
}

/// <summary>The lifetime of a vehicle's explosion: when it has played out it is put away for reuse, or destroyed.</summary>
internal sealed class VehicleExplosion : Component
{
    public float timeLeft;
    public Stack<VehicleExplosion>? spares;

    protected override void Update()
    {
        timeLeft -= Time.DeltaTime;
        if (timeLeft > 0f) return;
        if (spares is null)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.SetActive(false);
        spares.Push(this);
    }
}

/// <summary>
/// A coin lying on the ground: the player's tank collects it by driving into it; enemies
/// leave it where it is. It spins gently while it waits.
/// </summary>
public sealed class Coin : Component
{
    /// <summary>Distance from the player's tank's centre at which the coin is picked up.</summary>
    public float pickUpRadius = 1.2f;
    public bool collected;
    private float phase;

    protected override void Update()
    {
        phase += Time.DeltaTime;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vec3(MathF.Cos(phase * 3f) * 1f, s.Y, s.Z);

        var game = TankGame.instance;
        var player = game?.playerTankContainer;
        if (collected || game is null || player is null || player.IsDestroyed || player.CurrentHealth <= 0f) return;
        // a coin the player has left far behind is out of reach for good: it is put away
        if (game.LeftBehindLimit() is float limit && game.ToLocal(Transform.Position).X < limit)
        {
            game.Waves.ReturnCoin(this);
            return;
        }
        var d = player.Transform.Position - Transform.Position;
        if (new Vec2(d.X, d.Y).Length() > pickUpRadius) return;
        Collect(game);
    }

    /// <summary>Counts the coin for the player, flies it to the coin counter and removes it.</summary>
    public void Collect(TankGame game)
    {
        if (collected) return;
        collected = true;
        game.AddCoins(1, false);
        game.SaveEarned(false);
        game.Menus.AnimateCoins(Transform.Position, 1, 1);
        game.Waves.ReturnCoin(this);
    }

    /// <summary>Back to the state of a coin fresh from the template, for laying it out again.</summary>
    public void ResetForReuse()
    {
        collected = false;
        phase = 0f;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Transform.LocalScale = Vec3.One;
    }
}

/// <summary>The coin template: a gold disc with a rim and a star.</summary>
internal static class CoinTemplate
{
    public const string Name = "Session/Coin";
    public const string SpriteName = "session.coin";
    private static readonly object Gate = new();

    public static Prefab Ensure()
    {
        lock (Gate)
        {
            if (Prefabs.Get(Name) is { } p) return p;
            if (ArtLibrary.Get(SpriteName) is null)
            {
                var outline = Color.FromHex("#6B4A10");
                var f = new Vehicles.Art.ArtFrame(SpriteName, -0.3f, -0.3f, 0.3f, 0.3f);
                f.Circle(0f, 0f, 0.27f).Radial(Color.FromHex("#FFF1A8"), Color.FromHex("#E0A21E"), f.P(-0.08f, 0.08f), f.S(0.3f)).Stroke(outline, 3f);
                f.Circle(0f, 0f, 0.19f).Solid(Color.FromHex("#F4C542")).Stroke(Color.FromHex("#B77D12"), 2f);
                f.Poly(new(0f, 0.13f), new(0.035f, 0.04f), new(0.125f, 0.04f), new(0.055f, -0.015f), new(0.08f, -0.11f), new(0f, -0.05f),
                    new(-0.08f, -0.11f), new(-0.055f, -0.015f), new(-0.125f, 0.04f), new(-0.035f, 0.04f)).Solid(Color.FromHex("#FFF6C8"));
                ArtLibrary.Register(f.Art);
            }
            return Prefabs.Register(Name, go =>
            {
                var r = go.AddComponent<SpriteRenderer>();
                r.Sprite = SpriteName;
                r.SortingOrder = 40;
                go.AddComponent<Coin>();
            });
        }
    }
}
