using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles.Art;

/// <summary>
/// A sprite drawn in world units: a box around the art (x right, y up), turned into canvas
/// pixels at 100 per unit, with the pivot on the local origin.
/// </summary>
internal sealed class ArtFrame
{
    public const float Ppu = 100f;
    /// <summary>Dark outline width in canvas pixels.</summary>
    public const float Line = 3f;

    private readonly float minX, maxY;
    private readonly Vec2 shift;
    public readonly SpriteArt Art;

    private ArtFrame(ArtFrame parent, Vec2 at)
    {
        minX = parent.minX;
        maxY = parent.maxY;
        shift = parent.shift + at;
        Art = parent.Art;
    }

    /// <summary>A new sprite's frame, or, with <paramref name="into"/>, a view that draws into that frame moved by <paramref name="at"/>.</summary>
    public static ArtFrame Make(ArtFrame? into, Vec2 at, string name, float minX, float minY, float maxX, float maxY)
        => into is null ? new ArtFrame(name, minX, minY, maxX, maxY) : new ArtFrame(into, at);

    public ArtFrame(string name, float minX, float minY, float maxX, float maxY)
    {
        this.minX = minX;
        this.maxY = maxY;
        float w = maxX - minX, h = maxY - minY;
        Art = SpriteArt.FromPixels(name, MathF.Ceiling(w * Ppu), MathF.Ceiling(h * Ppu), Ppu);
        // the canvas was rounded up; place the pivot on the origin of the rounded box
        float cw = Art.Canvas.X / Ppu, ch = Art.Canvas.Y / Ppu;
        this.maxY = minY + ch;
        Art.Pivot = new Vec2(-minX / cw, -minY / ch);
    }

    public Vec2 P(float x, float y) => new((x + shift.X - minX) * Ppu, (maxY - y - shift.Y) * Ppu);
    public float S(float units) => units * Ppu;

    public ArtShape Poly(params Vec2[] worldPoints)
    {
        var pts = new Vec2[worldPoints.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = P(worldPoints[i].X, worldPoints[i].Y);
        return Art.Polygon(pts);
    }

    /// <summary>A closed path through world points where every point may round its corner by a radius.</summary>
    public ArtShape Rounded(params (float x, float y, float r)[] pts)
    {
        return Art.Path(path =>
        {
            int n = pts.Length;
            for (int i = 0; i < n; i++)
            {
                var prev = pts[(i + n - 1) % n];
                var cur = pts[i];
                var next = pts[(i + 1) % n];
                var c = new Vec2(cur.x, cur.y);
                var a = new Vec2(prev.x, prev.y);
                var b = new Vec2(next.x, next.y);
                float r = cur.r;
                Vec2 da = a - c, db = b - c;
                float la = da.Length(), lb = db.Length();
                r = MathF.Min(r, MathF.Min(la, lb) * 0.5f);
                var start = r > 0 && la > 0 ? c + da / la * r : c;
                var end = r > 0 && lb > 0 ? c + db / lb * r : c;
                var ps = P(start.X, start.Y);
                if (i == 0) path.MoveTo(ps.X, ps.Y); else path.LineTo(ps.X, ps.Y);
                if (r > 0)
                {
                    var pc = P(c.X, c.Y);
                    var pe = P(end.X, end.Y);
                    path.QuadTo(pc.X, pc.Y, pe.X, pe.Y);
                }
            }
            path.Close();
        });
    }

    public ArtShape Circle(float x, float y, float r)
    {
        var c = P(x, y);
        return Art.Circle(c.X, c.Y, S(r));
    }

    public ArtShape Ellipse(float x, float y, float rx, float ry)
    {
        var c = P(x, y);
        return Art.Ellipse(c.X, c.Y, S(rx), S(ry));
    }

    /// <summary>A rounded box by its world corners (left, bottom, right, top).</summary>
    public ArtShape Box(float x0, float y0, float x1, float y1, float radius)
    {
        var tl = P(x0, y1);
        return Art.RoundRect(tl.X, tl.Y, S(x1 - x0), S(y1 - y0), S(radius));
    }

    /// <summary>Vertical gradient between two world heights.</summary>
    public ArtShape VGrad(ArtShape s, Color top, Color bottom, float yTop, float yBottom)
        => s.Linear(top, bottom, P(0, yTop), P(0, yBottom));

    public static Color Lighten(Color c, float f) => Color.Lerp(c, Color.White, f).WithAlpha(c.a);
    public static Color Darken(Color c, float f) => Color.Lerp(c, Color.Black, f).WithAlpha(c.a);
}
