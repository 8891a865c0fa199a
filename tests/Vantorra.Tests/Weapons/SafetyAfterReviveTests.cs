using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Weapons;

/// <summary>
/// Every way a vehicle loses health, against the player's tank in the second of safety after a
/// revive and after it: nothing gets through the safety, and afterwards the damage lands and names
/// the vehicle that dealt it.
/// </summary>
public class SafetyAfterReviveTests : WeaponsFixture
{
    public enum Harm { ShellBlast, ShellHit, Flame, MachineGun, Lightning, ChainedLightning, UpsideDown }

    /// <summary>One way of hurting the target: what keeps hurting it for a given time, who deals it, who else is hit.</summary>
    private sealed record Attack(Action<float> For, Vehicle? Dealer, Vehicle? Bystander = null);

    private float flippedTime;

    private void Hold(Vehicle v, float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += 0.02f) { v.Shoot(true); Run(0.02f); }
    }

    /// <summary>
    /// The attacker stands at 0 facing +x like the arena opponent (its guns fire along its right
    /// axis); the target stands where that weapon reaches it.
    /// </summary>
    private Attack Arm(Harm harm, out TankContainer target)
    {
        float at = harm switch { Harm.Flame => 3f, Harm.ChainedLightning => 14f, _ => 8f };
        target = MakeTank(at, "PlayerTank");
        var player = target;
        switch (harm)
        {
            case Harm.ShellBlast:
            case Harm.ShellHit:
            {
                var gunner = MakeTank(0f, "PlayerTankRight", CannonGun());
                bool direct = harm == Harm.ShellHit;
                // the shell goes off at the end of the time
                return new Attack(seconds =>
                {
                    Run(seconds);
                    var shell = LiveShell(0, player.Transform.Position + new Vec3(direct ? 0f : 1f, 0f, 0f), gunner.GameObject, damage: 40f, startX: at);
                    Game.Shells.BulletExplosion(!direct, direct, !direct, direct, shell, direct ? player : null);
                }, gunner);
            }
            case Harm.Flame:
            {
                var gun = new BulletDefinition { type = BulletType.Flame, maxTime = 5f };
                var flamer = MakeTank(0f, "PlayerTankRight", gun, damage: 50f);
                var nozzle = new GameObject("Flamethrower", flamer.Transform);
                nozzle.Transform.LocalPosition = new Vec3(1f, 0f, 0f);
                flamer.flamethrower = nozzle;
                return new Attack(s => Hold(flamer, s), flamer);
            }
            case Harm.MachineGun:
            {
                var gun = new BulletDefinition
                {
                    type = BulletType.Small, shootAudioName = "minigunFiring", warmupTime = 0f, shootTime = 0.1f,
                    maxDistance = 30f, maxTime = 5f,
                };
                var gunner = MakeTank(0f, "PlayerTankRight", gun, damage: 50f);
                return new Attack(s => Hold(gunner, s), gunner);
            }
            case Harm.Lightning:
            case Harm.ChainedLightning:
            {
                var gun = new BulletDefinition { type = BulletType.Lightning, maxTime = 5f };
                var caster = MakeTank(0f, "PlayerTankRight", gun, damage: 50f);
                // chained: the beam strikes a vehicle in front and jumps from it to the target
                var first = harm == Harm.ChainedLightning ? MakeTank(8f, "EnemyTankMain") : null;
                return new Attack(s => Hold(caster, s), caster, first);
            }
            default:
            {
                V.flippedOverDamageTime = 0f;
                V.flippedOverDamagePerSecond = 0.5f;
                player.Transform.LocalAngle = 180f;
                return new Attack(seconds =>
                {
                    for (float t = 0f; t < seconds - 1e-4f; t += 0.02f)
                    {
                        PlayerTanks.UpsideDownRule(player, ref flippedTime, V, 0.02f);
                        Run(0.02f);
                    }
                }, null);
            }
        }
    }

    [Theory]
    [InlineData(Harm.ShellBlast)]
    [InlineData(Harm.ShellHit)]
    [InlineData(Harm.Flame)]
    [InlineData(Harm.MachineGun)]
    [InlineData(Harm.Lightning)]
    [InlineData(Harm.ChainedLightning)]
    [InlineData(Harm.UpsideDown)]
    public void NothingHurtsThePlayerInTheSecondAfterAReviveAndAfterItTheDealerIsNamed(Harm harm)
    {
        var attack = Arm(harm, out var player);
        Game.playerTankContainer = player;
        Game.StartRoutine(Game.PlayerInvincible(1f));

        attack.For(0.8f);
        Assert.True(Game.playerInvincible);
        Assert.Equal(100f, player.CurrentHealth);
        if (attack.Bystander is { } other) Assert.True(other.CurrentHealth < 100f, "only the player's tank is spared");

        attack.For(0.6f);
        Assert.False(Game.playerInvincible);
        Assert.True(player.CurrentHealth < 100f, $"{harm} did no damage once the safety was over");
        Assert.Same(attack.Dealer, player.LastDamageDealer);
    }

    [Fact]
    public void DamageNeverHealsAndItsOverkillIsKept()
    {
        var v = MakeTank(0f, "EnemyTankMain");
        var a = MakeTank(5f, "PlayerTank");
        var b = MakeTank(10f, "PlayerTank");
        v.TakeDamage(-20f, a);
        v.TakeDamage(float.NaN, a);
        Assert.Equal(100f, v.CurrentHealth);
        Assert.Null(v.LastDamageDealer);

        v.TakeDamage(30f, a);
        v.TakeDamage(10f, null);                 // no dealer (the roof rule): the last one stays
        Assert.Equal(60f, v.CurrentHealth);
        Assert.Same(a, v.LastDamageDealer);

        v.TakeDamage(100f, a);
        v.TakeDamage(5f, b);                     // a wreck still takes hits: the overkill throws it harder
        Assert.Equal(-45f, v.CurrentHealth);
        Assert.Same(b, v.LastDamageDealer);
    }
}
