/*
 * Runs the built headless assembly through the dotnet host, preferring the one named by
 * DOTNET_HOST_PATH, and returns its exit code and all its output.
 */
using System.Diagnostics;

namespace Vantorra.Tests;

/// <summary>The headless host started as a process of its own, as a user starts it.</summary>
internal static class HeadlessProcess
{
    public static async Task<(int exitCode, string stdout, string stderr)> Run(IEnumerable<string> args)
    {
        string dll = typeof(Vantorra.Headless.Program).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Reading errors starts before output is awaited: a child that fills an unread pipe would
        // block, and neither side would finish.
        var errTask = p.StandardError.ReadToEndAsync();
        string stdout = await p.StandardOutput.ReadToEndAsync();
        string stderr = await errTask;
        await p.WaitForExitAsync();
        return (p.ExitCode, stdout, stderr);
    }
}
