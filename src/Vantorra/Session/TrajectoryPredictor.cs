using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// Simulates a shot to tell an aiming vehicle how far from the player's tank it would land. It
/// needs only two questions of the world: which collider a ray meets first and whether a
/// collider lies at a point.
/// </summary>
internal static class TrajectoryPredictor
{
    public const float Miss = float.MaxValue;
    public const int ShellSteps = 100;
    public const int ArenaMissileSteps = 50;
    /// <summary>Farthest the lightning gun is trusted to reach its target.</summary>
    public const float LightningReach = 12f;

    public static float Predict(ICombatWorld world, BulletDefinition def, Vec3 start, Vec3 dir, Vec3 tank, int mask,
        bool arena, int driveSign, float gravity, float dt = GameTime.FixedStep)
    {
        switch (def.type)
        {
            case BulletType.Flame:
            case BulletType.Small:
            {
                var d2 = new Vec2(dir.X, dir.Y);
                if (d2.LengthSquared() <= 0f) return Miss;
                var hit = world.Raycast(new Vec2(start.X, start.Y), Vec2.Normalize(d2), def.damageRange, mask);
                return hit is CombatHit h ? h.point.X - tank.X : Miss;
            }
            case BulletType.Lightning:
            {
                float d = tank.X - start.X;
                float a = AngleBetween(dir, tank - start);
                return MathF.Abs(d) <= LightningReach && a > def.angleRandomization ? d : Miss;
            }
            case BulletType.Missile when arena:
                for (int k = -1; k <= 1; k++)
                {
                    if (k != driveSign) continue; // only the run matching the tank's drive can count
                    float r = Simulate(world, def, start + new Vec3(k, 0f, 0f), dir, tank, mask, gravity, dt, ArenaMissileSteps);
                    if (r != Miss) return r;
                }
                return Miss;
            default:
                return Simulate(world, def, start, dir, tank, mask, gravity, dt, ShellSteps);
        }
    }

    /// <summary>
    /// Where one shot lands for two masks (as two <see cref="Predict"/> calls would tell): a shell's
    /// flight is the same for both, so it is simulated once and each mask takes the first collider
    /// it accepts along it.
    /// </summary>
    public static float Predict(ICombatWorld world, BulletDefinition def, Vec3 start, Vec3 dir, Vec3 tank, int mask,
        int otherMask, out float otherLanding, bool arena, int driveSign, float gravity, float dt = GameTime.FixedStep)
    {
        switch (def.type)
        {
            case BulletType.Flame:
            case BulletType.Small:
            case BulletType.Lightning:
                otherLanding = Predict(world, def, start, dir, tank, otherMask, arena, driveSign, gravity, dt);
                return Predict(world, def, start, dir, tank, mask, arena, driveSign, gravity, dt);
            case BulletType.Missile when arena:
                // only the run matching the tank's drive can count
                if (driveSign is < -1 or > 1)
                {
                    otherLanding = Miss;
                    return Miss;
                }
                return Simulate(world, def, start + new Vec3(driveSign, 0f, 0f), dir, tank, mask, otherMask, out otherLanding, gravity, dt, ArenaMissileSteps);
            default:
                return Simulate(world, def, start, dir, tank, mask, otherMask, out otherLanding, gravity, dt, ShellSteps);
        }
    }

    private static float Simulate(ICombatWorld world, BulletDefinition def, Vec3 start, Vec3 dir, Vec3 tank, int mask,
        int otherMask, out float otherLanding, float g, float dt, int steps)
    {
        float x = start.X, y = start.Y;
        float vx = dir.X * def.speed, vy = dir.Y * def.speed;
        float landing = otherLanding = Miss;
        bool found = false, otherFound = false;
        for (int i = 0; i < steps; i++)
        {
            x += vx * dt;
            y += vy * dt + g * dt * dt * 0.5f;
            vy += g * dt;
            if (world.ColliderAt(new Vec2(x, y)) is not CombatHit h) continue;
            if (!found && (mask & (1 << h.layer)) != 0) { landing = x - tank.X; found = true; }
            if (!otherFound && (otherMask & (1 << h.layer)) != 0) { otherLanding = x - tank.X; otherFound = true; }
            if (found && otherFound) break;
        }
        return landing;
    }

    private static float Simulate(ICombatWorld world, BulletDefinition def, Vec3 start, Vec3 dir, Vec3 tank, int mask,
        float g, float dt, int steps)
    {
        float x = start.X, y = start.Y;
        float vx = dir.X * def.speed, vy = dir.Y * def.speed;
        for (int i = 0; i < steps; i++)
        {
            x += vx * dt;
            y += vy * dt + g * dt * dt * 0.5f;
            vy += g * dt;
            if (world.ColliderAt(new Vec2(x, y)) is CombatHit h && (mask & (1 << h.layer)) != 0)
                return x - tank.X;
        }
        return Miss;
    }

    /// <summary>Angle in degrees between two directions in 3D; 0 when either is zero.</summary>
    public static float AngleBetween(Vec3 a, Vec3 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        float c = MathUtil.Clamp(Vec3.Dot(a, b) / den, -1f, 1f);
        return MathF.Acos(c) * MathUtil.Rad2Deg;
    }
}
