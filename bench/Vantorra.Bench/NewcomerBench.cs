using System.Globalization;
using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Session;
using Vantorra.Shell;

namespace Vantorra.Bench;

/// <summary>
/// How a first run goes for a newcomer: the <c>--autoplay newcomer</c> bot (holds right, taps fire,
/// no aiming, no boosters, no revive) plays an adventure run on a fresh saved game for each seed,
/// until its tank is first destroyed or the time is up. Prints each seed's survival time, kills and
/// whether it met the first boss, then the median and range over the seeds.
/// With <c>--trace SEED</c> it plays that seed alone and prints, every second, the tank's x and
/// health and each live enemy's type, gap and health, to see what ends a run.
/// Usage: <c>newcomer [seeds=20] [--level N] [--seconds S] [--trace SEED]</c> (seeds 1..N, default level 0, 600 s).
/// </summary>
internal static class NewcomerBench
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        int seeds = 20, level = 0;
        float seconds = 600f;
        int trace = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--level" && i + 1 < args.Length) level = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--trace" && i + 1 < args.Length) trace = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else seeds = int.Parse(args[i], CultureInfo.InvariantCulture);
        }
        var c = CultureInfo.InvariantCulture;
        var survival = new List<double>();
        var kills = new List<double>();
        int metBoss = 0;
        if (trace > 0)
        {
            OneRun(trace, level, seconds, true);
            return 0;
        }
        for (int seed = 1; seed <= seeds; seed++)
        {
            var (t, k, boss) = OneRun(seed, level, seconds, false);
            survival.Add(t);
            kills.Add(k);
            if (boss) metBoss++;
            Console.WriteLine(string.Format(c, "seed {0,2}: survived {1,6:0.0} s, {2,2} kills{3}", seed, t, k, boss ? ", met the boss" : ""));
        }
        Console.WriteLine(string.Format(c, "survival: median {0:0.0} s, range {1:0.0}..{2:0.0} s", Median(survival), survival.Min(), survival.Max()));
        Console.WriteLine(string.Format(c, "kills: median {0:0.#}, range {1}..{2}", Median(kills), kills.Min(), kills.Max()));
        Console.WriteLine(string.Format(c, "met the first boss: {0} of {1}", metBoss, seeds));
        return 0;
    }

    private static (double seconds, int kills, bool boss) OneRun(int seed, int level, float seconds, bool trace)
    {
        string data = Path.Combine(Path.GetTempPath(), "vantorra-newcomer-" + Guid.NewGuid().ToString("N"));
        try
        {
            var argv = new List<string>
            {
                "--start", "run", "--mode", "adventure", "--level", level.ToString(CultureInfo.InvariantCulture),
                "--autoplay", "newcomer", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data,
            };
            var options = GameOptions.Parse(argv);
            options.SoundCacheDir = SoundBank.CacheFolder();
            var rt = GameBoot.Start(options);
            bool boss = false;
            int frames = (int)(seconds / Frame);
            double start = rt.Time.FrameSeconds;
            for (int i = 0; i < frames; i++)
            {
                rt.Tick(Frame);
                if (TankGame.instance is not { } game) continue;
                if (game.boss is not null) boss = true;
                if (trace && i % 60 == 0) Trace(game, rt.Time.FrameSeconds - start);
                if (game.Counters.PlayerDeaths > 0)
                {
                    var result = (rt.Time.FrameSeconds - start, game.Counters.enemiesKilled, boss);
                    GameBoot.Leave(rt);
                    return result;
                }
            }
            int k = TankGame.instance?.Counters.enemiesKilled ?? 0;
            GameBoot.Leave(rt);
            return (seconds, k, boss);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Trace(TankGame game, double t)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        float px = 0f;
        if (game.playerTankContainer is { IsDestroyed: false } p)
        {
            px = p.Transform.Position.X;
            sb.Append(string.Format(c, "{0,5:0} s  x {1,6:0.0}  hp {2,5:0.0}  kills {3,2} |", t, px, p.CurrentHealth, game.Counters.enemiesKilled));
        }
        foreach (var e in game.enemies)
        {
            if (e.vehicleContainer is not { IsDestroyed: false } v) continue;
            sb.Append(string.Format(c, " {0} gap {1:0.0} hp {2:0}", e.settings.name, v.Transform.Position.X - px, v.CurrentHealth));
        }
        Console.WriteLine(sb.ToString());
    }

    private static double Median(List<double> values)
    {
        var s = values.Order().ToList();
        int n = s.Count;
        return n == 0 ? 0 : n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
    }
}
