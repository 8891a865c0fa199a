using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vantorra.Desktop.Rendering;

/// <summary>
/// Collects textured, coloured triangles in screen pixels (y down) and draws them in as few
/// calls as the texture, blend and flash changes allow. Colours are premultiplied. Also the
/// target of FontStashSharp's glyph quads, so text sorts and clips with everything else.
/// Buffers are kept between frames; drawing allocates nothing.
/// </summary>
public sealed class GeometryBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 16384;
    private const int MaxIndices = MaxVertices * 3;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] indices = new short[MaxIndices];
    private int vertexCount, indexCount;

    private Texture2D? texture;
    private BlendState blend = BlendState.AlphaBlend;
    private SamplerState sampler = SamplerState.LinearClamp;
    private float flash;
    private Matrix projection;

    public static readonly BlendState Additive = new()
    {
        Name = "PremultipliedAdditive",
        ColorSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true, MultiSampleAntiAlias = false };

    public GeometryBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice => device;

    public void Dispose() => effect.Dispose();
    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame on the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height)
    {
        projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, -1, 1);
        vertexCount = indexCount = 0;
        DrawCalls = 0;
        texture = null;
        blend = BlendState.AlphaBlend;
        sampler = SamplerState.LinearClamp;
        flash = 0f;
        device.RasterizerState = Scissored;
        device.DepthStencilState = DepthStencilState.None;
        device.ScissorRectangle = new Rectangle(0, 0, width, height);
    }

    /// <summary>Draws what is collected.</summary>
    public void Flush()
    {
        if (indexCount == 0 || texture is null) { vertexCount = indexCount = 0; return; }
        device.BlendState = blend;
        device.SamplerStates[0] = sampler;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = projection;
        effect.Texture = texture;
        effect.DiffuseColor = Vector3.One;
        effect.Alpha = 1f;
        ApplyFlash(effect, flash);
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        DrawCalls++;
        vertexCount = indexCount = 0;
    }

    /// <summary>
    /// Blends drawn colours towards white by <paramref name="amount"/> through the effect's fog,
    /// which the effect mixes in premultiplied form (lerp(colour, fogColour × alpha, amount)).
    /// </summary>
    internal static void ApplyFlash(BasicEffect e, float amount)
    {
        if (amount > 0.001f)
        {
            e.FogEnabled = true;
            e.FogColor = Vector3.One;
            // with every vertex at view depth 0 the fog factor is start / (start - end)
            float a = MathF.Min(amount, 1f);
            e.FogStart = a;
            e.FogEnd = a - 1f;
        }
        else e.FogEnabled = false;
    }

    /// <summary>Draws a mesh from vertex and index buffers with a world matrix, flushing first.</summary>
    public void DrawBuffers(VertexBuffer vb, IndexBuffer ib, int vertexCount, int primitiveCount, Texture2D tex, SamplerState samplerState, Matrix world, Vector4 tint, float flashAmount)
    {
        Flush();
        device.BlendState = BlendState.AlphaBlend;
        device.SamplerStates[0] = samplerState;
        device.SetVertexBuffer(vb);
        device.Indices = ib;
        effect.World = world;
        effect.View = Matrix.Identity;
        effect.Projection = projection;
        effect.Texture = tex;
        effect.DiffuseColor = new Vector3(tint.X, tint.Y, tint.Z);
        effect.Alpha = tint.W;
        ApplyFlash(effect, flashAmount);
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, primitiveCount);
        DrawCalls++;
        device.SetVertexBuffer(null);
        device.Indices = null;
    }

    /// <summary>Changes the clip rectangle (flushes what was collected under the old one).</summary>
    public void SetScissor(Rectangle r)
    {
        if (device.ScissorRectangle == r) return;
        Flush();
        device.ScissorRectangle = r;
    }

    /// <summary>Makes room for the given vertices and indices under a texture and blend; returns the first vertex index.</summary>
    public int Reserve(Texture2D tex, BlendState blendState, SamplerState samplerState, float flashAmount, int nVerts, int nIndices)
    {
        if (!ReferenceEquals(tex, texture) || !ReferenceEquals(blendState, blend) || !ReferenceEquals(samplerState, sampler)
            || flashAmount != flash || vertexCount + nVerts > MaxVertices || indexCount + nIndices > MaxIndices)
        {
            Flush();
            texture = tex;
            blend = blendState;
            sampler = samplerState;
            flash = flashAmount;
        }
        return vertexCount;
    }

    public void Vertex(float x, float y, Color c, float u, float v)
    {
        ref var vx = ref vertices[vertexCount++];
        vx.Position = new Vector3(x, y, 0f);
        vx.Color = c;
        vx.TextureCoordinate = new Vector2(u, v);
    }

    /// <summary>Turns the vertices added since <paramref name="first"/> by <paramref name="radians"/> about a point (clockwise on screen for positive angles).</summary>
    public void RotateSince(int first, Vector2 pivot, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        for (int i = Math.Max(first, 0); i < vertexCount; i++)
        {
            ref var v = ref vertices[i];
            float x = v.Position.X - pivot.X, y = v.Position.Y - pivot.Y;
            v.Position = new Vector3(pivot.X + x * c - y * s, pivot.Y + x * s + y * c, 0f);
        }
    }

    public void Index(int i) => indices[indexCount++] = (short)i;

    public void Triangle(int a, int b, int c)
    {
        indices[indexCount++] = (short)a;
        indices[indexCount++] = (short)b;
        indices[indexCount++] = (short)c;
    }

    /// <summary>Two triangles over vertices a, b, c, d in order round the quad.</summary>
    public void QuadIndices(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>An axis-aligned textured rectangle.</summary>
    public void Rect(Texture2D tex, BlendState b, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
    {
        int i = Reserve(tex, b, SamplerState.LinearClamp, 0f, 4, 6);
        Vertex(x0, y0, c, u0, v0);
        Vertex(x1, y0, c, u1, v0);
        Vertex(x1, y1, c, u1, v1);
        Vertex(x0, y1, c, u0, v1);
        QuadIndices(i, i + 1, i + 2, i + 3);
    }

    // FontStashSharp hands over each glyph as a quad already placed in screen pixels.
    void IFontStashRenderer2.DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        int i = Reserve(tex, BlendState.AlphaBlend, SamplerState.LinearClamp, 0f, 4, 6);
        vertices[vertexCount++] = Flat(topLeft);
        vertices[vertexCount++] = Flat(topRight);
        vertices[vertexCount++] = Flat(bottomRight);
        vertices[vertexCount++] = Flat(bottomLeft);
        QuadIndices(i, i + 1, i + 2, i + 3);
    }

    private static VertexPositionColorTexture Flat(in VertexPositionColorTexture v)
        => new(new Vector3(v.Position.X, v.Position.Y, 0f), v.Color, v.TextureCoordinate);
}
