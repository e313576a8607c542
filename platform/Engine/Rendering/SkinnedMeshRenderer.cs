namespace Platform.Engine.Rendering;

/// <summary>
/// A mesh deformed by a skeleton: the bone transforms in the mesh's bone order and the root bone. Drawing uses the
/// shared mesh as it is, posed by the renderer's object (no skinning); the data is what binding a part to a
/// skeleton reads and rewrites.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    /// <summary>Bone transforms by the mesh's bone index; an empty slot is a bone that is not bound.</summary>
    public Transform?[] Bones { get; set; } = [];

    public Transform? RootBone { get; set; }

    // Drawn with its shared mesh in the object's pose: the desktop renderer does no skinning.
    private protected override void Register(RenderRegistry registry, bool on) => registry.SetRenderer(this, on);

    /// <summary>Writes the current pose into the mesh: with no skinning on the desktop, the shared mesh as it is.</summary>
    public void BakeMesh(Mesh mesh)
    {
        if (SharedMesh is not { } source) return;
        mesh.Triangles = [];
        mesh.Vertices = (System.Numerics.Vector3[])source.Vertices.Clone();
        mesh.Normals = (System.Numerics.Vector3[])source.Normals.Clone();
        mesh.Uvs = (System.Numerics.Vector2[])source.Uvs.Clone();
        mesh.Triangles = (int[])source.Triangles.Clone();
    }

    public override Bounds Bounds =>
        SharedMesh is { } m ? m.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);
}
