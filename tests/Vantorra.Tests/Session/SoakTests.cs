using Vantorra.Common;
using Vantorra.Headless;
using Vantorra.Session;

namespace Vantorra.Tests.Session;

/// <summary>Long play in one process: nothing of one run may pile up into the next.</summary>
public sealed class SoakTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ThreeTenMinuteAdventureRunsInARowLeaveNothingBehind()
    {
        var runs = new List<(RunSummary s, long memory)>();
        for (int i = 0; i < 3; i++)
        {
            var o = GameOptions.Parse(new[] { "--mode", "adventure", "--autoplay", "--seconds", "600", "--seed", (i + 1).ToString(), "--data-dir", dir });
            var s = Program.Run(o);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            runs.Add((s, GC.GetTotalMemory(true)));
        }
        Assert.All(runs, r => Assert.Equal(0, r.s.exceptions));
        Assert.All(runs, r => Assert.True(r.s.kills > 0, "the bot kills enemies"));
        // the later runs hold about what the first did: no objects or memory carried over
        long first = runs[0].memory;
        Assert.True(runs[2].memory < first + 24L * 1024 * 1024, $"memory grew from {first} to {runs[2].memory}");
        int objects = runs[0].s.liveObjects;
        Assert.InRange(runs[2].s.liveObjects, objects / 2, objects * 2);
    }
}
