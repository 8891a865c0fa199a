using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>The arena opponent's brain, as the duel drives it.</summary>
public interface IArenaBrain
{
    /// <summary>
    /// Once, when the duel begins, after the ground between the walls has been analysed:
    /// the two tanks, the left (back) and right (front) walls' positions, the ground and the
    /// opponent's arena rating.
    /// </summary>
    void Start(TankContainer self, TankContainer player, Vec2 backBlockerPos, Vec2 frontBlockerPos, ArenaTerrain terrain, float rating);

    /// <summary>Every frame of the duel: the behaviour, the booster's conditions and the drive.</summary>
    void Update();

    /// <summary>Every frame after <see cref="Update"/>: the firing cycle and, once a duel, the booster.</summary>
    void UpdateWeapons(TankGame game);

    /// <summary>Whether the two tanks currently collide (the duel sets it).</summary>
    bool CollidesWithPlayer { get; set; }
}
