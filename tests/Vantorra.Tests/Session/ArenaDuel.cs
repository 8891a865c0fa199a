using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Session;
using Vantorra.Tests.Weapons;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Session;

/// <summary>Runs the opponent's brain every frame as the duel does: drive, then gun and booster, then both health displays.</summary>
public sealed class BrainStepper : Component
{
    public AIBehaviour? brain;
    public TankGame? game;
    public TankContainer? player, opponent;
    /// <summary>The player's drive input at a game time; none leaves the player's tank parked.</summary>
    public Func<float, float>? playerDrive;

    protected internal override void Update()
    {
        if (brain is null || game is null) return;
        if (playerDrive is not null) player?.SetMovement(playerDrive(Time.TimeSinceStart));
        brain.Update();
        brain.UpdateWeapons(game);
        player?.SetHealth();
        opponent?.SetHealth();
    }
}

/// <summary>
/// Two tanks on a flat strip between two walls in the real physics world: the player's at x 0
/// facing right, the opponent's 10 units short of the right wall, turned to face the player on
/// the opponent's layer. The brain starts when the test says so.
/// </summary>
public abstract class ArenaDuel : FlatGroundRun
{
    protected const float Frame = 0.02f;
    protected const float BackWallX = -12f;
    protected const float FrontWallX = 40f;

    protected TankContainer player = null!;
    protected TankContainer opponent = null!;
    protected AIBehaviour brain = null!;
    protected BrainStepper stepper = null!;

    protected ArenaDuel(int seed) : base(seed)
    {
        Wall(BackWallX);
        Wall(FrontWallX);
    }

    private static void Wall(float x)
    {
        var wall = new GameObject("Wall") { Layer = PhysicsLayers.Ground };
        wall.Transform.Position = new Vec3(x, 5f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vec2(1f, 12f);
    }

    /// <summary>Shipped settings with fixed delays and no random spread, starting in one behaviour.</summary>
    protected static AISettings Settings(Behaviour start, float reaction = 0.5f, float afterShoot = 0.3f)
    {
        var s = v0.aiSettings;
        return new AISettings
        {
            curveVarianceMax = 0f,
            closeToTargetPrecisionCurve = s.closeToTargetPrecisionCurve,
            shootReactionCurve = s.shootReactionCurve,
            afterShootDelayCurve = s.afterShootDelayCurve,
            boosterLocationPrecisionCurve = s.boosterLocationPrecisionCurve,
            shootReactionDelay = new MinMaxFloat(reaction, reaction),
            afterShootDelay = new MinMaxFloat(afterShoot, afterShoot),
            useBoosterTargetRadius = s.useBoosterTargetRadius,
            startAsRandomProfile = false,
            startAsProfile = start,
        };
    }

    private static Variables v0 => Content.Shipped.Variables;

    /// <summary>A copy of a shipped profile that changes behaviour neither by time nor by health.</summary>
    protected static AIProfileSettings Steady(Behaviour type)
    {
        var p = Array.Find(v0.aiProfiles, x => x.type == type)!;
        return new AIProfileSettings
        {
            type = p.type,
            stationaryCheckTime = p.stationaryCheckTime,
            stationaryDistanceMax = p.stationaryDistanceMax,
            targetReachedRadius = p.targetReachedRadius,
            movementDampingFactor = p.movementDampingFactor,
            preferDistance = p.preferDistance,
            changeBehaviourByHealth = false,
            healthChangeBehaviours = Array.Empty<HealthTrigger>(),
            changeBehaviourByTime = false,
            changeBehaviourTime = p.changeBehaviourTime,
            useBoosterTime = p.useBoosterTime,
            useRepairKitAtHealth = p.useRepairKitAtHealth,
            useForceFieldAtHealth = p.useForceFieldAtHealth,
            useAirstrikeDistance = p.useAirstrikeDistance,
        };
    }

    protected static AIProfileSettings[] SteadyProfiles() => new[] { Steady(Behaviour.Aggressive), Steady(Behaviour.Defensive), Steady(Behaviour.Casual) };

    private TankContainer Spawn(int tankIndex, float x, int layer, bool facingLeft, float health)
    {
        var tank = PlayerTanks.SpawnPlayer(null, new Vec3(x, 1.2f, -0.5f), v.tanks[tankIndex], 0, 0, 0, 0, v, null, arena: false);
        if (facingLeft) PlayerTanks.FlipTank(tank);
        tank.GameObject.SetLayerRecursive(layer);
        var stats = tank.Stats;
        stats.health = health;
        tank.Stats = stats;
        return tank;
    }

    /// <summary>Both tanks on the strip; the player's parked at x 0, the opponent's at <paramref name="opponentX"/>.</summary>
    protected void Tanks(int opponentTank, float opponentX = FrontWallX - 10f, int playerTank = 0, float playerHealth = 10000f, float opponentHealth = 100f)
    {
        player = Spawn(playerTank, 0f, PhysicsLayers.PlayerTank, facingLeft: false, playerHealth);
        opponent = Spawn(opponentTank, opponentX, PhysicsLayers.PlayerTankRight, facingLeft: true, opponentHealth);
        game.playerTankContainer = player;
        game.arenaEnemyTankContainer = opponent;
        rt.RunFor(0.5f, Frame); // settle on the ground
    }

    protected void Booster(BoosterGameplayType type)
    {
        var card = Array.Find(v.boosters, b => b.type == type);
        card.Count = 1;
        opponent.Booster = card;
    }

    /// <summary>Starts the brain on a ground described by <paramref name="height"/> (flat by default) and runs it every frame.</summary>
    protected void StartBrain(AISettings settings, AIProfileSettings[]? profiles = null, float rating = 500f, Func<float, float>? height = null)
    {
        brain = new AIBehaviour(settings, profiles ?? SteadyProfiles(), v.aiTargetDistances, v.aiTimePerDistance);
        var terrain = ArenaTerrain.Analyse(BackWallX, FrontWallX, height ?? (_ => 0f));
        brain.Start(opponent, player, new Vec2(BackWallX, 0f), new Vec2(FrontWallX, 0f), terrain, rating);
        stepper = game.GameObject.AddComponent<BrainStepper>();
        stepper.brain = brain;
        stepper.game = game;
        stepper.player = player;
        stepper.opponent = opponent;
    }

    protected void Step(float seconds) => rt.RunFor(seconds, Frame);

    /// <summary>Steps frames until <paramref name="done"/> holds; false when <paramref name="seconds"/> run out first.</summary>
    protected bool StepUntil(Func<bool> done, float seconds)
    {
        for (float t = 0f; t < seconds; t += Frame)
        {
            if (done()) return true;
            rt.RunFor(Frame, Frame);
        }
        return done();
    }
}
