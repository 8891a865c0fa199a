using Vantorra.Engine;
using Vantorra.Engine.Widgets;

namespace Vantorra.Tests;

/// <summary>What a player does to a headless runtime: let frames pass, press the back key, click a button.</summary>
internal static class PlayerHands
{
    public const float Frame = 1f / 60f;

    public static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Tick(Frame);
    }

    /// <summary>Lets about <paramref name="seconds"/> of frames pass, at least one.</summary>
    public static void Seconds(Runtime rt, float seconds) => Frames(rt, Math.Max(1, (int)MathF.Round(seconds / Frame)));

    /// <summary>Steps frames until the condition holds; fails after <paramref name="seconds"/> of frames.</summary>
    public static void Until(Runtime rt, Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < seconds * 60f && !condition(); i++) rt.Tick(Frame);
        Assert.True(condition(), "timed out waiting for " + what);
    }

    /// <summary>The device's back key (Esc on the desktop), pressed for one frame.</summary>
    public static void Back(Runtime rt)
    {
        rt.Input.PressButton(InputState.Back);
        rt.Tick(Frame);
    }

    /// <summary>Clicks a button with the mouse, through the widgets' hit testing; the pointer then leaves the screen when asked.</summary>
    public static void Click(Runtime rt, Button b, Canvas canvas, bool pointerAway = true)
    {
        var r = Graphic.ScreenBounds(b.Rect, canvas);
        var at = new Vec2((r.Left + r.Right) * 0.5f, (r.Top + r.Bottom) * 0.5f);
        rt.Input.SetPointer(at, false);
        rt.Tick(Frame);
        rt.Input.SetPointer(at, true);
        rt.Tick(Frame);
        rt.Input.SetPointer(at, false);
        rt.Tick(Frame);
        if (!pointerAway) return;
        rt.Input.SetPointer(new Vec2(-100f, -100f), false);
        rt.Tick(Frame);
    }

    /// <summary>
    /// Today's daily reward counts as claimed in the open saved game, so the garage opens without
    /// its calendar (for tests about something else; call it once the launch opened the save).
    /// </summary>
    public static void TodaysRewardAlreadyClaimed()
    {
        var today = Vantorra.Player.PlayerDataManager.Now.Date;
        Vantorra.Player.TankPrefs.SetDateTime(Vantorra.Player.PrefKeys.NextDailyBonusBeginTime, today.AddDays(1));
        Vantorra.Player.TankPrefs.SetDateTime(Vantorra.Player.PrefKeys.NextDailyBonusEndTime, today.AddDays(2));
    }
}
