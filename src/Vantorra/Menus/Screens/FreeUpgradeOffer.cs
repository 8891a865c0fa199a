/*
 * Builds, hidden, the popup that offers one upgrade path's next level for coins or for free. It
 * stacks three pages in one window, and a single index ties together the upgrade path, its text
 * keys and its widgets in the public arrays. What happens on a click comes in from outside through
 * the three callbacks, and whoever opens the offer has to activate both the container and one
 * page.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>
/// The garage's free upgrade offer: one path's next level, to buy with coins or to take for a
/// rewarded video. Only the offered path's part shows.
/// </summary>
public sealed class FreeUpgradeOffer
{
    /// <summary>
    /// The order must follow the numeric values of UpgradePath, because the loop casts its index to
    /// that enum; swapping two entries would title one path's page with another's name.
    /// </summary>
    private static readonly string[] TitleKeys = { "ArmorUpgrade", "GunUpgrade", "EngineUpgrade" };
    private static readonly string[] TextKeys = { "ArmorUpgradeDescription", "GunUpgradeDescription", "EngineUpgradeDescription" };

    public readonly GameObject videoAdContainer;
    public readonly Button videoAdBackButton;
    public readonly Button[] videoAdUpgradeButtons = new Button[3];
    public readonly Button[] videoAdFreeUpgradeButtons = new Button[3];
    public readonly Label[] videoAdInfoTexts = new Label[3];
    public readonly Label[] videoAdUpgradePrices = new Label[3];
    public readonly GameObject[] videoAdUpgradeInfoContainers = new GameObject[3];

    internal FreeUpgradeOffer(RectTransform root, Action<UpgradePath> buy, Action free, Action close)
    {
        var c = Ui.Popup(root, "Free Upgrade Offer");
        videoAdContainer = c.GameObject;
        var panel = Ui.SwatchPanel(c, "Window", Ui.Center, new Vec2(640f, 400f), Swatch.Slate, new Vec2(0f, -10f), 34f);
        Ui.Animated(panel, 0.02f);
        for (int a = 0; a < 3; a++)
        {
            // Declared inside the loop so that each buy button captures its own path; capturing
            // the loop variable itself would leave all three buttons reading 3.
            var path = (UpgradePath)a;
            var info = Ui.Fill(panel, "Offer " + a);
            videoAdUpgradeInfoContainers[a] = info.GameObject;
            var ribbon = Ui.SwatchPanel(info, "Title", Ui.Top, new Vec2(420f, 80f), Swatch.Orange, new Vec2(0f, 10f), 24f);
            Ui.BigKey(ribbon, "Label", TitleKeys[a], 40f, Ui.Center, new Vec2(400f, 70f), new Vec2(0f, 2f));
            var text = Ui.BigText(info, "Description", "", 28f, Ui.Center, new Vec2(580f, 60f), new Vec2(0f, 40f));
            text.Key = TextKeys[a];
            videoAdInfoTexts[a] = text;

            videoAdUpgradeButtons[a] = Ui.SwatchButton(info, "Buy", Ui.Bottom, new Vec2(250f, 96f), Swatch.Green, null, () => buy(path), null, new Vec2(-140f, 90f));
            Ui.CentredSprite(videoAdUpgradeButtons[a].Rect, "Coin", UiArt.MenuCoin, Ui.Left, new Vec2(56f, 56f), new Vec2(56f, 2f));
            videoAdUpgradePrices[a] = Ui.BigText(videoAdUpgradeButtons[a].Rect, "Price", "0", 40f, Ui.Center, new Vec2(150f, 80f), new Vec2(30f, 2f), Color.FromHex("#FFE066"));
            // Unlike buy, this callback gets no path, so the code behind it has to know which page
            // is showing.
            videoAdFreeUpgradeButtons[a] = Ui.SwatchButton(info, "Free", Ui.Bottom, new Vec2(250f, 96f), Swatch.Blue, "Free", free, UiArt.Video, new Vec2(140f, 90f), 40f);
            videoAdFreeUpgradeButtons[a].ClickOnSubmit = true;
            info.GameObject.SetActive(false);
        }
        videoAdBackButton = Ui.RoundButton(panel, "Back", Ui.TopRight, 72f, Swatch.Red, UiArt.Back, close, new Vec2(-6f, -6f));
        c.GameObject.SetActive(false);
    }
}
