using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Vantorra.Common;
using Vantorra.Desktop.Audio;
using Vantorra.Desktop.Rendering;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Menus;
using Vantorra.Shell;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Vantorra.Desktop;

/// <summary>
/// The desktop window: boots the game, runs one engine frame per MonoGame update on real
/// time, feeds the input, draws the runtime's drawing data when the engine asks for it, and
/// toggles full screen (F11, Alt+Enter) and the debug lines (F3). With <c>--screenshot</c> it
/// steps fixed 1/60 s frames up to the requested game time, saves that frame as PNG and exits.
/// </summary>
public sealed class VantorraGame : Game
{
    private readonly GameOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopInput input = new();
    private DesktopRenderer? renderer;
    private DesktopAudio? audio;
    private Runtime? runtime;
    private IDisposable? stopSignals;
    private RenderTarget2D? captureTarget;
    private bool drawThisTick = true;
    private bool screenshotTaken;
    private bool menuReadyShown, menuReadyTold;
    // the launch's cover as last drawn (its size), and whether this frame kept it instead of drawing
    private (int W, int H) coverShownAt;
    private bool drawSkipped;
    private int frameFailures;
    private int windowedWidth, windowedHeight;

    private readonly Task<FontLibrary>? fontsLoading;
    private readonly FrameStats? frameStats;

    /// <param name="fonts">The fonts, when the host started loading them already.</param>
    public VantorraGame(GameOptions options, Task<FontLibrary>? fonts = null)
    {
        this.options = options;
        fontsLoading = fonts;
        if (options.FrameStatsAfter is { } after && options.Screenshot is null) frameStats = new FrameStats(after);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            HardwareModeSwitch = false,
            IsFullScreen = false,
        };
        windowedWidth = options.WindowWidth;
        windowedHeight = options.WindowHeight;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Vantorra";
        StartTrace.Mark("window made");
    }

    public Runtime? Runtime => runtime;
    public DesktopRenderer? Renderer => renderer;
    /// <summary>With --frame-stats: the bytes allocated per frame after the warm-up.</summary>
    public FrameStats? FrameStats => frameStats;
    /// <summary>0 after a clean run; 1 when the screenshot could not be written or start-up failed.</summary>
    public int ExitCode { get; private set; }
    /// <summary>Raised once the game is booted, before its first frame (sound and other host services hook in here).</summary>
    public event Action<VantorraGame, Runtime>? Booted;

    protected override void Initialize()
    {
        StartTrace.Mark("graphics device made");
        base.Initialize();
        Window.ClientSizeChanged += OnResize;
        // key events as well as the once-a-frame keyboard state, so a tap between two frames counts
        Window.KeyDown += (_, e) => input.OnKeyDown(e.Key);
        Window.KeyUp += (_, e) => input.OnKeyUp(e.Key);
        // full screen at the display's own size, the window size kept for coming back
        if (options.Fullscreen && options.Screenshot is null) ToggleFullscreen();
        using (StartTrace.Time("renderer and fonts"))
            renderer = new DesktopRenderer(GraphicsDevice, fontsLoading?.GetAwaiter().GetResult() ?? FontLibrary.Load(options.Font));
        // the host's Main fills it (absolute); a game made without it caches in the user's cache folder
        options.SoundCacheDir ??= SoundBank.CacheFolder();
        // the big art (the cover first of all) is kept beside the sounds
        if (options.SoundCacheDir is { } cacheDir) renderer.Art.Cache = new RasterCache(Path.Combine(cacheDir, "art"));
        try
        {
            // labels that fit their text measure it with the real fonts
            var fonts = new FontMeasurer(renderer.Fonts);
            using (StartTrace.Time("game booted"))
                runtime = GameBoot.Start(options, _ => Vantorra.Engine.Widgets.TextMetrics.Measurer = fonts);
        }
        catch (Exception e)
        {
            Log.Error($"start-up failed: {e.GetType().Name}: {e.Message}");
            ExitCode = 1;
            Exit();
            return;
        }
        runtime.Draw += OnRuntimeDraw;
        frameStats?.Attach(runtime);
        if (frameStats is not null) frameStats.Attach(renderer);
        stopSignals = GameBoot.WatchStopSignals(runtime);
        SetScreenSize(runtime, DrawWidth, DrawHeight);
        // a screenshot is taken in silence
        using (StartTrace.Time("audio device"))
            audio = new DesktopAudio(mute: options.Mute || options.Screenshot is not null);
        // the window going to the background is the game's application pause (not while taking a screenshot)
        if (options.Screenshot is null)
        {
            Activated += (_, _) => runtime?.SetApplicationPaused(false);
            Deactivated += (_, _) => runtime?.SetApplicationPaused(true);
        }
        Booted?.Invoke(this, runtime);
    }

    private int DrawWidth => options.Screenshot is not null ? options.WindowWidth : Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferWidth);
    private int DrawHeight => options.Screenshot is not null ? options.WindowHeight : Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferHeight);

    private static void SetScreenSize(Runtime rt, int w, int h)
    {
        var world = rt.GetSystem<RenderWorld>();
        world.ScreenWidth = w;
        world.ScreenHeight = h;
        var overlay = rt.GetSystem<Overlay>();
        overlay.ScreenWidth = w;
        overlay.ScreenHeight = h;
    }

    private void OnResize(object? sender, EventArgs e)
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (graphics.PreferredBackBufferWidth == b.Width && graphics.PreferredBackBufferHeight == b.Height) return;
        graphics.PreferredBackBufferWidth = b.Width;
        graphics.PreferredBackBufferHeight = b.Height;
        graphics.ApplyChanges();
    }

    private void ToggleFullscreen()
    {
        if (!graphics.IsFullScreen)
        {
            windowedWidth = graphics.PreferredBackBufferWidth;
            windowedHeight = graphics.PreferredBackBufferHeight;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedWidth;
            graphics.PreferredBackBufferHeight = windowedHeight;
        }
        graphics.ApplyChanges();
    }

    protected override void Update(GameTime gameTime)
    {
        base.Update(gameTime);
        var rt = runtime;
        if (rt is null) return;
        if (options.Screenshot is not null)
        {
            // Exit takes effect after this update; take the picture once
            if (screenshotTaken) return;
            screenshotTaken = true;
            TakeScreenshot(rt, options.Screenshot, options.At);
            Exit();
            return;
        }

        // the window's frame runs from one update to the next
        double clock = options.AtRealTime ? rt.Time.RealSeconds : rt.Time.FrameSeconds;
        frameStats?.FrameStarting(clock);
        if (options.Seconds is { } seconds && clock >= seconds)
        {
            Exit();
            return;
        }

        input.Read(rt.Input, IsActive);
        if (input.ToggleFullscreen) ToggleFullscreen();
        if (input.ToggleDebug)
        {
            var debug = rt.GetSystem<DebugDraw>();
            debug.Enabled = !debug.Enabled;
        }

        SetScreenSize(rt, DrawWidth, DrawHeight);
        drawThisTick = true;
        long tickStarted = StartTrace.Enabled && !menuReadyTold ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        try
        {
            rt.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
            audio?.Update();
        }
        catch (Exception e)
        {
            // the loop already catches game code; this is the last line before the window dies
            if (++frameFailures <= 10)
                Log.Error($"frame {rt.Time.FrameCount} threw {e.GetType().Name}: {e.Message}" + (frameFailures == 10 ? " (further failures are not logged)" : ""));
        }
        if (drawSkipped)
        {
            // the window keeps showing the cover: no frame to present
            drawSkipped = false;
            SuppressDraw();
        }
        if (rt.QuitRequested) Exit();
        if (tickStarted != 0)
            StartTrace.Mark($"frame {rt.Time.FrameCount} ticked and drawn ({System.Diagnostics.Stopwatch.GetElapsedTime(tickStarted).TotalMilliseconds:0.0} ms)");
        if ((options.ExitAtMenu || options.StartTrace) && !menuReadyShown && Menu.MainMenuReady(rt)) menuReadyShown = true;
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // the frame that first shows the main menu ready is on the screen now
        if (menuReadyShown && !menuReadyTold && options.StartTrace)
        {
            StartTrace.Mark("main menu ready on the screen");
            StartTrace.Print(Console.Out);
            StartTrace.Enabled = false;
            if (!options.ExitAtMenu) menuReadyTold = true;
        }
        if (menuReadyShown && options.ExitAtMenu && !menuReadyTold)
        {
            menuReadyTold = true;
            var took = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Console.Out.WriteLine($"main menu ready after {took.TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} ms");
            Exit();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        // the frame was drawn inside the engine's frame, at its drawing point
        base.Draw(gameTime);
    }

    private void OnRuntimeDraw()
    {
        if (!drawThisTick || renderer is null || runtime is null) return;
        // while the launch's first load runs behind its opaque cover nothing on the screen
        // changes: the cover drawn once stays on the screen until the load ends
        if (options.Screenshot is null && Menu.LaunchCoverStill(runtime))
        {
            var size = (DrawWidth, DrawHeight);
            if (coverShownAt == size)
            {
                drawSkipped = true;
                return;
            }
            coverShownAt = size;
        }
        using (StartTrace.Time("drawn"))
            renderer.Render(runtime, captureTarget, DrawWidth, DrawHeight);
    }

    /// <summary>Steps fixed frames up to game time <paramref name="at"/>, draws that frame offscreen and saves it.</summary>
    private void TakeScreenshot(Runtime rt, string file, float at)
    {
        const float frame = 1f / 60f;
        int w = options.WindowWidth, h = options.WindowHeight;
        SetScreenSize(rt, w, h);
        int maxFrames = (int)MathF.Ceiling(at / frame) * 4 + 60;
        int frames = 0;
        drawThisTick = false;
        bool real = options.AtRealTime;
        double Clock() => real ? rt.Time.RealSeconds : rt.Time.FrameSeconds;
        while (Clock() + frame * 0.5f < at && frames < maxFrames)
        {
            // the frame that reaches the requested time is the one drawn
            drawThisTick = Clock() + frame * 1.5f >= at;
            if (drawThisTick) captureTarget ??= new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
            rt.Tick(frame);
            frames++;
        }
        if (captureTarget is null)
        {
            // asked for time 0: draw the start state
            captureTarget = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
            drawThisTick = true;
            rt.Tick(0f);
        }
        drawThisTick = false;
        GraphicsDevice.SetRenderTarget(null);
        try
        {
            SavePng(captureTarget, file);
            Log.Info($"screenshot at {Clock():0.00} s {(real ? "real" : "game")} time written to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"screenshot \"{file}\" could not be written: {e.Message}");
            ExitCode = 1;
        }
        if (rt.ExceptionCount > 0) ExitCode = 1;
    }

    /// <summary>Writes a render target as an opaque PNG file.</summary>
    public static void SavePng(RenderTarget2D target, string file)
    {
        int w = target.Width, h = target.Height;
        var pixels = new byte[w * h * 4];
        target.GetData(pixels);
        // the frame is opaque; drop whatever alpha blending left in the target
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("PNG encoding failed");
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir is not null) Directory.CreateDirectory(dir);
        string temp = file + ".tmp";
        using (var fs = File.Create(temp)) data.SaveTo(fs);
        File.Move(temp, file, overwrite: true);
    }

    protected override void UnloadContent()
    {
        stopSignals?.Dispose();
        captureTarget?.Dispose();
        audio?.Dispose();
        renderer?.Dispose();
        renderer?.Fonts.Dispose();
        base.UnloadContent();
    }
}
