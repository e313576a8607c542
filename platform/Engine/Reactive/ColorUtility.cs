using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Reactive;

/// <summary>Colours written as text, as the interface's designers write them.</summary>
public static class ColorUtility
{
    /// <summary>
    /// "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name (red, cyan, ...). Text that is none of these gives
    /// false and leaves the colour white, which is what a binding then shows.
    /// </summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        if (text is not null && RichText.TryParseColor(text.Trim(), out color)) return true;
        color = Color.White;
        return false;
    }
}
