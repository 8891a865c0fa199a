/*
 * Animates game objects over time: position, scale, angle, opacity, plain numbers and delayed
 * calls. A TweenSystem makes a Tween and the caller shapes it with chained Set calls; Run then
 * advances it each frame, with Begin fixing its start value and Apply writing the eased value.
 * Cancelling only clears the alive flag, and the next Run drops the dead entries. Callbacks may
 * create or cancel tweens while Run is going, which is why there are two lists. The static Tweens
 * class forwards to the current runtime's system.
 */
namespace Vantorra.Engine;

/// <summary>Something whose opacity a tween can drive (sprites, widget groups, texts).</summary>
public interface IAlphaTarget
{
    /// <summary>
    /// An alpha tween without SetFrom reads this once, when it begins, and writes it on each step.
    /// </summary>
    float Alpha { get; set; }
}

/// <summary>
/// Value writes nothing to the object and only reports through the update callbacks. DelayedCall
/// has duration 0, so it completes in the same frame its delay runs out.
/// </summary>
public enum TweenKind { Move, MoveLocal, Scale, RotateZ, Alpha, Value, DelayedCall }

/// <summary>One running tween. Configure it with the Set… calls right after creating it.</summary>
public sealed class Tween
{
    internal TweenKind kind;
    internal GameObject owner = null!;
    /// <summary>
    /// RotateZ, Alpha and the float form of Value use X only; the other two components stay 0.
    /// </summary>
    internal Vec3 from, to;
    internal bool fromSet;
    internal float duration, delay, elapsed;
    internal Ease ease = Ease.Linear;
    internal bool realTime;
    /// <summary>
    /// For example, SetPingPong(3) gives 6 legs. Run counts down positive values only, so −1 never
    /// reaches 0.
    /// </summary>
    internal int legsLeft = 1;      // legs still to run, −1 for endless ping-pong
    internal bool backwards;
    internal Action? onComplete;
    internal Action<float>? onUpdate;
    internal Action<Vec3>? onUpdateVec;
    internal bool alive = true;
    internal bool started;

    public GameObject Owner => owner;
    /// <summary>
    /// True during the delay as well, before the tween has moved anything.
    /// </summary>
    public bool IsRunning => alive;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = MathF.Max(0f, seconds); return this; }
    /// <summary>Runs on real time, so it moves while the game is paused.</summary>
    public Tween SetIgnoreTimeScale(bool value = true) { realTime = value; return this; }
    /// <summary>Goes there and back; <paramref name="cycles"/> round trips, or −1 for ever.</summary>
    public Tween SetPingPong(int cycles = -1) { legsLeft = cycles < 0 ? -1 : Math.Max(1, cycles) * 2; return this; }
    /// <summary>
    /// Holds one callback, so a second call replaces the first. It runs after the last leg or on a
    /// cancel with finish; a plain cancel or a destroyed owner skips it.
    /// </summary>
    public Tween SetOnComplete(Action a) { onComplete = a; return this; }
    public Tween SetOnUpdate(Action<float> a) { onUpdate = a; return this; }
    public Tween SetOnUpdate(Action<Vec3> a) { onUpdateVec = a; return this; }
    /// <summary>
    /// A start given here keeps Begin from reading the object's own value when the delay is over.
    /// </summary>
    public Tween SetFrom(Vec3 value) { from = value; fromSet = true; return this; }
    public Tween SetFrom(float value) { from = new Vec3(value, 0, 0); fromSet = true; return this; }

}

/// <summary>Runs tweens once a frame, after the frame's routines.</summary>
public sealed class TweenSystem
{
    private readonly Runtime runtime;
    private readonly List<Tween> active = new();
    /// <summary>
    /// Tweens made by callbacks during Run wait here, so the list being walked does not grow; they
    /// take their first step in the next Run.
    /// </summary>
    private readonly List<Tween> added = new();
    private bool running;

    internal TweenSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Cancelled tweens still count until the next Run removes them.
    /// </summary>
    public int Count => active.Count + added.Count;

    private Tween New(TweenKind kind, GameObject owner, Vec3 to, float duration)
    {
        var t = new Tween();
        t.kind = kind; t.owner = owner; t.to = to; t.duration = MathF.Max(0f, duration);
        (running ? added : active).Add(t);
        return t;
    }

    public Tween Move(GameObject go, Vec3 to, float time) => New(TweenKind.Move, go, to, time);
    public Tween MoveLocal(GameObject go, Vec3 to, float time) => New(TweenKind.MoveLocal, go, to, time);
    public Tween Scale(GameObject go, Vec3 to, float time) => New(TweenKind.Scale, go, to, time);
    /// <summary>Turns the local rotation about the view axis to <paramref name="toDegrees"/>.</summary>
    public Tween RotateZ(GameObject go, float toDegrees, float time) => New(TweenKind.RotateZ, go, new Vec3(toDegrees, 0, 0), time);
    /// <summary>Fades every <see cref="IAlphaTarget"/> on the object.</summary>
    public Tween Alpha(GameObject go, float to, float time) => New(TweenKind.Alpha, go, new Vec3(to, 0, 0), time);
    public Tween Value(GameObject go, float from, float to, float time, Action<float> onUpdate)
        => New(TweenKind.Value, go, new Vec3(to, 0, 0), time).SetFrom(from).SetOnUpdate(onUpdate);
    public Tween Value(GameObject go, Vec3 from, Vec3 to, float time, Action<Vec3> onUpdate)
        => New(TweenKind.Value, go, to, time).SetFrom(from).SetOnUpdate(onUpdate);
    /// <summary>Calls <paramref name="action"/> after a delay, bound to the object's life.</summary>
    public Tween DelayedCall(GameObject go, float delay, Action action)
        => New(TweenKind.DelayedCall, go, default, 0f).SetDelay(delay).SetOnComplete(action);

    public bool IsTweening(GameObject go)
    {
        foreach (var t in active) if (t.alive && t.owner == go) return true;
        foreach (var t in added) if (t.alive && t.owner == go) return true;
        return false;
    }

    /// <summary>Stops the object's tweens; with <paramref name="finish"/> they jump to their end first.</summary>
    public void Cancel(GameObject go, bool finish = false) => CancelAll(go, finish);

    internal void CancelAll(GameObject go, bool finish)
    {
        CancelIn(active, go, finish);
        CancelIn(added, go, finish);
    }

    private void CancelIn(List<Tween> list, GameObject go, bool finish)
    {
        // A completion callback may append to this list outside Run, so the loop goes by index and
        // reads Count each time; a foreach would throw.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.alive || t.owner != go) continue;
            // Cleared before the callbacks below, so one that cancels the same object again cannot
            // finish this tween twice.
            t.alive = false;
            if (finish && !go.IsDestroyed)
            {
                // A tween still in its delay has no start value yet, and a ping-pong needs one to
                // come to rest at.
                if (!t.started) Begin(t);
                // a plain tween ends at its target; a ping-pong comes to rest where it began
                Apply(t, t.legsLeft == 1 && !t.backwards ? 1f : 0f);
                Invoke(t, t.onComplete);
            }
        }
    }

    /// <summary>
    /// Leaves the object at its current value and does not call onComplete.
    /// </summary>
    public void Cancel(Tween? t)
    {
        if (t is not null) t.alive = false;
    }

    internal void Run()
    {
        if (active.Count == 0 && added.Count == 0) return;
        running = true;
        var time = runtime.Time;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.alive) continue;
            if (t.owner.IsDestroyed) { t.alive = false; continue; }
            // Game time stands still at a time scale of 0, while real-time tweens go on.
            float dt = t.realTime ? time.UnscaledDeltaTime : time.FrameDelta;
            if (t.delay > 0f)
            {
                t.delay -= dt;
                if (t.delay > 0f) continue;
                // Time left over from the delay counts towards the movement: with 0.01 s of delay
                // left and a 0.03 s frame, delay becomes −0.02 and the tween starts 0.02 s in.
                dt = -t.delay;
                t.delay = 0f;
            }
            if (!t.started) Begin(t);
            t.elapsed += dt;
            // One long frame can cover several legs. With duration 0.1 and elapsed 0.25, an
            // endless ping-pong reaches its target, returns to its start, and ends the frame at
            // 0.05, halfway through the third leg.
            while (t.alive)
            {
                float p = t.duration <= 0f ? 1f : MathUtil.Clamp01(t.elapsed / t.duration);
                Apply(t, t.backwards ? 1f - p : p);
                if (p < 1f) break;
                if (t.legsLeft > 0) t.legsLeft--;
                if (t.legsLeft == 0)
                {
                    // Dead before the callback runs, so IsTweening no longer counts this tween
                    // when the callback asks.
                    t.alive = false;
                    Invoke(t, t.onComplete);
                    break;
                }
                t.elapsed -= t.duration;
                t.backwards = !t.backwards;
                // With no duration each leg is over at once, so an endless ping-pong would never
                // leave this loop; it runs one leg a frame instead.
                if (t.duration <= 0f) break;
            }
        }
        running = false;
        // drop finished tweens, keeping order
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var t = active[r];
            if (t.alive) active[w++] = t;
        }
        // Entries from w on are leftovers of the shift: alive, dead, alive gives w = 2, and the
        // last slot goes.
        active.RemoveRange(w, active.Count - w);
        if (added.Count > 0) { active.AddRange(added); added.Clear(); }
    }

    private static void Begin(Tween t)
    {
        t.started = true;
        // A RotateZ tween with a given start also skips the turn adjustment below, and so runs
        // straight between the two numbers.
        if (t.fromSet) return;
        var tr = t.owner.Transform;
        t.from = t.kind switch
        {
            TweenKind.Move => tr.Position,
            TweenKind.MoveLocal => tr.LocalPosition,
            TweenKind.Scale => tr.LocalScale,
            TweenKind.RotateZ => new Vec3(tr.LocalAngle, 0, 0),
            TweenKind.Alpha => new Vec3(ReadAlpha(t.owner), 0, 0),
            _ => default,
        };
        // From 170 to −170 the end becomes 190, a turn of 20 degrees forward rather than 340 back.
        if (t.kind == TweenKind.RotateZ)
        {
            // turn the shorter way round
            t.to = new Vec3(t.from.X + MathUtil.DeltaAngle(t.from.X, t.to.X), 0, 0);
        }
    }

    private static float ReadAlpha(GameObject go)
    {
        // The first target's opacity stands for the whole object, because Apply gives all its
        // targets the same value; with no target the start is 1.
        foreach (var c in go.Components) if (c is IAlphaTarget a) return a.Alpha;
        return 1f;
    }

    private void Apply(Tween t, float progress)
    {
        float e = Easing.Evaluate(t.ease, progress);
        // A backward leg passes in 1 − p, so it retraces the same eased curve in reverse.
        var v = t.from + (t.to - t.from) * e;
        var tr = t.owner.Transform;
        try
        {
            switch (t.kind)
            {
                case TweenKind.Move: tr.Position = v; break;
                case TweenKind.MoveLocal: tr.LocalPosition = v; break;
                case TweenKind.Scale: tr.LocalScale = v; break;
                case TweenKind.RotateZ: tr.LocalAngle = v.X; break;
                case TweenKind.Alpha:
                    var cs = t.owner.Components;
                    for (int i = 0; i < cs.Count; i++) if (cs[i] is IAlphaTarget a) a.Alpha = v.X;
                    break;
            }
            // Runs after the object was changed, so the callback sees the new value in place.
            t.onUpdate?.Invoke(v.X);
            t.onUpdateVec?.Invoke(v);
        }
        catch (Exception ex)
        {
            // Stopping the tween here keeps a failing callback from being reported again every
            // frame.
            t.alive = false;
            runtime.ReportException(ex, t.owner, "tween");
        }
    }

    private void Invoke(Tween t, Action? a)
    {
        if (a is null) return;
        // An exception is reported and goes no further, so the caller's loop carries on with the
        // remaining tweens.
        try { a(); }
        catch (Exception ex) { runtime.ReportException(ex, t.owner, "tween completion"); }
    }
}

/// <summary>Static access to the running game's tweens.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on each call, so these methods act on whichever runtime is current at that moment.
    /// </summary>
    private static TweenSystem S => Runtime.Current.Tweens;
    public static Tween Move(GameObject go, Vec3 to, float time) => S.Move(go, to, time);
    public static Tween MoveLocal(GameObject go, Vec3 to, float time) => S.MoveLocal(go, to, time);
    public static Tween Scale(GameObject go, Vec3 to, float time) => S.Scale(go, to, time);
    public static Tween RotateZ(GameObject go, float to, float time) => S.RotateZ(go, to, time);
    public static Tween Alpha(GameObject go, float to, float time) => S.Alpha(go, to, time);
    public static Tween Value(GameObject go, float from, float to, float time, Action<float> onUpdate) => S.Value(go, from, to, time, onUpdate);
    public static Tween DelayedCall(GameObject go, float delay, Action action) => S.DelayedCall(go, delay, action);
    public static void Cancel(GameObject go, bool finish = false) => S.Cancel(go, finish);
    public static bool IsTweening(GameObject go) => S.IsTweening(go);
}
