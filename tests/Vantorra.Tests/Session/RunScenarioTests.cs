using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Headless;
using Vantorra.Session;
using Vantorra.Shell;

namespace Vantorra.Tests.Session;

/// <summary>Whole runs started from the command line, played by the bot in the headless host.</summary>
public sealed class RunScenarioTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private RunSummary Play(int level, float seconds, int seed = 1)
    {
        var o = GameOptions.Parse(new[] { "--start", "run", "--autoplay", "--level", level.ToString(), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(), "--data-dir", dir });
        return Program.Run(o);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void TheBotDrivesFarOnTheHillsWithoutTurningOver(int level)
    {
        // the bot stops to fight what it meets (each level's own waves), so it gets two minutes for the stretch
        var s = Play(level, 120f);
        Assert.Equal(0, s.exceptions);
        Assert.True(s.distance > 80, $"drove {s.distance} units");
        Assert.True(s.kills > 0, "the bot killed nothing");
        var game = TankGame.instance!;
        Assert.Equal(0f, game.Counters.UpsideDownSeconds);
        Assert.NotNull(game.theme);
        Assert.Equal(TankGame.SelectedLevel, level);
        // the waves, bosses and gravity the run read were this level's own
        Assert.Same(game.variables.levels[level], game.variables.SelectedLevel);
    }

    [Fact]
    public void TheSameSeedDrivesTheSameWay()
    {
        var a = Play(1, 15f, 7);
        var b = Play(1, 15f, 7);
        Assert.Equal(a.distance, b.distance);
    }

    [Theory]
    [InlineData(1, 0)]   // a helicopter hovered ahead of the tank here while the bot backed away from it
    [InlineData(15, 1)]
    public void TheBotNeverStandsStillForLongWhileItLives(int seed, int level)
    {
        TankGame.instance = null; // the session of an earlier run in this process is not this one
        var rt = GameBoot.Start(GameOptions.Parse(new[] { "--start", "run", "--autoplay", "--seed", seed.ToString(), "--level", level.ToString(), "--data-dir", dir }));
        const float Window = 30f;
        float since = 0f, best = float.NegativeInfinity, worst = 0f, worstAt = 0f;
        for (float t = 0f; t < 240f; t += Program.FrameTime)
        {
            rt.Tick(Program.FrameTime);
            if (TankGame.instance is not { } game) continue;
            if (game.RunEnded) break;
            var tank = game.playerTankContainer;
            bool alive = TankGame.Running && tank is not null && !tank.IsDestroyed && tank.CurrentHealth > 0f;
            // a boss is fought where it stands; everywhere else the way goes on
            if (!alive || game.boss is not null || game.Counters.FurthestX > best + 1f)
            {
                best = MathF.Max(best, game.Counters.FurthestX);
                since = 0f;
                continue;
            }
            since += Program.FrameTime;
            if (since > worst) { worst = since; worstAt = t; }
        }
        Assert.True(worst < Window, $"no progress for {worst:F0} s up to {worstAt:F0} s, at {best:F0}");
        Assert.Equal(0, rt.ExceptionCount);
    }
}
