using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brask.Reference;

/// <summary>
/// The writer's index of each record or text it has numbered: open addressing over arrays of the shared pools, so
/// writing a container allocates its bytes and little else. Keys are never removed; <see cref="Return"/> gives the
/// arrays back.
/// </summary>
internal sealed class IdTable<TKey, TMatch> where TKey : class where TMatch : struct, IEqualityComparer<TKey>
{
    private TKey?[] _keys;
    private int[] _ids;
    private int _mask;
    private int _count;

    public IdTable(int expected)
    {
        // At most half full: the probe runs stay short.
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, expected * 2));
        _keys = Rent(size, out _ids);
        _mask = size - 1;
    }

    public bool TryGetValue(TKey key, out int id)
    {
        var keys = _keys;
        for (var i = Hash(key) & _mask; ; i = (i + 1) & _mask)
        {
            var k = keys[i];
            if (k is null) break;
            if (default(TMatch).Equals(k, key))
            {
                id = _ids[i];
                return true;
            }
        }
        id = -1;
        return false;
    }

    /// <summary>Numbers a key the table does not hold yet.</summary>
    public void Add(TKey key, int id)
    {
        if (2 * (_count + 1) > _mask + 1) Grow();
        Place(_keys, _ids, _mask, key, id);
        _count++;
    }

    /// <summary>Gives the arrays back to the pools; the table is empty and of the smallest size after.</summary>
    public void Return()
    {
        ArrayPool<TKey?>.Shared.Return(_keys, clearArray: true);
        ArrayPool<int>.Shared.Return(_ids);
        _keys = Rent(16, out _ids);
        _mask = 15;
        _count = 0;
    }

    private static int Hash(TKey key) => default(TMatch).GetHashCode(key) * -1640531535 >>> 1;

    private static void Place(TKey?[] keys, int[] ids, int mask, TKey key, int id)
    {
        var i = Hash(key) & mask;
        while (keys[i] is not null) i = (i + 1) & mask;
        keys[i] = key;
        ids[i] = id;
    }

    private void Grow()
    {
        var size = (_mask + 1) * 2;
        var keys = Rent(size, out var ids);
        for (var i = 0; i <= _mask; i++)
            if (_keys[i] is { } k) Place(keys, ids, size - 1, k, _ids[i]);
        ArrayPool<TKey?>.Shared.Return(_keys, clearArray: true);
        ArrayPool<int>.Shared.Return(_ids);
        _keys = keys;
        _ids = ids;
        _mask = size - 1;
    }

    private static TKey?[] Rent(int size, out int[] ids)
    {
        var keys = ArrayPool<TKey?>.Shared.Rent(size);
        // A pool may hand out a larger array: only the first `size` slots are used, and they must start empty.
        Array.Clear(keys, 0, size);
        ids = ArrayPool<int>.Shared.Rent(size);
        return keys;
    }
}

/// <summary>Records are numbered by identity: two equal records are still two records.</summary>
internal struct SameRecord : IEqualityComparer<EntityRef>
{
    public readonly bool Equals(EntityRef? x, EntityRef? y) => ReferenceEquals(x, y);
    public readonly int GetHashCode(EntityRef obj) => RuntimeHelpers.GetHashCode(obj);
}

/// <summary>Texts are numbered by their characters.</summary>
internal struct SameText : IEqualityComparer<string>
{
    public readonly bool Equals(string? x, string? y) => string.Equals(x, y);
    public readonly int GetHashCode(string obj) => obj.GetHashCode();
}
