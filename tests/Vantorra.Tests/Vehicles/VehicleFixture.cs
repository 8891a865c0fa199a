/*
 * Sets up the shared ground for the vehicle tests: a Runtime, a Variables object with round
 * numbers that expected values can be worked out from, and the default tank templates. Tank and
 * Bare depend on the constructor having run, and both hand the same Variables instance to their
 * vehicle, so a test can change a setting through it.
 */
using System.Numerics;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Vehicles;

/// <summary>A runtime with a configuration and a built tank to poke at.</summary>
internal sealed class VehicleFixture
{
    public readonly Runtime Runtime;
    public readonly Variables Variables;

    public VehicleFixture(float frame = 0.1f)
    {
        Runtime = new Runtime(7, PhysicsLayers.Table);
        Variables = new Variables
        {
            wheelSuspensionFrequency = 4f,
            wheelSuspensionDampening = 0.7f,
            defaultFumes = 3f,
            speedFumes = 9f,
            engineSoundAlteringSpeed = 1f,
            engineMaxPitch = 1.6f,
            engineMinVolume = 0.2f,
            engineMaxVolume = 0.8f,
            nearDeathFumesColor = new Color(0.1f, 0.1f, 0.1f, 1f),
            maxDustPartices = 50,
            maxDustParticleSpeed = 10f,
        };
        TankTemplates.RegisterDefaults();
        // one frame so the frame time is known to direct calls
        Runtime.Tick(frame);
    }

    public TankContainer Tank(int index = 0, float health = 100f)
    {
        var go = Prefabs.Instantiate(TankTemplates.TemplateName("tank" + index), Vec3.Zero, Quaternion.Identity)!;
        var tank = go.GetComponent<TankContainer>()!;
        tank.variables = Variables;
        // Assigning the stats also fills the current health. The last three values are
        // acceleration, top speed and brake, far larger here than those of a bare vehicle.
        tank.Stats = new TankProgression.Stats(10f, 1f, health, 400f, 1200f, 800f);
        return tank;
    }

    /// <summary>A bare vehicle without any parts.</summary>
    public Vehicle Bare(float health = 100f)
    {
        var v = new GameObject("vehicle").AddComponent<Vehicle>();
        v.variables = Variables;
        v.Stats = new TankProgression.Stats(10f, 1f, health, 4f, 12f, 10f);
        return v;
    }
}
