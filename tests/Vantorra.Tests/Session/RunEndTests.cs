using Vantorra.Session;

namespace Vantorra.Tests.Session;

/// <summary>The end of a run as the player sees it: the revive offer goes with the run, and the game-over screen follows.</summary>
public sealed class RunEndTests : LiveRun
{
    [Theory]
    [InlineData(true)]  // "no thanks"
    [InlineData(false)] // the countdown runs out
    public void The_revive_offer_leaves_the_screen_as_soon_as_the_run_ends_and_game_over_follows_two_seconds_later(bool decline)
    {
        Game.playerTankContainer!.CurrentHealth = 0f;
        Until(() => M.ReviveScreen.container.ActiveSelf, 5f, "the revive offer");
        Step(1f);

        if (decline) Click(M.ReviveScreen.backButton);
        Until(() => Game.ReviveTried, 10f, "the offer's answer");
        Assert.False(Game.ReviveUsed);
        Assert.False(TankGame.Running);

        // the screens shrink away at once instead of waiting for the game over
        Step(0.7f);
        Assert.False(M.ReviveScreen.container.ActiveSelf);
        Assert.False(M.totalCoinsContainer.ActiveSelf);
        Assert.False(M.GameOverScreen.gameOverContainer.ActiveSelf);

        Step(1f);
        Assert.False(M.GameOverScreen.gameOverContainer.ActiveSelf);
        Until(() => Game.RunEnded, 2f, "the game over");
        Assert.True(M.GameOverScreen.gameOverContainer.ActiveSelf);
    }
}
