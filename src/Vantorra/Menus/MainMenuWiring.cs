using Vantorra.Shell;

namespace Vantorra.Menus;

/// <summary>
/// Joins the main menu's screens to the menu controller: the run's screens hand over to the main
/// menu and the garage, one back stack and one coin counter serve both, the controller's
/// out-of-coins popup answers purchases, and the loading screen opens the in-run overlay.
/// </summary>
public static class MainMenuWiring
{
    public static void Connect(Menu menu, MainMenu main)
    {
        main.SharedBackStack = menu.backButtonAction;
        // the controller knows these screens, so it can tell whether one of them shows
        menu.mainMenuContainer = main.mainMenuContainer;
        menu.upgradeMenuContainer = main.upgradeMenuContainer;
        main.OtherScreensOff = () =>
        {
            menu.SetAllInactive();
            // the controller's next screen pops in afresh instead of shrinking away one of its own
            menu.currentMenu = null;
        };
        main.SharedCoinsCounter = menu.SetTotalCoinsActive;
        main.OutOfCoinsHandler = menu.SetActiveOutOfCoins;
        menu.MainMenuRequested += focus => main.SetActiveMainMenu(true, true, focus);
        menu.GarageRequested += main.SetActiveUpgradeMenu;
        LoadingScreen.OpenGameMenu = mode =>
        {
            menu.SetActiveGameMenu(mode);
            menu.UpdateScoreTexts();
        };
        TankGameSession.Reloader = LoadingScreen.ReloadGame;
    }
}
