/*
 * Lets the battle, which names records by id, drive the rules' drop generator, which works with
 * the records themselves. Results are reduced to ids on the way out, and ids are resolved through
 * the reference on the way in; all counts stay in the wrapped generator.
 */
using Brask.Reference;
using Portable.Reference;
using Portable.Reference.Gameplay.DropCounters;

namespace Brask.Game.Meta.Scope;

/// <summary>The rules' drop generator as the battle's drop service sees it: records by id.</summary>
public sealed class RulesGameplayDrop : Brask.Game.Battle.Loop.IGameplayDrop
{
    private readonly Brask.Rules.Drops.IGameplayDrop _drop;
    private readonly IReference _reference;

    public RulesGameplayDrop(Brask.Rules.Drops.IGameplayDrop drop, IReference reference)
    {
        _drop = drop;
        _reference = reference;
    }

    public Brask.Rules.Drops.IGameplayDrop rules => _drop;

    public IReadOnlyList<KeyValuePair<EntityRefId, long>> GetSummaryDrop() =>
        _drop.GetSummaryDrop().Select(p => new KeyValuePair<EntityRefId, long>(p.Key.id, p.Value)).ToList();

    public IReadOnlyList<KeyValuePair<EntityRefId, long>> GetCounterValues() =>
        _drop.GetCounterValues().Select(p => new KeyValuePair<EntityRefId, long>(p.Key.id, p.Value)).ToList();

    /// <summary>
    /// ToList resolves all the ids before the generator is called, so a lookup that throws leaves
    /// the counters unset. SetDrop works the same way.
    /// </summary>
    public void SetCounters(IEnumerable<KeyValuePair<EntityRefId, long>> counters) =>
        _drop.SetCounters(counters.Select(p => (_reference.Get<DropCounterRef>(p.Key), p.Value)).ToList());

    public void SetDrop(IEnumerable<KeyValuePair<EntityRefId, long>> items) =>
        _drop.SetDrop(items.Select(p => (_reference.Get<DropItemRef>(p.Key), p.Value)).ToList());

    public IReadOnlyList<(DropItemRef item, long count)> TriggerCounters(EntityRefId triggerId) => _drop.TriggerCounters(triggerId);
}
