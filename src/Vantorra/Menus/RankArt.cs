/*
 * Badge art is painted in code as vector shapes, so the content supplies only names and the order
 * of its entries. Register is the entry point: it walks both config arrays and hands each entry's
 * position to the Ensure helpers, which check the name first and only then have Rank or League
 * draw the picture for ArtLibrary. Position alone picks the look, so reordering the config arrays
 * changes which badge an entry gets. Both painters lay out their shapes on a 128-unit square, with
 * y growing downward, and scale to the wanted size. The colour tables are the only state kept
 * here.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Menus;

/// <summary>
/// Badges of the XP ranks and the arena leagues, drawn for the sprite names the content gives.
/// Ranks climb in four tiers of three (bronze chevrons, silver bars, gold stars, platinum stars
/// in a wreath); leagues are shields in their own metal.
/// </summary>
internal static class RankArt
{
    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Indexed by tier, and its length bounds the clamp in Rank. The switch there draws the mark
    /// for each tier, so a new row needs a look at its cases too: a fifth would fall into the star
    /// case without the arc.
    /// </summary>
    private static readonly (Color top, Color bottom, Color mark)[] Tiers =
    {
        (C("#E9A66A"), C("#9A5526"), C("#FFE2B8")),
        (C("#E6EEF6"), C("#8A9BB2"), C("#FFFFFF")),
        (C("#FFE27A"), C("#D38A12"), C("#FFF6C8")),
        (C("#B8F4FF"), C("#4A8FD8"), C("#FFFFFF")),
    };

    /// <summary>Registers every rank's and league's badges that are not registered yet.</summary>
    public static void Register(Variables v)
    {
        for (int i = 0; i < v.ranks.Length; i++)
        {
            var r = v.ranks[i];
            Ensure(r.sprite, 256, i);
            Ensure(r.smallSprite, 96, i);
        }
        // Four names per league go through the same check, so if two of them are equal, the first
        // one registered fixes the size.
        for (int i = 0; i < v.rankStats.Length; i++)
        {
            var l = v.rankStats[i];
            EnsureLeague(l.sprite, 256, i);
            EnsureLeague(l.smallSprite, 96, i);
            EnsureLeague(l.smallBadge, 64, i);
            EnsureLeague(l.inGameSprite, 64, i);
        }
    }

    private static void Ensure(string? name, int size, int index)
    {
        // Testing before drawing keeps art already registered under the name and makes a repeated
        // Register cheap.
        if (string.IsNullOrEmpty(name) || ArtLibrary.Contains(name)) return;
        ArtLibrary.Register(Rank(name, size, index));
    }

    private static void EnsureLeague(string? name, int size, int index)
    {
        if (string.IsNullOrEmpty(name) || ArtLibrary.Contains(name)) return;
        ArtLibrary.Register(League(name, size, index));
    }

    /// <summary>The badge of rank <paramref name="index"/> (0 the lowest).</summary>
    public static SpriteArt Rank(string name, int size, int index)
    {
        var a = SpriteArt.FromPixels(name, size, size);
        // Every coordinate and stroke width below must be multiplied by k: size 256 gives 2, size
        // 96 gives 0.75.
        float k = size / 128f;
        // Index 7 gives tier 2 and count 2, so two gold stars. From index 12 on the tier stays at
        // 3 while the count still cycles, so 12 looks like 9.
        int tier = Math.Clamp(index / 3, 0, Tiers.Length - 1);
        int count = index % 3 + 1;
        var (top, bottom, mark) = Tiers[tier];
        var ink = UiArt.Ink;
        Vec2 P(float x, float y) => new(x * k, y * k);
        // shield
        a.Path(p => p.MoveTo(64 * k, 6 * k).LineTo(116 * k, 22 * k).LineTo(112 * k, 70 * k).QuadTo(104 * k, 102 * k, 64 * k, 122 * k)
            .QuadTo(24 * k, 102 * k, 16 * k, 70 * k).LineTo(12 * k, 22 * k).Close())
            .Vertical(top, bottom).Stroke(ink, 5f * k).Rim(new Color(1, 1, 1, 0.5f), 4f * k);
        // The dark face lies inside the first shield and leaves a rim of tier colour, 12 units
        // wide at the top point, so it has to be drawn after it.
        a.Path(p => p.MoveTo(64 * k, 18 * k).LineTo(104 * k, 30 * k).LineTo(101 * k, 68 * k).QuadTo(95 * k, 93 * k, 64 * k, 109 * k)
            .QuadTo(33 * k, 93 * k, 27 * k, 68 * k).LineTo(24 * k, 30 * k).Close())
            .Vertical(C("#2C4F93"), C("#15285A")).Stroke(new Color(0, 0, 0, 0.4f), 2f * k);
        switch (tier)
        {
            case 0:
                for (int i = 0; i < count; i++)
                {
                    // The term with count keeps the stack centred: three chevrons get y 24, 44 and
                    // 64, two get 34 and 54.
                    float y = 44 + i * 20 - (count - 1) * 10;
                    a.Polygon(P(34, y + 8), P(64, y - 10), P(94, y + 8), P(94, y + 22), P(64, y + 4), P(34, y + 22))
                        .Vertical(mark, top).Stroke(ink, 3f * k);
                }
                break;
            case 1:
                for (int i = 0; i < count; i++)
                {
                    // Three bars get y 38, 56 and 74; at 13 units high they stay 5 apart.
                    float y = 56 + i * 18 - (count - 1) * 9;
                    a.RoundRect(36 * k, (y - 6) * k, 56 * k, 13 * k, 3 * k).Vertical(mark, top).Stroke(ink, 3f * k);
                }
                break;
            default:
            {
                // Stars shrink as their number grows so the row fits: three of radius 15 stand
                // 28.5 units apart, at x 35.5, 64 and 92.5, with the middle one raised by 10.
                float r = count == 1 ? 24 : count == 2 ? 18 : 15;
                for (int i = 0; i < count; i++)
                {
                    float x = 64 + (i - (count - 1) * 0.5f) * r * 1.9f;
                    float y = 60 + (count == 3 && i == 1 ? -10 : 0);
                    a.Add(UiArt.StarShape(x * k, y * k, r * k, r * 0.45f * k, mark, ink, 3f * k));
                }
                if (tier == 3)
                {
                    // The path is left open and only stroked, which gives a curved line under the
                    // stars.
                    a.Path(p => p.MoveTo(30 * k, 84 * k).QuadTo(40 * k, 104 * k, 64 * k, 104 * k).QuadTo(88 * k, 104 * k, 98 * k, 84 * k))
                        .Stroke(C("#FFD23C"), 6f * k);
                }
                break;
            }
        }
        return a;
    }

    private static readonly (Color top, Color bottom)[] Leagues =
    {
        (C("#E9A66A"), C("#9A5526")),
        (C("#FFE27A"), C("#D38A12")),
        (C("#FFB26A"), C("#D0401E")),
        (C("#9FE8FF"), C("#2E7FE0")),
        (C("#FF8A5A"), C("#9A1010")),
    };

    /// <summary>The badge of arena league <paramref name="index"/>.</summary>
    public static SpriteArt League(string name, int size, int index)
    {
        var a = SpriteArt.FromPixels(name, size, size);
        float k = size / 128f;
        // Only the colours depend on the index, so leagues past the fifth all look like the fifth.
        var (top, bottom) = Leagues[Math.Clamp(index, 0, Leagues.Length - 1)];
        a.Circle(64 * k, 64 * k, 56 * k).Vertical(top, bottom).Stroke(UiArt.Ink, 5f * k).Rim(new Color(1, 1, 1, 0.5f), 4f * k);
        a.Circle(64 * k, 64 * k, 42 * k).Vertical(C("#2C4F93"), C("#15285A")).Stroke(new Color(0, 0, 0, 0.4f), 2f * k);
        // a trophy cup
        a.Path(p => p.MoveTo(44 * k, 36 * k).LineTo(84 * k, 36 * k).QuadTo(84 * k, 70 * k, 64 * k, 74 * k).QuadTo(44 * k, 70 * k, 44 * k, 36 * k).Close())
            .Vertical(top, bottom).Stroke(UiArt.Ink, 3f * k);
        // The stem spans y 74 to 84, joining the cup's lowest point to the base, so moving one
        // part means moving the others.
        a.Rect(60 * k, 74 * k, 8 * k, 10 * k).Solid(bottom).Stroke(UiArt.Ink, 2.5f * k);
        a.RoundRect(48 * k, 84 * k, 32 * k, 9 * k, 3 * k).Solid(top).Stroke(UiArt.Ink, 3f * k);
        return a;
    }
}
