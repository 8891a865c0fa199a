using Vantorra.Engine;

namespace Vantorra.Headless;

/// <summary>Reads the game's results out of a runtime for the summary line.</summary>
internal static class GameReport
{
    public static void Fill(Runtime rt, RunSummary s)
    {
        s.liveObjects = rt.ObjectCount;
        if (Vantorra.Session.TankGame.instance is not { } game) return;
        s.distance = game.FurthestX;
        s.score = game.score;
        s.kills = game.enemiesKilled;
        s.stagesCleared = game.stagesCleared;
        s.coins = game.coinsGotten;
        s.deaths = game.PlayerDeaths;
    }
}
