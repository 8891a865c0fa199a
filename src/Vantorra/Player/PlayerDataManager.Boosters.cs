using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Player;

/// <summary>
/// The boosters a stage reward may still draw from, in the configuration's order. Built fresh
/// for each reward; every draw takes its booster out, so one reward never offers a booster twice.
/// </summary>
public sealed class BoosterPool
{
    private readonly List<string> ids;

    internal BoosterPool(List<string> ids) => this.ids = ids;

    public int Count => ids.Count;

    public IReadOnlyList<string> Ids => ids;

    public bool Contains(string id) => ids.Contains(id);

    internal string Take(int index)
    {
        string id = ids[index];
        ids.RemoveAt(index);
        return id;
    }
}

public sealed partial class PlayerDataManager
{
    // ---- booster cards ----

    /// <summary>The booster's level, 0-based.</summary>
    public static int GetBoosterLevel(string id) => ReadInRange(PrefKeys.BoosterLevel(id), 0, TopBoosterLevel);

    /// <summary>Cards collected of the booster in total (levelling up keeps them).</summary>
    public static int GetBoosterCardCount(string id) => ReadInRange(PrefKeys.BoosterCount(id), 0, BoosterCardCap);

    /// <summary>One level more, never past the last one. No coins, no card check, no save: the caller pays and saves.</summary>
    public static void AddBoosterLevel(string id)
    {
        int top = Config.boosterCardsPerLevelUp.Length - 1;
        TankPrefs.SetInt(PrefKeys.BoosterLevel(id), Math.Min(GetBoosterLevel(id) + 1, top));
    }

    /// <summary>
    /// Grants cards of a booster, keeping at most the card cap. The first cards of a booster mark
    /// it as not seen, so the menus flag it as new. The report names the cards offered. No save:
    /// the stage reward saves when its panel closes.
    /// </summary>
    public static void AddBoosterCards(string id, int count)
    {
        if (count <= 0) return;
        int current = GetBoosterCardCount(id);
        if (current == 0) SetBoosterSeen(id, false);
        long total = (long)current + count;
        TankPrefs.SetInt(PrefKeys.BoosterCount(id), (int)Math.Min(total, Config.GetBoosterCardCountMax()));
        Services.BoosterCardsRewarded(id, count);
    }

    /// <summary>Whether the player has looked at the booster since its first cards came (true by default).</summary>
    public static bool GetBoosterSeen(string id) => TankPrefs.GetInt(PrefKeys.BoosterSeen(id), PrefKeys.BoosterSeenDefault) == 1;

    /// <summary>No save.</summary>
    public static void SetBoosterSeen(string id, bool val) => TankPrefs.SetInt(PrefKeys.BoosterSeen(id), val ? 1 : 0);

    /// <summary>The player's view of a booster: its record with the player's level and cards.</summary>
    public static Booster GetBooster(string? id) =>
        string.IsNullOrEmpty(id) ? default : GetBooster(id, GetBoosterLevel(id), GetBoosterCardCount(id));

    /// <summary>
    /// The record of a booster (an empty record of type None when the id is unknown) at the given
    /// level and card count, with the card thresholds of that level filled in.
    /// </summary>
    public static Booster GetBooster(string? id, int level, int count)
    {
        var v = Config;
        var b = v.GetBooster(id);
        b.Level = level;
        b.Count = count;
        b.NextLevelCount = v.GetBoosterCardCountNextLevel(level);
        b.ThisLevelCount = v.GetBoosterCardCountNextLevel(level - 1);
        b.MaxCount = v.boosterCardsPerLevelUp.Length > 0 ? v.GetBoosterCardCountMax() : 0;
        b.MaxLevel = b.NextLevelCount == -1;
        return b;
    }

    /// <summary>The player's view of every booster the tank can carry, in its order.</summary>
    public static Booster[] GetTankBoosters(Tank tank)
    {
        var list = new Booster[tank.boosters.Length];
        for (int i = 0; i < list.Length; i++) list[i] = GetBooster(tank.boosters[i]);
        return list;
    }

    /// <summary>The id of the booster the tank takes into a run; empty when none is chosen.</summary>
    public static string GetSelectedBoosterId(Tank tank) => TankPrefs.GetString(PrefKeys.TankSelectedBooster(tank.id), "");

    /// <summary>The booster the tank takes into a run; an empty record of type None when none is chosen.</summary>
    public static Booster GetSelectedBooster(Tank tank) => GetBooster(GetSelectedBoosterId(tank));

    /// <summary>
    /// Chooses the booster the tank takes into a run. Refused, with nothing changed, for a booster
    /// without cards, one the tank cannot carry, a tank the player does not own, or the booster
    /// already chosen. No save. Returns whether the choice changed.
    /// </summary>
    public static bool SetSelectedBooster(Tank tank, string id)
    {
        int count = GetBoosterCardCount(id);
        var current = GetSelectedBooster(tank);
        if (count == 0 || IsTankLocked(tank) || Array.IndexOf(tank.boosters, id) < 0) return false;
        if (current.type != BoosterGameplayType.None && current.id == id) return false;
        TankPrefs.SetString(PrefKeys.TankSelectedBooster(tank.id), id);
        return true;
    }

    /// <summary>Whether the booster has the cards for its next level and a next level to buy.</summary>
    public static bool CanLevelUpBooster(string id)
    {
        int level = GetBoosterLevel(id);
        return level + 1 < Config.boosterLevelUpCosts.Length && GetBoosterCardCount(id) >= Config.GetBoosterCardCountNextLevel(level);
    }

    /// <summary>
    /// The same test on a record as <see cref="GetBooster(string, int, int)"/> fills it: there is a
    /// next level (its card total is -1 past the last one, and the price table is as long as the
    /// card table) and the cards reach it. It reads the record only, so a card can show it anywhere.
    /// </summary>
    public static bool CanLevelUpBooster(Booster booster) =>
        booster.NextLevelCount >= 0 && booster.Count >= booster.NextLevelCount;

    /// <summary>
    /// Buys the booster's next level for coins. Refused, with nothing changed, at the last level,
    /// with too few cards or with too few coins (the out-of-coins event is raised then). The coins
    /// and the level are written in one save, so neither can be kept without the other. The cards
    /// stay: the card total only says which levels are reachable.
    /// </summary>
    public static bool BuyBooster(string id)
    {
        var v = Config;
        int level = GetBoosterLevel(id);
        if (level + 1 >= v.boosterLevelUpCosts.Length) return false;
        if (GetBoosterCardCount(id) < v.GetBoosterCardCountNextLevel(level)) return false;
        int price = v.GetBoosterLevelUpPriceForNextLevel(level);
        if (GetCoins() < price)
        {
            TakeCoins(price); // refused: raises the out-of-coins event, changes nothing
            return false;
        }
        AddBoosterLevel(id);
        if (!TakeCoins(price)) // covered, as checked above; it writes the coins and the level together
        {
            TankPrefs.SetInt(PrefKeys.BoosterLevel(id), level);
            return false;
        }
        TankPrefs.Save(SaveMoment.Purchase);
        Services.BoughtWithSoftCurrency("booster", id, price);
        Services.BoosterUpgraded(id, v.GetBoosterCardCountNextLevel(level) - v.GetBoosterCardCountNextLevel(level - 1));
        return true;
    }

    // ---- the reward pool ----

    /// <summary>Every booster of the configuration except those whose cards have reached the cap.</summary>
    public static BoosterPool CreateRandomBoosterPool()
    {
        var ids = new List<string>();
        foreach (var b in Config.boosters)
        {
            if (string.IsNullOrEmpty(b.id) || ids.Contains(b.id)) continue;
            var mine = GetBooster(b.id);
            if (mine.Count >= mine.MaxCount) continue;
            ids.Add(b.id);
        }
        return new BoosterPool(ids);
    }

    /// <summary>
    /// Draws one booster from the pool, uniformly, with the game's random source, and takes it
    /// out; an empty record of type None when the pool is empty.
    /// </summary>
    public static Booster GetRandomBooster(BoosterPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (pool.Count == 0) return default;
        int k = GameRandom.Range(0, pool.Count);
        return GetBooster(pool.Take(k));
    }
}
