using Brask.Reference;

namespace Brask.Rules.State;

/// <summary>The part of the state that the gameplay drop keeps.</summary>
public interface IDropCountersState
{
    OrderedDictionary<EntityRefId, long> dropCounters { get; set; }
}
