using Vantorra.Engine;

namespace Vantorra.Common;

/// <summary>
/// The one owner of the time scale. Game time runs only while nothing holds it: the player's
/// pause is one hold, and each of the game's own freezes (the boss intro, the stage reward
/// panel) is another, held by name. Releasing one hold never lifts another, so a freeze that
/// ends under the pause screen leaves the game paused, and resuming during a freeze leaves the
/// game frozen until the freeze ends. Nothing else in the game writes the time scale.
/// </summary>
internal sealed class PlayClock
{
    private readonly HashSet<string> freezes = new(4);
    private GameTime? time;

    /// <summary>The clock of a runtime (one per runtime, made on first use).</summary>
    public static PlayClock Of(Runtime runtime)
    {
        var clock = runtime.GetSystem<PlayClock>();
        clock.time ??= runtime.Time;
        return clock;
    }

    /// <summary>The player paused the run.</summary>
    public bool Paused { get; private set; }

    /// <summary>A freeze of the game's own holds game time.</summary>
    public bool Frozen => freezes.Count > 0;

    /// <summary>Game time stands still.</summary>
    public bool Stopped => Paused || Frozen;

    public void Pause() { Paused = true; Apply(); }

    public void Resume() { Paused = false; Apply(); }

    /// <summary>Holds game time for <paramref name="by"/> until <see cref="Thaw"/> with the same name.</summary>
    public void Freeze(string by) { freezes.Add(by); Apply(); }

    public void Thaw(string by) { freezes.Remove(by); Apply(); }

    /// <summary>Lets go of every hold: a freshly loaded game scene starts with time running.</summary>
    public void Reset()
    {
        Paused = false;
        freezes.Clear();
        Apply();
    }

    private void Apply()
    {
        if (time is not null) time.TimeScale = Stopped ? 0f : 1f;
    }
}
