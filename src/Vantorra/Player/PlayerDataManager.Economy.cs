using System.Globalization;
using Vantorra.Config;

namespace Vantorra.Player;

public sealed partial class PlayerDataManager
{
    /// <summary>"coinsSpent" stops counting once it reaches this.</summary>
    public const int CoinsSpentMilestone = 1000;
    /// <summary>"levelUpCount" stops counting once it reaches this.</summary>
    public const int UpgradeCountMilestone = 15;
    /// <summary>Paths above this level are never offered as the free upgrade.</summary>
    public const int FreeUpgradeMaxLevel = 11;
    public static readonly TimeSpan FreeUpgradeInterval = TimeSpan.FromMinutes(60);

    /// <summary>The upgrade paths in the order every rule walks them.</summary>
    public static readonly UpgradePath[] Paths = { UpgradePath.Armor, UpgradePath.Gun, UpgradePath.Tracks };

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    // ---- coins ----

    public static int GetCoins() => ReadInRange(PrefKeys.Coins, 0, int.MaxValue);

    /// <summary>
    /// Adds coins (no cap, no sign check); saves when <paramref name="sync"/> (a stage reward, a
    /// video's coins). A kill's coins are not synced: they wait for the next save moment. Returns
    /// the new balance.
    /// </summary>
    public static int AddCoins(int coins, bool sync = true)
    {
        int balance = SaturatingAdd(GetCoins(), coins);
        TankPrefs.SetInt(PrefKeys.Coins, balance);
        if (sync) TankPrefs.Save(SaveMoment.Reward);
        return balance;
    }

    /// <summary>
    /// Takes coins when the balance covers them, counts them as spent and saves. When it does
    /// not, nothing changes, <see cref="OutOfCoins"/> is raised and the result is false.
    /// </summary>
    public static bool TakeCoins(int coins)
    {
        long left = (long)GetCoins() - coins;
        if (left < 0)
        {
            RaiseOutOfCoins(coins);
            return false;
        }
        TankPrefs.SetInt(PrefKeys.Coins, (int)Math.Min(left, int.MaxValue));
        int spent = ReadInRange(PrefKeys.CoinsSpent, 0, int.MaxValue);
        if (spent < CoinsSpentMilestone)
        {
            int now = SaturatingAdd(spent, coins);
            TankPrefs.SetInt(PrefKeys.CoinsSpent, now);
            if (now >= CoinsSpentMilestone) Services.UACCoinsSpent();
        }
        TankPrefs.Save(SaveMoment.Purchase);
        return true;
    }

    // ---- tanks ----

    public static bool IsTankLocked(Tank tank) => TankPrefs.GetInt(PrefKeys.TankUnlocked(tank.id), 0) == 0;

    public static void UnlockTank(Tank tank)
    {
        TankPrefs.SetInt(PrefKeys.TankUnlocked(tank.id), 1);
        TankPrefs.Save(SaveMoment.Unlock);
    }

    /// <summary>
    /// Buys a tank for its price. Only the first locked tank in menu order can be bought; any
    /// other tank (and one already owned) is refused without touching the balance.
    /// </summary>
    public static bool BuyTank(Tank tank)
    {
        if (!IsTankBuyableWithCoins(tank)) return false;
        if (!TakeCoins(tank.coinPrice)) return false;
        UnlockTank(tank);
        return true;
    }

    /// <summary>True only for the first locked tank in menu order; false when every tank is owned.</summary>
    public static bool IsTankBuyableWithCoins(Tank tank)
    {
        var v = Config;
        for (int i = 0; i < v.tankOrder.Length; i++)
        {
            var t = v.GetTank(i);
            if (IsTankLocked(t)) return t.id == tank.id;
        }
        return false;
    }

    /// <summary>Menu index (position in the menu order) of the chosen tank.</summary>
    public static int GetSelectedTank() => ReadInRange(PrefKeys.SelectedTank, 0, LastTankIndex);

    public static void SetSelectedTank(int index) => TankPrefs.SetInt(PrefKeys.SelectedTank, index);

    // ---- paint ----

    public static bool SkinLocked(Tank tank, int skin) => TankPrefs.GetInt(PrefKeys.TankSkinUnlocked(tank.id, skin), 0) == 0;

    public static void UnlockSkin(Tank tank, int skin)
    {
        TankPrefs.SetInt(PrefKeys.TankSkinUnlocked(tank.id, skin), 1);
        TankPrefs.Save(SaveMoment.Unlock);
    }

    /// <summary>Buys a paint of a tank for its price; a paint already owned is refused and costs nothing.</summary>
    public static bool BuySkin(Tank tank, int skinIndex)
    {
        if (!SkinLocked(tank, skinIndex)) return false;
        var skin = tank.tankSkins[skinIndex];
        if (!TakeCoins(skin.price)) return false;
        Services.BoughtWithSoftCurrency("skin", skin.name, skin.price);
        UnlockSkin(tank, skinIndex);
        return true;
    }

    public static int GetSelectedSkin(Tank tank) => ReadInRange(PrefKeys.TankSelectedSkin(tank.id), 0, LastSkinIndex(tank));

    public static void SetSelectedSkin(Tank tank, int skin) => TankPrefs.SetInt(PrefKeys.TankSelectedSkin(tank.id), skin);

    // ---- levels ----

    public static bool LevelLocked(int level) => TankPrefs.GetInt(PrefKeys.LevelUnlocked(level), 0) == 0;

    public static void UnlockLevel(int level)
    {
        TankPrefs.SetInt(PrefKeys.LevelUnlocked(level), 1);
        TankPrefs.Save(SaveMoment.Unlock);
    }

    /// <summary>Buys a level for its price; a level already open is refused and costs nothing.</summary>
    public static bool BuyLevel(int level)
    {
        if (!LevelLocked(level)) return false;
        int price = Config.levels[level].price;
        if (!TakeCoins(price)) return false;
        UnlockLevel(level);
        TankPrefs.Save(SaveMoment.Purchase);
        Services.BoughtWithSoftCurrency("level", "level" + level.ToString(CultureInfo.InvariantCulture), price);
        return true;
    }

    public static int GetSelectedLevel() => ReadInRange(PrefKeys.SelectedLevel, 0, LastLevelIndex);

    public static void SetSelectedLevel(int level) => TankPrefs.SetInt(PrefKeys.SelectedLevel, level);

    // ---- upgrades ----

    public static int GetUpgradeLevel(Tank tank, UpgradePath path) => ReadInRange(PrefKeys.TankUpgrade(tank.id, path), 0, TopUpgradeLevel);

    public static void SetUpgradeLevel(Tank tank, UpgradePath path, int level)
    {
        TankPrefs.SetInt(PrefKeys.TankUpgrade(tank.id, path), level);
        TankPrefs.Save(SaveMoment.Unlock);
    }

    /// <summary>Price of the next level of a path; -1 at the top level.</summary>
    public static int GetUpgradeCost(Tank tank, UpgradePath path) => Config.GetProgressionCost(GetUpgradeLevel(tank, path) + 1);

    public static int GetUpgradePrice(Tank tank, UpgradePath path) => GetUpgradeCost(tank, path);

    /// <summary>Price of the next level of the upgrade stored under <paramref name="levelKey"/> (T + P).</summary>
    public static int GetUpgradePrice(string levelKey) => Config.GetProgressionCost(ReadInRange(levelKey, 0, TopUpgradeLevel) + 1);

    /// <summary>The path is at the top level (or, in a damaged save, above it).</summary>
    public static bool IsFullyUpgraded(Tank tank, UpgradePath path) => GetUpgradeLevel(tank, path) + 1 >= Config.progressionStepCosts.Length;

    /// <summary>Buys the next level of a path; false when it is at the top or the coins do not cover it.</summary>
    public static bool BuyUpgrade(Tank tank, UpgradePath path)
    {
        if (IsFullyUpgraded(tank, path)) return false;
        int level = GetUpgradeLevel(tank, path);
        int price = Config.GetProgressionCost(level + 1);
        if (!TakeCoins(price)) return false;
        SetUpgradeLevel(tank, path, level + 1);
        Services.LeveledUpTank(tank, path, level + 1);

        int count = ReadInRange(PrefKeys.LevelUpCount, 0, int.MaxValue);
        if (count <= UpgradeCountMilestone - 1)
        {
            TankPrefs.SetInt(PrefKeys.LevelUpCount, count + 1);
            if (count == UpgradeCountMilestone - 1) Services.UACTankUpgraded();
        }
        return true;
    }

    /// <summary>The sum of the prices of every level still to buy on the three paths.</summary>
    public static int GetAllUpgradesPriceBeforeDiscount(Tank tank)
    {
        var v = Config;
        int top = v.progressionStepCosts.Length - 1;
        long sum = 0;
        foreach (var path in Paths)
            for (int k = GetUpgradeLevel(tank, path) + 1; k <= top; k++)
                sum += v.GetProgressionCost(k);
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// The discounted price of every remaining upgrade: the sum less the discount in 32-bit
    /// float, rounded half to even, with the last digit dropped (a multiple of 10).
    /// </summary>
    public static int GetAllUpgradesPrice(Tank tank)
    {
        int sum = GetAllUpgradesPriceBeforeDiscount(tank);
        float discounted = (1f - Config.maxAllDiscountPercent) * sum;
        int rounded = (int)MathF.Round(discounted, MidpointRounding.ToEven);
        return rounded / 10 * 10;
    }

    /// <summary>Buys every remaining level of all three paths at the discounted price.</summary>
    public static bool BuyAllUpgrades(Tank tank)
    {
        if (!TakeCoins(GetAllUpgradesPrice(tank))) return false;
        int top = Config.progressionStepCosts.Length - 1;
        foreach (var path in Paths)
        {
            SetUpgradeLevel(tank, path, top);
            Services.LeveledUpTank(tank, path, top);
        }
        TankPrefs.Save(SaveMoment.Purchase);
        return true;
    }

    /// <summary>
    /// The cheapest path still to upgrade at level <see cref="FreeUpgradeMaxLevel"/> or below
    /// (Armor before Gun before Tracks on a tie); <see cref="UpgradePath.Count"/> and false when
    /// the tank is locked or no path qualifies.
    /// </summary>
    public static bool GetCheapestUpgrade(Tank tank, out UpgradePath path)
    {
        path = UpgradePath.Count;
        if (IsTankLocked(tank)) return false;
        int best = int.MaxValue;
        foreach (var p in Paths)
        {
            int cost = GetUpgradeCost(tank, p);
            if (cost < 0) continue; // at the top level: nothing to give
            if (cost < best && GetUpgradeLevel(tank, p) <= FreeUpgradeMaxLevel)
            {
                best = cost;
                path = p;
            }
        }
        return path != UpgradePath.Count;
    }

    /// <summary>Earliest time of the next free upgrade (now when never used).</summary>
    public static DateTime NextFreeUpgrade() => ReadNextTime(PrefKeys.NextFreeUpgrade, FreeUpgradeInterval, () => Now);

    /// <summary>
    /// Whether the garage offers a free upgrade for this tank now: the wait is over (less than a
    /// second left) and some path qualifies.
    /// </summary>
    public static bool IsFreeUpgradeAvailable(Tank tank, out UpgradePath path)
    {
        path = UpgradePath.Count;
        if (NextFreeUpgrade() - Now >= TimeSpan.FromSeconds(1)) return false;
        return GetCheapestUpgrade(tank, out path);
    }

    /// <summary>
    /// Pays out the free upgrade after its video: the price is added, the upgrade bought with it
    /// and the next free upgrade moved an hour on. False, with nothing changed, when no free
    /// upgrade is due for this tank and path.
    /// </summary>
    public static bool GiveFreeUpgrade(Tank tank, UpgradePath path)
    {
        if (!IsFreeUpgradeAvailable(tank, out var offered) || offered != path) return false;
        AddCoins(GetUpgradeCost(tank, path), true);
        BuyUpgrade(tank, path);
        SetFreeUpgradeUsed();
        return true;
    }

    /// <summary>The next free upgrade comes in an hour; its reminder is rescheduled.</summary>
    public static void SetFreeUpgradeUsed()
    {
        var when = Now + FreeUpgradeInterval;
        Services.CancelNotifications(FreeUpgradeNotificationType);
        Services.ScheduleNotification(FreeUpgradeNotificationType, Services.GetText("FreeUpgradeNotification"), when);
        TankPrefs.SetDateTime(PrefKeys.NextFreeUpgrade, when);
        TankPrefs.Save(SaveMoment.Purchase);
    }

    // ---- the garage's coin bonus ----

    /// <summary>How long the garage's coin bonus waits after it was collected.</summary>
    public static readonly TimeSpan GarageCoinBonusInterval = TimeSpan.FromHours(8);

    /// <summary>The notification type of the coin bonus reminder.</summary>
    public const string CoinBonusNotificationType = "coinBonus";

    /// <summary>The garage's coin bonus is offered whenever a rewarded video is: its wait never holds it back.</summary>
    public static bool TimeForGarageCoinBonus() => true;

    /// <summary>When the coin bonus waits until (a minute ago when never collected).</summary>
    public static DateTime NextGarageCoinBonusTime() => ReadNextTime(PrefKeys.NextGarageCoinBonus, GarageCoinBonusInterval, () => Now - TimeSpan.FromMinutes(1));

    /// <summary>The coin bonus was collected: the next comes in eight hours, with its reminder.</summary>
    public static void SetNextGarageCoinBonus()
    {
        var when = Now + GarageCoinBonusInterval;
        TankPrefs.SetDateTime(PrefKeys.NextGarageCoinBonus, when);
        Services.CancelNotifications(CoinBonusNotificationType);
        Services.ScheduleNotification(CoinBonusNotificationType, Services.GetText("CoinAdAvailableNotification"), when);
        TankPrefs.Save(SaveMoment.Reward);
    }
}
