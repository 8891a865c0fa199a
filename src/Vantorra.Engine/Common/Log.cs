namespace Vantorra.Engine;

/// <summary>The development log. Hosts decide where lines go; tests can read them back.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<string> Recent = new();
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
        lock (Gate)
        {
            if (Recent.Count == RecentMax) Recent.RemoveAt(0);
            Recent.Add(line);
        }
        Sink?.Invoke(line);
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public static IReadOnlyList<string> RecentLines()
    {
        lock (Gate) return Recent.ToArray();
    }

    public static void ClearRecent()
    {
        lock (Gate) Recent.Clear();
    }
}
