using Vantorra.Engine;
using Vantorra.Engine.Physics;

namespace Vantorra.Common;

/// <summary>Keeps its body's tilt within ±<see cref="angle"/> degrees at every physics step, so a tank never rolls over.</summary>
internal sealed class RigidbodyRotationConstraint : Component
{
    public float angle = 65f;

    private Rigidbody2D? body;

    protected override void FixedUpdate()
    {
        body ??= GetComponent<Rigidbody2D>();
        if (body is null || body.IsDestroyed) return;
        float r = body.Rotation;
        // the body may have turned round more than once; measure the tilt the short way
        float tilt = MathUtil.DeltaAngle(0f, r);
        float clamped = MathUtil.Clamp(tilt, -angle, angle);
        if (clamped == tilt) return;
        body.Rotation = r + (clamped - tilt);
        // a spin that keeps pushing past the limit is stopped there, or the body would overshoot every step
        if (MathF.Sign(body.AngularVelocity) == MathF.Sign(tilt)) body.AngularVelocity = 0f;
    }
}
