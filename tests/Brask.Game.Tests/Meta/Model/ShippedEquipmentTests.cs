using Portable.Reference;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The shipped equipment data under the rules: what an item's stats say is what the loadout gains.</summary>
public sealed class ShippedEquipmentTests
{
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
        Assert.NotEmpty(rig.Rules.equipmentRules.GetEquippedItems());

        var loadout = rig.Rules.equipmentRules.GenerateEquipmentData();

        Assert.True(loadout.allAttack > fallback.minAttackValue, $"attack {loadout.allAttack}");
        Assert.True(loadout.health > fallback.minHPValue, $"health {loadout.health}");
    }
}
