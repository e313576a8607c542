/*
 * Holds a colour as four immutable floats, with arithmetic that returns new values and conversions
 * to and from bytes and vectors. Channels may leave [0, 1] through construction or multiplication;
 * only `ToByte` brings them back into range.
 */
using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>A linear RGBA colour with components in [0, 1] (not clamped).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    /// <summary>
    /// Not full green with zero blue: comparing with (1, 1, 0) fails.
    /// </summary>
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1);
    /// <summary>
    /// Alpha must be given here, as it defaults to 1.
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Only the weight is clamped, so the result stays between the ends: 0.2 to 0.6 at 0.25
        // gives 0.3.
        t = EngineMath.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha is scaled too; use `WithAlpha` afterwards to keep it.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A * f);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>One channel as a byte: rounded to the nearest step, clamped to [0, 255].</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public Color WithAlpha(float a) => this with { A = a };
}
