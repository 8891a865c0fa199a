using System.Collections;
using System.Numerics;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// What an enemy's behaviour needs to know and do: where it and the player are, driving, its
/// turret, its gun and the shot simulation. The session answers for a live vehicle; rule tests
/// answer with a small scripted stand-in.
/// </summary>
internal interface IEnemyPilot
{
    /// <summary>The player's tank exists and is not destroyed.</summary>
    bool PlayerPresent { get; }
    /// <summary>The player's tank has health left.</summary>
    bool PlayerHasHealth { get; }
    /// <summary>Positions along x relative to the session's origin.</summary>
    float PlayerX { get; }
    float EnemyX { get; }
    Vec3 PlayerWorld { get; }
    Vec3 EnemyWorld { get; }
    /// <summary>The enemy's drive acceleration (its stats).</summary>
    float Acceleration { get; }
    void SetSpeed(float speed, float movement);

    /// <summary>A continuous gun's firing routine is running.</summary>
    bool GunBusy { get; }
    /// <summary>Pulls the trigger once.</summary>
    void Shoot();
    void PlaySound(string name);
    void StartAimSound();
    void StopAimSound();

    /// <summary>The hull's world rotation.</summary>
    Quaternion HullRotation { get; }
    bool HasTurret { get; }
    Quaternion TurretRotation { get; set; }
    /// <summary>Where shots leave the gun, in world space.</summary>
    Vec3 MuzzlePosition { get; }
    /// <summary>Where a shot fired along <paramref name="direction"/> lands, as x from the player's tank; <see cref="float.MaxValue"/> when it hits nothing.</summary>
    float PredictMiss(BulletDefinition bullet, Vec3 start, Vec3 direction);

    /// <summary>Seconds the current frame lasted.</summary>
    float FrameTime { get; }
}

/// <summary>
/// The behaviour routine of an enemy or a boss: keep a distance from the player, wait to be seen,
/// aim by simulating shots at a few turret angles, fire, and go round again with the timing of
/// the next shot pattern.
/// </summary>
internal static class EnemyBrain
{
    /// <summary>Turret angles tried while aiming, as fractions between the type's two limits.</summary>
    public static readonly float[] AimSamples = { 0f, 0.25f, 0.5f, 0.75f };

    public static bool IsContinuous(BulletType type) => type is BulletType.Flame or BulletType.Small or BulletType.Missile or BulletType.Lightning;

    /// <summary>The drive direction of the move phase: +1 toward the player (negative x), −1 away, 0 to hold.</summary>
    public static float Movement(Variables.EnemyTank type, float playerX, float enemyX)
    {
        float movement = 1f;
        if (type.distanceTarget <= 0f) return movement;
        if (playerX > enemyX) return type.getBackToPlayerAfterPassing ? -1f : 1f;
        float gap = enemyX - playerX;
        if (gap < type.distanceTarget - 1f) movement = -1f;
        else if (gap < type.distanceTarget + 1f) movement = type.speedWhileAttacking > 0f ? -1f : 0f;
        return movement;
    }

    /// <summary>The turret rotation at fraction t between the type's two aim limits, about the hull's rotation.</summary>
    public static Quaternion AimRotation(Quaternion hull, float minAngle, float maxAngle, float t)
    {
        var a = Quaternion.Concatenate(Turn(-minAngle), hull);
        var b = Quaternion.Concatenate(Turn(-maxAngle), hull);
        return Quaternion.Slerp(a, b, t);
    }

    private static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vec3.UnitZ, degrees * MathUtil.Deg2Rad);

    /// <summary>Tries the sample angles and keeps the one whose simulated shot lands nearest the player (the first wins ties).</summary>
    public static (Quaternion target, float closest) ChooseAim(IEnemyPilot pilot, Variables.EnemyTank type, BulletDefinition bullet)
    {
        var hull = pilot.HullRotation;
        var best = AimRotation(hull, type.minAngle, type.maxAngle, 1f);
        float closest = float.MaxValue;
        var from = pilot.MuzzlePosition;
        foreach (float t in AimSamples)
        {
            var rotation = AimRotation(hull, type.minAngle, type.maxAngle, t);
            var direction = Vec3.Transform(new Vec3(-1f, 0f, 0f), rotation);
            float miss = MathF.Abs(pilot.PredictMiss(bullet, from, direction));
            if (miss < closest)
            {
                closest = miss;
                best = rotation;
            }
        }
        return (best, closest);
    }

    /// <summary>The routine; runs on the enemy's vehicle so that destroying it ends the routine.</summary>
    public static IEnumerator Run(Enemy enemy, IEnemyPilot pilot, Variables variables)
    {
        var type = enemy.settings;
        // one wait, set anew for every pause (the routines read its seconds when it is yielded)
        var wait = new WaitForSeconds(0f);
        yield return null;
        while (true)
        {
            // move phase
            float movement;
            while (true)
            {
                if (!pilot.PlayerPresent)
                {
                    yield return null;
                    continue;
                }
                movement = Movement(type, pilot.PlayerX, pilot.EnemyX);
                pilot.SetSpeed(pilot.Acceleration * movement, movement);
                if (type.hasToBeSeenBeforeAttacks && !enemy.hasBeenInView)
                {
                    if (InView(pilot, variables)) enemy.hasBeenInView = true;
                    yield return null;
                    yield return null;
                    continue;
                }
                yield return Pause(wait, enemy.GetMoveDuration());
                break;
            }

            var bullet = type.bullet;
            if (bullet is null || type.shots.Length == 0)
            {
                // an unarmed type only keeps its distance
                yield return null;
                continue;
            }

            if (IsContinuous(bullet.type))
            {
                if (pilot.GunBusy || !pilot.PlayerHasHealth)
                {
                    yield return null;
                    continue;
                }
                float d = pilot.EnemyWorld.X - pilot.PlayerWorld.X;
                if (!(d > type.distanceTarget - 5f && d < type.distanceTarget + 5f))
                {
                    yield return Wait.EndOfFrame;
                    yield return null;
                    continue;
                }
                float m = d >= 0f ? 1f : -1f;
                pilot.SetSpeed(m * type.speedWhileAttacking, type.speedWhileAttacking == 0f ? 0f : m);
                if (!string.IsNullOrEmpty(bullet.shootStartAudioName)) pilot.PlaySound(bullet.shootStartAudioName);
                yield return Pause(wait, enemy.GetAimDuration());
                pilot.Shoot();
                while (pilot.GunBusy) yield return Wait.EndOfFrame;
                yield return null;
                continue;
            }

            // aimed guns
            if (Vec3.Distance(pilot.EnemyWorld, pilot.PlayerWorld) >= type.maxAimDistance)
            {
                yield return null;
                continue;
            }
            pilot.SetSpeed(movement * type.speedWhileAttacking, movement * MathF.Min(type.speedWhileAttacking, 1f));
            pilot.StartAimSound();
            var (target, closest) = ChooseAim(pilot, type, bullet);

            float half = enemy.GetAimDuration() / 2f;
            if (type.maxAngle - type.minAngle != 0f)
            {
                if (pilot.HasTurret)
                {
                    var start = pilot.TurretRotation;
                    float elapsed = 0f;
                    while (elapsed < half)
                    {
                        pilot.TurretRotation = Quaternion.Slerp(start, target, half > 0f ? MathUtil.Clamp01(elapsed / half) : 1f);
                        yield return null;
                        elapsed += pilot.FrameTime;
                    }
                    pilot.TurretRotation = target;
                }
                yield return Pause(wait, half);
            }

            pilot.StopAimSound();
            if (closest < type.maxAimDistance)
            {
                pilot.Shoot();
                yield return Pause(wait, enemy.GetShootDuration());
                enemy.NextShot();
            }
            yield return null;
        }
    }

    private static WaitForSeconds Pause(WaitForSeconds wait, float seconds)
    {
        wait.Seconds = seconds;
        return wait;
    }

    private static bool InView(IEnemyPilot pilot, Variables variables) => WaveRules.InView(pilot.PlayerX, pilot.EnemyX, variables);
}
