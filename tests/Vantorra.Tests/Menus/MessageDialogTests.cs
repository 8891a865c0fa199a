/*
 * Checks that a notice opened over the settings screen takes over its title and back button, and
 * gives them back however the notice goes away. The tests drive the menus through main, let
 * transitions play with Step, and then read which containers are active and how many back entries
 * are registered. A last test measures the settings' dimming layer and its fade.
 */
using Vantorra.Engine.Widgets;
using Vantorra.Menus;

namespace Vantorra.Tests.Menus;

/// <summary>The notices over the screens between runs and the back key.</summary>
public sealed class MessageDialogTests : GarageFixture
{
    public MessageDialogTests() : base("message-dialog") { }

    /// <summary>
    /// With the popup open, the back key and a direct Hide() must end in the same state, so both
    /// cases share one set of assertions.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_notice_over_the_settings_closed_either_way_leaves_the_settings_back_entry(bool byBackKey)
    {
        main.SetActiveSettingsMenu();
        Step(0.5f);
        // Counted with the settings already open, so their own back entry is included. Closing the
        // popup must bring the count back to exactly this number: one more would leave a stale
        // entry behind, one fewer would lose the settings' way out.
        int entries = menu.Screens.BackActions.Count;
        var settings = main.SettingsScreen;
        Assert.Equal(1, BackButtonsShown());
        main.SetActiveFacebookPopup();
        Step(0.5f);
        Assert.True(main.FollowUsPopup.container.ActiveSelf);
        // one title ribbon and one back button: the popup's, not the settings' beside them
        Assert.False(settings.header.ActiveInHierarchy);
        Assert.False(settings.backButton.ActiveInHierarchy);
        Assert.Equal(1, BackButtonsShown());

        if (byBackKey) Back();
        else main.FollowUsPopup.Hide();
        Step(0.2f);

        Assert.False(main.FollowUsPopup.container.ActiveSelf);
        Assert.True(settings.header.ActiveInHierarchy);
        Assert.True(settings.backButton.ActiveInHierarchy);
        Assert.Equal(1, BackButtonsShown());
        Assert.Equal(entries, menu.Screens.BackActions.Count);
        Assert.True(main.SettingsScreen.container.ActiveInHierarchy);
        Back(); // the settings' own entry: back to the main menu
        Step(0.5f);
        Assert.True(main.mainMenuContainer.ActiveInHierarchy);
    }

    /// <summary>
    /// Here the popup is never closed by itself. It has hidden the settings' header and back
    /// button, and a screen change must not leave them hidden for the next visit.
    /// </summary>
    [Fact]
    public void The_settings_come_back_whole_after_leaving_them_with_the_popup_open()
    {
        main.SetActiveSettingsMenu();
        main.SetActiveFacebookPopup();
        Step(0.5f);
        // the screen change hides the popup with everything else
        main.SetActiveMainMenu(true, true, -1);
        Step(0.5f);
        main.SetActiveSettingsMenu();
        Step(0.5f);
        Assert.True(main.SettingsScreen.header.ActiveInHierarchy);
        Assert.True(main.SettingsScreen.backButton.ActiveInHierarchy);
    }

    [Fact]
    public void The_settings_dim_covers_the_window_and_fades_in()
    {
        main.SetActiveSettingsMenu();
        // A single frame is stepped so that the alpha read below belongs to the start of the fade;
        // a longer step could miss it.
        Step(Frame);
        var dim = main.SettingsScreen.container.GetComponentInChildren<DimLayer>()!;
        var img = dim.GameObject.GetComponent<Image>()!;
        var r = Graphic.ScreenBounds(img.Rect, main.canvas);
        Assert.True(r.Left <= 0f && r.Top <= 0f && r.Right >= 1280f && r.Bottom >= 720f, $"the dim covers only {r}");
        float first = img.Color.a;
        Step(1f);
        // The starting alpha must be below 60% of dim.alpha, and a second later it must equal
        // dim.alpha to three decimals.
        Assert.True(first < 0.6f * dim.alpha, $"the dim starts at {first} of {dim.alpha}");
        Assert.Equal(dim.alpha, img.Color.a, 3);
    }

    /// <summary>
    /// Matches on the object name and on the whole parent chain being active, so a button inside a
    /// hidden container is not counted. Renaming a "Back Button" object drops it from the count.
    /// </summary>
    private int BackButtonsShown() =>
        main.root.GetComponentsInChildren<Button>().Count(b => b.GameObject.Name == "Back Button" && b.GameObject.ActiveInHierarchy);
}
