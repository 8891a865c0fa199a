/*
 * Builds the showcase in one pass. Register hands Build to the scene registry; Build registers the
 * art, sets the particle collision world and camera, lays out backdrop and ground, then adds
 * tanks, effects, coins, label, launcher and overlay. GroundHeight is the shared reference: the
 * ground mesh, tanks, scenery, coins and spark collision take their heights from it, so a change
 * there moves them together. Much of the stacking is set by sorting layer and order instead of
 * creation order. After Build, tweens and components do the moving.
 */
using System.Collections;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Showcase;

/// <summary>
/// A small scene that exercises the drawing pipeline until the game's own scenes exist: a
/// gradient sky, parallax hills, a textured ground strip with a rim line, two tanks built of
/// vector-art parts, a shell flying on a routine with a tapered trail, smoke and spark
/// particles (the sparks bounce off the ground), a lightning bolt through three objects, a
/// tweened coin, world-space text, and an overlay panel with Chinese text.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";
    /// <summary>
    /// Shown by ShowcaseOverlay in the notice panel, whose text box has a fixed share of the
    /// panel's width, so a longer text needs a check of the layout.
    /// </summary>
    public const string PanelText = "你的车库中有免费硬币！";

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    /// <summary>Height of the showcase's ground at x.</summary>
    public static float GroundHeight(float x) => -1.55f + 0.45f * MathF.Sin(x * 0.32f + 0.4f) + 0.22f * MathF.Sin(x * 0.83f + 1.3f) + 0.5f * (MathUtil.PerlinNoise(x * 0.18f, 0.37f) - 0.5f);

    /// <summary>
    /// Does its work at once and returns null instead of a routine to step through. Order matters
    /// in places: the art is registered first, and both tanks exist before the effects, label and
    /// launcher that refer to them.
    /// </summary>
    private static IEnumerator? Build(Scene scene)
    {
        ShowcaseArt.Register();
        var rt = Runtime.Current;
        var world = rt.GetSystem<RenderWorld>();
        // The sparks' collision settings rely on this world for their ground test.
        world.CollisionWorld = new GroundCollision();

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vec3(0f, 1f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = Color.FromHex("#3E86D8");

        BuildSky();
        BuildHills();
        BuildGround();
        BuildScenery();

        var player = BuildTank("Player Tank", -4.6f, facingRight: true,
            ShowcaseArt.PlayerHull, ShowcaseArt.PlayerTurret, ShowcaseArt.PlayerBarrel, ShowcaseArt.Wheel, aimDegrees: 16f);
        var enemy = BuildTank("Enemy Tank", 4.9f, facingRight: false,
            ShowcaseArt.EnemyHull, ShowcaseArt.EnemyTurret, ShowcaseArt.EnemyBarrel, ShowcaseArt.EnemyWheel, aimDegrees: 8f);
        // The range lies 1 unit to each side of the tank's start at -4.6; at 0.55 units per second
        // it crosses from end to end in about 3.6 seconds.
        player.GameObject.AddComponent<TankDrive>().Setup(-5.6f, -3.6f, 0.55f);

        AddExhaust(player);
        AddSparks(enemy);
        AddLightning(enemy);
        AddCoins();

        // The label is a root object placed from the enemy's position, not its child. The enemy is
        // mirrored with an x scale of -1, which a child would inherit, and that would flip the
        // text.
        var label = new GameObject("Score Label");
        label.Transform.Position = new Vec3(enemy.Position.X, enemy.Position.Y + 1.9f, 0f);
        var text = label.AddComponent<TextRenderer>();
        text.Text = "+25";
        text.FontSize = 0.55f;
        text.Color = Color.FromHex("#FFD54A");
        text.OutlineColor = Color.FromHex("#3A2506");
        text.OutlineWidth = 0.05f;
        text.SortingLayerName = SortingLayers.Foreground;
        rt.Tweens.MoveLocal(label, label.Transform.LocalPosition + new Vec3(0f, 0.3f, 0f), 0.9f).SetEase(Ease.InOutSine).SetPingPong();

        var gun = new GameObject("Gunner");
        // The path depends on the object names given in BuildTank. Renaming Turret or Barrel there
        // breaks this lookup, and the null-forgiving mark hides that from the compiler.
        gun.AddComponent<ShellLauncher>().Setup(player.Find("Turret/Barrel")!, enemy);

        var hud = new GameObject("Showcase Overlay");
        hud.AddComponent<ShowcaseOverlay>();
        return null;
    }

    // ---------------------------------------------------------------- backdrop

    private static void BuildSky()
    {
        var go = new GameObject("Sky");
        go.Transform.Position = new Vec3(0f, 1f, 50f);
        var mesh = new Mesh("sky");
        Color top = Color.FromHex("#2F74CF"), mid = Color.FromHex("#78B6EC"), horizon = Color.FromHex("#E4F3FB");
        // Rows are top, middle and bottom, left before right, and the colour array follows that
        // order. With the object at y 1 the rows lie at world y 7, 2 and -5, so the palest tone is
        // at the bottom, behind hills and ground.
        mesh.SetVertices(new Vec3[]
        {
            new(-12, 6, 0), new(12, 6, 0),
            new(-12, 1, 0), new(12, 1, 0),
            new(-12, -6, 0), new(12, -6, 0),
        });
        mesh.SetColors(new[] { top, top, mid, mid, horizon, horizon });
        mesh.SetUVs(new Vec2[6]);
        // Two triangles for the upper quad, two for the lower. They share vertices 2 and 3, so the
        // gradient runs on without a seam at the middle colour.
        mesh.SetTriangles(new[] { 0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4 });
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SortingLayerName = SortingLayers.Background;
        r.SortingOrder = -100;

        var sun = Sprite("Sun", ShowcaseArt.Sun, new Vec3(5.6f, 4.3f, 40f), SortingLayers.Background, -90);
        sun.GameObject.AddComponent<Spin>().degreesPerSecond = 4f;

        float[] cloudX = { -6.5f, -0.8f, 4.2f };
        float[] cloudY = { 4.4f, 5.1f, 3.3f };
        for (int i = 0; i < cloudX.Length; i++)
        {
            var c = Sprite("Cloud " + i, ShowcaseArt.Cloud, new Vec3(cloudX[i], cloudY[i], 30f), SortingLayers.Background, -80 + i);
            // Later clouds are smaller and faster: scales 1.1, 0.92 and 0.74 with speeds 0.18,
            // 0.25 and 0.32. The different speeds keep the group from drifting as one block.
            float s = 1.1f - i * 0.18f;
            c.Transform.LocalScale = new Vec3(s, s, 1f);
            c.Color = new Color(1f, 1f, 1f, 0.92f);
            c.GameObject.AddComponent<Drift>().speed = 0.18f + i * 0.07f;
        }
    }

    /// <summary>
    /// The far range is paler and has the lower order, so the mid range is drawn in front of it.
    /// Different wave lengths and noise rows keep the two outlines from running parallel.
    /// </summary>
    private static void BuildHills()
    {
        HillStrip("Far Hills", Color.FromHex("#9CCBC0"), Color.FromHex("#BFE0E0"), x => 0.4f + 0.7f * MathF.Sin(x * 0.45f + 2f) + 0.5f * MathUtil.PerlinNoise(x * 0.3f, 4.2f), -60, 20f);
        HillStrip("Mid Hills", Color.FromHex("#6FAF62"), Color.FromHex("#9AD08A"), x => -0.5f + 0.55f * MathF.Sin(x * 0.6f + 0.2f) + 0.6f * MathUtil.PerlinNoise(x * 0.4f, 9.1f), -50, 10f);
    }

    /// <summary>
    /// Builds a strip from x -12 to 12 whose top edge follows height and whose bottom is flat at y
    /// -6. The object is moved in z alone, so height returns world y.
    /// </summary>
    private static void HillStrip(string name, Color low, Color high, Func<float, float> height, int order, float z)
    {
        const int columns = 64;
        var verts = new Vec3[(columns + 1) * 2];
        var cols = new Color[verts.Length];
        var tris = new int[columns * 6];
        // 64 columns need 65 vertex pairs, hence the inclusive bound. Even indices hold the top
        // edge and odd ones the bottom.
        for (int i = 0; i <= columns; i++)
        {
            float x = -12f + 24f * i / columns;
            verts[i * 2] = new Vec3(x, height(x), 0f);
            verts[i * 2 + 1] = new Vec3(x, -6f, 0f);
            cols[i * 2] = high;
            cols[i * 2 + 1] = low;
            // The last pair has no right-hand neighbour, so it adds no triangles. For i = 0 the
            // quad is 0, 2, 1 and 1, 2, 3; for i = 1 it is 2, 4, 3 and 3, 4, 5.
            if (i < columns)
            {
                int k = i * 6, a = i * 2;
                tris[k] = a; tris[k + 1] = a + 2; tris[k + 2] = a + 1;
                tris[k + 3] = a + 1; tris[k + 4] = a + 2; tris[k + 5] = a + 3;
            }
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(verts);
        mesh.SetColors(cols);
        mesh.SetTriangles(tris);
        var go = new GameObject(name);
        go.Transform.Position = new Vec3(0f, 0f, z);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SortingLayerName = SortingLayers.Background;
        r.SortingOrder = order;
    }

    /// <summary>The ground: a textured soil strip, a grass band over it and a light rim line along the top.</summary>
    private static void BuildGround()
    {
        const int columns = 96;
        // The strip runs well below the lowest ground, and grass is the thickness of the green
        // band. With 96 columns a sample falls every 0.25 units; fewer would let the drawn edge
        // drift from GroundHeight, which tanks and sparks follow exactly.
        const float left = -12f, right = 12f, bottom = -6f, grass = 0.32f;
        var soilV = new Vec3[(columns + 1) * 2];
        var soilUv = new Vec2[soilV.Length];
        var soilC = new Color[soilV.Length];
        var grassV = new Vec3[(columns + 1) * 2];
        var grassC = new Color[grassV.Length];
        var tris = new int[columns * 6];
        var rim = new Vec3[columns + 1];
        Color soilTop = Color.FromHex("#9A6A3A"), soilBottom = Color.FromHex("#5A3A20");
        Color grassTop = Color.FromHex("#8CD451"), grassBottom = Color.FromHex("#4E9A2E");
        for (int i = 0; i <= columns; i++)
        {
            float x = left + (right - left) * i / columns;
            float h = GroundHeight(x);
            // Soil starts 0.224 below the surface while the grass reaches down 0.32, so the two
            // overlap by about 0.1 and no gap shows between them.
            soilV[i * 2] = new Vec3(x, h - grass * 0.7f, 0f);
            soilV[i * 2 + 1] = new Vec3(x, bottom, 0f);
            // Texture coordinates are positions divided by the 2 unit tile, not fractions of the
            // strip, so the pattern keeps its size where the ground is deeper.
            soilUv[i * 2] = new Vec2(x / 2f, (h - grass * 0.7f) / 2f);
            soilUv[i * 2 + 1] = new Vec2(x / 2f, bottom / 2f);
            soilC[i * 2] = soilTop;
            soilC[i * 2 + 1] = soilBottom;
            grassV[i * 2] = new Vec3(x, h, 0f);
            grassV[i * 2 + 1] = new Vec3(x, h - grass, 0f);
            grassC[i * 2] = grassTop;
            grassC[i * 2 + 1] = grassBottom;
            // Set 0.02 below the surface, the line of width 0.07 covers the edge of the grass and
            // stands about 0.015 above it.
            rim[i] = new Vec3(x, h - 0.02f, 0f);
            if (i < columns)
            {
                int k = i * 6, a = i * 2;
                tris[k] = a; tris[k + 1] = a + 2; tris[k + 2] = a + 1;
                tris[k + 3] = a + 1; tris[k + 4] = a + 2; tris[k + 5] = a + 3;
            }
        }
        var soil = new Mesh("ground");
        soil.SetVertices(soilV);
        soil.SetUVs(soilUv);
        soil.SetColors(soilC);
        soil.SetTriangles(tris);
        var soilGo = new GameObject("Ground");
        var sr = soilGo.AddComponent<MeshRenderer>();
        sr.Mesh = soil;
        sr.Texture = ShowcaseArt.Soil;
        // Orders 10, 11 and 12 stack soil, grass and rim. Scenery below 10 is covered at its foot
        // by the ground; the bushes at 20 and the tank parts from 28 up stand in front.
        sr.SortingOrder = 10;

        var grassMesh = new Mesh("grass");
        grassMesh.SetVertices(grassV);
        grassMesh.SetColors(grassC);
        // The same index array serves both meshes because their vertices are laid out in the same
        // top and bottom pairs.
        grassMesh.SetTriangles(tris);
        var grassGo = new GameObject("Grass");
        var gr = grassGo.AddComponent<MeshRenderer>();
        gr.Mesh = grassMesh;
        gr.SortingOrder = 11;

        var rimGo = new GameObject("Grass Rim");
        var line = rimGo.AddComponent<LineRenderer>();
        line.SetPositions(rim);
        line.Width = 0.07f;
        line.Color = Color.FromHex("#C8F08E");
        line.SortingOrder = 12;
    }

    /// <summary>
    /// Places trees, bushes and the tower by their foot on the ground. Each sinks slightly, 0.08 or
    /// 0.1, so that no gap shows on a slope.
    /// </summary>
    private static void BuildScenery()
    {
        (string art, float x, float scale, int order)[] things =
        {
            (ShowcaseArt.Pine, -7.6f, 1.0f, -5), (ShowcaseArt.Tree, -2.2f, 0.95f, -5), (ShowcaseArt.Pine, 0.2f, 0.8f, -6),
            (ShowcaseArt.Tree, 7.4f, 1.1f, -5), (ShowcaseArt.Bush, -6.3f, 0.9f, 20), (ShowcaseArt.Bush, 2.6f, 0.8f, 20),
            (ShowcaseArt.Bush, 7.9f, 1.0f, 20),
        };
        for (int i = 0; i < things.Length; i++)
        {
            var t = things[i];
            var s = Sprite(t.art + " " + i, t.art, new Vec3(t.x, GroundHeight(t.x) - 0.08f, 0f), SortingLayers.Default, t.order);
            s.Transform.LocalScale = new Vec3(t.scale, t.scale, 1f);
        }
        // AddLightning repeats this x, sink and scale to find the top of the tower, so moving or
        // resizing it needs the same change there.
        var tower = Sprite("Tesla Tower", ShowcaseArt.Tower, new Vec3(1.6f, GroundHeight(1.6f) - 0.1f, 0f), SortingLayers.Default, 5);
        tower.Transform.LocalScale = new Vec3(0.9f, 0.9f, 1f);
    }

    // ---------------------------------------------------------------- tanks

    private static Transform BuildTank(string name, float x, bool facingRight, string hull, string turret, string barrel, string wheel, float aimDegrees)
    {
        var root = new GameObject(name);
        float slope = MathF.Atan2(GroundHeight(x + 0.6f) - GroundHeight(x - 0.6f), 1.2f) * MathUtil.Rad2Deg;
        root.Transform.Position = new Vec3(x, GroundHeight(x) + 0.2f, 0f);
        root.Transform.LocalAngle = slope;
        // Mirroring the root flips the child offsets, the sprites and the barrel's angle together,
        // so a positive aimDegrees raises the gun for either facing.
        if (!facingRight) root.Transform.LocalScale = new Vec3(-1f, 1f, 1f);

        var t = new GameObject("Turret", root.Transform);
        t.Transform.LocalPosition = new Vec3(-0.08f, 0.62f, 0f);
        Attach(t, turret, 29);
        // As the turret's child, the barrel follows any turn of the turret. Its order 28 is below
        // the turret's 29 and the hull's 30, which hides the breech; the wheels at 31 cover the
        // track skirt.
        var b = new GameObject("Barrel", t.Transform);
        b.Transform.LocalPosition = new Vec3(0.12f, 0.3f, 0f);
        b.Transform.LocalAngle = aimDegrees;
        Attach(b, barrel, 28);

        Attach(new GameObject("Hull", root.Transform), hull, 30);
        // The spacing of 0.48 is twice the wheel radius of 0.24, so the wheels stand rim to rim.
        float[] wheels = { -0.72f, -0.24f, 0.24f, 0.72f };
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = new GameObject("Wheel " + i, root.Transform);
            w.Transform.LocalPosition = new Vec3(wheels[i], 0.1f, 0f);
            Attach(w, wheel, 31);
            w.AddComponent<WheelSpin>();
        }
        return root.Transform;
    }

    /// <summary>
    /// Adds a sprite to an object already placed in a hierarchy. Position and sorting layer stay as
    /// they are, unlike Sprite, which makes a root object and sets both.
    /// </summary>
    private static SpriteRenderer Attach(GameObject go, string art, int order)
    {
        var s = go.AddComponent<SpriteRenderer>();
        s.Sprite = art;
        s.SortingOrder = order;
        return s;
    }

    private static SpriteRenderer Sprite(string name, string art, Vec3 position, string layer, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var s = go.AddComponent<SpriteRenderer>();
        s.Sprite = art;
        s.SortingLayerName = layer;
        s.SortingOrder = order;
        return s;
    }

    // ---------------------------------------------------------------- effects

    private static void AddExhaust(Transform tank)
    {
        var go = new GameObject("Exhaust", tank);
        go.Transform.LocalPosition = new Vec3(-1.05f, 0.62f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSpace.World;
        ps.RateOverTime = 12f;
        ps.StartLifetime = new MinMaxFloat(1.4f, 2.2f);
        ps.StartSpeed = new MinMaxFloat(0.5f, 0.9f);
        ps.StartSize = new MinMaxFloat(0.28f, 0.42f);
        ps.Sprite = ShowcaseArt.Puff;
        ps.StartRotation = new MinMaxFloat(0f, 360f);
        ps.RotationSpeed = new MinMaxFloat(-40f, 40f);
        ps.StartColor = new Color(0.7f, 0.7f, 0.68f, 0.85f);
        ps.StartColorMax = new Color(0.92f, 0.92f, 0.9f, 0.85f);
        // A negative factor makes the smoke rise, while the drag slows its first push.
        ps.GravityModifier = -0.02f;
        ps.Drag = 0.4f;
        ps.Shape = new ParticleShape { kind = ParticleShapeKind.Cone, angle = 18f, radius = 0.05f, rotation = 30f };
        ps.SizeOverLifetime = Curve.Linear(0f, 0.8f, 1f, 2.6f);
        // Puffs fade in over the first 12 percent of their life, so they do not pop into view,
        // then fade to nothing at the end.
        ps.ColorOverLifetime = new Gradient(
            new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(0.8f, 0.82f, 0.86f), 1f) },
            new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.9f, 0.12f), new GradientAlphaKey(0f, 1f) });
        ps.SortingLayerName = SortingLayers.Default;
        ps.SortingOrder = 27;
        // At 12 per second and at most 2.2 seconds of life about 27 puffs exist at once, so 64
        // leaves room.
        ps.MaxParticles = 64;
        // start with a plume already in the air
        for (int i = 0; i < 100; i++) ps.Simulate(0.02f);
    }

    /// <summary>
    /// A burst that repeats each 0.8 second loop over a thin steady stream. The emitter is the
    /// enemy's child, but particles live in world space, where the ground test is made.
    /// </summary>
    private static void AddSparks(Transform enemy)
    {
        var go = new GameObject("Sparks", enemy);
        go.Transform.LocalPosition = new Vec3(0.2f, 0.55f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSpace.World;
        ps.Looping = true;
        ps.Duration = 0.8f;
        ps.RateOverTime = 8f;
        ps.Bursts.Add(new ParticleBurst(0f, 24, 32));
        ps.StartLifetime = new MinMaxFloat(0.5f, 1.1f);
        ps.StartSpeed = new MinMaxFloat(2.5f, 5.5f);
        ps.StartSize = new MinMaxFloat(0.09f, 0.15f);
        ps.StartColor = Color.FromHex("#FFF2A8");
        ps.StartColorMax = Color.FromHex("#FF9A2E");
        ps.GravityModifier = 0.9f;
        ps.Shape = new ParticleShape { kind = ParticleShapeKind.Cone, angle = 55f, radius = 0.1f, rotation = 0f };
        ps.ColorOverLifetime = new Gradient(
            new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(1f, 0.5f, 0.2f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) });
        ps.Blend = ParticleBlend.Additive;
        ps.RenderMode = ParticleRenderMode.Stretched;
        ps.VelocityScale = 0.06f;
        ps.LengthScale = 1.5f;
        ps.Collision = new ParticleCollision { enabled = true, bounce = 0.45f, dampen = 0.3f };
        ps.SortingLayerName = SortingLayers.Foreground;
        // With lifetimes up to 1.1 seconds two bursts can overlap: 2 * 32 plus about 9 from the
        // stream is 73, below this cap.
        ps.MaxParticles = 120;
    }

    /// <summary>
    /// Strings a bolt from the tower over a hovering relay to the enemy. The path holds transforms,
    /// not points, so the bolt can follow the relay as it bobs and the enemy through its child
    /// object.
    /// </summary>
    private static void AddLightning(Transform enemy)
    {
        float tx = 1.6f;
        var top = new GameObject("Bolt Start");
        // The tower's base height plus 2.28 * 0.9 - 0.22, which is 1.83 above it. The 1.6, 0.1 and
        // 0.9 are the tower's own x, sink and scale from BuildScenery.
        top.Transform.Position = new Vec3(tx, GroundHeight(tx) - 0.1f + 2.28f * 0.9f - 0.22f, 0f);
        var relay = new GameObject("Bolt Relay");
        relay.Transform.Position = new Vec3(3.2f, 2.2f, 0f);
        // Hover takes the relay's present place as its centre in Start, so the position is set
        // first.
        relay.AddComponent<Hover>().Setup(0.25f, 1.7f);
        var target = new GameObject("Bolt Target", enemy);
        target.Transform.LocalPosition = new Vec3(0.05f, 0.85f, 0f);

        var go = new GameObject("Lightning");
        var bolt = go.AddComponent<LightningBoltRenderer>();
        bolt.Path.Add(top.Transform);
        bolt.Path.Add(relay.Transform);
        bolt.Path.Add(target.Transform);
        bolt.SegmentsPerLink = 12;
        bolt.Width = 0.07f;
        bolt.GlowWidth = 0.5f;
        bolt.Color = Color.FromHex("#E6DCFF");
        bolt.GlowColor = new Color(0.55f, 0.4f, 1f, 0.55f);
        bolt.SortingLayerName = SortingLayers.Foreground;
    }

    private static void AddCoins()
    {
        var rt = Runtime.Current;
        for (int i = 0; i < 3; i++)
        {
            float x = -0.9f + i * 0.75f;
            // The coins stand at x -0.9, -0.15 and 0.6, each 0.75 above its own ground, with the
            // middle one 0.35 higher to form an arch.
            var s = Sprite("Coin " + i, ShowcaseArt.Coin, new Vec3(x, GroundHeight(x) + 0.75f + (i == 1 ? 0.35f : 0f), 0f), SortingLayers.Default, 40);
            s.Transform.LocalScale = new Vec3(0.75f, 0.75f, 1f);
            var go = s.GameObject;
            // The coins have no parent, so local and world position agree. Delays of 0, 0.18 and
            // 0.36 seconds send the bob along the row as a wave, and the scale tween below shares
            // delay and length so that both stay in step.
            rt.Tweens.MoveLocal(go, go.Transform.LocalPosition + new Vec3(0f, 0.22f, 0f), 0.8f).SetEase(Ease.InOutSine).SetDelay(i * 0.18f).SetPingPong();
            rt.Tweens.Scale(go, new Vec3(0.85f, 0.85f, 1f), 0.8f).SetEase(Ease.InOutSine).SetDelay(i * 0.18f).SetPingPong();
        }
    }
}
