using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Services;

/// <summary>
/// Gameplay events for analytics. The desktop has no service and sends nothing anywhere: every
/// event is counted and, once <see cref="WriteTo"/> named the data folder, written as a JSON line
/// to the <see cref="AnalyticsFile"/> there.
/// </summary>
internal static class TankAnalytics
{
    /// <summary>Buffered lines wait at most this long (real seconds) for the next event to write them.</summary>
    public const double FlushEvery = 3;

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class AnalyticsState
    {
        public static AnalyticsState Of => Runtime.Current.Services.Get<AnalyticsState>();

        public Action<string, IReadOnlyDictionary<string, string>>? Sink;
        public AnalyticsFile? File;
        public double FlushedAt;
        public int EventCount;
    }

    /// <summary>Set by the platform's analytics bridge; none on the desktop.</summary>
    public static Action<string, IReadOnlyDictionary<string, string>>? Sink { get => AnalyticsState.Of.Sink; set => AnalyticsState.Of.Sink = value; }

    /// <summary>Every event raised in this runtime, written or not.</summary>
    public static int EventCount { get => AnalyticsState.Of.EventCount; private set => AnalyticsState.Of.EventCount = value; }

    /// <summary>The file the events go to; null before <see cref="WriteTo"/>.</summary>
    public static AnalyticsFile? File => AnalyticsState.Of.File;

    /// <summary>
    /// Writes the events from now on to the data folder's file, flushed at each write of the saved
    /// game (call after the saved game was opened there), on <see cref="Flush"/> when the game is
    /// left, and by an event coming <see cref="FlushEvery"/> seconds after the last flush.
    /// </summary>
    public static void WriteTo(string folder)
    {
        var state = AnalyticsState.Of;
        state.File?.Flush();
        state.File = new AnalyticsFile(folder, static () => PlayerDataManager.Now);
        state.FlushedAt = Runtime.Current.Time.RealSeconds;
        TankPrefs.Policy.Written += static _ => Flush();
    }

    /// <summary>Writes the buffered events, if there is a file.</summary>
    public static void Flush()
    {
        var state = AnalyticsState.Of;
        state.FlushedAt = Runtime.Current.Time.RealSeconds;
        state.File?.Flush();
    }

    /// <summary>A run was started from the garage on a level with a tank.</summary>
    public static void Play(string levelName, string tankName) =>
        Send("Play", ("level", levelName), ("selectedTank", tankName));

    /// <summary>A coin purchase went through: "level", "skin", "booster", "upgrade" or "game" with its product and price.</summary>
    public static void BoughtWithSoftCurrency(string productType, string product, int price) =>
        Send("BoughtWithSoftCurrency", ("productType", productType), ("product", product), ("price", price));

    /// <summary>A rewarded video paid out its product ("Upgrade " + booster id, "Revive", ...).</summary>
    public static void BoughtWithVideoAd(string product) =>
        Send("BoughtWithVideoAd", ("product", product));

    /// <summary>A booster was used in a run.</summary>
    public static void BoosterUsed(string boosterId) =>
        Send("BoosterUsed", ("booster", boosterId));

    /// <summary>Cards of a booster were granted: the count offered.</summary>
    public static void BoosterCardsRewarded(string boosterId, int count) =>
        Send("BoosterCardsRewarded", ("booster", boosterId), ("count", count));

    /// <summary>A booster level was bought with coins or a video, with the cards that level stands for.</summary>
    public static void BoosterUpgraded(string boosterId, int cardsUsed) =>
        Send("BoosterUpgraded", ("booster", boosterId), ("cardsUsed", cardsUsed));

    /// <summary>A tank's path reached a new level.</summary>
    public static void LeveledUpTank(Tank tank, UpgradePath path, int level) =>
        Send("LeveledUpTank", ("tank", tank.name), ("path", path.ToString()), ("level", level));

    /// <summary>The spent coins first reached the milestone.</summary>
    public static void UACCoinsSpent() => Send("UACCoinsSpent");

    /// <summary>The coin shop opened.</summary>
    public static void UACShopOpen() => Send("UACShopOpen");

    /// <summary>The milestone upgrade purchase was made.</summary>
    public static void UACTankUpgraded() => Send("UACTankUpgraded");

    /// <summary>A boss was beaten: the level, the stage cleared, the run's score and the tank.</summary>
    public static void StageCleared(string levelName, int stage, int score, string tankName) =>
        Send("StageCleared", ("level", levelName), ("stage", stage), ("score", score), ("tank", tankName));

    /// <summary>The promotion screen opened on the rank just reached.</summary>
    public static void PlayerPromotion(Rank rank) =>
        Send("PlayerPromotion", ("rank", rank.name), ("xp", rank.xp));

    /// <summary>A daily reward was claimed: the day of the streak (1 to 7) and its coins.</summary>
    public static void DailyReward(int day, int amount) =>
        Send("DailyReward", ("day", day), ("amount", amount));

    /// <summary>The app was opened from one of its notifications ("dailyReward", "weMissCompetitive", …).</summary>
    public static void AppStartReason(string reason) => Send("AppStartReason", ("reason", reason));

    private static void Send(string name, params (string Key, object Value)[] fields)
    {
        var state = AnalyticsState.Of;
        state.EventCount++;
        if (state.Sink is { } s) s(name, fields.ToDictionary(kv => kv.Key, kv => Convert.ToString(kv.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""));
        if (state.File is not { } file) return;
        file.Add(name, fields);
        if (Runtime.Current.Time.RealSeconds - state.FlushedAt >= FlushEvery) Flush();
    }
}

/// <summary>The player data's reports, sent on as analytics events and to the game service; installed at boot.</summary>
internal sealed partial class AnalyticsPlayerServices : PlayerDataServices
{
    public override void BoughtWithSoftCurrency(string productType, string product, int price) => TankAnalytics.BoughtWithSoftCurrency(productType, product, price);
    public override void BoosterCardsRewarded(string boosterId, int count) => TankAnalytics.BoosterCardsRewarded(boosterId, count);
    public override void BoosterUpgraded(string boosterId, int cardsUsed) => TankAnalytics.BoosterUpgraded(boosterId, cardsUsed);
    public override void LeveledUpTank(Tank tank, UpgradePath path, int level) => TankAnalytics.LeveledUpTank(tank, path, level);
    public override void UACCoinsSpent() => TankAnalytics.UACCoinsSpent();
    public override void UACTankUpgraded() => TankAnalytics.UACTankUpgraded();
    public override void DailyReward(int day, int amount) => TankAnalytics.DailyReward(day, amount);
    public override void ReportAchievement(AchievementID id) => PlatformManager.ReportAchievement(id);
    public override void ReportHighscore(int score, string leaderboardId) => PlatformManager.ReportHighscore(score, leaderboardId);
}
