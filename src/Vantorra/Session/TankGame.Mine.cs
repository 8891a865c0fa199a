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
        laidMines.Add(mine);
        bool players = ReferenceEquals(v, playerTankContainer);
        Delay(MineShownFor, () =>
        {
            if (Engine.GameObject.IsAlive(go) && mine.mainSprite is { } sprite && !mine.Fused) sprite.Visible = players;
        });
        return mine;
    }

    /// <summary>Mines laid in this run that have not gone off yet.</summary>
    private readonly List<Mine> laidMines = new();

    /// <summary>
    /// The x of the nearest of the player's own mines, still waiting for an enemy, that lies
    /// between <paramref name="behind"/> units behind and <paramref name="ahead"/> units ahead of <paramref name="x"/>.
    /// </summary>
    public float? OwnMineNear(float x, float behind, float ahead)
    {
        laidMines.RemoveAll(m => m.IsDestroyed || m.Fused);
        return NearestX(laidMines, x, behind, ahead, playersOwnMine ??= IsPlayersMine);
    }

    // asked every frame by the autopilot: the predicate is made once, not a closure per call
    private Func<Mine, bool>? playersOwnMine;

    private bool IsPlayersMine(Mine m) => ReferenceEquals(m.owner, playerTankContainer);

    /// <summary>The ground's slope at local x, in radians: the line through the surface one unit either side.</summary>
    public float GroundSlope(float x) => MathF.Atan2(GetGroundHeight(x + 1f) - GetGroundHeight(x - 1f), 2f);
}
