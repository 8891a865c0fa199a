/*
 * Checks that progress survives restarts, a death in the middle of a save, refused writes and
 * damaged files. A save writes the whole store to a ".tmp" file, which then takes the place of the
 * save file while the previous one is kept as ".bak". On opening, a damaged save falls back to the
 * backup, and then to defaults. Tests call Start again on the same folder to act as the next
 * application start, so values seen afterwards come from disk and not from memory.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Tests.Player;

public sealed class SaveSafetyTests : PlayerFixture
{
    /// <summary>
    /// A type of its own lets Assert.Throws tell the simulated death from a real failure, and shows
    /// that the save lets it through.
    /// </summary>
    private sealed class ProcessDied : Exception { }

    private string Backup => SaveFile + ".bak";
    private string Temp => SaveFile + ".tmp";

    [Fact]
    public void SavedKeysOfEveryKindSurviveARestart()
    {
        // SetCoins saves by itself; the save at the end of this block writes whatever is still
        // pending.
        SetCoins(1234);
        PlayerDataManager.SetUpgradeLevel(Tank0, UpgradePath.Gun, 7);
        PlayerDataManager.SetSelectedSkin(Tank0, 1);
        PlayerDataManager.SetSelectedTank(3);
        PlayerDataManager.AddXP(-5); // no sign check: a negative value is stored as it is
        PlayerDataManager.SetLeaderboardScore(LeaderboardID.BossRush, int.MaxValue);
        TankPrefs.SetString(PrefKeys.TankSelectedBooster("tank0"), "mine");
        // Quotes, a backslash and an emoji would break the JSON save file or come back changed if
        // they were not escaped and encoded properly.
        TankPrefs.SetString(PrefKeys.FacebookId, "玩家 \"一号\" \\ 🚀");
        var when = new DateTime(2026, 12, 31, 23, 59, 59);
        TankPrefs.SetDateTime(PrefKeys.NextDailyBonusEndTime, when);
        TankPrefs.Save(SaveMoment.LeavingGame);

        Start();

        Assert.Equal(1234, PlayerDataManager.GetCoins());
        Assert.Equal(7, PlayerDataManager.GetUpgradeLevel(Tank0, UpgradePath.Gun));
        Assert.Equal(1, PlayerDataManager.GetSelectedSkin(Tank0));
        Assert.Equal(3, PlayerDataManager.GetSelectedTank());
        Assert.Equal(-5, PlayerDataManager.GetXP());
        Assert.Equal(int.MaxValue, PlayerDataManager.GetHighscore(LeaderboardID.BossRush));
        // From here the keys are spelled out, so the values are found by their literal names and
        // not through the helpers that wrote them.
        Assert.Equal("mine", TankPrefs.GetString("tank0selectedBooster", ""));
        Assert.Equal("玩家 \"一号\" \\ 🚀", TankPrefs.GetString("facebookId", ""));
        Assert.Equal(when, TankPrefs.GetDateTime("nextDailyBonusEndTime", () => default));
        Assert.Equal(PrefRecovery.None, PlayerDataManager.SaveRecovery);
        Assert.Null(PlayerDataManager.TakeSaveRecoveryNotice());
    }

    [Fact]
    public void AProcessDyingBetweenTheWriteAndTheRenameLosesNothingSavedBefore()
    {
        SetCoins(1000);
        // Level 1 costs 10, so this completed save holds 990 coins and armor level 1.
        Assert.True(PlayerDataManager.BuyUpgrade(Tank0, UpgradePath.Armor));
        // The hook runs once the temporary file is written but before it replaces the save, so
        // throwing here stops at the point between the two steps.
        TankPrefs.Store.BeforeReplace = _ => throw new ProcessDied();

        // the next purchase dies halfway through its save
        Assert.Throws<ProcessDied>(() => PlayerDataManager.BuyUpgrade(Tank0, UpgradePath.Armor));
        Assert.True(File.Exists(Temp)); // the new file was written in full but never took the old one's place

        Start();

        // The interrupted purchase would have left 970 coins and level 2. Neither may appear, as
        // the leftover temporary file is not taken for the save.
        Assert.Equal(990, PlayerDataManager.GetCoins());
        Assert.Equal(1, PlayerDataManager.GetUpgradeLevel(Tank0, UpgradePath.Armor));
        Assert.Equal(1, TankPrefs.GetInt("tank0_unlocked", 0));
        Assert.Equal(PrefRecovery.None, PlayerDataManager.SaveRecovery);
        Assert.False(TankPrefs.IsSaving);
    }

    [Fact]
    public void ARefusedWriteKeepsTheOldFileReportsTheFailureOnceAndRetriesLater()
    {
        int failures = 0;
        void Count() => failures++;
        TankPrefs.SaveFailed += Count;
        try
        {
            SetCoins(500);
            Directory.CreateDirectory(Temp); // the temporary file cannot be created

            // AddCoins saves at once, so the failure already shows on the next line, but the call
            // still returns the new total.
            Assert.Equal(600, PlayerDataManager.AddCoins(100));
            Assert.True(TankPrefs.LastSaveFailed);
            Assert.False(TankPrefs.Save(SaveMoment.LeavingGame));
            Assert.Equal(1, failures); // one notice for the whole outage
            // The -1 default tells a missing coin entry from a stored 0.
            Assert.Equal(500, OnDisk().GetInt(PrefKeys.Coins, -1));
            Assert.Equal(600, PlayerDataManager.GetCoins()); // the game goes on with the new value

            Directory.Delete(Temp);
            Assert.True(TankPrefs.Save(SaveMoment.LeavingGame));
            Assert.False(TankPrefs.LastSaveFailed);
            Assert.Equal(600, OnDisk().GetInt(PrefKeys.Coins, -1));
            // The backup is the last file that was really written (500); the failed attempts in
            // between did not disturb it.
            Assert.Equal(500, PrefStoreBackupCoins());

            // The successful save above ended the first outage, so blocking the file again must
            // raise a second notice.
            Directory.CreateDirectory(Temp);
            PlayerDataManager.AddCoins(1);
            Assert.Equal(2, failures); // a new outage is told again
        }
        finally
        {
            // The event is static and outlives this test, so the handler is removed even when an
            // assertion fails.
            TankPrefs.SaveFailed -= Count;
            if (Directory.Exists(Temp)) Directory.Delete(Temp);
        }
    }

    /// <summary>
    /// PrefStore.Open takes a folder and looks for its fixed file name, so the backup is copied
    /// under that name into a folder of its own. Opening the original folder would read the main
    /// save instead.
    /// </summary>
    private int PrefStoreBackupCoins()
    {
        string copy = Path.Combine(Dir, "backup-view");
        Directory.CreateDirectory(copy);
        File.Copy(Backup, Path.Combine(copy, PrefStore.FileName), overwrite: true);
        return PrefStore.Open(copy).GetInt(PrefKeys.Coins, -1);
    }

    /// <summary>
    /// Covers JSON that ends early, an empty file, a file of NUL characters, and complete JSON in
    /// which "ints" is text instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"coins\":2")] // cut off mid-write
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    [InlineData("{\"version\":1,\"ints\":\"lots\",\"texts\":{}}")] // a single wrong value is dropped alone: BadSaveTests
    public void ADamagedSaveIsMovedAsideTheBackupUsedAndThePlayerToldOnce(string damage)
    {
        SetCoins(100);
        SetCoins(200); // the backup now holds 100
        // Only the main file is overwritten, so the fallback gives 100, the value one save back,
        // and not 200.
        File.WriteAllText(SaveFile, damage);

        Start();

        Assert.Equal(100, PlayerDataManager.GetCoins());
        Assert.True(TankPrefs.FileWasCorrupt);
        var damaged = Directory.GetFiles(Dir, PrefStore.FileName + ".damaged*");
        // Exactly one file may be set aside, and it must still hold the damaged text unchanged.
        Assert.Equal(damage, File.ReadAllText(Assert.Single(damaged))); // kept for inspection, not deleted

        var notice = PlayerDataManager.TakeSaveRecoveryNotice();
        Assert.NotNull(notice);
        Assert.Equal(PrefRecovery.FromBackup, notice.Value.Recovery);
        Assert.False(string.IsNullOrWhiteSpace(notice.Value.Text));
        // Taking the notice uses it up, so the player is not told twice.
        Assert.Null(PlayerDataManager.TakeSaveRecoveryNotice());

        // the recovered save is the one that gets written next, and the next start is quiet
        TankPrefs.Save(SaveMoment.LeavingGame);
        Start();
        Assert.Equal(100, PlayerDataManager.GetCoins());
        Assert.Null(PlayerDataManager.TakeSaveRecoveryNotice());
    }

    [Fact]
    public void ADamagedSaveWithADamagedBackupStartsAfreshAndSaysSo()
    {
        SetCoins(100);
        SetCoins(200);
        // With both files unreadable neither 100 nor 200 can be recovered, and coins start at 0.
        File.WriteAllText(SaveFile, "{ broken");
        File.WriteAllText(Backup, "also broken");

        Start();

        Assert.Equal(0, PlayerDataManager.GetCoins());
        Assert.False(PlayerDataManager.IsTankLocked(Tank0)); // the starting content is granted again
        // The flag was lost with the save, so this start counts as a first visit.
        Assert.False(PlayerDataManager.BeenInAppBefore);
        var notice = PlayerDataManager.TakeSaveRecoveryNotice();
        // The "?." turns a missing notice into a failed comparison instead of an exception.
        Assert.Equal(PrefRecovery.Defaults, notice?.Recovery);
        Assert.Null(PlayerDataManager.TakeSaveRecoveryNotice());
    }
}
