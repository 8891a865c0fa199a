/*
 * Follows objects that are put away and reused through a real game on the fixture's runtime. Each
 * test holds on to the first object, advances time until it is put away, asks for a new one and
 * checks that the same object returns with fresh state. Coins come from game.Waves, explosions and
 * scrap plates from game.Wrecks, while Game, Spawn and Player set the scene. The last test uses
 * the same runtime clock to time the pauses of the enemy routine.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Player;
using Vantorra.Session;
using Vantorra.Tests.Player;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Enemies;

/// <summary>Coins, wreck explosions and scrap plates are put away and used again: a reused one must be as good as new.</summary>
public class ReuseTests : PlayerFixture
{
    private static TankGame Game()
    {
        var game = new GameObject("Game").AddComponent<TankGame>();
        game.variables = Content.Shipped.Variables;
        return game;
    }

    /// <summary>
    /// Places the vehicle 2 above the surface at x and lists it in game.enemies by hand.
    /// StartEnemyLogic is not called, so no behaviour routine is started here.
    /// </summary>
    private static Vehicle Spawn(TankGame game, int type, float x)
    {
        var e = new Enemy { settings = game.variables.enemies[type], typeIndex = type };
        var v = game.Waves.CreateEnemyVehicle(e, new Vec3(x, game.SurfaceLocalY(x) + 2f, 0f));
        game.enemies.Add(e);
        return v;
    }

    /// <summary>
    /// Puts a tank at the given place and makes it the game's player, which is what lets coins be
    /// collected or left behind.
    /// </summary>
    private static TankContainer Player(TankGame game, Vec3 at)
    {
        // Templates outlive a single call, so they are registered only when the lookup finds none.
        if (Prefabs.Get(TankTemplates.TemplateName("tank0")) is null) TankTemplates.RegisterDefaults();
        var player = Prefabs.Instantiate(TankTemplates.TemplateName("tank0"), at, System.Numerics.Quaternion.Identity, game.Transform)!
            .GetComponent<TankContainer>()!;
        player.Stats = new TankProgression.Stats(10f, 1f, 100f, 4f, 12f, 10f);
        game.playerTankContainer = player;
        return player;
    }

    /// <summary>
    /// The player is set down exactly on the first of two coins, so one tick collects that one and
    /// leaves the other.
    /// </summary>
    [Fact]
    public void ACollectedCoinComesBackUncollectedUprightAndCanBeCollectedAgain()
    {
        var game = Game();
        game.Waves.SpawnCoins(10f, 2);
        var first = game.Waves.coinParent!.GetComponentsInChildren<Coin>();
        Rt.RunFor(0.3f, 0.02f);
        var player = Player(game, first[0].Transform.Position);
        Rt.Tick(0.02f);
        Assert.True(first[0].collected);
        Assert.False(first[0].GameObject.ActiveSelf);
        // One spare and one coin paid show that the second coin was not touched.
        Assert.Equal(1, game.Waves.SpareCoinCount);
        Assert.Equal(1, game.Counters.coinsGotten);

        // the next row takes the collected coin: same object, fresh state, at its new place
        game.playerTankContainer = null;
        game.Waves.SpawnCoins(60f, 1);
        // The count falling back to 0 shows the coin was taken out of the spares, not copied.
        Assert.Equal(0, game.Waves.SpareCoinCount);
        var coin = first[0];
        Assert.True(coin.GameObject.ActiveInHierarchy);
        Assert.False(coin.collected);
        // Scale, flag and active state all have to be reset on reuse, or the coin would come back
        // looking or acting collected.
        Assert.Equal(Vec3.One, coin.Transform.LocalScale);
        var local = game.ToLocal(coin.Transform.Position);
        Assert.Equal(60f, local.X, 3);
        // Coins float half a unit above the surface at their x.
        Assert.Equal(game.SurfaceLocalY(60f) + 0.5f, local.Y, 3);
        // Inactive coins are counted too, so a total of two proves that no third coin was created
        // for the new row.
        Assert.Equal(2, game.Waves.coinParent.GetComponentsInChildren<Coin>(true).Count);

        // and it pays once more when the player drives into it
        game.playerTankContainer = player;
        player.Transform.Position = coin.Transform.Position;
        Rt.Tick(0.02f);
        Assert.True(coin.collected);
        // Had the collected flag survived the reuse, this would still be 1.
        Assert.Equal(2, game.Counters.coinsGotten);
    }

    /// <summary>
    /// The coin at 10 lies 190 behind the player. It goes to the spares like a collected one, but
    /// the flag and the counter must stay untouched.
    /// </summary>
    [Fact]
    public void ACoinThePlayerLeftFarBehindIsPutAwayWithoutPaying()
    {
        var game = Game();
        game.Waves.SpawnCoins(10f, 1);
        var coin = game.Waves.coinParent!.GetComponentsInChildren<Coin>()[0];
        Player(game, new Vec3(200f, 2f, 0f));
        Rt.Tick(0.02f);
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.False(coin.collected);
        Assert.Equal(0, game.Counters.coinsGotten);
        Assert.Equal(1, game.Waves.SpareCoinCount);
    }

    [Fact]
    public void TheNextWreckReusesTheFadedOnesExplosionAndScrapsAsIfNew()
    {
        var game = Game();
        DestructionTests.OnTheHills(Rt, game);
        // Far above the two kills made here, so that they do not reach the count for a boss.
        game.Counters.nextBossKillCount = 100;
        var a = Spawn(game, 0, 20f);
        Rt.Tick(1f / 60f);
        game.DestroyVehicle(a, 1.5f);
        // Single fails on none as well as on several, so it also checks that one wreck makes
        // exactly one explosion.
        var boom = game.Transform.Children.Select(t => t.GameObject).Single(g => g.GetComponent<VehicleExplosion>() is not null);
        // The list is a snapshot: the same plates are compared again after the first wreck is
        // gone, so the query must not run later.
        var scraps = a.GetComponent<Wreck>()!.parts.Where(p => p.GetComponent<ThrownScrap>() is not null).ToList();
        // Needed because Assert.All passes on an empty list, which would make the checks on the
        // plates below worthless.
        Assert.NotEmpty(scraps);
        game.Wrecks.StartFades();
        Rt.RunFor(WreckFadeSeconds + 0.5f, 0.05f);
        // The hull is really destroyed, while its explosion and plates are only switched off and
        // kept for the next wreck.
        Assert.False(GameObject.IsAlive(a.GameObject));
        Assert.False(boom.ActiveSelf);
        Assert.All(scraps, s => Assert.False(s.ActiveSelf));
        Assert.Equal(scraps.Count, game.Wrecks.SpareScrapCount);

        var b = Spawn(game, 0, 40f);
        Rt.Tick(1f / 60f);
        game.DestroyVehicle(b, 1.5f);
        // the same explosion plays again from the start at the new wreck
        Assert.True(boom.ActiveInHierarchy);
        // A second explosion, active or not, would fail here.
        Assert.Single(game.Transform.Children, t => t.GameObject.GetComponent<VehicleExplosion>() is not null);
        // The first wreck was at 20 and the new one is at 40, so anything beyond 35 means the
        // explosion was moved along.
        Assert.True(game.ToLocal(boom.Transform.Position).X > 35f);
        Rt.Tick(1f / 60f);
        Assert.All(boom.GetComponentsInChildren<ParticleSystem>(), p => Assert.True(p.IsAlive));
        Assert.True(boom.GetComponent<ParticleSystem>()!.ParticleCount > 0);

        // the plates fly again from the new hull, opaque, spinning and not yet at rest
        var again = b.GetComponent<Wreck>()!.parts.Where(p => p.GetComponent<ThrownScrap>() is not null).ToList();
        Assert.NotEmpty(again);
        // One returning plate is enough, since the new wreck may also throw plates that were made
        // fresh.
        Assert.Contains(again, scraps.Contains);
        foreach (var s in again)
        {
            Assert.True(s.ActiveInHierarchy);
            Assert.Equal(1f, s.GetComponent<SpriteRenderer>()!.Color.a, 3);
            var d = s.GetComponent<Debris>()!;
            // The first flight ended at rest and faded. A plate that kept its resting flag or its
            // switched-off body would hang in the air, and one that kept its faded alpha would not
            // be seen.
            Assert.False(d.resting);
            Assert.True(d.body!.Simulated);
            Assert.InRange(game.ToLocal(s.Transform.Position).X, 38f, 42f);
        }
        // and they come to rest on the ground like new ones
        Rt.RunFor(4.9f, 0.02f);
        // The label tells in a failure message whether a reused or a new plate lies wrong.
        foreach (var s in again)
            DestructionTests.AssertLiesOnTheGround(game, s.GetComponent<Debris>()!, scraps.Contains(s) ? "reused plate" : "new plate");
    }

    /// <summary>
    /// Stands 2 from the player with a predicted miss of 0 and a gun that is never busy, so nothing
    /// but the routine's own pauses decides when it fires.
    /// </summary>
    private sealed class TimedPilot : IEnemyPilot
    {
        public readonly List<float> shotTimes = new();
        /// <summary>
        /// Set by the test to the runtime's clock; the default would stamp each shot with 0.
        /// </summary>
        public Func<float> clock = () => 0f;
        public bool PlayerPresent => true;
        public bool PlayerHasHealth => true;
        public float PlayerX => 0f;
        public float EnemyX => 2f;
        public Vec3 PlayerWorld => Vec3.Zero;
        public Vec3 EnemyWorld => new(2f, 0f, 0f);
        public float Acceleration => 1f;
        public void SetSpeed(float speed, float movement) { }
        public bool GunBusy => false;
        public void Shoot() => shotTimes.Add(clock());
        public void PlaySound(string name) { }
        public void StartAimSound() { }
        public void StopAimSound() { }
        public System.Numerics.Quaternion HullRotation => System.Numerics.Quaternion.Identity;
        public bool HasTurret => false;
        public System.Numerics.Quaternion TurretRotation { get; set; } = System.Numerics.Quaternion.Identity;
        public Vec3 MuzzlePosition => EnemyWorld;
        public float PredictMiss(BulletDefinition bullet, Vec3 start, Vec3 direction) => 0f;
        public float FrameTime => Time.DeltaTime;
    }

    /// <summary>
    /// The arguments of Shot are the aim, shoot and move times, in that order. The two patterns
    /// differ in all three, so a shared wait that kept an old length would shift the shots.
    /// </summary>
    [Fact]
    public void AnEnemysPausesKeepTheirOwnLengthsThoughTheyShareOneWait()
    {
        // move, half the aim, shoot, then the next pattern's move and half aim: the shots are
        // 0.2 + 0.5 + 0.4 = 1.1 s apart (and a few frames: each pause ends on a frame, and the routine takes a frame between rounds)
        var type = new Variables.EnemyTank
        {
            bullet = new BulletDefinition { type = BulletType.Cannon, speed = 20f },
            shots = new[] { new Variables.EnemyTank.Shot(0.4f, 0.2f, 0.3f), new Variables.EnemyTank.Shot(0.8f, 0.6f, 0.5f) },
            distanceTarget = 10f, minAngle = 0f, maxAngle = 40f, maxAimDistance = 3f, hasToBeSeenBeforeAttacks = false,
        };
        var enemy = new Enemy { settings = type };
        var pilot = new TimedPilot { clock = () => Rt.Time.Time };
        // A routine needs a component to run on; this one serves only as the host.
        var host = new GameObject("EnemyHost").AddComponent<ThrownScrap>();
        float start = Rt.Time.Time;
        host.StartRoutine(EnemyBrain.Run(enemy, pilot, new Variables { screenWidth = 14f, cameraOffset = 5f }));
        // Three shots are due by 0.5 + 1.1 + 1.1 = 2.7 s, and the rest leaves room for the extra
        // frames.
        Rt.RunFor(3.2f, 1f / 60f);

        Assert.True(pilot.shotTimes.Count >= 3, $"shots at {string.Join(", ", pilot.shotTimes)}");
        // The first shot comes after the move of 0.3 and half the aim of 0.4, so at 0.5 s, plus up
        // to four frames.
        Assert.InRange(pilot.shotTimes[0] - start, 0.5f, 0.5f + 4f / 60f);
        // Half a frame is allowed below for rounding, and five frames above for pauses that end on
        // a frame.
        Assert.InRange(pilot.shotTimes[1] - pilot.shotTimes[0], 1.1f - 0.5f / 60f, 1.1f + 5f / 60f);
        // back to the first pattern: 0.6 + 0.3 + 0.2
        Assert.InRange(pilot.shotTimes[2] - pilot.shotTimes[1], 1.1f - 0.5f / 60f, 1.1f + 5f / 60f);
    }

    /// <summary>
    /// The full stay and fade of a wreck, with a second to spare so that the clean-up has surely
    /// run.
    /// </summary>
    private const float WreckFadeSeconds = WreckSystem.WreckStayTime + WreckSystem.WreckFadeTime + 1f;
}
