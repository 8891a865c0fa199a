using System.Globalization;
using Vantorra.Config;

namespace Vantorra.Player;

/// <summary>
/// Every key of the saved game, with the defaults that readers supply. The keys are the save
/// format: they are case-sensitive and must never change.
/// </summary>
internal static class PrefKeys
{
    public const string Coins = "coins";
    public const string CoinsSpent = "coinsSpent";
    public const string LevelUpCount = "levelUpCount";
    public const string SelectedTank = "selectedTank";
    public const string SelectedLevel = "selectedLevel";
    public const string Xp = "xp";
    public const string Rating = "rating";
    public const string DailyBonusIndex = "dailyBonusIndex";
    public const string NextDailyBonusBeginTime = "nextDailyBonusBeginTime";
    public const string NextDailyBonusEndTime = "nextDailyBonusEndTime";
    public const string NextEasterEggTime = "nextEasterEggTime";
    public const string NextGarageCoinBonus = "nextGarageCoinBonus";
    public const string NextFreeUpgrade = "nextFreeUpgrade";
    public const string RatingAsked = "ratingAsked";
    public const string SessionCount = "sessionCount";
    public const string PlayedDays = "playedDays";
    public const string LastDayPlayed = "lastDayPlayed";
    public const string BeenInAppBefore = "BeenInAppBefore";
    public const string FirstOnline = "firstOnline";
    public const string CountryCode = "countryCode";
    public const string FacebookId = "facebookId";
    public const string ExplicitSignOut = "explicitSignOut";
    public const string NoSocialPlatform = "noSocialPlatform";
    public const string AudioOn = "audioOn";
    /// <summary>The language the player chose: "zh" or "en"; anything else reads as Chinese.</summary>
    public const string Language = "language";
    /// <summary>1 once the player has driven and fired in a run: the controls panel is not shown again.</summary>
    public const string ControlsLearned = "controlsLearned";

    /// <summary>Default of B + "Seen": a booster counts as seen unless marked new.</summary>
    public const int BoosterSeenDefault = 1;
    /// <summary>Default of "audioOn": sound is on.</summary>
    public const int AudioOnDefault = 1;

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"level" + L + "Unlocked".</summary>
    public static string LevelUnlocked(int level) => "level" + Dec(level) + "Unlocked";

    /// <summary>T + "_unlocked".</summary>
    public static string TankUnlocked(string tankId) => tankId + "_unlocked";

    /// <summary>T + "_selectedSkin".</summary>
    public static string TankSelectedSkin(string tankId) => tankId + "_selectedSkin";

    /// <summary>T + "_skin" + N + "_unlocked".</summary>
    public static string TankSkinUnlocked(string tankId, int skin) => tankId + "_skin" + Dec(skin) + "_unlocked";

    /// <summary>T + P, with no separator: "tank0Armor".</summary>
    public static string TankUpgrade(string tankId, UpgradePath path) => tankId + PathText(path);

    /// <summary>T + "selectedBooster", with no separator.</summary>
    public static string TankSelectedBooster(string tankId) => tankId + "selectedBooster";

    /// <summary>B + "Level".</summary>
    public static string BoosterLevel(string boosterId) => boosterId + "Level";

    /// <summary>B + "Count".</summary>
    public static string BoosterCount(string boosterId) => boosterId + "Count";

    /// <summary>B + "Seen".</summary>
    public static string BoosterSeen(string boosterId) => boosterId + "Seen";

    /// <summary>The best score of a leaderboard lives under the leaderboard's identifier text.</summary>
    public static string Highscore(LeaderboardID leaderboard) => LeaderboardIds.Get(leaderboard);

    /// <summary>The text of an upgrade path as it appears in keys.</summary>
    public static string PathText(UpgradePath path) => path switch
    {
        UpgradePath.Armor => "Armor",
        UpgradePath.Gun => "Gun",
        UpgradePath.Tracks => "Tracks",
        _ => throw new ArgumentOutOfRangeException(nameof(path), path, "not an upgrade path"),
    };
}

/// <summary>
/// The game-service identifier text of each leaderboard. The same texts are the keys of the
/// local best scores, so they are part of the save format.
/// </summary>
internal static class LeaderboardIds
{
    private static readonly string[] Ids =
    {
        "leaderboard_midsummer_siege",
        "leaderboard_winter_war",
        "leaderboard_desert_assault",
        "leaderboard_jungle_patrol",
        "leaderboard_moon_breaker",
        "leaderboard_boss_rush",
    };

    public static string Get(LeaderboardID id)
    {
        int i = (int)id;
        if (i < 0 || i >= Ids.Length) throw new ArgumentOutOfRangeException(nameof(id), id, "no such leaderboard");
        return Ids[i];
    }
}
