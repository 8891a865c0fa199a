using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Shell;

namespace Vantorra.Tests.Startup;

/// <summary>
/// Whole launches played through the menus as a player does: what a run costs, the XP and the
/// promotion the game-over screen shows for it, and the sound switch across the screens.
/// </summary>
public sealed class RunResultTests : LaunchFolder
{
    private static Variables V => Content.Shipped.Variables;
    private const float Frame = 1f / 60f;

    public RunResultTests() : base("result") { }


    private static Runtime Live => Runtime.Current;
    private static bool MenuShown => Menu.instance?.Main is { } m && m.Runtime == Live && m.mainMenuContainer.ActiveInHierarchy;
    private static bool Loaded => !LoadingScreen.IsLoading && LoadingScreen.instance?.Runtime == Live && TankGame.instance?.Runtime == Live;

    private Runtime LaunchToMenu()
    {
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();
        AppFlow.Start(rt, V, dir, StartPoint.Menu);
        PlayerHands.TodaysRewardAlreadyClaimed();
        Until(rt, () => Loaded && MenuShown, 10f, "the main menu");
        Menu.instance!.Main!.FinishMainMenuAnimation();
        Frames(rt, 30);
        return rt;
    }

    private static void Frames(Runtime rt, int n) => PlayerHands.Frames(rt, n);

    private static void Until(Runtime rt, Func<bool> condition, float seconds, string what) => PlayerHands.Until(rt, condition, seconds, what);

    /// <summary>Clicks a button with the mouse through the widgets' hit testing, then lets its screen settle.</summary>
    private static void Click(Runtime rt, Button b, Canvas canvas)
    {
        Assert.True(b.GameObject.ActiveInHierarchy, b.GameObject.Name + " is not shown");
        Frames(rt, 60);
        PlayerHands.Click(rt, b, canvas);
        Frames(rt, 39);
    }

    private static Button ButtonNamed(GameObject screen, string name) =>
        screen.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == name);

    private static void Back(Runtime rt)
    {
        rt.Input.PressButton(InputState.Back);
        Frames(rt, 40);
    }

    /// <summary>The boss-rush card focused on the carousel, its play button shown.</summary>
    private static void FocusBossRush(Runtime rt, MainMenuScreens m)
    {
        m.SetLevelInfo(MainMenuScreens.BossRushCard, false, false);
        m.SetLevel(MainMenuScreens.BossRushCard);
        Until(rt, () => m.playButton.GameObject.ActiveInHierarchy, 5f, "the play button under the boss-rush card");
        Assert.Equal(MainMenuScreens.BossRushCard, m.SelectedCard);
    }

    /// <summary>From the main menu with the focused card: play, then the garage's play, until the run is on.</summary>
    private static TankGame PlayFromMenu(Runtime rt)
    {
        var m = Menu.instance!.Main!;
        Click(rt, m.playButton, m.canvas);
        Assert.True(m.GarageScreen.container.ActiveSelf);
        Click(rt, ButtonNamed(m.GarageScreen.container, "Play Button"), m.canvas);
        Until(rt, () => Loaded && TankGame.Running && TankGame.instance!.playerTankContainer is not null, 10f, "the run to start");
        Frames(rt, 60);
        return TankGame.instance!;
    }

    /// <summary>Enemies spawned as the run's waves spawn them, then destroyed by the run's upkeep (which pays their rewards), until <paramref name="enough"/>.</summary>
    private static void KillEnemies(Runtime rt, TankGame game, Func<bool> enough)
    {
        for (int round = 0; round < 20 && !enough(); round++)
        {
            float x = game.ToLocal(game.playerTankContainer!.Transform.Position).X + 30f;
            game.StartRoutine(game.Waves.SpawnEnemies(1, x));
            Frames(rt, 5);
            foreach (var e in game.enemies.ToList())
                if (e.vehicleContainer is { } v && !v.IsDestroyed) v.CurrentHealth = 0f;
            Frames(rt, 10);
        }
        Assert.True(enough(), "the kills did not pay enough");
    }

    /// <summary>The player's tank destroyed and the revive offer left to run out: the game-over screen.</summary>
    private static Menu EndRun(Runtime rt, TankGame game)
    {
        game.playerTankContainer!.CurrentHealth = 0f;
        var menu = Menu.instance!;
        Until(rt, () => menu.GameOverScreen.gameOverContainer.ActiveSelf, 20f, "the game-over screen");
        return menu;
    }

    [Fact]
    public void An_adventure_run_past_a_rank_rolls_the_bar_from_the_xp_before_it_and_shows_the_promotion()
    {
        var rt = LaunchToMenu();
        var first = V.ranks[0];
        var second = V.ranks[1];
        TankPrefs.SetInt(PrefKeys.Xp, first.xp - 5);
        int before = PlayerDataManager.GetXP();

        var game = PlayFromMenu(rt);
        KillEnemies(rt, game, () => PlayerDataManager.GetXP() > first.xp);
        int after = PlayerDataManager.GetXP();
        Assert.True(after < second.xp, $"the kills paid past the second rank too ({after})");

        var menu = EndRun(rt, game);
        Assert.Equal(before, menu.GameOverScreen.oldXp);
        Assert.Equal(after - before, menu.GameOverScreen.xpGotten);
        Assert.True(menu.GameOverScreen.ranks.DidLevelUp);
        // the bar starts below the first rank ...
        Assert.Equal(first.smallSprite, menu.GameOverScreen.gameOverNextRank.Sprite);
        Assert.False(menu.GameOverScreen.gameOverPrevRank.Enabled);
        Assert.Equal(before / (float)first.xp, menu.GameOverScreen.gameOverXpBarFill.FillAmount, 2);

        // ... and ends at the XP after the run, within the next rank
        Until(rt, () => !menu.GameOverScreen.scoreRollRoutine.IsRunning, 20f, "the score roll");
        Assert.Equal(first.smallSprite, menu.GameOverScreen.gameOverPrevRank.Sprite);
        Assert.Equal(second.smallSprite, menu.GameOverScreen.gameOverNextRank.Sprite);
        Assert.Equal((after - first.xp) / (float)(second.xp - first.xp), menu.GameOverScreen.gameOverXpBarFill.FillAmount, 2);
        Assert.Equal(after, PlayerDataManager.GetXP());

        // leaving shows the promotion to the rank reached, with its XP bar
        Click(rt, menu.GameOverScreen.gameOverBackToMainButton, menu.canvas);
        Assert.True(menu.PromotionScreen.promotionContainer.ActiveSelf);
        Assert.Equal(LocManager.Get(first.name), menu.PromotionScreen.promotionRankText.Text);
        Assert.Equal(first.sprite, menu.PromotionScreen.newRank.Sprite);
        Assert.Equal((after - first.xp) / (float)(second.xp - first.xp), menu.PromotionScreen.promotionXpBarFill.FillAmount, 2);
        Click(rt, menu.PromotionScreen.promotionBackToMainButton, menu.canvas);
        Assert.False(menu.PromotionScreen.promotionContainer.ActiveSelf);
        Until(rt, () => MenuShown, 5f, "the main menu after the promotion");
    }

    [Fact]
    public void Boss_rush_takes_its_price_once_when_the_run_starts_and_its_run_pays_no_xp_nor_promotion()
    {
        var rt = LaunchToMenu();
        var m = Menu.instance!.Main!;
        // short of the price: the out-of-coins popup, and the garage stays closed
        TankPrefs.SetInt(PrefKeys.Coins, V.bossRushCost - 1);
        FocusBossRush(rt, m);
        Click(rt, m.playButton, m.canvas);
        Assert.True(Menu.instance!.OutOfCoinsPopup.container.ActiveSelf);
        Assert.False(m.GarageScreen.container.ActiveSelf);
        Assert.Equal(V.bossRushCost - 1, PlayerDataManager.GetCoins());
        Menu.instance.SetDeactiveOutOfCoins();
        Frames(rt, 10);

        // enough: the garage opens for free, and backing out of it costs nothing
        const int spare = 37;
        TankPrefs.SetInt(PrefKeys.Coins, V.bossRushCost + spare);
        int xp = V.ranks[0].xp - 1;
        TankPrefs.SetInt(PrefKeys.Xp, xp);
        Click(rt, m.playButton, m.canvas);
        Assert.True(m.GarageScreen.container.ActiveSelf);
        Assert.Equal(GameMode.BossRush, PlayerDataManager.SelectedGameMode);
        Assert.Equal(V.bossRushCost + spare, PlayerDataManager.GetCoins());
        Back(rt);
        Assert.True(MenuShown);
        Assert.Equal(V.bossRushCost + spare, PlayerDataManager.GetCoins());

        // boss rush chosen again, and this time into the run: the price is taken once
        m.FinishMainMenuAnimation();
        FocusBossRush(rt, m);
        var game = PlayFromMenu(rt);
        Assert.Equal(GameMode.BossRush, TankGame.mode);
        Assert.Equal(spare, PlayerDataManager.GetCoins());

        // kills score but pay no XP, so the game-over screen has nothing to promote
        KillEnemies(rt, game, () => game.Counters.score >= 3);
        var menu = EndRun(rt, game);
        Assert.Equal(xp, menu.GameOverScreen.oldXp);
        Assert.Equal(0, menu.GameOverScreen.xpGotten);
        Assert.False(menu.GameOverScreen.ranks.DidLevelUp);
        Until(rt, () => !menu.GameOverScreen.scoreRollRoutine.IsRunning, 20f, "the score roll");
        Assert.Equal(V.ranks[0].smallSprite, menu.GameOverScreen.gameOverNextRank.Sprite);
        Assert.Equal(xp / (float)V.ranks[0].xp, menu.GameOverScreen.gameOverXpBarFill.FillAmount, 2);
        Click(rt, menu.GameOverScreen.gameOverCustomizeButton, menu.canvas);
        Assert.False(menu.PromotionScreen.promotionContainer.ActiveSelf);
        Until(rt, () => MenuShown, 5f, "the main menu after boss rush");
        Assert.Equal(MainMenuScreens.BossRushCard, m.SelectedCard);
        Assert.Equal(xp, PlayerDataManager.GetXP());
    }

    [Fact]
    public void Sound_muted_in_the_settings_shows_as_muted_on_the_pause_screen_and_back()
    {
        var rt = LaunchToMenu();
        var m = Menu.instance!.Main!;
        var mixer = rt.GetSystem<AudioMixer>();
        Click(rt, m.settingsButton, m.canvas);
        Assert.True(m.SettingsScreen.container.ActiveSelf);
        Assert.Equal(UiArt.MenuSoundOn, m.SettingsScreen.soundIcon.Sprite);
        Click(rt, ButtonNamed(m.SettingsScreen.container, "Sound Toggle"), m.canvas);
        Assert.Equal(0f, mixer.ListenerVolume);
        Assert.Equal(UiArt.MenuSoundOff, m.SettingsScreen.soundIcon.Sprite);
        Back(rt);
        Assert.True(MenuShown);
        m.FinishMainMenuAnimation();
        Frames(rt, 10);

        // the run's pause screen shows the sound as it is: off
        PlayFromMenu(rt);
        var menu = Menu.instance!;
        Click(rt, menu.Hud.pauseButton, menu.canvas);
        Assert.True(menu.PauseScreen.container.ActiveSelf);
        Assert.Equal(0f, mixer.ListenerVolume);
        Assert.Equal(menu.audioOffIcon, menu.PauseScreen.soundIcon.Sprite);

        // switched on there, the main menu's settings show it on when next opened
        Click(rt, menu.PauseScreen.soundButton, menu.canvas);
        Assert.Equal(1f, mixer.ListenerVolume);
        Assert.Equal(menu.audioOnIcon, menu.PauseScreen.soundIcon.Sprite);
        Assert.Equal(1, TankPrefs.GetInt(PrefKeys.AudioOn, 0));
        menu.PauseBackToMain();
        Until(rt, () => Loaded && MenuShown, 10f, "the main menu after leaving the paused run");
        m.FinishMainMenuAnimation();
        Frames(rt, 30);
        Click(rt, m.settingsButton, m.canvas);
        Assert.Equal(UiArt.MenuSoundOn, m.SettingsScreen.soundIcon.Sprite);
        Assert.Equal(1f, mixer.ListenerVolume);
    }
}
