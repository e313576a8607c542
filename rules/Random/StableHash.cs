namespace Brask.Rules.Random;

/// <summary>
/// A hash that is the same in every process and on every machine (32-bit FNV-1a over the UTF-16 code units).
/// Seeds and ids derived from record ids or other texts must use it: the platform's string hash changes from
/// one process to the next, so client and server would draw different values.
/// </summary>
public static class StableHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static int Of(string? text)
    {
        if (text is null) return 0;
        var hash = OffsetBasis;
        foreach (var c in text)
        {
            hash = unchecked((hash ^ (byte)c) * Prime);
            hash = unchecked((hash ^ (byte)(c >> 8)) * Prime);
        }
        return unchecked((int)hash);
    }

    public static int Of(long value)
    {
        var hash = OffsetBasis;
        for (var i = 0; i < 8; i++) hash = unchecked((hash ^ (byte)(value >> (8 * i))) * Prime);
        return unchecked((int)hash);
    }
}
