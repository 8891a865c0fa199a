namespace Vantorra.Engine.Widgets;

/// <summary>Turns a text key into the text shown to the player. The game plugs its table in here.</summary>
public interface ILocalizer
{
    /// <summary>The text of a key, or the key itself when there is none.</summary>
    string Get(string key);
}

/// <summary>Where labels find the localiser. Setting a new one makes every keyed label look its text up again.</summary>
public static class Localization
{
    private static ILocalizer? current;

    public static ILocalizer? Current
    {
        get => current;
        set { current = value; Version++; }
    }

    /// <summary>Grows when the localiser changes, or when <see cref="Refresh"/> says its texts did.</summary>
    public static int Version { get; private set; }

    /// <summary>Tells labels that the localiser's texts changed (a language switch).</summary>
    public static void Refresh() => Version++;

    /// <summary>The text of a key through the current localiser; the key itself without one.</summary>
    public static string Get(string key) => current?.Get(key) ?? key;

    /// <summary>The placeholder a parameter replaces: "{[NAME]}".</summary>
    public static string Placeholder(string name) => "{[" + name + "]}";
}
