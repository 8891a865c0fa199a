/*
 * Exercises the advert bridge from the request for a video to the answer, and in a second class
 * the way out of a finished boss rush. SilentPlayer only counts requests, so each test plays the
 * host itself by sending answer strings to Video_CallBack. The player and the current runtime are
 * static state, which the constructor sets afresh before each test.
 */
using Vantorra.Config;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Tests.Menus;

/// <summary>The advert bridge answers each video once, whatever the host sends.</summary>
public sealed class AdvertTests
{
    private sealed class SilentPlayer : IVideoAdPlayer
    {
        public int Shown;
        public void ShowVideo(Action? onSuccess, Action? onFail, bool blackAd) => Shown++;
    }

    private readonly SilentPlayer player = new();

    public AdvertTests()
    {
        _ = new Vantorra.Engine.Runtime();
        ADManager.Player = player;
    }

    /// <summary>
    /// "1" means watched and "0" means failed; other strings are ignored and leave the video
    /// pending, so "x" followed by "1" still gives ok. The first valid answer uses up both
    /// callbacks, which is why a later "0" adds nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1" }, "ok")]
    [InlineData(new[] { "0" }, "fail")]
    [InlineData(new[] { "1", "1", "0" }, "ok")]
    [InlineData(new[] { "0", "1" }, "fail")]
    [InlineData(new[] { "2", "", "true" }, "")]
    [InlineData(new[] { "x", "1" }, "ok")]
    public void Each_video_is_answered_once(string[] answers, string expected)
    {
        var got = new List<string>();
        AdsManager.ShowVideoAd(VideoAdPlacement.Revive, w => got.Add(w ? "ok" : "fail"));
        foreach (var a in answers) ADManager.Video_CallBack(a);
        Assert.Equal(expected, string.Join(",", got));
        Assert.Equal(1, player.Shown);
    }

    [Fact]
    public void A_new_video_replaces_the_callbacks_of_one_never_answered()
    {
        var got = new List<string>();
        AdsManager.ShowVideoAd(VideoAdPlacement.Revive, w => got.Add("first"));
        AdsManager.ShowVideoAd(VideoAdPlacement.Upgrade, w => got.Add("second " + w));
        ADManager.Video_CallBack("1");
        Assert.Equal(new[] { "second True" }, got);
    }

    [Fact]
    public void An_answer_with_nothing_of_its_kind_pending_keeps_the_other_callback()
    {
        int failed = 0;
        // With no success callback, "1" has nothing to call and must not discard the failure
        // callback. The first "0" then uses that up, and the second finds nothing.
        ADManager.ShowVideo(null, () => failed++);
        ADManager.Video_CallBack("1");
        Assert.Equal(0, failed);
        ADManager.Video_CallBack("0");
        ADManager.Video_CallBack("0");
        Assert.Equal(1, failed);
    }

    [Fact]
    public void The_bridge_answers_for_the_desktop_and_leaves_through_the_runtime()
    {
        Assert.Equal("desktop", ADManager.GetCurPlatform());
        Assert.False(ADManager.CheckIsOppo());
        Assert.False(Vantorra.Engine.Runtime.Current.QuitRequested);
        ADManager.ExitGame();
        Assert.True(Vantorra.Engine.Runtime.Current.QuitRequested);
    }

    [Fact]
    public void The_timer_asks_for_nothing_during_a_run_and_for_a_native_advert_and_a_banner_in_the_menus()
    {
        var rt = Vantorra.Engine.Runtime.Current;
        bool running = true;
        // The bridge asks this delegate again as time passes, so changing the captured local ends
        // the run without making a new bridge.
        ADManager.RunInProgress = () => running;
        ADManager.Create();
        PlayerHands.Seconds(rt, 90f);
        Assert.Equal((0, 0), (ADManager.NativeRequests, ADManager.BannerRequests));
        running = false;
        PlayerHands.Seconds(rt, 45f);
        Assert.True(ADManager.NativeRequests >= 1, "no native advert asked for after 45 s in the menus");
        Assert.Equal(ADManager.NativeRequests, ADManager.BannerRequests);
        // a second bridge is not made: one timer only
        Assert.Same(ADManager.Instance, ADManager.Create());
    }

    [Fact]
    public void Without_a_video_player_a_rewarded_video_fails_at_once()
    {
        ADManager.Player = null;
        // Null stands for no answer yet, and Assert.False rejects it, so the callback must have
        // come before ShowVideoAd returned.
        bool? watched = null;
        AdsManager.ShowVideoAd(VideoAdPlacement.GarageCoinBonus, w => watched = w);
        Assert.False(watched);
    }
}

public sealed class BossRushEndTests : MenuFixture
{
    [Fact]
    public void After_boss_rush_home_is_hidden_and_customize_returns_to_the_boss_rush_card()
    {
        PlayerDataManager.SelectedGameMode = GameMode.BossRush;
        // The starting value -2 marks that no request came, so the 0 expected below shows that the
        // event was raised.
        int asked = -2;
        M.MainMenuRequested += f => asked = f;
        M.SetActiveGameOver(0, V.ranks[^1].xp + 10, V.ranks[^1].xp + 10 + 40, 40, 0);
        Assert.False(M.GameOverScreen.gameOverBackToMainButton.GameObject.ActiveSelf);
        Step(12f);
        Click(M.GameOverScreen.gameOverCustomizeButton);
        Assert.Equal(0, asked);
        Assert.False(Session.Running);
        Assert.Equal(1, Session.TanksDestroyed);
    }
}
