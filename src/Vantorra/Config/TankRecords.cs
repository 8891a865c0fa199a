using Vantorra.Engine;

namespace Vantorra.Config;

/// <summary>The stat range of a tank over its upgrade levels.</summary>
public struct TankProgression
{
    /// <summary>The stat block of a vehicle.</summary>
    public struct Stats
    {
        [Content, ContentRange(0, 100000)] public float damage;
        [Content, ContentRange(0.01, 600)] public float reloadTime;
        [Content, ContentRange(0, 1000000)] public float health;
        [Content, ContentRange(0, 100000)] public float acceleration;
        [Content, ContentRange(0, 100000)] public float maxSpeed;
        [Content, ContentRange(0, 100000)] public float brake;

        public Stats(float damage, float reloadTime, float health, float acceleration, float maxSpeed, float brake)
        {
            this.damage = damage; this.reloadTime = reloadTime; this.health = health;
            this.acceleration = acceleration; this.maxSpeed = maxSpeed; this.brake = brake;
        }

        public override readonly string ToString() =>
            $"damage {damage}, reload {reloadTime}, health {health}, acceleration {acceleration}, maxSpeed {maxSpeed}, brake {brake}";
    }

    /// <summary>Stats at upgrade level 0.</summary>
    [Content] public Stats minStep;
    /// <summary>Stats at the top upgrade level.</summary>
    [Content] public Stats maxStep;

    /// <summary>
    /// Stats for the given levels: the gun level moves damage and reload time, the armor level
    /// health, the track level acceleration, top speed and brake, each by level / maxLevel clamped to 0..1.
    /// </summary>
    public readonly Stats GetStep(int damageLevel, int armorLevel, int trackLevel, int maxLevel)
    {
        float g = Fraction(damageLevel, maxLevel);
        float a = Fraction(armorLevel, maxLevel);
        float t = Fraction(trackLevel, maxLevel);
        Stats lo = minStep, hi = maxStep;
        return new Stats(
            lo.damage + g * (hi.damage - lo.damage),
            lo.reloadTime + g * (hi.reloadTime - lo.reloadTime),
            lo.health + a * (hi.health - lo.health),
            lo.acceleration + t * (hi.acceleration - lo.acceleration),
            lo.maxSpeed + t * (hi.maxSpeed - lo.maxSpeed),
            lo.brake + t * (hi.brake - lo.brake));
    }

    private static float Fraction(int level, int maxLevel)
    {
        float f = (float)level / maxLevel;
        // a zero maxLevel gives 0/0 for level 0: treat it as no progress
        return float.IsNaN(f) ? 0f : MathUtil.Clamp01(f);
    }
}

/// <summary>A paint scheme: its name key, its price and one sprite name per repainted slot.</summary>
public sealed class TankSkin
{
    /// <summary>Localisation key of the paint's name.</summary>
    [Content] public string name = "";
    [Content, ContentRange(0, 1000000)] public int price;
    [Content, Asset(AssetKind.Sprite)] public string uiPreview = "";
    [Content, Asset(AssetKind.Sprite)] public string gun = "";
    [Content, Asset(AssetKind.Sprite)] public string gunRecoil = "";
    [Content, Asset(AssetKind.Sprite)] public string turret = "";
    [Content, Asset(AssetKind.Sprite)] public string chassisLower = "";
    [Content, Asset(AssetKind.Sprite)] public string chassisTop = "";
    [Content, Asset(AssetKind.Sprite)] public string cogwheel = "";
    [Content, Asset(AssetKind.Sprite)] public string smallWheel = "";
    [Content, Asset(AssetKind.Sprite)] public string wheel = "";
    [Content, Asset(AssetKind.Sprite)] public string suspension = "";
}

/// <summary>A buyable tank.</summary>
public sealed class Tank
{
    /// <summary>Stem of the tank's saved keys; the first tank is "tank0".</summary>
    [Content] public string id = "";
    /// <summary>Localisation key of the display name; name + "Boosters" heads its booster screen.</summary>
    [Content] public string name = "";
    [Content, ContentRange(0, 1000000)] public int coinPrice;
    [Content] public TankProgression progression;
    /// <summary>Name of the tank's vehicle template.</summary>
    [Content, Asset(AssetKind.Template)] public string prefab = "";
    [Content] public BulletDefinition bullet = new();
    /// <summary>Mass given to the player's body every frame.</summary>
    [ContentRange(0.01, 1000)] public float tankMass = 2.96f;
    /// <summary>Paint schemes; entry 0 is the standard paint.</summary>
    [Content] public TankSkin[] tankSkins = Array.Empty<TankSkin>();
    /// <summary>Ids of the boosters this tank can carry, in display order.</summary>
    [Content] public string[] boosters = Array.Empty<string>();

    /// <summary>
    /// Where the player's current upgrade levels of a tank come from (the player data sets it);
    /// while unset every level reads as 0.
    /// </summary>
    public static Func<Tank, UpgradePath, int>? UpgradeLevels
    {
        get => Runtime.CurrentOrNull?.Services.Find<UpgradeSource>()?.Levels;
        set => Runtime.Current.Services.Get<UpgradeSource>().Levels = value;
    }

    /// <summary>The upgrade levels' source of one runtime.</summary>
    private sealed class UpgradeSource
    {
        public Func<Tank, UpgradePath, int>? Levels { get; set; }
    }

    /// <summary>Stats with the player's current gun, armor and track levels of this tank.</summary>
    public TankProgression.Stats GetProgression(int maxLevel = 15)
    {
        var levels = UpgradeLevels;
        int gun = levels?.Invoke(this, UpgradePath.Gun) ?? 0;
        int armor = levels?.Invoke(this, UpgradePath.Armor) ?? 0;
        int engine = levels?.Invoke(this, UpgradePath.Tracks) ?? 0;
        return progression.GetStep(gun, armor, engine, maxLevel);
    }

    /// <summary>Stats with the given levels.</summary>
    public TankProgression.Stats GetProgression(int gunLevel, int armorLevel, int engineLevel, int maxLevel = 15)
        => progression.GetStep(gunLevel, armorLevel, engineLevel, maxLevel);

    public override string ToString() => $"{id} ({name})";
}
