using System.Globalization;
using Vantorra.Common;

namespace Vantorra.Shell;

/// <summary>The <c>--export-audio DIR</c> flag of both hosts: every sound and music piece as WAV files.</summary>
public static class SoundExport
{
    /// <summary>Synthesises the sounds afresh and writes them; returns the process exit code (0, or 1 when the folder cannot be written).</summary>
    public static int Run(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            var bank = SoundBank.Build();
            var files = bank.Export(folder);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"wrote {files.Count} sounds to {Path.GetFullPath(folder)} (synthesised in {bank.BuildTime.TotalSeconds:0.00} s)"));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"vantorra: cannot write sounds to \"{folder}\": {e.Message}");
            return 1;
        }
    }
}
