/*
 * Checks which physics layers may touch, both by asking the layer table and by dropping a ball on
 * a platform in a running world. The simulated cases show that the physics obeys the table, while
 * the list of deliberate exclusions is checked against the table alone. A last test pins the layer
 * numbering, some names and the default query mask. The cases share nothing but constant layer
 * lists.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using L = Vantorra.Config.PhysicsLayers;

namespace Vantorra.Tests.Config;

/// <summary>The game's collision matrix, as the table says and as bodies on a real world behave.</summary>
public class CollisionTableTests
{
    /// <summary>
    /// A case passes only if the table gives the same answer in both argument orders and the
    /// simulation agrees.
    /// </summary>
    [Theory]
    [InlineData(L.PlayerTank, L.EnemyTankPassable, false)]
    [InlineData(L.PlayerTank, L.PlayerTankRight, true)]
    [InlineData(L.PlayerTank, L.EnemyTankMain, true)]
    [InlineData(L.PlayerTank, L.Scrap, false)]
    [InlineData(L.Ground, L.Scrap, true)]
    [InlineData(L.Bullet, L.Bullet, false)]
    public void BallsRestOnPlatformsOnlyWhereTheMatrixSaysTheLayersCollide(int platform, int ball, bool rests)
    {
        Assert.Equal(rests, L.Table.CollidesWith(platform, ball));
        Assert.Equal(rests, L.Table.CollidesWith(ball, platform));
        // The objects below are never handed to the runtime explicitly, so keep its creation and
        // the gravity setting ahead of them.
        var rt = new Runtime(7, L.Table);
        PhysicsWorld.Of(rt).Gravity = new Vec2(0f, -10f);
        var box = new GameObject("platform") { Layer = platform };
        box.AddComponent<BoxCollider2D>().Size = new Vec2(4f, 0.5f);
        var b = new GameObject("ball") { Layer = ball };
        b.Transform.Position = new Vec3(0f, 1f, 0f);
        var body = b.AddComponent<Rigidbody2D>();
        b.AddComponent<CircleCollider2D>().Radius = 0.25f;
        rt.RunFor(1f, GameTime.FixedStep);
        // Free fall at 10 units per second squared lasts 1 s and covers about 5 units, taking the
        // ball from y 1 to about -4. A ball that is held stays above the platform's centre at y 0.
        Assert.Equal(rests, body.Position.Y > 0f);
    }

    /// <summary>
    /// EnemyTankPassable is absent here, so rows that need it append it.
    /// </summary>
    private static readonly int[] Tanks = { L.PlayerTank, L.PlayerTankRight, L.EnemyTank, L.EnemyTankMain };
    private static readonly int[] Fields = { L.ForceField, L.ForceFieldRight, L.Shockwave, L.ShockwaveRight };

    /// <summary>Every layer of the first list with every layer of the second.</summary>
    public static TheoryData<string, int[], int[]> LeftOutOnPurpose => new()
    {
        { "parts of one tank overlap", new[] { L.PlayerTank }, new[] { L.PlayerTank } },
        { "the arena opponent's parts overlap", new[] { L.PlayerTankRight }, new[] { L.PlayerTankRight } },
        { "enemies in a group would jam", new[] { L.EnemyTank, L.EnemyTankMain }, new[] { L.EnemyTank, L.EnemyTankMain } },
        { "shells would explode on each other", new[] { L.Bullet }, new[] { L.Bullet } },
        { "wreck piles would pile up on the road", new[] { L.Scrap }, new[] { L.Scrap } },
        { "drivers with drivers", new[] { L.TankDriver }, new[] { L.TankDriver } },
        { "a passing opponent goes through every tank", new[] { L.EnemyTankPassable }, Tanks.Append(L.EnemyTankPassable).ToArray() },
        { "the driver ragdoll sits inside its tank", new[] { L.TankDriver }, Tanks },
        { "tanks drive through wrecks, shells fly through debris", new[] { L.Scrap }, Tanks.Append(L.Bullet).ToArray() },
        { "fields act only on vehicles and shells", Fields, Fields.Append(L.Ground).ToArray() },
        { "shells fly over mines and pickups", new[] { L.Mine, L.Pickup }, new[] { L.Bullet } },
        { "a repair pack falls through enemies", new[] { L.Pickup }, new[] { L.EnemyTank, L.EnemyTankMain } },
    };

    /// <summary>
    /// Checks the full product of both lists, so the fields row covers 4 x 5 = 20 pairs. The reason
    /// only labels a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeftOutOnPurpose))]
    public void PairsLeftOutOnPurposeDoNotCollide(string why, int[] these, int[] those)
    {
        foreach (int a in these)
            foreach (int b in those)
                Assert.False(L.Table.CollidesWith(a, b), $"{why}: {L.Table.LayerToName(a)} with {L.Table.LayerToName(b)}");
    }

    [Fact]
    public void EveryLayerIsNamedAndQueriesWithoutAMaskSkipIgnoreRaycast()
    {
        // Layers count from 0 and Pickup is the last, so a layer added after it breaks this line.
        Assert.Equal(L.Pickup + 1, L.Table.Count);
        Assert.Equal(L.Pickup, L.Table.NameToLayer("Pickup"));
        Assert.Equal(L.IgnoreRaycast, L.Table.NameToLayer("Ignore Raycast"));
        Assert.Equal(L.EnemyTankPassable, L.Table.NameToLayer("EnemyTankPassable"));
        Assert.Equal(L.DefaultRaycastLayers, L.Table.DefaultQueryMask);
        Assert.All(L.Table.Pairs, p => Assert.False(string.IsNullOrWhiteSpace(p.Why)));
    }
}
