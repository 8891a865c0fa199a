using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Boosters;

/// <summary>A booster object in the world, carrying the card it was made from.</summary>
public abstract class BoosterBehaviour : Component
{
    /// <summary>The card, copied from the vehicle that used it.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "named like the vehicle's own Booster property it is copied from")]
    public Booster Booster;
}
