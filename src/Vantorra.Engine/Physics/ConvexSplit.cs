using nkast.Aether.Physics2D.Common;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vantorra.Engine.Physics;

/// <summary>
/// Fast convex splitting of x-monotone polygons (a terrain strip: a surface line over a
/// bottom): vertical slabs between the lower and upper chains, merged greedily into convex
/// pieces of at most <c>maxVertices</c> corners. Linear in the number of points.
/// </summary>
internal static class ConvexSplit
{
    private const float Eps = 1e-6f;

    private struct Column
    {
        public float X, Low, Up;
    }

    [ThreadStatic] private static List<Column>? columnsScratch;
    [ThreadStatic] private static List<float>? xsScratch;
    [ThreadStatic] private static List<AVec2>? lowerScratch;
    [ThreadStatic] private static List<AVec2>? upperScratch;
    [ThreadStatic] private static Vertices? pieceScratch;
    [ThreadStatic] private static Vertices? tryScratch;

    /// <summary>
    /// Splits a counter-clockwise polygon; false (and nothing added) when it is not x-monotone.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] // runs rarely but loops a lot
    public static bool TrySplitMonotone(Vertices ccw, int maxVertices, VerticesPool pieces)
    {
        int n = ccw.Count;
        if (n < 3) return false;
        // leftmost-lowest and rightmost-lowest corners
        int l = 0, r = 0;
        for (int i = 1; i < n; i++)
        {
            var p = ccw[i];
            if (p.X < ccw[l].X - Eps || (MathF.Abs(p.X - ccw[l].X) <= Eps && p.Y < ccw[l].Y)) l = i;
            if (p.X > ccw[r].X + Eps || (MathF.Abs(p.X - ccw[r].X) <= Eps && p.Y < ccw[r].Y)) r = i;
        }
        if (l == r) return false;
        // counter-clockwise from l to r is the lower chain, from r back to l the upper one
        var lower = lowerScratch ??= new List<AVec2>();
        lower.Clear();
        for (int i = l; ; i = (i + 1) % n)
        {
            lower.Add(ccw[i]);
            if (i == r) break;
        }
        var upper = upperScratch ??= new List<AVec2>();
        upper.Clear();
        for (int i = r; ; i = (i + 1) % n)
        {
            upper.Add(ccw[i]);
            if (i == l) break;
        }
        upper.Reverse(); // left to right
        if (!NonDecreasing(lower) || !NonDecreasing(upper)) return false;

        var xs = xsScratch ??= new List<float>();
        xs.Clear();
        foreach (var p in lower) xs.Add(p.X);
        foreach (var p in upper) xs.Add(p.X);
        xs.Sort();
        var cols = columnsScratch ??= new List<Column>();
        cols.Clear();
        // the columns run left to right, so the segment under each is found from the last one
        int atLow = 1, atUp = 1;
        for (int i = 0; i < xs.Count; i++)
        {
            float x = xs[i];
            if (cols.Count > 0 && x - cols[^1].X <= Eps) continue;
            cols.Add(new Column { X = x, Low = YAt(lower, x, low: true, ref atLow), Up = YAt(upper, x, low: false, ref atUp) });
        }
        if (cols.Count < 2) return false;
        // the ends of the chains are vertical sides: use their outer heights there
        var c0 = cols[0];
        c0.Low = MinYAt(lower, c0.X); c0.Up = MaxYAt(upper, c0.X);
        cols[0] = c0;
        var cn = cols[^1];
        cn.Low = MinYAt(lower, cn.X); cn.Up = MaxYAt(upper, cn.X);
        cols[^1] = cn;

        int start = 0;
        var piece = pieceScratch ??= new Vertices(16);
        var tmp = tryScratch ??= new Vertices(16);
        while (start < cols.Count - 1)
        {
            int end = start + 1;
            if (!Build(cols, start, end, piece, maxVertices))
            {
                // a single slab too thin to be a shape: skip it
                start = end;
                continue;
            }
            while (end + 1 < cols.Count && Build(cols, start, end + 1, tmp, maxVertices))
            {
                end++;
                piece.Clear();
                piece.AddRange(tmp);
            }
            pieces.Next().AddRange(piece);
            start = end;
        }
        return true;
    }

    private static bool NonDecreasing(List<AVec2> chain)
    {
        for (int i = 1; i < chain.Count; i++)
            if (chain[i].X < chain[i - 1].X - Eps) return false;
        return true;
    }

    private static float YAt(List<AVec2> chain, float x, bool low)
    {
        int from = 1;
        return YAt(chain, x, low, ref from);
    }

    /// <summary>Height of the chain at x, searching from segment <paramref name="from"/> on (and leaving it at the segment found).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] // runs rarely but loops a lot
    private static float YAt(List<AVec2> chain, float x, bool low, ref int from)
    {
        for (int i = Math.Max(from, 1); i < chain.Count; i++)
        {
            from = i;
            var a = chain[i - 1];
            var b = chain[i];
            if (x < a.X - Eps || x > b.X + Eps) continue;
            if (b.X - a.X <= Eps) return low ? MathF.Min(a.Y, b.Y) : MathF.Max(a.Y, b.Y);
            float t = (x - a.X) / (b.X - a.X);
            return a.Y + (b.Y - a.Y) * t;
        }
        return chain[^1].Y;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static float MinYAt(List<AVec2> chain, float x)
    {
        float y = float.MaxValue;
        foreach (var p in chain) if (MathF.Abs(p.X - x) <= Eps) y = MathF.Min(y, p.Y);
        return y == float.MaxValue ? YAt(chain, x, true) : y;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static float MaxYAt(List<AVec2> chain, float x)
    {
        float y = float.MinValue;
        foreach (var p in chain) if (MathF.Abs(p.X - x) <= Eps) y = MathF.Max(y, p.Y);
        return y == float.MinValue ? YAt(chain, x, false) : y;
    }

    /// <summary>The polygon of columns a..b, counter-clockwise and without collinear corners; false unless convex and small enough.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] // runs rarely but loops a lot
    private static bool Build(List<Column> cols, int a, int b, Vertices into, int maxVertices)
    {
        into.Clear();
        for (int i = a; i <= b; i++) Push(into, new AVec2(cols[i].X, cols[i].Low));
        for (int i = b; i >= a; i--) Push(into, new AVec2(cols[i].X, cols[i].Up));
        // close: drop collinear or repeated corners at the seam
        while (into.Count >= 3 && (Cross(into[^2], into[^1], into[0]) <= Eps * Scale(into) || Same(into[^1], into[0]))) into.RemoveAt(into.Count - 1);
        while (into.Count >= 3 && Cross(into[^1], into[0], into[1]) <= Eps * Scale(into)) into.RemoveAt(0);
        if (into.Count < 3 || into.Count > maxVertices) return false;
        for (int i = 0; i < into.Count; i++)
        {
            var p0 = into[i];
            var p1 = into[(i + 1) % into.Count];
            var p2 = into[(i + 2) % into.Count];
            if (Cross(p0, p1, p2) <= 0f) return false;
        }
        return MathF.Abs(into.GetSignedArea()) > 1e-6f;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Push(Vertices into, AVec2 p)
    {
        if (into.Count > 0 && Same(into[^1], p)) return;
        // a corner on a straight line between its neighbours adds nothing
        while (into.Count >= 2 && MathF.Abs(Cross(into[^2], into[^1], p)) <= Eps * (1f + MathF.Abs(p.X) + MathF.Abs(p.Y)))
            into.RemoveAt(into.Count - 1);
        into.Add(p);
    }

    private static float Scale(Vertices v) => 1f + MathF.Abs(v[0].X) + MathF.Abs(v[0].Y);

    private static bool Same(AVec2 a, AVec2 b) => MathF.Abs(a.X - b.X) <= Eps && MathF.Abs(a.Y - b.Y) <= Eps;

    private static float Cross(AVec2 a, AVec2 b, AVec2 c) => (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
}

/// <summary>
/// Reusable vertex lists handed out in order; <see cref="Reset"/> takes them all back. Lets a
/// collider that is reshaped often (the ground) split its paths without garbage.
/// </summary>
internal sealed class VerticesPool
{
    private readonly List<Vertices> items = new();

    public int Count { get; private set; }

    public Vertices this[int index] => index < Count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>An empty list, valid until the next <see cref="Reset"/>.</summary>
    public Vertices Next()
    {
        if (Count == items.Count) items.Add(new Vertices(8));
        var v = items[Count++];
        v.Clear();
        return v;
    }

    /// <summary>Takes back the lists from <paramref name="count"/> on.</summary>
    public void Truncate(int count) => Count = Math.Clamp(count, 0, Count);

    public void Reset() => Count = 0;

    /// <summary>Removes the list at <paramref name="index"/>, keeping the order of the others.</summary>
    public void Drop(int index)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        var v = items[index];
        items.RemoveAt(index);
        items.Add(v);
        Count--;
    }
}
