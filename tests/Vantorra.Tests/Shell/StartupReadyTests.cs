/*
 * Runs the desktop host as a child process with arguments that end it at the main menu, then
 * checks its exit code, the ready line on its standard output and the folders it wrote. Saved data
 * and sound cache are sibling folders under one uniquely named temp folder, so a clip written to
 * the wrong place shows up. Dispose removes that folder after the test.
 */
using System.Diagnostics;

namespace Vantorra.Tests.Shell;

/// <summary>The desktop host's start-up timing end: the first frame with the main menu ready.</summary>
public sealed class StartupReadyTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-ready-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task TheDesktopHostEndsOnTheReadyMainMenuAndKeepsItsSoundsInTheCacheItWasGiven()
    {
        string data = Path.Combine(dir, "data"), cache = Path.Combine(dir, "cache");
        string dll = typeof(Vantorra.Desktop.VantorraGame).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--exit-at-menu", "--start", "menu", "--mute", "--data-dir", data, "--sound-cache", cache })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are drained while the host runs, because a child blocks once an unread pipe
        // is full and would then never exit.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try { await p.WaitForExitAsync(bound.Token); }
        catch (OperationCanceledException) { p.Kill(true); }
        // HasExited is tested first because ExitCode throws while a process is still running. The
        // host's error output becomes the failure message.
        Assert.True(p.HasExited && p.ExitCode == 0, await err);
        Assert.Matches(@"(?m)^main menu ready after \d+ ms\r?$", await output);
        // the sounds went to the cache folder given, none beside the saved game
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(cache, "clips"), "*.snd"));
        Assert.False(Directory.Exists(Path.Combine(data, "cache")));
    }
}
