namespace Brask.Game.Meta.Startup;

public interface IHashCodeCalculator
{
    int Calculate(string text);
}

/// <summary>
/// A string hash that does not change between runtimes or processes (unlike <see cref="string.GetHashCode()"/>),
/// so a player id keeps its A/B variant on every install and the cheat tree's stored bookmarks keep their nodes:
/// two djb-style accumulators over the even and odd UTF-16 code units, joined as h1 + h2 × 1566083941 (modulo 2^32).
/// Stored data depends on it, so it never changes.
/// </summary>
public sealed class HashCodeCalculator : IHashCodeCalculator
{
    public int Calculate(string text) => Of(text);

    public static int Of(string text)
    {
        unchecked
        {
            uint first = 5381;
            uint second = 5381;
            for (var i = 0; i < text.Length; i += 2)
            {
                var unit = text[i];
                if (unit == 0) break;
                first = (first * 33) ^ unit;
                if (i + 1 >= text.Length) break;
                unit = text[i + 1];
                if (unit == 0) break;
                second = (second * 33) ^ unit;
            }
            return (int)(first + second * 1566083941u);
        }
    }
}
