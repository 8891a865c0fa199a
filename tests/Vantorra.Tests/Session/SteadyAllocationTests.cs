using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Shell;

namespace Vantorra.Tests.Session;

/// <summary>Once a seeded bot run has settled, its frames make no garbage on the game thread.</summary>
/// <remarks>
/// Alone, after the classes that run side by side: they change what the whole process shares (the
/// labels' localiser among it), which would make this run's labels lay out their text again.
/// </remarks>
[Collection(ProcessWideCollection.Name)]
public sealed class SteadyAllocationTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-alloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static TheoryData<string, int, int, int> Stretches => new()
    {
        // mode, seed, first frame measured, frames measured
        { "arena", 3, 3000, 3000 },
        { "bossrush", 1, 18000, 3000 },
        { "adventure", 1, 24000, 3000 },
        // the seed whose fights made the most garbage, once it has settled after them
        { "adventure", 2, 22500, 3000 },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void A_steady_stretch_of_a_seeded_bot_run_allocates_nothing(string mode, int seed, int from, int frames)
    {
        var rt = GameBoot.Start(GameOptions.Parse(new[] { "--mode", mode, "--start", "run", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir }));
        for (int i = 0; i < from; i++) rt.Tick(Frame);

        // where the bytes went, noted into storage made beforehand so that noting allocates nothing
        var where = new (Type? type, string phase, long bytes)[32];
        int noted = 0;
        rt.AllocationProbe = (c, phase, bytes) =>
        {
            if (bytes > 0 && noted < where.Length) where[noted++] = (c?.GetType(), phase, bytes);
        };
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        rt.AllocationProbe = null;

        Assert.Equal(0, rt.ExceptionCount);
        Assert.True(allocated == 0, $"{mode} seed {seed} frames {from}-{from + frames} allocated {allocated} bytes: " +
            string.Join(", ", where.Take(noted).Select(w => $"{w.type?.Name ?? "frame"}.{w.phase} {w.bytes}")));
    }
}
