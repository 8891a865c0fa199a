using Vantorra.Session;

namespace Vantorra.Tests.Session;

/// <summary>The arena ground as the opponent sees it: samples, slopes, hill tops, valleys and steepest points.</summary>
public sealed class ArenaTerrainTests
{
    [Theory]
    [InlineData(-25f, 25f, 200)]   // walls 50 units apart
    [InlineData(0f, 10.125f, 40)]  // 40.5 samples round to the even 40
    [InlineData(0f, 10.375f, 42)]  // 41.5 round to the even 42
    [InlineData(3f, 3f, 0)]        // no room between the walls: nothing to sample
    public void TheGroundIsSampledFourTimesAUnitFromTheRightWall(float left, float right, int count)
    {
        var t = ArenaTerrain.Analyse(left, right, x => 0.5f * x);
        Assert.Equal(count, t.aiSamplePoints.Count);
        Assert.Equal(Math.Max(0, count - 1), t.aiSampleDerivatives.Count);
        if (count == 0) return;
        Assert.Equal(right, t.aiSamplePoints[0].X);
        Assert.True(t.aiSamplePoints[^1].X > left, "the left wall itself is not sampled");
        // a straight slope: every step has the same slope, and there is nothing to pick out
        Assert.All(t.aiSampleDerivatives, d => Assert.Equal(0.5f, d, 4));
        Assert.Empty(t.aiSamplePointMaxima);
        Assert.Empty(t.aiSamplePointMinima);
    }

    [Fact]
    public void HillTopsValleysAndSteepestPointsAreFoundInOrder()
    {
        // a sine between walls at ±12: a hill at 5.3, a valley at −4.7, climbing most steeply at
        // 0.3 and falling most steeply at 10.3 and −9.7 (off the sample grid, so no two slopes tie)
        var t = ArenaTerrain.Analyse(-12f, 12f, x => MathF.Sin((x - 0.3f) * MathF.PI / 10f));
        var top = Assert.Single(t.aiSamplePointMaxima);
        var valley = Assert.Single(t.aiSamplePointMinima);
        Assert.InRange(top.X, 5.2f, 5.4f);
        Assert.InRange(valley.X, -4.8f, -4.6f);
        Assert.Equal(1f, top.Y, 2);
        // slopes are measured from each sample to the next one left, so they are read as dy/dx
        var up = Assert.Single(t.aiSamplePointMaximaDerivatives);
        Assert.InRange(up.X, 0.1f, 0.5f);
        Assert.Equal(t.aiSampleDerivatives.Max(), up.Z);
        Assert.Equal(MathF.PI / 10f, up.Z, 2);
        Assert.Equal(new[] { 10f, -10f }, t.aiSamplePointMinimaDerivatives.Select(d => MathF.Round(d.X)).ToArray());
        Assert.All(t.aiSamplePointMinimaDerivatives, d => Assert.Equal(-MathF.PI / 10f, d.Z, 2));
    }
}
