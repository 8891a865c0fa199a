using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Player;
using Vantorra.Vehicles;
using Vantorra.Vehicles.Weapons;

namespace Vantorra.Session;

/// <summary>The shell pool, the live shells' first contacts and the shot predictor.</summary>
public sealed partial class TankGame
{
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

    private ICombatWorld? World => CombatPhysics.World;

    /// <summary>Creates the "Bullet Cache" parent and fills the pool: one gun per tank, then one per enemy type.</summary>
    public void BuildBulletPool()
    {
        WeaponTemplates.RegisterAll();
        if (!GameObject.IsAlive(bulletCacheParent))
        {
            bulletCacheParent = new GameObject("Bullet Cache", Transform);
        }
        bulletDefs.Clear();
        foreach (var tank in variables.tanks)
        {
            var def = tank.bullet;
            bulletDefs.Add(def is not null && !string.IsNullOrEmpty(def.prefab) ? def : null);
        }
        foreach (var enemy in variables.enemies) bulletDefs.Add(enemy.bullet);

        bulletCache = new List<BulletObject>[bulletDefs.Count];
        for (int i = 0; i < bulletCache.Length; i++)
        {
            var list = new List<BulletObject>(PoolStartSize);
            bulletCache[i] = list;
            var gun = bulletDefs[i];
            if (gun is null) continue;
            for (int n = 0; n < PoolStartSize; n++)
            {
                var b = NewBullet(gun, bulletCacheParent!);
                if (b is null) continue;
                b.bullet?.SetActive(false);
                list.Add(b);
            }
        }
    }

    /// <summary>A fresh pooled set for a shell-firing gun, every object an inactive child of <paramref name="parent"/>; none for guns without shells.</summary>
    public BulletObject? NewBullet(BulletDefinition? bulletDef, GameObject parent)
    {
        if (bulletDef is null || !bulletDef.FiresShells) return null;
        var set = new BulletObject
        {
            bullet = Make(bulletDef.prefab),
            shootParticles = Make(Or(bulletDef.particleEffectShoot, particleEffectShoot)),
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
        if (bulletCache is null || bulletTypeIndex < 0 || bulletTypeIndex >= bulletCache.Length) return null;
        var list = bulletCache[bulletTypeIndex];
        if (list.Count == 0)
        {
            var def = bulletTypeIndex < bulletDefs.Count ? bulletDefs[bulletTypeIndex] : null;
            var parent = GameObject.IsAlive(bulletCacheParent) ? bulletCacheParent! : GameObject;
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
        else Delay(time, () => Retire(bullet));
    }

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
        int forceFields = CombatMasks.Of(world).forceFields;
        for (int i = 0; i < bullets.Count; i++)
        {
            var bullet = bullets[i];
            var shell = bullet.transform?.GameObject;
            if (!GameObject.IsAlive(shell) || !shell!.ActiveInHierarchy) continue;

            var v = world.GetVelocity(shell);
            if (v.LengthSquared() > 0f)
            {
                var sprite = shell.GetComponentInChildren<SpriteRenderer>(true);
                if (sprite is not null) sprite.Transform.Angle = MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg - 90f;
            }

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

    /// <summary>What a touching shell hit; its own method so that the frame's loop makes no closure when nothing touches.</summary>
    private ShellContact ClassifyTouch(ICombatWorld world, GameObject shell, Bullet bullet)
        => ClassifyContact(bullet, enemies, playerTankContainer, v => world.IsTouching(shell, v.GameObject), TouchesOtherShell(world, bullet));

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
        foreach (var enemy in enemies)
        {
            var v = enemy.vehicleContainer;
            if (v is null || v.IsDestroyed || !GameObject.IsAlive(v.GameObject)) continue;
            if (bullet.owner is not null && ReferenceEquals(v.GameObject, bullet.owner)) continue;
            Touch(ref c, v, touches(v));
        }
        if (player is not null && !player.IsDestroyed && GameObject.IsAlive(player.GameObject))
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
        var tank = playerTankContainer;
        if (world is null || tank is null || !GameObject.IsAlive(tank.GameObject)) return float.MaxValue;
        bool arena = PlayerDataManager.SelectedGameMode == GameMode.Arena;
        int driveSign = tank.Speed >= 0f ? 1 : -1;
        return TrajectoryPredictor.Predict(world, bulletDef, start, direction, tank.Transform.Position, mask,
            arena, driveSign, bulletDef.bulletGravityScale * variables.gravity);
    }
}

public sealed partial class TankGame
{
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
