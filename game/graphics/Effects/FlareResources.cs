using System.Numerics;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// The mesh of one flare atlas, kept in the renderer's pool: quads with their chunk coordinates (channel 0) and the
/// lookup coordinates of their flare's position (channel 1) and tint (channel 2).
/// </summary>
public sealed class FlareMesh
{
    /// <summary>What the device draws.</summary>
    public Mesh Mesh { get; } = new(nameof(FlareRenderer) + "Mesh");

    public Vector3[] Vertices => Mesh.Vertices;
    public Vector2[] Uv0 => Mesh.Uvs;
    public Vector4[] Uv1 => Mesh.Uvs2;
    public Vector4[] Uv2 => Mesh.Uvs3;
    public int[] Triangles => Mesh.Triangles;

    /// <summary>How often the mesh was rebuilt (only a change of flares rebuilds it).</summary>
    public int Uploads { get; private set; }

    public void Set(List<Vector3> vertices, List<Vector2> uv0, List<Vector4> uv1, List<Vector4> uv2, List<int> triangles)
    {
        // Old triangles may name vertices the new count no longer has.
        if (Mesh.Vertices.Length != vertices.Count) Mesh.Triangles = [];
        Mesh.Vertices = vertices.ToArray();
        Mesh.Uvs = uv0.ToArray();
        Mesh.Uvs2 = uv1.ToArray();
        Mesh.Uvs3 = uv2.ToArray();
        Mesh.Triangles = triangles.ToArray();
        Uploads++;
    }

    public void Clear()
    {
        Mesh.Triangles = [];
        Mesh.Vertices = [];
        Mesh.Uvs = [];
        Mesh.Uvs2 = [];
        Mesh.Uvs3 = [];
    }
}
