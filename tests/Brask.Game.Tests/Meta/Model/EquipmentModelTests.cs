using Brask.Game.Tests.App;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The equipment model's fusion search over the game's fusion steps: a common item fuses with two more of itself.</summary>
[Collection(ProcessStatics.Name)]
public sealed class EquipmentModelTests : IDisposable
{
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static EquipmentItemRef Item(string id) => MetaRig.Reference.Get<EquipmentItemRef>(new EntityRefId(id));

    private long[] Own(string item, int count) =>
        Enumerable.Range(0, count).Select(_ => _rig.Rules.equipmentRules.CreateInstance(Item(item), 0, 0)).ToArray();

    /// <summary>Brings the owned copies of the item at fusion level 0 up to the count; all of them.</summary>
    private long[] OwnInAll(string item, int count)
    {
        var owned = _rig.Rules.equipmentRules.GetEquipment(d => d.itemRef?.id.id == item && d.fusionLevel == 0).Select(e => e.id).ToList();
        Assert.True(owned.Count <= count, $"the start already owns {owned.Count} of {item}");
        return owned.Concat(Own(item, count - owned.Count)).ToArray();
    }

    [Fact]
    public void Readiness_agrees_with_the_rules()
    {
        // A rare copy's step cannot serve as a component, so rare copies never fuse with each other.
        var rare = Enumerable.Range(0, 3).Select(_ => _rig.Rules.equipmentRules.CreateInstance(Item("item_weapon_rifle"), 1, 0)).ToArray();
        _rig.Meta.NotifyChanged();
        Assert.False(_rig.Meta.equipment.IsFusionReady(rare[0]));
        Assert.False(_rig.Rules.equipmentRules.TryFusion(rare[0], rare[1..], false));

        var common = Own("item_weapon_rifle", 3);
        _rig.Meta.NotifyChanged();
        Assert.All(common, id => Assert.True(_rig.Meta.equipment.IsFusionReady(id)));
    }

    [Fact]
    public void The_suggestion_names_a_main_and_two_distinct_components_and_changes_nothing()
    {
        var copies = Own("item_weapon_rifle", 3);
        _rig.Meta.NotifyChanged();
        Assert.True(_rig.Meta.equipment.SuggestFusion(out var suggestion));
        var (main, maybeComponents) = suggestion;
        var components = maybeComponents!;
        Assert.Equal(2, components.Distinct().Count());
        Assert.DoesNotContain(main, components);
        Assert.All(components.Append(main), id => Assert.Contains(id, copies.Concat(_rig.Meta.equipment.GetEquipment().Select(e => e.id))));
        Assert.Empty(_rig.Protocol.Calls);
        // The rules themselves accept the suggested components.
        Assert.True(_rig.Rules.equipmentRules.TryFusion(main, components, false));
    }

    [Fact]
    public void Auto_fusion_fuses_what_the_player_can_pay_and_reports_the_fused_mains()
    {
        Own("item_weapon_rifle", 3);
        _rig.Rules.inventory.Give(new EntityRefId("sc"), 10000);
        _rig.Meta.NotifyChanged();
        var fusions = 0;
        using var subscription = R3.ObservableSubscribeExtensions.Subscribe(_rig.Meta.equipment.fusionCompleted, _ => fusions++);
        var fused = _rig.Meta.equipment.RunAutofusion();
        Assert.NotEmpty(fused);
        Assert.Equal(fused.Length, fusions);
        Assert.Equal(fused.Length, _rig.Protocol.Calls.Count(c => c == "Fusion"));
        Assert.All(fused, id => Assert.True(_rig.Meta.equipment.GetEquipmentInfo(id, out var d) && d.fusionLevel == 1));
    }
}
