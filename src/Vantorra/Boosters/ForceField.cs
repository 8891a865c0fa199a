using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;

namespace Vantorra.Boosters;

/// <summary>
/// A bubble around its owner that follows it, swallows the other side's shells and ray fire
/// until its own health is spent, and knocks back other vehicles that drive into it (each at most
/// once per frame). It holds a share of the owner's full health and fades as it weakens; it goes
/// at the first frame its health is spent, so one big shell is still swallowed whole.
/// </summary>
public sealed class ForceField : BoosterBehaviour, IForceField, IContactListener
{
    /// <summary>Impact sparks, moved to each hit.</summary>
    public ParticleSystem[] particles = Array.Empty<ParticleSystem>();
    /// <summary>The owner.</summary>
    public Vehicle? attachedVehicle;
    /// <summary>Field health as a share of the owner's full health at booster value 0 and 1.</summary>
    public float minHealth = 0.1f, maxHealth = 0.2f;
    /// <summary>Knock-back impulse at booster value 0 and 1.</summary>
    public float minPushForce = 100f, maxPushForce = 200f;
    /// <summary>Health at creation, in health points.</summary>
    public float fullHealth;
    /// <summary>Health left.</summary>
    public float health;
    /// <summary>Knock-back impulse in use.</summary>
    public float pushForce;
    /// <summary>Vehicles already pushed this frame.</summary>
    public readonly HashSet<Vehicle> vehiclesDamaged = new(ReferenceEqualityComparer.Instance);

    /// <summary>Retires a swallowed shell at once; set by the session.</summary>
    public Action<Bullet>? destroyBullet;
    /// <summary>Plays a sound of the run's table at a position; set by the session.</summary>
    public Func<string, Vec3, AudioSource?>? playSound;

    /// <summary>How long the bubble takes to grow, and when it starts to show within that.</summary>
    public const float AppearTime = 0.5f, ShowAfter = 0.3f;

    private bool started;

    Vehicle? IForceField.AttachedVehicle => attachedVehicle;

    /// <summary>Whether the owner is the player's side (its field goes on the player's field layer, its offset unmirrored).</summary>
    public bool OwnerIsPlayerSide => attachedVehicle is { } v && GameObject.IsAlive(v.GameObject) && v.GameObject.Layer == PhysicsLayers.PlayerTank;

    private SpriteRenderer? Sprite => GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        StartRoutine(Appear());
    }

    private IEnumerator Appear()
    {
        started = true;
        GameObject.Layer = OwnerIsPlayerSide ? PhysicsLayers.ForceField : PhysicsLayers.ForceFieldRight;
        if (Sprite is { } s) s.Color = new Color(0f, 0f, 0f, 0f);
        vehiclesDamaged.Clear();
        // the sparks live beside the bubble, so the hit that breaks it still throws its sparks
        foreach (var p in particles)
            if (p is not null && !p.IsDestroyed) p.Transform.SetParent(Transform.Parent, true);

        float v = MathUtil.Clamp01(Booster.GetValue());
        pushForce = MathUtil.Lerp(minPushForce, maxPushForce, v);
        float ownerHealth = attachedVehicle is { } owner ? owner.Stats.health : 0f;
        fullHealth = health = MathUtil.Lerp(minHealth, maxHealth, v) * ownerHealth;

        float k = attachedVehicle?.forceFieldScale ?? 1f;
        if (attachedVehicle is { } o && GameObject.IsAlive(o.GameObject))
        {
            var p = o.Transform.Position;
            Transform.Position = new Vec3(p.X, p.Y, Transform.Position.Z);
        }
        Transform.LocalScale = Vec3.Zero;
        playSound?.Invoke("forceFieldAppear", Transform.Position);

        var target = new Vec3(k, k, 1f);
        for (float t = 0f; t < AppearTime; t += Time.DeltaTime)
        {
            Transform.LocalScale = Vec3.Lerp(Vec3.Zero, target, MathUtil.Clamp01(Easing.Evaluate(Ease.InOutCirc, MathUtil.Clamp01(2f * t))));
            if (t > ShowAfter && Sprite is { } sp)
                sp.Color = new Color(1f, 1f, 1f, MathUtil.Clamp01(Easing.Evaluate(Ease.InOutCirc, MathUtil.Clamp01((t - ShowAfter) / (AppearTime - ShowAfter)))));
            yield return null;
        }
        Transform.LocalScale = target;
        if (Sprite is { } done) done.Color = Color.White;
    }

    protected override void Update()
    {
        if (attachedVehicle is { } v && GameObject.IsAlive(v.GameObject))
        {
            float s = OwnerIsPlayerSide ? 1f : -1f;
            var p = v.Transform.Position;
            Transform.Position = new Vec3(p.X + s * v.forceFieldOffset.X, p.Y + s * v.forceFieldOffset.Y, Transform.Position.Z);
        }
        if (started && health <= 0f)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        vehiclesDamaged.Clear();
    }

    /// <summary>The sparks go once the last of them has faded.</summary>
    protected override void OnDestroy()
    {
        foreach (var p in particles)
            if (p is not null && !p.IsDestroyed && GameObject.IsAlive(p.GameObject)) GameObject.Destroy(p.GameObject, p.StartLifetime.max);
    }

    /// <summary>Takes <paramref name="damage"/> at a point: the bubble fades with its health and sparks fly there.</summary>
    public void Absorb(Vec2 position, float damage)
    {
        health -= damage;
        float share = fullHealth > 0f ? MathUtil.Clamp01(health / fullHealth) : 0f;
        if (Sprite is { } s) s.Color = new Color(1f, 1f, 1f, Easing.Evaluate(Ease.OutExpo, share));
        foreach (var p in particles)
        {
            if (p is null || p.IsDestroyed) continue;
            p.Transform.Position = new Vec3(position.X, position.Y, 0f);
            p.Emit(GameRandom.Range(10, 20));
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other is null || !GameObject.IsAlive(other.GameObject)) return;
        var owner = attachedVehicle;
        var vehicle = other.GameObject.GetComponentInParent<Vehicle>();
        if (vehicle is not null && !ReferenceEquals(vehicle, owner) && vehiclesDamaged.Add(vehicle))
        {
            var d = vehicle.Transform.Position - Transform.Position;
            var dir = new Vec2(d.X, d.Y);
            dir = dir.Length() < 0.00001f ? Vec2.Zero : Vec2.Normalize(dir);
            var body = vehicle.GetComponent<Rigidbody2D>() ?? vehicle.GetComponentInChildren<Rigidbody2D>();
            body?.AddForce(dir * pushForce, ForceMode2D.Impulse);
        }

        var container = other.GameObject.GetComponentInParent<BulletContainer>();
        if (container?.Bullet is { } bullet && !ReferenceEquals(bullet.owner, owner?.GameObject))
        {
            var at = bullet.transform.Position;
            Absorb(new Vec2(at.X, at.Y), bullet.damage);
            destroyBullet?.Invoke(bullet);
            playSound?.Invoke("forceFieldAbsorbBig", Transform.Position);
        }
    }
}

/// <summary>The force field's template: a translucent blue bubble with a soft rim and a highlight, its trigger circle and its impact sparks.</summary>
public static class ForceFieldTemplate
{
    public const string Name = "Boosters/ForceField";
    public const string BubbleSprite = "boosters.forceField";
    /// <summary>The bubble's radius at scale 1, in world units; a tank's scale makes it wrap the hull with room to spare.</summary>
    public const float Radius = 1.7f;

    public static Prefab Ensure()
    {
        return BoosterTemplate.Ensure(Name, new (string, Func<SpriteArt>)[] { (BubbleSprite, BubbleArt) }, go =>
        {
            go.Layer = PhysicsLayers.ForceField;
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = BubbleSprite;
            r.SortingOrder = 75;
            r.Color = new Color(0f, 0f, 0f, 0f);
            var circle = go.AddComponent<CircleCollider2D>();
            circle.Radius = Radius;
            circle.IsTrigger = true;
            var field = go.AddComponent<ForceField>();
            var sparks = new GameObject("Sparks", go.Transform);
            var ps = Vehicles.Effects.Sparks(sparks, Color.FromHex("#BFEFFF"));
            ps.SortingOrder = 76;
            // bigger and faster than a gun's sparks: the bubble's whole rim flashes where it is hit
            ps.StartSize = new MinMaxFloat(0.06f, 0.12f);
            ps.StartSpeed = new MinMaxFloat(3f, 6f);
            field.particles = new[] { ps };
        });
    }

    private static SpriteArt BubbleArt()
    {
        float r = Radius;
        var f = new Vehicles.Art.ArtFrame(BubbleSprite, -r - 0.05f, -r - 0.05f, r + 0.05f, r + 0.05f);
        // the body of the bubble: nearly clear in the middle, thicker towards the rim
        f.Circle(0f, 0f, r).Radial(Color.FromHex("#7FD8FF").WithAlpha(0.06f), Color.FromHex("#4FB6FF").WithAlpha(0.42f), f.P(0f, 0f), f.S(r));
        // a soft rim, then a thin bright edge
        f.Circle(0f, 0f, r - 0.06f).Stroke(Color.FromHex("#9FE4FF").WithAlpha(0.35f), 10f);
        f.Circle(0f, 0f, r - 0.01f).Stroke(Color.FromHex("#E6F9FF").WithAlpha(0.85f), 2.5f);
        // the highlight, up and to the left
        var hl = f.P(-r * 0.42f, r * 0.5f);
        f.Ellipse(-r * 0.42f, r * 0.5f, r * 0.32f, r * 0.16f).Solid(Color.White.WithAlpha(0.45f)).Rotate(-35f, hl.X, hl.Y);
        f.Circle(r * 0.5f, -r * 0.45f, r * 0.08f).Solid(Color.White.WithAlpha(0.25f));
        return f.Art;
    }
}
