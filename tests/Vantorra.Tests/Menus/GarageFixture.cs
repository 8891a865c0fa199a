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
/// The garage open on a menu with the screens between runs and no game scene behind it: the
/// first tank and its first paint owned, coins to spend, videos that the test answers.
/// </summary>
public abstract class GarageFixture : LaunchFolder
{
    protected const float Frame = PlayerHands.Frame;
    protected readonly Runtime Rt;
    protected readonly FakeSession Session = new();
    protected readonly FakeVideo Video = new();
    protected readonly Variables V = Content.Shipped.Variables;
    protected readonly Menu menu;
    protected readonly MainMenuScreens main;
    protected readonly GarageScreen g;

    protected GarageFixture(string name) : base(name)
    {
        Rt = new Runtime();
        RunStart.OpenPlayerData(Rt, V, dir);
        ADManager.Player = Video;
        Localization.Current = LocManagerLocalizer.Instance;
        menu = Menu.Create(V, Session, new AudioMap(), mainMenu: true);
        main = menu.Main!;
        g = main.GarageScreen;
        PlayerDataManager.UnlockTank(V.GetTank(0));
        PlayerDataManager.UnlockSkin(V.GetTank(0), 0);
        SetCoins(100000);
        Step(Frame);
        main.FinishMainMenuAnimation();
        ClaimTodaysReward();
        main.SetActiveUpgradeMenu();
        Step(1f);
    }

    /// <summary>Today's daily reward was claimed already, so the garage opens without its calendar.</summary>
    protected static void ClaimTodaysReward()
    {
        var today = PlayerDataManager.Now.Date;
        TankPrefs.SetDateTime(PrefKeys.NextDailyBonusBeginTime, today.AddDays(1));
        TankPrefs.SetDateTime(PrefKeys.NextDailyBonusEndTime, today.AddDays(2));
    }

    protected void Press(Button b) => PlayerHands.Click(Rt, b, main.canvas);

    protected void Step(float seconds) => PlayerHands.Seconds(Rt, seconds);

    protected void Back() => PlayerHands.Back(Rt);

    protected static void SetCoins(int coins) => TankPrefs.SetInt(PrefKeys.Coins, coins);

    protected static int Coins => PlayerDataManager.GetCoins();
}
