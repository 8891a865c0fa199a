using Vantorra.Engine;

namespace Vantorra.Common;

/// <summary>
/// The sound table: every sound effect of the game by name, each a list of clips of which one
/// is picked at random when the name plays, plus the three mixer groups callers pass as the
/// output. Sounds play as short-lived objects at a position (<see cref="PlayClipAt(AudioMap, string, Vec3, AudioMixerGroup, float)"/>).
/// </summary>
public sealed class AudioMap
{
    /// <summary>A clip of the table with its level and whether it loops.</summary>
    public sealed class AudioClipWithVolume
    {
        private AudioClip? clip;
        private Func<AudioClip>? later;
        public float volume = 1f;
        public bool loopingSound;

        public AudioClipWithVolume() { }

        public AudioClipWithVolume(AudioClip clip, float volume, bool looping = false)
        {
            this.clip = clip;
            this.volume = volume;
            loopingSound = looping;
        }

        /// <summary>A clip of the table that is read or made when first asked for (<see cref="SoundBank"/>).</summary>
        public AudioClipWithVolume(Func<AudioClip> clip, float volume, bool looping = false)
        {
            later = clip;
            this.volume = volume;
            loopingSound = looping;
        }

        /// <summary>The clip; one still being made is made now (or waited for), so it plays at once.</summary>
        public AudioClip? audioClip
        {
            get
            {
                if (later is { } make)
                {
                    clip = make();
                    later = null;
                }
                return clip;
            }
            set
            {
                clip = value;
                later = null;
            }
        }
    }

    /// <summary>The names of the table, in table order.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "tankShellHitsGround", "tankPartHitsAnything", "tankHit", "tankGunReloaded", "tankBurning",
        "tankDestroyed", "tankExplodes", "tankIgnition", "playerTankFiring", "playerTankMissileFiring",
        "playerEngineIdle", "smallTankFiring", "tigerTankFiring", "stuartTankFiring", "mortarTankFiring",
        "missileTankFiring", "machineGunTankFiring", "machineGunMiss", "copterAiming", "copterFiring",
        "copterFiringEnd", "minigunFiringStart", "minigunFiring", "minigunFiringEnd", "flamerFiring",
        "lightningFiring", "projectileSwoosh", "promotion", "scoreroll", "coinroll", "buttonPress",
        "purchase", "upgradeTank", "ownTankDestroyed", "death", "flyingDeath", "bodyThud", "logoHit",
        "revive", "allUpgraded", "countdown", "levelUnlock", "levelStart", "laserAim", "laserShoot",
        "upgradeBooster", "mineSpawn", "mineExplode", "mineBeep", "mammothFiring", "forceFieldAppear",
        "forceFieldAbsorbBig", "circleSawStart", "circleSawCut", "circleSawEnd", "shockwave",
    };

    private static readonly HashSet<string> NameSet = new(Names, StringComparer.Ordinal);

    /// <summary>True when <paramref name="name"/> is one of the table's names (for checking content).</summary>
    public static bool IsTableName(string name) => name is not null && NameSet.Contains(name);

    /// <summary>Distance from the listener up to which a positional sound plays at full level.</summary>
    public const float RolloffMinDistance = 12f;
    /// <summary>Distance at which a positional sound has faded to nothing.</summary>
    public const float RolloffMaxDistance = 70f;

    private readonly Dictionary<string, List<AudioClipWithVolume>> entries = new(StringComparer.Ordinal);

    public AudioMixerGroup? effectsMixerGroup;
    public AudioMixerGroup? engineMixerGroup;
    public AudioMixerGroup? uiMixerGroup;

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class SessionChoice
    {
        public static SessionChoice Of => Runtime.Current.Services.Get<SessionChoice>();

        public GameObject? SessionObject;
    }

    /// <summary>
    /// The object sounds are put under while a run is on, so they go with the game scene; the
    /// session sets it when it starts. Ignored once destroyed.
    /// </summary>
    public static GameObject? SessionObject { get => SessionChoice.Of.SessionObject; set => SessionChoice.Of.SessionObject = value; }

    /// <summary>
    /// The sound table of a runtime: the synthesised sounds (see <see cref="SoundBank"/>) with
    /// that runtime's mixer groups, made on first use and kept as long as the runtime.
    /// </summary>
    public static AudioMap For(Runtime runtime)
    {
        var holder = runtime.GetSystem<Holder>();
        return holder.map ??= SoundBank.Shared.CreateMap(runtime.GetSystem<AudioMixer>());
    }

    private sealed class Holder { public AudioMap? map; }

    /// <summary>How many names have an entry.</summary>
    public int Count => entries.Count;

    public IEnumerable<string> EntryNames => entries.Keys;

    /// <summary>Authoring: sets the clips of a name.</summary>
    public void Add(string name, IEnumerable<AudioClipWithVolume> clips)
    {
        ArgumentNullException.ThrowIfNull(name);
        entries[name] = clips.ToList();
    }

    public bool Contains(string name) => name is not null && entries.ContainsKey(name);

    /// <summary>The clips of a name, or null when there is no such entry.</summary>
    public IReadOnlyList<AudioClipWithVolume>? GetClips(string name)
        => name is not null && entries.TryGetValue(name, out var list) ? list : null;

    /// <summary>
    /// One clip of the entry picked uniformly at random, or null when no entry has that name.
    /// Setting an entry this way does nothing: the table is content.
    /// </summary>
    public AudioClipWithVolume? this[string name]
    {
        get => Pick(GetClips(name));
        set { }
    }

    private static AudioClipWithVolume? Pick(IReadOnlyList<AudioClipWithVolume>? clips)
    {
        if (clips is null || clips.Count == 0) return null;
        if (clips.Count == 1) return clips[0];
        return clips[GameRandom.Range(0, clips.Count)];
    }

    /// <summary>Plays the named sound at a position; returns its source, or null when the name has no entry.</summary>
    public static AudioSource? PlayClipAt(AudioMap? audioMap, string name, Vec3 pos, AudioMixerGroup? mixerGroup, float delay = 0f)
        => audioMap is null ? null : PlayClipAt(audioMap[name], pos, mixerGroup, delay);

    /// <summary>Plays one clip of the list, picked at random.</summary>
    public static AudioSource? PlayClipAt(IReadOnlyList<AudioClipWithVolume>? clips, Vec3 pos, AudioMixerGroup? mixerGroup, float delay = 0f)
        => PlayClipAt(Pick(clips), pos, mixerGroup, delay);

    /// <summary>
    /// Plays a clip on a new object at <paramref name="pos"/> (under the session while a run is
    /// on). A sound that does not loop removes itself after its clip's length, counted from now.
    /// Sounds pan and fade with their distance from the listener, except those played into the
    /// UI group and those at the origin (menu sounds), which play as they are.
    /// </summary>
    public static AudioSource? PlayClipAt(AudioClipWithVolume? clip, Vec3 pos, AudioMixerGroup? mixerGroup, float delay = 0f)
    {
        if (clip?.audioClip is null || !Runtime.HasCurrent) return null;
        var go = new GameObject(clip.audioClip.Name, SoundParent());
        go.Transform.Position = pos;
        var source = go.AddComponent<AudioSource>();
        Start(source, clip, pos, mixerGroup, delay);
        if (!clip.loopingSound) GameObject.Destroy(go, clip.audioClip.Length);
        return source;
    }

    /// <summary>Plays the named sound at a position as <see cref="PlayOneShotAt(AudioClipWithVolume, Vec3, AudioMixerGroup)"/> does.</summary>
    public static void PlayOneShotAt(AudioMap? audioMap, string name, Vec3 pos, AudioMixerGroup? mixerGroup)
    {
        if (audioMap is not null) PlayOneShotAt(audioMap[name], pos, mixerGroup);
    }

    /// <summary>Plays one clip of the list, picked at random, as <see cref="PlayOneShotAt(AudioClipWithVolume, Vec3, AudioMixerGroup)"/> does.</summary>
    public static void PlayOneShotAt(IReadOnlyList<AudioClipWithVolume>? clips, Vec3 pos, AudioMixerGroup? mixerGroup)
        => PlayOneShotAt(Pick(clips), pos, mixerGroup);

    /// <summary>
    /// Plays a clip at once, as <see cref="PlayClipAt(AudioClipWithVolume, Vec3, AudioMixerGroup, float)"/>
    /// does, for a caller that keeps no hold of the sound: its object comes from the runtime's
    /// pool of one-shot sounds and goes back there when the clip's length has passed. A looping
    /// clip would never end, so it gets an object of its own.
    /// </summary>
    public static void PlayOneShotAt(AudioClipWithVolume? clip, Vec3 pos, AudioMixerGroup? mixerGroup)
    {
        if (clip?.audioClip is null || !Runtime.HasCurrent) return;
        if (clip.loopingSound) { PlayClipAt(clip, pos, mixerGroup); return; }
        var rt = Runtime.Current;
        var source = OneShotSounds.Of(rt).Take(rt, clip.audioClip.Name, SoundParent(), pos, clip.audioClip.Length);
        Start(source, clip, pos, mixerGroup, 0f);
    }

    // under the session while a run of this runtime is on, else at the top of the scene
    private static Transform? SoundParent()
    {
        var session = SessionObject;
        return GameObject.IsAlive(session) && ReferenceEquals(session!.Runtime, Runtime.Current) ? session.Transform : null;
    }

    private static void Start(AudioSource source, AudioClipWithVolume clip, Vec3 pos, AudioMixerGroup? mixerGroup, float delay)
    {
        source.Clip = clip.audioClip;
        source.Loop = clip.loopingSound;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = RolloffMinDistance;
        source.MaxDistance = RolloffMaxDistance;
        bool positional = pos != Vec3.Zero && (mixerGroup is null || mixerGroup != mixerGroup.Mixer.UI);
        source.SpatialBlend = positional ? 1f : 0f;
        source.Volume = clip.volume;
        source.OutputAudioMixerGroup = mixerGroup;
        if (delay > 0f) source.PlayDelayed(delay);
        else source.Play();
    }

    /// <summary>Sets a source's clip, volume and looping from <paramref name="clip"/> and plays it.</summary>
    public static void PlayClip(AudioClipWithVolume? clip, AudioSource? audioSource)
    {
        if (clip is null || audioSource is null) return;
        audioSource.Clip = clip.audioClip;
        audioSource.Volume = clip.volume;
        audioSource.Loop = clip.loopingSound;
        audioSource.Play();
    }
}
