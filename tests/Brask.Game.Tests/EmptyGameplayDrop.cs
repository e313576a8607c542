using Brask.Game.Battle.Loop;
using Brask.Reference;

namespace Brask.Game.Tests;

/// <summary>The tests' drop service: it drops nothing and keeps the counters and items it is given.</summary>
public sealed class EmptyGameplayDrop : IGameplayDrop
{
    private List<KeyValuePair<EntityRefId, long>> _counters = new();
    private List<KeyValuePair<EntityRefId, long>> _drop = new();

    public IReadOnlyList<KeyValuePair<EntityRefId, long>> GetSummaryDrop() => _drop;

    public IReadOnlyList<KeyValuePair<EntityRefId, long>> GetCounterValues() => _counters;

    public void SetCounters(IEnumerable<KeyValuePair<EntityRefId, long>> counters) => _counters = counters.ToList();

    public void SetDrop(IEnumerable<KeyValuePair<EntityRefId, long>> items) => _drop = items.ToList();
}
