/*
 * Draws the menu's pictures as layered vector shapes and registers them in ArtLibrary under the
 * string names that the constants and name builders here hold. Fixed pictures go in as sets:
 * UiArt.Register adds the icons and booster art, RegisterMainMenuArt the main menu art and level
 * cards, ShopArt.Register the shop's. A lock and a check for one picture of the set make a repeat
 * call return early. Panel and ButtonFace draw on demand instead and reuse a picture by a name
 * built from its look and size. Shapes are painted in the order they are added, with y growing
 * downwards, so reordering calls changes what covers what.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Session.Levels;

namespace Vantorra.Menus;

/// <summary>Colour families of the menu's buttons.</summary>
internal enum ButtonColor { Green, Orange, Blue, Red, Grey, Purple }

/// <summary>Looks of the menu's panels.</summary>
internal enum PanelStyle
{
    /// <summary>The big navy window of a screen or popup, with a gold frame.</summary>
    Window,
    /// <summary>A dark see-through plate for HUD read-outs.</summary>
    Plate,
    /// <summary>A lighter inset well inside a window (score boxes, bars).</summary>
    Well,
    /// <summary>The orange ribbon a window's title sits on.</summary>
    Ribbon,
}

/// <summary>
/// The menu's vector art, in the game's one style: rounded shapes with a dark outline, two-stop
/// gradients, a light rim along the top and a soft drop shadow. Panels and buttons are drawn at
/// the size they are shown (in canvas units at the reference height), so corners stay round;
/// each size is registered once, on first use.
/// </summary>
internal static class UiArt
{
    /// <summary>
    /// Doubles as the marker of the fixed icon set: Register looks for this name to tell whether
    /// the set is already in the library.
    /// </summary>
    public const string Coin = "ui/icon/coin";
    public const string Pause = "ui/icon/pause";
    public const string Play = "ui/icon/play";
    public const string Home = "ui/icon/home";
    public const string Garage = "ui/icon/garage";
    public const string ArrowLeft = "ui/icon/arrow_left";
    public const string ArrowRight = "ui/icon/arrow_right";
    public const string Fire = "ui/icon/fire";
    public const string Video = "ui/icon/video";
    public const string SoundOn = "ui/icon/sound_on";
    public const string SoundOff = "ui/icon/sound_off";
    public const string Check = "ui/icon/check";
    public const string Cross = "ui/icon/cross";
    public const string Star = "ui/icon/star";
    public const string Shine = "ui/icon/shine";
    public const string Booster = "ui/icon/booster";
    public const string Skull = "ui/icon/skull";
    public const string Heart = "ui/icon/heart";
    public const string Flag = "ui/icon/flag";
    public const string TopRank = "ui/icon/top_rank";
    /// <summary>
    /// Drawn, like Ring and Shine, on a 256-unit canvas instead of the 128 units of the other icons
    /// in this group, so its coordinates are centred on 128 rather than 64.
    /// </summary>
    public const string NewBest = "ui/new_best";
    public const string Ring = "ui/ring";
    public const string Avatar = "ui/icon/avatar";
    public const string Trophy = "ui/icon/trophy";

    /// <summary>
    /// Outline colour of the icons, panels and buttons; BoosterArt and ShopArt take their ink from
    /// it too. The main menu set outlines with MenuInk instead, so a change here leaves that set as
    /// it is.
    /// </summary>
    internal static readonly Color Ink = new(0.05f, 0.07f, 0.14f);
    internal static readonly Color Gold = Color.FromHex("#FFC93C");
    internal static readonly Color GoldDark = Color.FromHex("#C77F12");
    internal static readonly Color TextWhite = Color.FromHex("#FFFFFF");
    internal static readonly Color TextOutline = new(0.04f, 0.06f, 0.14f);

    /// <summary>
    /// Held by both Register and RegisterMainMenuArt, so that the check for a set and the adding of
    /// its pictures happen as one step. CardArt and BoosterArt take no lock of their own and rely
    /// on being called while this one is held.
    /// </summary>
    private static readonly object Gate = new();

    private static Color C(string hex) => Color.FromHex(hex);
    /// <summary>
    /// Multiplies the three colour channels by f, caps them at 1 and keeps the alpha. A factor
    /// below 1 darkens: 0.7 turns a red of 0.78 into about 0.55. The cap matters for factors above
    /// 1, where a bright channel would otherwise leave the 0 to 1 range.
    /// </summary>
    private static Color Shade(Color c, float f) => new(MathF.Min(c.r * f, 1f), MathF.Min(c.g * f, 1f), MathF.Min(c.b * f, 1f), c.a);

    /// <summary>Top and bottom colours of a button family.</summary>
    public static (Color top, Color bottom, Color lip) Colors(ButtonColor c) => c switch
    {
        ButtonColor.Green => (C("#7BE04A"), C("#34A51F"), C("#1F6B12")),
        ButtonColor.Orange => (C("#FFB640"), C("#F0730F"), C("#A3460A")),
        ButtonColor.Blue => (C("#5EC8FF"), C("#1F7FE0"), C("#13508F")),
        ButtonColor.Red => (C("#FF7A66"), C("#D9322A"), C("#8A1A16")),
        ButtonColor.Purple => (C("#C68CFF"), C("#7B3FE0"), C("#4A2290")),
        _ => (C("#C9D2DE"), C("#8592A6"), C("#4F596B")),
    };

    /// <summary>Registers the fixed icons (once); the screens between runs add theirs with <see cref="RegisterMainMenuArt"/>.</summary>
    public static void Register()
    {
        // Two threads asking at once must not both find the set missing and draw it twice, so the
        // check below is made inside the lock.
        lock (Gate)
        {
            // Coin goes in first and stands for the whole set, so a later call stops here. An icon
            // added to the set needs no check of its own as long as it is registered below this
            // line.
            if (ArtLibrary.Contains(Coin)) return;
            ArtLibrary.Register(MakeCoin());
            ArtLibrary.Register(MakePause());
            ArtLibrary.Register(MakePlay());
            ArtLibrary.Register(MakeHome());
            ArtLibrary.Register(MakeGarage());
            // One method draws both arrows; the flag has to agree with the name, because nothing
            // derives the direction from the name.
            ArtLibrary.Register(MakeArrow(ArrowLeft, left: true));
            ArtLibrary.Register(MakeArrow(ArrowRight, left: false));
            ArtLibrary.Register(MakeFire());
            ArtLibrary.Register(MakeVideo());
            ArtLibrary.Register(MakeSound(SoundOn, on: true));
            ArtLibrary.Register(MakeSound(SoundOff, on: false));
            ArtLibrary.Register(MakeCheck());
            ArtLibrary.Register(MakeCross());
            ArtLibrary.Register(MakeStar(Star, 128, Gold, GoldDark));
            ArtLibrary.Register(MakeShine());
            ArtLibrary.Register(MakeBooster());
            ArtLibrary.Register(MakeSkull());
            ArtLibrary.Register(MakeHeart());
            ArtLibrary.Register(MakeFlag());
            ArtLibrary.Register(MakeNewBest());
            ArtLibrary.Register(MakeRing());
            ArtLibrary.Register(MakeAvatar());
            ArtLibrary.Register(MakeTrophy());
            // BoosterArt.Register has no check for earlier registration, so it depends on the
            // early return above to run just once from here.
            BoosterArt.Register();
            FlagArt.Register();
        }
    }

    // ------------------------------------------------------------------ sized shapes

    /// <summary>A panel of <paramref name="w"/> by <paramref name="h"/> canvas units.</summary>
    public static string Panel(int w, int h, PanelStyle style)
    {
        // The name is the cache key, so it carries what changes the drawing: style, width and
        // height. Panel(400, 300, PanelStyle.Window) gives "ui/panel/Window/400x300". The style
        // appears by its enum member name, so renaming a member renames the pictures. A new
        // parameter that alters the look must become part of this string, or two different panels
        // would share one picture.
        string name = $"ui/panel/{style}/{w}x{h}";
        if (ArtLibrary.Contains(name)) return name;
        var a = SpriteArt.FromPixels(name, w, h);
        // There is no default case: a new PanelStyle without its own branch would register an
        // empty drawing under its name, and later calls would keep returning that one.
        switch (style)
        {
            case PanelStyle.Window:
            {
                // The corner radius is a fifth of the height, up to 34 units, a limit reached at h
                // = 170. A window 100 units tall gets 20 on the frame and 12 on the inner field,
                // which uses r - 8; that inner radius stays above zero while h is above 40.
                float r = MathF.Min(34f, h * 0.2f);
                // The shadow has the frame's height but starts 7 units lower, so it ends at h - 2
                // while the frame ends at h - 9 and the difference shows below. It must come first
                // to lie underneath.
                a.RoundRect(4, 10, w - 8, h - 12, r).Solid(new Color(0, 0, 0, 0.35f));
                a.RoundRect(3, 3, w - 6, h - 12, r).Vertical(Gold, GoldDark).Stroke(Ink, 4f);
                // The blue field is inset so that 10 units of gold show on the four sides: the
                // frame covers 3 to w - 3 and 3 to h - 9, the field 13 to w - 13 and 13 to h - 19.
                // Changing one rectangle alone makes the border uneven.
                a.RoundRect(13, 13, w - 26, h - 32, r - 8).Vertical(C("#2C4F93"), C("#15285A")).Stroke(Shade(GoldDark, 0.7f), 2f).Rim(new Color(1, 1, 1, 0.22f), 4f);
                // A faint white sheen over the top 42 percent of the blue field; it repeats the
                // field's x, y, width and radius so that it stays inside it.
                a.RoundRect(13, 13, w - 26, (h - 32) * 0.42f, r - 8).Solid(new Color(1, 1, 1, 0.05f));
                break;
            }
            case PanelStyle.Plate:
            {
                // Plates under 36 units tall take half their height as radius, so a thin read-out
                // of 24 gets 12 instead of the full 18.
                float r = MathF.Min(18f, h * 0.5f);
                a.RoundRect(2, 2, w - 4, h - 4, r).Vertical(new Color(0.06f, 0.1f, 0.22f, 0.78f), new Color(0.03f, 0.05f, 0.12f, 0.82f))
                    .Stroke(new Color(0, 0, 0, 0.55f), 3f).Rim(new Color(1, 1, 1, 0.18f), 3f);
                break;
            }
            case PanelStyle.Well:
            {
                float r = MathF.Min(18f, h * 0.5f);
                // The gradient runs from dark at the top to lighter at the bottom, the reverse of
                // the window's field, which makes the well look sunken. The pale strip added next,
                // from h - 10 to h - 4, lights the lower edge to the same end.
                a.RoundRect(2, 2, w - 4, h - 4, r).Vertical(C("#0D1A3D"), C("#1A3163")).Stroke(new Color(0, 0, 0, 0.45f), 2.5f);
                a.RoundRect(4, h - 10, w - 8, 6, 3).Solid(new Color(1, 1, 1, 0.08f));
                break;
            }
            case PanelStyle.Ribbon:
            {
                // The ribbon's sideways measures follow its height, not its width. With h = 80 the
                // tail is 36: each tail spans x from 2 to 44 on its side, with the notch at about
                // 20, and the front band starts at 21.6. The band therefore overlaps the tails'
                // inner part, and a ribbon must be clearly wider than it is tall to have room for
                // both.
                float tail = h * 0.45f;
                a.Polygon(new Vec2(2, h * 0.3f), new Vec2(tail + 8, h * 0.3f), new Vec2(tail + 8, h - 2), new Vec2(2, h - 2), new Vec2(tail * 0.55f, h * 0.65f))
                    .Solid(C("#A3460A")).Stroke(Ink, 3f);
                // The right tail is the left one mirrored, with each x replaced by w - x; the two
                // point lists have to be changed together.
                a.Polygon(new Vec2(w - 2, h * 0.3f), new Vec2(w - tail - 8, h * 0.3f), new Vec2(w - tail - 8, h - 2), new Vec2(w - 2, h - 2), new Vec2(w - tail * 0.55f, h * 0.65f))
                    .Solid(C("#A3460A")).Stroke(Ink, 3f);
                // The front band is drawn after the tails and covers their inner ends. It stops at
                // 3 + 0.78h while the tails run down to h - 2, so the tails hang out below it.
                a.RoundRect(tail * 0.6f, 3, w - tail * 1.2f, h * 0.78f, 12).Vertical(C("#FFB640"), C("#E2600C")).Stroke(Ink, 3.5f).Rim(new Color(1, 1, 1, 0.4f), 4f);
                break;
            }
        }
        return ArtLibrary.Register(a).Name;
    }

    /// <summary>A button face of <paramref name="w"/> by <paramref name="h"/> canvas units; <paramref name="round"/> makes a circle.</summary>
    public static string ButtonFace(int w, int h, ButtonColor color, bool round = false)
    {
        // Colour, size and the round flag make up the key, for example "ui/button/Green/200x80"
        // and "ui/button/Green/80x80/round". Without the suffix a round and a square face of equal
        // size would collide.
        string name = $"ui/button/{color}/{w}x{h}{(round ? "/round" : "")}";
        if (ArtLibrary.Contains(name)) return name;
        var a = SpriteArt.FromPixels(name, w, h);
        var (top, bottom, lip) = Colors(color);
        // The lip is the dark edge left visible under the face. It is 8 percent of the height but
        // at least 5 units, so buttons lower than 62.5 units share the minimum.
        float lipH = MathF.Max(5f, h * 0.08f);
        if (round)
        {
            // The circle is fitted to the shorter side and centred, so a face that is not square
            // leaves its longer side partly empty. The 3 units taken off leave room for the
            // outline.
            float r = MathF.Min(w, h) * 0.5f - 3f;
            float cx = w * 0.5f, cy = h * 0.5f;
            a.Circle(cx, cy + 2f, r - 1f).Solid(new Color(0, 0, 0, 0.3f));
            a.Circle(cx, cy, r - 2f).Solid(lip).Stroke(Ink, 4f);
            // The face shrinks by half the lip and moves up by the same half, so its top meets the
            // lip circle's top and the whole lip shows below. For 100 by 100: r is 47 and lipH 8,
            // the lip circle spans y 5 to 95 and the face y 5 to 87, leaving 8 units of lip.
            a.Circle(cx, cy - lipH * 0.5f, r - 2f - lipH * 0.5f).Vertical(top, bottom).Rim(new Color(1, 1, 1, 0.45f), 4f);
            a.Ellipse(cx, cy - r * 0.42f, r * 0.55f, r * 0.22f).Solid(new Color(1, 1, 1, 0.2f));
        }
        else
        {
            // The radius stops growing at 22 units, from a height of about 69 on; a button 60
            // units tall gets 19.2.
            float r = MathF.Min(22f, h * 0.32f);
            a.RoundRect(3, 3, w - 6, h - 6, r).Solid(lip).Stroke(Ink, 4f);
            // The face leaves the bottom of the lip rectangle uncovered. With h = 60 and a lip of
            // 5, the lip rectangle spans y 3 to 57 and the face 5 to 50, so 7 units of dark edge
            // remain: the lip plus the 2 units of inset.
            a.RoundRect(5, 5, w - 10, h - 10 - lipH, r - 2).Vertical(top, bottom).Rim(new Color(1, 1, 1, 0.45f), 4f);
            // The gloss sits inside the face with a radius 8 smaller than the lip's. The floor of
            // 4 takes over below a height of 37.5, where the subtraction would leave a tiny or
            // negative radius.
            a.RoundRect(12, 9, w - 24, (h - lipH) * 0.32f, MathF.Max(4f, r - 8)).Solid(new Color(1, 1, 1, 0.16f));
        }
        return ArtLibrary.Register(a).Name;
    }

    // ------------------------------------------------------------------ icons (128 x 128 canvases)

    private static SpriteArt Icon(string name, int size = 128) => SpriteArt.FromPixels(name, size, size);

    /// <summary>
    /// Circles of the same centre line are stacked from back to front with their centres rising
    /// from 68 to 62 to 58: shadow, dark edge, bright face. The shift between edge and face is what
    /// gives the coin its thickness.
    /// </summary>
    private static SpriteArt MakeCoin()
    {
        var a = Icon(Coin);
        a.Circle(64, 68, 56).Solid(new Color(0, 0, 0, 0.25f));
        a.Circle(64, 62, 56).Solid(C("#C07A10")).Stroke(Ink, 5f);
        a.Circle(64, 58, 50).Vertical(C("#FFE27A"), C("#F2A91E")).Rim(new Color(1, 1, 1, 0.6f), 4f);
        a.Circle(64, 58, 34).Vertical(C("#F5B52A"), C("#FFD65A")).Stroke(C("#C9871A"), 3f);
        // a star stamped in the middle
        a.Add(StarShape(64, 59, 22, 10, C("#FFF3B8"), C("#C9871A"), 2.5f));
        // The rotation pivot is the ellipse's own centre, so the highlight tilts in place; another
        // pivot would swing it across the coin.
        a.Ellipse(46, 34, 14, 7).Solid(new Color(1, 1, 1, 0.45f)).Rotate(-30, 46, 34);
        return a;
    }

    private static SpriteArt MakePause()
    {
        var a = Icon(Pause);
        a.RoundRect(30, 22, 24, 84, 8).Vertical(Color.White, C("#D8E4F2")).Stroke(Ink, 5f);
        a.RoundRect(74, 22, 24, 84, 8).Vertical(Color.White, C("#D8E4F2")).Stroke(Ink, 5f);
        return a;
    }

    /// <summary>
    /// The three corners are rounded by hand with quadratic curves whose control points lie near
    /// the sharp corner, as (112, 64) does at the tip. Moving a corner means moving its control
    /// point and both curve ends.
    /// </summary>
    private static SpriteArt MakePlay()
    {
        var a = Icon(Play);
        a.Path(p => p.MoveTo(38, 20).QuadTo(30, 16, 30, 26).LineTo(30, 102).QuadTo(30, 112, 38, 108).LineTo(104, 70).QuadTo(112, 64, 104, 58).Close())
            .Vertical(Color.White, C("#D8E4F2")).Stroke(Ink, 5f);
        return a;
    }

    /// <summary>
    /// Roof and walls are one polygon, so no outline runs between them. The chimney is added last
    /// and reaches down to y 48, below the roof slope at both of its sides (about 34 and 46), which
    /// leaves no gap under it.
    /// </summary>
    private static SpriteArt MakeHome()
    {
        var a = Icon(Home);
        a.Polygon(new Vec2(64, 14), new Vec2(118, 62), new Vec2(104, 62), new Vec2(104, 112), new Vec2(24, 112), new Vec2(24, 62), new Vec2(10, 62))
            .Vertical(Color.White, C("#D8E4F2")).Stroke(Ink, 5f);
        a.RoundRect(52, 76, 24, 36, 4).Solid(C("#3A5A9A")).Stroke(Ink, 3f);
        a.Rect(86, 22, 14, 26).Solid(Color.White).Stroke(Ink, 4f);
        return a;
    }

    private static SpriteArt MakeGarage()
    {
        var a = Icon(Garage);
        // a spanner across the icon
        a.Path(p => p.MoveTo(30, 110).LineTo(18, 98).LineTo(70, 46).LineTo(82, 58).Close()).Vertical(Color.White, C("#C8D6E8")).Stroke(Ink, 5f);
        a.Circle(86, 42, 28).Vertical(Color.White, C("#C8D6E8")).Stroke(Ink, 5f);
        // The jaw of the spanner is painted, not cut out: this wedge is filled with the blue that
        // starts the Window panel's gradient. On another background it shows as a blue triangle,
        // as does the hole in the handle below.
        a.Polygon(new Vec2(86, 42), new Vec2(98, 10), new Vec2(118, 30)).Solid(C("#2C4F93")).Stroke(Ink, 4f);
        a.Circle(24, 104, 6).Solid(C("#2C4F93"));
        return a;
    }

    private static SpriteArt MakeArrow(string name, bool left)
    {
        var a = Icon(name);
        // The points are written for the arrow pointing right; for the left one x becomes 128 - x,
        // so the tip at 114 lands at 14. Both arrows thus keep the same shape when a point is
        // edited.
        Vec2 P(float x, float y) => new(left ? 128 - x : x, y);
        a.Polygon(P(22, 46), P(66, 46), P(66, 18), P(114, 64), P(66, 110), P(66, 82), P(22, 82))
            .Vertical(Color.White, C("#D0DCEC")).Stroke(Ink, 6f).Rim(new Color(1, 1, 1, 0.5f), 3f);
        return a;
    }

    private static SpriteArt MakeFire()
    {
        // a gun sight: ring, four ticks and a dot
        var a = Icon(Fire);
        // The outlined ring is made by stroking the same circle twice, 17 wide in ink and then 9
        // wide in white, which leaves 4 units of ink on either side. The wide stroke has to come
        // first or it would hide the white one.
        a.Circle(64, 64, 40).Stroke(Ink, 17f);
        a.Circle(64, 64, 40).Stroke(Color.White, 9f);
        // The tuples are x, y, width and height of the top, bottom, left and right tick. They run
        // from 6 to 40 and from 88 to 122, so they cross the ring, which lies 40 units from the
        // centre at 24 and 104.
        foreach (var (x, y, w, h) in new[] { (58f, 6f, 12f, 34f), (58f, 88f, 12f, 34f), (6f, 58f, 34f, 12f), (88f, 58f, 34f, 12f) })
            a.RoundRect(x, y, w, h, 4).Solid(Color.White).Stroke(Ink, 4f);
        a.Circle(64, 64, 11).Solid(C("#FFD23C")).Stroke(Ink, 4f);
        return a;
    }

    private static SpriteArt MakeVideo()
    {
        var a = Icon(Video);
        a.RoundRect(12, 34, 76, 62, 12).Vertical(Color.White, C("#D0DCEC")).Stroke(Ink, 5f);
        a.Polygon(new Vec2(88, 56), new Vec2(118, 38), new Vec2(118, 92), new Vec2(88, 74)).Vertical(Color.White, C("#D0DCEC")).Stroke(Ink, 5f);
        a.Polygon(new Vec2(40, 50), new Vec2(64, 65), new Vec2(40, 80)).Solid(C("#E2361F"));
        return a;
    }

    /// <summary>
    /// The cone is shared by both states and the flag picks what stands beside it. The caller
    /// passes a matching name and flag; a mismatch would store the wrong picture under that name.
    /// </summary>
    private static SpriteArt MakeSound(string name, bool on)
    {
        var a = Icon(name);
        a.Polygon(new Vec2(16, 48), new Vec2(40, 48), new Vec2(70, 20), new Vec2(70, 108), new Vec2(40, 80), new Vec2(16, 80))
            .Vertical(Color.White, C("#D0DCEC")).Stroke(Ink, 5f);
        // Sound on adds two open curves, the outer one larger; sound off adds two red lines that
        // cross at (100, 64). These paths are not closed, so they show as strokes without a fill.
        if (on)
        {
            a.Path(p => p.MoveTo(84, 42).QuadTo(98, 64, 84, 86)).Stroke(Color.White, 9f);
            a.Path(p => p.MoveTo(98, 28).QuadTo(122, 64, 98, 100)).Stroke(Color.White, 9f);
        }
        else
        {
            a.Path(p => p.MoveTo(84, 44).LineTo(116, 84)).Stroke(C("#FF5A4A"), 11f);
            a.Path(p => p.MoveTo(116, 44).LineTo(84, 84)).Stroke(C("#FF5A4A"), 11f);
        }
        return a;
    }

    /// <summary>
    /// The tick is a closed outline of six corners rather than a thick line, which lets it carry a
    /// gradient and an ink border in one shape. MakeMenuCheck reaches a similar look by stroking a
    /// line twice.
    /// </summary>
    private static SpriteArt MakeCheck()
    {
        var a = Icon(Check);
        a.Path(p => p.MoveTo(14, 66).LineTo(34, 46).LineTo(54, 68).LineTo(98, 18).LineTo(118, 38).LineTo(54, 108).Close())
            .Vertical(C("#9BF06A"), C("#34A51F")).Stroke(Ink, 5f);
        return a;
    }

    /// <summary>
    /// A single outline of twelve corners, symmetrical about 64 in both directions: the inner
    /// corners lie 18 units from the centre (46 and 82). Being one shape, it has no outline running
    /// through the middle.
    /// </summary>
    private static SpriteArt MakeCross()
    {
        var a = Icon(Cross);
        a.Path(p => p.MoveTo(30, 12).LineTo(64, 46).LineTo(98, 12).LineTo(116, 30).LineTo(82, 64).LineTo(116, 98).LineTo(98, 116)
            .LineTo(64, 82).LineTo(30, 116).LineTo(12, 98).LineTo(46, 64).LineTo(12, 30).Close())
            .Vertical(Color.White, C("#D0DCEC")).Stroke(Ink, 5f);
        return a;
    }

    /// <summary>
    /// Builds a star as a loose shape; it appears in a picture when the caller passes it to Add.
    /// The corners alternate between the outer and inner radius, so the ratio of the two sets how
    /// sharp the rays are, from slim sparkles at 0.35 to the shallow teeth of the record badge at
    /// 96 to 124.
    /// </summary>
    internal static ArtShape StarShape(float cx, float cy, float outer, float inner, Color fill, Color stroke, float strokeW, int points = 5)
    {
        var pts = new Vec2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Starts straight up, since y grows downwards and the angle -90 degrees points to the
            // top, then steps by half a ray. With five points a step is 36 degrees: corner 0 is
            // the upper tip at cy - outer, corner 1 an inner corner 36 degrees further clockwise.
            float ang = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vec2(cx + MathF.Cos(ang) * r, cy + MathF.Sin(ang) * r);
        }
        var p = new ArtPath().Polygon(pts);
        var s = new ArtShape { kind = ArtShapeKind.Path, path = p };
        // The lower gradient colour is derived from the fill at 80 percent brightness, so callers
        // give one colour and still get the usual two-stop shading.
        s.Vertical(fill, Shade(fill, 0.8f));
        s.Stroke(stroke, strokeW);
        return s;
    }

    private static SpriteArt MakeStar(string name, int size, Color fill, Color dark)
    {
        var a = Icon(name, size);
        float c = size * 0.5f;
        // The centre is moved down by 4 because a five-pointed star reaches less far below its
        // centre than above. At size 128 it spans y from about 9 to 116; without the shift it
        // would sit visibly high.
        a.Add(StarShape(c, c + 4, size * 0.46f, size * 0.2f, fill, Ink, 5f));
        // A smaller pale star at half opacity lightens the middle. It passes a stroke width of 0,
        // so the dark colour handed in has no width to be drawn with here.
        a.Add(StarShape(c, c + 2, size * 0.3f, size * 0.13f, C("#FFF3B8"), dark, 0f)).Opacity(0.5f);
        return a;
    }

    private static SpriteArt MakeShine()
    {
        var a = Icon(Shine, 256);
        for (int i = 0; i < 12; i++)
        {
            // The rays start 30 degrees apart and are about 13 degrees wide, leaving gaps of about
            // 17. A wider ray than 30 degrees would overlap its neighbour, and the translucent
            // fills would add up there.
            float a0 = i * MathF.PI / 6f, a1 = a0 + MathF.PI / 14f;
            a.Polygon(new Vec2(128, 128), new Vec2(128 + MathF.Cos(a0) * 128, 128 + MathF.Sin(a0) * 128), new Vec2(128 + MathF.Cos(a1) * 128, 128 + MathF.Sin(a1) * 128))
                .Radial(new Color(1f, 0.95f, 0.6f, 0.8f), new Color(1f, 0.85f, 0.3f, 0f), new Vec2(128, 128), 128);
        }
        // Like the rays, the glow fades to zero alpha at its own radius, so neither ends in a hard
        // edge.
        a.Circle(128, 128, 60).Radial(new Color(1f, 1f, 0.85f, 0.7f), new Color(1f, 0.9f, 0.4f, 0f), new Vec2(128, 128), 60);
        return a;
    }

    private static SpriteArt MakeBooster()
    {
        var a = Icon(Booster);
        a.Path(p => p.MoveTo(74, 8).LineTo(26, 72).LineTo(60, 72).LineTo(48, 120).LineTo(104, 50).LineTo(70, 50).Close())
            .Vertical(C("#FFF07A"), C("#FFB020")).Stroke(Ink, 5f).Rim(new Color(1, 1, 1, 0.6f), 3f);
        return a;
    }

    /// <summary>
    /// The outline is symmetrical about x = 64, going down the right side and back up the left (112
    /// against 16, 96 against 32). A point moved on one side needs its partner at 128 - x moved
    /// too. Eyes and nose are dark shapes laid on top, not holes.
    /// </summary>
    private static SpriteArt MakeSkull()
    {
        var a = Icon(Skull);
        a.Path(p => p.MoveTo(64, 12).CubicTo(100, 12, 116, 36, 112, 64).CubicTo(110, 80, 98, 84, 96, 92).LineTo(96, 112).LineTo(32, 112).LineTo(32, 92)
            .CubicTo(30, 84, 18, 80, 16, 64).CubicTo(12, 36, 28, 12, 64, 12).Close()).Vertical(Color.White, C("#C8D0DC")).Stroke(Ink, 5f);
        a.Ellipse(44, 62, 14, 16).Solid(Ink);
        a.Ellipse(84, 62, 14, 16).Solid(Ink);
        a.Polygon(new Vec2(64, 78), new Vec2(56, 92), new Vec2(72, 92)).Solid(Ink);
        return a;
    }

    /// <summary>
    /// Four curves in two mirrored pairs, from the tip at (64, 116) up the left lobe to the notch
    /// at (64, 34) and back down the right. The path begins and ends at the tip so that it closes
    /// without an extra edge.
    /// </summary>
    private static SpriteArt MakeHeart()
    {
        var a = Icon(Heart);
        a.Path(p => p.MoveTo(64, 116).CubicTo(20, 84, 6, 62, 10, 40).CubicTo(14, 16, 46, 8, 64, 34).CubicTo(82, 8, 114, 16, 118, 40)
            .CubicTo(122, 62, 108, 84, 64, 116).Close()).Vertical(C("#FF7A88"), C("#D9243A")).Stroke(Ink, 5f).Rim(new Color(1, 1, 1, 0.5f), 4f);
        a.Ellipse(38, 38, 12, 8).Solid(new Color(1, 1, 1, 0.45f)).Rotate(-35, 38, 38);
        return a;
    }

    private static SpriteArt MakeFlag()
    {
        var a = Icon(Flag);
        a.RoundRect(22, 10, 10, 108, 4).Solid(C("#8592A6")).Stroke(Ink, 4f);
        // The lower edge of the cloth repeats the upper edge 50 units further down in reverse
        // order, control points included, so the cloth keeps its height along the wave. It starts
        // at x = 32, the right edge of the pole.
        a.Path(p => p.MoveTo(32, 16).QuadTo(64, 6, 80, 18).QuadTo(98, 30, 116, 20).LineTo(116, 70).QuadTo(98, 80, 80, 68).QuadTo(64, 56, 32, 66).Close())
            .Vertical(C("#FF6A4A"), C("#D02A1E")).Stroke(Ink, 4f);
        return a;
    }

    private static SpriteArt MakeNewBest()
    {
        // a gold burst badge that "新！" is written over
        var a = Icon(NewBest, 256);
        // Two bursts of 14 points are stacked, the dark-edged outer one centred 4 units lower so
        // that more of it shows at the bottom. The text is not part of the picture, so the red
        // disc in the middle has to stay free of detail.
        a.Add(StarShape(128, 132, 124, 96, C("#FFD23C"), Ink, 6f, points: 14));
        a.Add(StarShape(128, 128, 104, 82, C("#FF8A1E"), C("#A3460A"), 3f, points: 14));
        a.Circle(128, 128, 72).Vertical(C("#FF5A3A"), C("#C21E1E")).Stroke(C("#7A1010"), 3f).Rim(new Color(1, 1, 1, 0.4f), 5f);
        return a;
    }

    private static SpriteArt MakeRing()
    {
        var a = Icon(Ring, 256);
        // A bare stroke without a fill, so the inside stays transparent. Half of the 16-unit
        // stroke added to the radius of 118 gives 126, which keeps the ring 2 units inside the
        // canvas edge.
        a.Circle(128, 128, 118).Stroke(new Color(1f, 0.86f, 0.3f, 1f), 16f);
        return a;
    }

    private static SpriteArt MakeTrophy()
    {
        var a = Icon(Trophy);
        // The handles are stroked in ink and again in gold at half the width, which leaves a
        // 3-unit outline on both sides. They come before the cup so that the cup covers the joins.
        // Each curve is written twice, and both copies must stay equal.
        a.Path(p => p.MoveTo(30, 30).QuadTo(6, 30, 14, 56).QuadTo(22, 74, 42, 72)).Stroke(Ink, 12f);
        a.Path(p => p.MoveTo(30, 30).QuadTo(6, 30, 14, 56).QuadTo(22, 74, 42, 72)).Stroke(Gold, 6f);
        a.Path(p => p.MoveTo(98, 30).QuadTo(122, 30, 114, 56).QuadTo(106, 74, 86, 72)).Stroke(Ink, 12f);
        a.Path(p => p.MoveTo(98, 30).QuadTo(122, 30, 114, 56).QuadTo(106, 74, 86, 72)).Stroke(Gold, 6f);
        a.Path(p => p.MoveTo(28, 14).LineTo(100, 14).QuadTo(100, 78, 64, 84).QuadTo(28, 78, 28, 14).Close())
            .Vertical(C("#FFE27A"), C("#E09A12")).Stroke(Ink, 5f).Rim(new Color(1, 1, 1, 0.6f), 3f);
        a.Rect(56, 84, 16, 16).Solid(C("#C07A10")).Stroke(Ink, 4f);
        a.RoundRect(34, 100, 60, 16, 5).Vertical(C("#8A5A2A"), C("#5A3410")).Stroke(Ink, 4f);
        return a;
    }

    /// <summary>
    /// The layers go from back to front: tile, shoulders, face, helmet, goggles, lenses. The face
    /// is a full circle, and the helmet has to follow it to hide its top half; the goggles in turn
    /// lie across the helmet's lower edge.
    /// </summary>
    private static SpriteArt MakeAvatar()
    {
        // a tank commander: a round portrait with a helmet and goggles
        var a = Icon(Avatar);
        a.RoundRect(4, 4, 120, 120, 22).Vertical(C("#5EC8FF"), C("#1F6FC0")).Stroke(Ink, 5f);
        a.Path(p => p.MoveTo(24, 124).QuadTo(26, 88, 64, 86).QuadTo(102, 88, 104, 124).Close()).Vertical(C("#6DB33F"), C("#3C7A23")).Stroke(Ink, 4f);
        a.Circle(64, 62, 26).Vertical(C("#FFD2A6"), C("#E8A676")).Stroke(Ink, 4f);
        a.Path(p => p.MoveTo(32, 56).QuadTo(34, 20, 64, 20).QuadTo(94, 20, 96, 56).Close()).Vertical(C("#7BC24A"), C("#3C7A23")).Stroke(Ink, 4f).Rim(new Color(1, 1, 1, 0.4f), 3f);
        a.RoundRect(38, 44, 52, 14, 7).Solid(C("#2A2A2E")).Stroke(Ink, 3f);
        a.Circle(52, 51, 5).Solid(C("#9FE8FF"));
        a.Circle(76, 51, 5).Solid(C("#9FE8FF"));
        return a;
    }

    // ------------------------------------------------------------------ the main menu, settings and loading screen
    // icons, the padlock of the level cards, the logo emblem and ribbon, in the flat style with dark outlines

    public const string Gear = "menu/main/gear";
    public const string MenuSoundOn = "menu/main/sound_on";
    public const string MenuSoundOff = "menu/main/sound_off";
    public const string LockBody = "menu/main/lock_body";
    public const string LockShackle = "menu/main/lock_shackle";
    /// <summary>
    /// A separate drawing from Coin, under its own "menu/main/" name, so the two looks can be in
    /// the library side by side. The same goes for the trophy, skull, play, check and sound
    /// pictures of this group.
    /// </summary>
    public const string MenuCoin = "menu/main/coin";
    public const string Gift = "menu/main/gift";
    public const string EasterEgg = "menu/main/easter_egg";
    public const string MenuTrophy = "menu/main/trophy";
    public const string Medal = "menu/main/medal";
    public const string MenuPlay = "menu/main/play";
    public const string Back = "menu/main/back";
    public const string MenuCheck = "menu/main/check";
    public const string Globe = "menu/main/globe";
    public const string MenuSkull = "menu/main/skull";
    public const string Swords = "menu/main/swords";
    public const string Emblem = "menu/logo/emblem";
    public const string Ribbon = "menu/logo/ribbon";
    public const string LoadingBackdrop = "menu/loading/backdrop";

    /// <summary>
    /// Outline colour of the main menu art, which CardArt also uses for its star and near hills.
    /// </summary>
    public static readonly Color MenuInk = Color.FromHex("#1B1F2A");

    /// <summary>Registers the art of the main menu, the settings and the loading screen (once).</summary>
    public static void RegisterMainMenuArt()
    {
        // Takes the same lock as Register. It covers CardArt.Register as well, which has no lock
        // itself.
        lock (Gate)
        {
            // Called before the check for Gear because CardArt has its own marker. Placed after
            // the return, it would be skipped whenever the gear is already present.
            CardArt.Register();
            // Gear is the first picture registered below and so marks the set, in the same way as
            // Coin does for the icons.
            if (ArtLibrary.Contains(Gear)) return;
            ArtLibrary.Register(MakeGear());
            ArtLibrary.Register(MakeSpeaker(MenuSoundOn, true));
            ArtLibrary.Register(MakeSpeaker(MenuSoundOff, false));
            ArtLibrary.Register(MakeLockBody());
            ArtLibrary.Register(MakeShackle());
            ArtLibrary.Register(MakeMenuCoin());
            ArtLibrary.Register(MakeGift());
            ArtLibrary.Register(MakeEasterEgg());
            ArtLibrary.Register(MakeMenuTrophy());
            ArtLibrary.Register(MakeMedal());
            ArtLibrary.Register(MakeMenuPlay());
            ArtLibrary.Register(MakeBack());
            ArtLibrary.Register(MakeMenuCheck());
            ArtLibrary.Register(MakeGlobe());
            ArtLibrary.Register(MakeMenuSkull());
            ArtLibrary.Register(MakeSwords());
            ArtLibrary.Register(MakeEmblem());
            ArtLibrary.Register(MakeRibbon());
            ArtLibrary.Register(MakeBackdrop());
        }
    }

    private static SpriteArt MenuIcon(string name, float px = 128f) => SpriteArt.FromPixels(name, px, px);

    /// <summary>
    /// Builds the toothed rim as one closed path and lays the hub over it. The centre is a dark
    /// disc, not a hole, so the background does not show through.
    /// </summary>
    private static SpriteArt MakeGear()
    {
        var a = MenuIcon(Gear);
        const int teeth = 8;
        a.Path(p =>
        {
            for (int i = 0; i < teeth * 2; i++)
            {
                // Sixteen steps of 22.5 degrees alternate between tooth tips at radius 56 and gaps
                // at 44. Each step adds a flat edge of two points, w radians to either side of its
                // angle.
                float a0 = i * MathF.PI / teeth;
                float r = i % 2 == 0 ? 56f : 44f;
                // The half-width of 0.22 is slightly more than half a step (about 0.196), so the
                // line from a tip to the next gap leans back under the tooth and the teeth narrow
                // towards the root. A value below 0.196 would make them taper outwards.
                float w = 0.22f;
                var p0 = new Vec2(64f + MathF.Cos(a0 - w) * r, 64f + MathF.Sin(a0 - w) * r);
                var p1 = new Vec2(64f + MathF.Cos(a0 + w) * r, 64f + MathF.Sin(a0 + w) * r);
                // The first point has to open the path; the later ones extend it, and Close joins
                // the last gap to the first tooth.
                if (i == 0) p.MoveTo(p0.X, p0.Y); else p.LineTo(p0.X, p0.Y);
                p.LineTo(p1.X, p1.Y);
            }
            p.Close();
        }).Vertical(C("#F4F6FA"), C("#B9C2D3")).Stroke(MenuInk, 6f);
        a.Circle(64f, 64f, 17f).Solid(C("#3D4A63")).Stroke(MenuInk, 5f);
        return a;
    }

    /// <summary>
    /// The same scheme as MakeSound with this group's colours: a shared cone, then curves for on or
    /// crossed red lines for off, chosen by a flag that must fit the name.
    /// </summary>
    private static SpriteArt MakeSpeaker(string name, bool on)
    {
        var a = MenuIcon(name);
        a.Polygon(new(18, 48), new(42, 48), new(70, 22), new(70, 106), new(42, 80), new(18, 80))
            .Vertical(C("#F4F6FA"), C("#B9C2D3")).Stroke(MenuInk, 6f);
        if (on)
        {
            a.Path(p => p.MoveTo(84, 44).QuadTo(98, 64, 84, 84)).Stroke(C("#F4F6FA"), 9f);
            a.Path(p => p.MoveTo(96, 30).QuadTo(120, 64, 96, 98)).Stroke(C("#F4F6FA"), 9f);
        }
        else
        {
            a.Path(p => p.MoveTo(84, 46).LineTo(114, 82)).Stroke(C("#FF5A4A"), 11f);
            a.Path(p => p.MoveTo(114, 46).LineTo(84, 82)).Stroke(C("#FF5A4A"), 11f);
        }
        return a;
    }

    /// <summary>
    /// The lock is two pictures with canvases of different heights, 112 for the body and 96 for the
    /// shackle, so the two can be placed or moved independently of each other.
    /// </summary>
    private static SpriteArt MakeLockBody()
    {
        var a = SpriteArt.FromPixels(LockBody, 128f, 112f);
        a.RoundRect(10f, 8f, 108f, 96f, 18f).Vertical(C("#FFD54A"), C("#E09A16")).Stroke(MenuInk, 7f).Rim(C("#FFF1A8"), 4f);
        a.Circle(64f, 48f, 13f).Solid(MenuInk);
        a.Polygon(new(57, 52), new(71, 52), new(75, 84), new(53, 84)).Solid(MenuInk);
        return a;
    }

    private static SpriteArt MakeShackle()
    {
        var a = SpriteArt.FromPixels(LockShackle, 128f, 96f);
        // The legs run to y = 96, the bottom edge of the canvas, so the shackle has no lower end
        // of its own and is meant to meet the body there. They stand at x 30 and 98, inside the
        // body's width of 10 to 118. The wide ink stroke leaves 6.5 units showing on both sides of
        // the grey one.
        a.Path(p => p.MoveTo(30, 96).LineTo(30, 50).CubicTo(30, 6, 98, 6, 98, 50).LineTo(98, 96)).Stroke(MenuInk, 26f);
        a.Path(p => p.MoveTo(30, 96).LineTo(30, 50).CubicTo(30, 6, 98, 6, 98, 50).LineTo(98, 96)).Stroke(C("#C9D1DE"), 13f);
        return a;
    }

    private static SpriteArt MakeMenuCoin()
    {
        var a = MenuIcon(MenuCoin);
        a.Circle(64f, 64f, 56f).Vertical(C("#FFE066"), C("#E39B12")).Stroke(MenuInk, 7f);
        a.Circle(64f, 64f, 38f).Vertical(C("#F2A81C"), C("#FFD84A")).Stroke(C("#B87106"), 4f);
        // The star's ten corners are written out as numbers, with a flat fill and no outline,
        // instead of coming from StarShape, which would add shading and a stroke.
        a.Polygon(new(64, 38), new(71, 56), new(90, 57), new(75, 69), new(80, 88), new(64, 77), new(48, 88), new(53, 69), new(38, 57), new(57, 56))
            .Solid(C("#FFF3B0"));
        return a;
    }

    private static SpriteArt MakeGift()
    {
        var a = MenuIcon(Gift);
        a.RoundRect(18f, 52f, 92f, 66f, 10f).Vertical(C("#FF6B8B"), C("#C8234A")).Stroke(MenuInk, 6f);
        a.RoundRect(10f, 36f, 108f, 26f, 8f).Vertical(C("#FF8AA4"), C("#D93A5E")).Stroke(MenuInk, 6f);
        // The ribbon runs from the lid's top at 36 to the box's bottom at 118, so it has to follow
        // both of them, and its height changes if either is resized.
        a.Rect(55f, 36f, 18f, 82f).Solid(C("#FFD54A"));
        a.Ellipse(46f, 28f, 18f, 12f).Solid(C("#FFD54A")).Stroke(MenuInk, 5f);
        a.Ellipse(82f, 28f, 18f, 12f).Solid(C("#FFD54A")).Stroke(MenuInk, 5f);
        return a;
    }

    private static SpriteArt MakeEasterEgg()
    {
        // a painted egg: zigzag band, dots, a shine
        var a = MenuIcon(EasterEgg);
        a.Path(p => p.MoveTo(64, 8).CubicTo(96, 8, 112, 62, 110, 80).CubicTo(108, 106, 88, 120, 64, 120).CubicTo(40, 120, 20, 106, 18, 80).CubicTo(16, 62, 32, 8, 64, 8).Close())
            .Vertical(C("#8FE3FF"), C("#3E9BF2")).Stroke(MenuInk, 6f);
        // The zigzag lists seven points along the top from left to right, then seven along the
        // bottom back again, each 14 units under its partner. The ends widen from 20 and 108 to 18
        // and 110 to follow the egg, whose sides are at 18 and 110 at that height.
        a.Polygon(new(20, 66), new(34, 56), new(48, 66), new(64, 56), new(80, 66), new(94, 56), new(108, 66), new(110, 80), new(94, 70), new(80, 80), new(64, 70), new(48, 80), new(34, 70), new(18, 80))
            .Solid(C("#FFD54A")).Stroke(MenuInk, 3f);
        a.Circle(44f, 96f, 7f).Solid(C("#FF6B8B"));
        a.Circle(64f, 102f, 7f).Solid(C("#FF6B8B"));
        a.Circle(84f, 96f, 7f).Solid(C("#FF6B8B"));
        a.Circle(50f, 36f, 6f).Solid(C("#FFFFFF"));
        a.Circle(78f, 36f, 6f).Solid(C("#FFFFFF"));
        a.Ellipse(44f, 30f, 8f, 14f).Solid(new Color(1f, 1f, 1f, 0.45f));
        return a;
    }

    private static SpriteArt MakeMenuTrophy()
    {
        var a = MenuIcon(MenuTrophy);
        a.Path(p => p.MoveTo(30, 20).LineTo(98, 20).CubicTo(98, 70, 84, 82, 64, 84).CubicTo(44, 82, 30, 70, 30, 20).Close())
            .Vertical(C("#FFE066"), C("#E39B12")).Stroke(MenuInk, 6f).Rim(C("#FFF6C2"), 4f);
        // Here the handles come after the cup and are plain ink lines, unlike in MakeTrophy, where
        // they lie behind the cup and have a gold core.
        a.Path(p => p.MoveTo(30, 30).CubicTo(6, 30, 8, 62, 36, 62)).Stroke(MenuInk, 7f);
        a.Path(p => p.MoveTo(98, 30).CubicTo(122, 30, 120, 62, 92, 62)).Stroke(MenuInk, 7f);
        a.Rect(56f, 82f, 16f, 16f).Solid(C("#C98410")).Stroke(MenuInk, 5f);
        a.RoundRect(36f, 96f, 56f, 18f, 5f).Vertical(C("#7A5230"), C("#4A2F1A")).Stroke(MenuInk, 5f);
        return a;
    }

    private static SpriteArt MakeMedal()
    {
        var a = MenuIcon(Medal);
        // The two strips mirror each other about x = 64 and cross, the red one on top. They end at
        // y = 52 while the disc drawn next begins at 46, so the disc hides their lower ends.
        a.Polygon(new(36, 6), new(58, 6), new(70, 52), new(48, 52)).Solid(C("#3E8EF7")).Stroke(MenuInk, 5f);
        a.Polygon(new(92, 6), new(70, 6), new(58, 52), new(80, 52)).Solid(C("#E8413A")).Stroke(MenuInk, 5f);
        a.Circle(64f, 82f, 36f).Vertical(C("#FFE066"), C("#E39B12")).Stroke(MenuInk, 6f);
        a.Polygon(new(64, 60), new(70, 76), new(87, 77), new(74, 88), new(78, 104), new(64, 95), new(50, 104), new(54, 88), new(41, 77), new(58, 76))
            .Solid(C("#FFF3B0"));
        return a;
    }

    private static SpriteArt MakeMenuPlay()
    {
        var a = MenuIcon(MenuPlay);
        a.Path(p => p.MoveTo(34, 18).LineTo(108, 64).LineTo(34, 110).Close()).Vertical(C("#FFFFFF"), C("#DDE6F0")).Stroke(MenuInk, 7f);
        return a;
    }

    private static SpriteArt MakeBack()
    {
        var a = MenuIcon(Back);
        a.Polygon(new(14, 64), new(60, 20), new(60, 44), new(112, 44), new(112, 84), new(60, 84), new(60, 108))
            .Vertical(C("#FFFFFF"), C("#DDE6F0")).Stroke(MenuInk, 7f);
        return a;
    }

    private static SpriteArt MakeMenuCheck()
    {
        var a = MenuIcon(MenuCheck);
        // The same open line is stroked at 26 and then at 13, which leaves 6.5 units of ink around
        // the green. Both copies of the path have to match.
        a.Path(p => p.MoveTo(20, 66).LineTo(52, 98).LineTo(110, 32)).Stroke(MenuInk, 26f);
        a.Path(p => p.MoveTo(20, 66).LineTo(52, 98).LineTo(110, 32)).Stroke(C("#7CF05A"), 13f);
        return a;
    }

    private static SpriteArt MakeGlobe()
    {
        var a = MenuIcon(Globe);
        a.Circle(64f, 64f, 52f).Vertical(C("#6FC3FF"), C("#2277D8")).Stroke(MenuInk, 6f);
        a.Path(p => p.MoveTo(34, 34).CubicTo(52, 30, 58, 46, 48, 56).CubicTo(40, 64, 30, 60, 22, 74).LineTo(16, 62).CubicTo(18, 48, 24, 40, 34, 34).Close())
            .Solid(C("#7CD65A"));
        a.Path(p => p.MoveTo(74, 60).CubicTo(92, 56, 104, 70, 98, 88).CubicTo(90, 104, 76, 100, 72, 88).CubicTo(68, 76, 64, 66, 74, 60).Close())
            .Solid(C("#7CD65A"));
        // The outline is stroked a second time on top of the land, so a green patch that reaches
        // the edge cannot paint over the rim.
        a.Circle(64f, 64f, 52f).Stroke(MenuInk, 6f);
        return a;
    }

    private static SpriteArt MakeMenuSkull()
    {
        var a = MenuIcon(MenuSkull);
        a.Path(p => p.MoveTo(64, 10).CubicTo(104, 10, 118, 40, 112, 68).CubicTo(108, 84, 96, 86, 94, 96).LineTo(94, 114).LineTo(34, 114).LineTo(34, 96)
            .CubicTo(32, 86, 20, 84, 16, 68).CubicTo(10, 40, 24, 10, 64, 10).Close())
            .Vertical(C("#FFFFFF"), C("#D6D0C4")).Stroke(MenuInk, 7f);
        a.Ellipse(44f, 62f, 14f, 16f).Solid(MenuInk);
        a.Ellipse(84f, 62f, 14f, 16f).Solid(MenuInk);
        a.Polygon(new(64, 78), new(72, 92), new(56, 92)).Solid(MenuInk);
        return a;
    }

    private static SpriteArt MakeSwords()
    {
        var a = MenuIcon(Swords);
        foreach (bool flip in new[] { false, true })
        {
            float s = flip ? -1f : 1f;
            // Mirrors x for the second sword, so 22 becomes 106. The unflipped sword is drawn
            // first as a whole, then the mirrored one over it, which is why one blade passes in
            // front where they cross.
            float X(float x) => flip ? 128f - x : x;
            a.Polygon(new(X(22), 14), new(X(34), 14), new(X(96), 82), new(X(86), 92)).Vertical(C("#F2F5FA"), C("#A9B4C6")).Stroke(MenuInk, 5f);
            a.Polygon(new(X(72), 96), new(X(100), 68), new(X(106), 74), new(X(78), 102)).Solid(C("#E3A11B")).Stroke(MenuInk, 5f);
            a.Polygon(new(X(92), 92), new(X(100), 84), new(X(116), 104), new(X(108), 112)).Solid(C("#7A4B26")).Stroke(MenuInk, 5f);
            _ = s;
        }
        return a;
    }

    private static SpriteArt MakeEmblem()
    {
        var a = SpriteArt.FromPixels(Emblem, 256f, 256f);
        a.Path(p => p.MoveTo(128, 8).LineTo(232, 44).CubicTo(236, 140, 196, 210, 128, 248).CubicTo(60, 210, 20, 140, 24, 44).Close())
            .Vertical(C("#FF7A3D"), C("#C2261B")).Stroke(MenuInk, 10f).Rim(C("#FFC79A"), 6f);
        // A smaller shield inside the first leaves the red one visible as a border. It has no
        // outline of its own, and the tank and star go on top of it.
        a.Path(p => p.MoveTo(128, 30).LineTo(212, 58).CubicTo(214, 136, 182, 192, 128, 224).CubicTo(74, 192, 42, 136, 44, 58).Close())
            .Vertical(C("#2F3C59"), C("#1A2236"));
        // the tank: hull, turret, barrel and wheels
        a.RoundRect(62f, 128f, 132f, 36f, 12f).Vertical(C("#8CD34E"), C("#3F8A22")).Stroke(MenuInk, 7f).Rim(C("#D2F5A8"), 3f);
        a.RoundRect(92f, 100f, 64f, 34f, 14f).Vertical(C("#9BDD5C"), C("#4A9A2A")).Stroke(MenuInk, 7f);
        // The barrel starts at x = 150, 6 units inside the turret's right edge at 156, so the two
        // join without a gap.
        a.RoundRect(150f, 108f, 62f, 13f, 5f).Vertical(C("#6C7A63"), C("#3A4434")).Stroke(MenuInk, 6f);
        // Four wheels at x 82, 113, 144 and 175. With a radius of 13 around y = 170 they reach up
        // to 157 and overlap the hull, which ends at 164, so they must be drawn after it.
        for (int i = 0; i < 4; i++) a.Circle(82f + i * 31f, 170f, 13f).Vertical(C("#FFD54A"), C("#C98410")).Stroke(MenuInk, 6f);
        a.Polygon(new(128, 44), new(136, 62), new(156, 63), new(140, 75), new(146, 94), new(128, 83), new(110, 94), new(116, 75), new(100, 63), new(120, 62))
            .Solid(C("#FFD54A")).Stroke(MenuInk, 4f);
        return a;
    }

    private static SpriteArt MakeRibbon()
    {
        var a = SpriteArt.FromPixels(Ribbon, 640f, 120f);
        // The folded tails come first; the front band starts at x = 44 and covers their inner
        // part, which reaches 70. The right tail uses 640 - x for each point.
        a.Polygon(new(0, 34), new(70, 34), new(70, 104), new(0, 104), new(26, 69)).Solid(C("#8E1B1B")).Stroke(MenuInk, 7f);
        a.Polygon(new(640, 34), new(570, 34), new(570, 104), new(640, 104), new(614, 69)).Solid(C("#8E1B1B")).Stroke(MenuInk, 7f);
        // Top and bottom edges bend by the same amount, so the band stays 76 units high: 16 to 92
        // at the sides and 6 to 82 in the middle. The control point at y = -4 lies outside the
        // canvas, but the curve passes halfway between it and the ends and stays inside.
        a.Path(p => p.MoveTo(44, 16).QuadTo(320, -4, 596, 16).LineTo(596, 92).QuadTo(320, 72, 44, 92).Close())
            .Vertical(C("#FF5A4A"), C("#C2261B")).Stroke(MenuInk, 8f).Rim(C("#FFB3A6"), 4f);
        return a;
    }

    /// <summary>
    /// Painted from far to near: sky, sun, distant hills, near hills. Both hill shapes run down the
    /// sides and along the bottom edge at 720, so the sky cannot show beneath them.
    /// </summary>
    private static SpriteArt MakeBackdrop()
    {
        var a = SpriteArt.FromPixels(LoadingBackdrop, 1280f, 720f);
        a.Rect(0f, 0f, 1280f, 720f).Vertical(C("#3E7BD6"), C("#A9DDF7"));
        a.Circle(1040f, 170f, 90f).Radial(C("#FFF6C2"), C("#FFD54A"), new Vec2(1040f, 170f), 90f);
        a.Path(p => p.MoveTo(0, 520).CubicTo(200, 420, 380, 470, 560, 500).CubicTo(760, 530, 900, 400, 1280, 470).LineTo(1280, 720).LineTo(0, 720).Close())
            .Vertical(C("#5FAE55"), C("#3B7A3A"));
        a.Path(p => p.MoveTo(0, 610).CubicTo(260, 560, 520, 640, 760, 600).CubicTo(980, 564, 1120, 610, 1280, 590).LineTo(1280, 720).LineTo(0, 720).Close())
            .Vertical(C("#8BCB4E"), C("#4F8F2C")).Stroke(MenuInk, 4f);
        return a;
    }
}

/// <summary>The pictures on the carousel cards: a little landscape of each level, and the boss-rush and arena scenes.</summary>
internal static class CardArt
{
    public const string BossRush = "menu/card/bossrush";
    public const string Arena = "menu/card/arena";
    /// <summary>
    /// Marks the card set as registered: it is the last picture Register adds, so its presence
    /// means the ones before it went in.
    /// </summary>
    public const string Star = "menu/card/star";
    /// <summary>
    /// The number is the index in LevelScenes.Looks and counts from zero, so the first level's card
    /// is "menu/card/level0".
    /// </summary>
    public static string Level(int l) => $"menu/card/level{l}";

    private static Color H(string hex) => Color.FromHex(hex);

    /// <summary>Width over height of a card's picture (its frame on the card).</summary>
    public const float PictureAspect = 264f / 200f;

    // sky top, sky bottom, far hills, near hills, sun
    private static readonly string[] BossRushPalette = { "#3A1748", "#B53A4A", "#5A2A5E", "#2A1230", "#FF7A3D" };
    /// <summary>
    /// Landscape reads the entries by position, so a palette needs five colours in the order given
    /// above; a shorter one would fail with an index error.
    /// </summary>
    private static readonly string[] ArenaPalette = { "#1E4FA0", "#7FC0F0", "#3B6FB0", "#244A80", "#FFE066" };

    /// <summary>
    /// Has no lock, so callers need to hold one, as UiArt.RegisterMainMenuArt does.
    /// </summary>
    public static void Register()
    {
        if (ArtLibrary.Contains(Star)) return;
        // each level's card is a window onto that level, drawn from its own look
        var looks = LevelScenes.Looks;
        // The number of level cards follows the list of looks, so a level added there gets its
        // card without a change here. Names go by position, so reordering the list changes which
        // picture a name stands for.
        for (int l = 0; l < looks.Count; l++) ArtLibrary.Register(LevelCard.Art(Level(l), looks[l], PictureAspect, 200f));
        ArtLibrary.Register(Landscape(BossRush, BossRushPalette));
        ArtLibrary.Register(Landscape(Arena, ArenaPalette));
        var s = SpriteArt.FromPixels(Star, 64f, 64f);
        s.Polygon(new(32, 2), new(40, 22), new(62, 24), new(45, 38), new(50, 60), new(32, 48), new(14, 60), new(19, 38), new(2, 24), new(24, 22))
            .Vertical(H("#FFF6C2"), H("#FFC52E")).Stroke(UiArt.MenuInk, 3f);
        ArtLibrary.Register(s);
    }

    private static SpriteArt Landscape(string name, string[] p)
    {
        // These sizes are the two numbers behind PictureAspect, 264 by 200; they have to change
        // together for the drawn scenes to keep the shape of the card's frame.
        var a = SpriteArt.FromPixels(name, 264f, 200f);
        a.Rect(0f, 0f, 264f, 200f).Vertical(H(p[0]), H(p[1]));
        a.Circle(200f, 52f, 26f).Solid(H(p[4]));
        a.Path(q => q.MoveTo(0, 130).CubicTo(50, 90, 100, 100, 140, 120).CubicTo(180, 138, 220, 96, 264, 110).LineTo(264, 200).LineTo(0, 200).Close())
            .Solid(H(p[2]));
        // The near hills come last and carry the ink line, which separates them from the flat
        // colour of the far ones.
        a.Path(q => q.MoveTo(0, 160).CubicTo(70, 140, 130, 172, 190, 154).CubicTo(220, 146, 244, 150, 264, 156).LineTo(264, 200).LineTo(0, 200).Close())
            .Solid(H(p[3])).Stroke(UiArt.MenuInk, 3f);
        return a;
    }
}

/// <summary>
/// The booster cards: for each booster effect a card (shown on the card widgets), a big card (the
/// booster popup's detail) and an in-run icon, named as the booster content names them:
/// "boosterCard/" + effect, "boosterCard/" + effect + "/big" and "boosterIcon/" + effect. The
/// card is a tile in the effect's colour with its emblem; the icon is the emblem alone.
/// </summary>
internal static class BoosterArt
{
    /// <summary>
    /// Register loops over this list, so an effect missing here gets no pictures. A new effect also
    /// needs a branch in Tile and in Emblem; without them it takes the colours and emblem of the
    /// force field, which both handle as the default.
    /// </summary>
    public static readonly BoosterGameplayType[] Types =
    {
        BoosterGameplayType.Airstrike, BoosterGameplayType.RepairKit, BoosterGameplayType.CircleSaw,
        BoosterGameplayType.Shockwave, BoosterGameplayType.Mine, BoosterGameplayType.ForceField,
    };

    /// <summary>
    /// The enum member's name becomes part of the picture name, as in "boosterCard/Mine", so
    /// renaming a member also changes the names by which its three pictures are found.
    /// </summary>
    public static string Card(BoosterGameplayType t) => "boosterCard/" + t;
    public static string BigCard(BoosterGameplayType t) => "boosterCard/" + t + "/big";
    public static string Icon(BoosterGameplayType t) => "boosterIcon/" + t;

    private static Color C(string hex) => Color.FromHex(hex);
    private static readonly Color Ink = UiArt.Ink;
    private static readonly Color Light = new(1f, 1f, 1f, 0.55f);

    /// <summary>Top and bottom colours of an effect's tile.</summary>
    private static (Color top, Color bottom) Tile(BoosterGameplayType t) => t switch
    {
        BoosterGameplayType.Airstrike => (C("#FF8A4C"), C("#C8321E")),
        BoosterGameplayType.RepairKit => (C("#7FE06A"), C("#2C9A3A")),
        BoosterGameplayType.CircleSaw => (C("#B9C6D6"), C("#56657C")),
        BoosterGameplayType.Shockwave => (C("#C38BFF"), C("#6A34C8")),
        BoosterGameplayType.Mine => (C("#FFD15A"), C("#C7811A")),
        _ => (C("#6FE3FF"), C("#1E7FD0")),
    };

    public static void Register()
    {
        foreach (var t in Types)
        {
            ArtLibrary.Register(MakeCard(Card(t), t, 1f));
            // The big card uses the same drawing code and canvas as the small one and differs in
            // name and shown size, so an edit in MakeCard reaches both.
            ArtLibrary.Register(MakeCard(BigCard(t), t, 2.5f));
            // The icon's canvas is 128 units shown at a size of 1.28. The emblem is centred at
            // (64, 64) with scale 1.1, so its 100-unit box covers 9 to 119 and leaves a margin for
            // the outlines.
            var icon = new SpriteArt(Icon(t), new Vec2(1.28f, 1.28f), new Vec2(128f, 128f));
            Emblem(icon, t, 64f, 64f, 1.1f);
            ArtLibrary.Register(icon);
        }
    }

    /// <summary>A card drawn on 120 by 150 canvas units, shown at 96 by 120 times <paramref name="scale"/>.</summary>
    private static SpriteArt MakeCard(string name, BoosterGameplayType t, float scale)
    {
        // Scale affects the shown size, not the canvas, so the numbers below hold for both cards.
        // The small card is 0.96 by 1.2, the big one 2.4 by 3.
        var a = new SpriteArt(name, new Vec2(0.96f * scale, 1.2f * scale), new Vec2(120f, 150f));
        var (top, bottom) = Tile(t);
        a.RoundRect(4, 8, 112, 140, 16).Solid(new Color(0, 0, 0, 0.3f));
        a.RoundRect(3, 3, 114, 140, 16).Vertical(UiArt.Gold, UiArt.GoldDark).Stroke(Ink, 4f);
        a.RoundRect(10, 10, 100, 126, 11).Vertical(top, bottom).Stroke(new Color(0, 0, 0, 0.35f), 2f).Rim(new Color(1, 1, 1, 0.35f), 3f);
        a.Circle(60, 68, 44).Radial(new Color(1, 1, 1, 0.38f), new Color(1, 1, 1, 0f), new Vec2(60, 68), 44);
        a.RoundRect(10, 10, 100, 50, 11).Solid(new Color(1, 1, 1, 0.08f));
        // The emblem goes on last, over glow and sheen. At scale 0.86 its box is 86 units wide and
        // covers x from 17 to 103, inside the coloured tile that spans 10 to 110.
        Emblem(a, t, 60f, 72f, 0.86f);
        return a;
    }

    /// <summary>The effect's emblem, drawn in a 100-unit box centred on (cx, cy) at scale s.</summary>
    private static void Emblem(SpriteArt a, BoosterGameplayType t, float cx, float cy, float s)
    {
        // Converts a point of the 100-unit box to the canvas, with (50, 50) landing on (cx, cy).
        // On a card, P(10, 48) becomes about (25.6, 70.3). Positions have to go through P and
        // lengths through R, or a part would stay behind when the emblem is drawn at another
        // scale.
        Vec2 P(float x, float y) => new(cx + (x - 50f) * s, cy + (y - 50f) * s);
        float R(float r) => r * s;
        // Outlines shrink with the emblem but not below 2.5 units. The card gets about 3.9 and the
        // icon about 5; the floor would apply for scales under roughly 0.56.
        float stroke = MathF.Max(2.5f, 4.5f * s);
        switch (t)
        {
            case BoosterGameplayType.Airstrike:
            {
                // a jet seen from above, diving to the right, with two bombs under it
                a.Polygon(P(40, 44), P(22, 12), P(34, 12), P(64, 44)).Vertical(C("#E4EBF2"), C("#8C9BAE")).Stroke(Ink, stroke);
                a.Polygon(P(40, 52), P(22, 80), P(34, 80), P(64, 52)).Vertical(C("#C6D0DC"), C("#7A889C")).Stroke(Ink, stroke);
                a.Polygon(P(8, 40), P(14, 48), P(8, 56), P(20, 48)).Solid(C("#8C9BAE")).Stroke(Ink, stroke * 0.8f);
                // The fuselage is drawn after wings and tail to cover where they join. The path
                // methods take plain numbers, so a point from P is split into its X and Y.
                a.Path(q => q.MoveTo(P(10, 48).X, P(10, 48).Y).CubicTo(P(30, 38).X, P(30, 38).Y, P(80, 38).X, P(80, 38).Y, P(94, 48).X, P(94, 48).Y)
                    .CubicTo(P(80, 58).X, P(80, 58).Y, P(30, 58).X, P(30, 58).Y, P(10, 48).X, P(10, 48).Y).Close())
                    .Vertical(C("#F4F7FA"), C("#9AA8BA")).Stroke(Ink, stroke).Rim(Light, 2f);
                a.Ellipse(P(72, 46).X, P(72, 46).Y, R(9), R(4)).Solid(C("#3FB6FF")).Stroke(Ink, stroke * 0.6f);
                foreach (float x in new[] { 38f, 62f })
                {
                    a.Polygon(P(x - 6, 68), P(x + 6, 68), P(x, 76)).Solid(C("#3A4150")).Stroke(Ink, stroke * 0.6f);
                    a.Ellipse(P(x, 84).X, P(x, 84).Y, R(6), R(10)).Vertical(C("#5A6475"), C("#262B36")).Stroke(Ink, stroke * 0.8f);
                }
                break;
            }
            case BoosterGameplayType.RepairKit:
            {
                // a first-aid case with a wrench over it
                a.RoundRect(P(34, 16).X, P(34, 16).Y, R(32), R(16), R(5)).Solid(new Color(0, 0, 0, 0f)).Stroke(Ink, stroke * 1.6f);
                // The handle is a rounded rectangle with a fully transparent fill, stroked wide in
                // ink and then narrower in grey. The case, added next, starts at y = 26 and hides
                // the handle's lower edge at 32.
                a.RoundRect(P(34, 16).X, P(34, 16).Y, R(32), R(16), R(5)).Solid(new Color(0, 0, 0, 0f)).Stroke(C("#C9D2DE"), stroke * 0.7f);
                a.RoundRect(P(10, 26).X, P(10, 26).Y, R(80), R(62), R(10)).Vertical(C("#FFFFFF"), C("#C9D2DE")).Stroke(Ink, stroke).Rim(Light, 2f);
                a.Rect(P(44, 36).X, P(44, 36).Y, R(12), R(42)).Solid(C("#E2361F"));
                a.Rect(P(29, 51).X, P(29, 51).Y, R(42), R(12)).Solid(C("#E2361F"));
                // Traces the twelve corners of the red cross formed by the two bars before it and
                // covers them. One outline around the whole keeps the ink from crossing the
                // middle, as it would if the bars were stroked separately.
                a.Path(q => q.MoveTo(P(44, 36).X, P(44, 36).Y).LineTo(P(56, 36).X, P(56, 36).Y).LineTo(P(56, 51).X, P(56, 51).Y).LineTo(P(71, 51).X, P(71, 51).Y)
                    .LineTo(P(71, 63).X, P(71, 63).Y).LineTo(P(56, 63).X, P(56, 63).Y).LineTo(P(56, 78).X, P(56, 78).Y).LineTo(P(44, 78).X, P(44, 78).Y)
                    .LineTo(P(44, 63).X, P(44, 63).Y).LineTo(P(29, 63).X, P(29, 63).Y).LineTo(P(29, 51).X, P(29, 51).Y).LineTo(P(44, 51).X, P(44, 51).Y).Close())
                    .Vertical(C("#FF6A55"), C("#C2261A")).Stroke(Ink, stroke * 0.7f);
                break;
            }
            case BoosterGameplayType.CircleSaw:
            {
                // a saw blade: sixteen hooked teeth round a steel disc and a hub
                const int teeth = 16;
                a.Path(q =>
                {
                    for (int i = 0; i < teeth; i++)
                    {
                        // A tooth takes a 22.5 degree step: it rises from radius 34 at a0 to the
                        // tip at radius 44 and drops back at a2. The tip lies at 55 percent of the
                        // step rather than half, which gives the teeth their slight lean.
                        float a0 = i * MathF.Tau / teeth, a1 = a0 + MathF.Tau / teeth * 0.55f, a2 = a0 + MathF.Tau / teeth;
                        var o = P(50 + 44 * MathF.Cos(a1), 50 + 44 * MathF.Sin(a1));
                        var b0 = P(50 + 34 * MathF.Cos(a0), 50 + 34 * MathF.Sin(a0));
                        var b2 = P(50 + 34 * MathF.Cos(a2), 50 + 34 * MathF.Sin(a2));
                        // Only the first tooth opens the path. For the rest, the starting point b0
                        // equals the previous tooth's b2, where the path already stands.
                        if (i == 0) q.MoveTo(b0.X, b0.Y);
                        q.LineTo(o.X, o.Y).LineTo(b2.X, b2.Y);
                    }
                    q.Close();
                }).Vertical(C("#F2F5F8"), C("#8E9AAA")).Stroke(Ink, stroke).Rim(Light, 2f);
                a.Circle(P(50, 50).X, P(50, 50).Y, R(24)).Vertical(C("#C6CFDA"), C("#6C7889")).Stroke(Ink, stroke * 0.7f);
                a.Circle(P(50, 50).X, P(50, 50).Y, R(9)).Vertical(C("#FFB640"), C("#C46A0C")).Stroke(Ink, stroke * 0.7f);
                break;
            }
            case BoosterGameplayType.Shockwave:
            {
                // a burst with two rings running out of it
                a.Circle(P(50, 50).X, P(50, 50).Y, R(44)).Stroke(new Color(1, 1, 1, 0.5f), stroke * 1.2f);
                a.Circle(P(50, 50).X, P(50, 50).Y, R(32)).Stroke(new Color(1, 1, 1, 0.8f), stroke * 1.5f);
                a.Path(q =>
                {
                    for (int i = 0; i < 16; i++)
                    {
                        // Sixteen corners 22.5 degrees apart, alternating between radius 22 and
                        // 11, make a star of eight rays with the first pointing up.
                        float ang = i * MathF.Tau / 16 - MathF.PI / 2f;
                        float r = i % 2 == 0 ? 22f : 11f;
                        var p = P(50 + r * MathF.Cos(ang), 50 + r * MathF.Sin(ang));
                        if (i == 0) q.MoveTo(p.X, p.Y); else q.LineTo(p.X, p.Y);
                    }
                    q.Close();
                }).Vertical(C("#FFF6A8"), C("#FFB020")).Stroke(Ink, stroke).Rim(Light, 2f);
                break;
            }
            case BoosterGameplayType.Mine:
            {
                // a land mine: a domed shell on a base plate, spikes and a red light
                foreach (float x in new[] { 26f, 50f, 74f })
                    a.Rect(P(x - 3, 22).X, P(x - 3, 22).Y, R(6), R(16)).Vertical(C("#C9D2DE"), C("#6C7889")).Stroke(Ink, stroke * 0.6f);
                a.Path(q => q.MoveTo(P(12, 66).X, P(12, 66).Y).CubicTo(P(14, 30).X, P(14, 30).Y, P(86, 30).X, P(86, 30).Y, P(88, 66).X, P(88, 66).Y).Close())
                    .Vertical(C("#7A8A4E"), C("#3E4A26")).Stroke(Ink, stroke).Rim(Light, 2f);
                // The base plate starts at y = 64, just above the dome's lower edge at 66, and is
                // drawn later so that it covers that edge.
                a.RoundRect(P(6, 64).X, P(6, 64).Y, R(88), R(16), R(6)).Vertical(C("#5A6475"), C("#2A303C")).Stroke(Ink, stroke);
                a.Rect(P(20, 54).X, P(20, 54).Y, R(60), R(6)).Solid(C("#FFD54A")).Stroke(Ink, stroke * 0.5f);
                // The gradient's centre is 2 units up and to the left of the lamp's own, which
                // puts the bright spot off centre like a reflection.
                a.Circle(P(50, 38).X, P(50, 38).Y, R(7)).Radial(C("#FFB3A8"), C("#E2361F"), P(48, 36), R(7)).Stroke(Ink, stroke * 0.6f);
                break;
            }
            // Serves ForceField, which has no case of its own, and equally any effect without a
            // branch above.
            default:
            {
                // a force field: a bubble of hexagons round a shield
                a.Circle(P(50, 50).X, P(50, 50).Y, R(44)).Radial(new Color(0.7f, 0.95f, 1f, 0.15f), new Color(0.5f, 0.9f, 1f, 0.7f), P(50, 50), R(44))
                    .Stroke(C("#E8FBFF"), stroke).Rim(new Color(1, 1, 1, 0.8f), 3f);
                a.Path(q => q.MoveTo(P(50, 20).X, P(50, 20).Y).LineTo(P(74, 30).X, P(74, 30).Y).CubicTo(P(74, 56).X, P(74, 56).Y, P(66, 70).X, P(66, 70).Y, P(50, 80).X, P(50, 80).Y)
                    .CubicTo(P(34, 70).X, P(34, 70).Y, P(26, 56).X, P(26, 56).Y, P(26, 30).X, P(26, 30).Y).Close())
                    .Vertical(C("#FFFFFF"), C("#9EDCFF")).Stroke(Ink, stroke).Rim(Light, 2f);
                // A translucent blue area over the shield's left half, with its straight edge on
                // the centre line x = 50, makes the shield look folded along the middle.
                a.Path(q => q.MoveTo(P(50, 28).X, P(50, 28).Y).LineTo(P(50, 72).X, P(50, 72).Y).LineTo(P(36, 64).X, P(36, 64).Y).LineTo(P(32, 34).X, P(32, 34).Y).Close())
                    .Solid(new Color(0.2f, 0.55f, 0.95f, 0.35f));
                a.Ellipse(P(30, 26).X, P(30, 26).Y, R(10), R(6)).Solid(new Color(1, 1, 1, 0.6f)).Rotate(-35, P(30, 26).X, P(30, 26).Y);
                break;
            }
        }
    }
}

/// <summary>
/// The shop's art: coin packs that grow from a short stack to a heap with a glow behind it, and
/// the plus of the counter's shop button. Registered with <see cref="Register"/>.
/// </summary>
internal static class ShopArt
{
    /// <summary>
    /// Its presence tells Register that the shop's pictures have been added.
    /// </summary>
    public const string Plus = "ui/shop/plus";
    public const string Bundle = "ui/shop/bundle";

    /// <summary>The art of coin pack <paramref name="pack"/> (1 to 4).</summary>
    public static string CoinPack(int pack) => "ui/shop/coins" + Math.Clamp(pack, 1, 4);

    /// <summary>
    /// A lock of its own, separate from UiArt's, so registering the shop's art does not wait for
    /// the menu sets.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly Color Ink = UiArt.Ink;
    private static Color C(string hex) => Color.FromHex(hex);

    public static void Register()
    {
        lock (Gate)
        {
            // Plus is added after the four packs and before the bundle. As the check is made under
            // the lock, another thread cannot see the set half done.
            if (ArtLibrary.Contains(Plus)) return;
            // The limit of 4 is tied to the clamp in CoinPack and to the rows of Stacks; a fifth
            // pack would need the three changed together, and without the clamp's change it would
            // reuse the fourth pack's name.
            for (int pack = 1; pack <= 4; pack++) ArtLibrary.Register(MakePack(pack));
            ArtLibrary.Register(MakePlus());
            ArtLibrary.Register(MakeBundle());
        }
    }

    // stacks of each pack: (x, coins high), drawn back to front
    private static readonly (float x, int coins)[][] Stacks =
    {
        new[] { (96f, 4) },
        new[] { (74f, 6), (120f, 4) },
        new[] { (96f, 9), (52f, 6), (140f, 5) },
        new[] { (76f, 11), (118f, 12), (38f, 7), (158f, 8), (97f, 5) },
    };

    /// <summary>
    /// Expects a pack from 1 to 4. CoinPack clamps the number for the name, but the lookup in
    /// Stacks uses pack - 1 directly and would throw outside that range.
    /// </summary>
    private static SpriteArt MakePack(int pack)
    {
        var a = SpriteArt.FromPixels(CoinPack(pack), 192, 192);
        float floor = 164f;
        if (pack >= 3)
        {
            // a warm glow behind the bigger packs
            a.Circle(96, 92, pack == 4 ? 86 : 70).Radial(new Color(1f, 0.88f, 0.35f, 0.75f), new Color(1f, 0.8f, 0.2f, 0f), new Vec2(96, 92), pack == 4 ? 86 : 70);
        }
        // The ground shadow widens with the pack: its half-width is 44 units for pack 1 and 98 for
        // pack 4.
        a.Ellipse(96, floor + 10, 26 + pack * 18, 10).Solid(new Color(0, 0, 0, 0.25f));
        // Stacks are painted in the order of the table, so a later entry stands in front. In pack
        // 4 the short stack of 5 coins comes last and is not hidden by the tall ones behind it.
        foreach (var (x, coins) in Stacks[pack - 1]) Stack(a, x, floor, coins);
        // The conditions add up rather than exclude each other: pack 1 has no loose coin, pack 2
        // one, pack 3 two and pack 4 four, with three sparkles on top.
        if (pack >= 2) Flat(a, pack == 2 ? 150 : 128, floor + 4, -14);
        if (pack >= 3) Flat(a, 40, floor + 6, 18);
        if (pack == 4)
        {
            Flat(a, 160, floor + 8, 8);
            Flat(a, 24, floor, -22);
            foreach (var (x, y, s) in new[] { (30f, 40f, 12f), (166f, 52f, 9f), (148f, 22f, 7f) })
                a.Add(UiArt.StarShape(x, y, s, s * 0.35f, Color.White, new Color(1f, 0.9f, 0.5f, 0.8f), 1.5f, 4));
        }
        return a;
    }

    /// <summary>A stack of coins seen from the side, its top coin face up.</summary>
    private static void Stack(SpriteArt a, float x, float floor, int coins)
    {
        const float rx = 24f, ry = 9f, step = 9f;
        // Coins are laid from the floor upwards, so each covers the top of the one below and just
        // its edge stays visible.
        for (int j = 0; j < coins; j++)
        {
            float y = floor - j * step;
            // A coin is built from three parts: a lower ellipse for the underside, a strip that
            // fills the side, and the face 5 units above the underside. The strip is 1.5 units
            // narrower at both ends so that the ink at the sides stays visible.
            a.Ellipse(x, y + 4, rx, ry).Solid(C("#B8730E")).Stroke(Ink, 3f);
            a.Rect(x - rx + 1.5f, y - 1, rx * 2 - 3, 5).Vertical(C("#F2B23A"), C("#C98416"));
            a.Ellipse(x, y - 1, rx, ry).Vertical(C("#FFE27A"), C("#F2A91E")).Stroke(Ink, 2.5f);
        }
        // The height of the uppermost face, for the inner ring and the glint. Four coins on a
        // floor of 164 give 164 - 27 - 1 = 136, the same y the loop used for its last face. The
        // count must be at least 1, or these marks would be drawn without a coin.
        float top = floor - (coins - 1) * step - 1;
        a.Ellipse(x, top, rx - 8, ry - 3.5f).Stroke(C("#C9871A"), 2f);
        a.Ellipse(x - 8, top - 3, 6, 2).Solid(new Color(1, 1, 1, 0.55f));
    }

    /// <summary>A single coin leaning on the pile, face on.</summary>
    private static void Flat(SpriteArt a, float x, float y, float tilt)
    {
        // The y passed in is roughly where the coin touches the ground: the centre lies 20 units
        // higher and the half-height is 22.
        a.Ellipse(x, y - 20, 18, 22).Solid(C("#C07A10")).Stroke(Ink, 3f).Rotate(tilt, x, y - 20);
        // Face and star are shifted to the upper left of the edge but turn about the edge's
        // centre, so the three parts tilt as one coin. Turning them about their own centres would
        // keep the shift from following the tilt.
        a.Ellipse(x - 1, y - 22, 15, 19).Vertical(C("#FFE27A"), C("#F2A91E")).Rotate(tilt, x, y - 20);
        a.Add(UiArt.StarShape(x - 1, y - 22, 9, 4, C("#FFF3B8"), C("#C9871A"), 1.5f)).Rotate(tilt, x, y - 20);
    }

    private static SpriteArt MakePlus()
    {
        var a = SpriteArt.FromPixels(Plus, 128, 128);
        a.RoundRect(50, 18, 28, 92, 9).Vertical(Color.White, C("#D8E4F2")).Stroke(Ink, 5f);
        a.RoundRect(18, 50, 92, 28, 9).Vertical(Color.White, C("#D8E4F2")).Stroke(Ink, 5f);
        a.RoundRect(53, 53, 22, 22, 4).Solid(C("#E9F0F8"));
        return a;
    }

    /// <summary>The bundle offer's gift box with a ribbon, coins spilling out in front.</summary>
    private static SpriteArt MakeBundle()
    {
        var a = SpriteArt.FromPixels(Bundle, 192, 192);
        a.Circle(96, 96, 84).Radial(new Color(1f, 0.88f, 0.35f, 0.6f), new Color(1f, 0.8f, 0.2f, 0f), new Vec2(96, 96), 84);
        a.Ellipse(96, 172, 70, 10).Solid(new Color(0, 0, 0, 0.25f));
        a.RoundRect(36, 86, 120, 84, 10).Vertical(C("#FF6E5A"), C("#C72A22")).Stroke(Ink, 4f).Rim(new Color(1, 1, 1, 0.3f), 3f);
        a.RoundRect(28, 64, 136, 30, 8).Vertical(C("#FF8A72"), C("#D9322A")).Stroke(Ink, 4f);
        // The upright ribbon spans y 64 to 170, from the lid's top to the box's bottom, so it
        // depends on the two rectangles before it.
        a.Rect(84, 64, 24, 106).Vertical(C("#FFE27A"), C("#F2A91E")).Stroke(Ink, 3f);
        // The two loops of the bow mirror each other about x = 96, with control points at 60 and
        // 132, then 40 and 152. They start at the lid's top edge, where the ribbon ends.
        a.Path(p => p.MoveTo(96, 64).CubicTo(60, 20, 40, 56, 92, 64).Close()).Vertical(C("#FFE27A"), C("#F2A91E")).Stroke(Ink, 3.5f);
        a.Path(p => p.MoveTo(96, 64).CubicTo(132, 20, 152, 56, 100, 64).Close()).Vertical(C("#FFE27A"), C("#F2A91E")).Stroke(Ink, 3.5f);
        // The coins come last so that they stand in front of the box. Their floor of 170 is the
        // box's own bottom edge, which puts both on the same ground.
        Stack(a, 40, 170, 3);
        Flat(a, 150, 176, 14);
        return a;
    }
}
