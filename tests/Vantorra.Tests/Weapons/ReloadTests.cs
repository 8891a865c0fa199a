/*
 * Checks how guns reload, drain and report their state through ReloadTime, one counter whose
 * meaning depends on the gun: time left for a cannon, magazine used for a missile gun, heat for a
 * flame. Tests pull the trigger with Shoot and let Run advance the world, or set the counter by
 * hand and call WeaponFrame to step the weapon alone. ReloadBarTests then checks how the same
 * counter, or the machine gun's separate heat, becomes the fill of the HUD bar.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Weapons;

public class ReloadTests : WeaponsFixture
{
    [Fact]
    public void ACannonFiresOncePerPullAndAgainOnlyAfterItsReloadPlusAGrace()
    {
        var tank = MakeTank(0, "PlayerTank", V.tanks[0].bullet, reload: 1f);
        Game.playerTankContainer = tank;
        Assert.NotNull(tank.Shoot(true));
        Assert.False(tank.WantingToShoot);
        Assert.Single(Game.bullets);
        // The grace is 0.15 s on top of the 1 s reload.
        Assert.Equal(1.15f, tank.ReloadTime, 4);

        // held trigger, every frame: nothing more while reloading
        float t = 0f;
        // About 1.1 s of the 1.15 s pass here, so the gun is still just short of ready. The 0.06 s
        // that follows carries it over zero.
        while (t < 1.1f) { Assert.Null(tank.Shoot(true)); Run(0.02f); t += 0.02f; }
        Assert.Single(Game.bullets);
        Assert.Equal(0, Playing("tankGunReloaded"));
        Run(0.06f);
        Assert.True(tank.ReloadTime <= 0f);
        Assert.Equal(1, Playing("tankGunReloaded"));
        Run(0.2f);
        Assert.Equal(1, Playing("tankGunReloaded")); // sounds once, at the moment it is ready
        Assert.NotNull(tank.Shoot(true));
        Assert.Equal(2, Game.bullets.Count);
    }

    [Fact]
    public void ACannonShellFliesAlongTheMarkerAndAnEnemysAlongItsNegative()
    {
        var player = MakeTank(0, "PlayerTank", V.tanks[0].bullet);
        var shell = player.Shoot(true)!;
        Assert.Equal(new Vec2(20f, 0f), World.Of(shell).velocity);
        Assert.Equal(V.tanks[0].bullet.bulletGravityScale, World.Of(shell).gravityScale);
        var b = shell.GetComponent<BulletContainer>()!.Bullet!;
        Assert.Same(player.GameObject, b.owner);
        Assert.Equal(0, b.cacheIndex);
        // The x of the muzzle at firing stays with the shell; GunScenarioTests feeds it into the
        // damage adjustment by position.
        Assert.Equal(0.8f, b.startX, 4);
        Assert.Equal(-0.1f, shell.Transform.Position.Z, 4);

        var enemy = MakeTank(10, "EnemyTankMain", V.enemies[0].bullet, bulletTypeIndex: 2);
        Enlist(enemy);
        var enemyShell = enemy.Shoot(true)!;
        Assert.Equal(new Vec2(-20f, 0f), World.Of(enemyShell).velocity);
        Assert.True(Game.camera.shake.X > 0f);
    }

    [Fact]
    public void APullWithAnEmptyPoolStartsTheReloadButFiresNothing()
    {
        var tank = MakeTank(0, "PlayerTank", V.tanks[0].bullet, bulletTypeIndex: 1); // the machine gun's empty pool
        // The tank draws from pool 1 but behaves as a cannon, so the pull goes through the
        // cannon's firing and finds no shell. The reload and the firing sound come all the same.
        tank.BulletDef = V.tanks[0].bullet;
        Assert.Null(tank.Shoot(true));
        Assert.Empty(Game.bullets);
        Assert.True(tank.ReloadTime > 1f);
        Assert.Equal(1, Playing("playerTankFiring"));
    }

    [Fact]
    public void ReloadLightsFillGroupByGroup()
    {
        var tank = MakeTank(0, "PlayerTank", V.tanks[0].bullet, reload: 1f);
        var lights = new SpriteRenderer[5];
        for (int i = 0; i < 5; i++) lights[i] = new GameObject("L" + i, tank.Transform).AddComponent<SpriteRenderer>();
        tank.reloadLights = lights;
        // The groups take consecutive lights, 0 to 2 and then 3 to 4, so the sizes add up to the
        // number of lights.
        tank.lightsPerBatch = new[] { 3, 2 };
        tank.ReloadTime = 0.5f + 0.02f; // half loaded after this frame
        tank.WeaponFrame(0.02f);
        // group of 3: j/3 <= 0.5 -> lights 0 and 1; group of 2: j/2 <= 0.5 -> lights 0 and 1
        Assert.Equal(new[] { true, true, false, true, true }, lights.Select(l => l.Visible));
        // Only 0.02 loaded, so just the first light of each group (j = 0) passes. The zero-length
        // frame refreshes the lights without moving the timer.
        tank.ReloadTime = 0.98f;
        tank.WeaponFrame(0.0f);
        Assert.Equal(new[] { true, false, false, true, false }, lights.Select(l => l.Visible));
    }

    [Fact]
    public void AMissileBurstFiresItsMagazineThenCountsItBelowSeventyPercent()
    {
        var gun = new BulletDefinition { type = BulletType.Missile, prefab = Vantorra.Vehicles.WeaponTemplates.MissileShell, speed = 15f, perMissileTime = 0.2f, maxTime = 1f };
        // The definition has to be in the configuration before the pool is built, or there would
        // be no missiles for this gun to draw.
        V.tanks[0].bullet = gun;
        Game.Shells.BuildBulletPool();
        var tank = MakeTank(0, "PlayerTank", gun);
        var times = new List<float>();
        tank.Shoot(true);
        float t = 0f;
        int seen = 0;
        while (tank.BulletRoutine.IsRunning && t < 5f)
        {
            // Notes the time whenever the number of live missiles has changed. It looks before
            // each step, so a launch in the last step is picked up after the loop.
            if (Game.bullets.Count != seen) { seen = Game.bullets.Count; times.Add(t); }
            tank.Shoot(true);
            Run(0.02f);
            t += 0.02f;
        }
        if (Game.bullets.Count != seen) times.Add(t);
        // A magazine of 1 s at 0.2 s a missile gives five.
        Assert.Equal(5, Game.bullets.Count);
        for (int i = 1; i < times.Count; i++) Assert.Equal(0.2f, times[i] - times[i - 1], 2);
        Assert.False(tank.BulletRoutine.IsRunning);
        Assert.True(tank.ReloadTime < 0.7f);
        // The lower bound is one 0.02 s step under the 0.7 mark, so the routine must end on the
        // first step that crosses it.
        Assert.True(tank.ReloadTime >= 0.68f); // held: the magazine only drains down to the 70 % mark
        // the salvo fans out within the gun's spread
        var angles = Game.bullets.Select(b => MathUtil.Angle(World.Of(b.transform.GameObject).velocity)).ToList();
        Assert.All(angles, a => Assert.InRange(a, -gun.angleRandomization - 1e-3f, gun.angleRandomization + 1e-3f));
        // A spread of more than 1 between the extremes rules out a salvo flying in a single line.
        Assert.True(angles.Max() - angles.Min() > 1f);
    }

    [Fact]
    public void AReleasedMissileGunDrainsItsMagazineToZero()
    {
        var gun = new BulletDefinition { type = BulletType.Missile, perMissileTime = 0.2f, maxTime = 1f };
        var tank = MakeTank(0, "PlayerTank", gun);
        tank.ReloadTime = 0.5f;
        // With the trigger released, the drain does not stop at 70 %: 0.5 falls to 0.2, and the
        // next 0.3 is cut off at zero instead of going negative.
        tank.WantingToShoot = false;
        tank.WeaponFrame(0.3f);
        Assert.Equal(0.2f, tank.ReloadTime, 4);
        tank.WeaponFrame(0.3f);
        Assert.Equal(0f, tank.ReloadTime);
    }
}

public class ReloadBarTests : WeaponsFixture
{
    /// <summary>
    /// With a reload of 1 s and a maxTime of 2 s, the cannon is half loaded and the bar moves 30 %
    /// of the way from 0.2 to 0.5, giving 0.29. The missile shows 1 - 0.5/2 = 0.75. The flame's 1 -
    /// 3/2 is negative and becomes 0. The machine gun reads its own heat: 1 - 1/2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(BulletType.Cannon, 0.5f, 0f, 0.2f, 0.2f + (0.5f - 0.2f) * 0.3f)] // eases towards half loaded
    [InlineData(BulletType.Missile, 0.5f, 0f, 0.9f, 0.75f)]                      // magazine 0.5 of 2 s
    [InlineData(BulletType.Flame, 3f, 0f, 0.9f, 0f)]                             // overheated beyond the limit
    [InlineData(BulletType.Small, 0f, 1f, 0.9f, 0.5f)]                           // machine-gun heat
    [InlineData(BulletType.Grenade, 0.5f, 0f, 0.42f, 0.42f)]                     // left as it is
    public void TheHudBarShowsEachGunsReloadHeatOrMagazine(BulletType type, float reloadTime, float heat, float fill, float expected)
    {
        var tank = MakeTank(0, "PlayerTank", new BulletDefinition { type = type, maxTime = 2f }, reload: 1f);
        // Both counters are set in each case, so the result also shows which of them the gun type
        // reads.
        tank.ReloadTime = reloadTime;
        tank.ShootTimeTotal = heat;
        Assert.Equal(expected, ShellSystem.ReloadBarFill(tank, type, fill), 4);
    }
}
