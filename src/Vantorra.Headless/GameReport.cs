using Vantorra.Engine;

namespace Vantorra.Headless;

/// <summary>Reads the game's results out of a runtime for the summary line.</summary>
internal static class GameReport
{
    public static void Fill(Runtime rt, RunSummary s)
    {
        // the run's own figures come from the session once it exists; until then they stay 0
        _ = rt;
        _ = s;
    }
}
