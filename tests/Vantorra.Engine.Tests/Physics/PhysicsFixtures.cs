/*
 * Builds the scenes the physics tests start from: a runtime with its world, a strip of hilly
 * ground, and a tank on three sprung wheels. NewWorld comes first in a test, because the other
 * builders take no world and create their objects directly. They hand back the colliders, bodies
 * and joints, so a test can drive or query them without searching the scene.
 */
using Vantorra.Engine.Physics;

namespace Vantorra.Engine.Tests.Physics;

/// <summary>Small scenes shared by the physics tests.</summary>
public static class PhysicsFixtures
{
    public const float HillGravity = -6.93f;

    public static (Runtime rt, PhysicsWorld world) NewWorld(float gravityY = HillGravity)
    {
        var rt = new Runtime(7, TestLayers.Table);
        var world = PhysicsWorld.Of(rt);
        world.Gravity = new Vec2(0f, gravityY);
        return (rt, world);
    }

    /// <summary>A strip of sine hills from x0 to x1 as one solid polygon on the floor layer.</summary>
    public static PolygonCollider2D SineHills(float x0, float x1, float amplitude, float wavelength, float step = 0.5f)
    {
        var go = new GameObject("Ground") { Layer = TestLayers.Floor };
        var poly = go.AddComponent<PolygonCollider2D>();
        var pts = new List<Vec2>();
        // The small margin on x1 keeps the last surface point when repeated adding drifts slightly
        // past the end. From -10 to 30 in steps of 0.5 gives 81 surface points.
        for (float x = x0; x <= x1 + 1e-3f; x += step)
            pts.Add(new Vec2(x, amplitude * MathF.Sin(x * 2f * MathF.PI / wavelength)));
        // The two bottom corners run right to left, carrying on the outline without crossing it.
        // The surface has to stay above y = -10 for that to hold.
        pts.Add(new Vec2(x1, -10f));
        pts.Add(new Vec2(x0, -10f));
        poly.SetPath(0, pts.ToArray());
        return poly;
    }

    public sealed class Tank
    {
        public GameObject Hull = null!;
        public Rigidbody2D Body = null!;
        public readonly List<WheelJoint2D> Joints = new();
        public readonly List<Rigidbody2D> Wheels = new();
    }

    /// <summary>A hull on three motor-driven, sprung wheels, built the way tank templates are: wheels are children of the hull.</summary>
    public static Tank BuildTank(Vec2 at, float motorSpeed = -500f, int layer = TestLayers.Mover)
    {
        var t = new Tank();
        t.Hull = new GameObject("Tank") { Layer = layer };
        t.Hull.Transform.Position = new Vec3(at, 0f);
        t.Body = t.Hull.AddComponent<Rigidbody2D>();
        t.Body.Mass = 6f;
        var box = t.Hull.AddComponent<BoxCollider2D>();
        box.Size = new Vec2(3f, 0.8f);
        box.Offset = new Vec2(0f, 0.1f);
        foreach (float x in new[] { -1.1f, 0f, 1.1f })
        {
            var w = new GameObject("Wheel", t.Hull.Transform);
            w.Transform.LocalPosition = new Vec3(x, -0.6f, 0f);
            var wrb = w.AddComponent<Rigidbody2D>();
            wrb.Mass = 0.5f;
            var c = w.AddComponent<CircleCollider2D>();
            c.Radius = 0.45f;
            c.Friction = 1f;
            var j = t.Hull.AddComponent<WheelJoint2D>();
            j.ConnectedBody = wrb;
            // The anchor repeats the wheel's local position and the connected anchor is the
            // wheel's own centre, so both ends of the joint coincide at the start. Changing one
            // offset alone would start the joint pulled apart.
            j.Anchor = new Vec2(x, -0.6f);
            j.ConnectedAnchor = Vec2.Zero;
            j.Motor = new JointMotor2D(motorSpeed, 8f);
            j.Suspension = new JointSuspension2D(0.7f, 4f, 90f);
            t.Joints.Add(j);
            t.Wheels.Add(wrb);
        }
        return t;
    }
}
