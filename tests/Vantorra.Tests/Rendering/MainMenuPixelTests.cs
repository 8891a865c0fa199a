using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Shell;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vantorra.Tests.Rendering;

/// <summary>The main menu drawn by the desktop renderer after a real launch: the backdrop level, the focused locked card and the play button.</summary>
public sealed class MainMenuPixelTests : IClassFixture<GraphicsFixture>, IDisposable
{
    private const int W = 640, H = 360;
    private readonly GraphicsFixture gfx;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-menupx-" + Guid.NewGuid().ToString("N"));

    public MainMenuPixelTests(GraphicsFixture gfx) => this.gfx = gfx;

    public void Dispose()
    {
        Time.TimeScale = 1f;
        PlayerDataManager.SelectedGameMode = GameMode.Adventure;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void After_its_intro_the_main_menu_shows_the_locked_card_its_price_and_the_level_behind()
    {
        Localization.Current = LocManagerLocalizer.Instance;
        var rt = new Runtime(3);
        rt.MakeCurrent();
        var world = rt.GetSystem<RenderWorld>();
        world.ScreenWidth = W;
        world.ScreenHeight = H;
        var overlay = rt.GetSystem<Overlay>();
        overlay.ScreenWidth = W;
        overlay.ScreenHeight = H;
        AppFlow.Start(rt, Content.Shipped.Variables, dir, StartPoint.Menu, level: 2);
        rt.RunFor(5f);
        Assert.False(MainMenu.instance!.IntroRunning);
        Assert.False(LoadingScreen.instance!.OverlayShown);

        var px = gfx.RenderFrame(rt, W, H);
        XColor P(int x, int y) => px[y * W + x];

        // the play button, green, at the bottom middle
        var play = P(W / 2, H - 64);
        Assert.True(play.G > play.R + 40 && play.G > play.B + 40, $"the play button should be green, is {play}");
        // the padlock over the desert card's picture: gold
        var lockBody = P(W / 2 - 18, 146);
        Assert.True(lockBody.R > 180 && lockBody.G > 120 && lockBody.B < 90, $"the lock should be gold, is {lockBody}");
        // the price beside the coin in light yellow glyphs
        int yellow = 0;
        for (int y = H - 60; y < H - 22; y++)
            for (int x = W / 2 - 40; x < W / 2 + 40; x++)
                if (P(x, y) is var c && c.R > 220 && c.G > 190 && c.B < 140) yellow++;
        Assert.True(yellow > 40, $"expected the price's yellow digits, found {yellow}");
        // the desert level behind the menu: warm sand in the lower corners, not the cover's blue
        var sand = P(20, H - 90);
        Assert.True(sand.R > sand.B + 30, $"the backdrop should be the desert's ground, is {sand}");
        Assert.Equal(0, rt.ExceptionCount);
    }
}
