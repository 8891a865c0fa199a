using Vantorra.Engine;

namespace Vantorra.Config;

public sealed partial class Variables
{
    /// <summary>
    /// Where the selected level index comes from (the session points it at its own selection);
    /// while unset the first level is selected.
    /// </summary>
    public static Func<int>? SelectedLevelSource
    {
        get => Runtime.CurrentOrNull?.Services.Find<LevelChoice>()?.Source;
        set => Runtime.Current.Services.Get<LevelChoice>().Source = value;
    }

    /// <summary>The selected level's source of one runtime.</summary>
    private sealed class LevelChoice
    {
        public Func<int>? Source { get; set; }
    }

    /// <summary>Index into <see cref="levels"/> of the selected level, kept within the table.</summary>
    public int SelectedLevelIndex => levels.Count == 0 ? 0 : Math.Clamp(SelectedLevelSource?.Invoke() ?? 0, 0, levels.Count - 1);

    /// <summary>The selected level's record.</summary>
    public Level SelectedLevel => levels[SelectedLevelIndex];

    // ----- per-level accessors: the fields of the selected level -----

    public List<Hill> hills => SelectedLevel.hills;
    public LeaderboardID leaderboard => SelectedLevel.leaderboard;
    public float minSpawnDistance => SelectedLevel.minSpawnDistance;
    public Curve minSpawnDistanceCurve => SelectedLevel.minSpawnDistanceCurve;
    public float maxSpawnDistance => SelectedLevel.maxSpawnDistance;
    public Curve maxSpawnDistanceCurve => SelectedLevel.maxSpawnDistanceCurve;
    public float spawnDistanceCurveCap => SelectedLevel.spawnDistanceCurveCap;
    public float spawnRadius => SelectedLevel.spawnRadius;
    public int maxGroupSize => SelectedLevel.maxGroupSize;
    public Curve extraTankProbabilityCurve => SelectedLevel.extraTankProbabilityCurve;
    public float extraTankProbabilityDistanceCap => SelectedLevel.extraTankProbabilityDistanceCap;
    public float extraTankSpacing => SelectedLevel.extraTankSpacing;
    public float gravity => SelectedLevel.gravity;
    public SpawnRegion[] spawnRegions => SelectedLevel.spawnRegions;
    public Color[] dustColors => SelectedLevel.dustColors;
    public int[] bosses => SelectedLevel.bosses;
    public float[] levelOffsets => SelectedLevel.levelOffsets;

    // ----- level, terrain and combat lookups -----

    public GroundGenerationSettings GetGroundGenerationSettings(GameMode mode) =>
        mode == GameMode.Arena ? arenaGenerationSettings : adventureGenerationSettings;

    /// <summary>The x of the next spawn point after <paramref name="previousSpawnPosition"/> in the selected level.</summary>
    public float GetRandomEnemySpawnOffset(float previousSpawnPosition) => SelectedLevel.GetRandomEnemySpawnOffset(previousSpawnPosition);

    /// <summary>The size of the group spawned at a point of the selected level, at most <paramref name="max"/>.</summary>
    public int GetRandomGroupSize(float spawnPosition, int max) => SelectedLevel.GetRandomGroupSize(spawnPosition, max);

    /// <summary>The type of the next enemy of the selected level; see <see cref="GetRandomEnemy(Level, int, int[], out int)"/>.</summary>
    public EnemyTank GetRandomEnemy(int tanks, int[] spawned, out int typeIndex) => GetRandomEnemy(SelectedLevel, tanks, spawned, out typeIndex);

    /// <summary>
    /// The type of the next enemy: the level's spawn region for <paramref name="tanks"/> enemies
    /// spawned so far, a weighted draw among its pairs, skipping types at their live limit
    /// (<paramref name="spawned"/> holds the live count per type index); the first type when
    /// every candidate is at its limit.
    /// </summary>
    public EnemyTank GetRandomEnemy(Level level, int tanks, int[] spawned, out int typeIndex)
    {
        var regions = level.spawnRegions;
        int r = 0;
        while (r + 1 < regions.Length && regions[r + 1].afterTanks <= tanks) r++;
        var pairs = regions.Length > 0 ? regions[r].enemyProbabilities ?? Array.Empty<SpawnRegion.EnemyProbabilityPair>() : Array.Empty<SpawnRegion.EnemyProbabilityPair>();
        float sum = 0f;
        foreach (var pair in pairs) sum += pair.probability;
        float value = GameRandom.Value;
        foreach (var pair in pairs)
        {
            float w = pair.probability / sum;
            if (w >= value)
            {
                var type = enemies[pair.enemyIndex];
                int live = pair.enemyIndex < spawned.Length ? spawned[pair.enemyIndex] : 0;
                if (type.spawnLimit < 1 || live < type.spawnLimit)
                {
                    typeIndex = pair.enemyIndex;
                    return type;
                }
            }
            else
            {
                value -= w;
            }
        }
        typeIndex = 0;
        return enemies[0];
    }

    /// <summary>A boss of the selected level, avoiding <paramref name="lastBoss"/> when the level has others.</summary>
    public EnemyTank GetRandomBoss(int lastBoss, out int typeIndex) => GetRandomBoss(SelectedLevel, lastBoss, out typeIndex);

    public EnemyTank GetRandomBoss(Level level, int lastBoss, out int typeIndex)
    {
        var list = level.bosses;
        int draws = 0;
        do
        {
            typeIndex = list[GameRandom.Range(0, list.Length)];
            draws++;
        }
        while (typeIndex == lastBoss && draws < list.Length);
        return enemies[typeIndex];
    }

    /// <summary>Damage after the long-flight scale-down, by the horizontal distance from where the shell was fired.</summary>
    public float GetDamageAdjustedWithPosition(float startX, float endX, float damage)
    {
        float d = MathF.Abs(endX - startX);
        if (d <= damageScaleDownDistance) return damage;
        float t = MathUtil.Clamp01((d - damageScaleDownDistance) / (maxDamageDistance - damageScaleDownDistance));
        return damage * (damageScaleDownStart + (damageScaleDownEnd - damageScaleDownStart) * t);
    }

    /// <summary>The death-force factor for a destroyed vehicle's health (0 or negative: the overkill).</summary>
    public float EvaluateDeathForceFactor(float hp) => tankDeathForceHpFactorCurve.Evaluate(MathF.Abs(hp) / tankDeathForceHpFactorHpCap);

    public float GetPerlinNoise(float x, float y) => MathUtil.PerlinNoise(x, y);

    /// <summary>Every score achievement whose threshold lies strictly below <paramref name="score"/>, in table order.</summary>
    public List<ScoreAchievement> GetScoreAchievements(int score)
    {
        var list = new List<ScoreAchievement>();
        foreach (var a in scoreAchievements)
        {
            if (a.score < score) list.Add(a);
        }
        return list;
    }

    // ----- tanks and upgrades -----

    /// <summary>Index in <see cref="tanks"/> of the first tank with this id; -1 if none.</summary>
    public int GetTankIndex(string? id)
    {
        for (int i = 0; i < tanks.Length; i++)
        {
            if (tanks[i].id == id) return i;
        }
        return -1;
    }

    public Tank? GetTank(string? id)
    {
        int i = GetTankIndex(id);
        return i < 0 ? null : tanks[i];
    }

    public bool IsValidTankId(string? id) => GetTankIndex(id) >= 0;

    /// <summary>The tank shown at menu position <paramref name="index"/>.</summary>
    public Tank GetTank(int index) => tanks[tankOrder[index]];

    public int GetMaxUpgradeLevel() => progressionStepCosts.Length - 1;

    /// <summary>Coin price of upgrade level <paramref name="level"/> of one path; -1 for level 0 or less or past the top.</summary>
    public int GetProgressionCost(int level) => level <= 0 || level >= progressionStepCosts.Length ? -1 : progressionStepCosts[level];

    /// <summary>The largest top-level value of each stat among all tanks (brake and the whole minimum left at 0); the garage scales its bars by it.</summary>
    public TankProgression GetMaxProgression()
    {
        var max = new TankProgression.Stats();
        foreach (var t in tanks)
        {
            var s = t.progression.maxStep;
            max.damage = MathF.Max(max.damage, s.damage);
            max.reloadTime = MathF.Max(max.reloadTime, s.reloadTime);
            max.health = MathF.Max(max.health, s.health);
            max.acceleration = MathF.Max(max.acceleration, s.acceleration);
            max.maxSpeed = MathF.Max(max.maxSpeed, s.maxSpeed);
        }
        return new TankProgression { maxStep = max };
    }

    // ----- ranks -----

    /// <summary>The ranks from the first onward, stopping before the first whose xp exceeds <paramref name="xp"/>.</summary>
    public List<Rank> GetRanksUntil(int xp)
    {
        var list = new List<Rank>();
        foreach (var r in ranks)
        {
            if (r.xp > xp) break;
            list.Add(r);
        }
        return list;
    }

    /// <summary>
    /// Every rank reached after gaining <paramref name="xpAdd"/> from <paramref name="xp"/>, plus the next
    /// one to reach; <see cref="Ranks.DidLevelUp"/> when a threshold lies in (xp, xp + xpAdd].
    /// </summary>
    public Ranks GetRanks(int xp, int xpAdd)
    {
        var list = new List<Rank>();
        bool up = false;
        long after = (long)xp + xpAdd;
        foreach (var r in ranks)
        {
            list.Add(r);
            if (r.xp <= xp) continue;
            if (r.xp <= after) { up = true; continue; }
            break;
        }
        return new Ranks(list, up);
    }

    // ----- boosters -----

    /// <summary>A copy of the booster entry with this id; an empty record (type None) if there is none.</summary>
    public Booster GetBooster(string? id)
    {
        foreach (var b in boosters)
        {
            if (b.id == id && id != null) return b;
        }
        return default;
    }

    /// <summary>Cumulative cards needed for the level after <paramref name="currentLevel"/>; -1 past the last level.</summary>
    public int GetBoosterCardCountNextLevel(int currentLevel)
    {
        int next = currentLevel + 1;
        return next >= 0 && next < boosterCardsPerLevelUp.Length ? boosterCardsPerLevelUp[next] : -1;
    }

    public int GetBoosterCardCountMax() => boosterCardsPerLevelUp[^1];

    /// <summary>Coin price of the level after <paramref name="currentLevel"/>; -1 past the last level.</summary>
    public int GetBoosterLevelUpPriceForNextLevel(int currentLevel)
    {
        int next = currentLevel + 1;
        return next >= 0 && next < boosterLevelUpCosts.Length ? boosterLevelUpCosts[next] : -1;
    }

    public bool CanUpgradeBooster(Booster booster)
    {
        int need = GetBoosterCardCountNextLevel(booster.Level);
        return need != -1 && booster.Count >= need;
    }

    /// <summary>How many booster kinds a stage reward offers: 1, 2 or 3.</summary>
    public int GetBoosterRewardTypeCount() => GameRandom.Range(1, 4);

    /// <summary>Cards of one booster in a reward: 1 to <see cref="maxCardsInReward"/>.</summary>
    public int GetBoosterCardRewardCount() => GameRandom.Range(1, maxCardsInReward + 1);

    // ----- arena leagues -----

    /// <summary>The league of a rating: the last one whose lower neighbour's top lies below it.</summary>
    public int GetRankStatsIndex(int rating)
    {
        for (int i = rankStats.Length - 1; i >= 1; i--)
        {
            if (rankStats[i - 1].maxTrophies < rating) return i;
        }
        return 0;
    }

    public RankStats GetRankStats(int rating) => rankStats[GetRankStatsIndex(rating)];

    public RankStats GetPrevRankStats(int rating)
    {
        int i = GetRankStatsIndex(rating);
        return i == 0 ? default : rankStats[i - 1];
    }

    public RankStats GetNextRankStats(int rating)
    {
        int i = GetRankStatsIndex(rating);
        return i >= rankStats.Length - 1 ? default : rankStats[i + 1];
    }

    public int GetMaxTrophies() => rankStats[^1].maxTrophies;
}

public sealed partial class Variables
{
    public sealed partial class Level
    {
        /// <summary>The x of the next spawn point after <paramref name="previousSpawnPosition"/>.</summary>
        public float GetRandomEnemySpawnOffset(float previousSpawnPosition)
        {
            float c = previousSpawnPosition / spawnDistanceCurveCap;
            float lo = minSpawnDistance * MathUtil.Clamp01(minSpawnDistanceCurve.Evaluate(c));
            float extra = maxSpawnDistance * MathUtil.Clamp01(maxSpawnDistanceCurve.Evaluate(c));
            return GameRandom.Range(lo, lo + extra) + previousSpawnPosition;
        }

        /// <summary>
        /// One plus one for each of <see cref="maxGroupSize"/> draws that falls under the extra-tank
        /// chance at this point, capped at <paramref name="max"/> (which may be 0 or negative).
        /// </summary>
        public int GetRandomGroupSize(float spawnPosition, int max)
        {
            int size = 1;
            for (int i = 0; i < maxGroupSize; i++)
            {
                if (GameRandom.Value < extraTankProbabilityCurve.Evaluate(spawnPosition / extraTankProbabilityDistanceCap)) size++;
            }
            return Math.Min(size, max);
        }
    }
}
