using Vantorra.Common;
using Vantorra.Engine;

namespace Vantorra.Shell;

/// <summary>A launch's folders cannot be used: no home folder to put them in, or another copy holds the data folder.</summary>
public sealed class DataFolderException(string message, bool busy = false) : Exception(message)
{
    /// <summary>Another copy of the game holds the data folder.</summary>
    public bool Busy { get; } = busy;
}

/// <summary>
/// The data and cache folders of a launch, made absolute before anything is written, and the
/// lock that keeps a second copy of the game off the same saved game.
/// </summary>
public static class DataFolder
{
    /// <summary>The exit code of a copy that found the data folder held by another.</summary>
    public const int BusyExitCode = 3;

    /// <summary>The lock file in the data folder; it stays behind, and only an open handle holds the lock.</summary>
    public const string LockFileName = "vantorra.lock";

    /// <summary>
    /// Fills <see cref="GameOptions.DataDir"/> (when <paramref name="defaultData"/>, the user's
    /// data folder when none was given) and <see cref="GameOptions.SoundCacheDir"/> with
    /// absolute paths. Throws <see cref="DataFolderException"/> when the data folder would be
    /// relative to the current folder (no home folder) or the home folder does not exist; a
    /// cache with nowhere to go is left out (the sounds are made afresh).
    /// </summary>
    public static void Resolve(GameOptions o, bool defaultData) => Resolve(o, defaultData, Environment.GetEnvironmentVariable);

    /// <summary><see cref="Resolve(GameOptions, bool)"/> with the environment given.</summary>
    internal static void Resolve(GameOptions o, bool defaultData, Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(o);
        // the sounds are cached in the user's cache folder whatever the data folder, so every saved game shares them
        if (o.DataDir is not null) o.DataDir = Path.GetFullPath(o.DataDir);
        string? cache = SoundBank.CacheFolder(o.SoundCacheDir, env, OperatingSystem.IsWindows());
        if (o.DataDir is null && defaultData) o.DataDir = UserDataFolder();
        if (cache is null) Log.Warn("no folder for the sound cache (set HOME or XDG_CACHE_HOME, or give --sound-cache DIR); the sounds are made afresh");
        o.SoundCacheDir = cache;
    }

    /// <summary>The user's data folder, absolute; throws when there is no home folder to put it in.</summary>
    public static string UserDataFolder()
    {
        // the user's folders are looked up only when they exist: a missing home gives a relative path
        string dir = PrefStore.ResolveDataFolder(null);
        if (Path.IsPathRooted(dir)) return dir;
        string? home = Environment.GetEnvironmentVariable(OperatingSystem.IsWindows() ? "APPDATA" : "HOME");
        string why = string.IsNullOrEmpty(home) ? "HOME is not set" : $"the home folder \"{home}\" does not exist";
        throw new DataFolderException($"no folder for the saved game ({why}, so it would land in the current folder); give --data-dir DIR, or set HOME or XDG_DATA_HOME");
    }

    /// <summary>
    /// Takes the data folder for this process: the lock file opened with no sharing, held until
    /// the result is disposed (or the process ends, however it ends, so a killed copy never
    /// blocks the next). Throws <see cref="DataFolderException"/> (busy) when another copy holds
    /// it. A folder where the lock file cannot be made (read-only) is used without the lock:
    /// its saves fail and the player is told.
    /// </summary>
    public static IDisposable Lock(string folder)
    {
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, LockFileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(full);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warn($"the data folder \"{full}\" cannot be locked ({e.Message}); going on without the lock");
            return new Held(null);
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) && File.Exists(path))
        {
            throw new DataFolderException($"another copy of Vantorra is using the data folder \"{full}\"; close it first, or give this one another --data-dir", busy: true);
        }
        try
        {
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException) { } // the pid is a note for people; the open handle is the lock
        return new Held(stream);
    }

    private sealed class Held(FileStream? stream) : IDisposable
    {
        public void Dispose() => stream?.Dispose();
    }
}
