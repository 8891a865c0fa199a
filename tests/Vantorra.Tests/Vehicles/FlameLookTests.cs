using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Vehicles;

/// <summary>The flame thrower's jet shows as far as the flame burns, no shorter and not far past it.</summary>
public class FlameLookTests
{
    [Fact]
    public void TheFlameJetReachesAboutAsFarAsTheFlameBurns()
    {
        var rt = new Runtime(3);
        GameRandom.Seed(3);
        var go = new GameObject("Nozzle");
        var jet = Effects.Flame(go);
        jet.RateOverTime = 90f;
        jet.Play();
        float farthest = 0f, sideways = 0f;
        for (int i = 0; i < 90; i++)
        {
            rt.RunFor(1f / 60f, 0.02f);
            foreach (var p in jet.Particles)
            {
                farthest = MathF.Max(farthest, p.position.X);
                sideways = MathF.Max(sideways, MathF.Abs(p.position.Y));
            }
        }
        Assert.InRange(farthest, Vehicle.FlameReach * 0.85f, Vehicle.FlameReach * 1.25f);
        // a jet, not a fan: about the burning circle's radius either side at the tip
        Assert.True(sideways < Vehicle.FlameRadius * 2.5f, $"spread {sideways:F1} units");
    }
}
