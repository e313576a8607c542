/*
 * Parses the tables of a font file once, in the constructor, and then answers advance and glyph
 * queries from memory. ReadTables finds the table offsets, the header values give the scale, and
 * ReadCmap picks one character map and fills the code point to glyph dictionary. Advance goes from
 * code point to glyph to stored width. All results are fractions of ascender plus descender
 * height, to be multiplied by a font size. Numbers in the file are big-endian.
 */
using System.Buffers.Binary;

namespace Platform.Engine.UI;

/// <summary>
/// Reads the horizontal metrics of a TrueType or OpenType font: units per em, the ascender, descender and line gap,
/// the advance widths and the character map (formats 4 and 12). Enough to lay out text without drawing it.
/// </summary>
public sealed class TrueTypeFontMetrics : IFontMetrics
{
    private readonly ushort[] _advances;
    private readonly Dictionary<int, int> _glyphs = new();
    private readonly float _scale;
    private readonly float _spaceAdvance;

    public TrueTypeFontMetrics(byte[] data, string source = "font")
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            var tables = ReadTables(data);
            if (!tables.TryGetValue("head", out var head) || !tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
                throw new InvalidDataException("a head, hhea, hmtx or cmap table is missing");
            UnitsPerEm = U16(data, head + 18);
            var ascender = I16(data, hhea + 4);
            var descender = I16(data, hhea + 6);
            var lineGap = I16(data, hhea + 8);
            var metricsCount = U16(data, hhea + 34);
            var height = ascender - descender;
            // Also guards the division below and the last-entry lookup in AdvanceOfGlyph, which
            // needs at least one advance.
            if (height <= 0 || metricsCount == 0) throw new InvalidDataException($"ascender {ascender} and descender {descender} give no height");
            // Scales by line height and not by units per em, so Ascent + Descent is 1. With
            // ascender 1900 and descender -500, the height is 2400 and an advance of 1200 becomes
            // 0.5, or 10 at size 20.
            _scale = 1f / height;
            Ascent = ascender * _scale;
            Descent = -descender * _scale;
            LineGap = Math.Max(0, (int)lineGap) * _scale;
            _advances = new ushort[metricsCount];
            // Each record is four bytes: the advance, then a side bearing that is skipped.
            for (var i = 0; i < metricsCount; i++) _advances[i] = U16(data, hmtx + i * 4);
            ReadCmap(data, cmap);
            // Needs the scale, the advances and the character map, so it must stay after them.
            _spaceAdvance = AdvanceOfGlyph(GlyphOf(' '));
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or InvalidDataException)
        {
            // Reads past the end of the data surface as range exceptions; they become one
            // exception type that names the source.
            throw new InvalidDataException($"'{source}' is not a readable TrueType font: {e.Message}", e);
        }
    }

    public static TrueTypeFontMetrics FromFile(string path) => new(File.ReadAllBytes(path), path);

    public int UnitsPerEm { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }

    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    public float Advance(int codepoint)
    {
        if (codepoint == '\t') return _spaceAdvance * 4;
        return AdvanceOfGlyph(GlyphOf(codepoint));
    }

    /// <summary>
    /// Glyph 0 is the font's missing-glyph shape, so unmapped characters take its width.
    /// </summary>
    private int GlyphOf(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>
    /// Glyphs past the last record share its advance: with 3 records, glyph 10 uses entry 2.
    /// </summary>
    private float AdvanceOfGlyph(int glyph) => _advances[Math.Min(glyph, _advances.Length - 1)] * _scale;

    private static Dictionary<string, int> ReadTables(byte[] data)
    {
        var count = U16(data, 4);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            // Offsets of 2^31 or more turn negative in the cast, hence the first test.
            if (offset < 0 || offset >= data.Length) throw new InvalidDataException($"table '{tag}' points outside the file");
            tables[tag] = offset;
        }
        return tables;
    }

    private void ReadCmap(byte[] data, int cmap)
    {
        var count = U16(data, cmap + 2);
        int best = -1, bestRank = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(data, rec);
            var encoding = U16(data, rec + 2);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            var format = U16(data, offset);
            // Format 12 ranks highest because it reaches code points above 0xFFFF, which format 4
            // cannot. On equal rank the first map found stays.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map of format 4 or 12");
        if (U16(data, best) == 12) ReadFormat12(data, best);
        else ReadFormat4(data, best);
    }

    private void ReadFormat4(byte[] data, int t)
    {
        // The file stores twice the segment count. Four parallel arrays follow, with two padding
        // bytes after the first.
        var segCount = U16(data, t + 6) / 2;
        var ends = t + 14;
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        for (var s = 0; s < segCount; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            var delta = I16(data, deltas + s * 2);
            int rangeOffset = U16(data, rangeOffsets + s * 2);
            // A segment starting at 0xFFFF is the end marker of the list and maps nothing useful.
            if (start > end || start == 0xFFFF) continue;
            for (var c = start; c <= end; c++)
            {
                int glyph;
                // The sum wraps at 65536: character 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts in bytes from its own slot. For a slot at 100, offset 8
                    // and the third character of the segment, the glyph is read at 100 + 8 + 4 =
                    // 112.
                    var addr = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(data, addr);
                    // Zero means no glyph, so the delta must not turn it into one; such characters
                    // stay out of the dictionary.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _glyphs[c] = glyph;
            }
        }
    }

    private void ReadFormat12(byte[] data, int t)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(t + 12));
        for (var g = 0; g < groups; g++)
        {
            var rec = t + 16 + g * 12;
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec));
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            // Limits a group to the size of the Unicode range, so a corrupt length cannot fill the
            // dictionary with billions of entries.
            if (end - start > 0x10FFFF) throw new InvalidDataException("a character group is too large");
            // Glyphs run in step with code points: a group starting at 0x1F600 with glyph 500 maps
            // 0x1F602 to 502.
            for (var c = start; c <= end; c++) _glyphs[c] = glyph + (c - start);
        }
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static short I16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
}
