/*
 * Checks that a raised force field takes the hits meant for its owner, pushes other vehicles away
 * and sits where its owner needs it, all in a live run stepped frame by frame. Raise gives a
 * vehicle a made-up card and steps until the field has grown in. QuietRoad clears the enemies and
 * creates the gun that ShellAtTank names as the shooter, so it has to run before a shell is fired.
 * TankHealth has to run before Raise, because the field's strength is computed from the owner's
 * health. The tests then compare field.health and Tank.CurrentHealth to see who took the damage.
 */
using Vantorra.Boosters;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Session;

/// <summary>The force field in a live run, through the session and the physics.</summary>
public sealed class ForceFieldRunTests : LiveRun
{
    /// <summary>A force-field card whose value is <paramref name="value"/>.</summary>
    private static Booster Card(float value) => new()
    {
        id = "testForceField",
        type = BoosterGameplayType.ForceField,
        activationType = BoosterGameplayActivation.Active,
        minValue = value,
        maxValue = value,
        Count = 1,
    };

    private TankContainer Tank => Game.playerTankContainer!;

    /// <summary>
    /// Puts the card on the owner first, since the field reads its strength from it, then steps a
    /// tenth of a second past the appear time so that callers get a fully grown field. The closing
    /// assert stops a test here if the field died while growing.
    /// </summary>
    private ForceField Raise(Vehicle owner, float value)
    {
        owner.Booster = Card(value);
        var field = Game.RaiseForceField(owner);
        Step(ForceField.AppearTime + 0.1f);
        Assert.False(field.IsDestroyed);
        return field;
    }

    /// <summary>
    /// Goes through the real input path instead of calling RaiseForceField. The override must be in
    /// place before SetPlayerBooster, which hands that card to the tank, and one frame after the
    /// press is enough for the booster to count as used.
    /// </summary>
    [Fact]
    public void TheBoosterKeyRaisesAFieldUnderTheControllerWithTheTanksCard()
    {
        Game.playerInvincible = true;
        TankGame.BoosterOverride = PlayerDataManager.GetBooster("tank1ForceField", 3, 2);
        Game.SetPlayerBooster();
        Assert.True(Game.PlayerBoosterReady);
        Rt.Input.PressButton(InputState.Booster);
        Step(Frame);
        Assert.Equal(1, Game.BoostersUsed);
        var fields = new List<ForceField>();
        Game.GameObject.GetComponentsInChildren(fields, true);
        var field = Assert.Single(fields);
        Assert.Same(Game.Transform, field.Transform.Parent);
        Assert.Same(Tank, field.attachedVehicle);
        Assert.Equal(Tank.Booster.id, field.Booster.id);
        Assert.Equal(Tank.Booster.Level, field.Booster.Level);
        Step(1f);
        // Full health is the card's value interpolated between minHealth and maxHealth, times the
        // owner's health stat. For a 200-point tank the other tests get 20 at value 0 and 30 at
        // value 0.5.
        Assert.Equal(MathUtil.Lerp(field.minHealth, field.maxHealth, Tank.Booster.GetValue()) * Tank.Stats.health, field.fullHealth, 3);
    }

    [Fact]
    public void TheFieldAppearsAroundItsOwnerAndFollowsIt()
    {
        Game.playerInvincible = true;
        var field = Raise(Tank, 0.5f);
        Assert.Equal(PhysicsLayers.ForceField, field.GameObject.Layer);
        Assert.Same(Game.Transform, field.Transform.Parent);
        // By now the growth and fade-in have ended, so scale and alpha are compared with their
        // final values.
        Assert.Equal(Tank.forceFieldScale, field.Transform.LocalScale.X, 3);
        Assert.Equal(1f, field.GetComponent<SpriteRenderer>()!.Color.a, 3);
        var p = Tank.Transform.Position;
        Assert.Equal(p.X + Tank.forceFieldOffset.X, field.Transform.Position.X, 2);
        Assert.Equal(p.Y + Tank.forceFieldOffset.Y, field.Transform.Position.Y, 2);
    }

    /// <summary>The player's tank with <paramref name="health"/> points of full (and current) health.</summary>
    private void TankHealth(float health)
    {
        // The stats are read, changed and assigned back, so the new value arrives even if the
        // property hands out a copy. CurrentHealth is set as well, so that a later check against
        // the same number means no damage at all.
        var stats = Tank.Stats;
        stats.health = health;
        Tank.Stats = stats;
        Tank.CurrentHealth = health;
    }

    /// <summary>An enemy's shell of <paramref name="damage"/> flying at the tank from 6 units ahead.</summary>
    private Bullet ShellAtTank(float damage)
    {
        // Picks the first cannon definition; the same index fetches the shell object and is stored
        // as cacheIndex, so the two must stay in step.
        int index = Enumerable.Range(0, Game.Shells.bulletDefs.Count).First(i => Game.Shells.bulletDefs[i]?.type == BulletType.Cannon);
        var set = Game.Shells.GetBullet(index)!;
        var shell = set.bullet!;
        // Six units at 12 units per second take about half a second, well inside the two seconds
        // the tests wait for the hit.
        var start = Tank.Transform.Position + new Vec3(6f, 0.4f, -0.1f);
        shell.Transform.SetPositionAndRotation(start, System.Numerics.Quaternion.Identity);
        shell.SetActive(true);
        var bullet = new Bullet
        {
            transform = shell.Transform,
            definition = Game.Shells.bulletDefs[index]!,
            owner = gun,
            damage = damage,
            startX = start.X,
            bulletObject = set,
            cacheIndex = index,
        };
        // The session has to know the bullet before it flies, because the tests treat its removal
        // from this list as the sign that something took it.
        Game.bullets.Add(bullet);
        (shell.GetComponent<BulletContainer>() ?? shell.AddComponent<BulletContainer>()).Bullet = bullet;
        CombatPhysics.World!.Launch(shell, new Vec2(-12f, 0f), 0f);
        return bullet;
    }

    /// <summary>
    /// Stays null until QuietRoad runs; shells carry it as their owner so that they don't count as
    /// the player's own.
    /// </summary>
    private GameObject gun = null!;

    /// <summary>No waves, no enemies: only what a test puts in the road meets the tank.</summary>
    private void QuietRoad()
    {
        gun = new GameObject("EnemyGun", Game.Transform);
        foreach (var e in Game.enemies) if (e.vehicleContainer is { } v) GameObject.Destroy(v.GameObject);
        Game.enemies.Clear();
        Tank.SetMovement(0f);
    }

    /// <summary>
    /// Spawns the named enemy dx units ahead of the tank and half a unit above it, in the
    /// controller's local space. An unknown name gives index -1, and the lookup below then throws.
    /// </summary>
    private Vehicle Enemy(string name, float dx)
    {
        var v = Game.variables;
        int type = v.enemies.FindIndex(e => e.name == name);
        var enemy = new Enemy { settings = v.enemies[type], typeIndex = type };
        var at = Game.ToLocal(Tank.Transform.Position);
        var vehicle = Game.Waves.CreateEnemyVehicle(enemy, new Vec3(at.X + dx, at.Y + 0.5f, 0f));
        Game.enemies.Add(enemy);
        return vehicle;
    }

    /// <summary>
    /// A field with any health left swallows the entire hit: 30 - 40 leaves -10, and the missing 10
    /// points are not passed on to the tank. The negative value can still be read here because the
    /// field is only removed on the following frame.
    /// </summary>
    [Fact]
    public void ABigShellIsSwallowedWholeAndTheSpentFieldGoesAtTheNextFrame()
    {
        QuietRoad();
        TankHealth(200f);
        var field = Raise(Tank, 0.5f);
        Assert.Equal(30f, field.fullHealth, 3);
        Assert.Equal(30f, field.health, 3);

        var bullet = ShellAtTank(40f);
        Until(() => !Game.bullets.Contains(bullet), 2f, "the shell to be taken");
        Assert.Equal(-10f, field.health, 3);
        var sparks = Assert.Single(field.particles);
        Assert.InRange(sparks.ParticleCount, 10, 19);
        Step(Frame);
        Assert.True(field.IsDestroyed || !GameObject.IsAlive(field.GameObject));
        // the breaking hit's sparks outlive the bubble, then go
        Assert.True(GameObject.IsAlive(sparks.GameObject));
        Step(1f);
        Assert.False(GameObject.IsAlive(sparks.GameObject));
        Assert.Equal(200f, Tank.CurrentHealth);
    }

    /// <summary>
    /// Three 8-point shells use up the 20 points as 12, 4 and -4, and the tank stays at 200 through
    /// the third one even though that shell overdraws the field. The short step after each hit
    /// gives a spent field time to be removed before the next check.
    /// </summary>
    [Fact]
    public void TheFieldTakesItsShareOfShellsThenBreaksAndLaterShellsHitTheTank()
    {
        QuietRoad();
        TankHealth(200f);
        var field = Raise(Tank, 0f); // 20 points
        float[] left = { 12f, 4f, -4f };
        foreach (float expected in left)
        {
            var bullet = ShellAtTank(8f);
            Until(() => !Game.bullets.Contains(bullet), 2f, "the shell to be taken");
            Assert.Equal(expected, field.health, 3);
            Assert.Equal(200f, Tank.CurrentHealth);
            Step(0.2f);
        }
        Assert.True(field.IsDestroyed);

        var last = ShellAtTank(8f);
        Until(() => Tank.CurrentHealth < 200f, 2f, "the shell to hit the tank");
    }

    [Fact]
    public void AnEnemyFlameIsAbsorbedByTheFieldInsteadOfBurningTheTank()
    {
        QuietRoad();
        TankHealth(200f);
        var field = Raise(Tank, 1f); // 40 points
        var flamer = Enemy("FlameTank", 6f);
        Step(0.3f);
        // The baseline is taken after the flamer has settled, so only what happens while it fires
        // is measured.
        float before = field.health;
        // The trigger is held by calling Shoot(true) on each of 60 frames, one second of flame,
        // and then released.
        for (int i = 0; i < 60; i++)
        {
            flamer.Shoot(true);
            Step(Frame);
        }
        flamer.Shoot(false);
        Assert.True(field.health < before, "the field took none of the flame");
        Assert.Equal(200f, Tank.CurrentHealth);
    }

    [Fact]
    public void AVehicleIsPushedAwayAtMostOncePerFrame()
    {
        QuietRoad();
        Game.playerInvincible = true;
        var field = Raise(Tank, 0.5f);
        var enemy = Enemy("LightTank", 4f);
        Step(0.2f);
        // Two solid colliders of the same vehicle are needed to show that the limit counts
        // vehicles and not colliders.
        var colliders = enemy.GameObject.GetComponentsInChildren<Collider2D>().Where(c => !c.IsTrigger).Take(2).ToArray();
        Assert.Equal(2, colliders.Length);
        var body = enemy.GetComponent<Rigidbody2D>()!;

        // Returns the size of the push as change in velocity times mass, which can be compared
        // directly with pushForce. Clearing vehiclesDamaged stands for the start of a new frame,
        // and calling the trigger handler directly keeps the physics from adding anything in
        // between.
        float Push(params Collider2D[] entering)
        {
            field.vehiclesDamaged.Clear();
            var v0 = body.Velocity;
            foreach (var c in entering) field.OnTriggerEnter2D(c);
            return (body.Velocity - v0).Length() * body.Mass;
        }

        // two of its colliders entering in one frame push it once, away from the field
        float once = Push(colliders[0]);
        Assert.Equal(field.pushForce, once, 1);
        Assert.Equal(once, Push(colliders[0], colliders[1]), 1);
        // The enemy stands ahead of the tank, so away from the field means towards positive X.
        Assert.True(body.Velocity.X > 0f);
        // the owner is never pushed by its own field
        var own = Tank.GetComponent<Rigidbody2D>()!;
        var ownBefore = own.Velocity;
        field.OnTriggerEnter2D(Tank.GameObject.GetComponentsInChildren<Collider2D>().First(c => !c.IsTrigger));
        Assert.Equal(ownBefore, own.Velocity);
    }

    /// <summary>
    /// Both vehicles get the same offset, and the enemy's is applied with both axes negated: an
    /// enemy at X 18 has its field at 17.5, while a tank at X 10 has it at 10.5.
    /// </summary>
    [Fact]
    public void AnEnemysFieldSitsOnTheOtherSidesLayerWithItsOffsetMirrored()
    {
        QuietRoad();
        Game.playerInvincible = true;
        var enemy = Enemy("HeavyTank", 8f);
        enemy.forceFieldOffset = new Vec3(0.5f, 0.3f, 0f);
        Tank.forceFieldOffset = new Vec3(0.5f, 0.3f, 0f);
        var theirs = Raise(enemy, 0.5f);
        var ours = Raise(Tank, 0.5f);
        Step(Frame);
        foreach (var (field, owner, sign, layer) in new[] { (ours, (Vehicle)Tank, 1f, PhysicsLayers.ForceField), (theirs, enemy, -1f, PhysicsLayers.ForceFieldRight) })
        {
            Assert.Equal(layer, field.GameObject.Layer);
            var p = owner.Transform.Position;
            Assert.Equal(p.X + sign * 0.5f, field.Transform.Position.X, 2);
            Assert.Equal(p.Y + sign * 0.3f, field.Transform.Position.Y, 2);
        }
    }
}
