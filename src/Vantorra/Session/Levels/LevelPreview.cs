using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Session.Levels;

/// <summary>
/// A look at one level without a run: the level scene with its cameras and terrain, the camera
/// gliding along the hills. Used to check the art of a level and by tests that build every level.
/// </summary>
public sealed class LevelPreview : Component
{
    public const string SceneName = "Level Preview";

    /// <summary>Terrain layers that show each look at its best when no content is at hand.</summary>
    public static List<Variables.Hill> SampleHills(int level) => new()
    {
        new() { mode = Variables.Hill.Mode.PerlinNoise, frequency = 0.045f, amplitude = 9f + level, pow = 1f },
        new() { mode = Variables.Hill.Mode.PerlinNoise, frequency = 0.13f, amplitude = 2.2f, pow = 1f, offset = 17.3f + level },
        new() { mode = Variables.Hill.Mode.Sin, frequency = 0.021f, amplitude = 1.5f, pow = 1f, offset = 0.3f * level },
    };

    public static readonly Variables.GroundGenerationSettings SampleSettings = new()
    {
        groundWidth = 100f, groundHeight = 30f, groundPrecision = 200, groundRefreshInterval = 20,
    };

    public int level;
    public float speed = 4f;
    public float startX = 0f;
    public SessionTerrain? terrain;
    public Camera? mainCamera, backgroundCamera;

    /// <summary>Registers the preview scene for a level (0-based) and the level scenes it loads.</summary>
    public static void Register(Runtime rt, int level, float speed = 4f, float startX = 0f)
    {
        LevelScenes.Register(rt, SampleSettings.groundHeight);
        rt.Scenes.Register(SceneName, _ => Build(level, speed, startX));
    }

    private static IEnumerator? Build(int level, float speed, float startX)
    {
        var go = new GameObject("Level Preview");
        var preview = go.AddComponent<LevelPreview>();
        preview.level = Math.Clamp(level, 0, LevelScenes.Looks.Count - 1);
        preview.speed = speed;
        preview.startX = startX;

        var bg = new GameObject("Background Camera", go.Transform);
        bg.Transform.Position = new Vec3(0f, 0f, -10f);
        preview.backgroundCamera = bg.AddComponent<Camera>();
        preview.backgroundCamera.Depth = -1;
        preview.backgroundCamera.CullingMask = LevelScenes.BackdropMask;
        preview.backgroundCamera.OrthographicSize = 6.75f;

        var main = new GameObject("Main Camera", go.Transform) { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vec3(startX, 0f, -10f);
        preview.mainCamera = main.AddComponent<Camera>();
        preview.mainCamera.ClearBackground = false;
        preview.mainCamera.CullingMask = ~LevelScenes.BackdropMask;
        preview.mainCamera.OrthographicSize = 6.75f;
        return null;
    }

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var hills = SampleHills(level);
        terrain = new SessionTerrain(() => hills, SampleSettings);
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
