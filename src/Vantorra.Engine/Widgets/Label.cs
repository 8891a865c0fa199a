using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.Widgets;

/// <summary>
/// A line or block of text laid out inside the widget. Either plain <see cref="Text"/>, or a
/// <see cref="Key"/> looked up through <see cref="Localization"/> with its "{[NAME]}" placeholders
/// replaced by the label's parameters. The shown text is rebuilt only when the key, a parameter or
/// the localiser changes.
/// </summary>
public sealed class Label : Graphic
{
    private string? text, key, shown;
    private readonly List<KeyValuePair<string, string>> parameters = new(2);
    private readonly List<KeyValuePair<string, int>> numberParams = new(1);
    private int number;
    private bool hasNumber;
    private int seenLocVersion = -1;
    private bool dirty = true;
    private string? measuredText;
    private float measuredSize;
    private int measuredVersion = -1;
    private Vec2 measured;

    public Label() => RaycastTarget = false;

    /// <summary>Plain text (clears the key). Reading gives the text as shown.</summary>
    public string Text
    {
        get => Shown;
        set { text = value; key = null; hasNumber = false; dirty = true; }
    }

    /// <summary>Localisation key (null: plain text).</summary>
    public string? Key
    {
        get => key;
        set { if (key != value) { key = value; dirty = true; } }
    }

    /// <summary>
    /// Where the <see cref="Key"/> is looked up: null for the runtime's localiser; a localiser of
    /// its own keeps the label in one language whatever the runtime's is (a language's own name).
    /// </summary>
    public ILocalizer? Localizer
    {
        get => localizer;
        set { if (localizer != value) { localizer = value; dirty = true; } }
    }
    private ILocalizer? localizer;

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline width in canvas units (0 = none).</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Drop shadow colour; a clear colour or a zero offset draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>Drop shadow offset in canvas units (y up).</summary>
    public Vec2 ShadowOffset { get; set; }

    /// <summary>Wraps lines at the widget's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>
    /// Draws a text wider than the widget at a smaller size, so it stays whole inside it (a score
    /// that grew a digit, a long name) instead of running over its neighbours.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less to fit when <see cref="ShrinkToFit"/>.</summary>
    public float ShownFontSize
    {
        get
        {
            if (!ShrinkToFit) return FontSize;
            float want = PreferredSize.X, room = Rect.Rect.Width;
            return want > room && room > 0f ? FontSize * room / want : FontSize;
        }
    }

    /// <summary>The size of the shown text on one line per line break, in canvas units (measured once per change).</summary>
    public Vec2 PreferredSize
    {
        get
        {
            var s = Shown;
            if (!ReferenceEquals(s, measuredText) || measuredSize != FontSize || measuredVersion != TextMetrics.Version)
            {
                measuredText = s;
                measuredSize = FontSize;
                measuredVersion = TextMetrics.Version;
                measured = TextMetrics.Measure(s, FontSize) + new Vec2(2f * OutlineWidth, 2f * OutlineWidth);
            }
            return measured;
        }
    }

    /// <summary>Sets the text of a placeholder "{[NAME]}" of the keyed text.</summary>
    public void SetParameter(string name, string value)
    {
        for (int i = 0; i < numberParams.Count; i++)
            if (numberParams[i].Key == name) { numberParams.RemoveAt(i); break; }
        SetParameterText(name, value);
    }

    private void SetParameterText(string name, string value)
    {
        for (int i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].Key != name) continue;
            if (parameters[i].Value == value) return;
            parameters[i] = new(name, value);
            dirty = true;
            return;
        }
        parameters.Add(new(name, value));
        dirty = true;
    }

    /// <summary>Sets a placeholder to a whole number; an unchanged number costs nothing.</summary>
    public void SetParameter(string name, int value)
    {
        for (int i = 0; i < numberParams.Count; i++)
        {
            if (numberParams[i].Key != name) continue;
            if (numberParams[i].Value == value) return;
            numberParams[i] = new(name, value);
            SetParameterText(name, Format(value));
            return;
        }
        numberParams.Add(new(name, value));
        SetParameterText(name, Format(value));
    }

    /// <summary>Shows a whole number as plain text; an unchanged number costs nothing (score counters).</summary>
    public void SetNumber(int value)
    {
        if (key is null && hasNumber && number == value) return;
        number = value;
        hasNumber = true;
        text = Format(value);
        key = null;
        dirty = true;
    }

    private static string Format(int value) => Localization.Number(value);

    public string? GetParameter(string name)
    {
        for (int i = 0; i < parameters.Count; i++) if (parameters[i].Key == name) return parameters[i].Value;
        return null;
    }

    public void ClearParameters()
    {
        numberParams.Clear();
        if (parameters.Count == 0) return;
        parameters.Clear();
        dirty = true;
    }

    /// <summary>Sets a key and its parameters in one go.</summary>
    public void SetKey(string newKey, params (string name, string value)[] values)
    {
        Key = newKey;
        foreach (var (n, v) in values) SetParameter(n, v);
    }

    private string Shown
    {
        get
        {
            if ((key is not null || hasNumber || numberParams.Count > 0) && seenLocVersion != Localization.Version)
            {
                // a new language writes the numbers its own way
                dirty = true;
                if (hasNumber && key is null) text = Format(number);
                for (int i = 0; i < numberParams.Count; i++) SetParameterText(numberParams[i].Key, Format(numberParams[i].Value));
            }
            if (!dirty) return shown ?? "";
            dirty = false;
            seenLocVersion = Localization.Version;
            if (key is null) { shown = text ?? ""; return shown; }
            var s = localizer?.Get(key) ?? Localization.Get(key);
            for (int i = 0; i < parameters.Count; i++)
                s = s.Replace(Localization.Placeholder(parameters[i].Key), parameters[i].Value, StringComparison.Ordinal);
            shown = s;
            return s;
        }
    }

    protected internal override void Emit(in EmitContext ctx)
    {
        var s = Shown;
        if (s.Length == 0) return;
        var color = DrawColor(ctx);
        if (color.a <= 0f) return;
        var item = new OverlayItem { Kind = OverlayKind.Text };
        // text scales with the canvas and with the widget's own vertical scale
        var bounds = Place(ref item, ctx.Canvas, out float pxPerUnit);
        if (!bounds.Overlaps(ctx.Clip) || pxPerUnit <= 0f) return;
        // mirrored text would be unreadable: a flipped label only moves
        item.FlipX = false;
        item.Text = s;
        item.FontSize = ShownFontSize * pxPerUnit;
        item.Align = Alignment;
        item.Wrap = Wrap;
        item.Fill = 1f;
        var outline = OutlineColor;
        outline.a *= color.a;
        item.OutlineColor = outline;
        item.OutlineWidth = OutlineWidth * pxPerUnit;
        if (ShadowColor.a > 0f && ShadowOffset != Vec2.Zero)
        {
            var shadow = item;
            var sc = ShadowColor;
            sc.a *= color.a;
            shadow.Color = sc;
            shadow.OutlineColor = sc;
            shadow.X += ShadowOffset.X * pxPerUnit;
            shadow.Y -= ShadowOffset.Y * pxPerUnit;
            ctx.Overlay.Add(shadow);
        }
        item.Color = color;
        ctx.Overlay.Add(item);
    }
}
