using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>
/// Keeps a window's title ribbon clear of the coin counter in the top right corner: on a canvas
/// narrower than 16:9 the ribbon gives up width (down to <see cref="MinWidth"/>) so its ends stay
/// left of the counter. The ribbon's art is redrawn at the new width, so its ends stay round.
/// </summary>
internal sealed class RibbonFit : Component
{
    /// <summary>How far the coin counter reaches in from the right edge, with a little air.</summary>
    public const float CounterReach = 24f + 230f + 8f;
    public const int MinWidth = 360;

    public int fullWidth = 620;
    public RectTransform? title;
    private Canvas? canvas;
    private int shownWidth = -1;

    /// <summary>The ribbon's width on a canvas <paramref name="canvasWidth"/> units wide.</summary>
    public static int WidthFor(int fullWidth, float canvasWidth)
    {
        int room = (int)MathF.Floor(canvasWidth - 2f * CounterReach);
        // an even width keeps the ribbon's centre on a whole unit
        return Math.Clamp(room & ~1, Math.Min(MinWidth, fullWidth), fullWidth);
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        canvas ??= GetComponentInParent<Canvas>();
        if (canvas is null) return;
        int w = WidthFor(fullWidth, canvas.Size.X);
        if (w == shownWidth) return;
        shownWidth = w;
        var rect = RectTransform.Of(GameObject);
        var size = rect.SizeDelta;
        rect.SizeDelta = new Vec2(w, size.Y);
        if (GetComponent<Image>() is { } img) img.Sprite = UiArt.Panel(w, (int)size.Y, PanelStyle.Ribbon);
        if (title is not null) title.SizeDelta = new Vec2(w - 120, title.SizeDelta.Y);
    }
}
