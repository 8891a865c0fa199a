/*
 * Offers a revive and records the answer in two flags of the session: ReviveTried says that the
 * offer was answered, ReviveUsed that it was accepted. The class neither revives the tank nor
 * counts the seconds down; it leaves the flags for the run to act on. Wire connects the buttons
 * after construction, and Show refreshes the price and the video button each time.
 */
using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>The offer to revive the destroyed tank: for coins, for a video, or no thanks; its seconds run out.</summary>
public sealed class ReviveScreen
{
    private readonly Menu menu;

    public readonly GameObject container;
    public readonly Button coinsButton, adsButton, backButton;
    public readonly Label coinsText, secondsText;

    internal ReviveScreen(Menu menu, RectTransform ui)
    {
        this.menu = menu;
        var c = Ui.Container(ui, "Revive");
        container = c.GameObject;
        Ui.Dim(c, 0.5f);
        var win = Ui.Window(c, "Window", 680, 500, "RevivePopupHeader", new Vec2(0f, -4f));

        var heart = Ui.Animated(Ui.Icon(win, "Heart", UiArt.Heart, Ui.Top, 150f, new Vec2(-190f, -150f)), 0.12f);
        // A child of the heart, so it moves and scales with it; nothing in this class changes the
        // starting "5".
        secondsText = Ui.Text(heart.Rect, "Seconds", "5", 70f, Ui.Center, new Vec2(140f, 100f), new Vec2(0f, 6f));
        Ui.Animated(Ui.Paragraph(win, "Description", "ReviveDescription", 10, 29f, Ui.Top, 380f, new Vec2(90f, -88f)), 0.16f);

        coinsButton = Ui.Animated(Ui.Button(win, "Coins", ButtonColor.Green, 270, 104, Ui.Center, new Vec2(-146f, -82f), icon: UiArt.Coin, caption: "0", captionSize: 44f), 0.2f);
        coinsButton.ClickOnSubmit = true;
        // Ui.Button makes a "Caption" child only when a caption is passed, so the "0" above is
        // needed for this lookup to succeed.
        coinsText = coinsButton.Rect.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
        adsButton = Ui.Animated(Ui.Button(win, "Video", ButtonColor.Purple, 270, 104, Ui.Center, new Vec2(146f, -82f), icon: UiArt.Video, caption: "Free", captionIsKey: true, captionSize: 40f), 0.24f);
        backButton = Ui.Animated(Ui.Button(win, "No Thanks", ButtonColor.Grey, 300, 70, Ui.Center, new Vec2(0f, -190f), caption: "NoThanks", captionIsKey: true, captionSize: 30f), 0.3f);
    }

    internal void Wire()
    {
        backButton.OnClick.AddListener(Decline);
        coinsButton.OnClick.AddListener(ReviveForCoins);
        adsButton.OnClick.AddListener(ReviveForVideo);
    }

    public void Show()
    {
        menu.SetAllInactive();
        container.SetActive(true);
        coinsText.SetNumber(menu.variables.reviveCost);
        // Checked at each showing, so the video is offered only while one is available. The coins
        // button stays even when the player cannot pay; ReviveForCoins deals with that.
        adsButton.GameObject.SetActive(AdsManager.VideoAdAvailable(VideoAdPlacement.Revive));
        menu.SetTotalCoinsActive(true);
        menu.AnimateMenu(container, true);
        menu.backButtonAction.Push(Decline);
    }

    /// <summary>Declines the revive; the run then ends and takes the offer off the screen.</summary>
    public void Decline()
    {
        menu.session.ReviveTried = true;
        menu.session.ReviveUsed = false;
    }

    public void ReviveForCoins()
    {
        // TakeCoins both tests and takes the price. On failure the flags stay untouched, so the
        // offer still counts as unanswered while the out-of-coins screen is up.
        if (!PlayerDataManager.TakeCoins(menu.variables.reviveCost))
        {
            menu.SetActiveOutOfCoins();
            return;
        }
        menu.SetActiveGameMenu(PlayerDataManager.SelectedGameMode);
        menu.session.ReviveTried = true;
        menu.session.ReviveUsed = true;
        PlayerDataManager.Services.BoughtWithSoftCurrency("game", "Revive", menu.variables.reviveCost);
    }

    public void ReviveForVideo()
    {
        // The answer is recorded only when the advert reports back. A video not watched to the
        // end's satisfaction gives ReviveTried true and ReviveUsed false, the same as Decline, and
        // both outcomes return to the game's menu.
        AdsManager.ShowVideoAd(VideoAdPlacement.Revive, watched =>
        {
            menu.session.ReviveTried = true;
            menu.session.ReviveUsed = watched;
            if (watched) TankAnalytics.BoughtWithVideoAd("Revive");
            menu.SetActiveGameMenu(PlayerDataManager.SelectedGameMode);
        });
    }
}
