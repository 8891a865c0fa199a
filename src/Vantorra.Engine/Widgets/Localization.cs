namespace Vantorra.Engine.Widgets;

/// <summary>Turns a text key into the text shown to the player. The game plugs its table in here.</summary>
public interface ILocalizer
{
    /// <summary>The text of a key, or the key itself when there is none.</summary>
    string Get(string key);

    /// <summary>A whole number as the language writes it (plain digits unless told otherwise).</summary>
    string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// Where labels find the current runtime's localiser. Setting a new one makes every keyed label
/// look its text up again.
/// </summary>
public static class Localization
{
    /// <summary>One runtime's localiser and its change count.</summary>
    private sealed class State
    {
        public ILocalizer? Current;
        public int Version;
    }

    private static State? Mine => Runtime.CurrentOrNull?.Services.Get<State>();

    /// <summary>The current runtime's localiser; set it once the runtime exists.</summary>
    public static ILocalizer? Current
    {
        get => Mine?.Current;
        set
        {
            var s = Mine ?? throw new InvalidOperationException("no runtime: the localiser belongs to one");
            s.Current = value;
            s.Version++;
        }
    }

    /// <summary>Grows when the localiser changes, or when <see cref="Refresh"/> says its texts did.</summary>
    public static int Version => Mine?.Version ?? 0;

    /// <summary>Tells labels that the localiser's texts changed (a language switch).</summary>
    public static void Refresh()
    {
        if (Mine is { } s) s.Version++;
    }

    /// <summary>The text of a key through the current localiser; the key itself without one.</summary>
    public static string Get(string key) => Mine?.Current?.Get(key) ?? key;

    /// <summary>A whole number through the current localiser; plain digits without one.</summary>
    public static string Number(int value) => Mine?.Current is { } l ? l.Number(value) : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The placeholder a parameter replaces: "{[NAME]}".</summary>
    public static string Placeholder(string name) => "{[" + name + "]}";
}
