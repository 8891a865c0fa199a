using System.Globalization;
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Services;

/// <summary>
/// Gameplay events for the analytics service. The desktop has no service: events are counted
/// and written to the log, so a play session can still be followed.
/// </summary>
internal static class TankAnalytics
{
    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class AnalyticsState
    {
        public static AnalyticsState Of => Runtime.Current.Services.Get<AnalyticsState>();

        public Action<string, IReadOnlyDictionary<string, string>>? Sink;
        public int EventCount;
    }

    /// <summary>Set by the platform's analytics bridge; none on the desktop.</summary>
    public static Action<string, IReadOnlyDictionary<string, string>>? Sink { get => AnalyticsState.Of.Sink; set => AnalyticsState.Of.Sink = value; }

    public static int EventCount { get => AnalyticsState.Of.EventCount; private set => AnalyticsState.Of.EventCount = value; }

    /// <summary>A run started on a level with a tank.</summary>
    public static void Play(string levelName, string tankName) =>
        Send("Play", new Dictionary<string, string> { ["level"] = levelName, ["tank"] = tankName });

    /// <summary>A coin purchase went through: "level", "skin", "booster", "upgrade" or "game" with its product and price.</summary>
    public static void BoughtWithSoftCurrency(string productType, string product, int price) =>
        Send("BoughtWithSoftCurrency", new Dictionary<string, string> { ["productType"] = productType, ["product"] = product, ["price"] = Num(price) });

    /// <summary>A rewarded video paid out its product ("Upgrade " + booster id, "Revive", ...).</summary>
    public static void BoughtWithVideoAd(string product) =>
        Send("BoughtWithVideoAd", new Dictionary<string, string> { ["product"] = product });

    /// <summary>Cards of a booster were granted: the count offered.</summary>
    public static void BoosterUsed(string boosterId) =>
        Send("BoosterUsed", new Dictionary<string, string> { ["booster"] = boosterId });

    public static void BoosterCardsRewarded(string boosterId, int count) =>
        Send("BoosterCardsRewarded", new Dictionary<string, string> { ["booster"] = boosterId, ["count"] = Num(count) });

    /// <summary>A booster level was bought with coins or a video, with the cards that level stands for.</summary>
    public static void BoosterUpgraded(string boosterId, int cardsUsed) =>
        Send("BoosterUpgraded", new Dictionary<string, string> { ["booster"] = boosterId, ["cardsUsed"] = Num(cardsUsed) });

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Send(string name, IReadOnlyDictionary<string, string> data)
    {
        EventCount++;
        if (Sink is { } s) s(name, data);
        else Log.Info($"analytics: {name} {string.Join(", ", data.Select(kv => kv.Key + "=" + kv.Value))}");
    }
}

/// <summary>The player data's reports, sent on as analytics events; installed at boot.</summary>
internal sealed class AnalyticsPlayerServices : PlayerDataServices
{
    public override void BoughtWithSoftCurrency(string productType, string product, int price) => TankAnalytics.BoughtWithSoftCurrency(productType, product, price);
    public override void BoosterCardsRewarded(string boosterId, int count) => TankAnalytics.BoosterCardsRewarded(boosterId, count);
    public override void BoosterUpgraded(string boosterId, int cardsUsed) => TankAnalytics.BoosterUpgraded(boosterId, cardsUsed);
}
