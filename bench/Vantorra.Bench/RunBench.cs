using System.Diagnostics;
using System.Globalization;
using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Shell;

namespace Vantorra.Bench;

/// <summary>
/// Whole-game benchmark: a seeded autoplay run stepped headless at 1/60 s frames as fast as
/// the CPU allows, as the console host runs it (nothing presented; <c>--presentation on</c> runs
/// it as a window would, drawing data and all). After a warm-up it reports game seconds per wall
/// second, the frame's cost against Aether's own <c>World.Step</c> inside the same frames (the
/// aim is 1.3 or less; <c>runPerWorldStepFighting</c> is the same over the frames while the
/// player's tank fights, before a death turns the window into a game-over screen), managed bytes allocated per frame (the aim is 0), and with
/// <c>--where</c> which phases of the frame and which components allocated them, with
/// <c>--when</c> where the frame's time goes instead (each gap between two reports of the
/// probe goes to the callback or phase that ends it; the probe's own cost is in every figure).
/// With <c>--types</c> it also lists the types the runtime's allocation sampling caught (one
/// sample about every 100 KB, so give it a long run), and <c>--warm S</c> sets the warm-up.
/// Usage: <c>run [seconds=60] [seed=1] [--where|--when] [--types] [--warm S] [--presentation on|off] [--mode M] [--level N]</c>.
/// </summary>
internal static class RunBench
{
    private const float Frame = 1f / 60f;
    private static float WarmUp = 10f;

    public static int Run(string[] args)
    {
        float seconds = 60f;
        int seed = 1;
        bool where = false, when = false;
        bool presentation = false;
        bool types = false;
        var extra = new List<string>();
        int plain = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--where") where = true;
            else if (args[i] == "--when") when = true;
            else if (args[i] == "--presentation" && i + 1 < args.Length) presentation = args[++i] == "on";
            else if (args[i] == "--types") types = true;
            else if (args[i] == "--warm" && i + 1 < args.Length) WarmUp = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length) { extra.Add(args[i]); extra.Add(args[++i]); }
            else if (plain++ == 0) seconds = float.Parse(args[i], CultureInfo.InvariantCulture);
            else seed = int.Parse(args[i], CultureInfo.InvariantCulture);
        }
        string data = Path.Combine(Path.GetTempPath(), "vantorra-bench-" + Guid.NewGuid().ToString("N"));
        try { return Measure(seconds, seed, where, when, presentation, types, extra, data); }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Measure(float seconds, int seed, bool where, bool when, bool presentation, bool types, List<string> extra, string data)
    {
        var argv = new List<string> { "--start", "run", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data };
        argv.AddRange(extra);
        var options = GameOptions.Parse(argv);
        options.SoundCacheDir = SoundBank.CacheFolder();
        options.Presentation = presentation;
        var rt = GameBoot.Start(options);
        for (int i = 0; i < (int)(WarmUp / Frame); i++) rt.Tick(Frame);
        var physics = PhysicsWorld.Of(rt);
        physics.TimeAetherStep = true;
        physics.AetherStepTicks = 0;

        var byPhase = new Dictionary<string, long>();
        var byComponent = new Dictionary<(Type, string), long>();
        var hits = new Dictionary<string, int>();
        var perFrame = new long[(int)(seconds / Frame)];
        var ticks = new Dictionary<(Type?, string), long>();
        long mark = 0;
        if (when)
        {
            rt.AllocationProbe = (c, phase, _) =>
            {
                long now = Stopwatch.GetTimestamp();
                var key = (c?.GetType(), phase);
                ticks.TryGetValue(key, out long t);
                ticks[key] = t + (mark == 0 ? 0 : now - mark);
                mark = Stopwatch.GetTimestamp();
            };
        }
        if (where)
        {
            rt.AllocationProbe = (c, phase, bytes) =>
            {
                if (bytes <= 0) return;
                if (c is null) { byPhase.TryGetValue(phase, out long b); byPhase[phase] = b + bytes; hits.TryGetValue(phase, out int h); hits[phase] = h + 1; }
                else { var key = (c.GetType(), phase); byComponent.TryGetValue(key, out long b); byComponent[key] = b + bytes; }
            };
        }
        int frames = (int)(seconds / Frame);
        using var sampler = types ? new AllocationSampler() : null;
        GC.Collect();
        int gen0 = GC.CollectionCount(0);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        // the frames while the player's tank fights, apart: after its death the window is a
        // game-over screen over a quiet world
        static bool Fighting() => Vantorra.Session.TankGame.instance?.playerTankContainer is { IsDestroyed: false } t && t.CurrentHealth > 0f;
        int fightingFrames = 0;
        long fightingTicks = 0, fightingStepTicks = 0;
        var sw = Stopwatch.StartNew();
        int quiet = 0;
        long last = a0;
        for (int i = 0; i < frames; i++)
        {
            mark = 0;
            long f0 = Stopwatch.GetTimestamp(), s0 = physics.AetherStepTicks;
            rt.Tick(Frame);
            if (Fighting())
            {
                fightingFrames++;
                fightingTicks += Stopwatch.GetTimestamp() - f0;
                fightingStepTicks += physics.AetherStepTicks - s0;
            }
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now == last) quiet++;
            perFrame[i] = now - last;
            last = now;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        rt.AllocationProbe = null;
        physics.TimeAetherStep = false;
        double stepSeconds = physics.AetherStepTicks / (double)Stopwatch.Frequency;
        sampler?.Stop();

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"run: seed={seed} gameSeconds={seconds.ToString("0.#", c)} frames={frames} presentation={(presentation ? "on" : "off")} (after {WarmUp.ToString("0", c)} s of warm-up)");
        Console.WriteLine($"gameSecondsPerWallSecond={(seconds / sw.Elapsed.TotalSeconds).ToString("0.00", c)}");
        Console.WriteLine($"frameMicroseconds={(sw.Elapsed.TotalMilliseconds * 1000.0 / frames).ToString("0.0", c)}");
        Console.WriteLine($"worldStepMicrosecondsPerFrame={(stepSeconds * 1e6 / frames).ToString("0.0", c)}");
        Console.WriteLine($"runPerWorldStep={(stepSeconds > 0 ? sw.Elapsed.TotalSeconds / stepSeconds : 0).ToString("0.00", c)}");
        Console.WriteLine($"fightingFrames={fightingFrames} runPerWorldStepFighting={(fightingStepTicks > 0 ? (double)fightingTicks / fightingStepTicks : 0).ToString("0.00", c)}");
        Console.WriteLine($"allocBytesPerFrame={((double)bytes / frames).ToString("0.0", c)}");
        Console.WriteLine($"framesWithoutAllocation={quiet} of {frames}");
        Array.Sort(perFrame);
        Console.WriteLine($"medianFrameBytes={perFrame[perFrame.Length / 2]}");
        Console.WriteLine($"gen0Collections={GC.CollectionCount(0) - gen0}");
        Console.WriteLine($"exceptions={rt.ExceptionCount}");
        if (when)
        {
            long all = ticks.Values.Sum();
            Console.WriteLine("microseconds per frame by phase (outside component callbacks) and component callback:");
            foreach (var (k, v) in ticks.OrderByDescending(p => p.Value).Take(40))
                Console.WriteLine($"  {(k.Item1 is null ? k.Item2 : k.Item1.FullName + "." + k.Item2),-64} {(v * 1e6 / Stopwatch.Frequency / frames).ToString("0.0", c),8}  {(100.0 * v / all).ToString("0.0", c),5} %");
        }
        if (where)
        {
            Console.WriteLine("bytes per frame by phase:");
            foreach (var (k, v) in byPhase.OrderByDescending(p => p.Value))
                Console.WriteLine($"  {k,-24} {((double)v / frames).ToString("0.0", c),10}   (in {hits.GetValueOrDefault(k)} calls)");
            Console.WriteLine("bytes per frame by component callback:");
            foreach (var (k, v) in byComponent.OrderByDescending(p => p.Value))
                Console.WriteLine($"  {k.Item1.FullName + "." + k.Item2,-64} {((double)v / frames).ToString("0.0", c),10}");
        }
        if (sampler is not null)
        {
            Console.WriteLine("sampled allocations by type (bytes of the samples' 100 KB spans):");
            foreach (var (k, v) in sampler.Snapshot().OrderByDescending(p => p.Value))
                Console.WriteLine($"  {k,-90} {v,12}");
        }
        return rt.ExceptionCount == 0 ? 0 : 1;
    }

    /// <summary>Listens to the runtime's allocation ticks and sums them by type name.</summary>
    private sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
    {
        private readonly Dictionary<string, long> byType = new();
        private volatile bool on = true;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int ti = e.PayloadNames!.IndexOf("TypeName");
            int ai = e.PayloadNames.IndexOf("AllocationAmount64");
            if (ai < 0) ai = e.PayloadNames.IndexOf("AllocationAmount");
            string type = ti >= 0 ? e.Payload[ti]?.ToString() ?? "?" : "?";
            long amount = ai >= 0 ? Convert.ToInt64(e.Payload[ai], CultureInfo.InvariantCulture) : 0;
            lock (byType) { byType.TryGetValue(type, out long b); byType[type] = b + amount; }
        }

        public void Stop() => on = false;

        public Dictionary<string, long> Snapshot() { lock (byType) return new Dictionary<string, long>(byType); }
    }
}
