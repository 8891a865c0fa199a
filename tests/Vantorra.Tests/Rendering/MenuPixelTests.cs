/*
 * Opens the pause screen on a bare runtime with a fake session, lets it run, then draws one frame
 * through the shared graphics device and samples its pixels. The checks compare colour channels
 * with margins instead of exact values, and count bright pixels where the title should be.
 */
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Showcase;
using Vantorra.Tests.Menus;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vantorra.Tests.Rendering;

/// <summary>A menu screen drawn by the desktop renderer: its window, main button and Chinese title show.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class MenuPixelTests
{
    private const int W = 640, H = 360;
    private readonly GraphicsFixture gfx;

    public MenuPixelTests(GraphicsFixture gfx) => this.gfx = gfx;

    [Fact]
    public void The_pause_screen_draws_its_window_resume_button_and_title()
    {
        {
            var rt = new Runtime(3);
            Localization.Current = LocManagerLocalizer.Instance;
            var world = rt.GetSystem<RenderWorld>();
            // The world and the overlay each keep their own screen size, and both must match the
            // render target or the fixed sample positions below would miss the widgets.
            world.ScreenWidth = W;
            world.ScreenHeight = H;
            var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
            camGo.Transform.Position = new Vec3(0f, 0f, -10f);
            camGo.AddComponent<Camera>().BackgroundColor = Vantorra.Engine.Color.Black;
            var overlay = rt.GetSystem<Overlay>();
            overlay.ScreenWidth = W;
            overlay.ScreenHeight = H;
            var v = Content.Shipped.Variables;
            var menu = Menu.Create(v, new FakeSession(), new AudioMap());
            MenuPreview.Show(menu, v, "pause");
            // Lets the screen's opening play before the one frame that is sampled.
            rt.RunFor(1.5f);

            var px = gfx.RenderFrame(rt, W, H);
            XColor P(int x, int y) => px[y * W + x];
            // the resume button sits a little above the window's centre
            var resume = P(W / 2 + 60, 168);
            Assert.True(resume.G > resume.R + 40 && resume.G > resume.B + 40, $"resume button should be green, is {resume}");
            var body = P(W / 2 - 110, 200);
            Assert.True(body.B > body.R + 30 && body.B > body.G, $"window body should be navy, is {body}");
            // The scanned box is 100 x 40 pixels, so more than 40 white ones is just over one
            // percent: enough to show glyphs without depending on their exact shapes.
            int white = 0;
            for (int y = 55; y < 95; y++)
                for (int x = 270; x < 370; x++)
                    if (P(x, y).R > 220 && P(x, y).G > 220 && P(x, y).B > 220) white++;
            Assert.True(white > 40, $"expected the title's white glyphs on the ribbon, found {white}");
            // Catches errors the runtime counted while running, which the sampled pixels might not
            // show.
            Assert.Equal(0, rt.ExceptionCount);
        }
    }
}
