using System.Globalization;

namespace Vantorra.Desktop;

/// <summary>
/// The managed bytes the main thread allocates per window frame, counted from one window
/// update to the next (input, the engine frame with its drawing, presenting, the window's own
/// loop), over the frames that start once the clock has passed a warm-up; and the gen-0
/// collections in that time. Marking a frame allocates nothing. Attached to a runtime, it also
/// splits the counted bytes by the engine's frame phases and component callbacks (what the
/// noting itself allocates is taken off the frame again).
/// </summary>
public sealed class FrameStats
{
    private readonly double warmUp;
    private bool counting;
    private long mark;
    private int gen0AtStart;
    private long noting, tickBytes, insideNoting, bakedInside;
    private readonly Dictionary<(string Where, int Kind), long> where = new();
    private const int PhaseKind = 0, CallbackKind = 1, DrawingKind = 2;

    /// <param name="warmUpSeconds">Frames that start before the clock reaches this are not counted.</param>
    public FrameStats(double warmUpSeconds) => warmUp = warmUpSeconds;

    public double WarmUpSeconds => warmUp;
    /// <summary>Frames counted so far.</summary>
    public long Frames { get; private set; }
    /// <summary>Bytes the counted frames allocated.</summary>
    public long Bytes { get; private set; }
    /// <summary>Counted frames that allocated anything.</summary>
    public long AllocatingFrames { get; private set; }
    /// <summary>The most one counted frame allocated.</summary>
    public long MaxFrameBytes { get; private set; }
    /// <summary>Gen-0 collections since counting began.</summary>
    public int Gen0 => counting ? GC.CollectionCount(0) - gen0AtStart : 0;

    /// <summary>
    /// Called at the start of each window frame with the clock it starts at: closes the frame
    /// before it and opens this one.
    /// </summary>
    public void FrameStarting(double clock)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (counting)
        {
            long bytes = now - mark - noting;
            if (where.Count > 0 || tickBytes > 0) Add(("outside the engine frame", PhaseKind), bytes - tickBytes);
            Frames++;
            Bytes += bytes;
            if (bytes > 0) AllocatingFrames++;
            if (bytes > MaxFrameBytes) MaxFrameBytes = bytes;
        }
        else if (clock >= warmUp)
        {
            counting = true;
            gen0AtStart = GC.CollectionCount(0);
        }
        noting = 0;
        bakedInside = 0;
        tickBytes = 0;
        insideNoting = 0;
        mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Notes the runtime's allocation probe into this: by phase, and by component callback.</summary>
    public void Attach(Vantorra.Engine.Runtime rt) => rt.AllocationProbe = Note;

    /// <summary>Notes the renderer's allocation probe into this: by what was drawn.</summary>
    public void Attach(Rendering.DesktopRenderer renderer)
    {
        renderer.AllocationProbe = NoteDrawing;
        renderer.Art.AllocationProbe = NoteBake;
    }

    private void Note(Vantorra.Engine.Component? c, string phase, long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (c is null)
        {
            // a phase holds the noting of the callbacks inside it
            bytes -= insideNoting;
            insideNoting = 0;
            tickBytes += bytes;
        }
        if (counting && bytes != 0) Add((c is null ? phase : c.GetType().Name + "." + phase, c is null ? PhaseKind : CallbackKind), bytes);
        long cost = GC.GetAllocatedBytesForCurrentThread() - before;
        noting += cost;
        if (c is not null) insideNoting += cost;
    }

    private void NoteDrawing(string part, long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        // the part's own bytes, besides the art baked inside it
        bytes -= bakedInside;
        bakedInside = 0;
        if (counting && bytes != 0) Add((part, DrawingKind), bytes);
        long cost = GC.GetAllocatedBytesForCurrentThread() - before;
        noting += cost;
        insideNoting += cost;
    }

    private void NoteBake(string name, long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (counting && bytes != 0)
        {
            Add(("baking art (all)", DrawingKind), bytes);
            Add(("baked " + name, DrawingKind), bytes);
        }
        long cost = GC.GetAllocatedBytesForCurrentThread() - before;
        noting += cost;
        insideNoting += cost;
        bakedInside += bytes + cost;
    }

    private void Add((string, int) key, long bytes)
    {
        if (bytes == 0) return;
        where.TryGetValue(key, out long had);
        where[key] = had + bytes;
    }

    /// <summary>
    /// The split of the counted bytes, most first, one site a line: the phases of the engine
    /// frame with what happened outside it (these add up to the total), then the component
    /// callbacks (already inside their phases), then the parts of the drawing (inside the phase
    /// "drawing"), each besides the art baked in it, and the baking itself.
    /// </summary>
    public IEnumerable<string> WhereLines(int most = 12)
    {
        var c = CultureInfo.InvariantCulture;
        double frames = Math.Max(1, Frames);
        string[] kinds = { "phase", "callback", "drawing" };
        for (int kind = 0; kind < kinds.Length; kind++)
            foreach (var kv in where.Where(kv => kv.Key.Kind == kind).OrderByDescending(kv => kv.Value).Take(most))
                yield return string.Create(c, $"  {kinds[kind]} {kv.Key.Where}: {kv.Value / frames:0.0} B/frame ({kv.Value} B)");
    }

    /// <summary>The one line printed on exit.</summary>
    public string Line()
    {
        var c = CultureInfo.InvariantCulture;
        double perFrame = Frames > 0 ? (double)Bytes / Frames : 0;
        return string.Create(c, $"frameStats after={warmUp:0.##}s frames={Frames} allocBytesPerFrame={perFrame:0.0} allocatingFrames={AllocatingFrames} maxFrameBytes={MaxFrameBytes} gen0={Gen0}");
    }
}
