using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Vehicles;

/// <summary>
/// The session's tank operations: creating a tank for a player (or the arena opponent), the
/// drive input, the upside-down rule and turning a tank to face the other way.
/// </summary>
internal static partial class PlayerTanks
{
    /// <summary>Tilt range in degrees (0..360) in which the player's tank counts as upside down.</summary>
    public const float FlippedOverAngleMin = 120f, FlippedOverAngleMax = 240f;

    /// <summary>
    /// Creates a tank from its template at <paramref name="spawnPos"/> under <paramref name="parent"/>,
    /// keeps it from rolling over, and arms it: hat and dust of the level, gun, paint, blinking
    /// health bar and the stats of the given upgrade levels (a quarter of the health in the arena).
    /// </summary>
    public static TankContainer SpawnPlayer(Transform? parent, Vec3 spawnPos, Tank tank, int skin, int gunLevel, int armorLevel, int engineLevel,
        Variables variables, Variables.Level? level, bool arena)
    {
        var template = Prefabs.Get(tank.prefab);
        if (template is null)
        {
            // templates are made at start-up; a run started without them makes them now
            TankTemplates.RegisterAll(variables);
            if (Prefabs.Get(tank.prefab) is null && Prefabs.Get(TankTemplates.TemplateName(tank.id)) is null)
                TankTemplates.Register(tank, Math.Max(0, variables.GetTankIndex(tank.id)));
            template = Prefabs.Get(tank.prefab) ?? Prefabs.Get(TankTemplates.TemplateName(tank.id))!;
        }
        var go = template.Instantiate(spawnPos, System.Numerics.Quaternion.Identity, parent);
        AddRotationConstraint(go);
        var container = go.GetComponent<TankContainer>()
            ?? throw new InvalidOperationException($"template \"{template.Name}\" has no tank on its root");
        container.variables = variables;
        container.SetHat(level?.hat ?? HatType.Normal);
        container.BulletTypeIndex = variables.GetTankIndex(tank.id);
        container.BulletDef = tank.bullet;
        if (skin >= 0 && skin < tank.tankSkins.Length) container.SetSkin(tank.tankSkins[skin]);
        if (level is not null) container.SetDustColors(level.dustColors);
        container.BlinkHealth = true;

        var stats = tank.progression.GetStep(gunLevel, armorLevel, engineLevel, 15);
        if (arena) stats.health *= 0.25f;
        container.Stats = stats;
        return container;
    }

    /// <summary>
    /// The drive input of a frame: −1 while the HUD's right button is held, else +1 while its left
    /// button is held, else the negated raw "Horizontal" axis.
    /// </summary>
    public static float DriveInput(bool rightButton, bool leftButton, float horizontalRaw)
    {
        if (rightButton) return -1f;
        if (leftButton) return 1f;
        return -horizontalRaw;
    }

    /// <summary>True when a tilt (degrees) counts as upside down.</summary>
    public static bool IsUpsideDown(float angle)
    {
        float z = MathUtil.NormalizeAngle(angle);
        return z > FlippedOverAngleMin && z < FlippedOverAngleMax;
    }

    /// <summary>
    /// One frame of the upside-down rule: a tank left on its roof longer than the grace time loses
    /// a share of its full health every second; righting it resets the clock.
    /// </summary>
    public static void UpsideDownRule(Vehicle tank, ref float flippedOverTime, Variables variables, float dt)
    {
        if (IsUpsideDown(tank.Transform.LocalAngle))
        {
            if (flippedOverTime > variables.flippedOverDamageTime)
                tank.TakeDamage(tank.Stats.health * variables.flippedOverDamagePerSecond * dt, null);
            else
                flippedOverTime += dt;
        }
        else
        {
            flippedOverTime = 0f;
        }
    }

    /// <summary>Turns a tank and its driver to face the other way, mirroring its joints and tracks.</summary>
    public static void FlipTank(TankContainer tank)
    {
        TurnAboutVertical(tank.Transform);
        if (tank.driverRagdoll is { } driver && GameObject.IsAlive(driver)) TurnAboutVertical(driver.Transform);
        MirrorJoints(tank);
        foreach (var chain in tank.chains)
        {
            if (chain is null || chain.IsDestroyed) continue;
            if (chain.Transform.Parent is { } holder) TurnAboutVertical(holder);
            chain.Flip();
        }
    }

    private static void TurnAboutVertical(Transform t) => t.Rotate(new Vec3(0f, 180f, 0f));
}
