using System.Numerics;

namespace Vantorra.Engine.Widgets;

/// <summary>
/// The rectangle of a widget object, placed inside its parent's rectangle.
///
/// Widget space has y pointing up and is measured in canvas units (the canvas's reference
/// resolution). Anchors are fractions of the parent's rectangle: with both anchors at one point the
/// widget has a fixed size (<see cref="SizeDelta"/>); with anchors apart it stretches with the parent
/// and <see cref="SizeDelta"/> is how much larger than the anchored area it is. The pivot (a fraction
/// of the widget's own rectangle) is the point that <see cref="AnchoredPosition"/> places, relative
/// to the anchor point, and the point the widget scales and turns about.
///
/// <see cref="AnchoredPosition"/> is the x and y of the object's <see cref="Transform.LocalPosition"/>,
/// so move tweens on the object move the widget. Local scale and the rotation about the view axis
/// come from the object's transform as well. Results are cached and recomputed only when the
/// transform, these fields or the parent's rectangle change.
/// </summary>
public sealed class RectTransform : Component
{
    private Vec2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vec2 sizeDelta = new(100f, 100f);
    private float visualScale = 1f;
    private bool ignoreLayout, clipChildren;
    private int dataVersion;

    // cache
    private int seenTransformVersion = int.MinValue, seenDataVersion = -1, seenParentResult = -1;
    private RectTransform? parentRect;
    private Transform? seenParentTransform;
    private bool parentLooked;
    private int resultVersion;
    private UiRect rect;
    private Vec2 positionInParent;
    private Matrix3x2 localToCanvas = Matrix3x2.Identity, layoutToCanvas = Matrix3x2.Identity;

    // widget parts on the same object, registered by the parts themselves
    internal Canvas? canvas;
    internal CanvasGroup? group;
    internal LayoutGroup? layout;
    internal ContentSizeFitter? fitter;
    internal Button? button;
    internal readonly List<Graphic> graphics = new(2);

    /// <summary>Creates a widget object with a rectangle under <paramref name="parent"/> (null: a scene root).</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var go = new GameObject(name, parent?.Transform);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>The rectangle of an object, added when it has none yet.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public Vec2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; dataVersion++; } } }
    public Vec2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; dataVersion++; } } }
    public Vec2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; dataVersion++; } } }
    public Vec2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; dataVersion++; } } }

    /// <summary>Offset of the pivot from the anchor point: the x and y of the local position.</summary>
    public Vec2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vec2(p.X, p.Y); }
        set
        {
            var p = Transform.LocalPosition;
            if (p.X == value.X && p.Y == value.Y) return;
            Transform.LocalPosition = new Vec3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>
    /// An extra scale about the pivot used for press feedback (a button on the object drives it).
    /// It changes what is drawn, not where the widget can be hit, so a press near the edge of a
    /// shrinking button still lands.
    /// </summary>
    public float VisualScale { get => visualScale; set { if (visualScale != value) { visualScale = value; dataVersion++; } } }

    /// <summary>Layout groups skip this widget.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set => ignoreLayout = value; }

    /// <summary>Children are drawn and hit only inside this rectangle (scroll view viewports, masks).</summary>
    public bool ClipChildren { get => clipChildren; set => clipChildren = value; }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vec2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vec2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vec2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    /// <summary>The parent widget, or null at the top of a tree.</summary>
    public RectTransform? ParentRect { get { Refresh(); return parentRect; } }

    /// <summary>This widget's rectangle in its own space (the pivot is the origin).</summary>
    public UiRect Rect { get { Refresh(); return rect; } }
    public Vec2 Size => Rect.Size;
    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>Where the pivot sits in the parent's space (the parent's pivot is the origin).</summary>
    public Vec2 PositionInParent { get { Refresh(); return positionInParent; } }

    /// <summary>From this widget's space to its canvas's space (canvas units, lower-left origin, y up).</summary>
    public Matrix3x2 LocalToCanvas { get { Refresh(); return localToCanvas; } }

    /// <summary>
    /// Like <see cref="LocalToCanvas"/> but without any <see cref="VisualScale"/> on the way up:
    /// where the widget can be hit.
    /// </summary>
    public Matrix3x2 HitToCanvas { get { Refresh(); return layoutToCanvas; } }

    /// <summary>The pivot in canvas units.</summary>
    public Vec2 CanvasPosition => LocalToCanvas.Translation;

    /// <summary>Grows whenever the rectangle or its placement may have changed.</summary>
    public int ResultVersion { get { Refresh(); return resultVersion; } }

    /// <summary>The canvas this widget is drawn on, or null when it is not under one.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            var r = this;
            while (true)
            {
                if (r.canvas is not null) return r.canvas;
                var p = r.ParentRect;
                if (p is null) return null;
                r = p;
            }
        }
    }

    /// <summary>Makes the rectangle this size, keeping the anchors (sets <see cref="SizeDelta"/>).</summary>
    public void SetSize(Vec2 size)
    {
        var ps = ParentRect?.Rect.Size ?? Vec2.Zero;
        SizeDelta = size - (anchorMax - anchorMin) * ps;
    }

    public void SetWidth(float width) => SetSize(new Vec2(width, Rect.Height));
    public void SetHeight(float height) => SetSize(new Vec2(Rect.Width, height));

    /// <summary>Moves the widget so its pivot lands on a canvas point.</summary>
    public void SetCanvasPosition(Vec2 canvasPoint)
    {
        var p = ParentRect;
        Vec2 target = canvasPoint;
        if (p is not null && Matrix3x2.Invert(p.LocalToCanvas, out var inv)) target = Vector2.Transform(canvasPoint, inv);
        // target is where the pivot must be in the parent's space; remove the anchor reference point
        AnchoredPosition += target - PositionInParent;
    }

    /// <summary>The four corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vec2> corners)
    {
        var m = LocalToCanvas;
        var r = rect;
        corners[0] = Vector2.Transform(new Vec2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vec2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vec2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vec2(r.XMax, r.YMin), m);
    }

    /// <summary>The bounding box of the widget in canvas units.</summary>
    public UiRect CanvasBounds
    {
        get
        {
            Span<Vec2> c = stackalloc Vec2[4];
            GetCanvasCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>A window pixel (y down) in this widget's space; false when it is not on a canvas or collapsed.</summary>
    public bool ScreenToLocal(Vec2 screen, out Vec2 local)
    {
        local = default;
        var c = RootCanvas;
        if (c is null) return false;
        var cp = c.ScreenToCanvas(screen);
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) return false;
        local = Vector2.Transform(cp, inv);
        return true;
    }

    /// <summary>This widget's point in window pixels (y down).</summary>
    public Vec2 LocalToScreen(Vec2 local)
    {
        var c = RootCanvas;
        var cp = Vector2.Transform(local, LocalToCanvas);
        return c is null ? cp : c.CanvasToScreen(cp);
    }

    /// <summary>True when a window pixel lands on this widget's rectangle where it can be hit.</summary>
    public bool ContainsScreenPoint(Vec2 screen)
    {
        var c = RootCanvas;
        if (c is null) return false;
        if (!Matrix3x2.Invert(HitToCanvas, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(c.ScreenToCanvas(screen), inv));
    }

    // ---- fluent set-up ----

    public RectTransform SetAnchors(Vec2 min, Vec2 max) { AnchorMin = min; AnchorMax = max; return this; }
    public RectTransform SetAnchor(Vec2 both) { AnchorMin = both; AnchorMax = both; return this; }
    public RectTransform SetPivot(Vec2 value) { Pivot = value; return this; }
    public RectTransform SetPosition(Vec2 anchoredPosition) { AnchoredPosition = anchoredPosition; return this; }
    public RectTransform SetSizeDelta(Vec2 value) { SizeDelta = value; return this; }

    /// <summary>Anchors and pivot at one point of the parent with a fixed size and an offset.</summary>
    public RectTransform Place(Vec2 anchor, Vec2 size, Vec2 offset = default)
    {
        AnchorMin = anchor; AnchorMax = anchor; Pivot = anchor;
        SizeDelta = size; AnchoredPosition = offset;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vec2.Zero; AnchorMax = Vec2.One;
        SizeDelta = new Vec2(-(left + right), -(bottom + top));
        // with anchors apart the pivot's anchor point is lerp(min, max, pivot); the margins move it
        AnchoredPosition = new Vec2(left * (1f - pivot.X) - right * pivot.X, bottom * (1f - pivot.Y) - top * pivot.Y);
        return this;
    }

    public T Add<T>() where T : Component, new() => GameObject.AddComponent<T>();

    // ---- computation ----

    protected internal override void Awake() => parentLooked = false;

    private RectTransform? LookUpParent()
    {
        var pt = Transform.Parent;
        if (parentLooked && pt == seenParentTransform && (parentRect is null || !parentRect.IsDestroyed)) return parentRect;
        parentLooked = true;
        seenParentTransform = pt;
        parentRect = pt?.GameObject.GetComponent<RectTransform>();
        return parentRect;
    }

    internal void MarkDirty() => dataVersion++;

    /// <summary>Recomputes the rectangle and placement when anything they depend on changed.</summary>
    internal void Refresh()
    {
        canvas?.Sync();
        int tv = Transform.Version;
        var p = canvas is not null ? null : LookUpParent();
        int pv = 0;
        if (p is not null) { p.Refresh(); pv = p.resultVersion; }
        if (tv == seenTransformVersion && dataVersion == seenDataVersion && pv == seenParentResult) return;
        seenTransformVersion = tv;
        seenDataVersion = dataVersion;
        seenParentResult = pv;
        resultVersion++;

        if (canvas is not null)
        {
            // a canvas fills the screen: its rectangle starts at the canvas origin
            var s = canvas.Size;
            rect = new UiRect(0f, 0f, s.X, s.Y);
            positionInParent = Vec2.Zero;
            localToCanvas = Matrix3x2.Identity;
            layoutToCanvas = Matrix3x2.Identity;
            return;
        }

        UiRect pr = p is not null ? p.rect : default;
        var pMin = pr.Min;
        var pSize = pr.Size;
        var aMin = pMin + anchorMin * pSize;
        var aMax = pMin + anchorMax * pSize;
        var size = aMax - aMin + sizeDelta;
        var pos = aMin + (aMax - aMin) * pivot + AnchoredPosition;
        rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        positionInParent = pos;

        var tr = Transform;
        var ls = tr.LocalScale;
        var q = tr.LocalRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        var turnMove = Matrix3x2.CreateTranslation(pos);
        if (angle != 0f) turnMove = Matrix3x2.CreateRotation(angle) * turnMove;
        var local = Matrix3x2.CreateScale(ls.X * visualScale, ls.Y * visualScale) * turnMove;
        var layoutLocal = Matrix3x2.CreateScale(ls.X, ls.Y) * turnMove;
        localToCanvas = p is not null ? local * p.localToCanvas : local;
        layoutToCanvas = p is not null ? layoutLocal * p.layoutToCanvas : layoutLocal;
    }
}
