namespace Ostra.Pravik.Core.Collections.Generic;

/// <summary>Starts a chain of additions to a dictionary.</summary>
public static class DictionaryInitializer
{
    public static DictionaryInitializer<K, V> Create<K, V>(IDictionary<K, V> dictionary) => new(dictionary);
}

/// <summary>Fills a dictionary through chained additions.</summary>
public sealed class DictionaryInitializer<K, V>
{
    private readonly IDictionary<K, V> _dictionary;

    public DictionaryInitializer(IDictionary<K, V> dictionary)
    {
        _dictionary = dictionary;
    }

    /// <summary>The dictionary's own add, with its own duplicate-key failure.</summary>
    public DictionaryInitializer<K, V> Add(K key, V value)
    {
        _dictionary.Add(key, value);
        return this;
    }

    public IDictionary<K, V> Get() => _dictionary;
}
