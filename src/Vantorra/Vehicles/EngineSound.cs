using Vantorra.Common.Synth;
using Vantorra.Engine;

namespace Vantorra.Vehicles;

/// <summary>
/// The looping engine rumble every tank plays: a low pulsing saw with filtered noise, made
/// once. The drive raises its pitch, so the loop is recorded at idle.
/// </summary>
internal static class EngineSound
{
    private static readonly Lazy<AudioClip> Loop = new(Make);

    public static AudioClip Clip => Loop.Value;

    private static AudioClip Make()
    {
        const float seconds = 1.2f, overlap = 0.15f;
        var buf = Dsp.Buf(seconds + overlap);
        var rng = Rng.For("tankEngine", 0);
        // cylinders firing at ~28 Hz: a saw with a throb on every stroke
        const float fire = 28f;
        float phase = 0f, sub = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i * Dsp.Dt;
            phase += fire * Dsp.Dt; if (phase >= 1f) phase -= 1f;
            sub += fire * 0.5f * Dsp.Dt; if (sub >= 1f) sub -= 1f;
            float throb = 0.55f + 0.45f * MathF.Pow(1f - phase, 3f);
            buf[i] = (Dsp.Osc(Wave.Saw, phase, fire * Dsp.Dt) * 0.5f + Dsp.Osc(Wave.Sine, sub, 0f) * 0.6f) * throb * 0.5f;
            _ = t;
        }
        Dsp.Noise(buf, rng, 0f, seconds + overlap, FilterMode.Low, _ => 420f, 0.8f, _ => 0.22f);
        Dsp.Filter(buf, FilterMode.Low, _ => 900f, 0.7f);
        Dsp.Drive(buf, 1.6f);
        var loop = Dsp.Loop(buf, seconds, overlap);
        Dsp.Normalize(loop, 0.7f);
        return new AudioClip("tankEngine", loop, Dsp.Rate, 1);
    }
}
