/*
 * Checks text in two languages at three levels: the tables and the switch between them, the way
 * numbers and countdowns are written, and the language choice over whole launches. The language
 * lives in the static LocManager, which labels reach through Localization.Current, so a test that
 * builds a bare Runtime sets that localizer before it makes labels. The launch tests boot the game
 * against a data folder, wait for the main menu, then compare what is shown with what the
 * preference store holds. Tests that switch by hand go back to Chinese before they end, except
 * where the launch itself is under test.
 */
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Shell;
using Vantorra.Tests.Startup;

namespace Vantorra.Tests.Menus;

/// <summary>The current language of a game: its tables, its switch and who hears of it.</summary>
public sealed class LanguageTableTests
{
    /// <summary>
    /// xUnit builds this class anew for each test case, so each case has its own runtime, and as a
    /// field it exists before the constructor body sets the localizer.
    /// </summary>
    private readonly Runtime rt = new(layers: PhysicsLayers.Table);

    public LanguageTableTests() => Localization.Current = LocManagerLocalizer.Instance;

    /// <summary>
    /// One character from the CJK Unified Ideographs block is enough. Full-width punctuation lies
    /// outside that range, so a text made only of such marks would not count as Chinese.
    /// </summary>
    private static bool HasChinese(string s) => s.Any(c => c >= '\u4e00' && c <= '\u9fff');

    [Theory]
    [InlineData("Accept")]
    [InlineData("GameOver")]
    [InlineData("Settings")]
    [InlineData("Language")]
    public void A_game_starts_in_Chinese_and_switches_to_the_English_table(string key)
    {
        // The rest of the test takes Chinese as its starting point: the text read next is the one
        // the last line expects back.
        Assert.Equal(GameLanguage.Chinese, LocManager.Language);
        string chinese = LocManager.Get(key);
        Assert.True(HasChinese(chinese), chinese);
        LocManager.SetLanguage(GameLanguage.English);
        string english = LocManager.Get(key);
        // Single throws when the English table lacks the key or lists it twice, so this line also
        // checks that the key has exactly one entry.
        Assert.Equal(LocEnglish.Table.Single(e => e.Key == key).Text, english);
        Assert.False(HasChinese(english), english);
        LocManager.SetLanguage(GameLanguage.Chinese);
        Assert.Equal(chinese, LocManager.Get(key));
    }

    [Fact]
    public void A_key_the_second_table_lacks_shows_the_Chinese_text_and_is_logged()
    {
        // Only "Accept" is in this table, so "Cancel" has to fall back to the main dictionary and
        // the third key is found in neither.
        var second = new Dictionary<string, string> { ["Accept"] = "Take it" };
        // Emptied first, because the check below compares the complete list of missing-key lines
        // and an older one would break it.
        Log.ClearRecent();
        Assert.Equal("Take it", LocManager.Lookup("Accept", second));
        Assert.Equal(LocManager.dict["Cancel"], LocManager.Lookup("Cancel", second));
        Assert.Null(LocManager.Lookup("NoSuchKey/At all", second));
        // Three lookups leave one line: "Accept" was found, "Cancel" fell back and is logged, and
        // the key that neither table knows returned null without a line.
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
        // This label has a localizer of its own, so it reads the Chinese table whatever
        // LocManager.Language says.
        fixedName.Localizer = FixedLanguageLocalizer.For(GameLanguage.Chinese);
        var heard = new List<GameLanguage>();
        LocManager.LanguageChanged += heard.Add;

        string chinese = keyed.Text, chineseName = fixedName.Text;
        LocManager.SetLanguage(GameLanguage.English);
        // The repeated call changes nothing and must raise no event: three SetLanguage calls in
        // this test leave two entries in the heard list.
        LocManager.SetLanguage(GameLanguage.English);
        Assert.Equal(LocManager.Get("GameOver"), keyed.Text);
        Assert.NotEqual(chinese, keyed.Text);
        // a language's own name does not follow the switch
        Assert.Equal(chineseName, fixedName.Text);
        LocManager.SetLanguage(GameLanguage.Chinese);
        Assert.Equal(chinese, keyed.Text);
        Assert.Equal(new[] { GameLanguage.English, GameLanguage.Chinese }, heard);
        // The event is static and would keep the list subscribed after the test. Delegates with
        // the same target and method are equal, so this second heard.Add removes the first.
        LocManager.LanguageChanged -= heard.Add;
    }
}

/// <summary>Numbers and countdowns as each language writes them.</summary>
public sealed class TextFormatTests
{
    /// <summary>
    /// Chinese writes plain digits and English groups them by thousands. 999 and 1000 stand on
    /// either side of the first comma, and the negative cases show that the sign is not counted as
    /// a digit.
    /// </summary>
    [Theory]
    [InlineData(GameLanguage.Chinese, 0, "0")]
    [InlineData(GameLanguage.Chinese, 12500, "12500")]
    [InlineData(GameLanguage.Chinese, -1500, "-1500")]
    [InlineData(GameLanguage.English, 999, "999")]
    [InlineData(GameLanguage.English, 1000, "1,000")]
    [InlineData(GameLanguage.English, -1500, "-1,500")]
    [InlineData(GameLanguage.English, 1234567, "1,234,567")]
    public void Numbers(GameLanguage language, int value, string text) => Assert.Equal(text, TextFormat.Number(value, language));

    /// <summary>
    /// Chinese pads all three fields. English keeps the two largest units, so 1:05:09 loses its
    /// seconds, and it drops leading units that are zero. Hours run past a day (26h), and a
    /// negative time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(GameLanguage.Chinese, 1, 5, 9, "01:05:09")]
    [InlineData(GameLanguage.Chinese, 0, 0, 0, "00:00:00")]
    [InlineData(GameLanguage.Chinese, -1, 0, 0, "00:00:00")]
    [InlineData(GameLanguage.English, 1, 5, 9, "1h 05m")]
    [InlineData(GameLanguage.English, 26, 0, 0, "26h 00m")]
    [InlineData(GameLanguage.English, 0, 4, 9, "4m 09s")]
    [InlineData(GameLanguage.English, 0, 0, 9, "9s")]
    [InlineData(GameLanguage.English, -1, 0, 0, "0s")]
    public void Countdowns(GameLanguage language, int h, int m, int s, string text) =>
        Assert.Equal(text, TextFormat.Countdown(new TimeSpan(h, m, s), language));

    [Fact]
    public void A_number_label_and_a_number_parameter_are_written_again_in_a_new_language()
    {
        _ = new Runtime(layers: PhysicsLayers.Table);
        Localization.Current = LocManagerLocalizer.Instance;
        var total = new GameObject("Total").AddComponent<Label>();
        // The label is handed the number and not finished text, which is what lets a switch turn
        // 12500 into 12,500 without another call.
        total.SetNumber(12500);
        var reward = new GameObject("Reward").AddComponent<Label>();
        reward.Key = "CoinReward";
        reward.SetParameter("AMOUNT", 2500);
        Assert.Equal("12500", total.Text);
        Assert.Contains("2500", reward.Text);
        LocManager.SetLanguage(GameLanguage.English);
        Assert.Equal("12,500", total.Text);
        Assert.Contains("2,500", reward.Text);
        LocManager.SetLanguage(GameLanguage.Chinese);
        Assert.Equal("12500", total.Text);
        // Compares the whole text with the Chinese template filled in by hand, so a leftover
        // English comma or an unfilled placeholder would fail here.
        Assert.Equal(LocManager.Get("CoinReward").Replace("{[AMOUNT]}", "2500", StringComparison.Ordinal), reward.Text);
    }
}

/// <summary>The saved choice, the command line's language and the language screen, over whole launches.</summary>
public sealed class LanguageLaunchTests : LaunchFolder
{
    public LanguageLaunchTests() : base("language") { }

    /// <summary>
    /// Runs game time in steps of a sixtieth of a second, so 10 seconds are at most 600 ticks. The
    /// condition is tested before each tick and once more after the last, so a state reached on the
    /// final tick still counts.
    /// </summary>
    private static void Until(Runtime rt, Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (condition()) return;
            rt.Tick(1f / 60f);
        }
        Assert.True(condition(), "timed out waiting for " + what);
    }

    private MainMenuScreens Launch(params string[] args)
    {
        var rt = GameBoot.Start(GameOptions.Parse(new[] { "--start", "menu", "--data-dir", dir }.Concat(args).ToArray()));
        PlayerHands.TodaysRewardAlreadyClaimed();
        // Menu.instance is static and may still hold the menu of an earlier launch; comparing its
        // runtime with this one keeps the wait from ending on that.
        Until(rt, () => Menu.instance?.Main is { } m && m.Runtime == rt && m.mainMenuContainer.ActiveInHierarchy && !LoadingScreen.IsLoading, 10f, "the main menu");
        return Menu.instance!.Main!;
    }

    private string SavedText() => File.ReadAllText(Path.Combine(dir, PrefStore.FileName));

    /// <summary>
    /// Codes are matched by exact case, so "EN" is as unknown as "klingon" and both fall back to
    /// Chinese. A language on the command line wins over the saved one.
    /// </summary>
    [Theory]
    // what the saved game holds (null: nothing), the command line's language, what shows
    [InlineData(null, null, GameLanguage.Chinese)]
    [InlineData("en", null, GameLanguage.English)]
    [InlineData("zh", null, GameLanguage.Chinese)]
    [InlineData("klingon", null, GameLanguage.Chinese)]
    [InlineData("EN", null, GameLanguage.Chinese)]
    [InlineData("en", "zh", GameLanguage.Chinese)]
    [InlineData(null, "en", GameLanguage.English)]
    public void A_launch_shows_the_saved_language_unless_the_command_line_names_one(string? saved, string? flag, GameLanguage shown)
    {
        if (saved is not null)
        {
            // The choice is written through a separate store and saved to the folder before the
            // launch, so the game has to read it from there.
            var store = PrefStore.Open(dir);
            store.SetString(PrefKeys.Language, saved);
            store.Save();
        }
        var main = Launch(flag is null ? Array.Empty<string>() : new[] { "--lang", flag });
        Assert.Equal(shown, LocManager.Language);
        Assert.Equal(LocManager.Get("Settings"), LocManager.Lookup("Settings", shown));
        // the command line's language is for this launch only: the saved choice stays as it was
        TankPrefs.Save(SaveMoment.LeavingGame);
        // An unknown code such as "klingon" must also survive the save unchanged, although the
        // game ran in Chinese.
        Assert.Equal(saved ?? "", TankPrefs.GetString(PrefKeys.Language, ""));
        Assert.Equal(0, main.Runtime.ExceptionCount);
    }

    [Fact]
    public void Confirming_a_language_applies_it_to_every_screen_at_once_saves_it_and_returns_to_the_settings()
    {
        var main = Launch();
        var rt = main.Runtime;
        var menu = Menu.instance!;
        main.SetActiveSettingsMenu();
        main.SetActiveLanguageSelection();
        var screen = main.LanguageScreen;
        Assert.Equal(GameLanguage.Chinese, screen.Picked);
        Assert.True(screen.choices[0].Transform.Find("Check")!.GameObject.ActiveSelf);
        Assert.False(screen.choices[1].Transform.Find("Check")!.GameObject.ActiveSelf);
        // each choice is named in its own language, first Chinese, then English
        var names = screen.choices.Select(b => b.Transform.Find("Label")!.GameObject.GetComponent<Label>()!.Text).ToArray();
        Assert.Equal(new[] { LocManager.Lookup("LanguageName", GameLanguage.Chinese), LocManager.Lookup("LanguageName", GameLanguage.English) }, names);

        // The label is fetched before the switch and read again after it, which shows that the
        // existing label is rewritten.
        var settingsTitle = main.SettingsScreen.container.GetComponentsInChildren<Label>(true).First(l => l.Key == "Settings");
        // The revive text is split over several "Line " labels. The screen is closed, so inactive
        // children are searched too, and the ActiveSelf filter then leaves out lines the paragraph
        // does not use.
        var reviveLines = menu.ReviveScreen.container.GetComponentsInChildren<Label>(true).Where(l => l.GameObject.Name.StartsWith("Line ", StringComparison.Ordinal)).ToList();
        string chineseRevive = string.Concat(reviveLines.Where(l => l.GameObject.ActiveSelf).Select(l => l.Text));

        // back leaves the language as it was
        screen.Pick(GameLanguage.English);
        Assert.True(screen.choices[1].Transform.Find("Check")!.GameObject.ActiveSelf);
        main.SetActiveSettingsMenu();
        Assert.Equal(GameLanguage.Chinese, LocManager.Language);
        main.SetActiveLanguageSelection();
        Assert.Equal(GameLanguage.Chinese, screen.Picked);

        screen.Pick(GameLanguage.English);
        screen.Choose();
        Assert.Equal(GameLanguage.English, LocManager.Language);
        Assert.True(main.SettingsScreen.container.ActiveSelf);
        Assert.Equal(LocManager.Lookup("Settings", GameLanguage.English), settingsTitle.Text);
        // a text set in code (a paragraph of a screen not open) is set again
        string englishRevive = string.Join(" ", menu.ReviveScreen.container.GetComponentsInChildren<Label>(true)
            .Where(l => l.GameObject.Name.StartsWith("Line ", StringComparison.Ordinal) && l.GameObject.ActiveSelf).Select(l => l.Text));
        // The English lines are joined with spaces, where the Chinese ones were joined with
        // nothing, and must give back the table's text exactly, so no word is lost at a line
        // break.
        Assert.Equal(LocManager.Get("ReviveDescription"), englishRevive);
        Assert.NotEqual(chineseRevive, englishRevive);
        Assert.Contains("\"" + PrefKeys.Language + "\"", SavedText());
        // A second store opened on the folder reads what was written, and nothing here calls Save,
        // so Choose must have done it.
        Assert.Equal("en", PrefStore.Open(dir).GetString(PrefKeys.Language, ""));
        Assert.Equal(0, rt.ExceptionCount);
    }
}
