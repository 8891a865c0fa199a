using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Player;

namespace Vantorra.Vehicles;

/// <summary>
/// Base of every fighting vehicle of a run (tanks and helicopters): references to the parts of
/// its object, its upgrade stats and health, the health display, the movement-driven effects and
/// the operations the session uses when it dies. Firing lives in the weapon part of this class.
/// </summary>
public partial class Vehicle : Component
{
    public static readonly Color HealthRed = new(1f, 0f, 0f, 1f);
    public static readonly Color HealthYellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color HealthGreen = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Where the current runtime's vehicles read the configuration when none was handed to them
    /// (by default the player data manager's). Each runtime has its own, so what one set up never
    /// steers the vehicles of a later one.
    /// </summary>
    public static Func<Variables?> ConfigSource
    {
        get => Runtime.Current.GetSystem<ConfigFallback>().source;
        set => Runtime.Current.GetSystem<ConfigFallback>().source = value;
    }

    private sealed class ConfigFallback
    {
        public Func<Variables?> source = static () => PlayerDataManager.instance?.variables;
    }

    /// <summary>The configuration this vehicle uses; falls back to its runtime's <see cref="ConfigSource"/>.</summary>
    public Variables? variables;
    public Variables? Config => variables ?? (fallback ??= Runtime.GetSystem<ConfigFallback>()).source();
    private ConfigFallback? fallback;

    public string deathSound = "death";
    public GameObject? cameraFollowTransform;
    public SetActiveAtHealth[] setActiveAtHealth = Array.Empty<SetActiveAtHealth>();
    public ParticleSystem[] setActiveWhileMoving = Array.Empty<ParticleSystem>();
    public float activeWhileMovingLifetimeMin;
    public float activeWhileMovingLifetimeMax;
    public float activeWhileMovingSmoothTime = 1f;
    public ParticleSystem[] fumes = Array.Empty<ParticleSystem>();
    public float fumeMultiplier = 1f;
    public SpriteRenderer[] cannons = Array.Empty<SpriteRenderer>();
    public float cannonOffset;
    public GameObject? turretMarker;
    public GameObject? turret;
    public GameObject[] bulletShootTransforms = Array.Empty<GameObject>();
    public GameObject? rotateBarrel;
    public float barrelRotateRate = 720f;
    public bool randomizeMuzzles;
    public float muzzleTime = 0.1f;
    public SpriteRenderer[] bulletMuzzles = Array.Empty<SpriteRenderer>();
    public LineRenderer[] bulletLines = Array.Empty<LineRenderer>();
    public ParticleSystem[] bulletSparks = Array.Empty<ParticleSystem>();
    public ParticleSystem[] bulletGroundSparks = Array.Empty<ParticleSystem>();
    public ParticleSystem[] shootParticles = Array.Empty<ParticleSystem>();
    public ParticleSystem? lightningSparkles;
    public GameObject? lightningLiquidTank;
    public float lightningLiquidTankMoveFrom, lightningLiquidTankMoveTo;
    public float shootShakeMultiplier = 1f;
    public int currentShootTransform;
    public Vec3[] cannonPositions = Array.Empty<Vec3>();
    public Vec3 cannonPos;
    public RoutineHandle cannonRoutine;
    public GameObject? driverRagdoll;
    public GameObject?[] hats = Array.Empty<GameObject?>();
    public GameObject?[] ragdollHats = Array.Empty<GameObject?>();
    public GameObject? healthBarBase, healthBar;
    public AudioSource? audioSourceAimSound;
    public AudioSource? audioSourceShoot;
    public AudioSource? audioSourceEngine;
    public GameObject? flamethrower;
    public ParticleSystem[] flamerParticles = Array.Empty<ParticleSystem>();
    public float[] flamerEmissionRates = Array.Empty<float>();
    public ParticleSystem[] dustParticles = Array.Empty<ParticleSystem>();
    public float dustRaycastDistance = 1f;
    public GameObject? circleSawContainer;
    public float forceFieldScale = 1f;
    public Vec3 forceFieldOffset;
    public int[] lightsPerBatch = Array.Empty<int>();
    public SpriteRenderer[] reloadLights = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] spriteRenderers = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] ragdollRenderers = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] wheels = Array.Empty<SpriteRenderer>();
    public ParticleSystem? blackSmoke;
    public Chain[] chains = Array.Empty<Chain>();
    public FumeState[] fumeStates = Array.Empty<FumeState>();
    public Color healthBarTo = Color.White, healthBarFrom = Color.White;
    /// <summary>The colour a plain health bar was drawn with.</summary>
    private Color plainBarColor = Color.White;
    public float healthBarT = 1f;
    public List<TriggerAtHealth> triggerAtHealth = new();

    private TankProgression.Stats stats;

    public float cannonRoutineTime;
    public AudioSource? lightningAudio;
    public float ReloadTime;
    public float ShootTimeTotal;
    public float Speed;
    public float Movement;
    public float CurrentHealth;
    public BulletDefinition? BulletDef;
    public bool BlinkHealth;
    public bool HealthColors;
    public Vehicle? LastDamageDealer;
    public int BulletTypeIndex;
    public bool MuzzlesOn;
    public bool WantingToShoot;

    /// <summary>
    /// A vehicle standing on show (the garage's row): it fires like any other, but nothing hurts
    /// it, so the shells of its neighbours cannot break it.
    /// </summary>
    public bool OnDisplay;
    public float BarrelRateScale;
    public GameObject? ragdollHat;
    public Booster Booster;
    public RoutineHandle FlameRoutine, BulletRoutine, LightningRoutine, MuzzleRoutine, CannonRoutine, BarrelRoutine, LogicRoutine;
    public AudioSource? ShootSound;

    // health bar smoothing and blinking, kept across frames
    private float blinkAmount;
    private float healthBarVelocity;
    private float moveLifetime, moveLifetimeVelocity;

    /// <summary>Upgrade stats; setting them fills the health.</summary>
    public TankProgression.Stats Stats
    {
        get => stats;
        set
        {
            stats = value;
            CurrentHealth = value.health;
        }
    }

    /// <summary>Health as a fraction of the full health.</summary>
    public float CurrentHealthPercentage => CurrentHealth / stats.health;

    /// <summary>
    /// The one way damage reaches a vehicle; every weapon goes through it. A vehicle the session
    /// shields (the player's tank in the moment of safety after a revive) takes nothing, and an
    /// amount that is not positive does nothing (damage never heals). Otherwise
    /// <paramref name="source"/>, when there is one, becomes the last damage dealer and the health
    /// goes down. It may go below 0: the session sees the vehicle destroyed at 0 or less, and the
    /// overkill sets how hard the wreck is thrown.
    /// </summary>
    public void TakeDamage(float amount, Vehicle? source)
    {
        if (!(amount > 0f) || OnDisplay) return;
        if (Session is { } session && session.IsShielded(this)) return;
        if (source is not null) LastDamageDealer = source;
        CurrentHealth -= amount;
    }

    protected override void Awake()
    {
        triggerAtHealth = new List<TriggerAtHealth>();
    }

    protected override void OnEnable()
    {
        cannonPositions = new Vec3[cannons.Length];
        for (int i = 0; i < cannons.Length; i++)
            if (cannons[i] is { } c && !c.IsDestroyed) cannonPositions[i] = c.Transform.LocalPosition;

        var states = new List<FumeState>(fumes.Length);
        foreach (var f in fumes)
        {
            if (f is null || f.IsDestroyed || f.ColorOverLifetime is null) continue;
            states.Add(new FumeState(f, f.ColorOverLifetime));
        }
        fumeStates = states.ToArray();

        foreach (var line in bulletLines)
            if (line is not null) line.Visible = false;

        HealthColors = true;
        StartRoutine(HealthBarRoutine());
        StartRoutine(ActiveWhileMovingRoutine());
        SetMovement(0f);
    }

    protected override void Start()
    {
        // flames stop at the other side's force field
        int field = GameObject.Layer == PhysicsLayers.PlayerTank ? PhysicsLayers.ForceFieldRight : PhysicsLayers.ForceField;
        foreach (var f in flamerParticles)
            if (f is not null) f.Collision.collidesWith |= LayerTable.Mask(field);
        EnsureWeaponParts();
    }

    /// <summary>Drive input −1..1 for this frame: speeds up along it, or brakes toward 0 without it.</summary>
    public void SetMovement(float movement)
    {
        Movement = movement;
        float dt = Time.DeltaTime;
        if (movement != 0f)
        {
            Speed = MathUtil.Clamp(Speed + stats.acceleration * movement * dt, -stats.maxSpeed, stats.maxSpeed);
        }
        else if (Speed != 0f)
        {
            Speed = Speed > 0f ? MathF.Max(0f, Speed - stats.brake * dt) : MathF.Min(0f, Speed + stats.brake * dt);
        }
        SetSpeed(Speed, movement);
    }

    private IEnumerator ActiveWhileMovingRoutine()
    {
        moveLifetime = 0f;
        moveLifetimeVelocity = 0f;
        while (true)
        {
            float target = Movement != 0f ? activeWhileMovingLifetimeMax : activeWhileMovingLifetimeMin;
            moveLifetime = MathUtil.SmoothDamp(moveLifetime, target, ref moveLifetimeVelocity, activeWhileMovingSmoothTime, Time.DeltaTime);
            // the particles' lifetime is only seen: a runtime that presents nothing runs no particle
            if (!Runtime.Presentation)
            {
                yield return null;
                continue;
            }
            foreach (var p in setActiveWhileMoving)
            {
                if (p is null || p.IsDestroyed) continue;
                var lt = p.StartLifetime;
                lt.min = moveLifetime;
                lt.max = moveLifetime;
            }
            yield return null;
        }
    }

    /// <summary>Refreshes everything that depends on health; the session calls it every frame.</summary>
    public void SetHealth()
    {
        healthBarTo = healthBarFrom = plainBarColor;
        if (HealthColors)
        {
            healthBarTo = HealthRed;
            healthBarFrom = HealthYellow;
        }
        float half = stats.health * 0.5f;
        healthBarT = CurrentHealth / half;
        if (CurrentHealth > half)
        {
            healthBarT = (CurrentHealth - half) / half;
            if (HealthColors)
            {
                healthBarTo = HealthYellow;
                healthBarFrom = HealthGreen;
            }
        }

        float f = CurrentHealth / stats.health;
        foreach (var s in setActiveAtHealth)
            if (s is not null && f <= s.health && s.gameObject is { } go && GameObject.IsAlive(go)) go.SetActive(s.active);

        // a trigger's action may add or clear triggers, so walk a fixed count of the list as it stands
        var list = triggerAtHealth;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.triggered && f <= t.health) t.Trigger();
            if (!ReferenceEquals(list, triggerAtHealth)) break;
        }

        var near = Config?.nearDeathFumesColor ?? Color.White;
        SetFumeColor(near, Color.White, f);
    }

    /// <summary>Colours every exhaust effect between two colours, keeping its authored alpha course.</summary>
    public void SetFumeColor(Color from, Color to, float t)
    {
        float k = MathUtil.Clamp01(t);
        var c = new Color(from.r + (to.r - from.r) * k, from.g + (to.g - from.g) * k, from.b + (to.b - from.b) * k, from.a + (to.a - from.a) * k);
        foreach (var state in fumeStates)
        {
            var keys = state.colorKeys;
            var g = state.gradient;
            for (int i = 0; i < keys.Length; i++) keys[i].color = c;
            // written in place: this runs every frame and must not allocate
            if (g.colorKeys.Length == keys.Length && g.alphaKeys.Length == state.alphaKeys.Length)
            {
                for (int i = 0; i < keys.Length; i++) g.colorKeys[i].color = c;
                state.alphaKeys.CopyTo(g.alphaKeys, 0);
            }
            else
            {
                for (int i = 0; i < keys.Length; i++) keys[i].time = i < g.colorKeys.Length ? g.colorKeys[i].time : 0f;
                g.SetKeys(keys, state.alphaKeys);
            }
            state.emission.ColorOverLifetime = g;
        }
    }

    private IEnumerator HealthBarRoutine()
    {
        blinkAmount = 0f;
        healthBarVelocity = 0f;
        while (true)
        {
            // the bar is only to be seen: a runtime that presents nothing leaves it as it is
            if (Runtime.Presentation && healthBar is { } bar && healthBarBase is not null && GameObject.IsAlive(bar))
            {
                float dt = Time.DeltaTime;
                float f = CurrentHealth / stats.health;
                float blink = 0f;
                if (BlinkHealth && f < 0.33f)
                {
                    blinkAmount += dt * 3f;
                    blink = MathUtil.PingPong(blinkAmount, 1f);
                }
                var color = Color.Lerp(Color.Lerp(healthBarTo, healthBarFrom, MathUtil.Clamp01(healthBarT)), Color.White, MathUtil.Clamp01(blink));
                float target = MathUtil.Clamp01(CurrentHealth / MathF.Max(stats.health, 1f));

                var sprite = bar.GetComponent<SpriteRenderer>();
                var fill = bar.GetComponent<Image>();
                if (sprite is not null) sprite.Color = color;
                if (fill is not null) fill.Color = color;
                if (sprite is not null)
                {
                    float x = MathUtil.SmoothDamp(bar.Transform.LocalScale.X, target, ref healthBarVelocity, 0.15f, dt);
                    bar.Transform.LocalScale = new Vec3(x, 1f, 1f);
                }
                else if (fill is not null)
                {
                    fill.FillAmount = MathUtil.SmoothDamp(fill.FillAmount, target, ref healthBarVelocity, 0.15f, dt);
                }
            }
            yield return null;
        }
    }

    /// <summary>
    /// Binds a health bar (the HUD's boss and arena bars). Coloured bars go from green through
    /// yellow to red with the health; plain bars keep the colour they were drawn with.
    /// </summary>
    public void SetHealthBar(GameObject? bar, GameObject? barBase, bool coloredHealth = true)
    {
        healthBar = bar;
        healthBarBase = barBase;
        plainBarColor = bar?.GetComponent<Image>()?.Color ?? bar?.GetComponent<SpriteRenderer>()?.Color ?? Color.White;
        bar?.SetActive(true);
        barBase?.SetActive(true);
        HealthColors = coloredHealth;
    }

    /// <summary>Adds a one-shot action, unless its threshold is already reached.</summary>
    public void AddHealthLossTrigger(TriggerAtHealth t)
    {
        float f = CurrentHealth / stats.health;
        if (t.health < f) triggerAtHealth.Add(t);
    }

    public void ClearHealthTriggers() => triggerAtHealth = new List<TriggerAtHealth>();

    /// <summary>Shows the hat of the level's kind on the driver and on the driver's ragdoll.</summary>
    public void SetHat(HatType type)
    {
        int index = (int)type;
        for (int i = 0; i < hats.Length; i++) hats[i]?.SetActive(i == index);
        var hatObject = index >= 0 && index < hats.Length ? hats[index] : null;
        hat = hatObject?.GetComponent<Rigidbody2D>();
        for (int i = 0; i < ragdollHats.Length; i++) ragdollHats[i]?.SetActive(i == index);
        ragdollHat = index >= 0 && index < ragdollHats.Length ? ragdollHats[index] : null;
    }

    // ---- virtual operations, in slot order ----

    public virtual void SetSpeed(float speed, float movement) { }

    public virtual void SetDustColors(Color[] colors) { }

    /// <summary>At death: the last health states, no muzzle flashes, flames, shooting or moving effects.</summary>
    public virtual void DisableAliveStuff()
    {
        foreach (var s in setActiveAtHealth)
            if (s is not null && s.health >= 0f && s.gameObject is { } go && GameObject.IsAlive(go)) go.SetActive(s.active);
        foreach (var m in bulletMuzzles)
            if (m is not null) m.Visible = false;
        foreach (var f in flamerParticles)
            f?.Stop();
        StopShooting();
        foreach (var p in setActiveWhileMoving)
            if (p is not null && !p.IsDestroyed) p.GameObject.SetActive(false);
    }

    public virtual void AddRecoil(Vec2 recoil) { }

    public virtual void DoCannonMove(float time) { }

    /// <summary>Starts the machine gun's visuals: the spinning barrel, the muzzle flashes and the kicking barrels.</summary>
    public virtual void StartShooting() => StartWeapons();

    /// <summary>Stops every firing routine and puts the gun's visuals at rest.</summary>
    public virtual void StopShooting() => StopWeapons();
}
