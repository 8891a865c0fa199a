using System.Text.Json;

namespace Vantorra.Tests.Shell;

/// <summary>
/// The README's pictures come from the recipes in docs/screenshots/recipes.txt. Each recipe is
/// run in the headless host, in a process of its own from a fresh data folder as the desktop
/// host runs it for a screenshot; with --at it stops at the recipe's time and lists what the
/// frame shows, which must hold everything the picture is named for.
/// </summary>
public class ScreenshotRecipeTests
{
    public static TheoryData<string, string, string> Recipes()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var line in File.ReadAllLines(Path.Combine(RepoRoot(), "docs", "screenshots", "recipes.txt")))
        {
            var t = line.Trim();
            if (t.Length == 0 || t.StartsWith('#')) continue;
            var parts = t.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            data.Add(parts[0], parts[1], parts[2]);
        }
        return data;
    }

    [Fact]
    public void EveryPictureOfTheReadmeHasARecipeAndEveryRecipeAPicture()
    {
        string root = RepoRoot();
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        var names = Recipes().Select(r => (string)r[0]).ToList();
        var linked = System.Text.RegularExpressions.Regex.Matches(readme, @"docs/screenshots/([\w-]+)\.png").Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.Equal(names.OrderBy(n => n), linked.OrderBy(n => n));
        foreach (var n in names) Assert.True(File.Exists(Path.Combine(root, "docs", "screenshots", n + ".png")), n + ".png is missing");
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public async Task ARecipeShowsWhatItsPictureIsNamedFor(string name, string shows, string args)
    {
        Assert.Contains("--at", args.Split(' '));
        string dir = Path.Combine(Path.GetTempPath(), "vantorra-recipe-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exitCode, stdout, stderr) = await HeadlessProcess.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Concat(new[] { "--data-dir", dir }));

            Assert.True(exitCode == 0, $"{name}: exit {exitCode}\n{stderr}");
            using var summary = JsonDocument.Parse(stdout.Trim());
            var seen = summary.RootElement.GetProperty("shows").EnumerateArray().Select(e => e.GetString()).ToList();
            foreach (var tag in shows.Split(','))
                Assert.True(seen.Contains(tag), $"{name}: the frame at its time shows [{string.Join(", ", seen)}], not {tag}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Vantorra.sln"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("the repository root was not found");
    }
}
