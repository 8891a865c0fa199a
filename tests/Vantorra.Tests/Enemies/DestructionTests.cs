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
}
