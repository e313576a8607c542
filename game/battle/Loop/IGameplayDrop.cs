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
