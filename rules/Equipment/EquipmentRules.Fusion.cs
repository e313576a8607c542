/*
 * Raises an instance's fusion level by consuming other instances, tokens and resources, and steps
 * it back from an intermediate level. TryFusion validates everything against the current step's
 * component pattern before it touches the state, so a refusal leaves nothing half done, while
 * CanBeFusedWith answers for a single pattern position without looking at costs. TryFusion looks a
 * component id up among instances first, then tokens, and the matching rules decide whether it
 * suits its position.
 */
using Brask.Rules.Analytics;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Rules.Equipment;

public sealed partial class EquipmentRules
{
    public bool TryFusion(long instanceId, long[] components, bool commit)
    {
        if (!state.equipmentInstances.TryGetValue(instanceId, out var instance)) return false;
        if (CurrentStep(instance) is not EquipmentFusionUpgradableStepRef step) return false;
        if (step.resourceCost is { } cost && !_playRules.inventory.CanTake(cost)) return false;
        var pattern = step.fuseComponentsPattern ?? new List<EquipmentFusionComponentMatchRuleRef>();
        if (components is null || components.Length != pattern.Count) return false;

        // The destination opens the list, so the duplicate check below also stops it from being
        // its own component.
        var consumed = new List<long> { instanceId };
        var tokenCost = new OrderedDictionary<EntityRefId, long>();
        for (var position = 0; position < components.Length; position++)
        {
            var id = components[position];
            if (state.equipmentInstances.TryGetValue(id, out var component))
            {
                if (!CurrentStep(component).usableAsComponent || consumed.Contains(id)) return false;
                consumed.Add(id);
            }
            else if (state.equipmentTokens.TryGetValue(id, out var token))
            {
                // One token entry may fill several positions, so its uses are counted: two
                // positions with the same token ask for 2, checked against the held amount after
                // the loop.
                tokenCost[token.tokenRefId] = tokenCost.TryGetValue(token.tokenRefId, out var already) ? already + 1 : 1;
            }
            else
            {
                return false;
            }
            if (!_fusionMatchingRules.IsMatched(instanceId, id, pattern[position])) return false;
        }
        if (!_playRules.inventory.CanTake(tokenCost)) return false;
        if (!commit) return true;

        var transaction = StartEcoTransaction(EcoSource.Fuse);
        // Drops the destination again, which must survive the destruction loop below.
        consumed.RemoveAt(0);
        // Snapshots come before any change: the logged item shows its old fusion level, and
        // components could not be described once destroyed.
        var fused = Describe(instance);
        var consumedItems = consumed.Select(id => Describe(state.equipmentInstances[id])).ToList();
        var price = step.resourceCost is { } resourceCost ? AnalyticsForm(resourceCost) : new List<KeyValuePair<EntityRef, long>>();
        if (step.resourceCost is { } taken) _playRules.inventory.Take(taken);
        _playRules.inventory.Take(tokenCost);
        foreach (var id in consumed)
        {
            // A consumed component's upgrade costs come back in its category's parts currency first.
            TryDownlevelEquipment(id, commit: true, transaction);
            DestroyInstance(id);
        }
        transaction?.LogItemFuse(fused, consumedItems, price);
        instance.fusionLevel++;
        _playRules.eventReceiver.OnEquipmentFused();
        return true;
    }

    /// <summary>
    /// Takes instances only, so a token id gives false.
    /// </summary>
    public bool CanBeFusedWith(long destInstanceId, long componentInstanceId, int fusionSlotPosition)
    {
        if (!state.equipmentInstances.TryGetValue(destInstanceId, out var destination)) return false;
        if (!state.equipmentInstances.TryGetValue(componentInstanceId, out var component)) return false;
        if (CurrentStep(destination) is not EquipmentFusionUpgradableStepRef step) return false;
        if (!CurrentStep(component).usableAsComponent) return false;
        var pattern = step.fuseComponentsPattern ?? new List<EquipmentFusionComponentMatchRuleRef>();
        if (fusionSlotPosition < 0 || fusionSlotPosition >= pattern.Count) return false;
        return _fusionMatchingRules.IsMatched(destInstanceId, componentInstanceId, pattern[fusionSlotPosition]);
    }

    /// <summary>
    /// Lowers an instance from an intermediate step back to the previous level. An intermediate step at fusion
    /// level 0 has no previous level, so it is refused rather than leaving the instance at level -1.
    /// </summary>
    public bool DowngradeFusion(long instanceId, bool commit)
    {
        if (!state.equipmentInstances.TryGetValue(instanceId, out var instance)) return false;
        if (CurrentStep(instance) is not EquipmentFusionIntermediateStepRef step) return false;
        if (instance.fusionLevel < 1) return false;
        // The upgrade level must fit the lower cap: with caps 10 and 20, an instance at fusion
        // level 1 and upgrade level 15 is refused, since 15 exceeds 10.
        if (instance.upgradeLevel > GetMaxItemLevel(_itemRefCache[instance.equipmentRefId], instance.fusionLevel - 1)) return false;
        if (!commit) return true;
        _playRules.inventory.Give(step.refundValue ?? new Dictionary<EntityRefId, long>());
        instance.fusionLevel--;
        return true;
    }
}
