namespace Brask.Game.Graphics.Effects;

public static class HelperExt
{
    /// <summary>The first index whose element matches; -1 when none does.</summary>
    public static int FindIndex<T>(this IReadOnlyList<T> list, Func<T, bool> predicate)
    {
        for (var i = 0; i < list.Count; i++)
            if (predicate(list[i])) return i;
        return -1;
    }

    /// <summary>The selector of each element with the one before it; nothing for fewer than two elements.</summary>
    public static IEnumerable<R> Pairwise<S, R>(this IEnumerable<S> source, Func<S, S, R> selector)
    {
        using var e = source.GetEnumerator();
        if (!e.MoveNext()) yield break;
        var previous = e.Current;
        while (e.MoveNext())
        {
            var current = e.Current;
            yield return selector(previous, current);
            previous = current;
        }
    }
}
