/*
 * Turns one runtime's cameras, world renderers, debug lines and overlay items into draw calls for
 * a window or render target. Render drives a frame: it sets the target, sends each active camera's
 * visible renderers to a matching Draw method, then draws debug lines and the overlay and bakes a
 * little art. UseCamera has to run before world drawing, because ToScreen and CameraMatrix read
 * the fields it sets. Lines, bolts and debug lines share the strip arrays, so one shape is fully
 * drawn before the next fills them. Mesh buffers are refreshed by version and recycled after a
 * while out of use.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantorra.Engine;
using Vantorra.Engine.Rendering;
using EColor = Vantorra.Engine.Color;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vantorra.Desktop.Rendering;

/// <summary>
/// Draws one runtime's drawing data with MonoGame: every camera in depth order, each drawing
/// the renderers it sees in sorting order (sprites, meshes, lines, particles, lightning, world
/// text), then the debug lines when they are on, then the screen-space overlay. Everything but
/// meshes goes through one <see cref="GeometryBatch"/> in window pixels; meshes keep their own
/// buffers, uploaded again only when their version changes. A frame allocates nothing once
/// the sprites it shows are baked.
/// </summary>
public sealed class DesktopRenderer : IDisposable
{
    /// <summary>
    /// Borrowed from the caller: Dispose releases the batch, the art and the mesh buffers but
    /// leaves the device alone.
    /// </summary>
    private readonly GraphicsDevice device;
    private readonly GeometryBatch batch;
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get separate buffers and
    /// separate version tracking.
    /// </summary>
    private readonly Dictionary<Mesh, MeshGpu> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> staleMeshes = new();
    /// <summary>Buffers of meshes gone from view, kept for the next new meshes (a new enemy's tracks, a terrain piece).</summary>
    private readonly Stack<MeshGpu> spareMeshes = new();
    private const int MaxSpareMeshes = 32;
    private Rectangle[] clipStack = new Rectangle[16];
    private int clipDepth;
    /// <summary>
    /// Scratch for the strip being drawn: index i in the three arrays describes one point. They are
    /// grown together by EnsureStrip and overwritten by each shape, so nothing here may be relied
    /// on after the next fill.
    /// </summary>
    private Vector2[] stripPoints = new Vector2[256];
    private float[] stripWidths = new float[256];
    private XColor[] stripColors = new XColor[256];
    private int frame;
    /// <summary>
    /// The art library version last queued for warming. It is stored only once a main camera
    /// exists, so art registered before that is still queued later.
    /// </summary>
    private int warmedVersion = -1;
    /// <summary>Time a frame spends baking art it did not draw, ahead of the frames that will.</summary>
    private static readonly TimeSpan WarmBudget = TimeSpan.FromMilliseconds(3);
    private readonly TextWrap wrap = new();
    private int width, height;

    // the camera being drawn: screen = ((x - left) * ppu, (top - y) * ppu)
    private float camLeft, camTop, ppu;

    public DesktopRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        this.device = device;
        Fonts = fonts;
        batch = new GeometryBatch(device);
        Art = new ArtBaker(device);
    }

    public FontLibrary Fonts { get; }
    public ArtBaker Art { get; }
    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => batch.DrawCalls;
    /// <summary>
    /// Measuring aid, off (null) in the game: when set, each part of a frame reports the managed
    /// bytes it allocated on this thread, by what was drawn (the art baked meanwhile is inside
    /// the kind that asked for it; <see cref="ArtBaker.AllocationProbe"/> tells it apart).
    /// </summary>
    public Action<string, long>? AllocationProbe
    {
        get => probe;
        set => probe = value;
    }
    private Action<string, long>? probe;
    private long probeMark;

    /// <summary>With the probe on, reports what was allocated since the last mark as <paramref name="part"/>.</summary>
    private void PartDone(string part)
    {
        if (probe is null) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        // Parts that allocated nothing are not reported. The mark is then read afresh rather than
        // set to the earlier reading, so what the probe itself allocates is not charged to the
        // next part.
        if (now != probeMark) probe(part, now - probeMark);
        probeMark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Background shown when no camera draws.</summary>
    public EColor EmptyColor { get; set; } = new(0.08f, 0.09f, 0.12f);

    /// <summary>
    /// Draws the runtime's frame into <paramref name="target"/> (null: the back buffer) of the
    /// given size. Debug lines are drawn when <see cref="DebugDraw.Enabled"/> and cleared after.
    /// </summary>
    public void Render(Runtime rt, RenderTarget2D? target, int w, int h)
    {
        frame++;
        if (probe is not null) probeMark = GC.GetAllocatedBytesForCurrentThread();
        // Comes before drawing because it advances the frame count the baker stamps on atlas
        // pages, and because textures dropped during the last frame have been flushed by now and
        // can be freed.
        Art.ReleaseRetired();
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        // Switching the target resets the viewport and scissor, so both are set after it.
        device.SetRenderTarget(target);
        device.Viewport = new Viewport(0, 0, width, height);
        device.ScissorRectangle = new Rectangle(0, 0, width, height);

        var world = rt.GetSystem<RenderWorld>();
        world.ScreenWidth = width;
        world.ScreenHeight = height;
        var overlay = rt.GetSystem<Overlay>();
        overlay.ScreenWidth = width;
        overlay.ScreenHeight = height;

        var cams = world.Cameras;
        bool cleared = false;
        for (int i = 0; i < cams.Count; i++) if (cams[i].ClearBackground) { cleared = true; break; }
        // Clears here only if no camera has ClearBackground set; otherwise the clearing is left to
        // the camera loop.
        if (!cleared) device.Clear(ToXna(EmptyColor));

        if (ArtLibrary.Version != warmedVersion && world.MainCamera is { } first)
        {
            // newly registered art is baked at the size the main camera shows it, a little after
            // each frame (what a frame draws is baked when it is drawn)
            warmedVersion = ArtLibrary.Version;
            // QueueWarm needs the pixels per unit of the main camera, and ppu holds that only
            // after this call. The camera loop sets the fields again for each camera it draws.
            UseCamera(first);
            Art.QueueWarm(ppu);
        }
        PartDone("frame set-up");

        batch.Begin(width, height);
        var sorted = world.GetSorted();
        for (int c = 0; c < cams.Count; c++)
        {
            var cam = cams[c];
            if (!cam.IsActiveAndEnabled) continue;
            if (cam.ClearBackground)
            {
                // Geometry queued by earlier cameras has to reach the target before the clear.
                // Left in the batch, it would be drawn after the clear and show on top of this
                // camera's background.
                batch.Flush();
                device.Clear(ToXna(cam.BackgroundColor));
            }
            UseCamera(cam);
            int mask = cam.CullingMask;
            for (int i = 0; i < sorted.Count; i++)
            {
                var r = sorted[i];
                if (!r.IsVisible) continue;
                var go = r.GameObject;
                // The layer picks one bit of the camera's mask: layer 3 tests bit value 8. Masking
                // with 31 keeps the shift within the 32 bits of an int.
                if ((mask & (1 << (go.Layer & 31))) == 0) continue;
                switch (r)
                {
                    case SpriteRenderer s: DrawSprite(s); PartDone("sprites"); break;
                    case MeshRenderer m: DrawMesh(m); PartDone("meshes"); break;
                    case ParticleSystem p: DrawParticles(p); PartDone("particles"); break;
                    case LineRenderer l: DrawLine(l); PartDone("lines"); break;
                    case LightningBoltRenderer b: DrawBolt(b); PartDone("bolts"); break;
                    case TextRenderer t: DrawWorldText(t); PartDone("world text"); break;
                }
            }
        }
        PartDone("world");

        var debug = rt.GetSystem<DebugDraw>();
        if (debug.Enabled && world.MainCamera is { } main)
        {
            UseCamera(main);
            DrawDebug(debug);
        }
        // Done even when debug drawing is off or there is no main camera, so lines added in such
        // frames do not pile up and appear later.
        debug.Clear();
        PartDone("debug lines");

        DrawOverlay(overlay);
        batch.Flush();
        PartDone("overlay");
        device.ScissorRectangle = new Rectangle(0, 0, width, height);
        // Runs after the last flush, so this frame's drawing is already submitted. Baking may push
        // a page out of the atlas, but that page is only retired here and is disposed at the start
        // of the next frame.
        Art.WarmSome(WarmBudget);
        PartDone("art warming");
        // Runs once in 128 frames. With the 120-frame limit in DropStaleMeshes, a mesh gives up
        // its buffers between 121 and 248 frames after it was last drawn.
        if ((frame & 127) == 0) DropStaleMeshes();
        PartDone("mesh upkeep");
    }

    private void UseCamera(Camera cam)
    {
        var (min, max) = cam.WorldBounds;
        camLeft = min.X;
        camTop = max.Y;
        float viewH = max.Y - min.Y;
        // One scale serves both axes and comes from the height: a 1080-pixel view of 10 units
        // gives 108 pixels per unit. A view with no height falls back to 1, which avoids dividing
        // by zero.
        ppu = viewH > 0f ? height / viewH : 1f;
    }

    /// <summary>
    /// World y grows upwards and screen y downwards, hence top minus y. Depth is dropped, as order
    /// on screen comes from the sorted list.
    /// </summary>
    private Vector2 ToScreen(Vec3 p) => new((p.X - camLeft) * ppu, (camTop - p.Y) * ppu);

    /// <summary>
    /// The same mapping as ToScreen in matrix form for row vectors: x becomes x * ppu - camLeft *
    /// ppu. The two must be changed together, or meshes would slide against sprites and lines. It
    /// is built from the current camera fields at each read.
    /// </summary>
    private Matrix CameraMatrix => new(
        ppu, 0, 0, 0,
        0, -ppu, 0, 0,
        0, 0, 0, 0,
        -camLeft * ppu, camTop * ppu, 0, 1);

    // ---------------------------------------------------------------- colours

    /// <summary>An engine colour as a premultiplied MonoGame colour.</summary>
    public static XColor Premultiply(EColor c, float alphaScale = 1f)
    {
        // Alpha is scaled and clamped first, then multiplied into the colour: red 1 with alpha 0.5
        // gives red 0.5, alpha 0.5. AlphaBlend expects colours in this form; with straight ones,
        // faded edges would come out too bright.
        float a = Math.Clamp(c.a * alphaScale, 0f, 1f);
        return new XColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    /// <summary>
    /// Keeps alpha straight, unlike Premultiply; it is used for clear colours, which are written
    /// without blending.
    /// </summary>
    private static XColor ToXna(EColor c) => new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f));

    private static float FlashOf(Renderer r) => r.MaterialOrNull?.GetFloat(Material.FlashAmount) ?? 0f;

    // ---------------------------------------------------------------- sprites

    private void DrawSprite(SpriteRenderer s)
    {
        if (s.Color.a <= 0f) return;
        Span<Vec3> c = stackalloc Vec3[4];
        s.GetWorldCorners(c);
        var p0 = ToScreen(c[0]); var p1 = ToScreen(c[1]); var p2 = ToScreen(c[2]); var p3 = ToScreen(c[3]);
        // The longer of two neighbouring edges, in pixels, decides the size to bake at. A sprite
        // 100 pixels long gets step 14, a bake 128 pixels along its longer edge.
        float px = MathF.Max(Vector2.Distance(p0, p1), Vector2.Distance(p0, p3));
        if (px < 0.25f) return;
        // off screen: nothing to draw
        float minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)), maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        // Tests the box around the four corners, so a rotated sprite near the edge may pass
        // without showing. It comes before Art.Get so that sprites out of view are not baked or
        // marked as used.
        if (maxX < 0f || maxY < 0f || minX > width || minY > height) return;
        var baked = Art.Get(s.Sprite, px);
        if (baked is null) return;
        float u0 = baked.U0, u1 = baked.U1, vTop = baked.V0, vBottom = baked.V1;
        // Flipping swaps texture coordinates and leaves the corners alone, so position and winding
        // stay the same.
        if (s.FlipX) (u0, u1) = (u1, u0);
        if (s.FlipY) (vTop, vBottom) = (vBottom, vTop);
        var col = Premultiply(s.Color);
        int i = batch.Reserve(baked.Texture, BlendState.AlphaBlend, SamplerState.LinearClamp, FlashOf(s), 4, 6);
        // Corners run bottom left, bottom right, top right, top left, so the first two take the
        // lower texture edge. The vertices and indices written must match the 4 and 6 reserved.
        batch.Vertex(p0.X, p0.Y, col, u0, vBottom);
        batch.Vertex(p1.X, p1.Y, col, u1, vBottom);
        batch.Vertex(p2.X, p2.Y, col, u1, vTop);
        batch.Vertex(p3.X, p3.Y, col, u0, vTop);
        batch.QuadIndices(i, i + 1, i + 2, i + 3);
    }

    // ---------------------------------------------------------------- meshes

    private sealed class MeshGpu
    {
        public DynamicVertexBuffer? vb;
        public DynamicIndexBuffer? ib;
        public VertexPositionColorTexture[] staging = Array.Empty<VertexPositionColorTexture>();
        /// <summary>
        /// Marks buffers that hold nothing usable yet, so the first draw uploads.
        /// </summary>
        public int version = int.MinValue;
        public int vertexCount, indexCount;
        public int lastFrame;

        public void Dispose()
        {
            vb?.Dispose();
            ib?.Dispose();
        }
    }

    private void DrawMesh(MeshRenderer r)
    {
        var mesh = r.Mesh;
        // Returns before lastFrame is set, so a fully transparent mesh ages like one out of view
        // and in time loses its buffers to the spares.
        if (mesh is null || mesh.IndexCount == 0 || r.Color.a <= 0f) return;
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            // the buffers of a mesh no longer drawn serve a new one (uploaded afresh, as its version differs)
            if (spareMeshes.Count > 0)
            {
                gpu = spareMeshes.Pop();
                // Version numbers belong to each mesh, so the new mesh may have the very number
                // these buffers were last filled under. Without the reset it would then be drawn
                // with the previous mesh's geometry.
                gpu.version = int.MinValue;
            }
            else gpu = new MeshGpu();
            meshes[mesh] = gpu;
        }
        gpu.lastFrame = frame;
        if (gpu.version != mesh.Version) Upload(mesh, gpu);
        if (gpu.vb is null || gpu.ib is null || gpu.indexCount == 0) return;

        // White leaves the vertex colours and tint as they are, so it serves untextured meshes and
        // also those whose texture is not registered or could not be baked.
        Texture2D tex = Art.White;
        if (r.Texture is not null && ArtLibrary.TryGet(r.Texture, out var art))
        {
            float px = MathF.Max(art.Size.X, art.Size.Y) * ppu;
            // Asks for a texture of its own because mesh coordinates may run past 0..1 to repeat
            // it; on an atlas page they would run into neighbouring sprites.
            var baked = Art.Get(r.Texture, px, alone: true);
            if (baked is not null) tex = baked.Texture;
        }
        var sampler = r.Wrap == TextureWrap.Repeat ? SamplerState.LinearWrap : SamplerState.LinearClamp;
        var m = r.Transform.LocalToWorld;
        // Row vectors are multiplied from the left, so the local-to-world matrix comes first and
        // the camera second. Swapping them would scale and shift by the camera before placing the
        // mesh.
        var world = new Matrix(m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44) * CameraMatrix;
        var tint = r.Color;
        batch.DrawBuffers(gpu.vb, gpu.ib, gpu.vertexCount, gpu.indexCount / 3, tex, sampler, world,
            new Vector4(Math.Clamp(tint.r, 0f, 1f), Math.Clamp(tint.g, 0f, 1f), Math.Clamp(tint.b, 0f, 1f), Math.Clamp(tint.a, 0f, 1f)), FlashOf(r));
    }

    private void Upload(Mesh mesh, MeshGpu gpu)
    {
        int n = mesh.VertexCount, k = mesh.IndexCount;
        // Recorded before the early return below, so an empty mesh is not tried again each frame
        // until its version changes.
        gpu.version = mesh.Version;
        gpu.vertexCount = n;
        gpu.indexCount = k;
        if (n == 0 || k == 0) return;
        if (gpu.staging.Length < n) gpu.staging = new VertexPositionColorTexture[Math.Max(n, gpu.staging.Length * 2)];
        var v = mesh.Vertices;
        var uv = mesh.UV;
        var col = mesh.Colors;
        // Colours are optional: an array of a different length than the vertices is ignored and
        // white is used. UV has no such fallback and needs an entry for each vertex.
        bool hasCol = col.Length == n;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref gpu.staging[i];
            s.Position = new Vector3(v[i].X, v[i].Y, v[i].Z);
            // Mesh coordinates have v = 0 at the bottom, while baked textures store the top row
            // first, so v = 0.25 becomes 0.75.
            s.TextureCoordinate = new Vector2(uv[i].X, 1f - uv[i].Y);
            s.Color = hasCol ? Premultiply(col[i]) : XColor.White;
        }
        if (gpu.vb is null || gpu.vb.VertexCount < n)
        {
            gpu.vb?.Dispose();
            // Capacity goes up in powers of two, so a slowly growing mesh does not need new
            // buffers at each change: 100 vertices get room for 128. The floor is 64 vertices, and
            // for indices 192 rounds up to 256. Buffers are never shrunk.
            int cap = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(n, 64));
            gpu.vb = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, cap, BufferUsage.WriteOnly);
        }
        if (gpu.ib is null || gpu.ib.IndexCount < k)
        {
            gpu.ib?.Dispose();
            int cap = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(k, 192));
            gpu.ib = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, cap, BufferUsage.WriteOnly);
        }
        // Discard lets the driver hand out fresh memory instead of waiting for the GPU to finish
        // with the old contents. That is sound because everything the draw will read is rewritten
        // here.
        gpu.vb.SetData(gpu.staging, 0, n, SetDataOptions.Discard);
        SetIndices(gpu.ib, mesh.Triangles);
    }

    /// <summary>
    /// One array serves all meshes, because it is only a stop between the mesh's span and SetData,
    /// which takes an array.
    /// </summary>
    private int[] indexStaging = new int[192];

    private void SetIndices(DynamicIndexBuffer ib, ReadOnlySpan<int> tris)
    {
        if (indexStaging.Length < tris.Length) indexStaging = new int[Math.Max(tris.Length, indexStaging.Length * 2)];
        tris.CopyTo(indexStaging);
        ib.SetData(indexStaging, 0, tris.Length, SetDataOptions.Discard);
    }

    private void DropStaleMeshes()
    {
        staleMeshes.Clear();
        foreach (var kv in meshes)
            if (frame - kv.Value.lastFrame > 120) staleMeshes.Add(kv.Key);
        foreach (var m in staleMeshes)
        {
            var gpu = meshes[m];
            meshes.Remove(m);
            if (spareMeshes.Count < MaxSpareMeshes) spareMeshes.Push(gpu);
            else gpu.Dispose();
        }
        // Emptied again after use so that this list does not keep dropped meshes alive until the
        // next sweep.
        staleMeshes.Clear();
    }

    // ---------------------------------------------------------------- strips (lines, bolts, debug)

    private void EnsureStrip(int n)
    {
        // At least doubles when it grows, so longer and longer lines cause few reallocations. Fill
        // and DrawStrip do not check lengths; their callers have to come through here first.
        if (stripPoints.Length >= n) return;
        int cap = Math.Max(n, stripPoints.Length * 2);
        Array.Resize(ref stripPoints, cap);
        Array.Resize(ref stripWidths, cap);
        Array.Resize(ref stripColors, cap);
    }

    /// <summary>
    /// Draws the strip through <see cref="stripPoints"/> (screen pixels) with a full width and a
    /// colour per point, plus <paramref name="feather"/> pixels of fade on each side, mitred at
    /// the joints.
    /// </summary>
    private void DrawStrip(int n, float feather, BlendState blend)
    {
        if (n < 2) return;
        // Caps one strip at 4095 points, or 16380 vertices at four a point. Points beyond that are
        // not drawn.
        n = Math.Min(n, 16384 / 4 - 1);
        int first = batch.Reserve(Art.White, blend, SamplerState.LinearClamp, 0f, n * 4, (n - 1) * 18);
        for (int i = 0; i < n; i++)
        {
            var p = stripPoints[i];
            // The end points have one neighbour only, so they borrow the direction of their single
            // segment and get a square end.
            var dPrev = i > 0 ? Dir(stripPoints[i - 1], p) : Dir(p, stripPoints[i + 1]);
            var dNext = i < n - 1 ? Dir(p, stripPoints[i + 1]) : dPrev;
            var t = dPrev + dNext;
            // When the strip doubles straight back, the two directions cancel out and normalising
            // their sum would give NaN, so the incoming direction is used.
            t = t.LengthSquared() > 1e-8f ? Vector2.Normalize(t) : dPrev;
            var normal = new Vector2(-t.Y, t.X);
            var nPrev = new Vector2(-dPrev.Y, dPrev.X);
            float d = Vector2.Dot(normal, nPrev);
            // The dot product is the cosine of half the turn, and dividing by it keeps the strip's
            // width constant through the joint: a 90 degree turn gives 0.707 and a factor of 1.41.
            // From a 120 degree turn on, the factor is held at 2, so sharp corners do not shoot
            // out into spikes.
            float miter = d > 0.5f ? 1f / d : 2f;
            float half = stripWidths[i] * 0.5f;
            var col = stripColors[i];
            if (half < 0.5f)
            {
                // thinner than a pixel: keep a pixel of geometry and fade it instead
                col *= MathF.Max(half * 2f, 0f);
                // A 0.4 pixel line has half 0.2, so its colour is scaled by 0.4 and it is drawn
                // one pixel wide. Scaling all four channels is right because the colour is
                // premultiplied.
                half = 0.5f;
            }
            var inner = normal * (half * miter);
            var outer = normal * ((half + feather) * miter);
            // Four vertices across each point: clear, coloured, coloured, clear. Interpolation
            // between them makes the soft edge, and the index loop below depends on this order.
            batch.Vertex(p.X + outer.X, p.Y + outer.Y, XColor.Transparent, 0.5f, 0.5f);
            batch.Vertex(p.X + inner.X, p.Y + inner.Y, col, 0.5f, 0.5f);
            batch.Vertex(p.X - inner.X, p.Y - inner.Y, col, 0.5f, 0.5f);
            batch.Vertex(p.X - outer.X, p.Y - outer.Y, XColor.Transparent, 0.5f, 0.5f);
        }
        for (int i = 0; i + 1 < n; i++)
        {
            int a = first + i * 4, b = a + 4;
            // Three quads a segment: the fade on one side, the solid body, and the fade on the
            // other. That is where the 18 indices per segment come from.
            batch.QuadIndices(a, b, b + 1, a + 1);
            batch.QuadIndices(a + 1, b + 1, b + 2, a + 2);
            batch.QuadIndices(a + 2, b + 2, b + 3, a + 3);
        }
    }

    private static Vector2 Dir(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l = d.Length();
        // Coincident points have no direction; pointing right stands in for it and avoids dividing
        // by zero.
        return l > 1e-6f ? d / l : new Vector2(1f, 0f);
    }

    private void DrawLine(LineRenderer l)
    {
        int n = l.PositionCount;
        if (n < 2) return;
        EnsureStrip(n);
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            stripPoints[i] = ToScreen(l.GetWorldPosition(i));
            if (i > 0) total += Vector2.Distance(stripPoints[i - 1], stripPoints[i]);
        }
        float run = 0f;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) run += Vector2.Distance(stripPoints[i - 1], stripPoints[i]);
            // Width and colour follow the length covered, not the point index: points at 0, 30 and
            // 100 pixels get 0, 0.3 and 1. This needs the total first, hence the two loops. If all
            // points coincide, the index is used instead.
            float f = total > 0f ? run / total : i / (float)(n - 1);
            stripWidths[i] = (l.StartWidth + (l.EndWidth - l.StartWidth) * f) * ppu;
            stripColors[i] = Premultiply(EColor.Lerp(l.StartColor, l.EndColor, f));
        }
        // Baked for the line's wider end, not its length. If the sprite is unknown or cannot be
        // baked, the line falls back to a plain strip.
        if (l.Texture is not null && Art.Get(l.Texture, MathF.Max(l.StartWidth, l.EndWidth) * ppu) is { } baked)
            DrawTexturedStrip(n, baked, total);
        else
            DrawStrip(n, 1f, BlendState.AlphaBlend);
    }

    /// <summary>A strip with the sprite stretched once along its length (no feathering).</summary>
    private void DrawTexturedStrip(int n, BakedArt baked, float total)
    {
        n = Math.Min(n, 16384 / 2 - 1);
        int first = batch.Reserve(baked.Texture, BlendState.AlphaBlend, SamplerState.LinearClamp, 0f, n * 2, (n - 1) * 6);
        float run = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = stripPoints[i];
            if (i > 0) run += Vector2.Distance(stripPoints[i - 1], p);
            var d = i < n - 1 ? Dir(p, stripPoints[i + 1]) : Dir(stripPoints[i - 1], p);
            var normal = new Vector2(-d.Y, d.X) * (stripWidths[i] * 0.5f);
            // Stays between the sprite's own U0 and U1, because it may share an atlas page with
            // others.
            float u = baked.U0 + (baked.U1 - baked.U0) * (total > 0f ? run / total : 0f);
            batch.Vertex(p.X + normal.X, p.Y + normal.Y, stripColors[i], u, baked.V0);
            batch.Vertex(p.X - normal.X, p.Y - normal.Y, stripColors[i], u, baked.V1);
        }
        for (int i = 0; i + 1 < n; i++)
        {
            int a = first + i * 2;
            batch.QuadIndices(a, a + 2, a + 3, a + 1);
        }
    }

    private readonly Vec3[] forkPoints = new Vec3[LightningBoltRenderer.ForkPoints];

    /// <summary>
    /// A bolt: a wide faint halo and a tighter glow under a bright core with a white-hot
    /// centre, all added to what lies below; the forks the same, thinner and tapering away.
    /// </summary>
    private void DrawBolt(LightningBoltRenderer b)
    {
        var pts = b.Points;
        int n = pts.Length;
        if (n < 2) return;
        // Sized once for both the bolt and its forks, so the fork loop can write its points
        // without checking.
        EnsureStrip(Math.Max(n, LightningBoltRenderer.ForkPoints));
        for (int i = 0; i < n; i++) stripPoints[i] = ToScreen(pts[i]);
        // The main bolt goes into the batch in full before the forks overwrite stripPoints.
        BoltPasses(b, n, 1f, taper: false);
        for (int f = 0; f < b.ForkSlots; f++)
        {
            if (!b.TryGetFork(f, forkPoints)) continue;
            for (int k = 0; k < forkPoints.Length; k++) stripPoints[k] = ToScreen(forkPoints[k]);
            BoltPasses(b, forkPoints.Length, 0.5f, taper: true);
        }
    }

    private void BoltPasses(LightningBoltRenderer b, int n, float scale, bool taper)
    {
        if (b.GlowColor.a > 0f && b.GlowWidth > 0f)
        {
            float glow = b.GlowWidth * ppu * scale;
            // With a glow of 100 pixels, the halo is a 12 pixel body with 50 pixels of fade on
            // each side, and the tighter glow is 20 pixels with 18 on each side.
            BoltFill(n, glow * 0.12f, Premultiply(b.GlowColor, 0.45f), taper);
            DrawStrip(n, glow * 0.5f, GeometryBatch.Additive);
            BoltFill(n, glow * 0.2f, Premultiply(b.GlowColor), taper);
            DrawStrip(n, glow * 0.18f, GeometryBatch.Additive);
        }
        float core = MathF.Max(b.Width * ppu * scale, 1f);
        BoltFill(n, core, Premultiply(b.Color), taper);
        DrawStrip(n, 1.2f, GeometryBatch.Additive);
        // White takes the bolt's alpha, so the hot centre fades out together with the rest.
        BoltFill(n, core * 0.4f, Premultiply(EColor.White, b.Color.a), taper);
        DrawStrip(n, 0.8f, GeometryBatch.Additive);
    }

    /// <summary>One width and colour along the strip, narrowing to a third at its end with <paramref name="taper"/>.</summary>
    private void BoltFill(int n, float w, XColor c, bool taper)
    {
        Fill(n, w, c);
        // The taper divides by n - 1, so a single point keeps its plain width.
        if (!taper || n < 2) return;
        for (int i = 0; i < n; i++) stripWidths[i] = w * (1f - 0.67f * i / (n - 1));
    }

    private void Fill(int n, float w, XColor c)
    {
        for (int i = 0; i < n; i++) { stripWidths[i] = w; stripColors[i] = c; }
    }

    private void DrawDebug(DebugDraw debug)
    {
        var lines = debug.Lines;
        EnsureStrip(2);
        for (int i = 0; i < lines.Length; i++)
        {
            ref readonly var l = ref lines[i];
            stripPoints[0] = ToScreen(new Vec3(l.a, 0f));
            stripPoints[1] = ToScreen(new Vec3(l.b, 0f));
            // The width is in pixels and not scaled by ppu, so debug lines stay equally thin at
            // every zoom.
            Fill(2, 1.5f, Premultiply(l.color));
            DrawStrip(2, 0.75f, BlendState.AlphaBlend);
        }
    }

    // ---------------------------------------------------------------- particles

    private void DrawParticles(ParticleSystem ps)
    {
        var parts = ps.Particles;
        if (parts.Length == 0) return;
        Texture2D tex = Art.SoftDot;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (ps.Sprite is not null)
        {
            // One bake serves all particles of the system, at the largest starting size; those
            // that grow beyond it are drawn scaled up.
            float px = MathF.Max(ps.StartSize.max, 0.01f) * ppu;
            var baked = Art.Get(ps.Sprite, px);
            // A system that names a sprite which cannot be had draws nothing; the soft dot is only
            // for systems without a sprite.
            if (baked is null) return;
            tex = baked.Texture;
            u0 = baked.U0; v0 = baked.V0; u1 = baked.U1; v1 = baked.V1;
        }
        var blend = ps.Blend == ParticleBlend.Additive ? GeometryBatch.Additive : BlendState.AlphaBlend;
        bool stretched = ps.RenderMode == ParticleRenderMode.Stretched;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            if (p.color.a <= 0.002f || p.size <= 0f) continue;
            var centre = ToScreen(ps.WorldPosition(p));
            float half = p.size * 0.5f * ppu;
            var col = Premultiply(p.color);
            Vector2 ax, ay;
            if (stretched)
            {
                var v = ps.WorldVelocity(p);
                var dir = new Vector2(v.X, -v.Y);
                float speed = dir.Length();
                dir = speed > 1e-4f ? dir / speed : new Vector2(1f, 0f);
                // Length is the scaled size plus a share of the speed: size 0.2, scale 1, speed 5
                // and velocity scale 0.1 give 0.7 units, or 70 pixels at 100 per unit. A particle
                // at rest points right.
                float len = (p.size * ps.LengthScale + speed * ps.VelocityScale) * ppu;
                ax = dir * (len * 0.5f);
                ay = new Vector2(-dir.Y, dir.X) * half;
            }
            else
            {
                // Rotation is in degrees. The sign is turned because screen y points down, so a
                // positive angle still turns anticlockwise on screen.
                float a = -p.rotation * (MathF.PI / 180f);
                float cs = MathF.Cos(a), sn = MathF.Sin(a);
                ax = new Vector2(cs, sn) * half;
                ay = new Vector2(-sn, cs) * half;
            }
            // A cheap upper bound on how far a corner lies from the centre. An upright square with
            // half size 10 gives 20, so some particles just outside are still drawn but no visible
            // one is skipped.
            float reach = MathF.Abs(ax.X) + MathF.Abs(ax.Y) + MathF.Abs(ay.X) + MathF.Abs(ay.Y);
            if (centre.X < -reach || centre.Y < -reach || centre.X > width + reach || centre.Y > height + reach) continue;
            int k = batch.Reserve(tex, blend, SamplerState.LinearClamp, 0f, 4, 6);
            batch.Vertex(centre.X - ax.X - ay.X, centre.Y - ax.Y - ay.Y, col, u0, v0);
            batch.Vertex(centre.X + ax.X - ay.X, centre.Y + ax.Y - ay.Y, col, u1, v0);
            batch.Vertex(centre.X + ax.X + ay.X, centre.Y + ax.Y + ay.Y, col, u1, v1);
            batch.Vertex(centre.X - ax.X + ay.X, centre.Y - ax.Y + ay.Y, col, u0, v1);
            batch.QuadIndices(k, k + 1, k + 2, k + 3);
        }
    }

    // ---------------------------------------------------------------- text

    private void DrawWorldText(TextRenderer t)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Color.a <= 0f) return;
        var font = Fonts.Get(t.FontSize * ppu);
        if (font is null) return;
        var anchor = ToScreen(t.Transform.Position);
        var size = font.MeasureString(t.Text);
        // An empty box makes the anchor itself the reference: centred text starts half its width
        // to the left of it.
        var at = Align(t.Alignment, anchor.X, anchor.Y, 0f, 0f, size);
        DrawText(font, t.Text, at, Premultiply(t.Color), Premultiply(t.OutlineColor, t.Color.a), t.OutlineWidth * ppu);
    }

    /// <summary>Top-left of a text block of <paramref name="size"/> aligned in the box (x, y, w, h).</summary>
    private static Vector2 Align(TextAlign align, float x, float y, float w, float h, Vector2 size)
    {
        // The alignment value is read as row * 3 + column, so 5 means the right column of the
        // middle row. A reordered enum would break this. The result is rounded to whole pixels,
        // which keeps glyphs from being blurred between them.
        int col = (int)align % 3, row = (int)align / 3;
        float ax = col == 0 ? x : col == 1 ? x + (w - size.X) * 0.5f : x + w - size.X;
        float ay = row == 0 ? y : row == 1 ? y + (h - size.Y) * 0.5f : y + h - size.Y;
        return new Vector2(MathF.Round(ax), MathF.Round(ay));
    }

    private static readonly Vector2[] OutlineDirs =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private void DrawText(SpriteFontBase font, string text, Vector2 at, XColor color, XColor outline, float outlineWidth)
    {
        if (outlineWidth > 0.2f && outline.A > 0)
        {
            // The outline is the text drawn again in eight directions, with the real text last so
            // that it lies on top. Above 2.5 pixels a second ring at half the distance fills the
            // gap that would open between outline and glyph.
            foreach (var d in OutlineDirs) font.DrawText(batch, text, at + d * outlineWidth, outline);
            if (outlineWidth > 2.5f)
                foreach (var d in OutlineDirs) font.DrawText(batch, text, at + d * (outlineWidth * 0.5f), outline);
        }
        font.DrawText(batch, text, at, color);
    }

    // ---------------------------------------------------------------- overlay

    private void DrawOverlay(Overlay overlay)
    {
        clipDepth = 0;
        var full = new Rectangle(0, 0, width, height);
        batch.SetScissor(full);
        var items = overlay.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            switch (it.Kind)
            {
                case OverlayKind.Quad: DrawQuadItem(it); PartDone("overlay quads"); break;
                case OverlayKind.Text: DrawTextItem(it); PartDone("overlay text"); break;
                case OverlayKind.PushClip:
                {
                    var cur = clipDepth > 0 ? clipStack[clipDepth - 1] : full;
                    var r = new Rectangle((int)MathF.Floor(it.X), (int)MathF.Floor(it.Y), (int)MathF.Ceiling(it.Width), (int)MathF.Ceiling(it.Height));
                    // A nested clip can only narrow the current one: inside 0..100, a clip from 80
                    // with width 50 leaves 80..100.
                    r = Rectangle.Intersect(cur, r);
                    if (clipDepth == clipStack.Length) Array.Resize(ref clipStack, clipDepth * 2);
                    clipStack[clipDepth++] = r;
                    batch.SetScissor(r);
                    break;
                }
                case OverlayKind.PopClip:
                    // A pop without a matching push is ignored and leaves the full screen as the
                    // clip.
                    if (clipDepth > 0) clipDepth--;
                    batch.SetScissor(clipDepth > 0 ? clipStack[clipDepth - 1] : full);
                    break;
            }
        }
        batch.SetScissor(full);
    }

    private void DrawTextItem(in OverlayItem it)
    {
        if (string.IsNullOrEmpty(it.Text) || it.Color.a <= 0f) return;
        var font = Fonts.Get(it.FontSize);
        if (font is null) return;
        var color = Premultiply(it.Color);
        var outline = Premultiply(it.OutlineColor, it.Color.a);
        var size = font.MeasureString(it.Text);
        bool wraps = it.Wrap && it.Width > 0f && size.X > it.Width + 0.5f;
        if (!wraps && it.Text.IndexOf('\n') < 0)
        {
            DrawText(font, it.Text, Align(it.Align, it.X, it.Y, it.Width, it.Height, size), color, outline, it.OutlineWidth);
            return;
        }
        // several lines, each aligned on its own, the block aligned in the box
        PartDone("overlay text");
        // An unlimited width means that only the line breaks in the text split it.
        var lines = wrap.Lines(font, it.Text, wraps ? it.Width : float.PositiveInfinity);
        PartDone("overlay text wrapping");
        float lineHeight = font.LineHeight;
        // The block takes the box's width, so this alignment settles only the top. Each line is
        // then aligned across the box by its own measured width.
        var block = new Vector2(it.Width, lineHeight * lines.Length);
        var top = Align(it.Align, it.X, it.Y, it.Width, it.Height, block);
        // Keeps the column and sets the row to the top: 7 becomes 1. Each line's vertical place is
        // already fixed by top.Y and its index.
        var lineAlign = (TextAlign)((int)it.Align % 3);
        for (int i = 0; i < lines.Length; i++)
        {
            // Empty lines draw nothing but still take up their height, since the position comes
            // from the index.
            if (lines[i].Length == 0) continue;
            var lineSize = font.MeasureString(lines[i]);
            var at = Align(lineAlign, it.X, top.Y + i * lineHeight, it.Width, lineHeight, lineSize);
            DrawText(font, lines[i], at, color, outline, it.OutlineWidth);
        }
    }

    private void DrawQuadItem(in OverlayItem it)
    {
        if (it.Color.a <= 0f || it.Width <= 0f || it.Height <= 0f) return;
        float fill = Math.Clamp(float.IsFinite(it.Fill) ? it.Fill : 1f, 0f, 1f);
        if (fill <= 0f) return;
        var col = Premultiply(it.Color);
        float x0 = it.X, y0 = it.Y, x1 = it.X + it.Width, y1 = it.Y + it.Height;
        int firstVertex;

        BakedArt? baked = it.Sprite is null ? null : Art.Get(it.Sprite, MathF.Max(it.Width, it.Height));
        // A named sprite that cannot be had leaves the item out; only items without a sprite
        // become plain colour.
        if (it.Sprite is not null && baked is null) return;
        Texture2D tex = baked?.Texture ?? Art.White;
        float u0 = baked?.U0 ?? 0f, v0 = baked?.V0 ?? 0f, u1 = baked?.U1 ?? 1f, v1 = baked?.V1 ?? 1f;
        if (it.FlipX) (u0, u1) = (u1, u0);

        if (fill < 1f && it.FillMethod == FillMethod.Radial360)
        {
            firstVertex = RadialFill(tex, x0, y0, x1, y1, u0, v0, u1, v1, fill, col);
        }
        else
        {
            // the filled part: from the left, or from the bottom
            float cx0 = x0, cy0 = y0, cx1 = x1, cy1 = y1;
            if (fill < 1f)
            {
                // Only the clip box shrinks; the full rectangle still sets texture coordinates and
                // corners, so a bar is uncovered, not squeezed. At height 100 and fill 0.25, the
                // lowest 25 pixels show.
                if (it.FillMethod == FillMethod.Horizontal) cx1 = x0 + (x1 - x0) * fill;
                else cy0 = y1 - (y1 - y0) * fill;
            }
            float radius = MathF.Min(it.CornerRadius, MathF.Min(it.Width, it.Height) * 0.5f);
            if (baked is null && radius >= 0.5f)
                firstVertex = RoundedRect(x0, y0, x1, y1, radius, cx0, cy0, cx1, cy1, col);
            else
                firstVertex = ClippedRect(tex, x0, y0, x1, y1, u0, v0, u1, v1, cx0, cy0, cx1, cy1, col);
        }
        // Rotation is applied to vertices already in the batch, so it has to come last. The pivot
        // is taken from the whole rectangle, so a bar turns about the same point however full it
        // is.
        if (it.Rotation != 0f && firstVertex >= 0)
            batch.RotateSince(firstVertex, new Vector2(x0 + it.Width * it.PivotX, y0 + it.Height * it.PivotY), -it.Rotation);
    }

    /// <summary>A textured rectangle cut to a clip box; returns the first vertex index, or -1 when nothing shows.</summary>
    private int ClippedRect(Texture2D tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1,
        float cx0, float cy0, float cx1, float cy1, XColor col)
    {
        float ax0 = MathF.Max(x0, cx0), ay0 = MathF.Max(y0, cy0), ax1 = MathF.Min(x1, cx1), ay1 = MathF.Min(y1, cy1);
        if (ax1 <= ax0 || ay1 <= ay0) return -1;
        float w = x1 - x0, h = y1 - y0;
        // Texture coordinates are cut in the same proportion as the rectangle: losing the right
        // half also drops the right half of the sprite. Swapped coordinates from a flip work the
        // same way.
        float su0 = u0 + (u1 - u0) * ((ax0 - x0) / w), su1 = u0 + (u1 - u0) * ((ax1 - x0) / w);
        float sv0 = v0 + (v1 - v0) * ((ay0 - y0) / h), sv1 = v0 + (v1 - v0) * ((ay1 - y0) / h);
        int i = batch.Reserve(tex, BlendState.AlphaBlend, SamplerState.LinearClamp, 0f, 4, 6);
        batch.Vertex(ax0, ay0, col, su0, sv0);
        batch.Vertex(ax1, ay0, col, su1, sv0);
        batch.Vertex(ax1, ay1, col, su1, sv1);
        batch.Vertex(ax0, ay1, col, su0, sv1);
        batch.QuadIndices(i, i + 1, i + 2, i + 3);
        return i;
    }

    /// <summary>A rounded rectangle in nine pieces of the anti-aliased disc, cut to a clip box.</summary>
    private int RoundedRect(float x0, float y0, float x1, float y1, float r, float cx0, float cy0, float cx1, float cy1, XColor col)
    {
        var disc = Art.Disc;
        int first = -1;
        Span<float> xs = stackalloc float[] { x0, x0 + r, x1 - r, x1 };
        Span<float> ys = stackalloc float[] { y0, y0 + r, y1 - r, y1 };
        // The corners take the disc's four quarters, while the edges and the middle stretch its
        // centre line, where u or v stays at 0.5.
        Span<float> us = stackalloc float[] { 0f, 0.5f, 0.5f, 1f };
        for (int row = 0; row < 3; row++)
            for (int c = 0; c < 3; c++)
            {
                // When the radius is half the width or height, the middle column or row has no
                // size. A 20 by 20 box with radius 10 is made of the four corners alone.
                if (xs[c + 1] - xs[c] <= 0f || ys[row + 1] - ys[row] <= 0f) continue;
                int k = ClippedRect(disc, xs[c], ys[row], xs[c + 1], ys[row + 1], us[c], us[row], us[c + 1], us[row + 1], cx0, cy0, cx1, cy1, col);
                // Remembers the first piece that shows, since pieces clipped away return -1. The
                // caller rotates everything from that vertex on.
                if (first < 0) first = k;
            }
        return first;
    }

    /// <summary>The part of a rectangle swept clockwise from the top by <paramref name="fill"/> of a turn.</summary>
    private int RadialFill(Texture2D tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, float fill, XColor col)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f, hw = (x1 - x0) * 0.5f, hh = (y1 - y0) * 0.5f;
        // angles clockwise from straight up; the corners come at these turns
        float cornerA = MathF.Atan2(hw, hh);
        Span<float> corners = stackalloc float[] { cornerA, MathF.PI - cornerA, MathF.PI + cornerA, 2f * MathF.PI - cornerA };
        float end = fill * 2f * MathF.PI;
        // Enough for the worst case: the centre, the start, four corners and the end make 7
        // vertices and 5 triangles.
        int centre = batch.Reserve(tex, BlendState.AlphaBlend, SamplerState.LinearClamp, 0f, 8, 18);
        batch.Vertex(cx, cy, col, (u0 + u1) * 0.5f, (v0 + v1) * 0.5f);
        int count = 0;
        void Edge(float a)
        {
            float dx = MathF.Sin(a), dy = -MathF.Cos(a);
            // Follows the ray from the centre until it meets the nearer pair of sides. A ray
            // parallel to a pair never meets it, so that distance is made huge and the other one
            // wins.
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            float px = cx + dx * t, py = cy + dy * t;
            batch.Vertex(px, py, col, u0 + (u1 - u0) * ((px - x0) / (x1 - x0)), v0 + (v1 - v0) * ((py - y0) / (y1 - y0)));
            count++;
        }
        Edge(0f);
        // Corners already passed are added so that the fan follows the outline instead of cutting
        // across it. Half a turn on a square gives points at 0, 45, 135 and 180 degrees, so three
        // triangles.
        foreach (var c in corners) if (c < end) Edge(c);
        Edge(end);
        for (int i = 1; i < count; i++) batch.Triangle(centre, centre + i, centre + i + 1);
        return centre;
    }

    public void Dispose()
    {
        // Buffers are either in use here or waiting among the spares, so both collections have to
        // be emptied.
        foreach (var g in meshes.Values) g.Dispose();
        meshes.Clear();
        while (spareMeshes.Count > 0) spareMeshes.Pop().Dispose();
        Art.Dispose();
        batch.Dispose();
    }
}
