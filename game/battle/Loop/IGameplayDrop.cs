using Brask.Reference;

namespace Brask.Game.Battle.Loop;

/// <summary>The run's drop service: the drop counters and the items dropped so far.</summary>
public interface IGameplayDrop
{
    /// <summary>Every dropped item with its amount, in first-drop order.</summary>
    IReadOnlyList<KeyValuePair<EntityRefId, long>> GetSummaryDrop();

    IReadOnlyList<KeyValuePair<EntityRefId, long>> GetCounterValues();

    void SetCounters(IEnumerable<KeyValuePair<EntityRefId, long>> counters);

    void SetDrop(IEnumerable<KeyValuePair<EntityRefId, long>> items);

    /// <summary>Advances the counters a trigger (a bot prototype) feeds; the drops of those that ran out, valid until the next call.</summary>
    IReadOnlyList<(Portable.Reference.Gameplay.DropCounters.DropItemRef item, long count)> TriggerCounters(EntityRefId triggerId) =>
        Array.Empty<(Portable.Reference.Gameplay.DropCounters.DropItemRef, long)>();
}

/// <summary>
/// A drop service that drops nothing and keeps the counters it is given; replaced by the rules' gameplay drop.
/// </summary>
public sealed class EmptyGameplayDrop : IGameplayDrop
{
    private List<KeyValuePair<EntityRefId, long>> _counters = new();
    private List<KeyValuePair<EntityRefId, long>> _drop = new();

    public IReadOnlyList<KeyValuePair<EntityRefId, long>> GetSummaryDrop() => _drop;

    public IReadOnlyList<KeyValuePair<EntityRefId, long>> GetCounterValues() => _counters;

    public void SetCounters(IEnumerable<KeyValuePair<EntityRefId, long>> counters) => _counters = counters.ToList();

    public void SetDrop(IEnumerable<KeyValuePair<EntityRefId, long>> items) => _drop = items.ToList();
}
