namespace Vantorra.Engine.Rendering;

/// <summary>A debug line in world space.</summary>
public struct DebugLine
{
    public Vec2 a, b;
    public Color color;
}

/// <summary>
/// Lines drawn over the world while debug drawing is on (F3 in the desktop host): collider
/// outlines, rays, contact points. Producers add lines each frame; the host draws and clears
/// them after every frame. Adding does nothing while <see cref="Enabled"/> is off.
/// </summary>
public sealed class DebugDraw
{
    private DebugLine[] lines = new DebugLine[256];

    public bool Enabled { get; set; }
    public int Count { get; private set; }
    public ReadOnlySpan<DebugLine> Lines => lines.AsSpan(0, Count);

    public void Line(Vec2 a, Vec2 b, Color color)
    {
        if (!Enabled) return;
        if (Count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[Count++] = new DebugLine { a = a, b = b, color = color };
    }

    public void Polygon(ReadOnlySpan<Vec2> points, Color color, bool closed = true)
    {
        if (!Enabled || points.Length < 2) return;
        for (int i = 0; i + 1 < points.Length; i++) Line(points[i], points[i + 1], color);
        if (closed && points.Length > 2) Line(points[^1], points[0], color);
    }

    public void Circle(Vec2 centre, float radius, Color color, int segments = 20)
    {
        if (!Enabled) return;
        segments = Math.Max(3, segments);
        var prev = centre + new Vec2(radius, 0);
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            var p = centre + new Vec2(MathF.Cos(a), MathF.Sin(a)) * radius;
            Line(prev, p, color);
            prev = p;
        }
    }

    public void Box(Vec2 min, Vec2 max, Color color)
    {
        Line(min, new Vec2(max.X, min.Y), color);
        Line(new Vec2(max.X, min.Y), max, color);
        Line(max, new Vec2(min.X, max.Y), color);
        Line(new Vec2(min.X, max.Y), min, color);
    }

    public void Clear() => Count = 0;
}
