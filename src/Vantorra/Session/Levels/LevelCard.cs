using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Session.Levels;

/// <summary>
/// The picture of a level on its card in the main menu: a window onto the level as the game
/// shows it at the start of a run, drawn from the same look. Its sky gradients and background
/// layers are the layers' own drawings (the ones the level scene bakes into its backdrop), in
/// their drawing order, and in front of them lies a stretch of the level's ground in its
/// ground colours, with its weather in the air.
/// </summary>
internal static class LevelCard
{
    private const float P = ArtKit.BackdropPpu;

    /// <summary>The window in backdrop units: its centre's x, its top and bottom (the background camera looks at the origin).</summary>
    public const float CentreX = 3f, Top = 5.2f, Bottom = -4.6f;
    /// <summary>Where the ground's surface runs across the window, in backdrop units.</summary>
    public const float GroundY = -2.3f;

    /// <summary>
    /// The card picture of <paramref name="look"/>, <paramref name="aspect"/> times as wide as it
    /// is high; <paramref name="pixelsHigh"/> sets its size in pixels at the reference resolution.
    /// The host bakes it at the size it is shown and keeps it.
    /// </summary>
    public static SpriteArt Art(string name, LevelLook look, float aspect, float pixelsHigh)
    {
        float h = Top - Bottom, w = h * aspect;
        float left = CentreX - w / 2f;
        var a = new SpriteArt(name, new Vec2(w, h) * (pixelsHigh / (h * 100f)), new Vec2(w * P, h * P)) { PixelsPerUnit = 100f };
        a.Rect(-2f, -2f, w * P + 4f, h * P + 4f).Solid(look.SkyColor);
        foreach (var layer in look.Layers)
        {
            float layerTop = layer.Bottom + layer.Height;
            float dy = (Top - layerTop) * P;
            if (layer.SkyTop is Color top && layer.SkyBottom is Color bottom)
                a.Rect(-2f, -2f, w * P + 4f, h * P + 4f).Linear(top, bottom, new Vec2(0f, dy), new Vec2(0f, dy + layer.Height * P));
            // the layer draws itself on its own canvas, shifted so the window's left edge is at 0
            var own = new SpriteArt(name, new Vec2(w, layer.Height), new Vec2(w * P, layer.Height * P)) { PixelsPerUnit = P };
            layer.Draw(own, (left + ArtKit.LayerWidth / 2f) * P);
            foreach (var s in own.Shapes) a.Add(Shift(s, dy));
        }
        Ground(a, look.Ground, (Top - GroundY) * P);
        if (look.Weather is { } weather) Weather(a, weather, look.Ground.seed + 101);
        return a;
    }

    /// <summary>Moves a shape down by <paramref name="dy"/> canvas units, its gradient and turning point with it.</summary>
    private static ArtShape Shift(ArtShape s, float dy)
    {
        s.y += dy;
        s.originY += dy;
        s.fill.p0.Y += dy;
        s.fill.p1.Y += dy;
        if (s.path is { } path)
            for (int i = 0; i < path.commands.Count; i++)
            {
                var c = path.commands[i];
                c.p0.Y += dy;
                c.p1.Y += dy;
                c.p2.Y += dy;
                path.commands[i] = c;
            }
        return s;
    }

    /// <summary>The ground in front: soil under a gently rolling surface band, outlined like the level's ground.</summary>
    private static void Ground(SpriteArt a, GroundLook g, float surfaceY)
    {
        float w = a.Canvas.X, h = a.Canvas.Y;
        var profile = new Profile(w, g.seed, (0.32f * P, 1), (0.14f * P, 2), (0.05f * P, 5));
        float Surface(float x) => surfaceY - profile.At(x);
        const float step = 8f;
        float band = GroundMesh.MiddleGroundInset * P;

        ArtShape Under(float depth) => a.Path(p =>
        {
            p.MoveTo(-8f, h + 8f);
            for (float x = -8f; x <= w + 8f; x += step) p.LineTo(x, Surface(x) + depth);
            p.LineTo(w + 8f, h + 8f).Close();
        });

        Under(0f).Linear(g.soilTop, g.soilDeep, new Vec2(0f, surfaceY + band), new Vec2(0f, h));
        for (int i = 0; i < 3; i++)
        {
            float depth = band + 22f + i * 30f;
            a.Path(p =>
            {
                p.MoveTo(-8f, Surface(-8f) + depth);
                for (float x = -8f; x <= w + 8f; x += step) p.LineTo(x, Surface(x) + depth + 2f * MathF.Sin(x * 0.02f + i));
                for (float x = w + 8f; x >= -8f; x -= step) p.LineTo(x, Surface(x) + depth + 5f + 2f * MathF.Sin(x * 0.02f + i + 0.6f));
                p.Close();
            }).Solid(ArtKit.Mix(g.strata, g.soilDeep, i / 4f)).Opacity(0.8f);
        }
        var rnd = new RandomSource(g.seed);
        for (int i = 0; i < 14; i++)
        {
            float x = rnd.Range(0f, w), y = Surface(x) + band + rnd.Range(12f, 110f), r = rnd.Range(3f, 6f);
            a.Ellipse(x, y, r, r * 0.7f).Linear(g.pebbleTop, g.pebbleBottom, new Vec2(0f, y - r), new Vec2(0f, y + r)).Stroke(g.pebbleBottom * 0.7f, 1.5f);
        }
        // the surface band with its light rim and dark outline
        a.Path(p =>
        {
            p.MoveTo(-8f, Surface(-8f));
            for (float x = -8f; x <= w + 8f; x += step) p.LineTo(x, Surface(x));
            for (float x = w + 8f; x >= -8f; x -= step) p.LineTo(x, Surface(x) + band * (0.85f + 0.25f * MathF.Cos(x / (w / 14f) * MathF.Tau)));
            p.Close();
        }).Linear(g.bandTop, g.bandBottom, new Vec2(0f, surfaceY - band), new Vec2(0f, surfaceY + band)).Stroke(g.bandEdge, 2f);
        Line(a, x => Surface(x) + 6f, w, step).Stroke(g.bandRim, 3.5f);
        Line(a, Surface, w, step).Stroke(g.ink, 5f);
    }

    private static ArtShape Line(SpriteArt a, Func<float, float> y, float w, float step)
    {
        var s = a.Path(p =>
        {
            p.MoveTo(-8f, y(-8f));
            for (float x = -8f; x <= w + 8f; x += step) p.LineTo(x, y(x));
        });
        s.fill.kind = ArtFillKind.None;
        return s;
    }

    /// <summary>The level's weather caught in the air: flakes, grains or specks in its colours.</summary>
    private static void Weather(SpriteArt a, WeatherLook weather, int seed)
    {
        var rnd = new RandomSource(seed);
        float w = a.Canvas.X, h = a.Canvas.Y;
        int count = Math.Clamp((int)(weather.Rate * 0.6f), 8, 40);
        for (int i = 0; i < count; i++)
        {
            float x = rnd.Range(0f, w), y = rnd.Range(0f, h * 0.8f);
            float r = rnd.Range(weather.Size, weather.SizeMax) * P * 0.5f;
            a.Circle(x, y, MathF.Max(2.5f, r)).Solid(Color.Lerp(weather.Color, weather.ColorMax, rnd.Range(0f, 1f)));
        }
    }
}
