/*
 * Keeps values densely packed in a list while a dictionary maps each key to its value's index.
 * Adding appends to both, and every removal goes through RemoveKey, which fills the gap from the
 * end and corrects the moved value's index. Indices are therefore valid only until the next
 * removal.
 */
namespace Brask.Game.Graphics.Effects;

/// <summary>
/// A list of values that carry their own key, with the key's index in a map: constant-time lookup and removal,
/// removal moving the last value into the freed slot (order is not kept).
/// </summary>
public sealed class KeyedList<K, V> where K : notnull where V : KeyedList<K, V>.IKeyedValue
{
    public interface IKeyedValue
    {
        /// <summary>
        /// Must stay the same while the value is in the list, since removal finds map entries
        /// through it.
        /// </summary>
        K Key { get; }
    }

    private readonly Dictionary<K, int> _keyDict;
    private readonly List<V> _list;

    public KeyedList()
    {
        _keyDict = new Dictionary<K, int>();
        _list = new List<V>();
    }

    public KeyedList(int capacity)
    {
        _keyDict = new Dictionary<K, int>(capacity);
        _list = new List<V>(capacity);
    }

    public int Count => _list.Count;

    public V this[int index] => _list[index];

    /// <summary>
    /// The key must equal value.Key, which removal uses. A key already present keeps its old value,
    /// and the new one is dropped silently.
    /// </summary>
    public void Add(K key, V value)
    {
        if (_keyDict.ContainsKey(key)) return;
        _keyDict[key] = _list.Count;
        _list.Add(value);
    }

    public void Clear()
    {
        _keyDict.Clear();
        _list.Clear();
    }

    public bool ContainsKey(K key) => _keyDict.ContainsKey(key);

    public bool ContainsValue(V value) =>
        _keyDict.TryGetValue(value.Key, out var index) && EqualityComparer<V>.Default.Equals(_list[index], value);

    public bool TryGetValue(K key, out V? value)
    {
        if (_keyDict.TryGetValue(key, out var index))
        {
            value = _list[index];
            return true;
        }
        value = default;
        return false;
    }

    public bool RemoveKey(K key)
    {
        if (!_keyDict.TryGetValue(key, out var index)) return false;
        var last = _list.Count - 1;
        if (index != last)
        {
            // With A, B, C, removing A puts C at index 0 and maps it there; the list then shrinks
            // from its end.
            var moved = _list[last];
            _list[index] = moved;
            _keyDict[moved.Key] = index;
        }
        _list.RemoveAt(last);
        _keyDict.Remove(key);
        return true;
    }

    public bool Remove(V value) => RemoveKey(value.Key);

    public bool RemoveAt(int index) => RemoveKey(_list[index].Key);
}
