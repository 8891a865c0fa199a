/*
 * Checks the analytics file at three levels: through a live game run, directly on AnalyticsFile
 * with a tiny size cap, and through the headless host as a separate process. The AnalyticsLines
 * helpers parse the file for these tests and check event times. The live runs raise events through
 * the game or TankAnalytics, leave the game with GameBoot.Leave and only then read the file,
 * comparing it with TankAnalytics.EventCount. Two further runs start with a directory or
 * unreadable bytes where the file belongs, and must play on regardless.
 */
using System.Text.Json;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Shell;
using Vantorra.Tests.Session;

namespace Vantorra.Tests.Services;

/// <summary>What an analytics file holds: one JSON object a line, with its time and event name.</summary>
internal static class AnalyticsLines
{
    /// <summary>
    /// Lines that do not start with a brace are skipped, so callers compare the result's count with
    /// the raw line count to prove that nothing else was written. A line that starts with one but
    /// is not valid JSON throws and fails the test. Clone detaches each element from its
    /// JsonDocument.
    /// </summary>
    public static List<JsonElement> Read(string file) =>
        File.ReadAllLines(file).Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    public static string Event(JsonElement e) => e.GetProperty("event").GetString()!;

    /// <summary>The line's time is ISO-8601 in UTC.</summary>
    public static void AssertUtcTime(JsonElement e)
    {
        string time = e.GetProperty("time").GetString()!;
        Assert.EndsWith("Z", time, StringComparison.Ordinal);
        // RoundtripKind keeps the trailing Z as DateTimeKind.Utc. With the default style the value
        // would be converted to local time and the Kind check below would fail.
        Assert.True(DateTime.TryParse(time, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var t), time);
        Assert.Equal(DateTimeKind.Utc, t.Kind);
    }
}

/// <summary>A live run writes its events into the data folder's analytics file.</summary>
public sealed class AnalyticsFileRunTests : LiveRun
{
    private const string RepairKit = "tank0RepairKit";

    [Fact]
    public void TheRunsPlayBoosterAndStageEventsAreWrittenAsJsonLines()
    {
        PlayerDataManager.AddBoosterCards(RepairKit, 3);
        Assert.True(PlayerDataManager.SetSelectedBooster(Game.playerTank!, RepairKit));
        Game.SetPlayerBooster();
        Step(1.2f);
        Rt.Input.PressButton(InputState.Booster);
        Step(Frame);
        Assert.Equal(1, Game.BoostersUsed);

        var boss = Game.SpawnBoss(10f);
        Step(6f);
        // The boss is put below zero health by hand and the wave update is called directly, so the
        // clear does not depend on the player's aim. Until then steps the game for at most 5
        // seconds.
        boss.vehicleContainer!.CurrentHealth = -1f;
        Game.Waves.UpdateEnemies();
        Until(() => Game.Counters.stagesCleared == 1, 5f, "the stage to be cleared");

        // The test never flushes by itself, so the file is read only after leaving, when each
        // event counted has to be on disk.
        GameBoot.Leave(Rt);
        string file = Path.Combine(DataDir, AnalyticsFile.FileName);
        var lines = AnalyticsLines.Read(file);
        Assert.Equal(File.ReadAllLines(file).Length, lines.Count); // every line is an event
        Assert.All(lines, AnalyticsLines.AssertUtcTime);

        string level = Game.variables.levels[0].name;
        string tank = Game.playerTank!.name;
        var play = Assert.Single(lines, e => AnalyticsLines.Event(e) == "Play");
        Assert.Equal(level, play.GetProperty("level").GetString());
        Assert.Equal(tank, play.GetProperty("selectedTank").GetString());
        var used = Assert.Single(lines, e => AnalyticsLines.Event(e) == "BoosterUsed");
        Assert.Equal(RepairKit, used.GetProperty("booster").GetString());
        var stage = Assert.Single(lines, e => AnalyticsLines.Event(e) == "StageCleared");
        Assert.Equal(level, stage.GetProperty("level").GetString());
        // The event carries a zero-based stage number: the first stage cleared is 0 while the
        // stagesCleared counter already reads 1.
        Assert.Equal(0, stage.GetProperty("stage").GetInt32());
        Assert.Equal(Game.Counters.score, stage.GetProperty("score").GetInt32());
        Assert.Equal(tank, stage.GetProperty("tank").GetString());
        // in the order they happened, and every event raised is in the file
        Assert.True(lines.IndexOf(play) < lines.IndexOf(used) && lines.IndexOf(used) < lines.IndexOf(stage));
        Assert.Equal(TankAnalytics.EventCount, lines.Count);
    }
}

/// <summary>A data folder whose analytics file is in the way: the run goes on and counts its events.</summary>
public abstract class BrokenAnalyticsRun(Action<string> prepare) : LiveRun(prepare)
{
    protected string FilePath => Path.Combine(DataDir, AnalyticsFile.FileName);

    /// <summary>Uses the booster a few times with flushes between, and plays on; then leaves.</summary>
    protected void PlayOnWithEvents()
    {
        Log.ClearRecent();
        // Events may already have been counted before this point and more may come while stepping,
        // so the check below asks for at least three more and not for an exact number.
        int before = TankAnalytics.EventCount;
        for (int i = 0; i < 3; i++)
        {
            TankAnalytics.BoosterUsed("tank0RepairKit");
            TankAnalytics.Flush();
        }
        Step(2f);
        GameBoot.Leave(Rt);
        // The pattern also fails on null, so the player's tank has to exist and still be alive
        // after the run.
        Assert.True(Game.playerTankContainer is { IsDestroyed: false });
        Assert.Equal(0, Rt.ExceptionCount);
        Assert.True(TankAnalytics.EventCount >= before + 3);
        // told at most once, not at every flush
        Assert.True(Log.RecentLines().Count(l => l.Contains("analytics", StringComparison.Ordinal)) <= 1);
    }
}

/// <summary>
/// The prepare step creates a directory under the analytics file's own name, so the file cannot be
/// opened for writing. The run must mark the file as broken and carry on.
/// </summary>
public sealed class AnalyticsDirectoryInTheWayTests() : BrokenAnalyticsRun(dir => Directory.CreateDirectory(Path.Combine(dir, AnalyticsFile.FileName)))
{
    [Fact]
    public void ADirectoryWhereTheFileShouldBeStopsOnlyTheWriting()
    {
        PlayOnWithEvents();
        Assert.True(Directory.Exists(FilePath));
        Assert.True(TankAnalytics.File!.Broken);
        // Nothing may stay queued once the file is broken, or the events of a long run would pile
        // up in memory.
        Assert.Equal(0, TankAnalytics.File.Pending);
    }
}

/// <summary>
/// The prepare step fills the analytics file with bytes that are not an event line. The file can
/// still be appended to, so unlike the directory case it must not be marked broken.
/// </summary>
public sealed class AnalyticsGarbageFileTests() : BrokenAnalyticsRun(dir => File.WriteAllBytes(Path.Combine(dir, AnalyticsFile.FileName), Garbage))
{
    /// <summary>
    /// Static because the lambda passed to the base constructor cannot use instance members. The
    /// test compares the start of the file with the same array.
    /// </summary>
    private static readonly byte[] Garbage = [0x7b, 0x00, 0xff, 0xfe, 0x22, 0x0d, 0x5b, 0x80, 0x81];

    [Fact]
    public void AFileOfGarbageIsKeptAndTheEventsFollowOnLinesOfTheirOwn()
    {
        PlayOnWithEvents();
        Assert.False(TankAnalytics.File!.Broken);
        var bytes = File.ReadAllBytes(FilePath);
        Assert.Equal(Garbage, bytes[..Garbage.Length]);
        // Decoding replaces invalid bytes instead of throwing, and Skip(1) drops the piece that
        // holds the garbage. If the first event shared that line it would be dropped too, and the
        // count below would come out one short.
        var ours = System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        Assert.Equal(TankAnalytics.EventCount, ours.Count);
        Assert.Equal(3, ours.Count(e => AnalyticsLines.Event(e) == "BoosterUsed"));
        Assert.Contains(ours, e => AnalyticsLines.Event(e) == "Play");
    }
}

/// <summary>The file's cap: it is rotated once, so at most two files are kept and no line is cut.</summary>
public sealed class AnalyticsFileRotationTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("vantorra-analytics-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(1)]   // a flush after every event
    [InlineData(7)]   // several events a flush
    public void TheCapRotatesIntoOneOlderFileAndKeepsTheNewestEvents(int perFlush)
    {
        const long cap = 600;
        // The clock returns a local time on purpose: the lines must still carry UTC, which
        // AssertUtcTime checks further down. The cap of 600 bytes is far smaller than 200 events
        // need, so the file has to rotate many times.
        var file = new AnalyticsFile(dir, () => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Local), cap);
        const int events = 200;
        for (int i = 0; i < events; i++)
        {
            file.Add("BoosterUsed", [("booster", "tank0RepairKit"), ("n", i)]);
            // With 7 per flush this is true at i = 6, 13 and so on up to 195, which leaves events
            // 196 to 199 for the flush after the loop. With 1 that last flush has nothing left to
            // write and must still return true.
            if (i % perFlush == perFlush - 1) Assert.True(file.Flush());
        }
        Assert.True(file.Flush());

        // Both sides are sorted because GetFiles promises no order. Equality also rules out a
        // third file left by repeated rotation.
        Assert.Equal(new[] { AnalyticsFile.OldFileName, AnalyticsFile.FileName }.Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        string current = Path.Combine(dir, AnalyticsFile.FileName), old = Path.Combine(dir, AnalyticsFile.OldFileName);
        Assert.True(new FileInfo(current).Length <= cap);
        Assert.True(new FileInfo(old).Length <= cap);
        // the two files hold the newest events in one unbroken run, oldest first
        var all = AnalyticsLines.Read(old).Concat(AnalyticsLines.Read(current)).ToList();
        Assert.All(all, AnalyticsLines.AssertUtcTime);
        var numbers = all.Select(e => e.GetProperty("n").GetInt32()).ToList();
        // If 8 events are left, the numbers must be exactly 192 to 199. A gap, a repeat, a wrong
        // order or a lost last event breaks the equality.
        Assert.Equal(Enumerable.Range(events - numbers.Count, numbers.Count), numbers);
        // An empty list would satisfy the range check above, so a minimum is asked for as well.
        Assert.True(numbers.Count > 2);
    }
}

/// <summary>The headless host as a process: the events go to the file, never to standard output.</summary>
public sealed class AnalyticsHeadlessTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("vantorra-analytics-run-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public async Task AnAutoplayedRunsEventsAreInTheFileAndItsStandardOutputIsTheSummaryAlone()
    {
        var (exitCode, stdout, stderr) = await HeadlessProcess.Run(new[] { "--mode", "adventure", "--autoplay", "--seconds", "900", "--seed", "2", "--data-dir", dir });

        Assert.True(exitCode == 0, stderr);
        // Standard output must hold exactly one non-empty line and that line must parse as JSON,
        // so a stray event or log line fails here.
        using var summary = JsonDocument.Parse(Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("analytics", stderr, StringComparison.Ordinal);
        var lines = AnalyticsLines.Read(Path.Combine(dir, AnalyticsFile.FileName));
        Assert.Equal(File.ReadAllLines(Path.Combine(dir, AnalyticsFile.FileName)).Length, lines.Count);
        Assert.Single(lines, e => AnalyticsLines.Event(e) == "Play");
        int stages = summary.RootElement.GetProperty("stagesCleared").GetInt32();
        // The expected numbers come from the run's own summary, so a change in how far the
        // autoplay gets does not break the test as long as summary and file agree.
        Assert.Equal(stages, lines.Count(e => AnalyticsLines.Event(e) == "StageCleared"));
        Assert.Equal(summary.RootElement.GetProperty("boostersUsed").GetInt32(), lines.Count(e => AnalyticsLines.Event(e) == "BoosterUsed"));
    }
}
