using System.Security.Cryptography;
using Vantorra.Engine.Rendering;

namespace Vantorra.Desktop.Rendering;

/// <summary>
/// Rasterised sprites kept on disk between starts, so a launch does not draw its big art (the
/// loading cover, the logo) again. A file is named by a hash of everything the pixels come
/// from: the sprite's canvas and drawing commands, the pixel size and the rasteriser's version,
/// so changed art simply misses and is drawn and written afresh. Only sprites big enough to be
/// worth a file are kept; a file that cannot be read or written is ignored.
/// </summary>
public sealed class RasterCache(string folder)
{
    /// <summary>Sprites of fewer pixels are drawn each time (cheaper than a file).</summary>
    public const int MinPixels = 256 * 256;
    private const uint Magic = 0x31585056; // "VPX1"
    private static readonly string Rasteriser = typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version?.ToString() ?? "";

    public string Folder { get; } = folder;

    public static bool Worth(int w, int h) => (long)w * h >= MinPixels;

    /// <summary>The file the pixels of <paramref name="art"/> at w x h live in.</summary>
    public string FileFor(SpriteArt art, int w, int h) => Path.Combine(Folder, Key(art, w, h) + ".px");

    /// <summary>Fills <paramref name="rgba"/> from the file for the art at that size; false when there is none fit to use.</summary>
    public bool TryRead(SpriteArt art, int w, int h, byte[] rgba)
    {
        string file = FileFor(art, w, h);
        int bytes = w * h * 4;
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (fs.Length != 12 + bytes) return false;
            Span<byte> head = stackalloc byte[12];
            fs.ReadExactly(head);
            if (BitConverter.ToUInt32(head) != Magic || BitConverter.ToInt32(head[4..]) != w || BitConverter.ToInt32(head[8..]) != h) return false;
            fs.ReadExactly(rgba, 0, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Keeps the pixels for the next start (written whole or not at all).</summary>
    public void Write(SpriteArt art, int w, int h, byte[] rgba)
    {
        string file = FileFor(art, w, h);
        string temp = file + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> head = stackalloc byte[12];
                BitConverter.TryWriteBytes(head, Magic);
                BitConverter.TryWriteBytes(head[4..], w);
                BitConverter.TryWriteBytes(head[8..], h);
                fs.Write(head);
                fs.Write(rgba, 0, w * h * 4);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Vantorra.Engine.Log.Warn($"art cache {Folder}: \"{art.Name}\" not kept ({e.Message})");
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>A hash of what the pixels of the art at w x h depend on.</summary>
    public static string Key(SpriteArt art, int w, int h)
    {
        using var ms = new MemoryStream();
        using (var b = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            b.Write(Rasteriser);
            b.Write(w); b.Write(h);
            b.Write(art.Canvas.X); b.Write(art.Canvas.Y);
            b.Write(art.Shapes.Count);
            foreach (var s in art.Shapes)
            {
                b.Write((byte)s.kind);
                b.Write(s.x); b.Write(s.y); b.Write(s.w); b.Write(s.h); b.Write(s.rx); b.Write(s.ry);
                b.Write((byte)s.fill.kind);
                Colour(b, s.fill.c0); Colour(b, s.fill.c1);
                b.Write(s.fill.p0.X); b.Write(s.fill.p0.Y); b.Write(s.fill.p1.X); b.Write(s.fill.p1.Y); b.Write(s.fill.radius);
                Colour(b, s.strokeColor); b.Write(s.strokeWidth);
                Colour(b, s.rimColor); b.Write(s.rimWidth);
                b.Write(s.opacity); b.Write(s.rotation); b.Write(s.originX); b.Write(s.originY);
                if (s.path is null) { b.Write(-1); continue; }
                b.Write(s.path.commands.Count);
                foreach (var c in s.path.commands)
                {
                    b.Write((byte)c.verb);
                    b.Write(c.p0.X); b.Write(c.p0.Y); b.Write(c.p1.X); b.Write(c.p1.Y); b.Write(c.p2.X); b.Write(c.p2.Y);
                }
            }
        }
        return Convert.ToHexStringLower(SHA256.HashData(ms.GetBuffer().AsSpan(0, (int)ms.Length)));
    }

    private static void Colour(BinaryWriter b, Vantorra.Engine.Color c)
    {
        b.Write(c.r); b.Write(c.g); b.Write(c.b); b.Write(c.a);
    }
}
