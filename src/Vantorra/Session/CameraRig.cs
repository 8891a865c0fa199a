using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// The run's camera rig: what it follows (the player's tank, its driver thrown out, a boss on its
/// entrance or destruction), its motion each physics step with push and shake, the cameras' view
/// size, and where the main camera was at the end of the last frame.
/// </summary>
public sealed class CameraRig
{
    private readonly TankGame game;

    public CameraRig(TankGame game) => this.game = game;

    /// <summary>The rig's spring, push and shake; shots and explosions add to the push and shake.</summary>
    public CameraFollow motion;

    /// <summary>What the rig follows; none keeps it in place apart from push and shake.</summary>
    public Transform? followTransform;

    /// <summary>The main camera's world position at the end of the last frame.</summary>
    public Vec3 lastPosition;

    /// <summary>The rig follows the vehicle (or the point it asks the camera to follow).</summary>
    public void Follow(Vehicle vehicle) => followTransform = (vehicle.cameraFollowTransform ?? vehicle.GameObject).Transform;

    /// <summary>The rig goes back to the player's tank, or follows nothing without one.</summary>
    public void FollowPlayer()
    {
        var p = game.playerTankContainer;
        if (p is null || p.IsDestroyed) followTransform = null;
        else Follow(p);
    }

    /// <summary>Orthographic half-height of every game camera from the configured view width.</summary>
    public void Fit()
    {
        var world = game.Runtime.GetSystem<RenderWorld>();
        float aspect = world.ScreenAspect > 0f ? world.ScreenAspect : 16f / 9f;
        float half = game.variables.screenWidth / aspect;
        if (game.mainCamera is not null) game.mainCamera.OrthographicSize = half;
        if (game.backgroundCamera is not null) game.backgroundCamera.OrthographicSize = half;
    }

    /// <summary>Notes where the main camera is now, for the next frame (a runtime that presents nothing shows no camera).</summary>
    public void NotePosition()
    {
        if (game.mainCamera is not null && game.Runtime.Presentation) lastPosition = game.mainCamera.Transform.Position;
    }

    /// <summary>Moves the rig one physics step.</summary>
    public void Step()
    {
        if (game.cameraContainer is null) return;
        var rig = game.cameraContainer.Transform;
        var variables = game.variables;
        Vec2? target = null;
        bool lead = false;
        if (followTransform is { } f && GameObject.IsAlive(f.GameObject))
        {
            target = new Vec2(f.Position.X, f.Position.Y);
            lead = game.playerTankContainer is { } p && !p.IsDestroyed
                && (f == p.Transform || f == p.cameraFollowTransform?.Transform);
        }
        rig.Position = motion.Step(rig.Position, target, lead, variables.cameraSpring, variables.cameraOffset,
            variables.cameraShakeFrequency, variables.cameraShakeDampening, Time.TimeSinceStart);
    }
}
