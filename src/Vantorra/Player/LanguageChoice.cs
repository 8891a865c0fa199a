using Vantorra.Common;

namespace Vantorra.Player;

/// <summary>
/// The player's language: saved in the player data, read as the saved game opens, and applied at
/// once when chosen. A language given on the command line wins for its launch and is not saved.
/// </summary>
internal static class LanguageChoice
{
    /// <summary>The saved choice; none or a damaged value reads as Chinese.</summary>
    public static GameLanguage Saved => LocManager.FromCode(TankPrefs.GetString(PrefKeys.Language, "")) ?? GameLanguage.Chinese;

    /// <summary>Applies the launch's language, else the saved one (the saved game is open).</summary>
    public static void ApplyAtStart() => LocManager.SetLanguage(LocManager.LaunchLanguage ?? Saved);

    /// <summary>The player picked a language: it shows at once on every screen and is saved.</summary>
    public static void Choose(GameLanguage language)
    {
        // the player's own pick is what this launch shows from now on
        if (LocManager.LaunchLanguage is not null) LocManager.LaunchLanguage = null;
        TankPrefs.SetString(PrefKeys.Language, LocManager.Code(language));
        TankPrefs.Save(SaveMoment.Setting);
        LocManager.SetLanguage(language);
    }
}
