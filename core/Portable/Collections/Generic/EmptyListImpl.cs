using System.Collections;

namespace Ostra.Pravik.Core.Collections.Generic;

/// <summary>The shared empty list: reads answer "nothing", changes fail, clearing and removing do nothing.</summary>
public sealed class EmptyListImpl<T> : IList<T>, IReadOnlyList<T>
{
    private const string ReadonlyMessage = "It's readonly empty list";
    private const string EmptyParam = "It's empty list";

    // Stateless, so a second copy made by a racing first request behaves the same.
    private static EmptyEnumerator<T>? _enumerator;

    public int Count => 0;

    public bool IsReadOnly => true;

    public T this[int index]
    {
        get => throw new ArgumentOutOfRangeException(EmptyParam);
        set => throw new ArgumentOutOfRangeException(EmptyParam);
    }

    public bool Contains(T item) => false;

    public int IndexOf(T item) => -1;

    public bool Remove(T item) => false;

    public void Clear()
    {
    }

    public void CopyTo(T[] array, int arrayIndex)
    {
    }

    public void Add(T item) => throw new NotSupportedException(ReadonlyMessage);

    public void Insert(int index, T item) => throw new NotSupportedException(ReadonlyMessage);

    public void RemoveAt(int index) => throw new NotSupportedException(ReadonlyMessage);

    public IEnumerator<T> GetEnumerator() => _enumerator ??= new EmptyEnumerator<T>();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
