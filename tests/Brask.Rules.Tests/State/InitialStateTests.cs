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
        Assert.All(new[] { state.creationTime, state.lastSessionStartTime, state.lastRequestTime, state.lastAfkRewardsConsumeTime },
            t => Assert.Equal(TestData.Instant, t));
        Assert.Equal(new[] { "id_coins", "id_gems" }, state.persistent.Keys.Select(k => k.id));
        Assert.Equal(new long[] { 100, 5 }, state.persistent.Values.Select(p => p.count));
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
        Assert.Equal(new long[] { 1, 2 }, state.equipmentInstances.Keys);
        Assert.Equal("id_item_vest", state.equipmentInstances[1].equipmentRefId.id);
        Assert.Equal(2, state.equipmentInstances[1].upgradeLevel);
        Assert.Equal(1, state.equipmentInstances[2].fusionLevel);
        // The pistol is a weapon whose parent category "any" the primary slot accepts; the vest is not equipped.
        Assert.Equal(new[] { ("id_slot_primary", 2L) }, state.equippedItemInstances.Select(p => (p.Key.id!, p.Value)));
    }

    [Fact]
    public void A_filled_slot_keeps_its_item_and_an_item_goes_into_every_free_matching_slot()
    {
        var records = TestData.StandardRecords();
        var vest = records.OfType<EquipmentItemRef>().Single(i => i.id.id == "id_item_vest");
        records.OfType<StartingEquipmentRef>().Single(s => s.item == vest).isEquipped = true;
        records.Add(TestData.Record<EquipmentSlotRef>("id_slot_spare", s => s.matchedCategory = vest.category));
        var state = Create(records);
        // Slots in id order: armor (vest, 1), primary (pistol, 2), spare (vest, 1: also free when the vest came).
        Assert.Equal(new[] { ("id_slot_armor", 1L), ("id_slot_spare", 1L), ("id_slot_primary", 2L) },
            state.equippedItemInstances.Select(p => (p.Key.id!, p.Value)));

        records.Add(TestData.Record<StartingEquipmentRef>("id_start_3_vest", s => { s.item = vest; s.isEquipped = true; }));
        var second = Create(records);
        Assert.Equal(1, second.equippedItemInstances[new EntityRefId("id_slot_armor")]);
    }

    [Fact]
    public void A_category_loop_does_not_overflow_the_stack()
    {
        var records = TestData.StandardRecords();
        var weapon = records.OfType<EquipmentItemCategoryRef>().Single(c => c.id.id == "id_category_weapon");
        var any = weapon.parenCategories![0];
        any.parenCategories = new[] { weapon };
        records.Add(TestData.Record<EquipmentSlotRef>("id_slot_other", s => s.matchedCategory = TestData.Record<EquipmentItemCategoryRef>("id_category_none")));
        var state = Create(records);
        Assert.False(state.equippedItemInstances.ContainsKey(new EntityRefId("id_slot_other")));
    }

    [Fact]
    public void ResetToInitial_keeps_the_creation_time_spending_and_analytics()
    {
        var reference = TestData.Standard();
        var old = RuleFixture.NewState(reference);
        old.totalMoneySpentMils = 990;
        old.player.nickName = "Changed";
        old.checkEquipmentDialogShowCounter = 3;
        var later = new OfflineRequestTimeContext(TestData.Instant.AddDays(3));
        var fresh = GameStateInitializer.ResetToInitial(old, reference, later, new TimeOperations());
        Assert.Equal(TestData.Instant, fresh.creationTime);
        Assert.Equal(990, fresh.totalMoneySpentMils);
        Assert.Equal(3, fresh.checkEquipmentDialogShowCounter);
        Assert.Same(old.analyticsPlayerState, fresh.analyticsPlayerState);
        Assert.Equal("Player", fresh.player.nickName);
        Assert.Null(fresh.version);
    }
}
