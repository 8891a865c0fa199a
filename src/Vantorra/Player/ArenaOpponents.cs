using System.Globalization;
using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Player;

/// <summary>
/// Makes the arena's opponents on this machine: a believable player near the given rating, with
/// a made-up name, a country, a tank a player of that rating could own, its upgrades and paint,
/// and a booster with its cards and level. The same seed gives the same opponent.
/// </summary>
public static class ArenaOpponents
{
    /// <summary>How far the opponent's rating lies from the player's at most, as a share of the top rating (at least <see cref="MinBand"/>).</summary>
    public const float BandShare = 0.05f;
    public const int MinBand = 25;

    /// <summary>An opponent for a player of <paramref name="playerRating"/>.</summary>
    public static Challenge Generate(Variables variables, int playerRating, int seed)
    {
        ArgumentNullException.ThrowIfNull(variables);
        var random = new RandomSource(seed);
        int maxTrophies = Math.Max(1, variables.GetMaxTrophies());
        int band = Math.Max(MinBand, (int)(maxTrophies * BandShare));
        int rating = Math.Clamp(playerRating + random.Range(-band, band + 1), 0, maxTrophies);
        // how far up the leagues the opponent is, 0 at the bottom, 1 at the top
        float standing = Math.Clamp(rating / (float)maxTrophies, 0f, 1f);

        // the dearer tanks come with the higher ratings: at the top every tank can be met
        var tanks = variables.tankOrder.Length > 0 ? variables.tankOrder.Select(i => variables.tanks[i]).ToArray() : variables.tanks;
        int topTank = Math.Clamp((int)MathF.Round(MathF.Sqrt(standing) * (tanks.Length - 1)), 0, tanks.Length - 1);
        int tankIndex = Math.Clamp(topTank - random.Range(0, 3), 0, topTank);
        var tank = tanks[tankIndex];

        // upgrades climb with the rating, each path a little apart
        int maxUpgrade = variables.GetMaxUpgradeLevel();
        int Upgrade() => Math.Clamp((int)MathF.Round(standing * maxUpgrade + random.Range(-2f, 2f)), 0, maxUpgrade);

        var c = new Challenge
        {
            name = variables.opponentNames[random.Range(0, variables.opponentNames.Length)],
            countryCode = FlagData.Drawn[random.Range(0, FlagData.Drawn.Length)].ToString(),
            tankId = tank.id,
            skin = random.Range(0, Math.Clamp(tank.tankSkins.Length, 1, 3)),
            gunLevel = Upgrade(),
            engineLevel = Upgrade(),
            armorLevel = Upgrade(),
            rating = rating,
        };
        if (tank.boosters.Length > 0)
        {
            c.boosterId = tank.boosters[random.Range(0, tank.boosters.Length)];
            c.boosterLevel = Math.Clamp((int)MathF.Round(standing * Booster.TopLevel + random.Range(-1f, 1f)), 0, Booster.TopLevel);
            c.boosterCount = Math.Clamp(random.Range(1, 4), 0, variables.GetBoosterCardCountMax());
        }
        return c;
    }

    private static readonly System.Buffers.SearchValues<char> LocaleTail = System.Buffers.SearchValues.Create(".@");
    private static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>
    /// The two-letter region of a locale name, upper case: "zh_CN.UTF-8" and "de-AT" name one;
    /// "C", "POSIX", "en" or nothing name none, which gives an empty text.
    /// </summary>
    public static string RegionOf(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return "";
        // drop the code set and the modifier: language[_TERRITORY][.codeset][@modifier]
        int cut = locale.AsSpan().IndexOfAny(LocaleTail);
        var name = cut >= 0 ? locale[..cut] : locale;
        var parts = name.Split('_', '-');
        for (int i = 1; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Length == 2 && char.IsAsciiLetter(p[0]) && char.IsAsciiLetter(p[1])) return p.ToUpperInvariant();
        }
        return "";
    }

    /// <summary>The system's locale as the environment names it (LC_ALL, then LC_MESSAGES, then LANG), else the current culture's name.</summary>
    public static string SystemLocale()
    {
        foreach (var key in LocaleVariables)
            if (Environment.GetEnvironmentVariable(key) is { Length: > 0 } value) return value;
        return CultureInfo.CurrentCulture.Name;
    }
}
