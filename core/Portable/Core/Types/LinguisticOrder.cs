namespace Ostra.Pravik.Core.Types;

/// <summary>
/// The root linguistic order of texts, which the build's invariant globalization does not give (its culture
/// comparison is the order of character codes): letters by their base letter whatever the case, after digits, after
/// punctuation and symbols; texts that differ only in case put the lowercase letter first (a, A, b, B).
/// </summary>
public static class LinguisticOrder
{
    public static int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x is null) return -1;
        if (y is null) return 1;
        var n = System.Math.Min(x.Length, y.Length);
        for (var i = 0; i < n; i++)
        {
            var c = Primary(x[i]).CompareTo(Primary(y[i]));
            if (c != 0) return c;
        }
        if (x.Length != y.Length) return x.Length.CompareTo(y.Length);
        for (var i = 0; i < n; i++)
        {
            if (x[i] == y[i]) continue;
            var lowerX = !char.IsUpper(x[i]);
            if (lowerX != !char.IsUpper(y[i])) return lowerX ? -1 : 1;
        }
        return string.CompareOrdinal(x, y);
    }

    // Group (punctuation and symbols, digits, letters) above the character's own rank within it.
    private static int Primary(char c)
    {
        if (char.IsLetter(c)) return (2 << 16) | char.ToLowerInvariant(c);
        if (char.IsDigit(c)) return (1 << 16) | c;
        return c;
    }
}
