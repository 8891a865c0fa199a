using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Services;

namespace Vantorra.Menus;

/// <summary>
/// The garage's bundle offer: one offer node per entry of the configuration's bundles (a tank and
/// a pack of coins), of which the popup shows only the one asked for. As in the coin shop, the
/// desktop has no store: the price button says so and buys nothing.
/// </summary>
public sealed class BundlePopup
{
    private readonly Menu menu;

    public readonly GameObject bundlePopup;
    public readonly Button bundleBackButton;
    /// <summary>One node per offer, in the configuration's order.</summary>
    public readonly GameObject[] bundles;
    public readonly IAPItem[] bundleIAPItems;
    /// <summary>The note that no purchase can be made here.</summary>
    public readonly Label note;

    internal BundlePopup(Menu menu, RectTransform ui, Variables v)
    {
        this.menu = menu;
        ShopArt.Register();
        var c = Ui.Popup(ui, "Bundle Popup");
        bundlePopup = c.GameObject;
        var win = Ui.Window(c, "Window", 760, 520, "OneTimeOffer", new Vec2(0f, -14f));
        int n = v.bundleIAPs.Length;
        bundles = new GameObject[n];
        bundleIAPItems = new IAPItem[n];
        for (int i = 0; i < n; i++)
        {
            var node = Ui.Node(win, "Bundle " + i, Ui.Center, new Vec2(700f, 440f), new Vec2(0f, -20f));
            bundles[i] = node.GameObject;
            Ui.Animated(Ui.Icon(node, "Art", ShopArt.Bundle, Ui.Left, 240f, new Vec2(100f, 40f)), 0.1f);
            var name = Ui.Text(node, "Name", "", 40f, Ui.TopRight, new Vec2(420f, 56f), new Vec2(-10f, -40f), UiArt.Gold);
            var description = Ui.Text(node, "Description", "", 22f, Ui.TopRight, new Vec2(420f, 50f), new Vec2(-10f, -100f));
            int tank = i < v.bundleTanks.Length ? v.bundleTanks[i] : -1;
            if (tank >= 0 && tank < v.tanks.Length)
                Ui.Text(node, "Tank", v.tanks[tank].name, 34f, Ui.TopRight, new Vec2(420f, 48f), new Vec2(-10f, -160f), key: true);
            var coins = Ui.Node(node, "Coins", Ui.TopRight, new Vec2(420f, 60f), new Vec2(-10f, -216f));
            Ui.Icon(coins, "Coin", UiArt.Coin, Ui.Center, 52f, new Vec2(-80f, 0f));
            int amount = i < v.bundleCoins.Length ? v.bundleCoins[i] : 0;
            var amountText = Ui.Text(coins, "Amount", "", 40f, Ui.Center, new Vec2(200f, 56f), new Vec2(30f, 0f), UiArt.Gold);
            void Fill() => amountText.Text = "+" + Common.TextFormat.Number(amount);
            Fill();
            Ui.OnLanguageChange(amountText.GameObject, Fill);
            var (button, price) = IAPItem.PriceButton(node, 300, 88, Ui.Bottom, new Vec2(0f, 40f));
            Ui.Animated(button, 0.18f);
            var item = new IAPItem(TankIAP.GetID(v.bundleIAPs[i]), name, description, button, price);
            item.Unavailable = ShowNote;
            bundleIAPItems[i] = item;
            node.GameObject.SetActive(false);
        }
        (note, bundleBackButton) = IAPItem.NoteAndClose(win, 700f, 30f);
        bundlePopup.SetActive(false);
    }

    internal void Wire() => bundleBackButton.OnClick.AddListener(menu.SetDeactiveBundlePopup);

    /// <summary>Shows the offer of <paramref name="index"/> alone; an index outside the list shows none.</summary>
    internal void ShowOnly(int index)
    {
        for (int i = 0; i < bundleIAPItems.Length; i++) bundles[i].SetActive(i == index);
    }

    private void ShowNote() => IAPItem.FlashNote(menu.Runtime, note);
}
