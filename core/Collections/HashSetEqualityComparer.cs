namespace OrderedCollections.Internal;

/// <summary>Compares and hashes whole sets by their elements.</summary>
[Serializable]
public sealed class HashSetEqualityComparer<T> : IEqualityComparer<HashSet<T>>
{
    private readonly IEqualityComparer<T> m_comparer;

    public HashSetEqualityComparer() : this(null)
    {
    }

    public HashSetEqualityComparer(IEqualityComparer<T>? comparer)
    {
        m_comparer = comparer ?? EqualityComparer<T>.Default;
    }

    public bool Equals(HashSet<T>? x, HashSet<T>? y) => HashSet<T>.HashSetEquals(x, y, m_comparer);

    public int GetHashCode(HashSet<T>? obj)
    {
        var hashCode = 0;
        if (obj == null) return hashCode;
        foreach (var item in obj) hashCode ^= m_comparer.GetHashCode(item!) & 0x7FFFFFFF;
        return hashCode;
    }

    // Equal when the other holds the very same element comparer.
    public override bool Equals(object? obj) => obj is HashSetEqualityComparer<T> other && m_comparer == other.m_comparer;

    public override int GetHashCode() => m_comparer.GetHashCode();
}
