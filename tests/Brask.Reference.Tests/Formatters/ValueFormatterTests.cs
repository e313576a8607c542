/*
 * Pins the binary layout, text form and equality of the number and flag formatters, together with
 * the growth rule of the buffer they write into. Binary checks run through FakeContext, which
 * starts from a null buffer and cuts the result to the size that Serialize returns. Text checks
 * call the formatters directly and cover rounding, range limits and empty input. The byte rows are
 * literal, so a change of layout fails here even if writing and reading still agree with each
 * other.
 */
using Brask.Reference;

namespace Brask.Reference.Tests.Formatters;

public class ValueFormatterTests
{
    private readonly FakeContext _context = new();

    [Fact]
    public void NumbersAreLittleEndianTwosComplementAndIeee()
    {
        // The low byte comes first: -2 is 0xFFFFFFFE, and 1f below is 0x3F800000.
        Assert.Equal(new byte[] { 0xFE, 0xFF, 0xFF, 0xFF }, _context.Bytes(new Int32Formatter(), -2));
        Assert.Equal(new byte[] { 0x34, 0x12 }, _context.Bytes(new Int16Formatter(), (short)0x1234));
        Assert.Equal(new byte[] { 8, 7, 6, 5, 4, 3, 2, 1 }, _context.Bytes(new Int64Formatter(), 0x0102030405060708L));
        Assert.Equal(new byte[] { 0xAB }, _context.Bytes(new ByteFormatter(), (byte)0xAB));
        Assert.Equal(new byte[] { 0x00, 0x00, 0x80, 0x3F }, _context.Bytes(new FloatFormatter(), 1f));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 0xF0, 0x3F }, _context.Bytes(new DoubleFormatter(), 1d));
    }

    [Fact]
    public void NumbersReadBackUnchanged()
    {
        Assert.Equal(int.MinValue, _context.Read(new Int32Formatter(), _context.Bytes(new Int32Formatter(), int.MinValue)));
        Assert.Equal(short.MinValue, _context.Read(new Int16Formatter(), _context.Bytes(new Int16Formatter(), short.MinValue)));
        Assert.Equal(long.MaxValue, _context.Read(new Int64Formatter(), _context.Bytes(new Int64Formatter(), long.MaxValue)));
        Assert.Equal(-0.0f, _context.Read(new FloatFormatter(), _context.Bytes(new FloatFormatter(), -0.0f)));
        // NaN is not == to itself, so it is tested with IsNaN.
        Assert.True(double.IsNaN(_context.Read(new DoubleFormatter(), _context.Bytes(new DoubleFormatter(), double.NaN))));
    }

    /// <summary>
    /// Reading is wider than writing: a byte of 2 reads as true, but true is written back as 1.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1 }, true)]
    [InlineData(new byte[] { 0 }, false)]
    [InlineData(new byte[] { 2 }, true)]
    [InlineData(new byte[] { 0xFF }, true)]
    public void AnyNonZeroFlagByteIsTrue(byte[] bytes, bool expected) =>
        Assert.Equal(expected, _context.Read(new BoolFormatter(), bytes));

    [Fact]
    public void TrueIsWrittenAsOne() => Assert.Equal(new byte[] { 1 }, _context.Bytes(new BoolFormatter(), true));

    [Fact]
    public void WritingAtAnOffsetKeepsWhatIsBeforeIt()
    {
        // The write needs 3 + 4 = 7 bytes, so the three-byte buffer is replaced and its content
        // must be carried over. The returned size counts the bytes of this value, not the offset,
        // and the new buffer is longer than 7, hence the slice.
        byte[]? buffer = { 9, 9, 9 };
        var size = new Int32Formatter().Serialize(ref buffer, 3, 0x01020304, _context);
        Assert.Equal(4, size);
        Assert.Equal(new byte[] { 9, 9, 9, 4, 3, 2, 1 }, buffer.AsSpan(0, 7).ToArray());
    }

    /// <summary>
    /// The need is offset plus bytes. With 300 bytes present, a need of 298 + 4 = 302 doubles the
    /// length to 600, while a need of 1000 exceeds the double and is taken as it is. The row 200 +
    /// 56 sits on the edge where the need is exactly 256.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 10, 10)]    // absent buffer: exactly the room needed
    [InlineData(4, 0, 10, 256)]    // small need: 256
    [InlineData(4, 200, 56, 256)]
    [InlineData(300, 298, 4, 600)] // large: twice the length
    [InlineData(300, 0, 1000, 1000)] // larger than twice: the need
    [InlineData(16, 0, 16, 16)]    // enough room: unchanged
    public void BuffersGrowByTheFixedRule(int initialLength, int offset, int bytes, int expectedLength)
    {
        byte[]? buffer = initialLength < 0 ? null : new byte[initialLength];
        ByteBuffer.EnsureRoom(ref buffer, offset + bytes);
        Assert.Equal(expectedLength, buffer.Length);
    }

    [Theory]
    [InlineData(-1)]   // absent buffer: the platform's own error for a negative length
    [InlineData(16)]   // a buffer is already longer than any negative need: unchanged
    public void ANeedPastTheLargestSizeHasNoErrorOfItsOwn(int initialLength)
    {
        byte[]? buffer = initialLength < 0 ? null : new byte[initialLength];
        // The sum wraps around to -2,147,483,641. Allocating an array of that length raises
        // OverflowException, while a 16-byte buffer already satisfies the need.
        var e = Record.Exception(() => ByteBuffer.EnsureRoom(ref buffer, unchecked(int.MaxValue + 8)));
        if (initialLength < 0) Assert.IsType<OverflowException>(e);
        else
        {
            Assert.Null(e);
            Assert.Equal(initialLength, buffer!.Length);
        }
    }

    /// <summary>
    /// The cases are too few bytes, enough bytes but an offset that leaves only seven of eight, and
    /// a negative offset.
    /// </summary>
    [Fact]
    public void ReadingPastTheEndIsARangeError()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Int32Formatter().Deserialize(new byte[3], 0, _context, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Int64Formatter().Deserialize(new byte[8], 1, _context, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoolFormatter().Deserialize(new byte[1], -1, _context, out _));
    }

    /// <summary>
    /// Rounding to seven digits turns 1234567.8 into 1234568. Eight digits before the point no
    /// longer fit, so the text switches to an exponent, as it does below 0.0001. Such text may not
    /// read back to the same float.
    /// </summary>
    [Theory]
    [InlineData(1f, "1")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void FloatTextHasSevenSignificantDigits(float value, string text) =>
        Assert.Equal(text, new FloatFormatter().SerializeToString(value));

    /// <summary>
    /// A value of 1e15 has sixteen digits and takes an exponent, while fifteen digits still print
    /// in full. The sum 0.1 + 0.2 is 0.30000000000000004 as a double, and rounding hides the tail.
    /// </summary>
    [Theory]
    [InlineData(1e15, "1E+15")]
    [InlineData(123456789012345.0, "123456789012345")]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(1e-5, "1E-05")]
    public void DoubleTextHasFifteenSignificantDigits(double value, string text) =>
        Assert.Equal(text, new DoubleFormatter().SerializeToString(value));

    /// <summary>
    /// Null and empty text are treated alike, and neither throws.
    /// </summary>
    [Fact]
    public void EmptyTextsReadAsZero()
    {
        Assert.Equal(0, new Int32Formatter().DeserializeFromString("", _context));
        Assert.Equal(0L, new Int64Formatter().DeserializeFromString(null, _context));
        Assert.Equal((short)0, new Int16Formatter().DeserializeFromString("", _context));
        Assert.Equal((byte)0, new ByteFormatter().DeserializeFromString("", _context));
        Assert.False(new BoolFormatter().DeserializeFromString("", _context));
        Assert.Equal(0f, new FloatFormatter().DeserializeFromString("", _context));
        Assert.Equal(0d, new DoubleFormatter().DeserializeFromString(null, _context));
    }

    /// <summary>
    /// Surrounding spaces and a leading sign are accepted.
    /// </summary>
    [Theory]
    [InlineData(" -42 ", -42)]
    [InlineData("+7", 7)]
    [InlineData("2147483647", int.MaxValue)]
    public void IntegerTextIsInvariantDecimal(string text, int expected) =>
        Assert.Equal(expected, new Int32Formatter().DeserializeFromString(text, _context));

    /// <summary>
    /// ThrowsAny accepts derived exceptions, so the test fixes that these texts fail, not with
    /// which type. The second row is int.MaxValue + 1.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("2147483648")]
    [InlineData("x")]
    public void MalformedOrOutOfRangeIntegerTextFails(string text) =>
        Assert.ThrowsAny<Exception>(() => new Int32Formatter().DeserializeFromString(text, _context));

    /// <summary>
    /// Each width is tried at its limit and, for byte and short, one step past it. The last two
    /// lines show the difference in sign: a byte of 0xFF is 255, but two such bytes as a short are
    /// -1.
    /// </summary>
    [Fact]
    public void EveryIntegerWidthReadsItsOwnRangeOnly()
    {
        Assert.Equal((byte)255, new ByteFormatter().DeserializeFromString(" 255", _context));
        Assert.ThrowsAny<Exception>(() => new ByteFormatter().DeserializeFromString("256", _context));
        Assert.ThrowsAny<Exception>(() => new ByteFormatter().DeserializeFromString("-1", _context));
        Assert.Equal(short.MinValue, new Int16Formatter().DeserializeFromString("-32768", _context));
        Assert.ThrowsAny<Exception>(() => new Int16Formatter().DeserializeFromString("32768", _context));
        Assert.Equal(long.MinValue, new Int64Formatter().DeserializeFromString(long.MinValue.ToString(), _context));
        Assert.Equal("-32768", new Int16Formatter().SerializeToString(short.MinValue));
        Assert.Equal("255", new ByteFormatter().SerializeToString(255));
        Assert.Equal((byte)0xFF, _context.Read(new ByteFormatter(), new byte[] { 0xFF }));
        Assert.Equal((short)-1, _context.Read(new Int16Formatter(), new byte[] { 0xFF, 0xFF }));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData(" FALSE ", false)]
    [InlineData("True", true)]
    public void FlagTextIgnoresCase(string text, bool expected) =>
        Assert.Equal(expected, new BoolFormatter().DeserializeFromString(text, _context));

    [Fact]
    public void FlagTextOtherThanTrueOrFalseFails()
    {
        // The text 1 is refused although the byte 1 reads as true.
        Assert.Throws<FormatException>(() => new BoolFormatter().DeserializeFromString("1", _context));
        Assert.Equal("True", new BoolFormatter().SerializeToString(true));
        Assert.Equal("False", new BoolFormatter().SerializeToString(false));
    }

    [Fact]
    public void FloatEqualityIsExactWithZeroSignIgnoredAndNaNEqualToNothing()
    {
        var f = new FloatFormatter();
        Assert.True(f.AreEqual(0f, -0f));
        Assert.False(f.AreEqual(float.NaN, float.NaN));
        // Adding one to the bits of 1f gives the next larger float, about 1.00000012, which shows
        // that there is no tolerance.
        Assert.False(f.AreEqual(1f, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1f) + 1)));
        var d = new DoubleFormatter();
        Assert.True(d.AreEqual(0d, -0d));
        Assert.False(d.AreEqual(double.NaN, double.NaN));
        Assert.True(d.AreEqual(0.5, 0.5));
    }
}
