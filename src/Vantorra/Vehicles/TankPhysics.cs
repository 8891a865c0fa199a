using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles.Art;

namespace Vantorra.Vehicles;

// The physical side of the tanks: bodies, colliders, wheel joints, the ground probe, recoil.

public partial class Vehicle
{
    public Rigidbody2D? recoilRigidbody;
    public Rigidbody2D[] rigidbodies = Array.Empty<Rigidbody2D>();
    public WheelJoint2D[] wheelJoints = Array.Empty<WheelJoint2D>();
    public Collider2D[] collider2Ds = Array.Empty<Collider2D>();
    public Rigidbody2D? hat;
}

public sealed partial class TankContainer
{
    /// <summary>Sets every wheel joint's suspension and motor speed.</summary>
    private void DriveWheels(float speed, Variables? cfg)
    {
        for (int i = 0; i < wheelJoints.Length; i++)
        {
            var j = wheelJoints[i];
            if (j is null || j.IsDestroyed) continue;
            if (cfg is not null) j.Suspension = new JointSuspension2D(cfg.wheelSuspensionDampening, cfg.wheelSuspensionFrequency, j.Suspension.Angle);
            j.Motor = new JointMotor2D(speed, j.Motor.MaxMotorTorque);
        }
    }

    /// <summary>A short ray along the tank's down direction against the ground.</summary>
    private bool ProbeGround()
    {
        var p = Transform.Position;
        var down = -Transform.Up;
        return PhysicsWorld.Of(Runtime).Raycast(new Vec2(p.X, p.Y), new Vec2(down.X, down.Y), dustRaycastDistance, LayerTable.Mask(PhysicsLayers.Ground));
    }

    /// <summary>
    /// The gun's kick. It pushes the hull along the line of its road wheels' axles, not through the
    /// centre of mass high above them: pushed there, the grip of the tracks would turn the kick into
    /// a pitch and a heavy tank would rock back on its rear wheels at every shot.
    /// </summary>
    public override void AddRecoil(Vec2 recoil)
    {
        if (recoilRigidbody is not { } body || body.IsDestroyed) return;
        var at = body.WorldCenterOfMass;
        int n = 0;
        float sx = 0f, sy = 0f;
        foreach (var w in wheels)
        {
            if (w is null || w.IsDestroyed) continue;
            var p = w.Transform.Position;
            sx += p.X; sy += p.Y; n++;
        }
        if (n > 0)
        {
            // the point under the centre of mass on the axle line
            var up = Transform.Up;
            var axle = new Vec2(sx / n, sy / n);
            var u = new Vec2(up.X, up.Y);
            at -= u * Vec2.Dot(at - axle, u);
        }
        body.AddForceAtPosition(recoil, at);
    }
}

internal static partial class TankTemplates
{
    /// <summary>Mass of each road wheel.</summary>
    public const float WheelMass = 0.25f;
    /// <summary>Density of the ballast low in the hull, against the hull's 1: keeps the weight low so the tank sits on its tracks.</summary>
    public const float BallastDensity = 25f;
    /// <summary>Mass of a driver's ragdoll: the impulse that throws him out of a wreck sends him a few units up, not off the screen.</summary>
    public const float RagdollMass = 12f;
    /// <summary>Mass of a loose part (a fuel can, a side plate): its throw at death lifts it a few units.</summary>
    public const float ScrapMass = 1f;

    /// <summary>Bodies, colliders and wheel joints of the tank.</summary>
    private static void AddPhysics(GameObject root, TankContainer tank, TankDesign d)
    {
        root.SetLayerRecursive(PhysicsLayers.PlayerTank);
        var hull = root.AddComponent<Rigidbody2D>();
        hull.Mass = 2.96f;
        // pitching is damped hard: the tank feels heavy and a wheelie off a landing dies out
        hull.AngularDrag = 3f;
        var colliders = new List<Collider2D>();

        // the hull: its outline down to just above the wheel centres, with upright ends. Two
        // slanted noses pressed together act as a ramp: the tank driving harder climbs the other
        // and rears up on its tracks. Upright ends meet face to face and simply push.
        var poly = root.AddComponent<PolygonCollider2D>();
        // the ends also reach past the road wheels, so the hull meets another tank before a wheel can roll up it
        float h = MathF.Max(d.hullLength * 0.5f, d.wheelSpan + d.wheelRadius + 0.04f), bottom = d.wheelY + 0.12f;
        poly.Points = new[]
        {
            new Vec2(-h, bottom), new Vec2(h, bottom), new Vec2(h, d.deckY), new Vec2(h - 0.3f, d.DeckTop),
            new Vec2(-h + 0.15f, d.DeckTop), new Vec2(-h, d.deckY),
        };
        poly.Friction = 0.3f;
        colliders.Add(poly);
        var ballast = Child(root, "Ballast", 0f, bottom + 0.06f).AddComponent<BoxCollider2D>();
        ballast.Size = new Vec2(d.hullLength * 0.7f, 0.1f);
        ballast.Density = BallastDensity;
        colliders.Add(ballast);
        if (tank.turret is { } turret)
        {
            var tb = turret.AddComponent<BoxCollider2D>();
            tb.Size = new Vec2(d.turretWidth * 0.9f, d.turretHeight * 0.9f);
            tb.Offset = new Vec2(0f, d.turretHeight * 0.45f);
            colliders.Add(tb);
        }

        var bodies = new List<Rigidbody2D> { hull };
        var joints = new List<WheelJoint2D>();
        float torque = d.motorTorque;
        foreach (var w in tank.wheels)
        {
            var go = w.GameObject;
            var body = go.AddComponent<Rigidbody2D>();
            body.Mass = d.wheelMass;
            body.AngularDrag = 0.05f;
            var c = go.AddComponent<CircleCollider2D>();
            c.Radius = d.wheelRadius;
            c.Friction = d.wheelFriction;
            colliders.Add(c);
            bodies.Add(body);
            var j = root.AddComponent<WheelJoint2D>();
            j.ConnectedBody = body;
            var lp = go.Transform.LocalPosition;
            j.Anchor = new Vec2(lp.X, lp.Y);
            j.ConnectedAnchor = Vec2.Zero;
            j.Suspension = new JointSuspension2D(0.75f, 5.5f, 90f);
            j.Motor = new JointMotor2D(0f, torque);
            joints.Add(j);
        }

        // the hats can be knocked off: loose bodies that rest until then
        foreach (var hatObject in tank.hats)
        {
            if (hatObject is null) continue;
            var hb = hatObject.AddComponent<Rigidbody2D>();
            hb.Simulated = false;
            // heavy enough that a knock-off pops it a few units, not across the screen
            hb.Mass = 0.25f;
            var hc = hatObject.AddComponent<CircleCollider2D>();
            hc.Radius = 0.1f;
            hc.Offset = new Vec2(0f, 0.05f);
        }

        // the driver's ragdoll: one body, quiet until it is thrown out
        if (tank.driverRagdoll is { } ragdoll)
        {
            ragdoll.SetLayerRecursive(PhysicsLayers.TankDriver);
            var rb = ragdoll.AddComponent<Rigidbody2D>();
            rb.Mass = RagdollMass;
            rb.AngularDrag = 0.5f;
            var rc = ragdoll.AddComponent<BoxCollider2D>();
            rc.Size = new Vec2(0.24f, 0.36f);
            rc.Offset = new Vec2(0f, 0.14f);
            rc.Friction = 0.6f;
        }

        // loose parts: resting bodies with their colliders off until the wreck throws them
        foreach (var scrap in tank.scraps)
        {
            var sb = scrap.GameObject.AddComponent<Rigidbody2D>();
            sb.Mass = ScrapMass;
            sb.Simulated = false;
            var sc = scrap.GameObject.AddComponent<BoxCollider2D>();
            var size = scrap.sprite?.Size ?? new Vec2(0.2f, 0.2f);
            sc.Size = size * 0.85f;
            sc.Friction = 0.6f;
            sc.Enabled = false;
            scrap.body = sb;
            scrap.collider2d = sc;
        }

        tank.recoilRigidbody = hull;
        tank.rigidbodies = bodies.ToArray();
        tank.wheelJoints = joints.ToArray();
        tank.collider2Ds = colliders.ToArray();
    }
}

internal static partial class PlayerTanks
{
    /// <summary>Keeps the tank's hull within its tilt limit every physics step.</summary>
    private static void AddRotationConstraint(GameObject tank) => tank.AddComponent<RigidbodyRotationConstraint>();

    /// <summary>Negates the x of every joint's anchors below the tank.</summary>
    private static void MirrorJoints(TankContainer tank)
    {
        var joints = tank.GameObject.GetComponentsInChildren<Joint2D>(true);
        foreach (var j in joints)
        {
            j.Anchor = new Vec2(-j.Anchor.X, j.Anchor.Y);
            j.ConnectedAnchor = new Vec2(-j.ConnectedAnchor.X, j.ConnectedAnchor.Y);
        }
    }
}

/// <summary>A loose part of a vehicle, thrown off when it is destroyed.</summary>
public sealed class Scrap : Component
{
    public Rigidbody2D? body;
    public Collider2D? collider2d;
    public SpriteRenderer? sprite;
}

public partial class Vehicle
{
    public Scrap[] scraps = Array.Empty<Scrap>();

    /// <summary>
    /// The ground speed of an enemy driving at its attack speed. That speed is the turning speed
    /// of its wheels (degrees per second, as the wheel motors take it), so along the ground it is
    /// that turn times the wheel's radius; a machine without wheels takes it as it is.
    /// </summary>
    private float AttackGroundSpeed(float speed)
    {
        foreach (var w in wheels)
            if (w is not null && !w.IsDestroyed && w.GetComponent<CircleCollider2D>() is { } circle)
                return speed * MathUtil.Deg2Rad * circle.WorldRadius;
        return speed;
    }

    /// <summary>
    /// At death: every loose part still there is moved under <paramref name="newParent"/>, starts
    /// simulating, is thrown up and spun, and goes to the "Scrap" layer; an enemy's parts also get
    /// a shove backwards of three quarters of its attack speed, as if left behind by the moving hull.
    /// </summary>
    public void DetachScraps(Transform? newParent, float forceFactor)
    {
        var rnd = GameRandom.Source;
        foreach (var scrap in scraps)
        {
            if (scrap is null || scrap.IsDestroyed) continue;
            scrap.Transform.SetParent(newParent, true);
            if (scrap.body is { } body && !body.IsDestroyed)
            {
                body.Simulated = true;
                float r1 = rnd.Value(), r2 = rnd.Value(), r3 = rnd.Value();
                body.AddForce(new Vec2(-(r1 - 0.5f) * 70f * forceFactor, (r2 + 1f) * 150f * forceFactor));
                body.AddTorque((r3 - 0.5f) * 20f * forceFactor);
                if (Enemy is { } enemy) body.AddForce(new Vec2(-1f, 0f) * (AttackGroundSpeed(enemy.settings.speedWhileAttacking) * 0.75f * body.Mass), ForceMode2D.Impulse);
            }
            if (scrap.collider2d is { } c && !c.IsDestroyed) c.Enabled = true;
            scrap.GameObject.Layer = PhysicsLayers.Scrap;
        }
    }
}
