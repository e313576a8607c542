namespace Platform.Engine.Rendering;

/// <summary>A pass added to a renderer's frame, found in its renderer data by object name.</summary>
public abstract class RendererFeature : EngineObject
{
    protected RendererFeature(string name) : base(name)
    {
    }

    /// <summary>An inactive feature adds no pass.</summary>
    public bool isActive { get; set; } = true;
}

/// <summary>A renderer's settings asset: the list of its features, in the order their passes are added.</summary>
public sealed class RendererData : EngineObject
{
    public RendererData(string name, params RendererFeature[] features) : base(name)
    {
        rendererFeatures = new List<RendererFeature>(features);
    }

    public List<RendererFeature> rendererFeatures { get; }
}
