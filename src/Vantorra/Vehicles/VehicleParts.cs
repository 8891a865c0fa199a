using Vantorra.Engine;

namespace Vantorra.Vehicles;

/// <summary>Keeps an object level whatever its vehicle's tilt (health bars).</summary>
internal sealed class KeepUpright : Component
{
    protected override void LateUpdate()
    {
        if (Transform.Rotation != System.Numerics.Quaternion.Identity) Transform.Rotation = System.Numerics.Quaternion.Identity;
    }
}

/// <summary>A decorative wheel (sprocket, return roller) turned with its tank's drive speed.</summary>
[PresentationOnly]
internal sealed class SpinWithTrack : Component
{
    public Vehicle? vehicle;
    /// <summary>Radius of the road wheels the drive speed (their motor speed) belongs to.</summary>
    public float driveRadius = 0.25f;
    /// <summary>This wheel's own radius.</summary>
    public float radius = 0.15f;

    protected override void Update()
    {
        if (vehicle is null || vehicle.IsDestroyed || radius <= 0f) return;
        // the track moves at the road wheels' rim speed, so a smaller wheel turns faster
        float rate = vehicle.Speed * driveRadius / radius;
        if (rate != 0f) Transform.LocalAngle += rate * Time.DeltaTime;
    }
}
