/*
 * Draws flag sprites from plain shapes and puts them in the art library. Register builds the
 * unknown flag and then one flag for each code in FlagData.Drawn. Both kinds start from an empty
 * Cloth, paint their own pattern in absolute coordinates that include the margin, and end in
 * Finish for the shared shading and outline. Later shapes cover earlier ones, so the order of the
 * drawing calls is part of each picture.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Menus;

/// <summary>
/// The duellists' flags in the game's flat style: a 3:2 cloth of flat colours with a light rim
/// along its top edge and the dark outline, and the grey flag with a question mark for a country
/// the game does not draw.
/// </summary>
internal static class FlagArt
{
    /// <summary>
    /// The cloth is 96 by 64 and starts 4 units in from the left and top. The same margin on the
    /// far sides makes the sprite 104 by 72, which leaves room for the outline that runs along the
    /// cloth's edge.
    /// </summary>
    private const float W = 96f, H = 64f, L = 4f, T = 4f;
    private static readonly object Gate = new();

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>Registers every flag once.</summary>
    public static void Register()
    {
        // The lock makes the check and the registration one step, so two threads cannot both find
        // the library empty and register the set twice.
        lock (Gate)
        {
            // The unknown flag stands for the whole set: once the library holds it, the call
            // returns without drawing anything.
            if (ArtLibrary.Contains(FlagData.UnknownFlag)) return;
            ArtLibrary.Register(Unknown());
            foreach (var code in FlagData.Drawn) ArtLibrary.Register(Make(code));
        }
    }

    private static SpriteArt Cloth(string name) => SpriteArt.FromPixels(name, W + 2 * L, H + 2 * T);

    /// <summary>Horizontal bands of the given weights, top to bottom.</summary>
    private static void Bands(SpriteArt a, params (string color, float weight)[] bands)
    {
        // Weights are relative, so they need not add up to any fixed total. Weights 1, 1, 2, 1, 1
        // add up to 6 and give bands of about 10.7 units with a middle one of 21.3.
        float total = bands.Sum(b => b.weight), y = T;
        foreach (var (color, weight) in bands)
        {
            float h = H * weight / total;
            // The extra half unit runs under the next band, so no seam shows between them. The
            // step to the next band leaves it out, otherwise the bands would drift downwards.
            a.Rect(L, y, W, h + 0.5f).Solid(C(color));
            y += h;
        }
    }

    /// <summary>Vertical bands of the given weights, left to right.</summary>
    private static void Columns(SpriteArt a, params (string color, float weight)[] columns)
    {
        float total = columns.Sum(b => b.weight), x = L;
        foreach (var (color, weight) in columns)
        {
            // Works like Bands but across the width: weights 1, 2, 1 give columns of 24, 48 and 24
            // units.
            float w = W * weight / total;
            a.Rect(x, T, w + 0.5f, H).Solid(C(color));
            x += w;
        }
    }

    /// <summary>
    /// Draws a five-pointed star around its centre. Ten points, 36 degrees apart, alternate between
    /// the outer radius and 0.4 of it, starting straight up because y grows downwards. The turn is
    /// in radians, and a positive one turns the star clockwise on screen.
    /// </summary>
    private static void Star(SpriteArt a, float cx, float cy, float r, string color, float turn = 0f)
    {
        var pts = new Vec2[10];
        for (int i = 0; i < pts.Length; i++)
        {
            float ang = -MathF.PI / 2 + turn + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.4f;
            pts[i] = new Vec2(cx + rr * MathF.Cos(ang), cy + rr * MathF.Sin(ang));
        }
        a.Polygon(pts).Solid(C(color));
    }

    /// <summary>A Nordic cross, its upright nearer the hoist.</summary>
    private static void NordicCross(SpriteArt a, string field, string cross)
    {
        a.Rect(L, T, W, H).Solid(C(field));
        a.Rect(L, T + H * 0.4f, W, H * 0.2f).Solid(C(cross));
        // The upright's width is taken from H, not W, so both arms are 12.8 units thick. It starts
        // 28.8 units from the left edge.
        a.Rect(L + W * 0.3f, T, H * 0.2f, H).Solid(C(cross));
    }

    /// <summary>The light rim along the top and the dark outline every flag gets last.</summary>
    private static SpriteArt Finish(SpriteArt a)
    {
        a.Rect(L, T, W, 5f).Solid(new Color(1f, 1f, 1f, 0.22f));
        a.Rect(L, T + H - 6f, W, 6f).Solid(new Color(0f, 0f, 0f, 0.12f));
        // The outline goes on after the two translucent strips, so they cannot tint it.
        a.RoundRect(L, T, W, H, 5f).Stroke(UiArt.Ink, 4f);
        return a;
    }

    private static SpriteArt Unknown()
    {
        var a = Cloth(FlagData.UnknownFlag);
        a.Rect(L, T, W, H).Vertical(C("#C9D2DE"), C("#8592A6"));
        // The hook and stem are one stroked line centred on x = 52, the middle of the sprite; the
        // dot below is a separate circle on the same axis.
        a.Path(p => p.MoveTo(38, 26).QuadTo(38, 14, 52, 14).QuadTo(66, 14, 66, 26).QuadTo(66, 34, 56, 38).LineTo(52, 42).LineTo(52, 48))
            .Stroke(Color.White, 8f);
        a.Circle(52, 59, 5f).Solid(Color.White);
        return Finish(a);
    }

    /// <summary>
    /// Needs a case for each code in FlagData.Drawn, since a code without one throws out of
    /// Register instead of falling back to the unknown flag.
    /// </summary>
    private static SpriteArt Make(CountryCode code)
    {
        var a = Cloth(FlagData.SpriteName(code));
        // The centre of the cloth, margin included: 52, 36.
        float cx = L + W / 2f, cy = T + H / 2f;
        switch (code)
        {
            case CountryCode.CN:
                a.Rect(L, T, W, H).Solid(C("#DE2910"));
                Star(a, L + 16, T + 16, 10, "#FFDE00");
                Star(a, L + 32, T + 7, 3.5f, "#FFDE00", 0.5f);
                Star(a, L + 38, T + 14, 3.5f, "#FFDE00", 0.2f);
                Star(a, L + 38, T + 23, 3.5f, "#FFDE00");
                Star(a, L + 32, T + 30, 3.5f, "#FFDE00", 0.4f);
                break;
            case CountryCode.TW:
                a.Rect(L, T, W, H).Solid(C("#FE0000"));
                a.Rect(L, T, W / 2f, H / 2f).Solid(C("#000095"));
                Star(a, L + W / 4f, T + H / 4f, 11, "#FFFFFF");
                // The blue disc hides the star's inner notches, which lie 4.4 units out, and the
                // smaller white disc leaves a one-unit blue ring between the centre and the rays.
                a.Circle(L + W / 4f, T + H / 4f, 5.5f).Solid(C("#000095"));
                a.Circle(L + W / 4f, T + H / 4f, 4.5f).Solid(C("#FFFFFF"));
                break;
            case CountryCode.HK:
                a.Rect(L, T, W, H).Solid(C("#DE2910"));
                for (int i = 0; i < 5; i++)
                {
                    float ang = -MathF.PI / 2 + i * 2f * MathF.PI / 5f;
                    // Five petals stand 72 degrees apart, with their centres 9 units from the
                    // middle. Rotate takes degrees, hence the conversion, and the added 90 makes
                    // the first petal, at -90 degrees, stay upright while the others point
                    // outwards.
                    a.Ellipse(cx + 9f * MathF.Cos(ang), cy + 9f * MathF.Sin(ang), 5f, 9f).Solid(Color.White)
                        .Rotate(ang * 180f / MathF.PI + 90f, cx + 9f * MathF.Cos(ang), cy + 9f * MathF.Sin(ang));
                }
                break;
            case CountryCode.JP:
                a.Rect(L, T, W, H).Solid(C("#FFFFFF"));
                a.Circle(cx, cy, 19f).Solid(C("#BC002D"));
                break;
            case CountryCode.KR:
                a.Rect(L, T, W, H).Solid(C("#FFFFFF"));
                a.Circle(cx, cy, 16f).Solid(C("#0047A0"));
                // The curve peaks at three quarters of its control height, 15.75 units, so it
                // closely follows the top of the 16-unit disc. The two half-size discs that follow
                // bend the straight split into an S.
                a.Path(p => p.MoveTo(cx - 16f, cy).CubicTo(cx - 16f, cy - 21f, cx + 16f, cy - 21f, cx + 16f, cy).Close()).Solid(C("#CD2E3A"));
                a.Circle(cx - 8f, cy, 8f).Solid(C("#CD2E3A"));
                a.Circle(cx + 8f, cy, 8f).Solid(C("#0047A0"));
                // The tuples hold a block's centre and its tilt in degrees; diagonally opposite
                // corners share a tilt.
                foreach (var (x, y, ang) in new[] { (L + 14f, T + 12f, 34f), (L + W - 14f, T + 12f, -34f), (L + 14f, T + H - 12f, -34f), (L + W - 14f, T + H - 12f, 34f) })
                    a.Rect(x - 9f, y - 6f, 18f, 12f).Solid(C("#000000")).Rotate(ang, x, y);
                break;
            case CountryCode.VN:
                a.Rect(L, T, W, H).Solid(C("#DA251D"));
                // A star reaches 20 units up but only about 16 down, so the shift of 2 centres it
                // by eye.
                Star(a, cx, cy + 2f, 20, "#FFFF00");
                break;
            case CountryCode.TH:
                Bands(a, ("#A51931", 1), ("#F4F5F8", 1), ("#2D2A4A", 2), ("#F4F5F8", 1), ("#A51931", 1));
                break;
            case CountryCode.ID:
                Bands(a, ("#CE1126", 1), ("#FFFFFF", 1));
                break;
            case CountryCode.IN:
                Bands(a, ("#FF9933", 1), ("#FFFFFF", 1), ("#138808", 1));
                a.Circle(cx, cy, 8.5f).Stroke(C("#000080"), 2.5f);
                a.Circle(cx, cy, 2f).Solid(C("#000080"));
                break;
            case CountryCode.US:
                // Even stripes are red, so the 13 begin and end in red; the canton below covers
                // the height of seven.
                for (int i = 0; i < 13; i++) a.Rect(L, T + i * H / 13f, W, H / 13f + 0.5f).Solid(C(i % 2 == 0 ? "#B22234" : "#FFFFFF"));
                a.Rect(L, T, W * 0.4f, H * 7f / 13f).Solid(C("#3C3B6E"));
                for (int r = 0; r < 4; r++)
                    for (int k = 0; k < 5; k++)
                        a.Circle(L + 5f + k * 7.2f, T + 5f + r * 7.8f, 1.6f).Solid(Color.White);
                break;
            case CountryCode.CA:
                Columns(a, ("#D80621", 1), ("#FFFFFF", 2), ("#D80621", 1));
                Star(a, cx, cy - 2f, 15, "#D80621");
                a.Rect(cx - 1.5f, cy + 6f, 3f, 12f).Solid(C("#D80621"));
                break;
            case CountryCode.MX:
                Columns(a, ("#006847", 1), ("#FFFFFF", 1), ("#CE1126", 1));
                a.Circle(cx, cy, 8f).Solid(C("#8C5A2B")).Stroke(C("#5C8F3A"), 2f);
                break;
            case CountryCode.BR:
                a.Rect(L, T, W, H).Solid(C("#009C3B"));
                a.Polygon(new Vec2(cx, T + 6f), new Vec2(L + W - 8f, cy), new Vec2(cx, T + H - 6f), new Vec2(L + 8f, cy)).Solid(C("#FFDF00"));
                a.Circle(cx, cy, 14f).Solid(C("#002776"));
                a.Path(p => p.MoveTo(cx - 14f, cy - 2f).QuadTo(cx, cy - 8f, cx + 14f, cy + 3f)).Stroke(Color.White, 3f);
                break;
            case CountryCode.AR:
                Bands(a, ("#74ACDF", 1), ("#FFFFFF", 1), ("#74ACDF", 1));
                Star(a, cx, cy, 8f, "#F6B40E");
                a.Circle(cx, cy, 4.5f).Solid(C("#F6B40E")).Stroke(C("#85340A"), 1f);
                break;
            case CountryCode.GB:
                a.Rect(L, T, W, H).Solid(C("#012169"));
                // Both white diagonals come before the red ones, otherwise the second white would
                // cut through the first red. The upright cross follows in the same order and
                // covers the point where the diagonals meet, with 4 units of white left on either
                // side of its red.
                a.Path(p => p.MoveTo(L, T).LineTo(L + W, T + H)).Stroke(Color.White, 13f);
                a.Path(p => p.MoveTo(L + W, T).LineTo(L, T + H)).Stroke(Color.White, 13f);
                a.Path(p => p.MoveTo(L, T).LineTo(L + W, T + H)).Stroke(C("#C8102E"), 4.5f);
                a.Path(p => p.MoveTo(L + W, T).LineTo(L, T + H)).Stroke(C("#C8102E"), 4.5f);
                a.Rect(L, cy - 10f, W, 20f).Solid(Color.White);
                a.Rect(cx - 10f, T, 20f, H).Solid(Color.White);
                a.Rect(L, cy - 6f, W, 12f).Solid(C("#C8102E"));
                a.Rect(cx - 6f, T, 12f, H).Solid(C("#C8102E"));
                break;
            case CountryCode.IE:
                Columns(a, ("#169B62", 1), ("#FFFFFF", 1), ("#FF883E", 1));
                break;
            case CountryCode.FR:
                Columns(a, ("#0055A4", 1), ("#FFFFFF", 1), ("#EF4135", 1));
                break;
            case CountryCode.DE:
                Bands(a, ("#000000", 1), ("#DD0000", 1), ("#FFCE00", 1));
                break;
            case CountryCode.IT:
                Columns(a, ("#009246", 1), ("#FFFFFF", 1), ("#CE2B37", 1));
                break;
            case CountryCode.ES:
                // Weights 1, 2, 1 make the middle band 32 units high, as much as the outer two
                // together.
                Bands(a, ("#AA151B", 1), ("#F1BF00", 2), ("#AA151B", 1));
                a.RoundRect(L + 22f, cy - 9f, 14f, 18f, 4f).Solid(C("#AA151B")).Stroke(C("#C8A23C"), 2f);
                break;
            case CountryCode.NL:
                Bands(a, ("#AE1C28", 1), ("#FFFFFF", 1), ("#21468B", 1));
                break;
            case CountryCode.BE:
                Columns(a, ("#000000", 1), ("#FDDA24", 1), ("#EF3340", 1));
                break;
            case CountryCode.AT:
                Bands(a, ("#ED2939", 1), ("#FFFFFF", 1), ("#ED2939", 1));
                break;
            case CountryCode.PL:
                Bands(a, ("#FFFFFF", 1), ("#DC143C", 1));
                break;
            case CountryCode.SE:
                NordicCross(a, "#006AA7", "#FECC00");
                break;
            case CountryCode.FI:
                NordicCross(a, "#FFFFFF", "#002F6C");
                break;
            case CountryCode.UA:
                Bands(a, ("#0057B7", 1), ("#FFD700", 1));
                break;
            case CountryCode.RU:
                Bands(a, ("#FFFFFF", 1), ("#0039A6", 1), ("#D52B1E", 1));
                break;
            case CountryCode.TR:
                a.Rect(L, T, W, H).Solid(C("#E30A17"));
                a.Circle(L + 36f, cy, 16f).Solid(Color.White);
                // A red disc, smaller and 4 units further right, cuts the white one into a
                // crescent. It is 7 units thick on the left and open on the right, where the red
                // reaches one unit past the white.
                a.Circle(L + 40f, cy, 13f).Solid(C("#E30A17"));
                Star(a, L + 58f, cy, 8f, "#FFFFFF", -0.3f);
                break;
            case CountryCode.NG:
                Columns(a, ("#008751", 1), ("#FFFFFF", 1), ("#008751", 1));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(code), code, "no flag is drawn for this country");
        }
        return Finish(a);
    }
}
