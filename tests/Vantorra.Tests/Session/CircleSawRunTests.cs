/*
 * Exercises the blade on the player's tank through real contacts: which vehicle it cuts, how fast
 * health drains, which sounds and spin go with it, and when it is mounted or removed. A test puts
 * a card in TankGame.BoosterOverride, then calls Game.SetPlayerBooster to apply it, and reads the
 * blade back with TankGame.MountedCircleSaw. Targets are moved onto the blade or far away, and
 * time must be stepped before saw.Victim reflects the change.
 */
using Vantorra.Boosters;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Session;

/// <summary>The circle saw on the player's tank in a live run, cutting through the real physics.</summary>
public sealed class CircleSawRunTests : LiveRun
{
    private const string Saw = "tank2CircleSaw";

    /// <summary>The player's tank carries the saw card; the tank is held still and takes no fire.</summary>
    private CircleSaw MountSaw(float value)
    {
        PlayerDataManager.AddBoosterCards(Saw, 1);
        var card = PlayerDataManager.GetBooster(Saw);
        // With both ends of the range equal, the strength is the number the test passed, whatever
        // the card's level. The override has to be in place before SetPlayerBooster reads it.
        card.minValue = card.maxValue = value;
        TankGame.BoosterOverride = card;
        Game.SetPlayerBooster();
        Game.playerInvincible = true;
        var saw = TankGame.MountedCircleSaw(Game.playerTankContainer!);
        Assert.NotNull(saw);
        return saw!;
    }

    /// <summary>A still vehicle on an enemy layer whose box sits on <paramref name="at"/>.</summary>
    private TankContainer Block(Vec3 at, float health = 1000f)
    {
        var go = new GameObject("Block", Game.Transform) { Layer = PhysicsLayers.EnemyTank };
        go.Transform.Position = at;
        var v = go.AddComponent<TankContainer>();
        v.CurrentHealth = health;
        // The collider goes on last, once the position, vehicle and health are set. Its 0.3 side
        // lets two blocks placed 0.1 apart overlap the blade together.
        go.AddComponent<BoxCollider2D>().Size = new Vec2(0.3f, 0.3f);
        return v;
    }

    /// <summary>
    /// Read afresh at each use, because the blade moves with the tank.
    /// </summary>
    private static Vec3 Blade(CircleSaw saw) => saw.Transform.Position;
    private static Vec3 Away => new(0f, -500f, 0f);

    [Fact]
    public void TheSawCutsTheFirstVehicleItTouchesByItsValuePerSecond()
    {
        var saw = MountSaw(12f);
        var first = Block(Blade(saw));
        var second = Block(Blade(saw) + new Vec3(0.1f, 0f, 0f));
        Step(0.1f);
        float a0 = first.CurrentHealth + second.CurrentHealth;
        // Either block may be touched first, so the test accepts whichever the saw chose and
        // treats the remaining one as the bystander.
        var cut = saw.Victim;
        Assert.True(cut == first || cut == second);
        var other = cut == first ? second : first;
        float otherHealth = other.CurrentHealth;
        float before = cut!.CurrentHealth;
        int steps = 0;
        for (int i = 0; i < 60; i++)
        {
            // Both blocks are put back before every tick, so contact lasts through the whole
            // measurement and the drain can be compared exactly. With a 0.02 s step, 60 ticks make
            // 1.2 s, and 12 per second takes 14.4 health.
            first.Transform.Position = Blade(saw);
            second.Transform.Position = Blade(saw) + new Vec3(0.1f, 0f, 0f);
            Rt.Tick(Time.FixedDeltaTime);
            steps++;
        }
        float seconds = steps * Time.FixedDeltaTime;
        Assert.Equal(12f * seconds, before - cut.CurrentHealth, 2);
        Assert.Equal(otherHealth, other.CurrentHealth);
        Assert.True(a0 > 0f);
        Assert.Equal(CircleSaw.CuttingSpin, saw.rotation!.speed);
        // Mounting the passive saw counts as one use, and cutting adds no more.
        Assert.Equal(1, Game.BoostersUsed);
    }

    [Fact]
    public void LosingContactEndsTheCutOnceAndRegainingStartsItThenLoops()
    {
        var saw = MountSaw(12f);
        var block = Block(Blade(saw));
        Step(0.1f);
        Assert.True(saw.didStart);
        Assert.True(saw.startSound!.IsPlaying);
        // PlayId goes up by one per play, so these baselines let the test count plays, including
        // sounds that have already finished. They are taken after the first contact, whose start
        // sound is therefore excluded.
        int ends = saw.endSound!.PlayId, starts = saw.startSound.PlayId;

        block.Transform.Position = Away;
        Step(0.5f);
        Assert.Null(saw.Victim);
        Assert.Equal(ends + 1, saw.endSound.PlayId);
        Assert.False(saw.startSound.IsPlaying || saw.damageSound!.IsPlaying);
        Assert.Equal(CircleSaw.IdleSpin, saw.rotation!.speed);

        block.Transform.Position = Blade(saw);
        // The step is kept short so that the start sound is still playing; the loop may only take
        // over once it has ended.
        Step(0.05f);
        Assert.Equal(starts + 1, saw.startSound.PlayId);
        Assert.False(saw.damageSound.IsPlaying);
        Until(() => saw.damageSound.IsPlaying, 2f, "the looping cut after the start sound");
        Assert.False(saw.startSound.IsPlaying);
        Assert.True(saw.damageSound.Loop);
        Assert.Equal(ends + 1, saw.endSound.PlayId);
    }

    [Fact]
    public void DrivingIntoARealEnemyTankTheBladeCutsItsHull()
    {
        // the real card as a first card comes: level 0, the shipped strength
        PlayerDataManager.AddBoosterCards(Saw, 1);
        TankGame.BoosterOverride = PlayerDataManager.GetBooster(Saw);
        Game.SetPlayerBooster();
        Game.playerInvincible = true;
        var tank = Game.playerTankContainer!;
        var saw = SawOn(tank);
        Assert.True(saw.Booster.GetValue() > 0f);
        // Enemies already in the run are killed and cleared first, so the one spawned next is the
        // only entry and Assert.Single can pick it out.
        foreach (var e in Game.enemies) e.vehicleContainer!.CurrentHealth = -1f;
        Game.Waves.UpdateEnemies();
        Game.StartRoutine(Game.Waves.SpawnEnemies(1, tank.Transform.Position.X + 9f));
        Step(1f);
        var enemy = Assert.Single(Game.enemies).vehicleContainer!;
        float full = enemy.CurrentHealth;

        // the player holds the drive key and meets the enemy coming the other way; no shot is fired
        float x0 = tank.Transform.Position.X;
        // The axis keeps its value until it is set back to 0 at the end of the test, like a held
        // key.
        Rt.Input.SetAxis(InputState.Horizontal, 1f);
        Until(() => saw.Victim is not null, 20f, "the blade in an enemy's hull");
        Assert.Same(enemy, saw.Victim);
        Assert.Equal(CircleSaw.CuttingSpin, saw.rotation!.speed);
        // The enemy is approaching too, so this shows that the player's own driving contributed to
        // the contact.
        Assert.True(tank.Transform.Position.X > x0 + 1f);
        Until(() => enemy.CurrentHealth < full - 5f || enemy.IsDestroyed, 5f, "the cut taking the enemy's health");
        Assert.Equal(1, Game.BoostersUsed);
        Rt.Input.SetAxis(InputState.Horizontal, 0f);
    }

    /// <summary>
    /// For tests where a missing saw means the setup failed: it throws at once instead of passing
    /// on a null.
    /// </summary>
    private static CircleSaw SawOn(TankContainer tank) => TankGame.MountedCircleSaw(tank) ?? throw new InvalidOperationException("no saw mounted");

    [Fact]
    public void APassiveSawIsMountedOnceAndANonSawBoosterRemovesIt()
    {
        var saw = MountSaw(12f);
        var tank = Game.playerTankContainer!;
        Assert.Same(tank.circleSawContainer!.Transform, saw.Transform.Parent);
        Assert.Same(tank, saw.thisVehicle);
        Assert.False(Game.PlayerBoosterReady);
        // given again (after a boss): still one saw
        Game.SetPlayerBooster();
        // A frame passes before counting, so a removal that only takes effect during the frame is
        // finished.
        Step(Frame);
        Assert.Single(tank.circleSawContainer.GetComponentsInChildren<CircleSaw>());

        PlayerDataManager.AddBoosterCards("tank0RepairKit", 1);
        TankGame.BoosterOverride = PlayerDataManager.GetBooster("tank0RepairKit");
        Game.SetPlayerBooster();
        Step(Frame);
        // The repair kit is not a saw, so applying it must also clear the blade left by the
        // previous card.
        Assert.Null(TankGame.MountedCircleSaw(tank));
    }
}
