using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Shell;

namespace Vantorra.Menus;

// The game-over screen with its score roll and XP bar, the arena rating display and the promotion screen.
public sealed partial class Menu
{
    public struct GameOverPlayerInfo
    {
        public Image profileImage, rankImage, flagImage;
        public Label nameText;
    }

    public GameObject gameOverContainer = null!, gameOverAdventureContainer = null!, gameOverArenaContainer = null!;
    public Label[] arenaGameOverTexts = Array.Empty<Label>();
    public Button gameOverBackToMainButton = null!, gameOverCustomizeButton = null!;
    public Label oldScoreText = null!, newScoreText = null!, coinsText = null!;
    public GameObject gameOverShine = null!, newHighscoreAnnouncement = null!;

    public Image gameOverPrevRank = null!, gameOverNextRank = null!, gameOverXpBarFill = null!;
    public RectTransform gameOverXpIndicator = null!;
    public GameObject gameOverXpContainer = null!, gameOverLastRankImage = null!;

    public Image arenaPrevRank = null!, arenaNextRank = null!, arenaBarFill = null!;
    public RectTransform arenaBarFillIndicator = null!;
    public GameObject arenaBarContainer = null!;
    public Label arenaRatingText = null!, arenaRatingChangeText = null!;
    public GameOverPlayerInfo[] gameOverPlayerInfos = new GameOverPlayerInfo[2];

    public int oldXp, oldHighscore, scoreGotten, coinsGotten;
    /// <summary>The XP the run paid (kill rewards); the bar rolls from <see cref="oldXp"/> to <see cref="oldXp"/> plus this.</summary>
    public int xpGotten;
    public Ranks ranks = new(new List<Rank>(), false);
    public Rank? prevRank, nextRank;
    public bool didArenaLevelUp;

    public GameObject promotionContainer = null!;
    public Button promotionBackToMainButton = null!, promotionCustomizeButton = null!;
    public Label promotionRankText = null!;
    public Image promotionPrevRank = null!, promotionNextRank = null!, promotionXpBarFill = null!, newRank = null!;
    public RectTransform promotionXpIndicator = null!;
    public GameObject promotionXpContainer = null!, newRankShine = null!;

    private float rollTarget;

    private static GameMode Mode => PlayerDataManager.SelectedGameMode;

    // ------------------------------------------------------------------ opening

    /// <summary>The part every game-over screen shares.</summary>
    public void SetActiveGameOver()
    {
        SetAllInactive();
        ADManager.ShowCustom(false);
        gameOverContainer.SetActive(true);
        gameOverAdventureContainer.SetActive(Mode != GameMode.Arena);
        gameOverArenaContainer.SetActive(Mode == GameMode.Arena);
        gameOverBackToMainButton.GameObject.SetActive(Mode == GameMode.Adventure);
        CentreAlone(gameOverCustomizeButton, gameOverBackToMainButton);
        MusicManager.CrossFadeToMenu(3f, true);
        SetTotalCoinsActive(true);
        didArenaLevelUp = false;
    }

    /// <summary>The result of a run that paid its whole score as XP.</summary>
    public void SetActiveGameOver(int highscore, int oldXp, int score, int coins) =>
        SetActiveGameOver(highscore, oldXp, (int)Math.Min(int.MaxValue, (long)oldXp + score), score, coins);

    /// <summary>
    /// The result of an adventure or boss-rush run: <paramref name="oldXp"/> is the XP before the
    /// run, <paramref name="newXp"/> after its kill rewards (the same in boss rush, which pays none).
    /// </summary>
    public void SetActiveGameOver(int highscore, int oldXp, int newXp, int score, int coins)
    {
        SetActiveGameOver();
        xpGotten = Math.Max(0, newXp - oldXp);
        ranks = variables.GetRanks(oldXp, xpGotten);
        this.oldXp = oldXp;
        oldHighscore = highscore;
        scoreGotten = score;
        coinsGotten = coins;
        newScoreText.SetNumber(score);
        oldScoreText.SetParameter("SCORE", highscore);
        SetXpBar(ranks, oldXp, gameOverPrevRank, gameOverNextRank, gameOverXpContainer, gameOverLastRankImage);
        if (nextRank is not null) SetBar(gameOverXpBarFill, gameOverXpIndicator, RankProgress(oldXp));
        StartRoutine(SetScoreLayout(coins));
        scoreRollRoutine = StartRoutine(ScoreRoll(score, coins));
        AnimateMenu(gameOverContainer, false);
        backButtonAction.Clear();
        backButtonAction.Push(GameOverBackToMain);
    }

    /// <summary>Walks the ranks: the last one reached and the next one to reach; fills the two badges.</summary>
    public void SetXpBar(Ranks ranks, int currentXp, Image? prevImage, Image? nextImage, GameObject? xpBarContainer, GameObject? lastRankImage)
    {
        prevRank = null;
        nextRank = null;
        foreach (var r in ranks.ranks)
        {
            if (r.xp <= currentXp) prevRank = r;
            else { nextRank = r; break; }
        }
        if (nextRank is null)
        {
            xpBarContainer?.SetActive(false);
            lastRankImage?.SetActive(true);
            return;
        }
        xpBarContainer?.SetActive(true);
        lastRankImage?.SetActive(false);
        if (prevImage is not null)
        {
            prevImage.Sprite = prevRank?.smallSprite;
            prevImage.Enabled = prevRank is not null;
            prevImage.SetNativeSize();
        }
        if (nextImage is not null)
        {
            nextImage.Sprite = nextRank.smallSprite;
            nextImage.SetNativeSize();
        }
    }

    /// <summary>Progress of <paramref name="xp"/> from the last rank reached to the next (as set by <see cref="SetXpBar"/>).</summary>
    public float RankProgress(int xp)
    {
        if (nextRank is null) return 1f;
        int from = prevRank?.xp ?? 0;
        int span = nextRank.xp - from;
        return span <= 0 ? 1f : (xp - from) / (float)span;
    }

    /// <summary>Fills a bar and puts its marker at the tip.</summary>
    public static void SetBar(Image fill, RectTransform? marker, float t)
    {
        fill.FillAmount = t;
        if (marker is null) return;
        var fr = fill.Rect;
        marker.AnchoredPosition = new Vec2(fill.FillAmount * fr.Width, marker.AnchoredPosition.Y);
    }

    private IEnumerator SetScoreLayout(int coins)
    {
        var group = gameOverContainer.GetComponent<CanvasGroup>();
        if (group is not null) group.Alpha = 0f;
        var fitter = coinsText.GameObject.GetComponent<ContentSizeFitter>();
        if (fitter is not null) fitter.Enabled = true;
        coinsText.SetNumber(coins);
        fitter?.Apply();
        yield return Wait.EndOfFrame;
        if (fitter is not null) fitter.Enabled = false;
        coinsText.SetNumber(0);
        yield return Wait.EndOfFrame;
        if (group is not null) group.Alpha = 1f;
    }

    /// <summary>The XP the bar shows while the score roll stands at <paramref name="current"/>: it keeps pace with the score and ends at the XP after the run.</summary>
    public int RollXp(int current)
    {
        if (current >= scoreGotten || scoreGotten <= 0) return oldXp + xpGotten;
        return oldXp + (int)((long)xpGotten * Math.Max(0, current) / scoreGotten);
    }

    /// <summary>The step of a count: a fortieth of the total, at least 1.</summary>
    public static int RollStep(int total)
    {
        float f = total * 0.1f * 0.25f;
        int step = (int)MathF.Round(f, MidpointRounding.ToEven);
        return step < 2 ? 1 : step;
    }

    private IEnumerator ScoreRoll(int score, int coins)
    {
        int step = RollStep(score);
        int current = 0;
        bool clamped = false, first = true;
        float target = gameOverXpBarFill.FillAmount;
        while (current <= score)
        {
            int xp = RollXp(current);
            SetXpBar(ranks, xp, gameOverPrevRank, gameOverNextRank, gameOverXpContainer, gameOverLastRankImage);
            newScoreText.SetNumber(current);
            AudioMap.PlayClipAt(audioMap, "scoreroll", Vec3.Zero, audioMap?.uiMixerGroup);
            if (nextRank is not null)
            {
                float start = gameOverXpBarFill.FillAmount;
                target = RankProgress(xp);
                for (float t = 0f; t < 0.1f; t += Runtime.Time.FrameDelta)
                {
                    SetBar(gameOverXpBarFill, gameOverXpIndicator, start + MathUtil.Clamp01(t / 0.1f) * (target - start));
                    yield return null;
                }
            }
            else yield return Wait.Seconds(0.1f);
            if (first) { first = false; yield return Wait.Seconds(1f); }
            current += step;
            if (current > score && !clamped) { current = score; clamped = true; }
        }
        rollTarget = target;
        float vel = 0f;
        for (float t = 0f; t < 0.5f; t += Runtime.Time.FrameDelta)
        {
            SetBar(gameOverXpBarFill, gameOverXpIndicator, MathUtil.SmoothDamp(gameOverXpBarFill.FillAmount, rollTarget, ref vel, 0.25f, Runtime.Time.FrameDelta));
            yield return null;
        }
        SetBar(gameOverXpBarFill, gameOverXpIndicator, rollTarget);

        step = RollStep(coins);
        current = 0;
        clamped = false;
        while (current <= coins)
        {
            coinsText.SetNumber(current);
            AudioMap.PlayClipAt(audioMap, "coinroll", Vec3.Zero, audioMap?.uiMixerGroup);
            yield return Wait.Seconds(0.1f);
            current += step;
            if (current > coins && !clamped) { current = coins; clamped = true; }
        }
        scoreRollRoutine = RoutineHandle.None;
        FinishScoreRoll();
    }

    /// <summary>Shows the final numbers (also when a button skips the roll) and celebrates a new best.</summary>
    public void FinishScoreRoll()
    {
        coinsText.SetNumber(coinsGotten);
        newScoreText.SetNumber(scoreGotten);
        if (scoreGotten > oldHighscore)
        {
            StartRoutine(HighScoreIntro());
            highScoreRoutine = StartRoutine(HighScoreRoutine());
            newHighscoreAnnouncement.SetActive(true);
            gameOverShine.SetActive(true);
            oldScoreText.SetParameter("SCORE", scoreGotten);
        }
        SetXpBar(ranks, oldXp + xpGotten, gameOverPrevRank, gameOverNextRank, gameOverXpContainer, gameOverLastRankImage);
    }

    private IEnumerator HighScoreIntro()
    {
        for (float t = 0f; t < 0.5f; t += Runtime.Time.FrameDelta)
        {
            float s = MathUtil.Clamp01(2f * t);
            newHighscoreAnnouncement.Transform.LocalScale = new Vec3(s, s, 1f);
            gameOverShine.Transform.LocalScale = new Vec3(s, s, 1f);
            yield return null;
        }
        newHighscoreAnnouncement.Transform.LocalScale = Vec3.One;
        gameOverShine.Transform.LocalScale = Vec3.One;
    }

    private IEnumerator HighScoreRoutine()
    {
        float angle = 0f, u = 0f, t = 0f;
        while (true)
        {
            float dt = Runtime.Time.FrameDelta;
            angle += 90f * dt;
            newHighscoreAnnouncement.Transform.LocalAngle = MathUtil.PingPong(angle, 90f) - 45f;
            gameOverShine.Transform.LocalAngle += 45f * dt;
            t += dt;
            if (t > 0.5f)
            {
                u += dt;
                float s = 1f + MathUtil.PingPong(u, 0.5f);
                newHighscoreAnnouncement.Transform.LocalScale = new Vec3(s, s, 1f);
            }
            yield return null;
        }
    }

    // ------------------------------------------------------------------ arena

    /// <summary>The result of an arena duel with both duellists.</summary>
    public void SetActiveGameOver(int ratingBefore, int ratingDifference, string? localPlayerProfile, string? localPlayerFlag, string? localPlayerRank,
        string localPlayerName, string? opponentProfile, string? opponentFlag, string? opponentRank, string opponentName)
    {
        SetActiveGameOver(ratingBefore, ratingDifference);
        Fill(gameOverPlayerInfos[0], localPlayerProfile, localPlayerFlag, localPlayerRank, localPlayerName);
        Fill(gameOverPlayerInfos[1], opponentProfile, opponentFlag, opponentRank, opponentName);
    }

    private static void Fill(GameOverPlayerInfo info, string? profile, string? flag, string? rank, string name)
    {
        if (info.profileImage is not null)
        {
            info.profileImage.GameObject.SetActive(profile is not null);
            if (profile is not null) info.profileImage.Sprite = profile;
        }
        if (info.flagImage is not null) info.flagImage.Sprite = flag;
        if (info.rankImage is not null) info.rankImage.Sprite = rank;
        if (info.nameText is not null) info.nameText.Text = name;
    }

    public void SetActiveGameOver(int ratingBefore, int difference)
    {
        SetActiveGameOver();
        StartRoutine(RatingScroll(ratingBefore, difference));
    }

    private IEnumerator RatingScroll(int ratingBefore, int difference)
    {
        arenaRatingText.SetNumber(ratingBefore);
        arenaRatingChangeText.GameObject.SetActive(difference != 0);
        if (difference != 0) arenaRatingChangeText.Text = difference > 0 ? "+" + difference : difference.ToString(System.Globalization.CultureInfo.InvariantCulture);
        didArenaLevelUp = variables.GetRankStats(ratingBefore).maxTrophies < variables.GetRankStats(ratingBefore + difference).maxTrophies;
        ShowRating(ratingBefore);
        yield return Wait.Realtime(1f);
        int sign = Math.Sign(difference);
        for (int i = 1; i <= Math.Abs(difference); i++)
        {
            int r = ratingBefore + sign * i;
            arenaRatingText.SetNumber(r);
            ShowRating(r);
            yield return Wait.Realtime(0.1f);
        }
    }

    private float ArenaProgress(int rating)
    {
        var prev = variables.GetPrevRankStats(rating);
        var cur = variables.GetRankStats(rating);
        int span = cur.maxTrophies - prev.maxTrophies;
        return span <= 0 ? 1f : (rating - prev.maxTrophies) / (float)span;
    }

    private void ShowRating(int r)
    {
        var cur = variables.GetRankStats(r);
        var next = variables.GetNextRankStats(r);
        arenaPrevRank.Sprite = cur.smallSprite;
        arenaPrevRank.SetNativeSize();
        arenaNextRank.GameObject.SetActive(next.sprite is not null);
        if (next.sprite is not null)
        {
            arenaNextRank.Sprite = next.smallSprite;
            arenaNextRank.SetNativeSize();
        }
        SetBar(arenaBarFill, arenaBarFillIndicator, ArenaProgress(r));
        arenaBarContainer.SetActive(cur.maxTrophies != variables.rankStats[^1].maxTrophies);
    }

    // ------------------------------------------------------------------ leaving

    /// <summary>While the roll runs, a press only finishes it; true when it did.</summary>
    private bool SkipRoll()
    {
        if (!scoreRollRoutine.IsRunning) return false;
        scoreRollRoutine.Stop();
        FinishScoreRoll();
        scoreRollRoutine = RoutineHandle.None;
        return true;
    }

    private static int FocusAfterRun => Mode switch { GameMode.Arena => 1, GameMode.BossRush => 0, _ => -1 };

    public void GameOverBackToMain()
    {
        if (SkipRoll())
        {
            // the back key took this entry off the stack: the next press must still leave
            Action self = GameOverBackToMain;
            if (backButtonAction.Count == 0 || backButtonAction.Peek() != self) backButtonAction.Push(self);
            return;
        }
        if (PromoteFirst()) return;
        ADManager.ShowCustom(false);
        ADManager.ShowVideo(null, null, true);
        session.Running = false;
        session.DestroyTanks();
        SetActiveMainMenu(true, true, FocusAfterRun);
        AdsManager.ShowInterstitial();
        TankPrefs.SaveAndSendToCloud(SaveMoment.RunEnd);
    }

    public void GameOverCustomize()
    {
        if (SkipRoll() || PromoteFirst()) return;
        // the garage too shows the hills behind it: the run's tanks and wrecks go first
        session.Running = false;
        session.DestroyTanks();
        if (Mode != GameMode.Adventure) SetActiveMainMenu(true, true, Mode == GameMode.BossRush ? 0 : 1);
        else SetActiveUpgradeMenu();
        AdsManager.ShowInterstitial();
        TankPrefs.SaveAndSendToCloud(SaveMoment.RunEnd);
    }

    /// <summary>The main button moves to the middle when its neighbour is hidden.</summary>
    private static void CentreAlone(Button main, Button neighbour)
    {
        var r = main.Rect;
        r.AnchoredPosition = new Vec2(neighbour.GameObject.ActiveSelf ? MenuBuilder.MainButtonX : 0f, r.AnchoredPosition.Y);
    }

    private bool PromoteFirst()
    {
        if (!ranks.DidLevelUp && !didArenaLevelUp) return false;
        SetActivePromotionMenu();
        return true;
    }

    // ------------------------------------------------------------------ promotion

    public void SetActivePromotionMenu()
    {
        SetAllInactive();
        promotionContainer.SetActive(true);
        promotionBackToMainButton.GameObject.SetActive(Mode == GameMode.Adventure);
        CentreAlone(promotionCustomizeButton, promotionBackToMainButton);
        if (Mode != GameMode.Adventure)
        {
            int r = PlayerDataManager.GetRating();
            var cur = variables.GetRankStats(r);
            var next = variables.GetNextRankStats(r);
            SetBar(promotionXpBarFill, promotionXpIndicator, ArenaProgress(r));
            promotionRankText.Text = LocManager.Get(cur.name);
            newRank.Sprite = cur.sprite;
            newRank.SetNativeSize();
            promotionPrevRank.Sprite = cur.smallSprite;
            promotionPrevRank.SetNativeSize();
            promotionNextRank.Sprite = next.smallSprite;
            promotionNextRank.SetNativeSize();
        }
        else
        {
            var list = ranks.ranks;
            if (list.Count > 0)
            {
                // the next rank to reach stands last in the list unless the top was reached
                int xp = oldXp + xpGotten;
                bool hasNext = list[^1].xp > xp;
                var rank = hasNext && list.Count >= 2 ? list[^2] : list[^1];
                promotionRankText.Text = LocManager.Get(rank.name);
                newRank.Sprite = rank.sprite;
                newRank.SetNativeSize();
                SetXpBar(ranks, xp, promotionPrevRank, promotionNextRank, promotionXpContainer, null);
                if (nextRank is not null) SetBar(promotionXpBarFill, promotionXpIndicator, RankProgress(xp));
            }
        }
        rankAnimationRoutine = StartRoutine(PromotionAnimation());
        StartRoutine(PromotionSound());
        AnimateMenu(promotionContainer, false);
        SetTotalCoinsActive(true);
        backButtonAction.Clear();
        backButtonAction.Push(() => SetActiveMainMenu());
    }

    private IEnumerator PromotionAnimation()
    {
        while (true)
        {
            newRankShine.Transform.LocalAngle += 45f * Runtime.Time.FrameDelta;
            yield return null;
        }
    }

    private IEnumerator PromotionSound()
    {
        yield return FadeMusicTo(-80f, 0.5f);
        var clip = audioMap?["promotion"];
        AudioMap.PlayClipAt(clip, Vec3.Zero, audioMap?.uiMixerGroup);
        yield return Wait.Realtime(clip?.audioClip?.Length ?? 0f);
        yield return FadeMusicTo(0f, 0.5f);
    }

    private void LeavePromotion()
    {
        rankAnimationRoutine.Stop();
        session.Running = false;
        session.DestroyTanks();
    }

    public void PromotionBackToMain()
    {
        LeavePromotion();
        SetActiveMainMenu(true, true, Mode == GameMode.Arena ? 1 : -1);
        AdsManager.ShowInterstitial();
        TankPrefs.SaveAndSendToCloud(SaveMoment.RunEnd);
    }

    public void PromotionCustomize()
    {
        LeavePromotion();
        if (Mode == GameMode.Arena) SetActiveMainMenu(true, true, 1);
        else SetActiveUpgradeMenu();
        AdsManager.ShowInterstitial();
        TankPrefs.SaveAndSendToCloud(SaveMoment.RunEnd);
    }

    /// <summary>Asks for an interstitial advert.</summary>
    public void CheckInterstitial() => AdsManager.ShowInterstitial();
}
