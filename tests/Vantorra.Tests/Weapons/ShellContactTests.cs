/*
 * Checks how a shell's contacts are judged and what follows from them. The first tests call
 * ShellSystem.ClassifyContact directly, with a delegate deciding which vehicles are touched, and
 * read the returned flags and target. The later ones script a contact in World, then drive
 * UpdateBullets and Run to see damage, sounds and fuses play out. Vehicles must be enlisted, or
 * set as the player's tank, before a shell is classified or updated.
 */
using Vantorra.Engine;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Weapons;

public class ShellContactTests : WeaponsFixture
{
    /// <summary>
    /// The touched vehicles stand in for physics contacts, so positions play no part in the answer;
    /// touching none of them leaves the ground as the only thing hit.
    /// </summary>
    private ShellContact Classify(Bullet b, params Vehicle[] touched)
        => ShellSystem.ClassifyContact(b, Game.enemies, Game.playerTankContainer, v => touched.Contains(v), touchesOtherShell: false);

    [Fact]
    public void TouchingOnlyTheGroundIsAGroundHitWithABlastWave()
    {
        var enemy = MakeTank(10, "EnemyTankMain");
        Enlist(enemy);
        var c = Classify(LiveShell(0, new Vec3(0, 0, 0), null));
        Assert.True(c.hitGround);
        Assert.True(c.drawBlastWave);
        Assert.False(c.spawnParticles);
        Assert.False(c.fullHit);
        Assert.Null(c.target);
    }

    /// <summary>
    /// The vehicle wins over the ground: one touched enemy clears hitGround and swaps the blast
    /// wave for hit particles.
    /// </summary>
    [Fact]
    public void TouchingAnEnemyAndTheGroundAtOnceIsADirectHitNotAGroundHit()
    {
        var enemy = MakeTank(10, "EnemyTankMain");
        Enlist(enemy);
        var c = Classify(LiveShell(0, new Vec3(10, 0, 0), null), enemy);
        Assert.False(c.hitGround);
        Assert.True(c.fullHit);
        Assert.True(c.spawnParticles);
        Assert.False(c.drawBlastWave);
        Assert.Same(enemy, c.target);
    }

    /// <summary>
    /// The wreck still counts as something touched, so this is no ground hit, but at zero health it
    /// cannot be the target. The blast wave flag is set in place of the particles.
    /// </summary>
    [Fact]
    public void ADestroyedEnemyStillListedGetsNoTargetSoTheShellDoesAreaDamage()
    {
        var wreck = MakeTank(10, "EnemyTankMain", health: 100f);
        wreck.CurrentHealth = 0f;
        Enlist(wreck);
        var c = Classify(LiveShell(0, new Vec3(10, 0, 0), null), wreck);
        Assert.False(c.hitGround);
        Assert.Null(c.target);
        Assert.True(c.drawBlastWave);
        Assert.False(c.spawnParticles);
    }

    /// <summary>
    /// The enemy that fired is passed over even though the delegate reports it as touched, which
    /// leaves a ground hit. The player's tank gets no such exemption and becomes the target of its
    /// own shell.
    /// </summary>
    [Fact]
    public void AnEnemysOwnShellIgnoresItButThePlayersTankIsAlwaysTested()
    {
        var enemy = MakeTank(10, "EnemyTankMain");
        Enlist(enemy);
        var own = Classify(LiveShell(2, new Vec3(10, 0, 0), enemy.GameObject), enemy);
        Assert.True(own.hitGround);
        Assert.Null(own.target);

        var player = MakeTank(0, "PlayerTank");
        Game.playerTankContainer = player;
        var self = Classify(LiveShell(0, new Vec3(0, 0, 0), player.GameObject), player);
        Assert.Same(player, self.target);
        Assert.True(self.fullHit);
    }

    /// <summary>
    /// The enemy stays the target, but the player's tank is tested after it and overwrites fullHit
    /// with its own result. Testing them in the other order would change this outcome.
    /// </summary>
    [Fact]
    public void ThePlayersTankDecidesTheFullHitLast()
    {
        var enemy = MakeTank(10, "EnemyTankMain");
        Enlist(enemy);
        Game.playerTankContainer = MakeTank(0, "PlayerTank");
        var c = Classify(LiveShell(0, new Vec3(10, 0, 0), null), enemy);
        Assert.Same(enemy, c.target);
        Assert.False(c.fullHit); // not touching the player's tank clears it
        Assert.False(c.hitGround);
    }

    /// <summary>
    /// With no vehicle touched this would be a ground hit; the other shell alone rules that out,
    /// and gives no target either.
    /// </summary>
    [Fact]
    public void TouchingAnotherShellIsNoGroundHit()
    {
        var c = ShellSystem.ClassifyContact(LiveShell(0, Vec3.Zero, null), Game.enemies, null, _ => false, touchesOtherShell: true);
        Assert.False(c.hitGround);
        Assert.Null(c.target);
    }

    /// <summary>
    /// The scripted contact is still there at the second update, so health staying at 100 - 30 = 70
    /// shows that the shell has left the live list and not that the contact has ended.
    /// </summary>
    [Fact]
    public void ACannonShellExplodesAtItsFirstContactAndOnlyOnce()
    {
        var enemy = MakeTank(10, "EnemyTankMain");
        Enlist(enemy);
        var shell = LiveShell(0, new Vec3(10, 0.5f, 0), null, damage: 30f, startX: 5f);
        World.Touch(shell.transform.GameObject, enemy.GameObject);
        Game.Shells.UpdateBullets();
        Assert.Equal(70f, enemy.CurrentHealth, 3);
        Assert.DoesNotContain(shell, Game.bullets);
        Assert.Equal(1, Playing("tankHit"));
        Game.Shells.UpdateBullets();
        Assert.Equal(70f, enemy.CurrentHealth, 3);
    }

    /// <summary>
    /// The first update only lights the fuse, so health stays at 100. The contact stays registered
    /// after the shell is moved, yet the damage follows the distance at the moment of the
    /// explosion: 21 of the 30, not a direct hit.
    /// </summary>
    [Fact]
    public void AGrenadeThatTouchesAVehicleExplodesAfterItsFuseWhereverItRolled()
    {
        V.tanks[0].bullet.type = Vantorra.Config.BulletType.Grenade;
        V.tanks[0].bullet.explosionDelay = 0.5f;
        var enemy = MakeTank(10, "EnemyTankMain");
        Enlist(enemy);
        var shell = LiveShell(0, new Vec3(10, 0, 0), null, damage: 30f, startX: 5f);
        World.Touch(shell.transform.GameObject, enemy.GameObject);
        Game.Shells.UpdateBullets();
        Assert.Equal(100f, enemy.CurrentHealth);
        // rolled 3 units away and came to rest
        shell.transform.GameObject.GetComponent<Vantorra.Engine.Physics.Rigidbody2D>()!.Simulated = false;
        shell.transform.Position = new Vec3(13, 0, 0);
        Run(0.6f);
        // area damage at distance 3 with a blast of 10 across: 30 × (1 − 0.3)
        Assert.Equal(30f * 0.7f, 100f - enemy.CurrentHealth, 2);
    }

    /// <summary>
    /// The fuse must end with the flight that lit it. The transform is reused by the next shell, so
    /// a fuse tied to the object alone would set off the new one.
    /// </summary>
    [Fact]
    public void AFusedShellRetiredBeforeItsFuseEndsNeverExplodesItsNextFlight()
    {
        V.tanks[0].bullet.type = Vantorra.Config.BulletType.Grenade;
        V.tanks[0].bullet.explosionDelay = 0.5f;
        var enemy = MakeTank(10, "EnemyTankMain");
        Enlist(enemy);
        var shell = LiveShell(0, new Vec3(10, 0, 0), null, damage: 30f, startX: 5f);
        World.Touch(shell.transform.GameObject, enemy.GameObject);
        Game.Shells.UpdateBullets();
        Game.Shells.DestroyBullet(shell, 0f);                 // a kill zone takes it
        Bullet? again = null;                          // the pool hands the same object out again
        // The gun's pool starts at twenty, so 25 draws are enough to come round to the retired
        // object. They are placed 20 units from the enemy.
        for (int i = 0; i < 25 && again is null; i++)
        {
            var b = LiveShell(0, new Vec3(30, 0, 0), null);
            if (ReferenceEquals(b.transform, shell.transform)) again = b;
        }
        Assert.NotNull(again);
        // Runs past the old 0.5 second fuse. The reused shell must still be live, and neither
        // explosion sound may have played.
        Run(0.6f);
        Assert.Equal(100f, enemy.CurrentHealth);
        Assert.Contains(again!, Game.bullets);
        Assert.Equal(0, Playing("tankHit") + Playing("tankShellHitsGround"));
    }
}
