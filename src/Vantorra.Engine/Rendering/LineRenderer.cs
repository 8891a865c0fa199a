namespace Vantorra.Engine.Rendering;

/// <summary>A strip of two or more points with a width and a colour running from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vec3[] points = { Vec3.Zero, Vec3.UnitX };

    /// <summary>Points in world space when true, else in the object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float Width { set { StartWidth = value; EndWidth = value; } }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Color Color { set { StartColor = value; EndColor = value; } }
    /// <summary>Sprite stretched along the line; null draws plain colour.</summary>
    public string? Texture { get; set; }

    public int PositionCount { get; private set; } = 2;

    public void SetPositionCount(int n)
    {
        if (n < 0) n = 0;
        if (points.Length < n) Array.Resize(ref points, Math.Max(n, points.Length * 2));
        PositionCount = n;
    }

    public void SetPosition(int index, Vec3 p)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), $"line has {PositionCount} points");
        points[index] = p;
    }

    public Vec3 GetPosition(int index)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), $"line has {PositionCount} points");
        return points[index];
    }

    public void SetPositions(ReadOnlySpan<Vec3> source)
    {
        SetPositionCount(source.Length);
        source.CopyTo(points);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vec3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));
}
