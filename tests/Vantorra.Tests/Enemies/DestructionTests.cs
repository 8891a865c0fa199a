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
    private TankGame Game()
    {
        var game = new GameObject("Game").AddComponent<TankGame>();
        var v = Content.Shipped.Variables;
        game.variables = v;
        return game;
    }

    private static (Enemy enemy, Vehicle vehicle) Spawn(TankGame game, int type, float x)
    {
        var e = new Enemy { settings = game.variables.enemies[type], typeIndex = type };
        var v = game.CreateEnemyVehicle(e, new Vec3(x, 2f, 0f));
        game.enemies.Add(e);
        return (e, v);
    }

    [Theory]
    [InlineData(GameMode.Adventure, 6, 3)]
    [InlineData(GameMode.BossRush, 0, 0)]
    public void AKilledEnemyAlwaysScoresButPaysCoinsAndXpOnlyInTheAdventure(GameMode mode, int coins, int xp)
    {
        var before = PlayerDataManager.SelectedGameMode;
        try
        {
            PlayerDataManager.SelectedGameMode = mode;
            int startCoins = PlayerDataManager.GetCoins(), startXp = PlayerDataManager.GetXP();
            var game = Game();
            game.nextBossKillCount = 100;
            // the heavy tank is worth 3 points; the first level pays 2 coins a point
            var (_, vehicle) = Spawn(game, 1, 20f);
            Rt.Tick(1f / 60f);
            vehicle.CurrentHealth = -5f;
            game.UpdateEnemies();

            Assert.Equal(3, game.score);
            Assert.Equal(3, game.scoreToAdd);
            Assert.Equal(1, game.enemiesKilled);
            Assert.Empty(game.enemies);
            Assert.Equal(0, game.enemyCountByType[1]);
            Assert.Equal(coins, game.coinsGotten);
            Assert.Equal(startCoins + coins, PlayerDataManager.GetCoins());
            Assert.Equal(startXp + xp, PlayerDataManager.GetXP());
            // a second update does not pay again
            game.UpdateEnemies();
            Assert.Equal(1, game.enemiesKilled);
        }
        finally { PlayerDataManager.SelectedGameMode = before; }
    }

    [Fact]
    public void AWreckBreaksApartStaysFiveSecondsFadesAndIsGoneWithItsParts()
    {
        var game = Game();
        var (_, vehicle) = Spawn(game, 0, 20f);
        Rt.Tick(1f / 60f);
        var turret = vehicle.turret!;
        var driver = vehicle.driverRagdoll!;
        game.DestroyVehicle(vehicle, 1.5f);
        var wreck = vehicle.GetComponent<Wreck>()!;
        Assert.True(wreck.parts.Count >= 6, "turret, wheels, driver and scraps come off");
        Assert.Same(game.Transform, turret.Transform.Parent);
        Assert.Same(game.Transform, driver.Transform.Parent);
        Assert.Contains(wreck.parts, p => p.GetComponent<Scrap>() is not null);
        Assert.Empty(vehicle.chains);
        Assert.False(vehicle.healthBarBase!.ActiveSelf);
        Assert.All(vehicle.GameObject.GetComponentsInChildren<Collider2D>(true), c => Assert.Equal(PhysicsLayers.Scrap, c.GameObject.Layer));
        // breaking it twice does nothing more
        int parts = wreck.parts.Count;
        game.DestroyVehicle(vehicle, 1.5f);
        Assert.Equal(parts, wreck.parts.Count);

        game.StartWreckFades();
        Rt.RunFor(4.9f, 0.05f);
        Assert.False(vehicle.IsDestroyed);
        Rt.RunFor(1.1f, 0.05f);
        var sprite = vehicle.spriteRenderers[0];
        Assert.InRange(sprite.Color.a, 0.3f, 0.8f);
        Rt.RunFor(1.5f, 0.05f);
        Assert.True(vehicle.IsDestroyed || !GameObject.IsAlive(vehicle.GameObject));
        Assert.All(wreck.parts, p => Assert.False(GameObject.IsAlive(p)));
    }

    [Fact]
    public void ThrownPartsComeToRestOnTheGround()
    {
        var game = Game();
        var (_, vehicle) = Spawn(game, 7, 20f);
        Rt.Tick(1f / 60f);
        game.DestroyVehicle(vehicle, 2f, fadeAway: false);
        Rt.RunFor(9f, 0.02f);
        foreach (var d in vehicle.GetComponent<Wreck>()!.parts.Select(p => p.GetComponent<Debris>()).Where(d => d is not null))
        {
            var local = game.ToLocal(d!.Transform.Position);
            Assert.True(d.resting, $"{d.Name} at {local} v={d.velocity} ground={game.SurfaceLocalY(local.X)}");
            Assert.Equal(game.SurfaceLocalY(local.X) + 0.08f, local.Y, 2);
        }
    }

    [Fact]
    public void ACoinRowWaitsOnTheGroundAndOnlyThePlayersTankCollectsIt()
    {
        var game = Game();
        game.SpawnCoins(10f, 5);
        var coins = game.coinParent!.GetComponentsInChildren<Coin>();
        Assert.Equal(5, coins.Count);
        for (int i = 0; i < 5; i++)
        {
            var local = game.ToLocal(coins[i].Transform.Position);
            Assert.Equal(10f + game.variables.coinExtraSpacing * i, local.X, 3);
            Assert.Equal(game.SurfaceLocalY(local.X) + 0.5f, local.Y, 3);
        }

        // an enemy sitting on the first coin leaves it
        var (_, enemy) = Spawn(game, 0, 10f);
        enemy.Transform.Position = coins[0].Transform.Position;
        Rt.RunFor(0.2f, 0.02f);
        Assert.All(coins, c => Assert.False(c.collected));

        int before = PlayerDataManager.GetCoins();
        if (Prefabs.Get(TankTemplates.TemplateName("tank0")) is null) TankTemplates.RegisterDefaults();
        var player = Prefabs.Instantiate(TankTemplates.TemplateName("tank0"), coins[1].Transform.Position, System.Numerics.Quaternion.Identity, game.Transform)!
            .GetComponent<TankContainer>()!;
        player.Stats = new TankProgression.Stats(10f, 1f, 100f, 4f, 12f, 10f);
        game.playerTankContainer = player;
        Rt.Tick(0.02f);
        Assert.True(coins[1].collected);
        Assert.Equal(1, game.coinsGotten);
        Assert.Equal(before + 1, PlayerDataManager.GetCoins());
        Assert.False(coins[4].collected);
    }
}
