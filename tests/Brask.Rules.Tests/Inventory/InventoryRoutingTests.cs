using Brask.Reference;
using Brask.Rules.Tests.Economy;

namespace Brask.Rules.Tests.Inventory;

/// <summary>The rule set's own routing table, over the economy's design data.</summary>
public class InventoryRoutingTests
{
    [Fact]
    public void Experience_lands_in_the_progression_never_in_the_currency_counters()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        var xp = new EntityRefId("id_xp");

        rules.inventory.Give(xp, 5);
        Assert.False(state.persistent.ContainsKey(xp));
        Assert.Equal(5, state.metaProgression.currentXP);
        Assert.False(rules.inventory.CanTake(new Dictionary<EntityRefId, long> { [xp] = 1 }));
        // Its base class still routes as before.
        rules.inventory.Give(EconomyData.Coins, 5);
        Assert.Equal(105, state.persistent[EconomyData.Coins].count);
    }
}
