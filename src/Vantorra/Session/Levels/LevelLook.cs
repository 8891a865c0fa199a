using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Session.Levels;

/// <summary>
/// One background layer of a level: where it sits in the background camera's view (which looks
/// at the origin), how it scrolls, and how it is drawn. <see cref="Draw"/> draws the whole layer
/// in layer canvas units (x from 0 to <see cref="ArtKit.LayerWidth"/> × density, y down from the
/// layer's top), shifted left by the given amount; it is called once for each of its sprites.
/// </summary>
/// <remarks>
/// <see cref="Crop"/> units are cut off the bottom of the drawing where nearer layers always
/// cover it, which keeps the baked pictures small. A layer with <see cref="SkyTop"/> and
/// <see cref="SkyBottom"/> also gets a gradient behind its drawing, as vertex colours (no texture).
/// </remarks>
internal sealed record LayerLook(string Name, float Bottom, float Height, Vec3 Speed, Vec3 Drift, Action<SpriteArt, float> Draw)
{
    public float Crop { get; init; }
    /// <summary>
    /// When set, only these parts of the drawing are kept, each its own sprite: x from the
    /// layer's left end, a width, and how far down from the layer's top (all in world units).
    /// For layers that are mostly empty, like a sky with only a sun in it.
    /// </summary>
    public (float x, float width, float depth)[]? Windows { get; init; }

    /// <summary>The sprites the layer is drawn as: x from its left end, width and depth from its top.</summary>
    public (float x, float width, float depth)[] Pieces
    {
        get
        {
            if (Windows is { } w) return w;
            var list = new (float, float, float)[ArtKit.SegmentsPerLayer];
            for (int s = 0; s < list.Length; s++)
                list[s] = (s * ArtKit.SegmentWidth - ArtKit.SegmentOverlap, ArtKit.SegmentWidth + 2f * ArtKit.SegmentOverlap, Height - Crop);
            return list;
        }
    }
    public Color? SkyTop { get; init; }
    public Color? SkyBottom { get; init; }
}

/// <summary>Falling or drifting particles that follow the main camera (snow, sand, leaves, dust).</summary>
internal sealed record WeatherLook(Color Color, Color ColorMax, float Rate, float Size, float SizeMax, float Speed, float Angle, float Lifetime, string? Sprite = null);

/// <summary>Everything that makes one level look like itself.</summary>
internal sealed class LevelLook
{
    public required string Key { get; init; }
    public required Color SkyColor { get; init; }
    public required GroundLook Ground { get; init; }
    public required LayerLook[] Layers { get; init; }
    public WeatherLook? Weather { get; init; }
    /// <summary>Tint of the middle-ground strip over the ground texture (slightly darker, so the front soil reads as nearer).</summary>
    public Color MiddleGroundTint { get; init; } = new(0.9f, 0.9f, 0.9f);

    public string GroundTextureName => $"level/{Key}/ground";
    public string LayerSpriteName(int layer, int segment) => $"level/{Key}/{Layers[layer].Name}/{segment}";
}
