/*
 * Checks the mesh that Chain builds from its way points, first on a hand-made pair and then on
 * tanks from VehicleFixture. The hand-made tests create a Runtime, build the pair with TwoPoints
 * and call Rebuild directly with a 0.02 second step. They then read vertices, uvs and offset as
 * the latest Rebuild left them. The fixture tests take a tank's first chain and compare its points
 * with the wheels' local positions.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Vehicles;

public class ChainTests
{
    /// <summary>
    /// The way points and the chain are siblings under one holder, so all positions share its
    /// space. Both angle lists contain 180, and b ends on 360, the same direction as the 0 where a
    /// begins, which lets the outline close.
    /// </summary>
    private static (Chain chain, ChainWayPoint a, ChainWayPoint b) TwoPoints()
    {
        var holder = new GameObject("tracks");
        var a = new GameObject("a", holder.Transform).AddComponent<ChainWayPoint>();
        a.pointAngles = new[] { 0f, 90f, 180f };
        a.Transform.LocalPosition = new Vec3(1f, 0f, 0f);
        var b = new GameObject("b", holder.Transform).AddComponent<ChainWayPoint>();
        b.pointAngles = new[] { 180f, 270f, 360f };
        b.Transform.LocalPosition = new Vec3(-1f, 0f, 0f);
        var go = new GameObject("chain", holder.Transform);
        go.AddComponent<MeshRenderer>();
        var chain = go.AddComponent<Chain>();
        return (chain, a, b);
    }

    [Fact]
    public void TwoWayPointsOfThreeAnglesMakeNineQuadsWorthOfPoints()
    {
        _ = new Runtime(layers: PhysicsLayers.Table);
        var (chain, _, _) = TwoPoints();
        chain.Rebuild(0.02f);
        // The way points hold 3 + 3 = 6 angles; the other three points begin at index 6, back on
        // the first point.
        Assert.Equal(9, chain.PointCount);
        var mesh = chain.GetComponent<MeshRenderer>()!.Mesh!;
        // The 9 inner points come first and their outer partners follow, so inner point i pairs
        // with vertex i + 9. Nine points leave 8 gaps of two triangles each.
        Assert.Equal(18, mesh.VertexCount);
        Assert.Equal(8 * 6, mesh.IndexCount);
        Assert.Equal(-0.5f, chain.Transform.LocalPosition.Z);
        // first quad
        Assert.Equal(new[] { 0, 9, 1, 9, 10, 1 }, mesh.Triangles[..6].ToArray());
        // inner edge offset from the way point, outer one strip further
        Assert.Equal(1f, mesh.Vertices[0].X, 4);
        Assert.Equal(0.15f, mesh.Vertices[0].Y, 4);
        Assert.Equal(0.15f + Chain.size, mesh.Vertices[9].Y, 4);
        // the loop closes on the first way point
        Assert.Equal(mesh.Vertices[0], mesh.Vertices[6]);
    }

    [Fact]
    public void APositiveWheelSpeedScrollsTowardIncreasingU()
    {
        _ = new Runtime(layers: PhysicsLayers.Table);
        var (chain, _, _) = TwoPoints();
        chain.wheelSpeed = 100f;
        chain.Rebuild(0.02f);
        float u0 = chain.uvs![0].X;
        chain.Rebuild(0.02f);
        Assert.True(chain.offset < 0f);
        Assert.True(chain.uvs[0].X > u0);
        // u grows along the outer edge by the tiling
        float step = Chain.tiling * Vec3.Distance(chain.vertices![10], chain.vertices[9]);
        // The step is measured on the outer edge (vertices 9 and 10), yet inner points 0 and 1
        // must differ by the same U.
        Assert.Equal(chain.uvs[0].X + step, chain.uvs[1].X, 4);
        Assert.Equal(0f, chain.uvs[0].Y);
        Assert.Equal(1f, chain.uvs[9].Y);
    }

    [Fact]
    public void FlipMirrorsTheShapeAboutTheVerticalAxis()
    {
        _ = new Runtime(layers: PhysicsLayers.Table);
        var (chain, _, _) = TwoPoints();
        chain.Rebuild(0.02f);
        // Copied so that the comparison still holds if the second Rebuild writes into the same
        // array.
        var before = chain.vertices!.ToArray();
        chain.Flip();
        chain.Rebuild(0.02f);
        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(-before[i].X, chain.vertices![i].X, 4);
            Assert.Equal(before[i].Y, chain.vertices[i].Y, 4);
        }
    }

    [Fact]
    public void TheTrackFollowsTheWheelsOnTheirSuspension()
    {
        var f = new VehicleFixture();
        var tank = f.Tank(0);
        var chain = tank.chains[0];
        chain.Rebuild(0.02f);
        var wheel = tank.wheels[1].Transform;
        var wp = chain.chainWayPoints.First(w => w.follow == wheel);
        int first = 0;
        // Vertices follow way point order, one per angle, so the angle counts ahead of wp add up
        // to its first index: counts of 3 and 2 give 5.
        foreach (var w in chain.chainWayPoints) { if (w == wp) break; first += w.pointAngles.Length; }
        var inner = chain.vertices![first];
        wheel.LocalPosition += new Vec3(0.05f, 0.1f, 0f);
        chain.Rebuild(0.02f);
        Assert.Equal(inner.X + 0.05f, chain.vertices[first].X, 4);
        Assert.Equal(inner.Y + 0.1f, chain.vertices[first].Y, 4);
        // the inner edge stays on the wheel's rim
        var centre = wheel.LocalPosition;
        // Compared to one decimal place only, which leaves room for a small gap between rim and
        // track.
        Assert.Equal(tank.wheels[1].Size.X * 0.5f, Vec2.Distance(new Vec2(centre.X, centre.Y), new Vec2(chain.vertices[first].X, chain.vertices[first].Y)), 1);
    }

    [Fact]
    public void ATanksTrackIsOneClosedLoopRoundItsWheels()
    {
        var f = new VehicleFixture();
        for (int t = 0; t < 8; t++)
        {
            var tank = f.Tank(t);
            var chain = tank.chains[0];
            chain.Rebuild(0.02f);
            int n = chain.PointCount;
            var v = chain.vertices!;
            Assert.True(v[0] == v[n - 1], $"tank{t}: {v[0]} vs {v[n - 1]}");
            // every road wheel sits inside the loop's box
            float minY = v.Take(n).Min(p => p.Y), maxX = v.Take(n).Max(p => p.X), minX = v.Take(n).Min(p => p.X);
            // The box comes from the first n vertices, the inner edge, so a wheel poking into the
            // track's thickness is caught too.
            foreach (var w in tank.wheels)
            {
                var p = w.Transform.LocalPosition;
                Assert.InRange(p.X, minX, maxX);
                // The inner edge must reach down to the wheel's bottom, less 0.03: a wheel 0.4
                // high at y = 0 needs minY at or below about -0.17.
                Assert.True(minY <= p.Y - (w.Size.Y * 0.5f - 0.03f) + 1e-4f, $"tank{t}: {minY} vs {p.Y}");
            }
        }
    }
}
