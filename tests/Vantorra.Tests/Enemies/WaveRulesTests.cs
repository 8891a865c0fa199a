/*
 * Checks the spawn, threshold and reward arithmetic of WaveRules by calling it directly, with no
 * game scene running. Config builds one small level with round numbers, and the tests pass fixed
 * draws to Step, so the expected values can be worked out by hand. Step leaves its state with the
 * caller: the point list, the number of points used and the coin flag are handed in again on every
 * call. Drive plays that caller for a player moving forward, while other tests call Step at chosen
 * positions to look at a single decision.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Session;

namespace Vantorra.Tests.Enemies;

/// <summary>Spawn points, groups, coin rows, stage thresholds, the boss-rush order and the rewards.</summary>
public class WaveRulesTests
{
    // the random draws are the runtime's
    public WaveRulesTests() => _ = new Runtime();

    /// <summary>A level whose groups would be as big as they can (every extra-tank draw succeeds) and points 20 apart.</summary>
    private static Variables Config(float coinChance = 0f, int maxGroupSize = 5)
    {
        var v = new Variables { coinsInsteadOfEnemiesChance = coinChance, coinGroupSize = 5, screenWidth = 14f, cameraOffset = 5f };
        // The flat curves take chance out of the level. The minimum curve stays at 1 and scales 20
        // while the maximum stays at 0, so the gap is 20 at any distance. The extra-tank curve
        // stays at 2, above the highest draw used here, so a group stops growing only at its size
        // limit or at the room left.
        v.levels.Add(new Variables.Level
        {
            minSpawnDistance = 20f, maxSpawnDistance = 0f, spawnDistanceCurveCap = 100f,
            minSpawnDistanceCurve = Curve.Linear(0f, 1f, 1f, 1f), maxSpawnDistanceCurve = Curve.Linear(0f, 0f, 1f, 0f),
            spawnRadius = 26f, maxGroupSize = maxGroupSize,
            extraTankProbabilityCurve = Curve.Linear(0f, 2f, 1f, 2f), extraTankProbabilityDistanceCap = 100f,
            coinsPerScore = 2, coinsStageBonus = 20,
        });
        return v;
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 10)]
    [InlineData(1, 25)]
    [InlineData(2, 50)]
    [InlineData(3, 85)]
    [InlineData(4, 130)]
    public void BossThresholdsGrowWithTheSquareOfTheStage(int stage, int kills)
    {
        // From stage 0 up the rows fit 5 × (stage + 1)² + 5, so stage 2 gives 45 + 5 = 50. Stage
        // -1 lies outside that formula and must give 0.
        Assert.Equal(kills, WaveRules.GetBossKillCount(stage));
        if (stage >= 0) Assert.Equal(kills, WaveRules.NextBossKillCount(GameMode.Adventure, stage));
        Assert.Equal(0, WaveRules.NextBossKillCount(GameMode.BossRush, Math.Max(stage, 0)));
    }

    /// <summary>
    /// Progress is the kills since the previous threshold over the width of the stage: 34 kills
    /// give (34 - 25) / (50 - 25) = 0.36. The last argument counts from 0, so index 2 is the stage
    /// called 3 below.
    /// </summary>
    [Fact]
    public void StageProgressRunsFromThePreviousThresholdToTheNext()
    {
        Assert.Equal(0f, WaveRules.StageProgress(0, 10, 0));
        Assert.Equal(0.5f, WaveRules.StageProgress(5, 10, 0));
        // stage 2 runs from 10 to 25 kills
        Assert.Equal(0f, WaveRules.StageProgress(10, 25, 1));
        Assert.Equal(1f, WaveRules.StageProgress(25, 25, 1));
        // stage 3 runs from 25 to 50
        Assert.Equal(0.36f, WaveRules.StageProgress(34, 50, 2), 4);
    }

    [Fact]
    public void BossRushGoesThroughTheOrderAndRaisesTheDifficultyEachTimeItStartsOver()
    {
        int[] order = { 9, 11, 10 };
        int counter = 0;
        float difficulty = 1f;
        var seen = new List<(int type, float difficulty)>();
        // Nine calls make three passes over three bosses. The counter and the difficulty go in by
        // reference and carry the place in the order from call to call.
        for (int i = 0; i < 9; i++)
        {
            int type = WaveRules.NextBossRushBoss(order, ref counter, ref difficulty, 0.2f);
            seen.Add((type, difficulty));
        }
        Assert.Equal(new[] { 9, 11, 10, 9, 11, 10, 9, 11, 10 }, seen.Select(s => s.type));
        Assert.All(seen.Take(3), s => Assert.Equal(1f, s.difficulty));
        // The rise already applies to the boss that opens a new pass, so the fourth call returns 9
        // with 1.2. The step is added, not multiplied: the third pass has 1.4, not 1.44.
        Assert.All(seen.Skip(3).Take(3), s => Assert.Equal(1.2f, s.difficulty, 4));
        Assert.All(seen.Skip(6), s => Assert.Equal(1.4f, s.difficulty, 4));
        int none = 0;
        Assert.Throws<InvalidOperationException>(() => WaveRules.NextBossRushBoss(Array.Empty<int>(), ref none, ref difficulty, 0.2f));
    }

    [Theory]
    [InlineData(GameMode.Adventure, 1, 20)]
    [InlineData(GameMode.Adventure, 2, 40)]
    [InlineData(GameMode.Adventure, 3, 60)]
    [InlineData(GameMode.BossRush, 1, 10)]
    [InlineData(GameMode.BossRush, 4, 40)]
    public void StageRewardGrowsWithEveryStage(GameMode mode, int stagesCleared, int coins)
    {
        var v = Config();
        // The stage bonus of 20 is paid in full per cleared stage in the adventure and at half in
        // boss rush, so four boss-rush stages give 4 × 10 = 40.
        Assert.Equal(coins, WaveRules.StageRewardCoins(mode, v, v.levels[0], stagesCleared));
    }

    [Theory]
    [InlineData(GameMode.Adventure, 6, 3)]
    [InlineData(GameMode.BossRush, 0, 0)]
    [InlineData(GameMode.Arena, 0, 0)]
    public void KillRewardsArePaidOnlyInTheAdventure(GameMode mode, int coins, int xp)
    {
        var v = Config();
        var type = new Variables.EnemyTank { scoreReward = 3 };
        // Coins are the score reward times coinsPerScore, 3 × 2 = 6, while the experience is the
        // score reward itself.
        Assert.Equal(coins, WaveRules.KillRewardCoins(mode, v.levels[0], type));
        Assert.Equal(xp, WaveRules.KillRewardXp(mode, type));
    }

    [Fact]
    public void DifficultyScalesDamageAndHealthOnly()
    {
        var s = WaveRules.ScaledStats(new TankProgression.Stats(10f, 2f, 100f, 3f, 4f, 5f), 1.5f);
        Assert.Equal(new TankProgression.Stats(15f, 2f, 150f, 3f, 4f, 5f), s);
    }

    /// <summary>Drives the wave phase with the player moving forward, spawning every group it asks for.</summary>
    private static List<WaveStep> Drive(Variables v, int killed, int next, Func<int> live, Func<float> random, float until, List<float>? points = null)
    {
        points ??= new List<float> { 30f };
        int used = 0;
        bool coins = false;
        var steps = new List<WaveStep>();
        for (float px = 0f; px < until; px += 0.5f)
        {
            // The kill count stays fixed for the whole drive, so spawned groups do not use up room
            // unless the live delegate reports them.
            var s = WaveRules.Step(v, points, ref used, ref coins, px, killed, next, live(), random);
            if (s.action == WaveAction.None) continue;
            steps.Add(s);
            // the group's first enemy clears the coin flag
            if (s.action == WaveAction.Enemies && s.count > 0) coins = false;
        }
        return steps;
    }

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(0, 10, 7)]
    [InlineData(8, 10, 1)]
    [InlineData(10, 10, 0)]
    [InlineData(9, 10, 3)]
    public void GroupsNeverOutgrowWhatTheBossThresholdStillNeeds(int killed, int next, int live)
    {
        var v = Config();
        GameRandom.Seed(3);
        var steps = Drive(v, killed, next, () => live, () => 1f, 200f);
        Assert.NotEmpty(steps);
        // Both fallen and living tanks count against the threshold: 10 - 0 - 7 leaves 3. The row
        // 9, 10, 3 gives -2, which must come out as an empty group. The cap of 6 is one tank plus
        // the maxGroupSize of 5 extra ones.
        int room = next - killed - live;
        Assert.All(steps, s =>
        {
            Assert.Equal(WaveAction.Enemies, s.action);
            Assert.Equal(Math.Max(0, Math.Min(6, room)), s.count);
        });
    }

    [Fact]
    public void SpawnPointsAreLaidOneAtATimeAndFallDueWithinTheSpawnRadius()
    {
        var v = Config();
        var points = new List<float> { 30f };
        int used = 0;
        bool coins = false;
        // far behind the first point nothing happens
        Assert.Equal(WaveAction.None, WaveRules.Step(v, points, ref used, ref coins, 3f, 0, 10, 0, () => 1f).action);
        // The point is 30 - 3 = 27 away, just outside the radius of 26. At 4.5 it is 25.5 away and
        // due.
        Assert.Equal(new[] { 30f }, points);
        // within the radius of the last point the next one is laid 20 further, and the first falls due
        var s = WaveRules.Step(v, points, ref used, ref coins, 4.5f, 0, 10, 0, () => 1f);
        Assert.Equal(new[] { 30f, 50f }, points);
        Assert.Equal(WaveAction.Enemies, s.action);
        Assert.Equal(30f, s.position);
        Assert.Equal(1, used);
        // the next point is not due yet
        Assert.Equal(WaveAction.None, WaveRules.Step(v, points, ref used, ref coins, 20f, 0, 10, 0, () => 1f).action);
    }

    [Fact]
    public void TwoCoinRowsNeverComeInARowAndACoinPointCountsAsUsed()
    {
        var v = Config(coinChance: 1f);
        // A draw of 0 passes the coin chance at each point, so only the flag keeps two rows apart.
        // Drive clears it after each group that has tanks.
        var steps = Drive(v, 0, 100, () => 0, () => 0f, 400f);
        Assert.True(steps.Count > 6);
        Assert.Equal(WaveAction.Coins, steps[0].action);
        Assert.Equal(5, steps[0].count);
        for (int i = 1; i < steps.Count; i++)
            Assert.False(steps[i].action == WaveAction.Coins && steps[i - 1].action == WaveAction.Coins, $"coin rows at {i - 1} and {i}");
        // every due point was used once, coins or not
        Assert.Equal(steps.Count, steps.Select(s => s.position).Distinct().Count());
    }

    [Fact]
    public void AnEmptyGroupLeavesTheCoinFlagSoCoinsStillCannotFollowCoins()
    {
        var v = Config(coinChance: 1f);
        var points = new List<float> { 30f };
        int used = 0;
        bool coins = false;
        // Ten kills of ten leave no room for a tank, yet a coin row still comes, since it does not
        // depend on that room.
        var first = WaveRules.Step(v, points, ref used, ref coins, 5f, 10, 10, 0, () => 0f);
        Assert.Equal(WaveAction.Coins, first.action);
        var second = WaveRules.Step(v, points, ref used, ref coins, 25f, 10, 10, 0, () => 0f);
        Assert.Equal(WaveAction.Enemies, second.action);
        Assert.Equal(0, second.count);
        // The flag is cleared by a group's first enemy, and an empty group has none.
        Assert.True(coins);
    }

    /// <summary>
    /// The limit is 14 + 5 = 19 on either side of the player and is itself out of view.
    /// </summary>
    [Theory]
    [InlineData(0f, 18.9f, true)]
    [InlineData(0f, 19f, false)]
    [InlineData(30f, 11.5f, true)]
    [InlineData(-19.5f, 0f, false)]
    public void InViewMeansWithinScreenWidthPlusCameraOffset(float player, float enemy, bool inView)
        => Assert.Equal(inView, WaveRules.InView(player, enemy, Config()));
}
