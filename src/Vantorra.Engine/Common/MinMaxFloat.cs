namespace Vantorra.Engine;

/// <summary>A float range; <see cref="GetRandom"/> is uniform between the ends, both included.</summary>
public sealed class MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat() { }
    public MinMaxFloat(float min, float max) { this.min = min; this.max = max; }

    public float GetRandom() => GameRandom.Range(min, max);

    public override string ToString() => $"[{min}, {max}]";
}
