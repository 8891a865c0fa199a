/*
 * Builds three dialogs from one layout and leads the player between them: "Yes" on the prompt
 * opens the rating dialog, "No" opens the cancel dialog, and the buttons of those two just close
 * them. Open and Close do the showing and hiding for all three and keep the back actions in step,
 * using the same stack as the menu's other screens.
 */
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;

namespace Vantorra.Menus;

/// <summary>
/// The rating prompt the garage shows once, and its two follow-ups: the thanks for rating and the
/// answer to "not now". They leave the garage's buttons in place; closing any of them leaves the
/// back key going to the main menu only. No store page is opened on this platform.
/// </summary>
public sealed class RatingPopups
{
    private readonly MainMenuScreens main;

    public readonly GameObject ratingContainer, androidRatingContainer, cancelRatingContainer;
    public readonly Button ratingYesButton, ratingNoButton;
    public readonly Button androidRatingYesButton, androidRatingNoButton;
    public readonly Button cancelRatingCancelButton;

    internal RatingPopups(MainMenuScreens main, RectTransform root)
    {
        this.main = main;
        Button? no;
        (ratingContainer, ratingYesButton, no) = Build(root, "Rating", "InGameRatingMenuHeader", "InGameRatingMenuContent",
            ("Yes", SetActiveAndroidRatingMenu), ("No", SetActiveCancelRatingMenu));
        // Build returns a second button whenever a second answer is passed, so this one is not
        // null; the cancel dialog passes none and discards the result.
        ratingNoButton = no!;
        (androidRatingContainer, androidRatingYesButton, no) = Build(root, "Android Rating", "RateMenuHeader", "RateMenuContent",
            ("Rate", SetDeactiveAndroidRatingMenu), ("Later", SetDeactiveAndroidRatingMenu));
        androidRatingNoButton = no!;
        (cancelRatingContainer, cancelRatingCancelButton, _) = Build(root, "Cancel Rating", "CancelRatingMenuHeader", "CancelRatingMenuContent",
            ("Ok", SetDeactiveCancelRatingMenu), null);
    }

    private static (GameObject, Button, Button?) Build(RectTransform root, string name, string header, string content,
        (string key, Action click) yes, (string key, Action click)? no)
    {
        var c = Ui.Center;
        var (screen, panel) = Ui.Dialog(root, name, header, new Vec2(700f, 430f), back: null);
        Ui.DialogText(panel, content, 34f, new Vec2(600f, 170f), new Vec2(0f, 30f));
        Button? second = null;
        // A single button sits in the middle; two sit at -150 and 150, which leaves a gap of 50
        // between faces 250 wide.
        float x = no is null ? 0f : 150f;
        var first = Ui.SwatchButton(panel, yes.key + " Button", c, new Vec2(250f, 96f), Swatch.Green, yes.key, yes.click, pos: new Vec2(no is null ? 0f : -x, -130f), textSize: 44f);
        first.ClickOnSubmit = true;
        // The pattern matches only when a second answer was given, so a null leaves second null.
        if (no is var (nk, nc)) second = Ui.SwatchButton(panel, nk + " Button", c, new Vec2(250f, 96f), Swatch.Red, nk, nc, pos: new Vec2(x, -130f), textSize: 44f);
        return (screen.GameObject, first, second);
    }

    private ScreenStack Screens => main.Menu.Screens;

    /// <summary>Whether one of the three shows.</summary>
    public bool AnyOpen => ratingContainer.ActiveSelf || androidRatingContainer.ActiveSelf || cancelRatingContainer.ActiveSelf;

    public void SetActiveRatingMenu() => Open(ratingContainer, SetDeactiveRatingMenu);

    public void SetDeactiveRatingMenu() => Close(ratingContainer);

    public void SetActiveAndroidRatingMenu()
    {
        // The prompt must close before the next dialog opens: Close clears the back actions, and
        // in the other order it would wipe the one Open has just pushed.
        SetDeactiveRatingMenu();
        Open(androidRatingContainer, SetDeactiveAndroidRatingMenu);
    }

    public void SetDeactiveAndroidRatingMenu() => Close(androidRatingContainer);

    public void SetActiveCancelRatingMenu()
    {
        // Closed first for the same reason as in SetActiveAndroidRatingMenu.
        SetDeactiveRatingMenu();
        Open(cancelRatingContainer, SetDeactiveCancelRatingMenu);
    }

    public void SetDeactiveCancelRatingMenu() => Close(cancelRatingContainer);

    /// <summary>The platform's own rating window instead of the follow-ups.</summary>
    public void IOSRating()
    {
        SetDeactiveRatingMenu();
        PlayerDataManager.ShowIOSRatingWindow();
    }

    /// <summary>
    /// Adds the popup's own close on top of the existing back actions, so the back key closes the
    /// popup first.
    /// </summary>
    private void Open(GameObject container, Action close)
    {
        Screens.PopPanel(container);
        Screens.BackActions.Push(close);
    }

    /// <summary>
    /// Clears the whole stack, not just the popup's entry, and leaves the main menu as the one back
    /// action. Calling it for a popup already hidden still resets the stack.
    /// </summary>
    private void Close(GameObject container)
    {
        container.SetActive(false);
        Screens.BackActions.Clear();
        Screens.BackActions.Push(() => main.SetActiveMainMenu());
    }
}
