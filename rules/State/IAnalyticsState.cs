using Brask.Reference;

namespace Brask.Rules.State;

/// <summary>The part of the state that the analytics rules keep: session times, spending and runs per region.</summary>
public interface IAnalyticsState
{
    OrderedDictionary<EntityRefId, int>? runsByRegion { get; set; }
    long totalTimeInGame { get; set; }
    long totalMoneySpentMils { get; set; }
    DateTime lastSessionStartTime { get; set; }
    DateTime lastRequestTime { get; set; }
}
