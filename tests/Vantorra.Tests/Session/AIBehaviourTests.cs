/*
 * Checks how AIBehaviour chooses its behaviour, steers, fires and uses its booster, mostly by
 * letting it drive a real tank against the player's. A duel test calls Tanks first, then Booster
 * if one is needed, then StartBrain, and after that advances time with Step or StepUntil. That
 * order matters, because the brain takes in the tanks' state when it starts and again at each
 * change of behaviour. Where physics would disturb a pose just set, the test calls the brain's
 * Update directly instead of stepping. The opponent stands on the higher-X side, so a Movement of
 * 1 takes it toward the player and lower X.
 */
using Vantorra.Boosters;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Session;
using Vantorra.Vehicles;
using Flag = Vantorra.Session.AIBehaviour.BoosterReadyFlag;

namespace Vantorra.Tests.Session;

/// <summary>The arena opponent's brain driving its tank against the player's on a walled strip.</summary>
public sealed class AIBehaviourTests : ArenaDuel
{
    public AIBehaviourTests() : base(11) { }

    /// <summary>
    /// Applies the edit to every profile, so that it still holds after the brain has moved to
    /// another behaviour.
    /// </summary>
    private static AIProfileSettings[] Profiles(Action<AIProfileSettings> edit)
    {
        var all = SteadyProfiles();
        foreach (var p in all) edit(p);
        return all;
    }

    // ---- behaviour selection ----

    [Fact]
    public void WhenThePlayerFallsToAFifthTheOpponentLocksToAggressiveWhateverAsksLater()
    {
        Tanks(0);
        var profiles = Profiles(p =>
        {
            p.changeBehaviourByTime = true;
            // Equal ends leave no room for chance: the timer asks for a change every 0.3 seconds.
            p.changeBehaviourTime = new MinMaxFloat(0.3f, 0.3f);
            p.changeBehaviourByHealth = true;
            p.healthChangeBehaviours = new[] { new HealthTrigger { health = 0.5f, probability = 1f, behaviour = Behaviour.Casual } };
        });
        StartBrain(Settings(Behaviour.Defensive), profiles);
        Assert.Equal(Behaviour.Defensive, brain.CurrentBehaviour);

        // Exactly a fifth of the full health, so the boundary itself must already trigger the
        // lock.
        player.CurrentHealth = 0.2f * player.Stats.health;
        Step(Frame);
        Assert.True(brain.BehaviourLock);
        Assert.Equal(Behaviour.Aggressive, brain.CurrentBehaviour);

        // the timer, the opponent's own health trigger and a direct request all ask for another
        opponent.CurrentHealth = 0.4f * opponent.Stats.health;
        brain.SetBehaviour(Behaviour.Casual);
        // Looking after each frame catches a change that would last only one frame.
        for (int i = 0; i < 150; i++)
        {
            Step(Frame);
            Assert.Equal(Behaviour.Aggressive, brain.CurrentBehaviour);
        }
    }

    [Theory]
    [InlineData(0.5f, 1f, 1f, true)]   // certain, ahead of the health: fires on the way down
    [InlineData(0.5f, 0f, 1f, false)]  // never
    [InlineData(0.5f, 1f, 0.45f, false)] // already passed when the behaviour began: skipped
    public void AHealthChangeFiresByItsChanceOnlyWhenItsThresholdIsStillAhead(float threshold, float probability, float healthAtStart, bool changes)
    {
        Tanks(0);
        var profiles = Profiles(p =>
        {
            p.changeBehaviourByHealth = true;
            p.healthChangeBehaviours = new[] { new HealthTrigger { health = threshold, probability = probability, behaviour = Behaviour.Casual } };
        });
        // Set before the brain starts, since that is when a threshold already passed is ruled out.
        // At 0.45 a threshold of 0.5 lies behind, so the later fall to 0.3 does not fire it.
        opponent.CurrentHealth = healthAtStart * opponent.Stats.health;
        StartBrain(Settings(Behaviour.Aggressive), profiles);
        Step(Frame);
        Assert.Equal(Behaviour.Aggressive, brain.CurrentBehaviour);

        // 0.3 is below the threshold in each row, so only the chance and the starting health
        // decide the outcome.
        opponent.CurrentHealth = 0.3f * opponent.Stats.health;
        Step(2 * Frame);
        Assert.Equal(changes ? Behaviour.Casual : Behaviour.Aggressive, brain.CurrentBehaviour);
    }

    [Theory]
    [InlineData(0f, 1.0f)]
    [InlineData(499.5f, 0.6f)]
    [InlineData(999f, 0.2f)]
    [InlineData(5000f, 0.2f)]
    public void TheRatingReadsTheCurvesFromTheRangesMaxAtZeroToItsMinAtTheTop(float rating, float expected)
    {
        var s = Settings(Behaviour.Aggressive);
        s.shootReactionCurve = Curve.Linear(0f, 0f, 1f, 1f);
        s.shootReactionDelay = new MinMaxFloat(0.2f, 1.0f);
        // The factor is the rating over MaxRating, held between 0 and 1. On the straight curve
        // 499.5 gives 0.5, and the delay is 1.0 - 0.5 * (1.0 - 0.2) = 0.6. A rating of 5000 is cut
        // to 1 and gives the same 0.2 as 999.
        var b = new AIBehaviour(s, SteadyProfiles(), v.aiTargetDistances, v.aiTimePerDistance) { DifficultyFactor = MathUtil.Clamp01(rating / AIBehaviour.MaxRating) };
        Assert.Equal(expected, b.GetShootReactionDelay(), 4);
    }

    [Fact]
    public void WithTheShippedCurvesATopRatedOpponentReactsFasterAndPlacesItsBoosterTighterThanANewOne()
    {
        AIBehaviour Rated(float rating) => new(v.aiSettings, v.aiProfiles, v.aiTargetDistances, v.aiTimePerDistance) { DifficultyFactor = MathUtil.Clamp01(rating / AIBehaviour.MaxRating) };
        var strong = Rated(999f);
        var weak = Rated(0f);
        // The delays may be drawn from a range, so the order has to hold on repeated draws and not
        // just by luck on one.
        for (int i = 0; i < 50; i++)
        {
            Assert.True(strong.GetShootReactionDelay() < weak.GetShootReactionDelay());
            Assert.True(strong.GetAfterShootDelay() < weak.GetAfterShootDelay());
            Assert.True(strong.GetBoosterLocationPrecision() < weak.GetBoosterLocationPrecision());
        }
    }

    // ---- movement ----

    [Theory]
    [InlineData(0f, false)]
    [InlineData(60f, false)]
    [InlineData(80f, true)]
    [InlineData(100f, false)]
    [InlineData(260f, false)]
    [InlineData(280f, true)]
    [InlineData(300f, false)]
    public void TheTiltGuardReversesTheDriveOfATankStandingSteeplyOnEnd(float tilt, bool reversed)
    {
        Tanks(0);
        StartBrain(Settings(Behaviour.Aggressive));
        // The turn of 180 about Y faces the tank toward the player, and the tilt goes on Z. 280 is
        // the same lean as 80 to the other side; the rows at 60 and 100 show that the guard acts
        // only within a band around upright.
        opponent.Transform.EulerAngles = new Vec3(0f, 180f, tilt);
        // One direct update with no physics step, so the tank has no time to fall out of the tilt
        // just set.
        brain.Update();
        Assert.True(brain.TargetSet);
        Assert.True(brain.CurrentTarget.X < opponent.Transform.Position.X, "the target lies toward the player");
        Assert.Equal(reversed ? -1f : 1f, opponent.Movement);
    }

    [Theory]
    [InlineData(true, false)]  // the opponent stuck behind a block while the player moves about
    [InlineData(false, true)]  // the opponent free while the player camps
    public void AnAggressiveOpponentStuckOrFacingACampingPlayerHeadsForThePlayersContactPoint(bool blocked, bool playerParked)
    {
        Tanks(0);
        if (blocked)
        {
            var block = new GameObject("Block") { Layer = PhysicsLayers.Ground };
            // The block is 1 wide and 4 high, so it spans from 3 to 4 units ahead of the opponent
            // and from height 0 to 4.
            block.Transform.Position = new Vec3(opponent.Transform.Position.X - 3.5f, 2f, 0f);
            block.AddComponent<BoxCollider2D>().Size = new Vec2(1f, 4f);
        }
        StartBrain(Settings(Behaviour.Aggressive));
        // The drive flips every half second: at t = 0.2 the floor is 0 and gives 1, at t = 0.7 it
        // is 1 and gives -1. The player keeps moving, so it does not count as camping.
        if (!playerParked) stepper.playerDrive = t => MathF.Floor(t * 2f) % 2f == 0f ? 1f : -1f;

        // The wait ends on either flag, and the two checks after it make sure it was the expected
        // one alone.
        Assert.True(StepUntil(() => brain.IsStuck || brain.playerIsCamping, 5f), "the first window never closed on either");
        Assert.Equal(blocked, brain.IsStuck);
        Assert.Equal(playerParked, brain.playerIsCamping);
        // The contact point lies on the opponent's side of the player, hence the plus.
        float contact = player.Transform.Position.X + brain.GetMeleeContactDistance();
        Assert.Equal(contact, brain.CurrentTarget.X, 2);
    }

    [Fact]
    public void APatrollingOpponentThatRearsUpWhileDrivingBacksOffForTwoSeconds()
    {
        Tanks(0);
        StartBrain(Settings(Behaviour.Casual));
        brain.Update();
        Assert.Equal(1f, opponent.Movement); // the patrol lies toward the player

        opponent.Transform.EulerAngles = new Vec3(0f, 180f, 80f);
        brain.Update();
        Assert.Equal(-1f, opponent.Movement);

        // level again, it keeps backing off until the two seconds are out
        opponent.Transform.EulerAngles = new Vec3(0f, 180f, 0f);
        // 1.8 seconds is still inside the two, and the further 0.4 brings it to 2.2, past the end.
        Step(1.8f);
        Assert.Equal(-1f, opponent.Movement);
        Step(0.4f);
        Assert.Equal(1f, opponent.Movement);
    }

    [Fact]
    public void ADefensiveOpponentInItsBandThatCanHitThePlayerStopsAndFires()
    {
        Tanks(1, opponentX: 16f, playerTank: 1);
        StartBrain(Settings(Behaviour.Defensive));
        var band = brain.profile!.preferDistance;
        Assert.True(StepUntil(() => brain.CanHitPlayer, 3f), "no line of fire");
        // One more frame lets the brain act on the line of fire it has just found.
        Step(Frame);
        Assert.InRange(brain.DistanceToPlayer, band.min, band.max);
        // Inside its preferred band with a clear shot it has no reason to move, so the target is
        // dropped and the drive is zero.
        Assert.False(brain.TargetSet);
        Assert.Equal(0f, opponent.Movement);
        Assert.True(StepUntil(() => opponent.WantingToShoot, 1f), "it never fired");
    }

    [Fact]
    public void TargetsStayAPreferredDistanceOffBothWalls()
    {
        Tanks(0);
        StartBrain(Settings(Behaviour.Aggressive));
        float pmin = brain.profile!.preferDistance.min;
        // Points beyond each wall, on each wall and between them: each target must end up at least
        // the band's minimum away from both walls.
        foreach (float x in new[] { BackWallX - 50f, BackWallX, 0f, FrontWallX, FrontWallX + 50f })
        {
            brain.MoveTo(new Vec2(x, 1f));
            Assert.InRange(brain.CurrentTarget.X, BackWallX + pmin, FrontWallX - pmin);
        }
    }

    [Fact]
    public void ADirectedSearchYieldsNothingWhenTheNearestPointLiesBehind()
    {
        var points = new List<Vec2> { new(10f, 0f), new(4f, 0f) };
        Assert.Equal(new Vec2(4f, 0f), AIBehaviour.SearchForClosest(points, AIBehaviour.Direction.Left, new Vec2(5f, 0f)));
        // From 5 the distances are 5 and 1, so 4 is the nearest and lies to the left. The search
        // to the right gives null although 10 lies there, because the direction is tested on the
        // nearest point only and does not filter the list first.
        Assert.Null(AIBehaviour.SearchForClosest(points, AIBehaviour.Direction.Right, new Vec2(5f, 0f)));
        Assert.Equal(new Vec2(10f, 0f), AIBehaviour.SearchForClosest(points, AIBehaviour.Direction.Right, new Vec2(9f, 0f)));
        Assert.Null(AIBehaviour.SearchForClosest(new List<Vec2>(), AIBehaviour.Direction.Stationary, new Vec2(5f, 0f)));
    }

    // ---- firing ----

    [Fact]
    public void ACannonOpponentFiresOnceAfterItsReactionAndIsReadyAgainAfterItsAfterShootDelay()
    {
        Tanks(0, opponentX: 7f);
        StartBrain(Settings(Behaviour.Aggressive, reaction: 0.5f, afterShoot: 0.3f));
        // Minus one means not seen yet; each time is written once, at its first occurrence.
        float t = 0f, seen = -1f, fired = -1f, ready = -1f;
        int shots = 0;
        float reload = opponent.ReloadTime;
        while (t < 10f && ready < 0f)
        {
            Step(Frame);
            t += Frame;
            if (seen < 0f && brain.ShootLock) seen = t;
            // ReloadTime otherwise runs down, so a jump of more than 0.1 from one frame to the
            // next marks a shot.
            if (opponent.ReloadTime > reload + 0.1f) { shots++; if (fired < 0f) fired = t; }
            reload = opponent.ReloadTime;
            if (seen >= 0f && !brain.ShootLock) ready = t;
        }
        Assert.True(seen >= 0f, "the opponent never had a hitting aim");
        Assert.Equal(1, shots);
        // The shot must not come before the 0.5 second reaction is over. Two frames are allowed on
        // top because both times are read only at the end of a frame.
        Assert.InRange(fired - seen, 0.5f - 0.001f, 0.5f + 2 * Frame);
        float maxTime = opponent.BulletDef!.maxTime;
        // 0.8 is the reaction of 0.5 plus the after-shoot delay of 0.3. The upper end adds the
        // bullet's maxTime, since the trigger may be held that long in between.
        Assert.InRange(ready - seen, 0.8f - 0.001f, 0.8f + maxTime + 2 * Frame);
    }

    [Fact]
    public void AMachineGunOpponentHoldsItsTriggerForItsWarmUpAndThreeQuartersOfItsMagazine()
    {
        Tanks(1, opponentX: 12f, playerTank: 1);
        StartBrain(Settings(Behaviour.Aggressive));
        Assert.True(StepUntil(() => opponent.WantingToShoot, 20f), $"the machine gun never fired: at {opponent.Transform.Position.X:F2} can hit {brain.CanHitPlayer} lock {brain.ShootLock} {brain.CurrentBehaviour}");
        float held = 0f;
        while (opponent.WantingToShoot && held < 10f)
        {
            Step(Frame);
            held += Frame;
        }
        var def = opponent.BulletDef!;
        // The trigger was already down when counting began, so the lower end gives back a frame.
        // The upper end allows for a whole magazine after the warm-up.
        Assert.InRange(held, def.warmupTime + 0.75f * def.maxTime - Frame, def.warmupTime + def.maxTime + 2 * Frame);
        Assert.True(player.CurrentHealth < player.Stats.health, "the burst never reached the player");
    }

    // ---- boosters ----

    [Fact]
    public void ACircleSawOpponentIsReadyOnlyAtItsFirstBehaviourChangeAndThenUsesItAtOnce()
    {
        Tanks(2);
        Booster(BoosterGameplayType.CircleSaw);
        StartBrain(Settings(Behaviour.Aggressive));
        Step(2f);
        Assert.False(brain.boosterUsed);
        // Two seconds without a change of behaviour leave at least one condition open.
        Assert.NotEqual(Flag.All, brain.boosterReadyFlags);

        brain.SetBehaviour(Behaviour.Defensive);
        // The flags are complete as soon as the change returns, before any frame runs; the next
        // frame then uses the booster.
        Assert.Equal(Flag.All, brain.boosterReadyFlags);
        Step(Frame);
        Assert.True(brain.boosterUsed);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.9f, false)]
    public void ARepairKitOpponentBelowItsThresholdAtABehaviourChangeIsReadyByHealthAtOnce(float health, bool atOnce)
    {
        Tanks(0);
        Booster(BoosterGameplayType.RepairKit);
        StartBrain(Settings(Behaviour.Aggressive));
        // Lowered after the start but before the change, because the change is what reads the
        // health here.
        opponent.CurrentHealth = health * opponent.Stats.health;
        brain.SetBehaviour(Behaviour.Defensive);
        Assert.Equal(atOnce, brain.IsBoosterFlagSet(Flag.Health));
        Assert.True(brain.IsBoosterFlagSet(Flag.Location));

        // above it, the health condition comes when the health falls there
        opponent.CurrentHealth = 0.1f * opponent.Stats.health;
        // In the 0.9 row this fall sets the flag through the ordinary update; in the 0.3 row the
        // flag must simply still be there.
        Step(Frame);
        Assert.True(brain.IsBoosterFlagSet(Flag.Health));
    }

    [Fact]
    public void AMineGoesDownOnlyOnceTheOpponentIsWithinItsRadiusOfTheChosenSpot()
    {
        Tanks(3);
        Booster(BoosterGameplayType.Mine);
        // rolling ground: the spot is the steepest fall ahead, not where the opponent stands
        var profiles = Profiles(p => p.useBoosterTime = new MinMaxFloat(0f, 0f));
        // The ground is a wave 8 units long and 0.6 high, with its slopes steepest at multiples of
        // 4. As the profiles' booster time is zero, no timer hides the wait for the spot.
        StartBrain(Settings(Behaviour.Defensive), profiles, rating: 999f, height: x => 0.6f * MathF.Sin(x * MathF.PI / 4f));
        brain.SetBehaviour(Behaviour.Aggressive);
        bool waited = false;
        bool laid = StepUntil(() =>
        {
            if (brain.boosterUsed) return true;
            // Records a frame on which all the other conditions were met and only the place was
            // missing. An X of negative infinity means that no spot has been chosen, so such
            // frames do not count.
            if (brain.IsBoosterFlagSet(Flag.Time | Flag.Health | Flag.Movement) && !brain.IsBoosterFlagSet(Flag.Location)
                && !float.IsNegativeInfinity(brain.useBoosterLocation.X)) waited = true;
            return false;
        }, 30f);
        Assert.True(laid, "the mine never went down");
        Assert.True(waited, $"the opponent never had to drive to its spot: at {opponent.Transform.Position.X:F2}, spot {brain.useBoosterLocation.X:F2}, radius {brain.UseBoosterRadius:F2}, awake {brain.totalTimeAwake:F2}");
        float x = opponent.Transform.Position.X;
        // The position is read after the frame that laid the mine, so half a unit is allowed for
        // the tank's movement.
        Assert.True(MathF.Abs(x - brain.useBoosterLocation.X) <= brain.UseBoosterRadius + 0.5f,
            $"laid at {x:F2}, the spot {brain.useBoosterLocation.X:F2}, radius {brain.UseBoosterRadius:F2}");
        var mines = new List<Mine>();
        game.GameObject.GetComponentsInChildren(mines, true);
        Assert.Single(mines);
    }

    // ---- a duel ----

    [Fact]
    public void AnAggressiveOpponentClosesInOnAParkedPlayerAndHitsItWithinHalfAMinute()
    {
        Tanks(0);
        StartBrain(Settings(Behaviour.Aggressive, reaction: 0.6f, afterShoot: 0.4f));
        float startGap = opponent.Transform.Position.X - player.Transform.Position.X;
        float worstTilt = 0f;
        for (float t = 0f; t < 30f; t += Frame)
        {
            Step(Frame);
            // DeltaAngle brings the angle into a signed range, so a lean of 350 counts as 10 and
            // not as a tank turned over.
            worstTilt = MathF.Max(worstTilt, MathF.Abs(MathUtil.DeltaAngle(0f, opponent.Transform.EulerAngles.Z)));
        }
        float gap = opponent.Transform.Position.X - player.Transform.Position.X;
        // It must come more than five units closer, so rocking about its starting place is not
        // enough.
        Assert.True(gap < startGap - 5f, $"stayed at {gap:F1} of {startGap:F1}");
        Assert.True(player.CurrentHealth < player.Stats.health, "the player was never hit");
        Assert.True(worstTilt < 45f, $"tilted {worstTilt:F0}°");
    }
}
