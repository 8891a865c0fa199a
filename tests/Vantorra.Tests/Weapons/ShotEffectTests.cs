/*
 * Checks that each gun's look names prefabs that can be built and drawn, and that EffectPool hands
 * out, clears and reuses its objects. The base class supplies the runtime rt, the configuration v
 * and the game; tests move time on with rt.RunFor and then read the pool's counts by effect name.
 * The ray gun test drives a whole fight through two tanks made by Place, while the pool tests call
 * Play directly.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Vehicles;
using Xunit;

namespace Vantorra.Tests.Weapons;

/// <summary>The guns' drawn effects: each gun's look, the pool that plays the ray guns' effects, and that a run presenting nothing builds none.</summary>
public class ShotEffectTests : FlatGroundRun
{
    public ShotEffectTests() : base(23, 200f) { }

    /// <summary>
    /// Built from the enum itself, so a new BulletType is tested without an edit here and fails
    /// until it has a look.
    /// </summary>
    public static TheoryData<BulletType> AllGuns() => new(Enum.GetValues<BulletType>());

    [Theory]
    [MemberData(nameof(AllGuns))]
    public void EveryGunHasAMuzzleAFlightAndAHitOnMetalAndOnTheGroundThatDraw(BulletType type)
    {
        var look = GunLooks.Of(type);
        var names = new[] { look.muzzle, look.flight, look.metalHit, look.groundHit };
        Assert.Equal(names.Length, names.Distinct().Count());
        foreach (var name in names)
        {
            var go = Prefabs.Instantiate(name, Vec3.Zero, System.Numerics.Quaternion.Identity);
            Assert.NotNull(go);
            Assert.NotEmpty(go!.GetComponentsInChildren<Renderer>(true));
        }
        if (type is BulletType.Cannon or BulletType.Grenade or BulletType.Missile)
        {
            // a shell gun's pool entries carry its own muzzle blast and the look's explosions
            var def = v.tanks.First(t => t.bullet.type == type).bullet;
            var set = game.Shells.NewBullet(def, new GameObject("Parent"))!;
            Assert.Equal(look.muzzle, set.shootParticles!.Name);
            Assert.Equal(look.flight, set.bullet!.Name);
            Assert.Equal(look.metalHit, set.tankHitExplosion!.Name);
            Assert.Equal(look.groundHit, set.groundHitExplosion!.Name);
        }
    }

    [Theory]
    [InlineData(BulletType.Small, 10f, true)]
    [InlineData(BulletType.Flame, 6f, true)]
    [InlineData(BulletType.Lightning, 8f, true)]
    [InlineData(BulletType.Small, 10f, false)]
    [InlineData(BulletType.Flame, 6f, false)]
    [InlineData(BulletType.Lightning, 8f, false)]
    public void ARayGunPlaysItsMuzzleAndHitEffectsOnlyWhenTheRunIsDrawn(BulletType type, float targetX, bool presented)
    {
        rt.Presentation = presented;
        var record = v.tanks.First(t => t.bullet.type == type);
        var player = Place(record, 0f, PhysicsLayers.PlayerTank, facingLeft: false);
        game.playerTankContainer = player;
        var target = Place(v.tanks[0], targetX, PhysicsLayers.EnemyTankMain, facingLeft: true);
        var e = new Enemy { settings = v.enemies[0], vehicleContainer = target };
        target.Enemy = e;
        game.enemies.Add(e);
        // Fifteen steps of 0.02 s pass before the trigger is pulled; the loop then repeats
        // Shoot(true) at each step for about 1.3 s, as a held trigger would.
        rt.RunFor(0.3f, 0.02f);
        for (float t = 0f; t < 1.3f; t += 0.02f) { player.Shoot(true); rt.RunFor(0.02f, 0.02f); }
        player.Shoot(false);

        // Place gives 200 health, so less means a hit. Checked in undrawn runs too, or a gun that
        // missed would pass as one that plays no effects.
        Assert.True(target.CurrentHealth < 200f, "the target was struck");
        var look = GunLooks.Of(type);
        if (presented)
        {
            var pool = EffectPool.Of(rt)!;
            Assert.InRange(pool.Built(look.muzzle), 1, EffectPool.PerEffect);
            Assert.InRange(pool.Built(look.metalHit), 1, EffectPool.PerEffect);
        }
        else
        {
            // Of must return null and must also not have registered a pool as a side effect of
            // being asked.
            Assert.Null(EffectPool.Of(rt));
            Assert.False(rt.TryGetSystem<EffectPool>(out _));
        }
    }

    [Fact]
    public void APooledEffectComesBackClearedAndPlacedAfreshOnceItHasPlayedOut()
    {
        var pool = EffectPool.Of(rt)!;
        var first = pool.Play(WeaponTemplates.BulletHitMetal, new Vec3(1f, 2f, 0f), 30f)!;
        rt.RunFor(0.04f, 0.02f);
        Assert.Contains(first.GetComponentsInChildren<ParticleSystem>(), p => p.ParticleCount > 0);
        // Spoils the scale so that the later check for Vec3.One proves Play resets it.
        first.Transform.LocalScale = new Vec3(3f, 3f, 3f);
        // Has to outlast the effect: were it still busy, Play could not hand back the same object
        // with only one built.
        rt.RunFor(1.5f, 0.02f);

        var again = pool.Play(WeaponTemplates.BulletHitMetal, new Vec3(5f, 1f, 0f), -45f)!;
        Assert.Same(first, again);
        Assert.Equal(1, pool.Built(WeaponTemplates.BulletHitMetal));
        Assert.Equal(new Vec3(5f, 1f, 0f), again.Transform.Position);
        Assert.Equal(Vec3.One, again.Transform.LocalScale);
        // Angles read back within a full turn: -45 + 360 = 315.
        Assert.Equal(315f, again.Transform.Angle, 2);
        rt.RunFor(0.02f, 0.02f);
        // One step of 0.02 s has passed, with 0.001 for rounding; a particle left from the first
        // play would be over 1.5 s old.
        foreach (var p in again.GetComponentsInChildren<ParticleSystem>())
            foreach (var particle in p.Particles) Assert.True(particle.age <= 0.021f, $"{p.GameObject.Name} kept an old particle");
    }

    [Fact]
    public void WhenEveryObjectOfAnEffectIsBusyTheOldestIsClearedAndPlayedAgain()
    {
        var pool = EffectPool.Of(rt)!;
        var played = new List<GameObject>();
        // All are played with no time between them, so the order of the calls alone makes
        // played[0] the oldest.
        for (int i = 0; i < EffectPool.PerEffect; i++) played.Add(pool.Play(WeaponTemplates.ArcHit, new Vec3(i, 0f, 0f), 0f)!);
        rt.RunFor(0.02f, 0.02f);
        Assert.All(played, go => Assert.Contains(go.GetComponentsInChildren<ParticleSystem>(), p => p.ParticleCount > 0));
        Assert.Equal(EffectPool.PerEffect, played.Distinct().Count());
        var reused = pool.Play(WeaponTemplates.ArcHit, new Vec3(-3f, 0f, 0f), 0f)!;
        Assert.Same(played[0], reused);
        Assert.Equal(EffectPool.PerEffect, pool.Built(WeaponTemplates.ArcHit));
        // No time has run since Play, so zero shows the old particles were removed; the earlier
        // check that each object had some gives this one its meaning.
        Assert.All(reused.GetComponentsInChildren<ParticleSystem>(), p => Assert.Equal(0, p.ParticleCount));
    }

    private TankContainer Place(Tank record, float x, int layer, bool facingLeft)
    {
        var tank = PlayerTanks.SpawnPlayer(null, new Vec3(x, 1.2f, -0.5f), record, 0, 0, 0, 0, v, null, arena: false);
        if (facingLeft) PlayerTanks.FlipTank(tank);
        tank.GameObject.SetLayerRecursive(layer);
        // The changed stats are assigned back through the property so that the tank takes them up.
        var stats = tank.Stats;
        stats.damage = 30f;
        stats.health = 200f;
        tank.Stats = stats;
        return tank;
    }
}
