/*
 * Damages or blocks the save file, launches to the main menu and checks which notice appears and
 * that it does not come back. Damage is planted before the launch, since it is found while the
 * save is loaded, and is told in the message popup. A refused write is provoked in a running game
 * and is told in the separate disk-full notice. Time passes only through the Tick calls in Until
 * and Frames, so the waits count game time.
 */
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Shell;

namespace Vantorra.Tests.Startup;

/// <summary>What happened to the saved game out of sight is told on the main menu, once per cause.</summary>
public sealed class SaveNoticeTests : LaunchFolder
{
    public SaveNoticeTests() : base("notice") { }

    private Runtime LaunchToMenu()
    {
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();
        AppFlow.Start(rt, Content.Shipped.Variables, dir, StartPoint.Menu);
        Until(rt, () => Menu.instance?.Main is { } m && m.Runtime == rt && m.mainMenuContainer.ActiveInHierarchy && !LoadingScreen.IsLoading, 10f, "the main menu");
        return rt;
    }

    private static void Until(Runtime rt, Func<bool> condition, float seconds, string what)
    {
        // A limit of 2 seconds gives at most 120 ticks. The condition is tested before each tick
        // and once more after the last, so one met on the final tick still passes.
        for (int i = 0; i < seconds * 60f && !condition(); i++) rt.Tick(1f / 60f);
        Assert.True(condition(), "timed out waiting for " + what);
    }

    private static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Tick(1f / 60f);
    }

    private static MessagePopup Popup => Menu.instance!.MessagePopup;
    /// <summary>
    /// Line breaks are taken out of the shown text before it is compared with the table's entry.
    /// </summary>
    private static bool PopupShows(string key) => Popup.container.ActiveSelf && Popup.text.Text.Replace("\n", "") == LocManager.Get(key);

    private static NoticePopup DiskFull => Menu.instance!.DiskFullNotice;
    private static bool DiskFullShows => DiskFull.container.ActiveInHierarchy;

    /// <summary>
    /// The text stops where the coins value should begin, so it cannot be parsed as JSON.
    /// </summary>
    private const string CutOff = "{\"version\":1,\"ints\":{\"coins\":";

    /// <summary>
    /// The cases are an unreadable save without a backup, the same save with a readable backup, and
    /// a save that parses but has 1.5 where an integer belongs.
    /// </summary>
    [Theory]
    [InlineData(CutOff, false, "SaveResetAfterDamage")]
    [InlineData(CutOff, true, "SaveRestoredFromBackup")]
    [InlineData("{\"version\":1,\"ints\":{\"coins\":5000,\"xp\":1.5},\"texts\":{}}", false, "SaveValuesDropped")]
    public void A_recovered_save_is_told_once_on_the_main_menu(string prefs, bool soundBackup, string key)
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        if (soundBackup) File.WriteAllText(Path.Combine(dir, "prefs.json.bak"), "{\"version\":1,\"ints\":{\"coins\":77},\"texts\":{}}");
        var rt = LaunchToMenu();
        Until(rt, () => PopupShows(key), 2f, "the recovery notice");
        // PopupShows only compares with what Get returns, so this makes sure the key has an entry
        // of its own.
        Assert.True(LocManager.Contains(key));
        Popup.Hide();
        Frames(rt, 120);
        Assert.False(Popup.container.ActiveSelf); // once per start
    }

    [Fact]
    public void A_refused_save_opens_the_disk_full_notice_once_per_outage_and_the_next_moment_writes()
    {
        var rt = LaunchToMenu();
        Frames(rt, 30);
        Assert.False(Popup.container.ActiveSelf); // a sound save tells nothing
        string blocker = Path.Combine(dir, "prefs.json.tmp");
        // A directory standing at the temporary file's path keeps a file from being created there,
        // which makes the save fail without filling a disk.
        Directory.CreateDirectory(blocker); // the disk refuses the write
        PlayerDataManager.AddCoins(5);
        PlayerDataManager.AddCoins(5); // the same outage: still one notice
        Until(rt, () => DiskFullShows, 2f, "the disk-full notice");
        Assert.False(Popup.container.ActiveSelf);
        Frames(rt, 30); // popped in
        PlayerHands.Click(rt, DiskFull.backButton, Menu.instance!.canvas);
        Frames(rt, 60);
        Assert.False(DiskFullShows);
        Assert.True(Menu.instance!.Main!.mainMenuContainer.ActiveInHierarchy);

        Directory.Delete(blocker);
        // The expected total is taken from memory, where the coins added during the outage still
        // count, and then compared with a fresh read of the file.
        int coins = PlayerDataManager.GetCoins();
        Assert.True(TankPrefs.Save(SaveMoment.Setting)); // the next moment writes what waited in memory
        Assert.Equal(coins, PrefStore.Open(dir).GetInt(PrefKeys.Coins, -1));
    }
}
