/*
 * Drives the main menu with key and axis input, as a player would, from the launch to the garage
 * and into a run. Each test makes its own runtime current, starts the game at a chosen point and
 * ticks it in sixtieths of a second until the wanted screen is up. Input given while a screen is
 * loading or its intro is playing could be lost, so the tests wait for the play button before they
 * press anything.
 */
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Shell;
using Vantorra.Tests.Startup;

namespace Vantorra.Tests.Menus;

/// <summary>The main menu and the garage as a player goes through them.</summary>
public sealed class MainMenuFlowTests : LaunchFolder
{
    public MainMenuFlowTests() : base("garage") { }

    [Fact]
    public void A_launch_into_the_garage_puts_the_backdrop_camera_at_the_hills()
    {
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();
        AppFlow.Start(rt, Content.Shipped.Variables, dir, StartPoint.Garage);
        PlayerHands.TodaysRewardAlreadyClaimed();
        // Gives the garage up to 600 ticks, which is 10 seconds of game time. The runtime
        // comparison passes over a menu that an earlier test left in the static field.
        for (int i = 0; i < 600 && !(Menu.instance?.Main is { } m && m.Runtime == rt && m.GarageScreen.container.ActiveInHierarchy && !LoadingScreen.IsLoading); i++)
            rt.Tick(1f / 60f);
        Assert.True(Menu.instance!.Main!.GarageScreen.container.ActiveInHierarchy, "the garage did not open");
        // Two more seconds let the camera come to rest before its height is read.
        for (int i = 0; i < 120; i++) rt.Tick(1f / 60f);

        var game = TankGame.instance!;
        var rig = game.cameraContainer!.Transform.LocalPosition;
        // The expected height is worked out where the camera stands: the ground's height at its X,
        // plus the ground holder's offset, plus 2. One unit either way is allowed.
        float hills = game.GetGroundHeight(rig.X) + game.GroundHolderY + 2f;
        Assert.InRange(rig.Y, hills - 1f, hills + 1f);
    }

    /// <summary>
    /// The condition is tested before each tick and again after the last one, so a state reached on
    /// the final tick passes.
    /// </summary>
    private static void Until(Runtime rt, Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < seconds * 60f && !condition(); i++) rt.Tick(1f / 60f);
        Assert.True(condition(), "timed out waiting for " + what);
    }

    /// <summary>
    /// One tick takes in the press, and half a second more lets the screen it opens appear before
    /// the caller looks.
    /// </summary>
    private static void Enter(Runtime rt)
    {
        rt.Input.PressButton(InputState.Submit);
        rt.Tick(1f / 60f);
        for (int i = 0; i < 30; i++) rt.Tick(1f / 60f);
    }

    [Fact]
    public void Enter_goes_from_the_main_menu_to_the_garage_and_into_a_run()
    {
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();
        AppFlow.Start(rt, Content.Shipped.Variables, dir, StartPoint.Menu);
        PlayerHands.TodaysRewardAlreadyClaimed();
        Until(rt, () => Menu.instance?.Main is { } m && m.Runtime == rt && m.mainMenuContainer.ActiveInHierarchy && !LoadingScreen.IsLoading, 10f, "the main menu");
        var main = Menu.instance!.Main!;
        // The menu can be active while its logo intro still runs, so the play button is waited for
        // separately.
        Until(rt, () => !main.IntroRunning && main.playButton.GameObject.ActiveInHierarchy, 10f, "the play button");
        Enter(rt);
        Assert.True(main.GarageScreen.container.ActiveInHierarchy, "Enter on the main menu should open the garage");

        // back on the main menu (its logo intro played once: the first Enter opens the garage
        // again), the game-service popup closes with Enter and gives the play button back
        main.SetActiveMainMenu();
        for (int i = 0; i < 30; i++) rt.Tick(1f / 60f);
        Enter(rt);
        Assert.False(main.IntroRunning);
        Assert.True(main.GarageScreen.container.ActiveInHierarchy, "Enter on the main menu after the garage should open the garage");
        main.SetActiveMainMenu();
        for (int i = 0; i < 30; i++) rt.Tick(1f / 60f);
        Assert.True(main.mainMenuContainer.ActiveInHierarchy);
        main.SetActiveGameCenterPopup();
        for (int i = 0; i < 60; i++) rt.Tick(1f / 60f);
        // With the popup open this Enter must go to the popup alone; the play button underneath
        // comes back only after it has closed.
        Enter(rt);
        Assert.False(main.GameServicePopup.container.ActiveSelf);
        Until(rt, () => main.playButton.GameObject.ActiveInHierarchy, 5f, "the play button after the popup");

        Enter(rt);
        Assert.True(main.GarageScreen.container.ActiveInHierarchy);
        // The same key now starts the run, because the garage is the open screen.
        Enter(rt);
        Until(rt, () => !LoadingScreen.IsLoading && TankGame.Running && TankGame.instance?.playerTankContainer is not null, 10f, "the run from the garage");
    }

    [Fact]
    public void The_drive_keys_step_the_carousel_one_card_per_press()
    {
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();
        AppFlow.Start(rt, Content.Shipped.Variables, dir, StartPoint.Menu);
        PlayerHands.TodaysRewardAlreadyClaimed();
        Until(rt, () => Menu.instance?.Main is { } m && m.Runtime == rt && m.mainMenuContainer.ActiveInHierarchy && !LoadingScreen.IsLoading, 10f, "the main menu");
        var main = Menu.instance!.Main!;
        Until(rt, () => !main.IntroRunning && main.playButton.GameObject.ActiveInHierarchy, 10f, "the play button");
        // The starting card is read and not assumed; the checks below are relative to it and need
        // at least one card to its left.
        int start = main.SelectedCard;

        // The axis is held for the given frames and then rests at zero for one tick. That tick
        // separates two presses; without it they would read as one long hold.
        void Press(float axis, int frames)
        {
            rt.Input.SetAxis(InputState.Horizontal, axis);
            for (int i = 0; i < frames; i++) rt.Tick(1f / 60f);
            rt.Input.SetAxis(InputState.Horizontal, 0f);
            rt.Tick(1f / 60f);
        }

        // the focused level's backdrop loads behind the menu before the next press
        void Settle()
        {
            Until(rt, () => main.playButton.GameObject.ActiveInHierarchy && !LoadingScreen.IsLoading, 10f, "the carousel to settle");
            for (int i = 0; i < 240; i++) rt.Tick(1f / 60f);
        }

        // held for half a second: still one card
        Press(1f, 30);
        Settle();
        Assert.Equal(start + 1, main.SelectedCard);
        // Two short presses from start + 1 pass the starting card and end at start - 1, so no
        // press is lost although the carousel is still moving.
        Press(-1f, 2);
        Press(-1f, 2);
        Settle();
        Assert.Equal(start - 1, main.SelectedCard);
        // past the first card it stops there
        for (int k = 0; k < main.levelSelectionElements.Length + 2; k++) Press(-1f, 2);
        Settle();
        Assert.Equal(0, main.SelectedCard);
    }
}
