namespace Vantorra.Config;

/// <summary>An XP rank.</summary>
public sealed class Rank
{
    /// <summary>XP at which the rank is reached.</summary>
    [Content, ContentRange(0, 100000000)] public int xp;
    /// <summary>Localisation key of the rank's name.</summary>
    [Content] public string name = "";
    [Content, Asset(AssetKind.Sprite)] public string sprite = "";
    [Content, Asset(AssetKind.Sprite)] public string smallSprite = "";
    /// <summary>Reported when the rank is reached.</summary>
    [Content] public AchievementID achievement;

    public override string ToString() => $"{name} ({xp} XP)";
}

/// <summary>Result of a rank query: the ranks reached plus the next one, and whether a threshold was crossed.</summary>
public struct Ranks
{
    public List<Rank> ranks;
    public bool DidLevelUp { get; set; }

    public Ranks(List<Rank> ranks, bool didLevelUp)
    {
        this.ranks = ranks;
        DidLevelUp = didLevelUp;
    }
}

/// <summary>An arena league; an empty record has every field zero or null.</summary>
public struct RankStats
{
    [Content] public string? name;
    /// <summary>Top of the league's rating range.</summary>
    [Content, ContentRange(0, 1000000)] public int maxTrophies;
    /// <summary>Rating lost by a defeat in this league.</summary>
    [Content, ContentRange(0, 10000)] public int loseTrophies;
    /// <summary>Rating won by a victory in this league.</summary>
    [Content, ContentRange(0, 10000)] public int winTrophies;
    /// <summary>Coins for an arena win.</summary>
    [Content, ContentRange(0, 1000000)] public int coinRewards;
    [Content, Asset(AssetKind.Sprite)] public string? smallBadge;
    [Content, Asset(AssetKind.Sprite)] public string? sprite;
    [Content, Asset(AssetKind.Sprite)] public string? smallSprite;
    [Content, Asset(AssetKind.Sprite)] public string? inGameSprite;

    public readonly bool IsEmpty => name is null && maxTrophies == 0 && loseTrophies == 0 && winTrophies == 0 && coinRewards == 0
        && smallBadge is null && sprite is null && smallSprite is null && inGameSprite is null;

    public override readonly string ToString() => IsEmpty ? "(no league)" : $"{name} (up to {maxTrophies})";
}

/// <summary>A score threshold with its achievement.</summary>
public struct ScoreAchievement
{
    [Content, ContentRange(0, 100000000)] public int score;
    [Content] public AchievementID achievement;

    public ScoreAchievement(int score, AchievementID achievement)
    {
        this.score = score;
        this.achievement = achievement;
    }
}
