/*
 * Checks the shipped equipment records against each other and against the rules that read them.
 * Two tests only walk the static MetaRig.Reference; the other two build a rig of their own and act
 * through its rules. Where records are checked in a loop, the list is first asserted non-empty,
 * since a loop over nothing would pass.
 */
using Portable.Reference;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The shipped equipment data under the rules: what an item's stats say is what the loadout gains.</summary>
public sealed class ShippedEquipmentTests
{
    /// <summary>
    /// Kept in upper case because the test upper-cases the stat type before looking it up. A null
    /// type stays null, is not in this list and fails.
    /// </summary>
    private static readonly string[] StatKinds = ["AN", "AP", "HN", "HP"];

    [Fact]
    public void Every_stat_is_one_the_loadout_reads()
    {
        var stats = MetaRig.Reference.GetAll<EquipmentStatRef>().ToList();
        Assert.NotEmpty(stats);
        Assert.All(stats, s => Assert.Contains(s.statType?.ToUpperInvariant(), StatKinds));
    }

    [Fact]
    public void The_starting_gear_adds_to_the_bare_attack_and_health()
    {
        using var rig = new MetaRig();
        var fallback = MetaRig.Reference.GetAll<MissingEquipmentConfigRef>().Single();
        // Without equipped items the comparison below would say nothing about gear.
        Assert.NotEmpty(rig.Rules.equipmentRules.GetEquippedItems());

        var loadout = rig.Rules.equipmentRules.GenerateEquipmentData();

        Assert.True(loadout.allAttack > fallback.minAttackValue, $"attack {loadout.allAttack}");
        Assert.True(loadout.health > fallback.minHPValue, $"health {loadout.health}");
    }

    [Fact]
    public void Every_rarity_a_random_drop_rolls_names_an_inventory_record_of_that_item_and_rarity()
    {
        var drops = MetaRig.Reference.GetAll<RandomRarityEquipmentDropRef>().ToList();
        Assert.NotEmpty(drops);
        foreach (var drop in drops)
            foreach (var rarity in drop.rarities!)
            {
                // The id is built from the item and the rarity, and the record found must point
                // back to both, so a record filed under another item's id fails too.
                var id = EquipmentInventoryRef.AssembleEquipmentInventoryRefId(drop.equipment!.id, rarity.id, 0);
                var record = MetaRig.Reference.Get<EquipmentInventoryRef>(id);
                Assert.True(record is not null, $"{drop.id.id} rolls {id.id}, which no record holds");
                Assert.Equal(drop.equipment.id, record!.itemRef!.id);
                Assert.Equal(rarity.id, record.rarity!.id);
            }
    }

    [Fact]
    public void A_random_drop_given_adds_a_copy_of_its_item()
    {
        using var rig = new MetaRig();
        var drop = MetaRig.Reference.GetAll<RandomRarityEquipmentDropRef>().First();
        var before = rig.State.equipmentInstances.Count;

        rig.Rules.inventory.Give(drop.id, 3);

        // Giving 3 adds three separate instances, not one instance with a count of 3.
        Assert.Equal(before + 3, rig.State.equipmentInstances.Count);
    }
}
