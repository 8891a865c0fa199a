/*
 * Checks how the music manager runs its two sources, one for the menu loop and one shared by the
 * run theme, the boss theme and the jingle after the boss. A test makes a Runtime, then a manager,
 * and moves time on by ticking that runtime, so a three-second fade costs no real waiting. The
 * manager and its sources are reached through static members, so a test that starts a new manager
 * has to read them again. Two volumes matter throughout: the wrapper's volume is the full level a
 * fade aims for, and source.Volume is the level at this moment.
 */
using Vantorra.Common;
using Vantorra.Engine;

namespace Vantorra.Tests.Shell;

public class MusicManagerTests
{
    /// <summary>
    /// One step of a 60 Hz loop in seconds, for tests that need exactly one tick.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The samples are zeros, since the tests look at names and lengths. At 1000 samples a second a
    /// 20-second clip takes 20,000 floats.
    /// </summary>
    private static AudioClip Clip(string name, float seconds)
        => new(name, new float[(int)(seconds * 1000)], 1000, 1);

    /// <summary>
    /// Makes the runtime before the manager and hands both back, as the test needs the first to
    /// advance time. The two full volumes differ, so a mix-up of the sources shows in the asserts.
    /// The 20-second loops outlast the fades, while the 2-second jingle is short enough to run out
    /// within a test.
    /// </summary>
    private static (Runtime rt, MusicManager mm) Start(float menuVolume = 0.8f, float gameVolume = 0.6f)
    {
        var rt = new Runtime();
        var mm = MusicManager.Create(Clip("menu", 20f), Clip("game", 20f), Clip("boss", 20f), Clip("bossEnd", 2f), menuVolume, gameVolume);
        return (rt, mm);
    }

    [Fact]
    public void StartingWrapsBothSourcesSilentAndStopped()
    {
        var (_, mm) = Start();
        Assert.Same(mm, MusicManager.instance);
        Assert.NotNull(MusicManager.menuSource);
        Assert.NotNull(MusicManager.gameSource);
        // The full level is known from the start although the source itself stays at 0 until a
        // fade raises it.
        Assert.Equal(0.8f, MusicManager.menuSource!.volume);
        Assert.Equal(0.6f, MusicManager.gameSource!.volume);
        foreach (var s in new[] { MusicManager.menuSource, MusicManager.gameSource })
        {
            Assert.Equal(0f, s.source.Volume);
            Assert.False(s.source.IsPlaying);
        }
        Assert.Equal("menu", MusicManager.menuSource.source.Clip!.Name);
        Assert.Same(mm.Runtime.GetSystem<AudioMixer>().Music, MusicManager.menuSource.source.OutputAudioMixerGroup);
    }

    [Fact]
    public void ASecondManagerRemovesItself()
    {
        var (rt, mm) = Start();
        var second = MusicManager.Create(Clip("m2", 1f), Clip("g2", 1f), null, null);
        // The removal is checked after one frame has passed. The first manager's clip name is read
        // as well, because "m2" there would mean the second one had taken over the source before
        // it went.
        rt.Tick(Frame);
        Assert.Same(mm, MusicManager.instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal("menu", MusicManager.menuSource!.source.Clip!.Name);
    }

    [Fact]
    public void CrossFadeRunsOnRealTimeAndStopsTheSourceThatFadedOut()
    {
        var (rt, _) = Start();
        var menu = MusicManager.menuSource!;
        var game = MusicManager.gameSource!;
        MusicManager.FadeIn(menu, 3f);
        // A little more than the 3 seconds of the fade, so that its last step has run whatever the
        // frame rounding.
        rt.RunFor(3.1f);
        Assert.Equal(0.8f, menu.source.Volume, 3);

        rt.Time.TimeScale = 0f; // the pause does not hold the music
        MusicManager.CrossFadeToGame(3f, true);
        Assert.Equal("game", game.source.Clip!.Name);
        Assert.True(game.source.IsPlaying && game.source.Loop);
        // Half of the 3 seconds: the menu is at 0.8 x 0.5 = 0.4 and the game at 0.6 x 0.5 = 0.3.
        // One decimal is compared because frames do not land exactly on the half.
        rt.RunFor(1.5f);
        Assert.Equal(0.4f, menu.source.Volume, 1);
        Assert.Equal(0.3f, game.source.Volume, 1);
        // Now 3.2 seconds in, past the end. The faded-out source must be at exactly 0 and stopped,
        // not left playing silently, and the fade itself must have finished.
        rt.RunFor(1.7f);
        Assert.Equal(0f, menu.source.Volume);
        Assert.False(menu.source.IsPlaying);
        Assert.Equal(0.6f, game.source.Volume, 3);
        Assert.True(game.source.IsPlaying);
        Assert.False(game.fadeRoutine.IsRunning);
    }

    [Fact]
    public void FadingOutASilentSourceStartsFromItsFullVolume()
    {
        var (rt, _) = Start();
        var game = MusicManager.gameSource!;
        // Started by hand without a fade, so it plays at level 0. A fade-out that began from the
        // current level would have nothing to lower and would stay at 0.
        game.source.Play();
        Assert.Equal(0f, game.source.Volume);
        MusicManager.FadeOut(game, 2f, true);
        rt.Tick(Frame);
        // One frame of a 2-second fade takes off 1/120 of 0.6, which leaves 0.595. A second later
        // it is close to half, 0.3.
        Assert.True(game.source.Volume > 0.59f, $"volume {game.source.Volume}");
        rt.RunFor(1f);
        Assert.Equal(0.3f, game.source.Volume, 1);
    }

    [Fact]
    public void CrossFadingBackCancelsTheRunningFadesAndStartsFreshOnes()
    {
        var (rt, mm) = Start();
        var menu = MusicManager.menuSource!;
        var game = MusicManager.gameSource!;
        // A short fade brings the menu to its full level first, so that the next cross-fade has
        // something to take down.
        MusicManager.FadeIn(menu, 0.1f);
        rt.RunFor(0.2f);

        MusicManager.CrossFadeToGame();
        rt.RunFor(1f);
        // The handles are kept here because the next cross-fade puts new ones in fadeRoutine, and
        // the old ones could not be asked any more.
        var oldMenuFade = menu.fadeRoutine;
        var oldGameFade = game.fadeRoutine;
        Assert.True(oldMenuFade.IsRunning && oldGameFade.IsRunning);

        MusicManager.CrossFadeToMenu();
        // Were an old fade still running, two fades would write the volume of the same source in
        // turn.
        Assert.False(oldMenuFade.IsRunning);
        Assert.False(oldGameFade.IsRunning);
        Assert.True(menu.fadeRoutine.IsRunning && game.fadeRoutine.IsRunning);
        // the last fade started is the menu's, from silence to full
        Assert.Same(menu, mm.targetSource);
        // One second into its fade-out the menu stood at about 0.53, yet the new fade starts from
        // 0. It begins afresh and does not carry on from the level reached.
        Assert.Equal(0f, mm.targetFromVolume);
        Assert.Equal(0.8f, mm.targetToVolume);

        rt.RunFor(1.5f);
        Assert.Equal(0.4f, menu.source.Volume, 1);   // half way up from 0
        Assert.Equal(0.3f, game.source.Volume, 1);   // half way down from its full 0.6
        // Together with the 1.5 seconds above this makes 3.1, just past the default fade length.
        rt.RunFor(1.6f);
        Assert.Equal(0.8f, menu.source.Volume, 3);
        Assert.Equal(0f, game.source.Volume);
        Assert.False(game.source.IsPlaying);
        Assert.True(menu.source.IsPlaying);
    }

    [Fact]
    public void BossThemeAtOnceAndTheJingleHandsBackToTheRunTheme()
    {
        var (rt, mm) = Start();
        var game = MusicManager.gameSource!;
        // No tick follows before the asserts: the boss theme replaces the clip within the call,
        // without a fade.
        MusicManager.SetToBossMusic();
        Assert.Equal("boss", game.source.Clip!.Name);
        Assert.True(game.source.Loop && game.source.IsPlaying);

        rt.Time.TimeScale = 0f; // the stage reward runs with the game stopped
        MusicManager.SetToBossEndMusic();
        Assert.Equal("bossEnd", game.source.Clip!.Name);
        Assert.False(game.source.Loop);
        Assert.True(mm.BossEndPlaying);
        // Still inside the 2-second jingle. The 0.2 seconds after it lead to 2.1, past its end,
        // and the run theme must then be back and looping.
        rt.RunFor(1.9f);
        Assert.Equal("bossEnd", game.source.Clip!.Name);
        rt.RunFor(0.2f);
        Assert.Equal("game", game.source.Clip!.Name);
        Assert.True(game.source.Loop && game.source.IsPlaying);
        Assert.False(mm.BossEndPlaying);
    }

    [Fact]
    public void LoopsMadeLaterStartOnTheSourceThatWantedThem()
    {
        foreach (string want in new[] { "menu", "game", "boss" })
        {
            var rt = new Runtime();
            // The three loops are missing at the start and the jingle is there, as when the loops
            // are still being made.
            var mm = MusicManager.Create(null, null, null, Clip("bossEnd", 2f));
            // Lets the test decide the moment at which the loops count as made.
            var ready = new TaskCompletionSource();
            mm.WhenReady(ready.Task, () => (Clip("menu", 20f), Clip("game", 20f), Clip("boss", 20f)));
            var menu = MusicManager.menuSource!;
            var game = MusicManager.gameSource!;
            // The boss case asks for the run theme first and then for the boss theme, since both
            // play on the game source. The later request must win when the clips arrive.
            if (want == "menu") MusicManager.CrossFadeToMenu(3f, true);
            else MusicManager.CrossFadeToGame(3f, true);
            if (want == "boss") MusicManager.SetToBossMusic();
            rt.RunFor(1f);
            Assert.False(menu.source.IsPlaying || game.source.IsPlaying);
            // Completing the task starts nothing by itself in this test; the half second of ticks
            // below gives the manager time to take the clips.
            ready.SetResult();
            rt.RunFor(0.5f);
            var wanted = want == "menu" ? menu : game;
            var other = want == "menu" ? game : menu;
            Assert.Equal(want, wanted.source.Clip!.Name);
            Assert.True(wanted.source.Loop && wanted.source.IsPlaying, want);
            Assert.Equal("game", mm.gameMusic!.Name);
            Assert.Equal("boss", mm.bossMusic!.Name);
            // the other source, fading out, gets its piece but does not start it
            Assert.False(other.source.IsPlaying, want);
            // With the half second before it this is longer than the 3-second fade, counted from
            // the arrival of the clips, so the wanted source must have reached its full level.
            rt.RunFor(3f);
            Assert.False(other.source.IsPlaying, want);
            Assert.True(wanted.source.IsPlaying, want);
            Assert.Equal(wanted.volume, wanted.source.Volume, 3);
        }
    }

    [Fact]
    public void TheJingleStillBeingMadeWhenTheBossFallsIsWaitedForAndPlays()
    {
        var rt = new Runtime();
        var mm = MusicManager.Create(Clip("menu", 20f), Clip("game", 20f), Clip("boss", 20f), null);
        var made = 0;
        // Stays incomplete until the jingle has played, so the clip cannot have come by way of the
        // finished task.
        var never = new TaskCompletionSource();
        // The counter goes into the clip's name, so "bossEnd1" proves the first call and a second
        // call would give "bossEnd2". The three loops are null here, and the run theme still
        // returns after the jingle, so a null leaves the loop already held in place.
        mm.WhenReady(never.Task, () => (null, null, null, Clip("bossEnd" + ++made, 2f)), jingle: true);
        MusicManager.CrossFadeToGame(3f, true);
        rt.RunFor(0.5f);
        Assert.Null(mm.bossEndMusic);

        // The jingle is checked without a tick in between: the call itself has to run the delegate
        // and wait for its clip.
        MusicManager.SetToBossEndMusic();
        var game = MusicManager.gameSource!;
        Assert.Equal("bossEnd1", game.source.Clip!.Name);
        Assert.True(game.source.IsPlaying && !game.source.Loop);
        rt.RunFor(2.1f);
        Assert.Equal("game", game.source.Clip!.Name);
        // taken once: the piece does not arrive a second time
        never.SetResult();
        rt.RunFor(0.1f);
        Assert.Equal(1, made);
        Assert.Equal("bossEnd1", mm.bossEndMusic!.Name);
    }

    [Fact]
    public void LoopsMadeLaterStayQuietWhenNothingAskedForThem()
    {
        var rt = new Runtime();
        var mm = MusicManager.Create(Clip("menu", 20f), null, null, Clip("bossEnd", 2f));
        // The task is complete from the start and the clips are taken up within the half second,
        // but nobody has asked for the game source. Having a clip must not be enough to start it;
        // the cross-fade further down does that.
        mm.WhenReady(Task.CompletedTask, () => (Clip("menu", 20f), Clip("game", 20f), Clip("boss", 20f)));
        rt.RunFor(0.5f);
        Assert.False(MusicManager.gameSource!.source.IsPlaying);
        Assert.Equal("game", mm.gameMusic!.Name);
        MusicManager.CrossFadeToGame(3f, true);
        Assert.Equal("game", MusicManager.gameSource.source.Clip!.Name);
        Assert.True(MusicManager.gameSource.source.IsPlaying);
    }

    [Fact]
    public void WithoutAManagerTheOperationsDoNothing()
    {
        _ = new Runtime();
        // Every call below must return without throwing while there is no instance. The last two
        // also pass null for the source.
        MusicManager.instance = null;
        MusicManager.CrossFadeToGame();
        MusicManager.CrossFadeToMenu();
        MusicManager.SetToBossMusic();
        MusicManager.SetToBossEndMusic();
        MusicManager.FadeOut(null, 1f, true);
        MusicManager.Play(null);
    }
}
