/*
 * Describes the moon level as a palette, ground settings and six backdrop layers, which Build
 * returns in a LevelLook; each layer is handed one of the methods below as its drawing.
 * LevelScenes later runs that drawing for each piece of the layer, on a canvas as wide as the
 * piece, with ox as the piece's left edge in layer pixels. Items are therefore placed in layer
 * pixels and shifted by -ox, and fixed seeds repeat the same choices on each run, so neighbouring
 * pieces fit together. y grows downwards from the layer's top.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using static Vantorra.Session.Levels.ArtKit;

namespace Vantorra.Session.Levels;

/// <summary>Moon Breaker: grey and violet craters under a black sky full of stars, a ringed planet on the horizon.</summary>
internal static class MoonLook
{
    /// <summary>
    /// Sizes multiplied by P are in backdrop units; bare numbers such as stroke widths are pixels.
    /// </summary>
    private const float P = BackdropPpu;
    private static readonly float Period = LayerWidth * P;

    /// <summary>
    /// The order of Layers is the drawing order: LevelScenes sorts the sprites of layer l at l * 10
    /// and its gradient at l * 10 - 5. The sky gradient thus lies at -5, the stars at 10 and the
    /// planet at 20, in front of the stars. Camera speeds rise in the same order, from zero for the
    /// sky to 0.32 for the boulders. The gradient is built only when both SkyTop and SkyBottom are
    /// set.
    /// </summary>
    public static LevelLook Build() => new()
    {
        Key = "moon",
        SkyColor = C("#07060F"),
        Ground = new GroundLook
        {
            ink = C("#14101F"), bandTop = C("#D9D6E6"), bandBottom = C("#A9A4BF"), bandEdge = C("#6E6888"), bandRim = C("#F4F2FA"),
            soilTop = C("#7A7393"), soilDeep = C("#2A2540"), strata = C("#6A6488"), pebbleTop = C("#C9C5DA"), pebbleBottom = C("#7A7494"),
            seed = 89, pebbles = 2,
            decorate = (a, ppu, band, rnd) =>
            {
                // small craters pitting the regolith
                for (int i = 0; i < 2; i++)
                {
                    // The ground texture repeats, so the 14 pixel margin keeps a crater, at most 9
                    // pixels in radius plus its stroke, whole between 0 and ppu.
                    float x = rnd.Range(14f, ppu - 14f), y = band + rnd.Range(30f, 150f), r = rnd.Range(5f, 9f);
                    a.Ellipse(x, y, r, r * 0.45f).Vertical(C("#4E4866"), C("#A7A2BE")).Stroke(C("#3A3450"), 1.2f);
                }
            },
        },
        Layers = new[]
        {
            new LayerLook("sky", -11f, 22f, Vec3.Zero, Vec3.Zero, Sky) { Windows = System.Array.Empty<(float, float, float)>(), SkyTop = C("#04030A"), SkyBottom = C("#2A1B4A") },
            new LayerLook("stars", -5f, 16f, new Vec3(0.01f, 0.01f, 0f), Vec3.Zero, Stars) { Crop = 6f },
            new LayerLook("planet", -5f, 11f, new Vec3(0.02f, 0.015f, 0f), Vec3.Zero, Planet) { Windows = new[] { (17.3f, 12.4f, 7f) } },
            new LayerLook("crater ridges", -11f, 13.5f, new Vec3(0.06f, 0.04f, 0f), Vec3.Zero, FarRidges) { Crop = 7f },
            new LayerLook("craters", -12f, 13f, new Vec3(0.16f, 0.08f, 0f), Vec3.Zero, Craters) { Crop = 6f },
            new LayerLook("boulders", -12f, 12f, new Vec3(0.32f, 0.12f, 0f), Vec3.Zero, Boulders) { Crop = 3f },
        },
        MiddleGroundTint = new Color(0.88f, 0.87f, 0.92f),
    };

    private static void Sky(SpriteArt a, float ox)
    {
        // the sky is a plain gradient; its galaxy band is drawn with the stars
    }

    private static void Stars(SpriteArt a, float ox)
    {
        // a faint band of galaxy across the sky, repeating with the layer
        var band = new Profile(Period, 92, (1.2f * P, 1), (0.4f * P, 3));
        a.Path(p =>
        {
            // The strip starts and ends 8 pixels outside the canvas. The margin equals the step of
            // 8, so even when the width is no multiple of 8 the last upper point lies beyond the
            // visible edge and the slanted end is clipped.
            float x0 = -8, x1 = a.Canvas.X + 8;
            p.MoveTo(x0, 7f * P - band.At(x0 + ox));
            for (float x = x0; x <= x1; x += 8) p.LineTo(x, 7f * P - band.At(x + ox));
            // The way back follows the same wave at 0.8 of its height, so the band widens where it
            // rises: with a wave of 1 unit it runs from 6 to 7.6 units, 1.6 thick instead of 1.4.
            for (float x = x1; x >= x0; x -= 8) p.LineTo(x, 8.4f * P - band.At(x + ox) * 0.8f);
            p.Close();
        }).Solid(C("#1C1438"));
        // No draw from this sequence may depend on ox, and stars outside the piece must still be
        // drawn from it; otherwise the pieces would disagree about every later star.
        var rnd = new RandomSource(91);
        for (int i = 0; i < 220; i++)
        {
            float x = rnd.Range(0.1f, LayerWidth - 0.1f) * P - ox, y = rnd.Range(0.1f, 12f) * P;
            // Nine stars in ten are small. No radius falls between 2.6 and 3, so the test against
            // 3 below picks out just the large ones.
            float r = rnd.Value() < 0.9f ? rnd.Range(1.2f, 2.6f) : rnd.Range(3f, 4.2f);
            // The second value is drawn only when the first is 0.7 or more, which gives about 70%
            // white, 15% violet and 15% yellow.
            var col = rnd.Value() < 0.7f ? C("#FFFFFF") : rnd.Value() < 0.5f ? C("#CDB8FF") : C("#FFE9B8");
            a.Circle(x, y, r).Solid(col).Opacity(rnd.Range(0.55f, 1f));
            // Large stars get a halo and two crossed spikes scaled by r: at r = 4 the halo has a
            // radius of 14 pixels and each spike is 24 long.
            if (r > 3f)
            {
                a.Circle(x, y, r * 3.5f).Radial(col.WithAlpha(0.35f), col.WithAlpha(0f), new Vec2(x, y), r * 3.5f);
                a.Rect(x - r * 3f, y - 0.6f, r * 6f, 1.2f).Solid(col).Opacity(0.6f);
                a.Rect(x - 0.6f, y - r * 3f, 1.2f, r * 6f).Solid(col).Opacity(0.6f);
            }
        }
    }

    private static void Planet(SpriteArt a, float ox)
    {
        // The centre must stay in step with the planet layer's window in Build, which spans 17.3
        // to 29.7 units and has its middle at 23.5. The window keeps the top 7 units, so the
        // globe, reaching down to 8.4, is cut at height 6 - 7 = -1; the crater ridges in front
        // have their baseline higher, at -11 + 11.3 = 0.3.
        float cx = (LayerWidth / 2f + 5.5f) * P - ox, cy = 5.2f * P, r = 3.2f * P;
        var ink = C("#120C2A");
        // glow, back half of the ring, the globe with bands, the front half of the ring
        a.Circle(cx, cy, r * 1.35f).Radial(C("#8A6CFF").WithAlpha(0.35f), C("#8A6CFF").WithAlpha(0f), new Vec2(cx, cy), r * 1.35f);
        RingHalf(a, cx, cy, r, back: true);
        // The gradient's centre sits up and to the left of the globe's, so the light falls from
        // there and the right side stays dark.
        a.Circle(cx, cy, r).Radial(C("#9C8CFF"), C("#3A2A8C"), new Vec2(cx - r * 0.35f, cy - r * 0.4f), r * 1.3f).Stroke(ink, 4f);
        for (int b = 0; b < 4; b++)
        {
            // Half the globe's chord at this height, drawn in a little by 0.96: the first band,
            // 0.55 r above the centre, is about 0.8 r to each side. Max keeps the root valid if a
            // band is ever moved outside the globe. Turning the band about the globe's centre
            // keeps it inside and matches the ring's tilt of -14 degrees.
            float by = cy - r * 0.55f + b * r * 0.36f, hw = MathF.Sqrt(MathF.Max(0f, r * r - (by - cy) * (by - cy))) * 0.96f;
            a.Ellipse(cx, by, hw, r * 0.07f).Solid(b % 2 == 0 ? C("#C4B6FF") : C("#5B48B8")).Opacity(0.55f).Rotate(-14f, cx, cy);
        }
        // night side
        a.Path(p => p.MoveTo(cx + r * 0.2f, cy - r * 0.98f).CubicTo(cx + r * 0.75f, cy - r * 0.4f, cx + r * 0.7f, cy + r * 0.5f, cx - r * 0.1f, cy + r)
                .CubicTo(cx + r * 0.8f, cy + r * 0.85f, cx + r * 1.05f, cy - r * 0.2f, cx + r * 0.2f, cy - r * 0.98f).Close())
            .Solid(C("#1A1240")).Opacity(0.55f);
        RingHalf(a, cx, cy, r, back: false);
    }

    /// <summary>One half of the planet's tilted ring: the far half behind the globe, the near half in front.</summary>
    private static void RingHalf(SpriteArt a, float cx, float cy, float r, bool back)
    {
        // The ring is a flat ellipse turned by hand: At finds the point on the level ellipse, then
        // rotates it about the centre. As y grows downwards, the negative tilt lifts the right
        // end.
        float rx = r * 1.8f, ry = r * 0.36f, tilt = -14f * MathF.PI / 180f;
        Vec2 At(float t)
        {
            float x = MathF.Cos(t) * rx, y = MathF.Sin(t) * ry;
            return new Vec2(cx + x * MathF.Cos(tilt) - y * MathF.Sin(tilt), cy + x * MathF.Sin(tilt) + y * MathF.Cos(tilt));
        }
        // Angles 0 to pi have a positive sine and lie below the centre, which is the near half; pi
        // to 2 pi is the far half.
        float t0 = back ? MathF.PI : 0f;
        // The dark 12 pixel line goes first and the 8 pixel colour over it, leaving 2 pixels of
        // outline on each side. The fill is switched off because the arc is open and only its line
        // is wanted.
        foreach (var (width, col) in new[] { (12f, C("#120C2A")), (8f, back ? C("#9C8BD8") : C("#D8CCFF")) })
            a.Path(p =>
            {
                var s0 = At(t0);
                p.MoveTo(s0.X, s0.Y);
                for (int i = 1; i <= 40; i++) { var q = At(t0 + MathF.PI * i / 40f); p.LineTo(q.X, q.Y); }
            }).Stroke(col, width).fill.kind = ArtFillKind.None;
    }

    private static void FarRidges(SpriteArt a, float ox)
    {
        var rnd = new RandomSource(93);
        // Canvas.Y is the layer's full height even though the piece is later cut shorter, so
        // baselines are measured up from the layer's bottom: 13.5 - 11.3 puts this one 2.2 units
        // below the top.
        float baseY = a.Canvas.Y - 11.3f * P;
        var prof = new Profile(Period, 94, (0.5f * P, 3), (0.25f * P, 7), (0.1f * P, 15));
        for (int i = 0; i < 7; i++)
        {
            float lx = (2.5f + i * 5.1f + rnd.Range(-0.6f, 0.6f)) * P;
            Mountain(a, lx - ox, baseY + 0.3f * P, rnd.Range(1.2f, 2.2f) * P, rnd.Range(2.4f, 3.6f) * P, C("#5E5678"), C("#433C5C"), C("#2A2440"), 2f, null, 900 + i, a.Canvas.Y + 10);
        }
        // Drawn after the mountains, whose feet stand 0.3 units below the baseline, so that the
        // ridge covers them.
        Ridge(a, baseY, prof, ox).Vertical(C("#6B6388"), C("#4A4364")).Stroke(C("#2E2844"), 2f).Rim(C("#8E86AE"), 3f);
    }

    private static void Crater(SpriteArt a, float x, float y, float r, Color lit, Color dark, Color ink)
    {
        a.Ellipse(x, y, r, r * 0.32f).Solid(lit).Stroke(ink, 2.5f);
        // The hollow sits slightly low in the rim, leaving 0.12 r of lit rim at the far side and
        // 0.04 r at the near side, so the crater looks tilted towards the viewer.
        a.Ellipse(x, y + r * 0.04f, r * 0.82f, r * 0.24f).Vertical(dark, Mix(dark, lit, 0.6f)).Stroke(Mix(ink, dark, 0.4f), 1.5f);
    }

    private static void Craters(SpriteArt a, float ox)
    {
        float baseY = a.Canvas.Y - 10.5f * P;
        var prof = new Profile(Period, 95, (0.6f * P, 2), (0.3f * P, 5), (0.1f * P, 11));
        Ridge(a, baseY, prof, ox).Vertical(C("#8C86A6"), C("#625C7E")).Stroke(C("#2E2844"), 2.5f).Rim(C("#B7B1D2"), 4f);
        var rnd = new RandomSource(96);
        for (int i = 0; i < 16; i++)
        {
            // The 0.8 unit margin equals the largest crater radius, so none crosses the layer's
            // ends. The smallest drop below the crest, 0.5, exceeds the largest rise of a rim,
            // 0.32 * 0.8 = 0.256.
            float lx = rnd.Range(0.8f, LayerWidth - 0.8f) * P, y = RidgeY(baseY, prof, 0f, lx) + rnd.Range(0.5f, 2.5f) * P;
            Crater(a, lx - ox, y, rnd.Range(0.35f, 0.8f) * P, C("#9E98B8"), C("#4F4968"), C("#2E2844"));
        }
        // a lander left by an earlier expedition
        float bx = 10.5f * P, by = RidgeY(baseY, prof, 0f, bx) + 6f;
        Lander(a, bx - ox, by, 1.1f * P);
    }

    /// <summary>
    /// Takes the point between the feet and builds upwards in fractions of s. The legs come first
    /// so that the body hides their upper ends.
    /// </summary>
    private static void Lander(SpriteArt a, float x, float y, float s)
    {
        var ink = C("#1A1430");
        a.Path(p => p.MoveTo(x - s * 0.5f, y).LineTo(x - s * 0.3f, y - s * 0.4f)).Stroke(ink, 4f).fill.kind = ArtFillKind.None;
        a.Path(p => p.MoveTo(x + s * 0.5f, y).LineTo(x + s * 0.3f, y - s * 0.4f)).Stroke(ink, 4f).fill.kind = ArtFillKind.None;
        a.Polygon(new(x - s * 0.38f, y - s * 0.35f), new(x + s * 0.38f, y - s * 0.35f), new(x + s * 0.3f, y - s * 0.62f), new(x - s * 0.3f, y - s * 0.62f))
            .Vertical(C("#F2C94C"), C("#B8891E")).Stroke(ink, 2.5f);
        a.RoundRect(x - s * 0.22f, y - s * 0.95f, s * 0.44f, s * 0.34f, 6).Vertical(C("#DCD8EA"), C("#9A96B0")).Stroke(ink, 2.5f);
        a.Circle(x, y - s * 0.8f, s * 0.08f).Solid(C("#59D3FF")).Stroke(ink, 1.5f);
        a.Path(p => p.MoveTo(x + s * 0.1f, y - s * 0.95f).LineTo(x + s * 0.2f, y - s * 1.25f)).Stroke(ink, 2f).fill.kind = ArtFillKind.None;
    }

    private static void Boulders(SpriteArt a, float ox)
    {
        float baseY = a.Canvas.Y - 9.4f * P;
        var prof = new Profile(Period, 97, (0.4f * P, 2), (0.2f * P, 6));
        Ridge(a, baseY, prof, ox).Vertical(C("#938DAE"), C("#6C6688")).Stroke(C("#2A2440"), 3f).Rim(C("#C4BFDC"), 5f);
        var rnd = new RandomSource(98);
        for (int i = 0; i < 12; i++)
        {
            float lx = (1.4f + i * 2.9f + rnd.Range(-0.6f, 0.6f)) * P, y = RidgeY(baseY, prof, 0f, lx) + rnd.Range(6f, 16f);
            // Every third item, starting with the first, is a crater. Its extra 0.4 unit drop
            // keeps even the largest rim, rising 0.32 units, below the crest. Both branches draw
            // one random number, so changing one item's kind does not shift the later ones.
            if (i % 3 == 0) Crater(a, lx - ox, y + 0.4f * P, rnd.Range(0.6f, 1f) * P, C("#C2BED6"), C("#66607E"), C("#2A2440"));
            else Rock(a, lx - ox, y, rnd.Range(0.5f, 1.1f) * P, C("#A7A2BE"), C("#6E6888"), C("#1E1932"), 3f);
        }
        // a planted flag
        float fx = 26f * P - ox, fy = RidgeY(baseY, prof, ox, 26f * P - ox) + 8f;
        // fx already has ox taken off, so the ridge height was asked for with ox, not with the 0
        // used for layer positions.
        a.Rect(fx - 2, fy - 1.6f * P, 4, 1.6f * P).Solid(C("#D8D6E4")).Stroke(C("#1E1932"), 1.5f);
        a.Path(p => p.MoveTo(fx + 2, fy - 1.6f * P).QuadTo(fx + 0.4f * P, fy - 1.7f * P, fx + 0.8f * P, fy - 1.55f * P).LineTo(fx + 0.8f * P, fy - 1.1f * P)
                .QuadTo(fx + 0.4f * P, fy - 1.25f * P, fx + 2, fy - 1.15f * P).Close()).Vertical(C("#FF6B6B"), C("#C23A4A")).Stroke(C("#1E1932"), 2f);
    }
}
