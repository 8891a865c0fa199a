using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Session.Levels;

namespace Vantorra.Shell;

/// <summary>
/// Starting straight into a run from the command line: the saved game is opened, the player data
/// manager set up, and the game scene loaded with play already on.
/// </summary>
internal static class RunStart
{
    /// <summary>The folder of the saved game when none is given: the user's local data folder.</summary>
    public static string DefaultDataDir => Vantorra.Engine.PrefStore.ResolveDataFolder(null);

    public static GameMode ParseMode(string? mode) => mode switch
    {
        "bossrush" => GameMode.BossRush,
        "arena" => GameMode.Arena,
        _ => GameMode.Adventure,
    };

    /// <summary>Whether the options ask for a run at once.</summary>
    public static bool Wanted(GameOptions o) =>
        o.Start == StartPoint.Run
        || (o.Start == StartPoint.Auto && !o.Showcase && (o.Mode is not null || o.Level is not null || o.Tank is not null || o.Booster is not null || o.Autoplay));

    /// <summary>The first tank that can carry the booster, or -1.</summary>
    public static int TankCarrying(Variables variables, string booster) =>
        Array.FindIndex(variables.tanks, t => Array.IndexOf(t.boosters, booster) >= 0);

    /// <summary>Opens the saved game and the player data on a fresh runtime.</summary>
    public static PlayerDataManager OpenPlayerData(Runtime rt, Variables variables, string dataDir)
    {
        TankPrefs.Open(dataDir);
        Services.TankAnalytics.WriteTo(dataDir);
        TankPrefs.Initialize();
        LanguageChoice.ApplyAtStart();
        PlayerDataManager.LoadMenuScene = null;
        var go = new GameObject("MainManager");
        GameObject.DontDestroyOnLoad(go);
        // a run started on its own reports to the same game service records as a launch through the menus
        Services.PlatformManager.UseDataFolder(dataDir);
        go.AddComponent<Services.PlatformManager>().Initialize();
        var manager = go.AddComponent<PlayerDataManager>();
        manager.variables = variables;
        manager.Initialize();
        return manager;
    }

    public static void Start(Runtime rt, Variables variables, GameOptions o)
    {
        rt.MakeCurrent();
        // the launch's labels read the text table
        Engine.Widgets.Localization.Current ??= LocManagerLocalizer.Instance;
        OpenPlayerData(rt, variables, o.DataDir ?? DefaultDataDir);
        SoundBank.Shared.CreateMusicManager();
        var mode = ParseMode(o.Mode);
        PlayerDataManager.SelectedGameMode = mode;
        if (o.Rating is int rating) PlayerDataManager.SetRating(rating);
        // a duel started from the command line meets the opponent of its seed
        if (mode == GameMode.Arena) PlayerDataManager.MakeArenaMatch(o.Seed);
        TankGame.SelectedLevel = Math.Clamp(o.Level ?? PlayerDataManager.GetSelectedLevel(), 0, variables.levels.Count - 1);
        TankGame.TankOverride = o.Tank is int t ? Math.Clamp(t, 0, variables.tanks.Length - 1) : null;
        TankGame.BoosterOverride = null;
        if (o.Booster is { } booster && variables.GetBooster(booster).type != BoosterGameplayType.None)
        {
            // the card of the command line, at its level, with the cards it needs to be used
            int level = o.BoosterLevel is int l ? Math.Clamp(l - 1, 0, Booster.TopLevel) : PlayerDataManager.GetBoosterLevel(booster);
            TankGame.BoosterOverride = PlayerDataManager.GetBooster(booster, level, Math.Max(1, PlayerDataManager.GetBoosterCardCount(booster)));
            if (TankGame.TankOverride is null && TankCarrying(variables, booster) is int carrier and >= 0) TankGame.TankOverride = carrier;
        }
        TankGame.StillOpponent = o.StillOpponent;
        // the command line stands in for the garage's play button
        int tank = Math.Clamp(TankGame.TankOverride ?? PlayerDataManager.GetSelectedTank(), 0, variables.tanks.Length - 1);
        Services.TankAnalytics.Play(variables.levels[TankGame.SelectedLevel].name, variables.tanks[tank].name);
        TankGame.Running = true;
        AutoPilot.Enabled = o.Autoplay;
        AutoPilot.Newcomer = o.Autoplay && o.AutoplayNewcomer;
        // the in-run screens: the overlay, pause, revive and game over
        Menus.Menu.Create(variables);
        GameScene.Register(rt, variables, () => mode);
        rt.Scenes.LoadAsync(GameScene.Name);
    }
}
