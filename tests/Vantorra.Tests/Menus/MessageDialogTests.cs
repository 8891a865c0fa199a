namespace Vantorra.Tests.Menus;

/// <summary>The notices over the screens between runs and the back key.</summary>
public sealed class MessageDialogTests : GarageFixture
{
    public MessageDialogTests() : base("message-dialog") { }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_notice_over_the_settings_closed_either_way_leaves_the_settings_back_entry(bool byBackKey)
    {
        main.SetActiveSettingsMenu();
        Step(0.5f);
        int entries = menu.Screens.BackActions.Count;
        main.SetActiveFacebookPopup();
        Step(0.5f);
        Assert.True(main.FollowUsPopup.container.ActiveSelf);

        if (byBackKey) Back();
        else main.FollowUsPopup.Hide();
        Step(0.2f);

        Assert.False(main.FollowUsPopup.container.ActiveSelf);
        Assert.Equal(entries, menu.Screens.BackActions.Count);
        Assert.True(main.SettingsScreen.container.ActiveInHierarchy);
        Back(); // the settings' own entry: back to the main menu
        Step(0.5f);
        Assert.True(main.mainMenuContainer.ActiveInHierarchy);
    }
}
