using Vantorra.Engine;

namespace Vantorra.Vehicles;

/// <summary>One thing a cast or an overlap found: the collider's object, where, how far along and its layer.</summary>
public readonly struct CombatHit
{
    public readonly GameObject collider;
    public readonly Vec2 point;
    public readonly float distance;
    public readonly int layer;

    public CombatHit(GameObject collider, Vec2 point, float distance, int layer)
    {
        this.collider = collider;
        this.point = point;
        this.distance = distance;
        this.layer = layer;
    }
}

/// <summary>
/// The physics questions shells, blasts and ray weapons ask. The game's physics layer answers
/// them in a run; rule tests answer them with a small scripted world.
/// </summary>
internal interface ICombatWorld
{
    /// <summary>Layer mask of the named layers.</summary>
    int Mask(params string[] layerNames);
    /// <summary>Mask of the layers a layer collides with.</summary>
    int CollisionMask(int layer);
    /// <summary>Layer index of a name, −1 when unknown.</summary>
    int Layer(string layerName);

    /// <summary>Does any collider of <paramref name="a"/> touch a collider of <paramref name="b"/>? Triggers count.</summary>
    bool IsTouching(GameObject a, GameObject b);
    /// <summary>Does a collider of <paramref name="a"/> touch any collider on the layers of <paramref name="mask"/>? Triggers count.</summary>
    bool IsTouchingLayers(GameObject a, int mask);

    /// <summary>Every collider overlapping a circle, in the order the world finds them.</summary>
    void OverlapCircle(Vec2 center, float radius, int mask, List<CombatHit> results);
    /// <summary>The first collider a ray meets, or none.</summary>
    CombatHit? Raycast(Vec2 origin, Vec2 direction, float distance, int mask);
    /// <summary>Every collider a ray meets, nearest first.</summary>
    void RaycastAll(Vec2 origin, Vec2 direction, float distance, int mask, List<CombatHit> results);
    /// <summary>Every collider a swept circle meets, nearest first.</summary>
    void CircleCastAll(Vec2 origin, float radius, Vec2 direction, float distance, int mask, List<CombatHit> results);
    /// <summary>The first collider a circle sweep meets, or none.</summary>
    CombatHit? CircleCast(Vec2 origin, float radius, Vec2 direction, float distance, int mask);
    /// <summary>A collider lying at a single point (the default cast layers), or none.</summary>
    CombatHit? ColliderAt(Vec2 point);
    /// <summary>Whether the object has a body of its own.</summary>
    bool HasBody(GameObject go);

    /// <summary>Forgets the contacts a shell met since it was last asked about (bounces that began and ended within one step).</summary>
    void ForgetContacts(GameObject shell);

    /// <summary>Turns an object's body's simulation on or off.</summary>
    void SetSimulated(GameObject body, bool simulated);
    /// <summary>Launches an object's body.</summary>
    void Launch(GameObject body, Vec2 velocity, float gravityScale);
    Vec2 GetVelocity(GameObject body);
    /// <summary>An impulse on the body the collider's object belongs to.</summary>
    void AddImpulse(GameObject collider, Vec2 impulse);
    /// <summary>An impulse and a turning impulse on the object's own body.</summary>
    void AddImpulse(GameObject body, Vec2 impulse, float angularImpulse);
    /// <summary>World gravity along y.</summary>
    float GravityY { get; }
}

/// <summary>Where the combat rules find the world's physics.</summary>
internal static class CombatPhysics
{
    /// <summary>
    /// The world of the current runtime's physics, unless one was set (rule tests set a scripted
    /// one); none without a runtime.
    /// </summary>
    public static ICombatWorld? World
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            if (rt is null) return null;
            var holder = rt.GetSystem<Holder>();
            return holder.assigned ?? holder.For(rt);
        }
        set => Runtime.Current.GetSystem<Holder>().assigned = value;
    }

    /// <summary>One runtime's combat world: the one set, or the physics world's.</summary>
    private sealed class Holder
    {
        public ICombatWorld? assigned;
        private PhysicsCombatWorld? world;
        public PhysicsCombatWorld For(Runtime rt) => world ??= new PhysicsCombatWorld(Engine.Physics.PhysicsWorld.Of(rt));
    }
}

/// <summary>The layer masks the guns ask with, worked out once per world.</summary>
internal sealed class CombatMasks
{
    public readonly int ground, bullet, forceFields, vehicles, blast;

    private CombatMasks(ICombatWorld w)
    {
        ground = w.Mask("Ground");
        bullet = w.Mask("Bullet");
        forceFields = w.Mask("ForceField", "ForceFieldRight");
        vehicles = w.Mask("EnemyTankMain", "PlayerTank", "PlayerTankRight");
        blast = w.Mask("Scrap", "TankDriver", "PlayerTank", "PlayerTankRight", "EnemyTankMain");
    }

    // the last world asked about on this thread (games on other threads have their own)
    [ThreadStatic] private static ICombatWorld? lastWorld;
    [ThreadStatic] private static CombatMasks? last;

    public static CombatMasks Of(ICombatWorld world)
    {
        if (!ReferenceEquals(world, lastWorld) || last is null)
        {
            last = new CombatMasks(world);
            lastWorld = world;
        }
        return last;
    }
}
