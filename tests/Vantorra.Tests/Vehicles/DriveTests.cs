/*
 * Checks how a vehicle turns throttle input into speed and how a built tank shows its speed and
 * throttle through tracks, wheel motors, dust, exhaust and engine sound, along with the barrel's
 * recoil. The vehicle tests build a VehicleFixture, whose constructor runs one tick so that direct
 * calls to SetMovement and SetSpeed have a frame time to step by. Effects that play out over time,
 * such as the kick-back, are then advanced with further Runtime.Tick calls. The engine loop is
 * tested without a fixture, straight from the samples of its clip.
 */
using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Vehicles;

public class DriveTests
{
    [Fact]
    public void InputSpeedsUpToTheTopSpeedAndBrakesToRestExactly()
    {
        var f = new VehicleFixture(frame: 0.1f);
        var v = f.Bare(); // acceleration 4, top speed 12, brake 10
        // One call moves the speed by acceleration times frame time, 4 * 0.1 = 0.4, so thirty
        // calls reach 12 and the hundred below leave ample room.
        v.SetMovement(1f);
        Assert.Equal(0.4f, v.Speed, 5);
        for (int i = 0; i < 100; i++) v.SetMovement(1f);
        Assert.Equal(12f, v.Speed);
        // Reverse input carries the speed through zero to the same limit with the opposite sign.
        // The comparison has no tolerance, so the speed must be clamped to the limit and not
        // merely approach it.
        for (int i = 0; i < 100; i++) v.SetMovement(-1f);
        Assert.Equal(-12f, v.Speed);

        v.Speed = 3f;
        // Without input the brake takes off 10 * 0.1 = 1 per call: 3, 2, 1, 0, and further calls
        // must leave it at 0.
        v.SetMovement(0f);
        Assert.Equal(2f, v.Speed, 5);
        v.SetMovement(0f);
        v.SetMovement(0f);
        v.SetMovement(0f);
        Assert.Equal(0f, v.Speed);
        v.SetMovement(0f);
        Assert.Equal(0f, v.Speed);

        // Half a unit is less than one braking step of 1, so an unclamped brake would overshoot to
        // +0.5 and make the vehicle jitter around rest.
        v.Speed = -0.5f;
        v.SetMovement(0f);
        Assert.Equal(0f, v.Speed);
        Assert.Equal(0f, v.Movement);
    }

    [Fact]
    public void TracksAndSprocketsRunWithTheSpeed()
    {
        var f = new VehicleFixture();
        var tank = f.Tank(1);
        tank.SetSpeed(-900f, -1f);
        Assert.All(tank.chains, c => Assert.Equal(-900f, c.wheelSpeed));
        float before = tank.cogwheelSprite[0].Transform.LocalAngle;
        // The cogwheels turn during the tick, not in the SetSpeed call above, so the speed is
        // stored on the tank before the runtime advances.
        tank.Speed = -900f;
        f.Runtime.Tick(0.05f);
        Assert.NotEqual(before, tank.cogwheelSprite[0].Transform.LocalAngle);
    }

    [Fact]
    public void WheelMotorsRunAtTheDriveSpeedOnTheConfiguredSuspension()
    {
        var f = new VehicleFixture();
        var tank = f.Tank(5);
        tank.SetSpeed(-954f, -1f);
        // The count matters because the loop below would pass unchecked on an empty array.
        Assert.Equal(3, tank.wheelJoints.Length);
        foreach (var j in tank.wheelJoints)
        {
            Assert.Equal(-954f, j.Motor.MotorSpeed);
            Assert.Equal(f.Variables.wheelSuspensionFrequency, j.Suspension.Frequency);
            Assert.Equal(f.Variables.wheelSuspensionDampening, j.Suspension.DampingRatio);
            Assert.Equal(90f, j.Suspension.Angle);
            Assert.True(j.Motor.MaxMotorTorque > 0f);
        }
    }

    /// <summary>
    /// With the fixture's limits of 50 particles and speed 10, the rate under throttle is 50 * (1 -
    /// |speed| / 10), held at 0 from below. Speed 5 gives 25, speed -14 gives 0, and without
    /// throttle there is no dust even at rest.
    /// </summary>
    [Theory]
    // speed, input, dust
    [InlineData(0f, -1f, 50f)]
    [InlineData(5f, 1f, 25f)]
    [InlineData(10f, 1f, 0f)]
    [InlineData(-14f, -1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void DustIsStrongestPullingAwayAndOnlyOnTheGround(float speed, float movement, float dust)
    {
        var f = new VehicleFixture();
        var tank = f.Tank(0);
        tank.SetSpeed(speed, movement);
        // in the air nothing is thrown up
        Assert.All(tank.dustParticles, d => Assert.Equal(0f, d.RateOverTime));

        var ground = new GameObject("ground") { Layer = Vantorra.Config.PhysicsLayers.Ground };
        ground.AddComponent<Vantorra.Engine.Physics.BoxCollider2D>().Size = new Vec2(50f, 1f);
        ground.Transform.Position = new Vec3(0f, -1.1f, 0f);
        f.Runtime.Tick(0.02f);
        // The tick can move the tank, so it is put back at the origin to keep its height over the
        // ground box the same in every case.
        tank.Transform.Position = Vec3.Zero;
        tank.SetSpeed(speed, movement);
        Assert.All(tank.dustParticles, d => Assert.Equal(dust, d.RateOverTime, 3));
        Assert.Equal(movement * 10f, tank.DustXMultiplier);
    }

    /// <summary>
    /// The rate is (3 + 9 * |movement|) * fumeMultiplier, using the fixture's defaultFumes and
    /// speedFumes. Reverse counts like forward: -0.5 gives 3 + 4.5 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(1f, 12f)]
    [InlineData(-0.5f, 7.5f)]
    public void ExhaustFollowsTheThrottle(float movement, float rate)
    {
        var f = new VehicleFixture();
        var tank = f.Tank(0);
        tank.fumeMultiplier = 1f;
        tank.SetSpeed(0f, movement);
        Assert.All(tank.fumes, p => Assert.Equal(rate, p.RateOverTime, 4));
        tank.fumeMultiplier = 2f;
        tank.SetSpeed(0f, movement);
        Assert.All(tank.fumes, p => Assert.Equal(2f * rate, p.RateOverTime, 4));
    }

    /// <summary>
    /// At a frame of 0.1 s and an altering speed of 1, the pitch climbs 0.1 per call and drops 0.2.
    /// It stays between 1 and engineMaxPitch, and the volume ends at its minimum or maximum
    /// together with the pitch.
    /// </summary>
    [Fact]
    public void EnginePitchRisesWithTheThrottleAndFallsTwiceAsFast()
    {
        var f = new VehicleFixture(frame: 0.1f);
        var tank = f.Tank(0);
        var engine = tank.audioSourceEngine!;
        engine.Pitch = 1f;
        tank.SetSpeed(0f, 1f);
        Assert.Equal(1.1f, engine.Pitch, 4);
        for (int i = 0; i < 20; i++) tank.SetSpeed(0f, 1f);
        Assert.Equal(1.6f, engine.Pitch, 4);
        Assert.Equal(0.8f, engine.Volume, 4);
        tank.SetSpeed(0f, 0f);
        Assert.Equal(1.4f, engine.Pitch, 4);
        for (int i = 0; i < 5; i++) tank.SetSpeed(0f, 0f);
        Assert.Equal(1f, engine.Pitch, 4);
        Assert.Equal(0.2f, engine.Volume, 4);
    }

    [Fact]
    public void TheBarrelKicksBackOnceAndComesHome()
    {
        var f = new VehicleFixture(frame: 0.02f);
        var tank = f.Tank(0);
        var barrel = tank.cannons[0].Transform;
        var home = barrel.LocalPosition;
        tank.DoCannonMove(1f);
        var routine = tank.cannonRoutine;
        Assert.True(routine.IsRunning);
        // Four ticks make 0.08 s, past the 0.05 s snap of a one second reload, so the barrel is
        // already on its way home when the second shot is requested.
        for (int i = 0; i < 4; i++) f.Runtime.Tick(0.02f);
        Assert.True(barrel.LocalPosition.X < home.X - 0.05f, "snapped back within 5 % of the reload");
        tank.DoCannonMove(1f);
        float x = barrel.LocalPosition.X;
        f.Runtime.Tick(0.02f);
        Assert.True(barrel.LocalPosition.X > x, "a second shot does not restart the kick-back");
        // Sixty ticks are 1.2 s, longer than the whole reload, so the routine must have ended and
        // left the barrel exactly at its starting position.
        for (int i = 0; i < 60; i++) f.Runtime.Tick(0.02f);
        Assert.Equal(home, barrel.LocalPosition);
        Assert.False(tank.cannonRoutine.IsRunning);
    }

    /// <summary>
    /// The reset comes 0.1 s into a 2 s recoil. It has to stop the routine as well as restore the
    /// position, since a routine left running would move the barrel again on the next tick.
    /// </summary>
    [Fact]
    public void ResetCannonPutsTheBarrelHome()
    {
        var f = new VehicleFixture(frame: 0.02f);
        var tank = f.Tank(0);
        var home = tank.cannons[0].Transform.LocalPosition;
        tank.DoCannonMove(2f);
        for (int i = 0; i < 5; i++) f.Runtime.Tick(0.02f);
        tank.ResetCannon();
        Assert.Equal(home, tank.cannons[0].Transform.LocalPosition);
        Assert.False(tank.cannonRoutine.IsRunning);
    }

    [Fact]
    public void DustTakesTheLevelsColours()
    {
        var f = new VehicleFixture();
        var tank = f.Tank(0);
        var colors = new[] { new Color(1f, 0f, 0f), new Color(0f, 1f, 0f) };
        tank.SetDustColors(colors);
        Assert.Equal(colors[0], tank.dustParticles[0].StartColor);
        Assert.Equal(colors[1], tank.dustParticles[1].StartColor);
    }
}

public class EngineSoundTests
{
    [Fact]
    public void TheEngineLoopIsALowRumbleWithHeadroom()
    {
        var clip = EngineSound.Clip;
        Assert.InRange(clip.Length, 1f, 1.5f);
        Assert.InRange(clip.Peak(), 0.3f, 0.95f);
        // The RMS floor rejects a nearly silent clip that would pass the peak check on a single
        // spike.
        Assert.True(clip.Rms() > 0.08f);
        // the loop joins without a click: the ends are close
        var s = clip.Samples;
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.2f);
    }
}
