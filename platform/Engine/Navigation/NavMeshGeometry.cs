using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>World-space triangles gathered for one bake, each with the area it bakes into.</summary>
public sealed class NavMeshGeometry
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<int> _areas = new();
    private readonly List<(Vector3 Min, Vector3 Max, int Area)> _boxes = new();
    private bool _hasBounds;

    /// <summary>Area that the next added triangles carry.</summary>
    public int Area { get; set; } = NavMeshAreas.Walkable;

    public int TriangleCount => _areas.Count;

    /// <summary>Axis-aligned boxes, kept whole: the bake fills their cells directly instead of cutting twelve triangles.</summary>
    public int BoxCount => _boxes.Count;

    internal IReadOnlyList<(Vector3 Min, Vector3 Max, int Area)> Boxes => _boxes;

    public bool IsEmpty => _areas.Count == 0 && _boxes.Count == 0;

    internal IReadOnlyList<Vector3> Vertices => _vertices;
    internal IReadOnlyList<int> Areas => _areas;

    public Bounds Bounds { get; private set; }

    public void Clear()
    {
        _vertices.Clear();
        _areas.Clear();
        _boxes.Clear();
        _hasBounds = false;
        Bounds = default;
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        if (!Finite(a) || !Finite(b) || !Finite(c))
            throw new ArgumentException($"A bake triangle needs finite corners, not {a}, {b}, {c}.");
        Grow(a);
        Grow(b);
        Grow(c);
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _areas.Add(Area);
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, both in the space of <paramref name="localToWorld"/>.</summary>
    public void AddBox(Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        if (IsAxisAligned(localToWorld))
        {
            var p0 = Vector3.Transform(center - h, localToWorld);
            var p1 = Vector3.Transform(center + h, localToWorld);
            if (!Finite(p0) || !Finite(p1)) throw new ArgumentException($"A bake box needs finite corners, not {p0}, {p1}.");
            var min = Vector3.Min(p0, p1);
            var max = Vector3.Max(p0, p1);
            Grow(min);
            Grow(max);
            _boxes.Add((min, max, Area));
            return;
        }
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = Vector3.Transform(local, localToWorld);
        }
        // Faces by corner bits (x = 1, y = 2, z = 4); winding does not matter to the bake.
        Quad(c[0], c[1], c[3], c[2]); // -z
        Quad(c[4], c[5], c[7], c[6]); // +z
        Quad(c[0], c[2], c[6], c[4]); // -x
        Quad(c[1], c[3], c[7], c[5]); // +x
        Quad(c[0], c[1], c[5], c[4]); // -y
        Quad(c[2], c[3], c[7], c[6]); // +y
    }

    /// <summary>Indexed triangles in the space of <paramref name="localToWorld"/>.</summary>
    public void AddMesh(Matrix4x4 localToWorld, IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        if (triangles.Count % 3 != 0)
            throw new ArgumentException($"A triangle list needs a multiple of 3 indices, not {triangles.Count}.", nameof(triangles));
        for (var i = 0; i < triangles.Count; i += 3)
            AddTriangle(Vector3.Transform(vertices[triangles[i]], localToWorld),
                Vector3.Transform(vertices[triangles[i + 1]], localToWorld),
                Vector3.Transform(vertices[triangles[i + 2]], localToWorld));
    }

    private void Grow(Vector3 p)
    {
        if (!_hasBounds) { Bounds = new Bounds(p, Vector3.Zero); _hasBounds = true; return; }
        var b = Bounds;
        b.Encapsulate(p);
        Bounds = b;
    }

    /// <summary>No rotation (scale and mirroring allowed): the box stays a box along the world axes.</summary>
    private static bool IsAxisAligned(Matrix4x4 m) =>
        m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}
