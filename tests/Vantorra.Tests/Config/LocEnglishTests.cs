/*
 * Holds the English text table to the Chinese one: the same keys in the same order, and the same
 * placeholders in each text. It also limits English texts to characters the Latin font can draw.
 */
using System.Text.RegularExpressions;
using Vantorra.Common;

namespace Vantorra.Tests.Config;

public partial class LocEnglishTests
{
    /// <summary>
    /// Matches a whole token such as "{[DAY]}", brackets included.
    /// </summary>
    [GeneratedRegex(@"\{\[[^\]]*\]\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Sorted, because word order differs between languages; repeats are kept, so a token used
    /// twice must appear twice in both.
    /// </summary>
    private static List<string> Placeholders(string text) =>
        Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void EnglishTableHasTheChineseKeysInTheChineseOrder()
    {
        var zh = LocManager.Entries.Select(e => e.Key).ToList();
        var en = LocEnglish.Table.Select(e => e.Key).ToList();
        Assert.Equal(zh, en);
    }

    [Fact]
    public void EveryEnglishTextCarriesTheSamePlaceholdersAsItsChineseText()
    {
        // Building the dictionary also throws if an English key occurs twice.
        var en = LocEnglish.Table.ToDictionary(e => e.Key, e => e.Text, StringComparer.Ordinal);
        foreach (var (key, zh) in LocManager.Entries)
        {
            Assert.True(en.TryGetValue(key, out var text), key);
            Assert.True(Placeholders(zh).SequenceEqual(Placeholders(text!)),
                $"{key}: [{string.Join(", ", Placeholders(zh))}] in Chinese, [{string.Join(", ", Placeholders(text!))}] in English");
            // a placeholder typed wrong ("{[LEVEL]", "[LEVEL]}") would be shown to the player as it stands
            string rest = Placeholder().Replace(text!, "");
            Assert.DoesNotContain("{[", rest, StringComparison.Ordinal);
            Assert.DoesNotContain("]}", rest, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void EveryEnglishTextIsFilledAndPlainAscii()
    {
        // the Latin font draws printable ASCII; a CJK character or full-width sign left in would show as a box
        foreach (var (key, text) in LocEnglish.Table)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), key);
            // No space or line break may stand at either end.
            Assert.Equal(text.Trim(), text);
            // The ranges cover CJK characters and symbols, compatibility ideographs and full-width
            // forms.
            Assert.DoesNotContain(text, c => c >= '\u2e80' && c <= '\u9fff' || c >= '\uf900' && c <= '\ufaff' || c >= '\uff00' && c <= '\uffef');
            // A line feed is the only control character allowed, so a tab or carriage return
            // fails.
            Assert.All(text, c => Assert.True(c == '\n' || c >= ' ' && c <= '~', $"{key}: U+{(int)c:X4}"));
        }
    }
}
