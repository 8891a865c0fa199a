using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Vantorra.Engine;

/// <summary>What happened when the saved preferences were opened.</summary>
public enum PrefRecovery
{
    /// <summary>The file was sound (or there was none yet).</summary>
    None = 0,
    /// <summary>The file was damaged (or could not be used); the backup of the previous save was used.</summary>
    FromBackup = 1,
    /// <summary>The file and its backup were damaged; the defaults are used.</summary>
    Defaults = 2,
    /// <summary>The file was read, but some values in it could not be and were dropped (<see cref="PrefStore.DroppedKeys"/>).</summary>
    ValuesDropped = 3,
}

/// <summary>
/// The persistent key-value store of 32-bit integers and texts. Writes are buffered in memory
/// and reach the disk only through <see cref="Save"/>, which replaces the file atomically
/// (temporary file, flush, rename) and keeps the previous file as a backup. A damaged file is
/// moved aside and the backup, or else the defaults, take its place; a single unreadable value
/// is dropped and the rest of the file kept. A folder that cannot be written does not stop the
/// store: it works from what it could read and says why it cannot write (<see cref="WriteProblem"/>).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "the JSON writer writes into a managed buffer and holds nothing to release")]
public sealed class PrefStore
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly List<string> droppedKeys = new();
    private readonly List<string> movedAside = new();
    /// <summary>Damaged files that could not be moved aside yet; nothing is written over them until they are.</summary>
    private readonly List<string> pendingAside = new();
    private bool dirty;

    // what a save writes with, kept from save to save so a save in a battle makes no garbage:
    // the keys in file order (sorted again only when a key comes or goes) and the text buffer
    private readonly List<string> intKeys = new(), textKeys = new();
    private bool keysChanged = true;
    private readonly ArrayBufferWriter<byte> text = new(4096);
    private Utf8JsonWriter? json;

    private PrefStore(string? folder)
    {
        Folder = folder;
        if (folder is null) return;
        FilePath = Path.Combine(folder, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
    }

    /// <summary>The folder of the file; null for a store that lives only in memory.</summary>
    public string? Folder { get; }
    public string? FilePath { get; }
    public string? BackupPath { get; }
    private string? TempPath { get; }
    public PrefRecovery Recovery { get; private set; }
    /// <summary>Where the damaged file was moved to, when it was.</summary>
    public string? DamagedCopy { get; private set; }
    /// <summary>Every damaged file (the save, its backup) moved or copied aside at opening, kept for inspection.</summary>
    public IReadOnlyList<string> MovedAside => movedAside;
    /// <summary>Keys whose stored values could not be read (not a 32-bit integer, not a text) and were dropped.</summary>
    public IReadOnlyList<string> DroppedKeys => droppedKeys;
    /// <summary>The one line the store logged about what it recovered at opening; null when there was nothing to recover.</summary>
    public string? RecoveryReport { get; private set; }
    /// <summary>
    /// Why the file cannot be written right now (a folder in the file's place, a folder that cannot
    /// be made or written, a full disk); null while writing works. Found at opening or by the last
    /// refused <see cref="Save"/>, cleared by the next save that reaches the disk.
    /// </summary>
    public string? WriteProblem { get; private set; }
    public bool HasUnsavedChanges => dirty;
    /// <summary>How many times the file was written since the store was opened.</summary>
    public int FileWrites { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the file.</summary>
    internal Action<string>? BeforeReplace;

    public static PrefStore InMemory() => new(null);

    /// <summary>
    /// Opens (or creates) the store in a folder, recovering from damage as described above. It
    /// never throws for the state of the disk: what cannot be read counts as missing, what cannot
    /// be written is reported in <see cref="WriteProblem"/> and tried again at every save.
    /// </summary>
    public static PrefStore Open(string folder)
    {
        var store = new PrefStore(folder);
        store.Load();
        store.CheckWritable();
        return store;
    }

    private enum FileState { Missing, Sound, Damaged, NotAFile }

    private sealed class Contents
    {
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
        public readonly List<string> Dropped = new();
    }

    private void Load()
    {
        string path = FilePath!, bak = BackupPath!;
        var main = Read(path, out var mainContents);
        if (main == FileState.Sound)
        {
            Use(mainContents!);
            if (droppedKeys.Count > 0)
            {
                string? copy = CopyAside(path);
                Recovery = PrefRecovery.ValuesDropped;
                Report($"saved game {path}: dropped the unreadable value of {string.Join(", ", droppedKeys)} and kept the rest" +
                       (copy is null ? "" : $"; the file as it was is kept as {copy}"));
            }
            return;
        }

        var backup = Read(bak, out var backupContents);
        if (main == FileState.Missing)
        {
            // a save that died between its two renames leaves only the backup: it is the newest sound copy
            if (backup == FileState.Sound)
            {
                Use(backupContents!);
                if (droppedKeys.Count > 0)
                {
                    Recovery = PrefRecovery.ValuesDropped;
                    Report($"saved game {path} was missing; read its backup, dropping the unreadable value of {string.Join(", ", droppedKeys)}");
                }
            }
            else if (backup == FileState.Damaged)
            {
                string where = SetAside(bak);
                Recovery = PrefRecovery.Defaults;
                dirty = true;
                Report($"saved game {path} was missing and its backup was damaged; {where}, starting afresh");
            }
            return;
        }

        // the file is damaged, or a folder stands in its place
        string what;
        if (main == FileState.Damaged)
        {
            what = $"saved game {path} was damaged; {SetAside(path)}";
            DamagedCopy = movedAside.LastOrDefault(p => p.StartsWith(path + ".damaged", StringComparison.Ordinal));
        }
        else what = $"saved game {path} is a folder, not a file";

        if (backup == FileState.Sound)
        {
            Use(backupContents!);
            Recovery = PrefRecovery.FromBackup;
            string dropped = droppedKeys.Count > 0 ? $" (dropping the unreadable value of {string.Join(", ", droppedKeys)})" : "";
            Report($"{what}; restored the previous save{dropped}");
        }
        else
        {
            string bakWhat = backup == FileState.Damaged ? $"its backup was damaged too; {SetAside(bak)}" : "there is no sound backup";
            Recovery = PrefRecovery.Defaults;
            Report($"{what}; {bakWhat}; starting afresh");
        }
        dirty = true;
    }

    private void Report(string line)
    {
        RecoveryReport = line;
        Log.Warn(line);
    }

    private void Use(Contents c)
    {
        ints.Clear(); texts.Clear();
        keysChanged = true;
        foreach (var (k, v) in c.Ints) ints[k] = v;
        foreach (var (k, v) in c.Texts) texts[k] = v;
        droppedKeys.Clear();
        droppedKeys.AddRange(c.Dropped);
    }

    /// <summary>Moves a damaged file aside; when it cannot be moved now, nothing is written over it until it is.</summary>
    private string SetAside(string path)
    {
        try
        {
            string copy = MoveAside(path);
            movedAside.Add(copy);
            return $"moved to {copy}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            pendingAside.Add(path);
            WriteProblem = $"the damaged {path} cannot be moved aside ({e.Message}); the game will not write over it";
            return $"it could not be moved aside ({e.Message})";
        }
    }

    private string? CopyAside(string path)
    {
        try
        {
            string copy = AsideName(path);
            File.Copy(path, copy);
            movedAside.Add(copy);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the values were read; a copy for inspection is only a courtesy
        }
    }

    private static string AsideName(string path)
    {
        string target = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string unique = target;
        for (int i = 1; File.Exists(unique) || Directory.Exists(unique); i++) unique = target + "-" + i;
        return unique;
    }

    private static string MoveAside(string path)
    {
        string unique = AsideName(path);
        File.Move(path, unique);
        return unique;
    }

    /// <summary>Reads one copy of the saved game. A file that exists but cannot be read counts as damaged.</summary>
    private static FileState Read(string path, out Contents? contents)
    {
        contents = null;
        if (Directory.Exists(path)) return FileState.NotAFile;
        if (!File.Exists(path)) return FileState.Missing;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return FileState.Damaged; }
        contents = Parse(bytes);
        return contents is null ? FileState.Damaged : FileState.Sound;
    }

    /// <summary>
    /// The values of a saved file; null when the file as a whole cannot be read (not JSON, cut
    /// off, not the layout, text that is not valid UTF-8 or UTF-16). A single value of the wrong
    /// kind (a number that is not a 32-bit integer, a text among the integers) is dropped alone.
    /// </summary>
    private static Contents? Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("ints", out var i) || i.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("texts", out var t) || t.ValueKind != JsonValueKind.Object) return null;
            var c = new Contents();
            // every name and text is decoded here, so a bad byte anywhere counts as damage now and not at a later read
            foreach (var p in root.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) _ = p.Value.GetString();
            foreach (var p in i.EnumerateObject())
            {
                string name = p.Name;
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) c.Ints[name] = v;
                else
                {
                    if (p.Value.ValueKind == JsonValueKind.String) _ = p.Value.GetString();
                    c.Dropped.Add(name);
                }
            }
            foreach (var p in t.EnumerateObject())
            {
                string name = p.Name;
                if (p.Value.ValueKind == JsonValueKind.String) c.Texts[name] = p.Value.GetString()!;
                else c.Dropped.Add(name);
            }
            return c;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>
    /// Finds out at opening whether the file could be written, so a folder that cannot take the
    /// save is told at once rather than at the first thing earned. Writes nothing that stays.
    /// </summary>
    private void CheckWritable()
    {
        if (WriteProblem is not null) return;
        try
        {
            EnsureWritablePlaces();
            using (new FileStream(TempPath!, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetWriteProblem(Describe(e));
        }
    }

    /// <summary>Makes the folder when it is missing and checks that no folder stands where a file goes.</summary>
    private void EnsureWritablePlaces()
    {
        if (File.Exists(Folder!)) throw new IOException($"{Folder} is a file, so the data folder cannot be made there");
        if (!Directory.Exists(Folder!)) Directory.CreateDirectory(Folder!);
        NotAFolder(FilePath!);
        NotAFolder(BackupPath!);
        NotAFolder(TempPath!);
    }

    private static void NotAFolder(string p)
    {
        if (Directory.Exists(p)) throw new IOException($"{p} is a folder where the saved game's file should be");
    }

    private string Describe(Exception e) => e is UnauthorizedAccessException
        ? $"the data folder {Folder} cannot be written (no permission or read-only): {e.Message}"
        : e.Message;

    /// <summary>Records why writing fails; logs one line when the cause is new, not at every retry.</summary>
    private void SetWriteProblem(string cause)
    {
        if (WriteProblem == cause) return;
        WriteProblem = cause;
        Log.Error($"the saved game {FilePath} cannot be written; the game goes on and tries again at the next save: {cause}");
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (texts.Remove(key)) keysChanged = true;
        bool had = ints.TryGetValue(key, out var old);
        if (had && old == value) return;
        ints[key] = value;
        if (!had) keysChanged = true;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (ints.Remove(key)) keysChanged = true;
        bool had = texts.TryGetValue(key, out var old);
        if (had && old == value) return;
        texts[key] = value;
        if (!had) keysChanged = true;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | texts.Remove(key)) dirty = keysChanged = true;
    }

    public void DeleteAll()
    {
        ints.Clear(); texts.Clear();
        keysChanged = true;
        dirty = true;
    }

    public IEnumerable<string> Keys => ints.Keys.Concat(texts.Keys);

    /// <summary>
    /// Writes the store to disk if anything changed. Returns false (and logs once per cause) when
    /// the disk refused; the values stay in memory, <see cref="WriteProblem"/> says why, and the
    /// next save tries again.
    /// </summary>
    public bool Save()
    {
        if (Folder is null || !dirty) return true;
        string path = FilePath!, tmp = TempPath!, bak = BackupPath!;
        try
        {
            EnsureWritablePlaces();
            while (pendingAside.Count > 0)
            {
                movedAside.Add(MoveAside(pendingAside[0]));
                pendingAside.RemoveAt(0);
            }
            var bytes = Serialize();
            using (var handle = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.WriteThrough))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            BeforeReplace?.Invoke(tmp);
            if (File.Exists(path)) File.Replace(tmp, path, bak, ignoreMetadataErrors: true);
            else File.Move(tmp, path);
            dirty = false;
            FileWrites++;
            if (WriteProblem is not null)
            {
                Log.Info($"the saved game {path} is written again");
                WriteProblem = null;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetWriteProblem(pendingAside.Count > 0
                ? $"the damaged {pendingAside[0]} cannot be moved aside ({e.Message}); the game will not write over it"
                : Describe(e));
            return false;
        }
    }

    /// <summary>The file's text: indented JSON, the keys of each kind in ordinal order. Valid until the next call.</summary>
    internal ReadOnlySpan<byte> Serialize()
    {
        if (keysChanged)
        {
            SortedKeys(ints.Keys, intKeys);
            SortedKeys(texts.Keys, textKeys);
            keysChanged = false;
        }
        text.ResetWrittenCount();
        if (json is null) json = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = true });
        else json.Reset(text);
        var w = json;
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("ints");
        foreach (var k in intKeys) w.WriteNumber(k, ints[k]);
        w.WriteEndObject();
        w.WriteStartObject("texts");
        foreach (var k in textKeys) w.WriteString(k, texts[k]);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return text.WrittenSpan;
    }

    private static void SortedKeys(IEnumerable<string> keys, List<string> into)
    {
        into.Clear();
        into.AddRange(keys);
        into.Sort(StringComparer.Ordinal);
    }

    /// <summary>The user's data folder: the override, else XDG data home, ~/.local/share, or %APPDATA% on Windows.</summary>
    public static string ResolveDataFolder(string? overrideDir)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Vantorra");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "vantorra");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Vantorra");
        return Path.Combine(home, ".local", "share", "vantorra");
    }
}
