/*
 * Checks the rules of `LayerTable` and how the physics world uses it. A bad table is refused in
 * the constructor with a message naming the faulty entry, while lookups on a good table answer
 * unknown input with neutral values instead of throwing. The last two tests go through the world:
 * queries without a mask use the table's default one, and a runtime must have been given a table
 * before physics can be asked for.
 */
using Vantorra.Engine.Physics;

namespace Vantorra.Engine.Tests.Physics;

public class LayerTableTests
{
    private static readonly string[] Three = { "A", "B", "C" };

    /// <summary>
    /// Each row holds a label for the failure text, the layer names, the pairs with their reasons,
    /// and a piece of the expected message. Positions in the messages count from 0, and a pair is
    /// the same in either order: (1, 0) after (0, 1) is a duplicate.
    /// </summary>
    public static TheoryData<string, string[], (int, int, string)[], string> BrokenTables => new()
    {
        { "no layers", Array.Empty<string>(), Array.Empty<(int, int, string)>(), "1..31 layers" },
        { "too many layers", Enumerable.Range(0, 32).Select(i => "L" + i).ToArray(), Array.Empty<(int, int, string)>(), "1..31 layers" },
        { "a nameless layer", new[] { "A", "" }, Array.Empty<(int, int, string)>(), "layer 1 has no name" },
        { "two layers of one name", new[] { "A", "B", "A" }, Array.Empty<(int, int, string)>(), "layers 0 and 2 are both named \"A\"" },
        { "a pair without a reason", Three, new[] { (0, 1, "because"), (1, 2, " ") }, "pair 1 (B, C) gives no reason" },
        { "a pair listed twice", Three, new[] { (0, 1, "because"), (1, 0, "again") }, "pair 1 (B, A) is listed twice" },
        { "a pair naming a missing layer", Three, new[] { (0, 3, "because") }, "pair 0 (0, 3) names a layer the table does not have" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenTableIsRefusedWithWhatIsWrong(string what, string[] names, (int, int, string)[] pairs, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => new LayerTable(names, pairs));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void EveryListedPairCollidesBothWaysAndNoOtherDoes()
    {
        var t = TestLayers.Table;
        // Holds each listed pair in both orders, so the loop can compare every ordered
        // combination, including a layer with itself, and catch a collision that is missing as
        // well as one not listed.
        var listed = t.Pairs.SelectMany(p => new[] { (p.A, p.B), (p.B, p.A) }).ToHashSet();
        for (int a = 0; a < LayerTable.MaxLayers; a++)
            for (int b = 0; b < LayerTable.MaxLayers; b++)
                Assert.True(listed.Contains((a, b)) == t.CollidesWith(a, b), $"{t.LayerToName(a)} with {t.LayerToName(b)}");
        // Layer numbers outside the range give an empty mask rather than an exception or a wrapped
        // bit shift.
        Assert.Equal(0, t.CollisionMask(-1));
        Assert.Equal(0, t.CollisionMask(LayerTable.MaxLayers));
        Assert.False(t.CollidesWith(TestLayers.Floor, -1));
    }

    [Fact]
    public void NamesAndMasksFollowTheTable()
    {
        var t = TestLayers.Table;
        Assert.Equal(TestLayers.Shot, t.NameToLayer("Shot"));
        // Name lookup respects case, and an unknown name gives -1.
        Assert.Equal(-1, t.NameToLayer("shot"));
        Assert.Equal("Wave", t.LayerToName(TestLayers.Wave));
        Assert.Equal("", t.LayerToName(t.Count));
        // The unknown name "Nothing" adds no bits and does not spoil the mask of the others.
        Assert.Equal(LayerTable.Mask(TestLayers.Floor) | LayerTable.Mask(TestLayers.Shot), t.GetMask("Floor", "Nothing", "Shot"));
        Assert.Equal(LayerTable.AllLayers & ~LayerTable.Mask(TestLayers.Hidden), t.DefaultQueryMask);
    }

    [Fact]
    public void QueriesWithoutAMaskSkipTheHiddenLayersAndAMaskNamingThemFindsThem()
    {
        var (_, w) = PhysicsFixtures.NewWorld();
        var go = new GameObject("hidden") { Layer = TestLayers.Hidden };
        go.AddComponent<BoxCollider2D>().Size = new Vec2(2f, 2f);
        var seen = new GameObject("seen") { Layer = TestLayers.Floor };
        seen.Transform.Position = new Vec3(5f, 0f, 0f);
        seen.AddComponent<BoxCollider2D>().Size = new Vec2(2f, 2f);

        // No step has been run, so queries must see newly added colliders straight away.
        Assert.Null(w.OverlapPoint(Vec2.Zero));
        Assert.Null(Physics2D.OverlapCircle(Vec2.Zero, 0.5f));
        // The ray crosses the hidden box, spanning x -1 to 1, before it reaches the seen one at x
        // 4. Hitting the latter proves the hidden layer is skipped, not merely farther away.
        Assert.Same(seen.GetComponent<BoxCollider2D>(), w.Raycast(new Vec2(-5f, 0f), Vec2.UnitX).Collider);
        Assert.Same(go.GetComponent<BoxCollider2D>(), w.OverlapPoint(Vec2.Zero, LayerTable.Mask(TestLayers.Hidden)));
        Assert.Same(go.GetComponent<BoxCollider2D>(), w.Raycast(new Vec2(-5f, 0f), Vec2.UnitX, 20f, LayerTable.AllLayers).Collider);
    }

    [Fact]
    public void PhysicsOnARuntimeWithoutATableSaysWhatIsMissing()
    {
        var rt = new Runtime(3);
        // The runtime itself can be built without a table; the failure comes when its physics
        // world is first asked for.
        var e = Assert.Throws<InvalidOperationException>(() => PhysicsWorld.Of(rt));
        Assert.Contains("layer table", e.Message);
        Assert.Same(TestLayers.Table, PhysicsWorld.Of(new Runtime(3, TestLayers.Table)).Layers);
    }
}
