namespace Vantorra.Engine;

/// <summary>
/// The components of one type on an object and on every object below it, active or not, in the
/// order <see cref="GameObject.GetComponentsInChildren{T}(List{T}, bool)"/> finds them. The walk
/// is made again only when the object's <see cref="GameObject.HierarchyVersion"/> moved, so a
/// question asked every physics step about the same object costs no walk. Callers that want the
/// live ones only test <see cref="Component.IsActiveAndEnabled"/> on each.
/// </summary>
public sealed class SubtreeComponents<T> where T : class
{
    private readonly List<T> items;
    private GameObject? owner;
    private int version;

    public SubtreeComponents(int capacity = 4) => items = new List<T>(capacity);

    /// <summary>The components of <paramref name="go"/>'s subtree, gathered anew when it changed since the last call.</summary>
    public IReadOnlyList<T> Of(GameObject go)
    {
        if (!ReferenceEquals(go, owner) || go.HierarchyVersion != version)
        {
            items.Clear();
            go.GetComponentsInChildren(items, true);
            owner = go;
            version = go.HierarchyVersion;
        }
        return items;
    }
}
