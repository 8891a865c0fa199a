namespace Vantorra.Engine.Rendering;

/// <summary>
/// Draws a jagged bolt through an ordered list of objects, every frame. Each link between two
/// path objects is cut into segments whose inner points are pushed sideways at random; the
/// pattern changes <see cref="RefreshRate"/> times a second (every frame at 0) and always follows
/// the objects. Short forks branch off the inner points; each pattern shows a different few.
/// </summary>
[PresentationOnly]
public sealed class LightningBoltRenderer : Renderer
{
    private readonly float[] offsets = new float[64];
    private Vec3[] points = new Vec3[64];
    private int pointCount;
    private float timer;
    private RandomSource? random;

    /// <summary>The objects the bolt runs through, in order; destroyed or inactive ones are skipped.</summary>
    public List<Transform> Path { get; } = new();
    public int SegmentsPerLink { get; set; } = 10;
    /// <summary>Largest sideways displacement of an inner point, in world units per unit of link length (capped by <see cref="MaxJitter"/>).</summary>
    public float Jitter { get; set; } = 0.12f;
    public float MaxJitter { get; set; } = 0.6f;
    public float Width { get; set; } = 0.12f;
    public Color Color { get; set; } = new(0.85f, 0.95f, 1f);
    /// <summary>Wide soft halo drawn under the core (alpha 0 = none).</summary>
    public Color GlowColor { get; set; } = new(0.35f, 0.6f, 1f, 0.45f);
    public float GlowWidth { get; set; } = 0.45f;
    /// <summary>New zigzag patterns per second; 0 for a new one every frame.</summary>
    public float RefreshRate { get; set; } = 20f;
    /// <summary>Most forks off each link between two path objects (each pattern shows some of them).</summary>
    public int ForksPerLink { get; set; }
    /// <summary>Longest fork, in world units.</summary>
    public float ForkLength { get; set; } = 1f;

    /// <summary>Points in one fork: where it leaves the bolt, then its jagged run.</summary>
    public const int ForkPoints = 4;

    /// <summary>The bolt's points in world space, as of the last update.</summary>
    public ReadOnlySpan<Vec3> Points => points.AsSpan(0, pointCount);

    /// <summary>How many forks the bolt may show now (each pattern shows about half; see <see cref="TryGetFork"/>).</summary>
    public int ForkSlots => ForksPerLink > 0 && pointCount > 1 ? (pointCount - 1) / Math.Max(1, SegmentsPerLink) * ForksPerLink : 0;

    protected internal override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            timer = RefreshRate > 0f ? 1f / RefreshRate : 0f;
            Reroll();
        }
        Rebuild();
    }

    /// <summary>Picks a new zigzag pattern now.</summary>
    public void Reroll()
    {
        random ??= new RandomSource((int)Runtime.GetSystem<RenderWorld>().NextSeed());
        for (int i = 0; i < offsets.Length; i++) offsets[i] = random.Range(-1f, 1f);
    }

    /// <summary>Recomputes <see cref="Points"/> from the path objects' current positions.</summary>
    public void Rebuild()
    {
        pointCount = 0;
        int segs = Math.Max(1, SegmentsPerLink);
        Vec3 prev = default;
        bool havePrev = false;
        int k = 0;
        for (int i = 0; i < Path.Count; i++)
        {
            var t = Path[i];
            if (t is null || t.GameObject.IsDestroyed || !t.GameObject.ActiveInHierarchy) continue;
            var p = t.Position;
            if (!havePrev)
            {
                Push(p);
                prev = p;
                havePrev = true;
                continue;
            }
            var d = new Vec2(p.X - prev.X, p.Y - prev.Y);
            float len = d.Length();
            var n = len > 1e-5f ? new Vec2(-d.Y, d.X) / len : Vec2.Zero;
            float amp = MathF.Min(Jitter * len, MaxJitter);
            for (int s = 1; s < segs; s++)
            {
                float f = s / (float)segs;
                float envelope = MathF.Sin(f * MathF.PI);
                if (offsets.Length == 0) break;
                float o = offsets[k++ % offsets.Length] * amp * envelope;
                var q = Vec3.Lerp(prev, p, f) + new Vec3(n * o, 0f);
                Push(q);
            }
            Push(p);
            prev = p;
        }
        if (pointCount == 1) pointCount = 0;
    }

    /// <summary>
    /// Fork <paramref name="slot"/> (below <see cref="ForkSlots"/>) in world space, when the
    /// pattern shows it: <see cref="ForkPoints"/> points into <paramref name="into"/>, from where
    /// it leaves an inner point of its link at a slant of 25 to 60 degrees either side of the
    /// bolt's run, zigzagging away, shorter near the link's ends. Worked out from the bolt's
    /// points and its random table, so forks keep no storage of their own.
    /// </summary>
    public bool TryGetFork(int slot, Span<Vec3> into)
    {
        int segs = Math.Max(1, SegmentsPerLink);
        if (ForksPerLink <= 0 || segs < 3 || into.Length < ForkPoints || slot < 0 || slot >= ForkSlots) return false;
        int link = slot / ForksPerLink, f = slot % ForksPerLink;
        int first = link * segs;
        var a = points[first];
        var b = points[first + segs];
        float len = new Vec2(b.X - a.X, b.Y - a.Y).Length();
        if (len < 0.5f) return false;
        // the forks read the zigzag's random numbers from the far end of the table
        var rnd = offsets;
        int n = rnd.Length;
        int r = n - 1 - (link * 11 + f * 5) % n;
        // about half the forks show in any one pattern
        if (rnd[r] < 0f) return false;
        int at = first + 1 + (int)((rnd[(r + 1) % n] * 0.5f + 0.5f) * (segs - 2));
        if (at <= first || at >= first + segs) return false;
        var start = points[at];
        var run = new Vec2(points[at + 1].X - points[at - 1].X, points[at + 1].Y - points[at - 1].Y);
        float runLen = run.Length();
        if (runLen < 1e-5f) return false;
        run /= runLen;
        float along = (at - first) / (float)segs;
        float length = ForkLength * (0.45f + 0.55f * MathF.Abs(rnd[(r + 2) % n])) * (0.4f + 0.6f * MathF.Sin(along * MathF.PI));
        float slant = (25f + 35f * MathF.Abs(rnd[(r + 3) % n])) * (MathF.PI / 180f) * (rnd[(r + 4) % n] < 0f ? -1f : 1f);
        float c = MathF.Cos(slant), s = MathF.Sin(slant);
        var dir = new Vec2(run.X * c - run.Y * s, run.X * s + run.Y * c);
        var side = new Vec2(-dir.Y, dir.X);
        into[0] = start;
        for (int k = 1; k < ForkPoints; k++)
        {
            float d = length * k / (ForkPoints - 1);
            float wiggle = k < ForkPoints - 1 ? rnd[(r + 5 + k) % n] * length * 0.18f : 0f;
            into[k] = new Vec3(new Vec2(start.X, start.Y) + dir * d + side * wiggle, start.Z);
        }
        return true;
    }

    private void Push(Vec3 p)
    {
        if (pointCount == points.Length) Array.Resize(ref points, points.Length * 2);
        points[pointCount++] = p;
    }
}
