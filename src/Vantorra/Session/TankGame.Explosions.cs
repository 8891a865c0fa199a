using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;
using Vantorra.Vehicles.Weapons;

namespace Vantorra.Session;

/// <summary>Shell explosions: sound, hit effect, camera kick, blast push, blast marker and damage.</summary>
public sealed partial class TankGame
{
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

        PlaySound(hitGround ? "tankShellHitsGround" : "tankHit", pos);

        // hit effect
        if ((hitGround || spawnParticles) && bullet.bulletObject is { } set)
        {
            var fx = hitGround ? set.groundHitExplosion : set.tankHitExplosion;
            if (GameObject.IsAlive(fx)) PlayEffect(fx!, pos);
        }

        // the camera is pushed away from the blast and shaken, more the closer it is
        var player = playerTankContainer;
        if (player is not null && GameObject.IsAlive(player.GameObject))
        {
            var tankPos = player.Transform.Position;
            var offset = tankPos - pos;
            float dist = offset.Length();
            float f = variables.cameraShakeExplosionCurve.Evaluate(dist / variables.cameraShakeExplosionRange);
            var u = dist > 0.00001f ? offset / dist : Vec3.Zero;
            camera.offset += new Vec2(u.X, u.Y) * variables.cameraRecoil * f;
            camera.shake += Vec2.One * variables.cameraShakeExplosion * f;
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
                if (v is null || v.IsDestroyed || ReferenceEquals(v, targetVehicle) || blastVehicles.Contains(v)) continue;
                blastVehicles.Add(v);
                var delta = new Vec2(hit.collider.Transform.Position.X - pos.X, hit.collider.Transform.Position.Y - pos.Y);
                float d = delta.Length();
                var dir = d > 0.00001f ? delta / d : Vec2.Zero;
                float k = def.damageRange != 0f ? variables.damageRangeCurve.Evaluate(d / def.damageRange) : 1f;
                world.AddImpulse(hit.collider, dir * def.hitForce * k);
            }
        }

        // blast marker
        if (def.damageRange != 0f)
        {
            var template = Prefabs.Get(damageRangePrefab);
            if (template is not null)
            {
                var marker = template.Instantiate(new Vec3(pos.X, pos.Y, WeaponTemplates.BlastMarkerZ), System.Numerics.Quaternion.Identity, Transform);
                StartRoutine(DoDamageRangeAnimation(marker, def));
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

    /// <summary>Whether a vehicle takes no damage now: the player's tank while it is invincible.</summary>
    public bool IsShielded(Vehicle v) => playerInvincible && ReferenceEquals(v, playerTankContainer);

    /// <summary>Waits the shell's fuse, then explodes it with the same flags.</summary>
    public IEnumerator BulletExplosionRoutine(bool hitGround, bool spawnParticles, bool drawBlastWaveParticles, bool fullHit, Bullet bullet, Vehicle? targetTankContainer)
    {
        yield return Wait.Seconds(bullet.definition.explosionDelay);
        BulletExplosion(hitGround, spawnParticles, drawBlastWaveParticles, fullHit, bullet, targetTankContainer);
    }

    /// <summary>A fused explosion: always area damage, wherever the shell has rolled meanwhile.</summary>
    public void BulletExplosionDelayed(bool hitGround, bool spawnParticles, bool drawBlastWaveParticles, Bullet bullet)
        => StartRoutine(BulletExplosionRoutine(hitGround, spawnParticles, drawBlastWaveParticles, false, bullet, null));

    /// <summary>The damage a shell does to a vehicle: blast fall-off, long-flight scale-down and the self-damage factor.</summary>
    public float DoDamage(Bullet bullet, GameObject tank, bool fullHit)
    {
        var def = bullet.definition;
        float d = 0f;
        if (!fullHit && GameObject.IsAlive(bullet.transform?.GameObject))
            d = (bullet.transform!.Position - tank.Transform.Position).Length();
        float damage = def.damageRange == 0f
            ? bullet.damage
            : bullet.damage * MathUtil.Clamp01(variables.damageRangeCurve.Evaluate(d / def.damageRange));
        damage = variables.GetDamageAdjustedWithPosition(bullet.startX, tank.Transform.Position.X, damage);

        var vehicle = tank.GetComponent<Vehicle>();
        if (bullet.owner is not null && ReferenceEquals(bullet.owner, tank))
        {
            if (playerTankContainer is not null && ReferenceEquals(tank, playerTankContainer.GameObject))
                damage *= variables.selfDamageScale;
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

    /// <summary>The blast marker grows and fades over its time, then goes.</summary>
    public IEnumerator DoDamageRangeAnimation(GameObject damageRange, BulletDefinition bulletDef)
    {
        float t = 0f;
        float total = variables.damageRangeSpriteTime;
        var sprite = damageRange.GetComponentInChildren<SpriteRenderer>(true);
        while (t < total)
        {
            if (!GameObject.IsAlive(damageRange)) yield break;
            float k = t / total;
            if (sprite is not null && !sprite.IsDestroyed)
            {
                float s = variables.damageRangeSpriteGrowCurve.Evaluate(k) * bulletDef.damageRange;
                sprite.Transform.LocalScale = new Vec3(s, s, 1f);
                sprite.Color = new Color(1f, 1f, 1f, variables.damageRangeSpriteAlphaCurve.Evaluate(k));
            }
            yield return Wait.EndOfFrame;
            t += Time.DeltaTime;
        }
        GameObject.Destroy(damageRange);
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
        hat.Transform.SetParent(Transform, true);
        looseHats.Add(hat);
        target.ragdollHat?.SetActive(false);
    }

    /// <summary>Hats knocked off in this run, lying about until the run is cleared away.</summary>
    private readonly List<GameObject> looseHats = new();

    private readonly List<ParticleSystem> effectParts = new();
    private readonly Stack<EffectPutAway> effectPutAways = new();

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
        var putAway = effectPutAways.Count > 0 ? effectPutAways.Pop() : new EffectPutAway(effectPutAways);
        putAway.Arm(fx, duration);
        // not started (this game object is inactive): it never runs, so it goes straight back
        if (!StartRoutine(putAway).IsRunning) putAway.Dispose();
    }

    /// <summary>
    /// Waits an effect's time, then hides its object: a routine body used again shot after shot.
    /// The routine system disposes it when it ends or is stopped, which hands it back to its pool.
    /// </summary>
    private sealed class EffectPutAway : IEnumerator, IDisposable
    {
        private readonly Stack<EffectPutAway> pool;
        private readonly WaitForSeconds wait = new(0f);
        private GameObject? fx;
        private int step;
        private bool pooled;

        public EffectPutAway(Stack<EffectPutAway> pool) => this.pool = pool;

        public object? Current { get; private set; }

        public void Arm(GameObject effect, float seconds)
        {
            fx = effect;
            wait.Seconds = seconds;
            step = 0;
            pooled = false;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = wait;
                    return true;
                case 1:
                    Current = null;
                    if (GameObject.IsAlive(fx)) fx!.SetActive(false);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;

        public void Dispose()
        {
            if (pooled) return;
            pooled = true;
            fx = null;
            Current = null;
            pool.Push(this);
        }
    }
}
