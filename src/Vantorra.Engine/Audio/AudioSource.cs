namespace Vantorra.Engine;

/// <summary>How a source's loudness falls with its distance from the listener.</summary>
public enum AudioRolloffMode { Linear = 0 }

/// <summary>
/// Plays a clip at its object's position: volume, pitch, loop, a delayed start, pause, the
/// position in the clip, spatial blend with linear roll-off between a minimum and a maximum
/// distance, and the mixer group it plays into. The source keeps its own playback clock (real
/// time × pitch), so it ends after its clip's length whether or not a sound device listens;
/// the host plays what <see cref="AudioMixer.Active"/> lists.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State : byte { Stopped, Delayed, Playing, Paused }

    private AudioClip? clip;
    private State state;
    private State pausedFrom;
    private float time;
    private float delay;
    private float volume = 1f;
    private float pitch = 1f;
    internal bool registered;
    // what the software mix last did with this source (see AudioMixer.Mix)
    internal double mixCursor;
    internal int mixPlayId = -1, mixSeekId;
    internal float mixGainL, mixGainR;

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (state != State.Stopped) Stop();
            clip = value;
            time = 0f;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Playback speed; 1 is the clip as recorded, 2 an octave up. Kept within 0.05..4.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : pitch;
    }

    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }
    /// <summary>0: plain stereo at full level; 1: panned and attenuated by its position.</summary>
    public float SpatialBlend { get; set; }
    /// <summary>Own stereo pan −1..1 of a non-positional source.</summary>
    public float PanStereo { get; set; }
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Linear;
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True from Play (or PlayDelayed) until it ends or is stopped; false while paused.</summary>
    public bool IsPlaying => state is State.Playing or State.Delayed;
    public bool IsPaused => state == State.Paused;
    /// <summary>True while sound should come out: playing and past its delayed start.</summary>
    public bool IsAudible => state == State.Playing;
    /// <summary>Seconds of delayed start left.</summary>
    public float DelayRemaining => state == State.Delayed ? delay : 0f;
    /// <summary>Counts the starts of this source, so a host can tell a restart from going on.</summary>
    public int PlayId { get; private set; }
    /// <summary>Counts jumps of <see cref="Time"/> set by hand, so a host follows them.</summary>
    public int SeekId { get; private set; }

    /// <summary>Position in the clip in seconds.</summary>
    public float Time
    {
        get => time;
        set
        {
            if (clip is null || !float.IsFinite(value)) return;
            time = Math.Clamp(value, 0f, clip.Length);
            SeekId++;
        }
    }

    /// <summary>Where the sound is: its object's world position in x and y.</summary>
    public Vec2 Position2D
    {
        get
        {
            var go = GameObjectOrNull;
            if (go is null || go.IsDestroyed) return lastPosition;
            var p = go.Transform.Position;
            return lastPosition = new Vec2(p.X, p.Y);
        }
    }
    private Vec2 lastPosition;

    public AudioMixer Mixer => Runtime.GetSystem<AudioMixer>();

    /// <summary>Plays the clip from the start (restarting it when it plays).</summary>
    public void Play() => StartPlaying(0f);

    /// <summary>Plays the clip from the start after <paramref name="seconds"/>.</summary>
    public void PlayDelayed(float seconds) => StartPlaying(float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f);

    private void StartPlaying(float after)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        time = 0f;
        delay = after;
        state = after > 0f ? State.Delayed : State.Playing;
        PlayId++;
        Mixer.Register(this);
    }

    public void Stop()
    {
        if (state == State.Stopped) return;
        state = State.Stopped;
        time = 0f;
        delay = 0f;
        if (GameObjectOrNull is not null) Mixer.Unregister(this);
    }

    public void Pause()
    {
        if (state is State.Playing or State.Delayed)
        {
            pausedFrom = state;
            state = State.Paused;
        }
    }

    public void UnPause()
    {
        if (state == State.Paused) state = pausedFrom;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void Update() => Advance(Runtime.Time.UnscaledDeltaTime);

    /// <summary>Moves the playback clock on by <paramref name="dt"/> real seconds.</summary>
    internal void Advance(float dt)
    {
        if (clip is null || dt <= 0f) return;
        if (state == State.Delayed)
        {
            delay -= dt;
            if (delay > 0f) return;
            dt = -delay;
            delay = 0f;
            state = State.Playing;
        }
        if (state != State.Playing) return;
        time += dt * pitch;
        float len = clip.Length;
        if (time < len) return;
        if (Loop && len > 0f) time %= len;
        else Stop();
    }
}
