using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.Animation;

/// <summary>A colour key at a time in [0, 1]; its alpha is ignored (alpha has its own keys).</summary>
public readonly record struct GradientColorKey(Color Color, float Time)
{
    /// <summary>A key from RGB in X, Y, Z (W is ignored).</summary>
    public GradientColorKey(Vector4 color, float time) : this(new Color(color.X, color.Y, color.Z, color.W), time) { }
}

/// <summary>An alpha key at a time in [0, 1].</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend,
    /// <summary>Each key's value holds up to the key's time (a step at each key).</summary>
    Fixed,
}

/// <summary>
/// A colour ramp over [0, 1] built from separate colour and alpha keys; evaluates to a linear RGBA colour.
/// Without keys the colour is white and the alpha 1.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>Copies of the colour keys in time order.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = Sorted(value, static k => k.Time);
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = Sorted(value, static k => k.Time);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        time = EngineMath.Clamp01(time);
        var rgb = Color.White;
        if (_colorKeys.Length > 0)
        {
            var (lo, hi, f) = Locate(_colorKeys.Length, k => _colorKeys[k].Time, time);
            rgb = Mode == GradientMode.Fixed ? _colorKeys[hi].Color : Color.Lerp(_colorKeys[lo].Color, _colorKeys[hi].Color, f);
        }
        var alpha = 1f;
        if (_alphaKeys.Length > 0)
        {
            var (lo, hi, f) = Locate(_alphaKeys.Length, k => _alphaKeys[k].Time, time);
            alpha = Mode == GradientMode.Fixed ? _alphaKeys[hi].Alpha : _alphaKeys[lo].Alpha + (_alphaKeys[hi].Alpha - _alphaKeys[lo].Alpha) * f;
        }
        return rgb with { A = alpha };
    }

    /// <summary>The keys around <paramref name="time"/> and the fraction between them; the end keys hold outside.</summary>
    private static (int Low, int High, float Fraction) Locate(int count, Func<int, float> timeOf, float time)
    {
        if (time <= timeOf(0)) return (0, 0, 0f);
        for (var i = 0; i < count - 1; i++)
        {
            var t0 = timeOf(i);
            var t1 = timeOf(i + 1);
            if (time <= t1) return (i, i + 1, t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
        }
        return (count - 1, count - 1, 0f);
    }

    private static T[] Sorted<T>(T[] keys, Func<T, float> time)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var copy = (T[])keys.Clone();
        Array.Sort(copy, (a, b) => time(a).CompareTo(time(b)));
        return copy;
    }
}
