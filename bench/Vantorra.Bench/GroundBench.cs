/*
 * Measures the cost of replacing the ground outline by subtraction: one loop times plain ticks, a
 * second times ticks that each follow a new outline, and the difference is reported. Run builds
 * the scene, lets the tank settle, warms up both paths and then runs the two loops on the same
 * runtime, so the second starts from the state the first left. Strip refills one shared point
 * array for each outline. The tank's height is followed in both loops, to show how far rebuilding
 * disturbs a resting body.
 */
using System.Diagnostics;
using System.Globalization;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;

namespace Vantorra.Bench;

/// <summary>
/// Ground rebuild benchmark: the adventure strip (120 units, 240 columns, 14 deep) as one static
/// polygon with a tank resting on it, its outline set again and again 10 units further on and
/// back, the way a run moves it. Reports the cost of one rebuild and the bytes it allocates
/// (the physics step that follows it included, minus a step without a rebuild).
/// </summary>
internal static class GroundBench
{
    private const float Width = 120f;
    private const int Columns = 240;

    private static float Height(float x)
        => 2.2f * MathF.Sin(x * 0.21f) + 0.9f * MathF.Sin(x * 0.73f + 1f) + 0.3f * MathF.Sin(x * 2.1f);

    /// <summary>
    /// Samples the curve every 0.5 units (120 / 240) into slots 1 to Columns, then closes the
    /// outline with a bottom corner under each end. The array must hold exactly Columns + 2 points;
    /// with x0 = 30 the top runs from -30 to 89.5.
    /// </summary>
    private static void Strip(float x0, Vec2[] into)
    {
        for (int n = 0; n < Columns; n++)
        {
            float x = x0 - Width / 2f + n * Width / Columns;
            into[n + 1] = new Vec2(x, Height(x));
        }
        into[0] = new Vec2(into[1].X, into[1].Y - 14f);
        into[^1] = new Vec2(into[Columns].X, into[Columns].Y - 14f);
    }

    public static int Run(string[] args)
    {
        int rebuilds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        var rt = new Runtime(1, PhysicsLayers.Table);
        PhysicsWorld.Of(rt).Gravity = new Vec2(0f, -6.93f);
        var groundGo = new GameObject("Ground") { Layer = PhysicsLayers.Ground };
        groundGo.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var ground = groundGo.AddComponent<PolygonCollider2D>();
        var path = new Vec2[Columns + 2];
        Strip(30f, path);
        ground.SetPath(0, path);

        var hull = new GameObject("Tank") { Layer = PhysicsLayers.PlayerTank };
        // The middle wheel's lowest point starts 0.25 above the curve (1.3 - 0.6 - 0.45), so the
        // tank drops onto the ground instead of starting inside it.
        hull.Transform.Position = new Vec3(0f, Height(0f) + 1.3f, 0f);
        var body = hull.AddComponent<Rigidbody2D>();
        body.Mass = 6f;
        hull.AddComponent<BoxCollider2D>().Size = new Vec2(3f, 0.8f);
        foreach (float x in new[] { -1.1f, 0f, 1.1f })
        {
            var w = new GameObject("Wheel", hull.Transform);
            w.Transform.LocalPosition = new Vec3(x, -0.6f, 0f);
            w.AddComponent<Rigidbody2D>().Mass = 0.5f;
            w.AddComponent<CircleCollider2D>().Radius = 0.45f;
            var j = hull.AddComponent<WheelJoint2D>();
            j.ConnectedBody = w.GetComponent<Rigidbody2D>();
            j.Anchor = new Vec2(x, -0.6f);
            // Target speed 0 with torque up to 8 makes the motor a brake, which resists rolling
            // down the slope.
            j.Motor = new JointMotor2D(0f, 8f);
            j.Suspension = new JointSuspension2D(0.7f, 4f, 90f);
        }
        const float step = GameTime.FixedStep;
        // Lets the drop and the springs settle before anything is measured.
        for (int i = 0; i < 200; i++) rt.Tick(step);

        // warm up both paths, then time plain steps and steps after a rebuild
        for (int i = 0; i < 50; i++) { Strip(30f + 10.3f * (i % 5 - 2), path); ground.SetPath(0, path); rt.Tick(step); }
        GC.Collect();
        float yPlain = body.Position.Y, plainWorst = 0f;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // Tracks drift here too, so that this small cost cancels out in the subtraction.
        for (int i = 0; i < rebuilds; i++) { rt.Tick(step); plainWorst = MathF.Max(plainWorst, MathF.Abs(body.Position.Y - yPlain)); }
        double plainMs = sw.Elapsed.TotalMilliseconds / rebuilds;
        long plainBytes = GC.GetAllocatedBytesForCurrentThread() - a0;

        float y0 = body.Position.Y, worst = 0f, jolt = 0f, yPrev = y0;
        GC.Collect();
        a0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < rebuilds; i++)
        {
            // The centre cycles through 9.4, 19.7, 30, 40.3 and 50.6; even the last begins at
            // -9.4, leaving ground under the tank near x = 0. As 10.3 is no multiple of the 0.5
            // spacing, the points fall elsewhere on the curve after each move.
            Strip(30f + 10.3f * (i % 5 - 2), path);
            ground.SetPath(0, path);
            rt.Tick(step);
            worst = MathF.Max(worst, MathF.Abs(body.Position.Y - y0));
            // Change over a single tick, whereas worst is the distance from the height at the
            // loop's start.
            jolt = MathF.Max(jolt, MathF.Abs(body.Position.Y - yPrev));
            yPrev = body.Position.Y;
        }
        double rebuildMs = sw.Elapsed.TotalMilliseconds / rebuilds;
        long rebuildBytes = GC.GetAllocatedBytesForCurrentThread() - a0;

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"ground: points={Columns + 2} rebuilds={rebuilds}");
        Console.WriteLine($"rebuildMilliseconds={(rebuildMs - plainMs).ToString("0.000", c)}");
        // Byte counts are loop totals and are divided here; the times were already per tick.
        Console.WriteLine($"rebuildBytes={((double)(rebuildBytes - plainBytes) / rebuilds).ToString("0", c)}");
        Console.WriteLine($"tankDriftWithoutRebuilds={plainWorst.ToString("0.0000", c)}");
        Console.WriteLine($"tankDriftDuringRebuilds={worst.ToString("0.0000", c)}");
        Console.WriteLine($"tankLargestStepDuringRebuilds={jolt.ToString("0.0000", c)}");
        Console.WriteLine($"exceptions={rt.ExceptionCount}");
        return rt.ExceptionCount == 0 ? 0 : 1;
    }
}
