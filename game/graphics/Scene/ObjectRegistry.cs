using Platform.Engine;

namespace Brask.Game.Graphics.Scene;

/// <summary>A packed array of objects with a map from each object's key to its slot; removal moves the last into the gap.</summary>
public class ObjectRegistry<T> where T : class
{
    protected int m_ObjectCount;
    protected T?[] m_Objects = new T?[10];
    protected readonly Dictionary<int, int> m_Map = new();

    public int Count => m_ObjectCount;

    public T this[int index] => m_Objects[index]!;

    // Engine objects by their instance id, anything else by its hash code.
    private static int Key(T obj) => obj is EngineObject engineObject ? engineObject.InstanceId : obj.GetHashCode();

    public bool Add(T obj)
    {
        var key = Key(obj);
        if (m_Map.ContainsKey(key)) return false;
        if (m_ObjectCount == m_Objects.Length) Array.Resize(ref m_Objects, m_Objects.Length * 2);
        m_Objects[m_ObjectCount] = obj;
        m_Map[key] = m_ObjectCount;
        m_ObjectCount++;
        return true;
    }

    public bool Remove(T obj)
    {
        var key = Key(obj);
        if (!m_Map.TryGetValue(key, out var index)) return false;
        var last = m_ObjectCount - 1;
        if (index != last)
        {
            var moved = m_Objects[last]!;
            m_Objects[index] = moved;
            m_Map[Key(moved)] = index;
        }
        m_Objects[last] = null;
        m_Map.Remove(key);
        m_ObjectCount--;
        return true;
    }

    public bool Contains(T obj) => m_Map.ContainsKey(Key(obj));

    public void Clear()
    {
        Array.Clear(m_Objects);
        m_ObjectCount = 0;
        m_Map.Clear();
    }
}
