using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Shell;

namespace Vantorra.Menus;

/// <summary>
/// Builds the menu's widget tree and fills the controller's references. Laid out for a 1280 x 720
/// canvas that keeps its height: the width runs from 960 (4:3) to 1680 (21:9), so centred windows
/// stay within 900 units and the HUD hangs on the corners.
/// </summary>
public static class MenuBuilder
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
        BuildGameOver(m, ui);
        BuildPromotion(m, ui);
        m.OutOfCoinsPopup = new OutOfCoinsPopup(m, ui);
        m.MessagePopup = new MessagePopup(m, ui);
        BuildTotalCoins(m, ui);
        BuildFlyingCoins(m, ui);
        m.commercialBreak = CommercialBreak.Build(ui);

        m.popups = new[] { m.OutOfCoinsPopup.container, m.MessagePopup.container, m.ReviveScreen.container };

        var sounds = new AudioSource[CoinSoundPlayers];
        for (int i = 0; i < sounds.Length; i++)
        {
            var s = new GameObject("Coin Sound " + i, root.Transform).AddComponent<AudioSource>();
            s.SpatialBlend = 0f;
            sounds[i] = s;
        }
        m.coinSounds = sounds;
    }

    /// <summary>A container node that fills the canvas, starts hidden and pops as a whole.</summary>
    internal static RectTransform Container(RectTransform parent, string name)
    {
        var r = Ui.Fill(parent, name);
        Ui.Animated(r, 0f);
        r.GameObject.SetActive(false);
        return r;
    }

    // ------------------------------------------------------------------ in-run overlay

    /// <summary>A window with its title ribbon, popping in as one element.</summary>
    internal static RectTransform Window(RectTransform parent, string name, int w, int h, string titleKey, Vec2 pos)
    {
        var panel = Ui.Panel(parent, name, w, h, PanelStyle.Window, Ui.Center, pos);
        panel.Rect.Pivot = Ui.Center;
        Ui.Animated(panel.Rect, 0.02f);
        var ribbonW = Math.Min(w + 60, 620);
        var ribbon = Ui.Panel(panel.Rect, "Ribbon", ribbonW, 96, PanelStyle.Ribbon, Ui.Top, new Vec2(0f, 44f));
        ribbon.Rect.Pivot = Ui.Top;
        Ui.Animated(ribbon.Rect, 0.08f);
        var title = Ui.Key(ribbon.Rect, "Title", titleKey, 46f, Ui.Center, new Vec2(ribbonW - 120, 70f), new Vec2(0f, 10f));
        var fit = ribbon.GameObject.AddComponent<RibbonFit>();
        fit.fullWidth = ribbonW;
        fit.title = RectTransform.Of(title.GameObject);
        return panel.Rect;
    }

    // ------------------------------------------------------------------ game over

    private static void BuildGameOver(Menu m, RectTransform ui)
    {
        var c = Container(ui, "Game Over");
        m.gameOverContainer = c.GameObject;
        Ui.Dim(c, 0.45f);
        var win = Window(c, "Window", 820, 520, "GameOver", new Vec2(0f, -6f));

        // adventure and boss rush
        var adv = Ui.Fill(win, "Adventure");
        m.gameOverAdventureContainer = adv.GameObject;
        var shine = Ui.Icon(adv, "Shine", UiArt.Shine, Ui.Top, 420f, new Vec2(0f, -150f));
        m.gameOverShine = shine.GameObject;
        var box = Ui.Panel(adv, "Score Box", 420, 150, PanelStyle.Well, Ui.Top, new Vec2(0f, -68f));
        box.Rect.Pivot = Ui.Top;
        Ui.Animated(box.Rect, 0.12f);
        m.newScoreText = Ui.Text(box.Rect, "Score", "0", 84f, Ui.Center, new Vec2(400f, 96f), new Vec2(0f, 16f), C("#FFD54A"));
        m.oldScoreText = Ui.Key(box.Rect, "Best", "HighscoreWithAmount", 28f, Ui.Bottom, new Vec2(400f, 36f), new Vec2(0f, 12f));
        var best = Ui.Icon(box.Rect, "New Best", UiArt.NewBest, Ui.TopRight, 128f, new Vec2(-10f, -6f));
        Ui.Key(best.Rect, "Text", "New", 36f, Ui.Center, new Vec2(110f, 50f), new Vec2(0f, 2f));
        m.newHighscoreAnnouncement = best.GameObject;
        m.gameOverShine.SetActive(false);
        m.newHighscoreAnnouncement.SetActive(false);

        var xp = Ui.Node(adv, "XP", Ui.Top, new Vec2(640f, 80f), new Vec2(0f, -250f));
        Ui.Animated(xp, 0.18f);
        m.gameOverXpContainer = xp.GameObject;
        m.gameOverPrevRank = Ui.Icon(xp, "Prev Rank", UiArt.Star, Ui.Left, 72f, new Vec2(40f, 0f));
        m.gameOverNextRank = Ui.Icon(xp, "Next Rank", UiArt.Star, Ui.Right, 72f, new Vec2(-40f, 0f));
        var (xpFill, xpMarker) = Ui.Bar(xp, "Bar", 460, 34, Ui.Center, Vec2.Zero, C("#FFC93C"));
        m.gameOverXpBarFill = xpFill;
        m.gameOverXpIndicator = xpMarker;
        var last = Ui.Node(adv, "Top Rank", Ui.Top, new Vec2(400f, 80f), new Vec2(0f, -250f));
        Ui.Icon(last, "Star", UiArt.Star, Ui.Left, 76f, new Vec2(70f, 0f));
        Ui.Key(last, "Max", "Max", 44f, Ui.Center, new Vec2(240f, 60f), new Vec2(40f, 0f), C("#FFD54A"));
        m.gameOverLastRankImage = last.GameObject;
        last.GameObject.SetActive(false);

        var coins = Ui.Node(adv, "Coins", Ui.Top, new Vec2(300f, 64f), new Vec2(0f, -322f));
        Ui.Animated(coins, 0.22f);
        Ui.Icon(coins, "Coin", UiArt.Coin, Ui.Center, 56f, new Vec2(-60f, 0f));
        m.coinsText = Ui.Text(coins, "Count", "0", 48f, Ui.Left, new Vec2(120f, 60f), new Vec2(120f, 0f), C("#FFD54A"), TextAlign.MiddleLeft);
        m.coinsText.Rect.Pivot = Ui.Left;
        var fitter = m.coinsText.GameObject.AddComponent<ContentSizeFitter>();
        fitter.Enabled = false;

        // arena
        var arena = Ui.Fill(win, "Arena");
        m.gameOverArenaContainer = arena.GameObject;
        m.arenaGameOverTexts = new[]
        {
            Ui.Key(arena, "Victory", "Victory", 58f, Ui.Top, new Vec2(500f, 70f), new Vec2(0f, -40f), C("#9BF06A")),
            Ui.Key(arena, "Defeat", "Defeat", 58f, Ui.Top, new Vec2(500f, 70f), new Vec2(0f, -40f), C("#FF6A5A")),
            Ui.Key(arena, "Tie", "Tie", 58f, Ui.Top, new Vec2(500f, 70f), new Vec2(0f, -40f)),
        };
        foreach (var t in m.arenaGameOverTexts) t.GameObject.SetActive(false);
        m.gameOverPlayerInfos = new Menu.GameOverPlayerInfo[2];
        for (int i = 0; i < 2; i++)
        {
            float dir = i == 0 ? -1f : 1f;
            var p = Ui.Node(arena, i == 0 ? "Player" : "Opponent", Ui.Top, new Vec2(240f, 156f), new Vec2(dir * 230f, -108f));
            Ui.Animated(p, 0.12f + 0.04f * i);
            Ui.Icon(p, "Frame", UiArt.Avatar, Ui.Top, 84f, new Vec2(0f, -42f));
            m.gameOverPlayerInfos[i] = new Menu.GameOverPlayerInfo
            {
                profileImage = Ui.Icon(p, "Picture", UiArt.Avatar, Ui.Top, 84f, new Vec2(0f, -42f)),
                flagImage = Ui.Icon(p, "Flag", UiArt.Flag, Ui.Top, 40f, new Vec2(-34f, -106f)),
                rankImage = Ui.Icon(p, "Rank", UiArt.Star, Ui.Top, 44f, new Vec2(34f, -106f)),
                nameText = Ui.Text(p, "Name", "", 28f, Ui.Bottom, new Vec2(240f, 36f), new Vec2(0f, -4f)),
            };
        }
        Ui.Animated(Ui.Text(arena, "Versus", "VS", 60f, Ui.Top, new Vec2(120f, 70f), new Vec2(0f, -150f), C("#FFC93C")), 0.14f);
        var rating = Ui.Node(arena, "Rating", Ui.Top, new Vec2(320f, 60f), new Vec2(0f, -272f));
        Ui.Animated(rating, 0.18f);
        Ui.Icon(rating, "Trophy", UiArt.Trophy, Ui.Center, 56f, new Vec2(-100f, 0f));
        m.arenaRatingText = Ui.Text(rating, "Value", "0", 46f, Ui.Center, new Vec2(140f, 60f), new Vec2(0f, 0f));
        m.arenaRatingChangeText = Ui.Text(rating, "Change", "", 34f, Ui.Center, new Vec2(120f, 50f), new Vec2(118f, 0f), C("#9BF06A"));
        var abar = Ui.Node(arena, "Rating Bar", Ui.Top, new Vec2(640f, 64f), new Vec2(0f, -330f));
        Ui.Animated(abar, 0.22f);
        m.arenaBarContainer = abar.GameObject;
        m.arenaPrevRank = Ui.Icon(abar, "Prev", UiArt.Star, Ui.Left, 60f, new Vec2(40f, 0f));
        m.arenaNextRank = Ui.Icon(abar, "Next", UiArt.Star, Ui.Right, 60f, new Vec2(-40f, 0f));
        var (afill, amarker) = Ui.Bar(abar, "Bar", 460, 30, Ui.Center, Vec2.Zero, C("#5EC8FF"));
        m.arenaBarFill = afill;
        m.arenaBarFillIndicator = amarker;
        m.gameOverArenaContainer.SetActive(false);

        m.gameOverBackToMainButton = Ui.Animated(Ui.Button(win, "Home", ButtonColor.Orange, 150, 100, Ui.Bottom, new Vec2(-180f, 26f), icon: UiArt.Home), 0.26f);
        m.gameOverCustomizeButton = Ui.Animated(Ui.Button(win, "Garage", ButtonColor.Green, 300, 100, Ui.Bottom, new Vec2(MainButtonX, 26f), icon: UiArt.Garage, caption: "", captionSize: 38f), 0.3f);
        SetCaption(m.gameOverCustomizeButton);
        m.gameOverCustomizeButton.ClickOnSubmit = true;
    }

    /// <summary>The garage button's caption: "升级" (upgrade), the text table's level-up word without its exclamation.</summary>
    private static void SetCaption(Button b)
    {
        var l = b.Rect.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        if (l is not null) l.Text = LocManager.Get("LevelUp").TrimEnd('！', '!');
    }

    // ------------------------------------------------------------------ promotion

    private static void BuildPromotion(Menu m, RectTransform ui)
    {
        var c = Container(ui, "Promotion");
        m.promotionContainer = c.GameObject;
        Ui.Dim(c, 0.5f);
        var win = Window(c, "Window", 760, 600, "Promotion", new Vec2(0f, -30f));
        var shine = Ui.Animated(Ui.Icon(win, "Shine", UiArt.Shine, Ui.Top, 400f, new Vec2(0f, -150f)), 0.1f);
        m.newRankShine = shine.GameObject;
        m.newRank = Ui.Animated(Ui.Icon(win, "Badge", UiArt.Star, Ui.Top, 200f, new Vec2(0f, -150f)), 0.14f, 0.8f);
        m.promotionRankText = Ui.Animated(Ui.Text(win, "Rank Name", "", 50f, Ui.Top, new Vec2(520f, 64f), new Vec2(0f, -262f), C("#FFD54A")), 0.2f);
        var xp = Ui.Node(win, "XP", Ui.Top, new Vec2(600f, 80f), new Vec2(0f, -340f));
        Ui.Animated(xp, 0.24f);
        m.promotionXpContainer = xp.GameObject;
        m.promotionPrevRank = Ui.Icon(xp, "Prev Rank", UiArt.Star, Ui.Left, 64f, new Vec2(36f, 0f));
        m.promotionNextRank = Ui.Icon(xp, "Next Rank", UiArt.Star, Ui.Right, 64f, new Vec2(-36f, 0f));
        var (fill, marker) = Ui.Bar(xp, "Bar", 430, 32, Ui.Center, Vec2.Zero, C("#FFC93C"));
        m.promotionXpBarFill = fill;
        m.promotionXpIndicator = marker;
        m.promotionBackToMainButton = Ui.Animated(Ui.Button(win, "Home", ButtonColor.Orange, 150, 100, Ui.Bottom, new Vec2(-170f, 26f), icon: UiArt.Home), 0.3f);
        m.promotionCustomizeButton = Ui.Animated(Ui.Button(win, "Garage", ButtonColor.Green, 290, 100, Ui.Bottom, new Vec2(MainButtonX, 26f), icon: UiArt.Garage, caption: "", captionSize: 38f), 0.34f);
        SetCaption(m.promotionCustomizeButton);
        m.promotionCustomizeButton.ClickOnSubmit = true;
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
