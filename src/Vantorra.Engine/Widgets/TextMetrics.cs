namespace Vantorra.Engine.Widgets;

/// <summary>Measures text as a font draws it. The desktop host plugs its fonts in; headless runs estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of the text at a line height of <paramref name="fontSize"/>, in the same units.</summary>
    Vec2 Measure(string text, float fontSize);
}

/// <summary>Where labels measure their text (content-size fitting), per runtime.</summary>
public static class TextMetrics
{
    /// <summary>One runtime's measurer and its change count.</summary>
    private sealed class State
    {
        public ITextMeasurer? Measurer;
        public int Version;
    }

    private static State? Mine => Runtime.CurrentOrNull?.Services.Get<State>();

    /// <summary>The current runtime's fonts' measurer; null uses <see cref="Estimate"/>.</summary>
    public static ITextMeasurer? Measurer
    {
        get => Mine?.Measurer;
        set
        {
            var s = Mine ?? throw new InvalidOperationException("no runtime: the text measurer belongs to one");
            s.Measurer = value;
            s.Version++;
        }
    }

    /// <summary>Grows when the measurer changes, so cached sizes are measured again.</summary>
    public static int Version => Mine?.Version ?? 0;

    public static Vec2 Measure(string text, float fontSize) => Mine?.Measurer?.Measure(text, fontSize) ?? Estimate(text, fontSize);

    /// <summary>
    /// A font-free guess: Chinese and other full-width characters one line height wide, spaces
    /// 0.3, everything else 0.55; lines 1.2 line heights apart.
    /// </summary>
    public static Vec2 Estimate(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return Vec2.Zero;
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n') { widest = MathF.Max(widest, line); line = 0f; lines++; continue; }
            line += ch == ' ' ? 0.3f : ch >= '\u2E80' ? 1f : 0.55f;
        }
        widest = MathF.Max(widest, line);
        return new Vec2(widest * fontSize, (lines == 1 ? 1f : 1f + 1.2f * (lines - 1)) * fontSize);
    }
}

public enum FitMode : byte { Unconstrained, PreferredSize }

/// <summary>
/// Sizes its widget to the text of the <see cref="Label"/> on the same object, along the chosen
/// axes. Runs before layout groups place their children, every frame while enabled.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    private RectTransform? rect;

    public FitMode HorizontalFit { get; set; } = FitMode.PreferredSize;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    public RectTransform Rect => rect ??= Register();

    protected internal override void Awake() => rect ??= Register();

    private RectTransform Register()
    {
        var r = RectTransform.Of(GameObject);
        r.fitter = this;
        return r;
    }

    protected internal override void OnDestroy()
    {
        if (rect is not null && rect.fitter == this) rect.fitter = null;
    }

    /// <summary>Fits the widget now (a layout pass).</summary>
    public void Apply()
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var label = GameObject.GetComponent<Label>();
        if (label is null) return;
        var want = label.PreferredSize;
        var r = Rect;
        var size = r.Rect.Size;
        if (HorizontalFit == FitMode.PreferredSize) size.X = want.X;
        if (VerticalFit == FitMode.PreferredSize) size.Y = want.Y;
        if (size != r.Rect.Size) r.SetSize(size);
    }
}
