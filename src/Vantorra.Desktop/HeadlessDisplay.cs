using System.Runtime.InteropServices;

namespace Vantorra.Desktop;

/// <summary>
/// Lets the host draw without a display: when no X11 or Wayland display is set on Linux, SDL
/// is pointed at its offscreen video driver, where render targets work (the back buffer does
/// not, which screenshots and pixel tests do not need).
/// </summary>
public static partial class HeadlessDisplay
{
    /// <summary>False on Linux when neither an X11 nor a Wayland display is set.</summary>
    public static bool HasDisplay()
        => !OperatingSystem.IsLinux()
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Chooses the offscreen driver when there is no display; true when it did.</summary>
    public static bool UseOffscreenIfNoDisplay()
    {
        if (!OperatingSystem.IsLinux() || HasDisplay()) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return false;
        // SDL reads the C environment, which Environment.SetEnvironmentVariable does not change
        try
        {
            setenv("SDL_VIDEODRIVER", "offscreen", 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
        return true;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
