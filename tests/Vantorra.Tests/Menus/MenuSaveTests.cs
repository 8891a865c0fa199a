using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Shell;
using Vantorra.Tests.Startup;

namespace Vantorra.Tests.Menus;

/// <summary>What the menus write to the saved game: a changed setting at once, a screen change nothing.</summary>
public sealed class MenuSaveTests : LaunchFolder
{
    public MenuSaveTests() : base("menusave") { }

    private static void Tick(Runtime rt, float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++) rt.Tick(1f / 60f);
    }

    [Fact]
    public void ScreenChangesWriteNothingASettingIsWrittenAtOnceAndLeavingWritesTheChoices()
    {
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();
        AppFlow.Start(rt, Content.Shipped.Variables, dir, StartPoint.Menu);
        for (int i = 0; i < 600 && !(Menu.instance?.Main is { } m && m.Runtime == rt && m.mainMenuContainer.ActiveInHierarchy && !LoadingScreen.IsLoading); i++)
            rt.Tick(1f / 60f);
        var main = Menu.instance!.Main!;
        Tick(rt, 1f);
        var store = TankPrefs.Store;
        int writes = store.FileWrites;

        // a choice and a few screens: the choice waits in memory
        PlayerDataManager.SetSelectedLevel(0);
        PlayerDataManager.SetSelectedTank(1);
        main.SetActiveUpgradeMenu();
        Tick(rt, 0.5f);
        main.SetActiveMainMenu();
        Tick(rt, 0.5f);
        main.SetActiveQuitDialog();
        Tick(rt, 0.5f);
        main.SetActiveMainMenu();
        Tick(rt, 0.5f);
        Assert.Equal(writes, store.FileWrites);
        Assert.Equal(0, PrefStore.Open(dir).GetInt(PrefKeys.SelectedTank, 0));

        // muting is a setting: written at once (with the choice made before it)
        main.Menu.SoundToggle();
        Assert.Equal(writes + 1, store.FileWrites);
        Assert.Equal(1, TankPrefs.Policy.WritesAt(SaveMoment.Setting));
        var disk = PrefStore.Open(dir);
        Assert.Equal(0, disk.GetInt(PrefKeys.AudioOn, 1));
        Assert.Equal(1, disk.GetInt(PrefKeys.SelectedTank, 0));

        // leaving the game writes what changed since, and only that
        PlayerDataManager.SetSelectedTank(2);
        GameBoot.Leave();
        GameBoot.Leave();
        Assert.Equal(writes + 2, store.FileWrites);
        Assert.Equal(2, PrefStore.Open(dir).GetInt(PrefKeys.SelectedTank, 0));
        Assert.Equal(store.FileWrites, TankPrefs.Policy.Writes);
    }
}
