using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>One vertex of a UI mesh: a position in the graphic's local space, a colour and a texture coordinate.</summary>
public record struct UIVertex(Vector3 Position, Color Color, Vector2 Uv0)
{
    public static UIVertex Simple => new(Vector3.Zero, Color.White, Vector2.Zero);
}

/// <summary>The triangles a graphic draws, in its local space.</summary>
public sealed class UiMesh
{
    public List<UIVertex> Vertices { get; } = new();
    public List<int> Indices { get; } = new();

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }
}

/// <summary>What a graphic fills when it builds its mesh.</summary>
public sealed class VertexHelper
{
    private readonly UiMesh _mesh;

    public VertexHelper(UiMesh mesh) => _mesh = mesh;

    public VertexHelper() : this(new UiMesh())
    {
    }

    public int CurrentVertCount => _mesh.Vertices.Count;
    public int CurrentIndexCount => _mesh.Indices.Count;

    public void Clear() => _mesh.Clear();

    public void AddVert(Vector3 position, Color color, Vector2 uv0) => _mesh.Vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex v) => _mesh.Vertices.Add(v);

    public void AddTriangle(int a, int b, int c)
    {
        var n = _mesh.Vertices.Count;
        if ((uint)a >= n || (uint)b >= n || (uint)c >= n)
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) refers past the {n} vertices added.");
        _mesh.Indices.Add(a);
        _mesh.Indices.Add(b);
        _mesh.Indices.Add(c);
    }

    /// <summary>Four vertices in order around the quad, two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        var start = CurrentVertCount;
        for (var i = 0; i < 4; i++) AddVert(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>The vertices as a triangle list: one entry per index, in index order.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in _mesh.Indices) stream.Add(_mesh.Vertices[i]);
    }

    /// <summary>Appends the vertices and the indices that use them.</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        var start = _mesh.Vertices.Count;
        _mesh.Vertices.AddRange(verts);
        foreach (var i in indices) _mesh.Indices.Add(start + i);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _mesh.Vertices[i];

    public void SetUIVertex(UIVertex vertex, int i) => _mesh.Vertices[i] = vertex;

    public UiMesh Mesh => _mesh;
}
