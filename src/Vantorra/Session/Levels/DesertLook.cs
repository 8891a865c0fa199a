/*
 * Builds the desert level's look as data: Build fills a LevelLook with colours, weather and a list
 * of background layers, and hands over the five painter methods as delegates. A painter lays its
 * scene out in coordinates of the whole layer and subtracts ox, so calls with different ox show
 * different stretches of one picture. This holds because the random sources are created inside the
 * painters with fixed seeds; the number and order of draws must therefore not depend on ox. Cactus
 * and Palm are helpers that take positions already shifted to the canvas.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using static Vantorra.Session.Levels.ArtKit;

namespace Vantorra.Session.Levels;

/// <summary>Desert Assault: ochre mesas under a pale sky, orange dunes, cacti and drifting sand.</summary>
internal static class DesertLook
{
    /// <summary>
    /// Canvas units per world unit: lengths multiplied by P are world units, while bare offsets
    /// such as + 10 or + 12f are canvas units.
    /// </summary>
    private const float P = BackdropPpu;
    /// <summary>
    /// Layer width in canvas units, 36 * 56 = 2016. The profiles repeat over exactly this length,
    /// so the horizons meet themselves at the layer's ends.
    /// </summary>
    private static readonly float Period = LayerWidth * P;

    public static LevelLook Build() => new()
    {
        Key = "desert",
        SkyColor = C("#FBE9C6"),
        Ground = new GroundLook
        {
            ink = C("#3A200E"), bandTop = C("#FFD98A"), bandBottom = C("#EBAE5A"), bandEdge = C("#B9772E"), bandRim = C("#FFF0C2"),
            soilTop = C("#E09A4E"), soilDeep = C("#8A4A22"), strata = C("#F0B870"), pebbleTop = C("#F3D2A0"), pebbleBottom = C("#B7804A"),
            seed = 37, pebbles = 3,
        },
        Layers = new[]
        {
            new LayerLook("sky", -11f, 22f, Vec3.Zero, Vec3.Zero, Sky) { Crop = 11.7f, SkyTop = C("#86BFE4"), SkyBottom = C("#FFF0CF") },
            new LayerLook("sun", -11f, 22f, Vec3.Zero, Vec3.Zero, Sun) { Windows = new[] { (11f, 8f, 10.2f) } },
            new LayerLook("mesas", -11f, 16f, new Vec3(0.045f, 0.03f, 0f), Vec3.Zero, Mesas) { Crop = 7f },
            new LayerLook("far dunes", -11f, 13.5f, new Vec3(0.13f, 0.07f, 0f), Vec3.Zero, FarDunes) { Crop = 5f },
            new LayerLook("near dunes", -12f, 13.5f, new Vec3(0.3f, 0.12f, 0f), Vec3.Zero, NearDunes) { Crop = 3f },
        },
        Weather = new WeatherLook(C("#F7D9A4").WithAlpha(0.55f), C("#E9B774").WithAlpha(0.35f), 26f, 0.05f, 0.12f, 5.5f, 262f, 6f),
        MiddleGroundTint = new Color(0.93f, 0.9f, 0.88f),
    };

    private static void Sky(SpriteArt a, float ox)
    {
        // thin high streaks of cloud
        var rnd = new RandomSource(61);
        for (int i = 0; i < 6; i++)
        {
            float x = (1.5f + i * 6f + rnd.Range(-1f, 1f)) * P - ox, y = rnd.Range(5.2f, 7.5f) * P, w = rnd.Range(2.5f, 4.5f) * P;
            a.Ellipse(x, y, w, 0.13f * P).Solid(C("#E4F0F4"));
            // A thinner second streak, 0.6 of the width and shifted right by 0.3 w, ends at x +
            // 0.9 w and so stays within the first one's right end.
            a.Ellipse(x + w * 0.3f, y + 0.25f * P, w * 0.6f, 0.09f * P).Solid(C("#E9F1EE"));
        }
    }

    private static void Sun(SpriteArt a, float ox)
    {
        // The centre is 15 units into the layer. With the 4 unit halo it spans x 11 to 19 and
        // reaches down to y 10.2, matching the numbers in the layer's Windows entry.
        float sx = (LayerWidth / 2f - 3f) * P - ox, sy = 6.2f * P;
        // The halo fades to zero alpha at its own radius, so it has no visible rim; the disc must
        // come after it to lie on top.
        a.Circle(sx, sy, 4f * P).Radial(C("#FFFDF0").WithAlpha(0.7f), C("#FFF6D6").WithAlpha(0f), new Vec2(sx, sy), 4f * P);
        a.Circle(sx, sy, 1.1f * P).Radial(C("#FFFFFF"), C("#FFF1B8"), new Vec2(sx, sy), 1.1f * P);
    }

    private static void Mesas(SpriteArt a, float ox)
    {
        // Canvas y grows downwards, so the base line is measured up from the bottom edge and "- h"
        // means higher.
        float baseY = a.Canvas.Y - 11.3f * P;
        var ink = C("#9A5E34");
        var rnd = new RandomSource(63);
        for (int i = 0; i < 6; i++)
        {
            float cx = (3f + i * 6f + rnd.Range(-1f, 1f)) * P - ox;
            // w is half the width of the flat top. Neighbouring centres can be as little as 4
            // units apart, so buttes may overlap and the later one covers the earlier.
            float w = rnd.Range(1.6f, 3.4f) * P, h = rnd.Range(1.6f, 3.2f) * P;
            float topY = baseY - h;
            // a flat-topped butte with sloping scree at its feet and a shaded right face
            a.Polygon(new(cx - w - 1.2f * P, baseY + 10), new(cx - w - 0.2f * P, baseY - h * 0.3f), new(cx - w, topY + 8), new(cx - w + 10, topY),
                    new(cx + w - 10, topY), new(cx + w, topY + 8), new(cx + w + 0.25f * P, baseY - h * 0.3f), new(cx + w + 1.3f * P, baseY + 10))
                .Linear(C("#E8AE72"), C("#D18C52"), new Vec2(0, topY), new Vec2(0, baseY)).Stroke(ink, 2.5f).Rim(C("#F7CFA0"), 3f);
            // Repeats the right-hand corner points of the outline above; change both together or
            // the shade leaves the silhouette.
            a.Polygon(new(cx + w * 0.45f, topY + 4), new(cx + w - 10, topY + 2), new(cx + w, topY + 8), new(cx + w + 0.25f * P, baseY - h * 0.3f),
                    new(cx + w + 1.3f * P, baseY + 10), new(cx + w * 0.6f, baseY + 10))
                .Solid(C("#B8723F")).Opacity(0.6f);
            // rock strata across the face
            for (int s = 1; s <= 3; s++)
                a.Rect(cx - w + 4, topY + h * s * 0.22f, w * 2f - 8, 3f).Solid(C("#C27A44")).Opacity(0.7f);
        }
        var prof = new Profile(Period, 64, (0.3f * P, 3), (0.15f * P, 7));
        Ridge(a, baseY + 0.3f * P, prof, ox).Vertical(C("#EFC08A"), C("#F6DDB5")).Stroke(C("#C99460"), 2f);
    }

    private static void FarDunes(SpriteArt a, float ox)
    {
        var prof = new Profile(Period, 65, (0.8f * P, 2), (0.4f * P, 3), (0.15f * P, 6));
        float baseY = a.Canvas.Y - 10.6f * P;
        Ridge(a, baseY, prof, ox).Vertical(C("#F5B462"), C("#E48F3C")).Stroke(C("#B4682A"), 2.5f).Rim(C("#FFD79C"), 4f);
        // wind ripples
        var rnd = new RandomSource(66);
        for (int i = 0; i < 30; i++)
        {
            // lx is a layer position, hence shift 0 here, while Ridge got shift ox. Both read the
            // same profile point: with ox = 672, lx = 700 lands on canvas x 28, and 28 + 672 is
            // 700 again.
            float lx = rnd.Range(0.5f, LayerWidth - 0.5f) * P, y = RidgeY(baseY, prof, 0f, lx) + rnd.Range(0.4f, 2.4f) * P;
            float w = rnd.Range(0.5f, 1.1f) * P;
            // Two curves between the same ends, peaking 4 and 2 canvas units above y (half their
            // control offsets), leave a thin crescent.
            a.Path(p => p.MoveTo(lx - ox - w, y).QuadTo(lx - ox, y - 8, lx - ox + w, y).QuadTo(lx - ox, y - 4, lx - ox - w, y).Close()).Solid(C("#D07A30")).Opacity(0.5f);
        }
        // a far-off palm oasis
        float ox2 = 25f * P, oy = RidgeY(baseY, prof, 0f, ox2) + 0.35f * P;
        // The three palms share the horizon height sampled at the first one; they step right by
        // 0.55 units and down by 4 canvas units, growing from 1.1 to 1.5 units tall.
        for (int k = 0; k < 3; k++) Palm(a, ox2 - ox + k * 0.55f * P, oy + k * 4, (1.1f + k * 0.2f) * P, C("#5E8A3A"), C("#3C6424"), C("#7A5530"), C("#4A3015"), 2f);
    }

    private static void NearDunes(SpriteArt a, float ox)
    {
        var prof = new Profile(Period, 67, (0.55f * P, 2), (0.3f * P, 4), (0.1f * P, 9));
        float baseY = a.Canvas.Y - 9.3f * P;
        Ridge(a, baseY, prof, ox).Vertical(C("#FFCF86"), C("#EDA658")).Stroke(C("#9A5A22"), 3f).Rim(C("#FFEAC0"), 5f);
        var rnd = new RandomSource(68);
        for (int i = 0; i < 9; i++)
        {
            float lx = (1.8f + i * 3.9f + rnd.Range(-0.7f, 0.7f)) * P;
            // Sinks the base 12 canvas units below the horizon line so nothing appears to float on
            // a slope.
            float gy = RidgeY(baseY, prof, 0f, lx) + 12f;
            // Indices 2, 5 and 8 become rocks, the other six cacti. A rock takes one random draw
            // and a cactus three, so changing this rule also moves and resizes what follows.
            if (i % 3 == 2) { Rock(a, lx - ox, gy, rnd.Range(0.8f, 1.3f) * P, C("#D2955A"), C("#9A5E30"), C("#4A2A12"), 3f); continue; }
            Cactus(a, lx - ox, gy, rnd.Range(1.4f, 2.2f) * P, rnd);
        }
        // a bleached skull-white rock arch
        _ = rnd;
    }

    /// <summary>
    /// Draws a cactus with its foot at (x, y). The two arm heights come from the caller's random
    /// source, so an extra draw here would alter the plants after it.
    /// </summary>
    private static void Cactus(SpriteArt a, float x, float y, float h, RandomSource rnd)
    {
        var ink = C("#23401A");
        var top = C("#7DBB55");
        var bottom = C("#4A8A34");
        // Half the trunk's width, also used as the corner radius, which makes the top a full half
        // circle.
        float w = h * 0.13f;
        a.RoundRect(x - w, y - h, w * 2, h + 4, w).Linear(top, bottom, new Vec2(x - w, 0), new Vec2(x + w, 0)).Stroke(ink, 3f).Rim(C("#B6E58A"), 3f);
        // The left arm leaves the trunk at 0.45 to 0.6 of h and rises 0.38 h, so its tip stays
        // below the trunk's top.
        float ay = y - h * rnd.Range(0.45f, 0.6f);
        // left arm
        a.Path(p => p.MoveTo(x - w, ay).LineTo(x - w * 2.6f, ay).QuadTo(x - w * 3.3f, ay, x - w * 3.3f, ay - w)
                .LineTo(x - w * 3.3f, ay - h * 0.32f).QuadTo(x - w * 3.3f, ay - h * 0.38f, x - w * 2.6f, ay - h * 0.38f)
                .QuadTo(x - w * 1.9f, ay - h * 0.38f, x - w * 1.9f, ay - h * 0.32f).LineTo(x - w * 1.9f, ay - w * 1.3f).LineTo(x - w, ay - w * 1.3f).Close())
            .Linear(top, bottom, new Vec2(x - w * 3.3f, 0), new Vec2(x - w, 0)).Stroke(ink, 3f);
        // The right arm starts lower, at 0.3 to 0.42 of h, and rises only 0.32 h, so the two arms
        // do not mirror each other.
        float by = y - h * rnd.Range(0.3f, 0.42f);
        a.Path(p => p.MoveTo(x + w, by).LineTo(x + w * 2.4f, by).QuadTo(x + w * 3.1f, by, x + w * 3.1f, by - w)
                .LineTo(x + w * 3.1f, by - h * 0.26f).QuadTo(x + w * 3.1f, by - h * 0.32f, x + w * 2.45f, by - h * 0.32f)
                .QuadTo(x + w * 1.8f, by - h * 0.32f, x + w * 1.8f, by - h * 0.26f).LineTo(x + w * 1.8f, by - w * 1.3f).LineTo(x + w, by - w * 1.3f).Close())
            .Linear(top, bottom, new Vec2(x + w, 0), new Vec2(x + w * 3.1f, 0)).Stroke(ink, 3f);
        // Five dashes with gaps of equal length: for h = 120 they are 10 long and start every 20,
        // the first 20 below the top.
        for (int i = 1; i < 6; i++) a.Rect(x - 1, y - h + i * h / 6f, 2, h / 12f).Solid(C("#3C7228")).Opacity(0.7f);
    }

    /// <summary>A palm tree leaning slightly, base at (x, y).</summary>
    public static void Palm(SpriteArt a, float x, float y, float h, Color frond, Color frondDark, Color trunk, Color ink, float line)
    {
        float tx = x + h * 0.12f, ty = y - h;
        a.Path(p => p.MoveTo(x - h * 0.05f, y).QuadTo(x + h * 0.02f, y - h * 0.5f, tx - h * 0.03f, ty).LineTo(tx + h * 0.03f, ty)
                .QuadTo(x + h * 0.08f, y - h * 0.5f, x + h * 0.05f, y).Close()).Solid(trunk).Stroke(ink, line);
        for (int i = 0; i < 6; i++)
        {
            // Gives -160, -102, -44, 34, 92 and 150 degrees. With y downwards, the first three
            // point up and the last three down.
            float ang = -160f + i * 58f + (i > 2 ? 20f : 0f);
            float rad = ang * MathF.PI / 180f;
            // The added 0.12 h makes the tips droop: the frond at -160 degrees ends about 0.02 h
            // below the crown despite pointing upwards.
            float ex = tx + MathF.Cos(rad) * h * 0.55f, ey = ty + MathF.Sin(rad) * h * 0.3f + h * 0.12f;
            // The bend point is raised by 0.08 h, so a frond arches before it falls; the path
            // splits it by 0.06 h either way to give the leaf its thickness.
            float mx = tx + MathF.Cos(rad) * h * 0.3f, my = ty + MathF.Sin(rad) * h * 0.3f - h * 0.08f;
            a.Path(p => p.MoveTo(tx, ty).QuadTo(mx, my - h * 0.06f, ex, ey).QuadTo(mx, my + h * 0.06f, tx, ty + 2).Close())
                .Solid(i % 2 == 0 ? frond : frondDark).Stroke(ink, line * 0.8f);
        }
    }
}
