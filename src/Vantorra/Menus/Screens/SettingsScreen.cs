/*
 * Builds the settings dialog and handles the game service's sign-in; the sound, language and
 * follow-us buttons hand over to the menu and the main menu's screens. Show opens the dialog alone
 * and brings its covered parts, sign-in label and back action up to date.
 */
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>The settings: the sound switch, the language, the game service's sign-in and the follow-us popup.</summary>
public sealed class SettingsScreen
{
    private readonly MainMenuScreens main;

    public readonly GameObject container;
    /// <summary>The sound switch's icon, following the one switch.</summary>
    public readonly Image soundIcon;
    /// <summary>
    /// Two labels on the same spot of one button. They are switched as a pair so that just one
    /// shows: connect while signed out, disconnect while signed in.
    /// </summary>
    public readonly GameObject googlePlayConnectText, googlePlayDisconnectText;
    /// <summary>The title ribbon and the back button, which a popup opened over the settings covers.</summary>
    public readonly GameObject header, backButton;

    internal SettingsScreen(MainMenuScreens main, RectTransform root)
    {
        this.main = main;
        var c = Ui.Center;
        var (screen, panel) = Ui.Dialog(root, "Settings Menu", "Settings", new Vec2(640f, 560f), main.SettingsBackToMain);
        var sound = Ui.SwatchButton(panel, "Sound Toggle", c, new Vec2(480f, 96f), Swatch.Blue, "Sound", main.Menu.SoundToggle, pos: new Vec2(0f, 120f));
        soundIcon = Ui.CentredSprite(sound.Rect, "Sound Icon", UiArt.MenuSoundOn, new Vec2(0f, 0.5f), new Vec2(66f, 66f), new Vec2(56f, 0f));
        Ui.SwatchButton(panel, "Language Button", c, new Vec2(480f, 96f), Swatch.Blue, "Language", main.SetActiveLanguageSelection, UiArt.Globe, new Vec2(0f, 8f));
        // The key is null because the button carries the two labels below instead of one fixed
        // text.
        var service = Ui.SwatchButton(panel, "Game Service Button", c, new Vec2(480f, 96f), Swatch.Purple, null, HandleGooglePlaySigning, pos: new Vec2(0f, -104f));
        googlePlayConnectText = Ui.BigKey(service.Rect, "Connect", "GooglePlayConnect", 40f, c, new Vec2(460f, 90f), new Vec2(0f, 2f)).GameObject;
        googlePlayDisconnectText = Ui.BigKey(service.Rect, "Disconnect", "GooglePlayDisconnect", 40f, c, new Vec2(460f, 90f), new Vec2(0f, 2f)).GameObject;
        Ui.SwatchButton(panel, "Follow Button", c, new Vec2(480f, 84f), Swatch.Orange, "FollowUs", main.SetActiveFacebookPopup, pos: new Vec2(0f, -212f), textSize: 38f);
        // Both parts are found by the names Ui.Dialog gives them. The back button exists only
        // because a back action was passed above; with null there, the next lookup would fail.
        header = panel.Transform.Find("Header")!.GameObject;
        backButton = panel.Transform.Find("Back Button")!.GameObject;
        container = screen.GameObject;
    }

    public void Show()
    {
        main.Menu.ShowOnly(container);
        // a popup closed along with the screen may have left them covered
        header.SetActive(true);
        backButton.SetActive(true);
        main.StartCameraDrift();
        main.Menu.SetTotalCoinsActive(false);
        // Read anew at each showing, which also corrects the labels if an earlier sign-in did not
        // end as HandleGooglePlaySigning assumed.
        bool signedIn = PlatformManager.SignedIn;
        googlePlayConnectText.SetActive(!signedIn);
        googlePlayDisconnectText.SetActive(signedIn);
        // Cleared first, so the back key leads from here to the main menu whatever screen came
        // before.
        main.Menu.backButtonAction.Clear();
        main.Menu.backButtonAction.Push(main.SetActiveMainMenu);
    }

    /// <summary>
    /// Signs out when signed in and reconnects otherwise. The labels are flipped before the
    /// platform is called and do not wait for its result, so they show the expected state until
    /// Show reads the real one.
    /// </summary>
    public void HandleGooglePlaySigning()
    {
        if (PlatformManager.SignedIn)
        {
            googlePlayConnectText.SetActive(true);
            googlePlayDisconnectText.SetActive(false);
            PlatformManager.SignOut();
        }
        else
        {
            googlePlayConnectText.SetActive(false);
            googlePlayDisconnectText.SetActive(true);
            PlatformManager.ReconnectWithGooglePlay();
        }
        // Both branches end here: the settings are saved, then the screen gives way to the main
        // menu.
        TankPrefs.Save(SaveMoment.Setting);
        main.SetActiveMainMenu(true, true, -1);
    }
}
