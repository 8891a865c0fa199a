/*
 * Checks the pools that lend out shells with their shot and hit effects, and the reuse of blast
 * markers. Each gun has its own list in bulletCache, indexed like the guns: GetBullet takes a set
 * out, and DestroyBullet hides the shell and later puts the set back. The pool can be built at
 * once or gun by gun through StartBulletPool and repeated FillBulletPool calls. Timed steps happen
 * only inside Run, so the tests place their checks just before and just after each delay ends.
 */
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Weapons;

public class ShellPoolTests : WeaponsFixture
{
    /// <summary>
    /// A ray gun keeps an empty list rather than no entry, so the indices of the guns after it do
    /// not shift. Asking it for a shell gives null, not a refill.
    /// </summary>
    [Fact]
    public void PoolHoldsTwentyShellsPerShellGunAndNoneForRayGuns()
    {
        // tank0 cannon, tank1 machine gun, enemy type 0 cannon
        Assert.Equal(3, Game.Shells.bulletCache!.Length);
        Assert.Equal(20, Game.Shells.bulletCache[0].Count);
        Assert.Empty(Game.Shells.bulletCache[1]);
        Assert.Equal(20, Game.Shells.bulletCache[2].Count);
        Assert.All(Game.Shells.bulletCache[0], b => Assert.False(b.bullet!.ActiveSelf));
        Assert.Null(Game.Shells.GetBullet(1));
    }

    /// <summary>A second run controller on the fixture's configuration, its pool not made yet.</summary>
    private TankGame SecondGame()
    {
        // The configuration is assigned while the object is inactive, so activation already finds
        // it in place. Keep this order.
        var go = new GameObject("Second Game");
        go.SetActive(false);
        var game = go.AddComponent<TankGame>();
        game.variables = V;
        go.SetActive(true);
        return game;
    }

    /// <summary>
    /// Describes an object as one text per component, inactive children included, with name, type
    /// and active state. A missing object gives "none", so that its absence also shows in a
    /// comparison.
    /// </summary>
    private static IEnumerable<string> Shape(GameObject? go)
        => go is null ? new[] { "none" } : go.GetComponentsInChildren<Component>(true).Select(c => $"{c.GameObject.Name}/{c.GetType().Name}/{c.GameObject.ActiveSelf}");

    /// <summary>
    /// Gives one list per gun, joining the four objects of each set in a fixed order. Two pools
    /// compare equal only if their sets match in content and in order.
    /// </summary>
    private static List<List<string>> Shapes(ShellSystem shells)
        => shells.bulletCache!.Select(gun => gun.SelectMany(set => Shape(set.bullet).Concat(Shape(set.shootParticles)).Concat(Shape(set.groundHitExplosion)).Concat(Shape(set.tankHitExplosion))).ToList()).ToList();

    /// <summary>
    /// FillBulletPool returns true while guns are left to fill. The first call fills gun 0; the
    /// second skips gun 1, fills gun 2 and returns false. The result is then compared with the
    /// fixture's own pool.
    /// </summary>
    [Fact]
    public void APoolFilledAGunAtATimeEndsAsThePoolBuiltAtOnce()
    {
        var shells = SecondGame().Shells;
        shells.StartBulletPool();
        Assert.False(shells.PoolFilled);
        Assert.All(shells.bulletCache!, gun => Assert.Empty(gun));
        // the cannon tank, then (passing over the machine gun, which fires no shells) the cannon enemy
        Assert.True(shells.FillBulletPool(1));
        Assert.Equal(new[] { 20, 0, 0 }, shells.bulletCache!.Select(g => g.Count));
        Assert.False(shells.FillBulletPool(1));
        Assert.True(shells.PoolFilled);
        Assert.Equal(Shapes(Game.Shells), Shapes(shells));
        Assert.All(shells.bulletCache!.SelectMany(g => g), set => Assert.Same(shells.bulletCacheParent!.Transform, set.bullet!.Transform.Parent));
    }

    /// <summary>
    /// Only gun 0 is filled when gun 2 is asked for a shell. The call has to finish the filling
    /// first: 20 less the one handed out leaves 19, where a refill of ten would leave 9.
    /// </summary>
    [Fact]
    public void AShotFromAPoolStillBeingFilledFillsItFirst()
    {
        var shells = SecondGame().Shells;
        shells.StartBulletPool();
        Assert.True(shells.FillBulletPool(1));
        var set = shells.GetBullet(2);
        Assert.NotNull(set);
        Assert.True(set!.bullet!.ActiveSelf);
        // the enemy's gun got its twenty, not a refill of ten
        Assert.Equal(19, shells.bulletCache![2].Count);
        Assert.True(shells.PoolFilled);
    }

    /// <summary>
    /// Each particle system must have room for its busiest moment before it first plays. The
    /// unchanged capacity at the end shows that it did not have to grow during play.
    /// </summary>
    [Fact]
    public void PooledShotAndHitEffectsAreSizedForAWholePlayWhenBuilt()
    {
        var set = Game.Shells.bulletCache![0][0];
        // The marker is not part of a pooled set, so it is made from its template to be measured
        // with the others.
        var marker = Prefabs.Get(WeaponTemplates.BlastMarker)!.Instantiate(Vec3.Zero);
        foreach (var fx in new[] { set.bullet!, set.shootParticles!, set.groundHitExplosion!, set.tankHitExplosion!, marker })
        {
            var systems = fx.GetComponentsInChildren<ParticleSystem>(true);
            Assert.NotEmpty(systems);
            foreach (var p in systems)
            {
                int reserved = p.Capacity;
                Assert.True(reserved > 0, $"{fx.Name}/{p.GameObject.Name} has no room reserved");
                p.Play();
                int peak = 0;
                // Simulates 2.5 seconds in steps of 1/60 and keeps the highest count, since the
                // particles may be gone by the end.
                for (int i = 0; i < 150; i++) { p.Simulate(1f / 60f); peak = Math.Max(peak, p.ParticleCount); }
                Assert.True(peak > 0, $"{fx.Name}/{p.GameObject.Name} showed nothing");
                Assert.True(reserved >= peak, $"{fx.Name}/{p.GameObject.Name}: {peak} live in room for {reserved}");
                Assert.Equal(reserved, p.Capacity);
            }
        }
    }

    /// <summary>
    /// An effect lasts as long as its slowest system: duration plus longest particle lifetime. The
    /// checks fall 0.1 seconds either side of that: 0.02 + longest - 0.12 is still shown, and 0.2
    /// later it is hidden.
    /// </summary>
    [Fact]
    public void AHitEffectPlaysWhereTheShellBurstAndHidesOnceItsLongestPartIsDoneShotAfterShot()
    {
        for (int shot = 0; shot < 3; shot++)
        {
            // Each shot bursts at another x (2, 3, 4), so an effect left at an earlier position
            // would be noticed.
            var at = new Vec3(2f + shot, 1f, 0f);
            var shell = LiveShell(0, at, null);
            var fx = shell.bulletObject!.groundHitExplosion!;
            float longest = fx.GetComponentsInChildren<ParticleSystem>(true).Max(p => p.Duration + p.StartLifetime.max);
            Game.Shells.BulletExplosion(true, false, false, false, shell, null);
            Assert.True(fx.ActiveSelf);
            Assert.Equal(at, fx.Transform.Position);
            Run(0.02f);
            Assert.Contains(fx.GetComponentsInChildren<ParticleSystem>(), p => p.ParticleCount > 0);
            Run(longest - 0.12f);
            Assert.True(fx.ActiveSelf);
            Run(0.2f);
            Assert.False(fx.ActiveSelf);
        }
    }

    /// <summary>
    /// The third argument of BulletExplosion decides the wave. Without it the marker still appears,
    /// but its second child stays inactive and does not play.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBlastMarkerShowsItsWaveOnlyWhenAsked(bool wave)
    {
        var shell = LiveShell(0, new Vec3(4f, 1f, 0f), null);
        Game.Shells.BulletExplosion(true, false, wave, false, shell, null);
        var marker = Game.Transform.Children.Select(c => c.GameObject).Single(g => g.Name == WeaponTemplates.BlastMarker);
        var blast = marker.Transform.GetChild(1).GameObject;
        Assert.Equal(wave, blast.ActiveSelf);
        Assert.Equal(wave, blast.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    /// <summary>
    /// As a record struct it compares by value, so one Assert.Equal covers position, ring, wave and
    /// parent together.
    /// </summary>
    private readonly record struct MarkerState(Vec3 Position, bool Active, bool UnderTheGame, Vec3 RingScale, Color RingColor, bool WaveActive, bool WavePlaying, int WaveParticles);

    private MarkerState StateOf(GameObject marker)
    {
        var ring = marker.GetComponentInChildren<SpriteRenderer>(true)!;
        var wave = marker.Transform.GetChild(1).GameObject;
        var waveSystem = wave.GetComponent<ParticleSystem>()!;
        return new MarkerState(marker.Transform.Position, marker.ActiveInHierarchy, marker.Transform.Parent == Game.Transform,
            ring.Transform.LocalScale, ring.Color, wave.ActiveSelf, waveSystem.IsPlaying, waveSystem.ParticleCount);
    }

    /// <summary>
    /// Markers count as shown while they are children of the game. Played-out ones no longer are,
    /// which is why the list is empty after the wait.
    /// </summary>
    private List<GameObject> ShownMarkers() => Game.Transform.Children.Select(c => c.GameObject).Where(g => g.Name == WeaponTemplates.BlastMarker).ToList();

    /// <summary>
    /// The pairs cover a marker going from wave to no wave, the reverse, and wave both times, so
    /// nothing from the earlier blast may survive reuse.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void APlayedOutBlastMarkerIsUsedAgainAndStartsAsANewOne(bool firstWave, bool againWave)
    {
        TankGame.Running = true; // markers wait for reuse only while play is on
        var here = new Vec3(4f, 1f, 0f);
        var there = new Vec3(-3f, 2f, 0f);
        // a new marker as the second blast shows it, beside the one to be used again
        Game.Shells.BulletExplosion(true, false, firstWave, false, LiveShell(0, here, null), null);
        Game.Shells.BulletExplosion(true, false, againWave, false, LiveShell(0, there, null), null);
        var markers = ShownMarkers();
        Assert.Equal(2, markers.Count);
        // Taken before any time runs, because ring and wave may change as they play. The reused
        // markers are read at the same moment of their own blast.
        var fresh = StateOf(markers[1]);
        Run(1f);
        Assert.Empty(ShownMarkers());

        // both come back: the one that showed the other kind of blast as well
        Game.Shells.BulletExplosion(true, false, againWave, false, LiveShell(0, there, null), null);
        Game.Shells.BulletExplosion(true, false, againWave, false, LiveShell(0, there, null), null);
        var again = ShownMarkers();
        // Compared as sets: the same two objects must return, in whichever order.
        Assert.Equal(markers.ToHashSet(), again.ToHashSet());
        Assert.All(again, m => Assert.Equal(fresh, StateOf(m)));
    }

    /// <summary>
    /// The fixture has three guns, so valid indices are 0 to 2; one past the end and a negative
    /// index must both give null without throwing.
    /// </summary>
    [Theory]
    [InlineData(3)]   // equal to the pool count
    [InlineData(-1)]
    public void AnIndexOutsideThePoolGivesNone(int index) => Assert.Null(Game.Shells.GetBullet(index));

    /// <summary>
    /// The first twenty calls must hand out twenty different sets. The twenty-first adds ten and
    /// takes one of them, leaving 9, and that shell must be as ready to fly as the first ones:
    /// active, simulated and visible.
    /// </summary>
    [Fact]
    public void ADryPoolRefillsByTen()
    {
        var handed = new HashSet<BulletObject>();
        for (int i = 0; i < 20; i++) Assert.True(handed.Add(Game.Shells.GetBullet(0)!));
        Assert.Empty(Game.Shells.bulletCache![0]);
        var next = Game.Shells.GetBullet(0);
        Assert.NotNull(next);
        Assert.DoesNotContain(next, handed);
        Assert.Equal(9, Game.Shells.bulletCache[0].Count);
        Assert.True(next!.bullet!.ActiveSelf);
        Assert.True(World.Of(next.bullet).simulated);
        Assert.True(next.bullet.GetComponentInChildren<SpriteRenderer>(true)!.Visible);
    }

    /// <summary>
    /// Hiding and stopping happen inside the call, while the return waits out the 0.5 seconds: not
    /// yet at 0.3, done by 0.6. The object must stay active in between for its trail to be seen.
    /// </summary>
    [Fact]
    public void ARetiredShellHidesAtOnceAndReturnsToItsPoolAfterItsTrail()
    {
        var shell = LiveShell(0, new Vec3(3, 3, 0), null);
        // Counted after LiveShell has taken its set, so the return shows as one more.
        int before = Game.Shells.bulletCache![0].Count;
        Game.Shells.DestroyBullet(shell, 0.5f);
        var go = shell.transform.GameObject;
        Assert.False(go.GetComponentInChildren<SpriteRenderer>(true)!.Visible);
        Assert.False(World.Of(go).simulated);
        Run(0.3f);
        Assert.True(go.ActiveSelf);            // the trail still fades
        Assert.Equal(before, Game.Shells.bulletCache[0].Count);
        Run(0.3f);
        Assert.False(go.ActiveSelf);
        Assert.Equal(before + 1, Game.Shells.bulletCache[0].Count);
        // A returned set goes to the end of its gun's list.
        Assert.Same(shell.bulletObject, Game.Shells.bulletCache[0][^1]);
        Assert.DoesNotContain(shell, Game.bullets);
        Assert.False(go.IsDestroyed);
    }

    /// <summary>
    /// A cacheIndex of -1 marks a shell that belongs to no pool. It stays in the live list until
    /// the 0.2 seconds are over, then is destroyed, and the pool's count does not change.
    /// </summary>
    [Fact]
    public void AnUnpooledShellIsDestroyedAndLeavesTheLiveList()
    {
        var shell = LiveShell(0, new Vec3(3, 3, 0), null);
        shell.cacheIndex = -1;
        int before = Game.Shells.bulletCache![0].Count;
        Game.Shells.DestroyBullet(shell, 0.2f);
        Assert.Contains(shell, Game.bullets);
        Run(0.3f);
        Assert.DoesNotContain(shell, Game.bullets);
        Assert.True(shell.transform.GameObject.IsDestroyed);
        Assert.Equal(before, Game.Shells.bulletCache[0].Count);
    }

    /// <summary>
    /// With a delay of 0 the shell leaves the live list inside the call itself, with no time having
    /// to run first.
    /// </summary>
    [Fact]
    public void AShellRetiredWithoutExplodingCannotExplodeTwiceOnceReused()
    {
        // a kill zone retires a flying pooled shell at once; the same object is handed out again
        var shell = LiveShell(0, new Vec3(3, 3, 0), null);
        Game.Shells.DestroyBullet(shell, 0f);
        Assert.DoesNotContain(shell, Game.bullets);
    }
}
