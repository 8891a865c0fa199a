/*
 * Tests the garage on two levels. GarageRuleTests uses the fixture's menu without a game scene and
 * checks single rules: what is shown for a locked or finished tank, when a purchase is refused,
 * and what double taps and videos do. GarageFlowTests launches the real game, where the row holds
 * live tanks, and follows one player from purchase through a run to a restart. Tests often change
 * the stored data directly and then call UpdateUpgradeData or SetTank so that the screen shows it.
 * In both classes taps need a pause between them, because two in quick succession count as one.
 */
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Services;
using Vantorra.Session;
using Vantorra.Shell;
using Vantorra.Tests.Startup;

namespace Vantorra.Tests.Menus;

/// <summary>The garage's rules on a menu with the screens between runs and no game scene behind it.</summary>
public sealed class GarageRuleTests : GarageFixture
{
    public GarageRuleTests() : base("garage-rules") { }

    [Fact]
    public void The_arrows_hide_at_the_ends_of_the_row()
    {
        int last = V.tanks.Length - 1;
        // Each case gives the tank's index and whether the previous and next arrows show: both in
        // the middle, one at either end.
        foreach (var (index, prev, next) in new[] { (0, false, true), (1, true, true), (last, true, false) })
        {
            g.SetTank(index);
            Assert.Equal(prev, g.prevTankButton.GameObject.ActiveSelf);
            Assert.Equal(next, g.nextTankButton.GameObject.ActiveSelf);
        }
        // the drive keys step one tank per press, and stop at the end
        g.SetTank(last - 1);
        // Three presses from the last tank but one: the first reaches the end and the other two
        // must change nothing. The axis returns to zero for a frame each time, so that the next
        // push counts as a new press.
        for (int i = 0; i < 3; i++)
        {
            Rt.Input.SetAxis(InputState.Horizontal, 1f);
            Step(Frame);
            Rt.Input.SetAxis(InputState.Horizontal, 0f);
            Step(Frame);
        }
        Assert.Equal(last, g.tankIndex);
    }

    [Fact]
    public void A_locked_tank_shows_no_play_nor_upgrades_but_its_purchase_or_the_unlock_first_message()
    {
        // the next tank in the order is for sale; the one after it first needs that one
        g.SetTank(1);
        Assert.False(g.upgradeMenuPlayButton.GameObject.ActiveSelf);
        Assert.All(g.upgradePathUpgradeButtons, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.False(g.upgradeMaxAllButton.GameObject.ActiveSelf);
        Assert.True(g.buyTankCoinsButton.GameObject.ActiveSelf);
        Assert.False(g.unlockTankFirstButton.GameObject.ActiveSelf);
        // Looking at a locked tank doesn't select it: the stored choice is still the first tank.
        Assert.Equal(0, PlayerDataManager.GetSelectedTank());

        g.SetTank(2);
        Assert.False(g.upgradeMenuPlayButton.GameObject.ActiveSelf);
        Assert.False(g.buyTankCoinsButton.GameObject.ActiveSelf);
        Assert.True(g.unlockTankFirstButton.GameObject.ActiveSelf);
        int before = Coins;
        Press(g.unlockTankFirstButton);
        Assert.True(menu.MessagePopup.container.ActiveSelf);
        // The popup breaks its text into lines, so the expected text goes through the same
        // breaking before it is compared.
        Assert.Equal(Ui.BreakLines(LocManager.Get("UnlockPreviousTanksFirst"), 16), menu.MessagePopup.text.Text);
        Assert.Equal(before, Coins);
        // a purchase of any kind on a locked tank is ignored
        g.BuyPathUpgrade(UpgradePath.Armor);
        // The purchase methods are called directly, so the refusal must come from them and not
        // from a hidden button.
        g.BuyAllUpgrades();
        g.BuyTankSkin(1);
        g.BuyTankCoins();
        Assert.Equal(before, Coins);
        Assert.True(PlayerDataManager.IsTankLocked(V.GetTank(2)));
    }

    [Fact]
    public void At_the_top_level_the_price_goes_the_max_label_shows_and_nothing_more_is_bought()
    {
        var tank = V.GetTank(0);
        int top = V.GetMaxUpgradeLevel();
        PlayerDataManager.SetUpgradeLevel(tank, UpgradePath.Gun, top);
        // The level was changed behind the screen's back, so the screen has to be told to read it
        // again.
        g.UpdateUpgradeData();
        // Index 1 is the gun's row and index 0 the armor's, which is still at its first level and
        // must keep its price.
        Assert.False(g.upgradePriceText[1].GameObject.ActiveSelf);
        Assert.False(g.upgradePathCoinIcons[1].GameObject.ActiveSelf);
        Assert.False(g.upgradePathUpgradeButtons[1].GameObject.ActiveSelf);
        Assert.True(g.upgradeTextMax[1].GameObject.ActiveSelf);
        Assert.True(g.upgradePriceText[0].GameObject.ActiveSelf);
        Assert.False(g.upgradeTextMax[0].GameObject.ActiveSelf);
        // Levels count from 0 but are shown from 1: a top level of 9 would read as 10.
        Assert.Equal($"{top + 1}/{V.progressionStepCosts.Length}", g.upgradeTextPath[1].Text);

        int before = Coins;
        g.BuyPathUpgrade(UpgradePath.Gun);
        Assert.Equal(before, Coins);
        Assert.Equal(top, PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Gun));
        // The refusal at the top is silent. The player has plenty of coins, so the out-of-coins
        // popup would be wrong here.
        Assert.Equal(0, main.OutOfCoinsShown);

        // with every path at the top the buy-all row goes too
        Assert.True(g.maxAllContainer.ActiveSelf);
        PlayerDataManager.SetUpgradeLevel(tank, UpgradePath.Armor, top);
        PlayerDataManager.SetUpgradeLevel(tank, UpgradePath.Tracks, top);
        g.UpdateUpgradeData();
        Assert.False(g.maxAllContainer.ActiveSelf);
    }

    [Fact]
    public void Buying_the_level_that_completes_a_path_plays_the_jingle_with_the_music_lowered()
    {
        var tank = V.GetTank(0);
        // One level below the top, so a single purchase completes the path and sets off the
        // jingle.
        PlayerDataManager.SetUpgradeLevel(tank, UpgradePath.Armor, V.GetMaxUpgradeLevel() - 1);
        g.UpdateUpgradeData();
        Press(g.upgradePathUpgradeButtons[0]);
        Assert.Equal(1, g.AllUpgradedJingles);
        // The music is lowered over time, so the mixer is read after 0.6 seconds, when it should
        // have settled at -20.
        Step(0.6f);
        Assert.True(Rt.GetSystem<AudioMixer>().GetFloat("MusicVolume", out float music));
        Assert.InRange(music, -20.01f, -19.99f);
    }

    [Fact]
    public void A_paint_is_tried_on_at_the_first_tap_bought_at_the_second_and_a_double_click_only_tries_it_on()
    {
        var tank = V.GetTank(0);
        g.SetActiveSkinChangeTab();
        Step(0.5f);
        int before = Coins;
        // a double click: two taps in quick succession are one
        Press(g.paintItems[1].setButton);
        Press(g.paintItems[1].setButton);
        Assert.True(PlayerDataManager.SkinLocked(tank, 1));
        Assert.Equal(before, Coins);
        Assert.True(g.paintItems[1].frame.Enabled);
        Assert.True(g.paintItems[1].lockImage.Enabled);
        // Trying a paint on frames its item but leaves the stored choice alone.
        Assert.Equal(0, PlayerDataManager.GetSelectedSkin(tank));

        // Half a second sets this tap apart from the double click before it, so it counts as the
        // second tap and buys.
        Step(0.5f);
        Press(g.paintItems[1].setButton);
        Assert.False(PlayerDataManager.SkinLocked(tank, 1));
        Assert.Equal(before - tank.tankSkins[1].price, Coins);
        Assert.Equal(1, PlayerDataManager.GetSelectedSkin(tank));
        Assert.True(g.paintItems[1].okImage.Enabled);

        // trying on another paint and leaving the tab keeps the owned one
        Step(0.5f);
        Press(g.paintItems[2].setButton);
        // The second paint is tried on but not owned, so the stored choice remains the first.
        Assert.Equal(1, PlayerDataManager.GetSelectedSkin(tank));
        g.SetActiveUpgradeTab();
        Assert.Equal(1, PlayerDataManager.GetSelectedSkin(tank));
        Assert.True(g.paintItems[1].frame.Enabled);
        Assert.False(g.paintItems[2].frame.Enabled);
    }

    [Fact]
    public void A_refused_purchase_opens_the_out_of_coins_popup_and_changes_nothing()
    {
        var tank0 = V.GetTank(0);
        // Each case holds a name for the failure message, a purchase, and a reading of what that
        // purchase would change. Locks are turned into 1 or 0 so that all the readings can be
        // compared as numbers.
        var cases = new (string what, Action buy, Func<int> state)[]
        {
            ("upgrade", () => g.BuyPathUpgrade(UpgradePath.Armor), () => PlayerDataManager.GetUpgradeLevel(tank0, UpgradePath.Armor)),
            ("buy all", g.BuyAllUpgrades, () => PlayerDataManager.GetUpgradeLevel(tank0, UpgradePath.Tracks)),
            ("paint", () => g.BuyTankSkin(1), () => PlayerDataManager.SkinLocked(tank0, 1) ? 1 : 0),
            ("tank", () => { g.SetTank(1); g.BuyTankCoins(); }, () => PlayerDataManager.IsTankLocked(V.GetTank(1)) ? 1 : 0),
        };
        // Few enough coins for all four purchases to be refused.
        SetCoins(5);
        foreach (var (what, buy, state) in cases)
        {
            // Puts the first tank back in view for each case, since the tank case moves on to the
            // second.
            g.SetTank(0);
            Step(0.5f);
            int shown = main.OutOfCoinsShown;
            int before = state();
            buy();
            Assert.True(main.OutOfCoinsShown == shown + 1, what + ": no out-of-coins popup");
            Assert.True(menu.OutOfCoinsPopup.container.ActiveSelf, what);
            Assert.Equal(5, Coins);
            Assert.Equal(before, state());
            // Closed before the next case, whose check for an open popup would otherwise pass on
            // this one.
            menu.OutOfCoinsPopup.Hide();
        }
    }

    [Fact]
    public void A_double_click_or_a_held_key_buys_once()
    {
        var tank0 = V.GetTank(0);
        int before = Coins;
        // Read before the presses, because the cost belongs to the next level and a purchase moves
        // that on.
        int cost = PlayerDataManager.GetUpgradeCost(tank0, UpgradePath.Armor);
        Press(g.upgradePathUpgradeButtons[0]);
        Press(g.upgradePathUpgradeButtons[0]);
        Assert.Equal(1, PlayerDataManager.GetUpgradeLevel(tank0, UpgradePath.Armor));
        Assert.Equal(before - cost, Coins);

        // Enter held down on a tank for sale buys it once and does not go on into a run
        g.SetTank(1);
        Step(0.5f);
        // Taken again, as the upgrade above has already been paid for.
        before = Coins;
        Rt.Input.SetButton(InputState.Submit, true);
        Step(1f);
        Rt.Input.SetButton(InputState.Submit, false);
        Step(Frame);
        Assert.False(PlayerDataManager.IsTankLocked(V.GetTank(1)));
        Assert.Equal(before - V.GetTank(1).coinPrice, Coins);
        // Once the tank is bought the play button takes the place of the purchase, so a key still
        // held could start a run; no reload means that none began.
        Assert.Equal(0, Session.Reloads);
        Assert.True(g.upgradeMenuPlayButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_free_upgrade_is_offered_after_the_video_only_and_a_failed_video_changes_nothing()
    {
        var tank = V.GetTank(0);
        // With all paths at their first level the free upgrade falls to armor, whose button has
        // index 0.
        g.CheckFreeUpgrade();
        Assert.Equal(UpgradePath.Armor, g.freeUpgradePath);
        Assert.True(g.upgradePathFreeButtons[0].GameObject.ActiveSelf);

        // a tap on the row with the free button opens the offer instead of buying
        int before = Coins;
        g.UpgradePathBackgroundButtonArmor();
        Assert.True(g.offer.videoAdContainer.ActiveSelf);
        Assert.Equal(0, PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Armor));
        Step(0.5f);

        // The video isn't watched to the end: the offer closes, but neither level nor coins
        // change.
        Video.Watch = false;
        Press(g.offer.videoAdFreeUpgradeButtons[0]);
        Assert.False(g.offer.videoAdContainer.ActiveSelf);
        Assert.Equal(0, PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Armor));
        Assert.Equal(before, Coins);

        Video.Watch = true;
        Step(0.5f);
        // The failed video closed the offer, so it is opened again for the second try.
        g.SetActiveVideoAd();
        Step(0.5f);
        Press(g.offer.videoAdFreeUpgradeButtons[0]);
        Assert.Equal(1, PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Armor));
        Assert.Equal(before, Coins);
        Assert.False(g.offer.videoAdContainer.ActiveSelf);
        Assert.All(g.upgradePathFreeButtons, b => Assert.False(b.GameObject.ActiveSelf));
        // The upgrade uses up the offer: its buttons go from all rows and the next one lies in the
        // future.
        Assert.True(PlayerDataManager.NextFreeUpgrade() > PlayerDataManager.Now);
    }

    /// <summary>
    /// Each part is padded to two digits, so 1 hour, 5 minutes and 9 seconds read "01:05:09". The
    /// days are 0 in all three rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    [InlineData(0, 1, 5, 9, "01:05:09")]
    [InlineData(0, 7, 59, 59, "07:59:59")]
    public void The_coin_bonus_timer_reads_hours_minutes_and_seconds(int days, int h, int m, int s, string text) =>
        Assert.Equal(text, GarageScreen.CoinBonusTimer(new TimeSpan(days, h, m, s)));

    [Fact]
    public void The_coin_bonus_pays_after_its_video_and_restarts_its_wait()
    {
        int before = Coins;
        Video.Watch = false;
        // A failed video pays nothing and must leave the bonus available, since the same button is
        // pressed again below.
        Press(g.garageCoinBonusButton);
        Assert.Equal(before, Coins);
        Video.Watch = true;
        Step(0.5f);
        Press(g.garageCoinBonusButton);
        Assert.Equal(before + GarageScreen.CoinBonusAmount, Coins);
        var wait = PlayerDataManager.NextGarageCoinBonusTime() - PlayerDataManager.Now;
        // The wait is eight hours from the payment. A little time passes before it is read, so up
        // to six minutes less is accepted.
        Assert.InRange(wait.TotalHours, 7.9, 8.0);
    }

    [Fact]
    public void The_back_key_and_the_back_button_lead_to_the_main_menu()
    {
        Back();
        Assert.True(main.mainMenuContainer.ActiveSelf);
        Assert.False(g.container.ActiveSelf);
        // The opening animation of the main menu is finished by hand, so that the garage can be
        // entered again at once.
        main.FinishMainMenuAnimation();
        main.SetActiveUpgradeMenu();
        Step(0.5f);
        Press(g.upgradeBackToMainButton);
        Assert.True(main.mainMenuContainer.ActiveSelf);
        Assert.False(Session.Running);
    }
}

/// <summary>The garage over the real game scene: its row of tanks, a purchase flow, a run and a restart.</summary>
public sealed class GarageFlowTests : LaunchFolder
{
    public GarageFlowTests() : base("garage-flow") { }

    private static Variables V => Content.Shipped.Variables;

    /// <summary>
    /// Starts the game on the folder and returns once the garage is open, loading is over and the
    /// row has a tank for each one in the config. Calling it again with the same folder acts as a
    /// restart.
    /// </summary>
    private static Runtime LaunchGarage(string dir, out GarageScreen g, out MainMenuScreens main)
    {
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();
        AppFlow.Start(rt, V, dir, StartPoint.Garage);
        // Marked before the garage is awaited, so that the daily calendar doesn't open over the
        // buttons the tests press.
        PlayerHands.TodaysRewardAlreadyClaimed();
        // The menu must belong to this runtime: on a second launch the static instance could still
        // be the first one's.
        PlayerHands.Until(rt, () => Menu.instance?.Main is { } m && m.Runtime == rt && m.GarageScreen.container.ActiveInHierarchy && !LoadingScreen.IsLoading, 10f, "the garage");
        main = Menu.instance!.Main!;
        g = main.GarageScreen;
        // A lambda can't capture an out parameter, so the wait below uses a local copy.
        var garage = g;
        PlayerHands.Until(rt, () => garage.tanks.Length == V.tanks.Length, 5f, "the row of tanks");
        PlayerHands.Seconds(rt, 0.5f);
        return rt;
    }

    /// <summary>
    /// One frame pushed and one released, which the garage takes as a single step along the row.
    /// </summary>
    private static void Key(Runtime rt, float axis)
    {
        rt.Input.SetAxis(InputState.Horizontal, axis);
        rt.Tick(PlayerHands.Frame);
        rt.Input.SetAxis(InputState.Horizontal, 0f);
        rt.Tick(PlayerHands.Frame);
    }

    [Fact]
    public void The_tank_in_view_fires_after_a_moment_and_stops_when_the_next_comes_into_view()
    {
        var rt = LaunchGarage(dir, out var g, out _);
        // tank 1 fires a stream of small shells: its preview runs a while
        Key(rt, 1f);
        Assert.Equal(1, g.tankIndex);
        // Counted after the move, so a preview of the tank shown before isn't mistaken for this
        // one's.
        int started = g.PreviewsStarted;
        // The preview's delay lies between 0.5 and 0.9 seconds: nothing has started at the first
        // check, and one has by the second.
        PlayerHands.Seconds(rt, 0.5f);
        Assert.Equal(started, g.PreviewsStarted);
        PlayerHands.Seconds(rt, 0.4f);
        Assert.Equal(started + 1, g.PreviewsStarted);
        Assert.True(g.garageShootRoutine.IsRunning);
        Assert.True(g.tanks[1].WantingToShoot);

        Key(rt, 1f);
        Assert.Equal(2, g.tankIndex);
        // Checked right after the key, without further waiting: the old tank must stop firing as
        // soon as the next is in view.
        Assert.False(g.garageShootRoutine.IsRunning);
        Assert.False(g.tanks[1].WantingToShoot);
        // nothing the preview fired hurt a tank of the row
        PlayerHands.Seconds(rt, 2f);
        Assert.All(g.tanks, t => Assert.Equal(t.Stats.health, t.CurrentHealth));
        // the camera has travelled along the row to the tank in view
        var cam = TankGame.instance!.cameraContainer!.Transform.LocalPosition.X;
        // The camera need not be exactly on the tank; two units to either side are accepted.
        Assert.InRange(cam - g.tanks[2].Transform.LocalPosition.X, -2f, 2f);
    }

    [Fact]
    public void Buy_a_tank_its_upgrades_and_a_paint_then_play_and_find_it_all_after_a_restart()
    {
        var rt = LaunchGarage(dir, out var g, out var main);
        TankPrefs.SetInt(PrefKeys.Coins, 100000);
        var tank = V.GetTank(1);
        // The half second after each click keeps two presses on the same button from being taken
        // as one double click.
        void Press(Button b) { PlayerHands.Click(rt, b, main.canvas); PlayerHands.Seconds(rt, 0.5f); }
        int Coins() => PlayerDataManager.GetCoins();

        // the second tank is for sale
        g.NextTank();
        PlayerHands.Seconds(rt, 0.5f);
        Assert.True(g.buyTankCoinsButton.GameObject.ActiveInHierarchy);
        int before = Coins();
        Press(g.buyTankCoinsButton);
        Assert.False(PlayerDataManager.IsTankLocked(tank));
        Assert.Equal(before - tank.coinPrice, Coins());
        // Buying a tank also selects it, which merely looking at it doesn't do.
        Assert.Equal(1, PlayerDataManager.GetSelectedTank());
        Assert.True(g.upgradeMenuPlayButton.GameObject.ActiveInHierarchy);

        // one armor level, then the rest at the discount
        before = Coins();
        int cost = PlayerDataManager.GetUpgradeCost(tank, UpgradePath.Armor);
        Press(g.upgradePathUpgradeButtons[0]);
        Assert.Equal(1, PlayerDataManager.GetUpgradeLevel(tank, UpgradePath.Armor));
        Assert.Equal(before - cost, Coins());
        Assert.True(g.StatTarget(0) > 0f);
        before = Coins();
        // The price covers the levels still missing, so it is read after the single armor level
        // was bought and before the rest are.
        int all = PlayerDataManager.GetAllUpgradesPrice(tank);
        Assert.True(all < PlayerDataManager.GetAllUpgradesPriceBeforeDiscount(tank));
        Press(g.upgradeMaxAllButton);
        Assert.Equal(before - all, Coins());
        int top = V.GetMaxUpgradeLevel();
        foreach (var path in PlayerDataManager.Paths) Assert.Equal(top, PlayerDataManager.GetUpgradeLevel(tank, path));
        Assert.False(g.maxAllContainer.ActiveSelf);

        // a paint: the first tap puts it on the tank, the second buys it
        Press(g.skinTabButton);
        var skin = tank.tankSkins[2];
        before = Coins();
        Press(g.paintItems[2].setButton);
        // The tank wears the paint from the first tap, while the coins stay the same until the
        // second.
        Assert.Equal(skin.chassisTop, g.tanks[1].chassisTopSprite[0].Sprite);
        Assert.Equal(before, Coins());
        Press(g.paintItems[2].setButton);
        Assert.Equal(before - skin.price, Coins());
        Assert.Equal(2, PlayerDataManager.GetSelectedSkin(tank));
        // another paint tried on comes off again as the tab is left
        Press(g.paintItems[1].setButton);
        Assert.Equal(tank.tankSkins[1].chassisTop, g.tanks[1].chassisTopSprite[0].Sprite);
        Press(g.upgradeTabButton);
        Assert.Equal(skin.chassisTop, g.tanks[1].chassisTopSprite[0].Sprite);
        // Kept for two later checks: neither the start of the run nor the restart may change the
        // coins.
        int coinsAtPlay = Coins();

        // the run takes the tank with its levels and its paint
        Press(g.upgradeMenuPlayButton);
        // The player's tank appears some time after the press, so the wait covers loading, the
        // running flag and the tank itself.
        PlayerHands.Until(rt, () => !LoadingScreen.IsLoading && TankGame.Running && TankGame.instance?.playerTankContainer is not null, 10f, "the run");
        var player = TankGame.instance!.playerTankContainer!;
        // The expected stats come from the tank's own progression with all three paths at the top,
        // so new balance values don't break the test.
        var want = tank.progression.GetStep(top, top, top, 15);
        Assert.Equal(want.health, player.Stats.health);
        Assert.Equal(want.damage, player.Stats.damage);
        Assert.Equal(want.maxSpeed, player.Stats.maxSpeed);
        Assert.Equal(want.acceleration, player.Stats.acceleration);
        Assert.Equal(skin.chassisTop, player.chassisTopSprite[0].Sprite);
        // The garage's row is emptied when the run begins, so its tanks don't remain in the scene
        // with the player's.
        Assert.Empty(g.tanks);
        Assert.Equal(coinsAtPlay, Coins());

        // a restart from the same folder finds all of it
        var rt2 = LaunchGarage(dir, out var g2, out _);
        Assert.Equal(coinsAtPlay, PlayerDataManager.GetCoins());
        Assert.False(PlayerDataManager.IsTankLocked(tank));
        Assert.Equal(1, PlayerDataManager.GetSelectedTank());
        // The garage opens on the stored tank and not on the first in the row.
        Assert.Equal(1, g2.tankIndex);
        foreach (var path in PlayerDataManager.Paths) Assert.Equal(top, PlayerDataManager.GetUpgradeLevel(tank, path));
        Assert.Equal(2, PlayerDataManager.GetSelectedSkin(tank));
        Assert.False(PlayerDataManager.SkinLocked(tank, 2));
        // Checks the sprite on the new row's tank as well as the stored choice, so a paint that is
        // saved but not put on fails.
        Assert.Equal(skin.chassisTop, g2.tanks[1].chassisTopSprite[0].Sprite);
        Assert.False(g2.maxAllContainer.ActiveSelf);
        Assert.True(g2.upgradeTextMax[0].GameObject.ActiveSelf);
        _ = rt2;
    }
}
