using Platform.Engine;
using R = Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// A small window of its own that shows one message and an OK button, for a failure that stops the game before any
/// of its screens exist: a player who started the game from a desktop has no terminal to read standard error in.
/// </summary>
public static class MessageWindow
{
    private const int Width = 720;
    private const int Height = 240;
    private const int Margin = 24;
    private const int FontSize = 20;
    private const int Spacing = 2;
    private const int LineGap = 6;
    private static readonly R.Rectangle Ok = new(Width - Margin - 120, Height - Margin - 44, 120, 44);

    /// <summary>The OK button's colour, drawn nowhere else in the window.</summary>
    public static readonly (byte R, byte G, byte B) ButtonColor = (46, 110, 196);

    /// <summary>
    /// Shows the message until OK is clicked (or Enter pressed, or the window closed). Without a display it returns at
    /// once: standard error has the message already.
    /// </summary>
    public static void Show(string title, string message)
    {
        using var window = DesktopWindow.TryOpen(title, Width, Height, out _);
        if (window is null) return;
        R.Raylib.SetTargetFPS(30);
        var font = R.Raylib.GetFontDefault();
        var lines = Wrap(message, Width - 2 * Margin, text => R.Raylib.MeasureTextEx(font, text, FontSize, Spacing).X);
        var shown = false;
        var pressed = false;
        while (!window.CloseRequested)
        {
            var pointer = R.Raylib.GetMousePosition();
            var over = R.Raylib.CheckCollisionPointRec(pointer, Ok);
            // A click is a press and a release both on the button, as buttons everywhere behave.
            if (R.Raylib.IsMouseButtonPressed(R.MouseButton.Left)) pressed = over;
            if (R.Raylib.IsMouseButtonReleased(R.MouseButton.Left) && pressed && over) break;
            if (R.Raylib.IsKeyPressed(R.KeyboardKey.Enter) || R.Raylib.IsKeyPressed(R.KeyboardKey.KpEnter)) break;

            R.Raylib.BeginDrawing();
            R.Raylib.ClearBackground(new R.Color(32, 34, 40, 255));
            var y = (float)Margin;
            foreach (var line in lines)
            {
                R.Raylib.DrawTextEx(font, line, new System.Numerics.Vector2(Margin, y), FontSize, Spacing, R.Color.RayWhite);
                y += FontSize + LineGap;
            }
            var (r, g, b) = ButtonColor;
            R.Raylib.DrawRectangleRec(Ok, new R.Color(r, g, b, (byte)255));
            var label = R.Raylib.MeasureTextEx(font, "OK", FontSize, Spacing);
            R.Raylib.DrawTextEx(font, "OK", new System.Numerics.Vector2(Ok.X + (Ok.Width - label.X) / 2, Ok.Y + (Ok.Height - label.Y) / 2),
                FontSize, Spacing, R.Color.White);
            R.Raylib.EndDrawing();
            if (!shown)
            {
                shown = true;
                // The drawn lines and the button's centre, for whoever watches the log.
                EngineLog.Info($"Message window shown: {string.Join(" ", lines)}");
                EngineLog.Info($"Message window OK at {(int)(Ok.X + Ok.Width / 2)},{(int)(Ok.Y + Ok.Height / 2)}");
            }
        }
        EngineLog.Info("Message window closed");
    }

    /// <summary>
    /// Breaks the text at spaces into lines no wider than the width; a word wider than a line (a long folder path) is
    /// cut where it fills one, so none of it runs off the window.
    /// </summary>
    public static IReadOnlyList<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        var current = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (measure(candidate) <= width)
            {
                current = candidate;
                continue;
            }
            if (current.Length > 0) lines.Add(current);
            current = word;
            while (current.Length > 1 && measure(current) > width)
            {
                var fits = 1;
                while (fits < current.Length && measure(current[..(fits + 1)]) <= width) fits++;
                lines.Add(current[..fits]);
                current = current[fits..];
            }
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }
}
