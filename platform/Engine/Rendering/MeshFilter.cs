namespace Platform.Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The shared mesh (templates and their copies draw the same one).</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>This object's own copy of the mesh, made on first use, so changes touch only this object.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (SharedMesh is null) return null;
            if (!_ownsMesh)
            {
                SharedMesh = (Mesh)SharedMesh.CloneAsset();
                _ownsMesh = true;
            }
            return SharedMesh;
        }
        set
        {
            SharedMesh = value;
            _ownsMesh = true;
        }
    }

    private bool _ownsMesh;

    internal override void ResetAfterClone() => _ownsMesh = false;
}
