using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Session;
using Vantorra.Shell;
using Vantorra.Vehicles;
using Vantorra.Vehicles.Weapons;

namespace Vantorra.Tests.Weapons;

/// <summary>Runs the live-shell update every physics step, as the session does.</summary>
public sealed class ShellStepper : Component
{
    public TankGame? game;
    protected internal override void FixedUpdate() => game?.UpdateBullets();
}

/// <summary>
/// The player's tank fires each shipped gun at a target tank standing on flat ground, in the
/// real physics world, and the target loses health by the rule of that gun.
/// </summary>
public class GunScenarioTests : IDisposable
{
    private readonly Runtime rt;
    private readonly Variables v = Content.Shipped.Variables;
    private readonly TankGame game;
    private readonly PhysicsWorld physics;
    private const float Damage = 30f;

    public GunScenarioTests()
    {
        rt = new Runtime(11);
        GameRandom.Seed(11);
        CombatPhysics.World = null;
        WeaponTemplates.RegisterAll();
        Vehicle.ConfigSource = () => v;
        physics = PhysicsWorld.Of(rt);
        physics.Gravity = new Vec2(0f, v.levels[0].gravity);

        var ground = new GameObject("Ground") { Layer = PhysicsLayers.Ground };
        ground.Transform.Position = new Vec3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vec2(200f, 2f);

        var go = new GameObject("Game");
        go.SetActive(false);
        game = go.AddComponent<TankGame>();
        game.variables = v;
        go.AddComponent<ShellStepper>().game = game;
        go.SetActive(true);
        game.BuildBulletPool();
    }

    public void Dispose()
    {
        TankGame.instance = null;
        AudioMap.SessionObject = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>A tank on the ground at x: a 2 × 1 hull on its body, its turret marker 0.6 up at the front.</summary>
    private TankContainer Tank(float x, int layer, BulletDefinition? gun, int poolIndex, float mass = 3f)
    {
        var go = new GameObject("Tank") { Layer = layer };
        go.SetActive(false);
        go.Transform.Position = new Vec3(x, 0.01f, -0.5f);
        var body = go.AddComponent<Rigidbody2D>();
        body.UseAutoMass = false;
        body.Mass = mass;
        body.FreezeRotation = true;
        var hull = go.AddComponent<BoxCollider2D>();
        hull.Size = new Vec2(2f, 1f);
        hull.Offset = new Vec2(0f, 0.5f);
        var tank = go.AddComponent<TankContainer>();
        tank.variables = v;
        tank.Stats = new TankProgression.Stats(Damage, 1f, 200f, 100f, 500f, 100f);
        tank.BulletDef = gun;
        tank.BulletTypeIndex = poolIndex;
        var marker = new GameObject("Muzzle", go.Transform);
        marker.Transform.LocalPosition = new Vec3(1.2f, 0.6f, 0f);
        tank.turretMarker = marker;
        if (gun?.type == BulletType.Flame)
        {
            // the nozzle sits high on the turret, clear of the ground by the flame's width
            var nozzle = new GameObject("Flamethrower", go.Transform);
            nozzle.Transform.LocalPosition = new Vec3(1.2f, 1.2f, 0f);
            tank.flamethrower = nozzle;
        }
        go.SetActive(true);
        return tank;
    }

    private (TankContainer player, BulletDefinition gun) Player(BulletType type)
    {
        int index = Array.FindIndex(v.tanks, t => t.bullet.type == type);
        var gun = v.tanks[index].bullet;
        var player = Tank(0f, PhysicsLayers.PlayerTank, gun, index);
        game.playerTankContainer = player;
        return (player, gun);
    }

    private TankContainer Target(float x)
    {
        var target = Tank(x, PhysicsLayers.EnemyTankMain, null, 0, mass: 40f);
        var e = new Enemy { settings = v.enemies[0], vehicleContainer = target };
        target.Enemy = e;
        game.enemies.Add(e);
        return target;
    }

    private void Settle() => rt.RunFor(0.3f, 0.02f);

    private void Hold(Vehicle shooter, float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += 0.02f) { shooter.Shoot(true); rt.RunFor(0.02f, 0.02f); }
        shooter.Shoot(false);
    }

    private float Blast(BulletDefinition gun, Vec3 shell, Vehicle target, float startX)
    {
        float d = (shell - target.Transform.Position).Length();
        float dmg = Damage * MathUtil.Clamp01(v.damageRangeCurve.Evaluate(d / gun.damageRange));
        return v.GetDamageAdjustedWithPosition(startX, target.Transform.Position.X, dmg);
    }

    [Fact]
    public void ACannonShellHitsTheTargetAndDamagesItByTheFallOffFromWhereItBurst()
    {
        var (player, gun) = Player(BulletType.Cannon);
        var target = Target(10f);
        Settle();
        var shell = player.Shoot(true)!;
        var record = shell.GetComponent<BulletContainer>()!.Bullet!;
        rt.RunFor(1.5f, 0.02f);
        Assert.Empty(game.bullets);
        float lost = 200f - target.CurrentHealth;
        Assert.True(lost > Damage * 0.5f, $"lost {lost}");
        // the target has been pushed a little since the blast: allow for it
        Assert.InRange(lost - Blast(gun, record.transform.Position, target, record.startX), -0.1f, 0.1f);
        Assert.Same(player, target.LastDamageDealer);
    }

    [Fact]
    public void AGrenadeBurstsAfterItsFuseAndDamagesTheTargetByDistance()
    {
        var (player, gun) = Player(BulletType.Grenade);
        player.turretMarker!.Transform.LocalAngle = 30f;
        var target = Target(19f); // where the lob comes down
        Settle();
        var shell = player.Shoot(true)!;
        var record = shell.GetComponent<BulletContainer>()!.Bullet!;
        float t = 0f;
        while (game.bullets.Contains(record) && t < 3f) { rt.RunFor(0.02f, 0.02f); t += 0.02f; }
        Assert.True(t < 3f, "the grenade touched something");
        Assert.Equal(200f, target.CurrentHealth); // the fuse burns first
        rt.RunFor(gun.explosionDelay + 0.1f, 0.02f);
        float lost = 200f - target.CurrentHealth;
        Assert.True(lost > 0f);
        Assert.InRange(lost - Blast(gun, record.transform.Position, target, record.startX), -0.1f, 0.1f);
    }

    [Fact]
    public void AMissileBurstFiresItsMagazineAndEachMissileDamagesByItsBlast()
    {
        var (player, gun) = Player(BulletType.Missile);
        var target = Target(8f);
        Settle();
        var fired = new List<Bullet>();
        var positions = new Dictionary<Bullet, Vec3>();
        var healthBefore = new Dictionary<Bullet, float>();
        for (int i = 0; i < 150; i++)
        {
            player.Shoot(i < 66);
            foreach (var b in game.bullets) if (!fired.Contains(b)) fired.Add(b);
            rt.RunFor(0.02f, 0.02f);
        }
        int expectedCount = (int)MathF.Ceiling(gun.maxTime / gun.perMissileTime - 1e-4f);
        Assert.Equal(expectedCount, fired.Count);
        Assert.Empty(game.bullets);
        Assert.True(target.CurrentHealth < 200f);
        // each missile's blast is bounded by the fall-off from where it burst
        float bound = 0f;
        foreach (var b in fired) bound += Damage * MathUtil.Clamp01(v.damageRangeCurve.Evaluate((b.transform.Position - target.Transform.Position).Length() / gun.damageRange * 0.9f));
        Assert.InRange(200f - target.CurrentHealth, 0.01f, bound + 0.01f);
    }

    [Fact]
    public void TheFlameBurnsTheTargetByItsDamagePerSecondOnceItReaches()
    {
        var (player, _) = Player(BulletType.Flame);
        var target = Target(6f);
        Settle();
        Hold(player, 1.2f);
        float lost = 200f - target.CurrentHealth;
        float perStep = Damage * GameTime.FixedStep;
        Assert.True(lost > perStep * 10f, $"lost {lost}");
        Assert.Equal(MathF.Round(lost / perStep), lost / perStep, 1); // whole steps of burning
        Assert.True(lost <= Damage * 1.2f + 1e-3f);
    }

    [Fact]
    public void TheMachineGunSpinsUpAndEveryRoundTakesItsShare()
    {
        var (player, gun) = Player(BulletType.Small);
        var target = Target(10f);
        Settle();
        Hold(player, 1.5f);
        float lost = 200f - target.CurrentHealth;
        float perRound = Damage * gun.shootTime;
        float rounds = lost / perRound;
        Assert.Equal(MathF.Round(rounds), rounds, 1);
        // spun up after warmupTime, one round per shootTime after that (at most one per step)
        float expected = (1.5f - gun.warmupTime) / MathF.Max(gun.shootTime, GameTime.FixedStep);
        Assert.InRange(rounds, expected * 0.7f, expected * 1.05f);
    }

    [Fact]
    public void TheLightningStrikesTheTargetAndJumpsToASecondTankWithHalfTheDamage()
    {
        var (player, _) = Player(BulletType.Lightning);
        var first = Target(8f);
        var second = Target(16f);
        Settle();
        Hold(player, 0.5f);
        float lostFirst = 200f - first.CurrentHealth;
        float lostSecond = 200f - second.CurrentHealth;
        Assert.True(lostFirst > 0f);
        Assert.Equal(Damage * player.ReloadTime, lostFirst, 1);
        Assert.Equal(lostFirst / 2f, lostSecond, 1);
    }
}
