using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Session;

namespace Vantorra.Tests.Enemies;

/// <summary>The run's timed flows on a live runtime: the revive offer after a boss, the score counting up.</summary>
public class SessionFlowTests
{
    private sealed class Recorder : ISessionMenus
    {
        public int revives;
        public readonly List<int> scores = new();
        public float maxPulse;

        public void SetActiveGameMenu(GameMode mode) { }
        public void SetAllInactive() { }
        public void SetActiveRevive() => revives++;
        public void SetActiveGameOver(int highscore, int oldXp, int score, int coins) { }
        public void SetScore(int shown, float pulse)
        {
            if (scores.Count == 0 || scores[^1] != shown) scores.Add(shown);
            maxPulse = MathF.Max(maxPulse, pulse);
        }
        public void AnimateCoins(Vec3 worldFrom, int amount, int valuePerCoin) { }
        public void SetTotalCoinsActive(bool visible) { }
        public void SetGameAudioTo(float decibels) { }
        public void SetNormalHudVisible(bool visible) { }
        public void SetBossHudVisible(bool visible) { }
        public void SetBossName(string text) { }
        public Vec2 BossNameRestPosition => Vec2.Zero;
        public float BossNameRestScale => 1f;
        public void SetBossNamePlacement(Vec2 position, float scale) { }
        public void SetBossBarFrameVisible(bool visible) { }
        public GameObject? BossHealthBar => null;
        public GameObject? BossHealthBarBase => null;
        public float ScreenWidth => 1280f;
        public void BeginStageReward(bool showStageClearedText) { }
        public void ShowRewardPanel(int coins, bool showCards) { }
        public void SetRewardPanelSlide(float t) { }
        public void SetRewardShine(float t) { }
        public void ShowRewardCard(int slot, Booster booster, int count, bool isNew, float x, float t) { }
        public void SetRewardCardCount(int slot, int shown) { }
        public void SetRewardClosing(float t) { }
        public float RewardClosingSpan => 0f;
        public void EndStageReward() { }
        public void AnimateRewardCoins(int amount, int valuePerCoin) { }
    }

    private static (Runtime runtime, TankGame game, Recorder menus) Session()
    {
        var runtime = new Runtime(5);
        var game = new GameObject("Game").AddComponent<TankGame>();
        game.variables = new Variables();
        var menus = new Recorder();
        game.Menus = menus;
        runtime.Tick(0.02f);
        return (runtime, game, menus);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void TheReviveOfferWaitsForABossDestructionToEndThenTwoSeconds()
    {
        var (runtime, game, menus) = Session();
        game.bossDestroyRoutine = game.StartRoutine(Forever());
        game.StartRoutine(game.BeforeReviveOffer());
        runtime.RunFor(6f, 0.05f);
        Assert.Equal(0, menus.revives);

        game.bossDestroyRoutine.Stop();
        runtime.RunFor(1.8f, 0.05f);
        Assert.Equal(0, menus.revives);
        runtime.RunFor(0.4f, 0.05f);
        Assert.Equal(1, menus.revives);
    }

    [Fact]
    public void WithoutABossTheReviveOfferComesAfterTwoSeconds()
    {
        var (runtime, game, menus) = Session();
        game.StartRoutine(game.BeforeReviveOffer());
        runtime.RunFor(1.8f, 0.05f);
        Assert.Equal(0, menus.revives);
        runtime.RunFor(0.4f, 0.05f);
        Assert.Equal(1, menus.revives);
    }

    [Fact]
    public void ThreeKillsInOneFrameCountUpPointByPointOverOneAndAHalfSeconds()
    {
        var (runtime, game, menus) = Session();
        game.StartRoutine(game.ScoreUpdater());
        runtime.RunFor(0.2f, 0.02f);
        game.score += 3;
        game.scoreToAdd += 3;
        // each point shows at once and then pulses for half a second before the next
        var shown = new List<int>();
        foreach (float wait in new[] { 0.2f, 0.5f, 0.5f })
        {
            runtime.RunFor(wait, 0.02f);
            shown.Add(game.ShownScore);
        }
        Assert.Equal(new[] { 1, 2, 3 }, shown);
        // one more point now waits for the third one's pulse to end, 1.5 s after the kills
        runtime.RunFor(0.1f, 0.02f);
        game.score += 1;
        game.scoreToAdd += 1;
        runtime.RunFor(0.2f, 0.02f);
        Assert.Equal(3, game.ShownScore);
        runtime.RunFor(0.2f, 0.02f);
        Assert.Equal(4, game.ShownScore);
        Assert.Equal(0, game.scoreToAdd);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, menus.scores);
        Assert.Equal(1.5f, menus.maxPulse, 3);
    }

    [Fact]
    public void BossIsOnFromTheBossUntilItsDestructionStarts()
    {
        var (_, game, _) = Session();
        Assert.False(game.BossIsOn);
        game.boss = new Enemy { settings = new Variables.EnemyTank() };
        Assert.True(game.BossIsOn);
        game.bossDestroyRoutine = game.StartRoutine(Forever());
        Assert.False(game.BossIsOn);
    }
}
