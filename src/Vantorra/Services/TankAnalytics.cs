using Vantorra.Engine;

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

    /// <summary>Something was bought with coins.</summary>
    public static void BoughtWithSoftCurrency(string productType, string product, int price) =>
        Send("BoughtWithSoftCurrency", new Dictionary<string, string>
        {
            ["productType"] = productType,
            ["product"] = product,
            ["price"] = price.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });

    /// <summary>A rewarded video paid out.</summary>
    public static void BoughtWithVideoAd(string product) =>
        Send("BoughtWithVideoAd", new Dictionary<string, string> { ["product"] = product });

    private static void Send(string name, IReadOnlyDictionary<string, string> data)
    {
        EventCount++;
        if (Sink is { } s) s(name, data);
        else Log.Info($"analytics: {name} {string.Join(", ", data.Select(kv => kv.Key + "=" + kv.Value))}");
    }
}
