using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>
/// The question whether the game may remind the player (daily reward, free upgrade): register or
/// not. The back key does nothing while it shows and the main menu's buttons stay; closing it
/// leaves the main menu as the back key's one way on.
/// </summary>
public sealed class NotificationPrompt
{
    private readonly MainMenuScreens main;

    public readonly GameObject notificationContainer;
    public readonly Button registerForNotificationsButton, dontRegisterForNotificationsButton;

    internal NotificationPrompt(MainMenuScreens main, RectTransform root)
    {
        this.main = main;
        var c = Ui.Center;
        var (screen, panel) = Ui.Dialog(root, "Notification Popup", "NotificationMenuHeader", new Vec2(700f, 440f), null);
        Ui.DialogText(panel, "NotificationPopupContent", 36f, new Vec2(600f, 170f), new Vec2(0f, 30f));
        dontRegisterForNotificationsButton = Ui.SwatchButton(panel, "Dont Register Button", c, new Vec2(230f, 100f), Swatch.Red, "No",
            DontRegister, pos: new Vec2(-135f, -125f), textSize: 50f);
        registerForNotificationsButton = Ui.SwatchButton(panel, "Register Button", c, new Vec2(230f, 100f), Swatch.Green, "Yes",
            Hide, pos: new Vec2(135f, -125f), textSize: 50f);
        registerForNotificationsButton.ClickOnSubmit = true;
        notificationContainer = screen.GameObject;
        main.Menu.Screens.Add(notificationContainer);
    }

    public bool Showing => notificationContainer.ActiveInHierarchy;

    public void Show()
    {
        main.Menu.Screens.PopPanel(notificationContainer);
        main.Menu.backButtonAction.Clear();
    }

    public void Hide()
    {
        notificationContainer.SetActive(false);
        var back = main.Menu.backButtonAction;
        back.Clear();
        back.Push(main.SetActiveMainMenu);
    }

    private void DontRegister()
    {
        Hide();
        NotificationManager.RegisterForNotifications(false);
    }
}
