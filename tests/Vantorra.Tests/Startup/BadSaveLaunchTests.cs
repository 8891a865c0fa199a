/*
 * Writes a save that parses but holds impossible choices, launches the game on it in-process and
 * ticks frames until the asked-for screen is open. It then checks that no exception was counted
 * and that the player data getters return values within the shipped content's ranges. The save
 * must be on disk before AppFlow.Start, and the runtime must be current before anything is
 * launched on it.
 */
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Shell;

namespace Vantorra.Tests.Startup;

/// <summary>A whole launch from a valid save whose choices are out of range: the menus open, they do not hang on the loading screen.</summary>
public sealed class BadSaveLaunchTests : LaunchFolder
{
    public BadSaveLaunchTests() : base("badsave") { }

    [Theory]
    [InlineData("\"selectedLevel\": 5", StartPoint.Menu)]
    [InlineData("\"selectedLevel\": -1", StartPoint.Menu)]
    [InlineData("\"selectedLevel\": 5", StartPoint.Garage)]
    [InlineData("\"tank0_selectedSkin\": -1", StartPoint.Garage)]
    [InlineData("\"tank0_selectedSkin\": 3", StartPoint.Garage)]
    [InlineData("\"tank0_selectedSkin\": 9", StartPoint.Garage)]
    [InlineData("\"selectedTank\": 99", StartPoint.Garage)]
    [InlineData("\"tank0Armor\": 500, \"coins\": -70", StartPoint.Garage)]
    public void TheMenusOpenFromASaveWithChoicesOutOfRange(string values, StartPoint start)
    {
        // The case's text is spliced in as raw JSON members after four valid ones, so a case may
        // carry several values, as the armour and coins one does.
        File.WriteAllText(Path.Combine(dir, PrefStore.FileName),
            "{\"version\":1,\"ints\":{\"BeenInAppBefore\":1,\"tank0_unlocked\":1,\"tank0_skin0_unlocked\":1,\"level0Unlocked\":1," + values + "},\"texts\":{}}");
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();

        AppFlow.Start(rt, Content.Shipped.Variables, dir, start);
        // The Runtime check rejects a menu left in the static instance by an earlier test's
        // launch, which could otherwise satisfy the wait at once.
        bool Open() => Menu.instance?.Main is { } m && m.Runtime == rt && !LoadingScreen.IsLoading
            && (start == StartPoint.Garage ? m.GarageScreen.container : m.mainMenuContainer).ActiveInHierarchy;
        PlayerHands.Until(rt, Open, 10f, start == StartPoint.Garage ? "the garage" : "the main menu");
        // A further second of game time lets a late exception or a screen that closes again show
        // up in the checks below.
        PlayerHands.Seconds(rt, 1f);

        Assert.True(Open());
        Assert.True(rt.ExceptionCount == 0, rt.LastException?.ToString());
        var v = Content.Shipped.Variables;
        Assert.InRange(PlayerDataManager.GetSelectedLevel(), 0, v.levels.Count - 1);
        Assert.InRange(PlayerDataManager.GetSelectedTank(), 0, v.tankOrder.Length - 1);
        Assert.InRange(PlayerDataManager.GetSelectedSkin(v.tanks[0]), 0, v.tanks[0].tankSkins.Length - 1);
        Assert.InRange(PlayerDataManager.GetCoins(), 0, int.MaxValue);
    }
}
