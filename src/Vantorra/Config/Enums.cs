namespace Vantorra.Config;

/// <summary>Gun logic of a <see cref="BulletDefinition"/>.</summary>
public enum BulletType
{
    Cannon = 0,
    Flame = 1,
    Small = 2,
    Grenade = 3,
    Missile = 4,
    Lightning = 5,
}

/// <summary>The three upgrade paths of a tank; the value names form part of saved keys.</summary>
public enum UpgradePath
{
    Armor = 0,
    Gun = 1,
    Tracks = 2,
    /// <summary>Number of paths; also means "no path".</summary>
    Count = 3,
}

public enum BoosterGameplayType
{
    None = 0,
    Airstrike = 1,
    RepairKit = 2,
    CircleSaw = 3,
    Shockwave = 4,
    Mine = 5,
    ForceField = 6,
}

public enum BoosterGameplayActivation
{
    /// <summary>The run shows a booster button and the player fires it.</summary>
    Active = 0,
    /// <summary>The effect is applied when the tank is set up.</summary>
    Passive = 1,
}

public enum AchievementID
{
    None = 0,
    Corporal = 1,
    Sergeant = 2,
    SecondLieutenant = 3,
    FirstLieutenant = 4,
    Captain = 5,
    Major = 6,
    LieutenantColonel = 7,
    Colonel = 8,
    BrigadierGeneral = 9,
    MajorGeneral = 10,
    LieutenantGeneral = 11,
    General = 12,
    AllArmor = 13,
    AllGun = 14,
    AllEngine = 15,
    AllOneTank = 16,
    Highscore50 = 17,
    Highscore100 = 18,
    Highscore150 = 19,
    Highscore200 = 20,
    BossThunderclap = 21,
    BossScourge = 22,
    BossLegion = 23,
    BossHellacopter = 24,
    BossArmordillo = 25,
    BossHellabomber = 26,
    BossLaser = 27,
}

public enum LeaderboardID
{
    MidsummerSiege = 0,
    WinterWar = 1,
    Desert = 2,
    Jungle = 3,
    Moon = 4,
    BossRush = 5,
}

/// <summary>Hat worn by the drivers of all vehicles of a level.</summary>
public enum HatType
{
    Normal = 0,
    Space = 1,
}

/// <summary>Mode of a run, held by the player data.</summary>
public enum GameMode
{
    Adventure = 0,
    Arena = 1,
    BossRush = 2,
}

/// <summary>Store products; the offer bundles of the configuration refer to them.</summary>
public enum IAPID
{
    Coins1 = 0,
    Coins2 = 1,
    Coins3 = 2,
    Coins4 = 3,
    Tank1 = 4,
    Tank2 = 5,
    Tank3 = 6,
    Tank4 = 7,
    Tank1Bundle = 8,
    Tank2Bundle = 9,
    Tank3Bundle = 10,
    Tank4Bundle = 11,
    Tank5 = 12,
    Tank5Bundle = 13,
    Tank6 = 14,
    Tank6Bundle = 15,
    CoinsEasterElite = 16,
    Tank7 = 17,
    BargainPack = 18,
    MegaPack = 19,
    SuperSaverPack = 20,
    UnlockAllPack = 21,
    CoinsForLifePack = 22,
}
