using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Session;

namespace Vantorra.Menus;

/// <summary>
/// The one controller of every menu screen, popup and in-run overlay. Its <see cref="Screens"/>
/// stack shows one screen at a time with its pop-in, stacks popups over it and routes the back
/// key, for the run's screens and the screens between runs (<see cref="Main"/>) alike; the
/// controller offers the shared services: the total-coins counter with its flying coins, the
/// click sound, the sound switch and the mixer levels. Each screen class builds its own widgets
/// (<see cref="MenuBuilder"/> puts them together); the screens' operations live in the other parts.
/// </summary>
public sealed partial class Menu : Manager<Menu>, ISessionMenusSource
{
    public delegate void CallWhenAwakeDelegate();

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class MenuHooks
    {
        public static MenuHooks Of => Runtime.Current.Services.Get<MenuHooks>();

        public CallWhenAwakeDelegate? CallWhenAwake;
        public Vec3 BossNameOriginalPosition;
        public Vec3 BossNameOriginalScale;
    }

    /// <summary>Invoked once at the end of creation when set.</summary>
    public static CallWhenAwakeDelegate? CallWhenAwake { get => MenuHooks.Of.CallWhenAwake; set => MenuHooks.Of.CallWhenAwake = value; }
    public static Vec3 BossNameOriginalPosition { get => MenuHooks.Of.BossNameOriginalPosition; set => MenuHooks.Of.BossNameOriginalPosition = value; }
    public static Vec3 BossNameOriginalScale { get => MenuHooks.Of.BossNameOriginalScale; set => MenuHooks.Of.BossNameOriginalScale = value; }

    public sealed class AnimatedCoin
    {
        public Image image;
        /// <summary>Seconds on its flight; negative while it waits to launch.</summary>
        public float time;
        public CoinPath spline;
        public int value;
        public AnimatedCoin(Image image) { this.image = image; }
    }

    /// <summary>Seconds a flying coin takes from its start to the counter.</summary>
    public const float CoinFlightTime = 0.75f;
    /// <summary>Canvas units per unit of the flight path's shape (a tenth of the reference height).</summary>
    public const float CoinPathUnit = 72f;

    // ---- content ----

    public Variables variables = null!;
    public AudioMap? audioMap;
    /// <summary>The run controller the screens talk to.</summary>
    public IRunSession session = TankGameSession.Instance;

    public string audioOffIcon = UiArt.SoundOff, audioOnIcon = UiArt.SoundOn, defaultBoosterIcon = UiArt.Booster;
    public string checkmarkIcon = UiArt.Check, crossIcon = UiArt.Cross;

    public Canvas canvas = null!;
    /// <summary>The desktop's stand-in for rewarded videos.</summary>
    public CommercialBreak commercialBreak = null!;
    public RectTransform uiContainer = null!;
    public AudioSource[] coinSounds = Array.Empty<AudioSource>();
    public Image[] animatedCoinImages = Array.Empty<Image>();
    public GameObject[] popups = Array.Empty<GameObject>();

    // ---- the screen stack ----

    /// <summary>The one screen stack of every menu screen.</summary>
    public ScreenStack Screens { get; private set; } = null!;

    /// <summary>The screen the next one replaces by shrinking it away.</summary>
    public GameObject? currentMenu { get => Screens.Current; set => Screens.Current = value; }
    public int popupCount { get => Screens.PopupCount; set => Screens.PopupCount = value; }
    public Stack<Action> backButtonAction => Screens.BackActions;
    public List<ScreenStack.NonPopupButton> nonPopupButtons => Screens.NonPopupButtons;

    public PauseScreen PauseScreen { get; internal set; } = null!;
    public ReviveScreen ReviveScreen { get; internal set; } = null!;
    public OutOfCoinsPopup OutOfCoinsPopup { get; internal set; } = null!;
    public MessagePopup MessagePopup { get; internal set; } = null!;
    /// <summary>The banner of a local notification that fell due.</summary>
    public NotificationNotice NotificationNotice { get; internal set; } = null!;

    public GameObject totalCoinsContainer = null!;
    public Label totalCoinsText = null!;
    public Image totalCoinsImage = null!;
    public int decreasedFromTotal;

    public List<AnimatedCoin> animatedCoins = new();
    public List<AnimatedCoin> animatedCoinsInFlight = new();

    private AudioMixer Mixer => Runtime.GetSystem<AudioMixer>();

    // ------------------------------------------------------------------ creation

    /// <summary>
    /// Builds the whole menu tree under a new object and creates the controller; with
    /// <paramref name="mainMenu"/> also the screens between runs (a run started on its own has none).
    /// </summary>
    public static Menu Create(Variables variables, IRunSession? session = null, AudioMap? audioMap = null, bool mainMenu = false)
    {
        var go = new GameObject("Menu");
        var menu = new Menu { variables = variables, audioMap = audioMap, Screens = new ScreenStack(go) };
        if (session is not null) menu.session = session;
        MenuBuilder.Build(menu, go);
        go.AddComponent(menu);
        if (mainMenu) menu.Main = MainMenuScreens.Build(menu, variables);
        return menu;
    }

    /// <summary>The screens between runs, when this controller has them.</summary>
    public MainMenuScreens? Main { get; private set; }

    protected override void Awake()
    {
        instance = this;
        Runtime.GetSystem<SessionMenusSlot>().Source = this;
        backButtonAction.Clear();
        nonPopupButtons.Clear();
        audioMap ??= AudioMap.For(Runtime);

        FindButtons(GameObject);
        foreach (var b in nonPopupButtons) b.button.OnClick.AddListener(ButtonSound);
        RemoveFromNonPopupButtons(Hud.container);
        foreach (var p in popups) RemoveFromNonPopupButtons(p);
        RemoveFromNonPopupButtons(NotificationNotice.container);

        WireButtons();
        ADManager.Player ??= commercialBreak;

        Sound.Follow(PauseScreen.soundIcon, audioOnIcon, audioOffIcon);
        Sound.ApplySaved();

        var bossRect = Hud.bossName.Rect;
        BossNameOriginalPosition = new Vec3(bossRect.AnchoredPosition, 0f);
        BossNameOriginalScale = Hud.bossName.Transform.LocalScale;

        animatedCoins = new List<AnimatedCoin>(animatedCoinImages.Length);
        animatedCoinsInFlight = new List<AnimatedCoin>(animatedCoinImages.Length);
        foreach (var img in animatedCoinImages) animatedCoins.Add(new AnimatedCoin(img));
        StartRoutine(AnimateCoinsRoutine());

        CallWhenAwake?.Invoke();
    }

    ISessionMenus ISessionMenusSource.ForRun() => new MenuSessionMenus(this);

    protected override void OnDestroy()
    {
        Main?.Detach();
        NotificationNotice.Unwire();
        if (instance == this) instance = null;
        if (Runtime.TryGetSystem<SessionMenusSlot>(out var slot) && slot!.Source == this) slot.Source = null;
        if (ADManager.Player == commercialBreak) ADManager.Player = null;
    }

    private void WireButtons()
    {
        MessagePopup.Wire();
        ReviveScreen.Wire();
        OutOfCoinsPopup.Wire();
        NotificationNotice.Wire();
        WireShop();
        Hud.pauseButton.OnClick.AddListener(Pause);
        Hud.boosterButton.OnClick.AddListener(() => session.DoBooster());
        GameOverScreen.gameOverBackToMainButton.OnClick.AddListener(GameOverBackToMain);
        GameOverScreen.gameOverCustomizeButton.OnClick.AddListener(GameOverCustomize);
        PromotionScreen.promotionBackToMainButton.OnClick.AddListener(PromotionBackToMain);
        PromotionScreen.promotionCustomizeButton.OnClick.AddListener(PromotionCustomize);
        PauseScreen.Wire();
    }

    /// <summary>Every button below <paramref name="node"/>, depth first, inactive ones included.</summary>
    public void FindButtons(GameObject node) => Screens.FindButtons(node);

    /// <summary>Drops every entry whose button lies in the subtree of <paramref name="node"/>.</summary>
    public void RemoveFromNonPopupButtons(GameObject? node) => Screens.RemoveFromNonPopupButtons(node);

    // ------------------------------------------------------------------ per frame

    protected override void Update()
    {
        // the back key: the widget system reads the device key; the menu's own stack answers it
        // a commercial break holds the back key until it ends
        if (Runtime.Input.BackPressed) Screens.BackPressed(held: commercialBreak.IsShowing);
        // the booster key (B, Shift, a pad's X) presses the booster button while it shows
        if (Runtime.Input.GetButtonDown(InputState.Booster) && Hud.boosterButton is { } booster && !booster.IsDestroyed
            && booster.GameObject.ActiveInHierarchy && booster.Interactable)
            session.DoBooster();
        ReviveScreen.adsButton.Interactable = AdsManager.VideoAdAvailable(VideoAdPlacement.Upgrade);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) AdsManager.ApplicationPausedAt = DateTime.Now;
        // back in the garage: the free upgrade may have come due meanwhile
        else if (Main is { } main && main.GarageScreen.container.ActiveInHierarchy) main.GarageScreen.CheckFreeUpgrade();
    }

    /// <summary>Runs <paramref name="action"/> one frame later.</summary>
    public void DoFrameAfter(Action action) => StartRoutine(FrameAfter(action));

    private static IEnumerator FrameAfter(Action action)
    {
        yield return null;
        action();
    }

    // ------------------------------------------------------------------ screens and popups

    /// <summary>Animates a container in: as a popup over the screen, or as the new screen after the old one shrank away.</summary>
    public void AnimateMenu(GameObject newMenu, bool popup = false) => Screens.AnimateIn(newMenu, popup);

    /// <summary>Shrinks a container's elements away, then deactivates it.</summary>
    public void AnimateMenuOut(GameObject? menu) => Screens.AnimateOut(menu);

    /// <summary>Cancels the tweens and pending calls of every element in the container.</summary>
    public void CancelAllAnimations(GameObject menu) => Screens.CancelAnimations(menu);

    public void DisableMenu(GameObject? menu) => Screens.Disable(menu);

    /// <summary>Hides every screen and stops the screen routines; popups, the back stack and the popup count stay.</summary>
    public void SetAllInactive()
    {
        SetTotalCoinsActive(false);
        Screens.HideAll();
    }

    /// <summary>Hides every screen and shows <paramref name="screen"/> alone at its full size (the screens built as one panel pop their panel in).</summary>
    public void ShowOnly(GameObject screen, bool popPanel = true)
    {
        SetAllInactive();
        Screens.Show(screen, popPanel);
    }

    /// <summary>Hides (false) or restores (true) the screen's own buttons, counted over nested popups.</summary>
    public void SetNonPopupButtonsActive(bool val) => Screens.SetNonPopupButtonsActive(val);

    /// <summary>The generic message popup; <paramref name="after"/> runs when it closes.</summary>
    public void SetActivePopup(string text, Action? after = null) => MessagePopup.Show(text, after);

    public void SetDeactivePopup() => MessagePopup.Hide();

    // ------------------------------------------------------------------ sound

    public void ButtonSound() => AudioMap.PlayOneShotAt(audioMap, "buttonPress", Vec3.Zero, audioMap?.uiMixerGroup);

    /// <summary>The game's one sound switch; every sound icon follows it.</summary>
    public SoundSwitch Sound => SoundSwitch.Of(Runtime);

    public void SetSoundOn() => Sound.Set(true);

    public void SetSoundOff() => Sound.Set(false);

    public void SoundToggle() => Sound.Toggle();

    /// <summary>Music level in mixer decibels: 0 full, −80 silent.</summary>
    public void SetMusicTo(float to) => Mixer.SetFloat("MusicVolume", to);

    public RoutineHandle FadeMusicTo(float to, float length) => StartRoutine(FadeMusic(to, length));

    private IEnumerator FadeMusic(float to, float length)
    {
        if (!Mixer.GetFloat("MusicVolume", out float from)) from = 0f;
        float t = 0f;
        while (t < length)
        {
            Mixer.SetFloat("MusicVolume", from + MathUtil.Clamp01(t / length) * (to - from));
            t += Runtime.Time.UnscaledDeltaTime;
            yield return Wait.EndOfFrame;
        }
        Mixer.SetFloat("MusicVolume", to);
    }

    /// <summary>Engine and effect levels in mixer decibels (−80 mutes the run under a pause).</summary>
    public void SetGameAudioTo(float to)
    {
        Mixer.SetFloat("EngineVolume", to);
        Mixer.SetFloat("EffectsVolume", to);
    }

    // ------------------------------------------------------------------ coins

    public void SetTotalCoinsActive(bool visible)
    {
        totalCoinsContainer.SetActive(visible);
        DoFrameAfter(RefreshTotalCoins);
    }

    private void RefreshTotalCoins() => totalCoinsText.SetNumber(PlayerDataManager.GetCoins() - decreasedFromTotal);

    /// <summary>The run's score labels: the stored best of the selected level and the player's coins.</summary>
    public void UpdateScoreTexts()
    {
        int level = Math.Clamp(TankGame.SelectedLevel, 0, Math.Max(0, variables.levels.Count - 1));
        if (variables.levels.Count > 0)
            Hud.bestScoreText.SetParameter("SCORE", PlayerDataManager.GetHighscore(variables.levels[level].leaderboard));
        totalCoinsText.SetNumber(PlayerDataManager.GetCoins());
    }

    /// <summary>Flying coins from a widget towards the counter; the coins are already credited.</summary>
    public void AnimateCoins(RectTransform from, int amount, int valuePerCoin = 1) => AnimateCoins(from.CanvasPosition, amount, valuePerCoin);

    /// <summary>Flying coins from a point of the world (a wreck, a pick-up) towards the counter.</summary>
    public void AnimateCoins(Vec3 world, int amount, int valuePerCoin = 1)
    {
        var cam = Camera.Main;
        var p = cam is not null ? canvas.WorldToCanvas(cam, world) : canvas.Size * 0.5f;
        AnimateCoins(p, amount, valuePerCoin);
    }

    /// <summary>Flying coins from a canvas point towards the counter.</summary>
    public void AnimateCoins(Vec2 from, int amount, int valuePerCoin = 1)
    {
        if (valuePerCoin <= 0) valuePerCoin = 1;
        int n = amount / valuePerCoin;
        if (animatedCoins.Count == 0 || n <= 0) return;
        var f = from;
        var t = totalCoinsImage.Rect.CanvasPosition;
        float u = CoinPathUnit;
        var path = new CoinPath(f, f,
            new Vec2(MathF.Max(f.X, t.X), f.Y + 1.5f * u),
            new Vec2(MathF.Max(t.X, f.X - 5f * u), f.Y + 3.5f * u),
            t, t);
        decreasedFromTotal += amount;
        int left = amount;
        for (int k = 0; k < n; k++)
        {
            if (animatedCoins.Count > 1)
            {
                var c = animatedCoins[^1];
                animatedCoins.RemoveAt(animatedCoins.Count - 1);
                c.time = -0.1f * k;
                c.value = k == n - 1 ? left : valuePerCoin;
                c.spline = path;
                animatedCoinsInFlight.Insert(0, c);
            }
            else
            {
                var c = animatedCoins[0];
                animatedCoins.RemoveAt(0);
                c.time = -0.1f * k;
                c.value = left;
                c.spline = path;
                animatedCoinsInFlight.Insert(0, c);
                break;
            }
            left -= valuePerCoin;
        }
    }

    private IEnumerator AnimateCoinsRoutine()
    {
        while (true)
        {
            float dt = Runtime.Time.UnscaledDeltaTime;
            for (int i = 0; i < animatedCoinsInFlight.Count; i++)
            {
                var c = animatedCoinsInFlight[i];
                if (c.time > 0f) c.image.GameObject.SetActive(true);
                if (c.time > CoinFlightTime)
                {
                    animatedCoinsInFlight.RemoveAt(i);
                    animatedCoins.Add(c);
                    c.image.GameObject.SetActive(false);
                    decreasedFromTotal -= c.value;
                    SetTotalCoinsActive(true);
                    CoinSound();
                    i--;
                    continue;
                }
                if (c.time > 0f) c.image.Rect.SetCanvasPosition(c.spline.At(c.time / CoinFlightTime));
                if (c.time <= 0f && c.time + dt > 0f) CoinSound();
                c.time += dt;
            }
            yield return null;
        }
    }

    private void CoinSound()
    {
        var clip = audioMap?["coinroll"];
        if (clip is null) return;
        foreach (var s in coinSounds)
        {
            if (s.IsPlaying) continue;
            AudioMap.PlayClip(clip, s);
            return;
        }
    }

    public bool CanWatchAd(VideoAdPlacement placement) => AdsManager.VideoAdAvailable(placement);

    public void Quit() => Runtime.Quit();
}

/// <summary>
/// The flight path of a coin: a uniform Catmull-Rom spline through six points, running from the
/// second to the fifth in three equal sections (the first and last only shape the ends).
/// </summary>
public readonly struct CoinPath
{
    private readonly Vec2 p0, p1, p2, p3, p4, p5;

    public CoinPath(Vec2 a, Vec2 b, Vec2 c, Vec2 d, Vec2 e, Vec2 f) { p0 = a; p1 = b; p2 = c; p3 = d; p4 = e; p5 = f; }

    public Vec2 At(float t)
    {
        t = MathUtil.Clamp01(t);
        float s = t * 3f;
        int i = Math.Min((int)s, 2);
        float u = s - i;
        return i switch
        {
            0 => CatmullRom(p0, p1, p2, p3, u),
            1 => CatmullRom(p1, p2, p3, p4, u),
            _ => CatmullRom(p2, p3, p4, p5, u),
        };
    }

    private static Vec2 CatmullRom(Vec2 a, Vec2 b, Vec2 c, Vec2 d, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * b + (c - a) * u + (2f * a - 5f * b + 4f * c - d) * u2 + (3f * b - a - 3f * c + d) * u3);
    }
}
