using Brask.Reference;
using Portable.Reference;

namespace Brask.Reference.Ui.Sorting;

/// <summary>
/// Builds the comparer of a sorter record once and keeps it: the record's rule, then its next record's rule for
/// ties, then (without a next record) the alphabetical rule.
/// </summary>
public sealed class EntitySorterModel
{
    private readonly Dictionary<EntitySorterRef, EntitySorter> _sorters = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, Func<EntitySorterRef, EntitySorter>> _sorterFactories;

    /// <param name="questStatus">The status value of a quest in the player's state, for the quest-state rule.</param>
    public EntitySorterModel(IReference reference, Func<QuestRef, int> questStatus)
    {
        defaultSorter = new EntitySorterByAlphabet();
        // Exact classes only: a plain sorter record, or any other subclass, names no rule.
        _sorterFactories = new Dictionary<Type, Func<EntitySorterRef, EntitySorter>>
        {
            [typeof(EntitySorterByAlphabetRef)] = r => r.nextSorter == null ? defaultSorter : new EntitySorterByAlphabet(),
            [typeof(EntitySorterByTypeRef)] = r => new EntitySorterByType(reference, ((EntitySorterByTypeRef)r).typesOrder),
            [typeof(EntitySorterByRefIdRef)] = r => new EntitySorterByRefId(((EntitySorterByRefIdRef)r).refIdsOrder),
            [typeof(EntitySorterByOrderRef)] = _ => new EntitySorterByOrder(reference),
            [typeof(EntitySorterByPinnedRef)] = _ => new EntitySorterByPinned(reference),
            [typeof(EntitySorterByQuestStateRef)] = _ => new EntitySorterByQuestState(reference, questStatus),
        };
    }

    /// <summary>The shared alphabetical comparer; it has no tie rule.</summary>
    public EntitySorter defaultSorter { get; }

    /// <summary>The comparer of that record, built on first use and the same object afterwards.</summary>
    public EntitySorter GetSorter(EntitySorterRef? sorterRef) => GetSorterImpl(sorterRef, new HashSet<EntitySorterRef>(ReferenceEqualityComparer.Instance));

    // The chain being built is tracked whole, so a loop anywhere in it is refused, not only one back to its
    // first record: otherwise a chain A -> B -> C -> B would recurse until the stack overflows.
    private EntitySorter GetSorterImpl(EntitySorterRef? sorterRef, HashSet<EntitySorterRef> chain)
    {
        if (sorterRef == null)
            throw new InvalidOperationException(nameof(EntitySorterModel) + ".GetSorterImpl() >> sorterRef cannot be null");
        if (!chain.Add(sorterRef))
            throw new InvalidOperationException(nameof(EntitySorterModel) + ".GetSorterImpl() >> faile to build sorter: cyclic dependency in reference!");
        if (_sorters.TryGetValue(sorterRef, out var cached)) return cached;
        var sorter = BuildSorter(sorterRef, chain);
        // Only a completely built chain is kept; a failed build leaves nothing behind.
        _sorters[sorterRef] = sorter;
        return sorter;
    }

    private EntitySorter BuildSorter(EntitySorterRef sorterRef, HashSet<EntitySorterRef> chain)
    {
        if (!_sorterFactories.TryGetValue(sorterRef.GetType(), out var factory))
            throw new InvalidOperationException(nameof(EntitySorterModel) + ".BuildSorter() >> failed to find sorter factory for entityRef of type '"
                                                + sorterRef.GetType().Name + "'");
        var sorter = factory(sorterRef);
        if (sorterRef.nextSorter != null)
            sorter.nextSorter = GetSorterImpl(sorterRef.nextSorter, chain);
        else if (!ReferenceEquals(sorter, defaultSorter))
            sorter.nextSorter = defaultSorter;
        return sorter;
    }
}
