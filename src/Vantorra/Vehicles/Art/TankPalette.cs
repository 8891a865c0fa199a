using Vantorra.Engine;

namespace Vantorra.Vehicles.Art;

internal enum PaintPattern { Plain, Camo, Stripes, Tiger }

/// <summary>The colours of one paint scheme.</summary>
internal sealed class TankPalette
{
    public string name = "";
    /// <summary>Main armour, light and shade of its gradient.</summary>
    public Color bodyLight, bodyDark;
    /// <summary>Lower hull, fenders and turret base.</summary>
    public Color lowerLight, lowerDark;
    /// <summary>Stripes, hatches, lamps.</summary>
    public Color accent;
    /// <summary>Barrel and steel parts.</summary>
    public Color metalLight, metalDark;
    /// <summary>Wheel hubs.</summary>
    public Color hub;
    /// <summary>Blotches of a camouflage or stripes.</summary>
    public Color pattern;
    public PaintPattern patternKind;

    public static readonly Color Outline = Color.FromHex("#1B1D22");
    public static readonly Color Rubber = Color.FromHex("#2A2C31");
    public static readonly Color RubberLight = Color.FromHex("#4A4D55");

    private static TankPalette Make(string name, string bodyL, string bodyD, string lowL, string lowD, string accent,
        string metalL, string metalD, string hub, string pattern = "#00000000", PaintPattern kind = PaintPattern.Plain) => new()
        {
            name = name,
            bodyLight = Color.FromHex(bodyL), bodyDark = Color.FromHex(bodyD),
            lowerLight = Color.FromHex(lowL), lowerDark = Color.FromHex(lowD),
            accent = Color.FromHex(accent),
            metalLight = Color.FromHex(metalL), metalDark = Color.FromHex(metalD),
            hub = Color.FromHex(hub), pattern = Color.FromHex(pattern), patternKind = kind,
        };

    // the standard paint of each tank: each model keeps a colour of its own
    private static readonly TankPalette[] Standard =
    {
        Make("olive", "#8DB04A", "#5E7F2C", "#566B34", "#3A4A22", "#F2C23A", "#8E949C", "#5A5F67", "#D9B341"),
        Make("sand", "#E2C27A", "#B8904A", "#9A7B45", "#6E552D", "#D8542E", "#9AA0A8", "#60656D", "#D8542E"),
        Make("steel", "#8FA3B8", "#5E7186", "#59687A", "#3B4655", "#F0B53A", "#A4AAB2", "#626870", "#F0B53A"),
        Make("rust", "#D9823E", "#A3582A", "#7E5638", "#553824", "#F4D35E", "#9A9EA5", "#5C6067", "#F4D35E"),
        Make("forest", "#5FA36A", "#3B7446", "#3F5E45", "#283E2D", "#E9E4C8", "#8D949C", "#565C64", "#E9E4C8"),
        Make("cobalt", "#5C8EDB", "#3A5FA6", "#3F5573", "#283850", "#FFD24A", "#A0A6AE", "#5F656D", "#FFD24A"),
        Make("slate", "#9A9A8A", "#6A6B5D", "#5D5F55", "#3E4039", "#E2574C", "#A7ABB0", "#63676D", "#E2574C"),
        Make("violet", "#9C7BD6", "#6B4FA6", "#51466E", "#352D4A", "#6FF2E6", "#A6ABB4", "#60656E", "#6FF2E6"),
    };

    // further paints offered on every tank
    private static readonly TankPalette[] Extra =
    {
        Make("desertCamo", "#DCC08A", "#B0925A", "#8E7650", "#62502F", "#5A3D22", "#9AA0A8", "#60656D", "#E1B95A", "#9E7A48", PaintPattern.Camo),
        Make("winter", "#F2F5F8", "#C3CDD8", "#9AA6B4", "#6B7684", "#3FA7E0", "#A9B0B8", "#666C74", "#3FA7E0", "#B8C4D0", PaintPattern.Camo),
        Make("jungle", "#6F9A4A", "#496E2E", "#4A5A34", "#2F3B21", "#D8C25A", "#8F959C", "#585D64", "#D8C25A", "#3A5426", PaintPattern.Camo),
        Make("tiger", "#F0A030", "#C06A18", "#6A4A2A", "#44301C", "#1E1E1E", "#9B9FA6", "#5D6168", "#1E1E1E", "#2A1C12", PaintPattern.Tiger),
        Make("racing", "#F4F4F0", "#C9CBC6", "#3F4552", "#272C36", "#1F6FE0", "#A5AAB2", "#62676F", "#1F6FE0", "#1F6FE0", PaintPattern.Stripes),
        Make("gold", "#F7D774", "#C99A2E", "#7D6234", "#513E1E", "#FFF3C4", "#D8C38A", "#8E7A44", "#FFF3C4", "#E9B949", PaintPattern.Stripes),
        Make("midnight", "#4A4F66", "#2C3044", "#2E3140", "#1C1E29", "#7CF3FF", "#8C93A0", "#4E5461", "#7CF3FF", "#5B6280", PaintPattern.Camo),
    };

    /// <summary>Hostile paints of enemy machines: crimson and charcoal, never a player's paint.</summary>
    public static readonly TankPalette[] Hostile =
    {
        Make("hostile", "#C8423A", "#8A2420", "#3C3A40", "#242228", "#FFB020", "#7E828A", "#4A4D54", "#FFB020"),
        Make("hostileDark", "#A8322E", "#6C1A18", "#2E2C32", "#19181C", "#FF7A1E", "#75797F", "#43464C", "#FF7A1E", "#5A1612", PaintPattern.Stripes),
        Make("hostileBoss", "#B02A4A", "#6E1830", "#2A2630", "#17151B", "#FFE04A", "#868A92", "#4B4E56", "#FFE04A", "#3C1020", PaintPattern.Tiger),
    };

    /// <summary>Paint number <paramref name="skin"/> of tank number <paramref name="tank"/>: 0 is the tank's standard paint.</summary>
    public static TankPalette For(int tank, int skin)
    {
        int t = ((tank % Standard.Length) + Standard.Length) % Standard.Length;
        if (skin <= 0) return Standard[t];
        // each tank starts its extra paints at a different place, so neighbours differ
        return Extra[(skin - 1 + t * 2) % Extra.Length];
    }

    public static int ExtraCount => Extra.Length;
}
