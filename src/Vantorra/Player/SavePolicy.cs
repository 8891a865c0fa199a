using Vantorra.Engine;

namespace Vantorra.Player;

/// <summary>The moments at which the saved game is written. Nothing else writes it.</summary>
internal enum SaveMoment
{
    /// <summary>Coins were spent: a tank, paint, level, upgrade, revive or boss-rush entry.</summary>
    Purchase = 0,
    /// <summary>Something was given to keep: a tank, paint, level or upgrade level.</summary>
    Unlock = 1,
    /// <summary>Coins were granted outside a kill: a stage reward, a video's coins.</summary>
    Reward = 2,
    /// <summary>A run ended or was left, or its game-over or promotion screen was left.</summary>
    RunEnd = 3,
    /// <summary>The player changed a setting (sound, game-service sign-in).</summary>
    Setting = 4,
    /// <summary>The loading screen is about to change the scenes.</summary>
    SceneLoad = 5,
    /// <summary>The game is left: quit, window closed, process asked to stop, application paused.</summary>
    LeavingGame = 6,
    /// <summary>Coins or XP were earned in play: a kill at once, picked-up coins within a second.</summary>
    Earned = 7,
}

/// <summary>
/// When the saved game is written. Every change lands in the store's memory at once and the
/// store marks it as unsaved (setting a value to what it already holds marks nothing); the file
/// is written only at a <see cref="SaveMoment"/>, and only when something is unsaved. Coins
/// and XP a run earns are written as they are earned (<see cref="SaveMoment.Earned"/>), so no
/// coin is lost when the process dies.
/// </summary>
internal sealed class SavePolicy
{
    private readonly PrefStore store;
    private readonly Func<bool> write;
    private readonly int[] writesAt = new int[(int)SaveMoment.Earned + 1];

    /// <param name="store">The store whose unsaved changes decide whether a moment writes.</param>
    /// <param name="write">Writes the store to disk; false when the disk refused.</param>
    public SavePolicy(PrefStore store, Func<bool> write)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(write);
        this.store = store;
        this.write = write;
    }

    /// <summary>Something changed since the last write (or the last write was refused).</summary>
    public bool HasChanges => store.HasUnsavedChanges;

    /// <summary>The moment being written right now; null outside a write.</summary>
    public SaveMoment? Writing { get; private set; }

    /// <summary>Raised after each write that reached the disk, with its moment.</summary>
    public event Action<SaveMoment>? Written;

    /// <summary>How many writes reached the disk at <paramref name="moment"/> since the store was opened.</summary>
    public int WritesAt(SaveMoment moment) => writesAt[(int)moment];

    /// <summary>Every write that reached the disk since the store was opened.</summary>
    public int Writes => writesAt.Sum();

    /// <summary>
    /// Writes the saved game when something changed. True when the disk holds every value (also
    /// when there was nothing to write); false when the disk refused, and the next moment tries again.
    /// </summary>
    public bool SaveNow(SaveMoment why)
    {
        if (!HasChanges) return true;
        bool ok;
        Writing = why;
        try { ok = write(); }
        finally { Writing = null; }
        if (!ok) return false;
        if (store.HasUnsavedChanges) return true; // a store that lives only in memory has no file to write
        writesAt[(int)why]++;
        Written?.Invoke(why);
        return true;
    }
}
