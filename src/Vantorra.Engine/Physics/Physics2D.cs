/*
 * Forwards static calls to the current runtime's physics world and keeps no state. Each call looks
 * that world up again; its first binding throws if the runtime has no layer table. Casts and
 * overlaps apply queued changes first, except during a step or its callbacks, when they stay
 * queued.
 */
namespace Vantorra.Engine.Physics;

/// <summary>The current runtime's physics world, for game code that has no component at hand.</summary>
public static class Physics2D
{
    public static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    public static Vec2 Gravity
    {
        get => World.Gravity;
        // A non-finite value is logged and dropped, leaving the old gravity.
        set => World.Gravity = value;
    }

    /// <summary>
    /// The direction is normalised, so (0, 5) and (0, 1) hit alike; distance is capped at 100000.
    /// </summary>
    public static RaycastHit2D Raycast(Vec2 origin, Vec2 direction, float distance = float.PositiveInfinity, int layerMask = LayerTable.DefaultQuery)
        => World.Raycast(origin, direction, distance, layerMask);

    public static int RaycastAll(Vec2 origin, Vec2 direction, float distance, int layerMask, List<RaycastHit2D> results)
        => World.RaycastAll(origin, direction, distance, layerMask, results);

    /// <summary>
    /// A zero direction becomes an overlap test at the origin.
    /// </summary>
    public static RaycastHit2D CircleCast(Vec2 origin, float radius, Vec2 direction, float distance = float.PositiveInfinity, int layerMask = LayerTable.DefaultQuery)
        => World.CircleCast(origin, radius, direction, distance, layerMask);

    public static int CircleCastAll(Vec2 origin, float radius, Vec2 direction, float distance, int layerMask, List<RaycastHit2D> results)
        => World.CircleCastAll(origin, radius, direction, distance, layerMask, results);

    public static Collider2D? OverlapCircle(Vec2 centre, float radius, int layerMask = LayerTable.DefaultQuery)
        => World.OverlapCircle(centre, radius, layerMask);

    public static int OverlapCircleAll(Vec2 centre, float radius, int layerMask, List<Collider2D> results)
        => World.OverlapCircleAll(centre, radius, layerMask, results);

    public static Collider2D? OverlapPoint(Vec2 point, int layerMask = LayerTable.DefaultQuery)
        => World.OverlapPoint(point, layerMask);

    /// <summary>
    /// Reaching max ends the search in broad-phase order, not by nearness.
    /// </summary>
    public static int OverlapCollider(Collider2D collider, int layerMask, List<Collider2D> results, int max = int.MaxValue)
        => World.OverlapCollider(collider, layerMask, results, max);

    /// <summary>
    /// Reads existing contacts, so a collider just moved answers for its old place until the next
    /// step.
    /// </summary>
    public static bool IsTouchingLayers(Collider2D collider, int layerMask = LayerTable.AllLayers)
        => World.IsTouchingLayers(collider, layerMask);

    public static bool IsTouching(Collider2D a, Collider2D b) => World.IsTouching(a, b);
}
