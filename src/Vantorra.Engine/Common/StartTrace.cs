using System.Diagnostics;
using System.Globalization;

namespace Vantorra.Engine;

/// <summary>
/// A timeline of the launch for <c>--start-trace</c>: named marks in milliseconds since the
/// process started, kept while it is on and printed in one go. Off, a mark costs one test.
/// </summary>
public static class StartTrace
{
    private static readonly object Gate = new();
    private static readonly List<(double Ms, string What)> Marks = new();

    /// <summary>Whether marks are kept (the host turns it on for <c>--start-trace</c>).</summary>
    public static bool Enabled { get; set; }

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void Mark(string what)
    {
        if (!Enabled) return;
        double ms = SinceProcessStart;
        lock (Gate) Marks.Add((ms, what));
    }

    /// <summary>Times <paramref name="what"/> from now until the returned scope ends.</summary>
    public static Scope Time(string what) => new(Enabled ? Stopwatch.GetTimestamp() : 0, what);

    /// <summary>Writes the marks in order, each with the time since the one before.</summary>
    public static void Print(TextWriter to)
    {
        List<(double Ms, string What)> marks;
        lock (Gate) marks = Marks.OrderBy(m => m.Ms).ToList();
        double last = 0;
        var inv = CultureInfo.InvariantCulture;
        foreach (var (ms, what) in marks)
        {
            to.WriteLine(string.Format(inv, "start {0,7:0.0} ms (+{1,6:0.0})  {2}", ms, ms - last, what));
            last = ms;
        }
    }

    public readonly struct Scope(long started, string what) : IDisposable
    {
        public void Dispose()
        {
            if (started == 0) return;
            double took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Mark(string.Format(CultureInfo.InvariantCulture, "{0} ({1:0.0} ms)", what, took));
        }
    }
}
