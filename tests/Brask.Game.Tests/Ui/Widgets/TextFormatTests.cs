/*
 * Pins the exact strings that TextFormatUtils makes from time spans and large counts. Each test
 * passes in the small localization built by Texts, so the results depend on the formats given here
 * and not on shipped texts.
 */
using Brask.Game.Debug.UiScenes;
using Brask.Game.Ui.Widgets;

namespace Brask.Game.Tests.Ui.Widgets;

public class TextFormatTests
{
    /// <summary>
    /// The letters H, M and S in front of the shorter formats reveal which one was picked; only the
    /// days format can be swapped by a test.
    /// </summary>
    private static SampleLocalization Texts(string days = "{d} {hh}") => new SampleLocalization()
        .Add("en", "LID_TIME_FORMAT_DAYS", days)
        .Add("en", "LID_TIME_FORMAT_HOURS", "H {hh}:{mm}")
        .Add("en", "LID_TIME_FORMAT_MINUTES", "M {m}:{ss}")
        .Add("en", "LID_TIME_FORMAT_SECONDS", "S {s}")
        .Add("en", "LID_COUNT_FORMAT_M", "M")
        .Add("en", "LID_COUNT_FORMAT_G", "G")
        .Add("en", "LID_COUNT_FORMAT_T", "T")
        .Add("en", "LID_COUNT_FORMAT_P", "P")
        .Add("en", "LID_COUNT_FORMAT_E", "E");

    /// <summary>
    /// Smaller units are cut off, not rounded: 23:59:59 gives "H 23:59". Zero and negative spans
    /// fall through to the seconds format.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 4, 0, "1 03")]
    [InlineData(1, 0, 0, 0, "1 00")]
    [InlineData(0, 23, 59, 59, "H 23:59")]
    [InlineData(0, 0, 59, 59, "M 59:59")]
    [InlineData(0, 0, 0, 59, "S 59")]
    [InlineData(0, 0, 0, 0, "S 0")]
    [InlineData(0, 0, 0, -5, "S -5")]
    public void TimeLeftPicksTheLargestUnitAndFillsItsPlaceholders(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, TextFormatUtils.FormatTimeLeftLong(new TimeSpan(d, h, m, s), Texts()));

    /// <summary>
    /// With two days, {dd} must become "02"; replacing the {d} inside it first would leave stray
    /// braces.
    /// </summary>
    [Theory]
    [InlineData("{d}/{d}", "2/2")]
    [InlineData("{dd}", "02")]
    [InlineData("no placeholders", "no placeholders")]
    public void EveryOccurrenceIsReplacedAndLongPlaceholdersStandAlone(string format, string expected) =>
        Assert.Equal(expected, TextFormatUtils.FormatTimeLeftLong(TimeSpan.FromDays(2), Texts(format)));

    /// <summary>
    /// Counts under a million, and negative ones, are written in full with grouped digits. Larger
    /// ones keep four significant digits, so 12345678 gives 12.35. The unit is chosen before
    /// rounding, which is why 999999999 shows as 1000 M and not 1 G.
    /// </summary>
    [Theory]
    [InlineData(0L, "0", "")]
    [InlineData(12345L, "12 345", "")]
    [InlineData(999999L, "999 999", "")]
    [InlineData(-5000000L, "-5 000 000", "")]
    [InlineData(1000000L, "1", "M")]
    [InlineData(1234567L, "1.235", "M")]
    [InlineData(12345678L, "12.35", "M")]
    [InlineData(999999999L, "1000", "M")]
    [InlineData(2147483647L, "2.147", "G")]
    // The digits are counted on the double, which rounds 18 nines up to a 19-digit number.
    [InlineData(999999999999999999L, "1", "E")]
    [InlineData(long.MaxValue, "9.223", "E")]
    public void ShortCounts(long value, string text, string suffix)
    {
        var format = TextFormatUtils.FormatCountToShortFormat(value, Texts());
        Assert.Equal((text, suffix), (format.value, format.suffixe));
    }

    [Fact]
    public void RichTextKeepsEveryPieceAlsoWithoutASuffix()
    {
        // Used as a string, the result joins value, size tag, suffix and closing size tag, so an
        // empty suffix leaves the two tags side by side. The plain style drops them.
        Assert.Equal("12 345<SIZE=85%><SIZE=100%>", TextFormatUtils.FormatCountToShortFormat(12345, Texts()));
        Assert.Equal("1.235M", TextFormatUtils.FormatCountToShortFormat(1234567L, Texts()).ConvertToPlainStyle());
    }
}
