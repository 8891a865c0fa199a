using System.Collections;
using System.Numerics;
using Vantorra.Boosters;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// The airstrike: ten missiles dropped one after another in a line ahead of the tank that called
/// it, each a live shell of the run that explodes at its first contact.
/// </summary>
public sealed partial class TankGame
{
    public const int AirstrikeMissiles = 10;
    /// <summary>How far ahead of its tank the first missile comes down, and the gap between missiles.</summary>
    public const float AirstrikeAhead = 2f, AirstrikeSpacing = 2f;
    /// <summary>How high above the line the missiles appear.</summary>
    public const float AirstrikeHeight = 7.5f;
    /// <summary>Game time between two missiles.</summary>
    public const float AirstrikeInterval = 0.25f;

    /// <summary>
    /// The missiles of <paramref name="v"/>'s airstrike. The player's tank strikes to the right,
    /// every other vehicle to the left; the line starts in front of the tank along its hull.
    /// </summary>
    private IEnumerator Airstrike(Vehicle v)
    {
        float dir = ReferenceEquals(v, playerTankContainer) ? 1f : -1f;
        // the hull's axis, pointing the way the strike goes (a tank turned round has its right axis backwards)
        var ahead = v.Transform.Right * dir;
        if (ahead.X * dir < 0f) ahead = -ahead;
        var p = v.Transform.Position + ahead * AirstrikeAhead;
        float damage = v.Booster.GetValue();
        var owner = v.GameObject;
        // the missiles drift on the way the strike goes, never back onto the tank that called it
        var push = new Vec2(ahead.X, ahead.Y);
        for (int i = 0; i < AirstrikeMissiles; i++)
        {
            if (i > 0) yield return Wait.Seconds(AirstrikeInterval);
            LaunchAirstrikeMissile(p + new Vec3(AirstrikeSpacing * i * dir, AirstrikeHeight, 0f), owner, damage, push);
        }
    }

    /// <summary>One airstrike missile at <paramref name="at"/>, nose turned a quarter round, falling and pushed by <paramref name="impulse"/>.</summary>
    public GameObject LaunchAirstrikeMissile(Vec3 at, GameObject owner, float damage, Vec2 impulse)
    {
        var template = AirstrikeMissileTemplate.Ensure();
        var missile = template.Instantiate(at, Quaternion.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2f), Transform);
        var bullet = new Bullet
        {
            transform = missile.Transform,
            definition = new BulletDefinition
            {
                bulletGravityScale = 1f,
                hitForce = 100f,
                damageRange = 10f,
                prefab = AirstrikeMissileTemplate.Name,
            },
            owner = owner,
            damage = damage,
            startX = at.X,
            bulletObject = null,
            cacheIndex = -1,
            sparesOwner = true,
        };
        bullets.Add(bullet);
        (missile.GetComponent<BulletContainer>() ?? missile.AddComponent<BulletContainer>()).Bullet = bullet;
        foreach (var trail in missile.GetComponentsInChildren<ParticleSystem>(true)) trail.Play();
        if (missile.GetComponent<Engine.Physics.Rigidbody2D>() is { } body)
        {
            body.GravityScale = 1f;
            body.AddForce(impulse, Engine.Physics.ForceMode2D.Impulse);
        }
        return missile;
    }
}
