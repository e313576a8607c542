namespace Ostra.Pravik.Core.Collections.Generic;

/// <summary>Fills a dictionary through chained additions.</summary>
public sealed class DictionaryInitializer<K, V>
{
    private readonly IDictionary<K, V> _dictionary;

    public DictionaryInitializer(IDictionary<K, V> dictionary)
    {
        _dictionary = dictionary;
    }

    /// <summary>Starts a chain of additions to the dictionary.</summary>
    public static DictionaryInitializer<K, V> Create(IDictionary<K, V> dictionary) => new(dictionary);

    /// <summary>The dictionary's own add, with its own duplicate-key failure.</summary>
    public DictionaryInitializer<K, V> Add(K key, V value)
    {
        _dictionary.Add(key, value);
        return this;
    }

    public IDictionary<K, V> Get() => _dictionary;
}
