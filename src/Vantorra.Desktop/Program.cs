using Vantorra.Common;
using Vantorra.Desktop.Rendering;
using Vantorra.Engine;
using Vantorra.Shell;

namespace Vantorra.Desktop;

internal static class Program
{
    /// <summary>The exit code when no window can be opened (no display, a display that does not answer).</summary>
    public const int NoWindowExitCode = 4;

    private static int Main(string[] args)
    {
        GameOptions options;
        try { options = GameBoot.ParseOptions(args); }
        catch (OptionsException e)
        {
            Console.Error.WriteLine("vantorra: " + e.Message);
            Console.Error.Write(GameOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.Out.Write(GameOptions.Usage); return 0; }
        StartTrace.Enabled = options.StartTrace;
        StartTrace.Mark("options read");
        // the desktop asks a public time server unless told otherwise
        options.TimeServer = GameOptions.ChooseTimeServer(options.TimeServer, Environment.GetEnvironmentVariable(GameOptions.TimeServerVariable), GameOptions.PublicTimeServer);
        // the sounds as files: no window
        if (options.ExportAudio is not null) return SoundExport.Run(options.ExportAudio, Console.Out, Console.Error);

        try { DataFolder.Resolve(options, defaultData: true); }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine("vantorra: " + e.Message);
            return 1;
        }

        // the showcase and the screen previews use no saved game; everything else holds the data folder
        IDisposable? folderLock = null;
        if (!options.Showcase && options.Screen is null)
        {
            try { folderLock = DataFolder.Lock(options.DataDir!); }
            catch (DataFolderException e)
            {
                Console.Error.WriteLine("vantorra: " + e.Message);
                return DataFolder.BusyExitCode;
            }
        }
        // a screenshot needs no screen: without one that answers it is drawn offscreen
        bool? answers = HeadlessDisplay.X11DisplayAnswers();
        if (options.Screenshot is not null)
        {
            if ((!HeadlessDisplay.HasDisplay() || answers == false) && HeadlessDisplay.UseOffscreen()) Log.Info("no display: drawing offscreen");
        }
        else if (!HeadlessDisplay.HasDisplay() || answers == false)
        {
            // the window would never show while the game ran on unseen
            Console.Error.WriteLine(answers == false
                ? $"vantorra: the display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" (DISPLAY) does not answer, so no window can be opened; check DISPLAY, run under xvfb-run, or use Vantorra.Headless"
                : "vantorra: no display (DISPLAY and WAYLAND_DISPLAY are empty), so no window can be opened; run under a display or xvfb-run, or use Vantorra.Headless");
            folderLock?.Dispose();
            return NoWindowExitCode;
        }

        // the sounds, the fonts, the content and the rasteriser come up on other cores while
        // the window and the graphics device are made
        SoundBank.Preload(options.SoundCacheDir, menusFirst: GameBoot.OpensMenus(options));
        var fonts = Task.Run(() => FontLibrary.Load(options.Font));
        GameBoot.PreloadContent();
        ArtBaker.WarmRasteriser();
        StartTrace.Mark("sound, fonts and content load started");
        try
        {
            using var game = new VantorraGame(options, fonts);
            try { game.Run(); }
            finally { GameBoot.Leave(game.Runtime); } // the window closed, the game quit or failed: what changed is written
            if (game.FrameStats is { } stats)
            {
                Console.Out.WriteLine(stats.Line());
                foreach (var line in stats.WhereLines()) Console.Out.WriteLine(line);
            }
            return game.ExitCode;
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or InvalidOperationException or DllNotFoundException)
        {
            Log.Error($"no window could be opened ({e.GetType().Name}: {e.Message}); run under a display, or use Vantorra.Headless");
            return NoWindowExitCode;
        }
        finally { folderLock?.Dispose(); }
    }
}
