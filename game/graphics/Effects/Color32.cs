using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Effects;

/// <summary>A colour of four 8-bit components, as vertex colours hold it.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    /// <summary>Each component clamped to [0, 1], times 255, rounded to the nearest integer with ties to even.</summary>
    public static Color32 From(Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    public static byte Channel(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);

    public Color ToColor() => Color.FromBytes(r, g, b, a);

    /// <summary>Two float colours count as equal when the sum of their squared component differences is below 1e-10.</summary>
    public static bool Same(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 9.9999994e-11f;
    }
}
