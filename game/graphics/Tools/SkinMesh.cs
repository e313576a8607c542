using System.Numerics;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Tools;

public enum IndexFormat
{
    UInt16 = 0,
    UInt32 = 1,
}

public readonly record struct Color32(byte r, byte g, byte b, byte a);

/// <summary>
/// A skinned mesh with every channel a character part carries: positions, normals, four-component tangents, two
/// three-component texture channels, 8-bit colours, four bone weights per vertex, bind poses and sub-meshes. The
/// engine's own mesh has no weights, tangents or sub-meshes, so the combiners work on this one.
/// </summary>
public sealed class SkinMesh
{
    private Vector3[] _vertices = [];
    private readonly List<int[]> _subMeshes = new();

    public SkinMesh(string name = "Skin") => this.name = name;

    public string name;
    public Vector3[] normals = [];
    public Vector4[] tangents = [];
    public Vector3[] uv0 = [];
    public Vector3[] uv1 = [];
    public Color32[] colors = [];
    public BoneWeight[] boneWeights = [];
    public Matrix4x4[] bindposes = [];
    public IndexFormat indexFormat = IndexFormat.UInt16;
    public bool isReadable { get; private set; } = true;
    public Bounds bounds { get; private set; }

    public Vector3[] vertices
    {
        get => _vertices;
        set => _vertices = value ?? [];
    }

    public int vertexCount => _vertices.Length;
    public int subMeshCount => _subMeshes.Count;

    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    /// <summary>Sets a sub-mesh's triangles; an index beyond the vertices or the index width is refused, not wrapped.</summary>
    public void SetTriangles(int[] triangles, int subMesh, bool calculateBounds = true)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Triangle indices come in threes; got {triangles.Length}.", nameof(triangles));
        var limit = indexFormat == IndexFormat.UInt16 ? Math.Min(_vertices.Length, 65536) : _vertices.Length;
        foreach (var i in triangles)
            if ((uint)i >= (uint)limit)
                throw new ArgumentException(i >= 65536 && indexFormat == IndexFormat.UInt16
                    ? $"Triangle index {i} of {name} does not fit 16-bit indices; the mesh needs 32-bit ones."
                    : $"Triangle index {i} of {name} is out of range for {_vertices.Length} vertices.", nameof(triangles));
        while (_subMeshes.Count <= subMesh) _subMeshes.Add([]);
        _subMeshes[subMesh] = (int[])triangles.Clone();
        if (calculateBounds) RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        var b = new Bounds(_vertices[0], Vector3.Zero);
        foreach (var v in _vertices) b.Encapsulate(v);
        bounds = b;
    }

    /// <summary>Hands the mesh to the device; the channels stay for drawing here but the mesh counts as sealed.</summary>
    public void UploadMeshData(bool markNoLongerReadable) => isReadable = !markNoLongerReadable;
}

/// <summary>Textures by property with their offset and scale, over a shader name: a part's or the combined material.</summary>
public sealed class SkinMaterial
{
    private readonly Dictionary<string, TextureData?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> _placements = new(StringComparer.Ordinal);

    public SkinMaterial(string name, string shaderName = "Brask/Character")
    {
        this.name = name;
        this.shaderName = shaderName;
    }

    public SkinMaterial(SkinMaterial source) : this(source.name, source.shaderName)
    {
        foreach (var p in source._textures) _textures[p.Key] = p.Value;
        foreach (var p in source._placements) _placements[p.Key] = p.Value;
    }

    public string name;
    public string shaderName;

    public TextureData? GetTexture(string property) => _textures.GetValueOrDefault(property);
    public void SetTexture(string property, TextureData? texture) => _textures[property] = texture;
    public void SetTextureOffset(string property, Vector2 offset) => _placements[property] = (offset, GetTextureScale(property));
    public void SetTextureScale(string property, Vector2 scale) => _placements[property] = (GetTextureOffset(property), scale);
    public Vector2 GetTextureOffset(string property) => _placements.TryGetValue(property, out var p) ? p.Offset : Vector2.Zero;
    public Vector2 GetTextureScale(string property) => _placements.TryGetValue(property, out var p) ? p.Scale : Vector2.One;
}

/// <summary>A skinned mesh over bone transforms with its material: a character part, or the combined character.</summary>
public sealed class SkinRenderer : Behaviour
{
    public SkinMesh? sharedMesh;
    public Transform?[] bones = [];
    public Transform? rootBone;
    public SkinMaterial? sharedMaterial;

    /// <summary>The vertices as the bones place them now, in world space: each vertex by its weighted bones' bind poses.</summary>
    public Vector3[] SkinnedVertices()
    {
        var mesh = sharedMesh;
        if (mesh is null) return [];
        var palette = new Matrix4x4[bones.Length];
        for (var b = 0; b < bones.Length; b++)
            palette[b] = b < mesh.bindposes.Length && bones[b] is { } bone ? mesh.bindposes[b] * bone.LocalToWorldMatrix : Matrix4x4.Identity;
        var result = new Vector3[mesh.vertexCount];
        var local = Transform.LocalToWorldMatrix;
        for (var i = 0; i < result.Length; i++)
        {
            var v = mesh.vertices[i];
            if (i >= mesh.boneWeights.Length || palette.Length == 0)
            {
                result[i] = Vector3.Transform(v, local);
                continue;
            }
            var w = mesh.boneWeights[i];
            var sum = Vector3.Zero;
            var total = 0f;
            void Add(int index, float weight)
            {
                if (weight <= 0f || (uint)index >= (uint)palette.Length) return;
                sum += Vector3.Transform(v, palette[index]) * weight;
                total += weight;
            }
            Add(w.boneIndex0, w.weight0);
            Add(w.boneIndex1, w.weight1);
            Add(w.boneIndex2, w.weight2);
            Add(w.boneIndex3, w.weight3);
            result[i] = total > 0f ? sum / total : Vector3.Transform(v, local);
        }
        return result;
    }
}
