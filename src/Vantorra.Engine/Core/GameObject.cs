using System.Numerics;

namespace Vantorra.Engine;

/// <summary>
/// A scene object: a name, a layer, an active flag, a transform in a hierarchy and components.
/// Objects belong to a scene; inactive objects (or objects of a scene not yet activated) get no
/// callbacks.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private Scene? scene;
    private int hierarchyVersion;

    /// <summary>Creates an object in the scene currently being built, else the active scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var rt = Runtime.Current;
        Runtime = rt;
        if (parent is not null)
        {
            scene = parent.GameObject.scene;
            Transform.SetParent(parent, false);
            Layer = parent.GameObject.Layer;
        }
        else
        {
            scene = rt.Scenes.CreationScene;
            scene.AddRoot(this);
        }
        rt.ObjectCount++;
        activeInHierarchy = ComputeActive();
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "";
    public Scene? Scene => scene;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    /// <summary>Set when destruction is requested; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Grows whenever a component is added to, removed from or destroyed on this object or one
    /// below it, or a child comes or goes anywhere below it: what was gathered from the subtree
    /// under an unchanged version still stands (<see cref="SubtreeComponents{T}"/>).
    /// </summary>
    public int HierarchyVersion => hierarchyVersion;

    /// <summary>Marks the subtree of this object and of every ancestor as changed.</summary>
    internal void HierarchyChanged()
    {
        for (var t = Transform; t is not null; t = t.Parent) t.GameObject.hierarchyVersion++;
    }

    /// <summary>True for a live object: not destroyed and not waiting to be destroyed.</summary>
    public static bool IsAlive(GameObject? go) => go is not null && !go.IsDestroyed && !go.IsDestroying;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed \"{Name}\"");
        if (c.GameObjectOrNull is not null) throw new InvalidOperationException("component already attached");
        c.Bind(this);
        components.Add(c);
        HierarchyChanged();
        if (activeInHierarchy) Runtime.Components.Activate(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of type T on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = ch[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Sets the layer of this object and of every descendant.</summary>
    public void SetLayerRecursive(int layer)
    {
        Layer = layer;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.SetLayerRecursive(layer);
    }

    internal bool ComputeActive()
    {
        if (!activeSelf || IsDestroyed) return false;
        if (scene is null || !scene.IsActivated) return false;
        var p = Transform.Parent;
        return p is null || p.GameObject.activeInHierarchy;
    }

    /// <summary>Recomputes the active state of this subtree and runs enable/disable callbacks.</summary>
    internal void RefreshActive()
    {
        bool now = ComputeActive();
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            if (now)
            {
                for (int i = 0; i < components.Count; i++) Runtime.Components.Activate(components[i]);
            }
            else
            {
                Runtime.Routines.StopAllOf(this);
                for (int i = 0; i < components.Count; i++) Runtime.Components.Deactivate(components[i]);
            }
        }
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.RefreshActive();
    }

    internal void OnParentChanged(bool wasActive)
    {
        var newScene = Transform.Parent?.GameObject.scene ?? scene;
        if (Transform.Parent is null)
        {
            scene?.AddRoot(this);
        }
        else
        {
            scene?.RemoveRoot(this);
            if (newScene != scene) MoveToScene(newScene);
        }
        _ = wasActive;
        RefreshActive();
    }

    internal void MoveToScene(Scene? target)
    {
        if (scene == target) return;
        bool root = Transform.Parent is null;
        if (root) scene?.RemoveRoot(this);
        scene = target;
        if (root) scene?.AddRoot(this);
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.MoveToScene(target);
    }

    /// <summary>Destroys the object and its children at the end of this frame (or after a delay in game seconds).</summary>
    public static void Destroy(GameObject? go, float delay = 0f)
    {
        if (go is null || go.IsDestroyed) return;
        go.Runtime.Destroyer.Request(go, delay);
    }

    /// <summary>Destroys a single component at the end of this frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        c.GameObject.Runtime.Destroyer.Request(c);
    }

    /// <summary>Keeps this root object alive across scene loads and unloads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent is not null) go.Transform.SetParent(null, true);
        go.MoveToScene(go.Runtime.Scenes.Persistent);
        go.RefreshActive();
    }

    /// <summary>Runs the destruction now: callbacks, children first, detachment.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // children go first so a parent's OnDestroy still finds nothing half-torn
        var ch = Transform.Children;
        for (int i = ch.Count - 1; i >= 0; i--) ch[i].GameObject.DestroyNow();
        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            Runtime.Routines.StopAllOf(this);
            for (int i = 0; i < components.Count; i++) Runtime.Components.Deactivate(components[i]);
        }
        Runtime.Routines.StopAllOf(this);
        Runtime.Tweens.CancelAll(this, false);
        for (int i = components.Count - 1; i >= 0; i--) Runtime.Components.DestroyComponent(components[i]);
        components.Clear();
        IsDestroyed = true;
        HierarchyChanged();
        var p = Transform.Parent;
        if (p is not null) p.DetachChild(Transform);
        else scene?.RemoveRoot(this);
        Runtime.ObjectCount--;
    }

    internal void RemoveComponentEntry(Component c)
    {
        components.Remove(c);
        HierarchyChanged();
    }

    /// <summary>Creates an object from a template at a position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(Prefab template, Vec3 position, Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    public override string ToString() => $"GameObject({Name})";
}
