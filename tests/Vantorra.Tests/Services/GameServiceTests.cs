/*
 * Checks that sign-in state, achievements and leaderboard scores survive restarts of the desktop
 * game service, and that a damaged records file does not stop a start. The constructor makes the
 * first start, and a test calls Start again on the same folder to stand for a new process. Start
 * replaces the runtime and sets the static services and clock before MainManager.Startup, so the
 * tests reach the current service and records through PlatformManager. Preferences are saved
 * before a restart that has to see them.
 */
using System.Text.Json;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Shell;

namespace Vantorra.Tests.Services;

/// <summary>The desktop game service over a data folder, each start a new runtime as a new process would be.</summary>
public sealed class GameServiceTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-gamesvc-" + Guid.NewGuid().ToString("N"));
    private readonly Variables v = Content.Shipped.Variables;
    /// <summary>
    /// The clock lambda set in Start reads this field at each call, so moving it forward takes
    /// effect at once without another start.
    /// </summary>
    private DateTime now = new(2026, 12, 21, 10, 30, 0);
    private Runtime rt = null!;

    public GameServiceTests()
    {
        Directory.CreateDirectory(dir);
        Start();
    }

    private string FilePath => Path.Combine(dir, GameServiceRecords.FileName);

    /// <summary>One application start on the data folder, one frame run.</summary>
    private void Start()
    {
        rt = new Runtime(layers: PhysicsLayers.Table);
        PlayerDataManager.Services = new AnalyticsPlayerServices();
        PlayerDataManager.Clock = () => now;
        MainManager.Startup(rt, v, dir);
        rt.Tick(1f / 60f);
    }

    /// <summary>
    /// Read afresh each time, because a restart may put another service in place. The cast fails
    /// the test if the platform runs on a different kind of service.
    /// </summary>
    private static DesktopGameService Service => (DesktopGameService)PlatformManager.Service;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    public void The_start_signs_in_unless_the_player_signed_out_or_was_dropped(int explicitSignOut, int noSocialPlatform, bool signedIn)
    {
        // The constructor has already made one start, so the flags are written and saved here and
        // the second start is the one being checked. Either flag alone is enough to keep the
        // player signed out.
        TankPrefs.SetInt(PrefKeys.ExplicitSignOut, explicitSignOut);
        TankPrefs.SetInt(PrefKeys.NoSocialPlatform, noSocialPlatform);
        TankPrefs.Save(SaveMoment.Setting);
        Start();
        Assert.Equal(signedIn, Service.IsSignedIn);
    }

    [Fact]
    public void Signing_out_keeps_the_next_start_signed_out_until_the_player_reconnects()
    {
        Assert.True(Service.IsSignedIn);
        PlatformManager.SignOut();
        rt.Tick(1f / 60f);
        // The default of 0 makes a missing key fail. The checks after reconnecting use a default
        // of 1 for the same reason: the flags must really be stored as 0.
        Assert.Equal(1, TankPrefs.GetInt(PrefKeys.NoSocialPlatform, 0));
        TankPrefs.Save(SaveMoment.Setting);

        Start();
        Assert.False(Service.IsSignedIn);
        // Set above zero so that the 0 expected after reconnecting shows a reset and not an
        // untouched counter.
        PlatformManager.AuthenticationTries = 2;
        PlatformManager.ReconnectWithGooglePlay();
        rt.Tick(1f / 60f);
        Assert.True(Service.IsSignedIn);
        Assert.Equal(0, PlatformManager.AuthenticationTries);
        Assert.Equal(0, TankPrefs.GetInt(PrefKeys.ExplicitSignOut, 1));
        Assert.Equal(0, TankPrefs.GetInt(PrefKeys.NoSocialPlatform, 1));
        TankPrefs.Save(SaveMoment.Setting);

        Start();
        Assert.True(Service.IsSignedIn);
    }

    [Fact]
    public void Reached_ranks_and_a_beaten_boss_are_kept_with_their_time_across_a_restart()
    {
        // the first two ranks' XP, then a boss as the wave system reports it
        PlayerDataManager.AddXP(v.ranks[1].xp);
        now = now.AddHours(1);
        PlayerDataManager.Services.ReportAchievement(AchievementID.BossScourge);
        now = now.AddHours(1);
        // The clock now stands at 12:30, two hours after the ranks were reached. Adding no XP
        // reports them again, and the times read after the restart must still be 10:30.
        PlayerDataManager.AddXP(0); // reported again: the first time stays

        Start();
        var r = PlatformManager.Records!;
        var start = new DateTime(2026, 12, 21, 10, 30, 0);
        // One XP gain reached both ranks, so they share one time. The third rank's XP was not
        // reached and must have no time at all.
        Assert.Equal(start, r.UnlockedAt(TankAchievement.GetAchievement(v.ranks[0].achievement)));
        Assert.Equal(start, r.UnlockedAt(TankAchievement.GetAchievement(v.ranks[1].achievement)));
        Assert.Null(r.UnlockedAt(TankAchievement.GetAchievement(v.ranks[2].achievement)));
        Assert.Equal(start.AddHours(1), r.UnlockedAt(TankAchievement.GetAchievement(AchievementID.BossScourge)));
    }

    [Fact]
    public void While_signed_out_scores_are_kept_and_achievements_are_not()
    {
        PlatformManager.SignOut();
        // This is enough XP for the first rank, whose achievement would be recorded if the player
        // were signed in.
        PlayerDataManager.AddXP(v.ranks[0].xp);
        PlayerDataManager.SetLeaderboardScore(LeaderboardID.Moon, 75);
        var r = PlatformManager.Records!;
        Assert.Empty(r.Unlocked);
        Assert.Equal(75, r.Best(TankLeaderboard.GetLeaderboard(LeaderboardID.Moon)));
    }

    [Fact]
    public void A_lower_later_score_does_not_replace_the_best_on_the_service_or_in_the_file()
    {
        PlayerDataManager.SetLeaderboardScore(LeaderboardID.WinterWar, 120);
        PlayerDataManager.SetLeaderboardScore(LeaderboardID.WinterWar, 80);
        PlayerDataManager.SetLeaderboardScore(LeaderboardID.BossRush, 40);
        TankPrefs.Save(SaveMoment.RunEnd);

        Start();
        var r = PlatformManager.Records!;
        // The identifiers are written out here because they are also the keys in the saved file,
        // so a renamed one would lose the scores players already have. A board without a score
        // reads as 0.
        Assert.Equal(120, r.Best("leaderboard_winter_war"));
        Assert.Equal(40, r.Best("leaderboard_boss_rush"));
        Assert.Equal(0, r.Best("leaderboard_desert_assault"));
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(120, doc.RootElement.GetProperty("leaderboards").GetProperty("leaderboard_winter_war").GetInt64());
        // No temporary file may be left beside the records once they are saved.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("array")]
    [InlineData("directory")]
    public void A_damaged_file_or_a_folder_in_its_place_never_stops_the_start(string damage)
    {
        // Something is unlocked before the damage, so the empty list after the restart shows that
        // the old records were really lost and the service began anew.
        PlayerDataManager.Services.ReportAchievement(AchievementID.BossLegion);
        switch (damage)
        {
            case "garbage": File.WriteAllText(FilePath, "{\"achievements\": {\"achievement_boss_leg"); break;
            // This is valid JSON with the wrong root: it parses, unlike the cut-off text above,
            // and fails only when an object is expected.
            case "array": File.WriteAllText(FilePath, "[1, 2, 3]"); break;
            default: File.Delete(FilePath); Directory.CreateDirectory(FilePath); break;
        }

        // Cleared before the start so that the single log line expected below covers both the
        // failed load and the later reports.
        Log.ClearRecent();
        Start();
        Assert.True(Service.IsSignedIn);
        var r = PlatformManager.Records!;
        Assert.Empty(r.Unlocked);
        // reports go on (kept in memory when the file cannot be written) and the failure is logged once
        PlayerDataManager.Services.ReportAchievement(AchievementID.BossScourge);
        PlayerDataManager.SetLeaderboardScore(LeaderboardID.Jungle, 30);
        Assert.NotNull(r.UnlockedAt(TankAchievement.GetAchievement(AchievementID.BossScourge)));
        Assert.Equal(30, r.Best(TankLeaderboard.GetLeaderboard(LeaderboardID.Jungle)));
        Assert.Single(Log.RecentLines(), l => l.Contains(GameServiceRecords.FileName, StringComparison.Ordinal));
        // With a directory in the way the records must be marked as failed and the directory must
        // be left where it is.
        Assert.Equal(damage == "directory", r.Failed && Directory.Exists(FilePath));
    }

    [Fact]
    public void Every_achievement_and_leaderboard_has_its_own_identifier()
    {
        // None is left out because it maps to the empty string, which is checked on its own below.
        var achievements = Enum.GetValues<AchievementID>().Where(a => a != AchievementID.None).Select(TankAchievement.GetAchievement).ToList();
        Assert.Equal(achievements.Count, achievements.Distinct().Count());
        Assert.All(achievements, a => Assert.False(string.IsNullOrEmpty(a)));
        Assert.Equal("", TankAchievement.GetAchievement(AchievementID.None));
        Assert.Equal(new[] { "AllArmor", "AllGun", "AllEngine", "AllOneTank" },
            new[] { AchievementID.AllArmor, AchievementID.AllGun, AchievementID.AllEngine, AchievementID.AllOneTank }.Select(TankAchievement.GetAchievement));
        var boards = Enum.GetValues<LeaderboardID>().Select(TankLeaderboard.GetLeaderboard).ToList();
        // Each board's identifier must equal the preference key of its high score, compared in
        // enum order, so changing one mapping means changing the other.
        Assert.Equal(boards, Enum.GetValues<LeaderboardID>().Select(PrefKeys.Highscore));
        Assert.Equal(boards.Count, boards.Distinct().Count());
    }
}
