using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Menus;

// The in-run overlay, and the operations of the pause screen, the revive offer and the out-of-coins popup.
public sealed partial class Menu
{
    /// <summary>The in-run overlay: controls, score, stage bar, boss and arena panels.</summary>
    public HudScreen Hud { get; internal set; } = null!;

    // overlay widgets the run writes, reached on the controller by their names (the HUD owns them)
    public Image reloadFillBar => Hud.reloadFillBar;
    public Button boosterButton => Hud.boosterButton;
    public Label bestScoreText => Hud.bestScoreText;

    /// <summary>Where the coins of the out-of-coins video fly from (the garage's coin bonus button when it is there).</summary>
    public RectTransform? garageCoinBonusButton
    {
        get => OutOfCoinsPopup.coinsFrom;
        set => OutOfCoinsPopup.coinsFrom = value;
    }

    /// <summary>Shows the in-run overlay for a game mode.</summary>
    public void SetActiveGameMenu(GameMode mode) => Hud.Show(mode);

    public void SetStageProgressBar(bool active) => Hud.SetStageProgressBar(active);

    /// <summary>Moves the stage bar towards <paramref name="t"/> (0..1); the tip glows while it moves.</summary>
    public void SetStageProgressBar(float t) => Hud.SetStageProgressBar(t);

    // ---- pause, revive, out of coins ----

    public void Pause() => PauseScreen.Pause();

    public void SetActivePauseMenu() => PauseScreen.Show();

    public void Resume() => PauseScreen.Resume();

    public void PauseBackToMain() => PauseScreen.BackToMain();

    public void SetActiveRevive() => ReviveScreen.Show();

    /// <summary>Declines the revive; the run then ends and takes the offer off the screen.</summary>
    public void ReviveBack() => ReviveScreen.Decline();

    public void ReviveCoins() => ReviveScreen.ReviveForCoins();

    public void ReviveAds() => ReviveScreen.ReviveForVideo();

    public void SetActiveOutOfCoins() => OutOfCoinsPopup.Show();

    public void SetDeactiveOutOfCoins() => OutOfCoinsPopup.Hide();

    /// <summary>Watch a video for 1000 coins.</summary>
    public void OutOfCoinsOk() => OutOfCoinsPopup.WatchVideo();
}
