using System.Numerics;
using Vantorra.Engine.Physics;

namespace Vantorra.Engine.Tests.Physics;

public class PoseWriteBackTests
{
    /// <summary>
    /// A spinning, falling body under a chain of plain parents (each turned by a roll, the top one
    /// possibly half turned about the vertical axis), with a second body on a child of the first.
    /// After steps both objects' world poses are their bodies' poses.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0f, 30f)]
    [InlineData(2, 0f, -50f)]
    [InlineData(1, 180f, 0f)]
    [InlineData(3, 180f, 25f)]
    public void ObjectsStayOnTheirBodiesUnderNestedTurnedParents(int parents, float yaw, float roll)
    {
        var (_, world) = PhysicsFixtures.NewWorld();
        Transform? top = null, under = null;
        for (int i = 0; i < parents; i++)
        {
            var p = new GameObject("parent" + i, under);
            p.Transform.LocalPosition = new Vec3(1.5f, -0.5f, 0f);
            p.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.UnitZ, roll * MathUtil.Deg2Rad);
            top ??= p.Transform;
            under = p.Transform;
        }
        if (top is not null) top.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathUtil.Deg2Rad, 0f, roll * MathUtil.Deg2Rad);

        var hull = new GameObject("hull", under);
        hull.Transform.LocalPosition = new Vec3(0.5f, 2f, 0f);
        var rb = hull.AddComponent<Rigidbody2D>();
        hull.AddComponent<BoxCollider2D>().Size = new Vec2(1f, 0.4f);
        var wheel = new GameObject("wheel", hull.Transform);
        wheel.Transform.LocalPosition = new Vec3(0.8f, -0.3f, 0f);
        var wrb = wheel.AddComponent<Rigidbody2D>();
        wheel.AddComponent<CircleCollider2D>().Radius = 0.2f;

        rb.AngularVelocity = 90f;
        wrb.AngularVelocity = -200f;
        wrb.Velocity = new Vec2(1f, 0.5f);
        for (int i = 0; i < 30; i++) world.Step(0.02f);

        foreach (var (go, body) in new[] { (hull, rb), (wheel, wrb) })
        {
            var p = go.Transform.Position;
            Assert.Equal(body.Position.X, p.X, 3);
            Assert.Equal(body.Position.Y, p.Y, 3);
            float a = PhysicsWorld.AngleOf(go.Transform, out _) * MathUtil.Rad2Deg;
            Assert.Equal(0f, MathUtil.NormalizeAngle(a - body.Rotation + 180f) - 180f, 2);
        }
        // the body under the half-turned parent still faces the way it did
        PhysicsWorld.AngleOf(hull.Transform, out bool turned);
        Assert.Equal(yaw != 0f, turned);
        Assert.NotEqual(0f, rb.Rotation);
    }

    /// <summary>
    /// Writing poses back does not make colliders on child parts be placed again; moving a part
    /// or the object from code does, and the body follows.
    /// </summary>
    [Fact]
    public void OnlyWritesFromCodeReplaceCollidersAndMoveBodies()
    {
        var (_, world) = PhysicsFixtures.NewWorld();
        var hull = new GameObject("hull");
        hull.Transform.Position = new Vec3(0f, 5f, 0f);
        var rb = hull.AddComponent<Rigidbody2D>();
        hull.AddComponent<BoxCollider2D>().Size = new Vec2(2f, 0.5f);
        var turret = new GameObject("turret", hull.Transform);
        turret.Transform.LocalPosition = new Vec3(0.3f, 0.4f, 0f);
        var barrel = new GameObject("barrel", turret.Transform);
        barrel.Transform.LocalPosition = new Vec3(0.4f, 0.1f, 0f);
        var box = barrel.AddComponent<BoxCollider2D>();
        box.Size = new Vec2(1f, 0.1f);
        box.Offset = new Vec2(0.5f, 0f);
        rb.AngularVelocity = 60f;
        world.Step(0.02f);

        int checks = world.PlacementChecks;
        for (int i = 0; i < 20; i++) world.Step(0.02f);
        Assert.Equal(checks, world.PlacementChecks);
        Assert.True(hull.Transform.Position.Y < 5f);

        // aiming the barrel from code moves its collider on the body
        barrel.Transform.LocalAngle = 40f;
        world.Step(0.02f);
        Assert.True(world.PlacementChecks > checks);
        var tip = barrel.Transform.TransformPoint(new Vec2(0.95f, 0f));
        Assert.True(world.OverlapPoint(new Vec2(tip.X, tip.Y)) == box);

        // moving the object from code teleports its body
        hull.Transform.Position = new Vec3(20f, 8f, 0f);
        world.Step(0.02f);
        Assert.InRange(rb.Position.X, 19.9f, 20.1f);
        Assert.InRange(rb.Position.Y, 7.5f, 8.1f);
    }

    /// <summary>
    /// The write-back's one-step pose leaves exactly the local values that setting the world
    /// position and then the world rotation leaves, under plain, rolled, scaled, half-turned and
    /// nested parents, and a child of the written object follows it.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 1f, false)]
    [InlineData(1, 0f, 35f, 1f, false)]
    [InlineData(1, 180f, -20f, 1f, true)]
    [InlineData(2, 0f, 70f, 1.5f, false)]
    [InlineData(3, 180f, 15f, 0.8f, true)]
    [InlineData(2, 180f, -110f, 2f, false)]
    public void OneStepPoseEqualsPositionThenRotation(int parents, float yaw, float roll, float scale, bool turned)
    {
        _ = new Runtime();
        var pose = new Vec3(3.25f, -1.5f, 0.75f);
        float angle = 0.7f;
        var rotation = turned
            ? Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, -angle)
            : Quaternion.CreateFromAxisAngle(Vec3.UnitZ, angle);
        var (once, onceChild) = Chain(parents, yaw, roll, scale);
        var (twice, _) = Chain(parents, yaw, roll, scale);
        var before = onceChild.Position;
        int version = once.Version;

        once.SetWorldPose(pose, rotation);
        twice.Position = pose;
        twice.Rotation = rotation;

        Assert.Equal(twice.LocalPosition, once.LocalPosition);
        Assert.Equal(twice.LocalRotation, once.LocalRotation);
        Assert.Equal(twice.LocalToWorld, once.LocalToWorld);
        Assert.True(once.Version != version);
        Assert.NotEqual(before, onceChild.Position);
    }

    // an object (with a child of its own) under a chain of parents, each moved, rolled and scaled
    private static (Transform obj, Transform child) Chain(int parents, float yaw, float roll, float scale)
    {
        Transform? under = null;
        for (int i = 0; i < parents; i++)
        {
            var p = new GameObject("parent" + i, under).Transform;
            p.LocalPosition = new Vec3(1.5f + i, -0.5f, 0.1f);
            p.LocalRotation = Quaternion.CreateFromYawPitchRoll(i == 0 ? yaw * MathUtil.Deg2Rad : 0f, 0f, roll * MathUtil.Deg2Rad);
            p.LocalScale = new Vec3(scale, scale, 1f);
            under = p;
        }
        var obj = new GameObject("hull", under).Transform;
        obj.LocalPosition = new Vec3(0.5f, 2f, 0f);
        obj.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.UnitZ, 0.2f);
        var child = new GameObject("turret", obj).Transform;
        child.LocalPosition = new Vec3(0.3f, 0.4f, 0f);
        return (obj, child);
    }
}
