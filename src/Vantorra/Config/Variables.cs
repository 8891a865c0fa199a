using Vantorra.Engine;

namespace Vantorra.Config;

/// <summary>
/// The one configuration object of the game: levels and terrain, camera feel, damage rules, enemy
/// types and the economy tables. It is read from the content files by <see cref="Content"/>
/// and never written at run time. Fields marked <see cref="ContentAttribute"/> must be given by the
/// content; the others keep the defaults below when the content leaves them out.
/// </summary>
public sealed partial class Variables
{
    [Content] public List<Level> levels = new();
    [ContentRange(0, 10)] public float stageDifficultyAddition = 0.05f;
    [Content] public GroundGenerationSettings adventureGenerationSettings = new();
    [Content] public GroundGenerationSettings arenaGenerationSettings = new();
    [Content, ContentRange(0.1, 100)] public float wheelSuspensionFrequency;
    [Content, ContentRange(0, 10)] public float wheelSuspensionDampening;
    [Content, ContentRange(0, 1000)] public float defaultFumes;
    [Content, ContentRange(0, 100)] public float engineSoundAlteringSpeed;
    [Content, ContentRange(0, 10)] public float engineMaxPitch;
    [Content, ContentRange(0, 1)] public float engineMinVolume;
    [Content, ContentRange(0, 1)] public float engineMaxVolume;
    [Content, ContentRange(0, 1000)] public float speedFumes;
    [Content] public Color nearDeathFumesColor;
    [ContentRange(0, 1000)] public int maxDustPartices = 50;
    [ContentRange(0.01, 100000)] public float maxDustParticleSpeed = 10f;
    [ContentRange(0, 600)] public float flippedOverDamageTime = 1f;
    [ContentRange(0, 10000)] public float flippedOverDamagePerSecond = 1f;
    /// <summary>Half the visible width in world units.</summary>
    [Content, ContentRange(1, 1000)] public float screenWidth;
    [Content, ContentRange(0, 1)] public float cameraSpring;
    [Content, ContentRange(-1000, 1000)] public float cameraOffset;
    [Content, ContentRange(0, 100)] public float cameraRecoil;
    [Content, ContentRange(0, 100)] public float cameraShootShake;
    [Content, ContentRange(0, 1000)] public float cameraShakeFrequency;
    [Content, ContentRange(0, 1)] public float cameraShakeDampening;
    [Content, ContentRange(0, 100)] public float cameraShakeExplosion;
    [Content, ContentRange(0.001, 10000)] public float cameraShakeExplosionRange;
    [Content] public Curve cameraShakeExplosionCurve = new();
    [Content, ContentRange(0, 100)] public float selfDamageScale;
    [Content] public Curve damageRangeCurve = new();
    [Content] public Vec2 tankDeathForce;
    [Content, ContentRange(-100, 100)] public float tankDeathForceOffset;
    [Content] public Curve tankDeathForceHpFactorCurve = new();
    [Content, ContentRange(0.001, 1000000)] public float tankDeathForceHpFactorHpCap;
    [Content] public Curve damageRangeSpriteGrowCurve = new();
    [Content] public Curve damageRangeSpriteAlphaCurve = new();
    [Content, ContentRange(0.01, 60)] public float damageRangeSpriteTime;
    [ContentRange(0, 10000)] public float damageScaleDownDistance = 18f;
    [ContentRange(0, 10000)] public float maxDamageDistance = 25f;
    [ContentRange(0, 1)] public float damageScaleDownStart = 0.75f;
    [ContentRange(0, 1)] public float damageScaleDownEnd;
    /// <summary>All enemy and boss types; an enemy's type index is its position here.</summary>
    [Content] public List<EnemyTank> enemies = new();
    [Content] public Tank[] tanks = Array.Empty<Tank>();
    /// <summary>Menu order: entry i is the index in <see cref="tanks"/> of the i-th tank shown.</summary>
    [Content] public int[] tankOrder = Array.Empty<int>();
    [ContentRange(0, 1)] public float coinsInsteadOfEnemiesChance = 0.25f;
    [ContentRange(1, 100)] public int coinGroupSize = 5;
    [ContentRange(0, 100)] public float coinExtraSpacing = 2f;
    [Content] public Rank[] ranks = Array.Empty<Rank>();
    [ContentRange(0, 1000000)] public int reviveCost = 10;
    [ContentRange(0.1, 600)] public float reviveTime = 5f;
    [ContentRange(0.01, 1)] public float reviveHealthRestore = 0.5f;
    [ContentRange(0, 1)] public float maxAllDiscountPercent = 0.3f;
    /// <summary>Entry L is the price of upgrade level L of one path; entry 0 is never charged.</summary>
    [Content, ContentRange(0, 1000000)] public int[] progressionStepCosts = Array.Empty<int>();
    [Content, ContentRange(0, 1000000)] public int[] bundleCoins = Array.Empty<int>();
    [Content] public IAPID[] bundleIAPs = Array.Empty<IAPID>();
    [Content] public int[] bundleTanks = Array.Empty<int>();
    [Content, ContentRange(0, 1000000)] public int[] bundleShowInGarageAfterTimes = Array.Empty<int>();
    [Content, ContentRange(0, 1000000)] public int[] iapCoinCounts = Array.Empty<int>();
    /// <summary>Coins of daily reward day 1..7 (index = day − 1).</summary>
    [Content, ContentRange(0, 1000000)] public int[] dailyBonusAmounts = Array.Empty<int>();
    [Content] public ScoreAchievement[] scoreAchievements = Array.Empty<ScoreAchievement>();
    [Content] public Booster[] boosters = Array.Empty<Booster>();
    /// <summary>Entry L is the coin price of reaching booster level L.</summary>
    [Content, ContentRange(0, 1000000)] public int[] boosterLevelUpCosts = Array.Empty<int>();
    /// <summary>Entry L is the card total needed for booster level L; the last entry is the card cap.</summary>
    [Content, ContentRange(0, 1000000)] public int[] boosterCardsPerLevelUp = Array.Empty<int>();
    [Content, ContentRange(1, 1000)] public int maxCardsInReward;
    [Content] public RankStats[] rankStats = Array.Empty<RankStats>();
    [ContentRange(0, 1000000)] public int bossRushCost = 100;
    [ContentRange(0, 1000000)] public int bossRushStageReward = 10;
    /// <summary>Enemy type indexes of the boss-rush bosses, in order.</summary>
    [Content] public int[] bossSpawnOrder = Array.Empty<int>();
    [ContentRange(0, 10)] public float bossRushDifficultyIncrease = 0.2f;
    [ContentRange(0, 1000000)] public int easterEggCoins = 25;

    /// <summary>One level: terrain, gravity, enemy line-up, bosses and rewards.</summary>
    public sealed partial class Level
    {
        /// <summary>Localisation key of the level's name; also sent with analytics events.</summary>
        [Content] public string name = "";
        [Content] public List<Hill> hills = new();
        [ContentRange(-100, 0)] public float gravity = -6.93f;
        [Content, ContentRange(1, 10000)] public float minSpawnDistance;
        [Content] public Curve minSpawnDistanceCurve = new();
        [Content, ContentRange(0, 10000)] public float maxSpawnDistance;
        [Content] public Curve maxSpawnDistanceCurve = new();
        [Content, ContentRange(0.001, 1000000)] public float spawnDistanceCurveCap;
        [Content, ContentRange(0, 1000)] public float spawnRadius;
        [Content, ContentRange(0, 100)] public int maxGroupSize;
        [Content] public Curve extraTankProbabilityCurve = new();
        [Content, ContentRange(0.001, 1000000)] public float extraTankProbabilityDistanceCap;
        [Content, ContentRange(0, 100)] public float extraTankSpacing;
        [Content] public SpawnRegion[] spawnRegions = Array.Empty<SpawnRegion>();
        [Content] public int[] bosses = Array.Empty<int>();
        [Content] public HatType hat;
        [Content] public Color[] dustColors = Array.Empty<Color>();
        [Content, ContentRange(0, 1000000)] public int price;
        [ContentRange(0, 10000)] public int coinsPerScore = 2;
        [ContentRange(0, 1000000)] public int coinsStageBonus = 20;
        [Content, ContentRange(-10000, 10000)] public float[] levelOffsets = Array.Empty<float>();
        [Content] public LeaderboardID leaderboard;

        public override string ToString() => name;
    }

    /// <summary>One terrain layer, summed into the ground height.</summary>
    public sealed class Hill
    {
        public enum Mode
        {
            PerlinNoise = 0,
            Sin = 1,
        }

        [Content] public Mode mode;
        [Content] public bool disabled;
        [Content, ContentRange(0, 10)] public float frequency;
        [Content, ContentRange(0, 1000)] public float amplitude;
        /// <summary>Exponent applied to the layer's raw value.</summary>
        [Content, ContentRange(0, 10)] public float pow;
        /// <summary>The layer lowers the ground instead of raising it.</summary>
        [Content] public bool subtractive;
        /// <summary>Phase added before evaluation.</summary>
        [Content, ContentRange(-10000, 10000)] public float offset;
    }

    /// <summary>Size and resolution of the ground mesh.</summary>
    public sealed class GroundGenerationSettings
    {
        [Content, ContentRange(1, 10000)] public float groundWidth;
        [Content, ContentRange(0.01, 10000)] public float groundHeight;
        /// <summary>Mesh columns the camera may move before the mesh is rebuilt.</summary>
        [Content, ContentRange(1, 5000)] public int groundRefreshInterval;
        /// <summary>Surface points of the mesh; at least 2.</summary>
        [Content, ContentRange(2, 5000)] public int groundPrecision;
    }

    /// <summary>The enemy mix that applies once at least <see cref="afterTanks"/> enemies have been spawned in the run.</summary>
    public struct SpawnRegion
    {
        public struct EnemyProbabilityPair
        {
            /// <summary>Index into <see cref="enemies"/>.</summary>
            [Content] public int enemyIndex;
            /// <summary>Relative weight; the weights of a region need not sum to 1.</summary>
            [Content, ContentRange(0, 1)] public float probability;

            public EnemyProbabilityPair(int enemyIndex, float probability)
            {
                this.enemyIndex = enemyIndex;
                this.probability = probability;
            }
        }

        [Content, ContentRange(0, 1000000)] public int afterTanks;
        [Content] public EnemyProbabilityPair[] enemyProbabilities;
    }

    /// <summary>One enemy or boss type.</summary>
    public sealed class EnemyTank
    {
        /// <summary>Timing of one attack.</summary>
        public struct Shot
        {
            [Content, ContentRange(0, 600)] public float aimDuration;
            [Content, ContentRange(0, 600)] public float shootDuration;
            [Content, ContentRange(0, 600)] public float moveDuration;

            public Shot(float aimDuration, float shootDuration, float moveDuration)
            {
                this.aimDuration = aimDuration;
                this.shootDuration = shootDuration;
                this.moveDuration = moveDuration;
            }
        }

        /// <summary>Localisation key of the type's name, shown as the boss name.</summary>
        [Content] public string name = "";
        /// <summary>Picture of the name for the menus; empty for types that never come as a boss.</summary>
        [Asset(AssetKind.Sprite)] public string nameSprite = "";
        /// <summary>Name of the vehicle template.</summary>
        [Content, Asset(AssetKind.Template)] public string prefab = "";
        /// <summary>Most live enemies of this type at once; below 1 means no limit.</summary>
        public int spawnLimit;
        [Content] public TankProgression.Stats stats;
        [Content, ContentRange(0, 100000)] public float speedWhileAttacking;
        [Content, ContentRange(0, 1000)] public float distanceTarget;
        public bool hasToBeSeenBeforeAttacks = true;
        public bool getBackToPlayerAfterPassing;
        /// <summary>What it fires; none means it does not fire.</summary>
        public BulletDefinition? bullet;
        [Content, ContentRange(-180, 180)] public float minAngle;
        [Content, ContentRange(-180, 180)] public float maxAngle;
        [Content] public Shot[] shots = Array.Empty<Shot>();
        [ContentRange(0, 1000)] public float maxAimDistance = 1.5f;
        [ContentRange(0, 100)] public float selfDamageScale = 1f;
        [ContentRange(0, 10000)] public int scoreReward = 1;
        /// <summary>Reported when this type is destroyed as a boss.</summary>
        [Content] public AchievementID achievement;

        public override string ToString() => name;
    }
}
