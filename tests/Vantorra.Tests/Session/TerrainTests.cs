/*
 * Tests the ground and backdrops of a run in layers: the height function, the vertex strip sampled
 * from it, the terrain that rebuilds the strip as the player moves, the parallax backdrops, and
 * the physics collider with its wheel guard. Heights are values in the space of the theme's ground
 * holder, so a test that needs world height adds the holder's Y. Several tests depend on call
 * order: a theme must be set before anything is built, and each rebuild is measured from the
 * centre of the previous one. Expected values are mostly worked out from the formula itself rather
 * than from recorded output.
 */
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Session;
using Vantorra.Session.Levels;
using Hill = Vantorra.Config.Variables.Hill;

namespace Vantorra.Tests.Session;

public class GroundHeightTests
{
    /// <summary>
    /// The defaults make the layer a bare sin(pi t) with no shift, so a test passes just the
    /// arguments whose effect it checks.
    /// </summary>
    private static Hill Sin(float frequency = 1f, float amplitude = 1f, float pow = 1f, float offset = 0f, bool subtractive = false, bool disabled = false)
        => new() { mode = Hill.Mode.Sin, frequency = frequency, amplitude = amplitude, pow = pow, offset = offset, subtractive = subtractive, disabled = disabled };

    private static Hill Noise(float frequency, float amplitude, float pow = 1f, float offset = 0f)
        => new() { mode = Hill.Mode.PerlinNoise, frequency = frequency, amplitude = amplitude, pow = pow, offset = offset };

    [Theory]
    [InlineData(-100f)]
    [InlineData(-3f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void SingleSineLayerIsFlatAtOneUpToHalf(float x)
    {
        // Half the width, 20, is added to x, and the sum is held at no less than 20.5 for
        // frequency 1. Up to x = 0.5 the layer therefore stays at sin(20.5 pi) = 1, which gives
        // level ground at and behind the start.
        float h = GroundHeight.Evaluate(new[] { Sin() }, 40f, 0f, x);
        Assert.Equal(1f, h, 5);
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1.3f)]
    [InlineData(7.9f)]
    [InlineData(123.45f)]
    public void SingleSineLayerFollowsSineBeyondHalf(float x)
    {
        float h = GroundHeight.Evaluate(new[] { Sin() }, 40f, 0f, x);
        // Past 0.5 the clamp lets go and the phase is 20 + x: at x = 0.75 the height is sin(20.75
        // pi), about 0.707. Three decimals leave room for float rounding in the phase, which grows
        // with x.
        Assert.Equal((float)Math.Sin((20.0 + x) * Math.PI), h, 3);
    }

    [Fact]
    public void LayersSumWithTheirOwnFrequencyAmplitudePowOffsetAndThemeOffset()
    {
        // A layer leaves its flat start at x = 0.5 / frequency, here 5 for the sine and 10 for the
        // noise, so the x values below lie on the moving part of both.
        var hills = new[] { Sin(0.1f, 3f, 2f, 0.3f), Noise(0.05f, 4f, 1f, 2.5f) };
        const float width = 60f, theme = 1.7f;
        foreach (float x in new[] { 12f, 40f, 333.3f })
        {
            double t1 = theme + Math.Max(30 * 0.1 + 0.5, 0.1 * (30 + x));
            // At x = 12 the phase is 1.7 + 0.1 * 42 = 5.9, and the layer's offset makes it 6.2.
            // The sine, about 0.588, is squared to 0.345 and then multiplied by 3, giving about
            // 1.04: the power comes before the amplitude.
            double expected = Math.Pow(Math.Sin((t1 + 0.3) * Math.PI), 2) * 3;
            float t2 = theme + MathF.Max(30f * 0.05f + 0.5f, 0.05f * (30f + x));
            // Noise is read along a line at second coordinate 0, with the layer's offset added
            // after the frequency has been applied, so the offset shifts the phase and not the
            // distance.
            expected += MathUtil.PerlinNoise(t2 + 2.5f, 0f) * 4f;
            Assert.Equal(expected, GroundHeight.Evaluate(hills, width, theme, x), 3);
        }
    }

    [Fact]
    public void DisabledLayerChangesNothingAndSubtractiveMirrorsAdditive()
    {
        var baseLayer = Noise(0.08f, 5f);
        var extra = Sin(0.2f, 2f, 1f, 0.1f);
        // Starting at -5 takes in the flat start of both layers as well as the moving part, since
        // they begin to move at x = 6.25 and 2.5.
        for (float x = -5f; x < 80f; x += 3.7f)
        {
            float plain = GroundHeight.Evaluate(new[] { baseLayer }, 50f, 0f, x);
            float withDisabled = GroundHeight.Evaluate(new[] { baseLayer, Sin(0.2f, 2f, 1f, 0.1f, disabled: true) }, 50f, 0f, x);
            float up = GroundHeight.Evaluate(new[] { baseLayer, extra }, 50f, 0f, x);
            float down = GroundHeight.Evaluate(new[] { baseLayer, Sin(0.2f, 2f, 1f, 0.1f, subtractive: true) }, 50f, 0f, x);
            // Compared without a tolerance: a disabled layer must be skipped altogether, not added
            // as a small amount.
            Assert.Equal(plain, withDisabled);
            // The sums round differently in float, so adding and taking away the same layer are
            // held equal to four decimals and not exactly.
            Assert.Equal(up - plain, plain - down, 4);
        }
    }

    /// <summary>Layers of the first power give the very floats that raising their raw values to the power 1 gives, above and below zero.</summary>
    [Fact]
    public void FirstPowerLayersMatchPowBitForBit()
    {
        var noise = Noise(0.08f, 1.6f, 1f, 7.1f);
        var sine = Sin(0.012f, 1.5f);
        for (float x = -40f; x < 2500f; x += 1.37f)
        {
            // 20 is half the width of 40 passed below and 0.25 is the theme offset. The operations
            // stay in float and in this order, because another order could round to a different
            // last bit and fail the exact comparison.
            float t = MathF.Max(20f * 0.08f + 0.5f, 0.08f * (20f + x)) + 0.25f;
            float raw = MathUtil.PerlinNoise(t + 7.1f, 0f);
            Assert.Equal(MathF.Pow(raw, 1f) * 1.6f, GroundHeight.Evaluate(new[] { noise }, 40f, 0.25f, x));
            float ts = MathF.Max(20f * 0.012f + 0.5f, 0.012f * (20f + x)) + 0.25f;
            // The phase is widened to double before the multiplication by pi, and the sine is
            // narrowed to float before the amplitude. Moving either conversion can change the
            // result in its last bits.
            float rawSin = (float)Math.Sin(((double)ts + 0f) * Math.PI);
            Assert.Equal(MathF.Pow(rawSin, 1f) * 1.5f, GroundHeight.Evaluate(new[] { sine }, 40f, 0.25f, x));
        }
    }

    [Fact]
    public void NegativeRawWithFractionalPowGivesNaN()
    {
        // sin((20 + 1) pi + 0.5 pi) = sin(21.5 pi) = -1
        float h = GroundHeight.Evaluate(new[] { Sin(pow: 0.5f, offset: 0.5f) }, 40f, 0f, 1f);
        // A negative base with a fractional exponent has no real power, and the NaN reaches the
        // caller instead of being turned into 0. Level data with such a power needs a raw value
        // that does not fall below zero.
        Assert.True(float.IsNaN(h));
    }

    [Fact]
    public void SurfaceIsContinuous()
    {
        var hills = new[] { Noise(0.04f, 6f), Sin(0.03f, 2f), Noise(0.3f, 0.6f, 1f, 7f) };
        float prev = GroundHeight.Evaluate(hills, 80f, 0.4f, -20f);
        // The walk begins on the flat start and crosses the points where the three layers set off,
        // at about 1.7, 12.5 and 16.7, where a wrong clamp would show as a step. The limit of 0.05
        // per 0.01 allows a slope of 5, far steeper than these hills.
        for (float x = -20f + 0.01f; x < 400f; x += 0.01f)
        {
            float h = GroundHeight.Evaluate(hills, 80f, 0.4f, x);
            Assert.True(MathF.Abs(h - prev) < 0.05f, $"jump of {h - prev} at x = {x}");
            prev = h;
        }
    }

    [Fact]
    public void ArenaIsFlatAroundTheFrontWall()
    {
        var hills = new[] { Noise(0.1f, 5f), Sin(0.07f, 2f) };
        const float f = 37f;
        // The level stretch takes its height from its left edge, 20 before the wall, here x = 17.
        // The ground thus runs into it without a step on that side.
        float plateau = GroundHeight.Evaluate(hills, 40f, 0f, f - 20f);
        Assert.Equal(plateau, GroundHeight.Evaluate(hills, 40f, 0f, f, f));
        // Begins just inside the left edge and stops short of f + 50, because the right end no
        // longer belongs to the level stretch.
        for (float x = f - 19.9f; x < f + 50f; x += 0.7f)
            Assert.Equal(plateau, GroundHeight.Evaluate(hills, 40f, 0f, x, f));
        // Exactly 50 past the wall, and 25 before it, the height is again what the function gives
        // with no wall passed, so the wall's effect is bounded on both sides.
        Assert.Equal(GroundHeight.Evaluate(hills, 40f, 0f, f + 50f), GroundHeight.Evaluate(hills, 40f, 0f, f + 50f, f));
        Assert.Equal(GroundHeight.Evaluate(hills, 40f, 0f, f - 25f), GroundHeight.Evaluate(hills, 40f, 0f, f - 25f, f));
    }
}

public class GroundMeshTests
{
    private static Variables.GroundGenerationSettings Settings(int precision = 8, float width = 40f, float height = 10f, int refresh = 2)
        => new() { groundPrecision = precision, groundWidth = width, groundHeight = height, groundRefreshInterval = refresh };

    /// <summary>
    /// GroundMesh takes the surface as a function, so a simple sloping curve lets the strip be
    /// checked without any hill layers.
    /// </summary>
    private static float Height(float x) => MathF.Sin(x * 0.3f) * 2f + 1f;

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(150)]
    public void BuffersHaveTheLayoutSizes(int p)
    {
        var mesh = new GroundMesh(Settings(p));
        // Each column has a top and a bottom vertex. The p - 1 gaps between columns take two
        // triangles of three indices each, hence 6p - 6, and the collider outline has one point
        // per column plus two corners: for p = 8 that is 16, 42 and 10.
        Assert.Equal(2 * p, mesh.groundVertices.Length);
        Assert.Equal(2 * p, mesh.middleGroundMaskVertices.Length);
        Assert.Equal(2 * p, mesh.groundUvs.Length);
        Assert.Equal(2 * p, mesh.middleGroundUvs.Length);
        Assert.Equal(6 * p - 6, mesh.groundIndices.Length);
        Assert.Equal(p + 2, mesh.groundColliderVertices.Length);
        // An index past 2p - 1 would point outside the vertex buffer. No Build has run here, so
        // the buffers must already have their sizes after construction.
        Assert.All(mesh.groundIndices, i => Assert.InRange(i, 0, 2 * p - 1));
    }

    [Fact]
    public void ColumnsFollowTheSurfaceWithTextureFixedToTheWorld()
    {
        var s = Settings(8, 40f, 10f);
        var mesh = new GroundMesh(s);
        mesh.Build(100f, Height);
        for (int n = 0; n < 8; n++)
        {
            // Spacing is width / precision = 40 / 8 = 5, not width / 7, so the columns run from 80
            // to 115 and the strip ends one spacing short of 120.
            float x = 100f - 20f + n * 5f;
            Assert.Equal(new Vec3(x, Height(x), 0f), mesh.groundVertices[2 * n]);
            Assert.Equal(new Vec3(x, Height(x) - 10f, 0f), mesh.groundVertices[2 * n + 1]);
            // The outline is shifted by one because its slot 0 holds the bottom left corner.
            Assert.Equal(new Vec2(x, Height(x)), mesh.groundColliderVertices[n + 1]);
            // U is the world x itself. If it counted from the strip's edge, the texture would jump
            // sideways at each rebuild.
            Assert.Equal(new Vec2(x, 1f), mesh.groundUvs[2 * n]);
            Assert.Equal(new Vec2(x, 0f), mesh.groundUvs[2 * n + 1]);
            // The middle ground's top edge lies 0.4 below the surface while its bottom edge is
            // shared. Its V drops by the same share of the depth, 0.4 / 10 = 0.04, so the texture
            // is not stretched.
            Assert.Equal(Height(x) - 0.4f, mesh.middleGroundMaskVertices[2 * n].Y, 5);
            Assert.Equal(mesh.groundVertices[2 * n + 1], mesh.middleGroundMaskVertices[2 * n + 1]);
            Assert.Equal(1f - 0.04f, mesh.middleGroundUvs[2 * n].Y, 5);
            Assert.Equal(mesh.groundUvs[2 * n + 1], mesh.middleGroundUvs[2 * n + 1]);
        }
        // the outline closes through the two bottom corners
        Assert.Equal(new Vec2(80f, Height(80f) - 10f), mesh.groundColliderVertices[0]);
        // The last slot is precision + 1 = 9, under the last column at 115.
        Assert.Equal(new Vec2(115f, Height(115f) - 10f), mesh.groundColliderVertices[9]);
        // The centre of the build is remembered, since NeedsRefresh measures the distance moved
        // from it.
        Assert.Equal(100f, mesh.previousGroundMeshBuiltAtOffset);
    }

    [Fact]
    public void TrianglesTileEachColumnPairWithTheSameWinding()
    {
        var mesh = new GroundMesh(Settings(5));
        mesh.Build(0f, Height);
        var v = mesh.groundVertices;
        var idx = mesh.groundIndices;
        // Even vertices are tops and odd ones bottoms: 0 and 1 form the left column, 2 and 3 the
        // right. Both triangles run clockwise, which makes the cross product below negative.
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }, idx[..6]);
        float area = 0f;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]]; var b = v[idx[t + 1]]; var c = v[idx[t + 2]];
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross < 0f, $"triangle {t / 3} winds the other way");
            area += -cross / 2f;
        }
        // the strip covers the columns' full depth: area = width between first and last column × depth
        Assert.Equal((v[^1].X - v[0].X) * 10f, area, 2);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.99f, false)]
    [InlineData(-1.99f, false)]
    [InlineData(2f, false)]
    [InlineData(2.01f, true)]
    [InlineData(-2.01f, true)]
    public void RefreshIsDueOnlyBeyondTheIntervalOfColumns(float moved, bool due)
    {
        // 8 columns over 8 units, interval 2 → rebuild after more than 2 units
        var mesh = new GroundMesh(Settings(8, 8f, 4f, 2));
        mesh.Build(50f, Height);
        // The comparison is strict and works on the distance, so exactly 2 units either way is not
        // yet due. 50 and 52 are exact in float, so the boundary case really tests the boundary.
        Assert.Equal(due, mesh.NeedsRefresh(50f + moved));
    }

    [Fact]
    public void RejectsTooFewColumns()
    {
        // One column has no neighbour to form a triangle with: the index count 6p - 6 would be 0.
        Assert.Throws<ArgumentException>(() => new GroundMesh(Settings(1)));
    }
}

public sealed class SessionTerrainTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one starts with its own runtime
    /// before its body makes any game objects.
    /// </summary>
    private readonly Runtime rt = new(3, PhysicsLayers.Table);

    private static readonly Hill[] Hills = { new() { mode = Hill.Mode.PerlinNoise, frequency = 0.05f, amplitude = 6f, pow = 1f } };

    private static Theme MakeTheme()
    {
        var go = new GameObject("Theme");
        var theme = go.AddComponent<Theme>();
        var ground = new GameObject("Ground", go.Transform);
        // The holder sits at -3 so that holder space and world space differ; a test that mixed
        // them up would be off by 3.
        ground.Transform.LocalPosition = new Vec3(0f, -3f, 0f);
        theme.groundMesh = ground.AddComponent<MeshRenderer>();
        theme.middleGroundMesh = new GameObject("Middle", ground.Transform).AddComponent<MeshRenderer>();
        return theme;
    }

    [Fact]
    public void FollowingThePlayerRebuildsOnlyAfterTheRefreshDistanceAndLeadsAhead()
    {
        var settings = new Variables.GroundGenerationSettings { groundPrecision = 100, groundWidth = 100f, groundHeight = 20f, groundRefreshInterval = 5 };
        var terrain = new SessionTerrain(() => Hills, settings);
        int colliderUpdates = 0;
        // Must be set before SetTheme, which already makes the first build; otherwise the count at
        // the end would be one short. The path holds 100 columns and two corners.
        terrain.ColliderPathChanged = path => { colliderUpdates++; Assert.Equal(102, path.Length); };
        var theme = MakeTheme();
        terrain.SetTheme(theme, null, 0f);
        Assert.Equal(1, terrain.Mesh!.BuildCount);

        // player at 0: the target is 30 ahead, 30 > 5 → rebuild at 30
        Assert.True(terrain.UpdateEnvironment(0f, Vec3.Zero, 0f, 1f / 60f));
        Assert.Equal(30f, terrain.Mesh.previousGroundMeshBuiltAtOffset);
        int builds = terrain.Mesh.BuildCount;
        // Columns are 1 unit apart and the interval is 5, so the target, 30 ahead of the player,
        // must move more than 5 from the last build. Up to here it reaches about 34.9, and at 5.01
        // it is 35.01, which is enough.
        for (float x = 0f; x <= 4.99f; x += 0.1f)
            Assert.False(terrain.UpdateEnvironment(x, Vec3.Zero, 0f, 1f / 60f));
        Assert.Equal(builds, terrain.Mesh.BuildCount);
        Assert.True(terrain.UpdateEnvironment(5.01f, Vec3.Zero, 0f, 1f / 60f));
        Assert.Equal(35.01f, terrain.Mesh.previousGroundMeshBuiltAtOffset, 3);
        Assert.Equal(terrain.Mesh.BuildCount + 1, colliderUpdates + 1);

        // the meshes are in the holder's space: the surface is the height function
        var mesh = theme.groundMesh!.Mesh!;
        Assert.Equal(200, mesh.VertexCount);
        Assert.Equal(594, mesh.IndexCount);
        // Even slots are column tops, so vertex 10 is the surface point of the sixth column.
        Assert.Equal(terrain.GetGroundHeight(mesh.Vertices[10].X), mesh.Vertices[10].Y);
        Assert.Equal(200, theme.middleGroundMesh!.Mesh!.VertexCount);
        // SurfaceY adds the holder's -3 to the height, while the mesh vertices above stay in the
        // holder's space.
        Assert.Equal(-3f + terrain.GetGroundHeight(7f), terrain.SurfaceY(7f));
    }

    [Fact]
    public void MeshAlwaysCoversTheViewWhileThePlayerDrivesBothWays()
    {
        // the shipped adventure strip: 100 units, 200 columns, rebuilt every 20 columns
        var settings = new Variables.GroundGenerationSettings { groundPrecision = 200, groundWidth = 100f, groundHeight = 30f, groundRefreshInterval = 20 };
        var terrain = new SessionTerrain(() => Hills, settings);
        var theme = MakeTheme();
        terrain.SetTheme(theme, null, 0f);
        const float halfView = 12f, lead = 3f;
        // The same terrain is used for both directions, so the way back starts from the strip left
        // by the way out. Going left is the tight case: the strip's centre can lag to 10 beyond
        // its target, px + 40, which puts the left edge at px - 10 with the view beginning at px -
        // 9.
        for (float px = 0f; px < 600f; px += 0.25f) Check(px);
        for (float px = 600f; px > 0f; px -= 0.25f) Check(px);

        void Check(float px)
        {
            terrain.UpdateEnvironment(px, Vec3.Zero, 0f, 1f / 60f);
            var v = theme.groundMesh!.Mesh!.Vertices;
            Assert.True(v[0].X <= px + lead - halfView, $"left edge {v[0].X} inside the view at {px}");
            Assert.True(v[^1].X >= px + lead + halfView, $"right edge {v[^1].X} inside the view at {px}");
        }
    }

    [Fact]
    public void ArenaBuildsAtTheCameraAndFlattensAroundTheFrontWall()
    {
        var settings = new Variables.GroundGenerationSettings { groundPrecision = 50, groundWidth = 50f, groundHeight = 10f, groundRefreshInterval = 1 };
        var wall = new GameObject("Front Wall");
        wall.Transform.Position = new Vec3(40f, 0f, 0f);
        var terrain = new SessionTerrain(() => Hills, settings) { arena = true, arenaFrontWall = wall.Transform };
        terrain.SetTheme(MakeTheme(), null, 0f);
        terrain.UpdateEnvironment(12f, Vec3.Zero, 0f, 0.02f);
        // In the arena the strip is centred on the given x with no lead; outside it, the same call
        // would aim 30 ahead.
        Assert.Equal(12f, terrain.Mesh!.previousGroundMeshBuiltAtOffset);
        // With the wall at 40 the level stretch runs from 20 to just short of 90, and these two
        // points are its ends.
        Assert.Equal(terrain.GetGroundHeight(20f), terrain.GetGroundHeight(89.9f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASampleAnswersAsTheHeightFunctionAndANewSampleSeesTheChanges(bool arena)
    {
        var settings = new Variables.GroundGenerationSettings { groundPrecision = 50, groundWidth = 50f, groundHeight = 10f, groundRefreshInterval = 1 };
        var wall = new GameObject("Front Wall");
        wall.Transform.Position = new Vec3(40f, 0f, 0f);
        Hill[] level = Hills;
        // The hills come through a function that reads the local variable, so giving that variable
        // a new array below is enough to change the level. No theme is set, as heights can be
        // asked for without a mesh.
        var terrain = new SessionTerrain(() => level, settings) { arena = arena, arenaFrontWall = wall.Transform, themeOffset = 0.3f };
        // With the wall at 40 the arena's level stretch holds 25 and 44 but not 95. With the wall
        // at 70 it is the other way round, so moving the wall really changes which branch these
        // points take.
        float[] xs = { -30f, 0f, 0.4f, 17.25f, 25f, 44f, 95f, 1234.5f };
        void Same()
        {
            var sample = terrain.Sample();
            foreach (float x in xs)
            {
                Assert.Equal(terrain.GetGroundHeight(x), sample.At(x));
                Assert.Equal(terrain.WheelFloor(x, 2.5f), terrain.WheelFloor(x, 2.5f, sample));
            }
        }
        Same();
        var before = terrain.Sample();

        // another level, another phase, the wall moved: a sample taken afterwards follows all three
        level = new[] { new Hill { mode = Hill.Mode.Sin, frequency = 0.1f, amplitude = 2f, pow = 1f } };
        terrain.themeOffset = 0.9f;
        wall.Transform.Position = new Vec3(70f, 0f, 0f);
        Same();
        // A sample keeps what it was taken with, so the old one must not follow the changes. Code
        // holding a sample needs a new one after the level, theme offset or wall changes.
        Assert.NotEqual(before.At(17.25f), terrain.Sample().At(17.25f));
    }

    [Fact]
    public void NothingIsBuiltWithoutATheme()
    {
        var terrain = new SessionTerrain(() => Hills, new Variables.GroundGenerationSettings { groundPrecision = 10, groundWidth = 10f, groundHeight = 5f, groundRefreshInterval = 1 });
        // The distance alone would call for a rebuild, but with no theme there are no renderers to
        // fill, so the call reports that nothing was built.
        Assert.False(terrain.UpdateEnvironment(100f, Vec3.Zero, 0f, 0.02f));
        terrain.UpdateGroundMesh(5f);
        Assert.Null(terrain.Mesh);
        // Height queries still answer without a theme, and with no holder the wheel floor at 0 is
        // the plain height.
        Assert.Equal(terrain.GetGroundHeight(3f), terrain.WheelFloor(3f, 0f));
    }
}

public class ParallaxTests
{
    private readonly Runtime rt = new(5, PhysicsLayers.Table);

    private static (Theme theme, ParallaxLayer layer, GameObject bgCam) Setup(Vec3 speed, Vec3 drift, float width)
    {
        var bgCam = new GameObject("Background Camera");
        var themeGo = new GameObject("Theme");
        var theme = themeGo.AddComponent<Theme>();
        var layerGo = new GameObject("Hills", themeGo.Transform);
        layerGo.Transform.Position = new Vec3(0f, 2f, 5f);
        layerGo.AddComponent<SpriteRenderer>().Sprite = "nothing";
        var layer = layerGo.AddComponent<ParallaxLayer>();
        layer.moveSpeedRelativeToCamera = speed;
        layer.movePerFrame = drift;
        // The width of the bounds is the distance at which the layer repeats, and so the spacing
        // of its copies.
        layer.bounds = new Bounds(Vec3.Zero, new Vec3(width, 5f, 0f));
        theme.layers = new[] { layer };
        return (theme, layer, bgCam);
    }

    [Fact]
    public void CopiesSitSideBySideUnderTheBackgroundCamera()
    {
        var (theme, _, bgCam) = Setup(new Vec3(0.5f, 0.1f, 0f), Vec3.Zero, 30f);
        var p = new ParallaxBackgrounds();
        p.Setup(theme, bgCam.Transform);
        var set = p.backgrounds[0];
        Assert.Equal(3, set.Length);
        Assert.Equal(new[] { 0f, 30f, 60f }, set.Select(g => g.Transform.Position.X));
        Assert.All(set, g => Assert.Equal(bgCam.Transform, g.Transform.Parent));
        Assert.All(set, g => Assert.Equal(2f, g.Transform.Position.Y));
        Assert.All(set, g => Assert.Equal("nothing", g.GetComponent<SpriteRenderer>()!.Sprite));
        // The index names the copy in the middle, which has a neighbour on each side; wrapping
        // relies on that.
        Assert.Equal(1, p.currentBackgroundIndex[0]);
    }

    [Fact]
    public void LayersMoveByTheirShareOfTheCameraAndDrift()
    {
        var (theme, _, bgCam) = Setup(new Vec3(0.5f, 0.1f, 0f), new Vec3(2f, 0f, 0f), 30f);
        var p = new ParallaxBackgrounds();
        p.Setup(theme, bgCam.Transform);
        p.Update(new Vec3(4f, 10f, -10f), 0f, 0.5f);
        var g = p.backgrounds[0][1];
        // The copy starts at 30 and loses 4 * 0.5 for the camera and 2 * 0.5 for the drift, ending
        // at 27. Despite its name, movePerFrame is multiplied by the elapsed time, so it is a
        // speed per second.
        Assert.Equal(30f - 4f * 0.5f - 2f * 0.5f, g.Transform.Position.X, 4);
        Assert.Equal(2f - 1f, g.Transform.Position.Y, 4);
    }

    [Fact]
    public void WrapsEndlesslyBothWays()
    {
        var (theme, _, bgCam) = Setup(new Vec3(1f, 0f, 0f), Vec3.Zero, 30f);
        var p = new ParallaxBackgrounds();
        p.Setup(theme, bgCam.Transform);
        var cam = Vec3.Zero;
        // drive right for 10 repeat widths, checking the view is always covered by a copy
        for (int i = 0; i < 3000; i++)
        {
            cam.X += 0.1f;
            p.Update(cam, 0f, 0.02f);
            AssertCovered(p, 30f);
        }
        // Twice as many steps go back, 600 units against 300, so the camera passes its start and
        // ends ten widths to the left of it.
        for (int i = 0; i < 6000; i++)
        {
            cam.X -= 0.1f;
            p.Update(cam, 0f, 0.02f);
            AssertCovered(p, 30f);
        }
    }

    private static void AssertCovered(ParallaxBackgrounds p, float s)
    {
        // Wrapping moves copies past one another, so their order in the array says nothing about
        // their places and they are sorted by x first.
        var xs = p.backgrounds[0].Select(g => g.Transform.Position.X).OrderBy(x => x).ToArray();
        // copies stay one width apart and one is within a width to each side of the background camera
        Assert.Equal(s, xs[1] - xs[0], 2);
        Assert.Equal(s, xs[2] - xs[1], 2);
        Assert.True(xs[0] <= 0.01f && xs[2] >= -0.01f, $"copies at {string.Join(", ", xs)}");
        // The current index must follow the wrapping: if it stopped naming the middle copy, the
        // next wrap would move the wrong one.
        float middle = p.backgrounds[0][p.currentBackgroundIndex[0]].Transform.Position.X;
        Assert.Equal(xs[1], middle, 3);
    }
}

public class GroundColliderTests
{
    [Fact]
    public void ColliderFollowsTheSurfaceAndTheWheelGuardLiftsSunkenWheels()
    {
        var rt = new Runtime(6, PhysicsLayers.Table);
        var world = PhysicsWorld.Of(rt);
        var v = Content.Shipped.Variables;
        // The scenes have to be registered before one can be loaded by name, and they are given
        // the shipped ground depth.
        LevelScenes.Register(rt, v.adventureGenerationSettings.groundHeight);
        var scene = rt.Scenes.Load(SessionTerrain.SceneName(0));
        var theme = SessionTerrain.FindTheme(rt.Scenes, scene.Name)!;
        Assert.NotNull(theme.groundCollider);
        Assert.Equal(PhysicsLayers.Ground, theme.groundCollider!.GameObject.Layer);

        var go = new GameObject("Game");
        var game = go.AddComponent<TankGame>();
        game.variables = v;
        game.Terrain.theme = theme;
        game.Terrain.UpdateGroundMesh(20f);
        rt.Tick(GameTime.FixedStep);
        foreach (float x in new[] { -25f, 0f, 13.3f, 55f })
        {
            // The collider is straight between columns while the height function curves, so the
            // points are taken 0.2 to either side of the surface and not on it.
            float y = theme.GroundY + game.GetGroundHeight(x);
            Assert.True(theme.groundCollider.OverlapPoint(new Vec2(x, y - 0.2f)), $"no ground just under the surface at {x}");
            Assert.False(theme.groundCollider.OverlapPoint(new Vec2(x, y + 0.2f)), $"ground above the surface at {x}");
        }

        // a wheel sunk a unit into the ground is lifted to rest on the guard line; one above it is left alone
        Engine.Physics.CircleCollider2D Wheel(float x, float y)
        {
            var w = new GameObject("Wheel");
            w.Transform.Position = new Vec3(x, y, 0f);
            w.AddComponent<Rigidbody2D>().GravityScale = 0f;
            var c = w.AddComponent<CircleCollider2D>();
            c.Radius = 0.5f;
            return c;
        }
        // The guard line lies 0.45 below the visible surface, so a wheel may sink a little before
        // it is lifted.
        float g = theme.GroundY - 0.45f + game.GetGroundHeight(4f);
        var sunk = Wheel(4f, g - 1f);
        var free = Wheel(8f, theme.GroundY + game.GetGroundHeight(8f) + 2f);
        float freeY = free.WorldCenter.Y;
        // The null entry must be skipped without stopping the pass, as the wheel after it is
        // checked too.
        game.Terrain.KeepWheelsAboveGround(new Component?[] { sunk, null, free });
        // The wheel's lowest point ends on the guard line, so its centre is one radius, 0.5, above
        // it: a lift of 1.5 from g - 1. X is left as it was, so the correction does not push a
        // tank along the road.
        Assert.Equal(g + 0.5f, sunk.AttachedRigidbody!.Position.Y, 3);
        Assert.Equal(4f, sunk.AttachedRigidbody.Position.X, 3);
        Assert.Equal(freeY, free.WorldCenter.Y, 4);
        _ = world;
    }
}
