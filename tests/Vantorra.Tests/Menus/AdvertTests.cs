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
    public void Without_a_video_player_a_rewarded_video_fails_at_once()
    {
        ADManager.Player = null;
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
