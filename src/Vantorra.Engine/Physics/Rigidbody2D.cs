using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vantorra.Engine.Physics;

/// <summary>
/// A 2D rigid body on its object. The object's transform follows the body after every physics
/// step; moving the transform from code moves (teleports) the body before the next step.
/// Colliders on this object and on descendants without a body of their own belong to it.
/// Angles are degrees, angular velocities degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal Body? body;
    internal PhysicsWorld? world;
    internal readonly List<Collider2D> colliders = new();
    internal int syncedVersion = int.MinValue;
    internal int depth;
    internal Transform? parentSeen;
    internal bool listed;
    internal bool nonFiniteLogged;
    internal bool rotationFlipped;
    internal Vec2 writtenPos;
    internal float writtenAngle;
    internal bool hasMoveTarget, hasRotateTarget;
    internal Vec2 moveTarget;
    internal float rotateTarget;
    internal Vec2 savedVelocity;
    internal float savedAngular;
    internal bool restoreVelocity;
    internal bool sweptVelocity;

    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private float mass = 1f;
    private bool useAutoMass;
    private float gravityScale = 1f;
    private bool simulated = true;
    private float drag;
    private float angularDrag = 0.05f;
    private bool freezeRotation;
    private bool isBullet;
    private Vec2 velocity;
    private float angularVelocity;

    public PhysicsWorld World => world ??= PhysicsWorld.Of(Runtime);

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (body is not null)
            {
                body.BodyType = ToAether(value);
                ApplyMass();
                ApplyGravity();
            }
        }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass of the body; colliders share it by area.</summary>
    public float Mass
    {
        get => body is not null && bodyType == RigidbodyType2D.Dynamic ? body.Mass : mass;
        set
        {
            if (!PhysicsWorld.Finite(value, this, "mass") || value <= 0f) return;
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>When set, the mass comes from the colliders' areas and densities.</summary>
    public bool UseAutoMass
    {
        get => useAutoMass;
        set { useAutoMass = value; ApplyMass(); }
    }

    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!PhysicsWorld.Finite(value, this, "gravity scale")) return;
            gravityScale = value;
            ApplyGravity();
        }
    }

    /// <summary>
    /// A body that is not simulated takes no part in the world: no contacts, no queries, no
    /// motion. It keeps following its transform.
    /// </summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            World.MarkDirty(this);
        }
    }

    /// <summary>Linear damping.</summary>
    public float Drag
    {
        get => drag;
        set { if (PhysicsWorld.Finite(value, this, "drag")) { drag = value; if (body is not null) body.LinearDamping = value; } }
    }

    /// <summary>Angular damping.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { if (PhysicsWorld.Finite(value, this, "angular drag")) { angularDrag = value; if (body is not null) body.AngularDamping = value; } }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (body is not null) body.FixedRotation = value; }
    }

    /// <summary>Continuous collision against other moving bodies (for fast shells).</summary>
    public bool IsBullet
    {
        get => isBullet;
        set { isBullet = value; if (body is not null) body.IsBullet = value; }
    }

    public Vec2 Velocity
    {
        get => body is not null ? Conv(body.LinearVelocity) : velocity;
        set
        {
            if (!PhysicsWorld.Finite(value, this, "velocity")) return;
            velocity = value;
            if (body is not null) body.LinearVelocity = Conv(value);
        }
    }

    public float AngularVelocity
    {
        get => body is not null ? body.AngularVelocity * MathUtil.Rad2Deg : angularVelocity;
        set
        {
            if (!PhysicsWorld.Finite(value, this, "angular velocity")) return;
            angularVelocity = value;
            if (body is not null) body.AngularVelocity = value * MathUtil.Deg2Rad;
        }
    }

    /// <summary>World position of the body's origin. Setting it moves the body and its object at once.</summary>
    public Vec2 Position
    {
        get
        {
            if (body is not null && body.Enabled) return Conv(body.Position);
            var p = Transform.Position;
            return new Vec2(p.X, p.Y);
        }
        set
        {
            if (!PhysicsWorld.Finite(value, this, "position")) return;
            var p = Transform.Position;
            Transform.Position = new Vec3(value.X, value.Y, p.Z);
            PhysicsWorld.SyncBodyFromTransform(this);
        }
    }

    /// <summary>World rotation in degrees. Setting it turns the body and its object at once.</summary>
    public float Rotation
    {
        get => body is not null && body.Enabled ? body.Rotation * MathUtil.Rad2Deg : PhysicsWorld.AngleOf(Transform, out _) * MathUtil.Rad2Deg;
        set
        {
            if (!PhysicsWorld.Finite(value, this, "rotation")) return;
            PhysicsWorld.WriteAngle(Transform, value * MathUtil.Deg2Rad);
            PhysicsWorld.SyncBodyFromTransform(this);
        }
    }

    public Vec2 WorldCenterOfMass => body is not null ? Conv(body.WorldCenter) : Position;

    public bool IsAwake => body is not null && body.Awake;

    public void WakeUp() { if (body is not null) body.Awake = true; }

    /// <summary>Moves a kinematic (or dynamic) body to the point over the next step, touching what it passes.</summary>
    public void MovePosition(Vec2 position)
    {
        if (!PhysicsWorld.Finite(position, this, "move position")) return;
        hasMoveTarget = true;
        moveTarget = position;
    }

    /// <summary>Turns the body to the angle (degrees) over the next step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!PhysicsWorld.Finite(degrees, this, "move rotation")) return;
        hasRotateTarget = true;
        rotateTarget = degrees * MathUtil.Deg2Rad;
    }

    public void AddForce(Vec2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!PhysicsWorld.Finite(force, this, "force") || !Active) return;
        var f = Conv(force);
        if (mode == ForceMode2D.Impulse) body!.ApplyLinearImpulse(ref f);
        else body!.ApplyForce(ref f);
    }

    public void AddForceAtPosition(Vec2 force, Vec2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!PhysicsWorld.Finite(force, this, "force") || !PhysicsWorld.Finite(position, this, "force position") || !Active) return;
        var f = Conv(force);
        var p = Conv(position);
        if (mode == ForceMode2D.Impulse) body!.ApplyLinearImpulse(ref f, ref p);
        else body!.ApplyForce(ref f, ref p);
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vec2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!PhysicsWorld.Finite(force, this, "force") || !Active) return;
        AddForce(Conv(body!.GetWorldVector(Conv(force))), mode);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!PhysicsWorld.Finite(torque, this, "torque") || !Active) return;
        if (mode == ForceMode2D.Impulse) body!.ApplyAngularImpulse(torque);
        else body!.ApplyTorque(torque);
    }

    /// <summary>A point in the body's frame (unscaled, unmirrored) to world space.</summary>
    public Vec2 GetWorldPoint(Vec2 local) => body is not null ? Conv(body.GetWorldPoint(Conv(local))) : Position + MathUtil.Rotate(local, Rotation);

    public Vec2 GetLocalPoint(Vec2 world) => body is not null ? Conv(body.GetLocalPoint(Conv(world))) : MathUtil.Rotate(world - Position, -Rotation);

    private bool Active => body is not null && simulated && body.Enabled;

    internal bool live;

    protected internal override void OnEnable() { live = true; World.OnBodyEnabled(this); }
    protected internal override void OnDisable() { live = false; World.OnBodyDisabled(this); }
    protected internal override void OnDestroy() { live = false; World.OnBodyDestroyed(this); }

    // ---- used by the world ----

    internal void CreateBody(nkast.Aether.Physics2D.Dynamics.World w, Vec2 pos, float angle)
    {
        var b = new Body { Tag = this };
        b.BodyType = ToAether(bodyType);
        b.LinearDamping = drag;
        b.AngularDamping = angularDrag;
        b.FixedRotation = freezeRotation;
        b.IsBullet = isBullet;
        b.SleepingAllowed = true;
        w.Add(b);
        var p = Conv(pos);
        b.SetTransform(ref p, angle);
        body = b;
        b.LinearVelocity = Conv(velocity);
        b.AngularVelocity = angularVelocity * MathUtil.Deg2Rad;
        ApplyGravity();
    }

    /// <summary>Keeps the chosen mass whatever the colliders are; spreads it by area.</summary>
    internal void ApplyMass()
    {
        var b = body;
        if (b is null || bodyType != RigidbodyType2D.Dynamic) return;
        for (int i = 0; i < colliders.Count; i++) colliders[i].SetDensity(colliders[i].IsTrigger ? 0f : colliders[i].Density);
        b.ResetMassData();
        if (useAutoMass) return;
        float auto = b.Mass;
        bool anyArea = false;
        for (int i = 0; i < b.FixtureList.Count; i++)
            if (b.FixtureList[i].Shape.Density > 0f) { anyArea = true; break; }
        if (anyArea && auto > 0f)
        {
            float k = mass / auto;
            for (int i = 0; i < colliders.Count; i++) colliders[i].SetDensity(colliders[i].IsTrigger ? 0f : colliders[i].Density * k);
            b.ResetMassData();
        }
        else
        {
            b.Mass = mass;
        }
    }

    internal void ApplyGravity()
    {
        if (body is null) return;
        body.IgnoreGravity = gravityScale != 1f;
    }

    /// <summary>The part of gravity Aether does not add itself (scaled gravity).</summary>
    internal void AddScaledGravity(AVec2 g)
    {
        var b = body!;
        if (gravityScale == 1f || gravityScale == 0f || bodyType != RigidbodyType2D.Dynamic || !b.Awake) return;
        var f = g * (b.Mass * gravityScale);
        b.ApplyForce(ref f);
    }

    internal void ForgetBody()
    {
        if (body is not null)
        {
            velocity = Conv(body.LinearVelocity);
            angularVelocity = body.AngularVelocity * MathUtil.Rad2Deg;
        }
        body = null;
    }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal static AVec2 Conv(Vec2 v) => new(v.X, v.Y);
    internal static Vec2 Conv(AVec2 v) => new(v.X, v.Y);
}
