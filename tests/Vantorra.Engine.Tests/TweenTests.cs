/*
 * Runs tweens on simulated time and checks where they leave their object and which callbacks fire.
 * Each test makes its Runtime first, starts tweens through the static Tweens calls, which take no
 * runtime, and then advances the clock with RunFor.
 */
using Vantorra.Engine;

namespace Vantorra.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void MoveTweenReachesItsTargetAndCallsBack()
    {
        var rt = new Runtime();
        var go = new GameObject("a");
        bool done = false;
        Tweens.Move(go, new Vec3(10, 0, 0), 1f).SetEase(Ease.OutQuad).SetOnComplete(() => done = true);
        rt.RunFor(0.5f);
        float mid = go.Transform.Position.X;
        Assert.InRange(mid, 7f, 8f); // out-quad is three quarters there at half time
        // 1.1 s in total, a little past the 1 s duration, so the end does not hang on frame
        // rounding.
        rt.RunFor(0.6f);
        Assert.Equal(10f, go.Transform.Position.X, 4);
        Assert.True(done);
        Assert.False(Tweens.IsTweening(go));
    }

    [Fact]
    public void DelayAndRealTime()
    {
        var rt = new Runtime();
        var go = new GameObject("a");
        rt.Time.TimeScale = 0f;
        int calls = 0;
        Tweens.DelayedCall(go, 0.5f, () => calls++).SetIgnoreTimeScale();
        // Adding 10 instead of 1 lets the one total tell which call ran.
        Tweens.DelayedCall(go, 0.5f, () => calls += 10);
        rt.RunFor(1f);
        Assert.Equal(1, calls); // the game-time call waits while paused
    }

    [Fact]
    public void PingPongGoesThereAndBack()
    {
        var rt = new Runtime();
        var go = new GameObject("a");
        // One ping-pong adds a way back of the same length: 0.5 s up to 2, 0.5 s down to 1,
        // finished before 1.05 s.
        Tweens.Scale(go, new Vec3(2, 2, 2), 0.5f).SetPingPong(1);
        rt.RunFor(0.5f);
        Assert.Equal(2f, go.Transform.LocalScale.X, 1);
        rt.RunFor(0.55f);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
        Assert.False(Tweens.IsTweening(go));
    }

    [Fact]
    public void CancelStopsAndCancelWithFinishJumpsToTheEnd()
    {
        var rt = new Runtime();
        var a = new GameObject("a");
        var b = new GameObject("b");
        int done = 0;
        Tweens.Move(a, new Vec3(10, 0, 0), 1f).SetOnComplete(() => done++);
        Tweens.Move(b, new Vec3(10, 0, 0), 1f).SetOnComplete(() => done += 10);
        rt.RunFor(0.2f);
        Tweens.Cancel(a);
        Tweens.Cancel(b, finish: true);
        // Exactly 10 means that finishing b ran its callback at once, while the plain cancel of a
        // ran none.
        Assert.Equal(10, done);
        Assert.Equal(10f, b.Transform.Position.X, 4);
        float ax = a.Transform.Position.X;
        rt.RunFor(1f);
        Assert.Equal(ax, a.Transform.Position.X);
    }

    [Fact]
    public void TweensOfADestroyedObjectStop()
    {
        var rt = new Runtime();
        var go = new GameObject("a");
        bool done = false;
        Tweens.DelayedCall(go, 0.2f, () => done = true);
        GameObject.Destroy(go);
        rt.RunFor(0.5f);
        Assert.False(done);
        // The tween must be gone from the runtime, not merely silent.
        Assert.Equal(0, rt.Tweens.Count);
    }
}
