/// <summary>Lets portable code enumerate a dictionary's pairs under the name it was written with.</summary>
public static class DictionaryExtension
{
    public static Dictionary<K, V> entrySet<K, V>(this Dictionary<K, V> dictionary) where K : notnull => dictionary;

    public static IDictionary<K, V> entrySet<K, V>(this IDictionary<K, V> dictionary) => dictionary;
}
