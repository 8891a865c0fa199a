using Vantorra.Desktop.Audio;
using Vantorra.Engine;

namespace Vantorra.AudioProbe;

/// <summary>
/// Plays a tone through the desktop sound output for a moment, the way the host does (tick,
/// then update the output, once a frame), and prints whether a device took it. Run by the
/// tests in a process of its own, so OpenAL Soft can be pointed at a recording driver.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1f;
        var rt = new Runtime(1);
        const int rate = 32000;
        var tone = new float[rate / 2];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(MathF.Tau * 440f * i / rate) * MathF.Min(1f, (tone.Length - i) / 800f);
        var src = new GameObject("tone").AddComponent<AudioSource>();
        src.Clip = new AudioClip("tone", tone, rate, 1);
        src.Loop = true;
        src.Play();

        using var audio = new DesktopAudio();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            rt.Tick((float)(now - last));
            last = now;
            audio.Update();
            Thread.Sleep(10);
        }
        Console.Out.WriteLine($"playing={audio.IsPlaying} blocks={audio.BlocksSubmitted}");
        return 0;
    }
}
