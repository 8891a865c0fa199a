using Vantorra.Engine;

namespace Vantorra.Session;

/// <summary>
/// The camera rig's motion: a spring towards the follow target with a lead ahead of the player,
/// plus a decaying push and a noise shake fed by shots and explosions.
/// </summary>
public struct CameraFollow
{
    /// <summary>Shake amplitude per axis; decays every step.</summary>
    public Vec2 shake;
    /// <summary>Push away from the current position; decays every step.</summary>
    public Vec2 offset;

    /// <summary>
    /// One physics step of the rig. <paramref name="target"/> is null when nothing is followed:
    /// the rig then keeps its own place apart from push and shake. <paramref name="leadTarget"/>
    /// says the target is the player's tank (or what it asks the camera to follow).
    /// </summary>
    public Vec3 Step(Vec3 rig, Vec2? target, bool leadTarget, float spring, float leadX,
        float shakeFrequency, float dampening, float time)
    {
        float x = 0f, y = 0f;
        if (target is Vec2 t)
        {
            Vec2 lead = leadTarget ? new Vec2(leadX, 2f) : Vec2.Zero;
            float k = MathUtil.Clamp01(spring);
            x = rig.X + (t.X + lead.X - rig.X) * k;
            y = rig.Y + (t.Y + lead.Y - rig.Y) * k;
        }

        float sx = shake.X * (MathUtil.PerlinNoise(time * shakeFrequency, 0f) - 0.5f);
        float sy = shake.Y * (MathUtil.PerlinNoise(0f, time * shakeFrequency) - 0.5f);

        var next = new Vec3(x + offset.X + sx, y + offset.Y + sy, rig.Z);
        if (target is null) next = new Vec3(next.X + rig.X, next.Y + rig.Y, rig.Z);

        float d = MathUtil.Clamp01(dampening);
        shake -= shake * d;
        offset -= offset * d;
        return next;
    }
}
