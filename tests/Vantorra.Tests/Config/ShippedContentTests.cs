using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Tests.Config;

/// <summary>What the rest of the game relies on in the content we ship.</summary>
public class ShippedContentTests
{
    private static Variables V => Content.Shipped.Variables;

    private static readonly string[] BossNames = { "Thunderclap", "Scourge", "Legion", "Hellacopter", "Armordillo", "Hellabomber", "Laserjaw" };

    [Fact]
    public void ShippedContentLoadsFromTheOutputFolderAndPassesEveryCheck()
    {
        var loaded = Content.Load(Content.DefaultFolder);
        Assert.Equal(Content.DefaultFolder, loaded.Folder);
        Assert.NotEmpty(loaded.Variables.enemies);
    }

    [Fact]
    public void FiveAdventureLevelsFromFreeToDearest()
    {
        Assert.Equal(new[] { "Midsummer Siege", "Winter War", "Desert Assault", "Jungle Patrol", "Moon Breaker" }, V.levels.Select(l => l.name));
        Assert.Equal(new[] { LeaderboardID.MidsummerSiege, LeaderboardID.WinterWar, LeaderboardID.Desert, LeaderboardID.Jungle, LeaderboardID.Moon },
            V.levels.Select(l => l.leaderboard));
        Assert.Equal(0, V.levels[0].price);
        for (int i = 1; i < V.levels.Count; i++) Assert.True(V.levels[i].price > V.levels[i - 1].price, V.levels[i].name);
        Assert.Equal(-6.93f, V.levels[0].gravity);
        var moon = V.levels[4];
        Assert.Equal(HatType.Space, moon.hat);
        Assert.All(V.levels.Take(4), l => Assert.Equal(HatType.Normal, l.hat));
        Assert.All(V.levels.Take(4), l => Assert.True(moon.gravity > l.gravity, "lower gravity on the moon"));
        // every level looks and plays its own way
        Assert.Equal(5, V.levels.Select(l => string.Join(",", l.dustColors)).Distinct().Count());
        Assert.Equal(5, V.levels.Select(l => string.Join(",", l.bosses)).Distinct().Count());
        Assert.Equal(5, V.levels.Select(l => string.Join(",", l.levelOffsets)).Distinct().Count());
        // four dust colours cover every dust effect a vehicle carries
        Assert.All(V.levels, l => Assert.Equal(4, l.dustColors.Length));
    }

    [Fact]
    public void EnemyTypesCoverEveryGunAndEveryBossIsThere()
    {
        Assert.All(V.enemies, e =>
        {
            Assert.NotNull(e.bullet);
            Assert.NotEmpty(e.shots);
            Assert.True(e.stats.health > 0, e.name);
            Assert.True(e.scoreReward > 0, e.name);
        });
        var guns = V.enemies.Select(e => e.bullet!.type).ToHashSet();
        Assert.Equal(Enum.GetValues<BulletType>().ToHashSet(), guns);
        var bosses = V.enemies.Where(e => e.achievement != AchievementID.None).Select(e => e.name).ToArray();
        Assert.Equal(BossNames, bosses);
        // the boss rush brings every boss once per round
        Assert.Equal(BossNames.OrderBy(n => n), V.bossSpawnOrder.Select(i => V.enemies[i].name).OrderBy(n => n));
        // a shell gun needs a shell template, or it could never fire
        Assert.All(V.enemies.Where(e => e.bullet!.FiresShells), e => Assert.NotEmpty(e.bullet!.prefab));
        // the first type is the fallback when every other type is at its live limit, so it has none
        Assert.True(V.enemies[0].spawnLimit < 1);
    }

    [Fact]
    public void FirstLevelIsTheGentleStart()
    {
        var first = V.levels[0];
        // the first enemies of the game are all of the gentlest ground type, and the first boss is the weakest boss
        var opening = first.spawnRegions[0].enemyProbabilities;
        int gentlest = opening[0].enemyIndex;
        Assert.All(opening, p => Assert.Equal(gentlest, p.enemyIndex));
        var ground = V.enemies.Where(e => e.achievement == AchievementID.None && !e.prefab.EndsWith("copter", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Equal(ground.Min(e => e.stats.damage), V.enemies[gentlest].stats.damage);
        Assert.Equal(ground.Min(e => e.stats.health), V.enemies[gentlest].stats.health);
        var bossHealth = V.enemies.Where(e => e.achievement != AchievementID.None).Min(e => e.stats.health);
        Assert.Contains(first.bosses, b => V.enemies[b].stats.health == bossHealth);
        // a starter tank outlasts a light tank's shots many times over and kills one in two shells
        var starter = V.tanks[0].progression.minStep;
        var light = V.enemies[0].stats;
        Assert.True(starter.health >= 10 * light.damage);
        Assert.True(2 * starter.damage >= light.health);
        // later levels bring more enemies at once and from the start a wider mix
        for (int i = 1; i < V.levels.Count; i++)
        {
            Assert.True(V.levels[i].maxGroupSize >= first.maxGroupSize);
            Assert.True(V.levels[i].spawnRegions[0].enemyProbabilities.Length > 1, V.levels[i].name);
        }
    }

    /// <summary>The enemy types a level may send once <paramref name="spawned"/> enemies have come.</summary>
    private static int[] TypesAt(Vantorra.Config.Variables.Level level, int spawned)
    {
        var regions = level.spawnRegions;
        int r = 0;
        while (r + 1 < regions.Length && regions[r + 1].afterTanks <= spawned) r++;
        return regions[r].enemyProbabilities.Where(p => p.probability > 0f).Select(p => p.enemyIndex).Distinct().Order().ToArray();
    }

    [Fact]
    public void FirstLevelsFirstStageIsMadeForANewcomer()
    {
        var first = V.levels[0];
        int recruit = V.enemies.FindIndex(e => e.name == "RecruitTank");
        Assert.True(recruit > 0);
        // the first seven enemies are recruits; up to the first boss and a little past it only
        // recruits and light tanks come (nothing to aim up at, nothing heavy), then the old mix
        int boss = Vantorra.Session.WaveRules.GetBossKillCount(0);
        for (int spawned = 0; spawned < 7; spawned++) Assert.Equal(new[] { recruit }, TypesAt(first, spawned));
        for (int spawned = 7; spawned < boss + 2; spawned++) Assert.Equal(new[] { 0, recruit }, TypesAt(first, spawned));
        Assert.Contains(1, TypesAt(first, boss + 2));
        Assert.Contains(7, TypesAt(first, boss + 2));
        // a recruit dies to one starter shell, needs twenty of its own to destroy a starter, and
        // backs away from a starter at full throttle, holding off point-blank range while it aims
        var starter = V.tanks[0].progression.minStep;
        var r = V.enemies[recruit];
        Assert.True(r.stats.health <= 0.85f * starter.damage);
        Assert.True(starter.health >= 20 * r.stats.damage);
        Assert.True(r.stats.reloadTime >= V.enemies[0].stats.reloadTime);
        Assert.True(r.stats.maxSpeed >= starter.maxSpeed && r.speedWhileAttacking > 0f);
        Assert.True(r.distanceTarget >= 8f && r.hasToBeSeenBeforeAttacks);
        // the other levels keep their own waves
        for (int i = 1; i < V.levels.Count; i++)
            Assert.All(V.levels[i].spawnRegions, region => Assert.DoesNotContain(region.enemyProbabilities, p => p.enemyIndex == recruit));
    }

    [Fact]
    public void TanksFromTheStarterUpUseEveryGun()
    {
        Assert.True(V.tanks.Length >= 8);
        Assert.Equal(V.tanks.Select((_, i) => "tank" + i), V.tanks.Select(t => t.id));
        Assert.Equal(0, V.tanks[0].coinPrice);
        for (int i = 1; i < V.tankOrder.Length; i++)
            Assert.True(V.GetTank(i).coinPrice > V.GetTank(i - 1).coinPrice, "menu order follows price");
        Assert.Equal(Enum.GetValues<BulletType>().ToHashSet(), V.tanks.Select(t => t.bullet.type).ToHashSet());
        Assert.All(V.tanks, t =>
        {
            Assert.True(t.tankSkins.Length >= 3, t.id);
            Assert.Equal(0, t.tankSkins[0].price);
            var s = t.progression;
            Assert.True(s.maxStep.damage > s.minStep.damage && s.maxStep.health > s.minStep.health && s.maxStep.maxSpeed > s.minStep.maxSpeed, t.id);
            Assert.True(s.maxStep.reloadTime <= s.minStep.reloadTime, t.id);
            Assert.True(s.minStep.health > 0 && t.tankMass > 0, t.id);
            if (t.bullet.FiresShells) Assert.NotEmpty(t.bullet.prefab);
        });
        Assert.Equal(16, V.progressionStepCosts.Length); // upgrade levels 1 to 15, the session's top level
        for (int i = 2; i < V.progressionStepCosts.Length; i++) Assert.True(V.progressionStepCosts[i] > V.progressionStepCosts[i - 1]);
    }

    [Fact]
    public void BoostersOfAllSixTypesWithLevelTablesForLevelsZeroToFourteen()
    {
        Assert.Equal(15, V.boosterCardsPerLevelUp.Length);
        Assert.Equal(V.boosterCardsPerLevelUp.Length, V.boosterLevelUpCosts.Length);
        var types = V.boosters.Select(b => b.type).ToHashSet();
        Assert.Equal(Enum.GetValues<BoosterGameplayType>().Where(t => t != BoosterGameplayType.None).ToHashSet(), types);
        Assert.All(V.boosters, b =>
        {
            Assert.True(b.maxValue > b.minValue, b.id);
            // a booster belongs to the tank whose name heads its card
            Assert.Contains(V.tanks, t => t.name == b.tankName && t.boosters.Contains(b.id));
            // the saw is mounted at set-up; every other booster is fired from the HUD
            Assert.Equal(b.type == BoosterGameplayType.CircleSaw ? BoosterGameplayActivation.Passive : BoosterGameplayActivation.Active, b.activationType);
        });
        Assert.True(V.tanks[0].boosters.Length > 0, "the starter carries boosters");
    }

    [Fact]
    public void RanksAndLeaguesAscend()
    {
        Assert.InRange(V.ranks.Length, 11, 13);
        Assert.Equal("Corporal", V.ranks[0].name);
        Assert.Equal("General", V.ranks[^1].name);
        for (int i = 1; i < V.ranks.Length; i++) Assert.True(V.ranks[i].xp > V.ranks[i - 1].xp);
        Assert.Equal(Enumerable.Range((int)AchievementID.Corporal, 12).Select(i => (AchievementID)i), V.ranks.Select(r => r.achievement));
        Assert.True(V.rankStats.Length >= 2);
        for (int i = 1; i < V.rankStats.Length; i++) Assert.True(V.rankStats[i].maxTrophies > V.rankStats[i - 1].maxTrophies);
        Assert.Equal(new[] { 50, 100, 150, 200 }, V.scoreAchievements.Select(a => a.score));
        Assert.Equal(7, V.dailyBonusAmounts.Length);
    }

    [Fact]
    public void EveryTextKeyTheContentNamesIsInTheTable()
    {
        var keys = new List<string>();
        keys.AddRange(V.levels.Select(l => l.name));
        keys.AddRange(V.tanks.Select(t => t.name));
        keys.AddRange(V.tanks.Where(t => t.boosters.Length > 0).Select(t => t.name + "Boosters"));
        keys.AddRange(V.tanks.SelectMany(t => t.tankSkins).Select(s => s.name));
        keys.AddRange(V.boosters.SelectMany(b => new[] { b.tankName!, b.shortName! }));
        keys.AddRange(V.ranks.Select(r => r.name));
        keys.AddRange(V.rankStats.Select(r => r.name!));
        keys.AddRange(BossNames);
        Assert.All(keys, k => Assert.True(LocManager.Contains(k), k));
    }

    [Fact]
    public void TankNamesComeFromTheTextTable()
    {
        var names = V.tanks.Select(t => t.name).ToList();
        Assert.Subset(names.ToHashSet(), new HashSet<string> { "Barracuda", "Cobra", "Joker", "Phoenix", "Reaper", "Titan" });
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    // ----- terrain -----

    // the ground height of a level at world x, summed from its layers
    private static float Height(Variables.Level level, float groundWidth, float x)
    {
        float half = groundWidth * 0.5f, h = 0f;
        foreach (var hill in level.hills)
        {
            if (hill.disabled) continue;
            float t = MathF.Max(half * hill.frequency + 0.5f, hill.frequency * (half + x));
            float raw = hill.mode == Variables.Hill.Mode.Sin ? (float)Math.Sin((t + hill.offset) * Math.PI) : MathUtil.PerlinNoise(t + hill.offset, 0f);
            float v = MathF.Pow(raw, hill.pow);
            h += hill.subtractive ? -v * hill.amplitude : v * hill.amplitude;
        }
        return h;
    }

    [Fact]
    public void EveryLevelsGroundIsDrivableAndSteepensLevelByLevel()
    {
        float width = V.adventureGenerationSettings.groundWidth;
        var steepest = new List<float>();
        foreach (var level in V.levels)
        {
            float max = 0f, prev = Height(level, width, 0f);
            for (float x = 0.5f; x <= 4000f; x += 0.5f)
            {
                float h = Height(level, width, x);
                Assert.True(float.IsFinite(h), $"{level.name} at {x}");
                max = MathF.Max(max, MathF.Atan(MathF.Abs(h - prev) / 0.5f) * 180f / MathF.PI);
                prev = h;
            }
            steepest.Add(max);
        }
        Assert.All(steepest, s => Assert.InRange(s, 8f, 32f));
        Assert.True(steepest[0] <= 20f, $"the first level peaks at {steepest[0]:F1} degrees");
        for (int i = 1; i < steepest.Count; i++) Assert.True(steepest[i] > steepest[i - 1], $"level {i} is no steeper than level {i - 1}");
    }
}
