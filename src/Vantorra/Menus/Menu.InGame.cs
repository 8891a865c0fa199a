using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Shell;

namespace Vantorra.Menus;

// The in-run overlay, and the operations of the pause screen, the revive offer and the out-of-coins popup.
public sealed partial class Menu
{
    // ---- overlay (mostly written by the run) ----

    public GameObject gameMenuContainer = null!;
    public Button pauseButton = null!;
    public GameObject adventureContainer = null!, arenaContainer = null!;
    public GameObject bossContainer = null!;
    public Label bossName = null!;
    public Image bossHealthbar = null!;
    public GameObject bossHealthbarBase = null!;
    public GameObject otherThanBossContainer = null!;
    public Image[] arenaPlayerHealthbar = Array.Empty<Image>();
    public GameObject[] arenaPlayerHealthbarBase = Array.Empty<GameObject>();
    public Image[] arenaPlayerFlag = Array.Empty<Image>(), arenaPlayerRank = Array.Empty<Image>(), arenaPlayerProfilePicture = Array.Empty<Image>();
    public Label arenaPlayerName = null!, arenaOpponentName = null!;
    public Label arenaTimeText = null!, suddenDeathText = null!;
    public GameObject progressBar = null!;
    public Image progressBarFill = null!, progressBarFillHighlight = null!;
    public TouchButton buttonLeft = null!, buttonRight = null!, buttonShoot = null!;
    public Image reloadFillBar = null!;
    public Label scoreText = null!, bestScoreText = null!;
    public Button boosterButton = null!;
    public Image boosterButtonIcon = null!;
    public GameObject stageClearedContainer = null!, stageClearedShine = null!, stageClearedRect = null!, stageClearedBoosterContainer = null!;
    public Label stageCoinRewardText = null!, stageClearedText = null!;
    public float progressBarVel;

    /// <summary>Where the coins of the out-of-coins video fly from (the garage's coin bonus button when it is there).</summary>
    public RectTransform? garageCoinBonusButton
    {
        get => OutOfCoinsPopup.coinsFrom;
        set => OutOfCoinsPopup.coinsFrom = value;
    }

    private RectTransform? progressFillRect, progressHighlightRect;

    /// <summary>Shows the in-run overlay for a game mode.</summary>
    public void SetActiveGameMenu(GameMode mode)
    {
        SetAllInactive();
        gameMenuContainer.SetActive(true);
        adventureContainer.SetActive(mode != GameMode.Arena);
        arenaContainer.SetActive(mode == GameMode.Arena);
        SetTotalCoinsActive(false);
        AnimateMenu(gameMenuContainer, false);
        backButtonAction.Clear();
        if (mode != GameMode.Arena) backButtonAction.Push(Pause);
        bossContainer.SetActive(session.BossIsOn);
        SetTotalCoinsActive(mode == GameMode.Adventure);
        SetGameAudioTo(0f);
    }

    public void SetStageProgressBar(bool active) => progressBar.SetActive(active);

    /// <summary>Moves the stage bar towards <paramref name="t"/> (0..1); the tip glows while it moves.</summary>
    public void SetStageProgressBar(float t)
    {
        float fill = MathUtil.SmoothDamp(progressBarFill.FillAmount, MathUtil.Clamp01(t), ref progressBarVel, 0.5f, Runtime.Time.FrameDelta);
        progressBarFill.FillAmount = fill;
        progressFillRect ??= progressBarFill.Rect;
        progressHighlightRect ??= progressBarFillHighlight.Rect;
        progressHighlightRect.AnchoredPosition = progressFillRect.AnchoredPosition + new Vec2(progressBarFill.FillAmount * progressFillRect.Width, 0f);
        progressBarFillHighlight.Alpha = MathF.Abs(progressBarVel * 15f);
    }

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
