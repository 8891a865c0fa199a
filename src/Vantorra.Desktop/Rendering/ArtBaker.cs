using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Vantorra.Engine.Rendering;
using EColor = Vantorra.Engine.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Vantorra.Desktop.Rendering;

/// <summary>A baked sprite: a texture and the region of it that holds the sprite, as texture coordinates.</summary>
public sealed class BakedArt
{
    public required Texture2D Texture;
    public float U0, V0, U1, V1;
    public int PixelWidth, PixelHeight;
    /// <summary>Sits alone in its texture, so texture coordinates beyond 0..1 repeat it.</summary>
    public bool Standalone;
}

/// <summary>
/// Rasterises <see cref="SpriteArt"/> with SkiaSharp (anti-aliased, premultiplied alpha) into
/// atlas pages. A sprite is baked at the pixel size it is drawn at, rounded up to steps of a
/// half octave, so zooming in stays sharp and zooming out stays cheap; each size is baked once.
/// </summary>
public sealed class ArtBaker : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>Largest edge of a baked sprite; bigger ones are drawn scaled up.</summary>
    public const int MaxEdge = 1024;
    private const int Gap = 2;
    /// <summary>
    /// Atlas pages kept; when they are full the page used longest ago makes room, and its
    /// sprites are baked again when next drawn.
    /// </summary>
    private const int MaxPages = 10;

    private readonly GraphicsDevice device;
    private readonly Dictionary<(string name, int step, bool alone), BakedArt> baked = new();
    private readonly List<Texture2D> pages = new();
    private readonly List<Texture2D> standalone = new();
    private int shelfX, shelfY, shelfH;
    private byte[] scratch = Array.Empty<byte>();
    private readonly List<Texture2D> retired = new();
    private readonly Dictionary<Texture2D, long> pageLastUsed = new();
    private readonly List<(string name, int step, bool alone)> evictKeys = new();
    private long frame;
    private readonly Queue<SpriteArt> toWarm = new();
    private readonly List<SpriteArt> warmList = new();
    private float warmPixelsPerUnit;

    public ArtBaker(GraphicsDevice device)
    {
        this.device = device;
        White = BakeWhite();
        SoftDot = BakeSoftDot(64);
        Disc = BakeDisc(64);
    }

    /// <summary>A 1x1 white texture for plain colour.</summary>
    public Texture2D White { get; }
    /// <summary>A white dot fading to nothing at its rim (particles without a sprite).</summary>
    public Texture2D SoftDot { get; }
    /// <summary>A crisp anti-aliased white disc of radius <see cref="DiscRadius"/> (rounded corners).</summary>
    public Texture2D Disc { get; }
    public const int DiscRadius = 64;

    /// <summary>Where big sprites' pixels are kept between starts; none draws every sprite afresh.</summary>
    public RasterCache? Cache { get; set; }

    /// <summary>Measuring aid, off (null) in the game: each bake reports the sprite's name and the bytes it allocated.</summary>
    public Action<string, long>? AllocationProbe { get; set; }

    public int PageCount => pages.Count;
    public int BakedCount => baked.Count;

    /// <summary>
    /// The sprite baked for drawing at about <paramref name="pixelsOnScreen"/> pixels along its
    /// longer edge; null when no such sprite is registered or it cannot be baked.
    /// </summary>
    public BakedArt? Get(string? name, float pixelsOnScreen, bool alone = false)
    {
        if (name is null || !ArtLibrary.TryGet(name, out var art)) return null;
        int step = StepFor(art, pixelsOnScreen);
        if (baked.TryGetValue((name, step, alone), out var b))
        {
            if (!b.Standalone) pageLastUsed[b.Texture] = frame;
            return b;
        }
        long before = AllocationProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        var fresh = Bake(art, step, alone);
        AllocationProbe?.Invoke(name, GC.GetAllocatedBytesForCurrentThread() - before);
        if (fresh is { Standalone: false }) pageLastUsed[fresh.Texture] = frame;
        return fresh;
    }

    /// <summary>
    /// Queues every registered sprite for baking at its own size for a view of
    /// <paramref name="pixelsPerUnit"/> (<see cref="WarmSome"/> bakes them a few at a time), so
    /// later frames that first show them do not stall on rasterising. Replaces an earlier queue.
    /// </summary>
    public void QueueWarm(float pixelsPerUnit)
    {
        toWarm.Clear();
        ArtLibrary.CopyAll(warmList);
        foreach (var art in warmList) toWarm.Enqueue(art);
        warmList.Clear();
        warmPixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>
    /// Bakes queued sprites until <paramref name="budget"/> is spent (at least one a call); what
    /// a frame drew is baked already and costs nothing here. True while some are still queued.
    /// </summary>
    public bool WarmSome(TimeSpan budget)
    {
        long start = Stopwatch.GetTimestamp();
        while (toWarm.TryDequeue(out var art))
        {
            if (ArtLibrary.TryGet(art.Name, out var now) && ReferenceEquals(now, art))
                Get(art.Name, MathF.Max(art.Size.X, art.Size.Y) * warmPixelsPerUnit, alone: art.Tiled);
            if (Stopwatch.GetElapsedTime(start) >= budget) break;
        }
        return toWarm.Count > 0;
    }

    /// <summary>True while queued sprites wait for <see cref="WarmSome"/>.</summary>
    public bool Warming => toWarm.Count > 0;

    /// <summary>Whether <paramref name="name"/> is baked for drawing at about <paramref name="pixelsOnScreen"/> pixels.</summary>
    internal bool IsBaked(string name, float pixelsOnScreen, bool alone = false)
        => ArtLibrary.TryGet(name, out var art) && baked.ContainsKey((name, StepFor(art, pixelsOnScreen), alone));

    /// <summary>Half-octave step of a pixel size: 2^(step/2) pixels along the longer edge.</summary>
    internal static int StepFor(SpriteArt art, float pixelsOnScreen)
    {
        float px = Math.Clamp(float.IsFinite(pixelsOnScreen) ? pixelsOnScreen : 64f, 4f, MaxEdge);
        return (int)MathF.Ceiling(MathF.Log2(px) * 2f - 1e-4f);
    }

    private BakedArt? Bake(SpriteArt art, int step, bool alone)
    {
        float edge = MathF.Min(MathF.Pow(2f, step * 0.5f), MaxEdge);
        float longer = MathF.Max(art.Canvas.X, art.Canvas.Y);
        float scale = edge / longer;
        int w = Math.Max(1, (int)MathF.Ceiling(art.Canvas.X * scale));
        int h = Math.Max(1, (int)MathF.Ceiling(art.Canvas.Y * scale));
        if (alone && art.Tiled)
        {
            // repeating textures want power-of-two edges
            w = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)w);
            h = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)h);
        }

        int bytes = w * h * 4;
        // room for the largest sprite at once: a bigger one later would make a new buffer mid-game
        if (scratch.Length < bytes) scratch = new byte[Math.Max(bytes, MaxEdge * MaxEdge * 4)];
        try
        {
            // big art comes from the disk cache when it was drawn at this size before
            var cache = Cache is { } c && RasterCache.Worth(w, h) ? c : null;
            if (cache is null || !cache.TryRead(art, w, h, scratch))
            {
                Rasterise(art, w, h, scratch);
                cache?.Write(art, w, h, scratch);
            }
        }
        catch (Exception e)
        {
            Vantorra.Engine.Log.Warn($"sprite \"{art.Name}\" could not be baked: {e.Message}");
            return null;
        }

        BakedArt result;
        if (alone || w + Gap > PageSize || h + Gap > PageSize)
        {
            var tex = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            tex.SetData(scratch, 0, bytes);
            standalone.Add(tex);
            result = new BakedArt { Texture = tex, U0 = 0, V0 = 0, U1 = 1, V1 = 1, PixelWidth = w, PixelHeight = h, Standalone = true };
        }
        else
        {
            var (page, x, y) = Place(w, h);
            page.SetData(0, new XRect(x, y, w, h), scratch, 0, bytes);
            // the gap around each sprite keeps filtering from reaching a neighbour
            result = new BakedArt
            {
                Texture = page,
                U0 = x / (float)PageSize, V0 = y / (float)PageSize,
                U1 = (x + w) / (float)PageSize, V1 = (y + h) / (float)PageSize,
                PixelWidth = w, PixelHeight = h,
            };
        }
        baked[(art.Name, step, alone)] = result;
        return result;
    }

    private (Texture2D page, int x, int y) Place(int w, int h)
    {
        if (pages.Count == 0) NewPage();
        if (shelfX + w + Gap > PageSize)
        {
            shelfX = 0;
            shelfY += shelfH + Gap;
            shelfH = 0;
        }
        if (shelfY + h + Gap > PageSize)
        {
            if (pages.Count >= MaxPages) EvictOldestPage();
            NewPage();
        }
        int x = shelfX + Gap, y = shelfY + Gap;
        shelfX += w + Gap;
        shelfH = Math.Max(shelfH, h);
        return (pages[^1], x, y);
    }

    private void NewPage()
    {
        var page = new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color);
        pages.Add(page);
        shelfX = 0;
        shelfY = 0;
        shelfH = 0;
    }

    /// <summary>
    /// Makes room for a page: the page drawn from longest ago goes, with the sprites on it. When
    /// every page was drawn from this very frame, everything is dropped instead.
    /// </summary>
    private void EvictOldestPage()
    {
        Texture2D? oldest = null;
        long oldestUse = long.MaxValue;
        foreach (var page in pages)
        {
            long used = pageLastUsed.TryGetValue(page, out var u) ? u : -1;
            if (used < oldestUse) { oldestUse = used; oldest = page; }
        }
        if (oldest is null || oldestUse >= frame)
        {
            DropAll();
            return;
        }
        pages.Remove(oldest);
        pageLastUsed.Remove(oldest);
        retired.Add(oldest);
        evictKeys.Clear();
        foreach (var kv in baked)
            if (ReferenceEquals(kv.Value.Texture, oldest)) evictKeys.Add(kv.Key);
        foreach (var k in evictKeys) baked.Remove(k);
    }

    /// <summary>
    /// Forgets every baked sprite; they are baked again when next drawn. The textures may still
    /// be queued for drawing this frame, so they are released at the start of the next one.
    /// </summary>
    public void DropAll()
    {
        retired.AddRange(pages);
        retired.AddRange(standalone);
        pages.Clear();
        standalone.Clear();
        baked.Clear();
        pageLastUsed.Clear();
        shelfX = shelfY = shelfH = 0;
    }

    /// <summary>Frees the textures of earlier drops; the renderer calls this before each frame.</summary>
    public void ReleaseRetired()
    {
        frame++;
        if (retired.Count == 0) return;
        foreach (var t in retired) t.Dispose();
        retired.Clear();
    }

    /// <summary>
    /// Loads and readies the rasteriser on another core (its first drawing pays for loading the
    /// native library), so the first sprite a launch draws does not.
    /// </summary>
    public static Task WarmRasteriser() => Task.Run(static () =>
    {
        var art = new SpriteArt("warm-up", new Vec2(1f, 1f), new Vec2(8f, 8f));
        art.Circle(4f, 4f, 3f).Vertical(EColor.White, EColor.Black).Stroke(EColor.Black, 1f);
        try { Rasterise(art, 8, 8, new byte[8 * 8 * 4]); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or TypeInitializationException) { }
    });

    /// <summary>Draws the art into <paramref name="rgba"/> (premultiplied RGBA, w x h, rows top first).</summary>
    public static unsafe void Rasterise(SpriteArt art, int w, int h, byte[] rgba)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* p = rgba)
        {
            using var surface = SKSurface.Create(info, (IntPtr)p, w * 4);
            if (surface is null) throw new InvalidOperationException("no drawing surface");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / art.Canvas.X, h / art.Canvas.Y);
            foreach (var shape in art.Shapes) DrawShape(canvas, shape);
            canvas.Flush();
        }
    }

    /// <summary>
    /// The paint, the paths and the gradient colours a thread's rasterising uses again from shape
    /// to shape and sprite to sprite (set afresh for each), so a bake makes few objects. They
    /// last as long as their thread.
    /// </summary>
    private sealed class Tools : IDisposable
    {
        public readonly SKPaint Paint = new();
        public readonly SKPath Path = new(), Shifted = new(), Rim = new();
        public readonly SKColor[] Colours = new SKColor[2];
        /// <summary>
        /// Gradients by everything they are made of: shapes are drawn in canvas units, so a sprite
        /// baked at another size (or another sprite with the same fill) uses the same ones.
        /// </summary>
        public readonly Dictionary<(ArtFillKind kind, uint c0, uint c1, float x0, float y0, float x1, float y1, float radius), SKShader> Gradients = new();
        public const int MaxGradients = 4096;

        public void Dispose()
        {
            foreach (var g in Gradients.Values) g.Dispose();
            Gradients.Clear();
            Paint.Dispose();
            Path.Dispose();
            Shifted.Dispose();
            Rim.Dispose();
        }
    }

    [ThreadStatic] private static Tools? tools;

    private static void DrawShape(SKCanvas canvas, ArtShape s)
    {
        var t = tools ??= new Tools();
        var path = t.Path;
        if (!BuildPath(s, path)) return;
        canvas.Save();
        if (s.rotation != 0f) canvas.RotateDegrees(s.rotation, s.originX, s.originY);
        float opacity = Math.Clamp(s.opacity, 0f, 1f);
        var paint = t.Paint;

        if (s.fill.kind != ArtFillKind.None)
        {
            paint.Reset();
            paint.IsAntialias = true;
            paint.Style = SKPaintStyle.Fill;
            SetFill(paint, s.fill, opacity, t);
            canvas.DrawPath(path, paint);
            paint.Shader = null;
        }
        if (s.rimWidth > 0f && s.rimColor.a > 0f)
        {
            // the part of the shape that the shape moved down by the rim width does not cover
            path.Transform(SKMatrix.CreateTranslation(0f, s.rimWidth), t.Shifted);
            if (path.Op(t.Shifted, SKPathOp.Difference, t.Rim))
            {
                paint.Reset();
                paint.IsAntialias = true;
                paint.Style = SKPaintStyle.Fill;
                paint.Color = ToSk(s.rimColor, opacity);
                canvas.DrawPath(t.Rim, paint);
            }
        }
        if (s.strokeWidth > 0f && s.strokeColor.a > 0f)
        {
            paint.Reset();
            paint.IsAntialias = true;
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = s.strokeWidth;
            paint.StrokeJoin = SKStrokeJoin.Round;
            paint.StrokeCap = SKStrokeCap.Round;
            paint.Color = ToSk(s.strokeColor, opacity);
            canvas.DrawPath(path, paint);
        }
        canvas.Restore();
    }

    /// <summary>Sets the paint's fill: a plain colour, or a gradient made once and kept.</summary>
    private static void SetFill(SKPaint paint, in ArtFill f, float opacity, Tools t)
    {
        var c0 = ToSk(f.c0, opacity);
        if (f.kind is not (ArtFillKind.Linear or ArtFillKind.Radial))
        {
            paint.Color = c0;
            return;
        }
        var c1 = ToSk(f.c1, opacity);
        var key = (f.kind, (uint)c0, (uint)c1, f.p0.X, f.p0.Y, f.p1.X, f.p1.Y, f.radius);
        if (!t.Gradients.TryGetValue(key, out var shader))
        {
            t.Colours[0] = c0;
            t.Colours[1] = c1;
            shader = f.kind == ArtFillKind.Linear
                ? SKShader.CreateLinearGradient(new SKPoint(f.p0.X, f.p0.Y), new SKPoint(f.p1.X, f.p1.Y), t.Colours, SKShaderTileMode.Clamp)
                : SKShader.CreateRadialGradient(new SKPoint(f.p0.X, f.p0.Y), MathF.Max(f.radius, 0.001f), t.Colours, SKShaderTileMode.Clamp);
            if (t.Gradients.Count >= Tools.MaxGradients)
            {
                foreach (var g in t.Gradients.Values) g.Dispose();
                t.Gradients.Clear();
            }
            t.Gradients[key] = shader;
        }
        paint.Shader = shader;
    }

    /// <summary>Fills <paramref name="p"/> (emptied first) with the shape's outline; false when it has none.</summary>
    private static bool BuildPath(ArtShape s, SKPath p)
    {
        p.Reset();
        switch (s.kind)
        {
            case ArtShapeKind.Circle: p.AddCircle(s.x, s.y, s.rx); break;
            case ArtShapeKind.Ellipse: p.AddOval(new SKRect(s.x - s.rx, s.y - s.ry, s.x + s.rx, s.y + s.ry)); break;
            case ArtShapeKind.RoundRect:
                if (s.rx > 0f) p.AddRoundRect(new SKRect(s.x, s.y, s.x + s.w, s.y + s.h), s.rx, s.rx);
                else p.AddRect(new SKRect(s.x, s.y, s.x + s.w, s.y + s.h));
                break;
            default:
                if (s.path is null) return false;
                foreach (var c in s.path.commands)
                {
                    switch (c.verb)
                    {
                        case PathVerb.MoveTo: p.MoveTo(c.p0.X, c.p0.Y); break;
                        case PathVerb.LineTo: p.LineTo(c.p0.X, c.p0.Y); break;
                        case PathVerb.QuadTo: p.QuadTo(c.p0.X, c.p0.Y, c.p1.X, c.p1.Y); break;
                        case PathVerb.CubicTo: p.CubicTo(c.p0.X, c.p0.Y, c.p1.X, c.p1.Y, c.p2.X, c.p2.Y); break;
                        case PathVerb.Close: p.Close(); break;
                    }
                }
                break;
        }
        return true;
    }

    private static SKColor ToSk(EColor c, float opacity)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new SKColor(B(c.r), B(c.g), B(c.b), B(c.a * opacity));
    }

    private Texture2D BakeWhite()
    {
        var t = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        t.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        return t;
    }

    private Texture2D BakeSoftDot(int size)
    {
        var data = new Microsoft.Xna.Framework.Color[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a); // smooth falloff
                byte v = (byte)(a * 255f);
                data[y * size + x] = new Microsoft.Xna.Framework.Color(v, v, v, v);
            }
        var t = new Texture2D(device, size, size, false, SurfaceFormat.Color);
        t.SetData(data);
        return t;
    }

    private Texture2D BakeDisc(int radius)
    {
        int size = radius * 2;
        var data = new Microsoft.Xna.Framework.Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - radius, dy = y + 0.5f - radius;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                byte v = (byte)(a * 255f);
                data[y * size + x] = new Microsoft.Xna.Framework.Color(v, v, v, v);
            }
        var t = new Texture2D(device, size, size, false, SurfaceFormat.Color);
        t.SetData(data);
        return t;
    }

    public void Dispose()
    {
        DropAll();
        ReleaseRetired();
        White.Dispose();
        SoftDot.Dispose();
        Disc.Dispose();
    }
}
