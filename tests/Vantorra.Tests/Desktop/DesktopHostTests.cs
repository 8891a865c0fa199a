/*
 * Starts the built desktop program through the dotnet host with a chosen command line and
 * environment, then checks its exit code, its messages and the files it left or did not leave. Run
 * clears settings that would steer the program to another display and gives it a silent sound
 * driver before it applies the variables of the case. Each test keeps its files under a folder
 * named anew for its instance, which Dispose removes. The font tool test starts no desktop program
 * and calls FontLibrary directly.
 */
using System.Diagnostics;
using Vantorra.Desktop;
using Vantorra.Desktop.Rendering;
using Vantorra.Shell;

namespace Vantorra.Tests.Desktop;

/// <summary>
/// The desktop host started as a process, as a user starts it, where it cannot or need not open
/// a window: each case ends by itself with a clear message and its own exit code.
/// </summary>
public sealed class DesktopHostTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: the constructor creates no folder, so a test can also check that
    /// nothing was written there.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-desktop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may never have created the folder; the resulting DirectoryNotFoundException is an
        // IOException and is swallowed here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the program to its end and returns what it printed. In env a null value removes a
    /// variable and any other value sets it; these are applied last, so a case can override the
    /// defaults set here.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(IDictionary<string, string?> env, params string[] args)
    {
        string dll = typeof(VantorraGame).Assembly.Location;
        // The SDK sets this variable to the dotnet that is running the tests, so the child uses
        // the same one. When it is unset or empty, the dotnet on the path is taken.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With either of these inherited, SDL could pick another video backend and DISPLAY would
        // no longer decide the outcome.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("SDL_VIDEODRIVER");
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (k, v) in env)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both streams are read in the background, so neither pipe can fill up and block the
        // child, and the time limit below counts from the start.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // The whole process tree is killed, because a surviving child could hold the error
            // pipe open and err.Result would then wait on it.
            p.Kill(true);
            Assert.Fail("the desktop host did not end by itself\n" + err.Result);
        }
        return (p.ExitCode, output.Result, err.Result);
    }

    // a display number no X server listens on
    private static readonly Dictionary<string, string?> DeadDisplay = new() { ["DISPLAY"] = ":987" };

    [Fact]
    public void A_display_that_does_not_answer_ends_the_start_with_a_message()
    {
        var (code, _, stderr) = Run(DeadDisplay, "--data-dir", dir);
        Assert.Equal(Program.NoWindowExitCode, code);
        Assert.Contains("\":987\"", stderr);
        Assert.Contains("does not answer", stderr);
        // A start that ends this way must not have written preferences into the data folder.
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void No_display_at_all_ends_the_start_with_a_message()
    {
        var (code, _, stderr) = Run(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--data-dir", dir);
        Assert.Equal(Program.NoWindowExitCode, code);
        Assert.Contains("no display", stderr);
    }

    [Fact]
    public void Export_audio_writes_the_sounds_and_opens_no_window()
    {
        string wavs = Path.Combine(dir, "wav");
        // The dead display is deliberate: the export can only succeed here if it never needs a
        // window.
        var (code, stdout, stderr) = Run(DeadDisplay, "--export-audio", wavs);
        Assert.True(code == 0, stderr);
        Assert.Contains("wrote", stdout);
        Assert.NotEmpty(Directory.GetFiles(wavs, "*.wav", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_missing_home_folder_is_refused_rather_than_writing_beside_the_current_folder()
    {
        // No --data-dir is given and both XDG folders are removed, which leaves HOME as the place
        // to derive the folders from.
        var env = new Dictionary<string, string?> { ["HOME"] = Path.Combine(dir, "no-such-home"), ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = null };
        var (code, _, stderr) = Run(env);
        Assert.Equal(1, code);
        Assert.Contains("no-such-home", stderr);
        Assert.Contains("--data-dir", stderr);
        // The refusal must come before any folder is created under the missing home.
        Assert.False(Directory.Exists(Path.Combine(dir, "no-such-home")));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_exits_with_the_busy_code()
    {
        // This process holds the lock until the test method ends, so the child finds the folder
        // taken for its whole run.
        using var held = DataFolder.Lock(dir);
        var (code, _, stderr) = Run(new Dictionary<string, string?>(), "--data-dir", dir);
        Assert.Equal(DataFolder.BusyExitCode, code);
        Assert.Contains("another copy", stderr);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_first_frame_of_a_launch_is_the_loading_cover(int w, int h)
    {
        // the first frame the launch draws: the cover's sky above its hills, not an empty window
        string png = Path.Combine(dir, "first.png");
        var (code, _, stderr) = Run(new Dictionary<string, string?>(), "--screenshot", png, "--at", "0.01", "--window", $"{w}x{h}",
            "--start", "menu", "--mute", "--data-dir", Path.Combine(dir, "data"), "--sound-cache", Path.Combine(dir, "cache"));
        Assert.True(code == 0, stderr);
        using var frame = SkiaSharp.SKBitmap.Decode(png);
        Assert.Equal(w, frame.Width);
        // The sample points scale with the window: 1280x720 reads the sky at (160, 36) and the
        // hills at (160, 684), 800x600 at (100, 30) and (100, 570).
        var sky = frame.GetPixel(w / 8, h / 20);
        // The colours are compared by channel rather than by exact value, so shading within the
        // sky or the hills does not matter.
        Assert.True(sky.Blue > 150 && sky.Blue > sky.Red + 40, $"the top of the first frame should be the cover's sky, is {sky}");
        var hills = frame.GetPixel(w / 8, h - h / 20);
        Assert.True(hills.Green > 120 && hills.Green > hills.Red + 30 && hills.Green > hills.Blue + 30, $"the bottom of the first frame should be the cover's hills, is {hills}");
    }

    [Fact]
    public void A_font_tool_that_hangs_is_given_up_on()
    {
        // the tool prints a line and then hangs with its output still open
        Assert.Null(FontLibrary.FontConfig("sh", "-c", "echo /usr/share/fonts/x.ttf; exec sleep 30"));
        Assert.Equal("ok\n", FontLibrary.FontConfig("sh", "-c", "echo ok"));
    }
}
