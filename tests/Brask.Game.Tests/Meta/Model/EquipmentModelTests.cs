/*
 * Exercises fusion, upgrading and dismantling of equipment through the client's equipment model
 * and checks each result against the rules object of the same rig. A test puts copies into the
 * rules directly, tells the model through NotifyChanged where its fusion search is to see them,
 * and then asks the model. What the model did is read back from the recorded protocol calls and
 * from the economy events that EcoEvents filters out of the analytics log. The economy tests
 * depend on event order: a transaction start comes first and the entries logged on it follow.
 */
using Brask.Game.Tests.App;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The equipment model's fusion search over the game's fusion steps: a common item fuses with two more of itself.</summary>
[Collection(ProcessStatics.Name)]
public sealed class EquipmentModelTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for every test case, so copies, currencies and recorded
    /// calls never carry over. Only the static MetaRig.Reference is common to the tests.
    /// </summary>
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static EquipmentItemRef Item(string id) => MetaRig.Reference.Get<EquipmentItemRef>(new EntityRefId(id));

    /// <summary>
    /// ToArray is needed because the query is lazy: enumerating it twice would create a second set
    /// of copies with other ids. The two zeros are the fusion level and the upgrade level.
    /// </summary>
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
        // The copies went straight into the rules, so the model has to be told before its
        // readiness answer is asked for.
        _rig.Meta.NotifyChanged();
        Assert.False(_rig.Meta.equipment.IsFusionReady(rare[0]));
        Assert.False(_rig.Rules.equipmentRules.TryFusion(rare[0], rare[1..], false));

        // The same item at fusion level 0 instead of 1. Each of the three has the other two as
        // components, so readiness must hold for all of them and not just for one chosen main.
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
        // Naming the same copy twice would leave a distinct count of 1.
        Assert.Equal(2, components.Distinct().Count());
        Assert.DoesNotContain(main, components);
        // The suggestion may also pick equipment the player owned from the start, so the ids are
        // looked up among the new copies and everything the model lists.
        Assert.All(components.Append(main), id => Assert.Contains(id, copies.Concat(_rig.Meta.equipment.GetEquipment().Select(e => e.id))));
        // Suggesting is a query: no command may have reached the protocol by now.
        Assert.Empty(_rig.Protocol.Calls);
        // The rules themselves accept the suggested components.
        Assert.True(_rig.Rules.equipmentRules.TryFusion(main, components, false));
    }

    [Fact]
    public void Auto_fusion_fuses_what_the_player_can_pay_and_reports_the_fused_mains()
    {
        Own("item_weapon_rifle", 3);
        // The payment is given before NotifyChanged, so the model is notified with both the copies
        // and the balance in place.
        _rig.Rules.inventory.Give(new EntityRefId("sc"), 10000);
        _rig.Meta.NotifyChanged();
        var fusions = 0;
        // Subscribed before the run so that events raised during it are counted. The extension is
        // called by its full name because the file does not import R3.
        using var subscription = R3.ObservableSubscribeExtensions.Subscribe(_rig.Meta.equipment.fusionCompleted, _ => fusions++);
        var fused = _rig.Meta.equipment.RunAutofusion();
        Assert.NotEmpty(fused);
        // Each returned id stands for one completed event and one Fusion command, so the three
        // counts have to agree.
        Assert.Equal(fused.Length, fusions);
        Assert.Equal(fused.Length, _rig.Protocol.Calls.Count(c => c == "Fusion"));
        // A main survives its fusion under the same id, now at fusion level 1, which is why it can
        // still be looked up.
        Assert.All(fused, id => Assert.True(_rig.Meta.equipment.GetEquipmentInfo(id, out var d) && d.fusionLevel == 1));
    }

    /// <summary>
    /// Keeps the four economy events in recorded order and drops other analytics. The array is a
    /// snapshot, so its length can later mark where a test's next action begins.
    /// </summary>
    private (string name, object?[] args)[] EcoEvents() =>
        _rig.Analytics.Events.Where(e => e.name is "StartEcoTransaction" or "LogItemUpgrade" or "LogItemDisassemble" or "LogItemFuse").ToArray();

    /// <summary>
    /// Events key their amounts by EntityRef while prices use EntityRefId; reducing both to the id
    /// text makes them comparable. A currency listed twice would throw here instead of being
    /// summed.
    /// </summary>
    private static Dictionary<string, long> Amounts(object? pairs) =>
        ((IEnumerable<KeyValuePair<EntityRef, long>>)pairs!).ToDictionary(p => p.Key.id.id!, p => p.Value);

    /// <summary>
    /// Columns are the action, the copy's starting upgrade level, the expected EcoSource name, the
    /// expected log event and how often it is logged. Max up from level 0 gives three logs after a
    /// single start.
    /// </summary>
    [Theory]
    [InlineData("upgrade", 0, "Upgrade", "LogItemUpgrade", 1)]
    [InlineData("max up", 0, "Upgrade", "LogItemUpgrade", 3)]
    [InlineData("dismantle", 3, "Disassemble", "LogItemDisassemble", 1)]
    public void Upgrades_and_dismantling_are_economy_transactions(string action, int upgrade, string source, string logged, int levels)
    {
        var id = _rig.Rules.equipmentRules.CreateInstance(Item("item_weapon_rifle"), 0, upgrade);
        // Price and refund depend on the copy's current level, so both are read before the action
        // changes it.
        var price = _rig.Meta.equipment.GetUpgradePrice(id).ToDictionary(p => p.Key.id!, p => p.Value);
        var refund = _rig.Meta.equipment.DownlevelRefund(id).ToDictionary(p => p.Key.id!, p => p.Value);
        // Enough parts for three levels and no more: the last attempt of the max-up is refused.
        foreach (var currency in _rig.Rules.equipmentRules.GetUpgradePrice(new Brask.Rules.Equipment.EquipmentDescriptor(Item("item_weapon_rifle"), 0, 0)).Keys)
            _rig.Rules.inventory.Take(new Dictionary<EntityRefId, long> { [currency] = _rig.Meta.currencies.GetQuantity(MetaRig.Reference.Get<CurrencyRef>(currency)) });
        // Descriptors at levels 0, 1 and 2 price the steps to 1, 2 and 3. The loop above emptied
        // the balance of those currencies, so their sum is all there is to spend.
        for (var level = 0; level < 3; level++)
            _rig.Rules.inventory.Give(_rig.Rules.equipmentRules.GetUpgradePrice(new Brask.Rules.Equipment.EquipmentDescriptor(Item("item_weapon_rifle"), 0, level)));
        // The setup goes through the rules and must leave no economy events, or the counts below
        // would be off.
        Assert.Empty(EcoEvents());
        // A dry run starts its transaction and logs nothing on it.
        _rig.Meta.equipment.TryUplevelEquipment(id, false);
        var dry = EcoEvents();
        Assert.Equal(new[] { "StartEcoTransaction" }, dry.Select(e => e.name));
        Assert.Equal(new object?[] { Brask.Rules.Analytics.EcoSource.Upgrade }, dry[0].args);

        switch (action)
        {
            case "upgrade": Assert.True(_rig.Meta.equipment.TryUplevelEquipment(id, true)); break;
            // The return value is the number of levels gained, not the number of attempts.
            case "max up": Assert.Equal(3, _rig.Meta.equipment.MaxUpLevel(id)); break;
            default: Assert.True(_rig.Meta.equipment.TryDownlevelEquipment(id, true)); break;
        }

        // Skips what the dry run recorded, so index 0 is the real action's transaction start and
        // index 1 its first log.
        var events = EcoEvents().Skip(dry.Length).ToArray();
        Assert.Equal(new object?[] { Enum.Parse<Brask.Rules.Analytics.EcoSource>(source) }, events[0].args);
        // The refused last attempt of the max-up adds no log: one start and three upgrades make
        // four events.
        Assert.Equal(Enumerable.Repeat(logged, levels), events.Skip(1).Select(e => e.name));
        var first = (Brask.Rules.Equipment.EquipmentDescriptor)events[1].args[0]!;
        Assert.Equal(("item_weapon_rifle", 0), (first.itemRef!.id.id, first.fusionLevel));
        // An upgrade reports the item after it and what it cost; dismantling the item before it and what came back.
        Assert.Equal(action == "dismantle" ? upgrade : 1, first.upgradeLevel);
        Assert.Equal(action == "dismantle" ? refund : price, Amounts(events[1].args[1]));
    }

    [Fact]
    public void A_fusion_is_one_transaction_that_dismantles_its_components_and_logs_the_fused_item()
    {
        var copies = Own("item_weapon_rifle", 3);
        var upgraded = _rig.Rules.equipmentRules.CreateInstance(Item("item_weapon_rifle"), 0, 2);
        _rig.Rules.inventory.Give(new EntityRefId("sc"), 10000);
        _rig.Meta.NotifyChanged();
        // One untouched component and one at upgrade level 2, so the test can tell which of them
        // gets dismantled.
        var components = new[] { copies[1], upgraded };
        Assert.True(_rig.Meta.equipment.TryFusion(copies[0], components, true));

        var events = EcoEvents();
        // Two components yield one dismantling entry, the one for the level 2 copy, and it
        // precedes the fusion entry.
        Assert.Equal(new[] { "StartEcoTransaction", "LogItemDisassemble", "LogItemFuse" }, events.Select(e => e.name));
        Assert.Equal(new object?[] { Brask.Rules.Analytics.EcoSource.Fuse }, events[0].args);
        Assert.Equal(2, ((Brask.Rules.Equipment.EquipmentDescriptor)events[1].args[0]!).upgradeLevel);
        var fused = (Brask.Rules.Equipment.EquipmentDescriptor)events[2].args[0]!;
        // The descriptor still reads fusion level 0: the event describes the main as it was before
        // the fusion raised it.
        Assert.Equal(("item_weapon_rifle", 0, 0), (fused.itemRef!.id.id, fused.fusionLevel, fused.upgradeLevel));
        var consumed = ((IEnumerable<Brask.Rules.Equipment.EquipmentDescriptor>)events[2].args[1]!).ToList();
        // Components are reported in the order they were passed and with the levels they had
        // before dismantling, 0 and 2.
        Assert.Equal(new[] { 0, 2 }, consumed.Select(d => d.upgradeLevel));
        // Step 0 leads away from fusion level 0. A step of another type, or one without a cost, is
        // expected to report an empty cost.
        var cost = (Item("item_weapon_rifle").fusionSteps![0] as EquipmentFusionUpgradableStepRef)?.resourceCost ?? new Dictionary<EntityRefId, long>();
        Assert.Equal(cost.ToDictionary(p => p.Key.id!, p => p.Value), Amounts(events[2].args[2]));
    }
}
