using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Session.Levels;

/// <summary>
/// One background layer of a level: where it sits in the background camera's view (which looks
/// at the origin), how it scrolls, and how it is drawn. <see cref="Draw"/> draws the whole layer
/// in layer canvas units (x from 0 to <see cref="ArtKit.LayerWidth"/> × density, y down from the
/// layer's top), shifted left by the given amount; it is called once for each of its sprites.
/// </summary>
public sealed record LayerLook(string Name, float Bottom, float Height, Vec3 Speed, Vec3 Drift, Action<SpriteArt, float> Draw);

/// <summary>Falling or drifting particles that follow the main camera (snow, sand, leaves, dust).</summary>
public sealed record WeatherLook(Color Color, Color ColorMax, float Rate, float Size, float SizeMax, float Speed, float Angle, float Lifetime, string? Sprite = null);

/// <summary>Everything that makes one level look like itself.</summary>
public sealed class LevelLook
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
