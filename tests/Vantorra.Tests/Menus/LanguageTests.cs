using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Tests.Menus;

/// <summary>The current language of a game: its tables, its switch and who hears of it.</summary>
public sealed class LanguageTableTests
{
    private readonly Runtime rt = new(layers: PhysicsLayers.Table);

    public LanguageTableTests() => Localization.Current = LocManagerLocalizer.Instance;

    private static bool HasChinese(string s) => s.Any(c => c >= '\u4e00' && c <= '\u9fff');

    [Theory]
    [InlineData("Accept")]
    [InlineData("GameOver")]
    [InlineData("Settings")]
    [InlineData("Language")]
    public void A_game_starts_in_Chinese_and_switches_to_the_English_table(string key)
    {
        Assert.Equal(GameLanguage.Chinese, LocManager.Language);
        string chinese = LocManager.Get(key);
        Assert.True(HasChinese(chinese), chinese);
        LocManager.SetLanguage(GameLanguage.English);
        string english = LocManager.Get(key);
        Assert.Equal(LocEnglish.Table.Single(e => e.Key == key).Text, english);
        Assert.False(HasChinese(english), english);
        LocManager.SetLanguage(GameLanguage.Chinese);
        Assert.Equal(chinese, LocManager.Get(key));
    }

    [Fact]
    public void A_key_the_second_table_lacks_shows_the_Chinese_text_and_is_logged()
    {
        var second = new Dictionary<string, string> { ["Accept"] = "Take it" };
        Log.ClearRecent();
        Assert.Equal("Take it", LocManager.Lookup("Accept", second));
        Assert.Equal(LocManager.dict["Cancel"], LocManager.Lookup("Cancel", second));
        Assert.Null(LocManager.Lookup("NoSuchKey/At all", second));
        Assert.Equal(new[] { LocManager.MissingLogPrefix + "Cancel" }, Log.RecentLines().Where(l => l.StartsWith(LocManager.MissingLogPrefix, StringComparison.Ordinal)));
        // with no second table nothing is missing
        Assert.Equal(LocManager.dict["Cancel"], LocManager.Lookup("Cancel", (IReadOnlyDictionary<string, string>?)null));
    }

    [Fact]
    public void A_switch_reaches_keyed_labels_at_once_and_tells_the_listeners_once()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var keyed = new GameObject("Keyed").AddComponent<Label>();
        keyed.Transform.SetParent(canvas.Transform);
        keyed.Key = "GameOver";
        var fixedName = new GameObject("Name").AddComponent<Label>();
        fixedName.Key = "LanguageName";
        fixedName.Localizer = FixedLanguageLocalizer.For(GameLanguage.Chinese);
        var heard = new List<GameLanguage>();
        LocManager.LanguageChanged += heard.Add;

        string chinese = keyed.Text, chineseName = fixedName.Text;
        LocManager.SetLanguage(GameLanguage.English);
        LocManager.SetLanguage(GameLanguage.English);
        Assert.Equal(LocManager.Get("GameOver"), keyed.Text);
        Assert.NotEqual(chinese, keyed.Text);
        // a language's own name does not follow the switch
        Assert.Equal(chineseName, fixedName.Text);
        LocManager.SetLanguage(GameLanguage.Chinese);
        Assert.Equal(chinese, keyed.Text);
        Assert.Equal(new[] { GameLanguage.English, GameLanguage.Chinese }, heard);
        LocManager.LanguageChanged -= heard.Add;
    }
}
