/*
 * Checks how XP, arena rating and highscores change through PlayerDataManager, what gets reported,
 * and when the new values reach the disk. The base fixture starts a manager over an empty
 * temporary folder for each test, with the ranks, leagues and levels of MakeVariables. Changes
 * land in the live store first; OnDisk reads the file separately, which lets a test tell a pending
 * value from a saved one until TankPrefs.Save is called.
 */
using Vantorra.Config;
using Vantorra.Player;

namespace Vantorra.Tests.Player;

public sealed class XpAndRankTests : PlayerFixture
{
    // fixture ranks: 0 (no achievement), 100 Corporal, 300 Sergeant

    [Fact]
    public void XpAcrossSeveralRanksAtOnceReportsEachAndShowsAPromotion()
    {
        // Must be read before the XP is added, because GetRanks below needs the starting value.
        int before = PlayerDataManager.GetXP();
        PlayerDataManager.AddXP(350);

        Assert.Equal(350, PlayerDataManager.GetXP());
        Assert.Equal(0, OnDisk().GetInt(PrefKeys.Xp, 0)); // a kill's XP waits for the next save moment
        TankPrefs.Save(SaveMoment.RunEnd);
        Assert.Equal(350, OnDisk().GetInt(PrefKeys.Xp, 0));
        // Compared as a sequence, so the ranks must be reported once each and from lowest to
        // highest.
        Assert.Equal(new[] { "achievement Corporal", "achievement Sergeant" }, Reports.Starting("achievement"));

        var ranks = V.GetRanks(before, 350);
        Assert.True(ranks.DidLevelUp);
        // The list begins with the rank already held (0) and goes on with those passed on the way
        // to 350.
        Assert.Equal(new[] { 0, 100, 300 }, ranks.ranks.Select(r => r.xp));
    }

    [Fact]
    public void XpBelowTheNextRankIsNoPromotionButReachedRanksAreReportedAgain()
    {
        PlayerDataManager.AddXP(150);
        // Drops the Corporal report made by the 150 XP, so what follows comes from the zero-XP
        // call alone.
        Reports.Calls.Clear();

        PlayerDataManager.AddXP(0);
        Assert.Equal(new[] { "achievement Corporal" }, Reports.Starting("achievement"));
        // The second argument is the gain, not the new total: 150 + 149 = 299 stays one short of
        // Sergeant at 300.
        Assert.False(V.GetRanks(150, 149).DidLevelUp);
        Assert.True(V.GetRanks(150, 150).DidLevelUp); // exactly the next threshold counts
    }
}

public sealed class ArenaRatingTests : PlayerFixture
{
    // leagues: Copper up to 100 (+10/-5), Silver up to 300 (+8/-10), Gold up to 1000 (+6/-12)

    [Theory]
    [InlineData(0, 10)]
    [InlineData(95, 105)]    // crossing into Silver is still paid at Copper's rate
    [InlineData(100, 110)]   // exactly Copper's top is still Copper
    [InlineData(101, 109)]
    [InlineData(301, 307)]
    [InlineData(998, 1000)]  // capped at the last league's top
    [InlineData(1000, 1000)]
    public void AWinPaysTheCurrentLeaguesTrophies(int rating, int expected)
    {
        // The rating is set directly in the store, then one win is applied. The league is chosen
        // by the rating before the win, so 95 gains Copper's 10, while 998 + 6 = 1004 is cut to
        // 1000.
        TankPrefs.SetInt(PrefKeys.Rating, rating);
        PlayerDataManager.AddWinRating();
        Assert.Equal(expected, PlayerDataManager.GetRating());
    }

    /// <summary>
    /// The league is again chosen before the change: 105 is Silver and loses 10, 100 is still
    /// Copper and loses 5. For a rating of 3 the result would be -2, so it stops at 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]       // floored at 0
    [InlineData(100, 95)]
    [InlineData(105, 95)]    // Silver's loss drops back into Copper
    [InlineData(301, 289)]
    [InlineData(0, 0)]
    public void ALossCostsTheCurrentLeaguesTrophies(int rating, int expected)
    {
        TankPrefs.SetInt(PrefKeys.Rating, rating);
        PlayerDataManager.AddLoseRating();
        Assert.Equal(expected, PlayerDataManager.GetRating());
    }

    [Fact]
    public void RatingChangesWaitForTheSessionsSave()
    {
        PlayerDataManager.AddWinRating();
        // Checks for the key rather than a value, since a missing rating would read as the default
        // anyway.
        Assert.False(OnDisk().HasKey(PrefKeys.Rating));
        TankPrefs.Save(SaveMoment.RunEnd);
        Assert.Equal(10, OnDisk().GetInt(PrefKeys.Rating, 0));
    }
}

public sealed class HighscoreTests : PlayerFixture
{
    [Fact]
    public void OnlyABetterScoreIsKeptAndTheBestIsReportedEitherWay()
    {
        string winter = LeaderboardIds.Get(LeaderboardID.WinterWar);
        PlayerDataManager.SetLeaderboardScore(LeaderboardID.WinterWar, 120);
        PlayerDataManager.SetLeaderboardScore(LeaderboardID.WinterWar, 80);

        Assert.Equal(120, PlayerDataManager.GetHighscore(LeaderboardID.WinterWar));
        Assert.Equal(120, PlayerDataManager.GetLeaderboardScore(LeaderboardID.WinterWar));
        // The second call brings only 80, yet it sends the kept best of 120 again.
        Assert.Equal(new[] { $"highscore {winter} 120", $"highscore {winter} 120" }, Reports.Starting("highscore"));
    }

    [Fact]
    public void EachLeaderboardKeepsItsOwnBest()
    {
        PlayerDataManager.SetLeaderboardScore(LeaderboardID.WinterWar, 120);
        // No level in the fixture uses this leaderboard, so its score is read by leaderboard and
        // must not show up under a level.
        PlayerDataManager.SetLeaderboardScore(LeaderboardID.BossRush, 45);

        Assert.Equal(120, PlayerDataManager.GetLevelHighscore(1)); // level 1 is Winter War
        Assert.Equal(0, PlayerDataManager.GetLevelHighscore(0));
        Assert.Equal(0, PlayerDataManager.GetLevelHighscore(2));
        Assert.Equal(45, PlayerDataManager.GetHighscore(LeaderboardID.BossRush));

        TankPrefs.Save(SaveMoment.RunEnd);
        var disk = OnDisk();
        // The leaderboard's id text doubles as the save key, so changing an id would also lose the
        // stored highscore.
        Assert.Equal(120, disk.GetInt(LeaderboardIds.Get(LeaderboardID.WinterWar), 0));
        Assert.Equal(45, disk.GetInt(LeaderboardIds.Get(LeaderboardID.BossRush), 0));
    }
}
