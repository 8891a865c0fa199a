using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Services;

namespace Vantorra.Menus;

// The shops and notices over the screens: the coin shop (opened by the shop button beside the
// coin counter on the main menu and in the garage), the garage's bundle offer, and the notices
// that the disk is full or that the network is needed.
public sealed partial class Menu
{
    public CoinShop CoinShop { get; internal set; } = null!;
    public BundlePopup BundlePopup { get; internal set; } = null!;
    public NoticePopup DiskFullNotice { get; internal set; } = null!;
    public NoticePopup NeedToBeOnlineNotice { get; internal set; } = null!;

    /// <summary>The shop button beside the coin counter (shown on the main menu and in the garage).</summary>
    public Button openCoinShopButton = null!;
    /// <summary>The node the shop button stands in: active while the main menu or the garage shows.</summary>
    public GameObject openCoinShopHolder = null!;

    public GameObject coinShopContainer => CoinShop.coinShopContainer;
    public GameObject bundlePopup => BundlePopup.bundlePopup;
    public GameObject diskFullContainer => DiskFullNotice.container;
    public GameObject needToBeOnlineContainer => NeedToBeOnlineNotice.container;

    private void WireShop()
    {
        CoinShop.Wire();
        BundlePopup.Wire();
        DiskFullNotice.Wire();
        NeedToBeOnlineNotice.Wire();
        openCoinShopButton.OnClick.AddListener(SetActiveCoinShop);
    }

    /// <summary>Whether the shop button belongs on screen now: over the main menu or the garage.</summary>
    internal bool CoinShopButtonWanted =>
        Main is { } main && (main.mainMenuContainer.ActiveInHierarchy || main.GarageScreen.container.ActiveInHierarchy);

    public void SetActiveCoinShop()
    {
        if (CoinShop.IsOpen) return;
        Screens.OpenPopup(coinShopContainer, SetDeactiveCoinShop);
        Garage?.SetHeaderAndArrowsActive(false);
        TankAnalytics.UACShopOpen();
    }

    public void SetDeactiveCoinShop()
    {
        if (!CoinShop.IsOpen) return;
        // closed by its own button, its back-key entry goes too
        Screens.ClosePopup(coinShopContainer);
        Garage?.SetHeaderAndArrowsActive(true);
    }

    /// <summary>Opens the bundle offer on the offer of <paramref name="bundleIndex"/> (an index outside the list shows no offer).</summary>
    public void SetActiveBundlePopup(int bundleIndex)
    {
        if (bundlePopup.ActiveSelf) SetDeactiveBundlePopup();
        Screens.OpenPopup(bundlePopup, SetDeactiveBundlePopup);
        BundlePopup.ShowOnly(bundleIndex);
    }

    public void SetDeactiveBundlePopup()
    {
        if (!bundlePopup.ActiveSelf) return;
        Screens.ClosePopup(bundlePopup);
    }

    public void SetActiveDiskFullPopup() => DiskFullNotice.Show();
    public void SetDeactiveDiskFullPopup() => DiskFullNotice.Hide();
    public void SetActiveNeedToBeOnlinePopup() => NeedToBeOnlineNotice.Show();
    public void SetDeactiveNeedToBeOnlinePopup() => NeedToBeOnlineNotice.Hide();
}

/// <summary>Keeps the shop button beside the coin counter to the main menu and the garage.</summary>
internal sealed class CoinShopButtonHolder : Component
{
    public Menu menu = null!;

    protected override void Update()
    {
        bool wanted = menu.CoinShopButtonWanted;
        if (menu.openCoinShopHolder.ActiveSelf != wanted) menu.openCoinShopHolder.SetActive(wanted);
    }
}
