/*
 * Follows a boss through its arrival, its destruction and a removal without a fight, using the
 * shipped game variables. Game builds a controller for the chosen mode, SpawnBoss brings the boss,
 * and Rt.RunFor moves time through the intro and the reward routine. Setting the health below zero
 * stands for the kill, which UpdateEnemies then notices, while EnemyListUpkeep handles a boss that
 * simply disappeared. The checks read the counters, the time scale and the player's stored coins.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Tests.Player;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Enemies;

/// <summary>A boss's arrival with its intro, and its destruction with the stage reward and the next stage.</summary>
public sealed class BossFlowTests : PlayerFixture
{
    /// <summary>
    /// The mode is selected before the component is added and the boss threshold set, so both steps
    /// run with the mode under test.
    /// </summary>
    private static TankGame Game(GameMode mode)
    {
        PlayerDataManager.SelectedGameMode = mode;
        var game = new GameObject("Game").AddComponent<TankGame>();
        game.variables = Content.Shipped.Variables;
        game.Waves.SetNextBossKillCount();
        return game;
    }

    [Fact]
    public void TheBossComesAheadFreezesTheGameForItsIntroAndIsFoughtAtTheStageDifficulty()
    {
        var game = Game(GameMode.Adventure);
        game.Counters.stageDifficultyMultiplier = 1.5f;
        var boss = game.SpawnBoss(10f);
        var v = boss.vehicleContainer!;
        Assert.Contains(boss.typeIndex, game.variables.levels[0].bosses);
        Assert.Equal(boss.typeIndex, game.Counters.lastBoss);
        Assert.Equal(1, game.Waves.enemyCountByType[boss.typeIndex]);
        // The boss stands 30 units beyond the 10 given to SpawnBoss.
        Assert.Equal(40f, game.ToLocal(v.Transform.Position).X, 3);
        Assert.Equal(boss.settings.stats.health * 1.5f, v.CurrentHealth, 3);
        Assert.Same(boss, v.Enemy);
        Assert.True(game.BossIsOn);
        Assert.True(v.LogicRoutine.IsRunning);

        // the intro runs on real time: the camera swings to the boss at 1 s, the game freezes from 2.5 s for 2 s
        Rt.RunFor(1.2f, 0.05f);
        // The camera follows the vehicle's own follow point, or the vehicle itself when it has
        // none.
        Assert.Same((v.cameraFollowTransform ?? v.GameObject).Transform, game.Rig.followTransform);
        // This brings the total to 2.7 s, just inside the freeze that starts at 2.5 s.
        Rt.RunFor(1.5f, 0.05f);
        Assert.Equal(0f, Rt.Time.TimeScale);
        // At 4.9 s in all, the freeze, which ends at 4.5 s, is over and normal speed is back.
        Rt.RunFor(2.2f, 0.05f);
        Assert.Equal(1f, Rt.Time.TimeScale);
    }

    /// <summary>
    /// The adventure raises the difficulty from 1 to 1.05 for the next stage and sets a new kill
    /// threshold; the boss rush leaves the difficulty at 1 and its threshold at 0.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Adventure, 1.05f, 25)]
    [InlineData(GameMode.BossRush, 1f, 0)]
    public void DestroyingTheBossPaysTheStageAndStartsTheNextOne(GameMode mode, float difficulty, int nextThreshold)
    {
        var game = Game(mode);
        // the first stage pays one stage bonus
        int coins = mode == GameMode.BossRush ? game.variables.bossRushStageReward : game.variables.levels[0].coinsStageBonus;
        // Stored coins may not start at zero, so the payment is measured as a difference.
        int startCoins = PlayerDataManager.GetCoins();
        var boss = game.SpawnBoss(10f);
        var v = boss.vehicleContainer!;
        // Six seconds lead past the intro, so the zero time scale checked later can only come from
        // the reward panel.
        Rt.RunFor(6f, 0.05f);
        Assert.Equal(1f, Rt.Time.TimeScale);

        // Health is set directly; the kill is only processed when UpdateEnemies next looks at the
        // boss.
        v.CurrentHealth = -1f;
        game.Waves.UpdateEnemies();
        Assert.True(game.Waves.bossDestroyRoutine.IsRunning);
        Assert.False(game.BossIsOn);
        Assert.Equal(1, game.Counters.stagesCleared);
        Assert.Equal(boss.settings.scoreReward, game.Counters.score);
        Assert.Equal(difficulty, game.Counters.stageDifficultyMultiplier, 4);
        // a second frame does not start it twice
        game.Waves.UpdateEnemies();

        // the reward panel holds the game still until it has closed
        Rt.RunFor(2f, 0.05f);
        Assert.Equal(0f, Rt.Time.TimeScale);
        // The stage change finishes in this stretch: the boss is dropped, the spawn count restarts
        // and one spawn position is ready for the next stage.
        Rt.RunFor(6f, 0.05f);
        Assert.False(game.Waves.bossDestroyRoutine.IsRunning);
        Assert.Equal(1f, Rt.Time.TimeScale);
        Assert.Null(game.boss);
        Assert.Equal(0, game.Counters.spawnCount);
        Assert.Single(game.Waves.spawnPositions);
        Assert.Equal(nextThreshold, game.Counters.nextBossKillCount);
        Assert.Equal(0, game.Waves.enemyCountByType[boss.typeIndex]);
        // the kill reward of the adventure comes on top of the stage reward
        int kill = mode == GameMode.Adventure ? game.variables.levels[0].coinsPerScore * boss.settings.scoreReward : 0;
        // The same sum must reach both the stored coins and the counter of this run. In the boss
        // rush the kill part is 0, so only the stage reward arrives.
        Assert.Equal(startCoins + coins + kill, PlayerDataManager.GetCoins());
        Assert.Equal(coins + kill, game.Counters.coinsGotten);
    }

    [Fact]
    public void ABossClearedAwayWithoutAFightIsForgottenSoTheStageBringsAnother()
    {
        var game = Game(GameMode.Adventure);
        var boss = game.SpawnBoss(10f);
        // The vehicle is removed with its health intact, so there is no kill to reward.
        GameObject.Destroy(boss.vehicleContainer!.GameObject);
        Rt.Tick(0.02f);
        game.Waves.EnemyListUpkeep();
        Assert.Null(game.boss);
        Assert.Equal(0, game.Waves.enemyCountByType[boss.typeIndex]);
        // Forgetting the boss must not count as clearing the stage.
        Assert.Equal(0, game.Counters.stagesCleared);
    }
}
