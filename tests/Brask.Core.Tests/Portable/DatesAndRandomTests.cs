/*
 * Checks date arithmetic and two random number sources by comparing their results with fixed
 * values. Dates come from the Utc helper, so expectations do not depend on the machine's time
 * zone. The generators are created with fixed seeds, which lets the tests pin exact draws and
 * compare two instances step by step. Range tests draw many times and check the bounds, since a
 * single draw would prove little.
 */
using Ostra.Pravik.Core;
using PRandom = Ostra.Pravik.Core.Random;

namespace Brask.Core.Tests.Portable;

public class DatesAndRandomTests
{
    private static DateTime Utc(int y, int mo, int d, int h = 0, int mi = 0, int s = 0, int ms = 0) =>
        new DateTime(y, mo, d, h, mi, s, ms, DateTimeKind.Utc);

    [Fact]
    public void TotalMillisecondsSinceTheEpoch()
    {
        Assert.Equal(0, DateAndTime.GetTotalMilliseconds(Utc(1970, 1, 1)));
        Assert.Equal(1500, DateAndTime.GetTotalMilliseconds(Utc(1970, 1, 1, 0, 0, 1, 500)));
        // A millisecond is 10,000 ticks, so these are -0.5 ms and -1.5 ms. Expecting 0 and -1
        // fixes truncation toward zero; flooring would give -1 and -2.
        Assert.Equal(0, DateAndTime.GetTotalMilliseconds(Utc(1970, 1, 1).AddTicks(-5000)));
        Assert.Equal(-1, DateAndTime.GetTotalMilliseconds(Utc(1970, 1, 1).AddTicks(-15000)));
        // Kind is ignored: a local date with the same ticks gives the same total.
        Assert.Equal(1000, DateAndTime.GetTotalMilliseconds(new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Local)));
    }

    /// <summary>
    /// The result is the second time minus the first, 10:00. For 8:59 that is -61 minutes, which
    /// truncates to -1 hour, and for 9:30 it is -30 minutes, which gives 0.
    /// </summary>
    [Theory]
    [InlineData(9, 30, 0)]
    [InlineData(8, 59, -1)]
    [InlineData(11, 30, 1)]
    public void HourDifferenceTruncatesTowardZero(int h, int m, int expected) =>
        Assert.Equal(expected, DateAndTime.GetHourDifferenceBetween(Utc(2020, 5, 5, 10), Utc(2020, 5, 5, h, m)));

    [Fact]
    public void ArithmeticAndComparison()
    {
        Assert.Equal(Utc(2021, 2, 1), DateAndTime.PlusDays(Utc(2021, 1, 31), 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => DateAndTime.MinusDays(Utc(1, 1, 1), 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => DateAndTime.CreateDate(2021, 2, 30, 0, 0, 0));
        // The arithmetic must carry the Kind of its input over to the result, while CreateDate
        // takes no Kind and yields Utc.
        Assert.Equal(DateTimeKind.Local, DateAndTime.PlusHours(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Local), 1).Kind);
        Assert.Equal(DateTimeKind.Utc, DateAndTime.CreateDate(2020, 1, 1, 0, 0, 0).Kind);
        Assert.Equal(250, DateAndTime.GetMilliseconds(Utc(2020, 1, 1, 12, 0, 0, 250)));
        Assert.Equal(-1, DateAndTime.GetMinutesDifferenceBetween(Utc(2020, 1, 1, 0, 1, 30), Utc(2020, 1, 1, 0, 0, 10)));
        // The whole DateTime range is about 3.2e11 seconds, far beyond an int, so the difference
        // must saturate instead of wrapping.
        Assert.Equal(int.MaxValue, DateAndTime.GetSecondsDifferenceBetween(DateTime.MinValue, DateTime.MaxValue));

        // Same ticks under a different Kind: equality and comparison look at the ticks alone.
        var local = new DateTime(Utc(2020, 1, 1).Ticks, DateTimeKind.Local);
        Assert.True(DateAndTime.Equals(local, Utc(2020, 1, 1)));
        Assert.Equal(0, DateAndTime.Compare(local, Utc(2020, 1, 1)));
        Assert.True(DateAndTime.Before(Utc(2020, 1, 1), Utc(2020, 1, 2)));
        Assert.True(DateAndTime.AfterOrEquals(Utc(2020, 1, 2), Utc(2020, 1, 2)));
    }

    [Fact]
    public void RandomizerDrawsFromTheSeedAlone()
    {
        var r = new Randomizer(0);
        // These two values pin the algorithm itself, so a change to the seeding or the mixing
        // shows up here even if the ranges still hold.
        Assert.Equal(2102948720, r.GetInt());
        Assert.Equal(-1306880479, r.GetInt());

        foreach (var seed in new[] { 0, 12345, -7 })
        {
            var raw = new Randomizer(seed, false);
            for (var i = 0; i < 33; i++) Assert.Equal(-63, raw.GetInt());
        }

        var a = new Randomizer(42);
        var b = new Randomizer(42);
        for (var i = 0; i < 500; i++) Assert.Equal(a.GetInt(), b.GetInt());
    }

    [Fact]
    public void RandomizerRangesIncludeBothBounds()
    {
        // The fixed seed makes the outcome repeatable, and 2000 rounds leave ample room for each
        // of the six values 0 to 5 to turn up.
        var r = new Randomizer(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.GetInt(0, 5);
            Assert.InRange(v, 0, 5);
            seen.Add(v);
            Assert.Equal(7, r.GetInt(7, 7));
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void RandomInstanceRangesAndErrors()
    {
        var r = new PRandom(3);
        for (var i = 0; i < 200; i++)
        {
            Assert.InRange(r.Next(5), 0, 4);
            Assert.InRange(r.Next(-3, 3), -3, 2);
            Assert.InRange(r.NextDouble(), 0.0, 0.9999999999);
            // For whole numbers the excluded end is the one farther from zero: (-5, 0) gives -4 to
            // 0, while (1, 4) gives 1 to 3.
            Assert.InRange(PRandom.Range(-5, 0), -4, 0);
            Assert.InRange(PRandom.Range(1, 4), 1, 3);
            Assert.InRange(PRandom.Range(1f, 2f), 1f, 2f);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Next(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Next(3, 2));
        Assert.Equal(new PRandom(9).Next(), new PRandom(9).Next());
    }
}
