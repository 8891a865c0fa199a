using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Shell;

namespace Vantorra.Headless;

/// <summary>
/// The console host: the same game at a fixed 1/60 s frame, no window, no sound, as fast as
/// the CPU allows. Prints one JSON line of results at the end, on standard output, which carries
/// nothing else; log lines go to standard error.
/// </summary>
public static class Program
{
    public const float FrameTime = 1f / 60f;

    public static int Main(string[] args)
    {
        GameOptions options;
        try { options = GameBoot.ParseOptions(args); }
        catch (OptionsException e)
        {
            Console.Error.WriteLine("vantorra-headless: " + e.Message);
            Console.Error.Write(GameOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.Out.Write(GameOptions.Usage); return 0; }
        // nothing is drawn or heard here: the game skips the work that only feeds either
        options.Presentation = false;
        // headless, the time is asked only of a server named by the flag or the variable
        options.TimeServer = GameOptions.ChooseTimeServer(options.TimeServer, Environment.GetEnvironmentVariable(GameOptions.TimeServerVariable), hostDefault: null);
        if (options.ExportAudio is not null) return ExportAudio(options.ExportAudio);
        // a headless run without --data-dir plays in a folder of its own, removed at the end
        try { DataFolder.Resolve(options, defaultData: false); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine("vantorra-headless: " + e.Message);
            return 1;
        }
        IDisposable? folderLock = null;
        if (options.DataDir is not null)
        {
            try { folderLock = DataFolder.Lock(options.DataDir); }
            catch (DataFolderException e)
            {
                Console.Error.WriteLine("vantorra-headless: " + e.Message);
                return DataFolder.BusyExitCode;
            }
        }

        // standard output carries the summary line alone: the log, and anything the game or a
        // library prints while it runs, goes to standard error
        var stdout = Console.Out;
        Log.Sink = static line => Console.Error.WriteLine(line);
        Console.SetOut(Console.Error);
        RunSummary summary;
        try { summary = Run(options); }
        finally
        {
            Console.SetOut(stdout);
            folderLock?.Dispose();
        }
        stdout.WriteLine(summary.ToJson());
        stdout.Flush();
        return summary.exceptions == 0 ? 0 : 1;
    }

    /// <summary>Writes every sound and music piece as WAV files so a person can listen to them.</summary>
    public static int ExportAudio(string folder) => SoundExport.Run(folder, Console.Out, Console.Error);

    /// <summary>Runs the game for the given seconds of game time (default 30) and reports.</summary>
    public static RunSummary Run(GameOptions options)
    {
        float seconds = options.Seconds ?? (options.AtGiven ? options.At : 30f);
        var wall = Stopwatch.StartNew();
        var summary = new RunSummary { mode = options.Mode ?? "adventure", level = options.Level ?? 0, seed = options.Seed };
        // a headless run never touches the player's own saved game unless told to
        string? tempData = null;
        if (options.DataDir is null)
        {
            tempData = Path.Combine(Path.GetTempPath(), "vantorra-headless-" + Guid.NewGuid().ToString("N"));
            options.DataDir = tempData;
        }
        try { return RunIn(options, seconds, wall, summary); }
        finally
        {
            if (tempData is not null)
            {
                try { Directory.Delete(tempData, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }

    private static RunSummary RunIn(GameOptions options, float seconds, Stopwatch wall, RunSummary summary)
    {
        Runtime rt;
        try { rt = GameBoot.Start(options); }
        catch (Exception e)
        {
            Log.Error($"start-up failed: {e.Message}");
            summary.exceptions = 1;
            summary.wallSeconds = wall.Elapsed.TotalSeconds;
            return summary;
        }

        using var stopSignals = GameBoot.WatchStopSignals(rt);
        int frames = 0;
        int measureFrom = -1;
        long allocAtMeasure = 0;
        bool real = options.AtRealTime;
        double Clock() => real ? rt.Time.RealSeconds : rt.Time.FrameSeconds;
        double simEnd = Clock() + seconds;
        int maxFrames = (int)MathF.Ceiling(seconds / FrameTime) * 4 + 60; // a paused game still ends
        while (Clock() < simEnd - FrameTime * 0.5f && frames < maxFrames && !rt.QuitRequested)
        {
            if (measureFrom < 0 && Clock() >= simEnd - seconds * 0.5f)
            {
                measureFrom = frames;
                allocAtMeasure = GC.GetAllocatedBytesForCurrentThread();
            }
            try { rt.Tick(FrameTime); }
            catch (Exception e)
            {
                Log.Error($"frame {frames} threw {e.GetType().Name}: {e.Message}");
                summary.exceptions++;
            }
            frames++;
        }
        long allocEnd = GC.GetAllocatedBytesForCurrentThread();
        int measured = measureFrom < 0 ? 0 : frames - measureFrom;
        // the run's end is leaving the game: what changed is written
        GameBoot.Leave(rt);

        summary.simSeconds = seconds;
        summary.wallSeconds = wall.Elapsed.TotalSeconds;
        summary.frames = frames;
        summary.exceptions += rt.ExceptionCount;
        summary.allocBytesPerFrame = measured > 0 ? (allocEnd - allocAtMeasure) / (double)measured : 0;
        GameReport.Fill(rt, summary);
        if (options.AtGiven) summary.shows = GameReport.Shows(rt);
        return summary;
    }
}

/// <summary>The one-line result of a headless run.</summary>
public sealed class RunSummary
{
    public string mode = "adventure";
    public int level;
    public int seed;
    public double simSeconds;
    public double wallSeconds;
    public int frames;
    public long score;
    public int kills;
    public int stagesCleared;
    public int deaths;
    public int boostersUsed;
    public long coins;
    public double distance;
    public int exceptions;
    /// <summary>The player's arena rating at the end.</summary>
    public int rating;
    /// <summary>In the arena: "win", "loss", "draw", or "none" while the duel is still on.</summary>
    public string? arenaResult;
    public double allocBytesPerFrame;
    /// <summary>Objects alive in the runtime when the run stopped (not printed; for soak checks).</summary>
    public int liveObjects;
    /// <summary>With --at: what the last frame shows (screens, the boss's name, vehicles in view).</summary>
    public List<string>? shows;

    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(256);
        sb.Append('{');
        sb.Append("\"mode\":\"").Append(mode).Append("\",");
        sb.Append("\"level\":").Append(level.ToString(c)).Append(',');
        sb.Append("\"seed\":").Append(seed.ToString(c)).Append(',');
        sb.Append("\"simSeconds\":").Append(simSeconds.ToString("0.###", c)).Append(',');
        sb.Append("\"wallSeconds\":").Append(wallSeconds.ToString("0.###", c)).Append(',');
        sb.Append("\"frames\":").Append(frames.ToString(c)).Append(',');
        sb.Append("\"score\":").Append(score.ToString(c)).Append(',');
        sb.Append("\"kills\":").Append(kills.ToString(c)).Append(',');
        sb.Append("\"stagesCleared\":").Append(stagesCleared.ToString(c)).Append(',');
        sb.Append("\"deaths\":").Append(deaths.ToString(c)).Append(',');
        sb.Append("\"boostersUsed\":").Append(boostersUsed.ToString(c)).Append(',');
        sb.Append("\"coins\":").Append(coins.ToString(c)).Append(',');
        sb.Append("\"distance\":").Append(distance.ToString("0.##", c)).Append(',');
        sb.Append("\"exceptions\":").Append(exceptions.ToString(c)).Append(',');
        sb.Append("\"rating\":").Append(rating.ToString(c)).Append(',');
        if (arenaResult is not null) sb.Append("\"arenaResult\":\"").Append(arenaResult).Append("\",");
        sb.Append("\"allocBytesPerFrame\":").Append(allocBytesPerFrame.ToString("0.#", c));
        if (shows is not null) sb.Append(",\"shows\":[").Append(string.Join(",", shows.Select(t => "\"" + t + "\""))).Append(']');
        sb.Append('}');
        return sb.ToString();
    }
}
