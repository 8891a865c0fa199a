using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Services;

/// <summary>
/// What the platform's game service offers: a local user who may be signed in, and the
/// achievements and leaderboards views. Each platform brings its own; the desktop has none.
/// </summary>
internal interface IGameService
{
    bool IsSignedIn { get; }
    /// <summary>Signs in; <paramref name="silent"/> asks without showing anything to the player.</summary>
    void SignIn(bool silent);
    void SignOut();
    void ShowAchievements();
    void ShowLeaderboards();
}

/// <summary>
/// The desktop's stand-in: nobody is signed in until the player asks, and signing in here just
/// keeps a local flag; the views only write a log line.
/// </summary>
internal sealed class DesktopGameService : IGameService
{
    public bool IsSignedIn { get; private set; }
    public int AchievementViews { get; private set; }
    public int LeaderboardViews { get; private set; }

    public void SignIn(bool silent)
    {
        // a silent sign-in never succeeds on the desktop: there is no account to find
        if (silent) return;
        IsSignedIn = true;
        Log.Info("game service: signed in (desktop)");
    }

    public void SignOut() => IsSignedIn = false;

    public void ShowAchievements() { AchievementViews++; Log.Info("game service: achievements view (desktop)"); }

    public void ShowLeaderboards() { LeaderboardViews++; Log.Info("game service: leaderboards view (desktop)"); }
}

/// <summary>The game-service manager on the main-manager object: sign-in at start-up and the device checks.</summary>
internal sealed class PlatformManager : Manager<PlatformManager>
{
    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class ServiceChoice
    {
        public static ServiceChoice Of => Runtime.Current.Services.Get<ServiceChoice>();

        public IGameService Service = new DesktopGameService();
    }

    /// <summary>The service of this platform.</summary>
    public static IGameService Service { get => ServiceChoice.Of.Service; set => ServiceChoice.Of.Service = value; }

    public static bool SignedIn => Service.IsSignedIn;

    /// <summary>Silent sign-in at start-up, unless the player signed out on purpose.</summary>
    public void Initialize()
    {
        instance = this;
        if (TankPrefs.GetInt(PrefKeys.ExplicitSignOut, 0) == 1) return;
        Service.SignIn(silent: true);
    }

    /// <summary>The player asked to sign in again: the explicit sign-out is forgotten.</summary>
    public static void ReconnectWithGooglePlay()
    {
        TankPrefs.SetInt(PrefKeys.ExplicitSignOut, 0);
        Service.SignIn(silent: false);
    }

    public static void SignOut()
    {
        PlayerDataManager.DeauthenticateGooglePlay();
        Service.SignOut();
    }

    /// <summary>The two notched phone models whose screen top needs room.</summary>
    public static bool IsIphoneX(string deviceModel) => deviceModel is "iPhone10,3" or "iPhone10,6";

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
