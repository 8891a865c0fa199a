/*
 * Checks the sound output end to end by starting a probe program with its own environment and
 * judging it by exit code, printed text and, under the wave driver, the file it recorded. RunProbe
 * finds the program through ProbePath, and ReadRecording turns the recording into mono samples
 * that the first test measures for loudness and pitch. The second test asks for a driver that does
 * not exist and expects a normal exit with one notice. The tests share no state; the first records
 * into a folder of its own and deletes it afterwards.
 */
using System.Diagnostics;

namespace Vantorra.Tests.Desktop;

/// <summary>
/// The desktop sound output, run in a child process (OpenAL Soft reads its driver settings
/// from the environment of the process when it starts).
/// </summary>
public class DesktopAudioTests
{
    /// <summary>
    /// Swaps the project folder in this assembly's own output path, so the probe comes from the
    /// matching build: .../Vantorra.Tests/bin/Debug/x/ becomes
    /// .../Vantorra.AudioProbe/bin/Debug/x/. The separators on both sides make only a whole folder
    /// name match.
    /// </summary>
    private static string ProbePath()
    {
        string self = AppContext.BaseDirectory;
        string sep = Path.DirectorySeparatorChar.ToString();
        string probeDir = self.Replace(sep + "Vantorra.Tests" + sep, sep + "Vantorra.AudioProbe" + sep);
        string dll = Path.Combine(probeDir, "Vantorra.AudioProbe.dll");
        Assert.True(File.Exists(dll), "probe not built at " + dll);
        return dll;
    }

    private static (int code, string stdout, string stderr) RunProbe(float seconds, IDictionary<string, string> env)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProbePath());
        // The invariant culture keeps the decimal point: 1.2 would become "1,2" on a machine set
        // to a comma locale.
        psi.ArgumentList.Add(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // The error stream is drained in the background while the other is read to its end. Read
        // one after the other, a full error pipe would block the child and this process would wait
        // for it forever.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            Assert.Fail("the sound probe hung");
        }
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>Reads the samples of the wave driver's recording (float or 16-bit, any channel count) as mono.</summary>
    private static (float[] mono, int rate) ReadRecording(string path)
    {
        var b = File.ReadAllBytes(path);
        // The chunks start after the 12 bytes of the RIFF header: its id, a size and the WAVE id.
        int pos = 12, channels = 0, rate = 0, bits = 0;
        bool isFloat = false;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            if (id == "fmt ")
            {
                int tag = BitConverter.ToUInt16(b, pos + 8);
                channels = BitConverter.ToInt16(b, pos + 10);
                rate = BitConverter.ToInt32(b, pos + 12);
                bits = BitConverter.ToInt16(b, pos + 22);
                // The extensible format hides the real tag in the first two bytes of its
                // sub-format, 24 bytes into the chunk body.
                if (tag == 0xFFFE) tag = BitConverter.ToUInt16(b, pos + 8 + 24);
                // Tag 3 is IEEE float; any other tag is read below as 16-bit integers.
                isFloat = tag == 3;
            }
            else if (id == "data")
            {
                int start = pos + 8;
                // a recording cut short leaves its sizes unwritten: read to the end
                int len = size < 0 || start + size > b.Length ? b.Length - start : size;
                int bytesPer = bits / 8;
                int frames = len / (bytesPer * channels);
                var mono = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float v = 0f;
                    for (int c = 0; c < channels; c++)
                    {
                        // Samples are interleaved by frame. In 16-bit stereo, frame 10 of channel
                        // 1 is sample 21, which starts 42 bytes into the data.
                        int at = start + (f * channels + c) * bytesPer;
                        v += isFloat ? BitConverter.ToSingle(b, at) : BitConverter.ToInt16(b, at) / 32768f;
                    }
                    mono[f] = v / channels;
                }
                return (mono, rate);
            }
            // A chunk of odd size is followed by a pad byte: size 5 advances 8 + 5 + 1 = 14 bytes.
            // Without it every later chunk id would be read one byte off.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in " + path);
    }

    [Fact]
    public void TheMixReachesTheDeviceAsTheToneThatPlayed()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vantorra-al-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string wav = Path.Combine(dir, "out.wav");
            string conf = Path.Combine(dir, "alsoft.conf");
            // The wave driver writes the mix to this file instead of a sound card, so the test
            // needs no audio hardware.
            File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
            var (code, stdout, stderr) = RunProbe(1.2f, new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" });
            Assert.True(code == 0, stderr);
            Assert.Contains("playing=True", stdout);
            Assert.True(File.Exists(wav), "nothing recorded; " + stderr);

            var (mono, rate) = ReadRecording(wav);
            // More frames than half the rate means over half a second was recorded, whatever rate
            // the device chose.
            Assert.True(mono.Length > rate / 2, $"only {mono.Length} frames recorded");
            double sum = 0;
            var rises = new List<int>();
            for (int i = 0; i < mono.Length; i++)
            {
                sum += mono[i] * (double)mono[i];
                // A rising crossing goes from below zero to zero or above, which happens once per
                // period of a plain tone.
                if (i > 0 && mono[i - 1] < 0f && mono[i] >= 0f) rises.Add(i);
            }
            double rms = Math.Sqrt(sum / mono.Length);
            // A sine's rms is its amplitude divided by the square root of 2, so 0.1 asks for an
            // amplitude of about 0.14.
            Assert.True(rms > 0.1, $"recording nearly silent (rms {rms:0.0000})");
            // the 440 Hz tone, resampled from 32 kHz to the device: the typical distance between two
            // rising zero crossings is one period (the median is blind to a gap the device filled
            // with silence while a busy machine starved the mixer)
            Assert.True(rises.Count > 100, $"only {rises.Count} periods recorded");
            var periods = new List<int>(rises.Count - 1);
            for (int i = 1; i < rises.Count; i++) periods.Add(rises[i] - rises[i - 1]);
            periods.Sort();
            // Periods are whole samples, so the result is coarse: at 48 kHz a median of 109 gives
            // 440.4 Hz. The range below then accepts medians from 100 to 126.
            double hz = rate / (double)periods[periods.Count / 2];
            Assert.InRange(hz, 380, 480);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void WithoutADeviceTheGamePlaysSilentlyAndSaysSoOnce()
    {
        var (code, stdout, stderr) = RunProbe(0.3f, new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" });
        Assert.Equal(0, code);
        Assert.Contains("playing=False", stdout);
        // Assert.Single fails on no match as well as on two, so a repeated notice breaks the test
        // too.
        Assert.Single(stderr.Split('\n'), l => l.Contains("no sound device"));
    }
}
