/*
 * Draws the tank sprites by adding vector shapes to an ArtFrame and returning the SpriteArt it
 * holds. For a paintable part, a slot name is matched in a switch that passes the design, palette
 * and gun type to the routine for that part. Many routines also accept an existing frame and an
 * offset: they then draw into that canvas, so parts can build up one picture, and the name and
 * bounds they would have used are ignored. Shapes are laid from back to front, and neighbouring
 * parts repeat the same design measures so that they meet. Nothing is remembered between calls,
 * and paint marks come from a seeded generator, so they repeat exactly.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles.Art;

/// <summary>
/// The vector drawings of the tanks: the nine paintable parts of each model in each paint, and
/// the shared parts (track links, driver, hats, health bar, muzzle flash, lamps). Flat shapes,
/// a dark outline, two-stop gradients and a light rim on the top edges.
/// </summary>
internal static class TankArt
{
    public static readonly Color Outline = TankPalette.Outline;
    /// <summary>
    /// Translucent white, so the lit edge takes on the paint beneath it.
    /// </summary>
    private static readonly Color RimLight = new(1f, 1f, 1f, 0.42f);
    /// <summary>
    /// Black at 18 percent, which darkens what is already drawn instead of replacing its colour.
    /// </summary>
    private static readonly Color Shade = new(0f, 0f, 0f, 0.18f);
    /// <summary>
    /// In canvas pixels, as Stroke expects, while shape sizes are in world units.
    /// </summary>
    private const float W = ArtFrame.Line;

    /// <summary>
    /// These names carry neither model nor paint, unlike those built by SpriteName and PreviewName.
    /// </summary>
    public const string TrackSprite = "tank.track";
    public const string DriverTorsoSprite = "tank.driver.torso";
    public const string DriverHeadSprite = "tank.driver.head";
    public const string HatNormalSprite = "tank.hat.normal";
    public const string HatSpaceSprite = "tank.hat.space";
    public const string HealthBaseSprite = "tank.health.base";
    public const string HealthFillSprite = "tank.health.fill";
    public const string MuzzleFlashSprite = "tank.muzzle";
    public const string ReloadLightSprite = "tank.reloadLight";
    /// <summary>
    /// The charge tube is made of three layers: the dark inside, the liquid, then the glass and rim
    /// on top.
    /// </summary>
    public const string GaugeSprite = "tank.gauge";
    public const string GaugeLiquidSprite = "tank.gauge.liquid";
    public const string GaugeFrameSprite = "tank.gauge.frame";
    public const string SmokeSprite = "tank.smoke";
    public const string ScrapCanSprite = "tank.scrap.can";
    public const string ScrapPlateSprite = "tank.scrap.plate";

    /// <summary>The nine paint slots, in the order of a paint scheme.</summary>
    public static readonly string[] Slots = { "gun", "gunRecoil", "turret", "chassisLower", "chassisTop", "cogwheel", "smallWheel", "wheel", "suspension" };

    /// <summary>The name of a part's sprite in a paint: "tank3/skin1/turret".</summary>
    public static string SpriteName(string tankId, int skin, string slot) => $"{tankId}/skin{skin}/{slot}";

    /// <summary>The name of a paint's preview picture.</summary>
    public static string PreviewName(string tankId, int skin) => $"{tankId}/skin{skin}/preview";

    /// <summary>
    /// Gun, GunRecoil and BarrelCluster all size themselves from this, so a change here keeps them
    /// in step. A thickness of 0.1 gives 0.14 for a missile launcher, 0.16 for a small gun and 0.1
    /// for the rest.
    /// </summary>
    public static float BarrelHeight(TankDesign d, BulletType gun) => gun switch
    {
        BulletType.Missile => d.barrelThickness * 1.4f,
        BulletType.Small => d.barrelThickness * 1.6f,
        _ => d.barrelThickness,
    };

    /// <summary>Draws one slot of one model in one paint under the given sprite name.</summary>
    public static SpriteArt Slot(string slot, string name, TankDesign d, TankPalette p, BulletType gun) => slot switch
    {
        "gun" => Gun(name, d, p, gun),
        "gunRecoil" => GunRecoil(name, d, p, gun),
        "turret" => Turret(name, d, p),
        "chassisLower" => ChassisLower(name, d, p),
        "chassisTop" => ChassisTop(name, d, p),
        "cogwheel" => Cogwheel(name, d.cogRadius, p),
        "smallWheel" => SmallWheel(name, d.rollerRadius, p),
        "wheel" => Wheel(name, d.wheelRadius, p),
        "suspension" => Suspension(name, d, p),
        _ => throw new ArgumentException($"no tank part \"{slot}\"", nameof(slot)),
    };

    // ---------------- hull ----------------

    public static (float x, float y, float r)[] HullOutline(TankDesign d)
    {
        // x is 0 at the middle of the hull. The lower edge b sits 0.04 under the deck line so that
        // it overlaps the lower chassis.
        float h = d.hullLength * 0.5f, top = d.DeckTop, b = d.deckY - 0.04f;
        // Points go from the rear lower corner along the bottom to the front, then back over the
        // deck. ArtFrame.Rounded joins them in this order, so a new shape must keep it or its
        // outline will cross itself. A shape without an arm of its own gets the very round last
        // one.
        return d.hull switch
        {
            HullShape.Rounded => new[] { (-h, b, 0.05f), (h, b, 0.05f), (h + 0.02f, top * 0.5f, 0.12f), (h - 0.32f, top, 0.14f), (-h + 0.22f, top, 0.1f), (-h, top * 0.55f, 0.1f) },
            HullShape.Wedge => new[] { (-h, b, 0.03f), (h + 0.08f, b, 0.03f), (h - 0.5f, top, 0.06f), (-h + 0.15f, top, 0.05f), (-h - 0.02f, top * 0.45f, 0.04f) },
            HullShape.Slab => new[] { (-h, b, 0.03f), (h, b, 0.03f), (h + 0.02f, top * 0.8f, 0.04f), (h - 0.1f, top, 0.05f), (-h + 0.05f, top, 0.05f), (-h, top * 0.85f, 0.04f) },
            HullShape.Arrow => new[] { (-h, b, 0.02f), (h + 0.16f, b + 0.06f, 0.02f), (h - 0.38f, top, 0.04f), (-h + 0.25f, top, 0.04f), (-h - 0.04f, top * 0.7f, 0.03f) },
            HullShape.Tall => new[] { (-h, b, 0.04f), (h, b, 0.04f), (h - 0.04f, top * 0.7f, 0.06f), (h - 0.36f, top, 0.08f), (-h + 0.1f, top, 0.08f), (-h, top * 0.8f, 0.05f) },
            HullShape.Stubby => new[] { (-h, b, 0.1f), (h, b, 0.1f), (h + 0.02f, top * 0.5f, 0.2f), (h - 0.26f, top, 0.16f), (-h + 0.26f, top, 0.16f), (-h - 0.02f, top * 0.5f, 0.2f) },
            HullShape.Sloped => new[] { (-h, b, 0.03f), (h + 0.08f, b, 0.03f), (h - 0.55f, top, 0.05f), (-h + 0.32f, top, 0.05f), (-h - 0.02f, top * 0.4f, 0.03f) },
            _ => new[] { (-h, b, 0.15f), (h, b, 0.15f), (h + 0.02f, top * 0.45f, 0.3f), (h - 0.42f, top, 0.3f), (-h + 0.42f, top, 0.3f), (-h - 0.02f, top * 0.45f, 0.3f) },
        };
    }

    /// <summary>
    /// Draws the upper hull. The exhaust comes before the body so that its foot is hidden, and the
    /// paint pattern comes before the lip, lamp and stripe so that it does not cover them.
    /// </summary>
    public static SpriteArt ChassisTop(string name, TankDesign d, TankPalette p, ArtFrame? into = null, Vec2 at = default)
    {
        // The same values as in HullOutline; the trim below is placed by them, so they must change
        // together.
        float h = d.hullLength * 0.5f, top = d.DeckTop, b = d.deckY - 0.04f;
        // The side margin of 0.25 holds the furthest outline, the Arrow nose at h + 0.16, and the
        // top margin holds the exhaust cap at top + 0.11.
        var f = ArtFrame.Make(into, at, name, -h - 0.25f, b - 0.06f, h + 0.25f, top + 0.12f);
        // exhaust pipe behind the deck
        f.Box(-h + 0.12f, top - 0.05f, -h + 0.22f, top + 0.09f, 0.02f).Vertical(p.metalLight, p.metalDark).Stroke(Outline, W);
        // The cap is wider than the pipe, 0.16 against 0.1, and overlaps its last 0.03.
        f.Box(-h + 0.09f, top + 0.06f, -h + 0.25f, top + 0.11f, 0.015f).Solid(p.metalDark).Stroke(Outline, W);

        // The hull shape changes only this path; the fittings keep their places whatever the
        // shape.
        var outline = HullOutline(d);
        f.VGrad(f.Rounded(outline), p.bodyLight, p.bodyDark, top, b).Stroke(Outline, W).Rim(RimLight, 5f);
        // Nothing clips the pattern to the hull, so its box is inset, most of all at the front,
        // where the outlines draw in towards the deck. The seed holds the model but not the paint,
        // so two camouflage paints of one model get blotches in the same places.
        Pattern(f, p, -h + 0.2f, b + 0.06f, h - 0.35f, top - 0.05f, d.id);
        // the fender lip over the track
        f.Box(-h + 0.04f, b, h - 0.02f, b + 0.06f, 0.02f).Solid(ArtFrame.Darken(p.bodyDark, 0.25f));
        // rivets along the lip
        int rivets = (int)(d.hullLength / 0.28f);
        // A hull 2 long gets (int)7.14 = 7 rivets.
        for (int i = 0; i < rivets; i++)
        {
            // For that hull the rivets run from -0.84 to 0.84, 0.28 apart. Math.Max avoids a zero
            // divisor when there is a single rivet.
            float x = -h + 0.16f + (d.hullLength - 0.32f) * i / Math.Max(1, rivets - 1);
            // Lightened from the body colour so the dots stand out on the darkened lip.
            f.Circle(x, b + 0.03f, 0.014f).Solid(ArtFrame.Lighten(p.bodyLight, 0.3f));
        }
        // a headlamp and a tow hook
        f.Circle(h - 0.14f, top * 0.55f, 0.045f).Radial(Color.White, p.accent, f.P(h - 0.15f, top * 0.58f), f.S(0.05f)).Stroke(Outline, W);
        // The hook straddles the rear edge, 0.06 outside the hull and 0.02 inside, so it looks
        // attached.
        f.Box(-h - 0.06f, b + 0.05f, -h + 0.02f, b + 0.1f, 0.02f).Solid(p.metalDark).Stroke(Outline, W);
        // a panel line and an accent stripe on the deck
        f.Box(-h * 0.55f, top * 0.35f, h * 0.35f, top * 0.35f + 0.035f, 0.015f).Solid(p.accent).Stroke(Outline, 2f);
        return f.Art;
    }

    /// <summary>
    /// Draws the hull between the wheels and the deck.
    /// </summary>
    public static SpriteArt ChassisLower(string name, TankDesign d, TankPalette p, ArtFrame? into = null, Vec2 at = default)
    {
        float h = d.hullLength * 0.5f;
        // The upper edge is 0.04 above the deck line and ChassisTop begins 0.04 below it, so the
        // two sprites overlap by 0.08 and no gap opens between them.
        float y0 = d.wheelY + 0.02f, y1 = d.deckY + 0.04f;
        var f = ArtFrame.Make(into, at, name, -h - 0.05f, y0 - 0.05f, h + 0.05f, y1 + 0.05f);
        // The bottom is inset 0.1 at each end and the top only 0.02, which makes the sides slope
        // inward towards the ground.
        f.VGrad(f.Rounded((-h + 0.1f, y0, 0.06f), (h - 0.1f, y0, 0.06f), (h - 0.02f, y1, 0.04f), (-h + 0.02f, y1, 0.04f)),
            p.lowerLight, p.lowerDark, y1, y0).Stroke(Outline, W);
        // shadowed gap under the fender
        f.Box(-h + 0.06f, y1 - 0.08f, h - 0.06f, y1 - 0.02f, 0.02f).Solid(Shade);
        return f.Art;
    }

    /// <summary>
    /// Draws the beam that links the road wheels, with one strut for each wheel.
    /// </summary>
    public static SpriteArt Suspension(string name, TankDesign d, TankPalette p, ArtFrame? into = null, Vec2 at = default)
    {
        // The beam runs 0.12 past the wheel span at both ends.
        float x0 = -d.wheelSpan - 0.12f, x1 = d.wheelSpan + 0.12f;
        // Sets the beam above the wheel centres: with a wheel radius of 0.2 it is 0.11 higher.
        float yc = d.wheelY + d.wheelRadius * 0.55f;
        // The height of 0.12 either way must hold the struts, which reach 0.1 above the beam's
        // centre.
        var f = ArtFrame.Make(into, at, name, x0 - 0.05f, yc - 0.12f, x1 + 0.05f, yc + 0.12f);
        f.VGrad(f.Box(x0, yc - 0.05f, x1, yc + 0.05f, 0.04f), p.metalLight, p.metalDark, yc + 0.05f, yc - 0.05f).Stroke(Outline, W);
        for (int i = 0; i < d.wheelCount; i++)
        {
            // The position comes from the design and is not worked out here, so the struts follow
            // any change of wheel count or span.
            float x = d.WheelX(i);
            // a spring strut above each wheel
            f.Box(x - 0.035f, yc - 0.02f, x + 0.035f, yc + 0.1f, 0.015f).Vertical(p.accent, ArtFrame.Darken(p.accent, 0.35f)).Stroke(Outline, 2f);
        }
        return f.Art;
    }

    // ---------------- wheels ----------------

    public static SpriteArt Wheel(string name, float r, TankPalette p, ArtFrame? into = null, Vec2 at = default)
    {
        // The frame is square around the origin, so the pivot is the axle and the sprite turns in
        // place. The 0.03 margin is 3 pixels for the outline.
        var f = ArtFrame.Make(into, at, name, -r - 0.03f, -r - 0.03f, r + 0.03f, r + 0.03f);
        // Discs go from the largest to the smallest, each leaving a ring of the one below. The
        // gradient centre and radius must pass through P and S, because Radial works in canvas
        // pixels; a negative x and positive y put the highlight at the upper left.
        f.Circle(0, 0, r).Radial(TankPalette.RubberLight, TankPalette.Rubber, f.P(-r * 0.3f, r * 0.3f), f.S(r * 1.3f)).Stroke(Outline, W);
        // The metal disc ends at 0.72r, leaving the outer 0.28r as the tyre.
        f.Circle(0, 0, r * 0.72f).Radial(p.metalLight, p.metalDark, f.P(-r * 0.25f, r * 0.25f), f.S(r * 0.9f)).Stroke(Outline, 2f);
        // Uses the body colours, so the wheel centre follows the tank's paint.
        f.Circle(0, 0, r * 0.5f).Radial(ArtFrame.Lighten(p.bodyLight, 0.1f), p.bodyDark, f.P(-r * 0.15f, r * 0.2f), f.S(r * 0.6f)).Stroke(Outline, 2f);
        // five bolts show the wheel turning
        for (int i = 0; i < 5; i++)
        {
            // The bolts are 72 degrees apart. At 0.33r with radius 0.075r they lie between the hub
            // at 0.16r and the edge of the painted disc at 0.5r.
            float a = i * MathF.Tau / 5f;
            f.Circle(MathF.Cos(a) * r * 0.33f, MathF.Sin(a) * r * 0.33f, r * 0.075f).Solid(p.metalDark).Stroke(Outline, 1.5f);
        }
        f.Circle(0, 0, r * 0.16f).Solid(p.hub).Stroke(Outline, 2f);
        return f.Art;
    }

    public static SpriteArt Cogwheel(string name, float r, TankPalette p, ArtFrame? into = null, Vec2 at = default)
    {
        // The teeth reach 1.18r, so the fixed margin of 0.06 holds them for radii up to about
        // 0.33.
        var f = ArtFrame.Make(into, at, name, -r - 0.06f, -r - 0.06f, r + 0.06f, r + 0.06f);
        const int teeth = 9;
        // Each tooth takes four points, root, tip, tip, root, which makes 36 for the wheel.
        var pts = new Vec2[teeth * 4];
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth;
            // The angle given to one tooth and its gap, 40 degrees with nine teeth.
            float s = MathF.Tau / teeth;
            // The tooth is centred on a: its roots lie 12.8 degrees to each side and its tips 6.4,
            // which makes it taper and leaves 14.4 degrees of gap. The four angles must rise in
            // order or the polygon would cross itself.
            pts[i * 4] = Polar(r * 0.92f, a - s * 0.32f);
            pts[i * 4 + 1] = Polar(r * 1.18f, a - s * 0.16f);
            pts[i * 4 + 2] = Polar(r * 1.18f, a + s * 0.16f);
            pts[i * 4 + 3] = Polar(r * 0.92f, a + s * 0.32f);
        }
        f.Poly(pts).Radial(p.metalLight, p.metalDark, f.P(-r * 0.3f, r * 0.3f), f.S(r * 1.4f)).Stroke(Outline, W);
        // Covers the middle of the toothed plate in the body colours, leaving a metal ring with
        // the teeth.
        f.Circle(0, 0, r * 0.62f).Radial(ArtFrame.Lighten(p.bodyLight, 0.1f), p.bodyDark, f.P(-r * 0.2f, r * 0.2f), f.S(r * 0.8f)).Stroke(Outline, 2f);
        for (int i = 0; i < 3; i++)
        {
            // Three dark spots 120 degrees apart; the added half radian only turns the set. They
            // break the symmetry between teeth, so rotation can be seen.
            float a = i * MathF.Tau / 3f + 0.5f;
            f.Circle(MathF.Cos(a) * r * 0.36f, MathF.Sin(a) * r * 0.36f, r * 0.11f).Solid(p.lowerDark).Stroke(Outline, 1.5f);
        }
        f.Circle(0, 0, r * 0.17f).Solid(p.hub).Stroke(Outline, 2f);
        return f.Art;
    }

    public static SpriteArt SmallWheel(string name, float r, TankPalette p, ArtFrame? into = null, Vec2 at = default)
    {
        var f = ArtFrame.Make(into, at, name, -r - 0.03f, -r - 0.03f, r + 0.03f, r + 0.03f);
        f.Circle(0, 0, r).Radial(p.metalLight, p.metalDark, f.P(-r * 0.3f, r * 0.3f), f.S(r * 1.3f)).Stroke(Outline, W);
        // A plain disc would look still while turning; this bar across it shows the motion.
        f.Box(-r * 0.12f, -r * 0.7f, r * 0.12f, r * 0.7f, r * 0.1f).Solid(p.lowerDark);
        // Drawn last to cover the middle of the bar, which then reads as two spokes.
        f.Circle(0, 0, r * 0.35f).Solid(p.hub).Stroke(Outline, 1.5f);
        return f.Art;
    }

    /// <summary>
    /// Takes the angle in radians, counterclockwise from the right, since world y points up.
    /// </summary>
    private static Vec2 Polar(float r, float a) => new(MathF.Cos(a) * r, MathF.Sin(a) * r);

    // ---------------- turret and gun ----------------

    public static (float x, float y, float r)[] TurretOutline(TankDesign d)
    {
        // y is 0 at the turret's foot and x is 0 at its middle, so the origin is the point that
        // rests on the hull.
        float w = d.turretWidth * 0.5f, t = d.turretHeight;
        // The points keep the same order as in HullOutline, rear foot first. Large radii are upper
        // limits, as Rounded cuts each to half the shorter neighbouring edge: in the last arm,
        // with w 0.4 and t 0.3, the crown's 0.4 becomes about 0.22.
        return d.turretShape switch
        {
            TurretShape.Dome => new[] { (-w, 0f, 0.02f), (w, 0f, 0.02f), (w * 0.86f, t * 0.6f, 0.16f), (w * 0.25f, t, 0.2f), (-w * 0.5f, t, 0.2f), (-w, t * 0.45f, 0.12f) },
            TurretShape.Low => new[] { (-w, 0f, 0.02f), (w + 0.08f, 0f, 0.02f), (w - 0.1f, t, 0.06f), (-w + 0.08f, t, 0.06f), (-w - 0.06f, t * 0.4f, 0.04f) },
            TurretShape.Box => new[] { (-w, 0f, 0.03f), (w, 0f, 0.03f), (w + 0.02f, t * 0.85f, 0.05f), (w - 0.06f, t, 0.05f), (-w + 0.04f, t, 0.05f), (-w, t * 0.9f, 0.04f) },
            TurretShape.Angular => new[] { (-w, 0f, 0.01f), (w + 0.1f, t * 0.22f, 0.01f), (w - 0.1f, t, 0.02f), (-w + 0.12f, t, 0.02f), (-w - 0.06f, t * 0.5f, 0.01f) },
            TurretShape.Round => new[] { (-w, 0f, 0.05f), (w, 0f, 0.05f), (w + 0.02f, t * 0.55f, 0.3f), (w * 0.3f, t, 0.3f), (-w * 0.4f, t, 0.3f), (-w - 0.02f, t * 0.5f, 0.25f) },
            TurretShape.Big => new[] { (-w, 0f, 0.05f), (w, 0f, 0.05f), (w + 0.04f, t * 0.55f, 0.12f), (w - 0.16f, t, 0.1f), (-w + 0.1f, t, 0.1f), (-w - 0.05f, t * 0.5f, 0.08f) },
            TurretShape.Elongated => new[] { (-w - 0.1f, 0f, 0.02f), (w, 0f, 0.02f), (w - 0.04f, t * 0.7f, 0.06f), (w - 0.26f, t, 0.06f), (-w, t, 0.04f), (-w - 0.16f, t * 0.4f, 0.03f) },
            _ => new[] { (-w, 0f, 0.1f), (w, 0f, 0.1f), (w + 0.02f, t * 0.5f, 0.35f), (0f, t, 0.4f), (-w - 0.02f, t * 0.5f, 0.35f) },
        };
    }

    public static SpriteArt Turret(string name, TankDesign d, TankPalette p, ArtFrame? into = null, Vec2 at = default)
    {
        // Repeats the measures of TurretOutline, by which the fittings are placed.
        float w = d.turretWidth * 0.5f, t = d.turretHeight;
        // The side margin of 0.2 holds the longest overhang, the Elongated rear at -w - 0.16, and
        // the top margin holds the hatch at t + 0.04.
        var f = ArtFrame.Make(into, at, name, -w - 0.2f, -0.04f, w + 0.2f, t + 0.08f);
        // a ring under the turret
        f.Box(-w * 0.8f, -0.03f, w * 0.8f, 0.05f, 0.03f).Solid(p.lowerDark).Stroke(Outline, W);
        // Covers the part of the ring above y 0, leaving 0.03 of it showing under the turret.
        f.VGrad(f.Rounded(TurretOutline(d)), p.bodyLight, p.bodyDark, t, 0f).Stroke(Outline, W).Rim(RimLight, 5f);
        // The added letter changes the seed, so the turret does not repeat the hull's sequence of
        // marks.
        Pattern(f, p, -w + 0.12f, 0.06f, w - 0.12f, t - 0.08f, d.id + "t");
        // hatch on top, vision slit, a stowage box at the back
        f.Box(-w * 0.55f - 0.08f, t - 0.02f, -w * 0.55f + 0.12f, t + 0.04f, 0.03f).Vertical(p.lowerLight, p.lowerDark).Stroke(Outline, W);
        // Placed in the front half and filled with the outline colour, so it reads as a dark
        // opening.
        f.Box(w * 0.2f, t * 0.55f, w * 0.62f, t * 0.55f + 0.045f, 0.02f).Solid(Outline);
        // The box straddles the rear wall, 0.1 outside and 0.06 inside.
        f.Box(-w - 0.1f, t * 0.2f, -w + 0.06f, t * 0.62f, 0.03f).Vertical(p.lowerLight, p.lowerDark).Stroke(Outline, W);
        // a bright stripe for the paint's accent
        f.Box(-w * 0.5f, t * 0.22f, w * 0.1f, t * 0.22f + 0.04f, 0.015f).Solid(p.accent).Stroke(Outline, 2f);
        return f.Art;
    }

    public static SpriteArt Gun(string name, TankDesign d, TankPalette p, BulletType gun, ArtFrame? into = null, Vec2 at = default)
    {
        // The origin is at the rear end of the barrel on its centre line, so the gun tilts about
        // that point and extends to the right. A thickness of 0.1 for a small gun gives th 0.16
        // and r 0.08.
        float len = d.barrelLength, th = BarrelHeight(d, gun), r = th * 0.5f;
        // The height allows 2.2r each way, more than the widest muzzle at 1.35r. The right margin
        // of 0.14 covers the missile tips, which end 0.14 past the launcher box.
        var f = ArtFrame.Make(into, at, name, -0.06f, -th * 1.1f - 0.06f, len + 0.14f, th * 1.1f + 0.06f);
        // Gun types without a case of their own are drawn as the cannon.
        switch (gun)
        {
            case BulletType.Grenade:
            {
                // a short mortar tube with a flared mouth
                f.VGrad(f.Poly(new(0, -r), new(len * 0.82f, -r * 0.9f), new(len, -r * 1.35f), new(len, r * 1.35f), new(len * 0.82f, r * 0.9f), new(0, r)),
                    p.metalLight, p.metalDark, r, -r).Stroke(Outline, W).Rim(RimLight, 3f);
                f.Box(len * 0.35f, -r * 1.05f, len * 0.47f, r * 1.05f, 0.02f).Solid(p.accent).Stroke(Outline, 2f);
                // A thin dark ellipse stands for the open mouth seen nearly side-on; at 1.2r it
                // leaves a rim inside the 1.35r flare.
                f.Ellipse(len, 0, 0.03f, r * 1.2f).Solid(Outline);
                break;
            }
            case BulletType.Missile:
            {
                // a launcher box with two warheads showing
                float pod = len * 0.85f;
                // The warheads come before the box so that it hides their rear ends. Each spans
                // from 0.06 inside the front edge to 0.14 beyond it.
                f.Ellipse(pod + 0.04f, r * 0.5f, 0.1f, r * 0.36f).Vertical(new Color(1f, 0.45f, 0.35f), new Color(0.75f, 0.12f, 0.1f)).Stroke(Outline, W);
                f.Ellipse(pod + 0.04f, -r * 0.5f, 0.1f, r * 0.36f).Vertical(new Color(1f, 0.45f, 0.35f), new Color(0.75f, 0.12f, 0.1f)).Stroke(Outline, W);
                // Uses the body colours where most other barrels use metal, so the launcher shows
                // the paint.
                f.VGrad(f.Box(0, -r, pod, r, 0.04f), p.bodyLight, p.bodyDark, r, -r).Stroke(Outline, W).Rim(RimLight, 3f);
                f.Box(pod * 0.15f, -r * 0.15f, pod * 0.8f, r * 0.15f, 0.02f).Solid(p.accent).Stroke(Outline, 2f);
                // A dark band that ends flush with the box's front, framing the opening the
                // warheads come from.
                f.Box(pod - 0.06f, -r, pod, r, 0.02f).Solid(p.lowerDark).Stroke(Outline, 2f);
                break;
            }
            case BulletType.Flame:
            {
                // a nozzle with cooling rings
                float rr = r * 0.75f;
                // The tube is only three quarters of the barrel's thickness, which leaves room for
                // the rings and the flare to stand out.
                f.VGrad(f.Box(0, -rr, len * 0.8f, rr, 0.02f), p.metalLight, p.metalDark, rr, -rr).Stroke(Outline, W).Rim(RimLight, 3f);
                // The flare starts at 0.78 of the length while the tube ends at 0.8, so the
                // overlap hides the joint.
                f.VGrad(f.Poly(new(len * 0.78f, -rr * 1.1f), new(len, -r * 1.25f), new(len, r * 1.25f), new(len * 0.78f, rr * 1.1f)), p.accent, ArtFrame.Darken(p.accent, 0.4f), r, -r).Stroke(Outline, W);
                for (int i = 0; i < 3; i++)
                {
                    // The rings start at 0.25, 0.42 and 0.59 of the length, all behind the flare.
                    float x = len * (0.25f + 0.17f * i);
                    f.Box(x, -rr * 1.25f, x + 0.05f, rr * 1.25f, 0.015f).Solid(p.lowerDark).Stroke(Outline, 2f);
                }
                // The orange is fixed and does not come from the palette, so the mouth glows alike
                // in any paint.
                f.Ellipse(len, 0, 0.025f, r).Solid(new Color(1f, 0.55f, 0.1f));
                break;
            }
            case BulletType.Small:
            {
                // a housing; the spinning barrels are drawn by the gun's cluster
                f.VGrad(f.Box(0, -r * 0.7f, len * 0.35f, r * 0.7f, 0.04f), p.bodyLight, p.bodyDark, r, -r).Stroke(Outline, W).Rim(RimLight, 3f);
                // This stripe stays within the housing, which ends at 0.35 of the barrel length.
                f.Box(len * 0.05f, -r * 0.2f, len * 0.3f, r * 0.2f, 0.02f).Solid(p.accent).Stroke(Outline, 2f);
                break;
            }
            case BulletType.Lightning:
            {
                // a rod with coils and a glowing tip
                float rr = r * 0.55f;
                // A thin rod, 0.55 of the barrel's thickness, so that the coils stand well clear
                // of it.
                f.VGrad(f.Box(0, -rr, len * 0.85f, rr, 0.02f), p.metalLight, p.metalDark, rr, -rr).Stroke(Outline, W).Rim(RimLight, 3f);
                for (int i = 0; i < 4; i++)
                {
                    // The coils start at 0.2, 0.36, 0.52 and 0.68 of the length, evenly spaced and
                    // short of the ball at the tip.
                    float x = len * (0.2f + 0.16f * i);
                    f.Box(x, -r * 1.05f, x + 0.06f, r * 1.05f, 0.03f).Vertical(ArtFrame.Lighten(p.accent, 0.3f), ArtFrame.Darken(p.accent, 0.3f)).Stroke(Outline, 2f);
                }
                // Drawn last and centred past the rod's end, with a white middle fading to the
                // accent colour for the glow.
                f.Circle(len * 0.9f, 0, r * 0.95f).Radial(Color.White, p.accent, f.P(len * 0.88f, r * 0.2f), f.S(r)).Stroke(Outline, W);
                break;
            }
            default:
            {
                // the cannon: a tapered tube with a muzzle brake
                f.VGrad(f.Poly(new(0, -r), new(len * 0.86f, -r * 0.82f), new(len * 0.86f, r * 0.82f), new(0, r)), p.metalLight, p.metalDark, r, -r).Stroke(Outline, W).Rim(RimLight, 3f);
                // The brake begins at 0.84 of the length and the tube ends at 0.86, so the brake
                // covers the tube's end.
                f.VGrad(f.Box(len * 0.84f, -r * 1.3f, len, r * 1.3f, 0.025f), p.metalLight, p.metalDark, r * 1.3f, -r * 1.3f).Stroke(Outline, W);
                // A dark slot across the brake. Its radius is 0 because a strip this narrow needs
                // square ends to reach both edges.
                f.Box(len * 0.9f, -r * 1.3f, len * 0.93f, r * 1.3f, 0f).Solid(Outline);
                f.Box(len * 0.3f, -r * 0.95f, len * 0.36f, r * 0.95f, 0.01f).Solid(p.accent).Stroke(Outline, 2f);
                break;
            }
        }
        return f.Art;
    }

    public static SpriteArt GunRecoil(string name, TankDesign d, TankPalette p, BulletType gun, ArtFrame? into = null, Vec2 at = default)
    {
        // The sleeve is 1.7 times as thick as the barrel and about a quarter of its length, but
        // never shorter than 0.22. A barrel of 1.2 gives 0.312, while one of 0.6 would give 0.156
        // and gets 0.22.
        float th = BarrelHeight(d, gun) * 1.7f, len = MathF.Max(0.22f, d.barrelLength * 0.26f);
        // The origin is the middle of the sleeve's rear end, as in Gun, so both can share one
        // pivot point.
        var f = ArtFrame.Make(into, at, name, -0.04f, -th * 0.5f - 0.04f, len + 0.04f, th * 0.5f + 0.04f);
        f.VGrad(f.Box(0, -th * 0.5f, len, th * 0.5f, th * 0.22f), p.bodyLight, p.bodyDark, th * 0.5f, -th * 0.5f).Stroke(Outline, W).Rim(RimLight, 3f);
        // A groove without an outline, kept within 0.35 of the thickness either way so it stays
        // clear of the sleeve's edges.
        f.Box(len * 0.55f, -th * 0.35f, len * 0.7f, th * 0.35f, 0.01f).Solid(p.lowerDark);
        return f.Art;
    }

    /// <summary>The three barrels of a machine gun's spinning cluster.</summary>
    public static SpriteArt BarrelCluster(string name, TankDesign d, TankPalette p, ArtFrame? into = null, Vec2 at = default)
    {
        // Takes its thickness as a small gun whatever the design's own gun is, so it matches the
        // housing drawn by Gun.
        float len = d.barrelLength * 0.72f, r = BarrelHeight(d, BulletType.Small) * 0.5f;
        var f = ArtFrame.Make(into, at, name, -0.04f, -r - 0.04f, len + 0.06f, r + 0.04f);
        for (int i = -1; i <= 1; i++)
        {
            // The barrels are centred at -0.58r, 0 and 0.58r with half thickness 0.24r, which
            // leaves 0.1r between them and puts the outer edges at 0.82r.
            float y = i * r * 0.58f, t = r * 0.24f;
            f.VGrad(f.Box(0, y - t, len, y + t, t), p.metalLight, p.metalDark, y + t, y - t).Stroke(Outline, 2f);
        }
        // The two clamps come after the barrels and reach 0.95r, so they cross all three and stick
        // out slightly.
        f.Box(len * 0.78f, -r * 0.95f, len * 0.86f, r * 0.95f, 0.015f).Solid(p.lowerDark).Stroke(Outline, 2f);
        f.Box(len * 0.1f, -r * 0.95f, len * 0.18f, r * 0.95f, 0.015f).Solid(p.lowerDark).Stroke(Outline, 2f);
        return f.Art;
    }

    // ---------------- paint patterns ----------------

    /// <summary>Camouflage blotches, stripes or tiger stripes, kept inside the given box.</summary>
    private static void Pattern(ArtFrame f, TankPalette p, float x0, float y0, float x1, float y1, string seed)
    {
        // Insets can make the box empty on a very short or low part; it then gets no marks, and
        // the divisions below never see a width or height of zero.
        if (p.patternKind == PaintPattern.Plain || x1 <= x0 || y1 <= y0) return;
        // The seed text is hashed in the manner of FNV-1a, with uint arithmetic that wraps on
        // overflow. string.GetHashCode would not do, since .NET may vary it from one run to the
        // next and the marks would move.
        uint s = 2166136261u;
        foreach (char ch in seed) s = (s ^ ch) * 16777619u;
        // A xorshift step that changes s on each call and returns its low 24 bits as a number from
        // 0 up to but not including 1. Marks depend on the order of calls, so adding or moving one
        // shifts all the marks after it.
        float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s & 0xFFFFFF) / 16777216f; }
        float w = x1 - x0, h = y1 - y0;
        switch (p.patternKind)
        {
            case PaintPattern.Camo:
            {
                // One blotch for each 0.22 of width, but at least three, so small parts still look
                // camouflaged: 1.45 gives 6.
                int n = Math.Max(3, (int)(w / 0.22f));
                for (int i = 0; i < n; i++)
                {
                    // rx lies between 0.05 and 0.12. ry is capped at 0.45 of the height, so the
                    // vertical range used for cy stays positive in a low box.
                    float rx = 0.05f + Next() * 0.07f, ry = MathF.Min(h * 0.45f, 0.03f + Next() * 0.05f);
                    // Each blotch gets its own share of the width and moves at random within the
                    // first 0.6 of it, so they spread out instead of bunching.
                    float cx = x0 + rx + (w - 2 * rx) * (i + Next() * 0.6f) / n;
                    float cy = y0 + ry + (h - 2 * ry) * Next();
                    // Turns the blotch by up to 25 either way about its own centre. Rotate takes
                    // canvas pixels, hence the conversion through P.
                    f.Ellipse(cx, cy, rx, ry).Solid(p.pattern).Rotate((Next() - 0.5f) * 50f, f.P(cx, cy).X, f.P(cx, cy).Y);
                }
                break;
            }
            case PaintPattern.Stripes:
            {
                // Uses no random numbers, so the seed has no effect on stripes. With a height of
                // 0.3, t is 0.035, the smaller of 0.06 and 0.035.
                float t = MathF.Min(h * 0.2f, 0.035f);
                float yc = y0 + h * 0.62f;
                f.Box(x0, yc - t, x1, yc + t, t * 0.5f).Solid(p.pattern);
                // The lower bar is half as thick as the upper one and lies 1.2t beneath it. For a
                // height of 0.3 it ends 0.074 above the bottom of the box.
                f.Box(x0, yc - t * 3.2f, x1, yc - t * 2.2f, t * 0.3f).Solid(p.pattern);
                break;
            }
            case PaintPattern.Tiger:
            {
                // One stripe for each 0.16 of width, and at least three.
                int n = Math.Max(3, (int)(w / 0.16f));
                for (int i = 0; i < n; i++)
                {
                    float x = x0 + w * (i + 0.5f) / n;
                    // Moves the lower end 0.04 to 0.08 to the right, so the stripes slant the same
                    // way but not equally.
                    float lean = 0.04f + Next() * 0.04f;
                    // The top falls in the upper fifth and the bottom between 0.2 and 0.5 of the
                    // height, so a stripe spans at least 0.3 of the box.
                    float top = y1 - Next() * h * 0.2f, bot = y0 + h * (0.2f + Next() * 0.3f);
                    // The stripe tapers from 0.036 wide at the top to 0.016 at the bottom.
                    f.Poly(new(x - 0.018f, top), new(x + 0.018f, top), new(x + lean + 0.008f, bot), new(x + lean - 0.008f, bot)).Solid(p.pattern);
                }
                break;
            }
        }
    }

    // ---------------- shared parts ----------------

    public static SpriteArt Track(string name)
    {
        // one link: plate, pin and a grouser on the outer side (v runs from the inner edge down to the outer)
        var art = new SpriteArt(name, new Vec2(1f / 6f, 0.15f), new Vec2(40f, 36f)) { Tiled = true, PixelsPerUnit = 240f };
        // These numbers are canvas pixels with y down, not world units. At 240 per unit the 40 by
        // 36 canvas equals the size of 1/6 by 0.15, so change all three together. The dark fill
        // reaches the edges and becomes the line between links.
        art.Rect(0, 0, 40, 36).Solid(Outline);
        // Leaves 2 pixels at each side, so two neighbouring links show a 4 pixel dark joint when
        // tiled.
        art.RoundRect(2, 3, 36, 28, 5).Vertical(Color.FromHex("#5C5F66"), Color.FromHex("#34363C"));
        art.RoundRect(6, 7, 28, 6, 3).Solid(Color.FromHex("#7B7F87"));
        // The pins sit 4 pixels from either end, mirrored about the middle at 20, so the pattern
        // is even along the track.
        art.Circle(4, 17, 3.2f).Solid(Color.FromHex("#8C9099"));
        art.Circle(36, 17, 3.2f).Solid(Color.FromHex("#8C9099"));
        // Runs to the canvas's lower edge at 36, past the plate's end at 31, so it juts from the
        // outer side.
        art.RoundRect(12, 26, 16, 10, 2).Solid(Color.FromHex("#26282D"));
        return art;
    }

    public static SpriteArt DriverTorso(string name, ArtFrame? into = null, Vec2 at = default)
    {
        // The origin is at the middle of the waist, so the torso stands on the point where it is
        // placed. Its colours are fixed and do not follow the tank's paint.
        var f = ArtFrame.Make(into, at, name, -0.16f, -0.04f, 0.16f, 0.26f);
        f.VGrad(f.Rounded((-0.13f, 0f, 0.02f), (0.13f, 0f, 0.02f), (0.12f, 0.17f, 0.08f), (-0.12f, 0.17f, 0.08f)), Color.FromHex("#6E8B3D"), Color.FromHex("#485C27"), 0.17f, 0f).Stroke(Outline, W).Rim(RimLight, 3f);
        f.Box(-0.03f, 0.02f, 0.03f, 0.17f, 0.01f).Solid(Color.FromHex("#3A4A1F"));
        // Drawn after the upright strip so that it crosses over it.
        f.Box(-0.1f, 0.1f, 0.1f, 0.15f, 0.02f).Solid(Color.FromHex("#8B5A2B")).Stroke(Outline, 1.5f);
        return f.Art;
    }

    public static SpriteArt DriverHead(string name, ArtFrame? into = null, Vec2 at = default)
    {
        // The origin is near the chin: the head's circle reaches 0.01 below it, which gives a
        // small overlap with whatever it stands on.
        var f = ArtFrame.Make(into, at, name, -0.14f, -0.04f, 0.14f, 0.22f);
        f.Circle(0, 0.09f, 0.1f).Radial(Color.FromHex("#FFD9B0"), Color.FromHex("#E0A77A"), f.P(-0.03f, 0.12f), f.S(0.12f)).Stroke(Outline, W);
        // goggles and a grin
        f.Box(-0.02f, 0.1f, 0.1f, 0.14f, 0.02f).Solid(Color.FromHex("#2C3E50")).Stroke(Outline, 1.5f);
        // A pale spot on the goggles, towards the front like the rest of the face, so the head
        // looks right.
        f.Circle(0.06f, 0.12f, 0.018f).Solid(new Color(0.7f, 0.9f, 1f));
        f.Box(0.02f, 0.04f, 0.08f, 0.055f, 0.008f).Solid(Color.FromHex("#7A3B2E"));
        return f.Art;
    }

    public static SpriteArt HatNormal(string name, ArtFrame? into = null, Vec2 at = default)
    {
        // The origin is at the brim, so the hat rests on the point where it is placed.
        var f = ArtFrame.Make(into, at, name, -0.15f, -0.03f, 0.15f, 0.14f);
        f.VGrad(f.Rounded((-0.125f, 0f, 0.02f), (0.125f, 0f, 0.02f), (0.1f, 0.08f, 0.06f), (0f, 0.11f, 0.06f), (-0.1f, 0.08f, 0.06f)), Color.FromHex("#7F9A48"), Color.FromHex("#4E6329"), 0.11f, 0f).Stroke(Outline, W).Rim(RimLight, 3f);
        // The brim follows the crown to cover its lower edge, and is 0.015 wider at each side.
        f.Box(-0.14f, -0.01f, 0.14f, 0.02f, 0.015f).Solid(Color.FromHex("#3E4F20")).Stroke(Outline, 2f);
        f.Circle(0.03f, 0.06f, 0.022f).Solid(Color.FromHex("#F2C23A")).Stroke(Outline, 1.5f);
        return f.Art;
    }

    public static SpriteArt HatSpace(string name, ArtFrame? into = null, Vec2 at = default)
    {
        var f = ArtFrame.Make(into, at, name, -0.16f, -0.06f, 0.16f, 0.26f);
        // The collar goes first, so the lower part of the glass bubble lies over it.
        f.Box(-0.12f, -0.05f, 0.12f, 0.01f, 0.02f).Vertical(Color.FromHex("#E8ECF2"), Color.FromHex("#9AA4B2")).Stroke(Outline, W);
        // Both gradient colours are partly transparent, 0.35 and 0.55, so a head drawn beneath
        // stays visible.
        f.Circle(0, 0.1f, 0.14f).Radial(new Color(0.75f, 0.95f, 1f, 0.35f), new Color(0.35f, 0.6f, 0.9f, 0.55f), f.P(-0.04f, 0.15f), f.S(0.16f)).Stroke(Outline, W);
        // The rotation centre repeats the ellipse's own centre, converted to pixels; if only one
        // is changed, the glint will swing away from its place.
        f.Ellipse(-0.05f, 0.16f, 0.035f, 0.02f).Solid(new Color(1f, 1f, 1f, 0.85f)).Rotate(-30f, f.P(-0.05f, 0.16f).X, f.P(-0.05f, 0.16f).Y);
        return f.Art;
    }

    public static SpriteArt HealthBase(string name)
    {
        // Centred on the origin. The bar is 0.9 long against 0.86 for HealthFill, which leaves a
        // border of 0.02 at each end.
        var f = new ArtFrame(name, -0.47f, -0.075f, 0.47f, 0.075f);
        f.Box(-0.45f, -0.06f, 0.45f, 0.06f, 0.05f).Solid(new Color(0.08f, 0.09f, 0.11f, 0.8f)).Stroke(new Color(0f, 0f, 0f, 0.9f), 2f);
        return f.Art;
    }

    /// <summary>The fill: white, tinted by the health colour, scaled from its left end.</summary>
    public static SpriteArt HealthFill(string name)
    {
        // The frame starts at x 0, so the pivot falls on the left edge and scaling in x keeps that
        // end fixed.
        var f = new ArtFrame(name, 0f, -0.04f, 0.86f, 0.04f);
        f.Box(0f, -0.035f, 0.86f, 0.035f, 0.03f).Vertical(Color.White, new Color(0.78f, 0.78f, 0.78f));
        // A translucent gloss strip above the middle, kept 0.02 short of both ends.
        f.Box(0.02f, 0.005f, 0.84f, 0.025f, 0.01f).Solid(new Color(1f, 1f, 1f, 0.6f));
        return f.Art;
    }

    public static SpriteArt MuzzleFlash(string name)
    {
        // The origin is at the rear of the flash, to be placed at the muzzle; the flame extends
        // 0.54 to the right.
        var f = new ArtFrame(name, -0.02f, -0.22f, 0.56f, 0.22f);
        // The points are mirrored about y 0, with two side spikes and a long forward one. The
        // gradient is centred near the rear, so the flame is brightest at the gun.
        f.Poly(new(0, -0.07f), new(0.18f, -0.2f), new(0.22f, -0.07f), new(0.54f, 0f), new(0.22f, 0.07f), new(0.18f, 0.2f), new(0, 0.07f))
            .Radial(new Color(1f, 1f, 0.85f), new Color(1f, 0.55f, 0.1f, 0.9f), f.P(0.08f, 0), f.S(0.45f)).Stroke(new Color(0.6f, 0.2f, 0.05f, 0.8f), 2f);
        // A nearly opaque white core, drawn last over the hottest part.
        f.Ellipse(0.12f, 0, 0.1f, 0.05f).Solid(new Color(1f, 1f, 1f, 0.9f));
        return f.Art;
    }

    public static SpriteArt ReloadLight(string name)
    {
        // Centred on the origin, with fixed greens that do not depend on the paint.
        var f = new ArtFrame(name, -0.045f, -0.045f, 0.045f, 0.045f);
        f.Circle(0, 0, 0.035f).Radial(new Color(0.85f, 1f, 0.7f), new Color(0.2f, 0.85f, 0.25f), f.P(-0.01f, 0.01f), f.S(0.04f)).Stroke(Outline, 2f);
        return f.Art;
    }

    /// <summary>The dark inside of the lightning gun's charge tube (the tube stands on the deck, its foot hidden by the hull).</summary>
    public static SpriteArt Gauge(string name)
    {
        // Gauge, GaugeLiquid and GaugeFrame all have their origin at the middle of the tube, so
        // placing them at one point lines them up.
        var f = new ArtFrame(name, -0.07f, -0.14f, 0.07f, 0.14f);
        f.Box(-0.055f, -0.12f, 0.055f, 0.12f, 0.04f).Solid(new Color(0.1f, 0.14f, 0.2f, 0.9f));
        return f.Art;
    }

    /// <summary>The tube's glass and rim, drawn over the charge.</summary>
    public static SpriteArt GaugeFrame(string name)
    {
        var f = new ArtFrame(name, -0.08f, -0.15f, 0.08f, 0.15f);
        // The same box as in Gauge, corner radius included; if one changes, the rim no longer
        // follows the dark inside.
        var glass = f.Box(-0.055f, -0.12f, 0.055f, 0.12f, 0.04f);
        // Removes the fill and leaves only the outline, because a filled box would hide the charge
        // beneath.
        glass.fill = new ArtFill { kind = ArtFillKind.None };
        glass.Stroke(Outline, W);
        f.Box(-0.035f, -0.08f, -0.018f, 0.09f, 0.008f).Solid(new Color(1f, 1f, 1f, 0.45f));
        // The metal cap comes after the glass outline to cover the tube's upper end.
        f.Box(-0.07f, 0.1f, 0.07f, 0.14f, 0.015f).Vertical(Color.FromHex("#A6ABB4"), Color.FromHex("#60656E")).Stroke(Outline, 2f);
        return f.Art;
    }

    public static SpriteArt GaugeLiquid(string name)
    {
        // The liquid is 0.01 narrower at each side than the tube and 0.005 shorter at each end, so
        // it stays inside the rim.
        var f = new ArtFrame(name, -0.05f, -0.12f, 0.05f, 0.12f);
        f.Box(-0.045f, -0.115f, 0.045f, 0.115f, 0.035f).Vertical(new Color(0.75f, 1f, 1f), new Color(0.2f, 0.7f, 1f));
        // A brighter band along the top edge marks the surface of the liquid.
        f.Box(-0.045f, 0.09f, 0.045f, 0.115f, 0.012f).Solid(new Color(1f, 1f, 1f, 0.7f));
        return f.Art;
    }

    /// <summary>A fuel can strapped to the deck; it flies off a wreck.</summary>
    public static SpriteArt ScrapCan(string name)
    {
        var f = new ArtFrame(name, -0.1f, -0.11f, 0.1f, 0.13f);
        f.Box(-0.085f, -0.1f, 0.085f, 0.09f, 0.025f).Vertical(Color.FromHex("#A33A2A"), Color.FromHex("#6E2318")).Stroke(Outline, W).Rim(RimLight, 3f);
        // The cap sits left of centre and starts 0.02 inside the can, so the two join.
        f.Box(-0.05f, 0.07f, 0.03f, 0.12f, 0.015f).Solid(Color.FromHex("#5A1D14")).Stroke(Outline, 2f);
        // Black at 20 percent, laid as a slanting band that darkens the can's own colours.
        f.Poly(new(-0.06f, -0.07f), new(0.06f, 0.06f), new(0.06f, 0.02f), new(-0.02f, -0.07f)).Solid(new Color(0f, 0f, 0f, 0.2f));
        return f.Art;
    }

    /// <summary>A bolted armour plate on the hull's side; it flies off a wreck.</summary>
    public static SpriteArt ScrapPlate(string name)
    {
        var f = new ArtFrame(name, -0.2f, -0.07f, 0.2f, 0.07f);
        f.Box(-0.18f, -0.055f, 0.18f, 0.055f, 0.02f).Vertical(Color.FromHex("#7D848D"), Color.FromHex("#4C5259")).Stroke(Outline, W).Rim(RimLight, 3f);
        // Three bolts, one at the middle and one 0.04 from each end of the plate.
        foreach (float x in new[] { -0.14f, 0f, 0.14f }) f.Circle(x, 0f, 0.016f).Solid(Color.FromHex("#B8BEC6")).Stroke(Outline, 1.5f);
        return f.Art;
    }

    public static SpriteArt Smoke(string name)
    {
        var f = new ArtFrame(name, -0.5f, -0.5f, 0.5f, 0.5f);
        // White without an outline, its opacity falling from 0.95 at the upper left to nothing at
        // a distance of 0.5.
        f.Circle(0, 0, 0.46f).Radial(new Color(1f, 1f, 1f, 0.95f), new Color(1f, 1f, 1f, 0f), f.P(-0.1f, 0.1f), f.S(0.5f));
        // A fainter second disc, off centre, makes the puff look uneven.
        f.Circle(0.12f, 0.1f, 0.22f).Solid(new Color(1f, 1f, 1f, 0.25f));
        return f.Art;
    }
}
