namespace Ostra.Pravik.Core.Collections;

/// <summary>Array helpers for portable code.</summary>
public static class Arrays
{
    public static int GetLength<T>(T[] array) => array.Length;

    public static long GetLongLength<T>(T[] array) => array.LongLength;

    public static T GetValue<T>(T[] array, int index) => array[index];

    public static void SetValue<T>(T[] array, int index, T value) => array[index] = value;

    /// <summary>
    /// Copies source[start..count] (<paramref name="count"/> is the last index, inclusive; at least one element) to
    /// target[from + i]. Portable sources depend on these index rules, so they are kept as they are; an index outside
    /// either array fails, keeping the elements already copied.
    /// </summary>
    public static void CopyTo<T>(T[] source, int start, int count, T[] target, int from)
    {
        var i = start;
        while (true)
        {
            target[from + i] = source[i];
            if (i >= count) return;
            i++;
        }
    }

    public static void CopyTo<T>(T[] source, T[] target) => CopyTo(source, 0, source.Length - 1, target, 0);

    public static void CopyTo<T>(T[] source, T[] target, int count) => CopyTo(source, 0, count, target, 0);

    public static void CopyTo<T>(T[] source, int index, T[] target) => CopyTo(source, index, source.Length - 1, target, 0);

    public static void CopyTo<T>(T[] source, int sourceIndex, T[] target, int targetIndex) =>
        CopyTo(source, sourceIndex, source.Length - 1, target, targetIndex);
}
