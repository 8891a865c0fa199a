/*
 * Pins down what TrajectoryPredictor.Predict returns for each kind of gun, using a ScriptedWorld
 * whose ground height and circles each test sets itself. For ray guns and shells the result is the
 * landing x less the tank's x, and float.MaxValue stands for a miss. Most tests go through the
 * local Predict helper, which fills in the usual arguments; the last one compares the overload for
 * two masks with two calls of that helper.
 */
using System.Numerics;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Session;

namespace Vantorra.Tests.Weapons;

public class TrajectoryTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so ground and circles set by one
    /// case do not reach the next.
    /// </summary>
    private readonly ScriptedWorld world = new();
    private readonly Runtime rt = new();

    /// <summary>
    /// A mask of -1 has every bit set and so accepts all layers. The predictor receives gravity
    /// already multiplied by the gun's scale, so a scale of 1 passes on -10.
    /// </summary>
    private float Predict(BulletDefinition def, Vec3 start, Vec3 dir, Vec3 tank, int mask = -1, bool arena = false, int driveSign = 1, float gravity = -10f)
        => TrajectoryPredictor.Predict(world, def, start, dir, tank, mask, arena, driveSign, def.bulletGravityScale * gravity);

    [Theory]
    [InlineData(0f, 15f, float.MaxValue)]    // aimed straight at it: angle 0 is not above the spread
    [InlineData(20f, 15f, 10f)]              // 20 degrees off with a spread of 15
    [InlineData(20f, 25f, float.MaxValue)]
    public void LightningTrustsOnlyShotsAimedAwayByMoreThanItsSpread(float offDegrees, float spread, float expected)
    {
        var def = new BulletDefinition { type = BulletType.Lightning, angleRandomization = spread };
        float a = offDegrees * MathUtil.Deg2Rad;
        // The tank lies along +x, so the angle of the aim is also the angle off the tank. With 20
        // degrees against a spread of 15 the result is the tank's x seen from the muzzle, 10 - 0 =
        // 10, not a landing point.
        var r = Predict(def, Vec3.Zero, new Vec3(MathF.Cos(a), MathF.Sin(a), 0f), new Vec3(10f, 0f, 0f));
        Assert.Equal(expected, r);
    }

    [Fact]
    public void LightningBeyondTwelveUnitsMisses()
    {
        var def = new BulletDefinition { type = BulletType.Lightning, angleRandomization = 1f };
        // Aiming straight up is 90 degrees off, far above the spread of 1, so distance alone
        // decides: 12.5 misses and exactly 12 still counts, with its sign kept.
        Assert.Equal(float.MaxValue, Predict(def, Vec3.Zero, new Vec3(0, 1, 0), new Vec3(12.5f, 0, 0)));
        Assert.Equal(-12f, Predict(def, Vec3.Zero, new Vec3(0, 1, 0), new Vec3(-12f, 0, 0)));
    }

    [Theory]
    [InlineData(BulletType.Flame)]
    [InlineData(BulletType.Small)]
    public void RayGunsCastOnceAsFarAsTheirRange(BulletType type)
    {
        var target = new GameObject("Target") { Layer = world.Layer("EnemyTankMain") };
        target.Transform.Position = new Vec3(8f, 0f, 0f);
        world.AddCircle(target, 1f);
        var def = new BulletDefinition { type = type, damageRange = 10f };
        // hits the near side of the circle at x = 7; the player's tank stands at 2
        Assert.Equal(5f, Predict(def, Vec3.Zero, Vec3.UnitX, new Vec3(2f, 0, 0)), 3);
        // The circle's near side is 7 away, so a range of 6 stops short of it.
        def.damageRange = 6f;
        Assert.Equal(float.MaxValue, Predict(def, Vec3.Zero, Vec3.UnitX, new Vec3(2f, 0, 0)));
        def.damageRange = 10f;
        // The range reaches again, but the circle is on EnemyTankMain, which this mask leaves out.
        Assert.Equal(float.MaxValue, Predict(def, Vec3.Zero, Vec3.UnitX, new Vec3(2f, 0, 0), mask: world.Mask("Ground")));
    }

    [Fact]
    public void ACannonShotLandsWhereItsArcMeetsTheGround()
    {
        world.groundY = 0f;
        var def = new BulletDefinition { type = BulletType.Cannon, speed = 10f, bulletGravityScale = 1f };
        var dir = Vec3.Normalize(new Vec3(1, 1, 0));
        // Starting 0.01 above the ground keeps the shot from meeting it at the muzzle. The result
        // counts from the tank at x = 3, so 3 is added back below.
        float r = Predict(def, new Vec3(0, 0.01f, 0), dir, new Vec3(3f, 0, 0));
        // flat ground: range v² sin 2θ / g = 10 m; stepped at 0.02 s the landing point is within a step
        Assert.InRange(r + 3f, 9.8f, 10.3f);
    }

    [Fact]
    public void AShotThatFallsOnAnotherLayerThanAskedFliesOnAndMayMiss()
    {
        world.groundY = 0f;
        var def = new BulletDefinition { type = BulletType.Grenade, speed = 10f, bulletGravityScale = 1f };
        // The same arc comes down on the ground, but that layer is not in the mask and no player
        // tank is there to hit.
        Assert.Equal(float.MaxValue, Predict(def, new Vec3(0, 0.01f, 0), Vec3.Normalize(new Vec3(1, 1, 0)), Vec3.Zero, mask: world.Mask("PlayerTank")));
    }

    [Fact]
    public void AnArenaMissileOnlyCountsTheRunOnTheSideTheTankDrives()
    {
        world.groundY = 0f;
        var def = new BulletDefinition { type = BulletType.Missile, speed = 5f, bulletGravityScale = 1f };
        // A fall of 0.5 at gravity 10 takes about 0.32 s, well within the step limit of arena
        // missiles, so both runs land.
        float forward = Predict(def, new Vec3(0, 0.5f, 0), Vec3.UnitX, Vec3.Zero, arena: true, driveSign: 1);
        float back = Predict(def, new Vec3(0, 0.5f, 0), Vec3.UnitX, Vec3.Zero, arena: true, driveSign: -1);
        Assert.Equal(2f, forward - back, 3); // the two runs start one unit either side of the muzzle
        // a missile outside the arena flies from the muzzle itself
        float plain = Predict(def, new Vec3(0, 0.5f, 0), Vec3.UnitX, Vec3.Zero);
        Assert.Equal(forward - 1f, plain, 3);
    }

    [Fact]
    public void AnArenaMissileGivesUpAfterFiftySteps()
    {
        world.groundY = -100f;
        var def = new BulletDefinition { type = BulletType.Missile, speed = 5f, bulletGravityScale = 1f };
        // falling 100 units takes about 4.5 s, far beyond 50 steps (1 s)
        Assert.Equal(float.MaxValue, Predict(def, Vec3.Zero, Vec3.UnitX, Vec3.Zero, arena: true));
        world.groundY = -3f; // about 0.77 s: inside 50 steps
        Assert.NotEqual(float.MaxValue, Predict(def, Vec3.Zero, Vec3.UnitX, Vec3.Zero, arena: true));
    }
    [Theory]
    [InlineData(BulletType.Cannon, false, 1)]
    [InlineData(BulletType.Grenade, false, 1)]
    [InlineData(BulletType.Missile, false, 1)]
    [InlineData(BulletType.Missile, true, 1)]
    [InlineData(BulletType.Missile, true, -1)]
    [InlineData(BulletType.Small, false, 1)]
    [InlineData(BulletType.Lightning, false, 1)]
    public void OneFlightForTwoMasksLandsAsTwoSeparatePredictions(BulletType type, bool arena, int driveSign)
    {
        world.groundY = 0f;
        // an enemy in the arc, before the ground, and one beyond the landing
        var near = new GameObject("Near") { Layer = world.Layer("EnemyTankMain") };
        // The arc passes through this centre: at x = 4 its height is 4 - 10 * 16 / (2 * 50) = 2.4,
        // where 50 is the squared horizontal speed.
        near.Transform.Position = new Vec3(4f, 2.4f, 0f);
        world.AddCircle(near, 0.6f);
        // One definition serves all the types: shells use the speed and gravity scale, ray guns
        // the range, and lightning the spread.
        var def = new BulletDefinition { type = type, speed = 10f, bulletGravityScale = 1f, damageRange = 10f, angleRandomization = 1f };
        var start = new Vec3(0f, 0.01f, 0f);
        var dir = Vector3.Normalize(new Vec3(1f, 1f, 0f));
        var tank = new Vec3(2f, 0f, 0f);
        int ground = world.Mask("Ground"), enemies = world.Mask("EnemyTankMain"), player = world.Mask("PlayerTank");
        // The pairs cover masks that overlap in either order, masks with nothing in common, and
        // one that matches nothing here. In the first, the flight has its answer for one mask at
        // the enemy but must go on to the ground for the other.
        foreach (var (a, b) in new[] { (ground | enemies, ground), (ground, ground | enemies), (enemies, player), (player, ground), (-1, enemies) })
        {
            // Gravity goes in directly as -10, which equals the helper's product only while the
            // gun's scale is 1.
            float first = TrajectoryPredictor.Predict(world, def, start, dir, tank, a, b, out float second, arena, driveSign, -10f);
            // Compared without a tolerance, so the shared flight must take exactly the same steps
            // as a separate one.
            Assert.Equal(Predict(def, start, dir, tank, a, arena, driveSign), first);
            Assert.Equal(Predict(def, start, dir, tank, b, arena, driveSign), second);
        }
    }
}
