using Vantorra.Config;
using Vantorra.Player;

namespace Vantorra.Tests.Player;

/// <summary>Booster cards, levels, the tank's choice and the reward pool, over a three-level card table.</summary>
public sealed class BoosterTests : PlayerFixture
{
    // cards 1 / 3 / 6 reach levels 0 / 1 / 2; levels 1 and 2 cost 50 and 100 coins
    public BoosterTests()
    {
        V.boosters = new[]
        {
            new Booster { id = "b1", type = BoosterGameplayType.Airstrike, minValue = 10f, maxValue = 24f, card = "boosterCard/Airstrike" },
            new Booster { id = "b2", type = BoosterGameplayType.Mine, minValue = 1f, maxValue = 2f },
            new Booster { id = "b3", type = BoosterGameplayType.ForceField, minValue = 1f, maxValue = 2f },
        };
        V.boosterCardsPerLevelUp = new[] { 1, 3, 6 };
        V.boosterLevelUpCosts = new[] { 0, 50, 100 };
        V.maxCardsInReward = 3;
        V.tanks[0].boosters = new[] { "b1", "b2" };
        V.tanks[1].boosters = new[] { "b1" };
    }

    private static void Cards(string id, int count) => TankPrefs.SetInt(PrefKeys.BoosterCount(id), count);
    private static void Level(string id, int level) => TankPrefs.SetInt(PrefKeys.BoosterLevel(id), level);

    [Theory]
    [InlineData(0, 2, 2, false)] // the first cards mark the booster as new
    [InlineData(2, 1, 3, true)]  // later cards leave the flag alone
    [InlineData(5, 4, 6, true)]  // past the cap exactly the cap is kept; the report names the 4 offered
    public void CardsAreAddedUpToTheCapAndTheFirstOnesMarkTheBoosterNew(int before, int added, int stored, bool seen)
    {
        Cards("b1", before);
        PlayerDataManager.AddBoosterCards("b1", added);
        Assert.Equal(stored, PlayerDataManager.GetBoosterCardCount("b1"));
        Assert.Equal(seen, PlayerDataManager.GetBoosterSeen("b1"));
        Assert.Equal($"cards b1 {added}", Assert.Single(Reports.Starting("cards")));
    }

    [Theory]
    [InlineData(2, 6, 1000)] // at the last level
    [InlineData(0, 2, 1000)] // too few cards for level 1
    [InlineData(1, 6, 99)]   // too few coins for level 2
    public void ARefusedLevelUpChangesNothing(int level, int cards, int coins)
    {
        Level("b1", level);
        Cards("b1", cards);
        SetCoins(coins);
        var before = Snapshot(TankPrefs.Store);
        Assert.False(PlayerDataManager.BuyBooster("b1"));
        Assert.Equal(before, Snapshot(TankPrefs.Store));
        Assert.Equal(coins, OnDisk().GetInt(PrefKeys.Coins, 0));
        Assert.DoesNotContain(Reports.Calls, c => c.StartsWith("bought", StringComparison.Ordinal) || c.StartsWith("boosterup", StringComparison.Ordinal));
        // only the coins refusal asks for the shop
        Assert.Equal(coins < 1000 ? new[] { 100 } : Array.Empty<int>(), OutOfCoinsPrices);
    }

    [Fact]
    public void ALevelUpTakesTheCoinsKeepsTheCardsAndStrengthensTheBooster()
    {
        Cards("b1", 3);
        SetCoins(120);
        float weaker = PlayerDataManager.GetBooster("b1").GetValue();
        Assert.True(PlayerDataManager.CanLevelUpBooster("b1"));
        Assert.True(PlayerDataManager.CanLevelUpBooster(PlayerDataManager.GetBooster("b1")));

        Assert.True(PlayerDataManager.BuyBooster("b1"));
        var b = PlayerDataManager.GetBooster("b1");
        Assert.Equal((1, 3, 3, 6), (b.Level, b.Count, b.ThisLevelCount, b.NextLevelCount));
        Assert.True(b.GetValue() > weaker);
        Assert.False(PlayerDataManager.CanLevelUpBooster("b1"));
        // the coins and the level reach the disk together
        var disk = OnDisk();
        Assert.Equal((70, 1), (disk.GetInt(PrefKeys.Coins, 0), disk.GetInt(PrefKeys.BoosterLevel("b1"), 0)));
        Assert.Equal(new[] { "bought booster b1 50", "boosterup b1 2" }, Reports.Calls.Where(c => c.StartsWith("bought", StringComparison.Ordinal) || c.StartsWith("boosterup", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(2, 2, true)] // at the top the level stays
    public void AddingALevelStopsAtTheLastOne(int level, int after, bool maxLevel)
    {
        Level("b1", level);
        PlayerDataManager.AddBoosterLevel("b1");
        var b = PlayerDataManager.GetBooster("b1");
        Assert.Equal(after, b.Level);
        Assert.Equal(maxLevel, b.MaxLevel);
        Assert.Equal(maxLevel ? -1 : V.boosterCardsPerLevelUp[after + 1], b.NextLevelCount);
    }

    [Theory]
    [InlineData(0, "b1", true)]   // a carried booster with cards
    [InlineData(0, "b2", false)]  // no cards yet
    [InlineData(0, "b3", false)]  // not one this tank carries
    [InlineData(1, "b1", false)]  // a tank the player does not own
    public void ATankChoosesOnlyAnOwnBoosterWithCards(int tank, string id, bool changes)
    {
        Cards("b1", 1);
        Cards("b3", 1);
        var t = V.tanks[tank];
        Assert.Equal(changes, PlayerDataManager.SetSelectedBooster(t, id));
        Assert.Equal(changes ? id : "", PlayerDataManager.GetSelectedBoosterId(t));
        Assert.Equal(changes ? BoosterGameplayType.Airstrike : BoosterGameplayType.None, PlayerDataManager.GetSelectedBooster(t).type);
        // choosing it again changes nothing
        Assert.False(PlayerDataManager.SetSelectedBooster(t, id));
    }

    [Theory]
    [InlineData(new[] { 6, 6, 6 }, 0)] // every booster at its cap: nothing to offer
    [InlineData(new[] { 0, 6, 2 }, 2)] // three kinds asked of a pool of two give two
    [InlineData(new[] { 0, 0, 5 }, 3)]
    public void TheRewardPoolLeavesOutCappedBoostersAndNeverDrawsOneTwice(int[] cards, int offered)
    {
        for (int i = 0; i < cards.Length; i++) Cards(V.boosters[i].id!, cards[i]);
        var pool = PlayerDataManager.CreateRandomBoosterPool();
        Assert.Equal(offered, pool.Count);
        var drawn = Enumerable.Range(0, 3).Select(_ => PlayerDataManager.GetRandomBooster(pool)).ToList();
        var real = drawn.Where(b => b.type != BoosterGameplayType.None).Select(b => b.id).ToList();
        Assert.Equal(offered, real.Count);
        Assert.Equal(real.Count, real.Distinct().Count());
        Assert.All(real, id => Assert.True(PlayerDataManager.GetBoosterCardCount(id!) < 6));
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void TheTanksBoostersAreShownWithThePlayersCardsAndAnUnknownIdIsNoBooster()
    {
        Level("b2", 1);
        Cards("b2", 4);
        var list = PlayerDataManager.GetTankBoosters(V.tanks[0]);
        Assert.Equal(new[] { "b1", "b2" }, list.Select(b => b.id));
        Assert.Equal((1, 4, 3, 6, 6), (list[1].Level, list[1].Count, list[1].ThisLevelCount, list[1].NextLevelCount, list[1].MaxCount));
        Assert.Equal(BoosterGameplayType.None, PlayerDataManager.GetBooster("nothing", 0, 0).type);
        Assert.Equal(BoosterGameplayType.None, PlayerDataManager.GetBooster("").type);
    }
}
