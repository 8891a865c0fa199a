namespace Vantorra.Engine;

/// <summary>
/// The software mix: a host pulls stereo frames from it and hands them to its sound device.
/// Each playing source is read from its own cursor (resampled for its pitch and clip rate),
/// scaled by <see cref="EffectiveGain"/>, panned by <see cref="Pan"/> and summed; a sound
/// starts at its level at once (its clip has its own attack), later level changes are ramped
/// over the block and a stopped sound fades out over a few milliseconds, so nothing clicks. The sum goes through a soft knee so a pile-up of sounds bends instead of
/// clipping. Runs on the main thread, after the frame, like everything else.
/// </summary>
public sealed partial class AudioMixer
{
    /// <summary>Level above which the output is bent softly towards full scale.</summary>
    public const float KneeLevel = 0.8f;

    private const float TailSeconds = 0.006f;

    private struct Tail
    {
        public AudioClip clip;
        public double cursor, step;
        public bool loop;
        public float gainL, gainR;
        public int framesLeft, framesTotal;
    }

    private readonly List<Tail> tails = new();

    /// <summary>Sounds that were stopped and are fading out in the mix.</summary>
    public int FadingCount => tails.Count;

    /// <summary>Called when a source leaves the active list: if it was sounding, let it fade.</summary>
    private void BeginTail(AudioSource s)
    {
        var clip = s.Clip;
        if (clip is null || s.mixPlayId != s.PlayId || (s.mixGainL <= 0f && s.mixGainR <= 0f)) return;
        tails.Add(new Tail
        {
            clip = clip,
            cursor = s.mixCursor,
            step = s.Pitch,
            loop = s.Loop,
            gainL = s.mixGainL,
            gainR = s.mixGainR,
            framesLeft = -1,
        });
        s.mixGainL = s.mixGainR = 0f;
    }

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved left, right) with the next frames of every
    /// audible source at <paramref name="sampleRate"/> and moves their cursors on.
    /// </summary>
    public void Mix(Span<float> output, int sampleRate)
    {
        output.Clear();
        if (sampleRate <= 0 || output.Length < 2) return;
        int frames = output.Length / 2;
        var outSpan = output[..(frames * 2)];

        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            var clip = s.Clip;
            if (clip is null || clip.Frames == 0 || !clip.HasSamples) continue;
            if (s.mixPlayId != s.PlayId)
            {
                s.mixPlayId = s.PlayId;
                s.mixSeekId = s.SeekId;
                s.mixCursor = 0;
                // a fresh start comes in at its level at once: the clip has its own attack,
                // and a ramp here would blunt the crack of a shot
                s.mixGainL = s.mixGainR = -1f;
            }
            else if (s.mixSeekId != s.SeekId)
            {
                s.mixSeekId = s.SeekId;
                s.mixCursor = s.Time * (double)clip.SampleRate;
            }
            if (!s.IsAudible)
            {
                // paused: keep the place and come back in from silence; a delayed start still starts fresh
                if (s.mixGainL >= 0f) s.mixGainL = s.mixGainR = 0f;
                continue;
            }

            float g = EffectiveGain(s);
            float pan = Pan(s);
            float toL = g * (pan > 0f ? 1f - pan : 1f);
            float toR = g * (pan < 0f ? 1f + pan : 1f);
            double step = s.Pitch * (double)clip.SampleRate / sampleRate;
            if (s.mixGainL < 0f) { s.mixGainL = toL; s.mixGainR = toR; }
            RenderVoice(clip, ref s.mixCursor, step, s.Loop, s.mixGainL, s.mixGainR, toL, toR, outSpan, frames, frames);
            s.mixGainL = toL;
            s.mixGainR = toR;
        }

        int tailFrames = Math.Max(1, (int)(TailSeconds * sampleRate));
        for (int i = tails.Count - 1; i >= 0; i--)
        {
            var t = tails[i];
            if (t.framesLeft < 0) t.framesLeft = t.framesTotal = tailFrames;
            int n = Math.Min(frames, t.framesLeft);
            float a = t.framesLeft / (float)t.framesTotal, b = (t.framesLeft - n) / (float)t.framesTotal;
            double step = t.step * t.clip.SampleRate / sampleRate;
            bool ended = RenderVoice(t.clip, ref t.cursor, step, t.loop, t.gainL * a, t.gainR * a, t.gainL * b, t.gainR * b, outSpan, n, n);
            t.framesLeft -= n;
            if (ended || t.framesLeft <= 0) tails.RemoveAt(i);
            else tails[i] = t;
        }

        for (int i = 0; i < outSpan.Length; i++) outSpan[i] = SoftKnee(outSpan[i]);
    }

    /// <summary>Identity below <see cref="KneeLevel"/>, then bending smoothly so the result never passes ±1.</summary>
    public static float SoftKnee(float x)
    {
        float a = MathF.Abs(x);
        if (a <= KneeLevel) return float.IsNaN(x) ? 0f : x;
        const float room = 1f - KneeLevel;
        float y = KneeLevel + room * MathF.Tanh((a - KneeLevel) / room);
        return x < 0f ? -y : y;
    }

    /// <summary>
    /// Adds <paramref name="count"/> frames of a clip into the output from its cursor, with
    /// linear interpolation and a gain ramp spread over <paramref name="rampFrames"/>. Returns
    /// true when a non-looping clip ran out.
    /// </summary>
    private static bool RenderVoice(AudioClip clip, ref double cursor, double step, bool loop,
        float fromL, float fromR, float toL, float toR, Span<float> output, int count, int rampFrames)
        => clip.IsPcm16
            ? RenderVoice(clip.Pcm, 1f / AudioClip.Pcm16Scale, clip, ref cursor, step, loop, fromL, fromR, toL, toR, output, count, rampFrames)
            : RenderVoice(clip.Samples, 1f, clip, ref cursor, step, loop, fromL, fromR, toL, toR, output, count, rampFrames);

    private static bool RenderVoice<T>(ReadOnlySpan<T> data, float scale, AudioClip clip, ref double cursor, double step, bool loop,
        float fromL, float fromR, float toL, float toR, Span<float> output, int count, int rampFrames)
        where T : unmanaged, System.Numerics.INumberBase<T>
    {
        fromL *= scale; fromR *= scale; toL *= scale; toR *= scale;
        int ch = clip.Channels;
        int len = clip.Frames;
        double c = cursor;
        float dL = (toL - fromL) / Math.Max(1, rampFrames), dR = (toR - fromR) / Math.Max(1, rampFrames);
        float gL = fromL, gR = fromR;
        bool silent = fromL == 0f && fromR == 0f && toL == 0f && toR == 0f;
        bool ended = false;
        for (int f = 0; f < count; f++)
        {
            if (c >= len)
            {
                if (!loop) { ended = true; break; }
                c %= len;
            }
            if (!silent)
            {
                int i0 = (int)c;
                float frac = (float)(c - i0);
                int i1 = i0 + 1;
                if (i1 >= len) i1 = loop ? 0 : -1;
                float l, r;
                if (ch == 1)
                {
                    float a = float.CreateTruncating(data[i0]), b = i1 >= 0 ? float.CreateTruncating(data[i1]) : 0f;
                    l = r = a + (b - a) * frac;
                }
                else
                {
                    float al = float.CreateTruncating(data[2 * i0]), ar = float.CreateTruncating(data[2 * i0 + 1]);
                    float bl = i1 >= 0 ? float.CreateTruncating(data[2 * i1]) : 0f, br = i1 >= 0 ? float.CreateTruncating(data[2 * i1 + 1]) : 0f;
                    l = al + (bl - al) * frac;
                    r = ar + (br - ar) * frac;
                }
                output[2 * f] += l * gL;
                output[2 * f + 1] += r * gR;
            }
            gL += dL;
            gR += dR;
            c += step;
        }
        cursor = c;
        return ended;
    }
}
