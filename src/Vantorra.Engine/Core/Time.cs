namespace Vantorra.Engine;

/// <summary>Clocks of one runtime: game time (scaled), real time, the fixed physics step.</summary>
public sealed class GameTime
{
    /// <summary>Game seconds per physics step.</summary>
    public const float FixedStep = 0.02f;
    /// <summary>At most this many physics steps run in one frame, so a slow frame cannot spiral.</summary>
    public const int MaxStepsPerFrame = 8;
    /// <summary>Longest real frame time the game advances by at once.</summary>
    public const float MaxFrameTime = 0.1f;

    private float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : timeScale;
    }

    /// <summary>Game seconds of this frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDelta;
    public float FrameDelta { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game time since start; inside a physics step, the time of that step.</summary>
    public float Time => InFixedStep ? FixedTime : FrameTime;
    /// <summary>Game time at this frame. The clocks count in doubles: a float sum of frame times drifts by whole seconds over an hour.</summary>
    public float FrameTime => (float)FrameSeconds;
    public float FixedTime => (float)(StepCount * (double)FixedStep);
    public float RealTime => (float)RealSeconds;
    /// <summary>Game time at this frame, to the precision the clock keeps (long runs compare against this).</summary>
    public double FrameSeconds { get; internal set; }
    /// <summary>Real time since start, to the precision the clock keeps.</summary>
    public double RealSeconds { get; internal set; }
    public int FrameCount { get; internal set; }
    public long StepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal float Accumulator;
}

/// <summary>Static access to the running game's clocks.</summary>
public static class Time
{
    private static GameTime T => Runtime.Current.Time;
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => GameTime.FixedStep;
    public static float TimeSinceStart => T.Time;
    public static float RealTimeSinceStart => T.RealTime;
    public static int FrameCount => T.FrameCount;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
}
