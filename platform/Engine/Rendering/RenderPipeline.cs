namespace Platform.Engine.Rendering;

/// <summary>
/// A scriptable render pipeline's asset: the project's graphics settings select one, and the engine makes its
/// pipeline from it, the one way a pipeline comes to be.
/// </summary>
public abstract class RenderPipelineAsset
{
    /// <summary>Raised by each validation after an edit: the engine makes the pipeline again from the new values.</summary>
    public int version { get; private set; }

    /// <summary>The engine's create-pipeline call.</summary>
    protected internal abstract RenderPipeline CreatePipeline();

    /// <summary>The validation run after the asset's values were edited.</summary>
    public virtual void OnValidate() => version++;
}

/// <summary>A scriptable render pipeline: the engine hands it, once a frame, its render context and the cameras to draw.</summary>
public abstract class RenderPipeline : IDisposable
{
    public bool disposed { get; private set; }

    /// <summary>The engine's render call for one frame.</summary>
    protected internal abstract void Render(RenderContext context, IReadOnlyList<Camera> cameras);

    /// <summary>The engine's dispose call; <paramref name="disposing"/> says whether managed resources are released.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}

/// <summary>The project's graphics settings: the render pipeline asset in use (none: the engine's own renderer draws).</summary>
public sealed class GraphicsSettings
{
    public RenderPipelineAsset? renderPipelineAsset { get; set; }

    /// <summary>Lights use linear intensity (a pipeline's choice, kept for its readers).</summary>
    public bool lightsUseLinearIntensity { get; set; }

    /// <summary>The scriptable pipeline's batching (a pipeline's choice, kept for its readers).</summary>
    public bool useScriptableRenderPipelineBatching { get; set; }
}

/// <summary>
/// The engine's side of a selected pipeline asset, one per world: it makes the pipeline on the first frame drawn
/// with the asset, again when another asset is selected, the asset was validated or the window changed size (a
/// pipeline sizes its buffers when made), and disposes it when none is selected any more or the world ends.
/// </summary>
public sealed class RenderPipelineManager : IDisposable
{
    private RenderPipeline? _pipeline;
    private RenderPipelineAsset? _asset;
    private (int Version, int Width, int Height) _madeFor;

    public RenderContext context { get; } = new();

    /// <summary>The pipeline made from the selected asset, or none.</summary>
    public RenderPipeline? currentPipeline => _pipeline;

    /// <summary>How many pipelines were made so far.</summary>
    public int pipelinesMade { get; private set; }

    /// <summary>
    /// The same for every camera of the world: those with a target texture first, as the backend draws them, then the
    /// screen's in their draw order; the pipeline decides where each one's picture goes.
    /// </summary>
    public static bool Render(World world) =>
        Render(world, world.Rendering.TextureCameras().Concat(world.Rendering.DrawOrder().Select(c => c.Camera)).ToList());

    /// <summary>
    /// Draws the frame's cameras through the pipeline of the world's selected asset; false, with nothing drawn, when
    /// no asset is selected.
    /// </summary>
    public static bool Render(World world, IReadOnlyList<Camera> cameras)
    {
        var asset = world.Rendering.GraphicsSettings.renderPipelineAsset;
        if (asset is null)
        {
            world.GetSystem<RenderPipelineManager>()?.Release();
            return false;
        }
        world.GetOrAddSystem(_ => new RenderPipelineManager()).Render(asset, cameras, Gpu.Current.WindowWidth, Gpu.Current.WindowHeight);
        return true;
    }

    public void Render(RenderPipelineAsset asset, IReadOnlyList<Camera> cameras, int windowWidth, int windowHeight)
    {
        var wanted = (asset.version, windowWidth, windowHeight);
        if (_pipeline is null || !ReferenceEquals(asset, _asset) || _madeFor != wanted)
        {
            Release();
            _pipeline = asset.CreatePipeline();
            _asset = asset;
            _madeFor = wanted;
            pipelinesMade++;
        }
        _pipeline.Render(context, cameras);
    }

    /// <summary>Disposes the current pipeline, if any.</summary>
    public void Release()
    {
        _pipeline?.Dispose();
        _pipeline = null;
        _asset = null;
    }

    public void Dispose() => Release();
}
