using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.Widgets;

/// <summary>
/// The device back key's stack of actions. A back key press pops the top action and runs it;
/// with an empty stack the key does nothing.
/// </summary>
public sealed class BackKeyActions
{
    private readonly List<Action> actions = new(8);

    public int Count => actions.Count;
    public void Push(Action a) => actions.Add(a);
    public Action? Peek() => actions.Count > 0 ? actions[^1] : null;

    public Action? Pop()
    {
        if (actions.Count == 0) return null;
        var a = actions[^1];
        actions.RemoveAt(actions.Count - 1);
        return a;
    }

    public void Clear() => actions.Clear();

    /// <summary>What the back key does: pops and runs the top action. False when the stack was empty.</summary>
    public bool Handle()
    {
        var a = Pop();
        if (a is null) return false;
        try { a(); }
        catch (Exception e) { UiEvent.ReportListener(e, a); }
        return true;
    }
}

/// <summary>
/// The widget canvases of one runtime (reach it with <c>Runtime.GetSystem&lt;WidgetSystem&gt;()</c>).
/// Before the frame's updates it turns the pointer, touches, mouse wheel and back key into widget
/// events; after them it moves scroll views, lays the trees out and fills the <see cref="Overlay"/>
/// with every visible widget, canvas by canvas in sort order, each tree depth first (parents under
/// children, earlier siblings under later ones). Steady frames allocate nothing.
/// </summary>
public sealed class WidgetSystem
{
    /// <summary>Window pixels a press must move before it becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new(4);
    private readonly List<ScrollView> scrolls = new(4);
    private bool orderDirty, filledLastFrame;

    private struct HitEntry
    {
        public Graphic graphic;
        public Canvas canvas;
        public ScreenRect clip;
    }

    private HitEntry[] hits = new HitEntry[128];
    private int hitCount;
    private Button[] submitButtons = new Button[8];
    private int submitCount;
    private int hitFrame = -1;

    private sealed class PointerSlot
    {
        public int id;
        public bool used, down;
        public Vec2 position, pressPosition;
        public IPointerHandler? press, hover;
        public IDragHandler? drag, dragCandidate;
        public bool dragging;
        public Canvas? canvas;
        public readonly PointerEvent ev = new();
    }

    private readonly PointerSlot[] pointers = new PointerSlot[11];

    /// <summary>The widget system of a runtime, made on first use.</summary>
    public static WidgetSystem Of(Runtime rt)
    {
        if (rt.TryGetSystem<WidgetSystem>(out var w) && w is not null) return w;
        // the system hooks into the runtime that is current while it is made
        var previous = Runtime.HasCurrent ? Runtime.Current : null;
        rt.MakeCurrent();
        try { return rt.GetSystem<WidgetSystem>(); }
        finally { previous?.MakeCurrent(); }
    }

    /// <summary>Made by <see cref="Of"/> (or <c>GetSystem</c> on the current runtime).</summary>
    public WidgetSystem()
    {
        runtime = Runtime.Current;
        Overlay = runtime.GetSystem<Overlay>();
        for (int i = 0; i < pointers.Length; i++) pointers[i] = new PointerSlot();
        runtime.BeforeUpdate += ProcessInput;
        runtime.BeforeDraw += Prepare;
    }

    /// <summary>The overlay the canvases fill; its screen size is the window the host reports.</summary>
    public Overlay Overlay { get; }

    /// <summary>The device back key's action stack.</summary>
    public BackKeyActions BackKey { get; } = new();

    /// <summary>False: pointer and touches are ignored (the back key still works).</summary>
    public bool PointerEnabled { get; set; } = true;

    public IReadOnlyList<Canvas> Canvases { get { SortCanvases(); return canvases; } }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) { canvases.Add(c); orderDirty = true; }
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);
    internal void MarkCanvasOrderDirty() => orderDirty = true;

    internal void Register(ScrollView s)
    {
        if (!scrolls.Contains(s)) scrolls.Add(s);
    }

    internal void Unregister(ScrollView s) => scrolls.Remove(s);

    private void SortCanvases()
    {
        if (!orderDirty) return;
        orderDirty = false;
        // stable insertion sort: equal orders keep the order they came in
        for (int i = 1; i < canvases.Count; i++)
            for (int j = i; j > 0 && canvases[j - 1].SortOrder > canvases[j].SortOrder; j--)
                (canvases[j - 1], canvases[j]) = (canvases[j], canvases[j - 1]);
    }

    // ---------------------------------------------------------------- traversal

    /// <summary>
    /// Walks every canvas: runs layout groups, and either fills the overlay or records the
    /// graphics that can be hit, in drawing order.
    /// </summary>
    private void Walk(bool emit)
    {
        SortCanvases();
        if (emit)
        {
            // with no canvas (and nothing of ours left from the last frame) the overlay is left to others
            if (canvases.Count == 0 && !filledLastFrame) return;
            Overlay.Clear();
            filledLastFrame = canvases.Count > 0;
        }
        else { hitCount = 0; submitCount = 0; }
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            c.Sync();
            Visit(c, c.Rect, 1f, true, ScreenRect.Everything, emit);
        }
    }

    private void Visit(Canvas canvas, RectTransform rt, float alpha, bool blocks, ScreenRect clip, bool emit)
    {
        var g = rt.group;
        if (g is not null && g.Enabled)
        {
            alpha *= g.Alpha;
            blocks &= g.BlocksRaycasts;
        }
        if (emit && alpha <= 0f) return;
        if (!emit && !blocks) return;

        var fitter = rt.fitter;
        if (fitter is not null && fitter.Enabled) fitter.Apply();
        var layout = rt.layout;
        if (layout is not null && layout.Enabled) layout.Apply();

        if (!emit && rt.button is { ClickOnSubmit: true } sb && sb.Enabled)
        {
            if (submitCount == submitButtons.Length) Array.Resize(ref submitButtons, submitCount * 2);
            submitButtons[submitCount++] = sb;
        }

        var graphics = rt.graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            var gr = graphics[i];
            if (!gr.Enabled || gr.IsDestroyed) continue;
            if (emit) gr.Emit(new EmitContext(Overlay, canvas, alpha, clip));
            else if (gr.RaycastTarget) AddHit(gr, canvas, clip);
        }

        var t = rt.Transform;
        int n = t.ChildCount;
        if (n == 0) return;
        bool clipped = rt.ClipChildren;
        if (clipped)
        {
            clip = clip.Intersect(Graphic.ScreenBounds(rt, canvas));
            if (clip.IsEmpty) return;
            if (emit) Overlay.Add(new OverlayItem { Kind = OverlayKind.PushClip, X = clip.Left, Y = clip.Top, Width = clip.Width, Height = clip.Height, Color = Color.White, Fill = 1f });
        }
        for (int i = 0; i < n; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var child = go.GetComponent<RectTransform>();
            // a canvas inside the tree is a tree of its own, drawn in its own turn
            if (child is null || child.canvas is not null) continue;
            Visit(canvas, child, alpha, blocks, clip, emit);
        }
        if (clipped && emit) Overlay.Add(new OverlayItem { Kind = OverlayKind.PopClip });
    }

    private void AddHit(Graphic g, Canvas c, ScreenRect clip)
    {
        if (hitCount == hits.Length) Array.Resize(ref hits, hits.Length * 2);
        hits[hitCount++] = new HitEntry { graphic = g, canvas = c, clip = clip };
    }

    private void EnsureHits()
    {
        if (hitFrame == runtime.Time.FrameCount) return;
        Walk(false);
        hitFrame = runtime.Time.FrameCount;
    }

    /// <summary>Forgets this frame's hit list (after widgets moved mid-frame).</summary>
    public void InvalidateHits() => hitFrame = -1;

    /// <summary>The top-most graphic that catches the pointer at a window pixel, or null.</summary>
    public Graphic? HitTest(Vec2 screen) => HitTest(screen, out _);

    public Graphic? HitTest(Vec2 screen, out Canvas? canvas)
    {
        EnsureHits();
        for (int i = hitCount - 1; i >= 0; i--)
        {
            ref var h = ref hits[i];
            if (!h.clip.Contains(screen)) continue;
            if (h.graphic.IsDestroyed) continue;
            if (h.graphic.Rect.ContainsScreenPoint(screen)) { canvas = h.canvas; return h.graphic; }
        }
        canvas = null;
        return null;
    }

    /// <summary>True when a widget catches the pointer at this window pixel (the game ignores such taps).</summary>
    public bool IsOverWidget(Vec2 screen) => HitTest(screen) is not null;

    /// <summary>The nearest component of type T on the graphic's widget or above it.</summary>
    public static T? FindHandler<T>(Graphic? g) where T : class
    {
        if (g is null) return null;
        for (var r = g.Rect; r is not null; r = r.ParentRect)
        {
            var comps = r.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].Enabled && !comps[i].IsDestroyed) return t;
            if (r.canvas is not null) break;
        }
        return null;
    }

    // ---------------------------------------------------------------- input

    private void ProcessInput()
    {
        var input = runtime.Input;
        if (input.BackPressed) BackKey.Handle();
        if (input.GetButtonDown(InputState.Submit)) Submit();
        if (!PointerEnabled) { ReleaseAllPointers(); return; }

        // the mouse
        var mouse = Slot(-1, true)!;
        bool mouseNow = input.PointerHeld || input.PointerDown;
        // hovering only changes what is shown: unshown, the mouse counts while pressed, like a finger
        UpdatePointer(mouse, input.PointerPosition, input.PointerDown || (mouseNow && !mouse.down), input.PointerUp || (!mouseNow && mouse.down), hovering: runtime.Presentation);
        if (input.ScrollDelta != 0f)
        {
            var g = HitTest(input.PointerPosition, out var cv);
            var sh = FindHandler<IScrollHandler>(g);
            if (sh is not null)
            {
                mouse.ev.ScrollDelta = input.ScrollDelta;
                mouse.ev.Canvas = cv;
                Safe(sh, mouse.ev, static (h, e) => h.OnScroll(e));
                mouse.ev.ScrollDelta = 0f;
            }
        }

        // fingers
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var tch = touches[i];
            bool ended = tch.phase == TouchPhase.Ended || tch.phase == TouchPhase.Canceled;
            // an end of a finger we never saw go down is ignored, so a repeated end is no tap
            var s = Slot(tch.id, create: !ended);
            if (s is null) continue;
            bool began = !s.down;
            UpdatePointer(s, tch.position, began, ended, hovering: false, cancel: tch.phase == TouchPhase.Canceled);
            if (ended) s.used = false;
        }
        // fingers that vanished without an end
        for (int i = 0; i < pointers.Length; i++)
        {
            var s = pointers[i];
            if (!s.used || s.id < 0) continue;
            bool seen = false;
            for (int k = 0; k < touches.Count; k++) if (touches[k].id == s.id) { seen = true; break; }
            // a finger that vanished without an end is a cancelled touch: it lets go without a click
            if (!seen) { UpdatePointer(s, s.position, false, true, false, cancel: true); s.used = false; }
        }
    }

    /// <summary>
    /// Clicks the top-most shown button marked <see cref="Button.ClickOnSubmit"/> whose centre is not
    /// covered by anything else that catches the pointer. False when there is none.
    /// </summary>
    public bool Submit()
    {
        EnsureHits();
        for (int i = submitCount - 1; i >= 0; i--)
        {
            var b = submitButtons[i];
            if (b.IsDestroyed || !b.IsActiveAndEnabled || !b.IsInteractable) continue;
            var centre = b.Rect.LocalToScreen(b.Rect.Rect.Center);
            if (FindHandler<IPointerHandler>(HitTest(centre)) != b) continue;
            b.Click();
            return true;
        }
        return false;
    }

    private PointerSlot? Slot(int id, bool create)
    {
        for (int i = 0; i < pointers.Length; i++)
            if (pointers[i].used && pointers[i].id == id) return pointers[i];
        if (!create) return null;
        for (int i = 0; i < pointers.Length; i++)
        {
            var s = pointers[i];
            if (s.used) continue;
            s.used = true; s.id = id; s.down = false; s.press = null; s.hover = null; s.drag = null; s.dragCandidate = null; s.dragging = false;
            return s;
        }
        return null;
    }

    private void UpdatePointer(PointerSlot s, Vec2 pos, bool goesDown, bool goesUp, bool hovering, bool cancel = false)
    {
        var ev = s.ev;
        ev.PointerId = s.id;
        ev.Delta = pos - s.position;
        ev.Position = pos;
        s.position = pos;

        // what is under the pointer now (fingers only count while they touch)
        IPointerHandler? under = null;
        Graphic? hit = null;
        Canvas? hitCanvas = null;
        if (hovering || s.down || goesDown)
        {
            hit = HitTest(pos, out hitCanvas);
            under = FindHandler<IPointerHandler>(hit);
        }
        if (s.dragging) under = null;
        if (under != s.hover)
        {
            if (s.hover is not null) Safe(s.hover, ev, static (h, e) => h.OnPointerExit(e));
            s.hover = under;
            if (under is not null) Safe(under, ev, static (h, e) => h.OnPointerEnter(e));
        }

        if (goesDown && !s.down)
        {
            s.down = true;
            s.pressPosition = pos;
            s.canvas = hitCanvas;
            ev.PressPosition = pos;
            ev.Canvas = hitCanvas;
            s.press = under;
            s.dragCandidate = FindHandler<IDragHandler>(hit);
            s.dragging = false;
            if (s.dragCandidate is not null) Safe(s.dragCandidate, ev, static (h, e) => h.OnInitializeDrag(e));
            if (s.press is not null) Safe(s.press, ev, static (h, e) => h.OnPointerDown(e));
        }
        else if (s.down && !goesUp)
        {
            ev.Canvas = s.canvas;
            if (!s.dragging && s.dragCandidate is not null && Vec2.Distance(pos, s.pressPosition) >= DragThreshold)
            {
                s.dragging = true;
                s.drag = s.dragCandidate;
                // the drag takes the press over: no click at the end, and the button lets go
                if (s.press is not null) Safe(s.press, ev, static (h, e) => h.OnPointerUp(e));
                s.press = null;
                if (s.hover is not null) { Safe(s.hover, ev, static (h, e) => h.OnPointerExit(e)); s.hover = null; }
                Safe(s.drag, ev, static (h, e) => h.OnBeginDrag(e));
            }
            if (s.dragging && s.drag is not null && ev.Delta != Vec2.Zero) Safe(s.drag, ev, static (h, e) => h.OnDrag(e));
        }

        if (goesUp && s.down)
        {
            s.down = false;
            ev.Canvas = s.canvas;
            if (s.dragging && s.drag is not null)
            {
                if (ev.Delta != Vec2.Zero) Safe(s.drag, ev, static (h, e) => h.OnDrag(e));
                Safe(s.drag, ev, static (h, e) => h.OnEndDrag(e));
            }
            else if (s.press is not null)
            {
                var press = s.press;
                Safe(press, ev, static (h, e) => h.OnPointerUp(e));
                if (under == press && !cancel) Safe(press, ev, static (h, e) => h.OnPointerClick(e));
            }
            s.press = null;
            s.drag = null;
            s.dragCandidate = null;
            s.dragging = false;
            if (!hovering && s.hover is not null)
            {
                Safe(s.hover, ev, static (h, e) => h.OnPointerExit(e));
                s.hover = null;
            }
        }
    }

    private void ReleaseAllPointers()
    {
        for (int i = 0; i < pointers.Length; i++)
        {
            var s = pointers[i];
            if (!s.used) continue;
            if (s.down) UpdatePointer(s, s.position, false, true, false, cancel: true);
            if (s.hover is not null) { Safe(s.hover, s.ev, static (h, e) => h.OnPointerExit(e)); s.hover = null; }
            s.used = false;
        }
    }

    private void Safe<T>(T handler, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        try { call(handler, e); }
        catch (Exception ex) { runtime.ReportException(ex, handler, "widget event"); }
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>
    /// Moves scroll views, lays out and fills the overlay (the loop calls it before drawing).
    /// A runtime that presents nothing only moves the scroll views: the overlay is left as it
    /// is, and the trees are laid out when a hit test needs them.
    /// </summary>
    public void Prepare()
    {
        float dt = runtime.Time.UnscaledDeltaTime;
        for (int i = 0; i < scrolls.Count; i++)
        {
            var s = scrolls[i];
            try { s.Step(dt); }
            catch (Exception e) { runtime.ReportException(e, s, "scroll view"); }
        }
        if (runtime.Presentation) Walk(true);
        // the next hit test sees this frame's final layout
        hitFrame = -1;
    }
}
