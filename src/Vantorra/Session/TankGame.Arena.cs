using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// The arena duel: the opponent from the match record, the ground analysed for its brain, the
/// intro that shows it, the 60 seconds with their clock and the sudden death after them, the
/// rule that lets the tanks pass each other, and the result with its rating change.
/// </summary>
public sealed partial class TankGame
{
    /// <summary>
    /// Makes the opponent's brain for a duel: the brain of the shipped profiles unless set
    /// otherwise. Without one (null, or a factory giving none) the opponent neither drives nor fires.
    /// </summary>
    public Func<IArenaBrain?>? arenaBrainFactory;

    /// <summary>The launch asked for an arena opponent without a brain (<c>--still-opponent</c>).</summary>
    public static bool StillOpponent { get => LaunchChoice.Of.StillOpponent; set => LaunchChoice.Of.StillOpponent = value; }

    /// <summary>The opponent's brain of this duel.</summary>
    public IArenaBrain? aiBehaviour;

    /// <summary>The two arena tanks currently collide with each other.</summary>
    public bool arenaTanksShouldCollide = true;

    /// <summary>The ground between the walls as the opponent sees it; made once per duel.</summary>
    public ArenaTerrain? arenaTerrain;

    /// <summary>The opponent's record after its repair.</summary>
    public Challenge? arenaChallenge;

    /// <summary>How the duel ended; none until it has.</summary>
    public ArenaOutcome? ArenaResult { get; private set; }

    /// <summary>The duel's clock: seconds of the current period, and whether sudden death is on.</summary>
    public float arenaTime;
    public bool suddenDeath;

    /// <summary>The plates' names, flags and rank badges (0 the player, 1 the opponent), for the game-over screen.</summary>
    private readonly string[] arenaNames = new string[2], arenaFlags = new string[2];
    private readonly string?[] arenaRanks = new string?[2];

    /// <summary>The red of the clock in sudden death.</summary>
    public static readonly Color SuddenDeathClock = new(1f, 0f, 0f, 1f);

    /// <summary>The name the player goes by in the arena: the signed-in user's, else the system user's.</summary>
    public static Func<string> PlayerName { get; set; } = static () => Environment.UserName;

    private const string SuddenDeathFreeze = "sudden death";

    /// <summary>The duel after the player's tank is on the ground: set-up, intro, play and result.</summary>
    private IEnumerator ArenaDuel()
    {
        SetUpArena();
        yield return ArenaIntroRoutine();
        yield return DuelRoutine();
    }

    /// <summary>The plates, the repaired record, the opponent's tank, the ground analysis and the brain.</summary>
    private void SetUpArena()
    {
        var player = playerTankContainer!;
        var record = PlayerDataManager.ArenaMatchData?.arenaPayload ?? new Challenge();
        var tank = playerTank!;
        var c = ArenaRules.Repair(record, variables,
            PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Gun),
            PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Tracks),
            PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Armor));
        arenaChallenge = c;

        // 1. the plates
        SetDuellist(0, PlayerName(), PlayerDataManager.GetCountryCode(), PlayerDataManager.GetRating());
        SetDuellist(1, c.name, c.countryCode, c.rating);

        // 2-3. the opponent near the right wall, facing left
        float right = frontBlockerContainer?.Transform.Position.X ?? 40f;
        float left = backBlockerContainer?.Transform.Position.X ?? -10f;
        float x = ToLocal(new Vec3(right, 0f, 0f)).X - 10f;
        var level = variables.levels[Math.Clamp(SelectedLevel, 0, variables.levels.Count - 1)];
        var opponentTank = variables.GetTank(c.tankId) ?? variables.tanks[0];
        var rival = PlayerTanks.SpawnPlayer(Transform, new Vec3(x, GetGroundHeight(x) + GroundHolderY + 2f, -0.5f), opponentTank, c.skin,
            c.gunLevel, c.armorLevel, c.engineLevel, variables, level, arena: true);
        arenaEnemyTankContainer = rival;
        arenaTanksShouldCollide = true;
        rival.GameObject.SetLayerRecursive(PhysicsLayers.PlayerTankRight);
        if (rival.driverRagdoll is { } driver && GameObject.IsAlive(driver)) driver.SetLayerRecursive(PhysicsLayers.TankDriver);
        PlayerTanks.FlipTank(rival);
        rival.healthBarBase?.SetActive(false);
        rival.SetHealthBar(Menus.ArenaHealthBar(1), Menus.ArenaHealthBarBase(1), false);
        var booster = PlayerDataManager.GetBooster(string.IsNullOrEmpty(c.boosterId) ? null : c.boosterId, c.boosterLevel, c.boosterCount);
        SetTankBooster(rival, booster);

        // 4. the ground between the walls, and the brain
        arenaTerrain = ArenaTerrain.Analyse(left, right, wx => GetGroundHeight(wx));
        aiBehaviour = arenaBrainFactory is { } make ? make() : StillOpponent ? null : AIBehaviour.FromContent(variables);
        if (aiBehaviour is not null)
        {
            aiBehaviour.CollidesWithPlayer = arenaTanksShouldCollide;
            aiBehaviour.Start(rival, player, new Vec2(left, backBlockerContainer?.Transform.Position.Y ?? 0f),
                new Vec2(right, frontBlockerContainer?.Transform.Position.Y ?? 0f), arenaTerrain, c.rating);
        }
    }

    private void SetDuellist(int index, string name, string code, int rating)
    {
        arenaNames[index] = ArenaRules.ShortName(name);
        arenaFlags[index] = FlagData.FlagFor(code);
        arenaRanks[index] = variables.GetRankStats(rating).inGameSprite;
        Menus.SetArenaDuellist(index, arenaNames[index], arenaFlags[index], arenaRanks[index]);
    }

    /// <summary>The camera shows the opponent with its name, then travels back to the player's tank (real time).</summary>
    private IEnumerator ArenaIntroRoutine()
    {
        arenaIntroDone = false;
        var rival = arenaEnemyTankContainer!;
        Menus.SetNormalHudVisible(false);
        Menus.SetArenaHudOpacity(0f);
        float size = mainCamera?.OrthographicSize ?? 1f;
        Rig.Follow(rival);
        yield return null;

        if (cameraContainer is { } rig && GameObject.IsAlive(rival.GameObject))
        {
            var p = rival.Transform.Position;
            rig.Transform.Position = new Vec3(p.X - 7f, p.Y, rig.Transform.Position.Z);
        }
        SetCameraSize(0.9f * size);
        for (int i = 0; i < 3; i++) yield return null;

        // the name slides in from two screen widths to the right, then out to one to the left
        string name = arenaNames[1] ?? "";
        yield return RealtimeEase(1f, e => Menus.SetOpponentIntroName(true, name, 2f * (1f - Easing.Evaluate(Ease.InOutCirc, e))));
        yield return RealtimeEase(1.5f, e => Menus.SetOpponentIntroName(true, name, -Easing.Evaluate(Ease.InExpo, e)));
        Menus.SetOpponentIntroName(false, name, 0f);

        // back to the player's tank
        FollowPlayerIfAlive();
        float sizeVel = 0f, xVel = 0f, yVel = 0f, t = 0f;
        while (t < 2f)
        {
            float dt = Time.UnscaledDeltaTime;
            t += dt;
            if (mainCamera is not null) SetCameraSize(MathUtil.SmoothDamp(mainCamera.OrthographicSize, size, ref sizeVel, 0.5f, dt));
            if (cameraContainer is { } rig2 && Rig.followTransform is { } target && GameObject.IsAlive(target.GameObject))
            {
                var at = rig2.Transform.Position;
                rig2.Transform.Position = new Vec3(
                    MathUtil.SmoothDamp(at.X, target.Position.X + 7f, ref xVel, 0.5f, dt),
                    MathUtil.SmoothDamp(at.Y, target.Position.Y, ref yVel, 0.5f, dt), at.Z);
            }
            yield return null;
        }
        SetCameraSize(size);
        Menus.SetNormalHudVisible(true);
        Menus.SetArenaHudOpacity(1f);
        arenaIntroDone = true;
    }

    private void SetCameraSize(float size)
    {
        if (mainCamera is not null) mainCamera.OrthographicSize = size;
        if (backgroundCamera is not null) backgroundCamera.OrthographicSize = size;
    }

    private void FollowPlayerIfAlive()
    {
        if (playerTankContainer is { } p && !p.IsDestroyed) Rig.Follow(p);
    }

    /// <summary>Runs <paramref name="apply"/> with the share of <paramref name="seconds"/> of real time gone, ending at 1.</summary>
    private static IEnumerator RealtimeEase(float seconds, Action<float> apply)
    {
        float t = 0f;
        while (t < seconds)
        {
            apply(MathUtil.Clamp01(t / seconds));
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        apply(1f);
    }

    private bool BothDuellistsAlive =>
        playerTankContainer is { } p && !p.IsDestroyed && p.CurrentHealth > 0f
        && arenaEnemyTankContainer is { } o && !o.IsDestroyed && o.CurrentHealth > 0f;

    /// <summary>One period of the duel on the physics steps: from <paramref name="from"/> to 60 s or until a tank is down.</summary>
    private IEnumerator DuelPeriod(float from, Color clock)
    {
        arenaTime = from;
        while (arenaTime < ArenaRules.DuelSeconds && BothDuellistsAlive)
        {
            Menus.SetArenaTime(ArenaRules.SecondsLeft(arenaTime), clock);
            arenaTime += GameTime.FixedStep;
            yield return Wait.FixedUpdate;
        }
    }

    /// <summary>Regular time, sudden death when both tanks live through it, then the result.</summary>
    private IEnumerator DuelRoutine()
    {
        suddenDeath = false;
        yield return DuelPeriod(0f, Color.White);
        if (BothDuellistsAlive)
        {
            suddenDeath = true;
            foreach (var tank in new[] { playerTankContainer!, arenaEnemyTankContainer! })
            {
                var stats = tank.Stats;
                stats.health = ArenaRules.SuddenDeathFullHealth;
                tank.Stats = stats;
                tank.CurrentHealth = ArenaRules.SuddenDeathHealth;
            }
            MusicManager.SetToBossMusic();
            var clock = PlayClock.Of(Runtime);
            clock.Freeze(SuddenDeathFreeze);
            yield return RealtimeEase(0.7f, e => Menus.SetSuddenDeathBanner(true, 10f + (1f - 10f) * Easing.Evaluate(Ease.OutExpo, e)));
            yield return RealtimeEase(0.7f, e => Menus.SetSuddenDeathBanner(true, 1f - Easing.Evaluate(Ease.InExpo, e)));
            Menus.SetSuddenDeathBanner(false, 1f);
            clock.Thaw(SuddenDeathFreeze);
            yield return DuelPeriod(ArenaRules.SuddenDeathStart, SuddenDeathClock);
        }
        yield return ArenaResultRoutine();
    }

    /// <summary>The result: wrecks, the win's reward, the rating change and the arena game-over screen.</summary>
    private IEnumerator ArenaResultRoutine()
    {
        Running = false;
        var player = playerTankContainer;
        var rival = arenaEnemyTankContainer;
        float playerHealth = player is { IsDestroyed: false } ? player.CurrentHealth : 0f;
        float rivalHealth = rival is { IsDestroyed: false } ? rival.CurrentHealth : 0f;
        var outcome = ArenaRules.Outcome(playerHealth, rivalHealth);
        int coins = variables.GetRankStats(PlayerDataManager.GetRating()).coinRewards;

        if (rival is { IsDestroyed: false } && rivalHealth <= 0f)
        {
            DestroyVehicle(rival, variables.EvaluateDeathForceFactor(rivalHealth), true);
            if (outcome == ArenaOutcome.Win)
            {
                Rig.Follow(rival);
                yield return Rewards.RewardRoutine(coins);
                FollowPlayerIfAlive();
            }
        }
        if (player is { IsDestroyed: false } && playerHealth <= 0f)
        {
            Menus.SetAllInactive();
            DestroyVehicle(player, variables.EvaluateDeathForceFactor(playerHealth), true);
        }

        // the rating moves by the league's amounts; a draw leaves it
        int before = PlayerDataManager.GetRating();
        if (outcome == ArenaOutcome.Win) PlayerDataManager.AddWinRating();
        else if (outcome == ArenaOutcome.Loss) PlayerDataManager.AddLoseRating();
        int difference = PlayerDataManager.GetRating() - before;
        ArenaResult = outcome;

        foreach (var v in new Vehicle?[] { playerTankContainer, arenaEnemyTankContainer })
            if (v is { IsDestroyed: false }) v.SetMovement(0f);
        PlayerDataManager.GamesThisSession++;
        playEndTime = Time.TimeSinceStart;
        Menus.SetActiveGameOver(before, difference, null, arenaFlags[0], arenaRanks[0], arenaNames[0] ?? "",
            null, arenaFlags[1], arenaRanks[1], arenaNames[1] ?? "");
        Menus.ShowArenaResultText((int)outcome + 1);
        TankPrefs.Save(SaveMoment.RunEnd);
        RunEnded = true;
    }

    /// <summary>Every frame of the duel once its intro is done: the opponent's display and brain, and the collision rule.</summary>
    private void UpdateArena()
    {
        if (!arenaIntroDone || !Running) return;
        var player = playerTankContainer;
        var rival = arenaEnemyTankContainer;
        if (player is null || player.IsDestroyed || rival is null || rival.IsDestroyed) return;

        rival.SetHealth();
        aiBehaviour?.Update();

        float p = player.Transform.Position.X, o = rival.Transform.Position.X;
        float s = SawMountX(player) + SawMountX(rival);
        if (ArenaRules.CollisionChange(p, o, s, arenaTanksShouldCollide) is bool collide)
        {
            Log.Info(collide ? "Setting collision back." : "Disabling collision.");
            SetArenaPlayerCollision(collide);
        }

        aiBehaviour?.UpdateWeapons(this);

        // the bot shoots at the opponent while it is in view
        AutoPilot.Fire = AutoPilot.Enabled && rival.CurrentHealth > 0f;
        if (AutoPilot.Enabled && AutoPilot.WantsBooster(this, player, PlayerBoosterReady)) DoBooster();
    }

    private static float SawMountX(TankContainer tank) =>
        tank.circleSawContainer is { } mount && GameObject.IsAlive(mount) ? mount.Transform.LocalPosition.X : 0f;

    /// <summary>Lets the two tanks pass through each other (false) or collide again (true).</summary>
    public void SetArenaPlayerCollision(bool value)
    {
        var rival = arenaEnemyTankContainer;
        if (rival is null || rival.IsDestroyed || arenaTanksShouldCollide == value) return;
        if (aiBehaviour is not null) aiBehaviour.CollidesWithPlayer = value;
        arenaTanksShouldCollide = value;
        rival.GameObject.SetLayerRecursive(value ? PhysicsLayers.PlayerTankRight : PhysicsLayers.EnemyTankPassable);
        if (rival.driverRagdoll is { } driver && GameObject.IsAlive(driver)) driver.SetLayerRecursive(PhysicsLayers.TankDriver);
        // a saw keeps cutting: its parts stay on the default layer with the mount itself colliding
        if (MountedCircleSaw(rival) is not null && rival.circleSawContainer is { } mount)
        {
            mount.SetLayerRecursive(PhysicsLayers.Default);
            mount.Layer = PhysicsLayers.PlayerTankRight;
        }
    }

    /// <summary>Coming back from a long absence abandons an arena match: the game goes back to the adventure.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || mode != GameMode.Arena) return;
        if (!ArenaRules.AbandonsMatch(AdsManager.ApplicationPausedAt, DateTime.Now)) return;
        PlayerDataManager.SelectedGameMode = GameMode.Adventure;
        Running = false;
        TankGameSession.MenuReloader?.Invoke();
    }
}
