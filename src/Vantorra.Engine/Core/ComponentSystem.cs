/*
 * Takes components from Awake and OnEnable through Start and the three per-frame phases to
 * OnDisable and OnDestroy. Activate enters a component in the phase lists its type overrides and
 * queues its Start; RunStarts drains that queue, and RunPhase passes over components whose Start
 * has not been reached. Disable takes the entries out again, and destruction goes through it
 * first. Slot numbers stored on the components point into the lists, so the two must change
 * together.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantorra.Engine;

/// <summary>Runs component lifecycles and keeps the lists of components that want per-frame calls.</summary>
public sealed class ComponentSystem
{
    [Flags]
    private enum Hooks { None = 0, Update = 1, Fixed = 2, Late = 4, PresentationOnly = 8 }

    /// <summary>
    /// Shared by every runtime in the process, so it holds only what the type itself determines;
    /// the runtime's Presentation setting is applied in Activate.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();

    private readonly Runtime runtime;
    private readonly SlotList updates = new(0), fixeds = new(1), lates = new(2);
    private List<Component> pendingStart = new(), startBuffer = new();

    internal ComponentSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>How many components currently receive per-frame updates.</summary>
    public int UpdateCount => updates.Live;

    private static Hooks HooksOf(Type t) => HookCache.GetOrAdd(t, static type =>
    {
        Hooks h = Hooks.None;
        const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // The declaring type stays Component until a class in the chain overrides the method, so
        // an override inherited from an intermediate base counts too. Overriding just Update and
        // LateUpdate gives 1 | 4 = 5.
        if (type.GetMethod("Update", f, Type.EmptyTypes)!.DeclaringType != typeof(Component)) h |= Hooks.Update;
        if (type.GetMethod("FixedUpdate", f, Type.EmptyTypes)!.DeclaringType != typeof(Component)) h |= Hooks.Fixed;
        if (type.GetMethod("LateUpdate", f, Type.EmptyTypes)!.DeclaringType != typeof(Component)) h |= Hooks.Late;
        if (type.IsDefined(typeof(PresentationOnlyAttribute), inherit: true)) h |= Hooks.PresentationOnly;
        return h;
    });

    /// <summary>Called when the object is (or becomes) active in the hierarchy, or the component is enabled.</summary>
    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        var go = c.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, static x => x.Awake(), "Awake");
            // Awake may have destroyed the component or deactivated its object. awoken stays true,
            // so a later activation goes straight on to enabling.
            if (c.IsDestroyed || !go.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.enabledCalled) return;
        // Set, like the slots below, before OnEnable runs, so an OnEnable that disables its own
        // component leaves Disable something to undo.
        c.enabledCalled = true;
        var hooks = HooksOf(c.GetType());
        // what only feeds drawing or sound gets no per-frame calls when nothing is presented
        if ((hooks & Hooks.PresentationOnly) != 0 && !runtime.Presentation) hooks = Hooks.None;
        if ((hooks & Hooks.Update) != 0) updates.Add(c, ref c.updateSlot);
        if ((hooks & Hooks.Fixed) != 0) fixeds.Add(c, ref c.fixedSlot);
        if ((hooks & Hooks.Late) != 0) lates.Add(c, ref c.lateSlot);
        if (!c.started && c.startSlot < 0)
        {
            // Only marks the component as queued and is not an index; it prevents a second entry
            // when the component is toggled before its Start.
            c.startSlot = 0;
            pendingStart.Add(c);
        }
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    /// <summary>The object went inactive: the component stops getting callbacks.</summary>
    internal void Deactivate(Component c) => Disable(c);

    internal void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        updates.Remove(ref c.updateSlot);
        fixeds.Remove(ref c.fixedSlot);
        lates.Remove(ref c.lateSlot);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
    }

    /// <summary>Destroys one component outside of its object's destruction.</summary>
    internal void DestroyStandalone(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyComponent(c);
        // GameObject.DestroyNow clears its whole component list itself, but here the object lives
        // on, so the single entry must be taken out.
        c.GameObject.RemoveComponentEntry(c);
    }

    /// <summary>Runs Start on every component enabled since the last call.</summary>
    internal void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            (pendingStart, startBuffer) = (startBuffer, pendingStart);
            // A Start that enables further components adds them to the swapped-in pendingStart, so
            // this list does not change underfoot and the outer loop reaches them within the same
            // call.
            for (int i = 0; i < startBuffer.Count; i++)
            {
                var c = startBuffer[i];
                // Reset before the check, so a component skipped as inactive can be queued again
                // by its next activation.
                c.startSlot = -1;
                if (c.started || !c.IsActiveAndEnabled) continue;
                c.started = true;
                Call(c, static x => x.Start(), "Start");
            }
            startBuffer.Clear();
        }
    }

    internal void RunUpdate() => RunPhase(updates, 0);
    internal void RunFixedUpdate() => RunPhase(fixeds, 1);
    internal void RunLateUpdate() => RunPhase(lates, 2);

    private static readonly string[] PhaseNames = { "Update", "FixedUpdate", "LateUpdate" };

    /// <summary>One per-frame phase over its components: 0 update, 1 fixed update, 2 late update.</summary>
    private void RunPhase(SlotList list, int phase)
    {
        var items = list.Items;
        // The count is fixed up front: components added during the phase land at index n or later
        // and wait for the next run.
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c is null || !c.started) continue;
            var probe = runtime.AllocationProbe;
            long before = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try
            {
                switch (phase)
                {
                    case 0: c.Update(); break;
                    case 1: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { runtime.ReportException(e, c, PhaseNames[phase]); }
            if (probe is not null) probe(c, PhaseNames[phase], GC.GetAllocatedBytesForCurrentThread() - before);
        }
        list.Compact();
    }

    private void Call(Component c, Action<Component> callback, string what)
    {
        try { callback(c); }
        catch (Exception e) { runtime.ReportException(e, c, what); }
    }

    /// <summary>A list whose entries know their index, so removal is O(1) and safe during iteration.</summary>
    private sealed class SlotList
    {
        public readonly List<Component?> Items = new();
        private readonly int kind;
        private bool dirty;

        public SlotList(int kind) => this.kind = kind;

        private ref int SlotOf(Component c)
        {
            if (kind == 0) return ref c.updateSlot;
            if (kind == 1) return ref c.fixedSlot;
            return ref c.lateSlot;
        }
        public int Live { get; private set; }

        public void Add(Component c, ref int slot)
        {
            if (slot >= 0) return;
            slot = Items.Count;
            Items.Add(c);
            Live++;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            // Leaves a hole instead of shifting, so the other components' slots and a running
            // phase's index stay valid until Compact.
            Items[slot] = null;
            slot = -1;
            dirty = true;
            Live--;
        }

        public void Compact()
        {
            if (!dirty) return;
            dirty = false;
            int w = 0;
            // Slides live entries down in order and rewrites their slots: [A, null, C] moves C
            // from 2 to 1, then cuts the one leftover entry.
            for (int r = 0; r < Items.Count; r++)
            {
                var c = Items[r];
                if (c is null) continue;
                if (w != r)
                {
                    Items[w] = c;
                    SlotOf(c) = w;
                }
                w++;
            }
            Items.RemoveRange(w, Items.Count - w);
        }
    }
}
