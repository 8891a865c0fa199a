using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Vantorra.Engine;

namespace Vantorra.Common;

/// <summary>
/// The synthesised sounds kept on disk between starts, as 16-bit samples, in one file per
/// build of the game (named by the build's identity, so a changed recipe is never read from
/// an old file). A file that is missing, short, damaged or of another build is ignored and
/// replaced; a folder that cannot be written only costs the next start its synthesis.
/// </summary>
internal static class SoundCache
{
    private const uint Magic = 0x444E5356; // "VSND"
    private const int Version = 1;

    public static string FileFor(string folder)
        => Path.Combine(folder, $"sounds-{typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId:N}.bin");

    /// <summary>The clips in <paramref name="names"/> order, or null when the cache cannot give them all.</summary>
    public static (AudioClip[] clips, TimeSpan took)? TryRead(string folder, IReadOnlyList<string> names)
    {
        var sw = Stopwatch.StartNew();
        string path = FileFor(folder);
        try
        {
            if (!File.Exists(path)) return null;
            byte[] data = File.ReadAllBytes(path);
            int pos = 0;
            uint Uint() { uint v = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos, 4)); pos += 4; return v; }
            if (data.Length < 20 || Uint() != Magic || Uint() != Version || Uint() != (uint)names.Count) return null;
            ulong expected = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(data.Length - 8));
            if (Checksum(data.AsSpan(0, data.Length - 8)) != expected) return null;
            var clips = new AudioClip[names.Count];
            for (int i = 0; i < names.Count; i++)
            {
                int nameLen = (int)Uint();
                if (nameLen <= 0 || nameLen > 256 || pos + nameLen > data.Length) return null;
                string name = System.Text.Encoding.UTF8.GetString(data, pos, nameLen);
                pos += nameLen;
                if (name != names[i]) return null;
                int rate = (int)Uint(), channels = (int)Uint(), count = (int)Uint();
                if (rate <= 0 || channels is not (1 or 2) || count < 0 || count % channels != 0 || pos + (long)count * 2 > data.Length - 8) return null;
                var pcm = MemoryMarshal.Cast<byte, short>(data.AsSpan(pos, count * 2));
                var f = new float[count];
                if (BitConverter.IsLittleEndian)
                    for (int k = 0; k < count; k++) f[k] = pcm[k] / 32767f;
                else
                    for (int k = 0; k < count; k++) f[k] = BinaryPrimitives.ReverseEndianness(pcm[k]) / 32767f;
                pos += count * 2;
                clips[i] = new AudioClip(name, f, rate, channels);
            }
            if (pos != data.Length - 8) return null;
            return (clips, sw.Elapsed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"sound cache {path} could not be read ({e.Message}); making the sounds afresh");
            return null;
        }
    }

    /// <summary>Writes the clips (temporary file, then rename) and removes the files of other builds.</summary>
    public static void TryWrite(string folder, IReadOnlyList<AudioClip> clips)
    {
        string path = FileFor(folder);
        // each process writes its own temporary file, so starts at the same moment do not collide
        string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            long size = 12 + 8;
            foreach (var c in clips) size += 16 + System.Text.Encoding.UTF8.GetByteCount(c.Name) + c.Samples.Length * 2L;
            var data = new byte[size];
            int pos = 0;
            void Put(uint v) { BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(pos, 4), v); pos += 4; }
            Put(Magic);
            Put(Version);
            Put((uint)clips.Count);
            foreach (var c in clips)
            {
                byte[] name = System.Text.Encoding.UTF8.GetBytes(c.Name);
                Put((uint)name.Length);
                name.CopyTo(data, pos);
                pos += name.Length;
                Put((uint)c.SampleRate);
                Put((uint)c.Channels);
                var s = c.Samples;
                Put((uint)s.Length);
                for (int k = 0; k < s.Length; k++)
                {
                    float v = s[k];
                    short q = (short)MathF.Round((v < -1f ? -1f : v > 1f ? 1f : v) * 32767f);
                    BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(pos, 2), q);
                    pos += 2;
                }
            }
            BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(pos, 8), Checksum(data.AsSpan(0, pos)));
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(data);
                f.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            // earlier builds' files, and what a start cut off while writing left behind
            // (another process's temporary file is only taken for left behind once it is old)
            foreach (var old in Directory.EnumerateFiles(folder, "sounds-*"))
            {
                if (string.Equals(old, path, StringComparison.Ordinal)) continue;
                bool stale = old.EndsWith(".bin", StringComparison.Ordinal)
                    || (old.EndsWith(".tmp", StringComparison.Ordinal) && File.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddMinutes(-10));
                if (stale) File.Delete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"sound cache {path} could not be written ({e.Message}); the next start makes the sounds again");
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (IOException) { /* left for the next write to replace */ }
            catch (UnauthorizedAccessException) { /* likewise */ }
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
