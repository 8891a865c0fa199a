using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Session;

namespace Vantorra.Menus;

/// <summary>One card of the main menu's carousel.</summary>
public sealed class LevelSelection
{
    public Button button = null!;
    public RectTransform rect = null!;
    public Label highscoreText = null!;
    /// <summary>Shown while the level is locked.</summary>
    public GameObject lockImage = null!;
    /// <summary>The lock's shackle, which springs open when the level is bought.</summary>
    public RectTransform lockUpperPart = null!;
    public Vec2 lockUpperPartRest;
}

/// <summary>
/// The screens between runs: the main menu with its stamped-on logo and the carousel of boss
/// rush, arena and adventure cards, the settings, the language choice, the quit dialog, the
/// game-service popups and the garage's way into a run. The game scene's level is the backdrop;
/// the camera drifts over it while these screens show. They belong to the menu controller and
/// use its screen stack (showing, hiding, the back key, popups), coin counter, out-of-coins popup
/// and sound switch; what is here is particular to them.
/// </summary>
public sealed partial class MainMenuScreens
{
    public const int BossRushCard = 0, ArenaCard = 1, FirstLevelCard = 2;
    public const float CardWidth = 300f, CardHeight = 380f, CardSpacing = 40f;
    public const float CardPitch = CardWidth + CardSpacing;

    // ---- content ----

    public Variables variables = null!;
    /// <summary>The controller's sounds (it finds them when it wakes, which may come after these screens are built).</summary>
    public AudioMap? audioMap => menu.audioMap;
    public Canvas canvas = null!;

    public GameObject mainMenuContainer = null!;
    public GameObject mainMenuButtonContainer = null!;
    public Button playButton = null!;
    public Button settingsButton = null!;
    public GameObject playLevelContainer = null!;
    public GameObject buyLevelContainer = null!;
    public GameObject levelPresentImage = null!;
    public Label levelPriceText = null!;
    /// <summary>The word beside the price: unlock for a level, start for the boss rush's entry fee.</summary>
    public Label? buyLevelLabel;

    public RectTransform[] logoPieces = Array.Empty<RectTransform>();
    public float[] logoPieceHitTimes = Array.Empty<float>();
    public float[] logoPieceSoundDelay = Array.Empty<float>();
    public Vec3[] logoPieceStartPositions = Array.Empty<Vec3>();
    public Vec3[] logoPieceStartScales = Array.Empty<Vec3>();
    public Vec3[] originalPositions = Array.Empty<Vec3>();
    public Vec3[] originalScales = Array.Empty<Vec3>();

    public LevelSelection[] levelSelectionElements = Array.Empty<LevelSelection>();
    public ScrollView levelScrollRect = null!;
    public RectTransform levelSelectionGrid = null!;
    public UnlockBurst? levelUnlockParticles;
    public Image? mainMenuPvpRankImage;
    public int selectedLevel, targetLevel;
    public float scrollRectVelocity;
    public bool levelSelectionHasSnapped;

    public RoutineHandle mainMenuAnimation, shakeRoutine, cameraMoveRoutine;

    // ---- state ----

    private Menu menu = null!;
    /// <summary>The controller these screens belong to: its screen stack shows and hides them.</summary>
    public Menu Menu => menu;
    /// <summary>The object the screens are built under (on their own canvas, below the controller's).</summary>
    public GameObject root = null!;

    public Runtime Runtime => menu.Runtime;
    private Transform Transform => root.Transform;
    private RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => Runtime.Routines.Start(root, routine);

    private float cameraYVelocity;
    private TankGame? cameraPlacedFor;

    /// <summary>The focused card index, for tests and tools.</summary>
    public int SelectedCard => selectedLevel;
    public bool IntroRunning => mainMenuAnimation.IsRunning;
    /// <summary>The logo intro has been started in this launch (it plays on the first main menu only).</summary>
    public bool IntroPlayed { get; private set; }

    /// <summary>How often a purchase here found too few coins (the controller's popup answers it).</summary>
    public int OutOfCoinsShown { get; private set; }

    // ---- creation ----

    /// <summary>Builds the screens for a menu controller and hands the loading screen its ways in.</summary>
    internal static MainMenuScreens Build(Menu menu, Variables variables)
    {
        var go = new GameObject("Main Menu");
        var m = new MainMenuScreens { menu = menu, root = go, variables = variables };
        UiArt.RegisterMainMenuArt();
        m.canvas = go.AddComponent<Canvas>();
        // below the menu controller's canvas, so its popups show over these screens
        m.canvas.SortOrder = 5;
        m.BuildMainMenu(m.canvas.Rect);
        m.BuildScreens(m.canvas.Rect);
        foreach (var s in m.Screens()) menu.Screens.Add(s);
        menu.Screens.Hiding += m.StopWithScreens;
        menu.Screens.PopupsChanged += m.PopupsChanged;
        LoadingScreen.OpenMainMenu = () => m.SetActiveMainMenu();
        LoadingScreen.OpenGameMenu = mode =>
        {
            menu.SetActiveGameMenu(mode);
            menu.UpdateScoreTexts();
        };
        TankGameSession.Reloader = LoadingScreen.ReloadGame;
        TankGameSession.MenuReloader = static () => LoadingScreen.ReloadGame(null);
        go.AddComponent(new Ticker { screens = m });
        m.SaveNotices = new SaveNotices();
        SoundSwitch.Of(menu.Runtime).Follow(m.SettingsScreen.soundIcon, UiArt.MenuSoundOn, UiArt.MenuSoundOff);
        m.StopWithScreens();
        foreach (var s in m.Screens()) menu.Screens.Disable(s);
        return m;
    }

    /// <summary>The controller goes: the loading screen no longer opens these screens.</summary>
    internal void Detach()
    {
        menu.Screens.Hiding -= StopWithScreens;
        menu.Screens.PopupsChanged -= PopupsChanged;
        SaveNotices.Dispose();
        if (LoadingScreen.OpenMainMenu is { } open && open.Target == this) LoadingScreen.OpenMainMenu = null;
    }

    /// <summary>
    /// Runs the screens' per-frame work in their own object's turn: after the controller's back
    /// key and after the widgets built under them (the carousel's scroll view moves first).
    /// </summary>
    private sealed class Ticker : Component
    {
        public MainMenuScreens screens = null!;
        protected override void Update() => screens.Update();
        protected override void FixedUpdate() => screens.FixedUpdate();
    }

    /// <summary>Per frame: the carousel, and leaving a run whose screens are not joined to the menus.</summary>
    private void Update()
    {
        if (mainMenuContainer.ActiveInHierarchy)
        {
            CarouselKeys();
            CarouselStep(Runtime.Time.DeltaTime);
            // what happened to the saved game out of sight is told here, over nothing else
            if (menu.Screens.PopupCount <= 0 && !LoadingScreen.IsLoading) SaveNotices.ShowDue(menu);
        }
        if (GarageScreen.container.ActiveInHierarchy) GarageScreen.Update();
        // a run whose screens are not joined to the menus has no game-over screen to leave by:
        // its end leads back here on its own
        if (TankGame.instance is { RunEnded: true } ended && ReferenceEquals(ended.Menus, NoSessionMenus.Instance) && !LoadingScreen.IsLoading && ended != leftRun)
        {
            leftRun = ended;
            BackToMainFromRun();
        }
    }

    private TankGame? leftRun;

    /// <summary>The saved game's notices for the player (recovered at start, a save refused).</summary>
    internal SaveNotices SaveNotices { get; private set; } = null!;

    private void FixedUpdate()
    {
        // the menu shakes with the camera while the logo lands
        if (shakeRoutine.IsRunning && TankGame.instance is { } game)
            RectTransform.Of(mainMenuContainer).AnchoredPosition = game.camera.shake * 3f;
    }

    // ---- the main menu's widgets ----

    private void BuildMainMenu(RectTransform root)
    {
        var screen = Ui.Fill(root, "Main Menu");
        mainMenuContainer = screen.GameObject;

        // the logo, stamped on piece by piece
        var logo = Ui.CentredNode(screen, "Logo", new Vec2(0.5f, 0.5f), new Vec2(760f, 360f), new Vec2(0f, 40f));
        logoPieces = Ui.LogoPieces(logo);
        logoPieceHitTimes = new[] { 0.42f, 0.3f, 0.3f, 0.38f };
        logoPieceSoundDelay = new[] { 0.32f, 0.2f, 0.2f, 0.28f };
        logoPieceStartPositions = new[] { new Vec3(0f, 620f, 0f), new Vec3(-1100f, -40f, 0f), new Vec3(1100f, -40f, 0f), new Vec3(0f, -700f, 0f) };
        logoPieceStartScales = new[] { new Vec3(3.2f, 3.2f, 1f), new Vec3(2.2f, 2.2f, 1f), new Vec3(2.2f, 2.2f, 1f), new Vec3(0.3f, 0.3f, 1f) };
        foreach (var p in logoPieces) p.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0f;

        // the carousel
        var view = RectTransform.Create("Level Scroll", screen);
        view.AnchorMin = new Vec2(0f, 0.5f);
        view.AnchorMax = new Vec2(1f, 0.5f);
        view.Pivot = Ui.Center;
        view.SizeDelta = new Vec2(0f, CardHeight + 40f);
        view.AnchoredPosition = new Vec2(0f, 40f);
        var hit = view.Add<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var scroll = view.Add<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Movement = ScrollMovement.Elastic;
        scroll.Inertia = true;
        var grid = RectTransform.Create("Level Grid", view);
        grid.AnchorMin = grid.AnchorMax = new Vec2(0f, 0.5f);
        grid.Pivot = new Vec2(0f, 0.5f);
        grid.SizeDelta = new Vec2(2000f, CardHeight + 40f);
        scroll.Content = grid;
        levelScrollRect = scroll;
        levelSelectionGrid = grid;

        var cards = new List<LevelSelection>();
        cards.Add(Card(grid, MainMenuScreens.BossRushCard, Swatch.Purple, "BossRush", CardArt.BossRush, UiArt.MenuSkull, "HighscoreWithAmount"));
        var arena = Card(grid, MainMenuScreens.ArenaCard, Swatch.Blue, "Arena", CardArt.Arena, UiArt.Swords, "Throphies");
        var rank = Ui.CentredSprite(arena.rect, "Rank", UiArt.MenuTrophy, new Vec2(0.5f, 0f), new Vec2(64f, 64f), new Vec2(-80f, 64f));
        mainMenuPvpRankImage = Ui.CentredSprite(arena.rect, "Rank Badge", UiArt.MenuTrophy, new Vec2(0.5f, 0f), new Vec2(64f, 64f), new Vec2(110f, 64f));
        _ = rank;
        cards.Add(arena);
        for (int l = 0; l < variables.levels.Count; l++)
        {
            var level = variables.levels[l];
            cards.Add(Card(grid, MainMenuScreens.FirstLevelCard + l, LevelSwatch(l), level.name, CardArt.Level(l), null, "HighscoreWithAmount"));
        }
        levelSelectionElements = cards.ToArray();

        // the buttons
        var buttons = Ui.Fill(screen, "Main Menu Buttons");
        mainMenuButtonContainer = buttons.GameObject;
        playButton = Ui.SwatchButton(buttons, "Play Button", new Vec2(0.5f, 0f), new Vec2(380f, 112f), Swatch.Green, null, PlayButton, pos: new Vec2(0f, 82f));
        // Enter plays, as it confirms on every other screen
        playButton.ClickOnSubmit = true;
        var pr = playButton.Rect;
        var play = Ui.Fill(pr, "Play Level");
        Ui.CentredSprite(play, "Icon", UiArt.MenuPlay, Ui.Center, new Vec2(64f, 64f), new Vec2(-100f, 0f));
        Ui.BigKey(play, "Label", "Start", 58f, Ui.Center, new Vec2(220f, 100f), new Vec2(30f, 2f));
        playLevelContainer = play.GameObject;
        var buy = Ui.Fill(pr, "Buy Level");
        Ui.CentredSprite(buy, "Coin", UiArt.MenuCoin, Ui.Center, new Vec2(60f, 60f), new Vec2(-120f, 0f));
        levelPriceText = Ui.BigText(buy, "Price", "0", 54f, Ui.Center, new Vec2(170f, 100f), new Vec2(-10f, 2f), Color.FromHex("#FFE066"));
        buyLevelLabel = Ui.BigKey(buy, "Unlock", "Unlock", 40f, Ui.Center, new Vec2(110f, 100f), new Vec2(115f, 2f));
        buyLevelContainer = buy.GameObject;
        var gift = Ui.CentredSprite(pr, "Gift", UiArt.Gift, new Vec2(1f, 1f), new Vec2(78f, 78f), new Vec2(-8f, -6f));
        levelPresentImage = gift.GameObject;
        Runtime.Current.Tweens.Scale(gift.GameObject, new Vec3(1.15f, 1.15f, 1f), 0.5f).SetEase(Ease.InOutSine).SetPingPong().SetIgnoreTimeScale();

        settingsButton = Ui.RoundButton(buttons, "Settings Button", new Vec2(0f, 1f), 92f, Swatch.Slate, UiArt.Gear, Settings, new Vec2(70f, -70f));
        Ui.RoundButton(buttons, "Leaderboards Button", new Vec2(0f, 0f), 92f, Swatch.Orange, UiArt.MenuTrophy, Leaderboards, new Vec2(70f, 82f));
        Ui.RoundButton(buttons, "Achievements Button", new Vec2(0f, 0f), 92f, Swatch.Blue, UiArt.Medal, Achievements, new Vec2(180f, 82f));
        BuildEasterEggButton(buttons);

        var burst = Ui.CentredNode(screen, "Unlock Burst", Ui.Center, new Vec2(10f, 10f), new Vec2(0f, 40f));
        levelUnlockParticles = burst.Add<UnlockBurst>();
        levelUnlockParticles.Build(burst, 14);
    }

    private static Swatch LevelSwatch(int l) => (l % 5) switch
    {
        0 => Swatch.Green,
        1 => new Swatch(Color.FromHex("#7FC8F0"), Color.FromHex("#3C7FB0"), UiArt.MenuInk),
        2 => Swatch.Orange,
        3 => new Swatch(Color.FromHex("#2FA36B"), Color.FromHex("#156042"), UiArt.MenuInk),
        _ => Swatch.Purple,
    };

    private LevelSelection Card(RectTransform grid, int k, Swatch s, string titleKey, string art, string? icon, string scoreKey)
    {
        var r = Ui.SwatchPanel(grid, "Card " + k, new Vec2(0f, 0.5f), new Vec2(CardWidth, CardHeight), s, new Vec2(CardWidth * 0.5f + k * CardPitch, 0f), 30f);
        var b = r.Add<Button>();
        b.PressedScale = 0.96f;
        b.OnClick.AddListener(() => SetLevel(k));

        // the picture in a dark frame
        var frame = Ui.CentredNode(r, "Picture Frame", new Vec2(0.5f, 1f), new Vec2(CardWidth - 36f, 200f), new Vec2(0f, -118f));
        Ui.Layer(frame, "Frame", UiArt.MenuInk, 20f, 5f);
        var pic = Ui.Layer(frame, "Picture", Color.White, 16f);
        pic.Sprite = art;
        if (icon is not null) Ui.CentredSprite(frame, "Icon", icon, Ui.Center, new Vec2(130f, 130f));

        Ui.BigKey(r, "Title", titleKey, 40f, new Vec2(0.5f, 0f), new Vec2(CardWidth - 20f, 60f), new Vec2(0f, 130f));
        var score = Ui.BigText(r, "Highscore", "", 30f, new Vec2(0.5f, 0f), new Vec2(CardWidth - 30f, 50f), new Vec2(0f, 64f), Color.FromHex("#FFF4DC"));
        score.Key = scoreKey;

        // the padlock over the picture
        var lockNode = Ui.CentredNode(r, "Lock", new Vec2(0.5f, 1f), new Vec2(120f, 150f), new Vec2(0f, -118f));
        var shackle = Ui.CentredSprite(lockNode, "Shackle", UiArt.LockShackle, Ui.Center, new Vec2(96f, 72f), new Vec2(0f, 28f));
        Ui.CentredSprite(lockNode, "Body", UiArt.LockBody, Ui.Center, new Vec2(110f, 96f), new Vec2(0f, -26f));
        lockNode.GameObject.SetActive(false);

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

    // ---- shared ----

    private void Sound(string name, float delay = 0f) => AudioMap.PlayClipAt(audioMap, name, Vec3.Zero, audioMap?.uiMixerGroup, delay);

    private IEnumerable<GameObject> Screens()
    {
        yield return mainMenuContainer;
        yield return SettingsScreen.container;
        yield return LanguageScreen.container;
        yield return QuitDialog.container;
        yield return GameServicePopup.container;
        yield return FollowUsPopup.container;
        yield return GarageScreen.container;
    }

    /// <summary>As every screen hides: the logo intro ends and the camera drift stops.</summary>
    private void StopWithScreens()
    {
        GarageScreen.StopWithScreens();
        CloseRewardPopups();
        FinishMainMenuAnimation();
        if (cameraMoveRoutine.IsRunning) cameraMoveRoutine.Stop();
        cameraMoveRoutine = RoutineHandle.None;
    }

    /// <summary>While a popup shows, the main menu's buttons step aside.</summary>
    private void PopupsChanged(bool buttonsShow)
    {
        if (mainMenuContainer.ActiveSelf) mainMenuButtonContainer.SetActive(buttonsShow);
    }

    // ---- main menu ----

    public void SetActiveMainMenu() => SetActiveMainMenu(true, true, -1);

    public void SetActiveMainMenu(int focusLevel) => SetActiveMainMenu(true, true, focusLevel);

    public void SetActiveMainMenu(bool activateButtons, bool doCameraMove, int focusLevel = -1)
    {
        selectedLevel = focusLevel;
        menu.ShowOnly(mainMenuContainer, popPanel: false);
        mainMenuButtonContainer.SetActive(activateButtons);
        RefreshEasterEgg();
        // the logo is stamped on once a launch; every later visit shows the menu ready at once
        bool intro = !IntroPlayed;
        if (intro)
        {
            IntroPlayed = true;
            mainMenuAnimation = StartRoutine(LogoHit());
        }
        else HideLogo();
        if (doCameraMove) StartCameraDrift();

        // during the intro the cards wait for the logo; they come back as it ends
        var cards = levelSelectionElements;
        cards[BossRushCard].highscoreText.SetParameter("SCORE", PlayerDataManager.GetHighscore(LeaderboardID.BossRush));
        cards[BossRushCard].rect.GameObject.SetActive(!intro);
        int rating = PlayerDataManager.GetRating();
        cards[ArenaCard].highscoreText.SetParameter("TROPHIES", rating);
        cards[ArenaCard].rect.GameObject.SetActive(!intro);
        if (mainMenuPvpRankImage is not null)
        {
            var badge = variables.GetRankStats(rating).smallBadge;
            mainMenuPvpRankImage.GameObject.SetActive(Engine.Rendering.ArtLibrary.Contains(badge));
            mainMenuPvpRankImage.Sprite = badge;
        }
        for (int k = FirstLevelCard; k < cards.Length; k++)
        {
            cards[k].highscoreText.SetParameter("SCORE", PlayerDataManager.GetLevelHighscore(k - FirstLevelCard));
            cards[k].rect.GameObject.SetActive(!intro);
        }

        int focus = selectedLevel == -1 ? PlayerDataManager.GetSelectedLevel() + FirstLevelCard : selectedLevel;
        SetLevelInfo(focus, false, false, () => SetMainMenuButtons(true));
        // the carousel starts on the focused card
        SnapCarouselTo(focus);
        menu.SetTotalCoinsActive(true);
        menu.backButtonAction.Clear();
        menu.backButtonAction.Push(SetActiveQuitDialog);
        menu.SetGameAudioTo(0f);
        PlayerDataManager.SelectedGameMode = GameMode.Adventure;
    }

    private IEnumerator LogoHit()
    {
        int n = logoPieces.Length;
        originalPositions = new Vec3[n];
        originalScales = new Vec3[n];
        for (int i = 0; i < n; i++)
        {
            var p = logoPieces[i];
            originalPositions[i] = new Vec3(p.AnchoredPosition, 0f);
            originalScales[i] = p.GameObject.Transform.LocalScale;
            Place(i, logoPieceStartPositions[i], logoPieceStartScales[i], 0f);
        }
        while (LoadingScreen.IsLoading) yield return null;
        for (int f = 0; f < 10; f++) yield return null;
        yield return Wait.Realtime(0.25f);

        shakeRoutine = StartRoutine(Shake());
        for (int k = 0; k < n; k++)
        {
            Sound("logoHit", logoPieceSoundDelay[k]);
            var p = logoPieces[k];
            var startPos = new Vec3(p.AnchoredPosition, 0f);
            var startScale = p.GameObject.Transform.LocalScale;
            float h = logoPieceHitTimes[k];
            float t = 0f;
            while (t < h)
            {
                float u = MathUtil.Clamp01(t / h);
                float alpha = t > 0.75f * h ? MathUtil.Clamp01((t - 0.75f * h) / (0.25f * h)) : 0f;
                Place(k, Vec3.Lerp(startPos, originalPositions[k], u), Vec3.Lerp(startScale, originalScales[k], u), alpha);
                t += Runtime.Time.UnscaledDeltaTime;
                yield return Wait.EndOfFrame;
            }
            Place(k, originalPositions[k], originalScales[k], 1f);
            if (TankGame.instance is { } game)
            {
                var rnd = Runtime.Random;
                game.camera.shake += new Vec2(rnd.Value() - 0.5f, rnd.Value() - 0.5f) * 10f;
            }
        }
        yield return Wait.Realtime(0.5f);
        float fade = 0f;
        while (fade < 1f)
        {
            for (int i = 0; i < n; i++) Alpha(i, 1f - MathUtil.Clamp01(fade));
            fade += Runtime.Time.DeltaTime;
            yield return null;
        }
        for (int i = 0; i < n; i++) Alpha(i, 0f);
        FinishMainMenuAnimation();
    }

    /// <summary>The logo's pieces out of sight, as the intro leaves them.</summary>
    private void HideLogo()
    {
        for (int i = 0; i < logoPieces.Length; i++) Alpha(i, 0f);
    }

    private void Place(int i, Vec3 pos, Vec3 scale, float alpha)
    {
        var p = logoPieces[i];
        p.AnchoredPosition = new Vec2(pos.X, pos.Y);
        p.GameObject.Transform.LocalScale = scale;
        Alpha(i, alpha);
    }

    private void Alpha(int i, float a)
    {
        if (logoPieces[i].GameObject.GetComponent<CanvasGroup>() is { } g) g.Alpha = a;
    }

    private IEnumerator Shake()
    {
        while (mainMenuContainer.ActiveInHierarchy) yield return Wait.FixedUpdate;
    }

    /// <summary>Ends the logo intro at once (also how play, buy and back skip it).</summary>
    public void FinishMainMenuAnimation()
    {
        if (!mainMenuAnimation.IsRunning) return;
        for (int i = 0; i < logoPieces.Length && i < originalPositions.Length; i++) Place(i, originalPositions[i], originalScales[i], 0f);
        foreach (var c in levelSelectionElements) c.rect.GameObject.SetActive(true);
        if (shakeRoutine.IsRunning) shakeRoutine.Stop();
        shakeRoutine = RoutineHandle.None;
        RectTransform.Of(mainMenuContainer).AnchoredPosition = Vec2.Zero;
        mainMenuAnimation.Stop();
        mainMenuAnimation = RoutineHandle.None;
    }

    /// <summary>The camera drifts over the hills behind these screens (until every screen is hidden).</summary>
    /// <param name="drift">False: the camera only keeps to the height of the hills under it (the garage moves it along its row).</param>
    internal void StartCameraDrift(bool drift = true)
    {
        if (cameraMoveRoutine.IsRunning) cameraMoveRoutine.Stop();
        cameraMoveRoutine = StartRoutine(CameraMove(drift ? 1f : 0f));
    }

    private IEnumerator CameraMove(float speed)
    {
        while (true)
        {
            if (TankGame.instance is { } game && game.cameraContainer is { } rig && !rig.IsDestroyed)
            {
                var t = rig.Transform;
                var p = t.LocalPosition;
                float dt = Runtime.Time.DeltaTime;
                float target = game.GetGroundHeight(p.X) + game.GroundHolderY + 2f;
                // a freshly loaded game scene starts its camera at the hills' height, not under them
                if (game != cameraPlacedFor && game.theme is not null)
                {
                    cameraPlacedFor = game;
                    p.Y = target;
                    cameraYVelocity = 0f;
                }
                float y = MathUtil.SmoothDamp(p.Y, target, ref cameraYVelocity, 3f, float.PositiveInfinity, dt);
                t.LocalPosition = new Vec3(p.X + dt * speed, y, p.Z);
            }
            yield return null;
        }
    }

    // ---- carousel ----

    /// <summary>Puts the carousel on a card at once.</summary>
    private void SnapCarouselTo(int card)
    {
        int n = levelSelectionElements.Length;
        targetLevel = card;
        LayoutCarousel();
        levelScrollRect.StopMovement();
        levelScrollRect.HorizontalNormalizedPosition = n > 1 ? (float)card / (n - 1) : 0f;
        levelSelectionHasSnapped = true;
        scrollRectVelocity = 0f;
    }

    private float lastCarouselAxis;

    // the drive keys (arrows, A/D, the stick) step the carousel one card per press
    private void CarouselKeys()
    {
        float axis = Runtime.Input.GetAxisRaw(InputState.Horizontal);
        bool pressed = MathF.Abs(axis) >= 0.5f && MathF.Abs(lastCarouselAxis) < 0.5f;
        lastCarouselAxis = axis;
        if (!pressed || menu.popupCount > 0 || levelScrollRect.IsDragging) return;
        if (mainMenuAnimation.IsRunning) { FinishMainMenuAnimation(); return; }
        int next = Math.Clamp(targetLevel + (axis > 0f ? 1 : -1), 0, levelSelectionElements.Length - 1);
        if (next == targetLevel) return;
        targetLevel = next;
        levelSelectionHasSnapped = false;
        SetMainMenuButtons(false);
    }

    private void CarouselStep(float dt)
    {
        LayoutCarousel();
        int n = levelSelectionElements.Length;
        if (n < 2) return;
        float target = (float)targetLevel / (n - 1);
        float p = levelScrollRect.HorizontalNormalizedPosition;
        if (levelScrollRect.IsDragging)
        {
            float v = 1f / n * (levelScrollRect.Velocity.X >= 0f ? -1f : 1f);
            if (target - p - v > 1f / n) targetLevel = (int)MathF.Floor(p * n);
            else if (target - p - v < -1f / n) targetLevel = (int)MathF.Round(p * n, MidpointRounding.ToEven);
            targetLevel = Math.Clamp(targetLevel, 0, n - 1);
            SetMainMenuButtons(false);
            levelSelectionHasSnapped = false;
        }
        else
        {
            float w = levelSelectionGrid.Width;
            if (MathF.Abs(target * w - p * w) >= 20f)
            {
                levelScrollRect.StopMovement();
                levelScrollRect.HorizontalNormalizedPosition = MathUtil.SmoothDamp(p, target, ref scrollRectVelocity, 0.25f, float.PositiveInfinity, dt);
                levelSelectionHasSnapped = false;
                SetMainMenuButtons(false);
            }
            else if (!levelSelectionHasSnapped)
            {
                levelScrollRect.StopMovement();
                levelScrollRect.HorizontalNormalizedPosition = target;
                if (selectedLevel == targetLevel) SetMainMenuButtons(true);
                else SetLevelInfo(targetLevel, true, true, () => SetMainMenuButtons(true));
                levelSelectionHasSnapped = true;
            }
        }

        // the card in the middle is full size, cards further out shrink to three quarters
        float centre = levelScrollRect.Rect.CanvasPosition.X + levelScrollRect.Rect.Width * (0.5f - levelScrollRect.Rect.Pivot.X);
        float range = 2.5f * CardPitch;
        foreach (var c in levelSelectionElements)
        {
            float s = MathUtil.Clamp01(1f - MathF.Abs((c.rect.CanvasPosition.X - centre) / range));
            float k = 0.75f + 0.25f * s;
            c.rect.GameObject.Transform.LocalScale = new Vec3(k, k, 1f);
        }
    }

    /// <summary>Sizes the carousel's content so that every card can sit in the middle of the view.</summary>
    private void LayoutCarousel()
    {
        float vw = levelScrollRect.Rect.Width;
        int n = levelSelectionElements.Length;
        float pad = MathF.Max(0f, (vw - CardWidth) * 0.5f);
        float width = pad * 2f + CardWidth + (n - 1) * CardPitch;
        if (MathF.Abs(levelSelectionGrid.SizeDelta.X - width) > 0.5f)
        {
            float p = levelScrollRect.HorizontalNormalizedPosition;
            levelSelectionGrid.SizeDelta = new Vec2(width, levelSelectionGrid.SizeDelta.Y);
            for (int k = 0; k < n; k++)
                levelSelectionElements[k].rect.AnchoredPosition = new Vec2(pad + CardWidth * 0.5f + k * CardPitch, 0f);
            if (float.IsFinite(p)) levelScrollRect.HorizontalNormalizedPosition = p;
        }
    }

    private static bool FocusedLocked(int card) => card >= FirstLevelCard && PlayerDataManager.LevelLocked(card - FirstLevelCard);

    public void SetMainMenuButtons(bool val)
    {
        if (val)
        {
            int k = selectedLevel == -1 ? PlayerDataManager.GetSelectedLevel() + FirstLevelCard : selectedLevel;
            bool locked = FocusedLocked(k);
            playButton.GameObject.SetActive(true);
            buyLevelContainer.SetActive(k == BossRushCard || locked);
            if (buyLevelLabel is not null) buyLevelLabel.Key = k == BossRushCard ? "Start" : "Unlock";
            playLevelContainer.SetActive(k == ArenaCard || (k >= FirstLevelCard && !locked));
            levelPresentImage.SetActive(locked && variables.levels[k - FirstLevelCard].price == 0);
            settingsButton.GameObject.SetActive(true);
        }
        else
        {
            playButton.GameObject.SetActive(false);
            levelPresentImage.SetActive(false);
            settingsButton.GameObject.SetActive(false);
        }
    }

    public void SetLevelInfo(int level, bool loadingScreen, bool loadLevel = true, Action? callback = null)
    {
        selectedLevel = targetLevel = level;
        // every locked level shows its padlock, focused or not
        for (int k = 0; k < levelSelectionElements.Length; k++)
        {
            var c = levelSelectionElements[k];
            Runtime.Tweens.Cancel(c.lockImage);
            Runtime.Tweens.Cancel(c.lockUpperPart.GameObject);
            c.lockUpperPart.AnchoredPosition = c.lockUpperPartRest;
            c.lockImage.Transform.LocalScale = Vec3.One;
            c.lockImage.SetActive(FocusedLocked(k));
        }
        if (level == BossRushCard) levelPriceText.SetNumber(variables.bossRushCost);
        else if (level >= FirstLevelCard)
        {
            int l = level - FirstLevelCard;
            bool locked = PlayerDataManager.LevelLocked(l);
            var lockImage = levelSelectionElements[level].lockImage;
            if (locked)
            {
                // the focused padlock bounces to draw the eye to the price
                lockImage.Transform.LocalScale = new Vec3(0.6f, 0.6f, 1f);
                Runtime.Tweens.Scale(lockImage, Vec3.One, 1f).SetEase(Ease.OutBack);
            }
            PlayerDataManager.SetSelectedLevel(l);
            levelPriceText.SetNumber(variables.levels[l].price);
            if (loadLevel) TankGame.SetLevel(l, loadingScreen, callback);
        }
        callback?.Invoke();
    }

    /// <summary>A tap on card <paramref name="k"/>.</summary>
    public void SetLevel(int k, bool loadLevel = true)
    {
        _ = loadLevel;
        PlayerDataManager.SelectedGameMode = GameMode.Adventure;
        if (k == selectedLevel && k == targetLevel)
        {
            if (k == ArenaCard) return;
            if (k == BossRushCard) { PlayerDataManager.SelectedGameMode = GameMode.BossRush; return; }
            if (PlayerDataManager.LevelLocked(k - FirstLevelCard)) BuyLevel();
            else SetActiveUpgradeMenu();
            return;
        }
        targetLevel = k;
        levelSelectionHasSnapped = false;
    }

    /// <summary>The main menu's play button.</summary>
    public void PlayButton()
    {
        ADManager.ShowCustom(false);
        if (mainMenuAnimation.IsRunning) { FinishMainMenuAnimation(); return; }
        PlayerDataManager.SelectedGameMode = GameMode.Adventure;
        int k = selectedLevel;
        if (k == ArenaCard)
        {
            StartArenaDuel();
            return;
        }
        if (k == BossRushCard)
        {
            // the entry price is taken when the run starts from the garage; here it is only checked
            if (PlayerDataManager.GetCoins() < variables.bossRushCost) { SetActiveOutOfCoins(); return; }
            PlayerDataManager.SelectedGameMode = GameMode.BossRush;
        }
        else if (FocusedLocked(k)) { BuyLevel(); return; }
        SetActiveUpgradeMenu();
    }

    /// <summary>
    /// The arena card's play button: a duel against an opponent found for the player's rating
    /// starts behind the loading screen, which waits for the opponent first.
    /// </summary>
    public void StartArenaDuel()
    {
        if (LoadingScreen.IsLoading) return;
        PlayerDataManager.SelectedGameMode = GameMode.Arena;
        // every duel meets a new opponent
        PlayerDataManager.ArenaMatchData = null;
        LoadingScreen.ReloadGame(() =>
        {
            menu.SetAllInactive();
            LoadingScreen.OpenGameMenu?.Invoke(GameMode.Arena);
            TankGame.Running = true;
        });
    }

    public void BuyLevel()
    {
        if (mainMenuAnimation.IsRunning) { FinishMainMenuAnimation(); return; }
        if (!PlayerDataManager.BuyLevel(PlayerDataManager.GetSelectedLevel())) { SetActiveOutOfCoins(); return; }
        int k = PlayerDataManager.GetSelectedLevel() + FirstLevelCard;
        SetLevelInfo(k, true, true);
        menu.SetTotalCoinsActive(true);
        levelUnlockParticles?.Play();
        Sound("levelUnlock");
        var card = levelSelectionElements[k];
        card.lockImage.SetActive(true);
        var shackle = card.lockUpperPart;
        shackle.AnchoredPosition = card.lockUpperPartRest;
        Runtime.Tweens.MoveLocal(shackle.GameObject, new Vec3(card.lockUpperPartRest + new Vec2(0f, 20f), 0f), 0.5f).SetEase(Ease.OutSine);
        Runtime.Tweens.DelayedCall(card.lockImage, 1f, () =>
        {
            card.lockImage.SetActive(false);
            shackle.AnchoredPosition = card.lockUpperPartRest;
        });
        buyLevelContainer.SetActive(false);
        playLevelContainer.SetActive(true);
    }

    // ---- out of coins ----

    public void SetActiveOutOfCoins()
    {
        OutOfCoinsShown++;
        menu.SetActiveOutOfCoins();
    }
}
