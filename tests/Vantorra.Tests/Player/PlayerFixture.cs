using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Tests.Player;

/// <summary>Records what the player data reports to the outside services.</summary>
public sealed class RecordingServices : PlayerDataServices
{
    public readonly List<string> Calls = new();

    public override void BoughtWithSoftCurrency(string productType, string product, int price) => Calls.Add($"bought {productType} {product} {price}");
    public override void LeveledUpTank(Tank tank, UpgradePath path, int level) => Calls.Add($"levelup {tank.id} {path} {level}");
    public override void BoosterCardsRewarded(string boosterId, int count) => Calls.Add($"cards {boosterId} {count}");
    public override void BoosterUpgraded(string boosterId, int cardsUsed) => Calls.Add($"boosterup {boosterId} {cardsUsed}");
    public override void UACCoinsSpent() => Calls.Add("coinsSpent1000");
    public override void UACTankUpgraded() => Calls.Add("upgraded15");
    public override void ReportAchievement(AchievementID id) => Calls.Add($"achievement {id}");
    public override void ReportHighscore(int score, string leaderboardId) => Calls.Add($"highscore {leaderboardId} {score}");
    public override void DailyReward(int day, int amount) => Calls.Add($"daily {day} {amount}");
    public override void CancelNotifications(string type) => Calls.Add($"cancel {type}");
    public override void ScheduleNotification(string type, string text, DateTime when) => Calls.Add($"schedule {type} {text} {when:yyyy-MM-dd HH:mm:ss}");
    public override string GetText(string key) => "<" + key + ">";

    public IEnumerable<string> Starting(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>
/// A started player data manager over a saved game in a temporary folder, with a small
/// configuration, a settable clock and recorded service calls.
/// </summary>
public class PlayerFixture : IDisposable
{
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "vantorra-player-" + Guid.NewGuid().ToString("N"));
    protected readonly RecordingServices Reports = new();
    protected readonly List<int> OutOfCoinsPrices = new();
    protected readonly Variables V = MakeVariables();
    protected DateTime Now = new(2026, 12, 21, 10, 30, 0); // a Monday
    protected Runtime Rt = null!;
    protected PlayerDataManager Manager = null!;
    /// <summary>Whether a scene load is in progress, as the next start's manager is told.</summary>
    protected Func<bool>? SceneLoading;

    protected string SaveFile => Path.Combine(Dir, PrefStore.FileName);
    protected Tank Tank0 => V.tanks[0];

    public PlayerFixture()
    {
        Start();
    }

    private void RecordOutOfCoins(int price) => OutOfCoinsPrices.Add(price);

    /// <summary>One application start: open the saved game from disk and start the manager.</summary>
    protected void Start()
    {
        Rt = new Runtime(layers: PhysicsLayers.Table);
        PlayerDataManager.Services = Reports;
        PlayerDataManager.Clock = () => Now;
        PlayerDataManager.OutOfCoins += RecordOutOfCoins;
        PlayerDataManager.SceneLoadInProgress = SceneLoading;
        TankPrefs.Open(Dir);
        TankPrefs.Initialize();
        var go = new GameObject("MainManager");
        Manager = go.AddComponent<PlayerDataManager>();
        Manager.variables = V;
        Manager.Initialize();
        Rt.Tick(1f / 60f);
    }

    /// <summary>What a fresh process would read from the disk right now.</summary>
    protected PrefStore OnDisk() => PrefStore.Open(Dir);

    /// <summary>A date as a fresh process would read it from the disk; null when none is stored.</summary>
    protected DateTime? DiskDate(string key) =>
        TankPrefs.TryParseDate(OnDisk().GetString(key, ""), out var d) ? d : null;

    /// <summary>Every key and value in the live store, for "nothing changed" checks.</summary>
    protected static Dictionary<string, string> Snapshot(PrefStore s) =>
        s.Keys.ToDictionary(k => k, k => s.HasKey(k) ? s.GetInt(k, int.MinValue) + "|" + s.GetString(k, "\0") : "");

    protected static void SetCoins(int coins)
    {
        TankPrefs.SetInt(PrefKeys.Coins, coins);
        TankPrefs.Save(SaveMoment.Reward);
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Four tanks shown in the menu order tank0, tank2, tank1, tank3; upgrade levels 0 to 15 at
    /// 10 coins per level (level L costs 10 L); three levels; three ranks; three leagues.
    /// </summary>
    public static Variables MakeVariables()
    {
        Tank MakeTank(string id, int price) => new()
        {
            id = id,
            name = id + "Name",
            coinPrice = price,
            tankSkins = new[] { new TankSkin { name = "Standard", price = 0 }, new TankSkin { name = "Urban", price = 200 } },
        };
        return new Variables
        {
            tanks = new[] { MakeTank("tank0", 0), MakeTank("tank1", 500), MakeTank("tank2", 1500), MakeTank("tank3", 3000) },
            tankOrder = new[] { 0, 2, 1, 3 },
            progressionStepCosts = Enumerable.Range(0, 16).Select(l => l == 0 ? 999 : 10 * l).ToArray(),
            maxAllDiscountPercent = 0.3f,
            levels = new List<Variables.Level>
            {
                new() { name = "Midsummer Siege", price = 0, leaderboard = LeaderboardID.MidsummerSiege },
                new() { name = "Winter War", price = 300, leaderboard = LeaderboardID.WinterWar },
                new() { name = "Desert Assault", price = 600, leaderboard = LeaderboardID.Desert },
            },
            ranks = new[]
            {
                new Rank { xp = 0, name = "Lance Corporal", achievement = AchievementID.None },
                new Rank { xp = 100, name = "Corporal", achievement = AchievementID.Corporal },
                new Rank { xp = 300, name = "Sergeant", achievement = AchievementID.Sergeant },
            },
            rankStats = new[]
            {
                new RankStats { name = "Copper", maxTrophies = 100, winTrophies = 10, loseTrophies = 5 },
                new RankStats { name = "Silver", maxTrophies = 300, winTrophies = 8, loseTrophies = 10 },
                new RankStats { name = "Gold", maxTrophies = 1000, winTrophies = 6, loseTrophies = 12 },
            },
        };
    }
}
