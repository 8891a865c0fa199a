using Vantorra.Engine;

namespace Vantorra.Config;

/// <summary>The arena opponent's three ways of fighting; each has a profile in the content.</summary>
public enum Behaviour
{
    /// <summary>Closes in on the player.</summary>
    Aggressive = 0,
    /// <summary>Keeps a preferred distance.</summary>
    Defensive = 1,
    /// <summary>Patrols a hill near a chosen distance from the player.</summary>
    Casual = 2,
}

/// <summary>A chance to change the behaviour once the opponent's health falls to a fraction.</summary>
public sealed class HealthTrigger
{
    [Content, ContentRange(0, 1)] public float health;
    [Content, ContentRange(0, 1)] public float probability;
    [Content] public Behaviour behaviour;
}

/// <summary>
/// The opponent's settings shared by all behaviours. The curves run over the difficulty factor
/// (0 for a rating of 0, 1 from the top rating on): a curve value of 0 reads a range's max, 1 its
/// min, so curves that rise with difficulty give stronger opponents shorter delays and tighter
/// booster spots.
/// </summary>
public sealed class AISettings
{
    /// <summary>Random spread added to each curve reading, as a share of the range's width.</summary>
    [Content, ContentRange(0, 1)] public float curveVarianceMax;
    [Content] public Curve closeToTargetPrecisionCurve = new();
    [Content] public Curve shootReactionCurve = new();
    [Content] public Curve afterShootDelayCurve = new();
    [Content] public Curve boosterLocationPrecisionCurve = new();
    /// <summary>Seconds from a hitting aim to the trigger.</summary>
    [Content] public MinMaxFloat shootReactionDelay = new();
    /// <summary>Seconds the trigger is held and the pause before the next aim.</summary>
    [Content] public MinMaxFloat afterShootDelay = new();
    /// <summary>How near (in world units) the opponent must be to its chosen mine spot.</summary>
    [Content] public MinMaxFloat useBoosterTargetRadius = new();
    [Content] public bool startAsRandomProfile;
    [Content] public Behaviour startAsProfile;
}

/// <summary>How the opponent drives, switches and uses its booster in one behaviour.</summary>
public sealed class AIProfileSettings
{
    [Content] public Behaviour type;
    /// <summary>Length of the window over which standing still is judged (s).</summary>
    [Content, ContentRange(0.01, 600)] public float stationaryCheckTime;
    /// <summary>Horizontal travel within a window at or below which a tank counts as standing still.</summary>
    [Content, ContentRange(0, 1000)] public float stationaryDistanceMax;
    [Content, ContentRange(0, 1000)] public float targetReachedRadius;
    /// <summary>Brake input against the motion when the target comes near at speed.</summary>
    [Content, ContentRange(0, 1)] public float movementDampingFactor;
    [Content] public MinMaxFloat preferDistance = new();
    [Content] public bool changeBehaviourByHealth;
    [Content] public HealthTrigger[] healthChangeBehaviours = Array.Empty<HealthTrigger>();
    [Content] public bool changeBehaviourByTime;
    [Content] public MinMaxFloat changeBehaviourTime = new();
    [Content] public MinMaxFloat useBoosterTime = new();
    [Content, ContentRange(0, 1)] public float useRepairKitAtHealth;
    [Content, ContentRange(0, 1)] public float useForceFieldAtHealth;
    [Content] public MinMaxFloat useAirstrikeDistance = new();
}

public sealed partial class Variables
{
    /// <summary>The arena opponent's shared settings.</summary>
    [Content] public AISettings aiSettings = new();
    /// <summary>One profile per <see cref="Behaviour"/>; the first of a type is used.</summary>
    [Content] public AIProfileSettings[] aiProfiles = Array.Empty<AIProfileSettings>();
    /// <summary>Distances from the player that a patrolling opponent picks from.</summary>
    [Content, ContentRange(0, 1000)] public float[] aiTargetDistances = Array.Empty<float>();
    /// <summary>How long one picked distance holds (s).</summary>
    [Content] public MinMaxFloat aiTimePerDistance = new();
    /// <summary>Made-up player names for the opponents made on this machine, Chinese and Latin.</summary>
    [Content] public string[] opponentNames = Array.Empty<string>();
}
