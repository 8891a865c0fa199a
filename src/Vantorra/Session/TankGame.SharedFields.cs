using Vantorra.Engine;
using Vantorra.Shell;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// Session state the shells, blasts and guns read that other parts of the session fill: the
/// sound table, the player's tank, the arena opponent and the live enemies.
/// </summary>
public sealed partial class TankGame
{
    public AudioMap? audioMap;
    public TankContainer? playerTankContainer;
    public TankContainer? arenaEnemyTankContainer;

    /// <summary>Plays a sound of the table at a position in the effects group.</summary>
    public AudioSource? PlaySound(string name, Vec3 position)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return AudioMap.PlayClipAt(audioMap, name, position, audioMap?.effectsMixerGroup);
    }
}
