/*
 * Gives collections a bulk append that uses a List<T> target's own AddRange and otherwise adds
 * items singly, as the target's Add decides.
 */
namespace Brask.Core.Linq;

public static class CollectionsExtension
{
    /// <summary>Appends in order: a list's own bulk append, otherwise one add per element.</summary>
    public static void AddRange<T>(this ICollection<T> destination, IEnumerable<T> source)
    {
        if (destination is List<T> list)
        {
            // The list's instance method wins over this extension, so the call does not recurse.
            list.AddRange(source);
            return;
        }
        foreach (var item in source) destination.Add(item);
    }

    public static void AddRange<T>(this ICollection<T> destination, T[] source)
    {
        if (destination is List<T> list)
        {
            list.AddRange(source);
            return;
        }
        for (var i = 0; i < source.Length; i++) destination.Add(source[i]);
    }
}
