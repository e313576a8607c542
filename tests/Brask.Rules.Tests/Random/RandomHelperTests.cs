/*
 * Pins the seeded random helpers to exact results, since the same seed has to give the same draw.
 * The tests cover ranges, chances, seed mixing, weighted picks and the text hash; a change to the
 * arithmetic behind them shows up here as a different number.
 */
using Brask.Core.Fixed;
using Brask.Rules.Random;

namespace Brask.Rules.Tests.Random;

public class RandomHelperTests
{
    [Theory]
    [InlineData(1L, 21L)]
    [InlineData(12345L, 18L)]
    [InlineData(0L, 93L)]
    public void Range_0_to_100_gives_the_known_vectors(long seed, long expected) => Assert.Equal(expected, RandomHelper.Range(0L, 100L, seed));

    /// <summary>
    /// Chance succeeds when a roll from 1 to 100 is not above the given percentage. Seed 0 rolls
    /// 94, so 94 passes and 93.9 fails, for float and fixed point alike.
    /// </summary>
    [Fact]
    public void Range32_and_chance_agree_on_seed_0()
    {
        Assert.Equal(94, RandomHelper.Range(1, 101, 0L));
        Assert.True(RandomHelper.Chance(94f, 0));
        Assert.False(RandomHelper.Chance(93.9f, 0));
        Assert.True(RandomHelper.Chance((Fix64)94, 0));
        Assert.False(RandomHelper.Chance(Fix64.FromDouble(93.9), 0));
    }

    /// <summary>
    /// The int and long overloads mix differently: two ones give 9656 as int but 1231 ^ 9547 = 8580
    /// as long.
    /// </summary>
    [Fact]
    public void CombineSeed_vectors()
    {
        Assert.Equal(9656, RandomHelper.CombineSeed(1, 1));
        Assert.Equal(1231L ^ 9547L, RandomHelper.CombineSeed(1L, 1L));
        Assert.Equal(1259 ^ 3767 ^ 8634, RandomHelper.CombineSeed(1, 1, 1));
        // Wraps in its width rather than failing.
        Assert.Equal(unchecked(long.MaxValue * 1231 ^ 9547L), RandomHelper.CombineSeed(long.MaxValue, 1L));
    }

    /// <summary>
    /// A range of no width returns its bound, for negative and extreme seeds too.
    /// </summary>
    [Theory]
    [InlineData(-7L)]
    [InlineData(0L)]
    [InlineData(long.MaxValue)]
    public void Equal_bounds_return_to_whatever_the_seed(long seed)
    {
        Assert.Equal(5L, RandomHelper.Range(5L, 5L, seed));
        Assert.Equal(2.5f, RandomHelper.Range(2.5f, 2.5f, seed));
    }

    [Fact]
    public void Values_stay_in_range_for_many_seeds_and_reversed_bounds_go_above_from()
    {
        for (long seed = -500; seed < 500; seed++)
        {
            var v = RandomHelper.Range(10L, 20L, seed * 7919);
            Assert.InRange(v, 10L, 19L);
            // With reversed bounds the width of 10 is counted upwards from the first argument,
            // giving 20 to 29.
            var r = RandomHelper.Range(20L, 10L, seed * 7919);
            Assert.InRange(r, 20L, 29L);
            var f = RandomHelper.Range(0f, 1f, seed);
            Assert.InRange(f, 0f, 1f);
        }
    }

    /// <summary>
    /// Seed 1 gives raw 21, the same as the whole-number draw from 0 to 100.
    /// </summary>
    [Fact]
    public void Fixed_point_range_draws_on_the_raw_values()
    {
        var min = Fix64.FromRaw(0);
        var max = Fix64.FromRaw(100);
        Assert.Equal(21L, RandomHelper.Range(min, max, 1).RawValue);
    }

    /// <summary>
    /// When the weights add up to zero nothing can be picked and the result is null.
    /// </summary>
    [Fact]
    public void RollItem_picks_by_weight()
    {
        Assert.Null(new[] { "a", "b" }.RollItem(3, _ => 0));
        for (long seed = 0; seed < 50; seed++) Assert.Equal("only", new[] { "only" }.RollItem(seed, _ => 4));
        // Seed 1 rolls 21 of 100: past the first item's 20, inside the second's.
        Assert.Equal("b", new[] { "a", "b" }.RollItemLongWeight(1, s => s == "a" ? 20L : 80L));
        // Raising the first weight to 22 keeps the same seed inside the first item.
        Assert.Equal("a", new[] { "a", "b" }.RollItem(1, s => s == "a" ? 22 : 78));
    }

    [Fact]
    public void Stable_hash_is_fixed_text_by_text()
    {
        // The copy is a separate string object, so only the characters can make the hashes equal.
        Assert.Equal(StableHash.Of("id_region_1"), StableHash.Of(new string("id_region_1".ToCharArray())));
        Assert.NotEqual(StableHash.Of("a"), StableHash.Of("b"));
        // The constant is larger than an int can hold, so the cast must be unchecked and comes out
        // negative.
        Assert.Equal(unchecked((int)2166136261u), StableHash.Of(""));
    }
}
