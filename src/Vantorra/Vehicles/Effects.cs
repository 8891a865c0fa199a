using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles.Art;

namespace Vantorra.Vehicles;

/// <summary>
/// Short forms for setting up a particle effect, so that each effect reads as its own numbers:
/// what its particles start with, how they are emitted and from which shape.
/// </summary>
internal static class ParticleSetup
{
    /// <summary>Lifetime (seconds), speed (units/s) and size (units) ranges of new particles, and their colour.</summary>
    public static ParticleSystem Spawns(this ParticleSystem p, (float min, float max) life, (float min, float max) speed, (float min, float max) size, Color color)
    {
        p.StartLifetime = new MinMaxFloat(life.min, life.max);
        p.StartSpeed = new MinMaxFloat(speed.min, speed.max);
        p.StartSize = new MinMaxFloat(size.min, size.max);
        p.StartColor = color;
        return p;
    }

    /// <summary>Particles start at any angle and, with <paramref name="spin"/>, turn up to that many degrees a second either way.</summary>
    public static ParticleSystem AnyTurn(this ParticleSystem p, float spin = 0f)
    {
        p.StartRotation = new MinMaxFloat(0f, 360f);
        if (spin != 0f) p.RotationSpeed = new MinMaxFloat(-spin, spin);
        return p;
    }

    /// <summary>Emits only <paramref name="burst"/> within one cycle of <paramref name="duration"/> seconds, played once.</summary>
    public static ParticleSystem OneBurst(this ParticleSystem p, float duration, ParticleBurst burst)
    {
        p.Looping = false;
        p.Duration = duration;
        p.RateOverTime = 0f;
        p.Bursts.Add(burst);
        return p;
    }

    /// <summary>Born across a base of ±<paramref name="radius"/>, within ±<paramref name="angle"/> degrees of the direction turned by <paramref name="rotation"/>.</summary>
    public static ParticleSystem Cone(this ParticleSystem p, float angle, float radius, float rotation = 0f)
    {
        p.Shape = new ParticleShape { kind = ParticleShapeKind.Cone, angle = angle, radius = radius, rotation = rotation };
        return p;
    }

    /// <summary>Born inside a circle (or on its rim) and flying outwards.</summary>
    public static ParticleSystem Circle(this ParticleSystem p, float radius, bool rim = false)
    {
        p.Shape = new ParticleShape { kind = ParticleShapeKind.Circle, radius = radius, emitFromEdge = rim };
        return p;
    }

    /// <summary>Born at the object's position, flying every way.</summary>
    public static ParticleSystem Point(this ParticleSystem p)
    {
        p.Shape = new ParticleShape { kind = ParticleShapeKind.Point };
        return p;
    }

    /// <summary>How colour and size change over each particle's life.</summary>
    public static ParticleSystem Course(this ParticleSystem p, Gradient? color, Curve? size = null)
    {
        p.ColorOverLifetime = color;
        p.SizeOverLifetime = size;
        return p;
    }

    /// <summary>A colour course from one colour and alpha straight to another.</summary>
    public static Gradient Shade(Color from, Color to, float alphaFrom, float alphaTo) => new(
        new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
        new[] { new GradientAlphaKey(alphaFrom, 0f), new GradientAlphaKey(alphaTo, 1f) });

    /// <summary>A size course growing (or shrinking) in a straight line over a particle's life.</summary>
    public static Curve Grow(float from, float to) => Curve.Linear(0f, from, 1f, to);

    /// <summary>A colour course of one colour whose alpha eases from <paramref name="a0"/> (80 % of it at <paramref name="middle"/>) to <paramref name="a1"/>.</summary>
    public static Gradient Fade(Color c, float a0, float a1, float middle) => new(
        new[] { new GradientColorKey(c, 0f), new GradientColorKey(c, 1f) },
        new[] { new GradientAlphaKey(a0, 0f), new GradientAlphaKey(a0 * 0.8f, middle), new GradientAlphaKey(a1, 1f) });
}

/// <summary>The particle effects of a tank: exhaust, dust, pebbles, sparks, flames, smoke.</summary>
internal static class Effects
{
    private static Gradient Fade(Color c, float a0, float a1) => ParticleSetup.Fade(c, a0, a1, 0.4f);

    private static Curve Grow(float from, float to) => ParticleSetup.Grow(from, to);

    /// <summary>A world-space particle system on <paramref name="go"/>, drawn at <paramref name="order"/>.</summary>
    private static ParticleSystem Make(GameObject go, int order, string? sprite = null)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.SortingOrder = order;
        p.Sprite = sprite;
        p.SimulationSpace = ParticleSpace.World;
        return p;
    }

    /// <summary>Flame-thrower particles stop on the ground and slide a little.</summary>
    private static ParticleCollision FlameCollision() => new() { enabled = true, bounce = 0.1f, dampen = 0.6f };

    /// <summary>Puffs from the exhaust pipe; the vehicle recolours their course with its health.</summary>
    public static ParticleSystem Exhaust(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderFumes, TankArt.SmokeSprite)
            .Spawns(life: (0.7f, 1.1f), speed: (0.5f, 0.9f), size: (0.14f, 0.22f), new Color(0.82f, 0.82f, 0.84f, 0.9f))
            .AnyTurn(spin: 60f)
            .Cone(angle: 15f, radius: 0.02f, rotation: 25f)
            .Course(Fade(Color.White, 0.85f, 0f), Grow(0.6f, 2.4f));
        p.RateOverTime = 4f;
        p.GravityModifier = -0.05f;
        p.Drag = 1.2f;
        p.MaxParticles = 60;
        return p;
    }

    /// <summary>Dust thrown up at the wheels; its colour comes from the level.</summary>
    public static ParticleSystem Dust(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderDust, TankArt.SmokeSprite)
            .Spawns(life: (0.5f, 0.9f), speed: (0.6f, 1.6f), size: (0.16f, 0.3f), new Color(0.72f, 0.6f, 0.42f, 0.85f))
            .AnyTurn()
            .Cone(angle: 35f, radius: 0.12f)
            .Course(Fade(Color.White, 0.9f, 0f), Grow(0.7f, 2f));
        p.RateOverTime = 0f;
        p.GravityModifier = 0.08f;
        p.Drag = 2f;
        p.MaxParticles = 80;
        return p;
    }

    /// <summary>Small stones flicked off the track while it runs.</summary>
    public static ParticleSystem Pebbles(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderDust)
            .Spawns(life: (0f, 0f), speed: (1.2f, 2.4f), size: (0.03f, 0.06f), new Color(0.35f, 0.3f, 0.25f, 1f))
            .Cone(angle: 30f, radius: 0.05f, rotation: 40f);
        p.RateOverTime = 14f;
        p.GravityModifier = 0.9f;
        p.MaxParticles = 30;
        return p;
    }

    public static ParticleSystem Sparks(GameObject go, Color color)
    {
        var p = Make(go, TankTemplates.OrderMuzzle)
            .Spawns(life: (0.15f, 0.35f), speed: (2f, 5f), size: (0.03f, 0.06f), color)
            .Point()
            .Course(Fade(Color.White, 1f, 0f));
        p.PlayOnAwake = false;
        p.Looping = false;
        p.RateOverTime = 0f;
        p.GravityModifier = 0.6f;
        p.Blend = ParticleBlend.Additive;
        p.RenderMode = ParticleRenderMode.Stretched;
        p.MaxParticles = 40;
        return p;
    }

    public static ParticleSystem MuzzleSmoke(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderMuzzle, TankArt.SmokeSprite)
            .OneBurst(duration: 0.3f, new ParticleBurst(0f, 6, 9))
            .Spawns(life: (0.35f, 0.7f), speed: (0.6f, 2.2f), size: (0.15f, 0.3f), new Color(0.85f, 0.85f, 0.85f, 0.8f))
            .AnyTurn()
            .Cone(angle: 25f, radius: 0.03f, rotation: -90f)
            .Course(Fade(Color.White, 0.9f, 0f), Grow(0.6f, 2f));
        p.PlayOnAwake = false;
        p.Drag = 3f;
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
        var p = Make(go, TankTemplates.OrderMuzzle, TankArt.SmokeSprite)
            .Spawns(life: (0.75f, 0.9f), speed: (13f, 15f), size: (0.2f, 0.3f), new Color(1f, 0.85f, 0.35f, 1f))
            .AnyTurn()
            .Cone(angle: 6f, radius: 0.05f, rotation: -90f)
            .Course(new Gradient(
                    new[] { new GradientColorKey(new Color(1f, 0.95f, 0.6f), 0f), new GradientColorKey(new Color(1f, 0.55f, 0.1f), 0.35f), new GradientColorKey(new Color(0.85f, 0.22f, 0.05f), 1f) },
                    new[] { new GradientAlphaKey(0.95f, 0f), new GradientAlphaKey(0.8f, 0.7f), new GradientAlphaKey(0f, 1f) }),
                Grow(0.6f, 6f));
        p.RateOverTime = 0f;
        // drawn over, not added: an added flame washes out to pale yellow against the bright skies and grass
        p.Blend = ParticleBlend.Alpha;
        p.Drag = 0.5f;
        p.Collision = FlameCollision();
        p.MaxParticles = 160;
        return p;
    }

    /// <summary>Smoke rolling off the jet, along most of its length.</summary>
    public static ParticleSystem FlameSmoke(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderMuzzle - 1, TankArt.SmokeSprite)
            .Spawns(life: (0.9f, 1.2f), speed: (9f, 11f), size: (0.25f, 0.35f), new Color(0.25f, 0.22f, 0.2f, 0.55f))
            .Cone(angle: 9f, radius: 0.05f, rotation: -90f)
            .Course(Fade(Color.White, 0.7f, 0f), Grow(0.6f, 5f));
        p.RateOverTime = 0f;
        p.Drag = 0.7f;
        p.GravityModifier = -0.12f;
        p.Collision = FlameCollision();
        p.MaxParticles = 60;
        return p;
    }

    public static ParticleSystem DamageSmoke(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderFumes, TankArt.SmokeSprite)
            .Spawns(life: (1f, 1.6f), speed: (0.4f, 0.9f), size: (0.2f, 0.3f), new Color(0.45f, 0.45f, 0.47f, 0.7f))
            .AnyTurn()
            .Cone(angle: 12f, radius: 0.06f, rotation: 20f)
            .Course(Fade(Color.White, 0.8f, 0f), Grow(0.6f, 2.6f));
        p.RateOverTime = 7f;
        p.GravityModifier = -0.08f;
        p.Drag = 0.8f;
        p.MaxParticles = 50;
        return p;
    }

    public static ParticleSystem DamageFire(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderTop + 1, TankArt.SmokeSprite)
            .Spawns(life: (0.25f, 0.45f), speed: (0.6f, 1.2f), size: (0.1f, 0.18f), new Color(1f, 0.75f, 0.25f, 1f))
            .Cone(angle: 10f, radius: 0.08f)
            .Course(ParticleSetup.Shade(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.35f, 0.05f), 1f, 0f), Grow(1f, 0.3f));
        p.RateOverTime = 18f;
        p.Blend = ParticleBlend.Additive;
        p.GravityModifier = -0.15f;
        p.MaxParticles = 40;
        return p;
    }

    /// <summary>Thick smoke of a wreck.</summary>
    public static ParticleSystem BlackSmoke(GameObject go)
    {
        var p = Make(go, TankTemplates.OrderFumes, TankArt.SmokeSprite)
            .Spawns(life: (1.5f, 2.5f), speed: (0.6f, 1.2f), size: (0.35f, 0.55f), new Color(0.12f, 0.12f, 0.13f, 0.85f))
            .AnyTurn()
            .Cone(angle: 15f, radius: 0.2f)
            .Course(Fade(Color.White, 0.9f, 0f), Grow(0.6f, 3f));
        p.PlayOnAwake = false;
        p.RateOverTime = 10f;
        p.GravityModifier = -0.1f;
        p.Drag = 0.6f;
        p.MaxParticles = 80;
        return p;
    }
}
