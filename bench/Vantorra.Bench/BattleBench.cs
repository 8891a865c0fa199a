using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vantorra.Bench;

/// <summary>
/// A battle as the game builds it, through our layer against Aether's own step on an identical
/// copy. Tanks are a hull body with nested child parts: ballast, a turret with its barrel (both
/// with colliders), sprite-only parts, wheels on sprung motor joints under a wheel holder, hats
/// and loose parts that rest unsimulated; half of them face left (a half turn about the vertical
/// axis). Shells fly as bullets, one fired from a barrel every step; wrecks throw their parts up
/// again and again; all on a terrain strip. The barrels aim round and round, so colliders on
/// child transforms really move on their bodies. Both scenes are stepped in turn, several
/// rounds; the medians of the cost of a step and their ratio are printed.
/// </summary>
internal static class BattleBench
{
    private const int Tanks = 12, Shells = 40, Wrecks = 4, PartsPerWreck = 6;
    private const float Dt = 0.02f, Width = 160f;
    private const int Columns = 320;

    private static float Height(float x)
        => 2.2f * MathF.Sin(x * 0.21f) + 0.9f * MathF.Sin(x * 0.73f + 1f) + 0.3f * MathF.Sin(x * 2.1f);

    private static float TankX(int i) => -Width / 2f + 12f + i * ((Width - 24f) / (Tanks - 1));
    private static float WreckX(int i) => -Width / 2f + 18f + i * ((Width - 36f) / (Wrecks - 1)) + 5f;

    private sealed class Scene
    {
        public Runtime Rt = null!;
        public PhysicsWorld World = null!;
        public readonly List<Transform> Barrels = new();
        public readonly List<WheelJoint2D> Motors = new();
        public readonly List<Rigidbody2D> ShellBodies = new();
        public readonly List<Rigidbody2D> WreckParts = new();
        public long Steps;

        private static GameObject Child(GameObject parent, string name, float x, float y)
        {
            var go = new GameObject(name, parent.Transform) { Layer = parent.Layer };
            go.Transform.LocalPosition = new Vec3(x, y, 0f);
            return go;
        }

        public static Scene Build()
        {
            var s = new Scene { Rt = new Runtime(1, PhysicsLayers.Table) };
            s.World = PhysicsWorld.Of(s.Rt);
            s.World.Gravity = new Vec2(0f, -6.93f);

            var ground = new GameObject("Ground") { Layer = PhysicsLayers.Ground };
            ground.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
            var path = new Vec2[Columns + 2];
            for (int n = 0; n < Columns; n++)
            {
                float x = -Width / 2f + n * Width / Columns;
                path[n + 1] = new Vec2(x, Height(x));
            }
            path[0] = new Vec2(path[1].X, path[1].Y - 14f);
            path[^1] = new Vec2(path[Columns].X, path[Columns].Y - 14f);
            ground.AddComponent<PolygonCollider2D>().SetPath(0, path);

            for (int i = 0; i < Tanks; i++) s.AddTank(i);
            for (int i = 0; i < Wrecks; i++) s.AddWreck(i);
            for (int i = 0; i < Shells; i++)
            {
                var go = new GameObject("Shell") { Layer = PhysicsLayers.Bullet };
                go.Transform.Position = new Vec3(TankX(i % Tanks), 12f + i * 0.3f, 0f);
                var rb = go.AddComponent<Rigidbody2D>();
                rb.Mass = 0.1f;
                rb.IsBullet = true;
                var c = go.AddComponent<CircleCollider2D>();
                c.Radius = 0.08f;
                s.ShellBodies.Add(rb);
            }
            return s;
        }

        private void AddTank(int i)
        {
            bool left = (i & 1) == 1;
            var root = new GameObject("Tank") { Layer = left ? PhysicsLayers.EnemyTank : PhysicsLayers.PlayerTank };
            root.Transform.Position = new Vec3(TankX(i), Height(TankX(i)) + 1.2f, 0f);
            if (left) root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
            var hull = root.AddComponent<Rigidbody2D>();
            hull.Mass = 2.96f;
            hull.AngularDrag = 3f;
            root.AddComponent<PolygonCollider2D>().Points = new[]
            {
                new Vec2(-1.3f, -0.3f), new Vec2(1.3f, -0.3f), new Vec2(1.3f, 0.2f), new Vec2(1f, 0.45f),
                new Vec2(-1.15f, 0.45f), new Vec2(-1.3f, 0.2f),
            };
            var ballast = Child(root, "Ballast", 0f, -0.24f).AddComponent<BoxCollider2D>();
            ballast.Size = new Vec2(1.8f, 0.1f);
            ballast.Density = 25f;

            // sprite-only parts, one nested
            var chassis = Child(root, "Chassis", 0f, 0f);
            Child(chassis, "Tracks", 0f, -0.35f);
            Child(chassis, "Deck", 0f, 0.3f);
            Child(root, "Flag", -1f, 0.8f);

            var turret = Child(root, "Turret", 0.1f, 0.45f);
            var tb = turret.AddComponent<BoxCollider2D>();
            tb.Size = new Vec2(0.9f, 0.4f);
            tb.Offset = new Vec2(0f, 0.2f);
            var barrel = Child(turret, "Barrel", 0.3f, 0.25f);
            var bb = barrel.AddComponent<BoxCollider2D>();
            bb.Size = new Vec2(0.9f, 0.1f);
            bb.Offset = new Vec2(0.45f, 0f);
            Child(barrel, "Muzzle", 0.9f, 0f);
            Barrels.Add(barrel.Transform);

            var holder = Child(root, "Wheels", 0f, -0.45f);
            foreach (float x in new[] { -0.95f, -0.32f, 0.32f, 0.95f })
            {
                var w = Child(holder, "Wheel", x, 0f);
                var wb = w.AddComponent<Rigidbody2D>();
                wb.Mass = 0.25f;
                wb.AngularDrag = 0.05f;
                var c = w.AddComponent<CircleCollider2D>();
                c.Radius = 0.3f;
                c.Friction = 1f;
                Child(w, "Hub", 0f, 0f);
                var j = root.AddComponent<WheelJoint2D>();
                j.ConnectedBody = wb;
                j.Anchor = new Vec2(left ? -x : x, -0.45f);
                j.ConnectedAnchor = Vec2.Zero;
                j.Suspension = new JointSuspension2D(0.75f, 5.5f, 90f);
                j.Motor = new JointMotor2D(-300f, 6f);
                Motors.Add(j);
            }

            var hat = Child(turret, "Hat", -0.2f, 0.45f);
            var hb = hat.AddComponent<Rigidbody2D>();
            hb.Simulated = false;
            hb.Mass = 0.25f;
            hat.AddComponent<CircleCollider2D>().Radius = 0.1f;
            for (int k = 0; k < 2; k++)
            {
                var part = Child(root, "Scrap", k == 0 ? -0.8f : 0.8f, 0.1f);
                var sb = part.AddComponent<Rigidbody2D>();
                sb.Mass = 1f;
                sb.Simulated = false;
                var sc = part.AddComponent<BoxCollider2D>();
                sc.Size = new Vec2(0.3f, 0.2f);
                sc.Enabled = false;
            }
        }

        private void AddWreck(int i)
        {
            var hull = new GameObject("Wreck") { Layer = PhysicsLayers.Scrap };
            hull.Transform.Position = new Vec3(WreckX(i), Height(WreckX(i)) + 0.8f, 0f);
            hull.AddComponent<Rigidbody2D>().Mass = 3f;
            hull.AddComponent<BoxCollider2D>().Size = new Vec2(2.4f, 0.6f);
            for (int k = 0; k < PartsPerWreck; k++)
            {
                var part = new GameObject("Part") { Layer = PhysicsLayers.Scrap };
                part.Transform.Position = new Vec3(WreckX(i) - 1f + k * 0.4f, Height(WreckX(i)) + 2f, 0f);
                var rb = part.AddComponent<Rigidbody2D>();
                rb.Mass = 1f;
                var c = part.AddComponent<BoxCollider2D>();
                c.Size = new Vec2(0.3f, 0.2f);
                c.Friction = 0.6f;
                WreckParts.Add(rb);
            }
        }

        /// <summary>The world place a shell is fired from this step and its velocity.</summary>
        public (Vec2 pos, Vec2 vel, int shell) Fire()
        {
            int s = (int)(Steps % Shells);
            var muzzle = Barrels[(int)(Steps % Tanks)].TransformPoint(new Vec2(1.1f, 0f));
            float side = (Steps % Tanks & 1) == 1 ? -1f : 1f;
            return (new Vec2(muzzle.X, muzzle.Y + 0.5f), new Vec2(side * 14f, 6f + (Steps % 5)), s);
        }

        /// <summary>A wreck part thrown up this step, if any.</summary>
        public (int part, Vec2 pos, Vec2 vel, float spin)? Throw()
        {
            if (Steps % 7 != 0) return null;
            int k = (int)(Steps / 7 % WreckParts.Count);
            int w = k / PartsPerWreck;
            float r = (k % PartsPerWreck - 2.5f) * 0.4f;
            return (k, new Vec2(WreckX(w) + r, Height(WreckX(w)) + 2.5f), new Vec2(r * 3f, 7f), r * 4f);
        }

        /// <summary>Motors turn round every 250 steps so the tanks roll to and fro over the strip.</summary>
        public float MotorSpeed => Steps / 250 % 2 == 0 ? -300f : 300f;
    }

    /// <summary>One battle step through our layer: aim, fire, throw, step.</summary>
    private static void StepOurs(Scene s)
    {
        var barrel = s.Barrels[(int)(s.Steps % Tanks)];
        barrel.LocalAngle = 10f + 25f * MathF.Sin(s.Steps * 0.05f);
        if (s.Steps % 250 == 0)
            foreach (var j in s.Motors) j.Motor = new JointMotor2D(s.MotorSpeed, j.Motor.MaxMotorTorque);
        var (p, v, k) = s.Fire();
        var shell = s.ShellBodies[k];
        shell.Position = p;
        shell.Velocity = v;
        if (s.Throw() is { } t)
        {
            var rb = s.WreckParts[t.part];
            rb.Position = t.pos;
            rb.Velocity = t.vel;
            rb.AngularVelocity = t.spin * MathUtil.Rad2Deg;
        }
        s.World.Step(Dt);
        s.Steps++;
    }

    /// <summary>The same battle on Aether alone: the same pushes go straight to its bodies.</summary>
    private sealed class Bare
    {
        private readonly Scene s;
        private readonly World world;
        private readonly Dictionary<Rigidbody2D, Body> bodyOf = new(ReferenceEqualityComparer.Instance);
        private readonly List<nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint> motors = new();

        public Bare(Scene scene)
        {
            s = scene;
            world = scene.World.AetherWorld;
            // no contact bookkeeping of ours inside Aether's step
            world.ContactManager.BeginContact = null;
            world.ContactManager.EndContact = null;
            foreach (var b in world.BodyList)
                if (b.Tag is Rigidbody2D rb) bodyOf[rb] = b;
            foreach (var j in world.JointList)
                if (j is nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint w) motors.Add(w);
        }

        public World World => world;

        public void Step()
        {
            // the motors turn round as in our scene
            if (s.Steps % 250 == 0 && s.Steps > 0)
                foreach (var j in motors) j.MotorSpeed = -j.MotorSpeed;
            var (p, v, k) = s.Fire();
            Place(bodyOf[s.ShellBodies[k]], p, v, 0f);
            if (s.Throw() is { } t) Place(bodyOf[s.WreckParts[t.part]], t.pos, t.vel, t.spin);
            world.Step(Dt);
            s.Steps++;
        }

        private static void Place(Body b, Vec2 p, Vec2 v, float spin)
        {
            var ap = new AVec2(p.X, p.Y);
            b.SetTransform(ref ap, b.Rotation);
            b.LinearVelocity = new AVec2(v.X, v.Y);
            b.AngularVelocity = spin;
            b.Awake = true;
        }
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        int n = xs.Count;
        return n % 2 == 1 ? xs[n / 2] : (xs[n / 2 - 1] + xs[n / 2]) / 2.0;
    }

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 9;
        var ours = Scene.Build();
        var bare = new Bare(Scene.Build());
        for (int i = 0; i < 300; i++) { StepOurs(ours); bare.Step(); }

        var oursMs = new List<double>();
        var bareMs = new List<double>();
        long alloc = 0;
        for (int r = 0; r < rounds; r++)
        {
            GC.Collect();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < steps; i++) StepOurs(ours);
            sw.Stop();
            alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
            oursMs.Add(sw.Elapsed.TotalMilliseconds / steps);

            GC.Collect();
            sw.Restart();
            for (int i = 0; i < steps; i++) bare.Step();
            sw.Stop();
            bareMs.Add(sw.Elapsed.TotalMilliseconds / steps);
        }

        var c = CultureInfo.InvariantCulture;
        double o = Median(oursMs), b = Median(bareMs);
        Console.WriteLine($"battle: tanks={Tanks} shells={Shells} wreckParts={Wrecks * PartsPerWreck} bodies={ours.World.BodyCount} colliders={ours.World.ColliderCount} joints={ours.World.JointCount} steps={steps} rounds={rounds}");
        Console.WriteLine($"oursMillisecondsPerStep={o.ToString("0.000", c)}");
        Console.WriteLine($"bareMillisecondsPerStep={b.ToString("0.000", c)}");
        Console.WriteLine($"ratio={(o / b).ToString("0.00", c)}");
        Console.WriteLine($"oursAllocBytesPerStep={((double)alloc / steps).ToString("0.0", c)}");
        Console.WriteLine($"oursContacts={ours.World.AetherWorld.ContactCount} bareContacts={bare.World.ContactCount}");
        return 0;
    }
}
