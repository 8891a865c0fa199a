/*
 * Opens the achievements and the best scores from the main menu's buttons and checks their rows
 * against progress recorded beforehand. The constructor opens the player data, sets the services
 * and a fixed clock, records the progress, and then builds the menu and finishes its opening
 * animation. Each test clicks a button found by its object name, waits half a second and reads the
 * screen's rows. The back key must then close the screen and, for the two lists, bring the menu's
 * buttons back.
 */
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Shell;
using Vantorra.Tests.Startup;

namespace Vantorra.Tests.Menus;

/// <summary>
/// The main menu's medal and trophy buttons over a data folder with some progress: the first
/// rank reached, one boss beaten, two best scores and an arena rating.
/// </summary>
public sealed class GameServiceScreenTests : LaunchFolder
{
    private readonly Runtime rt;
    private readonly Variables v = Content.Shipped.Variables;
    private readonly MainMenuScreens main;
    /// <summary>
    /// A fixed day, so the date printed in a reached row is known in advance.
    /// </summary>
    private static readonly DateTime Day = new(2026, 12, 21, 10, 30, 0);

    public GameServiceScreenTests() : base("gamesvc-screens")
    {
        rt = new Runtime();
        RunStart.OpenPlayerData(rt, v, dir);
        PlayerDataManager.Services = new AnalyticsPlayerServices();
        // The clock is set before any progress is recorded, because the reached rows show the day
        // on which that happened.
        PlayerDataManager.Clock = () => Day;
        // Exactly the first rank's XP: enough for that rank, while the second one stays unreached
        // for the test below.
        PlayerDataManager.AddXP(v.ranks[0].xp);
        PlayerDataManager.Services.ReportAchievement(AchievementID.BossScourge);
        PlayerDataManager.SetLeaderboardScore(v.levels[1].leaderboard, 345);
        PlayerDataManager.SetLeaderboardScore(LeaderboardID.BossRush, 77);
        PlayerDataManager.SetRating(40);
        Localization.Current = LocManagerLocalizer.Instance;
        var menu = Menu.Create(v, new FakeSession(), new AudioMap(), mainMenu: true);
        main = menu.Main!;
        PlayerHands.Seconds(rt, PlayerHands.Frame);
        menu.SetActiveMainMenu();
        main.FinishMainMenuAnimation();
        PlayerHands.Seconds(rt, 0.5f);
    }

    /// <summary>
    /// Single throws when no button or more than one has the name, so a renamed button fails here
    /// and not later as a click without effect.
    /// </summary>
    private Button MenuButton(string name) =>
        main.mainMenuButtonContainer.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name);

    [Fact]
    public void The_medal_opens_the_achievements_with_reached_ones_dated_and_the_back_key_closes_them()
    {
        PlayerHands.Click(rt, MenuButton("Achievements Button"), main.canvas);
        PlayerHands.Seconds(rt, 0.5f);
        var screen = main.AchievementsScreen;
        Assert.True(screen.container.ActiveInHierarchy);
        Assert.False(main.mainMenuButtonContainer.ActiveSelf);

        // every rank and every boss of the levels and the boss rush is listed once
        var ids = screen.Rows.Select(r => r.Entry.Id).ToList();
        // Counting by range relies on the rank achievements standing together in the enum, from
        // Corporal to General.
        Assert.Equal(v.ranks.Length, ids.Count(id => id is >= AchievementID.Corporal and <= AchievementID.General));
        Assert.Contains(AchievementID.BossLaser, ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Both texts of a row need a localization entry; the last argument names the row that
        // lacks one.
        Assert.All(screen.Rows, r => Assert.True(LocManager.Contains(r.Entry.NameKey) && LocManager.Contains(r.Entry.TakesKey), r.Entry.NameKey));

        // One reached and one unreached case for ranks and for bosses, so a screen that marks all
        // rows alike fails.
        var cases = new (AchievementID id, bool reached)[]
        {
            (v.ranks[0].achievement, true), (v.ranks[1].achievement, false), (AchievementID.BossScourge, true), (AchievementID.BossLegion, false),
        };
        foreach (var (id, reached) in cases)
        {
            var row = screen.Rows.Single(r => r.Entry.Id == id);
            Assert.Equal(reached, row.Reached);
            Assert.Equal(reached, row.mark.GameObject.ActiveSelf);
            Assert.Equal(reached ? 1f : 0.5f, row.group.Alpha);
            // The reached text is spelled out in Chinese, so this check depends on the current
            // language being Chinese.
            Assert.Equal(reached ? "已达成：2026-12-21" : LocManager.Get(row.Entry.TakesKey), row.detail.Text);
        }

        // the list is taller than its view: it scrolls
        Assert.True(screen.list.SizeDelta.Y > RectTransform.Of(screen.scroll.GameObject).SizeDelta.Y);

        PlayerHands.Back(rt);
        PlayerHands.Seconds(rt, 0.2f);
        Assert.False(screen.container.ActiveSelf);
        Assert.True(main.mainMenuButtonContainer.ActiveSelf);
    }

    [Fact]
    public void The_trophy_opens_the_best_scores_and_the_rating_and_the_back_key_closes_them()
    {
        PlayerHands.Click(rt, MenuButton("Leaderboards Button"), main.canvas);
        PlayerHands.Seconds(rt, 0.5f);
        var screen = main.LeaderboardScreen;
        Assert.True(screen.container.ActiveInHierarchy);
        var values = screen.Values.ToList();
        // One row per level, then the boss rush, then the rating, hence the two extra.
        Assert.Equal(v.levels.Count + 2, values.Count);
        for (int i = 0; i < v.levels.Count; i++)
            Assert.Equal((v.levels[i].leaderboard, i == 1 ? "345" : "0"), (values[i].board!.Value, values[i].value));
        Assert.Equal(((LeaderboardID?)LeaderboardID.BossRush, "77"), values[^2]);
        // The rating row belongs to no leaderboard, so its board is null. The cast gives both
        // tuples the same nullable type.
        Assert.Equal(((LeaderboardID?)null, "40"), values[^1]);

        PlayerHands.Back(rt);
        PlayerHands.Seconds(rt, 0.2f);
        Assert.False(screen.container.ActiveSelf);
        Assert.True(main.mainMenuButtonContainer.ActiveSelf);
    }

    [Fact]
    public void Signed_out_both_buttons_ask_for_the_game_service_instead()
    {
        PlatformManager.SignOut();
        foreach (var name in new[] { "Achievements Button", "Leaderboards Button" })
        {
            PlayerHands.Click(rt, MenuButton(name), main.canvas);
            PlayerHands.Seconds(rt, 0.5f);
            Assert.True(main.GameServicePopup.container.ActiveSelf, name);
            Assert.False(main.AchievementsScreen.container.ActiveSelf || main.LeaderboardScreen.container.ActiveSelf, name);
            // The popup has to close before the next round, or the second button's check would
            // pass on the popup left by the first.
            PlayerHands.Back(rt);
            PlayerHands.Seconds(rt, 0.2f);
            Assert.False(main.GameServicePopup.container.ActiveSelf, name);
        }
    }
}
