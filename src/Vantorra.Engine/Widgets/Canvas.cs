using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.Widgets;

/// <summary>
/// The root of a widget tree, covering the whole window. Widgets are laid out in canvas units: the
/// canvas is <see cref="ReferenceResolution"/> big, scaled to the window by a factor between
/// "match the width" (<see cref="MatchWidthOrHeight"/> 0) and "match the height" (1), blended in
/// log space so that 0.5 treats a too-wide and a too-tall window alike. The side that is not
/// matched grows or shrinks with the window's aspect, and anchored widgets follow it.
///
/// Canvases draw in <see cref="SortOrder"/> (higher on top) and the top-most canvas gets the
/// pointer first. Put the canvas on the object that carries the tree's root <see cref="RectTransform"/>.
/// </summary>
public sealed class Canvas : Component
{
    private Vec2 referenceResolution = new(1280f, 720f);
    private float match = 1f;
    private int sortOrder;
    private float scale = 1f;
    private Vec2 size = new(1280f, 720f);
    private int screenW = -1, screenH = -1;
    private RectTransform? rect;
    internal WidgetSystem? system;

    /// <summary>The canvas size the layout was authored for.</summary>
    public Vec2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "the reference resolution must be positive");
            referenceResolution = value;
            screenW = -1;
        }
    }

    /// <summary>0 keeps the reference width on screen, 1 the reference height, between blends the two.</summary>
    public float MatchWidthOrHeight { get => match; set { match = MathUtil.Clamp01(value); screenW = -1; } }

    /// <summary>Drawing order among canvases; higher is drawn later and hit first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder != value) { sortOrder = value; system?.MarkCanvasOrderDirty(); } }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get { Sync(); return scale; } }

    /// <summary>The canvas's size in canvas units for the current window.</summary>
    public Vec2 Size { get { Sync(); return size; } }

    /// <summary>The window height in pixels the canvas is laid out for.</summary>
    public int ScreenHeight { get { Sync(); return screenH; } }
    public int ScreenWidth { get { Sync(); return screenW; } }

    /// <summary>The root rectangle of the tree (on this object).</summary>
    public RectTransform Rect => rect ??= AttachRect();

    /// <summary>A window pixel (y down, top-left origin) in canvas units (y up, bottom-left origin).</summary>
    public Vec2 ScreenToCanvas(Vec2 screen)
    {
        Sync();
        return new Vec2(screen.X / scale, (screenH - screen.Y) / scale);
    }

    /// <summary>A canvas point in window pixels.</summary>
    public Vec2 CanvasToScreen(Vec2 canvasPoint)
    {
        Sync();
        return new Vec2(canvasPoint.X * scale, screenH - canvasPoint.Y * scale);
    }

    /// <summary>Where a world point seen by <paramref name="camera"/> lies on this canvas (flying coins from a wreck).</summary>
    public Vec2 WorldToCanvas(Camera camera, Vec3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        return new Vec2(v.X, v.Y) * Size;
    }

    /// <summary>The world point (in the plane z = <paramref name="z"/>) that <paramref name="camera"/> shows at a canvas point.</summary>
    public Vec3 CanvasToWorld(Camera camera, Vec2 canvasPoint, float z = 0f)
    {
        var s = Size;
        var w = camera.ViewportToWorldPoint(new Vec3(canvasPoint.X / s.X, canvasPoint.Y / s.Y, 0f));
        return new Vec3(w.X, w.Y, z);
    }

    protected internal override void Awake() => rect ??= AttachRect();

    private RectTransform AttachRect()
    {
        var r = RectTransform.Of(GameObject);
        r.canvas = this;
        r.MarkDirty();
        return r;
    }

    protected internal override void OnEnable()
    {
        system = WidgetSystem.Of(Runtime);
        system.Register(this);
    }

    protected internal override void OnDisable() => system?.Unregister(this);

    protected internal override void OnDestroy()
    {
        system?.Unregister(this);
        if (rect is not null && rect.canvas == this) { rect.canvas = null; rect.MarkDirty(); }
    }

    /// <summary>Follows the window size that the host wrote into the overlay.</summary>
    internal void Sync()
    {
        int w, h;
        if (system is not null) { w = system.Overlay.ScreenWidth; h = system.Overlay.ScreenHeight; }
        else if (Runtime.HasCurrent && Runtime.Current.TryGetSystem<Overlay>(out var o) && o is not null) { w = o.ScreenWidth; h = o.ScreenHeight; }
        else { w = (int)referenceResolution.X; h = (int)referenceResolution.Y; }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == screenW && h == screenH) return;
        screenW = w;
        screenH = h;
        float logW = MathF.Log(screenW / referenceResolution.X);
        float logH = MathF.Log(screenH / referenceResolution.Y);
        scale = MathF.Exp(logW + (logH - logW) * match);
        size = new Vec2(screenW / scale, screenH / scale);
        rect?.MarkDirty();
    }
}
