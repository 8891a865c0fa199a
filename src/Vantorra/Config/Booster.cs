using Vantorra.Engine;

namespace Vantorra.Config;

/// <summary>
/// A booster card. The configuration gives the first ten fields; the player data fills the
/// level and card counts (the properties) for one player. An all-empty record (type
/// <see cref="BoosterGameplayType.None"/>, no id) means no booster.
/// </summary>
public struct Booster
{
    /// <summary>The booster level whose strength is <see cref="maxValue"/>.</summary>
    public const int TopLevel = 14;

    [Content] public string? id;
    [Content] public BoosterGameplayType type;
    [Content] public BoosterGameplayActivation activationType;
    /// <summary>Localisation key of the first line of the name (the owning tank).</summary>
    [Content] public string? tankName;
    /// <summary>Localisation key of the short name.</summary>
    [Content] public string? shortName;
    [Content, Asset(AssetKind.Sprite)] public string? bigCard;
    [Content, Asset(AssetKind.Sprite)] public string? card;
    [Content, Asset(AssetKind.Sprite)] public string? inGameIcon;
    /// <summary>Effect strength at level 0.</summary>
    [Content, ContentRange(0, 10000)] public float minValue;
    /// <summary>Effect strength at level 14.</summary>
    [Content, ContentRange(0, 10000)] public float maxValue;

    /// <summary>The booster is at its last level.</summary>
    public bool MaxLevel { get; set; }
    /// <summary>Current level, 0-based.</summary>
    public int Level { get; set; }
    /// <summary>Cards collected in total (levelling up does not use them up).</summary>
    public int Count { get; set; }
    /// <summary>Card total needed for the next level, -1 at the last level.</summary>
    public int NextLevelCount { get; set; }
    /// <summary>Card total needed for the current level.</summary>
    public int ThisLevelCount { get; set; }
    /// <summary>Card total at which collecting stops.</summary>
    public int MaxCount { get; set; }

    public readonly bool HasMaxCount => Count == MaxCount;

    /// <summary>Effect strength at <see cref="Level"/>: minValue at 0 rising linearly to maxValue at 14 and above.</summary>
    public readonly float GetValue() => minValue + (maxValue - minValue) * MathUtil.Clamp01((float)Level / TopLevel);

    public override readonly string ToString() => type == BoosterGameplayType.None ? "(no booster)" : $"{id} ({type}, level {Level})";
}
