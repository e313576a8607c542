using Brask.Core.Random;
using Brask.Reference;
using Portable.Reference;
using Portable.Reference.Gameplay.DropCounters;

namespace Brask.Rules.Drops;

public interface IGameplayDrop
{
    IReadOnlyList<(DropItemRef item, long count)> TriggerCounters(EntityRefId triggerId);
    IReadOnlyDictionary<DropItemRef, long> GetSummaryDrop();
    void EnsureCounters(IEnumerable<DropCounterRef> counters);
    void SetCounters(IEnumerable<(DropCounterRef counter, long value)> counters);
    void SetDrop(IEnumerable<(DropItemRef item, long count)> drop);
    IReadOnlyDictionary<DropCounterRef, long> GetCounterValues();
}

/// <summary>
/// The drop counters of one run: kills count them down by their weights, and a counter that runs out drops one
/// of its items and is re-armed, carrying any overshoot into its next countdown.
/// </summary>
public sealed class GameplayDrop : IGameplayDrop
{
    private readonly IRandomGenerator _random;
    private readonly OrderedDictionary<DropCounterRef, long> _counters = new();
    private readonly List<(DropItemRef item, long count)> _accumulatedDrop = new();
    private readonly List<(DropItemRef item, long count)> _dropBuffer = new();

    public GameplayDrop(IRandomGenerator random) => _random = random;

    private long Arm(DropCounterRef counter) => _random.NextInRange(counter.counterMin, counter.counterMax + 1);

    /// <summary>The drops of this trigger; the same list is reused by the next trigger, so consume it first.</summary>
    public IReadOnlyList<(DropItemRef item, long count)> TriggerCounters(EntityRefId triggerId)
    {
        _dropBuffer.Clear();
        foreach (var counter in _counters.Keys.ToList())
        {
            var weight = counter.triggerWeights?.GetValueOrDefault(triggerId) ?? 0;
            if (weight == 0) continue;
            var value = _counters[counter] - weight;
            if (value >= 1)
            {
                _counters[counter] = value;
                continue;
            }
            var items = counter.parsedDropItems!;
            var item = items[_random.NextInRange(0, items.Count)];
            long amount = _random.NextInRange(counter.dropCountMin, counter.dropCountMax + 1);
            _dropBuffer.Add((item, amount));
            var fresh = Arm(counter);
            _counters[counter] = value < 0 ? fresh + value : fresh;
        }
        foreach (var drop in _dropBuffer)
            if (drop.item.isPersistent) _accumulatedDrop.Add(drop);
        return _dropBuffer;
    }

    public IReadOnlyDictionary<DropItemRef, long> GetSummaryDrop()
    {
        var byId = new OrderedDictionary<EntityRefId, (DropItemRef item, long count)>();
        foreach (var (item, count) in _accumulatedDrop)
            byId[item.id] = byId.TryGetValue(item.id, out var already) ? (already.item, already.count + count) : (item, count);
        var summary = new OrderedDictionary<DropItemRef, long>();
        foreach (var (item, count) in byId.Values) summary[item] = count;
        return summary;
    }

    public void EnsureCounters(IEnumerable<DropCounterRef> counters)
    {
        foreach (var counter in counters)
            if (!_counters.ContainsKey(counter)) _counters.Add(counter, Arm(counter));
    }

    /// <summary>Replaces every counter; a value of 0 means nothing was saved, so that counter is armed at once.</summary>
    public void SetCounters(IEnumerable<(DropCounterRef counter, long value)> counters)
    {
        _counters.Clear();
        foreach (var (counter, value) in counters) _counters.Add(counter, value == 0 ? Arm(counter) : value);
    }

    public void SetDrop(IEnumerable<(DropItemRef item, long count)> drop)
    {
        _accumulatedDrop.Clear();
        _accumulatedDrop.AddRange(drop);
    }

    public IReadOnlyDictionary<DropCounterRef, long> GetCounterValues() => _counters;
}
