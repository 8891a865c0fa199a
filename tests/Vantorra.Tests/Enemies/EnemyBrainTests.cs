/*
 * Steps the enemy routine by hand, with no runtime or scene. A fake pilot feeds it positions,
 * predicted misses and a frame time, and records what it asks for. Run and RunUntil advance the
 * enumerator from EnemyBrain.Run, so these tests count steps, not seconds. State lives in the
 * enumerator, the Enemy and the pilot, which lets a test run a routine, change a pilot field and
 * run the same routine on. The aiming and distance rules are also checked directly through
 * ChooseAim and Movement.
 */
using System.Collections;
using System.Numerics;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Enemies;

/// <summary>The enemy behaviour routine against a scripted pilot: seeing, keeping distance, aiming and firing.</summary>
public class EnemyBrainTests
{
    /// <summary>
    /// Nothing moves by itself here: SetSpeed only logs the order, so the gap between enemy and
    /// player stays what the test set.
    /// </summary>
    private sealed class FakePilot : IEnemyPilot
    {
        public float playerX, enemyX = 20f;
        /// <summary>
        /// Handed out in turn, one per prediction, and must not be empty because the index is taken
        /// modulo the length. The default 10 is above the default aim limit of 3, so an unscripted
        /// pilot gives no reason to fire.
        /// </summary>
        public float[] misses = { 10f, 10f, 10f, 10f };
        public int predictions, shots;
        /// <summary>
        /// Shoot does not raise this; a test sets it to play a burst that is still going on.
        /// </summary>
        public bool gunBusy;
        public readonly List<Vec3> directions = new();
        public readonly List<(float speed, float movement)> drive = new();

        public bool PlayerPresent => true;
        public bool PlayerHasHealth => true;
        public float PlayerX => playerX;
        public float EnemyX => enemyX;
        public Vec3 PlayerWorld => new(playerX, 0f, 0f);
        public Vec3 EnemyWorld => new(enemyX, 0f, 0f);
        public float Acceleration => 2f;
        public void SetSpeed(float speed, float movement) => drive.Add((speed, movement));
        public bool GunBusy => gunBusy;
        public void Shoot() => shots++;
        public void PlaySound(string name) { }
        public void StartAimSound() { }
        public void StopAimSound() { }
        public Quaternion HullRotation => Quaternion.Identity;
        public bool HasTurret => true;
        public Quaternion TurretRotation { get; set; } = Quaternion.Identity;
        public Vec3 MuzzlePosition => EnemyWorld;

        public float PredictMiss(BulletDefinition bullet, Vec3 start, Vec3 direction)
        {
            directions.Add(direction);
            // The counter goes up after it is used as an index, then wraps: with four entries, the
            // fifth call reads the first entry again. Four entries thus give each aiming round the
            // same four results.
            return misses[predictions++ % misses.Length];
        }

        public float FrameTime => 0.1f;
    }

    /// <summary>
    /// The two add up to 19, the gap at which the view test expects the enemy to be still unseen;
    /// at 18.5 it is seen.
    /// </summary>
    private static Variables Config() => new() { screenWidth = 14f, cameraOffset = 5f };

    /// <summary>
    /// Both shot patterns are equal, so moving on to the next one shows in currentShot without
    /// changing the timing. The two parameters are the gates the tests vary: how near a shot must
    /// land, and whether the enemy must have been seen first.
    /// </summary>
    private static Variables.EnemyTank Aimed(float maxAim = 3f, bool mustBeSeen = true) => new()
    {
        bullet = new BulletDefinition { type = BulletType.Cannon, speed = 20f },
        shots = new[] { new Variables.EnemyTank.Shot(0.4f, 0.2f, 0.3f), new Variables.EnemyTank.Shot(0.4f, 0.2f, 0.3f) },
        distanceTarget = 10f, minAngle = 0f, maxAngle = 40f, maxAimDistance = maxAim, hasToBeSeenBeforeAttacks = mustBeSeen,
    };

    /// <summary>Runs the routine for a number of its steps; nested waits count as one step each.</summary>
    private static void Run(IEnumerator routine, int steps) => RunUntil(routine, () => false, steps);

    /// <summary>Runs the routine until a condition holds (checked after every step) or the steps run out.</summary>
    private static void RunUntil(IEnumerator routine, Func<bool> done, int steps)
    {
        // The stack plays the part of a scheduler: only the innermost enumerator advances, and its
        // parent resumes once it has ended. It is built anew on each call, so when a test runs the
        // same routine again, a nested wait left unfinished is dropped and the routine goes on
        // behind it.
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        for (int i = 0; i < steps && stack.Count > 0; i++)
        {
            var top = stack.Peek();
            // Ending an enumerator uses up a step too, and the condition is not looked at on that
            // step.
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) stack.Push(nested);
            if (done()) return;
        }
    }

    /// <summary>
    /// A predicted miss of 0 and an aim limit of 100 take away the other reasons to hold fire, so
    /// only the view check can keep the gun silent.
    /// </summary>
    [Fact]
    public void AnEnemyThatMustBeSeenNeverAttacksWhileOutOfView()
    {
        var pilot = new FakePilot { playerX = 0f, enemyX = 19f, misses = new[] { 0f } };
        var enemy = new Enemy { settings = Aimed(maxAim: 100f) };
        // the enemy keeps its place: ask the pilot to hold it out of view
        var routine = EnemyBrain.Run(enemy, pilot, Config());
        Run(routine, 500);
        Assert.False(enemy.hasBeenInView);
        // No predictions at all means the view check comes before aiming, not just before the
        // shot.
        Assert.Equal(0, pilot.predictions);
        Assert.Equal(0, pilot.shots);

        // Half a unit nearer is enough. The same routine carries on, which shows it keeps looking
        // for the player instead of giving up.
        pilot.enemyX = 18.5f;
        Run(routine, 200);
        Assert.True(enemy.hasBeenInView);
        Assert.True(pilot.shots > 0);
    }

    /// <summary>
    /// The gap of 2 is well inside the view, yet hasBeenInView stays false: for a type that need
    /// not be seen, the routine does not set the flag.
    /// </summary>
    [Fact]
    public void AnEnemyThatNeedNotBeSeenAttacksFromAnywhereWithinAimReach()
    {
        var pilot = new FakePilot { playerX = 0f, enemyX = 2f, misses = new[] { 0f } };
        var enemy = new Enemy { settings = Aimed(maxAim: 100f, mustBeSeen: false) };
        Run(EnemyBrain.Run(enemy, pilot, Config()), 200);
        Assert.False(enemy.hasBeenInView);
        Assert.True(pilot.shots > 0);
    }

    /// <summary>
    /// Misses are compared by size, without their sign: -2.9 counts as 2.9 and passes the limit of
    /// 3, while 3 and -3 both fail it.
    /// </summary>
    [Fact]
    public void AnAimedEnemyFiresOnlyWhenItsBestSimulatedMissIsBelowMaxAimDistance()
    {
        // the second of the four sample angles lands 2.9 from the player: below 3, so it fires
        var hit = new FakePilot { playerX = 0f, enemyX = 2f, misses = new[] { 5f, -2.9f, 4f, 6f } };
        var shooter = new Enemy { settings = Aimed(maxAim: 3f, mustBeSeen: false) };
        var routine = EnemyBrain.Run(shooter, hit, Config());
        RunUntil(routine, () => hit.shots > 0, 200);
        Assert.Equal(1, hit.shots);
        // One round of four samples is enough for the first shot; a higher count would mean it
        // aimed again before firing.
        Assert.Equal(4, hit.predictions);
        // after the shot's pause the next shot pattern is in use
        RunUntil(routine, () => shooter.currentShot == 1, 5);
        Assert.Equal(1, shooter.currentShot);

        // the best is exactly 3: not below, so it aims but does not fire and keeps its shot pattern
        var miss = new FakePilot { playerX = 0f, enemyX = 2f, misses = new[] { 5f, 3f, -3f, 6f } };
        var holder = new Enemy { settings = Aimed(maxAim: 3f, mustBeSeen: false) };
        Run(EnemyBrain.Run(holder, miss, Config()), 60);
        // Eight predictions are two full rounds, so an enemy without a good angle keeps trying and
        // does not stall after the first.
        Assert.True(miss.predictions >= 8);
        Assert.Equal(0, miss.shots);
        Assert.Equal(0, holder.currentShot);
    }

    /// <summary>
    /// The range of 0 to 40 degrees is cut into four steps of 10, starting at the low limit; the
    /// high limit itself is not tried.
    /// </summary>
    [Fact]
    public void AimingTriesFourAnglesFromTheLowLimitUpAndTurnsTheTurretToTheBest()
    {
        var pilot = new FakePilot { misses = new[] { 5f, 1f, 1f, 6f } };
        var type = Aimed();
        var (target, closest) = EnemyBrain.ChooseAim(pilot, type, type.bullet!);
        Assert.Equal(1f, closest);
        Assert.Equal(4, pilot.directions.Count);
        // all shots go toward the player on the left, rising as t grows (0°, 10°, 20°, 30°)
        for (int i = 0; i < 4; i++)
        {
            var d = pilot.directions[i];
            Assert.True(d.X < 0f);
            // Negating X measures the angle from the leftward direction, so 0 is level toward the
            // player and positive values point up.
            Assert.Equal(10f * i, MathF.Atan2(d.Y, -d.X) * MathUtil.Rad2Deg, 3);
        }
        // the first of two equal misses wins
        var shot = Vector3.Transform(new Vec3(-1f, 0f, 0f), target);
        // Turning the leftward vector by the returned rotation gives the chosen shot. Samples two
        // and three both miss by 1; the result of 10 degrees, not 20, shows the earlier one is
        // kept.
        Assert.Equal(10f, MathF.Atan2(shot.Y, -shot.X) * MathUtil.Rad2Deg, 3);
    }

    /// <summary>
    /// The predicted miss is 0, so only the gap of 8 stops this enemy; with the same limit of 3,
    /// others fire at a gap of 2. Zero predictions show the reach is checked before any shot is
    /// simulated.
    /// </summary>
    [Fact]
    public void AnEnemyOutOfAimReachDoesNotAim()
    {
        var pilot = new FakePilot { playerX = 0f, enemyX = 8f, misses = new[] { 0f } };
        var enemy = new Enemy { settings = Aimed(maxAim: 3f, mustBeSeen: false) };
        Run(EnemyBrain.Run(enemy, pilot, Config()), 300);
        Assert.Equal(0, pilot.predictions);
        Assert.Equal(0, pilot.shots);
    }

    /// <summary>
    /// A result of 1 drives toward the player and -1 away. The order of the checks matters: a gap
    /// of -3 is also below 10, yet it is handled as passed, not as too close. A distance of 0
    /// switches the keeping of distance off.
    /// </summary>
    [Theory]
    [InlineData(30f, 10f, false, 1f)]   // far ahead: close in
    [InlineData(8f, 10f, false, -1f)]   // too close: back off
    [InlineData(10.5f, 10f, false, 0f)] // at the distance: hold
    [InlineData(-3f, 10f, false, 1f)]   // passed: drive on
    [InlineData(-3f, 10f, true, -1f)]   // passed: turn back
    [InlineData(5f, 0f, false, 1f)]     // no distance to keep: drive on
    public void TheMovePhaseKeepsTheTypesDistance(float gap, float distance, bool turnBack, float movement)
    {
        var type = new Variables.EnemyTank { distanceTarget = distance, getBackToPlayerAfterPassing = turnBack };
        Assert.Equal(movement, EnemyBrain.Movement(type, 0f, gap));
    }

    /// <summary>
    /// With a distance of 5, an enemy at 10.5 is 5.5 off and holds fire, while one at 6 is 1 off
    /// and shoots.
    /// </summary>
    [Fact]
    public void AContinuousGunFiresOnlyInsideItsBandAroundTheDistanceAndWaitsForTheBurst()
    {
        var type = new Variables.EnemyTank
        {
            bullet = new BulletDefinition { type = BulletType.Flame },
            shots = new[] { new Variables.EnemyTank.Shot(0.1f, 0.1f, 0.1f) },
            distanceTarget = 5f, hasToBeSeenBeforeAttacks = false,
        };
        var far = new FakePilot { playerX = 0f, enemyX = 10.5f };
        Run(EnemyBrain.Run(new Enemy { settings = type }, far, Config()), 200);
        Assert.Equal(0, far.shots);

        var near = new FakePilot { playerX = 0f, enemyX = 6f };
        var routine = EnemyBrain.Run(new Enemy { settings = type }, near, Config());
        RunUntil(routine, () => near.shots > 0, 200);
        Assert.Equal(1, near.shots);
        // Marks the burst as running from the first shot on; 100 further steps must then bring no
        // second one.
        near.gunBusy = true;
        Run(routine, 100);
        Assert.Equal(1, near.shots);
    }
}
