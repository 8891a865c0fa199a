/*
 * Checks what the world's ray casts, circle casts and overlap queries report: which collider, how
 * far away, in what order and under which layer mask. Each test builds a fresh world through
 * PhysicsFixtures and then places colliders at positions where the expected distances can be
 * worked out by hand. Most tests query without stepping the world first, so they also require new
 * or reshaped colliders to be found at once. The one with a moving body runs the runtime before it
 * asks again.
 */
using Vantorra.Engine.Physics;

namespace Vantorra.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// No rigidbody is added, so the box stays where it is put. The position is its centre and a
    /// missing size means one by one: a box at x = 5 has its faces at 4.5 and 5.5.
    /// </summary>
    private static BoxCollider2D StaticBox(string name, Vec2 at, int layer, Vec2? size = null, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vec3(at, 0f);
        var b = go.AddComponent<BoxCollider2D>();
        b.Size = size ?? Vec2.One;
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>A row of unit boxes along +x at 5 (Floor), 10 (Hull, a trigger) and 15 (Mover).</summary>
    private static (PhysicsWorld w, BoxCollider2D ground, BoxCollider2D enemy, BoxCollider2D player) Row()
    {
        var (_, w) = PhysicsFixtures.NewWorld();
        var g = StaticBox("ground", new Vec2(5, 0), TestLayers.Floor);
        var e = StaticBox("enemy", new Vec2(10, 0), TestLayers.Hull, trigger: true);
        var p = StaticBox("player", new Vec2(15, 0), TestLayers.Mover);
        return (w, g, e, p);
    }

    [Fact]
    public void RaycastAllReportsEveryColliderNearestFirst()
    {
        var (w, g, e, p) = Row();
        var hits = new List<RaycastHit2D>();
        // cast from the far end so that the order the world finds them in cannot pass for sorted
        Assert.Equal(3, w.RaycastAll(new Vec2(20, 0), -Vec2.UnitX, 30f, LayerTable.AllLayers, hits));
        // The cast runs leftwards from x = 20, so it meets the faces at 15.5, 10.5 and 5.5, which
        // gives distances of 4.5, 9.5 and 14.5.
        Assert.Same(p, hits[0].Collider);
        Assert.Same(e, hits[1].Collider);
        Assert.Same(g, hits[2].Collider);
        Assert.Equal(4.5f, hits[0].Distance, 2);
        Assert.Equal(9.5f, hits[1].Distance, 2);
        Assert.Equal(14.5f, hits[2].Distance, 2);
        Assert.Equal(new Vec2(15.5f, 0f), hits[0].Point, new VecTolerance(0.01f));
        // The normal points out of the face that was hit, back against the direction of the cast.
        Assert.Equal(Vec2.UnitX, hits[0].Normal, new VecTolerance(0.01f));
    }

    /// <summary>
    /// The null rows end short of a face: 4 does not reach the ground's face at 4.5, and 12 does
    /// not reach the player's at 14.5 even though the mask lets the ray ignore both boxes before
    /// it.
    /// </summary>
    [Theory]
    [InlineData("all", 30f, "ground")]
    [InlineData("noGround", 30f, "enemy")]
    [InlineData("playerOnly", 30f, "player")]
    [InlineData("all", 4f, null)]
    [InlineData("playerOnly", 12f, null)]
    public void RaycastTakesTheFirstHitOnTheMaskedLayers(string mask, float distance, string? expected)
    {
        var (w, _, _, _) = Row();
        int m = mask switch
        {
            "noGround" => LayerTable.AllLayers & ~LayerTable.Mask(TestLayers.Floor),
            "playerOnly" => TestLayers.Table.GetMask("Mover"),
            _ => LayerTable.AllLayers,
        };
        var hit = w.Raycast(Vec2.Zero, Vec2.UnitX, distance, m);
        // A miss still returns a hit value, with a null collider, so the name is read with a null
        // check.
        Assert.Equal(expected, hit.Collider?.Name);
        var hits = new List<RaycastHit2D>();
        // The single cast and the first entry of the full list have to agree, misses included.
        w.RaycastAll(Vec2.Zero, Vec2.UnitX, distance, m, hits);
        Assert.Equal(expected, hits.Count > 0 ? hits[0].Collider!.Name : null);
    }

    [Fact]
    public void TriggersCanBeLeftOutAndRaysStartingInsideHitAtOnce()
    {
        var (w, _, _, p) = Row();
        w.QueriesHitTriggers = false;
        var hits = new List<RaycastHit2D>();
        // The enemy box is a trigger, so only the ground and the player are left of the three.
        Assert.Equal(2, w.RaycastAll(Vec2.Zero, Vec2.UnitX, 30f, LayerTable.AllLayers, hits));
        w.QueriesHitTriggers = true;

        var inside = w.Raycast(new Vec2(15.2f, 0f), Vec2.UnitX, 5f, LayerTable.AllLayers);
        Assert.Same(p, inside.Collider);
        // x = 15.2 lies inside the player box, which spans 14.5 to 15.5, so the ray hits before it
        // has travelled at all.
        Assert.Equal(0f, inside.Distance);
        // a zero-length cast is a point test
        Assert.Same(p, w.Raycast(new Vec2(15.2f, 0f), Vec2.UnitX, 0f, LayerTable.AllLayers).Collider);
        // x = 13 is in the gap between the enemy's far face at 10.5 and the player's near face at
        // 14.5.
        Assert.Null(w.Raycast(new Vec2(13f, 0f), Vec2.UnitX, 0f, LayerTable.AllLayers).Collider);
    }

    [Fact]
    public void CircleCastStopsWhereTheCircleFirstTouches()
    {
        var (w, g, e, _) = Row();
        var hit = w.CircleCast(Vec2.Zero, 1f, Vec2.UnitX, 30f, LayerTable.AllLayers);
        Assert.Same(g, hit.Collider);
        // With radius 1 the centre stops one unit before the face at 4.5. Distance and centroid
        // are therefore 3.5, while the contact point is on the face itself.
        Assert.Equal(3.5f, hit.Distance, 1);
        Assert.Equal(4.5f, hit.Point.X, 1);
        Assert.Equal(-1f, hit.Normal.X, 1);
        Assert.Equal(3.5f, hit.Centroid.X, 1);

        // a circle passing above a box by less than its radius still hits it
        var over = w.CircleCast(new Vec2(0f, 1.2f), 1f, Vec2.UnitX, 30f, TestLayers.Table.GetMask("Hull"));
        // The box top is at 0.5 and the circle's centre travels at 1.2, a gap of 0.7 against a
        // radius of 1. The mask removes the ground box, which would otherwise be met first.
        Assert.Same(e, over.Collider);
        // At 1.6 the gap is 1.1, more than the radius, so the circle clears the whole row.
        Assert.Null(w.CircleCast(new Vec2(0f, 1.6f), 1f, Vec2.UnitX, 30f, LayerTable.AllLayers).Collider);

        var all = new List<RaycastHit2D>();
        Assert.Equal(3, w.CircleCastAll(new Vec2(20f, 0f), 0.5f, -Vec2.UnitX, 30f, LayerTable.AllLayers, all));
        // Cast from the far end, the boxes are met in the reverse of the order they were created
        // in, so creation order would fail here.
        Assert.True(all[0].Distance < all[1].Distance && all[1].Distance < all[2].Distance);
        Assert.Same(g, all[2].Collider);
    }

    [Fact]
    public void OverlapCircleFindsShapesWithinTheRadiusOnTheMaskedLayers()
    {
        var (_, w) = PhysicsFixtures.NewWorld();
        var near = StaticBox("near", new Vec2(2.2f, 0f), TestLayers.Hull);       // edge at 1.7
        var corner = StaticBox("corner", new Vec2(1.9f, 1.9f), TestLayers.Debris);         // corner at (1.4, 1.4): 1.98 away
        var far = StaticBox("far", new Vec2(2.9f, 0f), TestLayers.Hull);         // edge at 2.4
        var ballGo = new GameObject("ball") { Layer = TestLayers.Mover };
        ballGo.Transform.Position = new Vec3(0f, -2.5f, 0f);
        var ball = ballGo.AddComponent<CircleCollider2D>();                                   // reaches up to -2.0
        ball.Radius = 0.5f;

        var found = new List<Collider2D>();
        // The radius is chosen to just include the corner at 1.98 and the ball at 2.0 while
        // leaving out the edge at 2.4.
        w.OverlapCircleAll(Vec2.Zero, 2.05f, LayerTable.AllLayers, found);
        Assert.Contains(near, found);
        Assert.Contains(corner, found);
        Assert.Contains(ball, found);
        Assert.DoesNotContain(far, found);

        w.OverlapCircleAll(Vec2.Zero, 2.05f, TestLayers.Table.GetMask("Debris", "Mover"), found);
        // The same list held three colliders before this call; a count of two shows that the query
        // replaces the old results instead of adding to them.
        Assert.Equal(2, found.Count);
        Assert.DoesNotContain(near, found);

        // The nearest shape begins at 1.7, so 1.5 finds nothing and 1.8 reaches that one alone.
        Assert.Null(w.OverlapCircle(Vec2.Zero, 1.5f, LayerTable.AllLayers));
        Assert.Same(near, w.OverlapCircle(Vec2.Zero, 1.8f, LayerTable.AllLayers));
    }

    [Fact]
    public void OverlapColliderFindsWhatABladeCutsIntoOnTheMaskedLayers()
    {
        var (_, w) = PhysicsFixtures.NewWorld();
        var blade = new GameObject("blade") { Layer = TestLayers.Mover };
        var bc = blade.AddComponent<CircleCollider2D>();
        bc.Radius = 1f;
        bc.IsTrigger = true;
        var enemy = StaticBox("enemy", new Vec2(1.3f, 0f), TestLayers.Hull);
        var part = StaticBox("part", new Vec2(0f, 1.3f), TestLayers.Part);
        StaticBox("clear", new Vec2(-2.6f, 0f), TestLayers.Part);
        // Its top edge at -0.8 is inside the blade's radius, so only the mask keeps it out of the
        // results. The box named clear ends at -2.1 and is out of reach whatever the mask.
        StaticBox("own", new Vec2(0f, -1.3f), TestLayers.Mover);

        var found = new List<Collider2D>();
        // Mover is put in and then taken out again through the blade's own layer, so the blade
        // never finds things on its own side.
        int mask = TestLayers.Table.GetMask("Part", "Hull", "Mover", "Rival") & ~LayerTable.Mask(blade.Layer);
        Assert.Equal(2, w.OverlapCollider(bc, mask, found));
        Assert.Contains(enemy, found);
        Assert.Contains(part, found);
        // The cap stops the count at one although two shapes overlap; which of them is kept is not
        // checked.
        Assert.Equal(1, w.OverlapCollider(bc, mask, found, max: 1));
        // The static entry point is given no world, and still has to answer for the one this test
        // built.
        Assert.Equal(1, Physics2D.OverlapCollider(bc, TestLayers.Table.GetMask("Hull"), found));
    }

    [Fact]
    public void ABladeOnAMovingBodyFindsWhatIsWhereTheBodyIsNowNotWhereItStarted()
    {
        // Without gravity the hull stays at y = 0, so the blade keeps its height of 1 for the
        // whole run.
        var (rt, w) = PhysicsFixtures.NewWorld(gravityY: 0f);
        var hull = new GameObject("hull") { Layer = TestLayers.Mover };
        var rb = hull.AddComponent<Rigidbody2D>();
        hull.AddComponent<BoxCollider2D>().Size = new Vec2(1f, 0.5f);
        var blade = new GameObject("blade", hull.Transform) { Layer = TestLayers.Mover };
        // above the hull's height, so the hull passes under what the blade meets
        blade.Transform.LocalPosition = new Vec3(1f, 1f, 0f);
        var bc = blade.AddComponent<CircleCollider2D>();
        bc.Radius = 0.4f;
        bc.IsTrigger = true;
        var left = StaticBox("left behind", new Vec2(1.5f, 1f), TestLayers.Hull);
        var ahead = StaticBox("ahead", new Vec2(21.5f, 1f), TestLayers.Hull);
        var found = new List<Collider2D>();
        int mask = TestLayers.Table.GetMask("Hull");
        // The blade reaches from 0.6 to 1.4 and the first box begins at 1, so they overlap before
        // any step has run.
        Assert.Equal(1, w.OverlapCollider(bc, mask, found));
        Assert.Same(left, found[0]);

        rb.Velocity = new Vec2(20f, 0f);
        // One second at speed 20 carries the blade from x = 1 to about 21, where it cuts into the
        // box spanning 21 to 22.
        rt.RunFor(1f, GameTime.FixedStep);
        rb.Velocity = Vec2.Zero;
        rt.Tick(GameTime.FixedStep);
        float x = blade.Transform.Position.X;
        Assert.InRange(x, 20.5f, 22.5f);
        Assert.Equal(1, w.OverlapCollider(bc, mask, found));
        Assert.Same(ahead, found[0]);
        // The collider's bounds have to follow the body as well: the blade's centre plus and minus
        // its radius of 0.4.
        var (min, max) = bc.Bounds;
        Assert.Equal(x - 0.4f, min.X, 2);
        Assert.Equal(x + 0.4f, max.X, 2);
    }

    [Fact]
    public void PointTestsWorkInsideConcaveGround()
    {
        var (_, w) = PhysicsFixtures.NewWorld();
        var ground = PhysicsFixtures.SineHills(-10f, 30f, 1f, 14f);
        // a valley at x = 10.5 (height −1) and a crest at x = 3.5 (height +1)
        Assert.Same(ground, w.OverlapPoint(new Vec2(10.5f, -1.2f)));
        // This point is in the open valley but lower than the crests on either side. Filling the
        // hollows of the outline would wrongly report ground here.
        Assert.Null(w.OverlapPoint(new Vec2(10.5f, -0.8f)));
        Assert.Same(ground, w.OverlapPoint(new Vec2(3.5f, 0.8f)));
        Assert.Null(w.OverlapPoint(new Vec2(3.5f, 1.2f)));
        Assert.Null(w.OverlapPoint(new Vec2(3.5f, 0.8f), TestLayers.Table.GetMask("Mover")));
        // a ray down onto the crest lands on the surface
        var hit = w.Raycast(new Vec2(3.5f, 5f), -Vec2.UnitY, 10f, TestLayers.Table.GetMask("Floor"));
        Assert.Equal(1f, hit.Point.Y, 1);
    }

    [Fact]
    public void ConcaveShapesThatAreNotTerrainAreSolidWhereTheyShouldBe()
    {
        var (_, w) = PhysicsFixtures.NewWorld();
        var go = new GameObject("hook");
        var poly = go.AddComponent<PolygonCollider2D>();
        // a "C" opening to the right: not monotone along x
        poly.SetPath(0, new[] { new Vec2(0, 0), new Vec2(3, 0), new Vec2(3, 1), new Vec2(1, 1), new Vec2(1, 2), new Vec2(3, 2), new Vec2(3, 3), new Vec2(0, 3) });
        // The first three points lie in the spine and the two arms. The next two are in the
        // opening between the arms and beyond their tips, where nothing is solid.
        Assert.Same(poly, w.OverlapPoint(new Vec2(0.5f, 1.5f)));
        Assert.Same(poly, w.OverlapPoint(new Vec2(2.5f, 0.5f)));
        Assert.Same(poly, w.OverlapPoint(new Vec2(2.5f, 2.5f)));
        Assert.Null(w.OverlapPoint(new Vec2(2f, 1.5f)));
        Assert.Null(w.OverlapPoint(new Vec2(3.5f, 1.5f)));
        var hit = w.Raycast(new Vec2(5f, 1.5f), -Vec2.UnitX, 10f);
        // The ray enters between the arms at y = 1.5 and stops only at the spine's inner face, x =
        // 1.
        Assert.Equal(1f, hit.Point.X, 2);
    }

    [Fact]
    public void ParticlesCollideWithSolidCollidersThroughTheRenderWorld()
    {
        var (rt, _) = PhysicsFixtures.NewWorld();
        var particles = rt.GetSystem<Vantorra.Engine.Rendering.RenderWorld>().CollisionWorld;
        Assert.NotNull(particles);
        StaticBox("zone", new Vec2(2f, 0f), TestLayers.Floor, trigger: true);
        StaticBox("wall", new Vec2(5f, 0f), TestLayers.Floor);
        // The second argument is the end point of the segment. The trigger zone is nearer and on
        // the same layer, yet the hit is on the wall's face at 4.5, so particles pass through
        // triggers.
        Assert.True(particles!.Raycast(Vec2.Zero, new Vec2(10f, 0f), TestLayers.Table.GetMask("Floor"), out var point, out var normal));
        Assert.Equal(4.5f, point.X, 2);
        Assert.Equal(-1f, normal.X, 2);
        // This segment crosses the trigger and ends at x = 4, half a unit before the wall.
        Assert.False(particles.Raycast(Vec2.Zero, new Vec2(4f, 0f), TestLayers.Table.GetMask("Floor"), out _, out _));
        Assert.False(particles.Raycast(Vec2.Zero, new Vec2(10f, 0f), TestLayers.Table.GetMask("Debris"), out _, out _));
    }

    [Fact]
    public void ReshapingThePolygonMovesTheSurface()
    {
        var (_, w) = PhysicsFixtures.NewWorld();
        var ground = PhysicsFixtures.SineHills(-10f, 30f, 1f, 14f);
        ground.SetPath(0, new[] { new Vec2(-10, -3), new Vec2(30, -3), new Vec2(30, -10), new Vec2(-10, -10) });
        // The point was under the old valley floor at -1 and is now above the flat top at -3. No
        // step runs in between, so the query itself has to see the new outline.
        Assert.Null(w.OverlapPoint(new Vec2(10.5f, -1.2f)));
        Assert.Same(ground, w.OverlapPoint(new Vec2(10.5f, -3.2f)));
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors whose distance apart is at most the tolerance, measured as a
/// length and not for each coordinate.
/// </summary>
internal sealed class VecTolerance : IEqualityComparer<Vec2>
{
    private readonly float tol;
    public VecTolerance(float tol) => this.tol = tol;
    public bool Equals(Vec2 a, Vec2 b) => Vec2.Distance(a, b) <= tol;
    /// <summary>
    /// Vectors that count as equal must share a hash code. Nearby values differ in their bits, so
    /// one constant for all keeps that rule.
    /// </summary>
    public int GetHashCode(Vec2 v) => 0;
}
