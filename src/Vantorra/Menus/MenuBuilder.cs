using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>
/// Builds the menu's widget tree and fills the controller's references. Laid out for a 1280 x 720
/// canvas that keeps its height: the width runs from 960 (4:3) to 1680 (21:9), so centred windows
/// stay within 900 units and the HUD hangs on the corners.
/// </summary>
internal static class MenuBuilder
{
    private const int CoinPool = 14;
    /// <summary>Where the main button of game over and promotion stands beside the home button.</summary>
    internal const float MainButtonX = 70f;
    private const int CoinSoundPlayers = 4;

    private static Color C(string hex) => Color.FromHex(hex);

    public static void Build(Menu m, GameObject root)
    {
        UiArt.Register();
        RankArt.Register(m.variables);

        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vec2(1280f, 720f);
        canvas.MatchWidthOrHeight = 1f;
        canvas.SortOrder = 10;
        m.canvas = canvas;
        var rootRect = canvas.Rect;

        m.uiContainer = Ui.Fill(rootRect, "UI");
        var ui = m.uiContainer;

        m.Hud = new HudScreen(m, ui);
        m.PauseScreen = new PauseScreen(m, ui);
        m.ReviveScreen = new ReviveScreen(m, ui);
        m.GameOverScreen = new GameOverScreen(m, ui);
        m.PromotionScreen = new PromotionScreen(m, ui);
        m.OutOfCoinsPopup = new OutOfCoinsPopup(m, ui);
        m.MessagePopup = new MessagePopup(m, ui);
        BuildShop(m, ui);
        BuildTotalCoins(m, ui);
        BuildCoinShopButton(m);
        BuildFlyingCoins(m, ui);
        m.commercialBreak = CommercialBreak.Build(ui);
        // over everything, the commercial break included
        m.NotificationNotice = new NotificationNotice(m, ui);

        m.popups = new[] { m.OutOfCoinsPopup.container, m.MessagePopup.container, m.ReviveScreen.container,
            m.CoinShop.coinShopContainer, m.BundlePopup.bundlePopup, m.DiskFullNotice.container, m.NeedToBeOnlineNotice.container };

        // the screens a screen change hides (the out-of-coins popup outlasts it)
        foreach (var screen in new[] { m.MessagePopup.container, m.Hud.container, m.GameOverScreen.gameOverContainer,
                     m.PromotionScreen.promotionContainer, m.PauseScreen.container, m.ReviveScreen.container })
            m.Screens.Add(screen);
        m.Screens.Hiding += m.GameOverScreen.StopCelebrations;

        var sounds = new AudioSource[CoinSoundPlayers];
        for (int i = 0; i < sounds.Length; i++)
        {
            var s = new GameObject("Coin Sound " + i, root.Transform).AddComponent<AudioSource>();
            s.SpatialBlend = 0f;
            sounds[i] = s;
        }
        m.coinSounds = sounds;
    }

    // ------------------------------------------------------------------ coins

    private static void BuildTotalCoins(Menu m, RectTransform ui)
    {
        var c = Ui.Node(ui, "Total Coins", Ui.TopRight, new Vec2(230f, 70f), new Vec2(-24f, -22f));
        m.totalCoinsContainer = c.GameObject;
        Ui.Panel(c, "Plate", 230, 70, PanelStyle.Plate, Ui.Center);
        m.totalCoinsImage = Ui.Icon(c, "Coin", UiArt.Coin, Ui.Left, 72f, new Vec2(8f, 2f));
        m.totalCoinsText = Ui.Text(c, "Count", "0", 40f, Ui.Right, new Vec2(150f, 60f), new Vec2(-20f, 0f), C("#FFD54A"), TextAlign.MiddleRight);
        m.totalCoinsText.Rect.Pivot = Ui.Right;
        c.GameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ shops and notices

    private static void BuildShop(Menu m, RectTransform ui)
    {
        m.CoinShop = new CoinShop(m, ui);
        m.BundlePopup = new BundlePopup(m, ui, m.variables);
        m.DiskFullNotice = new NoticePopup(m, ui, "Disk Full", "DiskFullTitle", "DiskFullText");
        m.NeedToBeOnlineNotice = new NoticePopup(m, ui, "Need To Be Online", "NeedToBeOnlineHeader", "NeedToBeOnline");
    }

    /// <summary>The shop button: a green plus badge on the counter's coin (clear of the garage's title on a 4:3 canvas).</summary>
    private static void BuildCoinShopButton(Menu m)
    {
        ShopArt.Register();
        var counter = RectTransform.Of(m.totalCoinsContainer);
        var holder = Ui.Node(counter, "Coin Shop Button", Ui.Left, new Vec2(48f, 48f), new Vec2(-12f, -18f));
        m.openCoinShopHolder = holder.GameObject;
        var b = Ui.Button(holder, "Open Coin Shop", ButtonColor.Green, 48, 48, Ui.Center, icon: ShopArt.Plus, round: true);
        b.Rect.Pivot = Ui.Center;
        m.openCoinShopButton = b;
        counter.GameObject.AddComponent(new CoinShopButtonHolder { menu = m });
        holder.GameObject.SetActive(false);
    }

    private static void BuildFlyingCoins(Menu m, RectTransform ui)
    {
        var layer = Ui.Fill(ui, "Flying Coins");
        var images = new Image[CoinPool];
        for (int i = 0; i < images.Length; i++)
        {
            var img = Ui.Icon(layer, "Coin " + i, UiArt.Coin, Ui.BottomLeft, 54f);
            img.GameObject.SetActive(false);
            images[i] = img;
        }
        m.animatedCoinImages = images;
    }
}
