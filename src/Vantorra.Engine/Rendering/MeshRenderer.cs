namespace Vantorra.Engine.Rendering;

public enum TextureWrap : byte { Clamp, Repeat }

/// <summary>
/// A mesh the game rebuilds at run time: vertices, triangles (three vertex indices each),
/// texture coordinates and vertex colours. Buffers grow and are reused; every change bumps
/// <see cref="Version"/>, so the host uploads it again only when it changed.
/// </summary>
public sealed class Mesh
{
    private Vec3[] vertices = Array.Empty<Vec3>();
    private Vec2[] uvs = Array.Empty<Vec2>();
    private Color[] colors = Array.Empty<Color>();
    private int[] triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    /// <summary>True when vertex colours were set; otherwise every vertex is white.</summary>
    public bool HasColors { get; private set; }
    public int Version { get; private set; }

    public ReadOnlySpan<Vec3> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vec2> UV => uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<Color> Colors => HasColors ? colors.AsSpan(0, VertexCount) : ReadOnlySpan<Color>.Empty;
    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, IndexCount);

    /// <summary>Drops all geometry (the buffers are kept).</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        HasColors = false;
        Version++;
    }

    /// <summary>Sets the vertices; texture coordinates and colours beyond the old count read as zero and white until set.</summary>
    public void SetVertices(ReadOnlySpan<Vec3> source)
    {
        EnsureVertexCapacity(source.Length);
        source.CopyTo(vertices);
        if (source.Length > VertexCount)
        {
            uvs.AsSpan(VertexCount, source.Length - VertexCount).Clear();
            colors.AsSpan(VertexCount, source.Length - VertexCount).Fill(Color.White);
        }
        VertexCount = source.Length;
        Version++;
    }

    public void SetUVs(ReadOnlySpan<Vec2> source)
    {
        EnsureVertexCapacity(source.Length);
        source.CopyTo(uvs);
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color> source)
    {
        EnsureVertexCapacity(source.Length);
        source.CopyTo(colors);
        HasColors = source.Length > 0;
        Version++;
    }

    /// <summary>Sets the triangle list; every index must name an existing vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> source)
    {
        if (source.Length % 3 != 0) throw new ArgumentException($"mesh \"{Name}\": {source.Length} indices is not a whole number of triangles");
        for (int i = 0; i < source.Length; i++)
            if ((uint)source[i] >= (uint)VertexCount)
                throw new ArgumentException($"mesh \"{Name}\": index {source[i]} at {i} is outside the {VertexCount} vertices");
        if (triangles.Length < source.Length) triangles = new int[source.Length];
        source.CopyTo(triangles);
        IndexCount = source.Length;
        Version++;
    }

    /// <summary>Tells the host that buffers changed through other means.</summary>
    public void MarkChanged() => Version++;

    private void EnsureVertexCapacity(int n)
    {
        if (vertices.Length >= n) return;
        int cap = Math.Max(n, vertices.Length * 2);
        Array.Resize(ref vertices, cap);
        Array.Resize(ref uvs, cap);
        int old = colors.Length;
        Array.Resize(ref colors, cap);
        colors.AsSpan(old).Fill(Color.White);
    }
}

/// <summary>Draws a <see cref="Mesh"/> in its object's space with a texture from the <see cref="ArtLibrary"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
    /// <summary>Sprite used as the texture (texture coordinates 0..1 span it once); null draws vertex colours only.</summary>
    public string? Texture { get; set; }
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    public Color Color { get; set; } = Color.White;
}
