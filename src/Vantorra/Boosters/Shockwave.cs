using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;

namespace Vantorra.Boosters;

/// <summary>
/// The shockwave booster's ring: it grows out from its owner over <see cref="time"/> seconds.
/// Every other vehicle it reaches takes damage once and is thrown up and away with a twist (a
/// helicopter, flown by position, is knocked back through its <see cref="Helicopter.ExtraMove"/>
/// instead); a vehicle inside it keeps being pushed outward. At the end the ring fades out and
/// goes inert; it is removed once its sound has ended.
/// </summary>
public sealed class Shockwave : Component, IContactListener
{
    /// <summary>Strength 0..1 (the booster's value): every min/max pair below is read at it.</summary>
    public float progress;
    /// <summary>How long the ring takes to grow (s).</summary>
    public float time = 2f;
    /// <summary>The ring's scale at the end of its growth.</summary>
    public float radius = 15f;
    public float minDamage = 5f, maxDamage = 10f;
    /// <summary>Impulse on first contact.</summary>
    public float enterMinForce = 10f, enterMaxForce = 20f;
    /// <summary>Spin impulse on first contact.</summary>
    public float enterMinTorque = 2f, enterMaxTorque = 5f;
    /// <summary>Outward force every physics step while inside.</summary>
    public float stayMinForce = 10f, stayMaxForce = 20f;
    /// <summary>Torque every physics step while inside.</summary>
    public float stayMinTorque = 2f, stayMaxTorque = 5f;
    /// <summary>The vehicles already damaged by this ring.</summary>
    public HashSet<Vehicle> vehiclesHit = new(ReferenceEqualityComparer.Instance);

    /// <summary>The vehicle that fired the ring; never affected by it.</summary>
    public Vehicle? Owner { get; set; }

    /// <summary>Share of a helicopter's knock-back: the first contact's force, scaled to a drift velocity.</summary>
    public const float HelicopterKnockBack = 0.2f;
    /// <summary>How long the ring fades at the end of its growth (s).</summary>
    public const float FadeTime = 0.25f;

    /// <summary>The growth is over: the ring is invisible and no longer touches anything.</summary>
    public bool Expanded { get; private set; }

    private float P => Math.Clamp(progress, 0f, 1f);

    protected override void OnEnable()
    {
        vehiclesHit = new HashSet<Vehicle>(ReferenceEqualityComparer.Instance);
    }

    protected override void Start()
    {
        EnsureMovingHost();
        StartRoutine(Expand());
    }

    /// <summary>
    /// Contacts are only found when one side is a dynamic body, and helicopters are kinematic:
    /// a ring fired from a tank rides on the tank's hull, but a ring with no dynamic body above
    /// it gets a weightless body of its own, so it still meets helicopters.
    /// </summary>
    private void EnsureMovingHost()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody2D>() is { } found && !found.IsDestroyed && found.Enabled)
            {
                if (found.BodyType == RigidbodyType2D.Dynamic) return;
                break;
            }
        }
        var own = GameObject.GetComponent<Rigidbody2D>() ?? GameObject.AddComponent<Rigidbody2D>();
        own.BodyType = RigidbodyType2D.Dynamic;
        own.GravityScale = 0f;
    }

    private IEnumerator Expand()
    {
        var sprite = GetComponent<SpriteRenderer>();
        for (float t = 0f; t < time; t += Time.FixedDeltaTime)
        {
            float e = Math.Clamp(Easing.Evaluate(Ease.OutQuart, t / time), 0f, 1f);
            float s = 1f + (radius - 1f) * e;
            Transform.LocalScale = new Vec3(s, s, 1f);
            if (sprite is not null)
            {
                float a = Math.Clamp((t - time + FadeTime) / FadeTime, 0f, 1f);
                sprite.Color = new Color(1f, 1f, 1f, 1f - a);
            }
            yield return Wait.FixedUpdate;
        }
        if (sprite is not null) sprite.Color = new Color(0f, 0f, 0f, 0f);
        var colliders = new List<Collider2D>(1);
        GameObject.GetComponents(colliders);
        foreach (var c in colliders) c.Enabled = false;
        Expanded = true;
    }

    protected override void Update()
    {
        // the ring's sound lasts past the growth; a ring whose sound is missing goes when it has grown
        if (!Expanded) return;
        if (GetComponent<AudioSource>() is { IsPlaying: true }) return;
        GameObject.Destroy(GameObject);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var v = other.GameObject.GetComponentInParent<Vehicle>();
        if (v is null || ReferenceEquals(v, Owner) || vehiclesHit.Contains(v)) return;
        float p = P;
        v.TakeDamage(Lerp(minDamage, maxDamage, p), Owner);
        vehiclesHit.Add(v);

        var dir = DirectionTo(other);
        float force = Lerp(enterMinForce, enterMaxForce, p);
        var body = other.GameObject.GetComponent<Rigidbody2D>();
        if (body is null || body.IsDestroyed) return;
        if (body.BodyType == RigidbodyType2D.Dynamic)
        {
            // the whole force lifts; the horizontal share throws it away from the centre
            body.AddForce(new Vec2(force * dir.X, force), ForceMode2D.Impulse);
            body.AddTorque(Sign(dir.X) * Lerp(enterMinTorque, enterMaxTorque, p), ForceMode2D.Impulse);
        }
        else if (body.BodyType == RigidbodyType2D.Kinematic && body.GameObject.GetComponentInParent<Helicopter>() is { } heli)
        {
            heli.ExtraMove += dir * force * HelicopterKnockBack;
        }
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        var v = other.GameObject.GetComponent<Vehicle>();
        if (v is null || ReferenceEquals(v, Owner)) return;
        var body = v.GetComponent<Rigidbody2D>();
        if (body is null || body.IsDestroyed || body.BodyType != RigidbodyType2D.Dynamic) return;
        float p = P;
        var dir = DirectionTo(other);
        body.AddForce(new Vec2(dir.X * Lerp(stayMinForce, stayMaxForce, p), 0f));
        body.AddTorque(Sign(dir.X) * Lerp(stayMinTorque, stayMaxTorque, p));
    }

    /// <summary>Unit direction from the ring's centre to the collider's object; zero when they nearly coincide.</summary>
    private Vec2 DirectionTo(Collider2D other)
    {
        var c = Transform.Position;
        var o = other.Transform.Position;
        var d = new Vec2(o.X - c.X, o.Y - c.Y);
        float len = d.Length();
        return len < 0.00001f ? Vec2.Zero : d / len;
    }

    /// <summary>The sign of a direction's share, with 0 counted as positive.</summary>
    private static float Sign(float x) => x < 0f ? -1f : 1f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>The shockwave's template: a bright translucent ring with its trigger area and its sound emitter.</summary>
public static class ShockwaveTemplate
{
    public const string Name = "Boosters/Shockwave";
    public const string RingSprite = "boosters.shockwave";
    /// <summary>The sound the ring plays as it goes out.</summary>
    public const string Sound = "shockwave";
    /// <summary>The ring's radius at scale 1, in world units; the trigger area matches it.</summary>
    public const float RingRadius = 0.7f;
    /// <summary>The art is drawn this many times larger than it is shown, so it stays sharp at the ring's full size.</summary>
    private const float ArtScale = 8f;

    public static Prefab Ensure()
    {
        return BoosterTemplate.Ensure(Name, new (string, Func<SpriteArt>)[] { (RingSprite, RingArt) }, go =>
        {
            go.Layer = PhysicsLayers.Shockwave;
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = RingSprite;
            r.SizeOverride = new Vec2(RingRadius * 2f, RingRadius * 2f);
            r.SortingOrder = 58;
            var area = go.AddComponent<CircleCollider2D>();
            area.Radius = RingRadius;
            area.IsTrigger = true;
            var source = go.AddComponent<AudioSource>();
            source.RolloffMode = AudioRolloffMode.Linear;
            source.MinDistance = Common.AudioMap.RolloffMinDistance;
            source.MaxDistance = Common.AudioMap.RolloffMaxDistance;
            source.SpatialBlend = 1f;
            go.AddComponent<Shockwave>();
        });
    }

    private static SpriteArt RingArt()
    {
        float R = RingRadius * ArtScale;
        var f = new Vehicles.Art.ArtFrame(RingSprite, -R, -R, R, R);
        // the air inside the ring, clear at the centre and brightening toward the front
        f.Circle(0f, 0f, R * 0.97f).Radial(Color.FromHex("#9FE8FF").WithAlpha(0f), Color.FromHex("#9FE8FF").WithAlpha(0.32f), f.P(0f, 0f), f.S(R * 0.97f));
        // a soft trailing band, then the bright front
        f.Circle(0f, 0f, R * 0.9f).Stroke(Color.FromHex("#6FD6FF").WithAlpha(0.45f), f.S(R * 0.05f));
        f.Circle(0f, 0f, R * 0.955f).Stroke(Color.FromHex("#F2FCFF").WithAlpha(0.95f), f.S(R * 0.035f));
        return f.Art;
    }
}
