namespace Vantorra.Engine.Widgets;

/// <summary>One pointer's event: the mouse (id −1) or a finger (its touch id).</summary>
public sealed class PointerEvent
{
    public int PointerId { get; internal set; }
    /// <summary>Where the pointer is, in window pixels (y down).</summary>
    public Vec2 Position { get; internal set; }
    /// <summary>Where it went down.</summary>
    public Vec2 PressPosition { get; internal set; }
    /// <summary>Movement since the last event, in window pixels.</summary>
    public Vec2 Delta { get; internal set; }
    /// <summary>The canvas the pointer went down on.</summary>
    public Canvas? Canvas { get; internal set; }
    /// <summary>Mouse wheel steps (scroll events only).</summary>
    public float ScrollDelta { get; internal set; }
}

/// <summary>Receives presses: the nearest one at or above the graphic under the pointer gets them.</summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);
    /// <summary>The press ended, wherever the pointer is (or a drag took it over).</summary>
    void OnPointerUp(PointerEvent e);
    /// <summary>Released over the same handler it went down on, without a drag.</summary>
    void OnPointerClick(PointerEvent e);
    void OnPointerEnter(PointerEvent e);
    void OnPointerExit(PointerEvent e);
}

/// <summary>Receives drags: the nearest one at or above the pressed graphic once the pointer moved far enough.</summary>
public interface IDragHandler
{
    /// <summary>A pointer went down on it or on something inside it (a drag may follow).</summary>
    void OnInitializeDrag(PointerEvent e);
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

/// <summary>Receives mouse wheel steps over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}

/// <summary>
/// A list of parameterless listeners (button clicks). Listeners may add or remove listeners
/// while it runs; that takes effect from the next call. A throwing listener is logged and the
/// others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new(2);
    private Action[] buffer = new Action[4];

    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        int n = listeners.Count;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new Action[Math.Max(n, buffer.Length * 2)];
        listeners.CopyTo(buffer);
        for (int i = 0; i < n; i++)
        {
            var a = buffer[i];
            buffer[i] = null!;
            try { a(); }
            catch (Exception e) { ReportListener(e, a); }
        }
    }

    internal static void ReportListener(Exception e, Delegate a)
    {
        if (Runtime.HasCurrent) Runtime.Current.ReportException(e, a.Target, "widget listener");
        else Log.Error($"widget listener threw {e.GetType().Name}: {e.Message}");
    }
}

/// <summary>Listeners that take a value (scroll position changes).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new(2);
    private Action<T>[] buffer = new Action<T>[4];

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        int n = listeners.Count;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new Action<T>[Math.Max(n, buffer.Length * 2)];
        listeners.CopyTo(buffer);
        for (int i = 0; i < n; i++)
        {
            var a = buffer[i];
            buffer[i] = null!;
            try { a(value); }
            catch (Exception e) { UiEvent.ReportListener(e, a); }
        }
    }
}
