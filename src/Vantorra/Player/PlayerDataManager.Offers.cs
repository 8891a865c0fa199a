namespace Vantorra.Player;

// The garage's offers of store bundles.
public sealed partial class PlayerDataManager
{
    /// <summary>
    /// The bundle offer the garage should show, as an index into the configuration's bundles, or
    /// -1 for none. Bundles are store products and the desktop has no store, so it offers none.
    /// </summary>
    public static int AskForBundle() => -1;
}
