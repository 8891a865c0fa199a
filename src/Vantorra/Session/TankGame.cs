using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Session;

/// <summary>
/// The controller of one run. It lives in the game scene and owns everything of the run: the
/// level's terrain, the player's tank, enemies and boss, shells, explosions, the camera rig, the
/// score and the coins earned. Other parts of the session add their rules in partial files.
/// </summary>
public sealed partial class TankGame : Manager<TankGame>
{
    // ---- static state shared by all code; survives a reload of the game scene ----

    private static int selectedLevel;

    /// <summary>Index into <c>Variables.levels</c> of the level that is loaded.</summary>
    public static int SelectedLevel
    {
        get => selectedLevel;
        set => selectedLevel = value;
    }

    /// <summary>Play is on: the player drives, enemies spawn.</summary>
    public static bool Running { get; set; }

    /// <summary>Tilt range in degrees (0..360) in which the player's tank counts as upside down.</summary>
    public static float FlippedOverAngleMin = 120f, FlippedOverAngleMax = 240f;

    /// <summary>The configuration of the live controller.</summary>
    public static Variables Variables => instance?.variables ?? throw new InvalidOperationException("no run is loaded");

    // ---- content ----

    public Variables variables = null!;
    public GameObject? cameraContainer;
    public GameObject? backBlockerContainer;
    public GameObject? frontBlockerContainer;

    // ---- run-time ----

    public bool ReviveTried { get; set; }
    public bool ReviveUsed { get; set; }
    public bool JustSpawnedCoins { get; set; }

    public CameraFollow camera;
    public float themeOffset;
    public float flippedOverTime;
    public float playStartTime, playEndTime;
    public int score, enemiesKilled, scoreToAdd, coinsGotten;
    public int lastBoss = -1;
    public bool playerInvincible;
    public int spawnCount;
    public int enemiesSpawned;
    public int stagesCleared;
    public float stageDifficultyMultiplier = 1f;
    public int nextBossKillCount;
    public int bossRushCounter;
    public bool levelLoading;
    public bool arenaIntroDone;
    public readonly List<float> spawnPositions = new();

    protected override void Awake()
    {
        instance = this;
        // sounds of the run go under the controller, so they end with the game scene
        Shell.AudioMap.SessionObject = GameObject;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (Shell.AudioMap.SessionObject == GameObject) Shell.AudioMap.SessionObject = null;
    }

    /// <summary>Waits <paramref name="t"/> seconds of game time, then calls <paramref name="action"/>.</summary>
    public RoutineHandle Delay(float t, Action action) => StartRoutine(DelayRoutine(t, action));

    private static System.Collections.IEnumerator DelayRoutine(float t, Action action)
    {
        yield return Wait.Seconds(t);
        action();
    }

    /// <summary>Counts coins earned this run and hands them to the player data.</summary>
    public void AddCoins(int coins, bool sync = true)
    {
        coinsGotten += coins;
        PlayerDataManager.AddCoins(coins, sync);
    }
}
