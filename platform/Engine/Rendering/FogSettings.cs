namespace Platform.Engine.Rendering;

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>The scene's fog: what fogged shaders read (the simple desktop backend draws none).</summary>
public sealed class FogSettings
{
    public bool Enabled { get; set; }
    public FogMode Mode { get; set; } = FogMode.ExponentialSquared;
    public Color Color { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public float Density { get; set; } = 0.01f;
    public float StartDistance { get; set; }
    public float EndDistance { get; set; } = 300f;
}
