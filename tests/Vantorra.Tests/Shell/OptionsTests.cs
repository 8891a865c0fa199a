/*
 * Checks how command lines become GameOptions and how bad ones are refused. The first class mostly
 * calls GameOptions.Parse directly; the second goes through GameBoot.ParseOptions, which also
 * refuses a tank outside the shipped content or a data folder that is a file. Both also call the
 * headless host's Main within the test process, to see that a refusal ends in exit code 2.
 */
using Vantorra.Common;

namespace Vantorra.Tests.Shell;

/// <summary>
/// Classes in one xUnit collection do not run at the same time as each other. That matters here
/// because a test swaps Console.Error, which the whole process shares.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class OptionsTests
{
    /// <summary>
    /// The flags go through in one line, so this also shows that each takes just its own value and
    /// leaves the next flag alone. Flags with an optional or repeated value have tests of their own
    /// below.
    /// </summary>
    [Fact]
    public void ParsesEveryFlag()
    {
        var o = GameOptions.Parse(new[]
        {
            "--seed", "9", "--data-dir", "/tmp/d", "--mode", "bossrush", "--level", "2", "--tank", "3",
            "--start", "garage", "--autoplay", "--seconds", "12.5", "--screenshot", "s.png", "--at", "3",
            "--real-time", "--window", "1600x900", "--fullscreen", "--mute",
        });
        Assert.Equal(9, o.Seed);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("bossrush", o.Mode);
        Assert.Equal(2, o.Level);
        Assert.Equal(3, o.Tank);
        Assert.Equal(StartPoint.Garage, o.Start);
        Assert.True(o.Autoplay);
        Assert.Equal(12.5f, o.Seconds);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal(3f, o.At);
        Assert.True(o.AtRealTime);
        Assert.Equal((1600, 900), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen && o.Mute);
    }

    /// <summary>
    /// The parser has to look at the argument after --autoplay: "newcomer" is used up as its style,
    /// while "--seed" is left to be read as a flag of its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, true, false, -1)]
    [InlineData(new[] { "--autoplay", "newcomer" }, true, true, -1)]
    [InlineData(new[] { "--autoplay", "newcomer", "--seed", "4" }, true, true, 4)]
    [InlineData(new[] { "--autoplay", "--seed", "4" }, true, false, 4)]
    [InlineData(new[] { "--seed", "4" }, false, false, 4)]
    public void TheBotsStyleIsAnOptionalWordAfterAutoplay(string[] args, bool autoplay, bool newcomer, int seed)
    {
        var o = GameOptions.Parse(args);
        // -1: the seed is not given
        Assert.Equal((autoplay, newcomer, seed < 0 ? new GameOptions().Seed : seed), (o.Autoplay, o.AutoplayNewcomer, o.Seed));
    }

    /// <summary>
    /// Without a number the warm-up is 60. The row with "--mute" right after the flag shows that a
    /// following flag is not mistaken for the number.
    /// </summary>
    [Theory]
    [InlineData(new string[0], -1f, false)]
    [InlineData(new[] { "--frame-stats" }, 60f, false)]
    [InlineData(new[] { "--frame-stats", "130" }, 130f, false)]
    [InlineData(new[] { "--frame-stats", "0.5", "--mute" }, 0.5f, true)]
    [InlineData(new[] { "--frame-stats", "--mute" }, 60f, true)]
    public void TheFrameStatisticsWarmUpIsAnOptionalNumberAfterTheFlag(string[] args, float after, bool mute)
    {
        var o = GameOptions.Parse(args);
        // -1: no statistics asked for
        Assert.Equal((after < 0 ? null : after, mute), (o.FrameStatsAfter, o.Mute));
    }

    [Fact]
    public void TheNewcomerWordAloneIsNotAnOption() =>
        Assert.Throws<OptionsException>(() => GameOptions.Parse(new[] { "newcomer" }));

    /// <summary>
    /// The flag at fault comes first in each row, because the test looks for args[0] in the
    /// message. "NaN" is a case of its own: it parses as a float, so a failed parse alone would not
    /// catch it.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--seed", "abc")]
    [InlineData("--seed")]
    [InlineData("--mode", "campaign")]
    [InlineData("--level", "9")]
    [InlineData("--window", "big")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--start", "shop")]
    [InlineData("--frame-stats", "soon")]
    [InlineData("--frame-stats", "-5")]
    public void RejectsBadInputWithAMessage(params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => GameOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }

    /// <summary>
    /// Null means the flag was not given. When it is repeated, the last one counts.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--lang", "zh" }, GameLanguage.Chinese)]
    [InlineData(new[] { "--lang", "en" }, GameLanguage.English)]
    [InlineData(new[] { "--lang", "zh", "--lang", "en" }, GameLanguage.English)]
    public void TheLanguageFlagNamesALanguageOrNone(string[] args, GameLanguage? language)
        => Assert.Equal(language, GameOptions.Parse(args).Language);

    [Fact]
    public void HostsExitWithCodeTwoOnBadFlags()
    {
        // The old writer is kept and put back in the finally block, so that a failing assert does
        // not leave later tests without error output.
        var err = Console.Error;
        Console.SetError(TextWriter.Null);
        try { Assert.Equal(2, Vantorra.Headless.Program.Main(new[] { "--nope" })); }
        finally { Console.SetError(err); }
    }
}

/// <summary>Bad command lines the hosts refuse with the usage and code 2, before anything starts.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class BadCommandLineTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), "vantorra-notafolder-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a file of its own, which Dispose
    /// removes.
    /// </summary>
    public BadCommandLineTests() => File.WriteAllText(file, "x");

    public void Dispose() => File.Delete(file);

    /// <summary>
    /// The first argument of a row is the flag that the message must name, so a row about the level
    /// starts with --booster-level even when --booster is needed too. The rows cover missing, blank
    /// and unknown values, a booster that does not go with the chosen tank, a level without a
    /// booster, levels out of range at 0 and 16, and language names in the wrong case.
    /// </summary>
    public static TheoryData<string[]> Lines() => new()
    {
        new[] { "--data-dir", "" },
        new[] { "--data-dir", "  " },
        new[] { "--data-dir", "--autoplay" },
        new[] { "--screen", "nonsense" },
        new[] { "--tank", "-1" },
        new[] { "--tank", "8" },
        new[] { "--tank", "99" },
        new[] { "--booster" },
        new[] { "--booster", "" },
        new[] { "--booster", "tank9Nothing" },
        new[] { "--booster", "tank0RepairKit", "--tank", "1" },
        new[] { "--booster-level", "3" },
        new[] { "--booster-level", "0", "--booster", "tank0RepairKit" },
        new[] { "--booster-level", "16", "--booster", "tank0RepairKit" },
        new[] { "--lang" },
        new[] { "--lang", "fr" },
        new[] { "--lang", "EN" },
        new[] { "--lang", "" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void EachIsRefusedWithTheUsageAndCodeTwo(string[] args)
    {
        // The line is tried twice: here for the text of the message, then through the host for the
        // printed usage and the exit code.
        var e = Assert.Throws<OptionsException>(() => Vantorra.Shell.GameBoot.ParseOptions(args));
        Assert.Contains(args[0], e.Message);
        var err = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try { Assert.Equal(2, Vantorra.Headless.Program.Main(args)); }
        finally { Console.SetError(err); }
        Assert.Contains("usage:", captured.ToString());
        // Guards the row "--data-dir --autoplay": the second flag must not be taken for a folder
        // name and created in the current directory.
        Assert.False(Directory.Exists("--autoplay"));
    }

    [Fact]
    public void ADataFolderThatIsAFileIsRefused()
    {
        var e = Assert.Throws<OptionsException>(() => Vantorra.Shell.GameBoot.ParseOptions(new[] { "--data-dir", file }));
        Assert.Contains("file", e.Message);
    }

    [Fact]
    public void TheTankBoundIsTheContentsTanks()
    {
        // Tank numbers start at 0, so the last valid one is the length less one. Reading it from
        // the content keeps this test right when tanks are added, though the fixed numbers in
        // Lines would then need a look.
        int last = Vantorra.Config.Content.Shipped.Variables.tanks.Length - 1;
        Assert.Equal(last, Vantorra.Shell.GameBoot.ParseOptions(new[] { "--tank", last.ToString(System.Globalization.CultureInfo.InvariantCulture) }).Tank);
        Assert.Throws<OptionsException>(() => Vantorra.Shell.GameBoot.ParseOptions(new[] { "--tank", (last + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) }));
        // The counterpart to the refused "nonsense" row: a known screen name passes.
        Assert.Equal("hud", Vantorra.Shell.GameBoot.ParseOptions(new[] { "--screen", "hud" }).Screen);
    }
}
