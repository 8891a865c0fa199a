using System.Collections;
using Vantorra.Engine;

namespace Vantorra.Common;

/// <summary>
/// The music: two looping sources on the manager's object, the first for the menus and the
/// second for the game, that cross-fade on real time. The game source also plays the boss theme
/// and the boss-defeated jingle. All operations are static and act on the single instance.
/// </summary>
public sealed class MusicManager : Manager<MusicManager>
{
    /// <summary>A source with the volume it was authored with, used as its full volume.</summary>
    public sealed class MusicSource
    {
        public AudioSource source;
        public float volume;
        public RoutineHandle fadeRoutine;

        public MusicSource(AudioSource source)
        {
            this.source = source;
            volume = source.Volume;
        }
    }

    public AudioClip? gameMusic;
    public AudioClip? bossMusic;
    public AudioClip? bossEndMusic;

#pragma warning disable CA2211 // reached from everywhere by design, like the instance
    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class MusicSources
    {
        public static MusicSources Of => Runtime.Current.Services.Get<MusicSources>();

        public MusicSource? menuSource;
        public MusicSource? gameSource;
    }

    public static MusicSource? menuSource { get => MusicSources.Of.menuSource; set => MusicSources.Of.menuSource = value; }
    public static MusicSource? gameSource { get => MusicSources.Of.gameSource; set => MusicSources.Of.gameSource = value; }
#pragma warning restore CA2211

    public MusicSource? targetSource;
    public float targetFromVolume;
    public float targetToVolume;

    private RoutineHandle bossEndRoutine;

    // the pieces that were still being made as the manager was built
    private readonly List<(Task Ready, Func<(AudioClip? menu, AudioClip? game, AudioClip? boss, AudioClip? bossEnd)> Take, bool Jingle)> pending = new();

    /// <summary>Which loop the game source was last given: until the loops exist, the one to start when they do.</summary>
    private enum GamePiece : byte { None, Run, Boss }

    private GamePiece gameWants;

    /// <summary>
    /// The loops are still being made: the menu source, <see cref="gameMusic"/> and
    /// <see cref="bossMusic"/> get them once <paramref name="ready"/> completes, and a source that
    /// was meant to be playing (fading or at a volume) starts its piece then.
    /// </summary>
    internal void WhenReady(Task ready, Func<(AudioClip menu, AudioClip game, AudioClip boss)> take)
        => WhenReady(ready, () =>
        {
            var (menu, game, boss) = take();
            return (menu, game, boss, null);
        });

    /// <summary>
    /// Pieces still being made: the ones <paramref name="take"/> gives (not null) reach the
    /// manager once <paramref name="ready"/> completes, as in <see cref="WhenReady(Task, Func{ValueTuple{AudioClip, AudioClip, AudioClip}})"/>.
    /// When they bring the boss-defeated <paramref name="jingle"/>, a jingle wanted sooner is waited for.
    /// </summary>
    internal void WhenReady(Task ready, Func<(AudioClip? menu, AudioClip? game, AudioClip? boss, AudioClip? bossEnd)> take, bool jingle = false)
        => pending.Add((ready, take, jingle));

    protected override void Update()
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Ready.IsCompleted) Arrive(i);
    }

    private void Arrive(int i)
    {
        var take = pending[i].Take;
        pending.RemoveAt(i);
        var (menu, game, boss, end) = take();
        if (end is not null) bossEndMusic = end;
        if (game is not null) gameMusic = game;
        if (boss is not null) bossMusic = boss;
        if (menu is not null && menuSource is { } m && m.source.Clip is null)
        {
            m.source.Clip = menu;
            m.source.Loop = true;
            if (Wanted(m)) m.source.Play();
        }
        var piece = gameWants == GamePiece.Boss ? boss : gameWants == GamePiece.Run ? game : null;
        if (piece is not null && gameSource is { } g && g.source.Clip is null)
        {
            g.source.Clip = piece;
            g.source.Loop = true;
            if (Wanted(g)) g.source.Play();
        }
    }

    /// <summary>The jingle, taken now (waiting for it) when it was still being made.</summary>
    private AudioClip? BossEnd()
    {
        for (int i = pending.Count - 1; i >= 0 && bossEndMusic is null; i--)
            if (pending[i].Jingle) Arrive(i);
        return bossEndMusic;
    }

    // a source whose last fade was out is not started when its piece arrives
    private bool menuLeaving, gameLeaving;

    private bool Wanted(MusicSource s) => !(s == menuSource ? menuLeaving : gameLeaving) && (s.fadeRoutine.IsRunning || s.source.Volume > 0f);

    private void Leaving(MusicSource s, bool leaving)
    {
        if (s == menuSource) menuLeaving = leaving;
        else if (s == gameSource) gameLeaving = leaving;
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed && ReferenceEquals(instance.Runtime, Runtime))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        var sources = new List<AudioSource>();
        GameObject.GetComponents(sources);
        menuSource = sources.Count > 0 ? new MusicSource(sources[0]) : null;
        gameSource = sources.Count > 1 ? new MusicSource(sources[1]) : null;
        foreach (var s in new[] { menuSource, gameSource })
        {
            if (s is null) continue;
            s.source.Volume = 0f;
            s.source.Stop();
        }
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        menuSource = gameSource = null;
    }

    /// <summary>
    /// Builds the music object with its menu and game sources on the Music group and keeps it
    /// across scene loads. The menu source's clip is the menu theme.
    /// </summary>
    public static MusicManager Create(AudioClip? menuMusic, AudioClip? game, AudioClip? boss, AudioClip? bossEnd,
        float menuVolume = 0.8f, float gameVolume = 0.8f)
    {
        var go = new GameObject("MusicManager");
        go.SetActive(false);
        var mixer = go.Runtime.GetSystem<AudioMixer>();
        var menu = go.AddComponent<AudioSource>();
        menu.Clip = menuMusic;
        menu.Loop = true;
        menu.Volume = menuVolume;
        menu.OutputAudioMixerGroup = mixer.Music;
        var g = go.AddComponent<AudioSource>();
        g.Clip = game;
        g.Loop = true;
        g.Volume = gameVolume;
        g.OutputAudioMixerGroup = mixer.Music;
        var mm = go.AddComponent<MusicManager>();
        mm.gameMusic = game;
        mm.bossMusic = boss;
        mm.bossEndMusic = bossEnd;
        GameObject.DontDestroyOnLoad(go);
        go.SetActive(true);
        return mm;
    }

    private static MusicManager? Live => instance is { IsDestroyed: false } m && Runtime.HasCurrent && ReferenceEquals(m.Runtime, Runtime.Current) ? m : null;

    /// <summary>The game source gets the run theme; the menu source fades out and the game source in.</summary>
    public static void CrossFadeToGame(float time = 3f, bool stop = true)
    {
        var m = Live;
        if (m is null || gameSource is null) return;
        gameSource.source.Clip = m.gameMusic;
        gameSource.source.Loop = true;
        m.gameWants = GamePiece.Run;
        if (menuSource is not null) FadeOut(menuSource, time, stop);
        FadeIn(gameSource, time);
    }

    /// <summary>The game source fades out and the menu source in.</summary>
    public static void CrossFadeToMenu(float time = 3f, bool stop = true)
    {
        if (Live is null) return;
        if (gameSource is not null) FadeOut(gameSource, time, stop);
        if (menuSource is not null) FadeIn(menuSource, time);
    }

    /// <summary>Fades the source from its full volume to silence, stopping it at the end when <paramref name="stop"/>.</summary>
    public static void FadeOut(MusicSource? source, float time, bool stop)
    {
        var m = Live;
        if (m is null || source is null) return;
        if (source.fadeRoutine.IsRunning)
        {
            if (m.targetSource is not null) m.targetSource.source.Volume = m.targetFromVolume;
            source.fadeRoutine.Stop();
        }
        m.Leaving(source, true);
        source.fadeRoutine = m.StartRoutine(m.Fade(source, source.volume, 0f, time, stop));
    }

    /// <summary>Plays the source and fades it from silence to its full volume.</summary>
    public static void FadeIn(MusicSource? source, float time)
    {
        var m = Live;
        if (m is null || source is null) return;
        if (source.fadeRoutine.IsRunning)
        {
            if (m.targetSource is not null) m.targetSource.source.Volume = m.targetToVolume;
            source.fadeRoutine.Stop();
        }
        m.Leaving(source, false);
        source.source.Play();
        source.fadeRoutine = m.StartRoutine(m.Fade(source, 0f, source.volume, time, false));
    }

    /// <summary>The game source plays the boss theme at once, looping.</summary>
    public static void SetToBossMusic()
    {
        var m = Live;
        if (m is null || gameSource is null) return;
        gameSource.source.Clip = m.bossMusic;
        gameSource.source.Loop = true;
        m.gameWants = GamePiece.Boss;
        gameSource.source.Play();
    }

    /// <summary>The game source plays the boss-defeated jingle once, then the run theme again.</summary>
    public static void SetToBossEndMusic()
    {
        var m = Live;
        if (m is null) return;
        m.bossEndRoutine = m.StartRoutine(m.BossMusicEnd());
    }

    public static void Play(MusicSource? source) => source?.source.Play();

    public static void Stop(MusicSource? source) => source?.source.Stop();

    private IEnumerator BossMusicEnd()
    {
        if (gameSource is null) yield break;
        var src = gameSource.source;
        var end = BossEnd();
        src.Clip = end;
        src.Loop = false;
        src.Play();
        yield return Wait.Realtime(end?.Length ?? 0f);
        src.Clip = gameMusic;
        src.Loop = true;
        gameWants = GamePiece.Run;
        src.Play();
    }

    /// <summary>True while the boss-defeated jingle routine runs.</summary>
    public bool BossEndPlaying => bossEndRoutine.IsRunning;

    private IEnumerator Fade(MusicSource source, float from, float to, float total, bool stop)
    {
        targetSource = source;
        targetFromVolume = from;
        targetToVolume = to;
        float elapsed = 0f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            elapsed += Runtime.Time.UnscaledDeltaTime;
            if (elapsed < total)
            {
                source.source.Volume = from + Math.Clamp(elapsed / total, 0f, 1f) * (to - from);
                continue;
            }
            source.source.Volume = to;
            if (stop) source.source.Stop();
            source.fadeRoutine = RoutineHandle.None;
            yield break;
        }
    }
}
