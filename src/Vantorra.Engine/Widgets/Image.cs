using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.Widgets;

/// <summary>
/// A sprite from the art library stretched over the widget, or a plain (optionally rounded)
/// rectangle when <see cref="Sprite"/> is null. It can be drawn partly filled: horizontally from
/// the left, vertically from the bottom, or radially clockwise from the top.
/// </summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    /// <summary>Sprite name in the art library; null draws <see cref="Graphic.Color"/> as a plain rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>Corner radius in canvas units for plain rectangles.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Filled fraction 0..1; 0 draws nothing.</summary>
    public float FillAmount { get => fill; set => fill = float.IsFinite(value) ? MathUtil.Clamp01(value) : fill; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public bool FlipX { get; set; }

    /// <summary>Sizes the widget to the sprite's own size in canvas units (its pixel size at the reference density).</summary>
    public void SetNativeSize()
    {
        var art = ArtLibrary.Get(Sprite);
        if (art is null) return;
        Rect.SetSize(art.Size * art.PixelsPerUnit);
    }

    protected internal override void Emit(in EmitContext ctx)
    {
        if (fill <= 0f) return;
        var color = DrawColor(ctx);
        if (color.a <= 0f) return;
        var item = new OverlayItem { Kind = OverlayKind.Quad };
        var bounds = Place(ref item, ctx.Canvas, out float pxPerUnit);
        if (!bounds.Overlaps(ctx.Clip)) return;
        item.Sprite = Sprite;
        item.Color = color;
        item.CornerRadius = CornerRadius * pxPerUnit;
        item.Fill = fill;
        item.FillMethod = FillMethod;
        item.FlipX ^= FlipX;
        ctx.Overlay.Add(item);
    }
}
