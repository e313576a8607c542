using Brask.Reference;

namespace Brask.Rules.Economy.Cva;

/// <summary>What doubling the last match rewards gave; the score change is never doubled.</summary>
public sealed class DoubleRewardCvaReport
{
    public int mmrDelta;
    public OrderedDictionary<EntityRefId, long> rewards = new();
}
