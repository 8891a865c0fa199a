using static Vantorra.Common.Synth.Dsp;

namespace Vantorra.Common.Synth;

/// <summary>
/// A synthesiser voice: oscillators (several detuned by cents), an amplitude envelope, a low-pass
/// with its own envelope and key tracking, vibrato, a sine at the fundamental (Sub) and drive.
/// </summary>
internal sealed record Patch(
    Wave Wave, int Voices = 1, float Detune = 0f, float Width = 0.5f,
    float Attack = 0.005f, float Decay = 0.2f, float Sustain = 0.7f, float Release = 0.15f,
    float Cutoff = 2000f, float CutoffEnv = 0f, float CutoffDecay = 0.2f, float Q = 0.8f,
    float Vibrato = 0f, float Sub = 0f, float KeyTrack = 0f, float Drive = 0f)
{
    public static readonly Patch Pad = new(Wave.Saw, 3, 12f, Attack: 0.45f, Decay: 0.5f, Sustain: 0.85f, Release: 0.8f, Cutoff: 1100f, CutoffEnv: 400f, CutoffDecay: 1f, Q: 0.7f);
    public static readonly Patch Horn = new(Wave.Saw, 2, 6f, Attack: 0.06f, Decay: 0.3f, Sustain: 0.8f, Release: 0.25f, Cutoff: 900f, CutoffEnv: 1600f, CutoffDecay: 0.18f, Q: 0.9f, Vibrato: 0.004f, KeyTrack: 0.5f);
    public static readonly Patch Brass = new(Wave.Saw, 3, 9f, Attack: 0.02f, Decay: 0.25f, Sustain: 0.75f, Release: 0.2f, Cutoff: 1000f, CutoffEnv: 3000f, CutoffDecay: 0.12f, Q: 1f, KeyTrack: 0.3f);
    public static readonly Patch Pluck = new(Wave.Square, 1, Attack: 0.002f, Decay: 0.18f, Sustain: 0f, Release: 0.1f, Cutoff: 700f, CutoffEnv: 2600f, CutoffDecay: 0.07f, Q: 1.2f);
    public static readonly Patch Bass = new(Wave.Saw, 1, Attack: 0.004f, Decay: 0.15f, Sustain: 0.7f, Release: 0.06f, Cutoff: 260f, CutoffEnv: 900f, CutoffDecay: 0.08f, Q: 1.3f, Sub: 0.6f, Drive: 1.5f);
    public static readonly Patch SoftBass = new(Wave.Triangle, 1, Attack: 0.01f, Decay: 0.4f, Sustain: 0.8f, Release: 0.2f, Cutoff: 500f, CutoffEnv: 300f, CutoffDecay: 0.2f, Q: 0.7f, Sub: 0.7f);
    public static readonly Patch Lead = new(Wave.Pulse, 2, 5f, Width: 0.32f, Attack: 0.01f, Decay: 0.2f, Sustain: 0.75f, Release: 0.12f, Cutoff: 1500f, CutoffEnv: 2500f, CutoffDecay: 0.1f, Q: 1f, Vibrato: 0.006f, KeyTrack: 0.6f);
    public static readonly Patch Guitar = new(Wave.Saw, 2, 8f, Attack: 0.003f, Decay: 0.12f, Sustain: 0.5f, Release: 0.05f, Cutoff: 1200f, CutoffEnv: 2200f, CutoffDecay: 0.05f, Q: 1.1f, Drive: 3f);
    public static readonly Patch Strings = new(Wave.Saw, 2, 10f, Attack: 0.004f, Decay: 0.1f, Sustain: 0.3f, Release: 0.06f, Cutoff: 1800f, CutoffEnv: 1500f, CutoffDecay: 0.06f, Q: 0.9f, KeyTrack: 0.4f);
    public static readonly Patch Glock = new(Wave.Sine, 1, Attack: 0.001f, Decay: 0.35f, Sustain: 0f, Release: 0.3f, Cutoff: 8000f, Q: 0.7f);
}

/// <summary>Drum sounds, each rendered once per piece and placed by the sequencer.</summary>
internal static class Drums
{
    public static float[] Kick(Rng r, float punch = 1f)
    {
        var b = Buf(0.45f);
        Tone(b, 0f, 0.45f, Wave.Sine, t => Glide(t, 160f, 46f, 0.03f), t => Ad(t, 0.001f, 0.16f * punch));
        Noise(b, r, 0f, 0.01f, FilterMode.Band, _ => 3000f, 1f, t => 0.4f * Exp(t, 0.002f));
        Normalize(b, 1f);
        Drive(b, 1.5f);
        Edges(b, 0.0005f);
        return b;
    }

    public static float[] Snare(Rng r)
    {
        var b = Buf(0.3f);
        Tone(b, 0f, 0.2f, Wave.Triangle, t => Glide(t, 260f, 180f, 0.02f), t => 0.7f * Ad(t, 0.001f, 0.05f));
        Noise(b, r, 0f, 0.3f, FilterMode.High, _ => 1400f, 0.8f, t => 0.9f * Ad(t, 0.001f, 0.08f));
        Noise(b, r, 0f, 0.3f, FilterMode.Band, _ => 5000f, 1f, t => 0.4f * Ad(t, 0.001f, 0.05f));
        Normalize(b, 1f);
        Edges(b, 0.0005f);
        return b;
    }

    public static float[] Hat(Rng r, float decay)
    {
        var b = Buf(decay * 6f);
        Noise(b, r, 0f, decay * 6f, FilterMode.High, _ => 7500f, 1f, t => Ad(t, 0.0005f, decay));
        Normalize(b, 1f);
        Edges(b, 0.0005f);
        return b;
    }

    public static float[] Crash(Rng r)
    {
        var b = Buf(2.2f);
        Noise(b, r, 0f, 2.2f, FilterMode.High, _ => 4500f, 0.7f, t => Ad(t, 0.002f, 0.6f));
        Noise(b, r, 0f, 2.2f, FilterMode.Band, _ => 9000f, 1f, t => 0.5f * Ad(t, 0.001f, 0.3f));
        Normalize(b, 1f);
        Edges(b, 0.0005f);
        return b;
    }

    public static float[] Tom(Rng r, float hz, float decay = 0.25f)
    {
        var b = Buf(decay * 4f);
        Tone(b, 0f, decay * 4f, Wave.Sine, t => Glide(t, hz * 1.5f, hz, 0.04f), t => Ad(t, 0.001f, decay));
        Noise(b, r, 0f, 0.05f, FilterMode.Band, _ => hz * 4f, 1f, t => 0.3f * Exp(t, 0.01f));
        Normalize(b, 1f);
        Edges(b, 0.0005f);
        return b;
    }

    /// <summary>A soft swell of noise rising into a downbeat.</summary>
    public static float[] Swell(Rng r, float seconds)
    {
        var b = Buf(seconds);
        Noise(b, r, 0f, seconds, FilterMode.Band, t => 800f + 6000f * t / seconds, 1f, t => MathF.Pow(t / seconds, 2f));
        Normalize(b, 1f);
        Edges(b);
        return b;
    }
}

/// <summary>
/// A tiny sequencer: notes and drum hits placed in beats on a stereo buffer with a reverb
/// send. A looping piece folds what rings past its end back onto its start, so the seam is
/// exactly what the next pass would sound like.
/// </summary>
internal sealed class Song
{
    public readonly float Bpm;
    public readonly int Bars;
    private readonly float[] l, r, sl, sr;
    private readonly int loopSamples;
    public readonly Rng Rng;

    public Song(string name, float bpm, int bars, float tail = 3f)
    {
        Bpm = bpm;
        Bars = bars;
        Rng = Rng.For(name, 0);
        loopSamples = Samples(Length);
        int n = loopSamples + Samples(tail);
        l = new float[n]; r = new float[n]; sl = new float[n]; sr = new float[n];
    }

    public float Beat => 60f / Bpm;
    public float Length => Bars * 4 * Beat;

    /// <summary>
    /// Places a mono sound at a time in beats, with a gain, a pan (−1..1) and a reverb send.
    /// A <paramref name="haas"/> of a few milliseconds reaches the right ear that much later (the
    /// left one when negative), which widens a held sound without moving it off the centre.
    /// </summary>
    public void Place(float[] mono, float beat, float gain, float pan = 0f, float send = 0.2f, float haas = 0f)
    {
        int s0 = Samples(beat * Beat);
        int dl = haas < 0f ? Samples(-haas) : 0, dr = haas > 0f ? Samples(haas) : 0;
        float gl = gain * MathF.Min(1f, 1f - pan), gr = gain * MathF.Min(1f, 1f + pan);
        Add(l, sl, mono, s0 + dl, gl, send);
        Add(r, sr, mono, s0 + dr, gr, send);
    }

    private static void Add(float[] dry, float[] wet, float[] mono, int s0, float g, float send)
    {
        for (int i = Math.Max(0, -s0); i < mono.Length && s0 + i < dry.Length; i++)
        {
            float x = mono[i] * g;
            dry[s0 + i] += x;
            wet[s0 + i] += x * send;
        }
    }

    /// <summary>Plays a note of a patch: start and length in beats, a MIDI note number, a velocity 0..1.</summary>
    public void Note(Patch p, float beat, float beats, float midi, float vel, float pan = 0f, float send = 0.25f, float haas = 0f)
        => notes.Add((p, beat, beats, midi, vel, pan, send, haas));

    // notes are rendered at mix-down, in parallel, then placed in the order they were written
    private readonly List<(Patch p, float beat, float beats, float midi, float vel, float pan, float send, float haas)> notes = new();

    private void PlaceNotes()
    {
        // a note is the same sound wherever it falls, so each distinct one is rendered once
        var distinct = new Dictionary<(Patch, float, float, float), int>();
        var which = new int[notes.Count];
        var firsts = new List<int>();
        for (int i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            if (!distinct.TryGetValue((n.p, n.beats, n.midi, n.vel), out int k))
            {
                distinct.Add((n.p, n.beats, n.midi, n.vel), k = firsts.Count);
                firsts.Add(i);
            }
            which[i] = k;
        }
        var rendered = new float[firsts.Count][];
        Parallel.For(0, firsts.Count, k =>
        {
            var n = notes[firsts[k]];
            rendered[k] = RenderNote(n.p, n.beats * Beat, MidiToHz(n.midi), n.vel);
        });
        for (int i = 0; i < notes.Count; i++) Place(rendered[which[i]], notes[i].beat, 1f, notes[i].pan, notes[i].send, notes[i].haas);
        notes.Clear();
    }

    /// <summary>Plays the notes of a chord, spread <paramref name="spread"/> either side of <paramref name="pan"/>.</summary>
    public void Chord(Patch p, float beat, float beats, IEnumerable<int> midis, float vel, float pan = 0f, float send = 0.3f, float spread = 0.25f, float haas = 0f)
    {
        int i = 0;
        foreach (int m in midis)
        {
            float side = (i++ % 2 == 0 ? -1f : 1f) * spread;
            Note(p, beat, beats, m, vel, Math.Clamp(pan + side, -1f, 1f), send, haas);
        }
    }

    public static float[] RenderNote(Patch p, float seconds, float hz, float vel)
    {
        int n = Samples(seconds + p.Release);
        var b = new float[Math.Max(1, n)];
        int held = Samples(seconds);
        int attack = Math.Max(1, Samples(p.Attack));
        var f = new Svf();
        int voices = Math.Clamp(p.Voices, 1, 8);
        Span<float> ph = stackalloc float[8];
        Span<float> step = stackalloc float[8];
        for (int v = 0; v < voices; v++)
        {
            ph[v] = v * 0.37f % 1f;
            float cents = voices == 1 ? 0f : p.Detune * (2f * v / (voices - 1) - 1f);
            step[v] = hz * MathF.Pow(2f, cents / 1200f) * Dt;
        }
        float norm = 1f / MathF.Sqrt(voices);
        float subPh = 0f, subStep = hz * Dt;
        float decayMul = MathF.Exp(-Dt / MathF.Max(0.001f, p.Decay));
        float decaying = 1f; // (1 − sustain) part of the envelope after the attack
        float releaseFrom = 0f, releaseStep = 1f / MathF.Max(1, Samples(p.Release));
        float keyCut = p.KeyTrack * hz;
        float driveNorm = p.Drive > 0f ? 1f / MathF.Tanh(p.Drive) : 1f;
        for (int i = 0; i < b.Length; i++)
        {
            float env;
            if (i < held)
            {
                if (i < attack) env = i / (float)attack;
                else { env = p.Sustain + (1f - p.Sustain) * decaying; decaying *= decayMul; }
                releaseFrom = env;
            }
            else env = releaseFrom * MathF.Max(0f, 1f - (i - held) * releaseStep);
            float vib = 1f;
            if (p.Vibrato > 0f)
            {
                float t = i * Dt;
                vib = 1f + p.Vibrato * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1f, t / 0.3f);
            }
            float s = 0f;
            for (int v = 0; v < voices; v++)
            {
                float dt = step[v] * vib;
                s += Osc(p.Wave, ph[v], dt, p.Width);
                ph[v] += dt;
                if (ph[v] >= 1f) ph[v] -= 1f;
            }
            s *= norm;
            if (p.Sub > 0f)
            {
                s += p.Sub * MathF.Sin(MathF.Tau * subPh);
                subPh += subStep;
                if (subPh >= 1f) subPh -= 1f;
            }
            if ((i & 15) == 0) f.Set(p.Cutoff + keyCut + p.CutoffEnv * vel * MathF.Exp(-i * Dt / p.CutoffDecay), p.Q);
            float y = f.Process(s, FilterMode.Low);
            if (p.Drive > 0f) y = MathF.Tanh(y * p.Drive) * driveNorm;
            b[i] = y * env * vel;
        }
        Edges(b, 0.001f, 0.005f);
        return b;
    }

    /// <summary>Mixes down to interleaved stereo with the room, peaking at <paramref name="peak"/>.</summary>
    public float[] Render(bool loop, float wet = 0.35f, float peak = 0.7f, float cross = 0.5f)
    {
        PlaceNotes();
        var room = new Reverb();
        room.Process(sl, sr, l, r, wet, cross);
        int n = loop ? loopSamples : l.Length;
        if (!loop)
        {
            // a one-off ends where its sound has died away
            while (n > Samples(Length) && MathF.Abs(l[n - 1]) + MathF.Abs(r[n - 1]) < 1e-4f) n--;
        }
        var o = new float[n * 2];
        for (int i = 0; i < n; i++) { o[2 * i] = l[i]; o[2 * i + 1] = r[i]; }
        if (loop)
            for (int i = n; i < l.Length; i++)
            {
                int j = (i - n) % n;
                o[2 * j] += l[i];
                o[2 * j + 1] += r[i];
            }
        Normalize(o, peak);
        if (!loop) Edges(o, 0.001f, 0.05f);
        return o;
    }
}

/// <summary>The four music pieces and the short jingles of the interface.</summary>
internal static class Compositions
{
    // chord shapes as MIDI notes
    private static int[] Triad(int root, bool minor) => new[] { root, root + (minor ? 3 : 4), root + 7 };

    /// <summary>
    /// A line over a chord: each step is (beat in the bar, length, index into the chord's tones
    /// climbing from <paramref name="low"/>), so one rhythm fits every chord of a section.
    /// </summary>
    private static void Line(Song s, Patch p, float b0, int root, bool minor, int low, (float b, float len, int t)[] steps, float vel, float pan, float send = 0.35f)
    {
        foreach (var (b, len, t) in steps) s.Note(p, b0 + b, len, ChordTone(root, minor, low, t), vel, pan, send);
    }

    /// <summary>The <paramref name="index"/>-th tone of the chord at or above <paramref name="low"/>.</summary>
    private static int ChordTone(int root, bool minor, int low, int index)
    {
        int third = minor ? 3 : 4, k = 0;
        for (int m = low; ; m++)
        {
            int d = ((m - root) % 12 + 12) % 12;
            if ((d == 0 || d == third || d == 7) && k++ == index) return m;
        }
    }

    /// <summary>
    /// The menu theme: calm and heroic, D major at 92 beats a minute, forty bars. A soft intro
    /// of pad and bells; the horn tune over walking arpeggios; a second part in B minor with a
    /// new tune on the right and a stronger beat; a quiet breakdown of pad and bells; the tune
    /// again with a bell descant, ending on A to lead back into the intro.
    /// </summary>
    public static float[] Menu()
    {
        var s = new Song("menu", 92f, 40);
        var rng = s.Rng;
        var kick = Drums.Kick(rng, 1.6f);
        var tim = Drums.Tom(rng, 73.4f, 0.5f);
        var shaker = Drums.Hat(rng, 0.03f);
        var swell = Drums.Swell(rng, s.Beat * 4f);
        var crash = Drums.Crash(rng);
        // the tune's chords: D A Bm G | D A G A | Bm G D A | G A D D
        (int root, bool minor)[] tune =
        {
            (62, false), (57, false), (59, true), (55, false), (62, false), (57, false), (55, false), (57, false),
            (59, true), (55, false), (62, false), (57, false), (55, false), (57, false), (62, false), (62, false),
        };
        (int, bool)[] intro = { (62, false), (55, false), (59, true), (57, false) };
        (int, bool)[] second = { (59, true), (55, false), (62, false), (57, false), (52, true), (55, false), (57, false), (57, false) };
        (int, bool)[] quiet = { (52, true), (48, false), (55, false), (57, false) };
        var prog = intro.Concat(tune).Concat(second).Concat(quiet).Concat(tune.Take(7)).Append((57, false)).ToArray();
        for (int bar = 0; bar < 40; bar++)
        {
            var (root, minor) = prog[bar];
            float b0 = bar * 4;
            bool isIntro = bar < 4, isB = bar is >= 20 and < 28, isBreak = bar is >= 28 and < 32;
            var tri = Triad(root, minor);
            // pad: the chord held over the bar around middle C, wide
            s.Chord(Patch.Pad, b0, 4f, tri.Select(m => m < 57 ? m + 12 : m), isIntro || isBreak ? 0.36f : 0.3f, 0f, 0.6f, 0.6f, 0.012f);
            if (!isBreak && bar >= 2)
            {
                s.Note(Patch.SoftBass, b0, 2f, root - 24, 0.5f, 0f, 0.1f);
                s.Note(Patch.SoftBass, b0 + 2f, 2f, root - 17, 0.42f, 0f, 0.1f);
            }
            if (isIntro || isBreak)
            {
                // bells: the chord broken in quarters, left and right in turn
                for (int q = 0; q < 4; q++)
                    s.Note(Patch.Glock, b0 + q + (isBreak && q % 2 == 1 ? 0.5f : 0f), 0.8f, ChordTone(root, minor, 74, q == 3 ? 1 : q), 0.26f, q % 2 == 0 ? -0.55f : 0.55f, 0.55f);
                continue;
            }
            if (isB)
            {
                // the second part walks the chord in quarters and off-beat eighths
                float[] at = { 0f, 1f, 1.5f, 2f, 3f, 3.5f };
                for (int e = 0; e < at.Length; e++)
                    s.Note(Patch.Pluck, b0 + at[e], 0.45f, ChordTone(root, minor, 62, e % 4), 0.22f, -0.6f + 0.24f * e, 0.35f);
                for (int e = 0; e < 8; e++) s.Place(shaker, b0 + e * 0.5f, e % 2 == 1 ? 0.09f : 0.05f, -0.45f, 0.1f);
                s.Place(kick, b0, 0.45f, 0f, 0.15f);
                s.Place(kick, b0 + 2.5f, 0.3f, 0f, 0.15f);
                if (bar % 2 == 1) s.Place(tim, b0 + 3f, 0.4f, 0.35f, 0.4f);
            }
            else
            {
                // arpeggio in eighths: 1 5 8 10 8 5 ..., left and right in turn
                int[] arp = { 0, 7, 12, 7 + 9 - (minor ? 1 : 0), 12, 7, 12, 16 - (minor ? 1 : 0) };
                for (int e = 0; e < 8; e++)
                    s.Note(Patch.Pluck, b0 + e * 0.5f, 0.45f, root + arp[e], 0.22f, e % 2 == 0 ? -0.5f : 0.5f, 0.35f);
                if (bar >= 8) for (int e = 0; e < 8; e++) s.Place(shaker, b0 + e * 0.5f, e % 2 == 1 ? 0.08f : 0.05f, 0.45f, 0.1f);
                if (bar % 4 == 0) s.Place(kick, b0, 0.5f, 0f, 0.15f);
                if (bar % 4 == 3) { s.Place(tim, b0 + 3f, 0.45f, -0.3f, 0.4f); s.Place(tim, b0 + 3.5f, 0.35f, 0.3f, 0.4f); }
            }
            if (bar is 4 or 20 or 32) s.Place(crash, b0, 0.18f, 0.4f, 0.5f);
        }
        s.Place(swell, 3 * 4, 0.16f, 0f, 0.5f);
        s.Place(swell, 11 * 4, 0.18f, 0f, 0.5f);
        s.Place(swell, 31 * 4, 0.2f, 0f, 0.5f);
        // the horn: (beat, length, note), from bar 5 and again, shortened, from bar 33
        (float b, float len, int n)[] horn =
        {
            (0, 1.5f, 69), (1.5f, 0.5f, 71), (2, 2, 74), (4, 3, 73), (7, 1, 69),
            (8, 1.5f, 71), (9.5f, 0.5f, 73), (10, 2, 74), (12, 2, 71), (14, 2, 67),
            (16, 1.5f, 69), (17.5f, 0.5f, 74), (18, 2, 78), (20, 3, 76), (23, 1, 73),
            (24, 2, 74), (26, 2, 71), (28, 1, 73), (29, 1, 74), (30, 2, 76),
            (32, 1.5f, 78), (33.5f, 0.5f, 79), (34, 2, 81), (36, 2, 79), (38, 2, 78),
            (40, 3, 76), (43, 1, 74), (44, 3, 73), (47, 1, 69),
            (48, 1.5f, 71), (49.5f, 0.5f, 73), (50, 2, 74), (52, 2, 76), (54, 2, 73),
            (56, 6, 74), (62, 2, 69),
        };
        foreach (var (b, len, n) in horn) s.Note(Patch.Horn, 16 + b, len * 0.95f, n, 0.55f, -0.2f, 0.45f);
        foreach (var (b, len, n) in horn.Where(h => h.b < 28)) s.Note(Patch.Horn, 128 + b, len * 0.95f, n, 0.55f, -0.2f, 0.45f);
        s.Note(Patch.Horn, 156, 3.8f, 73, 0.5f, -0.2f, 0.45f);
        // the second part's tune, on the right: (bar-relative beat, length, chord tone)
        (float, float, int)[] answer = { (0, 1.5f, 3), (1.5f, 0.5f, 4), (2, 2, 3), (4 + 0, 1f, 2), (4 + 1, 1, 3), (4 + 2, 2, 4) };
        for (int pair = 0; pair < 4; pair++)
        {
            var (root, minor) = second[pair * 2];
            Line(s, Patch.Horn, 80 + pair * 8, root, minor, 62, answer.Take(3).ToArray(), 0.5f, 0.4f, 0.45f);
            var (root2, minor2) = second[pair * 2 + 1];
            Line(s, Patch.Horn, 80 + pair * 8, root2, minor2, 62, answer.Skip(3).ToArray(), 0.48f, 0.4f, 0.45f);
        }
        // the bell descant over the returning tune
        for (int bar = 32; bar < 40; bar++)
        {
            var (root, minor) = prog[bar];
            s.Note(Patch.Glock, bar * 4 + 0.5f, 1f, ChordTone(root, minor, 81, 1), 0.18f, 0.6f, 0.5f);
            s.Note(Patch.Glock, bar * 4 + 2.5f, 1f, ChordTone(root, minor, 81, bar % 2 == 0 ? 2 : 0), 0.16f, 0.6f, 0.5f);
        }
        return s.Render(loop: true, wet: 0.5f, peak: 0.7f, cross: 0.2f);
    }

    /// <summary>
    /// The run theme: driving, A minor at 140, fifty-six bars. An intro of bass and hats; the
    /// tune over a rock beat; a D minor part on four-to-the-floor with chugging guitars on both
    /// sides and a new lead; a breakdown without the beat that builds back with a snare roll;
    /// the tune again with its harmony, ending on E to lead back into the intro.
    /// </summary>
    public static float[] Game()
    {
        var s = new Song("game", 140f, 56);
        var rng = s.Rng;
        // the tune: Am F C G | Am F C G | F G Am Am | F G E E
        (int, bool)[] tune =
        {
            (57, true), (53, false), (48, false), (55, false), (57, true), (53, false), (48, false), (55, false),
            (53, false), (55, false), (57, true), (57, true), (53, false), (55, false), (52, false), (52, false),
        };
        (int, bool)[] intro = { (57, true), (57, true), (57, true), (52, false) };
        (int, bool)[] second =
        {
            (50, true), (46, false), (53, false), (48, false), (50, true), (46, false), (48, false), (52, false),
            (46, false), (48, false), (50, true), (52, false),
        };
        (int, bool)[] down = { (57, true), (53, false), (48, false), (55, false), (57, true), (53, false), (55, false), (52, false) };
        var prog = intro.Concat(tune).Concat(second).Concat(down).Concat(tune).ToArray();
        var kick = Drums.Kick(rng);
        var snare = Drums.Snare(rng);
        var hat = Drums.Hat(rng, 0.025f);
        var open = Drums.Hat(rng, 0.12f);
        var crash = Drums.Crash(rng);
        var tomHi = Drums.Tom(rng, 180f, 0.15f);
        var tomLo = Drums.Tom(rng, 110f, 0.2f);
        var swell = Drums.Swell(rng, s.Beat * 8f);
        for (int bar = 0; bar < 56; bar++)
        {
            float b0 = bar * 4;
            var (root, minor) = prog[bar];
            bool isIntro = bar < 4, isB = bar is >= 20 and < 32, isBreak = bar is >= 32 and < 40, build = bar is >= 36 and < 40;
            if (isIntro)
            {
                for (int e = 0; e < 8; e++) s.Place(hat, b0 + e * 0.5f, e % 2 == 0 ? 0.28f : 0.18f, 0.5f, 0.05f);
                if (bar >= 2) { s.Place(kick, b0, 0.85f, 0f, 0.05f); s.Place(kick, b0 + 2f, 0.85f, 0f, 0.05f); }
                if (bar == 3) for (int x = 0; x < 4; x++) s.Place(x < 2 ? tomHi : tomLo, b0 + 3f + x * 0.25f, 0.5f, x < 2 ? 0.4f : -0.4f, 0.2f);
                for (int e = 0; e < 8; e++)
                    s.Note(Patch.Bass with { Cutoff = 160f + 90f * bar }, b0 + e * 0.5f, 0.42f, root - 24, e % 2 == 0 ? 0.6f : 0.45f, 0f, 0.02f);
                continue;
            }
            if (isBreak)
            {
                // no beat: pad, bells in sixteenths and long lead notes; the second half builds
                s.Chord(Patch.Pad, b0, 4f, Triad(root, minor).Select(m => m + 12), 0.28f, 0f, 0.5f, 0.7f, 0.012f);
                for (int x = 0; x < 8; x++)
                    s.Note(Patch.Pluck, b0 + x * 0.5f, 0.3f, ChordTone(root, minor, 69, x % 4 == 3 ? 1 : x % 4), 0.18f, x % 2 == 0 ? -0.6f : 0.6f, 0.45f);
                s.Note(Patch.SoftBass, b0, 4f, root - 24, 0.5f, 0f, 0.1f);
                if (build)
                {
                    int hits = 4 << Math.Min(2, bar - 36);
                    for (int x = 0; x < hits; x++) s.Place(snare, b0 + x * 4f / hits, 0.2f + 0.1f * (bar - 36), 0.1f, 0.25f);
                    for (int q = 0; q < 4; q++) s.Place(kick, b0 + q, 0.7f, 0f, 0.05f);
                }
                if (bar == 38) s.Place(swell, b0, 0.2f, 0f, 0.4f);
                continue;
            }
            if (isB)
            {
                // four to the floor, off-beat open hats, sixteenth hats
                for (int q = 0; q < 4; q++) s.Place(kick, b0 + q, 0.85f, 0f, 0.05f);
                s.Place(snare, b0 + 1f, 0.65f, -0.05f, 0.25f);
                s.Place(snare, b0 + 3f, 0.65f, -0.05f, 0.25f);
                for (int x = 0; x < 16; x++)
                    s.Place(x % 4 == 2 ? open : hat, b0 + x * 0.25f, x % 4 == 2 ? 0.2f : 0.12f, 0.5f, 0.05f);
                // bass jumps the octave in eighths
                for (int e = 0; e < 8; e++)
                    s.Note(Patch.Bass, b0 + e * 0.5f, 0.4f, root - 24 + (e % 2 == 1 ? 12 : 0), e % 2 == 0 ? 0.6f : 0.45f, 0f, 0.02f);
                // chugging guitars, one on each side, the right one a fifth higher
                for (int x = 0; x < 16; x++)
                {
                    if (x % 8 == 7) continue;
                    float v = x % 4 == 0 ? 0.26f : 0.17f;
                    s.Note(Patch.Guitar, b0 + x * 0.25f, 0.16f, root - 12, v, -0.85f, 0.08f);
                    s.Note(Patch.Guitar with { Detune = 13f }, b0 + x * 0.25f + 0.01f, 0.16f, root - 5, v * 0.9f, 0.85f, 0.08f);
                }
                if (bar % 4 == 0) s.Place(crash, b0, 0.32f, 0.4f, 0.3f);
                if (bar % 4 == 3) { s.Place(tomHi, b0 + 3f, 0.5f, 0.4f, 0.2f); s.Place(tomLo, b0 + 3.5f, 0.55f, -0.4f, 0.2f); }
                continue;
            }
            // the tune's beat: kick on 1, the and of 2, 3; snare on 2 and 4; eighth hats
            s.Place(kick, b0, 0.9f, 0f, 0.05f);
            s.Place(kick, b0 + 1.5f, 0.7f, 0f, 0.05f);
            s.Place(kick, b0 + 2f, 0.9f, 0f, 0.05f);
            s.Place(snare, b0 + 1f, 0.7f, 0.05f, 0.25f);
            s.Place(snare, b0 + 3f, 0.7f, 0.05f, 0.25f);
            for (int e = 0; e < 8; e++)
                s.Place(e == 7 ? open : hat, b0 + e * 0.5f, e % 2 == 0 ? 0.3f : 0.2f, 0.7f, 0.05f);
            if (bar % 8 == 4) s.Place(crash, b0, 0.35f, -0.4f, 0.3f);
            if (bar % 4 == 3)
            {
                s.Place(tomHi, b0 + 3f, 0.5f, 0.4f, 0.2f);
                s.Place(tomHi, b0 + 3.25f, 0.45f, 0.4f, 0.2f);
                s.Place(tomLo, b0 + 3.5f, 0.55f, -0.4f, 0.2f);
                s.Place(tomLo, b0 + 3.75f, 0.5f, -0.4f, 0.2f);
            }
            for (int e = 0; e < 8; e++)
                s.Note(Patch.Bass, b0 + e * 0.5f, 0.42f, root - 24 + (e == 7 ? 12 : 0), e % 2 == 0 ? 0.6f : 0.48f, 0f, 0.02f);
            // power chords in a stab pattern, doubled left and right
            int[] power = { root - 12, root - 5, root };
            float[] stabs = { 0f, 0.75f, 1.5f, 2.5f, 3f };
            foreach (float st in stabs)
            {
                s.Chord(Patch.Guitar, b0 + st, 0.4f, power, 0.2f, -0.75f, 0.12f, 0.15f, -0.008f);
                s.Chord(Patch.Guitar with { Detune = 14f }, b0 + st + 0.012f, 0.4f, power, 0.18f, 0.75f, 0.12f, 0.15f, 0.008f);
            }
            s.Chord(Patch.Pad, b0, 4f, Triad(root, minor).Select(m => m + 12), 0.12f, 0f, 0.4f, 0.6f, 0.012f);
        }
        // the tune's lead: phrase A (bars 1-4), answered (5-8); phrase B climbs (9-12) and resolves to E (13-16)
        (float b, float len, int n)[] lead =
        {
            (0, 0.5f, 76), (0.5f, 0.5f, 74), (1, 1, 72), (2, 0.5f, 71), (2.5f, 1.5f, 69),
            (4, 0.5f, 72), (4.5f, 0.5f, 74), (5, 1, 72), (6, 1, 69), (7, 1, 65),
            (8, 0.5f, 67), (8.5f, 0.5f, 69), (9, 1, 72), (10, 1, 76), (11, 1, 74),
            (12, 1.5f, 71), (13.5f, 0.5f, 72), (14, 2, 74),
            (16, 0.5f, 76), (16.5f, 0.5f, 74), (17, 1, 72), (18, 0.5f, 71), (18.5f, 1.5f, 69),
            (20, 0.5f, 72), (20.5f, 0.5f, 74), (21, 1, 77), (22, 1, 76), (23, 1, 72),
            (24, 0.5f, 76), (24.5f, 0.5f, 79), (25, 1, 76), (26, 1, 74), (27, 1, 72),
            (28, 3, 71), (31, 1, 67),
            (32, 1, 69), (33, 0.5f, 72), (33.5f, 0.5f, 77), (34, 2, 76),
            (36, 1, 74), (37, 0.5f, 71), (37.5f, 0.5f, 74), (38, 2, 79),
            (40, 1, 81), (41, 1, 79), (42, 1, 76), (43, 1, 72),
            (44, 2, 76), (46, 1, 77), (47, 1, 76),
            (48, 1, 77), (49, 0.5f, 76), (49.5f, 0.5f, 74), (50, 2, 72),
            (52, 1, 74), (53, 0.5f, 72), (53.5f, 0.5f, 71), (54, 2, 74),
            (56, 3, 76), (59, 1, 71), (60, 2, 68), (62, 2, 71),
        };
        foreach (var (b, len, n) in lead) s.Note(Patch.Lead, 16 + b, len * 0.9f, n, 0.55f, -0.25f, 0.3f);
        // the return: the same lead with a harmony a sixth below on the right
        foreach (var (b, len, n) in lead)
        {
            s.Note(Patch.Lead, 160 + b, len * 0.9f, n, 0.5f, -0.3f, 0.3f);
            s.Note(Patch.Horn, 160 + b, len * 0.9f, n - (b < 32 ? 9 : 8), 0.32f, 0.45f, 0.3f);
        }
        // the D minor part's lead, a two-bar call over each pair of chords
        (float, float, int)[] call = { (0, 0.75f, 4), (0.75f, 0.75f, 3), (1.5f, 1f, 2), (2.5f, 0.5f, 3), (3, 1, 4), (4, 1.5f, 5), (5.5f, 0.5f, 4), (6, 2, 3) };
        for (int pair = 0; pair < 6; pair++)
        {
            var (root, minor) = second[pair * 2];
            Line(s, Patch.Lead, 80 + pair * 8, root, minor, 62, call, 0.5f, -0.3f, 0.3f);
        }
        // long notes over the breakdown
        for (int bar = 32; bar < 40; bar += 2)
        {
            var (root, minor) = prog[bar];
            s.Note(Patch.Lead with { Attack = 0.2f }, bar * 4, 7.5f, ChordTone(root, minor, 69, 1), 0.4f, 0.3f, 0.5f);
        }
        return s.Render(loop: true, wet: 0.3f, peak: 0.7f, cross: 0.2f);
    }

    /// <summary>
    /// The boss theme: heavy and tense, D minor at 150 with a flat second, sixty bars. An intro of
    /// the bass ostinato and toms; the theme with staccato strings and brass hits; a part a
    /// fourth up in G minor on double kicks with tremolo strings and a brass tune; a half-time
    /// breakdown on a low drone; the theme again with the melody an octave up, ending on A.
    /// </summary>
    public static float[] Boss()
    {
        var s = new Song("boss", 150f, 60);
        var rng = s.Rng;
        // Dm Eb Dm C | Bb A Dm A
        (int, bool)[] theme = { (50, true), (51, false), (50, true), (48, false), (46, false), (45, false), (50, true), (45, false) };
        (int, bool)[] fourth = { (55, true), (56, false), (55, true), (53, false), (51, false), (50, false), (55, true), (50, false) };
        (int, bool)[] drone = { (50, true), (51, false), (50, true), (51, false), (46, false), (45, false), (46, false), (45, false) };
        (int, bool)[] intro = { (50, true), (50, true), (50, true), (45, false) };
        var prog = intro.Concat(theme).Concat(theme).Concat(fourth).Concat(fourth).Concat(drone).Concat(theme).Concat(theme).ToArray();
        var kick = Drums.Kick(rng, 0.8f);
        var snare = Drums.Snare(rng);
        var hat = Drums.Hat(rng, 0.018f);
        var crash = Drums.Crash(rng);
        var tom1 = Drums.Tom(rng, 90f, 0.3f);
        var tom2 = Drums.Tom(rng, 65f, 0.35f);
        var swell = Drums.Swell(rng, s.Beat * 8f);
        int[] ost = { 0, 0, 12, 0, 1, 0, 12, 0, 0, 0, 10, 0, 1, 0, 7, 0 };
        for (int bar = 0; bar < 60; bar++)
        {
            float b0 = bar * 4;
            var (root, minor) = prog[bar];
            bool isIntro = bar < 4, isB = bar is >= 20 and < 36, isBreak = bar is >= 36 and < 44, isReturn = bar >= 44;
            var tri = Triad(root, minor);
            if (isBreak)
            {
                // half time: kick on 1, snare on 3, a low drone and slow strings
                s.Place(kick, b0, 0.9f, 0f, 0.05f);
                s.Place(kick, b0 + 0.5f, 0.6f, 0f, 0.05f);
                s.Place(snare, b0 + 2f, 0.6f, 0f, 0.45f);
                s.Chord(Patch.Pad with { Cutoff = 700f }, b0, 4f, new[] { root - 12, root - 5, root + (minor ? 3 : 4) }, 0.34f, 0f, 0.5f, 0.7f, 0.015f);
                s.Note(Patch.SoftBass, b0, 4f, root - 24, 0.7f, 0f, 0.05f);
                for (int q = 0; q < 4; q++)
                    s.Note(Patch.Strings with { Sustain = 0.6f }, b0 + q, 0.9f, tri[q % 3] + 12, 0.22f, q % 2 == 0 ? -0.65f : 0.65f, 0.4f);
                if (bar >= 42) for (int x = 0; x < 8; x++) s.Place(x % 2 == 0 ? tom1 : tom2, b0 + x * 0.5f, 0.3f + 0.04f * x, x % 2 == 0 ? -0.45f : 0.45f, 0.3f);
                if (bar == 42) s.Place(swell, b0, 0.22f, 0f, 0.4f);
                continue;
            }
            // the bass ostinato in sixteenths, the flat second giving the dread
            for (int x = 0; x < 16; x++)
                s.Note(Patch.Bass, b0 + x * 0.25f, 0.2f, root - 12 + ost[x] - (isB ? 12 : 0), x % 4 == 0 ? 0.7f : 0.5f, 0f, 0.02f);
            s.Place(tom1, b0 + 1.5f, 0.5f, -0.65f, 0.3f);
            s.Place(tom2, b0 + 3.5f, 0.55f, 0.65f, 0.3f);
            if (isIntro)
            {
                s.Place(kick, b0, 0.85f, 0f, 0.05f);
                s.Place(kick, b0 + 2.5f, 0.7f, 0f, 0.05f);
                if (bar == 2) s.Place(swell, b0, 0.2f, 0f, 0.4f);
                continue;
            }
            if (isB)
            {
                // double kicks, backbeat snare, a ride on the quarters
                for (int x = 0; x < 16; x++) if (x % 4 != 3) s.Place(kick, b0 + x * 0.25f, x % 2 == 0 ? 0.8f : 0.55f, 0f, 0.05f);
                s.Place(snare, b0 + 1f, 0.6f, 0f, 0.3f);
                s.Place(snare, b0 + 3f, 0.6f, 0f, 0.3f);
                for (int q = 0; q < 4; q++) s.Place(hat, b0 + q + 0.5f, 0.2f, -0.5f, 0.1f);
                // tremolo strings on both sides, a third apart
                for (int x = 0; x < 16; x++)
                {
                    s.Note(Patch.Strings, b0 + x * 0.25f, 0.2f, tri[1] + 12, 0.16f, -0.85f, 0.3f);
                    s.Note(Patch.Strings, b0 + x * 0.25f, 0.2f, tri[2] + 12, 0.15f, 0.85f, 0.3f);
                }
                if (bar % 4 == 0) s.Place(crash, b0, 0.3f, -0.45f, 0.35f);
                if (bar % 2 == 1) s.Chord(Patch.Brass, b0 + 3f, 0.9f, tri.Select(m => m + 12), 0.3f, 0f, 0.45f, 0.8f, 0.01f);
                continue;
            }
            // the theme's beat
            for (int q = 0; q < 4; q++) s.Place(kick, b0 + q, 0.85f, 0f, 0.05f);
            s.Place(snare, b0 + 2f, 0.55f, 0f, 0.3f);
            if (bar % 2 == 1) s.Place(snare, b0 + 3.75f, 0.35f, 0f, 0.3f);
            for (int x = 0; x < 16; x++) s.Place(hat, b0 + x * 0.25f, x % 4 == 2 ? 0.16f : 0.08f, 0.7f, 0.05f);
            if (bar % 4 == 0) s.Place(crash, b0, 0.3f, 0.45f, 0.35f);
            // strings: staccato eighths on the chord, high, left and right in turn
            for (int e = 0; e < 8; e++)
                s.Note(Patch.Strings, b0 + e * 0.5f, 0.22f, tri[e % 3] + 12 + (e >= 4 ? 12 : 0), 0.25f, e % 2 == 0 ? -0.8f : 0.8f, 0.3f);
            // brass hits on the downbeats of odd bars (every bar on the return)
            if (bar % 2 == 0 || isReturn) s.Chord(Patch.Brass, b0, 0.6f, tri.Append(root + 12).Select(m => m + 12), 0.35f, 0f, 0.45f, 0.8f, 0.01f);
        }
        (float b, float len, int n)[] melody =
        {
            (0, 3, 62), (3, 1, 63), (4, 4, 62), (8, 2, 65), (10, 2, 63), (12, 4, 60),
            (16, 2, 62), (18, 2, 58), (20, 3, 61), (23, 1, 57), (24, 4, 62), (28, 2, 63), (30, 2, 61),
        };
        for (int pass = 0; pass < 2; pass++)
            foreach (var (b, len, n) in melody)
            {
                s.Note(Patch.Horn, 16 + pass * 32 + b, len * 0.95f, n + pass * 12 - 12, 0.45f, -0.45f, 0.4f);
                s.Note(Patch.Horn, 176 + pass * 32 + b, len * 0.95f, n + pass * 12, 0.42f, -0.45f, 0.4f);
                if (pass == 1) s.Note(Patch.Horn, 176 + pass * 32 + b, len * 0.95f, n, 0.3f, 0.6f, 0.4f);
            }
        // the G minor part's brass tune, on the right
        (float, float, int)[] tune = { (0, 1.5f, 2), (1.5f, 0.5f, 3), (2, 2, 4), (4, 1, 3), (5, 1, 2), (6, 2, 1) };
        for (int pair = 0; pair < 8; pair++)
        {
            var (root, minor) = prog[20 + pair * 2];
            Line(s, Patch.Brass, 80 + pair * 8, root, minor, 60, tune, 0.38f, 0.35f, 0.4f);
        }
        // a slow low line over the breakdown
        for (int bar = 36; bar < 44; bar += 2)
        {
            var (root, minor) = prog[bar];
            s.Note(Patch.Horn, bar * 4, 7.5f, ChordTone(root, minor, 50, 2), 0.4f, -0.3f, 0.45f);
        }
        return s.Render(loop: true, wet: 0.3f, peak: 0.7f, cross: 0.1f);
    }

    /// <summary>The boss-defeated jingle: a brass fanfare to a held C major chord with a cymbal.</summary>
    public static float[] BossEnd()
    {
        var s = new Song("bossEnd", 120f, 2, tail: 3.5f);
        var rng = s.Rng;
        var kick = Drums.Kick(rng, 1.5f);
        var crash = Drums.Crash(rng);
        var tom = Drums.Tom(rng, 98f, 0.25f);
        // pick-up triplets, then the chord
        float third = 1f / 3f;
        int[] run = { 67, 67, 67, 72 };
        for (int i = 0; i < 3; i++) s.Note(Patch.Brass, i * third, third * 0.8f, run[i], 0.55f, 0f, 0.35f);
        for (int i = 0; i < 3; i++) s.Place(tom, i * third, 0.4f, -0.2f, 0.3f);
        s.Note(Patch.Brass, 1f, 0.9f, 72, 0.6f, 0f, 0.35f);
        s.Note(Patch.Brass, 2f, 0.45f, 70, 0.55f, 0f, 0.35f);
        s.Note(Patch.Brass, 2.5f, 0.45f, 72, 0.55f, 0f, 0.35f);
        int[] brass = { 60, 64, 67, 72, 76 }, pad = { 48, 55, 64 };
        s.Chord(Patch.Brass, 3f, 4.5f, brass, 0.5f, 0f, 0.45f);
        s.Chord(Patch.Pad, 3f, 4.5f, pad, 0.35f, 0f, 0.5f);
        s.Note(Patch.SoftBass, 3f, 4.5f, 36, 0.8f, 0f, 0.1f);
        s.Place(kick, 3f, 0.8f, 0f, 0.2f);
        s.Place(crash, 3f, 0.5f, 0f, 0.4f);
        foreach (var (b, n) in new[] { (3f, 84), (3.25f, 88), (3.5f, 91), (3.75f, 96) })
            s.Note(Patch.Glock, b, 0.5f, n, 0.3f, 0.3f, 0.4f);
        return s.Render(loop: false, wet: 0.45f, peak: 0.75f);
    }

    // ---- interface jingles (mono) --------------------------------------------------------

    private static float[] Mono(float[] stereo)
    {
        var m = new float[stereo.Length / 2];
        for (int i = 0; i < m.Length; i++) m[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        Normalize(m, 0.85f);
        return m;
    }

    public static float[] Promotion()
    {
        var s = new Song("promotion", 132f, 2, tail: 2.5f);
        var rng = s.Rng;
        (float b, float len, int n)[] fan = { (0, 0.25f, 67), (0.25f, 0.25f, 72), (0.5f, 0.25f, 76), (0.75f, 0.75f, 79), (1.5f, 0.5f, 76), (2f, 3f, 79) };
        foreach (var (b, len, n) in fan) s.Note(Patch.Brass, b, len * 0.9f, n, 0.6f);
        int[] chord = { 60, 64, 67, 72 };
        s.Chord(Patch.Brass, 2f, 3f, chord, 0.4f);
        s.Note(Patch.SoftBass, 2f, 3f, 36, 0.7f);
        s.Place(Drums.Crash(rng), 2f, 0.4f);
        s.Place(Drums.Kick(rng, 1.5f), 2f, 0.7f);
        for (int i = 0; i < 4; i++) s.Place(Drums.Snare(rng), 1f + i * 0.25f, 0.2f + 0.08f * i);
        return Mono(s.Render(loop: false, wet: 0.4f));
    }

    public static float[] Revive()
    {
        var s = new Song("revive", 120f, 1, tail: 2f);
        int[] up = { 60, 64, 67, 71, 72, 76, 79, 84 };
        for (int i = 0; i < up.Length; i++) s.Note(Patch.Glock, i * 0.18f, 0.4f, up[i] + 12, 0.4f);
        int[] chord = { 60, 64, 67, 71 };
        s.Chord(Patch.Pad with { Attack = 0.2f }, 0f, 2.2f, chord, 0.5f);
        s.Place(Drums.Swell(s.Rng, 1.2f), 0f, 0.2f);
        return Mono(s.Render(loop: false, wet: 0.5f));
    }

    public static float[] AllUpgraded()
    {
        var s = new Song("allUpgraded", 140f, 2, tail: 2f);
        (float b, int n)[] run = { (0, 72), (0.5f, 74), (1, 76), (1.5f, 77), (2, 79) };
        foreach (var (b, n) in run) s.Note(Patch.Brass, b, 0.45f, n, 0.55f);
        int[] chord = { 67, 72, 76, 79, 84 };
        s.Chord(Patch.Brass, 2f, 2.5f, chord, 0.45f);
        foreach (var (b, n) in new[] { (2f, 91), (2.25f, 96), (2.5f, 100) }) s.Note(Patch.Glock, b, 0.4f, n, 0.35f);
        s.Place(Drums.Crash(s.Rng), 2f, 0.35f);
        s.Place(Drums.Kick(s.Rng, 1.4f), 2f, 0.6f);
        return Mono(s.Render(loop: false, wet: 0.4f));
    }

    public static float[] LevelUnlock()
    {
        var s = new Song("levelUnlock", 150f, 1, tail: 1.5f);
        // a heavy latch, then a bright rising chord
        s.Place(Drums.Tom(s.Rng, 80f, 0.12f), 0f, 0.8f);
        s.Place(Drums.Hat(s.Rng, 0.02f), 0f, 0.6f);
        int[] up = { 67, 72, 76, 79, 84 };
        for (int i = 0; i < up.Length; i++) s.Note(Patch.Glock, 0.5f + i * 0.25f, 0.5f, up[i] + 12, 0.45f);
        int[] chord = { 60, 67, 76 };
        s.Chord(Patch.Pad with { Attack = 0.1f }, 0.5f, 1.6f, chord, 0.4f);
        return Mono(s.Render(loop: false, wet: 0.4f));
    }

    /// <summary>A magic sparkle: a fast glockenspiel run over a shimmering chord.</summary>
    public static float[] Sparkle()
    {
        var s = new Song("sparkle", 160f, 1, tail: 1.5f);
        int[] up = { 72, 76, 79, 83, 84, 88, 91, 95, 96 };
        for (int i = 0; i < up.Length; i++) s.Note(Patch.Glock, i * 0.2f, 0.3f, up[i] + 12, 0.3f + 0.03f * i);
        int[] chord = { 72, 76, 79, 83 };
        s.Chord(Patch.Pad with { Attack = 0.15f }, 0f, 2f, chord, 0.35f);
        return Mono(s.Render(loop: false, wet: 0.5f));
    }

    /// <summary>A short brass chord hit.</summary>
    public static float[] Stab(int[] notes, float seconds)
    {
        var s = new Song("stab" + notes.Length, 120f, 1, tail: 1f);
        s.Chord(Patch.Brass, 0f, seconds * 2f, notes, 0.5f);
        return Mono(s.Render(loop: false, wet: 0.3f));
    }
}
