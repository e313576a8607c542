namespace Platform.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the transform's forward.</summary>
    Directional,
    /// <summary>Light from the transform's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

public sealed class Light : RenderComponent
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    private protected override void Register(RenderRegistry registry, bool on) => registry.SetLight(this, on);
}
