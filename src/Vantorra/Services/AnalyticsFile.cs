using System.Buffers;
using System.Text.Json;
using Vantorra.Engine;

namespace Vantorra.Services;

/// <summary>
/// The desktop's analytics log: one JSON line per event in <see cref="FileName"/> of the data
/// folder, nothing sent anywhere. Lines are buffered and written by <see cref="Flush"/>; when the
/// file would grow past its cap it is moved to <see cref="OldFileName"/> (replacing the older one),
/// so at most two files are kept. A file or folder that cannot be written is logged once; from then
/// on events are only counted and the game goes on.
/// </summary>
internal sealed class AnalyticsFile
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.1.jsonl";
    public const long DefaultCap = 1024 * 1024;

    private readonly string path;
    private readonly string oldPath;
    private readonly long cap;
    private readonly Func<DateTime> clock;
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private bool checkedEnd;

    /// <param name="folder">The data folder.</param>
    /// <param name="clock">The game's clock; its time is written in UTC.</param>
    /// <param name="cap">The size in bytes the file is kept under before it is rotated.</param>
    public AnalyticsFile(string folder, Func<DateTime> clock, long cap = DefaultCap)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(clock);
        path = Path.Combine(folder, FileName);
        oldPath = Path.Combine(folder, OldFileName);
        this.clock = clock;
        this.cap = Math.Max(1, cap);
    }

    public string FilePath => path;

    /// <summary>The file refused a write; events are no longer written.</summary>
    public bool Broken { get; private set; }

    /// <summary>Bytes waiting for the next flush.</summary>
    public int Pending => buffer.WrittenCount;

    /// <summary>Adds one event line to the buffer. Values are strings or whole numbers.</summary>
    public void Add(string name, IReadOnlyList<(string Key, object Value)> fields)
    {
        if (Broken) return;
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", clock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            foreach (var (key, value) in fields)
            {
                if (value is int n) json.WriteNumber(key, n);
                else json.WriteString(key, value?.ToString() ?? "");
            }
            json.WriteEndObject();
        }
        buffer.Write("\n"u8);
    }

    /// <summary>Writes the buffered lines. False when the disk refused (logged the first time).</summary>
    public bool Flush()
    {
        if (Broken) return false;
        if (buffer.WrittenCount == 0) return true;
        try
        {
            var lines = buffer.WrittenSpan;
            long size = File.Exists(path) ? new FileInfo(path).Length : 0;
            while (lines.Length > 0)
            {
                // whole lines up to the cap go into this file; the rest after a rotation
                int take = 0;
                while (take < lines.Length)
                {
                    int end = take + lines[take..].IndexOf((byte)'\n') + 1;
                    if ((take > 0 || size > 0) && size + end > cap) break;
                    take = end;
                }
                if (take == 0)
                {
                    File.Move(path, oldPath, overwrite: true);
                    size = 0;
                    checkedEnd = true;
                    continue;
                }
                Append(lines[..take], size);
                size += take;
                lines = lines[take..];
            }
            buffer.ResetWrittenCount();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Broken = true;
            buffer.ResetWrittenCount();
            Log.Warn($"analytics file {path} cannot be written ({e.Message}); events are only counted from now on");
            return false;
        }
    }

    private void Append(ReadOnlySpan<byte> lines, long size)
    {
        // a file left without its last line end (cut short, or not ours) gets one first,
        // so every line this game writes stands alone
        bool lineEnd = size > 0 && !checkedEnd && !EndsWithNewLine();
        using (var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            if (lineEnd) f.WriteByte((byte)'\n');
            f.Write(lines);
        }
        checkedEnd = true;
    }

    private bool EndsWithNewLine()
    {
        using var r = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (r.Length == 0) return true;
        r.Seek(-1, SeekOrigin.End);
        return r.ReadByte() == '\n';
    }
}
