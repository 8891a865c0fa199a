using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Player;
using Vantorra.Vehicles;

namespace Vantorra.Session;

/// <summary>
/// The run's terrain: the loaded level scene and its theme, the height function, the ground
/// meshes and the backdrops, their refresh each frame, and the guard that keeps wheels out of the
/// ground.
/// </summary>
public sealed class TerrainSystem
{
    private readonly TankGame game;

    public TerrainSystem(TankGame game) => this.game = game;

    /// <summary>Terrain meshes, collider and parallax layers of the loaded level scene.</summary>
    public Theme? theme;
    /// <summary>Mesh size and resolution of the current mode.</summary>
    public Variables.GroundGenerationSettings? groundGenerationSettings;
    /// <summary>The ground's buffers, the refresh rule and the background copies; made with the first theme.</summary>
    public SessionTerrain? ground;
    /// <summary>Phase of the hills (the arena picks one of the level's offsets).</summary>
    public float themeOffset;
    /// <summary>A level change is running; a second one is dropped meanwhile.</summary>
    public bool levelLoading;

    /// <summary>x at which the ground mesh was last built.</summary>
    public float previousGroundMeshBuiltAtOffset => ground?.Mesh?.previousGroundMeshBuiltAtOffset ?? 0f;

    private static bool ArenaMode => PlayerDataManager.SelectedGameMode == GameMode.Arena;

    /// <summary>Surface height above the ground holder's y at world x.</summary>
    public float GetGroundHeight(float offset) => SampleGround() is { } ground ? ground.At(offset) : 0f;

    /// <summary>The height function of this moment for a few questions in a row (null before the terrain is known: height 0).</summary>
    public SessionTerrain.Sampler? SampleGround()
    {
        var t = EnsureTerrain();
        if (t is null) return null;
        t.themeOffset = themeOffset;
        return t.Sample();
    }

    /// <summary>World y of the ground holder (0 without a theme).</summary>
    public float GroundHolderY => theme?.GroundY ?? 0f;

    /// <summary>Rebuilds meshes and collider centred on x; nothing happens while no theme is loaded.</summary>
    public void UpdateGroundMesh(float offset)
    {
        var t = EnsureTerrain();
        if (t is null || theme is null) return;
        t.themeOffset = themeOffset;
        t.UpdateGroundMesh(offset);
    }

    /// <summary>Once a frame: parallax scrolling, then the ground refresh rule around local x <paramref name="followX"/>.</summary>
    public void UpdateEnvironment(float followX)
    {
        var t = ground;
        if (t is null) return;
        t.themeOffset = themeOffset;
        // the cameras' places only scroll the backdrops: a runtime that presents nothing neither
        // scrolls them nor works the cameras' world positions out for them
        bool scroll = game.Runtime.Presentation;
        var camPos = t.Backgrounds.lastCameraPos;
        float bgX = 0f;
        if (scroll)
        {
            var main = game.Runtime.GetSystem<RenderWorld>().MainCamera;
            if (main is not null) camPos = main.Transform.Position;
            var backgroundCamera = game.backgroundCamera;
            bgX = backgroundCamera is not null ? backgroundCamera.Transform.Position.X : 0f;
        }
        t.UpdateEnvironment(followX, camPos, bgX, Time.DeltaTime, scrollBackgrounds: scroll);
    }

    /// <summary>Lifts any wheel of the vehicle that sank below the ground back onto it.</summary>
    public void KeepWheelsAboveGround(Vehicle vehicle)
    {
        if (ground is null) return;
        float controllerX = game.Transform.Position.X;
        // lifting a wheel moves nothing the height function reads: its inputs are read once
        var surface = ground.Sample();
        foreach (var wheel in vehicle.wheels)
        {
            if (wheel is null || wheel.IsDestroyed) continue;
            var circle = wheel.GetComponent<CircleCollider2D>();
            var body = wheel.GetComponent<Rigidbody2D>();
            if (circle is null || body is null) continue;
            var pos = wheel.Transform.Position;
            float g = ground.WheelFloor(pos.X, controllerX, surface);
            if (pos.Y < g) body.Position = new Vec2(pos.X, g + circle.WorldRadius);
        }
    }

    /// <summary>
    /// Keeps a vehicle's wheels out of the ground: a wheel whose centre has sunk below the
    /// surface (lowered by 0.45) is lifted so that it rests on that line. Missing wheels, and
    /// wheels without a circle collider and body, are skipped.
    /// </summary>
    public void KeepWheelsAboveGround(IReadOnlyList<Component?>? wheels)
    {
        if (wheels is null) return;
        float controllerX = game.Transform.Position.X;
        SessionTerrain.Sampler? surface = null;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w is null || w.IsDestroyed || !GameObject.IsAlive(w.GameObject)) continue;
            var circle = w.GetComponent<CircleCollider2D>() ?? w.GetComponentInParent<CircleCollider2D>();
            var body = circle?.AttachedRigidbody;
            if (circle is null || body is null) continue;
            var centre = circle.WorldCenter;
            float holder = theme is not null ? theme.GroundY - SessionTerrain.WheelGuardSink : 0f;
            // taken at the first wheel that asks, as GetGroundHeight would read it, and kept for the rest
            surface ??= SampleGround();
            float g = holder + (surface is { } sampled ? sampled.At(centre.X - controllerX) : 0f);
            if (centre.Y < g) body.Position = new Vec2(body.Position.X, body.Position.Y + (g + circle.WorldRadius - centre.Y));
        }
    }

    /// <summary>
    /// Swaps the level scene: fades the loading screen in if asked, unloads the old level's scene
    /// and loads the new one, takes its theme, lays out the backdrops, builds the ground at the
    /// main camera, clears the run's objects and fades out again. A second request while one runs
    /// is dropped.
    /// </summary>
    public IEnumerator LevelRoutine(int level, bool loadingScreen, Action? callback)
    {
        if (levelLoading) yield break;
        levelLoading = true;
        try
        {
            var variables = game.variables;
            int old = TankGame.SelectedLevel;
            TankGame.SelectedLevel = level;
            themeOffset = 0f;
            if (ArenaMode && variables is not null && level >= 0 && level < variables.levels.Count)
            {
                var offsets = variables.levels[level].levelOffsets;
                if (offsets.Length > 0) themeOffset = offsets[GameRandom.Source.Range(0, offsets.Length)];
            }
            theme = null;
            ground?.DetachTheme();

            if (loadingScreen && TankGame.LoadingScreenFade is { } fade) yield return fade(true);

            Theme? found = null;
            yield return SessionTerrain.SwapLevelScene(game.Runtime.Scenes, old, level, t => found = t);

            groundGenerationSettings = variables?.GetGroundGenerationSettings(PlayerDataManager.SelectedGameMode) ?? groundGenerationSettings;
            // the old backdrop copies live under the background camera, not in the old scene
            var previous = ground;
            ground = null;
            previous?.Backgrounds.Clear();
            var t = EnsureTerrain();
            if (found is not null && t is not null)
            {
                var main = game.Runtime.GetSystem<RenderWorld>().MainCamera;
                var camPos = main?.Transform.Position ?? Vec3.Zero;
                t.Backgrounds.lastCameraPos = camPos;
                var backgroundCamera = game.backgroundCamera;
                if (backgroundCamera is not null) backgroundCamera.BackgroundColor = found.skyColor;
                theme = found;
                t.SetTheme(found, backgroundCamera?.Transform, camPos.X);
            }

            // what belonged to the old level goes with it
            game.ClearRun();
            callback?.Invoke();

            if (loadingScreen && TankGame.LoadingScreenFade is { } fadeOut)
            {
                yield return Wait.Realtime(0.25f);
                yield return fadeOut(false);
            }
        }
        finally
        {
            levelLoading = false;
        }
    }

    /// <summary>Unloads the loaded level's scene; a failure (the scene already gone) is ignored.</summary>
    public void UnloadLevelScene()
    {
        try
        {
            var scenes = game.Runtime.Scenes;
            string name = SessionTerrain.SceneName(TankGame.SelectedLevel);
            if (scenes.GetLoaded(name) is not null) scenes.UnloadAsync(name);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // the scene is already gone
        }
    }

    // kept out of EnsureTerrain: a lambda there would allocate its closure on every call
    private static Func<IReadOnlyList<Variables.Hill>> SelectedHills(TankGame game, Variables v)
        => () => v.levels.Count == 0 ? Array.Empty<Variables.Hill>() : v.levels[Math.Clamp(game.LevelIndex, 0, v.levels.Count - 1)].hills;

    /// <summary>The terrain object for the current mode's settings, made on first use (null before the settings are known).</summary>
    private SessionTerrain? EnsureTerrain()
    {
        if (ground is not null) return ground;
        var variables = game.variables;
        groundGenerationSettings ??= variables?.GetGroundGenerationSettings(PlayerDataManager.SelectedGameMode);
        if (groundGenerationSettings is null || variables is null) return null;
        ground = new SessionTerrain(SelectedHills(game, variables), groundGenerationSettings)
        {
            arena = ArenaMode,
            arenaFrontWall = game.frontBlockerContainer?.Transform,
            themeOffset = themeOffset,
        };
        if (theme is not null && theme.groundMesh is not null) ground.SetTheme(theme, game.backgroundCamera?.Transform, theme.groundMesh.Transform.Position.X);
        return ground;
    }
}
