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
/// answers each video once: "1" runs the success callback, "0" the failure callback.
/// </summary>
internal static class ADManager
{
    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class AdvertState
    {
        public static AdvertState Of => Runtime.Current.Services.Get<AdvertState>();

        public Action? rewardSuccessFunc;
        public Action? rewardFailFunc;
        public IVideoAdPlayer? Player;
        public int NativeRequests;
        public int BannerRequests;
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
    }

    /// <summary>Forgets pending callbacks and counters (a new launch, a test).</summary>
    public static void Reset()
    {
        rewardSuccessFunc = rewardFailFunc = null;
        NativeRequests = BannerRequests = 0;
    }
}

/// <summary>The advert facade the game code uses.</summary>
internal static class AdsManager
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
}
