namespace Platform.Engine.Rendering;

/// <summary>Where in a camera's frame a pass runs; passes run in this order, equal events in the order added.</summary>
public enum RenderPassEvent
{
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    AfterRendering = 1000,
}

/// <summary>What a pass clears before it draws.</summary>
[Flags]
public enum ClearFlag
{
    None = 0,
    Color = 1,
    Depth = 2,
    All = Color | Depth,
}

/// <summary>A range of material render queues, both ends included.</summary>
public readonly record struct RenderQueueRange(int lowerBound, int upperBound)
{
    public static RenderQueueRange opaque => new(0, 2500);
    public static RenderQueueRange transparent => new(2501, 5000);
    public static RenderQueueRange all => new(0, 5000);

    public bool Contains(int queue) => queue >= lowerBound && queue <= upperBound;
}

/// <summary>How drawn renderers are ordered.</summary>
public enum SortingCriteria
{
    None = 0,
    /// <summary>Sorting layer, render queue, front to back (the usual order of opaque objects).</summary>
    CommonOpaque = 1,
    /// <summary>Back to front only.</summary>
    BackToFront = 2,
}

/// <summary>Which renderers a draw takes: render queue range and layers.</summary>
public struct FilteringSettings
{
    public FilteringSettings(RenderQueueRange renderQueueRange, LayerMask layerMask)
    {
        this.renderQueueRange = renderQueueRange;
        this.layerMask = layerMask;
    }

    public RenderQueueRange renderQueueRange;
    public LayerMask layerMask;
    public uint renderingLayerMask = uint.MaxValue;
    public bool excludeMotionVectorObjects;

    public readonly bool Takes(Renderer renderer) =>
        layerMask.Contains(renderer.SceneObject.Layer) && renderQueueRange.Contains(renderer.SharedMaterial?.RenderQueue ?? 2000);
}

/// <summary>How a draw draws: the shader pass it selects, the order, and an optional material drawn in place of the renderers' own.</summary>
public struct DrawingSettings
{
    /// <summary>The lit forward pass: every material whose shader is not unlit.</summary>
    public const string ForwardLitPass = "UniversalForward";

    /// <summary>The default pass of shaders without a lit pass: materials whose shader name contains "Unlit".</summary>
    public const string DefaultUnlitPass = "SRPDefaultUnlit";

    public DrawingSettings(string shaderPassName, SortingCriteria sortingCriteria)
    {
        this.shaderPassName = shaderPassName;
        this.sortingCriteria = sortingCriteria;
    }

    public string shaderPassName;
    public SortingCriteria sortingCriteria;
    public Material? overrideMaterial;
    public int overrideMaterialPassIndex;

    /// <summary>Whether the pass selects a renderer with this material.</summary>
    public readonly bool Selects(Material? material)
    {
        var unlit = material is not null && material.ShaderName.Contains("Unlit", StringComparison.OrdinalIgnoreCase);
        return shaderPassName switch
        {
            ForwardLitPass => !unlit,
            DefaultUnlitPass => unlit,
            _ => false,
        };
    }
}

/// <summary>What a pass can do in the frame of the camera it runs for; the backend draws, tests record.</summary>
public interface IRenderPassContext
{
    Camera camera { get; }

    /// <summary>A perspective projection replacing the camera's for the draws that follow (the view stays the camera's).</summary>
    void SetProjection(float fieldOfView, float aspect, float nearPlane, float farPlane);

    /// <summary>Draws the renderers the filter takes, as the drawing settings say.</summary>
    void DrawRenderers(in DrawingSettings drawingSettings, in FilteringSettings filteringSettings);
}

/// <summary>A pass a renderer feature adds to a camera's frame.</summary>
public abstract class ScriptableRenderPass
{
    public RenderPassEvent renderPassEvent { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    /// <summary>What the backend clears before <see cref="Execute"/>; set by <see cref="ConfigureClear"/>.</summary>
    public ClearFlag clearFlag { get; private set; }

    public void ConfigureClear(ClearFlag flag) => clearFlag = flag;

    /// <summary>Called before <see cref="Execute"/> in every frame the pass is queued.</summary>
    public virtual void Configure(IRenderPassContext context)
    {
    }

    public abstract void Execute(IRenderPassContext context);
}

/// <summary>The passes queued for one camera's frame.</summary>
public sealed class ScriptableRenderer
{
    private readonly List<ScriptableRenderPass> _passes = new();

    public void EnqueuePass(ScriptableRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        _passes.Add(pass);
    }

    /// <summary>The queued passes by event; equal events keep the order they were queued in.</summary>
    public IReadOnlyList<ScriptableRenderPass> Passes => _passes.OrderBy(p => (int)p.renderPassEvent).ToList();
}
