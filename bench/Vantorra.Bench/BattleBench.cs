using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Vantorra.Engine.Transform;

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
        public readonly List<Rigidbody2D> Hulls = new();
        public readonly List<BoxCollider2D> BarrelBoxes = new();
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
            Hulls.Add(hull);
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
            BarrelBoxes.Add(bb);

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

        /// <summary>The barrel of the tank aimed this step turns to this angle (degrees, on its turret).</summary>
        public float AimAngle => 10f + 25f * MathF.Sin(Steps * 0.05f);

        /// <summary>
        /// The shell fired this step, the tank firing it and its velocity. It leaves the muzzle of
        /// the barrel just aimed; where that is in the hull's frame comes from the tank's layout
        /// (turret, barrel, muzzle), mirrored for a tank facing left, so both scenes place it
        /// through their hull body with the same arithmetic.
        /// </summary>
        public (int shell, int tank, Vec2 muzzle, Vec2 vel) Fire()
        {
            int s = (int)(Steps % Shells);
            int tank = (int)(Steps % Tanks);
            float a = AimAngle * MathUtil.Deg2Rad;
            var local = new Vec2(0.4f + 1.1f * MathF.Cos(a), 0.7f + 1.1f * MathF.Sin(a));
            float side = (tank & 1) == 1 ? -1f : 1f;
            return (s, tank, new Vec2(side * local.X, local.Y), new Vec2(side * 14f, 6f + (Steps % 5)));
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
        barrel.LocalAngle = s.AimAngle;
        if (s.Steps % 250 == 0)
            foreach (var j in s.Motors) j.Motor = new JointMotor2D(s.MotorSpeed, j.Motor.MaxMotorTorque);
        var (k, tank, muzzle, v) = s.Fire();
        var p = s.Hulls[tank].GetWorldPoint(muzzle);
        var shell = s.ShellBodies[k];
        shell.Position = new Vec2(p.X, p.Y + 0.5f);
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

    /// <summary>
    /// The same battle on Aether alone, built by our layer and then stepped without it: the same
    /// pushes go straight to its bodies, and it does by hand what the game's battle needs of our
    /// layer, the way a game on bare Aether would: the aimed barrel's box is turned on its hull
    /// (its corners rewritten in place, the fixture put back so the broad phase learns its new
    /// extent), and shells are swept along their travel against what they can hit (Aether's own
    /// continuous collision being off, as in our world), stopping at the contact for one step.
    /// What is left between the two is our layer's own work: poses written back to objects and
    /// read from them, placement checks, contact bookkeeping and callbacks.
    /// </summary>
    private sealed class Bare
    {
        private readonly Scene s;
        private readonly World world;
        private readonly Body[] hulls;
        private readonly Body[] shells;
        private readonly Body[] parts;
        private readonly Fixture[] barrels;
        private readonly List<nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint> motors = new();
        private readonly List<Fixture> found = new();
        private readonly QueryReportFixtureDelegate collect;
        private readonly Dictionary<Shape, DistanceProxy> proxies = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<float, DistanceProxy> probes = new();
        private readonly TOIInput toiInput = new();
        private readonly Vertices corners = new(4);
        private readonly Dictionary<Body, AVec2> swept = new(ReferenceEqualityComparer.Instance);

        public Bare(Scene scene)
        {
            s = scene;
            world = scene.World.AetherWorld;
            // no contact bookkeeping of ours inside Aether's step
            world.ContactManager.BeginContact = null;
            world.ContactManager.EndContact = null;
            hulls = scene.Hulls.Select(BodyOf).ToArray();
            shells = scene.ShellBodies.Select(BodyOf).ToArray();
            parts = scene.WreckParts.Select(BodyOf).ToArray();
            barrels = new Fixture[Tanks];
            for (int i = 0; i < Tanks; i++)
                barrels[i] = hulls[i].FixtureList.Single(f => f.Tag == scene.BarrelBoxes[i]);
            foreach (var j in world.JointList)
                if (j is nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint w) motors.Add(w);
            collect = f => { found.Add(f); return true; };
        }

        private Body BodyOf(Rigidbody2D rb) => world.BodyList.Single(b => b.Tag == rb);

        public World World => world;

        public void Step()
        {
            int tank = (int)(s.Steps % Tanks);
            Aim(tank, s.AimAngle);
            // the motors turn round as in our scene
            if (s.Steps % 250 == 0 && s.Steps > 0)
                foreach (var j in motors) j.MotorSpeed = -j.MotorSpeed;
            var (k, _, muzzle, v) = s.Fire();
            var p = hulls[tank].GetWorldPoint(new AVec2(muzzle.X, muzzle.Y));
            Place(shells[k], new Vec2(p.X, p.Y + 0.5f), v);
            if (s.Throw() is { } t)
            {
                var b = parts[t.part];
                Place(b, t.pos, t.vel);
                b.AngularVelocity = t.spin;
            }
            foreach (var b in shells)
                if (b.Awake) SweepShell(b);
            world.Step(Dt);
            foreach (var (b, vel) in swept) b.LinearVelocity = vel;
            swept.Clear();
            s.Steps++;
        }

        private static void Place(Body b, Vec2 p, Vec2 v)
        {
            var ap = new AVec2(p.X, p.Y);
            b.SetTransform(ref ap, b.Rotation);
            b.Awake = true;
            b.LinearVelocity = new AVec2(v.X, v.Y);
        }

        /// <summary>Turns a barrel's box on its hull: its corners in the hull's frame, mirrored for a tank facing left.</summary>
        private void Aim(int tank, float degrees)
        {
            float a = degrees * MathUtil.Deg2Rad, c = MathF.Cos(a), sn = MathF.Sin(a);
            float side = (tank & 1) == 1 ? -1f : 1f;
            corners.Clear();
            ReadOnlySpan<(float X, float Y)> box = [(0f, -0.05f), (0.9f, -0.05f), (0.9f, 0.05f), (0f, 0.05f)];
            foreach (var (x, y) in box) corners.Add(new AVec2(side * (0.4f + c * x - sn * y), 0.7f + sn * x + c * y));
            if (side < 0f) corners.Reverse();
            var f = barrels[tank];
            var shape = (PolygonShape)f.Shape;
            var v = shape.Vertices;
            var n = shape.Normals;
            v.Clear();
            v.AddRange(corners);
            n.Clear();
            for (int i = 0; i < v.Count; i++)
            {
                var e = v[(i + 1) % v.Count] - v[i];
                var normal = new AVec2(e.Y, -e.X);
                normal.Normalize();
                n.Add(normal);
            }
            float d = shape.Density;
            shape.Density = d + 1f;
            shape.Density = d;
            proxies.Remove(shape);
            var body = f.Body;
            body.Remove(f);
            body.Add(f);
        }

        /// <summary>
        /// Sweeps a shell by a circle of its size along this step's travel; when it would meet
        /// a solid fixture it can hit, it goes only as far as the contact this step.
        /// </summary>
        private void SweepShell(Body b)
        {
            var v = b.LinearVelocity;
            float speed = v.Length(), travel = speed * Dt;
            float size = float.MaxValue;
            var mask = Category.None;
            foreach (var f in b.FixtureList)
            {
                if (f.IsSensor) continue;
                mask |= f.CollidesWith;
                f.GetAABB(out var fb, 0);
                size = MathF.Min(size, MathF.Min(fb.Width, fb.Height) * 0.5f);
            }
            if (mask == Category.None || size == float.MaxValue || travel <= size || !(speed > 0f)) return;
            var dir = v / speed;
            var from = b.WorldCenter;
            var to = from + dir * travel;
            float probe = size * 0.9f;
            if (probe > 1f / 256f) probe = MathF.Floor(probe * 256f) / 256f;
            var r = new AVec2(probe);
            var aabb = new AABB(new AVec2(MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y)) - r, new AVec2(MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y)) + r);
            found.Clear();
            world.QueryAABB(collect, ref aabb);
            if (!probes.TryGetValue(probe, out var pa)) probes[probe] = pa = new DistanceProxy(new CircleShape(probe, 0f), 0);
            var toi = toiInput;
            toi.ProxyA = pa;
            toi.TMax = 1f;
            toi.SweepA = new Sweep { LocalCenter = AVec2.Zero, C0 = from, C = to, A0 = 0f, A = 0f, Alpha0 = 0f };
            float best = float.MaxValue;
            foreach (var f in found)
            {
                if (f.IsSensor || f.Body == b || (f.CollisionCategories & mask) == Category.None) continue;
                if (!proxies.TryGetValue(f.Shape, out var pb)) proxies[f.Shape] = pb = new DistanceProxy(f.Shape, 0);
                var other = f.Body;
                toi.ProxyB = pb;
                toi.SweepB = new Sweep { LocalCenter = other.LocalCenter, C0 = other.WorldCenter, C = other.WorldCenter, A0 = other.Rotation, A = other.Rotation, Alpha0 = 0f };
                TimeOfImpact.CalculateTimeOfImpact(out var output, ref toi);
                float t = output.State switch { TOIOutputState.Touching => output.T, TOIOutputState.Overlapped => 0f, _ => -1f };
                if (t >= 0f) best = MathF.Min(best, t * travel);
            }
            found.Clear();
            if (best >= travel) return;
            swept[b] = v;
            b.LinearVelocity = dir * (MathF.Max(best, 0f) / Dt + 0.01f);
        }
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        int n = xs.Count;
        return n % 2 == 1 ? xs[n / 2] : (xs[n / 2 - 1] + xs[n / 2]) / 2.0;
    }

    /// <summary>Contacts now in an Aether world, and those of them touching.</summary>
    private static (int all, int touching) Contacts(World w)
    {
        int all = 0, touching = 0;
        foreach (var c in w.ContactList) { all++; if (c.IsTouching) touching++; }
        return (all, touching);
    }

    /// <summary>How far apart the two scenes' bodies are (the largest distance between a body and its twin).</summary>
    private static float PoseGap(World a, World b)
    {
        float gap = 0f;
        for (int i = 0; i < a.BodyList.Count && i < b.BodyList.Count; i++)
            gap = MathF.Max(gap, (a.BodyList[i].Position - b.BodyList[i].Position).Length());
        return gap;
    }

    /// <summary>A digest of every body's pose, bit for bit: the same layer arithmetic gives the same digest.</summary>
    private static string PoseDigest(World w)
    {
        // FNV-1a over the bits (HashCode is seeded anew in every process)
        ulong h = 14695981039346656037UL;
        foreach (var b in w.BodyList)
            foreach (float v in (ReadOnlySpan<float>)[b.Position.X, b.Position.Y, b.Rotation])
                h = (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 9;
        // "ours" or "bare" steps one side only (for a profiler)
        string only = args.Length > 2 ? args[2] : "";
        var ours = Scene.Build();
        var bare = new Bare(Scene.Build());
        var gaps = new List<string>();
        for (int i = 1; i <= 300; i++)
        {
            StepOurs(ours);
            bare.Step();
            if (i is 1 or 10 or 50 or 100 or 300) gaps.Add($"{i}:{PoseGap(ours.World.AetherWorld, bare.World).ToString("0.######", CultureInfo.InvariantCulture)}");
        }

        string digest = PoseDigest(ours.World.AetherWorld);
        var oursMs = new List<double>();
        var bareMs = new List<double>();
        long alloc = 0, bareAlloc = 0;
        long oursContacts = 0, oursTouching = 0, bareContacts = 0, bareTouching = 0, samples = 0;
        for (int r = 0; r < rounds; r++)
        {
            GC.Collect();
            if (only != "bare")
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < steps; i++) StepOurs(ours);
                sw.Stop();
                alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
                oursMs.Add(sw.Elapsed.TotalMilliseconds / steps);
            }
            GC.Collect();
            if (only != "ours")
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < steps; i++) bare.Step();
                sw.Stop();
                bareAlloc = GC.GetAllocatedBytesForCurrentThread() - a0;
                bareMs.Add(sw.Elapsed.TotalMilliseconds / steps);
            }
            var (oa, ot) = Contacts(ours.World.AetherWorld);
            var (ba, bt) = Contacts(bare.World);
            oursContacts += oa; oursTouching += ot; bareContacts += ba; bareTouching += bt; samples++;
        }

        var c = CultureInfo.InvariantCulture;
        double o = oursMs.Count > 0 ? Median(oursMs) : double.NaN, b = bareMs.Count > 0 ? Median(bareMs) : double.NaN;
        Console.WriteLine($"battle: tanks={Tanks} shells={Shells} wreckParts={Wrecks * PartsPerWreck} bodies={ours.World.BodyCount} colliders={ours.World.ColliderCount} joints={ours.World.JointCount} steps={steps} rounds={rounds}");
        Console.WriteLine($"oursMillisecondsPerStep={o.ToString("0.000", c)}");
        Console.WriteLine($"bareMillisecondsPerStep={b.ToString("0.000", c)}");
        Console.WriteLine($"ratio={(o / b).ToString("0.00", c)}");
        Console.WriteLine($"oursAllocBytesPerStep={((double)alloc / steps).ToString("0.0", c)} bareAllocBytesPerStep={((double)bareAlloc / steps).ToString("0.0", c)}");
        Console.WriteLine($"bodies: ours={ours.World.AetherWorld.BodyList.Count} bare={bare.World.BodyList.Count}, fixtures: ours={ours.World.AetherWorld.BodyList.Sum(x => x.FixtureList.Count)} bare={bare.World.BodyList.Sum(x => x.FixtureList.Count)}");
        Console.WriteLine($"oursPoseDigest afterWarmUp={digest} atEnd={(only == "bare" ? "-" : PoseDigest(ours.World.AetherWorld))}");
        Console.WriteLine($"poseGap (warm-up step:largest distance between twin bodies) {string.Join(' ', gaps)}");
        // the mean, over the rounds, of the contacts at the end of each
        Console.WriteLine($"oursContacts={(oursContacts / (double)samples).ToString("0.0", c)} bareContacts={(bareContacts / (double)samples).ToString("0.0", c)} oursTouching={(oursTouching / (double)samples).ToString("0.0", c)} bareTouching={(bareTouching / (double)samples).ToString("0.0", c)}");
        return 0;
    }
}
