using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vantorra.StartBench;

/// <summary>
/// Start-up benchmark: the time from launching the desktop host to its first frame that shows
/// the main menu ready for the player (<c>--exit-at-menu</c>), against a bare MonoGame window's
/// first frame, as whole processes, in turn: a warm start (the sound cache filled, a new saved
/// game) and a first start (an empty sound cache too). Prints each one's median and the ratios
/// pair by pair: to the line each program prints once its first frame is on the screen (what
/// the player waits for), and to its exit (the launch also finishes the music loops for the
/// cache then). Run it under a display (xvfb-run).
///   dotnet bench/Vantorra.StartBench/bin/Release/net10.0/Vantorra.StartBench.dll [runs] [--desktop PATH]
/// PATH is the host's dll or published executable (default: the Release build in this tree).
/// </summary>
internal static class Program
{
    private static readonly string[] Bare = { "--bare" };
    private const string FirstFrameLine = "first frame shown";

    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bare")
        {
            using var game = new BareWindow();
            game.Run();
            return 0;
        }
        int runs = 7;
        string? desktop = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--desktop" && i + 1 < args.Length) desktop = args[++i];
            else runs = int.Parse(args[i], CultureInfo.InvariantCulture);
        }
        desktop ??= Path.Combine(RepoRoot(), "src", "Vantorra.Desktop", "bin", "Release", "net10.0", "Vantorra.Desktop.dll");
        if (!File.Exists(desktop)) { Console.Error.WriteLine($"no desktop host at {desktop}: build it first (dotnet build Vantorra.sln -c Release)"); return 1; }

        string root = Path.Combine(Path.GetTempPath(), "vantorra-startbench-" + Guid.NewGuid().ToString("N"));
        string warmCache = Path.Combine(root, "warm-cache");
        try
        {
            string self = typeof(Program).Assembly.Location;
            string Fresh(string what) { string d = Path.Combine(root, what + "-" + Guid.NewGuid().ToString("N")); Directory.CreateDirectory(d); return d; }
            string[] Host(string cache) => new[] { "--exit-at-menu", "--start", "menu", "--mute", "--data-dir", Fresh("data"), "--sound-cache", cache };
            // fill the warm cache and warm the disk for both programs
            Time(desktop, Host(warmCache));
            Time(self, Bare);

            var bare = new List<(double Shown, double Exited)>();
            var warm = new List<(double Shown, double Exited)>();
            var first = new List<(double Shown, double Exited)>();
            for (int r = 0; r < runs; r++)
            {
                bare.Add(Time(self, Bare));
                warm.Add(Time(desktop, Host(warmCache)));
                first.Add(Time(desktop, Host(Fresh("cache"))));
            }
            static double Median(IEnumerable<double> v)
            {
                var s = v.Order().ToArray();
                return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
            }
            var inv = CultureInfo.InvariantCulture;
            foreach (var (what, pick) in new (string, Func<(double Shown, double Exited), double>)[]
                { ("launch to first frame on the screen", t => t.Shown), ("launch to exit (the whole process)", t => t.Exited) })
            {
                Console.WriteLine($"runs {runs}, {what} (ms): median (min..max)");
                foreach (var (name, v) in new[] { ("bare MonoGame window", bare), ("main menu, warm", warm), ("main menu, first start", first) })
                {
                    var ms = v.Select(pick).ToArray();
                    Console.WriteLine(string.Format(inv, "  {0,-24} {1,7:0} ({2:0}..{3:0})", name, Median(ms), ms.Min(), ms.Max()));
                }
                Console.WriteLine(string.Format(inv, "  ratio to the bare window, pair by pair: warm {0:0.00}x, first start {1:0.00}x",
                    Median(warm.Zip(bare, (a, b) => pick(a) / pick(b))), Median(first.Zip(bare, (a, b) => pick(a) / pick(b)))));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Milliseconds from starting the program to the line that says its first frame is on the
    /// screen ("main menu ready" / "first frame"), and to its exit; its other output is dropped.
    /// </summary>
    private static (double Shown, double Exited) Time(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (program.EndsWith(".dll", StringComparison.Ordinal)) psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        string marker = args.Contains("--exit-at-menu") ? "main menu ready" : FirstFrameLine;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        double shown = double.NaN;
        var output = new System.Text.StringBuilder();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (double.IsNaN(shown) && line.Contains(marker, StringComparison.Ordinal)) shown = sw.Elapsed.TotalMilliseconds;
            output.AppendLine(line);
        }
        p.WaitForExit();
        sw.Stop();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} exited with {p.ExitCode}: {errors.Result}");
        if (double.IsNaN(shown))
            throw new InvalidOperationException($"{program} ended without saying its first frame was shown: {output}{errors.Result}");
        return (shown, sw.Elapsed.TotalMilliseconds);
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantorra.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>The smallest MonoGame program: the host's window settings, one cleared frame, then exit.</summary>
    private sealed class BareWindow : Game
    {
        private bool shown;

        public BareWindow()
        {
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 1280,
                PreferredBackBufferHeight = 720,
                GraphicsProfile = GraphicsProfile.HiDef,
                SynchronizeWithVerticalRetrace = true,
                PreferMultiSampling = false,
                HardwareModeSwitch = false,
                IsFullScreen = false,
            };
            IsFixedTimeStep = false;
            Window.Title = "bare";
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.CornflowerBlue);
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            base.EndDraw();
            if (!shown)
            {
                shown = true;
                Console.Out.WriteLine(FirstFrameLine);
                Exit();
            }
        }
    }
}
