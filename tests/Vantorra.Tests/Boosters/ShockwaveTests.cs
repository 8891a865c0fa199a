/*
 * Drives a shockwave ring through physics steps against vehicles built by hand, and compares the
 * result with the ring's own force and damage settings. A test places its vehicles, then the ring
 * at the origin, and ticks until the ring has recorded a hit or finished growing. Tests of the
 * first throw stop at the recorded hit, since further steps add the push a vehicle gets while it
 * stays inside. Progress picks the point between the minimum and maximum settings.
 */
using Vantorra.Boosters;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Boosters;

/// <summary>A shockwave ring standing on its own in a bare world (no vehicle to ride on), meeting small weightless vehicles.</summary>
public class ShockwaveTests
{
    private readonly Runtime rt;

    public ShockwaveTests()
    {
        rt = new Runtime(4, PhysicsLayers.Table);
        PhysicsWorld.Of(rt).Gravity = new Vec2(0f, -9f);
    }

    /// <summary>
    /// Health is set last, so damage reads as a drop from 100. With a mass of 2, an impulse changes
    /// the velocity by half its size.
    /// </summary>
    private static T Vehicle<T>(float x, float y, RigidbodyType2D type) where T : Vehicle, new()
    {
        var go = new GameObject("Vehicle") { Layer = PhysicsLayers.EnemyTankMain };
        go.Transform.Position = new Vec3(x, y, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = type;
        body.GravityScale = 0f;
        body.Mass = 2f;
        go.AddComponent<BoxCollider2D>().Size = new Vec2(0.6f, 0.6f);
        var v = go.AddComponent<T>();
        v.CurrentHealth = 100f;
        return v;
    }

    private static Shockwave Ring(float progress, Vehicle? owner = null)
    {
        var ring = ShockwaveTemplate.Ensure().Instantiate(Vec3.Zero).GetComponent<Shockwave>()!;
        ring.progress = progress;
        ring.Owner = owner;
        return ring;
    }

    /// <summary>
    /// Checks the condition before ticking, so it stops right after the step that met it, and fails
    /// with the given text if 200 steps were not enough. The condition runs once more for the
    /// assertion, so it must not change anything.
    /// </summary>
    private void StepUntil(Func<bool> done, string what)
    {
        for (int i = 0; i < 200 && !done(); i++) rt.Tick(GameTime.FixedStep);
        Assert.True(done(), what);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    [Theory]
    [InlineData(0f, 2f, 0.5f)] // straight above: thrown straight up, spun the positive way
    [InlineData(-2f, 0.5f, 1f)]
    [InlineData(2.5f, -0.5f, 0f)]
    public void ATankIsThrownUpAndAwayWithATwistOnFirstContact(float x, float y, float progress)
    {
        var tank = Vehicle<Vehicle>(x, y, RigidbodyType2D.Dynamic);
        var body = tank.GetComponent<Rigidbody2D>()!;
        var ring = Ring(progress);
        StepUntil(() => ring.vehiclesHit.Contains(tank), "the ring to reach the tank");

        // right after the contact the body moves by the impulse alone
        float f = Lerp(ring.enterMinForce, ring.enterMaxForce, progress);
        // Only the sideways part follows the direction from the ring; the upward part is the whole
        // force. At (-2, 0.5) the distance is about 2.06, so dirX is about -0.97, and the tank at
        // y = -0.5 is still thrown up.
        float dirX = x / MathF.Sqrt(x * x + y * y);
        Assert.Equal(f * dirX / body.Mass, body.Velocity.X, 3);
        Assert.Equal(f / body.Mass, body.Velocity.Y, 3);
        Assert.Equal(x < 0f ? -1f : 1f, MathF.Sign(body.AngularVelocity));
        Assert.Equal(100f - Lerp(ring.minDamage, ring.maxDamage, progress), tank.CurrentHealth, 3);
    }

    [Fact]
    public void AHelicopterIsKnockedBackThroughItsFlightAndHurtOnce()
    {
        var heli = Vehicle<Helicopter>(-1.5f, 1.5f, RigidbodyType2D.Kinematic);
        var ring = Ring(1f);
        StepUntil(() => ring.vehiclesHit.Contains(heli), "the ring to reach the helicopter");
        float kick = ring.enterMaxForce * Shockwave.HelicopterKnockBack;
        // A kinematic body takes no impulse, so the kick is read from ExtraMove while the body's
        // velocity stays zero. The range allows up to a tenth of it to be gone by then.
        Assert.InRange(heli.ExtraMove.Length(), 0.9f * kick, kick);
        Assert.Equal(-MathF.Sqrt(0.5f), heli.ExtraMove.X / heli.ExtraMove.Length(), 3);
        Assert.Equal(MathF.Sqrt(0.5f), heli.ExtraMove.Y / heli.ExtraMove.Length(), 3);
        var body = heli.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);
        Assert.Equal(Vec2.Zero, body.Velocity);
        StepUntil(() => ring.Expanded, "the ring to grow");
        Assert.Equal(100f - ring.maxDamage, heli.CurrentHealth, 3);
        Assert.True(heli.Transform.Position.X < -1.8f, $"drifted only to {heli.Transform.Position.X:F2}");
    }

    [Fact]
    public void TheOwnerInItsOwnRingIsLeftAloneAndOthersAreHurtOnlyOnce()
    {
        var owner = Vehicle<Vehicle>(0f, 0f, RigidbodyType2D.Dynamic);
        var other = Vehicle<Vehicle>(1f, 0f, RigidbodyType2D.Dynamic);
        other.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic; // stays inside the ring all along
        var ring = Ring(0f, owner);
        StepUntil(() => ring.Expanded, "the ring to grow");
        Assert.Equal(100f, owner.CurrentHealth);
        Assert.Equal(Vec2.Zero, owner.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.Equal(0f, owner.GetComponent<Rigidbody2D>()!.AngularVelocity);
        Assert.DoesNotContain(owner, ring.vehiclesHit);
        // At progress 0 one hit costs minDamage, so a second hit while the ring grew would show
        // here.
        Assert.Equal(100f - ring.minDamage, other.CurrentHealth, 3);
    }

    [Fact]
    public void ATankStayingInsideKeepsBeingPushedOutward()
    {
        var tank = Vehicle<Vehicle>(-1f, 0f, RigidbodyType2D.Dynamic);
        var body = tank.GetComponent<Rigidbody2D>()!;
        var ring = Ring(0f);
        StepUntil(() => ring.vehiclesHit.Contains(tank), "the ring to reach the tank");
        float vx = body.Velocity.X, spin = body.AngularVelocity;
        // Ten steps of the minimum push would add 10 × FixedStep × stayMinForce / 2 to the outward
        // speed; half of that is enough to pass.
        for (int i = 0; i < 10; i++) rt.Tick(GameTime.FixedStep);
        // the first throw, then a steady push outward and a steady twist the same way
        Assert.True(body.Velocity.X < vx - 0.5f * 10 * GameTime.FixedStep * ring.stayMinForce / body.Mass, $"{vx:F3} → {body.Velocity.X:F3}");
        Assert.True(body.AngularVelocity < spin, $"{spin:F3} → {body.AngularVelocity:F3}");
    }
}
