/*
 * Hands over to another benchmark when the first argument names one, and otherwise measures the
 * engine loop itself. For that it fills a Runtime with Spinner and Waiter components and tweens
 * that never finish, ticks it until warm, then times further ticks and counts their bytes. The
 * load has to stay constant from frame to frame for the averages to mean anything.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Vantorra.Engine;

namespace Vantorra.Bench;

/// <summary>
/// Engine loop benchmark: a steady scene of updating components, waiting routines and endless
/// tweens, stepped without drawing. Reports the loop's cost per frame and the managed bytes it
/// allocates per frame once warm (the aim is 0).
/// </summary>
internal static class Program
{
    private sealed class Spinner : Component
    {
        /// <summary>
        /// Angle in degrees, advanced by Update and read by FixedUpdate for the bobbing height; it
        /// grows without being wrapped.
        /// </summary>
        private float a;
        protected override void Update() { a += Time.DeltaTime * 90f; Transform.LocalAngle = a; }
        protected override void FixedUpdate() { var p = Transform.LocalPosition; p.Y = MathF.Sin(a * 0.01f); Transform.LocalPosition = p; }
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// One shared instance, so that repeated waits add no allocation of their own to the byte
        /// count.
        /// </summary>
        private static readonly WaitForSeconds Half = new(0.5f);
        protected override void Start() => StartRoutine(Loop());
        private static IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Half;
                yield return Wait.FixedUpdate;
            }
        }
    }

    private static int Main(string[] args)
    {
        // The mode name is cut off, so each benchmark sees its own arguments from index 0. An
        // unknown word falls through to int.Parse below and throws.
        if (args.Length > 0 && args[0] == "physics") return PhysicsBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "ground") return GroundBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "run") return RunBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "battle") return BattleBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "newcomer") return NewcomerBench.Run(args[1..]);
        int objects = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 6000;

        var rt = new Runtime(1);
        for (int i = 0; i < objects; i++)
        {
            var go = new GameObject("o" + i);
            var child = new GameObject("c", go.Transform);
            go.AddComponent<Spinner>();
            // With the default 500 objects this gives 125 waiters and 63 tweens.
            if (i % 4 == 0) go.AddComponent<Waiter>();
            if (i % 8 == 0) Tweens.Scale(child, new Vec3(2, 2, 2), 0.7f).SetPingPong();
        }

        const float dt = 1f / 60f;
        for (int i = 0; i < 600; i++) rt.Tick(dt); // warm up: JIT, list growth
        GC.Collect();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Tick(dt);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"objects={objects} frames={frames}");
        Console.WriteLine($"loopMicrosecondsPerFrame={(sw.Elapsed.TotalMilliseconds * 1000.0 / frames).ToString("0.0", c)}");
        Console.WriteLine($"allocBytesPerFrame={((double)alloc / frames).ToString("0.0", c)}");
        Console.WriteLine($"exceptions={rt.ExceptionCount}");
        // The count is never reset, so an exception during warm-up also makes the exit code 1.
        return rt.ExceptionCount == 0 ? 0 : 1;
    }
}
