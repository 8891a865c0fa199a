namespace Vantorra.Config;

/// <summary>
/// Marks a field whose value must come from the content files: it has no default in code, so a
/// content file that leaves it out is refused. Fields without this mark keep their default when
/// the content does not give them.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class ContentAttribute : Attribute { }

/// <summary>The kinds of named asset a content field can refer to.</summary>
internal enum AssetKind
{
    /// <summary>A template object built by a registered builder (a tank, an enemy, a shell, an effect).</summary>
    Template,
    Sprite,
    /// <summary>An entry of the sound table.</summary>
    Sound,
}

/// <summary>
/// Marks a text field that names an asset registered elsewhere. An empty text means none. When the
/// loader is given an asset check, every non-empty name is checked against it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class AssetAttribute : Attribute
{
    public AssetAttribute(AssetKind kind) => Kind = kind;
    public AssetKind Kind { get; }
}

/// <summary>
/// The allowed range of a number field (or of each number of a list field), both ends included.
/// A value outside it is refused when the content is loaded.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class ContentRangeAttribute : Attribute
{
    public ContentRangeAttribute(double min, double max = double.PositiveInfinity)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }
    public double Max { get; }

    /// <summary>The end of the range that <paramref name="v"/> lies beyond: "at least min" or "at most max".</summary>
    public string Describe(double v) => v > Max ? $"at most {Num(Max)}" : $"at least {Num(Min)}";

    /// <summary>The whole range for a message, when it has both ends; empty otherwise.</summary>
    public string Whole() => double.IsPositiveInfinity(Max) ? "" : $" (the range is {Num(Min)} to {Num(Max)})";

    private static string Num(double v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
