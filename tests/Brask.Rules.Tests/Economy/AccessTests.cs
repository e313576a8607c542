/*
 * Checks three small rule areas against a new player from EconomyData: accesses given through the
 * inventory, country lookup by code, and the administrator's dispensing. Each test builds its own
 * state and rules, acts through the rules, then reads the state, a report or the receiver's event
 * list. The receiver must be registered before the give, or the access event would be missed.
 */
using Brask.Reference;
using Brask.Rules.Economy.Accesses;
using Portable.Reference;

namespace Brask.Rules.Tests.Economy;

public class AccessTests
{
    private static readonly EntityRefId Arena = new("id_access_arena");

    [Fact]
    public void An_access_is_given_once_and_never_taken()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        var receiver = new RecordingReceiver();
        rules.eventReceiverRegistry.RegisterReceiver(receiver);
        var arena = reference.Get<AccessRef>(Arena);

        Assert.False(rules.accesses.HasAccess(arena));
        // A null access stands for "nothing required" and counts as held.
        Assert.True(rules.accesses.HasAccess(null));
        var first = rules.inventory.Give(Arena, 1);
        // The second give is accepted but adds nothing: the count stays 1, no second event is
        // raised, and its report is empty.
        var second = rules.inventory.Give(Arena, 1);

        Assert.True(rules.accesses.HasAccess(arena));
        Assert.Equal(1, state.accesses[Arena]);
        Assert.Equal(new[] { "access id_access_arena" }, receiver.events);
        Assert.Equal(1, first.AccumulateItems()[Arena]);
        Assert.Empty(second.AccumulateItems());

        // A removal is a negative count for CanApply, while Take expects the same removal as a
        // positive count.
        var take = new OrderedDictionary<EntityRefId, long> { [Arena] = -1 };
        Assert.False(rules.inventory.CanApply(take));
        var error = Assert.Throws<InvalidOperationException>(() => rules.inventory.Take(new OrderedDictionary<EntityRefId, long> { [Arena] = 1 }));
        Assert.Equal("Take operation is restricted for quests! Trying to take a id_access_arena in the amount of 1 pieces", error.Message);
    }

    [Theory]
    [InlineData("DE", "id_country_de")]
    [InlineData("de", "id_country_de")]
    [InlineData("", "id_country_default")]
    [InlineData(null, "id_country_default")]
    [InlineData("zz", "id_country_default")]
    public void Countries_are_found_by_code_in_any_case_with_a_default(string? code, string expected)
    {
        var (state, reference) = EconomyData.NewPlayer();
        // The default record's own code is "o1", so empty, null and "zz" reach it by fallback and
        // not by a match.
        Assert.Equal(expected, EconomyData.Rules(state, reference).country.GetCountryByCode(code)!.id.id);
    }

    [Fact]
    public void Administrators_can_dispense_what_the_inventory_can_apply()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        var dispensables = rules.server.Admin.GetDispensables();
        // Currencies are listed as currencies and again among the persistent records.
        Assert.Contains(dispensables, d => d.type == DispensableType.Currency && d.id == "id_gems");
        Assert.Contains(dispensables, d => d.type == DispensableType.Persistent && d.id == "id_gems");
        Assert.True(dispensables.FindIndex(d => d.type == DispensableType.Currency) < dispensables.FindIndex(d => d.type == DispensableType.Persistent));

        Assert.True(rules.server.Admin.Dispense(new Dispensable(DispensableType.Currency, "id_gems"), 4));
        Assert.False(rules.server.Admin.Dispense(new Dispensable(DispensableType.Currency, "id_gems"), -100));
        // 5 gems at the start plus 4 dispensed make 9; the refused -100 leaves no trace.
        Assert.Equal(9, state.persistent[EconomyData.Gems].count);
    }
}
