using System.Numerics;

namespace Vantorra.Engine;

/// <summary>
/// A template object: a named builder that makes a fresh object tree each time it is
/// instantiated. Templates are registered by name so content can refer to them as text.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> build;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds the object inactive, places it, then activates it so Awake sees the whole tree.</summary>
    public GameObject Instantiate(Vec3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = new GameObject(Name, parent);
        go.SetActive(false);
        if (parent is null) go.Transform.SetPositionAndRotation(position, rotation);
        else
        {
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
        }
        build(go);
        go.SetActive(true);
        return go;
    }

    public GameObject Instantiate(Vec3 position, Transform? parent = null) => Instantiate(position, Quaternion.Identity, parent);
}

/// <summary>
/// The registry of template objects by name, one for the process: a template only describes how
/// to build an object tree, so every runtime can share it (safe to use from several threads).
/// </summary>
public static class Prefabs
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Prefab> All = new();

    public static Prefab Register(string name, Action<GameObject> build)
    {
        var p = new Prefab(name, build);
        All[name] = p;
        return p;
    }

    public static Prefab? Get(string name) => All.TryGetValue(name, out var p) ? p : null;

    public static bool Exists(string name) => All.ContainsKey(name);

    public static IEnumerable<string> Names => All.Keys;

    public static GameObject? Instantiate(string name, Vec3 position, Quaternion rotation, Transform? parent = null)
        => Get(name)?.Instantiate(position, rotation, parent);
}
