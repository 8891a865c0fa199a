using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Vehicles;

/// <summary>Real tanks on real physics: drive over rolling hills under each level's kind of gravity.</summary>
public class DriveOverHillsTests
{
    // slopes up to about 31°, like the steepest stretches of the first levels
    private static float Hills(float x) => 2.2f * MathF.Sin(x * 0.11f) + 0.9f * MathF.Sin(x * 0.37f + 1.3f) + 0.03f * x;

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

    private sealed record Run(float distance, float maxTilt, float maxTiltOverSlope, bool flipped, float endSpeed);

    /// <summary>Drives right for <paramref name="forward"/> seconds, lets go, then backs up.</summary>
    private static Run Drive(int tankIndex, float gravity, float forward, float coast = 0f, float reverse = 0f)
    {
        var f = new VehicleFixture(frame: 1f / 60f);
        PhysicsWorld.Of(f.Runtime).Gravity = new Vec2(0f, gravity);
        Ground(-40f, 400f);
        var tank = f.Tank(tankIndex);
        // a mid-upgrade tank: top speed about 4.5 units per second on 0.27 wheels
        tank.Stats = new Vantorra.Config.TankProgression.Stats(10f, 1f, 100f, 1400f, 950f, 2400f);
        tank.Transform.Position = new Vec3(0f, Hills(0f) + 1.2f, 0f);
        tank.GameObject.AddComponent<Vantorra.Boosters.RigidbodyRotationConstraint>();
        var hull = tank.rigidbodies[0];
        float maxTilt = 0f, maxOver = 0f;
        bool flipped = false;
        int a = (int)(forward * 60f), b = a + (int)(coast * 60f), c = b + (int)(reverse * 60f);
        for (int i = 0; i < c; i++)
        {
            tank.SetMovement(i < a ? -1f : i < b ? 0f : 1f);
            f.Runtime.Tick(1f / 60f);
            float tilt = MathUtil.DeltaAngle(0f, hull.Rotation);
            float x = tank.Transform.Position.X;
            float slope = MathF.Atan(Hills(x + 0.5f) - Hills(x - 0.5f)) * MathUtil.Rad2Deg;
            maxTilt = MathF.Max(maxTilt, MathF.Abs(tilt));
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
        Assert.Equal(one.distance, two.distance);
    }
}
