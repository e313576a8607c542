namespace OrderedCollections;

/// <summary>The hash set's entry of an ordered set: a wrapper around the element's list node.</summary>
internal readonly struct OrderedSetElement<T> : IEquatable<OrderedSetElement<T>>
{
    public readonly Internal.LinkedListNode<T> node;

    public OrderedSetElement(Internal.LinkedListNode<T> node)
    {
        this.node = node;
    }

    public bool Equals(OrderedSetElement<T> other) => EqualityComparer<T>.Default.Equals(node.Value, other.node.Value);

    public override bool Equals(object? obj) => obj is OrderedSetElement<T> other && Equals(other);

    public override int GetHashCode() => node.Value?.GetHashCode() ?? 0;
}

/// <summary>Compares ordered-set wrappers by the values in their nodes.</summary>
internal sealed class OrderedSetElementComparer<T> : IEqualityComparer<OrderedSetElement<T>>
{
    private readonly EqualityComparer<T> _comparer = EqualityComparer<T>.Default;

    public bool Equals(OrderedSetElement<T> x, OrderedSetElement<T> y) => _comparer.Equals(x.node.Value, y.node.Value);

    public int GetHashCode(OrderedSetElement<T> obj)
    {
        var value = obj.node.Value;
        return value == null ? 0 : _comparer.GetHashCode(value);
    }
}
