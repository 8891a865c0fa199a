using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Player;

namespace Vantorra.Menus;

/// <summary>
/// One booster card: the card art, its level, the cards collected towards the next level on a
/// bar (green and "ready" once the level can be bought, gold at the last level), and the badges
/// of a reward (the cards given) and of a card not looked at yet ("new"). The booster popup's
/// slots and the stage reward panel's slots are cards of this kind.
/// </summary>
public sealed class BoosterItem
{
    /// <summary>Size of a card in canvas units.</summary>
    public static readonly Vec2 Size = new(150f, 214f);

    public Image icon = null!, selected = null!, countProgress = null!, levelUpReadyProgress = null!, maxProgress = null!;
    public Button button = null!;
    public Label? nameText, shortNameText;
    public Label countText = null!, countTextWithLevelUp = null!, levelText = null!, givenCountText = null!;
    public GameObject? givenCountContainer, newContainer;
    /// <summary>The booster shown; empty before the first <see cref="SetBooster"/>.</summary>
    public string id = "";
    /// <summary>The icon's sprite as the card was made: shown for an empty record.</summary>
    public string? originalSprite;

    /// <summary>The card's own widget; its group opacity dims a card not yet found.</summary>
    public RectTransform Rect { get; private set; } = null!;
    public CanvasGroup Group { get; private set; } = null!;

    private static Color C(string hex) => Color.FromHex(hex);

    private BoosterItem() { }

    /// <summary>
    /// Makes a card under <paramref name="parent"/>, placed by its centre. A click hands the
    /// shown booster's id to <paramref name="onClick"/>; without one the card does not react.
    /// With <paramref name="fullName"/> the card names the tank and the booster on two lines,
    /// else the booster alone.
    /// </summary>
    public static BoosterItem Create(RectTransform parent, string name, Vec2 anchor, Vec2 pos, Action<string>? onClick, bool fullName = false)
    {
        var item = new BoosterItem();
        var r = Ui.CentredNode(parent, name, anchor, Size, pos);
        item.Rect = r;
        item.Group = r.Add<CanvasGroup>();

        // the gold frame of the chosen card lies behind the card's face
        item.selected = Ui.Solid(r, "Selected", UiArt.Gold, Ui.Center, Size + new Vec2(14f, 14f), Vec2.Zero, 24f);
        item.selected.Rect.Pivot = Ui.Center;
        item.selected.Enabled = false;

        var face = Ui.Sprite(r, "Face", UiArt.Panel((int)Size.X, (int)Size.Y, PanelStyle.Plate), Ui.Center, Size);
        face.Rect.Pivot = Ui.Center;
        face.RaycastTarget = onClick is not null;
        item.button = face.Rect.Add<Button>();
        item.button.TargetGraphic = face;
        item.button.HoverScale = 1.04f;
        item.button.PressedScale = 0.95f;
        item.button.Interactable = onClick is not null;
        if (onClick is not null) item.button.OnClick.AddListener(() => onClick(item.id));
        r = face.Rect;

        item.levelText = Ui.Text(r, "Level", "", 22f, Ui.Top, new Vec2(140f, 28f), new Vec2(0f, -6f));
        item.icon = Ui.CentredSprite(r, "Icon", UiArt.Booster, Ui.Center, new Vec2(96f, 120f), new Vec2(0f, 8f));
        item.originalSprite = item.icon.Sprite;

        // the bar of cards towards the next level, with its three fills and two labels
        var well = Ui.Panel(r, "Cards", 132, 30, PanelStyle.Well, Ui.Bottom, new Vec2(0f, fullName ? 48f : 40f));
        well.Rect.Pivot = Ui.Center;
        item.countProgress = Fill(well.Rect, "Count", C("#3E9BF2"));
        item.levelUpReadyProgress = Fill(well.Rect, "Ready", C("#5CCB3A"));
        item.maxProgress = Fill(well.Rect, "Max", UiArt.Gold);
        item.countText = Ui.Text(well.Rect, "Count Text", "", 20f, Ui.Center, new Vec2(128f, 28f), new Vec2(0f, 1f));
        item.countTextWithLevelUp = Ui.Text(well.Rect, "Level Up Text", "", 20f, Ui.Center, new Vec2(128f, 28f), new Vec2(0f, 1f));
        var arrow = Ui.Icon(item.levelUpReadyProgress.Rect, "Arrow", UiArt.ArrowRight, Ui.Left, 26f, new Vec2(14f, 0f));
        arrow.Transform.LocalAngle = 90f;

        if (fullName) item.nameText = Ui.Text(r, "Name", "", 18f, Ui.Bottom, new Vec2(144f, 44f), new Vec2(0f, 4f));
        else item.shortNameText = Ui.Text(r, "Short Name", "", 20f, Ui.Bottom, new Vec2(144f, 26f), new Vec2(0f, 8f));

        // the badges of a reward and of a card not looked at yet
        var given = Ui.CentredNode(r, "Given", Ui.TopRight, new Vec2(64f, 40f), new Vec2(-6f, -6f));
        var givenFace = given.Add<Image>();
        givenFace.Sprite = UiArt.ButtonFace(64, 40, ButtonColor.Orange, round: false);
        item.givenCountText = Ui.Text(given, "Text", "", 24f, Ui.Center, new Vec2(60f, 36f), new Vec2(0f, 2f));
        item.givenCountContainer = given.GameObject;
        given.GameObject.SetActive(false);

        var fresh = Ui.CentredNode(r, "New", Ui.TopLeft, new Vec2(64f, 34f), new Vec2(8f, -4f));
        fresh.Transform.LocalAngle = 12f;
        var freshFace = fresh.Add<Image>();
        freshFace.Sprite = UiArt.ButtonFace(64, 34, ButtonColor.Red, round: false);
        Ui.Key(fresh, "Text", "New", 20f, Ui.Center, new Vec2(60f, 30f), new Vec2(0f, 2f));
        item.newContainer = fresh.GameObject;
        fresh.GameObject.SetActive(false);
        return item;
    }

    private static Image Fill(RectTransform well, string name, Color color)
    {
        var fill = Ui.Solid(well, name, color, Ui.Left, new Vec2(124f, 22f), new Vec2(4f, 0f), 11f);
        fill.Rect.Pivot = Ui.Left;
        fill.FillMethod = FillMethod.Horizontal;
        return fill;
    }

    /// <summary>Shows booster <paramref name="b"/> (an empty record shows the card's own sprite), with the reward's given cards and the new badge.</summary>
    public void SetBooster(Booster b, bool isSelected, int givenCount = 0, bool isNew = false)
    {
        id = b.id ?? "";
        selected.Enabled = isSelected;
        icon.Sprite = b.type != BoosterGameplayType.None ? b.card : originalSprite;
        icon.SetNativeSize();

        maxProgress.GameObject.SetActive(b.MaxLevel);
        countText.Text = "";
        countTextWithLevelUp.Text = "";
        int have = b.Count - b.ThisLevelCount, need = b.NextLevelCount - b.ThisLevelCount;
        if (!b.MaxLevel)
        {
            // a booster not found yet has fewer cards than its first level asks: it shows none collected
            string text = Math.Max(0, have).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + need.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (PlayerDataManager.CanLevelUpBooster(b)) countTextWithLevelUp.Text = text;
            else countText.Text = text;
        }
        // at the last level the gold bar stands alone
        float x = (float)have / need;
        bool ready = x >= 1f;
        countProgress.GameObject.SetActive(!b.MaxLevel && !ready);
        levelUpReadyProgress.GameObject.SetActive(!b.MaxLevel && ready);
        if (!ready) countProgress.FillAmount = MathUtil.Clamp01(x);
        levelText.Text = LocManager.Get("Level") + " " + (b.Level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

        if (nameText is not null) nameText.Text = LocManager.Get(b.tankName ?? "") + "\n" + LocManager.Get(b.shortName ?? "");
        if (shortNameText is not null) shortNameText.Text = LocManager.Get(b.shortName ?? "");
        if (givenCountContainer is not null)
        {
            givenCountContainer.SetActive(givenCount > 0);
            givenCountText.Text = givenCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x";
        }
        newContainer?.SetActive(isNew);
    }
}
