using Vantorra.Services;

namespace Vantorra.Menus;

// The operations of the game-over and promotion screens.
public sealed partial class Menu
{
    public GameOverScreen GameOverScreen { get; internal set; } = null!;
    public PromotionScreen PromotionScreen { get; internal set; } = null!;

    /// <summary>The part every game-over screen shares.</summary>
    public void SetActiveGameOver() => GameOverScreen.Show();

    /// <summary>
    /// The result of an adventure or boss-rush run: <paramref name="oldXp"/> is the XP before the
    /// run, <paramref name="newXp"/> after its kill rewards (the same in boss rush, which pays none).
    /// </summary>
    public void SetActiveGameOver(int highscore, int oldXp, int newXp, int score, int coins) => GameOverScreen.Show(highscore, oldXp, newXp, score, coins);

    /// <summary>The result of an arena duel with both duellists.</summary>
    public void SetActiveGameOver(int ratingBefore, int ratingDifference, string? localPlayerProfile, string? localPlayerFlag, string? localPlayerRank,
        string localPlayerName, string? opponentProfile, string? opponentFlag, string? opponentRank, string opponentName) =>
        GameOverScreen.Show(ratingBefore, ratingDifference, localPlayerProfile, localPlayerFlag, localPlayerRank, localPlayerName, opponentProfile, opponentFlag, opponentRank, opponentName);

    public void SetActiveGameOver(int ratingBefore, int difference) => GameOverScreen.Show(ratingBefore, difference);

    public void GameOverBackToMain() => GameOverScreen.BackToMain();

    public void GameOverCustomize() => GameOverScreen.Customize();

    public void SetActivePromotionMenu() => PromotionScreen.Show();

    public void PromotionBackToMain() => PromotionScreen.BackToMain();

    public void PromotionCustomize() => PromotionScreen.Customize();

    /// <summary>Asks for an interstitial advert.</summary>
    public void CheckInterstitial() => AdsManager.ShowInterstitial();
}
