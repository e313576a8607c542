using Platform.Engine.Rendering;

namespace Brask.Game.Graphics;

/// <summary>
/// The own render pipeline's asset as far as the weapon pass variant reads it: the configured pass list. The desktop
/// draws through the engine's renderer data, so no pipeline asset is current unless one is set.
/// </summary>
public sealed class PipelineAsset
{
    /// <summary>The pipeline asset in use, or none.</summary>
    public static PipelineAsset? current { get; set; }

    public PipelineConfig config = new();

    public sealed class PipelineConfig
    {
        public RenderPassesAsset? renderPassesAsset;
    }
}

/// <summary>The asset that holds the pipeline's configured passes.</summary>
public sealed class RenderPassesAsset
{
    public RenderPassesConfiguration? configuration;
}

public sealed class RenderPassesConfiguration
{
    public List<Pass> passes = new();

    /// <summary>One configured pass: its name, the material drawn in place of the renderers' own, and whether it runs.</summary>
    public sealed class Pass
    {
        public string name = "";
        public Material? overrideMaterial;
        public bool isEnabled = true;
    }
}
