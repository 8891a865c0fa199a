/*
 * Describes the jungle level as data and draws its background layers. Build fills a LevelLook and
 * passes the drawing methods on as delegates, which run later, once for each sprite of a layer.
 * Positions are worked out in layer coordinates, and ox, the sprite's left edge, is subtracted
 * only for drawing. The random sources have fixed seeds, so repeated calls produce the same
 * scenery and neighbouring sprites fit together. Within a method, later shapes cover earlier ones,
 * so the order of the drawing steps matters.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using static Vantorra.Session.Levels.ArtKit;

namespace Vantorra.Session.Levels;

/// <summary>Jungle Patrol: misty teal peaks, a deep green canopy, giant trees hung with vines, drifting mist.</summary>
internal static class JungleLook
{
    private const float P = BackdropPpu;
    /// <summary>
    /// The layer's width in canvas units, handed to the ridge profiles as their period.
    /// </summary>
    private static readonly float Period = LayerWidth * P;

    /// <summary>
    /// Layers are listed from back to front, and their scroll speed grows in that order from 0 for
    /// the sky to 0.32 for the giant trees.
    /// </summary>
    public static LevelLook Build() => new()
    {
        Key = "jungle",
        SkyColor = C("#CFEDE0"),
        Ground = new GroundLook
        {
            ink = C("#10251A"), bandTop = C("#5FC35A"), bandBottom = C("#2F8A3E"), bandEdge = C("#1C5A2A"), bandRim = C("#A6EC8A"),
            soilTop = C("#6A4630"), soilDeep = C("#2A1A12"), strata = C("#53362A"), pebbleTop = C("#9A8470"), pebbleBottom = C("#5E4C3C"),
            seed = 53, pebbles = 3,
            decorate = (a, ppu, band, rnd) =>
            {
                // roots reaching down from the moss
                for (int i = 0; i < 2; i++)
                {
                    // A root reaches from x - 3 to x + 8 at most, so the margin of 8 keeps its
                    // outline between 0 and ppu.
                    float x = rnd.Range(8f, ppu - 8f);
                    a.Path(p => p.MoveTo(x - 2, band).QuadTo(x + 6, band + 20, x - 3, band + 44).QuadTo(x + 8, band + 22, x + 2, band).Close())
                        .Solid(C("#8A5E3A")).Stroke(C("#3A2414"), 1.2f);
                }
            },
        },
        Layers = new[]
        {
            new LayerLook("sky", -11f, 22f, Vec3.Zero, Vec3.Zero, Sky) { Windows = new[] { (19.4f, 7.2f, 9.6f) }, SkyTop = C("#4DAFB0"), SkyBottom = C("#E2F4E6") },
            new LayerLook("misty peaks", -11f, 17f, new Vec3(0.04f, 0.025f, 0f), Vec3.Zero, MistyPeaks) { Crop = 7f },
            new LayerLook("mist", -2f, 4f, new Vec3(0.08f, 0.04f, 0f), new Vec3(0.12f, 0f, 0f), Mist),
            new LayerLook("canopy", -11f, 14.5f, new Vec3(0.15f, 0.07f, 0f), Vec3.Zero, Canopy) { Crop = 5f },
            new LayerLook("giant trees", -12f, 23f, new Vec3(0.32f, 0.12f, 0f), Vec3.Zero, GiantTrees) { Crop = 3f },
        },
        Weather = new WeatherLook(C("#9FE08A").WithAlpha(0.8f), C("#E8F5A0").WithAlpha(0.6f), 7f, 0.08f, 0.16f, 0.9f, 190f, 12f),
        MiddleGroundTint = new Color(0.85f, 0.88f, 0.85f),
    };

    /// <summary>
    /// Draws only the sun's glow; the gradient behind it comes from SkyTop and SkyBottom. The glow
    /// must fit the layer's window: its diameter of 7 units fits the width of 7.2, and its lower
    /// edge at 6 + 3.5 = 9.5 fits the depth of 9.6.
    /// </summary>
    private static void Sky(SpriteArt a, float ox)
    {
        float sx = (LayerWidth / 2f + 5f) * P - ox, sy = 6f * P;
        a.Circle(sx, sy, 3.5f * P).Radial(C("#FFFBD8").WithAlpha(0.55f), C("#FFFBD8").WithAlpha(0f), new Vec2(sx, sy), 3.5f * P);
    }

    private static void MistyPeaks(SpriteArt a, float ox)
    {
        float baseY = a.Canvas.Y - 11.5f * P;
        // Shapes outside the canvas are still computed, because skipping one would shift the
        // random sequence and the sprites would no longer match at their seams.
        var rnd = new RandomSource(71);
        // steep rounded karst towers fading into the haze
        for (int layer = 0; layer < 2; layer++)
        {
            var top = layer == 0 ? C("#8CCBBE") : C("#6DB5A2");
            var bottom = C("#D2EDE2");
            for (int i = 0; i < 8; i++)
            {
                float cx = (2f + i * 4.5f + rnd.Range(-1f, 1f) + layer * 2.2f) * P - ox;
                // On a canvas 17 units high baseY lies 5.5 below the top, and the tallest back
                // tower is 5 * 1.1 = 5.5 high, so it just reaches the upper edge.
                float w = rnd.Range(0.9f, 1.6f) * P, h = rnd.Range(2.5f, 5f) * P * (layer == 0 ? 1.1f : 0.8f);
                float by = baseY + layer * 0.6f * P;
                a.Path(p => p.MoveTo(cx - w * 1.5f, by + 2f * P).CubicTo(cx - w * 1.1f, by - h * 0.5f, cx - w * 1.1f, by - h, cx, by - h)
                        .CubicTo(cx + w * 1.1f, by - h, cx + w * 1.1f, by - h * 0.5f, cx + w * 1.5f, by + 2f * P).Close())
                    .Linear(top, bottom, new Vec2(0, by - h), new Vec2(0, by + 0.5f * P)).Stroke(Mix(top, C("#3E7F70"), 0.4f), 2f);
            }
        }
        // Hides the towers' feet. Its colour is the one the back row's gradient ends in at this
        // same height, so those towers melt into the haze.
        a.Rect(-4, baseY + 0.5f * P, a.Canvas.X + 8, a.Canvas.Y).Solid(C("#D2EDE2"));
    }

    private static void Mist(SpriteArt a, float ox)
    {
        var rnd = new RandomSource(73);
        for (int i = 0; i < 10; i++)
        {
            // With a half-height of 0.45 the puffs stay between 0.95 and 3.05 units down, inside
            // the layer's height of 4.
            float x = (1.5f + i * 3.5f + rnd.Range(-0.6f, 0.6f)) * P - ox, y = rnd.Range(1.4f, 2.6f) * P;
            float w = rnd.Range(2.2f, 3.6f) * P;
            a.Ellipse(x, y, w, 0.45f * P).Radial(C("#FFFFFF").WithAlpha(0.6f), C("#FFFFFF").WithAlpha(0f), new Vec2(x, y), w);
        }
    }

    private static void Canopy(SpriteArt a, float ox)
    {
        float baseY = a.Canvas.Y - 10.3f * P;
        var prof = new Profile(Period, 75, (0.5f * P, 3), (0.25f * P, 7));
        var rnd = new RandomSource(76);
        // a sea of crowns: overlapping domes along a gentle line
        for (int row = 0; row < 2; row++)
        {
            var top = row == 0 ? C("#3F9A6A") : C("#2E7F57");
            var bottom = row == 0 ? C("#2A6E4D") : C("#1E5C40");
            // Steps are at most 0.9 units and the smallest crown is 0.9 across, so neighbouring
            // crowns leave no gap sideways.
            for (float lx = 0.3f * P; lx < LayerWidth * P - 0.3f * P; lx += rnd.Range(0.55f, 0.9f) * P)
            {
                float r = rnd.Range(0.45f, 0.8f) * P;
                // The profile is sampled at the layer position lx, not at lx - ox, so the line of
                // crowns continues from one sprite to the next.
                float cy = RidgeY(baseY, prof, 0f, lx) + row * 0.6f * P + rnd.Range(-6f, 6f);
                a.Circle(lx - ox, cy, r).Linear(top, bottom, new Vec2(0, cy - r), new Vec2(0, cy + r)).Stroke(C("#14402C"), 2f).Rim(Mix(top, Color.White, 0.3f), 3f);
            }
        }
        Ridge(a, baseY + 1.1f * P, prof, ox).Vertical(C("#225F43"), C("#17422F")).Stroke(C("#10301F"), 2f);
        // a stepped temple peeking out of the trees
        float tx = 13.5f * P - ox, ty = RidgeY(baseY, prof, 0f, 13.5f * P) + 0.2f * P;
        // The steps narrow from a half-width of 1.1 to 0.44 units; the extra canvas unit of height
        // covers the seam to the step below.
        for (int s = 0; s < 4; s++)
        {
            float w = (1.1f - s * 0.22f) * P, h = 0.32f * P;
            a.Rect(tx - w, ty - (s + 1) * h, w * 2, h + 1).Vertical(C("#A3A88A"), C("#7C8268")).Stroke(C("#3C4232"), 2f);
        }
        // The steps end 1.28 units above ty, so this dark block, from 1.25 to 1.55, stands on the
        // topmost one.
        a.Rect(tx - 0.12f * P, ty - 1.55f * P, 0.24f * P, 0.3f * P).Solid(C("#2C3026"));
    }

    private static void GiantTrees(SpriteArt a, float ox)
    {
        var ink = C("#0C2418");
        float ground = a.Canvas.Y - 9.4f * P;
        var prof = new Profile(Period, 77, (0.3f * P, 2), (0.15f * P, 5));
        var rnd = new RandomSource(78);
        float crownY = 4.2f * P;
        // trunks with buttress roots
        for (int i = 0; i < 6; i++)
        {
            float lx = (3f + i * 6f + rnd.Range(-1f, 1f)) * P, x = lx - ox;
            float w = rnd.Range(0.3f, 0.45f) * P;
            float gy = RidgeY(ground, prof, 0f, lx);
            // The trunk widens from 0.8 w at the top to 2.6 w at the foot, which ends 6 canvas
            // units below the floor line and is covered by the undergrowth ridge drawn later.
            a.Path(p => p.MoveTo(x - w * 2.6f, gy + 6).QuadTo(x - w, gy - 0.3f * P, x - w * 0.8f, crownY + 1f * P).LineTo(x + w * 0.8f, crownY + 1f * P)
                    .QuadTo(x + w, gy - 0.3f * P, x + w * 2.6f, gy + 6).Close())
                .Linear(C("#6B5A40"), C("#3E3222"), new Vec2(x - w, 0), new Vec2(x + w, 0)).Stroke(ink, 3f);
            // The path is open, so its fill is switched off to leave only the stroke, as for the
            // vines below.
            a.Path(p => p.MoveTo(x - w * 0.2f, gy).QuadTo(x + w * 0.1f, gy - 2f * P, x - w * 0.1f, crownY + 1.2f * P)).Stroke(C("#2C2416"), 2f).fill.kind = ArtFillKind.None;
            // vines hanging from the crown
            for (int v = 0; v < 3; v++)
            {
                // The length counts from crownY but the vine starts 0.6 units lower, so 1.9 to 4.4
                // units of it hang down.
                float vx = x + rnd.Range(-2.2f, 2.2f) * P, len = rnd.Range(2.5f, 5f) * P;
                a.Path(p => p.MoveTo(vx, crownY + 0.6f * P).QuadTo(vx + rnd.Range(-0.6f, 0.6f) * P, crownY + len * 0.6f, vx + rnd.Range(-0.3f, 0.3f) * P, crownY + len))
                    .Stroke(C("#2E6E34"), 4f).fill.kind = ArtFillKind.None;
                for (int l = 1; l < 5; l++)
                {
                    // Leaves sit at fifths of the hanging part: for a length of 5 units, at 1.48,
                    // 2.36, 3.24 and 4.12 below crownY. They sway around the straight line at vx,
                    // not along the curve.
                    float ly = crownY + 0.6f * P + (len - 0.6f * P) * l / 5f, lxv = vx + MathF.Sin(l * 1.3f) * 6f;
                    a.Ellipse(lxv + 5, ly, 7, 3.5f).Solid(C("#4FA54A")).Stroke(ink, 1.2f).Rotate(30f, lxv + 5, ly);
                }
            }
        }
        // a roof of leaves across the top of the view: darker rows further up, the lit row at the bottom
        a.Rect(-4, -10, a.Canvas.X + 8, crownY - 0.5f * P + 10).Solid(C("#0F3A22"));
        // Runs from the highest row down, so each lower, lighter row overlaps the one above it.
        for (int row = 3; row >= 0; row--)
        {
            var top = Mix(C("#2F8A4E"), C("#0F3A22"), row * 0.28f);
            var bottom = Mix(C("#17532F"), C("#0B2C1A"), row * 0.28f);
            float baseY = crownY - row * 1.05f * P;
            // Each row starts 0.3 units further right than the one below, so the crowns don't line
            // up in columns. A spacing of 0.75 against diameters of at least 1.4 keeps the roof
            // closed.
            for (float lx = -0.2f * P + row * 0.3f * P; lx < LayerWidth * P + 0.2f * P; lx += 0.75f * P)
            {
                float r = rnd.Range(0.7f, 1.1f) * P, cy = baseY + rnd.Range(-0.3f, 0.5f) * P;
                a.Circle(lx - ox, cy, r).Linear(top, bottom, new Vec2(0, cy - r), new Vec2(0, cy + r)).Stroke(ink, 2.5f).Rim(Mix(C("#6FCB78"), top, row * 0.3f), 3f);
            }
        }
        // ferns and undergrowth along the floor
        Ridge(a, ground, prof, ox).Vertical(C("#2E7A45"), C("#1A4A2C")).Stroke(ink, 3f).Rim(C("#63C06E"), 4f);
        for (float lx = 0.4f * P; lx < LayerWidth * P - 0.4f * P; lx += rnd.Range(0.9f, 1.6f) * P)
        {
            float gy = RidgeY(ground, prof, 0f, lx) + 6f, s = rnd.Range(0.5f, 0.9f) * P;
            for (int f = 0; f < 5; f++)
            {
                // Angles run from -150 to -30 degrees, and as y points down, negative ones fan
                // upwards. A frond's centre lies half its length from the root: at -90 it is at gy
                // - s / 2, and the frond reaches from gy up to gy - s.
                float ang = -150f + f * 30f;
                a.Ellipse(lx - ox + MathF.Cos(ang * MathF.PI / 180f) * s * 0.5f, gy + MathF.Sin(ang * MathF.PI / 180f) * s * 0.5f, s * 0.5f, s * 0.13f)
                    .Solid(f % 2 == 0 ? C("#3E9A50") : C("#2C7A3E")).Stroke(ink, 1.5f).Rotate(ang, lx - ox + MathF.Cos(ang * MathF.PI / 180f) * s * 0.5f, gy + MathF.Sin(ang * MathF.PI / 180f) * s * 0.5f);
            }
        }
    }
}
