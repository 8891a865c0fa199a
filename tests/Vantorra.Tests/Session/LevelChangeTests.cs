/*
 * Drives level changes through TankGame.SetLevel on a small hand-built session: a main camera, a
 * controller and a background camera, without menus or vehicles. A change runs over several
 * frames, so each test makes its request, ticks the runtime and then looks at the loaded scenes,
 * the theme and the terrain. The selected level and the loading-screen fade are static and shared
 * by the whole process, whereas the runtime is built anew for each test.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Session;
using Vantorra.Session.Levels;

namespace Vantorra.Tests.Session;

public sealed class LevelChangeTests
{
    private readonly Runtime rt = new(2, PhysicsLayers.Table);
    private readonly TankGame game;
    /// <summary>
    /// Backdrop copies hang under this camera, and it takes the level's sky colour.
    /// </summary>
    private readonly Camera background;

    public LevelChangeTests()
    {
        // The scenes must be registered before a level can be loaded, and the controller gets its
        // variables and both cameras before the first tick.
        var v = Content.Shipped.Variables;
        LevelScenes.Register(rt, v.adventureGenerationSettings.groundHeight);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vec3(12f, 3f, -10f);
        cam.AddComponent<Camera>();
        var go = new GameObject("Game");
        game = go.AddComponent<TankGame>();
        game.variables = v;
        var bg = new GameObject("Background Camera");
        background = bg.AddComponent<Camera>();
        game.backgroundCamera = background;
        game.cameraContainer = cam;
        rt.Tick(1f / 60f);
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) rt.Tick(1f / 60f); }

    /// <summary>
    /// Scene names count from one while level indices start at zero, so index 2 loads "Level 3".
    /// The ground is built around the main camera, which is why the recorded offset is the 12 given
    /// to it in the constructor.
    /// </summary>
    [Fact]
    public void ChangingLevelLoadsItsSceneTakesItsThemeAndBuildsTheGroundAtTheCamera()
    {
        bool called = false;
        TankGame.SetLevel(2, false, () => called = true);
        Frames(10);
        Assert.True(called);
        Assert.Equal(2, TankGame.SelectedLevel);
        Assert.NotNull(game.theme);
        Assert.Equal("desert", game.theme!.look);
        Assert.NotNull(rt.Scenes.GetLoaded("Level 3"));
        Assert.Equal(12f, game.Terrain.previousGroundMeshBuiltAtOffset);
        Assert.Equal(game.theme.skyColor, background.BackgroundColor);
        var mesh = game.theme.groundMesh!.Mesh!;
        // The ground strip has two vertices for each precision step, and the sampled vertex must
        // lie exactly on the height function at its own X.
        Assert.Equal(2 * game.Terrain.groundGenerationSettings!.groundPrecision, mesh.VertexCount);
        Assert.Equal(game.GetGroundHeight(mesh.Vertices[4].X), mesh.Vertices[4].Y);
        Assert.False(game.Terrain.levelLoading);

        // the next level replaces it: the old scene goes, the backdrops are the new level's
        TankGame.SetLevel(4, false);
        Frames(10);
        Assert.Null(rt.Scenes.GetLoaded("Level 3"));
        Assert.Equal("moon", game.theme!.look);
        Assert.All(game.Terrain.ground!.Backgrounds.backgrounds, set => Assert.Equal(background.Transform, set[0].Transform.Parent));
        // the desert's copies are gone: only the moon's three copies per layer hang under the background camera
        Assert.Equal(game.theme.layers.Length * 3, background.Transform.ChildCount);
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>
    /// Deactivating the controller is enough to unload its level scene, though the unload needs
    /// frames to finish.
    /// </summary>
    [Fact]
    public void TheLevelSceneGoesWhenTheControllerGoes()
    {
        TankGame.SetLevel(3, false);
        Frames(10);
        Assert.NotNull(rt.Scenes.GetLoaded("Level 4"));
        game.GameObject.SetActive(false);
        Frames(2);
        Assert.Null(rt.Scenes.GetLoaded("Level 4"));
        // going again with the scene already gone is harmless
        game.GameObject.SetActive(true);
        game.GameObject.SetActive(false);
        Frames(2);
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>
    /// The first request makes level 1 current. The second calls back before any tick has run and
    /// leaves the same theme object and scene count behind, so nothing was reloaded.
    /// </summary>
    [Fact]
    public void TheCurrentLevelOnlyRunsTheCallback()
    {
        TankGame.SetLevel(1, false);
        Frames(10);
        var theme = game.theme;
        int loaded = rt.Scenes.Loaded.Count;
        bool called = false;
        TankGame.SetLevel(1, false, () => called = true);
        Assert.True(called);
        Frames(3);
        Assert.Same(theme, game.theme);
        Assert.Equal(loaded, rt.Scenes.Loaded.Count);
    }

    /// <summary>
    /// A dropped request is not queued and its callback does not run, so callers can't count on
    /// being told: one call arrives, and level 1 wins.
    /// </summary>
    [Fact]
    public void ASecondRequestWhileOneRunsIsDropped()
    {
        int calls = 0;
        TankGame.SetLevel(1, false, () => calls++);
        TankGame.SetLevel(3, false, () => calls++);
        Frames(10);
        Assert.Equal(1, calls);
        Assert.Equal(1, TankGame.SelectedLevel);
        Assert.Equal("winter", game.theme!.look);
        Assert.Null(rt.Scenes.GetLoaded("Level 4"));
    }

    [Fact]
    public void LoadingScreenFadesInBeforeAndOutAfterTheSwap()
    {
        var order = new List<string>();
        // The fade notes its name only after waiting a frame, so the recorded order shows that the
        // swap waits for the fade to finish and not just to start.
        TankGame.LoadingScreenFade = fadeIn => Fade(fadeIn, order);
        try
        {
            TankGame.SetLevel(3, true, () => order.Add("callback"));
            // levelLoading stays true until the fade-out is over; the 60-frame cap keeps a stuck
            // load from hanging the test.
            for (int i = 0; i < 60 && game.Terrain.levelLoading; i++) rt.Tick(1f / 60f);
            Assert.Equal(new[] { "in", "callback", "out" }, order);
        }
        finally { TankGame.LoadingScreenFade = null; }

        static System.Collections.IEnumerator Fade(bool fadeIn, List<string> order)
        {
            yield return null;
            order.Add(fadeIn ? "in" : "out");
        }
    }
}
