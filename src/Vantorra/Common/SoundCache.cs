using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Vantorra.Engine;

namespace Vantorra.Common;

/// <summary>
/// The synthesised sounds kept on disk between starts, as 16-bit samples, one file per clip
/// named by the clip's key (a digest of the synthesis code and of that clip's recipe), so every
/// build that makes the same sound reads the same file and a changed recipe is never read from
/// an old one. A file that is missing, short, damaged or of another key is made again. Files of
/// keys this build does not use are left for the builds that do, and only removed once no
/// build has used them for <see cref="KeepUnused"/>: a build touches the files it reads. Beside
/// the clips, each build notes the digest of its synthesis code (<see cref="SoundKeys.Prime"/>),
/// so a later start of that build does not digest its code again.
/// </summary>
internal static class SoundCache
{
    private const uint Magic = 0x444E5356; // "VSND"
    private const int Version = 2;

    /// <summary>The sub-folder of the cache folder that holds the clip files.</summary>
    public const string ClipFolder = "clips";

    /// <summary>How long a clip file no build has read or written stays.</summary>
    public static readonly TimeSpan KeepUnused = TimeSpan.FromDays(30);

    /// <summary>A temporary file older than this was left by a write that was cut off.</summary>
    private static readonly TimeSpan LeftBehind = TimeSpan.FromHours(1);

    public static string FileFor(string folder, string key) => Path.Combine(folder, ClipFolder, key + ".snd");

    /// <summary>
    /// The clip of <paramref name="key"/>, or null when the cache has no sound file for it. With
    /// <paramref name="pcm16"/> the clip keeps the file's 16-bit samples (<see cref="AudioClip.Pcm16"/>).
    /// </summary>
    public static AudioClip? TryRead(string folder, string key, string name, bool pcm16 = false)
    {
        string path = FileFor(folder, key);
        try
        {
            if (!File.Exists(path)) return null;
            byte[] data = File.ReadAllBytes(path);
            int pos = 0;
            uint Uint() { uint v = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos, 4)); pos += 4; return v; }
            if (data.Length < 32 || Uint() != Magic || Uint() != Version) return null;
            ulong expected = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(data.Length - 8));
            if (Checksum(data.AsSpan(0, data.Length - 8)) != expected) return null;
            string? Text()
            {
                int len = (int)Uint();
                if (len <= 0 || len > 256 || pos + len > data.Length - 8) return null;
                string s = System.Text.Encoding.UTF8.GetString(data, pos, len);
                pos += len;
                return s;
            }
            if (Text() != key || Text() != name) return null;
            int rate = (int)Uint(), channels = (int)Uint(), count = (int)Uint();
            if (rate <= 0 || channels is not (1 or 2) || count < 0 || count % channels != 0 || pos + (long)count * 2 != data.Length - 8) return null;
            var pcm = MemoryMarshal.Cast<byte, short>(data.AsSpan(pos, count * 2));
            if (pcm16)
            {
                var kept = pcm.ToArray();
                if (!BitConverter.IsLittleEndian)
                    for (int k = 0; k < count; k++) kept[k] = BinaryPrimitives.ReverseEndianness(kept[k]);
                Touch(path);
                return AudioClip.Pcm16(name, kept, rate, channels);
            }
            var f = new float[count];
            if (BitConverter.IsLittleEndian)
                for (int k = 0; k < count; k++) f[k] = pcm[k] / AudioClip.Pcm16Scale;
            else
                for (int k = 0; k < count; k++) f[k] = BinaryPrimitives.ReverseEndianness(pcm[k]) / AudioClip.Pcm16Scale;
            Touch(path);
            return new AudioClip(name, f, rate, channels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"sound cache {path} could not be read ({e.Message}); making the sound afresh");
            return null;
        }
    }

    /// <summary>The sub-folder of the cache folder that holds each build's note of its code digest (see <see cref="SoundKeys.Prime"/>).</summary>
    public const string NoteFolder = "code";

    /// <summary>How those notes end.</summary>
    public const string NoteExtension = ".digest";

    /// <summary>A note's digest, or null when the note is missing or not whole.</summary>
    public static byte[]? TryReadNote(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            byte[] data = File.ReadAllBytes(path);
            if (data.Length != 40 || BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(32)) != Checksum(data.AsSpan(0, 32))) return null;
            Touch(path);
            return data[..32];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps a build's code digest (written whole or not at all); a folder that cannot be written is passed over.</summary>
    public static void TryWriteNote(string path, byte[] digest)
    {
        string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var data = new byte[40];
            digest.AsSpan(0, 32).CopyTo(data);
            BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(32), Checksum(data.AsSpan(0, 32)));
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (IOException) { /* left for the pruning of a later start */ }
            catch (UnauthorizedAccessException) { /* likewise */ }
        }
    }

    /// <summary>The file is in use: it stays while any build reads it.</summary>
    private static void Touch(string path)
    {
        if (File.GetLastWriteTimeUtc(path) < DateTime.UtcNow.AddDays(-1)) File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
    }

    /// <summary>
    /// The clip of <paramref name="key"/> without its samples (<see cref="AudioClip.LengthOnly"/>),
    /// from the head of its file alone; null when the cache has no whole-looking file for it. The
    /// samples' checksum is not read, so a damaged body goes unnoticed here, but the length does
    /// not depend on it: it follows from the key, and the head and the file's size must agree.
    /// </summary>
    public static AudioClip? TryReadLength(string folder, string key, string name)
    {
        string path = FileFor(folder, key);
        try
        {
            if (!File.Exists(path)) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long size = f.Length;
            Span<byte> head = stackalloc byte[8 + 4 + 256 + 4 + 256 + 12];
            head = head[..f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false)];
            int pos = 0;
            bool Uint(Span<byte> h, out uint v)
            {
                v = 0;
                if (pos + 4 > h.Length) return false;
                v = BinaryPrimitives.ReadUInt32LittleEndian(h.Slice(pos, 4));
                pos += 4;
                return true;
            }
            bool Text(Span<byte> h, string expected)
            {
                if (!Uint(h, out uint len) || len == 0 || len > 256 || pos + (int)len > h.Length) return false;
                bool same = System.Text.Encoding.UTF8.GetString(h.Slice(pos, (int)len)) == expected;
                pos += (int)len;
                return same;
            }
            if (size < 32 || !Uint(head, out uint magic) || magic != Magic || !Uint(head, out uint version) || version != Version) return null;
            if (!Text(head, key) || !Text(head, name)) return null;
            if (!Uint(head, out uint rate) || !Uint(head, out uint channels) || !Uint(head, out uint count)) return null;
            if (rate is 0 or > int.MaxValue || channels is not (1 or 2) || count > int.MaxValue || count % channels != 0 || pos + (long)count * 2 + 8 != size) return null;
            Touch(path);
            return AudioClip.LengthOnly(name, (int)(count / channels), (int)rate, (int)channels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"sound cache {path} could not be read ({e.Message}); loading the sounds whole");
            return null;
        }
    }

    /// <summary>
    /// Writes a clip under its key (a temporary file of this process, then a rename, so starts
    /// at the same moment never read half a file). False when the folder cannot be written.
    /// </summary>
    public static bool TryWrite(string folder, string key, AudioClip clip)
    {
        string path = FileFor(folder, key);
        string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            byte[] keyBytes = System.Text.Encoding.UTF8.GetBytes(key), name = System.Text.Encoding.UTF8.GetBytes(clip.Name);
            ReadOnlySpan<short> q = clip.IsPcm16 ? clip.Pcm : AudioClip.Quantise(clip.Samples);
            int n = q.Length;
            var data = new byte[8 + 4 + keyBytes.Length + 4 + name.Length + 12 + n * 2L + 8];
            int pos = 0;
            void Put(uint v) { BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(pos, 4), v); pos += 4; }
            void PutText(byte[] t) { Put((uint)t.Length); t.CopyTo(data, pos); pos += t.Length; }
            Put(Magic);
            Put(Version);
            PutText(keyBytes);
            PutText(name);
            Put((uint)clip.SampleRate);
            Put((uint)clip.Channels);
            Put((uint)n);
            for (int k = 0; k < n; k++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(pos, 2), q[k]);
                pos += 2;
            }
            BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(pos, 8), Checksum(data.AsSpan(0, pos)));
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None)) f.Write(data);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"sound cache {path} could not be written ({e.Message}); the next start makes the sound again");
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (IOException) { /* left for the pruning of a later start */ }
            catch (UnauthorizedAccessException) { /* likewise */ }
            return false;
        }
    }

    /// <summary>
    /// Removes this cache's own clip files that no build has used for <see cref="KeepUnused"/>
    /// and temporary files of writes cut off long ago. Files of other names are never touched.
    /// </summary>
    public static void Prune(string folder, ISet<string> inUse)
    {
        string dir = Path.Combine(folder, ClipFolder);
        try
        {
            if (!Directory.Exists(dir)) return;
            var now = DateTime.UtcNow;
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                string name = Path.GetFileName(file);
                bool stale = name.EndsWith(".tmp", StringComparison.Ordinal)
                    ? File.GetLastWriteTimeUtc(file) < now - LeftBehind
                    : name.EndsWith(".snd", StringComparison.Ordinal) && !inUse.Contains(name[..^4]) && File.GetLastWriteTimeUtc(file) < now - KeepUnused;
                if (stale) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"sound cache {dir} could not be tidied ({e.Message})");
        }
    }

    /// <summary>
    /// Removes the notes of builds that have not started for <see cref="KeepUnused"/> (every
    /// start of a build touches its note) and temporary files of writes cut off long ago.
    /// </summary>
    public static void PruneNotes(string folder)
    {
        string dir = Path.Combine(folder, NoteFolder);
        try
        {
            if (!Directory.Exists(dir)) return;
            var now = DateTime.UtcNow;
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                bool stale = file.EndsWith(".tmp", StringComparison.Ordinal)
                    ? File.GetLastWriteTimeUtc(file) < now - LeftBehind
                    : file.EndsWith(NoteExtension, StringComparison.Ordinal) && File.GetLastWriteTimeUtc(file) < now - KeepUnused;
                if (stale) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"sound cache {dir} could not be tidied ({e.Message})");
        }
    }

    /// <summary>FNV-1a over 64-bit words (the tail byte by byte): enough to notice damage.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) { h ^= w; h *= 1099511628211UL; }
        for (int i = words.Length * 8; i < bytes.Length; i++) { h ^= bytes[i]; h *= 1099511628211UL; }
        return h;
    }
}
