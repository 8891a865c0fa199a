/*
 * Checks that colliders, joints and debug lines follow objects that are turned, scaled or
 * mirrored. The mirror tests turn an object by 180 degrees about y or give it a negative x scale,
 * then compare world queries at points computed from its transform. A turned tank shows that joint
 * anchors are not mirrored along with the colliders. The outline test counts the debug lines drawn
 * for a whole tank, through a tick and through a direct call.
 */
using Vantorra.Engine.Physics;

namespace Vantorra.Engine.Tests.Physics;

public class MirrorTests
{
    private static readonly Vec2[] Triangle = { new(3f, 0f), new(4f, 0f), new(3f, 1f) };

    /// <summary>A body with a box, a triangle and a circle on a child, none of them symmetric about its origin.</summary>
    private static (GameObject root, Rigidbody2D rb, BoxCollider2D box, PolygonCollider2D tri, CircleCollider2D knob) Lopsided(RigidbodyType2D type)
    {
        var root = new GameObject("tank");
        var rb = root.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        var box = root.AddComponent<BoxCollider2D>();
        box.Offset = new Vec2(1f, 0f);
        box.Size = new Vec2(0.5f, 0.5f);
        var tri = root.AddComponent<PolygonCollider2D>();
        tri.SetPath(0, Triangle);
        var child = new GameObject("barrel", root.Transform);
        child.Transform.LocalPosition = new Vec3(2f, 0.5f, 0f);
        var knob = child.AddComponent<CircleCollider2D>();
        knob.Radius = 0.2f;
        return (root, rb, box, tri, knob);
    }

    /// <summary>
    /// Takes a local point through yaw, roll and scale to the world and drops z, so the expected
    /// positions come from the transform and not from the physics code under test.
    /// </summary>
    private static Vec2 World(GameObject go, Vec2 local)
    {
        var p = go.Transform.TransformPoint(local);
        return new Vec2(p.X, p.Y);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(180f, 0f, 1f)]
    [InlineData(180f, 30f, 1f)]
    [InlineData(0f, -45f, 1f)]
    [InlineData(0f, 20f, -1f)]
    [InlineData(180f, 0f, 2f)]
    public void CollidersFollowTheirObjectTurnedScaledOrMirrored(float yaw, float roll, float scaleX)
    {
        var (rt, w) = PhysicsFixtures.NewWorld();
        var (root, _, box, tri, knob) = Lopsided(RigidbodyType2D.Kinematic);
        root.Transform.LocalEulerAngles = new Vec3(0f, yaw, roll);
        root.Transform.LocalScale = new Vec3(scaleX, 1f, 1f);
        // The step carries the changed transform over to the shapes. The body is kinematic, so
        // gravity does not move it away from the points queried below.
        rt.Tick(GameTime.FixedStep);

        // Before any turn the box spans x 0.75 to 1.25 and y -0.25 to 0.25, so (1.2, 0.1) is
        // inside but near one end, and a box left unmirrored would miss it.
        Assert.Same(box, w.OverlapPoint(World(root, new Vec2(1.2f, 0.1f))));
        Assert.Same(tri, w.OverlapPoint(World(root, new Vec2(3.2f, 0.2f))));
        Assert.Same(knob, w.OverlapPoint(World(knob.GameObject, new Vec2(0.1f, 0f))));
        // and their mirror images about the object's vertical axis are empty
        var up = World(root, new Vec2(0f, 1f)) - World(root, Vec2.Zero);
        var axis = Vec2.Normalize(up);
        foreach (var local in new[] { new Vec2(1.2f, 0.1f), new Vec2(3.2f, 0.2f) })
        {
            var p = World(root, local) - World(root, Vec2.Zero);
            // Reflects p about the object's up axis: twice its part along the axis, minus p. With
            // no turn, (1.2, 0.1) becomes (0, 0.2) - (1.2, 0.1) = (-1.2, 0.1), which must be
            // empty.
            var image = World(root, Vec2.Zero) + 2f * Vec2.Dot(p, axis) * axis - p;
            Assert.Null(w.OverlapPoint(image));
        }
        // A half turn and a negative x scale each mirror the object, and together they would
        // cancel out, hence the unequal test. The sign of x is checked without roll, since roll
        // mixes y into x.
        bool mirrored = (yaw == 180f) != (scaleX < 0f);
        if (roll == 0f) Assert.Equal(mirrored, World(root, new Vec2(3.2f, 0.2f)).X < 0f);
    }

    [Fact]
    public void AFallingMirroredBodyStaysMirrored()
    {
        var (rt, w) = PhysicsFixtures.NewWorld(-10f);
        var (root, rb, _, tri, _) = Lopsided(RigidbodyType2D.Dynamic);
        root.Transform.LocalEulerAngles = new Vec3(0f, 180f, 0f);
        // The spin makes the world write a new rotation to the transform on the way down, which
        // must not wipe out the half turn about y.
        rb.AngularVelocity = 90f;
        rt.RunFor(0.5f, GameTime.FixedStep);
        // A half turn may be read back as 180 or -180, which are the same pose.
        Assert.Equal(180f, MathF.Abs(root.Transform.EulerAngles.Y), 1);
        Assert.True(rb.Position.Y < -0.5f);
        // `AngleOf` gives radians and reports the mirroring separately, while the body's rotation
        // is in degrees.
        Assert.Equal(rb.Rotation, PhysicsWorld.AngleOf(root.Transform, out bool turned) * MathUtil.Rad2Deg, 2);
        Assert.True(turned);
        Assert.Same(tri, w.OverlapPoint(World(root, new Vec2(3.2f, 0.2f))));
    }

    /// <summary>
    /// Turning a tank round mirrors its colliders, but the wheel joints keep their anchors: the
    /// game negates the anchors' x itself. Without that the joints pull the wheels back.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TurnedTankWheelsGoWhereTheAnchorsSay(bool negateAnchors)
    {
        var (rt, _) = PhysicsFixtures.NewWorld();
        var ground = new GameObject("ground") { Layer = TestLayers.Floor };
        ground.Transform.Position = new Vec3(0f, -2f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vec2(40f, 1f);
        var tank = PhysicsFixtures.BuildTank(new Vec2(0f, 0f), motorSpeed: 0f);
        rt.RunFor(1f, GameTime.FixedStep);
        // Measured after a second of settling, in the hull's own frame. `ToList` is needed: a lazy
        // query would read the wheels after the turn and compare them with themselves.
        var before = tank.Wheels.Select(wh => tank.Body.GetLocalPoint(wh.Position)).ToList();
        var anchors = tank.Joints.Select(j => j.Anchor).ToList();

        tank.Hull.Transform.Rotate(new Vec3(0f, 180f, 0f));
        Assert.Equal(anchors, tank.Joints.Select(j => j.Anchor));
        if (negateAnchors)
            foreach (var j in tank.Joints)
            {
                // Both ends of the joint are mirrored in x and keep their y; changing one end
                // alone would leave the two disagreeing about where the wheel belongs.
                j.Anchor = new Vec2(-j.Anchor.X, j.Anchor.Y);
                j.ConnectedAnchor = new Vec2(-j.ConnectedAnchor.X, j.ConnectedAnchor.Y);
            }
        rt.RunFor(1f, GameTime.FixedStep);

        Assert.Equal(0, rt.ExceptionCount);
        for (int i = 0; i < before.Count; i++)
        {
            var now = tank.Body.GetLocalPoint(tank.Wheels[i].Position);
            // The body's frame is not mirrored by the turn. A wheel settled at x 1 is therefore
            // expected at -1 once the anchors are negated, and back at 1 if they are not.
            float expectX = negateAnchors ? -before[i].X : before[i].X;
            Assert.True(MathF.Abs(expectX - now.X) < 0.08f, $"wheel {i} at x {now.X}, expected {expectX}");
            Assert.True(MathF.Abs(before[i].Y - now.Y) < 0.08f, $"wheel {i} at y {now.Y}, expected {before[i].Y}");
        }
        // The wheels are checked relative to the hull, so a tank that had tipped over could still
        // pass the loop above.
        Assert.True(MathF.Abs(tank.Body.Rotation) < 10f);
    }
}

public class OutlineTests
{
    [Fact]
    public void DebugDrawingGetsEveryColliderAndJointWhileItIsOn()
    {
        var (rt, w) = PhysicsFixtures.NewWorld();
        var draw = rt.GetSystem<Vantorra.Engine.Rendering.DebugDraw>();
        var tank = PhysicsFixtures.BuildTank(new Vec2(0f, 5f));
        rt.Tick(GameTime.FixedStep);
        // Drawing is off until enabled, and a tick then adds no lines at all.
        Assert.Equal(0, draw.Count);

        draw.Enabled = true;
        rt.Tick(GameTime.FixedStep);
        // one box (4 lines), three wheels (20 + 1 each), three joints (2 + 8 each)
        Assert.Equal(4 + 3 * 21 + 3 * 10, draw.Count);
        var hull = tank.Body.Position;
        // Finds a line starting at the hull's lower left corner. The offset is added without
        // rotating it, which holds because the tank has fallen freely for just two ticks.
        Assert.Contains(draw.Lines.ToArray(), l => Vec2.Distance(l.a, hull + new Vec2(-1.5f, -0.3f)) < 0.05f);

        // Clears the lines from the tick so that the count below comes from the direct call alone
        // and must equal the same 97.
        draw.Clear();
        w.CollectOutlines(draw);
        Assert.Equal(4 + 3 * 21 + 3 * 10, draw.Count);
    }
}
