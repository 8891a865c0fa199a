/*
 * Checks the folder in which synthesised sounds are kept between starts, with one file for each
 * clip, named by a key that follows from how the clip is made. Most tests call SoundBank.Load on a
 * temporary folder, change the files, and load again; the Synthesised count then tells how many
 * clips had to be made instead of read. Others cover where the folder lies, the variant that reads
 * just the lengths, and the note a build leaves with the digest of its code. The last ones check
 * the keys themselves, since a key that failed to change would bring back an outdated sound.
 */
using Vantorra.Common;
using Vantorra.Common.Synth;
using Vantorra.Shell;

namespace Vantorra.Tests.Shell;

public class SoundCacheTests
{
    /// <summary>
    /// The folder exists on return, and the caller deletes it in a finally block.
    /// </summary>
    private static string TempDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "vantorra-cache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Taken from the job list and not written as a number, so adding a sound does not break the
    /// counts below.
    /// </summary>
    private static readonly int ClipCount = SoundBank.Jobs().Count;

    /// <summary>
    /// The file is named by the cache key, so the clip's job has to be looked up first. Single
    /// throws when a name is missing or occurs twice, which makes a renamed clip fail here and not
    /// as a puzzling count later.
    /// </summary>
    private static string ClipFile(string dir, string clipName)
        => SoundCache.FileFor(dir, SoundBank.Jobs().Single(j => j.ClipName == clipName).CacheKey);

    [Fact]
    public async Task TheSecondStartReadsTheSoundsTheFirstMadeAndLeavesOtherBuildsFilesAlone()
    {
        string dir = TempDir();
        try
        {
            string clips = Path.Combine(dir, SoundCache.ClipFolder);
            Directory.CreateDirectory(clips);
            // an older build's single file beside the clips, and clips of keys this build does not make
            string olderBuild = Path.Combine(dir, "sounds-0123.bin");
            File.WriteAllText(olderBuild, "an older build");
            string otherKeyInUse = Path.Combine(clips, "0a0a.snd");
            File.WriteAllText(otherKeyInUse, "a clip another build read yesterday");
            // The age of a file is its last write time. One day is well within KeepUnused, so this
            // file must survive the load.
            File.SetLastWriteTimeUtc(otherKeyInUse, DateTime.UtcNow.AddDays(-1));
            string otherKeyForgotten = Path.Combine(clips, "0b0b.snd");
            File.WriteAllText(otherKeyForgotten, "a clip no build has read for months");
            // One day beyond the limit, so this one must go.
            File.SetLastWriteTimeUtc(otherKeyForgotten, DateTime.UtcNow - SoundCache.KeepUnused - TimeSpan.FromDays(1));
            string cutOff = Path.Combine(clips, "0c0c.snd.77.x.tmp");
            File.WriteAllText(cutOff, "a write cut off a day ago");
            // A temporary file this old belongs to a write that did not finish and is removed. The
            // one below was written just now and must stay, as another process could still be busy
            // with it.
            File.SetLastWriteTimeUtc(cutOff, DateTime.UtcNow.AddDays(-1));
            string writing = Path.Combine(clips, "0d0d.snd.78.y.tmp");
            File.WriteAllText(writing, "another start writing right now");
            string notOurs = Path.Combine(clips, "notes.txt");
            File.WriteAllText(notOurs, "somebody's notes");
            // Older than the limit, but without the extension of a clip, so age alone must not get
            // it deleted.
            File.SetLastWriteTimeUtc(notOurs, DateTime.UtcNow.AddYears(-1));

            var made = SoundBank.Load(dir);
            Assert.False(made.FromCache);
            Assert.Equal(ClipCount, made.Synthesised);
            var ours = SoundBank.Jobs().Select(j => SoundCache.FileFor(dir, j.CacheKey)).ToList();
            // Two jobs with the same path would overwrite each other's sound.
            Assert.Equal(ClipCount, ours.Distinct().Count());
            // The complete content of the folder is compared: this build's clips and the three
            // files to be kept. The forgotten clip and the cut-off write are missing from the
            // list, so they must be gone.
            Assert.Equal(ours.Concat(new[] { otherKeyInUse, writing, notOurs }).Order(), Directory.GetFiles(clips).Order());
            Assert.True(File.Exists(olderBuild));

            var read = SoundBank.Load(dir);
            Assert.True(read.FromCache);
            Assert.Equal(0, read.Synthesised);
            Assert.Equal(made.Effects.Keys, read.Effects.Keys);
            foreach (var (name, takes) in made.Effects)
                for (int i = 0; i < takes.Count; i++)
                {
                    var a = takes[i];
                    var b = read.Effects[name][i];
                    Assert.Equal(a.Clip.Name, b.Clip.Name);
                    Assert.Equal((a.Volume, a.Looping, a.Clip.Channels, a.Clip.Frames), (b.Volume, b.Looping, b.Clip.Channels, b.Clip.Frames));
                }
            var x = made.GameMusic.Samples;
            var y = read.GameMusic.Samples;
            Assert.Equal(x.Length, y.Length);
            // The file holds 16-bit samples, so a value may come back slightly off. The tolerance
            // is one and a half steps, about 0.000046. Looking at every 97th sample is enough
            // here, as the loops below are compared in full.
            for (int i = 0; i < x.Length; i += 97) Assert.True(MathF.Abs(x[i] - y[i]) <= 1.5f / 32767f);
            // every stereo loop comes back as it was made, to the 16-bit step, both channels
            foreach (var (m, r) in made.Music.Zip(read.Music))
            {
                Assert.Equal((m.Name, 2, m.Frames), (r.Name, r.Channels, r.Frames));
                var p = m.Samples;
                var q = r.Samples;
                // The message is built just for a sample that fails, which matters in a loop over
                // so many of them.
                for (int i = 0; i < p.Length; i++)
                    if (MathF.Abs(p[i] - q[i]) > 1.5f / 32767f) Assert.Fail($"{m.Name} sample {i}: {p[i]} came back as {q[i]}");
            }
            // the start-up's load returns before the run and boss loops, which follow from the cache
            var staged = SoundBank.Staged(dir);
            // The count and the boss loop are read after this wait, because the loops may not be
            // there before it.
            await staged.LoopsReady;
            Assert.Equal(0, staged.Synthesised);
            Assert.Equal(made.BossMusic.Frames, staged.BossMusic.Frames);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The rows fix the order of choice: the folder given by flag, then XDG_CACHE_HOME if it is an
    /// absolute path, then .cache under HOME. An empty or relative XDG value counts as not set. On
    /// Windows the local application data folder is used and XDG is ignored. With none of them
    /// there is no folder, and the result is null.
    /// </summary>
    public static TheoryData<string?, string?, string?, bool, string?> Folders => new()
    {
        // --sound-cache, XDG_CACHE_HOME, HOME (LOCALAPPDATA on Windows), Windows, the folder chosen
        { null, "/x/cache", "/home/p", false, "/x/cache/vantorra" },
        { null, null, "/home/p", false, "/home/p/.cache/vantorra" },
        { null, "", "/home/p", false, "/home/p/.cache/vantorra" },
        { null, "relative/cache", "/home/p", false, "/home/p/.cache/vantorra" },
        { "/mine/sounds", "/x/cache", "/home/p", false, "/mine/sounds" },
        { null, null, null, false, null },
        { null, "/x/cache", "/local", true, "/local/Vantorra/cache" },
        { null, null, null, true, null },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void TheCacheFolderIsTheUsersWhateverTheDataFolder(string? chosen, string? xdg, string? home, bool windows, string? expected)
    {
        // Stands in for the real environment, so the outcome does not depend on the machine. HOME
        // and LOCALAPPDATA share one column, as a row needs just one of them.
        string? Env(string name) => name switch
        {
            "XDG_CACHE_HOME" => xdg,
            "HOME" or "LOCALAPPDATA" => home,
            _ => null,
        };
        // The data folder is given in every case and appears in no expected path: it must not
        // influence where the sounds go.
        var args = new List<string> { "--data-dir", "/saves/one" };
        if (chosen is not null) args.AddRange(new[] { "--sound-cache", chosen });
        var o = GameOptions.Parse(args);
        // The Windows rows ask CacheFolder directly, because it accepts the system as an argument.
        // The others go through Resolve, which stores the answer in the options.
        if (windows) Assert.Equal(expected, SoundBank.CacheFolder(o.SoundCacheDir, Env, windows: true));
        else
        {
            DataFolder.Resolve(o, defaultData: false, Env);
            Assert.Equal(expected, o.SoundCacheDir);
        }
        if (expected is null)
        {
            // nowhere to keep them: the sounds are made in memory
            var bank = SoundBank.Load(null);
            // A null folder is allowed, and all the clips are then made.
            Assert.Equal(ClipCount, bank.Synthesised);
        }
    }

    [Fact]
    public void ASecondDataFolderReusesTheSoundsTheFirstMade()
    {
        string cache = TempDir();
        try
        {
            string? Env(string name) => name == "XDG_CACHE_HOME" ? cache : null;
            // Goes through the steps of a start, from parsing over resolving to loading, and
            // returns how many clips had to be made.
            int Start(string data)
            {
                var o = GameOptions.Parse(new[] { "--data-dir", data });
                DataFolder.Resolve(o, defaultData: false, Env);
                return SoundBank.Load(o.SoundCacheDir).Synthesised;
            }
            Assert.Equal(ClipCount, Start(Path.Combine(cache, "saves-a")));
            // A different data folder but the same cache, so nothing is left to make.
            Assert.Equal(0, Start(Path.Combine(cache, "saves-b")));
        }
        finally { Directory.Delete(cache, true); }
    }

    [Fact]
    public void DamagedClipFilesAreMadeAfreshAndReplaced()
    {
        string dir = TempDir();
        try
        {
            SoundBank.Load(dir);
            string flipped = ClipFile(dir, "gameMusic"), cut = ClipFile(dir, "buttonPress"), foreign = ClipFile(dir, "countdown");
            var bytes = File.ReadAllBytes(flipped);
            // Exclusive-or with a value other than zero is sure to change the byte. The length
            // stays the same, so the damage can be noticed from the content alone.
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(flipped, bytes);
            File.WriteAllBytes(cut, File.ReadAllBytes(cut).AsSpan(0, 40).ToArray());
            // a sound file whole in itself, but of another clip
            File.Copy(ClipFile(dir, "mineBeep"), foreign, overwrite: true);

            var again = SoundBank.Load(dir);
            // Just the three damaged files are made again; the rest are still read. The second
            // load then makes none, which proves that the bad files were replaced on disk and not
            // merely worked around in memory.
            Assert.Equal(3, again.Synthesised);
            Assert.Equal(0, SoundBank.Load(dir).Synthesised);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// What can be known of a clip without its samples, effects first and then music. The fifth
    /// item tells whether the samples are there.
    /// </summary>
    private static IEnumerable<(string, int, int, int, bool)> Shapes(SoundBank b)
        => b.Effects.Values.SelectMany(t => t.Select(x => x.Clip)).Concat(b.Music)
            .Select(c => (c.Name, c.SampleRate, c.Channels, c.Frames, c.HasSamples));

    [Fact]
    public void AHostThatPlaysNothingReadsOnlyTheLengthsAndTheyAreTheSoundsOwn()
    {
        string dir = TempDir();
        try
        {
            // an empty cache: made and written as by any start
            var first = SoundBank.LoadLengths(dir);
            // With nothing to read the clips have to be made, and those come with their samples
            // even though just the lengths were asked for.
            Assert.Equal(ClipCount, first.Synthesised);
            Assert.All(Shapes(first), s => Assert.True(s.Item5));
            var full = SoundBank.Load(dir);
            Assert.Equal(0, full.Synthesised);

            var bare = SoundBank.LoadLengths(dir);
            Assert.True(bare.FromCache);
            Assert.Equal(0, bare.Synthesised);
            // The shapes must equal those of the full load except for the fifth item, which is set
            // to false on the expected side because no samples were read.
            Assert.Equal(Shapes(full).Select(s => s with { Item5 = false }), Shapes(bare));
            Assert.Equal(full.Effects.Values.SelectMany(t => t.Select(x => (x.Volume, x.Looping))), bare.Effects.Values.SelectMany(t => t.Select(x => (x.Volume, x.Looping))));
        }
        finally { Directory.Delete(dir, true); }
    }

    public static TheoryData<string> Damages => new() { "cut", "longer", "foreign", "missing" };

    /// <summary>
    /// One file no longer matches its clip, and its length cannot be relied on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void LengthsFromAFileThatDoesNotHoldTheWholeClipLoadTheSoundsWhole(string damage)
    {
        string dir = TempDir();
        try
        {
            SoundBank.Load(dir);
            string file = ClipFile(dir, "shockwave");
            var bytes = File.ReadAllBytes(file);
            switch (damage)
            {
                // The start of the file is left as it was, so whatever is read from there still
                // looks right. Cut and lengthened files can be told by their size.
                case "cut": File.WriteAllBytes(file, bytes.AsSpan(0, bytes.Length - 100).ToArray()); break;
                case "longer": File.WriteAllBytes(file, bytes.Concat(new byte[64]).ToArray()); break;
                case "foreign": File.Copy(ClipFile(dir, "mineBeep"), file, overwrite: true); break;
                case "missing": File.Delete(file); break;
            }
            var bank = SoundBank.LoadLengths(dir);
            Assert.Equal(1, bank.Synthesised);
            // One clip was made, but the others have their samples too: a single bad file turns
            // the whole call into a full load.
            Assert.All(Shapes(bank), s => Assert.True(s.Item5));
            // The bad file has been replaced by then, so the next call is back to reading lengths.
            Assert.False(SoundBank.LoadLengths(dir).Effects["shockwave"][0].Clip.HasSamples);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AFolderThatCannotBeWrittenStillGivesTheSounds()
    {
        // This creates a file, and a folder cannot be created beneath a file, so writing fails
        // without any change of permissions.
        string file = Path.GetTempFileName();
        try
        {
            var bank = SoundBank.Load(Path.Combine(file, "cache"));
            Assert.False(bank.FromCache);
            Assert.Equal(ClipCount, bank.Synthesised);
            // Counts effect names, not takes. Adding or removing an effect means changing this
            // number.
            Assert.Equal(56, bank.Effects.Count);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// "whole" is the control case, in which the note stays untouched.
    /// </summary>
    public static TheoryData<string> NoteDamages => new() { "whole", "flipped", "cut", "missing" };

    [Theory]
    [MemberData(nameof(NoteDamages))]
    public void EachBuildNotesItsCodeDigestAndADamagedNoteIsWrittenAfresh(string damage)
    {
        string dir = TempDir();
        try
        {
            SoundBank.Load(dir);
            string note = SoundKeys.NoteFor(dir);
            var digest = SoundKeys.SharedDigest();
            Assert.Equal(digest, SoundCache.TryReadNote(note));
            switch (damage)
            {
                case "flipped":
                    var bytes = File.ReadAllBytes(note);
                    // A single changed bit, with the length unchanged.
                    bytes[5] ^= 0x10;
                    File.WriteAllBytes(note, bytes);
                    break;
                case "cut": File.WriteAllBytes(note, File.ReadAllBytes(note).AsSpan(0, 20).ToArray()); break;
                case "missing": File.Delete(note); break;
            }
            // A damaged or missing note reads as null and does not throw, so the caller can simply
            // write a new one.
            Assert.Equal(damage == "whole" ? digest : null, SoundCache.TryReadNote(note));
            // the next start of the build reads the sounds it made, and the note is whole again
            Assert.Equal(0, SoundBank.Load(dir).Synthesised);
            Assert.Equal(digest, SoundCache.TryReadNote(note));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void NotesOfBuildsThatHaveNotStartedForAMonthAreRemoved()
    {
        string dir = TempDir();
        try
        {
            string notes = Path.Combine(dir, SoundCache.NoteFolder);
            Directory.CreateDirectory(notes);
            // The time is set after the text is written, because writing would set it back to now.
            string Old(string name, TimeSpan age)
            {
                string f = Path.Combine(notes, name);
                File.WriteAllText(f, "x");
                File.SetLastWriteTimeUtc(f, DateTime.UtcNow - age);
                return f;
            }
            string forgotten = Old("0a0a" + SoundCache.NoteExtension, SoundCache.KeepUnused + TimeSpan.FromDays(1));
            string recent = Old("0b0b" + SoundCache.NoteExtension, TimeSpan.FromDays(3));
            string notOurs = Old("notes.txt", TimeSpan.FromDays(400));
            SoundBank.Load(dir);
            // What remains is the note this load wrote, the one three days old, and the text file,
            // which is kept despite its 400 days because it lacks the note extension.
            Assert.Equal(new[] { SoundKeys.NoteFor(dir), recent, notOurs }.Order(), Directory.GetFiles(notes).Order());
            Assert.False(File.Exists(forgotten));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A short sine tone at full level. The recipes below differ in its arguments, so their keys
    /// differ just by what is passed here.
    /// </summary>
    private static float[] Probe(float hz, float seconds)
    {
        var b = Dsp.Buf(seconds);
        Dsp.Tone(b, 0f, seconds, Wave.Sine, _ => hz, _ => 1f);
        return b;
    }

    /// <summary>
    /// Takes the pitch as a function, so that a recipe's constant can sit in a lambda inside the
    /// recipe's own lambda.
    /// </summary>
    private static float[] ProbeWithinLambda(Func<float, float> freq)
    {
        var b = Dsp.Buf(0.01f);
        Dsp.Tone(b, 0f, 0.01f, Wave.Sine, freq, _ => 1f);
        return b;
    }

    /// <summary>
    /// Has to stay above VariantTable, which uses it: static fields are initialised in the order in
    /// which they are written, and below it the table would hold null.
    /// </summary>
    private static readonly EffectRecipe Base = new("probe", 2, 0.5f, false, (_, _) => Probe(440f, 0.01f));

    // what differs from the base recipe's first take, the variant and its take, and whether its key must differ
    private static readonly (string What, EffectRecipe Recipe, int Take, bool Differs)[] VariantTable =
    {
        ("the same recipe written again", new("probe", 2, 0.5f, false, (_, _) => Probe(440f, 0.01f)), 0, false),
        ("its level and takes, which the samples do not depend on", new("probe", 3, 0.9f, false, (_, _) => Probe(440f, 0.01f)), 0, false),
        ("another take", Base, 1, true),
        ("another name, which seeds another random stream", new("probe2", 2, 0.5f, false, (_, _) => Probe(440f, 0.01f)), 0, true),
        ("a pitch", new("probe", 2, 0.5f, false, (_, _) => Probe(441f, 0.01f)), 0, true),
        ("a length", new("probe", 2, 0.5f, false, (_, _) => Probe(440f, 0.02f)), 0, true),
        ("the building block", new("probe", 2, 0.5f, false, (_, _) => Dsp.Buf(0.01f)), 0, true),
    };

    /// <summary>
    /// Passes row numbers through the test data, and the test looks up the recipe, which holds a
    /// delegate, in the table.
    /// </summary>
    public static TheoryData<int> Variants => new(Enumerable.Range(0, VariantTable.Length));

    [Theory]
    [MemberData(nameof(Variants))]
    public void TheKeyFollowsWhatTheSoundIsMadeOf(int row)
    {
        var (what, variant, take, differs) = VariantTable[row];
        // The third argument is the same for both keys, so a difference can come just from the
        // recipe or the take.
        string key = SoundKeys.For(Base, 0, "probe1");
        string other = SoundKeys.For(variant, take, "probe1");
        // Fails in both directions. A key that stays the same when it should change would bring
        // back an old sound, and one that changes without need would make a sound again for
        // nothing.
        Assert.True(differs == (key != other), what);
    }

    [Fact]
    public void AConstantInsideARecipesLambdaChangesItsKey()
    {
        // The two recipes differ in 440 against 441 inside the inner lambda. The outer bodies do
        // the same thing, so a key taken from them alone would not notice the change.
        var a = new EffectRecipe("probe", 1, 0.5f, false, (_, _) => ProbeWithinLambda(t => 440f + t));
        var b = new EffectRecipe("probe", 1, 0.5f, false, (_, _) => ProbeWithinLambda(t => 441f + t));
        Assert.NotEqual(SoundKeys.For(a, 0, "probe"), SoundKeys.For(b, 0, "probe"));
        // every clip of the game has a key of its own
        var keys = SoundBank.Jobs().Select(j => j.CacheKey).ToList();
        // Two clips with one key would share a file, and each start would find the wrong sound for
        // one of them.
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }
}
