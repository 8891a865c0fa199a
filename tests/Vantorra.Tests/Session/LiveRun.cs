using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Session;
using Vantorra.Shell;

namespace Vantorra.Tests.Session;

/// <summary>
/// A launch straight into an adventure run on level 0, headless, with the real session and the
/// real in-run screens, driven by the player's keys and clicks.
/// </summary>
public abstract class LiveRun : IDisposable
{
    protected const float Frame = 1f / 60f;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-live-" + Guid.NewGuid().ToString("N"));
    protected readonly Runtime Rt;
    protected readonly TankGame Game;

    protected LiveRun() : this(null) { }

    /// <param name="prepare">Fills the data folder (made empty) before the game starts in it.</param>
    protected LiveRun(Action<string>? prepare)
    {
        if (prepare is not null)
        {
            Directory.CreateDirectory(dir);
            prepare(dir);
        }
        Rt = GameBoot.Start(GameOptions.Parse(new[] { "--start", "run", "--level", "0", "--data-dir", dir }));
        Step(2f);
        Game = TankGame.instance!;
        Assert.Same(Rt, Game.Runtime);
        Assert.NotNull(Game.playerTankContainer);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected static Menu M => Menu.instance!;
    /// <summary>The folder of the run's saved game.</summary>
    protected string DataDir => dir;
    protected float GameTime => Rt.Time.FrameTime;

    protected void Step(float seconds) => PlayerHands.Seconds(Rt, seconds);

    /// <summary>Steps frames until the condition holds; fails after <paramref name="seconds"/> of frames.</summary>
    protected void Until(Func<bool> condition, float seconds, string what) => PlayerHands.Until(Rt, condition, seconds, what);

    /// <summary>The device's back key (Esc on the desktop), pressed for one frame.</summary>
    protected void Back() => PlayerHands.Back(Rt);

    /// <summary>Clicks a button with the mouse, through the widgets' hit testing.</summary>
    protected void Click(Button b) => PlayerHands.Click(Rt, b, M.canvas, pointerAway: false);
}
