using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Boosters;

/// <summary>
/// A booster object in the world that works from its owner's booster card: the session copies
/// the card into <see cref="Booster"/> before the object first runs, and the object reads its
/// strength from <see cref="Booster.GetValue"/>.
/// </summary>
public abstract class BoosterBehaviour : Component
{
    /// <summary>The owner's card, copied by value.</summary>
    public Booster Booster { get; set; }

    /// <summary>The card's strength mapped onto one parameter: <paramref name="atMin"/> at value 0, <paramref name="atMax"/> at 1 and above.</summary>
    protected float AtLevel(float atMin, float atMax) => MathUtil.Lerp(atMin, atMax, MathUtil.Clamp01(Booster.GetValue()));
}
