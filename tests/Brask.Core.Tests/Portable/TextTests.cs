/*
 * Pins down the edge cases of the string helpers, the primitive parsers and the comparator: null,
 * empty, out-of-range and NaN input. The tests share no state. The TryParse tests pass a RefObject
 * that receives the parsed value, while the return value tells success.
 */
using Ostra.Pravik.Core;
using Ostra.Pravik.Core.Types;

namespace Brask.Core.Tests.Portable;

public class TextTests
{
    [Fact]
    public void EqualityAndOrdinalComparison()
    {
        // Equals denies that two nulls are equal, while CompareTo below returns 0 for them, so one
        // cannot stand in for the other.
        Assert.False(PravikString.Equals(null, null));
        Assert.False(PravikString.Equals("a", null));
        Assert.False(PravikString.Equals(null, "a"));
        Assert.True(PravikString.Equals("a", "a"));
        // By character code 'a' (97) comes after 'B' (66); a dictionary-like order would give the
        // opposite sign.
        Assert.True(PravikString.CompareTo("a", "B") > 0);
        Assert.True(PravikString.CompareTo(null, "") < 0);
        Assert.Equal(0, PravikString.CompareTo(null, null));
    }

    /// <summary>
    /// The separator is plain text, not a pattern: "." leaves "b*c" whole. An empty or null
    /// separator cuts at white space instead, and removeEmpty drops the empty piece between two
    /// spaces.
    /// </summary>
    [Theory]
    [InlineData("a,,b", ",", false, new[] { "a", "", "b" })]
    [InlineData("a,,b", ",", true, new[] { "a", "b" })]
    [InlineData("a.b*c.d", ".", false, new[] { "a", "b*c", "d" })]
    [InlineData("a b\tc", "", false, new[] { "a", "b", "c" })]
    [InlineData("a  b", null, true, new[] { "a", "b" })]
    public void SplitCutsAtLiteralText(string value, string? at, bool removeEmpty, string[] expected) =>
        Assert.Equal(expected, PravikString.Split(value, at, removeEmpty));

    [Fact]
    public void EditingOperations()
    {
        Assert.Equal("xbxb", PravikString.Replace("abab", "a", "x"));
        // A null replacement deletes the matches.
        Assert.Equal("bb", PravikString.Replace("abab", "a", null));
        // A missing or empty text to replace fails with the platform's own argument errors.
        Assert.Equal(Assert.Throws<ArgumentException>(() => "abab".Replace("", "x", StringComparison.Ordinal)).Message,
            Assert.Throws<ArgumentException>(() => PravikString.Replace("abab", "", "x")).Message);
        Assert.Equal(Assert.Throws<ArgumentNullException>(() => "abab".Replace(null!, "x", StringComparison.Ordinal)).Message,
            Assert.Throws<ArgumentNullException>(() => PravikString.Replace("abab", null!, "x")).Message);
        Assert.Equal("a", PravikString.Concat("a", null));
        // The null element counts as empty text and keeps its place, hence two separators in a
        // row.
        Assert.Equal("a--c", PravikString.Join("-", new[] { "a", null, "c" }));
        Assert.Equal("x", PravikString.Trim("\u00A0 x\t\n"));
        // The 5 reaches past the three characters, which throws rather than giving a shorter
        // result.
        Assert.Throws<ArgumentOutOfRangeException>(() => PravikString.Substring("abc", 2, 5));
        Assert.Equal("ac", PravikString.Remove("abc", 1, 1));
        Assert.Equal(new[] { 'h', 'i' }, PravikString.ToEnumerable("hi"));
        Assert.Equal(1, PravikString.IndexOf("abc", "b"));
        Assert.True(PravikString.StartWith("Brask", "Br") && PravikString.EndWith("Brask", "sk"));
    }

    /// <summary>
    /// Whole numbers get ".0", except zero, which is plain "0". The samples have exact binary
    /// values, so float and double must print alike.
    /// </summary>
    [Theory]
    [InlineData(3f, "3.0")]
    [InlineData(0f, "0")]
    [InlineData(0.25f, "0.25")]
    [InlineData(-7f, "-7.0")]
    [InlineData(-12.5f, "-12.5")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    public void ValueOfFloats(float value, string expected)
    {
        Assert.Equal(expected, PravikString.ValueOf(value));
        Assert.Equal(expected, PravikString.ValueOf((double)value));
    }

    [Fact]
    public void ValueOfOtherValues()
    {
        Assert.Equal("True", PravikString.ValueOf(true));
        Assert.Equal("-42", PravikString.ValueOf(-42));
        Assert.Equal("x", PravikString.ValueOf('x'));
        Assert.Equal("1.5", PravikString.ValueOf((object)1.5m));
        // A null object throws; it does not turn into empty text.
        Assert.Throws<NullReferenceException>(() => PravikString.ValueOf((object)null!));
    }

    [Fact]
    public void FormatRepeatsIndicesAlignsAndFailsOnBadPatterns()
    {
        Assert.Equal("(start=1,end=2,endTime=2)", PravikString.Format("(start={0},end={1},endTime={1})", 1, 2));
        // Width 4 pads "ab" on the left and -4 pads "cd" on the right; doubled braces print one,
        // and null prints nothing, which leaves the final space.
        Assert.Equal("[  ab|cd  ] {x} ", PravikString.Format("[{0,4}|{1,-4}] {{x}} {2}", "ab", "cd", null));
        Assert.Equal("1.5", PravikString.Format("{0}", 1.5));
        Assert.Throws<FormatException>(() => PravikString.Format("{1}", 1));
        Assert.Throws<FormatException>(() => PravikString.Format("{0", 1));
    }

    [Fact]
    public void ParsingFailuresAndTryParse()
    {
        Assert.Equal(-12, PrimitivesParse.ParseInt(" -12 "));
        // The comma is a thousands separator here, not a decimal point.
        Assert.Equal(1234.5, PrimitivesParse.ParseDouble("1,234.5"));
        Assert.Throws<FormatException>(() => PrimitivesParse.ParseInt("12x"));
        // One above the byte maximum: well-formed text out of range overflows rather than failing
        // as a format error.
        Assert.Throws<OverflowException>(() => PrimitivesParse.ParseByte("256"));
        Assert.Throws<ArgumentNullException>(() => PrimitivesParse.ParseLong(null!));
        Assert.True(PrimitivesParse.ParseBool(" tRuE "));
        Assert.Throws<FormatException>(() => PrimitivesParse.ParseBool("yes"));
        Assert.Equal('q', PrimitivesParse.ParseCharacter("q"));
        Assert.Throws<FormatException>(() => PrimitivesParse.ParseCharacter("qq"));

        // Starts at 9 so that the 0 below proves a failed parse overwrites the old value.
        var holder = new RefObject<int>(9);
        Assert.False(PrimitivesParse.TryParseInt("12x", holder));
        Assert.Equal(0, holder.Value);
        Assert.True(PrimitivesParse.TryParseInt("12", holder));
        Assert.Equal(12, holder.Value);
        var ch = new RefObject<char>('z');
        Assert.False(PrimitivesParse.TryParseCharacter(null, ch));
        Assert.Equal('\0', ch.Value);
    }

    [Fact]
    public void ComparatorResults()
    {
        // Bytes return their difference, 10 - 250 = -240, while ints return -1, so callers should
        // test the sign and not the size.
        Assert.Equal(-240, Comparator.Compare((byte)10, (byte)250));
        Assert.Equal(-1, Comparator.Compare(10, 250));
        // Plain subtraction would wrap round to -1 here and give the wrong sign.
        Assert.Equal(1, Comparator.Compare(long.MaxValue, long.MinValue));
        // NaN sorts below negative infinity and equals itself, which keeps the order total.
        Assert.Equal(-1, Comparator.Compare(double.NaN, double.NegativeInfinity));
        Assert.Equal(0, Comparator.Compare(float.NaN, float.NaN));
        Assert.True(Comparator.Compare("b", "a") > 0);
    }
}
