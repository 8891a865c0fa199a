using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Menus;

// The notification prompt of the main menu.
public sealed partial class MainMenuScreens
{
    public NotificationPrompt NotificationPrompt { get; private set; } = null!;

    public void SetActiveNotificationPopup() => NotificationPrompt.Show();

    public void SetDeactiveNotificationPopup() => NotificationPrompt.Hide();

    /// <summary>
    /// Asks once whether the game may remind the player: on the main menu, from the second start
    /// on, when nothing else is open over it. Returns whether the prompt opened.
    /// </summary>
    public bool AskForNotifications()
    {
        if (NotificationManager.PromptAsked || !PlayerDataManager.BeenInAppBefore) return false;
        if (!mainMenuContainer.ActiveInHierarchy || menu.popupCount > 0 || PopupShowing()) return false;
        NotificationManager.PromptAsked = true;
        SetActiveNotificationPopup();
        return true;
    }

    private bool PopupShowing() =>
        GameServicePopup.container.ActiveInHierarchy || FollowUsPopup.container.ActiveInHierarchy || QuitDialog.container.ActiveInHierarchy
        || menu.popups.Any(p => p.ActiveInHierarchy);
}
