/*
 * Creates the main menu's widgets and stores those needed later in the fields of the
 * MainMenuScreens it is given. Build registers the art, adds the canvas, builds the logo, carousel
 * and buttons, and then lets MainMenuScreens construct its other screens on the same root. Dialog
 * and DarkText are helpers for such screens. CardArt draws the pictures that the carousel cards
 * name, and UnlockBurst holds a fixed set of stars that Build creates and Play sends out again on
 * each call.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>Builds the widget tree of the main menu and the screens reached from it.</summary>
public static class MainMenuBuilder
{
    /// <summary>
    /// Sizes in canvas units. The distance from one card's centre to the next is 300 + 40 = 340,
    /// and Card places by it, so a change of width or spacing moves the whole row.
    /// </summary>
    public const float CardWidth = 300f, CardHeight = 380f, CardSpacing = 40f;
    public const float CardPitch = CardWidth + CardSpacing;

    private static readonly Vec2 C = new(0.5f, 0.5f);

    /// <summary>The middle of a parent: anchor and pivot of the centred widgets.</summary>
    internal static Vec2 Centre => C;

    /// <summary>
    /// Expects m.variables.levels to be filled, since the carousel gets one card for each level in
    /// it. Art is registered first because the widgets refer to it by name. The main menu is built
    /// before the other screens, so that these come later under the root and draw over it.
    /// </summary>
    public static void Build(MainMenuScreens m, GameObject go)
    {
        UiArt.RegisterMainMenuArt();
        CardArt.Register();
        m.canvas = go.AddComponent<Canvas>();
        // below the menu controller's canvas, so its popups show over these screens
        m.canvas.SortOrder = 5;
        var root = m.canvas.Rect;

        BuildMainMenu(m, root);
        m.BuildScreens(root);
    }

    /// <summary>
    /// Makes a full-size child of the root. Siblings draw in the order they are created, so the
    /// order of calls decides which screen covers which.
    /// </summary>
    private static RectTransform Screen(RectTransform root, string name)
    {
        var r = Ui.Fill(root, name);
        return r;
    }

    // ---- main menu ----

    private static void BuildMainMenu(MainMenuScreens m, RectTransform root)
    {
        var screen = Screen(root, "Main Menu");
        m.mainMenuContainer = screen.GameObject;

        // the logo, stamped on piece by piece
        var logo = Ui.CentredNode(screen, "Logo", new Vec2(0.5f, 0.5f), new Vec2(760f, 360f), new Vec2(0f, 40f));
        m.logoPieces = Ui.LogoPieces(logo);
        // This array and the three after it run parallel to logoPieces, one entry for each piece,
        // so they must change length together. Each sound delay is 0.1 less than the hit time at
        // the same index, as 0.42 and 0.32 for the first piece.
        m.logoPieceHitTimes = new[] { 0.42f, 0.3f, 0.3f, 0.38f };
        m.logoPieceSoundDelay = new[] { 0.32f, 0.2f, 0.2f, 0.28f };
        // Where the pieces fly in from: the first from above, the next two from the left and the
        // right, the last from below. The last starts small (0.3) and grows, while the others
        // start large and shrink.
        m.logoPieceStartPositions = new[] { new Vec3(0f, 620f, 0f), new Vec3(-1100f, -40f, 0f), new Vec3(1100f, -40f, 0f), new Vec3(0f, -700f, 0f) };
        m.logoPieceStartScales = new[] { new Vec3(3.2f, 3.2f, 1f), new Vec3(2.2f, 2.2f, 1f), new Vec3(2.2f, 2.2f, 1f), new Vec3(0.3f, 0.3f, 1f) };
        // Hides the pieces until they are animated. It relies on LogoPieces having put a
        // CanvasGroup on each piece; without one this line throws.
        foreach (var p in m.logoPieces) p.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0f;

        // the carousel
        var view = RectTransform.Create("Level Scroll", screen);
        view.AnchorMin = new Vec2(0f, 0.5f);
        view.AnchorMax = new Vec2(1f, 0.5f);
        view.Pivot = C;
        // The anchors already span the parent's width, so an x of 0 adds nothing to it; only the
        // height, 380 + 40 = 420, is set here.
        view.SizeDelta = new Vec2(0f, CardHeight + 40f);
        view.AnchoredPosition = new Vec2(0f, 40f);
        var hit = view.Add<Image>();
        // An invisible image that still takes the pointer, so that a drag which starts in the gap
        // between two cards also reaches the scroll view.
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var scroll = view.Add<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Movement = ScrollMovement.Elastic;
        scroll.Inertia = true;
        var grid = RectTransform.Create("Level Grid", view);
        grid.AnchorMin = grid.AnchorMax = new Vec2(0f, 0.5f);
        // The content hangs from its left edge, so the cards' x positions count from there and
        // scrolling moves the whole row.
        grid.Pivot = new Vec2(0f, 0.5f);
        grid.SizeDelta = new Vec2(2000f, CardHeight + 40f);
        scroll.Content = grid;
        m.levelScrollRect = scroll;
        m.levelSelectionGrid = grid;

        // Filled as boss rush, arena, then the levels, so level l stands at index 2 + l. A card's
        // place on screen and the number it passes to SetLevel come from the card constants
        // instead; keep the two orders in step.
        var cards = new List<LevelSelection>();
        cards.Add(Card(m, grid, MainMenuScreens.BossRushCard, Swatch.Purple, "BossRush", CardArt.BossRush, UiArt.MenuSkull, "HighscoreWithAmount"));
        var arena = Card(m, grid, MainMenuScreens.ArenaCard, Swatch.Blue, "Arena", CardArt.Arena, UiArt.Swords, "Throphies");
        var rank = Ui.CentredSprite(arena.rect, "Rank", UiArt.MenuTrophy, new Vec2(0.5f, 0f), new Vec2(64f, 64f), new Vec2(-80f, 64f));
        m.mainMenuPvpRankImage = Ui.CentredSprite(arena.rect, "Rank Badge", UiArt.MenuTrophy, new Vec2(0.5f, 0f), new Vec2(64f, 64f), new Vec2(110f, 64f));
        _ = rank;
        cards.Add(arena);
        for (int l = 0; l < m.variables.levels.Count; l++)
        {
            var level = m.variables.levels[l];
            cards.Add(Card(m, grid, MainMenuScreens.FirstLevelCard + l, LevelSwatch(l), level.name, CardArt.Level(l), null, "HighscoreWithAmount"));
        }
        m.levelSelectionElements = cards.ToArray();

        // the buttons
        var buttons = Ui.Fill(screen, "Main Menu Buttons");
        m.mainMenuButtonContainer = buttons.GameObject;
        m.playButton = Ui.SwatchButton(buttons, "Play Button", new Vec2(0.5f, 0f), new Vec2(380f, 112f), Swatch.Green, null, m.PlayButton, pos: new Vec2(0f, 82f));
        // Enter plays, as it confirms on every other screen
        m.playButton.ClickOnSubmit = true;
        var pr = m.playButton.Rect;
        // Play Level and Buy Level fill the same button and neither is switched off here, so the
        // owner of the two container fields has to choose which one shows.
        var play = Ui.Fill(pr, "Play Level");
        Ui.CentredSprite(play, "Icon", UiArt.MenuPlay, C, new Vec2(64f, 64f), new Vec2(-100f, 0f));
        Ui.BigKey(play, "Label", "Start", 58f, C, new Vec2(220f, 100f), new Vec2(30f, 2f));
        m.playLevelContainer = play.GameObject;
        var buy = Ui.Fill(pr, "Buy Level");
        Ui.CentredSprite(buy, "Coin", UiArt.MenuCoin, C, new Vec2(60f, 60f), new Vec2(-120f, 0f));
        m.levelPriceText = Ui.BigText(buy, "Price", "0", 54f, C, new Vec2(170f, 100f), new Vec2(-10f, 2f), Color.FromHex("#FFE066"));
        m.buyLevelLabel = Ui.BigKey(buy, "Unlock", "Unlock", 40f, C, new Vec2(110f, 100f), new Vec2(115f, 2f));
        m.buyLevelContainer = buy.GameObject;
        var gift = Ui.CentredSprite(pr, "Gift", UiArt.Gift, new Vec2(1f, 1f), new Vec2(78f, 78f), new Vec2(-8f, -6f));
        m.levelPresentImage = gift.GameObject;
        // The gift swells to 1.15 and back, and ignores the time scale so that it keeps moving
        // while game time is stopped.
        Runtime.Current.Tweens.Scale(gift.GameObject, new Vec3(1.15f, 1.15f, 1f), 0.5f).SetEase(Ease.InOutSine).SetPingPong().SetIgnoreTimeScale();

        m.settingsButton = Ui.RoundButton(buttons, "Settings Button", new Vec2(0f, 1f), 92f, Swatch.Slate, UiArt.Gear, m.Settings, new Vec2(70f, -70f));
        Ui.RoundButton(buttons, "Leaderboards Button", new Vec2(0f, 0f), 92f, Swatch.Orange, UiArt.MenuTrophy, m.Leaderboards, new Vec2(70f, 82f));
        Ui.RoundButton(buttons, "Achievements Button", new Vec2(0f, 0f), 92f, Swatch.Blue, UiArt.Medal, m.Achievements, new Vec2(180f, 82f));

        // A small node at the height of the carousel's middle (y 40) from which the stars fly. It
        // is created last, so that they pass over the cards and buttons.
        var burst = Ui.CentredNode(screen, "Unlock Burst", C, new Vec2(10f, 10f), new Vec2(0f, 40f));
        m.levelUnlockParticles = burst.Add<UnlockBurst>();
        m.levelUnlockParticles.Build(burst, 14);
    }

    /// <summary>
    /// Repeats the five colour sets: level 5 is green again, like level 0. The default arm takes
    /// remainder 4, as l counts up from 0.
    /// </summary>
    private static Swatch LevelSwatch(int l) => (l % 5) switch
    {
        0 => Swatch.Green,
        1 => new Swatch(Color.FromHex("#7FC8F0"), Color.FromHex("#3C7FB0"), UiArt.MenuInk),
        2 => Swatch.Orange,
        3 => new Swatch(Color.FromHex("#2FA36B"), Color.FromHex("#156042"), UiArt.MenuInk),
        _ => Swatch.Purple,
    };

    /// <summary>
    /// The card number k fixes the name, the place and what a click selects. With the row starting
    /// at x 0, card 0 is centred at 150 and card 2 at 150 + 2 * 340 = 830. A null icon leaves the
    /// picture bare, as the level cards do.
    /// </summary>
    private static LevelSelection Card(MainMenuScreens m, RectTransform grid, int k, Swatch s, string titleKey, string art, string? icon, string scoreKey)
    {
        var r = Ui.SwatchPanel(grid, "Card " + k, new Vec2(0f, 0.5f), new Vec2(CardWidth, CardHeight), s, new Vec2(CardWidth * 0.5f + k * CardPitch, 0f), 30f);
        var b = r.Add<Button>();
        b.PressedScale = 0.96f;
        // k is a parameter, so each card's handler keeps its own number even though the level
        // cards are made in a loop.
        b.OnClick.AddListener(() => m.SetLevel(k));

        // the picture in a dark frame
        var frame = Ui.CentredNode(r, "Picture Frame", new Vec2(0.5f, 1f), new Vec2(CardWidth - 36f, 200f), new Vec2(0f, -118f));
        Ui.Layer(frame, "Frame", UiArt.MenuInk, 20f, 5f);
        var pic = Ui.Layer(frame, "Picture", Color.White, 16f);
        pic.Sprite = art;
        if (icon is not null) Ui.CentredSprite(frame, "Icon", icon, C, new Vec2(130f, 130f));

        Ui.BigKey(r, "Title", titleKey, 40f, new Vec2(0.5f, 0f), new Vec2(CardWidth - 20f, 60f), new Vec2(0f, 130f));
        var score = Ui.BigText(r, "Highscore", "", 30f, new Vec2(0.5f, 0f), new Vec2(CardWidth - 30f, 50f), new Vec2(0f, 64f), Color.FromHex("#FFF4DC"));
        // The label starts with an empty text and gets its key afterwards, unlike the title, which
        // is made from a key directly.
        score.Key = scoreKey;

        // the padlock over the picture
        var lockNode = Ui.CentredNode(r, "Lock", new Vec2(0.5f, 1f), new Vec2(120f, 150f), new Vec2(0f, -118f));
        var shackle = Ui.CentredSprite(lockNode, "Shackle", UiArt.LockShackle, C, new Vec2(96f, 72f), new Vec2(0f, 28f));
        // Added after the shackle so that it covers the open ends of the legs: the shackle's lower
        // edge is at 28 - 36 = -8, well below the body's upper edge at -26 + 48 = 22.
        Ui.CentredSprite(lockNode, "Body", UiArt.LockBody, C, new Vec2(110f, 96f), new Vec2(0f, -26f));
        // Cards start without a padlock; the LevelSelection returned below carries the node, so
        // that it can be switched on for a locked level.
        lockNode.GameObject.SetActive(false);

        // Besides the shackle itself, its resting position is kept, so that code which moves it
        // can put it back in place.
        return new LevelSelection
        {
            button = b,
            rect = r,
            highscoreText = score,
            lockImage = lockNode.GameObject,
            lockUpperPart = shackle.Rect,
            lockUpperPartRest = shackle.Rect.AnchoredPosition,
        };
    }

    // ---- popups and dialogs ----

    /// <summary>A dialog screen: a dim, a cream panel with a header ribbon, and a back button at its corner.</summary>
    internal static (RectTransform screen, RectTransform panel) Dialog(RectTransform root, string name, string titleKey, Vec2 size, Action? back)
    {
        // The dim goes in before the panel and so lies behind it. The screen is returned inactive:
        // the caller adds its content to the panel and has to activate the screen to show it.
        var screen = Screen(root, name);
        Ui.Dim(screen);
        var panel = Ui.SwatchPanel(screen, "Panel", C, size, Swatch.Cream, new Vec2(0f, -10f), 34f);
        // Centred on the panel's upper edge, so that half the ribbon stands out above it. Its
        // width follows the panel's: a panel 800 wide gets a header of 576.
        var header = Ui.SwatchPanel(panel, "Header", new Vec2(0.5f, 1f), new Vec2(size.X * 0.72f, 92f), Swatch.Red, new Vec2(0f, 0f), 26f);
        Ui.BigKey(header, "Title", titleKey, 50f, C, new Vec2(size.X * 0.7f, 86f), new Vec2(0f, 3f));
        // Passing null for back gives a dialog without this button, which then needs another way
        // to close.
        if (back is not null)
            Ui.RoundButton(panel, "Back Button", new Vec2(1f, 1f), 84f, Swatch.Red, UiArt.Back, back, new Vec2(-14f, -14f));
        screen.GameObject.SetActive(false);
        return (screen, panel);
    }

    /// <summary>Text on the cream panels reads dark, with a soft light edge.</summary>
    internal static void DarkText(Label l)
    {
        l.Color = Color.FromHex("#3B2A1C");
        l.OutlineWidth = 0f;
        l.ShadowColor = new Color(1f, 1f, 1f, 0.6f);
        l.ShadowOffset = new Vec2(0f, -2f);
    }
}

/// <summary>A short burst of stars from the middle of the carousel when a level is bought.</summary>
public sealed class UnlockBurst : Component
{
    private Image[] stars = Array.Empty<Image>();

    /// <summary>
    /// Counts the calls of Play, including those made before Build, when there are no stars to
    /// move.
    /// </summary>
    public int Plays { get; private set; }

    /// <summary>
    /// Has to run before Play can show anything. The stars are made once and left inactive, each
    /// with the CanvasGroup that Play needs for fading.
    /// </summary>
    public void Build(RectTransform at, int count)
    {
        stars = new Image[count];
        for (int i = 0; i < count; i++)
        {
            var img = Ui.CentredSprite(at, "Star " + i, CardArt.Star, new Vec2(0.5f, 0.5f), new Vec2(54f, 54f));
            img.GameObject.AddComponent<CanvasGroup>();
            img.GameObject.SetActive(false);
            stars[i] = img;
        }
    }

    /// <summary>
    /// Can be called while an earlier burst is still flying: each star is taken back to the middle
    /// and sent out anew.
    /// </summary>
    public void Play()
    {
        Plays++;
        var tw = Runtime.Tweens;
        for (int i = 0; i < stars.Length; i++)
        {
            var s = stars[i];
            var go = s.GameObject;
            // Must come before the reset below, or tweens left from the last burst would go on
            // moving and fading the star.
            tw.Cancel(go);
            go.SetActive(true);
            s.Rect.AnchoredPosition = Vec2.Zero;
            go.Transform.LocalScale = new Vec3(0.4f, 0.4f, 1f);
            go.GetComponent<CanvasGroup>()!.Alpha = 1f;
            // Spreads the stars evenly round the circle, then shifts each by up to 0.2. With 14
            // stars the step is about 0.449, so even two opposite shifts (0.4 together) leave
            // neighbours in order.
            float a = i * MathF.Tau / stars.Length + Runtime.Random.Range(-0.2f, 0.2f);
            float d = Runtime.Random.Range(180f, 300f);
            tw.MoveLocal(go, new Vec3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0f), 0.7f).SetEase(Ease.OutQuad).SetIgnoreTimeScale();
            tw.Scale(go, new Vec3(1.2f, 1.2f, 1f), 0.35f).SetEase(Ease.OutBack).SetIgnoreTimeScale();
            // The fade takes as long as the flight, 0.7, so the star vanishes as it arrives; only
            // then is it switched off, ready for the next burst.
            tw.Alpha(go, 0f, 0.7f).SetEase(Ease.InQuad).SetIgnoreTimeScale().SetOnComplete(() => go.SetActive(false));
        }
    }
}

/// <summary>The pictures on the carousel cards: a little landscape of each level, and the boss-rush and arena scenes.</summary>
public static class CardArt
{
    public const string BossRush = "menu/card/bossrush";
    public const string Arena = "menu/card/arena";
    public const string Star = "menu/card/star";
    /// <summary>
    /// The number is not wrapped as in LevelSwatch: Register draws one picture for each row of
    /// Palettes, 0 to 4, so a further level needs a row of its own.
    /// </summary>
    public static string Level(int l) => $"menu/card/level{l}";

    private static Color H(string hex) => Color.FromHex(hex);

    // sky top, sky bottom, far hills, near hills, sun
    private static readonly string[][] Palettes =
    {
        new[] { "#3E8EE8", "#A9DDF7", "#6FB65A", "#3F8A2E", "#FFE066" },
        new[] { "#8FB7D9", "#E8F3FA", "#C9D9E6", "#F4F8FB", "#FFFFFF" },
        new[] { "#F0A94A", "#FBE3A6", "#E0A054", "#C47A2E", "#FFF2B0" },
        new[] { "#2F7A6A", "#9AD3B8", "#2E8A4E", "#185C33", "#E6F7C0" },
        new[] { "#0D0E22", "#3A2D5C", "#6E6A80", "#9C98AA", "#C7B2FF" },
    };

    /// <summary>
    /// Star is registered last, so finding it means that the landscapes before it are in the
    /// library as well. Register new pictures above it to keep that true.
    /// </summary>
    public static void Register()
    {
        if (ArtLibrary.Contains(Star)) return;
        // Only the last palette, index 4, gets the starry sky.
        for (int l = 0; l < Palettes.Length; l++) ArtLibrary.Register(Landscape(Level(l), Palettes[l], l == 4));
        ArtLibrary.Register(Landscape(BossRush, new[] { "#3A1748", "#B53A4A", "#5A2A5E", "#2A1230", "#FF7A3D" }, false));
        ArtLibrary.Register(Landscape(Arena, new[] { "#1E4FA0", "#7FC0F0", "#3B6FB0", "#244A80", "#FFE066" }, false));
        var s = SpriteArt.FromPixels(Star, 64f, 64f);
        s.Polygon(new(32, 2), new(40, 22), new(62, 24), new(45, 38), new(50, 60), new(32, 48), new(14, 60), new(19, 38), new(2, 24), new(24, 22))
            .Vertical(H("#FFF6C2"), H("#FFC52E")).Stroke(UiArt.MenuInk, 3f);
        ArtLibrary.Register(s);
    }

    /// <summary>
    /// Needs five colours in the order given at Palettes. With stars set, the fifth is not read,
    /// because a purple disc in fixed colours takes the sun's place.
    /// </summary>
    private static SpriteArt Landscape(string name, string[] p, bool stars)
    {
        var a = SpriteArt.FromPixels(name, 264f, 200f);
        a.Rect(0f, 0f, 264f, 200f).Vertical(H(p[0]), H(p[1]));
        if (stars)
        {
            // The fixed seed gives the same sky each time the picture is drawn. Upper bounds are
            // exclusive, so the radius is 1 or 2 and y stays below 110; the hills, painted later,
            // hide any star behind them.
            var rnd = new Random(7);
            for (int i = 0; i < 24; i++) a.Circle(rnd.Next(4, 260), rnd.Next(4, 110), rnd.Next(1, 3)).Solid(H("#FFFFFF"));
            a.Circle(200f, 56f, 30f).Vertical(H("#E0A0FF"), H("#7A4AC0")).Stroke(UiArt.MenuInk, 3f);
        }
        else a.Circle(200f, 52f, 26f).Solid(H(p[4]));
        a.Path(q => q.MoveTo(0, 130).CubicTo(50, 90, 100, 100, 140, 120).CubicTo(180, 138, 220, 96, 264, 110).LineTo(264, 200).LineTo(0, 200).Close())
            .Solid(H(p[2]));
        a.Path(q => q.MoveTo(0, 160).CubicTo(70, 140, 130, 172, 190, 154).CubicTo(220, 146, 244, 150, 264, 156).LineTo(264, 200).LineTo(0, 200).Close())
            .Solid(H(p[3])).Stroke(UiArt.MenuInk, 3f);
        return a;
    }
}
