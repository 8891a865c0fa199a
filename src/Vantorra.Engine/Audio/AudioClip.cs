namespace Vantorra.Engine;

/// <summary>
/// A sound as PCM samples: interleaved floats in −1..1 at a sample rate, one or two channels.
/// Clips are immutable once made and may be shared between runtimes. A clip made with
/// <see cref="LengthOnly"/> knows its name, rate, channels and length but holds no samples (a
/// host that never plays sound needs only how long each one lasts); the mix passes over it.
/// A clip made with <see cref="Pcm16"/> keeps its samples as 16-bit integers, half the memory
/// of floats, for long pieces of music; the mix reads either.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Full scale of a 16-bit sample: a kept 16-bit sample s plays as s / Pcm16Scale.</summary>
    public const float Pcm16Scale = 32767f;

    private readonly float[] samples;
    private readonly short[]? pcm;
    private readonly int frames;

    public AudioClip(string name, float[] interleaved, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        if (interleaved.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames");
        Name = name;
        samples = interleaved;
        frames = interleaved.Length / channels;
        SampleRate = sampleRate;
        Channels = channels;
        HasSamples = true;
    }

    private AudioClip(string name, int frames, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        Name = name;
        samples = Array.Empty<float>();
        this.frames = frames;
        SampleRate = sampleRate;
        Channels = channels;
    }

    private AudioClip(string name, short[] interleaved, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        if (interleaved.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames");
        Name = name;
        samples = Array.Empty<float>();
        pcm = interleaved;
        frames = interleaved.Length / channels;
        SampleRate = sampleRate;
        Channels = channels;
        HasSamples = true;
    }

    /// <summary>A clip that keeps <paramref name="interleaved"/> (not copied) as its 16-bit samples.</summary>
    public static AudioClip Pcm16(string name, short[] interleaved, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        return new AudioClip(name, interleaved, sampleRate, channels);
    }

    /// <summary>Floats in −1..1 rounded to 16-bit samples, clamped, the way <see cref="Pcm16"/> clips keep them.</summary>
    public static short[] Quantise(ReadOnlySpan<float> interleaved)
    {
        var q = new short[interleaved.Length];
        for (int i = 0; i < q.Length; i++)
        {
            float v = interleaved[i];
            q[i] = (short)MathF.Round((v < -1f ? -1f : v > 1f ? 1f : v) * Pcm16Scale);
        }
        return q;
    }

    /// <summary>A clip of <paramref name="frames"/> frames whose samples were never loaded: it has a length and plays as silence.</summary>
    public static AudioClip LengthOnly(string name, int frames, int sampleRate, int channels) => new(name, frames, sampleRate, channels);

    /// <summary>Makes a clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int sampleRate, int channels)
    {
        var f = new float[interleaved.Length];
        for (int i = 0; i < f.Length; i++) f[i] = interleaved[i] / 32768f;
        return new AudioClip(name, f, sampleRate, channels);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => frames;
    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;
    /// <summary>False for a <see cref="LengthOnly"/> clip.</summary>
    public bool HasSamples { get; }
    /// <summary>
    /// The interleaved samples; a <see cref="LengthOnly"/> clip has none to give. A
    /// <see cref="Pcm16"/> clip gives a float copy made on each call (the mix reads <see cref="Pcm"/>).
    /// </summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            if (!HasSamples) throw new InvalidOperationException($"{Name} was loaded without its samples");
            if (pcm is null) return samples;
            var f = new float[pcm.Length];
            for (int i = 0; i < f.Length; i++) f[i] = pcm[i] / Pcm16Scale;
            return f;
        }
    }

    /// <summary>True when the clip keeps 16-bit samples (<see cref="Pcm16"/>).</summary>
    public bool IsPcm16 => pcm is not null;

    /// <summary>The kept 16-bit samples of a <see cref="Pcm16"/> clip; empty for any other.</summary>
    public ReadOnlySpan<short> Pcm => pcm;

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        var all = Samples;
        float p = 0f;
        foreach (float s in all) { float a = MathF.Abs(s); if (a > p) p = a; }
        return p;
    }

    /// <summary>Root mean square over the whole clip.</summary>
    public float Rms()
    {
        var all = Samples;
        if (all.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in all) sum += s * (double)s;
        return (float)Math.Sqrt(sum / all.Length);
    }

    /// <summary>Signed 16-bit little-endian bytes, clamped, as sound devices and WAV files take them.</summary>
    public byte[] ToPcm16Bytes()
    {
        var q = Quantise(Samples);
        var bytes = new byte[q.Length * 2];
        for (int i = 0; i < q.Length; i++)
        {
            bytes[2 * i] = (byte)q[i];
            bytes[2 * i + 1] = (byte)(q[i] >> 8);
        }
        return bytes;
    }

    /// <summary>Writes the clip as a 16-bit PCM WAV file.</summary>
    public void WriteWav(Stream stream)
    {
        var pcm = ToPcm16Bytes();
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + pcm.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)Channels);
        w.Write(SampleRate);
        w.Write(SampleRate * Channels * 2);
        w.Write((short)(Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length);
        w.Write(pcm);
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
