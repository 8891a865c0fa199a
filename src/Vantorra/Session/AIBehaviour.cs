using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// The arena opponent's brain: which behaviour it fights in and when that changes, where it
/// drives over the analysed ground (AIBehaviour.Movement.cs), and when it fires its gun and its
/// booster (AIBehaviour.Weapons.cs). Every random choice draws from the runtime's seeded source,
/// so one seed plays one duel.
/// </summary>
public sealed partial class AIBehaviour : IArenaBrain
{
    /// <summary>Which way the opponent drives; <see cref="Left"/> is a positive drive speed (toward decreasing x).</summary>
    public enum Direction
    {
        Right = -1,
        Stationary = 0,
        Left = 1,
    }

    /// <summary>The booster's conditions; the booster goes once all four are met.</summary>
    [Flags]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "each value is one flag of the booster's readiness")]
    public enum BoosterReadyFlag
    {
        None = 0,
        Time = 1,
        Health = 2,
        Location = 4,
        Movement = 8,
        All = 15,
    }

    /// <summary>The rating at and above which the opponent plays at full difficulty.</summary>
    public const int MaxRating = 999;
    public const int MaxUpgradeLevel = 14;

    /// <summary>The player's health fraction at which the opponent goes for the kill for good.</summary>
    public const float PlayerFinishHealth = 0.2f;

    /// <summary>"No point": a target or mine spot that is not set.</summary>
    public static readonly Vec2 Unset = new(float.NegativeInfinity, float.NegativeInfinity);

    // ---- content ----

    public AISettings settings;
    public AIProfileSettings[] profiles;
    public float[] targetDistances;
    public MinMaxFloat timePerDistance;

    // ---- per duel ----

    public readonly List<Vec2> samplePointMinimas = new();
    public readonly List<Vec2> samplePointMaximas = new();
    public readonly List<Vec2> samplePointMinimaDerivatives = new();
    public readonly List<Vec2> samplePointMaximaDerivatives = new();
    public int targetDistanceIndex = -1;
    public bool boosterUsed;
    public bool playerIsCamping;
    public float timePerDistanceCurrent;
    public float totalTimeAwake;
    public float behaviourChangeTime;
    public float behaviourTimer;
    public float stationaryTimer, playerStationaryTimer;
    public float recentDistanceTravelled, playerRecentDistanceTravelled;
    public Vec2 useBoosterLocation = Unset;
    public Vec2 previousPosition, playerPreviousPosition;
    public BoosterReadyFlag boosterReadyFlags;
    public BoosterGameplayType boosterType;
    public TankContainer? self, player;
    public AIProfileSettings? profile;
    public int targetMaxima, targetMinima;
    public bool wasToClosest;
    public float backOffTime;
    public Vec2 backBlockerPos, frontBlockerPos;

    public float TimeRunning { get; set; }
    public float UseBoosterTime { get; set; }
    public float UseBoosterRadius { get; set; }
    public float DifficultyFactor { get; set; }
    public float Rating { get; set; }
    public float TargetRange { get; set; }
    public bool ShootLock { get; set; }
    public bool CanHitPlayer { get; set; }
    public bool CollidesWithPlayer { get; set; }
    public bool BehaviourLock { get; set; }
    public bool IsStuck { get; set; }
    public Vec2 CurrentTarget { get; set; } = Unset;
    public Behaviour CurrentBehaviour { get; set; }

    public AIBehaviour(AISettings settings, AIProfileSettings[] profiles, float[] targetDistances, MinMaxFloat timePerDistance)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(profiles);
        ArgumentNullException.ThrowIfNull(targetDistances);
        ArgumentNullException.ThrowIfNull(timePerDistance);
        if (targetDistances.Length == 0) throw new ArgumentException("the patrol needs at least one distance", nameof(targetDistances));
        this.settings = settings;
        this.profiles = profiles;
        this.targetDistances = targetDistances;
        this.timePerDistance = timePerDistance;
    }

    /// <summary>The opponent's brain as the content sets it up.</summary>
    public static AIBehaviour FromContent(Variables variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        return new AIBehaviour(variables.aiSettings, variables.aiProfiles, variables.aiTargetDistances, variables.aiTimePerDistance);
    }

    private TankContainer Self => self ?? throw new InvalidOperationException("the duel has not started");
    private TankContainer Player => player ?? throw new InvalidOperationException("the duel has not started");

    public Vec2 Pos => Flat(Self.Transform.Position);
    public Vec2 PlayerPosition => Flat(Player.Transform.Position);
    public float DistanceToPlayer => MathF.Abs(Pos.X - PlayerPosition.X);
    public float DistanceToTarget => MathF.Abs(Pos.X - CurrentTarget.X);
    public float CurrentTargetDistance => targetDistances[Math.Clamp(targetDistanceIndex, 0, targetDistances.Length - 1)];
    public float CurrentSpeed => Self.Stats.maxSpeed > 0f ? MathF.Abs(Self.Speed) / Self.Stats.maxSpeed : 0f;
    public float CurrentHealth => Self.CurrentHealthPercentage;
    public bool TargetSet => !float.IsNegativeInfinity(CurrentTarget.X) && !float.IsNegativeInfinity(CurrentTarget.Y);
    public bool InTargetRange => TargetRange >= DistanceToTarget;
    public bool CloseToTarget => profile is not null && profile.targetReachedRadius >= DistanceToTarget;
    public bool PlayerBetweenTarget => PlayerPosition.X > CurrentTarget.X && Pos.X > PlayerPosition.X;

    /// <summary>Both tanks are within 5 units of the same end wall.</summary>
    public bool BothNearBlocker
    {
        get
        {
            float p = Pos.X, q = PlayerPosition.X;
            bool Near(float x, float wall) => MathF.Abs(x - wall) < 5f;
            return (Near(p, frontBlockerPos.X) && Near(q, frontBlockerPos.X)) || (Near(p, backBlockerPos.X) && Near(q, backBlockerPos.X));
        }
    }

    public Direction MoveDirection
    {
        get
        {
            float s = Self.Speed;
            if (MathF.Abs(s) <= 1e-5f) return Direction.Stationary;
            return s < 0f ? Direction.Right : Direction.Left;
        }
    }

    public bool TimeToUseBooster => !boosterUsed && boosterReadyFlags == BoosterReadyFlag.All;

    private static Vec2 Flat(Vec3 v) => new(v.X, v.Y);

    /// <summary>Uniform in [0, 1), for the draws that must never reach 1 (a probability of 1 always passes).</summary>
    private static float Draw01() => GameRandom.Range(0, 1 << 24) / (float)(1 << 24);

    public void Start(TankContainer self, TankContainer player, Vec2 backBlockerPos, Vec2 frontBlockerPos, ArenaTerrain terrain, float rating)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(terrain);
        this.self = self;
        this.player = player;
        this.backBlockerPos = backBlockerPos;
        this.frontBlockerPos = frontBlockerPos;

        // a brain may fight several duels: nothing of the last one carries over
        profile = null;
        BehaviourLock = false;
        boosterUsed = false;
        boosterReadyFlags = BoosterReadyFlag.None;
        boosterType = BoosterGameplayType.None;
        targetDistanceIndex = -1;
        TimeRunning = totalTimeAwake = behaviourTimer = stationaryTimer = playerStationaryTimer = 0f;
        recentDistanceTravelled = playerRecentDistanceTravelled = 0f;
        playerIsCamping = IsStuck = ShootLock = wasToClosest = false;
        backOffTime = 0f;
        TargetRange = float.PositiveInfinity;

        CanHitPlayer = false;
        CollidesWithPlayer = true;
        CurrentTarget = Unset;
        Rating = rating;
        DifficultyFactor = MathUtil.Clamp01(rating / MaxRating);

        samplePointMinimas.Clear();
        samplePointMaximas.Clear();
        samplePointMinimaDerivatives.Clear();
        samplePointMaximaDerivatives.Clear();
        samplePointMinimas.AddRange(terrain.aiSamplePointMinima);
        samplePointMaximas.AddRange(terrain.aiSamplePointMaxima);
        foreach (var d in terrain.aiSamplePointMinimaDerivatives) samplePointMinimaDerivatives.Add(new Vec2(d.X, d.Y));
        foreach (var d in terrain.aiSamplePointMaximaDerivatives) samplePointMaximaDerivatives.Add(new Vec2(d.X, d.Y));

        if (settings.startAsRandomProfile) SetRandomBehaviour();
        else SetBehaviour(settings.startAsProfile);
        // read after the first behaviour: its booster flags come with the first change
        boosterType = self.Booster.type;

        useBoosterLocation = Unset;
        previousPosition = Pos;
        playerPreviousPosition = PlayerPosition;
        UseBoosterRadius = EvaluateCurve(settings.boosterLocationPrecisionCurve, settings.useBoosterTargetRadius);

        player.AddHealthLossTrigger(new TriggerAtHealth(() => LockBehaviour(Behaviour.Aggressive, true), PlayerFinishHealth));
    }

    public void Update()
    {
        if (self is null || player is null || self.IsDestroyed || player.IsDestroyed) return;
        var p = profile ?? GetProfile(CurrentBehaviour);
        float dt = Time.DeltaTime;

        var pos = Pos;
        recentDistanceTravelled += MathF.Abs(pos.X - previousPosition.X);
        previousPosition = pos;
        if (stationaryTimer >= p.stationaryCheckTime)
        {
            IsStuck = recentDistanceTravelled <= p.stationaryDistanceMax;
            recentDistanceTravelled = 0f;
            stationaryTimer = 0f;
        }

        var q = PlayerPosition;
        playerRecentDistanceTravelled += MathF.Abs(q.X - playerPreviousPosition.X);
        playerPreviousPosition = q;
        if (playerStationaryTimer >= p.stationaryCheckTime)
        {
            playerIsCamping = playerRecentDistanceTravelled <= p.stationaryDistanceMax;
            playerRecentDistanceTravelled = 0f;
            playerStationaryTimer = 0f;
        }

        if (targetDistanceIndex == -1) PickTargetDistance();
        if (timePerDistanceCurrent <= TimeRunning)
        {
            TimeRunning -= timePerDistanceCurrent;
            PickTargetDistance();
        }

        UpdateBehaviour();
        UpdateBoosterTriggers();
        UpdateMovement();

        TimeRunning += dt;
        totalTimeAwake += dt;
        behaviourTimer += dt;
        stationaryTimer += dt;
        playerStationaryTimer += dt;
    }

    private void PickTargetDistance()
    {
        targetDistanceIndex = GameRandom.Range(0, targetDistances.Length);
        timePerDistanceCurrent = timePerDistance.GetRandom();
    }

    public void UpdateBehaviour()
    {
        if (profile is not null && behaviourTimer >= behaviourChangeTime && profile.changeBehaviourByTime)
        {
            behaviourTimer = 0f;
            SetRandomBehaviour();
        }
    }

    /// <summary>One of the three behaviours at random; drawing the current one changes nothing.</summary>
    public void SetRandomBehaviour() => SetBehaviour((Behaviour)GameRandom.Range(0, 3));

    public void SetBehaviour(Behaviour input)
    {
        if (profile is not null && (input == CurrentBehaviour || BehaviourLock)) return;
        Log.Info("Setting behaviour to " + input);
        profile = GetProfile(input);
        CurrentBehaviour = profile.type;
        InitProfile();
        InitTriggers();
    }

    /// <summary>
    /// Fixes the behaviour for the rest of the duel. Without <paramref name="overrideCurrent"/> an
    /// existing lock keeps its behaviour. The profile's timers and triggers are not started again.
    /// </summary>
    public void LockBehaviour(Behaviour input, bool overrideCurrent)
    {
        if (overrideCurrent || !BehaviourLock) profile = GetProfile(input);
        Log.Info("Locking behaviour to " + input);
        BehaviourLock = true;
        CurrentBehaviour = profile!.type;
    }

    /// <summary>The first profile of a behaviour (the content has one for each).</summary>
    public AIProfileSettings GetProfile(Behaviour input) =>
        Array.Find(profiles, x => x.type == input) ?? throw new InvalidOperationException($"no opponent profile of type {input}");

    private void InitProfile()
    {
        var p = profile;
        if (p is null) return;
        UseBoosterTime = p.useBoosterTime.GetRandom();
        behaviourChangeTime = p.changeBehaviourTime.GetRandom();
        behaviourTimer = 0f;
        var tank = Self;
        tank.ClearHealthTriggers();
        if (!p.changeBehaviourByHealth) return;
        foreach (var t in p.healthChangeBehaviours)
        {
            if (!(t.health < CurrentHealth)) continue;
            float r = Draw01();
            if (t.probability > r)
            {
                var next = t.behaviour;
                tank.AddHealthLossTrigger(new TriggerAtHealth(() => SetBehaviour(next), t.health));
            }
        }
    }

    /// <summary>
    /// A value of <paramref name="range"/> shaped by the difficulty: a curve reading of 0 gives the
    /// range's max, 1 its min, with a little random spread, never outside the range.
    /// </summary>
    public float EvaluateCurve(Curve curve, MinMaxFloat range)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(range);
        float spread = GameRandom.Range(-settings.curveVarianceMax, settings.curveVarianceMax) * (range.max - range.min);
        float value = range.max + (range.min - range.max) * MathUtil.Clamp01(curve.Evaluate(DifficultyFactor)) + spread;
        return MathUtil.Clamp(value, range.min, range.max);
    }
}
