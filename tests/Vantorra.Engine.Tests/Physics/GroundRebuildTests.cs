using Vantorra.Engine.Physics;

namespace Vantorra.Engine.Tests.Physics;

/// <summary>
/// The ground of a run is one static polygon whose outline is rebuilt around the player every
/// few metres; what rests on it must not notice.
/// </summary>
public class GroundRebuildTests
{
    private const float Width = 120f;
    private const int Columns = 240;
    private static readonly float FreeFallInAStep = -PhysicsFixtures.HillGravity * GameTime.FixedStep;

    private static float Height(float x) => 1.5f * MathF.Sin(x * 2f * MathF.PI / 30f);

    /// <summary>The game's ground outline: the two bottom corners around the surface points of a strip centred on x0.</summary>
    private static Vec2[] Strip(float x0)
    {
        var pts = new Vec2[Columns + 2];
        for (int n = 0; n < Columns; n++)
        {
            float x = x0 - Width / 2f + n * Width / Columns;
            pts[n + 1] = new Vec2(x, Height(x));
        }
        pts[0] = new Vec2(pts[1].X, pts[1].Y - 14f);
        pts[^1] = new Vec2(pts[Columns].X, pts[Columns].Y - 14f);
        return pts;
    }

    [Theory]
    [InlineData(7.5f)]  // on a hilltop
    [InlineData(22.5f)] // in a valley, where the outline is split into many pieces
    public void ATankRestingOnTheGroundStaysPutWhileTheGroundIsRebuilt(float x)
    {
        var (rt, _) = PhysicsFixtures.NewWorld();
        var groundGo = new GameObject("Ground") { Layer = TestLayers.Floor };
        groundGo.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var ground = groundGo.AddComponent<PolygonCollider2D>();
        float x0 = x + 30f;
        ground.SetPath(0, Strip(x0));
        var tank = PhysicsFixtures.BuildTank(new Vec2(x, Height(x) + 1.3f), motorSpeed: 0f);
        rt.RunFor(3f, GameTime.FixedStep);
        var rest = tank.Body.Position;
        Assert.InRange(rest.Y, Height(x) - 0.5f, Height(x) + 1.3f);
        var first = new HashSet<object>(ground.fixtures);

        for (int r = 0; r < 12; r++)
        {
            // the strip moves by distances that are no whole number of columns, both ways,
            // always reaching well past the tank
            x0 = x + 30f + 10.3f * (r % 5 - 2);
            ground.SetPath(0, Strip(x0));
            for (int s = 0; s < 10; s++)
            {
                rt.Tick(GameTime.FixedStep);
                var p = tank.Body.Position;
                Assert.InRange(p.Y - rest.Y, -0.01f, 0.01f);
                Assert.InRange(p.X - rest.X, -0.01f, 0.01f);
                // the outline is sampled afresh, so the surface under a wheel may move by a
                // millimetre or two; a tank that lost the ground for a step would fall faster
                Assert.InRange(tank.Body.Velocity.Length(), 0f, FreeFallInAStep);
            }
        }
        Assert.Equal(0, rt.ExceptionCount);
        // the pieces are reshaped in place: the fixtures made at the first build carry on
        int kept = 0;
        foreach (var f in ground.fixtures) if (first.Contains(f)) kept++;
        Assert.True(kept >= first.Count * 3 / 4, $"kept {kept} of {first.Count} fixtures ({ground.fixtures.Count} now)");
    }

    [Fact]
    public void ABoxMovedOnItsBodyIsReshapedWithItsMassAndExtent()
    {
        // a turret turning or recoiling on its hull: the box's piece is rewritten in place
        var (rt, w) = PhysicsFixtures.NewWorld(0f);
        var hull = new GameObject("Hull") { Layer = TestLayers.Part };
        var body = hull.AddComponent<Rigidbody2D>();
        hull.AddComponent<BoxCollider2D>().Size = new Vec2(2f, 0.5f);
        var turret = new GameObject("Turret", hull.Transform) { Layer = TestLayers.Part };
        var box = turret.AddComponent<BoxCollider2D>();
        box.Size = new Vec2(2f, 0.5f);
        turret.Transform.LocalPosition = new Vec3(-3f, 0f, 0f);
        rt.Tick(GameTime.FixedStep);
        Assert.Equal(-1.5f, body.WorldCenterOfMass.X, 2);
        turret.Transform.LocalPosition = new Vec3(3f, 0f, 0f);
        rt.Tick(GameTime.FixedStep);
        Assert.Equal(1.5f, body.WorldCenterOfMass.X, 2);
        Assert.InRange(box.Bounds.max.X, 3.99f, 4.02f); // the polygon skin adds a hair
        int mask = LayerTable.Mask(TestLayers.Part);
        Assert.Same(box, w.OverlapPoint(new Vec2(3.9f, 0f), mask));
        Assert.Null(w.OverlapPoint(new Vec2(-3.5f, 0f), mask));
    }
}
