using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles;

/// <summary>
/// The lightning gun's beam path: the muzzle first, then every vehicle the beam jumps to, or a
/// free end point when it strikes nothing. The bolt renderer draws through the path every frame.
/// </summary>
public sealed class Electricity : Component
{
    public LightningBoltRenderer? lightningBolt;
    public GameObject? lightningEnd;
    public Vec3 lightningEndOriginal;

    protected override void OnEnable()
    {
        if (lightningEnd is not null) lightningEndOriginal = lightningEnd.Transform.Position;
        ClearTargets();
    }

    /// <summary>Empties the path and starts it again at the beam's own origin.</summary>
    public void ClearTargets()
    {
        if (lightningBolt is null || lightningBolt.IsDestroyed) return;
        lightningBolt.Path.Clear();
        lightningBolt.Path.Add(Transform);
    }

    public void AddTarget(Transform target)
    {
        if (lightningBolt is null || lightningBolt.IsDestroyed) return;
        lightningBolt.Path.Add(target);
    }

    public void SetLightningEnd(Vec3 position)
    {
        if (lightningEnd is not null) lightningEnd.Transform.Position = position;
    }

    public void ResetLightningEnd()
    {
        if (lightningEnd is not null) lightningEnd.Transform.Position = lightningEndOriginal;
    }

    /// <summary>The beam runs from the origin to the free end point only.</summary>
    public void TargetEnd()
    {
        ClearTargets();
        if (lightningEnd is not null) AddTarget(lightningEnd.Transform);
    }

    /// <summary>Number of points in the beam's path.</summary>
    public int PathCount => lightningBolt?.Path.Count ?? 0;
}

/// <summary>A shield that soaks up shots: the ray weapons stop at it unless it belongs to their own vehicle.</summary>
internal interface IForceField
{
    Vehicle? AttachedVehicle { get; }
    void Absorb(Vec2 position, float damage);
}

/// <summary>Marks a shell's trail and how long it stays visible after the shell is gone.</summary>
internal sealed class ShellTrail : Component
{
    public float time = 0.5f;
}
