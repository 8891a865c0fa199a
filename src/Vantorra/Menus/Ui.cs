using System.Text;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>Small builders for the menu's widgets, all in the menu's one look.</summary>
public static class Ui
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

    /// <summary>A sprite placed by its centre.</summary>
    public static Image Icon(RectTransform parent, string name, string sprite, Vec2 anchor, float size, Vec2 pos = default)
    {
        var img = Sprite(parent, name, sprite, anchor, new Vec2(size, size), pos);
        img.Rect.Pivot = Center;
        return img;
    }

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
        var r = Node(parent, name, anchor, size, pos);
        var l = r.Add<Label>();
        if (key) l.Key = text; else l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = align;
        l.Color = color ?? UiArt.TextWhite;
        l.OutlineColor = UiArt.TextOutline;
        l.OutlineWidth = MathF.Max(2f, fontSize * 0.08f);
        l.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
        l.ShadowOffset = new Vec2(0f, -MathF.Max(2f, fontSize * 0.06f));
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
    /// A sentence broken into centred lines (one label each) of at most <paramref name="maxChars"/>
    /// characters; the node's height fits the lines.
    /// </summary>
    public static RectTransform Paragraph(RectTransform parent, string name, string text, int maxChars, float fontSize, Vec2 anchor, float width, Vec2 pos = default, Color? color = null)
    {
        var lines = BreakLines(text, maxChars).Split('\n');
        float lineH = fontSize * 1.32f;
        var r = Node(parent, name, anchor, new Vec2(width, lineH * lines.Length), pos);
        for (int i = 0; i < lines.Length; i++)
            Text(r, "Line " + i, lines[i], fontSize, Top, new Vec2(width, lineH), new Vec2(0f, -i * lineH), color);
        return r;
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
            if (breaks.IndexOf(text[i]) >= 0) return i + 1;
        return -1;
    }
}
