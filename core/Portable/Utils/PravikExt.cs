namespace Portable.Utils;

public static class PravikExt
{
    /// <summary>Mean of the selected values, summed in single precision; an empty list gives NaN.</summary>
    public static float Average<T>(IList<T> list, Func<T, long> itemSelector)
    {
        var sum = 0f;
        foreach (var item in list) sum += (float)itemSelector(item);
        return sum / (float)list.Count;
    }
}
