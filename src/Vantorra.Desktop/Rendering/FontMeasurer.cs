using Vantorra.Engine.Widgets;

namespace Vantorra.Desktop.Rendering;

/// <summary>Measures widget text with the fonts the host draws it with, so fitted labels match what shows.</summary>
public sealed class FontMeasurer : ITextMeasurer
{
    private readonly FontLibrary fonts;

    public FontMeasurer(FontLibrary fonts) => this.fonts = fonts;

    /// <summary>The fonts it measures with.</summary>
    public FontLibrary Fonts => fonts;

    public Vec2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return Vec2.Zero;
        // measured at the pixel size it is drawn at when that is a font size; else at a
        // reference size and scaled, since the caller's units need not be pixels
        float px = fontSize is >= 4f and <= 256f ? MathF.Round(fontSize) : 48f;
        var font = fonts.Get(px);
        if (font is null) return TextMetrics.Estimate(text, fontSize);
        var size = font.MeasureString(text);
        float k = fontSize / px;
        return new Vec2(size.X * k, size.Y * k);
    }
}
