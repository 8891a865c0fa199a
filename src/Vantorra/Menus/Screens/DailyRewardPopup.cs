using System.Collections;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;

namespace Vantorra.Menus;

/// <summary>One day of the reward calendar: its coins, its day and the checkmark once it is claimed.</summary>
public sealed class RewardDay
{
    public RectTransform rect = null!;
    public Image checkmark = null!;
    public Label rewardAmount = null!;
    public Label dayText = null!;
    /// <summary>The gold frame around the day that is due.</summary>
    public GameObject todayFrame = null!;
    /// <summary>The shade over a day already claimed.</summary>
    public GameObject claimedShade = null!;
}

/// <summary>
/// The daily reward calendar over the garage: seven days of coins, the days claimed ticked off,
/// today's tick stamped on with a jingle. Closing it (the OK button or the back key) claims
/// today's coins once and flies them from today's tick to the counter.
/// </summary>
public sealed class DailyRewardPopup
{
    /// <summary>Seconds before today's checkmark is stamped on.</summary>
    public const float CheckMarkDelay = 1f;
    /// <summary>Seconds the checkmark takes to grow.</summary>
    public const float CheckMarkGrow = 0.25f;
    /// <summary>Coins one flying coin stands for.</summary>
    public const int CoinsPerFlyingCoin = 10;

    private static readonly Swatch CellSwatch = new(Color.FromHex("#3E9BF2"), Color.FromHex("#1E5FB0"), UiArt.MenuInk);
    private static readonly Swatch LastCellSwatch = Swatch.Purple;

    private readonly MainMenuScreens main;

    public readonly GameObject dailyRewardContainer;
    public readonly Button dailyRewardOkButton;
    public readonly RewardDay[] rewardDays = new RewardDay[PlayerDataManager.DailyRewardDays];

    private RoutineHandle checkMarkRoutine;
    private readonly Vec3[] checkmarkScales;

    /// <summary>The day (0-based) the calendar opened on; −1 while it is closed.</summary>
    public int OpenDay { get; private set; } = -1;

    internal DailyRewardPopup(MainMenuScreens main, RectTransform root)
    {
        this.main = main;
        var c = Ui.Center;
        var (screen, panel) = Ui.Dialog(root, "Daily Reward", "DailyRewardHeader", new Vec2(900f, 480f), back: null);
        dailyRewardContainer = screen.GameObject;
        checkmarkScales = new Vec3[rewardDays.Length];
        const float pitch = 120f;
        for (int i = 0; i < rewardDays.Length; i++)
        {
            bool last = i == rewardDays.Length - 1;
            var pos = new Vec2((i - (rewardDays.Length - 1) * 0.5f) * pitch, 18f);
            var frame = Ui.Solid(panel, "Today Frame " + (i + 1), Color.FromHex("#FFD54A"), c, new Vec2(122f, 222f), pos, 26f);
            var cell = Ui.SwatchPanel(panel, "Day " + (i + 1), c, new Vec2(106f, 206f), last ? LastCellSwatch : CellSwatch, pos, 20f);
            var day = Ui.BigKey(cell, "Day", "Day", 30f, Ui.Top, new Vec2(104f, 44f), new Vec2(0f, -30f));
            day.SetParameter("DAY_NUMBER", i + 1);
            // more coins, a taller pile; the last day is a gift
            if (last) Ui.CentredSprite(cell, "Gift", UiArt.Gift, c, new Vec2(82f, 82f), new Vec2(0f, 4f));
            else
            {
                int pile = 1 + i / 2;
                for (int k = 0; k < pile; k++)
                    Ui.CentredSprite(cell, "Coin " + (k + 1), UiArt.MenuCoin, c, new Vec2(58f, 58f), new Vec2((k - (pile - 1) * 0.5f) * 16f, 4f + k * 6f));
            }
            var amount = Ui.BigText(cell, "Amount", "0", 34f, Ui.Bottom, new Vec2(104f, 46f), new Vec2(0f, 34f), Color.FromHex("#FFE066"));
            var shade = Ui.Layer(cell, "Claimed", new Color(0.05f, 0.07f, 0.12f, 0.45f), 20f);
            var check = Ui.CentredSprite(cell, "Checkmark", UiArt.MenuCheck, c, new Vec2(92f, 92f), new Vec2(0f, 4f));
            checkmarkScales[i] = check.Transform.LocalScale;
            rewardDays[i] = new RewardDay
            {
                rect = cell,
                checkmark = check,
                rewardAmount = amount,
                dayText = day,
                todayFrame = frame.GameObject,
                claimedShade = shade.GameObject,
            };
        }
        dailyRewardOkButton = Ui.SwatchButton(panel, "Ok Button", c, new Vec2(260f, 96f), Swatch.Green, "Ok", SetDeactiveDailyReward, pos: new Vec2(0f, -178f), textSize: 46f);
        dailyRewardOkButton.ClickOnSubmit = true;
    }

    private Menu Menu => main.Menu;

    /// <summary>Opens the calendar when a reward is due; whether it opened.</summary>
    public bool CheckDailyReward()
    {
        if (PlayerDataManager.GetDailyBonusIndex() < 0) return false;
        SetActiveDailyReward();
        return true;
    }

    /// <summary>Opens the calendar on the day that is due, its tick to be stamped on.</summary>
    public void SetActiveDailyReward()
    {
        var screens = Menu.Screens;
        screens.SetNonPopupButtonsActive(false);
        dailyRewardContainer.SetActive(true);
        int d = PlayerDataManager.GetDailyBonusIndex();
        OpenDay = d;
        for (int i = 0; i < rewardDays.Length; i++)
        {
            var cell = rewardDays[i];
            cell.rewardAmount.SetNumber(PlayerDataManager.DailyBonusAmount(i));
            if (i == d) cell.dayText.SetKey("Today");
            else cell.dayText.SetKey("Day", ("DAY_NUMBER", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            cell.checkmark.GameObject.SetActive(i < d);
            cell.checkmark.Transform.LocalScale = checkmarkScales[i];
            cell.claimedShade.SetActive(i < d);
            cell.todayFrame.SetActive(i == d);
        }
        screens.PopPanel(dailyRewardContainer);
        if (checkMarkRoutine.IsRunning) checkMarkRoutine.Stop();
        if (d >= 0) checkMarkRoutine = Menu.Runtime.Routines.Start(main.root, CheckMarkAnimation(d));
        screens.BackActions.Push(SetDeactiveDailyReward);
    }

    /// <summary>The jingle, a second's wait, then today's tick grows onto its cell.</summary>
    public IEnumerator CheckMarkAnimation(int index)
    {
        main.GarageScreen.PlayAllUpgradedSound();
        yield return Wait.Seconds(CheckMarkDelay);
        var check = rewardDays[index].checkmark;
        var full = checkmarkScales[index];
        check.GameObject.SetActive(true);
        float t = 0f;
        while (t < CheckMarkGrow)
        {
            float k = Math.Clamp(t / CheckMarkGrow, 0f, 1f);
            check.Transform.LocalScale = full * k;
            yield return null;
            t += Time.DeltaTime;
        }
        check.Transform.LocalScale = full;
    }

    /// <summary>
    /// Closes the calendar and claims the reward that is still due, once (a second press finds
    /// none and only closes); the coins fly from today's tick and the garage refreshes.
    /// </summary>
    public void SetDeactiveDailyReward()
    {
        var screens = Menu.Screens;
        bool wasOpen = dailyRewardContainer.ActiveSelf;
        if (wasOpen) screens.SetNonPopupButtonsActive(true);
        dailyRewardContainer.SetActive(false);
        screens.DropBackAction(SetDeactiveDailyReward);
        if (checkMarkRoutine.IsRunning) checkMarkRoutine.Stop();
        int d = PlayerDataManager.GetDailyBonusIndex();
        int shownDay = OpenDay;
        OpenDay = -1;
        if (d >= 0)
        {
            int amount = PlayerDataManager.GetDailyBonusAndSetNext();
            var from = rewardDays[Math.Clamp(shownDay >= 0 ? shownDay : d, 0, rewardDays.Length - 1)].checkmark.Rect;
            if (amount > 0) Menu.AnimateCoins(from, amount, CoinsPerFlyingCoin);
        }
        if (!wasOpen) return;
        main.GarageScreen.UpdateUpgradeData(false);
        main.GarageScreen.CheckFreeUpgrade();
    }
}
