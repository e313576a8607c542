using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// The mesh of a volumetric glow with every channel its shader reads: positions, normals, tangents (push direction and
/// glow size), two texture channels (the plane's normal and the restrict flag) and colours, all handed on to the
/// engine mesh of the generated object, which the device draws.
/// </summary>
public sealed class VolumetricGlowMesh
{
    public const string VOLUMETRIC_GLOW_SHADER = "Qelda/Volumetric Glow/Volumetric Glow";
    public const int GLOW_MESH_VERTICES = 16;

    public static readonly int[] GLOW_MESH_TRIANGLES =
    [
        4, 5, 0, 0, 5, 1, 1, 5, 2, 2, 5, 6, 2, 6, 3, 3, 6, 7,
        4, 8, 5, 5, 8, 9, 5, 9, 6, 6, 9, 10, 6, 10, 7, 7, 10, 11,
        8, 12, 9, 9, 12, 13, 9, 13, 10, 10, 13, 14, 14, 15, 10, 10, 15, 11,
    ];

    public static readonly Vector3 X = new(1, 0, 0);
    public static readonly Vector3 Y = new(0, 0, 1);
    public static readonly Vector3 Z = new(0, 1, 0);

    public static bool IsInner(int vertex) => vertex is 5 or 6 or 9 or 10;

    public VolumetricGlowMesh(string name) => Mesh = new Mesh(name);

    /// <summary>The engine mesh the generated object's filter holds.</summary>
    public Mesh Mesh { get; }

    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector4[] Tangents { get; private set; } = [];
    public Vector2[] Uv1 { get; private set; } = [];
    public Vector2[] Uv2 { get; private set; } = [];
    public Color[] Colors { get; private set; } = [];
    public int[] Triangles { get; private set; } = [];
    public Bounds Bounds { get; set; }

    public void SetVertices(IReadOnlyList<Vector3> v, IReadOnlyList<Vector4> t, IReadOnlyList<Vector3> n, IReadOnlyList<Vector2> uv1, IReadOnlyList<Vector2> uv2)
    {
        Vertices = v.ToArray();
        Tangents = t.ToArray();
        Normals = n.ToArray();
        Uv1 = uv1.ToArray();
        Uv2 = uv2.ToArray();
        if (Mesh.Vertices.Length != Vertices.Length) Mesh.Triangles = [];
        Mesh.Vertices = Vertices;
        Mesh.Normals = Normals;
        Mesh.Tangents = Tangents;
        Mesh.Uvs = Uv1;
        Mesh.Uvs2 = Array.ConvertAll(Uv2, uv => new Vector4(uv, 0, 0));
    }

    public void SetColors(IReadOnlyList<Color> colors)
    {
        Colors = colors.ToArray();
        Mesh.Colors = Colors;
    }

    public void SetTriangles(int[] triangles)
    {
        Triangles = triangles;
        Mesh.Triangles = triangles;
    }

    public void Clear()
    {
        Vertices = Normals = [];
        Tangents = [];
        Uv1 = Uv2 = [];
        Colors = [];
        Triangles = [];
        Mesh.Triangles = [];
        Mesh.Vertices = [];
        Mesh.Normals = [];
        Mesh.Tangents = [];
        Mesh.Uvs = [];
        Mesh.Uvs2 = [];
        Mesh.Colors = [];
    }

    /// <summary>
    /// Writes one glow's 16 vertices from its transform (scale taken out of the model matrix) into the lists at the
    /// offset; returns the model matrix, the centre and the half axes.
    /// </summary>
    public static Matrix4x4 BuildQuad(Transform transform, float glowSize, bool restrict, int offset,
        IList<Vector3> v, IList<Vector4> t, IList<Vector3> n, IList<Vector2> uv1, IList<Vector2> uv2, out Vector3 centre, out Vector3 ax, out Vector3 az)
    {
        var s = transform.LocalScale;
        // Row vectors: the inverse scale applies first, then the object's own matrix.
        var m = Matrix4x4.CreateScale(1f / s.X, 1f / s.Y, 1f / s.Z) * transform.LocalToWorldMatrix;
        centre = Vector3.Transform(Vector3.Zero, m);
        var normal = Vector3.TransformNormal(Z, m);
        normal = normal.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(normal);
        var xw = Vector3.TransformNormal(X, m);
        var zw = Vector3.TransformNormal(Y, m);
        ax = s.X / 2 * xw;
        az = s.Z / 2 * zw;
        var g = glowSize;
        for (var r = 0; r < 4; r++)
            for (var k = 0; k < 4; k++)
            {
                var i = 4 * r + k;
                v[offset + i] = centre + (k < 2 ? -ax : ax) + (r < 2 ? -az : az);
                var tangent = i switch
                {
                    0 or 1 or 2 => new Vector4(-200 * ax, g),
                    13 or 14 or 15 => new Vector4(200 * ax, g),
                    4 or 8 or 12 => new Vector4(200 * az, g),
                    3 or 7 or 11 => new Vector4(-200 * az, g),
                    _ => Vector4.Zero,
                };
                t[offset + i] = tangent;
                n[offset + i] = i switch
                {
                    0 => 200 * az,
                    3 => -200 * ax,
                    12 => 200 * ax,
                    15 => -200 * az,
                    _ => Vector3.Zero,
                };
                uv1[offset + i] = new Vector2(normal.X, normal.Y);
                uv2[offset + i] = new Vector2(normal.Z, restrict ? 1 : 0);
            }
        return m;
    }

    /// <summary>The hidden, unsaved scene object that draws a glow mesh, at the scene root with identity placement.</summary>
    public static (SceneObject Object, Material Material) CreateObject(string name, int layer, string? keyword, VolumetricGlowMesh mesh)
    {
        var obj = new SceneObject(name) { Layer = layer, HideFlags = HideFlags.HideAndDontSave };
        obj.Transform.Position = Vector3.Zero;
        obj.Transform.Rotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        var material = new Material(VOLUMETRIC_GLOW_SHADER, name) { RenderQueue = 3000 };
        if (keyword is not null) material.EnableKeyword(keyword);
        obj.AddComponent<MeshFilter>().Mesh = mesh.Mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        var helper = obj.AddComponent<VolumetricGlowHelper>();
        helper.glowMeshMaterial = material;
        helper.glowMesh = mesh;
        return (obj, material);
    }
}
