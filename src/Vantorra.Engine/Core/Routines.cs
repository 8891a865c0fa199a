using System.Collections;

namespace Vantorra.Engine;

/// <summary>Wait for this many seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Wait for this many seconds of real time (runs on while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds;
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Resume in the next physics step, before the world steps.</summary>
public sealed class WaitForFixedUpdate
{
    internal WaitForFixedUpdate() { }
}

/// <summary>Resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    internal WaitForEndOfFrame() { }
}

/// <summary>Resume once <see cref="KeepWaiting"/> turns false; checked once a frame.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil : CustomWait
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile : CustomWait
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting => condition();
}

/// <summary>Shared wait objects; yield null for the next frame.</summary>
public static class Wait
{
    public static readonly WaitForFixedUpdate FixedUpdate = new();
    public static readonly WaitForEndOfFrame EndOfFrame = new();
    public static WaitForSeconds Seconds(float s) => new(s);
    public static WaitForSecondsRealtime Realtime(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

/// <summary>
/// Handle to a started routine. It tells whether that routine still runs and can stop it; a
/// handle of a finished routine never affects any other routine, even one that runs on the
/// finished one's reused record.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly Routine? routine;
    internal readonly int run;
    internal RoutineHandle(Routine r) { routine = r; run = r.run; }

    public bool IsRunning => routine is not null && routine.IsRun(run);

    public void Stop()
    {
        if (routine is not null && routine.IsRun(run)) routine.system.Kill(routine);
    }

    public static readonly RoutineHandle None;

    // compared field by field here: the runtime's own comparison of structs with references reflects, and allocates
    public bool Equals(RoutineHandle other) => ReferenceEquals(routine, other.routine) && run == other.run;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(routine is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(routine), run);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

internal sealed class Routine
{
    internal enum Kind { None, Frame, Seconds, Realtime, Custom, Other, Child }

    public readonly RoutineSystem system;
    public GameObject owner;
    public IEnumerator body;
    public bool alive = true;
    // which run of this record: a finished routine's record is used again for a later one
    public int run;
    // in one of the system's wait lists (a finished record goes back to the pool only once out of them)
    public bool listed;
    public Kind kind;
    public float wake;
    public int queuedFrame;
    public CustomWait? custom;
    public Routine? other;     // routine we wait for
    public int otherRun;
    public Routine? child;     // nested routine running on our behalf
    public int childRun;
    public Routine? parent;    // routine waiting for us as its child
    public int parentRun;

    public Routine(RoutineSystem system, GameObject owner, IEnumerator body)
    {
        this.system = system; this.owner = owner; this.body = body;
    }

    /// <summary>Whether this record still runs run number <paramref name="r"/>.</summary>
    public bool IsRun(int r) => alive && run == r;
}

/// <summary>Schedules and resumes routines in the frame loop.</summary>
public sealed class RoutineSystem
{
    private readonly Runtime runtime;
    private List<Routine> frame = new(), frameNext = new();
    private List<Routine> fixedStep = new(), fixedNext = new();
    private List<Routine> endOfFrame = new(), endNext = new();
    private readonly Dictionary<GameObject, List<Routine>> byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Routine>> ownerListPool = new();
    // finished records: those still in a wait list are let go when the list passes them
    private readonly List<Routine> finished = new();
    private readonly Stack<Routine> spare = new();
    private bool inFrame, inFixed, inEnd;

    internal RoutineSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Routines alive right now (for leak checks).</summary>
    public int Count { get; private set; }

    public RoutineHandle Start(GameObject owner, IEnumerator body)
    {
        if (!owner.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warn($"routine not started: \"{owner.Name}\" is inactive");
            return RoutineHandle.None;
        }
        var r = Make(owner, body);
        Register(r);
        Resume(r);
        return new RoutineHandle(r);
    }

    /// <summary>A record for a new routine: a finished one set back to how a new one starts, or a new one.</summary>
    private Routine Make(GameObject owner, IEnumerator body)
    {
        if (spare.Count == 0) return new Routine(this, owner, body);
        var r = spare.Pop();
        r.owner = owner;
        r.body = body;
        r.alive = true;
        r.run++;
        r.listed = false;
        r.kind = Routine.Kind.None;
        r.wake = 0f;
        r.queuedFrame = 0;
        r.custom = null;
        r.other = null; r.otherRun = 0;
        r.child = null; r.childRun = 0;
        r.parent = null; r.parentRun = 0;
        return r;
    }

    /// <summary>
    /// Hands finished records that no wait list holds any more to the pool. Called between the
    /// frame's phases, never while a routine body runs, so a body that stops itself and starts
    /// another cannot get its own record back while it still runs.
    /// </summary>
    private void Recycle()
    {
        for (int i = finished.Count - 1; i >= 0; i--)
        {
            var r = finished[i];
            if (r.listed) continue;
            finished.RemoveAt(i);
            r.body = null!;
            r.owner = null!;
            spare.Push(r);
        }
    }

    private void Register(Routine r)
    {
        Count++;
        if (!byOwner.TryGetValue(r.owner, out var list))
        {
            list = ownerListPool.Count > 0 ? ownerListPool.Pop() : new List<Routine>();
            byOwner[r.owner] = list;
        }
        list.Add(r);
    }

    private void Unregister(Routine r)
    {
        Count--;
        if (byOwner.TryGetValue(r.owner, out var list))
        {
            list.Remove(r);
            if (list.Count == 0)
            {
                byOwner.Remove(r.owner);
                ownerListPool.Push(list);
            }
        }
    }

    internal void Kill(Routine r)
    {
        if (!r.alive) return;
        r.alive = false;
        Unregister(r);
        if (r.child is not null && r.child.run == r.childRun) Kill(r.child);
        r.child = null;
        r.parent = null;
        r.custom = null;
        r.other = null;
        finished.Add(r);
        (r.body as IDisposable)?.Dispose();
    }

    internal void StopAllOf(GameObject owner)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) Kill(list[i]);
    }

    private void Finish(Routine r)
    {
        var parent = r.parent;
        int parentRun = r.parentRun;
        Kill(r);
        if (parent is not null && parent.IsRun(parentRun) && parent.child == r && parent.childRun == r.run)
        {
            parent.child = null;
            Resume(parent);
        }
    }

    private void Resume(Routine r)
    {
        if (!r.alive) return;
        object? y;
        try
        {
            if (!r.body.MoveNext()) { Finish(r); return; }
            y = r.body.Current;
        }
        catch (Exception e)
        {
            runtime.ReportException(e, r.owner, "routine");
            Finish(r);
            return;
        }
        if (!r.alive) return; // the routine stopped itself or destroyed its owner
        Schedule(r, y);
    }

    private void Schedule(Routine r, object? y)
    {
        var t = runtime.Time;
        r.custom = null; r.other = null;
        r.listed = true;
        switch (y)
        {
            case null:
                r.kind = Routine.Kind.Frame; r.queuedFrame = t.FrameCount;
                (inFrame ? frameNext : frame).Add(r);
                break;
            case WaitForSeconds w:
                r.kind = Routine.Kind.Seconds; r.wake = t.Time + w.Seconds; r.queuedFrame = t.FrameCount;
                (inFrame ? frameNext : frame).Add(r);
                break;
            case WaitForSecondsRealtime w:
                r.kind = Routine.Kind.Realtime; r.wake = t.RealTime + w.Seconds; r.queuedFrame = t.FrameCount;
                (inFrame ? frameNext : frame).Add(r);
                break;
            case CustomWait c:
                r.kind = Routine.Kind.Custom; r.custom = c; r.queuedFrame = t.FrameCount;
                (inFrame ? frameNext : frame).Add(r);
                break;
            case WaitForFixedUpdate:
                (inFixed ? fixedNext : fixedStep).Add(r);
                break;
            case WaitForEndOfFrame:
                (inEnd ? endNext : endOfFrame).Add(r);
                break;
            case IEnumerator nested:
            {
                var child = Make(r.owner, nested);
                child.parent = r; child.parentRun = r.run;
                r.listed = false;
                r.kind = Routine.Kind.Child;
                r.child = child; r.childRun = child.run;
                Register(child);
                Resume(child);
                break;
            }
            case RoutineHandle h:
                if (h.routine is null || !h.routine.IsRun(h.run)) { r.listed = false; Resume(r); break; }
                r.kind = Routine.Kind.Other; r.other = h.routine; r.otherRun = h.run; r.queuedFrame = t.FrameCount;
                (inFrame ? frameNext : frame).Add(r);
                break;
            default:
                r.kind = Routine.Kind.Frame; r.queuedFrame = t.FrameCount;
                (inFrame ? frameNext : frame).Add(r);
                break;
        }
    }

    /// <summary>Resumes routines waiting for a frame, seconds or a condition.</summary>
    internal void RunFrame()
    {
        var t = runtime.Time;
        inFrame = true;
        for (int i = 0; i < frame.Count; i++)
        {
            var r = frame[i];
            if (!r.alive) { r.listed = false; continue; }
            bool ready = r.queuedFrame < t.FrameCount && r.kind switch
            {
                Routine.Kind.Frame => true,
                Routine.Kind.Seconds => t.Time >= r.wake,
                Routine.Kind.Realtime => t.RealTime >= r.wake,
                Routine.Kind.Custom => !SafeKeepWaiting(r),
                Routine.Kind.Other => r.other is null || !r.other.IsRun(r.otherRun),
                _ => true,
            };
            if (!r.alive) { r.listed = false; continue; }
            if (ready) { r.listed = false; Resume(r); }
            else frameNext.Add(r);
        }
        frame.Clear();
        (frame, frameNext) = (frameNext, frame);
        inFrame = false;
        Recycle();
    }

    private bool SafeKeepWaiting(Routine r)
    {
        try { return r.custom!.KeepWaiting; }
        catch (Exception e)
        {
            runtime.ReportException(e, r.owner, "routine wait");
            Kill(r);
            return false;
        }
    }

    internal void RunFixed()
    {
        if (fixedStep.Count == 0) return;
        inFixed = true;
        for (int i = 0; i < fixedStep.Count; i++)
        {
            var r = fixedStep[i];
            r.listed = false;
            if (r.alive) Resume(r);
        }
        fixedStep.Clear();
        (fixedStep, fixedNext) = (fixedNext, fixedStep);
        inFixed = false;
        Recycle();
    }

    internal void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        inEnd = true;
        for (int i = 0; i < endOfFrame.Count; i++)
        {
            var r = endOfFrame[i];
            r.listed = false;
            if (r.alive) Resume(r);
        }
        endOfFrame.Clear();
        (endOfFrame, endNext) = (endNext, endOfFrame);
        inEnd = false;
        Recycle();
    }
}
