using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Vehicles;

namespace Vantorra.Tests.Weapons;

/// <summary>A live shell's touch question keeps its colliders, and follows every change of them.</summary>
public class ShellTouchTests
{
    private readonly Runtime rt = new(7, PhysicsLayers.Table);
    private readonly PhysicsCombatWorld world;
    private readonly GameObject shell;
    private readonly int ground = LayerTable.Mask(PhysicsLayers.Ground);

    public ShellTouchTests()
    {
        world = new PhysicsCombatWorld(PhysicsWorld.Of(rt));
        var floor = new GameObject("floor") { Layer = PhysicsLayers.Ground };
        floor.AddComponent<BoxCollider2D>().Size = new Vec2(40f, 1f);
        // a shell resting on the floor, its collider on a child that comes later
        shell = new GameObject("shell") { Layer = PhysicsLayers.Bullet };
        shell.Transform.Position = new Vec3(0f, 0.7f, 0f);
        shell.AddComponent<Rigidbody2D>().GravityScale = 0f;
        shell.AddComponent<ShellContacts>();
    }

    private GameObject AddSkin(string name)
    {
        var skin = new GameObject(name, shell.Transform) { Layer = PhysicsLayers.Bullet };
        skin.AddComponent<CircleCollider2D>().Radius = 0.3f;
        return skin;
    }

    // the shell's own contact log is emptied first, so only its colliders answer
    private bool Touches()
    {
        rt.RunFor(0.1f, GameTime.FixedStep);
        world.ForgetContacts(shell);
        return world.IsTouchingLayers(shell, ground);
    }

    [Fact]
    public void AColliderThatComesGoesOrSwitchesIsSeenAtTheNextQuestion()
    {
        Assert.False(Touches()); // no collider yet: the kept list is empty

        var skin = AddSkin("skin");
        Assert.True(Touches());

        skin.SetActive(false);
        Assert.False(Touches());
        skin.SetActive(true);
        Assert.True(Touches());

        skin.Transform.SetParent(null); // still on the floor, but no longer the shell's
        Assert.False(Touches());

        var second = AddSkin("second");
        Assert.True(Touches());
        GameObject.Destroy(second.GetComponent<CircleCollider2D>());
        Assert.False(Touches());
    }
}
