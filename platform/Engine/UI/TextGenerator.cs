/*
 * Turns a string, with optional rich-text tags, into placed glyphs, lines and caret points in a
 * rectangle whose y axis points up. Generate parses the text once, then runs Layout at the set
 * size, or repeatedly while best fit searches for a size. Layout measures each character, has
 * BreakLines cut the text into ranges, keeps the lines that fit the height, then aligns them and
 * fills the TextLayout. The working lists live in a per-thread Scratch that each pass overwrites.
 * CaretIndexAt goes the other way, from a point to a character index.
 */
using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>
/// With Overflow only newlines end a line; the rectangle's width then serves alignment and the
/// best-fit test alone.
/// </summary>
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

/// <summary>
/// Truncate drops whole lines, from the first that does not fit to the end of the text.
/// </summary>
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>How to lay out a text in a rectangle.</summary>
public sealed record TextGenerationSettings
{
    public required Font Font { get; init; }
    public int FontSize { get; init; } = 14;
    public FontStyle FontStyle { get; init; }
    /// <summary>
    /// Scales the step from one line to the next, but not the height a line needs to escape
    /// truncation.
    /// </summary>
    public float LineSpacing { get; init; } = 1f;
    public bool RichText { get; init; } = true;
    public TextAnchor Alignment { get; init; }
    public HorizontalWrapMode HorizontalOverflow { get; init; }
    public VerticalWrapMode VerticalOverflow { get; init; }
    public bool ResizeTextForBestFit { get; init; }
    /// <summary>
    /// Raised to 1 if lower, and used even when the text does not fit at this size. If it exceeds
    /// the maximum, the minimum wins.
    /// </summary>
    public int ResizeTextMinSize { get; init; } = 10;
    public int ResizeTextMaxSize { get; init; } = 40;
    public Color Color { get; init; } = Color.White;

    /// <summary>The rectangle in local space; infinite sizes never wrap or truncate.</summary>
    public Rect Rect { get; init; }
}

/// <summary>One placed character: its baseline-left point in local space, its size, colour and face.</summary>
public readonly record struct TextGlyph(int Codepoint, Vector2 Baseline, float Size, Color Color, Font Face, bool SyntheticBold, bool SyntheticItalic, int CharIndex);

/// <summary>One line: the first character, the top and baseline (local y), the height and the width of what it shows.</summary>
public readonly record struct TextLine(int StartChar, int EndChar, float Top, float Baseline, float Height, float Width, float Left);

/// <summary>The result of a layout.</summary>
public sealed class TextLayout
{
    public List<TextGlyph> Glyphs { get; } = new();
    public List<TextLine> Lines { get; } = new();

    /// <summary>Caret points (baseline-left, local) for every character index from 0 to the count of characters.</summary>
    public List<Vector2> CaretPositions { get; } = new();

    /// <summary>The line of each caret position.</summary>
    public List<int> CaretLines { get; } = new();

    /// <summary>
    /// Widest line shown, without the spaces that trail it.
    /// </summary>
    public float Width { get; internal set; }
    /// <summary>
    /// Sum of the steps of the lines shown, so it includes the line gap and spacing below the last
    /// one.
    /// </summary>
    public float Height { get; internal set; }
    public int FontSizeUsed { get; internal set; }
    public bool Truncated { get; internal set; }
    /// <summary>
    /// Counts parsed characters, including spaces, newlines and those cut off by truncation, so it
    /// can exceed the number of glyphs.
    /// </summary>
    public int CharacterCount { get; internal set; }

    /// <summary>The characters shown, tags removed.</summary>
    public int VisibleCharacterCount => Glyphs.Count;

    internal void Clear(int fontSize, int characterCount)
    {
        Glyphs.Clear();
        Lines.Clear();
        CaretPositions.Clear();
        CaretLines.Clear();
        Width = Height = 0;
        FontSizeUsed = fontSize;
        Truncated = false;
        CharacterCount = characterCount;
    }

    /// <summary>The caret index nearest a local point.</summary>
    public int CaretIndexAt(Vector2 local)
    {
        if (CaretPositions.Count == 0) return 0;
        var line = 0;
        for (var i = 0; i < Lines.Count; i++)
            if (local.Y <= Lines[i].Top) line = i;
        var best = 0;
        var bestD = float.MaxValue;
        for (var i = 0; i < CaretPositions.Count; i++)
        {
            if (CaretLines[i] != line) continue;
            var d = MathF.Abs(CaretPositions[i].X - local.X);
            // The strict comparison keeps the lowest index on a tie, so the repeated carets of
            // truncated text resolve to the first of them.
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}

/// <summary>Lays out text: rich-text styles, word wrapping, alignment, vertical truncation and best fit.</summary>
public static class TextGenerator
{
    // Working lists of one layout, kept between calls so that laying out again makes nothing new.
    [ThreadStatic] private static Scratch? t_scratch;

    private sealed class Scratch
    {
        public readonly List<StyledChar> Chars = new();
        public float[] Size = [], Adv = [];
        public Font[] Face = [];
        public readonly List<(int Start, int End)> Ranges = new();
        public readonly List<(int Start, int End, float Height, float Ascent, float Width)> Lines = new();

        public void Ensure(int n)
        {
            // Old contents are not copied, because Layout refills the first n entries on each
            // pass. The arrays may be longer than the text, so loops must be bounded by the
            // character count and not by Length.
            if (Size.Length >= n) return;
            var capacity = Math.Max(n, Size.Length * 2);
            Size = new float[capacity];
            Adv = new float[capacity];
            Face = new Font[capacity];
        }
    }

    /// <summary>
    /// Null counts as empty text. The caller gets a fresh layout that later calls do not overwrite.
    /// </summary>
    public static TextLayout Generate(string text, TextGenerationSettings s) => Generate((text ?? "").AsSpan(), s, new TextLayout());

    /// <summary>Lays the characters out into <paramref name="into"/>, which is refilled; once its lists have grown, nothing new is made.</summary>
    public static TextLayout Generate(ReadOnlySpan<char> text, TextGenerationSettings s, TextLayout into)
    {
        var scratch = t_scratch ??= new Scratch();
        var chars = scratch.Chars;
        RichText.Parse(text, s.RichText, chars);
        if (!s.ResizeTextForBestFit) return Layout(chars, s, s.FontSize, into, scratch);
        // Binary search for the largest whole size that fits, assuming that if one size fits,
        // smaller ones do too. From 10 to 40 the first try is 25; a fit leaves 25 to 40, a failure
        // 10 to 24.
        int lo = Math.Max(1, s.ResizeTextMinSize), hi = Math.Max(lo, s.ResizeTextMaxSize);
        while (lo < hi)
        {
            // Rounding up keeps the loop moving: with lo 10 and hi 11 it tries 11, whereas
            // rounding down would retry 10 forever.
            var mid = (lo + hi + 1) / 2;
            if (Fits(Layout(chars, s, mid, into, scratch), s)) lo = mid;
            else hi = mid - 1;
        }
        // The last size tried may have been one that failed, and it has overwritten the result, so
        // the chosen size is laid out again.
        return Layout(chars, s, lo, into, scratch);
    }

    /// <summary>Width of the text on one line per paragraph, at its font size.</summary>
    public static float PreferredWidth(string text, TextGenerationSettings s) =>
        Generate(text, s with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow, ResizeTextForBestFit = false }).Width;

    /// <summary>Height of the text wrapped at the settings' width, at its font size.</summary>
    public static float PreferredHeight(string text, TextGenerationSettings s) =>
        Generate(text, s with { VerticalOverflow = VerticalWrapMode.Overflow, ResizeTextForBestFit = false }).Height;

    /// <summary>
    /// Width is tested only without wrapping, since wrapping already breaks lines to the width.
    /// Height is tested even when vertical overflow is allowed, and the 0.01 absorbs rounding.
    /// </summary>
    private static bool Fits(TextLayout l, TextGenerationSettings s) =>
        !l.Truncated && l.Height <= s.Rect.Height + 0.01f && (s.HorizontalOverflow == HorizontalWrapMode.Wrap || l.Width <= s.Rect.Width + 0.01f);

    private static TextLayout Layout(List<StyledChar> chars, TextGenerationSettings s, int fontSize, TextLayout layout, Scratch scratch)
    {
        layout.Clear(fontSize, chars.Count);
        var n = chars.Count;
        scratch.Ensure(n);
        var size = scratch.Size;
        var adv = scratch.Adv;
        var face = scratch.Face;
        for (var i = 0; i < n; i++)
        {
            var c = chars[i];
            // A size set on the character itself wins over the pass's size, so best fit does not
            // shrink such characters.
            size[i] = c.Size ?? fontSize;
            var style = (FontStyle)((int)s.FontStyle | (c.Bold ? 1 : 0) | (c.Italic ? 2 : 0));
            face[i] = s.Font.GetVariant(style);
            adv[i] = c.Codepoint == '\n' ? 0 : face[i].Metrics.Advance(c.Codepoint) * size[i];
        }

        // A negative width becomes 0, which puts each visible character on its own line. Infinity
        // makes the wrap test in BreakLines fail for good.
        var maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap && float.IsFinite(s.Rect.Width) ? MathF.Max(0, s.Rect.Width) : float.PositiveInfinity;
        var ranges = scratch.Ranges;
        BreakLines(chars, adv, maxWidth, ranges);

        // Line heights come from the base font even where a bold or italic face is used; the faces
        // affect only the advances.
        var metrics = s.Font.Metrics;
        var lineFactor = metrics.Ascent + metrics.Descent + metrics.LineGap;
        var rect = s.Rect;
        var y = 0f;
        var lines = scratch.Lines;
        lines.Clear();
        foreach (var (start, end) in ranges)
        {
            var maxSize = 0f;
            var width = 0f;
            // Trailing spaces and the newline are left out of the width, so they do not shift
            // centred or right-aligned text.
            var visibleEnd = end;
            while (visibleEnd > start && IsSpace(chars[visibleEnd - 1].Codepoint)) visibleEnd--;
            for (var i = start; i < end; i++) maxSize = MathF.Max(maxSize, size[i]);
            for (var i = start; i < visibleEnd; i++) width += adv[i];
            // A line without characters, as in empty text or after a final newline, still takes
            // the height of the current font size.
            if (maxSize == 0) maxSize = fontSize;
            var h = maxSize * lineFactor * s.LineSpacing;
            var content = maxSize * (metrics.Ascent + metrics.Descent);
            // The test uses ascent plus descent, without gap or spacing. With content 10, step 12
            // and height 22, the second line ends at 12 + 10 = 22 and stays; the third would end
            // at 34 and is cut.
            if (s.VerticalOverflow == VerticalWrapMode.Truncate && float.IsFinite(rect.Height) && y + content > rect.Height + 0.01f)
            {
                layout.Truncated = true;
                break;
            }
            lines.Add((start, end, h, maxSize * metrics.Ascent, width));
            y += h;
        }
        var total = y;
        layout.Height = total;
        var widest = 0f;
        for (var li = 0; li < lines.Count; li++) widest = li == 0 ? lines[li].Width : MathF.Max(widest, lines[li].Width);
        layout.Width = widest;

        // The alignment value packs column and row: 5 gives column 2 and row 1, which is
        // right-aligned and vertically centred.
        var col = (int)s.Alignment % 3;
        var row = (int)s.Alignment / 3;
        // An infinite side has no edge to align to, so the text's own extent replaces it and lines
        // align against the widest one.
        var rectW = float.IsFinite(rect.Width) ? rect.Width : layout.Width;
        var rectH = float.IsFinite(rect.Height) ? rect.Height : total;
        // For a rectangle from y 0 to 100 and text 40 high, rows 0, 1 and 2 put the top at 100, 70
        // and 40. Text taller than the rectangle spills over the edge opposite its anchor, or over
        // both when centred.
        var top = rect.Y + rectH - (rectH - total) * row * 0.5f;
        var lineTop = top;
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, end, h, ascent, width) = lines[li];
            var x = rect.X + (rectW - width) * col * 0.5f;
            var baseline = lineTop - ascent;
            layout.Lines.Add(new TextLine(start, end, lineTop, baseline, h, width, x));
            for (var i = start; i < end; i++)
            {
                layout.CaretPositions.Add(new Vector2(x, baseline));
                layout.CaretLines.Add(li);
                var c = chars[i];
                // Spaces and newlines get a caret but no glyph, so glyph positions in the list
                // differ from character indices; CharIndex links the two.
                if (c.Codepoint != '\n' && !IsSpace(c.Codepoint))
                {
                    var f = face[i];
                    var wantBold = c.Bold || (s.FontStyle & FontStyle.Bold) != 0;
                    var wantItalic = c.Italic || (s.FontStyle & FontStyle.Italic) != 0;
                    // Bold or italic is synthesised only when it was asked for and the chosen face
                    // does not have it.
                    layout.Glyphs.Add(new TextGlyph(c.Codepoint, new Vector2(x, baseline), size[i], c.Color ?? s.Color, f,
                        wantBold && (f.Style & FontStyle.Bold) == 0, wantItalic && (f.Style & FontStyle.Italic) == 0, i));
                }
                x += adv[i];
            }
            // Each character gave the caret before it; only the last line adds the one after its
            // end, for count + 1 carets in all.
            if (li == lines.Count - 1)
            {
                layout.CaretPositions.Add(new Vector2(x, baseline));
                layout.CaretLines.Add(li);
            }
            lineTop -= h;
        }
        // Not even the first line fitted. One caret is still placed, which the padding loop below
        // needs as its source.
        if (lines.Count == 0)
        {
            var x = rect.X + rectW * col * 0.5f;
            layout.CaretPositions.Add(new Vector2(x, top - fontSize * metrics.Ascent));
            layout.CaretLines.Add(0);
        }
        // Characters cut off by truncation keep the caret at the end of what is shown.
        while (layout.CaretPositions.Count < n + 1)
        {
            layout.CaretPositions.Add(layout.CaretPositions[^1]);
            layout.CaretLines.Add(layout.CaretLines[^1]);
        }
        return layout;
    }

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or '\n' or '\r';

    /// <summary>Line ranges: breaks at newlines, and when wrapping after the last space that fits (or mid-word).</summary>
    private static void BreakLines(List<StyledChar> chars, float[] adv, float maxWidth, List<(int Start, int End)> ranges)
    {
        ranges.Clear();
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var cp = chars[i].Codepoint;
            if (cp == '\n')
            {
                ranges.Add((start, i + 1));
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            if (IsSpace(cp))
            {
                // Spaces may hang past the edge; the line breaks at them.
                lastSpace = i;
                width += adv[i];
                continue;
            }
            // The i > start test lets a character wider than the whole line stand alone instead of
            // leaving an empty line before it. For "ab cd" with advances of 1 and width 4, the d
            // would reach 5, so the ranges become 0 to 3 and 3 to 5.
            if (width + adv[i] > maxWidth + 0.001f && i > start)
            {
                if (lastSpace >= start)
                {
                    ranges.Add((start, lastSpace + 1));
                    start = lastSpace + 1;
                }
                else
                {
                    ranges.Add((start, i));
                    start = i;
                }
                // The characters already passed since the break move to the new line, so their
                // width is summed again.
                width = 0;
                for (var k = start; k < i; k++) width += adv[k];
                lastSpace = -1;
            }
            width += adv[i];
        }
        // Added even when empty, so the ranges cover the text without gaps and there is at least
        // one line.
        ranges.Add((start, chars.Count));
    }
}
