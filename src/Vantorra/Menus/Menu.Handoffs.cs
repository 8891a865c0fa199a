using Vantorra.Engine;

namespace Vantorra.Menus;

// Where the run's screens hand over to the main menu and the garage: the screens between runs
// when this controller has them; without them, leaving a run clears the screens and tells the
// shell through the events below, so a host can load what comes next.
public sealed partial class Menu
{
    /// <summary>Raised when a screen asks for the main menu, with the card to focus (−1: the stored level).</summary>
    public event Action<int>? MainMenuRequested;
    /// <summary>Raised when a screen asks for the garage.</summary>
    public event Action? GarageRequested;

    /// <summary>The main menu's and the garage's screens when this controller has them (for reports).</summary>
    public GameObject? mainMenuContainer => Main?.mainMenuContainer;
    public GameObject? upgradeMenuContainer => Main?.GarageScreen.container;

    /// <summary>
    /// True when <paramref name="rt"/> shows the main menu with no load running behind the
    /// cover, so the player can use it: the first such frame is where a launch is ready.
    /// </summary>
    public static bool MainMenuReady(Runtime rt)
        => instance is { } menu && menu.Runtime == rt && menu.mainMenuContainer is { } c && GameObject.IsAlive(c) && c.ActiveInHierarchy
            && !LoadingScreen.LoadingIn(rt);

    /// <summary>
    /// True while the launch's first load runs behind its opaque cover, so the screen shows
    /// nothing new: a host may keep the cover it drew on the screen instead of drawing it again.
    /// </summary>
    public static bool LaunchCoverStill(Runtime rt) => LoadingScreen.LaunchCoverStill(rt);

    public void SetActiveMainMenu() => SetActiveMainMenu(true, true, -1);

    public void SetActiveMainMenu(bool activateButtons, bool doCameraMove, int focusLevel = -1)
    {
        if (Main is { } main)
        {
            main.SetActiveMainMenu(activateButtons, doCameraMove, focusLevel);
            MainMenuRequested?.Invoke(focusLevel);
            return;
        }
        SetAllInactive();
        SetTotalCoinsActive(true);
        backButtonAction.Clear();
        SetGameAudioTo(0f);
        PlayerDataManagerMode.Adventure();
        MainMenuRequested?.Invoke(focusLevel);
    }

    public void SetActiveUpgradeMenu()
    {
        if (Main is { } main)
        {
            main.SetActiveUpgradeMenu();
            GarageRequested?.Invoke();
            return;
        }
        SetAllInactive();
        SetTotalCoinsActive(true);
        backButtonAction.Clear();
        backButtonAction.Push(SetActiveMainMenu);
        GarageRequested?.Invoke();
    }

    /// <summary>Ends the main menu's logo intro when it runs (the main menu's own part).</summary>
    public void FinishMainMenuAnimation() => Main?.FinishMainMenuAnimation();

    /// <summary>The garage coin bonus restarts its wait.</summary>
    public void SetNextGarageCoinBonus() => Player.PlayerDataManager.SetNextGarageCoinBonus();
}

internal static class PlayerDataManagerMode
{
    public static void Adventure() => Player.PlayerDataManager.SelectedGameMode = Config.GameMode.Adventure;
}
