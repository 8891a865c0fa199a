/*
 * Builds a hidden popup window once in the constructor, then opens and closes it through the
 * menu's screen handling. Wire connects the two buttons and has to run before they respond to
 * clicks. The watch button starts a video ad, whose callback closes the popup and, only after a
 * watched video, pays the coins and starts their flight.
 */
using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>The popup when coins run short: a video for 1000 coins, or close.</summary>
public sealed class OutOfCoinsPopup
{
    private readonly Menu menu;

    public readonly GameObject container;
    public readonly Button okButton, backButton;
    public readonly Label text;

    /// <summary>Where the coins of the video fly from (the garage's coin bonus button when it is there).</summary>
    public RectTransform? coinsFrom;

    internal OutOfCoinsPopup(Menu menu, RectTransform ui)
    {
        this.menu = menu;
        var c = Ui.Popup(ui, "Out Of Coins");
        container = c.GameObject;
        // a little larger than the revive offer, which it may cover
        var win = Ui.Window(c, "Window", 700, 520, "OutOfCoinsPopupHeader", new Vec2(0f, -4f));
        var coins = Ui.Node(win, "Coins", Ui.Top, new Vec2(160f, 120f), new Vec2(-210f, -100f));
        Ui.Animated(coins, 0.12f);
        Ui.Icon(coins, "Coin 1", UiArt.Coin, Ui.Center, 84f, new Vec2(-26f, -16f));
        Ui.Icon(coins, "Coin 2", UiArt.Coin, Ui.Center, 84f, new Vec2(26f, -20f));
        Ui.Icon(coins, "Coin 3", UiArt.Coin, Ui.Center, 84f, new Vec2(0f, 18f));
        var paragraph = Ui.Animated(Ui.Paragraph(win, "Text", "OutOfCoinsPopupDescription", 12, 30f, Ui.Top, 380f, new Vec2(50f, -100f)), 0.16f);
        text = paragraph.GetComponentInChildren<Label>()!;
        // The caption is fixed text, so it has to change together with the amount WatchVideo adds.
        okButton = Ui.Animated(Ui.Button(win, "Watch", ButtonColor.Purple, 360, 108, Ui.Bottom, new Vec2(0f, 56f), icon: UiArt.Video, caption: "+1000", captionSize: 44f), 0.2f);
        Ui.Icon(okButton.Rect, "Coin", UiArt.Coin, Ui.Right, 52f, new Vec2(-34f, 3f));
        okButton.ClickOnSubmit = true;
        backButton = Ui.Animated(Ui.Button(win, "Close", ButtonColor.Red, 76, 76, Ui.TopRight, new Vec2(-54f, -96f), icon: UiArt.Cross, round: true), 0.26f);
        backButton.Rect.Pivot = new Vec2(0.5f, 0.5f);
        container.SetActive(false);
    }

    internal void Wire()
    {
        okButton.OnClick.AddListener(WatchVideo);
        backButton.OnClick.AddListener(Hide);
    }

    public void Show()
    {
        menu.Screens.OpenPopup(container, Hide);
    }

    public void Hide()
    {
        menu.Screens.ClosePopup(container);
    }

    /// <summary>Watch a video for 1000 coins.</summary>
    public void WatchVideo()
    {
        AdsManager.ShowVideoAd(VideoAdPlacement.GarageCoinBonus, watched =>
        {
            // Closes the popup whether or not the video was watched, so a false result ends here
            // with no coins paid.
            Hide();
            if (!watched) return;
            PlayerDataManager.AddCoins(1000, true);
            // Picked when the ad reports back and kept in a local, so changing coinsFrom during
            // the delay below does not move the start point.
            var from = coinsFrom ?? okButton.Rect;
            // The coins are already added by now, so only the flight waits the 0.2 seconds;
            // ignoring the time scale lets it start even while game time is stopped.
            menu.Runtime.Tweens.DelayedCall(menu.GameObject, 0.2f, () => menu.AnimateCoins(from, 50, 5)).SetIgnoreTimeScale();
            menu.SetNextGarageCoinBonus();
        });
    }
}
