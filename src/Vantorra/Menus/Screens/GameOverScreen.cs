/*
 * Shows the result of a finished run and leads the player onward. One overload of Show stores a
 * run's numbers in fields and starts a routine counting score, XP bar and coins; the arena
 * overloads start one that walks the rating point by point. Both go through the parameterless
 * Show, which picks the container for the selected mode. SetXpBar writes prevRank and nextRank and
 * RankProgress reads them, so that order matters. A roll that ends, is skipped or is hidden passes
 * through FinishScoreRoll. The leave methods first finish a running roll, then offer a promotion,
 * and only then leave.
 */
using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Player;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>
/// The game-over screen: the score roll with its XP bar, the coins, a new best, the arena's rating
/// change with both duellists; its buttons lead to the main menu or the garage, through the
/// promotion screen when a rank was reached.
/// </summary>
public sealed class GameOverScreen
{
    private readonly Menu menu;

    /// <summary>
    /// A default value holds only null references, which is why Fill tests each widget before using
    /// it.
    /// </summary>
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

    /// <summary>
    /// The run on show. Show writes these before it starts the roll, since RollXp reads them on
    /// each tick and FinishScoreRoll needs them to land on the final numbers when the routine is
    /// cut short.
    /// </summary>
    public int oldXp, oldHighscore, scoreGotten, coinsGotten;
    /// <summary>The XP the run paid (kill rewards); the bar rolls from <see cref="oldXp"/> to <see cref="oldXp"/> plus this.</summary>
    public int xpGotten;
    /// <summary>
    /// Starts as an empty list rather than null, so SetXpBar and PromoteFirst can read it before a
    /// run has been shown.
    /// </summary>
    public Ranks ranks = new(new List<Rank>(), false);
    /// <summary>
    /// Written by SetXpBar alone and read by RankProgress. A null prevRank means no rank is reached
    /// yet; a null nextRank means there is none left to reach.
    /// </summary>
    public Rank? prevRank, nextRank;
    public bool didArenaLevelUp;

    /// <summary>
    /// scoreRollRoutine doubles as the screen's state: while it runs, a press on a leave button
    /// finishes the count instead of leaving. highScoreRoutine is the only way to end the endless
    /// celebration.
    /// </summary>
    public RoutineHandle scoreRollRoutine, highScoreRoutine;

    private static Color C(string hex) => Color.FromHex(hex);

    internal GameOverScreen(Menu menu, RectTransform ui)
    {
        this.menu = menu;
        var c = Ui.Container(ui, "Game Over");
        gameOverContainer = c.GameObject;
        Ui.Dim(c, 0.45f);
        var win = Ui.Window(c, "Window", 820, 520, "GameOver", new Vec2(0f, -6f));

        // adventure and boss rush
        var adv = Ui.Fill(win, "Adventure");
        gameOverAdventureContainer = adv.GameObject;
        var shine = Ui.Icon(adv, "Shine", UiArt.Shine, Ui.Top, 420f, new Vec2(0f, -150f));
        gameOverShine = shine.GameObject;
        var box = Ui.Panel(adv, "Score Box", 420, 150, PanelStyle.Well, Ui.Top, new Vec2(0f, -68f));
        box.Rect.Pivot = Ui.Top;
        Ui.Animated(box.Rect, 0.12f);
        newScoreText = Ui.Text(box.Rect, "Score", "0", 84f, Ui.Center, new Vec2(400f, 96f), new Vec2(0f, 16f), C("#FFD54A"));
        oldScoreText = Ui.Key(box.Rect, "Best", "HighscoreWithAmount", 28f, Ui.Bottom, new Vec2(400f, 36f), new Vec2(0f, 12f));
        var best = Ui.Icon(box.Rect, "New Best", UiArt.NewBest, Ui.TopRight, 128f, new Vec2(-10f, -6f));
        Ui.Key(best.Rect, "Text", "New", 36f, Ui.Center, new Vec2(110f, 50f), new Vec2(0f, 2f));
        newHighscoreAnnouncement = best.GameObject;
        gameOverShine.SetActive(false);
        newHighscoreAnnouncement.SetActive(false);

        var xp = Ui.Node(adv, "XP", Ui.Top, new Vec2(640f, 80f), new Vec2(0f, -250f));
        Ui.Animated(xp, 0.18f);
        gameOverXpContainer = xp.GameObject;
        gameOverPrevRank = Ui.Icon(xp, "Prev Rank", UiArt.Star, Ui.Left, 72f, new Vec2(40f, 0f));
        gameOverNextRank = Ui.Icon(xp, "Next Rank", UiArt.Star, Ui.Right, 72f, new Vec2(-40f, 0f));
        var (xpFill, xpMarker) = Ui.Bar(xp, "Bar", 460, 34, Ui.Center, Vec2.Zero, C("#FFC93C"));
        gameOverXpBarFill = xpFill;
        gameOverXpIndicator = xpMarker;
        // Sits at the same place as the XP bar; SetXpBar shows one of the two and hides the other.
        var last = Ui.Node(adv, "Top Rank", Ui.Top, new Vec2(400f, 80f), new Vec2(0f, -250f));
        Ui.Icon(last, "Star", UiArt.Star, Ui.Left, 76f, new Vec2(70f, 0f));
        Ui.Key(last, "Max", "Max", 44f, Ui.Center, new Vec2(240f, 60f), new Vec2(40f, 0f), C("#FFD54A"));
        gameOverLastRankImage = last.GameObject;
        last.GameObject.SetActive(false);

        var coins = Ui.Node(adv, "Coins", Ui.Top, new Vec2(300f, 64f), new Vec2(0f, -322f));
        Ui.Animated(coins, 0.22f);
        Ui.Icon(coins, "Coin", UiArt.Coin, Ui.Center, 56f, new Vec2(-60f, 0f));
        coinsText = Ui.Text(coins, "Count", "0", 48f, Ui.Left, new Vec2(120f, 60f), new Vec2(120f, 0f), C("#FFD54A"), TextAlign.MiddleLeft);
        // With the pivot on the left edge the number grows to the right, away from the coin icon.
        coinsText.Rect.Pivot = Ui.Left;
        // Kept off except for the moment when SetScoreLayout measures the final coin count, so the
        // label is not resized on every tick of the roll.
        var fitter = coinsText.GameObject.AddComponent<ContentSizeFitter>();
        fitter.Enabled = false;

        // arena
        var arena = Ui.Fill(win, "Arena");
        gameOverArenaContainer = arena.GameObject;
        // The order is what an index means to whoever turns one on: 0 is defeat, 1 a tie, 2
        // victory. All three start hidden.
        arenaGameOverTexts = new[]
        {
            Ui.Key(arena, "Defeat", "Defeat", 58f, Ui.Top, new Vec2(500f, 70f), new Vec2(0f, -40f), C("#FF6A5A")),
            Ui.Key(arena, "Tie", "Tie", 58f, Ui.Top, new Vec2(500f, 70f), new Vec2(0f, -40f)),
            Ui.Key(arena, "Victory", "Victory", 58f, Ui.Top, new Vec2(500f, 70f), new Vec2(0f, -40f), C("#9BF06A")),
        };
        foreach (var t in arenaGameOverTexts) t.GameObject.SetActive(false);
        gameOverPlayerInfos = new GameOverPlayerInfo[2];
        for (int i = 0; i < 2; i++)
        {
            // Index 0 is the local player, 230 to the left of the middle, and index 1 the
            // opponent, 230 to the right; the arena overload of Show fills them by the same
            // indices.
            float dir = i == 0 ? -1f : 1f;
            var p = Ui.Node(arena, i == 0 ? "Player" : "Opponent", Ui.Top, new Vec2(240f, 156f), new Vec2(dir * 230f, -108f));
            Ui.Animated(p, 0.12f + 0.04f * i);
            Ui.Icon(p, "Frame", UiArt.Avatar, Ui.Top, 84f, new Vec2(0f, -42f));
            gameOverPlayerInfos[i] = new GameOverPlayerInfo
            {
                profileImage = Ui.Icon(p, "Picture", UiArt.Avatar, Ui.Top, 84f, new Vec2(0f, -42f)),
                flagImage = Ui.Icon(p, "Flag", UiArt.Flag, Ui.Top, 40f, new Vec2(-34f, -106f)),
                rankImage = Ui.Icon(p, "Rank", UiArt.Star, Ui.Top, 44f, new Vec2(34f, -106f)),
                nameText = Ui.Text(p, "Name", "", 28f, Ui.Bottom, new Vec2(240f, 36f), new Vec2(0f, -4f)),
            };
        }
        Ui.Animated(Ui.Text(arena, "Versus", "VS", 60f, Ui.Top, new Vec2(120f, 70f), new Vec2(0f, -150f), C("#FFC93C")), 0.14f);
        var rating = Ui.Node(arena, "Rating", Ui.Top, new Vec2(320f, 60f), new Vec2(0f, -272f));
        Ui.Animated(rating, 0.18f);
        Ui.Icon(rating, "Trophy", UiArt.Trophy, Ui.Center, 56f, new Vec2(-100f, 0f));
        arenaRatingText = Ui.Text(rating, "Value", "0", 46f, Ui.Center, new Vec2(140f, 60f), new Vec2(0f, 0f));
        arenaRatingChangeText = Ui.Text(rating, "Change", "", 34f, Ui.Center, new Vec2(120f, 50f), new Vec2(118f, 0f), C("#9BF06A"));
        var abar = Ui.Node(arena, "Rating Bar", Ui.Top, new Vec2(640f, 64f), new Vec2(0f, -330f));
        Ui.Animated(abar, 0.22f);
        arenaBarContainer = abar.GameObject;
        arenaPrevRank = Ui.Icon(abar, "Prev", UiArt.Star, Ui.Left, 60f, new Vec2(40f, 0f));
        arenaNextRank = Ui.Icon(abar, "Next", UiArt.Star, Ui.Right, 60f, new Vec2(-40f, 0f));
        var (afill, amarker) = Ui.Bar(abar, "Bar", 460, 30, Ui.Center, Vec2.Zero, C("#5EC8FF"));
        arenaBarFill = afill;
        arenaBarFillIndicator = amarker;
        gameOverArenaContainer.SetActive(false);

        gameOverBackToMainButton = Ui.Animated(Ui.Button(win, "Home", ButtonColor.Orange, 150, 100, Ui.Bottom, new Vec2(-180f, 26f), icon: UiArt.Home), 0.26f);
        gameOverCustomizeButton = Ui.Animated(Ui.Button(win, "Garage", ButtonColor.Green, 300, 100, Ui.Bottom, new Vec2(MenuBuilder.MainButtonX, 26f), icon: UiArt.Garage, caption: "", captionSize: 38f), 0.3f);
        SetCaption(gameOverCustomizeButton);
        gameOverCustomizeButton.ClickOnSubmit = true;
    }

    /// <summary>The garage button's caption: the garage's upgrade word.</summary>
    internal static void SetCaption(Button b) => SetLeadsTo(b, garage: true);

    /// <summary>
    /// Shows where the screen's main button leads: the garage after an adventure (the garage icon
    /// and the upgrade word), the main menu after boss rush or a duel (the home icon and "Ok").
    /// </summary>
    internal static void SetLeadsTo(Button b, bool garage)
    {
        // The caption and the icon are found by child name, so renaming either child would leave
        // the button unchanged without an error. The caption is set as an already translated word,
        // which is why each Show sets it again.
        var l = b.Rect.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        if (l is not null) l.Text = garage ? LocManager.Get("Upgrades") : LocManager.Get("Ok");
        if (b.Rect.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is { } icon) icon.Sprite = garage ? UiArt.Garage : UiArt.Home;
    }

    /// <summary>
    /// The fill the XP bar settles on once the score has been counted; ScoreRoll takes it from its
    /// last computed target.
    /// </summary>
    private float rollTarget;

    /// <summary>
    /// Read afresh on each use, not stored at opening, so the selected mode must stay the same from
    /// Show until the player has left, or the exit would follow another mode than the screen did.
    /// </summary>
    internal static GameMode Mode => PlayerDataManager.SelectedGameMode;

    // ------------------------------------------------------------------ opening

    /// <summary>The part every game-over screen shares.</summary>
    public void Show()
    {
        menu.SetAllInactive();
        ADManager.ShowCustom(false);
        gameOverContainer.SetActive(true);
        gameOverAdventureContainer.SetActive(Mode != GameMode.Arena);
        gameOverArenaContainer.SetActive(Mode == GameMode.Arena);
        gameOverBackToMainButton.GameObject.SetActive(Mode == GameMode.Adventure);
        SetLeadsTo(gameOverCustomizeButton, garage: Mode == GameMode.Adventure);
        // Has to come after the home button was shown or hidden above, because CentreAlone reads
        // its active state.
        CentreAlone(gameOverCustomizeButton, gameOverBackToMainButton);
        MusicManager.CrossFadeToMenu(3f, true);
        menu.SetTotalCoinsActive(true);
        // Clears a former duel's promotion; RatingScroll decides it anew for a duel, while an
        // adventure or boss rush must not be diverted by it.
        didArenaLevelUp = false;
    }

    /// <summary>
    /// The result of an adventure or boss-rush run: <paramref name="oldXp"/> is the XP before the
    /// run, <paramref name="newXp"/> after its kill rewards (the same in boss rush, which pays none).
    /// </summary>
    public void Show(int highscore, int oldXp, int newXp, int score, int coins)
    {
        Show();
        // An XP value lower than before counts as no gain, so the roll has no negative span to
        // cover.
        xpGotten = Math.Max(0, newXp - oldXp);
        ranks = menu.variables.GetRanks(oldXp, xpGotten);
        // The parameter hides the field of the same name, so without "this" the field would keep
        // the former run's XP.
        this.oldXp = oldXp;
        oldHighscore = highscore;
        scoreGotten = score;
        coinsGotten = coins;
        newScoreText.SetNumber(score);
        oldScoreText.SetParameter("SCORE", highscore);
        SetXpBar(ranks, oldXp, gameOverPrevRank, gameOverNextRank, gameOverXpContainer, gameOverLastRankImage);
        // SetXpBar has just set nextRank for the old XP. With no next rank the bar is hidden and
        // needs no fill; otherwise it starts where the player stood before the run.
        if (nextRank is not null) SetBar(gameOverXpBarFill, gameOverXpIndicator, RankProgress(oldXp));
        menu.StartRoutine(SetScoreLayout(coins));
        scoreRollRoutine = menu.StartRoutine(ScoreRoll(score, coins));
        menu.AnimateMenu(gameOverContainer, false);
        // Emptied first, so that the back key can only leave this screen and not reopen steps of a
        // menu from before the run.
        menu.backButtonAction.Clear();
        menu.backButtonAction.Push(menu.GameOverBackToMain);
    }

    /// <summary>Walks the ranks: the last one reached and the next one to reach; fills the two badges.</summary>
    public void SetXpBar(Ranks ranks, int currentXp, Image? prevImage, Image? nextImage, GameObject? xpBarContainer, GameObject? lastRankImage)
    {
        prevRank = null;
        nextRank = null;
        // Relies on the ranks being sorted by rising XP: the walk stops at the first one above
        // currentXp. With ranks at 0, 100 and 300 and 150 XP, prevRank is the one at 100 and
        // nextRank the one at 300. An XP equal to a rank's counts as reached.
        foreach (var r in ranks.ranks)
        {
            if (r.xp <= currentXp) prevRank = r;
            else { nextRank = r; break; }
        }
        // Reached at the top rank, and for an empty list as well. The badges keep their sprites,
        // as their container is hidden.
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
        // With ranks at 100 and 300, an XP of 150 gives (150 - 100) / 200 = 0.25. Before the first
        // rank the count starts from 0. The top rank, or two ranks at the same XP, gives a full
        // bar and avoids dividing by zero.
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
        // The marker's x is the filled part of the fill's width: a quarter of a fill 400 wide puts
        // it at 100. Its height stays as it was built.
        marker.AnchoredPosition = new Vec2(fill.FillAmount * fr.Width, marker.AnchoredPosition.Y);
    }

    // the screen's pop-in starts it at opacity 0, which keeps these layout frames out of sight;
    // the pop-in alone brings the opacity back (setting it here would flash the dim at full)
    private IEnumerator SetScoreLayout(int coins)
    {
        // Sizes the label for the final count while the screen is still invisible, then puts the
        // number back to 0. The coin roll starts more than a second later, so it counts up inside
        // a label that already has its final width.
        var fitter = coinsText.GameObject.GetComponent<ContentSizeFitter>();
        if (fitter is not null) fitter.Enabled = true;
        coinsText.SetNumber(coins);
        fitter?.Apply();
        yield return Wait.EndOfFrame;
        if (fitter is not null) fitter.Enabled = false;
        coinsText.SetNumber(0);
        yield return Wait.EndOfFrame;
    }

    /// <summary>The XP the bar shows while the score roll stands at <paramref name="current"/>: it keeps pace with the score and ends at the XP after the run.</summary>
    public int RollXp(int current)
    {
        // The first test makes the end exact whatever the rounding did, and also keeps a score of
        // 0 from being divided by. Halfway through a score of 200 with 50 XP gained on top of 100,
        // the bar shows 100 + 50 * 100 / 200 = 125. The product is taken as a long, since XP times
        // score can exceed an int.
        if (current >= scoreGotten || scoreGotten <= 0) return oldXp + xpGotten;
        return oldXp + (int)((long)xpGotten * Math.Max(0, current) / scoreGotten);
    }

    /// <summary>The step of a count: a fortieth of the total, at least 1.</summary>
    public static int RollStep(int total)
    {
        // 1000 gives 25, so about forty ticks. 100 gives 2.5, which rounds to the even 2, so fifty
        // ticks. Small totals, 0 included, give 1, without which the counting loops would never
        // advance.
        float f = total * 0.1f * 0.25f;
        int step = (int)MathF.Round(f, MidpointRounding.ToEven);
        return step < 2 ? 1 : step;
    }

    // one wait object serves every tick of the roll: a routine reads its seconds when it yields it
    private static readonly WaitForSeconds RollTick = new(0.1f);

    private IEnumerator ScoreRoll(int score, int coins)
    {
        int step = RollStep(score);
        int current = 0;
        bool clamped = false, first = true;
        float target = gameOverXpBarFill.FillAmount;
        // Runs at least once, even for a score of 0, so the number, the sound and the bar are
        // always shown.
        while (current <= score)
        {
            int xp = RollXp(current);
            SetXpBar(ranks, xp, gameOverPrevRank, gameOverNextRank, gameOverXpContainer, gameOverLastRankImage);
            newScoreText.SetNumber(current);
            AudioMap.PlayOneShotAt(menu.audioMap, "scoreroll", Vec3.Zero, menu.audioMap?.uiMixerGroup);
            if (nextRank is not null)
            {
                // Starts from the fill as it stands, not from the last target, as the frame loop
                // may stop just short of it. When a tick crosses a rank, SetXpBar has already
                // switched to the new span, so the target drops and the bar runs back towards the
                // start.
                float start = gameOverXpBarFill.FillAmount;
                target = RankProgress(xp);
                for (float t = 0f; t < 0.1f; t += menu.Runtime.Time.FrameDelta)
                {
                    SetBar(gameOverXpBarFill, gameOverXpIndicator, start + MathUtil.Clamp01(t / 0.1f) * (target - start));
                    yield return null;
                }
            }
            else yield return RollTick;
            // Holds the starting numbers for a second before the count begins.
            if (first) { first = false; yield return Wait.Seconds(1f); }
            current += step;
            // Brings an overshoot back to the exact total, once. A score of 1010 with a step of 25
            // shows 1000, is pulled back from 1025 to 1010, and then ends at 1035. Without the
            // flag the loop would be pulled back forever.
            if (current > score && !clamped) { current = score; clamped = true; }
        }
        rollTarget = target;
        float vel = 0f;
        // Eases the bar over half a second across what the last tick left open; the line after the
        // loop then sets the exact value, which damping only approaches.
        for (float t = 0f; t < 0.5f; t += menu.Runtime.Time.FrameDelta)
        {
            SetBar(gameOverXpBarFill, gameOverXpIndicator, MathUtil.SmoothDamp(gameOverXpBarFill.FillAmount, rollTarget, ref vel, 0.25f, menu.Runtime.Time.FrameDelta));
            yield return null;
        }
        SetBar(gameOverXpBarFill, gameOverXpIndicator, rollTarget);

        step = RollStep(coins);
        current = 0;
        clamped = false;
        while (current <= coins)
        {
            coinsText.SetNumber(current);
            AudioMap.PlayOneShotAt(menu.audioMap, "coinroll", Vec3.Zero, menu.audioMap?.uiMixerGroup);
            yield return RollTick;
            current += step;
            if (current > coins && !clamped) { current = coins; clamped = true; }
        }
        // Cleared before the finish, so from here on a press leaves the screen instead of trying
        // to skip a roll that is over.
        scoreRollRoutine = RoutineHandle.None;
        FinishScoreRoll();
    }

    /// <summary>A hidden screen stops its roll (showing the final numbers) and its new-best celebration.</summary>
    internal void StopCelebrations()
    {
        // This must come before the celebration is stopped: FinishScoreRoll may itself start one
        // for a new best, and the lines below then end it and hide the banner again.
        if (scoreRollRoutine.IsRunning)
        {
            scoreRollRoutine.Stop();
            FinishScoreRoll();
            scoreRollRoutine = RoutineHandle.None;
        }
        if (highScoreRoutine.IsRunning) highScoreRoutine.Stop();
        newHighscoreAnnouncement.SetActive(false);
        gameOverShine.SetActive(false);
    }

    /// <summary>Shows the final numbers (also when a button skips the roll) and celebrates a new best.</summary>
    public void FinishScoreRoll()
    {
        coinsText.SetNumber(coinsGotten);
        newScoreText.SetNumber(scoreGotten);
        // Only a higher score counts as a new best; an equal one does not. Each call with a new
        // best starts the celebration again and keeps only the latest handle, so the callers that
        // cut a roll short check first that it is running.
        if (scoreGotten > oldHighscore)
        {
            menu.StartRoutine(HighScoreIntro());
            highScoreRoutine = menu.StartRoutine(HighScoreRoutine());
            newHighscoreAnnouncement.SetActive(true);
            gameOverShine.SetActive(true);
            oldScoreText.SetParameter("SCORE", scoreGotten);
        }
        SetXpBar(ranks, oldXp + xpGotten, gameOverPrevRank, gameOverNextRank, gameOverXpContainer, gameOverLastRankImage);
    }

    /// <summary>
    /// Grows the banner and the shine from nothing to full size in half a second: at 0.25 seconds
    /// the scale is 0.5. HighScoreRoutine runs beside it but leaves the scale alone for that time.
    /// </summary>
    private IEnumerator HighScoreIntro()
    {
        for (float t = 0f; t < 0.5f; t += menu.Runtime.Time.FrameDelta)
        {
            float s = MathUtil.Clamp01(2f * t);
            newHighscoreAnnouncement.Transform.LocalScale = new Vec3(s, s, 1f);
            gameOverShine.Transform.LocalScale = new Vec3(s, s, 1f);
            yield return null;
        }
        newHighscoreAnnouncement.Transform.LocalScale = Vec3.One;
        gameOverShine.Transform.LocalScale = Vec3.One;
    }

    /// <summary>
    /// Never ends by itself; StopCelebrations has to stop it through highScoreRoutine.
    /// </summary>
    private IEnumerator HighScoreRoutine()
    {
        float angle = 0f, u = 0f, t = 0f;
        while (true)
        {
            float dt = menu.Runtime.Time.FrameDelta;
            angle += 90f * dt;
            t += dt;
            // The pulse has its own clock, starting when the intro ends, so it begins at scale 1
            // without a jump and then moves between 1 and 1.5.
            if (t > 0.5f) u += dt;
            // the swing and the pulse are only to be seen: a runtime that presents nothing keeps
            // the clock of the dance and leaves the transforms (and the redraw of the banner) be
            if (!menu.Runtime.Presentation)
            {
                yield return null;
                continue;
            }
            // At 90 degrees a second, a swing from -45 to 45 takes one second, and the way back
            // another.
            newHighscoreAnnouncement.Transform.LocalAngle = MathUtil.PingPong(angle, 90f) - 45f;
            gameOverShine.Transform.LocalAngle += 45f * dt;
            if (t > 0.5f)
            {
                float s = 1f + MathUtil.PingPong(u, 0.5f);
                newHighscoreAnnouncement.Transform.LocalScale = new Vec3(s, s, 1f);
            }
            yield return null;
        }
    }

    // ------------------------------------------------------------------ arena

    /// <summary>The result of an arena duel with both duellists.</summary>
    public void Show(int ratingBefore, int ratingDifference, string? localPlayerProfile, string? localPlayerFlag, string? localPlayerRank,
        string localPlayerName, string? opponentProfile, string? opponentFlag, string? opponentRank, string opponentName)
    {
        Show(ratingBefore, ratingDifference);
        Fill(gameOverPlayerInfos[0], localPlayerProfile, localPlayerFlag, localPlayerRank, localPlayerName);
        Fill(gameOverPlayerInfos[1], opponentProfile, opponentFlag, opponentRank, opponentName);
    }

    /// <summary>
    /// The struct is copied on the call, but the copy refers to the same widgets, so the changes
    /// show. A null profile hides the picture and leaves the avatar frame of the same size behind
    /// it.
    /// </summary>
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

    public void Show(int ratingBefore, int difference)
    {
        Show();
        menu.StartRoutine(RatingScroll(ratingBefore, difference));
    }

    private IEnumerator RatingScroll(int ratingBefore, int difference)
    {
        arenaRatingText.SetNumber(ratingBefore);
        arenaRatingChangeText.GameObject.SetActive(difference != 0);
        if (difference != 0) arenaRatingChangeText.Text = difference > 0 ? "+" + difference : difference.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Compares the upper trophy bounds of the ranks before and after the whole change, so only
        // a rise counts as a promotion and a loss does not. It is decided before the first wait,
        // so leaving in the middle of the count still leads to the promotion screen.
        didArenaLevelUp = menu.variables.GetRankStats(ratingBefore).maxTrophies < menu.variables.GetRankStats(ratingBefore + difference).maxTrophies;
        ShowRating(ratingBefore);
        yield return Wait.Realtime(1f);
        int sign = Math.Sign(difference);
        // One point per tenth of a second, up or down by the sign: a change of -12 takes 1.2
        // seconds after the first pause. A tie in rating skips the loop.
        for (int i = 1; i <= Math.Abs(difference); i++)
        {
            int r = ratingBefore + sign * i;
            arenaRatingText.SetNumber(r);
            ShowRating(r);
            yield return Wait.Realtime(0.1f);
        }
    }

    /// <summary>
    /// The span runs from the former rank's upper bound to the current one's: between 100 and 200,
    /// a rating of 150 gives 0.5. An empty span counts as full instead of dividing by zero.
    /// </summary>
    internal float ArenaProgress(int rating)
    {
        var prev = menu.variables.GetPrevRankStats(rating);
        var cur = menu.variables.GetRankStats(rating);
        int span = cur.maxTrophies - prev.maxTrophies;
        return span <= 0 ? 1f : (rating - prev.maxTrophies) / (float)span;
    }

    private void ShowRating(int r)
    {
        var cur = menu.variables.GetRankStats(r);
        var next = menu.variables.GetNextRankStats(r);
        arenaPrevRank.Sprite = cur.smallSprite;
        arenaPrevRank.SetNativeSize();
        arenaNextRank.GameObject.SetActive(next.sprite is not null);
        if (next.sprite is not null)
        {
            arenaNextRank.Sprite = next.smallSprite;
            arenaNextRank.SetNativeSize();
        }
        SetBar(arenaBarFill, arenaBarFillIndicator, ArenaProgress(r));
        // The last entry of rankStats is taken as the top rank; a player there has nothing left to
        // fill, so the bar is hidden.
        arenaBarContainer.SetActive(cur.maxTrophies != menu.variables.rankStats[^1].maxTrophies);
    }

    // ------------------------------------------------------------------ leaving

    /// <summary>While the roll runs, a press only finishes it; true when it did.</summary>
    private bool SkipRoll()
    {
        // False leaves the press to the caller, which then goes on to leave.
        if (!scoreRollRoutine.IsRunning) return false;
        scoreRollRoutine.Stop();
        FinishScoreRoll();
        scoreRollRoutine = RoutineHandle.None;
        return true;
    }

    /// <summary>
    /// The main menu argument BackToMain passes for the mode. Customize passes the same 0 and 1 for
    /// boss rush and duel itself, so a change here belongs there too.
    /// </summary>
    private static int FocusAfterRun => Mode switch { GameMode.Arena => 1, GameMode.BossRush => 0, _ => -1 };

    public void BackToMain()
    {
        if (SkipRoll())
        {
            // the back key took this entry off the stack: the next press must still leave
            Action self = menu.GameOverBackToMain;
            // Delegates for the same method and object compare equal, so a press on the button,
            // which left the entry on the stack, does not push it twice.
            if (menu.backButtonAction.Count == 0 || menu.backButtonAction.Peek() != self) menu.backButtonAction.Push(self);
            return;
        }
        if (PromoteFirst()) return;
        ADManager.ShowCustom(false);
        ADManager.ShowVideo(null, null, true);
        menu.session.Running = false;
        menu.session.DestroyTanks();
        menu.SetActiveMainMenu(true, true, FocusAfterRun);
        AdsManager.ShowInterstitial();
        TankPrefs.SaveAndSendToCloud(SaveMoment.RunEnd);
    }

    public void Customize()
    {
        // The order counts: a press that finished the roll ends here and does not open the
        // promotion screen as well, so the player first sees the final numbers.
        if (SkipRoll() || PromoteFirst()) return;
        // the garage too shows the hills behind it: the run's tanks and wrecks go first
        menu.session.Running = false;
        menu.session.DestroyTanks();
        // Despite the method's name, only an adventure leads to the garage; this matches the icon
        // and word that Show gave the button.
        if (Mode != GameMode.Adventure) menu.SetActiveMainMenu(true, true, Mode == GameMode.BossRush ? 0 : 1);
        else menu.SetActiveUpgradeMenu();
        AdsManager.ShowInterstitial();
        TankPrefs.SaveAndSendToCloud(SaveMoment.RunEnd);
    }

    /// <summary>The main button moves to the middle when its neighbour is hidden.</summary>
    internal static void CentreAlone(Button main, Button neighbour)
    {
        var r = main.Rect;
        r.AnchoredPosition = new Vec2(neighbour.GameObject.ActiveSelf ? MenuBuilder.MainButtonX : 0f, r.AnchoredPosition.Y);
    }

    /// <summary>
    /// Shows the promotion screen and returns true when either the XP ranks or the duel's rating
    /// rose; the caller must then stop, leaving the run's tanks and the session untouched for now.
    /// </summary>
    private bool PromoteFirst()
    {
        if (!ranks.DidLevelUp && !didArenaLevelUp) return false;
        menu.PromotionScreen.Show();
        return true;
    }
}
