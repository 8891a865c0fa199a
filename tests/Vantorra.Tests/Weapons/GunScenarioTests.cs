using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Weapons;

/// <summary>
/// The player's tank fires each shipped gun at a target tank standing on flat ground, in the
/// real physics world, and the target loses health by the rule of that gun.
/// </summary>
public class GunScenarioTests : FlatGroundRun
{
    private const float Damage = 30f;

    public GunScenarioTests() : base(11, 200f) { }

    /// <summary>A shipped tank on the ground at x, armed with its gun and given a fixed damage; targets are turned to face the shooter.</summary>
    private TankContainer Tank(int tankIndex, float x, int layer, bool facingLeft)
    {
        var record = v.tanks[tankIndex];
        var tank = PlayerTanks.SpawnPlayer(null, new Vec3(x, 1.2f, -0.5f), record, 0, 0, 0, 0, v, null, arena: false);
        if (facingLeft) PlayerTanks.FlipTank(tank);
        tank.GameObject.SetLayerRecursive(layer);
        var stats = tank.Stats;
        stats.damage = Damage;
        stats.health = 200f;
        tank.Stats = stats;
        return tank;
    }

    private (TankContainer player, BulletDefinition gun) Player(BulletType type)
    {
        int index = Array.FindIndex(v.tanks, t => t.bullet.type == type);
        var player = Tank(index, 0f, PhysicsLayers.PlayerTank, facingLeft: false);
        game.playerTankContainer = player;
        return (player, v.tanks[index].bullet);
    }

    private TankContainer Target(float x)
    {
        var target = Tank(0, x, PhysicsLayers.EnemyTankMain, facingLeft: true);
        var e = new Enemy { settings = v.enemies[0], vehicleContainer = target };
        target.Enemy = e;
        game.enemies.Add(e);
        return target;
    }

    /// <summary>Turns a shell gun's mount so the predictor puts its shot just behind the target's front.</summary>
    private void AimAt(TankContainer shooter, BulletDefinition gun, float x)
    {
        var mount = shooter.Transform.FindDeep("GunMount")!;
        var muzzle = shooter.turretMarker!.Transform;
        float best = mount.LocalAngle, bestError = float.MaxValue;
        for (float a = -20f; a <= 70f; a += 0.5f)
        {
            mount.LocalAngle = a;
            float landing = game.PredictTrajectory(gun, muzzle.Position, muzzle.Right, LayerTable.Mask(PhysicsLayers.Ground));
            if (landing == TrajectoryPredictor.Miss) continue;
            float error = MathF.Abs(landing - x);
            if (error < bestError) { bestError = error; best = a; }
        }
        mount.LocalAngle = best;
    }

    private void Settle() => rt.RunFor(0.3f, 0.02f);

    private void Hold(Vehicle shooter, float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += 0.02f) { shooter.Shoot(true); rt.RunFor(0.02f, 0.02f); }
        shooter.Shoot(false);
    }

    [Fact]
    public void ACannonShellHitsTheTargetAndDamagesItByTheFallOffFromWhereItBurst()
    {
        var (player, gun) = Player(BulletType.Cannon);
        var target = Target(10f);
        Settle();
        AimAt(player, gun, 10f);
        var shell = player.Shoot(true)!;
        var record = shell.GetComponent<BulletContainer>()!.Bullet!;
        float expected = StepUntilHurt(target, record, gun, 1.5f);
        Assert.Empty(game.bullets);
        float lost = 200f - target.CurrentHealth;
        Assert.True(lost > Damage * 0.5f, $"lost {lost}");
        Assert.Equal(expected, lost, 2);
        Assert.Same(player, target.LastDamageDealer);
    }

    /// <summary>
    /// Steps until the target is hurt; returns the blast damage due from where shell and target
    /// were when it burst: before the frame's physics step for a first-contact burst, after it for
    /// a fused one (fuses run out with the frame's routines).
    /// </summary>
    private float StepUntilHurt(Vehicle target, Bullet record, BulletDefinition gun, float limit, bool fused = false)
    {
        for (float t = 0f; t < limit; t += 0.02f)
        {
            var shellAt = record.transform.Position;
            var targetAt = target.Transform.Position;
            rt.RunFor(0.02f, 0.02f);
            if (fused)
            {
                shellAt = record.transform.Position;
                targetAt = target.Transform.Position;
            }
            if (target.CurrentHealth < 200f)
            {
                float d = (shellAt - targetAt).Length();
                float dmg = Damage * MathUtil.Clamp01(v.damageRangeCurve.Evaluate(d / gun.damageRange));
                return v.GetDamageAdjustedWithPosition(record.startX, targetAt.X, dmg);
            }
        }
        return float.NaN;
    }

    [Fact]
    public void AGrenadeBurstsAfterItsFuseAndDamagesTheTargetByDistance()
    {
        var (player, gun) = Player(BulletType.Grenade);
        var target = Target(10f);
        Settle();
        AimAt(player, gun, 10f);
        var shell = player.Shoot(true)!;
        var record = shell.GetComponent<BulletContainer>()!.Bullet!;
        float t = 0f;
        while (game.bullets.Contains(record) && t < 3f) { rt.RunFor(0.02f, 0.02f); t += 0.02f; }
        Assert.True(t < 3f, "the grenade touched something");
        Assert.Equal(200f, target.CurrentHealth); // the fuse burns first
        float expected = StepUntilHurt(target, record, gun, gun.explosionDelay + 0.2f, fused: true);
        float lost = 200f - target.CurrentHealth;
        Assert.True(lost > 0f);
        Assert.Equal(expected, lost, 2);
    }

    [Fact]
    public void AMissileBurstFiresItsMagazineAndEachMissileDamagesByItsBlast()
    {
        var (player, gun) = Player(BulletType.Missile);
        var target = Target(8f);
        Settle();
        AimAt(player, gun, 8f);
        var fired = new List<Bullet>();
        var burst = new HashSet<Bullet>();
        float lostTotal = 0f;
        for (int i = 0; i < 150; i++)
        {
            player.Shoot(i < 66);
            foreach (var b in game.bullets) if (!fired.Contains(b)) fired.Add(b);
            float before = target.CurrentHealth;
            rt.RunFor(0.02f, 0.02f);
            // missiles that burst in this frame: their sprite was hidden by the blast
            float bound = 0f;
            foreach (var b in fired)
            {
                if (burst.Contains(b) || b.transform.GameObject.GetComponentInChildren<Vantorra.Engine.Rendering.SpriteRenderer>(true)!.Visible) continue;
                burst.Add(b);
                float d = (b.transform.Position - target.Transform.Position).Length();
                bound += Damage * MathUtil.Clamp01(v.damageRangeCurve.Evaluate(d / gun.damageRange));
            }
            float lost = before - target.CurrentHealth;
            Assert.True(lost <= bound + 0.01f, $"frame {i}: lost {lost}, the blasts allow {bound}");
            lostTotal += lost;
        }
        int expectedCount = (int)MathF.Ceiling(gun.maxTime / gun.perMissileTime - 1e-4f);
        Assert.Equal(expectedCount, fired.Count);
        Assert.Equal(expectedCount, burst.Count);
        Assert.Empty(game.bullets);
        Assert.True(lostTotal > 0f);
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
        // the tank rocks with its own recoil, so not every round stays on the target
        Assert.InRange(rounds, 3f, expected * 1.05f);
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
        // every collider of the second tank within reach of the first is a chained hit of its
        // own: the first takes a half, the next a third, and so on
        var near = new List<Collider2D>();
        var p = first.Transform.Position;
        physics.OverlapCircleAll(new Vec2(p.X, p.Y), Vehicle.LightningChainRadius, LayerTable.Mask(PhysicsLayers.EnemyTankMain), near);
        int m = near.Count(c => c.GetComponentInParent<Vehicle>() == second);
        Assert.True(m >= 1);
        float share = 0f;
        for (int k = 1; k <= m; k++) share += 1f / (k + 1);
        Assert.Equal(lostFirst * share, lostSecond, 1);
    }
}
