/*
 * Runs the notification manager, its banner and its prompt through starts of the game.
 * NotificationTests gives the manager a clock it can move and builds a new runtime over the same
 * data folder for each start, so a schedule that outlives a start must have come back through that
 * folder. The manager is reached through static members: its folder, clock and Shown callback have
 * to be set before it is initialised. NotificationNoticeTests raises notices straight through
 * Shown and watches the banner in the menus. NotificationPromptLaunchTests launches the whole app
 * several times over one folder to follow the prompt and its kept answer.
 */
using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Tests.Menus;
using Vantorra.Tests.Startup;

namespace Vantorra.Tests.Services;

/// <summary>The schedule of local notifications in a data folder, over starts of the game at moved clock times.</summary>
public sealed class NotificationTests : LaunchFolder
{
    private static readonly DateTime T0 = new(2026, 3, 2, 9, 0, 0);

    private Runtime rt = null!;
    /// <summary>
    /// The manager's clock reads this field through a closure, so assigning to it moves the game's
    /// time at once. The frames stepped by Step do not advance it.
    /// </summary>
    private DateTime now;
    /// <summary>
    /// Start does not clear this list, so a count taken after a restart covers all the starts of
    /// the test so far.
    /// </summary>
    private readonly List<LocalNotification> shown = new();

    /// <summary>
    /// A first start at T0 has already run before a test's body, so a reminder may already be
    /// pending; tests that look at the whole schedule therefore filter by type.
    /// </summary>
    public NotificationTests() : base("notifications") => Start(T0);

    /// <summary>A start of the game at <paramref name="at"/>: a new runtime over the same data folder, its manager initialised.</summary>
    private void Start(DateTime at)
    {
        rt = new Runtime(7);
        now = at;
        PlayerDataManager.Clock = () => now;
        // The folder and the Shown callback are set before the component is initialised and
        // stepped, because notifications missed while the game was closed are raised during the
        // start and would otherwise not reach the list.
        NotificationManager.Open(dir);
        NotificationManager.Shown = shown.Add;
        new GameObject("Main Manager").AddComponent<NotificationManager>().Initialize();
        Step();
    }

    private void Step(int frames = 3) => PlayerHands.Frames(rt, frames);

    /// <summary>
    /// Removes the type before scheduling it, the same order the player data uses, so that one
    /// notification of the type stays pending and PendingOf can find it.
    /// </summary>
    private static void Schedule(string type, string text, DateTime when)
    {
        NotificationManager.RemoveNotificationsOfType(type);
        NotificationManager.ScheduleNotification(text, type, when);
    }

    /// <summary>
    /// Gives null when nothing of the type is pending and throws when two are, so each lookup also
    /// checks that the type is unique.
    /// </summary>
    private static LocalNotification? PendingOf(string type) => NotificationManager.Pending.SingleOrDefault(n => n.Type == type);

    [Fact]
    public void Ids_are_a_stable_hash_of_the_type_and_differ_between_the_types_in_use()
    {
        // FNV-1a of "a", the hash's published check value
        Assert.Equal(unchecked((int)0xE40C292Cu), NotificationManager.IdOf("a"));
        string[] types = ["dailyReward", "coinBonus", "freeUpgrade", .. NotificationManager.Reminders];
        // A collision between two types would make the distinct count smaller than the list.
        Assert.Equal(types.Length, types.Select(NotificationManager.IdOf).Distinct().Count());
        Schedule("coinBonus", "x", T0.AddHours(8));
        Assert.Equal(NotificationManager.IdOf("coinBonus"), PendingOf("coinBonus")!.Id);
        Assert.Equal(NotificationManager.Title, PendingOf("coinBonus")!.Title);
    }

    [Fact]
    public void Scheduling_a_type_twice_through_the_player_data_leaves_the_later_one_pending()
    {
        var services = new AnalyticsPlayerServices();
        // Nothing of this type is pending yet, so this also checks that cancelling an absent type
        // does no harm.
        services.CancelNotifications("dailyReward");
        services.ScheduleNotification("dailyReward", "day 2", T0.AddDays(1));
        // The clock passes the first notification's time by two hours, but no frame is stepped.
        // The overdue entry is therefore still in the schedule when the cancel comes, and the
        // cancel has to remove it.
        now = T0.AddDays(1).AddHours(2);
        services.CancelNotifications("dailyReward");
        services.ScheduleNotification("dailyReward", "day 3", now.AddDays(1));
        var pending = Assert.Single(NotificationManager.Pending, n => n.Type == "dailyReward");
        Assert.Equal(("day 3", now.AddDays(1)), (pending.Text, pending.FireTime));
        services.CancelNotifications("dailyReward");
        Assert.Null(PendingOf("dailyReward"));
    }

    [Fact]
    public void Starting_every_day_means_no_reminder_ever_falls_due_and_one_reminder_is_always_pending()
    {
        // The starts lie one day apart, and each must replace the reminder with one due
        // ReminderAfter from its own time. A reminder left over from an earlier start would fail
        // the single match, or show up in the list later.
        for (int day = 1; day <= 20; day++)
        {
            Start(T0.AddDays(day));
            // Which of the reminder types is pending is left open, so the test filters by
            // membership and then looks up the text of the type it found.
            var reminders = NotificationManager.Pending.Where(n => NotificationManager.Reminders.Contains(n.Type)).ToList();
            var r = Assert.Single(reminders);
            Assert.Equal(now + NotificationManager.ReminderAfter, r.FireTime);
            Assert.Equal(PlayerDataManager.Services.GetText(r.Type), r.Text);
        }
        Assert.Empty(shown);
        // a week away: the reminder is what greets the player
        Start(now.AddDays(8));
        // The last start was at T0 plus 20 days and this one is at T0 plus 28, so the reminder set
        // on day 20 has fallen due. The list was empty until now, so the single entry must be that
        // reminder.
        Assert.Contains(Assert.Single(shown).Type, NotificationManager.Reminders);
    }

    [Fact]
    public void A_notification_falling_due_while_the_game_runs_shows_once_and_leaves_the_schedule()
    {
        // Due 60 minutes on: at 59 nothing may show, at 61 it must.
        Schedule("freeUpgrade", "free upgrade", now.AddMinutes(60));
        now = now.AddMinutes(59);
        Step();
        Assert.Empty(shown);
        now = now.AddMinutes(2);
        // Sixty frames run after the due time, so a notification raised again on each frame would
        // be counted more than once.
        Step(60);
        Assert.Equal("free upgrade", Assert.Single(shown).Text);
        Assert.Null(PendingOf("freeUpgrade"));
        // nor does it come back at the next start
        Start(now.AddMinutes(1));
        Assert.Single(shown);
    }

    [Fact]
    public void At_start_of_those_missed_while_closed_only_the_latest_shows_and_all_leave_the_schedule()
    {
        Schedule("coinBonus", "coins", T0.AddHours(8));
        Schedule("dailyReward", "daily", T0.AddDays(1));
        Schedule("freeUpgrade", "later", T0.AddDays(3));
        // At 48 hours the coins (8 hours) and the daily reward (24 hours) are both missed, and the
        // daily one fell due later, so it is the one shown. The upgrade at 72 hours is still ahead
        // and must stay.
        Start(T0.AddDays(2));
        Assert.Equal("daily", Assert.Single(shown).Text);
        Assert.Null(PendingOf("coinBonus"));
        Assert.Null(PendingOf("dailyReward"));
        Assert.NotNull(PendingOf("freeUpgrade"));
    }

    [Fact]
    public void The_schedule_and_the_players_choice_survive_a_restart()
    {
        Schedule("coinBonus", "coins", T0.AddHours(8));
        NotificationManager.RegisterForNotifications(false);
        Start(T0.AddHours(1));
        var kept = PendingOf("coinBonus");
        // The id is compared too, because it must come out the same after the restart as IdOf
        // gives for the type.
        Assert.Equal(("coins", T0.AddHours(8), NotificationManager.IdOf("coinBonus")), (kept!.Text, kept.FireTime, kept.Id));
        Assert.False(NotificationManager.Registered);
        // A finished save must leave no temporary file beside the schedule.
        Assert.False(File.Exists(Path.Combine(dir, NotificationManager.FileName + ".tmp")));
    }

    [Fact]
    public void A_declined_player_gets_no_notice_while_the_schedule_goes_on()
    {
        NotificationManager.RegisterForNotifications(false);
        Schedule("freeUpgrade", "free", now.AddMinutes(60));
        now = now.AddHours(2);
        Step(10);
        Assert.Empty(shown);
        // The due notification is dropped from the schedule even though nothing was shown, so it
        // cannot appear late.
        Assert.Null(PendingOf("freeUpgrade"));
        Schedule("coinBonus", "coins", now.AddHours(8));
        // The same rule on the other path: this one falls due while the game is closed, and the
        // refusal has to be read back from the folder before missed notices are handled.
        Start(now.AddDays(1));
        Assert.Empty(shown);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"pending\": [{\"Type\": null}, 7]}")]
    [InlineData("{\"registered\": \"maybe\"}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_schedule_never_stops_the_start_and_is_replaced(string content)
    {
        // Overwrites whatever the constructor's start left. The rows cover broken syntax, a null
        // or wrong root, bad entries, a value of the wrong type and control characters.
        File.WriteAllText(Path.Combine(dir, NotificationManager.FileName), content);
        Start(T0.AddDays(1));
        Assert.Single(NotificationManager.Pending, n => NotificationManager.Reminders.Contains(n.Type));
        // With no readable choice in the file, the player counts as registered.
        Assert.True(NotificationManager.Registered);
        // This start reads what the previous one wrote, which shows that the damaged file was
        // replaced and not merely skipped.
        Start(T0.AddDays(2));
        Assert.Single(NotificationManager.Pending, n => NotificationManager.Reminders.Contains(n.Type));
    }

    [Fact]
    public void A_schedule_that_cannot_be_written_is_kept_for_the_session()
    {
        string file = Path.Combine(dir, NotificationManager.FileName);
        File.Delete(file);
        Directory.CreateDirectory(file); // a folder stands where the file goes
        // The temporary name is blocked as well, so neither writing beside the file nor writing it
        // directly can succeed. The schedule then lives in memory only.
        Directory.CreateDirectory(file + ".tmp");
        Start(T0.AddDays(1));
        Schedule("coinBonus", "coins", now.AddHours(8));
        Assert.NotNull(PendingOf("coinBonus"));
        now = now.AddHours(9);
        Step(10);
        Assert.Equal("coins", Assert.Single(shown).Text);
    }

    [Theory]
    [InlineData("dailyReward", "dailyReward")]
    [InlineData("freeUpgrade", "freeUpgrade")]
    [InlineData("weMissYouTraditional", "weMissYouTraditional")]
    [InlineData("weMissYouIncentive", "weMissYouIncentive")]
    [InlineData("weMissYouCompetitive", "weMissCompetitive")]
    [InlineData("coinBonus", null)]
    [InlineData("somethingElse", null)]
    public void Opening_the_app_from_a_notification_reports_its_start_reason(string type, string? reason)
    {
        var events = new List<(string Name, IReadOnlyDictionary<string, string> Fields)>();
        TankAnalytics.Sink = (name, fields) => events.Add((name, fields));
        // The text is empty because the reason follows from the type alone. The competitive
        // reminder is reported under a name that differs from its type, and types without a reason
        // send no event.
        NotificationManager.OnNotificationClicked(new LocalNotification(type, NotificationManager.IdOf(type), NotificationManager.Title, "", now));
        if (reason is null) Assert.Empty(events);
        else
        {
            var e = Assert.Single(events);
            Assert.Equal(("AppStartReason", reason), (e.Name, e.Fields["reason"]));
        }
    }
}

/// <summary>The banner a notification shows as: it waits for the menus, goes by itself and counts a tap as opening the app.</summary>
public sealed class NotificationNoticeTests : MenuFixture
{
    private static LocalNotification Of(string type, string text) =>
        new(type, NotificationManager.IdOf(type), NotificationManager.Title, text, DateTime.Now);

    private NotificationNotice Notice => M.NotificationNotice;

    [Fact]
    public void A_notice_waits_for_the_end_of_a_run_shows_its_text_then_goes_by_itself()
    {
        Session.Running = true;
        NotificationManager.Shown!(Of("freeUpgrade", "free upgrade"));
        // Two seconds would be ample for the banner to slide in, so its absence shows that the
        // running session holds it back.
        Step(2f);
        Assert.False(Notice.Showing);
        Session.Running = false;
        Step(1f);
        Assert.True(Notice.Showing && Notice.container.ActiveInHierarchy);
        Assert.Equal(("Vantorra", "free upgrade"), (Notice.title.Text, Notice.text.Text));
        // on the screen's top strip, inside the canvas
        var r = Vantorra.Engine.Widgets.Graphic.ScreenBounds(Vantorra.Engine.Widgets.RectTransform.Of(Notice.container), M.canvas);
        // Top and bottom are put through Min and Max, so the check holds whichever way the
        // vertical axis runs.
        Assert.True(MathF.Min(r.Top, r.Bottom) >= 0f && MathF.Max(r.Top, r.Bottom) <= 160f, $"the banner stands at {r.Top}..{r.Bottom}");
        // The hold plus one slide in and one slide out is the banner's longest life, and part of
        // it has already passed.
        Step(NotificationNotice.HoldSeconds + 2 * NotificationNotice.SlideSeconds);
        Assert.False(Notice.Showing);
        Assert.False(Notice.container.ActiveInHierarchy);
    }

    [Fact]
    public void Tapping_the_notice_reports_the_start_reason_and_takes_it_away()
    {
        var reasons = new List<string>();
        // Other events may pass through the sink, so only start reasons are collected.
        TankAnalytics.Sink = (name, fields) => { if (name == "AppStartReason") reasons.Add(fields["reason"]); };
        Session.Running = false;
        NotificationManager.Shown!(Of("weMissYouCompetitive", "come back"));
        Step(1f);
        Click(Notice.banner);
        Step(2 * NotificationNotice.SlideSeconds);
        Assert.Equal(new[] { "weMissCompetitive" }, reasons);
        Assert.False(Notice.Showing);
    }
}

/// <summary>The notification prompt over whole launches: asked once, from the second start on, and answered.</summary>
public sealed class NotificationPromptLaunchTests : LaunchFolder
{
    public NotificationPromptLaunchTests() : base("notification-prompt") { }

    private MainMenuScreens Launch(out Runtime rt)
    {
        rt = new Runtime(3, Vantorra.Config.PhysicsLayers.Table);
        rt.MakeCurrent();
        Vantorra.Shell.AppFlow.Start(rt, Vantorra.Config.Content.Shipped.Variables, dir, StartPoint.Menu);
        // A lambda cannot capture an out parameter, so the wait below uses this copy.
        var r = rt;
        // The menu is static and may still be the one from an earlier launch, hence the check that
        // it belongs to this runtime. The late services must have started too, or a missing prompt
        // would prove nothing.
        PlayerHands.Until(rt, () => Menu.instance?.Main is { } m && m.Runtime == r && m.mainMenuContainer.ActiveInHierarchy && !LoadingScreen.IsLoading
            && Vantorra.Shell.MainManager.instance is { ServicesStarted: true }, 10f, "the main menu and the late services");
        // Gives the prompt time to open, or on a first start the chance to open wrongly.
        PlayerHands.Frames(rt, 30);
        return Menu.instance!.Main!;
    }

    [Fact]
    public void The_prompt_opens_once_from_the_second_start_the_back_key_does_nothing_and_declining_is_kept()
    {
        var first = Launch(out var rt);
        Assert.False(first.NotificationPrompt.Showing);
        // The late services did run on this first start, so the prompt stayed away by rule and not
        // because the start was incomplete.
        Assert.NotNull(AdsManager.instance);
        // Each launch is left before the next one begins, since the menu and the managers are held
        // in statics.
        Vantorra.Shell.GameBoot.Leave(rt);

        var main = Launch(out rt);
        Assert.True(main.NotificationPrompt.Showing);
        PlayerHands.Back(rt);
        PlayerHands.Frames(rt, 10);
        Assert.True(main.NotificationPrompt.Showing);
        // The button grows as the prompt pops in, so the click waits until it is nearly full size.
        PlayerHands.Until(rt, () => main.NotificationPrompt.dontRegisterForNotificationsButton.Rect.Transform.LocalScale.X > 0.95f, 3f, "the prompt to pop in");
        PlayerHands.Click(rt, main.NotificationPrompt.dontRegisterForNotificationsButton, main.canvas);
        Assert.False(main.NotificationPrompt.Showing);
        Assert.False(NotificationManager.Registered);
        // the main menu is the back key's one way on
        Assert.Equal(main.SetActiveMainMenu, Assert.Single(main.Menu.backButtonAction));
        Vantorra.Shell.GameBoot.Leave(rt);

        var third = Launch(out rt);
        Assert.False(third.NotificationPrompt.Showing);
        // The answer given in the second launch has come back from the data folder.
        Assert.False(NotificationManager.Registered);
    }
}
