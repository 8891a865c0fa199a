using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Desktop.Rendering;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Shell;
using Vantorra.Showcase;

namespace Vantorra.Tests.Menus;

/// <summary>
/// No label anywhere shows a raw "{[NAME]}" placeholder or names a key the text table lacks:
/// the in-run screens with their sample numbers, every screen of the main menu after a normal
/// launch, and the overlay of a run started from the command line.
/// </summary>
public sealed class LabelTextTests : MenuFixture
{
    /// <summary>
    /// Every label of the tree: a key must be in the table (shown or not, it will be shown one
    /// day); a shown label must have every placeholder filled.
    /// </summary>
    internal static void AssertLabelsClean(IEnumerable<Label> labels, string where)
    {
        int shown = 0;
        foreach (var l in labels)
        {
            string path = Path(l.Transform);
            if (l.Key is { } key)
                Assert.True(LocManager.Contains(key), $"{where}: {path} has the key \"{key}\", which the text table lacks");
            if (!l.GameObject.ActiveInHierarchy || !l.Enabled) continue;
            shown++;
            string text = l.Text;
            Assert.False(text.Contains("{[", StringComparison.Ordinal), $"{where}: {path} shows \"{text}\"");
            Assert.False(text.Contains(LocManager.MissingLogPrefix, StringComparison.Ordinal), $"{where}: {path} shows \"{text}\"");
        }
        Assert.True(shown > 0, $"{where}: no label is shown at all");
    }

    /// <summary>
    /// Every label of the tree takes its words from the text table: a label without a key may
    /// show numbers and signs (prices, counts), never a word written into the code.
    /// </summary>
    internal static void AssertNoLiteralWords(IEnumerable<Label> labels, string where)
    {
        int checkedLabels = 0;
        foreach (var l in labels)
        {
            checkedLabels++;
            if (l.Key is not null) continue;
            string text = l.Text;
            Assert.False(text.Any(char.IsLetter), $"{where}: {Path(l.Transform)} shows \"{text}\" without a key of the text table");
        }
        Assert.True(checkedLabels > 0, $"{where}: no label at all");
    }

    /// <summary>
    /// No shown label's text, as the desktop's fonts lay it out at the size it is drawn at, is
    /// wider than its box: a label on one line fits whole; a wrapping one (the host breaks it at
    /// its spaces, a Chinese text between any two characters) has no word wider than its box, and
    /// its lines, as the host breaks them, stand in the box's height.
    /// </summary>
    internal static void AssertLabelsFit(IEnumerable<Label> labels, string where)
    {
        var bad = new List<string>();
        var wrapper = new TextWrap();
        foreach (var l in labels)
        {
            if (!l.GameObject.ActiveInHierarchy || !l.Enabled) continue;
            string text = l.Text;
            if (text.Trim().Length == 0) continue;
            float room = l.Rect.Rect.Width;
            if (room <= 1f) continue; // a node of no size places its text by its anchor alone
            float size = l.ShownFontSize, slack = 2f * l.OutlineWidth + 2f;
            IEnumerable<string> pieces = !l.Wrap ? new[] { text }
                : text.Any(c => c >= '\u2E80') ? text.Select(c => c.ToString())
                : text.Split(' ', '\n');
            foreach (var piece in pieces)
            {
                float w = TextMetrics.Measure(piece, size).X;
                if (w > room + slack) bad.Add($"{Path(l.Transform)} \"{piece}\" is {w:0} wide at {size:0.#} in a box of {room:0}");
            }
            // a text the host breaks into lines stands in its box's height too (half a line of
            // slack: a one-line box is drawn centred on its line)
            float height = l.Rect.Rect.Height;
            if (!l.Wrap || height <= 1f || TextMetrics.Measurer is not FontMeasurer measurer
                || measurer.Fonts.Get(MathF.Round(Math.Clamp(size, 4f, 256f))) is not { } font) continue;
            int lines = wrapper.Lines(font, text, room).Length;
            float tall = lines * font.LineHeight * (size / MathF.Round(Math.Clamp(size, 4f, 256f)));
            if (lines > 1 && tall > height + 0.5f * font.LineHeight)
                bad.Add($"{Path(l.Transform)} \"{text}\" takes {lines} lines, {tall:0} tall at {size:0.#}, in a box {height:0} tall");
        }
        Assert.True(bad.Count == 0, where + ": " + bad.Count + " labels run over their boxes:\n" + string.Join("\n", bad));
    }

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    public static IEnumerable<object[]> Screens() =>
        LocManager.Languages.SelectMany(language => MenuPreview.Screens.Select(s => new object[] { s, language }));

    private readonly FontLibrary fonts = FontLibrary.Load();

    public LabelTextTests() => TextMetrics.Measurer = new FontMeasurer(fonts);

    public override void Dispose()
    {
        base.Dispose();
        fonts.Dispose();
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_in_run_screens_fill_every_placeholder(string screen, GameLanguage language)
    {
        LocManager.SetLanguage(language);
        MenuPreview.Show(M, V, screen);
        Step(1.5f);
        Assert.Equal(0, Rt.ExceptionCount);
        var labels = M.GameObject.GetComponentsInChildren<Label>(true);
        AssertLabelsClean(labels, screen);
        AssertLabelsFit(labels, screen + " in " + language);
    }
}

/// <summary>The same check over whole launches (their own runtimes and saved games).</summary>
public sealed class LaunchLabelTextTests : IDisposable
{
    private readonly string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vantorra-labels-" + Guid.NewGuid().ToString("N"));
    private readonly FontLibrary fonts = FontLibrary.Load();
    private static Variables V => Content.Shipped.Variables;

    public LaunchLabelTextTests()
    {
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
        fonts.Dispose();
    }

    /// <summary>A runtime whose labels measure with the desktop's fonts and whose launch shows <paramref name="language"/>.</summary>
    private Runtime NewGame(GameLanguage language)
    {
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();
        TextMetrics.Measurer = new FontMeasurer(fonts);
        LocManager.LaunchLanguage = language;
        return rt;
    }

    private static void Until(Runtime rt, Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (condition()) return;
            rt.Tick(1f / 60f);
        }
        Assert.True(condition(), "timed out waiting for " + what);
    }

    private static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Tick(1f / 60f);
    }

    private static void Scan(Runtime rt, string where)
    {
        var labels = rt.Scenes.FindAll<Label>(true);
        LabelTextTests.AssertLabelsClean(labels, where);
        LabelTextTests.AssertLabelsFit(labels, where + " in " + LocManager.Language);
    }

    [Theory]
    [InlineData(GameLanguage.Chinese)]
    [InlineData(GameLanguage.English)]
    public void Every_screen_of_the_main_menu_fills_every_placeholder(GameLanguage language)
    {
        var rt = NewGame(language);
        AppFlow.Start(rt, V, dir, StartPoint.Menu);
        Until(rt, () => Menu.instance?.Main is { } m && m.Runtime == rt && m.mainMenuContainer.ActiveInHierarchy && !LoadingScreen.IsLoading, 10f, "the main menu");
        var main = Menu.instance!.Main!;
        Assert.Equal(language, LocManager.Language);
        Until(rt, () => !main.IntroRunning, 10f, "the logo intro to end");
        Frames(rt, 60);
        Scan(rt, "main menu");
        LabelTextTests.AssertNoLiteralWords(main.root.GetComponentsInChildren<Label>(true), "main menu");

        var screens = new (string name, Action open)[]
        {
            ("settings", main.SetActiveSettingsMenu),
            ("language", main.SetActiveLanguageSelection),
            ("game service", main.SetActiveGameCenterPopup),
            ("social", main.SetActiveFacebookPopup),
            ("quit", main.SetActiveQuitDialog),
            ("out of coins", main.SetActiveOutOfCoins),
            ("garage", main.SetActiveUpgradeMenu),
        };
        foreach (var (name, open) in screens)
        {
            main.SetActiveMainMenu();
            Frames(rt, 30);
            open();
            Frames(rt, 90);
            Assert.Equal(0, rt.ExceptionCount);
            Scan(rt, name);
            // the screen's own labels as it shows them (the play and unlock labels change with the focused card)
            LabelTextTests.AssertNoLiteralWords(main.root.GetComponentsInChildren<Label>(true), name);
        }

        // the boss-rush card's and a locked level's buy label
        foreach (int card in new[] { MainMenuScreens.BossRushCard, MainMenuScreens.FirstLevelCard + V.levels.Count - 1 })
        {
            main.SetActiveMainMenu();
            main.FinishMainMenuAnimation();
            main.SetLevelInfo(card, false, false);
            main.SetMainMenuButtons(true);
            Frames(rt, 10);
            Assert.True(main.buyLevelContainer.ActiveSelf);
            Assert.NotNull(main.buyLevelLabel!.Key);
            LabelTextTests.AssertNoLiteralWords(main.root.GetComponentsInChildren<Label>(true), "card " + card);
        }

        // the garage's play button: the run's overlay as a player reaches it from the menus
        main.Play();
        Until(rt, () => !LoadingScreen.IsLoading && TankGame.Running && TankGame.instance?.playerTankContainer is not null, 10f, "the run");
        Frames(rt, 180);
        Assert.True(Menu.instance!.Hud.container.ActiveInHierarchy);
        Scan(rt, "run from the garage");
    }

    [Theory]
    [InlineData("adventure", GameLanguage.Chinese)]
    [InlineData("bossrush", GameLanguage.Chinese)]
    [InlineData("arena", GameLanguage.Chinese)]
    [InlineData("adventure", GameLanguage.English)]
    [InlineData("bossrush", GameLanguage.English)]
    [InlineData("arena", GameLanguage.English)]
    public void A_run_from_the_command_line_fills_every_placeholder(string mode, GameLanguage language)
    {
        var rt = NewGame(language);
        RunStart.Start(rt, V, new GameOptions { Mode = mode, Autoplay = true, DataDir = dir });
        Until(rt, () => TankGame.instance is { } g && g.Runtime == rt && g.playerTankContainer is not null, 10f, "the run to start");
        Frames(rt, 300);
        Assert.Equal(0, rt.ExceptionCount);
        Scan(rt, mode + " run");

        // the tank destroyed: the revive offer, then the game-over screen with its rolled numbers
        TankGame.instance!.playerTankContainer!.CurrentHealth = 0f;
        var menu = Menu.instance!;
        Until(rt, () => menu.ReviveScreen.container.ActiveInHierarchy || menu.GameOverScreen.gameOverContainer.ActiveSelf, 10f, "the revive offer");
        Frames(rt, 30);
        Scan(rt, mode + " revive");
        Until(rt, () => menu.GameOverScreen.gameOverContainer.ActiveSelf, 15f, "the game-over screen");
        Frames(rt, 360);
        Assert.Equal(0, rt.ExceptionCount);
        Scan(rt, mode + " game over");
    }
}

/// <summary>Where the menus break their sentences into lines.</summary>
public sealed class LineBreakTests
{
    [Theory]
    // punctuation first, then after a function word rather than inside "生命值" or "获取"
    [InlineData("还想继续战斗吗？你的坦克将带着部分生命值复活。", 10, "还想继续战斗吗？\n你的坦克将\n带着部分生命值复活。")]
    [InlineData("你的硬币不够了！观看一段视频或前往商店获取更多硬币。", 12, "你的硬币不够了！\n观看一段视频或\n前往商店获取更多硬币。")]
    // nothing to break at: a hard cut at the longest line
    [InlineData("一二三四五六七八九十甲乙", 5, "一二三四五\n六七八九十\n甲乙")]
    // short enough: unchanged
    [InlineData("确定", 4, "确定")]
    public void Sentences_break_at_punctuation_then_after_short_words(string text, int maxChars, string expected)
    {
        string broken = Ui.BreakLines(text, maxChars);
        Assert.Equal(expected, broken);
        Assert.All(broken.Split('\n'), line => Assert.InRange(line.Length, 1, maxChars));
    }
}
