using Vantorra.Engine;

namespace Vantorra.Session;

/// <summary>
/// The arena's ground between its two walls as the opponent sees it: heights sampled four
/// times a unit from the right wall towards the left, the slopes between them, and the hill
/// tops, valleys and steepest points that the opponent drives to. Made once per duel.
/// </summary>
public sealed class ArenaTerrain
{
    /// <summary>Samples per world unit.</summary>
    public const int SamplesPerUnit = 4;

    /// <summary>(x, ground height at x), from the right wall towards the left.</summary>
    public readonly List<Vec2> aiSamplePoints = new();
    /// <summary>The slope from each sample point to the next.</summary>
    public readonly List<float> aiSampleDerivatives = new();
    /// <summary>Sample points higher than both neighbours, in order.</summary>
    public readonly List<Vec2> aiSamplePointMaxima = new();
    /// <summary>Sample points lower than both neighbours, in order.</summary>
    public readonly List<Vec2> aiSamplePointMinima = new();
    /// <summary>(x, y, slope) where the slope is steeper upwards than on both sides.</summary>
    public readonly List<Vec3> aiSamplePointMaximaDerivatives = new();
    /// <summary>(x, y, slope) where the slope is steeper downwards than on both sides.</summary>
    public readonly List<Vec3> aiSamplePointMinimaDerivatives = new();

    /// <summary>Samples the ground between the walls at <paramref name="leftWallX"/> and <paramref name="rightWallX"/>.</summary>
    public static ArenaTerrain Analyse(float leftWallX, float rightWallX, Func<float, float> groundHeight)
    {
        ArgumentNullException.ThrowIfNull(groundHeight);
        var t = new ArenaTerrain();
        int n = (int)MathF.Round(MathF.Abs(leftWallX - rightWallX) * SamplesPerUnit, MidpointRounding.ToEven);
        for (int k = 0; k < n; k++)
        {
            float x = rightWallX + (leftWallX - rightWallX) * k / n;
            t.aiSamplePoints.Add(new Vec2(x, groundHeight(x)));
        }
        var p = t.aiSamplePoints;
        for (int k = 0; k + 1 < n; k++)
            t.aiSampleDerivatives.Add((p[k + 1].Y - p[k].Y) / (p[k + 1].X - p[k].X));
        for (int k = 1; k + 1 < n; k++)
        {
            if (p[k].Y > p[k - 1].Y && p[k].Y > p[k + 1].Y) t.aiSamplePointMaxima.Add(p[k]);
            if (p[k].Y < p[k - 1].Y && p[k].Y < p[k + 1].Y) t.aiSamplePointMinima.Add(p[k]);
        }
        var s = t.aiSampleDerivatives;
        for (int k = 1; k + 1 < s.Count; k++)
        {
            if (s[k] > s[k - 1] && s[k] > s[k + 1]) t.aiSamplePointMaximaDerivatives.Add(new Vec3(p[k].X, p[k].Y, s[k]));
            if (s[k] < s[k - 1] && s[k] < s[k + 1]) t.aiSamplePointMinimaDerivatives.Add(new Vec3(p[k].X, p[k].Y, s[k]));
        }
        return t;
    }
}
