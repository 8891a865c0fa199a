using Vantorra.Boosters;
using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Session;

public sealed partial class TankGame
{
    /// <summary>A force field around <paramref name="v"/>, made under the controller with <paramref name="v"/>'s card.</summary>
    public ForceField RaiseForceField(Vehicle v)
    {
        ArgumentNullException.ThrowIfNull(v);
        var template = ForceFieldTemplate.Ensure();
        // in front of the tank it wraps; it moves to the tank when it first runs
        var go = template.Instantiate(new Vec3(v.Transform.Position.X, v.Transform.Position.Y, -0.3f), Transform);
        var field = go.GetComponent<ForceField>() ?? throw new InvalidOperationException("the force field template has no field");
        field.attachedVehicle = v;
        field.Booster = v.Booster;
        field.destroyBullet = b => Shells.DestroyBullet(b, 0f);
        field.playSound = PlaySound;
        return field;
    }
}
