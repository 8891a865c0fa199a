using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles;

/// <summary>
/// The trigger and the reload of every gun type, and the shell guns: cannon and grenade fire one
/// shell per pull, the missile gun fires bursts while held until its magazine timer is full.
/// </summary>
public partial class Vehicle
{
    /// <summary>Seconds added to the reload of a cannon or grenade shot.</summary>
    public const float ReloadGrace = 0.15f;
    private const float StepTolerance = 1e-5f;

    /// <summary>The session's enemy record when this is an enemy; empty for the player and the arena opponent.</summary>
    public Enemy? Enemy;
    /// <summary>The lightning beam's path keeper.</summary>
    public Electricity? electricity;

    /// <summary>The run this vehicle fights in, when there is one in its runtime.</summary>
    private IVehicleSession? Session => Runtime.TryGetSystem<VehicleSessionSlot>(out var slot) ? slot!.Current : null;

    /// <summary>−1 for enemies (their guns point along the negative right axis), else +1.</summary>
    public float ShotSign => Enemy is not null ? -1f : 1f;

    /// <summary>Pulls (or releases) the trigger. Returns the shell of a cannon or grenade shot.</summary>
    public GameObject? Shoot(bool val = true)
    {
        WantingToShoot = val;
        if (!val || BulletDef is null) return null;
        switch (BulletDef.type)
        {
            case BulletType.Flame:
                if (!FlameRoutine.IsRunning) FlameRoutine = StartRoutine(FlameLogic());
                return null;
            case BulletType.Small:
                if (!BulletRoutine.IsRunning) BulletRoutine = StartRoutine(SmallBulletLogic());
                return null;
            case BulletType.Missile:
                if (!BulletRoutine.IsRunning) BulletRoutine = StartRoutine(ShootCannonRoutine());
                return null;
            case BulletType.Lightning:
                if (!LightningRoutine.IsRunning) LightningRoutine = StartRoutine(LightningLogic());
                return null;
            default:
                WantingToShoot = false;
                if (ReloadTime > 0f) return null;
                ReloadTime = Stats.reloadTime + ReloadGrace;
                return ShootCannon();
        }
    }

    protected override void Update() => WeaponFrame(Time.DeltaTime);

    /// <summary>Per-frame reload bookkeeping: countdown, the reload sound, reload lights, magazine and gauge.</summary>
    public void WeaponFrame(float dt)
    {
        var def = BulletDef;
        if (def is null) return;
        switch (def.type)
        {
            case BulletType.Cannon:
            case BulletType.Grenade:
            {
                float before = ReloadTime;
                ReloadTime -= dt;
                if (before > 0f && ReloadTime <= 0f) PlaySfx("tankGunReloaded", Transform.Position);
                UpdateReloadLights();
                break;
            }
            case BulletType.Missile:
            case BulletType.Lightning:
                if (!WantingToShoot) ReloadTime = MathF.Max(ReloadTime - dt, 0f);
                break;
        }
        if (def.type == BulletType.Lightning && lightningLiquidTank is { } gauge && GameObject.IsAlive(gauge))
        {
            var p = gauge.Transform.LocalPosition;
            float k = def.maxTime > 0f ? MathUtil.Clamp01(ReloadTime / def.maxTime) : 0f;
            gauge.Transform.LocalPosition = new Vec3(p.X, lightningLiquidTankMoveFrom + (lightningLiquidTankMoveTo - lightningLiquidTankMoveFrom) * k, p.Z);
        }
    }

    /// <summary>Each group of reload lights fills up as the reload runs out.</summary>
    private void UpdateReloadLights()
    {
        if (reloadLights.Length == 0) return;
        float full = Stats.reloadTime;
        float fill = full > 0f ? 1f - ReloadTime / full : 1f;
        int index = 0;
        foreach (int n in lightsPerBatch)
        {
            for (int j = 0; j < n && index < reloadLights.Length; j++, index++)
            {
                var light = reloadLights[index];
                if (light is not null && !light.IsDestroyed) light.Visible = (float)j / n <= fill;
            }
        }
    }

    // the shell's trails and particle systems, gathered again at every shot into lists kept for it
    private readonly List<ShellTrail> shotTrails = new();
    private readonly List<ParticleSystem> shotParticles = new();

    /// <summary>One shell from the turret marker.</summary>
    public GameObject? ShootCannon() => ShootCannon(System.Numerics.Quaternion.Identity);

    /// <summary>One shell, turned by an extra rotation about the view axis (the spread of a missile salvo).</summary>
    public GameObject? ShootCannon(System.Numerics.Quaternion addAngle)
    {
        var marker = turretMarker;
        var def = BulletDef;
        var session = Session;
        if (!GameObject.IsAlive(marker) || def is null) return null;
        var at = marker!.Transform.Position;
        PlaySfx(def.shootAudioName, at);

        var set = session?.GetBullet(this);
        var shell = set?.bullet;
        if (set is null || !GameObject.IsAlive(shell)) return null;

        var rotation = marker.Transform.Rotation * addAngle;
        shell!.Transform.SetPositionAndRotation(at + new Vec3(0f, 0f, -0.1f), rotation);
        shell.SetActive(true);
        var trails = shotTrails;
        var particles = shotParticles;
        trails.Clear();
        shell.GetComponentsInChildren(trails, true);
        foreach (var trail in trails)
        {
            particles.Clear();
            trail.GameObject.GetComponentsInChildren(particles, true);
            foreach (var p in particles)
            {
                p.SortingLayerName = SortingLayers.Trail;
                p.Clear();
                p.Play();
            }
        }
        trails.Clear();
        particles.Clear();

        var bullet = new Bullet
        {
            transform = shell.Transform,
            definition = def,
            owner = GameObject,
            damage = Stats.damage,
            startX = at.X,
            bulletObject = set,
            cacheIndex = BulletTypeIndex,
        };
        session!.bullets.Add(bullet);
        var container = shell.GetComponent<BulletContainer>() ?? shell.AddComponent<BulletContainer>();
        container.Bullet = bullet;

        float s = ShotSign;
        var right = Vec3.Transform(Vec3.UnitX, rotation);
        var dir = Vec2.Normalize(new Vec2(right.X, right.Y));
        CombatPhysics.World?.Launch(shell, s * dir * def.speed, def.bulletGravityScale);
        AddRecoil(-s * dir * def.recoil);

        if (set.shootParticles is { } muzzle && GameObject.IsAlive(muzzle))
        {
            muzzle.SetActive(true);
            muzzle.Transform.SetPositionAndRotation(at, marker.Transform.Rotation * (s < 0f ? System.Numerics.Quaternion.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI) : System.Numerics.Quaternion.Identity));
            particles.Clear();
            muzzle.GetComponentsInChildren(particles, true);
            foreach (var p in particles)
            {
                p.Clear();
                p.Play();
            }
            particles.Clear();
        }
        TurnShootParticlesOn();

        var cfg = session.variables;
        session.camera.shake += Vec2.One * shootShakeMultiplier * cfg.cameraShootShake * 0.5f;
        DoCannonMove(Stats.reloadTime);
        return shell;
    }

    /// <summary>The missile burst: one missile per <c>perMissileTime</c> while held, until the magazine timer is full.</summary>
    public IEnumerator ShootCannonRoutine()
    {
        var def = BulletDef!;
        float dt = GameTime.FixedStep;
        while (WantingToShoot && ReloadTime < def.maxTime)
        {
            // a hair of tolerance: stepping 0.02 off 0.2 ten times leaves float dust above zero
            if (cannonRoutineTime <= StepTolerance)
            {
                float spread = GameRandom.Range(-def.angleRandomization, def.angleRandomization);
                ShootCannon(System.Numerics.Quaternion.CreateFromAxisAngle(Vec3.UnitZ, spread * MathUtil.Deg2Rad));
                cannonRoutineTime += def.perMissileTime;
                ReloadTime += def.perMissileTime;
            }
            cannonRoutineTime -= dt;
            yield return Wait.FixedUpdate;
        }
        while (ReloadTime >= def.maxTime * 0.7f)
        {
            ReloadTime -= dt;
            yield return Wait.FixedUpdate;
        }
        BulletRoutine = RoutineHandle.None;
    }

    private void StopWeapons()
    {
        BarrelRoutine.Stop(); BarrelRoutine = RoutineHandle.None;
        MuzzleRoutine.Stop(); MuzzleRoutine = RoutineHandle.None;
        CannonRoutine.Stop(); CannonRoutine = RoutineHandle.None;
        BulletRoutine.Stop(); BulletRoutine = RoutineHandle.None;
        if (!LightningRoutine.Equals(RoutineHandle.None))
        {
            StopLightning();
            LightningRoutine = RoutineHandle.None;
        }
        foreach (var m in bulletMuzzles)
            if (m is not null && !m.IsDestroyed) m.Visible = false;
        for (int i = 0; i < cannons.Length && i < cannonPositions.Length; i++)
            if (cannons[i] is { } c && !c.IsDestroyed) c.Transform.LocalPosition = cannonPositions[i];
        StopShootSound();
        TurnShootParticlesOff();
        BarrelRateScale = 0f;
        electricity?.ClearTargets();
    }

    /// <summary>Stops the shot sound; an emitter made for it goes with it.</summary>
    public void StopShootSound()
    {
        if (ShootSound is null) return;
        if (!ShootSound.IsDestroyed)
        {
            ShootSound.Stop();
            if (!ReferenceEquals(ShootSound, audioSourceShoot)) GameObject.Destroy(ShootSound.GameObject);
        }
        ShootSound = null;
    }

    public void TurnShootParticlesOn()
    {
        foreach (var p in shootParticles)
            if (p is not null && !p.IsDestroyed) p.Play();
    }

    public void TurnShootParticlesOff()
    {
        foreach (var p in shootParticles)
            if (p is not null && !p.IsDestroyed) p.Stop();
    }

    public void TurnMuzzlesOff()
    {
        MuzzlesOn = false;
        foreach (var m in bulletMuzzles)
            if (m is not null && !m.IsDestroyed) m.Visible = false;
    }

    /// <summary>The muzzle of the next shot: machine guns take their barrels in turn, other guns the turret marker.</summary>
    public GameObject? GetCurrentShootTransform()
    {
        if (BulletDef?.type == BulletType.Small && bulletShootTransforms.Length > 0)
        {
            if (currentShootTransform < 0 || currentShootTransform >= bulletShootTransforms.Length) currentShootTransform = 0;
            var t = bulletShootTransforms[currentShootTransform];
            currentShootTransform = (currentShootTransform + 1) % bulletShootTransforms.Length;
            return t;
        }
        return turretMarker;
    }

    /// <summary>Plays a sound of the session's table at a position (effects group).</summary>
    protected void PlaySfx(string name, Vec3 position) => Session?.PlayOneShot(name, position);

    /// <summary>A clip of the session's table by name.</summary>
    protected AudioMap.AudioClipWithVolume? Clip(string name)
        => string.IsNullOrEmpty(name) ? null : Session?.audioMap?[name];
}
