using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Session;

/// <summary>
/// The surface of the endless strip of hills: a pure function of x summed from a level's
/// terrain layers. Nothing about the terrain is stored; every user (meshes, collider, spawning,
/// the helicopter, the opponent's planning) asks this function.
/// </summary>
internal static class GroundHeight
{
    /// <summary>Flat stretch of the arena: from this far behind the front wall ...</summary>
    public const float ArenaPlateauBehind = 20f;
    /// <summary>... to this far beyond it.</summary>
    public const float ArenaPlateauAhead = 50f;

    /// <summary>
    /// Height above the ground holder at world x. Each enabled layer is held flat for
    /// x &lt; 0.5 / frequency, so the start of a run is level ground.
    /// </summary>
    /// <param name="hills">The level's terrain layers, summed in order.</param>
    /// <param name="groundWidth">Width of the ground mesh of the current mode.</param>
    /// <param name="themeOffset">Phase offset added to every layer.</param>
    /// <param name="x">World x.</param>
    /// <param name="arenaFrontX">In the arena, the front wall's world x: the ground is flat around it.</param>
    public static float Evaluate(IReadOnlyList<Variables.Hill> hills, float groundWidth, float themeOffset, float x, float? arenaFrontX = null)
    {
        if (arenaFrontX is float f && f - ArenaPlateauBehind < x && x < f + ArenaPlateauAhead)
            x = f - ArenaPlateauBehind;

        float half = groundWidth * 0.5f;
        float h = 0f;
        for (int i = 0; i < hills.Count; i++)
        {
            var hill = hills[i];
            if (hill is null || hill.disabled) continue;
            float u = MathF.Max(half * hill.frequency + 0.5f, hill.frequency * (half + x));
            float t = themeOffset + u;
            float raw = hill.mode switch
            {
                // double keeps sin exact far along the strip (sin(20.5 pi) is 1, not 0.99999)
                Variables.Hill.Mode.Sin => (float)Math.Sin(((double)t + hill.offset) * Math.PI),
                Variables.Hill.Mode.PerlinNoise => MathUtil.PerlinNoise(t + hill.offset, 0f),
                _ => 0f,
            };
            // a first power is the value itself (as Pow gives it exactly), without the call
            float v = hill.pow == 1f ? raw : MathF.Pow(raw, hill.pow);
            h += hill.subtractive ? -v * hill.amplitude : v * hill.amplitude;
        }
        return h;
    }
}
