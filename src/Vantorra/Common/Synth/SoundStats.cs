/*
 * Reduces a clip to a few comparable numbers. Of mixes the interleaved samples to mono for the
 * spectrum but keeps the channels apart for clipping and jumps. It hands each windowed stretch of
 * the mix to Fft, which works in place, and sums the results into band shares and a centroid.
 * Levels are stored linear and turned into decibels on reading; Header and Row lay the numbers out
 * as a text table.
 */
using System.Globalization;
using Vantorra.Engine;

namespace Vantorra.Common.Synth;

/// <summary>
/// Measurements of a clip, to judge a sound without listening: level (peak, RMS), how much of
/// it is clipped, where its energy sits in the spectrum, the largest jump between neighbouring
/// samples (a click shows up as a jump far beyond what the spectrum explains) and, for a loop,
/// the jump across the seam.
/// </summary>
internal readonly record struct SoundStats(
    float Seconds, float Peak, float Rms, float ClippedFraction,
    float Low, float LowMid, float HighMid, float High, float Centroid,
    float MaxStep, float SeamStep)
{
    public float PeakDb => AudioMixer.GainToDb(Peak);
    public float RmsDb => AudioMixer.GainToDb(Rms);

    /// <summary>Band edges in Hz: low &lt; 150 ≤ low-mid &lt; 1000 ≤ high-mid &lt; 5000 ≤ high.</summary>
    public static SoundStats Of(AudioClip clip)
    {
        var s = clip.Samples;
        int ch = clip.Channels, frames = clip.Frames;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float v = 0f;
            for (int c = 0; c < ch; c++) v += s[i * ch + c];
            mono[i] = v / ch;
        }
        int clipped = 0;
        foreach (float v in s) if (MathF.Abs(v) >= 0.999f) clipped++;

        float maxStep = 0f;
        for (int i = 1; i < frames; i++)
            for (int c = 0; c < ch; c++)
                maxStep = MathF.Max(maxStep, MathF.Abs(s[i * ch + c] - s[(i - 1) * ch + c]));
        float seam = 0f;
        // Compares the last frame with the first, channel by channel, as playback meets them when
        // a loop wraps; with fewer than two frames the seam stays 0.
        if (frames > 1)
            for (int c = 0; c < ch; c++)
                seam = MathF.Max(seam, MathF.Abs(s[c] - s[(frames - 1) * ch + c]));

        // averaged power spectrum over Hann windows
        const int N = 2048;
        var power = new double[N / 2];
        var re = new double[N];
        var im = new double[N];
        int windows = 0;
        // Windows overlap by half, so samples faded at one window's edge count more in the next.
        // The second condition gives a clip shorter than N one zero-padded window; after that only
        // full windows are taken.
        for (int start = 0; start + N <= frames || (windows == 0 && start == 0); start += N / 2)
        {
            for (int i = 0; i < N; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (N - 1));
                re[i] = start + i < frames ? mono[start + i] * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            // The sum is not divided by the window count, because only ratios of it are used
            // later.
            for (int k = 0; k < N / 2; k++) power[k] += re[k] * re[k] + im[k] * im[k];
            windows++;
            if (start + N >= frames) break;
        }
        double binHz = clip.SampleRate / (double)N;
        double total = 0, low = 0, lowMid = 0, highMid = 0, high = 0, moment = 0;
        // Bin 0 is skipped so that a constant offset does not count as low energy. At 48000 Hz a
        // bin is 23.4 Hz wide, so bin 6 (141 Hz) is low and bin 7 (164 Hz) low-mid.
        for (int k = 1; k < N / 2; k++)
        {
            double f = k * binHz, p = power[k];
            total += p;
            moment += p * f;
            if (f < 150) low += p;
            else if (f < 1000) lowMid += p;
            else if (f < 5000) highMid += p;
            else high += p;
        }
        // Silence has no energy; dividing by 1 gives zero shares instead of NaN.
        if (total <= 0) total = 1;
        return new SoundStats(clip.Length, clip.Peak(), clip.Rms(), clipped / (float)Math.Max(1, s.Length),
            (float)(low / total), (float)(lowMid / total), (float)(highMid / total), (float)(high / total),
            (float)(moment / total), maxStep, seam);
    }

    /// <summary>
    /// Radix-2 transform that overwrites both arrays; their length must be a power of two.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // j counts in bit-reversed order: for n = 8, i = 1, 2, 3 gives j = 4, 2, 6. Swapping only
        // when i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int j = 0; j < len / 2; j++)
                {
                    int a = i + j, b = i + j + len / 2;
                    double xr = re[b] * cr - im[b] * ci, xi = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                    // The old cr is still needed for ci, so the new value waits in t.
                    double t = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = t;
                }
            }
        }
    }

    public static string Header =>
        "name                       secs   peak dB  rms dB  low  lmid hmid high  centroid  maxstep  seam";

    /// <summary>
    /// A name over 26 characters is not cut and pushes its row out of line with Header.
    /// </summary>
    public string Row(string name) => string.Create(CultureInfo.InvariantCulture,
        $"{name,-26} {Seconds,5:0.00}  {PeakDb,6:0.0}  {RmsDb,6:0.0}  {Low,4:0.00} {LowMid,4:0.00} {HighMid,4:0.00} {High,4:0.00}  {Centroid,7:0}  {MaxStep,6:0.000}  {SeamStep,5:0.000}");
}
