using System.Diagnostics;
using System.Text.Json;

namespace Vantorra.Tests.Session;

/// <summary>The headless host as a process: its standard output is the summary line and nothing else.</summary>
public class HeadlessOutputTests
{
    [Fact]
    public async Task StandardOutputHoldsOnlyTheSummaryWhileTheLogGoesToStandardError()
    {
        string dll = typeof(Vantorra.Headless.Program).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        // a run through the menus that ends on the game-over screen, which logs its advert call
        foreach (var a in new[] { "--mode", "adventure", "--autoplay", "--seconds", "1800", "--seed", "2" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var errTask = p.StandardError.ReadToEndAsync();
        string stdout = await p.StandardOutput.ReadToEndAsync();
        string stderr = await errTask;
        await p.WaitForExitAsync();

        Assert.Equal(0, p.ExitCode);
        Assert.Contains("Custom Call", stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using var summary = JsonDocument.Parse(lines[0]);
        Assert.Equal("adventure", summary.RootElement.GetProperty("mode").GetString());
        Assert.Equal(0, summary.RootElement.GetProperty("exceptions").GetInt32());
        Assert.DoesNotContain("Custom Call", stdout);
    }
}
