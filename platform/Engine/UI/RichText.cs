/*
 * Turns text with inline style tags into a flat list of styled code points, and parses the colour
 * values those tags use. Parse walks the text once, hands whatever stands between a '<' and the
 * next '>' to TryApply, and skips the tag if it was accepted. Open colours and sizes sit on
 * stacks, open bold and italic are depth counters, and a character takes the innermost style open
 * at that point, so a closing tag brings back the enclosing one. Strip runs the same parse and
 * keeps only the characters.
 */
using System.Globalization;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>One visible character with the style rich-text tags gave it.</summary>
public readonly record struct StyledChar(int Codepoint, Color? Color, bool Bold, bool Italic, float? Size);

/// <summary>
/// Reads the tags &lt;b&gt;, &lt;i&gt;, &lt;color=…&gt; (a name or #RGB, #RRGGBB, #RRGGBBAA) and &lt;size=N&gt; with
/// their closing tags. A tag that is not one of these, or is malformed, stays in the text as typed.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black, ["white"] = Color.White, ["red"] = Color.Red, ["green"] = new(0, 0.5f, 0), ["lime"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = new(1, 1, 0), ["cyan"] = Color.Cyan, ["aqua"] = Color.Cyan, ["magenta"] = Color.Magenta,
        ["fuchsia"] = Color.Magenta, ["grey"] = Color.Gray, ["gray"] = Color.Gray, ["orange"] = new(1, 0.647f, 0),
        ["purple"] = new(0.5f, 0, 0.5f), ["brown"] = new(0.647f, 0.165f, 0.165f), ["navy"] = new(0, 0, 0.5f),
        ["silver"] = new(0.75f, 0.75f, 0.75f), ["teal"] = new(0, 0.5f, 0.5f), ["maroon"] = new(0.5f, 0, 0), ["olive"] = new(0.5f, 0.5f, 0),
    };

    /// <summary>
    /// Lets a slice of the text be looked up by name without making a string. It must stay below
    /// s_names, because static initialisers run in textual order.
    /// </summary>
    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> s_namesBySpan = s_names.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// Each thread has its own pair, reused between calls. A thread starts with null here, so Parse
    /// creates them on first use and clears them on each call, since unclosed tags leave entries
    /// behind.
    /// </summary>
    [ThreadStatic] private static Stack<Color>? t_colors;
    [ThreadStatic] private static Stack<float>? t_sizes;

    public static List<StyledChar> Parse(string text, bool rich)
    {
        var result = new List<StyledChar>(text.Length);
        Parse(text, rich, result);
        return result;
    }

    /// <summary>Parses into <paramref name="result"/> (cleared first), so a caller that keeps the list makes nothing new.</summary>
    public static void Parse(ReadOnlySpan<char> text, bool rich, List<StyledChar> result)
    {
        result.Clear();
        var colors = t_colors ??= new Stack<Color>();
        var sizes = t_sizes ??= new Stack<float>();
        colors.Clear();
        sizes.Clear();
        int bold = 0, italic = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (rich && ch == '<')
            {
                // In "a < b <b>c" the first '<' pairs with the only '>', giving the candidate " b
                // <b". That is refused, so just the '<' is emitted and the scan moves on one
                // character, which lets the real tag be found later.
                var found = text[(i + 1)..].IndexOf('>');
                var close = found < 0 ? -1 : i + 1 + found;
                if (close > i && TryApply(text.Slice(i + 1, close - i - 1), colors, sizes, ref bold, ref italic))
                {
                    i = close;
                    continue;
                }
            }
            int cp = ch;
            // A surrogate pair becomes one entry, and the extra step of i passes over its low
            // half.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            result.Add(new StyledChar(cp, colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0, sizes.Count > 0 ? sizes.Peek() : null));
        }
    }

    /// <summary>The text without the tags that <see cref="Parse"/> would take out.</summary>
    public static string Strip(string text)
    {
        var chars = Parse(text, true);
        var sb = new System.Text.StringBuilder(chars.Count);
        foreach (var c in chars) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    private static bool TryApply(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float> sizes, ref int bold, ref int italic)
    {
        switch (tag)
        {
            case "b": bold++; return true;
            // A closing tag with nothing open is refused and so stays visible. Each style is
            // tracked on its own, so tags may overlap without nesting properly.
            case "/b": if (bold == 0) return false; bold--; return true;
            case "i": italic++; return true;
            case "/i": if (italic == 0) return false; italic--; return true;
            case "/color": if (colors.Count == 0) return false; colors.Pop(); return true;
            case "/size": if (sizes.Count == 0) return false; sizes.Pop(); return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal) && TryParseColor(Unquote(tag[6..]), out var c))
        {
            colors.Push(c);
            return true;
        }
        // Zero, negative, NaN and infinite sizes are refused. The invariant culture keeps '.' as
        // the decimal point on any system.
        if (tag.StartsWith("size=", StringComparison.Ordinal)
            && float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && float.IsFinite(s))
        {
            sizes.Push(s);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The length check keeps a lone quote from matching itself as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    public static bool TryParseColor(string value, out Color color) => TryParseColor(value.AsSpan(), out color);

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (s_namesBySpan.TryGetValue(value, out color)) return true;
        if (value.Length < 2 || value[0] != '#') return false;
        scoped ReadOnlySpan<char> hex = value[1..];
        Span<char> doubled = stackalloc char[8];
        if (hex.Length is 3 or 4)
        {
            // Short forms repeat each digit: F80 becomes FF8800.
            for (var i = 0; i < hex.Length; i++) doubled[2 * i] = doubled[2 * i + 1] = hex[i];
            hex = doubled[..(hex.Length * 2)];
        }
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up one byte and gain an opaque one: FF8800
        // becomes FF8800FF.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
