using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Player;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>The start routine of a run and the per-frame and per-physics-step order.</summary>
public sealed partial class TankGame
{

    /// <summary>The mode of this run.</summary>
    public static GameMode mode => PlayerDataManager.SelectedGameMode;

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class LaunchChoice
    {
        public static LaunchChoice Of => Runtime.Current.Services.Get<LaunchChoice>();

        public int? TankOverride;
        public Booster? BoosterOverride;
        public bool StillOpponent;
    }

    /// <summary>A tank chosen on the command line for this launch instead of the selected one; not saved.</summary>
    public static int? TankOverride { get => LaunchChoice.Of.TankOverride; set => LaunchChoice.Of.TankOverride = value; }
    public Camera? mainCamera;
    public Tank? playerTank;
    public Vec3 revivePoint;

    private readonly List<Vehicle> guardedVehicles = new(3);

    /// <summary>The game scene sets this so the controller runs its start routine; a bare controller (tests, tools) only answers calls.</summary>
    public bool runOnStart;

    protected override void Start()
    {
        if (runOnStart) StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        // 1. the current mode's ground settings and the boss threshold
        Terrain.groundGenerationSettings = variables.GetGroundGenerationSettings(mode);
        SetUpRun();

        // 2. the level scene, when it is not there yet
        if (Terrain.theme is null) yield return Terrain.LevelRoutine(SelectedLevel, false, null);

        // 4. camera height from the configured view width
        Rig.Fit();

        // 5. what the run starts with
        Rig.lastPosition = mainCamera?.Transform.Position ?? Vec3.Zero;
        int tankIndex = Math.Clamp(TankOverride ?? PlayerDataManager.GetSelectedTank(), 0, variables.tanks.Length - 1);
        playerTank = variables.tanks[tankIndex];
        frontBlockerContainer?.SetActive(mode == GameMode.Arena);

        // 8. play begins when the menus say so
        while (!Running) yield return null;
        Shells.EnsurePool();

        // the XP before any kill of this run pays: the game-over bar rolls from it
        xpAtStart = PlayerDataManager.GetXP();

        // 9. the player's tank on the ground at the start
        MusicManager.CrossFadeToGame(3f, true);
        float y = GetGroundHeight(0f) + GroundHolderY + 2f;
        playerTankContainer = SpawnLocalPlayer(new Vec3(0f, y, -0.5f));
        if (mode == GameMode.Arena)
        {
            // the arena's health bars are the HUD's plates
            playerTankContainer.healthBarBase?.SetActive(false);
            playerTankContainer.SetHealthBar(Menus.ArenaHealthBar(0), Menus.ArenaHealthBarBase(0), false);
        }
        // the bot starts every run afresh
        AutoPilot.Reset();
        Rig.Follow(playerTankContainer);

        // 11. the ground around the tank
        Terrain.UpdateGroundMesh(mode == GameMode.Arena ? GroundFollowX() : playerTankContainer.Transform.LocalPosition.X);

        // 12. the run is on
        playStartTime = Time.TimeSinceStart;
        audioMap ??= AudioMap.For(Runtime);
        AudioMap.PlayClipAt(audioMap, "levelStart", playerTankContainer.Transform.Position, Runtime.GetSystem<AudioMixer>().Effects);
        BeginPlay();
        // the best score to beat: the boss rush's outside the adventure, else the level's
        int best = mode == GameMode.Adventure
            ? PlayerDataManager.GetHighscore(variables.levels[Math.Clamp(SelectedLevel, 0, variables.levels.Count - 1)].leaderboard)
            : PlayerDataManager.GetLeaderboardScore(LeaderboardID.BossRush);
        Menus.SetBestScore(best);
        Menus.SetMusicTo(0f);
        SetPlayerBooster();

        // 13. the arena plays its duel and ends there
        if (mode == GameMode.Arena)
        {
            yield return ArenaDuel();
            yield break;
        }

        // 14. play while the tank lives
        while (playerTankContainer is { } t && !t.IsDestroyed && t.CurrentHealth > 0f) yield return null;

        // 15. the tank is destroyed
        Running = false;
        Counters.PlayerDeaths++;
        if (playerTankContainer is { } dead && !dead.IsDestroyed)
        {
            revivePoint = dead.Transform.Position + new Vec3(5f, 0f, 0f);
            dead.SetSpeed(0f, 0f);
        }
        BreakUpPlayerTank();

        // 16-17. once a boss breaking apart has finished: the revive offer with its countdown
        yield return ReviveOffer();

        // 18. a granted revive plays on with a new tank until it too is destroyed
        if (ReviveUsed)
        {
            Revive();
            while (playerTankContainer is { } again && !again.IsDestroyed && again.CurrentHealth > 0f) yield return null;
            Running = false;
            Counters.PlayerDeaths++;
            if (playerTankContainer is { } gone && !gone.IsDestroyed) gone.SetSpeed(0f, 0f);
            BreakUpPlayerTank();
        }

        // 19. the run ends
        Running = false;
        PlayerDataManager.GamesThisSession++;
        playEndTime = Time.TimeSinceStart;
        AudioMap.PlayClipAt(audioMap, "ownTankDestroyed", mainCamera?.Transform.Position ?? Vec3.Zero, Runtime.GetSystem<AudioMixer>().Effects);

        // 20. once a boss breaking apart has finished, the screens go and the menu music comes
        while (Waves.bossDestroyRoutine.IsRunning) yield return null;
        Menus.SetAllInactive();
        MusicManager.CrossFadeToMenu(3f, true);
        yield return Wait.Seconds(2f);
        while (Waves.bossDestroyRoutine.IsRunning) yield return null;

        // 21. the best score is read before it is updated
        var board = mode == GameMode.Adventure ? variables.levels[SelectedLevel].leaderboard : LeaderboardID.BossRush;
        int highscore = PlayerDataManager.GetHighscore(board);
        ShowGameOver(highscore, xpAtStart, PlayerDataManager.GetXP());
        PlayerDataManager.SetLeaderboardScore(board, Counters.score);
        TankPrefs.Save(SaveMoment.RunEnd);
        RunEnded = true;
    }

    /// <summary>The player's XP when play began.</summary>
    private int xpAtStart;

    /// <summary>True once the run's routine has shown its end.</summary>
    public bool RunEnded { get; private set; }


    /// <summary>What a run needs before its level: the live menus, the shells' world and pool, the templates, the waves.</summary>
    private void SetUpRun()
    {
        if (ReferenceEquals(Menus, NoSessionMenus.Instance)) Menus = SessionMenusSlot.ForRun(Runtime);
        TankGameSession.BossFlag = static () => instance?.BossIsOn ?? false;
        TankGameSession.TanksDestroyer = DestroyTanks;
        TankGameSession.Booster = static () => DoBooster();
        // the shells' world and pool, when the run has not set them up yet
        if (CombatPhysics.World is not PhysicsCombatWorld live || live.Physics != Vantorra.Engine.Physics.PhysicsWorld.Of(Runtime))
            CombatPhysics.World = new PhysicsCombatWorld(Vantorra.Engine.Physics.PhysicsWorld.Of(Runtime));
        Vehicles.WeaponTemplates.RegisterAll();
        Vehicles.EnemyTemplates.RegisterAll(variables);
        // a run that plays at once gets its shells now; a game scene loaded behind the menus
        // (their backdrop, or a run they start once it stands) fills its pool a few guns a frame
        // from the next frame on, and whatever is left when play begins
        if (Running) Shells.EnsurePool();
        else if (Shells.bulletCache is null)
        {
            Shells.StartBulletPool();
            StartRoutine(FillPoolMeanwhile());
        }
        Wrecks.destroyedVehicles.Clear();
        Waves.SetUp();
    }

    /// <summary>Guns of the shell pool filled each frame while a scene behind the menus waits for play.</summary>
    public const int PoolGunsPerFrame = 2;

    private IEnumerator FillPoolMeanwhile()
    {
        do yield return null;
        while (Shells.FillBulletPool(PoolGunsPerFrame));
    }

    /// <summary>Play begins: the first spawn point, the score counter and the game HUD.</summary>
    private void BeginPlay()
    {
        Waves.PlaceFirstSpawnPoint();
        StartRoutine(Rewards.ScoreUpdater());
        Menus.SetActiveGameMenu(mode);
        // the keys are shown until a newcomer has driven and fired once; the bot needs no lesson
        // (nor the duel: its plates hold the panel's corner)
        if (!AutoPilot.Enabled && mode != GameMode.Arena && !PlayerDataManager.ControlsLearned) ControlsLesson.Begin();
        else ControlsLesson.Skip();
        Menus.SetControlsHint(ControlsLesson.Opacity);
    }

    /// <summary>The controls panel of the first run: what the player did this frame, and its fade.</summary>
    internal ControlsLesson ControlsLesson { get; } = new();

    /// <summary>The drive input of this frame (0 while not driving).</summary>
    private float frameDrive;

    private void ControlsLessonStep(bool fired, float dt)
    {
        if (!ControlsLesson.Showing) return;
        if (ControlsLesson.Note(frameDrive != 0f, fired, dt)) PlayerDataManager.ControlsLearned = true;
        Menus.SetControlsHint(ControlsLesson.Opacity);
    }

    /// <summary>The player's tank is destroyed: the screens go and it breaks apart.</summary>
    private void BreakUpPlayerTank()
    {
        Menus.SetAllInactive();
        if (playerTankContainer is { } dead && !dead.IsDestroyed)
            DestroyVehicle(dead, variables.EvaluateDeathForceFactor(dead.CurrentHealth), false);
    }

    private void ShowGameOver(int highscore, int oldXp, int newXp) => Menus.SetActiveGameOver(highscore, oldXp, newXp, Counters.score, Counters.coinsGotten);

    /// <summary>The enemy update (the arena has no enemies), and whether the bot has a target.</summary>
    private void EnemiesStep()
    {
        if (mode == GameMode.Arena)
        {
            UpdateArena();
            return;
        }
        Waves.UpdateEnemies();
        AutoPilot.Fire = AutoPilot.Enabled && AnyEnemyInView();
        if (AutoPilot.Enabled && playerTankContainer is { } tank && AutoPilot.WantsBooster(this, tank, PlayerBoosterReady)) DoBooster();
    }

    /// <summary>The HUD reload bar's fill, 0..1.</summary>
    public float reloadBarFill = 1f;

    /// <summary>The player's gun: the trigger, then the HUD reload bar.</summary>
    private void PlayerGunStep(bool trigger)
    {
        var tank = playerTankContainer;
        if (tank is null || tank.IsDestroyed || tank.CurrentHealth <= 0f) return;
        tank.Shoot(trigger);
        var type = playerTank?.bullet.type ?? tank.BulletDef?.type ?? BulletType.Cannon;
        reloadBarFill = ShellSystem.ReloadBarFill(tank, type, reloadBarFill);
        Menus.SetReloadFill(reloadBarFill);
    }

    /// <summary>Spawns the player's own tank with its selected paint and upgrades.</summary>
    public TankContainer SpawnLocalPlayer(Vec3 spawnPos)
    {
        var tank = playerTank!;
        int skin = PlayerDataManager.GetSelectedSkin(tank);
        var level = variables.levels[Math.Clamp(SelectedLevel, 0, variables.levels.Count - 1)];
        var c = PlayerTanks.SpawnPlayer(Transform, spawnPos, tank, skin,
            PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Gun),
            PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Armor),
            PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Tracks),
            variables, level, mode == GameMode.Arena);
        return c;
    }

    /// <summary>The player's tank exists and has health left.</summary>
    private bool PlayerTankAlive => playerTankContainer is { } t && !t.IsDestroyed && t.CurrentHealth > 0f;

    /// <summary>The frame's work of a run, in this order.</summary>
    protected override void Update()
    {
        if (!runOnStart) return;
        float dt = Time.DeltaTime;

        // 1. enemies whose vehicle is gone leave the list; the others' health displays
        Waves.EnemyListUpkeep();

        // 2. the player's tank, with the boss's display and the wheel guard, and the stage bar
        if (PlayerTankAlive) PlayerTankStep(dt);

        // 3. wrecks begin to fade
        Wrecks.StartFades();

        // 4. backgrounds and ground refresh
        Terrain.UpdateEnvironment(GroundFollowX());
        Rig.NotePosition();

        // 5. the enemy update (the arena has no enemies)
        EnemiesStep();

        // 6. the gun
        if (PlayerTankAlive)
        {
            bool trigger = Input.GetButton(InputState.Fire1) || HudShootHeld || AutoPilot.Fire;
            PlayerGunStep(trigger);
            ControlsLessonStep(trigger, dt);
        }
    }

    /// <summary>
    /// The player's tank each frame while it lives: gravity and its mass, the boss's health
    /// display, the drive, its own health display, the wheel guard of every fighting vehicle, the
    /// stage bar and the run's distance and upside-down time.
    /// </summary>
    private void PlayerTankStep(float dt)
    {
        var tank = playerTankContainer!;
        var world = PhysicsWorld.Of(Runtime);
        world.Gravity = new Vec2(0f, variables.gravity);
        if (tank.GetComponent<Rigidbody2D>() is { } body && playerTank is not null) body.Mass = playerTank.tankMass;
        var bossVehicle = boss?.vehicleContainer is { } bv && !bv.IsDestroyed && bv.CurrentHealth > 0f ? bv : null;
        bossVehicle?.SetHealth();
        UpdateMovement(tank, dt);
        tank.SetHealth();
        guardedVehicles.Clear();
        guardedVehicles.Add(tank);
        if (arenaEnemyTankContainer is { } rival && !rival.IsDestroyed) guardedVehicles.Add(rival);
        if (mode != GameMode.Arena && bossVehicle is not null) guardedVehicles.Add(bossVehicle);
        foreach (var v in guardedVehicles) Terrain.KeepWheelsAboveGround(v);
        if (mode != GameMode.Arena)
            Menus.SetStageProgress(boss is null, WaveRules.StageProgress(Counters.enemiesKilled, Counters.nextBossKillCount, Counters.stagesCleared));
        Counters.FurthestX = MathF.Max(Counters.FurthestX, tank.Transform.LocalPosition.X);
        if (PlayerTanks.IsUpsideDown(tank.Transform.LocalAngle)) Counters.UpsideDownSeconds += dt;
    }

    /// <summary>The drive input, the back wall and the upside-down rule; every frame while the player's tank lives.</summary>
    private void UpdateMovement(TankContainer tank, float dt)
    {
        float drive = AutoPilot.Enabled
            ? AutoPilot.Drive(tank)
            : PlayerTanks.DriveInput(HudRightHeld, HudLeftHeld, Input.GetAxisRaw(InputState.Horizontal));
        tank.SetMovement(drive);
        frameDrive = drive;

        if (backBlockerContainer is not null)
        {
            var wall = backBlockerContainer.Transform;
            // the wall asks the ground up to ten times in a row: the terrain's inputs are read once
            float holder = GroundHolderY;
            wallGround = Terrain.SampleGround();
            var p = BackWall.Place(wall.LocalPosition.X, tank.Transform.LocalPosition.X, holder, groundHeightFunc ??= WallGroundHeight, mode == GameMode.Arena);
            wall.LocalPosition = new Vec3(p.X, p.Y, 0f);
        }
        if (mode == GameMode.Arena && frontBlockerContainer is not null)
        {
            var front = frontBlockerContainer.Transform;
            front.LocalPosition = new Vec3(front.LocalPosition.X, GroundHolderY + GetGroundHeight(front.LocalPosition.X), 0f);
        }

        PlayerTanks.UpsideDownRule(tank, ref flippedOverTime, variables, dt);
    }

    /// <summary>The height function handed to the back wall, made once (a method group would make a delegate every frame).</summary>
    private Func<float, float>? groundHeightFunc;
    // the terrain as the back wall sees it this frame (GetGroundHeight's answers, its inputs read once)
    private SessionTerrain.Sampler? wallGround;
    private float WallGroundHeight(float x) => wallGround is { } g ? g.At(x) : 0f;

    /// <summary>The HUD's drive and fire buttons, as the overlay reports them.</summary>
    public bool HudRightHeld => Menus.HudRightHeld;
    public bool HudLeftHeld => Menus.HudLeftHeld;
    public bool HudShootHeld => Menus.HudShootHeld;

    /// <summary>The physics step's work of a run, in this order.</summary>
    protected override void FixedUpdate()
    {
        if (!runOnStart) return;

        // 1. the camera rig (the arena's waits for its intro)
        if (mode != GameMode.Arena || arenaIntroDone) Rig.Step();

        // 2. the live shells (the pool is filled by the time play begins, see SetUpRun)
        Shells.UpdateBullets();
    }


    /// <summary>The x the ground follows: the player's tank while it lives, the camera rig otherwise.</summary>
    private float GroundFollowX()
    {
        // the arena's strip is fixed: its ground follows the camera as far as it can while both
        // walls still stand on it
        if (mode == GameMode.Arena && backBlockerContainer is { } back && frontBlockerContainer is { } front)
        {
            float left = back.Transform.LocalPosition.X, right = front.Transform.LocalPosition.X;
            float half = 0.5f * (Terrain.groundGenerationSettings?.groundWidth ?? 0f) - 1f;
            float lo = right - half, hi = left + half;
            if (lo > hi || cameraContainer is null) return 0.5f * (left + right);
            return Math.Clamp(cameraContainer.Transform.LocalPosition.X, lo, hi);
        }
        if (PlayerTankAlive) return playerTankContainer!.Transform.LocalPosition.X;
        return cameraContainer is not null ? cameraContainer.Transform.LocalPosition.X : 0f;
    }
}
