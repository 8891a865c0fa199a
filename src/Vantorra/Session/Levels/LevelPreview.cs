using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Session.Levels;

/// <summary>
/// A look at one level without a run: the level scene with its cameras and terrain, the camera
/// gliding along the hills. Used to check the art of a level and by tests that build every level.
/// </summary>
internal sealed class LevelPreview : Component
{
    public const string SceneName = "Level Preview";

    public int level;
    public float speed = 4f;
    public float startX;
    public SessionTerrain? terrain;
    public Camera? mainCamera, backgroundCamera;

    /// <summary>Registers the preview scene for a level (0-based) and the level scenes it loads.</summary>
    public static void Register(Runtime rt, int level, float speed = 4f, float startX = 0f)
    {
        LevelScenes.Register(rt, Content.Shipped.Variables.adventureGenerationSettings.groundHeight);
        rt.Scenes.Register(SceneName, _ => Build(level, speed, startX));
    }

    private static IEnumerator? Build(int level, float speed, float startX)
    {
        var go = new GameObject("Level Preview");
        var preview = go.AddComponent<LevelPreview>();
        preview.level = Math.Clamp(level, 0, LevelScenes.Looks.Count - 1);
        preview.speed = speed;
        preview.startX = startX;

        var variables = Content.Shipped.Variables;
        var rw = Runtime.Current.GetSystem<RenderWorld>();
        float halfHeight = variables.screenWidth * rw.ScreenHeight / MathF.Max(1f, rw.ScreenWidth);
        var bg = new GameObject("Background Camera", go.Transform);
        bg.Transform.Position = new Vec3(0f, 0f, -10f);
        preview.backgroundCamera = bg.AddComponent<Camera>();
        preview.backgroundCamera.OrthographicSize = halfHeight;

        var main = new GameObject("Main Camera", go.Transform) { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vec3(startX, 0f, -10f);
        preview.mainCamera = main.AddComponent<Camera>();
        preview.mainCamera.OrthographicSize = halfHeight;
        LevelScenes.SetUpCameras(preview.mainCamera, preview.backgroundCamera);
        return null;
    }

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var variables = Content.Shipped.Variables;
        var hills = variables.levels[Math.Min(level, variables.levels.Count - 1)].hills;
        terrain = new SessionTerrain(() => hills, variables.adventureGenerationSettings);
        Theme? theme = null;
        yield return SessionTerrain.SwapLevelScene(Runtime.Scenes, -1, level, t => theme = t);
        if (theme is null) yield break;
        backgroundCamera!.BackgroundColor = theme.skyColor;
        var cam = mainCamera!.Transform;
        cam.Position = new Vec3(startX, terrain.SurfaceY(startX + 3f) + 2.5f, -10f);
        terrain.Backgrounds.lastCameraPos = cam.Position;
        terrain.SetTheme(theme, backgroundCamera.Transform, cam.Position.X);
        float vy = 0f;
        while (true)
        {
            float x = cam.Position.X + speed * Time.DeltaTime;
            // follow the ground ahead smoothly, as the run's camera follows the tank
            float y = MathUtil.SmoothDamp(cam.Position.Y, terrain.SurfaceY(x + 3f) + 2.5f, ref vy, 0.6f, Time.DeltaTime);
            cam.Position = new Vec3(x, y, cam.Position.Z);
            terrain.UpdateEnvironment(x, cam.Position, backgroundCamera.Transform.Position.X, Time.DeltaTime);
            yield return null;
        }
    }
}
