namespace Vantorra.Engine.Rendering;

/// <summary>Text drawn in the world at its object's position (floating damage numbers, labels over tanks).</summary>
public sealed class TextRenderer : Renderer
{
    public string? Text { get; set; }
    /// <summary>Line height in world units.</summary>
    public float FontSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    /// <summary>How the text sits around the object's position.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline width in world units (0 = none).</summary>
    public float OutlineWidth { get; set; }
}
