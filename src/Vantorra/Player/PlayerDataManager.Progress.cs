using Vantorra.Config;

namespace Vantorra.Player;

public sealed partial class PlayerDataManager
{
    // ---- XP and ranks ----

    public static int GetXP() => TankPrefs.GetInt(PrefKeys.Xp, 0);

    /// <summary>
    /// Adds XP, then reports the achievement of every rank reached so far (ranks
    /// reached earlier are reported again; the service ignores repeats). A rank with no
    /// achievement has nothing to report. No save: XP comes with kills and is written with the
    /// run's coins at the next save moment (the stage reward, the run's end, leaving the game).
    /// </summary>
    public static void AddXP(int add)
    {
        int xp = SaturatingAdd(GetXP(), add);
        TankPrefs.SetInt(PrefKeys.Xp, xp);
        foreach (var rank in Config.GetRanksUntil(xp))
        {
            if (rank.achievement != AchievementID.None) Services.ReportAchievement(rank.achievement);
        }
    }

    // ---- arena rating ----

    /// <summary>The arena match about to be played (its opponent), or none while no match is made.</summary>
    public static ArenaMatchData? ArenaMatchData { get => SessionState.Of.ArenaMatchData; set => SessionState.Of.ArenaMatchData = value; }

    /// <summary>Where the player's country comes from: the system's locale unless a test or host sets it.</summary>
    public static Func<string> CountryCodeSource { get => SessionState.Of.CountryCode; set => SessionState.Of.CountryCode = value; }

    /// <summary>The player's two-letter country code, empty when the system's locale names no region.</summary>
    public static string GetCountryCode() => CountryCodeSource() ?? "";

    /// <summary>Makes a match against an opponent near the player's rating; the same seed, the same opponent.</summary>
    public static ArenaMatchData MakeArenaMatch(int seed)
    {
        var match = new ArenaMatchData { arenaPayload = ArenaOpponents.Generate(Config, GetRating(), seed) };
        ArenaMatchData = match;
        return match;
    }

    public static int GetRating() => ReadInRange(PrefKeys.Rating, 0, RatingCap);

    /// <summary>Sets the rating, held within 0 and the top of the last league. No save.</summary>
    public static void SetRating(int rating) => TankPrefs.SetInt(PrefKeys.Rating, Math.Clamp(rating, 0, Config.GetMaxTrophies()));

    /// <summary>A win pays the current league's trophies, up to the top of the last league. No save.</summary>
    public static void AddWinRating()
    {
        var v = Config;
        int r = GetRating();
        var league = v.GetRankStats(r);
        TankPrefs.SetInt(PrefKeys.Rating, (int)Math.Min((long)r + league.winTrophies, v.GetMaxTrophies()));
    }

    /// <summary>A loss costs the current league's trophies, down to 0. No save.</summary>
    public static void AddLoseRating()
    {
        int r = GetRating();
        var league = Config.GetRankStats(r);
        TankPrefs.SetInt(PrefKeys.Rating, (int)Math.Max((long)r - league.loseTrophies, 0));
    }

    // ---- best scores ----

    public static int GetHighscore(LeaderboardID lid) => TankPrefs.GetInt(PrefKeys.Highscore(lid), 0);

    public static int GetLeaderboardScore(LeaderboardID lid) => GetHighscore(lid);

    public static int GetLevelHighscore(int level) => GetHighscore(Config.levels[level].leaderboard);

    /// <summary>
    /// Keeps the better of the stored best and <paramref name="score"/> (no save: the session
    /// saves right after) and reports that best to the game service either way.
    /// </summary>
    public static void SetLeaderboardScore(LeaderboardID lid, int score)
    {
        string id = PrefKeys.Highscore(lid);
        int old = TankPrefs.GetInt(id, 0);
        if (old < score) TankPrefs.SetInt(id, score);
        Services.ReportHighscore(Math.Max(old, score), id);
    }
}
