using System.Collections;

namespace Vantorra.Engine;

/// <summary>A named scene: the root objects built by its builder.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    /// <summary>True once the scene's objects may run (after loading and activation).</summary>
    public bool IsActivated { get; internal set; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => $"Scene({Name})";
}

/// <summary>
/// Builds a scene's objects. It may yield (null, or a progress value 0..1) to spread the work
/// over several frames.
/// </summary>
public delegate IEnumerator? SceneBuilder(Scene scene);

/// <summary>A scene load in progress; poll <see cref="IsDone"/>.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(Scene scene, IEnumerator? work, bool unload)
    {
        Scene = scene; Work = work; IsUnload = unload;
    }

    public Scene Scene { get; }
    internal IEnumerator? Work;
    internal bool IsUnload;
    internal bool Built;
    public bool IsDone { get; internal set; }
    /// <summary>0..0.9 while building, 0.9 while held back, 1 when done.</summary>
    public float Progress { get; internal set; }
    /// <summary>While false, a built scene waits before its objects come alive (and later loads wait behind it).</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Named scenes built by code, loaded and unloaded additively.</summary>
public sealed class SceneSystem
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, SceneBuilder> builders = new();
    private readonly List<Scene> loaded = new();
    private readonly List<SceneOperation> loads = new();
    private readonly List<SceneOperation> unloads = new();
    private Scene? building;

    internal SceneSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad") { IsActivated = true, IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsActivated = true, IsLoaded = true };
        loaded.Add(ActiveScene);
    }

    /// <summary>Objects kept across loads live here.</summary>
    public Scene Persistent { get; }
    /// <summary>The scene new objects go into outside of scene building.</summary>
    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> Loaded => loaded;
    internal Scene CreationScene => building ?? ActiveScene;

    public void Register(string name, SceneBuilder builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public Scene? GetLoaded(string name)
    {
        foreach (var s in loaded) if (s.Name == name) return s;
        return null;
    }

    public bool IsLoadedOrLoading(string name)
    {
        if (GetLoaded(name) is not null) return true;
        foreach (var op in loads) if (op.Scene.Name == name) return true;
        return false;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"scene \"{scene.Name}\" is not loaded");
        ActiveScene = scene;
    }

    /// <summary>Starts loading a scene beside the loaded ones; it builds over the next frames.</summary>
    public SceneOperation LoadAsync(string name)
    {
        if (!builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"no scene named \"{name}\" is registered");
        var scene = new Scene(name);
        var op = new SceneOperation(scene, null, false);
        op.Work = RunBuilder(builder, scene, op);
        loads.Add(op);
        return op;
    }

    private static IEnumerator RunBuilder(SceneBuilder builder, Scene scene, SceneOperation op)
    {
        IEnumerator? inner;
        using (StartTrace.Time($"scene \"{scene.Name}\" built")) inner = builder(scene);
        if (inner is null) yield break;
        while (inner.MoveNext())
        {
            if (inner.Current is float f) op.Progress = MathUtil.Clamp(f, 0f, 1f) * 0.9f;
            yield return null;
        }
    }

    /// <summary>Loads a scene completely now (tests and tools).</summary>
    public Scene Load(string name)
    {
        var op = LoadAsync(name);
        loads.Remove(op);
        while (!op.Built) Advance(op);
        Activate(op);
        return op.Scene;
    }

    public SceneOperation UnloadAsync(string name)
    {
        var scene = GetLoaded(name) ?? throw new ArgumentException($"scene \"{name}\" is not loaded");
        var op = new SceneOperation(scene, null, true);
        unloads.Add(op);
        return op;
    }

    /// <summary>Destroys a loaded scene's objects now.</summary>
    public void Unload(string name)
    {
        var scene = GetLoaded(name);
        if (scene is not null) UnloadNow(scene);
    }

    private void UnloadNow(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
            if (i < roots.Count) roots[i].DestroyNow();
        scene.IsActivated = false;
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = loaded.Count > 0 ? loaded[^1] : Persistent;
    }

    /// <summary>Runs once a frame: one step of the first pending load, and pending unloads.</summary>
    internal void Process()
    {
        if (unloads.Count > 0)
        {
            var ops = unloads.ToArray();
            unloads.Clear();
            foreach (var op in ops)
            {
                if (op.Scene.IsLoaded) UnloadNow(op.Scene);
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
            }
        }
        if (loads.Count == 0) return;
        var head = loads[0];
        if (!head.Built) { Advance(head); return; }
        if (!head.AllowSceneActivation) return;
        loads.RemoveAt(0);
        Activate(head);
    }

    private void Advance(SceneOperation op)
    {
        building = op.Scene;
        try
        {
            if (op.Work is null || !op.Work.MoveNext())
            {
                op.Built = true;
                op.Progress = 0.9f;
            }
        }
        catch (Exception e)
        {
            runtime.ReportException(e, null, $"building scene \"{op.Scene.Name}\"");
            op.Built = true;
            op.Progress = 0.9f;
        }
        finally { building = null; }
    }

    private void Activate(SceneOperation op)
    {
        var scene = op.Scene;
        scene.IsLoaded = true;
        loaded.Add(scene);
        scene.IsActivated = true;
        var roots = scene.Roots.ToArray();
        foreach (var go in roots) if (!go.IsDestroyed) go.RefreshActive();
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    /// <summary>The first active component of type T in the loaded scenes (the kept objects included).</summary>
    public T? Find<T>() where T : class
    {
        foreach (var go in Persistent.Roots)
        {
            var c = go.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        foreach (var s in loaded)
        {
            if (!s.IsActivated) continue;
            foreach (var go in s.Roots)
            {
                var c = go.GetComponentInChildren<T>();
                if (c is not null) return c;
            }
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Persistent.Roots) go.GetComponentsInChildren(list, includeInactive);
        foreach (var s in loaded)
            foreach (var go in s.Roots) go.GetComponentsInChildren(list, includeInactive);
        return list;
    }
}
