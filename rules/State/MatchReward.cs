using Brask.Reference;

namespace Brask.Rules.State;

/// <summary>Daily match-reward bookkeeping and the last rewards, which reward doubling may give again.</summary>
public class MatchReward
{
    public DateTime dayTime;
    public int receivedRewards;
    public OrderedDictionary<EntityRefId, long>? lastReceivedRewards;
    public int lastReceivedMMR;
}
