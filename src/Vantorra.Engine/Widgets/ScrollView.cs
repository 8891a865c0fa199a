namespace Vantorra.Engine.Widgets;

public enum ScrollMovement : byte
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scrollable area: <see cref="Content"/> moves inside <see cref="Viewport"/> (by default the
/// scroll view's own widget, which then clips its children). Dragging moves the content with the
/// pointer; on release it keeps its velocity and slows down (<see cref="Inertia"/>), and edges hold
/// it according to <see cref="Movement"/>. Motion runs on real time, after the frame's updates.
/// A drag that starts on a button inside the view scrolls and does not click the button.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    private RectTransform? rect, viewport, content;
    private Vec2 velocity;
    private bool dragging;
    private Vec2 dragStartPointer, dragStartContent, prevContentPos;
    private bool hasPrev;
    private Vec2 lastNormalized = new(float.NaN);
    private Vec2 elasticVelocity;
    // a position asked for before the view was live, applied on its first frame
    private Vec2 pending = new(float.NaN);
    internal WidgetSystem? system;

    public RectTransform Rect => rect ??= Register();

    /// <summary>The moving widget, usually a child of the viewport.</summary>
    public RectTransform? Content { get => content; set => content = value; }

    /// <summary>The visible area; clips its children. Defaults to the scroll view's own widget.</summary>
    public RectTransform Viewport
    {
        get => viewport ?? Rect;
        set { viewport = value; value.ClipChildren = true; }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the content takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per mouse wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    /// <summary>True from the start of a drag to its end.</summary>
    public bool IsDragging => dragging;

    /// <summary>Content velocity in canvas units per second.</summary>
    public Vec2 Velocity { get => velocity; set => velocity = value; }

    /// <summary>Raised with the normalised position whenever it changes.</summary>
    public UiEvent<Vec2> OnValueChanged { get; } = new();

    /// <summary>0 shows the left (bottom) edge of the content, 1 the right (top) edge.</summary>
    public Vec2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Stops any coasting.</summary>
    public void StopMovement() { velocity = Vec2.Zero; elasticVelocity = Vec2.Zero; }

    protected internal override void Awake()
    {
        rect ??= Register();
        if (viewport is null) Rect.ClipChildren = true;
    }

    private RectTransform Register() => RectTransform.Of(GameObject);

    protected internal override void OnEnable()
    {
        system = WidgetSystem.Of(Runtime);
        system.Register(this);
    }

    protected internal override void OnDisable()
    {
        system?.Unregister(this);
        if (dragging) { dragging = false; }
        hasPrev = false;
    }

    protected internal override void OnDestroy()
    {
        system?.Unregister(this);
    }

    // ---- geometry, in the content's parent space ----

    private float ParentScale(int axis)
    {
        var p = content?.ParentRect;
        if (p is null) return 1f;
        var m = p.LocalToCanvas;
        float s = axis == 0 ? MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) : MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return s > 1e-6f ? s : 1f;
    }

    /// <summary>Viewport and content extents along an axis in canvas units, with small content grown around its pivot.</summary>
    private void Extents(int axis, out float viewMin, out float viewMax, out float contMin, out float contMax)
    {
        var vb = Viewport.CanvasBounds;
        var cb = content!.CanvasBounds;
        viewMin = axis == 0 ? vb.XMin : vb.YMin;
        viewMax = axis == 0 ? vb.XMax : vb.YMax;
        contMin = axis == 0 ? cb.XMin : cb.YMin;
        contMax = axis == 0 ? cb.XMax : cb.YMax;
        float viewSize = viewMax - viewMin, contSize = contMax - contMin;
        if (contSize < viewSize)
        {
            float excess = viewSize - contSize;
            float pivot = axis == 0 ? content.Pivot.X : content.Pivot.Y;
            contMin -= excess * pivot;
            contMax += excess * (1f - pivot);
        }
    }

    /// <summary>How far the content must move (canvas units) to be back inside its edges.</summary>
    private float EdgeOffset(int axis)
    {
        Extents(axis, out var vMin, out var vMax, out var cMin, out var cMax);
        if (cMin > vMin + 1e-4f) return vMin - cMin;
        if (cMax < vMax - 1e-4f) return vMax - cMax;
        return 0f;
    }

    /// <summary>A layout on the content places its children now, so a position set before the first frame lands.</summary>
    private void LayOutContent()
    {
        if (content?.layout is { Enabled: true } l) l.Apply();
    }

    private float GetNormalized(int axis)
    {
        float p = axis == 0 ? pending.X : pending.Y;
        if (!float.IsNaN(p)) return p;
        if (content is null) return 0f;
        Extents(axis, out var vMin, out var vMax, out var cMin, out var cMax);
        float range = (cMax - cMin) - (vMax - vMin);
        if (range <= 1e-4f) return (vMin > cMin + 1e-4f) ? 1f : 0f;
        return (vMin - cMin) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null || !float.IsFinite(value)) return;
        if (!IsActiveAndEnabled || !content.GameObject.ActiveInHierarchy)
        {
            // not laid out yet (a scene still being built, a hidden screen): keep it for the first frame
            if (axis == 0) pending.X = value; else pending.Y = value;
            return;
        }
        if (axis == 0) pending.X = float.NaN; else pending.Y = float.NaN;
        LayOutContent();
        Extents(axis, out var vMin, out var vMax, out var cMin, out var cMax);
        float range = (cMax - cMin) - (vMax - vMin);
        float wantMin = vMin - value * range;
        float delta = (wantMin - cMin) / ParentScale(axis);
        if (MathF.Abs(delta) < 1e-5f) return;
        var p = content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        content.AnchoredPosition = p;
        NotifyIfChanged();
    }

    private static float RubberDelta(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretch);

    // ---- pointer ----

    void IDragHandler.OnInitializeDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !CanvasGroup.AllowsInteraction(Rect)) return;
        // a touch anywhere in the view (on a card too) stops the coasting, as on a phone
        velocity = Vec2.Zero;
    }

    void IDragHandler.OnBeginDrag(PointerEvent e)
    {
        if (content is null || !IsActiveAndEnabled || !CanvasGroup.AllowsInteraction(Rect)) return;
        dragging = true;
        velocity = Vec2.Zero;
        // from where the finger went down, so the content stays under it
        dragStartPointer = ToCanvas(e.PressPosition, e.Canvas);
        dragStartContent = content.AnchoredPosition;
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!dragging || content is null) return;
        var now = ToCanvas(e.Position, e.Canvas);
        var d = now - dragStartPointer;
        var pos = dragStartContent;
        if (Horizontal) pos.X += d.X / ParentScale(0);
        if (Vertical) pos.Y += d.Y / ParentScale(1);
        var old = content.AnchoredPosition;
        content.AnchoredPosition = pos;
        if (Movement != ScrollMovement.Unrestricted)
        {
            // past an edge the content follows the pointer less and less (or not at all when clamped)
            for (int axis = 0; axis < 2; axis++)
            {
                if (axis == 0 ? !Horizontal : !Vertical) continue;
                float off = EdgeOffset(axis);
                if (off == 0f) continue;
                float s = ParentScale(axis);
                float viewSize = axis == 0 ? Viewport.CanvasBounds.Width : Viewport.CanvasBounds.Height;
                // clamped: all the way back; elastic: back, then out again by the rubber-band stretch
                float fix = Movement == ScrollMovement.Clamped ? off : off + RubberDelta(-off, viewSize);
                var p = content.AnchoredPosition;
                if (axis == 0) p.X += fix / s; else p.Y += fix / s;
                content.AnchoredPosition = p;
            }
        }
        if (content.AnchoredPosition != old) NotifyIfChanged();
    }

    void IDragHandler.OnEndDrag(PointerEvent e) => dragging = false;

    void IScrollHandler.OnScroll(PointerEvent e)
    {
        if (content is null || !IsActiveAndEnabled || !CanvasGroup.AllowsInteraction(Rect)) return;
        var p = content.AnchoredPosition;
        // the wheel scrolls vertically when it can, else sideways
        float amount = -e.ScrollDelta * ScrollSensitivity;
        if (Vertical) p.Y += amount / ParentScale(1);
        else if (Horizontal) p.X -= amount / ParentScale(0);
        content.AnchoredPosition = p;
        if (Movement == ScrollMovement.Clamped) ClampNow();
        NotifyIfChanged();
    }

    private static Vec2 ToCanvas(Vec2 screen, Canvas? c) => c is null ? screen : c.ScreenToCanvas(screen);

    private void ClampNow()
    {
        if (content is null) return;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            float off = EdgeOffset(axis);
            if (off == 0f) continue;
            var p = content.AnchoredPosition;
            if (axis == 0) { p.X += off / ParentScale(0); velocity.X = 0f; }
            else { p.Y += off / ParentScale(1); velocity.Y = 0f; }
            content.AnchoredPosition = p;
        }
    }

    // ---- per frame, run by the widget system after the updates ----

    internal void Step(float dt)
    {
        if (content is null || !content.GameObject.ActiveInHierarchy) return;
        if (!float.IsNaN(pending.X)) SetNormalized(0, pending.X);
        if (!float.IsNaN(pending.Y)) SetNormalized(1, pending.Y);
        var pos = content.AnchoredPosition;
        if (dragging)
        {
            if (dt > 0f && hasPrev)
            {
                var now = (pos - prevContentPos) / dt;
                velocity = Vec2.Lerp(velocity, now, MathUtil.Clamp01(dt * 10f));
            }
        }
        else if (dt > 0f)
        {
            var p = pos;
            for (int axis = 0; axis < 2; axis++)
            {
                bool enabled = axis == 0 ? Horizontal : Vertical;
                float off = Movement == ScrollMovement.Unrestricted || !enabled ? 0f : EdgeOffset(axis);
                float s = ParentScale(axis);
                float v = axis == 0 ? velocity.X : velocity.Y;
                float c = axis == 0 ? p.X : p.Y;
                if (Movement == ScrollMovement.Elastic && off != 0f)
                {
                    float ev = axis == 0 ? elasticVelocity.X : elasticVelocity.Y;
                    float target = c + off / s;
                    c = MathUtil.SmoothDamp(c, target, ref ev, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(target - c) < 0.01f) { c = target; ev = 0f; }
                    v = 0f;
                    if (axis == 0) elasticVelocity.X = ev; else elasticVelocity.Y = ev;
                }
                else if (Inertia && enabled && v != 0f)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    c += v * dt;
                }
                else v = 0f;
                if (axis == 0) { p.X = c; velocity.X = v; } else { p.Y = c; velocity.Y = v; }
            }
            if (p != pos)
            {
                content.AnchoredPosition = p;
                if (Movement == ScrollMovement.Clamped) ClampNow();
            }
        }
        prevContentPos = content.AnchoredPosition;
        hasPrev = true;
        NotifyIfChanged();
    }

    private void NotifyIfChanged()
    {
        var n = NormalizedPosition;
        if (n == lastNormalized) return;
        bool first = float.IsNaN(lastNormalized.X);
        lastNormalized = n;
        // the first look only learns where the content starts
        if (!first) OnValueChanged.Invoke(n);
    }
}
