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
        Assert.False(summary.RootElement.TryGetProperty("arenaResult", out _), "only an arena run has a duel's result");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(450)]
    public async Task An_arena_run_reports_its_duels_result_and_the_rating_it_left(int rating)
    {
        var (exitCode, stdout, stderr) = await HeadlessProcess.Run(new[]
        {
            "--mode", "arena", "--autoplay", "--seconds", "120", "--seed", "7", "--rating", rating.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });

        Assert.True(exitCode == 0, stderr);
        using var summary = JsonDocument.Parse(stdout.Trim());
        Assert.Equal("arena", summary.RootElement.GetProperty("mode").GetString());
        Assert.Equal(0, summary.RootElement.GetProperty("exceptions").GetInt32());
        // two minutes hold a whole duel (at most ninety seconds and its intro): it has a result,
        // and the rating moved by the league's amount for it
        var league = Vantorra.Config.Content.Shipped.Variables.GetRankStats(rating);
        int expected = summary.RootElement.GetProperty("arenaResult").GetString() switch
        {
            "win" => rating + league.winTrophies,
            "loss" => rating - league.loseTrophies,
            "draw" => rating,
            var other => throw new Xunit.Sdk.XunitException($"the duel did not end: arenaResult {other}"),
        };
        Assert.Equal(expected, summary.RootElement.GetProperty("rating").GetInt32());
    }
}
