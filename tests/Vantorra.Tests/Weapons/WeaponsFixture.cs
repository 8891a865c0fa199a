/*
 * Sets up a small game that weapon tests derive from and drive by hand. The constructor points the
 * static hooks for randomness, combat physics, vehicle configuration and sound at this instance,
 * then activates the game and builds its shell pool. Tests place vehicles with MakeTank, make them
 * enemies with Enlist, put shells in flight with LiveShell, and move time on with Run. Game, V and
 * World are shared by all these helpers, so a change to V in a test reaches what is made after it.
 */
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Weapons;

/// <summary>
/// A run controller over a scripted physics world, with a small configuration (a cannon tank,
/// a machine-gun tank, a cannon enemy type), a sound table whose plays can be counted, and
/// helpers to place vehicles.
/// </summary>
public class WeaponsFixture : IDisposable
{
    protected readonly Runtime Rt;
    protected readonly ScriptedWorld World = new();
    protected readonly Variables V;
    protected readonly TankGame Game;

    /// <summary>
    /// MakeSounds adds a clip for each of these names, so a sound that a test wants to count must
    /// be listed here.
    /// </summary>
    public static readonly string[] SoundNames = { "tankShellHitsGround", "tankHit", "tankGunReloaded", "playerTankFiring", "machineGunMiss", "flamerFiring", "lightningFiring", "minigunFiring" };

    public WeaponsFixture()
    {
        Rt = new Runtime(7, PhysicsLayers.Table);
        GameRandom.Seed(7);
        CombatPhysics.World = World;
        WeaponTemplates.RegisterAll();
        V = MakeVariables();
        Vehicle.ConfigSource = () => V;
        // The object stays inactive until its variables and sounds are set, so that nothing run by
        // activation finds them missing.
        var go = new GameObject("Game");
        go.SetActive(false);
        Game = go.AddComponent<TankGame>();
        Game.variables = V;
        Game.audioMap = MakeSounds();
        go.SetActive(true);
        AudioMap.SessionObject = go;
        // LiveShell takes its shells from this pool, so it has to be built before any test body
        // runs.
        Game.Shells.BuildBulletPool();
    }

    /// <summary>
    /// xUnit calls this after each test; it is virtual so that a derived fixture can add its own
    /// cleanup.
    /// </summary>
    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Makes a new definition at each call, so a test can change one tank's gun without touching
    /// the enemy's.
    /// </summary>
    public static BulletDefinition CannonGun() => new()
    {
        type = BulletType.Cannon, prefab = WeaponTemplates.CannonShell, shootAudioName = "playerTankFiring",
        speed = 20f, hitForce = 30f, damageRange = 10f,
    };

    public static Variables MakeVariables()
    {
        var v = new Variables();
        v.levels.Add(new Variables.Level { gravity = -10f });
        v.tanks = new[]
        {
            new Tank { id = "tank0", bullet = CannonGun() },
            new Tank { id = "tank1", bullet = new BulletDefinition { type = BulletType.Small, shootAudioName = "minigunFiring", damageRange = 30f } },
        };
        // Its self-damage scale of 0.5 differs from the general 0.25 below, so a test can tell
        // from the damage which one was applied.
        v.enemies.Add(new Variables.EnemyTank { name = "Light", bullet = CannonGun(), selfDamageScale = 0.5f });
        v.damageRangeCurve = Curve.Linear(0f, 1f, 1f, 0f);
        v.selfDamageScale = 0.25f;
        v.damageScaleDownDistance = 18f;
        v.maxDamageDistance = 38f;
        v.damageScaleDownStart = 0.75f;
        v.damageScaleDownEnd = 0.25f;
        v.cameraRecoil = 2f;
        v.cameraShootShake = 0.4f;
        v.cameraShakeExplosion = 1.5f;
        v.cameraShakeExplosionRange = 20f;
        v.cameraShakeExplosionCurve = Curve.Linear(0f, 1f, 1f, 0f);
        v.damageRangeSpriteTime = 0.4f;
        v.damageRangeSpriteGrowCurve = Curve.Linear(0f, 0.2f, 1f, 1f);
        v.damageRangeSpriteAlphaCurve = Curve.Linear(0f, 1f, 1f, 0f);
        return v;
    }

    private static AudioMap MakeSounds()
    {
        var map = new AudioMap();
        // Each clip is 3 s of silence (44100 * 3 samples at 44100 a second), long enough to be
        // still playing after a short run.
        foreach (var name in SoundNames)
            map.Add(name, new[] { new AudioMap.AudioClipWithVolume(new AudioClip(name, new float[44100 * 3], 44100, 1), 1f) });
        return map;
    }

    /// <summary>Sounds of that name playing right now (each play makes one object under the session).</summary>
    protected int Playing(string name)
    {
        // Sounds are found as children of the game's object because the constructor made it
        // AudioMap.SessionObject; destroyed ones are left out.
        int n = 0;
        foreach (var child in Game.Transform.Children)
            if (child.GameObject.Name == name && GameObject.IsAlive(child.GameObject)) n++;
        return n;
    }

    /// <summary>A tank at (x, 0) with a one-unit collider, its gun and its turret marker pointing along +x.</summary>
    protected TankContainer MakeTank(float x, string layer, BulletDefinition? gun = null, float health = 100f,
        float damage = 40f, float reload = 1f, int bulletTypeIndex = 0)
    {
        // Kept inactive until stats, gun and turret marker are in place, as with the game object
        // above.
        var go = new GameObject("Tank");
        go.SetActive(false);
        go.Layer = World.Layer(layer);
        go.Transform.Position = new Vec3(x, 0f, 0f);
        var tank = go.AddComponent<TankContainer>();
        tank.variables = V;
        tank.Stats = new TankProgression.Stats(damage, reload, health, 100f, 500f, 100f);
        tank.BulletDef = gun;
        tank.BulletTypeIndex = bulletTypeIndex;
        var marker = new GameObject("Muzzle", go.Transform);
        // Relative to the tank: for a tank at x = 3 the muzzle is at (3.8, 0.5).
        marker.Transform.LocalPosition = new Vec3(0.8f, 0.5f, 0f);
        tank.turretMarker = marker;
        go.SetActive(true);
        // The circle reaches one unit to each side, so a shot along +x at a tank at x = 8 meets it
        // at 7.
        World.AddCircle(go, 1f);
        World.Of(go);
        return tank;
    }

    /// <summary>Makes a vehicle an enemy of the session.</summary>
    protected Enemy Enlist(Vehicle v, int typeIndex = 0)
    {
        // The link is made both ways and the enemy also joins the game's list. typeIndex must
        // exist in V.enemies, which holds only index 0 unless a test adds more.
        var e = new Enemy { settings = V.enemies[typeIndex], vehicleContainer = v, typeIndex = typeIndex };
        v.Enemy = e;
        Game.enemies.Add(e);
        return e;
    }

    /// <summary>A shell record at a position, taken from the pool of a gun.</summary>
    protected Bullet LiveShell(int pool, Vec3 at, GameObject? owner, float damage = 40f, float startX = 0f)
    {
        // The same index picks the pool and the entry in bulletDefs, so it must be valid for both.
        var set = Game.Shells.GetBullet(pool)!;
        set.bullet!.Transform.Position = at;
        // startX is not taken from the position: a shell placed at x = 25 with the default counts
        // as fired from 0.
        var b = new Bullet
        {
            transform = set.bullet.Transform, bulletObject = set, owner = owner, damage = damage, startX = startX,
            definition = Game.Shells.bulletDefs[pool]!, cacheIndex = pool,
        };
        Game.bullets.Add(b);
        // The record is reachable from the game's list and from the shell object itself, so both
        // must be set.
        set.bullet.GetComponent<BulletContainer>()!.Bullet = b;
        return b;
    }

    /// <summary>
    /// Steps of 0.02 s, so Run(1f) makes about 50.
    /// </summary>
    protected void Run(float seconds) => Rt.RunFor(seconds, 0.02f);
}
