/*
 * Runs small components that turn, scale, blink, hide or sort a game object, and checks the state
 * they leave on it. Each test creates its runtime first, then builds the object, sets the
 * component's fields and ticks. Motion that repeats is sampled frame by frame to find its
 * extremes, while the rest is read once after a run or right after a change of state.
 */
using Vantorra.Boosters;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Tests.Boosters;

public class VisualComponentTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A turn of 45 degrees at speed 2 makes 90 in one second. Only the component on game time
    /// stands still when the time scale is 0; the unscaled one turns the full 90.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 90f)]
    [InlineData(true, 0f, 90f)]
    [InlineData(false, 1f, 90f)]
    [InlineData(false, 0f, 0f)]
    public void ConstantRotationTurnsOnRealOrGameTime(bool unscaled, float timeScale, float expected)
    {
        var rt = new Runtime(1);
        var go = new GameObject("Saw");
        var r = go.AddComponent<ConstantRotation>();
        r.rotation = new Vec3(0f, 0f, 45f);
        r.speed = 2f;
        r.useUnscaled = unscaled;
        Time.TimeScale = timeScale;
        rt.RunFor(1f, 0.02f);
        // Compared to the whole degree, as the angle is the sum of fifty steps of 0.02 seconds.
        Assert.Equal(expected, MathUtil.NormalizeAngle(go.Transform.EulerAngles.Z), 0);
    }

    [Fact]
    public void AfterBurnerPulsesAndFlickers()
    {
        var rt = new Runtime(1);
        var go = new GameObject("Flame");
        var sprite = go.AddComponent<SpriteRenderer>();
        go.AddComponent<AfterBurner>();
        int flips = 0;
        bool last = sprite.Visible;
        // The extremes start outside the expected ranges, the minimum high and the maximum low, so
        // the first frame replaces them.
        float minX = 9f, maxX = 0f, minY = 9f, maxY = 0f;
        for (int i = 0; i < 60; i++)
        {
            rt.Tick(Frame);
            if (sprite.Visible != last) { flips++; last = sprite.Visible; }
            var s = go.Transform.LocalScale;
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        // one second of 0.03 s blinks (at most one per 60 Hz frame), and both axes swing between 1 and their pulse
        Assert.InRange(flips, 25, 60);
        Assert.InRange(maxX, 1.3f, 1.351f);
        Assert.InRange(minX, 0.99f, 1.05f);
        Assert.InRange(minY, 0.799f, 0.85f);
        Assert.InRange(maxY, 0.97f, 1.001f);
    }

    [Fact]
    public void BreathingScaleStaysBetweenItsEndsAndRepeatsEveryTwoSeconds()
    {
        var rt = new Runtime(1);
        var go = new GameObject("Pulse");
        var c = go.AddComponent<ConstantScale>();
        c.min = new Vec3(1f, 1f, 1f);
        c.max = new Vec3(1.5f, 2f, 1f);
        var seen = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            rt.Tick(Frame);
            var s = go.Transform.LocalScale;
            Assert.InRange(s.X, 0.999f, 1.501f);
            // Both axes must be at the same point of the breath. X spans 0.5 and Y spans 1, so an
            // X of 1.25 goes with a Y of 1.5.
            Assert.Equal((s.X - 1f) * 2f, s.Y - 1f, 3);
            seen.Add(s.X);
        }
        Assert.True(seen.Max() > 1.49f && seen.Min() < 1.01f);
        // The two samples lie 120 frames apart, which is two seconds at 60 frames a second.
        Assert.Equal(seen[30], seen[150], 2);
    }

    [Fact]
    public void PopInStartsFromItsOwnScaleEachTimeItIsShown()
    {
        var rt = new Runtime(1);
        var go = new GameObject("Icon");
        // Hidden before the component is added, so that time and target are in place when the
        // object is first shown.
        go.SetActive(false);
        var pop = go.AddComponent<ScaleOnEnable>();
        pop.time = 0.5f;
        pop.to = new Vec3(2f, 2f, 1f);
        go.SetActive(true);
        // Read without a tick: the scale must drop to zero as part of the activation itself, or
        // the icon would be drawn at its old size first.
        Assert.Equal(Vec3.Zero, go.Transform.LocalScale);
        rt.RunFor(0.7f);
        Assert.Equal(new Vec3(2f, 2f, 1f), go.Transform.LocalScale);
        // The object is now at (2, 2, 1), so showing it again proves that the pop restarts from
        // zero and does not go on from the scale it had reached.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(Vec3.Zero, go.Transform.LocalScale);
    }

    [Fact]
    public void UprightAndPlatformAndSortingKeepers()
    {
        var rt = new Runtime(1);
        var parent = new GameObject("Turret");
        // The label inherits this 70 degree turn from its parent, so a world angle of 0 means the
        // component has cancelled it.
        parent.Transform.LocalEulerAngles = new Vec3(0f, 0f, 70f);
        var label = new GameObject("Label", parent.Transform);
        label.AddComponent<AntiRotation>();
        var hidden = new GameObject("Desktop Only");
        // Naming the running platform hides the object; the one below names another and must stay
        // active.
        hidden.AddComponent<DisableOnPlatform>().platform = rt.Platform;
        var kept = new GameObject("Elsewhere");
        kept.AddComponent<DisableOnPlatform>().platform = "Android";
        var spark = new GameObject("Spark");
        var sr = spark.AddComponent<SpriteRenderer>();
        var keep = spark.AddComponent<SetSortingLayer>();
        keep.sortingLayerName = SortingLayers.Trail;
        keep.sortingOrder = 7;
        rt.Tick(Frame);
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, label.Transform.EulerAngles.Z), 3);
        Assert.False(hidden.ActiveSelf);
        Assert.True(kept.ActiveSelf);
        Assert.Equal((SortingLayers.Trail, 7), (sr.SortingLayerName, sr.SortingOrder));
    }
}

/// <summary>
/// Follows a swing for four seconds, long enough to catch both of its ends.
/// </summary>
public class SwingTests
{
    [Fact]
    public void LockedSwingEasesBetweenItsEndsAroundItsFirstRotation()
    {
        var rt = new Runtime(1);
        var go = new GameObject("Sign");
        go.Transform.LocalEulerAngles = new Vec3(0f, 0f, 10f);
        var swing = go.AddComponent<PingPongRotation>();
        swing.lockWorld = true;
        swing.from = new Vec3(0f, 0f, -20f);
        swing.to = new Vec3(0f, 0f, 20f);
        float min = 999f, max = -999f;
        for (int i = 0; i < 240; i++)
        {
            rt.Tick(1f / 60f);
            // Taken as a signed difference from 0, so that a swing below zero counts as a small
            // negative angle and not as one near 360.
            float z = MathUtil.DeltaAngle(0f, go.Transform.EulerAngles.Z);
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        // it swings from 10 − 20 to 10 + 20 and never compounds past them
        Assert.InRange(min, -10.5f, -9f);
        Assert.InRange(max, 29f, 30.5f);
    }
}
