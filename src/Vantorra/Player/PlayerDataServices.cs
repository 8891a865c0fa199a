using Vantorra.Config;

namespace Vantorra.Player;

/// <summary>
/// The outside services the player data reports to: analytics events, the game service's
/// achievements and leaderboards, local notifications and the text table. Every call does
/// nothing here; the service layer installs a subclass in <see cref="PlayerDataManager.Services"/>.
/// No call may change the player's state.
/// </summary>
public class PlayerDataServices
{
    /// <summary>A coin purchase went through ("level", "skin", "booster", …).</summary>
    public virtual void BoughtWithSoftCurrency(string productType, string product, int price) { }

    /// <summary>Cards of a booster were granted (the count offered, also when the cap kept fewer).</summary>
    public virtual void BoosterCardsRewarded(string boosterId, int count) { }

    /// <summary>A booster level was bought, with the cards that level stands for.</summary>
    public virtual void BoosterUpgraded(string boosterId, int cardsUsed) { }

    /// <summary>An upgrade level of a tank was bought (the new level).</summary>
    public virtual void LeveledUpTank(Tank tank, UpgradePath path, int level) { }

    /// <summary>The spent-coins counter first reached 1000.</summary>
    public virtual void UACCoinsSpent() { }

    /// <summary>The fifteenth upgrade purchase.</summary>
    public virtual void UACTankUpgraded() { }

    /// <summary>Unlock an achievement fully on the game service.</summary>
    public virtual void ReportAchievement(AchievementID id) { }

    /// <summary>Report a score to a leaderboard (by its identifier text).</summary>
    public virtual void ReportHighscore(int score, string leaderboardId) { }

    /// <summary>A daily reward was claimed: the day of the streak (1 to 7) and its coins.</summary>
    public virtual void DailyReward(int day, int amount) { }

    /// <summary>Drop the pending local notifications of one type ("freeUpgrade", "dailyReward", …).</summary>
    public virtual void CancelNotifications(string type) { }

    /// <summary>Schedule a local notification of a type at a local time.</summary>
    public virtual void ScheduleNotification(string type, string text, DateTime when) { }

    /// <summary>The display text of a text key; the key itself when there is none.</summary>
    public virtual string GetText(string key) => Common.LocManager.Contains(key) ? Common.LocManager.Get(key) : key;
}
