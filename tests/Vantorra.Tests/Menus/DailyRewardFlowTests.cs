/*
 * Drives the popups that meet the player on entering the garage, and the easter egg on the main
 * menu, by pressing real buttons and reading coins and containers afterwards. The fixture leaves
 * the garage open with today's reward claimed, so a garage test first changes the stored state and
 * then calls EnterGarage, which goes out to the main menu and comes back in. State set after that
 * call would miss the entry. Steps between presses let the menus run before the next check.
 */
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Tests.Menus;

/// <summary>The garage's entry popups and the easter egg, through the real menus.</summary>
public sealed class DailyRewardFlowTests : GarageFixture
{
    public DailyRewardFlowTests() : base("daily-reward-flow") { }

    /// <summary>
    /// Wraps the popup anew at each use, and the view holds no copies, so every read shows the
    /// state of that moment.
    /// </summary>
    private DailyRewardPopupView Calendar => new(main.DailyRewardPopup);

    private readonly record struct DailyRewardPopupView(Vantorra.Menus.DailyRewardPopup P)
    {
        public bool Open => P.dailyRewardContainer.ActiveInHierarchy;
        /// <summary>
        /// Ticks are read by their own flag, so a hidden parent doesn't make a ticked day look
        /// unticked.
        /// </summary>
        public bool[] Checked => P.rewardDays.Select(d => d.checkmark.GameObject.ActiveSelf).ToArray();
    }

    private void EnterGarage()
    {
        main.SetActiveMainMenu();
        main.FinishMainMenuAnimation();
        Step(0.5f);
        main.SetActiveUpgradeMenu();
        Step(0.1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(6)]
    public void TheGarageOpensTheDueDayAndClaimsItOnce(int index)
    {
        // Replaces the claimed state that the fixture stored, and has to come before the garage is
        // entered.
        PlayerDataManager.SetDailyStreak(index, dueNow: true);
        EnterGarage();
        Assert.True(Calendar.Open);
        // the days before are ticked; today's tick comes after the jingle
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i < index).ToArray(), Calendar.Checked);
        Assert.Equal(LocManagerText("Today"), main.DailyRewardPopup.rewardDays[index].dayText.Text);
        Step(1.5f);
        Assert.True(Calendar.Checked[index]);

        int before = Coins;
        Press(main.DailyRewardPopup.dailyRewardOkButton);
        Step(0.1f);
        // The second press must grant nothing: the coins below have grown by one day's amount.
        Press(main.DailyRewardPopup.dailyRewardOkButton);
        Step(0.1f);
        Assert.False(Calendar.Open);
        Assert.Equal(before + V.dailyBonusAmounts[index], Coins);
        Back(); // the back key now leaves the garage and grants nothing
        Step(0.5f);
        Assert.Equal(before + V.dailyBonusAmounts[index], Coins);
        Assert.True(main.mainMenuContainer.ActiveInHierarchy);
        // Seven days wrap round: 0 leads to 1, 2 to 3 and 6 back to 0. The store is opened again
        // from the folder, and the default of -1 can't match a valid index, so an unwritten key
        // fails.
        Assert.Equal((index + 1) % 7, PrefStore.Open(dir).GetInt(PrefKeys.DailyBonusIndex, -1));

        EnterGarage(); // claimed today: no calendar
        Assert.False(Calendar.Open);
    }

    private static string LocManagerText(string key) => Vantorra.Common.LocManager.Get(key);

    [Fact]
    public void TheBackKeyClaimsToo()
    {
        PlayerDataManager.SetDailyStreak(1, dueNow: true);
        EnterGarage();
        int before = Coins;
        Back();
        Step(0.1f);
        Assert.False(Calendar.Open);
        Assert.Equal(before + V.dailyBonusAmounts[1], Coins);
        Assert.True(g.container.ActiveInHierarchy); // still in the garage
    }

    [Fact]
    public void TheRatingPromptGreetsTheGarageOnceAfterThreeDays()
    {
        TankPrefs.SetInt(PrefKeys.PlayedDays, 3);
        EnterGarage();
        var r = main.RatingPopups;
        Assert.True(r.ratingContainer.ActiveInHierarchy);
        Assert.True(g.upgradeBackToMainButton.GameObject.ActiveInHierarchy); // the garage's buttons stay
        Press(r.ratingNoButton);
        Step(0.1f);
        Assert.True(r.cancelRatingContainer.ActiveInHierarchy);
        Assert.False(r.ratingContainer.ActiveInHierarchy);
        Press(r.cancelRatingCancelButton);
        Step(0.1f);
        Assert.False(r.AnyOpen);
        // One back action is left once both rating popups are gone, so the next back key leaves
        // the garage instead of going to a closed popup.
        Assert.Single(menu.Screens.BackActions);
        Back();
        Step(0.5f);
        Assert.True(main.mainMenuContainer.ActiveInHierarchy);

        EnterGarage();
        Assert.False(r.AnyOpen);
    }

    [Fact]
    public void TheEasterEggIsOnTheMainMenuUntilCollected()
    {
        main.SetActiveMainMenu();
        main.FinishMainMenuAnimation();
        Step(2f);
        Assert.True(main.easterEggButton.GameObject.ActiveSelf);
        main.SetActiveEasterEgg();
        Step(0.5f);
        Assert.True(main.EasterEggPopup.easterEggPopup.ActiveSelf);
        int before = Coins;
        Press(main.EasterEggPopup.collectEasterEggButton);
        Step(0.5f);
        Back(); // the quit dialog, not a second egg
        Step(0.2f);
        Assert.Equal(before + V.easterEggCoins, Coins);
        Assert.False(main.easterEggButton.GameObject.ActiveSelf);

        // One minute past the next midnight, whatever the hour is now. The value is worked out
        // before the clock is replaced, so the new clock stands still at it.
        var tomorrow = PlayerDataManager.Now.Date.AddDays(1).AddMinutes(1);
        PlayerDataManager.Clock = () => tomorrow;
        main.SetActiveMainMenu();
        Step(0.2f);
        Assert.True(main.easterEggButton.GameObject.ActiveSelf);
    }
}
