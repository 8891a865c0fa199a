using Vantorra.Common;
using Vantorra.Desktop.Rendering;

namespace Vantorra.Tests.Desktop;

/// <summary>English text is drawn in the Latin face: no character of the English table falls through to the Chinese font.</summary>
public sealed class FontFaceTests : IDisposable
{
    private readonly FontLibrary fonts = FontLibrary.Load();

    public void Dispose() => fonts.Dispose();

    [Fact]
    public void Every_character_of_the_English_table_has_a_Latin_glyph()
    {
        Assert.NotNull(fonts.LatinFile);
        if (File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"))
            Assert.EndsWith("DejaVuSans-Bold.ttf", fonts.LatinFile);
        var missing = LocEnglish.Table
            .SelectMany(e => e.Text.EnumerateRunes().Where(r => r.Value > ' ' && !fonts.LatinHas(r.Value)).Select(r => $"{e.Key}: U+{r.Value:X4}"))
            .ToList();
        Assert.Empty(missing);
        // the Chinese characters come from the Chinese face
        Assert.False(fonts.LatinHas('坦'));
    }
}
