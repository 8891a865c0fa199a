/*
 * Checks what SetHealth does with a vehicle's current health: the colour, blinking and size of the
 * bar, objects switched at thresholds, one-time triggers and the tint of the exhaust. The tests
 * set CurrentHealth directly and then call SetHealth, because the effects follow from that call
 * and not from the assignment. Where the bar changes over time, SetHealth and Runtime.Tick
 * alternate, one pair per simulated frame. Hats, the switch to the dead state and a bar drawn as a
 * widget image are covered as well.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Vehicles;

public class HealthTests
{
    /// <summary>
    /// Compares red, green and blue to four decimals and leaves alpha out, so a difference in
    /// transparency does not fail these tests.
    /// </summary>
    private static void AssertColor(Color want, Color got)
    {
        Assert.Equal(want.r, got.r, 4);
        Assert.Equal(want.g, got.g, 4);
        Assert.Equal(want.b, got.b, 4);
    }

    /// <summary>
    /// The bar colour lies between healthBarTo at the low end and healthBarFrom at the high end,
    /// with healthBarT as the position. For 75 of 100 that is (75 - 50) / 50 = 0.5 between yellow
    /// and green. Exactly 50 belongs to the lower half with position 1, which is plain yellow, so
    /// the colour does not jump where the halves meet.
    /// </summary>
    [Theory]
    // health, colour of the low end, colour of the high end, position between them
    [InlineData(100f, "yellow", "green", 1f)]
    [InlineData(75f, "yellow", "green", 0.5f)]
    [InlineData(50f, "red", "yellow", 1f)]
    [InlineData(25f, "red", "yellow", 0.5f)]
    [InlineData(0f, "red", "yellow", 0f)]
    public void TheBarRunsRedYellowGreenOverTheTwoHalves(float health, string to, string from, float t)
    {
        var f = new VehicleFixture();
        var v = f.Bare();
        v.CurrentHealth = health;
        v.SetHealth();
        Color Named(string n) => n switch { "red" => Vehicle.HealthRed, "yellow" => Vehicle.HealthYellow, _ => Vehicle.HealthGreen };
        AssertColor(Named(to), v.healthBarTo);
        AssertColor(Named(from), v.healthBarFrom);
        Assert.Equal(t, v.healthBarT, 4);
    }

    [Fact]
    public void APlainBarIsWhite()
    {
        var f = new VehicleFixture();
        var v = f.Bare();
        v.HealthColors = false;
        v.CurrentHealth = 30f;
        v.SetHealth();
        AssertColor(Color.White, v.healthBarTo);
        AssertColor(Color.White, v.healthBarFrom);
    }

    /// <summary>
    /// Assigning Stats also sets CurrentHealth to the full amount, so a test that wants a damaged
    /// vehicle must lower the health after the stats are in place.
    /// </summary>
    [Fact]
    public void SettingStatsFillsTheHealth()
    {
        var f = new VehicleFixture();
        var v = f.Bare(health: 40f);
        Assert.Equal(40f, v.CurrentHealth);
        Assert.Equal(1f, v.CurrentHealthPercentage);
    }

    [Fact]
    public void ThresholdObjectsSwitchAndStaySwitched()
    {
        var f = new VehicleFixture();
        var v = f.Bare();
        var smoke = new GameObject("smoke");
        smoke.SetActive(false);
        // The threshold is a fraction of full health and includes its own value: 60 of 100 leaves
        // the smoke off, 50 of 100 switches it on.
        v.setActiveAtHealth = new[] { new SetActiveAtHealth(smoke, true, 0.5f) };
        v.CurrentHealth = 60f;
        v.SetHealth();
        Assert.False(smoke.ActiveSelf);
        v.CurrentHealth = 50f;
        v.SetHealth();
        Assert.True(smoke.ActiveSelf);
        // re-asserted every call
        smoke.SetActive(false);
        v.SetHealth();
        Assert.True(smoke.ActiveSelf);
    }

    [Fact]
    public void TriggersFireOnceInListOrderAndLateOnesAreDropped()
    {
        var f = new VehicleFixture();
        var v = f.Bare();
        var fired = new List<string>();
        v.AddHealthLossTrigger(new TriggerAtHealth(() => fired.Add("a"), 0.8f));
        v.AddHealthLossTrigger(new TriggerAtHealth(() => fired.Add("b"), 0.6f));
        v.CurrentHealth = 50f; // crosses both in one frame
        v.SetHealth();
        // The second call, at unchanged health, shows that a trigger which has fired does not fire
        // again.
        v.SetHealth();
        Assert.Equal(new[] { "a", "b" }, fired);

        // at or below its threshold already: never added
        v.AddHealthLossTrigger(new TriggerAtHealth(() => fired.Add("late"), 0.5f));
        v.CurrentHealth = 10f;
        v.SetHealth();
        Assert.Equal(new[] { "a", "b" }, fired);
        // Fired triggers stay in the list; the count of two is "a" and "b", without the late one.
        Assert.Equal(2, v.triggerAtHealth.Count);

        v.ClearHealthTriggers();
        Assert.Empty(v.triggerAtHealth);
    }

    /// <summary>
    /// The first action empties the list while SetHealth is still going through it. The walk must
    /// end without an exception and must not run the second trigger, although the health has passed
    /// its threshold too.
    /// </summary>
    [Fact]
    public void ATriggerThatClearsTheListDoesNotBreakTheWalk()
    {
        var f = new VehicleFixture();
        var v = f.Bare();
        int second = 0;
        v.AddHealthLossTrigger(new TriggerAtHealth(v.ClearHealthTriggers, 0.9f));
        v.AddHealthLossTrigger(new TriggerAtHealth(() => second++, 0.9f));
        v.CurrentHealth = 10f;
        v.SetHealth();
        Assert.Empty(v.triggerAtHealth);
        Assert.Equal(0, second);
    }

    /// <summary>
    /// At a maximum of 100, a health of 32 blinks and 33 is already steady. BlinkHealth must also
    /// be set, as the last case shows with a health of only 10.
    /// </summary>
    [Theory]
    [InlineData(true, 32f, true)]
    [InlineData(true, 33f, false)]
    [InlineData(false, 10f, false)]
    public void TheBarBlinksBelowAThirdWhenAsked(bool blinkHealth, float health, bool blinks)
    {
        var f = new VehicleFixture(frame: 0.05f);
        var tank = f.Tank(0);
        tank.BlinkHealth = blinkHealth;
        tank.CurrentHealth = health;
        var bar = tank.healthBar!.GetComponent<SpriteRenderer>()!;
        // Collects the distinct colours over 20 frames, one simulated second. A blinking bar
        // passes through more than three, while a steady one must show the same colour from the
        // first frame on.
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            tank.SetHealth();
            f.Runtime.Tick(0.05f);
            seen.Add(bar.Color.ToHex());
        }
        if (blinks) Assert.True(seen.Count > 3, "the colour moves toward white and back");
        else Assert.Single(seen);
    }

    [Fact]
    public void TheBarShrinksSmoothlyToTheHealth()
    {
        var f = new VehicleFixture(frame: 0.05f);
        var tank = f.Tank(0);
        tank.CurrentHealth = 40f;
        float previous = tank.healthBar!.Transform.LocalScale.X;
        for (int i = 0; i < 40; i++)
        {
            tank.SetHealth();
            f.Runtime.Tick(0.05f);
            float x = tank.healthBar.Transform.LocalScale.X;
            // The width may never grow on the way down; the small allowance only absorbs float
            // rounding.
            Assert.True(x <= previous + 1e-5f);
            previous = x;
        }
        Assert.Equal(0.4f, previous, 2);
    }

    [Fact]
    public void ExhaustTurnsTowardTheNearDeathColourKeepingItsFade()
    {
        var f = new VehicleFixture();
        var tank = f.Tank(0);
        var fume = tank.fumes[0];
        // The alpha values are copied into an array before the health changes, so the later
        // comparison is against the fade as it was at the start.
        var alphas = fume.ColorOverLifetime!.alphaKeys.Select(k => k.alpha).ToArray();
        tank.CurrentHealth = 0f;
        tank.SetHealth();
        var c = fume.ColorOverLifetime!.Evaluate(0f);
        Assert.Equal(f.Variables.nearDeathFumesColor.r, c.r, 4);
        Assert.Equal(alphas, fume.ColorOverLifetime.alphaKeys.Select(k => k.alpha).ToArray());
        // Going back to full health must restore the bright exhaust, so the tint has to be worked
        // out from the untinted colours and not pile up on the last result.
        tank.CurrentHealth = 100f;
        tank.SetHealth();
        Assert.Equal(1f, fume.ColorOverLifetime.Evaluate(0.5f).r, 4);
    }

    /// <summary>
    /// The numeric value of HatType is the index into both hats and ragdollHats, so the enum and
    /// the two arrays must keep the same order.
    /// </summary>
    [Theory]
    [InlineData(Vantorra.Config.HatType.Normal)]
    [InlineData(Vantorra.Config.HatType.Space)]
    public void OneHatOfTheLevelsKindIsWorn(Vantorra.Config.HatType type)
    {
        var f = new VehicleFixture();
        var tank = f.Tank(3);
        tank.SetHat(type);
        for (int i = 0; i < tank.hats.Length; i++)
        {
            Assert.Equal(i == (int)type, tank.hats[i]!.ActiveSelf);
            Assert.Equal(i == (int)type, tank.ragdollHats[i]!.ActiveSelf);
        }
        Assert.Same(tank.ragdollHats[(int)type], tank.ragdollHat);
    }

    [Fact]
    public void DeathSwitchesTheLastStatesAndStopsTheLivingEffects()
    {
        var f = new VehicleFixture();
        var tank = f.Tank(0);
        // The tank is still at full health, so this object can only become active through
        // DisableAliveStuff and not by crossing its 0.25 threshold.
        var fire = tank.setActiveAtHealth.First(s => s.health == 0.25f).gameObject!;
        tank.DisableAliveStuff();
        Assert.True(fire.ActiveSelf);
        Assert.All(tank.setActiveWhileMoving, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(tank.fumes, p => Assert.Equal(0f, p.RateOverTime));
        Assert.All(tank.dustParticles, p => Assert.Equal(0f, p.RateOverTime));
    }
}

/// <summary>
/// A bar that carries a widget Image shows health through FillAmount and keeps its scale at one,
/// unlike the sprite bar of a tank. Sixty frames of 0.05 s give the fill three seconds to settle at
/// 25 / 100 = 0.25.
/// </summary>
public class HudHealthBarTests
{
    [Fact]
    public void AHudBarFillsInsteadOfScaling()
    {
        var f = new VehicleFixture(frame: 0.05f);
        var v = f.Bare();
        var bar = new GameObject("bar");
        var image = bar.AddComponent<Vantorra.Engine.Widgets.Image>();
        var frame = new GameObject("frame");
        v.SetHealthBar(bar, frame, coloredHealth: false);
        Assert.False(v.HealthColors);
        v.CurrentHealth = 25f;
        for (int i = 0; i < 60; i++)
        {
            v.SetHealth();
            f.Runtime.Tick(0.05f);
        }
        Assert.Equal(0.25f, image.FillAmount, 2);
        Assert.Equal(Vector3One, bar.Transform.LocalScale);
        Assert.Equal(1f, image.Color.r, 3);
    }

    private static readonly Vec3 Vector3One = Vec3.One;
}
