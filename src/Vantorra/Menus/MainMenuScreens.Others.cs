using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Session;

namespace Vantorra.Menus;

// The screens reached from the main menu (settings, language, quit, the game-service and social
// popups, the garage) and the operations that lead to them.
public sealed partial class MainMenuScreens
{
    public SettingsScreen SettingsScreen { get; private set; } = null!;
    public LanguageScreen LanguageScreen { get; private set; } = null!;
    public QuitDialog QuitDialog { get; private set; } = null!;
    public GarageScreen GarageScreen { get; private set; } = null!;
    /// <summary>Asks for the game service to be enabled (achievements, leaderboards).</summary>
    public MessageDialog GameServicePopup { get; private set; } = null!;
    public MessageDialog FollowUsPopup { get; private set; } = null!;
    /// <summary>The game's own views of the achievements and best scores, where the platform has none.</summary>
    public AchievementsScreen AchievementsScreen { get; private set; } = null!;
    public LeaderboardScreen LeaderboardScreen { get; private set; } = null!;

    /// <summary>Builds the screens reached from the main menu, in their drawing order.</summary>
    internal void BuildScreens(RectTransform root)
    {
        SettingsScreen = new SettingsScreen(this, root);
        LanguageScreen = new LanguageScreen(this, root);
        QuitDialog = new QuitDialog(this, root);
        // the garage before the popups, so that a popup opened from the garage shows over it
        GarageScreen = new GarageScreen(this, root);
        GameServicePopup = new MessageDialog(this, root, "Game Center Popup", "PleaseEnableSocialPlatform", hidesButtons: true,
            parameter: ("SOCIAL_PLATFORM", "GameService"));
        FollowUsPopup = new MessageDialog(this, root, "Facebook Popup", "FacebookPopup", hidesButtons: false,
            covers: new[] { SettingsScreen.header, SettingsScreen.backButton });
        BuildRewardPopups(root);
        NotificationPrompt = new NotificationPrompt(this, root);
        AchievementsScreen = new AchievementsScreen(this, root);
        LeaderboardScreen = new LeaderboardScreen(this, root);
    }

    public void Settings() => SetActiveSettingsMenu();

    public void SetActiveSettingsMenu() => SettingsScreen.Show();

    public void SettingsBackToMain() => SetActiveMainMenu(true, true, -1);

    public void SetActiveLanguageSelection() => LanguageScreen.Show();

    /// <summary>Picks the game's language; the text table is Simplified Chinese, the one language shipped.</summary>
    public void ChooseLanguage() => LanguageScreen.Choose();

    public void HandleGooglePlaySigning() => SettingsScreen.HandleGooglePlaySigning();

    public void Achievements()
    {
        if (!PlatformManager.SignedIn) SetActiveGameCenterPopup();
        else if (!PlatformManager.Service.ShowAchievements()) AchievementsScreen.Show();
    }

    public void Leaderboards()
    {
        if (!PlatformManager.SignedIn) SetActiveGameCenterPopup();
        else if (!PlatformManager.Service.ShowLeaderboards()) LeaderboardScreen.Show();
    }

    /// <summary>Opens a view of the main menu by its launch name ("achievements", "leaderboard", "settings", "followus": the follow-us popup over the settings, "language": the language screen).</summary>
    public void OpenView(string view)
    {
        if (view == "achievements") Achievements();
        else if (view == "leaderboard") Leaderboards();
        else if (view is "settings" or "followus" or "language")
        {
            SetActiveSettingsMenu();
            if (view == "followus") SetActiveFacebookPopup();
            if (view == "language") SetActiveLanguageSelection();
        }
    }

    public void SetActiveGameCenterPopup() => GameServicePopup.Show();

    public void SetDeactiveGameCenterPopup() => GameServicePopup.Hide();

    public void SetActiveFacebookPopup() => FollowUsPopup.Show();

    public void SetDeactiveFacebookPopup() => FollowUsPopup.Hide();

    /// <summary>Sharing is not offered on this platform.</summary>
    public void Share() { }

    public void SetActiveQuitDialog() => QuitDialog.Show();

    public void Quit() => QuitDialog.Quit();

    /// <summary>The selected tank as the garage shows it.</summary>
    public int GarageTank => GarageScreen.Tank;

    public void SetActiveUpgradeMenu() => GarageScreen.SetActiveUpgradeMenu();

    /// <summary>The garage's play button.</summary>
    public void Play() => GarageScreen.Play();

    /// <summary>Back to the main menu from a run that ended (or was left): the game scene reloads behind the cover.</summary>
    public void BackToMainFromRun()
    {
        TankGame.Running = false;
        LoadingScreen.ReloadGame(() => SetActiveMainMenu());
        MusicManager.CrossFadeToMenu(3f, true);
        TankPrefs.Save(SaveMoment.RunEnd);
    }
}
