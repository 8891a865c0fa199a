using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>
/// One paint slot of the garage's paint tab: the paint's picture, name and price, the frame of
/// the slot in view, the tick of an owned paint, the padlock of a paint still to buy, and the
/// buttons that try it on (the slot itself) and buy it.
/// </summary>
public sealed class PaintItem
{
    public readonly GameObject root;
    public readonly Image previewImage;
    public readonly Image lockImage;
    public readonly Image okImage;
    public readonly Image frame;
    public readonly Button setButton;
    public readonly Button buyButton;
    public readonly Label priceText;
    public readonly Label nameText;
    /// <summary>The price with its coin (shown while the paint is still to buy).</summary>
    public readonly GameObject priceContainer;

    internal PaintItem(RectTransform parent, int slot, Vec2 pos, Vec2 size, Action<int> set, Action<int> buy)
    {
        var r = Ui.SwatchPanel(parent, "Paint " + slot, Ui.Top, size, Swatch.Slate, pos, 20f);
        root = r.GameObject;
        setButton = r.Add<Button>();
        setButton.PressedScale = 0.97f;
        setButton.OnClick.AddListener(() => set(slot));
        // the slot in view is underlined in gold
        frame = Ui.Solid(r, "Frame", Color.FromHex("#FFD54A"), Ui.Bottom, new Vec2(size.X - 40f, 8f), new Vec2(0f, 10f), 4f);
        var well = Ui.CentredNode(r, "Picture", Ui.Left, new Vec2(150f, size.Y - 20f), new Vec2(88f, 0f));
        Ui.Layer(well, "Well", new Color(0.07f, 0.09f, 0.15f, 0.85f), 14f);
        previewImage = Ui.CentredSprite(well, "Preview", UiArt.Emblem, Ui.Center, new Vec2(140f, size.Y - 30f));
        nameText = Ui.BigText(r, "Name", "", 26f, Ui.Left, new Vec2(124f, 40f), new Vec2(232f, 20f));
        var price = Ui.CentredNode(r, "Price", Ui.Left, new Vec2(124f, 40f), new Vec2(232f, -22f));
        priceContainer = price.GameObject;
        Ui.CentredSprite(price, "Coin", UiArt.MenuCoin, Ui.Left, new Vec2(30f, 30f), new Vec2(16f, 0f));
        priceText = Ui.BigText(price, "Amount", "0", 26f, Ui.Left, new Vec2(90f, 40f), new Vec2(76f, 0f), Color.FromHex("#FFE066"));
        okImage = Ui.CentredSprite(r, "Owned", UiArt.MenuCheck, Ui.TopLeft, new Vec2(44f, 44f), new Vec2(20f, -16f));
        var lockNode = Ui.CentredNode(r, "Lock", Ui.TopLeft, new Vec2(40f, 48f), new Vec2(20f, -18f));
        Ui.CentredSprite(lockNode, "Shackle", UiArt.LockShackle, Ui.Center, new Vec2(32f, 24f), new Vec2(0f, 10f));
        lockImage = Ui.CentredSprite(lockNode, "Body", UiArt.LockBody, Ui.Center, new Vec2(38f, 32f), new Vec2(0f, -8f));
        buyButton = Ui.SwatchButton(r, "Buy", Ui.Right, new Vec2(66f, 60f), Swatch.Green, null, () => buy(slot), UiArt.MenuCoin, new Vec2(-42f, 0f));
        frame.Enabled = false;
        okImage.Enabled = false;
        lockImage.Enabled = false;
    }

    /// <summary>The padlock shows (its shackle goes with it).</summary>
    internal void ShowLock(bool on)
    {
        lockImage.Enabled = on;
        lockImage.Rect.ParentRect!.GameObject.SetActive(on);
    }
}
