using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Session.Levels;

/// <summary>
/// A horizon line that repeats exactly every <see cref="Period"/> canvas units: a sum of sines
/// with whole numbers of cycles over the period, so a background picture joins its own copy
/// without a seam.
/// </summary>
internal sealed class Profile
{
    private readonly (float amp, int cycles, float phase)[] waves;

    public Profile(float period, int seed, params (float amp, int cycles)[] parts)
    {
        Period = period;
        var rnd = new RandomSource(seed);
        waves = parts.Select(p => (p.amp, p.cycles, rnd.Range(0f, MathF.Tau))).ToArray();
    }

    public float Period { get; }

    /// <summary>Offset from the base line at x (canvas units; positive is up).</summary>
    public float At(float x)
    {
        float y = 0f;
        foreach (var (amp, cycles, phase) in waves) y += amp * MathF.Sin(x / Period * MathF.Tau * cycles + phase);
        return y;
    }
}

/// <summary>Drawing helpers shared by the five level looks: horizons, trees, rocks, clouds and the ground texture.</summary>
internal static class ArtKit
{
    /// <summary>Texture density of background pictures.</summary>
    public const float BackdropPpu = 56f;
    /// <summary>Width in world units of one sprite of a background layer (a layer is three of them side by side).</summary>
    public const float SegmentWidth = 12f;
    public const int SegmentsPerLayer = 3;
    /// <summary>Repeat width of every background layer.</summary>
    public const float LayerWidth = SegmentWidth * SegmentsPerLayer;
    /// <summary>Segments overlap by this much so their joins never show a hairline.</summary>
    public const float SegmentOverlap = 0.02f;

    public static Color C(string hex) => Color.FromHex(hex);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>
    /// A filled band under a horizon across the canvas (with margin beyond both sides so the
    /// outline never draws down the sides): the horizon is base − profile(x + shift).
    /// </summary>
    public static ArtShape Ridge(SpriteArt a, float baseY, Profile profile, float shift, float step = 8f, float bottomExtra = 40f)
    {
        float w = a.Canvas.X, h = a.Canvas.Y;
        return a.Path(p =>
        {
            float x0 = -step * 2f, x1 = w + step * 2f;
            p.MoveTo(x0, h + bottomExtra);
            for (float x = x0; x <= x1 + 0.01f; x += step) p.LineTo(x, baseY - profile.At(x + shift));
            p.LineTo(x1, h + bottomExtra);
            p.Close();
        });
    }

    /// <summary>Canvas y of a horizon at canvas x.</summary>
    public static float RidgeY(float baseY, Profile profile, float shift, float x) => baseY - profile.At(x + shift);

    /// <summary>A leafy round tree standing at (x, y), trunk height th, crown radius r.</summary>
    public static void RoundTree(SpriteArt a, float x, float y, float th, float r, Color crownTop, Color crownBottom, Color trunk, Color ink, float line)
    {
        a.Polygon(new(x - r * 0.13f, y + 2), new(x - r * 0.08f, y - th), new(x + r * 0.08f, y - th), new(x + r * 0.13f, y + 2))
            .Solid(trunk).Stroke(ink, line);
        float cy = y - th - r * 0.55f;
        a.Path(p => p.MoveTo(x - r, cy + r * 0.35f)
                .CubicTo(x - r * 1.25f, cy - r * 0.45f, x - r * 0.45f, cy - r * 1.2f, x, cy - r * 0.95f)
                .CubicTo(x + r * 0.5f, cy - r * 1.25f, x + r * 1.25f, cy - r * 0.5f, x + r, cy + r * 0.3f)
                .CubicTo(x + r * 0.9f, cy + r * 0.8f, x - r * 0.9f, cy + r * 0.85f, x - r, cy + r * 0.35f).Close())
            .Linear(crownTop, crownBottom, new Vec2(0, cy - r), new Vec2(0, cy + r * 0.7f))
            .Stroke(ink, line).Rim(Mix(crownTop, Color.White, 0.35f), line * 1.2f);
    }

    /// <summary>A pine of <paramref name="tiers"/> stacked boughs, base at (x, y), height hgt.</summary>
    public static void Pine(SpriteArt a, float x, float y, float hgt, Color top, Color bottom, Color trunk, Color ink, float line, Color? snow = null, int tiers = 3)
    {
        float w = hgt * 0.42f;
        a.Rect(x - w * 0.09f, y - hgt * 0.16f, w * 0.18f, hgt * 0.18f).Solid(trunk).Stroke(ink, line);
        for (int i = 0; i < tiers; i++)
        {
            float f = i / (float)tiers;
            float by = y - hgt * 0.12f - f * hgt * 0.62f;
            float ty = by - hgt * (0.5f - f * 0.08f);
            float hw = w * (1f - f * 0.28f);
            var s = a.Path(p => p.MoveTo(x - hw, by).QuadTo(x - hw * 0.35f, by - hgt * 0.12f, x, ty)
                    .QuadTo(x + hw * 0.35f, by - hgt * 0.12f, x + hw, by).QuadTo(x, by + hgt * 0.06f, x - hw, by).Close())
                .Linear(top, bottom, new Vec2(0, ty), new Vec2(0, by)).Stroke(ink, line);
            if (snow is Color sn)
                a.Path(p => p.MoveTo(x - hw * 0.42f, ty + (by - ty) * 0.42f).QuadTo(x, ty - 1, x, ty)
                        .QuadTo(x, ty - 1, x + hw * 0.42f, ty + (by - ty) * 0.42f)
                        .QuadTo(x + hw * 0.2f, ty + (by - ty) * 0.3f, x, ty + (by - ty) * 0.48f)
                        .QuadTo(x - hw * 0.2f, ty + (by - ty) * 0.3f, x - hw * 0.42f, ty + (by - ty) * 0.42f).Close())
                    .Solid(sn);
            _ = s;
        }
    }

    /// <summary>A puffy cloud centred at (x, y) with width w.</summary>
    public static void Cloud(SpriteArt a, float x, float y, float w, Color top, Color bottom, Color edge, float line, float opacity = 1f)
    {
        float h = w * 0.36f;
        a.Path(p => p.MoveTo(x - w * 0.5f, y + h * 0.3f)
                .CubicTo(x - w * 0.62f, y - h * 0.2f, x - w * 0.36f, y - h * 0.55f, x - w * 0.2f, y - h * 0.35f)
                .CubicTo(x - w * 0.14f, y - h * 1.05f, x + w * 0.2f, y - h * 1.1f, x + w * 0.22f, y - h * 0.45f)
                .CubicTo(x + w * 0.36f, y - h * 0.75f, x + w * 0.62f, y - h * 0.4f, x + w * 0.5f, y + h * 0.3f)
                .CubicTo(x + w * 0.3f, y + h * 0.55f, x - w * 0.3f, y + h * 0.55f, x - w * 0.5f, y + h * 0.3f).Close())
            .Linear(top, bottom, new Vec2(0, y - h), new Vec2(0, y + h * 0.5f)).Stroke(edge, line).Opacity(opacity);
    }

    /// <summary>
    /// A craggy mountain with its summit at (x, baseY − h) and feet w to either side: a lit
    /// face, a shaded face, and (when <paramref name="snow"/> is given) a cap with a jagged edge.
    /// </summary>
    public static void Mountain(SpriteArt a, float x, float baseY, float h, float w, Color lit, Color shade, Color ink, float line, Color? snow, int seed, float bottom)
    {
        var rnd = new RandomSource(seed);
        float sx = x + rnd.Range(-0.1f, 0.1f) * w, sy = baseY - h;
        var left = new Vec2(x - w, bottom);
        var right = new Vec2(x + w, bottom);
        var l1 = new Vec2(x - w * rnd.Range(0.45f, 0.6f), baseY - h * rnd.Range(0.35f, 0.5f));
        var l2 = new Vec2(x - w * rnd.Range(0.18f, 0.28f), baseY - h * rnd.Range(0.72f, 0.85f));
        var r1 = new Vec2(x + w * rnd.Range(0.2f, 0.3f), baseY - h * rnd.Range(0.7f, 0.82f));
        var r2 = new Vec2(x + w * rnd.Range(0.5f, 0.65f), baseY - h * rnd.Range(0.32f, 0.46f));
        var top = new Vec2(sx, sy);
        a.Polygon(left, l1, l2, top, r1, r2, right).Linear(lit, Mix(lit, shade, 0.4f), new Vec2(0, sy), new Vec2(0, baseY)).Stroke(ink, line);
        // the shaded face: from the summit down a ridge line to the foot
        var mid = new Vec2(x + w * 0.08f, baseY - h * 0.45f);
        a.Polygon(top, r1, r2, right, new Vec2(x + w * 0.25f, bottom), mid).Solid(shade).Opacity(0.85f);
        if (snow is Color sn)
        {
            float f = 0.38f;
            Vec2 On(Vec2 a0, Vec2 b0, float t) => a0 + (b0 - a0) * t;
            var cl = On(top, l2, MathF.Min(1f, f / 0.22f * 0.5f));
            var cr = On(top, r1, MathF.Min(1f, f / 0.25f * 0.5f));
            float dy = h * 0.1f;
            a.Polygon(top, cr, new Vec2(cr.X - w * 0.06f, cr.Y + dy * 0.6f), new Vec2((cr.X + top.X) / 2f, cr.Y - dy * 0.2f),
                    new Vec2(top.X, cr.Y + dy), new Vec2((cl.X + top.X) / 2f, cl.Y - dy * 0.1f), new Vec2(cl.X + w * 0.05f, cl.Y + dy * 0.7f), cl)
                .Vertical(sn, Mix(sn, shade, 0.25f)).Stroke(Mix(ink, sn, 0.3f), line * 0.8f);
        }
        a.Path(p => p.MoveTo(top.X, top.Y).LineTo(mid.X, mid.Y).LineTo(x + w * 0.25f, bottom)).Stroke(Mix(ink, shade, 0.5f), line * 0.6f).fill.kind = ArtFillKind.None;
    }

    /// <summary>A rounded boulder resting on (x, y).</summary>
    public static void Rock(SpriteArt a, float x, float y, float w, Color top, Color bottom, Color ink, float line)
    {
        float h = w * 0.62f;
        a.Path(p => p.MoveTo(x - w * 0.5f, y + 2).CubicTo(x - w * 0.55f, y - h * 0.6f, x - w * 0.2f, y - h, x + w * 0.05f, y - h)
                .CubicTo(x + w * 0.4f, y - h * 0.95f, x + w * 0.58f, y - h * 0.4f, x + w * 0.5f, y + 2).Close())
            .Linear(top, bottom, new Vec2(0, y - h), new Vec2(0, y)).Stroke(ink, line).Rim(Mix(top, Color.White, 0.4f), line);
    }

    /// <summary>
    /// The repeating ground picture of a level for a strip <paramref name="depth"/> units deep:
    /// one world unit wide, its top edge the surface. The top 0.4 units are the surface band
    /// (grass, snow, sand, moss or dust), then strata darkening with depth, with pebbles near the top.
    /// </summary>
    public static SpriteArt GroundTexture(string name, float depth, GroundLook look)
    {
        const float ppu = 64f;
        float hpx = depth * ppu;
        var a = SpriteArt.FromPixels(name, ppu, hpx, ppu);
        a.Tiled = true;
        float band = GroundMesh.MiddleGroundInset * ppu;
        // soil body: bright just under the band, darker lower down
        float lit = MathF.Min(hpx, ppu * 5f);
        a.Rect(-4, 0, ppu + 8, hpx + 4).Solid(look.soilDeep);
        a.Rect(-4, 0, ppu + 8, lit).Linear(look.soilTop, look.soilDeep, new Vec2(0, band), new Vec2(0, lit));
        // strata: gentle waves that repeat every texture width
        var rnd = new RandomSource(look.seed);
        for (int i = 0; i < 7; i++)
        {
            float y = band + 18 + i * 34 + rnd.Range(-6f, 6f);
            float amp = rnd.Range(2f, 5f);
            var col = Mix(look.strata, look.soilDeep, i / 8f);
            a.Path(p =>
            {
                p.MoveTo(-4, y);
                for (float x = -4; x <= ppu + 4; x += 4) p.LineTo(x, y + amp * MathF.Sin(x / ppu * MathF.Tau + i));
                for (float x = ppu + 4; x >= -4; x -= 4) p.LineTo(x, y + 5 + amp * MathF.Sin(x / ppu * MathF.Tau + i + 0.6f));
                p.Close();
            }).Solid(col).Opacity(0.8f);
        }
        // pebbles (drawn twice across the repeat so none is cut at the join)
        for (int i = 0; i < look.pebbles; i++)
        {
            float x = rnd.Range(0f, ppu), y = band + rnd.Range(16f, ppu * 4f), r = rnd.Range(2f, 4.5f);
            foreach (float dx in new[] { -ppu, 0f, ppu })
                a.Ellipse(x + dx, y, r, r * 0.7f).Linear(look.pebbleTop, look.pebbleBottom, new Vec2(0, y - r), new Vec2(0, y + r)).Stroke(look.pebbleBottom * 0.7f, 1.2f).Opacity(0.9f);
        }
        look.decorate?.Invoke(a, ppu, band, rnd);
        // the surface band with a scalloped lower edge (four scallops per repeat)
        a.Path(p =>
        {
            p.MoveTo(-4, -2).LineTo(ppu + 4, -2).LineTo(ppu + 4, band * 0.7f);
            for (int s = 4; s > 0; s--)
            {
                float xr = s * ppu / 4f, xl = (s - 1) * ppu / 4f;
                p.QuadTo((xr + xl) / 2f, band * 1.25f, xl, band * 0.7f);
            }
            p.LineTo(-4, band * 0.7f).Close();
        }).Linear(look.bandTop, look.bandBottom, new Vec2(0, 0), new Vec2(0, band)).Stroke(look.bandEdge, 2f);
        // light rim just under the outline, then the dark outline on the surface itself
        a.Rect(-4, 3.5f, ppu + 8, 3f).Solid(look.bandRim);
        a.Rect(-4, -2, ppu + 8, 4.5f).Solid(look.ink);
        return a;
    }
}

/// <summary>The colours of a level's ground picture.</summary>
internal sealed class GroundLook
{
    public Color ink, bandTop, bandBottom, bandEdge, bandRim, soilTop, soilDeep, strata, pebbleTop, pebbleBottom;
    public int seed = 1;
    public int pebbles = 4;
    /// <summary>Extra marks drawn over the soil (roots, ice, craters), given the density, band depth and a random source.</summary>
    public Action<SpriteArt, float, float, RandomSource>? decorate;
}
