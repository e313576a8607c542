using Platform.Engine.UI;
using R = Raylib_cs;

namespace Platform.Raylib.UI;

/// <summary>The window's system clipboard, so text copied in an input field can be pasted elsewhere and back.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? Text
    {
        get => R.Raylib.GetClipboardText_();
        set => R.Raylib.SetClipboardText(value ?? "");
    }
}
