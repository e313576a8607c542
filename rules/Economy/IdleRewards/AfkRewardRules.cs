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

    private static EntityRefId RewardId(AfkRewardRef record) => record.rewardRef!.id;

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
        // Two records with one reward item fail at the second one's insertion: the counters walked so far stay
        // emptied and nothing is given (the on-device server puts its state back when a command fails).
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
