using Vantorra.Boosters;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>The circle saw on a tank's saw mount: mounting, removing, and counting it as used.</summary>
public sealed partial class TankGame
{
    /// <summary>The saw's template object.</summary>
    public static Prefab circleSawPrefab => CircleSawTemplate.Ensure();

    /// <summary>The player's saw has been counted in <see cref="BoostersUsed"/> since the booster was last given.</summary>
    private bool sawCountedThisStage;

    /// <summary>Whether the player's saw has cut an enemy since the booster was last given.</summary>
    public bool SawCutThisStage => sawCountedThisStage;

    /// <summary>The saw a tank carries on its mount, or null.</summary>
    public static CircleSaw? MountedCircleSaw(TankContainer v)
    {
        ArgumentNullException.ThrowIfNull(v);
        if (v.circleSawContainer is not { } mount || !GameObject.IsAlive(mount)) return null;
        return mount.GetComponentInChildren<CircleSaw>();
    }

    private static void MountCircleSaw(TankContainer v, Booster b)
    {
        if (v.circleSawContainer is not { } mount || !GameObject.IsAlive(mount)) return;
        var saw = MountedCircleSaw(v);
        if (saw is null)
        {
            var go = circleSawPrefab.Instantiate(mount.Transform.Position, mount.Transform.Rotation, mount.Transform);
            saw = go.GetComponent<CircleSaw>() ?? throw new InvalidOperationException("the circle saw template has no saw");
        }
        saw.Booster = b;
        saw.cut = OnSawCut;
    }

    private static void RemoveCircleSaw(TankContainer v)
    {
        if (v.circleSawContainer is not { } mount || !GameObject.IsAlive(mount)) return;
        var saws = new List<CircleSaw>();
        mount.GetComponentsInChildren(saws);
        foreach (var s in saws) GameObject.Destroy(s.GameObject);
    }

    /// <summary>
    /// The passive saw counts as a booster used once per stage (until the booster is given again
    /// after a boss or a revive) in which it cut an enemy.
    /// </summary>
    private static void OnSawCut(CircleSaw saw, Vehicle victim)
    {
        var game = instance;
        if (game is null || !ReferenceEquals(saw.thisVehicle, game.playerTankContainer) || game.sawCountedThisStage) return;
        game.sawCountedThisStage = true;
        game.BoostersUsed++;
    }
}
