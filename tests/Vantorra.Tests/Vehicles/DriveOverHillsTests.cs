/*
 * Runs tanks from VehicleFixture through the physics world in ticks of 1/60 second and judges them
 * by where and how they end up. For the hill tests, Drive sets gravity, lays the ground, places
 * the tank and calls SetMovement before each Tick, returning its measurements as a Run. The
 * resting tests start from OnFlatGround and run their own tick loops. The wreck tests look at
 * parts a tank carries, such as its scraps before and after DetachScraps.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Vehicles;

/// <summary>Real tanks on real physics: drive over rolling hills under each level's kind of gravity.</summary>
public class DriveOverHillsTests
{
    // slopes up to about 31°, like the steepest stretches of the first levels
    private static float Hills(float x) => 2.2f * MathF.Sin(x * 0.11f) + 0.9f * MathF.Sin(x * 0.37f + 1.3f) + 0.03f * x;

    /// <summary>
    /// Builds the ground from half-unit columns, each a four-cornered path from y = -30 up to a
    /// straight line between two samples of Hills. Neighbours share the sample at their common
    /// edge, so the surface has no steps. From -40 to 400 that makes 880 paths; a remainder shorter
    /// than half a unit is dropped.
    /// </summary>
    private static void Ground(float from, float to)
    {
        var go = new GameObject("ground") { Layer = PhysicsLayers.Ground };
        // filled while inactive, so the collider is built once
        go.SetActive(false);
        var poly = go.AddComponent<PolygonCollider2D>();
        int n = (int)((to - from) / 0.5f);
        poly.PathCount = n;
        for (int i = 0; i < n; i++)
        {
            float x0 = from + i * 0.5f, x1 = x0 + 0.5f;
            poly.SetPath(i, new[] { new Vec2(x0, -30f), new Vec2(x1, -30f), new Vec2(x1, Hills(x1)), new Vec2(x0, Hills(x0)) });
        }
        go.SetActive(true);
    }

    /// <summary>
    /// distance is the final X, not the length of the path; since the tank starts at x = 0 it is
    /// also the net move. Tilts are in degrees without sign, while endSpeed is negative when the
    /// hull moves left.
    /// </summary>
    private sealed record Run(float distance, float maxTilt, float maxTiltOverSlope, bool flipped, float endSpeed);

    /// <summary>Drives right for <paramref name="forward"/> seconds, lets go, then backs up.</summary>
    private static Run Drive(int tankIndex, float gravity, float forward, float coast = 0f, float reverse = 0f)
    {
        var f = new VehicleFixture(frame: 1f / 60f);
        PhysicsWorld.Of(f.Runtime).Gravity = new Vec2(0f, gravity);
        Ground(-40f, 400f);
        var tank = f.Tank(tankIndex);
        // the starter tank's stats: top speed 954°/s, about 4.5 units per second
        tank.Stats = new Vantorra.Config.TankProgression.Stats(10f, 1f, 100f, 1272f, 954f, 1696f);
        // Starts above the surface so the tank drops onto the hill instead of beginning inside it.
        tank.Transform.Position = new Vec3(0f, Hills(0f) + 1.2f, 0f);
        tank.GameObject.AddComponent<Vantorra.Common.RigidbodyRotationConstraint>();
        var hull = tank.rigidbodies[0];
        float maxTilt = 0f, maxOver = 0f;
        bool flipped = false;
        // Running tick counts at which each phase ends: 8 s forward, 1 s coasting and 6 s of
        // reverse give 480, 540 and 900.
        int a = (int)(forward * 60f), b = a + (int)(coast * 60f), c = b + (int)(reverse * 60f);
        for (int i = 0; i < c; i++)
        {
            // The input sign is opposite to the travel: -1 drives toward increasing X, 1 back
            // toward decreasing X.
            tank.SetMovement(i < a ? -1f : i < b ? 0f : 1f);
            f.Runtime.Tick(1f / 60f);
            float tilt = MathUtil.DeltaAngle(0f, hull.Rotation);
            float x = tank.Transform.Position.X;
            // The samples lie one unit apart, so the height difference is already the gradient; a
            // rise of 0.6 gives about 31°.
            float slope = MathF.Atan(Hills(x + 0.5f) - Hills(x - 0.5f)) * MathUtil.Rad2Deg;
            maxTilt = MathF.Max(maxTilt, MathF.Abs(tilt));
            // The first 91 ticks, about 1.5 seconds, are left out because the tank is still
            // landing and its tilt need not match the slope. maxTilt does include them.
            if (i > 90) maxOver = MathF.Max(maxOver, MathF.Abs(tilt - slope));
            if (PlayerTanks.IsUpsideDown(tank.Transform.LocalAngle)) flipped = true;
        }
        return new Run(tank.Transform.Position.X, maxTilt, maxOver, flipped, hull.Velocity.X);
    }

    [Theory]
    [InlineData(0, -6.93f)]
    [InlineData(1, -6.93f)]
    [InlineData(2, -6.93f)]
    [InlineData(3, -6.93f)]
    [InlineData(4, -6.93f)]
    [InlineData(5, -6.93f)]
    [InlineData(6, -7.2f)]
    [InlineData(7, -2.8f)]
    [InlineData(0, -2.8f)]
    public void ATankDrivesFarOverTheHillsAndStaysUpright(int tank, float gravity)
    {
        var run = Drive(tank, gravity, 30f);
        Assert.False(run.flipped);
        // 90 units in 30 seconds is an average of 3 per second, about two thirds of top speed, so
        // a tank that gets stuck on a hill fails.
        Assert.True(run.distance > 90f, $"drove {run.distance:F1} units");
        Assert.True(run.maxTilt < 45f, $"tilted {run.maxTilt:F0}°");
        // it rides the ground: no wheelies or nose dives past the slope under it
        Assert.True(run.maxTiltOverSlope < 30f, $"{run.maxTiltOverSlope:F0}° off the slope");
    }

    [Fact]
    public void LettingGoStopsTheTankAndItBacksUpUpright()
    {
        var run = Drive(0, -6.93f, 8f, coast: 2f);
        Assert.False(run.flipped);
        Assert.True(MathF.Abs(run.endSpeed) < 0.6f, $"still rolling at {run.endSpeed:F2}");

        // A fresh run, not a continuation: it repeats the 8 seconds forward, coasts for one second
        // and then reverses. Its end point is compared with where the first run came to rest.
        var back = Drive(0, -6.93f, 8f, coast: 1f, reverse: 6f);
        Assert.False(back.flipped);
        Assert.True(back.endSpeed < -1f, $"backing at {back.endSpeed:F2}");
        Assert.True(back.distance < run.distance - 5f);
    }

    [Fact]
    public void TheSameDriveGivesTheSamePlace()
    {
        var one = Drive(2, -6.93f, 6f);
        var two = Drive(2, -6.93f, 6f);
        // Compared without tolerance: each Drive call builds its own fixture, so any randomness or
        // state carried over between runs would show up here.
        Assert.Equal(one.distance, two.distance);
    }
}

public class WreckPartsTests
{
    [Fact]
    public void DetachedScrapsFlyOffOnTheScrapLayer()
    {
        var f = new VehicleFixture(frame: 1f / 60f);
        Vantorra.Engine.Physics.PhysicsWorld.Of(f.Runtime).Gravity = new Vec2(0f, -6.93f);
        var tank = f.Tank(0);
        var holder = new GameObject("wrecks");
        Assert.NotEmpty(tank.scraps);
        // World positions are recorded before detaching, because DetachScraps moves the scraps to
        // another parent.
        var start = tank.scraps.Select(s => s.Transform.Position).ToArray();
        // While attached, scraps take no part in the physics: body not simulated, collider
        // disabled. Detaching has to switch on both.
        Assert.All(tank.scraps, s => Assert.False(s.body!.Simulated));
        Assert.All(tank.scraps, s => Assert.False(s.collider2d!.Enabled));

        tank.DetachScraps(holder.Transform, 1f);
        // Ten ticks are a sixth of a second, in which gravity alone would lower a scrap by about
        // 0.1 unit. Ending above its start therefore takes an upward throw.
        for (int i = 0; i < 10; i++) f.Runtime.Tick(1f / 60f);

        for (int i = 0; i < tank.scraps.Length; i++)
        {
            var s = tank.scraps[i];
            Assert.Same(holder.Transform, s.Transform.Parent);
            Assert.True(s.body!.Simulated);
            Assert.True(s.collider2d!.Enabled);
            Assert.Equal(PhysicsLayers.Scrap, s.GameObject.Layer);
            Assert.True(s.Transform.Position.Y > start[i].Y, "thrown upwards");
        }
    }

    [Fact]
    public void TheDriversRagdollWaitsHiddenWithItsBody()
    {
        var f = new VehicleFixture();
        var tank = f.Tank(1);
        var ragdoll = tank.driverRagdoll!;
        Assert.False(ragdoll.ActiveSelf);
        // The body must already be on the ragdoll while it is inactive.
        Assert.NotNull(ragdoll.GetComponent<Vantorra.Engine.Physics.Rigidbody2D>());
        Assert.Equal(PhysicsLayers.TankDriver, ragdoll.Layer);
        Assert.NotNull(tank.Transform.FindDeep("Torso"));
        tank.SetHat(Vantorra.Config.HatType.Normal);
        Assert.NotNull(tank.hat);
        Assert.False(tank.hat!.Simulated);
    }
}

public class RestingTankTests
{
    /// <summary>
    /// The box is 2 high and centred at y = -1, so its top lies at y = 0. The tank starts above it
    /// and has not landed yet, so callers must tick before they measure.
    /// </summary>
    private static (VehicleFixture f, TankContainer tank) OnFlatGround(int index)
    {
        var f = new VehicleFixture(frame: 1f / 60f);
        Vantorra.Engine.Physics.PhysicsWorld.Of(f.Runtime).Gravity = new Vec2(0f, -6.93f);
        var ground = new GameObject("ground") { Layer = PhysicsLayers.Ground };
        var box = ground.AddComponent<Vantorra.Engine.Physics.BoxCollider2D>();
        box.Size = new Vec2(200f, 2f);
        ground.Transform.Position = new Vec3(0f, -1f, 0f);
        var tank = f.Tank(index);
        tank.Transform.Position = new Vec3(0f, 0.75f, 0f);
        return (f, tank);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void AParkedTankSettlesWithoutJitterOrCreep(int index)
    {
        var (f, tank) = OnFlatGround(index);
        // Two seconds to land and settle; the reference position is taken only afterwards, so the
        // drop does not count as creep.
        for (int i = 0; i < 120; i++) { tank.SetMovement(0f); f.Runtime.Tick(1f / 60f); }
        var hull = tank.rigidbodies[0];
        var p = tank.Transform.Position;
        float maxSpin = 0f;
        for (int i = 0; i < 180; i++)
        {
            tank.SetMovement(0f);
            f.Runtime.Tick(1f / 60f);
            // The largest spin over three seconds is kept, since a single reading at the end could
            // miss a jitter.
            maxSpin = MathF.Max(maxSpin, MathF.Abs(hull.AngularVelocity));
        }
        Assert.True(maxSpin < 1f, $"hull turns at {maxSpin:F2}°/s at rest");
        Assert.True(Vec3.Distance(p, tank.Transform.Position) < 0.01f, "the tank stays put");
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(0f, hull.Rotation)) < 1f);
    }

    [Fact]
    public void AFlippedTankStandsOnItsWheelsAndStillDrives()
    {
        var (f, tank) = OnFlatGround(0);
        for (int i = 0; i < 60; i++) f.Runtime.Tick(1f / 60f);
        PlayerTanks.FlipTank(tank);
        for (int i = 0; i < 60; i++) f.Runtime.Tick(1f / 60f);
        // Taken after the flip has settled, so any sideways shift from flipping does not count as
        // driving.
        float x0 = tank.Transform.Position.X;
        foreach (var w in tank.wheels)
            Assert.True(w.Transform.Position.Y < tank.Transform.Position.Y, "wheels stay under the hull");
        Assert.False(PlayerTanks.IsUpsideDown(tank.Transform.LocalAngle));
        tank.Stats = new Vantorra.Config.TankProgression.Stats(10f, 1f, 100f, 1272f, 954f, 1696f);
        for (int i = 0; i < 120; i++) { tank.SetMovement(1f); f.Runtime.Tick(1f / 60f); }
        // Only the size of the move counts, so the test does not fix which way a flipped tank goes
        // for an input of 1.
        Assert.True(MathF.Abs(tank.Transform.Position.X - x0) > 2f, $"moved from {x0:F2} to {tank.Transform.Position.X:F2}");
        Assert.False(PlayerTanks.IsUpsideDown(tank.Transform.LocalAngle));
    }
}
