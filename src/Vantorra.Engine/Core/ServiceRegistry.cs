namespace Vantorra.Engine;

/// <summary>
/// The services of one runtime, one instance per type: the managers register themselves here,
/// the game's per-run hooks and state live here, and subsystems are made here on first use.
/// Nothing in it is shared with another runtime in the same process.
/// </summary>
public sealed class ServiceRegistry
{
    // every type gets a slot number once per process (thread-safe); a runtime keeps its own array
    private static int slotCount;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }

    private object?[] slots = new object?[64];

    /// <summary>The registered instance of <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class
    {
        int i = Slot<T>.Index;
        var s = slots;
        return i < s.Length ? (T?)s[i] : null;
    }

    /// <summary>Registers (or with null, removes) the instance of <typeparamref name="T"/>.</summary>
    public void Set<T>(T? service) where T : class
    {
        int i = Slot<T>.Index;
        if (i >= slots.Length)
        {
            if (service is null) return;
            Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        }
        slots[i] = service;
    }

    /// <summary>The instance of <typeparamref name="T"/>, made and registered on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        var found = Find<T>();
        if (found is not null) return found;
        var made = new T();
        // a constructor may register the instance itself (or reach for it); keep the first
        var again = Find<T>();
        if (again is not null) return again;
        Set(made);
        return made;
    }
}
