/*
 * Turns weights into a pick: their sum bounds a seeded roll, and the element whose weight takes it
 * below zero wins.
 */
namespace Brask.Rules.Random;

/// <summary>Picks one element of a weighted list with a seeded roll.</summary>
public static class DropRollExt
{
    public static T? RollItem<T>(this IReadOnlyList<T> items, long seed, Func<T, int> weight)
    {
        var total = 0;
        foreach (var item in items) total = unchecked(total + weight(item));
        long roll = RandomHelper.Range(0, (long)total, seed);
        foreach (var item in items)
        {
            // With weights 2, 3 and 5, a roll of 4 goes to 2, then to -1, so the second element is
            // returned.
            roll -= weight(item);
            if (roll < 0) return item;
        }
        // An empty list ends here.
        return default;
    }

    public static T? RollItemLongWeight<T>(this IReadOnlyList<T> items, long seed, Func<T, long> weight)
    {
        var total = 0L;
        foreach (var item in items) total = unchecked(total + weight(item));
        var roll = RandomHelper.Range(0, total, seed);
        foreach (var item in items)
        {
            roll = unchecked(roll - weight(item));
            if (roll < 0) return item;
        }
        return default;
    }
}
