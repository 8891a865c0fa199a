/*
 * Covers what happens to enemies and coins when they leave play: kill rewards, wrecks that break
 * up, land and fade, the clearing on a level change, coin pickup and the removal of enemies left
 * behind. Game and Spawn set up a controller with listed enemies, and OnTheHills adds a real level
 * where ground and gravity matter. Pieces and AssertLiesOnTheGround then gather a wreck's bodies
 * and check how they rest. A kill is made by setting health below zero and calling UpdateEnemies,
 * or by calling DestroyVehicle directly, which tests only the wreck. Fading begins with
 * Wrecks.StartFades in the tests that call it.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Tests.Player;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Enemies;

/// <summary>Destroyed enemies: the kill reward by mode, the break-apart and the wreck fading away.</summary>
public class DestructionTests : PlayerFixture
{
    /// <summary>
    /// The controller uses the shipped variables, so the type numbers and rewards expected by the
    /// tests depend on that configuration.
    /// </summary>
    private static TankGame Game()
    {
        var game = new GameObject("Game").AddComponent<TankGame>();
        var v = Content.Shipped.Variables;
        game.variables = v;
        return game;
    }

    /// <summary>
    /// Builds the vehicle of the given enemy type at height 2 and adds the enemy to the game's
    /// list, which the wave updates go through. Type is an index into variables.enemies.
    /// </summary>
    private static (Enemy enemy, Vehicle vehicle) Spawn(TankGame game, int type, float x)
    {
        var e = new Enemy { settings = game.variables.enemies[type], typeIndex = type };
        var v = game.Waves.CreateEnemyVehicle(e, new Vec3(x, 2f, 0f));
        game.enemies.Add(e);
        return (e, v);
    }

    /// <summary>
    /// In the adventure 3 points at 2 coins each make 6 coins, and the kill gives 3 XP. The boss
    /// rush pays neither, though the score is the same.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Adventure, 6, 3)]
    [InlineData(GameMode.BossRush, 0, 0)]
    public void AKilledEnemyAlwaysScoresButPaysCoinsAndXpOnlyInTheAdventure(GameMode mode, int coins, int xp)
    {
        // The selected mode is static, so it is put back afterwards, even when an assertion fails,
        // to keep it from leaking into other tests.
        var before = PlayerDataManager.SelectedGameMode;
        try
        {
            PlayerDataManager.SelectedGameMode = mode;
            int startCoins = PlayerDataManager.GetCoins(), startXp = PlayerDataManager.GetXP();
            var game = Game();
            // A threshold of 100 keeps this single kill far from bringing on a boss.
            game.Counters.nextBossKillCount = 100;
            // the heavy tank is worth 3 points; the first level pays 2 coins a point
            var (_, vehicle) = Spawn(game, 1, 20f);
            Rt.Tick(1f / 60f);
            vehicle.CurrentHealth = -5f;
            game.Waves.UpdateEnemies();

            Assert.Equal(3, game.Counters.score);
            Assert.Equal(3, game.Counters.scoreToAdd);
            Assert.Equal(1, game.Counters.enemiesKilled);
            Assert.Empty(game.enemies);
            Assert.Equal(0, game.Waves.enemyCountByType[1]);
            Assert.Equal(coins, game.Counters.coinsGotten);
            Assert.Equal(startCoins + coins, PlayerDataManager.GetCoins());
            Assert.Equal(startXp + xp, PlayerDataManager.GetXP());
            // a second update does not pay again
            game.Waves.UpdateEnemies();
            Assert.Equal(1, game.Counters.enemiesKilled);
        }
        finally { PlayerDataManager.SelectedGameMode = before; }
    }

    [Fact]
    public void AWreckBreaksApartStaysFiveSecondsFadesAndIsGoneWithItsParts()
    {
        var game = Game();
        var (_, vehicle) = Spawn(game, 0, 20f);
        Rt.Tick(1f / 60f);
        // The turret and the driver are taken before the break, because both are moved out of the
        // vehicle by it.
        var turret = vehicle.turret!;
        var driver = vehicle.driverRagdoll!;
        game.DestroyVehicle(vehicle, 1.5f);
        var wreck = vehicle.GetComponent<Wreck>()!;
        Assert.True(wreck.parts.Count >= 6, "turret, wheels, driver and scraps come off");
        // Parts that come off hang directly under the game, so they move independently of the
        // hull.
        Assert.Same(game.Transform, turret.Transform.Parent);
        Assert.Same(game.Transform, driver.Transform.Parent);
        Assert.Contains(wreck.parts, p => p.GetComponent<Scrap>() is not null);
        Assert.Empty(vehicle.chains);
        Assert.False(vehicle.healthBarBase!.ActiveSelf);
        // What stays on the hull moves to the scrap layer as well, inactive colliders included.
        Assert.All(vehicle.GameObject.GetComponentsInChildren<Collider2D>(true), c => Assert.Equal(PhysicsLayers.Scrap, c.GameObject.Layer));
        // breaking it twice does nothing more
        int parts = wreck.parts.Count;
        game.DestroyVehicle(vehicle, 1.5f);
        Assert.Equal(parts, wreck.parts.Count);

        game.Wrecks.StartFades();
        // At 4.9 s the five seconds of lying still are not over, so the wreck must be untouched.
        Rt.RunFor(4.9f, 0.05f);
        Assert.False(vehicle.IsDestroyed);
        // Six seconds in all is about one second into the fade, so the hull is partly transparent:
        // neither fully visible nor gone.
        Rt.RunFor(1.1f, 0.05f);
        var sprite = vehicle.spriteRenderers[0];
        Assert.InRange(sprite.Color.a, 0.3f, 0.8f);
        // At 7.5 s the fade is over, and the parts must have gone with the hull although they are
        // no longer its children.
        Rt.RunFor(1.5f, 0.05f);
        Assert.True(vehicle.IsDestroyed || !GameObject.IsAlive(vehicle.GameObject));
        Assert.All(wreck.parts, p => Assert.False(GameObject.IsAlive(p)));
    }

    /// <summary>The first level's scene loaded under the controller, with its ground built around x = 20 and its gravity.</summary>
    internal static void OnTheHills(Runtime rt, TankGame game)
    {
        // SelectedLevel is static and has to name the same level as the routine started below.
        TankGame.SelectedLevel = 0;
        var v = game.variables;
        Vantorra.Session.Levels.LevelScenes.Register(rt, v.adventureGenerationSettings.groundHeight);
        // The camera stands at x = 20, where the tests place their vehicles, so that the ground is
        // built around them.
        var cam = new GameObject("Main Camera") { Tag = Vantorra.Engine.Rendering.Camera.MainCameraTag };
        cam.Transform.Position = new Vec3(20f, 3f, -10f);
        cam.AddComponent<Vantorra.Engine.Rendering.Camera>();
        game.cameraContainer = cam;
        game.backgroundCamera = new GameObject("Background Camera").AddComponent<Vantorra.Engine.Rendering.Camera>();
        PhysicsWorld.Of(rt).Gravity = new Vec2(0f, v.levels[0].gravity);
        // The level loads in a routine spread over frames. The loop below ticks until the theme is
        // set and gives up after 20 frames, where the assertion reports the failure.
        game.StartRoutine(game.Terrain.LevelRoutine(0, false, null));
        for (int i = 0; i < 20 && game.theme is null; i++) rt.Tick(1f / 60f);
        Assert.NotNull(game.theme);
    }

    /// <summary>Every body of a wreck: the hull, what stayed on it and every part that flew off.</summary>
    internal static List<Debris> Pieces(Vehicle vehicle)
    {
        var pieces = vehicle.GameObject.GetComponentsInChildren<Debris>(true);
        // Parts that flew off are no longer under the vehicle, so they are searched one by one;
        // those already destroyed are skipped.
        foreach (var p in vehicle.GetComponent<Wreck>()!.parts)
            if (GameObject.IsAlive(p)) pieces.AddRange(p.GetComponentsInChildren<Debris>(true));
        // A piece nested under another part would be found more than once.
        return pieces.Distinct().ToList();
    }

    /// <summary>A piece lies on the ground: its lowest point is at the surface below it, neither sunk in nor floating.</summary>
    internal static void AssertLiesOnTheGround(TankGame game, Debris piece, string what)
    {
        // Only colliders whose nearest body is the piece's own count. A child with a body of its
        // own is a separate piece and would distort the outline.
        var colliders = piece.GameObject.GetComponentsInChildren<Collider2D>(true).Where(c => c.GetComponentInParent<Rigidbody2D>() == piece.body).ToList();
        Assert.NotEmpty(colliders);
        var outline = colliders.SelectMany(Outline).ToList();
        // The lowest point decides the height, while the left and right ends give the stretch of
        // ground to compare it with.
        float low = outline.Min(p => p.Y), left = outline.Min(p => p.X), right = outline.Max(p => p.X);
        // the surface under the piece, sampled across its width
        var ground = Enumerable.Range(0, 9).Select(i => game.ToLocal(new Vec3(left + (right - left) * i / 8f, 0f, 0f)).X)
            .Select(x => game.Transform.TransformPoint(new Vec3(x, game.SurfaceLocalY(x), 0f)).Y).ToList();
        string where = $"{what} {piece.Name} at {piece.Transform.Position} lowest at {low:0.00} over the ground {ground.Min():0.00}..{ground.Max():0.00}, v={piece.Velocity}";
        // Resting is checked first: a piece still in flight could pass the height checks by
        // chance.
        Assert.True(piece.resting, where + " has not come to rest");
        Assert.Equal(Vec2.Zero, piece.Velocity);
        // On a slope the piece may touch anywhere along its width, so sinking is judged by the
        // lowest ground and floating by the highest. With ground from 1.0 to 1.4, the lowest point
        // may lie between 0.88 and 1.52.
        Assert.True(low > ground.Min() - 0.12f, where + " sank into the ground");
        Assert.True(low < ground.Max() + 0.12f, where + " floats above the ground");
    }

    /// <summary>World points around a collider's shape (a circle by its lowest and side points).</summary>
    private static IEnumerable<Vec2> Outline(Collider2D c)
    {
        // The collider's offset is added before the transform, so the object's rotation and scale
        // apply to it too.
        Vec2 World(Vec2 local)
        {
            var w = c.Transform.TransformPoint(new Vec3(local.X + c.Offset.X, local.Y + c.Offset.Y, 0f));
            return new Vec2(w.X, w.Y);
        }
        switch (c)
        {
            case CircleCollider2D circle:
                var centre = circle.WorldCenter;
                float r = circle.WorldRadius;
                // These three points are enough, because the caller uses only the lowest, leftmost
                // and rightmost values.
                return new[] { centre - new Vec2(0f, r), centre - new Vec2(r, 0f), centre + new Vec2(r, 0f) };
            case BoxCollider2D box:
                var h = box.Size * 0.5f;
                return new[] { World(new(-h.X, -h.Y)), World(new(h.X, -h.Y)), World(new(h.X, h.Y)), World(new(-h.X, h.Y)) };
            case PolygonCollider2D poly:
                return poly.Points.Select(World).ToArray();
            // Any other shape adds no points to the outline.
            default:
                return Array.Empty<Vec2>();
        }
    }

    [Theory]
    [InlineData(0)]   // a light tank
    [InlineData(5)]   // the flame tank, whose plates also get its attack speed
    [InlineData(7)]   // a helicopter falling out of the sky
    [InlineData(9)]   // a boss
    public void AWrecksPiecesFallTumbleAndRestOnTheHillsThenFadeAway(int type)
    {
        var game = Game();
        OnTheHills(Rt, game);
        var (_, vehicle) = Spawn(game, type, 20f);
        // The helicopter starts 6 units above the surface, so its wreck really falls; the others
        // start 2 above it and drop onto the ground.
        vehicle.Transform.LocalPosition = new Vec3(20f, game.SurfaceLocalY(20f) + (vehicle is Helicopter ? 6f : 2f), 0f);
        // Half a second under gravity lets the vehicle settle or move before its position is taken
        // as the starting height.
        Rt.RunFor(0.5f, 1f / 60f);
        var start = vehicle.Transform.Position;
        game.DestroyVehicle(vehicle, 1.6f);
        var pieces = Pieces(vehicle);
        // the hull, the driver, the turret (or rotors) and the plates each fly as a body of their own
        Assert.True(pieces.Count >= 8, $"only {pieces.Count} pieces");
        // A body that is not simulated or not dynamic would hang in the air instead of falling.
        Assert.All(pieces, p => Assert.True(p.body!.Simulated && p.body.BodyType == RigidbodyType2D.Dynamic, p.Name + " is not a falling body"));
        Assert.All(pieces, p => Assert.Contains(p.GameObject.Layer, new[] { PhysicsLayers.Scrap, PhysicsLayers.TankDriver }));
        // Every plate the vehicle defines has to be among the loose pieces; a vehicle without
        // plates skips the check.
        if (vehicle.scraps.Length > 0) Assert.All(vehicle.scraps, s => Assert.Contains(pieces, p => p.GameObject == s.GameObject));

        // thrown up and tumbling at first
        Rt.RunFor(0.3f, 1f / 60f);
        // One piece well above the start is enough: the hull itself need not be thrown up.
        Assert.Contains(pieces, p => p.Transform.Position.Y > start.Y + 0.3f);
        Assert.Contains(pieces, p => MathF.Abs(p.body!.AngularVelocity) > 30f);

        // a hard kill throws the driver high: everything has landed and lies still before the fade ends
        game.Wrecks.StartFades();
        // The wait stops 0.6 s before the end of the fade, so the pieces still exist and have had
        // the longest time to land.
        Rt.RunFor(WreckStay + WreckSystem.WreckFadeTime - 0.6f, 1f / 60f);
        Assert.False(vehicle.IsDestroyed);
        foreach (var p in pieces) AssertLiesOnTheGround(game, p, $"type {type}:");

        // faded and gone, parts and driver with it
        Rt.RunFor(1f, 1f / 60f);
        Assert.False(GameObject.IsAlive(vehicle.GameObject));
        // A piece counts as gone when it is destroyed or merely inactive.
        Assert.All(pieces, p => Assert.False(GameObject.IsAlive(p.GameObject) && p.GameObject.ActiveInHierarchy, p.Name + " is still there"));
        Assert.Equal(0, game.Wrecks.Count);
        // The runtime's own exception count must be zero too, so an error during the fall or the
        // fade fails the test.
        Assert.Equal(0, Rt.ExceptionCount);
    }

    /// <summary>
    /// Taken from the wreck system, so the waiting time follows a change made there.
    /// </summary>
    private const float WreckStay = WreckSystem.WreckStayTime;

    /// <summary>
    /// Puts one of each kind of leftover into a running level, namely coins, a live enemy, a wreck
    /// with loose parts, a boss and the player's tank, then changes the level and expects them all
    /// gone.
    /// </summary>
    [Fact]
    public void ChangingTheLevelClearsTheRunsCoinsEnemiesBossWrecksAndTankBeforeItsCallback()
    {
        var game = Game();
        OnTheHills(Rt, game);
        game.Counters.nextBossKillCount = 100;
        game.Waves.SpawnCoins(10f, 3);
        var coins = game.Waves.coinParent!;
        // Lifts a vehicle to 2 units above the surface at x, as the ground height differs from
        // place to place.
        Vehicle OnGround(Vehicle v, float x)
        {
            v.Transform.LocalPosition = new Vec3(x, game.SurfaceLocalY(x) + 2f, 0f);
            return v;
        }
        var live = OnGround(Spawn(game, 0, 30f).vehicle, 30f);
        var dead = OnGround(Spawn(game, 1, 25f).vehicle, 25f);
        var boss = new Enemy { settings = game.variables.enemies[9], typeIndex = 9 };
        var bossVehicle = OnGround(game.Waves.CreateEnemyVehicle(boss, Vec3.Zero), 40f);
        // The boss is assigned through its own field and not added to the enemy list, so the
        // clearing has to deal with it separately.
        game.Waves.boss = boss;
        game.Waves.StartEnemyLogic(boss, bossVehicle);
        // The templates are registered only when missing, since another test may have done it
        // already.
        if (Prefabs.Get(TankTemplates.TemplateName("tank0")) is null) TankTemplates.RegisterDefaults();
        var player = Prefabs.Instantiate(TankTemplates.TemplateName("tank0"), new Vec3(15f, game.SurfaceLocalY(15f) + 2f, 0f), System.Numerics.Quaternion.Identity, game.Transform)!
            .GetComponent<TankContainer>()!;
        player.Stats = new TankProgression.Stats(10f, 1f, 100f, 4f, 12f, 10f);
        game.playerTankContainer = player;
        Rt.RunFor(0.3f, 1f / 60f);
        // This enemy is killed before the level change, so that the clearing meets a wreck whose
        // parts and driver are already loose.
        dead.CurrentHealth = -5f;
        game.Waves.UpdateEnemies();
        // A copy of the list, so the parts can still be checked after the clearing, whatever
        // becomes of the wreck's own list.
        var parts = dead.GetComponent<Wreck>()!.parts.ToList();
        Assert.Contains(parts, p => p == dead.driverRagdoll);
        Rt.RunFor(0.3f, 1f / 60f);

        bool clearedFirst = false;
        // The callback records the state at the moment it runs. Checking only afterwards would not
        // show whether the clearing came before it.
        TankGame.SetLevel(1, false, () => clearedFirst = game.enemies.Count == 0 && game.boss is null && game.playerTankContainer is null);
        // The change takes several frames; the loop waits for it for at most 30, and one more tick
        // follows before the checks.
        for (int i = 0; i < 30 && game.Terrain.levelLoading; i++) Rt.Tick(1f / 60f);
        Rt.Tick(1f / 60f);

        Assert.True(clearedFirst, "the callback runs after the clearing");
        Assert.Equal(1, TankGame.SelectedLevel);
        Assert.False(GameObject.IsAlive(coins));
        Assert.All(new Vehicle[] { live, dead, bossVehicle, player }, v => Assert.False(GameObject.IsAlive(v.GameObject), v.Name + " is still there"));
        Assert.All(parts, p => Assert.False(GameObject.IsAlive(p) && p.ActiveInHierarchy, p.Name + " is still there"));
        Assert.Equal(0, game.Wrecks.Count);
        Assert.All(game.Waves.enemyCountByType, n => Assert.Equal(0, n));
        // The search includes inactive objects, so a vehicle that was only hidden under the game
        // would still be found.
        Assert.Empty(game.GameObject.GetComponentsInChildren<Vehicle>(true));
        Assert.Empty(game.GameObject.GetComponentsInChildren<Debris>(true));
        Assert.Equal(0, Rt.ExceptionCount);
    }

    /// <summary>
    /// Checks the placing of a coin row and then who may collect: first an enemy on coin 0, then
    /// the player on coin 1.
    /// </summary>
    [Fact]
    public void ACoinRowWaitsOnTheGroundAndOnlyThePlayersTankCollectsIt()
    {
        var game = Game();
        game.Waves.SpawnCoins(10f, 5);
        var coins = game.Waves.coinParent!.GetComponentsInChildren<Coin>();
        Assert.Equal(5, coins.Count);
        for (int i = 0; i < 5; i++)
        {
            var local = game.ToLocal(coins[i].Transform.Position);
            // Coin i stands i spacings after the given x, each half a unit above the surface at
            // its own place.
            Assert.Equal(10f + game.variables.coinExtraSpacing * i, local.X, 3);
            Assert.Equal(game.SurfaceLocalY(local.X) + 0.5f, local.Y, 3);
        }

        // an enemy sitting on the first coin leaves it
        var (_, enemy) = Spawn(game, 0, 10f);
        // The enemy is put exactly on the coin, so the coin is left because of who touches it and
        // not for lack of contact.
        enemy.Transform.Position = coins[0].Transform.Position;
        Rt.RunFor(0.2f, 0.02f);
        Assert.All(coins, c => Assert.False(c.collected));

        int before = PlayerDataManager.GetCoins();
        if (Prefabs.Get(TankTemplates.TemplateName("tank0")) is null) TankTemplates.RegisterDefaults();
        // The player's tank is created on the second coin, and a single tick must be enough to
        // collect it.
        var player = Prefabs.Instantiate(TankTemplates.TemplateName("tank0"), coins[1].Transform.Position, System.Numerics.Quaternion.Identity, game.Transform)!
            .GetComponent<TankContainer>()!;
        player.Stats = new TankProgression.Stats(10f, 1f, 100f, 4f, 12f, 10f);
        game.playerTankContainer = player;
        Rt.Tick(0.02f);
        Assert.True(coins[1].collected);
        Assert.Equal(1, game.Counters.coinsGotten);
        Assert.Equal(before + 1, PlayerDataManager.GetCoins());
        // The last coin lies farther along the row, so collecting one coin must not take the whole
        // row.
        Assert.False(coins[4].collected);
    }

    /// <summary>
    /// The player stands at 100, the helicopter at 40 and the tank at 70. Being 60 behind is too
    /// far and the enemy is cleared; 30 behind is still kept.
    /// </summary>
    [Fact]
    public void AnEnemyLeftFarBehindIsClearedWithoutRewardSoTheBossCanCome()
    {
        var game = Game();
        if (Prefabs.Get(TankTemplates.TemplateName("tank0")) is null) TankTemplates.RegisterDefaults();
        var player = Prefabs.Instantiate(TankTemplates.TemplateName("tank0"), new Vec3(100f, 2f, 0f), System.Numerics.Quaternion.Identity, game.Transform)!
            .GetComponent<TankContainer>()!;
        player.Stats = new TankProgression.Stats(10f, 1f, 100f, 4f, 12f, 10f);
        game.playerTankContainer = player;
        var (_, far) = Spawn(game, 7, 40f);
        var (_, near) = Spawn(game, 0, 70f);
        // The counts are written afresh, one for each of the two types, so the test can see
        // exactly which one the upkeep lowers.
        game.Waves.enemyCountByType = new int[game.variables.enemies.Count];
        game.Waves.enemyCountByType[7] = 1;
        game.Waves.enemyCountByType[0] = 1;
        Rt.Tick(0.02f);

        game.Waves.EnemyListUpkeep();
        Assert.Single(game.enemies);
        Assert.Same(near, game.enemies[0].vehicleContainer);
        // A count left at 1 would keep a vanished enemy on the books, and the boss would go on
        // waiting for it.
        Assert.Equal(0, game.Waves.enemyCountByType[7]);
        Assert.Equal(1, game.Waves.enemyCountByType[0]);
        // Clearing is not a kill: neither the kill count nor the score may move.
        Assert.Equal(0, game.Counters.enemiesKilled);
        Assert.Equal(0, game.Counters.score);
        // The object is checked for destruction only after another tick.
        Rt.Tick(0.02f);
        Assert.False(GameObject.IsAlive(far.GameObject));
    }
}
