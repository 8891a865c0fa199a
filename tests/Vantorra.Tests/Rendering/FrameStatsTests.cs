using Vantorra.Desktop;
using Vantorra.Engine;

namespace Vantorra.Tests.Rendering;

/// <summary>The desktop host's count of the bytes each frame allocates (--frame-stats).</summary>
public sealed class FrameStatsTests
{
    /// <summary>Makes garbage in its update when told how much.</summary>
    private sealed class Litter : Component
    {
        public int Bytes;
        public static object? Sink;

        protected internal override void Update()
        {
            if (Bytes > 0) Sink = new byte[Bytes];
        }
    }

    private static object? sink;

    [Fact]
    public void Only_frames_that_start_after_the_warm_up_are_counted_each_with_what_it_allocated()
    {
        var stats = new FrameStats(10);
        // before the warm-up: whatever the frames make is not counted
        for (int i = 0; i < 5; i++)
        {
            stats.FrameStarting(i);
            sink = new byte[5000];
        }
        stats.FrameStarting(10);   // the first counted frame starts here
        sink = new byte[1000];
        stats.FrameStarting(10.1);
        stats.FrameStarting(10.2); // a frame that made nothing
        sink = new byte[3000];
        stats.FrameStarting(10.3);

        Assert.Equal(3, stats.Frames);
        Assert.Equal(2, stats.AllocatingFrames);
        // each array carries a small header over its elements (and the end of a chunk of the heap too
        // short for the next one counts as allocated)
        Assert.InRange(stats.Bytes, 4000, 4000 + 3000);
        Assert.InRange(stats.MaxFrameBytes, 3000, 3000 + 3000);
        Assert.Contains("frames=3 ", stats.Line());
        GC.KeepAlive(sink);
    }

    [Fact]
    public void Split_by_callback_names_the_allocating_component_and_the_noting_adds_nothing()
    {
        var rt = new Runtime(1);
        var litter = new GameObject("litter").AddComponent<Litter>();
        var stats = new FrameStats(0);
        stats.Attach(rt);
        void Frame()
        {
            stats.FrameStarting(rt.Time.FrameSeconds);
            rt.Tick(1f / 60f);
        }

        // the first frames make the runtime's own storage and the split's entries (and the
        // code they run is compiled again, optimised)
        litter.Bytes = 2000;
        for (int i = 0; i < 200; i++) Frame();
        litter.Bytes = 0;
        for (int i = 0; i < 200; i++) Frame();
        // quiet frames of a settled runtime: the probe's noting is not counted as theirs (a
        // one-off, such as the runtime tiering its code up under load, may land in a stretch;
        // noting that allocates leaves no stretch clean)
        long settled = stats.Bytes;
        bool clean = false;
        for (int stretch = 0; stretch < 10 && !clean; stretch++)
        {
            settled = stats.Bytes;
            for (int i = 0; i < 30; i++) Frame();
            clean = stats.Bytes == settled;
        }
        Assert.True(clean, $"quiet frames counted {stats.Bytes - settled} bytes");
        settled = stats.Bytes;
        long frames = stats.Frames - 30;

        litter.Bytes = 2000;
        for (int i = 0; i < 5; i++) Frame();
        Frame();
        // the heap hands memory out in chunks, and the end of a chunk too short for the next array counts as allocated
        Assert.InRange(stats.Bytes - settled, 5 * 2000, 5 * 2000 + 4096);
        Assert.Equal(frames + 36, stats.Frames);
        Assert.Contains(stats.WhereLines(), l => l.Contains("callback Litter.Update", StringComparison.Ordinal));
        Assert.Contains(stats.WhereLines(), l => l.Contains("phase updates", StringComparison.Ordinal));
        GC.KeepAlive(Litter.Sink);
    }
}
