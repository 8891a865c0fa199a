namespace Vantorra.Engine;

/// <summary>A hook the physics layer plugs into the loop.</summary>
public interface IPhysicsStepper
{
    /// <summary>Advances the world by one fixed step and delivers contact callbacks.</summary>
    void Step(float dt);
}

/// <summary>
/// One running game: its objects, scenes, clocks, input, routines, tweens and random source.
/// The host calls <see cref="Tick"/> once a frame. Code finds its runtime through
/// <see cref="Current"/>, which is ambient to the flow of control (not process-wide): it is set
/// when a runtime is made and entered again at every <see cref="Tick"/>, so two games in one
/// process (tests running side by side) each see their own.
/// </summary>
public sealed class Runtime
{
    // flows with the execution context: into called code, awaits and started tasks, but never
    // across to another test or thread that did not start from here
    private static readonly AsyncLocal<Runtime?> current = new();

    /// <summary>The runtime that static accessors (Time, Input, Tweens, the managers, …) read.</summary>
    public static Runtime Current => current.Value ?? throw new InvalidOperationException("no runtime: create one with new Runtime()");
    public static bool HasCurrent => current.Value is not null;
    /// <summary>The current runtime, or null when this flow has none.</summary>
    public static Runtime? CurrentOrNull => current.Value;

    /// <param name="seed">The seed of the runtime's random source.</param>
    /// <param name="layers">The game's physics layers and collision matrix; a runtime without
    /// one can do everything but physics.</param>
    public Runtime(int seed = 1, LayerTable? layers = null)
    {
        Layers = layers;
        Random = new RandomSource(seed);
        current.Value = this;
        Time = new GameTime();
        Input = new InputState();
        Components = new ComponentSystem(this);
        Routines = new RoutineSystem(this);
        Tweens = new TweenSystem(this);
        Destroyer = new Destroyer(this);
        Scenes = new SceneSystem(this);
    }

    public GameTime Time { get; }
    public InputState Input { get; }
    public ComponentSystem Components { get; }
    public RoutineSystem Routines { get; }
    public TweenSystem Tweens { get; }
    public SceneSystem Scenes { get; }
    public RandomSource Random { get; }
    internal Destroyer Destroyer { get; }
    public IPhysicsStepper? Physics { get; set; }
    /// <summary>The game's physics layers and collision matrix, given at creation.</summary>
    public LayerTable? Layers { get; }

    /// <summary>The runtime's services: managers, the game's hooks and per-game state, subsystems.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>
    /// The runtime's single instance of a subsystem (drawing world, sound mixer, widget canvas
    /// list, …), created on first use. Subsystems live exactly as long as their runtime.
    /// </summary>
    public T GetSystem<T>() where T : class, new() => Services.Get<T>();

    /// <summary>True when the subsystem was already created, without creating it.</summary>
    public bool TryGetSystem<T>(out T? system) where T : class
    {
        system = Services.Find<T>();
        return system is not null;
    }

    /// <summary>Live objects (not yet destroyed), for leak checks.</summary>
    public int ObjectCount { get; internal set; }
    /// <summary>Exceptions thrown by game code and caught by the loop.</summary>
    public int ExceptionCount { get; private set; }
    public Exception? LastException { get; private set; }
    /// <summary>Set by the game when the player asks to quit; hosts close.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// True (the default) while something shows or plays what this runtime makes: a window, a
    /// screenshot, a test that reads the drawing data. A host that neither draws nor plays sound
    /// turns it off before the game starts, and the work that only feeds drawing and sound is
    /// skipped: visual particles and lightning bolts are not simulated, the widget trees are not
    /// laid out or put into the overlay (a hit test still lays them out first), the mouse does not
    /// hover, and the game leaves out its own drawing-only upkeep. Game rules never read it.
    /// </summary>
    public bool Presentation { get; set; } = true;

    /// <summary>Text of the device model and the platform identifier.</summary>
    public string DeviceModel { get; set; } = Environment.OSVersion.VersionString;
    public string Platform { get; set; } = OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    /// <summary>Raised after the frame's updates, before end-of-frame routines: the host draws here.</summary>
    public event Action? Draw;

    /// <summary>
    /// Measuring aid, off (null) in the game: when set, every component callback of the frame
    /// loop and every phase of a frame reports the managed bytes it allocated on this thread
    /// (the component or null, the phase's name, the bytes).
    /// </summary>
    public Action<Component?, string, long>? AllocationProbe { get; set; }

    private long probeMark;

    /// <summary>With the probe on, reports what was allocated since the last mark as the phase <paramref name="name"/>.</summary>
    private void PhaseDone(string name)
    {
        var probe = AllocationProbe;
        if (probe is null) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        probe(null, name, now - probeMark);
        probeMark = GC.GetAllocatedBytesForCurrentThread();
    }

    // the widget canvases: pointer events before the frame's updates, layout and overlay before drawing
    internal event Action? BeforeUpdate;
    internal event Action? BeforeDraw;

    /// <summary>Makes this the runtime of the calling flow (and of what it calls and starts).</summary>
    public void MakeCurrent() => current.Value = this;

    public void Quit() => QuitRequested = true;

    internal void ReportException(Exception e, object? where, string what)
    {
        ExceptionCount++;
        LastException = e;
        Log.Error($"{what} of {where?.ToString() ?? "?"} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>Tells every component that the application went to the background or came back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        foreach (var c in Scenes.FindAll<Component>())
        {
            try { c.OnApplicationPause(paused); }
            catch (Exception e) { ReportException(e, c, "OnApplicationPause"); }
        }
    }

    /// <summary>
    /// One frame: input, scene loading, physics steps (per-step callbacks, step routines, the
    /// world step with its contacts), per-frame callbacks, frame routines, tweens, after-update
    /// callbacks, drawing, end-of-frame routines, then due destructions.
    /// </summary>
    public void Tick(float realDelta)
    {
        MakeCurrent();
        var t = Time;
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        float frameReal = MathF.Min(realDelta, GameTime.MaxFrameTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = frameReal;
        t.RealSeconds += frameReal;
        float gameDelta = frameReal * t.TimeScale;
        t.FrameDelta = gameDelta;
        t.FrameSeconds += gameDelta;

        if (AllocationProbe is not null) probeMark = GC.GetAllocatedBytesForCurrentThread();
        Input.BeginFrame();
        PhaseDone("input");
        Scenes.Process();
        PhaseDone("scenes");
        Components.RunStarts();
        PhaseDone("starts");

        if (t.TimeScale > 0f)
        {
            t.Accumulator += gameDelta;
            int steps = 0;
            while (t.Accumulator >= GameTime.FixedStep - 1e-6f && steps < GameTime.MaxStepsPerFrame)
            {
                t.Accumulator -= GameTime.FixedStep;
                steps++;
                t.StepCount++;
                t.InFixedStep = true;
                try
                {
                    Components.RunFixedUpdate();
                    PhaseDone("fixed updates");
                    Routines.RunFixed();
                    PhaseDone("step routines");
                    Physics?.Step(GameTime.FixedStep);
                    PhaseDone("physics step");
                }
                catch (Exception e) { ReportException(e, Physics, "physics step"); }
                finally { t.InFixedStep = false; }
            }
            if (steps == GameTime.MaxStepsPerFrame && t.Accumulator > GameTime.FixedStep) t.Accumulator = 0f;
        }

        PhaseDone("physics");
        Components.RunStarts();
        PhaseDone("starts");
        try { BeforeUpdate?.Invoke(); }
        catch (Exception e) { ReportException(e, null, "widget input"); }
        PhaseDone("widget input");
        Components.RunUpdate();
        PhaseDone("updates");
        Routines.RunFrame();
        PhaseDone("routines");
        Tweens.Run();
        PhaseDone("tweens");
        Components.RunLateUpdate();
        PhaseDone("late updates");

        try { BeforeDraw?.Invoke(); }
        catch (Exception e) { ReportException(e, null, "widget layout"); }
        PhaseDone("widget layout");
        try { Draw?.Invoke(); }
        catch (Exception e) { ReportException(e, null, "drawing"); }
        PhaseDone("drawing");

        Routines.RunEndOfFrame();
        PhaseDone("end-of-frame routines");
        Destroyer.Run();
        PhaseDone("destruction");
    }

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float frame = 1f / 60f)
    {
        int n = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < n; i++) Tick(frame);
    }
}
