/*
 * Times one step of two worlds built from the same constants and the same launch schedule. Run
 * builds Ours first, because Bare takes its ground from the polygon pieces found in the finished
 * Ours world. After a shared warm-up it times Ours and Bare in turn, round by round, and prints
 * the figures. Each side keeps its own Steps counter, which picks the next shell and its launch,
 * so both must be stepped equally often to stay comparable. A change to a body or joint in one
 * Build has to be made in the other too.
 */
using System.Diagnostics;
using System.Globalization;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Vantorra.Bench;

/// <summary>
/// Our physics layer against a bare Aether world holding the same bodies: 30 tanks (hull and
/// three motor-driven wheels on sprung wheel joints) driving over sine hills while 100 shells
/// are fired over them, one shell relaunched per step. Reports the cost of one step of each,
/// their ratio, and the bytes our layer allocates per step once warm.
/// </summary>
internal static class PhysicsBench
{
    private const int Tanks = 30, Shells = 100;
    private const float Gravity = -6.93f, Dt = 0.02f;
    private static readonly float[] WheelX = { -1.1f, 0f, 1.1f };

    private static float Height(float x) => MathF.Sin(x * 2f * MathF.PI / 14f);

    /// <summary>
    /// Goes left to right along the surface, then back through two corners at y = -10, so the
    /// points form one closed outline. With 840 units at 0.5 apart that is 1681 surface points plus
    /// 2 corners.
    /// </summary>
    private static List<Vec2> HillPath()
    {
        var pts = new List<Vec2>();
        for (float x = -40f; x <= 800f + 1e-3f; x += 0.5f) pts.Add(new Vec2(x, Height(x)));
        pts.Add(new Vec2(800f, -10f));
        pts.Add(new Vec2(-40f, -10f));
        return pts;
    }

    /// <summary>
    /// The wheels hang 0.6 lower with radius 0.45, so their lowest point starts at 2.2 - 0.6 - 0.45
    /// = 1.15, clear of the hill crests at 1.
    /// </summary>
    private static Vec2 TankStart(int i) => new(i * 12f, 2.2f);

    /// <summary>
    /// Depends on its arguments alone, which gives both worlds the same shots. Even shells start 6
    /// to the left of a tank's starting place and fly right, odd ones the mirror image. Shell 3 at
    /// step 3 gives k = 24 and side = -1, so position (294, 6) and velocity (-9, 7).
    /// </summary>
    private static (Vec2 pos, Vec2 vel) Launch(int shell, long step)
    {
        int k = (int)((shell * 7 + step) % Tanks);
        float side = (shell & 1) == 0 ? 1f : -1f;
        return (new Vec2(k * 12f - side * 6f, 6f), new Vec2(side * 9f, 4f + (shell % 5)));
    }

    // ---- our layer

    private sealed class Ours
    {
        public Runtime Rt = null!;
        public PhysicsWorld World = null!;
        public readonly List<Rigidbody2D> ShellBodies = new();
        public long Steps;

        public static Ours Build()
        {
            var o = new Ours { Rt = new Runtime(1, PhysicsLayers.Table) };
            o.World = PhysicsWorld.Of(o.Rt);
            o.World.Gravity = new Vec2(0f, Gravity);
            var ground = new GameObject("Ground") { Layer = PhysicsLayers.Ground };
            // No Rigidbody2D is added here; Run later looks for this collider's pieces on static
            // bodies.
            ground.AddComponent<PolygonCollider2D>().SetPath(0, HillPath().ToArray());
            for (int i = 0; i < Tanks; i++)
            {
                var hull = new GameObject("Tank") { Layer = PhysicsLayers.EnemyTank };
                hull.Transform.Position = new Vec3(TankStart(i), 0f);
                var rb = hull.AddComponent<Rigidbody2D>();
                rb.Mass = 6f;
                var box = hull.AddComponent<BoxCollider2D>();
                box.Size = new Vec2(3f, 0.8f);
                box.Offset = new Vec2(0f, 0.1f);
                foreach (float x in WheelX)
                {
                    var w = new GameObject("Wheel", hull.Transform);
                    w.Transform.LocalPosition = new Vec3(x, -0.6f, 0f);
                    var wrb = w.AddComponent<Rigidbody2D>();
                    wrb.Mass = 0.5f;
                    var c = w.AddComponent<CircleCollider2D>();
                    c.Radius = 0.45f;
                    c.Friction = 1f;
                    var j = hull.AddComponent<WheelJoint2D>();
                    j.ConnectedBody = wrb;
                    // The anchor repeats the wheel's local position, so the joint holds the wheel
                    // at its centre; change the two together.
                    j.Anchor = new Vec2(x, -0.6f);
                    j.Motor = new JointMotor2D(-500f, 8f);
                    j.Suspension = new JointSuspension2D(0.7f, 4f, 90f);
                }
            }
            for (int s = 0; s < Shells; s++)
            {
                var go = new GameObject("Shell") { Layer = PhysicsLayers.Bullet };
                var (p, v) = Launch(s, 0);
                go.Transform.Position = new Vec3(p, 0f);
                var rb = go.AddComponent<Rigidbody2D>();
                rb.Mass = 0.1f;
                rb.Velocity = v;
                var c = go.AddComponent<CircleCollider2D>();
                c.Radius = 0.1f;
                c.Bounciness = 0.4f;
                // Added in shell order, so the list index is the shell number that Step looks up.
                o.ShellBodies.Add(rb);
            }
            return o;
        }

        /// <summary>
        /// Launch sees the count before the increment, so step 0 puts shell 0 back in the state it
        /// was built with. A given shell comes round again after 100 steps, or 2 simulated seconds.
        /// </summary>
        public void Step()
        {
            int s = (int)(Steps % Shells);
            var (p, v) = Launch(s, Steps);
            var rb = ShellBodies[s];
            rb.Position = p;
            rb.Velocity = v;
            World.Step(Dt);
            Steps++;
        }
    }

    // ---- bare Aether, same bodies

    private sealed class Bare
    {
        public AWorld World = null!;
        public readonly List<Body> ShellBodies = new();
        public long Steps;

        /// <summary>
        /// Reads the same layer table that Ours hands to its Runtime, so an edit to the table
        /// reaches both worlds.
        /// </summary>
        private static void Filter(Fixture f, int layer)
        {
            f.CollisionCategories = (Category)LayerTable.Mask(layer);
            f.CollidesWith = (Category)PhysicsLayers.Table.CollisionMask(layer);
        }

        private static AVec2 A(Vec2 v) => new(v.X, v.Y);

        public static Bare Build(List<nkast.Aether.Physics2D.Common.Vertices> groundPieces)
        {
            var b = new Bare { World = new AWorld(new AVec2(0f, Gravity)) };
            // the same convex pieces our layer made of the hill path
            var ground = b.World.CreateBody(AVec2.Zero, 0f, BodyType.Static);
            foreach (var piece in groundPieces)
                Filter(ground.CreatePolygon(piece, 1f), PhysicsLayers.Ground);
            for (int i = 0; i < Tanks; i++)
            {
                var at = TankStart(i);
                var hull = b.World.CreateBody(A(at), 0f, BodyType.Dynamic);
                // Aether takes a density where our layer takes a mass: 6 / (3 * 0.8) = 2.5 gives
                // the hull its mass of 6. A new box size must change the 2.4 as well.
                var hf = hull.CreateRectangle(3f, 0.8f, 6f / 2.4f, new AVec2(0f, 0.1f));
                hf.Friction = 0.4f;
                Filter(hf, PhysicsLayers.EnemyTank);
                foreach (float x in WheelX)
                {
                    var wheel = b.World.CreateBody(A(at + new Vec2(x, -0.6f)), 0f, BodyType.Dynamic);
                    // Mass 0.5 over the circle's area, a density of about 0.79.
                    var wf = wheel.CreateCircle(0.45f, 0.5f / (MathF.PI * 0.45f * 0.45f));
                    wf.Friction = 1f;
                    Filter(wf, PhysicsLayers.EnemyTank);
                    // The final true marks the anchor and axis as world coordinates. The vertical
                    // axis matches the 90 degree suspension angle in Ours, and the motor speed is
                    // turned from degrees into radians per second, about -8.73.
                    var j = new WheelJoint(hull, wheel, wheel.Position, new AVec2(0f, 1f), true)
                    {
                        MotorEnabled = true,
                        MotorSpeed = -500f * MathF.PI / 180f,
                        MaxMotorTorque = 8f,
                        Frequency = 4f,
                        DampingRatio = 0.7f,
                    };
                    b.World.Add(j);
                }
            }
            for (int s = 0; s < Shells; s++)
            {
                var (p, v) = Launch(s, 0);
                var body = b.World.CreateBody(A(p), 0f, BodyType.Dynamic);
                // The 0.01 is the radius squared, so the mass comes to 0.1 as in Ours.
                var f = body.CreateCircle(0.1f, 0.1f / (MathF.PI * 0.01f));
                f.Restitution = 0.4f;
                f.Friction = 0.4f;
                Filter(f, PhysicsLayers.Bullet);
                body.LinearVelocity = A(v);
                b.ShellBodies.Add(body);
            }
            return b;
        }

        public void Step()
        {
            int s = (int)(Steps % Shells);
            var (p, v) = Launch(s, Steps);
            var body = ShellBodies[s];
            var ap = A(p);
            body.SetTransform(ref ap, 0f);
            body.LinearVelocity = A(v);
            // A shell that came to rest may be asleep, and the solver does not move sleeping
            // bodies.
            body.Awake = true;
            World.Step(Dt);
            Steps++;
        }
    }

    /// <summary>
    /// Mass tells the hulls (6) from the wheels (0.5) and shells (0.1). The hulls start at a mean
    /// of 174, so the result shows how far the tanks have driven.
    /// </summary>
    private static float MeanHullX(AWorld w)
    {
        float sum = 0f;
        int n = 0;
        foreach (var b in w.BodyList)
            if (b.BodyType == BodyType.Dynamic && b.Mass > 3f) { sum += b.Position.X; n++; }
        return n > 0 ? sum / n : 0f;
    }

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        const int rounds = 5;
        var ours = Ours.Build();
        var pieces = new List<nkast.Aether.Physics2D.Common.Vertices>();
        var oursWorld = ours.World.AetherWorld;
        // The vertices are relative to their body, and Bare puts them on a body at the origin.
        // That fits while the Ground object stays unmoved; otherwise its offset would have to be
        // carried over.
        for (int i = 0; i < oursWorld.BodyList.Count; i++)
        {
            var body = oursWorld.BodyList[i];
            if (body.BodyType != BodyType.Static) continue;
            foreach (var f in body.FixtureList)
                if (f.Shape is nkast.Aether.Physics2D.Collision.Shapes.PolygonShape poly)
                    pieces.Add(new nkast.Aether.Physics2D.Common.Vertices(poly.Vertices));
        }
        var bare = Bare.Build(pieces);
        // These 6 simulated seconds let the tanks drop onto the hills and relaunch each shell
        // three times, so start-up costs stay out of the timed rounds.
        for (int i = 0; i < 300; i++) { ours.Step(); bare.Step(); }

        double bestOurs = double.MaxValue, bestBare = double.MaxValue;
        long alloc = 0, bareAlloc = 0;
        // The time kept is the fastest round, which filters out interruptions by other work on the
        // machine. The byte counts are overwritten each round, so the last one is reported.
        for (int r = 0; r < rounds; r++)
        {
            GC.Collect();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < steps; i++) ours.Step();
            sw.Stop();
            alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
            bestOurs = Math.Min(bestOurs, sw.Elapsed.TotalMilliseconds / steps);

            GC.Collect();
            a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < steps; i++) bare.Step();
            sw.Stop();
            bareAlloc = GC.GetAllocatedBytesForCurrentThread() - a0;
            bestBare = Math.Min(bestBare, sw.Elapsed.TotalMilliseconds / steps);
        }

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"physics: tanks={Tanks} shells={Shells} groundPieces={pieces.Count} steps={steps} rounds={rounds}");
        Console.WriteLine($"oursMillisecondsPerStep={bestOurs.ToString("0.000", c)}");
        Console.WriteLine($"bareMillisecondsPerStep={bestBare.ToString("0.000", c)}");
        Console.WriteLine($"ratio={(bestOurs / bestBare).ToString("0.00", c)}");
        Console.WriteLine($"oursAllocBytesPerStep={((double)alloc / steps).ToString("0.0", c)}");
        Console.WriteLine($"bareAllocBytesPerStep={((double)bareAlloc / steps).ToString("0.0", c)}");
        // Contacts and mean hull positions show whether the two worlds still do similar work; if
        // they drift far apart, the ratio no longer compares like with like.
        Console.WriteLine($"oursContacts={ours.World.AetherWorld.ContactCount} bareContacts={bare.World.ContactCount}");
        Console.WriteLine($"oursHullsMeanX={MeanHullX(ours.World.AetherWorld).ToString("0.0", c)} bareHullsMeanX={MeanHullX(bare.World).ToString("0.0", c)}");
        return 0;
    }
}
