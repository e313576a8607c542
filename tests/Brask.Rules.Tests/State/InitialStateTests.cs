/*
 * Checks what a new game state contains when built from reference records: times, currencies,
 * numbered equipment and filled slots. Tests that need a special case edit the standard list of
 * records first and only then build the state from it. The last test takes an existing state and
 * checks which of its values survive a reset.
 */
using Brask.Reference;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Brask.Rules.Time;
using Portable.Reference;

namespace Brask.Rules.Tests.State;

public class InitialStateTests
{
    private static GameState Create(List<EntityRef> records) => RuleFixture.NewState(new TestReference(records));

    [Fact]
    public void Times_and_currencies_of_a_new_state()
    {
        var state = RuleFixture.NewState(TestData.Standard());
        // All four times come from the one request time, so a new state has no gap between its
        // creation and its first session.
        Assert.All(new[] { state.creationTime, state.lastSessionStartTime, state.lastRequestTime, state.lastAfkRewardsConsumeTime },
            t => Assert.Equal(TestData.Instant, t));
        Assert.Equal(new[] { "id_coins", "id_gems" }, state.persistent.Keys.Select(k => k.id));
        Assert.Equal(new long[] { 100, 5 }, state.persistent.Values.Select(p => p.count));
        // The start time is the lowest value of the time operations, not the creation time, so
        // code working with it has to expect that extreme.
        Assert.All(state.persistent.Values, p => Assert.Equal(new TimeOperations().MinValue(), p.startTime));
        Assert.Equal("Player", state.player.nickName);
        Assert.Equal(1, state.player.nicknameChangesRemaining);
        Assert.Null(state.tutorial);
        Assert.Equal(default, state.immortalityStamp);
    }

    [Fact]
    public void Ids_count_from_one_and_only_the_equipped_item_fills_slots_through_parent_categories()
    {
        var state = RuleFixture.NewState(TestData.Standard());
        // Instance ids are handed out in sequence from 1: the vest gets 1 and the pistol 2. Slots
        // refer to items by these numbers and not by the ids of their records.
        Assert.Equal(new long[] { 1, 2 }, state.equipmentInstances.Keys);
        Assert.Equal("id_item_vest", state.equipmentInstances[1].equipmentRefId.id);
        Assert.Equal(2, state.equipmentInstances[1].upgradeLevel);
        Assert.Equal(1, state.equipmentInstances[2].fusionLevel);
        // The pistol is a weapon whose parent category "any" the primary slot accepts; the vest is not equipped.
        Assert.Equal(new[] { ("id_slot_primary", 2L) }, state.equippedItemInstances.Select(p => (p.Key.id!, p.Value)));
    }

    // An equipped starting item takes the first free slot that accepts it, and only that one; the next copy takes the
    // next free one, and a copy that finds every accepting slot filled stays in the inventory.
    [Theory]
    [InlineData(1, new[] { "id_slot_armor:1", "id_slot_primary:2" })]
    [InlineData(2, new[] { "id_slot_armor:1", "id_slot_primary:2", "id_slot_spare:3" })]
    [InlineData(3, new[] { "id_slot_armor:1", "id_slot_primary:2", "id_slot_spare:3" })]
    public void An_equipped_starting_item_takes_the_first_free_slot_that_accepts_it(int vests, string[] expected)
    {
        var records = TestData.StandardRecords();
        var vest = records.OfType<EquipmentItemRef>().Single(i => i.id.id == "id_item_vest");
        // The standard vest starts unequipped; setting the flag makes it compete for slots as
        // instance 1.
        records.OfType<StartingEquipmentRef>().Single(s => s.item == vest).isEquipped = true;
        // The spare slot accepts the same category as the vest, which gives vests two possible
        // slots in all.
        records.Add(TestData.Record<EquipmentSlotRef>("id_slot_spare", s => s.matchedCategory = vest.category));
        // The standard records already hold one vest, so the loop starts at 2 and adds nothing for
        // one vest. For three it adds id_start_3_vest and id_start_4_vest: the first becomes
        // instance 3 and takes the spare slot, the second becomes instance 4 and finds none free.
        for (var k = 2; k <= vests; k++)
            records.Add(TestData.Record<StartingEquipmentRef>($"id_start_{k + 1}_vest", s => { s.item = vest; s.isEquipped = true; }));
        var state = Create(records);
        // Slots are tried in id order (armor, primary, spare); the map keeps the order they were filled in.
        Assert.Equal(expected, state.equippedItemInstances.Select(p => $"{p.Key.id}:{p.Value}"));
        // The extra one is the pistol. With three vests there are four instances but only three
        // filled slots, so an item without a slot is still owned.
        Assert.Equal(vests + 1, state.equipmentInstances.Count);
    }

    [Fact]
    public void A_category_loop_does_not_overflow_the_stack()
    {
        // A stack overflow can't be caught in .NET and would end the whole test run, so reaching
        // the assertion is already part of the result.
        var records = TestData.StandardRecords();
        var weapon = records.OfType<EquipmentItemCategoryRef>().Single(c => c.id.id == "id_category_weapon");
        var any = weapon.parenCategories![0];
        // This closes the loop: weapon has the parent "any", and "any" now has the parent weapon.
        any.parenCategories = new[] { weapon };
        // The pistol's categories never lead to id_category_none, so testing it against this slot
        // can't end early on a match and has to go round the loop. By id the slot comes before
        // id_slot_primary, so it is tried while the pistol still needs a place.
        records.Add(TestData.Record<EquipmentSlotRef>("id_slot_other", s => s.matchedCategory = TestData.Record<EquipmentItemCategoryRef>("id_category_none")));
        var state = Create(records);
        Assert.False(state.equippedItemInstances.ContainsKey(new EntityRefId("id_slot_other")));
    }

    [Fact]
    public void ResetToInitial_keeps_the_creation_time_spending_and_analytics()
    {
        var reference = TestData.Standard();
        var old = RuleFixture.NewState(reference);
        // Three values are moved away from their initial state: the spending and the counter must
        // survive the reset, the nickname must not.
        old.totalMoneySpentMils = 990;
        old.player.nickName = "Changed";
        old.checkEquipmentDialogShowCounter = 3;
        // A reset three days later makes a kept creation time differ from one taken from the new
        // request.
        var later = new OfflineRequestTimeContext(TestData.Instant.AddDays(3));
        var fresh = GameStateInitializer.ResetToInitial(old, reference, later, new TimeOperations());
        Assert.Equal(TestData.Instant, fresh.creationTime);
        Assert.Equal(990, fresh.totalMoneySpentMils);
        Assert.Equal(3, fresh.checkEquipmentDialogShowCounter);
        // The analytics object is carried over and not copied, so the old and the new state share
        // it and a change through one shows in the other.
        Assert.Same(old.analyticsPlayerState, fresh.analyticsPlayerState);
        Assert.Equal("Player", fresh.player.nickName);
        // The reset takes no version argument, and the state it returns has none.
        Assert.Null(fresh.version);
    }
}
