using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles.Art;

namespace Vantorra.Vehicles;

/// <summary>The particle effects of a tank: exhaust, dust, pebbles, sparks, flames, smoke.</summary>
public static class Effects
{
    private static Gradient Fade(Color c, float a0, float a1) => new(
        new[] { new GradientColorKey(c, 0f), new GradientColorKey(c, 1f) },
        new[] { new GradientAlphaKey(a0, 0f), new GradientAlphaKey(a0 * 0.8f, 0.4f), new GradientAlphaKey(a1, 1f) });

    private static Curve Grow(float from, float to) => Curve.Linear(0f, from, 1f, to);

    private static ParticleSystem Make(GameObject go, int order)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.SortingOrder = order;
        return p;
    }

    /// <summary>Puffs from the exhaust pipe; the vehicle recolours their course with its health.</summary>
    public static ParticleSystem Exhaust(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderFumes);
        p.Sprite = TankArt.SmokeSprite;
        p.SimulationSpace = ParticleSpace.World;
        p.RateOverTime = 4f;
        p.StartLifetime = new MinMaxFloat(0.7f, 1.1f);
        p.StartSpeed = new MinMaxFloat(0.5f, 0.9f);
        p.StartSize = new MinMaxFloat(0.14f, 0.22f);
        p.StartRotation = new MinMaxFloat(0f, 360f);
        p.RotationSpeed = new MinMaxFloat(-60f, 60f);
        p.StartColor = new Color(0.82f, 0.82f, 0.84f, 0.9f);
        p.GravityModifier = -0.05f;
        p.Drag = 1.2f;
        p.Shape = new ParticleShape { kind = ParticleShapeKind.Cone, angle = 15f, radius = 0.02f, rotation = 25f };
        p.ColorOverLifetime = Fade(Color.White, 0.85f, 0f);
        p.SizeOverLifetime = Grow(0.6f, 2.4f);
        p.MaxParticles = 60;
        return p;
    }

    /// <summary>Dust thrown up at the wheels; its colour comes from the level.</summary>
    public static ParticleSystem Dust(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderDust);
        p.Sprite = TankArt.SmokeSprite;
        p.SimulationSpace = ParticleSpace.World;
        p.RateOverTime = 0f;
        p.StartLifetime = new MinMaxFloat(0.5f, 0.9f);
        p.StartSpeed = new MinMaxFloat(0.6f, 1.6f);
        p.StartSize = new MinMaxFloat(0.16f, 0.3f);
        p.StartRotation = new MinMaxFloat(0f, 360f);
        p.StartColor = new Color(0.72f, 0.6f, 0.42f, 0.85f);
        p.GravityModifier = 0.08f;
        p.Drag = 2f;
        p.Shape = new ParticleShape { kind = ParticleShapeKind.Cone, angle = 35f, radius = 0.12f };
        p.ColorOverLifetime = Fade(Color.White, 0.9f, 0f);
        p.SizeOverLifetime = Grow(0.7f, 2f);
        p.MaxParticles = 80;
        return p;
    }

    /// <summary>Small stones flicked off the track while it runs.</summary>
    public static ParticleSystem Pebbles(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderDust);
        p.SimulationSpace = ParticleSpace.World;
        p.RateOverTime = 14f;
        p.StartLifetime = new MinMaxFloat(0f, 0f);
        p.StartSpeed = new MinMaxFloat(1.2f, 2.4f);
        p.StartSize = new MinMaxFloat(0.03f, 0.06f);
        p.StartColor = new Color(0.35f, 0.3f, 0.25f, 1f);
        p.GravityModifier = 0.9f;
        p.Shape = new ParticleShape { kind = ParticleShapeKind.Cone, angle = 30f, radius = 0.05f, rotation = 40f };
        p.MaxParticles = 30;
        return p;
    }

    public static ParticleSystem Sparks(GameObject go, Color color)
    {
        var p = Make(go, TankTemplates.OrderMuzzle);
        p.SimulationSpace = ParticleSpace.World;
        p.PlayOnAwake = false;
        p.Looping = false;
        p.RateOverTime = 0f;
        p.StartLifetime = new MinMaxFloat(0.15f, 0.35f);
        p.StartSpeed = new MinMaxFloat(2f, 5f);
        p.StartSize = new MinMaxFloat(0.03f, 0.06f);
        p.StartColor = color;
        p.GravityModifier = 0.6f;
        p.Blend = ParticleBlend.Additive;
        p.RenderMode = ParticleRenderMode.Stretched;
        p.Shape = new ParticleShape { kind = ParticleShapeKind.Point };
        p.ColorOverLifetime = Fade(Color.White, 1f, 0f);
        p.MaxParticles = 40;
        return p;
    }

    public static ParticleSystem MuzzleSmoke(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderMuzzle);
        p.Sprite = TankArt.SmokeSprite;
        p.SimulationSpace = ParticleSpace.World;
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = 0.3f;
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 6, 9));
        p.StartLifetime = new MinMaxFloat(0.35f, 0.7f);
        p.StartSpeed = new MinMaxFloat(0.6f, 2.2f);
        p.StartSize = new MinMaxFloat(0.15f, 0.3f);
        p.StartRotation = new MinMaxFloat(0f, 360f);
        p.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.8f);
        p.Drag = 3f;
        p.Shape = new ParticleShape { kind = ParticleShapeKind.Cone, angle = 25f, radius = 0.03f, rotation = -90f };
        p.ColorOverLifetime = Fade(Color.White, 0.9f, 0f);
        p.SizeOverLifetime = Grow(0.6f, 2f);
        p.MaxParticles = 30;
        return p;
    }

    /// <summary>
    /// The flame thrower's jet. It reaches as far as the flame burns (<see cref="Vehicle.FlameReach"/>,
    /// 10 units, grown over its first second) and swells to about the burning circle's width at the
    /// tip: 14 units/s against a drag of 0.5 carries a particle about 10 units in its 0.85 s.
    /// </summary>
    public static ParticleSystem Flame(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderMuzzle);
        p.Sprite = TankArt.SmokeSprite;
        p.SimulationSpace = ParticleSpace.World;
        p.RateOverTime = 0f;
        p.StartLifetime = new MinMaxFloat(0.75f, 0.9f);
        p.StartSpeed = new MinMaxFloat(13f, 15f);
        p.StartSize = new MinMaxFloat(0.2f, 0.3f);
        p.StartRotation = new MinMaxFloat(0f, 360f);
        p.StartColor = new Color(1f, 0.85f, 0.35f, 1f);
        // drawn over, not added: an added flame washes out to pale yellow against the bright skies and grass
        p.Blend = ParticleBlend.Alpha;
        p.Drag = 0.5f;
                p.Shape = new ParticleShape { kind = ParticleShapeKind.Cone, angle = 6f, radius = 0.05f, rotation = -90f };
        p.ColorOverLifetime = new Gradient(
            new[] { new GradientColorKey(new Color(1f, 0.95f, 0.6f), 0f), new GradientColorKey(new Color(1f, 0.55f, 0.1f), 0.35f), new GradientColorKey(new Color(0.85f, 0.22f, 0.05f), 1f) },
            new[] { new GradientAlphaKey(0.95f, 0f), new GradientAlphaKey(0.8f, 0.7f), new GradientAlphaKey(0f, 1f) });
        p.SizeOverLifetime = Grow(0.6f, 6f);
        p.Collision = new ParticleCollision { enabled = true, bounce = 0.1f, dampen = 0.6f };
        p.MaxParticles = 160;
        return p;
    }

    /// <summary>Smoke rolling off the jet, along most of its length.</summary>
    public static ParticleSystem FlameSmoke(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderMuzzle - 1);
        p.Sprite = TankArt.SmokeSprite;
        p.SimulationSpace = ParticleSpace.World;
        p.RateOverTime = 0f;
        p.StartLifetime = new MinMaxFloat(0.9f, 1.2f);
        p.StartSpeed = new MinMaxFloat(9f, 11f);
        p.StartSize = new MinMaxFloat(0.25f, 0.35f);
        p.StartColor = new Color(0.25f, 0.22f, 0.2f, 0.55f);
        p.Drag = 0.7f;
        p.GravityModifier = -0.12f;
        p.Shape = new ParticleShape { kind = ParticleShapeKind.Cone, angle = 9f, radius = 0.05f, rotation = -90f };
        p.ColorOverLifetime = Fade(Color.White, 0.7f, 0f);
        p.SizeOverLifetime = Grow(0.6f, 5f);
        p.Collision = new ParticleCollision { enabled = true, bounce = 0.1f, dampen = 0.6f };
        p.MaxParticles = 60;
        return p;
    }

    public static ParticleSystem DamageSmoke(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderFumes);
        p.Sprite = TankArt.SmokeSprite;
        p.SimulationSpace = ParticleSpace.World;
        p.RateOverTime = 7f;
        p.StartLifetime = new MinMaxFloat(1f, 1.6f);
        p.StartSpeed = new MinMaxFloat(0.4f, 0.9f);
        p.StartSize = new MinMaxFloat(0.2f, 0.3f);
        p.StartRotation = new MinMaxFloat(0f, 360f);
        p.StartColor = new Color(0.45f, 0.45f, 0.47f, 0.7f);
        p.GravityModifier = -0.08f;
        p.Drag = 0.8f;
        p.Shape = new ParticleShape { kind = ParticleShapeKind.Cone, angle = 12f, radius = 0.06f, rotation = 20f };
        p.ColorOverLifetime = Fade(Color.White, 0.8f, 0f);
        p.SizeOverLifetime = Grow(0.6f, 2.6f);
        p.MaxParticles = 50;
        return p;
    }

    public static ParticleSystem DamageFire(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderTop + 1);
        p.Sprite = TankArt.SmokeSprite;
        p.SimulationSpace = ParticleSpace.World;
        p.RateOverTime = 18f;
        p.StartLifetime = new MinMaxFloat(0.25f, 0.45f);
        p.StartSpeed = new MinMaxFloat(0.6f, 1.2f);
        p.StartSize = new MinMaxFloat(0.1f, 0.18f);
        p.StartColor = new Color(1f, 0.75f, 0.25f, 1f);
        p.Blend = ParticleBlend.Additive;
        p.GravityModifier = -0.15f;
        p.Shape = new ParticleShape { kind = ParticleShapeKind.Cone, angle = 10f, radius = 0.08f };
        p.ColorOverLifetime = new Gradient(
            new[] { new GradientColorKey(new Color(1f, 0.95f, 0.6f), 0f), new GradientColorKey(new Color(1f, 0.35f, 0.05f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        p.SizeOverLifetime = Grow(1f, 0.3f);
        p.MaxParticles = 40;
        return p;
    }

    /// <summary>Thick smoke of a wreck.</summary>
    public static ParticleSystem BlackSmoke(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderFumes);
        p.Sprite = TankArt.SmokeSprite;
        p.SimulationSpace = ParticleSpace.World;
        p.PlayOnAwake = false;
        p.RateOverTime = 10f;
        p.StartLifetime = new MinMaxFloat(1.5f, 2.5f);
        p.StartSpeed = new MinMaxFloat(0.6f, 1.2f);
        p.StartSize = new MinMaxFloat(0.35f, 0.55f);
        p.StartRotation = new MinMaxFloat(0f, 360f);
        p.StartColor = new Color(0.12f, 0.12f, 0.13f, 0.85f);
        p.GravityModifier = -0.1f;
        p.Drag = 0.6f;
        p.Shape = new ParticleShape { kind = ParticleShapeKind.Cone, angle = 15f, radius = 0.2f };
        p.ColorOverLifetime = Fade(Color.White, 0.9f, 0f);
        p.SizeOverLifetime = Grow(0.6f, 3f);
        p.MaxParticles = 80;
        return p;
    }
}
