/*
 * Turns a record id into an item view model by looking the record up and calling the builder
 * registered under its type's name. A builder has to be registered before Create is called for its
 * type, or the call throws. System types sit in a separate set that marks records to leave out.
 * The extensions add counts to the plain Create and turn a stream of id and count pairs into a
 * collection without those records.
 */
using Brask.Game.Ui.Collections;
using Brask.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Widgets;

/// <summary>Builds the item view of a record, chosen by the name of the record's run-time type.</summary>
public interface IItemViewModelFactory
{
    /// <summary>Whether the record is of a registered system type (subclasses count); such records are not shown as items.</summary>
    bool ShouldSkip(EntityRefId id);

    bool CanHandle(EntityRefId id);

    IItemViewModel Create(EntityRefId id);
}

public sealed class ItemViewModelFactory : IItemViewModelFactory
{
    public delegate IItemViewModel Factory(EntityRef record);

    private readonly HashSet<Type> _systemTypes = new();
    /// <summary>
    /// Keyed by the short type name, without namespace, so registering a second type of the same
    /// name throws.
    /// </summary>
    private readonly Dictionary<string, Factory> _factoryMap = new();
    private readonly IReference _reference;

    public ItemViewModelFactory(IReference reference) => _reference = reference;

    /// <summary>By the exact type name: a subclass needs a registration of its own.</summary>
    public void Register<T>(Func<T, IItemViewModel> build) where T : EntityRef =>
        _factoryMap.Add(typeof(T).Name, record => build((T)record));

    public void RegisterSystemType<T>() => _systemTypes.Add(typeof(T));

    public bool ShouldSkip(EntityRefId id)
    {
        var record = _reference.Get<EntityRef>(id);
        foreach (var type in _systemTypes)
            if (type.IsInstanceOfType(record)) return true;
        return false;
    }

    /// <summary>
    /// Consults the builders only: a record that ShouldSkip reports still counts as handled if its
    /// exact type has one.
    /// </summary>
    public bool CanHandle(EntityRefId id) => _factoryMap.ContainsKey(_reference.Get<EntityRef>(id).GetType().Name);

    public IItemViewModel Create(EntityRefId id)
    {
        var record = _reference.Get<EntityRef>(id);
        var typeName = record.GetType().Name;
        if (_factoryMap.TryGetValue(typeName, out var build)) return build(record);
        // ShouldSkip only selects the message, telling a record that should have been filtered out
        // from a forgotten registration.
        throw new ArgumentException(ShouldSkip(id)
            ? typeName + " '" + id.id + "' must be skipped"
            : "Item factory is not registered for type: '" + typeName + "'");
    }
}

public static class ItemViewModelFactoryExtensions
{
    /// <summary>
    /// The entry's value serves as both count and total, so a pair holding 7 gives 7 for each.
    /// </summary>
    public static IItemViewModel Create(this IItemViewModelFactory factory, KeyValuePair<EntityRefId, long> entry) =>
        factory.Create(entry.Key, entry.Value, entry.Value);

    public static IItemViewModel Create(this IItemViewModelFactory factory, EntityRefId id, long count) =>
        factory.Create(id, count, count);

    public static IItemViewModel Create(this IItemViewModelFactory factory, EntityRefId id, long count, long totalCount)
    {
        var item = factory.Create(id);
        // Single-value streams: the item keeps the counts given here and does not follow later
        // inventory changes.
        item.SetCount(Observable.Return(count));
        item.SetTotalCount(Observable.Return(totalCount));
        return item;
    }

    /// <summary>
    /// Only the record's id is passed on, so the record is looked up again and no count is set.
    /// </summary>
    public static IItemViewModel Create<T>(this IItemViewModelFactory factory, T record) where T : EntityRef => factory.Create(record.id);

    public static IDisposableSelectionCollectionModel<IItemViewModel> ToSelectionCollection(this IItemViewModelFactory factory,
        Observable<IEnumerable<KeyValuePair<EntityRefId, long>>> source) =>
        source.ToDisposableSelectionCollection(factory.Create, entry => !factory.ShouldSkip(entry.Key));
}
