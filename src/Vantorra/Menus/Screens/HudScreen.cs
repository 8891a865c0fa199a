using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>
/// The in-run overlay: the drive and fire controls, the booster and pause buttons, the score, the
/// stage bar, the boss panel, the stage-cleared banner and the arena's duellist plates. The run
/// writes most of it through the menus' adapter of its interface.
/// </summary>
public sealed class HudScreen
{
    private readonly Menu menu;

    public GameObject container = null!;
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
    /// <summary>The opponent's name as the duel's intro shows it, big in the middle of the screen.</summary>
    public Label arenaIntroName = null!;
    /// <summary>The arena panel's opacity (clear during the intro).</summary>
    public CanvasGroup arenaGroup = null!;
    public GameObject progressBar = null!;
    public Image progressBarFill = null!, progressBarFillHighlight = null!;
    public TouchButton buttonLeft = null!, buttonRight = null!, buttonShoot = null!;
    public Image reloadFillBar = null!;
    public Label scoreText = null!, bestScoreText = null!;
    public Button boosterButton = null!;
    public Image boosterButtonIcon = null!;
    public GameObject stageClearedContainer = null!, stageClearedShine = null!, stageClearedRect = null!, stageClearedBoosterContainer = null!;
    public Label stageCoinRewardText = null!, stageClearedText = null!;
    /// <summary>The reward panel's card slots, in the card row's order.</summary>
    public BoosterItem[] stageClearedBoosterItems = Array.Empty<BoosterItem>();
    /// <summary>Each card slot's own rotation, which a card turns to as it lands.</summary>
    public float[] stageClearedBoosterRestAngles = Array.Empty<float>();
    public float progressBarVel;
    /// <summary>
    /// The controls panel of the first run: the keys beside the HUD buttons they stand for. It sits
    /// under the score, in the sky over the player's own tank, clear of where the enemies come.
    /// </summary>
    public GameObject controlsHint = null!;
    public CanvasGroup controlsHintGroup = null!;

    private RectTransform? progressFillRect, progressHighlightRect;

    /// <summary>Scale of the reward panel's cards.</summary>
    public const float RewardCardScale = 0.85f;

    /// <summary>The fire button's reload ring: under a fifth of the narrowest (4:3) canvas.</summary>
    public const float FireRingSize = 176f;
    /// <summary>The score labels' width: room for six digits between the pause button and the stage bar.</summary>
    private const float ScoreWidth = 180f;
    /// <summary>The boss panel fits between the score and the coin counter on a 4:3 canvas.</summary>
    private const float BossPanelWidth = 320f;
    /// <summary>An arena plate: two of them and the clock fit beside the pause button on a 4:3 canvas.</summary>
    private const float PlateWidth = 296f;

    private static Color C(string hex) => Color.FromHex(hex);

    internal HudScreen(Menu menu, RectTransform ui)
    {
        this.menu = menu;
        var c = Ui.Container(ui, "Game Menu");
        container = c.GameObject;

        // Laid out for the narrowest canvas (960 x 720, 4:3) and hung on the corners and the top
        // edge, so wider canvases only open the gaps. The band right of the player's tank, where
        // enemies and bosses come in, stays clear: the controls keep to the bottom corners and the
        // plates to the top strip.

        // drive and fire controls on the bottom corners
        buttonLeft = Touch(c, "Left", UiArt.ArrowLeft, ButtonColor.Blue, 150, Ui.BottomLeft, new Vec2(105f, 100f), 0.05f);
        buttonRight = Touch(c, "Right", UiArt.ArrowRight, ButtonColor.Blue, 150, Ui.BottomLeft, new Vec2(275f, 100f), 0.1f);
        // the fire button sits in its reload ring; the two are one control
        var fire = Ui.Node(c, "Fire Control", Ui.BottomRight, new Vec2(FireRingSize, FireRingSize), new Vec2(-22f, 16f));
        var ring = Ui.Icon(fire, "Reload Ring", UiArt.Ring, Ui.Center, FireRingSize);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1f;
        Ui.Animated(ring.Rect, 0.1f);
        reloadFillBar = ring;
        buttonShoot = Touch(fire, "Fire", UiArt.Fire, ButtonColor.Red, 150, Ui.Center, Vec2.Zero, 0.05f);
        buttonShoot.KeyButton = InputState.Fire1;
        buttonLeft.AxisDirection = -1;
        buttonRight.AxisDirection = 1;

        boosterButton = Ui.Animated(Ui.Button(c, "Booster", ButtonColor.Orange, 112, 112, Ui.BottomRight, new Vec2(-280f, 72f), round: true), 0.15f);
        boosterButton.Rect.Pivot = Ui.Center;
        boosterButtonIcon = Ui.Icon(boosterButton.Rect, "Booster Icon", UiArt.Booster, Ui.Center, 66f, new Vec2(0f, 3f));

        pauseButton = Ui.Animated(Ui.Button(c, "Pause", ButtonColor.Blue, 92, 92, Ui.TopLeft, new Vec2(62f, -60f), icon: UiArt.Pause, round: true), 0.05f);
        pauseButton.Rect.Pivot = Ui.Center;

        // adventure and boss rush: stage bar, score, boss panel
        var adv = Ui.Fill(c, "Adventure");
        adventureContainer = adv.GameObject;
        var other = Ui.Fill(adv, "Other Than Boss");
        otherThanBossContainer = other.GameObject;

        var bar = Ui.Node(other, "Stage Progress", Ui.Top, new Vec2(300f, 40f), new Vec2(0f, -28f));
        Ui.Animated(bar, 0.1f);
        progressBar = bar.GameObject;
        var (fill, _) = Ui.Bar(bar, "Track", 240, 26, Ui.Center, Vec2.Zero, C("#7BE04A"), marker: false);
        progressBarFill = fill;
        fill.FillAmount = 0f;
        var glow = Ui.Solid(fill.Rect.ParentRect!, "Highlight", new Color(1f, 1f, 0.8f, 0f), Ui.Left, new Vec2(24f, 24f), new Vec2(4f, 0f), 12f);
        glow.Rect.Pivot = Ui.Center;
        progressBarFillHighlight = glow;
        Ui.Icon(bar, "Goal", UiArt.Flag, Ui.Right, 44f, new Vec2(-14f, 10f));
        Ui.Icon(bar, "Start", UiArt.Skull, Ui.Left, 32f, new Vec2(14f, 0f)).Color = new Color(1f, 1f, 1f, 0.9f);

        // the score sits beside the pause button, leaving the top centre to the stage bar and the boss
        scoreText = Ui.Animated(Ui.Text(adv, "Score", "0", 48f, Ui.TopLeft, new Vec2(ScoreWidth, 60f), new Vec2(124f, -16f), UiArt.TextWhite, TextAlign.MiddleLeft), 0.15f);
        scoreText.ShrinkToFit = true;
        bestScoreText = Ui.Animated(Ui.Key(adv, "Best Score", "HighscoreWithAmount", 22f, Ui.TopLeft, new Vec2(ScoreWidth, 30f), new Vec2(126f, -80f), C("#FFD54A")), 0.2f);
        bestScoreText.Alignment = TextAlign.MiddleLeft;
        bestScoreText.ShrinkToFit = true;

        var boss = Ui.Node(adv, "Boss", Ui.Top, new Vec2(BossPanelWidth, 96f), new Vec2(0f, -12f));
        bossContainer = boss.GameObject;
        Ui.Panel(boss, "Plate", (int)BossPanelWidth, 96, PanelStyle.Plate, Ui.Top);
        // a light warm gold with a thick dark edge and shadow reads on the navy plate and over any sky as it sweeps in
        bossName = Ui.Text(boss, "Boss Name", "", 32f, Ui.Top, new Vec2(226f, 42f), new Vec2(32f, -8f), C("#FFE7A0"));
        bossName.ShrinkToFit = true;
        bossName.OutlineColor = C("#2B1206");
        bossName.OutlineWidth = 4.5f;
        bossName.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        bossName.ShadowOffset = new Vec2(0f, -4f);
        var hb = Ui.Node(boss, "Health Base", Ui.Top, new Vec2(226f, 26f), new Vec2(32f, -56f));
        bossHealthbarBase = hb.GameObject;
        var (bossFill, _) = Ui.Bar(hb, "Health", 226, 26, Ui.Center, Vec2.Zero, C("#E2361F"), marker: false);
        bossHealthbar = bossFill;
        Ui.Icon(boss, "Skull", UiArt.Skull, Ui.Left, 58f, new Vec2(40f, 2f));
        bossContainer.SetActive(false);

        BuildStageCleared(adv);
        BuildArenaPanel(c);
        BuildControlsHint(c);
    }

    /// <summary>Size of the controls panel, in canvas units.</summary>
    public static readonly Vec2 ControlsHintSize = new(330f, 236f);

    private void BuildControlsHint(RectTransform c)
    {
        var h = Ui.Node(c, "Controls Hint", Ui.TopLeft, ControlsHintSize, new Vec2(20f, -126f));
        controlsHint = h.GameObject;
        controlsHintGroup = h.Add<CanvasGroup>();
        controlsHintGroup.Interactable = false;
        controlsHintGroup.BlocksRaycasts = false;
        Ui.Panel(h, "Plate", (int)ControlsHintSize.X, (int)ControlsHintSize.Y, PanelStyle.Plate, Ui.TopLeft);
        Ui.Key(h, "Title", "ControlsHintTitle", 28f, Ui.Top, new Vec2(300f, 38f), new Vec2(0f, -6f), C("#FFD54A"));
        // each row: small copies of the HUD buttons, then the keys that do the same
        HintRow(h, "Drive", "ControlsHintDrive", 0, (UiArt.ArrowLeft, ButtonColor.Blue), (UiArt.ArrowRight, ButtonColor.Blue));
        HintRow(h, "Fire", "ControlsHintFire", 1, (UiArt.Fire, ButtonColor.Red));
        HintRow(h, "Booster", "ControlsHintBooster", 2, (UiArt.Booster, ButtonColor.Orange));
        HintRow(h, "Pause", "ControlsHintPause", 3, (UiArt.Pause, ButtonColor.Blue));
        var foot = Ui.Key(h, "Buttons", "ControlsHintButtons", 18f, Ui.Bottom, new Vec2(310f, 24f), new Vec2(0f, 8f), C("#CFE3FF"));
        foot.Alignment = TextAlign.MiddleCenter;
        controlsHint.SetActive(false);
    }

    private static void HintRow(RectTransform panel, string name, string key, int row, params (string icon, ButtonColor color)[] buttons)
    {
        const float top = -50f, step = 38f, face = 34f;
        float y = top - row * step;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = Ui.Node(panel, name + " Button " + i, Ui.TopLeft, new Vec2(face, face), new Vec2(18f + i * (face + 6f), y));
            b.Add<Image>().Sprite = UiArt.ButtonFace((int)face, (int)face, buttons[i].color, round: true);
            Ui.Icon(b, "Icon", buttons[i].icon, Ui.Center, face * 0.55f, new Vec2(0f, 1f));
        }
        var l = Ui.Key(panel, name, key, 22f, Ui.TopLeft, new Vec2(220f, face), new Vec2(102f, y));
        l.Alignment = TextAlign.MiddleLeft;
    }

    /// <summary>The controls panel at this opacity; hidden at 0.</summary>
    public void SetControlsHint(float opacity)
    {
        bool on = opacity > 0f;
        if (controlsHint.ActiveSelf != on) controlsHint.SetActive(on);
        controlsHintGroup.Alpha = opacity;
    }

    private static TouchButton Touch(RectTransform parent, string name, string icon, ButtonColor color, int size, Vec2 anchor, Vec2 pos, float delay)
    {
        var r = Ui.Node(parent, name, anchor, new Vec2(size, size), pos);
        r.Pivot = Ui.Center;
        var face = r.Add<Image>();
        face.Sprite = UiArt.ButtonFace(size, size, color, round: true);
        face.RaycastTarget = true;
        Ui.Icon(r, "Icon", icon, Ui.Center, size * 0.52f, new Vec2(0f, 3f));
        Ui.Animated(r, delay);
        return r.Add<TouchButton>();
    }

    private void BuildStageCleared(RectTransform adv)
    {
        var s = Ui.Node(adv, "Stage Cleared", Ui.Center, new Vec2(700f, 220f), new Vec2(0f, 150f));
        stageClearedContainer = s.GameObject;
        var shine = Ui.Icon(s, "Shine", UiArt.Shine, Ui.Center, 420f);
        stageClearedShine = shine.GameObject;
        var rect = Ui.Panel(s, "Banner", 620, 120, PanelStyle.Ribbon, Ui.Center);
        stageClearedRect = rect.GameObject;
        stageClearedText = Ui.Key(rect.Rect, "Text", "StageCleared", 54f, Ui.Center, new Vec2(520f, 80f), new Vec2(0f, 10f));
        stageCoinRewardText = Ui.Text(s, "Coins", "+0", 44f, Ui.Bottom, new Vec2(300f, 56f), new Vec2(20f, -6f), C("#FFD54A"));
        Ui.Icon(stageCoinRewardText.Rect, "Coin", UiArt.Coin, Ui.Left, 48f, new Vec2(74f, 0f));
        var cards = Ui.CentredNode(s, "Boosters", Ui.Bottom, new Vec2(600f, BoosterItem.Size.Y), new Vec2(0f, -135f));
        stageClearedBoosterContainer = cards.GameObject;
        stageClearedBoosterItems = new BoosterItem[Session.RunRewards.RewardCardSlots];
        stageClearedBoosterRestAngles = new float[stageClearedBoosterItems.Length];
        for (int i = 0; i < stageClearedBoosterItems.Length; i++)
        {
            var item = BoosterItem.Create(cards, "Card " + i, Ui.Center, Vec2.Zero, onClick: null);
            // a little smaller than in the booster popup, so the row clears the drive and booster buttons
            item.Rect.Transform.LocalScale = new Vec3(RewardCardScale, RewardCardScale, 1f);
            item.Rect.GameObject.SetActive(false);
            stageClearedBoosterItems[i] = item;
        }
        stageClearedContainer.SetActive(false);
    }

    private void BuildArenaPanel(RectTransform c)
    {
        var a = Ui.Fill(c, "Arena");
        arenaContainer = a.GameObject;
        arenaGroup = a.Add<CanvasGroup>();
        arenaPlayerHealthbar = new Image[2];
        arenaPlayerHealthbarBase = new GameObject[2];
        arenaPlayerFlag = new Image[2];
        arenaPlayerRank = new Image[2];
        arenaPlayerProfilePicture = new Image[2];
        for (int i = 0; i < 2; i++)
        {
            bool left = i == 0;
            var anchor = left ? Ui.TopLeft : Ui.TopRight;
            float dir = left ? 1f : -1f;
            var side = left ? Ui.Left : Ui.Right;
            // the player's plate beside the pause button, the opponent's as far in from the other edge
            var plate = Ui.Node(a, left ? "Player" : "Opponent", anchor, new Vec2(PlateWidth, 100f), new Vec2(dir * 124f, -14f));
            Ui.Animated(plate, 0.05f + 0.05f * i);
            Ui.Panel(plate, "Plate", (int)PlateWidth, 100, PanelStyle.Plate, Ui.Center);
            // picture (its corner carries the flag), rank badge, then the name over the health bar
            arenaPlayerProfilePicture[i] = Ui.Sprite(plate, "Picture", UiArt.Avatar, side, new Vec2(68f, 68f), new Vec2(dir * 12f, 2f));
            arenaPlayerFlag[i] = Ui.Icon(plate, "Flag", UiArt.Flag, side, 30f, new Vec2(dir * 76f, -26f));
            arenaPlayerRank[i] = Ui.Icon(plate, "Rank", UiArt.Star, side, 56f, new Vec2(dir * 122f, 0f));
            var nameLabel = Ui.Text(plate, "Name", "", 24f, side, new Vec2(132f, 30f), new Vec2(dir * 156f, 20f),
                align: left ? TextAlign.MiddleLeft : TextAlign.MiddleRight);
            nameLabel.ShrinkToFit = true;
            if (left) arenaPlayerName = nameLabel; else arenaOpponentName = nameLabel;
            var hb = Ui.Node(plate, "Health Base", side, new Vec2(128f, 24f), new Vec2(dir * 156f, -20f));
            arenaPlayerHealthbarBase[i] = hb.GameObject;
            var (fill, _) = Ui.Bar(hb, "Health", 128, 24, Ui.Center, Vec2.Zero, left ? C("#7BE04A") : C("#E2361F"), marker: false);
            arenaPlayerHealthbar[i] = fill;
        }
        // the clock between the plates
        arenaTimeText = Ui.Animated(Ui.Text(a, "Time", "60", 44f, Ui.Top, new Vec2(100f, 56f), new Vec2(0f, -30f)), 0.1f);
        suddenDeathText = Ui.Key(a, "Sudden Death", "Sudden Death", 56f, Ui.Center, new Vec2(600f, 80f), new Vec2(0f, 140f), C("#FF5A3A"));
        suddenDeathText.GameObject.SetActive(false);
        // the intro's name sits on the overlay itself, so the panel's clear opacity does not hide it
        arenaIntroName = Ui.Text(c, "Opponent Intro Name", "", 72f, Ui.Center, new Vec2(900f, 100f), new Vec2(0f, 120f), C("#FFD23C"));
        arenaIntroName.GameObject.SetActive(false);
        arenaContainer.SetActive(false);
    }

    /// <summary>Shows the in-run overlay for a game mode.</summary>
    public void Show(GameMode mode)
    {
        menu.SetAllInactive();
        container.SetActive(true);
        adventureContainer.SetActive(mode != GameMode.Arena);
        arenaContainer.SetActive(mode == GameMode.Arena);
        menu.SetTotalCoinsActive(false);
        menu.AnimateMenu(container, false);
        menu.backButtonAction.Clear();
        if (mode != GameMode.Arena) menu.backButtonAction.Push(menu.Pause);
        bossContainer.SetActive(menu.session.BossIsOn);
        menu.SetTotalCoinsActive(mode == GameMode.Adventure);
        menu.SetGameAudioTo(0f);
    }

    public void SetStageProgressBar(bool active) => progressBar.SetActive(active);

    /// <summary>Moves the stage bar towards <paramref name="t"/> (0..1); the tip glows while it moves.</summary>
    public void SetStageProgressBar(float t)
    {
        float fill = MathUtil.SmoothDamp(progressBarFill.FillAmount, MathUtil.Clamp01(t), ref progressBarVel, 0.5f, menu.Runtime.Time.FrameDelta);
        progressBarFill.FillAmount = fill;
        progressFillRect ??= progressBarFill.Rect;
        progressHighlightRect ??= progressBarFillHighlight.Rect;
        progressHighlightRect.AnchoredPosition = progressFillRect.AnchoredPosition + new Vec2(progressBarFill.FillAmount * progressFillRect.Width, 0f);
        progressBarFillHighlight.Alpha = MathF.Abs(progressBarVel * 15f);
    }
}
