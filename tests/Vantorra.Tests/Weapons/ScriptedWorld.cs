/*
 * Answers the combat code's physics questions from data that tests set by hand, with no simulation
 * behind it. Tests register circles, touching pairs and a ground height; the shape queries read
 * each object's current position and number layers by their place in LayerNames. Raycast,
 * RaycastAll and CircleCast all end in CircleCastAll and share its order and edge cases. Nothing
 * moves by itself: launches and impulses are only written to a Body per object, which tests read
 * back through Of.
 */
using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Weapons;

/// <summary>
/// A small stand-in for the physics world: flat ground below a height, circle colliders on
/// objects, touching pairs set by hand, and bodies that record what is done to them.
/// </summary>
public sealed class ScriptedWorld : ICombatWorld
{
    /// <summary>
    /// A layer's number is its index here, so "Ground" is 1 and "Bullet" is 9. Reordering the names
    /// changes every mask bit.
    /// </summary>
    public static readonly string[] LayerNames =
        { "Default", "Ground", "PlayerTank", "PlayerTankRight", "EnemyTank", "EnemyTankMain", "EnemyTankPassable", "TankDriver", "Scrap", "Bullet", "ForceField", "ForceFieldRight" };

    public sealed class Body
    {
        public bool simulated = true;
        public Vec2 velocity;
        public float gravityScale = 1f;
        public Vec2 impulse;
        public float angularImpulse;
        public int pushes;
    }

    public readonly record struct Circle(GameObject go, float radius);

    public float? groundY;
    public readonly List<Circle> circles = new();
    public readonly Dictionary<GameObject, Body> bodies = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Pairs are never removed, so a contact outlasts any later movement of the two objects.
    /// </summary>
    private readonly HashSet<(GameObject, GameObject)> touching = new();
    private readonly HashSet<GameObject> touchingGround = new(ReferenceEqualityComparer.Instance);

    public float GravityY { get; set; } = -10f;

    public int Layer(string layerName) => Array.IndexOf(LayerNames, layerName);

    /// <summary>
    /// Layer gives -1 for an unknown name, and such names are dropped, because shifting by -1 would
    /// set bit 31. Mask("Ground", "Bullet") is 2 + 512 = 514.
    /// </summary>
    public int Mask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = Layer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    /// <summary>Everything collides with everything here.</summary>
    public int CollisionMask(int layer) => -1;

    /// <summary>
    /// Both orders are stored, so the queries need to compare only the first object of a pair with
    /// the one asked about.
    /// </summary>
    public void Touch(GameObject a, GameObject b) { touching.Add((a, b)); touching.Add((b, a)); }
    public void TouchGround(GameObject a) => touchingGround.Add(a);

    public void AddCircle(GameObject go, float radius) => circles.Add(new Circle(go, radius));

    /// <summary>
    /// A contact with a child of b counts as touching b, but a must be the very object that was
    /// registered.
    /// </summary>
    public bool IsTouching(GameObject a, GameObject b)
    {
        foreach (var (x, y) in touching)
            if (ReferenceEquals(x, a) && (ReferenceEquals(y, b) || y.Transform.IsChildOf(b.Transform))) return true;
        return false;
    }

    public bool IsTouchingLayers(GameObject a, int mask)
    {
        if (touchingGround.Contains(a) && (mask & (1 << Layer("Ground"))) != 0) return true;
        foreach (var (x, y) in touching)
            if (ReferenceEquals(x, a) && (mask & (1 << y.Layer)) != 0) return true;
        return false;
    }

    private static Vec2 P(GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);

    /// <summary>
    /// Hits are appended in the order the circles were added, not by distance. A circle counts as
    /// soon as its edge reaches the area, while the reported distance runs to its centre.
    /// </summary>
    public void OverlapCircle(Vec2 center, float radius, int mask, List<CombatHit> results)
    {
        foreach (var c in circles)
        {
            if (!GameObject.IsAlive(c.go) || (mask & (1 << c.go.Layer)) == 0) continue;
            float d = (P(c.go) - center).Length();
            if (d <= radius + c.radius) results.Add(new CombatHit(c.go, P(c.go), d, c.go.Layer));
        }
    }

    public CombatHit? Raycast(Vec2 origin, Vec2 direction, float distance, int mask)
    {
        var list = new List<CombatHit>();
        RaycastAll(origin, direction, distance, mask, list);
        return list.Count > 0 ? list[0] : null;
    }

    public void RaycastAll(Vec2 origin, Vec2 direction, float distance, int mask, List<CombatHit> results)
        => CircleCastAll(origin, 0f, direction, distance, mask, results);

    /// <summary>
    /// Sweeping a circle is treated as casting a ray at circles grown by the sweep's radius,
    /// solving a quadratic for the entry distance t. From (0, 0) along +x at a circle of radius 1
    /// at x = 10: b = -10, cc = 99, disc = 1, so t = 10 - 1 = 9.
    /// </summary>
    public void CircleCastAll(Vec2 origin, float radius, Vec2 direction, float distance, int mask, List<CombatHit> results)
    {
        var dir = Vec2.Normalize(direction);
        var found = new List<CombatHit>();
        foreach (var c in circles)
        {
            if (!GameObject.IsAlive(c.go) || (mask & (1 << c.go.Layer)) == 0) continue;
            float r = c.radius + radius;
            var oc = origin - P(c.go);
            float b = Vec2.Dot(oc, dir), cc = oc.LengthSquared() - r * r;
            float disc = b * b - cc;
            if (disc < 0f) continue;
            float t = -b - MathF.Sqrt(disc);
            // A negative entry means the start is already inside the circle (cc <= 0), which hits
            // at distance 0, or the circle lies behind, which is passed over.
            if (t < 0f) t = cc <= 0f ? 0f : -1f;
            if (t < 0f || t > distance) continue;
            found.Add(new CombatHit(c.go, origin + dir * t, t, c.go.Layer));
        }
        // The ground can be hit only by a downward cast; this also keeps the division by -dir.Y
        // away from zero. A radius of 1 starting at height 5 over ground at 0 travels 4 straight
        // down.
        if (groundY is float gy && (mask & (1 << Layer("Ground"))) != 0 && dir.Y < 0f)
        {
            float t = (origin.Y - radius - gy) / -dir.Y;
            if (t >= 0f && t <= distance) found.Add(new CombatHit(GroundObject, origin + dir * t, t, Layer("Ground")));
        }
        // Sorting makes the first entry the nearest, which Raycast and CircleCast rely on. Entries
        // already in results keep their place in front.
        found.Sort((x, y) => x.distance.CompareTo(y.distance));
        results.AddRange(found);
    }

    public CombatHit? CircleCast(Vec2 origin, float radius, Vec2 direction, float distance, int mask)
    {
        var list = new List<CombatHit>();
        CircleCastAll(origin, radius, direction, distance, mask, list);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>
    /// Created on first use and then kept, so ground hits share one identity.
    /// </summary>
    private GameObject? ground;
    /// <summary>The object standing for the terrain.</summary>
    public GameObject GroundObject => ground ??= new GameObject("Ground") { Layer = Layer("Ground") };

    /// <summary>
    /// Takes no mask: the first live circle added that covers the point wins, and the ground is
    /// asked only after the circles.
    /// </summary>
    public CombatHit? ColliderAt(Vec2 point)
    {
        foreach (var c in circles)
            if (GameObject.IsAlive(c.go) && (P(c.go) - point).Length() <= c.radius) return new CombatHit(c.go, point, 0f, c.go.Layer);
        if (groundY is float gy && point.Y <= gy) return new CombatHit(GroundObject, point, 0f, Layer("Ground"));
        return null;
    }

    public bool HasBody(GameObject go) => bodies.ContainsKey(go);
    public void ForgetContacts(GameObject shell) { }
    /// <summary>
    /// Creates the record on first request, so HasBody turns true after a launch, an impulse or
    /// even a test's own look. GetVelocity avoids this and answers zero instead.
    /// </summary>
    public Body Of(GameObject go) => bodies.TryGetValue(go, out var b) ? b : bodies[go] = new Body();

    public void SetSimulated(GameObject body, bool simulated) => Of(body).simulated = simulated;

    public void Launch(GameObject body, Vec2 velocity, float gravityScale)
    {
        var b = Of(body);
        b.velocity = velocity;
        b.gravityScale = gravityScale;
    }

    public Vec2 GetVelocity(GameObject body) => bodies.TryGetValue(body, out var b) ? b.velocity : Vec2.Zero;

    public void AddImpulse(GameObject collider, Vec2 impulse)
    {
        var owner = collider;
        var b = Of(owner);
        b.impulse += impulse;
        b.pushes++;
    }

    public void AddImpulse(GameObject body, Vec2 impulse, float angularImpulse)
    {
        var b = Of(body);
        b.impulse += impulse;
        b.angularImpulse += angularImpulse;
        b.pushes++;
    }
}
