using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.Physics;

/// <summary>
/// Static triangles in the object's frame, three indices per triangle. A face whose corners run clockwise seen
/// from outside faces outwards; rays hit back faces only when the scene's <see cref="PhysicsScene.QueriesHitBackfaces"/> is on.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private Mesh? _sharedMesh;

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Triangles => _indices;

    /// <summary>
    /// The render mesh whose triangles this collider takes. They are copied when set: a later edit of the mesh
    /// changes the collider only when the mesh is set again.
    /// </summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            if (value is null) SetTriangles(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetTriangles(value.Vertices, value.Triangles);
            _sharedMesh = value;
        }
    }

    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"A triangle list needs three indices per triangle; got {triangles.Length}.", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])triangles.Clone();
        InvalidateShape();
    }

    internal override WorldShape BuildShape(Matrix4x4 world, Quaternion rotation, Vector3 lossyScale)
    {
        var tris = new Vector3[_indices.Length];
        for (var i = 0; i < _indices.Length; i++) tris[i] = Vector3.Transform(_vertices[_indices[i]], world);
        return WorldShape.Mesh(tris);
    }
}
