/*
 * Runs a vehicle's held guns as coroutines: Shoot sets WantingToShoot and starts FlameLogic,
 * SmallBulletLogic or LightningLogic unless that routine is still running, and the routine winds
 * itself down after release. On fixed steps they call BurnAlong, FireSmallBullet or StrikeAlong,
 * which query the combat world and hand damage to TakeDamage or to a shield's Absorb. Flame and
 * lightning count their firing time in ReloadTime, the machine gun in ShootTimeTotal. Barrel and
 * Muzzles run per frame beside them, steered through BarrelRateScale and MuzzlesOn. The hit lists
 * and the effect clock are shared between calls, so their values mean nothing outside the step
 * that uses them.
 */
using System.Collections;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles;

/// <summary>
/// The ray weapons: the flame thrower, the machine gun and the lightning gun. Each is a routine
/// that casts against the target layers every physics step while the trigger is held, deals its
/// damage to the struck vehicle and keeps its heat or charge in the vehicle's timers.
/// Also the machine gun's spinning barrel, muzzle flashes, kicking barrels, tracers and sparks.
/// </summary>
public partial class Vehicle
{
    /// <summary>Reach of the flame once it has grown for a second.</summary>
    public const float FlameReach = 10f;
    public const float FlameRadius = 1f;
    public const float LightningReach = 15f;
    public const float LightningRadius = 3f;
    /// <summary>
    /// Measured from the vehicle the beam strikes, not from the shooter, so a chained vehicle may
    /// stand well beyond LightningReach.
    /// </summary>
    public const float LightningChainRadius = 15f;
    public const int SparksPerHit = 10;

    /// <summary>Seconds between two puffs of a held ray gun's muzzle and hit effects.</summary>
    public const float RayEffectInterval = 0.07f;

    /// <summary>
    /// Scratch list for BurnAlong and FireSmallBullet, kept to spare an allocation per cast. Each
    /// clears it before its query and is done with it before the routine yields.
    /// </summary>
    private readonly List<CombatHit> rayHits = new();
    /// <summary>
    /// Seconds left until the next puff. RayEffectDue counts it down only when it is called, so it
    /// stands still while neither the flame nor the lightning fires.
    /// </summary>
    private float rayEffectClock;
    /// <summary>
    /// Separate from rayHits because StrikeAlong goes on reading it after calling TakeDamage;
    /// nothing reached from that loop may refill it.
    /// </summary>
    private readonly List<CombatHit> chainHits = new();

    /// <summary>The vehicle layers, without this vehicle's own layer.</summary>
    private int TargetMask(CombatMasks m) => m.vehicles & ~(1 << GameObject.Layer);

    /// <summary>
    /// Turns per-second figures into per-step ones. Flame and lightning deal Stats.damage times
    /// this on each step, so 50 damage at a step of 0.02 gives 1 per step and 50 over a second of
    /// contact.
    /// </summary>
    private static float StepTime => GameTime.FixedStep;

    // ---------------------------------------------------------------- flame thrower

    public IEnumerator FlameLogic()
    {
        if (!GameObject.IsAlive(flamethrower)) yield break;
        // Seconds of flame so far, which BurnAlong turns into reach. It starts at zero with the
        // routine and is kept through cooling, so a burst relit by the same routine carries on
        // from the length already grown.
        float r = 0f;
        while (true)
        {
            if (!WantingToShoot)
            {
                // Cooling subtracts whole steps and can end slightly below zero, so the timer is
                // set back to exactly zero before the routine gives up its handle.
                ReloadTime = 0f;
                FlameRoutine = RoutineHandle.None;
                yield break;
            }
            var def = BulletDef!;
            var loop = PlayLoop("flamerFiring", flamethrower!);
            while (WantingToShoot && ReloadTime < def.maxTime)
            {
                SetFlamerActive(true);
                var world = CombatPhysics.World;
                if (world is not null && GameObject.IsAlive(flamethrower)) BurnAlong(world, r);
                r += StepTime;
                ReloadTime += StepTime;
                yield return Wait.FixedUpdate;
            }
            SetFlamerActive(false);
            if (loop is not null && !loop.IsDestroyed) GameObject.Destroy(loop.GameObject);
            // WeaponFrame has no case for the flame, so its heat has to fall here. With a maxTime
            // of 3, a held trigger relights the flame once the timer drops below 2.1; that gap
            // keeps an overheated flame from flickering on and off at the limit. With the trigger
            // released it cools to zero and the check at the top ends the routine.
            while (ReloadTime > 0f && !(WantingToShoot && ReloadTime < def.maxTime * 0.7f))
            {
                ReloadTime -= StepTime;
                yield return Wait.FixedUpdate;
            }
        }
    }

    /// <summary>One step of flame: a swept circle that burns the first vehicle, eats shells on the way and stops at the ground or a foreign shield.</summary>
    private void BurnAlong(ICombatWorld world, float r)
    {
        var nozzle = flamethrower!.Transform;
        // ShotSign turns an enemy's flame round, and the sign of the vehicle's X scale does the
        // same for a mirrored vehicle. The length is of no use here and is normalised away below,
        // after a zero vector has been ruled out.
        var right = nozzle.Right * ShotSign * Transform.LocalScale.X;
        var dir = new Vec2(right.X, right.Y);
        if (dir.LengthSquared() <= 0f) return;
        dir = Vec2.Normalize(dir);
        var masks = CombatMasks.Of(world);
        int ground = masks.ground;
        // shells in the flame's way are burnt up too, so their layer is swept as well
        int mask = ground | masks.bullet | ((masks.vehicles | masks.forceFields) & ~(1 << GameObject.Layer));
        rayHits.Clear();
        // The reach grows linearly for the first second: 0 at r = 0, 5 at r = 0.5, and FlameReach
        // from r = 1 on. The loop below lets the first hit that counts end the flame, so it relies
        // on the hits coming nearest first.
        world.CircleCastAll(new Vec2(nozzle.Position.X, nozzle.Position.Y), FlameRadius, dir, MathUtil.Clamp01(r) * FlameReach, mask, rayHits);
        float damage = Stats.damage * StepTime;
        var session = Session;
        // Asked once per step and kept in a local, because each call moves the shared clock on.
        // The null-conditional calls below then all play in a due step and all stay quiet in the
        // others.
        var fx = RayEffectDue();
        fx?.Play(WeaponTemplates.NozzleFlame, nozzle.Position, AngleOf(dir));
        foreach (var hit in rayHits)
        {
            // The loop destroys shells as it goes, so a later entry may belong to an object that
            // is already gone.
            if (!GameObject.IsAlive(hit.collider)) continue;
            if ((ground & (1 << hit.layer)) != 0)
            {
                fx?.Play(WeaponTemplates.FlameHitGround, new Vec3(hit.point, nozzle.Position.Z), 0f);
                return;
            }
            var container = hit.collider.GetComponentInParent<BulletContainer>();
            if (container is not null)
            {
                // The shell's record leaves the session's list along with its object; otherwise
                // the list would keep a Bullet whose transform belongs to a destroyed shell. The
                // flame then carries on to whatever lies behind.
                if (container.Bullet is { } b) session?.bullets.Remove(b);
                GameObject.Destroy(container.GameObject);
                continue;
            }
            // Shields are looked for before vehicles, since a search through the parents of a
            // shield's collider could also find the vehicle carrying it and let the damage past
            // the shield.
            var field = hit.collider.GetComponentInParent<IForceField>();
            if (field is not null)
            {
                // The vehicle's own shield lets its flame through; a foreign one takes this step's
                // damage and ends the sweep.
                if (ReferenceEquals(field.AttachedVehicle, this)) continue;
                fx?.Play(WeaponTemplates.FlameHitMetal, new Vec3(hit.point, nozzle.Position.Z), 0f);
                field.Absorb(hit.point, damage);
                return;
            }
            var v = hit.collider.GetComponentInParent<Vehicle>();
            if (v is not null && !ReferenceEquals(v, this))
            {
                fx?.Play(WeaponTemplates.FlameHitMetal, new Vec3(hit.point, nozzle.Position.Z), 0f);
                v.TakeDamage(damage, this);
                return;
            }
        }
    }

    /// <summary>
    /// Switches emission, not the particle systems themselves: off sets the rate to zero, so flames
    /// already in the air can burn out. FlameLogic calls this with true on each firing step, which
    /// is why Play is reached only when a system is not yet playing. A system with no matching
    /// entry in flamerEmissionRates gets a rate of zero.
    /// </summary>
    public void SetFlamerActive(bool val)
    {
        for (int i = 0; i < flamerParticles.Length; i++)
        {
            var p = flamerParticles[i];
            if (p is null || p.IsDestroyed) continue;
            p.RateOverTime = val && i < flamerEmissionRates.Length ? flamerEmissionRates[i] : 0f;
            if (val && !p.IsPlaying) p.Play();
        }
    }

    // ---------------------------------------------------------------- machine gun

    public IEnumerator SmallBulletLogic()
    {
        // Starting spins the barrels up for warmupTime, Shooting fires and heats the gun, Cooldown
        // lets heat and spin fall. Heat is ShootTimeTotal, in seconds of fire, and warmup
        // remembers how far the spin-up has come. The switch does the work of each step; Enter
        // does what happens once on a change of phase.
        var def = BulletDef!;
        var phase = SmallBulletState.Starting;
        float shotTimer = 0f, warmup = 0f, barrelVelocity = 0f;
        bool running = true;
        var shotClip = Clip(def.shootAudioName);
        var beginClip = Clip(def.shootStartAudioName);
        var endClip = Clip(def.shootEndAudioName);
        StartShooting();

        while (true)
        {
            float dt = StepTime;
            // The one way out of the loop. Cooldown only clears running, and this check does the
            // teardown on the next step; an enemy whose health has run out stops firing here
            // whatever its phase.
            if (!running || (Enemy is not null && CurrentHealth <= 0f))
            {
                ShootTimeTotal = 0f;
                BulletRoutine = RoutineHandle.None; // this routine ends itself below
                StopShooting();
                yield break;
            }
            switch (phase)
            {
                case SmallBulletState.Starting:
                    BarrelRateScale = MathUtil.SmoothDamp(BarrelRateScale, 1f, ref barrelVelocity, def.warmupTime, Time.DeltaTime);
                    warmup += dt;
                    ShootTimeTotal = MathF.Max(ShootTimeTotal - dt, 0f);
                    // A release while shooting comes back through Starting with warmup still full,
                    // so this passes on the very next step: to Shooting if the trigger was pulled
                    // again in time, else to Cooldown.
                    if (warmup > def.warmupTime) Enter(WantingToShoot ? SmallBulletState.Shooting : SmallBulletState.Cooldown);
                    break;
                case SmallBulletState.Shooting:
                    if (!WantingToShoot) { Enter(SmallBulletState.Starting); break; }
                    MuzzlesOn = true;
                    shotTimer += dt;
                    ShootTimeTotal += dt;
                    if (ShootTimeTotal > def.maxTime) Enter(SmallBulletState.Cooldown);
                    else if (shotTimer > def.shootTime)
                    {
                        // Subtracting keeps the remainder, so the rate of fire holds on average.
                        // With a shootTime of 0.05 and a step of 0.02 the third step reaches 0.06,
                        // fires, and carries 0.01 into the next round. At most one round leaves
                        // per step.
                        shotTimer -= def.shootTime;
                        FireSmallBullet(def, shotClip);
                    }
                    break;
                case SmallBulletState.Cooldown:
                    ShootTimeTotal -= dt;
                    warmup = MathF.Max(warmup - dt, 0f);
                    BarrelRateScale = MathUtil.SmoothDamp(BarrelRateScale, 0f, ref barrelVelocity, def.warmupTime, Time.DeltaTime);
                    if (ShootTimeTotal <= 0f) running = false;
                    else if (WantingToShoot && warmup <= 0f) Enter(SmallBulletState.Starting);
                    break;
            }
            yield return Wait.FixedUpdate;
        }

        // Sets the phase before acting on it, so the nested call for a gun without warm-up has the
        // last word and leaves the phase at Shooting.
        void Enter(SmallBulletState next)
        {
            phase = next;
            switch (next)
            {
                case SmallBulletState.Starting:
                    TurnMuzzlesOff();
                    if (def.warmupTime != 0f)
                    {
                        if (beginClip is not null) Common.AudioMap.PlayClipAt(beginClip, Transform.Position, Session?.audioMap?.effectsMixerGroup);
                    }
                    else Enter(SmallBulletState.Shooting);
                    break;
                case SmallBulletState.Shooting:
                    BarrelRateScale = 1f;
                    MuzzlesOn = true;
                    TurnShootParticlesOn();
                    if (shotClip is { loopingSound: true })
                    {
                        // Ends any earlier sound before ShootSound is overwritten, or an emitter
                        // made for it would be left looping with nothing pointing at it.
                        // StopShootSound tells the vehicle's own source from a made one by
                        // reference: the first is only stopped, the second destroyed.
                        StopShootSound();
                        if (audioSourceShoot is { } own && !own.IsDestroyed)
                        {
                            Common.AudioMap.PlayClip(shotClip, own);
                            ShootSound = own;
                        }
                        else
                        {
                            ShootSound = Common.AudioMap.PlayClipAt(shotClip, Transform.Position, Session?.audioMap?.effectsMixerGroup);
                        }
                    }
                    break;
                case SmallBulletState.Cooldown:
                    if (endClip is not null) Common.AudioMap.PlayClipAt(endClip, Transform.Position, Session?.audioMap?.effectsMixerGroup);
                    TurnShootParticlesOff();
                    if (Enemy is null)
                    {
                        TurnMuzzlesOff();
                        // Drops the part-counted round, so the next burst waits a full shootTime
                        // before its first shot.
                        shotTimer = 0f;
                        StopShootSound();
                    }
                    else running = false;
                    break;
            }
        }
    }

    /// <summary>One machine-gun round: an instant ray from the next barrel with a little spread.</summary>
    private void FireSmallBullet(BulletDefinition def, Common.AudioMap.AudioClipWithVolume? shotClip)
    {
        // This call also moves on to the next barrel, so it must be made just once per round.
        var muzzle = GetCurrentShootTransform() ?? GameObject;
        var from = muzzle.Transform.Position;
        float s = ShotSign, k = Transform.LocalScale.X;
        var r = Transform.Right;
        // The spread is added to Y only and the vector is left unnormalised. The ray uses a unit
        // copy, while the recoil and the tracer of a miss scale with d as it stands.
        var d = new Vec2(s * r.X * k, s * r.Y * k + GameRandom.Range(def.targetVarianceMin, def.targetVarianceMax));
        var session = Session;
        bool loops = shotClip is { loopingSound: true };
        var fx = EffectPool.Of(Runtime);
        fx?.Play(WeaponTemplates.GunFlash, from, AngleOf(d));

        var world = CombatPhysics.World;
        bool done = false;
        if (world is not null && d.LengthSquared() > 0f)
        {
            var masks = CombatMasks.Of(world);
            int mask = masks.ground | ((masks.vehicles | masks.forceFields) & ~(1 << GameObject.Layer));
            rayHits.Clear();
            world.RaycastAll(new Vec2(from.X, from.Y), Vec2.Normalize(d), def.maxDistance, mask, rayHits);
            foreach (var hit in rayHits)
            {
                if (!GameObject.IsAlive(hit.collider)) continue;
                var to = new Vec3(hit.point, from.Z);
                // Stats.damage is per second, so a round carries shootTime's share: 40 damage at a
                // shootTime of 0.1 gives 4 per round. With a Config the share is then adjusted by
                // the X positions of muzzle and hit.
                float damage = Config is { } cfg
                    ? cfg.GetDamageAdjustedWithPosition(from.X, hit.point.X, Stats.damage * def.shootTime)
                    : Stats.damage * def.shootTime;
                var field = hit.collider.GetComponentInParent<IForceField>();
                if (field is not null)
                {
                    if (ReferenceEquals(field.AttachedVehicle, this)) continue;
                    PlaySfx("machineGunMiss", to);
                    SpawnBullet(from, to, 0f);
                    PlayHit(fx, ground: false, to, d);
                    field.Absorb(hit.point, damage);
                    done = true;
                    break;
                }
                var v = hit.collider.GetComponentInParent<Vehicle>();
                // The mask holds ground, vehicles and shields, and shields are dealt with above,
                // so a hit without a Vehicle among its parents is treated as ground.
                bool groundHit = v is null;
                if (groundHit) PlaySfx("machineGunMiss", to);
                if (!loops && shotClip is not null) Common.AudioMap.PlayOneShotAt(shotClip, Transform.Position, session?.audioMap?.effectsMixerGroup);
                SpawnBullet(from, to, 0f, groundHit);
                PlayHit(fx, groundHit, to, d);
                if (v is not null)
                {
                    v.TakeDamage(damage, this);
                }
                done = true;
                break;
            }
        }
        if (!done)
        {
            if (!loops && shotClip is not null) Common.AudioMap.PlayClipAt(shotClip, Transform.Position, session?.audioMap?.effectsMixerGroup);
            SpawnBullet(from, from + new Vec3(d * 100f, 0f), 0f);
        }
        AddRecoil(-d * def.recoil);
        // Enemy guns leave the camera alone.
        if (Enemy is null && session is not null)
            session.camera.shake += Vec2.One * session.variables.cameraShakeExplosion * 0.1f;
    }

    /// <summary>Sparks where a round lands and a fading tracer to it, when a tracer line is free.</summary>
    public void SpawnBullet(Vec3 from, Vec3 to, float time, bool hitGround = false)
    {
        _ = time;
        foreach (var p in hitGround ? bulletGroundSparks : bulletSparks)
        {
            if (p is null || p.IsDestroyed) continue;
            p.Transform.Position = to;
            p.Emit(SparksPerHit);
        }
        int n = bulletLines.Length;
        if (n == 0) return;
        // Starts at a random line and walks round the pool once. Visible doubles as the busy mark,
        // since BulletLine holds it for as long as the tracer fades; when each line is taken, the
        // round simply goes without a tracer.
        int start = GameRandom.Range(0, n);
        for (int i = 0; i < n; i++)
        {
            var line = bulletLines[(start + i) % n];
            if (line is null || line.IsDestroyed || line.Visible) continue;
            StartRoutine(BulletLine(line, from, to));
            return;
        }
    }

    /// <summary>
    /// A tracer: the line from <paramref name="from"/> to <paramref name="to"/>, fading out over
    /// the flash time. Its glowing streak (bright at the far end) first spans the whole line and
    /// then draws in towards the far end, so the round seems to fly into what it strikes.
    /// </summary>
    public IEnumerator BulletLine(LineRenderer line, Vec3 from, Vec3 to)
    {
        line.SetPosition(0, from);
        line.SetPosition(1, to);
        line.Visible = true;
        // Read before white is written over them, then put back at the end, so the next tracer on
        // this line fades from the same alphas and not from faded ones.
        var baseStart = line.StartColor;
        var baseEnd = line.EndColor;
        line.Color = Color.White;
        float t = 0f;
        while (t < muzzleTime)
        {
            yield return null;
            t += Time.DeltaTime;
            // Share of the flash time gone by. At a third of the way the alphas are at two thirds
            // of their base values and the tail sits at 0.575 of the distance, halfway between 0.3
            // and 0.85.
            float f = MathUtil.Clamp01(t / muzzleTime);
            float a = 1f - f;
            line.StartColor = new Color(1f, 1f, 1f, a * baseStart.a);
            line.EndColor = new Color(1f, 1f, 1f, a * baseEnd.a);
            // the tail closes on the far end, leaving a short streak there as it fades
            line.SetPosition(0, Vec3.Lerp(from, to, MathUtil.Lerp(0.3f, 0.85f, f * 1.5f)));
        }
        line.Visible = false;
        line.StartColor = baseStart;
        line.EndColor = baseEnd;
    }

    /// <summary>
    /// Pairs with StopWeapons, which stops these three and resets their handles. The IsRunning
    /// checks make repeated calls harmless; a second Barrel loop, for one, would double the spin.
    /// </summary>
    private void StartWeapons()
    {
        if (!BarrelRoutine.IsRunning) BarrelRoutine = StartRoutine(Barrel());
        if (!MuzzleRoutine.IsRunning) MuzzleRoutine = StartRoutine(Muzzles());
        if (!CannonRoutine.IsRunning) CannonRoutine = StartRoutine(Cannons());
    }

    /// <summary>The barrel cluster spins with the gun's rate.</summary>
    public IEnumerator Barrel()
    {
        if (!GameObject.IsAlive(rotateBarrel)) { BarrelRoutine = RoutineHandle.None; yield break; }
        while (true)
        {
            if (GameObject.IsAlive(rotateBarrel))
                rotateBarrel!.Transform.Rotate(new Vec3(barrelRotateRate * Time.DeltaTime * BarrelRateScale, 0f, 0f));
            yield return null;
        }
    }

    /// <summary>Muzzle flashes blink in turn (or at random) while the gun fires.</summary>
    public IEnumerator Muzzles()
    {
        if (bulletMuzzles.Length == 0) { MuzzleRoutine = RoutineHandle.None; yield break; }
        int current = 0;
        // one wait for every blink of this routine, set to the flash time as it stands
        var blink = new WaitForSeconds(muzzleTime);
        while (true)
        {
            while (!MuzzlesOn) yield return null;
            var flash = bulletMuzzles[current];
            if (flash is not null && !flash.IsDestroyed)
            {
                flash.Visible = !flash.Visible;
                if (flash.Transform is { } ft) ft.LocalAngle = GameRandom.Range(-12f, 12f);
                blink.Seconds = muzzleTime;
                yield return blink;
                // The trigger may have been released during the wait, when TurnMuzzlesOff has
                // already hidden the flash. Toggling it then would light it again and leave it
                // lit, so it is hidden outright.
                if (!MuzzlesOn) flash.Visible = false;
                else
                {
                    flash.Visible = !flash.Visible;
                    blink.Seconds = muzzleTime;
                    yield return blink;
                    if (!MuzzlesOn) flash.Visible = false;
                }
            }
            current = randomizeMuzzles ? GameRandom.Range(0, bulletMuzzles.Length) : (current + 1) % bulletMuzzles.Length;
            // Also reached when the flash is missing or destroyed; without this yield such a list
            // would keep the loop spinning inside a single frame.
            yield return null;
        }
    }

    /// <summary>Each barrel kicks back in turn while the gun fires.</summary>
    public IEnumerator Cannons()
    {
        if (cannons.Length == 0) { CannonRoutine = RoutineHandle.None; yield break; }
        // Rest positions are taken only while the two arrays differ in length. A later start
        // therefore keeps the first ones and does not mistake a barrel caught in mid-kick for one
        // at rest. StopWeapons uses the same array to put the barrels back.
        if (cannonPositions.Length != cannons.Length)
        {
            cannonPositions = new Vec3[cannons.Length];
            for (int i = 0; i < cannons.Length; i++)
                if (cannons[i] is { } c && !c.IsDestroyed) cannonPositions[i] = c.Transform.LocalPosition;
        }
        int index = 0;
        while (true)
        {
            var cannon = cannons[index];
            var rest = cannonPositions[index];
            var back = rest + new Vec3(cannonOffset, 0f, 0f);
            // A kick takes two flash times, a tenth going back and the rest coming home: with a
            // muzzleTime of 0.05 that is 0.01 s out and 0.09 s in. MuzzlesOn is not consulted, so
            // the barrels keep taking turns until the routine is stopped.
            float total = muzzleTime * 2f;
            float kick = total * 0.1f, home = total * 0.9f, t = 0f;
            while (t < kick)
            {
                if (cannon is not null && !cannon.IsDestroyed) cannon.Transform.LocalPosition = MathUtil.Lerp(rest, back, t / kick);
                yield return null;
                t += Time.DeltaTime;
            }
            t = 0f;
            while (t < home)
            {
                if (cannon is not null && !cannon.IsDestroyed) cannon.Transform.LocalPosition = MathUtil.Lerp(back, rest, t / home);
                yield return null;
                t += Time.DeltaTime;
            }
            // The last blend stops a little short of rest, as the loop ends once t has passed
            // home; this closes the gap so no offset is left behind.
            if (cannon is not null && !cannon.IsDestroyed) cannon.Transform.LocalPosition = rest;
            index = (index + 1) % cannons.Length;
        }
    }

    // ---------------------------------------------------------------- lightning gun

    public IEnumerator LightningLogic()
    {
        // Must come before electricity is read, because it may create the beam and also turns it
        // the way this vehicle fires.
        EnsureWeaponParts();
        var def = BulletDef!;
        var beam = electricity;
        var origin = beam is not null ? beam.GameObject : turretMarker ?? GameObject;
        lightningAudio = PlayLoop("lightningFiring", origin);
        TurnShootParticlesOn();
        float recoilTimer = 0f;

        while (WantingToShoot && ReloadTime < def.maxTime)
        {
            var world = CombatPhysics.World;
            if (world is not null && GameObject.IsAlive(origin)) StrikeAlong(world, beam, origin, ref recoilTimer);
            ReloadTime += StepTime;
            yield return Wait.FixedUpdate;
        }
        // The beam and its sound end before the wait below. After a full discharge the routine
        // stays alive until half a second of charge has come back, and Shoot starts no new one
        // meanwhile. WeaponFrame restores charge only while the trigger is released, so holding on
        // prolongs the wait.
        StopLightning();
        while (ReloadTime >= def.maxTime - 0.5f) yield return null;
        LightningRoutine = RoutineHandle.None;
    }

    /// <summary>One step of the beam: strike the first vehicle ahead, then jump to every other vehicle near it.</summary>
    private void StrikeAlong(ICombatWorld world, Electricity? beam, GameObject origin, ref float recoilTimer)
    {
        // each step draws the beam afresh from its origin: appending the origin and the struck
        // vehicles step after step would stack ever more copies of the same bolt
        beam?.ClearTargets();
        // The timer lives in LightningLogic and comes in by reference, so it lasts from step to
        // step. The body gets separate kicks a little over 0.2 s apart, the first only after the
        // beam has run that long.
        if (recoilTimer > 0.2f)
        {
            recoilTimer = 0f;
            var recoilBody = recoilRigidbody is { } rb && !rb.IsDestroyed ? rb.GameObject : GameObject;
            world.AddImpulse(recoilBody, new Vec2(-1f, 0f), 0f);
        }
        recoilTimer += StepTime;

        var o3 = origin.Transform.Position;
        // No ShotSign here, unlike the other guns: EnsureWeaponParts has already turned a beam on
        // the turret marker by half a circle for enemies, and applying the sign again would point
        // it backwards.
        var r3 = origin.Transform.Right;
        var o = new Vec2(o3.X, o3.Y);
        var dir = new Vec2(r3.X, r3.Y);
        if (dir.LengthSquared() <= 0f) return;
        dir = Vec2.Normalize(dir);
        var masks = CombatMasks.Of(world);
        var fieldHit = world.CircleCast(o, LightningRadius, dir, LightningReach, masks.forceFields);
        int targets = TargetMask(masks);
        var targetHit = world.CircleCast(o, LightningRadius, dir, LightningReach, targets);
        float damage = Stats.damage * StepTime;
        var fx = RayEffectDue();
        fx?.Play(WeaponTemplates.CoilGlow, o3, AngleOf(dir));

        if (targetHit is CombatHit th && GameObject.IsAlive(th.collider))
        {
            // A foreign shield takes the whole step's damage and ends the bolt at its hit point,
            // so neither the vehicle nor the chain is reached. The vehicle's own shield does not
            // stop the beam.
            if (fieldHit is CombatHit fh && GameObject.IsAlive(fh.collider)
                && fh.collider.GetComponentInParent<IForceField>() is { } field && !ReferenceEquals(field.AttachedVehicle, this))
            {
                beam?.SetLightningEnd(new Vec3(fh.point, o3.Z));
                beam?.TargetEnd();
                fx?.Play(WeaponTemplates.ArcEnd, new Vec3(fh.point, o3.Z), 0f);
                field.Absorb(fh.point, damage);
                return;
            }
            var v = th.collider.GetComponentInParent<Vehicle>();
            if (v is null) return;
            beam?.AddTarget(v.Transform);
            v.TakeDamage(damage, this);
            Sparkle(v.Transform.Position);
            fx?.Play(WeaponTemplates.ArcHit, v.Transform.Position, 0f);

            chainHits.Clear();
            var vp = v.Transform.Position;
            world.OverlapCircle(new Vec2(vp.X, vp.Y), LightningChainRadius, targets, chainHits);
            // Counts the struck vehicle, so the chain starts at half damage and thins out with
            // each jump: a step worth 1.2 gives 0.6, then 0.4, then 0.3. The order is the one in
            // which OverlapCircle lists the hits.
            int n = 1;
            foreach (var hit in chainHits)
            {
                if (!GameObject.IsAlive(hit.collider)) continue;
                var w = hit.collider.GetComponentInParent<Vehicle>();
                if (w is null || ReferenceEquals(w, v)) continue;
                beam?.AddTarget(w.Transform);
                w.TakeDamage(damage / (n + 1), this);
                n++;
                Sparkle(w.Transform.Position);
                fx?.Play(WeaponTemplates.ArcHit, w.Transform.Position, 0f);
            }
        }
        else
        {
            beam?.SetLightningEnd(o3 + r3 * LightningReach);
            beam?.TargetEnd();
            fx?.Play(WeaponTemplates.ArcEnd, o3 + r3 * LightningReach, 0f);
        }
    }

    private void Sparkle(Vec3 at)
    {
        if (lightningSparkles is not { } s || s.IsDestroyed) return;
        s.Transform.Position = at;
        s.Emit(SparksPerHit);
    }

    /// <summary>
    /// Called by LightningLogic when the beam ends and by StopWeapons at any time. The sound is
    /// forgotten once destroyed, so a second call finds nothing left to destroy.
    /// </summary>
    public void StopLightning()
    {
        TurnShootParticlesOff();
        if (lightningAudio is not null)
        {
            if (!lightningAudio.IsDestroyed) GameObject.Destroy(lightningAudio.GameObject);
            lightningAudio = null;
        }
        electricity?.ClearTargets();
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>The way <paramref name="d"/> points, in degrees from the x axis.</summary>
    private static float AngleOf(Vec2 d) => MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);

    /// <summary>
    /// A round's hit effect at <paramref name="at"/>, thrown back towards the shooter; on the
    /// ground it kicks up and back.
    /// </summary>
    private static void PlayHit(EffectPool? fx, bool ground, Vec3 at, Vec2 d)
    {
        if (fx is null) return;
        var back = -d;
        // Y becomes at least as large as X, so the spray rises at 45 degrees or steeper. A level
        // shot along (1, 0) gives (-1, 1), which is 135 degrees.
        if (ground) back = new Vec2(back.X, MathF.Abs(back.X) + MathF.Abs(back.Y));
        fx.Play(ground ? WeaponTemplates.BulletHitGround : WeaponTemplates.BulletHitMetal, at, AngleOf(back));
    }

    /// <summary>The effect pool when a held ray gun is due its next puff of muzzle and hit effects (a few a second), else none.</summary>
    private EffectPool? RayEffectDue()
    {
        var fx = EffectPool.Of(Runtime);
        if (fx is null) return null;
        rayEffectClock -= StepTime;
        if (rayEffectClock > 0f) return null;
        // Adding the interval keeps the overshoot, so puffs average one per interval. From zero
        // with a step of 0.02, the first call plays and leaves 0.05; the fourth reaches -0.01,
        // plays and leaves 0.06. The check below restarts the interval when a step is longer than
        // the interval itself.
        rayEffectClock += RayEffectInterval;
        if (rayEffectClock < 0f) rayEffectClock = RayEffectInterval;
        return fx;
    }

    /// <summary>A looping sound of the table on its own emitter that follows <paramref name="holder"/>.</summary>
    private AudioSource? PlayLoop(string name, GameObject holder)
    {
        var clip = Clip(name);
        if (clip?.audioClip is null) return null;
        // The caller owns this emitter and must destroy its GameObject, not just the source. As a
        // child of the holder it may already have gone with it, hence the IsDestroyed checks at
        // the callers.
        var go = new GameObject(clip.audioClip.Name, holder.Transform);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip.audioClip;
        source.Volume = clip.volume;
        source.Loop = true;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = Common.AudioMap.RolloffMinDistance;
        source.MaxDistance = Common.AudioMap.RolloffMaxDistance;
        source.SpatialBlend = 1f;
        source.OutputAudioMixerGroup = Session?.audioMap?.effectsMixerGroup;
        source.Play();
        return source;
    }

    /// <summary>Fits the parts a gun needs that a template may leave out: the lightning beam.</summary>
    public void EnsureWeaponParts()
    {
        if (BulletDef?.type != BulletType.Lightning) return;
        // Creates the beam only once, while the turn below is applied on each call, so it follows
        // ShotSign if Enemy is set after the beam was made.
        if (electricity is null)
        {
            var at = turretMarker ?? GameObject;
            electricity = WeaponTemplates.AddElectricity(at);
        }
        // the beam leaves along the way this vehicle's guns fire: an enemy's along the negative
        // right axis of its muzzle, like its shells
        if (!electricity.IsDestroyed && electricity.Transform.Parent == turretMarker?.Transform)
            electricity.Transform.LocalRotation = ShotSign < 0f
                ? System.Numerics.Quaternion.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI)
                : System.Numerics.Quaternion.Identity;
    }
}
