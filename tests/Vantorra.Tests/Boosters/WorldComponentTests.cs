/*
 * Tests components that act through the physics world: a limit on tilt, a sound on impact and a
 * zone that clears away what falls into it. The tests share helpers for a world with gravity and
 * for a floor, and advance in fixed steps. Results are read from the bodies, from a play counter
 * or from the state of the objects. The clean-up test also installs a static callback, which it
 * has to take away again.
 */
using Vantorra.Boosters;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;

namespace Vantorra.Tests.Boosters;

public class WorldComponentTests
{
    /// <summary>Reads the tilt at the start of each physics step, after the constraint has run.</summary>
    private sealed class TiltProbe : Component
    {
        /// <summary>
        /// The largest tilt is kept without its sign, while the last one is the raw rotation, so
        /// the test can still tell left from right.
        /// </summary>
        public float max, last;

        protected internal override void FixedUpdate()
        {
            last = GetComponent<Rigidbody2D>()!.Rotation;
            max = MathF.Max(max, MathF.Abs(MathUtil.DeltaAngle(0f, last)));
        }
    }

    private static (Runtime rt, PhysicsWorld world) World()
    {
        var rt = new Runtime(4, PhysicsLayers.Table);
        var world = PhysicsWorld.Of(rt);
        world.Gravity = new Vec2(0f, -9f);
        return (rt, world);
    }

    /// <summary>
    /// The box is one unit high and centred on y, so with y at 0 its surface lies at 0.5.
    /// </summary>
    private static BoxCollider2D Floor(float y = 0f, int layer = PhysicsLayers.Ground)
    {
        var go = new GameObject("Floor") { Layer = layer };
        go.Transform.Position = new Vec3(0f, y, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vec2(100f, 1f);
        return box;
    }

    [Theory]
    [InlineData(200f, 65f)]
    [InlineData(-200f, -65f)]
    public void RotationConstraintHoldsTheTiltAtItsAngleUnderAConstantRoll(float torque, float limit)
    {
        var (rt, _) = World();
        var go = new GameObject("Hull");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        go.AddComponent<BoxCollider2D>().Size = new Vec2(3f, 1f);
        go.AddComponent<RigidbodyRotationConstraint>();
        // Added after the constraint, since it is meant to read the tilt that the constraint has
        // left.
        var probe = go.AddComponent<TiltProbe>();
        float settled = 0f;
        for (int i = 0; i < 200; i++)
        {
            rb.AddTorque(torque);
            rt.Tick(GameTime.FixedStep);
            // Read after the tick, so it includes that step's push, which the probe does not see;
            // hence the wider limit of 72 against 65.001. The first 101 steps are left out while
            // the hull is still turning towards its edge.
            if (i > 100) settled = MathF.Max(settled, MathF.Abs(MathUtil.DeltaAngle(0f, rb.Rotation)));
        }
        // every step starts inside the range; once pressed against its edge, one step's push is all it passes it by
        Assert.InRange(probe.max, 0f, 65.001f);
        Assert.InRange(settled, 64.9f, 72f);
        Assert.Equal(limit, MathUtil.DeltaAngle(0f, probe.last), 1);
    }

    [Fact]
    public void CollisionSoundPlaysOnGroundAtMostTwiceASecond()
    {
        var (rt, _) = World();
        Floor();
        var go = new GameObject("Scrap");
        // The ball's underside starts at 0.55, just 0.05 above the floor, which keeps the bounces
        // low and frequent. At one sound per half second, three seconds allow seven at most,
        // counting both ends.
        go.Transform.Position = new Vec3(0f, 0.7f, 0f);
        go.AddComponent<Rigidbody2D>();
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.15f;
        c.Bounciness = 1f;
        var sound = go.AddComponent<PlayOnCollision>();
        sound.audioName = "scrapHit";
        rt.RunFor(3f, GameTime.FixedStep);
        // it bounces many times a second, but sounds only every half second
        Assert.InRange(sound.Played, 2, 7);
    }

    [Fact]
    public void CollisionSoundIgnoresAnythingButTheGround()
    {
        var (rt, _) = World();
        // The same floor on another layer. The ball starts 0.3 above it and lands well within the
        // two seconds, so a count of zero comes from the layer and not from a missed contact.
        Floor(0f, PhysicsLayers.Default);
        var go = new GameObject("Scrap");
        go.Transform.Position = new Vec3(0f, 1f, 0f);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var sound = go.AddComponent<PlayOnCollision>();
        rt.RunFor(2f, GameTime.FixedStep);
        Assert.Equal(0, sound.Played);
    }

    [Fact]
    public void CleanUpZoneReturnsProjectilesAndDestroysEverythingElse()
    {
        var (rt, _) = World();
        var zone = new GameObject("Kill Zone");
        var area = zone.AddComponent<BoxCollider2D>();
        area.Size = new Vec2(50f, 2f);
        area.IsTrigger = true;
        zone.AddComponent<ClearColliders>();

        // Starts an object above the zone, whose top edge is at y = 1. The three are dropped 3
        // apart so that they do not touch, and reach it in about 0.6 seconds.
        GameObject Drop(string name, int layer, float x)
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.Position = new Vec3(x, 3f, 0f);
            go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>().Radius = 0.2f;
            return go;
        }
        var shell = Drop("Shell", PhysicsLayers.Bullet, -3f);
        var pooled = Drop("Pooled Shell", PhysicsLayers.Bullet, 0f);
        var scrap = Drop("Scrap", PhysicsLayers.Scrap, 3f);
        var returned = new List<GameObject>();
        // Accepts only the pooled shell. The plain shell gets false, and is then expected to be
        // switched off but not destroyed.
        ClearColliders.ReturnProjectile = go => { if (go != pooled) return false; returned.Add(go); go.SetActive(false); return true; };
        try
        {
            rt.RunFor(2f, GameTime.FixedStep);
        }
        finally { ClearColliders.ReturnProjectile = null; }
        Assert.Equal(new[] { pooled }, returned);
        Assert.False(pooled.IsDestroyed);
        Assert.False(shell.IsDestroyed);
        Assert.False(shell.ActiveSelf);
        Assert.True(scrap.IsDestroyed);
    }
}
