using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;

namespace Vantorra.Menus;

// The timed rewards and prompts of the screens between runs: the daily reward calendar and the
// rating prompt the garage opens on entry, and the easter egg found on the main menu once a day.
public sealed partial class MainMenuScreens
{
    public DailyRewardPopup DailyRewardPopup { get; private set; } = null!;
    public EasterEggPopup EasterEggPopup { get; private set; } = null!;
    public RatingPopups RatingPopups { get; private set; } = null!;

    /// <summary>The egg on the main menu; it shows while today's easter egg is still to be found.</summary>
    public Button easterEggButton = null!;

    private void BuildRewardPopups(RectTransform root)
    {
        DailyRewardPopup = new DailyRewardPopup(this, root);
        EasterEggPopup = new EasterEggPopup(this, root);
        RatingPopups = new RatingPopups(this, root);
    }

    private void BuildEasterEggButton(RectTransform buttons)
    {
        easterEggButton = Ui.RoundButton(buttons, "Easter Egg Button", new Vec2(1f, 0f), 96f, Swatch.Cream, UiArt.EasterEgg, SetActiveEasterEgg, new Vec2(-80f, 82f));
        var icon = easterEggButton.Transform.Find("Icon")!.GameObject;
        icon.Transform.LocalScale = new Vec3(1.2f, 1.2f, 1f);
        icon.AddComponent<EasterEgg>();
        RefreshEasterEgg();
    }

    /// <summary>
    /// Every screen hides (a run starts, another screen opens): a reward popup still open goes with
    /// them unclaimed, so the reward waits for the next visit, and the screens' buttons come back.
    /// </summary>
    private void CloseRewardPopups()
    {
        var screens = menu.Screens;
        foreach (var (popup, close) in new (GameObject, Action)[]
        {
            (DailyRewardPopup.dailyRewardContainer, DailyRewardPopup.SetDeactiveDailyReward),
            (EasterEggPopup.easterEggPopup, EasterEggPopup.SetDeactiveEasterEgg),
        })
        {
            if (!popup.ActiveSelf) continue;
            popup.SetActive(false);
            screens.SetNonPopupButtonsActive(true);
            screens.DropBackAction(close);
        }
        RatingPopups.ratingContainer.SetActive(false);
        RatingPopups.androidRatingContainer.SetActive(false);
        RatingPopups.cancelRatingContainer.SetActive(false);
    }

    /// <summary>The egg shows while today's easter egg is still to be found.</summary>
    public void RefreshEasterEgg() => easterEggButton.GameObject.SetActive(PlayerDataManager.EasterEggAvailable());

    public bool CheckDailyReward() => DailyRewardPopup.CheckDailyReward();

    public void SetActiveDailyReward() => DailyRewardPopup.SetActiveDailyReward();

    public void SetDeactiveDailyReward() => DailyRewardPopup.SetDeactiveDailyReward();

    public void SetActiveEasterEgg() => EasterEggPopup.SetActiveEasterEgg();

    public void SetDeactiveEasterEgg() => EasterEggPopup.SetDeactiveEasterEgg();

    public void SetActiveRatingMenu() => RatingPopups.SetActiveRatingMenu();

    public void SetDeactiveRatingMenu() => RatingPopups.SetDeactiveRatingMenu();

    public void SetActiveAndroidRatingMenu() => RatingPopups.SetActiveAndroidRatingMenu();

    public void SetDeactiveAndroidRatingMenu() => RatingPopups.SetDeactiveAndroidRatingMenu();

    public void SetActiveCancelRatingMenu() => RatingPopups.SetActiveCancelRatingMenu();

    public void SetDeactiveCancelRatingMenu() => RatingPopups.SetDeactiveCancelRatingMenu();

    public void IOSRating() => RatingPopups.IOSRating();
}
