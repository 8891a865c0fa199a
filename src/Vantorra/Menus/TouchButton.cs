using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>
/// A drive or fire control: held while a finger (or the pressed mouse) is on it, so a finger
/// that slides onto it holds it and one that slides off lets go; a press on it also counts as one
/// tap, read once through <see cref="IsTriggered"/>.
/// </summary>
public sealed class TouchButton : Component, IPointerHandler
{
    public bool isTriggered;
    public bool isDown;

    // pointers that are on the button while pressed
    private readonly List<int> holding = new(2);
    private readonly List<int> inside = new(2);

    /// <summary>Shown pressed while this key is held (the keyboard's way to the same control); null for none.</summary>
    public string? KeyButton { get; set; }

    /// <summary>Shown pressed while the horizontal axis points this way (−1 left, +1 right, 0 never).</summary>
    public int AxisDirection { get; set; }

    private Image? face;

    public bool IsDown() => isDown;

    /// <summary>True once per press.</summary>
    public bool IsTriggered()
    {
        if (!isTriggered) return false;
        isTriggered = false;
        return true;
    }

    protected override void Awake() => face = GameObject.GetComponent<Image>();

    protected override void OnDisable()
    {
        holding.Clear();
        inside.Clear();
        isDown = false;
        isTriggered = false;
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        var input = Runtime.Input;
        bool held = isDown || (KeyButton is not null && input.GetButton(KeyButton))
            || (AxisDirection != 0 && input.GetAxisRaw(InputState.Horizontal) * AxisDirection > 0.5f);
        RectTransform.Of(GameObject).VisualScale = held ? 0.9f : 1f;
        if (face is not null) face.Color = held ? new Color(0.78f, 0.84f, 0.95f, 1f) : Color.White;
    }

    private void Refresh() => isDown = holding.Count > 0;

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (!holding.Contains(e.PointerId)) holding.Add(e.PointerId);
        isTriggered = true;
        Refresh();
    }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        holding.Remove(e.PointerId);
        Refresh();
    }

    void IPointerHandler.OnPointerClick(PointerEvent e) { }

    void IPointerHandler.OnPointerEnter(PointerEvent e)
    {
        if (!inside.Contains(e.PointerId)) inside.Add(e.PointerId);
        // the mouse only holds the button while pressed; a touch is always pressed
        bool pressed = e.PointerId >= 0 || Runtime.Input.PointerHeld;
        if (pressed && !holding.Contains(e.PointerId)) holding.Add(e.PointerId);
        Refresh();
    }

    void IPointerHandler.OnPointerExit(PointerEvent e)
    {
        inside.Remove(e.PointerId);
        holding.Remove(e.PointerId);
        Refresh();
    }
}
