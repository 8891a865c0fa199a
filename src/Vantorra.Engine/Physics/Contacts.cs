namespace Vantorra.Engine.Physics;

/// <summary>How a force given to a body is applied.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force over the next physics step.</summary>
    Force = 0,
    /// <summary>An instant change of momentum.</summary>
    Impulse = 1,
}

public enum RigidbodyType2D
{
    Dynamic = 0,
    /// <summary>Moved by velocity or <see cref="Rigidbody2D.MovePosition"/>, not by forces.</summary>
    Kinematic = 1,
    Static = 2,
}

/// <summary>
/// Contact callbacks. Components on a collider's object, and on the object of the body it is
/// attached to, receive them after the physics step that began, kept or ended the contact.
/// Triggers get the trigger forms; solid contacts the collision forms. Components get them
/// while their object is active, even when the component itself is disabled (check
/// <see cref="Component.Enabled"/> where it matters). Adds and removes of bodies, colliders
/// and joints made here are applied after all callbacks of the step.
/// </summary>
public interface IContactListener
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>
/// One solid contact as seen from one side. The instance is reused: read it during the
/// callback, do not keep it.
/// </summary>
public sealed class Collision2D
{
    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;
    /// <summary>The collider that was hit.</summary>
    public Collider2D Collider { get; internal set; } = null!;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>A world point of the contact when it began.</summary>
    public Vec2 ContactPoint { get; internal set; }
    /// <summary>Unit normal pointing from the other collider towards this side, when it began.</summary>
    public Vec2 Normal { get; internal set; }
    /// <summary>Velocity of the other body relative to this side's body when the contact began.</summary>
    public Vec2 RelativeVelocity { get; internal set; }
}

/// <summary>A query hit. <see cref="Collider"/> is null for no hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? Collider;
    public Vec2 Point;
    public Vec2 Normal;
    /// <summary>Distance from the origin along the direction (for circle casts, of the circle's centre).</summary>
    public float Distance;
    /// <summary>Distance as a fraction of the cast length.</summary>
    public float Fraction;
    /// <summary>For circle casts: where the circle's centre was at the hit.</summary>
    public Vec2 Centroid;

    public readonly bool Hit => Collider is not null;
    public readonly Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D h) => h.Collider is not null;
}
