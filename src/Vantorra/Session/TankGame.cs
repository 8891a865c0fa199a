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

    /// <summary>Score, kills, coins, stages and the other counts of this run.</summary>
    public readonly RunCounters Counters = new();
    /// <summary>The shell pool, the live shells and their explosions.</summary>
    public readonly ShellSystem Shells;

    /// <summary>The score counting up on the HUD and the stage reward panel.</summary>
    public readonly RunRewards Rewards;

    public TankGame()
    {
        Shells = new ShellSystem(this);
        Rewards = new RunRewards(this);
    }

    /// <summary>Shells in flight (the guns add theirs).</summary>
    public List<Bullet> bullets => Shells.bullets;
    /// <summary>A ready shell of the vehicle's gun (<see cref="ShellSystem.GetBullet(int)"/>).</summary>
    public BulletObject? GetBullet(Vehicles.Vehicle vehicle) => Shells.GetBullet(vehicle.BulletTypeIndex);
    /// <summary>Where a shot would land (<see cref="ShellSystem.PredictTrajectory"/>).</summary>
    public float PredictTrajectory(BulletDefinition bulletDef, Vec3 start, Vec3 direction, int mask = -1) => Shells.PredictTrajectory(bulletDef, start, direction, mask);

    public bool ReviveTried { get; set; }
    public bool ReviveUsed { get; set; }
    public bool JustSpawnedCoins { get; set; }

    public CameraFollow camera;
    public float themeOffset;
    public float flippedOverTime;
    public float playStartTime, playEndTime;
    public bool playerInvincible;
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
        Counters.coinsGotten += coins;
        PlayerDataManager.AddCoins(coins, sync);
    }
}
