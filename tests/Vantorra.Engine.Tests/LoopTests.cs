/*
 * Drives a Runtime by hand and checks when component callbacks, routines, deferred destruction,
 * physics steps and clocks take effect. Every test makes its Runtime before any GameObject; the
 * objects are not handed to it, yet its Tick drives them. Tick runs one frame of the given length,
 * and RunFor covers a span of time. Recorder and the iterator methods append to lists as they run,
 * so order is checked by comparing a whole list with the expected one.
 */
using System.Collections;
using Vantorra.Engine;

namespace Vantorra.Engine.Tests;

public class LoopTests
{
    /// <summary>
    /// Turns lifecycle callbacks into list entries; it also serves as a plain component on which
    /// routines can be started.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        public string Tag = "";
        protected internal override void Awake() => Events.Add(Tag + "awake");
        protected internal override void OnEnable() => Events.Add(Tag + "enable");
        protected internal override void Start() => Events.Add(Tag + "start");
        protected internal override void Update() => Events.Add(Tag + "update");
        protected internal override void FixedUpdate() => Events.Add(Tag + "fixed");
        protected internal override void LateUpdate() => Events.Add(Tag + "late");
        protected internal override void OnDisable() => Events.Add(Tag + "disable");
        protected internal override void OnDestroy() => Events.Add(Tag + "destroy");
    }

    [Fact]
    public void LifecycleRunsInOrderAndDestructionIsDeferred()
    {
        var rt = new Runtime();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, while Start waits for the first frame.
        Assert.Equal(new[] { "awake", "enable" }, r.Events);
        // The frame is as long as one physics step, so exactly one "fixed" is expected, ahead of
        // "update".
        rt.Tick(0.02f);
        Assert.Equal(new[] { "awake", "enable", "start", "fixed", "update", "late" }, r.Events);

        r.Events.Clear();
        // Destroy only marks the object. It still gets its callbacks for the coming frame, and
        // OnDisable and OnDestroy follow at the end of that frame.
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        Assert.True(go.IsDestroying);
        rt.Tick(0.02f);
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "fixed", "update", "late", "disable", "destroy" }, r.Events);
    }

    [Fact]
    public void DelayedDestructionFollowsGameTime()
    {
        var rt = new Runtime();
        var go = new GameObject("a");
        GameObject.Destroy(go, 0.5f);
        rt.RunFor(0.4f);
        Assert.False(go.IsDestroyed);
        // The total is now 0.55 seconds, past the delay of 0.5.
        rt.RunFor(0.15f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void InactiveObjectsGetNoCallbacksUntilActivated()
    {
        var rt = new Runtime();
        var parent = new GameObject("p");
        // The parent is switched off before the child gets its component, so even Awake, which
        // normally runs inside AddComponent, is held back.
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        rt.Tick(0.02f);
        Assert.Empty(r.Events);
        parent.SetActive(true);
        rt.Tick(0.02f);
        Assert.Equal(new[] { "awake", "enable", "start", "fixed", "update", "late" }, r.Events);
        // Switching the parent off reaches the child's component at once, without a tick.
        parent.SetActive(false);
        Assert.Equal("disable", r.Events[^1]);
    }

    /// <summary>
    /// Logs first and then waits a frame, so entry 0 appears as soon as the routine starts. After
    /// the last entry it still counts as running until one more resume lets the loop end.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, int n)
    {
        for (int i = 0; i < n; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }
    }

    [Fact]
    public void RoutinesResumeInStartOrderOncePerFrame()
    {
        var rt = new Runtime();
        var go = new GameObject("a");
        var host = go.AddComponent<Recorder>();
        var log = new List<string>();
        host.StartRoutine(Steps(log, "a", 3));
        host.StartRoutine(Steps(log, "b", 3));
        // StartRoutine runs the body up to its first yield, so both entries exist before any tick.
        Assert.Equal(new[] { "a0", "b0" }, log);
        rt.Tick(0.016f);
        Assert.Equal(new[] { "a0", "b0", "a1", "b1" }, log);
        rt.Tick(0.016f);
        Assert.Equal(new[] { "a0", "b0", "a1", "b1", "a2", "b2" }, log);
    }

    [Fact]
    public void RoutinesStopOnDestroyAndOnDeactivation()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        var ha = a.StartRoutine(Steps(log, "a", 10));
        var hb = b.StartRoutine(Steps(log, "b", 10));
        GameObject.Destroy(a.GameObject);
        // Deactivation stops b's routine immediately, so b1 is never logged, unlike a1 below.
        b.GameObject.SetActive(false);
        rt.RunFor(0.1f);
        Assert.False(ha.IsRunning);
        Assert.False(hb.IsRunning);
        // destruction waits for the end of the frame, so the routine gets that one last frame
        Assert.Equal(new[] { "a0", "b0", "a1" }, log);
    }

    [Fact]
    public void StaleHandleNeverStopsANewerRoutine()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var c = new GameObject("a").AddComponent<Recorder>();
        // With a single step, x0 is logged at the start and the next tick finishes the routine.
        var first = c.StartRoutine(Steps(log, "x", 1));
        rt.Tick(0.016f);
        Assert.False(first.IsRunning);
        var second = c.StartRoutine(Steps(log, "y", 5));
        // A handle must stand for the one routine it was returned for. If stopping a finished one
        // acted on whatever runs in its place, the second routine would end here.
        first.Stop();
        Assert.True(second.IsRunning);
        second.Stop();
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void AWaitOnAFinishedRoutineEndsEvenWhenItsRecordRunsANewerOne()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var c = new GameObject("a").AddComponent<Recorder>();
        var first = c.StartRoutine(UntilEndOfFrame(log, "x"));
        // The wait begins while the first routine is still running, so it has to notice an end
        // that comes later.
        c.StartRoutine(WaitFor(log, first));
        rt.Tick(0.016f); // the first ends at the end of this frame
        Assert.False(first.IsRunning);
        // Started between the first routine's end and the waiter's next check. A wait that only
        // asked whether the record is busy would be held up by this routine as well.
        var newer = c.StartRoutine(Steps(log, "y", 5));
        rt.Tick(0.016f);
        Assert.True(newer.IsRunning);
        Assert.Contains("waited", log);
        // y4 would be the newer routine's last entry. Its absence shows that the wait ended before
        // that routine did.
        Assert.DoesNotContain("y4", log);
    }

    private static IEnumerator UntilEndOfFrame(List<string> log, string name)
    {
        yield return Wait.EndOfFrame;
        log.Add(name);
    }

    private static IEnumerator WaitFor(List<string> log, RoutineHandle h)
    {
        // Yielding a handle suspends this routine until the one behind the handle has ended.
        yield return h;
        log.Add("waited");
    }

    private static IEnumerator WaitReal(List<string> log, float s)
    {
        yield return new WaitForSecondsRealtime(s);
        log.Add("real");
    }

    private static IEnumerator WaitGame(List<string> log, float s)
    {
        yield return new WaitForSeconds(s);
        log.Add("game");
    }

    [Fact]
    public void AtTimeScaleZeroRealWaitsRunAndPhysicsAndGameWaitsStop()
    {
        var rt = new Runtime();
        var go = new GameObject("a");
        var rec = go.AddComponent<Recorder>();
        var log = new List<string>();
        // Scale 0 freezes game time while real time goes on, so of two equal waits only the real
        // one can end.
        rt.Time.TimeScale = 0f;
        rec.StartRoutine(WaitReal(log, 0.5f));
        rec.StartRoutine(WaitGame(log, 0.5f));
        long steps = rt.Time.StepCount;
        rt.RunFor(1f);
        Assert.Equal(new[] { "real" }, log);
        Assert.Equal(steps, rt.Time.StepCount);
        Assert.DoesNotContain("fixed", rec.Events);
        rt.Time.TimeScale = 1f;
        // The game wait has made no progress so far, so it needs its full 0.5 seconds now.
        rt.RunFor(0.6f);
        Assert.Equal(new[] { "real", "game" }, log);
        Assert.Contains("fixed", rec.Events);
    }

    [Fact]
    public void PhysicsStepsFollowGameTime()
    {
        var rt = new Runtime();
        _ = new GameObject("a");
        rt.RunFor(1f);
        // One second holds 50 fixed steps; one either way is allowed for rounding at the edges.
        Assert.InRange(rt.Time.StepCount, 49, 51);
        rt.Time.TimeScale = 0.5f;
        long before = rt.Time.StepCount;
        rt.RunFor(1f);
        // At half scale one real second is half a second of game time, hence about 25 steps.
        Assert.InRange(rt.Time.StepCount - before, 24, 26);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer-start");
        // Yielding an iterator runs it as a nested routine, and this one goes on only after the
        // inner one has finished.
        yield return Steps(log, "in", 2);
        log.Add("outer-end");
    }

    [Fact]
    public void NestedRoutineResumesItsParentWhenDone()
    {
        var rt = new Runtime();
        var c = new GameObject("a").AddComponent<Recorder>();
        var log = new List<string>();
        var h = c.StartRoutine(Outer(log));
        rt.RunFor(0.1f);
        Assert.Equal(new[] { "outer-start", "in0", "in1", "outer-end" }, log);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void ExceptionsAreCountedAndTheLoopGoesOn()
    {
        var rt = new Runtime();
        var go = new GameObject("a");
        // Added before the Recorder, so the test shows that a throwing Update does not keep the
        // other component from its own.
        go.AddComponent<Thrower>();
        var r = go.AddComponent<Recorder>();
        // The sink is shared static state: it is silenced for the expected error and put back in
        // finally, even if the tick throws.
        var old = Log.Sink; Log.Sink = null;
        try { rt.Tick(0.02f); } finally { Log.Sink = old; }
        Assert.Equal(1, rt.ExceptionCount);
        Assert.Contains("update", r.Events);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

public class LongRunClockTests
{
    [Fact]
    public void TwoHoursOfSixtiethsAreTwoHoursOfGameAndRealTime()
    {
        var rt = new Runtime();
        // 7200 seconds at 60 frames each, 432,000 ticks.
        const int frames = 7200 * 60;
        for (int i = 0; i < frames; i++) rt.Tick(1f / 60f);
        // a float sum of the frame times ends more than twenty seconds off; the clocks stay on the frame
        Assert.InRange(rt.Time.FrameSeconds, 7200 - 0.01, 7200 + 0.01);
        Assert.InRange(rt.Time.RealSeconds, 7200 - 0.01, 7200 + 0.01);
        // This clock is read as a float, whose neighbouring values near 7200 lie about 0.0005
        // apart, well inside the margin.
        Assert.InRange(rt.Time.FrameTime, 7199.99f, 7200.01f);
        // the physics clock is its steps: one per fixed step of game time, none lost to rounding
        Assert.InRange(rt.Time.StepCount, 359_990, 360_000);
        // The step is widened to double before multiplying, so the expected time is not rounded to
        // a float itself.
        Assert.Equal(rt.Time.StepCount * (double)GameTime.FixedStep, rt.Time.FixedTime, 2);
    }
}
