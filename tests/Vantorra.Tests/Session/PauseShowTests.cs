using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;

namespace Vantorra.Tests.Session;

/// <summary>The pause panel stands whole on the frame the player pauses, and takes a press at once.</summary>
public sealed class PauseShowTests : LiveRun
{
    /// <summary>Every part of the pause screen drawn at its full size and opacity, its buttons shown.</summary>
    private static void AssertWhole(PauseScreen pause)
    {
        Assert.True(pause.container.ActiveInHierarchy);
        foreach (var e in pause.container.GetComponentsInChildren<AnimatedUIElement>(true))
        {
            Assert.True(e.Group.Alpha == 1f, $"{e.GameObject.Name} is at opacity {e.Group.Alpha}");
            Assert.True(e.Transform.LocalScale.X >= e.maxScale - 1e-4f, $"{e.GameObject.Name} is at scale {e.Transform.LocalScale.X}");
        }
        foreach (var b in new[] { pause.resumeButton, pause.backToMainButton, pause.soundButton })
            Assert.True(b.GameObject.ActiveInHierarchy, b.GameObject.Name + " is not shown");
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("pause button")]
    public void The_pause_panel_is_whole_on_the_press_frame_and_resume_is_taken_at_once(string way)
    {
        if (way == "back key") Back();
        else Click(M.Hud.pauseButton);
        var pause = M.PauseScreen;
        AssertWhole(pause);
        float paused = GameTime;

        // the settle that follows never hides it
        for (int i = 0; i < 40; i++)
        {
            Rt.Tick(Frame);
            AssertWhole(pause);
        }
        Assert.Equal(paused, GameTime);

        // the very first press of resume goes through
        Click(pause.resumeButton);
        Step(1f);
        Assert.True(M.Hud.container.ActiveSelf);
        Assert.True(GameTime > paused + 0.5f, $"game time {GameTime} did not run on from {paused}");
    }
}
