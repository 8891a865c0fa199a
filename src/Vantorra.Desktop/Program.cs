using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Shell;

namespace Vantorra.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (OptionsException e)
        {
            Console.Error.WriteLine("vantorra: " + e.Message);
            Console.Error.Write(GameOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.Out.Write(GameOptions.Usage); return 0; }

        // a screenshot needs no screen
        if (options.Screenshot is not null && HeadlessDisplay.UseOffscreenIfNoDisplay())
            Log.Info("no display: drawing offscreen");
        else if (options.Screenshot is null && !HeadlessDisplay.HasDisplay())
            Log.Warn("no display found (DISPLAY and WAYLAND_DISPLAY are empty): the window may not appear; use xvfb-run, or Vantorra.Headless for runs without a screen");

        try
        {
            using var game = new VantorraGame(options);
            try { game.Run(); }
            finally { GameBoot.Leave(game.Runtime); } // the window closed, the game quit or failed: what changed is written
            return game.ExitCode;
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or InvalidOperationException or DllNotFoundException)
        {
            Log.Error($"no window could be opened ({e.GetType().Name}: {e.Message}); run under a display, or use Vantorra.Headless");
            return 1;
        }
    }
}
