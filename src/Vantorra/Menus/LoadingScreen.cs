using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Session;
using Vantorra.Session.Levels;

namespace Vantorra.Menus;

/// <summary>
/// The overlay of the "Loading" scene. It (re)loads the game scene behind a full-screen cover
/// and decides what the player sees when the load ends: the main menu, or on the very first
/// start of a new player the run itself.
/// </summary>
internal sealed class LoadingScreen : Component
{
    public const string SceneName = "Loading";
    public const string MenuSceneName = "Menu";
    public const float FadeTime = 0.25f;

    // ---- content ----

    public CanvasGroup canvasGroup = null!;
    public Image? background;

    // ---- run-time ----

    public RoutineHandle loadingRoutine;

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class LoadingHooks
    {
        public static LoadingHooks Of => Runtime.Current.Services.Get<LoadingHooks>();

        public LoadingScreen? instance;
        public Action? OnFinish;
        public bool IsLoading;
        public bool LaunchLoadDone;
        public bool MenuLoaded;
        public Action? OpenMainMenu;
        public Action<GameMode>? OpenGameMenu;
        public Func<bool> ArenaMatchReady = static () => PlayerDataManager.ArenaMatchData is not null;
    }

    public static LoadingScreen? instance { get => LoadingHooks.Of.instance; set => LoadingHooks.Of.instance = value; }
    /// <summary>Runs when the game scene has loaded; none means the usual ending.</summary>
    public static Action? OnFinish { get => LoadingHooks.Of.OnFinish; set => LoadingHooks.Of.OnFinish = value; }
    /// <summary><see cref="IsLoading"/> of <paramref name="rt"/>, asked from outside its frame.</summary>
    public static bool LoadingIn(Runtime rt) => rt.Services.Get<LoadingHooks>().IsLoading;
    public static bool IsLoading { get => LoadingHooks.Of.IsLoading; private set => LoadingHooks.Of.IsLoading = value; }

    /// <summary>
    /// True while the launch's first load runs behind the cover at full opacity: nothing on the
    /// screen changes until it ends (the cover is still, and it hides everything below it).
    /// </summary>
    public static bool LaunchCoverStill(Runtime rt)
    {
        var hooks = rt.Services.Get<LoadingHooks>();
        return hooks.IsLoading && !hooks.LaunchLoadDone && hooks.instance is { IsDestroyed: false } screen && screen.OverlayAlpha >= 1f;
    }
    /// <summary>Kept for the record; nothing sets or reads it.</summary>
    public static bool MenuLoaded { get => LoadingHooks.Of.MenuLoaded; set => LoadingHooks.Of.MenuLoaded = value; }

    /// <summary>The main menu (the menus set it).</summary>
    public static Action? OpenMainMenu { get => LoadingHooks.Of.OpenMainMenu; set => LoadingHooks.Of.OpenMainMenu = value; }
    /// <summary>The in-run screen of a mode (the menus set it).</summary>
    public static Action<GameMode>? OpenGameMenu { get => LoadingHooks.Of.OpenGameMenu; set => LoadingHooks.Of.OpenGameMenu = value; }
    /// <summary>Whether an arena match is ready to be played; the arena's matchmaking sets it.</summary>
    public static Func<bool> ArenaMatchReady { get => LoadingHooks.Of.ArenaMatchReady; set => LoadingHooks.Of.ArenaMatchReady = value; }

    /// <summary>Loads the "Menu" scene beside the others when it is not loaded yet; errors are logged and ignored.</summary>
    public static void LoadMenu(Runtime rt) => LoadIfMissing(rt, MenuSceneName);

    /// <summary>The same for the "Loading" scene.</summary>
    public static void LoadIfNotLoaded(Runtime rt) => LoadIfMissing(rt, SceneName);

    public static void Init(Runtime rt) => LoadIfNotLoaded(rt);

    /// <summary>
    /// Builds the "Loading" scene at once when it is not loaded yet, so the launch's very first
    /// frame draws the cover (its build is light: a few images and one line of text).
    /// </summary>
    public static void LoadCoverNow(Runtime rt)
    {
        if (rt.Scenes.IsLoadedOrLoading(SceneName)) return;
        try { rt.Scenes.Load(SceneName); }
        catch (Exception e) { Log.Warn($"loading scene \"{SceneName}\" failed: {e.Message}"); }
    }

    private static void LoadIfMissing(Runtime rt, string scene)
    {
        try
        {
            if (!rt.Scenes.IsLoadedOrLoading(scene)) rt.Scenes.LoadAsync(scene);
        }
        catch (Exception e)
        {
            Log.Warn($"loading scene \"{scene}\" failed: {e.Message}");
        }
    }

    /// <summary>Reloads the game scene behind the overlay; ignored while a load runs (the first callback stays).</summary>
    public static void ReloadGame(Action? onFinish)
    {
        if (IsLoading) return;
        var screen = instance;
        if (screen is null || screen.IsDestroyed) return;
        OnFinish = onFinish;
        screen.loadingRoutine = screen.StartRoutine(screen.StartRoutine());
    }

    protected override void Start()
    {
        if (instance is { } other && other != this && !other.IsDestroyed && other.Runtime == Runtime) return;
        instance = this;
        IsLoading = false;
        TankGame.LoadingScreenFade = fadeIn => fadeIn ? FadeIn() : FadeOut();
        if (background is not null && PlatformManager.IsIphoneX(Runtime.DeviceModel))
        {
            var r = background.Rect;
            r.AnchoredPosition -= new Vec2(0f, 75f);
        }
        if (Runtime.Scenes.GetLoaded(GameScene.Name) is null) loadingRoutine = StartRoutine(StartRoutine());
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        IsLoading = false;
        TankGame.LoadingScreenFade = null;
    }

    /// <summary>The least real time the wait for an opponent is shown.</summary>
    public const float OpponentNoticeSeconds = 1f;

    private void SetText(string key)
    {
        if (loadingText is { } label && !label.IsDestroyed) label.Key = key;
    }

    /// <summary>The line under the logo: "Loading", or the arena's wait for an opponent.</summary>
    public Label? loadingText;

    private void Show(float alpha)
    {
        canvasGroup.GameObject.SetActive(true);
        canvasGroup.Alpha = alpha;
        canvasGroup.BlocksRaycasts = true;
    }

    private void Hide()
    {
        canvasGroup.Alpha = 0f;
        canvasGroup.GameObject.SetActive(false);
    }

    /// <summary>Shows the overlay and raises it to full cover over a quarter second of real time.</summary>
    public IEnumerator FadeIn()
    {
        Show(0f);
        float t = 0f;
        while (t < FadeTime)
        {
            canvasGroup.Alpha = MathUtil.Clamp01(4f * t);
            yield return null;
            t += Runtime.Time.UnscaledDeltaTime;
        }
        canvasGroup.Alpha = 1f;
    }

    /// <summary>Lowers the overlay to nothing over a quarter second of real time, then hides it.</summary>
    public IEnumerator FadeOut()
    {
        // the screens below take the pointer again while the cover fades
        canvasGroup.BlocksRaycasts = false;
        float t = 0f;
        while (t < FadeTime)
        {
            canvasGroup.Alpha = 1f - MathUtil.Clamp01(4f * t);
            yield return null;
            t += Runtime.Time.UnscaledDeltaTime;
        }
        Hide();
    }

    public bool OverlayShown => canvasGroup.GameObject.ActiveSelf && canvasGroup.Alpha > 0f;
    public float OverlayAlpha => canvasGroup.GameObject.ActiveSelf ? canvasGroup.Alpha : 0f;

    private IEnumerator StartRoutine()
    {
        IsLoading = true;
        try
        {
            Show(1f);
            while (!PlayerDataManager.IsInitialized) yield return null;
            if (TankPrefs.IsInitialized) TankPrefs.Save(SaveMoment.SceneLoad);

            var scenes = Runtime.Scenes;
            try { if (scenes.GetLoaded(GameScene.Name) is not null) scenes.UnloadAsync(GameScene.Name); }
            catch (Exception e) { Log.Warn($"unloading the game scene: {e.Message}"); }

            if (PlayerDataManager.SelectedGameMode == GameMode.Arena)
            {
                // the opponent is found while the screen says so; the line stays long enough to be read
                SetText("WaitingForOpponent");
                double shownUntil = Runtime.Time.RealSeconds + OpponentNoticeSeconds;
                yield return null;
                if (PlayerDataManager.ArenaMatchData is null) PlayerDataManager.MakeArenaMatch(Runtime.Random.Range(0, int.MaxValue));
                while (!ArenaMatchReady() || Runtime.Time.RealSeconds < shownUntil) yield return null;
                SetText("Loading");
            }

            // the level the run (or the menu's backdrop) shows
            if (PlayerDataManager.instance?.variables is { } v && v.levels.Count > 0)
                TankGame.SelectedLevel = Math.Clamp(PlayerDataManager.GetSelectedLevel(), 0, v.levels.Count - 1);

            var op = scenes.LoadAsync(GameScene.Name);
            while (!op.IsDone) yield return null;
            StartTrace.Mark("game scene loaded behind the cover");

            if (OnFinish is { } finish)
            {
                OnFinish = null;
                finish();
            }
            else if (!PlayerDataManager.AppJustStarted || PlayerDataManager.BeenInAppBefore)
            {
                PlayerDataManager.AppJustStarted = false;
                TankGame.Running = false;
                OpenMainMenu?.Invoke();
                MusicManager.CrossFadeToMenu(3f, true);
            }
            else
            {
                // a new player's very first start goes straight into a run
                PlayerDataManager.AppJustStarted = false;
                OpenGameMenu?.Invoke(PlayerDataManager.SelectedGameMode);
                TankGame.Running = true;
            }
            PlayClock.Of(Runtime).Reset();
            // the cover lifts so the game scene shows behind the screens just opened
            StartRoutine(FadeOut());
            StartRoutine(MakeTheOtherSounds());
        }
        finally
        {
            IsLoading = false;
            LoadingHooks.Of.LaunchLoadDone = true;
        }
    }

    /// <summary>
    /// A launch through the menus made only their sounds so far: the rest is made from the
    /// frame after the first screen stands, so that screen's first frame does not share the cores.
    /// </summary>
    private static IEnumerator MakeTheOtherSounds()
    {
        yield return null;
        SoundBank.MakeTheRest();
    }

    /// <summary>Builds the "Loading" scene: the overlay canvas above everything, with the logo and the loading line.</summary>
    public static IEnumerator? Build(Scene scene)
    {
        var root = new GameObject("Loading Screen");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        var overlay = RectTransform.Create("Overlay", canvas.Rect);
        overlay.Stretch();
        var group = overlay.Add<CanvasGroup>();
        var bg = overlay.Add<Image>();
        bg.Color = new Color(0.11f, 0.16f, 0.27f);
        bg.RaycastTarget = true;
        Menus.UiArt.RegisterMainMenuArt();
        var art = RectTransform.Create("Background", overlay);
        art.Stretch();
        var artImage = art.Add<Image>();
        artImage.Sprite = Menus.UiArt.LoadingBackdrop;
        artImage.RaycastTarget = false;
        var logo = Menus.Ui.Logo(art, new Vec2(0f, 60f), 1f);
        logo.SetAnchor(new Vec2(0.5f, 0.5f));
        var loading = Menus.Ui.BigText(art, "Loading Text", "", 40f, new Vec2(0.5f, 0.22f), new Vec2(600f, 70f));
        loading.Key = "Loading";
        var screen = root.AddComponent<LoadingScreen>();
        screen.canvasGroup = group;
        screen.background = artImage;
        screen.loadingText = loading;
        return null;
    }
}
