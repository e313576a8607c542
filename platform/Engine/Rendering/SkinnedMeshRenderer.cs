namespace Platform.Engine.Rendering;

/// <summary>
/// A mesh deformed by a skeleton: the bone transforms in the mesh's bone order and the root bone. Drawing uses the
/// shared mesh as it is; the data is what binding a part to a skeleton reads and rewrites.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    /// <summary>Bone transforms by the mesh's bone index; an empty slot is a bone that is not bound.</summary>
    public Transform?[] Bones { get; set; } = [];

    public Transform? RootBone { get; set; }

    // Skinned drawing is not part of the desktop renderer; the data serves binding only.
    private protected override void Register(RenderRegistry registry, bool on)
    {
    }

    public override Bounds Bounds =>
        SharedMesh is { } m ? m.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);
}
