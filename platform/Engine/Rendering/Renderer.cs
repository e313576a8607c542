namespace Platform.Engine.Rendering;

/// <summary>Base of drawn things: materials (shared, or a per-instance copy), visibility and bounds.</summary>
public abstract class Renderer : RenderComponent
{
    private Material?[] _materials = [null];
    private bool _ownsMaterials;

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            else _materials = (Material?[])_materials.Clone();
            _materials[0] = value;
            _ownsMaterials = false;
        }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = (Material?[])(value ?? []).Clone();
            _ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first use (changes touch only this renderer).</summary>
    public Material? Material
    {
        get
        {
            MakeOwn();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    public Material?[] Materials
    {
        get
        {
            MakeOwn();
            return (Material?[])_materials.Clone();
        }
    }

    private void MakeOwn()
    {
        if (_ownsMaterials) return;
        _materials = _materials.Select(m => m is null ? null : new Material(m) { Name = m.Name + " (Instance)" }).ToArray();
        _ownsMaterials = true;
    }

    /// <summary>Cast into shadow maps (kept for the game's settings; the simple backend draws no shadows).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Where lighting is sampled from instead of the renderer's own position (none: its own).</summary>
    public Transform? ProbeAnchor { get; set; }

    /// <summary>Index of the baked lightmap in the scene's list; -1 for none.</summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>Scale (x, y) and offset (z, w) of the lightmap coordinates.</summary>
    public System.Numerics.Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>Draw order among renderers with the same queue; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>World-space bounds of what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _ownsMaterials = false;
        _materials = (Material?[])_materials.Clone();
    }
}
