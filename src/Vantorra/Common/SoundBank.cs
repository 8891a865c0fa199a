using System.Collections.Concurrent;
using System.Diagnostics;
using Vantorra.Common.Synth;
using Vantorra.Engine;

namespace Vantorra.Common;

/// <summary>
/// Every sound of the game, synthesised from its recipe once per process and kept: the takes
/// of each sound-table entry and the four music pieces. Each clip is read from the cache or made
/// once, by whoever needs it first: a background worker that starts at <see cref="Preload"/> (the
/// sounds the menus play first, and the menu loop ahead of the rest), or the caller
/// that asks for a clip the worker has not reached, which then makes it on the spot (or waits
/// while the worker finishes it). So nothing waits for the whole bank: a launch through the
/// menus can even hold the rest back until its first screen stands (<see cref="MakeTheRest"/>)
/// and no sound is ever missing or late. Clips are immutable, so every runtime shares them.
/// </summary>
public sealed class SoundBank
{
    /// <summary>A take of a table entry as the recipe made it; its clip is read or made when first asked for.</summary>
    public sealed class Take
    {
        private readonly ClipSlot slot;

        internal Take(ClipSlot slot, float volume, bool looping)
        {
            this.slot = slot;
            Volume = volume;
            Looping = looping;
        }

        public AudioClip Clip => slot.Clip;
        public float Volume { get; }
        public bool Looping { get; }
        /// <summary>True once the clip is read or made (asking for <see cref="Clip"/> then costs nothing).</summary>
        public bool IsReady => slot.IsReady;
    }

    /// <summary>
    /// Every table volume is scaled by this, so one sound alone never reaches the mixer's knee
    /// and a pile of them has room before it bends.
    /// </summary>
    public const float EffectsHeadroom = 0.8f;

    /// <summary>Full volume of the two music sources: the music sits under the effects.</summary>
    public const float MusicVolume = 0.65f;

    /// <summary>
    /// The sounds a launch through the menus makes before its first screen stands: the logo
    /// intro's hits, the button click (the first press of a button sounds) and the menu loop.
    /// </summary>
    internal static readonly IReadOnlySet<string> MenuFirst = new HashSet<string>(StringComparer.Ordinal) { "logoHit", "buttonPress", "#menu" };

    private static readonly object Gate = new();
    private static Task<SoundBank>? building;

    private readonly ClipSlot[] slots;
    private readonly ClipSlot menu, game, boss, bossEnd;
    private readonly TaskCompletionSource rest = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task all = Task.CompletedTask;
    private readonly long started = Stopwatch.GetTimestamp();
    private TimeSpan took;

    private SoundBank(List<Job> jobs, Func<Job, int, ClipSlot> slotFor)
    {
        slots = jobs.Select(slotFor).ToArray();
        ClipSlot Music(string key) => slots[jobs.FindIndex(j => j.Key == key)];
        menu = Music("#menu");
        game = Music("#game");
        boss = Music("#boss");
        bossEnd = Music("#bossEnd");
        var effects = new Dictionary<string, IReadOnlyList<Take>>(StringComparer.Ordinal);
        foreach (var rec in Synth.Effects.All)
        {
            var takes = new List<Take>();
            for (int i = 0; i < jobs.Count; i++)
                if (jobs[i].Key == rec.Name) takes.Add(new Take(slots[i], rec.Volume * EffectsHeadroom, rec.Looping));
            effects[rec.Name] = takes;
        }
        Effects = effects;
        LoopsReady = Task.WhenAll(menu.Ready, game.Ready, boss.Ready);
    }

    /// <summary>The takes of every sound-table entry by name.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<Take>> Effects { get; }
    /// <summary>The menu loop, read or made now when it is not ready yet.</summary>
    public AudioClip MenuMusic => menu.Clip;
    public AudioClip GameMusic => game.Clip;
    public AudioClip BossMusic => boss.Clip;
    public AudioClip BossEndMusic => bossEnd.Clip;
    /// <summary>Wall time from the start of the bank until every clip was read or made (waits for them).</summary>
    public TimeSpan BuildTime
    {
        get
        {
            Finish();
            return took;
        }
    }

    /// <summary>Completes when the three loops are read or made.</summary>
    public Task LoopsReady { get; }

    /// <summary>Completes when every clip is read or made (and written to the cache, which is then tidied).</summary>
    public Task AllReady => all;

    public IEnumerable<AudioClip> Music => new[] { MenuMusic, GameMusic, BossMusic, BossEndMusic };

    /// <summary>
    /// Starts making the sounds in the background if that has not started yet: each clip read
    /// from the cache in <paramref name="cacheFolder"/> when it holds this build's clip,
    /// otherwise synthesised (and then written there for the next start). Without a folder,
    /// always synthesised. Without <paramref name="withSamples"/> (a host that plays nothing),
    /// only the clips' lengths are read when the cache holds every clip (<see cref="LoadLengths"/>).
    /// With <paramref name="menusFirst"/> only <see cref="MenuFirst"/> is read or made until
    /// <see cref="MakeTheRest"/> (any other sound asked for sooner is read or made when asked).
    /// The first call decides.
    /// </summary>
    public static Task<SoundBank> Preload(string? cacheFolder = null, bool withSamples = true, bool menusFirst = false)
    {
        lock (Gate) return building ??= Task.Run(() => withSamples ? Staged(cacheFolder, Jobs(), menusFirst) : LoadLengths(cacheFolder));
    }

    /// <summary>The sounds of the process (started now when no host preloaded them); their clips come as they are asked for.</summary>
    public static SoundBank Shared => Preload().GetAwaiter().GetResult();

    /// <summary>
    /// The sounds a launch held back (<c>menusFirst</c>) are made from now on, in the background
    /// on part of the cores, so the screens that stand meanwhile keep their frames.
    /// </summary>
    public static void MakeTheRest()
    {
        Task<SoundBank>? b;
        lock (Gate) b = building;
        b?.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.LetTheRestBeMade(); }, TaskScheduler.Default);
    }

    /// <summary>This bank's held-back sounds are read or made from now on (<see cref="MakeTheRest"/>).</summary>
    internal void LetTheRestBeMade() => rest.TrySetResult();

    /// <summary>
    /// Waits, at most <paramref name="limit"/>, for the clips the launch is still making (the
    /// loops above all), so a launch that ends soon after it started still leaves them in the
    /// cache for the next one.
    /// </summary>
    public static void FinishLoops(TimeSpan limit)
    {
        Task<SoundBank>? b;
        lock (Gate) b = building;
        if (b is not { IsCompletedSuccessfully: true }) return;
        b.Result.LetTheRestBeMade();
        ((IAsyncResult)b.Result.all).AsyncWaitHandle.WaitOne(limit);
    }

    /// <summary>True once the sounds of the process can be asked for (their clips come as they are asked for).</summary>
    public static bool IsReady => building is { IsCompletedSuccessfully: true };

    /// <summary>True when the sounds came from the cache rather than from synthesis (waits for every clip).</summary>
    public bool FromCache => Synthesised == 0;

    /// <summary>How many clips this bank had to synthesise, the rest came from the cache (waits for every clip).</summary>
    public int Synthesised
    {
        get
        {
            Finish();
            return slots.Count(s => s.Synthesised);
        }
    }

    private void Finish()
    {
        LetTheRestBeMade();
        all.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The sounds, each clip read from the cache in <paramref name="cacheFolder"/> when it holds
    /// that clip's key, else synthesised and written there for the next start; returns once
    /// every clip is ready. Without a folder, or with one that cannot be read or written,
    /// everything is synthesised in memory.
    /// </summary>
    public static SoundBank Load(string? cacheFolder) => Finished(Staged(cacheFolder));

    /// <summary>
    /// <see cref="Load(string?)"/> returning at once: the clips are read or made on in the
    /// background (<see cref="LoopsReady"/>, <see cref="AllReady"/>) and written to the cache,
    /// and a clip asked for sooner is read or made when asked.
    /// </summary>
    public static SoundBank Staged(string? cacheFolder) => Staged(cacheFolder, Jobs(), menusFirst: false);

    /// <summary><see cref="Staged(string?)"/>, holding back all but <see cref="MenuFirst"/> when <paramref name="menusFirst"/>.</summary>
    internal static SoundBank Staged(string? cacheFolder, bool menusFirst) => Staged(cacheFolder, Jobs(), menusFirst);

    private static SoundBank Finished(SoundBank b)
    {
        b.Finish();
        return b;
    }

    private static SoundBank Staged(string? cacheFolder, List<Job> jobs, bool menusFirst)
    {
        var store = new ClipStore(cacheFolder);
        var bank = new SoundBank(jobs, (j, _) => new ClipSlot(j, store));
        if (!menusFirst) bank.rest.TrySetResult();
        var first = bank.slots.Where(s => MenuFirst.Contains(s.Job.Key)).OrderBy(s => s.Job.Key.StartsWith('#') ? 0 : 1).ToArray();
        var later = bank.slots.Where(s => !MenuFirst.Contains(s.Job.Key)).OrderBy(s => s.Job.Key.StartsWith('#') ? 0 : 1).ToArray();
        bank.all = Task.Run(async () =>
        {
            // the keys first, on one core (they digest the synthesis code, or read this build's note of it)
            SoundKeys.Prime(cacheFolder);
            // the menus' sounds first (the long menu loop on a core of its own); the rest once
            // the launch lets it, on part of the cores when it was held back for a first screen
            var firstDone = Task.Run(() => MakeAll(first, -1));
            bool held = !bank.rest.Task.IsCompleted;
            await bank.rest.Task.ConfigureAwait(false);
            MakeAll(later, held ? Math.Max(2, Environment.ProcessorCount / 2) : -1);
            await firstDone.ConfigureAwait(false);
            bank.took = Stopwatch.GetElapsedTime(bank.started);
            if (cacheFolder is not null && store.Writable)
            {
                SoundCache.Prune(cacheFolder, CacheKeys(jobs));
                SoundCache.PruneNotes(cacheFolder);
            }
        });
        return bank;
    }

    /// <summary>Reads or makes the clips, in their order as cores come free (the long pieces first, so they do not end up last on one core).</summary>
    private static void MakeAll(ClipSlot[] which, int cores)
        => Parallel.ForEach(Partitioner.Create(which, EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = cores }, s => _ = s.Clip);

    /// <summary>
    /// The sounds for a host that never plays them: when the cache in <paramref name="cacheFolder"/>
    /// holds every clip, each clip is <see cref="AudioClip.LengthOnly"/>, read from the head of its
    /// file (the game's flow waits on how long sounds last, never on what they hold); otherwise
    /// exactly <see cref="Load(string?)"/>, which fills the cache for the next start.
    /// </summary>
    public static SoundBank LoadLengths(string? cacheFolder)
    {
        var jobs = Jobs();
        if (cacheFolder is null) return Finished(Staged(null, jobs, menusFirst: false));
        var clips = new AudioClip?[jobs.Count];
        for (int i = 0; i < jobs.Count; i++)
            if ((clips[i] = SoundCache.TryReadLength(cacheFolder, jobs[i].CacheKey, jobs[i].ClipName)) is null) return Finished(Staged(cacheFolder, jobs, menusFirst: false));
        SoundCache.Prune(cacheFolder, CacheKeys(jobs));
        var bank = new SoundBank(jobs, (j, i) => ClipSlot.Of(j, clips[i]!));
        bank.took = Stopwatch.GetElapsedTime(bank.started);
        return bank;
    }

    /// <summary>The cache keys of the clips this build uses (the files pruning leaves alone).</summary>
    private static HashSet<string> CacheKeys(List<Job> jobs) => jobs.Select(j => j.CacheKey).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// One clip to make: its table entry, its name, its cache key (worked out when first needed:
    /// it digests the synthesis code), its recipe, and whether it keeps 16-bit samples.
    /// </summary>
    internal sealed record Job(string Key, string ClipName, Func<string> Keying, Func<AudioClip> Make, bool Pcm16 = false)
    {
        private string? cacheKey;

        public string CacheKey => cacheKey ??= Keying();
    }

    /// <summary>A loop: over a minute and a half of stereo, kept as 16-bit samples (what the cache holds, half the memory of floats).</summary>
    private static Job LoopJob(string key, string clipName, Func<float[]> score)
        => new(key, clipName, () => SoundKeys.ForMusic(clipName), () => AudioClip.Pcm16(clipName, AudioClip.Quantise(score()), Dsp.Rate, 2), Pcm16: true);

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
                jobs.Add(new Job(rec.Name, clipName, () => SoundKeys.For(r, kk, clipName), () => new AudioClip(clipName, r.Make(Rng.For(r.Name, kk), kk), Dsp.Rate, 1)));
            }
        jobs.Add(LoopJob("#menu", "menuMusic", Compositions.Menu));
        jobs.Add(LoopJob("#game", "gameMusic", Compositions.Game));
        jobs.Add(LoopJob("#boss", "bossMusic", Compositions.Boss));
        jobs.Add(new Job("#bossEnd", "bossEndMusic", () => SoundKeys.ForMusic("bossEndMusic"), () => new AudioClip("bossEndMusic", Compositions.BossEnd(), Dsp.Rate, 2)));
        return jobs;
    }

    /// <summary>Synthesises every sound; each job has its own random stream, so the result does not depend on scheduling.</summary>
    public static SoundBank Build() => Finished(Staged(null, Jobs(), menusFirst: false));

    /// <summary>The cache folder of one bank, and whether writing to it still works.</summary>
    internal sealed class ClipStore(string? folder)
    {
        private volatile bool writable = folder is not null;

        /// <summary>False once a write failed (or without a folder): the rest is made in memory only.</summary>
        public bool Writable => writable;

        public AudioClip? Read(Job job) => folder is null ? null : SoundCache.TryRead(folder, job.CacheKey, job.ClipName, job.Pcm16);

        public void Write(Job job, AudioClip clip)
        {
            if (folder is not null && writable && !SoundCache.TryWrite(folder, job.CacheKey, clip)) writable = false;
        }
    }

    /// <summary>
    /// One clip of the bank, read from the cache or made by its recipe exactly once: the first
    /// to ask does it, on its own thread, and whoever asks meanwhile waits for that.
    /// </summary>
    internal sealed class ClipSlot
    {
        private readonly ClipStore? store;
        private readonly object gate = new();
        private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private AudioClip? clip;

        public ClipSlot(Job job, ClipStore store)
        {
            Job = job;
            this.store = store;
        }

        private ClipSlot(Job job, AudioClip clip)
        {
            Job = job;
            this.clip = clip;
            ready.SetResult();
        }

        /// <summary>A slot whose clip is there already.</summary>
        public static ClipSlot Of(Job job, AudioClip clip) => new(job, clip);

        public Job Job { get; }
        /// <summary>True when the recipe made the clip (it was not in the cache).</summary>
        public bool Synthesised { get; private set; }
        /// <summary>Completes when the clip is there.</summary>
        public Task Ready => ready.Task;
        public bool IsReady => Volatile.Read(ref clip) is not null;

        /// <summary>The clip: read from the cache or made now when nobody has yet, or waited for while another thread does.</summary>
        public AudioClip Clip => Volatile.Read(ref clip) ?? Fill();

        private AudioClip Fill()
        {
            lock (gate)
            {
                if (clip is not null) return clip;
                var c = store?.Read(Job);
                if (c is null)
                {
                    c = Job.Make();
                    Synthesised = true;
                    store?.Write(Job, c);
                }
                Volatile.Write(ref clip, c);
                ready.TrySetResult();
                return c;
            }
        }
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

    /// <summary>The sound table of a runtime: every entry with its takes (each clip read or made when first played), and the runtime's mixer groups.</summary>
    public AudioMap CreateMap(AudioMixer mixer)
    {
        var map = new AudioMap
        {
            effectsMixerGroup = mixer.Effects,
            engineMixerGroup = mixer.Engine,
            uiMixerGroup = mixer.UI,
        };
        foreach (var (name, takes) in Effects)
            map.Add(name, takes.Select(t => new AudioMap.AudioClipWithVolume(() => t.Clip, t.Volume, t.Looping)));
        return map;
    }

    /// <summary>
    /// Builds the music manager of a runtime with the four pieces; pieces still being made reach
    /// it when they are ready, and the sources that wanted them start them then.
    /// </summary>
    public MusicManager CreateMusicManager()
    {
        static AudioClip? Now(ClipSlot s) => s.IsReady ? s.Clip : null;
        var mm = MusicManager.Create(Now(menu), Now(game), Now(boss), Now(bossEnd), MusicVolume, MusicVolume);
        if (!menu.IsReady) mm.WhenReady(menu.Ready, () => (menu.Clip, null, null, null));
        if (!game.IsReady || !boss.IsReady) mm.WhenReady(Task.WhenAll(game.Ready, boss.Ready), () => (null, game.Clip, boss.Clip, null));
        if (!bossEnd.IsReady) mm.WhenReady(bossEnd.Ready, () => (null, null, null, bossEnd.Clip), jingle: true);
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
