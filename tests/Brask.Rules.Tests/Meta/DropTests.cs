/*
 * Checks drop counters, which count down by a weight per trigger and give an item on reaching
 * zero, and the way drops become inventory items. The countdown tests use GameplayDrop directly
 * with a scripted random source, so the order and number of draws are part of what they check. The
 * remaining tests go through a full rule set and look at what is stored in the player's state.
 */
using Brask.Core.Random;
using Brask.Reference;
using Brask.Rules.Drops;
using Brask.Rules.Json;
using Brask.Rules.Tests.Support;
using Portable.Reference;
using Portable.Reference.Gameplay.DropCounters;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Meta;

public class DropTests
{
    private static readonly EntityRefId Grunt = new("id_bot_grunt");

    /// <summary>Answers the scripted values in order, whatever the range.</summary>
    private sealed class Script(params int[] values) : IRandomGenerator
    {
        private int _next;
        public readonly List<(int min, int max)> asked = new();

        public int Next(int max) => NextInRange(0, max);

        public int NextInRange(int min, int max)
        {
            asked.Add((min, max));
            return values[_next++];
        }
    }

    /// <summary>
    /// Only the grunt has a weight, so other triggers don't affect these counters. Without explicit
    /// items, the counter drops coins.
    /// </summary>
    private static DropCounterRef Counter(string id, long weight, bool persistent = true, params DropItemRef[] items) => Record<DropCounterRef>(id, c =>
    {
        c.counterMin = 4; c.counterMax = 6; c.dropCountMin = 1; c.dropCountMax = 2; c.isPersistent = persistent;
        c.triggerWeights = new() { [Grunt] = weight };
        c.parsedDropItems = items.Length > 0 ? items.ToList() : new List<DropItemRef> { Record<CurrencyDropItemRef>("id_drop_coins") };
    });

    [Theory]
    // value, weight, drops, value after (fresh values are 5)
    [InlineData(5, 2, false, 3)]
    [InlineData(2, 2, true, 5)]
    [InlineData(1, 3, true, 3)] // overshoot of 2 carries into the fresh countdown
    [InlineData(-2, 1, true, 2)]
    public void Counters_count_down_drop_and_rearm(long value, long weight, bool drops, long after)
    {
        var counter = Counter("id_c", weight);
        // The draws are used in this order: item index 0, drop count 2, fresh countdown 5.
        var random = new Script(0, 2, 5);
        var drop = new GameplayDrop(random);
        drop.SetCounters(new[] { (counter, value) });
        var dropped = drop.TriggerCounters(Grunt);
        Assert.Equal(drops, dropped.Count == 1);
        if (drops) Assert.Equal(2, dropped[0].count);
        // The remainder is added to the fresh value: 1 - 3 = -2, and 5 - 2 = 3. A stored -2 is not
        // rearmed on loading; with weight 1 it reaches -3 and ends at 2.
        Assert.Equal(after, drop.GetCounterValues()[counter]);
        // The upper bound of a draw is exclusive, so the inclusive settings 1 to 2 and 4 to 6 are
        // asked for as (1, 3) and (4, 7).
        if (drops) Assert.Equal(new[] { (0, 1), (1, 3), (4, 7) }, random.asked);
    }

    [Fact]
    public void Unweighted_triggers_change_nothing_and_med_kits_are_not_rewards()
    {
        var medkit = Record<MedKitItemRef>("id_medkit");
        var coins = Record<CurrencyDropItemRef>("id_drop_coins");
        var a = Counter("id_a", 5, items: medkit);
        var b = Counter("id_b", 5, items: coins);
        // Each drop takes three values, and the counts are 1, 3 and 4. The last two exceed the
        // configured maximum of 2, which works because the script ignores ranges.
        var drop = new GameplayDrop(new Script(0, 1, 5, 0, 3, 5, 0, 4, 5));
        drop.SetCounters(new[] { (a, 1L), (b, 1L) });
        Assert.Empty(drop.TriggerCounters(new EntityRefId("id_bot_other")));
        var first = drop.TriggerCounters(Grunt);
        Assert.Equal(new DropItemRef[] { medkit, coins }, first.Select(d => d.item));
        // Setting counters replaces the whole set: if the first counter remained, it would take
        // the last three values and the script would run out. The summary is kept, so the coins
        // add up to 7.
        drop.SetCounters(new[] { (b, 1L) });
        drop.TriggerCounters(Grunt);
        Assert.Equal(3 + 4, drop.GetSummaryDrop()[coins]);
        Assert.DoesNotContain(medkit, drop.GetSummaryDrop().Keys);
    }

    [Fact]
    public void Zero_arms_and_ensure_keeps_existing_values()
    {
        var a = Counter("id_a", 1);
        var b = Counter("id_b", 1);
        // Two values suffice: 0 means not armed and draws 6, then ensuring both counters draws
        // only for the missing one.
        var drop = new GameplayDrop(new Script(6, 4));
        drop.SetCounters(new[] { (a, 0L) });
        Assert.Equal(6, drop.GetCounterValues()[a]);
        drop.EnsureCounters(new[] { a, b });
        Assert.Equal((6L, 4L), (drop.GetCounterValues()[a], drop.GetCounterValues()[b]));
    }

    [Fact]
    public void Stored_counters_keep_only_persistent_ones_and_unknown_ids_change_nothing()
    {
        var (state, reference) = MetaData.NewPlayer(r => r.Add(Counter("id_counter_run", 1, persistent: false)));
        var rules = MetaData.Rules(state, reference);
        rules.dropCounterRules.SetCounters(new Dictionary<EntityRefId, long> { [new("id_counter_coins")] = 3, [new("id_counter_run")] = 2 });
        Assert.Equal(new[] { "id_counter_coins" }, state.dropCounters.Keys.Select(k => k.id));
        var all = rules.dropCounterRules.GetCounters();
        // Reading returns the non-persistent counter too, with 0 because its value 2 was not
        // saved.
        Assert.Equal(new long[] { 3, 0 }, all.Values);

        var json = RulesJson.CreateRoot();
        var before = json.Encode(state);
        // The known id comes first with a new value, so an unchanged state shows that an unknown
        // id is detected before anything is written.
        Assert.ThrowsAny<Exception>(() => rules.dropCounterRules.SetCounters(new Dictionary<EntityRefId, long> { [new("id_counter_coins")] = 9, [new("id_counter_missing")] = 1 }));
        Assert.Equal(before, json.Encode(state));
    }

    [Fact]
    public void Drop_storages_turn_drops_into_items()
    {
        var (state, reference) = MetaData.NewPlayer(r =>
        {
            var coins = (CurrencyRef)r.Single(x => x.id.id == "id_coins");
            r.Add(Record<SimpleDropRef>("id_simple", d => { d.item = coins; d.count = 5; }));
            r.Add(Record<MedKitItemRef>("id_medkit"));
        });
        var rules = MetaData.Rules(state, reference);
        var coinsBefore = state.persistent[new("id_coins")].count;
        rules.inventory.Give(new EntityRefId("id_simple"), 3);
        // The given amount multiplies the drop's own count: 3 times 5 coins is 15.
        Assert.Equal(coinsBefore + 15, state.persistent[new("id_coins")].count);
        var instances = state.equipmentInstances.Count;
        rules.inventory.Give(new EntityRefId("id_drop_blade"), 2);
        // Equipment doesn't stack; giving 2 creates two separate instances.
        Assert.Equal(instances + 2, state.equipmentInstances.Count);
        Assert.Equal("MedKitItemRef is not supported", Assert.Throws<InvalidOperationException>(() => rules.inventory.Give(new EntityRefId("id_medkit"), 1)).Message);
    }
}
