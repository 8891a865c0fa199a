namespace Vantorra.Common.Synth;

/// <summary>A small deterministic random source for sound recipes (xorshift32), seeded by name.</summary>
internal sealed class Rng
{
    private uint s;

    public Rng(uint seed) => s = seed == 0 ? 0x9E3779B9u : seed;

    public static Rng For(string name, int variant)
    {
        uint h = 2166136261u;
        foreach (char c in name) { h ^= c; h *= 16777619u; }
        h ^= (uint)variant * 0x85EBCA6Bu;
        h *= 16777619u;
        return new Rng(h);
    }

    public uint NextUInt()
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return s;
    }

    /// <summary>0..1.</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);
    public float Range(float a, float b) => a + (b - a) * Next();
    /// <summary>White noise −1..1.</summary>
    public float Noise() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;
}

internal enum Wave : byte { Sine, Triangle, Saw, Square, Pulse }

internal enum FilterMode : byte { Low, Band, High }

/// <summary>
/// A state-variable filter (trapezoidal, stable while its cutoff moves), giving low-, band-
/// and high-pass at once.
/// </summary>
internal struct Svf
{
    private float ic1, ic2, a1, a2, a3, k;
    private float lastFc, lastQ;

    public void Set(float fc, float q)
    {
        if (fc == lastFc && q == lastQ) return;
        lastFc = fc; lastQ = q;
        fc = Math.Clamp(fc, 10f, Dsp.Rate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / Dsp.Rate);
        k = 1f / MathF.Max(0.05f, q);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x, FilterMode mode)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return mode switch
        {
            FilterMode.Low => v2,
            FilterMode.Band => v1,
            _ => x - k * v1 - v2,
        };
    }
}

/// <summary>Building blocks of the sound recipes: buffers, oscillators, noise, envelopes, filters.</summary>
internal static class Dsp
{
    /// <summary>Sample rate of every synthesised clip.</summary>
    public const int Rate = 32000;
    public const float Dt = 1f / Rate;

    public static float[] Buf(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static int Samples(float seconds) => (int)(seconds * Rate);

    /// <summary>Band-limited step correction for saw and square waves.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>One sample of a wave at phase 0..1 with phase step dt (cycles per sample).</summary>
    public static float Osc(Wave w, float phase, float dt, float width = 0.5f)
    {
        switch (w)
        {
            case Wave.Sine: return MathF.Sin(phase * MathF.Tau);
            case Wave.Triangle: return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Wave.Saw: return 2f * phase - 1f - PolyBlep(phase, dt);
            default:
            {
                if (w == Wave.Square) width = 0.5f;
                float v = phase < width ? 1f : -1f;
                v += PolyBlep(phase, dt);
                float p2 = phase - width; if (p2 < 0f) p2 += 1f;
                v -= PolyBlep(p2, dt);
                return v;
            }
        }
    }

    public static float Exp(float t, float tau) => MathF.Exp(-t / tau);

    /// <summary>Attack then exponential decay.</summary>
    public static float Ad(float t, float attack, float tau) => t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Attack, sustain level, release starting at <paramref name="len"/>.</summary>
    public static float Asr(float t, float attack, float len, float release)
    {
        if (t < attack) return t / attack;
        if (t < len) return 1f;
        return MathF.Max(0f, 1f - (t - len) / release);
    }

    /// <summary>Exponential glide from a to b with time constant tau.</summary>
    public static float Glide(float t, float a, float b, float tau) => b + (a - b) * MathF.Exp(-t / tau);

    /// <summary>
    /// Adds a tone: wave shape, frequency over time, amplitude over time, starting at
    /// <paramref name="start"/> seconds for <paramref name="dur"/> seconds.
    /// </summary>
    public static void Tone(float[] buf, float start, float dur, Wave w, Func<float, float> freq, Func<float, float> amp, float width = 0.5f)
    {
        int s0 = Samples(start), n = Samples(dur);
        float phase = 0f;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i * Dt;
            float dt = freq(t) * Dt;
            buf[s0 + i] += Osc(w, phase, dt, width) * amp(t);
            phase += dt;
            phase -= MathF.Floor(phase);
        }
    }

    /// <summary>Adds filtered white noise with a moving cutoff.</summary>
    public static void Noise(float[] buf, Rng rng, float start, float dur, FilterMode mode, Func<float, float> cutoff, float q, Func<float, float> amp)
    {
        int s0 = Samples(start), n = Samples(dur);
        var f = new Svf();
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i * Dt;
            if ((i & 15) == 0) f.Set(cutoff(t), q);
            buf[s0 + i] += f.Process(rng.Noise(), mode) * amp(t);
        }
    }

    /// <summary>Adds sparse clicks (crackle): each sample starts a tiny decaying pop with the given chance per second.</summary>
    public static void Crackle(float[] buf, Rng rng, float start, float dur, float perSecond, float amp, Func<float, float> env, float tone = 3000f)
    {
        int s0 = Samples(start), n = Samples(dur);
        float p = perSecond * Dt;
        var f = new Svf();
        f.Set(tone, 0.9f);
        float level = 0f, sign = 1f;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            if (rng.Next() < p) { level = rng.Range(0.3f, 1f); sign = rng.Next() < 0.5f ? -1f : 1f; }
            level *= 0.985f;
            float x = level * sign * (0.5f + 0.5f * rng.Noise());
            buf[s0 + i] += f.Process(x, FilterMode.Band) * amp * env(i * Dt) * 4f;
        }
    }

    /// <summary>Runs a filter over the buffer in place.</summary>
    public static void Filter(float[] buf, FilterMode mode, Func<float, float> cutoff, float q)
    {
        var f = new Svf();
        for (int i = 0; i < buf.Length; i++)
        {
            if ((i & 15) == 0) f.Set(cutoff(i * Dt), q);
            buf[i] = f.Process(buf[i], mode);
        }
    }

    /// <summary>Soft saturation, keeping a full-scale input at full scale.</summary>
    public static void Drive(float[] buf, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm;
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float m = 0f;
        foreach (float s in buf) m = MathF.Max(m, MathF.Abs(s));
        if (m < 1e-9f) return;
        float g = peak / m;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>Short fades at both ends so a clip starts and stops without a click.</summary>
    public static void Edges(float[] buf, float inSec = 0.002f, float outSec = 0.01f)
    {
        int a = Math.Min(buf.Length, Samples(inSec)), b = Math.Min(buf.Length, Samples(outSec));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>
    /// Turns a rendering of loop + overlap seconds into a seamless loop of <paramref name="loopSec"/>:
    /// the overlap is cross-faded (equal power) into the start.
    /// </summary>
    public static float[] Loop(float[] rendered, float loopSec, float overlapSec, int channels = 1)
    {
        int len = Samples(loopSec) * channels, x = Samples(overlapSec) * channels;
        var o = new float[len];
        Array.Copy(rendered, o, len);
        for (int i = 0; i < x && len + i < rendered.Length; i++)
        {
            float u = (i / channels) / (float)(x / channels);
            float fin = MathF.Sin(u * MathF.PI * 0.5f), fout = MathF.Cos(u * MathF.PI * 0.5f);
            o[i] = rendered[i] * fin + rendered[len + i] * fout;
        }
        return o;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from <paramref name="at"/> seconds, scaled.</summary>
    public static void Mix(float[] dst, float[] src, float at, float gain = 1f)
    {
        int s0 = Samples(at);
        for (int i = 0; i < src.Length && s0 + i < dst.Length; i++) dst[s0 + i] += src[i] * gain;
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}

/// <summary>
/// A small stereo room (four combs and two all-passes per side with spread delay lengths), for
/// the music and the jingles.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombBase = { 1116, 1188, 1277, 1356 };
    private static readonly int[] AllBase = { 556, 441 };
    private const int Spread = 23;

    private readonly float[][] combL, combR, allL, allR;
    private readonly float[] filtL, filtR;
    private readonly int[] ciL, ciR, aiL, aiR;
    private readonly float feedback, damp;

    public Reverb(float size = 0.82f, float damping = 0.3f)
    {
        float scale = Dsp.Rate / 44100f;
        combL = CombBase.Select(n => new float[(int)(n * scale)]).ToArray();
        combR = CombBase.Select(n => new float[(int)((n + Spread) * scale)]).ToArray();
        allL = AllBase.Select(n => new float[(int)(n * scale)]).ToArray();
        allR = AllBase.Select(n => new float[(int)((n + Spread) * scale)]).ToArray();
        filtL = new float[CombBase.Length];
        filtR = new float[CombBase.Length];
        ciL = new int[CombBase.Length]; ciR = new int[CombBase.Length];
        aiL = new int[AllBase.Length]; aiR = new int[AllBase.Length];
        feedback = size;
        damp = damping;
    }

    private float Run(float x, float[][] comb, float[] filt, int[] ci, float[][] all, int[] ai)
    {
        float o = 0f;
        for (int c = 0; c < comb.Length; c++)
        {
            var b = comb[c];
            float y = b[ci[c]];
            filt[c] = y * (1f - damp) + filt[c] * damp;
            b[ci[c]] = x + filt[c] * feedback;
            if (++ci[c] >= b.Length) ci[c] = 0;
            o += y;
        }
        for (int a = 0; a < all.Length; a++)
        {
            var b = all[a];
            float bo = b[ai[a]];
            b[ai[a]] = o + bo * 0.5f;
            o = bo - o;
            if (++ai[a] >= b.Length) ai[a] = 0;
        }
        return o;
    }

    /// <summary>
    /// Adds the wet signal of the send buffers into the outputs. Each side of the room hears
    /// mostly its own side of the send (<paramref name="cross"/> of the other), so what is panned
    /// stays on its side in the reverb too; 0.5 gives one room for both.
    /// </summary>
    public void Process(float[] sendL, float[] sendR, float[] outL, float[] outR, float wet, float cross = 0.5f)
    {
        float g = wet * 0.12f;
        for (int i = 0; i < sendL.Length; i++)
        {
            float a = sendL[i], b = sendR[i];
            outL[i] += Run(a + (b - a) * cross, combL, filtL, ciL, allL, aiL) * g;
            outR[i] += Run(b + (a - b) * cross, combR, filtR, ciR, allR, aiR) * g;
        }
    }
}
