/*
 * Tests the sound table, the synthesised effects and music, one-shot and looping playback, and the
 * WAV export. Tests of real sounds read clips from the shared bank and judge them by the figures
 * SoundStats measures, while playback tests build short constant clips of known length and step a
 * Runtime of their own through time. One test also scans the repository's sources and JSON
 * content, so it needs the solution file somewhere above the test binaries. AudioMap.SessionObject
 * is static, and the test that sets it clears it again before ending.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Vantorra.Common;
using Vantorra.Common.Synth;
using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Tests.Shell;

public class SoundTableTests
{
    /// <summary>
    /// One bank serves the class, so tests must only read its clips; a changed sample would show up
    /// in other tests.
    /// </summary>
    private static SoundBank Bank => SoundBank.Shared;

    /// <summary>
    /// Hands the runtime back through the out parameter so a caller can count its objects or step
    /// it; the map is tied to that runtime's mixer.
    /// </summary>
    private static AudioMap NewMap(out Runtime rt)
    {
        rt = new Runtime(3);
        return Bank.CreateMap(rt.GetSystem<AudioMixer>());
    }

    /// <summary>
    /// At 1000 samples a second in mono, length is easy to work out: 0.5 seconds gives 500 samples,
    /// all 0.25. Fractions of a sample are cut off.
    /// </summary>
    private static AudioClip Clip(string name, float seconds)
        => new(name, Enumerable.Repeat(0.25f, (int)(seconds * 1000)).ToArray(), 1000, 1);

    [Fact]
    public void EveryNameOfTheTableHasItsTakesAndNothingElse()
    {
        var map = NewMap(out _);
        // The size is pinned, so adding or removing a name in the table means changing this number
        // too.
        Assert.Equal(56, AudioMap.Names.Count);
        Assert.Equal(AudioMap.Names.Count, AudioMap.Names.Distinct().Count());
        // Both sides are sorted ordinally, so order does not matter but a missing or an extra
        // entry fails.
        Assert.Equal(AudioMap.Names.OrderBy(n => n, StringComparer.Ordinal), map.EntryNames.OrderBy(n => n, StringComparer.Ordinal));
        foreach (var name in AudioMap.Names)
        {
            var clips = map.GetClips(name);
            Assert.NotNull(clips);
            Assert.NotEmpty(clips!);
            Assert.All(clips!, c => Assert.NotNull(c.audioClip));
            Assert.All(clips!, c => Assert.InRange(c.volume, 0.05f, 1f));
        }
        // the logo intro plays one take per piece, by index
        Assert.True(map.GetClips("logoHit")!.Count >= 4);
    }

    /// <summary>
    /// Asking twice for one runtime must give the same table, and a second runtime must get
    /// another, or sounds would be routed to the wrong mixer's groups.
    /// </summary>
    [Fact]
    public void EachRuntimeHasOneTableOnItsOwnMixer()
    {
        var a = new Runtime();
        var map = AudioMap.For(a);
        Assert.Same(map, AudioMap.For(a));
        var mixer = a.GetSystem<AudioMixer>();
        Assert.Same(mixer.Effects, map.effectsMixerGroup);
        Assert.Same(mixer.Engine, map.engineMixerGroup);
        Assert.Same(mixer.UI, map.uiMixerGroup);
        var b = new Runtime();
        Assert.NotSame(map, AudioMap.For(b));
        Assert.Same(b.GetSystem<AudioMixer>().Effects, AudioMap.For(b).effectsMixerGroup);
    }

    [Fact]
    public void EverySynthesisedSoundIsAudibleUnclippedAndOfASaneLength()
    {
        foreach (var (name, takes) in Bank.Effects)
            foreach (var t in takes)
            {
                var st = SoundStats.Of(t.Clip);
                string who = t.Clip.Name;
                // -32 dB RMS is about 0.025 of full scale.
                Assert.True(st.RmsDb > -32f, $"{who} is nearly silent ({st.RmsDb:0.0} dB RMS)");
                Assert.True(st.Peak <= 0.95f, $"{who} peaks at {st.Peak}");
                Assert.Equal(0f, st.ClippedFraction);
                Assert.InRange(st.Seconds, 0.05f, 5f);
                Assert.False(t.Clip.Samples.ToArray().Any(float.IsNaN), who);
                if (t.Looping)
                {
                    Assert.True(st.Seconds >= 0.5f, $"{who} loops too short");
                    // The step from the last sample back to the first is held against the clip's
                    // own largest step: with a MaxStep of 0.2 the seam must stay under 0.1. Noisy
                    // sounds are thereby allowed a larger seam than smooth ones.
                    Assert.True(st.SeamStep < 0.5f * st.MaxStep, $"{who} clicks at its seam ({st.SeamStep} against {st.MaxStep})");
                }
                else
                {
                    // a one-shot ends at silence, so removing it after its length cuts nothing
                    int last = t.Clip.Samples.Length - 1;
                    Assert.True(MathF.Abs(t.Clip.Samples[last]) < 0.01f, $"{who} ends on {t.Clip.Samples[last]}");
                }
                _ = name;
            }
    }

    [Fact]
    public void MusicPiecesAreStereoLoopsWithHeadroomEachItsOwn()
    {
        // BossEndMusic is left out because it is not held to the loop rules; its length has a
        // range of its own below.
        var loops = new[] { Bank.MenuMusic, Bank.GameMusic, Bank.BossMusic };
        foreach (var m in Bank.Music)
        {
            var st = SoundStats.Of(m);
            Assert.Equal(2, m.Channels);
            // In linear terms the peak lies between about 0.50 and 0.89 of full scale.
            Assert.InRange(st.PeakDb, -6f, -1f);
            Assert.True(st.RmsDb > -24f, $"{m.Name} is too quiet");
        }
        foreach (var m in loops)
        {
            var st = SoundStats.Of(m);
            Assert.InRange(st.Seconds, 90f, 150f);
            Assert.True(st.SeamStep < 0.5f * st.MaxStep, $"{m.Name} clicks at its seam");
        }
        Assert.InRange(Bank.BossEndMusic.Length, 2f, 8f);
        // different tempi and spectra: no two loops alike
        for (int i = 0; i < loops.Length; i++)
            for (int j = i + 1; j < loops.Length; j++)
            {
                var a = SoundStats.Of(loops[i]);
                var b = SoundStats.Of(loops[j]);
                // One difference is enough: loops of 100 and 100.5 seconds still pass if their
                // centroids are 1000 and 1150, as 150 exceeds a tenth of 1000.
                Assert.True(MathF.Abs(a.Seconds - b.Seconds) > 1f || MathF.Abs(a.Centroid - b.Centroid) > 0.1f * a.Centroid);
            }
    }

    /// <summary>
    /// These strings must equal the clips' own names, since LoopNamed uses Single and throws on no
    /// match or on two.
    /// </summary>
    public static TheoryData<string> Loops => new() { "menuMusic", "gameMusic", "bossMusic" };

    private static AudioClip LoopNamed(string name) => Bank.Music.Single(m => m.Name == name);

    [Theory]
    [MemberData(nameof(Loops))]
    public void EachLoopIsWideStereoWithSectionsThatChange(string name)
    {
        var m = LoopNamed(name);
        var x = m.Samples;
        Assert.Equal(2, m.Channels);
        // Sums are kept in double because millions of small products would lose precision in
        // float.
        double ll = 0, rr = 0, lr = 0;
        // Samples are interleaved, left at even indexes and right at odd ones, hence the step of
        // two.
        for (int i = 0; i < x.Length; i += 2) { ll += x[i] * (double)x[i]; rr += x[i + 1] * (double)x[i + 1]; lr += x[i] * (double)x[i + 1]; }
        // Dividing by both channels' energy makes level irrelevant: a right channel at half the
        // left's level gives 0.5 / sqrt(0.25) = 1, so a merely quieter copy is still caught.
        double corr = lr / Math.Sqrt(ll * rr);
        Assert.True(corr < 0.95, $"{name}: left and right correlate {corr:0.000}, a copied channel is 1");
        Assert.True(corr > 0.3, $"{name}: left and right correlate only {corr:0.000}, the centre fell apart");

        // 15-second windows: loudness and colour move from section to section
        int window = 15 * m.SampleRate * 2;
        // Only whole windows are measured; a tail shorter than 15 seconds is dropped.
        var parts = new List<SoundStats>();
        for (int at = 0; at + window <= x.Length; at += window)
            parts.Add(SoundStats.Of(new AudioClip("part", x.Slice(at, window).ToArray(), m.SampleRate, 2)));
        // Six windows of 15 seconds make 90 seconds, the shortest length the music test allows a
        // loop.
        Assert.True(parts.Count >= 6, $"{name}: {parts.Count} windows");
        float loud = parts.Max(p => p.RmsDb) - parts.Min(p => p.RmsDb);
        float colour = parts.Max(p => p.Centroid) / parts.Min(p => p.Centroid);
        // Either kind of change will do: a piece of steady loudness passes if its brightest
        // window's centroid is over 1.15 times its darkest's.
        Assert.True(loud > 1.5f || colour > 1.15f, $"{name}: windows differ by {loud:0.0} dB and a centroid ratio of {colour:0.00}");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void EachLoopEndFlowsIntoItsStart(string name)
    {
        var m = LoopNamed(name);
        var x = m.Samples.ToArray();
        int n = m.Frames;
        for (int c = 0; c < 2; c++)
        {
            // The double remainder wraps negative frames, which C#'s % alone leaves negative: for
            // frame -1 it gives -1 + n, the last frame of the loop.
            float S(int frame) => x[2 * (((frame % n) + n) % n) + c];
            // the step across the seam is like the steps around it, and so is the change of slope
            float seam = MathF.Abs(S(0) - S(-1));
            // Compares the slope just after the seam with the slope just before it, which catches
            // a kink even where the levels meet.
            float bend = MathF.Abs((S(1) - S(0)) - (S(-1) - S(-2)));
            float steps = 0f, bends = 0f;
            // Starting at 2 keeps the seam out of its own yardstick: the lowest frame read by the
            // bends is 0, and the steps before the end begin at S(-2) - S(-3). Steps are gathered
            // on both sides of the seam, bends only after it.
            for (int i = 2; i < 2000; i++)
            {
                steps = MathF.Max(steps, MathF.Max(MathF.Abs(S(i) - S(i - 1)), MathF.Abs(S(-i) - S(-i - 1))));
                bends = MathF.Max(bends, MathF.Abs((S(i) - S(i - 1)) - (S(i - 1) - S(i - 2))));
            }
            // The small allowance keeps rounding from failing a loop whose surroundings are almost
            // still.
            Assert.True(seam <= steps + 1e-4f, $"{name} channel {c}: seam step {seam} against {steps} nearby");
            Assert.True(bend <= bends + 1e-4f, $"{name} channel {c}: seam bend {bend} against {bends} nearby");
        }
    }

    [Fact]
    public void EachGunSoundsItsOwnAndBlastsHitLow()
    {
        string[] guns =
        {
            "playerTankFiring", "smallTankFiring", "tigerTankFiring", "stuartTankFiring", "mortarTankFiring",
            "missileTankFiring", "machineGunTankFiring", "copterFiring", "mammothFiring", "laserShoot", "playerTankMissileFiring",
        };
        // Only the first take of each gun is compared.
        var stats = guns.ToDictionary(g => g, g => SoundStats.Of(Bank.Effects[g][0].Clip));
        foreach (var a in guns)
            foreach (var b in guns)
            {
                // Skips a name paired with itself and the mirrored pairs, leaving 55 comparisons
                // for the 11 guns.
                if (string.CompareOrdinal(a, b) >= 0) continue;
                var x = stats[a];
                var y = stats[b];
                bool sameLength = MathF.Abs(x.Seconds - y.Seconds) < 0.05f * x.Seconds;
                bool sameColour = MathF.Abs(x.Centroid - y.Centroid) < 0.08f * x.Centroid;
                // Two guns fail only if both measures are close: 1.00 and 1.04 seconds count as
                // the same length, but centroids of 1000 and 1100 still tell them apart.
                Assert.False(sameLength && sameColour, $"{a} and {b} sound alike");
            }
        foreach (var blast in new[] { "tankExplodes", "tankDestroyed", "mineExplode", "tankShellHitsGround", "ownTankDestroyed" })
        {
            var st = SoundStats.Of(Bank.Effects[blast][0].Clip);
            Assert.True(st.Low > 0.4f, $"{blast} lacks low end ({st.Low})");
            Assert.True(st.LowMid + st.HighMid > 0.1f, $"{blast} is only a hum");
        }
        foreach (var bright in new[] { "coinroll", "purchase", "upgradeBooster", "mineBeep", "scoreroll" })
            Assert.True(SoundStats.Of(Bank.Effects[bright][0].Clip).Centroid > 1200f, bright);
    }

    [Fact]
    public void SynthesisIsTheSameEveryTime()
    {
        var rec = Vantorra.Common.Synth.Effects.All.First(r => r.Name == "tankHit");
        // The generator is seeded from the recipe's name and the take number, so take 1 must match
        // the bank's take at index 1 sample for sample. A recipe drawing on any other changing
        // state would break this.
        var again = rec.Make(Rng.For(rec.Name, 1), 1);
        Assert.Equal(Bank.Effects["tankHit"][1].Clip.Samples.ToArray(), again);
    }

    [Fact]
    public void LookupPicksAmongTheTakesAndIgnoresWrites()
    {
        var map = new AudioMap();
        var one = new AudioMap.AudioClipWithVolume(Clip("one", 0.1f), 0.5f);
        var takes = Enumerable.Range(0, 3).Select(i => new AudioMap.AudioClipWithVolume(Clip("t" + i, 0.1f), 1f)).ToList();
        map.Add("single", new[] { one });
        map.Add("many", takes);
        // Built for its effect alone, as the map is never handed a runtime.
        _ = new Runtime(5);

        Assert.Null(map["nothing"]);
        for (int i = 0; i < 20; i++) Assert.Same(one, map["single"]);
        var seen = new HashSet<AudioMap.AudioClipWithVolume>();
        // With even picks among three takes, the chance that 200 draws miss one is vanishingly
        // small.
        for (int i = 0; i < 200; i++) seen.Add(map["many"]!);
        Assert.Equal(3, seen.Count);

        map["single"] = takes[0];
        Assert.Same(one, map["single"]);
        // The pair differs only in one capital, which pins the lookup as case-sensitive.
        Assert.True(AudioMap.IsTableName("coinroll"));
        Assert.False(AudioMap.IsTableName("coinRoll"));
    }

    [Fact]
    public void PlayingAMissingNameDoesNothing()
    {
        var map = NewMap(out var rt);
        // Counted after the map is made, so whatever its creation adds is not mistaken for a sound
        // object.
        int before = rt.ObjectCount;
        Assert.Null(AudioMap.PlayClipAt(map, "noSuchSound", Vec3.Zero, map.effectsMixerGroup));
        Assert.Null(AudioMap.PlayClipAt((AudioMap?)null, "coinroll", Vec3.Zero, null));
        // The cast chooses the overload that takes a clip; a bare null would not say which is
        // meant.
        Assert.Null(AudioMap.PlayClipAt((AudioMap.AudioClipWithVolume?)null, Vec3.Zero, null));
        Assert.Equal(before, rt.ObjectCount);
    }

    [Fact]
    public void AOneShotIsRemovedAfterItsLengthAndALoopStays()
    {
        var rt = new Runtime();
        var mixer = rt.GetSystem<AudioMixer>();
        var shot = new AudioMap.AudioClipWithVolume(Clip("bang", 0.5f), 0.7f);
        var loop = new AudioMap.AudioClipWithVolume(Clip("burn", 0.5f), 0.4f, looping: true);

        var a = AudioMap.PlayClipAt(shot, new Vec3(3, 4, 0), mixer.Effects)!;
        // The delayed loop shows that playing and audible are separate: during its 0.2 seconds of
        // delay IsPlaying is already true while IsAudible is false.
        var b = AudioMap.PlayClipAt(loop, new Vec3(-3, 0, 0), mixer.Effects, delay: 0.2f)!;
        Assert.Equal("bang", a.GameObject.Name);
        Assert.Equal(new Vec3(3, 4, 0), a.Transform.Position);
        Assert.Equal(0.7f, a.Volume);
        Assert.Same(mixer.Effects, a.OutputAudioMixerGroup);
        Assert.Equal(1f, a.SpatialBlend);
        Assert.Equal(AudioRolloffMode.Linear, a.RolloffMode);
        Assert.True(a.IsAudible && !a.Loop);
        Assert.True(b.Loop && b.IsPlaying && !b.IsAudible);
        Assert.Equal(0.2f, b.DelayRemaining, 3);

        rt.RunFor(0.4f);
        Assert.False(a.GameObject.IsDestroyed);
        // Total time is now about 0.6 seconds, past the shot's 0.5, where the check before stood
        // at 0.4.
        rt.RunFor(0.2f);
        Assert.True(a.GameObject.IsDestroyed);
        // Several times the loop's 0.5 seconds go by, so a removal timed by clip length would have
        // shown.
        rt.RunFor(3f);
        Assert.False(b.GameObject.IsDestroyed);
        Assert.True(b.IsAudible);
    }

    [Fact]
    public void TheDelayDoesNotPutOffTheRemoval()
    {
        var rt = new Runtime();
        var shot = new AudioMap.AudioClipWithVolume(Clip("late", 0.5f), 1f);
        var s = AudioMap.PlayClipAt(shot, new Vec3(1, 0, 0), null, delay: 0.3f)!;
        // 0.55 lies between the clip's length of 0.5 and the 0.8 that delay plus length would
        // give, so the object is gone only if its time counts from the call.
        rt.RunFor(0.55f);
        Assert.True(s.GameObject.IsDestroyed);
    }

    [Fact]
    public void SoundsGoUnderTheSessionAndMenuSoundsAreNotPositional()
    {
        var rt = new Runtime();
        var mixer = rt.GetSystem<AudioMixer>();
        var session = new GameObject("TankGame");
        // Static state, so the finally block must clear it even after a failed assertion, or later
        // sounds in the process would look to this session.
        AudioMap.SessionObject = session;
        try
        {
            var clip = new AudioMap.AudioClipWithVolume(Clip("c", 0.3f), 1f);
            var inRun = AudioMap.PlayClipAt(clip, new Vec3(5, 1, 0), mixer.Effects)!;
            Assert.Same(session.Transform, inRun.Transform.Parent);
            Assert.Equal(new Vec3(5, 1, 0), inRun.Transform.Position);

            var ui = AudioMap.PlayClipAt(clip, new Vec3(5, 1, 0), mixer.UI)!;
            Assert.Equal(0f, ui.SpatialBlend);
            // The mixer group is Effects here, so it is the zero position that makes this sound
            // non-positional.
            var menu = AudioMap.PlayClipAt(clip, Vec3.Zero, mixer.Effects)!;
            Assert.Equal(0f, menu.SpatialBlend);

            GameObject.Destroy(session);
            // The runtime is stepped so that the destruction is carried out before it is checked.
            rt.RunFor(0.02f);
            Assert.True(inRun.GameObject.IsDestroyed);
            // SessionObject still refers to the destroyed session, and a new sound must then go
            // without a parent instead of joining it.
            var after = AudioMap.PlayClipAt(clip, new Vec3(1, 1, 0), mixer.Effects)!;
            Assert.Null(after.Transform.Parent);
        }
        finally { AudioMap.SessionObject = null; }
    }

    [Fact]
    public void PlayClipSetsUpTheGivenSource()
    {
        // The GameObject constructor below is given no runtime, so one is created first.
        _ = new Runtime();
        var src = new GameObject("emitter").AddComponent<AudioSource>();
        var c = new AudioMap.AudioClipWithVolume(Clip("fl", 1f), 0.3f, looping: true);
        AudioMap.PlayClip(c, src);
        Assert.Same(c.audioClip, src.Clip);
        Assert.Equal(0.3f, src.Volume);
        Assert.True(src.Loop && src.IsPlaying);
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder to the first one holding the solution file;
        // passing the drive's root leaves null, which fails the assertion.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Vantorra.sln"))) d = d.Parent;
        Assert.NotNull(d);
        return d!.FullName;
    }

    [Fact]
    public void EverySoundNameInCodeAndContentIsInTheTable()
    {
        string root = RepoRoot();
        // Both patterns see literals only, so a name held in a variable goes unchecked. The call
        // pattern also needs a first argument without commas, quotes or parentheses.
        var used = new List<(string name, string where)>();
        // names passed as literals to the table: PlayClipAt(map, "name", …) and map["name"]
        var call = new Regex(@"PlayClipAt\(\s*[^,()""]+,\s*""([^""]*)""");
        var index = new Regex(@"(?:audioMap|AudioMap|Map)\s*\[\s*""([^""]*)""\s*\]");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is not source to be checked.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            string text = File.ReadAllText(file);
            foreach (Match m in call.Matches(text)) used.Add((m.Groups[1].Value, file));
            foreach (Match m in index.Matches(text)) used.Add((m.Groups[1].Value, file));
        }
        // content fields that name a sound
        var soundFields = typeof(BulletDefinition).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            .Where(f => f.GetCustomAttribute<AssetAttribute>()?.Kind == AssetKind.Sound)
            .Select(f => f.Name).ToHashSet();
        // Guards the reflection above: if no field were found, the content scan would look for
        // nothing and pass.
        Assert.Contains("shootAudioName", soundFields);
        string content = Path.Combine(root, "src", "Vantorra", "Content");
        if (Directory.Exists(content))
            foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories))
            {
                // The JSON is searched as text, not parsed: "shootAudioName": "laserShoot" yields
                // laserShoot at any depth, and fields left empty are not counted as names.
                string text = File.ReadAllText(file);
                foreach (string field in soundFields)
                    foreach (Match m in Regex.Matches(text, $"\"{field}\"\\s*:\\s*\"([^\"]*)\""))
                        if (m.Groups[1].Value.Length > 0) used.Add((m.Groups[1].Value, file));
            }
        // Gathers every unknown name with its file, so one run reports them all.
        var missing = used.Where(u => !AudioMap.IsTableName(u.name)).Select(u => $"{u.name} ({Path.GetFileName(u.where)})").ToList();
        Assert.True(missing.Count == 0, "not in the sound table: " + string.Join(", ", missing));
    }

    [Fact]
    public void ExportWritesEveryTakeAndPieceAsWav()
    {
        // A fresh name for each run keeps files from another export out of the counts.
        string dir = Path.Combine(Path.GetTempPath(), "vantorra-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Vantorra.Headless.Program.ExportAudio(dir));
            var files = Directory.GetFiles(dir, "*.wav", SearchOption.AllDirectories);
            int takes = Bank.Effects.Values.Sum(t => t.Count);
            // The four extra files are the music pieces: three loops and the boss ending.
            Assert.Equal(takes + 4, files.Length);
            foreach (var f in files)
            {
                var b = File.ReadAllBytes(f);
                Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
                // In a WAV file with a 44-byte header, the four bytes at offset 40 hold the size
                // of the sample data: a file of 1044 bytes must say 1000.
                Assert.Equal(b.Length - 44, BitConverter.ToInt32(b, 40));
            }
            Assert.True(File.Exists(Path.Combine(dir, "music", "bossMusic.wav")));
            // The index has one line more than there are WAV files, which number takes + 4.
            Assert.True(File.ReadAllLines(Path.Combine(dir, "index.txt")).Length == takes + 5);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void ExportToAPlaceThatCannotBeWrittenFailsClearly()
    {
        // GetTempFileName creates a real file, so no folder can be made beneath it. The export
        // must answer with 1; an escaping exception would fail the test.
        string file = Path.GetTempFileName();
        try { Assert.Equal(1, Vantorra.Headless.Program.ExportAudio(Path.Combine(file, "sub"))); }
        finally { File.Delete(file); }
    }
}
