using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Session;
using Vantorra.Shell;

namespace Vantorra.Tests.Session;

/// <summary>The run's end: a granted revive brings a new tank back once; the next loss ends the run.</summary>
public sealed class ReviveTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-revive-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void Frames(Runtime rt, float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f) rt.Tick(1f / 60f);
    }

    [Fact]
    public void AGrantedReviveSpawnsANewTankThatHealsAndIsOfferedOnlyOnce()
    {
        var rt = GameBoot.Start(GameOptions.Parse(new[] { "--start", "run", "--level", "0", "--data-dir", dir }));
        Frames(rt, 2f);
        var game = TankGame.instance!;
        var first = game.playerTankContainer!;
        float x = first.Transform.Position.X;

        first.CurrentHealth = 0f;
        Frames(rt, 3f); // the wreck settles and the offer opens after 2 s
        Assert.False(TankGame.Running);
        Assert.False(game.ReviveTried);

        // the revive screen answers yes
        game.ReviveUsed = true;
        game.ReviveTried = true;
        Frames(rt, 0.2f);
        var second = game.playerTankContainer!;
        Assert.NotSame(first, second);
        Assert.True(TankGame.Running);
        Assert.True(game.playerInvincible);
        Assert.InRange(second.Transform.Position.X, x, x + 8f);
        // the new tank comes back in a sparkle
        Assert.NotNull(second.Transform.Find("Sparkle"));

        Frames(rt, 1.5f);
        Assert.False(game.playerInvincible);
        Assert.InRange(second.CurrentHealth / second.Stats.health, 0.45f, 0.51f);

        // the second loss ends the run without another offer
        second.CurrentHealth = 0f;
        Frames(rt, 6f);
        Assert.True(game.RunEnded);
        Assert.False(TankGame.Running);
    }
}
