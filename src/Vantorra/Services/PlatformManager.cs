using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Services;

/// <summary>
/// What the platform's game service offers: a local user who may be signed in, achievement and
/// score reports, and the achievements and leaderboards views. Each platform brings its own.
/// </summary>
internal interface IGameService
{
    bool IsSignedIn { get; }
    /// <summary>Starts a sign-in; <paramref name="silent"/> asks without showing anything to the player. <paramref name="done"/> gets whether it succeeded.</summary>
    void SignIn(bool silent, Action<bool> done);
    void SignOut();
    /// <summary>Unlocks an achievement (by its identifier text) fully.</summary>
    void ReportAchievement(string id);
    /// <summary>Sends a score to a leaderboard (by its identifier text).</summary>
    void ReportScore(string leaderboard, long score);
    /// <summary>Opens the platform's achievements view; false when the platform has none and the game shows its own.</summary>
    bool ShowAchievements();
    /// <summary>Opens the platform's leaderboards view; false when the platform has none and the game shows its own.</summary>
    bool ShowLeaderboards();
}

/// <summary>
/// The desktop's game service: the local player is this machine's, so a sign-in always
/// succeeds, silent or not. Achievements and best scores are kept in the data folder's
/// <see cref="GameServiceRecords"/>; the views are the game's own screens.
/// </summary>
internal sealed class DesktopGameService : IGameService
{
    public DesktopGameService(GameServiceRecords? records = null) => Records = records ?? new GameServiceRecords();

    public GameServiceRecords Records { get; }
    public bool IsSignedIn { get; private set; }
    public int AchievementViews { get; private set; }
    public int LeaderboardViews { get; private set; }

    public void SignIn(bool silent, Action<bool> done)
    {
        if (!IsSignedIn) Log.Info("game service: signed in (desktop)");
        IsSignedIn = true;
        done(true);
    }

    public void SignOut() => IsSignedIn = false;

    public void ReportAchievement(string id) => Records.Unlock(id, PlayerDataManager.Now);

    public void ReportScore(string leaderboard, long score) => Records.Submit(leaderboard, score);

    public bool ShowAchievements() { AchievementViews++; return false; }

    public bool ShowLeaderboards() { LeaderboardViews++; return false; }
}

/// <summary>The game-service identifier text of each achievement.</summary>
internal static class TankAchievement
{
    public static string GetAchievement(AchievementID id) => id switch
    {
        AchievementID.None => "",
        AchievementID.AllArmor => "AllArmor",
        AchievementID.AllGun => "AllGun",
        AchievementID.AllEngine => "AllEngine",
        AchievementID.AllOneTank => "AllOneTank",
        AchievementID.Corporal => "achievement_corporal",
        AchievementID.Sergeant => "achievement_sergeant",
        AchievementID.SecondLieutenant => "achievement_second_lieutenant",
        AchievementID.FirstLieutenant => "achievement_first_lieutenant",
        AchievementID.Captain => "achievement_captain",
        AchievementID.Major => "achievement_major",
        AchievementID.LieutenantColonel => "achievement_lieutenant_colonel",
        AchievementID.Colonel => "achievement_colonel",
        AchievementID.BrigadierGeneral => "achievement_brigadier_general",
        AchievementID.MajorGeneral => "achievement_major_general",
        AchievementID.LieutenantGeneral => "achievement_lieutenant_general",
        AchievementID.General => "achievement_general",
        AchievementID.Highscore50 => "achievement_highscore_50",
        AchievementID.Highscore100 => "achievement_highscore_100",
        AchievementID.Highscore150 => "achievement_highscore_150",
        AchievementID.Highscore200 => "achievement_highscore_200",
        AchievementID.BossThunderclap => "achievement_boss_thunderclap",
        AchievementID.BossScourge => "achievement_boss_scourge",
        AchievementID.BossLegion => "achievement_boss_legion",
        AchievementID.BossHellacopter => "achievement_boss_hellacopter",
        AchievementID.BossArmordillo => "achievement_boss_armordillo",
        AchievementID.BossHellabomber => "achievement_boss_hellabomber",
        AchievementID.BossLaser => "achievement_boss_laserjaw",
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no such achievement"),
    };
}

/// <summary>The game-service identifier text of each leaderboard (also the key of its local best score).</summary>
internal static class TankLeaderboard
{
    public static string GetLeaderboard(LeaderboardID id) => LeaderboardIds.Get(id);
}

/// <summary>The game-service manager on the main-manager object: sign-in at start-up, the reports and the device checks.</summary>
internal sealed class PlatformManager : Manager<PlatformManager>
{
    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class ServiceChoice
    {
        public static ServiceChoice Of => Runtime.Current.Services.Get<ServiceChoice>();

        public IGameService Service = new DesktopGameService();
        public int AuthenticationTries;
    }

    /// <summary>The service of this platform.</summary>
    public static IGameService Service { get => ServiceChoice.Of.Service; set => ServiceChoice.Of.Service = value; }

    /// <summary>Sign-in attempts since the last success (a platform that retries counts here).</summary>
    public static int AuthenticationTries { get => ServiceChoice.Of.AuthenticationTries; set => ServiceChoice.Of.AuthenticationTries = value; }

    public static bool SignedIn => Service.IsSignedIn;

    /// <summary>What the desktop service keeps for the local player; null on a platform that keeps its own.</summary>
    public static GameServiceRecords? Records => Service is DesktopGameService d ? d.Records : null;

    /// <summary>The desktop service keeps its records in the data folder <paramref name="dataDir"/>.</summary>
    public static void UseDataFolder(string dataDir) => Service = new DesktopGameService(new GameServiceRecords(dataDir));

    /// <summary>False until the local player is first seen signed in during this run.</summary>
    public bool localUserWasAuthenticated;

    /// <summary>Sign-in at start-up, unless the player signed out on purpose or the service dropped the player before.</summary>
    public void Initialize()
    {
        instance = this;
        if (TankPrefs.GetInt(PrefKeys.ExplicitSignOut, 0) != 0 || TankPrefs.GetInt(PrefKeys.NoSocialPlatform, 0) != 0) return;
        AuthenticateInternal(null, false);
    }

    /// <summary>Signs in unless signed in already; <paramref name="after"/> runs once the player is.</summary>
    public static void AuthenticateInternal(Action? after, bool afterNeedsSuccess)
    {
        if (!SignedIn) DoAuthenticate(after, afterNeedsSuccess, false);
        else after?.Invoke();
    }

    /// <summary>Starts a sign-in whose completion resets the tries and runs <paramref name="after"/>.</summary>
    public static void DoAuthenticate(Action? after, bool afterNeedsSuccess, bool silent)
    {
        var service = Service;
        service.SignIn(silent, success =>
        {
            if (!success && !service.IsSignedIn) return;
            AuthenticationTries = 0;
            after?.Invoke();
        });
    }

    /// <summary>The player asked to sign in again: once signed in, the explicit sign-out is forgotten.</summary>
    public static void ReconnectWithGooglePlay() => DoAuthenticate(() =>
    {
        if (SignedIn) TankPrefs.SetInt(PrefKeys.ExplicitSignOut, 0);
    }, false, false);

    /// <summary>The player signed out in the settings: the next start does not sign in.</summary>
    public static void SignOut()
    {
        PlayerDataManager.DeauthenticateGooglePlay();
        Service.SignOut();
    }

    /// <summary>A score for a leaderboard, sent whether or not the player is signed in.</summary>
    public static void ReportHighscore(long score, string leaderboardId) => Service.ReportScore(leaderboardId, score);

    public static void ReportHighscore(long score, LeaderboardID id) => ReportHighscore(score, TankLeaderboard.GetLeaderboard(id));

    /// <summary>Unlocks an achievement fully; nothing while the player is signed out.</summary>
    public static void ReportAchievement(AchievementID id)
    {
        if (!SignedIn || id == AchievementID.None) return;
        Service.ReportAchievement(TankAchievement.GetAchievement(id));
    }

    /// <summary>The two notched phone models whose screen top needs room.</summary>
    public static bool IsIphoneX(string deviceModel) => deviceModel is "iPhone10,3" or "iPhone10,6";

    protected override void Update()
    {
        // a player seen signed in and later seen signed out is not signed in silently next start
        if (SignedIn)
        {
            if (TankPrefs.GetInt(PrefKeys.NoSocialPlatform, 0) != 0) TankPrefs.SetInt(PrefKeys.NoSocialPlatform, 0);
            localUserWasAuthenticated = true;
        }
        else if (localUserWasAuthenticated && TankPrefs.GetInt(PrefKeys.NoSocialPlatform, 0) != 1)
        {
            TankPrefs.SetInt(PrefKeys.NoSocialPlatform, 1);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
