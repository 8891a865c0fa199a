namespace Vantorra.Config;

/// <summary>The two-letter country codes a duellist can carry; a code's value indexes the flags.</summary>
public enum CountryCode
{
    AF, AX, AL, DZ, AS, AD, AO, AI, AQ, AG, AR, AM, AW, AU, AT, AZ, BS, BH, BD, BB, BY, BE, BZ, BJ, BM,
    BT, BO, BQ, BA, BW, BV, BR, IO, UM, VG, VI, BN, BG, BF, BI, KH, CM, CA, CV, KY, CF, TD, CL, CN, CX,
    CC, CO, KM, CG, CD, CK, CR, HR, CU, CW, CY, CZ, DK, DJ, DM, DO, EC, EG, SV, GQ, ER, EE, ET, FK, FO,
    FJ, FI, FR, GF, PF, TF, GA, GM, GE, DE, GH, GI, GR, GL, GD, GP, GU, GT, GG, GN, GW, GY, HT, HM, VA,
    HN, HK, HU, IS, IN, ID, CI, IR, IQ, IE, IM, IL, IT, JM, JP, JE, JO, KZ, KE, KI, KW, KG, LA, LV, LB,
    LS, LR, LY, LI, LT, LU, MO, MK, MG, MW, MY, MV, ML, MT, MH, MQ, MR, MU, YT, MX, FM, MD, MC, MN, ME,
    MS, MA, MZ, MM, NA, NR, NP, NL, NC, NZ, NI, NE, NG, NU, NF, KP, MP, NO, OM, PK, PW, PS, PA, PG, PY,
    PE, PH, PN, PL, PT, PR, QA, XK, RE, RO, RU, RW, BL, SH, KN, LC, MF, PM, VC, WS, SM, ST, SA, SN, RS,
    SC, SL, SG, SX, SK, SI, SB, SO, ZA, GS, KR, SS, ES, LK, SD, SR, SJ, SZ, SE, CH, SY, TW, TJ, TZ, TH,
    TL, TG, TK, TO, TT, TN, TR, TM, TC, TV, UG, UA, AE, GB, US, UY, UZ, VU, VE, VN, WF, EH, YE, ZM, ZW
}

/// <summary>
/// The duellists' flags: the sprite of each country whose flag the game draws, and the unknown
/// flag for every other code (or none at all).
/// </summary>
public static class FlagData
{
    /// <summary>The flag shown for a code that has no flag of its own.</summary>
    public const string UnknownFlag = "flag/unknown";

    /// <summary>The countries whose flags are drawn, in the order the opponents' countries are picked.</summary>
    public static readonly CountryCode[] Drawn =
    {
        CountryCode.CN, CountryCode.TW, CountryCode.HK, CountryCode.JP, CountryCode.KR, CountryCode.VN, CountryCode.TH,
        CountryCode.ID, CountryCode.IN, CountryCode.US, CountryCode.CA, CountryCode.MX, CountryCode.BR, CountryCode.AR,
        CountryCode.GB, CountryCode.IE, CountryCode.FR, CountryCode.DE, CountryCode.IT, CountryCode.ES, CountryCode.NL,
        CountryCode.BE, CountryCode.AT, CountryCode.PL, CountryCode.SE, CountryCode.FI, CountryCode.UA, CountryCode.RU,
        CountryCode.TR, CountryCode.NG,
    };

    /// <summary>The sprite name of a drawn country's flag.</summary>
    public static string SpriteName(CountryCode code) => "flag/" + code.ToString().ToLowerInvariant();

    /// <summary>The country of a two-letter code, when it is one of the listed codes.</summary>
    public static bool TryParse(string? code, out CountryCode country)
    {
        country = default;
        if (string.IsNullOrEmpty(code) || code.Length != 2 || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1])) return false;
        return Enum.TryParse(code.ToUpperInvariant(), false, out country) && Enum.IsDefined(country);
    }

    /// <summary>The flag of a code: its country's when the game draws it, else the unknown flag.</summary>
    public static string FlagFor(string? code) =>
        TryParse(code, out var c) && Array.IndexOf(Drawn, c) >= 0 ? SpriteName(c) : UnknownFlag;
}
