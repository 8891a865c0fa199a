namespace Vantorra.Engine;

/// <summary>
/// A group of the mixer that sources play into. Its level is in decibels (0 full, −80 silent)
/// and multiplies with the levels of its parents up to the master group.
/// </summary>
public sealed class AudioMixerGroup
{
    private float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? exposedParameter)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        ExposedParameter = exposedParameter;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    /// <summary>The name its level is set and read by, or null when it has none.</summary>
    public string? ExposedParameter { get; }

    /// <summary>Level in decibels, kept within −80..+20.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = float.IsFinite(value) ? Math.Clamp(value, AudioMixer.SilenceDb, 20f) : volumeDb;
    }

    /// <summary>Linear gain of this group and all its parents.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x is not null; x = x.Parent) g *= AudioMixer.DbToGain(x.volumeDb);
            return g;
        }
    }

    public override string ToString() => $"AudioMixerGroup({Name})";
}

/// <summary>
/// The runtime's sound mixer (<c>Runtime.GetSystem&lt;AudioMixer&gt;()</c>): the groups Master,
/// Music, Engine, Effects and UI, the exposed decibel parameters "MusicVolume", "EngineVolume"
/// and "EffectsVolume", the listener (position and volume) and the list of sources that play.
/// It computes what a source should sound like; a host turns that into sound.
/// </summary>
public sealed partial class AudioMixer
{
    public const float SilenceDb = -80f;

    private readonly List<AudioSource> active = new();
    private readonly Dictionary<string, AudioMixerGroup> byParameter = new(StringComparer.Ordinal);
    private float listenerVolume = 1f;

    public AudioMixer()
    {
        Master = new AudioMixerGroup(this, "Master", null, "MasterVolume");
        Music = new AudioMixerGroup(this, "Music", Master, "MusicVolume");
        Engine = new AudioMixerGroup(this, "Engine", Master, "EngineVolume");
        Effects = new AudioMixerGroup(this, "Effects", Master, "EffectsVolume");
        // menu sounds keep playing while the game sounds are muted (pause, boss intro)
        UI = new AudioMixerGroup(this, "UI", Master, null);
        Groups = new[] { Master, Music, Engine, Effects, UI };
        foreach (var g in Groups)
            if (g.ExposedParameter is not null) byParameter[g.ExposedParameter] = g;
    }

    public AudioMixerGroup Master { get; }
    public AudioMixerGroup Music { get; }
    public AudioMixerGroup Engine { get; }
    public AudioMixerGroup Effects { get; }
    public AudioMixerGroup UI { get; }
    public IReadOnlyList<AudioMixerGroup> Groups { get; }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in Groups) if (g.Name == name) return g;
        return null;
    }

    /// <summary>Sets an exposed parameter in decibels; false when there is no such parameter.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!byParameter.TryGetValue(name, out var g)) return false;
        g.VolumeDb = value;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false when there is no such parameter.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (byParameter.TryGetValue(name, out var g)) { value = g.VolumeDb; return true; }
        value = 0f;
        return false;
    }

    /// <summary>The global listener volume, 0..1 (the sound switch of the menus).</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : listenerVolume;
    }

    /// <summary>Where the listener is (the main camera); set by an <see cref="AudioListener"/> or by hand.</summary>
    public Vec2 ListenerPosition { get; set; }

    /// <summary>World distance to the side at which a positional sound is panned fully.</summary>
    public float PanDistance { get; set; } = 16f;
    /// <summary>How far a positional sound is panned at most (0..1), so nothing sounds from one ear only.</summary>
    public float MaxPan { get; set; } = 0.8f;

    /// <summary>Sources that play, wait for a delayed start or are paused.</summary>
    public IReadOnlyList<AudioSource> Active => active;

    /// <summary>Changes with every source added to or removed from <see cref="Active"/>.</summary>
    public int Version { get; private set; }

    internal void Register(AudioSource s)
    {
        if (s.registered) return;
        s.registered = true;
        active.Add(s);
        Version++;
    }

    internal void Unregister(AudioSource s)
    {
        if (!s.registered) return;
        s.registered = false;
        active.Remove(s);
        BeginTail(s);
        Version++;
    }

    public static float DbToGain(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDb(float gain) => gain <= 0.0001f ? SilenceDb : MathF.Max(SilenceDb, 20f * MathF.Log10(gain));

    /// <summary>
    /// Linear distance attenuation: 1 up to <paramref name="min"/>, falling in a straight line
    /// to 0 at <paramref name="max"/>.
    /// </summary>
    public static float LinearRolloff(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max || max <= min) return 0f;
        return 1f - (distance - min) / (max - min);
    }

    /// <summary>Distance attenuation of a source at the listener, blended by its spatial blend.</summary>
    public float Attenuation(AudioSource s)
    {
        float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        if (blend <= 0f) return 1f;
        float d = Vec2.Distance(s.Position2D, ListenerPosition);
        float roll = LinearRolloff(d, s.MinDistance, s.MaxDistance);
        return 1f + (roll - 1f) * blend;
    }

    /// <summary>
    /// The linear gain a host should play the source with: listener volume × group levels ×
    /// source volume × distance attenuation; 0 when muted.
    /// </summary>
    public float EffectiveGain(AudioSource s)
    {
        if (s.Mute) return 0f;
        float group = (s.OutputAudioMixerGroup ?? Master).Gain;
        float g = listenerVolume * group * Math.Max(0f, s.Volume) * Attenuation(s);
        return float.IsFinite(g) ? g : 0f;
    }

    /// <summary>Stereo pan −1 (left) .. 1 (right) from the source's side of the listener and its own pan.</summary>
    public float Pan(AudioSource s)
    {
        float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        float dx = s.Position2D.X - ListenerPosition.X;
        float spatial = PanDistance > 0f ? Math.Clamp(dx / PanDistance, -1f, 1f) * MaxPan : 0f;
        float p = s.PanStereo * (1f - blend) + spatial * blend;
        return float.IsFinite(p) ? Math.Clamp(p, -1f, 1f) : 0f;
    }
}
