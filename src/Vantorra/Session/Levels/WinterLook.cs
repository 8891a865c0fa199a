/*
 * Describes the winter level: Build returns its colours, ground, five backdrop layers and
 * snowfall, and the methods below paint the layers in pixels measured from the layer's top left.
 * LevelScenes calls a painting method again for each piece of its layer and passes the piece's
 * start as ox, so an item at layer position lx is drawn at lx - ox. Restarting the same seed each
 * time gives all pieces the same trees and peaks. Within a method, later shapes cover earlier
 * ones, and several scenes rely on that to hide feet and edges.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using static Vantorra.Session.Levels.ArtKit;

namespace Vantorra.Session.Levels;

/// <summary>Winter War: white drifts, ice-blue peaks, grey pines under snow, and falling snow.</summary>
internal static class WinterLook
{
    private const float P = BackdropPpu;
    private static readonly float Period = LayerWidth * P;

    /// <summary>
    /// Sky and sun share one place and have no speed, but are separate layers so that the sun sorts
    /// in front of the clouds in the sky layer. Weather is optional in a look; when present,
    /// LevelScenes adds a particle system that follows the main camera.
    /// </summary>
    public static LevelLook Build() => new()
    {
        Key = "winter",
        SkyColor = C("#E9F2FA"),
        Ground = new GroundLook
        {
            ink = C("#22303C"), bandTop = C("#FFFFFF"), bandBottom = C("#D5E6F4"), bandEdge = C("#93B3CC"), bandRim = C("#FFFFFF"),
            soilTop = C("#C4D8EA"), soilDeep = C("#6A87A4"), strata = C("#C4D7E7"), pebbleTop = C("#E4F1FB"), pebbleBottom = C("#9EBBD2"),
            seed = 23, pebbles = 3,
            decorate = (a, ppu, band, rnd) =>
            {
                // ice crystals in the frozen soil
                for (int i = 0; i < 2; i++)
                {
                    // Crystals reach 4 pixels to each side, so the margin of 10 keeps them clear
                    // of the edges where the ground texture repeats.
                    float x = rnd.Range(10f, ppu - 10f), y = band + rnd.Range(40f, 160f);
                    a.Polygon(new(x, y - 7), new(x + 4, y), new(x, y + 7), new(x - 4, y)).Solid(C("#DDF1FF")).Stroke(C("#7FA6C4"), 1.2f).Opacity(0.8f);
                }
            },
        },
        Layers = new[]
        {
            new LayerLook("sky", -11f, 22f, Vec3.Zero, Vec3.Zero, Sky) { Crop = 12.5f, SkyTop = C("#7FA8CF"), SkyBottom = C("#F1F6FB") },
            new LayerLook("sun", -11f, 22f, Vec3.Zero, Vec3.Zero, Sun) { Windows = new[] { (9.3f, 5.4f, 9.3f) } },
            new LayerLook("peaks", -11f, 18f, new Vec3(0.04f, 0.025f, 0f), Vec3.Zero, Peaks) { Crop = 7f },
            new LayerLook("pine hills", -11f, 15f, new Vec3(0.13f, 0.07f, 0f), Vec3.Zero, PineHills) { Crop = 5f },
            new LayerLook("drifts", -12f, 13.5f, new Vec3(0.3f, 0.12f, 0f), Vec3.Zero, Drifts) { Crop = 3f },
        },
        Weather = new WeatherLook(C("#FFFFFF").WithAlpha(0.95f), C("#DCEBFA").WithAlpha(0.7f), 90f, 0.08f, 0.2f, 1.8f, 200f, 8f),
        MiddleGroundTint = new Color(0.92f, 0.94f, 0.97f),
    };

    private static void Sky(SpriteArt a, float ox)
    {
        var rnd = new RandomSource(31);
        for (int i = 0; i < 6; i++)
        {
            // The six clouds sit in slots 6 units apart, each moved by at most 1 unit, so they
            // keep their left-to-right order.
            float x = (2f + i * 6f + rnd.Range(-1f, 1f)) * P - ox, y = rnd.Range(5.4f, 8f) * P;
            Cloud(a, x, y, rnd.Range(3.2f, 5f) * P, C("#D9E6F2"), C("#B3C8DC"), C("#9DB4CB"), 2f);
        }
    }

    private static void Sun(SpriteArt a, float ox)
    {
        // The sun's window in Build has to follow this position: it is 5.4 units wide for a halo
        // of 2 * 2.6, and 9.3 deep for a lower edge at 6.6 + 2.6 = 9.2.
        float sx = (LayerWidth / 2f - 6f) * P - ox, sy = 6.6f * P;
        a.Circle(sx, sy, 2.6f * P).Radial(C("#FFFFFF").WithAlpha(0.5f), C("#FFFFFF").WithAlpha(0f), new Vec2(sx, sy), 2.6f * P);
        a.Circle(sx, sy, 0.75f * P).Radial(C("#FFFFFF"), C("#E6EEF6"), new Vec2(sx, sy), 0.75f * P).Opacity(0.9f);
    }

    private static void Peaks(SpriteArt a, float ox)
    {
        float baseY = a.Canvas.Y - 11.2f * P;
        var prof = new Profile(Period, 41, (0.5f * P, 2), (0.25f * P, 5));
        // The ridge comes before the mountains here, so they stand in front of it; their feet are
        // hidden by the mist painted afterwards.
        Ridge(a, baseY, prof, ox).Vertical(C("#9DBBD8"), C("#C9DCEC")).Stroke(C("#7F9FBE"), 2f);
        var rnd = new RandomSource(42);
        for (int i = 0; i < 9; i++)
        {
            // Nine peaks at 3.9 unit steps, each shifted by up to half a unit. Height is drawn
            // before width, and that order is part of the picture.
            float lx = (2.2f + i * 3.9f + rnd.Range(-0.5f, 0.5f)) * P;
            float h = rnd.Range(2.6f, 4.6f) * P, w = rnd.Range(2.2f, 3.2f) * P;
            Mountain(a, lx - ox, baseY + 0.4f * P, h, w, C("#B4CDE6"), C("#8AA8C6"), C("#6D8DAE"), 2.5f, C("#FFFFFF"), 400 + i, a.Canvas.Y + 10);
        }
        // mist at the foot of the range
        a.Rect(-4, baseY - 0.4f * P, a.Canvas.X + 8, 2.05f * P).Linear(C("#E6EFF7").WithAlpha(0f), C("#E6EFF7"), new Vec2(0, baseY - 0.4f * P), new Vec2(0, baseY + 1.6f * P));
        // Solid mist takes over where the gradient becomes opaque. The gradient's rectangle ends
        // at 1.65 units below the baseline and this one starts at 1.6, so the small overlap leaves
        // no seam.
        a.Rect(-4, baseY + 1.6f * P, a.Canvas.X + 8, a.Canvas.Y).Solid(C("#E6EFF7"));
    }

    private static void PineHills(SpriteArt a, float ox)
    {
        var prof = new Profile(Period, 43, (0.8f * P, 2), (0.35f * P, 5), (0.12f * P, 9));
        float baseY = a.Canvas.Y - 11f * P;
        Ridge(a, baseY, prof, ox).Vertical(C("#DCE8F2"), C("#B7CCDD")).Stroke(C("#8AA4BA"), 2.5f).Rim(C("#FFFFFF"), 4f);
        var rnd = new RandomSource(44);
        for (int i = 0; i < 46; i++)
        {
            float lx = rnd.Range(0.5f, LayerWidth - 0.5f) * P;
            // Feet stand 6 to 26 pixels below the crest, which scatters the pines over the slope
            // instead of lining them up on its edge.
            float gy = RidgeY(baseY, prof, 0f, lx) + rnd.Range(6f, 26f);
            float hgt = rnd.Range(0.9f, 1.5f) * P;
            Pine(a, lx - ox, gy, hgt, C("#8A99A6"), C("#6B7A87"), C("#5A4A3E"), C("#4A5866"), 2f, C("#F4F9FD"));
        }
    }

    private static void Drifts(SpriteArt a, float ox)
    {
        var prof = new Profile(Period, 47, (0.5f * P, 2), (0.25f * P, 4), (0.1f * P, 10));
        float baseY = a.Canvas.Y - 9.4f * P;
        var rnd = new RandomSource(48);
        // a second row of dark pines behind the front drift
        for (int i = 0; i < 14; i++)
        {
            float lx = (1.2f + i * 2.5f + rnd.Range(-0.5f, 0.5f)) * P;
            // The feet are 10 pixels below the crest, and the drift is painted after this loop, so
            // the snow buries them. Moving the ridge above the loop would put the pines in front.
            float gy = RidgeY(baseY, prof, 0f, lx) + 10f;
            float hgt = rnd.Range(2f, 3.1f) * P;
            Pine(a, lx - ox, gy, hgt, C("#5C6B76"), C("#3E4B55"), C("#4A3A2E"), C("#25313A"), 3f, C("#FFFFFF"), 4);
        }
        Ridge(a, baseY, prof, ox).Vertical(C("#FFFFFF"), C("#CADCEB")).Stroke(C("#7F9CB6"), 3f).Rim(C("#FFFFFF"), 5f);
        // drift shadows
        for (int i = 0; i < 8; i++)
        {
            // Shadows use fixed steps of 4.4 units and no random numbers. They are centred half a
            // unit below the crest and only 0.12 high, so they stay on the snow.
            float lx = (2f + i * 4.4f) * P;
            float gy = RidgeY(baseY, prof, 0f, lx) + 0.5f * P;
            a.Ellipse(lx - ox, gy, 1.1f * P, 0.12f * P).Solid(C("#B9CFE2")).Opacity(0.7f);
        }
        // a snowed-in log cabin
        float cx = 17.5f * P, cy = RidgeY(baseY, prof, 0f, cx) + 10f;
        // Painted last, in front of the drift, with its foot 10 pixels below the crest so that it
        // sits in the snow.
        Cabin(a, cx - ox, cy, 1.4f * P);
    }

    private static void Cabin(SpriteArt a, float x, float y, float s)
    {
        var ink = C("#25313A");
        a.Rect(x - s * 0.5f, y - s * 0.55f, s, s * 0.55f).Vertical(C("#8C5A36"), C("#5E3A20")).Stroke(ink, 3f);
        // Three log lines at 0.41, 0.27 and 0.13 s above the foot. The lit window comes next and
        // covers the middle one where they cross.
        for (int i = 1; i < 4; i++) a.Rect(x - s * 0.5f, y - s * 0.55f + i * s * 0.14f, s, 2f).Solid(C("#4A2E18"));
        a.Rect(x - s * 0.12f, y - s * 0.38f, s * 0.24f, s * 0.2f).Solid(C("#FFD66B")).Stroke(ink, 2.5f);
        // The eaves lie 0.05 s below the top of the wall and reach 0.15 s past it on each side, so
        // the roof hides the wall's upper edge.
        a.Polygon(new(x - s * 0.65f, y - s * 0.5f), new(x, y - s * 0.95f), new(x + s * 0.65f, y - s * 0.5f)).Vertical(C("#FFFFFF"), C("#D6E4F0")).Stroke(ink, 3f);
        a.Rect(x + s * 0.22f, y - s * 0.98f, s * 0.12f, s * 0.25f).Solid(C("#6E6E72")).Stroke(ink, 2f);
    }
}
