/*
 * Plays a run through the screens the player meets: the tank is destroyed, the revive offer is
 * paid for, declined or left to run out, and the run goes on or ends at game over. The tests use
 * inherited helpers: StartRun opens the run, Click and Back act as the player, and Step advances
 * time so that delays, countdowns and rolls can play out. Results are read from the screen
 * containers, Session, PlayerDataManager and the static Time.TimeScale. The later tests skip the
 * run and open game over directly with chosen numbers.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Tests.Menus;

/// <summary>The run's screens played through as the player meets them.</summary>
public sealed class RunFlowTests : MenuFixture
{
    [Fact]
    public void Destroyed_tank_gets_the_revive_offer_after_two_seconds_then_game_over_when_the_countdown_ends()
    {
        SetCoins(0);
        var run = StartRun();
        run.score = 120;
        run.TankDestroyed();

        // Stops 0.2 s short of the delay, where the overlay must still be up. The next step of 0.4
        // s lands 0.2 s past it, just after the offer has opened.
        Step(FakeRun.ReviveDelay - 0.2f);
        Assert.True(M.Hud.container.ActiveSelf);
        Assert.False(M.ReviveScreen.container.ActiveSelf);

        Step(0.4f);
        Assert.True(M.ReviveScreen.container.ActiveSelf);
        Assert.False(M.Hud.container.ActiveSelf);
        Assert.Equal("5", M.ReviveScreen.secondsText.Text);
        Assert.True(M.totalCoinsContainer.ActiveSelf);

        // About 2.7 s of the five-second countdown are now gone. The 2.3 s left show as "3",
        // because the text rounds up. Another 3 s carries the test past zero.
        Step(2.5f);
        Assert.Equal("3", M.ReviveScreen.secondsText.Text);
        Assert.False(M.GameOverScreen.gameOverContainer.ActiveSelf);

        Step(3f);
        // ReviveTried records that the offer was answered, ReviveUsed that it was accepted. A
        // countdown that runs out sets only the first, just as declining does.
        Assert.True(Session.ReviveTried);
        Assert.False(Session.ReviveUsed);
        Assert.True(M.GameOverScreen.gameOverContainer.ActiveSelf);
        Assert.False(M.ReviveScreen.container.ActiveSelf);

        // the roll counts the score up, then the coins
        Step(12f);
        Assert.Equal("120", M.GameOverScreen.newScoreText.Text);
        Assert.Equal("30", M.GameOverScreen.coinsText.Text);
        Assert.False(M.GameOverScreen.scoreRollRoutine.IsRunning);
    }

    /// <summary>
    /// The back key counts as an answer, so game over comes up within 0.1 s and does not wait for
    /// the countdown.
    /// </summary>
    [Fact]
    public void Back_key_on_the_revive_offer_declines_it()
    {
        var run = StartRun();
        run.TankDestroyed();
        Step(2.5f);
        Back();
        Step(0.1f);
        Assert.True(Session.ReviveTried);
        Assert.False(Session.ReviveUsed);
        Assert.True(M.GameOverScreen.gameOverContainer.ActiveSelf);
    }

    [Fact]
    public void Revive_paid_with_coins_takes_the_price_and_returns_to_the_overlay()
    {
        // The 7 coins on top of the price must be what is left, which shows that exactly
        // reviveCost was taken.
        SetCoins(V.reviveCost + 7);
        var run = StartRun();
        run.TankDestroyed();
        Step(3f);

        Click(M.ReviveScreen.coinsButton);
        Assert.Equal(7, PlayerDataManager.GetCoins());
        Assert.True(Session.ReviveTried);
        Assert.True(Session.ReviveUsed);
        Step(1.5f);
        // The coins and both Session flags change on the click itself, while the run and the
        // screens are checked only after this wait.
        Assert.Equal(1, run.revived);
        Assert.True(M.Hud.container.ActiveSelf);
        Assert.False(M.ReviveScreen.container.ActiveSelf);
        Assert.False(M.GameOverScreen.gameOverContainer.ActiveSelf);
        // the same overlay again: it must not shrink itself away after the revive
        Step(2f);
        Assert.True(M.Hud.container.ActiveSelf);
        Assert.Equal(1f, M.Hud.pauseButton.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Too_few_coins_for_a_revive_open_the_out_of_coins_popup_and_hold_the_countdown()
    {
        // One coin short of the price is the closest failing case. The click must take nothing and
        // leave the offer unanswered.
        SetCoins(V.reviveCost - 1);
        var run = StartRun();
        run.TankDestroyed();
        // About 1.5 s into the countdown, so 3.5 s are left and show as "4". Having moved off "5"
        // first proves that the later "5" is a restart.
        Step(3.5f);
        Assert.Equal("4", M.ReviveScreen.secondsText.Text);

        Click(M.ReviveScreen.coinsButton);
        Assert.Equal(V.reviveCost - 1, PlayerDataManager.GetCoins());
        Assert.True(M.OutOfCoinsPopup.container.ActiveSelf);
        Assert.True(M.ReviveScreen.container.ActiveSelf);
        Assert.False(Session.ReviveTried);

        // the offer waits at its full length while the popup is open
        Step(8f);
        Assert.Equal("5", M.ReviveScreen.secondsText.Text);
        Assert.False(M.GameOverScreen.gameOverContainer.ActiveSelf);

        Click(M.OutOfCoinsPopup.backButton);
        Assert.False(M.OutOfCoinsPopup.container.ActiveSelf);
        Assert.True(M.ReviveScreen.coinsButton.GameObject.ActiveSelf);
        Assert.Equal(0, M.popupCount);
        // Longer than the five seconds of a full countdown, so once the popup is closed the offer
        // runs out and the run ends without a revive.
        Step(6f);
        Assert.True(M.GameOverScreen.gameOverContainer.ActiveSelf);
        Assert.Equal(0, run.revived);
    }

    [Fact]
    public void Watching_the_out_of_coins_video_credits_a_thousand_coins_that_fly_to_the_counter()
    {
        SetCoins(5);
        var run = StartRun();
        run.TankDestroyed();
        Step(3f);
        Click(M.ReviveScreen.coinsButton);
        Step(0.6f);

        Click(M.OutOfCoinsPopup.okButton);
        Assert.Equal(1, Video.Shown);
        Assert.Equal(1005, PlayerDataManager.GetCoins());
        Assert.False(M.OutOfCoinsPopup.container.ActiveSelf);
        Step(0.3f);
        // The balance is already 1005, but while the coins fly 50 are still held back in
        // decreasedFromTotal. Once that is back at 0 the counter text must show the full 1005.
        Assert.Equal(50, M.decreasedFromTotal);
        Step(3f);
        Assert.Equal(0, M.decreasedFromTotal);
        Assert.Equal("1005", M.totalCoinsText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Revive_video_answers_the_offer_either_way(bool watched)
    {
        Video.Watch = watched;
        var run = StartRun();
        run.TankDestroyed();
        Step(3f);
        var reported = new List<string>();
        // Set just before the click, so that only events reported from here on are collected. An
        // entry is the event name, a space and the data values joined by commas, as in
        // "BoughtWithVideoAd Revive".
        Vantorra.Services.TankAnalytics.Sink = (name, data) => reported.Add(name + " " + string.Join(",", data.Values));
        Click(M.ReviveScreen.adsButton);
        Assert.True(Session.ReviveTried);
        Assert.Equal(watched, Session.ReviveUsed);
        // only a video watched to its end is reported as paid with a video
        Assert.Equal(watched ? new[] { "BoughtWithVideoAd Revive" } : [], reported);
        Step(0.5f);
        Assert.Equal(watched, M.Hud.container.ActiveSelf);
        Assert.Equal(watched ? 1 : 0, run.revived);
        Assert.Equal(!watched, M.GameOverScreen.gameOverContainer.ActiveSelf);
    }

    [Fact]
    public void The_desktop_commercial_break_shows_and_then_reports_the_video_watched()
    {
        // With the commercial break as the ad player, the click gives no answer at once.
        // ReviveTried stays false until the break has run its length, which is what lets the test
        // press the back key in between.
        ADManager.Player = M.commercialBreak;
        var run = StartRun();
        run.TankDestroyed();
        Step(3f);
        Click(M.ReviveScreen.adsButton);
        Assert.True(M.commercialBreak.IsShowing);
        Assert.False(Session.ReviveTried);
        // the back key waits for the break
        Back();
        Assert.False(Session.ReviveTried);

        Step(CommercialBreakLength + 0.2f);
        Assert.False(M.commercialBreak.IsShowing);
        Assert.True(Session.ReviveUsed);
        Assert.Equal(1, run.revived);
    }

    /// <summary>
    /// Taken from the break's own constant, so the wait above follows when that length is changed.
    /// </summary>
    private const float CommercialBreakLength = Vantorra.Menus.CommercialBreak.Length;

    [Fact]
    public void Pause_freezes_game_time_while_the_menu_still_animates_and_resume_restarts_it()
    {
        StartRun();
        var mixer = Rt.GetSystem<AudioMixer>();
        Click(M.Hud.pauseButton);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(M.PauseScreen.container.ActiveSelf);
        mixer.GetFloat("EffectsVolume", out float fx);
        Assert.Equal(-80f, fx);

        // FrameTime must not move at all during the two seconds stepped while paused, so it is
        // compared exactly. After resuming, one stepped second must add more than 0.9.
        float frozen = Rt.Time.FrameTime;
        Step(2f);
        Assert.Equal(frozen, Rt.Time.FrameTime);
        // the pause screen popped in on real time, and the overlay shrank away under it
        Assert.Equal(1f, M.PauseScreen.resumeButton.Transform.LocalScale.X, 3);
        Assert.False(M.Hud.container.ActiveSelf);

        Back();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(M.Hud.container.ActiveSelf);
        mixer.GetFloat("EffectsVolume", out fx);
        Assert.Equal(0f, fx);
        Step(1f);
        Assert.True(Rt.Time.FrameTime > frozen + 0.9f);
        Assert.False(M.PauseScreen.container.ActiveSelf);

        // the back key pauses again
        Back();
        Assert.Equal(0f, Time.TimeScale);
        Step(1f);
        Click(M.PauseScreen.resumeButton);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// In the arena the back key must neither open the pause screen nor stop time. The other two
    /// modes pause alike and differ only in the coin counter.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Adventure, true, true)]
    [InlineData(GameMode.BossRush, true, false)]
    [InlineData(GameMode.Arena, false, false)]
    public void Back_key_pauses_only_outside_the_arena_and_the_coin_counter_shows_only_in_adventure(GameMode mode, bool pauses, bool coins)
    {
        StartRun(mode);
        Assert.Equal(coins, M.totalCoinsContainer.ActiveSelf);
        Assert.Equal(mode == GameMode.Arena, M.Hud.arenaContainer.ActiveSelf);
        Back();
        Assert.Equal(pauses ? 0f : 1f, Time.TimeScale);
        Assert.Equal(pauses, M.PauseScreen.container.ActiveSelf);
        // Time.TimeScale is static and the pausing cases leave it at 0, so it is put back for
        // whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_button_during_the_score_roll_shows_the_final_numbers_and_a_second_press_leaves()
    {
        // The menu passes -1 when it asks for the main menu, so the start value is -2 to tell "not
        // asked yet" from a real request.
        int asked = -2;
        M.MainMenuRequested += f => asked = f;
        // past the top rank, so leaving needs no promotion first
        M.SetActiveGameOver(100, V.ranks[^1].xp + 1000, V.ranks[^1].xp + 1000 + 300, 300, 40);
        // Far enough to be inside the roll but not at its end, as the text not yet reading 300
        // confirms.
        Step(1.5f);
        Assert.NotEqual("300", M.GameOverScreen.newScoreText.Text);

        // The first press only ends the roll: the final numbers appear, the screen stays and
        // nothing is requested. As 300 beats the earlier best of 100, the best-score line shows
        // 300 too.
        Click(M.GameOverScreen.gameOverBackToMainButton);
        Assert.Equal("300", M.GameOverScreen.newScoreText.Text);
        Assert.Equal("40", M.GameOverScreen.coinsText.Text);
        Assert.True(M.GameOverScreen.gameOverContainer.ActiveSelf);
        Assert.True(M.GameOverScreen.newHighscoreAnnouncement.ActiveSelf);
        Assert.Equal("最高分：300", M.GameOverScreen.oldScoreText.Text);
        Assert.Equal(-2, asked);

        Back();
        Assert.Equal(-1, asked);
        Assert.False(Session.Running);
        Assert.Equal(1, Session.TanksDestroyed);
        Assert.False(M.GameOverScreen.gameOverContainer.ActiveSelf);
    }

    [Fact]
    public void A_score_equal_to_the_best_is_no_new_best()
    {
        M.SetActiveGameOver(150, 0, 150, 150, 5);
        // Brings up the final numbers without stepping through the roll. A best of 150 met by a
        // score of 150 must bring neither the announcement nor the shine.
        M.GameOverCustomize();
        Assert.Equal("150", M.GameOverScreen.newScoreText.Text);
        Assert.False(M.GameOverScreen.newHighscoreAnnouncement.ActiveSelf);
        Assert.False(M.GameOverScreen.gameOverShine.ActiveSelf);
    }

    /// <summary>
    /// Beyond the last rank there is no next threshold for the bar to fill towards.
    /// </summary>
    [Fact]
    public void At_the_top_rank_the_xp_bar_gives_way_to_the_last_rank_badge()
    {
        int top = V.ranks[^1].xp;
        M.SetActiveGameOver(0, top + 10, top + 10 + 5, 5, 0);
        Assert.False(M.GameOverScreen.gameOverXpContainer.ActiveSelf);
        Assert.True(M.GameOverScreen.gameOverLastRankImage.ActiveSelf);
    }

    [Fact]
    public void A_run_that_reaches_a_rank_shows_the_promotion_before_leaving()
    {
        // Starts 5 xp below rank 2 and gains 50, so the run ends 45 past the threshold. DidLevelUp
        // is set as soon as game over opens, before the roll has played.
        int xp = V.ranks[2].xp - 5;
        M.SetActiveGameOver(0, xp, xp + 50, 50, 3);
        Assert.True(M.GameOverScreen.ranks.DidLevelUp);
        Step(12f);
        Assert.False(M.GameOverScreen.scoreRollRoutine.IsRunning);

        int asked = -2;
        M.MainMenuRequested += f => asked = f;
        // The roll is over, so this press would normally leave. With a rank gained it opens the
        // promotion instead, and the request with -1 is checked after the promotion's own button.
        Click(M.GameOverScreen.gameOverBackToMainButton);
        Assert.True(M.PromotionScreen.promotionContainer.ActiveSelf);
        Assert.Equal(V.ranks[2].sprite, M.PromotionScreen.newRank.Sprite);
        Assert.Equal(Vantorra.Common.LocManager.Get(V.ranks[2].name), M.PromotionScreen.promotionRankText.Text);

        Step(1f);
        Assert.False(M.GameOverScreen.gameOverContainer.ActiveSelf);
        Click(M.PromotionScreen.promotionBackToMainButton);
        Assert.Equal(-1, asked);
        Assert.False(M.PromotionScreen.promotionContainer.ActiveSelf);
    }

    [Fact]
    public void A_rank_crossed_during_the_roll_switches_the_badges()
    {
        // Starts 30 xp below rank 1 and gains 80, ending 50 past it. The badges begin with rank 1
        // as the next one and must finish with rank 1 behind and rank 2 ahead.
        int xp = V.ranks[1].xp - 30;
        M.SetActiveGameOver(0, xp, xp + 80, 80, 0);
        Assert.Equal(V.ranks[1].smallSprite, M.GameOverScreen.gameOverNextRank.Sprite);
        Step(12f);
        Assert.Equal(V.ranks[1].smallSprite, M.GameOverScreen.gameOverPrevRank.Sprite);
        Assert.Equal(V.ranks[2].smallSprite, M.GameOverScreen.gameOverNextRank.Sprite);
        // The bar shows the share of the way from rank 1 to rank 2, here 50 divided by the gap
        // between them. The cast keeps this from being an integer division, which would give 0.
        // The gap must be over 50 xp, or the run would reach rank 2 as well.
        float expect = (xp + 80 - V.ranks[1].xp) / (float)(V.ranks[2].xp - V.ranks[1].xp);
        Assert.Equal(expect, M.GameOverScreen.gameOverXpBarFill.FillAmount, 2);
    }
}
