using Brask.Reference;
using Brask.Rules.Economy.Currencies;
using Brask.Rules.RuleSet;
using Brask.Rules.Time;
using Portable.Reference;

namespace Brask.Rules.Economy.IdleRewards;

public interface IAfkRewardsRules
{
    IReadOnlyList<AfkRewardRef> afkRewardRefs { get; }
    long GetSecondsPassedSinceLastConsume();
    OrderedDictionary<EntityRefId, long> CalculateRewards();
    OrderedDictionary<EntityRefId, long> Consume(bool cvaWatched);
}

/// <summary>Rewards that pile up while the player is away, each a regenerating counter turned into its reward item.</summary>
public sealed class AfkRewardRules : IAfkRewardsRules
{
    private readonly IPlayRules _playRules;
    private readonly ITimeOperations _timeOps;

    public AfkRewardRules(IPlayRules playRules, ITimeOperations timeOps)
    {
        _playRules = playRules;
        _timeOps = timeOps;
    }

    public IReadOnlyList<AfkRewardRef> afkRewardRefs => (IReadOnlyList<AfkRewardRef>?)_playRules.configRef.afkRewards ?? Array.Empty<AfkRewardRef>();

    private static EntityRefId RewardId(AfkRewardRef record) =>
        record.rewardRef?.id ?? throw new InvalidOperationException("Idle reward '" + record.id.id + "' names no reward item");

    public long GetSecondsPassedSinceLastConsume() =>
        _timeOps.SecondsDifference(_playRules.timeContext.utcTime, _playRules.gameState.lastAfkRewardsConsumeTime);

    public OrderedDictionary<EntityRefId, long> CalculateRewards()
    {
        var result = new OrderedDictionary<EntityRefId, long>();
        foreach (var record in afkRewardRefs) result.Add(RewardId(record), _playRules.persistent.GetCount(record));
        return result;
    }

    public OrderedDictionary<EntityRefId, long> Consume(bool cvaWatched)
    {
        var persistent = (PersistentRules)_playRules.persistent;
        // Two records with one reward item are refused before any counter is emptied, so a bad configuration
        // loses the player nothing.
        var rewardIds = new HashSet<EntityRefId>();
        foreach (var record in afkRewardRefs)
            if (!rewardIds.Add(RewardId(record)))
                throw new ArgumentException("An item with the same key has already been added. Key: " + RewardId(record).id);
        var result = new OrderedDictionary<EntityRefId, long>();
        foreach (var record in afkRewardRefs)
        {
            var value = persistent.GetCount(record);
            persistent.Take(record, value);
            persistent.ResetTime(record);
            result.Add(RewardId(record), cvaWatched ? value * 2 : value);
        }
        _playRules.inventory.Give(result);
        _playRules.gameState.lastAfkRewardsConsumeTime = _playRules.timeContext.utcTime;
        return result;
    }
}
