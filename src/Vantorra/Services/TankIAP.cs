using Vantorra.Config;

namespace Vantorra.Services;

/// <summary>
/// The store's product identifiers, one per <see cref="IAPID"/>. The desktop has no store: the
/// catalogue is data (the text table names each product under "IAP/" + its identifier) and
/// nothing here buys anything.
/// </summary>
internal static class TankIAP
{
    private static readonly string[] Ids =
    {
        "coins1", "coins2", "coins3", "coins4",
        "tank1", "tank2", "tank3", "tank4",
        "tank1bundle", "starterpack", "tank3bundle", "tank4bundle",
        "tank5", "tank5bundle", "tank6", "tank6bundle",
        "easterelite", "tank7",
        "vantorra.bargainpack", "vantorra.megapack", "vantorra.supersaverpack", "vantorra.unlockallpack", "vantorra.coinsforlifepack",
    };

    /// <summary>The product identifier of <paramref name="id"/>; a value outside the enumeration is the caller's fault.</summary>
    public static string GetID(IAPID id)
    {
        int i = (int)id;
        if (i < 0 || i >= Ids.Length) throw new ArgumentOutOfRangeException(nameof(id), id, "not a store product");
        return Ids[i];
    }

    /// <summary>The text keys of a product's name and description.</summary>
    public static string NameKey(string productId) => "IAP/" + productId + "Name";

    public static string DescriptionKey(string productId) => "IAP/" + productId + "Description";
}
