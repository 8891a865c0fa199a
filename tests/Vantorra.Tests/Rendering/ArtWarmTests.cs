/*
 * Registers three sprites of different shapes, queues the library for baking, and calls WarmSome
 * with no time budget until it reports nothing left. Each sprite must then be ready at the size
 * its longer edge takes on screen.
 */
using Vantorra.Desktop.Rendering;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Tests.Rendering;

/// <summary>Registered art is baked ahead of the frames that show it, a share at a time.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class ArtWarmTests
{
    private readonly GraphicsFixture gfx;

    public ArtWarmTests(GraphicsFixture gfx) => this.gfx = gfx;

    [Fact]
    public void QueuedArtIsBakedAShareAtATimeUntilAllOfItIsAtTheSizeTheViewShows()
    {
        const float ppu = 40f;
        var arts = new[] { ("warmtest/a", 120f, 60f), ("warmtest/b", 30f, 90f), ("warmtest/c", 200f, 200f) }
            .Select(t =>
            {
                var art = SpriteArt.FromPixels(t.Item1, t.Item2, t.Item3);
                art.Rect(0, 0, t.Item2, t.Item3).Solid(Color.Red);
                return ArtLibrary.Register(art);
            })
            .ToArray();
        bool Baked(ArtBaker b, SpriteArt a) => b.IsBaked(a.Name, MathF.Max(a.Size.X, a.Size.Y) * ppu);

        using var baker = new ArtBaker(gfx.Device);
        baker.QueueWarm(ppu);
        Assert.DoesNotContain(arts, a => Baked(baker, a));
        // a frame with no time to spare bakes one sprite, not the lot
        Assert.True(baker.WarmSome(TimeSpan.Zero));
        // None of the three may be baked yet, because the library is shared by the process and the
        // queue can hold art other tests registered.
        Assert.InRange(arts.Count(a => Baked(baker, a)), 0, 1);
        int calls = 1;
        while (baker.WarmSome(TimeSpan.Zero)) calls++;
        Assert.All(arts, a => Assert.True(Baked(baker, a), a.Name));
        // The call that ends the loop returns false and is not counted, so three sprites guarantee
        // only two counted calls.
        Assert.True(calls >= arts.Length - 1);
        Assert.False(baker.WarmSome(TimeSpan.FromSeconds(1)));
    }
}
