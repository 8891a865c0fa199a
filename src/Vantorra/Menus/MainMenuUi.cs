/*
 * Builds menu widgets as trees of nodes under a parent the caller supplies, and keeps no state
 * beyond constant colours. Node and Fill create the bare rectangles, Solid, Sprite and Text put
 * one graphic on them, and Panel stacks several into a background on which both button builders
 * add their behaviour, icon and label. Children are created from back to front, so the order of
 * calls inside a builder is also the layering. Decoration ignores the pointer, which leaves a
 * panel's face as the part that receives it.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Widgets;

namespace Vantorra.Menus;

/// <summary>Colours of the menus' one family of panels and buttons.</summary>
public readonly record struct Swatch(Color Face, Color Lip, Color Edge)
{
    public static readonly Swatch Green = new(Color.FromHex("#5CCB3A"), Color.FromHex("#2E8A1E"), Color.FromHex("#1B1F2A"));
    public static readonly Swatch Orange = new(Color.FromHex("#FFA927"), Color.FromHex("#C46A0C"), Color.FromHex("#1B1F2A"));
    public static readonly Swatch Blue = new(Color.FromHex("#3E9BF2"), Color.FromHex("#1E5FB0"), Color.FromHex("#1B1F2A"));
    public static readonly Swatch Red = new(Color.FromHex("#F0523F"), Color.FromHex("#A5231A"), Color.FromHex("#1B1F2A"));
    public static readonly Swatch Purple = new(Color.FromHex("#9A5CF0"), Color.FromHex("#5B2BAA"), Color.FromHex("#1B1F2A"));
    /// <summary>
    /// Slate has its own, darker edge; the other swatches repeat one edge colour.
    /// </summary>
    public static readonly Swatch Slate = new(Color.FromHex("#34405C"), Color.FromHex("#1F273B"), Color.FromHex("#11151F"));
    public static readonly Swatch Cream = new(Color.FromHex("#FFF4DC"), Color.FromHex("#E2CFA6"), Color.FromHex("#1B1F2A"));
}

/// <summary>Builders for the main menu's widgets: outlined panels, chunky buttons with a lip, big outlined text.</summary>
public static class MainMenuUi
{
    public static readonly Vec2 Center = new(0.5f, 0.5f);
    /// <summary>
    /// Same value as the edge of the bright swatches, but written separately, so changing one
    /// leaves the other as it was.
    /// </summary>
    public static readonly Color TextInk = Color.FromHex("#1B1F2A");

    /// <summary>
    /// With the pivot in the middle, pos places the node's centre relative to the anchor; the icon
    /// and label offsets in Button are worked out on that basis.
    /// </summary>
    public static RectTransform Node(RectTransform parent, string name, Vec2 anchor, Vec2 size, Vec2 pos = default)
    {
        var r = RectTransform.Create(name, parent);
        r.Place(anchor, size, pos);
        r.Pivot = Center;
        return r;
    }

    public static RectTransform Fill(RectTransform parent, string name)
    {
        var r = RectTransform.Create(name, parent);
        r.Stretch();
        return r;
    }

    /// <summary>
    /// A positive inset grows the image beyond its parent, since it is negated on all four sides.
    /// The shift is added to one side and taken from the opposite one, so the image moves without
    /// changing size: inset 5 with shift (0, -3) gives vertical margins of -8 and -2, still 10
    /// units taller than the parent.
    /// </summary>
    public static Image Solid(RectTransform parent, string name, Color c, float radius, float inset = 0f, Vec2 shift = default)
    {
        var r = Fill(parent, name);
        r.Stretch(-inset + shift.X, -inset + shift.Y, -inset - shift.X, -inset - shift.Y);
        var img = r.Add<Image>();
        img.Color = c;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    public static Image Sprite(RectTransform parent, string name, string sprite, Vec2 anchor, Vec2 size, Vec2 pos = default)
    {
        var r = Node(parent, name, anchor, size, pos);
        var img = r.Add<Image>();
        img.Sprite = sprite;
        // An icon lies over a button's face, so it must let the pointer through to it.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>Big text with a dark outline and a drop shadow, readable over the game.</summary>
    public static Label Text(RectTransform parent, string name, string text, float size, Vec2 anchor, Vec2 box, Vec2 pos = default, Color? color = null)
    {
        var r = Node(parent, name, anchor, box, pos);
        var l = r.Add<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color ?? Color.White;
        l.OutlineColor = TextInk;
        // Outline and shadow grow with the font but never drop below 2 units: size 44 gives an
        // outline of 3.96, size 20 would give 1.8 and is raised to 2.
        l.OutlineWidth = MathF.Max(2f, size * 0.09f);
        l.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
        l.ShadowOffset = new Vec2(0f, -MathF.Max(2f, size * 0.08f));
        l.Wrap = false;
        return l;
    }

    /// <summary><see cref="Text"/> showing the text table's entry for <paramref name="key"/>.</summary>
    public static Label KeyText(RectTransform parent, string name, string key, float size, Vec2 anchor, Vec2 box, Vec2 pos = default, Color? color = null)
    {
        // Starts with empty text because the key set next decides what the label shows.
        var l = Text(parent, name, "", size, anchor, box, pos, color);
        l.Key = key;
        return l;
    }

    /// <summary>A rounded panel: a dark edge, a darker lip below and the face on top.</summary>
    public static RectTransform Panel(RectTransform parent, string name, Vec2 anchor, Vec2 size, Swatch s, Vec2 pos = default, float radius = 28f)
    {
        var r = Node(parent, name, anchor, size, pos);
        // The edge reaches 5 units past the panel, so its radius is 5 larger to keep the corners
        // concentric with the face.
        Solid(r, "Edge", s.Edge, radius + 5f, 5f, new Vec2(0f, -3f));
        Solid(r, "Lip", s.Lip, radius, 0f, new Vec2(0f, -8f));
        var face = Solid(r, "Face", s.Face, radius);
        // Solid switches pointer hits off; the face turns them back on so that the panel can be
        // pressed and blocks what is behind it.
        face.RaycastTarget = true;
        var shine = Fill(r, "Shine");
        // The shine starts at 55% of the height and stops 8 units short of the top: on a panel 100
        // high it runs from 55 to 92.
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
    public static Button Button(RectTransform parent, string name, Vec2 anchor, Vec2 size, Swatch s, string? key, Action onClick,
        string? icon = null, Vec2 pos = default, float textSize = 44f)
    {
        // The radius follows the height up to a cap of 28, reached at a height of 80; a button 60
        // high gets 21.
        var r = Panel(parent, name, anchor, size, s, pos, MathF.Min(28f, size.Y * 0.35f));
        var b = r.Add<Button>();
        // Looks the face up by the name Panel gives it, so renaming that child there would leave
        // the button without its target graphic.
        b.TargetGraphic = r.GameObject.Transform.Find("Face")?.GameObject.GetComponent<Image>();
        b.PressedScale = 0.93f;
        b.HoverScale = 1.04f;
        b.OnClick.AddListener(onClick);
        if (icon is not null)
        {
            float ih = size.Y * 0.62f;
            // Without a label the icon is centred; with one it sits 18 units in from the left
            // edge. For a 300 by 100 button the icon is 62 wide and its centre lies at -150 + 31 +
            // 18 = -101.
            var at = key is null ? Vec2.Zero : new Vec2(-size.X * 0.5f + ih * 0.5f + 18f, 0f);
            Sprite(r, "Icon", icon, Center, new Vec2(ih, ih), at);
        }
        if (key is not null)
        {
            // Moves the label right to make room for the icon and narrows it by twice as much,
            // which keeps its right margin at 10. On a 300 by 100 button the shift is 30 and the
            // width 220, so the label ends at 140 of 150.
            float shift = icon is null ? 0f : size.Y * 0.3f;
            KeyText(r, "Label", key, textSize, Center, new Vec2(size.X - 20f - shift * 2f, size.Y), new Vec2(shift, 2f));
        }
        return b;
    }

    /// <summary>A round icon button.</summary>
    public static Button RoundButton(RectTransform parent, string name, Vec2 anchor, float size, Swatch s, string icon, Action onClick, Vec2 pos = default)
    {
        // Half the size as radius turns the square panel into a circle.
        var r = Panel(parent, name, anchor, new Vec2(size, size), s, pos, size * 0.5f);
        var b = r.Add<Button>();
        b.PressedScale = 0.9f;
        b.HoverScale = 1.06f;
        b.OnClick.AddListener(onClick);
        Sprite(r, "Icon", icon, Center, new Vec2(size * 0.62f, size * 0.62f));
        return b;
    }

    /// <summary>A full-screen dim that also takes the pointer from what lies below.</summary>
    public static Image Dim(RectTransform parent, float alpha = 0.55f)
    {
        var r = Fill(parent, "Dim");
        // Replaces the plain stretch from Fill, so the dim overshoots its parent by 40 units on
        // each side.
        r.Stretch(-40f, -40f, -40f, -40f);
        var img = r.Add<Image>();
        img.Color = new Color(0.02f, 0.03f, 0.08f, alpha);
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>The game's logo in one piece (the loading screen); the main menu builds it piece by piece.</summary>
    public static RectTransform Logo(RectTransform parent, Vec2 pos, float scale)
    {
        var root = Node(parent, "Logo", Center, new Vec2(760f, 360f), pos);
        // Scaling the root lets the pieces keep their fixed positions and sizes at any logo scale.
        root.GameObject.Transform.LocalScale = new Vec3(scale, scale, 1f);
        // LogoPieces has built everything by the time it returns its array; the loop only discards
        // the results.
        foreach (var piece in LogoPieces(root)) _ = piece;
        return root;
    }

    /// <summary>The pieces of the logo, in the order they are stamped on: emblem, the two halves of the name, the ribbon.</summary>
    public static RectTransform[] LogoPieces(RectTransform root)
    {
        UiArt.Register();
        var emblem = Sprite(root, "Emblem", UiArt.Emblem, Center, new Vec2(190f, 190f), new Vec2(0f, 95f)).Rect;
        var left = KeyText(root, "Name Left", "Logo/NameLeft", 124f, Center, new Vec2(300f, 140f), new Vec2(-170f, -40f), Color.FromHex("#FFD54A")).Rect;
        var right = KeyText(root, "Name Right", "Logo/NameRight", 124f, Center, new Vec2(420f, 140f), new Vec2(150f, -40f), Color.FromHex("#FFD54A")).Rect;
        foreach (var r in new[] { left, right })
        {
            var l = r.GameObject.GetComponent<Label>()!;
            // KeyText puts the label on the very node it returns, so this lookup finds it.
            l.OutlineWidth = 10f;
            // Overrides the size-based values from Text, which at size 124 would be about 11.2 for
            // the outline and 9.9 for the shadow.
            l.ShadowOffset = new Vec2(0f, -9f);
        }
        var ribbon = Sprite(root, "Ribbon", UiArt.Ribbon, Center, new Vec2(560f, 105f), new Vec2(0f, -145f)).Rect;
        // The subtitle is a child of the ribbon, so it moves with it and is not returned as a
        // piece of its own.
        KeyText(ribbon, "Subtitle", "Logo/Subtitle", 46f, Center, new Vec2(520f, 90f), new Vec2(0f, 4f));
        // Each piece gets its own group, so a caller can fade it separately from the others.
        foreach (var p in new[] { emblem, left, right, ribbon }) p.Add<CanvasGroup>();
        return new[] { emblem, left, right, ribbon };
    }
}
