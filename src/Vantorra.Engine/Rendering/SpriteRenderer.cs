namespace Vantorra.Engine.Rendering;

/// <summary>Draws a sprite from the <see cref="ArtLibrary"/> at its object's transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Name of the sprite in the <see cref="ArtLibrary"/>; null or unknown draws nothing.</summary>
    public string? Sprite { get; set; }
    /// <summary>Tint multiplied with the sprite's colours, including its opacity.</summary>
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Draws at this size in world units instead of the sprite's own.</summary>
    public Vec2? SizeOverride { get; set; }

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vec2 Size => SizeOverride ?? ArtLibrary.SizeOf(Sprite);

    /// <summary>The sprite's pivot (0..1 from the bottom-left), or the centre.</summary>
    public Vec2 Pivot => ArtLibrary.Get(Sprite)?.Pivot ?? new Vec2(0.5f, 0.5f);

    /// <summary>
    /// The four corners in world space: bottom-left, bottom-right, top-right, top-left of the
    /// unflipped sprite (flips swap which texture corner lands where, not these points).
    /// </summary>
    public void GetWorldCorners(Span<Vec3> corners)
    {
        var size = Size;
        var pivot = Pivot;
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var m = Transform.LocalToWorld;
        corners[0] = Vec3.Transform(new Vec3(x0, y0, 0), m);
        corners[1] = Vec3.Transform(new Vec3(x1, y0, 0), m);
        corners[2] = Vec3.Transform(new Vec3(x1, y1, 0), m);
        corners[3] = Vec3.Transform(new Vec3(x0, y1, 0), m);
    }

    /// <summary>World-space bounding box of the drawn sprite.</summary>
    public (Vec2 min, Vec2 max) WorldBounds
    {
        get
        {
            Span<Vec3> c = stackalloc Vec3[4];
            GetWorldCorners(c);
            var min = new Vec2(float.MaxValue); var max = new Vec2(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                min = Vec2.Min(min, new Vec2(c[i].X, c[i].Y));
                max = Vec2.Max(max, new Vec2(c[i].X, c[i].Y));
            }
            return (min, max);
        }
    }
}
