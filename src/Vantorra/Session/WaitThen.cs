using System.Collections;
using Vantorra.Engine;

namespace Vantorra.Session;

/// <summary>
/// Waits some seconds, then hands one object to a fixed action. Its routine bodies are used again
/// wait after wait: the routine system disposes a body when it ends or is stopped, which puts it
/// back in the pool, so a steady stream of waits makes no garbage.
/// </summary>
internal sealed class WaitThen<T> where T : class
{
    private readonly Stack<Run> idle = new(16);
    private readonly Action<T> then;

    public WaitThen(Action<T> then) => this.then = then;

    /// <summary>Starts a wait on <paramref name="host"/>; one that cannot start (an inactive host) never runs and goes straight back.</summary>
    public void Start(Component host, T item, float seconds)
    {
        var run = idle.Count > 0 ? idle.Pop() : new Run(this);
        run.Arm(item, seconds);
        if (!host.StartRoutine(run).IsRunning) run.Dispose();
    }

    private sealed class Run : IEnumerator, IDisposable
    {
        private readonly WaitThen<T> owner;
        private readonly WaitForSeconds wait = new(0f);
        private T? item;
        private int step;
        private bool pooled;

        public Run(WaitThen<T> owner) => this.owner = owner;

        public object? Current { get; private set; }

        public void Arm(T it, float seconds)
        {
            item = it;
            wait.Seconds = seconds;
            step = 0;
            pooled = false;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = wait;
                    return true;
                case 1:
                    Current = null;
                    if (item is { } it) owner.then(it);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;

        public void Dispose()
        {
            if (pooled) return;
            pooled = true;
            item = null;
            Current = null;
            owner.idle.Push(this);
        }
    }
}
