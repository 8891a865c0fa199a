/*
 * Checks the rules for tanks set up by PlayerTanks: which input drives them, when they count as
 * upside down and lose health, how a spawned tank is equipped, and how a tank is mirrored. Input
 * and angle are tested as plain functions of their arguments. The upside-down rule keeps its clock
 * in a variable owned by the caller, which passes it by reference on each step.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Vehicles;

public class PlayerTankTests
{
    /// <summary>
    /// A HUD button overrides the axis, and the axis is negated, so a positive axis and the right
    /// button both drive with -1. With the left button held, an axis of 1 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0f, -1f)]   // both buttons: the right one wins
    [InlineData(true, false, 1f, -1f)]
    [InlineData(false, true, 1f, 1f)]
    [InlineData(false, false, 1f, -1f)]
    [InlineData(false, false, -0.5f, 0.5f)]
    [InlineData(false, false, 0f, 0f)]
    public void DriveInputPrefersTheHudButtons(bool right, bool left, float axis, float expected)
        => Assert.Equal(expected, PlayerTanks.DriveInput(right, left, axis));

    /// <summary>
    /// Both limits are excluded, and negative angles are wrapped into a full turn first: -150
    /// counts as 210 and is therefore upside down.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(65f, false)]
    [InlineData(120f, false)]
    [InlineData(120.5f, true)]
    [InlineData(180f, true)]
    [InlineData(239.5f, true)]
    [InlineData(240f, false)]
    [InlineData(-150f, true)]
    public void UpsideDownIsStrictlyBetween120And240(float angle, bool upsideDown)
        => Assert.Equal(upsideDown, PlayerTanks.IsUpsideDown(angle));

    [Fact]
    public void ATankLeftOnItsRoofLosesHealthAfterTheGraceTime()
    {
        var f = new VehicleFixture();
        f.Variables.flippedOverDamageTime = 1f;
        f.Variables.flippedOverDamagePerSecond = 0.5f;
        var v = f.Bare(health: 100f);
        float time = 0f;
        v.Transform.LocalAngle = 180f;
        // The step of 0.125 is exact in binary, so the clock can be compared without tolerance.
        // The ninth call still finds it at 1.0, not above the grace time, and only adds to it.
        for (int i = 0; i < 9; i++) PlayerTanks.UpsideDownRule(v, ref time, f.Variables, 0.125f);
        Assert.Equal(100f, v.CurrentHealth); // the clock reached 1.125 s, past the grace time
        // The tenth call finds 1.125 and takes 100 * 0.5 * 0.125 = 6.25 health; the clock no
        // longer advances once damage begins.
        PlayerTanks.UpsideDownRule(v, ref time, f.Variables, 0.125f);
        Assert.Equal(100f - 100f * 0.5f * 0.125f, v.CurrentHealth, 4);
        Assert.Equal(1.125f, time);
        v.Transform.LocalAngle = 30f;
        PlayerTanks.UpsideDownRule(v, ref time, f.Variables, 0.125f);
        Assert.Equal(0f, time);
    }

    private static Tank Record() => new()
    {
        id = "tank0", prefab = "Tank/tank0",
        progression = new TankProgression
        {
            minStep = new TankProgression.Stats(10, 2, 100, 5, 4, 8),
            maxStep = new TankProgression.Stats(40, 1, 250, 8, 6, 12),
        },
        bullet = new BulletDefinition { type = BulletType.Cannon },
        tankSkins = new[] { new TankSkin(), new TankSkin { turret = "tank0/skin2/turret", wheel = "tank0/skin2/wheel" } },
    };

    /// <summary>
    /// The steps 15, 5 and 0 out of 15 place damage, health and acceleration between minStep and
    /// maxStep. Damage reaches 40, health is 100 + 150 * 5 / 15 = 150, and acceleration stays at 5.
    /// In the arena the health is a quarter of that, 37.5, while the damage is unchanged.
    /// </summary>
    [Theory]
    [InlineData(false, 150f)]
    [InlineData(true, 37.5f)]
    public void SpawnedTanksAreArmedForTheLevel(bool arena, float health)
    {
        var f = new VehicleFixture();
        var tank = Record();
        // Another tank comes first, so the record sits at index 1 and a BulletTypeIndex left at
        // zero would be noticed.
        f.Variables.tanks = new[] { new Tank { id = "other" }, tank };
        var level = new Variables.Level { hat = HatType.Space, dustColors = new[] { new Color(0.9f, 0.9f, 1f), new Color(0.8f, 0.8f, 1f) } };
        var parent = new GameObject("game");
        var t = PlayerTanks.SpawnPlayer(parent.Transform, new Vec3(3f, 4f, 0f), tank, 1, 15, 5, 0, f.Variables, level, arena);
        Assert.Same(parent.Transform, t.Transform.Parent);
        Assert.Equal(3f, t.Transform.Position.X, 4);
        Assert.Equal(1, t.BulletTypeIndex);
        Assert.Same(tank.bullet, t.BulletDef);
        Assert.True(t.BlinkHealth);
        Assert.True(t.hats[1]!.ActiveSelf);
        Assert.False(t.hats[0]!.ActiveSelf);
        Assert.Equal("tank0/skin2/turret", t.turretSprite[0].Sprite);
        Assert.Equal(level.dustColors[1], t.dustParticles[1].StartColor);
        Assert.Equal(40f, t.Stats.damage, 3);
        Assert.Equal(5f, t.Stats.acceleration, 3);
        Assert.Equal(health, t.Stats.health, 3);
        Assert.Equal(health, t.CurrentHealth, 3);
    }

    [Fact]
    public void FlippingMirrorsTheTankItsDriverAndItsTrack()
    {
        var f = new VehicleFixture();
        var tank = f.Tank(6);
        tank.Transform.Position = new Vec3(10f, 2f, 0f);
        var chain = tank.chains[0];
        // The vertices are read only after a rebuild, here and again after the flip, because they
        // must match the tank's current pose.
        chain.Rebuild(0.02f);
        var muzzle = tank.turretMarker!.Transform.Position;
        var before = new List<Vec3>();
        for (int i = 0; i < chain.PointCount; i++) before.Add(chain.Transform.TransformPoint(chain.vertices![i]));

        PlayerTanks.FlipTank(tank);
        chain.Rebuild(0.02f);

        var mirrored = tank.turretMarker.Transform.Position;
        // Mirroring about the tank's own position at x = 10 sends x to 20 - x and leaves y alone.
        // The track points below follow the same rule, index by index.
        Assert.Equal(20f - muzzle.X, mirrored.X, 3);
        Assert.Equal(muzzle.Y, mirrored.Y, 3);
        Assert.True(tank.Transform.Right.X < 0f);
        for (int i = 0; i < before.Count; i++)
        {
            var now = chain.Transform.TransformPoint(chain.vertices![i]);
            Assert.Equal(20f - before[i].X, now.X, 3);
            Assert.Equal(before[i].Y, now.Y, 3);
        }
        // the track still draws in front of the wheels
        Assert.True(chain.Transform.Position.Z < tank.wheels[0].Transform.Position.Z);
    }
}
