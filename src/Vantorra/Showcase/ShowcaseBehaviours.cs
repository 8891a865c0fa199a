/*
 * Holds the moving parts of the showcase: small components that change their own transform per
 * frame, a shell launcher, the ground test used by particles, and the screen overlay.
 * ShowcaseScene creates them and calls Setup right after AddComponent where a component has one,
 * before its per-frame work relies on those values. TankDrive moves the tank in Update and
 * WheelSpin reads the result in LateUpdate. TankDrive and GroundCollision both ask
 * ShowcaseScene.GroundHeight, so tank and sparks meet the same surface as the drawn ground.
 */
using System.Collections;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Showcase;

/// <summary>Turns its object steadily.</summary>
internal sealed class Spin : Component
{
    /// <summary>
    /// The sun uses 4, which is one full turn in 90 seconds.
    /// </summary>
    public float degreesPerSecond = 30f;
    protected override void Update() => Transform.LocalAngle += degreesPerSecond * Time.DeltaTime;
}

/// <summary>Drifts to the right and comes back in from the left edge.</summary>
internal sealed class Drift : Component
{
    public float speed = 0.2f;
    /// <summary>
    /// Wrap limits in local x. They lie inside the sky mesh's edges at -12 and 12. Only the right
    /// limit is tested, so wrapping depends on a positive speed; at 0.18 a cloud takes about 122
    /// seconds to cross the 22 units.
    /// </summary>
    public float left = -11f, right = 11f;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.X += speed * Time.DeltaTime;
        if (p.X > right) p.X = left;
        Transform.LocalPosition = p;
    }
}

/// <summary>Bobs up and down about where it started.</summary>
internal sealed class Hover : Component
{
    private float amplitude = 0.2f, period = 2f;
    private Vec3 home;
    private float t;

    /// <summary>
    /// The period divides the elapsed time in Update, so it must not be 0, which would turn the
    /// position into NaN.
    /// </summary>
    public void Setup(float amp, float seconds) { amplitude = amp; period = seconds; }

    /// <summary>
    /// The rest position is read here, so the object has to be placed before Start runs. Update
    /// writes home plus an offset, which means later moves by other code are overwritten.
    /// </summary>
    protected override void Start() => home = Transform.LocalPosition;

    protected override void Update()
    {
        t += Time.DeltaTime;
        // Height follows a full sine per period, while x sways by half the amplitude at its own
        // rate of 1.3 radians per second. With Setup(0.25, 1.7) that is 0.25 up and down and 0.125
        // sideways, and the differing rates keep the path from being a plain line.
        Transform.LocalPosition = home + new Vec3(MathF.Sin(t * 1.3f) * amplitude * 0.5f, MathF.Sin(t * MathF.PI * 2f / period) * amplitude, 0f);
    }
}

/// <summary>Rolls a wheel by how far its tank moved along its own x.</summary>
internal sealed class WheelSpin : Component
{
    /// <summary>
    /// Wheel radius in world units. It converts distance to angle, so it should match the drawn
    /// tyre or the wheel appears to slip.
    /// </summary>
    public float radius = 0.24f;
    private Vec3 last;
    private bool started;

    protected override void LateUpdate()
    {
        // The immediate parent is taken as the tank, so a wheel must hang directly under the root.
        // Without a parent nothing happens.
        var root = Transform.Parent;
        if (root is null) return;
        var p = root.Position;
        // The first pass merely records the position. Otherwise the distance from the zero vector
        // to the tank's starting place would count as travel and jerk the wheel round.
        if (started)
        {
            // Projecting the move on the tank's right axis measures travel along the slope.
            // Distance over radius is the angle in radians: 0.24 units forward on a 0.24 wheel
            // gives 1 radian, so the angle falls by 57.3 degrees.
            float dx = Vec3.Dot(p - last, root.Right);
            Transform.LocalAngle -= dx / radius * MathUtil.Rad2Deg;
        }
        last = p;
        started = true;
    }
}

/// <summary>Drives the tank back and forth along the ground between two x positions, tilting with the slope.</summary>
internal sealed class TankDrive : Component
{
    private float minX, maxX, speed;
    private float dir = 1f;

    /// <summary>
    /// Expects from to be less than to. Without this call both limits stay 0 and the first Update
    /// puts the tank at x 0.
    /// </summary>
    public void Setup(float from, float to, float unitsPerSecond) { minX = from; maxX = to; speed = unitsPerSecond; }

    protected override void Update()
    {
        var p = Transform.Position;
        float x = p.X + dir * speed * Time.DeltaTime;
        // The overshoot is clamped as well as the direction flipped, so a long frame cannot carry
        // the tank out of its range. The tank is not mirrored when it turns back; it reverses.
        if (x > maxX) { x = maxX; dir = -1f; }
        if (x < minX) { x = minX; dir = 1f; }
        // Samples the ground 0.6 to each side, about the reach of the outer wheels, and takes the
        // angle of the rise over the 1.2 between them. BuildTank uses the same formula and the
        // same 0.2 lift, so the tank does not jump on its first frame.
        float slope = MathF.Atan2(ShowcaseScene.GroundHeight(x + 0.6f) - ShowcaseScene.GroundHeight(x - 0.6f), 1.2f) * MathUtil.Rad2Deg;
        Transform.Position = new Vec3(x, ShowcaseScene.GroundHeight(x) + 0.2f, p.Z);
        Transform.LocalAngle = slope;
    }
}

/// <summary>
/// Fires a shell from the barrel tip towards the enemy every few seconds: the shell flies a
/// ballistic arc on a routine and trails a tapered line behind it.
/// </summary>
internal sealed class ShellLauncher : Component
{
    private Transform barrel = null!;
    private Transform target = null!;
    private Transform shell = null!;
    private LineRenderer trail = null!;
    private SpriteRenderer shellSprite = null!;
    private WaitForSeconds pause = null!;

    public const float FlightTime = 1.5f;
    /// <summary>
    /// Time from shot to shot, flight included. It has to exceed FlightTime, since Start waits for
    /// the difference, 1.1 seconds, between landing and the next shot.
    /// </summary>
    public const float Interval = 2.6f;
    public const float FirstShot = 0.9f;

    public void Setup(Transform barrelTransform, Transform targetTransform)
    {
        barrel = barrelTransform;
        target = targetTransform;
    }

    protected override void Start()
    {
        // The shell gets its own object with no parent, so the positions written in Fly are world
        // positions and the tank's motion does not drag it along. Sprite and trail stay hidden
        // until the first shot.
        var go = new GameObject("Shell");
        shell = go.Transform;
        shellSprite = go.AddComponent<SpriteRenderer>();
        shellSprite.Sprite = ShowcaseArt.Shell;
        shellSprite.SortingLayerName = SortingLayers.Trail;
        shellSprite.SortingOrder = 1;
        shellSprite.Visible = false;
        trail = go.AddComponent<LineRenderer>();
        trail.SortingLayerName = SortingLayers.Trail;
        trail.StartWidth = 0.13f;
        trail.EndWidth = 0.01f;
        trail.StartColor = new Color(1f, 0.88f, 0.45f, 0.95f);
        trail.EndColor = new Color(1f, 0.55f, 0.2f, 0f);
        trail.Visible = false;
        pause = new WaitForSeconds(Interval - FlightTime);
        StartRoutine(Fly());
    }

    /// <summary>
    /// Runs as an endless routine: wait, aim, fly one step per frame, hide, pause, repeat. Both
    /// transforms from Setup must be assigned before the first wait ends.
    /// </summary>
    private IEnumerator Fly()
    {
        yield return new WaitForSeconds(FirstShot);
        while (true)
        {
            // Muzzle and aim point are read once per shot, so tank movement during the flight does
            // not bend the arc. The point 1.25 along the barrel's own x turns with the barrel.
            var start = barrel.TransformPoint(new Vec3(1.25f, 0f, 0f));
            var end = target.Position + new Vec3(0f, 0.7f, 0f);
            const float g = 5f;
            // Solves for the launch velocity that lands on end after FlightTime. The extra 0.5 * 5
            // * 1.5 = 3.75 upwards cancels the fall: between equal heights the shell peaks at 0.75
            // seconds, about 1.4 units up, and is back level at 1.5.
            var v0 = new Vec3((end.X - start.X) / FlightTime, (end.Y - start.Y) / FlightTime + 0.5f * g * FlightTime, 0f);
            float t = 0f;
            shellSprite.Visible = true;
            trail.Visible = true;
            while (t < FlightTime)
            {
                // Capping t makes the last step land exactly on the end point whatever the frame
                // rate.
                t = MathF.Min(t + Time.DeltaTime, FlightTime);
                // Position comes from the closed formula instead of adding up steps, so the arc
                // does not depend on frame length. The g here must be the one used for v0.
                var p = start + v0 * t + new Vec3(0f, -0.5f * g * t * t, 0f);
                var v = v0 + new Vec3(0f, -g * t, 0f);
                shell.Position = p;
                shell.LocalAngle = MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg;
                // The tail grows at 3 units per second and stops at 1.6, reached after about 0.53
                // seconds, so the trail starts at zero length at the muzzle.
                var back = p - Vec3.Normalize(v) * MathF.Min(1.6f, t * 3f);
                trail.SetPosition(0, p);
                trail.SetPosition(1, back);
                yield return null;
            }
            shellSprite.Visible = false;
            trail.Visible = false;
            yield return pause;
        }
    }
}

/// <summary>Lets sparks bounce off the showcase's ground line.</summary>
internal sealed class GroundCollision : IParticleCollisionWorld
{
    /// <summary>
    /// Reports a hit when a step starts on or above the ground and ends below it. The layer mask is
    /// not consulted, and a step that begins underground is no hit. On a miss the point is left at
    /// its default and the normal points up.
    /// </summary>
    public bool Raycast(Vec2 from, Vec2 to, int layerMask, out Vec2 point, out Vec2 normal)
    {
        point = default;
        normal = Vec2.UnitY;
        float gFrom = from.Y - ShowcaseScene.GroundHeight(from.X);
        float gTo = to.Y - ShowcaseScene.GroundHeight(to.X);
        if (gFrom < 0f || gTo >= 0f) return false;
        // Share of the step above ground, treating the surface as straight between the ends: 0.3
        // above to 0.1 below gives 0.3 / 0.4 = 0.75. The test above ensures the divisor is
        // positive.
        float f = gFrom / (gFrom - gTo);
        point = Vec2.Lerp(from, to, f);
        float dx = 0.05f;
        // Slope by central difference over 0.1 units; (-slope, 1) is perpendicular to the surface
        // and faces up.
        float slope = (ShowcaseScene.GroundHeight(point.X + dx) - ShowcaseScene.GroundHeight(point.X - dx)) / (2f * dx);
        normal = Vec2.Normalize(new Vec2(-slope, 1f));
        // The straight-line estimate can sit slightly off the curved ground, so the height is set
        // to the true surface at that x.
        point.Y = ShowcaseScene.GroundHeight(point.X);
        return true;
    }
}

/// <summary>
/// The showcase's screen overlay: a framed panel with a coin and the Chinese notice, a claim
/// button that pulses, a health bar filled from the left and a booster button with a radial
/// cool-down. Rebuilt every frame from fixed texts, so it allocates nothing.
/// </summary>
internal sealed class ShowcaseOverlay : Component
{
    private float t;

    protected override void LateUpdate()
    {
        // Unscaled time keeps the overlay moving when game time is slowed or stopped.
        t += Time.UnscaledDeltaTime;
        var overlay = Runtime.GetSystem<Overlay>();
        // Empties the shared overlay before refilling it. Items are added back to front, so their
        // order below decides what covers what.
        overlay.Clear();
        float w = overlay.ScreenWidth, h = overlay.ScreenHeight;
        // The layout is written for a screen 720 high and scaled by height. At 1080, s is 1.5 and
        // the 660 wide panel becomes 990. Screen y runs down from the top.
        float s = h / 720f;

        // notice panel: shadow, gold frame, navy body
        float pw = 660f * s, ph = 104f * s, px = (w - pw) * 0.5f, py = 26f * s;
        Quad(overlay, px + 4 * s, py + 7 * s, pw, ph, new Color(0f, 0f, 0f, 0.28f), 28 * s);
        Quad(overlay, px, py, pw, ph, Color.FromHex("#FFC93C"), 28 * s);
        // The body is inset by 6 and its corner radius falls from 28 to 22 by the same amount,
        // which keeps the gold border even round the corners.
        Quad(overlay, px + 6 * s, py + 6 * s, pw - 12 * s, ph - 12 * s, new Color(0.09f, 0.13f, 0.26f, 0.96f), 22 * s);
        Quad(overlay, px + 6 * s, py + 6 * s, pw - 12 * s, (ph - 12 * s) * 0.45f, new Color(1f, 1f, 1f, 0.07f), 22 * s);

        float icon = 74f * s;
        float bob = MathF.Sin(t * 3f) * 3f * s;
        overlay.Add(new OverlayItem
        {
            Kind = OverlayKind.Quad, X = px + 22 * s, Y = py + (ph - icon) * 0.5f + bob, Width = icon, Height = icon,
            Sprite = ShowcaseArt.Coin, Color = Color.White, Fill = 1f, PivotX = 0.5f, PivotY = 0.5f,
            Rotation = MathF.Sin(t * 2f) * 0.12f,
        });
        // The text box starts 110 into the panel and is 660 - 74 - 58 = 528 wide, so it ends 22
        // short of the right edge, matching the icon's margin on the left.
        overlay.Add(new OverlayItem
        {
            Kind = OverlayKind.Text, X = px + 22 * s + icon + 14 * s, Y = py, Width = pw - icon - 58 * s, Height = ph,
            Text = ShowcaseScene.PanelText, FontSize = 40f * s, Align = TextAlign.MiddleCenter, Color = Color.White,
            OutlineColor = new Color(0.02f, 0.04f, 0.1f), OutlineWidth = 3f * s,
        });

        // claim button
        float pulse = 1f + 0.04f * MathF.Sin(t * 5f);
        // Width is centred through bx, and half of the extra height is taken off by, so the button
        // pulses about its middle. At pulse 1.04 and s 1 it is 62.4 high and starts 1.2 higher.
        float bw = 190f * s * pulse, bh = 60f * s * pulse, bx = (w - bw) * 0.5f, by = py + ph + 16f * s - (bh - 60f * s) * 0.5f;
        Quad(overlay, bx + 3 * s, by + 6 * s, bw, bh, new Color(0f, 0f, 0f, 0.3f), 20 * s);
        Quad(overlay, bx, by, bw, bh, Color.FromHex("#2E7D1E"), 20 * s);
        // The bright face is 6 shorter than the dark quad beneath, leaving a lower lip. The label
        // is raised by 3, half of that, to centre on the face.
        Quad(overlay, bx, by, bw, bh - 6 * s, Color.FromHex("#5CC93A"), 20 * s);
        Quad(overlay, bx + 8 * s, by + 5 * s, bw - 16 * s, bh * 0.35f, new Color(1f, 1f, 1f, 0.22f), 14 * s);
        overlay.Add(new OverlayItem
        {
            Kind = OverlayKind.Text, X = bx, Y = by - 3 * s, Width = bw, Height = bh,
            Text = "领取", FontSize = 32f * s, Align = TextAlign.MiddleCenter, Color = Color.White,
            OutlineColor = Color.FromHex("#1C4A12"), OutlineWidth = 2.5f * s,
        });

        // health bar, bottom left
        float hx = 28f * s, hy = h - 62f * s, hw = 300f * s, hh = 30f * s;
        Quad(overlay, hx, hy, hw, hh, new Color(0.05f, 0.07f, 0.12f, 0.85f), 15 * s);
        // The fill and the percentage in the label below are separate constants, so a change to
        // one needs the other.
        overlay.Add(new OverlayItem
        {
            Kind = OverlayKind.Quad, X = hx + 4 * s, Y = hy + 4 * s, Width = hw - 8 * s, Height = hh - 8 * s,
            Color = Color.FromHex("#F04A3A"), CornerRadius = 11 * s, Fill = 0.72f, FillMethod = FillMethod.Horizontal,
        });
        overlay.Add(new OverlayItem
        {
            Kind = OverlayKind.Text, X = hx, Y = hy - 30 * s, Width = hw, Height = 28 * s,
            Text = "装甲 72%", FontSize = 22f * s, Align = TextAlign.LowerLeft, Color = Color.White,
            OutlineColor = new Color(0f, 0f, 0f, 0.85f), OutlineWidth = 2f * s,
        });

        // booster button with its cool-down sweep, bottom right
        float r = 92f * s, rx = w - r - 30f * s, ry = h - r - 30f * s;
        overlay.Add(new OverlayItem
        {
            Kind = OverlayKind.Quad, X = rx, Y = ry, Width = r, Height = r, Sprite = ShowcaseArt.BoosterIcon,
            Color = Color.White, Fill = 1f,
        });
        // Falls from 1 to 0 over 4 seconds and then jumps back to full: t = 1 gives 0.75, t = 3
        // gives 0.25.
        float cool = 1f - (t * 0.25f % 1f);
        // Confines the dark sweep to 4 inside the icon's edge. Each push needs its PopClip, or
        // items added later would be clipped too.
        overlay.Add(new OverlayItem { Kind = OverlayKind.PushClip, X = rx + 4 * s, Y = ry + 4 * s, Width = r - 8 * s, Height = r - 8 * s });
        overlay.Add(new OverlayItem
        {
            Kind = OverlayKind.Quad, X = rx, Y = ry, Width = r, Height = r, Sprite = ShowcaseArt.BoosterIcon,
            Color = new Color(0.05f, 0.05f, 0.12f, 0.62f), Fill = cool, FillMethod = FillMethod.Radial360,
        });
        overlay.Add(new OverlayItem { Kind = OverlayKind.PopClip });
    }

    private static void Quad(Overlay o, float x, float y, float w, float h, Color c, float radius)
        => o.Add(new OverlayItem { Kind = OverlayKind.Quad, X = x, Y = y, Width = w, Height = h, Color = c, CornerRadius = radius, Fill = 1f });
}
