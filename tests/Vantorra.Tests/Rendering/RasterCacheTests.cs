/*
 * Checks that a rasterised sprite written to a folder comes back byte for byte, and that changed
 * art, another size or a truncated file counts as a miss. Both tests draw the art from Cover with
 * ArtBaker, write the pixels through RasterCache and then read again. xUnit builds a new instance
 * for each test, so each one works in a folder of its own, which Dispose removes.
 */
using Vantorra.Desktop.Rendering;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Tests.Rendering;

/// <summary>Big sprites' pixels kept on disk between starts, named by what they are drawn from.</summary>
public sealed class RasterCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vantorra-rastercache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it passes here too.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static SpriteArt Cover(Color sky)
    {
        var art = SpriteArt.FromPixels("rastercache/cover", 320, 180);
        art.Rect(0, 0, 320, 180).Vertical(sky, Color.Black);
        art.Path(p => p.MoveTo(0, 180).QuadTo(160, 60, 320, 180).Close()).Solid(Color.Green).Stroke(Color.White, 3);
        return art;
    }

    [Fact]
    public void Kept_pixels_read_back_the_same_and_changed_art_or_size_misses()
    {
        var cache = new RasterCache(folder);
        int w = 320, h = 180;
        var art = Cover(Color.Blue);
        var drawn = new byte[w * h * 4];
        ArtBaker.Rasterise(art, w, h, drawn);
        var read = new byte[w * h * 4];
        // The folder does not exist yet, so a read before any write has to return false and not
        // throw.
        Assert.False(cache.TryRead(art, w, h, read));

        cache.Write(art, w, h, drawn);
        Assert.True(cache.TryRead(art, w, h, read));
        Assert.Equal(drawn, read);
        // the same art made again (the next start) finds the file
        Assert.True(cache.TryRead(Cover(Color.Blue), w, h, read));

        // a changed colour, a moved point or another size is another key: drawn afresh
        var recoloured = Cover(Color.Red);
        var moved = Cover(Color.Blue);
        // Shape 1 is the path drawn after the rectangle, and its command 1 is the curve. Only the
        // control point's y differs, 61 instead of 60.
        moved.Shapes[1].path!.commands[1] = new PathCommand { verb = PathVerb.QuadTo, p0 = new Vec2(160, 61), p1 = new Vec2(320, 180) };
        Assert.False(cache.TryRead(recoloured, w, h, read));
        Assert.False(cache.TryRead(moved, w, h, read));
        Assert.False(cache.TryRead(art, w * 2, h * 2, new byte[w * h * 16]));
    }

    [Fact]
    public void A_cut_off_file_is_not_used()
    {
        var cache = new RasterCache(folder);
        int w = 320, h = 180;
        var art = Cover(Color.Blue);
        var px = new byte[w * h * 4];
        ArtBaker.Rasterise(art, w, h, px);
        cache.Write(art, w, h, px);
        string file = cache.FileFor(art, w, h);
        using (var fs = new FileStream(file, FileMode.Open)) fs.SetLength(fs.Length / 2);
        Assert.False(cache.TryRead(art, w, h, new byte[w * h * 4]));
    }
}
