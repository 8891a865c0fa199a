namespace Vantorra.Engine.Widgets;

public enum ButtonState : byte { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A clickable widget. A click is a press and a release over the button without a drag in
/// between (a drag inside a scroll view scrolls instead). While hovered or pressed the target
/// graphic is tinted and the widget drawn scaled about its pivot; the tint fades over
/// <see cref="FadeDuration"/> of real time, so buttons react while the game is paused.
/// </summary>
public sealed class Button : Component, IPointerHandler
{
    private RectTransform? rect;
    private int pressCount, insideCount;
    private bool pressedInside;
    private Color currentTint = Color.White, fadeFromTint = Color.White, fadeToTint = Color.White;
    private float currentScale = 1f, fadeFromScale = 1f, fadeToScale = 1f, fadeTime;
    private bool hasTarget;
    private Graphic? target;

    public UiEvent OnClick { get; } = new();

    /// <summary>Raised when a pointer goes down on the button (on-screen drive and fire buttons).</summary>
    public UiEvent OnPress { get; } = new();

    /// <summary>Raised when the last pointer holding the button lets go (or a drag takes it over).</summary>
    public UiEvent OnRelease { get; } = new();

    /// <summary>A pointer that went down on the button is still down, wherever it is now.</summary>
    public bool IsHeld => pressCount > 0;

    /// <summary>
    /// The Submit key (Enter) clicks this button when it is the top-most such button that shows
    /// and nothing covers its centre: the main button of a screen or popup.
    /// </summary>
    public bool ClickOnSubmit { get; set; }

    /// <summary>False: the button ignores the pointer and shows <see cref="DisabledColor"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that is tinted; by default the first graphic on the button's object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!hasTarget) { target = GameObject.GetComponent<Graphic>(); hasTarget = target is not null; }
            return target;
        }
        set
        {
            if (target is not null && target != value) target.tint = Color.White;
            target = value;
            hasTarget = value is not null;
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float HoverScale { get; set; } = 1f;
    public float PressedScale { get; set; } = 0.95f;
    /// <summary>Seconds of real time for tint and scale to reach a new state (0 = at once).</summary>
    public float FadeDuration { get; set; } = 0.1f;

    public RectTransform Rect => rect ??= RectTransform.Of(GameObject);

    /// <summary>Interactable here and in every group above.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(Rect);

    public ButtonState State
    {
        get
        {
            if (!IsInteractable) return ButtonState.Disabled;
            if (pressCount > 0 && pressedInside) return ButtonState.Pressed;
            if (insideCount > 0) return ButtonState.Highlighted;
            return ButtonState.Normal;
        }
    }

    /// <summary>Runs the click listeners as if the button was clicked (when it is interactable).</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable) OnClick.Invoke();
    }

    protected internal override void Awake()
    {
        rect ??= RectTransform.Of(GameObject);
        rect.button = this;
    }

    protected internal override void OnDestroy()
    {
        if (rect is not null && rect.button == this) rect.button = null;
    }

    protected internal override void OnDisable()
    {
        bool held = pressCount > 0;
        pressCount = 0;
        if (held) OnRelease.Invoke();
        insideCount = 0;
        pressedInside = false;
        Snap();
    }

    protected internal override void Update()
    {
        var state = State;
        Color wantTint = state switch
        {
            ButtonState.Pressed => PressedColor,
            ButtonState.Highlighted => HighlightedColor,
            ButtonState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        float wantScale = state switch
        {
            ButtonState.Pressed => PressedScale,
            ButtonState.Highlighted => HoverScale,
            _ => 1f,
        };
        if (wantTint != fadeToTint || wantScale != fadeToScale)
        {
            // a new state: fade from wherever the last fade got to
            fadeFromTint = currentTint;
            fadeFromScale = currentScale;
            fadeToTint = wantTint;
            fadeToScale = wantScale;
            fadeTime = 0f;
        }
        fadeTime += Runtime.Time.UnscaledDeltaTime;
        float k = FadeDuration <= 0f ? 1f : MathUtil.Clamp01(fadeTime / FadeDuration);
        currentTint = k >= 1f ? fadeToTint : Color.Lerp(fadeFromTint, fadeToTint, k);
        currentScale = k >= 1f ? fadeToScale : MathUtil.LerpUnclamped(fadeFromScale, fadeToScale, k);
        Apply();
    }

    private void Snap()
    {
        currentTint = fadeFromTint = fadeToTint = NormalColor;
        currentScale = fadeFromScale = fadeToScale = 1f;
        Apply();
    }

    private void Apply()
    {
        var g = TargetGraphic;
        if (g is not null) g.tint = currentTint;
        Rect.VisualScale = currentScale;
    }

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        pressCount++;
        pressedInside = true;
        OnPress.Invoke();
    }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        if (pressCount == 0) return;
        pressCount--;
        if (pressCount == 0) OnRelease.Invoke();
    }

    void IPointerHandler.OnPointerClick(PointerEvent e) => Click();

    void IPointerHandler.OnPointerEnter(PointerEvent e)
    {
        insideCount++;
        pressedInside = true;
    }

    void IPointerHandler.OnPointerExit(PointerEvent e)
    {
        if (insideCount > 0) insideCount--;
        pressedInside = insideCount > 0;
    }
}
