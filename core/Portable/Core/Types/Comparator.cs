namespace Ostra.Pravik.Core.Types;

/// <summary>Three-way comparisons for portable code; only the sign of the result counts.</summary>
public static class Comparator
{
    public static int Compare(byte a, byte b) => a - b;

    public static int Compare(char a, char b) => a - b;

    public static int Compare(short a, short b) => a - b;

    public static int Compare(int a, int b) => a < b ? -1 : a > b ? 1 : 0;

    public static int Compare(long a, long b) => a < b ? -1 : a > b ? 1 : 0;

    /// <summary>NaN sorts below every number and equals another NaN.</summary>
    public static int Compare(float a, float b) => a.CompareTo(b);

    public static int Compare(double a, double b) => a.CompareTo(b);

    public static int Compare<T>(T a, T b) where T : IComparable<T> => a.CompareTo(b);
}
