using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Session;
using Vantorra.Shell;
using Vantorra.Tests.Startup;

namespace Vantorra.Tests.Menus;

/// <summary>
/// The logo intro belongs to the first main menu of a launch; the player coming back to the main
/// menu (from the garage, from a run) finds it ready, and the first click there counts.
/// </summary>
public sealed class MainMenuReturnTests : LaunchFolder
{
    public MainMenuReturnTests() : base("return") { }

    private static bool Loaded(Runtime rt) => !LoadingScreen.IsLoading && TankGame.instance?.Runtime == rt;

    private static Button ButtonNamed(GameObject screen, string name) =>
        screen.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == name);

    /// <summary>The main menu as a return shows it: no intro, every card out, the logo away, play shown.</summary>
    private static void AssertReady(MainMenuScreens main, string after)
    {
        Assert.True(main.mainMenuContainer.ActiveInHierarchy, "no main menu " + after);
        Assert.False(main.IntroRunning, "the logo intro plays again " + after);
        Assert.All(main.levelSelectionElements, c => Assert.True(c.rect.GameObject.ActiveSelf, $"a card waits {after}"));
        Assert.All(main.logoPieces, p => Assert.Equal(0f, p.GameObject.GetComponent<CanvasGroup>()!.Alpha));
        Assert.True(main.playButton.GameObject.ActiveInHierarchy, "no play button " + after);
    }

    [Fact]
    public void The_logo_intro_plays_once_a_launch_and_a_return_takes_the_first_click()
    {
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();
        AppFlow.Start(rt, Content.Shipped.Variables, dir, StartPoint.Menu);
        PlayerHands.TodaysRewardAlreadyClaimed();
        PlayerHands.Until(rt, () => Menu.instance?.Main is { } m && m.Runtime == rt && m.mainMenuContainer.ActiveInHierarchy && Loaded(rt), 10f, "the main menu");
        var main = Menu.instance!.Main!;
        var menu = Menu.instance!;

        // the first main menu of the launch stamps the logo on, the cards waiting for it
        Assert.True(main.IntroRunning);
        Assert.All(main.levelSelectionElements, c => Assert.False(c.rect.GameObject.ActiveSelf));
        PlayerHands.Until(rt, () => !main.IntroRunning, 10f, "the logo intro to end");

        // to the garage and back with the back key: the menu is there on that frame, and its first click plays
        PlayerHands.Click(rt, main.playButton, main.canvas);
        Assert.True(main.GarageScreen.container.ActiveSelf);
        PlayerHands.Back(rt);
        AssertReady(main, "after the garage");
        PlayerHands.Click(rt, main.playButton, main.canvas);
        Assert.True(main.GarageScreen.container.ActiveSelf, "the first click after the garage was swallowed");

        // into a run, paused and left for the main menu
        PlayerHands.Click(rt, ButtonNamed(main.GarageScreen.container, "Play Button"), main.canvas);
        PlayerHands.Until(rt, () => Loaded(rt) && TankGame.Running && TankGame.instance!.playerTankContainer is not null, 10f, "the run to start");
        PlayerHands.Seconds(rt, 1f);
        PlayerHands.Back(rt);
        Assert.True(menu.PauseScreen.container.ActiveSelf);
        PlayerHands.Click(rt, menu.PauseScreen.backToMainButton, menu.canvas);
        PlayerHands.Until(rt, () => main.mainMenuContainer.ActiveInHierarchy && Loaded(rt), 10f, "the main menu after the run");
        AssertReady(main, "after a run");
        PlayerHands.Click(rt, main.playButton, main.canvas);
        Assert.True(main.GarageScreen.container.ActiveSelf, "the first click after a run was swallowed");
        Assert.Equal(0, rt.ExceptionCount);
    }
}
