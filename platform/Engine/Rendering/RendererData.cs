namespace Platform.Engine.Rendering;

/// <summary>A pass added to a renderer's frame, found in its renderer data by object name.</summary>
public abstract class RendererFeature : EngineObject
{
    protected RendererFeature(string name) : base(name)
    {
    }

    /// <summary>An inactive feature adds no pass.</summary>
    public bool isActive { get; set; } = true;

    /// <summary>Called when the feature joins a renderer data asset (the engine's "created or changed").</summary>
    public virtual void Create()
    {
    }

    /// <summary>Once per camera rendered with the feature's renderer data, while the feature is active.</summary>
    public virtual void AddRenderPasses(ScriptableRenderer renderer, Camera camera)
    {
    }
}

/// <summary>A renderer's settings asset: the list of its features, in the order their passes are added.</summary>
public sealed class RendererData : EngineObject
{
    public RendererData(string name, params RendererFeature[] features) : base(name)
    {
        rendererFeatures = new List<RendererFeature>();
        foreach (var feature in features) Add(feature);
    }

    public List<RendererFeature> rendererFeatures { get; }

    /// <summary>Adds a feature and creates it.</summary>
    public void Add(RendererFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        rendererFeatures.Add(feature);
        feature.Create();
    }

    /// <summary>The passes the active features add for a camera's frame, in event order.</summary>
    public IReadOnlyList<ScriptableRenderPass> CollectPasses(Camera camera)
    {
        var renderer = new ScriptableRenderer();
        foreach (var feature in rendererFeatures)
            if (feature is { isActive: true }) feature.AddRenderPasses(renderer, camera);
        return renderer.Passes;
    }
}
