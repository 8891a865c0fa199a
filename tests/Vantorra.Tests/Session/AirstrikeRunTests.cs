/*
 * Calls airstrikes in a live run and follows the missiles by filtering Game.bullets for the
 * airstrike prefab as frames are stepped. A strike starts from the booster button, from
 * TankGame.DoBooster on an enemy, or from one missile launched directly. HarmlessEnemies supplies
 * the vehicles that are hit or that own the strike. The tests that count missiles must collect
 * them while they are in flight, because a landed missile leaves the bullet list.
 */
using Vantorra.Boosters;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Session;

/// <summary>The airstrike in a live run: ten missiles falling in a line ahead of the tank that called it.</summary>
public sealed class AirstrikeRunTests : LiveRun
{
    private const string Airstrike = "tank0Airstrike";

    private IEnumerable<Bullet> Missiles() => Game.bullets.Where(b => b.definition.prefab == AirstrikeMissileTemplate.Name);

    /// <summary>Enemies that cannot hurt the player's tank, so that only the missiles count.</summary>
    private List<Vehicle> HarmlessEnemies(int count, float aheadOfPlayer)
    {
        Game.StartRoutine(Game.Waves.SpawnEnemies(count, Game.playerTankContainer!.Transform.LocalPosition.X + aheadOfPlayer));
        // SpawnEnemies runs as a routine, so time has to pass before Game.enemies holds vehicles
        // to read.
        Step(0.2f);
        var list = Game.enemies.Select(e => e.vehicleContainer!).Where(v => !v.IsDestroyed).ToList();
        foreach (var v in list) v.BulletDef = null;
        return list;
    }

    [Fact]
    public void ThePlayersAirstrikeHurtsTheEnemiesAheadAndNeverThePlayer()
    {
        // The override is set before SetPlayerBooster, so that the booster made ready is this
        // airstrike; its GetValue is also the damage expected of each missile further down.
        TankGame.BoosterOverride = PlayerDataManager.GetBooster(Airstrike, 2, 3);
        Game.SetPlayerBooster();
        Assert.True(Game.PlayerBoosterReady);
        var tank = Game.playerTankContainer!;
        var enemies = HarmlessEnemies(3, 8f);
        Assert.NotEmpty(enemies);
        var before = enemies.ToDictionary(v => v, v => v.CurrentHealth);
        float playerHealth = tank.CurrentHealth;

        Rt.Input.PressButton(InputState.Booster);
        Step(Frame);
        Assert.Equal(1, Game.BoostersUsed);
        var seen = new List<Bullet>();
        // The empty-list test keeps the loop going until the first missile appears; after that it
        // ends once none is in flight, or after 6 seconds at the latest.
        for (float t = 0f; t < 6f && (seen.Count == 0 || Missiles().Any()); t += Frame)
        {
            seen.AddRange(Missiles().Where(m => !seen.Contains(m)));
            Step(Frame);
        }
        Assert.Equal(TankGame.AirstrikeMissiles, seen.Count);
        foreach (var m in seen)
        {
            Assert.Same(tank.GameObject, m.owner);
            Assert.Equal(TankGame.BoosterOverride.Value.GetValue(), m.damage);
            // No bulletObject and a cacheIndex of -1 mark a missile that does not belong to the
            // shell pool, which the search through bulletCache confirms after landing.
            Assert.Null(m.bulletObject);
            Assert.Equal(-1, m.cacheIndex);
        }
        var shells = seen.Select(m => m.transform.GameObject).ToList();
        Step(1f);
        // they went through the explosions and are gone, not put into a shell pool
        Assert.All(shells, s => Assert.False(GameObject.IsAlive(s)));
        Assert.DoesNotContain(Game.Shells.bulletCache!.SelectMany(l => l), set => shells.Contains(set.bullet!));

        foreach (var v in enemies)
        {
            // A destroyed enemy counts as hurt, and only the survivors are asked who dealt the
            // damage.
            Assert.True(v.IsDestroyed || v.CurrentHealth < before[v], "an enemy ahead was not hurt");
            if (!v.IsDestroyed) Assert.Same(tank, v.LastDamageDealer);
        }
        Assert.Equal(playerHealth, tank.CurrentHealth);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AMissileLandingOnATankHurtsItUnlessItCalledTheStrike(bool playersOwn, bool hurts)
    {
        var tank = Game.playerTankContainer!;
        // The enemy stands 30 units off and serves only as a possible owner; the missile is
        // dropped 2.5 units above the player's tank in both cases.
        var enemy = HarmlessEnemies(1, 30f)[0];
        var owner = playersOwn ? tank.GameObject : enemy.GameObject;
        float health = tank.CurrentHealth;
        var missile = Game.LaunchAirstrikeMissile(tank.Transform.Position + new Vec3(0f, 2.5f, 0f), owner, 20f, Vec2.Zero);
        Until(() => !GameObject.IsAlive(missile) || !Missiles().Any(), 3f, "the missile to land");
        Step(0.2f);
        Assert.Equal(hurts, tank.CurrentHealth < health);
    }

    [Fact]
    public void AnEnemysAirstrikeFallsLeftwardsFromInFrontOfIt()
    {
        var enemy = HarmlessEnemies(1, 25f)[0];
        enemy.Booster = PlayerDataManager.GetBooster(Airstrike, 0, 1);
        var at = enemy.Transform.Position;
        var right = enemy.Transform.Right;
        // The strike runs against the enemy's right axis, so the first missile belongs
        // AirstrikeAhead units along the negative of that axis.
        var start = at - right * TankGame.AirstrikeAhead;

        var seen = new List<(Bullet b, Vec3 at, float t)>();
        TankGame.DoBooster(enemy);
        for (float t = 0f; t < 3.5f; t += Frame)
        {
            // Position and time are taken in the first frame a missile is seen, before it has
            // fallen far, which is why the height needs a tolerance of only 0.3.
            foreach (var m in Missiles())
                if (!seen.Any(s => ReferenceEquals(s.b, m))) seen.Add((m, m.transform.Position, GameTime));
            Step(Frame);
        }

        Assert.Equal(TankGame.AirstrikeMissiles, seen.Count);
        Assert.Equal(0, Game.BoostersUsed); // not the player's
        for (int i = 0; i < seen.Count; i++)
        {
            var (b, p, time) = seen[i];
            Assert.Same(enemy.GameObject, b.owner);
            // Missile 0 is expected at start.X and each later one AirstrikeSpacing further left,
            // so missile 3 lies three spacings from the start.
            Assert.InRange(p.X, start.X - TankGame.AirstrikeSpacing * i - 0.15f, start.X - TankGame.AirstrikeSpacing * i + 0.15f);
            Assert.InRange(p.Y, start.Y + TankGame.AirstrikeHeight - 0.3f, start.Y + TankGame.AirstrikeHeight + 0.3f);
            Assert.InRange(b.startX, p.X - 0.15f, p.X + 0.15f);
            if (i > 0) Assert.InRange(time - seen[i - 1].t, TankGame.AirstrikeInterval - 0.02f, TankGame.AirstrikeInterval + 0.02f);
        }
    }
}
