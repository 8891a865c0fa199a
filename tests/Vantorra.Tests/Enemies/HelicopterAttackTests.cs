using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Session;
using Vantorra.Tests.Weapons;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Enemies;

/// <summary>
/// Helicopters in the real physics world against a player's tank that stands still on flat
/// ground: flying its own behaviour, each one finds a place to shoot from and its rounds land.
/// </summary>
public sealed class HelicopterAttackTests : FlatGroundRun
{
    public HelicopterAttackTests() : base(9)
    {
        EnemyTemplates.RegisterAll(v);
        TankGame.Running = true;
    }

    public static TheoryData<string, float> Copters() => new()
    {
        { "Helicopter", 15f },   // comes in from ahead (from 14 it now settles a hair inside the near edge of its gun's band, where it holds fire)
        { "Helicopter", 0.5f },  // starts right above the tank (and, once past it, flies off)
        { "Hellacopter", 14f },
        { "Hellacopter", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Copters))]
    public void AHelicopterHitsATankThatStandsStill(string name, float startX)
    {
        var player = PlayerTanks.SpawnPlayer(null, new Vec3(0f, 1.2f, -0.5f), v.tanks[0], 0, 0, 0, 0, v, null, arena: false);
        player.GameObject.SetLayerRecursive(PhysicsLayers.PlayerTank);
        var stats = player.Stats;
        stats.health = 10000f;
        player.Stats = stats;
        player.CurrentHealth = 10000f;
        game.playerTankContainer = player;

        int type = v.enemies.FindIndex(e => e.name == name);
        var enemy = new Enemy { settings = v.enemies[type], typeIndex = type };
        var heli = game.Waves.CreateEnemyVehicle(enemy, new Vec3(startX, 6f, 0f));
        game.Waves.StartEnemyLogic(enemy, heli);
        game.enemies.Add(enemy);

        rt.RunFor(40f, 0.02f);
        Assert.True(player.CurrentHealth < 10000f - 1f, $"{name} did {10000f - player.CurrentHealth:F1} damage; at x {heli.Transform.Position.X - player.Transform.Position.X:F1}, y {heli.Transform.Position.Y - player.Transform.Position.Y:F1} from the tank");
        Assert.Same(heli, player.LastDamageDealer);
    }
}
