/*
 * Checks the item-list helpers on plain id-to-count dictionaries and the shared one-second timer.
 * The list tests build their input and expected dictionaries with the same small factory, so
 * equality compares ids and counts together. The timer test swaps in a hand-driven clock, so ticks
 * come only from its own advances.
 */
using Brask.Core.Fixed;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Widgets;
using Brask.Reference;
using Platform.Engine;
using R3;

namespace Brask.Game.Tests.Ui.Widgets;

// Sets the reactive library's process-wide time provider, which the engine's worlds set too.
[Collection(EngineCollection.Name)]
public class ShellWidgetsItemListTests
{
    private static readonly EntityRefId Gold = new("gold"), Gems = new("gems");

    private static Dictionary<EntityRefId, long> List(params (EntityRefId id, long count)[] items) => items.ToDictionary(i => i.id, i => i.count);

    [Theory]
    [InlineData(3.0, 15, 6)]
    [InlineData(0.5, 2, 1)]
    [InlineData(-0.5, -3, -1)]
    public void Scaling_rounds_each_count_toward_negative_infinity(double scale, long gold, long gems)
    {
        // Flooring shows only on negatives: 5 × -0.5 = -2.5 becomes -3, where truncation would
        // give -2.
        var scaled = List((Gold, 5), (Gems, 2)).Scaled(Fix64.FromDouble(scale));
        Assert.Equal(List((Gold, gold), (Gems, gems)), scaled);
        var inPlace = List((Gold, 5), (Gems, 2));
        inPlace.Scale(Fix64.FromDouble(scale));
        Assert.Equal(scaled, inPlace);
    }

    /// <summary>
    /// An id whose product is zero is removed, not kept with a count of 0.
    /// </summary>
    [Fact]
    public void Scaling_by_zero_drops_the_ids() => Assert.Empty(List((Gold, 5)).Scaled(Fix64.Zero));

    [Theory]
    [InlineData(3_000_000_000L)]
    [InlineData(-3_000_000_000L)]
    public void A_count_beyond_the_fixed_range_fails_rather_than_scaling_to_a_wrong_count(long count)
    {
        // Taken through the fixed-point type as it is, the count saturates: 3e9 × 1 would come out as 2^31 − 1.
        Assert.NotEqual(count, Fix64.ToInt64(Fix64.FromDouble(count) * Fix64.One));
        Assert.Throws<OverflowException>(() => List((Gold, 1), (Gems, count)).Scaled(Fix64.One));
        Assert.Throws<OverflowException>(() => List((Gems, count)).Scale(Fix64.One));
    }

    [Fact]
    public void Merging_sums_counts_into_a_new_list_and_leaves_the_inputs()
    {
        var a = List((Gold, 5));
        var b = List((Gold, 2), (Gems, 1));
        Assert.Equal(List((Gold, 7), (Gems, 1)), a.MergeWith(b));
        Assert.Equal(List((Gold, 5)), a);
        // Gold is in both inputs, so this catches a sum written back into the second list.
        Assert.Equal(2, b[Gold]);
    }

    [Fact]
    public void Readout_is_one_line_per_entry()
    {
        Assert.Equal("gold: 5" + Environment.NewLine, List((Gold, 5)).Readout());
        Assert.Equal("", List().Readout());
    }

    [Fact]
    public void Two_late_subscribers_to_every_second_see_minus_one_first_then_the_same_ticks()
    {
        var time = new ManualTimeProvider();
        var previous = ObservableSystem.DefaultTimeProvider;
        // Must be set before the first subscription, or the timer would run on real time.
        ObservableSystem.DefaultTimeProvider = time;
        try
        {
            var a = new List<long>();
            var b = new List<long>();
            using var first = TimerUtility.EverySecond().Subscribe(a.Add);
            time.Advance(TimeSpan.FromMilliseconds(500));
            // Joins at 500 ms yet gets its 0 at 1000 ms, together with the first subscriber. A
            // private timer would tick at 1500 ms and leave only -1, 0 by 2000 ms.
            using var second = TimerUtility.EverySecond().Subscribe(b.Add);
            time.Advance(TimeSpan.FromMilliseconds(500));
            time.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(new long[] { -1, 0, 1 }, a);
            Assert.Equal(new long[] { -1, 0, 1 }, b);
        }
        finally
        {
            // Both subscriptions are disposed on leaving the try block, before the clock is put
            // back.
            ObservableSystem.DefaultTimeProvider = previous;
        }
    }
}
