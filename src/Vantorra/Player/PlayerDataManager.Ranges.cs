using Vantorra.Config;

namespace Vantorra.Player;

public sealed partial class PlayerDataManager
{
    // ---- the valid range of every value read from the save ----
    //
    // A save edited by hand, written by an older build or made for a larger configuration can hold
    // any 32-bit value. Every getter brings its value into range here, once, so no menu or rule
    // ever indexes past a table or pays from a negative balance:
    //
    //   coins, coinsSpent, levelUpCount   0 .. int.MaxValue
    //   selectedTank                      0 .. tankOrder.Length - 1
    //   selectedLevel                     0 .. levels.Count - 1
    //   T_selectedSkin                    0 .. the tank's paints - 1
    //   T + P (upgrade level)             0 .. progressionStepCosts.Length - 1
    //   B + Level                         0 .. boosterCardsPerLevelUp.Length - 1
    //   B + Count                         0 .. the card cap (the last card total)
    //   rating                            0 .. the last league's top
    //   nextFreeUpgrade                   no later than now plus its interval
    //   nextGarageCoinBonus               no later than now plus its interval
    //   firstOnline                       no later than today
    //
    // Without a configuration (no manager yet) only the lower bounds hold.

    /// <summary>The configuration when the manager lives; null before it does.</summary>
    private static Variables? LiveConfig => instance?.variables;

    /// <summary>The last index of a table of <paramref name="count"/> entries (0 for an empty one); unbounded without a table.</summary>
    private static int LastIndex(int? count) => count is int c ? Math.Max(c - 1, 0) : int.MaxValue;

    /// <summary>A stored integer brought into <paramref name="min"/> .. <paramref name="max"/>.</summary>
    private static int ReadInRange(string key, int min, int max, int defaultValue = 0) =>
        Math.Clamp(TankPrefs.GetInt(key, defaultValue), min, Math.Max(min, max));

    private static int LastTankIndex => LastIndex(LiveConfig?.tankOrder.Length);
    private static int LastLevelIndex => LastIndex(LiveConfig?.levels.Count);
    private static int LastSkinIndex(Tank tank) => LastIndex(tank.tankSkins?.Length ?? 0);
    private static int TopUpgradeLevel => LastIndex(LiveConfig?.progressionStepCosts.Length);
    private static int TopBoosterLevel => LastIndex(LiveConfig?.boosterCardsPerLevelUp.Length);

    private static int BoosterCardCap =>
        LiveConfig is { boosterCardsPerLevelUp.Length: > 0 } v ? v.GetBoosterCardCountMax() : int.MaxValue;

    private static int RatingCap => LiveConfig is { rankStats.Length: > 0 } v ? v.GetMaxTrophies() : int.MaxValue;

    /// <summary>
    /// A stored "next time" that is never further away than one wait from now. A time beyond that
    /// (a clock that was set forward, a hand-edited save) is brought back and kept, so the wait
    /// ends once it has run, rather than moving on with the clock.
    /// </summary>
    private static DateTime ReadNextTime(string key, TimeSpan wait, Func<DateTime> fallback)
    {
        var when = TankPrefs.GetDateTime(key, fallback);
        var latest = Now + wait;
        if (when <= latest) return when;
        TankPrefs.SetDateTime(key, latest); // no save: it goes with the next save moment
        return TankPrefs.GetDateTime(key, () => latest);
    }
}
