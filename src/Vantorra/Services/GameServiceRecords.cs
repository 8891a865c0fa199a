using System.Globalization;
using System.Text.Json;
using Vantorra.Engine;

namespace Vantorra.Services;

/// <summary>
/// What the desktop's game service keeps for the local player, in <see cref="FileName"/> of the
/// data folder: the unlocked achievements with the time each was first unlocked, and the best
/// score sent to each leaderboard. The file is rewritten (temp file, then moved over) whenever
/// something changes. A damaged file starts the records empty; a file that cannot be read or
/// written is logged once and the records live on in memory, so the game always goes on.
/// </summary>
internal sealed class GameServiceRecords
{
    public const string FileName = "gameservice.json";

    private readonly string? path;
    private readonly Dictionary<string, DateTime> unlocked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> best = new(StringComparer.Ordinal);
    private bool failureLogged;

    /// <summary>Records kept only in memory (no data folder).</summary>
    public GameServiceRecords() { }

    /// <summary>Opens the records of the data folder <paramref name="folder"/>.</summary>
    public GameServiceRecords(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        path = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The disk refused a read or a write at least once (logged the first time).</summary>
    public bool Failed => failureLogged;

    public IReadOnlyDictionary<string, DateTime> Unlocked => unlocked;

    /// <summary>When the achievement was first unlocked, or null while it is not.</summary>
    public DateTime? UnlockedAt(string id) => unlocked.TryGetValue(id, out var at) ? at : null;

    /// <summary>The best score sent to a leaderboard, 0 when none was.</summary>
    public long Best(string leaderboard) => best.TryGetValue(leaderboard, out var s) ? s : 0;

    /// <summary>Unlocks an achievement at <paramref name="at"/>; one already unlocked keeps its first time. True when it is new.</summary>
    public bool Unlock(string id, DateTime at)
    {
        if (string.IsNullOrEmpty(id) || unlocked.ContainsKey(id)) return false;
        unlocked[id] = at;
        Save();
        return true;
    }

    /// <summary>A score for a leaderboard: kept when it beats the best so far. True when it did.</summary>
    public bool Submit(string leaderboard, long score)
    {
        if (string.IsNullOrEmpty(leaderboard) || score <= Best(leaderboard)) return false;
        best[leaderboard] = score;
        Save();
        return true;
    }

    private void Load()
    {
        if (path is null || !File.Exists(path) && !Directory.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            if (root.TryGetProperty("achievements", out var a) && a.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in a.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String
                        && DateTime.TryParse(p.Value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at))
                        unlocked[p.Name] = at;
                }
            }
            if (root.TryGetProperty("leaderboards", out var l) && l.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in l.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out var s) && s > 0) best[p.Name] = s;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            unlocked.Clear();
            best.Clear();
            Failure("could not read " + path + ", starting with no achievements or scores: " + e.Message);
        }
    }

    private void Save()
    {
        if (path is null) return;
        string temp = path + ".tmp";
        try
        {
            using (var stream = File.Create(temp))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteStartObject("achievements");
                foreach (var (id, at) in unlocked.OrderBy(p => p.Key, StringComparer.Ordinal))
                    json.WriteString(id, at.ToString("o", CultureInfo.InvariantCulture));
                json.WriteEndObject();
                json.WriteStartObject("leaderboards");
                foreach (var (id, s) in best.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteNumber(id, s);
                json.WriteEndObject();
                json.WriteEndObject();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            Failure("could not write " + path + ", achievements and scores are kept for this session only: " + e.Message);
        }
    }

    private void Failure(string message)
    {
        if (failureLogged) return;
        failureLogged = true;
        Log.Warn("game service: " + message);
    }
}
