using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vantorra.Common;
using Vantorra.Desktop;
using Vantorra.Engine;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Shell;

namespace Vantorra.Tests.Session;

/// <summary>
/// The controls panel of the first run, over a real first start: it shows the keys until the
/// player has both driven and fired with them, then fades, and a later run does not show it.
/// </summary>
public sealed class ControlsHintTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-hint-" + Guid.NewGuid().ToString("N"));
    private readonly DesktopInput desktop = new();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static (TankGame game, Menu menu) WaitForRun(Runtime rt)
    {
        for (int i = 0; i < 600 && !(TankGame.instance is { } g && g.Runtime == rt && g.playerTankContainer is not null); i++) rt.Tick(Frame);
        var game = TankGame.instance!;
        Assert.Same(rt, game.Runtime);
        Assert.NotNull(game.playerTankContainer);
        return (game, Menu.instance!);
    }

    private void Frames(Runtime rt, float seconds, params Keys[] keys)
    {
        for (float t = 0f; t < seconds; t += Frame)
        {
            desktop.Read(rt.Input, true, new KeyboardState(keys), default, default, new TouchCollection(Array.Empty<TouchLocation>()));
            rt.Tick(Frame);
        }
    }

    private static bool Shown(Menu menu) => menu.Hud.controlsHint.ActiveInHierarchy && menu.Hud.controlsHintGroup.Alpha > 0f;

    [Theory]
    [InlineData(Keys.D, Keys.Space)]
    [InlineData(Keys.Space, Keys.Left)]
    public void The_first_run_shows_the_keys_until_the_player_has_driven_and_fired_and_a_later_run_does_not(Keys firstKey, Keys secondKey)
    {
        // a new player's first start goes straight into a run
        var rt = GameBoot.Start(GameOptions.Parse(new[] { "--seed", "3", "--data-dir", dir }));
        var (game, menu) = WaitForRun(rt);
        Frames(rt, 1f);
        Assert.True(Shown(menu));

        // one of the two is not enough, however long it goes on
        Frames(rt, 3f, firstKey);
        Frames(rt, 1f);
        Assert.True(Shown(menu));
        Assert.Equal(1f, menu.Hud.controlsHintGroup.Alpha);
        Assert.False(PlayerDataManager.ControlsLearned);

        // the other one too: the panel fades and goes
        Frames(rt, 0.3f, secondKey);
        Assert.True(PlayerDataManager.ControlsLearned);
        Frames(rt, ControlsLesson.FadeSeconds + 0.2f);
        Assert.False(Shown(menu));
        Assert.False(game.ControlsLesson.Showing);
        GameBoot.Leave(rt);

        // the next launch of the same saved game starts a run without the panel
        var again = GameBoot.Start(GameOptions.Parse(new[] { "--start", "run", "--seed", "3", "--data-dir", dir }));
        var (_, menu2) = WaitForRun(again);
        Frames(again, 1f);
        Assert.False(Shown(menu2));
        GameBoot.Leave(again);
    }

    [Theory]
    // (drove, fired) per frame; whether the lesson is learned after them
    [InlineData("", false)]
    [InlineData("D.", false)]
    [InlineData("DDDD", false)]
    [InlineData("FFF", false)]
    [InlineData("DF", true)]
    [InlineData("F..D", true)]
    [InlineData("B", true)]
    public void The_lesson_is_learned_once_both_have_been_done_in_any_order(string frames, bool learned)
    {
        var lesson = new ControlsLesson();
        lesson.Begin();
        int learnedFrames = 0;
        foreach (char c in frames)
            if (lesson.Note(c is 'D' or 'B', c is 'F' or 'B', 0f)) learnedFrames++;
        Assert.Equal(learned, lesson.Learned);
        // the caller is told once, on the frame it is learned
        Assert.Equal(learned ? 1 : 0, learnedFrames);
        // until learned the panel stays fully shown
        if (!learned) Assert.Equal(1f, lesson.Opacity);
    }

    [Fact]
    public void Once_learned_the_panel_fades_over_its_fade_time_and_a_skipped_lesson_shows_nothing()
    {
        var lesson = new ControlsLesson();
        lesson.Begin();
        lesson.Note(true, true, 0f);
        lesson.Note(false, false, ControlsLesson.FadeSeconds / 2f);
        Assert.InRange(lesson.Opacity, 0.4f, 0.6f);
        lesson.Note(false, false, ControlsLesson.FadeSeconds);
        Assert.False(lesson.Showing);

        lesson.Skip();
        Assert.False(lesson.Showing);
        Assert.False(lesson.Note(true, true, 0f));
    }
}
