using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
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

    partial void SetHatBody(GameObject? hatObject) => hat = hatObject?.GetComponent<Rigidbody2D>();
}

public sealed partial class TankContainer
{
    partial void DriveWheels(float speed, Variables? cfg)
    {
        foreach (var j in wheelJoints)
        {
            if (j is null || j.IsDestroyed) continue;
            if (cfg is not null) j.Suspension = new JointSuspension2D(cfg.wheelSuspensionDampening, cfg.wheelSuspensionFrequency, j.Suspension.Angle);
            j.Motor = new JointMotor2D(speed, j.Motor.MaxMotorTorque);
        }
    }

    partial void ProbeGround(ref bool hit)
    {
        var p = Transform.Position;
        var down = -Transform.Up;
        hit = PhysicsWorld.Of(Runtime).Raycast(new Vec2(p.X, p.Y), new Vec2(down.X, down.Y), dustRaycastDistance, PhysicsLayers.Mask(PhysicsLayers.Ground));
    }

    public override void AddRecoil(Vec2 force)
    {
        if (recoilRigidbody is { } body && !body.IsDestroyed) body.AddForce(force);
    }
}

public static partial class TankTemplates
{
    /// <summary>Mass of each road wheel.</summary>
    public const float WheelMass = 0.25f;
    /// <summary>Density of the ballast low in the hull, against the hull's 1: keeps the weight low so the tank sits on its tracks.</summary>
    public const float BallastDensity = 25f;

    static partial void AddPhysicsParts(GameObject root, TankContainer tank, TankDesign d)
    {
        root.SetLayerRecursive(PhysicsLayers.PlayerTank);
        var hull = root.AddComponent<Rigidbody2D>();
        hull.Mass = 2.96f;
        // pitching is damped hard: the tank feels heavy and a wheelie off a landing dies out
        hull.AngularDrag = 3f;
        var colliders = new List<Collider2D>();

        // the hull: its outline down to just above the wheel centres
        var poly = root.AddComponent<PolygonCollider2D>();
        float h = d.hullLength * 0.5f, bottom = d.wheelY + 0.12f;
        poly.Points = new[]
        {
            new Vec2(-h + 0.15f, bottom), new Vec2(h - 0.15f, bottom), new Vec2(h, d.deckY), new Vec2(h - 0.3f, d.DeckTop),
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
            hb.Mass = 0.05f;
            var hc = hatObject.AddComponent<CircleCollider2D>();
            hc.Radius = 0.1f;
            hc.Offset = new Vec2(0f, 0.05f);
        }

        tank.recoilRigidbody = hull;
        tank.rigidbodies = bodies.ToArray();
        tank.wheelJoints = joints.ToArray();
        tank.collider2Ds = colliders.ToArray();
    }
}

public static partial class PlayerTanks
{
    static partial void AddRotationConstraint(GameObject tank) => tank.AddComponent<Vantorra.Boosters.RigidbodyRotationConstraint>();

    static partial void MirrorJoints(TankContainer tank)
    {
        var joints = tank.GameObject.GetComponentsInChildren<Joint2D>(true);
        foreach (var j in joints)
        {
            j.Anchor = new Vec2(-j.Anchor.X, j.Anchor.Y);
            j.ConnectedAnchor = new Vec2(-j.ConnectedAnchor.X, j.ConnectedAnchor.Y);
        }
    }
}
