namespace Vantorra.Player;

public sealed partial class PlayerDataManager
{
    // ---- the daily reward streak ----
    //
    // "dailyBonusIndex" is the 0-based day of the next reward, claimable while now lies in the
    // window "nextDailyBonusBeginTime" .. "nextDailyBonusEndTime". Claiming moves the window to the
    // whole of tomorrow, so a player who comes back later today gets nothing, tomorrow gets the
    // next day, and after that the streak starts again at day 1.

    /// <summary>The notification type of the daily reward reminder.</summary>
    public const string DailyRewardNotificationType = "dailyReward";

    /// <summary>Days in the streak.</summary>
    public const int DailyRewardDays = 7;

    /// <summary>
    /// The 0-based day of the streak that is due now; 0 when the window was missed (the streak
    /// starts again); −1 when the next window has not begun.
    /// </summary>
    public static int GetDailyBonusIndex()
    {
        var now = Now;
        var begin = NextDailyBonusBeginTime();
        var end = NextDailyBonusEndTime();
        if (begin <= now && end >= now) return ReadInRange(PrefKeys.DailyBonusIndex, 0, DailyRewardDays - 1);
        if (end <= now) return 0;
        return -1;
    }

    /// <summary>When the next daily reward may be claimed from (a minute ago when never claimed).</summary>
    /// <remarks>A window further away than tomorrow (a clock set back) is brought back to tomorrow.</remarks>
    public static DateTime NextDailyBonusBeginTime() => Earlier(TankPrefs.GetDateTime(PrefKeys.NextDailyBonusBeginTime, () => Now - TimeSpan.FromMinutes(1)), Today.AddDays(1));

    /// <summary>Until when the next daily reward may be claimed (in a minute when never claimed).</summary>
    public static DateTime NextDailyBonusEndTime() => Earlier(TankPrefs.GetDateTime(PrefKeys.NextDailyBonusEndTime, () => Now + TimeSpan.FromMinutes(1)), Today.AddDays(2));

    private static DateTime Earlier(DateTime a, DateTime b) => a <= b ? a : b;

    /// <summary>
    /// Claims the reward that is due, if one is: the reminder for the next day is rescheduled, the
    /// window moves to tomorrow, the streak moves on a day (after day 7 back to day 1) and the
    /// coins are granted, all in one write of the saved game. Returns the coins granted (0 when
    /// nothing was due).
    /// </summary>
    public static int GetDailyBonusAndSetNext()
    {
        int i = GetDailyBonusIndex();
        if (i < 0) return 0;
        int next = (i + 1) % DailyRewardDays;

        Services.CancelNotifications(DailyRewardNotificationType);
        string text = Services.GetText("DailyRewardNotification").Replace("{[DAY]}", (next + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Services.ScheduleNotification(DailyRewardNotificationType, text, Now.AddDays(1));

        var today = Today;
        TankPrefs.SetDateTime(PrefKeys.NextDailyBonusBeginTime, today.AddDays(1));
        TankPrefs.SetDateTime(PrefKeys.NextDailyBonusEndTime, today.AddDays(2));
        TankPrefs.SetInt(PrefKeys.DailyBonusIndex, next);

        int amount = DailyBonusAmount(i);
        AddCoins(amount, true); // writes the window and the streak with the coins
        Services.DailyReward(i + 1, amount);
        return amount;
    }

    /// <summary>The coins of day <paramref name="index"/> + 1 of the streak (0 for a day the content has no amount for).</summary>
    public static int DailyBonusAmount(int index)
    {
        var amounts = Config.dailyBonusAmounts;
        return index >= 0 && index < amounts.Length ? Math.Max(0, amounts[index]) : 0;
    }

    /// <summary>
    /// Puts the streak at day <paramref name="index"/> + 1, due now (a launch that opens on the
    /// calendar) or claimed for today (a launch that opens on another view). No save.
    /// </summary>
    internal static void SetDailyStreak(int index, bool dueNow)
    {
        var today = Today;
        TankPrefs.SetInt(PrefKeys.DailyBonusIndex, Math.Clamp(index, 0, DailyRewardDays - 1));
        TankPrefs.SetDateTime(PrefKeys.NextDailyBonusBeginTime, dueNow ? today : today.AddDays(1));
        TankPrefs.SetDateTime(PrefKeys.NextDailyBonusEndTime, today.AddDays(dueNow ? 1 : 2));
    }

    // ---- the easter egg ----

    /// <summary>Whether today's easter egg is still to be found: it comes back at every midnight.</summary>
    public static bool EasterEggAvailable()
    {
        // one reading of the clock: a never-collected egg is due "now", which must not be later than now
        var now = Now;
        return now >= Earlier(TankPrefs.GetDateTime(PrefKeys.NextEasterEggTime, () => now), now.Date.AddDays(1));
    }

    /// <summary>When the next easter egg comes (now when never collected; never later than the next midnight).</summary>
    public static DateTime NextEasterEggTime() => Earlier(TankPrefs.GetDateTime(PrefKeys.NextEasterEggTime, () => Now), Today.AddDays(1));

    /// <summary>
    /// The easter egg was opened: the next comes at midnight and its coins are granted (one
    /// write). Returns the coins granted; the menu flies them in.
    /// </summary>
    public static int CollectEasterEgg()
    {
        TankPrefs.SetDateTime(PrefKeys.NextEasterEggTime, Today.AddDays(1));
        int amount = Math.Max(0, Config.easterEggCoins);
        AddCoins(amount, true);
        return amount;
    }

    // ---- the rating prompt ----

    /// <summary>Played days after which the rating prompt may show.</summary>
    public const int RatingPromptDays = 3;

    public static bool GetRatingAsked() => TankPrefs.GetInt(PrefKeys.RatingAsked, 0) == 1;

    /// <summary>The rating prompt was shown: it never shows again.</summary>
    public static void SetRatingAsked()
    {
        TankPrefs.SetInt(PrefKeys.RatingAsked, 1);
        TankPrefs.Save(SaveMoment.Setting);
    }

    /// <summary>Whether to show the rating prompt: never asked, and played on at least three days.</summary>
    public static bool AskRating() => !GetRatingAsked() && GetPlayedDays() >= RatingPromptDays;

    /// <summary>
    /// The bundle offer the garage should show, as an index into the configuration's bundles, or
    /// −1 for none. Bundles are store products and the desktop has no store, so it offers none.
    /// </summary>
    public static int AskForBundle() => -1;

    /// <summary>The platform's own rating window; the desktop has none.</summary>
    public static void ShowIOSRatingWindow() { }
}
