using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles;

/// <summary>An object switched on or off once the health fraction falls to a threshold.</summary>
public sealed class SetActiveAtHealth
{
    /// <summary>The state the object is given.</summary>
    public bool active;
    /// <summary>Health fraction 0..1 at or below which the state applies; a negative one only counts while alive.</summary>
    public float health;
    public GameObject? gameObject;

    public SetActiveAtHealth() { }
    public SetActiveAtHealth(GameObject gameObject, bool active, float health)
    {
        this.gameObject = gameObject;
        this.active = active;
        this.health = health;
    }
}

/// <summary>A one-shot action run the first time the health fraction is at or below a threshold.</summary>
public sealed class TriggerAtHealth
{
    public bool triggered;
    public float health;
    public Action? action;

    public TriggerAtHealth(Action action, float health)
    {
        this.action = action;
        this.health = health;
    }

    public void Trigger()
    {
        triggered = true;
        action?.Invoke();
    }
}

/// <summary>An exhaust effect's colour course, kept so the colour can be rewritten without losing the authored fade.</summary>
public sealed class FumeState
{
    public ParticleSystem emission;
    public Gradient gradient;
    public GradientColorKey[] colorKeys;
    public GradientAlphaKey[] alphaKeys;

    public FumeState(ParticleSystem emission, Gradient gradient)
    {
        this.emission = emission;
        this.gradient = gradient;
        colorKeys = new GradientColorKey[gradient.colorKeys.Length];
        alphaKeys = (GradientAlphaKey[])gradient.alphaKeys.Clone();
    }
}

/// <summary>Phases of the machine gun.</summary>
internal enum SmallBulletState
{
    Starting = 0,
    Shooting = 1,
    Cooldown = 2,
}
