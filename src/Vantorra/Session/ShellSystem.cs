using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Player;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// The run's shells and their explosions: the shell pool per gun, the live shells' first
/// contacts each physics step, the shot predictor, and each explosion's sound, hit effect,
/// camera kick, blast push, blast marker and damage.
/// </summary>
public sealed class ShellSystem
{
    private readonly TankGame game;

    public ShellSystem(TankGame game)
    {
        this.game = game;
        retireLater = new WaitThen<Bullet>(Retire);
    }

    public const int PoolStartSize = 20;
    public const int PoolRefillSize = 10;

    /// <summary>Default muzzle, ground-hit and vehicle-hit effects for guns that name none.</summary>
    public string particleEffectShoot = WeaponTemplates.MuzzleBlast;
    public string particleEffectBulletHitGround = WeaponTemplates.GroundHit;
    public string particleEffectBulletHitTank = WeaponTemplates.TankHit;

    /// <summary>Shell pool per gun: index i below the tank count is tank i's gun, then one per enemy type.</summary>
    public List<BulletObject>[]? bulletCache;
    public readonly List<BulletDefinition?> bulletDefs = new();
    /// <summary>Shells in flight.</summary>
    public readonly List<Bullet> bullets = new();
    public GameObject? bulletCacheParent;

    private readonly List<Bullet> droppedBullets = new();
    private readonly List<SpriteRenderer> spriteScratch = new();

    private static ICombatWorld? World => CombatPhysics.World;

    /// <summary>Creates the "Bullet Cache" parent and fills the pool: one gun per tank, then one per enemy type.</summary>
    public void BuildBulletPool()
    {
        StartBulletPool();
        FillBulletPool(int.MaxValue);
    }

    /// <summary>
    /// Creates the "Bullet Cache" parent and the pool's lists, one gun per tank, then one per
    /// enemy type, all empty until <see cref="FillBulletPool"/> fills them in that order.
    /// </summary>
    public void StartBulletPool()
    {
        WeaponTemplates.RegisterAll();
        if (!GameObject.IsAlive(bulletCacheParent))
        {
            bulletCacheParent = new GameObject("Bullet Cache", game.Transform);
        }
        bulletDefs.Clear();
        foreach (var tank in game.variables.tanks)
        {
            var def = tank.bullet;
            bulletDefs.Add(def is not null && !string.IsNullOrEmpty(def.prefab) ? def : null);
        }
        foreach (var enemy in game.variables.enemies) bulletDefs.Add(enemy.bullet);

        bulletCache = new List<BulletObject>[bulletDefs.Count];
        for (int i = 0; i < bulletCache.Length; i++) bulletCache[i] = new List<BulletObject>(PoolStartSize);
        gunsFilled = 0;
    }

    /// <summary>How many guns of the pool, in order, have their shells.</summary>
    private int gunsFilled;

    /// <summary>True when the pool is made and every gun has its shells.</summary>
    public bool PoolFilled => bulletCache is not null && gunsFilled >= bulletCache.Length;

    /// <summary>
    /// Gives the next <paramref name="guns"/> shell-firing guns of a started pool their twenty
    /// shells each (guns without shells are passed over); true while guns are left. Filled a few
    /// guns at a time or at once, the pool ends the same, gun by gun.
    /// </summary>
    public bool FillBulletPool(int guns)
    {
        if (bulletCache is null) return false;
        for (; gunsFilled < bulletCache.Length && guns > 0; gunsFilled++)
        {
            var gun = bulletDefs[gunsFilled];
            if (gun is null || !gun.FiresShells) continue;
            guns--;
            var list = bulletCache[gunsFilled];
            for (int n = 0; n < PoolStartSize; n++)
            {
                var b = NewBullet(gun, bulletCacheParent!);
                if (b is null) continue;
                b.bullet?.SetActive(false);
                list.Add(b);
            }
        }
        return gunsFilled < bulletCache.Length;
    }

    /// <summary>Makes the pool, or fills what is left of one started, so every gun has its shells.</summary>
    public void EnsurePool()
    {
        if (bulletCache is null) StartBulletPool();
        if (!PoolFilled) FillBulletPool(int.MaxValue);
    }

    /// <summary>A fresh pooled set for a shell-firing gun, every object an inactive child of <paramref name="parent"/>; none for guns without shells.</summary>
    public BulletObject? NewBullet(BulletDefinition? bulletDef, GameObject parent)
    {
        if (bulletDef is null || !bulletDef.FiresShells) return null;
        var set = new BulletObject
        {
            bullet = Make(bulletDef.prefab),
            // the launchers have blasts of their own size; the cannons the session's
            shootParticles = Make(Or(bulletDef.particleEffectShoot, bulletDef.type == BulletType.Cannon ? particleEffectShoot : GunLooks.ShellMuzzle(bulletDef.type))),
            groundHitExplosion = Make(Or(bulletDef.particleEffectBulletHitGround, particleEffectBulletHitGround)),
            tankHitExplosion = Make(Or(bulletDef.particleEffectBulletHitTank, particleEffectBulletHitTank)),
        };
        return set;

        GameObject? Make(string name)
        {
            var template = string.IsNullOrEmpty(name) ? null : Prefabs.Get(name);
            if (template is null) return null;
            var go = template.Instantiate(parent.Transform.Position, System.Numerics.Quaternion.Identity, parent.Transform);
            go.SetActive(false);
            return go;
        }

        static string Or(string own, string fallback) => string.IsNullOrEmpty(own) ? fallback : own;
    }

    public BulletObject? GetBullet(Vehicle vehicle) => GetBullet(vehicle.BulletTypeIndex);

    /// <summary>Hands out a ready shell of a gun, refilling its pool by ten when it ran dry; none for an unknown gun.</summary>
    public BulletObject? GetBullet(int bulletTypeIndex)
    {
        // a pool still being filled gets its remaining guns first, so no gun refills a list not yet made
        if (bulletCache is not null && !PoolFilled) FillBulletPool(int.MaxValue);
        if (bulletCache is null || bulletTypeIndex < 0 || bulletTypeIndex >= bulletCache.Length) return null;
        var list = bulletCache[bulletTypeIndex];
        if (list.Count == 0)
        {
            var def = bulletTypeIndex < bulletDefs.Count ? bulletDefs[bulletTypeIndex] : null;
            var parent = GameObject.IsAlive(bulletCacheParent) ? bulletCacheParent! : game.GameObject;
            for (int n = 0; n < PoolRefillSize; n++)
            {
                var b = NewBullet(def, parent);
                if (b is not null) list.Add(b);
            }
            if (list.Count == 0) return null;
        }
        var entry = list[0];
        if (!GameObject.IsAlive(entry.bullet)) return null;
        var shell = entry.bullet!;
        var sprite = shell.GetComponentInChildren<SpriteRenderer>(true);
        if (sprite is not null) sprite.Visible = true;
        World?.SetSimulated(shell, true);
        shell.SetActive(true);
        list.RemoveAt(0);
        return entry;
    }

    /// <summary>Retires a shell at once; after <paramref name="time"/> (its trail) it goes back to its pool or is destroyed.</summary>
    public void DestroyBullet(Bullet bullet, float time)
    {
        var shell = bullet.transform?.GameObject;
        if (!GameObject.IsAlive(shell)) { bullets.Remove(bullet); return; }
        var sprite = shell!.GetComponentInChildren<SpriteRenderer>(true);
        if (sprite is not null) sprite.Visible = false;
        World?.SetSimulated(shell, false);
        if (time <= 0f) Retire(bullet);
        else retireLater.Start(game, bullet, time);
    }

    // waits a shell's trail out, then retires the shell
    private readonly WaitThen<Bullet> retireLater;

    private void Retire(Bullet bullet)
    {
        var shell = bullet.transform?.GameObject;
        // a retired record never stays in the live list: a reused shell gets a new one
        bullets.Remove(bullet);
        if (!GameObject.IsAlive(shell)) return;
        shell!.SetActive(false);
        var container = shell.GetComponent<BulletContainer>();
        if (container is not null && ReferenceEquals(container.Bullet, bullet)) container.Bullet = null;
        if (bullet.cacheIndex != -1 && bullet.bulletObject is not null && bulletCache is not null
            && bullet.cacheIndex >= 0 && bullet.cacheIndex < bulletCache.Length)
        {
            bulletCache[bullet.cacheIndex].Add(bullet.bulletObject);
        }
        else
        {
            GameObject.Destroy(shell);
        }
    }

    /// <summary>Live shells, every physics step: turn each along its flight, explode each once at its first contact.</summary>
    public void UpdateBullets()
    {
        var world = World;
        if (world is null) return;
        droppedBullets.Clear();
        bool presenting = game.Runtime.Presentation;
        int forceFields = CombatMasks.Of(world).forceFields;
        for (int i = 0; i < bullets.Count; i++)
        {
            var bullet = bullets[i];
            var shell = bullet.transform?.GameObject;
            if (!GameObject.IsAlive(shell) || !shell!.ActiveInHierarchy) continue;

            // the sprite points along the flight only to be seen: a runtime that presents nothing leaves it
            if (presenting) PointAlongFlight(world, shell);

            int mask = world.CollisionMask(shell.Layer) & ~forceFields;
            if (!world.IsTouchingLayers(shell, mask)) { world.ForgetContacts(shell); continue; }

            var contact = ClassifyTouch(world, shell, bullet);
            world.ForgetContacts(shell);

            if (bullet.definition.type == BulletType.Cannon)
                BulletExplosion(contact.hitGround, contact.spawnParticles, contact.drawBlastWave, contact.fullHit, bullet, contact.target);
            else
                BulletExplosionDelayed(contact.hitGround, contact.spawnParticles, contact.drawBlastWave, bullet);
            droppedBullets.Add(bullet);
        }
        foreach (var b in droppedBullets) bullets.Remove(b);
        droppedBullets.Clear();
    }

    private static void PointAlongFlight(ICombatWorld world, GameObject shell)
    {
        var v = world.GetVelocity(shell);
        if (v.LengthSquared() > 0f)
        {
            var sprite = shell.GetComponentInChildren<SpriteRenderer>(true);
            if (sprite is not null) sprite.Transform.Angle = MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg - 90f;
        }
    }

    /// <summary>What a touching shell hit; its own method so that the frame's loop makes no closure when nothing touches.</summary>
    private ShellContact ClassifyTouch(ICombatWorld world, GameObject shell, Bullet bullet)
    {
        touchWorld = world;
        touchShell = shell;
        touches ??= v => touchWorld!.IsTouching(touchShell!, v.GameObject);
        try { return ClassifyContact(bullet, game.enemies, game.playerTankContainer, touches, TouchesOtherShell(world, bullet)); }
        finally { touchWorld = null; touchShell = null; }
    }

    // what the one touch question asks about while a contact is classified (one delegate for every shell)
    private ICombatWorld? touchWorld;
    private GameObject? touchShell;
    private Func<Vehicle, bool>? touches;

    private bool TouchesOtherShell(ICombatWorld world, Bullet bullet)
    {
        var shell = bullet.transform.GameObject;
        foreach (var other in bullets)
        {
            if (ReferenceEquals(other, bullet)) continue;
            var go = other.transform?.GameObject;
            if (!GameObject.IsAlive(go) || !go!.ActiveInHierarchy || ReferenceEquals(go, shell)) continue;
            if (world.IsTouching(shell, go)) return true;
        }
        return false;
    }

    /// <summary>
    /// What a shell's first contact means. A later enemy touched overrides an earlier one; the
    /// player's tank, when it exists, decides the full hit last. Enemies ignore their own shells.
    /// </summary>
    public static ShellContact ClassifyContact(Bullet bullet, IReadOnlyList<Enemy> enemies, Vehicle? player,
        Func<Vehicle, bool> touches, bool touchesOtherShell)
    {
        var c = new ShellContact { target = null, drawBlastWave = true, spawnParticles = false, hitGround = true, fullHit = false };
        for (int i = 0; i < enemies.Count; i++)
        {
            var v = enemies[i].vehicleContainer;
            if (v is null || v.IsDestroyed || !GameObject.IsAlive(v.GameObject)) continue;
            if (bullet.owner is not null && ReferenceEquals(v.GameObject, bullet.owner)) continue;
            Touch(ref c, v, touches(v));
        }
        if (player is not null && !player.IsDestroyed && GameObject.IsAlive(player.GameObject) && !bullet.Spares(player.GameObject))
            Touch(ref c, player, touches(player));
        if (touchesOtherShell) c.hitGround = false;
        return c;

        static void Touch(ref ShellContact c, Vehicle v, bool touched)
        {
            if (!touched) { c.fullHit = false; return; }
            c.hitGround = false;
            c.fullHit = true;
            if (v.CurrentHealth > 0f)
            {
                c.target = v;
                c.drawBlastWave = false;
                c.spawnParticles = true;
            }
        }
    }

    /// <summary>
    /// Where a shot would land, as x distance from the player's tank (impact x − tank x), or
    /// <see cref="float.MaxValue"/> when it hits nothing.
    /// </summary>
    public float PredictTrajectory(BulletDefinition bulletDef, Vec3 start, Vec3 direction, int mask = -1)
    {
        var world = World;
        var tank = game.playerTankContainer;
        if (world is null || tank is null || !GameObject.IsAlive(tank.GameObject)) return float.MaxValue;
        bool arena = PlayerDataManager.SelectedGameMode == GameMode.Arena;
        int driveSign = tank.Speed >= 0f ? 1 : -1;
        return TrajectoryPredictor.Predict(world, bulletDef, start, direction, tank.Transform.Position, mask,
            arena, driveSign, bulletDef.bulletGravityScale * game.variables.gravity);
    }

    /// <summary>
    /// <see cref="PredictTrajectory(BulletDefinition, Vec3, Vec3, int)"/> for two masks at once:
    /// one flight, the landing for <paramref name="mask"/> returned and the one for
    /// <paramref name="otherMask"/> in <paramref name="otherLanding"/>.
    /// </summary>
    public float PredictTrajectory(BulletDefinition bulletDef, Vec3 start, Vec3 direction, int mask, int otherMask, out float otherLanding)
    {
        var world = World;
        var tank = game.playerTankContainer;
        otherLanding = float.MaxValue;
        if (world is null || tank is null || !GameObject.IsAlive(tank.GameObject)) return float.MaxValue;
        bool arena = PlayerDataManager.SelectedGameMode == GameMode.Arena;
        int driveSign = tank.Speed >= 0f ? 1 : -1;
        return TrajectoryPredictor.Predict(world, bulletDef, start, direction, tank.Transform.Position, mask, otherMask, out otherLanding,
            arena, driveSign, bulletDef.bulletGravityScale * game.variables.gravity);
    }

    /// <summary>Blast-radius marker template.</summary>
    public string damageRangePrefab = WeaponTemplates.BlastMarker;

    /// <summary>Damage above which a direct hit knocks the driver's hat off.</summary>
    public const float HatKnockDamage = 10f;

    private readonly List<CombatHit> blastHits = new();
    private readonly List<Vehicle> blastVehicles = new();

    /// <summary>Explodes a shell; <paramref name="targetVehicle"/> none means area damage to every vehicle in the blast.</summary>
    public void BulletExplosion(bool hitGround, bool spawnParticles, bool drawBlastWaveParticles, bool fullHit, Bullet bullet, Vehicle? targetVehicle)
    {
        var shell = bullet.transform?.GameObject;
        if (!GameObject.IsAlive(shell) || !shell!.ActiveInHierarchy) return;
        // a shell retired while its fuse burned (a kill zone) may already fly again for another shot
        if (shell.GetComponent<BulletContainer>() is { } container && !ReferenceEquals(container.Bullet, bullet)) return;
        var def = bullet.definition;
        var pos = shell.Transform.Position;
        var world = World;

        game.PlayOneShot(hitGround ? "tankShellHitsGround" : "tankHit", pos);

        // hit effect
        if ((hitGround || spawnParticles) && bullet.bulletObject is { } set)
        {
            var fx = hitGround ? set.groundHitExplosion : set.tankHitExplosion;
            if (GameObject.IsAlive(fx)) PlayEffect(fx!, pos);
        }

        // the camera is pushed away from the blast and shaken, more the closer it is
        var player = game.playerTankContainer;
        if (player is not null && GameObject.IsAlive(player.GameObject))
        {
            var tankPos = player.Transform.Position;
            var offset = tankPos - pos;
            float dist = offset.Length();
            float f = game.variables.cameraShakeExplosionCurve.Evaluate(dist / game.variables.cameraShakeExplosionRange);
            var u = dist > 0.00001f ? offset / dist : Vec3.Zero;
            game.camera.offset += new Vec2(u.X, u.Y) * game.variables.cameraRecoil * f;
            game.camera.shake += Vec2.One * game.variables.cameraShakeExplosion * f;
        }

        // blast circle: push each vehicle once, remember it for area damage
        blastVehicles.Clear();
        if (world is not null)
        {
            blastHits.Clear();
            int mask = CombatMasks.Of(world).blast;
            world.OverlapCircle(new Vec2(pos.X, pos.Y), def.damageRange * 0.5f, mask, blastHits);
            foreach (var hit in blastHits)
            {
                if (!GameObject.IsAlive(hit.collider)) continue;
                var v = hit.collider.GetComponentInParent<Vehicle>();
                if (v is null || v.IsDestroyed || ReferenceEquals(v, targetVehicle) || blastVehicles.Contains(v) || bullet.Spares(v.GameObject)) continue;
                blastVehicles.Add(v);
                var delta = new Vec2(hit.collider.Transform.Position.X - pos.X, hit.collider.Transform.Position.Y - pos.Y);
                float d = delta.Length();
                var dir = d > 0.00001f ? delta / d : Vec2.Zero;
                float k = def.damageRange != 0f ? game.variables.damageRangeCurve.Evaluate(d / def.damageRange) : 1f;
                world.AddImpulse(hit.collider, dir * def.hitForce * k);
            }
        }

        // blast marker
        if (def.damageRange != 0f)
        {
            var marker = TakeBlastMarker(new Vec3(pos.X, pos.Y, WeaponTemplates.BlastMarkerZ));
            if (marker is not null)
            {
                var run = markerRuns.Count > 0 ? markerRuns.Pop() : new BlastMarkerRun(this);
                run.Arm(marker, def.damageRange);
                // not started (this game object is inactive): it never runs, so it goes straight back
                if (!game.StartRoutine(run).IsRunning) run.Dispose();
                if (drawBlastWaveParticles && marker.Transform.ChildCount > 1)
                {
                    var wave = marker.Transform.GetChild(1).GameObject;
                    wave.SetActive(true);
                    effectParts.Clear();
                    wave.GetComponentsInChildren(effectParts);
                    foreach (var p in effectParts) p.Play();
                    effectParts.Clear();
                }
            }
        }

        // the shell goes once its trail has faded
        var trail = shell.GetComponentInChildren<ShellTrail>(true);
        DestroyBullet(bullet, trail?.time ?? 0f);

        // damage
        if (targetVehicle is not null)
        {
            float g = DoDamage(bullet, targetVehicle.GameObject, fullHit);
            if (g > HatKnockDamage) KnockHatOff(targetVehicle);
            targetVehicle.TakeDamage(g, bullet.owner?.GetComponent<Vehicle>());
        }
        else
        {
            foreach (var v in blastVehicles)
            {
                if (v.IsDestroyed) continue;
                float g = DoDamage(bullet, v.GameObject, false);
                v.TakeDamage(g, bullet.owner?.GetComponent<Vehicle>());
            }
        }
        blastVehicles.Clear();
    }

    /// <summary>Waits the shell's fuse, then explodes it with the same flags.</summary>
    public IEnumerator BulletExplosionRoutine(bool hitGround, bool spawnParticles, bool drawBlastWaveParticles, bool fullHit, Bullet bullet, Vehicle? targetTankContainer)
    {
        yield return Wait.Seconds(bullet.definition.explosionDelay);
        BulletExplosion(hitGround, spawnParticles, drawBlastWaveParticles, fullHit, bullet, targetTankContainer);
    }

    /// <summary>A fused explosion: always area damage, wherever the shell has rolled meanwhile.</summary>
    public void BulletExplosionDelayed(bool hitGround, bool spawnParticles, bool drawBlastWaveParticles, Bullet bullet)
        => game.StartRoutine(BulletExplosionRoutine(hitGround, spawnParticles, drawBlastWaveParticles, false, bullet, null));

    /// <summary>The damage a shell does to a vehicle: blast fall-off, long-flight scale-down and the self-damage factor.</summary>
    public float DoDamage(Bullet bullet, GameObject tank, bool fullHit)
    {
        var def = bullet.definition;
        float d = 0f;
        if (!fullHit && GameObject.IsAlive(bullet.transform?.GameObject))
            d = (bullet.transform!.Position - tank.Transform.Position).Length();
        float damage = def.damageRange == 0f
            ? bullet.damage
            : bullet.damage * MathUtil.Clamp01(game.variables.damageRangeCurve.Evaluate(d / def.damageRange));
        damage = game.variables.GetDamageAdjustedWithPosition(bullet.startX, tank.Transform.Position.X, damage);

        var vehicle = tank.GetComponent<Vehicle>();
        if (bullet.owner is not null && ReferenceEquals(bullet.owner, tank))
        {
            if (game.playerTankContainer is not null && ReferenceEquals(tank, game.playerTankContainer.GameObject))
                damage *= game.variables.selfDamageScale;
            else if (vehicle?.Enemy is { } enemy)
                damage *= enemy.settings.selfDamageScale;
        }
        if (vehicle is not null && bullet.owner is not null)
        {
            var dealer = bullet.owner.GetComponent<Vehicle>();
            if (dealer is not null) vehicle.LastDamageDealer = dealer;
        }
        return damage;
    }

    /// <summary>Blast markers that have played out, waiting inactive under <see cref="idleMarkerHolder"/> for the next blast.</summary>
    private readonly Stack<GameObject> idleMarkers = new(16);
    private readonly Stack<BlastMarkerRun> markerRuns = new(16);
    private GameObject? idleMarkerHolder;
    /// <summary>Blast markers growing and fading right now.</summary>
    private readonly List<GameObject> shownMarkers = new(16);

    /// <summary>
    /// A blast marker at <paramref name="position"/> under the game: one that has played out, set
    /// back to how a new one starts (ring unscaled and opaque, blast wave off and empty, its
    /// particles seeded afresh when they next emit), or a new one from the template.
    /// </summary>
    private GameObject? TakeBlastMarker(Vec3 position)
    {
        while (idleMarkers.Count > 0)
        {
            var marker = idleMarkers.Pop();
            if (!GameObject.IsAlive(marker) || marker.Transform.Parent != idleMarkerHolder?.Transform) continue;
            marker.Transform.SetParent(game.Transform, false);
            marker.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            marker.Transform.LocalScale = Vec3.One;
            marker.Transform.Position = position;
            if (marker.GetComponentInChildren<SpriteRenderer>(true) is { } ring)
            {
                ring.Transform.LocalScale = Vec3.One;
                ring.Color = Color.White;
            }
            if (marker.Transform.ChildCount > 1)
            {
                var wave = marker.Transform.GetChild(1).GameObject;
                wave.SetActive(false);
                effectParts.Clear();
                wave.GetComponentsInChildren(effectParts, true);
                foreach (var p in effectParts) { p.Clear(); p.Reseed(); }
                effectParts.Clear();
            }
            marker.SetActive(true);
            shownMarkers.Add(marker);
            return marker;
        }
        var made = Prefabs.Get(damageRangePrefab)?.Instantiate(position, System.Numerics.Quaternion.Identity, game.Transform);
        if (made is not null) shownMarkers.Add(made);
        return made;
    }

    /// <summary>
    /// A blast marker's time is up: while play is on it waits, inactive, for the next blast (the
    /// run's clearing takes the waiting ones away); outside play (a preview's shots) it goes.
    /// </summary>
    private void PutAwayBlastMarker(GameObject marker)
    {
        shownMarkers.Remove(marker);
        if (!TankGame.Running)
        {
            GameObject.Destroy(marker);
            return;
        }
        if (!GameObject.IsAlive(idleMarkerHolder)) idleMarkerHolder = new GameObject("IdleBlastMarkers", game.Transform);
        marker.SetActive(false);
        marker.Transform.SetParent(idleMarkerHolder!.Transform, false);
        idleMarkers.Push(marker);
    }

    /// <summary>The run's blast markers go, those still showing and those waiting (the run is cleared away).</summary>
    public void ClearBlastMarkers()
    {
        foreach (var marker in shownMarkers)
            if (GameObject.IsAlive(marker)) GameObject.Destroy(marker);
        shownMarkers.Clear();
        idleMarkers.Clear();
        if (GameObject.IsAlive(idleMarkerHolder)) GameObject.Destroy(idleMarkerHolder!);
        idleMarkerHolder = null;
    }

    /// <summary>
    /// The blast marker's ring grows to the blast diameter and fades over its time, then the
    /// marker is put away: a routine body used again blast after blast, handed back to its pool
    /// when the routine system disposes it.
    /// </summary>
    private sealed class BlastMarkerRun : IEnumerator, IDisposable
    {
        private readonly ShellSystem shells;
        private GameObject? marker;
        private SpriteRenderer? sprite;
        private float damageRange;
        private float t;
        private float total;
        private bool resumed;
        private bool pooled;

        public BlastMarkerRun(ShellSystem shells) => this.shells = shells;

        public object? Current { get; private set; }

        public void Arm(GameObject damageRange, float range)
        {
            marker = damageRange;
            this.damageRange = range;
            sprite = damageRange.GetComponentInChildren<SpriteRenderer>(true);
            t = 0f;
            total = shells.game.variables.damageRangeSpriteTime;
            resumed = false;
            pooled = false;
            Current = null;
        }

        public bool MoveNext()
        {
            Current = null;
            if (resumed) t += Time.DeltaTime;
            resumed = true;
            if (!GameObject.IsAlive(marker)) return false;
            if (t < total)
            {
                float k = t / total;
                if (sprite is not null && !sprite.IsDestroyed)
                {
                    var v = shells.game.variables;
                    float s = v.damageRangeSpriteGrowCurve.Evaluate(k) * damageRange;
                    sprite.Transform.LocalScale = new Vec3(s, s, 1f);
                    sprite.Color = new Color(1f, 1f, 1f, v.damageRangeSpriteAlphaCurve.Evaluate(k));
                }
                Current = Wait.EndOfFrame;
                return true;
            }
            shells.PutAwayBlastMarker(marker!);
            marker = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (pooled) return;
            pooled = true;
            marker = null;
            sprite = null;
            Current = null;
            shells.markerRuns.Push(this);
        }
    }

    /// <summary>A direct hit throws the driver's hat off: it flies loose and the ragdoll's copy hides.</summary>
    private void KnockHatOff(Vehicle target)
    {
        var world = World;
        if (world is null) return;
        // the worn hat's loose body, while it still sits on the vehicle
        GameObject? hat = target.hat is { } body && !body.IsDestroyed ? body.GameObject : null;
        if (hat is null)
            foreach (var h in target.hats)
                if (GameObject.IsAlive(h) && h!.ActiveSelf && world.HasBody(h)) { hat = h; break; }
        if (hat is null || !GameObject.IsAlive(hat) || !hat.Transform.IsChildOf(target.Transform)) return;
        world.SetSimulated(hat, true);
        world.AddImpulse(hat, new Vec2(-1f, 1f), 0.1f);
        hat.Transform.SetParent(game.Transform, true);
        looseHats.Add(hat);
        target.ragdollHat?.SetActive(false);
    }

    /// <summary>Hats knocked off in this run, lying about until the run is cleared away.</summary>
    private readonly List<GameObject> looseHats = new();

    /// <summary>The hats knocked off in this run go.</summary>
    public void ClearLooseHats()
    {
        foreach (var hat in looseHats)
            if (GameObject.IsAlive(hat)) GameObject.Destroy(hat);
        looseHats.Clear();
    }

    private readonly List<ParticleSystem> effectParts = new();
    // waits an effect's time, then hides its object
    private readonly WaitThen<GameObject> effectPutAway = new(static fx =>
    {
        if (GameObject.IsAlive(fx)) fx.SetActive(false);
    });

    /// <summary>Places an effect object, plays every effect in it and puts it away once they are done.</summary>
    private void PlayEffect(GameObject fx, Vec3 position)
    {
        fx.Transform.Position = position;
        fx.SetActive(true);
        float duration = 0f;
        effectParts.Clear();
        fx.GetComponentsInChildren(effectParts);
        foreach (var p in effectParts)
        {
            p.Clear();
            p.Play();
            duration = MathF.Max(duration, p.Duration + p.StartLifetime.max);
        }
        effectParts.Clear();
        effectPutAway.Start(game, fx, duration);
    }




    /// <summary>
    /// The HUD reload bar for a gun, from its current fill: a cannon's eases 30 % of the way to
    /// its reload fraction each frame; the heat or magazine of the other guns shows directly; a
    /// grenade gun's bar is left as it is.
    /// </summary>
    public static float ReloadBarFill(Vehicle gun, BulletType type, float fill)
    {
        var def = gun.BulletDef;
        float maxTime = def?.maxTime ?? 0f;
        switch (type)
        {
            case BulletType.Cannon:
                float reload = gun.Stats.reloadTime;
                float target = reload > 0f ? 1f - gun.ReloadTime / reload : 1f;
                return fill + (target - fill) * 0.3f;
            case BulletType.Flame:
            case BulletType.Missile:
            case BulletType.Lightning:
                return maxTime > 0f ? MathUtil.Clamp01(1f - gun.ReloadTime / maxTime) : 1f;
            case BulletType.Small:
                return maxTime > 0f ? MathUtil.Clamp01(1f - gun.ShootTimeTotal / maxTime) : 1f;
            default:
                return fill;
        }
    }
}
