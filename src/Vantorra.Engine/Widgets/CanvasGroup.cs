namespace Vantorra.Engine.Widgets;

/// <summary>
/// Group settings over a widget and its whole subtree: an opacity multiplier, whether buttons in
/// it react, and whether it stops the pointer at all. Nested groups multiply their opacities and
/// AND their flags. Opacity tweens fade it (it is an <see cref="IAlphaTarget"/>).
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float alpha = 1f;

    /// <summary>Opacity 0..1 applied over everything drawn under this widget.</summary>
    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? MathUtil.Clamp01(value) : alpha; }

    /// <summary>False: buttons and scroll views under it ignore the pointer (they still block it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: the pointer passes through everything under it to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    protected internal override void Awake() => RectTransform.Of(GameObject).group = this;

    protected internal override void OnDestroy()
    {
        var r = GameObject.GetComponent<RectTransform>();
        if (r is not null && r.group == this) r.group = null;
    }

    /// <summary>True when no enabled group on the widget or above it forbids interaction.</summary>
    public static bool AllowsInteraction(RectTransform? rect)
    {
        for (var r = rect; r is not null; r = r.ParentRect)
        {
            var g = r.group;
            if (g is not null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>The product of the opacities of every enabled group on the widget and above it.</summary>
    public static float CombinedAlpha(RectTransform? rect)
    {
        float a = 1f;
        for (var r = rect; r is not null; r = r.ParentRect)
        {
            var g = r.group;
            if (g is not null && g.Enabled) a *= g.alpha;
        }
        return a;
    }
}
