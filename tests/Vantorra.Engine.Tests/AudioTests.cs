/*
 * Checks the mixer, sources and clips by pulling mixed blocks by hand and comparing them with
 * levels worked out beforehand. A typical test creates a Runtime, takes its AudioMixer, builds a
 * source with Source from a Constant or Ramp clip, then calls Pull in place of a sound device.
 * GameObject takes no runtime argument, so the Runtime has to be created first. Two clocks run
 * apart: RunFor advances the source's play time, while Pull advances its mixCursor. Tests that
 * check settled levels throw away one block after each change, because levels are ramped.
 */
using Vantorra.Engine;

namespace Vantorra.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Clips and output share this rate by default, so at pitch 1 the cursor moves one clip frame
    /// per frame pulled.
    /// </summary>
    private const int Rate = 8000;

    private static AudioClip Constant(float value, float seconds, int rate = Rate)
    {
        // A flat signal makes the output equal to the gain times the value; 0.25 seconds gives
        // 2000 samples.
        var s = new float[(int)(seconds * rate)];
        Array.Fill(s, value);
        return new AudioClip("dc", s, rate, 1);
    }

    /// <summary>A clip whose sample n is n / frames, so a mixed value tells where the cursor was.</summary>
    private static AudioClip Ramp(int frames, int rate = Rate)
    {
        var s = new float[frames];
        // The cast forces a float division; with integers every sample would be 0.
        for (int i = 0; i < frames; i++) s[i] = i / (float)frames;
        return new AudioClip("ramp", s, rate, 1);
    }

    private static AudioSource Source(AudioClip clip, AudioMixerGroup? group = null)
    {
        var go = new GameObject("snd");
        var src = go.AddComponent<AudioSource>();
        src.Clip = clip;
        src.OutputAudioMixerGroup = group;
        return src;
    }

    /// <summary>
    /// Two floats per frame, interleaved: frame n has its left sample at 2n and its right at 2n +
    /// 1.
    /// </summary>
    private static float[] Pull(AudioMixer m, int frames, int rate = Rate)
    {
        var buf = new float[frames * 2];
        m.Mix(buf, rate);
        return buf;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void DecibelsConvertBothWays(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DbToGain(db), 3);
        // Gain 0 has no finite decibel value, so it comes back as SilenceDb; this is why -200 does
        // not make the round trip.
        if (gain > 0f) Assert.Equal(db, AudioMixer.GainToDb(gain), 2);
        else Assert.Equal(AudioMixer.SilenceDb, AudioMixer.GainToDb(gain));
    }

    [Fact]
    public void ExposedParametersSetTheirOwnGroupOnlyAndMultiplyWithMaster()
    {
        _ = new Runtime();
        var m = new AudioMixer();
        Assert.True(m.SetFloat("MusicVolume", -20f));
        Assert.True(m.SetFloat("EffectsVolume", -6.0206f));
        Assert.False(m.SetFloat("NoSuchVolume", 0f));
        Assert.True(m.GetFloat("MusicVolume", out float mv));
        Assert.Equal(-20f, mv);
        Assert.Equal(0.1f, m.Music.Gain, 3);
        Assert.Equal(0.5f, m.Effects.Gain, 3);
        Assert.Equal(1f, m.Engine.Gain, 3);
        Assert.Equal(1f, m.UI.Gain, 3);

        m.Master.VolumeDb = -6.0206f;
        // Gains multiply: 0.1 for the group times 0.5 for the master is 0.05, while UI, untouched
        // at 1, drops to 0.5.
        Assert.Equal(0.05f, m.Music.Gain, 3);
        Assert.Equal(0.5f, m.UI.Gain, 3);

        m.SetFloat("EngineVolume", float.NaN); // ignored
        Assert.Equal(0f, m.Engine.VolumeDb);
        m.SetFloat("EngineVolume", -500f);
        // Values under the floor are clamped to SilenceDb, where the gain is exactly 0 and not
        // merely small.
        Assert.Equal(AudioMixer.SilenceDb, m.Engine.VolumeDb);
        Assert.Equal(0f, m.Engine.Gain);
    }

    [Fact]
    public void MixRoutesEachSourceThroughItsGroupAndTheListenerVolume()
    {
        var rt = new Runtime();
        var m = rt.GetSystem<AudioMixer>();
        var music = Source(Constant(0.4f, 1f), m.Music);
        var fx = Source(Constant(0.2f, 1f), m.Effects);
        music.Play();
        fx.Play();
        Pull(m, 64); // levels ramp in over the first block
        var a = Pull(m, 64);
        // 0.4 + 0.2 from the two sources; indices 10 and 11 are left and right of frame 5, so a
        // mono clip reaches both sides.
        Assert.Equal(0.6f, a[10], 3);
        Assert.Equal(0.6f, a[11], 3);

        m.SetFloat("MusicVolume", AudioMixer.SilenceDb);
        Pull(m, 64);
        var b = Pull(m, 64);
        Assert.Equal(0.2f, b[10], 3);

        m.ListenerVolume = 0.5f;
        Pull(m, 64);
        // Only the effects source is left at 0.2, halved by the listener volume.
        Assert.Equal(0.1f, Pull(m, 64)[20], 3);

        fx.Mute = true;
        Pull(m, 64);
        Assert.All(Pull(m, 64), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void AStartIsImmediateAndLaterLevelChangesAreRamped()
    {
        var rt = new Runtime();
        var m = rt.GetSystem<AudioMixer>();
        var s = Source(Constant(0.5f, 1f));
        s.Play();
        var first = Pull(m, 100);
        Assert.Equal(0.5f, first[0], 3); // no fade-in to blunt a shot's crack
        s.Volume = 0.2f;
        var second = Pull(m, 100);
        Assert.True(second[0] > 0.45f);
        // Index 198 is the left sample of the last frame, where the ramp has arrived at 0.5 × 0.2
        // = 0.1.
        Assert.Equal(0.1f, second[198], 2);
        // Falling by 0.4 over 100 frames is about 0.004 a frame, under the limit of 0.01; a sudden
        // step would exceed it.
        for (int i = 2; i < second.Length; i += 2) Assert.True(second[i - 2] - second[i] < 0.01f);

        s.Pause();
        // A block is pulled during the pause so that the mixer meets the paused state before the
        // sound resumes.
        Pull(m, 10);
        s.UnPause();
        var back = Pull(m, 100);
        Assert.True(back[0] < 0.01f); // a resumed sound comes back in from silence
        Assert.Equal(0.1f, back[198], 2);
    }

    [Fact]
    public void PitchAndClipRateSetHowFastTheCursorMoves()
    {
        var rt = new Runtime();
        var m = rt.GetSystem<AudioMixer>();
        var clip = Ramp(8000, rate: 8000);
        var s = Source(clip);
        s.Play();
        Pull(m, 1000, rate: 16000); // half-rate clip at a double-rate output: 500 clip frames
        Assert.Equal(500, s.mixCursor, 3);
        s.Pitch = 2f;
        Pull(m, 1000, rate: 16000);
        // 1000 output frames at half the clip rate and pitch 2 add 1000 clip frames to the 500
        // already played.
        Assert.Equal(1500, s.mixCursor, 3);
        var buf = Pull(m, 10, rate: 16000);
        Assert.Equal(1500f / 8000f, buf[0], 3);
        Assert.Equal(1502f / 8000f, buf[2], 3);
    }

    [Fact]
    public void ASixteenBitClipMixesLikeItsFloatTwin()
    {
        // stereo, left and right different, looping across its seam at an odd pitch
        var f = new float[2 * 300];
        for (int i = 0; i < 300; i++) { f[2 * i] = MathF.Sin(i * 0.05f) * 0.8f; f[2 * i + 1] = -0.5f + i / 300f; }
        var kept = AudioClip.Quantise(f);
        var twin = AudioClip.Pcm16("kept", kept, Rate, 2);
        Assert.True(twin.IsPcm16);
        Assert.Equal((300, 2), (twin.Frames, twin.Channels));
        var asFloats = twin.Samples.ToArray();
        for (int i = 0; i < f.Length; i++) Assert.Equal(kept[i] / AudioClip.Pcm16Scale, asFloats[i]);
        // Rounding to 16 bits may move a sample by half a step at most; the extra 1e-6 allows for
        // float error.
        for (int i = 0; i < f.Length; i++) Assert.True(MathF.Abs(asFloats[i] - f[i]) <= 0.5f / AudioClip.Pcm16Scale + 1e-6f);

        float[] Mixed(AudioClip clip)
        {
            // A fresh Runtime for each clip, so both mixes start from the same state.
            var rt = new Runtime();
            var m = rt.GetSystem<AudioMixer>();
            var s = Source(clip);
            s.Loop = true;
            s.Pitch = 1.37f;
            s.Volume = 0.7f;
            s.Play();
            // 700 frames at pitch 1.37 cover about 959 clip frames, which crosses the seam of the
            // 300-frame loop three times.
            return Pull(m, 700);
        }
        // Built from the already quantised samples, not from f, so the comparison shows mixing
        // differences and no rounding loss.
        var a = Mixed(new AudioClip("float", asFloats, Rate, 2));
        var b = Mixed(twin);
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i], b[i], 5);
        // Guards against a hollow pass: two silent mixes would also be equal.
        Assert.Contains(a, v => MathF.Abs(v) > 0.3f);
    }

    [Fact]
    public void LoopingWrapsAndOneShotEndsInSilence()
    {
        var rt = new Runtime();
        var m = rt.GetSystem<AudioMixer>();
        var clip = Ramp(100);
        var loop = Source(clip);
        loop.Loop = true;
        loop.Play();
        Pull(m, 100);
        var b = Pull(m, 150);
        Assert.Equal(0f, b[0], 3);
        Assert.Equal(0.5f, b[100], 3);      // frame 50 of the second pass
        Assert.Equal(0.01f, b[2 * 101], 3); // wrapped to frame 1 of the third pass
        // 100 + 150 frames pulled from a clip of 100 leave the cursor at 250 - 200 = 50.
        Assert.Equal(50, loop.mixCursor, 3);

        loop.Loop = false;
        var c = Pull(m, 100); // plays out to the end of the clip, then nothing
        // The cursor stood at 50 when looping was turned off, so frame 20 of this block is clip
        // frame 70.
        Assert.Equal(0.7f, c[2 * 20], 3);
        Assert.True(c[2 * 49] > 0.9f);
        Assert.All(c[(2 * 50)..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void TheSourceClockEndsAOneShotAndTheMixFadesItOut()
    {
        var rt = new Runtime();
        var m = rt.GetSystem<AudioMixer>();
        var s = Source(Constant(0.5f, 0.25f));
        s.Play();
        Assert.Contains(s, m.Active);
        rt.RunFor(0.2f);
        Assert.True(s.IsPlaying);
        // Only 200 of the 2000 frames are mixed, so the mixer holds a live level and has samples
        // left to fade when the clock ends the sound.
        Pull(m, 200);
        rt.RunFor(0.1f);
        // 0.2 + 0.1 seconds is past the clip's 0.25, although the mix cursor is far from the end.
        Assert.False(s.IsPlaying);
        Assert.DoesNotContain(s, m.Active);
        Assert.Equal(1, m.FadingCount);
        var tail = Pull(m, 200);
        // The source has left Active, yet its tail starts near the old level of 0.5 and is gone by
        // frame 100.
        Assert.True(tail[0] > 0.4f);
        Assert.Equal(0f, tail[2 * 100]);
        Assert.Equal(0, m.FadingCount);
    }

    [Fact]
    public void AClipWithoutSamplesLastsAsLongAsItsSamplesWouldAndMixesToSilence()
    {
        var whole = Constant(0.5f, 0.25f);
        var bare = AudioClip.LengthOnly("dc", whole.Frames, whole.SampleRate, whole.Channels);
        Assert.Equal((whole.Frames, whole.Length, false), (bare.Frames, bare.Length, bare.HasSamples));
        Assert.Throws<InvalidOperationException>(() => bare.WriteWav(new MemoryStream()));
        // the same timing as the clip with its samples, and nothing in the mix
        (bool, bool, bool, bool) Play(AudioClip clip)
        {
            var rt = new Runtime();
            var m = rt.GetSystem<AudioMixer>();
            var s = Source(clip);
            s.Play();
            // Pulled before time advances, while the source is still playing; 0.4 lies safely
            // between silence and the clip's 0.5.
            bool heard = Pull(m, 400).Max(MathF.Abs) > 0.4f;
            rt.RunFor(0.2f);
            bool early = s.IsPlaying;
            rt.RunFor(0.1f);
            return (early, s.IsPlaying, m.Active.Contains(s), heard);
        }
        // The tuple holds playing at 0.2 s, playing at 0.3 s, still active, and heard; the two
        // clips may differ in the last alone.
        Assert.Equal((true, false, false, true), Play(whole));
        Assert.Equal((true, false, false, false), Play(bare));
    }

    [Fact]
    public void DelayedAndPausedSourcesAreSilentAndKeepTheirPlace()
    {
        var rt = new Runtime();
        var m = rt.GetSystem<AudioMixer>();
        var s = Source(Ramp(8000));
        s.PlayDelayed(0.5f);
        Assert.True(s.IsPlaying);
        Assert.False(s.IsAudible);
        Assert.All(Pull(m, 50), v => Assert.Equal(0f, v));
        rt.RunFor(0.6f);
        Assert.True(s.IsAudible);
        Pull(m, 400);
        s.Pause();
        // A pause silences the very next block, with no fading tail, and leaves the cursor where
        // it was.
        Assert.All(Pull(m, 400), v => Assert.Equal(0f, v));
        // The 0.1 seconds of clock time after the delay would be 800 frames; the cursor counts the
        // 400 pulled frames instead.
        Assert.Equal(400, s.mixCursor, 3);
        s.UnPause();
        Pull(m, 100);
        Assert.Equal(500, s.mixCursor, 3);

        s.Time = 0.75f; // a jump by hand is followed
        Pull(m, 10);
        // 0.75 seconds at 8000 is frame 6000, plus the 10 frames just pulled.
        Assert.Equal(6010, s.mixCursor, 3);
    }

    [Fact]
    public void PositionalSoundsPanAndRollOffWithDistance()
    {
        var rt = new Runtime();
        var m = rt.GetSystem<AudioMixer>();
        m.ListenerPosition = new Vec2(0f, 0f);
        var s = Source(Constant(0.5f, 1f));
        s.SpatialBlend = 1f;
        s.MinDistance = 1f;
        s.MaxDistance = 21f;
        s.Transform.Position = new Vec3(m.PanDistance, 0f, 0f);
        s.Play();
        Pull(m, 64);
        var right = Pull(m, 64);
        float roll = AudioMixer.LinearRolloff(m.PanDistance, 1f, 21f);
        Assert.Equal(0.5f * roll, right[11], 3);
        // At PanDistance to the right the pan is at its full MaxPan: the right side keeps the
        // rolled-off level and the left loses that share.
        Assert.Equal(0.5f * roll * (1f - m.MaxPan), right[10], 3);

        // 30 units away is beyond MaxDistance of 21, so both sides must be exactly silent.
        s.Transform.Position = new Vec3(-30f, 0f, 0f);
        Pull(m, 64);
        Assert.All(Pull(m, 64), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void AHeapOfLoudSoundsBendsBelowFullScale()
    {
        var rt = new Runtime();
        var m = rt.GetSystem<AudioMixer>();
        for (int i = 0; i < 6; i++) Source(Constant(0.9f, 1f)).Play();
        Pull(m, 32);
        var buf = Pull(m, 32);
        // Six sources at 0.9 add up to 5.4, which the soft knee bends to just under 1.
        Assert.All(buf, v => Assert.InRange(v, 0.95f, 1f));
        Assert.Equal(0.5f, AudioMixer.SoftKnee(0.5f));
        Assert.Equal(-0.5f, AudioMixer.SoftKnee(-0.5f));
        // 0.5 passes unchanged in either sign, while 0.9 is already bent a little.
        Assert.True(AudioMixer.SoftKnee(0.9f) < 0.9f && AudioMixer.SoftKnee(0.9f) > 0.85f);
    }

    [Fact]
    public void WavFileHoldsTheSamples()
    {
        var clip = new AudioClip("w", new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f }, 22050, 2);
        using var ms = new MemoryStream();
        clip.WriteWav(ms);
        var b = ms.ToArray();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 44 of header plus 12 of data, less 8, is
        // 48.
        Assert.Equal(b.Length - 8, BitConverter.ToInt32(b, 4));
        Assert.Equal(2, BitConverter.ToInt16(b, 22));
        Assert.Equal(22050, BitConverter.ToInt32(b, 24));
        // Six samples of two bytes each; the sample data starts at byte 44.
        Assert.Equal(12, BitConverter.ToInt32(b, 40));
        // 0.5 × 32767 is 16383.5, so rounding either way is accepted.
        Assert.InRange(BitConverter.ToInt16(b, 44 + 2), 16383, 16384);
        Assert.Equal(32767, BitConverter.ToInt16(b, 44 + 10)); // clamped, not wrapped
    }
}
