using Vantorra.Engine;

namespace Vantorra.Config;

/// <summary>
/// The game's named physics layers (the value of <see cref="GameObject.Layer"/>) and the one
/// table saying which layers collide. Every runtime the game creates is given <see cref="Table"/>;
/// the engine knows layers only by number.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int Ground = 1;
    public const int PlayerTank = 2;
    public const int PlayerTankRight = 3;
    public const int EnemyTank = 4;
    public const int EnemyTankMain = 5;
    public const int EnemyTankPassable = 6;
    public const int TankDriver = 7;
    public const int Scrap = 8;
    public const int Bullet = 9;
    public const int ForceField = 10;
    public const int ForceFieldRight = 11;
    public const int ShockwaveRight = 12;
    /// <summary>Colliders on this layer are skipped by queries that use <see cref="DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycast = 13;
    /// <summary>The player's shockwave ring (the other side's is <see cref="ShockwaveRight"/>).</summary>
    public const int Shockwave = 14;
    /// <summary>Laid mines: they rest on the ground and are set off by tanks of either side.</summary>
    public const int Mine = 15;
    /// <summary>Repair packs and other things lying on the road for a tank to pick up.</summary>
    public const int Pickup = 16;

    private static readonly string[] Names =
    {
        "Default", "Ground", "PlayerTank", "PlayerTankRight", "EnemyTank", "EnemyTankMain",
        "EnemyTankPassable", "TankDriver", "Scrap", "Bullet", "ForceField", "ForceFieldRight",
        "ShockwaveRight", "Ignore Raycast", "Shockwave", "Mine", "Pickup",
    };

    /// <summary>Every layer but "Ignore Raycast": what queries use when no mask is given.</summary>
    public const int DefaultRaycastLayers = LayerTable.AllLayers & ~(1 << IgnoreRaycast);

    /// <summary>
    /// The collision matrix: every pair that collides, with the reason. Pairs not listed do not
    /// collide. Triggers only report pairs that collide here. Keep this the only place that
    /// decides it.
    /// </summary>
    private static readonly (int A, int B, string Why)[] Collides =
    {
        (Default, Default, "plain scene objects (props, kill zones, coins) meet each other"),
        (Default, Ground, "props rest on the ground"),
        (Default, PlayerTank, "coins and clean-up zones see the player's tank"),
        (Default, PlayerTankRight, "clean-up zones and saw parts reach the arena opponent"),
        (Default, EnemyTank, "clean-up zones see enemy parts"),
        (Default, EnemyTankMain, "clean-up zones see enemy hulls"),
        (Default, EnemyTankPassable, "clean-up zones see a passing arena opponent"),
        (Default, TankDriver, "driver ragdolls fall into clean-up zones"),
        (Default, Scrap, "wreck parts fall into clean-up zones"),
        (Default, Bullet, "shells are retired by clean-up zones"),
        (Default, ForceField, "a force field reacts to plain objects entering it"),
        (Default, ForceFieldRight, "as above for the other side's fields"),
        (Default, ShockwaveRight, "as above for the other side's shockwave"),

        (Ground, PlayerTank, "the player's tank drives on the ground"),
        (Ground, PlayerTankRight, "the arena opponent drives on the ground"),
        (Ground, EnemyTank, "enemy wheels and parts drive on the ground"),
        (Ground, EnemyTankMain, "enemy hulls land on the ground"),
        (Ground, EnemyTankPassable, "a passing arena opponent still drives on the ground"),
        (Ground, TankDriver, "thrown drivers land on the ground"),
        (Ground, Scrap, "wreck parts land on the ground"),
        (Ground, Bullet, "shells explode on the ground"),

        (PlayerTank, PlayerTankRight, "the two arena tanks push each other while they collide"),
        (PlayerTank, EnemyTank, "enemy tanks block the player's tank"),
        (PlayerTank, EnemyTankMain, "enemy hulls block the player's tank"),
        (PlayerTank, Bullet, "enemy shells hit the player's tank"),
        (PlayerTank, ForceFieldRight, "the other side's force field pushes the player's tank"),
        (PlayerTank, ShockwaveRight, "the other side's shockwave throws the player's tank"),

        (PlayerTankRight, EnemyTank, "an opponent on the colliding layer is solid to enemies"),
        (PlayerTankRight, EnemyTankMain, "as above for enemy hulls"),
        (PlayerTankRight, Bullet, "shells hit the arena opponent"),
        (PlayerTankRight, ForceField, "the player's force field pushes the arena opponent"),

        (EnemyTank, Bullet, "shells hit enemy parts"),
        (EnemyTank, ForceField, "the player's force field pushes enemies"),
        (EnemyTankMain, Bullet, "shells hit enemy hulls"),
        (EnemyTankMain, ForceField, "the player's force field pushes enemy hulls"),
        (EnemyTankPassable, Bullet, "a passing arena opponent can still be shot"),
        (EnemyTankPassable, ForceField, "and still be pushed by the player's field"),

        (Bullet, ForceField, "the player's field absorbs enemy shells"),
        (Bullet, ForceFieldRight, "the other side's field absorbs the player's shells"),

        (Shockwave, EnemyTank, "the player's shockwave throws enemy parts"),
        (Shockwave, EnemyTankMain, "the player's shockwave throws enemy hulls and helicopters"),
        (Shockwave, EnemyTankPassable, "and a passing arena opponent"),
        (Shockwave, PlayerTankRight, "and the arena opponent"),

        (Mine, Ground, "a mine rests where it was laid"),
        (Mine, PlayerTank, "tanks of either side set off a mine (the owner's layer is left out by the mine itself)"),
        (Mine, PlayerTankRight, "as above"),
        (Mine, EnemyTank, "enemies set off the player's mine"),
        (Mine, EnemyTankMain, "as above for enemy hulls"),
        (Mine, EnemyTankPassable, "as above for a passing arena opponent"),

        (Pickup, Ground, "a repair pack lands on the road and lies there"),
        (Pickup, PlayerTank, "the player's tank picks a pack up"),
        (Pickup, PlayerTankRight, "the arena opponent picks a pack up"),
    };

    // Pairs left out on purpose, for the reader:
    // - a layer with itself (PlayerTank, EnemyTank, EnemyTankMain, PlayerTankRight, Scrap,
    //   Bullet, TankDriver): parts of one tank overlap, enemies in a group would jam, shells
    //   would explode on each other, wreck piles would pile up on the road;
    // - EnemyTank with EnemyTankMain: two parts of the same enemy;
    // - EnemyTankPassable with any tank: that is what the layer is for;
    // - TankDriver with tanks: the driver ragdoll sits inside its tank;
    // - Scrap with tanks and shells: tanks drive through wrecks, shells fly through debris;
    // - force fields and shockwaves with the ground and with each other: they only act on
    //   vehicles and shells;
    // - mines and pickups with shells: shells fly over them; pickups with enemy tanks: a repair
    //   pack falls through enemies onto the road.

    /// <summary>The game's layers and collision matrix, for <see cref="Runtime"/>'s constructor.</summary>
    public static readonly LayerTable Table = new(Names, Collides, hiddenFromQueries: LayerTable.Mask(IgnoreRaycast));
}
