/*
 * Boots the game in arena mode with a fixed seed and rating, then checks whole duels through the
 * session, the HUD, the game-over screen and the saved preferences. The constructor does the
 * shared work: it waits for the run controller, takes away the opponent's brain and waits for the
 * intro to end, so a test begins with both tanks in place and play under way. From there
 * PlayerHands steps the runtime until a condition holds or a time limit passes. Each test has its
 * own data directory, which Dispose deletes.
 */
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Menus;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Shell;

namespace Vantorra.Tests.Session;

/// <summary>
/// Whole duels, launched as `--mode arena` does, headless with the real session and screens. No
/// brain drives the opponent here and nobody fires unless a test deals the hit itself.
/// </summary>
public sealed class ArenaDuelTests : IDisposable
{
    private const int StartRating = 250;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each its own save data and
    /// no rating carries over from one duel to the next.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantorra-arena-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime rt;
    private readonly TankGame game;

    public ArenaDuelTests()
    {
        rt = GameBoot.Start(GameOptions.Parse(new[] { "--mode", "arena", "--start", "run", "--seed", "4", "--rating", StartRating.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir }));
        // these duels are the session's own: the opponent gets no brain, so it stands still
        PlayerHands.Until(rt, () => TankGame.instance is not null, 5f, "the run controller");
        // The factory has to be replaced as soon as the controller exists and before the intro is
        // over; the null aiBehaviour asserted below shows that no brain was made.
        TankGame.instance!.arenaBrainFactory = () => null;
        PlayerHands.Until(rt, () => TankGame.instance is { arenaIntroDone: true }, 15f, "the end of the arena intro");
        Assert.Null(TankGame.instance!.aiBehaviour);
        game = TankGame.instance!;
    }

    public void Dispose()
    {
        // A directory that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static Variables V => Content.Shipped.Variables;
    private TankContainerPair Tanks => new(game.playerTankContainer!, game.arenaEnemyTankContainer!);

    /// <summary>
    /// A positional record struct comes with Deconstruct, which lets the tests write var (player,
    /// opponent) = Tanks.
    /// </summary>
    private readonly record struct TankContainerPair(Vantorra.Vehicles.TankContainer player, Vantorra.Vehicles.TankContainer opponent);

    [Fact]
    public void A_duel_where_nobody_is_hit_is_a_draw_after_ninety_seconds_with_no_rating_change_and_no_best_score()
    {
        float begun = rt.Time.FrameTime;
        // a score the run's end would store if it treated the duel like an adventure run
        game.Counters.score = 40;
        PlayerHands.Until(rt, () => game.suddenDeath, 65f, "sudden death");
        Assert.InRange(rt.Time.FrameTime - begun, 59.8f, 60.2f);

        // the sudden death: both tanks hang on half a point of ten, and the clock turns red
        var (player, opponent) = Tanks;
        foreach (var t in new[] { player, opponent })
        {
            Assert.Equal(ArenaRules.SuddenDeathHealth, t.CurrentHealth);
            Assert.Equal(ArenaRules.SuddenDeathFullHealth, t.Stats.health);
        }
        // Game time stands still while the title is shown, so the test waits for the scale to
        // return to 1 before it reads the clock.
        Assert.Equal(0f, rt.Time.TimeScale);
        Assert.True(M.Hud.suddenDeathText.GameObject.ActiveSelf);
        PlayerHands.Until(rt, () => rt.Time.TimeScale == 1f, 3f, "play to go on after the sudden-death title");
        PlayerHands.Seconds(rt, 0.5f);
        Assert.False(M.Hud.suddenDeathText.GameObject.ActiveSelf);
        Assert.Equal(TankGame.SuddenDeathClock, M.Hud.arenaTimeText.Color);
        // the clock starts again from thirty seconds left
        Assert.InRange(int.Parse(M.Hud.arenaTimeText.Text, System.Globalization.CultureInfo.InvariantCulture), 29, 30);

        PlayerHands.Until(rt, () => game.RunEnded, 35f, "the end of the duel");
        // Sixty seconds of normal play and thirty of sudden death, measured from the same start;
        // the freeze behind the title must not push the total past 90.3.
        Assert.InRange(rt.Time.FrameTime - begun, 89.8f, 90.3f);
        Assert.Equal(ArenaOutcome.Draw, game.ArenaResult);
        Assert.Equal(StartRating, PlayerDataManager.GetRating());
        foreach (var board in Enum.GetValues<LeaderboardID>()) Assert.Equal(0, PlayerDataManager.GetHighscore(board));

        // the game-over screen: the tie alone, no change to show
        Assert.True(M.GameOverScreen.gameOverArenaContainer.ActiveInHierarchy);
        var shown = M.GameOverScreen.arenaGameOverTexts.Where(t => t.GameObject.ActiveSelf).Select(t => t.Key).ToArray();
        Assert.Equal(new[] { "Tie" }, shown);
        // The wait gives a rating change time to appear, so that its absence means something.
        PlayerHands.Seconds(rt, 1.5f);
        Assert.False(M.GameOverScreen.arenaRatingChangeText.GameObject.ActiveSelf);
        Assert.Equal(StartRating.ToString(System.Globalization.CultureInfo.InvariantCulture), M.GameOverScreen.arenaRatingText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_sudden_death_one_hit_of_half_a_point_ends_the_duel_and_moves_the_rating_by_the_leagues_amount(bool opponentHit)
    {
        // Sudden death begins with time frozen, so the hit waits until play is running again.
        PlayerHands.Until(rt, () => game.suddenDeath && rt.Time.TimeScale == 1f, 70f, "sudden death under way");
        var (player, opponent) = Tanks;
        // The amounts come from the league of the rating held before the duel, not of the rating
        // that results from it.
        var league = V.GetRankStats(StartRating);
        if (opponentHit) opponent.TakeDamage(0.5f, player);
        else player.TakeDamage(0.5f, opponent);

        PlayerHands.Until(rt, () => game.RunEnded, 15f, "the end of the duel");
        // A period that ran its full length would bring arenaTime to about DuelSeconds; more than
        // a second left shows that the hit ended the duel.
        Assert.True(game.arenaTime < ArenaRules.DuelSeconds - 1f, "the hit should end the duel at once, not at the end of the period");
        Assert.Equal(opponentHit ? ArenaOutcome.Win : ArenaOutcome.Loss, game.ArenaResult);
        Assert.Equal(opponentHit ? StartRating + league.winTrophies : StartRating - league.loseTrophies, PlayerDataManager.GetRating());
        var shown = M.GameOverScreen.arenaGameOverTexts.Single(t => t.GameObject.ActiveSelf).Key;
        Assert.Equal(opponentHit ? "Victory" : "Defeat", shown);
        // the rating is saved with the result
        Assert.Equal(PlayerDataManager.GetRating(), ReadSavedRating());
    }

    /// <summary>
    /// Opens the store again from the directory, so the value comes from what was saved and not
    /// from PlayerDataManager's memory. The default of -1 cannot be mistaken for a rating, as those
    /// start at 0.
    /// </summary>
    private int ReadSavedRating() => PrefStore.Open(dir).GetInt(PrefKeys.Rating, -1);

    [Fact]
    public void The_duel_is_set_up_from_the_match_record_between_the_two_walls()
    {
        var record = PlayerDataManager.ArenaMatchData!.arenaPayload;
        var (player, opponent) = Tanks;
        float left = game.backBlockerContainer!.Transform.Position.X, right = game.frontBlockerContainer!.Transform.Position.X;

        // the ground is sampled four times a unit between the walls
        Assert.Equal((int)MathF.Round(MathF.Abs(right - left) * 4f, MidpointRounding.ToEven), game.arenaTerrain!.aiSamplePoints.Count);
        // the opponent's tank, paint and upgrades, a quarter of its health, near the right wall facing left
        var tank = V.GetTank(record.tankId)!;
        // GetStep is given gun, armour and engine in that order, while the rest of the arena code
        // here lists the engine second. Swapping the last two would go unnoticed whenever both
        // levels are equal.
        Assert.Equal(tank.progression.GetStep(record.gunLevel, record.armorLevel, record.engineLevel, 15).health * 0.25f, opponent.Stats.health, 3);
        Assert.InRange(opponent.Transform.Position.X, right - 12f, right - 8f);
        Assert.True(opponent.Transform.Position.X > player.Transform.Position.X + 20f);
        Assert.Equal(ArenaRules.ShortName(record.name), M.Hud.arenaOpponentName.Text);
        // In the HUD's arena arrays index 0 is the player and index 1 the opponent.
        Assert.Equal(FlagData.FlagFor(record.countryCode), M.Hud.arenaPlayerFlag[1].Sprite);
        Assert.Equal(V.GetRankStats(record.rating).inGameSprite, M.Hud.arenaPlayerRank[1].Sprite);
        Assert.Equal(V.GetRankStats(StartRating).inGameSprite, M.Hud.arenaPlayerRank[0].Sprite);
        Assert.True(M.Hud.arenaContainer.ActiveInHierarchy);
        Assert.Equal(1f, M.Hud.arenaGroup.Alpha);
        // the two health bars keep their own colours: the player's green, the opponent's red
        PlayerHands.Seconds(rt, 0.5f);
        var (playerBar, opponentBar) = (M.Hud.arenaPlayerHealthbar[0].Color, M.Hud.arenaPlayerHealthbar[1].Color);
        // Comparing the red and green channels checks which colour each bar has without tying the
        // test to an exact shade.
        Assert.True(playerBar.g > playerBar.r && opponentBar.r > opponentBar.g, $"bars {playerBar} and {opponentBar}");
    }

    [Fact]
    public void Letting_the_tanks_pass_each_other_moves_the_opponent_to_the_passing_layer_and_back()
    {
        var opponent = game.arenaEnemyTankContainer!;
        Assert.True(game.arenaTanksShouldCollide);
        Assert.Equal(PhysicsLayers.PlayerTankRight, opponent.GameObject.Layer);

        game.SetArenaPlayerCollision(false);
        Assert.False(game.arenaTanksShouldCollide);
        // The layer is checked on the object of every collider, since changing the root alone
        // would leave child colliders on the old layer and still touching the player.
        Assert.All(opponent.GameObject.GetComponentsInChildren<Engine.Physics.Collider2D>(), c => Assert.Equal(PhysicsLayers.EnemyTankPassable, c.GameObject.Layer));

        game.SetArenaPlayerCollision(true);
        Assert.True(game.arenaTanksShouldCollide);
        Assert.All(opponent.GameObject.GetComponentsInChildren<Engine.Physics.Collider2D>(), c => Assert.Equal(PhysicsLayers.PlayerTankRight, c.GameObject.Layer));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(30, true)]
    public void Coming_back_after_more_than_twenty_seconds_away_abandons_the_duel_for_the_adventure(int secondsAway, bool abandons)
    {
        int reloads = 0;
        // Replacing the reloader with a counter shows whether a return to the menu was asked for
        // without carrying it out.
        Vantorra.Session.TankGameSession.MenuReloader = () => reloads++;
        rt.SetApplicationPaused(true);
        // The pause time is moved back between pausing and resuming, so the resume sees an absence
        // of secondsAway without the test waiting that long. The 5 and 30 second cases lie well
        // clear of the limit, so the moment the test itself takes does not matter.
        Vantorra.Services.AdsManager.ApplicationPausedAt = DateTime.Now.AddSeconds(-secondsAway);
        rt.SetApplicationPaused(false);
        PlayerHands.Seconds(rt, 0.1f);

        Assert.Equal(abandons ? GameMode.Adventure : GameMode.Arena, PlayerDataManager.SelectedGameMode);
        Assert.Equal(abandons ? 1 : 0, reloads);
        Assert.Equal(!abandons, TankGame.Running);
    }

    private static Menu M => Menu.instance!;
}
