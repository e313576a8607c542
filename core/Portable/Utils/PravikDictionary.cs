using Ostra.Pravik.Core.Collections;

namespace Portable.Utils;

/// <summary>Dictionary utilities of the portable rules; the caller's dictionary is changed in place.</summary>
public static class PravikDictionary
{
    /// <summary>Adds every pair of <paramref name="from"/>; a present key fails with the dictionary's own error.</summary>
    public static void AddRange<K, V>(IDictionary<K, V> to, IDictionary<K, V> from)
    {
        foreach (var pair in from) to.Add(pair.Key, pair.Value);
    }

    /// <summary>Get-or-create: a missing key is filled with the selector's value, which is stored.</summary>
    public static V GetValue<K, V>(IDictionary<K, V> source, K key, Func<K, V> valueSelector)
    {
        if (source.TryGetValue(key, out var existing)) return existing;
        var value = valueSelector(key);
        source[key] = value;
        return value;
    }

    public static V GetValue<K, TState, V>(IDictionary<K, V> source, K key, TState state, Func<K, TState, V> valueSelector)
    {
        if (source.TryGetValue(key, out var existing)) return existing;
        var value = valueSelector(key, state);
        source[key] = value;
        return value;
    }

    public static V TryGetValue<K, V>(IDictionary<K, V> source, K key, V defaultValue) =>
        source.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Stores the value, or the collision result for a present key (which keeps its place).</summary>
    public static void Merge<K, V>(IDictionary<K, V> to, K key, V value, Func<K, V, V, V> collisionHandler)
    {
        if (to.TryGetValue(key, out var existing)) value = collisionHandler(key, existing, value);
        to[key] = value;
    }

    /// <summary>
    /// Merges <paramref name="from"/> into <paramref name="to"/>: to's keys first, then from's new keys in from's
    /// order. Values of from only enter through the clone or the collision function.
    /// </summary>
    public static void Merge<K, V>(IDictionary<K, V> to, IDictionary<K, V> from, Func<V, V> cloneHandler,
        Func<K, V, V, V> collisionHandler)
    {
        // Fixed into a list first: the loop below changes to.
        var keys = LinqWrapper.Wrap(to.Keys).Concat(from.Keys).Distinct().ToList();
        foreach (var key in keys)
        {
            if (!to.TryGetValue(key, out var existing))
                to[key] = cloneHandler(from[key]);
            else if (from.TryGetValue(key, out var incoming))
                to[key] = collisionHandler(key, existing, incoming);
        }
    }
}
