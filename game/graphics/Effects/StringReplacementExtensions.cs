namespace Brask.Game.Graphics.Effects;

public static class StringReplacementExtensions
{
    /// <summary>
    /// Replaces every "{key}" by its value, entry by entry in the dictionary's order; each replacement works on the
    /// result of the one before, so a value naming a later key is filled too.
    /// </summary>
    public static string Template(this string source, IReadOnlyDictionary<string, string> values)
    {
        var result = source;
        foreach (var (key, value) in values)
            result = result.Replace("{" + key + "}", value, StringComparison.Ordinal);
        return result;
    }
}
