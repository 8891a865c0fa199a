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
/// handle of a finished routine never affects any other routine.
/// </summary>
public readonly struct RoutineHandle
{
    internal readonly Routine? routine;
    internal RoutineHandle(Routine r) => routine = r;

    public bool IsRunning => routine is not null && routine.alive;

    public void Stop()
    {
        if (routine is not null && routine.alive) routine.system.Kill(routine);
    }

    public static readonly RoutineHandle None;
}

internal sealed class Routine
{
    internal enum Kind { None, Frame, Seconds, Realtime, Custom, Other, Child }

    public readonly RoutineSystem system;
    public readonly GameObject owner;
    public readonly IEnumerator body;
    public bool alive = true;
    public Kind kind;
    public float wake;
    public int queuedFrame;
    public CustomWait? custom;
    public Routine? other;     // routine we wait for
    public Routine? child;     // nested routine running on our behalf
    public Routine? parent;    // routine waiting for us as its child

    public Routine(RoutineSystem system, GameObject owner, IEnumerator body)
    {
        this.system = system; this.owner = owner; this.body = body;
    }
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
        var r = new Routine(this, owner, body);
        Register(r);
        Resume(r);
        return new RoutineHandle(r);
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
        if (r.child is not null) Kill(r.child);
        r.child = null;
        r.parent = null;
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
        Kill(r);
        if (parent is not null && parent.alive && parent.child == r)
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
                var child = new Routine(this, r.owner, nested) { parent = r };
                r.kind = Routine.Kind.Child;
                r.child = child;
                Register(child);
                Resume(child);
                break;
            }
            case RoutineHandle h:
                if (h.routine is null || !h.routine.alive) { Resume(r); break; }
                r.kind = Routine.Kind.Other; r.other = h.routine; r.queuedFrame = t.FrameCount;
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
            if (!r.alive) continue;
            bool ready = r.queuedFrame < t.FrameCount && r.kind switch
            {
                Routine.Kind.Frame => true,
                Routine.Kind.Seconds => t.Time >= r.wake,
                Routine.Kind.Realtime => t.RealTime >= r.wake,
                Routine.Kind.Custom => !SafeKeepWaiting(r),
                Routine.Kind.Other => r.other is null || !r.other.alive,
                _ => true,
            };
            if (!r.alive) continue;
            if (ready) Resume(r);
            else frameNext.Add(r);
        }
        frame.Clear();
        (frame, frameNext) = (frameNext, frame);
        inFrame = false;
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
            if (r.alive) Resume(r);
        }
        fixedStep.Clear();
        (fixedStep, fixedNext) = (fixedNext, fixedStep);
        inFixed = false;
    }

    internal void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        inEnd = true;
        for (int i = 0; i < endOfFrame.Count; i++)
        {
            var r = endOfFrame[i];
            if (r.alive) Resume(r);
        }
        endOfFrame.Clear();
        (endOfFrame, endNext) = (endNext, endOfFrame);
        inEnd = false;
    }
}
