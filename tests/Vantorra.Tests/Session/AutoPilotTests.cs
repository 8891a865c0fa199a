/*
 * Runs tanks on flat ground in 0.02 s ticks and checks how far they tilt, how AutoPilot drives and
 * fires, and when it wants its booster. The physics tests place the player at x = 0, let the
 * bodies settle, then repeat one loop: set movement or fire, advance a tick, and fold the new
 * state into a running extreme. Assertions on those extremes come after the loop, so a spike in a
 * single tick is enough to fail. The booster test runs no ticks and judges the decision from the
 * spawned state alone.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Session;
using Vantorra.Tests.Weapons;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Session;

/// <summary>
/// The player's tank on flat ground in the real physics world: it stays planted while it fires,
/// and the autoplay bot fights a parked enemy from range instead of ramming and climbing it.
/// </summary>
public sealed class AutoPilotTests : FlatGroundRun
{
    /// <summary>
    /// xunit builds a new instance for every test case, so this static switch is on before each
    /// body runs, whatever an earlier test left in it.
    /// </summary>
    public AutoPilotTests() : base(5) => AutoPilot.Enabled = true;

    /// <summary>
    /// The tank starts at y = 1.2 and needs some ticks to settle, which is why the physics tests
    /// run the world before measuring. The layer is applied to the whole object tree, so child
    /// parts collide as the same side as the hull.
    /// </summary>
    private TankContainer Spawn(int tankIndex, float x, int layer, bool facingLeft)
    {
        var tank = PlayerTanks.SpawnPlayer(null, new Vec3(x, 1.2f, -0.5f), v.tanks[tankIndex], 0, 0, 0, 0, v, null, arena: false);
        if (facingLeft) PlayerTanks.FlipTank(tank);
        tank.GameObject.SetLayerRecursive(layer);
        return tank;
    }

    private TankContainer Player(int tankIndex)
    {
        var player = Spawn(tankIndex, 0f, PhysicsLayers.PlayerTank, facingLeft: false);
        game.playerTankContainer = player;
        return player;
    }

    /// <summary>
    /// Parks a tank facing the player. No enemy logic is started for it, unlike in the helicopter
    /// test, so it does not drive or fight by itself. Stats health and current health are both
    /// 10000, the figure the bot test compares with to detect a hit.
    /// </summary>
    private TankContainer Enemy(float x)
    {
        var target = Spawn(0, x, PhysicsLayers.EnemyTankMain, facingLeft: true);
        var stats = target.Stats;
        stats.health = 10000f;
        target.Stats = stats;
        target.CurrentHealth = 10000f;
        // The link runs both ways, enemy to tank and tank to enemy, and the entry in game.enemies
        // lets code that walks that list find it.
        var e = new Enemy { settings = v.enemies[0], vehicleContainer = target };
        target.Enemy = e;
        game.enemies.Add(e);
        return target;
    }

    /// <summary>
    /// Measured the short way round from upright, so a Z angle of 350° counts as 10°, and leaning
    /// forwards or backwards counts alike.
    /// </summary>
    private static float Tilt(Vehicle tank) => MathF.Abs(MathUtil.DeltaAngle(0f, tank.Transform.EulerAngles.Z));

    /// <summary>
    /// Picks indices by bullet type from the shipped configuration, so a cannon or grenade tank
    /// added there gets its own test case without an edit here.
    /// </summary>
    public static TheoryData<int> ShellTanks()
    {
        var data = new TheoryData<int>();
        var tanks = Content.Shipped.Variables.tanks;
        for (int i = 0; i < tanks.Length; i++)
            if (tanks[i].bullet.type is BulletType.Cannon or BulletType.Grenade) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShellTanks))]
    public void ATankFiringItsGunTenTimesOnFlatGroundStaysLevel(int tankIndex)
    {
        var player = Player(tankIndex);
        rt.RunFor(1.5f, 0.02f);
        float worst = 0f;
        int shots = 0;
        // The cap of 2000 ticks, 40 s of game time, ends the loop for a gun that does not fire;
        // the shot count below then reports it.
        for (int frame = 0; frame < 2000 && shots < 10; frame++)
        {
            // A null result means no shell left the gun, so that attempt is not counted.
            if (player.ReloadTime <= 0f && player.Shoot(true) is not null) shots++;
            rt.RunFor(0.02f, 0.02f);
            worst = MathF.Max(worst, Tilt(player));
        }
        // One more second is watched, because the rocking from the tenth shot comes after the loop
        // has ended.
        for (int frame = 0; frame < 50; frame++) { rt.RunFor(0.02f, 0.02f); worst = MathF.Max(worst, Tilt(player)); }
        Assert.Equal(10, shots);
        Assert.True(worst < 5f, $"tilted {worst:F1}°");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void TheBotClosesToItsGunsRangeStopsShortOfTheEnemyAndHitsIt(int tankIndex)
    {
        var player = Player(tankIndex);
        var enemy = Enemy(30f);
        rt.RunFor(0.5f, 0.02f);
        float closest = float.MaxValue, worstTilt = 0f;
        for (int frame = 0; frame < 1000; frame++)
        {
            player.SetMovement(AutoPilot.Drive(player));
            AutoPilot.Fire = true; // the session says an enemy is in view
            player.Shoot(AutoPilot.Fire);
            rt.RunFor(0.02f, 0.02f);
            // The gap is signed, so a player that drove past the enemy would give a negative
            // number and fail the distance check too.
            closest = MathF.Min(closest, enemy.Transform.Position.X - player.Transform.Position.X);
            worstTilt = MathF.Max(worstTilt, Tilt(player));
        }
        // The enemy starts 30 units away, so passing x = 8 proves the bot closed in instead of
        // firing from its starting place.
        Assert.True(player.Transform.Position.X > 8f, $"drove only to {player.Transform.Position.X:F1}");
        Assert.True(closest > AutoPilot.MinGap - 1f, $"came within {closest:F1} units");
        Assert.True(worstTilt < 20f, $"tilted {worstTilt:F1}°");
        Assert.True(enemy.CurrentHealth < 10000f, $"the enemy was never hit; at {player.Transform.Position.X:F1} range {AutoPilot.LastRange:F1} landing {AutoPilot.LastLanding:F1}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void ATankDrivenHardIntoAParkedEnemyDoesNotRearUpOntoIt(int tankIndex)
    {
        var player = Player(tankIndex);
        var enemy = Enemy(4f);
        rt.RunFor(0.5f, 0.02f);
        float worst = 0f;
        for (int frame = 0; frame < 300; frame++)
        {
            // Movement is set again on every tick for 6 s, a steady push without the bot's range
            // keeping, while the enemy is told to stand still.
            player.SetMovement(-1f);
            enemy.SetMovement(0f);
            rt.RunFor(0.02f, 0.02f);
            worst = MathF.Max(worst, Tilt(player));
        }
        Assert.True(worst < 30f, $"reared up {worst:F1}°");
    }

    [Fact]
    public void TheBotDrivesOnUnderAHelicopterItCannotReachInsteadOfBackingAway()
    {
        var player = Player(0);
        EnemyTemplates.RegisterAll(v);
        // Running is static, so the finally block clears it even when an assertion throws and
        // later tests do not inherit it.
        TankGame.Running = true;
        try
        {
            // The same index supplies both settings and typeIndex, which must describe the same
            // entry. A missing name gives -1 and the lookup on the next line throws.
            int type = v.enemies.FindIndex(e => e.name == "Helicopter");
            var enemy = new Enemy { settings = v.enemies[type], typeIndex = type };
            var heli = game.Waves.CreateEnemyVehicle(enemy, new Vec3(12f, 6f, 0f));
            var stats = heli.Stats;
            stats.health = 10000f;
            heli.Stats = stats;
            heli.CurrentHealth = 10000f;
            game.Waves.StartEnemyLogic(enemy, heli);
            game.enemies.Add(enemy);
            rt.RunFor(0.5f, 0.02f);
            float least = float.MaxValue;
            // 1250 ticks are 25 s of driving, with the leftmost position recorded so that a
            // temporary retreat shows even if the tank later recovers.
            for (int frame = 0; frame < 1250; frame++)
            {
                player.SetMovement(AutoPilot.Drive(player));
                AutoPilot.Fire = true;
                player.Shoot(AutoPilot.Fire);
                rt.RunFor(0.02f, 0.02f);
                least = MathF.Min(least, player.Transform.Position.X);
            }
            Assert.True(least > -1f, $"backed away to {least:F1}");
            // x = 40 is 28 units beyond where the helicopter was placed, so a bot that halts
            // underneath that point fails.
            Assert.True(player.Transform.Position.X > 40f, $"got only to {player.Transform.Position.X:F1}");
        }
        finally { TankGame.Running = false; }
    }

    /// <summary>The bot's booster button: the card it carries, its health, and the nearest enemy ahead (NaN: none).</summary>
    public static TheoryData<string, BoosterGameplayType, float, float, bool> BoosterMoments => new()
    {
        { "a repair kit at full health waits", BoosterGameplayType.RepairKit, 1f, float.NaN, false },
        { "a repair kit below half health is used", BoosterGameplayType.RepairKit, 0.4f, float.NaN, true },
        { "an airstrike with nobody ahead waits", BoosterGameplayType.Airstrike, 1f, float.NaN, false },
        { "an airstrike on an enemy where the missiles fall", BoosterGameplayType.Airstrike, 1f, 12f, true },
        { "an airstrike on an enemy out of the missiles' stretch waits", BoosterGameplayType.Airstrike, 1f, 30f, false },
        { "a mine when an enemy comes close", BoosterGameplayType.Mine, 1f, 8f, true },
        { "a mine with the enemy still far waits", BoosterGameplayType.Mine, 1f, 16f, false },
        { "a shockwave on an enemy next to the tank", BoosterGameplayType.Shockwave, 1f, 5f, true },
        { "a shockwave with the enemy out of reach waits", BoosterGameplayType.Shockwave, 1f, 12f, false },
        { "a force field when an enemy is in range", BoosterGameplayType.ForceField, 1f, 15f, true },
        { "a passive circle saw is never pressed", BoosterGameplayType.CircleSaw, 0.2f, 2f, false },
    };

    /// <summary>
    /// Health is a fraction of the tank's full health, so 0.4 means 40 %. The circle saw row
    /// combines low health with an enemy 2 units away, so it shows that a passive card stays
    /// unpressed even when both are tempting.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoosterMoments))]
    public void TheBotUsesItsBoosterWhenItMakesSense(string moment, BoosterGameplayType type, float health, float enemyAhead, bool uses)
    {
        var player = Player(0);
        player.Booster = new Booster { type = type, activationType = type == BoosterGameplayType.CircleSaw ? BoosterGameplayActivation.Passive : BoosterGameplayActivation.Active };
        player.CurrentHealth = health * player.Stats.health;
        // NaN never equals itself, so the "no enemy" marker has to be tested with IsNaN.
        if (!float.IsNaN(enemyAhead)) Enemy(enemyAhead);
        Assert.True(uses == AutoPilot.WantsBooster(game, player, boosterReady: true), moment);
        // nothing is pressed while the button is not showing
        Assert.False(AutoPilot.WantsBooster(game, player, boosterReady: false), moment);
    }
}
