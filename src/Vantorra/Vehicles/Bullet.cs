using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Vehicles;

/// <summary>One shell in flight.</summary>
public sealed class Bullet
{
    /// <summary>The pooled set it came from; none for shells not taken from a pool.</summary>
    public BulletObject? bulletObject;
    /// <summary>The shell object.</summary>
    public Transform transform = null!;
    /// <summary>The firing vehicle's object.</summary>
    public GameObject? owner;
    /// <summary>Damage at full strength.</summary>
    public float damage;
    /// <summary>World x where it was fired (long flights hurt less).</summary>
    public float startX;
    public BulletDefinition definition = null!;
    /// <summary>Pool index it returns to; −1 for a shell that is destroyed instead.</summary>
    public int cacheIndex = -1;
    /// <summary>The owner is neither hit nor caught in this shell's blast (an airstrike passes over the tank that called it).</summary>
    public bool sparesOwner;

    /// <summary>Whether this shell leaves <paramref name="vehicle"/> alone because it is the shell's spared owner.</summary>
    public bool Spares(GameObject? vehicle) => sparesOwner && owner is not null && ReferenceEquals(owner, vehicle);
}

/// <summary>One pooled shell with its muzzle effect and its two hit effects.</summary>
public sealed class BulletObject
{
    public GameObject? bullet;
    public GameObject? shootParticles;
    public GameObject? tankHitExplosion;
    public GameObject? groundHitExplosion;
    public GameObject? damageRange;
}

/// <summary>On every shell object: the record of the shell while it flies.</summary>
internal sealed class BulletContainer : Component
{
    public Bullet? Bullet { get; set; }
}

/// <summary>The explosion flags a shell's first contact gives.</summary>
public struct ShellContact
{
    /// <summary>Nothing but terrain or other objects was touched: no vehicle, no other shell.</summary>
    public bool hitGround;
    /// <summary>A living vehicle was hit: show the vehicle-hit effect.</summary>
    public bool spawnParticles;
    /// <summary>Show the blast wave (no living vehicle was hit directly).</summary>
    public bool drawBlastWave;
    /// <summary>Damage the target as if at the blast centre.</summary>
    public bool fullHit;
    /// <summary>The vehicle hit directly; none means area damage.</summary>
    public Vantorra.Vehicles.Vehicle? target;
}
