using System.Diagnostics;

namespace Vantorra.RenderBench;

/// <summary>
/// The real desktop host's allocations per frame, screen by screen: each launch runs the
/// window on real time with <c>--frame-stats</c> and <c>--seconds</c>, under xvfb-run when there
/// is no display, all at once, and its frame-statistics line is printed with the screen's name.
///   Vantorra.RenderBench desktop [battle|menu|garage|gameover ...] [--desktop PATH]
/// </summary>
internal static class DesktopFrames
{
    /// <summary>A screen to measure: the host's flags, the game seconds it runs, the seconds not counted at its start.</summary>
    private sealed record Screen(string Name, string[] Flags, int Seconds, int After);

    private static readonly Screen[] Screens =
    {
        // a seeded bot battle with everything drawn and mixed (muted only at the device)
        new("battle", new[] { "--start", "run", "--autoplay", "--seed", "1" }, 150, 60),
        new("menu", new[] { "--start", "menu" }, 90, 60),
        new("garage", new[] { "--start", "garage" }, 90, 60),
        // the newcomer bot of seed 1 is out after about two minutes (on real time the run differs
        // a little from launch to launch); the game-over screen then stays up
        new("gameover", new[] { "--start", "run", "--autoplay", "newcomer", "--seed", "1" }, 240, 170),
    };

    public static int Run(string[] args)
    {
        string? desktop = null;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--desktop" && i + 1 < args.Length) desktop = args[++i];
            else names.Add(args[i]);
        }
        desktop ??= Path.Combine(AppContext.BaseDirectory, "Vantorra.Desktop.dll");
        if (!File.Exists(desktop)) { Console.Error.WriteLine($"no desktop host at {desktop}"); return 1; }
        var chosen = names.Count == 0 ? Screens : names.Select(n => Screens.FirstOrDefault(s => s.Name == n)
            ?? throw new ArgumentException($"no screen \"{n}\"; the screens: {string.Join(", ", Screens.Select(s => s.Name))}")).ToArray();

        string root = Path.Combine(Path.GetTempPath(), "vantorra-desktopframes-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runs = chosen.Select(s => Task.Run(() => Launch(desktop, s, Path.Combine(root, s.Name)))).ToArray();
            Task.WaitAll(runs);
            int failed = 0;
            for (int i = 0; i < chosen.Length; i++)
            {
                var (ok, text) = runs[i].Result;
                Console.WriteLine($"{chosen[i].Name,-9} {text}");
                if (!ok) failed++;
            }
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static (bool Ok, string Text) Launch(string desktop, Screen s, string data)
    {
        Directory.CreateDirectory(data);
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!display) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(desktop);
        foreach (var a in s.Flags) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--mute", "--data-dir", data, "--seconds", s.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frame-stats", s.After.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        string? stats = null;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("frameStats", StringComparison.Ordinal)) stats = line;
            else if (stats is not null && line.StartsWith("  ", StringComparison.Ordinal)) stats += "\n" + line;
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || stats is null) return (false, $"failed (exit {p.ExitCode}): {errors.Result.Trim()}");
        return (true, stats);
    }
}
