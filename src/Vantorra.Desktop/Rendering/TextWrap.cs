using FontStashSharp;

namespace Vantorra.Desktop.Rendering;

/// <summary>
/// Breaks overlay text into lines that fit a width (for items that ask to wrap): Chinese may break between any two
/// characters (but not before closing punctuation), other text at spaces, and explicit line
/// breaks always. Results are cached by text, size and width, so steady frames allocate nothing.
/// </summary>
internal sealed class TextWrap
{
    private const int MaxEntries = 512;
    private readonly Dictionary<(string text, int px, int width), string[]> cache = new();
    private static readonly string[] Empty = Array.Empty<string>();

    public int CachedCount => cache.Count;

    /// <summary>The lines of <paramref name="text"/> at the font's size within <paramref name="width"/> pixels.</summary>
    public string[] Lines(SpriteFontBase font, string text, float width)
    {
        // an unbounded width breaks only at explicit line breaks
        int w = width >= int.MaxValue ? int.MaxValue : Math.Max(1, (int)MathF.Floor(width));
        var key = (text, (int)MathF.Round(font.FontSize), w);
        if (cache.TryGetValue(key, out var lines)) return lines;
        if (cache.Count >= MaxEntries) cache.Clear();
        lines = Break(font, text, w);
        cache[key] = lines;
        return lines;
    }

    private static string[] Break(SpriteFontBase font, string text, int width)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string rest = paragraph.TrimEnd('\r');
            if (rest.Length == 0) { result.Add(""); continue; }
            while (rest.Length > 0)
            {
                int fit = LongestFit(font, rest, width);
                int cut = BreakPoint(rest, fit);
                result.Add(rest[..cut].TrimEnd());
                rest = rest[cut..].TrimStart(' ');
            }
        }
        return result.Count == 0 ? Empty : result.ToArray();
    }

    /// <summary>How many leading characters fit (at least one, so a narrow box still makes progress).</summary>
    private static int LongestFit(SpriteFontBase font, string s, int width)
    {
        if (font.MeasureString(s).X <= width) return s.Length;
        int lo = 1, hi = s.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (font.MeasureString(s[..mid]).X <= width) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Where to end a line that may hold <paramref name="fit"/> characters.</summary>
    private static int BreakPoint(string s, int fit)
    {
        if (fit >= s.Length) return s.Length;
        // closing punctuation stays with the word before it
        while (fit > 1 && IsClosing(s[fit])) fit--;
        if (IsWide(s[fit - 1]) || IsWide(s[fit])) return fit;
        // Latin: the last space within the fit
        int space = s.LastIndexOf(' ', fit - 1, fit);
        return space > 0 ? space + 1 : fit;
    }

    private static bool IsWide(char c) => c >= '\u2E80';

    private static bool IsClosing(char c) => c is '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '」' or '』' or '”' or '’' or '…' or ',' or '.' or '!' or '?' or ')' or ':' or ';';
}
