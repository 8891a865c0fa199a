using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Session;

/// <summary>
/// The ground's buffers and their layout: a strip of P columns around a centre x, each column a
/// surface vertex and a bottom vertex, a middle-ground copy whose top edge sits 0.4 units below
/// the surface, and the closed outline for the ground collider. Buffers are allocated once per
/// level and refilled in place.
/// </summary>
public sealed class GroundMesh
{
    /// <summary>How far below the surface the middle-ground strip begins.</summary>
    public const float MiddleGroundInset = 0.4f;

    public readonly Variables.GroundGenerationSettings settings;
    public readonly int[] groundIndices;
    public readonly Vec2[] groundColliderVertices;
    public readonly Vec3[] groundVertices;
    public readonly Vec3[] middleGroundMaskVertices;
    public readonly Vec2[] groundUvs;
    public readonly Vec2[] middleGroundUvs;

    /// <summary>x at which the mesh was last built.</summary>
    public float previousGroundMeshBuiltAtOffset;
    /// <summary>True once the buffers hold a build.</summary>
    public bool Built { get; private set; }
    /// <summary>Number of builds so far (the refresh rule is measured by it).</summary>
    public int BuildCount { get; private set; }

    public GroundMesh(Variables.GroundGenerationSettings settings)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        if (settings.groundPrecision < 2)
            throw new ArgumentException($"groundPrecision must be at least 2 (it is {settings.groundPrecision})", nameof(settings));
        if (!(settings.groundWidth > 0f) || !(settings.groundHeight > 0f))
            throw new ArgumentException("groundWidth and groundHeight must be positive", nameof(settings));
        int p = settings.groundPrecision;
        groundVertices = new Vec3[2 * p];
        middleGroundMaskVertices = new Vec3[2 * p];
        groundUvs = new Vec2[2 * p];
        middleGroundUvs = new Vec2[2 * p];
        groundIndices = new int[6 * p - 6];
        groundColliderVertices = new Vec2[p + 2];
        // the triangle layout never changes: two triangles per pair of neighbouring columns
        for (int q = 0; q < p - 1; q++)
        {
            int i = q * 6;
            groundIndices[i] = 2 * q;
            groundIndices[i + 1] = 2 * q + 2;
            groundIndices[i + 2] = 2 * q + 1;
            groundIndices[i + 3] = 2 * q + 2;
            groundIndices[i + 4] = 2 * q + 3;
            groundIndices[i + 5] = 2 * q + 1;
        }
    }

    public int Precision => settings.groundPrecision;
    /// <summary>Width of one column in world units.</summary>
    public float ColumnWidth => settings.groundWidth / settings.groundPrecision;
    /// <summary>How far the camera may move before the mesh is rebuilt.</summary>
    public float RefreshDistance => ColumnWidth * settings.groundRefreshInterval;

    /// <summary>True when a build centred on <paramref name="target"/> is due.</summary>
    public bool NeedsRefresh(float target) => MathF.Abs(target - previousGroundMeshBuiltAtOffset) > RefreshDistance;

    /// <summary>Fills every buffer for a strip centred on <paramref name="x0"/>.</summary>
    public void Build(float x0, Func<float, float> height)
    {
        int p = settings.groundPrecision;
        float w = settings.groundWidth, depth = settings.groundHeight;
        float inset = MiddleGroundInset / depth;
        for (int n = 0; n < p; n++)
        {
            float xn = x0 - w / 2f + n * w / p;
            float yn = height(xn);
            var top = new Vec3(xn, yn, 0f);
            var bottom = new Vec3(xn, yn - depth, 0f);
            groundVertices[2 * n] = top;
            groundVertices[2 * n + 1] = bottom;
            groundColliderVertices[n + 1] = new Vec2(xn, yn);
            // u follows world x so the ground texture stays fixed to the world
            groundUvs[2 * n] = new Vec2(xn, 1f);
            groundUvs[2 * n + 1] = new Vec2(xn, 0f);
            middleGroundMaskVertices[2 * n] = new Vec3(xn, yn - MiddleGroundInset, 0f);
            middleGroundMaskVertices[2 * n + 1] = bottom;
            middleGroundUvs[2 * n] = new Vec2(xn, 1f - inset);
            middleGroundUvs[2 * n + 1] = groundUvs[2 * n + 1];
        }
        var b0 = groundVertices[1];
        var bl = groundVertices[2 * p - 1];
        groundColliderVertices[0] = new Vec2(b0.X, b0.Y);
        groundColliderVertices[p + 1] = new Vec2(bl.X, bl.Y);
        previousGroundMeshBuiltAtOffset = x0;
        Built = true;
        BuildCount++;
    }

    /// <summary>Hands the buffers to the theme's two mesh holders (making their meshes on first use).</summary>
    public void Apply(Theme theme)
    {
        Fill(theme.groundMesh, groundVertices, groundUvs, "Ground");
        Fill(theme.middleGroundMesh, middleGroundMaskVertices, middleGroundUvs, "Middle Ground");
    }

    private void Fill(MeshRenderer? holder, Vec3[] vertices, Vec2[] uvs, string name)
    {
        if (holder is null) return;
        var mesh = holder.Mesh ??= new Mesh(name);
        mesh.Clear();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(groundIndices);
        mesh.SetUVs(uvs);
    }
}
