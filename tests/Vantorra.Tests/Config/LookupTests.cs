/*
 * Checks the rules of Variables, its levels and its tank progressions by comparing lookups with
 * results worked out by hand. Small helpers build tables just large enough for one rule, so an
 * expected value can be traced to the numbers beside it; only the selected-level test reads the
 * shipped content. xUnit creates a new instance for each test case, so a new Runtime exists before
 * each body runs. Tests with a spread of outcomes seed GameRandom first and then check ranges or
 * shares. The level source and the upgrade-level source are static, so the tests that replace them
 * put the old value back in a finally block.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Pair = Vantorra.Config.Variables.SpawnRegion.EnemyProbabilityPair;

namespace Vantorra.Tests.Config;

/// <summary>The configuration lookups at the edges of their rules, on small hand-made tables.</summary>
public class LookupTests
{
    // the random draws and the level selection are the runtime's
    public LookupTests() => _ = new Runtime();

    /// <summary>
    /// The share checks in the boss test scale with this number, but the tight end checks of the
    /// spawn offset test rely on it being large enough to get near both ends.
    /// </summary>
    private const int Draws = 400;

    /// <summary>
    /// A limit of 0 means unlimited, not "none allowed": the limit tests below still expect such a
    /// type to be picked.
    /// </summary>
    private static Variables.EnemyTank Enemy(string name, int limit = 0) => new() { name = name, spawnLimit = limit };

    /// <summary>
    /// The index of a pair points into the enemies list. Weights are relative and need not add up
    /// to 1.
    /// </summary>
    private static Variables.SpawnRegion Region(int after, params (int index, float weight)[] pairs) =>
        new() { afterTanks = after, enemyProbabilities = pairs.Select(p => new Pair(p.index, p.weight)).ToArray() };

    /// <summary>
    /// Limits are matched to enemies by position, and enemies beyond the given limits get 0, so
    /// WithEnemies(3) builds three unlimited types.
    /// </summary>
    private static Variables WithEnemies(int count, params int[] limits)
    {
        var v = new Variables();
        for (int i = 0; i < count; i++) v.enemies.Add(Enemy("e" + i, i < limits.Length ? limits[i] : 0));
        return v;
    }

    // ----- the selected level -----

    [Fact]
    public void PerLevelAccessorsReadTheSelectedLevel()
    {
        // These are the shared shipped tables, so the test only reads them and changes nothing but
        // the static level source.
        var v = Content.Shipped.Variables;
        var before = Variables.SelectedLevelSource;
        try
        {
            // The source is a delegate, so replacing it changes what the same Variables object
            // returns from its per-level properties, with no reload.
            Variables.SelectedLevelSource = () => 4;
            Assert.Same(v.levels[4], v.SelectedLevel);
            Assert.Equal(v.levels[4].gravity, v.gravity);
            Assert.Same(v.levels[4].hills, v.hills);
            Assert.Equal(LeaderboardID.Moon, v.leaderboard);
            Assert.Same(v.levels[4].bosses, v.bosses);
            Variables.SelectedLevelSource = () => 99; // an index past the table reads the last level
            Assert.Same(v.levels[^1], v.SelectedLevel);
            // Without a source the lookup falls back to the first level instead of failing.
            Variables.SelectedLevelSource = null;
            Assert.Same(v.levels[0], v.SelectedLevel);
        }
        finally { Variables.SelectedLevelSource = before; }
        // The ground settings depend on the mode alone. Boss rush has no settings of its own and
        // shares those of adventure.
        Assert.Same(v.arenaGenerationSettings, v.GetGroundGenerationSettings(GameMode.Arena));
        Assert.Same(v.adventureGenerationSettings, v.GetGroundGenerationSettings(GameMode.Adventure));
        Assert.Same(v.adventureGenerationSettings, v.GetGroundGenerationSettings(GameMode.BossRush));
    }

    // ----- spawning -----

    [Fact]
    public void SpawnOffsetLiesBetweenTheCurveScaledGapsAfterThePreviousPoint()
    {
        // The maximum distance is an extra span added to the minimum, not an upper bound, so 10
        // below 20 is valid. At point 0 the factors are 1 and 2, the latter clamped to 1, which
        // gives 20 plus up to 10. At point 100 both are 0.5, which gives 100 + 10 plus up to 5.
        var level = new Variables.Level
        {
            minSpawnDistance = 20, maxSpawnDistance = 10, spawnDistanceCurveCap = 100,
            minSpawnDistanceCurve = Curve.Linear(0, 1, 1, 0.5f),
            maxSpawnDistanceCurve = Curve.Linear(0, 2, 1, 0.5f), // above 1 is clamped to 1
        };
        // The seed makes the sequence repeatable. Adding, removing or reordering draws in the loop
        // shifts every later value.
        GameRandom.Seed(3);
        float lo0 = float.MaxValue, hi0 = float.MinValue;
        for (int i = 0; i < Draws; i++)
        {
            float a = level.GetRandomEnemySpawnOffset(0);
            lo0 = MathF.Min(lo0, a); hi0 = MathF.Max(hi0, a);
            float b = level.GetRandomEnemySpawnOffset(100); // curves at 1: lo 10, extra 5
            Assert.InRange(b, 110f, 115f);
            float c = level.GetRandomEnemySpawnOffset(500); // past the cap the curves hold their last value
            Assert.InRange(c, 510f, 515f);
        }
        // Being inside 20 to 30 is not enough: the extremes must also come within 0.2 of each end,
        // which shows that the whole span is used. With 400 even draws over a span of 10, a miss
        // is very unlikely.
        Assert.InRange(lo0, 20f, 20.2f);
        Assert.InRange(hi0, 29.8f, 30f);
    }

    [Theory]
    [InlineData(0, 5, 1)]   // no extra draws: min(1, max)
    [InlineData(0, 0, 0)]
    [InlineData(3, -2, -2)] // a bound of 0 or less comes back as it is
    [InlineData(4, 2, 2)]   // never more than max
    [InlineData(4, 9, 5)]   // certain extras: 1 + maxGroupSize
    public void GroupSizeCountsExtraTanksUpToTheBound(int maxGroupSize, int max, int expected)
    {
        // The curve stays at 1.5, above any chance roll, so every extra tank is granted and the
        // result is exact despite the random draws.
        var level = new Variables.Level
        {
            maxGroupSize = maxGroupSize, extraTankProbabilityDistanceCap = 10,
            extraTankProbabilityCurve = Curve.Constant(1.5f),
        };
        GameRandom.Seed(5);
        for (int i = 0; i < 50; i++) Assert.Equal(expected, level.GetRandomGroupSize(3, max));
    }

    [Fact]
    public void GroupSizeFollowsTheCurveAtThePointsProgress()
    {
        // The curve overshoots 0 and 1 at its ends so that both ends are certain: -0.1 at point 0
        // leaves the single base tank, 1.1 at point 100 gives 1 + 3 = 4.
        var level = new Variables.Level
        {
            maxGroupSize = 3, extraTankProbabilityDistanceCap = 100,
            extraTankProbabilityCurve = Curve.Linear(0, -0.1f, 1, 1.1f),
        };
        GameRandom.Seed(7);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(1, level.GetRandomGroupSize(0, 10));   // chance below 0: never an extra
            Assert.Equal(4, level.GetRandomGroupSize(100, 10)); // chance above 1: always
        }
    }

    [Fact]
    public void OneRegionAppliesWhateverTheCount()
    {
        var v = WithEnemies(3);
        // The only region starts at 50, yet counts 0 and 49 must use it too: a level with one
        // region has nothing else to fall back on.
        var level = new Variables.Level { spawnRegions = new[] { Region(50, (2, 1f)) } };
        foreach (int tanks in new[] { 0, 49, 50, 10_000 })
        {
            v.GetRandomEnemy(level, tanks, new int[3], out int type);
            Assert.Equal(2, type);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]  // a region applies from its afterTanks on
    [InlineData(24, 1)]
    [InlineData(25, 2)]
    [InlineData(999, 2)]
    public void RegionIsTheLastWhoseAfterTanksHasBeenReached(int tanks, int expectedType)
    {
        var v = WithEnemies(3);
        // Each region holds a single type, so the type returned tells which region was chosen. The
        // uneven weights show that a lone pair wins whatever its weight.
        var level = new Variables.Level { spawnRegions = new[] { Region(0, (0, 1f)), Region(10, (1, 3f)), Region(25, (2, 0.5f)) } };
        GameRandom.Seed(11);
        for (int i = 0; i < 20; i++)
        {
            v.GetRandomEnemy(level, tanks, new int[3], out int type);
            Assert.Equal(expectedType, type);
        }
    }

    [Fact]
    public void TypeAtItsLimitPassesTheDrawOnToTheNextPair()
    {
        // Type 1 has two live tanks and a limit of 2, so it is full. About half the draws land on
        // it and must move on to type 2. Type 0 is not in the region, so getting it would mean the
        // fallback was used too early.
        var v = WithEnemies(3, 0, 2, 0);
        var level = new Variables.Level { spawnRegions = new[] { Region(0, (1, 1f), (2, 1f)) } };
        // Live counts are indexed by enemy type, in the order of the enemies list, not by position
        // in the region.
        var live = new[] { 0, 2, 0 };
        GameRandom.Seed(13);
        for (int i = 0; i < Draws; i++)
        {
            var e = v.GetRandomEnemy(level, 0, live, out int type);
            Assert.Equal(2, type);
            Assert.Same(v.enemies[2], e);
        }
    }

    [Fact]
    public void EveryCandidateAtItsLimitGivesTheFirstTypeEvenAtItsOwnLimit()
    {
        var v = WithEnemies(3, 1, 1, 1);
        // The region names only types 1 and 2, both full, so type 0 can come only from the
        // fallback. The caller therefore gets an enemy even when all limits are reached.
        var level = new Variables.Level { spawnRegions = new[] { Region(0, (1, 1f), (2, 1f)) } };
        var live = new[] { 1, 1, 1 };
        GameRandom.Seed(17);
        for (int i = 0; i < 50; i++)
        {
            var e = v.GetRandomEnemy(level, 0, live, out int type);
            Assert.Equal(0, type);
            Assert.Same(v.enemies[0], e);
        }
    }

    [Fact]
    public void WeightsShareTheDrawInProportion()
    {
        var v = WithEnemies(2);
        // Weights 3 and 1 give type 0 three quarters of the draws, about 3000 of 4000. The band of
        // 200 either way is roughly seven standard deviations wide, so it tolerates a changed seed
        // but not a wrong weighting.
        var level = new Variables.Level { spawnRegions = new[] { Region(0, (0, 3f), (1, 1f)) } };
        GameRandom.Seed(19);
        int first = 0;
        for (int i = 0; i < 4000; i++)
        {
            v.GetRandomEnemy(level, 0, new int[2], out int type);
            if (type == 0) first++;
        }
        Assert.InRange(first, 2800, 3200);
    }

    [Fact]
    public void BossChoiceRedrawsTheLastBossAsManyTimesAsTheLevelHasBosses()
    {
        // Boss entries are indices into the enemies list, so six enemies are needed for index 5 to
        // exist.
        var v = WithEnemies(6);
        var two = new Variables.Level { bosses = new[] { 4, 5 } };
        var one = new Variables.Level { bosses = new[] { 3 } };
        GameRandom.Seed(23);
        int other = 0, firstOfTwo = 0;
        for (int i = 0; i < Draws; i++)
        {
            // two draws at most: the last boss comes back only when both draws give it (a quarter)
            v.GetRandomBoss(two, 4, out int t);
            if (t == 5) other++;
            v.GetRandomBoss(two, -1, out int any); // no boss yet: the first draw stands
            if (any == 4) firstOfTwo++;
            // With one boss the redraw limit is one draw, so the search ends and returns the boss
            // that was just fought.
            Assert.Same(v.enemies[3], v.GetRandomBoss(one, 3, out int only)); // a single boss repeats
            Assert.Equal(3, only);
        }
        // The other boss is expected in three quarters of the draws, 300 of 400. A single draw
        // without a redraw would give about 200 and fall below the lower bound of 260.
        Assert.InRange(other, Draws * 0.65, Draws * 0.85);
        Assert.InRange(firstOfTwo, Draws * 0.4, Draws * 0.6);
    }

    // ----- damage -----

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(18f, 100f)]
    [InlineData(18.001f, 75f)]
    [InlineData(21.5f, 37.5f)]
    [InlineData(25f, 0f)]
    [InlineData(40f, 0f)]
    public void LongFlightScalesDamageDown(float distance, float expected)
    {
        // Damage is full up to a distance of 18, drops at once to 75 percent beyond it, then falls
        // evenly to 0 at 25. At 21.5, halfway between, 75 is halved to 37.5.
        var v = new Variables();
        Assert.Equal(expected, v.GetDamageAdjustedWithPosition(5f, 5f + distance, 100f), 1);
        Assert.Equal(expected, v.GetDamageAdjustedWithPosition(5f + distance, 5f, 100f), 1); // either direction
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 1.5f)]
    [InlineData(-40f, 2f)]
    [InlineData(-400f, 2f)] // past the cap the curve holds its last value
    public void DeathForceGrowsWithOverkill(float hp, float expected)
    {
        // Health below zero is the overkill, measured against the cap: -20 is 20 / 40 = 0.5 along
        // a curve from 1 to 2, which gives 1.5.
        var v = new Variables { tankDeathForceHpFactorHpCap = 40, tankDeathForceHpFactorCurve = Curve.Linear(0, 1, 1, 2) };
        Assert.Equal(expected, v.EvaluateDeathForceFactor(hp), 3);
    }

    [Fact]
    public void ScoreAchievementsAreTheThresholdsStrictlyBelowTheScore()
    {
        var v = new Variables
        {
            scoreAchievements = new[]
            {
                new ScoreAchievement(50, AchievementID.Highscore50), new ScoreAchievement(100, AchievementID.Highscore100),
            },
        };
        // A score equal to a threshold does not earn it: 50 gives nothing and 51 gives the first.
        Assert.Empty(v.GetScoreAchievements(50));
        Assert.Equal(new[] { AchievementID.Highscore50 }, v.GetScoreAchievements(51).Select(a => a.achievement));
        Assert.Equal(new[] { AchievementID.Highscore50 }, v.GetScoreAchievements(100).Select(a => a.achievement));
        Assert.Equal(2, v.GetScoreAchievements(int.MaxValue).Count);
    }

    // ----- tanks, upgrades, boosters -----

    private static readonly TankProgression Progression = new()
    {
        minStep = new TankProgression.Stats(10, 2, 100, 4, 5, 6),
        maxStep = new TankProgression.Stats(40, 1, 250, 10, 8, 12),
    };

    /// <summary>
    /// The first three arguments are the gun, armor and tracks levels, and the last is the top
    /// level. Negative levels are clamped, not extrapolated below the minimum.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void StatsAtOrBelowLevelZeroAreTheMinimum(int level) =>
        Assert.Equal(Progression.minStep, Progression.GetStep(level, level, level, 15));

    [Theory]
    [InlineData(15)]
    [InlineData(99)]
    public void StatsAtOrAboveTheTopAreTheMaximum(int level) =>
        Assert.Equal(Progression.maxStep, Progression.GetStep(level, level, level, 15));

    [Fact]
    public void EachPathMovesOnlyItsOwnStats()
    {
        var min = Progression.minStep;
        // Level 5 of 10 is halfway: damage goes from 10 to 25 and reload time from 2 down to 1.5,
        // while the other four stats keep their minimum.
        var gun = Progression.GetStep(5, 0, 0, 10);
        Assert.Equal(new TankProgression.Stats(25, 1.5f, 100, 4, 5, 6), gun);
        var armor = Progression.GetStep(0, 10, 0, 10);
        Assert.Equal(new TankProgression.Stats(min.damage, min.reloadTime, 250, 4, 5, 6), armor);
        // The tracks path moves the last three stats together; halfway they are 7, 6.5 and 9.
        var tracks = Progression.GetStep(0, 0, 5, 10);
        Assert.Equal(new TankProgression.Stats(min.damage, min.reloadTime, 100, 7, 6.5f, 9), tracks);
    }

    [Fact]
    public void TankProgressionUsesTheGivenLevelsOrThePlayersOnes()
    {
        var tank = new Tank { id = "t", progression = Progression };
        // Explicit levels bypass the player's upgrades and are measured against a top level of 15.
        Assert.Equal(Progression.GetStep(3, 4, 5, 15), tank.GetProgression(3, 4, 5));
        var before = Tank.UpgradeLevels;
        try
        {
            // Armor alone is held at 0, so health staying at 100 while the rest reach their
            // maximum shows that each path is asked for separately.
            Tank.UpgradeLevels = (_, path) => path switch { UpgradePath.Gun => 15, UpgradePath.Armor => 0, _ => 15 };
            Assert.Equal(new TankProgression.Stats(40, 1, 100, 10, 8, 12), tank.GetProgression());
        }
        finally { Tank.UpgradeLevels = before; }
    }

    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(7, 0.5f)]
    [InlineData(14, 0.8f)]
    [InlineData(20, 0.8f)]
    [InlineData(-1, 0.2f)]
    public void BoosterValueRisesLinearlyToLevelFourteen(int level, float expected)
    {
        // The range of 0.6 is spread over 14 steps, so level 7 adds 0.3 to 0.2. Levels outside 0
        // to 14 take the nearer end.
        var b = new Booster { type = BoosterGameplayType.RepairKit, minValue = 0.2f, maxValue = 0.8f, Level = level };
        Assert.Equal(expected, b.GetValue(), 4);
    }

    /// <summary>
    /// Builds a fresh set on each call. The 999 in entry 0 would stand out if it were ever charged,
    /// and the reversed tank order keeps menu position and table index apart.
    /// </summary>
    private static Variables Economy() => new()
    {
        progressionStepCosts = new[] { 999, 10, 20, 30 },
        boosterCardsPerLevelUp = new[] { 1, 3, 6 },
        boosterLevelUpCosts = new[] { 0, 50, 100 },
        tanks = new[]
        {
            new Tank { id = "tank0", progression = new() { maxStep = new TankProgression.Stats(30, 1, -5, 7, 6, 9) } },
            new Tank { id = "tank1", progression = new() { maxStep = new TankProgression.Stats(20, 3, 200, 5, 9, 20) } },
        },
        tankOrder = new[] { 1, 0 },
        boosters = new[] { new Booster { id = "b", type = BoosterGameplayType.Mine } },
    };

    [Theory]
    [InlineData(0, -1)] // entry 0 is never charged
    [InlineData(1, 10)]
    [InlineData(3, 30)]
    [InlineData(4, -1)]
    [InlineData(-1, -1)]
    public void ProgressionCostRules(int level, int expected) => Assert.Equal(expected, Economy().GetProgressionCost(level));

    [Fact]
    public void TankLookups()
    {
        var v = Economy();
        // Four step costs make three upgrade levels, because entry 0 is not a step.
        Assert.Equal(3, v.GetMaxUpgradeLevel());
        Assert.Equal(1, v.GetTankIndex("tank1"));
        Assert.Equal(-1, v.GetTankIndex("tank9"));
        Assert.Null(v.GetTank("tank9"));
        Assert.False(v.IsValidTankId(null));
        Assert.Same(v.tanks[1], v.GetTank(0)); // menu order
        // Each stat is the largest found in any tank, so the result mixes both: 30 and 7 come from
        // tank0, 3, 200 and 9 from tank1. The negative health of tank0 loses to 200.
        var max = v.GetMaxProgression();
        Assert.Equal(new TankProgression.Stats(30, 3, 200, 7, 9, 0), max.maxStep); // brake left at 0
        Assert.Equal(default, max.minStep);
    }

    [Theory]
    [InlineData(-1, 1, 0)]  // the requirement of level 0
    [InlineData(0, 3, 50)]
    [InlineData(1, 6, 100)]
    [InlineData(2, -1, -1)] // the last level
    public void BoosterCardCountsAndPrices(int level, int cards, int price)
    {
        // Both tables are read at level + 1: level 0 reads entry 1, with 3 cards and price 50.
        // Level 2 would need entry 3, which does not exist, so both give -1.
        var v = Economy();
        Assert.Equal(cards, v.GetBoosterCardCountNextLevel(level));
        Assert.Equal(price, v.GetBoosterLevelUpPriceForNextLevel(level));
        Assert.Equal(6, v.GetBoosterCardCountMax());
    }

    [Theory]
    [InlineData(0, 2, false)]
    [InlineData(0, 3, true)]
    [InlineData(1, 6, true)]
    [InlineData(2, 500, false)] // last level, whatever the cards
    public void BoosterUpgradeNeedsTheNextLevelsCards(int level, int count, bool expected) =>
        Assert.Equal(expected, Economy().CanUpgradeBooster(new Booster { id = "b", type = BoosterGameplayType.Mine, Level = level, Count = count }));

    [Fact]
    public void UnknownBoosterIsAnEmptyRecord()
    {
        // An unknown or null id gives an empty record rather than null, so callers have to test
        // the type for None.
        var v = Economy();
        Assert.Equal(BoosterGameplayType.Mine, v.GetBooster("b").type);
        Assert.Equal(BoosterGameplayType.None, v.GetBooster("x").type);
        Assert.Null(v.GetBooster("x").id);
        Assert.Equal(BoosterGameplayType.None, v.GetBooster(null).type);
    }

    [Fact]
    public void RewardCountsStayInTheirRanges()
    {
        // A maximum of 1 leaves the card count one possible value, so it can be checked exactly on
        // every draw.
        var v = new Variables { maxCardsInReward = 1 };
        GameRandom.Seed(29);
        var kinds = new HashSet<int>();
        for (int i = 0; i < Draws; i++)
        {
            kinds.Add(v.GetBoosterRewardTypeCount());
            Assert.Equal(1, v.GetBoosterCardRewardCount());
        }
        // Comparing whole sets checks two things: no count outside 1 to 3 was drawn, and each of
        // the three did occur.
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, kinds);
    }

    // ----- ranks and leagues -----

    private static Variables Ranked() => new()
    {
        ranks = new[] { new Rank { xp = 10, name = "A" }, new Rank { xp = 50, name = "B" }, new Rank { xp = 100, name = "C" } },
        rankStats = new[]
        {
            new RankStats { name = "L0", maxTrophies = 100 }, new RankStats { name = "L1", maxTrophies = 300 },
            new RankStats { name = "L2", maxTrophies = 600 },
        },
    };

    [Theory]
    [InlineData(0, 0, "A", false)]
    [InlineData(10, 0, "A,B", false)]    // no gain, no promotion
    [InlineData(20, 30, "A,B,C", true)]  // landing exactly on a rank's xp promotes
    [InlineData(20, 29, "A,B", false)]
    [InlineData(9, 1, "A,B", true)]
    [InlineData(60, 500, "A,B,C", true)] // nothing after the last rank
    public void RankQueryListsReachedRanksPlusTheNext(int xp, int add, string names, bool up)
    {
        // Ranks are judged on xp plus the gain: 20 + 30 = 50 reaches B, so C is listed as next.
        // With a gain of 29 the total is 49, and B itself is still the next one.
        var r = Ranked().GetRanks(xp, add);
        Assert.Equal(names, string.Join(",", r.ranks.Select(x => x.name)));
        Assert.Equal(up, r.DidLevelUp);
    }

    /// <summary>
    /// A rank whose xp equals the given amount is included, and unlike the query above no upcoming
    /// rank is added.
    /// </summary>
    [Theory]
    [InlineData(9, "")]
    [InlineData(10, "A")]
    [InlineData(99, "A,B")]
    public void RanksUntilStopBeforeTheFirstAbove(int xp, string names) =>
        Assert.Equal(names, string.Join(",", Ranked().GetRanksUntil(xp).Select(x => x.name)));

    [Theory]
    [InlineData(0, "L0", null, "L1")]
    [InlineData(100, "L0", null, "L1")] // exactly the top of league 0
    [InlineData(101, "L1", "L0", "L2")]
    [InlineData(301, "L2", "L1", null)]
    [InlineData(5000, "L2", "L1", null)]
    public void LeagueOfARating(int rating, string current, string? prev, string? next)
    {
        // A league includes its own maximum, so 100 is still L0 and 101 is L1. Ratings above the
        // last maximum stay in the last league.
        var v = Ranked();
        Assert.Equal(current, v.GetRankStats(rating).name);
        Assert.Equal(prev, v.GetPrevRankStats(rating).name);
        Assert.Equal(next, v.GetNextRankStats(rating).name);
        Assert.Equal(600, v.GetMaxTrophies());
        // A missing neighbour is an empty record with a null name, not a null reference, so
        // reading its name at either end of the table works.
        if (prev is null) Assert.True(v.GetPrevRankStats(rating).IsEmpty);
        if (next is null) Assert.True(v.GetNextRankStats(rating).IsEmpty);
    }
}
