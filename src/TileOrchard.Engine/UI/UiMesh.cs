using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Vertices and triangle indices a graphic builds in its local space (canvas units, y up, origin at the
/// pivot). Reused between frames, so steady drawing allocates nothing.
/// </summary>
public sealed class UiMesh
{
    private Vertex[] _vertices = new Vertex[64];
    private int[] _indices = new int[96];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear() { VertexCount = 0; IndexCount = 0; }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = new Vertex(position, uv, color);
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    /// <summary>A quad with corners (min x, min y), (min x, max y), (max x, max y), (max x, min y) and the
    /// triangles (0, 1, 2), (2, 3, 0). UVs follow the same corners, so a "min" v may be larger than a "max" v.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        int i = AddVertex(min, uvMin, color);
        AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        AddVertex(max, uvMax, color);
        AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>Expands the indexed mesh into a triangle list in viewport pixels and draws it.</summary>
    internal void Draw(RenderContext context, TextureHandle texture, in Matrix3x2 toScreen)
    {
        if (IndexCount == 0) return;
        var dst = context.Scratch(IndexCount);
        for (int i = 0; i < IndexCount; i++)
        {
            var v = _vertices[_indices[i]];
            v.Position = Vector2.Transform(v.Position, toScreen);
            dst[i] = v;
        }
        context.Renderer.DrawTriangles(texture, dst);
    }
}
