using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;

namespace Vantorra.Boosters;

/// <summary>
/// A laid mine. It pops up out of the ground, arms after <see cref="ArmTime"/>, and when a tank
/// of <see cref="layerMask"/> enters its trigger it blinks and beeps three times over the fuse,
/// then blows up: every vehicle in the blast radius is damaged once and thrown away from it.
/// The layer of the tank that laid it is left out of <see cref="layerMask"/>, so that tank
/// neither sets it off nor is hurt by it.
/// </summary>
public sealed class Mine : BoosterBehaviour, IContactListener
{
    /// <summary>The explosion; every particle effect under this object plays at the blast.</summary>
    public GameObject? particles;
    public Rigidbody2D? body;
    /// <summary>Layers that set the mine off and are hit by its blast.</summary>
    public int layerMask;
    public SpriteRenderer? mainSprite;
    public SpriteRenderer? glowSprite;
    public float timeAtMinLevel = 2.5f, timeAtMaxLevel = 1.5f;
    public float damageAtMinLevel = 10f, damageAtMaxLevel = 10f;
    public float damageRangeAtMinLevel = 2.5f, damageRangeAtMaxLevel = 3f;
    public float forceAtMinLevel = 10f, forceAtMaxLevel = 20f;
    public RoutineHandle explosionRoutine;
    /// <summary>The vehicle that laid the mine: the source of its damage.</summary>
    public Vehicle? owner;

    /// <summary>How long the mine pops up before its trigger is on.</summary>
    public const float ArmTime = 0.75f;
    /// <summary>How long the armed mine's body may still settle before it is fixed where it lies.</summary>
    public const float SettleTime = 2f;
    /// <summary>The size the mine grows to while it pops up.</summary>
    public const float PoppedScale = 2f;
    /// <summary>Below this distance a vehicle is on the mine's centre and is not pushed.</summary>
    public const float SameSpot = 0.00001f;

    /// <summary>Armed: the trigger is on and no fuse has started.</summary>
    public bool Armed { get; private set; }
    public bool Fused => explosionRoutine.IsRunning || Exploded;
    public bool Exploded { get; private set; }

    public float FuseTime => AtLevel(timeAtMinLevel, timeAtMaxLevel);
    public float BlastRadius => AtLevel(damageRangeAtMinLevel, damageRangeAtMaxLevel);
    public float Damage => AtLevel(damageAtMinLevel, damageAtMaxLevel);
    public float Force => AtLevel(forceAtMinLevel, forceAtMaxLevel);

    private Collider2D? trigger;
    private bool fuseStarted;

    /// <summary>
    /// Leaves <paramref name="o"/>'s layer out of <see cref="layerMask"/>, and, for an object with
    /// colliders on other layers (an enemy's hull and its parts), those layers too.
    /// </summary>
    public void IgnoreLayer(GameObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        layerMask &= ~LayerTable.Mask(o.Layer);
        foreach (var c in o.GetComponentsInChildren<Collider2D>(true)) layerMask &= ~LayerTable.Mask(c.GameObject.Layer);
    }

    protected override void Awake()
    {
        trigger = GetComponent<Collider2D>();
        if (trigger is not null) trigger.Enabled = false;
    }

    protected override void Start() => StartRoutine(Arm());

    private IEnumerator Arm()
    {
        if (trigger is not null) trigger.Enabled = false;
        PlaySound("mineSpawn");
        for (float t = 0f; t < ArmTime; t += Time.DeltaTime)
        {
            float s = PoppedScale * MathUtil.Clamp01(Easing.Evaluate(Ease.OutElastic, t / ArmTime));
            Transform.LocalScale = new Vec3(s, s, s);
            yield return null;
        }
        Transform.LocalScale = new Vec3(PoppedScale, PoppedScale, PoppedScale);
        if (fuseStarted) yield break;
        if (trigger is not null) trigger.Enabled = true;
        Armed = true;
        yield return Wait.Seconds(SettleTime);
        // fixed where it lies, but still in the world: a body taken out of the simulation would
        // take the trigger with it and the mine could never go off
        if (body is not null && !body.IsDestroyed)
        {
            body.Velocity = Vec2.Zero;
            body.AngularVelocity = 0f;
            body.BodyType = RigidbodyType2D.Static;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (fuseStarted || !Armed || other is null) return;
        if ((layerMask & LayerTable.Mask(other.GameObject.Layer)) == 0) return;
        fuseStarted = true;
        Armed = false;
        if (mainSprite is not null) mainSprite.Visible = true;
        if (trigger is not null) trigger.Enabled = false;
        explosionRoutine = StartRoutine(Explosion());
    }

    /// <summary>The fuse (the light on, off, on, off, on: a beep each time it lights) and the blast.</summary>
    public IEnumerator Explosion()
    {
        float fuse = FuseTime;
        for (int i = 0; i < 5; i++)
        {
            if (glowSprite is not null)
            {
                glowSprite.Visible = !glowSprite.Visible;
                if (glowSprite.Visible) PlaySound("mineBeep");
            }
            yield return Wait.Seconds(fuse / 5f);
        }
        PlaySound("mineExplode");
        if (glowSprite is not null) glowSprite.Visible = false;
        if (mainSprite is not null) mainSprite.Visible = false;
        Blast();
        Exploded = true;
        GameObject.Destroy(GameObject, PlayEffect());
    }

    private void Blast()
    {
        var centre = new Vec2(Transform.Position.X, Transform.Position.Y);
        var found = new List<Collider2D>();
        PhysicsWorld.Of(Runtime).OverlapCircleAll(centre, BlastRadius, layerMask, found);
        var hit = new HashSet<Vehicle>();
        float damage = Damage, force = Force;
        foreach (var c in found)
        {
            if (c.GameObject.GetComponentInParent<Vehicle>() is not { } v || v.IsDestroyed || !hit.Add(v)) continue;
            v.TakeDamage(damage, owner);
            if (v.rigidbodies.Length == 0 || v.rigidbodies[0] is not { } rb || rb.IsDestroyed) continue;
            var to = new Vec2(v.Transform.Position.X, v.Transform.Position.Y) - centre;
            var dir = to.Length() < SameSpot ? Vec2.Zero : Vec2.Normalize(to);
            rb.AddForce(dir * force, ForceMode2D.Impulse);
        }
    }

    /// <summary>Plays the explosion and returns how long it lasts.</summary>
    private float PlayEffect()
    {
        if (particles is null || !GameObject.IsAlive(particles)) return 0f;
        particles.SetActive(true);
        float duration = 0f;
        foreach (var p in particles.GetComponentsInChildren<ParticleSystem>(true))
        {
            p.Clear();
            p.Play();
            duration = MathF.Max(duration, p.Duration + p.StartLifetime.max);
        }
        return duration;
    }

    private void PlaySound(string name)
    {
        if (Runtime.TryGetSystem<VehicleSessionSlot>(out var slot)) slot!.Current?.PlayOneShot(name, Transform.Position);
    }
}

/// <summary>The mine's template: a flat olive disc mine with a red light on top, on the mine layer, and its explosion.</summary>
public static class MineTemplate
{
    public const string Name = "Boosters/Mine";
    public const string BodySprite = "boosters.mine";
    public const string GlowSprite = "boosters.mineGlow";
    /// <summary>Half the disc's width and its height before it pops up (it grows to <see cref="Mine.PoppedScale"/> times this).</summary>
    public const float HalfWidth = 0.26f, Height = 0.13f;
    /// <summary>Radius of the trigger before it pops up.</summary>
    public const float TriggerRadius = 0.3f;
    /// <summary>Tank layers that set a mine off; the owner's are taken out when it is laid.</summary>
    public static readonly int TankLayers = LayerTable.Mask(PhysicsLayers.PlayerTank) | LayerTable.Mask(PhysicsLayers.PlayerTankRight)
        | LayerTable.Mask(PhysicsLayers.EnemyTank) | LayerTable.Mask(PhysicsLayers.EnemyTankMain) | LayerTable.Mask(PhysicsLayers.EnemyTankPassable);

    public static Prefab Ensure()
    {
        WeaponTemplates.RegisterAll();
        return BoosterTemplate.Ensure(Name, new (string, Func<SpriteArt>)[] { (BodySprite, BodyArt), (GlowSprite, GlowArt) }, go =>
        {
            go.Layer = PhysicsLayers.Mine;
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = BodySprite;
            r.SortingOrder = 15;
            var glowObject = new GameObject("Glow", go.Transform);
            glowObject.Transform.LocalPosition = new Vec3(0f, Height + 0.01f, -0.05f);
            var glow = glowObject.AddComponent<SpriteRenderer>();
            glow.Sprite = GlowSprite;
            glow.SortingOrder = 16;
            glow.Visible = false;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.Radius = TriggerRadius;
            circle.Offset = new Vec2(0f, Height * 0.5f);
            circle.IsTrigger = true;
            var body = go.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            body.GravityScale = 0f;
            var fx = new GameObject("Explosion", go.Transform);
            WeaponTemplates.BuildExplosion(fx, ground: true);
            fx.SetActive(false);
            var mine = go.AddComponent<Mine>();
            mine.body = body;
            mine.mainSprite = r;
            mine.glowSprite = glow;
            mine.particles = fx;
            mine.layerMask = TankLayers;
        });
    }

    private static SpriteArt BodyArt()
    {
        float w = HalfWidth, h = Height;
        var f = new Vehicles.Art.ArtFrame(BodySprite, -w - 0.03f, -0.03f, w + 0.03f, h + 0.03f);
        var outline = Color.FromHex("#1E2414");
        // the flat base plate, then the domed casing with its pressure plate
        f.Rounded((-w, 0f, 0.02f), (w, 0f, 0.02f), (w, 0.05f, 0.02f), (-w, 0.05f, 0.02f))
            .Solid(Color.FromHex("#3B4228")).Stroke(outline, 3f);
        f.Rounded((-w + 0.03f, 0.04f, 0.02f), (w - 0.03f, 0.04f, 0.02f), (w - 0.08f, h - 0.02f, 0.05f), (-w + 0.08f, h - 0.02f, 0.05f))
            .Radial(Color.FromHex("#8A9A55"), Color.FromHex("#4D5A2C"), f.P(-0.05f, h), f.S(0.3f)).Stroke(outline, 3f);
        f.Poly(new(-0.09f, h - 0.02f), new(0.09f, h - 0.02f), new(0.07f, h + 0.005f), new(-0.07f, h + 0.005f))
            .Solid(Color.FromHex("#9AA3AE")).Stroke(outline, 2f);
        // rivets along the casing
        foreach (float x in new[] { -0.15f, -0.05f, 0.05f, 0.15f }) f.Circle(x, 0.065f, 0.012f).Solid(Color.FromHex("#C8CFB0"));
        return f.Art;
    }

    private static SpriteArt GlowArt()
    {
        var f = new Vehicles.Art.ArtFrame(GlowSprite, -0.12f, -0.12f, 0.12f, 0.12f);
        f.Circle(0f, 0f, 0.12f).Radial(Color.FromHex("#FF3B2E").WithAlpha(0.75f), Color.FromHex("#FF3B2E").WithAlpha(0f), f.P(0f, 0f), f.S(0.12f));
        f.Circle(0f, 0f, 0.04f).Solid(Color.FromHex("#FFD2C8"));
        return f.Art;
    }
}
