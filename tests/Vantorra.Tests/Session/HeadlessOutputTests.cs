using System.Text.Json;

namespace Vantorra.Tests.Session;

/// <summary>The headless host as a process: its standard output is the summary line and nothing else.</summary>
public class HeadlessOutputTests
{
    [Fact]
    public async Task StandardOutputHoldsOnlyTheSummaryWhileTheLogGoesToStandardError()
    {
        // a run through the menus that ends on the game-over screen, which logs its advert call
        var (exitCode, stdout, stderr) = await HeadlessProcess.Run(new[] { "--mode", "adventure", "--autoplay", "--seconds", "1800", "--seed", "2" });

        Assert.Equal(0, exitCode);
        Assert.Contains("Custom Call", stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using var summary = JsonDocument.Parse(lines[0]);
        Assert.Equal("adventure", summary.RootElement.GetProperty("mode").GetString());
        Assert.Equal(0, summary.RootElement.GetProperty("exceptions").GetInt32());
        Assert.DoesNotContain("Custom Call", stdout);
    }
}
