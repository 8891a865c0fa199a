/*
 * Registers and builds the scene a run takes place in. Register hands the level scenes and this
 * scene's builder to the runtime. Build then creates one root object carrying the run controller,
 * hangs the cameras and walls beneath it and stores them in the controller's fields. The mode is
 * asked for again at each build, so it may change after registration.
 */
using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;

namespace Vantorra.Session.Levels;

/// <summary>
/// The scene of a run: the run controller with its camera rig, the background camera and the two
/// invisible walls. The level scene with its theme is loaded beside it by the controller.
/// </summary>
internal static class GameScene
{
    public const string Name = "Game";

    /// <summary>Registers the game scene and the level scenes it loads.</summary>
    public static void Register(Runtime rt, Variables variables, Func<GameMode> mode)
    {
        var settings = variables.GetGroundGenerationSettings(mode());
        LevelScenes.Register(rt, settings.groundHeight);
        // On a repeated call the builder registered first stays, with the variables and mode
        // function it captured.
        if (!rt.Scenes.IsRegistered(Name)) rt.Scenes.Register(Name, _ => Build(variables, mode()));
    }

    private static IEnumerator? Build(Variables variables, GameMode mode)
    {
        var root = new GameObject("TankGame");
        var game = root.AddComponent<TankGame>();
        game.variables = variables;
        game.runOnStart = true;

        var bg = new GameObject("Background Camera", root.Transform);
        bg.Transform.Position = new Vec3(0f, 0f, -10f);
        game.backgroundCamera = bg.AddComponent<Camera>();
        game.backgroundCamera.Depth = -1;
        game.backgroundCamera.CullingMask = LevelScenes.BackdropMask;

        var rig = new GameObject("Camera Container", root.Transform);
        rig.Transform.Position = new Vec3(0f, 2f, -10f);
        game.cameraContainer = rig;
        var main = new GameObject("Main Camera", rig.Transform) { Tag = Camera.MainCameraTag };
        main.Transform.LocalPosition = Vec3.Zero;
        game.mainCamera = main.AddComponent<Camera>();
        // The two culling masks are complements, so a layer is drawn by one camera or the other.
        // Clearing here would wipe the backdrop already drawn.
        game.mainCamera.ClearBackground = false;
        game.mainCamera.CullingMask = ~LevelScenes.BackdropMask;
        main.AddComponent<AudioListener>();

        game.backBlockerContainer = Wall(root, "Back Blocker", -8f);
        game.frontBlockerContainer = Wall(root, "Front Blocker", 60f);
        game.frontBlockerContainer.SetActive(false);
        game.Rig.Fit();
        return null;
    }

    private static GameObject Wall(GameObject root, string name, float x)
    {
        var go = new GameObject(name, root.Transform) { Layer = PhysicsLayers.Ground };
        go.Transform.LocalPosition = new Vec3(x, 0f, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vec2(1f, 200f);
        // Being 1 wide and shifted by -0.5, the box lies left of x and rises from 0 to 200: the
        // back wall spans -9 to -8.
        box.Offset = new Vec2(-0.5f, 100f);
        return go;
    }
}
