using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vantorra.Engine.Physics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vantorra.Engine.Tests.Physics;

/// <summary>
/// Circle casts and the bullet sweep meet shapes where their bodies are now, however they got
/// there, and shapes rewritten in place (a barrel turned on its hull) where they were rewritten
/// to; casting after such a rewrite costs no garbage.
/// </summary>
public class SweepTests
{
    public enum Move { Solver, BodyTeleport, ObjectMoved, StaticColliderMoved, Turned }

    private const float R = 0.2f;

    /// <summary>A block that ends up standing upright on the cast line y = 0, its near face at x = 9.9.</summary>
    private static (GameObject go, Rigidbody2D? rb) Block(Move how)
    {
        var go = new GameObject("block");
        // lying flat above the line: a cast along it passes under
        go.Transform.Position = how == Move.Turned ? new Vec3(10f, 3.5f, 0f) : new Vec3(0f, 0f, 0f);
        Rigidbody2D? rb = null;
        if (how != Move.StaticColliderMoved)
        {
            rb = go.AddComponent<Rigidbody2D>();
            rb.BodyType = how == Move.Solver ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
        }
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = how == Move.Turned ? new Vec2(6f, 0.2f) : new Vec2(0.2f, 6f);
        return (go, rb);
    }

    private static void Bring(Move how, GameObject go, Rigidbody2D? rb, PhysicsWorld world)
    {
        switch (how)
        {
            case Move.Solver:
                rb!.Velocity = new Vec2(50f, 0f);
                for (int i = 0; i < 10; i++) world.Step(0.02f);
                rb.Velocity = Vec2.Zero;
                // held there, so the shells below do not push it on
                rb.BodyType = RigidbodyType2D.Kinematic;
                break;
            case Move.BodyTeleport:
                rb!.Position = new Vec2(10f, 0f);
                break;
            case Move.ObjectMoved:
            case Move.StaticColliderMoved:
                go.Transform.Position = new Vec3(10f, 0f, 0f);
                world.Step(0.02f);
                break;
            case Move.Turned:
                rb!.Rotation = 90f;
                rb.Position = new Vec2(10f, 0f);
                break;
        }
    }

    [Theory]
    [InlineData(Move.Solver)]
    [InlineData(Move.BodyTeleport)]
    [InlineData(Move.ObjectMoved)]
    [InlineData(Move.StaticColliderMoved)]
    [InlineData(Move.Turned)]
    public void CastsAndSweptBulletsMeetAShapeWhereItsBodyIsNow(Move how)
    {
        var (rt, world) = PhysicsFixtures.NewWorld(0f);
        var (go, rb) = Block(how);
        // a first cast where the block starts: its shape is known to the queries from here on
        world.CircleCast(new Vec2(-5f, 0f), R, Vec2.UnitX, 20f);
        Bring(how, go, rb, world);
        var x = go.Transform.Position.X;
        Assert.InRange(x, 9.8f, 10.2f);

        var hit = world.CircleCast(new Vec2(3f, 0f), R, Vec2.UnitX, 20f);
        Assert.True(hit.Collider is not null, "the cast passed the block");
        float expected = x - 0.1f - R - 3f;
        Assert.InRange(hit.Distance, expected - 0.05f, expected + 0.02f);
        Assert.False(world.CircleCast(new Vec2(3f, 0f), R, Vec2.UnitX, expected - 0.1f).Hit);

        // a shell fired at it at the most a step can carry stops at its face, from any start
        for (float from = 2f; from < 4f; from += 0.37f)
        {
            var shell = new GameObject("shell");
            shell.Transform.Position = new Vec3(from, 0f, 0f);
            var body = shell.AddComponent<Rigidbody2D>();
            body.IsBullet = true;
            body.GravityScale = 0f;
            shell.AddComponent<CircleCollider2D>().Radius = 0.05f;
            body.Velocity = new Vec2(95f, 0f);
            float furthest = float.MinValue;
            for (int i = 0; i < 15; i++)
            {
                rt.Tick(GameTime.FixedStep);
                furthest = MathF.Max(furthest, body.Position.X);
            }
            Assert.True(furthest < x, $"a shell from {from} went through to {furthest}");
            GameObject.Destroy(shell);
        }
    }

    /// <summary>A hull with a long barrel lying along +x from its origin, nothing else in the world.</summary>
    private static (Transform barrel, BoxCollider2D box) Barrel()
    {
        var hull = new GameObject("hull");
        hull.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        hull.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var barrel = new GameObject("barrel", hull.Transform);
        var box = barrel.AddComponent<BoxCollider2D>();
        box.Size = new Vec2(4f, 0.2f);
        box.Offset = new Vec2(2f, 0f);
        return (barrel.Transform, box);
    }

    [Fact]
    public void ABarrelTurnedOnItsHullIsMetWhereItPointsNow()
    {
        var (rt, world) = PhysicsFixtures.NewWorld(0f);
        var (barrel, box) = Barrel();
        world.Step(0.02f);
        var down = world.CircleCast(new Vec2(3f, 2f), R, -Vec2.UnitY, 4f);
        Assert.True(down.Collider == box);
        Assert.InRange(down.Distance, 2f - 0.1f - R - 0.05f, 2f - 0.1f - R + 0.02f);
        Assert.True(world.OverlapCircle(new Vec2(3f, 0f), R) == box);

        // turned to point up; the casts and overlaps that knew its old corners see the new ones
        barrel.LocalAngle = 90f;
        rt.Tick(GameTime.FixedStep);
        Assert.False(world.CircleCast(new Vec2(3f, 2f), R, -Vec2.UnitY, 4f).Hit);
        Assert.Null(world.OverlapCircle(new Vec2(3f, 0f), R));
        var across = world.CircleCast(new Vec2(-2f, 3f), R, Vec2.UnitX, 4f);
        Assert.True(across.Collider == box);
        Assert.InRange(across.Distance, 2f - 0.1f - R - 0.05f, 2f - 0.1f - R + 0.02f);
        Assert.True(world.OverlapCircle(new Vec2(0f, 3f), R) == box);
    }

    [Fact]
    public void CastingAtABarrelJustTurnedMakesNoGarbage()
    {
        var (rt, world) = PhysicsFixtures.NewWorld(0f);
        var (barrel, _) = Barrel();
        long bytes = 0;
        for (int i = 0; i < 60; i++)
        {
            barrel.LocalAngle = i * 7f % 90f;
            rt.Tick(GameTime.FixedStep);
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.CircleCast(new Vec2(-2f, 3f), R, Vec2.UnitX, 6f);
            world.OverlapCircle(new Vec2(2f, 2f), 1f);
            if (i >= 20) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void AProxyFilledByTheWorldHoldsWhatAethersOwnWould()
    {
        var (_, world) = PhysicsFixtures.NewWorld(0f);
        var corners = new Vertices { new AVec2(-1f, -0.5f), new AVec2(1.5f, -0.4f), new AVec2(1.2f, 0.7f), new AVec2(0f, 1.1f), new AVec2(-1.1f, 0.3f) };
        Shape[] shapes = { new CircleShape(0.3f, 1f) { Position = new AVec2(0.25f, -0.5f) }, new PolygonShape(corners, 1f) };
        foreach (var shape in shapes)
        {
            var theirs = new DistanceProxy(shape, 0);
            // filled twice: the second time into the corners of a proxy of another size
            var ours = new DistanceProxy(new PolygonShape(PolygonTools.CreateRectangle(1f, 2f), 1f), 0);
            Assert.True(world.FillProxy(ref ours, shape));
            Assert.Equal(PhysicsWorld.ProxyRadius(ref theirs), PhysicsWorld.ProxyRadius(ref ours));
            Assert.Equal(PhysicsWorld.ProxyCorners(ref theirs), PhysicsWorld.ProxyCorners(ref ours));
        }
    }

    [Fact]
    public void AGroundStripReshapedInPlaceIsMetAtItsNewSurface()
    {
        var (rt, world) = PhysicsFixtures.NewWorld(0f);
        var ground = PhysicsFixtures.SineHills(-20f, 20f, 1f, 9f);
        rt.Tick(GameTime.FixedStep);
        float[] xs = { -13.3f, -4.1f, 0.6f, 7.7f, 15.2f };
        foreach (float x in xs) Assert.True(world.CircleCast(new Vec2(x, 6f), R, -Vec2.UnitY, 12f).Hit);

        // the same strip a unit and a half higher: its pieces are rewritten in their fixtures
        var path = new List<Vec2>();
        ground.GetPath(0, path);
        ground.SetPath(0, path.Select(p => p + new Vec2(0f, 1.5f)).ToArray());
        rt.Tick(GameTime.FixedStep);
        foreach (float x in xs)
        {
            var hit = world.CircleCast(new Vec2(x, 6f), R, -Vec2.UnitY, 12f);
            Assert.True(hit.Collider == ground);
            // the circle stops above the surface under its centre, or a little higher on a slope
            float surface = 1.5f + MathF.Sin(x * 2f * MathF.PI / 9f);
            Assert.InRange(hit.Centroid.Y, surface + R - 0.05f, surface + R * 1.6f);
        }
    }

    /// <summary>
    /// A cast across the diagonal meets a small box beside its path exactly when the circle's
    /// band reaches the box (0.2 of radius plus the box's 0.28 across the path), wherever the
    /// box sits inside the box the cast sweeps.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.45f, true)]
    [InlineData(-0.45f, true)]
    [InlineData(0.53f, false)]
    [InlineData(-0.6f, false)]
    [InlineData(1.5f, false)]
    public void ADiagonalCastMeetsABoxBesideItsPathWhenItsBandReachesIt(float aside, bool hits)
    {
        var (_, world) = PhysicsFixtures.NewWorld(0f);
        var across = new Vec2(1f, -1f) / MathF.Sqrt(2f);
        var at = new Vec2(5f, 5f) + across * aside;
        var go = new GameObject("box");
        go.Transform.Position = new Vec3(at, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vec2(0.4f, 0.4f);
        var hit = world.CircleCast(Vec2.Zero, R, Vec2.One, 10f);
        Assert.Equal(hits, hit.Hit);
        var all = new List<RaycastHit2D>();
        Assert.Equal(hits ? 1 : 0, world.CircleCastAll(new Vec2(10f, 10f), R, -Vec2.One, 10f, LayerTable.DefaultQuery, all));
    }
}
