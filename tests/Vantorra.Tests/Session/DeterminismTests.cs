using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Session;
using Vantorra.Shell;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Session;

/// <summary>A seeded run is the same run whatever ran before it in the process.</summary>
public sealed class DeterminismTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly List<string> dirs = new();

    public void Dispose()
    {
        foreach (var d in dirs) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>Where a bot run got to by <paramref name="seconds"/> of game time.</summary>
    private string Play(string args, float seconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantorra-det-" + Guid.NewGuid().ToString("N"));
        dirs.Add(dir);
        var rt = GameBoot.Start(GameOptions.Parse((args + " --data-dir " + dir).Split(' ')));
        while (rt.Time.FrameTime < seconds) rt.Tick(Frame);
        var game = TankGame.instance!;
        var c = game.Counters;
        var p = game.playerTankContainer is { } tank ? tank.Transform.Position : default;
        TankGame.Running = false;
        return $"kills {c.enemiesKilled} score {c.score} furthest {c.FurthestX:R} deaths {c.PlayerDeaths} player ({p.X:R}, {p.Y:R})";
    }

    [Fact]
    public void ASeededRunIsTheSameAfterOtherRunsAndRuntimes()
    {
        const string run = "--start run --autoplay --mode adventure --level 2 --seed 4";
        string first = Play(run, 100f);

        // a runtime of its own (a scripted scene, a showcase) that points its vehicles at another
        // configuration, then other seeded runs
        _ = new Runtime(3, PhysicsLayers.Table);
        Vehicle.ConfigSource = () => new Variables();
        Play("--start run --autoplay --mode adventure --level 0 --seed 1", 30f);
        Play("--start run --autoplay --mode arena --seed 7", 30f);

        Assert.Equal(first, Play(run, 100f));
    }
}
