using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics;

/// <summary>
/// The own render pipeline's asset: its configuration, and the one way to make the pipeline, which the engine takes
/// when the graphics settings select the asset. The game draws through the engine's renderer data and selects none;
/// the pipeline preview selects one.
/// </summary>
public sealed class PipelineAsset : RenderPipelineAsset
{
    /// <summary>The pipeline asset the current world's graphics settings select, or none.</summary>
    public static PipelineAsset? current
    {
        get => World.Current.Rendering.GraphicsSettings.renderPipelineAsset as PipelineAsset;
        set => World.Current.Rendering.GraphicsSettings.renderPipelineAsset = value;
    }

    public PipelineBase.Config config = new();

    /// <summary>The pipeline over the window's size at the time.</summary>
    protected override RenderPipeline CreatePipeline() => new PipelineBase(config);

    /// <summary>The edit-time clamps of the configuration; the engine then makes the pipeline again.</summary>
    public override void OnValidate()
    {
        config.Validate();
        base.OnValidate();
    }
}

/// <summary>The asset that holds the pipeline's configured passes.</summary>
public sealed class RenderPassesAsset
{
    public RenderPassesConfiguration? configuration;
}

public enum RenderQueueType
{
    Opaque = 0,
    Transparent = 1,
    All = 2,
}

/// <summary>The stencil state a pass or camera may apply over its geometry.</summary>
public sealed class StencilSettings
{
    public int referenceValue;
    public byte readMask = 255;
    public byte writeMask = 255;
    public CompareFunction compFunc = CompareFunction.Disabled;
    public StencilOp passOperation = StencilOp.Keep;
    public StencilOp failOperation = StencilOp.Keep;
    public StencilOp zFailOperation = StencilOp.Keep;
}

public enum CompareFunction
{
    Disabled,
    Never,
    Less,
    Equal,
    LessEqual,
    Greater,
    NotEqual,
    GreaterEqual,
    Always,
}

public enum StencilOp
{
    Keep,
    Zero,
    Replace,
    IncrementSaturate,
    DecrementSaturate,
    Invert,
    IncrementWrap,
    DecrementWrap,
}

public sealed class RenderPassesConfiguration
{
    /// <summary>The passes in the order they are drawn.</summary>
    public List<Pass?> passes = new();

    /// <summary>One configured pass: the camera it addresses by id and how it draws that camera.</summary>
    public sealed class Pass
    {
        public string? name;
        public bool isEnabled;
        public int cameraPassId;
        public LayerMask layerMask = LayerMask.Everything;
        public CameraClearFlags clearFlags = CameraClearFlags.Nothing;
        public RenderQueueType queueType = RenderQueueType.Opaque;
        public bool copyDepthAfter;
        public bool renderPostProcess;
        public Material? overrideMaterial;
        public bool useStencil;
        public StencilSettings? stencilSettings = new();
    }
}
