using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Widgets;

public readonly record struct BoneWeight(int boneIndex0, int boneIndex1, int boneIndex2, int boneIndex3, float weight0, float weight1, float weight2, float weight3);

public sealed record SpriteBone(string name, int parentId, Vector3 position, Quaternion rotation);

/// <summary>A sprite with skinning data: per-vertex positions, texture coordinates and bone weights, bind poses, bones.</summary>
public sealed class SkinnedSprite : EngineObject
{
    public SkinnedSprite(string name, Texture2D? texture) : base(name) => this.texture = texture;

    public Texture2D? texture { get; }
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector2[] uvs = Array.Empty<Vector2>();
    public BoneWeight[] boneWeights = Array.Empty<BoneWeight>();
    public Matrix4x4[] bindPoses = Array.Empty<Matrix4x4>();
    public ushort[] indices = Array.Empty<ushort>();
    /// <summary>Null when the sprite carries no bone array.</summary>
    public SpriteBone[]? bones;
}

/// <summary>
/// Draws a skinned sprite as a graphic of the UI canvas: the mesh deformed by its bone objects and fitted to the
/// rectangle, rebuilt whenever a bone, the component or the rectangle moves.
/// </summary>
public sealed class ImageSkin : MaskableGraphic, Platform.Engine.Animation.IAnimatedPropertiesReceiver
{
    public SkinnedSprite? sprite;
    public Transform? parent;
    public Transform? rootBone;
    public Transform[] boneTransforms = Array.Empty<Transform>();
    private int _transformHash;

    public override Texture2D? MainTexture => sprite?.texture;

    protected override void Update()
    {
        var hash = ComputeHash();
        if (hash == _transformHash)
            return;
        _transformHash = hash;
        SetAllDirty();
    }

    /// <summary>After the animation system wrote animated properties of the component.</summary>
    public void OnDidApplyAnimationProperties()
    {
        SetMaterialDirty();
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (sprite?.bones == null)
            return;
        if (rootBone == null)
            CreateBoneHierarchy();
        var positions = sprite.vertices;
        var max = positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
        var rect = RectTransform.Rect;
        parent!.LocalScale = new Vector3(rect.Width / 2 / max.X, rect.Height / 2 / max.Y, 0);
        var worldToLocal = SceneObject.Transform.WorldToLocalMatrix;
        var bones = new Matrix4x4[boneTransforms.Length];
        for (var i = 0; i < bones.Length; i++)
            // Row vectors: bind pose first, then the bone to world, then world to this graphic.
            bones[i] = sprite.bindPoses[i] * boneTransforms[i].LocalToWorldMatrix * worldToLocal;
        var color = Color32(Color);
        for (var v = 0; v < positions.Length; v++)
        {
            var w = sprite.boneWeights[v];
            var p = w.weight0 * Vector3.Transform(positions[v], bones[w.boneIndex0])
                + w.weight1 * Vector3.Transform(positions[v], bones[w.boneIndex1])
                + w.weight2 * Vector3.Transform(positions[v], bones[w.boneIndex2])
                + w.weight3 * Vector3.Transform(positions[v], bones[w.boneIndex3]);
            vh.AddVert(p, color, sprite.uvs[v]);
        }
        // A count that is not a multiple of three would read past the list for its last triangle.
        for (var i = 0; i + 2 < sprite.indices.Length; i += 3)
            vh.AddTriangle(sprite.indices[i], sprite.indices[i + 1], sprite.indices[i + 2]);
    }

    public void CreateBoneHierarchy()
    {
        if (sprite == null)
            throw new InvalidOperationException(nameof(ImageSkin) + ".CreateBoneHierarchy() >> no sprite is set.");
        var container = new SceneObject("parent");
        container.Transform.SetParent(SceneObject.Transform, false);
        container.Transform.LocalPosition = Vector3.Zero;
        parent = container.Transform;
        var list = new List<Transform>();
        foreach (var bone in sprite.bones ?? Array.Empty<SpriteBone>())
        {
            var under = bone.parentId < 0 ? parent : list[bone.parentId];
            var created = CreateBoneObject(bone.name, under, bone.position, bone.rotation);
            list.Add(created);
            if (bone.parentId < 0 && rootBone == null)
                rootBone = created;
        }
        boneTransforms = list.ToArray();
    }

    public static Transform CreateBoneObject(string name, Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        var bone = new SceneObject(name);
        bone.Transform.SetParent(parent, false);
        bone.Transform.LocalPosition = localPosition;
        bone.Transform.LocalRotation = localRotation;
        bone.Transform.LocalScale = Vector3.One;
        return bone.Transform;
    }

    /// <summary>The tint in 8-bit channels (rounded, halves to even), back as a colour.</summary>
    private static Color Color32(Color c) =>
        new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    private static float Channel(float v) => MathF.Round(Math.Clamp(v, 0, 1) * 255, MidpointRounding.ToEven) / 255f;

    public int ComputeHash()
    {
        var total = MatrixHash(SceneObject.Transform.LocalToWorldMatrix);
        for (var i = 0; i < boneTransforms.Length; i++)
            total ^= MatrixHash(boneTransforms[i].LocalToWorldMatrix) >> ((i + 1) % 8);
        return total;
    }

    private static int H(float f) => BitConverter.SingleToInt32Bits(f);

    private static int ColumnHash(float x, float y, float z, float w) => H(x) ^ (H(y) << 2) ^ (H(z) >> 2) ^ (H(w) >> 1);

    // The columns of the column-vector matrix are the rows of System.Numerics' row-vector one.
    private static int MatrixHash(Matrix4x4 m) =>
        ColumnHash(m.M11, m.M12, m.M13, m.M14) ^ (ColumnHash(m.M21, m.M22, m.M23, m.M24) << 2)
        ^ (ColumnHash(m.M31, m.M32, m.M33, m.M34) >> 2) ^ (ColumnHash(m.M41, m.M42, m.M43, m.M44) >> 1);
}
