/*
 * Runs small 2D physics scenes and checks which contact callbacks fire, how often, and where the
 * bodies end up. Each test calls `NewWorld` first, because the objects made afterwards are never
 * handed a runtime and have to find it themselves. `Ball` and `Box` then build the scene, and a
 * `Recorder` added to an object before the run logs its callbacks as strings that the test counts.
 * Time moves only through `RunFor` or `Tick`, so changes made between those calls take effect
 * against a world that is not stepping.
 */
using Vantorra.Engine.Physics;

namespace Vantorra.Engine.Tests.Physics;

/// <summary>Writes down every contact callback it gets, as "Kind:other".</summary>
internal sealed class Recorder : Component, IContactListener
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Lets a test run code inside the enter callback, while the world is still stepping.
    /// </summary>
    public Action<Collider2D>? OnEnter;
    /// <summary>
    /// Overwritten by each collision enter, so it holds the latest normal and stays at its default
    /// until one arrives.
    /// </summary>
    public Vec2 LastNormal;

    /// <summary>
    /// The event is logged before `OnEnter` runs, so the entry exists even if the hook throws or
    /// deactivates the other object.
    /// </summary>
    public void OnTriggerEnter2D(Collider2D other) { Events.Add("TriggerEnter:" + other.Name); OnEnter?.Invoke(other); }
    public void OnTriggerStay2D(Collider2D other) => Events.Add("TriggerStay:" + other.Name);
    public void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit:" + other.Name);
    public void OnCollisionEnter2D(Collision2D c) { Events.Add("CollisionEnter:" + c.Collider.Name); LastNormal = c.Normal; }
    public void OnCollisionStay2D(Collision2D c) => Events.Add("CollisionStay:" + c.Collider.Name);
    public void OnCollisionExit2D(Collision2D c) => Events.Add("CollisionExit:" + c.Collider.Name);

    /// <summary>
    /// Matches the whole string with case, so "TriggerEnter:a" does not count an entry for an
    /// object named "ab".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}

public class ContactTests
{
    /// <summary>
    /// Builds a body with a circle collider. The position is set before the body is added, so the
    /// body starts at `at` rather than being moved there later. The collider is reached through the
    /// returned body's object.
    /// </summary>
    private static Rigidbody2D Ball(string name, Vec2 at, int layer, float radius = 0.25f)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vec3(at, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    /// <summary>
    /// Builds a collider without a `Rigidbody2D`, so gravity does not move it and it serves as
    /// fixed scenery or a fixed zone. `size` is the full width and height: a height of 1 at y 0
    /// spans -0.5 to 0.5.
    /// </summary>
    private static BoxCollider2D Box(string name, Vec2 at, Vec2 size, int layer, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vec3(at, 0f);
        var b = go.AddComponent<BoxCollider2D>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    [Fact]
    public void ABallFallingThroughATriggerEntersStaysAndExitsOnce()
    {
        var (rt, _) = PhysicsFixtures.NewWorld(-10f);
        var zone = Box("zone", new Vec2(0f, 0f), new Vec2(4f, 1f), TestLayers.Default, trigger: true);
        var zoneLog = zone.GameObject.AddComponent<Recorder>();
        var ball = Ball("ball", new Vec2(0f, 3f), TestLayers.Mover);
        var ballLog = ball.GameObject.AddComponent<Recorder>();
        // The ball touches the zone while its centre is between y 0.75 and -0.75, from about 0.67
        // s to 0.87 s of the fall. Two seconds therefore cover the entry, the stays and the exit.
        rt.RunFor(2f, GameTime.FixedStep);

        Assert.Equal(0, rt.ExceptionCount);
        Assert.Equal(1, zoneLog.Count("TriggerEnter:ball"));
        Assert.Equal(1, zoneLog.Count("TriggerExit:ball"));
        Assert.True(zoneLog.Count("TriggerStay:ball") >= 2);
        // First and last positions in the log prove the order, which the counts alone would not:
        // no stay may come before the enter or after the exit.
        Assert.Equal("TriggerEnter:ball", zoneLog.Events[0]);
        Assert.Equal("TriggerExit:ball", zoneLog.Events[^1]);
        Assert.Equal(1, ballLog.Count("TriggerEnter:zone"));
        Assert.Equal(1, ballLog.Count("TriggerExit:zone"));
        // it passed through: triggers do not push
        Assert.True(ball.Position.Y < -3f);
    }

    [Fact]
    public void ABallLandingOnTheGroundGetsOneCollisionEnterWithAnUpwardNormal()
    {
        var (rt, _) = PhysicsFixtures.NewWorld(-10f);
        var ground = Box("ground", new Vec2(0f, -1f), new Vec2(10f, 1f), TestLayers.Floor);
        var groundLog = ground.GameObject.AddComponent<Recorder>();
        var ball = Ball("ball", new Vec2(0f, 1f), TestLayers.Debris);
        var log = ball.GameObject.AddComponent<Recorder>();
        // The ground's top is at y -0.5, so the ball's centre has 1.25 units to fall, about 0.5 s
        // at gravity -10. The remaining second is spent in contact and supplies the stay events.
        rt.RunFor(1.5f, GameTime.FixedStep);
        Assert.Equal(1, log.Count("CollisionEnter:ground"));
        Assert.Equal(1, groundLog.Count("CollisionEnter:ball"));
        // Each listener gets the normal pointing towards itself: up for the ball, down for the
        // ground, although both describe the same contact.
        Assert.True(log.LastNormal.Y > 0.9f, $"normal {log.LastNormal}");
        Assert.True(groundLog.LastNormal.Y < -0.9f, $"normal {groundLog.LastNormal}");
        Assert.True(log.Count("CollisionStay:ground") > 10);
        Assert.Equal(0, log.Count("CollisionExit:ground"));
        Assert.True(ball.GetComponent<CircleCollider2D>()!.IsTouchingLayers(TestLayers.Table.GetMask("Floor")));
        Assert.False(ball.GetComponent<CircleCollider2D>()!.IsTouchingLayers(TestLayers.Table.GetMask("Mover")));
        // Ground top -0.5 plus radius 0.25 gives the resting height, compared to one decimal
        // because a resting contact may settle slightly off.
        Assert.Equal(-0.25f, ball.Position.Y, 1);
    }

    [Theory]
    [InlineData(TestLayers.Mover, TestLayers.Ghost, false)]
    [InlineData(TestLayers.Mover, TestLayers.Rival, true)]
    [InlineData(TestLayers.Mover, TestLayers.Hull, true)]
    [InlineData(TestLayers.Mover, TestLayers.Debris, false)]
    [InlineData(TestLayers.Floor, TestLayers.Debris, true)]
    [InlineData(TestLayers.Shot, TestLayers.Shot, false)]
    public void BallsRestOnPlatformsOnlyWhereTheMatrixSaysTheLayersCollide(int platform, int ball, bool rests)
    {
        // The table is checked in both directions first, so an edited matrix fails here rather
        // than as a puzzling ball height below.
        Assert.Equal(rests, TestLayers.Table.CollidesWith(platform, ball));
        Assert.Equal(rests, TestLayers.Table.CollidesWith(ball, platform));
        var (rt, _) = PhysicsFixtures.NewWorld(-10f);
        Box("platform", new Vec2(0f, 0f), new Vec2(4f, 0.5f), platform);
        var b = Ball("ball", new Vec2(0f, 1f), ball);
        rt.RunFor(1f, GameTime.FixedStep);
        // The platform's top is at 0.25, so a resting ball sits near y 0.5, while one that passes
        // through has fallen about 5 units to near -4. The sign of y is enough to tell them apart.
        Assert.Equal(rests, b.Position.Y > 0f);
    }

    [Fact]
    public void ChangingAnObjectsLayerRefiltersItsColliders()
    {
        var (rt, _) = PhysicsFixtures.NewWorld(-10f);
        Box("platform", new Vec2(0f, 0f), new Vec2(4f, 0.5f), TestLayers.Floor);
        var b = Ball("ball", new Vec2(0f, 1f), TestLayers.Mover);
        // Long enough to land, which takes about 0.32 s. The layer is thus changed while the two
        // are already touching, and the existing contact has to be filtered again, not just future
        // ones.
        rt.RunFor(0.6f, GameTime.FixedStep);
        Assert.True(b.Position.Y > 0f);
        b.GameObject.Layer = TestLayers.Field; // fields do not meet the floor
        rt.RunFor(0.6f, GameTime.FixedStep);
        Assert.True(b.Position.Y < 0f);
    }

    [Fact]
    public void RemovalsAndAddsInACallbackWaitForTheEndOfTheStep()
    {
        var (rt, world) = PhysicsFixtures.NewWorld(-10f);
        var zone = Box("zone", new Vec2(0f, 0f), new Vec2(6f, 1f), TestLayers.Default, trigger: true);
        var log = zone.GameObject.AddComponent<Recorder>();
        var a = Ball("a", new Vec2(-1f, 1.5f), TestLayers.Mover);
        var b = Ball("b", new Vec2(1f, 1.5f), TestLayers.Mover);
        int bodiesBefore = world.BodyCount;
        // No body count can be -1, so a callback that never ran cannot pass the comparison below.
        int seenDuring = -1;
        bool busyDuring = false;
        GameObject? spawned = null;
        log.OnEnter = other =>
        {
            if (other.Name == "spawned") return;
            busyDuring = world.IsBusy;
            // Deactivates the ball from within the step that reported it. The world must hold this
            // back, or the contacts still to be reported in this step could refer to a body that
            // is gone.
            other.GameObject.SetActive(false);
            // The callback runs once per ball, but the new object is made only the first time. At
            // x 20 it is far from the zone, which spans -3 to 3.
            if (spawned is null)
            {
                spawned = new GameObject("spawned");
                spawned.Transform.Position = new Vec3(20f, 0f, 0f);
                spawned.AddComponent<Rigidbody2D>();
                spawned.AddComponent<CircleCollider2D>();
            }
            // Read after the removal and the add, and overwritten by the second call, so the final
            // value is taken with both balls' removals requested and still pending.
            seenDuring = world.BodyCount;
        };
        rt.RunFor(1f, GameTime.FixedStep);

        Assert.Equal(0, rt.ExceptionCount);
        Assert.True(busyDuring);
        // both balls entered in the same step; the first removal did not cut the second call short
        Assert.Equal(1, log.Count("TriggerEnter:a"));
        Assert.Equal(1, log.Count("TriggerEnter:b"));
        Assert.Equal(bodiesBefore, seenDuring);
        // After the step both balls are gone and the spawned body has been added, a net change of
        // minus one.
        Assert.Equal(bodiesBefore - 2 + 1, world.BodyCount);
        // Deactivating a ball inside the zone still ends its contact, with one exit and not a
        // second one later.
        Assert.Equal(1, log.Count("TriggerExit:a"));
        Assert.Equal(1, log.Count("TriggerExit:b"));
        // the removed balls are out of the world: no body, not found by queries
        Assert.False(a.IsAwake || b.IsAwake);
        Assert.Null(world.OverlapPoint(a.Position, TestLayers.Table.GetMask("Mover")));
    }

    [Fact]
    public void NonFiniteValuesAreRefusedWithALogLine()
    {
        var (rt, _) = PhysicsFixtures.NewWorld(-10f);
        var rb = Ball("ball", new Vec2(0f, 0f), TestLayers.Default);
        rb.Velocity = new Vec2(1f, 0f);
        // Drops earlier lines so that the count of six below covers just the six calls that
        // follow.
        Log.ClearRecent();
        rb.Velocity = new Vec2(float.NaN, 0f);
        rb.AddForce(new Vec2(float.PositiveInfinity, 0f));
        // The force itself is finite here; a bad point of application alone is enough for the call
        // to be refused.
        rb.AddForceAtPosition(Vec2.UnitX, new Vec2(float.NaN, 0f), ForceMode2D.Impulse);
        rb.AddTorque(float.NaN);
        rb.AngularVelocity = float.NegativeInfinity;
        rb.Mass = float.NaN;
        Assert.Equal(6, Log.RecentLines().Count(l => l.Contains("refused non-finite")));
        // A refused value leaves the last good one in place instead of resetting it to zero.
        Assert.Equal(new Vec2(1f, 0f), rb.Velocity);

        // Setting the transform bypasses the body's own setters, so the bad position is met when
        // the world steps. Two runs yielding one log line show that it is not reported again on
        // every step.
        rb.Transform.Position = new Vec3(float.NaN, 2f, 0f);
        rt.RunFor(0.1f, GameTime.FixedStep);
        rt.RunFor(0.1f, GameTime.FixedStep);
        Assert.Equal(1, Log.RecentLines().Count(l => l.Contains("refused non-finite position")));
        Assert.True(MathUtil.IsFinite(rb.Position));
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void GravityScaleScalesTheFall()
    {
        var (rt, _) = PhysicsFixtures.NewWorld(-10f);
        var one = Ball("one", new Vec2(0f, 0f), TestLayers.Default);
        var two = Ball("two", new Vec2(5f, 0f), TestLayers.Default);
        var none = Ball("none", new Vec2(10f, 0f), TestLayers.Default);
        two.GravityScale = 2f;
        none.GravityScale = 0f;
        rt.RunFor(1f, GameTime.FixedStep);
        // Both bodies fall for the same steps, about 5 and 10 units, so the ratio cancels the
        // integration error that a check of the distances would have to allow for.
        Assert.Equal(2f, two.Position.Y / one.Position.Y, 1);
        Assert.Equal(0f, none.Position.Y, 4);
        Assert.Equal(-10f, one.Velocity.Y, 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FastBulletsDoNotPassThroughThinWalls(bool isBullet)
    {
        var (rt, _) = PhysicsFixtures.NewWorld(0f);
        var wall = Box("wall", new Vec2(5f, 0f), new Vec2(0.2f, 4f), TestLayers.Hull);
        var wallLog = wall.GameObject.AddComponent<Recorder>();
        var shell = Ball("shell", Vec2.Zero, TestLayers.Shot, radius: 0.05f);
        shell.IsBullet = isBullet;
        // At 90 units a second the shell touches the wall only while its centre is between x 4.85
        // and 5.15, about 3.3 ms of flight. A longer step can jump right across, and 0.3 s would
        // carry it 27 units.
        shell.Velocity = new Vec2(90f, 0f);
        rt.RunFor(0.3f, GameTime.FixedStep);
        // The row with `isBullet` false is the control: it must miss the wall and end beyond it,
        // which proves the shell is fast enough for the bullet row to mean anything.
        Assert.Equal(isBullet ? 1 : 0, wallLog.Count("CollisionEnter:shell"));
        Assert.Equal(isBullet, shell.Position.X < 5f);
    }

    [Fact]
    public void AGrowingRingReachesFarShapesAndKeepsNearOnesWithoutFlicker()
    {
        var (rt, w) = PhysicsFixtures.NewWorld(0f);
        var ringGo = new GameObject("ring") { Layer = TestLayers.Wave };
        var ringRb = ringGo.AddComponent<Rigidbody2D>();
        ringRb.BodyType = RigidbodyType2D.Kinematic;
        var ring = ringGo.AddComponent<CircleCollider2D>();
        ring.IsTrigger = true;
        ring.Radius = 1f;
        var log = ringGo.AddComponent<Recorder>();
        var near = Ball("near", new Vec2(0.5f, 0f), TestLayers.Mover);
        var far = Ball("far", new Vec2(4f, 0f), TestLayers.Mover);
        for (int i = 0; i < 50; i++)
        {
            // Grows the scale evenly from 1 at i = 0 to 6 at i = 49. The near ball is inside from
            // the start; the far one, whose closest edge is at x 3.75, is reached at about i = 27.
            float s = 1f + 5f * i / 49f;
            ringGo.Transform.LocalScale = new Vec3(s, s, 1f);
            rt.Tick(GameTime.FixedStep);
        }
        Assert.Equal(6f, ring.WorldRadius, 3);
        Assert.Same(ring, w.OverlapPoint(new Vec2(5.5f, 0f), TestLayers.Table.GetMask("Wave")));
        Assert.Equal(1, log.Count("TriggerEnter:near"));
        Assert.Equal(1, log.Count("TriggerEnter:far"));
        // The radius changes on every tick, so a world that dropped and remade contacts on a
        // resize would show up here as exits.
        Assert.Equal(0, log.Count("TriggerExit:near") + log.Count("TriggerExit:far"));
        Assert.Equal(0, rt.ExceptionCount);
        _ = near; _ = far;
    }

    [Fact]
    public void RebuildingTheGroundUnderARestingBallIsNotANewContact()
    {
        var (rt, _) = PhysicsFixtures.NewWorld(-10f);
        var ground = PhysicsFixtures.SineHills(-10f, 10f, 0f, 14f);
        var ball = Ball("ball", new Vec2(0f, 0.3f), TestLayers.Debris);
        var log = ball.GameObject.AddComponent<Recorder>();
        rt.RunFor(2f, GameTime.FixedStep); // long enough to fall asleep
        // A precondition of the test: the ball must be asleep before the rebuilding starts, so
        // that what follows covers a sleeping contact.
        Assert.False(ball.IsAwake);
        for (int i = 0; i < 30; i++)
        {
            float off = 0.1f * i;
            // Replaces the outline with a flat top at y 0, shifted 0.1 further each time. At the
            // last shift of 2.9 it spans -7.1 to 12.9, so there is ground under the ball at x 0
            // throughout.
            ground.SetPath(0, new[] { new Vec2(-10f + off, 0f), new Vec2(-3f + off, 0f), new Vec2(4f + off, 0f), new Vec2(10f + off, 0f), new Vec2(10f + off, -5f), new Vec2(-10f + off, -5f) });
            rt.Tick(GameTime.FixedStep);
        }
        // The one enter is the first landing; thirty rebuilds add neither an enter nor an exit.
        Assert.Equal(1, log.Count("CollisionEnter:Ground"));
        Assert.Equal(0, log.Count("CollisionExit:Ground"));
        Assert.InRange(ball.Position.Y, 0.2f, 0.3f);
    }
}
