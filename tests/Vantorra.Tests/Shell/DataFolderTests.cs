using Vantorra.Common;
using Vantorra.Shell;

namespace Vantorra.Tests.Shell;

/// <summary>One copy of the game per data folder, and folders that are never relative to where the game was started.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ASecondHolderIsRefusedUntilTheFirstLetsGo()
    {
        var first = DataFolder.Lock(dir);
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Lock(dir));
        Assert.True(e.Busy);
        Assert.Contains(dir, e.Message);
        first.Dispose();
        // the file stays behind, as after a killed copy, and does not block
        Assert.True(File.Exists(Path.Combine(dir, DataFolder.LockFileName)));
        DataFolder.Lock(dir).Dispose();
    }

    [Fact]
    public async Task A_second_headless_copy_on_the_same_folder_exits_with_the_busy_code()
    {
        using var held = DataFolder.Lock(dir);
        var (code, stdout, stderr) = await HeadlessProcess.Run(new[] { "--data-dir", dir, "--seconds", "1" });
        Assert.Equal(DataFolder.BusyExitCode, code);
        Assert.Contains("another copy", stderr);
        Assert.Equal("", stdout);
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void TheFoldersAreMadeAbsolute()
    {
        var o = GameOptions.Parse(new[] { "--data-dir", "rel-data" });
        DataFolder.Resolve(o, defaultData: true);
        Assert.True(Path.IsPathRooted(o.DataDir));
        Assert.Equal(Path.GetFullPath("rel-data"), o.DataDir);
        // the sounds are kept in the user's cache folder, not beside the saved game
        Assert.Equal(SoundBank.CacheFolder(), o.SoundCacheDir);
        Assert.True(o.SoundCacheDir is null || Path.IsPathRooted(o.SoundCacheDir));
    }
}
