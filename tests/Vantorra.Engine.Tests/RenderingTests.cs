/*
 * Tests what rendering computes before anything is drawn: camera conversions, renderer order, mesh
 * data, particles, lightning paths, debug lines and gradients. Tests that need game objects create
 * a Runtime first, because the objects are not handed one and yet appear in its systems. Time
 * moves only when a test calls Simulate, Tick or RunFor, so counts and ages can be worked out by
 * hand. Where allocation matters, the thread's allocated bytes are read just before and after the
 * measured calls.
 */
using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.Tests;

public class RenderingTests
{
    /// <summary>
    /// The screen size is set on the RenderWorld because the camera takes its aspect ratio from
    /// there: 1280 by 720 gives 16:9, so an orthographic size of 5 shows 5 units up and down and
    /// about 8.89 to each side.
    /// </summary>
    private static Camera MakeCamera(Runtime rt, Vec3 at, float size, int w = 1280, int h = 720)
    {
        var world = rt.GetSystem<RenderWorld>();
        world.ScreenWidth = w;
        world.ScreenHeight = h;
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        go.Transform.Position = at;
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    /// <summary>
    /// The camera sits at (2, 1) with size 5, so the rows are its centre, lower left corner, upper
    /// right corner and a point halfway from centre to that corner. For the last, y = 3.5 is 2.5
    /// above the centre in a view 10 high, which gives 0.5 + 0.25 = 0.75.
    /// </summary>
    [Theory]
    // world point, expected viewport x and y
    [InlineData(2f, 1f, 0.5f, 0.5f)]
    [InlineData(2f - 16f / 9f * 5f, -4f, 0f, 0f)]
    [InlineData(2f + 16f / 9f * 5f, 6f, 1f, 1f)]
    [InlineData(2f + 16f / 9f * 2.5f, 3.5f, 0.75f, 0.75f)]
    public void Camera_converts_world_viewport_and_screen_points_both_ways(float wx, float wy, float vx, float vy)
    {
        var rt = new Runtime();
        var cam = MakeCamera(rt, new Vec3(2f, 1f, -10f), 5f);

        var v = cam.WorldToViewportPoint(new Vec3(wx, wy, 0f));
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
        // Z is the distance in front of the camera, which stands at z = -10 while the point is at
        // 0.
        Assert.Equal(10f, v.Z, 4);

        // screen pixels have y pointing down
        var s = cam.WorldToScreenPoint(new Vec3(wx, wy, 0f));
        Assert.Equal(vx * 1280f, s.X, 2);
        // A viewport y of 0.75 becomes pixel row 0.25 * 720 = 180, counted from the top.
        Assert.Equal((1f - vy) * 720f, s.Y, 2);

        // The third component is the depth to convert at; 10 from a camera at z = -10 lands on the
        // plane z = 0 where the point started.
        var back = cam.ScreenToWorldPoint(new Vec3(s.X, s.Y, 10f));
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        var fromViewport = cam.ViewportToWorldPoint(new Vec3(vx, vy, 10f));
        Assert.Equal(wx, fromViewport.X, 3);
        Assert.Equal(wy, fromViewport.Y, 3);
        Assert.Equal(0f, fromViewport.Z, 3);
    }

    [Fact]
    public void Renderers_sort_by_layer_then_order_then_depth_then_arrival_and_follow_changes()
    {
        var rt = new Runtime();
        SpriteRenderer Make(string name, string layer, int order, float z = 0f)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vec3(0f, 0f, z);
            var s = go.AddComponent<SpriteRenderer>();
            s.SortingLayerName = layer;
            s.SortingOrder = order;
            return s;
        }
        var fg = Make("fg", SortingLayers.Foreground, -50);
        var far = Make("far", SortingLayers.Default, 0, z: 5f);
        var near = Make("near", SortingLayers.Default, 0, z: -5f);
        var bg = Make("bg", SortingLayers.Background, 99);
        var scrap = Make("scrap", SortingLayers.Scrap, 0);
        var first = Make("first", SortingLayers.Default, 3);
        var second = Make("second", SortingLayers.Default, 3);
        var unknown = Make("unknown", "NoSuchLayer", 1);
        var world = rt.GetSystem<RenderWorld>();

        string Order() => string.Join(" ", world.GetSorted().Select(r => r.Name));
        // Layer outranks order: bg is first despite order 99 and fg last despite -50. Within
        // Default, far (z 5) is drawn before near (z -5), the unknown layer name sorts as Default
        // by its order 1, and first and second tie on all but arrival.
        Assert.Equal("bg far near unknown first second scrap fg", Order());

        // changing order, layer and depth is seen on the next call
        bg.SortingLayerName = SortingLayers.Trail;
        // At z = 9 near is now deeper than far at 5, so the two swap.
        near.Transform.Position = new Vec3(0f, 0f, 9f);
        second.SortingOrder = 2;
        Assert.Equal("near far unknown second first scrap bg fg", Order());

        // leaving and coming back
        first.GameObject.SetActive(false);
        fg.Enabled = false;
        // An inactive object and a disabled renderer both leave the list.
        Assert.Equal("near far unknown second scrap bg", Order());
        first.GameObject.SetActive(true);
        Assert.Equal("near far unknown second first scrap bg", Order());
        Assert.False(fg.IsVisible);
        // Eight renderers were made and fg is still disabled, so seven are counted.
        Assert.Equal(7, world.RendererCount);
        _ = far; _ = scrap; _ = unknown;
    }

    [Fact]
    public void Mesh_counts_versions_and_rejects_bad_triangles()
    {
        var m = new Mesh("strip");
        int v0 = m.Version;
        m.SetVertices(new Vec3[] { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0) });
        m.SetTriangles(new[] { 0, 1, 2 });
        // Each setter has to raise the version, so that whoever compares versions can tell that
        // the data changed.
        Assert.True(m.Version >= v0 + 2);
        Assert.True(m.Colors.IsEmpty);
        // UVs were never set, yet there is one for each vertex; colors instead stay empty until
        // they are given.
        Assert.Equal(3, m.UV.Length);

        int v1 = m.Version;
        // With three vertices the highest valid index is 2. The next call fails for another
        // reason: two indices do not make a triangle.
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new[] { 0, 1 }));
        // A rejected call must leave the mesh untouched, so both the version and the three earlier
        // indices are still there.
        Assert.Equal(v1, m.Version);
        Assert.Equal(3, m.IndexCount);

        m.SetColors(new[] { Color.Red, Color.Green, Color.Blue });
        Assert.Equal(Color.Green, m.Colors[1]);
        m.Clear();
        Assert.Equal(0, m.VertexCount);
        Assert.True(m.Version > v1);
    }

    /// <summary>
    /// A floor at y = 0 facing up, counting its calls so the test can tell that particles asked it
    /// at all. It ignores the layer mask.
    /// </summary>
    private sealed class Floor : IParticleCollisionWorld
    {
        public int Calls;
        public bool Raycast(Vec2 from, Vec2 to, int layerMask, out Vec2 point, out Vec2 normal)
        {
            Calls++;
            normal = Vec2.UnitY;
            point = default;
            // Only a move from y >= 0 to y < 0 is a hit. That also keeps the divisor below
            // positive: from 0.3 to -0.1 the fraction is 0.3 / 0.4 = 0.75, exactly where the path
            // meets y = 0.
            if (from.Y < 0f || to.Y >= 0f) return false;
            point = Vec2.Lerp(from, to, from.Y / (from.Y - to.Y));
            return true;
        }
    }

    [Fact]
    public void Particles_burst_fall_bounce_off_colliders_fade_and_die_without_allocating()
    {
        var rt = new Runtime(9);
        var floor = new Floor();
        rt.GetSystem<RenderWorld>().CollisionWorld = floor;
        var go = new GameObject("fx");
        go.Transform.Position = new Vec3(0f, 1f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 12));
        // Two cycles 0.2 apart spawn 3 particles at 0.5 s and 3 more at 0.7 s.
        ps.Bursts.Add(new ParticleBurst(0.5f, 3, 3, cycles: 2, interval: 0.2f));
        // Equal ends turn the random ranges into fixed values, so the counts and ages below can be
        // predicted.
        ps.StartLifetime = new MinMaxFloat(2f, 2f);
        ps.StartSpeed = new MinMaxFloat(0f, 0f);
        ps.GravityModifier = 1f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.ColorOverLifetime = Gradient.FromTo(Color.White, new Color(1f, 1f, 1f, 0f));
        ps.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 3f);
        ps.Collision = new ParticleCollision { enabled = true, bounce = 0.5f, dampen = 0f };
        ps.Play();

        // The three steps end at 0.01, 0.51 and 0.71 s, each just past a burst, which gives 12,
        // then 15, then 18 particles.
        ps.Simulate(0.01f);
        Assert.Equal(12, ps.ParticleCount);
        ps.Simulate(0.5f);
        Assert.Equal(15, ps.ParticleCount);
        ps.Simulate(0.2f);
        Assert.Equal(18, ps.ParticleCount);

        // falling from 1 unit, they hit the floor and bounce up at half speed
        float lowest = float.MaxValue;
        bool rising = false;
        // Forty steps of 0.02 s bring the system to about 1.51 s, still within the 2 s life of the
        // first burst.
        for (int i = 0; i < 40; i++)
        {
            ps.Simulate(0.02f);
            foreach (var p in ps.Particles)
            {
                lowest = MathF.Min(lowest, p.position.Y);
                if (p.velocity.Y > 0f) rising = true;
            }
        }
        Assert.True(floor.Calls > 0);
        Assert.True(lowest >= 0f, $"a particle went through the floor to {lowest}");
        Assert.True(rising, "no particle bounced");

        // This particle comes from the first burst and has lived about three quarters of its life,
        // so its alpha has faded to roughly a quarter and its size has grown to about 2.5 times
        // the start size.
        var oldest = ps.Particles[0];
        Assert.InRange(oldest.color.a, 0.2f, 0.8f);
        Assert.True(oldest.size > oldest.startSize);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured second runs from about 1.51 to 2.51 s, so it covers the first burst dying
        // as well as plain movement.
        for (int i = 0; i < 50; i++) ps.Simulate(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Passes 4 s, beyond the end of the last particles, born at about 0.7 s; with no looping
        // and no bursts left the system is no longer alive.
        ps.Simulate(1.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    /// <summary>
    /// Nothing dies during the test, as particles live 10 s and it runs about 1.2 s, so the
    /// expected count is what was spawned, limited by the cap. A rate of 400 would give over 480
    /// and stops at 200, while 600 + 250 = 850 stays under 1000.
    /// </summary>
    [Theory]
    // cap, burst, steady rate, extra emitted by hand, expected live particles
    [InlineData(200, 14, 0f, 0, 14)]
    [InlineData(200, 0, 0f, 150, 150)]
    [InlineData(200, 0, 400f, 0, 200)]
    [InlineData(50, 300, 0f, 20, 50)]
    [InlineData(1000, 600, 0f, 250, 850)]
    [InlineData(0, 10, 10f, 5, 0)]
    public void The_particle_store_grows_to_what_is_spawned_and_never_past_the_cap(int cap, int burst, float rate, int extra, int expected)
    {
        var rt = new Runtime(3);
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.MaxParticles = cap;
        ps.Looping = true;
        ps.Duration = 5f;
        ps.RateOverTime = rate;
        if (burst > 0) ps.Bursts.Add(new ParticleBurst(0f, burst));
        ps.StartLifetime = new MinMaxFloat(10f, 10f);
        ps.Play();
        ps.Simulate(0.01f);
        ps.Emit(extra);
        for (int i = 0; i < 60; i++) ps.Simulate(0.02f);
        Assert.Equal(expected, ps.ParticleCount);

        // a smaller cap trims the live ones; a larger one lets the store grow again
        ps.MaxParticles = expected / 2;
        // The trim is checked after a step. For the row expecting 850 this leaves 425; the cap
        // then rises to 860 and emitting 10 gives 435.
        ps.Simulate(0.02f);
        Assert.Equal(expected / 2, ps.ParticleCount);
        ps.MaxParticles = expected + 10;
        ps.Emit(10);
        Assert.Equal(expected / 2 + 10, ps.ParticleCount);
    }

    /// <summary>
    /// The start values are real ranges here, so comparing two systems' particles also compares the
    /// random numbers they drew.
    /// </summary>
    private static ParticleSystem Sparks(string name)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.StartLifetime = new MinMaxFloat(0.5f, 2f);
        ps.StartSpeed = new MinMaxFloat(1f, 5f);
        ps.StartSize = new MinMaxFloat(0.1f, 0.4f);
        return ps;
    }

    [Fact]
    public void A_new_particle_system_takes_the_store_of_one_gone_and_plays_as_a_fresh_one_would()
    {
        // the same two systems one after the other: the first one gone before the second emits,
        // or still there (the second then makes a store and a random source of its own)
        Particle[] Second(bool firstGone, out long emitBytes)
        {
            var rt = new Runtime(5);
            var first = Sparks("first");
            first.Emit(40);
            // Lets the first system live through a frame in both variants before they part ways.
            rt.Tick(1f / 60f);
            if (firstGone)
            {
                GameObject.Destroy(first.GameObject);
                // The tick after Destroy completes the removal, so that the store is free before
                // the second system emits.
                rt.Tick(1f / 60f);
            }
            var second = Sparks("second");
            // Only the Emit call is measured; creating the object above and copying the particles
            // below would both allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            second.Emit(40);
            emitBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return second.Particles.ToArray();
        }

        var fresh = Second(firstGone: false, out long freshBytes);
        var reused = Second(firstGone: true, out long reusedBytes);
        Assert.Equal(40, reused.Length);
        // Equal values show that a reused store brings no state with it: neither old particles nor
        // the position in the first system's random sequence may leak into the second.
        Assert.Equal(fresh.Select(p => (p.position, p.velocity, p.lifetime, p.size, p.rotation)), reused.Select(p => (p.position, p.velocity, p.lifetime, p.size, p.rotation)));
        Assert.True(freshBytes > 0, "a system with no store to take makes one");
        Assert.Equal(0, reusedBytes);
    }

    [Fact]
    public void Lightning_runs_through_its_live_path_objects_in_order()
    {
        var rt = new Runtime(2);
        var a = new GameObject("a"); a.Transform.Position = new Vec3(0f, 0f, 0f);
        var b = new GameObject("b"); b.Transform.Position = new Vec3(4f, 0f, 0f);
        var c = new GameObject("c"); c.Transform.Position = new Vec3(4f, 4f, 0f);
        var bolt = new GameObject("bolt").AddComponent<LightningBoltRenderer>();
        bolt.Path.Add(a.Transform);
        bolt.Path.Add(b.Transform);
        bolt.Path.Add(c.Transform);
        bolt.SegmentsPerLink = 8;
        rt.Tick(1f / 60f);

        var pts = bolt.Points.ToArray();
        // Two links of 8 segments share their joint, so there are 2 * 8 + 1 points, and the path
        // objects sit exactly at indices 0, 8 and 16.
        Assert.Equal(17, pts.Length);
        Assert.Equal(a.Transform.Position, pts[0]);
        Assert.Equal(b.Transform.Position, pts[8]);
        Assert.Equal(c.Transform.Position, pts[16]);
        // The first link runs along the x axis, so any y in its inner points 1 to 7 is jitter.
        Assert.Contains(pts[1..8], p => MathF.Abs(p.Y) > 1e-4f);
        foreach (var p in pts[1..8]) Assert.InRange(MathF.Abs(p.Y), 0f, bolt.MaxJitter);

        // an inactive object drops out; the bolt joins its neighbours
        b.SetActive(false);
        // No frame runs here, so the path has to be rebuilt by hand. One link from a to c is left,
        // which makes 8 + 1 = 9 points.
        bolt.Rebuild();
        Assert.Equal(9, bolt.Points.Length);
        Assert.Equal(c.Transform.Position, bolt.Points[8]);
    }

    [Fact]
    public void Debug_lines_are_collected_only_while_enabled()
    {
        var debug = new DebugDraw();
        // A line drawn while disabled is dropped and not kept for later, or the total below would
        // be 20 instead of 19.
        debug.Line(Vec2.Zero, Vec2.One, Color.Red);
        Assert.Equal(0, debug.Count);
        debug.Enabled = true;
        debug.Circle(Vec2.Zero, 1f, Color.Green, segments: 12);
        debug.Polygon(new Vec2[] { new(0, 0), new(1, 0), new(1, 1) }, Color.Blue);
        debug.Box(Vec2.Zero, Vec2.One, Color.White);
        // The polygon closes itself, giving 3 lines for 3 corners, and the box adds 4.
        Assert.Equal(12 + 3 + 4, debug.Count);
        // The circle starts at angle zero, one radius to the right of its centre.
        Assert.Equal(new Vec2(1f, 0f), debug.Lines[0].a);
        debug.Clear();
        Assert.Equal(0, debug.Count);
    }

    [Fact]
    public void GradientKeysAreCopiedInSortedAndTheCallersArraysStayTheirs()
    {
        var g = new Gradient();
        var colors = new[] { new GradientColorKey(Color.White, 1f), new GradientColorKey(Color.Black, 0f) };
        var alphas = new[] { new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f) };
        g.SetKeys(colors, alphas);
        Assert.Equal(0f, g.colorKeys[0].time);
        // Setting alpha to 1 on the result leaves only the colour to compare.
        Assert.Equal(Color.Black, g.Evaluate(0f) with { a = 1f });
        Assert.Equal(0f, g.Evaluate(1f).a);
        // the caller's arrays are neither sorted in place nor shared
        Assert.Equal(1f, colors[0].time);
        Assert.NotSame(colors, g.colorKeys);
        // Changes the caller's black key to red after SetKeys; the gradient must still show black
        // until it is given the keys again.
        colors[1] = new GradientColorKey(Color.Red, 0f);
        Assert.Equal(Color.Black, g.colorKeys[0].color);
        // recolouring with the same number of keys reuses the gradient's arrays
        var own = g.colorKeys;
        g.SetKeys(colors, alphas);
        // Since the arrays are refilled in place, a reference taken from colorKeys sees the new
        // keys after such a call.
        Assert.Same(own, g.colorKeys);
        Assert.Equal(Color.Red, g.colorKeys[0].color);
        // another number of keys gets arrays of its own
        g.SetKeys(new[] { new GradientColorKey(Color.Blue, 0.5f) }, alphas);
        Assert.Single(g.colorKeys);
        // A single key holds its colour over the whole range, here at 0.9 although the key is at
        // 0.5. Alpha is overridden because it has almost faded out there.
        Assert.Equal(Color.Blue, g.Evaluate(0.9f) with { a = 1f });
    }

    [Fact]
    public void A_bolt_drawn_afresh_every_frame_zigzags_anew_and_forks_off_its_own_points()
    {
        var rt = new Runtime(5);
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.Position = new Vec3(12f, 0f, 0f);
        var bolt = new GameObject("bolt").AddComponent<LightningBoltRenderer>();
        // With a rate of 0 each frame draws a new pattern, which the comparison with the frame
        // before depends on.
        bolt.RefreshRate = 0f;
        bolt.ForksPerLink = 6;
        bolt.ForkLength = 1.5f;
        bolt.Path.Add(a.Transform);
        bolt.Path.Add(b.Transform);

        var fork = new Vec3[LightningBoltRenderer.ForkPoints];
        // Counts visible forks over 6 frames of 6 slots, 36 chances in all. Half would be 18, so
        // the final range of 6 to 30 only rules out forks that hardly ever or nearly always show.
        int shown = 0;
        Vec3[]? last = null;
        for (int frame = 0; frame < 6; frame++)
        {
            // Advances by one frame of 1/60 s.
            rt.RunFor(1f / 60f, 1f / 60f);
            var points = bolt.Points.ToArray();
            Assert.Equal(bolt.SegmentsPerLink + 1, points.Length);
            if (last is not null) Assert.NotEqual(last, points);
            last = points;
            Assert.Equal(6, bolt.ForkSlots);
            for (int f = 0; f < bolt.ForkSlots; f++)
            {
                // A slot without a fork in the current pattern returns false, and its buffer is
                // not looked at.
                if (!bolt.TryGetFork(f, fork)) continue;
                shown++;
                // a fork leaves from an inner point of the bolt and reaches no further than its length
                Assert.Contains(fork[0], points[1..^1]);
                // The lower bound catches fork points that collapse onto the start, and the 5
                // percent on top leaves room beyond the nominal length.
                for (int k = 1; k < fork.Length; k++)
                    Assert.InRange(Vec3.Distance(fork[0], fork[k]), 0.01f, bolt.ForkLength * 1.05f);
            }
        }
        // about half the forks show in a pattern
        Assert.InRange(shown, 6, 30);
        bolt.ForksPerLink = 0;
        // The slot count follows the setting at once, without another frame.
        Assert.Equal(0, bolt.ForkSlots);
    }
}
