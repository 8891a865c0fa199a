using System.Numerics;
using Vantorra.Boosters;
using Vantorra.Vehicles;

namespace Vantorra.Session;

public sealed partial class TankGame
{
    /// <summary>How long a laid mine shows to everyone before only the player's own mines stay in sight.</summary>
    public const float MineShownFor = 2f;

    /// <summary>
    /// Lays <paramref name="v"/>'s mine on the ground under it, tilted with the slope, set to
    /// ignore <paramref name="v"/>'s own layers and working from its card. After
    /// <see cref="MineShownFor"/> an opponent's mine goes out of sight.
    /// </summary>
    public Mine LayMine(Vehicle v)
    {
        ArgumentNullException.ThrowIfNull(v);
        var local = ToLocal(v.Transform.Position);
        float x = local.X;
        var at = new Vec3(x, SurfaceLocalY(x), local.Z);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GroundSlope(x));
        var go = MineTemplate.Ensure().Instantiate(Transform.TransformPoint(at), tilt, Transform);
        var mine = go.GetComponent<Mine>() ?? throw new InvalidOperationException("the mine template has no mine");
        mine.IgnoreLayer(v.GameObject);
        mine.Booster = v.Booster;
        mine.owner = v;
        bool players = ReferenceEquals(v, playerTankContainer);
        Delay(MineShownFor, () =>
        {
            if (Engine.GameObject.IsAlive(go) && mine.mainSprite is { } sprite && !mine.Fused) sprite.Visible = players;
        });
        return mine;
    }

    /// <summary>The ground's slope at local x, in radians: the line through the surface one unit either side.</summary>
    public float GroundSlope(float x) => MathF.Atan2(GetGroundHeight(x + 1f) - GetGroundHeight(x - 1f), 2f);
}
