/*
 * Draws the menu sprites from shapes and gradients in code and hands them to ArtLibrary under the
 * names declared as constants. Register is the way in: under a lock it looks for one name of the
 * set and, if that is missing, runs the Make methods and registers what they return. A Make method
 * keeps no state: it opens a SpriteArt of a fixed pixel size, adds shapes and returns it. Shapes
 * paint in the order they are added, so moving one changes what covers what. Coordinates are
 * pixels from the top left corner, with y growing downwards.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Menus;

/// <summary>
/// The vector art of the main menu, the settings and the loading screen: icons, the padlock of
/// the level cards, the logo emblem and ribbon, in the menus' flat style with dark outlines.
/// </summary>
public static class MainMenuArt
{
    /// <summary>
    /// The names are the keys under which ArtLibrary finds the sprites, so a new one needs both a
    /// Make method that passes it to SpriteArt and a line in Register. This one also marks the
    /// whole set as registered.
    /// </summary>
    public const string Gear = "menu/main/gear";
    public const string SoundOn = "menu/main/sound_on";
    public const string SoundOff = "menu/main/sound_off";
    public const string LockBody = "menu/main/lock_body";
    public const string LockShackle = "menu/main/lock_shackle";
    public const string Coin = "menu/main/coin";
    public const string Gift = "menu/main/gift";
    public const string Trophy = "menu/main/trophy";
    public const string Medal = "menu/main/medal";
    public const string Play = "menu/main/play";
    public const string Back = "menu/main/back";
    public const string Check = "menu/main/check";
    public const string Globe = "menu/main/globe";
    public const string Skull = "menu/main/skull";
    public const string Swords = "menu/main/swords";
    public const string Emblem = "menu/logo/emblem";
    public const string Ribbon = "menu/logo/ribbon";
    public const string LoadingBackdrop = "menu/loading/backdrop";

    /// <summary>
    /// Shared outline colour: one change here recolours the outlines and the dark details, such as
    /// the keyhole and the eye sockets, together.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#1B1F2A");

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Held over both the check and the registrations in Register, so that two threads cannot both
    /// find the set missing and register it twice.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>
    /// Can be called again at no cost: once Gear is in the library, a later call returns before any
    /// art is drawn. A sprite added to the list must therefore be registered in this same pass, not
    /// in a later call.
    /// </summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (ArtLibrary.Contains(Gear)) return;
            ArtLibrary.Register(MakeGear());
            ArtLibrary.Register(MakeSpeaker(SoundOn, true));
            ArtLibrary.Register(MakeSpeaker(SoundOff, false));
            ArtLibrary.Register(MakeLockBody());
            ArtLibrary.Register(MakeShackle());
            ArtLibrary.Register(MakeCoin());
            ArtLibrary.Register(MakeGift());
            ArtLibrary.Register(MakeTrophy());
            ArtLibrary.Register(MakeMedal());
            ArtLibrary.Register(MakePlay());
            ArtLibrary.Register(MakeBack());
            ArtLibrary.Register(MakeCheck());
            ArtLibrary.Register(MakeGlobe());
            ArtLibrary.Register(MakeSkull());
            ArtLibrary.Register(MakeSwords());
            ArtLibrary.Register(MakeEmblem());
            ArtLibrary.Register(MakeRibbon());
            ArtLibrary.Register(MakeBackdrop());
        }
    }

    /// <summary>
    /// Opens a square canvas, 128 by 128 unless told otherwise. The icons place their shapes with
    /// literal numbers around the middle (64, 64), so another px would resize the canvas but leave
    /// the shapes where they are.
    /// </summary>
    private static SpriteArt Icon(string name, float px = 128f) => SpriteArt.FromPixels(name, px, px);

    /// <summary>
    /// The outline is one closed path round 16 spans, tooth and gap in turn, with the hub painted
    /// over it afterwards.
    /// </summary>
    private static SpriteArt MakeGear()
    {
        var a = Icon(Gear);
        const int teeth = 8;
        a.Path(p =>
        {
            for (int i = 0; i < teeth * 2; i++)
            {
                // The spans lie π/8 (about 0.39) apart. Even ones are teeth at radius 56, odd ones
                // gaps at radius 44; i = 0 gives the tooth pointing right, with corners near
                // (118.7, 51.8) and (118.7, 76.2).
                float a0 = i * MathF.PI / teeth;
                float r = i % 2 == 0 ? 56f : 44f;
                // Half the angle of a span. Being a little more than half the step (0.196), it
                // makes neighbouring spans overlap by about 0.05, so the flanks lean inwards below
                // the tips.
                float w = 0.22f;
                var p0 = new Vec2(64f + MathF.Cos(a0 - w) * r, 64f + MathF.Sin(a0 - w) * r);
                var p1 = new Vec2(64f + MathF.Cos(a0 + w) * r, 64f + MathF.Sin(a0 + w) * r);
                // The first corner has to open the path; the later ones join on to it, and Close
                // draws the last flank back to the start.
                if (i == 0) p.MoveTo(p0.X, p0.Y); else p.LineTo(p0.X, p0.Y);
                p.LineTo(p1.X, p1.Y);
            }
            p.Close();
        }).Vertical(C("#F4F6FA"), C("#B9C2D3")).Stroke(Ink, 6f);
        a.Circle(64f, 64f, 17f).Solid(C("#3D4A63")).Stroke(Ink, 5f);
        return a;
    }

    /// <summary>
    /// Both states share the same speaker body, so that switching between the two names changes
    /// only the right side: two sound waves when on, a red cross when off. The caller must pair
    /// name and on correctly, as nothing here compares them.
    /// </summary>
    private static SpriteArt MakeSpeaker(string name, bool on)
    {
        var a = Icon(name);
        a.Polygon(new(18, 48), new(42, 48), new(70, 22), new(70, 106), new(42, 80), new(18, 80))
            .Vertical(C("#F4F6FA"), C("#B9C2D3")).Stroke(Ink, 6f);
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
    /// The body is a sprite apart from the shackle, which lets the level cards move the shackle on
    /// its own.
    /// </summary>
    private static SpriteArt MakeLockBody()
    {
        var a = SpriteArt.FromPixels(LockBody, 128f, 112f);
        a.RoundRect(10f, 8f, 108f, 96f, 18f).Vertical(C("#FFD54A"), C("#E09A16")).Stroke(Ink, 7f).Rim(C("#FFF1A8"), 4f);
        a.Circle(64f, 48f, 13f).Solid(Ink);
        // The slot starts at y 52, inside the circle that reaches down to y 61, so the two ink
        // shapes join into one keyhole.
        a.Polygon(new(57, 52), new(71, 52), new(75, 84), new(53, 84)).Solid(Ink);
        return a;
    }

    /// <summary>
    /// The legs run to y 96, the lower edge of the canvas, and stay open there; the lock body has
    /// to be laid over their ends.
    /// </summary>
    private static SpriteArt MakeShackle()
    {
        var a = SpriteArt.FromPixels(LockShackle, 128f, 96f);
        // The same path is stroked twice: ink at width 26, then metal at 13, which leaves (26 -
        // 13) / 2 = 6.5 of outline on either side. Change both paths together, or the outline
        // drifts off the metal.
        a.Path(p => p.MoveTo(30, 96).LineTo(30, 50).CubicTo(30, 6, 98, 6, 98, 50).LineTo(98, 96)).Stroke(Ink, 26f);
        a.Path(p => p.MoveTo(30, 96).LineTo(30, 50).CubicTo(30, 6, 98, 6, 98, 50).LineTo(98, 96)).Stroke(C("#C9D1DE"), 13f);
        return a;
    }

    private static SpriteArt MakeCoin()
    {
        var a = Icon(Coin);
        a.Circle(64f, 64f, 56f).Vertical(C("#FFE066"), C("#E39B12")).Stroke(Ink, 7f);
        // The gradient runs from dark to light, opposite to the rim's, which makes the inner disc
        // look pressed in.
        a.Circle(64f, 64f, 38f).Vertical(C("#F2A81C"), C("#FFD84A")).Stroke(C("#B87106"), 4f);
        a.Polygon(new(64, 38), new(71, 56), new(90, 57), new(75, 69), new(80, 88), new(64, 77), new(48, 88), new(53, 69), new(38, 57), new(57, 56))
            .Solid(C("#FFF3B0"));
        return a;
    }

    /// <summary>
    /// Painted from box to lid to band, so the band crosses both: it starts at the lid's top (36)
    /// and ends at the box's foot (36 + 82 = 52 + 66 = 118). The two loops of the bow come last.
    /// </summary>
    private static SpriteArt MakeGift()
    {
        var a = Icon(Gift);
        a.RoundRect(18f, 52f, 92f, 66f, 10f).Vertical(C("#FF6B8B"), C("#C8234A")).Stroke(Ink, 6f);
        a.RoundRect(10f, 36f, 108f, 26f, 8f).Vertical(C("#FF8AA4"), C("#D93A5E")).Stroke(Ink, 6f);
        a.Rect(55f, 36f, 18f, 82f).Solid(C("#FFD54A"));
        a.Ellipse(46f, 28f, 18f, 12f).Solid(C("#FFD54A")).Stroke(Ink, 5f);
        a.Ellipse(82f, 28f, 18f, 12f).Solid(C("#FFD54A")).Stroke(Ink, 5f);
        return a;
    }

    private static SpriteArt MakeTrophy()
    {
        var a = Icon(Trophy);
        a.Path(p => p.MoveTo(30, 20).LineTo(98, 20).CubicTo(98, 70, 84, 82, 64, 84).CubicTo(44, 82, 30, 70, 30, 20).Close())
            .Vertical(C("#FFE066"), C("#E39B12")).Stroke(Ink, 6f).Rim(C("#FFF6C2"), 4f);
        // The handles mirror each other about x = 64: an x on the left becomes 128 - x on the
        // right, as 6 becomes 122. Keep the pair in step when reshaping one.
        a.Path(p => p.MoveTo(30, 30).CubicTo(6, 30, 8, 62, 36, 62)).Stroke(Ink, 7f);
        a.Path(p => p.MoveTo(98, 30).CubicTo(122, 30, 120, 62, 92, 62)).Stroke(Ink, 7f);
        // The stem starts at 82, just above the cup's lowest point at 84, and ends at 98, under
        // the foot that begins at 96, so no gap shows between the parts.
        a.Rect(56f, 82f, 16f, 16f).Solid(C("#C98410")).Stroke(Ink, 5f);
        a.RoundRect(36f, 96f, 56f, 18f, 5f).Vertical(C("#7A5230"), C("#4A2F1A")).Stroke(Ink, 5f);
        return a;
    }

    /// <summary>
    /// The crossed ribbon strips go first because the disc, whose top is at 82 - 36 = 46, must hide
    /// their lower ends at y 52.
    /// </summary>
    private static SpriteArt MakeMedal()
    {
        var a = Icon(Medal);
        a.Polygon(new(36, 6), new(58, 6), new(70, 52), new(48, 52)).Solid(C("#3E8EF7")).Stroke(Ink, 5f);
        a.Polygon(new(92, 6), new(70, 6), new(58, 52), new(80, 52)).Solid(C("#E8413A")).Stroke(Ink, 5f);
        a.Circle(64f, 82f, 36f).Vertical(C("#FFE066"), C("#E39B12")).Stroke(Ink, 6f);
        a.Polygon(new(64, 60), new(70, 76), new(87, 77), new(74, 88), new(78, 104), new(64, 95), new(50, 104), new(54, 88), new(41, 77), new(58, 76))
            .Solid(C("#FFF3B0"));
        return a;
    }

    private static SpriteArt MakePlay()
    {
        var a = Icon(Play);
        a.Path(p => p.MoveTo(34, 18).LineTo(108, 64).LineTo(34, 110).Close()).Vertical(C("#FFFFFF"), C("#DDE6F0")).Stroke(Ink, 7f);
        return a;
    }

    /// <summary>
    /// The arrow is symmetrical about y = 64, with its tip at the left; points above and below pair
    /// up, as 20 with 108 and 44 with 84.
    /// </summary>
    private static SpriteArt MakeBack()
    {
        var a = Icon(Back);
        a.Polygon(new(14, 64), new(60, 20), new(60, 44), new(112, 44), new(112, 84), new(60, 84), new(60, 108))
            .Vertical(C("#FFFFFF"), C("#DDE6F0")).Stroke(Ink, 7f);
        return a;
    }

    private static SpriteArt MakeCheck()
    {
        var a = Icon(Check);
        // Wide ink below, narrower green above on the same path, as for the shackle; the two paths
        // must stay equal.
        a.Path(p => p.MoveTo(20, 66).LineTo(52, 98).LineTo(110, 32)).Stroke(Ink, 26f);
        a.Path(p => p.MoveTo(20, 66).LineTo(52, 98).LineTo(110, 32)).Stroke(C("#7CF05A"), 13f);
        return a;
    }

    private static SpriteArt MakeGlobe()
    {
        var a = Icon(Globe);
        a.Circle(64f, 64f, 52f).Vertical(C("#6FC3FF"), C("#2277D8")).Stroke(Ink, 6f);
        a.Path(p => p.MoveTo(34, 34).CubicTo(52, 30, 58, 46, 48, 56).CubicTo(40, 64, 30, 60, 22, 74).LineTo(16, 62).CubicTo(18, 48, 24, 40, 34, 34).Close())
            .Solid(C("#7CD65A"));
        a.Path(p => p.MoveTo(74, 60).CubicTo(92, 56, 104, 70, 98, 88).CubicTo(90, 104, 76, 100, 72, 88).CubicTo(68, 76, 64, 66, 74, 60).Close())
            .Solid(C("#7CD65A"));
        // Strokes the rim again after the land is painted, so that land reaching the edge ends
        // beneath the line and not on top of it.
        a.Circle(64f, 64f, 52f).Stroke(Ink, 6f);
        return a;
    }

    /// <summary>
    /// The outline is symmetrical about x = 64, so each curve on the right has a partner at 128 - x
    /// on the left; the sockets at 44 and 84 follow the same rule.
    /// </summary>
    private static SpriteArt MakeSkull()
    {
        var a = Icon(Skull);
        a.Path(p => p.MoveTo(64, 10).CubicTo(104, 10, 118, 40, 112, 68).CubicTo(108, 84, 96, 86, 94, 96).LineTo(94, 114).LineTo(34, 114).LineTo(34, 96)
            .CubicTo(32, 86, 20, 84, 16, 68).CubicTo(10, 40, 24, 10, 64, 10).Close())
            .Vertical(C("#FFFFFF"), C("#D6D0C4")).Stroke(Ink, 7f);
        a.Ellipse(44f, 62f, 14f, 16f).Solid(Ink);
        a.Ellipse(84f, 62f, 14f, 16f).Solid(Ink);
        a.Polygon(new(64, 78), new(72, 92), new(56, 92)).Solid(Ink);
        return a;
    }

    /// <summary>
    /// One sword is described and drawn twice, the second time mirrored; the mirrored one lies on
    /// top where they cross.
    /// </summary>
    private static SpriteArt MakeSwords()
    {
        var a = Icon(Swords);
        foreach (bool flip in new[] { false, true })
        {
            float s = flip ? -1f : 1f;
            // Mirrors an x about the middle of the canvas when flipped: 22 becomes 106, while 64
            // stays in place.
            float X(float x) => flip ? 128f - x : x;
            a.Polygon(new(X(22), 14), new(X(34), 14), new(X(96), 82), new(X(86), 92)).Vertical(C("#F2F5FA"), C("#A9B4C6")).Stroke(Ink, 5f);
            a.Polygon(new(X(72), 96), new(X(100), 68), new(X(106), 74), new(X(78), 102)).Solid(C("#E3A11B")).Stroke(Ink, 5f);
            a.Polygon(new(X(92), 92), new(X(100), 84), new(X(116), 104), new(X(108), 112)).Solid(C("#7A4B26")).Stroke(Ink, 5f);
            _ = s;
        }
        return a;
    }

    /// <summary>
    /// Built from back to front on a 256 canvas: the red shield, a smaller dark one that leaves a
    /// red border, the tank, then the star above it.
    /// </summary>
    private static SpriteArt MakeEmblem()
    {
        var a = SpriteArt.FromPixels(Emblem, 256f, 256f);
        a.Path(p => p.MoveTo(128, 8).LineTo(232, 44).CubicTo(236, 140, 196, 210, 128, 248).CubicTo(60, 210, 20, 140, 24, 44).Close())
            .Vertical(C("#FF7A3D"), C("#C2261B")).Stroke(Ink, 10f).Rim(C("#FFC79A"), 6f);
        a.Path(p => p.MoveTo(128, 30).LineTo(212, 58).CubicTo(214, 136, 182, 192, 128, 224).CubicTo(74, 192, 42, 136, 44, 58).Close())
            .Vertical(C("#2F3C59"), C("#1A2236"));
        // the tank: hull, turret, barrel and wheels
        a.RoundRect(62f, 128f, 132f, 36f, 12f).Vertical(C("#8CD34E"), C("#3F8A22")).Stroke(Ink, 7f).Rim(C("#D2F5A8"), 3f);
        a.RoundRect(92f, 100f, 64f, 34f, 14f).Vertical(C("#9BDD5C"), C("#4A9A2A")).Stroke(Ink, 7f);
        a.RoundRect(150f, 108f, 62f, 13f, 5f).Vertical(C("#6C7A63"), C("#3A4434")).Stroke(Ink, 6f);
        // Wheel centres fall at 82, 113, 144 and 175, within the hull's span from 62 to 194; they
        // are painted last so that they overlap its lower edge at 164.
        for (int i = 0; i < 4; i++) a.Circle(82f + i * 31f, 170f, 13f).Vertical(C("#FFD54A"), C("#C98410")).Stroke(Ink, 6f);
        a.Polygon(new(128, 44), new(136, 62), new(156, 63), new(140, 75), new(146, 94), new(128, 83), new(110, 94), new(116, 75), new(100, 63), new(120, 62))
            .Solid(C("#FFD54A")).Stroke(Ink, 4f);
        return a;
    }

    /// <summary>
    /// The notched tails come first, because the band starts at x 44 and must cover their inner
    /// ends at x 70; the right side mirrors this about x = 320.
    /// </summary>
    private static SpriteArt MakeRibbon()
    {
        var a = SpriteArt.FromPixels(Ribbon, 640f, 120f);
        a.Polygon(new(0, 34), new(70, 34), new(70, 104), new(0, 104), new(26, 69)).Solid(C("#8E1B1B")).Stroke(Ink, 7f);
        a.Polygon(new(640, 34), new(570, 34), new(570, 104), new(640, 104), new(614, 69)).Solid(C("#8E1B1B")).Stroke(Ink, 7f);
        // Both long edges bow upwards by 10 at the middle (16 to 6, and 92 to 82), so the band
        // keeps a height of 76 all along.
        a.Path(p => p.MoveTo(44, 16).QuadTo(320, -4, 596, 16).LineTo(596, 92).QuadTo(320, 72, 44, 92).Close())
            .Vertical(C("#FF5A4A"), C("#C2261B")).Stroke(Ink, 8f).Rim(C("#FFB3A6"), 4f);
        return a;
    }

    /// <summary>
    /// Layers go from far to near: sky, sun, far hills, near hills. Both hill paths run down to the
    /// lower corners, so no sky shows beneath their crests.
    /// </summary>
    private static SpriteArt MakeBackdrop()
    {
        var a = SpriteArt.FromPixels(LoadingBackdrop, 1280f, 720f);
        a.Rect(0f, 0f, 1280f, 720f).Vertical(C("#3E7BD6"), C("#A9DDF7"));
        // The gradient's centre and radius are given in canvas pixels and repeat those of the
        // circle; move the sun by changing both.
        a.Circle(1040f, 170f, 90f).Radial(C("#FFF6C2"), C("#FFD54A"), new Vec2(1040f, 170f), 90f);
        a.Path(p => p.MoveTo(0, 520).CubicTo(200, 420, 380, 470, 560, 500).CubicTo(760, 530, 900, 400, 1280, 470).LineTo(1280, 720).LineTo(0, 720).Close())
            .Vertical(C("#5FAE55"), C("#3B7A3A"));
        a.Path(p => p.MoveTo(0, 610).CubicTo(260, 560, 520, 640, 760, 600).CubicTo(980, 564, 1120, 610, 1280, 590).LineTo(1280, 720).LineTo(0, 720).Close())
            .Vertical(C("#8BCB4E"), C("#4F8F2C")).Stroke(Ink, 4f);
        return a;
    }
}
