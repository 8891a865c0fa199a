using System.Text;
using System.Text.Json;

namespace Vantorra.Engine;

/// <summary>What happened when the saved preferences were opened.</summary>
public enum PrefRecovery
{
    /// <summary>The file was sound (or there was none yet).</summary>
    None = 0,
    /// <summary>The file was damaged; the backup of the previous save was used.</summary>
    FromBackup = 1,
    /// <summary>The file and its backup were damaged; the defaults are used.</summary>
    Defaults = 2,
}

/// <summary>
/// The persistent key-value store of 32-bit integers and texts. Writes are buffered in memory
/// and reach the disk only through <see cref="Save"/>, which replaces the file atomically
/// (temporary file, flush, rename) and keeps the previous file as a backup. A damaged file is
/// moved aside and the backup, or else the defaults, take its place.
/// </summary>
public sealed class PrefStore
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private bool dirty;

    private PrefStore(string? folder) => Folder = folder;

    /// <summary>The folder of the file; null for a store that lives only in memory.</summary>
    public string? Folder { get; }
    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";
    public PrefRecovery Recovery { get; private set; }
    /// <summary>Where a damaged file was moved to, when one was.</summary>
    public string? DamagedCopy { get; private set; }
    public bool HasUnsavedChanges => dirty;
    /// <summary>How many times the file was written since the store was opened.</summary>
    public int FileWrites { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the file.</summary>
    internal Action<string>? BeforeReplace;

    public static PrefStore InMemory() => new(null);

    /// <summary>Opens (or creates) the store in a folder, recovering from damage as described above.</summary>
    public static PrefStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var store = new PrefStore(folder);
        store.Load();
        return store;
    }

    private void Load()
    {
        string path = FilePath!, bak = BackupPath!;
        if (!File.Exists(path))
        {
            // a save that died between its two renames leaves only the backup: it is the newest sound copy
            if (File.Exists(bak) && TryRead(bak, out _)) ReadInto(bak);
            return;
        }
        if (TryRead(path, out _)) { ReadInto(path); return; }

        DamagedCopy = MoveAside(path);
        if (File.Exists(bak) && TryRead(bak, out _))
        {
            ReadInto(bak);
            Recovery = PrefRecovery.FromBackup;
            Log.Warn($"saved game {path} was damaged; moved to {DamagedCopy}, restored the previous save");
        }
        else
        {
            Recovery = PrefRecovery.Defaults;
            Log.Warn($"saved game {path} was damaged and has no sound backup; moved to {DamagedCopy}, starting afresh");
        }
        dirty = true;
    }

    private static string MoveAside(string path)
    {
        string target = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string unique = target;
        for (int i = 1; File.Exists(unique); i++) unique = target + "-" + i;
        File.Move(path, unique);
        return unique;
    }

    private static bool TryRead(string path, out JsonDocument? doc)
    {
        doc = null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("ints", out var i) || i.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("texts", out var t) || t.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in i.EnumerateObject())
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out _)) return false;
            foreach (var p in t.EnumerateObject())
                if (p.Value.ValueKind != JsonValueKind.String) return false;
            return true;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return false;
        }
    }

    private void ReadInto(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        ints.Clear(); texts.Clear();
        foreach (var p in doc.RootElement.GetProperty("ints").EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
        foreach (var p in doc.RootElement.GetProperty("texts").EnumerateObject()) texts[p.Name] = p.Value.GetString()!;
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        texts.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        if (texts.TryGetValue(key, out var old) && old == value) return;
        texts[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | texts.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        ints.Clear(); texts.Clear();
        dirty = true;
    }

    public IEnumerable<string> Keys => ints.Keys.Concat(texts.Keys);

    /// <summary>
    /// Writes the store to disk if anything changed. Returns false (and logs) when the disk
    /// refused; the values stay in memory and the next save tries again.
    /// </summary>
    public bool Save()
    {
        if (Folder is null || !dirty) return true;
        string path = FilePath!, tmp = path + ".tmp", bak = BackupPath!;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(Serialize());
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            if (File.Exists(path)) File.Replace(tmp, path, bak, ignoreMetadataErrors: true);
            else File.Move(tmp, path);
            dirty = false;
            FileWrites++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save {path}: {e.Message}");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var k in ints.Keys.Order(StringComparer.Ordinal)) w.WriteNumber(k, ints[k]);
            w.WriteEndObject();
            w.WriteStartObject("texts");
            foreach (var k in texts.Keys.Order(StringComparer.Ordinal)) w.WriteString(k, texts[k]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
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
