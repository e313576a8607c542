/*
 * Pins down how the codec writes and reads numbers, mostly as tables of text and value. The
 * writing tests fix the exact text of doubles, floats and decimals; the reading tests cover typed
 * doubles, typed integers, the integer parsers of JSONExtensions called directly, and untyped
 * numbers. The paths follow different rules: typed integers wrap around, typed doubles are clamped
 * at their limits, and untyped numbers overflow with an exception. A change to one path should
 * therefore be checked against its own table and not against the others.
 */
using Brask.Reference.Json;

namespace Brask.Reference.Tests.Json;

public class JsonNumberTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees a codec used by
    /// another.
    /// </summary>
    private readonly JSONCodec _codec = JsonTestTypes.Codec();

    /// <summary>
    /// Fifteen significant digits are kept, so 0.1 + 0.2, which is 0.30000000000000004, is written
    /// as 0.3. The rows on either side of each switch fix where exponents begin: 1e14 and 0.0001
    /// are plain, 1e15 and 0.00001 are not. The exponent has a sign and at least two digits.
    /// </summary>
    [Theory]
    [InlineData(1e14, "100000000000000")]
    [InlineData(1e15, "1E+15")]
    [InlineData(0.0001, "0.0001")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(1.5e-5, "1.5E-05")]
    [InlineData(1.5, "1.5")]
    [InlineData(-2.0, "-2")]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    [InlineData(double.MaxValue, "1.79769313486232E+308")]
    [InlineData(double.Epsilon, "4.94065645841247E-324")]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(123456789.123456789, "123456789.123457")]
    [InlineData(1.0 / 3, "0.333333333333333")]
    public void Doubles_are_written_in_the_general_form(double value, string expected) =>
        Assert.Equal(expected, _codec.Encode(value));

    /// <summary>
    /// Floats keep seven digits, so the exponent form begins at 1e7 and not at 1e15. 37.333332
    /// loses its last digit and becomes 37.33333.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e6f, "1000000")]
    [InlineData(1e7f, "1E+07")]
    [InlineData(float.MaxValue, "3.402823E+38")]
    [InlineData(1f / 3, "0.3333333")]
    [InlineData(37.333332f, "37.33333")]
    public void Floats_are_written_in_the_general_form(float value, string expected) =>
        Assert.Equal(expected, _codec.Encode(value));

    [Fact]
    public void Decimals_keep_their_digits_and_scale() => Assert.Equal("1.50", _codec.Encode(1.50m));

    /// <summary>
    /// The reader is lenient on purpose in these rows. A point or an exponent without digits adds
    /// nothing, a space ends the number, and "1.5e-+3" counts as e-3. Values beyond the range stop
    /// at MaxValue or MinValue and do not become infinite.
    /// </summary>
    [Theory]
    [InlineData("1.5e3", 1500.0)]
    [InlineData("2.5E+2", 250.0)]
    [InlineData("1.5E-3", 0.0015)]
    [InlineData("5.", 5.0)]
    [InlineData("5", 5.0)]
    [InlineData("1E-05", 0.00001)]
    [InlineData("1E+15", 1e15)]
    [InlineData("-0.25", -0.25)]
    [InlineData("1.5e+", 1.5)]
    [InlineData("1.5e-+3", 0.0015)]
    [InlineData("1.5 and more", 1.5)]
    [InlineData("1e", 1.0)]
    [InlineData("-", -0.0)]
    [InlineData("1E+400", double.MaxValue)]
    [InlineData("-1E+400", double.MinValue)]
    [InlineData("Infinity", double.PositiveInfinity)]
    public void Double_texts_read(string text, double expected) =>
        Assert.Equal(expected, _codec.Decode<double>(text));

    /// <summary>
    /// A space may end a number, as in "1.5 and more", but a letter straight after a digit may not.
    /// The empty string is refused here, though integers read it as 0.
    /// </summary>
    [Theory]
    [InlineData(".5")]
    [InlineData("+5")]
    [InlineData("1.5x")]
    [InlineData("1x5")]
    [InlineData("\"\"")]
    [InlineData("abc")]
    public void Malformed_double_texts_are_refused(string text)
    {
        // The platform's format error, not the codec's own.
        var e = Assert.Throws<FormatException>(() => _codec.Decode<double>(text));
        Assert.StartsWith("Invalid double number format: ", e.Message);
    }

    /// <summary>
    /// An exponent of three digits such as E+400 is clamped, while these of six and eleven digits
    /// are refused, for double and float alike.
    /// </summary>
    [Theory]
    [InlineData("1.0e99999999999")]
    [InlineData("1e123456")]
    public void An_over_long_exponent_is_an_error(string text)
    {
        Assert.Throws<FormatException>(() => _codec.Decode<double>(text));
        Assert.Throws<FormatException>(() => _codec.Decode<float>(text));
    }

    /// <summary>
    /// The comparison is between texts and not values, because the reader may land a few steps from
    /// the nearest double. What must hold is that another round of writing and reading changes
    /// nothing in the text.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(-1234.5678)]
    [InlineData(123456789012345.0)]
    [InlineData(0.000123456789012345)]
    [InlineData(1e-300)]
    [InlineData(double.Epsilon)]
    public void A_written_double_reads_back_to_a_value_that_writes_the_same_text(double value)
    {
        var text = _codec.Encode(value);
        Assert.Equal(text, _codec.Encode(_codec.Decode<double>(text)));
    }

    [Fact]
    public void Digits_after_the_point_are_summed_by_arithmetic_not_rounded_to_the_nearest_double()
    {
        // 123456789012345 divided by ten eighteen times, not the double nearest to the text.
        var read = _codec.Decode<double>("0.000123456789012345");
        // This start value is below 2^53 and so exact. The point is followed by three zeros and
        // fifteen digits, which makes eighteen divisions. Each one rounds, so a single division by
        // a power of ten could end on a different last bit and fail the exact comparison.
        var built = 123456789012345.0;
        for (var k = 0; k < 18; k++) built /= 10;
        Assert.Equal(built, read);
    }

    [Theory]
    [InlineData(0.1 + 0.2, 0.3)]
    [InlineData(1234567890.1234567, 1234567890.12346)]
    public void Doubles_of_sixteen_or_seventeen_digits_come_back_rounded_to_fifteen(double value, double readBack)
    {
        // Guards the table itself: if both literals were the same double, the row would prove
        // nothing about rounding.
        Assert.NotEqual(value, readBack);
        Assert.Equal(readBack, _codec.Decode<double>(_codec.Encode(value)));
    }

    /// <summary>
    /// The lowest and highest values must read without wrapping. Quotes around an integer are
    /// accepted, and an empty string or a lone minus sign reads as 0.
    /// </summary>
    public static TheoryData<Type, string, object> IntegerCases => new()
    {
        { typeof(sbyte), "-128", (sbyte)-128 },
        { typeof(sbyte), "127", (sbyte)127 },
        { typeof(byte), "255", (byte)255 },
        { typeof(short), "-32768", short.MinValue },
        { typeof(ushort), "65535", ushort.MaxValue },
        { typeof(int), "-2147483648", int.MinValue },
        { typeof(int), "\"5\"", 5 },
        { typeof(int), "\"\"", 0 },
        { typeof(int), "\"-\"", 0 },
        { typeof(uint), "4294967295", uint.MaxValue },
        { typeof(long), "-9223372036854775808", long.MinValue },
        { typeof(long), "9223372036854775807", long.MaxValue },
        { typeof(ulong), "18446744073709551615", ulong.MaxValue },
    };

    [Theory]
    [MemberData(nameof(IntegerCases))]
    public void Integers_read_up_to_the_limits_of_their_width(Type type, string text, object expected) =>
        Assert.Equal(expected, _codec.Decode(type, text));

    /// <summary>
    /// Only the low bits of the type's width are kept: 300 - 256 = 44 for a byte, and -129 + 256 =
    /// 127 for an sbyte.
    /// </summary>
    public static TheoryData<Type, string, object> WrappingCases => new()
    {
        { typeof(byte), "300", (byte)44 },
        { typeof(byte), "256", (byte)0 },
        { typeof(sbyte), "128", sbyte.MinValue },
        { typeof(sbyte), "-129", sbyte.MaxValue },
        { typeof(ushort), "65536", (ushort)0 },
        { typeof(short), "32768", short.MinValue },
        { typeof(int), "2147483648", int.MinValue },
        { typeof(int), "-2147483649", int.MaxValue },
        { typeof(uint), "4294967296", 0u },
        { typeof(long), "9223372036854775808", long.MinValue },
        { typeof(ulong), "18446744073709551616", 0ul },
    };

    [Theory]
    [MemberData(nameof(WrappingCases))]
    public void Integers_beyond_their_width_wrap_around(Type type, string text, object expected) =>
        Assert.Equal(expected, _codec.Decode(type, text));

    /// <summary>
    /// Returns the success flag and the value boxed as one tuple. Tuple elements are evaluated left
    /// to right, so v is set by the call before it is read. The last arm takes any name not listed,
    /// which is how "long" gets its parser.
    /// </summary>
    private static object Parse(string parser, string text) => parser switch
    {
        "byte" => (JSONExtensions.TryParseAsByte(text, out var v), v),
        "ushort" => (JSONExtensions.TryParseAsUInt16(text, out var v), v),
        "uint" => (JSONExtensions.TryParseAsUInt32(text, out var v), v),
        "ulong" => (JSONExtensions.TryParseAsUInt64(text, out var v), v),
        "sbyte" => (JSONExtensions.TryParseAsSByte(text, out var v), v),
        "short" => (JSONExtensions.TryParseAsInt16(text, out var v), v),
        "int" => (JSONExtensions.TryParseAsInt32(text, out var v), v),
        _ => (JSONExtensions.TryParseAsInt64(text, out var v), v),
    };

    /// <summary>
    /// The casts are needed: a boxed tuple equals another only if the element types match too, so
    /// (true, 44) with an int would not equal the byte result. Wrapping counts as success, as in
    /// 200 - 256 = -56. A minus sign is refused for the unsigned byte, and a refusal leaves 0 in
    /// the value.
    /// </summary>
    public static TheoryData<string, string, object> ParserCases => new()
    {
        { "byte", "300", (true, (byte)44) },
        { "byte", "", (true, (byte)0) },
        { "byte", "-1", (false, (byte)0) },
        { "ushort", "65537", (true, (ushort)1) },
        { "uint", "4294967297", (true, 1u) },
        { "ulong", "18446744073709551617", (true, 1ul) },
        { "sbyte", "-128", (true, sbyte.MinValue) },
        { "sbyte", "200", (true, (sbyte)-56) },
        { "short", "-", (true, (short)0) },
        { "int", "2147483648", (true, int.MinValue) },
        { "int", "+5", (false, 0) },
        { "int", "1-", (false, 0) },
        { "long", "2.5", (false, 0L) },
        { "long", "-9223372036854775809", (true, long.MaxValue) },
    };

    [Theory]
    [MemberData(nameof(ParserCases))]
    public void The_integer_parsers_wrap_around_and_refuse_with_false_and_zero(string parser, string text, object expected) =>
        Assert.Equal(expected, Parse(parser, text));

    /// <summary>
    /// The message names the type by its C# keyword and repeats the refused text unchanged, so both
    /// are part of what callers see.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), "1.5", "Invalid int number format: 1.5")]
    [InlineData(typeof(int), "+5", "Invalid int number format: +5")]
    [InlineData(typeof(uint), "-1", "Invalid uint number format: -1")]
    [InlineData(typeof(short), "1-", "Invalid short number format: 1-")]
    [InlineData(typeof(ushort), "x", "Invalid ushort number format: x")]
    [InlineData(typeof(sbyte), "--1", "Invalid sbyte number format: --1")]
    [InlineData(typeof(ulong), "1e3", "Invalid ulong number format: 1e3")]
    public void Malformed_integers_are_refused_with_the_format_error(Type type, string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => _codec.Decode(type, text));
        Assert.Equal(typeof(FormatException), e.GetType());
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Without a point the result is a long, with one a decimal. A leading plus is accepted here,
    /// although the typed int reader refuses it.
    /// </summary>
    public static TheoryData<string, object> UntypedCases => new()
    {
        { "5", 5L },
        { "+5", 5L },
        { "-9223372036854775808", long.MinValue },
        { "1.25", 1.25m },
        { "-0.5", -0.5m },
    };

    [Theory]
    [MemberData(nameof(UntypedCases))]
    public void Untyped_numbers_read_as_long_or_decimal(string text, object expected) =>
        Assert.Equal(expected, _codec.Decode(text));

    /// <summary>
    /// The first value would fit a ulong, but untyped reading targets long and overflows. Exponents
    /// are refused, so the text the writer gives for the double 1e15, "1E+15", reads back only when
    /// a floating type is asked for.
    /// </summary>
    [Theory]
    [InlineData("18446744073709551615", typeof(OverflowException))]
    [InlineData("-99999999999999999999", typeof(OverflowException))]
    [InlineData("12x", typeof(FormatException))]
    [InlineData("-", typeof(FormatException))]
    [InlineData("1.5e3", typeof(FormatException))]
    [InlineData("1e5", typeof(FormatException))]
    [InlineData("1E+15", typeof(FormatException))]
    [InlineData("1.5E-05", typeof(FormatException))]
    [InlineData("NaN", typeof(FormatException))]
    [InlineData("-Infinity", typeof(FormatException))]
    public void Untyped_numbers_the_platform_refuses_fail_with_its_own_error(string text, Type error) =>
        Assert.Equal(error, Record.Exception(() => _codec.Decode(text))?.GetType());
}
