using Vantorra.Common;
using Vantorra.Engine;

namespace Vantorra.Tests.Shell;

/// <summary>
/// A launch through the menus makes only the menus' sounds before its first screen and the rest
/// once that screen stands; a sound played sooner is made when it is played, never skipped.
/// Each test builds its own bank without a cache, so nothing is shared with the process's sounds.
/// </summary>
public class SoundStagingTests
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(120);

    private static AudioClip Recipe(string clipName) => SoundBank.Jobs().Single(j => j.ClipName == clipName).Make();

    [Theory]
    // a held-back sound, and one of the sounds made first (the first click of a menu)
    [InlineData("tankExplodes", 1, "tankExplodes2")]
    [InlineData("buttonPress", 0, "buttonPress")]
    public void ASoundPlayedBeforeItWasMadeIsMadeThenAndPlaysTheRecipesSamples(string name, int take, string clipName)
    {
        var bank = SoundBank.Staged(null, menusFirst: true);
        var rt = new Runtime(3);
        var map = bank.CreateMap(rt.GetSystem<AudioMixer>());
        var source = AudioMap.PlayClipAt(map.GetClips(name)![take], Vec3.Zero, map.uiMixerGroup);

        Assert.NotNull(source);
        Assert.True(source!.IsPlaying);
        Assert.Same(bank.Effects[name][take].Clip, source.Clip);
        Assert.True(source.Clip!.HasSamples);
        Assert.Equal(Recipe(clipName).Samples.ToArray(), source.Clip.Samples.ToArray());
        Assert.True(bank.Effects[name][take].IsReady);
    }

    [Fact]
    public void ThreadsAskingForOneClipAtOnceGetTheOneClipItsRecipeMade()
    {
        var bank = SoundBank.Staged(null, menusFirst: true);
        var take = bank.Effects["ownTankDestroyed"][0];
        using var start = new Barrier(8);
        var got = new AudioClip[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            got[i] = take.Clip;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.All(got, c => Assert.Same(got[0], c));
        Assert.Equal(Recipe("ownTankDestroyed").Samples.ToArray(), got[0].Samples.ToArray());
    }

    [Fact]
    public async Task TheHeldBackSoundsWaitForTheLaunchAndTheMusicReachesTheManagerAsItIsMade()
    {
        var bank = SoundBank.Staged(null, menusFirst: true);
        var rt = new Runtime(5);
        var mm = bank.CreateMusicManager();
        MusicManager.CrossFadeToMenu(3f, true);

        // the menus' sounds and the menu loop come without being asked for
        var first = bank.Effects.Where(e => SoundBank.MenuFirst.Contains(e.Key)).SelectMany(e => e.Value).ToList();
        var held = bank.Effects.Where(e => !SoundBank.MenuFirst.Contains(e.Key)).SelectMany(e => e.Value).ToList();
        Assert.True(SpinWait.SpinUntil(() => first.All(t => t.IsReady) && MenuPlaying(), Long), "the menus' sounds and the menu loop were never made");
        Assert.Equal("menuMusic", MusicManager.menuSource!.source.Clip!.Name);

        // nothing else until the launch lets it
        Assert.All(held, t => Assert.False(t.IsReady));
        Assert.False(bank.LoopsReady.IsCompleted);
        Assert.Null(mm.gameMusic);
        Assert.Null(mm.bossEndMusic);

        bank.LetTheRestBeMade();
        await bank.AllReady.WaitAsync(Long);
        Assert.All(held, t => Assert.True(t.IsReady));
        rt.RunFor(0.1f);
        Assert.Equal("gameMusic", mm.gameMusic!.Name);
        Assert.Equal("bossMusic", mm.bossMusic!.Name);
        Assert.Equal("bossEndMusic", mm.bossEndMusic!.Name);
        Assert.Equal(SoundBank.Jobs().Count, bank.Synthesised);

        bool MenuPlaying()
        {
            rt.RunFor(1f / 60f);
            return MusicManager.menuSource!.source.IsPlaying;
        }
    }
}
