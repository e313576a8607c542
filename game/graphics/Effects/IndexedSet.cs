using System.Collections;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// A list with constant-time membership and removal: each element occurs once and the map holds its index.
/// Removal moves the last element into the freed slot, so the order is not kept.
/// </summary>
public sealed class IndexedSet<T> : IList<T> where T : notnull
{
    private readonly List<T> m_List = new();
    private readonly Dictionary<T, int> m_Dictionary = new();

    public T this[int index]
    {
        get => m_List[index];
        set
        {
            m_Dictionary.Remove(m_List[index]);
            m_List[index] = value;
            m_Dictionary[value] = index;
        }
    }

    public int IndexOf(T item) => m_Dictionary.TryGetValue(item, out var index) ? index : -1;

    public void Insert(int index, T item) =>
        throw new NotSupportedException("Random Insertion is semantically invalid, since this structure does not guarantee ordering.");

    public void RemoveAt(int index)
    {
        var item = m_List[index];
        m_Dictionary.Remove(item);
        var last = m_List.Count - 1;
        if (index != last)
        {
            var moved = m_List[last];
            m_List[index] = moved;
            m_Dictionary[moved] = index;
        }
        m_List.RemoveAt(last);
    }

    public int Count => m_List.Count;

    public bool IsReadOnly => false;

    public void Add(T item)
    {
        m_Dictionary.Add(item, m_List.Count);
        m_List.Add(item);
    }

    public void Clear()
    {
        m_List.Clear();
        m_Dictionary.Clear();
    }

    public bool Contains(T item) => m_Dictionary.ContainsKey(item);

    public void CopyTo(T[] array, int arrayIndex) => m_List.CopyTo(array, arrayIndex);

    public bool Remove(T item)
    {
        if (!m_Dictionary.TryGetValue(item, out var index)) return false;
        RemoveAt(index);
        return true;
    }

    public IEnumerator<T> GetEnumerator() => throw new NotImplementedException();

    IEnumerator IEnumerable.GetEnumerator() => throw new NotImplementedException();

    public bool AddUnique(T item)
    {
        if (m_Dictionary.ContainsKey(item)) return false;
        Add(item);
        return true;
    }

    public void RemoveAll(Predicate<T> match)
    {
        var i = 0;
        while (i < m_List.Count)
        {
            // The last element takes a removed one's index, so the same index is tested again.
            if (match(m_List[i])) RemoveAt(i);
            else i++;
        }
    }

    public void Sort(Comparison<T> sortLayoutFunction)
    {
        m_List.Sort(sortLayoutFunction);
        for (var i = 0; i < m_List.Count; i++) m_Dictionary[m_List[i]] = i;
    }
}
