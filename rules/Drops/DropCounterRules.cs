/*
 * Moves drop counter values between the player's stored state and the callers that run the
 * counters. SetCounters replaces the stored set, keyed by id and limited to persistent counters,
 * and GetCounters reads it back as a value for each known counter. IsCounterActive is separate
 * from both and asks the meta progression whether a region-bound counter applies yet.
 */
using Brask.Reference;
using Brask.Rules.Progression;
using Brask.Rules.State;
using Portable.Reference;
using Portable.Reference.Gameplay.DropCounters;

namespace Brask.Rules.Drops;

public interface IDropCounterRules
{
    void SetCounters(IReadOnlyDictionary<EntityRefId, long> counters);
    IReadOnlyDictionary<DropCounterRef, long> GetCounters();
}

/// <summary>The values of persistent drop counters between runs; the others start afresh in every run.</summary>
public sealed class DropCounterRules : IDropCounterRules
{
    private readonly List<DropCounterRef> _allCounters;
    private readonly IDropCountersState _dropCountersState;
    private readonly IReference _reference;
    private readonly IMetaProgressionRules _metaProgressionRules;

    public DropCounterRules(IDropCountersState dropCountersState, IReference reference, IMetaProgressionRules metaProgressionRules)
    {
        _dropCountersState = dropCountersState;
        _reference = reference;
        _metaProgressionRules = metaProgressionRules;
        _allCounters = reference.GetAll<DropCounterRef>().ToList();
    }

    /// <summary>Every id is resolved before the stored values change, so an unknown counter leaves them as they were.</summary>
    public void SetCounters(IReadOnlyDictionary<EntityRefId, long> counters)
    {
        // ToList forces the lookups to run here; left lazy, they would run only after Clear, and
        // would find nothing if the caller passed in the stored dictionary itself.
        var resolved = counters.Select(pair => (counter: _reference.Get<DropCounterRef>(pair.Key), pair.Value)).ToList();
        _dropCountersState.dropCounters ??= new OrderedDictionary<EntityRefId, long>();
        var stored = _dropCountersState.dropCounters;
        stored.Clear();
        foreach (var (counter, value) in resolved)
            if (counter.isPersistent) stored[counter.id] = value;
    }

    public IReadOnlyDictionary<DropCounterRef, long> GetCounters()
    {
        var result = new OrderedDictionary<DropCounterRef, long>();
        var stored = _dropCountersState.dropCounters;
        // Counters with no stored value, including those that aren't persistent, come back as 0,
        // which GameplayDrop.SetCounters takes as a request to arm them afresh.
        foreach (var counter in _allCounters) result[counter] = stored is not null && stored.TryGetValue(counter.id, out var value) ? value : 0;
        return result;
    }

    public bool IsCounterActive(DropCounterRef? counter)
    {
        // Only region-specific counters have a condition; others, and null, count as active.
        if (counter is not RegionSpecificDropCounterRef regional) return true;
        var region = regional.enableWhenRegionIsOpen!;
        // Both conditions must hold, and the threshold is inclusive: with a room number of 5,
        // progress 4 is inactive and 5 is active.
        return _metaProgressionRules.IsRegionUnlocked(region) && _metaProgressionRules.GetRegionActualProgress(region) >= regional.enableWhenRoomNumberIsPassed;
    }
}
