using System.Collections;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;

namespace Vantorra.Session.Levels;

/// <summary>
/// The five level scenes, "Level 1" to "Level 5": each holds a <see cref="Theme"/> with the
/// ground and middle-ground mesh holders and its background layers, in its own palette.
/// Backgrounds are laid out for a background camera looking at the origin.
/// </summary>
internal static class LevelScenes
{
    /// <summary>Object layer of the backgrounds: only the background camera draws it.</summary>
    public const int BackdropLayer = 31;
    public const int BackdropMask = 1 << BackdropLayer;
    /// <summary>Sorting of the ground (behind vehicles) and of the middle-ground strip (in front of them).</summary>
    public const int GroundOrder = -50;
    public const int MiddleGroundOrder = -50;

    /// <summary>
    /// Prepares the two game cameras for the backdrops: the background camera stays at the
    /// origin, draws only the backdrop layer first and clears to the sky; the main camera draws
    /// everything else over it without clearing.
    /// </summary>
    public static void SetUpCameras(Camera main, Camera background)
    {
        var p = background.Transform.Position;
        background.Transform.Position = new Vec3(0f, 0f, p.Z);
        background.CullingMask = BackdropMask;
        background.Depth = Math.Min(background.Depth, main.Depth - 1);
        background.ClearBackground = true;
        main.CullingMask &= ~BackdropMask;
        main.ClearBackground = false;
    }

    /// <summary>The looks, in level order.</summary>
    public static IReadOnlyList<LevelLook> Looks { get; } = new[]
    {
        SummerLook.Build(), WinterLook.Build(), DesertLook.Build(), JungleLook.Build(), MoonLook.Build(),
    };

    /// <summary>Registers the level scenes; the ground textures are drawn for a strip of the given depth.</summary>
    public static void Register(Runtime rt, float groundDepth)
    {
        for (int i = 0; i < Looks.Count; i++)
        {
            var look = Looks[i];
            rt.Scenes.Register(SessionTerrain.SceneName(i), _ => Build(look, groundDepth));
        }
    }

    /// <summary>
    /// The ground picture of a look at a ground depth. The art library is the process's, so each
    /// depth has its own name: games with other depths never draw each other's ground.
    /// </summary>
    public static string GroundTexture(LevelLook look, float groundDepth) =>
        look.GroundTextureName + "@" + groundDepth.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Puts every sprite of a look into the art library (once; later calls keep what is there).</summary>
    public static void RegisterArt(LevelLook look, float groundDepth)
    {
        string groundName = GroundTexture(look, groundDepth);
        if (!ArtLibrary.Contains(groundName))
            ArtLibrary.Register(ArtKit.GroundTexture(groundName, groundDepth, look.Ground));
        for (int l = 0; l < look.Layers.Length; l++)
        {
            var pieces = look.Layers[l].Pieces;
            for (int s = 0; s < pieces.Length; s++)
            {
                string name = look.LayerSpriteName(l, s);
                if (ArtLibrary.Contains(name)) continue;
                ArtLibrary.Register(LayerPiece(name, look.Layers[l], pieces[s]));
            }
        }
    }

    /// <summary>
    /// One sprite of a layer: the layer's drawing seen through a window that starts at the
    /// layer's top; everything outside the window is clipped away.
    /// </summary>
    private static SpriteArt LayerPiece(string name, LayerLook layer, (float x, float width, float depth) piece)
    {
        float ppu = ArtKit.BackdropPpu;
        // the drawing is made on the layer's full height, then kept only down to the window's depth
        var full = new SpriteArt(name, new Vec2(piece.width, layer.Height), new Vec2(piece.width * ppu, layer.Height * ppu)) { PixelsPerUnit = ppu };
        layer.Draw(full, piece.x * ppu);
        var a = new SpriteArt(name, new Vec2(piece.width, piece.depth), new Vec2(piece.width * ppu, piece.depth * ppu))
        {
            PixelsPerUnit = ppu,
            Pivot = new Vec2(0.5f, 0f),
        };
        a.Shapes.AddRange(full.Shapes);
        return a;
    }

    /// <summary>Builds a level scene's objects (and draws its art the first time).</summary>
    public static IEnumerator? Build(LevelLook look, float groundDepth)
    {
        RegisterArt(look, groundDepth);
        var root = new GameObject("Level " + look.Key);
        var theme = root.AddComponent<Theme>();
        theme.look = look.Key;
        theme.skyColor = look.SkyColor;

        var ground = new GameObject("Ground", root.Transform) { Layer = PhysicsLayers.Ground };
        var gm = ground.AddComponent<MeshRenderer>();
        gm.Texture = GroundTexture(look, groundDepth);
        gm.Wrap = TextureWrap.Repeat;
        gm.SortingLayerName = SortingLayers.Default;
        gm.SortingOrder = GroundOrder;
        theme.groundMesh = gm;
        theme.groundCollider = ground.AddComponent<PolygonCollider2D>();

        var middle = new GameObject("Middle Ground", ground.Transform);
        var mm = middle.AddComponent<MeshRenderer>();
        mm.Texture = GroundTexture(look, groundDepth);
        mm.Wrap = TextureWrap.Repeat;
        mm.Color = look.MiddleGroundTint;
        mm.SortingLayerName = SortingLayers.Foreground;
        mm.SortingOrder = MiddleGroundOrder;
        theme.middleGroundMesh = mm;

        var layers = new List<ParallaxLayer>();
        for (int l = 0; l < look.Layers.Length; l++)
        {
            var layerLook = look.Layers[l];
            var go = new GameObject(layerLook.Name, root.Transform) { Layer = BackdropLayer };
            go.Transform.LocalPosition = new Vec3(0f, layerLook.Bottom, 0f);
            if (layerLook.SkyTop is Color top && layerLook.SkyBottom is Color bottom) AddSkyGradient(go, layerLook, top, bottom, l * 10 - 5);
            var pieces = layerLook.Pieces;
            for (int s = 0; s < pieces.Length; s++)
            {
                var (px, pw, pd) = pieces[s];
                var seg = new GameObject($"{layerLook.Name} {s}", go.Transform) { Layer = BackdropLayer };
                seg.Transform.LocalPosition = new Vec3(-ArtKit.LayerWidth / 2f + px + pw / 2f, layerLook.Height - pd, 0f);
                var sr = seg.AddComponent<SpriteRenderer>();
                sr.Sprite = look.LayerSpriteName(l, s);
                sr.SortingLayerName = SortingLayers.Background;
                sr.SortingOrder = l * 10;
            }
            var layer = go.AddComponent<ParallaxLayer>();
            layer.moveSpeedRelativeToCamera = layerLook.Speed;
            layer.movePerFrame = layerLook.Drift;
            layer.bounds = new Bounds(new Vec3(0f, layerLook.Bottom + layerLook.Height / 2f, 0f), new Vec3(ArtKit.LayerWidth, layerLook.Height, 0f));
            layers.Add(layer);
        }
        theme.layers = layers.ToArray();

        if (look.Weather is { } weather) AddWeather(root, weather);
        return null;
    }

    /// <summary>
    /// A sky gradient drawn with vertex colours: it spans the layer's width and reaches far
    /// above and below it, so no window shape ever shows its edge.
    /// </summary>
    private static void AddSkyGradient(GameObject layer, LayerLook layerLook, Color top, Color bottom, int order)
    {
        var go = new GameObject(layerLook.Name + " gradient", layer.Transform) { Layer = BackdropLayer };
        var mr = go.AddComponent<MeshRenderer>();
        mr.SortingLayerName = SortingLayers.Background;
        mr.SortingOrder = order;
        float x0 = -ArtKit.LayerWidth / 2f - ArtKit.SegmentOverlap, x1 = -x0;
        float y0 = -20f, y1 = layerLook.Height + 20f;
        var mesh = new Mesh(layerLook.Name + " gradient");
        // bottom colour below the picture, top colour above it, the gradient across it
        mesh.SetVertices(new Vec3[]
        {
            new(x0, y0, 0f), new(x1, y0, 0f), new(x0, 0f, 0f), new(x1, 0f, 0f),
            new(x0, layerLook.Height, 0f), new(x1, layerLook.Height, 0f), new(x0, y1, 0f), new(x1, y1, 0f),
        });
        mesh.SetColors(new[] { bottom, bottom, bottom, bottom, top, top, top, top });
        mesh.SetTriangles(new[] { 0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5, 4, 6, 5, 5, 6, 7 });
        mr.Mesh = mesh;
    }

    private static void AddWeather(GameObject root, WeatherLook w)
    {
        var go = new GameObject("Weather", root.Transform);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSpace.World;
        ps.RateOverTime = w.Rate;
        ps.MaxParticles = (int)(w.Rate * w.Lifetime * 1.3f) + 10;
        ps.StartLifetime = new MinMaxFloat(w.Lifetime * 0.8f, w.Lifetime);
        ps.StartSpeed = new MinMaxFloat(w.Speed * 0.7f, w.Speed * 1.2f);
        ps.StartSize = new MinMaxFloat(w.Size, w.SizeMax);
        ps.StartColor = w.Color;
        ps.StartColorMax = w.ColorMax;
        ps.Sprite = w.Sprite;
        ps.RotationSpeed = new MinMaxFloat(-90f, 90f);
        ps.StartRotation = new MinMaxFloat(0f, 360f);
        ps.Shape = new ParticleShape { kind = ParticleShapeKind.Edge, radius = 22f, rotation = w.Angle };
        ps.SortingLayerName = SortingLayers.Foreground;
        ps.SortingOrder = 100;
        var follow = go.AddComponent<FollowMainCamera>();
        follow.offset = new Vec3(4f, 8f, 0f);
        follow.prewarm = w.Lifetime;
    }
}

/// <summary>Keeps its object at a fixed offset from the main camera (weather that falls wherever the player is).</summary>
[PresentationOnly]
internal sealed class FollowMainCamera : Component
{
    public Vec3 offset;
    /// <summary>Seconds of particles simulated at once when the camera is first found, so the weather is already falling.</summary>
    public float prewarm;

    protected override void LateUpdate()
    {
        var cam = Runtime.GetSystem<RenderWorld>().MainCamera;
        if (cam is null) return;
        var p = cam.Transform.Position;
        Transform.Position = new Vec3(p.X + offset.X, p.Y + offset.Y, Transform.Position.Z);
        if (prewarm > 0f && GetComponent<ParticleSystem>() is { } ps)
        {
            for (float t = 0f; t < prewarm; t += 0.1f) ps.Simulate(0.1f);
            prewarm = 0f;
        }
    }
}
