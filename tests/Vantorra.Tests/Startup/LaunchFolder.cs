using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Session;

namespace Vantorra.Tests.Startup;

/// <summary>
/// A whole launch's data folder, fresh for each test and removed after it, with the text table
/// as the labels' localiser; the run and the selected mode are put back when the test ends.
/// </summary>
public abstract class LaunchFolder : IDisposable
{
    protected readonly string dir;

    protected LaunchFolder(string name)
    {
        dir = Path.Combine(Path.GetTempPath(), "vantorra-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
    }

    public virtual void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
