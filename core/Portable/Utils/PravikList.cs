using Ostra.Pravik.Core.Collections;
using Ostra.Pravik.Core.Collections.Linq;

namespace Portable.Utils;

public static class PravikList
{
    /// <summary>Puts each element into the group of its key; a group is made once, at its key's first element.</summary>
    public static void GroupListBy<T, K, G>(IEnumerable<T> list, Func<T, K> keySelector, Func<K, G> groupingSelector,
        Action<G, T> itemSelector, IDictionary<K, G> groupingMap)
    {
        foreach (var element in list)
        {
            var key = keySelector(element);
            if (!groupingMap.TryGetValue(key, out var group))
            {
                group = groupingSelector(key);
                groupingMap.Add(key, group);
            }
            itemSelector(group, element);
        }
    }

    /// <summary>The groups in the order their keys first appeared.</summary>
    public static ILinqEnumerable<G> GroupListBy<T, K, G>(IEnumerable<T> list, Func<T, K> keySelector,
        Func<K, G> groupingSelector, Action<G, T> itemSelector) where K : notnull
    {
        var map = new System.Collections.Generic.OrderedDictionary<K, G>();
        GroupListBy(list, keySelector, groupingSelector, itemSelector, map);
        return LinqWrapper.Wrap(map.Values);
    }
}
