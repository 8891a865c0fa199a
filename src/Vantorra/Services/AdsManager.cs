using Vantorra.Engine;

namespace Vantorra.Services;

/// <summary>Where a video advert is shown, and what it rewards.</summary>
public enum VideoAdPlacement
{
    Interstitial = 0,
    Upgrade = 1,
    BoosterUpgrade = 2,
    Revive = 3,
    GarageCoinBonus = 4,
    PromoPlacement = 5,
    PromoPlacementWithAds = 6,
}

/// <summary>
/// Something that can play a rewarded video and say whether it was watched to the end.
/// The desktop has no advert network: its player is the menu's "commercial break" overlay.
/// </summary>
internal interface IVideoAdPlayer
{
    /// <summary>Plays a video; calls <paramref name="onSuccess"/> or <paramref name="onFail"/> once when it ends.</summary>
    void ShowVideo(Action? onSuccess, Action? onFail, bool blackAd);
}

/// <summary>
/// The bridge to whatever shows adverts. It keeps the callbacks of the pending rewarded video and
/// answers each video once: "1" runs the success callback, "0" the failure callback. Its object,
/// made at start-up and kept across scene loads, asks for a native advert and a banner every
/// <see cref="AutoEvery"/> real seconds (the first after <see cref="AutoFirst"/>) while no run is
/// in progress. The desktop has no host application behind it: each request writes its log line,
/// and the rest of the host's operations are answered here.
/// </summary>
internal sealed class ADManager : Component
{
    public const float AutoFirst = 5f;
    public const float AutoEvery = 40f;
    public const string DesktopPlatform = "desktop";

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class AdvertState
    {
        public static AdvertState Of => Runtime.Current.Services.Get<AdvertState>();

        public Action? rewardSuccessFunc;
        public Action? rewardFailFunc;
        public IVideoAdPlayer? Player;
        public int NativeRequests;
        public int BannerRequests;
        public ADManager? Instance;
        public Func<bool> RunInProgress = static () => false;
    }

    /// <summary>The bridge object of this runtime, once it started.</summary>
    public static ADManager? Instance { get => AdvertState.Of.Instance; private set => AdvertState.Of.Instance = value; }

    /// <summary>Whether a run is in progress (set at start-up; the timer's adverts wait for the menus).</summary>
    public static Func<bool> RunInProgress { get => AdvertState.Of.RunInProgress; set => AdvertState.Of.RunInProgress = value; }

    /// <summary>Makes the bridge object of this runtime, kept across scene loads; the one living is kept.</summary>
    public static ADManager Create()
    {
        if (Instance is { } live && !live.IsDestroyed) return live;
        var go = new GameObject("ADManager");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<ADManager>();
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => StartRoutine(AutoCustomEvery());

    private static System.Collections.IEnumerator AutoCustomEvery()
    {
        yield return Wait.Realtime(AutoFirst);
        while (true)
        {
            AutoCustom();
            yield return Wait.Realtime(AutoEvery);
        }
    }

    /// <summary>The timer's request: a native advert and a banner, nothing while a run is in progress.</summary>
    public static void AutoCustom()
    {
        if (RunInProgress()) return;
        ShowCustom(true);
        ShowBanner(true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static Action? rewardSuccessFunc { get => AdvertState.Of.rewardSuccessFunc; set => AdvertState.Of.rewardSuccessFunc = value; }
    private static Action? rewardFailFunc { get => AdvertState.Of.rewardFailFunc; set => AdvertState.Of.rewardFailFunc = value; }

    /// <summary>The video player of this platform; none means every video fails at once.</summary>
    public static IVideoAdPlayer? Player { get => AdvertState.Of.Player; set => AdvertState.Of.Player = value; }

    /// <summary>Lines written for each request (the host's log).</summary>
    public static int NativeRequests { get => AdvertState.Of.NativeRequests; private set => AdvertState.Of.NativeRequests = value; }
    public static int BannerRequests { get => AdvertState.Of.BannerRequests; private set => AdvertState.Of.BannerRequests = value; }

    public static void ShowCustom(bool blackAd = false)
    {
        Log.Info("Custom Call");
        NativeRequests++;
    }

    public static void ShowBanner(bool blackAd = false)
    {
        Log.Info("Banner Call");
        BannerRequests++;
    }

    /// <summary>Stores the callbacks (replacing any pending ones) and asks the player for a video.</summary>
    public static void ShowVideo(Action? successCallBack, Action? failCallBack = null, bool blackAd = false)
    {
        Log.Info("Video Call");
        rewardSuccessFunc = successCallBack;
        rewardFailFunc = failCallBack;
        if (Player is null)
        {
            // nothing can show a video here
            Video_CallBack("0");
            return;
        }
        // an unrewarded video (no callbacks) is not worth an interruption on the desktop
        if (successCallBack is null && failCallBack is null) return;
        Player.ShowVideo(() => Video_CallBack("1"), () => Video_CallBack("0"), blackAd);
    }

    /// <summary>The answer of a video: "1" watched, "0" failed or cancelled; anything else is ignored.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1707", Justification = "the name the host's bridge message calls")]
    public static void Video_CallBack(string intStr)
    {
        if (intStr == "1" && rewardSuccessFunc is not null)
        {
            // an answered video is over: a later "0" must not take back a reward just given
            var f = rewardSuccessFunc;
            rewardSuccessFunc = null;
            rewardFailFunc = null;
            f();
        }
        else if (intStr == "0" && rewardFailFunc is not null)
        {
            var f = rewardFailFunc;
            rewardFailFunc = null;
            rewardSuccessFunc = null;
            f();
        }
        // an answer with nothing of its kind pending changes nothing: the pending callback stays
    }

    /// <summary>The privacy policy; the desktop has no page of its own to open.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the name the host's menu buttons call")]
    public static void showPrivacy() => Log.Info("Privacy Show");

    /// <summary>More games of the studio; the desktop has no store to open.</summary>
    public static void OpenMoreGame() => Log.Info("More Game Show");

    /// <summary>Leaves the game: the runtime's loop ends and the host leaves the game properly.</summary>
    public static void ExitGame() => Runtime.Current.Quit();

    public static string GetCurPlatform() => DesktopPlatform;

    public static bool CheckIsOppo() => GetCurPlatform() == "oppo";

    /// <summary>Forgets pending callbacks and counters (a new launch, a test).</summary>
    public static void Reset()
    {
        rewardSuccessFunc = rewardFailFunc = null;
        NativeRequests = BannerRequests = 0;
    }
}

/// <summary>The advert facade the game code uses; its manager lives on the main-manager object.</summary>
internal sealed class AdsManager : Manager<AdsManager>
{
    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class PauseState
    {
        public static PauseState Of => Runtime.Current.Services.Get<PauseState>();

        public DateTime ApplicationPausedAt;
    }

    /// <summary>When the application last went to the background.</summary>
    public static DateTime ApplicationPausedAt { get => PauseState.Of.ApplicationPausedAt; set => PauseState.Of.ApplicationPausedAt = value; }

    /// <summary>Shows a rewarded video; <paramref name="callback"/> gets true when it was watched, false otherwise.</summary>
    public static void ShowVideoAd(VideoAdPlacement placement, Action<bool> callback)
        => ADManager.ShowVideo(() => callback(true), () => callback(false), false);

    public static bool VideoAdAvailable(VideoAdPlacement placement) => true;

    public static void ShowInterstitial() { }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
