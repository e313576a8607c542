namespace Ostra.Pravik.Core.Collections.Generic;

/// <summary>One shared empty list per element type, handed out in all its faces.</summary>
public static class EmptyListFactory<T>
{
    private static readonly EmptyListImpl<T> _emptyList = new();

    public static readonly IList<T> Empty = _emptyList;

    public static readonly IReadOnlyList<T> EmptyReadonly = _emptyList;
}

/// <summary>One shared empty dictionary per key and value type, handed out in all its faces.</summary>
public static class EmptyDictionaryFactory<K, V>
{
    private static readonly EmptyDictionaryImpl<K, V> _emptyDic = new();

    public static readonly IDictionary<K, V> Empty = _emptyDic;

    public static readonly IReadOnlyDictionary<K, V> EmptyReadonly = _emptyDic;
}
