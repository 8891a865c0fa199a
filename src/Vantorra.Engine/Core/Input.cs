namespace Vantorra.Engine;

/// <summary>One finger on the screen.</summary>
public struct Touch
{
    public int id;
    public Vec2 position;
    public TouchPhase phase;
}

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>
/// The input of one frame: named buttons and axes, the back key, the pointer and touches. The
/// host writes the raw state before each frame; the game reads it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    private sealed class Button { public bool held, wasHeld, down, up, pressedThisFrame; }

    private readonly Dictionary<string, Button> buttons = new();
    private readonly Dictionary<string, float> axes = new();
    private readonly List<Touch> touches = new();
    private bool pointerHeld, pointerWasHeld;

    public const string Fire1 = "Fire1";
    public const string Horizontal = "Horizontal";
    public const string Back = "Back";
    public const string Submit = "Submit";
    public const string Booster = "Booster";

    /// <summary>Pointer position in window pixels (y down), or null when the pointer is outside.</summary>
    public Vec2 PointerPosition { get; private set; }
    public bool PointerHeld => pointerHeld;
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; private set; }
    private float scrollAccum;
    public IReadOnlyList<Touch> Touches => touches;

    // ---- written by the host ----

    public void SetButton(string name, bool held)
    {
        var b = Get(name);
        if (held && !b.held) b.pressedThisFrame = true;
        b.held = held;
    }

    /// <summary>A press that lasts one frame (a key event, a gamepad button tap).</summary>
    public void PressButton(string name) { var b = Get(name); b.pressedThisFrame = true; }

    public void SetAxis(string name, float value) => axes[name] = MathUtil.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);

    public void SetPointer(Vec2 position, bool held)
    {
        PointerPosition = position;
        pointerHeld = held;
    }

    public void AddScroll(float delta) => scrollAccum += delta;

    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    // ---- run by the loop ----

    internal void BeginFrame()
    {
        foreach (var b in buttons.Values)
        {
            b.down = b.pressedThisFrame || (b.held && !b.wasHeld);
            b.up = !b.held && (b.wasHeld || (b.pressedThisFrame && !b.held));
            b.wasHeld = b.held;
            b.pressedThisFrame = false;
        }
        PointerDown = pointerHeld && !pointerWasHeld;
        PointerUp = !pointerHeld && pointerWasHeld;
        pointerWasHeld = pointerHeld;
        ScrollDelta = scrollAccum;
        scrollAccum = 0f;
    }

    /// <summary>Lets go of everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        foreach (var b in buttons.Values) b.held = false;
        foreach (var k in axes.Keys.ToArray()) axes[k] = 0f;
        pointerHeld = false;
        touches.Clear();
    }

    // ---- read by the game ----

    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && (b.held || b.down);
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.down;
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && b.up;
    public float GetAxisRaw(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
    public float GetAxis(string name) => GetAxisRaw(name);
    public bool BackPressed => GetButtonDown(Back);

    private Button Get(string name)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new Button();
        return b;
    }
}

/// <summary>Static access to the running game's input.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool BackPressed => S.BackPressed;
    public static Vec2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerUp => S.PointerUp;
    public static IReadOnlyList<Touch> Touches => S.Touches;
}
