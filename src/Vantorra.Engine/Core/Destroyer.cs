/*
 * Queues objects with a due time and components without one, and carries both out in Run.
 * Components go first, so an object whose immediate destruction is requested from their callbacks
 * still goes in the same Run. Repeated requests for one target share a single entry.
 */
namespace Vantorra.Engine;

/// <summary>Destruction requests, carried out at the end of the frame they fall due in.</summary>
internal sealed class Destroyer
{
    private readonly Runtime runtime;
    private readonly List<(GameObject go, float due)> objects = new();
    private readonly List<Component> components = new();
    private readonly List<GameObject> dueNow = new();

    public Destroyer(Runtime runtime) => this.runtime = runtime;

    public int Pending => objects.Count + components.Count;

    public void Request(GameObject go, float delay)
    {
        // Negative or non-finite delays count as zero. At frame time 10, a delay of 2 is due at
        // 12; a later request with 0.5 moves it to 10.5.
        float due = runtime.Time.FrameTime + MathF.Max(0f, float.IsFinite(delay) ? delay : 0f);
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].go != go) continue;
            if (due < objects[i].due) objects[i] = (go, due); // the earlier request wins
            if (delay <= 0f) go.IsDestroying = true;
            return;
        }
        objects.Add((go, due));
        if (delay <= 0f) go.IsDestroying = true;
    }

    public void Request(Component c)
    {
        if (!components.Contains(c)) components.Add(c);
    }

    public void Run()
    {
        if (components.Count > 0)
        {
            var cs = components.ToArray();
            components.Clear();
            foreach (var c in cs)
                if (!c.IsDestroyed && c.GameObjectOrNull is { IsDestroyed: false }) runtime.Components.DestroyStandalone(c);
        }
        if (objects.Count == 0) return;
        float now = runtime.Time.FrameTime;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var (go, due) = objects[i];
            if (go.IsDestroyed) { objects.RemoveAt(i); continue; }
            if (due <= now) { dueNow.Add(go); objects.RemoveAt(i); }
        }
        // Both loops run backwards, so objects go in request order. Requests made by their
        // callbacks enter the other list and wait for the next Run.
        for (int i = dueNow.Count - 1; i >= 0; i--) dueNow[i].DestroyNow();
        dueNow.Clear();
    }
}
