namespace Vantorra.Engine.Rendering;

/// <summary>What a screen-space overlay item draws.</summary>
public enum OverlayKind : byte
{
    /// <summary>A filled rectangle (optionally rounded) or a sprite stretched over the rectangle.</summary>
    Quad,
    /// <summary>A text run laid out inside the rectangle.</summary>
    Text,
    /// <summary>
    /// Pushes a clip rectangle (scroll views); pairs with <see cref="PopClip"/>. The rectangle is
    /// already cut to the clip it is nested in, so the host can simply switch to it.
    /// </summary>
    PushClip,
    /// <summary>Returns to the clip that was in force before the matching <see cref="PushClip"/>.</summary>
    PopClip,
}

/// <summary>
/// How a partly filled image is cut (reload bars, health bars, radial timers): horizontal keeps
/// the left part, vertical the bottom part, radial a clockwise sector from the top.
/// </summary>
public enum FillMethod : byte { Horizontal, Vertical, Radial360 }

public enum TextAlign : byte { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One item of the screen-space overlay, in window pixels with y pointing down. Widgets fill the
/// overlay each frame in drawing order; the host draws it after the world, item by item.
/// </summary>
public struct OverlayItem
{
    public OverlayKind Kind;
    /// <summary>Left, top, width, height in window pixels.</summary>
    public float X, Y, Width, Height;
    /// <summary>
    /// Rotation in radians about the rectangle's pivot (0..1 of the rectangle from its top-left
    /// corner); positive turns counter-clockwise on screen, like world and widget angles.
    /// </summary>
    public float Rotation, PivotX, PivotY;
    /// <summary>Sprite name from the art atlas; null draws a plain colour.</summary>
    public string? Sprite;
    /// <summary>Tint (multiplied with the sprite) including the group opacity already applied.</summary>
    public Color Color;
    /// <summary>Corner radius in pixels for plain quads.</summary>
    public float CornerRadius;
    /// <summary>Filled fraction 0..1 (1 = whole), cut by <see cref="FillMethod"/>: horizontal fills from the left, vertical from the bottom, radial clockwise from the top.</summary>
    public float Fill;
    public FillMethod FillMethod;
    /// <summary>Mirrors the sprite horizontally.</summary>
    public bool FlipX;
    /// <summary>Text to draw (already localised) and its size in window pixels.</summary>
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    /// <summary>Text breaks into lines at the rectangle's width (else only at line breaks).</summary>
    public bool Wrap;
    /// <summary>Outline colour and width in pixels around text (0 = none).</summary>
    public Color OutlineColor;
    public float OutlineWidth;

    /// <summary>A whole (fill 1) plain or rounded rectangle.</summary>
    public static OverlayItem Rect(float x, float y, float width, float height, Color color, float cornerRadius = 0f)
        => new() { Kind = OverlayKind.Quad, X = x, Y = y, Width = width, Height = height, Color = color, CornerRadius = cornerRadius, Fill = 1f, PivotX = 0.5f, PivotY = 0.5f };

    /// <summary>A whole (fill 1) sprite stretched over the rectangle.</summary>
    public static OverlayItem Image(string sprite, float x, float y, float width, float height, Color tint)
        => new() { Kind = OverlayKind.Quad, X = x, Y = y, Width = width, Height = height, Sprite = sprite, Color = tint, Fill = 1f, PivotX = 0.5f, PivotY = 0.5f };

    /// <summary>Text laid out in the rectangle.</summary>
    public static OverlayItem Label(string text, float x, float y, float width, float height, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter, bool wrap = false)
        => new() { Kind = OverlayKind.Text, X = x, Y = y, Width = width, Height = height, Text = text, FontSize = fontSize, Color = color, Align = align, Wrap = wrap, Fill = 1f };

    public static OverlayItem PushClip(float x, float y, float width, float height)
        => new() { Kind = OverlayKind.PushClip, X = x, Y = y, Width = width, Height = height };

    public static OverlayItem PopClip() => new() { Kind = OverlayKind.PopClip };
}

/// <summary>The overlay list of one frame. Cleared and refilled by the widget canvases.</summary>
public sealed class Overlay
{
    private OverlayItem[] items = new OverlayItem[256];

    public int Count { get; private set; }
    public ReadOnlySpan<OverlayItem> Items => items.AsSpan(0, Count);
    /// <summary>Window size in pixels the overlay was laid out for; set by the host.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public void Clear() => Count = 0;

    public void Add(in OverlayItem item)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = item;
    }

    public ref OverlayItem this[int index] => ref items[index];
}
