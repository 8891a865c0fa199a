/*
 * Runs the headless host as a real process and compares the coin total in its JSON summary with
 * the one in the save it leaves behind. One test lets the run's clock end it, the other sends
 * SIGTERM once the run is seen to earn. The save is opened only after the process has exited, so
 * it shows what was truly written.
 */
using System.Diagnostics;
using System.Text.Json;
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Tests.Startup;

/// <summary>Every coin a run earned is on disk when the headless host ends, by its clock or by a stop signal.</summary>
public sealed class HostExitTests : LaunchFolder
{
    public HostExitTests() : base("exit") { }

    /// <summary>
    /// The default of -1 keeps a save without a coins entry from matching a summary of zero coins.
    /// </summary>
    private int CoinsOnDisk() => PrefStore.Open(dir).GetInt(PrefKeys.Coins, -1);

    private static long SummaryCoins(string stdout)
    {
        // The whole output is parsed as one JSON document, so any other text the host printed to
        // standard output would fail the test here.
        using var summary = JsonDocument.Parse(stdout.Trim());
        return summary.RootElement.GetProperty("coins").GetInt64();
    }

    [Fact]
    public async Task A_run_that_ends_by_its_clock_keeps_every_coin()
    {
        var (code, stdout, stderr) = await HeadlessProcess.Run(new[] { "--start", "run", "--autoplay", "--seed", "1", "--seconds", "40", "--data-dir", dir });
        Assert.True(code == 0, stderr);
        long earned = SummaryCoins(stdout);
        Assert.True(earned > 0, "the bot picked up no coin in 40 s");
        Assert.Equal(earned, CoinsOnDisk());
    }

    [Fact]
    public async Task A_run_stopped_by_SIGTERM_keeps_every_coin()
    {
        if (OperatingSystem.IsWindows()) return;
        string dll = typeof(Vantorra.Headless.Program).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--start", "run", "--autoplay", "--seed", "1", "--seconds", "86400", "--data-dir", dir }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        // the run is under way once a kill has been paid (the analytics line of its coins)
        var seen = new TaskCompletionSource();
        // Standard error is read line by line to spot the first payment as it happens.
        // TrySetResult is used because several lines can match, and SetResult would throw on the
        // second.
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.Contains("analytics", StringComparison.Ordinal)) seen.TrySetResult();
        };
        p.BeginErrorReadLine();
        await Task.WhenAny(seen.Task, Task.Delay(60_000));
        using (var kill = Process.Start("kill", new[] { "-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) await kill.WaitForExitAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            Assert.Fail("the host did not end on SIGTERM");
        }
        // Zero means the host caught the signal and shut down in order; a process killed by
        // SIGTERM's default action reports 143, which is 128 + 15.
        Assert.Equal(0, p.ExitCode);
        Assert.Equal(SummaryCoins(await stdout), CoinsOnDisk());
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json.tmp")));
    }
}
