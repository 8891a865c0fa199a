using Vantorra.Desktop.Rendering;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Tests.Rendering;

/// <summary>Vector art rasterised by SkiaSharp, read back as premultiplied RGBA bytes.</summary>
public sealed class ArtBakerTests
{
    private static (byte r, byte g, byte b, byte a) Pixel(byte[] rgba, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void Shapes_get_their_gradient_outline_and_top_rim_scaled_to_the_texture()
    {
        var art = SpriteArt.FromPixels("bakertest/box", 100, 50);
        art.Rect(10, 10, 80, 30).Vertical(Color.Red, Color.Blue).Rim(Color.White, 6).Stroke(Color.Black, 4);
        art.Circle(50, 25, 3).Solid(new Color(0f, 1f, 0f, 0.5f));

        // baked at twice the canvas size
        int w = 200, h = 100;
        var px = new byte[w * h * 4];
        ArtBaker.Rasterise(art, w, h, px);

        Assert.Equal((0, 0, 0, 0), Pixel(px, w, 4, 4));              // outside every shape
        var rim = Pixel(px, w, 60, 26);                               // just inside the top edge: the rim
        Assert.True(rim.r > 240 && rim.g > 240 && rim.b > 240, $"rim {rim}");
        var upper = Pixel(px, w, 40, 34);                             // under the rim, near the top: mostly red
        Assert.True(upper.r > 180 && upper.b < 90, $"upper {upper}");
        var lower = Pixel(px, w, 40, 74);                             // near the bottom: mostly blue
        Assert.True(lower.b > 180 && lower.r < 90, $"lower {lower}");
        Assert.Equal((0, 0, 0, 255), Pixel(px, w, 20, 20));           // on the outline
        var dot = Pixel(px, w, 100, 50);                              // half-transparent green over the gradient
        Assert.True(dot.g > 100 && dot.a == 255, $"dot {dot}");
    }

    [Fact]
    public void Rasterising_makes_no_objects_shape_by_shape()
    {
        // outlined solid and gradient shapes of every kind, and a rim, many times over
        var art = SpriteArt.FromPixels("bakertest/many", 200, 200);
        for (int i = 0; i < 50; i++)
        {
            art.Circle(10 + i * 3, 20, 6).Solid(Color.Red).Stroke(Color.Black, 2);
            art.Rect(10 + i * 3, 60, 12, 8).Vertical(Color.Blue, Color.White).Rim(Color.White, 2);
            art.RoundRect(10 + i * 3, 100, 12, 8, 3).Solid(Color.White).Stroke(Color.Black, 1);
            art.Polygon(new Vec2(10 + i * 3, 150), new Vec2(20 + i * 3, 150), new Vec2(15 + i * 3, 160)).Vertical(Color.Black, Color.Red);
        }
        var px = new byte[140 * 140 * 4];
        ArtBaker.Rasterise(art, 100, 100, px); // the first drawing on a thread makes what it keeps
        long before = GC.GetAllocatedBytesForCurrentThread();
        // the same sprite at another size: its gradients are the same too
        ArtBaker.Rasterise(art, 140, 140, px);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // the drawing surface and its canvas (about 2 KB) and a few bytes a rim; a paint, a path or a
        // gradient made for each of the 200 shapes would be tens of kilobytes
        Assert.True(allocated < 8000, $"rasterising 200 shapes allocated {allocated} bytes");
    }

    [Theory]
    [InlineData(3f, 4)]       // tiny sizes are kept to a few pixels
    [InlineData(64f, 12)]     // 2^(12/2) = 64 exactly
    [InlineData(65f, 13)]     // just over rounds up to the next half octave
    [InlineData(5000f, 20)]   // capped at the largest edge
    public void Sprites_are_baked_in_half_octave_steps_of_their_size_on_screen(float pixels, int step)
    {
        var art = SpriteArt.FromPixels("bakertest/step", 10, 10);
        Assert.Equal(step, ArtBaker.StepFor(art, pixels));
    }
}
