using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Session;

/// <summary>What a frame of the wave phase asks for.</summary>
internal enum WaveAction
{
    None = 0,
    /// <summary>Lay a row of coins at <see cref="WaveStep.position"/>.</summary>
    Coins = 1,
    /// <summary>Start a group of <see cref="WaveStep.count"/> enemies at <see cref="WaveStep.position"/>.</summary>
    Enemies = 2,
}

/// <summary>The outcome of one frame of the wave phase.</summary>
internal readonly struct WaveStep
{
    public readonly WaveAction action;
    public readonly float position;
    public readonly int count;

    public WaveStep(WaveAction action, float position, int count)
    {
        this.action = action;
        this.position = position;
        this.count = count;
    }

    public static readonly WaveStep None = new(WaveAction.None, 0f, 0);
}

/// <summary>
/// The counting rules of waves, stages and the boss rush, kept apart from the scene so that the
/// numbers can be checked on their own.
/// </summary>
internal static class WaveRules
{
    /// <summary>Kills at which the boss of a stage comes: 10, 25, 50, 85, 130, …; 0 for a negative stage.</summary>
    public static int GetBossKillCount(int stage) => stage < 0 ? 0 : 5 * (stage + 1) * (stage + 1) + 5;

    /// <summary>The threshold the stage that is being played started from (0 for the first stage).</summary>
    public static int PreviousBossKillCount(int stagesCleared) => stagesCleared >= 1 ? 5 * stagesCleared * stagesCleared + 5 : 0;

    /// <summary>The kill count the next boss waits for: none in the boss rush, where bosses come one after another.</summary>
    public static int NextBossKillCount(GameMode mode, int stagesCleared) => mode == GameMode.BossRush ? 0 : GetBossKillCount(stagesCleared);

    /// <summary>Share of the current stage's kills done, for the stage progress bar.</summary>
    public static float StageProgress(int enemiesKilled, int nextBossKillCount, int stagesCleared)
    {
        int previous = PreviousBossKillCount(stagesCleared);
        return (float)(enemiesKilled - previous) / Math.Max(nextBossKillCount - previous, 1);
    }

    /// <summary>
    /// The next boss of the boss rush: the configured order from the start, and each time it starts
    /// over the difficulty rises by <paramref name="increase"/>.
    /// </summary>
    public static int NextBossRushBoss(int[] order, ref int counter, ref float difficulty, float increase)
    {
        if (order.Length == 0) throw new InvalidOperationException("the boss rush has no bosses configured");
        if (counter >= order.Length)
        {
            counter = 0;
            difficulty += increase;
        }
        int type = order[counter];
        counter++;
        return type;
    }

    /// <summary>Coins of the stage reward after a boss: a bonus per stage, times the stages cleared.</summary>
    public static int StageRewardCoins(GameMode mode, Variables variables, Variables.Level level, int stagesCleared)
        => (mode == GameMode.BossRush ? variables.bossRushStageReward : level.coinsStageBonus) * stagesCleared;

    /// <summary>Coins for destroying an enemy; only the adventure pays kill rewards.</summary>
    public static int KillRewardCoins(GameMode mode, Variables.Level level, Variables.EnemyTank type)
        => mode == GameMode.Adventure ? level.coinsPerScore * type.scoreReward : 0;

    /// <summary>Experience for destroying an enemy; only the adventure pays kill rewards.</summary>
    public static int KillRewardXp(GameMode mode, Variables.EnemyTank type) => mode == GameMode.Adventure ? type.scoreReward : 0;

    /// <summary>Stats of an enemy at a difficulty: damage and health grow with it, the rest stays.</summary>
    public static TankProgression.Stats ScaledStats(TankProgression.Stats stats, float difficulty)
    {
        stats.damage *= difficulty;
        stats.health *= difficulty;
        return stats;
    }

    /// <summary>Whether an enemy at <paramref name="enemyX"/> is within view of the player at <paramref name="playerX"/>.</summary>
    public static bool InView(float playerX, float enemyX, Variables variables)
        => MathF.Abs(playerX - enemyX) < variables.screenWidth + variables.cameraOffset;

    /// <summary>
    /// One frame of the wave phase (while kills are below the boss threshold): lays the next spawn
    /// point ahead when the player nears the last, and when a point falls due decides between a row
    /// of coins and a group of enemies. Two coin rows never come in a row: the flag stays set until
    /// the next enemy is spawned.
    /// </summary>
    /// <param name="random">A draw in 0..1 (the coin chance).</param>
    public static WaveStep Step(Variables variables, List<float> spawnPositions, ref int spawnCount, ref bool justSpawnedCoins,
        float playerX, int enemiesKilled, int nextBossKillCount, int liveEnemies, Func<float> random)
    {
        float radius = variables.spawnRadius;
        if (spawnPositions.Count == 0) spawnPositions.Add(variables.GetRandomEnemySpawnOffset(0f) + 10f);
        if (playerX > spawnPositions[^1] - radius)
            spawnPositions.Add(variables.GetRandomEnemySpawnOffset(spawnPositions[^1]));

        if (spawnCount >= spawnPositions.Count || playerX <= spawnPositions[spawnCount] - radius) return WaveStep.None;

        float p = spawnPositions[spawnCount];
        spawnCount++;
        int n = variables.GetRandomGroupSize(p, nextBossKillCount - enemiesKilled - liveEnemies);

        if (!justSpawnedCoins && random() < variables.coinsInsteadOfEnemiesChance)
        {
            justSpawnedCoins = true;
            return new WaveStep(WaveAction.Coins, p, variables.coinGroupSize);
        }
        return new WaveStep(WaveAction.Enemies, p, Math.Max(0, n));
    }
}
