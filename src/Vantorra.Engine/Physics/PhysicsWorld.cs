using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Vantorra.Engine.Rendering;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Settings = nkast.Aether.Physics2D.Settings;

namespace Vantorra.Engine.Physics;

/// <summary>
/// The 2D physics of one runtime, over an Aether world. The runtime steps it at the fixed step:
/// bodies are first brought to where their objects were moved, the world steps, objects are
/// moved to their bodies, then contact callbacks run. Bodies, colliders and joints created,
/// removed, enabled or disabled during the step or its callbacks are applied after them.
/// Distances are game units, angles degrees unless named otherwise.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepper, IParticleCollisionWorld
{
    private readonly World world;
    private readonly Body anchorBody;
    private Runtime? runtime;
    private LayerTable? layers;
    private bool busy, flushing, inPreStep;
    private float lastDt = GameTime.FixedStep;

    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Joint2D> joints = new();
    private readonly List<Rigidbody2D> dirtyBodies = new();
    private readonly List<Collider2D> dirtyColliders = new();
    private readonly List<Joint2D> dirtyJoints = new();
    private readonly List<Joint2D> waitingJoints = new();
    private readonly HashSet<Component> dirtySet = new(ReferenceEqualityComparer.Instance);
    private readonly List<Shape> shapeScratch = new();
    private readonly List<Collider2D> colliderScratch = new();
    private bool resortBodies;

    private readonly Dictionary<long, Pair> pairs = new();
    private readonly List<Pair> changedPairs = new();
    private readonly List<Pair> activePairs = new();
    private readonly Stack<Pair> pairPool = new();
    private readonly Collision2D collisionInfo = new();

    public PhysicsWorld()
    {
        // Aether's own continuous collision allocates on every step; fast bodies marked as
        // bullets are swept by this layer instead (see SweepBullet)
        Settings.ContinuousPhysics = false;
        world = new World(new AVec2(0f, -9.81f));
        anchorBody = world.CreateBody(AVec2.Zero, 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        rayFirst = RayFirstCallback;
        rayAll = RayAllCallback;
        queryCollect = QueryCollectCallback;
        if (Runtime.HasCurrent && Runtime.Current.Physics is null && Runtime.Current.Layers is not null) Bind(Runtime.Current);
    }

    /// <summary>The world of a runtime, hooked into its fixed step.</summary>
    public static PhysicsWorld Of(Runtime rt)
    {
        var w = rt.GetSystem<PhysicsWorld>();
        w.Bind(rt);
        return w;
    }

    private void Bind(Runtime rt)
    {
        if (runtime == rt) return;
        layers = rt.Layers ?? throw new InvalidOperationException(NoLayers);
        runtime = rt;
        rt.Physics ??= this;
        var render = rt.GetSystem<RenderWorld>();
        render.CollisionWorld ??= this;
        HookDebugDraw(rt);
    }

    // apart from Bind: a lambda capturing Bind's parameter would allocate its closure on every
    // call, and Of() is called every frame by game code
    private void HookDebugDraw(Runtime rt)
    {
        // while debug drawing is on (F3 in the desktop host) every frame shows the outlines
        rt.Draw += () =>
        {
            if (rt.TryGetSystem<DebugDraw>(out var draw) && draw!.Enabled) CollectOutlines(draw);
        };
    }

    private const string NoLayers = "this runtime has no layer table: give it the game's LayerTable when creating it";

    /// <summary>The layers and collision matrix of the runtime this world belongs to.</summary>
    public LayerTable Layers => layers ?? throw new InvalidOperationException(NoLayers);

    /// <summary>The Aether world underneath, for tools and benchmarks; game code stays on this layer.</summary>
    public World AetherWorld => world;

    public Vec2 Gravity
    {
        get => Rigidbody2D.Conv(world.Gravity);
        set { if (Finite(value, this, "gravity")) world.Gravity = Rigidbody2D.Conv(value); }
    }

    /// <summary>Whether queries report trigger areas (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether ray casts starting inside a collider report it at distance 0 (default true).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>
    /// Aether's own continuous collision for every body (off by default: it allocates each step).
    /// Bodies with <see cref="Rigidbody2D.IsBullet"/> are swept by this layer either way.
    /// </summary>
    public static bool ContinuousCollision
    {
        get => Settings.ContinuousPhysics;
        set => Settings.ContinuousPhysics = value;
    }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;
    public int JointCount => joints.Count;
    /// <summary>Inside a step or its contact callbacks: structural changes are queued.</summary>
    public bool IsBusy => busy;

    // ------------------------------------------------------------------ stepping

    /// <summary>Measuring aid, off in the game: adds the time spent in Aether's own step to <see cref="AetherStepTicks"/>.</summary>
    public bool TimeAetherStep { get; set; }
    /// <summary>Stopwatch ticks spent in Aether's step while <see cref="TimeAetherStep"/> was on.</summary>
    public long AetherStepTicks { get; set; }

    public void Step(float dt)
    {
        if (busy) return;
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        lastDt = dt;
        Flush();
        inPreStep = true;
        try { PreStep(dt); }
        finally { inPreStep = false; }
        busy = true;
        try
        {
            if (TimeAetherStep)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                world.Step(dt);
                AetherStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            }
            else world.Step(dt);
            PostStep();
            Dispatch();
        }
        finally
        {
            busy = false;
        }
        Flush();
    }

    private void PreStep(float dt)
    {
        if (resortBodies) SortBodies();
        var g = world.Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            var t = rb.Transform;
            if (t.Parent != rb.parentSeen) { rb.parentSeen = t.Parent; rb.depth = DepthOf(t); resortBodies = true; }
            // a body out of the simulation is not followed: it is placed when it comes back (SyncBody)
            if (!b.Enabled) continue;
            if (t.Version != rb.syncedVersion) SyncBodyFromTransform(rb);
            rb.restoreVelocity = false;
            if (rb.hasMoveTarget || rb.hasRotateTarget)
            {
                rb.savedVelocity = Rigidbody2D.Conv(b.LinearVelocity);
                rb.savedAngular = b.AngularVelocity;
                rb.restoreVelocity = rb.BodyType == RigidbodyType2D.Kinematic;
                if (rb.hasMoveTarget)
                {
                    var v = (Rigidbody2D.Conv(rb.moveTarget) - b.Position) * (1f / dt);
                    b.LinearVelocity = v;
                    rb.hasMoveTarget = false;
                }
                if (rb.hasRotateTarget)
                {
                    float d = MathUtil.NormalizeAngle((rb.rotateTarget - b.Rotation) * MathUtil.Rad2Deg) * MathUtil.Deg2Rad;
                    if (d > MathF.PI) d -= 2f * MathF.PI;
                    b.AngularVelocity = d / dt;
                    rb.hasRotateTarget = false;
                }
                b.Awake = true;
            }
            rb.AddScaledGravity(g);
            if (rb.IsBullet && b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && b.Awake) SweepBullet(rb, dt);
        }
        if (resortBodies) SortBodies();

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var go = c.GameObject;
            if (go.Layer != c.layerSeen) ApplyFilter(c);
            var t = c.Transform;
            if (t.Version != c.syncedVersion) SyncColliderPlacement(c);
        }
    }

    /// <summary>
    /// Keeps a fast body from passing through thin colliders in one step: when a sweep of its
    /// size along this step's travel meets a solid collider it can hit, the body only goes as far
    /// as the contact this step (the contact then begins on the next step) and gets its full
    /// velocity back afterwards.
    /// </summary>
    private void SweepBullet(Rigidbody2D rb, float dt)
    {
        var b = rb.body!;
        var v = Rigidbody2D.Conv(b.LinearVelocity);
        float speed = v.Length();
        float travel = speed * dt;
        float size = float.MaxValue;
        int mask = 0;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            if (c.IsTrigger) continue;
            mask |= Layers.CollisionMask(c.GameObject.Layer);
            for (int k = 0; k < c.fixtures.Count; k++)
            {
                c.fixtures[k].GetAABB(out var box, 0);
                size = MathF.Min(size, MathF.Min(box.Width, box.Height) * 0.5f);
            }
        }
        if (mask == 0 || size == float.MaxValue || travel <= size || !(speed > 0f)) return;
        var dir = v / speed;
        var origin = Rigidbody2D.Conv(b.WorldCenter);
        qSolidOnly = true;
        qExclude = b;
        hitScratch.Clear();
        // the probe's radius follows the body's turning bounds: round it down to a 1/256 grid
        // so the few sizes seen reuse their cached probe shapes instead of making new ones
        float probe = size * 0.9f;
        if (probe > 1f / 256f) probe = MathF.Floor(probe * 256f) / 256f;
        CircleCastCore(origin, probe, dir, travel, mask, hitScratch, true, distanceOnly: true);
        qSolidOnly = false;
        qExclude = null;
        if (hitScratch.Count == 0) return;
        float d = hitScratch[0].Distance;
        hitScratch.Clear();
        if (d >= travel) return;
        rb.savedVelocity = v;
        rb.sweptVelocity = true;
        b.LinearVelocity = Rigidbody2D.Conv(dir * (MathF.Max(d, 0f) / dt + 0.01f));
    }

    private void PostStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (!b.Enabled || b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static) continue;
            if (rb.sweptVelocity)
            {
                b.LinearVelocity = Rigidbody2D.Conv(rb.savedVelocity);
                rb.sweptVelocity = false;
            }
            if (rb.restoreVelocity)
            {
                b.LinearVelocity = Rigidbody2D.Conv(rb.savedVelocity);
                b.AngularVelocity = rb.savedAngular;
                rb.restoreVelocity = false;
            }
            var p = Rigidbody2D.Conv(b.Position);
            float a = b.Rotation;
            var t = rb.Transform;
            // the pose first: reading the version works out the world matrix, which a write drops again
            if (p == rb.writtenPos && a == rb.writtenAngle && t.Version == rb.syncedVersion) continue;
            if (!MathUtil.IsFinite(p) || !float.IsFinite(a)) continue;
            // position and angle in one write: the parent's inverse and rotation are read once
            // and the object's children are marked changed once. The old place first: it brings
            // the object and its parents up to date, so their world rotations are worked out
            // once each and kept, not again for every dirty parent on the way up
            var old = t.Position;
            bool turned = IsTurned(t);
            t.SetWorldPose(new Vec3(p.X, p.Y, old.Z), AngleRotation(a, turned));
            rb.writtenPos = p;
            rb.writtenAngle = a;
            rb.syncedVersion = t.Version;
            var cs = rb.colliders;
            // our own write never moves a collider on the body it was written for: no check next step
            for (int k = 0; k < cs.Count; k++) cs[k].syncedVersion = cs[k].Transform.Version;
        }
    }

    /// <summary>How many times a collider's placement on its body was checked.</summary>
    internal int PlacementChecks { get; private set; }

    // ------------------------------------------------------------------ transforms

    /// <summary>The body angle (radians) of a transform: the direction of its up axis. Also tells whether it is turned to face the other way.</summary>
    internal static float AngleOf(Engine.Transform t, out bool turned)
    {
        var q = t.Rotation;
        var up = Vec3.Transform(Vec3.UnitY, q);
        var fwd = Vec3.Transform(Vec3.UnitZ, q);
        turned = fwd.Z < 0f;
        return MathF.Atan2(-up.X, up.Y);
    }

    /// <summary>Whether the transform faces the other way (half turn about the vertical axis), worked out as <see cref="AngleOf"/> does.</summary>
    private static bool IsTurned(Engine.Transform t) => Vec3.Transform(Vec3.UnitZ, t.Rotation).Z < 0f;

    /// <summary>Sets a transform's angle about the view axis, keeping a half turn about the vertical axis if it has one.</summary>
    internal static void WriteAngle(Engine.Transform t, float radians) => t.Rotation = AngleRotation(radians, IsTurned(t));

    /// <summary>The world rotation of a body angle (radians), with the half turn about the vertical axis when turned.</summary>
    private static Quaternion AngleRotation(float radians, bool turned) => turned
        ? Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, -radians)
        : Quaternion.CreateFromAxisAngle(Vec3.UnitZ, radians);

    private static Matrix3x2 World2D(Engine.Transform t)
    {
        var m = t.LocalToWorld;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    private static Matrix3x2 PoseInverse(Engine.Transform t)
    {
        var m = t.LocalToWorld;
        float a = AngleOf(t, out _);
        var pose = Matrix3x2.CreateRotation(a) * Matrix3x2.CreateTranslation(m.M41, m.M42);
        Matrix3x2.Invert(pose, out var inv);
        return inv;
    }

    private static int DepthOf(Engine.Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private void SortBodies()
    {
        resortBodies = false;
        // insertion sort: stable, so equal depths keep their order (determinism)
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].depth > x.depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = x;
        }
    }

    /// <summary>Brings the body to where its object is (a teleport), refusing non-finite places.</summary>
    internal static void SyncBodyFromTransform(Rigidbody2D rb)
    {
        var b = rb.body;
        var t = rb.Transform;
        // a body out of the simulation is placed when it comes back (SyncBody)
        if (b is null || !b.Enabled) { rb.syncedVersion = t.Version; return; }
        var m = t.LocalToWorld;
        var p = new Vec2(m.M41, m.M42);
        float a = AngleOf(t, out bool turned);
        rb.syncedVersion = t.Version;
        if (!MathUtil.IsFinite(p) || !float.IsFinite(a))
        {
            if (!rb.nonFiniteLogged) Log.Warn($"physics: refused non-finite position of {rb.Name}; body left where it was");
            rb.nonFiniteLogged = true;
            return;
        }
        rb.nonFiniteLogged = false;
        rb.rotationFlipped = turned;
        var cur = b.Position;
        if (cur.X == p.X && cur.Y == p.Y && b.Rotation == a) return;
        var ap = Rigidbody2D.Conv(p);
        b.SetTransform(ref ap, a);
        b.Awake = true;
        rb.writtenPos = p;
        rb.writtenAngle = a;
    }

    // ------------------------------------------------------------------ registration

    internal void OnBodyEnabled(Rigidbody2D rb)
    {
        MarkDirty(rb);
        MarkSubtreeColliders(rb.GameObject);
    }

    internal void OnBodyDisabled(Rigidbody2D rb)
    {
        MarkDirty(rb);
        for (int i = 0; i < rb.colliders.Count; i++) MarkDirty(rb.colliders[i]);
    }

    internal void OnBodyDestroyed(Rigidbody2D rb) => OnBodyDisabled(rb);

    private void MarkSubtreeColliders(GameObject go)
    {
        colliderScratch.Clear();
        go.GetComponentsInChildren(colliderScratch, true);
        for (int i = 0; i < colliderScratch.Count; i++) MarkDirty(colliderScratch[i]);
        colliderScratch.Clear();
    }

    internal void MarkDirty(Rigidbody2D rb)
    {
        rb.world ??= this;
        if (dirtySet.Add(rb)) dirtyBodies.Add(rb);
        Flush();
    }

    internal void MarkDirty(Collider2D c)
    {
        c.world ??= this;
        if (dirtySet.Add(c)) dirtyColliders.Add(c);
        Flush();
    }

    internal void MarkDirty(Joint2D j)
    {
        j.world ??= this;
        if (dirtySet.Add(j)) dirtyJoints.Add(j);
        Flush();
    }

    internal void RecreateJoint(Joint2D j)
    {
        if (busy) { MarkDirty(j); return; }
        DestroyAetherJoint(j);
        MarkDirty(j);
    }

    /// <summary>Applies every queued add, remove and change. Does nothing while the world is busy.</summary>
    public void Flush()
    {
        if (busy || flushing) return;
        flushing = true;
        try
        {
            while (dirtyBodies.Count > 0 || dirtyColliders.Count > 0 || dirtyJoints.Count > 0)
            {
                for (int i = 0; i < dirtyBodies.Count; i++) { dirtySet.Remove(dirtyBodies[i]); SyncBody(dirtyBodies[i]); }
                dirtyBodies.Clear();
                for (int i = 0; i < dirtyColliders.Count; i++) { dirtySet.Remove(dirtyColliders[i]); SyncCollider(dirtyColliders[i]); }
                dirtyColliders.Clear();
                for (int i = 0; i < dirtyJoints.Count; i++) { dirtySet.Remove(dirtyJoints[i]); SyncJoint(dirtyJoints[i]); }
                dirtyJoints.Clear();
            }
        }
        finally { flushing = false; }
    }

    // between OnEnable and OnDisable/OnDestroy, on a live object
    private static bool Wanted(Rigidbody2D c) => c.live && !c.IsDestroyed && c.GameObjectOrNull is not null && c.IsActiveAndEnabled;
    private static bool Wanted(Collider2D c) => c.live && !c.IsDestroyed && c.GameObjectOrNull is not null && c.IsActiveAndEnabled;
    private static bool Wanted(Joint2D c) => c.live && !c.IsDestroyed && c.GameObjectOrNull is not null && c.IsActiveAndEnabled;

    private void SyncBody(Rigidbody2D rb)
    {
        bool want = Wanted(rb);
        if (want && rb.body is null)
        {
            var t = rb.Transform;
            var m = t.LocalToWorld;
            var p = new Vec2(m.M41, m.M42);
            float a = AngleOf(t, out bool turned);
            if (!MathUtil.IsFinite(p) || !float.IsFinite(a))
            {
                Log.Warn($"physics: refused body of {rb.Name} at a non-finite position; placed at the origin");
                p = Vec2.Zero;
                a = 0f;
            }
            rb.rotationFlipped = turned;
            rb.CreateBody(world, p, a);
            rb.body!.Enabled = rb.Simulated;
            rb.writtenPos = p;
            rb.writtenAngle = a;
            rb.syncedVersion = t.Version;
            rb.parentSeen = t.Parent;
            rb.depth = DepthOf(t);
            bodies.Add(rb);
            rb.listed = true;
            resortBodies = true;
            MarkSubtreeColliders(rb.GameObject);
            for (int i = 0; i < waitingJoints.Count; i++)
                if (dirtySet.Add(waitingJoints[i])) dirtyJoints.Add(waitingJoints[i]);
            rb.ApplyMass();
        }
        else if (want && rb.body is not null)
        {
            var b = rb.body;
            if (b.Enabled != rb.Simulated)
            {
                b.Enabled = rb.Simulated;
                if (rb.Simulated)
                {
                    // back in the simulation where its object is now, not where it was switched off
                    SyncBodyFromTransform(rb);
                    b.Awake = true;
                }
            }
        }
        else if (!want && rb.body is not null)
        {
            RemoveBody(rb);
        }
    }

    private void RemoveBody(Rigidbody2D rb)
    {
        var b = rb.body!;
        for (var je = b.JointList; je is not null; je = je.Next)
            if (je.Joint.Tag is Joint2D jc)
            {
                jc.joint = null;
                joints.Remove(jc);
                if (!waitingJoints.Contains(jc) && Wanted(jc)) waitingJoints.Add(jc);
            }
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            ForgetShapeProxies(c);
            c.fixtures.Clear();
            c.host = null;
            c.attached = null;
            if (dirtySet.Add(c)) dirtyColliders.Add(c);
        }
        rb.colliders.Clear();
        rb.ForgetBody();
        world.Remove(b);
        if (rb.listed) { bodies.Remove(rb); rb.listed = false; }
    }

    private Rigidbody2D? BodyFor(Collider2D c)
    {
        Rigidbody2D? rb = null;
        for (var t = c.Transform; t is not null && rb is null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<Rigidbody2D>();
            if (found is not null && Wanted(found)) rb = found;
        }
        if (rb is null) return null;
        if (rb.body is null) SyncBody(rb);
        return rb.body is null ? null : rb;
    }

    private void SyncCollider(Collider2D c)
    {
        bool want = Wanted(c);
        if (!want)
        {
            DetachCollider(c);
            return;
        }
        var rb = BodyFor(c);
        Body host;
        if (rb is not null)
        {
            if (c.ownStatic is not null) { RemoveFixtures(c); world.Remove(c.ownStatic); c.ownStatic = null; c.host = null; }
            host = rb.body!;
        }
        else
        {
            if (c.ownStatic is null)
            {
                RemoveFixtures(c);
                c.ownStatic = new Body { Tag = c };
                c.ownStatic.BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Static;
                world.Add(c.ownStatic);
                PlaceOwnStatic(c);
            }
            host = c.ownStatic;
        }
        if (c.host != host || c.attached != rb)
        {
            RemoveFixtures(c);
            if (c.attached is not null && c.attached != rb) { c.attached.colliders.Remove(c); c.attached.ApplyMass(); }
            if (rb is not null && !rb.colliders.Contains(c)) rb.colliders.Add(c);
            c.attached = rb;
            c.host = host;
            c.shapeDirty = true;
        }
        if (!c.listed) { colliders.Add(c); c.listed = true; }
        c.layerSeen = -1;
        SyncColliderPlacement(c);
        if (c.shapeDirty) Rebuild(c, false);
        ApplyFilter(c);
    }

    private void DetachCollider(Collider2D c)
    {
        RemoveFixtures(c);
        if (c.ownStatic is not null) { world.Remove(c.ownStatic); c.ownStatic = null; }
        if (c.attached is not null) { c.attached.colliders.Remove(c); if (!c.attached.IsDestroyed) c.attached.ApplyMass(); c.attached = null; }
        c.host = null;
        c.shapeDirty = true;
        if (c.listed) { colliders.Remove(c); c.listed = false; }
    }

    private static void PlaceOwnStatic(Collider2D c)
    {
        var t = c.Transform;
        var m = t.LocalToWorld;
        var p = new AVec2(m.M41, m.M42);
        float a = AngleOf(t, out _);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(a))
        {
            Log.Warn($"physics: refused non-finite position of collider {c.Name}");
            return;
        }
        var b = c.ownStatic!;
        if (b.Position == p && b.Rotation == a) return;
        b.SetTransform(ref p, a);
    }

    /// <summary>Checks the collider's placement relative to its body; rebuilds its shapes when it changed.</summary>
    private void SyncColliderPlacement(Collider2D c)
    {
        if (c.host is null) return;
        PlacementChecks++;
        var t = c.Transform;
        c.syncedVersion = t.Version;
        if (c.ownStatic is not null) PlaceOwnStatic(c);
        var hostT = c.attached is not null ? c.attached.Transform : t;
        var rel = World2D(t) * PoseInverse(hostT);
        if (!float.IsFinite(rel.M11 + rel.M12 + rel.M21 + rel.M22 + rel.M31 + rel.M32)) return;
        if (!c.shapeDirty && Near(rel, c.rel)) return;
        c.rel = rel;
        Rebuild(c, !c.shapeDirty);
    }

    private static bool Near(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    private void Rebuild(Collider2D c, bool inPlaceAllowed)
    {
        var host = c.host;
        if (host is null) return;
        c.shapeDirty = false;
        WakeTouching(c);
        if (inPlaceAllowed && c.fixtures.Count > 0)
        {
            // shapes updated in place keep their query proxies, refilled (a new proxy is garbage)
            if (c.UpdateShapes(c.rel))
            {
                RefreshShapeProxies(c);
                // the broad phase only learns a fixture's new extent when it is added again;
                // contacts that go on begin again within the next step, so callbacks see no gap
                for (int i = 0; i < c.fixtures.Count; i++)
                {
                    var f = c.fixtures[i];
                    host.Remove(f);
                    host.Add(f);
                }
                c.attached?.ApplyMass();
                return;
            }
        }
        if (c is PolygonCollider2D poly && c.fixtures.Count > 0 && ReshapeInPlace(poly, host)) return;
        shapeScratch.Clear();
        c.BuildShapes(c.rel, shapeScratch);
        if (c.ownStatic is not null && c.fixtures.Count + shapeScratch.Count > 16)
        {
            // a static collider of many pieces (the ground): a fresh body filled before it
            // enters the world is far cheaper than adding and removing pieces in the world
            var old = c.ownStatic;
            ForgetShapeProxies(c);
            c.fixtures.Clear();
            var fresh = new Body { Tag = c };
            fresh.BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Static;
            AddFixtures(c, fresh);
            var p = old.Position;
            float a = old.Rotation;
            world.Remove(old);
            world.Add(fresh);
            fresh.SetTransform(ref p, a);
            c.ownStatic = fresh;
            c.host = fresh;
            return;
        }
        RemoveFixtures(c);
        AddFixtures(c, host);
        c.attached?.ApplyMass();
    }

    /// <summary>
    /// Gives a polygon collider's existing fixtures its new pieces in place (the ground, moved
    /// along every few metres): no fixture is made or dropped unless the number of pieces
    /// changes, and contacts with reused pieces go on (no exit and enter), so a tank resting on
    /// the ground neither drops nor jumps at a rebuild.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] // runs rarely but loops a lot
    private bool ReshapeInPlace(PolygonCollider2D c, Body host)
    {
        for (int i = 0; i < c.fixtures.Count; i++)
            if (c.fixtures[i].Shape is not PolygonShape || c.fixtures[i].Body != host) return false;
        var pieces = c.CollectPieces(c.rel);
        if (pieces.Count == 0) return false;
        var fixtures = c.fixtures;
        // the pieces run left to right, and so do the fixtures: the ones that fell off the
        // left end are handed round to the right end, so a piece keeps its fixture
        float firstLeft = float.MaxValue;
        var first = pieces[0];
        for (int i = 0; i < first.Count; i++) firstLeft = MathF.Min(firstLeft, first[i].X);
        int gone = 0;
        while (gone < fixtures.Count && RightOf((PolygonShape)fixtures[gone].Shape) <= firstLeft + 1e-4f) gone++;
        if (gone > 0 && gone < fixtures.Count)
        {
            fixtures.Reverse(0, gone);
            fixtures.Reverse(gone, fixtures.Count - gone);
            fixtures.Reverse();
        }
        for (int i = fixtures.Count - 1; i >= pieces.Count; i--)
        {
            ForgetProxy(fixtures[i].Shape);
            host.Remove(fixtures[i]);
            c.spareFixtures.Add(fixtures[i]);
            fixtures.RemoveAt(i);
        }
        while (fixtures.Count < pieces.Count && c.spareFixtures.Count > 0)
        {
            var f = c.spareFixtures[^1];
            c.spareFixtures.RemoveAt(c.spareFixtures.Count - 1);
            SetPolygon((PolygonShape)f.Shape, pieces[fixtures.Count], false);
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            host.Add(f);
            f.CollisionCategories = (Category)LayerTable.Mask(c.GameObject.Layer);
            f.CollidesWith = (Category)Layers.CollisionMask(c.GameObject.Layer);
            fixtures.Add(f);
        }
        bool massive = host.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static;
        for (int i = 0; i < fixtures.Count; i++) SetPolygon((PolygonShape)fixtures[i].Shape, pieces[i], massive);
        RefreshShapeProxies(c);
        // tell the broad phase the reused pieces' new extents and pair them at once
        var p = host.Position;
        host.SetTransform(ref p, host.Rotation);
        // a reused fixture may hold another stretch of ground now: its contacts' remembered
        // impulses belong to the old one, so they start over as new contacts would
        for (var e = host.ContactList; e is not null; e = e.Next)
        {
            var m = e.Contact.Manifold;
            for (int k = 0; k < m.PointCount; k++)
            {
                var pt = m.Points[k];
                pt.NormalImpulse = 0f;
                pt.TangentImpulse = 0f;
                m.Points[k] = pt;
            }
            e.Contact.Manifold = m;
        }
        if (fixtures.Count < pieces.Count)
        {
            shapeScratch.Clear();
            for (int i = fixtures.Count; i < pieces.Count; i++) shapeScratch.Add(new PolygonShape(pieces[i], 0f));
            AddFixtures(c, host);
        }
        c.attached?.ApplyMass();
        return true;
    }

    private static float RightOf(PolygonShape s)
    {
        float x = float.MinValue;
        var v = s.Vertices;
        for (int i = 0; i < v.Count; i++) x = MathF.Max(x, v[i].X);
        return x;
    }

    /// <summary>Rewrites a polygon's corners and edge normals in its own lists (no garbage, unlike setting its vertices).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static void SetPolygon(PolygonShape s, Vertices corners, bool massive)
    {
        var v = s.Vertices;
        var n = s.Normals;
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
        if (!massive) return;
        // the shape works out its mass data when its density is set
        float d = s.Density;
        s.Density = d + 1f;
        s.Density = d;
    }

    private void AddFixtures(Collider2D c, Body host)
    {
        int layer = c.GameObject.Layer;
        var cat = (Category)LayerTable.Mask(layer);
        var with = (Category)Layers.CollisionMask(layer);
        for (int i = 0; i < shapeScratch.Count; i++)
        {
            var f = new Fixture(shapeScratch[i])
            {
                IsSensor = c.IsTrigger,
                Friction = c.Friction,
                Restitution = c.Bounciness,
                Tag = c,
            };
            host.Add(f);
            // filters can only be set on a fixture that has its body
            f.CollisionCategories = cat;
            f.CollidesWith = with;
            c.fixtures.Add(f);
        }
        shapeScratch.Clear();
        c.layerSeen = layer;
    }

    /// <summary>
    /// Wakes the collider's body and everything touching it: contacts between sleeping bodies
    /// are not updated, so a reshaped collider would otherwise lose them.
    /// </summary>
    private static void WakeTouching(Collider2D c)
    {
        var host = c.host;
        if (host is null || !host.Enabled) return;
        if (host.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) host.Awake = true;
        for (var e = host.ContactList; e is not null; e = e.Next)
        {
            var ct = e.Contact;
            if (ct.FixtureA.Tag != c && ct.FixtureB.Tag != c) continue;
            var other = e.Other;
            if (other.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) other.Awake = true;
        }
    }

    private void RemoveFixtures(Collider2D c)
    {
        if (c.fixtures.Count == 0) return;
        ForgetShapeProxies(c);
        var host = c.host;
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            if (host is not null && f.Body == host) host.Remove(f);
        }
        c.fixtures.Clear();
    }

    private void ApplyFilter(Collider2D c)
    {
        int layer = c.GameObject.Layer;
        c.layerSeen = layer;
        var cat = (Category)LayerTable.Mask(layer);
        var with = (Category)Layers.CollisionMask(layer);
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            if (f.CollisionCategories != cat) f.CollisionCategories = cat;
            if (f.CollidesWith != with) f.CollidesWith = with;
        }
    }

    private void SyncJoint(Joint2D j)
    {
        bool want = Wanted(j);
        if (!want)
        {
            DestroyAetherJoint(j);
            waitingJoints.Remove(j);
            return;
        }
        if (j.joint is not null) return;
        var own = j.GameObject.GetComponent<Rigidbody2D>();
        if (own is not null && Wanted(own) && own.body is null) SyncBody(own);
        var other = j.ConnectedBody;
        if (other is not null && Wanted(other) && other.body is null) SyncBody(other);
        if (own?.body is null || (other is not null && other.body is null))
        {
            if (!waitingJoints.Contains(j)) waitingJoints.Add(j);
            return;
        }
        waitingJoints.Remove(j);
        var a = own.body;
        var b = other?.body ?? anchorBody;
        if (a == b) { Log.Warn($"physics: joint on {j.Name} connects its body to itself; ignored"); return; }
        var made = j.Create(a, b, other is null);
        world.Add(made);
        j.joint = made;
        j.ownBody = own;
        joints.Add(j);
    }

    private void DestroyAetherJoint(Joint2D j)
    {
        if (j.joint is null) return;
        if (j.joint.World == world) world.Remove(j.joint);
        j.joint = null;
        joints.Remove(j);
    }

    // ------------------------------------------------------------------ contacts

    private sealed class Pair
    {
        public Collider2D A = null!, B = null!;
        public long Key;
        public int Count;
        public bool Reported, Changed, EnteredNow, Trigger;
        public Vec2 Point, Normal, RelVel;
    }

    private static long KeyOf(Collider2D a, Collider2D b) => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private bool OnBeginContact(Contact ct)
    {
        if (ct.FixtureA.Tag is not Collider2D a || ct.FixtureB.Tag is not Collider2D b) return true;
        long key = KeyOf(a, b);
        if (!pairs.TryGetValue(key, out var p))
        {
            p = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
            p.Key = key;
            p.A = a.id < b.id ? a : b;
            p.B = a.id < b.id ? b : a;
            p.Count = 0;
            p.Reported = p.Changed = p.EnteredNow = false;
            pairs.Add(key, p);
        }
        p.Count++;
        if (p.Count == 1)
        {
            ct.GetWorldManifold(out var n, out var pts);
            var normal = Rigidbody2D.Conv(n);
            if (p.A != a) normal = -normal;
            p.Normal = normal;
            p.Point = Rigidbody2D.Conv(ct.Manifold.PointCount > 0 ? pts[0] : ct.FixtureA.Body.Position);
            p.RelVel = Rigidbody2D.Conv(p.B.host?.LinearVelocity ?? AVec2.Zero) - Rigidbody2D.Conv(p.A.host?.LinearVelocity ?? AVec2.Zero);
            p.Trigger = a.IsTrigger || b.IsTrigger;
        }
        if (!p.Changed) { p.Changed = true; changedPairs.Add(p); }
        return true;
    }

    private void OnEndContact(Contact ct)
    {
        if (ct.FixtureA.Tag is not Collider2D a || ct.FixtureB.Tag is not Collider2D b) return;
        if (!pairs.TryGetValue(KeyOf(a, b), out var p)) return;
        if (p.Count > 0) p.Count--;
        if (!p.Changed) { p.Changed = true; changedPairs.Add(p); }
    }

    private enum Phase { Enter, Stay, Exit }

    private void Dispatch()
    {
        for (int i = 0; i < changedPairs.Count; i++)
        {
            var p = changedPairs[i];
            p.Changed = false;
            if (p.Count > 0 && !p.Reported)
            {
                p.Reported = true;
                p.EnteredNow = true;
                activePairs.Add(p);
                Notify(p, Phase.Enter);
            }
            else if (p.Count == 0 && p.Reported)
            {
                p.Reported = false;
                Notify(p, Phase.Exit);
            }
        }
        for (int i = 0; i < changedPairs.Count; i++)
        {
            var p = changedPairs[i];
            if (p.Count == 0 && !p.Reported && !p.Changed && pairs.Remove(p.Key))
            {
                p.A = null!; p.B = null!;
                pairPool.Push(p);
            }
        }
        changedPairs.Clear();

        int w = 0;
        for (int i = 0; i < activePairs.Count; i++)
        {
            var p = activePairs[i];
            if (p.A is null || !p.Reported) continue;
            if (p.EnteredNow) p.EnteredNow = false;
            else if (p.Count > 0) Notify(p, Phase.Stay);
            activePairs[w++] = p;
        }
        activePairs.RemoveRange(w, activePairs.Count - w);
    }

    private void Notify(Pair p, Phase phase)
    {
        NotifySide(p.A, p.B, p, phase, 1f);
        NotifySide(p.B, p.A, p, phase, -1f);
    }

    private void NotifySide(Collider2D self, Collider2D other, Pair p, Phase phase, float sign)
    {
        var go = self.GameObjectOrNull;
        if (go is null || go.IsDestroyed) return;
        NotifyObject(go, self, other, p, phase, sign);
        var rbGo = self.attached?.GameObjectOrNull;
        if (rbGo is not null && rbGo != go && !rbGo.IsDestroyed) NotifyObject(rbGo, self, other, p, phase, sign);
    }

    private void NotifyObject(GameObject go, Collider2D self, Collider2D other, Pair p, Phase phase, float sign)
    {
        if (!go.ActiveInHierarchy) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (component is not IContactListener l || component.IsDestroyed) continue;
            var probe = runtime?.AllocationProbe;
            long before = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try
            {
                if (p.Trigger)
                {
                    if (phase == Phase.Enter) l.OnTriggerEnter2D(other);
                    else if (phase == Phase.Stay) l.OnTriggerStay2D(other);
                    else l.OnTriggerExit2D(other);
                }
                else
                {
                    var info = collisionInfo;
                    info.Collider = other;
                    info.OtherCollider = self;
                    // the pair's normal points from A to B; each side sees it pointing at itself
                    info.Normal = -p.Normal * sign;
                    info.ContactPoint = p.Point;
                    info.RelativeVelocity = p.RelVel * sign;
                    if (phase == Phase.Enter) l.OnCollisionEnter2D(info);
                    else if (phase == Phase.Stay) l.OnCollisionStay2D(info);
                    else l.OnCollisionExit2D(info);
                }
            }
            catch (Exception e)
            {
                if (runtime is not null) runtime.ReportException(e, component, "contact callback");
                else Log.Error($"contact callback of {component} threw {e.GetType().Name}: {e.Message}");
            }
            if (probe is not null) probe(component, p.Trigger ? "trigger contact" : "collision contact", GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    // ------------------------------------------------------------------ queries

    private readonly RayCastReportFixtureDelegate rayFirst, rayAll;
    private readonly QueryReportFixtureDelegate queryCollect;
    private int qMask;
    private bool qSolidOnly;
    private Body? qExclude;
    private RaycastHit2D qBest;
    private float qLength;
    private List<RaycastHit2D>? qHits;
    private readonly List<Fixture> qFixtures = new();
    private readonly TOIInput toiInput = new();
    // sized for a busy battle's shapes, so the cache does not grow in the middle of one
    private readonly Dictionary<Shape, DistanceProxy> proxies = new(512, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<float, DistanceProxy> probeProxies = new();
    private readonly List<RaycastHit2D> hitScratch = new();

    private const float MaxCastLength = 100000f;

    private bool Accept(Fixture f, out Collider2D c)
    {
        c = (f.Tag as Collider2D)!;
        if (c is null) return false;
        if (f.IsSensor && (!QueriesHitTriggers || qSolidOnly)) return false;
        if (qExclude is not null && f.Body == qExclude) return false;
        return LayerTable.InMask(c.GameObject.Layer, qMask);
    }

    private float RayFirstCallback(Fixture f, AVec2 point, AVec2 normal, float fraction)
    {
        if (!Accept(f, out var c)) return -1f;
        qBest = new RaycastHit2D
        {
            Collider = c,
            Point = Rigidbody2D.Conv(point),
            Normal = Rigidbody2D.Conv(normal),
            Fraction = fraction,
            Distance = fraction * qLength,
            Centroid = Rigidbody2D.Conv(point),
        };
        return fraction;
    }

    private float RayAllCallback(Fixture f, AVec2 point, AVec2 normal, float fraction)
    {
        if (!Accept(f, out var c)) return -1f;
        AddNearest(qHits!, new RaycastHit2D
        {
            Collider = c,
            Point = Rigidbody2D.Conv(point),
            Normal = Rigidbody2D.Conv(normal),
            Fraction = fraction,
            Distance = fraction * qLength,
            Centroid = Rigidbody2D.Conv(point),
        });
        return 1f;
    }

    /// <summary>Keeps one hit per collider, the nearest.</summary>
    private static void AddNearest(List<RaycastHit2D> hits, RaycastHit2D h)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].Collider != h.Collider) continue;
            if (h.Distance < hits[i].Distance) hits[i] = h;
            return;
        }
        hits.Add(h);
    }

    private bool QueryCollectCallback(Fixture f)
    {
        qFixtures.Add(f);
        return true;
    }

    private void CollectAabb(Vec2 min, Vec2 max)
    {
        qFixtures.Clear();
        var box = new AABB(Rigidbody2D.Conv(min), Rigidbody2D.Conv(max));
        world.QueryAABB(queryCollect, ref box);
    }

    private static bool PrepareCast(ref Vec2 direction, ref float distance)
    {
        if (!MathUtil.IsFinite(direction) || float.IsNaN(distance)) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        direction /= len;
        if (distance > MaxCastLength) distance = MaxCastLength;
        return true;
    }

    /// <summary>The first collider on the masked layers along the ray, or no hit.</summary>
    public RaycastHit2D Raycast(Vec2 origin, Vec2 direction, float distance = float.PositiveInfinity, int layerMask = LayerTable.DefaultQuery)
    {
        Flush();
        if (!Finite(origin, this, "ray origin")) return default;
        if (QueriesStartInColliders)
        {
            var inside = OverlapPoint(origin, layerMask);
            if (inside is not null)
                return new RaycastHit2D { Collider = inside, Point = origin, Centroid = origin, Normal = -SafeNormal(direction), Distance = 0f, Fraction = 0f };
        }
        if (!PrepareCast(ref direction, ref distance) || distance <= 0f) return default;
        qMask = Layers.QueryMask(layerMask);
        qBest = default;
        qLength = distance;
        world.RayCast(rayFirst, Rigidbody2D.Conv(origin), Rigidbody2D.Conv(origin + direction * distance));
        return qBest;
    }

    /// <summary>Particle collisions: the first solid collider on the masked layers along the segment (triggers and starting inside do not count).</summary>
    bool IParticleCollisionWorld.Raycast(Vec2 from, Vec2 to, int layerMask, out Vec2 point, out Vec2 normal)
    {
        point = to;
        normal = Vec2.Zero;
        var d = to - from;
        float len = d.Length();
        if (!(len > 1e-6f) || !MathUtil.IsFinite(from) || !float.IsFinite(len)) return false;
        Flush();
        qMask = Layers.QueryMask(layerMask);
        qSolidOnly = true;
        qBest = default;
        qLength = len;
        world.RayCast(rayFirst, Rigidbody2D.Conv(from), Rigidbody2D.Conv(to));
        qSolidOnly = false;
        if (qBest.Collider is null) return false;
        point = qBest.Point;
        normal = qBest.Normal;
        qBest = default;
        return true;
    }

    /// <summary>Every collider on the masked layers along the ray, nearest first (one hit each). Returns the count.</summary>
    public int RaycastAll(Vec2 origin, Vec2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        Flush();
        results.Clear();
        if (!Finite(origin, this, "ray origin")) return 0;
        qMask = Layers.QueryMask(layerMask);
        if (QueriesStartInColliders) StartInsideHits(origin, -SafeNormal(direction), results);
        if (PrepareCast(ref direction, ref distance) && distance > 0f)
        {
            qHits = results;
            qLength = distance;
            world.RayCast(rayAll, Rigidbody2D.Conv(origin), Rigidbody2D.Conv(origin + direction * distance));
            qHits = null;
        }
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>Insertion sort, stable and without the comparison delegate List.Sort allocates.</summary>
    private static void SortByDistance(List<RaycastHit2D> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }

    private static Vec2 SafeNormal(Vec2 v)
    {
        float l = v.Length();
        return l > 1e-12f && float.IsFinite(l) ? v / l : Vec2.Zero;
    }

    private void StartInsideHits(Vec2 point, Vec2 normal, List<RaycastHit2D> results)
    {
        CollectAabb(point - new Vec2(1e-4f), point + new Vec2(1e-4f));
        var p = Rigidbody2D.Conv(point);
        for (int i = 0; i < qFixtures.Count; i++)
        {
            var f = qFixtures[i];
            if (!Accept(f, out var c) || !f.TestPoint(ref p)) continue;
            AddNearest(results, new RaycastHit2D { Collider = c, Point = point, Centroid = point, Normal = normal });
        }
        qFixtures.Clear();
    }

    /// <summary>The first collider on the masked layers that a circle moving along the direction meets.</summary>
    public RaycastHit2D CircleCast(Vec2 origin, float radius, Vec2 direction, float distance = float.PositiveInfinity, int layerMask = LayerTable.DefaultQuery)
    {
        hitScratch.Clear();
        CircleCastCore(origin, radius, direction, distance, layerMask, hitScratch, true);
        var h = hitScratch.Count > 0 ? hitScratch[0] : default;
        hitScratch.Clear();
        return h;
    }

    /// <summary>Every collider a moving circle meets, nearest first (one hit each). Returns the count.</summary>
    public int CircleCastAll(Vec2 origin, float radius, Vec2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        results.Clear();
        CircleCastCore(origin, radius, direction, distance, layerMask, results, false);
        return results.Count;
    }

    /// <remarks>
    /// With <paramref name="distanceOnly"/> the hits carry their collider, distance and fraction
    /// only: the bullet sweep needs no more, and the closest points of the hit are not worked out.
    /// </remarks>
    private void CircleCastCore(Vec2 origin, float radius, Vec2 direction, float distance, int layerMask, List<RaycastHit2D> results, bool firstOnly, bool distanceOnly = false)
    {
        if (!inPreStep) Flush();
        if (!Finite(origin, this, "cast origin") || !(radius > 0f) || !float.IsFinite(radius)) return;
        if (!PrepareCast(ref direction, ref distance)) { direction = Vec2.UnitX; distance = 0f; }
        if (distance < 0f) distance = 0f;
        var end = origin + direction * distance;
        var r = new Vec2(radius);
        var lo = Vec2.Min(origin, end) - r;
        var hi = Vec2.Max(origin, end) + r;
        CollectAabb(lo, hi);
        qMask = Layers.QueryMask(layerMask);
        // a fixture whose own box stays clear of the swept circle's box cannot be touched:
        // the time of impact only reports shapes closer than their radii less a few slops. The
        // margin covers that and rounding at far places; the broad phase's boxes are fatter
        var margin = new Vec2(2f * Settings.LinearSlop + 1e-5f * MathF.Max(MathF.Max(MathF.Abs(lo.X), MathF.Abs(lo.Y)), MathF.Max(MathF.Abs(hi.X), MathF.Abs(hi.Y))));
        var reachLo = Rigidbody2D.Conv(lo - margin);
        var reachHi = Rigidbody2D.Conv(hi + margin);
        // and one clear of the band the circle sweeps (its path's line, a radius either side) neither
        var across = new Vec2(-direction.Y, direction.X);
        float band = radius + margin.X;
        var proxyA = ProbeProxy(radius);
        var input = toiInput;
        input.ProxyA = proxyA;
        input.TMax = 1f;
        input.SweepA = new Sweep { LocalCenter = AVec2.Zero, C0 = Rigidbody2D.Conv(origin), C = Rigidbody2D.Conv(end), A0 = 0f, A = 0f, Alpha0 = 0f };
        float best = float.MaxValue;
        for (int i = 0; i < qFixtures.Count; i++)
        {
            var f = qFixtures[i];
            if (!Accept(f, out var c)) continue;
            if (distance > 0f && !BoxMeets(f, reachLo, reachHi, origin, across, band)) continue;
            var body = f.Body;
            var proxyB = ProxyOf(f.Shape);
            input.ProxyB = proxyB;
            input.SweepB = new Sweep { LocalCenter = body.LocalCenter, C0 = body.WorldCenter, C = body.WorldCenter, A0 = body.Rotation, A = body.Rotation, Alpha0 = 0f };
            float t;
            if (distance <= 0f)
            {
                if (!OverlapsProbe(origin, radius, f)) continue;
                t = 0f;
            }
            else
            {
                TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
                if (output.State == TOIOutputState.Touching) t = output.T;
                else if (output.State == TOIOutputState.Overlapped) t = 0f;
                else continue;
            }
            float d = t * distance;
            if (firstOnly && d >= best) continue;
            if (distanceOnly)
            {
                var near = new RaycastHit2D { Collider = c, Distance = d, Fraction = distance > 0f ? t : 0f };
                if (firstOnly)
                {
                    best = d;
                    results.Clear();
                    results.Add(near);
                }
                else AddNearest(results, near);
                continue;
            }
            var centre = origin + direction * d;
            // closest points of the cores; the hit point is on the other shape's surface
            var din = new DistanceInput { ProxyA = proxyA, ProxyB = proxyB, TransformA = new ATransform(Rigidbody2D.Conv(centre), 0f), UseRadii = false };
            body.GetTransform(out din.TransformB);
            var cache = new SimplexCache();
            Distance.ComputeDistance(out var dout, out cache, din);
            var core = Rigidbody2D.Conv(dout.PointB);
            var n = SafeNormal(centre - core);
            if (n == Vec2.Zero) n = -direction;
            var point = core + n * f.Shape.Radius;
            var hit = new RaycastHit2D { Collider = c, Point = point, Normal = n, Centroid = centre, Distance = d, Fraction = distance > 0f ? t : 0f };
            if (firstOnly)
            {
                best = d;
                results.Clear();
                results.Add(hit);
            }
            else AddNearest(results, hit);
        }
        qFixtures.Clear();
        if (!firstOnly) SortByDistance(results);
    }

    /// <summary>
    /// Whether the fixture's shape, where its body is now, has its box meet the box and the band
    /// of <paramref name="halfWidth"/> either side of the line through <paramref name="onLine"/>
    /// across <paramref name="across"/> (a unit vector).
    /// </summary>
    private static bool BoxMeets(Fixture f, AVec2 lo, AVec2 hi, Vec2 onLine, Vec2 across, float halfWidth)
    {
        // not the box the fixture's proxy keeps: that is the one it was created with
        WorldAabb(f, out var box);
        if (box.LowerBound.X > hi.X || box.LowerBound.Y > hi.Y || box.UpperBound.X < lo.X || box.UpperBound.Y < lo.Y) return false;
        var centre = (Rigidbody2D.Conv(box.LowerBound) + Rigidbody2D.Conv(box.UpperBound)) * 0.5f;
        var half = (Rigidbody2D.Conv(box.UpperBound) - Rigidbody2D.Conv(box.LowerBound)) * 0.5f;
        float off = MathF.Abs(Vec2.Dot(centre - onLine, across));
        return off <= MathF.Abs(across.X) * half.X + MathF.Abs(across.Y) * half.Y + halfWidth;
    }

    private DistanceProxy ProbeProxy(float radius)
    {
        if (probeProxies.TryGetValue(radius, out var px)) return px;
        if (probeProxies.Count > 256) probeProxies.Clear();
        var shape = new CircleShape(radius, 0f);
        px = new DistanceProxy(shape, 0);
        probeProxies[radius] = px;
        return px;
    }

    private DistanceProxy ProxyOf(Shape s)
    {
        if (proxies.TryGetValue(s, out var px)) return px;
        // what Aether's constructor fills in, with a corner array from our own pool
        px = default;
        if (!FillProxy(ref px, s)) px = new DistanceProxy(s, 0);
        proxies[s] = px;
        return px;
    }

    private void ForgetShapeProxies(Collider2D c)
    {
        for (int i = 0; i < c.fixtures.Count; i++) ForgetProxy(c.fixtures[i].Shape);
    }

    private void ForgetProxy(Shape s)
    {
        if (!proxies.Remove(s, out var px)) return;
        var corners = ProxyCorners(ref px);
        if (corners is not null && corners.Length < cornerPool.Length) cornerPool[corners.Length].Push(corners);
    }

    // A proxy holds a copy of its shape's corners (a circle: its centre) and its radius, in
    // Aether's own fields; the corner arrays go round a pool so that shapes rewritten in place
    // and proxies made anew cost no garbage
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "Vertices")]
    internal static extern ref AVec2[] ProxyCorners(ref DistanceProxy proxy);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "Radius")]
    internal static extern ref float ProxyRadius(ref DistanceProxy proxy);

    private readonly Stack<AVec2[]>[] cornerPool = NewCornerPool();

    private static Stack<AVec2[]>[] NewCornerPool()
    {
        var pool = new Stack<AVec2[]>[Settings.MaxPolygonVertices + 1];
        for (int i = 0; i < pool.Length; i++) pool[i] = new Stack<AVec2[]>();
        return pool;
    }

    /// <summary>Fills a proxy with the shape's corners and radius; false for shapes other than circles and polygons.</summary>
    internal bool FillProxy(ref DistanceProxy px, Shape s)
    {
        int n;
        if (s is CircleShape) n = 1;
        else if (s is PolygonShape polygon) n = polygon.Vertices.Count;
        else return false;
        ref var corners = ref ProxyCorners(ref px);
        if (corners is null || corners.Length != n)
        {
            if (corners is not null && corners.Length < cornerPool.Length) cornerPool[corners.Length].Push(corners);
            corners = n < cornerPool.Length && cornerPool[n].Count > 0 ? cornerPool[n].Pop() : new AVec2[n];
        }
        if (s is CircleShape circle)
        {
            corners[0] = circle.Position;
            ProxyRadius(ref px) = circle.Radius;
        }
        else
        {
            var p = (PolygonShape)s;
            for (int k = 0; k < n; k++) corners[k] = p.Vertices[k];
            ProxyRadius(ref px) = p.Radius;
        }
        return true;
    }

    /// <summary>Refills the cached proxies of a collider whose shapes were rewritten in place.</summary>
    private void RefreshShapeProxies(Collider2D c)
    {
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var shape = c.fixtures[i].Shape;
            ref var px = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(proxies, shape);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref px)) continue;
            if (!FillProxy(ref px, shape)) proxies.Remove(shape);
        }
    }

    private bool OverlapsProbe(Vec2 centre, float radius, Fixture f)
    {
        var input = new DistanceInput { ProxyA = ProbeProxy(radius), ProxyB = ProxyOf(f.Shape), TransformA = new ATransform(Rigidbody2D.Conv(centre), 0f), UseRadii = true };
        f.Body.GetTransform(out input.TransformB);
        return Overlap(ref input);
    }

    private bool Overlaps(Fixture a, Fixture b)
    {
        var input = new DistanceInput { ProxyA = ProxyOf(a.Shape), ProxyB = ProxyOf(b.Shape), UseRadii = true };
        a.Body.GetTransform(out input.TransformA);
        b.Body.GetTransform(out input.TransformB);
        return Overlap(ref input);
    }

    /// <summary>The shape overlap test of Aether's Collision.TestOverlap, on cached proxies (it builds new ones, allocating, on every call).</summary>
    private static bool Overlap(ref DistanceInput input)
    {
        var cache = new SimplexCache();
        Distance.ComputeDistance(out var output, out cache, input);
        return output.Distance < 10f * 1.1920929E-07f;
    }

    /// <summary>The first collider on the masked layers overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vec2 centre, float radius, int layerMask = LayerTable.DefaultQuery)
    {
        hitScratch.Clear();
        colliderScratch.Clear();
        OverlapCircleAll(centre, radius, layerMask, colliderScratch);
        var c = colliderScratch.Count > 0 ? colliderScratch[0] : null;
        colliderScratch.Clear();
        return c;
    }

    /// <summary>Every collider on the masked layers overlapping the circle, in the world's order. Returns the count.</summary>
    public int OverlapCircleAll(Vec2 centre, float radius, int layerMask, List<Collider2D> results)
    {
        Flush();
        results.Clear();
        if (!Finite(centre, this, "overlap centre") || !(radius > 0f) || !float.IsFinite(radius)) return 0;
        CollectAabb(centre - new Vec2(radius), centre + new Vec2(radius));
        qMask = Layers.QueryMask(layerMask);
        for (int i = 0; i < qFixtures.Count; i++)
        {
            var f = qFixtures[i];
            if (!Accept(f, out var c) || results.Contains(c)) continue;
            if (OverlapsProbe(centre, radius, f)) results.Add(c);
        }
        qFixtures.Clear();
        return results.Count;
    }

    /// <summary>A collider on the masked layers containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vec2 point, int layerMask = LayerTable.DefaultQuery)
    {
        Flush();
        if (!Finite(point, this, "point")) return null;
        CollectAabb(point - new Vec2(1e-4f), point + new Vec2(1e-4f));
        qMask = Layers.QueryMask(layerMask);
        var p = Rigidbody2D.Conv(point);
        Collider2D? found = null;
        for (int i = 0; i < qFixtures.Count; i++)
        {
            var f = qFixtures[i];
            if (Accept(f, out var c) && f.TestPoint(ref p)) { found = c; break; }
        }
        qFixtures.Clear();
        return found;
    }

    /// <summary>
    /// A fixture's box where its body is now. The box a fixture's proxy keeps is the one it was
    /// created with: the broad phase tracks the moving box itself, so a query must not start from it.
    /// </summary>
    internal static void WorldAabb(Fixture f, out AABB box)
    {
        f.Body.GetTransform(out var xf);
        f.Shape.ComputeAABB(out box, ref xf, 0);
        for (int child = 1; child < f.Shape.ChildCount; child++)
        {
            f.Shape.ComputeAABB(out var more, ref xf, child);
            box.Combine(ref more);
        }
    }

    /// <summary>Every other collider on the masked layers overlapping this one's shapes now. Returns the count.</summary>
    public int OverlapCollider(Collider2D collider, int layerMask, List<Collider2D> results, int max = int.MaxValue)
    {
        Flush();
        results.Clear();
        if (collider.fixtures.Count == 0) return 0;
        qMask = Layers.QueryMask(layerMask);
        for (int k = 0; k < collider.fixtures.Count && results.Count < max; k++)
        {
            var mine = collider.fixtures[k];
            WorldAabb(mine, out var box);
            CollectAabb(Rigidbody2D.Conv(box.LowerBound), Rigidbody2D.Conv(box.UpperBound));
            for (int i = 0; i < qFixtures.Count && results.Count < max; i++)
            {
                var f = qFixtures[i];
                if (!Accept(f, out var c) || c == collider || results.Contains(c)) continue;
                if (Overlaps(mine, f)) results.Add(c);
            }
            qFixtures.Clear();
        }
        return results.Count;
    }

    /// <summary>Whether the collider touches (as of the last step) a collider on the masked layers, triggers included.</summary>
    public bool IsTouchingLayers(Collider2D collider, int layerMask)
    {
        var host = collider.host;
        if (host is null || !host.Enabled) return false;
        for (var e = host.ContactList; e is not null; e = e.Next)
        {
            var ct = e.Contact;
            if (!ct.IsTouching || !ct.Enabled) continue;
            Collider2D? other = null;
            if (ct.FixtureA.Tag == collider) other = ct.FixtureB.Tag as Collider2D;
            else if (ct.FixtureB.Tag == collider) other = ct.FixtureA.Tag as Collider2D;
            if (other is not null && LayerTable.InMask(other.GameObject.Layer, Layers.QueryMask(layerMask))) return true;
        }
        return false;
    }

    /// <summary>Whether the two colliders touch (as of the last step).</summary>
    public bool IsTouching(Collider2D a, Collider2D b)
    {
        var host = a.host;
        if (host is null || !host.Enabled) return false;
        for (var e = host.ContactList; e is not null; e = e.Next)
        {
            var ct = e.Contact;
            if (!ct.IsTouching || !ct.Enabled) continue;
            if ((ct.FixtureA.Tag == a && ct.FixtureB.Tag == b) || (ct.FixtureA.Tag == b && ct.FixtureB.Tag == a)) return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ debug drawing

    private static readonly Color DynamicColor = new(0.3f, 1f, 0.4f);
    private static readonly Color SleepingColor = new(0.3f, 0.6f, 0.35f);
    private static readonly Color KinematicColor = new(0.4f, 0.6f, 1f);
    private static readonly Color StaticColor = new(0.75f, 0.75f, 0.75f);
    private static readonly Color TriggerColor = new(1f, 0.85f, 0.2f);
    private static readonly Color JointColor = new(0.2f, 0.95f, 0.95f);

    /// <summary>Adds the outline of every collider and joint in the world to the debug lines.</summary>
    public void CollectOutlines(DebugDraw draw)
    {
        if (!draw.Enabled) return;
        Span<Vec2> pts = stackalloc Vec2[Settings.MaxPolygonVertices];
        for (int i = 0; i < world.BodyList.Count; i++)
        {
            var b = world.BodyList[i];
            if (!b.Enabled) continue;
            b.GetTransform(out var xf);
            var baseColor = b.BodyType switch
            {
                nkast.Aether.Physics2D.Dynamics.BodyType.Static => StaticColor,
                nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic => KinematicColor,
                _ => b.Awake ? DynamicColor : SleepingColor,
            };
            for (int k = 0; k < b.FixtureList.Count; k++)
            {
                var f = b.FixtureList[k];
                var color = f.IsSensor ? TriggerColor : baseColor;
                if (f.Shape is CircleShape c)
                {
                    var centre = Rigidbody2D.Conv(ATransform.Multiply(c.Position, ref xf));
                    draw.Circle(centre, c.Radius, color);
                    var rim = Rigidbody2D.Conv(ATransform.Multiply(c.Position + new AVec2(c.Radius, 0f), ref xf));
                    draw.Line(centre, rim, color);
                }
                else if (f.Shape is PolygonShape poly)
                {
                    int n = Math.Min(poly.Vertices.Count, pts.Length);
                    for (int v = 0; v < n; v++) pts[v] = Rigidbody2D.Conv(ATransform.Multiply(poly.Vertices[v], ref xf));
                    draw.Polygon(pts[..n], color);
                }
            }
        }
        for (int i = 0; i < world.JointList.Count; i++)
        {
            var j = world.JointList[i];
            if (!j.Enabled) continue;
            var a = Rigidbody2D.Conv(j.WorldAnchorA);
            var b = Rigidbody2D.Conv(j.WorldAnchorB);
            draw.Line(Rigidbody2D.Conv(j.BodyA.Position), a, JointColor);
            draw.Line(a, b, JointColor);
            draw.Circle(b, 0.06f, JointColor, 8);
        }
    }

    // ------------------------------------------------------------------ checks

    internal static bool Finite(float v, object who, string what)
    {
        if (float.IsFinite(v)) return true;
        Log.Warn($"physics: refused non-finite {what} ({v}) on {who}");
        return false;
    }

    internal static bool Finite(Vec2 v, object who, string what)
    {
        if (MathUtil.IsFinite(v)) return true;
        Log.Warn($"physics: refused non-finite {what} ({v.X}, {v.Y}) on {who}");
        return false;
    }
}
