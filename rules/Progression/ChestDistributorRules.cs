using Brask.Rules.Inventory;
using Brask.Reference;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Portable.Reference;

namespace Brask.Rules.Progression;

public interface IChestDistributorRules
{
    int GetCollectableCount(ChestDistributorRef distributorRef);
    int GetClaimedCount(ChestDistributorRef distributorRef);
    bool ClaimChest(ChestDistributorRef distributorRef, out IReadOnlyDictionary<EntityRefId, long> rewards);
    bool AwardDistributorCount(ChestDistributorRef distributorRef);
}

/// <summary>Sources of reward chests: they collect earned chests up to a limit and hand them all out at a claim.</summary>
public sealed class ChestDistributorRules : IChestDistributorRules
{
    private readonly IPlayRules _playRules;

    public ChestDistributorRules(IPlayRules playRules) => _playRules = playRules;

    private OrderedDictionary<EntityRefId, ChestDistributorState> states => _playRules.gameState.chestDistributorStates;

    public int GetCollectableCount(ChestDistributorRef distributorRef) => states.GetValueOrDefault(distributorRef.id)?.availableCount ?? 0;

    public int GetClaimedCount(ChestDistributorRef distributorRef) => states.GetValueOrDefault(distributorRef.id)?.claimedCount ?? 0;

    public bool ClaimChest(ChestDistributorRef distributorRef, out IReadOnlyDictionary<EntityRefId, long> rewards)
    {
        if (!states.TryGetValue(distributorRef.id, out var state) || state.availableCount == 0)
        {
            // The one shared empty map, the same object the menus' item lists know as blank.
            rewards = InventoryUtils.blankItemsGroup;
            return false;
        }
        var n = state.availableCount;
        state.claimedCount += n;
        state.availableCount = 0;
        state.lastClaimTimestamp = _playRules.timeContext.utcTime;
        var scaled = new OrderedDictionary<EntityRefId, long>();
        foreach (var (id, count) in distributorRef.rewardChest?.contents ?? new Dictionary<EntityRefId, long>()) scaled[id] = count * n;
        _playRules.inventory.Give(scaled);
        rewards = scaled;
        return true;
    }

    /// <summary>The first chest is accepted whatever the limit says; later ones stop at the limit.</summary>
    public bool AwardDistributorCount(ChestDistributorRef distributorRef)
    {
        if (states.TryGetValue(distributorRef.id, out var state))
        {
            if (state.availableCount >= distributorRef.maxUncollected) return false;
            state.availableCount++;
            return true;
        }
        states.Add(distributorRef.id, new ChestDistributorState { availableCount = 1 });
        return true;
    }
}
