/*
 * Pins down the arithmetic of persistent counters: a stored count and a start time, from which the
 * current count is worked out when it is read. Rig adds a counter to the economy records,
 * optionally stores a state for it, and returns rules whose clock stands at a chosen second. The
 * tests then read, give or take through those rules and compare both the computed count and the
 * stored fields. The last test covers currencies, which are counters too, through the inventory
 * and the event receiver.
 */
using Brask.Reference;
using Brask.Rules.Economy.Currencies;
using Brask.Rules.Inventory;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Portable.Reference;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Economy;

public class CounterTests
{
    private static readonly EntityRefId CounterId = new("id_counter");
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A rule set at <paramref name="now"/> seconds after the instant, over a state holding one counter.</summary>
    private static (PlayRules rules, PersistentRules counters, PersistentRef counter) Rig(Action<PersistentRef> fill, long? stored = null,
        double? startSecondsAgo = null, double now = 0)
    {
        // The record must join the list before the reference is built from it. With stored left
        // null no entry is added here, and with startSecondsAgo left null the entry gets the
        // epoch, which the rules treat as no start.
        var counter = Record<PersistentRef>("id_counter", fill);
        var records = EconomyData.Records();
        records.Add(counter);
        var reference = new TestReference(records);
        var state = RuleFixture.NewState(reference);
        if (stored is not null)
            state.persistent[CounterId] = new PersistentState
            {
                count = stored.Value,
                startTime = startSecondsAgo is null ? Epoch : Instant.AddSeconds(now - startSecondsAgo.Value),
            };
        // The start above is reckoned back from the same now as the clock given here, so
        // startSecondsAgo is exactly the time that has passed for the rules.
        var rules = EconomyData.Rules(state, reference, now);
        return (rules, (PersistentRules)rules.persistent, counter);
    }


    /// <summary>
    /// One unit a minute up to five, with the recovery type left at its default, which counts from
    /// the player's creation.
    /// </summary>
    private static void Regenerating(PersistentRef c)
    {
        c.interval = 60;
        c.countPerInterval = 1;
        c.limit = 5;
    }

    [Theory]
    // taken, stored after, seconds the start moved forward, time left
    [InlineData(1, 3, 120, 30)]
    [InlineData(3, 1, 120, 30)]
    public void A_regenerating_counter_counts_from_its_start_and_keeps_the_elapsed_part_of_a_step(long take, long storedAfter, int moved, long timeLeft)
    {
        var (rules, counters, counter) = Rig(Regenerating, stored: 2, startSecondsAgo: 150);
        var start = rules.gameState.persistent[CounterId].startTime;
        // 150 seconds hold two whole steps of 60 with 30 left over, so the count is 2 + 2 = 4
        // while 2 is still stored.
        Assert.Equal(4, counters.GetCount(counter));

        counters.Take(counter, take);

        var state = rules.gameState.persistent[CounterId];
        Assert.Equal(storedAfter, state.count);
        // The take stores the regenerated units and moves the start by the two steps used, 120
        // seconds. Moving it to now instead would lose the 30 seconds already waited.
        Assert.Equal(start.AddSeconds(moved), state.startTime);
        Assert.Equal(timeLeft, counters.GetTimeLeft(counter));
        Assert.Equal(storedAfter, counters.GetCount(counter));
    }

    [Fact]
    public void Taking_from_a_full_counter_starts_its_regeneration_now()
    {
        var (rules, counters, counter) = Rig(Regenerating, stored: 2, startSecondsAgo: 1000);
        // 1000 seconds would add 16 units, but 2 + 16 is capped at the limit of 5.
        Assert.Equal(5, counters.GetCount(counter));
        counters.Take(counter, 1);
        Assert.Equal(4, rules.gameState.persistent[CounterId].count);
        // Time spent at the limit earns nothing, so the start jumps to now and a whole interval
        // lies ahead.
        Assert.Equal(Instant, rules.gameState.persistent[CounterId].startTime);
        Assert.Equal(60, counters.GetTimeLeft(counter));
    }

    [Theory]
    // stored, given, can exceed, given and reported
    [InlineData(3, 10, false, 2)]
    [InlineData(3, 10, true, 10)]
    [InlineData(5, 1, false, 0)]
    // Already above the limit (bought over it): the give is clamped to nothing, never to a take.
    [InlineData(7, 4, false, 0)]
    public void A_give_is_clamped_to_the_room_under_the_limit(long stored, long given, bool canExceed, long expected)
    {
        var (rules, counters, counter) = Rig(c => { c.limit = 5; c.canExceedLimit = canExceed; }, stored: stored, startSecondsAgo: 0);
        var report = rules.inventory.Give(CounterId, given);
        Assert.Equal(stored + expected, counters.GetCount(counter));
        // The report holds what was really added: with 3 stored and a limit of 5, a give of 10
        // reports 2, or 10 when the limit may be exceeded.
        Assert.Equal(expected, report.AccumulateItems()[CounterId]);
    }

    [Fact]
    public void Counters_without_a_stored_start_derive_it_from_their_recovery_type()
    {
        var (_, claimMax, full) = Rig(c => { c.limit = 3; c.interval = 1; c.countPerInterval = 1; c.startRecoveryType = StartRecoveryType.ClaimMaxFirstTime; });
        // No time has passed since creation, so the 3 can come only from the claim of the maximum.
        Assert.Equal(3, claimMax.GetCount(full));

        var (_, onCreation, fromCreation) = Rig(Regenerating, now: 130);
        // 130 seconds after creation hold two steps of 60.
        Assert.Equal(2, onCreation.GetCount(fromCreation));

        var (rules, afterTutorial, waiting) = Rig(c => { Regenerating(c); c.startRecoveryType = StartRecoveryType.OnTutorialFinished; }, stored: 1, now: 10_000);
        // Until the tutorial has a finish time the counter stands still, however late it is. Were
        // the epoch taken as a real start, the count would be at its limit of 5.
        Assert.Equal(1, afterTutorial.GetCount(waiting));
        Assert.Equal(0, afterTutorial.GetTimePassed(waiting));
        rules.gameState.tutorial!.finishTime = Instant.AddSeconds(10_000 - 125);
        // Puts back the "no start" mark, so that the next read derives the start from the finish
        // time: 125 seconds are two steps, and 1 + 2 = 3.
        rules.gameState.persistent[CounterId].startTime = Epoch;
        Assert.Equal(3, afterTutorial.GetCount(waiting));

        var (_, broken, unknown) = Rig(c => { Regenerating(c); c.startRecoveryType = (StartRecoveryType)9; });
        Assert.Equal("Unhandled enum 9", Assert.Throws<InvalidOperationException>(() => broken.GetCount(unknown)).Message);
    }

    [Fact]
    public void A_limit_of_zero_means_unlimited()
    {
        var (rules, counters, counter) = Rig(c => { c.interval = 10; c.countPerInterval = 2; c.limit = 0; }, stored: 1_000_000, startSecondsAgo: 100);
        Assert.Equal(long.MaxValue, counters.GetLimit(counter));
        // 100 seconds are ten steps of 2, which adds 20.
        Assert.Equal(1_000_020, counters.GetCount(counter));
        rules.inventory.Give(CounterId, 5_000_000);
        Assert.Equal(6_000_020, counters.GetCount(counter));
    }

    [Fact]
    public void Long_absences_with_long_intervals_and_big_steps_do_not_overflow()
    {
        // Two steps of two billion seconds: the start moves by four billion seconds, beyond 32 bits.
        var (rules, counters, counter) = Rig(c => { c.interval = 2_000_000_000; c.countPerInterval = 1; c.limit = 0; },
            stored: 0, startSecondsAgo: 4_000_000_100, now: 4_000_000_100);
        var start = rules.gameState.persistent[CounterId].startTime;
        counters.Take(counter, 1);
        // Both steps are credited and one unit is taken: 0 + 2 - 1 = 1. The odd 100 seconds stay
        // on the clock.
        Assert.Equal(1, rules.gameState.persistent[CounterId].count);
        Assert.Equal(start.AddSeconds(4_000_000_000), rules.gameState.persistent[CounterId].startTime);

        // countPerInterval × steps beyond 64 bits is capped at the room left.
        var (_, huge, big) = Rig(c => { c.interval = 1; c.countPerInterval = int.MaxValue; c.limit = 0; }, stored: 0, startSecondsAgo: 10_000_000_000);
        // Ten billion steps of int.MaxValue come to about 2.1e19, while a long ends near 9.2e18.
        Assert.Equal(long.MaxValue, huge.GetCount(big));
    }

    [Fact]
    public void Taking_more_than_there_is_fails_and_changes_nothing()
    {
        var (rules, counters, counter) = Rig(Regenerating, stored: 2, startSecondsAgo: 150);
        var report = new InventoryTakeReport();
        counters.FillDetailedTakeReport(counter, 9, report);
        // 4 are available, 2 stored and 2 regenerated, so 9 - 4 = 5 are missing.
        Assert.Equal(5, report.missingItems[CounterId]);
        Assert.False(counters.CanTake(counter, 5));
        var error = Assert.Throws<InvalidOperationException>(() => counters.Take(counter, 9));
        Assert.Equal("Can't take id_counter in amount of 9", error.Message);
        // The stored count is still 2 and not 4: a failed take does not write back the regenerated
        // units either.
        Assert.Equal(2, rules.gameState.persistent[CounterId].count);
    }

    [Fact]
    public void Currencies_announce_spending_and_a_read_adds_the_entry()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        var receiver = new RecordingReceiver();
        rules.eventReceiverRegistry.RegisterReceiver(receiver);
        var energy = reference.Get<CurrencyRef>(EconomyData.Energy);

        Assert.False(state.persistent.ContainsKey(EconomyData.Energy));
        // Reading the quantity is what puts the missing entry into the state, so this line must
        // come between the two checks around it.
        Assert.Equal(0, rules.currencyRules.GetQuantity(energy));
        Assert.Equal(0, state.persistent[EconomyData.Energy].count);
        Assert.Equal(5, rules.currencyRules.GetLimit(energy));

        rules.inventory.Take(new OrderedDictionary<EntityRefId, long> { [EconomyData.Coins] = 30 });
        Assert.Equal(70, rules.currencyRules.GetQuantity(reference.Get<CurrencyRef>(EconomyData.Coins)));
        Assert.Equal(new[] { "spend id_coins 30" }, receiver.events);
    }
}
