namespace Vantorra.Engine.Rendering;

/// <summary>
/// Draws a jagged bolt through an ordered list of objects, every frame. Each link between two
/// path objects is cut into segments whose inner points are pushed sideways at random; the
/// pattern changes <see cref="RefreshRate"/> times a second and always follows the objects.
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
    /// <summary>New zigzag patterns per second.</summary>
    public float RefreshRate { get; set; } = 20f;

    /// <summary>The bolt's points in world space, as of the last update.</summary>
    public ReadOnlySpan<Vec3> Points => points.AsSpan(0, pointCount);

    protected internal override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            timer = RefreshRate > 0f ? 1f / RefreshRate : float.MaxValue;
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

    private void Push(Vec3 p)
    {
        if (pointCount == points.Length) Array.Resize(ref points, points.Length * 2);
        points[pointCount++] = p;
    }
}
