using System.Collections.Concurrent;

namespace Vantorra.Engine.Rendering;

public enum PathVerb : byte { MoveTo, LineTo, QuadTo, CubicTo, Close }

/// <summary>One step of a vector path. Points are in the art's canvas units (y down).</summary>
public struct PathCommand
{
    public PathVerb verb;
    /// <summary>End point (MoveTo, LineTo) or first control point (QuadTo, CubicTo).</summary>
    public Vec2 p0;
    /// <summary>End point of QuadTo; second control point of CubicTo.</summary>
    public Vec2 p1;
    /// <summary>End point of CubicTo.</summary>
    public Vec2 p2;
}

/// <summary>A vector path of move, line, quadratic, cubic and close steps.</summary>
public sealed class ArtPath
{
    public readonly List<PathCommand> commands = new();

    public ArtPath MoveTo(float x, float y) { commands.Add(new PathCommand { verb = PathVerb.MoveTo, p0 = new(x, y) }); return this; }
    public ArtPath LineTo(float x, float y) { commands.Add(new PathCommand { verb = PathVerb.LineTo, p0 = new(x, y) }); return this; }
    public ArtPath QuadTo(float cx, float cy, float x, float y)
    {
        commands.Add(new PathCommand { verb = PathVerb.QuadTo, p0 = new(cx, cy), p1 = new(x, y) });
        return this;
    }
    public ArtPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        commands.Add(new PathCommand { verb = PathVerb.CubicTo, p0 = new(c1x, c1y), p1 = new(c2x, c2y), p2 = new(x, y) });
        return this;
    }
    public ArtPath Close() { commands.Add(new PathCommand { verb = PathVerb.Close }); return this; }

    /// <summary>A closed polygon through the points.</summary>
    public ArtPath Polygon(params Vec2[] points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            if (i == 0) MoveTo(points[i].X, points[i].Y);
            else LineTo(points[i].X, points[i].Y);
        }
        if (points.Length > 0) Close();
        return this;
    }
}

public enum ArtShapeKind : byte { Path, Circle, Ellipse, RoundRect }

public enum ArtFillKind : byte { None, Solid, Linear, Radial }

/// <summary>
/// How a shape is filled: one colour, or a two-stop gradient. Linear runs from <see cref="p0"/>
/// (colour c0) to <see cref="p1"/> (colour c1); radial from centre <see cref="p0"/> (c0) out to
/// <see cref="radius"/> (c1). Points are canvas units.
/// </summary>
public struct ArtFill
{
    public ArtFillKind kind;
    public Color c0, c1;
    public Vec2 p0, p1;
    public float radius;
}

/// <summary>
/// One drawing command of a sprite: a path or primitive with a fill, an outline and an optional
/// light rim along its top edge (the inside of the shape's upper border).
/// </summary>
public sealed class ArtShape
{
    public ArtShapeKind kind;
    public ArtPath? path;
    /// <summary>Circle: centre (x, y), radius rx. Ellipse: centre, radii rx, ry. RoundRect: left, top, width w, height h, corner radius rx.</summary>
    public float x, y, w, h, rx, ry;
    public ArtFill fill;
    public Color strokeColor;
    public float strokeWidth;
    public Color rimColor;
    public float rimWidth;
    /// <summary>Opacity of the whole shape.</summary>
    public float opacity = 1f;
    /// <summary>Rotation in degrees about (originX, originY), applied to the whole shape.</summary>
    public float rotation, originX, originY;

    public ArtShape Solid(Color c) { fill = new ArtFill { kind = ArtFillKind.Solid, c0 = c, c1 = c }; return this; }

    public ArtShape Linear(Color c0, Color c1, Vec2 from, Vec2 to)
    {
        fill = new ArtFill { kind = ArtFillKind.Linear, c0 = c0, c1 = c1, p0 = from, p1 = to };
        return this;
    }

    /// <summary>A vertical two-stop gradient over the shape's own height (top colour first).</summary>
    public ArtShape Vertical(Color top, Color bottom)
    {
        var (y0, y1) = VerticalExtent();
        return Linear(top, bottom, new Vec2(0, y0), new Vec2(0, y1));
    }

    public ArtShape Radial(Color centre, Color edge, Vec2 at, float radius)
    {
        fill = new ArtFill { kind = ArtFillKind.Radial, c0 = centre, c1 = edge, p0 = at, radius = radius };
        return this;
    }

    public ArtShape Stroke(Color c, float width) { strokeColor = c; strokeWidth = width; return this; }
    public ArtShape Rim(Color c, float width) { rimColor = c; rimWidth = width; return this; }
    public ArtShape Opacity(float a) { opacity = a; return this; }
    public ArtShape Rotate(float degrees, float ox, float oy) { rotation = degrees; originX = ox; originY = oy; return this; }

    /// <summary>Top and bottom of the shape in canvas units.</summary>
    public (float top, float bottom) VerticalExtent()
    {
        switch (kind)
        {
            case ArtShapeKind.Circle: return (y - rx, y + rx);
            case ArtShapeKind.Ellipse: return (y - ry, y + ry);
            case ArtShapeKind.RoundRect: return (y, y + h);
            default:
            {
                float lo = float.MaxValue, hi = float.MinValue;
                if (path is not null)
                    foreach (var c in path.commands)
                    {
                        if (c.verb == PathVerb.Close) continue;
                        var end = c.verb switch { PathVerb.QuadTo => c.p1, PathVerb.CubicTo => c.p2, _ => c.p0 };
                        lo = MathF.Min(lo, MathF.Min(end.Y, c.p0.Y));
                        hi = MathF.Max(hi, MathF.Max(end.Y, c.p0.Y));
                    }
                return lo <= hi ? (lo, hi) : (0f, 0f);
            }
        }
    }
}

/// <summary>
/// A sprite drawn as vector art: its size in world units, its pivot and its drawing commands on
/// a canvas (canvas units, y down, origin at the top-left). The desktop host bakes it into a
/// texture; headless runs use only the size and pivot.
/// </summary>
public sealed class SpriteArt
{
    public SpriteArt(string name, Vec2 size, Vec2 canvas)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a sprite needs a name", nameof(name));
        if (!(size.X > 0 && size.Y > 0)) throw new ArgumentException($"sprite \"{name}\": size must be positive", nameof(size));
        if (!(canvas.X > 0 && canvas.Y > 0)) throw new ArgumentException($"sprite \"{name}\": canvas must be positive", nameof(canvas));
        Name = name;
        Size = size;
        Canvas = canvas;
    }

    /// <summary>A sprite measured in pixels at a pixels-per-unit density; the canvas is its pixel grid.</summary>
    public static SpriteArt FromPixels(string name, float widthPx, float heightPx, float pixelsPerUnit = 100f)
        => new(name, new Vec2(widthPx / pixelsPerUnit, heightPx / pixelsPerUnit), new Vec2(widthPx, heightPx)) { PixelsPerUnit = pixelsPerUnit };

    public string Name { get; }
    /// <summary>Size in world units at scale 1.</summary>
    public Vec2 Size { get; }
    /// <summary>Drawing area of the commands, in canvas units (y down).</summary>
    public Vec2 Canvas { get; }
    /// <summary>The point the sprite is placed and turned by, 0..1 from the bottom-left corner.</summary>
    public Vec2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Texture density hint for baking at the reference resolution (720 pixels high).</summary>
    public float PixelsPerUnit { get; set; } = 100f;
    /// <summary>Baked into a texture of its own that repeats (ground and track textures for meshes).</summary>
    public bool Tiled { get; set; }
    /// <summary>Texture filtering: smooth (default) or nearest pixel.</summary>
    public bool PointFilter { get; set; }
    public List<ArtShape> Shapes { get; } = new();

    public ArtShape Add(ArtShape s) { Shapes.Add(s); return s; }

    public ArtShape Circle(float cx, float cy, float r) => Add(new ArtShape { kind = ArtShapeKind.Circle, x = cx, y = cy, rx = r });
    public ArtShape Ellipse(float cx, float cy, float rx, float ry) => Add(new ArtShape { kind = ArtShapeKind.Ellipse, x = cx, y = cy, rx = rx, ry = ry });
    public ArtShape RoundRect(float left, float top, float width, float height, float radius)
        => Add(new ArtShape { kind = ArtShapeKind.RoundRect, x = left, y = top, w = width, h = height, rx = radius });
    public ArtShape Rect(float left, float top, float width, float height) => RoundRect(left, top, width, height, 0f);
    public ArtShape Path(Action<ArtPath> build)
    {
        var p = new ArtPath();
        build(p);
        return Add(new ArtShape { kind = ArtShapeKind.Path, path = p });
    }
    public ArtShape Polygon(params Vec2[] points) => Path(p => p.Polygon(points));

    public override string ToString() => $"SpriteArt({Name}, {Size.X}x{Size.Y})";
}

/// <summary>
/// Every sprite the game can draw, by name. Content code registers its art at start; the
/// desktop host bakes what is registered (and anything registered later) into textures.
/// </summary>
public static class ArtLibrary
{
    private static readonly ConcurrentDictionary<string, SpriteArt> Arts = new();
    private static int version;

    /// <summary>Grows with every registration, so the host can bake newcomers.</summary>
    public static int Version => Volatile.Read(ref version);
    public static int Count => Arts.Count;

    /// <summary>Adds or replaces a sprite.</summary>
    public static SpriteArt Register(SpriteArt art)
    {
        Arts[art.Name] = art;
        Interlocked.Increment(ref version);
        return art;
    }

    public static bool Contains(string? name) => name is not null && Arts.ContainsKey(name);

    public static SpriteArt? Get(string? name) => name is not null && Arts.TryGetValue(name, out var a) ? a : null;

    public static bool TryGet(string? name, out SpriteArt art)
    {
        if (name is not null && Arts.TryGetValue(name, out var a)) { art = a; return true; }
        art = null!;
        return false;
    }

    /// <summary>Size in world units of a sprite, or (1, 1) when it is not registered.</summary>
    public static Vec2 SizeOf(string? name) => Get(name)?.Size ?? Vec2.One;

    /// <summary>A snapshot of every registered sprite, ordered by name.</summary>
    public static List<SpriteArt> All()
    {
        var list = new List<SpriteArt>(Arts.Count);
        CopyAll(list);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every registered sprite, ordered by
    /// name, as <see cref="All"/> does; a list that has room already takes it without growing.
    /// </summary>
    public static void CopyAll(List<SpriteArt> into)
    {
        into.Clear();
        foreach (var kv in Arts) into.Add(kv.Value);
        into.Sort(ByName);
    }

    private static readonly Comparison<SpriteArt> ByName = static (a, b) => string.CompareOrdinal(a.Name, b.Name);
}
