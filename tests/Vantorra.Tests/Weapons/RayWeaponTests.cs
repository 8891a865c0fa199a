/*
 * Checks the held weapons (flame, machine gun and lightning) by what they do to tanks lined up
 * along the x axis. A test builds a shooter with FlameTank, MachineGunTank or LightningTank,
 * places targets, and lets Hold or Release set the trigger and advance the world in steps of 0.02
 * s. It then compares health with the starting 100. Heat, charge and spin-up carry over from one
 * Hold to the next, so the calls in a test form one timeline and their order matters. TestField
 * stands in a ray's way and adds up the damage handed to it.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Weapons;

/// <summary>A shield that records what it soaks up.</summary>
public sealed class TestField : Component, IForceField
{
    /// <summary>
    /// Decides whose shield this is: the shooter's own lets the flame pass, while another
    /// vehicle's, or none at all (null), counts as foreign.
    /// </summary>
    public Vehicle? owner;
    public float absorbed;
    public Vehicle? AttachedVehicle => owner;
    /// <summary>
    /// Sums over the steps and ignores the position, so a test can compare the total with damage
    /// per second times the time held.
    /// </summary>
    public void Absorb(Vec2 position, float damage) => absorbed += damage;
}

public class RayWeaponTests : WeaponsFixture
{
    /// <summary>
    /// The nozzle sits one unit ahead of the tank. The 2 s maxTime is the heat limit, so a test
    /// that holds for less than that cannot overheat.
    /// </summary>
    private TankContainer FlameTank(float damage = 50f)
    {
        var gun = new BulletDefinition { type = BulletType.Flame, maxTime = 2f, damageRange = 10f };
        var tank = MakeTank(0, "PlayerTank", gun, damage: damage);
        var nozzle = new GameObject("Flamethrower", tank.Transform);
        nozzle.Transform.LocalPosition = new Vec3(1f, 0f, 0f);
        tank.flamethrower = nozzle;
        // Particle systems and emission rates are matched by index, so both arrays need the same
        // length. The tests read 80 as burning and 0 as stopped.
        tank.flamerParticles = new[] { new GameObject("Flame", nozzle.Transform).AddComponent<ParticleSystem>() };
        tank.flamerEmissionRates = new[] { 80f };
        return tank;
    }

    /// <summary>
    /// Pulls the trigger before each step. The 1e-4 margin keeps rounding in the summed time from
    /// adding a step: 0.4 s gives 20 steps. The trigger is not let go at the end, so a second Hold
    /// continues the same burst.
    /// </summary>
    private void Hold(Vehicle v, float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += 0.02f) { v.Shoot(true); Run(0.02f); }
    }

    /// <summary>
    /// Passes false on each step while time runs on, which lets heat or charge drain.
    /// </summary>
    private void Release(Vehicle v, float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += 0.02f) { v.Shoot(false); Run(0.02f); }
    }

    [Fact]
    public void TheFlameGrowsOutToTenUnitsAndBurnsTheFirstVehicleItReaches()
    {
        var tank = FlameTank(damage: 50f);
        var enemy = MakeTank(9f, "EnemyTankMain");
        Enlist(enemy);
        Hold(tank, 0.4f);
        // out of reach while the flame grows: its unit-wide tip meets the hull 6 units out, after 0.6 s
        Assert.Equal(100f, enemy.CurrentHealth);
        // The particles already run at the full rate although nothing has been hit: emission
        // follows the trigger, not the contact.
        Assert.Equal(80f, tank.flamerParticles[0].RateOverTime);
        Hold(tank, 1.0f);
        // Held for 1.4 s in all, less 0.6 s of growth, the flame burns for 0.8 s, or 40 health.
        // The range of 37.5 to 42.5 allows about two steps either way, at 1 health a step.
        float burnt = 100f - enemy.CurrentHealth;
        Assert.InRange(burnt, 50f * 0.75f, 50f * 0.85f); // 50 per second for about the last 0.8 s
        Assert.Same(tank, enemy.LastDamageDealer);
    }

    [Fact]
    public void AFlameBurnsUpAShellInItsWayAndTheVehicleBehindItInTheSameStep()
    {
        var tank = FlameTank(damage: 50f);
        var enemy = MakeTank(5f, "EnemyTankMain");
        var shell = LiveShell(2, new Vec3(3f, 0f, 0f), enemy.GameObject);
        // The collider is what puts the shell in the flame's way, at x = 3 in front of the tank at
        // 5.
        World.AddCircle(shell.transform.GameObject, 0.1f);
        Hold(tank, 0.6f);
        Assert.DoesNotContain(shell, Game.bullets);
        // Destruction may be pending or complete when it is read, so either state counts.
        Assert.True(shell.transform.GameObject.IsDestroyed || shell.transform.GameObject.IsDestroying);
        Assert.True(enemy.CurrentHealth < 100f);
    }

    [Fact]
    public void AFlameThatMeetsTheGroundFirstBurnsNothingBehindIt()
    {
        var tank = FlameTank();
        var hill = new GameObject("Hill") { Layer = World.Layer("Ground") };
        hill.Transform.Position = new Vec3(4f, 0f, 0f);
        World.AddCircle(hill, 0.5f);
        var enemy = MakeTank(7f, "EnemyTankMain");
        // Ample time to get there: the flame meets a tank at x = 9 after about 0.6 s, so only the
        // hill at 4 can account for the full health. It also stays below the 2 s heat limit.
        Hold(tank, 1.5f);
        Assert.Equal(100f, enemy.CurrentHealth);
    }

    [Fact]
    public void AForeignShieldSoaksUpTheFlameButTheOwnShieldLetsItThrough()
    {
        var tank = FlameTank(damage: 50f);
        var enemy = MakeTank(6f, "EnemyTankMain");
        var fieldObject = new GameObject("Field", enemy.Transform) { Layer = World.Layer("ForceFieldRight") };
        // Two units nearer the shooter than the tank it hangs on, so the flame meets the shield
        // before the hull.
        fieldObject.Transform.LocalPosition = new Vec3(-2f, 0f, 0f);
        World.AddCircle(fieldObject, 0.5f);
        var field = fieldObject.AddComponent<TestField>();
        field.owner = enemy;
        Hold(tank, 1f);
        Assert.Equal(100f, enemy.CurrentHealth);
        Assert.True(field.absorbed > 0f);

        // The owner changes while the flame is burning, so ownership has to be looked up again
        // during the burst. The two holds add up to 1.4 s, short of overheating, which would
        // otherwise spoil the second check.
        field.owner = tank;
        float before = enemy.CurrentHealth;
        Hold(tank, 0.4f);
        Assert.True(enemy.CurrentHealth < before);
    }

    [Fact]
    public void AnOverheatedFlameStopsAndResumesBelowSeventyPercentWhileHeld()
    {
        var tank = FlameTank();
        // 103 steps: about 100 of them bring the heat, kept in ReloadTime, to the limit of 2, and
        // the few left over show it has stopped rising.
        Hold(tank, 2.06f);
        Assert.InRange(tank.ReloadTime, 1.9f, 2.03f);   // hit the limit and began cooling
        Assert.Equal(0f, tank.flamerParticles[0].RateOverTime);
        Hold(tank, 0.3f);                 // cooling while held
        Assert.Equal(0f, tank.flamerParticles[0].RateOverTime);
        Hold(tank, 0.4f);                 // below 1.4 s of heat it burns again
        Assert.Equal(80f, tank.flamerParticles[0].RateOverTime);
        // Longer than the 2 s limit, so the heat can drain fully from wherever the last hold left
        // it.
        Release(tank, 2.5f);              // released: the heat drains and the routine ends
        Assert.Equal(0f, tank.ReloadTime);
        Assert.False(tank.FlameRoutine.IsRunning);
    }

    /// <summary>
    /// Zero variance sends the rounds straight, so hits can be counted. With a shootTime of 0.1 s,
    /// a round takes a tenth of the damage per second: 5 health at 50. The heat limit is maxTime,
    /// and the layer decides whether the tank acts as a player's or an enemy's.
    /// </summary>
    private TankContainer MachineGunTank(float warmup = 0.3f, float maxTime = 3f, float damage = 50f, string layer = "PlayerTank")
    {
        var gun = new BulletDefinition
        {
            type = BulletType.Small, shootAudioName = "minigunFiring", warmupTime = warmup, shootTime = 0.1f,
            targetVarianceMin = 0f, targetVarianceMax = 0f, maxDistance = 30f, maxTime = maxTime, recoil = 40f,
        };
        var tank = MakeTank(0, layer, gun, damage: damage);
        var lines = new LineRenderer[3];
        // Tracers start hidden because a new shot only takes one that is not showing.
        for (int i = 0; i < 3; i++) { lines[i] = new GameObject("Tracer", tank.Transform).AddComponent<LineRenderer>(); lines[i].Visible = false; }
        tank.bulletLines = lines;
        tank.bulletSparks = new[] { new GameObject("Sparks", tank.Transform).AddComponent<ParticleSystem>() };
        tank.bulletGroundSparks = new[] { new GameObject("GroundSparks", tank.Transform).AddComponent<ParticleSystem>() };
        return tank;
    }

    [Fact]
    public void TheMachineGunSpinsUpThenFiresAtItsCadence()
    {
        var tank = MachineGunTank(warmup: 0.3f, damage: 50f);
        var enemy = MakeTank(10f, "EnemyTankMain");
        Hold(tank, 0.3f);
        Assert.Equal(100f, enemy.CurrentHealth);    // still spinning up
        Assert.True(tank.BarrelRateScale > 0.3f);
        Hold(tank, 1.0f);
        float lost = 100f - enemy.CurrentHealth;
        // The loss must be a whole number of 5-point rounds. One second at 0.1 s a round allows 10
        // at most, and the lower bound of 8 leaves room for rounds lost to step timing.
        float perShot = 50f * 0.1f;
        Assert.Equal(MathF.Round(lost / perShot), lost / perShot, 2);
        Assert.InRange(lost / perShot, 8f, 10f);   // one round every 0.1 s once spun up
        Assert.True(tank.MuzzlesOn);
        Assert.Contains(tank.bulletLines, l => l.Visible);
        Assert.Same(tank, enemy.LastDamageDealer);
    }

    [Fact]
    public void AnOverheatedMachineGunResumesOnlyOnceItsWarmUpHasDecayed()
    {
        var tank = MachineGunTank(warmup: 0.2f, maxTime: 0.6f);
        var enemy = MakeTank(10f, "EnemyTankMain");
        // Overheating comes at about 0.8 s, so the hold ends some 0.2 s into the cooling and the
        // health read next is already final for this burst.
        Hold(tank, 1.0f);                              // spin-up 0.2 s + 0.6 s of heat
        float atOverheat = enemy.CurrentHealth;
        Assert.False(tank.MuzzlesOn);
        Hold(tank, 0.16f);                             // warm-up still decaying
        Assert.Equal(atOverheat, enemy.CurrentHealth);
        Hold(tank, 0.8f);                              // restarts through the spin-up and fires again
        Assert.True(enemy.CurrentHealth < atOverheat);
    }

    [Fact]
    public void AnEnemyMachineGunEndsItsRoutineAtOverheatWithItsHeatReset()
    {
        var tank = MachineGunTank(warmup: 0f, maxTime: 0.4f, layer: "EnemyTankMain");
        Enlist(tank);
        var target = MakeTank(-10f, "PlayerTank"); // enemies fire along their negative right axis
        float t = 0f, hottest = 0f;
        // Starts the routine before the loop, whose condition would otherwise be false at once.
        // The 2 s cap ends the loop if the routine does not.
        tank.Shoot(true);
        while (tank.BulletRoutine.IsRunning && t < 2f)
        {
            // Sampled before each step, because the heat is back at zero once the routine has
            // ended.
            hottest = MathF.Max(hottest, tank.ShootTimeTotal);
            tank.Shoot(true);
            Run(0.02f);
            t += 0.02f;
        }
        Assert.InRange(t, 0.4f, 0.5f);                 // ends right after overheating, trigger still held
        Assert.True(hottest > 0.38f);
        Assert.Equal(0f, tank.ShootTimeTotal);
        Assert.True(target.CurrentHealth < 100f);
    }

    [Fact]
    public void WithEveryTracerShowingANewShotDrawsNoneButStillThrowsSparks()
    {
        var tank = MachineGunTank();
        // The x of 99 marks each tracer's end point: if it is still there after the shot, no
        // tracer was redrawn.
        foreach (var l in tank.bulletLines) { l.Visible = true; l.SetPosition(1, new Vec3(99, 0, 0)); }
        tank.SpawnBullet(Vec3.Zero, new Vec3(5, 0, 0), 0f);
        Assert.All(tank.bulletLines, l => Assert.Equal(99f, l.GetPosition(1).X));
        Assert.Equal(10, tank.bulletSparks[0].ParticleCount);
        Assert.Equal(0, tank.bulletGroundSparks[0].ParticleCount);
        // Freeing only the middle tracer shows that a shot searches for a hidden one rather than
        // taking the first.
        tank.bulletLines[1].Visible = false;
        tank.SpawnBullet(Vec3.Zero, new Vec3(5, 0, 0), 0f, hitGround: true);
        Assert.Equal(5f, tank.bulletLines[1].GetPosition(1).X);
        Assert.Equal(10, tank.bulletGroundSparks[0].ParticleCount);
    }

    /// <summary>
    /// The beam reaches damageRange, 15 units, and the gun must rest once its charge, kept in
    /// ReloadTime, gets to the 3 s maxTime.
    /// </summary>
    private TankContainer LightningTank(float damage = 50f)
    {
        var gun = new BulletDefinition { type = BulletType.Lightning, shootAudioName = "lightningFiring", maxTime = 3f, damageRange = 15f };
        return MakeTank(0, "PlayerTank", gun, damage: damage);
    }

    [Fact]
    public void LightningStrikesTheFirstVehicleFullyAndJumpsToTheOthersWithFallingShares()
    {
        var tank = LightningTank(damage: 50f);
        var first = MakeTank(8f, "EnemyTankMain");
        var second = MakeTank(14f, "EnemyTankMain");
        var third = MakeTank(20f, "EnemyTankMain");
        var outOfReach = MakeTank(40f, "EnemyTankMain");
        Hold(tank, 0.2f);
        // Ten steps give a charge of about 0.2 and a full share of 10, so the three tanks should
        // stand near 90, 95 and 96.67. Taking the charge from the tank keeps the sum in line with
        // the steps it counted.
        float full = 50f * tank.ReloadTime;     // the charge counts the steps fired
        Assert.Equal(100f - full, first.CurrentHealth, 2);
        Assert.Equal(100f - full / 2f, second.CurrentHealth, 2);
        Assert.Equal(100f - full / 3f, third.CurrentHealth, 2);
        Assert.Equal(100f, outOfReach.CurrentHealth);
        // the bolt runs through the muzzle and every vehicle struck
        var path = tank.electricity!.lightningBolt!.Path;
        Assert.Contains(first.Transform, path);
        Assert.Contains(third.Transform, path);
        Assert.Same(tank.electricity.Transform, path[0]);
        // one bolt a step: the path does not pile up while the trigger stays down
        Assert.Equal(4, path.Count);
        Hold(tank, 0.2f);
        Assert.Equal(4, path.Count);
    }

    [Fact]
    public void LightningIntoNothingEndsFifteenUnitsAheadAndChargesUntilItMustRest()
    {
        var tank = LightningTank();
        Hold(tank, 0.1f);
        var path = tank.electricity!.lightningBolt!.Path;
        Assert.Equal(2, path.Count);
        Assert.Equal(tank.electricity.Transform.Position.X + 15f, path[1].Position.X, 3);
        // Brings the hold to 3.1 s, just past the 3 s limit. The small tolerance below covers
        // rounding in the summed steps.
        Hold(tank, 3f);
        Assert.True(tank.ReloadTime >= 3f - 1e-3f);
        Assert.Single(path);                   // stopped: only the origin is left
        Release(tank, 0.6f);
        Assert.False(tank.LightningRoutine.IsRunning); // rested below 2.5 s of charge
    }

    [Fact]
    public void AForeignShieldStopsTheBeamOnlyWhenAVehicleIsInReach()
    {
        var tank = LightningTank();
        var fieldObject = new GameObject("Field") { Layer = World.Layer("ForceFieldRight") };
        fieldObject.Transform.Position = new Vec3(5f, 0.5f, 0f);
        World.AddCircle(fieldObject, 0.5f);
        var field = fieldObject.AddComponent<TestField>();
        Hold(tank, 0.1f);
        Assert.Equal(0f, field.absorbed);       // nothing behind it: the beam just ends ahead

        // The tank appears with the trigger still down. Only the five steps from here on are
        // absorbed, 5 damage in all, since the first five gave the shield nothing.
        var enemy = MakeTank(10f, "EnemyTankMain");
        Hold(tank, 0.1f);
        Assert.Equal(100f, enemy.CurrentHealth);
        Assert.Equal(50f * 0.1f, field.absorbed, 2);
    }
}

/// <summary>
/// Lightning from an enemy must leave along its negative right axis, towards the player's side.
/// </summary>
public class EnemyLightningTests : WeaponsFixture
{
    [Fact]
    public void AnEnemysBeamGoesTheWayItsShellsGo()
    {
        var gun = new BulletDefinition { type = BulletType.Lightning, maxTime = 3f, damageRange = 15f };
        var enemy = MakeTank(0f, "EnemyTankMain", gun, damage: 50f);
        Enlist(enemy);
        var player = MakeTank(-8f, "PlayerTank");
        var behind = MakeTank(8f, "PlayerTankRight");
        for (int i = 0; i < 5; i++) { enemy.Shoot(true); Run(0.02f); }
        Assert.True(player.CurrentHealth < 100f);
        // The tank on the far side loses half of what the player loses, about 2.5 against 5 after
        // five steps. A beam sent the wrong way would swap the two.
        Assert.Equal(100f - (100f - player.CurrentHealth) / 2f, behind.CurrentHealth, 2); // only as a chained hit
    }
}
