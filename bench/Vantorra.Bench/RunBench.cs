using System.Diagnostics;
using System.Globalization;
using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Shell;

namespace Vantorra.Bench;

/// <summary>
/// Whole-game benchmark: a seeded autoplay run stepped headless at 1/60 s frames as fast as
/// the CPU allows. After a warm-up it reports game seconds per wall second and managed bytes
/// allocated per frame (the aim is 0), and with <c>--where</c> which phases of the frame and
/// which components allocated them.
/// Usage: <c>run [seconds=60] [seed=1] [--where] [--mode M] [--level N]</c>.
/// </summary>
internal static class RunBench
{
    private const float Frame = 1f / 60f;
    private const float WarmUp = 10f;

    public static int Run(string[] args)
    {
        float seconds = 60f;
        int seed = 1;
        bool where = false;
        var extra = new List<string>();
        int plain = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--where") where = true;
            else if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length) { extra.Add(args[i]); extra.Add(args[++i]); }
            else if (plain++ == 0) seconds = float.Parse(args[i], CultureInfo.InvariantCulture);
            else seed = int.Parse(args[i], CultureInfo.InvariantCulture);
        }
        string data = Path.Combine(Path.GetTempPath(), "vantorra-bench-" + Guid.NewGuid().ToString("N"));
        try { return Measure(seconds, seed, where, extra, data); }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Measure(float seconds, int seed, bool where, List<string> extra, string data)
    {
        var argv = new List<string> { "--start", "run", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data };
        argv.AddRange(extra);
        var options = GameOptions.Parse(argv);
        options.SoundCacheDir = SoundBank.CacheFolder();
        var rt = GameBoot.Start(options);
        for (int i = 0; i < (int)(WarmUp / Frame); i++) rt.Tick(Frame);

        var byPhase = new Dictionary<string, long>();
        var byComponent = new Dictionary<(Type, string), long>();
        var hits = new Dictionary<string, int>();
        var perFrame = new long[(int)(seconds / Frame)];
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
        GC.Collect();
        int gen0 = GC.CollectionCount(0);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int quiet = 0;
        long last = a0;
        for (int i = 0; i < frames; i++)
        {
            rt.Tick(Frame);
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now == last) quiet++;
            perFrame[i] = now - last;
            last = now;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        rt.AllocationProbe = null;

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"run: seed={seed} gameSeconds={seconds.ToString("0.#", c)} frames={frames} (after {WarmUp.ToString("0", c)} s of warm-up)");
        Console.WriteLine($"gameSecondsPerWallSecond={(seconds / sw.Elapsed.TotalSeconds).ToString("0.00", c)}");
        Console.WriteLine($"allocBytesPerFrame={((double)bytes / frames).ToString("0.0", c)}");
        Console.WriteLine($"framesWithoutAllocation={quiet} of {frames}");
        Array.Sort(perFrame);
        Console.WriteLine($"medianFrameBytes={perFrame[perFrame.Length / 2]}");
        Console.WriteLine($"gen0Collections={GC.CollectionCount(0) - gen0}");
        Console.WriteLine($"exceptions={rt.ExceptionCount}");
        if (where)
        {
            Console.WriteLine("bytes per frame by phase:");
            foreach (var (k, v) in byPhase.OrderByDescending(p => p.Value))
                Console.WriteLine($"  {k,-24} {((double)v / frames).ToString("0.0", c),10}   (in {hits.GetValueOrDefault(k)} calls)");
            Console.WriteLine("bytes per frame by component callback:");
            foreach (var (k, v) in byComponent.OrderByDescending(p => p.Value))
                Console.WriteLine($"  {k.Item1.FullName + "." + k.Item2,-64} {((double)v / frames).ToString("0.0", c),10}");
        }
        return rt.ExceptionCount == 0 ? 0 : 1;
    }
}
