namespace Vantorra.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time with its in and out slopes.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>
/// A keyframed curve of one float, evaluated like an animation curve: cubic Hermite between keys
/// with each key's tangents, clamped to the first and last key outside their times.
/// </summary>
public sealed class Curve
{
    public Keyframe[] keys = Array.Empty<Keyframe>();

    public Curve() { }
    public Curve(params Keyframe[] keys) { this.keys = keys; Sort(); }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    public static Curve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    /// <summary>
    /// A curve through points with smooth (Catmull-Rom style) tangents; handy for content
    /// that lists only (time, value) pairs.
    /// </summary>
    public static Curve Smooth(params (float time, float value)[] points)
    {
        var ks = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = 0f;
            if (points.Length > 1)
            {
                int a = Math.Max(0, i - 1), b = Math.Min(points.Length - 1, i + 1);
                float dt = points[b].time - points[a].time;
                slope = dt == 0f ? 0f : (points[b].value - points[a].value) / dt;
            }
            ks[i] = new Keyframe(points[i].time, points[i].value, slope, slope);
        }
        return new Curve(ks);
    }

    public void Sort() => Array.Sort(keys, static (x, y) => x.time.CompareTo(y.time));

    public int Length => keys.Length;

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        // binary search for the segment holding t
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped key
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
