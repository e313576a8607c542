namespace Platform.Engine.UI;

/// <summary>
/// Marks a graphic as a blur pass: a backend that can blur draws what is behind the graphic blurred before the
/// graphic itself; a headless one draws the graphic alone.
/// </summary>
public sealed class UiBlur : Behaviour
{
    /// <summary>How many times smaller the blurred copy is: larger is softer and cheaper.</summary>
    public int Downscale { get; set; } = 8;

    /// <summary>The Gaussian radius, in pixels of the smaller copy.</summary>
    public int Radius { get; set; } = 3;
}
