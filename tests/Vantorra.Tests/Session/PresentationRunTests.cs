using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Headless;

namespace Vantorra.Tests.Session;

/// <summary>
/// The console host presents nothing, and that changes no rule: a seeded run played unshown
/// ends exactly as the same run played as a window would play it, while the unshown one
/// simulated no particle and put no widget into the overlay.
/// </summary>
public sealed class PresentationRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-presentation-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private (RunSummary summary, int particles, int overlayItems) Play(string mode, int seed, bool presentation)
    {
        // each run starts from a fresh saved game of its own
        var o = GameOptions.Parse(new[]
        {
            "--mode", mode, "--start", "run", "--autoplay", "--seconds", "60", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(dir, presentation ? "shown" : "unshown"),
        });
        o.Presentation = presentation;
        var s = Program.Run(o);
        // the run's runtime is still the current one of this flow
        var rt = Runtime.Current;
        int particles = rt.Scenes.FindAll<ParticleSystem>().Sum(p => p.ParticleCount);
        return (s, particles, rt.GetSystem<Overlay>().Count);
    }

    /// <summary>The summary line without the two figures that measure the machine.</summary>
    private static string Rules(RunSummary s)
    {
        s.wallSeconds = 0;
        s.allocBytesPerFrame = 0;
        return s.ToJson();
    }

    [Theory]
    [InlineData("adventure", 1)]
    [InlineData("adventure", 2)]
    [InlineData("bossrush", 1)]
    public void An_unshown_run_ends_as_the_shown_one_and_skipped_the_drawing_work(string mode, int seed)
    {
        var shown = Play(mode, seed, presentation: true);
        var unshown = Play(mode, seed, presentation: false);

        Assert.Equal(0, shown.summary.exceptions);
        Assert.True(shown.summary.kills > 0 || shown.summary.distance > 20, "the bot did nothing to compare");
        Assert.Equal(Rules(shown.summary), Rules(unshown.summary));

        Assert.True(shown.particles > 0, "the shown run showed no particle");
        Assert.True(shown.overlayItems > 0, "the shown run put nothing into the overlay");
        Assert.Equal(0, unshown.particles);
        Assert.Equal(0, unshown.overlayItems);
    }
}
