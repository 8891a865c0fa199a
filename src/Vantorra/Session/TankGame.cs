using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Player;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// The controller of one run. It lives in the game scene and owns everything of the run: the
/// level's terrain, the player's tank, enemies and boss, shells, explosions, the camera rig, the
/// score and the coins earned, through the systems it owns; the start routine and the
/// per-frame order are in TankGame.Run.cs, the revive in TankGame.Revive.cs.
/// </summary>
public sealed partial class TankGame : Manager<TankGame>, IFlightSurroundings, IVehicleSession
{
    // ---- static state shared by all code; survives a reload of the game scene ----

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class RunWiring
    {
        public static RunWiring Of => Runtime.Current.Services.Get<RunWiring>();

        public int selectedLevel;
        public bool Running;
        public Func<bool, IEnumerator>? LoadingScreenFade;
    }

    private static int selectedLevel { get => RunWiring.Of.selectedLevel; set => RunWiring.Of.selectedLevel = value; }

    private RunWiring? wiring;

    /// <summary><see cref="SelectedLevel"/> read through this game's own runtime, for the terrain's many height questions.</summary>
    internal int LevelIndex => (wiring ??= Runtime.Services.Get<RunWiring>()).selectedLevel;

    /// <summary>Index into <c>Variables.levels</c> of the level that is loaded.</summary>
    public static int SelectedLevel
    {
        get => selectedLevel;
        set => selectedLevel = value;
    }

    /// <summary>Play is on: the player drives, enemies spawn.</summary>
    public static bool Running { get => RunWiring.Of.Running; set => RunWiring.Of.Running = value; }

    /// <summary>The configuration of the live controller.</summary>
    public static Variables Variables => instance?.variables ?? throw new InvalidOperationException("no run is loaded");

    // ---- content ----

    public Variables variables = null!;
    public GameObject? cameraContainer;
    /// <summary>Camera of the parallax backgrounds; it looks at the origin and does not move.</summary>
    public Camera? backgroundCamera;
    public GameObject? backBlockerContainer;
    public GameObject? frontBlockerContainer;

    // ---- run-time ----

    /// <summary>Score, kills, coins, stages and the other counts of this run.</summary>
    public readonly RunCounters Counters = new();
    /// <summary>The shell pool, the live shells and their explosions.</summary>
    public readonly ShellSystem Shells;

    /// <summary>The score counting up on the HUD and the stage reward panel.</summary>
    public readonly RunRewards Rewards;

    /// <summary>The enemy waves, the coin rows and the boss.</summary>
    public readonly WaveSystem Waves;

    /// <summary>The camera rig: what it follows, its motion, the cameras' view size.</summary>
    public readonly CameraRig Rig;

    /// <summary>Destroyed vehicles breaking apart and their wrecks fading away.</summary>
    public readonly WreckSystem Wrecks;

    /// <summary>The level scene, its theme, the ground and the backdrops.</summary>
    public readonly TerrainSystem Terrain;

    public TankGame()
    {
        Rig = new CameraRig(this);
        Wrecks = new WreckSystem(this);
        Terrain = new TerrainSystem(this);
        Shells = new ShellSystem(this);
        Rewards = new RunRewards(this);
        Waves = new WaveSystem(this);
    }

    /// <summary>Live enemies.</summary>
    public List<Enemy> enemies => Waves.enemies;
    /// <summary>The current boss, if any.</summary>
    public Enemy? boss => Waves.boss;
    /// <summary>A boss exists and its destruction has not started; the menus show the boss HUD meanwhile.</summary>
    public bool BossIsOn => Waves.BossIsOn;
    /// <summary>Brings the boss of the stage ahead of the player at local x <paramref name="px"/>.</summary>
    public Enemy SpawnBoss(float px) => Waves.SpawnBoss(px);

    /// <summary>Shells in flight (the guns add theirs).</summary>
    public List<Bullet> bullets => Shells.bullets;
    /// <summary>A ready shell of the vehicle's gun (<see cref="ShellSystem.GetBullet(int)"/>).</summary>
    public BulletObject? GetBullet(Vehicles.Vehicle vehicle) => Shells.GetBullet(vehicle.BulletTypeIndex);
    /// <summary>Where a shot would land (<see cref="ShellSystem.PredictTrajectory"/>).</summary>
    public float PredictTrajectory(BulletDefinition bulletDef, Vec3 start, Vec3 direction, int mask = -1) => Shells.PredictTrajectory(bulletDef, start, direction, mask);
    /// <summary>Where a shot would land for two masks, from one flight.</summary>
    public float PredictTrajectory(BulletDefinition bulletDef, Vec3 start, Vec3 direction, int mask, int otherMask, out float otherLanding)
        => Shells.PredictTrajectory(bulletDef, start, direction, mask, otherMask, out otherLanding);

    public bool ReviveTried { get; set; }
    public bool ReviveUsed { get; set; }

    /// <summary>The rig's spring, push and shake (<see cref="CameraRig.motion"/>).</summary>
    public ref CameraFollow camera => ref Rig.motion;
    Variables IVehicleSession.variables => variables;
    AudioMap? IVehicleSession.audioMap => audioMap;
    public float flippedOverTime;
    public float playStartTime, playEndTime;
    public bool playerInvincible;
    public bool arenaIntroDone;

    protected override void Awake()
    {
        instance = this;
        Runtime.GetSystem<VehicleSessionSlot>().Current = this;
        // the level's own waves, bosses, gravity and rewards: the content's per-level lookups read
        // the level that is loaded (unset, they would all read the first level's)
        Variables.SelectedLevelSource ??= static () => SelectedLevel;
        // sounds of the run go under the controller, so they end with the game scene
        Common.AudioMap.SessionObject = GameObject;
    }

    /// <summary>When the controller goes (its game scene unloads), the level scene goes with it.</summary>
    protected override void OnDisable() => Terrain.UnloadLevelScene();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (Runtime.TryGetSystem<VehicleSessionSlot>(out var slot) && slot!.Current == this) slot.Current = null;
        if (Common.AudioMap.SessionObject == GameObject) Common.AudioMap.SessionObject = null;
    }

    /// <summary>The menu operations of the run; none until the menus hand theirs over.</summary>
    public ISessionMenus Menus { get; set; } = NoSessionMenus.Instance;

    /// <summary>
    /// Fades the loading screen in (true) or out (false); set by the application shell. Without
    /// it, level changes that ask for the loading screen simply run without one.
    /// </summary>
    public static Func<bool, IEnumerator>? LoadingScreenFade { get => RunWiring.Of.LoadingScreenFade; set => RunWiring.Of.LoadingScreenFade = value; }

    /// <summary>Terrain meshes, collider and parallax layers of the loaded level scene.</summary>
    public Theme? theme => Terrain.theme;

    /// <summary>Surface height above the ground holder's y at world x.</summary>
    public float GetGroundHeight(float offset) => Terrain.GetGroundHeight(offset);

    /// <summary>World y of the ground holder (0 without a theme).</summary>
    public float GroundHolderY => Terrain.GroundHolderY;

    /// <summary>Sets the live controller's theme.</summary>
    public static void SetTheme(Theme theme)
    {
        if (instance is not null) instance.Terrain.theme = theme;
    }

    /// <summary>Changes the loaded level; with the current level only the callback runs, at once.</summary>
    public static void SetLevel(int level, bool loadingScreen, Action? callback = null)
    {
        var game = instance;
        if (game is null) return;
        if (level == SelectedLevel)
        {
            callback?.Invoke();
            return;
        }
        game.StartRoutine(game.Terrain.LevelRoutine(level, loadingScreen, callback));
    }

    /// <summary>A position relative to the controller (the session's origin).</summary>
    public Vec3 ToLocal(Vec3 world) => Transform.InverseTransformPoint(world);

    /// <summary>Local y of the surface at local x, for placing things on the ground.</summary>
    public float SurfaceLocalY(float x) => GetGroundHeight(x) + GroundHolderY;

    /// <summary>How far behind the view an enemy that the player has left behind is cleared away.</summary>
    public const float LeftBehindMargin = 20f;

    /// <summary>Local x behind which things the player has passed are cleared away, or none without a live player.</summary>
    public float? LeftBehindLimit()
    {
        var player = playerTankContainer;
        return player is not null && !player.IsDestroyed && variables is not null
            ? ToLocal(player.Transform.Position).X - variables.screenWidth - variables.cameraOffset - LeftBehindMargin
            : null;
    }

    Vec3? IFlightSurroundings.PlayerTank =>
        playerTankContainer is { } p && !p.IsDestroyed && GameObject.IsAlive(p.GameObject) ? p.Transform.Position : null;

    float IFlightSurroundings.GroundWorldY(float worldX)
    {
        var local = ToLocal(new Vec3(worldX, 0f, 0f));
        return Transform.TransformPoint(new Vec3(local.X, SurfaceLocalY(local.X), 0f)).Y;
    }

    /// <summary>
    /// Turns a vehicle whose health has run out into a wreck (<see cref="WreckSystem.DestroyVehicle"/>).
    /// <paramref name="forceFactor"/> is the death-force factor of its (zero or negative) health.
    /// </summary>
    public void DestroyVehicle(Vehicle vehicle, float forceFactor, bool fadeAway = true) => Wrecks.DestroyVehicle(vehicle, forceFactor, fadeAway);

    /// <summary>
    /// Clears away every object of the run: the coins with their parent, the boss's vehicle,
    /// every live enemy's vehicle, every wreck with its driver and the parts that flew off it
    /// (also the player's), the hats knocked off, the player's tank with its driver, the arena
    /// opponent's tank, and the spare explosions and plates kept for the run. The level routine
    /// does it when the level changes; the menus do it when they leave a run.
    /// </summary>
    public void ClearRun()
    {
        Waves.Clear();
        Wrecks.RemoveAll();

        foreach (var tank in new[] { playerTankContainer, arenaEnemyTankContainer })
        {
            if (tank is null || tank.IsDestroyed) continue;
            if (tank.driverRagdoll is { } driver && GameObject.IsAlive(driver)) GameObject.Destroy(driver);
            GameObject.Destroy(tank.GameObject);
        }
        playerTankContainer = null;
        arenaEnemyTankContainer = null;

        Shells.ClearLooseHats();
        Shells.ClearBlastMarkers();
        Wrecks.ClearKept();
    }

    /// <summary>Waits while a boss's destruction (and its reward panel) is still running; the end of a run waits for it.</summary>
    public IEnumerator WaitForBossDestruction()
    {
        while (Waves.bossDestroyRoutine.IsRunning) yield return null;
    }

    /// <summary>
    /// Steps 16 to 17 of a run's end after the player's tank is destroyed: wait for a running boss
    /// destruction, then two seconds, then offer the revive.
    /// </summary>
    public IEnumerator BeforeReviveOffer()
    {
        yield return WaitForBossDestruction();
        yield return Wait.Seconds(2f);
        Menus.SetActiveRevive();
    }
    public AudioMap? audioMap;
    public TankContainer? playerTankContainer;
    public TankContainer? arenaEnemyTankContainer;

    /// <summary>Plays a sound of the table at a position in the effects group.</summary>
    public AudioSource? PlaySound(string name, Vec3 position)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return AudioMap.PlayClipAt(audioMap, name, position, audioMap?.effectsMixerGroup);
    }

    /// <summary>Plays a sound of the table at a position in the effects group, on a pooled object (see <see cref="AudioMap.PlayOneShotAt(AudioMap, string, Vec3, AudioMixerGroup)"/>).</summary>
    public void PlayOneShot(string name, Vec3 position)
    {
        if (!string.IsNullOrEmpty(name)) AudioMap.PlayOneShotAt(audioMap, name, position, audioMap?.effectsMixerGroup);
    }

    /// <summary>Waits <paramref name="t"/> seconds of game time, then calls <paramref name="action"/>.</summary>
    public RoutineHandle Delay(float t, Action action) => StartRoutine(DelayRoutine(t, action));

    private static System.Collections.IEnumerator DelayRoutine(float t, Action action)
    {
        yield return Wait.Seconds(t);
        action();
    }

    /// <summary>Whether a vehicle takes no damage now: the player's tank while it is invincible.</summary>
    public bool IsShielded(Vehicle v) => playerInvincible && ReferenceEquals(v, playerTankContainer);

    private RoutineHandle earnedSave;

    /// <summary>
    /// Writes what the run has earned: at once for a kill's coins and XP, within a second for
    /// picked-up coins, so a row of coins costs one write and a killed process loses no coin.
    /// </summary>
    public void SaveEarned(bool now)
    {
        if (now)
        {
            earnedSave.Stop();
            TankPrefs.Save(SaveMoment.Earned);
        }
        else if (!earnedSave.IsRunning)
        {
            earnedSave = StartRoutine(SaveEarnedSoon());
        }
    }

    private static IEnumerator SaveEarnedSoon()
    {
        yield return Wait.Realtime(1f);
        TankPrefs.Save(SaveMoment.Earned);
    }

    /// <summary>Counts coins earned this run and hands them to the player data.</summary>
    public void AddCoins(int coins, bool sync = true)
    {
        Counters.coinsGotten += coins;
        PlayerDataManager.AddCoins(coins, sync);
    }
}
