/*
 * Checks that the physics world keeps in step with components: colliders, bodies and joints enter
 * and leave it as their objects are enabled, moved, reparented or destroyed. PhysicsFixtures
 * supplies a Runtime with its PhysicsWorld, and tests advance it in fixed steps. Point queries
 * show which shape the world holds at a place, and the world's counts show whether anything was
 * left behind. Enabling and disabling act at once, whereas Destroy takes effect at the end of a
 * frame, so a tick has to follow it.
 */
using Vantorra.Engine.Physics;

namespace Vantorra.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Queries the world at the object's current position on all layers. Finding nothing gives
    /// null, which passes through the cast; finding another kind of collider makes the cast throw.
    /// </summary>
    private static CircleCollider2D Probe(PhysicsWorld w, GameObject go) => (CircleCollider2D)w.OverlapPoint(new Vec2(go.Transform.Position.X, go.Transform.Position.Y), LayerTable.AllLayers)!;

    [Fact]
    public void CollidersComeAndGoWithTheirComponentAndObject()
    {
        var (rt, w) = PhysicsFixtures.NewWorld();
        var go = new GameObject("mine");
        var c = go.AddComponent<CircleCollider2D>();
        Assert.Same(c, Probe(w, go));
        // Disabling the component removes its shape from queries without a step in between.
        c.Enabled = false;
        Assert.Null(w.OverlapPoint(Vec2.Zero));
        c.Enabled = true;
        Assert.Same(c, w.OverlapPoint(Vec2.Zero));
        go.SetActive(false);
        Assert.Null(w.OverlapPoint(Vec2.Zero));
        go.SetActive(true);
        // a static collider follows its object
        go.Transform.Position = new Vec3(3f, 0f, 0f);
        // The move was made on the Transform alone; the query is repeated after a step, once the
        // world has taken it over.
        rt.Tick(GameTime.FixedStep);
        Assert.Null(w.OverlapPoint(Vec2.Zero));
        Assert.Same(c, w.OverlapPoint(new Vec2(3f, 0f)));
        GameObject.Destroy(go);
        rt.Tick(GameTime.FixedStep);
        Assert.Null(w.OverlapPoint(new Vec2(3f, 0f)));
        Assert.Equal(0, w.ColliderCount);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    public void AColliderSwitchedOffAndOnTakesTheShapeItHasThen(string kind)
    {
        var (rt, w) = PhysicsFixtures.NewWorld(0f);
        var go = new GameObject("shell");
        go.AddComponent<Rigidbody2D>();
        Collider2D c = kind == "box" ? go.AddComponent<BoxCollider2D>() : go.AddComponent<CircleCollider2D>();
        // Takes the full width for both shapes, hence the halving for the radius. A width of 1
        // reaches 0.5 from the centre and a width of 4 reaches 2, so the probe at 1.5 tells them
        // apart.
        void Grow(float across)
        {
            if (c is BoxCollider2D box) box.Size = new Vec2(across, across);
            else ((CircleCollider2D)c).Radius = across * 0.5f;
        }
        Grow(1f);
        rt.Tick(GameTime.FixedStep);
        var edge = new Vec2(1.5f, 0f);
        Assert.Null(w.OverlapPoint(edge, LayerTable.AllLayers));

        // used again as it was, then grown while it was off
        go.SetActive(false);
        go.SetActive(true);
        Assert.Same(c, w.OverlapPoint(new Vec2(0.4f, 0f), LayerTable.AllLayers));
        Assert.Null(w.OverlapPoint(edge, LayerTable.AllLayers));
        go.SetActive(false);
        // The size changes while the collider is out of the world, so switching it on again must
        // not bring back the shape it had before.
        Grow(4f);
        go.SetActive(true);
        Assert.Same(c, w.OverlapPoint(edge, LayerTable.AllLayers));
        go.SetActive(false);
        // Shrinking is tried too, since a leftover large shape would still cover the probe.
        Grow(1f);
        go.SetActive(true);
        Assert.Null(w.OverlapPoint(edge, LayerTable.AllLayers));
    }

    [Fact]
    public void ABodyAddedAfterItsCollidersTakesThemAndLetsThemGoWhenRemoved()
    {
        var (rt, w) = PhysicsFixtures.NewWorld(-10f);
        var go = new GameObject("heli");
        var c = go.AddComponent<BoxCollider2D>();
        var child = new GameObject("rotor", go.Transform);
        child.Transform.LocalPosition = new Vec3(0f, 2f, 0f);
        var rc = child.AddComponent<CircleCollider2D>();
        // Added last on purpose: the body has to pick up the existing collider on its own object
        // and the one on the child.
        var rb = go.AddComponent<Rigidbody2D>();
        Assert.Same(rb, c.AttachedRigidbody);
        Assert.Same(rb, rc.AttachedRigidbody);
        rt.RunFor(0.5f, GameTime.FixedStep);
        // Half a second of free fall at 10 covers about 1.25 units, so -0.5 leaves ample margin.
        Assert.True(go.Transform.Position.Y < -0.5f);

        GameObject.Destroy(rb); // goes at the end of the frame
        rt.Tick(GameTime.FixedStep);
        // Read after the tick that removes the body, so any later change would mean something
        // still moves the object.
        float y = go.Transform.Position.Y;
        rt.RunFor(0.5f, GameTime.FixedStep);
        Assert.Null(c.AttachedRigidbody);
        Assert.Equal(y, go.Transform.Position.Y, 3);
        Assert.Same(c, w.OverlapPoint(new Vec2(0f, y), LayerTable.AllLayers));
        // The rotor sits 2 above its parent and must still be found there, now without a body.
        Assert.Same(rc, w.OverlapPoint(new Vec2(0f, y + 2f), LayerTable.AllLayers));
        Assert.Equal(0, w.BodyCount);
    }

    [Theory]
    [InlineData("object moved")]
    [InlineData("parent moved")]
    [InlineData("parent turned")]
    [InlineData("reparented")]
    public void ABodyPutBackIntoTheSimulationStartsWhereItsObjectIsThen(string how)
    {
        // a loose part riding on a hull out of the simulation, then let go where the hull has gone
        var (rt, w) = PhysicsFixtures.NewWorld(0f);
        var hull = new GameObject("hull");
        var part = new GameObject("part", hull.Transform);
        part.Transform.LocalPosition = new Vec3(1f, 0f, 0f);
        var rb = part.AddComponent<Rigidbody2D>();
        // Switched off before the first step, so the object is placed by its transforms and not by
        // the simulation.
        rb.Simulated = false;
        part.AddComponent<CircleCollider2D>().Radius = 0.2f;
        rt.Tick(GameTime.FixedStep);
        var elsewhere = new GameObject("elsewhere");
        elsewhere.Transform.Position = new Vec3(-20f, 5f, 0f);
        // With the part at local (1, 0), the cases put it at (8, 3), (8, 3), (0, 1) and (-19, 5).
        // Only the first touches the part's own position; the others move it through its parent.
        switch (how)
        {
            case "object moved": part.Transform.LocalPosition = new Vec3(8f, 3f, 0f); break;
            case "parent moved": hull.Transform.Position = new Vec3(7f, 3f, 0f); break;
            case "parent turned": hull.Transform.LocalAngle = 90f; break;
            case "reparented": part.Transform.SetParent(elsewhere.Transform, false); break;
        }
        // Several steps pass while the body is off, giving a stale body pose the chance to
        // overwrite the object's place.
        for (int i = 0; i < 3; i++) rt.Tick(GameTime.FixedStep);
        // Taken before switching on, so it records where the transforms put the part.
        var seen = part.Transform.Position;
        rb.Simulated = true;
        rt.Tick(GameTime.FixedStep);
        Assert.Equal(seen.X, rb.Position.X, 3);
        Assert.Equal(seen.Y, rb.Position.Y, 3);
        // the object stays where it was let go, not pulled back to where the body was switched off
        Assert.Equal(seen.X, part.Transform.Position.X, 3);
        Assert.Equal(seen.Y, part.Transform.Position.Y, 3);
        Assert.Same(part.GetComponent<CircleCollider2D>(), w.OverlapPoint(new Vec2(seen.X, seen.Y)));
    }

    [Fact]
    public void KinematicBodiesMoveToTheirTargetAndPushWhatIsInTheWay()
    {
        var (rt, _) = PhysicsFixtures.NewWorld(0f);
        var heli = new GameObject("heli");
        var rb = heli.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        heli.AddComponent<BoxCollider2D>().Size = new Vec2(1f, 1f);
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vec3(1.5f, 0f, 0f);
        var crb = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>();

        for (int i = 1; i <= 20; i++)
        {
            // The target is absolute and moves on by 0.1 units and one degree per step, ending at
            // 2 and 20 degrees.
            rb.MovePosition(new Vec2(0.1f * i, 0f));
            rb.MoveRotation(i);
            rt.Tick(GameTime.FixedStep);
        }
        Assert.Equal(2f, rb.Position.X, 3);
        Assert.Equal(20f, rb.Rotation, 2);
        Assert.Equal(2f, heli.Transform.Position.X, 3);
        // the move does not leave the kinematic body drifting
        Assert.Equal(Vec2.Zero, rb.Velocity);
        // The crate started at 1.5 and the kinematic box's front edge ends at 2.5, so a crate
        // beyond 2.4 has been pushed along.
        Assert.True(crb.Position.X > 2.4f, $"crate at {crb.Position.X}");
    }

    [Fact]
    public void HingeAndSpringJointsHoldTheirBodies()
    {
        var (rt, _) = PhysicsFixtures.NewWorld(-10f);
        // a pendulum pinned to a world point
        var bob = new GameObject("bob");
        bob.Transform.Position = new Vec3(2f, 0f, 0f);
        var brb = bob.AddComponent<Rigidbody2D>();
        bob.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var hinge = bob.AddComponent<HingeJoint2D>();
        // The anchor is local to the bob: from (2, 0) it points back to the world origin. With no
        // connected body set, the connected anchor is a world point.
        hinge.Anchor = new Vec2(-2f, 0f);
        hinge.ConnectedAnchor = Vec2.Zero;
        // a weight on a spring under a static block
        var block = new GameObject("block");
        block.Transform.Position = new Vec3(10f, 0f, 0f);
        var blockRb = block.AddComponent<Rigidbody2D>();
        blockRb.BodyType = RigidbodyType2D.Static;
        var weight = new GameObject("weight");
        weight.Transform.Position = new Vec3(10f, -2f, 0f);
        var wrb = weight.AddComponent<Rigidbody2D>();
        weight.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var spring = weight.AddComponent<SpringJoint2D>();
        spring.ConnectedBody = blockRb;
        spring.Frequency = 3f;
        // Critical damping lets the weight settle without swinging on, so its height can be
        // compared after 150 steps.
        spring.DampingRatio = 1f;

        float maxR = 0f, minR = 10f;
        for (int i = 0; i < 150; i++)
        {
            rt.Tick(GameTime.FixedStep);
            // The pin is at the origin, so the length of the position is the pendulum's radius,
            // which must stay near 2.
            float r = brb.Position.Length();
            maxR = MathF.Max(maxR, r);
            minR = MathF.Min(minR, r);
        }
        Assert.InRange(minR, 1.95f, 2.05f);
        Assert.InRange(maxR, 1.95f, 2.05f);
        Assert.True(brb.Position.Y < -0.5f);
        Assert.True(hinge.IsActive);
        // rest length 2, stretched by gravity: k = m (2 pi f)^2, so the sag is g / (2 pi f)^2
        float sag = 10f / MathF.Pow(2f * MathF.PI * 3f, 2f);
        // The sag is 10 / 18.85² = 0.028, so the weight hangs near -2.03, compared to one decimal
        // place.
        Assert.Equal(-2f - sag, wrb.Position.Y, 1);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void ARestingTankWakesWhenItsMotorsAreDriven()
    {
        var (rt, _) = PhysicsFixtures.NewWorld();
        var ground = new GameObject("ground") { Layer = TestLayers.Floor };
        ground.Transform.Position = new Vec3(0f, -2f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vec2(60f, 1f);
        var tank = PhysicsFixtures.BuildTank(new Vec2(0f, 0f), motorSpeed: 0f);
        for (int i = 0; i < 200; i++)
        {
            foreach (var j in tank.Joints) j.Motor = new JointMotor2D(0f, 8f); // the game re-applies it every frame
            rt.Tick(GameTime.FixedStep);
        }
        // Setting an unchanged motor on every step must not count as a disturbance, or the tank
        // would never come to rest.
        Assert.False(tank.Body.IsAwake);
        float x = tank.Body.Position.X;
        for (int i = 0; i < 100; i++)
        {
            // Only the speed differs from the loop above, so that change is what has to wake the
            // sleeping bodies.
            foreach (var j in tank.Joints) j.Motor = new JointMotor2D(-400f, 8f);
            rt.Tick(GameTime.FixedStep);
        }
        Assert.True(tank.Body.Position.X > x + 3f, $"tank went from {x} to {tank.Body.Position.X}");
    }

    [Fact]
    public void DestroyingPartsOfATankTakesTheirJointsAlong()
    {
        var (rt, w) = PhysicsFixtures.NewWorld();
        var tank = PhysicsFixtures.BuildTank(new Vec2(0f, 0f));
        // The hull and three wheels, with one joint per wheel.
        Assert.Equal(4, w.BodyCount);
        Assert.Equal(3, w.JointCount);
        // Removing a wheel's object must also remove the joint that held it, while the joint
        // component on the tank stays and reports itself inactive.
        GameObject.Destroy(tank.Wheels[0].GameObject);
        rt.Tick(GameTime.FixedStep);
        Assert.Equal(3, w.BodyCount);
        Assert.Equal(2, w.JointCount);
        Assert.False(tank.Joints[0].IsActive);
        // a joint left without its wheel does nothing, even when its motor is set
        tank.Joints[0].Motor = new JointMotor2D(-100f, 5f);
        rt.RunFor(0.2f, GameTime.FixedStep);
        // The remaining wheels, joints and colliders have to go with the hull, so the counts drop
        // to zero.
        GameObject.Destroy(tank.Hull);
        rt.Tick(GameTime.FixedStep);
        Assert.Equal(0, w.BodyCount);
        Assert.Equal(0, w.JointCount);
        Assert.Equal(0, w.ColliderCount);
        Assert.Single(w.AetherWorld.BodyList); // the world anchor alone
        Assert.Empty(w.AetherWorld.JointList);
        Assert.Equal(0, rt.ExceptionCount);
    }
}
