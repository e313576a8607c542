/*
 * Pins the text form of seeds and the number sequence drawn from them, since a change to either
 * would make a stored seed produce another level. HumanReadableSeed is checked in each direction
 * and then as a round trip. SystemRandomGenerator is compared call by call with the runtime's
 * seeded Random, and then for how it treats zero, empty and invalid ranges.
 */
using Brask.Game.Battle.Level;

namespace Brask.Game.Tests.Level;

public class SeedAndRandomTests
{
    /// <summary>
    /// Letters a to z are the digits 0 to 25, highest first: 26 is 1 * 26 + 0, hence "ba". Negative
    /// seeds are read as unsigned, so -1 is written as 4294967295.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(25, "z")]
    [InlineData(26, "ba")]
    [InlineData(676, "baa")]
    [InlineData(-1, "nxmrlxv")]
    public void FromInt_writes_the_seed_as_unsigned_base_26(int seed, string text) =>
        Assert.Equal(text, HumanReadableSeed.FromInt(seed));

    /// <summary>
    /// Leading a's are zeros, so "aab" equals "b". Characters outside a to z are not rejected: "A"
    /// lies 32 below "a" and counts as -32.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 0)]
    [InlineData("aab", 1)]
    [InlineData("ba", 26)]
    [InlineData("A", -32)]
    [InlineData("nxmrlxv", -1)]
    public void ToInt_reads_any_text_in_wrapping_arithmetic(string text, int seed) =>
        Assert.Equal(seed, HumanReadableSeed.ToInt(text));

    [Fact]
    public void ToInt_of_no_text_fails_as_it_reads_through_nothing() =>
        Assert.Throws<NullReferenceException>(() => HumanReadableSeed.ToInt(null!));

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-123456789)]
    [InlineData(987654321)]
    public void A_seed_survives_its_text_form(int seed) =>
        Assert.Equal(seed, HumanReadableSeed.ToInt(HumanReadableSeed.FromInt(seed)));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(42)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void The_sequence_matches_the_standard_seeded_generator(int seed)
    {
        // The standard library's seeded generator is the peer whose sequences stored seeds were made with.
        var ours = new SystemRandomGenerator(seed);
        var peer = new Random(seed);
        for (var i = 0; i < 2000; i++)
        {
            // Every seventh bound is 0 and the others spread over 1 to 100000. Mixing the calls
            // matters: if one kind consumed a different number of draws, the later comparisons
            // would drift apart.
            var max = i % 7 == 0 ? 0 : 1 + i * 7919 % 100000;
            Assert.Equal(peer.Next(max), ours.Next(max));
            if (i % 5 == 0) Assert.Equal(peer.Next(-50, 50), ours.NextInRange(-50, 50));
            // This span is wider than int.MaxValue, a case the seeded generator handles by a
            // separate path from ordinary ranges.
            if (i % 11 == 0) Assert.Equal(peer.Next(int.MinValue, int.MaxValue), ours.NextInRange(int.MinValue, int.MaxValue));
        }
    }

    [Fact]
    public void Next_of_zero_returns_zero_and_still_consumes_a_draw()
    {
        var a = new SystemRandomGenerator(7);
        var b = new SystemRandomGenerator(7);
        // One generator draws with bound 0 and the other with bound 10; their next values agree
        // only if both calls advanced the sequence equally.
        Assert.Equal(0, a.Next(0));
        b.Next(10);
        Assert.Equal(b.Next(1000), a.Next(1000));
    }

    [Fact]
    public void Bad_bounds_fail_with_out_of_range_errors()
    {
        var rnd = new SystemRandomGenerator(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => rnd.Next(-1));
        var crossed = Assert.Throws<ArgumentOutOfRangeException>(() => rnd.NextInRange(5, 4));
        Assert.Equal(new ArgumentOutOfRangeException("min").Message, crossed.Message);
        // Equal bounds are valid and return that bound; only a minimum above the maximum is
        // refused.
        Assert.Equal(5, rnd.NextInRange(5, 5));
    }
}
