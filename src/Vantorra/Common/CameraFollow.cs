using Vantorra.Engine;

namespace Vantorra.Common;

/// <summary>
/// The camera rig's motion: a spring towards the follow target with a lead ahead of the player,
/// plus a decaying push and a noise shake fed by shots and explosions. The push and shake are a
/// displacement of the view laid over the spring, not a motion the spring carries on: each step
/// takes the last one off before the spring moves and lays the new one on, and together they
/// never move the view more than <see cref="MaxKick"/> off the spring's place, so the player's
/// tank and the ground stay in view however many blasts go off close by.
/// </summary>
public struct CameraFollow
{
    /// <summary>Farthest the push and shake together move the view off the spring's place, in units.</summary>
    public const float MaxKick = 3f;

    /// <summary>Shake amplitude per axis; decays every step.</summary>
    public Vec2 shake;
    /// <summary>Push away from the current position; decays every step.</summary>
    public Vec2 offset;
    /// <summary>The push and shake laid over the rig at the last step.</summary>
    public Vec2 kick;

    /// <summary>
    /// One physics step of the rig. <paramref name="target"/> is null when nothing is followed:
    /// the rig then keeps its own place apart from push and shake. <paramref name="leadTarget"/>
    /// says the target is the player's tank (or what it asks the camera to follow).
    /// </summary>
    public Vec3 Step(Vec3 rig, Vec2? target, bool leadTarget, float spring, float leadX,
        float shakeFrequency, float dampening, float time)
    {
        // where the spring left the rig, without the last step's push and shake
        float bx = rig.X - kick.X, by = rig.Y - kick.Y;
        float x = bx, y = by;
        if (target is Vec2 t)
        {
            Vec2 lead = leadTarget ? new Vec2(leadX, 2f) : Vec2.Zero;
            float k = MathUtil.Clamp01(spring);
            x = bx + (t.X + lead.X - bx) * k;
            y = by + (t.Y + lead.Y - by) * k;
        }

        float sx = shake.X * (MathUtil.PerlinNoise(time * shakeFrequency, 0f) - 0.5f);
        float sy = shake.Y * (MathUtil.PerlinNoise(0f, time * shakeFrequency) - 0.5f);
        var push = new Vec2(offset.X + sx, offset.Y + sy);
        float length = push.Length();
        if (length > MaxKick) push *= MaxKick / length;
        kick = push;

        float d = MathUtil.Clamp01(dampening);
        shake -= shake * d;
        offset -= offset * d;
        return new Vec3(x + push.X, y + push.Y, rig.Z);
    }
}
