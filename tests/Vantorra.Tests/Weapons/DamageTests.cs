/*
 * Checks how much damage a shell does and what its explosion causes: health loss, pushes, sounds,
 * camera shake, a lost hat and the blast marker. DoDamage is tested first on its own, with
 * distance, length of flight and ownership varied separately. BulletExplosion is then run in two
 * forms, an area blast without a target and a direct hit on a given one. WeaponsFixture supplies
 * the game, the recording physics world and the helpers that make tanks and shells.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Tests.Weapons;

public class DamageTests : WeaponsFixture
{
    /// <summary>
    /// The shell starts at 5 and bursts at 10, a flight of only 5 units, so the reduction for long
    /// flights does not mix into the expected values.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 40f)]      // at the centre
    [InlineData(2f, false, 32f)]      // 2 of 10: curve gives 0.8
    [InlineData(2f, true, 40f)]       // a full hit counts as the centre
    [InlineData(12f, false, 0f)]      // beyond the blast: clamped at 0
    public void DamageFallsOffWithDistanceFromTheBlast(float distance, bool fullHit, float expected)
    {
        var target = MakeTank(10f + distance, "EnemyTankMain");
        var shell = LiveShell(0, new Vec3(10, 0, 0), null, damage: 40f, startX: 5f);
        Assert.Equal(expected, Game.Shells.DoDamage(shell, target.GameObject, fullHit), 3);
    }

    [Fact]
    public void AShellWithoutABlastDoesItsFullDamageWhateverTheDistance()
    {
        V.tanks[0].bullet.damageRange = 0f;
        var target = MakeTank(13f, "EnemyTankMain");
        var shell = LiveShell(0, new Vec3(10, 0, 0), null, damage: 40f, startX: 5f);
        Assert.Equal(40f, Game.Shells.DoDamage(shell, target.GameObject, false), 3);
    }

    /// <summary>
    /// The shell bursts on the target as a full hit, so only the distance from its start counts. At
    /// 60 units the factor stays at 0.25, giving 40 * 0.25 = 10, and does not fall further.
    /// </summary>
    [Theory]
    [InlineData(10f, 40f)]    // 10 units of flight: untouched
    [InlineData(28f, 20f)]    // halfway between 18 and 38: factor 0.75 → 0.25 halfway = 0.5
    [InlineData(60f, 10f)]    // beyond the farthest distance: the end factor
    public void LongFlightsHurtLess(float flight, float expected)
    {
        var target = MakeTank(flight, "EnemyTankMain");
        var shell = LiveShell(0, new Vec3(flight, 0, 0), null, damage: 40f, startX: 0f);
        Assert.Equal(expected, Game.Shells.DoDamage(shell, target.GameObject, true), 3);
    }

    [Fact]
    public void OwnShellsAreScaledForThePlayerAndEnemiesButNotTheArenaOpponent()
    {
        var player = MakeTank(0, "PlayerTank");
        Game.playerTankContainer = player;
        var enemy = MakeTank(20, "EnemyTankMain");
        Enlist(enemy);
        var arena = MakeTank(40, "EnemyTankMain");
        Game.arenaEnemyTankContainer = arena;

        // A shell hitting its own owner does a quarter of its damage to the player, half to an
        // enlisted enemy and all of it to the arena opponent: 10, 20 and 40 out of 40. The shells
        // burst where they started, so the flight takes nothing off.
        Assert.Equal(10f, Game.Shells.DoDamage(LiveShell(0, new Vec3(0, 0, 0), player.GameObject), player.GameObject, true), 3);
        Assert.Equal(20f, Game.Shells.DoDamage(LiveShell(2, new Vec3(20, 0, 0), enemy.GameObject, startX: 20f), enemy.GameObject, true), 3);
        Assert.Equal(40f, Game.Shells.DoDamage(LiveShell(2, new Vec3(40, 0, 0), arena.GameObject, startX: 40f), arena.GameObject, true), 3);
        // someone else's shell is not scaled, and it names its owner as the damage dealer
        Assert.Equal(40f, Game.Shells.DoDamage(LiveShell(0, new Vec3(20, 0, 0), player.GameObject, startX: 20f), enemy.GameObject, true), 3);
        Assert.Same(player, enemy.LastDamageDealer);
    }

    [Fact]
    public void AnAreaBlastPushesAndDamagesEachVehicleOnceAndHurtsItsOwner()
    {
        var player = MakeTank(0, "PlayerTank");
        Game.playerTankContainer = player;
        var enemy = MakeTank(3, "EnemyTankMain");
        // The enemy now has two colliders in the blast. Handling colliders instead of vehicles
        // would take the damage and give the push twice.
        Enlist(enemy);
        // a second collider of the enemy inside the blast
        var turret = new GameObject("Turret", enemy.Transform) { Layer = enemy.GameObject.Layer };
        turret.Transform.LocalPosition = new Vec3(0, 1, 0);
        World.AddCircle(turret, 0.5f);
        var far = MakeTank(30, "EnemyTankMain");
        Enlist(far);

        var shell = LiveShell(0, new Vec3(1, 0, 0), player.GameObject, damage: 40f, startX: 0f);
        Game.Shells.BulletExplosion(true, false, true, false, shell, null);

        // The blast is at x = 1. The player, one unit away, loses 40 * 0.9 * 0.25 = 9, and the
        // enemy, two units away, loses 40 * 0.8 = 32.
        Assert.Equal(100f - 40f * 0.9f * 0.25f, player.CurrentHealth, 2);   // its own shell, 1 unit away
        Assert.Equal(100f - 40f * 0.8f, enemy.CurrentHealth, 2);            // 2 units away, counted once
        Assert.Equal(100f, far.CurrentHealth);
        // Adds up the pushes on the tank and on its turret, because a second push could have
        // landed on either body. The turret may have no body at all, which counts as zero.
        Assert.Equal(1, World.Of(enemy.GameObject).pushes + (World.bodies.TryGetValue(turret, out var tb) ? tb.pushes : 0));
        Assert.True(World.Of(enemy.GameObject).impulse.X > 0f);           // pushed away from the blast
        Assert.True(World.Of(player.GameObject).impulse.X < 0f);
        Assert.Equal(1, Playing("tankShellHitsGround"));
        Assert.True(Game.camera.shake.X > 0f);
        Assert.True(Game.camera.offset.X < 0f);                           // the camera is pushed away from the blast
    }

    [Fact]
    public void ADirectHitDamagesOnlyTheTargetWhileTheOthersInTheBlastAreJustPushed()
    {
        var target = MakeTank(2, "EnemyTankMain");
        Enlist(target);
        // This tank stands two units from the burst, well inside the blast, so its full health
        // comes from the direct hit and not from its distance.
        var near = MakeTank(4, "EnemyTankMain");
        Enlist(near);
        var shell = LiveShell(0, new Vec3(2, 0, 0), null, damage: 40f, startX: 0f);
        Game.Shells.BulletExplosion(false, true, false, true, shell, target);
        Assert.Equal(60f, target.CurrentHealth, 3);
        Assert.Equal(100f, near.CurrentHealth);
        Assert.Equal(1, World.Of(near.GameObject).pushes);
        Assert.Equal(0, World.Of(target.GameObject).pushes);
        Assert.Equal(1, Playing("tankHit"));
    }

    [Fact]
    public void AnInvinciblePlayerIsPushedButNotHurt()
    {
        var player = MakeTank(0, "PlayerTank");
        Game.playerTankContainer = player;
        Game.playerInvincible = true;
        var shell = LiveShell(2, new Vec3(1, 0, 0), null, damage: 40f);
        Game.Shells.BulletExplosion(true, false, true, false, shell, null);
        Assert.Equal(100f, player.CurrentHealth);
        Assert.Equal(1, World.Of(player.GameObject).pushes);
        // The direct hit follows a different path from the area blast above, so invincibility has
        // to hold in both.
        Game.Shells.BulletExplosion(false, true, false, true, LiveShell(2, new Vec3(0, 0, 0), null, damage: 40f), player);
        Assert.Equal(100f, player.CurrentHealth);
    }

    /// <summary>
    /// The limit is strict: a hit of exactly 10 leaves the hat on. A knocked-off hat leaves the
    /// tank's hierarchy, starts to be simulated and gets an impulse up and to the left, while the
    /// ragdoll's own hat is hidden so that it does not appear twice.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.01f, true)]
    public void OnlyAHitOfMoreThanTenKnocksTheHatOff(float damage, bool knocked)
    {
        var target = MakeTank(2, "EnemyTankMain");
        var hat = new GameObject("Hat", target.Transform);
        World.Of(hat).simulated = false;
        var ragdollHat = new GameObject("RagdollHat", target.Transform);
        target.hats = new GameObject?[] { hat };
        target.ragdollHat = ragdollHat;
        var shell = LiveShell(0, new Vec3(2, 0, 0), null, damage: damage, startX: 0f);
        Game.Shells.BulletExplosion(false, true, false, true, shell, target);
        Assert.Equal(knocked, !hat.Transform.IsChildOf(target.Transform));
        Assert.Equal(knocked, World.Of(hat).simulated);
        Assert.Equal(!knocked, ragdollHat.ActiveSelf);
        if (knocked) Assert.Equal(new Vec2(-1, 1), World.Of(hat).impulse);
    }

    [Fact]
    public void TheBlastMarkerGrowsToTheBlastAndGoesWhileShellsWithoutABlastShowNone()
    {
        // Markers already being destroyed are left out, since they can still be listed among the
        // children.
        int Markers() => Game.Transform.Children.Count(c => c.Name == Vantorra.Vehicles.WeaponTemplates.BlastMarker && !c.GameObject.IsDestroying && !c.GameObject.IsDestroyed);
        var shell = LiveShell(0, new Vec3(2, 0, 0), null);
        Game.Shells.BulletExplosion(true, false, true, false, shell, null);
        Assert.Equal(1, Markers());
        var marker = Game.Transform.Children.First(c => c.Name == Vantorra.Vehicles.WeaponTemplates.BlastMarker);
        Assert.True(marker.GetChild(1).GameObject.ActiveSelf); // the blast wave
        Run(0.2f);
        var ring = marker.GameObject.GetComponentInChildren<SpriteRenderer>()!;
        // With a blast range of 10 the ring must be between 2 and 10 after 0.2 s and already
        // fading. By 0.6 s the marker must be gone.
        Assert.InRange(ring.Transform.LocalScale.X, 0.2f * 10f, 10f);
        Assert.True(ring.Color.a < 1f);
        Run(0.4f);
        Assert.Equal(0, Markers());

        V.tanks[0].bullet.damageRange = 0f;
        Game.Shells.BulletExplosion(true, false, true, false, LiveShell(0, new Vec3(2, 0, 0), null), null);
        Assert.Equal(0, Markers());
    }
}
