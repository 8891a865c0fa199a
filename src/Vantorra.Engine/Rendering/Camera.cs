using System.Numerics;

namespace Vantorra.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z at the x-y plane from its object's position.
/// <see cref="OrthographicSize"/> is half the visible height in world units; the width follows
/// the screen's aspect. Viewport points run 0..1 from the bottom-left corner; screen points are
/// window pixels with y pointing down (like the pointer and the overlay). The camera's rotation
/// is not used.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float orthographicSize = 5f;
    private int depth;
    private RenderWorld? world;

    public float OrthographicSize
    {
        get => orthographicSize;
        set { if (float.IsFinite(value) && value > 0f) orthographicSize = value; }
    }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>When false the camera draws over what lower-depth cameras drew, without clearing.</summary>
    public bool ClearBackground { get; set; } = true;
    /// <summary>Object layers this camera draws (bit n = layer n).</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Cameras draw in increasing depth.</summary>
    public int Depth
    {
        get => depth;
        set { depth = value; world?.CameraDepthChanged(); }
    }
    /// <summary>Near and far planes in z relative to the camera.</summary>
    public float NearClip { get; set; } = -1000f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>The runtime's main camera, or null.</summary>
    public static Camera? Main => Runtime.Current.GetSystem<RenderWorld>().MainCamera;

    private RenderWorld World => world ?? Runtime.GetSystem<RenderWorld>();

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => World.ScreenAspect;
    public float PixelWidth => World.ScreenWidth;
    public float PixelHeight => World.ScreenHeight;
    /// <summary>Visible width and height in world units.</summary>
    public float ViewHeight => orthographicSize * 2f;
    public float ViewWidth => orthographicSize * 2f * Aspect;

    /// <summary>World-space bottom-left and top-right corners of the view.</summary>
    public (Vec2 min, Vec2 max) WorldBounds
    {
        get
        {
            var p = Transform.Position;
            var half = new Vec2(orthographicSize * Aspect, orthographicSize);
            var c = new Vec2(p.X, p.Y);
            return (c - half, c + half);
        }
    }

    /// <summary>Viewport (0..1, bottom-left origin) of a world point; z is the distance in front of the camera.</summary>
    public Vec3 WorldToViewportPoint(Vec3 world)
    {
        var p = Transform.Position;
        float halfH = orthographicSize, halfW = orthographicSize * Aspect;
        return new Vec3((world.X - p.X + halfW) / (2f * halfW), (world.Y - p.Y + halfH) / (2f * halfH), world.Z - p.Z);
    }

    public Vec3 ViewportToWorldPoint(Vec3 viewport)
    {
        var p = Transform.Position;
        float halfH = orthographicSize, halfW = orthographicSize * Aspect;
        return new Vec3(p.X - halfW + viewport.X * 2f * halfW, p.Y - halfH + viewport.Y * 2f * halfH, p.Z + viewport.Z);
    }

    /// <summary>Window pixels (y down) of a world point; z is the distance in front of the camera.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vec3(v.X * PixelWidth, (1f - v.Y) * PixelHeight, v.Z);
    }

    /// <summary>The world point under window pixel (x, y down); z is the distance in front of the camera.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        float w = PixelWidth, h = PixelHeight;
        return ViewportToWorldPoint(new Vec3(w > 0 ? screen.X / w : 0f, h > 0 ? 1f - screen.Y / h : 0f, screen.Z));
    }

    /// <summary>World-to-clip matrix (row vectors, as System.Numerics multiplies) for the host.</summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            var (min, max) = WorldBounds;
            float z = Transform.Position.Z;
            // clip depth: z in front of the camera maps into 0..1 between the near and far planes
            return Matrix4x4.CreateOrthographicOffCenter(min.X, max.X, min.Y, max.Y, -(z + NearClip), -(z + FarClip));
        }
    }

    /// <summary>World units per window pixel vertically.</summary>
    public float UnitsPerPixel => PixelHeight > 0 ? ViewHeight / PixelHeight : 0f;

    protected internal override void OnEnable()
    {
        world = Runtime.GetSystem<RenderWorld>();
        world.Add(this);
    }

    protected internal override void OnDisable() => World.Remove(this);
}
