using Vantorra.Boosters;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Session;

/// <summary>Mines in a live run: laid by the booster button, set off by the other side's tanks only, one blast per vehicle.</summary>
public sealed class MineRunTests : LiveRun
{
    private const string MineCard = "tank1Mine";

    private TankContainer Tank => Game.playerTankContainer!;

    private List<Mine> Mines()
    {
        var list = new List<Mine>();
        Game.GameObject.GetComponentsInChildren(list, true);
        return list.Where(m => !m.IsDestroyed).ToList();
    }

    /// <summary>A mine of nobody's on the ground under the player's tank, at a card level.</summary>
    private Mine MineUnderTank(int level)
    {
        float x = Game.ToLocal(Tank.Transform.Position).X;
        var at = Game.Transform.TransformPoint(new Vec3(x, Game.SurfaceLocalY(x), 0f));
        var mine = MineTemplate.Ensure().Instantiate(at, Game.Transform).GetComponent<Mine>()!;
        var card = PlayerDataManager.GetBooster(MineCard, level, 1);
        mine.Booster = card;
        return mine;
    }

    private void Drive(float axis, float seconds)
    {
        Rt.Input.SetAxis("Horizontal", axis);
        Step(seconds);
        Rt.Input.SetAxis("Horizontal", 0f);
    }

    [Fact]
    public void AMineLaidBeforeAnApproachingEnemyHitsItButNeverItsOwnTank()
    {
        TankGame.BoosterOverride = PlayerDataManager.GetBooster(MineCard, 0, 3);
        Game.SetPlayerBooster();
        Assert.True(Game.PlayerBoosterReady);
        Rt.Input.PressButton(InputState.Booster);
        Step(Frame);
        Assert.Equal(1, Game.BoostersUsed);
        var mine = Assert.Single(Mines());
        Assert.Equal(MineCard, mine.Booster.id);
        Assert.Same(Tank, mine.owner);
        float x = Game.ToLocal(mine.Transform.Position).X;
        Assert.Equal(Game.ToLocal(Tank.Transform.Position).X, x, 2);
        Assert.Equal(Game.SurfaceLocalY(x), Game.ToLocal(mine.Transform.Position).Y, 2);
        Assert.Equal(0, mine.layerMask & LayerTable.Mask(PhysicsLayers.PlayerTank));

        // the owner drives off and back over its armed mine: nothing happens
        Step(1f);
        Assert.True(mine.Armed);
        Drive(1f, 1.5f);
        Drive(-1f, 2.5f);
        Step(1f);
        Assert.False(mine.Fused);
        Assert.True(mine.mainSprite!.Visible, "the player's own mine stays in sight");
        Assert.Equal(Mine.PoppedScale, mine.Transform.LocalScale.X, 3);

        // a light tank comes down the road onto it (the first level opens with recruits, which
        // back away too fast to be caught: the waves are taken past them)
        float health = Tank.CurrentHealth;
        Game.Counters.enemiesSpawned = 7;
        Game.StartRoutine(Game.Waves.SpawnEnemies(1, x + 14f));
        Step(2 * Frame);
        var enemy = Game.enemies[^1];
        Assert.Equal("LightTank", enemy.settings.name);
        // the player backs off far enough that the enemy, keeping its distance, comes over the mine
        float keepBack = x - enemy.settings.distanceTarget - 2f;
        Until(() =>
        {
            Rt.Input.SetAxis("Horizontal", Game.ToLocal(Tank.Transform.Position).X > keepBack ? -1f : 0f);
            return mine.Exploded;
        }, 40f, "the enemy to set off the mine");
        Rt.Input.SetAxis("Horizontal", 0f);
        Assert.Single(Game.enemies);
        var hit = enemy.vehicleContainer!;
        Assert.True(hit.IsDestroyed || hit.CurrentHealth <= hit.Stats.health - mine.Damage + 0.01f);
        Assert.Same(Tank, hit.LastDamageDealer);
        Assert.NotSame(Tank, Tank.LastDamageDealer);
        Step(3f);
        Assert.Empty(Mines());
        Assert.True(Tank.CurrentHealth <= health);
    }

    [Fact]
    public void ATankOnTheSpotSetsTheMineOffOnlyOnceItIsArmedAndIsHitOnce()
    {
        Game.playerInvincible = false;
        Step(0.5f); // come to rest
        var mine = MineUnderTank(level: 0);
        Step(Mine.ArmTime - 0.1f);
        Assert.False(mine.Armed);
        Assert.False(mine.Fused);
        Until(() => mine.Fused, 0.3f, "the fuse once the trigger is on");
        Assert.True(mine.glowSprite!.Visible);

        float health = Tank.CurrentHealth;
        Until(() => mine.Exploded, 3f, "the blast");
        // several of the tank's colliders are in the blast: it is damaged and pushed once
        Assert.Equal(health - mine.Damage, Tank.CurrentHealth, 2);
        var hull = Tank.rigidbodies[0];
        Assert.InRange(hull.Velocity.Length() * hull.Mass, 0.8f * mine.Force, 1.25f * mine.Force);
        Assert.False(mine.mainSprite!.Visible);
        Assert.False(mine.glowSprite.Visible);
    }

    [Theory]
    [InlineData(0, 2.5f, 2.5f)]
    [InlineData(Booster.TopLevel, 1.5f, 3f)]
    public void FuseAndRadiusFollowTheCardLevel(int level, float fuse, float radius)
    {
        var mine = MineUnderTank(level);
        Assert.Equal(radius, mine.BlastRadius, 3);
        Until(() => mine.Fused, Mine.ArmTime + 0.3f, "the fuse");
        float lit = GameTime;
        Until(() => mine.Exploded, fuse + 1f, "the blast");
        Assert.InRange(GameTime - lit, fuse - 0.05f, fuse + 0.05f);
    }
}
