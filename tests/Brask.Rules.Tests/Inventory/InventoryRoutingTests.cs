using Brask.Reference;
using Brask.Rules.Tests.Economy;

namespace Brask.Rules.Tests.Inventory;

/// <summary>The rule set's own routing table, over the economy's design data.</summary>
public class InventoryRoutingTests
{
    [Fact]
    public void Experience_never_lands_in_the_currency_counters_while_its_storage_is_missing()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        var xp = new EntityRefId("id_xp");

        var e = Assert.Throws<InvalidOperationException>(() => rules.inventory.Give(xp, 5));
        Assert.Equal("Cannot find inventory operation descriptor for given type: MetaExperienceRef", e.Message);
        Assert.False(state.persistent.ContainsKey(xp));
        Assert.Equal(0, state.metaProgression.currentXP);
        Assert.False(rules.inventoryOperations.Covers(typeof(Portable.Reference.MetaExperienceRef)));
        // Its base class still routes as before.
        rules.inventory.Give(EconomyData.Coins, 5);
        Assert.Equal(105, state.persistent[EconomyData.Coins].count);
    }
}
