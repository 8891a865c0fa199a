/*
 * Drives the store's menus much as a player would and checks what they show, what they report and
 * what they leave unchanged. The catalogue tests call TankIAP.GetID directly; the others start
 * from a menu built by their fixture, open a screen by a click or a SetActive call, let game time
 * pass with Step, and then read object activity, popupCount and the effect of the back key. The
 * purchase tests note the coins before a tap and compare them afterwards, because a tap on a price
 * must show a note and grant nothing.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Session;

namespace Vantorra.Tests.Menus;

/// <summary>The store's product identifiers.</summary>
public sealed class CatalogueTests
{
    [Theory]
    [InlineData(IAPID.Coins1, "coins1")]
    [InlineData(IAPID.Coins4, "coins4")]
    [InlineData(IAPID.Tank1Bundle, "tank1bundle")]
    [InlineData(IAPID.Tank2Bundle, "starterpack")]
    [InlineData(IAPID.Tank6, "tank6")]
    [InlineData(IAPID.CoinsEasterElite, "easterelite")]
    [InlineData(IAPID.Tank7, "tank7")]
    [InlineData(IAPID.BargainPack, "vantorra.bargainpack")]
    [InlineData(IAPID.CoinsForLifePack, "vantorra.coinsforlifepack")]
    public void EachProductHasItsIdentifier(IAPID id, string expected) => Assert.Equal(expected, TankIAP.GetID(id));

    /// <summary>
    /// Derives the identifier from the enum name and compares it with GetID, so a tank product
    /// added later is checked without a new row. Tank1Bundle gives tank1bundle and Tank6 gives
    /// tank6; Tank2Bundle is skipped because its identifier is starterpack.
    /// </summary>
    [Fact]
    public void OnlyTheStarterPackBreaksTheTankPattern()
    {
        foreach (var id in Enum.GetValues<IAPID>())
        {
            string name = id.ToString();
            if (!name.StartsWith("Tank", StringComparison.Ordinal) || id == IAPID.Tank2Bundle) continue;
            // A bundle takes just the one character after "Tank", so this rule holds for
            // single-digit bundles; a plain tank takes the whole rest of its name.
            string expected = name.EndsWith("Bundle", StringComparison.Ordinal) ? "tank" + name[4] + "bundle" : "tank" + name[4..];
            Assert.Equal(expected, TankIAP.GetID(id));
        }
        var all = Enum.GetValues<IAPID>().Select(TankIAP.GetID).ToList();
        Assert.Equal(all.Count, all.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// The language does not check a cast from int to an enum, so GetID itself has to refuse a
    /// number that has no product.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(23)]
    [InlineData(1000)]
    public void AnIdentifierOutsideTheCatalogueIsTheCallersFault(int id) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TankIAP.GetID((IAPID)id));
}

/// <summary>The coin shop over the garage and the main menu.</summary>
public sealed class CoinShopTests : GarageFixture
{
    private readonly List<string> reported = new();

    /// <summary>
    /// The base constructor runs before this body, so events raised while the garage is being built
    /// do not reach the list. xUnit makes a new instance for each test, so the list starts empty
    /// each time.
    /// </summary>
    public CoinShopTests() : base("coinshop") => TankAnalytics.Sink = (name, _) => reported.Add(name);

    private void PressMenu(Button b) => PlayerHands.Click(Rt, b, menu.canvas);

    private bool ShopOpen => menu.coinShopContainer.ActiveInHierarchy;

    [Fact]
    public void TheCounterButtonOpensTheShopOverTheGarageAndTheBackKeyClosesIt()
    {
        Assert.True(menu.openCoinShopButton.GameObject.ActiveInHierarchy);
        PressMenu(menu.openCoinShopButton);
        Step(0.5f);
        Assert.True(ShopOpen);
        // Compares the whole list, so one opening must report exactly one event.
        Assert.Equal(new[] { "UACShopOpen" }, reported);
        Assert.False(g.tankHeaderText.GameObject.ActiveInHierarchy);
        Assert.False(g.nextTankButton.GameObject.ActiveInHierarchy);
        Assert.False(g.prevTankButton.GameObject.ActiveInHierarchy);
        Assert.False(menu.openCoinShopButton.GameObject.ActiveInHierarchy); // the screen's own buttons step aside
        Assert.Equal(1, menu.popupCount);

        // The shop has to use up this back press by itself: the garage container must still be
        // active afterwards, and popupCount must return to 0.
        Back();
        Step(0.2f);
        Assert.False(ShopOpen);
        Assert.Equal(0, menu.popupCount);
        Assert.True(g.tankHeaderText.GameObject.ActiveInHierarchy);
        Assert.True(menu.openCoinShopButton.GameObject.ActiveInHierarchy);
        Assert.True(g.container.ActiveInHierarchy);
        // the next back press leaves the garage
        Back();
        Step(0.5f);
        Assert.False(g.container.ActiveInHierarchy);
        Assert.True(main.mainMenuContainer.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)] // the last tank
    public void ClosingTheShopBringsBackTheArrowsTheTankInViewCallsFor(int index)
    {
        // The row -1 becomes the last index, so the test does not depend on how many tanks there
        // are.
        int last = V.tanks.Length - 1;
        int tank = index < 0 ? last : index;
        g.SetTank(tank);
        Step(0.5f);
        menu.SetActiveCoinShop();
        Step(0.3f);
        PressMenu(menu.CoinShop.coinShopExitButton);
        Step(0.3f);
        Assert.False(ShopOpen);
        Assert.True(g.tankHeaderText.GameObject.ActiveInHierarchy);
        // The shop hides both arrows, so closing it must work them out again from the tank in
        // view. Tank 0 gets no previous arrow, the last tank gets no next arrow, and a tank in
        // between gets both.
        Assert.Equal(tank > 0, g.prevTankButton.GameObject.ActiveInHierarchy);
        Assert.Equal(tank < last, g.nextTankButton.GameObject.ActiveInHierarchy);
        // closed by its own button: no stale entry, the back key leaves the garage
        Back();
        Step(0.5f);
        Assert.True(main.mainMenuContainer.ActiveInHierarchy);
    }

    [Fact]
    public void APackCannotBeBoughtHereAndATapSaysSo()
    {
        int coins = Coins;
        menu.SetActiveCoinShop();
        Step(0.5f);
        Assert.Equal(new[] { "coins1", "coins2", "coins3", "coins4" }, menu.CoinShop.coinIapItems.Select(i => i.iapId));
        foreach (var item in menu.CoinShop.coinIapItems)
        {
            // The item shows the not-for-sale key where a price would stand, and its null
            // onComplete means no purchase callback is attached.
            Assert.Equal(IAPItem.NotForSaleKey, item.priceText.Key);
            Assert.Equal(TankIAP.NameKey(item.iapId), item.nameText.Key);
            Assert.Null(item.onComplete);
        }
        Assert.False(menu.CoinShop.note.GameObject.ActiveInHierarchy);
        PressMenu(menu.CoinShop.coinIapItems[3].buyButton);
        Step(0.2f);
        Assert.True(menu.CoinShop.note.GameObject.ActiveInHierarchy);
        Assert.True(ShopOpen);
        Assert.Equal(coins, Coins);
        // Waits half a second beyond the note's display time, so the check does not fall on the
        // frame where the note goes away.
        Step(CoinShop.NoteSeconds + 0.5f);
        Assert.False(menu.CoinShop.note.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void OnTheMainMenuTheShopTakesTheButtonRowAwayUntilItCloses()
    {
        main.SetActiveMainMenu();
        Step(1f);
        Assert.True(menu.openCoinShopButton.GameObject.ActiveInHierarchy);
        Assert.True(main.mainMenuButtonContainer.ActiveInHierarchy);
        PressMenu(menu.openCoinShopButton);
        Step(0.3f);
        Assert.True(ShopOpen);
        Assert.False(main.mainMenuButtonContainer.ActiveInHierarchy);
        PressMenu(menu.CoinShop.coinShopExitButton);
        Step(0.3f);
        Assert.False(ShopOpen);
        Assert.True(main.mainMenuButtonContainer.ActiveInHierarchy);
        Assert.True(menu.openCoinShopButton.GameObject.ActiveInHierarchy);

        // a run's screens have no shop button
        menu.SetActiveGameMenu(GameMode.Adventure);
        Step(0.2f);
        Assert.False(menu.openCoinShopButton.GameObject.ActiveInHierarchy);
    }
}

/// <summary>The garage's bundle offer.</summary>
public sealed class BundlePopupTests : GarageFixture
{
    public BundlePopupTests() : base("bundle") { }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-2)] // the last offer
    [InlineData(-1)] // outside the list
    [InlineData(99)]
    public void OnlyTheAskedOfferShowsAndNoneOutsideTheList(int index)
    {
        int n = V.bundleIAPs.Length;
        // Turns the row -2 into the last offer and passes the others through. For -1 and 99 no i
        // equals asked, so the loop below expects each bundle to be hidden although the popup
        // itself is open.
        int asked = index == -2 ? n - 1 : index;
        menu.SetActiveBundlePopup(asked);
        Step(0.5f);
        Assert.True(menu.bundlePopup.ActiveInHierarchy);
        Assert.Equal(n, menu.BundlePopup.bundles.Length);
        for (int i = 0; i < n; i++) Assert.Equal(i == asked, menu.BundlePopup.bundles[i].ActiveInHierarchy);
        Assert.Equal(1, menu.popupCount);
        Back();
        Step(0.2f);
        Assert.False(menu.bundlePopup.ActiveInHierarchy);
        Assert.Equal(0, menu.popupCount);
    }

    [Fact]
    public void AnOffersPriceSaysItCannotBeBoughtAndGrantsNothing()
    {
        int coins = Coins;
        // bundleTanks gives the index in V.tanks that belongs to an offer. The lock is read before
        // the tap, so the test holds whether or not the tank is owned at the start.
        bool tankLocked = PlayerDataManager.IsTankLocked(V.tanks[V.bundleTanks[1]]);
        menu.SetActiveBundlePopup(1);
        Step(0.5f);
        var item = menu.BundlePopup.bundleIAPItems[1];
        Assert.Equal("starterpack", item.iapId);
        PlayerHands.Click(Rt, item.buyButton, menu.canvas);
        Step(0.2f);
        Assert.True(menu.BundlePopup.note.GameObject.ActiveInHierarchy);
        Assert.Equal(coins, Coins);
        Assert.Equal(tankLocked, PlayerDataManager.IsTankLocked(V.tanks[V.bundleTanks[1]]));
    }
}

/// <summary>The notices: they leave the screen's buttons and close by the back key or their button.</summary>
public sealed class NoticePopupTests : MenuFixture
{
    /// <summary>
    /// The rows are names and not popups because this property is static, while the menu M belongs
    /// to a test instance.
    /// </summary>
    public static TheoryData<string> Notices => new() { "disk-full", "need-online" };

    private NoticePopup Notice(string name) => name == "disk-full" ? M.DiskFullNotice : M.NeedToBeOnlineNotice;

    private void Open(string name)
    {
        if (name == "disk-full") M.SetActiveDiskFullPopup(); else M.SetActiveNeedToBeOnlinePopup();
    }

    [Theory]
    [MemberData(nameof(Notices))]
    public void TheBackKeyOrItsButtonClosesItAndOnlyItsOwnEntryGoes(string name)
    {
        var notice = Notice(name);
        // A counting entry is placed under the notice on the back stack. It stands for the screen
        // below: it must stay at 0 while the notice answers the key.
        int below = 0;
        M.backButtonAction.Push(() => below++);
        Open(name);
        Step(0.3f);
        Assert.True(notice.container.ActiveInHierarchy);
        // A notice does not raise popupCount, unlike the coin shop and the bundle offer, which
        // raise it to 1.
        Assert.Equal(0, M.popupCount);
        Back();
        Step(0.1f);
        Assert.False(notice.container.ActiveInHierarchy);
        Assert.Equal(0, below);

        // The second round closes by the button, which must also take the notice's entry off the
        // back stack. A leftover entry would swallow the next press and below would stay 0.
        Open(name);
        Step(0.3f);
        Click(notice.backButton);
        Step(0.1f);
        Assert.False(notice.container.ActiveInHierarchy);
        Back();
        Assert.Equal(1, below); // the screen below answers the next press
    }
}

/// <summary>The revive offer's countdown holds at its full length while the coin shop is open.</summary>
public sealed class ReviveHoldTests : MenuFixture
{
    [Fact]
    public void TheCountdownHoldsWhileTheCoinShopIsOpenAndStartsOverWhenItCloses()
    {
        var game = new GameObject("Game").AddComponent<TankGame>();
        game.variables = new Variables();
        Step(Frame);
        var screen = new MenuSessionMenus(M);
        M.SetActiveRevive();
        M.SetActiveCoinShop();
        Assert.True(screen.ShopOpen);
        int full = (int)game.variables.reviveTime;
        var countdown = game.StartRoutine(game.ReviveCountdown(screen));
        // Runs two seconds longer than the whole countdown, so a routine that ignored the open
        // shop would have ended by now.
        Step(full + 2f);
        Assert.True(countdown.IsRunning);
        Assert.Equal(full.ToString(System.Globalization.CultureInfo.InvariantCulture), M.ReviveScreen.secondsText.Text);
        M.SetDeactiveCoinShop();
        Assert.False(screen.ShopOpen);
        // Counting begins only once the shop is closed. With a length of 5, the text reads 4 after
        // 1.5 seconds, and the routine has ended by 6.5.
        Step(1.5f);
        Assert.Equal((full - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), M.ReviveScreen.secondsText.Text);
        Step(full);
        Assert.False(countdown.IsRunning);
    }
}
