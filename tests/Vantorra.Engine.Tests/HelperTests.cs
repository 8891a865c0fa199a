/*
 * Pins the numeric behaviour of the engine's helpers: smoothing, interpolation, easing, curves,
 * angles, colours, noise and seeded random draws. Most tests call one function and compare its
 * result with a number worked out by hand, so they can run in any order. Some helpers carry state
 * from call to call: SmoothDamp keeps its velocity in a ref argument, and a RandomSource moves on
 * with every draw. An integer given last to Assert.Equal is a number of decimal places;
 * comparisons without one are exact.
 */
using Vantorra.Engine;

namespace Vantorra.Engine.Tests;

public class HelperTests
{
    // One step by hand from the definition: T = 1, dt = 0.1, from 0 towards 10 at rest.
    [Fact]
    public void SmoothDampMatchesItsDefinition()
    {
        // omega is 2 / T = 2, and x is omega * dt = 0.2.
        float omega = 2f, x = 0.2f;
        // The polynomial approximates e^x, so k is close to e^-0.2: 1 / 1.22108 = 0.81895.
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        // Measured from the target to the current value, 0 - 10, so it is negative while the value
        // lies below the target.
        float change = -10f;
        // (0 + 2 * -10) * 0.1 = -2.
        float temp = (0f + omega * change) * 0.1f;
        // (0 + 4) * 0.81895 = 3.2758, a positive speed towards the target.
        float expectedVel = (0f - omega * temp) * k;
        // 10 - 12 * 0.81895 = 0.1726, so the first step from rest is small.
        float expected = 10f + (change + temp) * k;

        float v = 0f;
        float r = MathUtil.SmoothDamp(0f, 10f, ref v, 1f, 0.1f);
        Assert.Equal(expected, r, 5);
        Assert.Equal(expectedVel, v, 5);
    }

    [Fact]
    public void SmoothDampThatWouldPassTheTargetLandsOnItWithZeroVelocity()
    {
        float v = 100f; // far too fast: one step would carry it past 1
        // Here omega is 4 and x is 0.4, so the bare formula would give about 6.8. The result has
        // to be cut to the target and the velocity cleared, or the next call would carry on past
        // it.
        float r = MathUtil.SmoothDamp(0f, 1f, ref v, 0.5f, 0.1f);
        Assert.Equal(1f, r);
        Assert.Equal(0f, v);
    }

    [Fact]
    public void SmoothDampConvergesAndRespectsMaxSpeed()
    {
        float v = 0f, pos = 0f;
        // The same v goes back in on every call; resetting it would restart the motion from rest.
        // 200 steps of 0.02 make 4 seconds, over thirteen smoothing times.
        for (int i = 0; i < 200; i++) pos = MathUtil.SmoothDamp(pos, 5f, ref v, 0.3f, 0.02f);
        Assert.Equal(5f, pos, 3);

        v = 0f; pos = 0f;
        for (int i = 0; i < 10; i++)
        {
            float before = pos;
            // This overload takes the maximum speed before the time step. Without a limit the
            // first step would cover about 6 units; the assertion allows 2 * 0.02 * 1.5 = 0.06.
            pos = MathUtil.SmoothDamp(pos, 100f, ref v, 0.1f, 2f, 0.02f);
            Assert.True(pos - before <= 2f * 0.02f * 1.5f, "moved faster than the maximum speed allows");
        }
    }

    [Fact]
    public void SmoothDampAngleTakesTheShorterWay()
    {
        float v = 0f;
        // From 350 to 10 the short way is +20 through 360. The result is not wrapped, so it rises
        // above 350, while the long way would make it fall.
        float r = MathUtil.SmoothDampAngle(350f, 10f, ref v, 0.2f, 0.02f);
        Assert.True(r > 350f, $"went the long way: {r}");
    }

    /// <summary>
    /// The wave repeats every 2 * length. With length 2, 3 folds back to 4 - 3 = 1, 5.5 wraps to
    /// 1.5, and -1 wraps to 3 and then folds to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPongIsATriangleWave(float t, float length, float expected)
        => Assert.Equal(expected, MathUtil.PingPong(t, length), 4);

    [Fact]
    public void LerpAndClamp01()
    {
        Assert.Equal(5f, MathUtil.Lerp(0f, 10f, 0.5f));
        // A factor above 1 is clamped, so Lerp stops at the end value and does not extrapolate to
        // 20.
        Assert.Equal(10f, MathUtil.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, MathUtil.Clamp01(-3f));
        Assert.Equal(1f, MathUtil.Clamp01(3f));
        Assert.Equal(0.25f, MathUtil.Clamp01(0.25f));
    }

    [Fact]
    public void EveryEasingStartsAtZeroAndEndsAtOne()
    {
        // Walking the enum's values brings a newly added easing under this check without a change
        // here.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
        // back overshoots below zero on the way in, elastic and bounce stay finite
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutSine, 0.5f), 4);
    }

    [Fact]
    public void CurveEvaluatesBetweenKeysAndClampsOutside()
    {
        // The keys are (0, 2) and (10, 12), a slope of 1, so time 5 gives 7. Times outside the
        // keys take the value of the nearer end key.
        var line = Curve.Linear(0f, 2f, 10f, 12f);
        Assert.Equal(2f, line.Evaluate(-5f));
        Assert.Equal(7f, line.Evaluate(5f), 4);
        Assert.Equal(12f, line.Evaluate(50f));

        // flat tangents: a smooth step through the midpoint, with zero slope at the keys
        var step = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(0.5f, step.Evaluate(0.5f), 4);
        // With zero slopes the curve is 3t² - 2t³, which at 0.1 gives 0.028, well under the
        // straight line's 0.1.
        Assert.True(step.Evaluate(0.1f) < 0.1f);

        // keys given out of order are sorted
        var c = new Curve(new Keyframe(2f, 4f), new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(1f, c.Evaluate(1f), 4);
        // A curve without keys evaluates to 0 and does not throw.
        Assert.Equal(0f, new Curve().Evaluate(3f));
    }

    [Fact]
    public void RandomRangesKeepTheirEnds()
    {
        var r = new RandomSource(7);
        bool sawMin = false;
        for (int i = 0; i < 20000; i++)
        {
            // The integer range leaves out its upper end, so 6 must not appear, whereas the float
            // checks below accept both ends.
            int n = r.Range(3, 6);
            Assert.InRange(n, 3, 5);
            sawMin |= n == 3;
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            float v = r.Value();
            Assert.InRange(v, 0f, 1f);
        }
        Assert.True(sawMin);
        Assert.Equal(4, r.Range(4, 4)); // an empty range gives its start
        Assert.Equal(1f, new RandomSource(1).Range(1f, 1f));
    }

    [Fact]
    public void OneSeedGivesOneSequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        bool differs = false;
        for (int i = 0; i < 100; i++)
        {
            uint x = a.NextUInt();
            Assert.Equal(x, b.NextUInt());
            // Two seeds may agree on a single draw, so one difference among the hundred is enough.
            differs |= x != c.NextUInt();
        }
        Assert.True(differs);
    }

    [Fact]
    public void MinMaxFloatDrawsWithinItsRange()
    {
        // GetRandom is given no random source, so a Runtime is made first, for its effect alone.
        _ = new Runtime(3);
        var m = new MinMaxFloat(2f, 3f);
        for (int i = 0; i < 1000; i++) Assert.InRange(m.GetRandom(), 2f, 3f);
    }

    [Fact]
    public void PerlinNoiseIsHalfOnLatticePointsAndStaysInRange()
    {
        // Gradient noise is zero where both coordinates are whole numbers, and mapping it to 0..1
        // turns that zero into 0.5.
        Assert.Equal(0.5f, MathUtil.PerlinNoise(3f, 7f), 5);
        Assert.Equal(0.5f, MathUtil.PerlinNoise(0f, 0f), 5);
        // Each bound starts at the far end of the range so that samples can only pull it outwards.
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 5000; i++)
        {
            float n = MathUtil.PerlinNoise(i * 0.137f, i * 0.071f);
            lo = MathF.Min(lo, n); hi = MathF.Max(hi, n);
        }
        // Besides staying within 0..1, the noise has to spread: a constant 0.5 would fail both
        // checks.
        Assert.InRange(lo, 0f, 0.3f);
        Assert.InRange(hi, 0.7f, 1f);
    }

    /// <summary>
    /// Whole turns are added or removed until the angle lies from 0 up to but not including 360:
    /// 725 - 720 = 5.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    public void AnglesNormalise(float input, float expected) => Assert.Equal(expected, MathUtil.NormalizeAngle(input), 3);

    [Fact]
    public void ColoursParseFromHex()
    {
        // The digit pairs are red, green, blue, alpha: 80 is 128 and 40 is 64, each divided by
        // 255.
        var c = Color.FromHex("#FF800040");
        Assert.Equal(1f, c.r); Assert.Equal(128 / 255f, c.g, 4); Assert.Equal(0f, c.b); Assert.Equal(64 / 255f, c.a, 4);
        // Five digits fit no whole set of channels; the Try form reports this by returning false.
        Assert.False(Color.TryParseHex("#12345", out _));
        Assert.Equal("#FFFFFFFF", Color.White.ToHex());
    }
}
