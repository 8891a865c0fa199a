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

/// <summary>The garage's booster corner and booster popup on a menu with the screens between runs and no game scene behind it.</summary>
public sealed class BoosterScreenTests : GarageFixture
{
    private readonly BoosterScreens s;
    private readonly Tank tank0;
    // the first tank's boosters, in its order
    private readonly string a, r, w;

    public BoosterScreenTests() : base("booster-screens")
    {
        s = g.boosters;
        tank0 = V.GetTank(0);
        (a, r, w) = (tank0.boosters[0], tank0.boosters[1], tank0.boosters[2]);
    }

    /// <summary>Cards of a booster, the way a stage reward grants them (new to the player).</summary>
    private static void Cards(string id, int count) => PlayerDataManager.AddBoosterCards(id, count);

    private static void Level(string id, int level) => TankPrefs.SetInt(PrefKeys.BoosterLevel(id), level);

    /// <summary>Shows tank <paramref name="index"/> again, so the corner reads the player data afresh.</summary>
    private void Show(int index = 0) => g.SetTank(index);

    private BoosterItem Slot(string id) => s.boosterItems.Single(i => i.Rect.GameObject.ActiveSelf && i.id == id);

    private void Open()
    {
        Press(s.openBoosterPopupButton);
        Assert.True(s.boosterPopupContainer.ActiveSelf);
    }

    [Fact]
    public void The_corner_shows_the_chosen_card_else_the_first_booster_with_cards_else_the_default_icon()
    {
        // no cards at all: the default icon and no choice
        Show();
        Assert.True(s.garageBoosterContainer.ActiveSelf);
        Assert.Equal(s.defaultBoosterIcon, s.garageBoosterIcon.Sprite);
        Assert.Equal("", PlayerDataManager.GetSelectedBoosterId(tank0));

        // the chosen booster has no cards: the first one with cards becomes the choice
        TankPrefs.SetString(PrefKeys.TankSelectedBooster(tank0.id), a);
        Cards(w, 1);
        Show();
        Assert.Equal(V.GetBooster(w).card, s.garageBoosterIcon.Sprite);
        Assert.Equal(w, PlayerDataManager.GetSelectedBoosterId(tank0));
        // the icon takes the card's own size
        Assert.Equal(96f, s.garageBoosterIcon.Rect.SizeDelta.X, 3);
        Assert.Equal(120f, s.garageBoosterIcon.Rect.SizeDelta.Y, 3);

        // a chosen booster with cards stays, whichever comes first
        Cards(r, 1);
        Show();
        Assert.Equal(w, PlayerDataManager.GetSelectedBoosterId(tank0));
        Assert.Equal(V.GetBooster(w).card, s.garageBoosterIcon.Sprite);

        // the last two tanks carry no boosters: they have no corner
        Show(V.tanks.Length - 1);
        Assert.Empty(V.GetTank(V.tanks.Length - 1).boosters);
        Assert.False(s.garageBoosterContainer.ActiveSelf);
        Assert.Empty(menu.currentBoosters);
    }

    [Fact]
    public void Only_an_owned_tank_shows_the_level_up_and_the_new_card_badges()
    {
        var tank1 = V.GetTank(1);
        Assert.True(PlayerDataManager.IsTankLocked(tank1));
        // enough cards for a level, never looked at
        Cards(a, 3);
        Cards(tank1.boosters[0], 3);
        foreach (var (index, badges) in new[] { (0, true), (1, false) })
        {
            Show(index);
            Assert.Equal(badges, s.garageBoosterUpgradeAvailableIcon.GameObject.ActiveSelf);
            Assert.Equal(badges, s.garageBoosterNewAvailableIcon.GameObject.ActiveSelf);
        }
        // a card looked at but not yet enough for its level: neither badge
        Show(0);
        PlayerDataManager.SetBoosterSeen(a, true);
        Level(a, 1);
        Show(0);
        Assert.False(s.garageBoosterUpgradeAvailableIcon.GameObject.ActiveSelf);
        Assert.False(s.garageBoosterNewAvailableIcon.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_popup_lists_the_tanks_boosters_dims_those_not_found_and_closes_with_the_back_key()
    {
        Cards(r, 2);
        Show();
        Open();
        Assert.Equal(LocManager.Get(tank0.name + "Boosters"), s.boosterHeaderText.Text);
        Assert.Equal(tank0.boosters, s.boosterItems.Where(i => i.Rect.GameObject.ActiveSelf).Select(i => i.id));
        Assert.Equal(0.5f, Slot(a).Group.Alpha);
        Assert.Equal(1f, Slot(r).Group.Alpha);
        Assert.Equal(0.5f, Slot(w).Group.Alpha);
        // the chosen booster is the one in detail: its big card, its name, its cards on the bar
        Assert.Equal(r, s.selectedBoosterId);
        Assert.Equal(V.GetBooster(r).bigCard, s.boosterPopupBoosterIcon.Sprite);
        Assert.Equal(LocManager.Get(V.GetBooster(r).shortName!), s.boosterPopupBoosterName.Text);
        Assert.True(Slot(r).selected.Enabled);
        Assert.False(Slot(a).selected.Enabled);
        Assert.Equal("1/2", Slot(r).countText.Text);
        // a booster not found yet says how to unlock it; none collected, never a negative count
        Press(Slot(a).button);
        Assert.Equal(a, s.selectedBoosterId);
        Assert.Equal("0/2", Slot(a).countText.Text);
        Assert.True(s.boosterUnlockText.GameObject.ActiveSelf);
        Assert.False(s.boosterUpgradeCoins.GameObject.ActiveSelf);
        // looking at it is not choosing it: the choice needs cards, and the close button keeps its cross
        Assert.Equal(r, PlayerDataManager.GetSelectedBoosterId(tank0));
        Assert.Equal(s.crossIcon, s.boosterBackButtonIcon.Sprite);

        // the screen's buttons step aside, and the back key brings them back
        Assert.Equal(1, menu.popupCount);
        PlayerHands.Back(Rt);
        Assert.False(s.boosterPopupContainer.ActiveSelf);
        Assert.Equal(0, menu.popupCount);
    }

    [Theory]
    [InlineData("boosters")]
    [InlineData("offer")]
    public void A_popup_closed_by_its_own_button_leaves_the_back_key_to_the_garage(string popup)
    {
        // closed with the mouse, then the back key leaves the garage at once (it used to be
        // swallowed by the popup's entry, left on the back stack)
        Cards(a, 1);
        Show();
        var (open, close, container) = popup == "boosters"
            ? ((Action)Open, s.boosterBackToGarage, s.boosterPopupContainer)
            : (g.SetActiveVideoAd, g.offer.videoAdBackButton, g.offer.videoAdContainer);
        open();
        Step(0.5f);
        Assert.True(container.ActiveSelf);
        int entries = menu.backButtonAction.Count;
        Press(close);
        Assert.False(container.ActiveSelf);
        Assert.Equal(entries - 1, menu.backButtonAction.Count);
        PlayerHands.Back(Rt);
        Step(1.5f);
        Assert.True(menu.mainMenuContainer!.ActiveSelf, "the back key leaves the garage");
        Assert.False(menu.upgradeMenuContainer!.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_card_makes_it_the_tanks_booster_shows_a_tick_and_the_arrow_keys_step_the_cards()
    {
        Cards(a, 1);
        Cards(w, 1);
        Show();
        Open();
        Assert.Equal(a, s.selectedBoosterId);
        Assert.Equal(s.crossIcon, s.boosterBackButtonIcon.Sprite);
        Press(Slot(w).button);
        Assert.Equal(w, PlayerDataManager.GetSelectedBoosterId(tank0));
        Assert.Equal(s.checkmarkIcon, s.boosterBackButtonIcon.Sprite);
        Assert.Equal(V.GetBooster(w).card, s.garageBoosterIcon.Sprite);
        // the drive keys step one card per press and stop at the ends; a card with cards that
        // comes into detail is chosen, one without is only shown; the garage keeps its tank
        foreach (var (axis, shown, chosen) in new[] { (-1f, r, w), (-1f, a, a), (-1f, a, a), (1f, r, a) })
        {
            Rt.Input.SetAxis(InputState.Horizontal, axis);
            Step(Frame);
            Rt.Input.SetAxis(InputState.Horizontal, 0f);
            Step(Frame);
            Assert.Equal(shown, s.selectedBoosterId);
            Assert.Equal(chosen, PlayerDataManager.GetSelectedBoosterId(tank0));
        }
        Assert.Equal(0, g.tankIndex);
        // the close button; the choice is saved as the garage hides
        Press(s.boosterBackToGarage);
        Assert.False(s.boosterPopupContainer.ActiveSelf);
        main.SetActiveMainMenu();
        Step(0.5f);
        Assert.Equal(a, PrefStore.Open(dir).GetString(PrefKeys.TankSelectedBooster(tank0.id), ""));
    }

    [Fact]
    public void Showing_every_new_card_in_detail_clears_the_new_badge()
    {
        Cards(a, 1);
        Cards(w, 2);
        Show();
        Assert.True(s.garageBoosterNewAvailableIcon.GameObject.ActiveSelf);
        Open();
        // the popup opens on the first booster with cards, which counts as shown
        Assert.True(PlayerDataManager.GetBoosterSeen(a));
        Assert.False(Slot(a).newContainer!.ActiveSelf);
        Assert.True(Slot(w).newContainer!.ActiveSelf);
        Assert.True(s.garageBoosterNewAvailableIcon.GameObject.ActiveSelf);
        Press(Slot(w).button);
        Assert.True(PlayerDataManager.GetBoosterSeen(w));
        Assert.False(Slot(w).newContainer!.ActiveSelf);
        Assert.False(s.garageBoosterNewAvailableIcon.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_upgrade_area_follows_the_level_the_video_stops_at_level_12_and_the_last_level_offers_nothing()
    {
        int top = V.boosterLevelUpCosts.Length - 1;
        // level, cards, what shows: coins, video, level-up label, collect-more label, fully-upgraded label
        var cases = new (int level, int cards, bool coins, bool video, bool levelUp, bool more, bool full)[]
        {
            (0, 3, true, true, true, false, false),
            (0, 2, false, false, false, true, false),
            (11, V.GetBoosterCardCountNextLevel(11), true, true, true, false, false),
            (12, V.GetBoosterCardCountNextLevel(12), true, false, true, false, false),
            (13, V.GetBoosterCardCountNextLevel(13), true, false, true, false, false),
            (top, V.GetBoosterCardCountMax(), false, false, false, false, true),
        };
        foreach (var c in cases)
        {
            string what = $"level {c.level}, {c.cards} cards";
            TankPrefs.SetInt(PrefKeys.BoosterCount(a), c.cards);
            Level(a, c.level);
            Show();
            Open();
            Assert.True(c.coins == s.boosterUpgradeCoins.GameObject.ActiveSelf, what + ": coins");
            Assert.True(c.video == s.boosterUpgradeVideoAd.GameObject.ActiveSelf, what + ": video");
            Assert.True(c.levelUp == s.boosterLevelUpText.GameObject.ActiveSelf, what + ": level-up label");
            Assert.True(c.more == s.boosterUpgradeText.GameObject.ActiveSelf, what + ": collect-more label");
            Assert.True(c.full == s.boosterFullyUpgradedText.GameObject.ActiveSelf, what + ": fully-upgraded label");
            Assert.False(s.boosterUnlockText.GameObject.ActiveSelf, what);
            if (c.coins) Assert.Equal(V.GetBoosterLevelUpPriceForNextLevel(c.level).ToString(System.Globalization.CultureInfo.InvariantCulture), s.boosterUpgradeCoinsText.Text);
            PlayerHands.Back(Rt);
        }

        // at the last level neither way of levelling up does anything
        Open();
        int coins = Coins, shown = Video.Shown;
        menu.BuyBoosterCoins();
        menu.BuyBoosterVideoAd();
        Assert.Equal(top, PlayerDataManager.GetBoosterLevel(a));
        Assert.Equal(coins, Coins);
        Assert.Equal(shown, Video.Shown);
        Assert.False(menu.OutOfCoinsPopup.container.ActiveSelf);
    }

    [Fact]
    public void A_coin_level_up_takes_its_price_once_per_press_and_a_refused_one_opens_out_of_coins_and_changes_nothing()
    {
        Cards(a, V.GetBoosterCardCountNextLevel(2));
        Show();
        Open();
        int price = V.GetBoosterLevelUpPriceForNextLevel(0);
        int before = Coins;
        float value = PlayerDataManager.GetBooster(a).GetValue();
        // a double click levels up once
        Press(s.boosterUpgradeCoins);
        s.BuyBoosterCoins();
        Assert.Equal(1, PlayerDataManager.GetBoosterLevel(a));
        Assert.Equal(before - price, Coins);
        Assert.True(PlayerDataManager.GetBooster(a).GetValue() > value);
        Assert.Equal(LocManager.Get("Level") + " 2", Slot(a).levelText.Text);
        Assert.Equal(V.GetBoosterLevelUpPriceForNextLevel(1).ToString(System.Globalization.CultureInfo.InvariantCulture), s.boosterUpgradeCoinsText.Text);
        // the level and the coins are on disk at once
        var disk = PrefStore.Open(dir);
        Assert.Equal(1, disk.GetInt(PrefKeys.BoosterLevel(a), 0));
        Assert.Equal(before - price, disk.GetInt(PrefKeys.Coins, 0));

        // Enter levels up too, once however long it is held
        Step(0.5f);
        before = Coins;
        Rt.Input.SetButton(InputState.Submit, true);
        Step(1f);
        Rt.Input.SetButton(InputState.Submit, false);
        Step(Frame);
        Assert.Equal(2, PlayerDataManager.GetBoosterLevel(a));
        Assert.Equal(before - V.GetBoosterLevelUpPriceForNextLevel(1), Coins);

        // too few coins: the out-of-coins popup, and neither the level nor the coins move
        Step(0.5f);
        TankPrefs.SetInt(PrefKeys.Coins, V.GetBoosterLevelUpPriceForNextLevel(2) - 1);
        int shown = main.OutOfCoinsShown;
        Press(s.boosterUpgradeCoins);
        Assert.Equal(shown + 1, main.OutOfCoinsShown);
        Assert.True(menu.OutOfCoinsPopup.container.ActiveSelf);
        Assert.Equal(2, PlayerDataManager.GetBoosterLevel(a));
        Assert.Equal(V.GetBoosterLevelUpPriceForNextLevel(2) - 1, Coins);
        Assert.True(s.boosterUpgradeCoins.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_video_level_up_gives_the_level_for_free_and_a_video_not_watched_changes_nothing()
    {
        Cards(a, 3);
        Show();
        Open();
        int before = Coins;
        Video.Watch = false;
        Press(s.boosterUpgradeVideoAd);
        Assert.Equal(1, Video.Shown);
        Assert.Equal(0, PlayerDataManager.GetBoosterLevel(a));
        Step(0.5f);
        Video.Watch = true;
        Press(s.boosterUpgradeVideoAd);
        Assert.Equal(2, Video.Shown);
        Assert.Equal(1, PlayerDataManager.GetBoosterLevel(a));
        Assert.Equal(before, Coins);
        Assert.Equal(1, PrefStore.Open(dir).GetInt(PrefKeys.BoosterLevel(a), 0));
        // the next level needs more cards than there are: the buttons go, the collect-more label shows
        Assert.False(s.boosterUpgradeVideoAd.GameObject.ActiveSelf);
        Assert.False(s.boosterUpgradeCoins.GameObject.ActiveSelf);
        Assert.True(s.boosterUpgradeText.GameObject.ActiveSelf);
        Assert.False(s.garageBoosterUpgradeAvailableIcon.GameObject.ActiveSelf);
    }
}

/// <summary>Cards won in a real run show in the garage's booster popup, and one levels up for coins.</summary>
public sealed class BoosterCardFlowTests : Session.LiveRun
{
    private static Variables V => Content.Shipped.Variables;

    [Fact]
    public void Cards_from_a_cleared_stage_show_in_the_garage_and_level_up_for_their_price()
    {
        // the run: a stage cleared, its reward panel shown and closed
        var boss = Game.SpawnBoss(10f);
        Step(6f);
        boss.vehicleContainer!.CurrentHealth = -1f;
        Game.Waves.UpdateEnemies();
        Until(() => M.Hud.stageClearedContainer.ActiveSelf, 20f, "the reward panel");
        Until(() => !M.Hud.stageClearedContainer.ActiveSelf, 20f, "the reward panel to close");
        var won = V.boosters.Select(b => b.id!).Distinct().Where(id => PlayerDataManager.GetBoosterCardCount(id) > 0).ToList();
        Assert.NotEmpty(won);

        // the garage, started again on the same saved game
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();
        AppFlow.Start(rt, V, DataDir, StartPoint.Garage);
        PlayerHands.TodaysRewardAlreadyClaimed();
        PlayerHands.Until(rt, () => Menu.instance?.Main is { } m && m.Runtime == rt && m.GarageScreen.container.ActiveInHierarchy && !LoadingScreen.IsLoading, 10f, "the garage");
        var main = Menu.instance!.Main!;
        var g = main.GarageScreen;
        var s = g.boosters;
        PlayerHands.Seconds(rt, 0.5f);
        TankPrefs.SetInt(PrefKeys.Coins, 100000);

        foreach (string id in won)
        {
            int index = Enumerable.Range(0, V.tanks.Length).First(i => V.GetTank(i).boosters.Contains(id));
            g.SetTank(index);
            PlayerHands.Seconds(rt, 0.3f);
            PlayerHands.Click(rt, s.openBoosterPopupButton, main.canvas);
            var item = s.boosterItems.Single(i => i.Rect.GameObject.ActiveSelf && i.id == id);
            var b = PlayerDataManager.GetBooster(id);
            string count = $"{b.Count - b.ThisLevelCount}/{b.NextLevelCount - b.ThisLevelCount}";
            Assert.Equal(count, PlayerDataManager.CanLevelUpBooster(b) ? item.countTextWithLevelUp.Text : item.countText.Text);
            Assert.Equal(1f, item.Group.Alpha);
            // new until shown in detail
            Assert.Equal(!PlayerDataManager.GetBoosterSeen(id), item.newContainer!.ActiveSelf);
            PlayerHands.Back(rt);
        }

        // the booster with the most cards; a reward gives one to three, the first level asks for three
        string best = won.OrderByDescending(PlayerDataManager.GetBoosterCardCount).First();
        int need = V.GetBoosterCardCountNextLevel(0) - PlayerDataManager.GetBoosterCardCount(best);
        if (need > 0) PlayerDataManager.AddBoosterCards(best, need);
        g.SetTank(Enumerable.Range(0, V.tanks.Length).First(i => V.GetTank(i).boosters.Contains(best)));
        PlayerHands.Click(rt, s.openBoosterPopupButton, main.canvas);
        PlayerHands.Click(rt, s.boosterItems.Single(i => i.Rect.GameObject.ActiveSelf && i.id == best).button, main.canvas);
        Assert.Equal(best, s.selectedBoosterId);
        int before = PlayerDataManager.GetCoins();
        float value = PlayerDataManager.GetBooster(best).GetValue();
        PlayerHands.Click(rt, s.boosterUpgradeCoins, main.canvas);
        Assert.Equal(before - V.GetBoosterLevelUpPriceForNextLevel(0), PlayerDataManager.GetCoins());
        Assert.Equal(1, PlayerDataManager.GetBoosterLevel(best));
        Assert.True(PlayerDataManager.GetBooster(best).GetValue() > value);
        Assert.Equal(0, rt.ExceptionCount);
    }
}
