using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Vehicles;

/// <summary>
/// What a vehicle asks of the run it fights in: the configuration, the camera's shake, the
/// run's sound table, the shells in flight and their pools, and whether the run shields it.
/// The run controller implements it; without a run (a bare physics fixture) a vehicle fires and
/// takes hits with no sound, shake or shell bookkeeping.
/// </summary>
internal interface IVehicleSession
{
    Variables variables { get; }
    /// <summary>The camera rig's spring, push and shake.</summary>
    ref CameraFollow camera { get; }
    AudioMap? audioMap { get; }
    /// <summary>The shells in flight.</summary>
    List<Bullet> bullets { get; }
    bool IsShielded(Vehicle v);
    /// <summary>A pooled shell of the vehicle's gun type, or none when the pool is empty.</summary>
    BulletObject? GetBullet(Vehicle vehicle);
    /// <summary>Plays a sound of the run's table at a position (effects group).</summary>
    AudioSource? PlaySound(string name, Vec3 position);
    /// <summary>Plays a sound of the run's table at a position (effects group) that nobody holds on to.</summary>
    void PlayOneShot(string name, Vec3 position);
}

/// <summary>
/// The run a runtime's vehicles fight in, one per runtime (<see cref="Runtime.GetSystem{T}"/>):
/// the run controller puts itself here when it wakes and takes itself out when it goes.
/// </summary>
internal sealed class VehicleSessionSlot
{
    public IVehicleSession? Current { get; set; }
}
