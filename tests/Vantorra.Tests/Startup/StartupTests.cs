using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Session.Levels;
using Vantorra.Shell;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Startup;

/// <summary>Whole launches, headless: the loading screen, the first-start rule, the main menu, the garage and runs.</summary>
public sealed class StartupTests : LaunchFolder
{
    private static Variables V => Content.Shipped.Variables;

    public StartupTests() : base("startup") { }


    private static Runtime Launch(string dataDir, StartPoint start = StartPoint.Auto, int? level = null)
    {
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();
        AppFlow.Start(rt, V, dataDir, start, level);
        PlayerHands.TodaysRewardAlreadyClaimed();
        return rt;
    }

    private static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Tick(1f / 60f);
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="seconds"/> of game time.</summary>
    private static void Until(Runtime rt, Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (condition()) return;
            rt.Tick(1f / 60f);
        }
        Assert.True(condition(), "timed out waiting for " + what);
    }

    // the instances of an earlier launch stay in the statics until this launch's objects take over
    private static Runtime Live => Runtime.Current;
    private static bool MenuShown => Menu.instance?.Main is { } m && m.Runtime == Live && m.mainMenuContainer.ActiveInHierarchy;
    private static bool Loaded => !LoadingScreen.IsLoading && LoadingScreen.instance?.Runtime == Live && TankGame.instance?.Runtime == Live;

    [Fact]
    public void A_new_player_goes_straight_into_a_run_and_the_next_start_opens_the_main_menu_with_its_music()
    {
        var rt = Launch(dir);
        Assert.True(rt.Scenes.IsLoadedOrLoading(LoadingScreen.SceneName));
        Until(rt, () => Loaded && TankGame.instance!.playerTankContainer is not null, 10f, "the first run to start");
        Assert.True(TankGame.Running);
        // its scene was loaded before play was on, yet every gun has its shells as play begins
        var shells = TankGame.instance!.Shells;
        Assert.True(shells.PoolFilled);
        Assert.All(shells.bulletCache!.Where((_, i) => shells.bulletDefs[i]?.FiresShells == true), gun => Assert.Equal(ShellSystem.PoolStartSize, gun.Count));
        Assert.False(PlayerDataManager.AppJustStarted);
        Assert.False(MenuShown);
        Assert.True(Menu.instance!.Hud.container.ActiveSelf);
        Assert.NotNull(rt.Scenes.GetLoaded(PlayerDataManager.MenuSceneName));
        Assert.NotNull(rt.Scenes.GetLoaded(GameScene.Name));
        Assert.Single(rt.Scenes.FindAll<MainManager>());

        // the run ends in the game-over screen, which leads back to the main menu
        TankGame.instance!.playerTankContainer!.CurrentHealth = 0f;
        LeaveGameOver(rt);
        Assert.False(TankGame.Running);

        // a second start from the same saved game
        var rt2 = Launch(dir);
        Until(rt2, () => Loaded && MenuShown, 10f, "the main menu");
        Assert.True(PlayerDataManager.BeenInAppBefore);
        Assert.False(TankGame.Running);
        Assert.Null(TankGame.instance!.playerTankContainer);

        // the menu music fades in over three seconds (the long loops are made off the start-up
        // path: on a busy machine they may arrive a few frames after the menu)
        var menu = MusicManager.menuSource!;
        SoundBank.FinishLoops(TimeSpan.FromSeconds(60));
        Assert.True(SoundBank.Shared.LoopsReady.IsCompletedSuccessfully, "the music loops were never made");
        Frames(rt2, 1);
        Assert.True(menu.source.IsPlaying);
        Frames(rt2, 30);
        float early = menu.source.Volume;
        // the cover has lifted off the backdrop level
        Assert.False(LoadingScreen.instance!.OverlayShown);
        Assert.True(early > 0f && early < menu.volume, $"volume {early} should be part way up after half a second");
        Frames(rt2, 200);
        Assert.Equal(menu.volume, menu.source.Volume, 3);
        Assert.False(MusicManager.gameSource!.source.IsPlaying);

        // the intro ends and shows the cards, the focused card being the saved level
        Until(rt2, () => !Menu.instance!.Main!.IntroRunning, 10f, "the logo intro to end");
        var m = Menu.instance!.Main!;
        Assert.All(m.levelSelectionElements, c => Assert.True(c.rect.GameObject.ActiveSelf));
        Assert.Equal(MainMenuScreens.FirstLevelCard + PlayerDataManager.GetSelectedLevel(), m.SelectedCard);
        Assert.True(m.playButton.GameObject.ActiveInHierarchy);
        Assert.True(rt2.Scenes.FindAll<MainManager>()[0].ServicesStarted);
    }

    [Fact]
    public void The_cover_is_still_only_while_the_launchs_first_load_runs_behind_it_at_full_opacity()
    {
        var rt = Launch(dir, StartPoint.Menu);
        // the cover stands before the first frame; its load has not begun yet
        Assert.False(Menu.LaunchCoverStill(rt));
        Frames(rt, 1);
        Assert.True(LoadingScreen.IsLoading);
        Assert.True(Menu.LaunchCoverStill(rt));
        var seen = new List<bool>();
        while (LoadingScreen.IsLoading && seen.Count < 600)
        {
            seen.Add(Menu.LaunchCoverStill(rt));
            Frames(rt, 1);
        }
        Assert.All(seen, Assert.True);
        // the main menu opens in the frame the load ends, and the cover fades off it
        Assert.True(Menu.MainMenuReady(rt));
        Assert.False(Menu.LaunchCoverStill(rt));
        Until(rt, () => Loaded && MenuShown, 10f, "the main menu");

        // a later load behind the cover (its fade and what it covers are drawn as ever)
        LoadingScreen.ReloadGame(() => Menu.instance!.SetActiveMainMenu());
        Assert.True(LoadingScreen.IsLoading);
        for (int i = 0; i < 5 && LoadingScreen.IsLoading; i++)
        {
            Assert.False(Menu.LaunchCoverStill(rt));
            Frames(rt, 1);
        }
    }

    [Fact]
    public void A_second_reload_during_a_load_is_ignored_and_keeps_the_first_callback()
    {
        var rt = Launch(dir, StartPoint.Menu);
        Until(rt, () => Loaded && MenuShown, 10f, "the main menu");
        int first = 0, second = 0;
        LoadingScreen.ReloadGame(() => first++);
        Assert.True(LoadingScreen.IsLoading);
        var keep = LoadingScreen.OnFinish;
        LoadingScreen.ReloadGame(() => second++);
        Assert.Same(keep, LoadingScreen.OnFinish);
        Until(rt, () => !LoadingScreen.IsLoading, 5f, "the reload");
        Frames(rt, 5);
        Assert.Equal(1, first);
        Assert.Equal(0, second);
        Assert.Single(rt.Scenes.FindAll<TankGame>());
        Assert.Null(LoadingScreen.OnFinish);
    }

    [Fact]
    public void A_second_loading_screen_leaves_the_first_in_charge_and_loads_nothing()
    {
        var rt = Launch(dir, StartPoint.Menu);
        Until(rt, () => Loaded && MenuShown, 10f, "the main menu");
        var first = LoadingScreen.instance;
        rt.Scenes.LoadAsync(LoadingScreen.SceneName);
        Frames(rt, 3);
        Assert.Same(first, LoadingScreen.instance);
        Assert.False(LoadingScreen.IsLoading);
        Assert.Same(MainManager.instance, MainManager.Startup(rt, V, dir));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Buying_a_locked_level_takes_its_price_or_opens_the_out_of_coins_popup(bool enough)
    {
        var rt = Launch(dir, StartPoint.Menu);
        Until(rt, () => Loaded && MenuShown, 10f, "the main menu");
        var m = Menu.instance!.Main!;
        m.FinishMainMenuAnimation();
        int level = 1;
        Assert.True(PlayerDataManager.LevelLocked(level));
        int price = V.levels[level].price;
        Assert.True(price > 0);
        PlayerDataManager.AddCoins(enough ? price + 7 : price - 1);
        int coins = PlayerDataManager.GetCoins();

        // a tap on the card scrolls there; once the carousel settles the card is focused with its lock
        m.SetLevel(MainMenuScreens.FirstLevelCard + level);
        Until(rt, () => m.SelectedCard == MainMenuScreens.FirstLevelCard + level && m.levelSelectionHasSnapped, 5f, "the carousel to settle");
        Until(rt, () => TankGame.SelectedLevel == level && !TankGame.instance!.Terrain.levelLoading, 5f, "the backdrop level");
        Assert.True(m.levelSelectionElements[MainMenuScreens.FirstLevelCard + level].lockImage.ActiveSelf);
        Assert.True(m.buyLevelContainer.ActiveSelf);
        Assert.False(m.playLevelContainer.ActiveSelf);

        // the play button on a locked level buys it
        Assert.False(m.IntroRunning);
        Assert.True(level == PlayerDataManager.GetSelectedLevel(), $"card {m.SelectedCard} target {m.targetLevel} tg {TankGame.SelectedLevel} pref {PlayerDataManager.GetSelectedLevel()}");
        Assert.Equal(coins, PlayerDataManager.GetCoins());
        m.PlayButton();
        if (enough)
        {
            Assert.False(PlayerDataManager.LevelLocked(level));
            Assert.Equal(coins - price, PlayerDataManager.GetCoins());
            Assert.Equal(0, m.OutOfCoinsShown);
            Assert.True(m.playLevelContainer.ActiveSelf);
            Assert.False(m.buyLevelContainer.ActiveSelf);
            Assert.Equal(1, m.levelUnlockParticles!.Plays);
            // the bought level is saved
            Assert.Equal(1, TankPrefs.GetInt(PrefKeys.LevelUnlocked(level), 0));
        }
        else
        {
            Assert.True(PlayerDataManager.LevelLocked(level));
            Assert.Equal(coins, PlayerDataManager.GetCoins());
            Assert.Equal(1, m.OutOfCoinsShown);
            Assert.True(Menu.instance!.OutOfCoinsPopup.container.ActiveSelf);
            Assert.True(m.buyLevelContainer.ActiveSelf);
            Assert.True(m.mainMenuContainer.ActiveSelf);
        }
    }

    [Fact]
    public void Boss_rush_is_chosen_by_the_play_button_which_opens_the_garage_and_leaves_the_price_to_the_run()
    {
        var rt = Launch(dir, StartPoint.Menu);
        Until(rt, () => Loaded && MenuShown, 10f, "the main menu");
        var m = Menu.instance!.Main!;
        m.FinishMainMenuAnimation();
        PlayerDataManager.AddCoins(V.bossRushCost);
        m.SetLevelInfo(MainMenuScreens.BossRushCard, false, false);
        m.SetLevel(MainMenuScreens.BossRushCard);
        Assert.Equal(GameMode.BossRush, PlayerDataManager.SelectedGameMode);
        Assert.Equal(V.bossRushCost, PlayerDataManager.GetCoins());
        Assert.True(m.mainMenuContainer.ActiveSelf);

        m.PlayButton();
        // the price is taken when the run starts from the garage (RunResultTests)
        Assert.Equal(V.bossRushCost, PlayerDataManager.GetCoins());
        Assert.Equal(GameMode.BossRush, PlayerDataManager.SelectedGameMode);
        Assert.True(m.GarageScreen.container.ActiveSelf);

        // the arena card does nothing, tapped or played
        m.SetActiveMainMenu();
        m.FinishMainMenuAnimation();
        m.SetLevelInfo(MainMenuScreens.ArenaCard, false, false);
        m.SetLevel(MainMenuScreens.ArenaCard);
        m.PlayButton();
        Assert.True(m.mainMenuContainer.ActiveSelf);
        Assert.False(m.GarageScreen.container.ActiveSelf);
    }

    [Fact]
    public void The_back_key_ends_the_intro_first_then_opens_the_quit_dialog_and_settings_come_back_to_the_menu()
    {
        var rt = Launch(dir, StartPoint.Menu);
        Until(rt, () => Loaded && MenuShown && Menu.instance!.Main!.IntroRunning, 10f, "the main menu");
        var m = Menu.instance!.Main!;
        PressBack(rt);
        Assert.False(m.IntroRunning);
        Assert.True(m.mainMenuContainer.ActiveSelf);
        PressBack(rt);
        Assert.True(m.QuitDialog.container.ActiveSelf);
        Assert.False(m.mainMenuContainer.ActiveSelf);
        PressBack(rt);
        Assert.True(m.mainMenuContainer.ActiveSelf);

        m.Settings();
        Assert.True(m.SettingsScreen.container.ActiveSelf);
        bool wasOn = TankPrefs.GetInt(PrefKeys.AudioOn, PrefKeys.AudioOnDefault) == 1;
        m.Menu.SoundToggle();
        Assert.Equal(wasOn ? 0 : 1, TankPrefs.GetInt(PrefKeys.AudioOn, PrefKeys.AudioOnDefault));
        Assert.Equal(wasOn ? 0f : 1f, rt.GetSystem<AudioMixer>().ListenerVolume);
        m.SetActiveLanguageSelection();
        Assert.True(m.LanguageScreen.container.ActiveSelf);
        PressBack(rt);
        Assert.True(m.SettingsScreen.container.ActiveSelf);
        PressBack(rt);
        Assert.True(m.mainMenuContainer.ActiveSelf);

        m.SetActiveQuitDialog();
        m.SetActiveQuitDialog();
        Assert.True(m.QuitDialog.container.ActiveSelf);
        m.Quit();
        Assert.True(rt.QuitRequested);
    }

    private static void PressBack(Runtime rt)
    {
        rt.Input.SetButton(InputState.Back, true);
        rt.Tick(1f / 60f);
        rt.Input.SetButton(InputState.Back, false);
        rt.Tick(1f / 60f);
    }

    [Fact]
    public void Game_service_buttons_sign_in_and_out_and_ask_for_sign_in_before_their_views()
    {
        {
            // every launch has its own desktop game service
            var rt = Launch(dir, StartPoint.Menu);
            var service = (Vantorra.Services.DesktopGameService)Vantorra.Services.PlatformManager.Service;
            Until(rt, () => Loaded && MenuShown, 10f, "the main menu");
            var m = Menu.instance!.Main!;
            // the sign-in at start finds the local player on the desktop
            Assert.True(service.IsSignedIn);
            m.FinishMainMenuAnimation();

            m.Settings();
            Assert.True(m.SettingsScreen.googlePlayDisconnectText.ActiveSelf);
            m.HandleGooglePlaySigning();
            Assert.False(service.IsSignedIn);
            // the player signed out on purpose: the next start does not sign in
            Assert.Equal(1, TankPrefs.GetInt(PrefKeys.ExplicitSignOut, 0));

            m.Leaderboards();
            Assert.True(m.GameServicePopup.container.ActiveSelf);
            Assert.False(m.mainMenuButtonContainer.ActiveSelf);
            Assert.Equal(0, service.LeaderboardViews);
            PressBack(rt);
            Assert.False(m.GameServicePopup.container.ActiveSelf);
            Assert.True(m.mainMenuButtonContainer.ActiveSelf);

            m.Settings();
            Assert.True(m.SettingsScreen.googlePlayConnectText.ActiveSelf);
            m.HandleGooglePlaySigning();
            Assert.True(service.IsSignedIn);
            Assert.Equal(0, TankPrefs.GetInt(PrefKeys.ExplicitSignOut, 0));
            Assert.True(m.mainMenuContainer.ActiveSelf);
            m.Achievements();
            Assert.Equal(1, service.AchievementViews);
            Assert.False(m.GameServicePopup.container.ActiveSelf);
            Assert.True(m.AchievementsScreen.container.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(-1.3f, 1)]
    [InlineData(1.3f, -1)]
    public void A_drag_across_the_carousel_settles_on_a_card_and_focuses_it(float pitches, int direction)
    {
        var rt = Launch(dir, StartPoint.Menu, level: 2);
        Until(rt, () => Loaded && MenuShown, 10f, "the main menu");
        var m = Menu.instance!.Main!;
        m.FinishMainMenuAnimation();
        Frames(rt, 5);
        int start = m.SelectedCard;
        Assert.Equal(MainMenuScreens.FirstLevelCard + 2, start);

        // a drag in window pixels (y down) across the middle of the carousel
        var scale = m.canvas.ScaleFactor;
        var from = new Vec2(640f, 360f);
        float dx = pitches * MainMenuScreens.CardPitch * scale;
        for (int i = 0; i <= 20; i++)
        {
            rt.Input.SetPointer(from + new Vec2(dx * i / 20f, 0f), true);
            rt.Tick(1f / 60f);
            if (i > 2) Assert.True(m.levelScrollRect.IsDragging);
        }
        Assert.False(m.playButton.GameObject.ActiveSelf);
        rt.Input.SetPointer(from + new Vec2(dx, 0f), false);
        rt.Tick(1f / 60f);

        Until(rt, () => m.levelSelectionHasSnapped, 5f, "the carousel to settle");
        int n = m.levelSelectionElements.Length;
        Assert.NotEqual(start, m.SelectedCard);
        Assert.Equal(Math.Sign(direction), Math.Sign(m.SelectedCard - start));
        Assert.Equal((float)m.SelectedCard / (n - 1), m.levelScrollRect.HorizontalNormalizedPosition, 4);
        Assert.Equal(m.SelectedCard - MainMenuScreens.FirstLevelCard, PlayerDataManager.GetSelectedLevel());
        Assert.True(m.playButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Menu_garage_run_game_over_and_back_twice_leaves_nothing_of_the_first_run()
    {
        var rt = Launch(dir, StartPoint.Menu);
        Until(rt, () => Loaded && MenuShown, 10f, "the main menu");
        var atMenu = new List<int>();
        TankGame? previous = null;
        for (int loop = 0; loop < 2; loop++)
        {
            var m = Menu.instance!.Main!;
            m.FinishMainMenuAnimation();
            m.PlayButton();
            Assert.True(m.GarageScreen.container.ActiveSelf);
            Frames(rt, 2);
            // the garage shows the selected tank, standing in its row on the hills behind the menu
            Assert.Equal(PlayerDataManager.GetSelectedTank(), m.GarageScreen.tankIndex);
            Assert.False(string.IsNullOrEmpty(m.GarageScreen.tankHeaderText.Key));
            Assert.Equal(Content.Shipped.Variables.tanks.Length, m.GarageScreen.tanks.Length);
            m.Play();
            Until(rt, () => Loaded && TankGame.instance!.playerTankContainer is not null, 10f, "the run to start");
            Assert.True(TankGame.Running);
            Assert.False(m.GarageScreen.container.ActiveSelf);
            Assert.True(Menu.instance!.Hud.container.ActiveSelf);
            // the game scene was loaded afresh for the run: the last run's controller is gone
            if (previous is not null) Assert.True(previous.IsDestroyed);
            Assert.Single(rt.Scenes.FindAll<TankGame>(includeInactive: true));
            Frames(rt, 120);

            // the tank is destroyed; the run ends and the game-over screen leads back to the menu
            var game = TankGame.instance!;
            previous = game;
            game.playerTankContainer!.CurrentHealth = 0f;
            Until(rt, () => game.RunEnded, 15f, "the run to end");
            LeaveGameOver(rt);
            Frames(rt, 2);
            Assert.Empty(rt.Scenes.FindAll<TankContainer>(includeInactive: true));
            // the game scene is loaded afresh behind the menu (as when a paused run is left), so
            // both counts see the same backdrop; short-lived sounds end before the count
            m.BackToMainFromRun();
            Until(rt, () => Loaded && MenuShown && TankGame.instance != game, 10f, "the reloaded menu backdrop");
            Assert.True(game.IsDestroyed);
            Frames(rt, 300);
            atMenu.Add(rt.ObjectCount);
        }
        Assert.True(atMenu[0] > 100, $"only {atMenu[0]} objects: the menu and the backdrop should be alive");
        Assert.Equal(atMenu[0], atMenu[1]);
    }

    [Fact]
    public void Leaving_a_run_any_way_leaves_no_object_of_it_behind()
    {
        var rt = Launch(dir, StartPoint.Menu);
        Until(rt, () => Loaded && MenuShown, 10f, "the main menu");
        var m = Menu.instance!.Main!;
        m.FinishMainMenuAnimation();
        Frames(rt, 300);
        var before = Census(rt);
        Assert.True(before.Values.Sum() > 100, "the menu and the backdrop should be alive");

        // an adventure lost in a fight, left by Home on the game-over screen: the game scene stays
        var game = StartRun(rt, m);
        Fight(rt, game);
        LoseRun(rt, game);
        LeaveGameOver(rt);
        Assert.Same(game, TankGame.instance);
        AssertNothingLeft(rt, before, "an adventure left by Home");

        // one left by the upgrade button, the garage and its back key
        game = StartRun(rt, m);
        Fight(rt, game);
        LoseRun(rt, game);
        Until(rt, () => Menu.instance!.GameOverScreen.gameOverContainer.ActiveSelf, 15f, "the game-over screen");
        for (int i = 0; i < 5 && !m.GarageScreen.container.ActiveSelf; i++)
        {
            Menu.instance!.GameOverCustomize();
            Frames(rt, 30);
        }
        Assert.True(m.GarageScreen.container.ActiveSelf);
        Frames(rt, 60);
        PressBack(rt);
        Until(rt, () => MenuShown, 5f, "the main menu after the garage");
        AssertNothingLeft(rt, before, "an adventure left through the garage");

        // a boss rush lost while the boss fights
        PlayerDataManager.AddCoins(V.bossRushCost);
        m.SetLevelInfo(MainMenuScreens.BossRushCard, false, false);
        m.SetLevel(MainMenuScreens.BossRushCard);
        m.PlayButton();
        Assert.Equal(GameMode.BossRush, PlayerDataManager.SelectedGameMode);
        game = StartRun(rt, m, fromGarage: true);
        Until(rt, () => game.BossIsOn, 30f, "the boss to arrive");
        var bossVehicle = game.boss!.vehicleContainer!;
        Until(rt, () => rt.Time.TimeScale == 1f && Menu.instance!.Hud.container.ActiveSelf, 15f, "the boss intro to end");
        Frames(rt, 120);
        Assert.True(bossVehicle.LogicRoutine.IsRunning);
        LoseRun(rt, game);
        Until(rt, () => Menu.instance!.GameOverScreen.gameOverContainer.ActiveSelf, 15f, "the game-over screen");
        for (int i = 0; i < 5 && !MenuShown; i++)
        {
            Menu.instance!.GameOverBackToMain();
            Frames(rt, 30);
        }
        Until(rt, () => MenuShown, 5f, "the main menu after the boss rush");
        Assert.True(bossVehicle.IsDestroyed, "the boss is gone with its run");
        Assert.Null(game.boss);
        // back on the adventure card the menu is as it was before the first run (the menu is
        // ready at once after a run, so a tap on the focused card would open the garage)
        m.SetLevelInfo(MainMenuScreens.FirstLevelCard, false, false);
        PlayerDataManager.SelectedGameMode = GameMode.Adventure;
        AssertNothingLeft(rt, before, "a boss rush lost to the boss");

        // browsing to another level and back after a run
        m.SetLevelInfo(MainMenuScreens.FirstLevelCard + 1, true);
        Until(rt, () => TankGame.SelectedLevel == 1 && TankGame.instance!.theme is not null && !TankGame.instance.Terrain.levelLoading, 10f, "the second level");
        m.SetLevelInfo(MainMenuScreens.FirstLevelCard, true);
        Until(rt, () => TankGame.SelectedLevel == 0 && TankGame.instance!.theme is not null && !TankGame.instance.Terrain.levelLoading, 10f, "the first level again");
        AssertNothingLeft(rt, before, "a level change after a run");
    }

    [Fact]
    public void Sounds_of_a_run_play_under_its_game_scene_and_end_with_it()
    {
        var rt = Launch(dir, StartPoint.Menu);
        Until(rt, () => Loaded && MenuShown, 10f, "the main menu");
        var m = Menu.instance!.Main!;
        var game = StartRun(rt, m);
        Assert.Same(game.GameObject, AudioMap.SessionObject);
        // the run's start sound and a looping one played during the run hang under the session
        Assert.Contains(game.GameObject.GetComponentsInChildren<AudioSource>(), s => s.GameObject.Name.Contains("levelStart", StringComparison.Ordinal));
        var loop = game.PlaySound("tankBurning", game.playerTankContainer!.Transform.Position)!;
        Assert.True(loop.Loop);
        Assert.True(loop.Transform.IsChildOf(game.Transform));

        // leaving the paused run reloads the game scene: the old session and its sounds go
        Menu.instance!.Pause();
        Menu.instance.PauseBackToMain();
        Until(rt, () => game.IsDestroyed, 10f, "the old game scene to go");
        Assert.True(loop.IsDestroyed);
        Assert.NotSame(game.GameObject, AudioMap.SessionObject);
        Until(rt, () => Loaded && MenuShown && TankGame.instance != game, 10f, "the reloaded game scene");
        Assert.Same(TankGame.instance!.GameObject, AudioMap.SessionObject);
        var map = AudioMap.For(rt);
        var next = AudioMap.PlayClipAt(map, "tankBurning", Vec3.One, map.effectsMixerGroup)!;
        Assert.Same(TankGame.instance.Transform, next.Transform.Parent);
    }

    /// <summary>Plays on from the main menu (or from the garage) until the run has its tank.</summary>
    private static TankGame StartRun(Runtime rt, MainMenuScreens m, bool fromGarage = false)
    {
        if (!fromGarage)
        {
            m.FinishMainMenuAnimation();
            m.PlayButton();
        }
        Assert.True(m.GarageScreen.container.ActiveSelf);
        m.Play();
        Until(rt, () => Loaded && TankGame.instance!.playerTankContainer is not null && TankGame.Running, 10f, "the run to start");
        return TankGame.instance!;
    }

    /// <summary>The bot plays until it has destroyed an enemy, so a wreck lies on the hills and more enemies are about.</summary>
    private static void Fight(Runtime rt, TankGame game)
    {
        AutoPilot.Enabled = true;
        try { Until(rt, () => game.Counters.enemiesKilled > 0, 120f, "the first kill"); }
        finally { AutoPilot.Enabled = false; }
    }

    /// <summary>The player's tank is destroyed and the revive declined.</summary>
    private static void LoseRun(Runtime rt, TankGame game)
    {
        game.playerTankContainer!.CurrentHealth = 0f;
        Until(rt, () => Menu.instance!.ReviveScreen.container.ActiveSelf, 15f, "the revive offer");
        Menu.instance!.ReviveBack();
    }

    /// <summary>Every live object by name, walking the loaded scenes' hierarchies.</summary>
    private static Dictionary<string, int> Census(Runtime rt)
    {
        var count = new Dictionary<string, int>(StringComparer.Ordinal);
        void Walk(Transform t)
        {
            string key = t.GameObject.Name;
            count[key] = count.GetValueOrDefault(key) + 1;
            foreach (var c in t.Children) Walk(c);
        }
        foreach (var scene in rt.Scenes.Loaded.Append(rt.Scenes.Persistent).Distinct())
            foreach (var root in scene.Roots)
                if (!root.IsDestroyed) Walk(root.Transform);
        Assert.Equal(rt.ObjectCount, count.Values.Sum());
        return count;
    }

    /// <summary>After the short-lived sounds and effects have ended, the same objects live as before the first run.</summary>
    private static void AssertNothingLeft(Runtime rt, Dictionary<string, int> before, string what)
    {
        Frames(rt, 600);
        var now = Census(rt);
        var changed = before.Keys.Union(now.Keys)
            .Where(k => before.GetValueOrDefault(k) != now.GetValueOrDefault(k))
            .Select(k => $"{k}: {before.GetValueOrDefault(k)} -> {now.GetValueOrDefault(k)}")
            .ToList();
        Assert.True(changed.Count == 0, what + " left: " + string.Join(", ", changed));
    }

    /// <summary>Waits for the game-over screen and presses its way back to the main menu (the first press may only end the score roll).</summary>
    private static void LeaveGameOver(Runtime rt)
    {
        Until(rt, () => Menu.instance!.GameOverScreen.gameOverContainer.ActiveSelf, 15f, "the game-over screen");
        for (int i = 0; i < 5 && !MenuShown; i++)
        {
            Menu.instance!.GameOverBackToMain();
            Frames(rt, 30);
        }
        Until(rt, () => MenuShown, 5f, "the main menu after the game-over screen");
        // shown whole, with the game-over screen gone
        Frames(rt, 60);
        Assert.Equal(Vec3.One, Menu.instance!.Main!.mainMenuContainer.Transform.LocalScale);
        Assert.True(Menu.instance!.Main!.mainMenuContainer.ActiveSelf);
        Assert.False(Menu.instance!.GameOverScreen.gameOverContainer.ActiveSelf);
    }
}
