using System.Globalization;

namespace Brask.Utils;

/// <summary>Culture-independent float parsing for content parameters: a comma is read as a decimal point.</summary>
public static class FloatParser
{
    /// <summary>Missing or empty text is 0 and succeeds; a failed parse gives 0 and false. Never throws.</summary>
    public static bool Parse(string? str, out float value)
    {
        value = 0f;
        if (string.IsNullOrEmpty(str)) return true;
        var text = str.Replace(',', '.');
        if (float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var parsed))
        {
            value = parsed;
            return true;
        }
        return false;
    }
}
