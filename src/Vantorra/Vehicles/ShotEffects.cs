using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles;

/// <summary>
/// How a gun looks when it fires: the effect at the muzzle, what flies (a shell, a tracer, a jet
/// or a beam) and what shows where the shot lands on metal (a vehicle or a shield) and on the
/// ground (or in the air, for the beam's free end). Every name is a template of
/// <see cref="WeaponTemplates"/>.
/// </summary>
public readonly record struct GunLook(string muzzle, string flight, string metalHit, string groundHit);

/// <summary>The look of each of the six guns.</summary>
public static class GunLooks
{
    public static GunLook Of(BulletType type) => type switch
    {
        BulletType.Cannon => new(WeaponTemplates.MuzzleBlast, WeaponTemplates.CannonShell, WeaponTemplates.TankHit, WeaponTemplates.GroundHit),
        BulletType.Grenade => new(WeaponTemplates.LauncherBlast, WeaponTemplates.GrenadeShell, WeaponTemplates.TankHit, WeaponTemplates.GroundHit),
        BulletType.Missile => new(WeaponTemplates.RocketBlast, WeaponTemplates.MissileShell, WeaponTemplates.TankHit, WeaponTemplates.GroundHit),
        BulletType.Small => new(WeaponTemplates.GunFlash, WeaponTemplates.Tracer, WeaponTemplates.BulletHitMetal, WeaponTemplates.BulletHitGround),
        BulletType.Flame => new(WeaponTemplates.NozzleFlame, WeaponTemplates.FlameJet, WeaponTemplates.FlameHitMetal, WeaponTemplates.FlameHitGround),
        BulletType.Lightning => new(WeaponTemplates.CoilGlow, WeaponTemplates.LightningBeam, WeaponTemplates.ArcHit, WeaponTemplates.ArcEnd),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>The muzzle blast a shell gun's pool entries carry.</summary>
    public static string ShellMuzzle(BulletType type) => type switch
    {
        BulletType.Grenade or BulletType.Missile => Of(type).muzzle,
        _ => WeaponTemplates.MuzzleBlast,
    };
}

/// <summary>
/// A runtime's pool of the short shot effects the ray guns leave (muzzle flashes, hit sparks,
/// arcs): built on first use, at most <see cref="PerEffect"/> of each, reused once their
/// particles are gone (or, when all are busy, the oldest, cleared). A runtime that presents
/// nothing has no pool and builds none.
/// </summary>
public sealed class EffectPool
{
    public const int PerEffect = 12;

    private sealed class Slot
    {
        public GameObject go = null!;
        public ParticleSystem[] systems = Array.Empty<ParticleSystem>();
        public bool Busy
        {
            get
            {
                for (int i = 0; i < systems.Length; i++)
                    if (systems[i].IsAlive) return true;
                return false;
            }
        }
    }

    private sealed class Kind
    {
        public readonly List<Slot> slots = new(PerEffect);
        public int next;
    }

    private readonly Dictionary<string, Kind> kinds = new();
    private readonly List<ParticleSystem> found = new();

    /// <summary>The runtime's pool, or none when it presents nothing.</summary>
    public static EffectPool? Of(Runtime? rt) => rt is { Presentation: true } ? rt.GetSystem<EffectPool>() : null;

    /// <summary>How many objects of <paramref name="effect"/> the pool has built (and keeps alive).</summary>
    public int Built(string effect)
    {
        if (!kinds.TryGetValue(effect, out var k)) return 0;
        int n = 0;
        foreach (var s in k.slots) if (GameObject.IsAlive(s.go)) n++;
        return n;
    }

    /// <summary>Plays <paramref name="effect"/> afresh at <paramref name="at"/>, turned by <paramref name="angle"/> degrees; its object, or none without such a template.</summary>
    public GameObject? Play(string effect, Vec3 at, float angle)
    {
        if (!kinds.TryGetValue(effect, out var kind))
        {
            if (!Prefabs.Exists(effect)) return null;
            kind = new Kind();
            kinds[effect] = kind;
        }
        var slot = Take(kind, effect);
        if (slot is null) return null;
        var t = slot.go.Transform;
        t.SetPositionAndRotation(at, System.Numerics.Quaternion.CreateFromAxisAngle(Vec3.UnitZ, angle * (MathF.PI / 180f)));
        t.LocalScale = Vec3.One;
        if (!slot.go.ActiveSelf) slot.go.SetActive(true);
        foreach (var p in slot.systems)
        {
            p.Stop(clear: true);
            p.Play();
        }
        return slot.go;
    }

    private Slot? Take(Kind kind, string effect)
    {
        // objects of a scene that has gone are dropped
        kind.slots.RemoveAll(s => !GameObject.IsAlive(s.go));
        foreach (var s in kind.slots)
            if (!s.Busy) return s;
        if (kind.slots.Count < PerEffect)
        {
            var go = Prefabs.Instantiate(effect, Vec3.Zero, System.Numerics.Quaternion.Identity);
            if (go is null) return null;
            found.Clear();
            go.GetComponentsInChildren(found, true);
            var slot = new Slot { go = go, systems = found.ToArray() };
            found.Clear();
            foreach (var p in slot.systems) p.Reserve();
            kind.slots.Add(slot);
            return slot;
        }
        kind.next %= kind.slots.Count;
        return kind.slots[kind.next++];
    }
}
