/*
 * Builds the vector sprites of helicopter parts and boss armour by adding filled, outlined shapes
 * to an ArtFrame and returning the SpriteArt it holds. A method opens a frame sized in world
 * units, lays its shapes from back to front so that later ones cover the joins of earlier ones,
 * and hands back the result. Helicopter measures are multiplied by one factor per kind, while boss
 * armour takes its measures from the tank design it sits on. Body, metal and accent colours come
 * from the palette passed in. Nothing is carried from one call to the next, so calls may come in
 * any order.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles.Art;

/// <summary>The kinds of enemy helicopter body.</summary>
internal enum CopterKind { Scout, Rocket, Gunship, Bomber }

/// <summary>The extra armour that gives each boss tank a silhouette of its own.</summary>
internal enum BossAddon { None, Ram, Spikes, Racks, Shell, Jaw }

/// <summary>
/// Drawings of the enemy machines that the tank art does not cover: helicopter bodies and
/// rotors, and the boss tanks' extra armour. All are drawn facing right, like the tanks, and
/// mirrored for use.
/// </summary>
internal static class EnemyArt
{
    /// <summary>
    /// Taken from the palette class, as TankArt does, so boss armour and the hull under it have the
    /// same outline colour.
    /// </summary>
    private static readonly Color Outline = TankPalette.Outline;
    /// <summary>
    /// Translucent, so the paint shows through the lit edge. TankArt keeps its own copy of this
    /// value; change both together or armour and hull will differ.
    /// </summary>
    private static readonly Color RimLight = new(1f, 1f, 1f, 0.42f);
    /// <summary>
    /// The glass colours are fixed, so the cockpit looks the same in any palette.
    /// </summary>
    private static readonly Color Glass = Color.FromHex("#9FE3FF"), GlassDark = Color.FromHex("#2F6F9A");
    /// <summary>
    /// Measured in canvas pixels, not world units, so a body scaled by CopterScale keeps the same
    /// line thickness.
    /// </summary>
    private const float W = ArtFrame.Line;

    /// <summary>Size factor of each helicopter body.</summary>
    public static float CopterScale(CopterKind kind) => kind switch
    {
        CopterKind.Gunship => 1.45f,
        CopterKind.Bomber => 1.6f,
        _ => 1f,
    };

    /// <summary>The fuselage with its tail, fin, cockpit and skids.</summary>
    public static SpriteArt CopterBody(string name, CopterKind kind, TankPalette p)
    {
        // Lengths below are multiplied by k, apart from some small corner radii, so a kind grows
        // without changing its proportions.
        float k = CopterScale(kind);
        // The origin lies inside the fuselage, with the tail at negative x. A scout has nose 1.2,
        // back -0.7 and tail -2.1; a bomber has nose 1.6 * 1.6 = 2.56 and tail -3.36.
        float nose = (kind == CopterKind.Bomber ? 1.6f : 1.2f) * k, back = -0.7f * k, tail = -2.1f * k;
        // The left margin of 0.2k must hold the fin, which leans 0.12k behind the tail, plus its
        // outline.
        var f = new ArtFrame(name, tail - 0.2f * k, -0.75f * k, nose + 0.15f * k, 0.75f * k);
        float top = 0.38f * k, bottom = -0.35f * k;

        // tail boom and fin
        f.VGrad(f.Poly(new(back + 0.2f * k, 0.02f * k), new(tail, 0.1f * k), new(tail, 0.22f * k), new(back + 0.2f * k, 0.28f * k)), p.bodyLight, p.bodyDark, 0.28f * k, 0.02f * k)
            .Stroke(Outline, W).Rim(RimLight, 3f);
        // The fin's foot starts inside the boom's height, so the two outlines join without a gap.
        f.VGrad(f.Rounded((tail + 0.05f * k, 0.12f * k, 0.02f), (tail - 0.12f * k, 0.62f * k, 0.05f), (tail + 0.16f * k, 0.62f * k, 0.05f), (tail + 0.35f * k, 0.16f * k, 0.02f)),
            p.bodyLight, p.bodyDark, 0.62f * k, 0.12f * k).Stroke(Outline, W);
        f.Box(tail + 0.35f * k, 0.12f * k, tail + 0.75f * k, 0.2f * k, 0.02f).Solid(p.accent).Stroke(Outline, 2f);

        // skids
        foreach (float sx in new[] { back + 0.35f * k, nose * 0.45f })
            f.Box(sx - 0.03f * k, -0.62f * k, sx + 0.03f * k, bottom + 0.05f * k, 0.01f).Solid(p.metalDark).Stroke(Outline, 2f);
        // The runner is drawn after the struts and overlaps their feet by 0.02k. Their upper ends
        // reach 0.05k into the belly, where the fuselage drawn later hides them.
        f.Box(back + 0.1f * k, -0.68f * k, nose * 0.7f, -0.6f * k, 0.04f * k).Vertical(p.metalLight, p.metalDark).Stroke(Outline, W);

        if (kind == CopterKind.Gunship)
        {
            // stub wings carrying rocket pods
            f.VGrad(f.Box(-0.3f * k, -0.12f * k, 0.35f * k, -0.02f * k, 0.03f * k), p.lowerLight, p.lowerDark, -0.02f * k, -0.12f * k).Stroke(Outline, W);
            f.VGrad(f.Box(-0.25f * k, -0.3f * k, 0.3f * k, -0.14f * k, 0.08f * k), p.metalLight, p.metalDark, -0.14f * k, -0.3f * k).Stroke(Outline, W);
            f.Circle(0.3f * k, -0.22f * k, 0.05f * k).Solid(new Color(1f, 0.4f, 0.3f)).Stroke(Outline, 2f);
        }

        // fuselage
        var body = f.Rounded((back, bottom, 0.12f * k), (nose - 0.25f * k, bottom, 0.15f * k), (nose, -0.05f * k, 0.18f * k), (nose - 0.3f * k, top, 0.2f * k), (back + 0.1f * k, top, 0.15f * k));
        // The path runs along the belly to the nose and back over the roof. Drawn here, it covers
        // the root of the tail boom, which reaches 0.2k into the body.
        f.VGrad(body, p.bodyLight, p.bodyDark, top, bottom).Stroke(Outline, W).Rim(RimLight, 5f);
        // the hostile stripe and a shark mouth on the nose
        f.Box(back + 0.1f * k, -0.08f * k, nose - 0.55f * k, 0.0f, 0.02f).Solid(p.accent).Stroke(Outline, 2f);
        // The mouth must follow the fuselage, and the teeth must follow the mouth, or they would
        // be painted over.
        f.Poly(new(nose - 0.05f * k, -0.12f * k), new(nose - 0.42f * k, -0.2f * k), new(nose - 0.3f * k, -0.28f * k)).Solid(Outline);
        for (int i = 0; i < 3; i++)
        {
            // The left corners of the teeth fall at 0.38k, 0.29k and 0.20k behind the nose.
            float x = nose - 0.38f * k + 0.09f * k * i;
            f.Poly(new(x, -0.2f * k), new(x + 0.04f * k, -0.2f * k), new(x + 0.02f * k, -0.25f * k)).Solid(Color.White);
        }
        // cockpit glass
        f.Ellipse(nose - 0.42f * k, 0.12f * k, 0.3f * k, 0.17f * k).Radial(Glass, GlassDark, f.P(nose - 0.5f * k, 0.2f * k), f.S(0.32f * k)).Stroke(Outline, W);
        // The glint is centred on the same point as the glass gradient's bright end, so move both
        // together.
        f.Ellipse(nose - 0.5f * k, 0.2f * k, 0.08f * k, 0.04f * k).Solid(new Color(1f, 1f, 1f, 0.8f));
        // rotor mast
        f.Box(-0.1f * k, top - 0.02f * k, 0.1f * k, top + 0.16f * k, 0.03f).Vertical(p.metalLight, p.metalDark).Stroke(Outline, W);

        // Drawn after the fuselage so the pod lies over its flank. The red tip is centred on the
        // pod's front edge and sticks out 0.07k.
        if (kind == CopterKind.Rocket)
        {
            // side pods
            f.VGrad(f.Box(-0.45f * k, -0.32f * k, 0.25f * k, -0.16f * k, 0.08f * k), p.metalLight, p.metalDark, -0.16f * k, -0.32f * k).Stroke(Outline, W);
            f.Ellipse(0.25f * k, -0.24f * k, 0.07f * k, 0.06f * k).Vertical(new Color(1f, 0.45f, 0.35f), new Color(0.75f, 0.12f, 0.1f)).Stroke(Outline, 2f);
        }
        // Drawn after the fuselage because the bay straddles the belly line, from 0.06k below it
        // to 0.08k above.
        if (kind == CopterKind.Bomber)
        {
            // the bomb bay with its doors and a row of marks
            f.Box(-0.4f * k, bottom - 0.06f * k, 0.5f * k, bottom + 0.08f * k, 0.03f).Solid(p.lowerDark).Stroke(Outline, W);
            // With the bomber's k of 1.6 the marks sit at x -0.4, -0.08, 0.24 and 0.56, inside a
            // bay that runs from -0.64 to 0.8.
            for (int i = 0; i < 4; i++) f.Circle(-0.25f * k + 0.2f * k * i, bottom + 0.01f * k, 0.035f * k).Solid(p.accent).Stroke(Outline, 1.5f);
        }
        return f.Art;
    }

    /// <summary>The main rotor: two long blades seen edge-on and a hub.</summary>
    public static SpriteArt MainRotor(string name, float span, TankPalette p)
    {
        // The frame is symmetric about the origin, which puts the pivot at the hub.
        var f = new ArtFrame(name, -span - 0.05f, -0.1f, span + 0.05f, 0.1f);
        f.Box(-span, -0.04f, span, 0.04f, 0.04f).Vertical(p.metalLight, p.metalDark).Stroke(Outline, 2f);
        // The coloured tips are measured inward from the ends, so a longer span stretches only the
        // bare blade between them.
        f.Box(-span, -0.04f, -span + 0.2f, 0.04f, 0.03f).Solid(p.accent);
        f.Box(span - 0.2f, -0.04f, span, 0.04f, 0.03f).Solid(p.accent);
        // The hub keeps its size whatever the span, and comes last to cover the middle of the
        // blade.
        f.Box(-0.12f, -0.07f, 0.12f, 0.07f, 0.04f).Solid(p.hub).Stroke(Outline, 2f);
        return f.Art;
    }

    /// <summary>The tail rotor: a cross of two blades.</summary>
    public static SpriteArt RearRotor(string name, float r, TankPalette p)
    {
        // Equal margins on the four sides keep the pivot at the centre, so the cross can turn
        // without wobbling.
        var f = new ArtFrame(name, -r - 0.04f, -r - 0.04f, r + 0.04f, r + 0.04f);
        f.Box(-r, -0.03f, r, 0.03f, 0.03f).Solid(p.metalLight).Stroke(Outline, 2f);
        // Only the blade length follows r; the half width stays 0.03.
        f.Box(-0.03f, -r, 0.03f, r, 0.03f).Solid(p.metalLight).Stroke(Outline, 2f);
        // The crossing of the blades reaches 0.042 from the centre at its corners, so a hub of
        // radius 0.05 hides it.
        f.Circle(0f, 0f, 0.05f).Solid(p.hub).Stroke(Outline, 2f);
        return f.Art;
    }

    /// <summary>The pilot's helmet seen through the glass.</summary>
    public static SpriteArt Pilot(string name)
    {
        var f = new ArtFrame(name, -0.12f, -0.12f, 0.12f, 0.12f);
        f.Circle(0f, 0f, 0.1f).Radial(Color.FromHex("#5A5E66"), Color.FromHex("#2A2C31"), f.P(-0.03f, 0.03f), f.S(0.12f)).Stroke(Outline, W);
        // The strip starts at the centre and runs to the right edge, which makes the helmet face
        // right.
        f.Box(0.0f, -0.01f, 0.1f, 0.04f, 0.02f).Solid(Color.FromHex("#E8402F"));
        return f.Art;
    }

    /// <summary>A boss's extra armour, in hull coordinates of the design it sits on.</summary>
    public static SpriteArt Addon(string name, BossAddon addon, TankDesign d, TankPalette p)
    {
        // These are the same three measures TankArt.HullOutline uses. They must stay equal, or the
        // armour will not line up with the hull.
        float h = d.hullLength * 0.5f, top = d.DeckTop, b = d.deckY - 0.04f;
        // One frame serves all kinds of armour, so it allows for the furthest reach: the rear
        // spike at -h - 0.4, the jaw at h + 0.55 and b - 0.28.
        var f = new ArtFrame(name, -h - 0.5f, b - 0.3f, h + 0.6f, top + d.turretHeight + 0.7f);
        // None has no case here, so it returns a sprite with the usual canvas and no shapes.
        switch (addon)
        {
            case BossAddon.Ram:
            {
                // a plough-shaped ram on the nose and armour skirts
                f.VGrad(f.Poly(new(h - 0.1f, top * 0.9f), new(h + 0.5f, b - 0.1f), new(h + 0.1f, b - 0.2f), new(h - 0.25f, b)), p.metalLight, p.metalDark, top, b - 0.2f)
                    .Stroke(Outline, W).Rim(RimLight, 3f);
                for (int i = 0; i < 3; i++)
                {
                    // With top 0.5 and b 0.1 the prongs start at y 0.35, 0.238 and 0.126. Each
                    // lower one also reaches 0.05 less far forward.
                    float y = top * 0.7f - i * (top - b) * 0.28f;
                    f.Poly(new(h + 0.05f, y), new(h + 0.38f - i * 0.05f, y - 0.08f), new(h + 0.05f, y - 0.12f)).Solid(p.accent).Stroke(Outline, 2f);
                }
                break;
            }
            case BossAddon.Spikes:
            {
                // a row of spikes along the deck and the back
                int n = (int)(d.hullLength / 0.3f);
                // A hull 2 long gives (int)6.67 = 6 spikes; one shorter than 0.3 gives none.
                for (int i = 0; i < n; i++)
                {
                    // Spreads the spikes from 0.2 inside the back to 0.2 inside the front.
                    // Math.Max avoids dividing by zero when there is only one spike.
                    float x = -h + 0.2f + (d.hullLength - 0.4f) * i / Math.Max(1, n - 1);
                    // Tips alternate between 0.28 and 0.36 above the deck, and the feet sink 0.02
                    // into it so no gap shows.
                    f.Poly(new(x - 0.08f, top - 0.02f), new(x + 0.02f, top + 0.28f + (i % 2) * 0.08f), new(x + 0.08f, top - 0.02f)).Vertical(p.metalLight, p.metalDark).Stroke(Outline, 2f);
                }
                f.Poly(new(-h + 0.05f, top * 0.8f), new(-h - 0.4f, top + 0.1f), new(-h + 0.1f, top)).Vertical(p.metalLight, p.metalDark).Stroke(Outline, 2f);
                break;
            }
            case BossAddon.Racks:
            {
                // two missile racks on tall posts behind the turret
                for (int r = 0; r < 2; r++)
                {
                    // The racks start 0.55 apart and are 0.5 wide. The 0.05 between them leaves
                    // room for the first rack's missile noses, which stick out 0.035.
                    float x0 = -h + 0.15f + r * 0.55f, y0 = top + 0.1f;
                    // The post goes first because the rack box must cover its upper 0.05.
                    f.Box(x0 + 0.15f, top - 0.02f, x0 + 0.25f, y0 + 0.05f, 0.02f).Solid(p.metalDark).Stroke(Outline, 2f);
                    f.VGrad(f.Box(x0, y0, x0 + 0.5f, y0 + 0.3f, 0.05f), p.bodyLight, p.bodyDark, y0 + 0.3f, y0).Stroke(Outline, W).Rim(RimLight, 3f);
                    for (int m = 0; m < 3; m++)
                        f.Circle(x0 + 0.5f, y0 + 0.06f + m * 0.09f, 0.035f).Vertical(new Color(1f, 0.45f, 0.35f), new Color(0.75f, 0.12f, 0.1f)).Stroke(Outline, 1.5f);
                }
                break;
            }
            case BossAddon.Shell:
            {
                // segmented armour bands arching over the hull
                int n = 5;
                for (int i = 0; i < n; i++)
                {
                    // Bands are 0.06 wider than their spacing, so each covers the front edge of
                    // the one before. On a hull 2 long they start at -0.95, -0.55, -0.15, 0.25 and
                    // 0.65.
                    float x0 = -h + 0.05f + d.hullLength * i / n, x1 = x0 + d.hullLength / n + 0.06f;
                    // Half a sine wave sampled at band centres gives rises of about 0.07, 0.18,
                    // 0.22, 0.18 and 0.07, the arch over the hull.
                    float rise = 0.22f * MathF.Sin(MathF.PI * (i + 0.5f) / n);
                    f.VGrad(f.Rounded((x0, top - 0.05f, 0.02f), (x1, top - 0.05f, 0.02f), (x1 - 0.03f, top + 0.12f + rise, 0.06f), (x0 + 0.03f, top + 0.12f + rise, 0.06f)),
                        p.bodyLight, p.bodyDark, top + 0.3f, top - 0.05f).Stroke(Outline, W).Rim(RimLight, 3f);
                }
                break;
            }
            case BossAddon.Jaw:
            {
                // a hinged jaw of teeth under the nose and a glowing eye
                f.VGrad(f.Poly(new(h - 0.2f, b + 0.02f), new(h + 0.55f, b - 0.12f), new(h + 0.45f, b - 0.28f), new(h - 0.3f, b - 0.2f)), p.metalLight, p.metalDark, b, b - 0.28f).Stroke(Outline, W);
                for (int i = 0; i < 5; i++)
                {
                    // A tooth is 0.11 wide and the step is 0.13, which leaves 0.02 between teeth.
                    // The last one ends at h + 0.48, short of the jaw's tip.
                    float x = h - 0.15f + i * 0.13f;
                    // The small multiples of i lower each tooth further forward, following the
                    // jaw's downward slope.
                    f.Poly(new(x, b - 0.1f - i * 0.01f), new(x + 0.06f, b + 0.06f - i * 0.025f), new(x + 0.11f, b - 0.12f - i * 0.012f)).Solid(Color.White).Stroke(Outline, 1.5f);
                }
                f.Circle(h - 0.25f, top * 0.6f, 0.07f).Radial(Color.White, p.accent, f.P(h - 0.26f, top * 0.62f), f.S(0.08f)).Stroke(Outline, 2f);
                break;
            }
        }
        return f.Art;
    }
}
