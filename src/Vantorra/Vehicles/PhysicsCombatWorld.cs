/*
 * Answers combat queries by asking the physics world and turning its colliders and ray hits into
 * CombatHit values. ShellContacts sits on a shell and records what it met through the contact
 * callbacks; IsTouching and IsTouchingLayers consult that record before the live contacts, and
 * ForgetContacts empties it once it has been used. Queries that fill a list append to it, so the
 * caller clears it beforehand.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;

namespace Vantorra.Vehicles;

/// <summary>The combat questions answered by the runtime's physics world.</summary>
internal sealed class PhysicsCombatWorld : ICombatWorld
{
    private readonly PhysicsWorld world;
    /// <summary>
    /// The scratch lists are reused by successive queries to avoid allocating, so one instance can
    /// serve only one query at a time.
    /// </summary>
    private readonly List<RaycastHit2D> rayScratch = new();
    private readonly List<Collider2D> colliderScratch = new();
    /// <summary>
    /// Two lists, because IsTouching needs the colliders of both objects at once.
    /// </summary>
    private readonly List<Collider2D> collidersA = new();
    private readonly List<Collider2D> collidersB = new();

    public PhysicsCombatWorld(PhysicsWorld world) => this.world = world;

    public PhysicsWorld Physics => world;

    public int Mask(params string[] layerNames) => world.Layers.GetMask(layerNames);
    public int CollisionMask(int layer) => world.Layers.CollisionMask(layer);
    public int Layer(string layerName) => world.Layers.NameToLayer(layerName);
    public float GravityY => world.Gravity.Y;

    /// <summary>The enabled colliders of an object and its children.</summary>
    private static void CollidersOf(GameObject go, List<Collider2D> into)
    {
        into.Clear();
        go.GetComponentsInChildren(into);
    }

    public bool IsTouching(GameObject a, GameObject b)
    {
        // Only the first object's record is consulted, so a shell must be passed as a for a
        // contact that has already ended to count.
        if (a.GetComponent<ShellContacts>() is { } met && met.Met(b)) return true;
        CollidersOf(a, collidersA);
        if (collidersA.Count == 0) return false;
        CollidersOf(b, collidersB);
        // Compares every pair. The same collider can appear in both lists when one object is a
        // child of the other, and it is not tested against itself.
        foreach (var ca in collidersA)
            foreach (var cb in collidersB)
                if (!ReferenceEquals(ca, cb) && ca.IsActiveAndEnabled && cb.IsActiveAndEnabled && world.IsTouching(ca, cb)) return true;
        return false;
    }

    public bool IsTouchingLayers(GameObject a, int mask)
    {
        var met = a.GetComponent<ShellContacts>();
        if (met is not null)
        {
            // a shell: its colliders are asked about every step, so they are gathered once
            if (met.MetLayers(mask)) return true;
            // This list includes inactive colliders, so each one is checked again at the time of
            // the query.
            var own = met.Colliders;
            for (int i = 0; i < own.Count; i++)
                if (own[i].IsActiveAndEnabled && world.IsTouchingLayers(own[i], mask)) return true;
            return false;
        }
        CollidersOf(a, collidersA);
        foreach (var c in collidersA)
            if (c.IsActiveAndEnabled && world.IsTouchingLayers(c, mask)) return true;
        return false;
    }

    public void OverlapCircle(Vec2 center, float radius, int mask, List<CombatHit> results)
    {
        colliderScratch.Clear();
        world.OverlapCircleAll(center, radius, mask, colliderScratch);
        foreach (var c in colliderScratch)
        {
            // The hit point is the collider's transform position, not the nearest point of its
            // surface. The distance can therefore exceed the radius: a large hull centred 3 away
            // can reach into a circle of radius 2 and is reported at 3.
            var p = c.Transform.Position;
            var at = new Vec2(p.X, p.Y);
            results.Add(new CombatHit(c.GameObject, at, (at - center).Length(), c.Layer));
        }
    }

    /// <summary>
    /// A ray that struck nothing has no collider and becomes null, which the list queries leave
    /// out.
    /// </summary>
    private static CombatHit? Convert(in RaycastHit2D h)
        => h.Collider is { } c ? new CombatHit(c.GameObject, h.Point, h.Distance, c.Layer) : null;

    public CombatHit? Raycast(Vec2 origin, Vec2 direction, float distance, int mask)
        => Convert(world.Raycast(origin, direction, distance, mask));

    public void RaycastAll(Vec2 origin, Vec2 direction, float distance, int mask, List<CombatHit> results)
    {
        rayScratch.Clear();
        world.RaycastAll(origin, direction, distance, mask, rayScratch);
        foreach (var h in rayScratch)
            if (Convert(h) is CombatHit c) results.Add(c);
    }

    public void CircleCastAll(Vec2 origin, float radius, Vec2 direction, float distance, int mask, List<CombatHit> results)
    {
        rayScratch.Clear();
        world.CircleCastAll(origin, radius, direction, distance, mask, rayScratch);
        foreach (var h in rayScratch)
            if (Convert(h) is CombatHit c) results.Add(c);
    }

    public CombatHit? CircleCast(Vec2 origin, float radius, Vec2 direction, float distance, int mask)
        => Convert(world.CircleCast(origin, radius, direction, distance, mask));

    /// <summary>
    /// The distance is 0 because the queried point itself is the hit point.
    /// </summary>
    public CombatHit? ColliderAt(Vec2 point)
        => world.OverlapPoint(point, PhysicsLayers.DefaultRaycastLayers) is { } c ? new CombatHit(c.GameObject, point, 0f, c.Layer) : null;

    public void ForgetContacts(GameObject shell) => shell.GetComponent<ShellContacts>()?.Clear();

    public bool HasBody(GameObject go) => go.GetComponent<Rigidbody2D>() is not null;

    public void SetSimulated(GameObject body, bool simulated)
    {
        if (body.GetComponent<Rigidbody2D>() is { } rb) rb.Simulated = simulated;
    }

    public void Launch(GameObject body, Vec2 velocity, float gravityScale)
    {
        // Without a body nothing happens. Otherwise spin and velocity are replaced rather than
        // added to, so motion from an earlier flight does not carry over.
        if (body.GetComponent<Rigidbody2D>() is not { } rb) return;
        rb.GravityScale = gravityScale;
        rb.AngularVelocity = 0f;
        rb.Velocity = velocity;
    }

    public Vec2 GetVelocity(GameObject body) => body.GetComponent<Rigidbody2D>()?.Velocity ?? Vec2.Zero;

    public void AddImpulse(GameObject collider, Vec2 impulse)
    {
        // The body the collider is attached to comes first, then one found by searching up through
        // the parents. Without either the impulse is dropped.
        var rb = collider.GetComponent<Collider2D>()?.AttachedRigidbody ?? collider.GetComponentInParent<Rigidbody2D>();
        rb?.AddForce(impulse, ForceMode2D.Impulse);
    }

    public void AddImpulse(GameObject body, Vec2 impulse, float angularImpulse)
    {
        // Takes the object's own body, or else a parent's, so a hit on a child part pushes the
        // whole machine.
        var rb = body.GetComponent<Rigidbody2D>() ?? body.GetComponentInParent<Rigidbody2D>();
        if (rb is null) return;
        rb.AddForce(impulse, ForceMode2D.Impulse);
        if (angularImpulse != 0f) rb.AddTorque(angularImpulse, ForceMode2D.Impulse);
    }
}

/// <summary>
/// On a shell: every collider it met since the live-shell update last looked, so a bounce that
/// begins and ends inside one physics step still counts as its first contact.
/// </summary>
internal sealed class ShellContacts : Component, IContactListener
{
    // room for a shell's usual contacts from the start, so the first bounces do not grow it
    private readonly List<Collider2D> met = new(8);
    private readonly SubtreeComponents<Collider2D> colliders = new();

    /// <summary>The colliders of the shell and its children, active or not, kept until the shell's hierarchy changes.</summary>
    public IReadOnlyList<Collider2D> Colliders => colliders.Of(GameObject);

    /// <summary>
    /// Both sides of the collision are handed on; the filter in Add drops the shell's own, so it
    /// does not matter which of the two that is.
    /// </summary>
    public void OnCollisionEnter2D(Collision2D collision) => Add(collision.Collider, collision.OtherCollider);
    public void OnTriggerEnter2D(Collider2D other) => Add(other, null);

    private void Add(Collider2D? a, Collider2D? b)
    {
        Add(a);
        Add(b);
    }

    private void Add(Collider2D? c)
    {
        if (c is null || c.IsDestroyed) return;
        if (ReferenceEquals(c.GameObject, GameObject) || c.Transform.IsChildOf(Transform)) return; // the shell's own side
        // Each collider is kept once, however often the shell bounces off it.
        if (!met.Contains(c)) met.Add(c);
    }

    /// <summary>
    /// Matches the object itself or anything below it. Colliders destroyed since the contact are
    /// passed over.
    /// </summary>
    public bool Met(GameObject other)
    {
        foreach (var c in met)
            if (!c.IsDestroyed && (ReferenceEquals(c.GameObject, other) || c.Transform.IsChildOf(other.Transform))) return true;
        return false;
    }

    public bool MetLayers(int mask)
    {
        // Each layer is one bit of the mask: layer 9 is tested against 1 << 9 = 512.
        foreach (var c in met)
            if (!c.IsDestroyed && (mask & (1 << c.Layer)) != 0) return true;
        return false;
    }

    public void Clear() => met.Clear();

    /// <summary>
    /// A shell that is switched off and used again starts without the contacts of its previous
    /// flight.
    /// </summary>
    protected override void OnDisable() => met.Clear();
}
