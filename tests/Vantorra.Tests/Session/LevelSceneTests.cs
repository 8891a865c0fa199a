/*
 * Loads level scenes straight into a bare runtime, without a game controller, and inspects the
 * theme each one builds: its ground meshes, its backdrop layers and the pictures they draw.
 * Registration has to come before any load, and the ground height passed there comes back as the
 * height of the ground picture. The last test instead runs the preview scene, where a moving
 * camera makes the terrain and backdrops work together over time.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using Vantorra.Session;
using Vantorra.Session.Levels;

namespace Vantorra.Tests.Session;

public class LevelSceneTests
{
    /// <summary>
    /// Pairs each level index with the look its theme must report; a new level needs a row here to
    /// be covered.
    /// </summary>
    public static TheoryData<int, string> Levels => new()
    {
        { 0, "summer" }, { 1, "winter" }, { 2, "desert" }, { 3, "jungle" }, { 4, "moon" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelSceneBuildsItsOwnThemeWithGroundAndThreeOrMoreBackdrops(int level, string look)
    {
        var rt = new Runtime(1, PhysicsLayers.Table);
        LevelScenes.Register(rt, 30f);
        var scene = rt.Scenes.Load(SessionTerrain.SceneName(level));
        var theme = SessionTerrain.FindTheme(rt.Scenes, scene.Name);
        Assert.NotNull(theme);
        Assert.Equal(look, theme!.look);

        // ground and middle ground draw the level's own tiled ground picture, the middle ground in front
        Assert.NotNull(theme.groundMesh);
        // The middle ground reuses the ground's texture and differs in its sorting layer, where a
        // higher index is drawn later and so in front.
        Assert.NotNull(theme.middleGroundMesh);
        var ground = ArtLibrary.Get(theme.groundMesh!.Texture);
        Assert.NotNull(ground);
        Assert.True(ground!.Tiled);
        // The picture must be as tall as the ground height given to Register above, so the two
        // values change together.
        Assert.Equal(30f, ground.Size.Y);
        Assert.Equal(theme.groundMesh.Texture, theme.middleGroundMesh!.Texture);
        Assert.True(SortingLayers.IndexOf(theme.middleGroundMesh.SortingLayerName) > SortingLayers.IndexOf(theme.groundMesh.SortingLayerName));

        // a sky that stays put plus at least three layers that scroll at their own depth
        Assert.Contains(theme.layers, l => l.moveSpeedRelativeToCamera == Vec3.Zero);
        // Layers with a positive horizontal speed count as scrolling. Comparing the distinct count
        // with the full count rejects two layers at the same speed: speeds 0.2, 0.2 and 0.5 would
        // give 2 against 3.
        var moving = theme.layers.Where(l => l.moveSpeedRelativeToCamera.X > 0f).Select(l => l.moveSpeedRelativeToCamera.X).ToList();
        Assert.True(moving.Count >= 3, $"{look} has {moving.Count} scrolling layers");
        Assert.Equal(moving.Distinct().Count(), moving.Count);
        foreach (var layer in theme.layers)
        {
            // Copies of a layer are laid side by side, so its bounds have to match the shared
            // repeat width or the seams would show.
            Assert.Equal(ArtKit.LayerWidth, layer.bounds.size.X);
            var sprites = layer.GameObject.GetComponentsInChildren<SpriteRenderer>();
            // A layer may draw with a mesh instead of sprites, so having either one is enough.
            bool gradient = layer.GetComponentInChildren<MeshRenderer>() is not null;
            Assert.True(sprites.Count > 0 || gradient, $"{look}: layer {layer.Name} draws nothing");
            // A sprite name alone proves little; its library entry must also hold at least one
            // shape.
            Assert.All(sprites, s => Assert.True(ArtLibrary.Get(s.Sprite)!.Shapes.Count > 0, $"{s.Sprite} draws nothing"));
            Assert.All(sprites, s => Assert.Equal(LevelScenes.BackdropLayer, s.GameObject.Layer));
        }
        // the pictures are the level's own, not another level's
        foreach (var other in LevelScenes.Looks.Where(l => l.Key != look))
            Assert.DoesNotContain(theme.layers.SelectMany(l => l.GameObject.GetComponentsInChildren<SpriteRenderer>()), s => s.Sprite!.StartsWith($"level/{other.Key}/"));
    }

    /// <summary>
    /// Sorting the segments by left edge lets each be compared with the one before it. The outer
    /// edges must reach half the repeat width on both sides of zero, and neighbours must truly
    /// overlap: after a segment ending at 5, the next must start below 5, as merely touching at 5
    /// fails.
    /// </summary>
    [Fact]
    public void LayerSegmentsJoinSoTheLayerCoversItsRepeatWidth()
    {
        var rt = new Runtime(1, PhysicsLayers.Table);
        LevelScenes.Register(rt, 30f);
        rt.Scenes.Load(SessionTerrain.SceneName(0));
        var theme = SessionTerrain.FindTheme(rt.Scenes)!;
        var layer = theme.layers[1];
        var bounds = layer.GameObject.GetComponentsInChildren<SpriteRenderer>().Select(s => s.WorldBounds).OrderBy(b => b.min.X).ToList();
        Assert.True(bounds[0].min.X <= -ArtKit.LayerWidth / 2f);
        Assert.True(bounds[^1].max.X >= ArtKit.LayerWidth / 2f);
        for (int i = 1; i < bounds.Count; i++) Assert.True(bounds[i].min.X < bounds[i - 1].max.X, "segments leave a gap");
    }

    /// <summary>
    /// The scene loads asynchronously, so the three seconds have to cover both the load and enough
    /// camera travel for a second ground build. A build count of 1 would mean that the ground was
    /// made once and not renewed as the camera moved on.
    /// </summary>
    [Fact]
    public void PreviewLoadsALevelBuildsTheGroundAndScrollsTheBackdrops()
    {
        var rt = new Runtime(1, PhysicsLayers.Table);
        LevelPreview.Register(rt, 3, speed: 10f);
        rt.Scenes.LoadAsync(LevelPreview.SceneName);
        rt.RunFor(3f);
        var preview = rt.Scenes.Find<LevelPreview>()!;
        var terrain = preview.terrain!;
        Assert.NotNull(terrain.Theme);
        Assert.Equal("jungle", terrain.Theme!.look);
        Assert.True(terrain.Mesh!.BuildCount >= 2, "the ground was not rebuilt while the camera moved");
        var copies = terrain.Backgrounds.backgrounds;
        Assert.Equal(terrain.Theme.layers.Length, copies.Length);
        // Checking the first copy of each set shows that the backdrops hang under the preview's
        // own background camera.
        Assert.All(copies, set => Assert.Equal(preview.backgroundCamera!.Transform, set[0].Transform.Parent));
        Assert.Equal(0, rt.ExceptionCount);
    }
}
