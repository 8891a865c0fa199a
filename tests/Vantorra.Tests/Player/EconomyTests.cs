/*
 * Checks the player's purchases and balances: coins, tanks, paint, levels, upgrades and the hourly
 * free upgrade. Each test sets a balance and calls PlayerDataManager, then looks at the result
 * from several sides: the getters and TankPrefs show memory, OnDisk shows what was really saved,
 * Reports holds the analytics and notification calls, and OutOfCoinsPrices holds the prices that
 * could not be paid. Many tests use a balance that is one coin short and then one that is exact,
 * to fix the boundary. Prices come from the fixture's variables V, which some tests replace before
 * they act.
 */
using Vantorra.Config;
using Vantorra.Player;

namespace Vantorra.Tests.Player;

/// <summary>
/// Covers the balance itself: taking, adding, the moment of saving and the counter of coins spent.
/// </summary>
public sealed class CoinTests : PlayerFixture
{
    [Fact]
    public void TakingExactlyTheBalanceLeavesZeroAndCountsTheSpending()
    {
        SetCoins(250);
        Assert.True(PlayerDataManager.TakeCoins(250));
        Assert.Equal(0, PlayerDataManager.GetCoins());
        Assert.Equal(250, TankPrefs.GetInt(PrefKeys.CoinsSpent, 0));
        // The default of -1 keeps a missing key from passing for a saved zero.
        Assert.Equal(0, OnDisk().GetInt(PrefKeys.Coins, -1)); // saved at once
        Assert.Empty(OutOfCoinsPrices);
    }

    [Fact]
    public void TakingOneCoinMoreThanTheBalanceChangesNothingAndRaisesOutOfCoins()
    {
        SetCoins(250);
        TankPrefs.SetInt(PrefKeys.CoinsSpent, 40);
        // Saves first so that memory and disk hold the same content. One snapshot can then be
        // compared with both after the refusal.
        TankPrefs.Save(SaveMoment.Reward);
        var before = Snapshot(TankPrefs.Store);

        Assert.False(PlayerDataManager.TakeCoins(251));

        Assert.Equal(before, Snapshot(TankPrefs.Store));
        Assert.Equal(before, Snapshot(OnDisk()));
        // The event carries the full price asked, 251, and not the one coin that is missing.
        Assert.Equal(new[] { 251 }, OutOfCoinsPrices);
    }

    [Fact]
    public void AddCoinsSavesOnlyWhenAskedAndHasNoCap()
    {
        SetCoins(10);
        // Without sync the new balance exists only in memory, so the disk still says 10. The next
        // call saves the whole balance, 20, and so carries the earlier 5 with it.
        Assert.Equal(15, PlayerDataManager.AddCoins(5, sync: false));
        Assert.Equal(10, OnDisk().GetInt(PrefKeys.Coins, -1));
        Assert.Equal(20, PlayerDataManager.AddCoins(5));
        Assert.Equal(20, OnDisk().GetInt(PrefKeys.Coins, -1));

        // a huge grant stops at the largest balance instead of wrapping to a debt
        Assert.Equal(int.MaxValue, PlayerDataManager.AddCoins(int.MaxValue));
    }

    [Fact]
    public void TheSpentCounterPassesTheMilestoneOnceAndThenStops()
    {
        SetCoins(1000);
        // Starts just below the milestone of 1000. Spending 20 gives 1010, which is stored as it
        // is and reported; the next 30 coins leave the counter at 1010 and send no second report.
        TankPrefs.SetInt(PrefKeys.CoinsSpent, 990);

        Assert.True(PlayerDataManager.TakeCoins(20));
        Assert.Equal(1010, TankPrefs.GetInt(PrefKeys.CoinsSpent, 0));
        Assert.True(PlayerDataManager.TakeCoins(30));
        Assert.Equal(1010, TankPrefs.GetInt(PrefKeys.CoinsSpent, 0));
        Assert.Single(Reports.Starting("coinsSpent1000"));
    }
}

/// <summary>
/// Covers the order in which tanks are sold, the price of paint, and choices that wait for a later
/// save.
/// </summary>
public sealed class TankAndPaintTests : PlayerFixture
{
    // menu order: tank0, tank2, tank1, tank3; tank0 is granted at the first start
    private Tank Tank1 => V.tanks[1];
    /// <summary>
    /// The property names follow the index in V.tanks, not the place in the menu, where tank2 comes
    /// before tank1.
    /// </summary>
    private Tank Tank2 => V.tanks[2];
    private Tank Tank3 => V.tanks[3];

    [Fact]
    public void OnlyTheFirstLockedTankInMenuOrderIsBuyable()
    {
        Assert.False(PlayerDataManager.IsTankLocked(Tank0));
        // Tank0 is owned and tank2 is the first locked one in the menu, so just the second answer
        // is true. Each purchase below moves the turn on to the next tank.
        Assert.Equal(new[] { false, true, false, false },
            new[] { Tank0, Tank2, Tank1, Tank3 }.Select(PlayerDataManager.IsTankBuyableWithCoins));

        SetCoins(10_000);
        Assert.True(PlayerDataManager.BuyTank(Tank2));
        Assert.Equal(10_000 - 1500, PlayerDataManager.GetCoins());
        Assert.True(PlayerDataManager.IsTankBuyableWithCoins(Tank1));
        Assert.False(PlayerDataManager.IsTankBuyableWithCoins(Tank3));

        Assert.True(PlayerDataManager.BuyTank(Tank1));
        Assert.True(PlayerDataManager.BuyTank(Tank3));
        Assert.All(V.tanks, t => Assert.False(PlayerDataManager.IsTankBuyableWithCoins(t)));
        Assert.Equal(1, OnDisk().GetInt("tank3_unlocked", 0));
    }

    [Fact]
    public void ATankOutOfTurnOrAlreadyOwnedIsRefusedWithoutTouchingCoins()
    {
        SetCoins(10_000);
        // The balance would cover this tank, as the same 10,000 coins buy all three locked tanks
        // when taken in order. The refusal therefore comes from the turn alone.
        Assert.False(PlayerDataManager.BuyTank(Tank3));
        Assert.False(PlayerDataManager.BuyTank(Tank0));
        Assert.Equal(10_000, PlayerDataManager.GetCoins());
        Assert.True(PlayerDataManager.IsTankLocked(Tank3));
    }

    [Fact]
    public void ATankTooDearOpensOutOfCoinsAndStaysLocked()
    {
        // One coin below the price of 1500. It is this tank's turn, so only the money stands in
        // the way and the out-of-coins event is expected.
        SetCoins(1499);
        Assert.False(PlayerDataManager.BuyTank(Tank2));
        Assert.True(PlayerDataManager.IsTankLocked(Tank2));
        Assert.Equal(1499, PlayerDataManager.GetCoins());
        Assert.Equal(new[] { 1500 }, OutOfCoinsPrices);
    }

    [Fact]
    public void BuyingPaintTakesItsPriceReportsItAndUnlocksIt()
    {
        SetCoins(199);
        Assert.False(PlayerDataManager.BuySkin(Tank0, 1));
        Assert.True(PlayerDataManager.SkinLocked(Tank0, 1));
        // A refused purchase must not reach the reports, or sales would be counted that never took
        // place.
        Assert.Empty(Reports.Starting("bought"));

        SetCoins(200);
        Assert.True(PlayerDataManager.BuySkin(Tank0, 1));
        Assert.False(PlayerDataManager.SkinLocked(Tank0, 1));
        Assert.Equal(0, PlayerDataManager.GetCoins());
        Assert.Equal(new[] { "bought skin Urban 200" }, Reports.Starting("bought"));
        Assert.Equal(1, OnDisk().GetInt("tank0_skin1_unlocked", 0));

        // owned paint is not sold twice
        SetCoins(500);
        Assert.False(PlayerDataManager.BuySkin(Tank0, 1));
        Assert.Equal(500, PlayerDataManager.GetCoins());
    }

    [Fact]
    public void ChoicesAreStoredButNotFlushed()
    {
        PlayerDataManager.SetSelectedTank(2);
        PlayerDataManager.SetSelectedSkin(Tank2, 1);
        PlayerDataManager.SetSelectedLevel(1);
        Assert.Equal((2, 1, 1), (PlayerDataManager.GetSelectedTank(), PlayerDataManager.GetSelectedSkin(Tank2), PlayerDataManager.GetSelectedLevel()));
        // Reads the file while the choices exist only in memory. None of the three keys may be
        // there until some later Save writes the store.
        var disk = OnDisk();
        Assert.False(disk.HasKey("selectedTank") || disk.HasKey("tank2_selectedSkin") || disk.HasKey("selectedLevel"));
        TankPrefs.Save(SaveMoment.SceneLoad);
        Assert.Equal(1, OnDisk().GetInt("tank2_selectedSkin", 0));
    }
}

/// <summary>
/// Covers buying a level: level 0 is open from the start, and level 1 costs 300 coins.
/// </summary>
public sealed class LevelTests : PlayerFixture
{
    [Fact]
    public void BuyingALevelTakesItsPriceUnlocksSavesAndReports()
    {
        Assert.False(PlayerDataManager.LevelLocked(0));
        Assert.True(PlayerDataManager.LevelLocked(1));

        SetCoins(299);
        Assert.False(PlayerDataManager.BuyLevel(1));
        Assert.True(PlayerDataManager.LevelLocked(1));
        Assert.Equal(new[] { 300 }, OutOfCoinsPrices);

        SetCoins(300);
        Assert.True(PlayerDataManager.BuyLevel(1));
        Assert.Equal(0, PlayerDataManager.GetCoins());
        Assert.Equal(1, OnDisk().GetInt("level1Unlocked", 0));
        Assert.Equal(new[] { "bought level level1 300" }, Reports.Starting("bought"));

        SetCoins(1000);
        Assert.False(PlayerDataManager.BuyLevel(1)); // already open: costs nothing
        Assert.Equal(1000, PlayerDataManager.GetCoins());
    }
}

/// <summary>
/// Covers the three upgrade paths, bought one level at a time or all together at a discount.
/// </summary>
public sealed class UpgradeTests : PlayerFixture
{
    // fixture prices: level L costs 10 L, top level 15

    [Fact]
    public void BuyingAnUpgradePaysTheNextLevelsPriceAndSaves()
    {
        SetCoins(100);
        // The cost asked for is that of the next level. From level 0 the two purchases cost 10 and
        // 20, which leaves 70 coins, and the third level would cost 30.
        Assert.Equal(10, PlayerDataManager.GetUpgradeCost(Tank0, UpgradePath.Gun));
        Assert.True(PlayerDataManager.BuyUpgrade(Tank0, UpgradePath.Gun));
        Assert.True(PlayerDataManager.BuyUpgrade(Tank0, UpgradePath.Gun));
        Assert.Equal(100 - 10 - 20, PlayerDataManager.GetCoins());
        Assert.Equal(2, PlayerDataManager.GetUpgradeLevel(Tank0, UpgradePath.Gun));
        Assert.Equal(0, PlayerDataManager.GetUpgradeLevel(Tank0, UpgradePath.Armor));
        Assert.Equal(2, OnDisk().GetInt("tank0Gun", 0));
        Assert.Equal(30, PlayerDataManager.GetUpgradePrice("tank0Gun"));
        // The number in each report is the level reached, not the price paid.
        Assert.Equal(new[] { "levelup tank0 Gun 1", "levelup tank0 Gun 2" }, Reports.Starting("levelup"));
    }

    [Fact]
    public void TooFewCoinsForAnUpgradeChangesNothing()
    {
        SetCoins(9);
        var before = Snapshot(TankPrefs.Store);
        Assert.False(PlayerDataManager.BuyUpgrade(Tank0, UpgradePath.Armor));
        Assert.Equal(before, Snapshot(TankPrefs.Store));
        Assert.Equal(new[] { 10 }, OutOfCoinsPrices);
    }

    [Fact]
    public void TheTopLevelIsTheCap()
    {
        // One level below the top. The last step costs 150, so 1000 coins become 850.
        PlayerDataManager.SetUpgradeLevel(Tank0, UpgradePath.Tracks, 14);
        SetCoins(1000);
        Assert.True(PlayerDataManager.BuyUpgrade(Tank0, UpgradePath.Tracks));
        Assert.Equal(850, PlayerDataManager.GetCoins());
        Assert.True(PlayerDataManager.IsFullyUpgraded(Tank0, UpgradePath.Tracks));
        // At the top there is no next price and the cost is -1. Callers must not treat that as a
        // number of coins.
        Assert.Equal(-1, PlayerDataManager.GetUpgradeCost(Tank0, UpgradePath.Tracks));

        Assert.False(PlayerDataManager.BuyUpgrade(Tank0, UpgradePath.Tracks));
        Assert.Equal(850, PlayerDataManager.GetCoins());
        Assert.Equal(15, PlayerDataManager.GetUpgradeLevel(Tank0, UpgradePath.Tracks));
        // The refusal at the top is not about money, so it must not raise the out-of-coins event.
        Assert.Empty(OutOfCoinsPrices);
    }

    [Fact]
    public void TheUpgradeCounterReportsTheFifteenthPurchaseOnceAndStops()
    {
        SetCoins(100_000);
        // The first purchase makes the count 14 and reports nothing, the second makes it 15 and
        // reports. The third still succeeds as a purchase, but the counter stays at 15 and no
        // second report follows.
        TankPrefs.SetInt(PrefKeys.LevelUpCount, 13);
        Assert.True(PlayerDataManager.BuyUpgrade(Tank0, UpgradePath.Armor));
        Assert.Empty(Reports.Starting("upgraded15"));
        Assert.True(PlayerDataManager.BuyUpgrade(Tank0, UpgradePath.Armor));
        Assert.True(PlayerDataManager.BuyUpgrade(Tank0, UpgradePath.Armor));
        Assert.Equal(15, TankPrefs.GetInt(PrefKeys.LevelUpCount, 0));
        Assert.Single(Reports.Starting("upgraded15"));
    }

    [Fact]
    public void AllUpgradesFromScratchCostTheDiscountedSumWithTheLastDigitDropped()
    {
        // 3 paths x (10 + 20 + ... + 150) = 3600; 0.7 x 3600 = 2520
        Assert.Equal(3600, PlayerDataManager.GetAllUpgradesPriceBeforeDiscount(Tank0));
        Assert.Equal(2520, PlayerDataManager.GetAllUpgradesPrice(Tank0));

        // One coin short of the discounted price; the refusal must not leave the tank partly
        // upgraded.
        SetCoins(2519);
        Assert.False(PlayerDataManager.BuyAllUpgrades(Tank0));
        Assert.Equal(0, PlayerDataManager.GetUpgradeLevel(Tank0, UpgradePath.Armor));

        SetCoins(2520);
        Assert.True(PlayerDataManager.BuyAllUpgrades(Tank0));
        Assert.Equal(0, PlayerDataManager.GetCoins());
        var disk = OnDisk();
        Assert.Equal(new[] { 15, 15, 15 }, new[] { "tank0Armor", "tank0Gun", "tank0Tracks" }.Select(k => disk.GetInt(k, 0)));
        // Each path is reported once with its final level, not once for each of the fifteen levels
        // gained.
        Assert.Equal(new[] { "levelup tank0 Armor 15", "levelup tank0 Gun 15", "levelup tank0 Tracks 15" }, Reports.Starting("levelup"));

        // a fully upgraded tank costs nothing and still succeeds, even with no coins
        Assert.Equal(0, PlayerDataManager.GetAllUpgradesPrice(Tank0));
        Assert.True(PlayerDataManager.BuyAllUpgrades(Tank0));
    }

    /// <summary>
    /// In the two rows without a note, 7 at 30 percent off gives 4.9, rounds to 5 and drops to 0,
    /// while 1234 without a discount still loses its last digit and gives 1230.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1234, 860)] // 863.8 -> 864 -> 860
    [InlineData(0.5f, 1725, 860)] // 862.5 -> 862 (half to even) -> 860
    [InlineData(0.5f, 1739, 870)] // 869.5 -> 870: rounded before the digit is dropped, not truncated
    [InlineData(0.3f, 7, 0)]
    [InlineData(0f, 1234, 1230)]
    public void TheAllUpgradesPriceRoundsThenDropsTheLastDigit(float discount, int sum, int expected)
    {
        // one level left on Tracks, priced at the sum; Armor and Gun at the top
        V.progressionStepCosts = new[] { 0, 1, sum };
        V.maxAllDiscountPercent = discount;
        // A table of three entries makes 2 the top level, so Armor and Gun add nothing to the sum.
        // Tracks at level 1 has one step left, and it costs exactly sum.
        PlayerDataManager.SetUpgradeLevel(Tank0, UpgradePath.Armor, 2);
        PlayerDataManager.SetUpgradeLevel(Tank0, UpgradePath.Gun, 2);
        PlayerDataManager.SetUpgradeLevel(Tank0, UpgradePath.Tracks, 1);

        Assert.Equal(sum, PlayerDataManager.GetAllUpgradesPriceBeforeDiscount(Tank0));
        int price = PlayerDataManager.GetAllUpgradesPrice(Tank0);
        Assert.Equal(expected, price);
        Assert.True(price % 10 == 0 && price <= sum);
    }
}

/// <summary>
/// Covers which path the free upgrade picks and how long the player waits for the next one.
/// </summary>
public sealed class FreeUpgradeTests : PlayerFixture
{
    [Fact]
    public void TheCheapestPathWinsArmorBeforeGunBeforeTracksOnATie()
    {
        // With all paths at level 0 the next level costs 10 on each, so the tie order decides for
        // Armor. Once Armor is at level 1 its next step costs 20, and Gun wins the tie that is
        // left.
        Assert.True(PlayerDataManager.GetCheapestUpgrade(Tank0, out var path));
        Assert.Equal(UpgradePath.Armor, path);

        PlayerDataManager.SetUpgradeLevel(Tank0, UpgradePath.Armor, 1);
        Assert.True(PlayerDataManager.GetCheapestUpgrade(Tank0, out path));
        Assert.Equal(UpgradePath.Gun, path);
    }

    [Fact]
    public void APathAboveLevelElevenIsNeverOfferedEvenWhenCheapest()
    {
        // prices fall with the level, so the path at 12 is the cheapest
        V.progressionStepCosts = Enumerable.Range(0, 16).Select(l => 1000 - 10 * l).ToArray();
        // Armor's next step would cost 870 against 990 for the other paths, yet it is passed over
        // at level 12. At level 11 its step costs 880 and it is chosen, so 11 is the last level
        // that qualifies.
        PlayerDataManager.SetUpgradeLevel(Tank0, UpgradePath.Armor, 12);
        Assert.True(PlayerDataManager.GetCheapestUpgrade(Tank0, out var path));
        Assert.Equal(UpgradePath.Gun, path);

        PlayerDataManager.SetUpgradeLevel(Tank0, UpgradePath.Armor, 11);
        Assert.True(PlayerDataManager.GetCheapestUpgrade(Tank0, out path));
        Assert.Equal(UpgradePath.Armor, path);

        foreach (var p in PlayerDataManager.Paths) PlayerDataManager.SetUpgradeLevel(Tank0, p, 12);
        Assert.False(PlayerDataManager.GetCheapestUpgrade(Tank0, out path));
        // UpgradePath.Count is the value for no path. It comes with a false result and must not be
        // used as a real path.
        Assert.Equal(UpgradePath.Count, path);
    }

    [Fact]
    public void APathAtTheTopIsNeverOfferedEvenWhenTheTableIsShort()
    {
        // with only three levels the top path is at level 3 (no price, "-1"), well under 12
        V.progressionStepCosts = new[] { 0, 10, 20, 30 };
        // The missing price is -1, which a plain search for the lowest number would take as the
        // cheapest. The top level has to be ruled out before prices are compared.
        PlayerDataManager.SetUpgradeLevel(Tank0, UpgradePath.Armor, 3);
        Assert.True(PlayerDataManager.GetCheapestUpgrade(Tank0, out var path));
        Assert.Equal(UpgradePath.Gun, path);
    }

    [Fact]
    public void ALockedTankGetsNoFreeUpgrade()
    {
        Assert.False(PlayerDataManager.GetCheapestUpgrade(V.tanks[3], out var path));
        Assert.Equal(UpgradePath.Count, path);
    }

    [Fact]
    public void TheFreeUpgradeCostsNothingAndComesBackAnHourLater()
    {
        // Five coins would not pay the normal price of 10, so success with an unchanged balance
        // shows that nothing was charged.
        SetCoins(5);
        Assert.Equal(Now, PlayerDataManager.NextFreeUpgrade()); // never used: due now
        Assert.True(PlayerDataManager.IsFreeUpgradeAvailable(Tank0, out var path));

        Assert.True(PlayerDataManager.GiveFreeUpgrade(Tank0, path));
        Assert.Equal(5, PlayerDataManager.GetCoins());
        Assert.Equal(1, PlayerDataManager.GetUpgradeLevel(Tank0, UpgradePath.Armor));
        Assert.Equal(Now.AddHours(1), DiskDate(PrefKeys.NextFreeUpgrade));
        // The old notification is cancelled before the new one is scheduled, so at most one is
        // pending under this name.
        Assert.Equal(new[] { "cancel freeUpgrade", "schedule freeUpgrade <FreeUpgradeNotification> 2026-12-21 11:30:00" },
            Reports.Calls.Where(c => c.Contains("freeUpgrade", StringComparison.Ordinal)));

        // not again within the hour, and nothing changes when asked anyway
        Now = Now.AddMinutes(59).AddSeconds(58);
        // Two seconds of the hour remain, so the offer is not due yet. GiveFreeUpgrade checks the
        // time itself and refuses even when the caller did not ask first.
        Assert.False(PlayerDataManager.IsFreeUpgradeAvailable(Tank0, out _));
        Assert.False(PlayerDataManager.GiveFreeUpgrade(Tank0, UpgradePath.Gun));
        Assert.Equal(0, PlayerDataManager.GetUpgradeLevel(Tank0, UpgradePath.Gun));
        Assert.Equal(5, PlayerDataManager.GetCoins());

        // less than a second left counts as due
        Now = Now.AddSeconds(1.5);
        // Half a second remains, which already counts as due. Armor now costs 20 for its next
        // level, so the offer goes to Gun at 10.
        Assert.True(PlayerDataManager.IsFreeUpgradeAvailable(Tank0, out path));
        Assert.Equal(UpgradePath.Gun, path);
    }
}
