using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Menus;
using Vantorra.Session;
using Vantorra.Shell;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Shell;

/// <summary>
/// The README's pictures come from the recipes in docs/screenshots/recipes.txt. Each recipe is
/// run here the way the desktop host runs it for a screenshot (fixed 1/60 s frames from a fresh
/// data folder, up to the recipe's time), and the frame must show what the picture is named for.
/// </summary>
public class ScreenshotRecipeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-recipe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TankGame.Running = false;
        AutoPilot.Enabled = false;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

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
    public void ARecipeShowsWhatItsPictureIsNamedFor(string name, string shows, string args)
    {
        var list = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        int at = list.IndexOf("--at");
        Assert.True(at >= 0, name + ": no --at");
        float seconds = float.Parse(list[at + 1], System.Globalization.CultureInfo.InvariantCulture);
        list.RemoveRange(at, 2);
        list.AddRange(new[] { "--data-dir", dir });

        var rt = GameBoot.Start(GameOptions.Parse(list.ToArray()));
        const float frame = 1f / 60f;
        while (rt.Time.FrameTime + frame * 0.5f < seconds) rt.Tick(frame);
        Assert.Equal(0, rt.ExceptionCount);

        var menu = Menu.instance;
        var g0 = TankGame.instance;
        string state = g0 is null ? "no run" : $"run at {rt.Time.FrameTime:0.0} s: running {TankGame.Running}, kills {g0.Counters.enemiesKilled}, deaths {g0.Counters.PlayerDeaths}, x {g0.Counters.FurthestX:0}, tank {TankGame.TankOverride}";
        switch (shows)
        {
            case "battle":
            {
                var game = TankGame.instance!;
                Assert.True(TankGame.Running, "the run is not on");
                var cam = game.mainCamera!;
                bool InView(Vehicle v)
                {
                    var p = cam.WorldToViewportPoint(v.Transform.Position);
                    return p.X is > 0.05f and < 0.95f && p.Y is > 0.05f and < 0.95f;
                }
                var alive = game.enemies.Where(e => e.vehicleContainer is { IsDestroyed: false, CurrentHealth: > 0f } v && InView(v)).Select(e => e.vehicleContainer!).ToList();
                Assert.True(alive.Any(v => v is Helicopter) && alive.Any(v => v is TankContainer), "no helicopter and enemy tank in view; " + state);
                Assert.True(game.playerTankContainer is { IsDestroyed: false, CurrentHealth: > 0f } p && InView(p), "the player's tank is not in view");
                break;
            }
            case "boss-intro":
                Assert.NotNull(TankGame.instance!.boss);
                Assert.True(menu!.bossName.GameObject.ActiveInHierarchy, "the boss's name is not on the HUD");
                Assert.False(string.IsNullOrEmpty(menu.bossName.Text));
                break;
            case "main-menu":
                Assert.True(MainMenu.instance!.mainMenuContainer.ActiveInHierarchy, "the main menu is not shown");
                Assert.False(MainMenu.instance.upgradeMenuContainer.ActiveInHierarchy);
                break;
            case "garage":
                Assert.True(MainMenu.instance!.upgradeMenuContainer.ActiveInHierarchy, "the garage is not shown");
                Assert.False(MainMenu.instance.mainMenuContainer.ActiveInHierarchy);
                break;
            case "game-over":
                Assert.True(menu!.gameOverContainer.ActiveInHierarchy, "the game-over screen is not shown; " + state);
                Assert.True(menu.newHighscoreAnnouncement.ActiveInHierarchy, "no new best score on the game-over screen");
                break;
            default:
                Assert.Fail($"{name}: unknown kind of picture \"{shows}\"");
                break;
        }
    }

    private static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Vantorra.sln"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("the repository root was not found");
    }
}
