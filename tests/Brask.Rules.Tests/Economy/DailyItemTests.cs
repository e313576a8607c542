/*
 * Tests items that are held by a persistent counter and also capped by a number of uses per UTC
 * day. The tests make new rules over one and the same state at different clock times, so that what
 * carries over from one moment to another is only what the state keeps. DailyItemInfo gives, in
 * order, the usable count, what the day still allows and what the day has used.
 */
using Brask.Reference;
using Brask.Rules.Economy.DailyItems;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Portable.Reference;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Economy;

public class DailyItemTests
{
    private static readonly EntityRefId Doubling = new("id_daily_double");

    // 23:59:00 UTC on the day of the instant.
    private static readonly DateTime LateEvening = Instant.Date.AddHours(23).AddMinutes(59);

    private static PlayRules At(GameState state, IReference reference, DateTime now) => RuleFixture.Over(state, reference, now);

    [Fact]
    public void The_daily_limit_resets_across_a_UTC_day_boundary()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var item = reference.Get<DailyItemRef>(Doubling);
        var evening = At(state, reference, LateEvening);
        // The counter starts full at 10, but the day allows 3, and the smaller number is the
        // usable count.
        Assert.Equal(new DailyItemInfo(3, 3, 0), evening.dailyItems.GetItemInfo(item));

        evening.dailyItems.Consume(item, 3);
        Assert.Equal(new DailyItemInfo(0, 0, 3), evening.dailyItems.GetItemInfo(item));
        Assert.False(evening.dailyItems.CanConsume(item, 1));
        var error = Assert.Throws<InvalidOperationException>(() => evening.dailyItems.Consume(item, 1));
        Assert.Equal("Can't consume item=id_daily_double; count=1; info=(DailyItemInfo count=0; remainingLimit=0; consumedCount=3)", error.Message);

        // One minute and a half later it is the next UTC day: the counter holds 7, the day allows 3 again.
        var midnight = At(state, reference, LateEvening.AddSeconds(90));
        Assert.Equal(new DailyItemInfo(3, 3, 0), midnight.dailyItems.GetItemInfo(item));
        midnight.dailyItems.Consume(item, 2);
        Assert.Equal(new DailyItemInfo(1, 1, 2), midnight.dailyItems.GetItemInfo(item));
        // 10 - 3 - 2 = 5. The counter's interval is a whole day, so the 90 seconds between the
        // uses regenerate nothing.
        Assert.Equal(5, state.persistent[Doubling].count);
    }

    [Fact]
    public void A_clock_set_back_leaves_nothing_until_the_day_of_the_last_use_has_passed()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var item = reference.Get<DailyItemRef>(Doubling);
        At(state, reference, LateEvening).dailyItems.Consume(item, 1);
        // When the last use lies in a later day, the whole limit is reported as consumed, 3,
        // though one use was made.
        Assert.Equal(new DailyItemInfo(0, 0, 3), At(state, reference, LateEvening.AddDays(-1)).dailyItems.GetItemInfo(item));
        // The query at the earlier time has not reset the record: back on the day of the use, 3 -
        // 1 = 2 remain.
        Assert.Equal(2, At(state, reference, LateEvening).dailyItems.GetItemInfo(item).count);
    }

    [Fact]
    public void Without_a_daily_limit_the_counter_alone_counts()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = At(state, reference, Instant);
        // Built here and passed straight to the rules. It sets no dailyConsumeLimit, so the day's
        // allowance is reported as long.MaxValue.
        var energy = Record<DailyItemRef>("id_energy", d => { d.limit = 5; d.interval = 60; d.countPerInterval = 1; d.startRecoveryType = StartRecoveryType.ClaimMaxFirstTime; });
        Assert.Equal(new DailyItemInfo(5, long.MaxValue, 0), rules.dailyItems.GetItemInfo(energy));
        Assert.Equal("(DailyItemInfo count=5; remainingLimit=9223372036854775807; consumedCount=0)", rules.dailyItems.GetItemInfo(energy).ToString());
        // A mere query created the entry.
        Assert.True(state.dailyItems.ContainsKey(new("id_energy")));
    }
}
