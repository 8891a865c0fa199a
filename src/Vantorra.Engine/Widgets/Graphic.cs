using System.Numerics;
using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.Widgets;

/// <summary>A window-pixel rectangle, y down (left, top, right, bottom), used for clipping and culling.</summary>
public readonly struct ScreenRect
{
    public readonly float Left, Top, Right, Bottom;

    public ScreenRect(float left, float top, float right, float bottom) { Left = left; Top = top; Right = right; Bottom = bottom; }

    public static readonly ScreenRect Everything = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

    public float Width => Right - Left;
    public float Height => Bottom - Top;
    public bool IsEmpty => !(Right > Left && Bottom > Top);
    public bool Contains(Vec2 p) => p.X >= Left && p.X <= Right && p.Y >= Top && p.Y <= Bottom;
    public bool Overlaps(in ScreenRect o) => o.Left < Right && o.Right > Left && o.Top < Bottom && o.Bottom > Top;

    public ScreenRect Intersect(in ScreenRect o) =>
        new(MathF.Max(Left, o.Left), MathF.Max(Top, o.Top), MathF.Min(Right, o.Right), MathF.Min(Bottom, o.Bottom));

    public override string ToString() => $"[{Left:0.##}, {Top:0.##} .. {Right:0.##}, {Bottom:0.##}]";
}

/// <summary>What a graphic needs to know to put itself into the overlay.</summary>
public readonly struct EmitContext
{
    public readonly Overlay Overlay;
    public readonly Canvas Canvas;
    /// <summary>Product of the opacities of the groups above.</summary>
    public readonly float Alpha;
    /// <summary>The clip in force, in window pixels.</summary>
    public readonly ScreenRect Clip;

    public EmitContext(Overlay overlay, Canvas canvas, float alpha, ScreenRect clip)
    {
        Overlay = overlay; Canvas = canvas; Alpha = alpha; Clip = clip;
    }
}

/// <summary>
/// Something a widget draws: an image or a text label. A graphic with <see cref="RaycastTarget"/>
/// catches the pointer over its rectangle (the press goes to the nearest button or scroll view at
/// or above it). Its opacity is the alpha of <see cref="Color"/>, which opacity tweens drive.
/// </summary>
public abstract class Graphic : Component, IAlphaTarget
{
    private RectTransform? rect;
    internal Color tint = Color.White;

    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer over its rectangle, even where it is see-through.</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.a;
        set { var c = Color; c.a = MathUtil.Clamp01(value); Color = c; }
    }

    // an opacity tween on an object with a group fades the group alone, not the group and its graphics twice
    float IAlphaTarget.Alpha
    {
        get => GameObject.GetComponent<CanvasGroup>() is { } g ? g.Alpha : Alpha;
        set { if (GameObject.GetComponent<CanvasGroup>() is null) Alpha = value; }
    }

    public RectTransform Rect => rect ??= Register();

    protected internal override void Awake() => rect ??= Register();

    private RectTransform Register()
    {
        var r = RectTransform.Of(GameObject);
        if (!r.graphics.Contains(this)) r.graphics.Add(this);
        return r;
    }

    protected internal override void OnDestroy() => rect?.graphics.Remove(this);

    /// <summary>The colour drawn: own colour, button tint and the groups' opacity.</summary>
    protected Color DrawColor(in EmitContext ctx)
    {
        var c = Color * tint;
        c.a *= ctx.Alpha;
        return c;
    }

    /// <summary>Adds this graphic's items to the overlay. Only called for visible graphics.</summary>
    protected internal abstract void Emit(in EmitContext ctx);

    /// <summary>
    /// Fills the placement fields of an overlay item (rectangle, pivot, rotation, mirroring) from
    /// this widget's rectangle and returns its window-pixel bounding box. <paramref name="pxPerUnit"/>
    /// is how many window pixels one canvas unit of the widget's height covers (for font sizes).
    /// </summary>
    protected ScreenRect Place(ref OverlayItem item, Canvas canvas, out float pxPerUnit) => Place(ref item, canvas, Rect, Rect.Rect, out pxPerUnit);

    internal static ScreenRect Place(ref OverlayItem item, Canvas canvas, RectTransform rt, UiRect r, out float pxPerUnit)
    {
        var m = rt.LocalToCanvas;
        float s = canvas.ScaleFactor;
        float sh = canvas.ScreenHeight;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        // a negative scale on one axis mirrors the widget: draw it mirrored in x, turned as the rest says
        bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
        float angle = mirrored ? MathF.Atan2(-m.M12, -m.M11) : MathF.Atan2(m.M12, m.M11);
        pxPerUnit = sy * s;
        float w = r.Width * sx * s, h = r.Height * sy * s;
        // the rectangle's own pivot (where its local origin is), as a fraction from the top-left
        float px = r.Width != 0f ? -r.X / r.Width : 0.5f;
        float pyUp = r.Height != 0f ? -r.Y / r.Height : 0.5f;
        if (mirrored) px = 1f - px;
        var pivotCanvas = m.Translation;
        float spx = pivotCanvas.X * s, spy = sh - pivotCanvas.Y * s;
        item.Width = w;
        item.Height = h;
        item.PivotX = px;
        item.PivotY = 1f - pyUp;
        item.X = spx - px * w;
        item.Y = spy - item.PivotY * h;
        item.FlipX = mirrored;
        // counter-clockwise on screen is positive, as for the widget's own turn
        item.Rotation = MathF.Abs(angle) < 1e-6f ? 0f : angle;
        if (item.Rotation == 0f) return new ScreenRect(item.X, item.Y, item.X + w, item.Y + h);
        return Bounds(m, r, s, sh);
    }

    private static ScreenRect Bounds(in Matrix3x2 m, UiRect r, float s, float sh)
    {
        var a = Vector2.Transform(new Vec2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vec2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(new Vec2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vec2(r.XMin, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new ScreenRect(min.X * s, sh - max.Y * s, max.X * s, sh - min.Y * s);
    }

    /// <summary>A widget's window-pixel bounding box as drawn.</summary>
    public static ScreenRect ScreenBounds(RectTransform rt, Canvas canvas) =>
        Bounds(rt.LocalToCanvas, rt.Rect, canvas.ScaleFactor, canvas.ScreenHeight);
}
