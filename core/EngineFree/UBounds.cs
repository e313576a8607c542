/*
 * Stores a box as m_Center and m_Extents and derives size, min and max from them on each read.
 * Setting a corner or growing the box with Encapsulate goes through SetMinMax, which rebuilds both
 * fields. Setting center or extents leaves the other field as it is.
 */
namespace Brask.EngineFree;

/// <summary>Axis-aligned box held as centre and extents (half the size per axis).</summary>
public struct UBounds : IEquatable<UBounds>
{
    public UVector3 m_Center;
    public UVector3 m_Extents;

    public UBounds(UVector3 center, UVector3 size)
    {
        m_Center = center;
        m_Extents = size * 0.5f;
    }

    public UVector3 center
    {
        readonly get => m_Center;
        set => m_Center = value;
    }

    public UVector3 extents
    {
        readonly get => m_Extents;
        set => m_Extents = value;
    }

    public UVector3 size
    {
        readonly get => m_Extents * 2f;
        set => m_Extents = value * 0.5f;
    }

    public UVector3 min
    {
        readonly get => m_Center - m_Extents;
        set => SetMinMax(value, max);
    }

    public UVector3 max
    {
        readonly get => m_Center + m_Extents;
        set => SetMinMax(min, value);
    }

    public void SetMinMax(UVector3 min, UVector3 max)
    {
        // Nothing sorts the corners, so a min above max makes that extent negative. Extents come
        // first because the centre is built from them: corners -3 and 1 give extent 2, then centre
        // -1.
        m_Extents = (max - min) * 0.5f;
        m_Center = min + m_Extents;
    }

    public void Encapsulate(UVector3 point) => SetMinMax(UVector3.Min(min, point), UVector3.Max(max, point));

    public void Encapsulate(UBounds bounds)
    {
        Encapsulate(bounds.min);
        Encapsulate(bounds.max);
    }

    /// <summary>
    /// float.Epsilon is the smallest positive single, so both magnitudes must be exactly zero. A
    /// NaN component makes this false, while Equals treats NaN as equal to NaN.
    /// </summary>
    public static bool operator ==(UBounds lhs, UBounds rhs) =>
        (lhs.m_Center - rhs.m_Center).magnitude < float.Epsilon && (lhs.m_Extents - rhs.m_Extents).magnitude < float.Epsilon;

    public static bool operator !=(UBounds lhs, UBounds rhs) => !(lhs == rhs);

    public readonly bool Equals(UBounds other) => m_Center.Equals(other.m_Center) && m_Extents.Equals(other.m_Extents);

    public override readonly bool Equals(object? obj) => obj is UBounds other && Equals(other);

    public override readonly int GetHashCode() => unchecked(m_Center.GetHashCode() * 397) ^ m_Extents.GetHashCode();
}
