/*
 * Builds the machines of the shipped enemy types from their templates and checks what a player
 * would see: facing, size, paint and helicopter flight. A test that needs machines creates a
 * Runtime first, then registers the templates and instantiates a prefab; flight tests go on to
 * advance that runtime. Mirroring and paints are checked on the art data alone, without building
 * anything.
 */
using System.Numerics;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;
using Vantorra.Vehicles.Art;

namespace Vantorra.Tests.Enemies;

/// <summary>Every enemy type of the shipped content has a machine that faces the player, and bosses stand out.</summary>
public class EnemyTemplateTests
{
    private static Variables V => Content.Shipped.Variables;

    /// <summary>
    /// Registers the templates on each call, so a test can build any type in any order. The caller
    /// must have created a Runtime before.
    /// </summary>
    private static Vehicle Build(Variables.EnemyTank type)
    {
        EnemyTemplates.RegisterAll(V);
        var go = Prefabs.Instantiate(type.prefab, Vec3.Zero, Quaternion.Identity)!;
        return go.GetComponent<Vehicle>()!;
    }

    /// <summary>
    /// Spans the world bounds of the drawn sprites, inactive ones included. Only renderers with
    /// known art count; with none of them the result would be hugely negative.
    /// </summary>
    private static float Width(Vehicle v)
    {
        // The limits start the wrong way round so that the first renderer replaces both.
        float min = float.MaxValue, max = float.MinValue;
        foreach (var r in v.GameObject.GetComponentsInChildren<SpriteRenderer>(true))
        {
            // The health bar and its direct children are left out, since a wide bar would make a
            // small machine measure as a big one.
            if (r.Sprite is null || ArtLibrary.Get(r.Sprite) is null || r.GameObject == v.healthBarBase || r.Transform.Parent?.GameObject == v.healthBarBase) continue;
            var (lo, hi) = r.WorldBounds;
            min = MathF.Min(min, lo.X);
            max = MathF.Max(max, hi.X);
        }
        return max - min;
    }

    [Fact]
    public void EveryEnemyTypeBuildsAnArmedMachineFacingLeft()
    {
        // Not kept in a variable because Build does not take it; it only has to exist before the
        // first machine is made.
        _ = new Runtime(3, PhysicsLayers.Table);
        // Adding or removing an enemy type in the content means changing this number too.
        Assert.Equal(17, V.enemies.Count);
        foreach (var type in V.enemies)
        {
            var v = Build(type);
            Assert.NotNull(v.turret);
            Assert.NotNull(v.turretMarker);
            // the muzzle is left of the turret: toward the player
            Assert.True(v.turretMarker!.Transform.Position.X < v.turret!.Transform.Position.X, type.name);
            // the guns fire along the marker's negative right axis for enemies, so that axis must point backwards
            Assert.True(v.turretMarker.Transform.Right.X > 0.9f, type.name);
            Assert.All(v.spriteRenderers, r => Assert.NotNull(ArtLibrary.Get(r.Sprite)));
            Assert.All(v.spriteRenderers, r => Assert.EndsWith(MirrorArt.Suffix, r.Sprite));
            // The check works both ways: a type named like this must be a Helicopter, and no other
            // type may be one. A new flying enemy without "copter" in its name has to be added
            // here.
            bool copter = type.name.Contains("copter", StringComparison.OrdinalIgnoreCase) || type.name == "Hellabomber";
            Assert.Equal(copter, v is Helicopter);
        }
    }

    /// <summary>
    /// An enemy type counts as a boss when it carries an achievement.
    /// </summary>
    [Fact]
    public void BossesAreBiggerThanAnyOrdinaryEnemyAndLookDifferentFromEachOther()
    {
        _ = new Runtime(3, PhysicsLayers.Table);
        float ordinary = V.enemies.Where(t => t.achievement == AchievementID.None).Max(t => Width(Build(t)));
        var bosses = V.enemies.Where(t => t.achievement != AchievementID.None).ToList();
        // The margin is a tenth over the widest ordinary enemy: if that is 4 wide, each boss must
        // be wider than 4.4.
        Assert.All(bosses, b => Assert.True(Width(Build(b)) > ordinary * 1.1f, b.name));
        // Reduces each look to a text key, the kind for helicopters and hull plus addon for tanks,
        // so two bosses that differ only in paint would count as alike.
        var looks = bosses.Select(b => EnemyLook.For(b)).Select(l => l.copter ? "copter:" + l.copterKind : l.design.hull + ":" + l.addon).ToList();
        Assert.Equal(bosses.Count, looks.Distinct().Count());
    }

    [Fact]
    public void HostilePaintsAreNoPlayerPaint()
    {
        // Collects the light body colour of eight tanks in each of their paints, with both 0 and
        // ExtraCount included. Only this one colour is compared.
        var playerColours = Enumerable.Range(0, 8).SelectMany(t => Enumerable.Range(0, TankPalette.ExtraCount + 1).Select(s => TankPalette.For(t, s).bodyLight)).ToHashSet();
        Assert.All(TankPalette.Hostile, p => Assert.DoesNotContain(p.bodyLight, playerColours));
    }

    /// <summary>
    /// On a canvas 100 wide, a point at x moves to 100 - x: the circle from 10 to 90, its gradient
    /// centre from 12 to 88. A rectangle is placed by its left edge, so its width comes off as
    /// well: 100 - 20 - 30 = 50. The pivot is a fraction, so 0.2 becomes 0.8.
    /// </summary>
    [Fact]
    public void MirroredArtFlipsShapesAndPivotAboutTheCanvas()
    {
        var art = SpriteArt.FromPixels("mirror-test", 100, 50);
        art.Pivot = new Vec2(0.2f, 0.5f);
        art.Circle(10, 10, 5).Radial(Color.White, Color.Black, new Vec2(12, 10), 5);
        art.RoundRect(20, 0, 30, 10, 2);
        art.Polygon(new Vec2(0, 0), new Vec2(40, 20), new Vec2(0, 40));
        var m = MirrorArt.Mirror(art, "mirror-test-m");
        Assert.Equal(0.8f, m.Pivot.X, 5);
        Assert.Equal(90f, m.Shapes[0].x);
        Assert.Equal(88f, m.Shapes[0].fill.p0.X);
        Assert.Equal(50f, m.Shapes[1].x);
        Assert.Equal(new Vec2(60, 20), m.Shapes[2].path!.commands[1].p0);
    }

    /// <summary>
    /// Flat ground at a height the test picks, and a player that can be taken away by setting null.
    /// </summary>
    private sealed class Around : IFlightSurroundings
    {
        public Vec3? player = new Vec3(0f, 0f, 0f);
        public float ground;
        public Vec3? PlayerTank => player;
        public float GroundWorldY(float worldX) => ground;
    }

    /// <summary>
    /// With the player at height 0, the results fit the higher of two floors: 5 above the player or
    /// 2 above the ground. Ground at 8 gives 10; ground at -20 leaves the 5.
    /// </summary>
    [Theory]
    [InlineData(-20f, 5f)]  // a deep valley: it holds above the player
    [InlineData(8f, 10f)]   // a hill higher than that: it holds above the ground
    public void AHelicopterHoldsItsHeightAboveThePlayerOrTheGround(float ground, float height)
    {
        var runtime = new Runtime(3, PhysicsLayers.Table);
        EnemyTemplates.RegisterAll(V);
        var heli = (Helicopter)Prefabs.Instantiate("Enemy/Helicopter", new Vec3(0f, 3f, 0f), Quaternion.Identity)!.GetComponent<Vehicle>()!;
        // The bobbing is switched off, as it would keep the height from settling on one value.
        heli.heightOscillation = 0f;
        heli.surroundings = new Around { ground = ground };
        runtime.RunFor(15f, 0.02f);
        Assert.Equal(height, heli.Transform.Position.Y, 1);
    }

    [Fact]
    public void AHelicopterFliesTowardThePlayerWhenToldToAdvanceAndItsKnockBackFades()
    {
        var runtime = new Runtime(3, PhysicsLayers.Table);
        EnemyTemplates.RegisterAll(V);
        var heli = (Helicopter)Prefabs.Instantiate("Enemy/Helicopter", new Vec3(20f, 5f, 0f), Quaternion.Identity)!.GetComponent<Vehicle>()!;
        // Without a player position the heading can only come from the movement value given below.
        heli.surroundings = new Around { player = null };
        heli.SetSpeed(3f, 1f);
        heli.ExtraMove = new Vec2(0f, 4f);
        runtime.RunFor(6f, 0.02f);
        // At full speed it could cover 6 × 3 = 18 units from x 20; asking for a little over 10
        // leaves room for speeding up.
        Assert.True(heli.Transform.Position.X < 10f);
        Assert.True(heli.ExtraMove.Length() < 0.2f);
        // leaning into its flight toward the player: the nose dips
        Assert.True(MathUtil.NormalizeAngle(heli.Transform.LocalAngle) is > 3f and < 10f);
    }
}
