using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>
/// The coin shop: four coin packs, from a short stack to a vault. It opens over the main menu,
/// the garage or the revive offer; while it shows the screen's own buttons step aside and the
/// garage's tank name and arrows go. The desktop has no store, so the packs cannot be bought: a
/// tap on a price says so in the note at the bottom of the window.
/// </summary>
public sealed class CoinShop
{
    /// <summary>The coins each pack holds, as its card shows them (the packs' descriptions say the same).</summary>
    public static readonly int[] PackCoins = { 1000, 3000, 7500, 20000 };

    /// <summary>Real seconds the note stays after a tap.</summary>
    public const float NoteSeconds = 2.5f;

    private readonly Menu menu;

    public readonly GameObject coinShopContainer;
    public readonly Button coinShopExitButton;
    public readonly IAPItem[] coinIapItems;
    /// <summary>The coins of each card (set once as it is built).</summary>
    public readonly Label[] iapCoinTexts;
    /// <summary>The note that no purchase can be made here.</summary>
    public readonly Label note;

    internal CoinShop(Menu menu, RectTransform ui)
    {
        this.menu = menu;
        ShopArt.Register();
        var c = Ui.Popup(ui, "Coin Shop");
        coinShopContainer = c.GameObject;
        var win = Ui.Window(c, "Window", 900, 560, "CoinShopHeader", new Vec2(0f, -14f));
        coinIapItems = new IAPItem[PackCoins.Length];
        iapCoinTexts = new Label[PackCoins.Length];
        const float cardW = 196f, gap = 14f;
        float first = -(PackCoins.Length - 1) * (cardW + gap) * 0.5f;
        for (int i = 0; i < PackCoins.Length; i++)
        {
            var card = Ui.Panel(win, "Pack " + (i + 1), (int)cardW, 372, PanelStyle.Well, Ui.Center, new Vec2(first + i * (cardW + gap), -6f));
            Ui.Animated(card.Rect, 0.08f + 0.05f * i);
            var r = card.Rect;
            var name = Ui.Text(r, "Name", "", 28f, Ui.Top, new Vec2(cardW - 16f, 40f), new Vec2(0f, -28f));
            float art = 150f + 10f * i;
            Ui.Icon(r, "Art", ShopArt.CoinPack(i + 1), Ui.Center, art, new Vec2(0f, 50f));
            iapCoinTexts[i] = Ui.Text(r, "Coins", "", 40f, Ui.Center, new Vec2(cardW - 16f, 50f), new Vec2(0f, -34f), UiArt.Gold);
            iapCoinTexts[i].SetNumber(PackCoins[i]);
            iapCoinTexts[i].ShrinkToFit = true;
            var description = Ui.Text(r, "Description", "", 18f, Ui.Center, new Vec2(cardW - 8f, 28f), new Vec2(0f, -76f), Color.FromHex("#B9C8E8"));
            var (button, price) = IAPItem.PriceButton(r, (int)cardW - 24, 70, Ui.Bottom, new Vec2(0f, 14f));
            var item = new IAPItem(TankIAP.GetID((IAPID)i), name, description, button, price);
            // no store: a purchase has nothing to complete
            item.SetOnComplete(null);
            item.Unavailable = ShowNote;
            coinIapItems[i] = item;
        }
        (note, coinShopExitButton) = IAPItem.NoteAndClose(win, 760f, 34f);
        coinShopContainer.SetActive(false);
    }

    internal void Wire() => coinShopExitButton.OnClick.AddListener(menu.SetDeactiveCoinShop);

    public bool IsOpen => coinShopContainer.ActiveInHierarchy;

    private void ShowNote() => IAPItem.FlashNote(menu.Runtime, note);
}
