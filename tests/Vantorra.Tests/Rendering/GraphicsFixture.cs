using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantorra.Desktop;
using Vantorra.Desktop.Rendering;

namespace Vantorra.Tests.Rendering;

/// <summary>
/// One MonoGame graphics device for the rendering tests (under xvfb in CI, or SDL's offscreen
/// driver when there is no display), with the desktop renderer and the system fonts.
/// </summary>
public sealed class GraphicsFixture : IDisposable
{
    private sealed class DeviceGame : Game
    {
        public DeviceGame()
        {
            _ = new GraphicsDeviceManager(this)
            {
                GraphicsProfile = GraphicsProfile.HiDef,
                PreferredBackBufferWidth = 320,
                PreferredBackBufferHeight = 180,
            };
        }

        protected override void Draw(GameTime gameTime) { }
    }

    private readonly DeviceGame game;

    public GraphicsFixture()
    {
        HeadlessDisplay.UseOffscreenIfNoDisplay();
        game = new DeviceGame();
        game.RunOneFrame();
        Device = game.GraphicsDevice;
        Renderer = new DesktopRenderer(Device, FontLibrary.Load());
    }

    public GraphicsDevice Device { get; }
    public DesktopRenderer Renderer { get; }

    /// <summary>Draws the runtime's frame offscreen and reads it back, rows top first.</summary>
    public Color[] RenderFrame(Vantorra.Engine.Runtime rt, int width, int height)
    {
        using var target = new RenderTarget2D(Device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        Renderer.Render(rt, target, width, height);
        Device.SetRenderTarget(null);
        var pixels = new Color[width * height];
        target.GetData(pixels);
        return pixels;
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Renderer.Fonts.Dispose();
        game.Dispose();
    }
}

/// <summary>
/// Every class that draws shares the one device: opening and closing several windows in one
/// test process is what SDL copes with worst. The window and the device belong to the process,
/// so these classes run alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GraphicsCollection : ICollectionFixture<GraphicsFixture>
{
    public const string Name = "Graphics device";
}
