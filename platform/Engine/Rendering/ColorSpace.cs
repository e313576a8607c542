namespace Platform.Engine.Rendering;

/// <summary>The space the lighting computes in: gamma (authored colours as they stand) or linear (decoded from sRGB).</summary>
public enum ColorSpace
{
    Gamma,
    Linear,
}

/// <summary>
/// The project's colour space, and the conversions between the sRGB curve's two ends. In the linear space the own
/// pipeline draws into targets that encode on write and decode on read, and encodes the picture once at present.
/// </summary>
public static class ColorSpaces
{
    /// <summary>The project setting; the engine starts in gamma space, the game chooses its own at start-up.</summary>
    public static ColorSpace Active { get; set; } = ColorSpace.Gamma;

    /// <summary>One channel from sRGB-encoded to linear, by the sRGB curve.</summary>
    public static float GammaToLinear(float value) =>
        value <= 0.04045f ? value / 12.92f : MathF.Pow((value + 0.055f) / 1.055f, 2.4f);

    /// <summary>One channel from linear to sRGB-encoded, by the sRGB curve.</summary>
    public static float LinearToGamma(float value) =>
        value <= 0.0031308f ? value * 12.92f : 1.055f * MathF.Pow(value, 1f / 2.4f) - 0.055f;

    /// <summary>Red, green and blue from gamma to linear each; alpha unchanged.</summary>
    public static Color ToLinear(Color c) => new(GammaToLinear(c.R), GammaToLinear(c.G), GammaToLinear(c.B), c.A);

    /// <summary>Red, green and blue from linear to gamma each; alpha unchanged.</summary>
    public static Color ToGamma(Color c) => new(LinearToGamma(c.R), LinearToGamma(c.G), LinearToGamma(c.B), c.A);

    /// <summary>A linear colour in the given space: unchanged in linear space, encoded in gamma space.</summary>
    public static Color LinearToActive(Color c, ColorSpace active) => active == ColorSpace.Linear ? c : ToGamma(c);

    public static Color LinearToActive(Color c) => LinearToActive(c, Active);

    /// <summary>An authored (gamma) colour in the given space: decoded in linear space, unchanged in gamma space.</summary>
    public static Color GammaToActive(Color c, ColorSpace active) => active == ColorSpace.Linear ? ToLinear(c) : c;

    public static Color GammaToActive(Color c) => GammaToActive(c, Active);
}
