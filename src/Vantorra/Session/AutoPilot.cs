using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// The built-in bot of <c>--autoplay</c>: it drives forward, eases off the throttle when the tank
/// pitches up hard or leaves the ground nose-high, and holds the trigger while there is anything
/// to shoot at.
/// </summary>
public static class AutoPilot
{
    public static bool Enabled { get; set; }

    /// <summary>Whether the bot holds the trigger this frame.</summary>
    public static bool Fire { get; set; }

    /// <summary>The fight's say in the drive input (holding or backing off near enemies); none leaves it to the terrain rules.</summary>
    public static Func<TankContainer, float?>? Tactics { get; set; }

    /// <summary>The drive input for a frame; −1 drives forward (to the right).</summary>
    public static float Drive(TankContainer tank)
    {
        float tilt = NormalisedTilt(tank.Transform.EulerAngles.Z);
        // nose far up: let the wheels settle rather than flip over backwards
        if (tilt > 50f) return 0f;
        // nose far down: brake by rolling back a little
        if (tilt < -55f) return 0.3f;
        if (Tactics?.Invoke(tank) is float fight) return fight;
        return -1f;
    }

    private static float NormalisedTilt(float degrees)
    {
        float z = degrees % 360f;
        if (z > 180f) z -= 360f;
        if (z < -180f) z += 360f;
        return z;
    }
}
