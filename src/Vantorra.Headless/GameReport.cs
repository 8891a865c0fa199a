using Vantorra.Engine;

namespace Vantorra.Headless;

/// <summary>Reads the game's results out of a runtime for the summary line.</summary>
internal static class GameReport
{
    public static void Fill(Runtime rt, RunSummary s)
    {
        s.liveObjects = rt.ObjectCount;
        if (Vantorra.Session.TankGame.instance is not { } game) return;
        s.distance = game.Counters.FurthestX;
        s.score = game.Counters.score;
        s.kills = game.Counters.enemiesKilled;
        s.stagesCleared = game.Counters.stagesCleared;
        s.coins = game.Counters.coinsGotten;
        s.deaths = game.Counters.PlayerDeaths;
    }
}
