using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Session;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Weapons;

/// <summary>Runs the live-shell update every physics step, as the session does.</summary>
public sealed class ShellStepper : Component
{
    public TankGame? game;
    protected internal override void FixedUpdate() => game?.Shells.UpdateBullets();
}

/// <summary>
/// A bare run controller in the real physics world with the shipped configuration: a flat
/// ground box, the shell pool and a stepper for live shells, the tanks' templates registered.
/// </summary>
public abstract class FlatGroundRun : IDisposable
{
    protected readonly Runtime rt;
    protected readonly Variables v = Content.Shipped.Variables;
    protected readonly TankGame game;
    protected readonly PhysicsWorld physics;

    protected FlatGroundRun(int seed, float groundWidth = 400f)
    {
        rt = new Runtime(seed, PhysicsLayers.Table);
        GameRandom.Seed(seed);
        CombatPhysics.World = null;
        WeaponTemplates.RegisterAll();
        TankTemplates.RegisterAll(v);
        Vehicle.ConfigSource = () => v;
        physics = PhysicsWorld.Of(rt);
        physics.Gravity = new Vec2(0f, v.levels[0].gravity);

        var ground = new GameObject("Ground") { Layer = PhysicsLayers.Ground };
        ground.Transform.Position = new Vec3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vec2(groundWidth, 2f);

        var go = new GameObject("Game");
        go.SetActive(false);
        game = go.AddComponent<TankGame>();
        game.variables = v;
        go.AddComponent<ShellStepper>().game = game;
        go.SetActive(true);
        game.Shells.BuildBulletPool();
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}
