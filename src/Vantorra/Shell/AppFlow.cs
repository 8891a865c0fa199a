using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Session.Levels;

namespace Vantorra.Shell;

/// <summary>
/// The normal launch: the three scenes side by side ("Loading", "Menu", "Game", with the level
/// scenes), the main manager, and the loading screen that decides what comes first.
/// </summary>
internal static class AppFlow
{
    /// <summary>Builds the menu scene's objects: the menu controller and the main menu's screens, joined.</summary>
    public static Action<Variables> BuildMenus { get; set; } = static v => Menus.Menu.Create(v, mainMenu: true);

    /// <summary>Registers the application's scenes on a runtime.</summary>
    public static void Register(Runtime rt, Variables variables)
    {
        GameScene.Register(rt, variables, () => PlayerDataManager.SelectedGameMode);
        if (!rt.Scenes.IsRegistered(LoadingScreen.SceneName)) rt.Scenes.Register(LoadingScreen.SceneName, LoadingScreen.Build);
        if (!rt.Scenes.IsRegistered(LoadingScreen.MenuSceneName))
            rt.Scenes.Register(LoadingScreen.MenuSceneName, _ =>
            {
                BuildMenus(variables);
                return null;
            });
    }

    /// <summary>
    /// Starts a launch: scenes, music, the main manager (which opens the saved game and the player
    /// data and loads the menu scene), then the loading scene. <paramref name="start"/> may ask
    /// for the main menu or the garage instead of what the start-up rules decide. With a
    /// <paramref name="timeServer"/>, the network time is asked of it on an object of its own.
    /// </summary>
    public static void Start(Runtime rt, Variables variables, string dataDir, StartPoint start = StartPoint.Auto, int? level = null, string? garageView = null, string? timeServer = null, string? menuView = null)
    {
        rt.MakeCurrent();
        // the launch's labels read the text table
        Engine.Widgets.Localization.Current ??= LocManagerLocalizer.Instance;
        Register(rt, variables);
        PlayerDataManager.LoadMenuScene = LoadingScreen.LoadMenu;
        PlayerDataManager.SceneLoadInProgress = static () => LoadingScreen.IsLoading;
        TankGame.Running = false;
        TankGame.TankOverride = null;
        TankGame.BoosterOverride = null;
        AutoPilot.Enabled = false;
        AutoPilot.Newcomer = false;
        LoadingScreen.OnFinish = null;
        if (MusicManager.instance is not { } music || music.IsDestroyed || music.Runtime != rt) SoundBank.Shared.CreateMusicManager();
        StartTrace.Mark("music manager made");
        using (StartTrace.Time("main manager started")) MainManager.Startup(rt, variables, dataDir);
        // the adverts' timer waits for the menus; the late services start once the main menu stands
        Services.ADManager.RunInProgress = static () => TankGame.Running;
        Services.ADManager.Create();
        MainManager.LateServices = static () =>
        {
            MainManager.instance?.StartLateServices();
            Menus.Menu.instance?.Main?.AskForNotifications();
        };
        if (!string.IsNullOrWhiteSpace(timeServer)) Services.TimeManager.Create(timeServer);
        // a level asked for on the command line is the one the menu focuses
        if (level is int l && variables.levels.Count > 0) PlayerDataManager.SetSelectedLevel(Math.Clamp(l, 0, variables.levels.Count - 1));
        if (start is StartPoint.Menu or StartPoint.Garage)
        {
            // the first load ends in the menus even for a new player
            LoadingScreen.OnFinish = () =>
            {
                PlayerDataManager.AppJustStarted = false;
                TankGame.Running = false;
                Menus.Menu.instance?.SetActiveMainMenu();
                MusicManager.CrossFadeToMenu(3f, true);
                if (start == StartPoint.Garage)
                {
                    // straight on to the garage: the main menu's logo intro does not play first
                    Menus.Menu.instance?.FinishMainMenuAnimation();
                    // a view asked for is what the launch shows: the entry popups wait for the next visit
                    if (garageView is not null) Menus.Menu.instance?.Main?.GarageScreen.SkipEntryPopupsOnce();
                    Menus.Menu.instance?.SetActiveUpgradeMenu();
                    if (garageView is not null) Menus.Menu.instance?.Main?.GarageScreen.OpenView(garageView);
                }
                else if (menuView is not null)
                {
                    Menus.Menu.instance?.FinishMainMenuAnimation();
                    Menus.Menu.instance?.Main?.OpenView(menuView);
                }
            };
        }
        // the cover stands before the first frame, so the window never opens on an empty frame
        LoadingScreen.LoadCoverNow(rt);
    }
}
