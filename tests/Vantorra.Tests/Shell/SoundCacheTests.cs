using Vantorra.Common;

namespace Vantorra.Tests.Shell;

public class SoundCacheTests
{
    private static string TempDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "vantorra-cache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void TheSecondStartReadsTheSoundsTheFirstMade()
    {
        string dir = TempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, "sounds-0123.bin"), "an older build");
            string cutOff = Path.Combine(dir, "sounds-0456.bin.77.tmp");
            File.WriteAllText(cutOff, "a write cut off an hour ago");
            File.SetLastWriteTimeUtc(cutOff, DateTime.UtcNow.AddHours(-1));
            string writing = Path.Combine(dir, "sounds-0456.bin.78.tmp");
            File.WriteAllText(writing, "another start writing right now");
            var made = SoundBank.Load(dir);
            Assert.False(made.FromCache);
            string file = SoundCache.FileFor(dir);
            Assert.True(File.Exists(file));
            // the old build's file and the old cut-off write are gone; a write in progress elsewhere is left alone
            Assert.Equal(new[] { file, writing }.Order(), Directory.GetFiles(dir).Order());

            var read = SoundBank.Load(dir);
            Assert.True(read.FromCache);
            Assert.Equal(made.Effects.Keys, read.Effects.Keys);
            foreach (var (name, takes) in made.Effects)
                for (int i = 0; i < takes.Count; i++)
                {
                    var a = takes[i];
                    var b = read.Effects[name][i];
                    Assert.Equal(a.Clip.Name, b.Clip.Name);
                    Assert.Equal((a.Volume, a.Looping, a.Clip.Channels, a.Clip.Frames), (b.Volume, b.Looping, b.Clip.Channels, b.Clip.Frames));
                }
            var x = made.GameMusic.Samples;
            var y = read.GameMusic.Samples;
            Assert.Equal(x.Length, y.Length);
            for (int i = 0; i < x.Length; i += 97) Assert.True(MathF.Abs(x[i] - y[i]) <= 1.5f / 32767f);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ADamagedCacheIsMadeAfreshAndReplaced()
    {
        string dir = TempDir();
        try
        {
            SoundBank.Load(dir);
            string file = SoundCache.FileFor(dir);
            var bytes = File.ReadAllBytes(file);
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(file, bytes);
            Assert.False(SoundBank.Load(dir).FromCache);
            Assert.True(SoundBank.Load(dir).FromCache);

            File.WriteAllBytes(file, bytes.AsSpan(0, 1000).ToArray()); // cut short
            Assert.False(SoundBank.Load(dir).FromCache);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AFolderThatCannotBeWrittenStillGivesTheSounds()
    {
        string file = Path.GetTempFileName();
        try
        {
            var bank = SoundBank.Load(Path.Combine(file, "cache"));
            Assert.False(bank.FromCache);
            Assert.Equal(56, bank.Effects.Count);
        }
        finally { File.Delete(file); }
    }
}
