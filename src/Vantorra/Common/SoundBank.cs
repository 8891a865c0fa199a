using System.Diagnostics;
using Vantorra.Common.Synth;
using Vantorra.Engine;

namespace Vantorra.Common;

/// <summary>
/// Every sound of the game, synthesised from its recipe once per process and kept: the takes
/// of each sound-table entry and the four music pieces. Building runs the recipes in parallel
/// and can be started early in the background (<see cref="Preload"/>); the first caller that
/// needs the sounds waits for it. The three loops come last, in a background task of their
/// own, so start-up waits only for the effects and the jingle (<see cref="LoopsReady"/>).
/// Clips are immutable, so every runtime shares them.
/// </summary>
public sealed class SoundBank
{
    /// <summary>A take of a table entry as the recipe made it.</summary>
    public sealed record Take(AudioClip Clip, float Volume, bool Looping);

    /// <summary>
    /// Every table volume is scaled by this, so one sound alone never reaches the mixer's knee
    /// and a pile of them has room before it bends.
    /// </summary>
    public const float EffectsHeadroom = 0.8f;

    /// <summary>Full volume of the two music sources: the music sits under the effects.</summary>
    public const float MusicVolume = 0.65f;

    private static readonly object Gate = new();
    private static Task<SoundBank>? building;

    private readonly AudioClip?[] clips;
    private readonly int menuAt, gameAt, bossAt, madeFirst;
    private readonly Task<int> loops;

    private SoundBank(Dictionary<string, IReadOnlyList<Take>> effects, List<Job> jobs, AudioClip?[] clips, Task<int> loops, int madeFirst, TimeSpan took)
    {
        Effects = effects;
        this.clips = clips;
        this.loops = loops;
        this.madeFirst = madeFirst;
        menuAt = jobs.FindIndex(j => j.Key == "#menu");
        gameAt = jobs.FindIndex(j => j.Key == "#game");
        bossAt = jobs.FindIndex(j => j.Key == "#boss");
        BossEndMusic = clips[jobs.FindIndex(j => j.Key == "#bossEnd")]!;
        BuildTime = took;
    }

    /// <summary>The takes of every sound-table entry by name.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<Take>> Effects { get; }
    /// <summary>The menu loop, waiting for the loops when they are still being made.</summary>
    public AudioClip MenuMusic => Loop(menuAt);
    public AudioClip GameMusic => Loop(gameAt);
    public AudioClip BossMusic => Loop(bossAt);
    public AudioClip BossEndMusic { get; }
    /// <summary>Wall time the effects and the jingle took (the loops follow in the background).</summary>
    public TimeSpan BuildTime { get; }

    /// <summary>Completes when the three loops are read or made.</summary>
    public Task LoopsReady => loops;

    private AudioClip Loop(int at)
    {
        loops.GetAwaiter().GetResult();
        return clips[at]!;
    }

    /// <summary>
    /// The loops are made after the rest: they take most of the synthesis, and no frame waits
    /// for them (the music manager starts each one when it arrives).
    /// </summary>
    private static bool IsLoop(Job j) => j.Key is "#menu" or "#game" or "#boss";

    public IEnumerable<AudioClip> Music => new[] { MenuMusic, GameMusic, BossMusic, BossEndMusic };

    /// <summary>
    /// Starts making the sounds in the background if that has not started yet: read from the
    /// cache in <paramref name="cacheFolder"/> when it holds this build's sounds, otherwise
    /// synthesised (and then written there for the next start). Without a folder, always
    /// synthesised. Without <paramref name="withSamples"/> (a host that plays nothing), only the
    /// clips' lengths are read when the cache holds every clip (<see cref="LoadLengths"/>). The
    /// first call decides.
    /// </summary>
    public static Task<SoundBank> Preload(string? cacheFolder = null, bool withSamples = true)
    {
        lock (Gate) return building ??= Task.Run(() => withSamples ? Staged(cacheFolder) : LoadLengths(cacheFolder));
    }

    /// <summary>The sounds, making them now (or waiting for the background build) on first use.</summary>
    public static SoundBank Shared => Preload().GetAwaiter().GetResult();

    /// <summary>
    /// Waits, at most <paramref name="limit"/>, for the loops the launch is still making, so a
    /// launch that ends soon after it started still leaves them in the cache for the next one.
    /// </summary>
    public static void FinishLoops(TimeSpan limit)
    {
        if (building is { IsCompletedSuccessfully: true } b) ((IAsyncResult)b.Result.loops).AsyncWaitHandle.WaitOne(limit);
    }

    /// <summary>True once the sounds are ready.</summary>
    public static bool IsReady => building is { IsCompletedSuccessfully: true };

    /// <summary>True when the sounds came from the cache rather than from synthesis (waits for the loops).</summary>
    public bool FromCache => Synthesised == 0;

    /// <summary>How many clips this bank had to synthesise, the rest came from the cache (waits for the loops).</summary>
    public int Synthesised => madeFirst + loops.GetAwaiter().GetResult();

    /// <summary>
    /// The sounds, each clip read from the cache in <paramref name="cacheFolder"/> when it holds
    /// that clip's key, else synthesised and written there for the next start. Without a folder,
    /// or with one that cannot be read or written, everything is synthesised in memory.
    /// </summary>
    public static SoundBank Load(string? cacheFolder) => Finished(Staged(cacheFolder));

    /// <summary>
    /// <see cref="Load(string?)"/> returning once the effects and the jingle are ready; the
    /// three loops are read or made on in the background (<see cref="LoopsReady"/>) and written to the cache.
    /// </summary>
    public static SoundBank Staged(string? cacheFolder) => Staged(cacheFolder, Jobs());

    private static SoundBank Finished(SoundBank b)
    {
        b.loops.GetAwaiter().GetResult();
        return b;
    }

    private static SoundBank Staged(string? cacheFolder, List<Job> jobs)
    {
        var sw = Stopwatch.StartNew();
        var clips = new AudioClip?[jobs.Count];
        var first = Enumerable.Range(0, jobs.Count).Where(i => !IsLoop(jobs[i])).ToArray();
        var later = Enumerable.Range(0, jobs.Count).Where(i => IsLoop(jobs[i])).ToArray();
        int made = Fetch(cacheFolder, jobs, clips, first, out bool writable);
        if (cacheFolder is not null && writable) SoundCache.Prune(cacheFolder, CacheKeys(jobs));
        var loops = Task.Run(() => Fetch(cacheFolder, jobs, clips, later, out _));
        sw.Stop();
        return FromClips(jobs, clips, loops, made, sw.Elapsed);
    }

    /// <summary>
    /// Fills <paramref name="which"/> of the clips: read from the cache when it holds them, the
    /// rest synthesised and written there. Returns how many were synthesised.
    /// </summary>
    private static int Fetch(string? cacheFolder, List<Job> jobs, AudioClip?[] clips, int[] which, out bool writable)
    {
        writable = cacheFolder is not null;
        if (cacheFolder is null)
        {
            Synthesise(jobs, clips, which);
            return which.Length;
        }
        Parallel.ForEach(which, i => clips[i] = SoundCache.TryRead(cacheFolder, jobs[i].CacheKey, jobs[i].ClipName, jobs[i].Pcm16));
        var missing = which.Where(i => clips[i] is null).ToArray();
        Synthesise(jobs, clips, missing);
        foreach (int i in missing)
            if (writable) writable = SoundCache.TryWrite(cacheFolder, jobs[i].CacheKey, clips[i]!);
        return missing.Length;
    }

    /// <summary>
    /// The sounds for a host that never plays them: when the cache in <paramref name="cacheFolder"/>
    /// holds every clip, each clip is <see cref="AudioClip.LengthOnly"/>, read from the head of its
    /// file (the game's flow waits on how long sounds last, never on what they hold); otherwise
    /// exactly <see cref="Load(string?)"/>, which fills the cache for the next start.
    /// </summary>
    public static SoundBank LoadLengths(string? cacheFolder)
    {
        var jobs = Jobs();
        if (cacheFolder is null) return Finished(Staged(null, jobs));
        var sw = Stopwatch.StartNew();
        var clips = new AudioClip?[jobs.Count];
        for (int i = 0; i < jobs.Count; i++)
            if ((clips[i] = SoundCache.TryReadLength(cacheFolder, jobs[i].CacheKey, jobs[i].ClipName)) is null) return Finished(Staged(cacheFolder, jobs));
        SoundCache.Prune(cacheFolder, CacheKeys(jobs));
        sw.Stop();
        return FromClips(jobs, clips, Task.FromResult(0), 0, sw.Elapsed);
    }

    /// <summary>The cache keys of the clips this build uses (the files pruning leaves alone).</summary>
    private static HashSet<string> CacheKeys(List<Job> jobs) => jobs.Select(j => j.CacheKey).ToHashSet(StringComparer.Ordinal);

    /// <summary>One clip to make: its table entry, its name, its cache key, its recipe, and whether it keeps 16-bit samples.</summary>
    internal sealed record Job(string Key, string ClipName, string CacheKey, Func<AudioClip> Make, bool Pcm16 = false);

    /// <summary>A loop: over a minute and a half of stereo, kept as 16-bit samples (what the cache holds, half the memory of floats).</summary>
    private static Job LoopJob(string key, string clipName, Func<float[]> score)
        => new(key, clipName, SoundKeys.ForMusic(clipName), () => AudioClip.Pcm16(clipName, AudioClip.Quantise(score()), Dsp.Rate, 2), Pcm16: true);

    /// <summary>Every clip to make, in a fixed order: the takes of each table entry, then the music.</summary>
    internal static List<Job> Jobs() => Jobs(Synth.Effects.All);

    internal static List<Job> Jobs(IReadOnlyList<EffectRecipe> recipes)
    {
        var jobs = new List<Job>();
        foreach (var rec in recipes)
            for (int k = 0; k < rec.Takes; k++)
            {
                var r = rec;
                int kk = k;
                string clipName = rec.Takes == 1 ? rec.Name : $"{rec.Name}{k + 1}";
                jobs.Add(new Job(rec.Name, clipName, SoundKeys.For(rec, k, clipName), () => new AudioClip(clipName, r.Make(Rng.For(r.Name, kk), kk), Dsp.Rate, 1)));
            }
        jobs.Add(LoopJob("#menu", "menuMusic", Compositions.Menu));
        jobs.Add(LoopJob("#game", "gameMusic", Compositions.Game));
        jobs.Add(LoopJob("#boss", "bossMusic", Compositions.Boss));
        jobs.Add(new Job("#bossEnd", "bossEndMusic", SoundKeys.ForMusic("bossEndMusic"), () => new AudioClip("bossEndMusic", Compositions.BossEnd(), Dsp.Rate, 2)));
        return jobs;
    }

    /// <summary>Synthesises every sound; each job has its own random stream, so the result does not depend on scheduling.</summary>
    public static SoundBank Build() => Finished(Staged(null, Jobs()));

    private static void Synthesise(List<Job> jobs, AudioClip?[] clips, int[] which)
    {
        // the long pieces first, so they do not end up last on one core
        var order = which.OrderBy(i => jobs[i].Key.StartsWith('#') ? 0 : 1).ToArray();
        Parallel.ForEach(order, i => clips[i] = jobs[i].Make());
    }

    private static SoundBank FromClips(List<Job> jobs, AudioClip?[] clips, Task<int> loops, int madeFirst, TimeSpan took)
    {
        var effects = new Dictionary<string, IReadOnlyList<Take>>(StringComparer.Ordinal);
        foreach (var rec in Synth.Effects.All)
        {
            var takes = new List<Take>();
            for (int i = 0; i < jobs.Count; i++)
                if (jobs[i].Key == rec.Name) takes.Add(new Take(clips[i]!, rec.Volume * EffectsHeadroom, rec.Looping));
            effects[rec.Name] = takes;
        }
        return new SoundBank(effects, jobs, clips, loops, madeFirst, took);
    }

    /// <summary>
    /// Where the sounds are cached, whatever the data folder: <paramref name="chosen"/> when
    /// given (the --sound-cache flag), else the user's cache folder (<c>$XDG_CACHE_HOME/vantorra</c>,
    /// <c>~/.cache/vantorra</c>, <c>%LOCALAPPDATA%\Vantorra\cache</c>). Null when there is no
    /// absolute folder to use (no home folder): the sounds are then made in memory.
    /// </summary>
    public static string? CacheFolder(string? chosen = null)
        => CacheFolder(chosen, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    /// <summary><see cref="CacheFolder(string?)"/> with the environment given.</summary>
    internal static string? CacheFolder(string? chosen, Func<string, string?> env, bool windows)
    {
        static string? Rooted(string? p) => !string.IsNullOrEmpty(p) && Path.IsPathRooted(p) ? Path.GetFullPath(p) : null;
        if (!string.IsNullOrEmpty(chosen)) return Path.GetFullPath(chosen);
        if (windows) return Rooted(env("LOCALAPPDATA")) is { } local ? Path.Combine(local, "Vantorra", "cache") : null;
        if (Rooted(env("XDG_CACHE_HOME")) is { } xdg) return Path.Combine(xdg, "vantorra");
        return Rooted(env("HOME")) is { } home ? Path.Combine(home, ".cache", "vantorra") : null;
    }

    /// <summary>The sound table of a runtime: every entry with its takes, and the runtime's mixer groups.</summary>
    public AudioMap CreateMap(AudioMixer mixer)
    {
        var map = new AudioMap
        {
            effectsMixerGroup = mixer.Effects,
            engineMixerGroup = mixer.Engine,
            uiMixerGroup = mixer.UI,
        };
        foreach (var (name, takes) in Effects)
            map.Add(name, takes.Select(t => new AudioMap.AudioClipWithVolume(t.Clip, t.Volume, t.Looping)));
        return map;
    }

    /// <summary>
    /// Builds the music manager of a runtime with the four pieces; loops still being made reach
    /// it when they are ready, and the sources that wanted them start them then.
    /// </summary>
    public MusicManager CreateMusicManager()
    {
        if (loops.IsCompletedSuccessfully) return MusicManager.Create(MenuMusic, GameMusic, BossMusic, BossEndMusic, MusicVolume, MusicVolume);
        var mm = MusicManager.Create(null, null, null, BossEndMusic, MusicVolume, MusicVolume);
        mm.WhenReady(loops, () => (MenuMusic, GameMusic, BossMusic));
        return mm;
    }

    /// <summary>
    /// Writes every take and music piece as a 16-bit WAV file into <paramref name="folder"/>
    /// (created when missing); returns the paths written.
    /// </summary>
    public IReadOnlyList<string> Export(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        void Write(AudioClip c, string sub)
        {
            string dir = Path.Combine(folder, sub);
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, c.Name + ".wav");
            using (var f = File.Create(path)) c.WriteWav(f);
            written.Add(path);
        }
        var index = new List<string> { Synth.SoundStats.Header };
        foreach (var takes in Effects.Values)
            foreach (var t in takes) { Write(t.Clip, "effects"); index.Add(Synth.SoundStats.Of(t.Clip).Row(t.Clip.Name)); }
        foreach (var m in Music) { Write(m, "music"); index.Add(Synth.SoundStats.Of(m).Row(m.Name)); }
        File.WriteAllLines(Path.Combine(folder, "index.txt"), index);
        return written;
    }
}
