namespace Vantorra.Engine;

/// <summary>
/// The development log of the process. Hosts decide where lines go; tests can read them back:
/// <see cref="ClearRecent"/> starts a fresh buffer of recent lines for the calling flow (and
/// what it calls and starts), so a test reads only its own lines while others run beside it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<string> ProcessRecent = new();
    private static readonly AsyncLocal<List<string>?> FlowRecent = new();
    private const int RecentMax = 512;

    /// <summary>Where lines go besides the recent buffer; the hosts point this at stderr.</summary>
    public static Action<string>? Sink { get; set; } = static line => Console.Error.WriteLine(line);

    /// <summary>When false, lines are dropped (the advert bridge switches the log off).</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(string line) => Write(line);
    public static void Warn(string line) => Write("warning: " + line);
    public static void Error(string line) => Write("error: " + line);

    private static void Write(string line)
    {
        if (!Enabled) return;
        var flow = FlowRecent.Value;
        lock (Gate)
        {
            Keep(ProcessRecent, line);
            if (flow is not null) Keep(flow, line);
        }
        Sink?.Invoke(line);
    }

    private static void Keep(List<string> recent, string line)
    {
        if (recent.Count == RecentMax) recent.RemoveAt(0);
        recent.Add(line);
    }

    /// <summary>The most recent lines (of this flow since its <see cref="ClearRecent"/>), oldest first.</summary>
    public static IReadOnlyList<string> RecentLines()
    {
        lock (Gate) return (FlowRecent.Value ?? ProcessRecent).ToArray();
    }

    /// <summary>Starts an empty buffer of recent lines for the calling flow.</summary>
    public static void ClearRecent()
    {
        lock (Gate) FlowRecent.Value = new List<string>();
    }
}
