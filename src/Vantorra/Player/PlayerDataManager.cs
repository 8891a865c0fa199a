using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Player;

/// <summary>What the player is told once after the saved game had to be recovered.</summary>
/// <param name="Recovery">Whether the backup or the defaults took the damaged file's place.</param>
/// <param name="TextKey">Text key of the message.</param>
public readonly record struct SaveRecoveryNotice(PrefRecovery Recovery, string TextKey)
{
    /// <summary>The message, from the text table.</summary>
    public string Text => LocManager.Get(TextKey);
}

/// <summary>
/// The single owner of the player's progress rules: coins, tanks, paint, levels, upgrades, XP,
/// ranks, arena rating and best scores, and the start-up bookkeeping. It lives on the persistent
/// main-manager object; its operations are static and read the configuration through the
/// instance. Every value lives in <see cref="TankPrefs"/> under the keys of <see cref="PrefKeys"/>.
/// </summary>
public sealed partial class PlayerDataManager : Manager<PlayerDataManager>
{
    public const string MenuSceneName = "Menu";
    public const string FreeUpgradeNotificationType = "freeUpgrade";

    /// <summary>The configuration, set in content.</summary>
    public Variables? variables;

    /// <summary>A callback slot that no rule uses.</summary>
    public Action<bool>? videoAdCallback;

    private RoutineHandle initializationRoutine;

    // ---- session state, kept in memory only and reset at every start ----

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class SessionState
    {
        public static SessionState Of => Runtime.Current.Services.Get<SessionState>();

        public bool IsInitialized { get; set; }
        public bool AppJustStarted { get; set; }
        public bool BeenInAppBefore { get; set; }
        public DateTime FirstOnline { get; set; }
        public int GamesThisSession { get; set; }
        public GameMode SelectedGameMode { get; set; } = GameMode.Adventure;
        public int SelectedArenaLevel { get; set; }
        public PlayerDataServices Services { get; set; } = new();
        public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;
        public Action<int>? OutOfCoins { get; set; }
        public Action<Runtime>? LoadMenuScene { get; set; } = DefaultLoadMenuScene;
        public Func<bool>? SceneLoadInProgress { get; set; }
        public bool recoveryNoticeTaken;
        public ArenaMatchData? ArenaMatchData { get; set; }
        public Func<string> CountryCode { get; set; } = static () => ArenaOpponents.RegionOf(ArenaOpponents.SystemLocale());
    }

    /// <summary>The start-up routine has run.</summary>
    public static bool IsInitialized { get => SessionState.Of.IsInitialized; private set => SessionState.Of.IsInitialized = value; }
    /// <summary>True from the manager's start until the first scene load clears it.</summary>
    public static bool AppJustStarted { get => SessionState.Of.AppJustStarted; set => SessionState.Of.AppJustStarted = value; }
    /// <summary>The saved "BeenInAppBefore" flag as it was at this start.</summary>
    public static bool BeenInAppBefore { get => SessionState.Of.BeenInAppBefore; private set => SessionState.Of.BeenInAppBefore = value; }
    /// <summary>
    /// The player has driven and fired in a run (saved): the controls panel of the first run is
    /// not shown again. Written with the run's end.
    /// </summary>
    public static bool ControlsLearned
    {
        get => TankPrefs.GetInt(PrefKeys.ControlsLearned, 0) == 1;
        set => TankPrefs.SetInt(PrefKeys.ControlsLearned, value ? 1 : 0);
    }
    /// <summary>Date of the first start (midnight).</summary>
    public static DateTime FirstOnline { get => SessionState.Of.FirstOnline; private set => SessionState.Of.FirstOnline = value; }
    /// <summary>Runs started since the application started.</summary>
    public static int GamesThisSession { get => SessionState.Of.GamesThisSession; set => SessionState.Of.GamesThisSession = value; }
    public static GameMode SelectedGameMode { get => SessionState.Of.SelectedGameMode; set => SessionState.Of.SelectedGameMode = value; }
    /// <summary>Level index used for arena runs.</summary>
    public static int SelectedArenaLevel { get => SessionState.Of.SelectedArenaLevel; set => SessionState.Of.SelectedArenaLevel = value; }

    // ---- outside hooks ----

    /// <summary>The services progress is reported to (analytics, game service, notifications, texts).</summary>
    public static PlayerDataServices Services { get => SessionState.Of.Services; set => SessionState.Of.Services = value; }

    /// <summary>The local clock that every timed rule reads.</summary>
    public static Func<DateTime> Clock { get => SessionState.Of.Clock; set => SessionState.Of.Clock = value; }

    /// <summary>
    /// Raised when a purchase is refused for lack of coins, with the price asked. Nothing has
    /// changed; the menus answer it with the out-of-coins popup.
    /// </summary>
    public static event Action<int>? OutOfCoins { add => SessionState.Of.OutOfCoins += value; remove => SessionState.Of.OutOfCoins -= value; }

    /// <summary>Asks for the menu scene during start-up; the default loads it beside the others when it is not there yet.</summary>
    public static Action<Runtime>? LoadMenuScene { get => SessionState.Of.LoadMenuScene; set => SessionState.Of.LoadMenuScene = value; }

    /// <summary>Whether a scene load is in progress; the start-up routine counts the day only after it.</summary>
    public static Func<bool>? SceneLoadInProgress { get => SessionState.Of.SceneLoadInProgress; set => SessionState.Of.SceneLoadInProgress = value; }

    private static bool recoveryNoticeTaken { get => SessionState.Of.recoveryNoticeTaken; set => SessionState.Of.recoveryNoticeTaken = value; }

    internal static DateTime Now => Clock();
    internal static DateTime Today => Clock().Date;

    /// <summary>The configuration of the live manager.</summary>
    public static Variables Config =>
        instance?.variables ?? throw new InvalidOperationException("the player data manager is not set up with its configuration");

    // ---- start-up ----

    /// <summary>
    /// Called by the main manager when it is created: becomes the instance (a second copy
    /// destroys its own object instead) and starts the start-up routine.
    /// </summary>
    public void Initialize()
    {
        var other = instance;
        if (other is not null && other != this && !other.IsDestroyed && other.Runtime == Runtime)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        ResetSessionState();
        AppJustStarted = true;
        Tank.UpgradeLevels = GetUpgradeLevel;
        initializationRoutine = StartRoutine(InitializationRoutine());
    }

    private static void ResetSessionState()
    {
        IsInitialized = false;
        AppJustStarted = false;
        BeenInAppBefore = false;
        FirstOnline = default;
        GamesThisSession = 0;
        SelectedGameMode = GameMode.Adventure;
        SelectedArenaLevel = 0;
        recoveryNoticeTaken = false;
    }

    /// <summary>Runs once per application start.</summary>
    private IEnumerator InitializationRoutine()
    {
        while (!TankPrefs.IsInitialized) yield return null;

        BeenInAppBefore = TankPrefs.GetInt(PrefKeys.BeenInAppBefore, 0) == 1;
        TankPrefs.SetInt(PrefKeys.BeenInAppBefore, 1);

        string first = TankPrefs.GetString(PrefKeys.FirstOnline, "");
        if (!TankPrefs.TryParseDate(first, out var firstOnline))
        {
            firstOnline = Today;
            TankPrefs.SetDateTime(PrefKeys.FirstOnline, firstOnline);
        }
        FirstOnline = firstOnline > Today ? Today : firstOnline; // a clock set back, or a hand-edited save


        GrantStartingContent();

        LoadMenuScene?.Invoke(Runtime);
        IsInitialized = true;

        while (SceneLoadInProgress?.Invoke() == true) yield return null;

        CheckAndSetPlayedDays();
        SetSessionCount();
    }

    /// <summary>
    /// The first tank, the standard paint of the first seven menu tanks and the first level,
    /// written at once in one write with the start's own bookkeeping.
    /// </summary>
    private static void GrantStartingContent()
    {
        TankPrefs.SetInt(PrefKeys.TankUnlocked("tank0"), 1);
        var v = Config;
        for (int i = 0; i <= 6; i++)
        {
            if (i >= v.tankOrder.Length) break; // missing content is skipped
            int t = v.tankOrder[i];
            if (t < 0 || t >= v.tanks.Length) continue;
            TankPrefs.SetInt(PrefKeys.TankSkinUnlocked(v.tanks[t].id, 0), 1);
        }
        TankPrefs.SetInt(PrefKeys.LevelUnlocked(0), 1);
        TankPrefs.Save(SaveMoment.Unlock);
    }

    private static void DefaultLoadMenuScene(Runtime runtime)
    {
        var scenes = runtime.Scenes;
        if (scenes.IsRegistered(MenuSceneName) && !scenes.IsLoadedOrLoading(MenuSceneName))
            scenes.LoadAsync(MenuSceneName);
    }

    /// <summary>Counts today in "playedDays" when it was not counted yet. No save.</summary>
    public static void CheckAndSetPlayedDays()
    {
        var today = Today;
        var last = TankPrefs.GetDateTime(PrefKeys.LastDayPlayed, () => today.AddDays(-1));
        if (last.Date != today)
            TankPrefs.SetInt(PrefKeys.PlayedDays, TankPrefs.GetInt(PrefKeys.PlayedDays, 0) + 1);
        TankPrefs.SetDateTime(PrefKeys.LastDayPlayed, today);
    }

    public static int GetSessionCount() => TankPrefs.GetInt(PrefKeys.SessionCount, 0);

    /// <summary>Counts one more application start. No save.</summary>
    public static void SetSessionCount() => TankPrefs.SetInt(PrefKeys.SessionCount, GetSessionCount() + 1);

    public static int GetPlayedDays() => TankPrefs.GetInt(PrefKeys.PlayedDays, 0);

    /// <summary>The player signed out of the game service: the next start does not sign in.</summary>
    public static void DeauthenticateGooglePlay() => TankPrefs.SetInt(PrefKeys.ExplicitSignOut, 1);

    /// <summary>Going to the background is leaving the game: what changed is written, as the process may not come back.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (instance != this) return;
        if (paused) { if (TankPrefs.IsInitialized) TankPrefs.Save(SaveMoment.LeavingGame); }
        else if (IsInitialized) CheckAndSetPlayedDays();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        initializationRoutine.Stop();
    }

    // ---- a damaged save ----

    /// <summary>What opening the saved game had to do.</summary>
    public static PrefRecovery SaveRecovery => TankPrefs.Recovery;

    /// <summary>What was recovered at opening and why the save cannot be written now, if it cannot.</summary>
    public static SaveProblems SaveProblems => TankPrefs.Problems;

    /// <summary>Why the saved game cannot be written right now; null while it can. Progress stays in memory and every save moment tries again.</summary>
    public static string? SaveWriteProblem => TankPrefs.WriteProblem;

    /// <summary>
    /// The message for the player when the saved game was recovered at this start, the first
    /// time it is asked for; null afterwards and when nothing was recovered.
    /// </summary>
    public static SaveRecoveryNotice? TakeSaveRecoveryNotice()
    {
        if (recoveryNoticeTaken) return null;
        var notice = TankPrefs.Recovery switch
        {
            PrefRecovery.FromBackup => new SaveRecoveryNotice(PrefRecovery.FromBackup, "SaveRestoredFromBackup"),
            PrefRecovery.Defaults => new SaveRecoveryNotice(PrefRecovery.Defaults, "SaveResetAfterDamage"),
            PrefRecovery.ValuesDropped => new SaveRecoveryNotice(PrefRecovery.ValuesDropped, "SaveValuesDropped"),
            _ => (SaveRecoveryNotice?)null,
        };
        if (notice is not null) recoveryNoticeTaken = true;
        return notice;
    }

    private static void RaiseOutOfCoins(int price) => SessionState.Of.OutOfCoins?.Invoke(price);
}
