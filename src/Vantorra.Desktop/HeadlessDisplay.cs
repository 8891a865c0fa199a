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
    public static bool UseOffscreenIfNoDisplay() => !HasDisplay() && UseOffscreen();

    /// <summary>Chooses the offscreen driver (on Linux, unless a video driver was chosen); true when it did.</summary>
    public static bool UseOffscreen()
    {
        if (!OperatingSystem.IsLinux()) return false;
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

    /// <summary>
    /// Whether the X11 display in DISPLAY answers, asked of libX11 as SDL would; null when that
    /// cannot be asked here (not Linux, a Wayland session, another SDL video driver, no libX11).
    /// A display that does not answer would leave the game running with no window.
    /// </summary>
    public static unsafe bool? X11DisplayAnswers()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        string? driver = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER");
        if (!string.IsNullOrEmpty(driver) && driver != "x11") return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
            // null asks for the display named by DISPLAY
            nint connection = ((delegate* unmanaged<nint, nint>)open)(0);
            if (connection == 0) return false;
            _ = ((delegate* unmanaged<nint, int>)close)(connection);
            return true;
        }
        finally { NativeLibrary.Free(x11); }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
