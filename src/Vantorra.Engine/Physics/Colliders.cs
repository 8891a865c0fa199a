using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Common.PolygonManipulation;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Settings = nkast.Aether.Physics2D.Settings;

namespace Vantorra.Engine.Physics;

/// <summary>
/// A collision shape on an object, in that object's local space (its scale and any mirroring
/// apply). It belongs to the nearest <see cref="Rigidbody2D"/> on its object or a parent;
/// without one it is a static collider that follows its object. Its layer is its object's.
/// </summary>
public abstract class Collider2D : Component
{
    internal readonly List<Fixture> fixtures = new();
    /// <summary>Fixtures taken off a reshaped polygon, kept for when it needs more pieces again.</summary>
    internal readonly List<Fixture> spareFixtures = new();
    internal Rigidbody2D? attached;
    internal Body? host;
    internal Body? ownStatic;
    internal PhysicsWorld? world;
    internal Matrix3x2 rel = Matrix3x2.Identity;
    internal int syncedVersion = int.MinValue;
    internal int layerSeen = -1;
    internal bool shapeDirty = true;
    internal bool listed;
    internal readonly int id;
    private static int nextId;

    private bool isTrigger;
    private Vec2 offset;
    private float friction = 0.4f;
    private float bounciness;
    private float density = 1f;

    protected Collider2D() => id = Interlocked.Increment(ref nextId);

    public PhysicsWorld World => world ??= PhysicsWorld.Of(Runtime);

    /// <summary>A trigger area reports overlaps but does not push.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            for (int i = 0; i < fixtures.Count; i++) fixtures[i].IsSensor = value;
            attached?.ApplyMass();
        }
    }

    public Vec2 Offset
    {
        get => offset;
        set { if (PhysicsWorld.Finite(value, this, "collider offset") && offset != value) { offset = value; ShapeChanged(); } }
    }

    public float Friction
    {
        get => friction;
        set { friction = value; for (int i = 0; i < fixtures.Count; i++) fixtures[i].Friction = value; }
    }

    public float Bounciness
    {
        get => bounciness;
        set { bounciness = value; for (int i = 0; i < fixtures.Count; i++) fixtures[i].Restitution = value; }
    }

    /// <summary>Used to share the body's mass between its colliders (and as is with auto mass).</summary>
    public float Density
    {
        get => density;
        set { if (PhysicsWorld.Finite(value, this, "density") && value >= 0f) { density = value; attached?.ApplyMass(); } }
    }

    public Rigidbody2D? AttachedRigidbody => attached;

    /// <summary>True while the collider is in the world (enabled, on an active object, its body simulated).</summary>
    public bool IsInWorld => fixtures.Count > 0 && host is not null && host.Enabled;

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => GameObject.Layer;

    public bool OverlapPoint(Vec2 point)
    {
        var p = Rigidbody2D.Conv(point);
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Touches (now, after the last step) any collider on the layers of <paramref name="layerMask"/>.</summary>
    public bool IsTouchingLayers(int layerMask = LayerTable.AllLayers) => World.IsTouchingLayers(this, layerMask);

    public bool IsTouching(Collider2D other) => World.IsTouching(this, other);

    /// <summary>World-space bounds of the collider's shapes (empty at the object's position when not in the world).</summary>
    public (Vec2 min, Vec2 max) Bounds
    {
        get
        {
            if (fixtures.Count == 0)
            {
                var p = Transform.Position;
                return (new Vec2(p.X, p.Y), new Vec2(p.X, p.Y));
            }
            var min = new Vec2(float.MaxValue);
            var max = new Vec2(float.MinValue);
            for (int i = 0; i < fixtures.Count; i++)
            {
                PhysicsWorld.WorldAabb(fixtures[i], out var box);
                min = Vec2.Min(min, Rigidbody2D.Conv(box.LowerBound));
                max = Vec2.Max(max, Rigidbody2D.Conv(box.UpperBound));
            }
            return (min, max);
        }
    }

    internal bool live;

    protected internal override void OnEnable() { live = true; World.MarkDirty(this); }
    protected internal override void OnDisable() { live = false; World.MarkDirty(this); }
    protected internal override void OnDestroy() { live = false; World.MarkDirty(this); }

    /// <summary>Call when the shape's own numbers changed; the fixtures are rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        if (GameObjectOrNull is not null && !IsDestroyed) World.MarkDirty(this);
    }

    /// <summary>
    /// Adds the shapes (with density 0: the body sets densities once all are in) in the host body's frame; <paramref name="toBody"/> maps this object's
    /// local space into it.
    /// </summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes);

    /// <summary>Updates the existing shapes in place when the layout allows (no allocation); false to rebuild.</summary>
    internal virtual bool UpdateShapes(in Matrix3x2 toBody) => false;

    internal void SetDensity(float d)
    {
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].Shape.Density != d) fixtures[i].Shape.Density = d;
    }

    internal static AVec2 Map(Vec2 p, in Matrix3x2 m)
    {
        var v = Vec2.Transform(p, m);
        return new AVec2(v.X, v.Y);
    }

    internal static float MaxScale(in Matrix3x2 m)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return MathF.Max(sx, sy);
    }

    /// <summary>Fills <paramref name="into"/> with a convex polygon of the points mapped, counter-clockwise.</summary>
    internal static bool MakeConvex(ReadOnlySpan<Vec2> pts, in Matrix3x2 m, Vertices into)
    {
        into.Clear();
        for (int i = 0; i < pts.Length; i++) into.Add(Map(pts[i], m));
        if (into.GetSignedArea() < 0f) into.Reverse();
        return MathF.Abs(into.GetSignedArea()) > 1e-7f;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (PhysicsWorld.Finite(value, this, "radius") && value > 0f && radius != value) { radius = value; ShapeChanged(); } }
    }

    /// <summary>World centre of the circle.</summary>
    public Vec2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(Offset);
            return new Vec2(p.X, p.Y);
        }
    }

    /// <summary>World radius (the largest scale of the object applies).</summary>
    public float WorldRadius
    {
        get
        {
            var m = Transform.LocalToWorld;
            var m2 = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, 0, 0);
            return radius * MaxScale(m2);
        }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        float r = Math.Max(radius * MaxScale(toBody), 0.001f);
        var at = Map(Offset, toBody);
        // a fixture takes a copy of the shape it is made from: the last one serves again while it is the same circle
        if (built is null || built.Radius != r || built.Position != at) built = new CircleShape(r, 0f) { Position = at };
        shapes.Add(built);
    }

    private CircleShape? built;

    internal override bool UpdateShapes(in Matrix3x2 toBody)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not CircleShape c) return false;
        c.Radius = Math.Max(radius * MaxScale(toBody), 0.001f);
        c.Position = Map(Offset, toBody);
        return true;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    private Vec2 size = Vec2.One;
    private Vertices? scratch;

    public Vec2 Size
    {
        get => size;
        set { if (PhysicsWorld.Finite(value, this, "box size") && value.X > 0f && value.Y > 0f && size != value) { size = value; ShapeChanged(); } }
    }

    private void Corners(Span<Vec2> c)
    {
        var h = size * 0.5f;
        c[0] = Offset + new Vec2(-h.X, -h.Y);
        c[1] = Offset + new Vec2(h.X, -h.Y);
        c[2] = Offset + new Vec2(h.X, h.Y);
        c[3] = Offset + new Vec2(-h.X, h.Y);
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        Span<Vec2> c = stackalloc Vec2[4];
        Corners(c);
        scratch ??= new Vertices(4);
        if (!MakeConvex(c, toBody, scratch)) return;
        // a fixture takes a copy of the shape it is made from, so the last shape stays ours to
        // hand out again while the box's corners in its body are the same (a pooled shell's box)
        if (built is null || !Same(builtFrom!, scratch))
        {
            built = new PolygonShape(scratch, 0f);
            builtFrom ??= new Vertices(4);
            builtFrom.Clear();
            builtFrom.AddRange(scratch);
        }
        shapes.Add(built);
    }

    private PolygonShape? built;
    private Vertices? builtFrom;

    private static bool Same(Vertices a, Vertices b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    internal override bool UpdateShapes(in Matrix3x2 toBody)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not PolygonShape p) return false;
        Span<Vec2> c = stackalloc Vec2[4];
        Corners(c);
        scratch ??= new Vertices(4);
        if (!MakeConvex(c, toBody, scratch)) return false;
        PhysicsWorld.SetPolygon(p, scratch, massive: true);
        return true;
    }
}

/// <summary>
/// A solid polygon collider made of one or more closed paths (object-local points). Concave
/// paths are split into convex pieces. Setting a path rebuilds the collider before the next
/// step or query.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private readonly List<Vec2[]> paths = new();

    public int PathCount
    {
        get => paths.Count;
        set
        {
            if (value < 0) value = 0;
            while (paths.Count > value) paths.RemoveAt(paths.Count - 1);
            while (paths.Count < value) paths.Add(Array.Empty<Vec2>());
            ShapeChanged();
        }
    }

    /// <summary>Path 0.</summary>
    public Vec2[] Points
    {
        get => paths.Count > 0 ? (Vec2[])paths[0].Clone() : Array.Empty<Vec2>();
        set => SetPath(0, value);
    }

    public void SetPath(int index, ReadOnlySpan<Vec2> points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        for (int i = 0; i < points.Length; i++)
            if (!PhysicsWorld.Finite(points[i], this, "polygon point")) return;
        while (paths.Count <= index) paths.Add(Array.Empty<Vec2>());
        var arr = paths[index];
        if (arr.Length != points.Length) arr = new Vec2[points.Length];
        points.CopyTo(arr);
        paths[index] = arr;
        ShapeChanged();
    }

    private readonly VerticesPool pieces = new();
    private Vertices? outline;
    private Vertices? simplified;

    private static List<Vertices> Split(Vertices v, TriangulationAlgorithm how)
    {
        try { return Triangulate.ConvexPartition(new Vertices(v), how, true, 0.001f, true); }
        catch (Exception) { return new List<Vertices>(); }
    }

    private static bool SameArea(List<Vertices> pieces, float area)
    {
        float sum = 0f;
        foreach (var p in pieces)
        {
            if (p.Count > Settings.MaxPolygonVertices) return false;
            sum += MathF.Abs(p.GetSignedArea());
        }
        return MathF.Abs(sum - MathF.Abs(area)) <= 0.01f * MathF.Abs(area) + 1e-5f;
    }

    public int GetPath(int index, List<Vec2> into)
    {
        into.Clear();
        if (index < 0 || index >= paths.Count) return 0;
        into.AddRange(paths[index]);
        return into.Count;
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var list = CollectPieces(toBody);
        for (int i = 0; i < list.Count; i++) shapes.Add(new PolygonShape(list[i], 0f));
    }

    /// <summary>
    /// The convex pieces of all paths in the body's frame, counter-clockwise, left to right for
    /// a terrain strip. The lists are the collider's own and are reused by the next call.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] // runs rarely but loops a lot
    internal VerticesPool CollectPieces(in Matrix3x2 toBody)
    {
        pieces.Reset();
        for (int k = 0; k < paths.Count; k++)
        {
            var path = paths[k];
            if (path.Length < 3) continue;
            var v = outline ??= new Vertices(path.Length);
            v.Clear();
            for (int i = 0; i < path.Length; i++)
            {
                var p = Map(path[i] + Offset, toBody);
                if (v.Count > 0 && (p - v[^1]).LengthSquared() < 1e-10f) continue;
                v.Add(p);
            }
            if (v.Count > 1 && (v[0] - v[^1]).LengthSquared() < 1e-10f) v.RemoveAt(v.Count - 1);
            if (v.Count < 3) continue;
            v = DropCollinear(v, simplified ??= new Vertices(path.Length), 1e-5f);
            if (v.Count < 3) continue;
            float area = v.GetSignedArea();
            if (MathF.Abs(area) < 1e-7f) continue;
            if (area < 0f) v.Reverse();
            if (v.Count <= Settings.MaxPolygonVertices && v.IsConvex())
            {
                pieces.Next().AddRange(v);
                continue;
            }
            int before = pieces.Count;
            if (!ConvexSplit.TrySplitMonotone(v, Settings.MaxPolygonVertices, pieces))
            {
                pieces.Truncate(before);
                // Bayazit gives few pieces but may drop some on awkward input: check the area
                var split = Split(v, TriangulationAlgorithm.Bayazit);
                if (!SameArea(split, area)) split = Split(v, TriangulationAlgorithm.Earclip);
                if (!SameArea(split, area))
                {
                    Log.Warn($"physics: path {k} of {Name} could not be split into convex pieces; skipped");
                    continue;
                }
                foreach (var piece in split) pieces.Next().AddRange(piece);
            }
            for (int i = pieces.Count - 1; i >= before; i--)
            {
                var piece = pieces[i];
                if (piece.Count < 3 || piece.Count > Settings.MaxPolygonVertices || MathF.Abs(piece.GetSignedArea()) < 1e-7f)
                {
                    pieces.Drop(i);
                    continue;
                }
                if (piece.GetSignedArea() < 0f) piece.Reverse();
            }
        }
        return pieces;
    }

    /// <summary>Copies the corners of <paramref name="v"/> that are not on a straight line between their neighbours into <paramref name="into"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static Vertices DropCollinear(Vertices v, Vertices into, float tolerance)
    {
        into.Clear();
        int n = v.Count;
        if (n <= 3) { into.AddRange(v); return into; }
        for (int i = 0; i < n; i++)
        {
            var a = v[(i + n - 1) % n];
            var b = v[i];
            var c = v[(i + 1) % n];
            float twiceArea = a.X * (b.Y - c.Y) + b.X * (c.Y - a.Y) + c.X * (a.Y - b.Y);
            if (twiceArea >= -tolerance && twiceArea <= tolerance) continue;
            into.Add(b);
        }
        return into;
    }
}
