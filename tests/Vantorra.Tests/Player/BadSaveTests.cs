/*
 * Damages the save file, its backup or the folder they live in, starts the game again and checks
 * which values survive and what the player is told. A test usually prepares state through
 * PlayerDataManager or TankPrefs, alters the files on disk, calls Start, and then reads values,
 * TankPrefs.Problems, the recovery notice and the log. Two SetCoins calls in a row matter: each
 * one writes the save, and the earlier write becomes the backup, so the balance that comes back
 * shows which file was read. The later tests store values that are well formed but out of range
 * and expect the getters to correct them.
 */
using System.Text;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Tests.Player;

/// <summary>
/// Saves that are bad in part, in whole, or out of range: the game starts, says in one line what
/// it recovered, tells the menus, and keeps every good value.
/// </summary>
public sealed class BadSaveTests : PlayerFixture
{
    private string Backup => SaveFile + ".bak";

    /// <summary>The saved file as it is now with one entry put in front of its integers or its texts (%BAD% is the invalid UTF-8 C3 28).</summary>
    private byte[] WithEntry(string section, string entry)
    {
        string text = File.ReadAllText(SaveFile);
        string head = "\"" + section + "\": {";
        // Without this check a changed file layout would make Replace do nothing, and the test
        // would run on an undamaged save.
        Assert.Contains(head, text, StringComparison.Ordinal);
        text = text.Replace(head, head + entry + ",", StringComparison.Ordinal);
        // The result is built as bytes because a string cannot carry invalid UTF-8 through the
        // encoder. One marker gives two parts with the bad bytes between them; an entry without a
        // marker gives one part and passes through unchanged.
        var parts = text.Split("%BAD%");
        var ms = new MemoryStream();
        for (int i = 0; i < parts.Length; i++)
        {
            // C3 opens a two-byte sequence, and 28 is not a valid second byte.
            if (i > 0) ms.Write(new byte[] { 0xC3, 0x28 });
            ms.Write(Encoding.UTF8.GetBytes(parts[i]));
        }
        return ms.ToArray();
    }

    private static string[] SaveWarnings() => Log.RecentLines().Where(l => l.StartsWith("warning: saved game", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The first two rows spoil the text itself, with bad bytes or a lone surrogate, so the whole
    /// file is given up for the backup and its 4000 coins. The other three hold a number one above
    /// int.MaxValue, a fraction and a quoted number: just that key is dropped and the 5000 coins
    /// stay.
    /// </summary>
    [Theory]
    [InlineData("texts", "\"facebookId\": \"a%BAD%\"", PrefRecovery.FromBackup, 4000, null)]
    [InlineData("texts", "\"facebookId\": \"\\ud800\"", PrefRecovery.FromBackup, 4000, null)]
    [InlineData("ints", "\"xp\": 2147483648", PrefRecovery.ValuesDropped, 5000, "xp")]
    [InlineData("ints", "\"rating\": 1.5", PrefRecovery.ValuesDropped, 5000, "rating")]
    [InlineData("ints", "\"selectedLevel\": \"500\"", PrefRecovery.ValuesDropped, 5000, "selectedLevel")]
    public void TheGameStartsFromABadSaveSaysWhatItRecoveredAndKeepsTheGoodValues(string section, string entry, PrefRecovery recovery, int coins, string? dropped)
    {
        // The upgrade is set between the two balances so that the save and the backup both carry
        // it. Gun level 3 is therefore expected whichever file is read.
        SetCoins(4000);
        PlayerDataManager.SetUpgradeLevel(Tank0, UpgradePath.Gun, 3);
        SetCoins(5000); // the backup holds 4000
        File.WriteAllBytes(SaveFile, WithEntry(section, entry));
        // Clears the log so that the single warning counted below can come only from this start.
        Log.ClearRecent();

        Start(); // used to stop the start ("Cannot transcode invalid UTF-8") on every later start too

        Assert.True(PlayerDataManager.IsInitialized);
        Assert.Equal(coins, PlayerDataManager.GetCoins());
        Assert.Equal(3, PlayerDataManager.GetUpgradeLevel(Tank0, UpgradePath.Gun));
        Assert.Single(SaveWarnings());
        var problems = TankPrefs.Problems;
        Assert.Equal(recovery, problems.Recovery);
        Assert.True(problems.Any);
        Assert.False(problems.CannotSave);
        Assert.Equal(dropped is null ? Array.Empty<string>() : new[] { dropped }, problems.DroppedKeys);
        var notice = PlayerDataManager.TakeSaveRecoveryNotice();
        Assert.Equal(recovery, notice?.Recovery);
        Assert.False(string.IsNullOrWhiteSpace(notice?.Text));

        // the next start reads what this one wrote, quietly
        TankPrefs.Save(SaveMoment.LeavingGame);
        Log.ClearRecent();
        Start();
        Assert.Equal(coins, PlayerDataManager.GetCoins());
        Assert.Equal(PrefRecovery.None, PlayerDataManager.SaveRecovery);
        Assert.Empty(SaveWarnings());
    }

    [Fact]
    public void AByteOrderMarkBeforeTheSaveIsNoDamage()
    {
        SetCoins(4000);
        SetCoins(5000);
        // Puts the three bytes EF BB BF before the unchanged save. The 5000 coins checked below
        // show that the save itself was read, since the backup holds 4000.
        File.WriteAllBytes(SaveFile, Encoding.UTF8.Preamble.ToArray().Concat(File.ReadAllBytes(SaveFile)).ToArray());

        Start();

        Assert.Equal(5000, PlayerDataManager.GetCoins());
        Assert.Equal(PrefRecovery.None, PlayerDataManager.SaveRecovery);
        Assert.Null(PlayerDataManager.TakeSaveRecoveryNotice());
    }

    [Fact]
    public void AMissingSaveWithADamagedBackupStartsAfreshSaysSoAndKeepsTheBackupAside()
    {
        // A single balance is enough here, because the save is deleted and the backup is
        // overwritten with text that cannot be parsed. Neither file can give the 4000 back, so 0
        // coins and Defaults are expected.
        SetCoins(4000);
        File.Delete(SaveFile);
        File.WriteAllText(Backup, "{ broken");

        Start();

        Assert.Equal(0, PlayerDataManager.GetCoins());
        Assert.Equal(PrefRecovery.Defaults, PlayerDataManager.TakeSaveRecoveryNotice()?.Recovery);
        string aside = Assert.Single(TankPrefs.Problems.MovedAside);
        SetCoins(10);
        SetCoins(20); // two writes: the second would have replaced the backup
        Assert.Equal("{ broken", File.ReadAllText(aside));
    }

    [Fact]
    public void AFolderInTheSavesPlaceIsToldToTheMenusAndEverySaveMomentTriesAgain()
    {
        SetCoins(4000);
        SetCoins(5000);
        File.Delete(SaveFile);
        // A directory under the save's own name blocks both reading and writing there, while the
        // backup beside it stays readable.
        Directory.CreateDirectory(SaveFile);
        int failures = 0;
        void Count() => failures++;
        Log.ClearRecent();

        Start(); // used to stop the start

        // Subscribed after the start, so a failure raised during the start is not counted.
        TankPrefs.SaveFailed += Count;
        try
        {
            Assert.True(PlayerDataManager.IsInitialized);
            Assert.Equal(4000, PlayerDataManager.GetCoins()); // what could be read: the backup
            Assert.True(PlayerDataManager.SaveProblems.CannotSave);
            Assert.Contains(SaveFile, PlayerDataManager.SaveWriteProblem, StringComparison.Ordinal);

            Assert.True(TankPrefs.LastSaveFailed); // the start's own write was refused
            Assert.False(TankPrefs.Save(SaveMoment.LeavingGame));
            // Each call changes the balance in memory and tries to save: 4000 becomes 4200
            // although nothing reaches the disk.
            PlayerDataManager.AddCoins(100);
            PlayerDataManager.AddCoins(100);
            Assert.Equal(4200, PlayerDataManager.GetCoins()); // play goes on
            Assert.Single(Log.RecentLines(), l => l.Contains("cannot be written", StringComparison.Ordinal));
            Assert.Equal(0, failures); // the outage began at the start; it is not told again at every retry

            Directory.Delete(SaveFile);
            // With the folder gone, this ordinary save succeeds, clears the write problem and
            // writes the whole balance, including the 200 coins earned during the outage.
            PlayerDataManager.AddCoins(1);
            Assert.Null(PlayerDataManager.SaveWriteProblem);
            Assert.Equal(4201, OnDisk().GetInt(PrefKeys.Coins, -1));
        }
        finally
        {
            // The event is static, so the handler is taken off even when an assertion fails;
            // otherwise it would stay attached during later tests.
            TankPrefs.SaveFailed -= Count;
        }
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeStillStartsTheGame()
    {
        // A plain file takes the name that the data folder needs, so the folder cannot be created.
        string blocked = Path.Combine(Dir, "blocked");
        Directory.CreateDirectory(Dir);
        File.WriteAllText(blocked, "a file where the data folder goes");

        TankPrefs.Open(blocked); // used to fail the start
        TankPrefs.Initialize();
        Manager.Initialize();
        Rt.Tick(1f / 60f);

        Assert.NotNull(TankPrefs.WriteProblem);
        Assert.Equal(0, PlayerDataManager.GetCoins());
        Assert.False(PlayerDataManager.IsTankLocked(Tank0)); // the starting content is given in memory
        Assert.False(TankPrefs.Save(SaveMoment.LeavingGame));
    }

    /// <summary>One row: a stored value out of range and what its getter gives.</summary>
    public static TheoryData<string, int, string, int> Ranges => new()
    {
        { PrefKeys.Coins, -5, "coins", 0 },
        { PrefKeys.SelectedLevel, 5, "level", 2 },
        { PrefKeys.SelectedLevel, -1, "level", 0 },
        { PrefKeys.SelectedTank, 99, "tank", 3 },
        { PrefKeys.SelectedTank, -1, "tank", 0 },
        { "tank0_selectedSkin", -1, "skin", 0 },
        { "tank0_selectedSkin", 7, "skin", 1 },
        { "tank0Armor", 99, "armor", 15 },
        { "tank0Armor", -3, "armor", 0 },
        { PrefKeys.Rating, -10, "rating", 0 },
        { PrefKeys.Rating, 99999, "rating", 1000 },
        { "b1Level", 9, "boosterLevel", 2 },
        { "b1Level", -1, "boosterLevel", 0 },
        { "b1Count", 50, "boosterCount", 6 },
        { "b1Count", -4, "boosterCount", 0 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void EveryValueReadFromTheSaveIsBroughtIntoRange(string key, int stored, string getter, int expected)
    {
        // The limits come from these tables, so they are set before the start. Three card entries
        // allow levels 0 to 2, and the last entry caps the cards at 6: a stored count of 50 is
        // read as 6.
        V.boosters = new[] { new Booster { id = "b1", type = BoosterGameplayType.Airstrike } };
        V.boosterCardsPerLevelUp = new[] { 1, 3, 6 };
        // Writes the raw value through TankPrefs, past the setters of PlayerDataManager, as a
        // damaged save would hold it.
        TankPrefs.SetInt(key, stored);
        TankPrefs.Save(SaveMoment.LeavingGame);
        Start();

        int read = getter switch
        {
            "coins" => PlayerDataManager.GetCoins(),
            "level" => PlayerDataManager.GetSelectedLevel(),
            "tank" => PlayerDataManager.GetSelectedTank(),
            "skin" => PlayerDataManager.GetSelectedSkin(Tank0),
            "armor" => PlayerDataManager.GetUpgradeLevel(Tank0, UpgradePath.Armor),
            "rating" => PlayerDataManager.GetRating(),
            "boosterLevel" => PlayerDataManager.GetBoosterLevel("b1"),
            "boosterCount" => PlayerDataManager.GetBoosterCardCount("b1"),
            _ => throw new ArgumentException(getter),
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void ANegativeBalanceIsNotKept()
    {
        TankPrefs.SetInt(PrefKeys.Coins, -500);
        // The stored debt counts as 0 before the grant is added, so the result is 10 and not -490.
        Assert.Equal(10, PlayerDataManager.AddCoins(10));
        Assert.False(PlayerDataManager.TakeCoins(20));
        Assert.True(PlayerDataManager.TakeCoins(10));
        Assert.Equal(0, OnDisk().GetInt(PrefKeys.Coins, -1));
    }

    [Fact]
    public void DatesFarInTheFutureWaitNoLongerThanTheirOwnWait()
    {
        TankPrefs.SetString(PrefKeys.NextFreeUpgrade, "9999-12-31 23:59:59");
        TankPrefs.SetString(PrefKeys.NextGarageCoinBonus, "9999-12-31 23:59:59");
        TankPrefs.SetString(PrefKeys.FirstOnline, "2090-01-01 00:00:00");
        TankPrefs.Save(SaveMoment.LeavingGame);
        Start();

        // A stored date later than now plus the interval is pulled back to exactly that, so a
        // clock once set far ahead cannot lock the bonus for years.
        Assert.Equal(Now + PlayerDataManager.FreeUpgradeInterval, PlayerDataManager.NextFreeUpgrade());
        Assert.Equal(Now + PlayerDataManager.GarageCoinBonusInterval, PlayerDataManager.NextGarageCoinBonusTime());
        // A first day that lies in the future is replaced by today.
        Assert.Equal(Now.Date, PlayerDataManager.FirstOnline);
        Now += PlayerDataManager.FreeUpgradeInterval;
        Assert.True(PlayerDataManager.IsFreeUpgradeAvailable(Tank0, out _)); // an hour later, as for any used upgrade
    }
}
