namespace Brask.Game.Battle.Level;

/// <summary>Level seeds as lowercase base-26 letter strings ('a' is 0), the form shown to players and typed in tests.</summary>
public static class HumanReadableSeed
{
    public const int AlphabetSize = 26;
    public const char FirstLetter = 'a';

    /// <summary>The seed taken as unsigned, most significant letter first; 0 is "a".</summary>
    public static string FromInt(int seed)
    {
        var v = unchecked((uint)seed);
        Span<char> buffer = stackalloc char[8];
        var start = buffer.Length;
        while (true)
        {
            buffer[--start] = (char)(FirstLetter + (int)(v % AlphabetSize));
            if (v <= AlphabetSize - 1) break;
            v /= AlphabetSize;
        }
        return new string(buffer[start..]);
    }

    /// <summary>Reads letters back in wrapping 32-bit arithmetic; no character is rejected, so typed seeds always give a level.</summary>
    public static int ToInt(string text)
    {
        var r = 0;
        foreach (var c in text)
            r = unchecked(r * AlphabetSize + (c - FirstLetter));
        return r;
    }
}
