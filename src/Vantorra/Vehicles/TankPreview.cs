/*
 * Composes a tank's menu picture by drawing its parts into one shared ArtFrame, without building
 * any game objects. Parts go in from back to front, since each call appends shapes to the same
 * list, so the call order here does the job of the sorting orders in TankTemplates. RegisterPaint
 * and Alias register the result as a paint's uiPreview.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles.Art;

namespace Vantorra.Vehicles;

/// <summary>A whole tank in one picture, for paint buttons and menus.</summary>
internal static class TankPreview
{
    public static SpriteArt Draw(string name, TankDesign d, TankPalette p, BulletType gun)
    {
        float h = d.hullLength * 0.5f;
        float top = d.TurretY + d.turretHeight + 0.45f;
        float bottom = d.wheelY - d.wheelRadius - 0.2f;
        var f = new ArtFrame(name, -h - 0.3f, bottom, h + d.barrelLength + 0.2f, top);
        float tw = d.turretWidth * 0.5f, th = d.turretHeight;
        var turret = new Vec2(d.turretX, d.TurretY);
        // Same offsets as GunMount in TankTemplates.Build; change both together or the preview's
        // gun sits elsewhere than the real one.
        var mount = turret + new Vec2(tw * 0.55f, th * 0.5f);

        // driver in the hatch
        var driver = turret + new Vec2(d.hatchX - tw * 0.3f, th - 0.1f);
        TankArt.DriverTorso("", f, driver);
        TankArt.DriverHead("", f, driver + new Vec2(0.01f, 0.15f));
        TankArt.HatNormal("", f, driver + new Vec2(0.01f, 0.31f));

        // the gun, raised to its angle
        int before = f.Art.Shapes.Count;
        TankArt.Gun("", d, p, gun, f, mount);
        if (gun == BulletType.Small) TankArt.BarrelCluster("", d, p, f, mount + new Vec2(d.barrelLength * 0.3f, 0f));
        var pivot = f.P(mount.X, mount.Y);
        // Turns just the shapes appended since the count was taken: with 4 before and 7 now,
        // indices 4 to 6, leaving the driver upright.
        for (int i = before; i < f.Art.Shapes.Count; i++) f.Art.Shapes[i].Rotate(-d.barrelAngle, pivot.X, pivot.Y);

        TankArt.Turret("", d, p, f, turret);
        // Counted afresh so the turret, drawn between gun and recoil part, stays unrotated.
        before = f.Art.Shapes.Count;
        TankArt.GunRecoil("", d, p, gun, f, mount + new Vec2(-0.04f, 0f));
        for (int i = before; i < f.Art.Shapes.Count; i++) f.Art.Shapes[i].Rotate(-d.barrelAngle, pivot.X, pivot.Y);

        TankArt.ChassisLower("", d, p, f, Vec2.Zero);
        TankArt.Suspension("", d, p, f, Vec2.Zero);
        for (int i = 0; i < d.wheelCount; i++) TankArt.Wheel("", d.wheelRadius, p, f, new Vec2(d.WheelX(i), d.wheelY));
        TankArt.Cogwheel("", d.cogRadius, p, f, new Vec2(d.CogX, d.CogY));
        TankArt.Cogwheel("", d.cogRadius, p, f, new Vec2(-d.CogX, d.CogY));
        foreach (float x in d.RollerXs()) TankArt.SmallWheel("", d.rollerRadius, p, f, new Vec2(x, TankTemplates.RollerY(d)));

        // the track as a band round the wheels
        float r = d.wheelRadius + 0.08f;
        // The lower edge lies 0.08 below the wheels, leaving 0.12 of the frame's 0.2 margin for
        // the stroke.
        var band = f.Box(-d.CogX - d.cogRadius - 0.08f, d.wheelY - r, d.CogX + d.cogRadius + 0.08f, TankTemplates.RollerY(d) + d.rollerRadius + 0.15f, r);
        band.fill = new ArtFill { kind = ArtFillKind.None };
        band.Stroke(new Color(0.2f, 0.21f, 0.24f), f.S(0.13f));

        TankArt.ChassisTop("", d, p, f, Vec2.Zero);
        return f.Art;
    }
}
