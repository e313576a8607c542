namespace Platform.Engine;

/// <summary>
/// A copy of a list or set to walk while callbacks may change the list, in an array kept between frames instead of a new
/// one per walk. A walk that starts while another is running gets an array of its own.
/// </summary>
internal sealed class ListSnapshot<T> where T : class
{
    private T[] _items = Array.Empty<T>();
    private bool _taken;

    public readonly struct Copy(T[] items, int count, bool own)
    {
        public readonly T[] Items = items;
        public readonly int Count = count;
        public readonly bool Own = own;
        public ReadOnlySpan<T> Span => Items.AsSpan(0, Count);
    }

    /// <summary>The collection's items in its own enumeration order.</summary>
    public Copy Take(ICollection<T> items)
    {
        if (_taken) return new Copy(items.ToArray(), items.Count, own: false);
        _taken = true;
        if (_items.Length < items.Count) _items = new T[Math.Max(items.Count, _items.Length * 2)];
        items.CopyTo(_items, 0);
        return new Copy(_items, items.Count, own: true);
    }

    /// <summary>Ends a walk; the copy's references are cleared so the array keeps nothing alive.</summary>
    public void Give(Copy copy)
    {
        if (!copy.Own) return;
        Array.Clear(copy.Items, 0, copy.Count);
        _taken = false;
    }
}
