/*
 * Finishes a shell that BuildShell has put together: a body, a round collider and the contact
 * component, with size, mass, friction and bounce read from its ShellDesign.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;

namespace Vantorra.Vehicles;

internal static partial class WeaponTemplates
{
    /// <summary>Gives a shell its body and collider.</summary>
    private static void AddShellBody(GameObject shell, ShellDesign d)
    {
        shell.Layer = PhysicsLayers.Bullet;
        var body = shell.AddComponent<Rigidbody2D>();
        body.IsBullet = true;
        body.UseAutoMass = false;
        body.Mass = d.mass;
        // The grenade's bounce of 0.45 gives it drag 0.5; the other designs have bounce 0 and get
        // 0.05.
        body.AngularDrag = d.bounce > 0f ? 0.5f : 0.05f;
        var collider = shell.AddComponent<CircleCollider2D>();
        collider.Radius = d.radius;
        collider.Friction = d.friction;
        collider.Bounciness = d.bounce;
        shell.AddComponent<ShellContacts>();
    }
}
