using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;

namespace Vantorra.Session;

/// <summary>
/// The terrain of a run: the height function of the selected level, the ground and
/// middle-ground meshes with the collider outline, the refresh rule and the parallax
/// backgrounds of the loaded level scene. The session controller owns one and calls it every
/// frame; everything that needs the ground height asks <see cref="GetGroundHeight"/>.
/// </summary>
public sealed class SessionTerrain
{
    /// <summary>Outside the arena the mesh is built this far ahead of the player.</summary>
    public const float LeadAhead = 30f;
    /// <summary>The wheel guard keeps wheel centres above the surface lowered by this much.</summary>
    public const float WheelGuardSink = 0.45f;

    private readonly Func<IReadOnlyList<Variables.Hill>> hills;

    /// <param name="hills">The selected level's terrain layers (read on every evaluation, so a level change takes effect at once).</param>
    /// <param name="settings">Mesh size and resolution of the current mode.</param>
    public SessionTerrain(Func<IReadOnlyList<Variables.Hill>> hills, Variables.GroundGenerationSettings settings)
    {
        this.hills = hills ?? throw new ArgumentNullException(nameof(hills));
        groundGenerationSettings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public readonly Variables.GroundGenerationSettings groundGenerationSettings;
    /// <summary>Phase offset added to all terrain layers.</summary>
    public float themeOffset;
    /// <summary>In the arena: the front wall, around which the ground is flat.</summary>
    public Transform? arenaFrontWall;
    /// <summary>True in the arena mode: the mesh is centred on the camera, not ahead of it.</summary>
    public bool arena;

    /// <summary>The loaded level scene's art; null while none is loaded.</summary>
    public Theme? Theme { get; private set; }
    /// <summary>The mesh buffers; made when a theme arrives, reused for every rebuild.</summary>
    public GroundMesh? Mesh { get; private set; }
    public ParallaxBackgrounds Backgrounds { get; } = new();
    /// <summary>Called with the closed outline (surface points between the two bottom corners) after each build, for the ground collider.</summary>
    public Action<ReadOnlyMemory<Vec2>>? ColliderPathChanged { get; set; }

    /// <summary>World y of the ground holder, 0 without a theme.</summary>
    public float GroundY => Theme?.GroundY ?? 0f;

    /// <summary>Surface height above the ground holder's y at world x.</summary>
    public float GetGroundHeight(float x) => Sample().At(x);

    /// <summary>
    /// The height function with what it reads taken once (the level's layers, the width, the
    /// phase, the arena's flat stretch), for a caller that asks at a few x in one go while
    /// nothing changes in between: every answer is the one <see cref="GetGroundHeight"/> gives.
    /// </summary>
    public Sampler Sample()
    {
        float? front = arena && arenaFrontWall is not null && GameObject.IsAlive(arenaFrontWall.GameObject)
            ? arenaFrontWall.Position.X : null;
        return new Sampler(hills(), groundGenerationSettings.groundWidth, themeOffset, front);
    }

    /// <summary>The ground height of one moment of the terrain (<see cref="Sample"/>).</summary>
    public readonly struct Sampler
    {
        private readonly IReadOnlyList<Variables.Hill> hills;
        private readonly float width, offset;
        private readonly float? front;

        public Sampler(IReadOnlyList<Variables.Hill> hills, float width, float offset, float? front)
        {
            this.hills = hills;
            this.width = width;
            this.offset = offset;
            this.front = front;
        }

        /// <summary>Surface height above the ground holder's y at world x.</summary>
        public float At(float x) => GroundHeight.Evaluate(hills, width, offset, x, front);
    }

    /// <summary>World y of the surface at world x.</summary>
    public float SurfaceY(float x) => GroundY + GetGroundHeight(x);

    /// <summary>
    /// Takes a newly loaded level's theme: allocates the buffers, moves its layers under the
    /// background camera with their copies, and builds the ground around <paramref name="centreX"/>.
    /// </summary>
    public void SetTheme(Theme theme, Transform? backgroundCamera, float centreX)
    {
        Backgrounds.Clear();
        Theme = theme;
        Mesh = new GroundMesh(groundGenerationSettings);
        if (backgroundCamera is not null) Backgrounds.Setup(theme, backgroundCamera);
        UpdateGroundMesh(centreX);
    }

    /// <summary>Forgets the theme (its scene is being unloaded); the copies go with it.</summary>
    public void ClearTheme()
    {
        Backgrounds.Clear();
        Theme = null;
    }

    /// <summary>Stops building the ground into the theme (its scene is about to go); the backdrop copies stay until the next theme replaces them.</summary>
    public void DetachTheme() => Theme = null;

    // the terrain as the running build sees it, and the height function that reads it (made once)
    private Sampler building;
    private Func<float, float>? sampledHeight;

    /// <summary>Rebuilds the meshes and the collider outline centred on x; does nothing while no theme is loaded.</summary>
    public void UpdateGroundMesh(float x0)
    {
        var theme = Theme;
        if (theme is null || Mesh is null) return;
        // the build asks the height at every column: the terrain's inputs are read once for all
        building = Sample();
        Mesh.Build(x0, sampledHeight ??= x => building.At(x));
        Mesh.Apply(theme);
        if (theme.groundCollider is not null && !theme.groundCollider.IsDestroyed) theme.groundCollider.SetPath(0, Mesh.groundColliderVertices);
        ColliderPathChanged?.Invoke(Mesh.groundColliderVertices);
    }

    /// <summary>
    /// Once a frame: scroll and wrap the backgrounds, then rebuild the ground when the followed x
    /// has moved more than the refresh distance from the last build.
    /// </summary>
    /// <param name="followX">The player's local x while the tank lives, else the camera rig's.</param>
    /// <param name="mainCamera">The main camera's world position.</param>
    /// <param name="backgroundCameraX">The background camera's world x.</param>
    /// <param name="dt">Frame time.</param>
    /// <param name="scrollBackgrounds">False leaves the backgrounds where they are (nothing shows them).</param>
    /// <returns>True when the ground was rebuilt.</returns>
    public bool UpdateEnvironment(float followX, Vec3 mainCamera, float backgroundCameraX, float dt, bool scrollBackgrounds = true)
    {
        if (scrollBackgrounds) Backgrounds.Update(mainCamera, backgroundCameraX, dt);
        if (Theme is null || Mesh is null) return false;
        float target = arena ? followX : followX + LeadAhead;
        if (!Mesh.NeedsRefresh(target)) return false;
        UpdateGroundMesh(target);
        return true;
    }

    /// <summary>
    /// The lowest a wheel centre may sit at world x: the surface lowered by <see cref="WheelGuardSink"/>.
    /// <paramref name="controllerX"/> is the controller's world x (the terrain is laid out in its space).
    /// </summary>
    public float WheelFloor(float wheelX, float controllerX) => WheelFloor(wheelX, controllerX, Sample());

    /// <summary><see cref="WheelFloor(float, float)"/> with the height function's inputs read beforehand (<see cref="Sample"/>).</summary>
    public float WheelFloor(float wheelX, float controllerX, in Sampler surface)
    {
        float holder = Theme is not null ? Theme.GroundY - WheelGuardSink : 0f;
        return holder + surface.At(wheelX - controllerX);
    }

    /// <summary>Name of a level's scene: "Level " and the level index counted from 1.</summary>
    public static string SceneName(int level) => "Level " + (level + 1);

    /// <summary>
    /// Swaps the loaded level scene: the old one unloads first (a failure is ignored), the new one
    /// may activate only then, and its theme is returned through <paramref name="loaded"/>.
    /// </summary>
    public static IEnumerator SwapLevelScene(SceneSystem scenes, int oldLevel, int newLevel, Action<Theme?> loaded)
    {
        SceneOperation? unload = null;
        string oldName = SceneName(oldLevel);
        try
        {
            if (scenes.GetLoaded(oldName) is not null) unload = scenes.UnloadAsync(oldName);
        }
        catch (ArgumentException) { unload = null; }

        string newName = SceneName(newLevel);
        SceneOperation? load = null;
        if (scenes.IsRegistered(newName))
        {
            load = scenes.LoadAsync(newName);
            load.AllowSceneActivation = unload is null;
        }
        while (unload is not null && !unload.IsDone) yield return null;
        if (load is not null)
        {
            load.AllowSceneActivation = true;
            while (!load.IsDone) yield return null;
        }
        loaded(FindTheme(scenes, newName));
    }

    /// <summary>The theme in a loaded scene of that name, or in any loaded scene.</summary>
    public static Theme? FindTheme(SceneSystem scenes, string? sceneName = null)
    {
        if (sceneName is not null && scenes.GetLoaded(sceneName) is { } scene)
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<Theme>() is { } t) return t;
        return scenes.Find<Theme>();
    }
}
