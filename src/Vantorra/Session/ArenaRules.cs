using Vantorra.Config;
using Vantorra.Player;

namespace Vantorra.Session;

/// <summary>How an arena duel ended for the player.</summary>
public enum ArenaOutcome
{
    Loss = -1,
    Draw = 0,
    Win = 1,
}

/// <summary>The arena's rules that need no running duel: the record's repair, the names, the clock and the result.</summary>
public static class ArenaRules
{
    /// <summary>Regular time of a duel, in seconds.</summary>
    public const float DuelSeconds = 60f;
    /// <summary>Sudden death starts its clock here and runs it to <see cref="DuelSeconds"/>.</summary>
    public const float SuddenDeathStart = 30f;
    /// <summary>In sudden death both tanks have this much health of a full 10.</summary>
    public const float SuddenDeathHealth = 0.5f, SuddenDeathFullHealth = 10f;
    /// <summary>A name this long or longer is shortened.</summary>
    public const int LongName = 12, ShortNameLength = 9;
    /// <summary>An absence from the app longer than this abandons an arena match.</summary>
    public static readonly TimeSpan AbandonAfter = TimeSpan.FromSeconds(20);
    /// <summary>The highest booster level a record may carry, and its most paint.</summary>
    public const int TopBoosterLevel = 14, TopSkin = 2;

    /// <summary>
    /// Makes a record safe to play: impossible upgrade levels give the player's own three (all of
    /// them, even if two were fine), the rating, paint, card count and level are held in range,
    /// and an unknown tank becomes the first tank.
    /// </summary>
    public static Challenge Repair(Challenge record, Variables variables, int playerGun, int playerTracks, int playerArmor)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(variables);
        var c = record.Copy();
        int max = variables.GetMaxUpgradeLevel();
        static bool Out(int v, int max) => v < 0 || v > max;
        if (Out(c.armorLevel, max) || Out(c.engineLevel, max) || Out(c.gunLevel, max))
        {
            c.armorLevel = playerArmor;
            c.engineLevel = playerTracks;
            c.gunLevel = playerGun;
        }
        c.rating = Math.Clamp(c.rating, 0, variables.GetMaxTrophies());
        c.skin = Math.Clamp(c.skin, 0, TopSkin);
        c.boosterCount = Math.Clamp(c.boosterCount, 0, variables.GetBoosterCardCountMax());
        c.boosterLevel = Math.Clamp(c.boosterLevel, 0, TopBoosterLevel);
        if (!variables.IsValidTankId(c.tankId)) c.tankId = "tank0";
        c.name ??= "";
        c.countryCode ??= "";
        c.boosterId ??= "";
        return c;
    }

    /// <summary>A name as the plates show it: whole below 12 characters, else its first 9 and "...".</summary>
    public static string ShortName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length < LongName) return name ?? "";
        return string.Concat(name.AsSpan(0, ShortNameLength), "...");
    }

    /// <summary>The clock's seconds left at time <paramref name="t"/> of a period.</summary>
    public static int SecondsLeft(float t) => (int)MathF.Round(DuelSeconds - t, MidpointRounding.ToEven);

    /// <summary>The result of a finished duel from the tanks' health.</summary>
    public static ArenaOutcome Outcome(float playerHealth, float opponentHealth)
    {
        bool playerDown = playerHealth <= 0f, opponentDown = opponentHealth <= 0f;
        if (opponentDown && !playerDown) return ArenaOutcome.Win;
        if (playerDown && !opponentDown) return ArenaOutcome.Loss;
        return ArenaOutcome.Draw;
    }

    /// <summary>
    /// The collision rule between the duellists at world x <paramref name="player"/> and
    /// <paramref name="opponent"/>: once the player has got past the opponent by half a unit they
    /// stop colliding (false); once the player is back in front of the opponent by the two saw
    /// mounts' reach <paramref name="sawReach"/> they collide again (true); otherwise nothing changes (null).
    /// </summary>
    public static bool? CollisionChange(float player, float opponent, float sawReach, bool colliding)
    {
        if (player > opponent + 0.5f && colliding) return false;
        if (player < opponent - sawReach && !colliding) return true;
        return null;
    }

    /// <summary>Whether coming back at <paramref name="now"/> from a pause at <paramref name="pausedAt"/> abandons the match.</summary>
    public static bool AbandonsMatch(DateTime pausedAt, DateTime now) => now - pausedAt > AbandonAfter;
}
