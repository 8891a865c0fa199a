namespace Vantorra.Session;

/// <summary>
/// The controls panel of a player's first run: it shows from the start, stays while the player has
/// not yet both driven and fired, then fades out over <see cref="FadeSeconds"/>. Driving and
/// firing need not happen together; each is remembered once done.
/// </summary>
internal sealed class ControlsLesson
{
    /// <summary>How long the panel takes to fade once both are done.</summary>
    public const float FadeSeconds = 0.8f;

    public bool Driven { get; private set; }
    public bool Fired { get; private set; }
    /// <summary>The panel's opacity: 1 while it teaches, falling to 0 as it fades; 0 when not shown.</summary>
    public float Opacity { get; private set; }
    /// <summary>Both have been done (the player has learned the controls).</summary>
    public bool Learned => Driven && Fired;
    /// <summary>The panel is on screen (teaching or fading).</summary>
    public bool Showing => Opacity > 0f;

    /// <summary>Starts the lesson: the panel shows until the player drives and fires.</summary>
    public void Begin()
    {
        Driven = Fired = false;
        Opacity = 1f;
    }

    /// <summary>No panel in this run (a returning player, or the bot plays).</summary>
    public void Skip()
    {
        Driven = Fired = true;
        Opacity = 0f;
    }

    /// <summary>
    /// A frame of play: whether the player drove or fired in it. Returns true on the frame the
    /// lesson is learned, so the caller can save it once.
    /// </summary>
    public bool Note(bool drove, bool fired, float dt)
    {
        if (!Showing) return false;
        bool before = Learned;
        Driven |= drove;
        Fired |= fired;
        if (Learned) Opacity = MathF.Max(0f, Opacity - dt / FadeSeconds);
        return Learned && !before;
    }
}
