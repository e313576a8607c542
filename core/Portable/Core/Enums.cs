namespace Ostra.Pravik.Core;

/// <summary>Enumeration helpers for portable code.</summary>
public static class Enums
{
    /// <summary>A new list of the declared values, ascending by their underlying (signed) values.</summary>
    public static List<T> GetEnumValues<T>() where T : struct, Enum
    {
        // The platform orders by the unsigned bit pattern; sort again so negative values come first.
        return Enum.GetValues<T>().OrderBy(v => v, Comparer<T>.Default).ToList();
    }

    /// <summary>The position of <paramref name="a"/> among the declared values, or −1 for an undeclared value.</summary>
    public static int GetFieldIndex<T>(T a) where T : struct, Enum => GetEnumValues<T>().IndexOf(a);
}
