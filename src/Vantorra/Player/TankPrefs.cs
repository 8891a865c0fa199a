using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vantorra.Engine;

namespace Vantorra.Player;

/// <summary>
/// What the player may need to be told about the saved game: what opening it had to recover, and
/// why it cannot be written now. Read it whenever a screen that tells it is shown; it changes
/// only when a save fails or works again.
/// </summary>
/// <param name="Recovery">What opening the file had to do (use the backup, start afresh, drop values).</param>
/// <param name="RecoveryReport">The line logged about that recovery; null when there was nothing to recover.</param>
/// <param name="DroppedKeys">Keys whose stored values could not be read and were dropped.</param>
/// <param name="MovedAside">Damaged copies kept for inspection (prefs.json.damaged-...).</param>
/// <param name="WriteProblem">Why the save cannot be written right now; null while it can.</param>
public readonly record struct SaveProblems(
    PrefRecovery Recovery,
    string? RecoveryReport,
    IReadOnlyList<string> DroppedKeys,
    IReadOnlyList<string> MovedAside,
    string? WriteProblem)
{
    /// <summary>Something was recovered at opening or the save cannot be written.</summary>
    public bool Any => Recovery != PrefRecovery.None || WriteProblem is not null;

    /// <summary>Writes are being refused: progress is kept in memory only until they work again.</summary>
    public bool CannotSave => WriteProblem is not null;
}

/// <summary>
/// The game's thin wrapper over the preference store. Every persisted player value goes through
/// here under the keys of <see cref="PrefKeys"/>. Writes are buffered in memory and reach the
/// disk only through <see cref="Save"/>, at the moments of the <see cref="Policy"/>.
/// </summary>
internal static partial class TankPrefs
{
    /// <summary>How date-times are written: local time, to the second, the same on every machine.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class PrefsState
    {
        public static PrefsState Of => Runtime.Current.Services.Get<PrefsState>();

        public PrefStore store;
        public SavePolicy policy;

        public PrefsState()
        {
            store = PrefStore.InMemory();
            policy = new SavePolicy(store, Flush);
        }

        public bool IsInitialized { get; set; }
        public bool InitializationInProgress { get; set; }
        public bool IsSaving { get; set; }
        public bool FileWasCorrupt { get; set; }
        public bool LastSaveFailed { get; set; }
        public Action? SaveFailed { get; set; }
    }

    private static PrefStore store { get => PrefsState.Of.store; set => PrefsState.Of.store = value; }
    private static SavePolicy policy { get => PrefsState.Of.policy; set => PrefsState.Of.policy = value; }

    /// <summary>The store behind the wrapper (in memory until <see cref="Open"/> or <see cref="Use"/>).</summary>
    public static PrefStore Store => store;

    /// <summary>When the store is written: at named moments, and only when something changed.</summary>
    public static SavePolicy Policy => policy;

    public static bool IsInitialized { get => PrefsState.Of.IsInitialized; private set => PrefsState.Of.IsInitialized = value; }
    public static bool InitializationInProgress { get => PrefsState.Of.InitializationInProgress; private set => PrefsState.Of.InitializationInProgress = value; }
    public static bool IsSaving { get => PrefsState.Of.IsSaving; private set => PrefsState.Of.IsSaving = value; }
    /// <summary>The saved file was damaged when it was opened (see <see cref="Recovery"/>).</summary>
    public static bool FileWasCorrupt { get => PrefsState.Of.FileWasCorrupt; private set => PrefsState.Of.FileWasCorrupt = value; }
    /// <summary>What opening the saved file had to do: nothing, use the backup, or start afresh.</summary>
    public static PrefRecovery Recovery => store.Recovery;

    /// <summary>What was recovered when the saved game was opened, and why it cannot be written now, if it cannot.</summary>
    public static SaveProblems Problems => new(store.Recovery, store.RecoveryReport, store.DroppedKeys, store.MovedAside, store.WriteProblem);

    /// <summary>Why the saved game cannot be written right now (found at opening or by the last refused flush); null while it can.</summary>
    public static string? WriteProblem => store.WriteProblem;

    /// <summary>
    /// Opens the saved game in a data folder (created when missing) and uses it. It never fails for
    /// the state of the disk: see <see cref="Problems"/>.
    /// </summary>
    public static void Open(string folder) => Use(PrefStore.Open(folder));

    /// <summary>Uses an already opened store; the wrapper starts uninitialised again.</summary>
    public static void Use(PrefStore prefStore)
    {
        ArgumentNullException.ThrowIfNull(prefStore);
        store = prefStore;
        policy = new SavePolicy(prefStore, Flush);
        IsInitialized = false;
        InitializationInProgress = false;
        IsSaving = false;
        FileWasCorrupt = false;
        LastSaveFailed = false;
    }

    /// <summary>Marks the store ready. Nothing is loaded here: the store was read when it was opened.</summary>
    public static void Initialize()
    {
        InitializationInProgress = true;
        IsInitialized = true;
        FileWasCorrupt = store.Recovery != PrefRecovery.None;
    }

    public static int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => store.SetInt(key, value);

    /// <summary>The stored text; <paramref name="defaultValue"/> when there is none or it is empty.</summary>
    public static string GetString(string key, string defaultValue)
    {
        string s = store.GetString(key, "");
        return s.Length == 0 ? defaultValue : s;
    }

    public static void SetString(string key, string value) => store.SetString(key, value ?? "");

    /// <summary>
    /// A stored local date-time, or <paramref name="fallback"/> (read from the clock now) when
    /// none is stored or the text cannot be read back.
    /// </summary>
    public static DateTime GetDateTime(string key, Func<DateTime> fallback)
    {
        string s = store.GetString(key, "");
        return TryParseDate(s, out var d) ? d : fallback();
    }

    public static void SetDateTime(string key, DateTime value) => store.SetString(key, FormatDate(value));

    public static string FormatDate(DateTime value) => value.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParseDate(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text.Trim(), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)) return true;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);
    }

    /// <summary>The last flush was refused by the disk; the values wait in memory for the next one.</summary>
    public static bool LastSaveFailed { get => PrefsState.Of.LastSaveFailed; private set => PrefsState.Of.LastSaveFailed = value; }

    /// <summary>
    /// Raised when a flush that had worked (or the first one) is refused by the disk, so the
    /// player can be told once (the disk-full notice) rather than at every later attempt. A
    /// folder found unwritable at opening is in <see cref="WriteProblem"/> from the start; the
    /// event is raised at the first flush it refuses.
    /// </summary>
    public static event Action? SaveFailed { add => PrefsState.Of.SaveFailed += value; remove => PrefsState.Of.SaveFailed -= value; }

    /// <summary>
    /// Flushes the buffered writes to disk at a named moment, when anything changed. False (and
    /// one log line) when the disk refused: the file on disk keeps the previous save whole, and
    /// the next moment tries again.
    /// </summary>
    public static bool Save(SaveMoment why) => policy.SaveNow(why);

    private static bool Flush()
    {
        IsSaving = true;
        bool ok;
        try { ok = store.Save(); }
        finally { IsSaving = false; }
        bool newFailure = !ok && !LastSaveFailed;
        LastSaveFailed = !ok;
        if (newFailure) PrefsState.Of.SaveFailed?.Invoke();
        return ok;
    }

    /// <summary>The same flush as <see cref="Save"/>; there is no cloud copy.</summary>
    public static bool SaveAndSendToCloud(SaveMoment why) => Save(why);

    /// <summary>Does nothing: the saved game is never wiped by the game itself.</summary>
    public static void Reset() { }

    [GeneratedRegex(@"^[a-zA-Z0-9\+/]*={0,3}$")]
    private static partial Regex Base64Pattern();

    public static bool IsBase64String(string s)
    {
        if (s is null) return false;
        s = s.Trim();
        if (s.Length % 4 != 0) return false;
        return Base64Pattern().IsMatch(s);
    }

    /// <summary>The UTF-8 bytes of the Base64 text of the UTF-8 bytes of <paramref name="s"/>.</summary>
    public static byte[] GetStringData(string s) => Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(s)));

    /// <summary>The bytes as UTF-8 text, decoded once more when that text is Base64.</summary>
    public static string GetDataString(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes);
        if (!IsBase64String(text)) return text;
        try { return Encoding.UTF8.GetString(Convert.FromBase64String(text.Trim())); }
        catch (FormatException) { return text; } // looks like Base64 ("a===") but does not decode
    }
}
