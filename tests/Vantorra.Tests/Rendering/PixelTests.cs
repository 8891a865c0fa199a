/*
 * Draws real frames through the shared graphics device and checks them in three ways: by sampled
 * pixels, by bytes allocated on the drawing thread, and by what the sprite baker and the text
 * wrapper return. Pixel tests make a Runtime, add a camera of the target's size, build a small
 * scene and read one frame back as a row-by-row array. Allocation tests first draw until baking is
 * done, then measure drawing alone. Art names go into a library the whole process shares, so the
 * tests use names of their own.
 */
using Vantorra.Desktop.Rendering;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using EColor = Vantorra.Engine.Color;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vantorra.Tests.Rendering;

/// <summary>Real frames drawn by the desktop renderer into an offscreen target, checked by their pixels.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class PixelTests
{
    private const int W = 320, H = 180;
    private readonly GraphicsFixture gfx;

    public PixelTests(GraphicsFixture gfx) => this.gfx = gfx;

    /// <summary>A camera on the current runtime, whose screen is the test's target size.</summary>
    private static Camera MakeCamera()
    {
        // Works on the current runtime, so a test must make its Runtime before it calls this.
        var world = Runtime.Current.GetSystem<RenderWorld>();
        world.ScreenWidth = W;
        world.ScreenHeight = H;
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vec3(0f, 0f, -10f);
        var cam = go.AddComponent<Camera>();
        // Half the view's height: 10 units over 180 pixels gives 18 pixels a unit, and the view is
        // about 17.8 units wide.
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = EColor.Black;
        return cam;
    }

    /// <summary>
    /// The sprite is given by name, so art of that name must be registered before the frame is
    /// drawn.
    /// </summary>
    private static SpriteRenderer Square(string art, Vec3 at, string layer, int order)
    {
        var go = new GameObject(art);
        go.Transform.Position = at;
        var s = go.AddComponent<SpriteRenderer>();
        s.Sprite = art;
        s.SortingLayerName = layer;
        s.SortingOrder = order;
        return s;
    }

    private static SpriteArt SolidArt(string name, EColor c)
    {
        var a = SpriteArt.FromPixels(name, 200, 200);
        a.Rect(0, 0, 200, 200).Solid(c);
        return ArtLibrary.Register(a);
    }

    /// <summary>
    /// Cuts the screen position down to a whole pixel and finds it in rows of W. The point must lie
    /// inside the view, or the index hits another row or leaves the array.
    /// </summary>
    private static XColor At(XColor[] px, Vec3 screen) => px[(int)screen.Y * W + (int)screen.X];

    /// <summary>
    /// Compares red, green and blue separately, each within the tolerance; alpha is ignored.
    /// </summary>
    private static void Near(XColor expected, XColor actual, int tolerance, string what)
    {
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"{what}: expected about {expected}, got {actual}");
    }

    [Fact]
    public void World_frame_shows_the_sky_gradient_and_sprites_in_sorting_order_with_tint_flip_and_flash()
    {
        var rt = new Runtime(3);
        var cam = MakeCamera();

        // a sky mesh: red at the top of the view, blue at the bottom, through vertex colours
        var sky = new GameObject("sky");
        var mesh = new Mesh("sky");
        // Corners run from the top left through top right and bottom right to bottom left, and the
        // colours below follow the same order. The two triangles share the diagonal from corner 0
        // to corner 2. At 20 units wide, the mesh reaches past both sides of the view.
        mesh.SetVertices(new Vec3[] { new(-10, 5, 0), new(10, 5, 0), new(10, -5, 0), new(-10, -5, 0) });
        mesh.SetColors(new[] { EColor.Red, EColor.Red, EColor.Blue, EColor.Blue });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        var mr = sky.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SortingLayerName = SortingLayers.Background;

        SolidArt("pixeltest/green", EColor.Green);
        SolidArt("pixeltest/magenta", new EColor(1, 0, 1));
        var half = SpriteArt.FromPixels("pixeltest/halves", 200, 100);
        half.Rect(0, 0, 100, 100).Solid(EColor.White);
        half.Rect(100, 0, 100, 100).Solid(EColor.Black);
        ArtLibrary.Register(half);

        // green in Default must cover magenta in Background despite magenta's higher order
        Square("pixeltest/green", new Vec3(3f, 0f, 0f), SortingLayers.Default, -1000);
        Square("pixeltest/magenta", new Vec3(3f, 0f, 0f), SortingLayers.Background, 1000);
        // a tinted square: white art times a yellow tint
        var tinted = Square("pixeltest/halves", new Vec3(-4f, 2f, 0f), SortingLayers.Foreground, 0);
        tinted.Color = new EColor(1f, 1f, 0f);
        // a flipped one: its white half must land on the right
        var flipped = Square("pixeltest/halves", new Vec3(-4f, -2.5f, 0f), SortingLayers.Foreground, 0);
        flipped.FlipX = true;

        // a hit flash half way to white
        var flashed = Square("pixeltest/magenta", new Vec3(0f, -3f, 0f), SortingLayers.Foreground, 0);
        flashed.SetFloat(Material.FlashAmount, 0.5f);

        rt.Tick(1f / 60f);
        var px = gfx.RenderFrame(rt, W, H);

        var top = At(px, cam.WorldToScreenPoint(new Vec3(0f, 4.7f, 0f)));
        var middle = At(px, cam.WorldToScreenPoint(new Vec3(0f, 0f, 0f)));
        var bottom = At(px, cam.WorldToScreenPoint(new Vec3(0f, -4.7f, 0f)));
        // The sample lies 0.3 units inside a 10-unit gradient, about 3 percent down, so red is
        // near 247 and blue near 8. The limits leave room for rounding to a pixel; the bottom
        // mirrors this.
        Assert.True(top.R > 230 && top.B < 25, $"sky top should be red, got {top}");
        Assert.True(bottom.B > 230 && bottom.R < 25, $"sky bottom should be blue, got {bottom}");
        // Half way down, both channels should be near 128, which shows the colours are blended
        // between the corners.
        Assert.InRange(middle.R, 100, 155);
        Assert.InRange(middle.B, 100, 155);

        Near(new XColor(0, 255, 0), At(px, cam.WorldToScreenPoint(new Vec3(3f, 0f, 0f))), 3, "green square over magenta");
        Near(new XColor(255, 255, 0), At(px, cam.WorldToScreenPoint(new Vec3(-4.5f, 2f, 0f))), 3, "white half tinted yellow");
        // Black times yellow stays black, which tells a multiplying tint from a colour painted
        // over the sprite.
        Near(new XColor(0, 0, 0), At(px, cam.WorldToScreenPoint(new Vec3(-3.5f, 2f, 0f))), 3, "black half of the tinted square");
        Near(new XColor(0, 0, 0), At(px, cam.WorldToScreenPoint(new Vec3(-4.5f, -2.5f, 0f))), 3, "flipped: black half on the left");
        Near(new XColor(255, 255, 255), At(px, cam.WorldToScreenPoint(new Vec3(-3.5f, -2.5f, 0f))), 3, "flipped: white half on the right");
        // Half way from magenta to white leaves red and blue at 255 and lifts green from 0 to
        // about 128.
        Near(new XColor(255, 128, 255), At(px, cam.WorldToScreenPoint(new Vec3(0f, -3f, 0f))), 4, "magenta flashed half way to white");
    }

    [Fact]
    public void Overlay_draws_rounded_panels_clipped_quads_and_chinese_text()
    {
        // Without a font that has Chinese glyphs the pixel count below could not be met, so this
        // fails first with a message that says why.
        Assert.True(gfx.Renderer.Fonts.HasCjk, FontLibrary.MissingCjkMessage);
        var rt = new Runtime(4);
        MakeCamera();
        rt.Tick(1f / 60f);
        var overlay = rt.GetSystem<Overlay>();
        // Cleared after the tick, so the frame's overlay holds just the items added here.
        // RenderFrame does not tick, so nothing refills it before drawing.
        overlay.Clear();
        // a navy panel with a large corner radius
        overlay.Add(new OverlayItem { Kind = OverlayKind.Quad, X = 20, Y = 20, Width = 200, Height = 100, Color = new EColor(0f, 0f, 0.5f), CornerRadius = 30, Fill = 1f });
        // Chinese text in white inside it
        overlay.Add(new OverlayItem
        {
            Kind = OverlayKind.Text, X = 20, Y = 20, Width = 200, Height = 100, Text = "你的车库", FontSize = 40,
            Align = TextAlign.MiddleCenter, Color = EColor.White,
        });
        // a red quad over the whole screen, clipped to a small box at the lower right
        overlay.Add(new OverlayItem { Kind = OverlayKind.PushClip, X = 260, Y = 140, Width = 40, Height = 30 });
        overlay.Add(new OverlayItem { Kind = OverlayKind.Quad, X = 0, Y = 0, Width = W, Height = H, Color = EColor.Red, Fill = 1f });
        // The clip must end before the bar is added: the bar lies at x 20 to 220, wholly outside
        // the clip box, and would not show.
        overlay.Add(new OverlayItem { Kind = OverlayKind.PopClip });
        // a bar filled to 25% from the left
        overlay.Add(new OverlayItem { Kind = OverlayKind.Quad, X = 20, Y = 150, Width = 200, Height = 20, Color = EColor.Green, Fill = 0.25f, FillMethod = FillMethod.Horizontal });

        var px = gfx.RenderFrame(rt, W, H);
        XColor P(int x, int y) => px[y * W + x];

        Near(new XColor(0, 0, 128), P(40, 70), 3, "panel body");
        // One pixel in from the panel's corner is about 41 pixels from the corner arc's centre at
        // (50, 50), beyond the radius of 30, so the background shows.
        Near(XColor.Black, P(21, 21), 3, "rounded-off panel corner");
        // The corner arcs end at y 50 and 90, so at y 70 the side is straight and the panel
        // reaches almost to x 20.
        Near(new XColor(0, 0, 128), P(22, 70), 3, "panel edge midway down");

        // The navy panel has no red or green, so these two channels are enough to tell glyph
        // pixels from the body.
        int white = 0;
        for (int y = 20; y < 120; y++)
            for (int x = 20; x < 220; x++)
                if (P(x, y).R > 200 && P(x, y).G > 200) white++;
        // four Chinese glyphs at 40 px cover a good share of their ~160 x 40 box
        Assert.True(white > 600, $"expected Chinese glyph pixels in the panel, found {white}");

        Near(XColor.Red, P(280, 155), 3, "inside the clip box");
        Near(XColor.Black, P(250, 155), 3, "left of the clip box");
        Near(XColor.Black, P(280, 130), 3, "above the clip box");

        // A quarter of 200 pixels fills x 20 to 70, so x 40 is inside the filled part and x 120
        // beyond it.
        Near(new XColor(0, 255, 0), P(40, 160), 3, "filled part of the bar");
        Near(XColor.Black, P(120, 160), 3, "empty part of the bar");
    }

    [Fact]
    public void Drawing_the_showcase_allocates_nothing_once_its_sprites_are_baked()
    {
        var rt = Vantorra.Shell.GameBoot.Start(new Vantorra.Common.GameOptions { Showcase = true });
        using var target = new Microsoft.Xna.Framework.Graphics.RenderTarget2D(gfx.Device, 640, 360, false,
            Microsoft.Xna.Framework.Graphics.SurfaceFormat.Color, Microsoft.Xna.Framework.Graphics.DepthFormat.None);
        for (int i = 0; i < 120; i++)
        {
            rt.Tick(1f / 60f);
            gfx.Renderer.Render(rt, target, 640, 360);
        }
        // the art the showcase did not draw yet is baked a share a frame
        while (gfx.Renderer.Art.Warming) gfx.Renderer.Render(rt, target, 640, 360);
        // Guards the result below: a renderer that drew nothing would also allocate nothing.
        Assert.True(gfx.Renderer.DrawCalls > 5, "the showcase should draw something");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Renders without ticking, so the figure covers the renderer alone and not the game's
        // updates. The counter covers this thread only.
        for (int i = 0; i < 20; i++) gfx.Renderer.Render(rt, target, 640, 360);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        gfx.Device.SetRenderTarget(null);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("--start", "menu")]
    [InlineData("--start", "garage")]
    [InlineData("--screen", "gameover")]
    [InlineData("--screen", "hud")]
    public void Drawing_a_screen_that_has_settled_allocates_nothing(string flag, string value)
    {
        // Each case saves to a fresh folder, so no earlier run's progress changes what the screen
        // shows.
        string dir = Path.Combine(Path.GetTempPath(), "vantorra-pixel-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rt = Vantorra.Shell.GameBoot.Start(Vantorra.Common.GameOptions.Parse(new[] { flag, value, "--seed", "1", "--data-dir", dir }));
            using var target = new Microsoft.Xna.Framework.Graphics.RenderTarget2D(gfx.Device, 640, 360, false,
                Microsoft.Xna.Framework.Graphics.SurfaceFormat.Color, Microsoft.Xna.Framework.Graphics.DepthFormat.None);
            // the screen opens, pops in and settles; what it shows is baked as it is drawn
            for (int i = 0; i < 150; i++)
            {
                rt.Tick(1f / 60f);
                gfx.Renderer.Render(rt, target, 640, 360);
            }
            // other tests register art meanwhile (the library is the process's), which the renderer
            // then bakes: a stretch counts only when the library stayed as it was
            // one-off work that lands in a stretch (a late bake, a glyph another test's size asked
            // for, the runtime tiering its code up under load) is not per-frame garbage: a settled
            // screen has a stretch with none, per-frame garbage leaves none without
            long allocated = -1;
            // Keeps the smallest figure from up to ten stretches and stops at the first 0; for
            // instance 400 bytes and then 0 passes. The starting -1 means no stretch has counted
            // yet, so if the library changed during all ten, the final check for 0 still fails.
            for (int attempt = 0; attempt < 10 && allocated != 0; attempt++)
            {
                while (gfx.Renderer.Art.Warming) gfx.Renderer.Render(rt, target, 640, 360);
                // Read after the warming ends, so only art registered during the measured frames
                // spoils the stretch.
                int version = ArtLibrary.Version;
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 20; i++) gfx.Renderer.Render(rt, target, 640, 360);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (ArtLibrary.Version == version && (allocated < 0 || bytes < allocated)) allocated = bytes;
            }
            gfx.Device.SetRenderTarget(null);
            Assert.True(gfx.Renderer.DrawCalls > 5, $"{value} should draw something");
            Assert.Equal(0, allocated);
        }
        finally
        {
            // A folder that cannot be deleted must not hide the outcome of the test itself.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Baking_a_sprite_bigger_than_any_before_it_makes_no_pixel_buffer_of_its_size()
    {
        using var baker = new ArtBaker(gfx.Device);
        var small = SolidArt("pixeltest/bake-small", EColor.Red);
        var big = SolidArt("pixeltest/bake-big", EColor.Blue);
        // The small bake comes first so that the shared pixel buffer exists before the measuring
        // starts.
        Assert.NotNull(baker.Get(small.Name, 16f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        var baked = baker.Get(big.Name, 1000f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(baked);
        // Sizes round up in half-octave steps: 724 is too small for 1000 pixels, so the sprite is
        // baked at 1024.
        Assert.Equal(1024, baked.PixelWidth);
        // the 1024 x 1024 sprite's 4 MB of pixels go through the buffer the first bake made
        Assert.True(allocated < 256 * 1024, $"baking the big sprite allocated {allocated} bytes");
    }

    [Theory]
    [InlineData("你的车库中有免费硬币！你的车库中有免费硬币！", 130f)]
    [InlineData("fire the big gun at the boss now", 90f)]
    [InlineData("第一行\n第二行很长很长很长很长很长", 80f)]
    public void Long_overlay_text_breaks_into_lines_that_fit(string text, float width)
    {
        var font = gfx.Renderer.Fonts.Get(24f)!;
        var lines = new TextWrap().Lines(font, text, width);
        Assert.True(lines.Length >= 2, $"expected several lines, got {lines.Length}");
        foreach (var line in lines)
        {
            Assert.True(font.MeasureString(line).X <= width + 0.5f, $"\"{line}\" is wider than {width}");
            // Closing punctuation has to stay with the text before it, so a break may not fall
            // just ahead of it.
            Assert.False(line.Length > 0 && "，。！？、".Contains(line[0]), $"\"{line}\" starts with closing punctuation");
        }
        // Joining the lines must give the text back with nothing lost or doubled. Spaces and line
        // breaks are left out of the comparison, since a break may use them up.
        string joined = string.Concat(lines).Replace(" ", "");
        Assert.Equal(text.Replace(" ", "").Replace("\n", ""), joined);
        // Only for text without characters from U+2E80 up, which here means the English case: each
        // piece of a line must be a whole word of the source. Chinese text may break between
        // characters, so it is not held to this.
        if (!text.Any(c => c >= '\u2E80'))
            foreach (var line in lines)
                foreach (var word in line.Split(' ')) Assert.Contains(word, text.Split(' '));
    }

    [Fact]
    public void Widgets_drawn_through_the_overlay_show_their_image_and_measured_label()
    {
        {
            var rt = new Runtime(6);
            // Set before the tick, so that the label is laid out with the widths of the real
            // fonts.
            Vantorra.Engine.Widgets.TextMetrics.Measurer = new FontMeasurer(gfx.Renderer.Fonts);
            MakeCamera();
            var overlay = rt.GetSystem<Overlay>();
            overlay.ScreenWidth = W;
            overlay.ScreenHeight = H;
            var canvas = Vantorra.Engine.Widgets.RectTransform.Create("canvas").Add<Vantorra.Engine.Widgets.Canvas>();
            // With the reference equal to the screen, one canvas unit is one pixel, so the sizes
            // below can be read as pixels.
            canvas.ReferenceResolution = new Vec2(W, H);
            // a red badge in the lower-left quarter, a white Chinese label at the top centre
            var badge = Vantorra.Engine.Widgets.RectTransform.Create("badge", canvas.Rect).Place(new Vec2(0.25f, 0.25f), new Vec2(80, 50));
            var image = badge.Add<Vantorra.Engine.Widgets.Image>();
            image.Color = EColor.Red;
            image.CornerRadius = 10f;
            var title = Vantorra.Engine.Widgets.RectTransform.Create("title", canvas.Rect).Place(new Vec2(0.5f, 0.8f), new Vec2(200, 40));
            var label = title.Add<Vantorra.Engine.Widgets.Label>();
            label.Text = "免费硬币";
            label.FontSize = 30f;
            label.Color = EColor.White;
            rt.Tick(1f / 60f);

            var px = gfx.RenderFrame(rt, W, H);
            XColor P(int x, int y) => px[y * W + x];
            // Anchors count up from the bottom while pixel rows count down from the top: 0.25 of
            // the width is x 80, and 0.25 of the height is y 180 - 45 = 135.
            Near(new XColor(255, 0, 0), P(80, 135), 3, "badge centre");
            // The badge spans x 40 to 120 and y 110 to 160. This point is one pixel in from its
            // top left corner, which the radius of 10 cuts away.
            Near(XColor.Black, P(80 - 39, 135 - 24), 3, "badge's rounded corner");
            // The label's box is centred at (160, 36) and measures 200 x 40, which gives the
            // scanned range of x 60 to 260 and y 16 to 56.
            int white = 0;
            for (int y = 16; y < 56; y++)
                for (int x = 60; x < 260; x++)
                    if (P(x, y).R > 200 && P(x, y).B > 200) white++;
            Assert.True(white > 300, $"expected label pixels at the top centre, found {white}");
            // the measured label is about as wide as four 30-pixel glyphs
            float width = Vantorra.Engine.Widgets.TextMetrics.Measure("免费硬币", 30f).X;
            Assert.InRange(width, 100f, 130f);
        }
    }

    [Fact]
    public void Debug_lines_show_over_the_world_while_on_and_are_cleared_after_each_frame()
    {
        var rt = new Runtime(7);
        var cam = MakeCamera();
        rt.Tick(1f / 60f);
        var debug = rt.GetSystem<DebugDraw>();
        // The middle of the line drawn below, one unit above the view's centre: about x 160, y 72.
        var mid = cam.WorldToScreenPoint(new Vec3(0f, 1f, 0f));

        debug.Line(new Vec2(-3f, 1f), new Vec2(3f, 1f), EColor.Green);
        Near(XColor.Black, At(gfx.RenderFrame(rt, W, H), mid), 3, "debug off: no line");

        debug.Enabled = true;
        debug.Line(new Vec2(-3f, 1f), new Vec2(3f, 1f), EColor.Green);
        var px = gfx.RenderFrame(rt, W, H);
        Assert.True(At(px, mid).G > 150, $"debug line expected at {mid}, got {At(px, mid)}");
        // Drawing the frame empties the list, so a line must be added again for each frame that
        // should show it.
        Assert.Equal(0, debug.Count);
        Near(XColor.Black, At(gfx.RenderFrame(rt, W, H), mid), 3, "the next frame without new lines");
    }

    [Fact]
    public void A_full_atlas_makes_room_from_the_page_used_longest_ago_and_keeps_what_is_drawn_every_frame()
    {
        using var baker = new ArtBaker(gfx.Device);
        var kept = SpriteArt.FromPixels("atlastest/kept", 100, 100);
        kept.Circle(50, 50, 40).Solid(Color.Red);
        ArtLibrary.Register(kept);
        // Held to compare by reference later: baking the sprite again would return another object
        // and fail the Same check.
        var first = baker.Get("atlastest/kept", 1000f)!;
        // far more big sprites than the pages hold, one a frame, while the kept one is drawn every frame
        for (int i = 0; i < 60; i++)
        {
            var art = SpriteArt.FromPixels("atlastest/filler" + i, 100, 100);
            art.Rect(0, 0, 100, 100).Solid(Color.Blue);
            ArtLibrary.Register(art);
            Assert.NotNull(baker.Get(art.Name, 1000f));
            // Asking for the kept sprite on each pass marks its page as recently used, so room for
            // the fillers has to come from other pages.
            Assert.Same(first, baker.Get("atlastest/kept", 1000f));
            // Called once a pass, standing for the end of a frame, when textures given up during
            // it can be let go.
            baker.ReleaseRetired();
        }
        // Sixty fillers baked at 1024 x 1024 would take about 240 MB, so a small page count shows
        // that old pages were reused or dropped.
        Assert.InRange(baker.PageCount, 1, 10);
        // The same object could still be returned after its page was gone, so the texture is
        // checked as well.
        Assert.False(first.Texture.IsDisposed);
    }
}
