using Vantorra.Common;
using Vantorra.Player;

namespace Vantorra.Menus;

/// <summary>
/// Tells the player, on the main menu, what happened to the saved game out of sight: the file
/// was damaged and recovered from the backup or started afresh (once per start), or the disk
/// refused a save (once per outage; the values wait in memory and every later save moment tries
/// again). A refused save opens the disk-full notice; the others are the message popup with one
/// text of the text table. A notice that comes during a run waits for the main menu, and one
/// notice shows at a time.
/// </summary>
internal sealed class SaveNotices : IDisposable
{
    /// <summary>The cause of the notice that a save was refused by the disk (the disk-full notice tells it).</summary>
    public const string SaveFailedKey = "SaveFailed";

    private readonly Queue<string> pending = new();
    private bool recoveryAsked;

    public SaveNotices() => TankPrefs.SaveFailed += OnSaveFailed;

    /// <summary>The text keys waiting for the main menu, first first.</summary>
    public IReadOnlyCollection<string> Pending => pending;

    private void OnSaveFailed() => Add(SaveFailedKey);

    private void Add(string key)
    {
        // one notice per cause: a cause already waiting is not queued twice
        if (!pending.Contains(key)) pending.Enqueue(key);
    }

    /// <summary>Per frame while the main menu stands with no popup over it: shows the next notice.</summary>
    public void ShowDue(Menu menu)
    {
        if (!recoveryAsked && TankPrefs.IsInitialized)
        {
            recoveryAsked = true;
            if (PlayerDataManager.TakeSaveRecoveryNotice() is { } notice) Add(notice.TextKey);
        }
        if (pending.Count == 0 || menu.DiskFullNotice.IsOpen) return;
        string key = pending.Dequeue();
        if (key == SaveFailedKey) menu.SetActiveDiskFullPopup();
        else menu.MessagePopup.Show(LocManager.Get(key));
    }

    public void Dispose() => TankPrefs.SaveFailed -= OnSaveFailed;
}
