using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vantorra.Engine.Physics;

public struct JointMotor2D
{
    /// <summary>Degrees per second; negative turns clockwise (a wheel rolling towards +x).</summary>
    public float MotorSpeed;
    public float MaxMotorTorque;

    public JointMotor2D(float motorSpeed, float maxMotorTorque) { MotorSpeed = motorSpeed; MaxMotorTorque = maxMotorTorque; }
}

public struct JointSuspension2D
{
    public float DampingRatio;
    /// <summary>Spring frequency in hertz; 0 makes the suspension rigid.</summary>
    public float Frequency;
    /// <summary>Direction the wheel slides along, in degrees in the body's frame (90 = straight up).</summary>
    public float Angle;

    public JointSuspension2D(float dampingRatio, float frequency, float angle) { DampingRatio = dampingRatio; Frequency = frequency; Angle = angle; }
}

public struct JointAngleLimits2D
{
    /// <summary>Degrees relative to the angle between the bodies when the joint was made.</summary>
    public float Min, Max;

    public JointAngleLimits2D(float min, float max) { Min = min; Max = max; }
}

/// <summary>
/// A joint between the body on this object and <see cref="ConnectedBody"/> (or a fixed world
/// point when that is empty). <see cref="Anchor"/> is in this body's frame and
/// <see cref="ConnectedAnchor"/> in the connected body's frame (or world space). Both frames are
/// the bodies' unscaled, unmirrored frames: turning a tank to face the other way does not move
/// anchors; negate their x when the joints must mirror too.
/// </summary>
public abstract class Joint2D : Component
{
    internal Joint? joint;
    internal Rigidbody2D? ownBody;
    internal PhysicsWorld? world;
    internal bool listed;

    private Rigidbody2D? connectedBody;
    private Vec2 anchor;
    private Vec2 connectedAnchor;
    private bool enableCollision;

    public PhysicsWorld World => world ??= PhysicsWorld.Of(Runtime);

    /// <summary>The body on this object (null until one exists).</summary>
    public Rigidbody2D? AttachedRigidbody => GameObjectOrNull?.GetComponent<Rigidbody2D>();

    public Rigidbody2D? ConnectedBody
    {
        get => connectedBody;
        set { if (connectedBody != value) { connectedBody = value; Recreate(); } }
    }

    public Vec2 Anchor
    {
        get => anchor;
        set
        {
            if (!PhysicsWorld.Finite(value, this, "joint anchor")) return;
            anchor = value;
            if (joint is not null) SetAnchors(joint, Rigidbody2D.Conv(anchor), Rigidbody2D.Conv(connectedAnchor));
        }
    }

    public Vec2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            if (!PhysicsWorld.Finite(value, this, "joint connected anchor")) return;
            connectedAnchor = value;
            if (joint is not null) SetAnchors(joint, Rigidbody2D.Conv(anchor), Rigidbody2D.Conv(connectedAnchor));
        }
    }

    /// <summary>When true the two bodies also collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set { if (enableCollision != value) { enableCollision = value; Recreate(); } }
    }

    /// <summary>When set, the connected anchor is taken, at creation, as the point under <see cref="Anchor"/>.</summary>
    public bool AutoConfigureConnectedAnchor { get; set; }

    /// <summary>True while the joint acts in the world.</summary>
    public bool IsActive => joint is not null && joint.Enabled;

    public Vec2 WorldAnchor => joint is not null ? Rigidbody2D.Conv(joint.WorldAnchorA) : Vec2.Zero;
    public Vec2 WorldConnectedAnchor => joint is not null ? Rigidbody2D.Conv(joint.WorldAnchorB) : Vec2.Zero;

    internal bool live;

    protected internal override void OnEnable() { live = true; World.MarkDirty(this); }
    protected internal override void OnDisable() { live = false; World.MarkDirty(this); }
    protected internal override void OnDestroy() { live = false; World.MarkDirty(this); }

    protected void Recreate()
    {
        if (GameObjectOrNull is null || IsDestroyed) return;
        World.RecreateJoint(this);
    }

    internal Joint Create(Body a, Body b, bool toWorld)
    {
        if (AutoConfigureConnectedAnchor)
            connectedAnchor = Rigidbody2D.Conv(toWorld ? a.GetWorldPoint(Rigidbody2D.Conv(anchor)) : b.GetLocalPoint(a.GetWorldPoint(Rigidbody2D.Conv(anchor))));
        var j = Make(a, b, Rigidbody2D.Conv(anchor), Rigidbody2D.Conv(connectedAnchor));
        j.CollideConnected = enableCollision;
        j.Tag = this;
        SetAnchors(j, Rigidbody2D.Conv(anchor), Rigidbody2D.Conv(connectedAnchor));
        Apply(j);
        return j;
    }

    internal abstract Joint Make(Body a, Body b, AVec2 anchorA, AVec2 anchorB);
    internal abstract void SetAnchors(Joint j, AVec2 anchorA, AVec2 anchorB);
    /// <summary>Copies motor, limit and spring settings onto the live joint.</summary>
    internal abstract void Apply(Joint j);

    protected void Refresh()
    {
        if (joint is not null) Apply(joint);
    }
}

/// <summary>A wheel on a suspension: slides along the suspension axis on a spring and turns freely or by motor.</summary>
public sealed class WheelJoint2D : Joint2D
{
    private JointMotor2D motor = new(0f, 10000f);
    private JointSuspension2D suspension = new(0.7f, 2f, 90f);
    private bool useMotor;

    /// <summary>Setting the motor also switches it on.</summary>
    public JointMotor2D Motor { get => motor; set { if (PhysicsWorld.Finite(value.MotorSpeed, this, "motor speed") && PhysicsWorld.Finite(value.MaxMotorTorque, this, "motor torque")) { motor = value; useMotor = true; Refresh(); } } }
    public JointSuspension2D Suspension { get => suspension; set { if (PhysicsWorld.Finite(value.Frequency, this, "suspension") && PhysicsWorld.Finite(value.DampingRatio, this, "suspension") && PhysicsWorld.Finite(value.Angle, this, "suspension")) { suspension = value; Refresh(); } } }
    public bool UseMotor { get => useMotor; set { useMotor = value; Refresh(); } }

    /// <summary>Translation along the suspension axis and the wheel's turning speed (degrees per second).</summary>
    public float JointTranslation => joint is WheelJoint w ? w.JointTranslation : 0f;
    public float JointSpeed => joint is WheelJoint w ? w.JointSpeed * MathUtil.Rad2Deg : 0f;

    private AVec2 LocalAxis => new(MathF.Cos(suspension.Angle * MathUtil.Deg2Rad), MathF.Sin(suspension.Angle * MathUtil.Deg2Rad));

    internal override Joint Make(Body a, Body b, AVec2 anchorA, AVec2 anchorB)
        => new WheelJoint(a, b, b.GetWorldPoint(anchorB), a.GetWorldVector(LocalAxis), true);

    internal override void SetAnchors(Joint j, AVec2 anchorA, AVec2 anchorB)
    {
        var w = (WheelJoint)j;
        w.LocalAnchorA = anchorA;
        w.LocalAnchorB = anchorB;
    }

    internal override void Apply(Joint j)
    {
        var w = (WheelJoint)j;
        var axis = w.BodyA.GetWorldVector(LocalAxis);
        if ((w.Axis - axis).LengthSquared() > 1e-10f) w.Axis = axis;
        float speed = motor.MotorSpeed * MathUtil.Deg2Rad;
        // the game sets these every frame: only a real change may wake a resting tank
        bool changed = w.MotorEnabled != useMotor || w.MotorSpeed != speed || w.MaxMotorTorque != motor.MaxMotorTorque
            || w.Frequency != suspension.Frequency || w.DampingRatio != suspension.DampingRatio;
        if (!changed) return;
        w.MotorEnabled = useMotor;
        w.MotorSpeed = speed;
        w.MaxMotorTorque = motor.MaxMotorTorque;
        w.Frequency = suspension.Frequency;
        w.DampingRatio = suspension.DampingRatio;
        w.BodyA.Awake = true;
        w.BodyB.Awake = true;
    }
}

/// <summary>A pin: the bodies turn about a shared point, optionally limited or motor driven.</summary>
public sealed class HingeJoint2D : Joint2D
{
    private JointMotor2D motor = new(0f, 10000f);
    private JointAngleLimits2D limits = new(0f, 359f);
    private bool useMotor, useLimits;

    /// <summary>Setting the motor also switches it on; setting limits switches them on.</summary>
    public JointMotor2D Motor { get => motor; set { if (PhysicsWorld.Finite(value.MotorSpeed, this, "motor speed") && PhysicsWorld.Finite(value.MaxMotorTorque, this, "motor torque")) { motor = value; useMotor = true; Refresh(); } } }
    public JointAngleLimits2D Limits { get => limits; set { if (PhysicsWorld.Finite(value.Min, this, "hinge limit") && PhysicsWorld.Finite(value.Max, this, "hinge limit")) { limits = value; useLimits = true; Refresh(); } } }
    public bool UseMotor { get => useMotor; set { useMotor = value; Refresh(); } }
    public bool UseLimits { get => useLimits; set { useLimits = value; Refresh(); } }

    public float JointAngle => joint is RevoluteJoint r ? r.JointAngle * MathUtil.Rad2Deg : 0f;

    internal override Joint Make(Body a, Body b, AVec2 anchorA, AVec2 anchorB) => new RevoluteJoint(a, b, anchorA, anchorB, false);

    internal override void SetAnchors(Joint j, AVec2 anchorA, AVec2 anchorB)
    {
        var r = (RevoluteJoint)j;
        r.LocalAnchorA = anchorA;
        r.LocalAnchorB = anchorB;
    }

    internal override void Apply(Joint j)
    {
        var r = (RevoluteJoint)j;
        r.MotorEnabled = useMotor;
        r.MotorSpeed = motor.MotorSpeed * MathUtil.Deg2Rad;
        r.MaxMotorTorque = motor.MaxMotorTorque;
        r.LimitEnabled = useLimits;
        float lo = MathF.Min(limits.Min, limits.Max) * MathUtil.Deg2Rad, hi = MathF.Max(limits.Min, limits.Max) * MathUtil.Deg2Rad;
        r.SetLimits(lo, hi);
    }
}

/// <summary>A spring holding the two anchors at <see cref="Distance"/>.</summary>
public sealed class SpringJoint2D : Joint2D
{
    private float distance = 1f;
    private float frequency = 1f;
    private float dampingRatio;

    /// <summary>When set (the default), the rest length is the anchors' distance when the joint is made.</summary>
    public bool AutoConfigureDistance { get; set; } = true;
    public float Distance { get => distance; set { if (PhysicsWorld.Finite(value, this, "spring distance") && value >= 0f) { distance = value; AutoConfigureDistance = false; Refresh(); } } }
    /// <summary>Hertz; 0 makes the spring a rigid rod.</summary>
    public float Frequency { get => frequency; set { if (PhysicsWorld.Finite(value, this, "spring frequency") && value >= 0f) { frequency = value; Refresh(); } } }
    public float DampingRatio { get => dampingRatio; set { if (PhysicsWorld.Finite(value, this, "spring damping") && value >= 0f) { dampingRatio = value; Refresh(); } } }

    internal override Joint Make(Body a, Body b, AVec2 anchorA, AVec2 anchorB)
    {
        var d = new DistanceJoint(a, b, anchorA, anchorB, false);
        if (AutoConfigureDistance) distance = d.Length;
        return d;
    }

    internal override void SetAnchors(Joint j, AVec2 anchorA, AVec2 anchorB)
    {
        var d = (DistanceJoint)j;
        d.LocalAnchorA = anchorA;
        d.LocalAnchorB = anchorB;
    }

    internal override void Apply(Joint j)
    {
        var d = (DistanceJoint)j;
        d.Length = Math.Max(distance, 0.005f);
        d.Frequency = frequency;
        d.DampingRatio = dampingRatio;
    }
}
