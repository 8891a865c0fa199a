/*
 * Draws the showcase's sprites in code and files them in ArtLibrary under string keys. Register is
 * the entry point: it calls one builder per sprite, and each builder opens a SpriteArt canvas,
 * adds shapes to it and returns it for registration. Player and enemy tank parts share builders
 * and differ by the colours passed in and, for the turret, by the outline. Canvas y grows
 * downwards while a pivot's y is a fraction measured up from the bottom edge, and later shapes
 * cover earlier ones. Scene and overlay code names a sprite by its key, so Register has to run
 * before those sprites are drawn.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Showcase;

/// <summary>
/// The showcase's vector art, in the game's one style: flat shapes, dark outlines, two-stop
/// gradients and a light rim on top edges (Midsummer Siege palette; the enemy in hostile reds).
/// </summary>
internal static class ShowcaseArt
{
    /// <summary>
    /// Keys into ArtLibrary, assigned as plain strings to sprite renderers and overlay items. The
    /// builders that take no name repeat the literal themselves, so renaming a key means editing
    /// both places, or the art is registered under a name no constant holds.
    /// </summary>
    public const string PlayerHull = "showcase/player_hull";
    public const string PlayerTurret = "showcase/player_turret";
    public const string PlayerBarrel = "showcase/player_barrel";
    public const string EnemyHull = "showcase/enemy_hull";
    public const string EnemyTurret = "showcase/enemy_turret";
    public const string EnemyBarrel = "showcase/enemy_barrel";
    public const string Wheel = "showcase/wheel";
    public const string EnemyWheel = "showcase/enemy_wheel";
    public const string Coin = "showcase/coin";
    public const string Sun = "showcase/sun";
    public const string Cloud = "showcase/cloud";
    public const string Tree = "showcase/tree";
    public const string Pine = "showcase/pine";
    public const string Bush = "showcase/bush";
    public const string Tower = "showcase/tesla_tower";
    public const string Shell = "showcase/shell";
    public const string Soil = "showcase/soil";
    public const string BoosterIcon = "showcase/booster_icon";
    public const string Puff = "showcase/smoke_puff";

    /// <summary>
    /// Shared outline colour. It also serves as the dark end when a shape needs a deeper tone of
    /// its own colour, as in the hull's skirt and rivets.
    /// </summary>
    private static readonly Color Ink = new(0.09f, 0.11f, 0.09f);

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>Brighter (f above 1) or darker, alpha kept.</summary>
    private static Color Shade(Color c, float f) => new(MathF.Min(c.r * f, 1f), MathF.Min(c.g * f, 1f), MathF.Min(c.b * f, 1f), c.a);

    /// <summary>
    /// Fills the library once. The first key registered stands for the whole set, so a second call,
    /// such as when the scene is built again, returns before drawing anything.
    /// </summary>
    public static void Register()
    {
        if (ArtLibrary.Contains(PlayerHull)) return;
        ArtLibrary.Register(Hull(PlayerHull, C("#6DB33F"), C("#3C7A23"), C("#B9E58A"), C("#F2C230"), C("#3B3F3A")));
        ArtLibrary.Register(Hull(EnemyHull, C("#C4402F"), C("#7A1E16"), C("#F08A70"), C("#2A2A2E"), C("#2E2A2A")));
        ArtLibrary.Register(Turret(PlayerTurret, C("#78BF47"), C("#3E7E25"), C("#C4EE98"), round: true));
        ArtLibrary.Register(Turret(EnemyTurret, C("#CC4A36"), C("#7E2219"), C("#F59A80"), round: false));
        ArtLibrary.Register(Barrel(PlayerBarrel, C("#5E7452"), C("#34432C")));
        ArtLibrary.Register(Barrel(EnemyBarrel, C("#5A4A48"), C("#2E2422")));
        ArtLibrary.Register(MakeWheel(Wheel, C("#F2C230"), C("#B7861A")));
        ArtLibrary.Register(MakeWheel(EnemyWheel, C("#8C8C94"), C("#4A4A52")));
        ArtLibrary.Register(MakeCoin());
        ArtLibrary.Register(MakeSun());
        ArtLibrary.Register(MakeCloud());
        ArtLibrary.Register(MakeTree());
        ArtLibrary.Register(MakePine());
        ArtLibrary.Register(MakeBush());
        ArtLibrary.Register(MakeTower());
        ArtLibrary.Register(MakeShell());
        ArtLibrary.Register(MakeSoil());
        ArtLibrary.Register(MakeBoosterIcon());
        ArtLibrary.Register(MakePuff());
    }

    /// <summary>A chunky hull with a track skirt, a stripe and a light top rim; pivot at the middle of the track.</summary>
    private static SpriteArt Hull(string name, Color top, Color bottom, Color rim, Color stripe, Color skirt)
    {
        var a = SpriteArt.FromPixels(name, 230, 120);
        // A quarter of 120 pixels is 30 up from the bottom, or y 90 on the canvas, close to the
        // skirt's middle at 92. Tank roots, wheels and turret are all placed relative to this
        // point.
        a.Pivot = new Vec2(0.5f, 0.25f);
        // track skirt behind the wheels
        a.RoundRect(14, 72, 202, 40, 20).Vertical(skirt, Color.Lerp(skirt, Ink, 0.3f)).Stroke(Ink, 4);
        // hull body
        a.Polygon(new(10, 80), new(32, 34), new(176, 30), new(216, 52), new(220, 80)).Vertical(top, bottom).Rim(rim, 5).Stroke(Ink, 4);
        // armour stripe and rivets
        a.RoundRect(44, 54, 134, 10, 5).Solid(stripe).Stroke(Ink, 2.5f);
        // Rivet centres fall at x 56, 84, 112, 140 and 168, which keeps the row within the
        // stripe's span of 44 to 178.
        for (int i = 0; i < 5; i++) a.Circle(56 + i * 28, 70, 3.2f).Solid(Color.Lerp(bottom, Ink, 0.25f));
        // headlight
        a.Circle(208, 60, 6).Radial(C("#FFF6C8"), C("#F2C230"), new Vec2(206, 58), 7).Stroke(Ink, 2.5f);
        return a;
    }

    /// <summary>
    /// Draws a turret that faces right, like the hull with its headlight at the right end; a tank
    /// facing left is mirrored by its root's scale instead of having its own art. The pivot sits
    /// 6.4 pixels above the bottom edge, near the base line at y 60, so the turret is positioned by
    /// its foot.
    /// </summary>
    private static SpriteArt Turret(string name, Color top, Color bottom, Color rim, bool round)
    {
        var a = SpriteArt.FromPixels(name, 120, 64);
        a.Pivot = new Vec2(0.5f, 0.1f);
        if (round)
            a.Path(p => p.MoveTo(8, 60).LineTo(14, 30).CubicTo(20, 8, 96, 4, 108, 28).LineTo(114, 60).Close())
             .Vertical(top, bottom).Rim(rim, 5).Stroke(Ink, 4);
        else
            a.Polygon(new(6, 60), new(18, 18), new(84, 10), new(114, 34), new(112, 60)).Vertical(top, bottom).Rim(rim, 5).Stroke(Ink, 4);
        // hatch
        a.RoundRect(34, 12, 34, 10, 5).Vertical(rim, top).Stroke(Ink, 3);
        return a;
    }

    /// <summary>The gun barrel; pivot at its breech so it turns about the turret.</summary>
    private static SpriteArt Barrel(string name, Color top, Color bottom)
    {
        var a = SpriteArt.FromPixels(name, 130, 30);
        // 0.02 of 130 pixels is 2.6, just inside the breech end at x 2, so changing the barrel's
        // angle swings the muzzle and leaves the breech in place.
        a.Pivot = new Vec2(0.02f, 0.5f);
        a.RoundRect(2, 9, 108, 12, 4).Vertical(Shade(top, 1.25f), bottom).Stroke(Ink, 3.5f);
        a.RoundRect(104, 4, 22, 22, 5).Vertical(top, bottom).Rim(Shade(top, 1.5f), 3).Stroke(Ink, 3.5f);
        return a;
    }

    /// <summary>
    /// Draws tyre, hub and four bolts about the canvas centre (28, 28). Keep new parts centred
    /// there too, because WheelSpin turns the finished sprite and anything off centre would wobble.
    /// </summary>
    private static SpriteArt MakeWheel(string name, Color hub, Color hubDark)
    {
        var a = SpriteArt.FromPixels(name, 56, 56);
        a.Circle(28, 28, 24).Radial(C("#4A4D4A"), C("#1E201E"), new Vec2(24, 22), 28).Stroke(Ink, 4);
        // Shade caps each channel at 1. The player's hub red is 242/255 = 0.95, and 0.95 * 1.15
        // would be 1.09, so it stops at 1 while green rises from 0.76 to 0.87.
        a.Circle(28, 28, 13).Radial(Shade(hub, 1.15f), hubDark, new Vec2(25, 24), 15).Stroke(Ink, 3);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns put the bolts right, below, left and above the centre. At 7.5 out with
            // radius 2.4 they reach 9.9, inside the hub's 13, and they make the rolling visible.
            float ang = i * MathF.PI / 2f;
            a.Circle(28 + MathF.Cos(ang) * 7.5f, 28 + MathF.Sin(ang) * 7.5f, 2.4f).Solid(Ink);
        }
        return a;
    }

    /// <summary>
    /// Builds the coin from two discs, a star and a slanted highlight. The gradient centres lie up
    /// and to the left of the disc centre, which agrees with the highlight's place.
    /// </summary>
    private static SpriteArt MakeCoin()
    {
        var a = SpriteArt.FromPixels("showcase/coin", 72, 72);
        a.Circle(36, 36, 31).Radial(C("#FFE98A"), C("#E09A12"), new Vec2(28, 26), 40).Stroke(C("#5A3A08"), 4);
        a.Circle(36, 36, 22).Radial(C("#FFD54A"), C("#F0A820"), new Vec2(32, 30), 26).Stroke(C("#B87710"), 3);
        // a five-pointed star
        var pts = new Vec2[10];
        // Ten points at 36 degree steps alternate between the outer radius 13 and the inner 5.6.
        // The start angle of -90 degrees points up because canvas y runs down: i = 0 gives (36,
        // 24), a tip, and i = 1 gives about (39.3, 32.5), a notch.
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 13f : 5.6f;
            float ang = -MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = new Vec2(36 + MathF.Cos(ang) * r, 37 + MathF.Sin(ang) * r);
        }
        a.Polygon(pts).Solid(C("#FFF6C8")).Stroke(C("#B87710"), 2);
        a.Ellipse(26, 22, 8, 4).Solid(new Color(1, 1, 1, 0.55f)).Rotate(-35, 26, 22);
        return a;
    }

    /// <summary>
    /// The halo's gradient radius equals its circle's radius, 148, so its alpha reaches 0 exactly
    /// at the edge and no rim shows. For the same reason neither circle has a stroke.
    /// </summary>
    private static SpriteArt MakeSun()
    {
        var a = SpriteArt.FromPixels("showcase/sun", 300, 300);
        a.Circle(150, 150, 148).Radial(new Color(1f, 0.96f, 0.75f, 0.55f), new Color(1f, 0.92f, 0.6f, 0f), new Vec2(150, 150), 148);
        a.Circle(150, 150, 60).Radial(C("#FFFBE6"), C("#FFD75E"), new Vec2(140, 138), 70);
        return a;
    }

    private static SpriteArt MakeCloud()
    {
        var a = SpriteArt.FromPixels("showcase/cloud", 260, 120);
        var top = C("#FFFFFF");
        var bottom = C("#D6E8F7");
        // Close draws the flat base from (236, 100) back to (20, 100); the four curves between
        // them form the side and the puffs on top.
        a.Path(p => p.MoveTo(20, 100)
            .CubicTo(0, 100, 0, 62, 34, 62)
            .CubicTo(36, 30, 84, 24, 100, 48)
            .CubicTo(112, 10, 176, 8, 184, 50)
            .CubicTo(214, 36, 252, 60, 236, 100)
            .Close())
         .Linear(top, bottom, new Vec2(0, 20), new Vec2(0, 100)).Stroke(new Color(0.55f, 0.7f, 0.85f, 0.6f), 3);
        return a;
    }

    /// <summary>
    /// The trunk goes first and its top at y 110 lies under the crowns, which hides the join. The
    /// pivot is 4 pixels up, at the trunk's foot on y 196, so a tree is placed by its ground point.
    /// </summary>
    private static SpriteArt MakeTree()
    {
        var a = SpriteArt.FromPixels("showcase/tree", 140, 200);
        a.Pivot = new Vec2(0.5f, 0.02f);
        a.Polygon(new(62, 196), new(64, 110), new(76, 110), new(80, 196)).Vertical(C("#8A5A2E"), C("#5A3718")).Stroke(Ink, 3.5f);
        a.Circle(46, 100, 34).Vertical(C("#5FAF3A"), C("#2F6E1E")).Stroke(Ink, 3.5f);
        a.Circle(96, 96, 32).Vertical(C("#5FAF3A"), C("#2F6E1E")).Stroke(Ink, 3.5f);
        a.Circle(70, 62, 44).Vertical(C("#7BC84A"), C("#3C8424")).Rim(C("#C2EE8E"), 6).Stroke(Ink, 3.5f);
        return a;
    }

    private static SpriteArt MakePine()
    {
        var a = SpriteArt.FromPixels("showcase/pine", 110, 220);
        a.Pivot = new Vec2(0.5f, 0.02f);
        a.Rect(48, 170, 14, 46).Vertical(C("#7A4E28"), C("#4E3016")).Stroke(Ink, 3);
        for (int i = 0; i < 3; i++)
        {
            // Tiers run from y 8 to 96, 52 to 140 and 96 to 184, with half widths 32, 42 and 52.
            // Each tier starts inside the one above and is painted over it, and the last covers
            // the top of the trunk at y 170.
            float topY = 8 + i * 44, baseY = 96 + i * 44, half = 32 + i * 10;
            a.Polygon(new(55, topY), new(55 + half, baseY), new(55 - half, baseY))
             .Vertical(C("#3E8E46"), C("#1E5A2C")).Rim(C("#8FD08A"), 4).Stroke(Ink, 3.5f);
        }
        return a;
    }

    /// <summary>
    /// The outline ends at (112, 60) and closes along y 60. The pivot, about 5 pixels up from the
    /// bottom, sits on that base.
    /// </summary>
    private static SpriteArt MakeBush()
    {
        var a = SpriteArt.FromPixels("showcase/bush", 120, 64);
        a.Pivot = new Vec2(0.5f, 0.08f);
        a.Path(p => p.MoveTo(8, 60).CubicTo(0, 30, 30, 18, 44, 30).CubicTo(52, 4, 92, 6, 96, 32).CubicTo(118, 26, 124, 56, 112, 60).Close())
         .Vertical(C("#6CBF45"), C("#2E7020")).Rim(C("#B8EA8A"), 5).Stroke(Ink, 3.5f);
        a.Circle(40, 40, 4).Solid(C("#F25C54"));
        a.Circle(78, 36, 4).Solid(C("#F2C230"));
        return a;
    }

    private static SpriteArt MakeTower()
    {
        var a = SpriteArt.FromPixels("showcase/tesla_tower", 80, 220);
        a.Pivot = new Vec2(0.5f, 0.02f);
        a.Polygon(new(14, 216), new(30, 60), new(50, 60), new(66, 216)).Vertical(C("#6C7088"), C("#3A3D52")).Stroke(Ink, 3.5f);
        // Moving left by 3 while widening by 6 keeps each band centred on x 40: the first spans 26
        // to 54, the last 17 to 63, following the spread of the mast.
        for (int i = 0; i < 4; i++) a.Rect(26 - i * 3, 90 + i * 32, 28 + i * 6, 7).Solid(C("#F2C230")).Stroke(Ink, 2);
        a.RoundRect(20, 46, 40, 18, 6).Vertical(C("#9AA0C0"), C("#50557A")).Stroke(Ink, 3);
        a.Circle(40, 28, 22).Radial(C("#F4EEFF"), C("#7A5CFF"), new Vec2(34, 22), 26).Stroke(Ink, 3.5f);
        return a;
    }

    /// <summary>
    /// The nose points right, so an angle of 0 means flying along +x and ShellLauncher can use the
    /// direction of travel directly as the sprite's angle.
    /// </summary>
    private static SpriteArt MakeShell()
    {
        var a = SpriteArt.FromPixels("showcase/shell", 44, 20);
        a.Path(p => p.MoveTo(2, 4).LineTo(26, 4).CubicTo(38, 4, 42, 10, 42, 10).CubicTo(42, 10, 38, 16, 26, 16).LineTo(2, 16).Close())
         .Vertical(C("#FFE28A"), C("#C98A1A")).Stroke(Ink, 2.5f);
        return a;
    }

    /// <summary>A repeating ground texture: light strata and pebbles, tinted by the ground's vertex colours.</summary>
    private static SpriteArt MakeSoil()
    {
        // 256 pixels at 128 per unit make a tile 2 units wide, which is why BuildGround divides
        // positions by 2 to get texture coordinates. Change both together.
        var a = SpriteArt.FromPixels("showcase/soil", 256, 256, 128);
        a.Tiled = true;
        // White under the texture lets the mesh's vertex colours come through at full strength;
        // the strata and pebbles merely darken them.
        a.Rect(0, 0, 256, 256).Solid(Color.White);
        var rnd = new RandomSource(7);
        for (int i = 0; i < 5; i++)
        {
            float y = 30 + i * 50;
            // Both edges of a stratum have the same height at x 0 and x 256, so the bands meet
            // when the tile repeats sideways.
            a.Path(p => p.MoveTo(0, y).CubicTo(80, y - 10, 170, y + 12, 256, y).LineTo(256, y + 6).CubicTo(170, y + 18, 80, y - 4, 0, y + 6).Close())
             .Solid(new Color(0.86f, 0.84f, 0.8f));
        }
        for (int i = 0; i < 26; i++)
        {
            // A centre between 12 and 244 and a radius of at most 10 keep each pebble 2 pixels or
            // more from the border, so none is cut at a tile seam. The draws are taken in the
            // order x, y, r; an extra draw would shift the layout of later pebbles.
            float x = rnd.Range(12f, 244f), y = rnd.Range(12f, 244f), r = rnd.Range(4f, 10f);
            a.Ellipse(x, y, r, r * 0.7f).Vertical(new Color(0.95f, 0.93f, 0.9f), new Color(0.72f, 0.68f, 0.62f)).Stroke(new Color(0.55f, 0.5f, 0.45f), 2);
        }
        return a;
    }

    /// <summary>A soft flat smoke puff: three overlapping rounds, lit from above.</summary>
    private static SpriteArt MakePuff()
    {
        var a = SpriteArt.FromPixels("showcase/smoke_puff", 64, 64);
        var top = new Color(1f, 1f, 1f);
        var bottom = new Color(0.78f, 0.8f, 0.84f);
        // The gradients use canvas positions instead of each circle's own extent, so the
        // overlapping rounds shade almost alike and read as one puff. The near-white tones leave
        // the hue to the particle's colour.
        a.Circle(24, 36, 18).Linear(top, bottom, new Vec2(0, 16), new Vec2(0, 56));
        a.Circle(42, 38, 16).Linear(top, bottom, new Vec2(0, 16), new Vec2(0, 56));
        a.Circle(33, 24, 17).Linear(top, bottom, new Vec2(0, 8), new Vec2(0, 56));
        return a;
    }

    /// <summary>
    /// The overlay draws this icon twice, plain and then as a dark cool-down sweep, so the shade
    /// follows the icon's round outline.
    /// </summary>
    private static SpriteArt MakeBoosterIcon()
    {
        var a = SpriteArt.FromPixels("showcase/booster_icon", 128, 128);
        a.Circle(64, 64, 60).Vertical(C("#8F6BFF"), C("#4B2FBF")).Rim(C("#D2C4FF"), 6).Stroke(Ink, 5);
        a.Polygon(new(72, 16), new(36, 70), new(60, 70), new(50, 112), new(92, 52), new(66, 52), new(80, 16))
         .Vertical(C("#FFF3A0"), C("#F2B820")).Stroke(Ink, 4);
        return a;
    }
}
