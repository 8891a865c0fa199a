/*
 * Runs the game's timed routines on a small live runtime and checks them at moments just before
 * and just after something is due. Session builds a game with default variables and a recording
 * menu; each test starts a routine on it, advances the clock and reads what the menu or screen was
 * told. Time passes only through RunFor and Tick, so the waits in a test add up to its position on
 * the timeline.
 */
using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Enemies;

/// <summary>The run's timed flows on a live runtime: the revive offer after a boss, the score counting up.</summary>
public class SessionFlowTests
{
    private sealed class Recorder : NoSessionMenus
    {
        public int revives;
        public readonly List<int> scores = new();
        public float maxPulse;

        public override void SetActiveRevive() => revives++;
        public override void SetScore(int shown, float pulse)
        {
            // Stores a score only when it differs from the last one, so repeated calls with the
            // same number leave a single entry and the list shows the order of changes.
            if (scores.Count == 0 || scores[^1] != shown) scores.Add(shown);
            maxPulse = MathF.Max(maxPulse, pulse);
        }
    }

    /// <summary>
    /// The menus are in place before the first tick, and that tick lets the game start up before a
    /// test touches its state.
    /// </summary>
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

    /// <summary>
    /// Stands for a boss destruction under way: it never ends by itself, so the test decides when
    /// by stopping it.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void TheReviveOfferWaitsForABossDestructionToEndThenTwoSeconds()
    {
        var (runtime, game, menus) = Session();
        game.Waves.bossDestroyRoutine = game.StartRoutine(Forever());
        game.StartRoutine(game.BeforeReviveOffer());
        // Three times the normal wait of two seconds, so an offer that ignored the boss would have
        // shown by now.
        runtime.RunFor(6f, 0.05f);
        Assert.Equal(0, menus.revives);

        game.Waves.bossDestroyRoutine.Stop();
        // The two seconds are counted from the stop: nothing at 1.8 s, the offer by 2.2 s. Time
        // spent waiting for the boss does not count toward them.
        runtime.RunFor(1.8f, 0.05f);
        Assert.Equal(0, menus.revives);
        runtime.RunFor(0.4f, 0.05f);
        Assert.Equal(1, menus.revives);
    }

    /// <summary>
    /// The same 1.8 and 2.2 second marks without a boss, which shows that the plain wait is two
    /// seconds.
    /// </summary>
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
        game.StartRoutine(game.Rewards.ScoreUpdater());
        runtime.RunFor(0.2f, 0.02f);
        // A kill raises both counters: score is the true total, scoreToAdd the part not yet shown.
        // The updater works the second one down to 0.
        game.Counters.score += 3;
        game.Counters.scoreToAdd += 3;
        // each point shows at once and then pulses for half a second before the next
        var shown = new List<int>();
        // Looks at 0.2, 0.7 and 1.2 s after the kills, while the points are due at about 0, 0.5
        // and 1 s, so each look falls inside a pulse.
        foreach (float wait in new[] { 0.2f, 0.5f, 0.5f })
        {
            runtime.RunFor(wait, 0.02f);
            shown.Add(game.Rewards.ShownScore);
        }
        Assert.Equal(new[] { 1, 2, 3 }, shown);
        // one more point now waits for the third one's pulse to end, 1.5 s after the kills
        runtime.RunFor(0.1f, 0.02f);
        // Added at 1.3 s, while the third point still pulses. It is not shown at 1.5 s but is
        // there by 1.7 s.
        game.Counters.score += 1;
        game.Counters.scoreToAdd += 1;
        runtime.RunFor(0.2f, 0.02f);
        Assert.Equal(3, game.Rewards.ShownScore);
        runtime.RunFor(0.2f, 0.02f);
        Assert.Equal(4, game.Rewards.ShownScore);
        Assert.Equal(0, game.Counters.scoreToAdd);
        // No number is skipped and none comes back, even though three points arrived at once.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, menus.scores);
        Assert.Equal(1.5f, menus.maxPulse, 3);
    }

    /// <summary>
    /// The boss stays set throughout; setting the destruction routine alone turns BossIsOn off.
    /// </summary>
    [Fact]
    public void BossIsOnFromTheBossUntilItsDestructionStarts()
    {
        var (_, game, _) = Session();
        Assert.False(game.BossIsOn);
        game.Waves.boss = new Enemy { settings = new Variables.EnemyTank() };
        Assert.True(game.BossIsOn);
        game.Waves.bossDestroyRoutine = game.StartRoutine(Forever());
        Assert.False(game.BossIsOn);
    }

    private sealed class Screen : IReviveScreen
    {
        public readonly List<int> seconds = new();
        public bool shop;
        public int hidden;
        public bool visible = true;
        /// <summary>
        /// Logs a number only when it changes, so a countdown that sets it each frame still gives
        /// one entry per second.
        /// </summary>
        public void SetSeconds(int s) { if (seconds.Count == 0 || seconds[^1] != s) seconds.Add(s); }
        /// <summary>
        /// Keeps the latest state and counts the hides, which is how the test sees blinking.
        /// </summary>
        public void SetSecondsVisible(bool v) { visible = v; if (!v) hidden++; }
        public bool ShopOpen => shop;
    }

    [Fact]
    public void TheReviveCountdownRunsFromTheReviveTimeBlinksAtTheEndAndStopsAtAnAnswer()
    {
        var (runtime, game, _) = Session();
        var screen = new Screen();
        var countdown = game.StartRoutine(game.ReviveCountdown(screen));
        // Each number lasts about a second: 5 and 4 have shown by 1.9 s, and 3 joins by 2.5 s.
        runtime.RunFor(1.9f, 0.02f);
        Assert.Equal(new[] { 5, 4 }, screen.seconds);
        Assert.Equal(0, screen.hidden);
        // under four seconds left the label blinks
        runtime.RunFor(0.6f, 0.02f);
        Assert.Equal(new[] { 5, 4, 3 }, screen.seconds);
        Assert.True(screen.hidden > 0);
        runtime.RunFor(3f, 0.02f);
        // Still running at 5.5 s and over by 6.5 s, because 0 gets its own second after the five
        // counted ones.
        Assert.True(countdown.IsRunning);
        runtime.RunFor(1f, 0.02f);
        Assert.False(countdown.IsRunning);
        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }, screen.seconds);
        // Blinking must not leave the label hidden when the countdown ends.
        Assert.True(screen.visible);

        // an open coin shop holds the clock at the start; an answer ends the offer at once
        var held = new Screen { shop = true };
        // Cleared first, since a revive already answered would end the new countdown at once.
        game.ReviveTried = false;
        var waiting = game.StartRoutine(game.ReviveCountdown(held));
        // Eight seconds is longer than a whole countdown, so only the open shop can be keeping it
        // at 5.
        runtime.RunFor(8f, 0.02f);
        Assert.True(waiting.IsRunning);
        Assert.Equal(new[] { 5 }, held.seconds);
        held.shop = false;
        runtime.RunFor(1.5f, 0.02f);
        Assert.Equal(new[] { 5, 4 }, held.seconds);
        // The answer comes with seconds left on the clock; the routine must be gone within 0.1 s.
        game.ReviveTried = true;
        runtime.RunFor(0.1f, 0.02f);
        Assert.False(waiting.IsRunning);
    }
}
