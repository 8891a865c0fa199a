namespace Vantorra.Engine.Rendering;

/// <summary>One live particle. Positions are world space or the system's local space (see <see cref="ParticleSystem.SimulationSpace"/>).</summary>
public struct Particle
{
    public Vec3 position;
    public Vec3 velocity;
    public float age, lifetime;
    public float startSize, size;
    /// <summary>Rotation and spin in degrees.</summary>
    public float rotation, angularVelocity;
    public Color startColor, color;

    /// <summary>Age over lifetime, 0..1.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? MathF.Min(age / lifetime, 1f) : 1f;
}

public enum ParticleSpace : byte { Local, World }

public enum ParticleShapeKind : byte
{
    /// <summary>From the object's position in every direction.</summary>
    Point,
    /// <summary>Along the shape's direction within ±<see cref="ParticleShape.Angle"/>, from a base of ±<see cref="ParticleShape.Radius"/> across it.</summary>
    Cone,
    /// <summary>From inside a circle (or its rim), outwards from the centre.</summary>
    Circle,
    /// <summary>From a line of length 2 × radius across the shape's direction, along the direction.</summary>
    Edge,
}

/// <summary>Where particles are born and which way they start.</summary>
public sealed class ParticleShape
{
    public ParticleShapeKind kind = ParticleShapeKind.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle = 25f;
    public float radius = 0.1f;
    /// <summary>Circle: born on the rim only.</summary>
    public bool emitFromEdge;
    /// <summary>Direction of emission in degrees from the object's local +y, towards -x (counter-clockwise).</summary>
    public float rotation;
    /// <summary>Circle: arc in degrees covered, centred on the direction.</summary>
    public float arc = 360f;
}

public enum ParticleRenderMode : byte { Billboard, Stretched }

public enum ParticleBlend : byte { Alpha, Additive }

/// <summary>Particles bouncing off colliders on some layers, through <see cref="RenderWorld.CollisionWorld"/>.</summary>
public sealed class ParticleCollision
{
    public bool enabled;
    /// <summary>Layers particles hit (bit n = layer n).</summary>
    public int collidesWith = -1;
    /// <summary>Share of the speed along the normal kept after a hit (0 = stop, 1 = perfect bounce).</summary>
    public float bounce = 0.4f;
    /// <summary>Share of the speed along the surface lost at a hit.</summary>
    public float dampen = 0.2f;
    /// <summary>Share of a particle's whole lifetime lost at each hit (1 = dies on contact).</summary>
    public float lifetimeLoss;
}

/// <summary>A timed burst: <see cref="minCount"/>..<see cref="maxCount"/> particles at <see cref="time"/> seconds into each cycle of the system.</summary>
public struct ParticleBurst
{
    public float time;
    public int minCount, maxCount;
    /// <summary>How many times it fires per system cycle (at least 1), <see cref="interval"/> seconds apart.</summary>
    public int cycles;
    public float interval;

    public ParticleBurst(float time, int count) { this.time = time; minCount = count; maxCount = count; cycles = 1; interval = 0f; }
    public ParticleBurst(float time, int minCount, int maxCount, int cycles = 1, float interval = 0f)
    {
        this.time = time; this.minCount = minCount; this.maxCount = maxCount; this.cycles = cycles; this.interval = interval;
    }
}

/// <summary>
/// A particle effect simulated in the engine on game time. Storage is a fixed array of
/// <see cref="MaxParticles"/> entries, so a running effect allocates nothing. Emission comes
/// from a rate over time and timed bursts within a cycle of <see cref="Duration"/> seconds that
/// repeats while <see cref="Looping"/>; <see cref="Emit"/> adds particles at once.
/// </summary>
[PresentationOnly]
public sealed class ParticleSystem : Renderer
{
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float time;
    private float emitAccumulator;
    private int[] burstFired = Array.Empty<int>();
    private bool playing;
    private bool emitting;
    private RandomSource? random;
    private bool reseed;

    // ---- main ----
    public bool Looping { get; set; } = true;
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Seconds of lifetime of new particles.</summary>
    public MinMaxFloat StartLifetime { get; set; } = new(1f, 1f);
    /// <summary>World units per second of new particles along the shape's direction.</summary>
    public MinMaxFloat StartSpeed { get; set; } = new(2f, 2f);
    /// <summary>Diameter in world units of new particles.</summary>
    public MinMaxFloat StartSize { get; set; } = new(0.2f, 0.2f);
    /// <summary>Starting rotation in degrees.</summary>
    public MinMaxFloat StartRotation { get; set; } = new(0f, 0f);
    /// <summary>Spin in degrees per second.</summary>
    public MinMaxFloat RotationSpeed { get; set; } = new(0f, 0f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle starts with a random colour between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }
    /// <summary>Multiplier of the world's gravity (0 = none).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Share of the velocity lost per second (air drag).</summary>
    public float Drag { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    public int MaxParticles { get; set; } = 200;

    // ---- emission ----
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    // ---- shape, course over lifetime, collision ----
    public ParticleShape Shape { get; set; } = new();
    /// <summary>Multiplies the start colour over each particle's life; null leaves it as it started.</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over each particle's life (evaluated at 0..1); null keeps the size.</summary>
    public Curve? SizeOverLifetime { get; set; }
    public ParticleCollision Collision { get; set; } = new();

    // ---- look ----
    /// <summary>Sprite of each particle; null draws a soft round dot.</summary>
    public string? Sprite { get; set; }
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Stretched particles: extra length per unit of speed (seconds).</summary>
    public float VelocityScale { get; set; } = 0.05f;
    /// <summary>Stretched particles: length as a multiple of the size.</summary>
    public float LengthScale { get; set; } = 1f;

    /// <summary>Emitting, or waiting to (cleared by <see cref="Stop"/> and at the end of a one-shot cycle once every particle died).</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    /// <summary>Particles the store holds before it has to grow.</summary>
    public int Capacity => particles.Length;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => time;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    private RandomSource Random
    {
        get
        {
            if (random is null)
            {
                var world = Runtime.GetSystem<RenderWorld>();
                random = world.TakeRandom((int)world.NextSeed());
            }
            else if (reseed) random.Reset((int)Runtime.GetSystem<RenderWorld>().NextSeed());
            reseed = false;
            return random;
        }
    }

    /// <summary>Starts (or restarts) emission from the beginning of the cycle; live particles stay.</summary>
    public void Play()
    {
        EnsureCapacity();
        playing = true;
        emitting = true;
        time = 0f;
        emitAccumulator = 0f;
        Array.Clear(burstFired);
    }

    /// <summary>Stops emitting; live particles play out, or vanish at once with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) Clear();
    }

    /// <summary>
    /// Grows the particle store now to about the most the settings keep alive at once (within
    /// the cap), so a pooled effect does not allocate when it first plays.
    /// </summary>
    public void Reserve() => Reserve(ExpectedPeak());

    /// <summary>Grows the particle store now to <paramref name="capacity"/> particles (within the cap).</summary>
    public void Reserve(int capacity)
    {
        EnsureCapacity();
        int n = Math.Min(capacity, Math.Max(0, MaxParticles));
        if (n > particles.Length) Grow(n);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>
    /// The next emission seeds this system's random source afresh from the render world, as a new
    /// system's first emission would (for pooled effects that must play as fresh ones).
    /// </summary>
    public void Reseed() => reseed = random is not null;

    /// <summary>Emits <paramref name="n"/> particles now (up to the free room), playing or not; none while the runtime presents nothing.</summary>
    public void Emit(int n)
    {
        // nothing shows the particles: none are made
        if (!Runtime.Presentation) return;
        EnsureCapacity();
        for (int i = 0; i < n && HasRoom(); i++) Spawn();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        // the store and the random source serve the next new system
        var world = Runtime.GetSystem<RenderWorld>();
        world.GiveParticles(particles);
        particles = Array.Empty<Particle>();
        count = 0;
        if (random is not null) world.GiveRandom(random);
        random = null;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        playing = false;
        emitting = false;
        count = 0;
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>
    /// Advances the effect by <paramref name="dt"/> seconds (the loop does this every frame).
    /// A runtime that presents nothing simulates no particles: they feed no rule.
    /// </summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f) || !Runtime.Presentation) return;
        EnsureCapacity();
        if (emitting) Advance(dt);
        UpdateParticles(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    private void Advance(float dt)
    {
        float duration = MathF.Max(Duration, 0.0001f);
        float from = time, to = time + dt;
        while (true)
        {
            float end = MathF.Min(to, duration);
            EmitBetween(from, end, end - from);
            if (to < duration) { time = to; return; }
            if (!Looping)
            {
                time = duration;
                emitting = false;
                return;
            }
            // the next cycle starts: bursts may fire again
            to -= duration;
            from = 0f;
            Array.Clear(burstFired);
            if (to <= 0f) { time = 0f; return; }
        }
    }

    private void EmitBetween(float from, float to, float span)
    {
        if (RateOverTime > 0f && span > 0f)
        {
            emitAccumulator += RateOverTime * span;
            int n = (int)emitAccumulator;
            emitAccumulator -= n;
            for (int i = 0; i < n && HasRoom(); i++) Spawn();
        }
        var bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            while (burstFired[b] < cycles)
            {
                float at = burst.time + burstFired[b] * MathF.Max(burst.interval, 0f);
                // a burst at the very start of a cycle fires on the first frame
                if (at > to || (at < from && !(at == 0f && from == 0f))) break;
                if (at < from) break;
                burstFired[b]++;
                int n = burst.maxCount > burst.minCount ? Random.Range(burst.minCount, burst.maxCount + 1) : burst.minCount;
                for (int i = 0; i < n && HasRoom(); i++) Spawn();
            }
        }
    }

    /// <summary>
    /// Keeps the particle store within the cap and the burst counters in step with the bursts.
    /// The store starts empty and grows as particles are spawned (see <see cref="HasRoom"/>), so
    /// a system that only ever shows a small burst never pays for the whole cap.
    /// </summary>
    private void EnsureCapacity()
    {
        int cap = Math.Max(0, MaxParticles);
        if (particles.Length > cap)
        {
            var next = cap == 0 ? Array.Empty<Particle>() : new Particle[cap];
            int keep = Math.Min(count, cap);
            Array.Copy(particles, next, keep);
            particles = next;
            count = keep;
        }
        if (burstFired.Length != Bursts.Count) Array.Resize(ref burstFired, Bursts.Count);
    }

    /// <summary>Whether one more particle fits under the cap, growing the store (doubling) when it is full.</summary>
    private bool HasRoom()
    {
        if (count < particles.Length) return true;
        int cap = Math.Max(0, MaxParticles);
        if (count >= cap) return false;
        int grown = Math.Min(cap, Math.Max(particles.Length * 2, particles.Length == 0 ? ExpectedPeak() : 16));
        Grow(grown);
        return true;
    }

    /// <summary>Moves the live particles into a store of <paramref name="length"/> (taken from the render world's spares when it has one).</summary>
    private void Grow(int length)
    {
        var world = Runtime.GetSystem<RenderWorld>();
        var next = world.TakeParticles(length);
        Array.Copy(particles, next, count);
        world.GiveParticles(particles);
        particles = next;
    }

    /// <summary>About as many particles as the settings keep alive at once: the bursts plus the steady rate over a lifetime.</summary>
    private int ExpectedPeak()
    {
        long n = 0;
        var bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++) n += (long)Math.Max(bursts[b].minCount, bursts[b].maxCount) * Math.Max(1, bursts[b].cycles);
        float life = StartLifetime is { } l ? MathF.Max(l.min, l.max) : 1f;
        if (RateOverTime > 0f && life > 0f) n += (long)MathF.Ceiling(MathF.Min(RateOverTime * life, 1_000_000f)) + 1;
        return (int)Math.Clamp(n, 16, 1_000_000);
    }

    private void Spawn()
    {
        var rnd = Random;
        var shape = Shape;
        float dirDeg = 90f + shape.rotation;
        Vec2 localPos = Vec2.Zero, localDir;
        switch (shape.kind)
        {
            case ParticleShapeKind.Cone:
            {
                float a = dirDeg + rnd.Range(-shape.angle, shape.angle);
                localDir = Dir(a);
                var across = Dir(dirDeg - 90f);
                localPos = across * rnd.Range(-shape.radius, shape.radius);
                break;
            }
            case ParticleShapeKind.Circle:
            {
                float a = dirDeg + rnd.Range(-shape.arc * 0.5f, shape.arc * 0.5f);
                localDir = Dir(a);
                float r = shape.emitFromEdge ? shape.radius : shape.radius * MathF.Sqrt(rnd.Value());
                localPos = localDir * r;
                break;
            }
            case ParticleShapeKind.Edge:
            {
                localDir = Dir(dirDeg);
                localPos = Dir(dirDeg - 90f) * rnd.Range(-shape.radius, shape.radius);
                break;
            }
            default:
                localDir = Dir(rnd.Range(0f, 360f));
                break;
        }

        float speed = rnd.Range(StartSpeed.min, StartSpeed.max);
        var pos = new Vec3(localPos, 0f);
        var vel = new Vec3(localDir * speed, 0f);
        if (SimulationSpace == ParticleSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel);
        }

        var start = StartColor;
        if (StartColorMax is Color max) start = Color.Lerp(start, max, rnd.Value());
        float size = rnd.Range(StartSize.min, StartSize.max);
        ref var p = ref particles[count++];
        p.position = pos;
        p.velocity = vel;
        p.age = 0f;
        p.lifetime = MathF.Max(rnd.Range(StartLifetime.min, StartLifetime.max), 0.0001f);
        p.startSize = size;
        p.size = SizeOverLifetime is null ? size : size * SizeOverLifetime.Evaluate(0f);
        p.rotation = rnd.Range(StartRotation.min, StartRotation.max);
        p.angularVelocity = rnd.Range(RotationSpeed.min, RotationSpeed.max);
        p.startColor = start;
        p.color = ColorOverLifetime is null ? start : start * ColorOverLifetime.Evaluate(0f);
    }

    private static Vec2 Dir(float degrees)
    {
        float r = degrees * MathUtil.Deg2Rad;
        return new Vec2(MathF.Cos(r), MathF.Sin(r));
    }

    private void UpdateParticles(float dt)
    {
        if (count == 0) return;
        var world = GameObjectOrNull is null ? null : Runtime.GetSystem<RenderWorld>();
        var g2 = (world?.Gravity ?? new Vec2(0f, -9.81f)) * GravityModifier;
        var gravity = new Vec3(g2, 0f);
        bool local = SimulationSpace == ParticleSpace.Local;
        if (local && gravity != Vec3.Zero) gravity = Transform.InverseTransformDirection(gravity);
        var collision = Collision;
        var collider = collision.enabled ? world?.CollisionWorld : null;
        float drag = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var colors = ColorOverLifetime;
        var sizes = SizeOverLifetime;

        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * drag;
            var next = p.position + p.velocity * dt;
            if (collider is not null)
            {
                Vec3 a = p.position, b = next;
                if (local) { a = Transform.TransformPoint(a); b = Transform.TransformPoint(b); }
                if (collider.Raycast(new Vec2(a.X, a.Y), new Vec2(b.X, b.Y), collision.collidesWith, out var hit, out var normal))
                {
                    var v = p.velocity;
                    if (local) v = Transform.TransformDirection(v);
                    var v2 = new Vec2(v.X, v.Y);
                    float vn = Vec2.Dot(v2, normal);
                    var normalPart = normal * vn;
                    var tangent = v2 - normalPart;
                    v2 = tangent * (1f - collision.dampen) - normalPart * collision.bounce;
                    var placed = new Vec3(hit + normal * 0.01f, b.Z);
                    v = new Vec3(v2, 0f);
                    if (local) { placed = Transform.InverseTransformPoint(placed); v = Transform.InverseTransformDirection(v); }
                    next = placed;
                    p.velocity = v;
                    p.lifetime -= p.lifetime * collision.lifetimeLoss;
                    if (p.age >= p.lifetime)
                    {
                        particles[i] = particles[--count];
                        i--;
                        continue;
                    }
                }
            }
            p.position = next;
            p.rotation += p.angularVelocity * dt;
            float t = p.age / p.lifetime;
            p.color = colors is null ? p.startColor : p.startColor * colors.Evaluate(t);
            p.size = sizes is null ? p.startSize : p.startSize * sizes.Evaluate(t);
        }
    }

    /// <summary>A particle's position in world space.</summary>
    public Vec3 WorldPosition(in Particle p) => SimulationSpace == ParticleSpace.World ? p.position : Transform.TransformPoint(p.position);
    public Vec3 WorldVelocity(in Particle p) => SimulationSpace == ParticleSpace.World ? p.velocity : Transform.TransformDirection(p.velocity);
}
