namespace Vantorra.Engine.Rendering;

/// <summary>
/// Answers particle collision queries. The physics layer implements it and sets
/// <see cref="RenderWorld.CollisionWorld"/>; without one, particles fly through everything.
/// </summary>
public interface IParticleCollisionWorld
{
    /// <summary>
    /// The first hit along the segment from <paramref name="from"/> to <paramref name="to"/> against
    /// colliders on the layers of <paramref name="layerMask"/> (bit n = layer n).
    /// </summary>
    bool Raycast(Vec2 from, Vec2 to, int layerMask, out Vec2 point, out Vec2 normal);
}

/// <summary>
/// What one runtime draws: its cameras and every enabled renderer. Renderers register
/// themselves when enabled and leave when disabled; the host reads this list each frame.
/// Reach it with <c>Runtime.GetSystem&lt;RenderWorld&gt;()</c>.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> sorted = new();
    private bool sortDirty = true;
    private long nextSequence;
    private uint nextSeed = 0x5EED;

    /// <summary>The window size in pixels, set by the host every frame (headless: 1280x720).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float ScreenAspect => ScreenHeight > 0 ? ScreenWidth / (float)ScreenHeight : 16f / 9f;

    /// <summary>Gravity that particles fall with (times each system's gravity modifier).</summary>
    public Vec2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Where colliding particles look for obstacles; null disables particle collisions.</summary>
    public IParticleCollisionWorld? CollisionWorld { get; set; }

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public int RendererCount => renderers.Count;

    /// <summary>
    /// The main camera: the first enabled camera on an object tagged "MainCamera", else the
    /// first enabled camera; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].GameObject.Tag == Camera.MainCameraTag) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.worldSlot >= 0) return;
        r.worldSlot = renderers.Count;
        r.sequence = nextSequence++;
        renderers.Add(r);
        sorted.Add(r);
        sortDirty = true;
    }

    internal void Remove(Renderer r)
    {
        int slot = r.worldSlot;
        if (slot < 0) return;
        int last = renderers.Count - 1;
        if (slot != last)
        {
            renderers[slot] = renderers[last];
            renderers[slot].worldSlot = slot;
        }
        renderers.RemoveAt(last);
        sorted.Remove(r);
        r.worldSlot = -1;
        sortDirty = true;
    }

    internal void Add(Camera c)
    {
        if (cameras.Contains(c)) return;
        cameras.Add(c);
        // stable by depth, then by when they came
        for (int i = cameras.Count - 1; i > 0 && cameras[i - 1].Depth > cameras[i].Depth; i--)
            (cameras[i - 1], cameras[i]) = (cameras[i], cameras[i - 1]);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void CameraDepthChanged()
    {
        for (int i = 1; i < cameras.Count; i++)
            for (int j = i; j > 0 && cameras[j - 1].Depth > cameras[j].Depth; j--)
                (cameras[j - 1], cameras[j]) = (cameras[j], cameras[j - 1]);
    }

    internal void MarkSortDirty() => sortDirty = true;

    internal uint NextSeed() => nextSeed = nextSeed * 747796405u + 2891336453u;

    // the particle stores and random sources of particle systems that are gone, taken again by
    // new ones (an effect made for each explosion then makes no garbage once a few have come and gone)
    private readonly Dictionary<int, Stack<Particle[]>> spareParticles = new();
    private readonly Stack<RandomSource> spareRandoms = new();
    private int spareParticleCount;
    private const int MaxSpareParticles = 1 << 16, MaxSpareRandoms = 256;

    /// <summary>A particle store of <paramref name="length"/>, one given back if there is one (its old particles lie beyond any count).</summary>
    internal Particle[] TakeParticles(int length)
    {
        if (spareParticles.TryGetValue(length, out var spare) && spare.Count > 0)
        {
            spareParticleCount -= length;
            return spare.Pop();
        }
        return new Particle[length];
    }

    internal void GiveParticles(Particle[] store)
    {
        if (store.Length == 0 || spareParticleCount + store.Length > MaxSpareParticles) return;
        if (!spareParticles.TryGetValue(store.Length, out var spare)) spareParticles[store.Length] = spare = new Stack<Particle[]>();
        spare.Push(store);
        spareParticleCount += store.Length;
    }

    /// <summary>A random source seeded with <paramref name="seed"/>, as a new one would be.</summary>
    internal RandomSource TakeRandom(int seed)
    {
        if (spareRandoms.Count == 0) return new RandomSource(seed);
        var r = spareRandoms.Pop();
        r.Reset(seed);
        return r;
    }

    internal void GiveRandom(RandomSource r)
    {
        if (spareRandoms.Count < MaxSpareRandoms) spareRandoms.Push(r);
    }

    /// <summary>
    /// Every registered renderer in drawing order: by sorting layer, then sorting order, then
    /// depth (larger z first, so nearer things cover farther ones), then registration order.
    /// The list is kept between calls and re-sorted in place by insertion, which costs little
    /// when the order barely changed since the last frame and allocates nothing. Do not keep it.
    /// </summary>
    public IReadOnlyList<Renderer> GetSorted()
    {
        for (int i = 0; i < sorted.Count; i++)
        {
            var r = sorted[i];
            r.sortLayerRank = SortingLayers.RankOf(r);
            r.sortZ = r.Transform.Position.Z;
        }
        var order = DrawOrder.Instance;
        for (int i = 1; i < sorted.Count; i++)
        {
            var r = sorted[i];
            int j = i - 1;
            if (order.Compare(sorted[j], r) <= 0) continue;
            while (j >= 0 && order.Compare(sorted[j], r) > 0)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = r;
        }
        sortDirty = false;
        return sorted;
    }

    /// <summary>True when a renderer joined or left, or a sorting value changed, since the last <see cref="GetSorted"/>.</summary>
    public bool SortDirty => sortDirty;

    private sealed class DrawOrder : IComparer<Renderer>
    {
        public static readonly DrawOrder Instance = new();

        public int Compare(Renderer? a, Renderer? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return -1;
            if (b is null) return 1;
            int c = a.sortLayerRank.CompareTo(b.sortLayerRank);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            c = b.sortZ.CompareTo(a.sortZ);
            if (c != 0) return c;
            return a.sequence.CompareTo(b.sequence);
        }
    }
}

/// <summary>
/// The ordered sorting layers; renderers are drawn layer by layer, first to last. Layers may be
/// added; a renderer naming an unknown layer draws in "Default".
/// </summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Scrap = "Scrap";
    public const string Trail = "Trail";
    public const string Foreground = "Foreground";

    private static readonly object Gate = new();
    private static string[] names = { Background, Default, Scrap, Trail, Foreground };
    private static int version;

    public static IReadOnlyList<string> Names => names;
    /// <summary>Grows when a layer is added, so cached ranks know to look again.</summary>
    public static int Version => version;

    /// <summary>Position of a layer in drawing order, or -1 when there is no such layer.</summary>
    public static int IndexOf(string? name)
    {
        if (name is null) return -1;
        var n = names;
        for (int i = 0; i < n.Length; i++)
            if (n[i] == name) return i;
        return -1;
    }

    /// <summary>Adds a layer after <paramref name="after"/> (or at the end); returns its position. Known names are left where they are.</summary>
    public static int Add(string name, string? after = null)
    {
        lock (Gate)
        {
            int have = IndexOf(name);
            if (have >= 0) return have;
            var list = names.ToList();
            int at = after is null ? list.Count : IndexOf(after) + 1;
            if (at <= 0) at = list.Count;
            list.Insert(at, name);
            names = list.ToArray();
            version++;
            return at;
        }
    }

    internal static int RankOf(Renderer r)
    {
        if (r.layerRankVersion != version)
        {
            int i = IndexOf(r.SortingLayerName);
            r.layerRank = i >= 0 ? i : IndexOf(Default);
            r.layerRankVersion = version;
        }
        return r.layerRank;
    }
}
