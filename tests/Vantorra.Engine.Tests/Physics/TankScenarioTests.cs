/*
 * Drives a tank over sine hills in fixed steps and judges the recorded run. Drive builds a new
 * world on each call, so the test can run it twice and compare hull and wheel positions sample by
 * sample.
 */
using Vantorra.Engine.Physics;

namespace Vantorra.Engine.Tests.Physics;

public class TankScenarioTests
{
    private sealed record Run(float StartX, float EndX, float MaxTilt, List<Vec2> Trace, int Exceptions);

    private static Run Drive(float seconds)
    {
        var (rt, world) = PhysicsFixtures.NewWorld();
        PhysicsFixtures.SineHills(-20f, 160f, 1f, 14f);
        var tank = PhysicsFixtures.BuildTank(new Vec2(0f, 2.2f));
        float start = tank.Hull.Transform.Position.X;
        float maxTilt = 0f;
        var trace = new List<Vec2>();
        int steps = (int)MathF.Round(seconds / GameTime.FixedStep);
        for (int i = 0; i < steps; i++)
        {
            rt.Tick(GameTime.FixedStep);
            // Shifting by 180 before normalizing and back afterwards measures tilt from upright:
            // with angles normalized to 0..360, a hull at 350 gives 530, then 170, then -10, so 10
            // degrees and not 350.
            maxTilt = MathF.Max(maxTilt, MathF.Abs(MathUtil.NormalizeAngle(tank.Hull.Transform.Angle + 180f) - 180f));
            var p = tank.Hull.Transform.Position;
            trace.Add(new Vec2(p.X, p.Y));
            // Each step adds the hull first and then the wheels, so a sample index in a failure
            // message counts positions, not steps.
            foreach (var w in tank.Wheels) trace.Add(w.Position);
        }
        Assert.Equal(rt.Time.StepCount, steps);
        _ = world;
        return new Run(start, tank.Hull.Transform.Position.X, maxTilt, trace, rt.ExceptionCount);
    }

    [Fact]
    public void TankClimbsSineHillsWithoutTurningOverAndRepeatsExactly()
    {
        var a = Drive(30f);
        Assert.Equal(0, a.Exceptions);
        Assert.True(a.EndX - a.StartX >= 60f, $"tank only got {a.EndX - a.StartX:0.0} units further");
        Assert.True(a.MaxTilt < 90f, $"tank tilted {a.MaxTilt:0.0} degrees");

        var b = Drive(30f);
        Assert.Equal(a.Trace.Count, b.Trace.Count);
        for (int i = 0; i < a.Trace.Count; i++)
            Assert.True(a.Trace[i] == b.Trace[i], $"runs differ at sample {i}: {a.Trace[i]} vs {b.Trace[i]}");
    }
}
