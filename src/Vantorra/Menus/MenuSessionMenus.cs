/*
 * Carries a run's menu requests to the shared menu controller, either by forwarding the call or by
 * writing straight to the widgets of the HUD and revive screen. The controller's `ForRun` hands
 * out a new instance per call, so the rest poses and reward cards remembered here start empty for
 * it. Animated values arrive from the caller step by step and are applied to a remembered rest
 * pose, not to the widget's current one. The stage reward needs its calls in order:
 * `BeginStageReward` clears the stage, `ShowRewardPanel` records the panel's rest position, the
 * slide, card, shine and closing calls work from that state, and `EndStageReward` restores it.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Session;

namespace Vantorra.Menus;

/// <summary>
/// The run's menu operations answered by the menu controller: its screens, the in-game
/// overlay's score, coin and boss widgets, and the stage reward panel.
/// </summary>
internal sealed class MenuSessionMenus : ISessionMenus, IReviveScreen
{
    private readonly Menu menu;
    /// <summary>
    /// Filled only for a score label without a pop-in element, and only once its scale is non-zero.
    /// </summary>
    private Vec3? scoreScale;
    /// <summary>
    /// Taken in `ShowRewardPanel`; the slides in and out are offsets from it, so it must be set
    /// before either runs.
    /// </summary>
    private Vec2 panelRest;
    /// <summary>What each card slot shows in this reward: the booster as drawn, its cards and whether it is new.</summary>
    private readonly (Booster booster, int count, bool isNew)?[] rewardCards = new (Booster, int, bool)?[Session.RunRewards.RewardCardSlots];

    public MenuSessionMenus(Menu menu) => this.menu = menu;

    public void SetActiveGameMenu(GameMode mode) => menu.SetActiveGameMenu(mode);
    public void SetAllInactive() => menu.SetAllInactive();
    public void SetActiveRevive() => menu.SetActiveRevive();
    public void SetActiveGameOver(int highscore, int oldXp, int newXp, int score, int coins) => menu.SetActiveGameOver(highscore, oldXp, newXp, score, coins);

    public void SetActiveGameOver(int ratingBefore, int ratingDifference, string? localPlayerProfile, string? localPlayerFlag, string? localPlayerRank,
        string localPlayerName, string? opponentProfile, string? opponentFlag, string? opponentRank, string opponentName) =>
        menu.SetActiveGameOver(ratingBefore, ratingDifference, localPlayerProfile, localPlayerFlag, localPlayerRank, localPlayerName,
            opponentProfile, opponentFlag, opponentRank, opponentName);

    /// <summary>
    /// Shows the text at `entry` and hides the rest; an index outside the array hides them all.
    /// </summary>
    public void ShowArenaResultText(int entry)
    {
        var texts = menu.GameOverScreen.arenaGameOverTexts;
        for (int i = 0; i < texts.Length; i++) texts[i].GameObject.SetActive(i == entry);
    }

    /// <summary>
    /// Index 0 names the player and any other index the opponent. Flag and rank are skipped past
    /// the end of their arrays, and a null `rank` leaves the earlier rank picture in place.
    /// </summary>
    public void SetArenaDuellist(int index, string name, string flag, string? rank)
    {
        var hud = menu.Hud;
        var label = index == 0 ? hud.arenaPlayerName : hud.arenaOpponentName;
        if (label is not null && !label.IsDestroyed) label.Text = name;
        if (index < hud.arenaPlayerFlag.Length) hud.arenaPlayerFlag[index].Sprite = flag;
        if (index < hud.arenaPlayerRank.Length && rank is not null)
        {
            hud.arenaPlayerRank[index].Sprite = rank;
            hud.arenaPlayerRank[index].SetNativeSize();
        }
    }

    /// <summary>
    /// Gives null past the end of the array; the index must not be negative, as only the upper end
    /// is checked.
    /// </summary>
    public GameObject? ArenaHealthBar(int index) => index < menu.Hud.arenaPlayerHealthbar.Length ? menu.Hud.arenaPlayerHealthbar[index].GameObject : null;
    public GameObject? ArenaHealthBarBase(int index) => index < menu.Hud.arenaPlayerHealthbarBase.Length ? menu.Hud.arenaPlayerHealthbarBase[index] : null;

    public void SetArenaHudOpacity(float alpha)
    {
        if (menu.Hud.arenaGroup is { } g && !g.IsDestroyed) g.Alpha = alpha;
    }

    public void SetArenaTime(int seconds, Color color)
    {
        var label = menu.Hud.arenaTimeText;
        if (label is null || label.IsDestroyed) return;
        label.SetNumber(seconds);
        label.Color = color;
    }

    /// <summary>
    /// The banner's scale as found on the first call, before this class has changed it.
    /// </summary>
    private Vec3? suddenDeathRestScale;

    public void SetSuddenDeathBanner(bool visible, float scale)
    {
        var label = menu.Hud.suddenDeathText;
        if (label is null || label.IsDestroyed) return;
        // Scaling from the stored rest keeps successive calls from compounding: with a rest of 1,
        // calls with 1.2 and then 1.1 end at 1.1, not 1.32. Hiding puts the rest scale back.
        var rest = suddenDeathRestScale ??= label.Transform.LocalScale;
        label.GameObject.SetActive(visible);
        label.Transform.LocalScale = visible ? rest * scale : rest;
    }

    private Vec2? introNameRest;

    /// <summary>
    /// `offset` counts in canvas widths to the right of the rest position, so 0.5 on a 1280-wide
    /// canvas puts the name 640 units to the right. Hiding returns it to rest.
    /// </summary>
    public void SetOpponentIntroName(bool visible, string name, float offset)
    {
        var label = menu.Hud.arenaIntroName;
        if (label is null || label.IsDestroyed) return;
        var rest = introNameRest ??= label.Rect.AnchoredPosition;
        label.GameObject.SetActive(visible);
        label.Text = name;
        label.Rect.AnchoredPosition = visible ? rest + new Vec2(offset * ScreenWidth, 0f) : rest;
    }

    public void SetScore(int shown, float pulse)
    {
        var label = menu.Hud.scoreText;
        if (label is null || label.IsDestroyed) return;
        label.SetNumber(shown);
        var t = label.Transform;
        var s = ScoreRestScale(label);
        // The pulse multiplies the rest size, so 1 shows the label at its normal size; depth is
        // left unscaled.
        t.LocalScale = new Vec3(s.X * pulse, s.Y * pulse, s.Z);
    }

    /// <summary>
    /// The score label's size at rest: the scale it pops in to with the overlay. Its current scale
    /// is no guide while the overlay pops in or out (it passes through 0 then).
    /// </summary>
    private Vec3 ScoreRestScale(Label label)
    {
        if (label.GetComponent<AnimatedUIElement>() is { } pop) return new Vec3(pop.maxScale, pop.maxScale, pop.maxScale);
        // A zero scale is not stored, since every later pulse would multiply it and the score
        // would stay invisible. `SetScore` asks for this before its first write, so the stored
        // value holds no pulse.
        if (scoreScale is null && label.Transform.LocalScale is { X: not 0f, Y: not 0f } now) scoreScale = now;
        return scoreScale ?? Vec3.One;
    }

    /// <summary>
    /// The controller holds `amount` back from the shown total and releases it as coins land. With
    /// enough free coins, 50 at 20 per coin sends two, worth 20 and 30; an amount below
    /// `valuePerCoin` sends none.
    /// </summary>
    public void AnimateCoins(Vec3 worldFrom, int amount, int valuePerCoin) => menu.AnimateCoins(worldFrom, amount, valuePerCoin);
    public void SetTotalCoinsActive(bool visible) => menu.SetTotalCoinsActive(visible);

    /// <summary>
    /// `fill` is ignored while the bar is hidden.
    /// </summary>
    public void SetStageProgress(bool visible, float fill)
    {
        menu.SetStageProgressBar(visible);
        if (visible) menu.SetStageProgressBar(fill);
    }
    public void SetGameAudioTo(float decibels) => menu.SetGameAudioTo(decibels);
    public void SetMusicTo(float decibels) => menu.SetMusicTo(decibels);
    public void SetBestScore(int best) => menu.bestScoreText?.SetParameter("SCORE", best);
    public void SetControlsHint(float opacity) => menu.Hud.SetControlsHint(opacity);

    public void SetReloadFill(float fill) { if (menu.reloadFillBar is { } bar) bar.FillAmount = fill; }
    public void HideBoosterButton() { if (menu.boosterButton is { } button && !button.IsDestroyed) button.GameObject.SetActive(false); }

    public void ShowBoosterButton(string? icon)
    {
        if (menu.boosterButton is not { } button || button.IsDestroyed) return;
        var image = menu.Hud.boosterButtonIcon;
        // the icon keeps the button's icon size: the booster pictures are drawn larger than the round button
        if (image is not null && !image.IsDestroyed)
            image.Sprite = string.IsNullOrEmpty(icon) || Engine.Rendering.ArtLibrary.Get(icon) is null ? menu.defaultBoosterIcon : icon;
        var go = button.GameObject;
        go.SetActive(true);
        // the overlay's own pop-in would take the button back to its rest scale; this one is the booster's
        if (button.GetComponent<AnimatedUIElement>() is { } pop)
        {
            pop.CancelAllTweens();
            // Cancelling the pop-in can leave the group partly faded, so full opacity is set by
            // hand.
            pop.Group.Alpha = 1f;
        }
        else Tweens.Cancel(go);
        // Starts from nothing on every call, so calling again while the button shows replays the
        // bounce.
        go.Transform.LocalScale = Vec3.Zero;
        Tweens.Scale(go, Vec3.One, 1f).SetEase(Ease.OutBounce);
    }

    public bool BoosterButtonShown => menu.boosterButton is { } b && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;

    public bool HudRightHeld => Held(menu.Hud.buttonRight);
    public bool HudLeftHeld => Held(menu.Hud.buttonLeft);
    public bool HudShootHeld => Held(menu.Hud.buttonShoot);
    /// <summary>
    /// A missing or destroyed button reads as not held.
    /// </summary>
    private static bool Held(TouchButton? b) => b is not null && !b.IsDestroyed && b.IsDown();

    public void SetNormalHudVisible(bool visible) => menu.Hud.otherThanBossContainer?.SetActive(visible);
    public void SetBossHudVisible(bool visible) => menu.Hud.bossContainer?.SetActive(visible);

    public void SetBossName(string text)
    {
        if (menu.Hud.bossName is { } l && !l.IsDestroyed) l.Text = text;
    }

    public Vec2 BossNameRestPosition => new(Menu.BossNameOriginalPosition.X, Menu.BossNameOriginalPosition.Y);
    /// <summary>
    /// A recorded scale of 0 would make the name vanish when multiplied, so 1 stands in for it.
    /// </summary>
    public float BossNameRestScale => Menu.BossNameOriginalScale.X == 0f ? 1f : Menu.BossNameOriginalScale.X;

    public void SetBossNamePlacement(Vec2 position, float scale)
    {
        if (menu.Hud.bossName is not { } l || l.IsDestroyed) return;
        l.Rect.AnchoredPosition = position;
        l.Transform.LocalScale = new Vec3(scale, scale, 1f);
    }

    public void SetBossBarFrameVisible(bool visible) => menu.Hud.bossHealthbarBase?.SetActive(visible);
    public GameObject? BossHealthBar => menu.Hud.bossHealthbar?.GameObject;
    public GameObject? BossHealthBarBase => menu.Hud.bossHealthbarBase;
    /// <summary>
    /// Read afresh on each use because the canvas width follows the window's aspect; 1280 serves
    /// until the canvas has a size.
    /// </summary>
    public float ScreenWidth => menu.canvas is { } c && c.Size.X > 0f ? c.Size.X : 1280f;

    public void BeginStageReward(bool showStageClearedText)
    {
        menu.Hud.stageClearedText?.GameObject.SetActive(showStageClearedText);
        menu.Hud.arenaContainer?.SetActive(false);
        menu.Hud.otherThanBossContainer?.SetActive(false);
        menu.Hud.bossContainer?.SetActive(false);
        menu.Hud.stageClearedBoosterContainer?.SetActive(false);
        foreach (var item in menu.Hud.stageClearedBoosterItems) item.Rect.GameObject.SetActive(false);
        // An entry left from the last reward would make `ShowRewardCard` treat its slot as filled
        // and leave the item hidden.
        Array.Clear(rewardCards);
    }

    public void ShowRewardPanel(int coins, bool showCards)
    {
        var panel = menu.Hud.stageClearedContainer;
        if (panel is null) return;
        panel.SetActive(true);
        menu.Hud.stageCoinRewardText?.SetNumber(coins);
        menu.Hud.stageClearedBoosterContainer?.SetActive(showCards);
        if (menu.Hud.stageClearedShine is { } shine) shine.Transform.LocalScale = Vec3.Zero;
        // Must come before the slide below, which moves the panel off to the right. For the same
        // reason a second reward needs `EndStageReward` first, or the shifted position would be
        // taken as the rest.
        panelRest = RectTransform.Of(panel).AnchoredPosition;
        SetRewardPanelSlide(0f);
    }

    public void SetRewardPanelSlide(float t)
    {
        // At `t` 0 the panel is one canvas width to the right and at 1 it is at rest; 0.25 on a
        // 1280-wide canvas leaves it 960 units away.
        if (menu.Hud.stageClearedContainer is { } panel) RectTransform.Of(panel).AnchoredPosition = panelRest + new Vec2(ScreenWidth * (1f - t), 0f);
    }

    public void SetRewardShine(float t)
    {
        if (menu.Hud.stageClearedShine is { } shine) shine.Transform.LocalScale = new Vec3(t, t, 1f);
    }

    /// <summary>
    /// Meant to be called repeatedly as `t` grows. The first call for a slot fills and shows the
    /// card; later ones only move and turn it, ignoring their booster, count and new flag until
    /// `BeginStageReward` clears the slot.
    /// </summary>
    public void ShowRewardCard(int slot, Booster booster, int count, bool isNew, float x, float t)
    {
        var items = menu.Hud.stageClearedBoosterItems;
        if (slot < 0 || slot >= items.Length) return;
        var item = items[slot];
        if (rewardCards[slot] is null)
        {
            rewardCards[slot] = (booster, count, isNew);
            item.Rect.GameObject.SetActive(true);
            item.SetBooster(booster, true, count, isNew);
        }
        // flies in from one screen to the right, turning from upright to the slot's own angle
        float rest = slot < menu.Hud.stageClearedBoosterRestAngles.Length ? menu.Hud.stageClearedBoosterRestAngles[slot] : 0f;
        item.Rect.AnchoredPosition = new Vec2(x + ScreenWidth * (1f - t), 0f);
        // With a rest angle of 10, `t` 0 gives -90, 0.5 gives -40 and 1 gives 10.
        item.Rect.Transform.LocalAngle = -90f + (rest + 90f) * t;
    }

    /// <summary>The card's collected count rising as its cards are counted out onto it.</summary>
    public void SetRewardCardCount(int slot, int shown)
    {
        var items = menu.Hud.stageClearedBoosterItems;
        // A slot whose card has not been shown in this reward has no booster to count on, so the
        // call does nothing.
        if (slot < 0 || slot >= items.Length || rewardCards[slot] is not { } card) return;
        var b = card.booster;
        // Added as `long` so a huge sum cannot wrap negative before the cap: a count of 8 plus 5
        // with a maximum of 10 shows 10.
        b.Count = (int)Math.Min((long)b.Count + shown, b.MaxCount);
        items[slot].SetBooster(b, true, card.count, card.isNew);
    }

    /// <summary>
    /// Leaves to the left, the side opposite to its entry, and stays active until `EndStageReward`.
    /// `t` is clamped, so overshooting values hold the panel at one canvas width out.
    /// </summary>
    public void SetRewardClosing(float t)
    {
        if (menu.Hud.stageClearedContainer is not { } panel) return;
        float e = MathUtil.Clamp01(Easing.Evaluate(Ease.InOutCirc, MathUtil.Clamp01(t)));
        RectTransform.Of(panel).AnchoredPosition = panelRest - new Vec2(ScreenWidth * e, 0f);
    }

    public float RewardClosingSpan => 0f;

    public void EndStageReward()
    {
        if (menu.Hud.stageClearedContainer is { } panel)
        {
            // Back to rest before hiding, because the next `ShowRewardPanel` reads its rest
            // position from here.
            RectTransform.Of(panel).AnchoredPosition = panelRest;
            panel.SetActive(false);
        }
        if (menu.Hud.stageClearedShine is { } shine) shine.Transform.LocalScale = Vec3.One;
        // Only the normal HUD comes back; the arena and boss containers hidden by
        // `BeginStageReward` are left as they are.
        menu.Hud.otherThanBossContainer?.SetActive(true);
    }

    public void SetSeconds(int seconds) => menu.ReviveScreen.secondsText?.SetNumber(seconds);
    public void SetSecondsVisible(bool visible) => menu.ReviveScreen.secondsText?.GameObject.SetActive(visible);
    /// <summary>
    /// True while either the out-of-coins popup or the coin shop is actually on screen; one under
    /// an inactive parent does not count.
    /// </summary>
    public bool ShopOpen => (menu.OutOfCoinsPopup.container is { } popup && popup.ActiveInHierarchy)
        || (menu.CoinShop?.coinShopContainer is { } shop && shop.ActiveInHierarchy);

    public void AnimateRewardCoins(int amount, int valuePerCoin)
    {
        if (menu.Hud.stageCoinRewardText is { } label && !label.IsDestroyed) menu.AnimateCoins(label.Rect, amount, valuePerCoin);
    }
}
