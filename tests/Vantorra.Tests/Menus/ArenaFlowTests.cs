/*
 * Plays one whole arena duel through the real screens, from the main menu to the game-over screen
 * and back. Each step waits on a condition in simulated time before the next click, because menus,
 * loading and intro all take time to finish. The rating set at the start decides the league, the
 * trophies won or lost and whether a promotion screen comes in between. The same opponent record
 * is then compared with what the intro and the game-over screen show.
 */
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Shell;
using Vantorra.Tests.Startup;

namespace Vantorra.Tests.Menus;

/// <summary>The arena as a player reaches it: the main menu's arena card, the duel and back.</summary>
public sealed class ArenaFlowTests : LaunchFolder
{
    public ArenaFlowTests() : base("arena-flow") { }

    private static void Until(Runtime rt, Func<bool> condition, float seconds, string what) => PlayerHands.Until(rt, condition, seconds, what);

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 300)]
    [InlineData(true, 190)] // the win reaches the next league: its promotion comes first
    public void The_arena_cards_play_button_leads_through_a_duel_to_its_game_over_and_back_to_the_arena_card(bool win, int rating)
    {
        var rt = new Runtime(3, PhysicsLayers.Table);
        rt.MakeCurrent();
        var v = Content.Shipped.Variables;
        AppFlow.Start(rt, v, dir, StartPoint.Menu);
        // Menu.instance is static, so the check on its runtime keeps a menu left by another test
        // from passing as this one.
        Until(rt, () => Menu.instance?.Main is { } m && m.Runtime == rt && m.mainMenuContainer.ActiveInHierarchy && !LoadingScreen.IsLoading, 10f, "the main menu");
        var main = Menu.instance!.Main!;
        var menu = Menu.instance!;
        PlayerDataManager.SetRating(rating);
        Until(rt, () => !main.IntroRunning && main.playButton.GameObject.ActiveInHierarchy, 10f, "the play button");

        // the arena card comes into focus and its play button starts a duel
        main.SetLevel(MainMenuScreens.ArenaCard);
        Until(rt, () => main.SelectedCard == MainMenuScreens.ArenaCard, 5f, "the arena card in focus");
        // a match left from before: every duel meets a new opponent
        var stale = new ArenaMatchData { arenaPayload = new Challenge { name = "Twelve_chars", tankId = "tank2", countryCode = "FR", rating = rating } };
        PlayerDataManager.ArenaMatchData = stale;
        PlayerHands.Click(rt, main.playButton, main.canvas);
        bool waited = false;
        Until(rt, () =>
        {
            // The waiting text is gone once the duel has loaded, so it is noted during the polling
            // and asserted afterwards.
            waited |= LoadingScreen.instance?.loadingText?.Key == "WaitingForOpponent";
            return TankGame.instance is { } g && g.Runtime == rt && g.arenaEnemyTankContainer is not null;
        }, 15f, "the opponent's tank");
        Assert.True(waited, "the loading screen should say it waits for an opponent");
        var game = TankGame.instance!;
        // Starting the duel must replace the stored match, so the opponent is read only after this
        // point.
        Assert.NotSame(stale, PlayerDataManager.ArenaMatchData);
        var record = PlayerDataManager.ArenaMatchData!.arenaPayload;
        Assert.Equal(GameMode.Arena, TankGame.mode);

        // the intro shows the opponent's name, then the duel begins with its clock
        Until(rt, () => menu.Hud.arenaIntroName.GameObject.ActiveInHierarchy, 3f, "the opponent's name in the intro");
        Assert.Equal(ArenaRules.ShortName(record.name), menu.Hud.arenaIntroName.Text);
        Until(rt, () => game.arenaIntroDone, 8f, "the end of the intro");
        Assert.True(menu.Hud.arenaContainer.ActiveInHierarchy);
        PlayerHands.Seconds(rt, 2f);
        Assert.InRange(int.Parse(menu.Hud.arenaTimeText.Text, System.Globalization.CultureInfo.InvariantCulture), 56, 59);

        // The league is looked up from the rating before the duel, as the result changes the
        // rating and may move the player to another league.
        var league = v.GetRankStats(rating);
        var (player, opponent) = (game.playerTankContainer!, game.arenaEnemyTankContainer!);
        // One point more than the remaining health ends the duel in a single hit, with the other
        // tank given as the source.
        if (win) opponent.TakeDamage(opponent.CurrentHealth + 1f, player);
        else player.TakeDamage(player.CurrentHealth + 1f, opponent);
        Until(rt, () => game.RunEnded, 20f, "the duel's result");
        Assert.Equal(win ? ArenaOutcome.Win : ArenaOutcome.Loss, game.ArenaResult);
        Assert.Equal(win ? rating + league.winTrophies : rating - league.loseTrophies, PlayerDataManager.GetRating());

        // the arena game-over screen names both duellists
        var over = menu.GameOverScreen;
        Assert.True(over.gameOverArenaContainer.ActiveInHierarchy);
        Assert.Equal(ArenaRules.ShortName(record.name), over.gameOverPlayerInfos[1].nameText!.Text);
        Assert.Equal(FlagData.FlagFor(record.countryCode), over.gameOverPlayerInfos[1].flagImage!.Sprite);
        // Single also fails if both result texts, or neither, are active.
        Assert.Equal(win ? "Victory" : "Defeat", over.arenaGameOverTexts.Single(t => t.GameObject.ActiveSelf).Key);
        // The wait grows with the trophies counted on screen, at 0.1 s each: a change of 10 would
        // give 1.5 + 1 + 0.5 = 3 s.
        PlayerHands.Seconds(rt, 1.5f + 0.1f * (win ? league.winTrophies : league.loseTrophies) + 0.5f);
        // its one button leads back to the main menu, and says so
        var caption = over.gameOverCustomizeButton.Rect.Transform.Find("Caption")!.GameObject.GetComponent<Vantorra.Engine.Widgets.Label>()!;
        Assert.Equal(Vantorra.Common.LocManager.Get("Ok"), caption.Text);

        PlayerHands.Click(rt, over.gameOverCustomizeButton, menu.canvas);
        // Leagues are told apart by their upper trophy limit. Working this out from the new rating
        // lets one path serve every row, and a duel that stays in its league must not show the
        // promotion screen.
        bool promoted = v.GetRankStats(PlayerDataManager.GetRating()).maxTrophies != league.maxTrophies;
        Assert.Equal(promoted, menu.PromotionScreen.promotionContainer.ActiveInHierarchy);
        if (promoted)
        {
            PlayerHands.Seconds(rt, 3f);
            PlayerHands.Click(rt, menu.PromotionScreen.promotionCustomizeButton, menu.canvas);
        }
        Until(rt, () => main.mainMenuContainer.ActiveInHierarchy, 5f, "the main menu after the duel");
        // The menu must come back on the card the duel was started from.
        Assert.Equal(MainMenuScreens.ArenaCard, main.SelectedCard);
    }
}
