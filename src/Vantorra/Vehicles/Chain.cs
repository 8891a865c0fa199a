using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles;

/// <summary>
/// A point of a track's outline: a fan of points at angles around it (degrees from its up
/// direction toward its right), the inner edge <see cref="offset"/> away. A way point may follow
/// a wheel, so the track rides the suspension with it.
/// </summary>
public sealed class ChainWayPoint : Component
{
    public float[] pointAngles = Array.Empty<float>();
    /// <summary>Distance of the track's inner edge from the way point.</summary>
    public float offset = 0.15f;
    /// <summary>When set, the way point keeps to this object's position (x and y, in its parent's space).</summary>
    public Transform? follow;

    public Vec3 GetInnerCoordinates(int i) => Coordinates(i, offset);

    public Vec3 GetOuterCoordinates(int i, float length) => Coordinates(i, offset + length);

    private Vec3 Coordinates(int i, float distance)
    {
        if ((uint)i >= (uint)pointAngles.Length) return Vec3.Zero;
        float a = pointAngles[i] * MathUtil.Deg2Rad;
        return Transform.LocalPosition + new Vec3(MathF.Sin(a), MathF.Cos(a), 0f) * distance;
    }

    /// <summary>Moves onto the followed object, keeping its own depth.</summary>
    public void SyncToFollow()
    {
        if (follow is null || follow.GameObject.IsDestroyed) return;
        var world = follow.Position;
        var p = Transform.Parent;
        var local = p is null ? world : p.InverseTransformPoint(world);
        var own = Transform.LocalPosition;
        if (own.X != local.X || own.Y != local.Y) Transform.LocalPosition = new Vec3(local.X, local.Y, own.Z);
    }
}

/// <summary>
/// A tank's track: a textured strip wrapped around the way points below the chain's parent,
/// scrolled by the wheel speed. Buffers are made once and rewritten every frame.
/// </summary>
[PresentationOnly]
public sealed class Chain : Component
{
    /// <summary>Texture repeats per world unit along the outer edge.</summary>
    public static float tiling => 6f;
    /// <summary>Thickness of the strip, and the scroll factor.</summary>
    public static float size => 0.15f;

    public float wheelSpeed;
    public float offset;
    public List<ChainWayPoint> chainWayPoints = new();
    public Vec3[]? vertices;
    public Vec2[]? uvs;
    public int[]? indices;

    private MeshRenderer? holder;

    /// <summary>Total point count N over the way point list (the closing repeat included).</summary>
    public int PointCount
    {
        get
        {
            int n = 0;
            foreach (var w in chainWayPoints) n += w.pointAngles.Length;
            return n;
        }
    }

    protected override void OnEnable() => CollectWayPoints();

    /// <summary>Every way point below the chain's parent in hierarchy order, then the first again.</summary>
    public void CollectWayPoints()
    {
        chainWayPoints.Clear();
        var root = Transform.Parent?.GameObject ?? GameObject;
        root.GetComponentsInChildren(chainWayPoints, true);
        if (chainWayPoints.Count > 0) chainWayPoints.Add(chainWayPoints[0]);
        vertices = null;
        uvs = null;
        indices = null;
    }

    protected override void Update() => Rebuild(Time.DeltaTime);

    /// <summary>One frame of the track: scroll by the wheel speed and rewrite the strip.</summary>
    public void Rebuild(float dt)
    {
        if (chainWayPoints.Count == 0) CollectWayPoints();
        if (chainWayPoints.Count == 0) return;

        var lp = Transform.LocalPosition;
        if (lp.Z != -0.5f) Transform.LocalPosition = new Vec3(lp.X, lp.Y, -0.5f);

        offset -= size * wheelSpeed * dt;

        int n = PointCount;
        if (n < 2) return;
        if (vertices is null || vertices.Length != 2 * n) vertices = new Vec3[2 * n];
        if (uvs is null || uvs.Length != 2 * n) uvs = new Vec2[2 * n];
        if (indices is null || indices.Length != 6 * n) indices = new int[6 * n];

        foreach (var w in chainWayPoints)
            if (!w.IsDestroyed) w.SyncToFollow();

        int f = 0;
        float u = 0f;
        foreach (var w in chainWayPoints)
        {
            bool alive = !w.IsDestroyed;
            for (int i = 0; i < w.pointAngles.Length; i++, f++)
            {
                if (!alive) continue;
                int g = n + f;
                vertices[f] = w.GetInnerCoordinates(i);
                vertices[g] = w.GetOuterCoordinates(i, size);
                u = f == 0 ? -size * offset : u + tiling * Vec3.Distance(vertices[g], vertices[g - 1]);
                uvs[f] = new Vec2(u, 0f);
                uvs[g] = new Vec2(u, 1f);
            }
        }

        for (int j = 0; j < n - 1; j++)
        {
            int k = 6 * j;
            indices[k] = j;
            indices[k + 1] = n + j;
            indices[k + 2] = j + 1;
            indices[k + 3] = n + j;
            indices[k + 4] = n + j + 1;
            indices[k + 5] = j + 1;
        }

        holder ??= GetComponent<MeshRenderer>();
        if (holder is null) return;
        var mesh = holder.Mesh ??= new Mesh("Chain");
        mesh.Clear();
        mesh.SetVertices(vertices);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(indices.AsSpan(0, 6 * (n - 1)));
    }

    /// <summary>Mirrors the track for a tank turned to face the other way.</summary>
    public void Flip()
    {
        for (int k = 0; k < chainWayPoints.Count - 1; k++)
        {
            var w = chainWayPoints[k];
            if (w.IsDestroyed) continue;
            var p = w.Transform.LocalPosition;
            w.Transform.LocalPosition = new Vec3(-p.X, p.Y, p.Z);
            for (int i = 0; i < w.pointAngles.Length; i++) w.pointAngles[i] = -w.pointAngles[i];
        }
    }
}
