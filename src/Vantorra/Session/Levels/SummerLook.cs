/*
 * Describes the summer level: Build gathers the palette, ground settings and five backdrop layers,
 * and the private methods paint those layers when LevelScenes makes their sprites. A layer is
 * painted separately for each of its pieces, with ox telling how far into the layer the piece
 * starts. Ground heights are looked up at layer positions, and ox is subtracted when the item is
 * drawn. The random sequences restart from a fixed seed in each run, so their draws must not
 * depend on ox, or trees and clouds would break at the joins.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using static Vantorra.Session.Levels.ArtKit;

namespace Vantorra.Session.Levels;

/// <summary>Midsummer Siege: green rolling hills, golden fields, a deep blue sky with clouds.</summary>
internal static class SummerLook
{
    private const float P = BackdropPpu;
    /// <summary>
    /// Full layer width in pixels; profiles are laid out over it and not over a single piece's
    /// canvas.
    /// </summary>
    private static readonly float Period = LayerWidth * P;

    /// <summary>
    /// LevelScenes sorts by position in Layers, so the clouds (20) pass in front of the far hills
    /// (10) and behind the green hills (30). The clouds are the one layer with a drift of its own,
    /// besides the movement relative to the camera.
    /// </summary>
    public static LevelLook Build() => new()
    {
        Key = "summer",
        SkyColor = C("#CDEBFF"),
        Ground = new GroundLook
        {
            ink = C("#2A1C10"), bandTop = C("#8FD64A"), bandBottom = C("#4E9F2A"), bandEdge = C("#2F6A1A"), bandRim = C("#C8F27A"),
            soilTop = C("#A8733F"), soilDeep = C("#5A3820"), strata = C("#8C5C32"), pebbleTop = C("#C4A47C"), pebbleBottom = C("#8A6A4A"),
            seed = 11,
        },
        Layers = new[]
        {
            new LayerLook("sky", -11f, 22f, Vec3.Zero, Vec3.Zero, Sky) { Windows = new[] { (21.4f, 7.2f, 7.9f) }, SkyTop = C("#2C78D2"), SkyBottom = C("#D4EEFF") },
            new LayerLook("far hills", -11f, 15f, new Vec3(0.05f, 0.03f, 0f), Vec3.Zero, FarHills) { Crop = 7f },
            new LayerLook("clouds", 0.5f, 6.5f, new Vec3(0.03f, 0.02f, 0f), new Vec3(0.18f, 0f, 0f), Clouds),
            new LayerLook("green hills", -11f, 15f, new Vec3(0.14f, 0.07f, 0f), Vec3.Zero, GreenHills) { Crop = 5f },
            new LayerLook("fields", -12f, 13.5f, new Vec3(0.3f, 0.12f, 0f), Vec3.Zero, Fields) { Crop = 3f },
        },
    };

    private static void Sky(SpriteArt a, float ox)
    {
        float h = a.Canvas.Y;
        // sun glow high on the right of the view
        float sx = (LayerWidth / 2f + 7f) * P - ox, sy = 4.5f * P;
        // The halo fixes the size of the sky layer's window: 4.5 + 3.4 gives its depth of 7.9
        // units, and twice 3.4 plus a small margin its width of 7.2. A larger or moved sun needs a
        // changed window, or it is clipped.
        a.Circle(sx, sy, 3.4f * P).Radial(C("#FFFBE0").WithAlpha(0.55f), C("#FFF3B0").WithAlpha(0f), new Vec2(sx, sy), 3.4f * P);
        a.Circle(sx, sy, 0.9f * P).Radial(C("#FFFFF4"), C("#FFE47A"), new Vec2(sx - 8, sy - 8), 0.9f * P).Stroke(C("#FFD24A"), 3f);
    }

    private static void FarHills(SpriteArt a, float ox)
    {
        // The farther range has the higher baseline, 2.8 units below the layer's top, and is
        // painted first; the nearer one at 3.9 then covers its lower part.
        var prof = new Profile(Period, 3, (0.9f * P, 2), (0.5f * P, 3), (0.25f * P, 7));
        Ridge(a, a.Canvas.Y - 12.2f * P, prof, ox).Vertical(C("#A4D6C8"), C("#D7F0F4")).Stroke(C("#7FB3A9"), 2f).Rim(C("#D9F3EC"), 3f);
        var prof2 = new Profile(Period, 4, (0.6f * P, 3), (0.3f * P, 5), (0.15f * P, 11));
        Ridge(a, a.Canvas.Y - 11.1f * P, prof2, ox).Vertical(C("#86C3A4"), C("#BFE3D6")).Stroke(C("#6AA58A"), 2f).Rim(C("#C9EFD9"), 3f);
    }

    private static void Clouds(SpriteArt a, float ox)
    {
        var rnd = new RandomSource(21);
        for (int i = 0; i < 7; i++)
        {
            // Clouds start from slots 5 units apart and shift by up to 0.8, so neighbouring
            // centres are 3.4 to 6.6 units apart. Position, height and size are drawn in that
            // order; swapping them changes the whole sky.
            float x = (1.8f + i * 5f + rnd.Range(-0.8f, 0.8f)) * P - ox;
            float y = rnd.Range(1.4f, 4.6f) * P;
            float w = rnd.Range(2.6f, 4.6f) * P;
            Cloud(a, x, y, w, C("#FFFFFF"), C("#D3E6F6"), C("#9DBFDC"), 3f);
        }
    }

    private static void GreenHills(SpriteArt a, float ox)
    {
        float h = a.Canvas.Y;
        var prof = new Profile(Period, 5, (0.7f * P, 2), (0.35f * P, 4), (0.12f * P, 9));
        float baseY = a.Canvas.Y - 11.3f * P;
        Ridge(a, baseY, prof, ox).Vertical(C("#7CCB58"), C("#3F8F34")).Stroke(C("#2E5E22"), 3f).Rim(C("#B7EE86"), 4f);
        var rnd = new RandomSource(8);
        for (int i = 0; i < 26; i++)
        {
            float lx = rnd.Range(0.6f, LayerWidth - 0.6f) * P;
            // The foot is set 4 to 18 pixels below the crest, so the trees stand in the slope and
            // not on its outline.
            float gy = RidgeY(baseY, prof, 0f, lx) + rnd.Range(4f, 18f);
            float r = rnd.Range(0.32f, 0.55f) * P;
            RoundTree(a, lx - ox, gy, r * 0.5f, r, C("#4FA83B"), C("#2C7025"), C("#6A4322"), C("#22451A"), 2.5f);
        }
        // a windmill on a crest
        float mx = 23.5f * P, my = RidgeY(baseY, prof, 0f, mx) + 6f;
        Windmill(a, mx - ox, my, 1.5f * P);
        _ = h;
    }

    /// <summary>
    /// (x, y) is the middle of the tower's foot and s scales the whole mill.
    /// </summary>
    private static void Windmill(SpriteArt a, float x, float y, float s)
    {
        var ink = C("#3A2A1A");
        a.Polygon(new(x - s * 0.2f, y), new(x - s * 0.12f, y - s * 0.85f), new(x + s * 0.12f, y - s * 0.85f), new(x + s * 0.2f, y))
            .Vertical(C("#F3E6CF"), C("#C9B396")).Stroke(ink, 2.5f);
        a.Polygon(new(x - s * 0.16f, y - s * 0.85f), new(x, y - s * 1.02f), new(x + s * 0.16f, y - s * 0.85f)).Solid(C("#B5452F")).Stroke(ink, 2.5f);
        for (int i = 0; i < 4; i++)
        {
            // Each sail is built pointing straight up from the hub, then turned about it to 20,
            // 110, 200 and 290 degrees. A sail reaches about 0.65 s from a hub 0.86 s high, so
            // none touches the ground.
            float ang = 20f + i * 90f;
            var b = a.Polygon(new(x, y - s * 0.86f), new(x + s * 0.08f, y - s * 1.5f), new(x - s * 0.08f, y - s * 1.5f));
            b.Solid(C("#EFE9DD")).Stroke(ink, 2f).Rotate(ang, x, y - s * 0.86f);
        }
        // Painted last to cover the point where the four sails meet.
        a.Circle(x, y - s * 0.86f, s * 0.05f).Solid(ink);
    }

    private static void Fields(SpriteArt a, float ox)
    {
        float h = a.Canvas.Y;
        var prof = new Profile(Period, 7, (0.45f * P, 2), (0.25f * P, 5), (0.08f * P, 12));
        float baseY = a.Canvas.Y - 9.5f * P;
        Ridge(a, baseY, prof, ox).Vertical(C("#F4D66C"), C("#CF9A36")).Stroke(C("#6B4A17"), 3f).Rim(C("#FFF0A8"), 4f);
        // furrows following the field's crest
        for (int row = 1; row <= 5; row++)
        {
            float dy = row * 0.42f * P;
            a.Path(p =>
            {
                // The 16 pixel margin is larger than the step of 12, so the strip's uneven ends
                // fall outside the canvas. x is a canvas position here, which is why RidgeY is
                // given ox.
                float x0 = -16, x1 = a.Canvas.X + 16;
                p.MoveTo(x0, RidgeY(baseY, prof, ox, x0) + dy);
                for (float x = x0; x <= x1; x += 12) p.LineTo(x, RidgeY(baseY, prof, ox, x) + dy);
                // Coming back 5 pixels lower closes the line into a strip of even height that can
                // be filled.
                for (float x = x1; x >= x0; x -= 12) p.LineTo(x, RidgeY(baseY, prof, ox, x) + dy + 5);
                p.Close();
            }).Solid(C("#C48E2E")).Opacity(0.55f);
        }
        var rnd = new RandomSource(13);
        // hedgerow trees and round hay bales
        for (int i = 0; i < 9; i++)
        {
            float lx = (2f + i * 3.9f + rnd.Range(-0.6f, 0.6f)) * P;
            float gy = RidgeY(baseY, prof, 0f, lx) + 4f;
            // Items 1, 4 and 7 are trees and the other six are pairs of bales.
            if (i % 3 == 1)
                RoundTree(a, lx - ox, gy, 0.45f * P, 0.75f * P, C("#5DB442"), C("#2F7A28"), C("#6A4322"), C("#22451A"), 3f);
            else
                for (int k = 0; k < 2; k++)
                {
                    // Both bales use the ground height found at lx. Their centres are 0.7 units
                    // apart with radii of 0.3, leaving a gap of about 0.1; by is the bale's
                    // bottom, so the circle is centred r above it.
                    float bx = lx + k * 0.7f * P - ox, by = gy + 0.1f * P + k * 3f, r = 0.3f * P;
                    a.Circle(bx, by - r, r).Radial(C("#F7DE8A"), C("#C8952F"), new Vec2(bx - r * 0.3f, by - r * 1.3f), r * 1.2f).Stroke(C("#5E4114"), 3f);
                    a.Circle(bx, by - r, r * 0.55f).Solid(C("#E3BA55")).Stroke(C("#A67A2A"), 1.5f);
                }
        }
        // a wooden fence along the crest
        for (float lx = 0.5f * P; lx < LayerWidth * P; lx += 0.55f * P)
        {
            // Posts stand in the first 7.5 units of each 12 and leave a gap after: the one at 7.1
            // is drawn, 7.65 to 11.5 are skipped, and 12.05 starts the next run.
            if ((lx / P) % 12f > 7.5f) continue;
            float gy = RidgeY(baseY, prof, 0f, lx) + 6f;
            a.RoundRect(lx - ox - 3, gy - 0.55f * P, 6, 0.55f * P, 2).Solid(C("#8A5A30")).Stroke(C("#3F2712"), 2f);
        }
        _ = h;
    }
}
