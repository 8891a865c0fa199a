using System.Diagnostics;
using System.Runtime.InteropServices;
using FontStashSharp;
using FontStashSharp.Interfaces;
using StbTrueTypeSharp;
using Vantorra.Engine;

namespace Vantorra.Desktop.Rendering;

/// <summary>
/// The fonts of the desktop host: a Latin font first and a Chinese font second, in one
/// FontStashSharp system that falls back font by font. English text is drawn in the Latin face
/// (DejaVu Sans Bold where it is installed) and Chinese in the Chinese face, digits and Latin
/// letters within it in the Latin face too. Files are found through the
/// <c>--font</c> flag, then fontconfig, then the usual folders of Linux, Windows and macOS.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string MissingCjkMessage =
        "no Chinese font found: Chinese text will show as boxes; install one (Debian/Ubuntu: apt-get install fonts-wqy-microhei or fonts-noto-cjk) or pass --font FILE";

    private FontLibrary(FontSystem? system, string? latin, string? cjk, byte[]? latinData = null)
    {
        System = system;
        LatinFile = latin;
        CjkFile = cjk;
        this.latinData = latinData;
    }

    private readonly byte[]? latinData;
    private FaceSource? latinFace;

    /// <summary>Whether the Latin face has a glyph of its own for the character (else the next font's shows).</summary>
    public bool LatinHas(int codepoint)
    {
        if (latinData is null) return false;
        latinFace ??= new FaceSource(latinData);
        return latinFace.GetGlyphId(codepoint) is not null;
    }

    /// <summary>The font system, or null when no font at all could be opened (text is then skipped).</summary>
    public FontSystem? System { get; }
    public string? LatinFile { get; }
    public string? CjkFile { get; }
    public bool HasCjk => CjkFile is not null;

    /// <summary>The font at a pixel size, rounded to whole pixels so the glyph cache stays small.</summary>
    public SpriteFontBase? Get(float pixelSize)
    {
        if (System is null) return null;
        int px = Math.Clamp((int)MathF.Round(pixelSize), 4, 256);
        return System.GetFont(px);
    }

    /// <summary>Finds and opens the fonts; logs one line when there is no Chinese font.</summary>
    public static FontLibrary Load(string? cjkOverride = null)
    {
        string? latin = FindLatin();
        string? cjk = null;
        if (!string.IsNullOrEmpty(cjkOverride))
        {
            if (File.Exists(cjkOverride)) cjk = cjkOverride;
            else Log.Warn($"--font: \"{cjkOverride}\" does not exist; looking for a Chinese font elsewhere");
        }
        cjk ??= FindCjk();

        var system = new FontSystem(new FontSystemSettings
        {
            FontLoader = new FaceLoader(),
            TextureWidth = 1024,
            TextureHeight = 1024,
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
        });
        int added = 0;
        byte[]? latinData = null;
        foreach (var file in new[] { latin, cjk })
        {
            if (file is null) continue;
            try
            {
                var data = File.ReadAllBytes(file);
                system.AddFont(data);
                if (file == latin) latinData = data;
                added++;
            }
            catch (Exception e)
            {
                Log.Warn($"font \"{file}\" could not be opened: {e.Message}");
                if (file == cjk) cjk = null;
                if (file == latin) latin = null;
            }
        }
        if (cjk is null) Log.Warn(MissingCjkMessage);
        if (added == 0)
        {
            Log.Warn("no usable font found: text is not drawn");
            system.Dispose();
            return new FontLibrary(null, null, null);
        }
        return new FontLibrary(system, latin, cjk, latinData);
    }

    public void Dispose()
    {
        System?.Dispose();
        latinFace?.Dispose();
    }

    private static readonly string[] LatinPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
        "/Library/Fonts/Arial Bold.ttf",
    };

    private static readonly string[] CjkPaths =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/wenquanyi/wqy-microhei/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
        "C:\\Windows\\Fonts\\msyh.ttc",
        "C:\\Windows\\Fonts\\simhei.ttf",
        "C:\\Windows\\Fonts\\simsun.ttc",
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/STHeiti Medium.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
    };

    private static string? FindLatin()
    {
        foreach (var p in LatinPaths) if (File.Exists(p)) return p;
        return FirstUsable(FontConfig("fc-match", "-f", "%{file}", "sans-serif:bold"), cjkOk: false);
    }

    private static string? FindCjk()
    {
        var fromConfig = FirstUsable(FontConfig("fc-list", ":lang=zh-cn", "-f", "%{file}\n"), cjkOk: true);
        if (fromConfig is not null) return fromConfig;
        foreach (var p in CjkPaths) if (File.Exists(p)) return p;
        return null;
    }

    private static string? FirstUsable(string? lines, bool cjkOk)
    {
        if (string.IsNullOrWhiteSpace(lines)) return null;
        string? fallback = null;
        foreach (var raw in lines.Split('\n'))
        {
            var f = raw.Trim();
            if (f.Length == 0 || !File.Exists(f)) continue;
            string ext = Path.GetExtension(f).ToLowerInvariant();
            if (ext is not (".ttf" or ".ttc" or ".otf")) continue;
            // prefer a sans face and a bold weight when fontconfig lists several
            bool good = f.Contains("Sans", StringComparison.OrdinalIgnoreCase) || f.Contains("hei", StringComparison.OrdinalIgnoreCase);
            if (good && (!cjkOk || f.Contains("Bold", StringComparison.OrdinalIgnoreCase) || f.Contains("microhei", StringComparison.OrdinalIgnoreCase))) return f;
            fallback ??= f;
        }
        return fallback;
    }

    /// <summary>How long a fontconfig tool may take, output included.</summary>
    internal const int FontConfigTimeoutMs = 3000;

    /// <summary>Runs a fontconfig tool with fixed arguments; null when it is missing, fails or takes longer than <see cref="FontConfigTimeoutMs"/>.</summary>
    internal static string? FontConfig(string tool, params string[] args)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // the output is read under the same time limit as the wait: a tool that hangs (a
            // font cache being rebuilt, a stuck mount) must not hang the start
            p.StandardError.ReadToEndAsync().ContinueWith(static _ => { }, TaskScheduler.Default);
            var output = p.StandardOutput.ReadToEndAsync();
            if (!output.Wait(FontConfigTimeoutMs) || !p.WaitForExit(FontConfigTimeoutMs))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is global::System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Opens the first face of a font file, collections (.ttc) included.</summary>
    private sealed class FaceLoader : IFontLoader
    {
        public IFontSource Load(byte[] data) => new FaceSource(data);
    }

    /// <summary>A glyph source over stb_truetype that starts at the face offset of a collection.</summary>
    private sealed unsafe class FaceSource : IFontSource, IDisposable
    {
        private readonly StbTrueType.stbtt_fontinfo info = new();
        private byte* data;
        private readonly int ascent, descent, lineHeight;

        public FaceSource(byte[] bytes)
        {
            // stb keeps a pointer into the data for the font's whole life
            data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.AsSpan().CopyTo(new Span<byte>(data, bytes.Length));
            int offset = StbTrueType.stbtt_GetFontOffsetForIndex(data, PickFace(data));
            if (offset < 0 || StbTrueType.stbtt_InitFont(info, data, offset) == 0)
            {
                NativeMemory.Free(data);
                data = null;
                throw new InvalidDataException("not a TrueType or OpenType font");
            }
            int a, d, gap;
            StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &gap);
            ascent = a;
            descent = d;
            lineHeight = a - d + gap;
        }

        /// <summary>
        /// The face of a collection to use: the Simplified Chinese one when the collection names
        /// one (Noto CJK puts Japanese first), else the first.
        /// </summary>
        private static int PickFace(byte* data)
        {
            int faces = StbTrueType.stbtt_GetNumberOfFonts(data);
            if (faces <= 1) return 0;
            for (int i = 0; i < faces; i++)
            {
                int offset = StbTrueType.stbtt_GetFontOffsetForIndex(data, i);
                if (offset < 0) continue;
                // the probe borrows the data: it must never free it
                var face = new StbTrueType.stbtt_fontinfo { isDataCopy = false };
                if (StbTrueType.stbtt_InitFont(face, data, offset) == 0) continue;
                face.isDataCopy = false;
                string family = FamilyName(face);
                if (family.Contains(" SC", StringComparison.Ordinal) || family.Contains("CN", StringComparison.Ordinal)
                    || family.Contains("GB", StringComparison.Ordinal) || family.Contains("Simplified", StringComparison.OrdinalIgnoreCase))
                    return i;
            }
            return 0;
        }

        /// <summary>The English family name (Windows platform, UTF-16 big-endian), or "".</summary>
        private static string FamilyName(StbTrueType.stbtt_fontinfo face)
        {
            int length;
            sbyte* name = StbTrueType.stbtt_GetFontNameString(face, &length, 3, 1, 0x409, 1);
            if (name is null || length <= 0) return "";
            var chars = new char[length / 2];
            for (int k = 0; k < chars.Length; k++) chars[k] = (char)(((byte)name[2 * k] << 8) | (byte)name[2 * k + 1]);
            return new string(chars);
        }

        private float Scale(float size) => StbTrueType.stbtt_ScaleForPixelHeight(info, size);

        public void GetMetricsForSize(float fontSize, out int ascentPx, out int descentPx, out int lineHeightPx)
        {
            float s = Scale(fontSize);
            ascentPx = (int)(ascent * s + 0.5f);
            descentPx = (int)(descent * s - 0.5f);
            lineHeightPx = (int)(lineHeight * s + 0.5f);
        }

        public int? GetGlyphId(int codepoint)
        {
            int g = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
            return g == 0 ? null : g;
        }

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
        {
            int adv, lsb;
            StbTrueType.stbtt_GetGlyphHMetrics(info, glyphId, &adv, &lsb);
            float s = Scale(fontSize);
            advance = (int)(adv * s + 0.5f);
            int a, b, c, d;
            StbTrueType.stbtt_GetGlyphBitmapBox(info, glyphId, s, s, &a, &b, &c, &d);
            x0 = a; y0 = b; x1 = c; y1 = d;
        }

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
        {
            float s = Scale(fontSize);
            fixed (byte* output = &buffer[startIndex])
                StbTrueType.stbtt_MakeGlyphBitmap(info, output, outWidth, outHeight, outStride, s, s, glyphId);
        }

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
            => (int)(StbTrueType.stbtt_GetGlyphKernAdvance(info, previousGlyphId, glyphId) * Scale(fontSize));

        public void Dispose()
        {
            if (data is not null) { NativeMemory.Free(data); data = null; }
        }
    }
}
