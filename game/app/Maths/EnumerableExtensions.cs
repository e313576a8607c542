namespace Brask.Linq;

public static class EnumerableExtensions
{
    /// <summary>The element for which <paramref name="compareValuesFunc"/>(element, best) held last.</summary>
    public static T MostSuitable<T>(this IEnumerable<T> source, Func<T, T, bool> compareValuesFunc) =>
        MostSuitable(source, compareValuesFunc, _ => true);

    public static T MostSuitable<T>(this IEnumerable<T> source, Func<T, T, bool> compareValuesFunc, Func<T, bool> predicate) =>
        MostSuitable(source, x => x, (a, b) => compareValuesFunc(a, b) ? 1 : -1, predicate);

    /// <summary>The first element with the greatest key.</summary>
    public static T MostSuitable<T, TKey>(this IEnumerable<T> source, Func<T, TKey> keySelector) =>
        MostSuitable(source, keySelector, Comparer<TKey>.Default.Compare, _ => true);

    public static T MostSuitable<T, TKey>(this IEnumerable<T> source, Func<T, TKey> keySelector, Func<T, bool> predicate) =>
        MostSuitable(source, keySelector, Comparer<TKey>.Default.Compare, predicate);

    /// <summary>
    /// The best element that passes the filter; a later one replaces the best only when the comparison says it is
    /// greater (ties keep the earlier). The default value when nothing passes.
    /// </summary>
    public static T MostSuitable<T, TKey>(this IEnumerable<T> source, Func<T, TKey> keySelector,
        Func<TKey, TKey, int> comparerFunc, Func<T, bool> predicate)
    {
        T best = default!;
        TKey bestKey = default!;
        var found = false;
        foreach (var e in source)
        {
            if (!predicate(e)) continue;
            var k = keySelector(e);
            if (!found)
            {
                best = e;
                bestKey = k;
                found = true;
            }
            else if (comparerFunc(k, bestKey) >= 1)
            {
                best = e;
                bestKey = k;
            }
        }
        return best;
    }
}
