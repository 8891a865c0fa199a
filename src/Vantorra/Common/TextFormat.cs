using System.Globalization;

namespace Vantorra.Common;

/// <summary>
/// Numbers and countdowns as the current language writes them. Chinese keeps the game's plain
/// digits and a clock's "01:05:09"; English groups thousands ("12,500") and counts down in
/// units ("1h 05m", "4m 09s", "9s").
/// </summary>
internal static class TextFormat
{
    /// <summary>A whole number in the current language.</summary>
    public static string Number(int value) => Number(value, LocManager.Language);

    public static string Number(int value, GameLanguage language) => language == GameLanguage.English
        ? value.ToString("#,0", CultureInfo.InvariantCulture) // groups of three, split by commas
        : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The time left in the current language; less than nothing shows as nothing left.</summary>
    public static string Countdown(TimeSpan left) => Countdown(left, LocManager.Language);

    public static string Countdown(TimeSpan left, GameLanguage language)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        int hours = (int)left.TotalHours, minutes = left.Minutes, seconds = left.Seconds;
        if (language != GameLanguage.English)
            return string.Create(CultureInfo.InvariantCulture, $"{hours % 24:00}:{minutes:00}:{seconds:00}");
        if (hours > 0) return string.Create(CultureInfo.InvariantCulture, $"{hours}h {minutes:00}m");
        if (minutes > 0) return string.Create(CultureInfo.InvariantCulture, $"{minutes}m {seconds:00}s");
        return string.Create(CultureInfo.InvariantCulture, $"{seconds}s");
    }
}
