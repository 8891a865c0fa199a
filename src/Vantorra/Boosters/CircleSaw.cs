using System.Numerics;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;

namespace Vantorra.Boosters;

/// <summary>
/// The circle saw on a tank's saw mount. Every physics step the blade tests whether it overlaps
/// another vehicle; while it does it cuts that vehicle's health by the card's value per second,
/// spins fast, throws sparks and presses its own tank forward and down into the victim. The blade
/// sounds: a start when a cut begins, the looping cut after it, an end once when contact is lost.
/// </summary>
public sealed class CircleSaw : BoosterBehaviour
{
    /// <summary>Spinner speed while cutting and while idle.</summary>
    public const float CuttingSpin = 2f, IdleSpin = 0.5f;
    /// <summary>Sparks thrown per physics step of a cut.</summary>
    public const int SparksPerStep = 10;
    /// <summary>The push on the carrying tank while cutting: along its front and down.</summary>
    public const float PushForward = 30f, PushDown = 10f;

    /// <summary>Layers the blade cuts; the mount's own layer is left out.</summary>
    public const int CutLayers = (1 << PhysicsLayers.EnemyTank) | (1 << PhysicsLayers.EnemyTankMain)
        | (1 << PhysicsLayers.PlayerTank) | (1 << PhysicsLayers.PlayerTankRight);

    public ParticleSystem? particles;
    public Collider2D? damageCollider;
    internal ConstantRotation? rotation;
    public AudioSource? startSound, damageSound, endSound;
    /// <summary>A cut is in progress.</summary>
    public bool didStart;
    /// <summary>The end of the last cut has been handled.</summary>
    public bool didEnd = true;
    public readonly List<Collider2D> result = new(10);
    public TankContainer? thisVehicle;
    /// <summary>Told of every step that cuts a vehicle (the session counts the saw as used).</summary>
    public Action<CircleSaw, Vehicle>? cut;

    /// <summary>The vehicle being cut this step, or null.</summary>
    public Vehicle? Victim { get; private set; }

    protected override void Awake()
    {
        thisVehicle = GetComponentInParent<TankContainer>();
    }

    protected override void Start()
    {
        var map = AudioMap.For(Runtime);
        Clip(map, startSound, "circleSawStart");
        Clip(map, damageSound, "circleSawCut");
        Clip(map, endSound, "circleSawEnd");
        if (rotation is not null) rotation.speed = IdleSpin;
    }

    private static void Clip(AudioMap map, AudioSource? source, string name)
    {
        if (source is null || map[name] is not { audioClip: not null } clip) return;
        source.Clip = clip.audioClip;
        source.Volume = clip.volume;
        source.Loop = clip.loopingSound;
        source.OutputAudioMixerGroup = map.effectsMixerGroup;
    }

    /// <summary>The layers to test: <see cref="CutLayers"/> without the mount's layer.</summary>
    public int LayerMask
    {
        get
        {
            int mount = Transform.Parent is { } p ? p.GameObject.Layer : -1;
            return CutLayers & ~LayerTable.Mask(mount);
        }
    }

    protected override void FixedUpdate()
    {
        Victim = FindVictim();
        if (Victim is null)
        {
            if (didEnd) return;
            startSound?.Stop();
            damageSound?.Stop();
            endSound?.Play();
            didStart = false;
            didEnd = true;
            if (rotation is not null) rotation.speed = IdleSpin;
            return;
        }

        Victim.TakeDamage(Time.FixedDeltaTime * Booster.GetValue(), thisVehicle);
        cut?.Invoke(this, Victim);
        if (rotation is not null) rotation.speed = CuttingSpin;
        particles?.Emit(SparksPerStep);
        Push();

        if (!didStart)
        {
            startSound?.Play();
            endSound?.Stop();
            didStart = true;
            didEnd = false;
        }
        else if (startSound is not { IsPlaying: true } && damageSound is not { IsPlaying: true })
        {
            damageSound?.Play();
        }
    }

    /// <summary>The vehicle of the first overlapping collider that belongs to a live vehicle other than the carrier.</summary>
    private Vehicle? FindVictim()
    {
        if (damageCollider is null || damageCollider.IsDestroyed || !damageCollider.IsInWorld) return null;
        Physics2D.OverlapCollider(damageCollider, LayerMask, result, 10);
        foreach (var c in result)
        {
            var v = c.GetComponentInParent<Vehicle>();
            if (v is null || ReferenceEquals(v, thisVehicle) || v.IsDestroyed || v.CurrentHealth <= 0f) continue;
            return v;
        }
        return null;
    }

    /// <summary>
    /// Presses the carrier into the victim at its rear air-control point: forward along the
    /// tank's front (where the mount sits) and a little down, so the blade bites instead of
    /// riding up.
    /// </summary>
    private void Push()
    {
        if (thisVehicle is null || thisVehicle.IsDestroyed) return;
        var body = thisVehicle.GetComponent<Rigidbody2D>();
        var point = thisVehicle.airControlPointBack;
        if (body is null || point is null || !GameObject.IsAlive(point)) return;
        var right = point.Transform.Right;
        var up = point.Transform.Up;
        var f = right * PushForward - up * PushDown;
        var at = point.Transform.Position;
        body.AddForceAtPosition(new Vec2(f.X, f.Y), new Vec2(at.X, at.Y));
    }
}

/// <summary>The circle saw's template: a toothed steel blade on a spinner, its contact circle, sparks and three sounds.</summary>
public static class CircleSawTemplate
{
    public const string Name = "Boosters/CircleSaw";
    public const string BladeSprite = "boosters.circleSaw";
    /// <summary>The blade's radius to the tooth tips, and the contact circle's radius.</summary>
    public const float Radius = 0.5f, ContactRadius = 0.48f;
    /// <summary>Where the blade's centre sits from the mount.</summary>
    public static readonly Vec3 LocalPlacement = new(0.25f, 0f, 0.05f);
    private const int Teeth = 16;

    public static Prefab Ensure()
    {
        return BoosterTemplate.Ensure(Name, new (string, Func<SpriteArt>)[] { (BladeSprite, BladeArt) }, go =>
        {
            go.Transform.LocalPosition = LocalPlacement;
            // the contact circle is a trigger on a layer that meets nothing: it only answers
            // the blade's own overlap test and never pushes or is pushed
            go.Layer = PhysicsLayers.IgnoreRaycast;
            var saw = go.AddComponent<CircleSaw>();
            var contact = go.AddComponent<CircleCollider2D>();
            contact.Radius = ContactRadius;
            contact.IsTrigger = true;
            saw.damageCollider = contact;

            var blade = new GameObject("Blade", go.Transform);
            var r = blade.AddComponent<SpriteRenderer>();
            r.Sprite = BladeSprite;
            // in front of the hull's sprites
            r.SortingOrder = 40;
            var spin = blade.AddComponent<ConstantRotation>();
            spin.rotation = new Vec3(0f, 0f, -720f);
            spin.useUnscaled = false;
            spin.speed = CircleSaw.IdleSpin;
            saw.rotation = spin;

            var sparks = new GameObject("Sparks", go.Transform);
            sparks.Transform.LocalPosition = new Vec3(Radius * 0.9f, -Radius * 0.3f, -0.1f);
            var ps = sparks.AddComponent<ParticleSystem>()
                .Spawns(life: (0.15f, 0.4f), speed: (3f, 7f), size: (0.03f, 0.07f), Color.FromHex("#FFD45C"))
                .Cone(angle: 35f, radius: 0.1f, rotation: 20f)
                .Course(ParticleSetup.Shade(Color.FromHex("#FFF6C8"), Color.FromHex("#FF7A1A"), 1f, 0f));
            ps.Looping = true;
            ps.RateOverTime = 0f;
            ps.PlayOnAwake = false;
            ps.SimulationSpace = ParticleSpace.World;
            ps.GravityModifier = 0.6f;
            ps.Blend = ParticleBlend.Additive;
            ps.SortingOrder = 72;
            saw.particles = ps;

            saw.startSound = Emitter(go, "StartSound");
            saw.damageSound = Emitter(go, "CutSound");
            saw.endSound = Emitter(go, "EndSound");
        });
    }

    private static AudioSource Emitter(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.Transform);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.SpatialBlend = 1f;
        s.MinDistance = AudioMap.RolloffMinDistance;
        s.MaxDistance = AudioMap.RolloffMaxDistance;
        return s;
    }

    /// <summary>A steel disc with hooked teeth, a darker inner ring, a hub and three bolts.</summary>
    private static SpriteArt BladeArt()
    {
        float R = Radius, root = Radius * 0.8f;
        var f = new Vehicles.Art.ArtFrame(BladeSprite, -R - 0.04f, -R - 0.04f, R + 0.04f, R + 0.04f);
        var outline = Color.FromHex("#2B3038");
        var pts = new List<Vec2>();
        for (int i = 0; i < Teeth; i++)
        {
            float a0 = MathF.Tau * i / Teeth, a1 = MathF.Tau * (i + 0.55f) / Teeth, a2 = MathF.Tau * (i + 0.7f) / Teeth;
            pts.Add(new Vec2(MathF.Cos(a0), MathF.Sin(a0)) * root);
            pts.Add(new Vec2(MathF.Cos(a1), MathF.Sin(a1)) * R);
            pts.Add(new Vec2(MathF.Cos(a2), MathF.Sin(a2)) * (root + 0.02f));
        }
        f.Poly(pts.ToArray()).Radial(Color.FromHex("#F2F5F9"), Color.FromHex("#9AA3AF"), f.P(-0.12f, 0.12f), f.S(R)).Stroke(outline, 3f);
        f.Circle(0f, 0f, root * 0.72f).Solid(Color.FromHex("#B9C1CC")).Stroke(Color.FromHex("#6C7480"), 2f);
        f.Circle(0f, 0f, root * 0.34f).Radial(Color.FromHex("#7A8494"), Color.FromHex("#3F4652"), f.P(-0.04f, 0.04f), f.S(0.15f)).Stroke(outline, 2f);
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3f + 0.5f;
            f.Circle(MathF.Cos(a) * root * 0.5f, MathF.Sin(a) * root * 0.5f, 0.03f).Solid(Color.FromHex("#4A5260"));
        }
        // a bright streak shows the blade turning
        f.Poly(new Vec2(-0.02f, root * 0.38f), new Vec2(0.02f, root * 0.38f), new Vec2(0.03f, root * 0.7f), new Vec2(-0.03f, root * 0.7f)).Solid(Color.FromHex("#FFFFFF"));
        return f.Art;
    }
}
