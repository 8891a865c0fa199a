/*
 * Puts one menu screen over the showcase backdrop and fills it with fixed numbers. Open leaves a
 * component on an object that outlives scene loads, and its Update polls until a ShowcaseOverlay
 * is loaded, switches it off and builds the menu once. The static Show then picks the screen by
 * name: it first sets the coin balance and the selected game mode, which the menu calls after it
 * may read, and then drives the menu into the wanted state. Hud and StageReward hold the steps for
 * the in-run display and the stage reward cards.
 */
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Menus;
using Vantorra.Player;

namespace Vantorra.Showcase;

/// <summary>
/// Shows one menu screen over the showcase backdrop with sample numbers, so the screens can be
/// looked at (and photographed with --screenshot) before the game's own scenes lead to them.
/// Nothing is saved: the preference store stays in memory.
/// </summary>
internal sealed class MenuPreview : Component
{
    /// <summary>
    /// These names are the values --screen accepts: GameBoot.ParseOptions checks against this list
    /// and prints it when it refuses one. Each name needs a case in Show, whose switch has no
    /// default, so a name added only here would pass the checks and open no screen.
    /// </summary>
    public static readonly string[] Screens =
        { "hud", "boss", "arena", "pause", "revive", "outofcoins", "gameover", "newbest", "promotion", "popup", "commercial", "coins", "arenaover", "stage",
          "coinshop", "bundle", "diskfull", "needonline" };

    public string screen = "hud";
    private bool opened;

    /// <summary>
    /// GameBoot.Start calls this right after asking for the showcase scene, so the backdrop need
    /// not be there yet; the component waits for it in Update.
    /// </summary>
    public static void Open(Runtime rt, string screen)
    {
        // Refuses an unknown name before any object is made, also for a caller whose options did
        // not go through ParseOptions.
        if (Array.IndexOf(Screens, screen) < 0)
            throw new OptionsException($"--screen: \"{screen}\" is not one of {string.Join(", ", Screens)}");
        var go = new GameObject("Menu Preview");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<MenuPreview>().screen = screen;
    }

    protected override void Update()
    {
        if (opened) return;
        // wait for the backdrop, then take the overlay over from it
        var showcase = Runtime.Scenes.FindAll<ShowcaseOverlay>();
        // No overlay yet means the scene is still loading, so the next frame looks again.
        if (showcase.Count == 0) return;
        foreach (var s in showcase) s.Enabled = false;
        // Set before Show, so a screen that throws while opening is not tried again each frame.
        opened = true;
        Show();
    }

    private void Show()
    {
        var v = Content.Shipped.Variables;
        var menu = Menu.Create(v);
        GameObject.DontDestroyOnLoad(menu.GameObject);
        Show(menu, v, screen);
    }

    /// <summary>The stage reward panel at rest with three cards: one new, one ready to level up, one counting.</summary>
    private static void StageReward(Menu menu, Variables v)
    {
        var reward = new MenuSessionMenus(menu);
        reward.BeginStageReward(true);
        reward.ShowRewardPanel(150, true);
        reward.SetRewardPanelSlide(1f);
        reward.SetRewardShine(1f);
        (int index, int level, int count, int given, bool isNew)[] cards = { (0, 0, 0, 3, true), (2, 1, 2, 2, false), (4, 4, 17, 1, false) };
        // Centres the row on 0 with a step of 170: three cards give -(510 / 2) + 85 = -170, so
        // they stand at -170, 0 and 170.
        float first = -(cards.Length * 170f / 2f) + 85f;
        for (int i = 0; i < cards.Length; i++)
        {
            var (index, level, count, given, isNew) = cards[i];
            // With fewer boosters than the sample index asks for, the last one is used; the
            // content must have at least one.
            var b = v.boosters[Math.Min(index, v.boosters.Length - 1)];
            b.Level = level;
            b.Count = count;
            // Both thresholds come from the same lookup: a level 2 card asks for level 2 as its
            // next count and for level 1 as its current one. A next count of -1 marks the top
            // level.
            b.NextLevelCount = v.GetBoosterCardCountNextLevel(level);
            b.ThisLevelCount = v.GetBoosterCardCountNextLevel(level - 1);
            b.MaxCount = v.GetBoosterCardCountMax();
            b.MaxLevel = b.NextLevelCount == -1;
            reward.ShowRewardCard(i, b, given, isNew, first + 170f * i, 1f);
            reward.SetRewardCardCount(i, given);
        }
        menu.Hud.stageCoinRewardText.Text = "+150";
    }

    /// <summary>Opens one of <see cref="Screens"/> with its sample numbers.</summary>
    public static void Show(Menu menu, Variables v, string screen)
    {
        // Balance and mode are reset on each call, so an earlier arena preview does not carry
        // over; the cases that need other values overwrite them before opening their screen.
        TankPrefs.SetInt(PrefKeys.Coins, 1240);
        PlayerDataManager.SelectedGameMode = GameMode.Adventure;
        switch (screen)
        {
            case "hud":
            case "coins":
                Hud(menu, GameMode.Adventure);
                // The same display as "hud", plus the coin animation at 45% of the canvas width,
                // for example x = 450 on a canvas 1000 wide.
                if (screen == "coins") menu.AnimateCoins(new Vec2(menu.canvas.Size.X * 0.45f, 300f), 40, 4);
                break;
            case "boss":
                Hud(menu, GameMode.BossRush);
                menu.Hud.bossContainer.SetActive(true);
                menu.Hud.otherThanBossContainer.SetActive(false);
                menu.Hud.bossName.Text = LocManager.Get("Hellacopter");
                menu.Hud.bossHealthbar.FillAmount = 0.64f;
                break;
            case "arena":
                PlayerDataManager.SelectedGameMode = GameMode.Arena;
                Hud(menu, GameMode.Arena);
                menu.Hud.arenaPlayerName.Text = LocManager.Get("SamplePlayerName");
                menu.Hud.arenaOpponentName.Text = LocManager.Get("Joker");
                menu.Hud.arenaPlayerHealthbar[0].FillAmount = 0.8f;
                menu.Hud.arenaPlayerHealthbar[1].FillAmount = 0.35f;
                menu.Hud.arenaPlayerRank[0].Sprite = v.rankStats[1].smallSprite;
                menu.Hud.arenaPlayerRank[1].Sprite = v.rankStats[2].smallSprite;
                menu.Hud.arenaPlayerFlag[0].Sprite = FlagData.FlagFor("CN");
                menu.Hud.arenaPlayerFlag[1].Sprite = FlagData.FlagFor("GB");
                menu.Hud.arenaTimeText.SetNumber(42);
                break;
            case "pause":
                Hud(menu, GameMode.Adventure);
                menu.Pause();
                break;
            case "revive":
                Hud(menu, GameMode.Adventure);
                menu.SetActiveRevive();
                menu.ReviveScreen.secondsText.SetNumber(4);
                break;
            case "outofcoins":
                // The balance drops from 1240 to 20 before ReviveCoins runs, so the coin revive is
                // asked for with the small purse.
                TankPrefs.SetInt(PrefKeys.Coins, 20);
                Hud(menu, GameMode.Adventure);
                menu.SetActiveRevive();
                menu.ReviveScreen.secondsText.SetNumber(5);
                menu.ReviveCoins();
                break;
            case "gameover":
                // This differs from "newbest" only in the first number: 2400 lies above the third,
                // 1520, while 900 lies below it. The second number is the third less the fourth,
                // 1520 - 1340 = 180.
                menu.SetActiveGameOver(2400, 180, 1520, 1340, 85);
                break;
            case "newbest":
                menu.SetActiveGameOver(900, 180, 1520, 1340, 85);
                break;
            case "promotion":
                menu.SetActiveGameOver(900, 40, 1380, 1340, 85);
                menu.SetActivePromotionMenu();
                break;
            case "popup":
                Hud(menu, GameMode.Adventure);
                menu.SetActivePopup(LocManager.Get("DiskFullText"));
                break;
            case "stage":
                Hud(menu, GameMode.Adventure);
                StageReward(menu, v);
                break;
            case "arenaover":
                PlayerDataManager.SelectedGameMode = GameMode.Arena;
                menu.SetActiveGameOver(470, 24, null, FlagData.FlagFor("KR"), v.rankStats[1].smallSprite, LocManager.Get("SamplePlayerName"), null, FlagData.FlagFor("BR"), v.rankStats[2].smallSprite, LocManager.Get("Joker"));
                menu.GameOverScreen.arenaGameOverTexts[2].GameObject.SetActive(true);
                menu.AnimateMenu(menu.GameOverScreen.gameOverContainer);
                break;
            case "coinshop":
                menu.SetTotalCoinsActive(true);
                menu.SetActiveCoinShop();
                break;
            case "bundle":
                menu.SetTotalCoinsActive(true);
                // Shows the second bundle, or the first when the content has just one.
                menu.SetActiveBundlePopup(Math.Min(1, v.bundleIAPs.Length - 1));
                break;
            case "diskfull":
                menu.SetActiveDiskFullPopup();
                break;
            case "needonline":
                menu.SetActiveNeedToBeOnlinePopup();
                break;
            case "commercial":
                Hud(menu, GameMode.Adventure);
                menu.SetActiveRevive();
                menu.ReviveAds();
                break;
        }
    }

    /// <summary>
    /// The mode is switched on first and the numbers are written after it, so they replace whatever
    /// the switch put there.
    /// </summary>
    private static void Hud(Menu menu, GameMode mode)
    {
        menu.SetActiveGameMenu(mode);
        menu.Hud.scoreText.SetNumber(1250);
        menu.Hud.bestScoreText.SetParameter("SCORE", 2400);
        menu.Hud.progressBarFill.FillAmount = 0.58f;
        menu.Hud.reloadFillBar.FillAmount = 0.7f;
    }
}
