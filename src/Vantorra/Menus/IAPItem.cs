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
}
