using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>
/// Triangles over vertices with normals, texture coordinates and optional colours. A triangle's front is the side
/// its outward normal cross(b - a, c - a) points to (clockwise seen from the front in the left-handed frame).
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private Vector4[] _tangents = [];
    private Vector4[] _uvs2 = [];
    private Vector4[] _uvs3 = [];
    private int[] _triangles = [];
    // Where each sub-mesh starts in the triangle list; empty for a mesh of one sub-mesh.
    private int[] _subMeshStarts = [];

    public Mesh(string name = "Mesh") : base(name)
    {
    }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Changed(); RecalculateBounds(); }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; Changed(); }
    }

    public Vector2[] Uvs
    {
        get => _uvs;
        set { _uvs = value ?? []; Changed(); }
    }

    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? []; Changed(); }
    }

    /// <summary>Four numbers per vertex; shaders read them as "vertexTangent" (the motion blur keeps last frame's positions here).</summary>
    public Vector4[] Tangents
    {
        get => _tangents;
        set { _tangents = value ?? []; Changed(); }
    }

    /// <summary>A second set of four numbers per vertex (texture channel 1); shaders read it as "vertexTexCoord2".</summary>
    public Vector4[] Uvs2
    {
        get => _uvs2;
        set { _uvs2 = value ?? []; Changed(); }
    }

    /// <summary>A third set of four numbers per vertex (texture channel 2); shaders read it as "vertexTexCoord3" at location 6.</summary>
    public Vector4[] Uvs3
    {
        get => _uvs3;
        set { _uvs3 = value ?? []; Changed(); }
    }

    /// <summary>Vertex indices, three per triangle; every index must name a vertex.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException($"Triangle indices come in threes; got {value.Length}.", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException($"Triangle index {i} is out of range for {_vertices.Length} vertices.", nameof(value));
            _triangles = value;
            _subMeshStarts = [];
            Changed();
        }
    }

    /// <summary>The number of sub-meshes: index runs of <see cref="Triangles"/>, one per material slot; a plain mesh has one.</summary>
    public int SubMeshCount => Math.Max(1, _subMeshStarts.Length);

    /// <summary>Sets the triangles as consecutive sub-meshes, in order; <see cref="Triangles"/> becomes their concatenation.</summary>
    public void SetSubMeshes(IReadOnlyList<int[]> subMeshes)
    {
        ArgumentNullException.ThrowIfNull(subMeshes);
        var starts = new int[subMeshes.Count];
        var all = new List<int>();
        for (var i = 0; i < subMeshes.Count; i++)
        {
            starts[i] = all.Count;
            all.AddRange(subMeshes[i] ?? []);
        }
        Triangles = all.ToArray();
        _subMeshStarts = starts;
    }

    /// <summary>The vertex indices of one sub-mesh.</summary>
    public int[] GetTriangles(int subMesh)
    {
        if ((uint)subMesh >= (uint)SubMeshCount) throw new ArgumentOutOfRangeException(nameof(subMesh), $"The mesh has {SubMeshCount} sub-meshes.");
        if (_subMeshStarts.Length == 0) return (int[])_triangles.Clone();
        var start = _subMeshStarts[subMesh];
        var end = subMesh + 1 < _subMeshStarts.Length ? _subMeshStarts[subMesh + 1] : _triangles.Length;
        return _triangles[start..end];
    }

    /// <summary>Recalculated when the vertices change; a user may set its own afterwards (to cull by a fixed area).</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Bumped on every change so the backend re-uploads.</summary>
    public int Version { get; private set; }

    private void Changed() => Version++;

    // The device keeps a mesh's uploaded arrays until it is told the mesh is gone.
    internal override void DestroyNow()
    {
        base.DestroyNow();
        Gpu.Current.Release(this);
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var b = new Bounds(_vertices[0], Vector3.Zero);
        foreach (var v in _vertices) b.Encapsulate(v);
        Bounds = b;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var t = 0; t < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = VectorMath.SafeNormalize(n[i]);
        Normals = n;
    }

    /// <summary>A mesh from custom vertex lists; normals are computed when not given.</summary>
    public static Mesh FromVertices(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles, IReadOnlyList<Vector3>? normals = null,
        IReadOnlyList<Vector2>? uvs = null, string name = "Mesh")
    {
        var mesh = new Mesh(name) { Vertices = vertices.ToArray() };
        mesh.Triangles = triangles.ToArray();
        if (uvs is not null) mesh.Uvs = uvs.ToArray();
        if (normals is not null) mesh.Normals = normals.ToArray();
        else mesh.RecalculateNormals();
        return mesh;
    }

    protected internal override EngineObject CloneAsset()
    {
        var copy = new Mesh(Name)
        {
            Vertices = (Vector3[])_vertices.Clone(),
            Normals = (Vector3[])_normals.Clone(),
            Uvs = (Vector2[])_uvs.Clone(),
            Colors = (Color[])_colors.Clone(),
            Tangents = (Vector4[])_tangents.Clone(),
            Uvs2 = (Vector4[])_uvs2.Clone(),
            Uvs3 = (Vector4[])_uvs3.Clone(),
        };
        copy.Triangles = (int[])_triangles.Clone();
        copy._subMeshStarts = (int[])_subMeshStarts.Clone();
        return copy;
    }
}
