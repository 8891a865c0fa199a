using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;

namespace Vantorra.Session;

/// <summary>An axis-aligned box: centre and size.</summary>
public struct Bounds
{
    public Vec3 center;
    public Vec3 size;

    public Bounds(Vec3 center, Vec3 size) { this.center = center; this.size = size; }

    public readonly Vec3 Min => center - size * 0.5f;
    public readonly Vec3 Max => center + size * 0.5f;
}

/// <summary>
/// The art of one level scene as the session sees it: the two mesh holders the ground is drawn
/// into, the ground collider and the parallax background layers. The ground holder's world y is
/// the vertical origin of the terrain.
/// </summary>
public sealed class Theme : Component
{
    /// <summary>Holder of the ground mesh (surface down to the bottom of the strip).</summary>
    public MeshRenderer? groundMesh;
    /// <summary>Holder of the middle-ground strip drawn just below the surface edge.</summary>
    public MeshRenderer? middleGroundMesh;
    /// <summary>Polygon collider of the ground (on the "Ground" layer), its outline refreshed with the meshes.</summary>
    public PolygonCollider2D? groundCollider;
    /// <summary>The background pictures, farthest first.</summary>
    public ParallaxLayer[] layers = Array.Empty<ParallaxLayer>();
    /// <summary>Colour the background camera clears to behind the farthest layer.</summary>
    public Color skyColor = new(0.5f, 0.75f, 1f);
    /// <summary>Which of the five looks this is (for the menus and for tests).</summary>
    public string look = "";

    /// <summary>World y of the ground holder: surface points sit at this y plus the height function.</summary>
    public float GroundY => groundMesh is not null ? groundMesh.Transform.Position.Y : 0f;

    /// <summary>Local y of the ground holder (equal to <see cref="GroundY"/> while its parents sit at the origin).</summary>
    public float GroundLocalY => groundMesh is not null ? groundMesh.Transform.LocalPosition.Y : 0f;
}

/// <summary>
/// One background picture that scrolls slower than the world (or drifts on its own) and repeats
/// along x every <see cref="bounds"/> size.
/// </summary>
public sealed class ParallaxLayer : Component
{
    /// <summary>How much of the camera's movement the layer follows, per axis (0 = fixed to the background view, 1 = moves like the world).</summary>
    public Vec3 moveSpeedRelativeToCamera;
    /// <summary>Constant drift in units per second, per axis.</summary>
    public Vec3 movePerFrame;
    /// <summary>Its size along x is the repeat width of the picture.</summary>
    public Bounds bounds;

    /// <summary>Copies the bounds of the layer's own sprites (its own and its children's) into <see cref="bounds"/>.</summary>
    public void UseSpriteBounds()
    {
        var sprites = GameObject.GetComponentsInChildren<SpriteRenderer>(true);
        if (sprites.Count == 0) return;
        var min = new Vec2(float.MaxValue);
        var max = new Vec2(float.MinValue);
        foreach (var s in sprites)
        {
            var (a, b) = s.WorldBounds;
            min = Vec2.Min(min, a);
            max = Vec2.Max(max, b);
        }
        var c = (min + max) * 0.5f;
        bounds = new Bounds(new Vec3(c, Transform.Position.Z), new Vec3(max - min, 0f));
    }
}
