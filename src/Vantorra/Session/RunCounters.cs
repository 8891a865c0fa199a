using Vantorra.Config;

namespace Vantorra.Session;

/// <summary>
/// The counts of one run: score (and the part of it still to count up on screen), kills, coins
/// earned, stages cleared with the difficulty they brought, the spawn counters and the player's
/// deaths, time upside down and furthest x.
/// </summary>
public sealed class RunCounters
{
    public int score, scoreToAdd, enemiesKilled, coinsGotten;
    /// <summary>Enemies spawned this run, and spawn points used in this stage.</summary>
    public int enemiesSpawned, spawnCount;
    public int stagesCleared;
    public float stageDifficultyMultiplier = 1f;
    /// <summary>The kill count the next boss waits for.</summary>
    public int nextBossKillCount;
    /// <summary>Bosses of the boss rush brought so far; the order starts over after the last.</summary>
    public int bossRushCounter;
    /// <summary>Type index of the last boss, or -1.</summary>
    public int lastBoss = -1;

    /// <summary>How often the player's tank has been destroyed this run.</summary>
    public int PlayerDeaths;
    /// <summary>Seconds of this run the player's tank has spent upside down.</summary>
    public float UpsideDownSeconds;
    /// <summary>The furthest x the player's tank has reached this run.</summary>
    public float FurthestX;

    /// <summary>Adds points to the score and to what the HUD still counts up.</summary>
    public void AddScore(int points)
    {
        score += points;
        scoreToAdd += points;
    }

    /// <summary>A stage is cleared; in the adventure the next one is harder.</summary>
    public void ClearStage(GameMode mode, Variables variables)
    {
        stagesCleared++;
        if (mode == GameMode.Adventure) stageDifficultyMultiplier += variables.stageDifficultyAddition;
    }
}
