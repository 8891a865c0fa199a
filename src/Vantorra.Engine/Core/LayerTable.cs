namespace Vantorra.Engine;

/// <summary>
/// The physics layers of a game (the values of <see cref="GameObject.Layer"/>) and the one matrix
/// saying which layers collide. The game builds its table once and gives it to the
/// <see cref="Runtime"/> when it creates it; the physics world reads it from there. Layer masks
/// are bit sets: bit n is layer n.
/// </summary>
public sealed class LayerTable
{
    /// <summary>Layers are 0..30 (one collision category bit each).</summary>
    public const int MaxLayers = 31;

    public const int AllLayers = 0x7FFFFFFF;

    /// <summary>
    /// The mask queries take when none is given: stands for the table's
    /// <see cref="DefaultQueryMask"/>. It has no layer bit of its own, so no real mask means it;
    /// to narrow the default, start from <see cref="DefaultQueryMask"/> instead.
    /// </summary>
    public const int DefaultQuery = int.MinValue;

    private readonly string[] names;
    private readonly (int A, int B, string Why)[] pairs;
    private readonly int[] masks = new int[MaxLayers];

    /// <param name="names">The layers' names; index n is layer n.</param>
    /// <param name="collides">Every pair that collides, with the reason; pairs not listed do not collide.</param>
    /// <param name="hiddenFromQueries">A mask of the layers that queries skip when no mask is given.</param>
    public LayerTable(IReadOnlyList<string> names, IReadOnlyList<(int A, int B, string Why)> collides, int hiddenFromQueries = 0)
    {
        if (names.Count == 0 || names.Count > MaxLayers)
            throw new ArgumentException($"a layer table has 1..{MaxLayers} layers, not {names.Count}", nameof(names));
        for (int i = 0; i < names.Count; i++)
        {
            if (string.IsNullOrEmpty(names[i])) throw new ArgumentException($"layer {i} has no name", nameof(names));
            for (int k = 0; k < i; k++)
                if (names[k] == names[i]) throw new ArgumentException($"layers {k} and {i} are both named \"{names[i]}\"", nameof(names));
        }
        this.names = names.ToArray();
        pairs = collides.ToArray();
        for (int i = 0; i < pairs.Length; i++)
        {
            var (a, b, why) = pairs[i];
            if ((uint)a >= (uint)names.Count || (uint)b >= (uint)names.Count)
                throw new ArgumentException($"pair {i} ({a}, {b}) names a layer the table does not have", nameof(collides));
            if (string.IsNullOrWhiteSpace(why))
                throw new ArgumentException($"pair {i} ({names[a]}, {names[b]}) gives no reason", nameof(collides));
            if ((masks[a] & (1 << b)) != 0)
                throw new ArgumentException($"pair {i} ({names[a]}, {names[b]}) is listed twice", nameof(collides));
            masks[a] |= 1 << b;
            masks[b] |= 1 << a;
        }
        DefaultQueryMask = AllLayers & ~hiddenFromQueries;
    }

    /// <summary>How many layers the table names.</summary>
    public int Count => names.Length;

    /// <summary>The pairs that collide, each with its reason, in the order given.</summary>
    public IReadOnlyList<(int A, int B, string Why)> Pairs => pairs;

    /// <summary>What queries use when no mask is given: every layer but the hidden ones.</summary>
    public int DefaultQueryMask { get; }

    /// <summary>A query's mask, with <see cref="DefaultQuery"/> read as <see cref="DefaultQueryMask"/>.</summary>
    public int QueryMask(int layerMask) => layerMask == DefaultQuery ? DefaultQueryMask : layerMask;

    /// <summary>The layers that colliders on <paramref name="layer"/> collide with.</summary>
    public int CollisionMask(int layer) => (uint)layer < MaxLayers ? masks[layer] : 0;

    public bool CollidesWith(int a, int b) => (uint)b < MaxLayers && (CollisionMask(a) & (1 << b)) != 0;

    /// <summary>The layer number of a name, or −1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => (uint)layer < names.Length ? names[layer] : "";

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public static int Mask(int layer) => (uint)layer < MaxLayers ? 1 << layer : 0;

    public static bool InMask(int layer, int mask) => (uint)layer < MaxLayers && (mask & (1 << layer)) != 0;
}
