using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantorra.Desktop;
using Vantorra.Desktop.Rendering;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using EColor = Vantorra.Engine.Color;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vantorra.RenderBench;

/// <summary>
/// A desktop frame against a bare MonoGame frame drawing the same geometry: N rotated sprites
/// from one baked texture into a 1280x720 render target. Reports milliseconds per frame of
/// each, their ratio, and the managed bytes our frame allocates (the aim is 0). Run by hand,
/// under xvfb-run or with no display (SDL's offscreen driver).
///   Vantorra.RenderBench [sprites] [frames]
///   Vantorra.RenderBench desktop [screens]   the real host's bytes per frame (<see cref="DesktopFrames"/>)
/// </summary>
internal static class Program
{
    private sealed class DeviceGame : Game
    {
        public DeviceGame()
        {
            _ = new GraphicsDeviceManager(this) { GraphicsProfile = GraphicsProfile.HiDef, PreferredBackBufferWidth = 320, PreferredBackBufferHeight = 180 };
        }
        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime) { }
    }

    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "desktop") return DesktopFrames.Run(args[1..]);
        int sprites = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        const int W = 1280, H = 720;

        HeadlessDisplay.UseOffscreenIfNoDisplay();
        using var game = new DeviceGame();
        game.RunOneFrame();
        var device = game.GraphicsDevice;
        using var renderer = new DesktopRenderer(device, FontLibrary.Load());
        using var target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.None);

        var art = SpriteArt.FromPixels("bench/box", 64, 64);
        art.RoundRect(4, 4, 56, 56, 12).Vertical(new EColor(0.4f, 0.7f, 0.3f), new EColor(0.2f, 0.4f, 0.1f)).Stroke(EColor.Black, 4);
        ArtLibrary.Register(art);

        var rt = new Runtime(1);
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vec3(0, 0, -10);
        var rnd = new RandomSource(3);
        var positions = new (Vector2 p, float angle)[sprites];
        for (int i = 0; i < sprites; i++)
        {
            var go = new GameObject("s");
            float x = rnd.Range(-8.5f, 8.5f), y = rnd.Range(-4.6f, 4.6f), a = rnd.Range(0f, 360f);
            go.Transform.Position = new Vec3(x, y, 0);
            go.Transform.LocalAngle = a;
            go.AddComponent<SpriteRenderer>().Sprite = art.Name;
            positions[i] = (new Vector2(x, y), a);
        }
        rt.Tick(1f / 60f);

        var one = new XColor[1];
        void Finish() { target.GetData(0, new Rectangle(0, 0, 1, 1), one, 0, 1); }

        for (int i = 0; i < 30; i++) renderer.Render(rt, target, W, H);
        Finish();
        GC.Collect();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) renderer.Render(rt, target, W, H);
        // reading a pixel back waits for the GPU; MonoGame reads the whole target to do it, so count bytes first
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Finish();
        sw.Stop();
        double ours = sw.Elapsed.TotalMilliseconds / frames;

        // the same quads through MonoGame's own sprite batch, from the same baked texture
        var baked = renderer.Art.Get(art.Name, 64f * H / 10f / 100f * 1f)!;
        var src = new Rectangle((int)(baked.U0 * baked.Texture.Width), (int)(baked.V0 * baked.Texture.Height), baked.PixelWidth, baked.PixelHeight);
        float ppu = H / 10f, scale = 0.64f * ppu / baked.PixelWidth;
        var batch = new SpriteBatch(device);
        void Bare()
        {
            device.SetRenderTarget(target);
            device.Clear(XColor.CornflowerBlue);
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            foreach (var (p, a) in positions)
                batch.Draw(baked.Texture, new Vector2((p.X + 8.889f) * ppu, (5f - p.Y) * ppu), src, XColor.White, -a * MathF.PI / 180f,
                    new Vector2(baked.PixelWidth / 2f, baked.PixelHeight / 2f), scale, SpriteEffects.None, 0f);
            batch.End();
        }
        for (int i = 0; i < 30; i++) Bare();
        Finish();
        sw.Restart();
        for (int i = 0; i < frames; i++) Bare();
        Finish();
        sw.Stop();
        double bare = sw.Elapsed.TotalMilliseconds / frames;

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"sprites={sprites} frames={frames}");
        Console.WriteLine($"desktopFrameMs={ours.ToString("0.000", c)}");
        Console.WriteLine($"bareMonoGameFrameMs={bare.ToString("0.000", c)}");
        Console.WriteLine($"ratio={(ours / bare).ToString("0.00", c)}");
        Console.WriteLine($"allocBytesPerFrame={((double)alloc / frames).ToString("0.0", c)}");
        return 0;
    }
}
