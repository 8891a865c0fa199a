using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Menus;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Session;

/// <summary>
/// The pause against the game's own freezes, in a real run with the real in-run screens: a
/// freeze that ends under the pause screen leaves the game paused, and resuming during a freeze
/// leaves the game frozen until the freeze is over.
/// </summary>
public sealed class PauseHoldTests : LiveRun
{
    public PauseHoldTests()
    {
        // nothing of the fight may end the run while the clock is watched
        Game.playerInvincible = true;
    }

    private bool CameraOnPlayer
    {
        get
        {
            var p = Game.playerTankContainer!;
            return Game.Rig.followTransform == (p.cameraFollowTransform ?? p.GameObject).Transform;
        }
    }

    private Enemy BossOverIntro()
    {
        var boss = Game.SpawnBoss(Game.ToLocal(Game.playerTankContainer!.Transform.Position).X);
        Step(7f);
        Assert.True(CameraOnPlayer);
        Assert.Equal(1f, Rt.Time.TimeScale);
        return boss;
    }

    [Theory]
    [InlineData(1.5f)] // paused before the freeze: the freeze begins and ends under the pause screen
    [InlineData(3f)]   // paused during the freeze: the freeze ends under the pause screen
    public void A_boss_intro_ending_under_the_pause_screen_leaves_game_time_stopped(float pauseAt)
    {
        Game.SpawnBoss(Game.ToLocal(Game.playerTankContainer!.Transform.Position).X);
        Step(pauseAt);
        Back();
        Assert.True(M.PauseScreen.container.ActiveSelf);
        float paused = GameTime;

        // the intro runs on real time to its end: the camera is back on the player's tank
        Step(7f);
        Assert.True(CameraOnPlayer);
        Assert.Equal(paused, GameTime);
        Assert.Equal(0f, Rt.Time.TimeScale);
        Assert.True(M.PauseScreen.container.ActiveSelf);
        // the intro's end brings back no part of the HUD over the pause screen
        Assert.False(M.totalCoinsContainer.ActiveInHierarchy);

        Click(M.PauseScreen.resumeButton);
        Step(1f);
        Assert.True(M.totalCoinsContainer.ActiveInHierarchy);
        Assert.False(M.PauseScreen.container.ActiveSelf);
        Assert.True(GameTime > paused + 0.9f, $"game time {GameTime} did not run on from {paused}");
    }

    [Fact]
    public void Resuming_during_the_boss_intro_keeps_the_freeze_until_the_intro_lets_go()
    {
        Game.SpawnBoss(Game.ToLocal(Game.playerTankContainer!.Transform.Position).X);
        // the freeze holds from 2.5 s of the intro for its name sweep and pause
        Step(2.8f);
        float frozen = GameTime;
        Back();
        // the pause screen pops in on real time, under a second
        Step(0.9f);
        Click(M.PauseScreen.resumeButton);
        Step(0.2f);
        Assert.False(PlayClock.Of(Rt).Paused);
        Assert.Equal(frozen, GameTime);

        Step(4f);
        Assert.True(CameraOnPlayer);
        Assert.False(M.PauseScreen.container.ActiveSelf);
        Assert.True(GameTime > frozen + 1f);
    }

    [Theory]
    [InlineData(false)] // the panel closes under the pause screen
    [InlineData(true)]  // the player resumes while the panel still shows
    public void The_stage_reward_panel_ending_never_lifts_the_pause_and_resuming_never_cuts_it_short(bool resumeDuringPanel)
    {
        var boss = BossOverIntro();
        boss.vehicleContainer!.CurrentHealth = -1f;
        Step(1.5f);
        Assert.True(Game.Waves.bossDestroyRoutine.IsRunning);
        Assert.True(M.Hud.stageClearedContainer.ActiveSelf);
        float held = GameTime;

        Back();
        Assert.True(M.PauseScreen.container.ActiveSelf);
        if (resumeDuringPanel)
        {
            Step(1f);
            Click(M.PauseScreen.resumeButton);
            Assert.True(Game.Waves.bossDestroyRoutine.IsRunning);
            Step(0.5f);
            Assert.Equal(held, GameTime);
        }

        Until(() => !Game.Waves.bossDestroyRoutine.IsRunning, 20f, "the stage reward to end");
        Assert.False(M.Hud.stageClearedContainer.ActiveSelf);
        if (resumeDuringPanel)
        {
            Step(1f);
            Assert.True(GameTime > held + 0.9f, $"game time {GameTime} did not run on from {held}");
            return;
        }

        Step(1f);
        Assert.Equal(held, GameTime);
        Assert.Equal(0f, Rt.Time.TimeScale);
        Assert.True(M.PauseScreen.container.ActiveSelf);
        Click(M.PauseScreen.resumeButton);
        Step(1f);
        Assert.True(GameTime > held + 0.9f, $"game time {GameTime} did not run on from {held}");
    }
}
