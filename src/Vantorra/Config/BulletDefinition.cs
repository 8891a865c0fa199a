namespace Vantorra.Config;

/// <summary>
/// One gun type: what a tank, an enemy or a booster missile fires and how. Names of effects, shells
/// and sounds are the names of registered templates and sound-table entries; empty means none (the
/// session's default effects stand in for missing ones).
/// </summary>
public sealed class BulletDefinition
{
    public BulletType type = BulletType.Cannon;
    [Content, Asset(AssetKind.Sound)] public string shootAudioName = "";
    [Asset(AssetKind.Sound)] public string shootStartAudioName = "";
    [Asset(AssetKind.Sound)] public string shootEndAudioName = "";
    [Asset(AssetKind.Template)] public string particleEffectShoot = "";
    [Asset(AssetKind.Template)] public string particleEffectBulletHitGround = "";
    [Asset(AssetKind.Template)] public string particleEffectBulletHitTank = "";
    /// <summary>The shell template; a definition without one gets no shell pool.</summary>
    [Asset(AssetKind.Template)] public string prefab = "";
    [ContentRange(0, 1000)] public float speed = 0f;
    [ContentRange(0, 100)] public float bulletGravityScale = 2f;
    [ContentRange(0, 100000)] public float recoil = 400f;
    [ContentRange(0, 100000)] public float hitForce = 25f;
    /// <summary>Blast diameter; 0 means direct damage only. Also the reach of flame and machine-gun prediction.</summary>
    [ContentRange(0, 1000)] public float damageRange = 10f;
    [ContentRange(0.01, 60)] public float perMissileTime = 0.25f;
    [ContentRange(0, 180)] public float angleRandomization = 15f;
    [ContentRange(0, 60)] public float explosionDelay = 1f;
    [ContentRange(0, 60)] public float warmupTime = 0f;
    [ContentRange(0.01, 60)] public float shootTime = 0.1f;
    [ContentRange(-10, 10)] public float targetVarianceMin = -0.025f;
    [ContentRange(-10, 10)] public float targetVarianceMax = 0.025f;
    [ContentRange(0, 10000)] public float maxDistance = 40f;
    [ContentRange(0.01, 600)] public float maxTime = 3f;

    /// <summary>Whether this gun fires pooled shell objects (cannon, grenade and missile guns).</summary>
    public bool FiresShells => type is BulletType.Cannon or BulletType.Grenade or BulletType.Missile;
}
