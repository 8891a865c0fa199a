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

    protected LiveRun()
    {
        Rt = GameBoot.Start(GameOptions.Parse(new[] { "--start", "run", "--level", "0", "--data-dir", dir }));
        Step(2f);
        Game = TankGame.instance!;
        Assert.Same(Rt, Game.Runtime);
        Assert.NotNull(Game.playerTankContainer);
    }

    public void Dispose()
    {
        TankGame.Running = false;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    protected static Menu M => Menu.instance!;
    protected float GameTime => Rt.Time.FrameTime;

    protected void Step(float seconds)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 0; i < n; i++) Rt.Tick(Frame);
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="seconds"/> of real time.</summary>
    protected void Until(Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < seconds * 60f && !condition(); i++) Rt.Tick(Frame);
        Assert.True(condition(), "timed out waiting for " + what);
    }

    /// <summary>The device's back key (Esc on the desktop), pressed for one frame.</summary>
    protected void Back()
    {
        Rt.Input.PressButton(InputState.Back);
        Rt.Tick(Frame);
    }

    /// <summary>Clicks a button with the mouse, through the widgets' hit testing.</summary>
    protected void Click(Button b)
    {
        var r = Graphic.ScreenBounds(b.Rect, M.canvas);
        var at = new Vec2((r.Left + r.Right) * 0.5f, (r.Top + r.Bottom) * 0.5f);
        Rt.Input.SetPointer(at, false);
        Rt.Tick(Frame);
        Rt.Input.SetPointer(at, true);
        Rt.Tick(Frame);
        Rt.Input.SetPointer(at, false);
        Rt.Tick(Frame);
    }
}
