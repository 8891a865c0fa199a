/*
 * Checks the force field booster in a runtime of its own, with its health set by hand. One test
 * attaches an owner and steps time to follow the grow-in; the other calls Absorb directly and
 * reads health, colour and sparks without a tick in between. Both get their field from the same
 * helper.
 */
using Vantorra.Boosters;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;

namespace Vantorra.Tests.Boosters;

/// <summary>The force field's own bubble: how it appears and how it fades as it takes hits.</summary>
public sealed class ForceFieldTests
{
    private readonly Runtime rt = new(4, PhysicsLayers.Table);

    private ForceField Field(float fullHealth)
    {
        PhysicsWorld.Of(rt);
        var go = ForceFieldTemplate.Ensure().Instantiate(Vec3.Zero);
        var field = go.GetComponent<ForceField>()!;
        field.fullHealth = field.health = fullHealth;
        return field;
    }

    [Fact]
    public void TheBubbleGrowsInHalfASecondAndShowsOnlyAfterAFewTenths()
    {
        var field = Field(0f);
        var owner = new GameObject("Owner") { Layer = PhysicsLayers.PlayerTank }.AddComponent<Vantorra.Vehicles.Vehicle>();
        var stats = owner.Stats;
        stats.health = 100f;
        owner.Stats = stats;
        owner.forceFieldScale = 1.5f;
        field.attachedVehicle = owner;
        var sprite = field.GetComponent<SpriteRenderer>()!;
        // The three runs add up to 0.25, 0.35 and 0.55 seconds: still invisible though already
        // growing, partly visible, then opaque at the owner's full scale.
        rt.RunFor(0.25f, 1f / 60f);
        Assert.Equal(0f, sprite.Color.a);
        Assert.InRange(field.Transform.LocalScale.X, 0.05f, 0.95f);
        rt.RunFor(0.1f, 1f / 60f);
        Assert.InRange(sprite.Color.a, 0.01f, 0.99f);
        rt.RunFor(0.2f, 1f / 60f);
        Assert.Equal(1f, sprite.Color.a);
        Assert.Equal(new Vec3(1.5f, 1.5f, 1f), field.Transform.LocalScale);
        Assert.Equal(10f, field.fullHealth, 3); // a tenth of the owner's health at value 0
        Assert.True(field.GetComponent<CircleCollider2D>()!.IsTrigger);
    }

    [Theory]
    [InlineData(10f, 5f)]
    [InlineData(10f, 9f)]
    [InlineData(10f, 12f)]
    public void AHitFadesTheBubbleAndThrowsSparksWhereItLanded(float full, float damage)
    {
        var field = Field(full);
        var sparks = Assert.Single(field.particles);
        field.Absorb(new Vec2(3f, 1f), damage);
        // The expected health is not clamped but the share is: 12 damage on 10 leaves health at -2
        // and a share of 0, while 5 damage gives 0.5.
        float share = Math.Clamp((full - damage) / full, 0f, 1f);
        Assert.Equal(full - damage, field.health, 4);
        Assert.Equal(Easing.Evaluate(Ease.OutExpo, share), field.GetComponent<SpriteRenderer>()!.Color.a, 4);
        Assert.Equal(new Vec3(3f, 1f, 0f), sparks.Transform.Position);
        Assert.InRange(sparks.ParticleCount, 10, 19);
    }
}
