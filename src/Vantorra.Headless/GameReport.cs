using Vantorra.Boosters;
using Vantorra.Engine;
using Vantorra.Menus;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Headless;

/// <summary>Reads the game's results out of a runtime for the summary line.</summary>
internal static class GameReport
{
    public static void Fill(Runtime rt, RunSummary s)
    {
        s.liveObjects = rt.ObjectCount;
        if (Vantorra.Session.TankGame.instance is not { } game) return;
        s.distance = game.Counters.FurthestX;
        s.score = game.Counters.score;
        s.kills = game.Counters.enemiesKilled;
        s.stagesCleared = game.Counters.stagesCleared;
        s.coins = game.Counters.coinsGotten;
        s.deaths = game.Counters.PlayerDeaths;
        s.boostersUsed = game.BoostersUsed;
        if (Vantorra.Player.PlayerDataManager.IsInitialized) s.rating = Vantorra.Player.PlayerDataManager.GetRating();
        if (Vantorra.Player.PlayerDataManager.SelectedGameMode == Vantorra.Config.GameMode.Arena)
            s.arenaResult = game.ArenaResult switch
            {
                ArenaOutcome.Win => "win",
                ArenaOutcome.Loss => "loss",
                ArenaOutcome.Draw => "draw",
                _ => "none",
            };
    }

    /// <summary>
    /// What the frame shows: the screens that are open ("main-menu", "garage", "booster-popup",
    /// "achievements", "leaderboard", "daily-reward", "easter-egg", "rating", "coin-shop", "bundle",
    /// "disk-full", "need-online", "hud", "pause", "game-over" with "new-best"), "boss-name" while a boss's name is on the HUD,
    /// "stage-reward" (with "reward-cards" once a card has flown in) while the stage reward panel
    /// shows, and in a run "player", "enemy-tank" and "helicopter" for living vehicles inside the view;
    /// in the arena "opponent" for the opponent's tank in view, "opponent-name" while the intro shows
    /// its name, "arena-hud" for the duellists' plates and clock, "sudden-death" for its title and
    /// "arena-over" for the duel's game-over screen; "notice" for a local notification's banner,
    /// "notification-prompt" for the question whether to send them; and the booster objects in view: "airstrike"
    /// (its missiles), "repair-pack", "circle-saw", "shockwave", "mine", "force-field".
    /// </summary>
    public static List<string> Shows(Runtime rt)
    {
        var tags = new List<string>();
        static bool On(GameObject? g) => g is not null && GameObject.IsAlive(g) && g.ActiveInHierarchy;
        if (Menu.instance is { } menu && menu.Runtime == rt)
        {
            if (On(menu.mainMenuContainer)) tags.Add("main-menu");
            if (On(menu.upgradeMenuContainer)) tags.Add("garage");
            if (On(menu.boosterPopupContainer)) tags.Add("booster-popup");
            if (menu.Main is { } screens)
            {
                if (On(screens.DailyRewardPopup.dailyRewardContainer)) tags.Add("daily-reward");
                if (On(screens.EasterEggPopup.easterEggPopup)) tags.Add("easter-egg");
                if (screens.RatingPopups.AnyOpen) tags.Add("rating");
            }
            if (On(menu.Main?.AchievementsScreen.container)) tags.Add("achievements");
            if (On(menu.Main?.LeaderboardScreen.container)) tags.Add("leaderboard");
            if (On(menu.CoinShop?.coinShopContainer)) tags.Add("coin-shop");
            if (On(menu.BundlePopup?.bundlePopup)) tags.Add("bundle");
            if (On(menu.DiskFullNotice?.container)) tags.Add("disk-full");
            if (On(menu.NeedToBeOnlineNotice?.container)) tags.Add("need-online");
            if (On(menu.Hud?.container)) tags.Add("hud");
            if (On(menu.PauseScreen?.container)) tags.Add("pause");
            if (On(menu.GameOverScreen?.gameOverContainer)) tags.Add("game-over");
            if (On(menu.GameOverScreen?.newHighscoreAnnouncement)) tags.Add("new-best");
            if (On(menu.GameOverScreen?.gameOverArenaContainer)) tags.Add("arena-over");
            if (menu.Hud is { } h && On(h.arenaContainer) && h.arenaGroup.Alpha > 0.5f) tags.Add("arena-hud");
            if (menu.Hud?.arenaIntroName is { } intro && On(intro.GameObject)) tags.Add("opponent-name");
            if (menu.Hud?.suddenDeathText is { } sd && On(sd.GameObject)) tags.Add("sudden-death");
            if (menu.Hud?.bossName is { } name && On(name.GameObject) && !string.IsNullOrEmpty(name.Text)) tags.Add("boss-name");
            if (menu.Hud is { } hud && On(hud.stageClearedContainer))
            {
                tags.Add("stage-reward");
                if (hud.stageClearedBoosterItems.Any(i => On(i.Rect.GameObject))) tags.Add("reward-cards");
            }
            // the banner of a local notification, and the question whether to send them
            if (menu.NotificationNotice is { } notice && notice.Showing && On(notice.container)) tags.Add("notice");
            if (menu.Main?.NotificationPrompt is { } prompt && On(prompt.notificationContainer)) tags.Add("notification-prompt");
        }
        if (TankGame.instance is { } game && game.Runtime == rt && game.mainCamera is { } cam)
        {
            bool InView(Vehicle? v)
            {
                if (v is null || v.IsDestroyed || !(v.CurrentHealth > 0f)) return false;
                var p = cam.WorldToViewportPoint(v.Transform.Position);
                return p.X is > 0.05f and < 0.95f && p.Y is > 0.05f and < 0.95f;
            }
            if (InView(game.playerTankContainer)) tags.Add("player");
            if (game.enemies.Any(e => e.vehicleContainer is TankContainer t && InView(t))) tags.Add("enemy-tank");
            if (game.enemies.Any(e => e.vehicleContainer is Helicopter h && InView(h))) tags.Add("helicopter");
            if (InView(game.arenaEnemyTankContainer)) tags.Add("opponent");

            // the booster objects in the world
            bool Seen(Vec3 at)
            {
                var p = cam.WorldToViewportPoint(at);
                return p.X is > 0f and < 1f && p.Y is > 0f and < 1f;
            }
            void Booster<T>(string tag) where T : Component
            {
                if (rt.Scenes.FindAll<T>().Any(c => !c.IsDestroyed && c.GameObject.ActiveInHierarchy && Seen(c.Transform.Position))) tags.Add(tag);
            }
            // the airstrike's missiles are the only shells outside the pools
            if (game.bullets.Any(b => b.cacheIndex < 0 && b.transform is { } m && GameObject.IsAlive(m.GameObject) && Seen(m.Position))) tags.Add("airstrike");
            Booster<HealthPack>("repair-pack");
            Booster<CircleSaw>("circle-saw");
            Booster<Shockwave>("shockwave");
            Booster<Mine>("mine");
            Booster<ForceField>("force-field");
        }
        return tags;
    }
}
