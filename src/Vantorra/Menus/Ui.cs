using System.Text;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>Small builders for the menu's widgets, all in the menu's one look.</summary>
internal static class Ui
{
    public static readonly Vec2 Center = new(0.5f, 0.5f);
    public static readonly Vec2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    public static readonly Vec2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);
    public static readonly Vec2 Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>An empty widget at an anchor point.</summary>
    public static RectTransform Node(RectTransform parent, string name, Vec2 anchor, Vec2 size, Vec2 pos = default)
    {
        var r = RectTransform.Create(name, parent);
        r.Place(anchor, size, pos);
        return r;
    }

    /// <summary>An empty widget filling its parent.</summary>
    public static RectTransform Fill(RectTransform parent, string name)
    {
        var r = RectTransform.Create(name, parent);
        r.Stretch();
        return r;
    }

    /// <summary>A node that pops in with its screen after <paramref name="delay"/> seconds.</summary>
    public static T Animated<T>(T c, float delay, float maxScale = 1f) where T : Component
    {
        var e = c.GameObject.GetComponent<AnimatedUIElement>() ?? c.GameObject.AddComponent<AnimatedUIElement>();
        e.delay = delay;
        e.maxScale = maxScale;
        return c;
    }

    public static RectTransform Animated(RectTransform r, float delay, float maxScale = 1f) => Animated<RectTransform>(r, delay, maxScale);

    public static Image Sprite(RectTransform parent, string name, string? sprite, Vec2 anchor, Vec2 size, Vec2 pos = default)
    {
        var r = Node(parent, name, anchor, size, pos);
        var img = r.Add<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A square sprite placed by its centre.</summary>
    public static Image Icon(RectTransform parent, string name, string sprite, Vec2 anchor, float size, Vec2 pos = default)
        => CentredSprite(parent, name, sprite, anchor, new Vec2(size, size), pos);

    public static Image Solid(RectTransform parent, string name, Color color, Vec2 anchor, Vec2 size, Vec2 pos = default, float radius = 0f)
    {
        var img = Sprite(parent, name, null, anchor, size, pos);
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A full-screen dimming layer that also stops the pointer reaching what lies below.</summary>
    public static Image Dim(RectTransform parent, float alpha = 0.55f)
    {
        var r = Fill(parent, "Dim");
        // reach past the canvas edge so no strip shows while the screen pops in
        r.Stretch(-40f, -40f, -40f, -40f);
        var img = r.Add<Image>();
        img.Color = new Color(0.02f, 0.03f, 0.08f, alpha);
        img.RaycastTarget = true;
        // the screen stack fades the screen holding it instead of growing it from its centre
        r.Add<DimLayer>().alpha = alpha;
        return img;
    }

    public static Image Panel(RectTransform parent, string name, int w, int h, PanelStyle style, Vec2 anchor, Vec2 pos = default)
    {
        var img = Sprite(parent, name, UiArt.Panel(w, h, style), anchor, new Vec2(w, h), pos);
        img.RaycastTarget = style == PanelStyle.Window;
        return img;
    }

    /// <summary>Text in the menu's style: white (or the given colour) with a dark outline and a drop shadow.</summary>
    public static Label Text(RectTransform parent, string name, string text, float fontSize, Vec2 anchor, Vec2 size, Vec2 pos = default,
        Color? color = null, TextAlign align = TextAlign.MiddleCenter, bool key = false)
    {
        var l = Outlined(Node(parent, name, anchor, size, pos), fontSize, color ?? UiArt.TextWhite, UiArt.TextOutline, 0.08f, 0.06f);
        if (key) l.Key = text; else l.Text = text;
        l.Alignment = align;
        return l;
    }

    /// <summary>A label with a dark outline and a drop shadow, both growing with the font size by the given shares.</summary>
    private static Label Outlined(RectTransform r, float fontSize, Color color, Color outline, float outlineShare, float shadowShare)
    {
        var l = r.Add<Label>();
        // a text longer in another language is drawn smaller rather than over its neighbours
        l.ShrinkToFit = true;
        l.FontSize = fontSize;
        l.Color = color;
        l.OutlineColor = outline;
        l.OutlineWidth = MathF.Max(2f, fontSize * outlineShare);
        l.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
        l.ShadowOffset = new Vec2(0f, -MathF.Max(2f, fontSize * shadowShare));
        l.Wrap = false;
        return l;
    }

    public static Label Key(RectTransform parent, string name, string key, float fontSize, Vec2 anchor, Vec2 size, Vec2 pos = default, Color? color = null)
        => Text(parent, name, key, fontSize, anchor, size, pos, color, key: true);

    /// <summary>
    /// A pressable button face with an optional icon and caption; the face is drawn at its size so
    /// the corners stay round.
    /// </summary>
    public static Button Button(RectTransform parent, string name, ButtonColor color, int w, int h, Vec2 anchor, Vec2 pos = default,
        string? icon = null, string? caption = null, bool captionIsKey = false, float captionSize = 34f, bool round = false)
    {
        var r = Node(parent, name, anchor, new Vec2(w, h), pos);
        var face = r.Add<Image>();
        face.Sprite = UiArt.ButtonFace(w, h, color, round);
        var b = r.Add<Button>();
        b.TargetGraphic = face;
        b.HoverScale = 1.04f;
        b.PressedScale = 0.93f;
        float lip = MathF.Max(5f, h * 0.08f) * 0.5f;
        if (icon is not null && caption is not null)
        {
            float iconSize = h * 0.56f;
            Icon(r, "Icon", icon, Left, iconSize, new Vec2(h * 0.2f + iconSize * 0.5f, lip)).Rect.Pivot = Center;
            Text(r, "Caption", caption, captionSize, Center, new Vec2(w - iconSize - h * 0.3f, h), new Vec2(iconSize * 0.5f + h * 0.05f, lip), key: captionIsKey);
        }
        else if (icon is not null)
        {
            Icon(r, "Icon", icon, Center, MathF.Min(w, h) * 0.56f, new Vec2(0f, lip));
        }
        else if (caption is not null)
        {
            Text(r, "Caption", caption, captionSize, Center, new Vec2(w - 20, h), new Vec2(0f, lip), key: captionIsKey);
        }
        return b;
    }

    /// <summary>A bar: a dark well with a filled part and a marker riding on its tip.</summary>
    public static (Image fill, RectTransform marker) Bar(RectTransform parent, string name, int w, int h, Vec2 anchor, Vec2 pos, Color fillColor, bool marker = true)
    {
        var well = Panel(parent, name, w, h, PanelStyle.Well, anchor, pos);
        well.RaycastTarget = false;
        var fill = Solid(well.Rect, "Fill", fillColor, Left, new Vec2(w - 8, h - 8), new Vec2(4f, 0f), (h - 8) * 0.5f);
        fill.Rect.Pivot = Left;
        fill.FillMethod = FillMethod.Horizontal;
        var shine = Solid(fill.Rect, "Shine", new Color(1f, 1f, 1f, 0.28f), TopLeft, new Vec2(w - 20, (h - 8) * 0.3f), new Vec2(6f, -3f), (h - 8) * 0.15f);
        shine.Rect.Pivot = TopLeft;
        RectTransform m;
        if (marker)
        {
            var mk = Icon(fill.Rect, "Marker", UiArt.Star, Left, h * 1.5f);
            m = mk.Rect;
        }
        else m = Node(fill.Rect, "Marker", Left, Vec2.Zero);
        return (fill, m);
    }

    /// <summary>
    /// A sentence of the text table broken into centred lines (one label each) that fit
    /// <paramref name="width"/>: Chinese at most <paramref name="maxChars"/> characters a line,
    /// other languages at word boundaries; the node's height fits the lines. The lines are made
    /// again when the language changes.
    /// </summary>
    public static RectTransform Paragraph(RectTransform parent, string name, string key, int maxChars, float fontSize, Vec2 anchor, float width, Vec2 pos = default, Color? color = null)
    {
        float lineH = fontSize * 1.32f;
        var r = Node(parent, name, anchor, new Vec2(width, lineH), pos);
        var made = new List<Label>();
        void Fill()
        {
            var lines = Lines(Common.LocManager.Get(key), maxChars, fontSize, width).Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                if (i == made.Count) made.Add(Text(r, "Line " + i, "", fontSize, Top, new Vec2(width, lineH), new Vec2(0f, -i * lineH), color));
                made[i].Text = lines[i];
                made[i].ShrinkToFit = true;
                made[i].GameObject.SetActive(true);
            }
            for (int i = lines.Length; i < made.Count; i++) made[i].GameObject.SetActive(false);
            r.SetSize(new Vec2(width, lineH * lines.Length));
        }
        Fill();
        OnLanguageChange(r.GameObject, Fill);
        return r;
    }

    /// <summary>Runs <paramref name="redo"/> after every language switch while <paramref name="owner"/> lives (texts set in code).</summary>
    public static void OnLanguageChange(GameObject owner, Action redo) => owner.AddComponent<LanguageWatcher>().Listen(redo);

    /// <summary>
    /// A text broken into lines that fit: a Chinese text by <see cref="BreakLines"/>; a text of
    /// spaced words at the spaces, as many words a line as fit <paramref name="width"/> at
    /// <paramref name="fontSize"/> (a word longer than a whole line keeps a line of its own).
    /// </summary>
    public static string Lines(string text, int maxChars, float fontSize, float width)
    {
        if (text.Any(ch => ch >= '\u2E80')) return BreakLines(text, maxChars);
        return WrapWords(text, w => TextMetrics.Measure(w, fontSize).X, width);
    }

    /// <summary>Breaks a text at its spaces so that no line is wider than <paramref name="width"/> by <paramref name="measure"/>, unless one word alone is.</summary>
    public static string WrapWords(string text, Func<string, float> measure, float width)
    {
        var sb = new StringBuilder(text.Length + 4);
        foreach (var paragraph in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            string line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(longer) > width)
                {
                    sb.Append(line).Append('\n');
                    line = word;
                }
                else line = longer;
            }
            sb.Append(line);
        }
        return sb.ToString();
    }

    // ------------------------------------------------------------------ screens, windows and dialogs

    /// <summary>A screen of the run: a node that fills the canvas, starts hidden and pops as a whole.</summary>
    public static RectTransform Container(RectTransform parent, string name)
    {
        var r = Fill(parent, name);
        Animated(r, 0f);
        r.GameObject.SetActive(false);
        return r;
    }

    /// <summary>A popup of the run's screens: a node that fills the canvas, pops as a whole and dims what lies below.</summary>
    public static RectTransform Popup(RectTransform parent, string name)
    {
        var r = Fill(parent, name);
        Animated(r, 0f);
        Dim(r, 0.6f);
        return r;
    }

    /// <summary>A window of the run's screens with its title ribbon, popping in as one element.</summary>
    public static RectTransform Window(RectTransform parent, string name, int w, int h, string titleKey, Vec2 pos)
    {
        var panel = Panel(parent, name, w, h, PanelStyle.Window, Center, pos);
        panel.Rect.Pivot = Center;
        Animated(panel.Rect, 0.02f);
        var ribbonW = Math.Min(w + 60, 620);
        var ribbon = Panel(panel.Rect, "Ribbon", ribbonW, 96, PanelStyle.Ribbon, Top, new Vec2(0f, 44f));
        ribbon.Rect.Pivot = Top;
        Animated(ribbon.Rect, 0.08f);
        var title = Key(ribbon.Rect, "Title", titleKey, 46f, Center, new Vec2(ribbonW - 120, 70f), new Vec2(0f, 10f));
        var fit = ribbon.GameObject.AddComponent<RibbonFit>();
        fit.fullWidth = ribbonW;
        fit.title = RectTransform.Of(title.GameObject);
        return panel.Rect;
    }

    /// <summary>A dialog of the screens between runs: a dim, a cream panel with a header ribbon, and a back button at its corner.</summary>
    public static (RectTransform screen, RectTransform panel) Dialog(RectTransform root, string name, string titleKey, Vec2 size, Action? back)
    {
        var screen = Fill(root, name);
        Dim(screen);
        var panel = SwatchPanel(screen, "Panel", Center, size, Swatch.Cream, new Vec2(0f, -10f), 34f);
        var header = SwatchPanel(panel, "Header", Top, new Vec2(size.X * 0.72f, 92f), Swatch.Red, new Vec2(0f, 0f), 26f);
        BigKey(header, "Title", titleKey, 50f, Center, new Vec2(size.X * 0.7f, 86f), new Vec2(0f, 3f));
        if (back is not null)
            RoundButton(panel, "Back Button", TopRight, 84f, Swatch.Red, UiArt.Back, back, new Vec2(-14f, -14f));
        screen.GameObject.SetActive(false);
        return (screen, panel);
    }

    /// <summary>Text on the cream panels reads dark, with a soft light edge.</summary>
    public static void DarkText(Label l)
    {
        l.Color = Color.FromHex("#3B2A1C");
        l.OutlineWidth = 0f;
        l.ShadowColor = new Color(1f, 1f, 1f, 0.6f);
        l.ShadowOffset = new Vec2(0f, -2f);
    }

    /// <summary>A dialog's message: a sentence of the text table in dark text, centred in its box.</summary>
    public static Label DialogText(RectTransform panel, string key, float size, Vec2 box, Vec2 pos)
    {
        var body = BigKey(panel, "Text", key, size, Center, box, pos, Color.White);
        body.Wrap = true;
        // a sentence wraps onto more lines at its word boundaries instead of shrinking onto one
        body.ShrinkToFit = false;
        DarkText(body);
        return body;
    }

    // a line may end after these without cutting a word in two
    private const string HardBreaks = "，。！？；：、,.!?";
    private const string SoftBreaks = "的或和与及并将在把被让就也但而 ";

    /// <summary>
    /// Breaks a sentence into lines of at most <paramref name="maxChars"/> characters, preferring
    /// its punctuation, then the end of a short function word ("的", "或", "将", …), so that a
    /// word such as "生命值" is not split over two lines.
    /// </summary>
    public static string BreakLines(string text, int maxChars)
    {
        if (text.Length <= maxChars) return text;
        var sb = new StringBuilder(text.Length + 4);
        int lineStart = 0;
        while (text.Length - lineStart > maxChars)
        {
            int cut = LastBreak(text, lineStart, maxChars, HardBreaks, lineStart + maxChars / 2);
            if (cut < 0) cut = LastBreak(text, lineStart, maxChars, SoftBreaks, lineStart + maxChars / 3);
            if (cut < 0) cut = lineStart + maxChars;
            sb.Append(text, lineStart, cut - lineStart).Append('\n');
            lineStart = cut;
        }
        sb.Append(text, lineStart, text.Length - lineStart);
        return sb.ToString();
    }

    // the end of the last break character in the line's first maxChars, after the floor; −1 for none
    private static int LastBreak(string text, int lineStart, int maxChars, string breaks, int floor)
    {
        for (int i = lineStart + maxChars - 1; i > floor; i--)
            if (breaks.Contains(text[i], StringComparison.Ordinal)) return i + 1;
        return -1;
    }

    // ------------------------------------------------------------------ the main menu's family: outlined panels, chunky buttons with a lip, big outlined text

    /// <summary>An empty widget placed by its centre.</summary>
    public static RectTransform CentredNode(RectTransform parent, string name, Vec2 anchor, Vec2 size, Vec2 pos = default)
    {
        var r = RectTransform.Create(name, parent);
        r.Place(anchor, size, pos);
        r.Pivot = Center;
        return r;
    }

    /// <summary>A rounded colour layer filling its parent, grown by <paramref name="inset"/> and moved by <paramref name="shift"/>.</summary>
    public static Image Layer(RectTransform parent, string name, Color c, float radius, float inset = 0f, Vec2 shift = default)
    {
        var r = Fill(parent, name);
        r.Stretch(-inset + shift.X, -inset + shift.Y, -inset - shift.X, -inset - shift.Y);
        var img = r.Add<Image>();
        img.Color = c;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A sprite placed by its centre.</summary>
    public static Image CentredSprite(RectTransform parent, string name, string sprite, Vec2 anchor, Vec2 size, Vec2 pos = default)
    {
        var r = CentredNode(parent, name, anchor, size, pos);
        var img = r.Add<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>Big text with a dark outline and a drop shadow, readable over the game.</summary>
    public static Label BigText(RectTransform parent, string name, string text, float size, Vec2 anchor, Vec2 box, Vec2 pos = default, Color? color = null)
    {
        var l = Outlined(CentredNode(parent, name, anchor, box, pos), size, color ?? Color.White, UiArt.MenuInk, 0.09f, 0.08f);
        l.Text = text;
        return l;
    }

    /// <summary><see cref="BigText"/> showing the text table's entry for <paramref name="key"/>.</summary>
    public static Label BigKey(RectTransform parent, string name, string key, float size, Vec2 anchor, Vec2 box, Vec2 pos = default, Color? color = null)
    {
        var l = BigText(parent, name, "", size, anchor, box, pos, color);
        l.Key = key;
        return l;
    }

    /// <summary>A rounded panel: a dark edge, a darker lip below and the face on top.</summary>
    public static RectTransform SwatchPanel(RectTransform parent, string name, Vec2 anchor, Vec2 size, Swatch s, Vec2 pos = default, float radius = 28f)
    {
        var r = CentredNode(parent, name, anchor, size, pos);
        Layer(r, "Edge", s.Edge, radius + 5f, 5f, new Vec2(0f, -3f));
        Layer(r, "Lip", s.Lip, radius, 0f, new Vec2(0f, -8f));
        var face = Layer(r, "Face", s.Face, radius);
        face.RaycastTarget = true;
        var shine = Fill(r, "Shine");
        shine.AnchorMin = new Vec2(0f, 0.55f);
        shine.OffsetMin = new Vec2(10f, 0f);
        shine.OffsetMax = new Vec2(-10f, -8f);
        var si = shine.Add<Image>();
        si.Color = new Color(1f, 1f, 1f, 0.14f);
        si.CornerRadius = radius * 0.7f;
        si.RaycastTarget = false;
        return r;
    }

    /// <summary>A chunky button on a panel with an optional icon and a label showing the text of <paramref name="key"/>.</summary>
    public static Button SwatchButton(RectTransform parent, string name, Vec2 anchor, Vec2 size, Swatch s, string? key, Action onClick,
        string? icon = null, Vec2 pos = default, float textSize = 44f)
    {
        var r = SwatchPanel(parent, name, anchor, size, s, pos, MathF.Min(28f, size.Y * 0.35f));
        var b = r.Add<Button>();
        b.TargetGraphic = r.GameObject.Transform.Find("Face")?.GameObject.GetComponent<Image>();
        b.PressedScale = 0.93f;
        b.HoverScale = 1.04f;
        b.OnClick.AddListener(onClick);
        if (icon is not null)
        {
            float ih = size.Y * 0.62f;
            var at = key is null ? Vec2.Zero : new Vec2(-size.X * 0.5f + ih * 0.5f + 18f, 0f);
            CentredSprite(r, "Icon", icon, Center, new Vec2(ih, ih), at);
        }
        if (key is not null)
        {
            float shift = icon is null ? 0f : size.Y * 0.3f;
            BigKey(r, "Label", key, textSize, Center, new Vec2(size.X - 20f - shift * 2f, size.Y), new Vec2(shift, 2f));
        }
        return b;
    }

    /// <summary>A round icon button.</summary>
    public static Button RoundButton(RectTransform parent, string name, Vec2 anchor, float size, Swatch s, string icon, Action onClick, Vec2 pos = default)
    {
        var r = SwatchPanel(parent, name, anchor, new Vec2(size, size), s, pos, size * 0.5f);
        var b = r.Add<Button>();
        b.PressedScale = 0.9f;
        b.HoverScale = 1.06f;
        b.OnClick.AddListener(onClick);
        CentredSprite(r, "Icon", icon, Center, new Vec2(size * 0.62f, size * 0.62f));
        return b;
    }

    /// <summary>The game's logo in one piece (the loading screen); the main menu builds it piece by piece.</summary>
    public static RectTransform Logo(RectTransform parent, Vec2 pos, float scale)
    {
        var root = CentredNode(parent, "Logo", Center, new Vec2(760f, 360f), pos);
        root.GameObject.Transform.LocalScale = new Vec3(scale, scale, 1f);
        foreach (var piece in LogoPieces(root)) _ = piece;
        return root;
    }

    /// <summary>The pieces of the logo, in the order they are stamped on: emblem, the two halves of the name, the ribbon.</summary>
    public static RectTransform[] LogoPieces(RectTransform root)
    {
        UiArt.RegisterMainMenuArt();
        var emblem = CentredSprite(root, "Emblem", UiArt.Emblem, Center, new Vec2(190f, 190f), new Vec2(0f, 95f)).Rect;
        var left = BigKey(root, "Name Left", "Logo/NameLeft", 124f, Center, new Vec2(300f, 140f), new Vec2(-170f, -40f), Color.FromHex("#FFD54A")).Rect;
        var right = BigKey(root, "Name Right", "Logo/NameRight", 124f, Center, new Vec2(420f, 140f), new Vec2(150f, -40f), Color.FromHex("#FFD54A")).Rect;
        foreach (var r in new[] { left, right })
        {
            var l = r.GameObject.GetComponent<Label>()!;
            l.OutlineWidth = 10f;
            l.ShadowOffset = new Vec2(0f, -9f);
        }
        var ribbon = CentredSprite(root, "Ribbon", UiArt.Ribbon, Center, new Vec2(560f, 105f), new Vec2(0f, -145f)).Rect;
        BigKey(ribbon, "Subtitle", "Logo/Subtitle", 46f, Center, new Vec2(520f, 90f), new Vec2(0f, 4f));
        foreach (var p in new[] { emblem, left, right, ribbon }) p.Add<CanvasGroup>();
        return new[] { emblem, left, right, ribbon };
    }
}

/// <summary>Colours of the menus' one family of panels and buttons.</summary>
internal readonly record struct Swatch(Color Face, Color Lip, Color Edge)
{
    public static readonly Swatch Green = new(Color.FromHex("#5CCB3A"), Color.FromHex("#2E8A1E"), Color.FromHex("#1B1F2A"));
    public static readonly Swatch Orange = new(Color.FromHex("#FFA927"), Color.FromHex("#C46A0C"), Color.FromHex("#1B1F2A"));
    public static readonly Swatch Blue = new(Color.FromHex("#3E9BF2"), Color.FromHex("#1E5FB0"), Color.FromHex("#1B1F2A"));
    public static readonly Swatch Red = new(Color.FromHex("#F0523F"), Color.FromHex("#A5231A"), Color.FromHex("#1B1F2A"));
    public static readonly Swatch Purple = new(Color.FromHex("#9A5CF0"), Color.FromHex("#5B2BAA"), Color.FromHex("#1B1F2A"));
    public static readonly Swatch Slate = new(Color.FromHex("#34405C"), Color.FromHex("#1F273B"), Color.FromHex("#11151F"));
    public static readonly Swatch Cream = new(Color.FromHex("#FFF4DC"), Color.FromHex("#E2CFA6"), Color.FromHex("#1B1F2A"));
}

/// <summary>Runs its owner's text setting again after every language switch, for as long as it lives.</summary>
internal sealed class LanguageWatcher : Component
{
    private Action<Common.GameLanguage>? listener;

    /// <summary>Starts listening at once: a hidden screen, which wakes only when first shown, hears the switch too.</summary>
    public void Listen(Action redo)
    {
        if (listener is not null) Common.LocManager.LanguageChanged -= listener;
        listener = _ => { if (!IsDestroyed) redo(); };
        Common.LocManager.LanguageChanged += listener;
    }

    protected override void OnDestroy()
    {
        if (listener is not null) Common.LocManager.LanguageChanged -= listener;
    }
}
