namespace Platform.Engine.UI;

/// <summary>
/// Glyph measures of a font, as fractions of the font size; the font size is the distance from the ascender line to
/// the descender line (the pixel height a font is loaded at).
/// </summary>
public interface IFontMetrics
{
    /// <summary>Height above the baseline.</summary>
    float Ascent { get; }

    /// <summary>Depth below the baseline (positive).</summary>
    float Descent { get; }

    /// <summary>Extra gap between lines.</summary>
    float LineGap { get; }

    /// <summary>Horizontal advance of a character.</summary>
    float Advance(int codepoint);

    bool HasGlyph(int codepoint);
}

/// <summary>Metrics that need no font file: every glyph half the size wide. Used when no TrueType font can be read.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics Instance = new();

    public float Ascent => 0.8f;
    public float Descent => 0.2f;
    public float LineGap => 0.15f;
    public float Advance(int codepoint) => codepoint == '\t' ? 2f : 0.5f;
    public bool HasGlyph(int codepoint) => codepoint >= 32;
}
