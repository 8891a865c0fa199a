/*
 * Checks the rewards and prompts that depend on the clock: the daily bonus streak and its
 * reminder, the garage coin bonus, the easter egg and the rating prompt. Each test moves Now
 * forward instead of waiting, then compares PlayerDataManager's answers with the saved file or
 * with the calls the recording services noted. The constructor sets known amounts and empties the
 * purse after the fixture's start, so coin differences are exact.
 */
using Vantorra.Player;

namespace Vantorra.Tests.Player;

public sealed class TimedRewardTests : PlayerFixture
{
    /// <summary>
    /// All seven amounts differ, so a claim paid from the wrong day of the streak shows up as a
    /// wrong sum.
    /// </summary>
    private static readonly int[] Amounts = { 10, 20, 30, 40, 50, 60, 70 };

    public TimedRewardTests()
    {
        V.dailyBonusAmounts = Amounts;
        V.easterEggCoins = 25;
        SetCoins(0);
    }

    /// <summary>
    /// Returns what the claim added to the purse, which is 0 when no bonus is due.
    /// </summary>
    private static int Claim()
    {
        int before = PlayerDataManager.GetCoins();
        PlayerDataManager.GetDailyBonusAndSetNext();
        return PlayerDataManager.GetCoins() - before;
    }

    [Fact]
    public void FirstStartCountsOneDayAndOneSessionButIsNotAReturn()
    {
        Assert.False(PlayerDataManager.BeenInAppBefore);
        Assert.Equal(1, TankPrefs.GetInt(PrefKeys.BeenInAppBefore, 0));
        Assert.Equal(1, PlayerDataManager.GetPlayedDays());
        Assert.Equal(1, PlayerDataManager.GetSessionCount());
    }

    [Fact]
    public void AStreakRunsSevenDaysThenWrapsAndTheClaimIsOnDisk()
    {
        Assert.Equal(0, PlayerDataManager.GetDailyBonusIndex());
        // The eighth round proves the wrap: (8 - 1) % 7 = 0, so it pays 10 again.
        for (int day = 1; day <= 8; day++)
        {
            int index = (day - 1) % 7;
            Assert.Equal(index, PlayerDataManager.GetDailyBonusIndex());
            // Emptied before each claim so that the exact, ordered list below holds this claim's
            // calls alone.
            Reports.Calls.Clear();
            Assert.Equal(Amounts[index], Claim());
            // the old reminder goes before the new one is scheduled, so one stays pending
            Assert.Equal(new[]
            {
                "cancel dailyReward",
                $"schedule dailyReward <DailyRewardNotification> {Now.AddDays(1):yyyy-MM-dd HH:mm:ss}",
                $"daily {index + 1} {Amounts[index]}",
            }, Reports.Calls);
            // nothing more today, and the claim survives a kill right after
            Assert.Equal(-1, PlayerDataManager.GetDailyBonusIndex());
            Assert.Equal(0, Claim());
            var disk = OnDisk();
            // The file holds the index of the next claim, not of this one: after the seventh day,
            // (6 + 1) % 7 stores 0. The default of -1 makes a missing key fail.
            Assert.Equal((index + 1) % 7, disk.GetInt(PrefKeys.DailyBonusIndex, -1));
            Assert.Equal(PlayerDataManager.GetCoins(), disk.GetInt(PrefKeys.Coins, -1));
            // Odd rounds move to 00:15 and even ones to 23:30, so claims lie between 45 minutes
            // and 47 hours 15 minutes apart. The streak must follow calendar dates rather than
            // 24-hour spans.
            Now = Now.Date.AddDays(1).AddHours(day % 2 == 0 ? 23.5 : 0.25); // any time of the next day
        }
    }

    /// <summary>
    /// Indexes count from 0 and the named days from 1, so index 0 is day 1 and its reminder names
    /// day 2. Index 6 is day 7, and its reminder wraps to day 1.
    /// </summary>
    [Theory]
    [InlineData(0, "2")]
    [InlineData(5, "7")]
    [InlineData(6, "1")]
    public void TheReminderNamesTheDayAfterTheClaimedOne(int index, string named)
    {
        PlayerDataManager.Services = new TextServices(Reports);
        PlayerDataManager.SetDailyStreak(index, dueNow: true);
        Claim();
        var schedule = Assert.Single(Reports.Starting("schedule dailyReward"));
        Assert.Contains("day " + named + "!", schedule, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives every key the same text with a day placeholder, so the test sees the number put in its
    /// place. Notification calls go on to the recorder.
    /// </summary>
    private sealed class TextServices(RecordingServices inner) : PlayerDataServices
    {
        public override void CancelNotifications(string type) => inner.CancelNotifications(type);
        public override void ScheduleNotification(string type, string text, DateTime when) => inner.ScheduleNotification(type, text, when);
        public override string GetText(string key) => "reward of day {[DAY]}!";
    }

    [Fact]
    public void AMissedDayStartsTheStreakAgainAndLaterTheSameDayGivesNothing()
    {
        Claim();
        Now = Now.AddHours(6); // later on Monday
        Assert.Equal(-1, PlayerDataManager.GetDailyBonusIndex());
        Assert.Equal(0, Claim());
        Now = Now.Date.AddDays(1).AddHours(9); // Tuesday
        Assert.Equal(20, Claim());
        // Two dates on from Tuesday skips Wednesday, when the third amount was due. The claim pays
        // 10, not 30.
        Now = Now.Date.AddDays(2).AddHours(9); // Thursday: Wednesday was missed
        Assert.Equal(0, PlayerDataManager.GetDailyBonusIndex());
        Assert.Equal(10, Claim());
    }

    [Fact]
    public void TheCoinBonusComesBackAfterEightHours()
    {
        PlayerDataManager.SetNextGarageCoinBonus();
        Assert.Equal(Now.AddHours(8), PlayerDataManager.NextGarageCoinBonusTime());
        // Exactly eight hours, so the boundary itself must already count as due.
        Now = Now.AddHours(8);
        Assert.True(PlayerDataManager.NextGarageCoinBonusTime() <= Now);
        Assert.True(PlayerDataManager.TimeForGarageCoinBonus());
    }

    [Fact]
    public void TheEasterEggIsFoundOnceADay()
    {
        Assert.True(PlayerDataManager.EasterEggAvailable());
        Assert.Equal(25, PlayerDataManager.CollectEasterEgg());
        Assert.Equal(25, OnDisk().GetInt(PrefKeys.Coins, -1));
        Assert.False(PlayerDataManager.EasterEggAvailable());
        // One second before midnight the egg is still gone; the next second starts a new date and
        // brings it back.
        Now = Now.Date.AddDays(1).AddSeconds(-1);
        Assert.False(PlayerDataManager.EasterEggAvailable());
        Now = Now.AddSeconds(1);
        Assert.True(PlayerDataManager.EasterEggAvailable());
    }

    [Fact]
    public void TheRatingPromptWaitsForTheThirdDayAndIsAskedOnce()
    {
        // The fixture's start made the first day, so the prompt is refused at one and two days
        // played, and the loop leaves the count at three.
        for (int day = 1; day <= 2; day++)
        {
            Assert.False(PlayerDataManager.AskRating());
            Now = Now.AddDays(1);
            PlayerDataManager.CheckAndSetPlayedDays();
        }
        Assert.Equal(3, PlayerDataManager.GetPlayedDays());
        Assert.True(PlayerDataManager.AskRating());
        PlayerDataManager.SetRatingAsked();
        Assert.Equal(1, OnDisk().GetInt(PrefKeys.RatingAsked, 0));
        // More days do not bring the prompt back once it is marked as asked.
        Now = Now.AddDays(5);
        PlayerDataManager.CheckAndSetPlayedDays();
        Assert.False(PlayerDataManager.AskRating());
        Assert.Equal(-1, PlayerDataManager.AskForBundle());
    }
}
