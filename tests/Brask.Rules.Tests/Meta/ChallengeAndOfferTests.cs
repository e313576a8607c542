/*
 * Covers the time-driven meta features: challenges that start in cycles, periods that yield time
 * windows, offers shown while such a window is open, and the conditions that select players. The
 * tests fix the clock and pass it in, so a later moment is simulated by building a new rule set
 * over the same state. Challenges and offers keep their progress in the game state, and an update
 * or check call moves it on before other calls read it. Periods and conditions are computed from
 * their records, the clock and the state alone.
 */
using Brask.Reference;
using Brask.Rules.Json;
using Brask.Rules.Match;
using Brask.Rules.Offers;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Brask.Rules.Time;
using Features.Bank.Scripts.Portable.Offers.Reference.OneTimeOffer;
using Portable.Reference;
using Portable.Reference.Challenge;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Meta;

/// <summary>
/// These tests share one timetable: 3 active days plus 1 day of delay make a cycle of 4 days,
/// counted from the first start at Day0.
/// </summary>
public class ChallengeTests
{
    private static readonly DateTime Day0 = new(2024, 3, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The optional change runs after the two periods are set, so a test can override them as well
    /// as the challenge list and the type flow.
    /// </summary>
    private static TestReference Reference(Action<ChallengeChainRef>? change = null) => MetaData.Reference(r =>
    {
        var chain = (ChallengeChainRef)r.Single(x => x is ChallengeChainRef);
        chain.challengeActivePeriod = TimeSpan.FromDays(3);
        chain.challengeDelayPeriod = TimeSpan.FromDays(1);
        change?.Invoke(chain);
    });

    private static GameState Player(TestReference reference)
    {
        var state = RuleFixture.NewState(reference, Day0);
        // The challenges in the chain are tied to this access; without it no candidate is left and
        // none can start.
        state.accesses[new("id_access_arena")] = 1;
        return state;
    }

    /// <summary>
    /// Day 3 falls in the delay, so nothing changes. At day 4.5 one whole cycle has passed and the
    /// start snaps back to day 4. At day 13, 13 / 4 gives 3 whole cycles, so the start is day 12
    /// and the skipped cycles still count in the order.
    /// </summary>
    [Theory]
    // days since the first start, expected new start day (null: no change), expected order
    [InlineData(3.0, null, 0)]
    [InlineData(4.5, 4.0, 1)]
    [InlineData(13.0, 12.0, 3)]
    public void Later_challenges_stay_on_the_grid_of_whole_cycles(double days, double? startDay, int order)
    {
        var reference = Reference();
        var state = Player(reference);
        // The first update anchors the grid at Day0; the next line uses the same state with a
        // later clock.
        Assert.True(RuleFixture.Over(state, reference, Day0).challenge.UpdateCurrentChallenge());
        var updated = RuleFixture.Over(state, reference, Day0.AddDays(days)).challenge.UpdateCurrentChallenge();
        Assert.Equal(startDay is not null, updated);
        Assert.Equal(Day0.AddDays(startDay ?? 0), state.challenge!.startTime);
        Assert.Equal(order, state.challenge.order);
    }

    [Fact]
    public void Milestones_are_claimed_in_order_and_once()
    {
        var reference = Reference();
        var state = Player(reference);
        var rules = RuleFixture.Over(state, reference, Day0).challenge;
        rules.UpdateCurrentChallenge();
        var coins = state.persistent[new("id_coins")].count;
        // Positions count from 1, and a new challenge starts at position 1. Claiming it pays 2
        // coins.
        rules.ClaimMilestone(1);
        Assert.Equal(coins + 2, state.persistent[new("id_coins")].count);
        Assert.True(rules.IsMilestoneClaimed(1));
        Assert.Throws<InvalidOperationException>(() => rules.ClaimMilestone(1));
        // Position 2 is refused because the player has not reached it, position 1 because it is
        // already claimed.
        Assert.Throws<InvalidOperationException>(() => rules.ClaimMilestone(2));
        Assert.Equal(TimeSpan.FromDays(3), rules.GetTimeToChallengeEnd());
        // The next update is due after the delay as well, 3 + 1 = 4 days, while the challenge
        // itself ends after 3.
        Assert.Equal(TimeSpan.FromDays(4), rules.GetTimeToUpdate());
        // The hash joins the challenge id with the start time in Unix milliseconds, so the same
        // challenge in a later cycle gets a different hash.
        Assert.Equal("id_challenge_coins_" + new TimeOperations().MillisecondsOfUnixEpoch(Day0), rules.GetCurrentChallengeHash());
    }

    [Fact]
    public void A_claim_at_a_position_past_the_milestones_stays_recorded_and_fails()
    {
        var reference = Reference();
        var state = Player(reference);
        var rules = RuleFixture.Over(state, reference, Day0).challenge;
        rules.UpdateCurrentChallenge();
        // Moves the position by hand so that the claim passes the checks and fails only when the
        // milestone is looked up. By then the claim is already recorded, and it stays.
        state.challenge!.currentMilestoneIndex = 2;
        Assert.Throws<ArgumentOutOfRangeException>(() => rules.ClaimMilestone(2));
        Assert.True(rules.IsMilestoneClaimed(2));
    }

    [Fact]
    public void Without_a_challenge_a_claim_the_time_to_update_and_the_hash_fail_with_a_bare_invalid_operation()
    {
        var reference = Reference();
        var rules = RuleFixture.Over(Player(reference), reference, Day0).challenge;
        // The expected text comes from a default-made exception, so the test does not depend on
        // the platform's wording.
        foreach (var call in new Action[] { () => rules.ClaimMilestone(1), () => rules.GetTimeToUpdate(), () => rules.GetCurrentChallengeHash() })
            Assert.Equal(new InvalidOperationException().Message, Assert.Throws<InvalidOperationException>(call).Message);
    }

    [Fact]
    public void The_higher_priority_wins_and_equal_priorities_keep_chain_order()
    {
        var reference = Reference(chain =>
        {
            // Read before the insert below, which puts another challenge at index 0.
            var arena = chain.challenges![0].access;
            chain.challenges.Insert(0, Record<ChallengeRef>("id_challenge_low", c => { c.challengeType = ChallengeType.Coins; c.access = arena; c.priority = 5; }));
            chain.challenges.Add(Record<ChallengeRef>("id_challenge_high_a", c => { c.challengeType = ChallengeType.Coins; c.access = arena; c.priority = 10; }));
            chain.challenges.Add(Record<ChallengeRef>("id_challenge_high_b", c => { c.challengeType = ChallengeType.Coins; c.access = arena; c.priority = 10; }));
        });
        var state = Player(reference);
        RuleFixture.Over(state, reference, Day0).challenge.UpdateCurrentChallenge();
        // Both high entries have priority 10 and the one added first wins. The low entry stands
        // first in the chain and still loses, so position only breaks ties.
        Assert.Equal("id_challenge_high_a", state.challenge!.id.id);
    }

    [Fact]
    public void Without_access_nothing_can_start()
    {
        var reference = Reference();
        var rules = RuleFixture.Over(RuleFixture.NewState(reference, Day0), reference, Day0).challenge;
        Assert.False(rules.CanUpdateChallenge());
    }

    /// <summary>
    /// The type is the flow entry at the cycle count modulo the flow length: with two entries,
    /// counts 0 and 2 give Coins, 1 and 3 give Likes. Day 9 is in cycle 2, since 9 / 4 gives 2.
    /// </summary>
    [Theory]
    // days since the first start, expected cycle count, expected type from the flow [Coins, Likes]
    [InlineData(0.0, 0, ChallengeType.Coins)]
    [InlineData(4.5, 1, ChallengeType.Likes)]
    [InlineData(9.0, 2, ChallengeType.Coins)]
    [InlineData(13.0, 3, ChallengeType.Likes)]
    public void The_type_rotates_through_the_flow_by_the_cycle_count(double days, int order, ChallengeType type)
    {
        var reference = Reference(chain =>
        {
            chain.challengeTypeFlow = new List<ChallengeType> { ChallengeType.Coins, ChallengeType.Likes };
            // A cycle whose type has no challenge cannot be set up, so the flow needs a Likes
            // challenge besides the existing one.
            chain.challenges!.Add(Record<ChallengeRef>("id_challenge_likes", c => { c.challengeType = ChallengeType.Likes; c.access = chain.challenges[0].access; }));
        });
        var state = Player(reference);
        RuleFixture.Over(state, reference, Day0).challenge.UpdateCurrentChallenge();
        RuleFixture.Over(state, reference, Day0.AddDays(days)).challenge.UpdateCurrentChallenge();
        Assert.Equal(order, state.challenge!.order);
        Assert.Equal(type, reference.Get<ChallengeRef>(state.challenge.id).challengeType);
    }

    /// <summary>
    /// The empty flow fails because the cycle count is taken modulo a length of zero.
    /// </summary>
    public static TheoryData<string, Type> BrokenChains => new()
    {
        { "an empty type flow", typeof(DivideByZeroException) },
        { "no chain record", typeof(InvalidOperationException) },
    };

    // Both fail with the platform's own error and text.
    [Theory]
    [MemberData(nameof(BrokenChains))]
    public void An_update_over_a_broken_chain_fails(string broken, Type error)
    {
        var reference = broken == "no chain record"
            ? MetaData.Reference(r => r.RemoveAll(x => x is ChallengeChainRef))
            : Reference(chain => chain.challengeTypeFlow = new List<ChallengeType>());
        var rules = RuleFixture.Over(Player(reference), reference, Day0).challenge;
        var thrown = Assert.Throws(error, () => rules.UpdateCurrentChallenge());
        Assert.Equal(((Exception)Activator.CreateInstance(error)!).Message, thrown.Message);
    }

    // The list's index error; nothing is rolled back: the state is made when missing, its cycle count advanced and its
    // progress reset, and its id is left as it was.
    [Theory]
    [InlineData(false)] // the first challenge, no access at all
    [InlineData(true)] // the next cycle's type (Likes) has no challenge
    public void A_set_up_without_a_candidate_fails_with_an_index_error_and_leaves_the_state_partly_set_up(bool afterAFirstChallenge)
    {
        var reference = Reference(chain => chain.challengeTypeFlow = new List<ChallengeType> { ChallengeType.Coins, ChallengeType.Likes });
        var state = afterAFirstChallenge ? Player(reference) : RuleFixture.NewState(reference, Day0);
        if (afterAFirstChallenge) Assert.True(RuleFixture.Over(state, reference, Day0).challenge.UpdateCurrentChallenge());
        var idBefore = state.challenge?.id;
        // For the player with a first challenge, day 4.5 is cycle 1, whose type is Likes. For the
        // player without a state this is the first start, so the count stays 0 whatever the clock
        // says.
        var rules = RuleFixture.Over(state, reference, Day0.AddDays(4.5)).challenge;

        Assert.Throws<ArgumentOutOfRangeException>(() => rules.UpdateCurrentChallenge());
        Assert.NotNull(state.challenge);
        Assert.Equal(afterAFirstChallenge ? 1 : 0, state.challenge!.order);
        Assert.Equal(0, state.challenge.currentMilestoneProgress);
        Assert.Equal(1, state.challenge.currentMilestoneIndex);
        // With no earlier state the id is still the default value; otherwise it is the first
        // challenge's id, although the order has already moved to 1.
        Assert.Equal(idBefore ?? default, state.challenge.id);
    }
}

public class PeriodTests
{
    /// <summary>
    /// Returns the window that contains the given moment or, between windows, the next one to open.
    /// </summary>
    private static TimeBounds Window(BasePeriodRef period, DateTime now)
    {
        var clock = new OfflineRequestTimeContext(now);
        return new PeriodCheckMap(clock, new TimeOperations()).GetNearestTimeBounds(period);
    }

    private static DateTime At(int month, int day, int hour = 0) => new(2024, month, day, hour, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Two open days and five of cooldown repeat every 7 days from 1 January, so the windows run
    /// from the 1st to the 3rd and from the 8th to the 10th.
    /// </summary>
    [Theory]
    [InlineData(3, 12, 8, 10)] // in the cooldown: the next window
    [InlineData(9, 0, 8, 10)]
    [InlineData(1, 12, 1, 3)]
    public void Duration_windows_repeat_with_their_cooldown(int day, int hour, int startDay, int endDay)
    {
        var period = Record<DurationPeriodRef>("p", p => { p.startTime = At(1, 1); p.periodDuration = TimeSpan.FromDays(2); p.cooldown = TimeSpan.FromDays(5); });
        var window = Window(period, At(1, day, hour));
        Assert.Equal((At(1, startDay), At(1, endDay)), (window.startBound, window.endBound));
    }

    /// <summary>
    /// The window runs from 22:00 to 02:00. At 23:00 it started today and ends tomorrow; at 01:00
    /// it started yesterday and ends today; at 12:00 it is closed, so tonight's window is returned.
    /// </summary>
    [Theory]
    [InlineData(23, 0, 22, 1, 2)]
    [InlineData(1, -1, 22, 0, 2)]
    [InlineData(12, 0, 22, 1, 2)]
    public void A_daily_window_across_midnight(int hour, int startDayOffset, int startHour, int endDayOffset, int endHour)
    {
        var period = Record<TimespanPeriodRef>("p", p => { p.startTime = TimeSpan.FromHours(22); p.endTime = TimeSpan.FromHours(2); });
        var today = At(3, 5);
        var window = Window(period, today.AddHours(hour));
        Assert.Equal(today.AddDays(startDayOffset).AddHours(startHour), window.startBound);
        Assert.Equal(today.AddDays(endDayOffset).AddHours(endHour), window.endBound);
    }

    [Fact]
    public void Friday_to_monday_on_a_saturday()
    {
        var saturday = At(3, 9, 15);
        Assert.Equal(DayOfWeek.Saturday, saturday.DayOfWeek);
        // Weekdays are numbered as in DayOfWeek, 5 for Friday and 1 for Monday. A start above the
        // end wraps over the weekend, and the window ends at midnight as Monday begins.
        var window = Window(Record<WeekDayPeriodRef>("p", p => { p.startWeekDay = 5; p.endWeekDay = 1; }), saturday);
        Assert.Equal((At(3, 8), At(3, 11)), (window.startBound, window.endBound));
    }

    [Fact]
    public void A_duration_ends_the_window_early_and_overflow_extends_it()
    {
        var now = At(3, 5, 10);
        // The period stays open until 7 March, but one hour from 10:00 ends it at 11:00.
        var within = Record<TimePeriodRef>("p", p => { p.startTime = At(3, 4); p.endTime = At(3, 7); p.duration = TimeSpan.FromHours(1); });
        Assert.Equal(now.AddHours(1), Window(within, now).endTime);
        // The period closes at 10:30, before the hour is over. With overflow allowed, both the
        // bound and the end time move out to 11:00.
        var overflow = Record<TimePeriodRef>("p", p => { p.startTime = At(3, 4); p.endTime = At(3, 5, 10).AddMinutes(30); p.duration = TimeSpan.FromHours(1); p.durationOverflow = true; });
        var extended = Window(overflow, now);
        Assert.Equal((now.AddHours(1), now.AddHours(1)), (extended.endBound, extended.endTime));
    }

    [Fact]
    public void Composite_windows()
    {
        var a = Record<TimePeriodRef>("a", p => { p.startTime = At(3, 1); p.endTime = At(3, 10); });
        var b = Record<TimePeriodRef>("b", p => { p.startTime = At(3, 5); p.endTime = At(3, 20); });
        // "And" keeps the overlap, from the later start to the earlier end, and "or" spans from
        // the earliest start to the latest end. The "or" list is given in reverse to show that its
        // order does not matter. An empty "and" has no window to return and throws.
        var and = Window(Record<PeriodCompositeAndRef>("and", p => p.periods = new() { a, b }), At(3, 6));
        Assert.Equal((At(3, 5), At(3, 10)), (and.startBound, and.endBound));
        var or = Window(Record<PeriodCompositeOrRef>("or", p => p.periods = new() { b, a }), At(3, 6));
        Assert.Equal((At(3, 1), At(3, 20)), (or.startBound, or.endBound));
        Assert.Throws<InvalidOperationException>(() => Window(Record<PeriodCompositeAndRef>("empty", p => p.periods = new()), At(3, 6)));
    }
}

public class OfferTests
{
    [Fact]
    public void An_offer_pack_is_bought_until_its_limit_and_then_hidden()
    {
        var (state, reference) = MetaData.NewPlayer();
        var rules = MetaData.Rules(state, reference);
        var offer = reference.Get<OfferRef>(new("id_offer_starter"));
        // Check evaluates the conditions and records the result, so it comes before the offer is
        // queried or bought. It returns true when the state has changed.
        Assert.True(rules.offers.Check());
        Assert.True(rules.offers.IsActive(offer));
        var coins = state.persistent[new("id_coins")].count;
        rules.offers.Buy(offer);
        rules.offers.Buy(offer);
        // Two purchases pay 40 coins each.
        Assert.Equal(coins + 80, state.persistent[new("id_coins")].count);
        // Reaching the limit is itself a change, so this check reports true once more and the
        // offer disappears.
        Assert.True(rules.offers.Check());
        Assert.False(rules.offers.IsActive(offer));
        Assert.Empty(rules.offers.GetActive());
    }

    [Fact]
    public void Conditions_that_first_pass_before_the_offers_window_are_a_change_once()
    {
        var later = Record<TimePeriodRef>("id_period_later", p => { p.startTime = Instant.AddDays(10); p.endTime = Instant.AddDays(20); });
        var (state, reference) = MetaData.NewPlayer(r =>
        {
            // The new period goes into the records too, and the offer is pointed at it before the
            // reference is built.
            r.Add(later);
            ((OfferRef)r.Single(x => x.id.id == "id_offer_starter")).activityPeriod = later;
        });
        var rules = MetaData.Rules(state, reference);
        // The state has changed, so the check's command must go to the server.
        Assert.True(rules.offers.Check());
        Assert.Contains(new EntityRefId("id_offer_starter"), state.offers.passedByConditions!);
        // Passing the conditions is remembered although the window opens only in ten days, so the
        // offer is not active yet and the second check finds nothing new.
        Assert.Empty(rules.offers.GetActive());
        Assert.False(rules.offers.Check());
    }

    [Fact]
    public void Dialog_counts_need_a_state_and_an_unknown_offer_cannot_be_bought()
    {
        // The condition keeps the offer from passing, so the check records nothing and the later
        // calls find no entry for it.
        var (state, reference) = MetaData.NewPlayer(r => ((OfferRef)r.Single(x => x.id.id == "id_offer_starter")).conditions = new() { new("id_seg_never") });
        var rules = MetaData.Rules(state, reference);
        var offer = reference.Get<OfferRef>(new("id_offer_starter"));
        Assert.False(rules.offers.Check());
        Assert.Equal("Unknown offer id:id_offer_starter", Assert.Throws<InvalidOperationException>(() => rules.offers.Buy(offer)).Message);
        Assert.Equal("No such offer state for id:id_offer_starter", Assert.Throws<InvalidOperationException>(() => rules.offers.IncreaseOfferDialogClosedCount(offer)).Message);
    }
}

public class SegmentationTests
{
    /// <summary>
    /// The condition is added to the records and the state is prepared before the rules are built;
    /// the result then comes from a lookup by id, as for a real condition.
    /// </summary>
    private static bool Check(EntityRef condition, Action<GameState> prepare)
    {
        var (state, reference) = MetaData.NewPlayer(r => r.Add(condition));
        prepare(state);
        return MetaData.Rules(state, reference).conditionChecker.CheckConditionByRef(condition.id);
    }

    /// <summary>
    /// The losses are at 10:00, 10:20 and 11:30. Two of them lie 20 minutes apart, inside the 30,
    /// but three span 90 minutes. The matching pair is not the latest one, so a run anywhere in the
    /// list counts.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_losing_streak_within_a_span(int value, bool holds)
    {
        var condition = Record<LosesInRowAndTimeSpanSegmentationRef>("id_seg", c => { c.value = value; c.period = TimeSpan.FromMinutes(30); });
        var day = new DateTime(2024, 3, 4, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(holds, Check(condition, s => s.playerGameplay.losesInRowDateTimes.AddRange(new[] { day.AddHours(10), day.AddHours(10).AddMinutes(20), day.AddHours(11).AddMinutes(30) })));
    }

    /// <summary>
    /// The sum of the payments from the last 30 days is compared with the threshold. With 3000 and
    /// 5000 it is 8000, which passes "at least 8000" but not "greater than 8000". An empty period
    /// fails even against a threshold of 0.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 9990, 4990 }, new[] { 40, 2 }, CompareOperation.GreaterOrEqualTo, 4000, true)]
    [InlineData(new long[] { 9990, 4990 }, new[] { 40, 2 }, CompareOperation.Greater, 5000, false)]
    [InlineData(new long[] { 3000, 5000 }, new[] { 5, 2 }, CompareOperation.GreaterOrEqualTo, 4000, true)] // the sum of the period
    [InlineData(new long[] { 3000, 5000 }, new[] { 5, 2 }, CompareOperation.Greater, 8000, false)]
    [InlineData(new long[] { 3000, 5000 }, new[] { 5, 2 }, CompareOperation.GreaterOrEqualTo, 8000, true)]
    [InlineData(new long[] { 3000, 5000 }, new[] { 5, 2 }, CompareOperation.Greater, 5000, true)] // above the average too
    [InlineData(new long[] { 3000, 5000 }, new[] { 40, 2 }, CompareOperation.Greater, 5000, false)] // the walk stops at the first older one
    [InlineData(new long[] { 3000 }, new[] { 40 }, CompareOperation.GreaterOrEqualTo, 0, false)] // nothing in the period
    public void Payments_in_a_period(long[] amounts, int[] daysAgo, CompareOperation operation, long threshold, bool holds)
    {
        var condition = Record<AveragePaymentsInPeriodRef>("id_seg", c => { c.period = TimeSpan.FromDays(30); c.avgPaymentMils = threshold; c.operation = operation; });
        // Amounts and days pair up by index, and the list runs from the oldest payment to the
        // newest.
        Assert.Equal(holds, Check(condition, s => s.payments = amounts.Select((a, i) => new PaymentData { amountMils = a, paymentDate = Instant.AddDays(-daysAgo[i]) }).ToList()));
    }

    [Fact]
    public void Payer_streak_and_unknown_kinds()
    {
        // With the value false the condition asks for a player who has never paid, and a missing
        // payment list counts as no payments.
        Assert.True(Check(Record<IsPayerSegmentationRef>("id_seg", c => c.value = false), s => s.payments = null));
        Assert.False(Check(Record<IsPayerSegmentationRef>("id_seg", c => c.value = false), s => s.payments = new() { new PaymentData() }));
        // A kind of condition that the checker does not handle answers false instead of throwing.
        Assert.False(Check(Record<MissionFinishedSegmentationRef>("id_seg"), _ => { }));
        Assert.True(Check(Record<WinsInRowSegmentationRef>("id_seg", c => c.value = 2), s => s.playerGameplay.winsInRow = 2));
        var (state, reference) = MetaData.NewPlayer();
        // A null id means no condition and passes, while an id without a record fails.
        Assert.True(MetaData.Rules(state, reference).conditionChecker.CheckConditionByRef(EntityRefId.Null));
        Assert.False(MetaData.Rules(state, reference).conditionChecker.CheckConditionByRef(new("id_seg_missing")));
    }
}
