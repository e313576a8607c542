/*
 * Pins down which exception comes out when reference data, state or a lookup is incomplete. Each
 * test prepares its own map, rules, storage or server, leaves one needed piece out, and checks the
 * type of the failure and often its message. The empty-list and not-implemented messages are taken
 * from exceptions made on the spot, so they follow the runtime and library in use.
 */
using Brask.Rules.Offers;
using Brask.Rules.Tests.Support;
using Brask.Rules.Time;
using Portable.Reference;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.RuleSet;

/// <summary>
/// Lookups the rules make without a check of their own: a missing record or an empty list fails with the platform's
/// own error, and no text of ours is put in its place.
/// </summary>
public class LookupFailureTests
{
    /// <summary>
    /// Provokes the error once with First() on an empty array, so the expected text has the wording
    /// and language of the runtime running the tests.
    /// </summary>
    private static readonly string NoElements = Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().First()).Message;

    [Fact]
    public void The_clock_wrappers_reset_is_the_portable_not_implemented_error()
    {
        var wrapper = new TimeContextWrapper(new OfflineRequestTimeContext(Instant));
        // Assert.Throws accepts only the exact type, so the platform's own NotImplementedException
        // would not pass here.
        Assert.Equal(new Ostra.Pravik.Core.Exceptions.NotImplementedException().Message,
            Assert.Throws<Ostra.Pravik.Core.Exceptions.NotImplementedException>(() => wrapper.ResetValidTime()).Message);
    }

    [Fact]
    public void Composite_periods_without_parts_and_periods_of_no_known_kind_fail_as_their_lookups_do()
    {
        var map = new PeriodCheckMap(new OfflineRequestTimeContext(Instant), new TimeOperations(new FakeDeviceClock(Instant)));
        // The lists are empty and not null, so the failure is that of an empty sequence. The bare
        // base record below fails on a missing key instead, since its kind is not in the map.
        Assert.Equal(NoElements, Assert.Throws<InvalidOperationException>(() => map.GetNearestTimeBounds(new PeriodCompositeAndRef { periods = new() })).Message);
        Assert.Equal(NoElements, Assert.Throws<InvalidOperationException>(() => map.GetNearestTimeBounds(new PeriodCompositeOrRef { periods = new() })).Message);
        Assert.Throws<KeyNotFoundException>(() => map.GetNearestTimeBounds(new BasePeriodRef()));
    }

    [Fact]
    public void A_shop_without_a_scroll_configuration_fails_as_the_lookup_does()
    {
        var (state, _) = MetaData.NewPlayer();
        // Only the scroll configuration is taken out. The rules can still be built without it, and
        // the failure comes when it is asked for.
        var reference = MetaData.Reference(r => r.RemoveAll(x => x is BankScrollConfigRef));
        var rules = MetaData.Rules(state, reference);
        Assert.Equal(NoElements, Assert.Throws<InvalidOperationException>(() => rules.bankRules.GetBankScrollConfigRef()).Message);
    }

    [Fact]
    public void A_configuration_without_lives_fails_the_rule_set_at_construction()
    {
        var reference = Standard();
        // The state is made from complete data before the lives are cleared, so the exception
        // below comes from building the rule set and not from creating the player.
        var state = RuleFixture.NewState(reference);
        var records = StandardRecords();
        foreach (var config in records.OfType<GameConfigRef>()) config.livesRef = null;
        Assert.Throws<NullReferenceException>(() => RuleFixture.Over(state, new TestReference(records)));
    }

    // Take reads no state, so a bare instance of each storage shows what taking raises.
    [Theory]
    [InlineData(typeof(Brask.Rules.Drops.GameplayDropStorage), typeof(Portable.Reference.Gameplay.DropCounters.DropItemRef))]
    [InlineData(typeof(Brask.Rules.Drops.SimpleDropStorage), typeof(SimpleDropRef))]
    [InlineData(typeof(Brask.Rules.Drops.RandomDropCollectionStorage), typeof(RandomDropCollectionRef))]
    [InlineData(typeof(Brask.Rules.Drops.RandomRarityEquipmentDropStorage), typeof(RandomRarityEquipmentDropRef))]
    [InlineData(typeof(Brask.Rules.Equipment.EquipmentInventoryStorage), typeof(EquipmentInventoryRef))]
    public void Storages_that_cannot_be_taken_from_raise_the_portable_not_implemented_error(Type storage, Type record)
    {
        // Skips the constructor, so the storage needs no dependencies and its fields are null or
        // zero. If Take began to use one of them, the exception type checked below would change.
        var instance = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(storage);
        // Naming the parameter types picks the overload for this record; a mismatch gives null,
        // and the test then fails at the call.
        var take = storage.GetMethod("Take", [record, typeof(long)])!;
        // Reflection wraps what the method throws in a TargetInvocationException, so the real
        // error is the inner one.
        var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => take.Invoke(instance, [null, 1L])).InnerException!;
        Assert.IsType<Ostra.Pravik.Core.Exceptions.NotImplementedException>(e);
        Assert.Equal(new Ostra.Pravik.Core.Exceptions.NotImplementedException().Message, e.Message);
    }

    /// <summary>
    /// Declared only in this test class, so the rules cannot have an entry for its type.
    /// </summary>
    private sealed class UnlistedConditionRef : ConditionBaseRef
    {
    }

    [Fact]
    public void A_condition_of_no_listed_kind_and_a_list_without_its_state_fail_as_their_lookups_do()
    {
        var (state, reference) = MetaData.NewPlayer();
        var rules = RuleFixture.Over(state, reference);
        Assert.Throws<KeyNotFoundException>(() => rules.conditions.IsConditionMet(Record<UnlistedConditionRef>("id_x"), null));
        // The record itself is complete, with an operation and an always-met condition, so the
        // null passed in place of its state is what fails.
        var list = Record<ConditionsListRef>("id_list", l => { l.booleanOperation = ConditionsListBooleanOperations.AND; l.conditions = new() { Record<ConditionAlwaysMetRef>("a") }; });
        Assert.Throws<NullReferenceException>(() => rules.conditions.IsConditionMet(list, null));
    }

    [Fact]
    public async Task A_purchase_of_a_product_no_record_sells_fails_as_the_single_lookup_does()
    {
        var server = await new ServerFixture().Started();
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => server.ConsumeInAppNotification(new Portable.Datapackets.IapNotification { productId = "com.brask.unknown" }));
        // This is the wording for a search that finds no match, which differs from the "no
        // elements" text of an empty sequence.
        Assert.Equal("Sequence contains no matching element", e.Message);
    }

    [Fact]
    public void Two_save_converters_from_one_version_fail_as_the_map_does()
    {
        var converter = new Brask.Demk.Meta.Protocol.Migration.OfflineSaveConverter_0_1_0_0_1_1();
        var e = Assert.Throws<ArgumentException>(() => new Brask.Demk.Meta.Protocol.Migration.OfflineSaveMigrator(Brask.Rules.Json.RulesJson.CreateRoot(), [converter, converter]));
        // Only the start is compared, because the platform adds the offending key to the end of
        // this message.
        Assert.StartsWith("An item with the same key has already been added.", e.Message);
    }
}
