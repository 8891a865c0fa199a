using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Headless;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Shell;

namespace Vantorra.Tests.Session;

/// <summary>
/// When a real run writes the saved game: only at the named moments, and a run's coins are on
/// disk as they are earned, so a process killed mid-run loses none.
/// </summary>
public class SaveMomentTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private GameOptions Options(float seconds) => GameOptions.Parse(new[]
    {
        "--start", "run", "--autoplay", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "--seed", "1", "--data-dir", dir,
    });

    /// <summary>The coins a fresh process would find in the data folder.</summary>
    private int CoinsOnDisk() => PrefStore.Open(dir).GetInt(PrefKeys.Coins, 0);

    [Fact]
    public void AHeadlessAdventureWritesOnlyAtTheNamedMoments()
    {
        var s = Program.Run(Options(120f));
        var policy = TankPrefs.Policy;

        Assert.Equal(0, s.exceptions);
        Assert.True(s.kills >= 3, $"the bot killed {s.kills}");
        // every time the file was written, it was the policy writing at a moment
        Assert.Equal(TankPrefs.Store.FileWrites, policy.Writes);
        Assert.Equal(1, policy.WritesAt(SaveMoment.Unlock)); // the starting content of a fresh save
        Assert.InRange(policy.WritesAt(SaveMoment.Reward), s.stagesCleared, 2 * s.stagesCleared); // coins paid, then the panel closed
        Assert.InRange(policy.WritesAt(SaveMoment.RunEnd), 0, s.deaths);
        Assert.InRange(policy.WritesAt(SaveMoment.LeavingGame), 0, 1); // nothing to write when the last coins came with the reward
        Assert.Equal(0, policy.WritesAt(SaveMoment.Purchase) + policy.WritesAt(SaveMoment.Setting) + policy.WritesAt(SaveMoment.SceneLoad));
        // each kill wrote its coins and XP once; picked-up coins add at most one write a second
        Assert.InRange(policy.WritesAt(SaveMoment.Earned), s.kills, s.kills + 120);
        var disk = PrefStore.Open(dir);
        Assert.Equal(s.coins, disk.GetInt(PrefKeys.Coins, 0));
        Assert.True(disk.GetInt(PrefKeys.Xp, 0) > 0);
    }

    /// <summary>Boots the real game on the data folder and plays until <paramref name="until"/> holds.</summary>
    private static Runtime PlayUntil(GameOptions o, Func<TankGame, bool> until, float maxSeconds)
    {
        var rt = GameBoot.Start(o);
        for (int f = 0; f < maxSeconds * 60; f++)
        {
            rt.Tick(Program.FrameTime);
            if (TankGame.instance is { } g && g.Runtime == rt && until(g)) return rt;
        }
        throw new Xunit.Sdk.XunitException($"not reached in {maxSeconds} s of play");
    }

    [Fact]
    public void AProcessKilledMidRunKeepsEveryCoinEarnedBeforeIt()
    {
        var o = Options(600f);

        // killed the frame after a kill's coins, before any stage reward: the kill wrote them
        PlayUntil(o, g => g.Counters.enemiesKilled > 0 && g.Counters.coinsGotten > 0, 120f);
        Assert.Equal(0, TankPrefs.Policy.WritesAt(SaveMoment.Reward));
        int earned = PlayerDataManager.GetCoins();
        Assert.True(earned > 0);
        Assert.Equal(earned, CoinsOnDisk());
        // (the runtime is dropped here without leaving the game, as a killed process would)

        // a new start on the same folder, killed the frame after its first stage reward
        int coinsAtReward = -1;
        PlayUntil(o, g =>
        {
            if (TankPrefs.Policy.WritesAt(SaveMoment.Reward) == 0) return false;
            coinsAtReward = PlayerDataManager.GetCoins();
            return true;
        }, 400f);
        var game = TankGame.instance!;
        Assert.True(game.Counters.enemiesKilled > 0 && game.Counters.stagesCleared == 1);
        Assert.Equal(earned + game.Counters.coinsGotten, coinsAtReward); // the first start's coins, then every kill's and the stage bonus
        RunStart.OpenPlayerData(new Runtime(), Content.Shipped.Variables, dir);
        Assert.Equal(coinsAtReward, PlayerDataManager.GetCoins());

        // the window going to the background is leaving the game: it writes whatever waits
        var rt = PlayUntil(o, g => g.Counters.coinsGotten > 0, 120f);
        int balance = PlayerDataManager.GetCoins();
        Assert.True(balance > coinsAtReward);
        rt.SetApplicationPaused(true);
        Assert.Equal(balance, CoinsOnDisk());
    }
}
