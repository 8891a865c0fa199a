using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles.Art;

namespace Vantorra.Vehicles;

/// <summary>Vector art of shells and shot effects, in the game's outlined flat style. Shells point up their local y.</summary>
internal static class ShotArt
{
    private static readonly Color Outline = TankArt.Outline;

    /// <summary>A brass-cased shell with a dark steel tip.</summary>
    public static SpriteArt Shell(string name, float length, float width, Color brass)
    {
        float w = width * 0.5f, l = length * 0.5f;
        var f = new ArtFrame(name, -w - 0.03f, -l - 0.03f, w + 0.03f, l + 0.03f);
        f.Rounded((-w, -l, 0.01f), (w, -l, 0.01f), (w, l * 0.2f, 0f), (0f, l, w * 0.8f), (-w, l * 0.2f, 0f))
            .Linear(ArtFrame.Lighten(brass, 0.4f), ArtFrame.Darken(brass, 0.35f), f.P(-w, 0), f.P(w, 0)).Stroke(Outline, ArtFrame.Line);
        f.Box(-w * 0.9f, -l * 0.55f, w * 0.9f, -l * 0.35f, 0f).Solid(ArtFrame.Darken(brass, 0.45f));
        f.Poly(new(-w * 0.55f, l * 0.45f), new(0f, l * 0.95f), new(w * 0.55f, l * 0.45f)).Solid(new Color(0.3f, 0.32f, 0.36f));
        return f.Art;
    }

    /// <summary>A round olive grenade with a bright band.</summary>
    public static SpriteArt Grenade(string name)
    {
        const float r = 0.13f;
        var f = new ArtFrame(name, -r - 0.03f, -r - 0.03f, r + 0.03f, r + 0.03f);
        f.Circle(0, 0, r).Radial(new Color(0.62f, 0.7f, 0.38f), new Color(0.28f, 0.34f, 0.16f), f.P(-0.04f, 0.05f), f.S(r * 1.3f)).Stroke(Outline, ArtFrame.Line);
        f.Box(-r * 0.95f, -0.02f, r * 0.95f, 0.02f, 0f).Solid(new Color(0.95f, 0.8f, 0.25f));
        f.Circle(-0.04f, 0.05f, 0.03f).Solid(new Color(1f, 1f, 1f, 0.45f));
        return f.Art;
    }

    /// <summary>A slim rocket with red nose and fins.</summary>
    public static SpriteArt Missile(string name)
    {
        var f = new ArtFrame(name, -0.09f, -0.2f, 0.09f, 0.2f);
        f.Poly(new(-0.085f, -0.18f), new(-0.035f, -0.08f), new(0.035f, -0.08f), new(0.085f, -0.18f)).Solid(new Color(0.8f, 0.15f, 0.12f)).Stroke(Outline, 2f);
        f.Rounded((-0.035f, -0.17f, 0.005f), (0.035f, -0.17f, 0.005f), (0.035f, 0.1f, 0f), (0f, 0.19f, 0.03f), (-0.035f, 0.1f, 0f))
            .Linear(new Color(0.95f, 0.95f, 0.92f), new Color(0.6f, 0.62f, 0.66f), f.P(-0.035f, 0), f.P(0.035f, 0)).Stroke(Outline, 2f);
        f.Poly(new(-0.034f, 0.1f), new(0f, 0.185f), new(0.034f, 0.1f)).Solid(new Color(0.85f, 0.18f, 0.14f));
        return f.Art;
    }

    /// <summary>A soft white puff (tinted by the effect).</summary>
    public static SpriteArt Puff(string name)
    {
        var f = new ArtFrame(name, -0.5f, -0.5f, 0.5f, 0.5f);
        f.Circle(0, 0, 0.48f).Radial(new Color(1f, 1f, 1f, 0.95f), new Color(1f, 1f, 1f, 0f), f.P(-0.08f, 0.08f), f.S(0.5f));
        f.Circle(-0.14f, 0.12f, 0.2f).Solid(new Color(1f, 1f, 1f, 0.3f));
        f.Circle(0.16f, -0.06f, 0.16f).Solid(new Color(1f, 1f, 1f, 0.2f));
        return f.Art;
    }

    /// <summary>A hot core fading out to the rim (white at the centre so tints stay bright).</summary>
    public static SpriteArt Fireball(string name)
    {
        var f = new ArtFrame(name, -0.5f, -0.5f, 0.5f, 0.5f);
        f.Circle(0, 0, 0.48f).Radial(new Color(1f, 1f, 0.95f, 1f), new Color(1f, 0.6f, 0.2f, 0f), f.P(0, 0), f.S(0.5f));
        f.Circle(0, 0, 0.2f).Solid(new Color(1f, 1f, 0.9f, 0.6f));
        return f.Art;
    }

    /// <summary>A short bright streak; stretched along its flight by the effect.</summary>
    public static SpriteArt Spark(string name)
    {
        var f = new ArtFrame(name, -0.5f, -0.5f, 0.5f, 0.5f);
        f.Ellipse(0, 0, 0.48f, 0.18f).Radial(new Color(1f, 1f, 1f, 1f), new Color(1f, 0.8f, 0.4f, 0f), f.P(0, 0), f.S(0.5f));
        return f.Art;
    }

    /// <summary>A jagged chunk of dirt or metal with an outline.</summary>
    public static SpriteArt Debris(string name)
    {
        var f = new ArtFrame(name, -0.5f, -0.5f, 0.5f, 0.5f);
        f.Poly(new(-0.42f, -0.2f), new(-0.1f, -0.44f), new(0.36f, -0.3f), new(0.44f, 0.12f), new(0.08f, 0.42f), new(-0.34f, 0.26f))
            .Linear(new Color(1f, 1f, 1f), new Color(0.6f, 0.6f, 0.6f), f.P(0, 0.4f), f.P(0, -0.4f)).Stroke(Outline, 6f);
        return f.Art;
    }

    /// <summary>The blast ring: a bright rim over a faint disc, one unit across.</summary>
    public static SpriteArt Ring(string name)
    {
        var f = new ArtFrame(name, -0.5f, -0.5f, 0.5f, 0.5f);
        f.Circle(0, 0, 0.47f).Radial(new Color(1f, 0.85f, 0.55f, 0f), new Color(1f, 0.8f, 0.45f, 0.35f), f.P(0, 0), f.S(0.47f));
        f.Circle(0, 0, 0.46f).Stroke(new Color(1f, 0.95f, 0.8f, 0.95f), 5f);
        f.Circle(0, 0, 0.42f).Stroke(new Color(1f, 0.65f, 0.25f, 0.6f), 3f);
        return f.Art;
    }

    /// <summary>A four-pointed flash star with a glowing core.</summary>
    public static SpriteArt Flash(string name)
    {
        var f = new ArtFrame(name, -0.5f, -0.5f, 0.5f, 0.5f);
        f.Circle(0, 0, 0.45f).Radial(new Color(1f, 1f, 0.9f, 0.85f), new Color(1f, 0.7f, 0.3f, 0f), f.P(0, 0), f.S(0.45f));
        f.Poly(new(0, 0.5f), new(0.08f, 0.08f), new(0.5f, 0), new(0.08f, -0.08f), new(0, -0.5f), new(-0.08f, -0.08f), new(-0.5f, 0), new(-0.08f, 0.08f))
            .Solid(new Color(1f, 1f, 0.95f, 0.9f));
        return f.Art;
    }

    /// <summary>
    /// A tracer streak, stretched along its flight (x) and across its width (y): a warm glow
    /// round a hot core that is thin and faint at the tail and white and full at the head.
    /// </summary>
    public static SpriteArt Tracer(string name)
    {
        var f = new ArtFrame(name, -0.5f, -0.5f, 0.5f, 0.5f);
        f.Poly(new(-0.5f, 0f), new(0.3f, -0.42f), new(0.5f, 0f), new(0.3f, 0.42f))
            .Linear(new Color(1f, 0.55f, 0.15f, 0.05f), new Color(1f, 0.65f, 0.2f, 0.6f), f.P(-0.5f, 0f), f.P(0.5f, 0f));
        f.Poly(new(-0.5f, 0f), new(0.35f, -0.26f), new(0.5f, 0f), new(0.35f, 0.26f))
            .Linear(new Color(1f, 0.75f, 0.3f, 0.2f), new Color(1f, 0.85f, 0.45f, 1f), f.P(-0.5f, 0f), f.P(0.5f, 0f));
        f.Poly(new(-0.4f, 0f), new(0.4f, -0.12f), new(0.5f, 0f), new(0.4f, 0.12f))
            .Linear(new Color(1f, 1f, 0.85f, 0.25f), new Color(1f, 1f, 0.97f, 1f), f.P(-0.4f, 0f), f.P(0.5f, 0f));
        return f.Art;
    }

    /// <summary>A soft round glow, white at the heart, for halos (tinted by the effect).</summary>
    public static SpriteArt Glow(string name)
    {
        var f = new ArtFrame(name, -0.5f, -0.5f, 0.5f, 0.5f);
        f.Circle(0, 0, 0.49f).Radial(new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f), f.P(0, 0), f.S(0.49f));
        f.Circle(0, 0, 0.16f).Radial(new Color(1f, 1f, 1f, 0.8f), new Color(1f, 1f, 1f, 0f), f.P(0, 0), f.S(0.16f));
        return f.Art;
    }
}
