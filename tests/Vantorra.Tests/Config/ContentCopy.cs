using Vantorra.Config;

namespace Vantorra.Tests.Config;

/// <summary>A test's own copy of the shipped content, in a fresh folder that goes when the test ends.</summary>
public abstract class ContentCopy : IDisposable
{
    /// <summary>The copy's root: the same layout as the shipped content folder.</summary>
    protected readonly string folder;

    protected ContentCopy(string name)
    {
        folder = Path.Combine(Path.GetTempPath(), "vantorra-" + name + "-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(Content.DefaultFolder, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(folder, Path.GetRelativePath(Content.DefaultFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
