/*
 * Checks what the player's data records when the game starts, starts again, resumes or meets a
 * second manager: the starting grants, the session count and the count of days played. The
 * inherited fixture has already started the game once before a test body runs, so both counts
 * begin at 1 and Restart adds to them. Time moves only when a test changes Now, and the static
 * PlayerDataManager state is then compared with what the saved file holds.
 */
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Tests.Player;

public sealed class StartupTests : PlayerFixture
{
    /// <summary>Quit (the game flushes before it goes) and start again.</summary>
    private void Restart()
    {
        TankPrefs.Save(SaveMoment.LeavingGame);
        Start();
    }

    [Fact]
    public void TheFirstStartGrantsTheStartingContentAndCountsOneSessionAndOneDay()
    {
        Assert.True(PlayerDataManager.IsInitialized);
        Assert.True(PlayerDataManager.AppJustStarted);
        Assert.False(PlayerDataManager.BeenInAppBefore);
        Assert.Equal(Now.Date, PlayerDataManager.FirstOnline);
        Assert.Equal(1, PlayerDataManager.GetSessionCount());
        Assert.Equal(1, PlayerDataManager.GetPlayedDays());

        // the grants are flushed at once: they are there even if the game dies right now
        var disk = OnDisk();
        // The default of 0 makes a missing key fail the checks for 1. In the checks for 0, an
        // absent key and a stored 0 both count as locked.
        Assert.Equal(1, disk.GetInt("BeenInAppBefore", 0));
        Assert.Equal(1, disk.GetInt("tank0_unlocked", 0));
        Assert.All(V.tanks, t => Assert.Equal(1, disk.GetInt(t.id + "_skin0_unlocked", 0)));
        Assert.Equal(0, disk.GetInt("tank0_skin1_unlocked", 0));
        Assert.Equal(1, disk.GetInt("level0Unlocked", 0));
        Assert.Equal(0, disk.GetInt("level1Unlocked", 0));
        Assert.Equal(Now.Date, DiskDate(PrefKeys.FirstOnline));
    }

    [Fact]
    public void StartingAgainTheSameDayCountsTheSessionButNotTheDay()
    {
        var firstDay = Now.Date;
        Now = Now.AddHours(5);
        Restart();

        Assert.True(PlayerDataManager.BeenInAppBefore);
        Assert.Equal(firstDay, PlayerDataManager.FirstOnline);
        Assert.Equal(2, PlayerDataManager.GetSessionCount());
        Assert.Equal(1, PlayerDataManager.GetPlayedDays());
    }

    [Fact]
    public void AStartOnALaterDayCountsThatDayOnce()
    {
        var firstDay = Now.Date;
        // Three days pass but the count goes from 1 to 2, since days without a start are not
        // counted. The second restart ten minutes later adds a session, making three, but no day.
        Now = Now.AddDays(3);
        Restart();
        Now = Now.AddMinutes(10);
        Restart();

        Assert.Equal(2, PlayerDataManager.GetPlayedDays());
        Assert.Equal(3, PlayerDataManager.GetSessionCount());
        Assert.Equal(firstDay, PlayerDataManager.FirstOnline);
        Assert.Equal(Now.Date, TankPrefs.GetDateTime(PrefKeys.LastDayPlayed, () => default));
    }

    [Fact]
    public void ResumingOnANewDayCountsItButPausingDoesNothing()
    {
        Rt.SetApplicationPaused(true);
        Rt.SetApplicationPaused(false);
        Assert.Equal(1, PlayerDataManager.GetPlayedDays());

        // Taking Date first drops the hour, so this lands at 00:01 of the next day whatever time
        // the fixture began.
        Now = Now.Date.AddDays(1).AddMinutes(1); // just after midnight
        Rt.SetApplicationPaused(true);
        Assert.Equal(1, PlayerDataManager.GetPlayedDays());
        Rt.SetApplicationPaused(false);
        Assert.Equal(2, PlayerDataManager.GetPlayedDays());
        Assert.Equal(1, PlayerDataManager.GetSessionCount()); // a resume is not a new session
    }

    [Fact]
    public void TheDayAndSessionAreCountedOnlyAfterTheSceneLoadEnds()
    {
        bool loading = true;
        // The delegate reads the local variable at each call, so setting loading to false later
        // ends the wait without replacing the delegate.
        SceneLoading = () => loading;
        Restart();
        Rt.Tick(1f / 60f);

        Assert.True(PlayerDataManager.IsInitialized);
        // Still the count from the fixture's own start: the restart has initialised the data, but
        // its session waits for the load.
        Assert.Equal(1, PlayerDataManager.GetSessionCount());

        loading = false;
        Rt.Tick(1f / 60f);
        Assert.Equal(2, PlayerDataManager.GetSessionCount());
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndLeavesTheFirstInCharge()
    {
        var second = new GameObject("MainManager (2)");
        var copy = second.AddComponent<PlayerDataManager>();
        copy.variables = V;
        copy.Initialize();
        Rt.Tick(1f / 60f);

        Assert.Same(Manager, PlayerDataManager.instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, PlayerDataManager.GetSessionCount()); // its start-up routine never ran
    }
}
