using Vantorra.Common;

namespace Vantorra.Tests.Shell;

[Collection(ProcessWideCollection.Name)]
public class OptionsTests
{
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

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--seed", "abc")]
    [InlineData("--seed")]
    [InlineData("--mode", "campaign")]
    [InlineData("--level", "9")]
    [InlineData("--window", "big")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--start", "shop")]
    public void RejectsBadInputWithAMessage(params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => GameOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }

    [Fact]
    public void HostsExitWithCodeTwoOnBadFlags()
    {
        var err = Console.Error;
        Console.SetError(TextWriter.Null);
        try { Assert.Equal(2, Vantorra.Headless.Program.Main(new[] { "--nope" })); }
        finally { Console.SetError(err); }
    }
}
