using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>
/// One product of a shop: its name, description and the price button. The desktop has no store,
/// so the button is grey and says the product cannot be bought here; a tap tells the player so
/// (<see cref="Unavailable"/>) and buys nothing: <see cref="onComplete"/> is kept for a store
/// that is not there and never runs.
/// </summary>
public sealed class IAPItem
{
    /// <summary>The text key of the price button's caption while no store is connected.</summary>
    public const string NotForSaleKey = "NotForSale";

    public readonly string iapId;
    public readonly Label nameText, descriptionText, priceText;
    public readonly Button buyButton;
    /// <summary>What a completed purchase would do.</summary>
    public Action? onComplete;
    /// <summary>Told when the player taps the price button (the shop shows its note).</summary>
    public Action? Unavailable;

    internal IAPItem(string iapId, Label nameText, Label descriptionText, Button buyButton, Label priceText)
    {
        this.iapId = iapId;
        this.nameText = nameText;
        this.descriptionText = descriptionText;
        this.buyButton = buyButton;
        this.priceText = priceText;
        nameText.Key = TankIAP.NameKey(iapId);
        if (LocManager.Contains(TankIAP.DescriptionKey(iapId))) descriptionText.Key = TankIAP.DescriptionKey(iapId);
        else descriptionText.GameObject.SetActive(false);
        priceText.Key = NotForSaleKey;
        buyButton.OnClick.AddListener(Tap);
    }

    /// <summary>Builds the price button: grey, with the "not for sale" caption.</summary>
    internal static (Button button, Label caption) PriceButton(RectTransform parent, int w, int h, Vec2 anchor, Vec2 pos)
    {
        var b = Ui.Button(parent, "Price", ButtonColor.Grey, w, h, anchor, pos, caption: NotForSaleKey, captionIsKey: true, captionSize: 28f);
        return (b, b.Rect.GetComponentInChildren<Label>(includeInactive: true)!);
    }

    public void SetOnComplete(Action? action) => onComplete = action;

    /// <summary>The price button: no store here, so it only says so.</summary>
    public void Tap() => Unavailable?.Invoke();

    /// <summary>
    /// The foot of a shop window: the note that nothing can be bought here (hidden until a price
    /// is tapped) and the close cross at the top right corner.
    /// </summary>
    internal static (Label note, Button close) NoteAndClose(RectTransform win, float noteWidth, float noteY)
    {
        var note = Ui.Key(win, "Note", "PurchasingUnavailable", 26f, Ui.Bottom, new Vec2(noteWidth, 40f), new Vec2(0f, noteY), Color.FromHex("#FFD54A"));
        note.GameObject.SetActive(false);
        var close = Ui.Animated(Ui.Button(win, "Close", ButtonColor.Red, 76, 76, Ui.TopRight, new Vec2(-30f, -30f), icon: UiArt.Cross, round: true), 0.26f);
        close.Rect.Pivot = Ui.Center;
        return (note, close);
    }

    /// <summary>Shows the note for <see cref="CoinShop.NoteSeconds"/> real seconds (again from the start at each tap).</summary>
    internal static void FlashNote(Runtime rt, Label note)
    {
        note.GameObject.SetActive(true);
        var tweens = rt.Tweens;
        tweens.Cancel(note.GameObject);
        tweens.DelayedCall(note.GameObject, CoinShop.NoteSeconds, () => note.GameObject.SetActive(false)).SetIgnoreTimeScale();
    }
}
