/*
 * Turns sorter records into comparers that put record ids in order. EntitySorterModel picks a
 * factory by the record's runtime type, links the new comparer to that of the next record, or to
 * the shared alphabetical one when there is none, and keeps it for later calls.
 * EntitySorter.Compare deals with empty ids, direction and the tie-break, so subclasses supply
 * just the ascending comparison in CompareImpl. LazyFramedCache stands apart from sorting: it
 * recomputes its value on the first read in a new frame.
 */
using Brask.Reference;
using Brask.Rules.State;
using Platform.Engine;
using Portable.Reference;
using LinguisticOrder = Ostra.Pravik.Core.Types.LinguisticOrder;

namespace Brask.Game.Meta.Model;

/// <summary>A comparer of record ids with one tie-break sorter; an empty id sorts last.</summary>
public abstract class EntitySorter : IComparer<EntityRefId>
{
    public bool isDescending { get; set; }
    public EntitySorter? nextSorter { get; set; }

    /// <summary>
    /// Empty ids are settled before any sign change, so they stay last in descending order too.
    /// isDescending flips the final result, tie-break included: with both sorters descending, a tie
    /// here and a next result of 3 becomes -3 and then 3 again.
    /// </summary>
    public virtual int Compare(EntityRefId x, EntityRefId y)
    {
        if (x.IsNull || y.IsNull) return x.IsNull == y.IsNull ? 0 : x.IsNull ? 1 : -1;
        var c = CompareImpl(x, y);
        // Only the next sorter itself breaks ties: its own next sorter is never asked.
        if (c == 0 && nextSorter is not null)
        {
            c = nextSorter.CompareImpl(x, y);
            if (nextSorter.isDescending) c = -c;
        }
        return isDescending ? -c : c;
    }

    /// <summary>
    /// Gives the ascending result for two non-empty ids, 0 for a tie. Implementations must leave
    /// isDescending out, because Compare applies it.
    /// </summary>
    protected internal abstract int CompareImpl(EntityRefId x, EntityRefId y);

    /// <summary>Present before missing; both present: the comparison of the two.</summary>
    protected static int PresentFirst<T>(T? a, T? b, Func<T, T, int> compare) where T : class =>
        a is null ? (b is null ? 0 : 1) : b is null ? -1 : compare(a, b);
}

public sealed class EntitySorterByAlphabet : EntitySorter
{
    protected internal override int CompareImpl(EntityRefId x, EntityRefId y) => LinguisticOrder.Compare(x.id, y.id);
}

public sealed class EntitySorterByOrder : EntitySorter
{
    private readonly IReference _reference;

    public EntitySorterByOrder(IReference reference) => _reference = reference;

    /// <summary>
    /// Lower order first: 2 against 5 gives -3. A record that does not implement IOrderEntityRef
    /// goes after one that does, and two such records tie.
    /// </summary>
    protected internal override int CompareImpl(EntityRefId x, EntityRefId y) =>
        PresentFirst(_reference.Get<EntityRef>(x) as IOrderEntityRef, _reference.Get<EntityRef>(y) as IOrderEntityRef, (a, b) => a.order - b.order);
}

public sealed class EntitySorterByPinned : EntitySorter
{
    private readonly IReference _reference;

    public EntitySorterByPinned(IReference reference) => _reference = reference;

    /// <summary>
    /// The operands are reversed so that pinned comes first: a pinned and b not gives 0 - 1 = -1.
    /// </summary>
    protected internal override int CompareImpl(EntityRefId x, EntityRefId y) =>
        PresentFirst(_reference.Get<EntityRef>(x) as IPinnedEntityRef, _reference.Get<EntityRef>(y) as IPinnedEntityRef,
            (a, b) => (b.pinned ? 1 : 0) - (a.pinned ? 1 : 0));
}

public sealed class EntitySorterByQuestState : EntitySorter
{
    private readonly IMetaModel _meta;
    private readonly IReference _reference;

    public EntitySorterByQuestState(IMetaModel meta, IReference reference)
    {
        _meta = meta;
        _reference = reference;
    }

    protected internal override int CompareImpl(EntityRefId x, EntityRefId y) =>
        PresentFirst(_reference.Find<QuestRef>(x), _reference.Find<QuestRef>(y), (a, b) => Value(a) - Value(b));

    /// <summary>
    /// Ranks Completed before the unlisted statuses and Claimed after them: Completed against
    /// Claimed gives -1 - 1 = -2. The state is read anew at each comparison, so it must not change
    /// during a sort.
    /// </summary>
    private int Value(QuestRef quest) => _meta.quests.GetState(quest).status switch
    {
        QuestStatuses.Completed => -1,
        QuestStatuses.Claimed => 1,
        _ => 0,
    };
}

public class EntitySorterBySortList<T> : EntitySorter
{
    private readonly IReadOnlyList<T> _sortList;
    private readonly Func<EntityRefId, T> _transform;

    public EntitySorterBySortList(IReadOnlyList<T> sortList, Func<EntityRefId, T> transform)
    {
        _sortList = sortList;
        _transform = transform;
    }

    /// <summary>
    /// Ranks by first position in the list. Values missing from it go after the listed ones and tie
    /// with each other, which leaves their order to the next sorter. With the list [B, A], B
    /// against A gives 0 - 1 = -1.
    /// </summary>
    protected internal override int CompareImpl(EntityRefId x, EntityRefId y)
    {
        var i = IndexOf(_transform(x));
        var j = IndexOf(_transform(y));
        if (i < 0 && j < 0) return 0;
        if (i < 0) return 1;
        if (j < 0) return -1;
        return i - j;
    }

    private int IndexOf(T value)
    {
        for (var k = 0; k < _sortList.Count; k++)
            if (EqualityComparer<T>.Default.Equals(_sortList[k], value)) return k;
        return -1;
    }
}

public sealed class EntitySorterByRefId : EntitySorterBySortList<string>
{
    public EntitySorterByRefId(IReadOnlyList<string> refIdsOrder) : base(refIdsOrder, id => id.id ?? "")
    {
    }
}

public sealed class EntitySorterByType : EntitySorterBySortList<string>
{
    /// <summary>
    /// Type.Name is the runtime class name without its namespace, so typesOrder has to hold names
    /// in that form.
    /// </summary>
    public EntitySorterByType(IReference reference, IReadOnlyList<string> typesOrder) : base(typesOrder, id => reference.Get<EntityRef>(id).GetType().Name)
    {
    }
}

public interface IEntitySorterModel
{
    IComparer<EntityRefId> defaultSorter { get; }
    IComparer<EntityRefId> GetSorter(EntitySorterRef sorterRef);
}

/// <summary>Builds the comparer of each sorter record once, with its chain of tie-breaks.</summary>
public sealed class EntitySorterModel : IEntitySorterModel
{
    private readonly EntitySorterByAlphabet _defaultSorter = new();
    private readonly Dictionary<EntitySorterRef, EntitySorter> _sorters = new();
    /// <summary>
    /// Keyed by exact runtime type: a class derived from a listed record type needs its own entry.
    /// </summary>
    private readonly Dictionary<Type, Func<EntitySorterRef, EntitySorter>> _sorterFactories = new();

    public EntitySorterModel(IMetaModel meta, IReference reference)
    {
        _sorterFactories[typeof(EntitySorterByAlphabetRef)] = _ => _defaultSorter;
        _sorterFactories[typeof(EntitySorterByTypeRef)] = r => new EntitySorterByType(reference, ((EntitySorterByTypeRef)r).typesOrder!);
        _sorterFactories[typeof(EntitySorterByRefIdRef)] = r => new EntitySorterByRefId(((EntitySorterByRefIdRef)r).refIdsOrder!);
        _sorterFactories[typeof(EntitySorterByOrderRef)] = _ => new EntitySorterByOrder(reference);
        _sorterFactories[typeof(EntitySorterByPinnedRef)] = _ => new EntitySorterByPinned(reference);
        _sorterFactories[typeof(EntitySorterByQuestStateRef)] = _ => new EntitySorterByQuestState(meta, reference);
    }

    public IComparer<EntityRefId> defaultSorter => _defaultSorter;

    public IComparer<EntityRefId> GetSorter(EntitySorterRef sorterRef) => GetSorterImpl(sorterRef, null, new HashSet<EntitySorterRef>());

    /// <summary>
    /// head is the record the chain started from, null at the first call; building collects the
    /// records visited in this call. A record is cached only after its whole chain is built. For A,
    /// then B, then A again, the second visit to A throws.
    /// </summary>
    private EntitySorter GetSorterImpl(EntitySorterRef? sorterRef, EntitySorterRef? head, HashSet<EntitySorterRef> building)
    {
        if (sorterRef is null) throw new InvalidOperationException(nameof(EntitySorterModel) + ".GetSorterImpl() >> sorterRef cannot be null");
        // A chain back to any record still being built would recurse without end, not only one back to the head.
        if (ReferenceEquals(sorterRef, head) || building.Contains(sorterRef))
            throw new InvalidOperationException(nameof(EntitySorterModel) + ".GetSorterImpl() >> faile to build sorter: cyclic dependency in reference!");
        if (_sorters.TryGetValue(sorterRef, out var cached)) return cached;
        building.Add(sorterRef);
        var sorter = BuildSorter(sorterRef, head, building);
        _sorters[sorterRef] = sorter;
        return sorter;
    }

    private EntitySorter BuildSorter(EntitySorterRef sorterRef, EntitySorterRef? head, HashSet<EntitySorterRef> building)
    {
        if (!_sorterFactories.TryGetValue(sorterRef.GetType(), out var factory))
            throw new InvalidOperationException(nameof(EntitySorterModel) + ".BuildSorter() >> failed to find sorter factory for entityRef of type '" + sorterRef.GetType().Name + "'");
        var sorter = factory(sorterRef);
        // Without a next record, ties fall to the shared alphabetical sorter, unless this is that
        // sorter, which would become its own tie-break.
        if (sorterRef.nextSorter is not null) sorter.nextSorter = GetSorterImpl(sorterRef.nextSorter, head ?? sorterRef, building);
        else if (!ReferenceEquals(sorter, _defaultSorter)) sorter.nextSorter = _defaultSorter;
        return sorter;
    }
}

/// <summary>A value recomputed at most once per rendered frame.</summary>
public sealed class LazyFramedCache<T>
{
    private readonly Func<T, T> _updateFunc;
    private readonly Func<long> _frame;
    private long _version;
    private T _value = default!;

    public LazyFramedCache(Func<T, T> updateFunc, Func<long>? frame = null)
    {
        _updateFunc = updateFunc;
        _frame = frame ?? (() => Time.FrameCount);
        // One behind the current frame, so the first read of Value counts as outdated and computes
        // it.
        _version = _frame() - 1;
    }

    public T Value
    {
        get
        {
            if (_version != _frame()) Update();
            return _value;
        }
    }

    /// <summary>
    /// Recomputes even within the current frame; later reads of Value in that frame return this
    /// result.
    /// </summary>
    public T forcedUpdated
    {
        get
        {
            Update();
            return _value;
        }
    }

    private void Update()
    {
        // Stamped before the call, so an update function that reads Value gets the previous value
        // instead of recursing. If the function throws, the old value stays for the rest of the
        // frame.
        _version = _frame();
        _value = _updateFunc(_value);
    }
}
