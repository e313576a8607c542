namespace Platform.Engine.Rendering;

public enum ReflectionProbeUsage
{
    Off,
    BlendProbes,
    BlendProbesAndSkybox,
    Simple,
}

public enum LightProbeUsage
{
    Off,
    BlendProbes,
    UseProxyVolume,
    CustomProvided,
}

public enum MotionVectorGenerationMode
{
    /// <summary>Only the camera's own motion.</summary>
    Camera,
    /// <summary>The object's motion as well.</summary>
    Object,
    /// <summary>None: the renderer counts as still.</summary>
    ForceNoMotion,
}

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

    /// <summary>Receives shadows from shadow maps (kept for the game's settings, like <see cref="CastShadows"/>).</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>How reflection probes light the renderer.</summary>
    public ReflectionProbeUsage ReflectionProbeUsage { get; set; } = ReflectionProbeUsage.BlendProbes;

    /// <summary>How light probes light the renderer.</summary>
    public LightProbeUsage LightProbeUsage { get; set; } = LightProbeUsage.BlendProbes;

    /// <summary>Which motion the renderer writes for motion-vector effects.</summary>
    public MotionVectorGenerationMode MotionVectorGenerationMode { get; set; } = MotionVectorGenerationMode.Object;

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

    private MaterialPropertyBlock? _propertyBlock;

    /// <summary>The renderer's own values over its materials' (read by the frame renderers), or none.</summary>
    public MaterialPropertyBlock? PropertyBlock => _propertyBlock is { isEmpty: false } block ? block : null;

    /// <summary>Takes a copy of the block's values as the renderer's own; none clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null)
        {
            _propertyBlock = null;
            return;
        }
        (_propertyBlock ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    /// <summary>Fills the block with the renderer's own values (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (_propertyBlock is null) dest.Clear();
        else dest.CopyFrom(_propertyBlock);
    }

    public bool HasPropertyBlock() => PropertyBlock is not null;

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _ownsMaterials = false;
        _materials = (Material?[])_materials.Clone();
        if (_propertyBlock is { } block) (_propertyBlock = new MaterialPropertyBlock()).CopyFrom(block);
    }
}
